namespace Quorlin.Engine;

/// <summary>The one live component of a kind that lives across scenes; a later copy removes itself.</summary>
public static class KeptSingleton
{
    /// <summary>Makes a component the live one unless another already is; false, and the copy's object goes, if so.</summary>
    public static bool Claim<T>(RunLocal<T?> slot, T self) where T : Component
    {
        if (slot.Value is { IsAlive: true } other && other != self)
        {
            SceneObject.Destroy(self.Object);
            return false;
        }
        slot.Value = self;
        SceneObject.KeepAcrossScenes(self.Object);
        return true;
    }

    /// <summary>The live component, made on a new kept object when there is none.</summary>
    public static T Get<T>(RunLocal<T?> slot, string name) where T : Component, new()
    {
        if (slot.Value is { IsAlive: true } live) return live;
        var o = new SceneObject(name);
        SceneManager.ActiveScene?.Add(o);
        var made = o.GetComponent<T>() ?? o.Add(new T());
        slot.Value = made;
        SceneObject.KeepAcrossScenes(o);
        return made;
    }
}
