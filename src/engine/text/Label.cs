namespace Quorlin.Engine;
public sealed class Label : Graphic
{
    internal override void Emit(DrawList list, Rect pixels, float scale, float alpha) { }
}
public sealed class TextLayout;
public sealed class Tween { internal object? Target; internal bool Step() => false; internal void Kill() {} }
public interface IDevice;
public sealed class HeadlessDevice : IDevice;
public interface IPreferences;
public sealed class MemoryPreferences : IPreferences;
public sealed class Services;
