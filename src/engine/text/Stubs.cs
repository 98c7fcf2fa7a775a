/*
 * Declares memberless types and interfaces, plus a Content whose SceneUnloaded call does nothing.
 */
namespace Quorlin.Engine;
public interface IDevice;
public sealed class HeadlessDevice : IDevice;
public sealed class Content { internal void SceneUnloaded(string name) {} }
public interface IPreferences;
public sealed class MemoryPreferences : IPreferences;
public sealed class Services;
