using Quorlin.Engine;

/// <summary>Marks the say dialogs' container, which the glossary fades while it is open; it can also hide an object.</summary>
public sealed class SetInactive : Component
{
    public SceneObject? go;

    public void SetObjInactive() => go?.SetActive(false);
}
