namespace Quorlin.Engine;

/// <summary>A loaded scene: a named set of root objects.</summary>
public sealed class Scene
{
    readonly List<SceneObject> _roots = [];

    internal Scene(string name, int buildIndex)
    {
        Name = name;
        BuildIndex = buildIndex;
    }

    public string Name { get; }
    public int BuildIndex { get; }
    public bool IsLoaded { get; internal set; }
    internal bool IsActivated { get; set; }
    public IReadOnlyList<SceneObject> Roots => _roots;

    /// <summary>Adds a root object; once the scene is activated its life begins at once.</summary>
    public SceneObject Add(SceneObject root)
    {
        if (root.Parent is not null) root.SetParent(null);
        else root.Scene?.RemoveRoot(root);
        _roots.Add(root);
        root.SetScene(this);
        if (IsActivated && root.IsActiveInHierarchy) root.Run.Loop.Lifecycle.ActivationChanged(root, true);
        return root;
    }

    internal void RemoveRoot(SceneObject root) => _roots.Remove(root);

    internal void AddKept(SceneObject root)
    {
        _roots.Add(root);
        root.SetScene(this);
    }

    internal void MoveRoot(SceneObject root, int index)
    {
        _roots.Remove(root);
        _roots.Insert(Math.Clamp(index, 0, _roots.Count), root);
    }

    public IEnumerable<SceneObject> AllObjects()
    {
        var all = new List<SceneObject>();
        AddObjects(all, activeOnly: false);
        return all;
    }

    internal void AddObjects(List<SceneObject> into, bool activeOnly)
    {
        foreach (var root in _roots) root.AddTree(into, activeOnly);
    }

    public override string ToString() => Name;
}

/// <summary>Builds the objects of a scene: a screen written in code, or an episode read from a file.</summary>
public interface ISceneSource
{
    /// <summary>Work that may run off the main thread before the objects are made: downloads, decoding pictures.</summary>
    Task PrepareAsync(CancellationToken cancel) => Task.CompletedTask;

    /// <summary>Makes the scene's objects; runs on the main thread, before any of them comes to life.</summary>
    void Build(Scene scene);
}

/// <summary>A scene made by a method.</summary>
public sealed class CodeScene(Action<Scene> build) : ISceneSource
{
    public void Build(Scene scene) => build(scene);
}
