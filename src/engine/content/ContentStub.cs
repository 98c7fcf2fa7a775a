namespace Quorlin.Engine;

/// <summary>Assets by key; the full content system replaces this file.</summary>
public sealed class Content
{
    internal void SceneUnloaded(string sceneName) { }
}
