namespace Quorlin.Engine;

/// <summary>A named node of a scene: a transform, components and children.</summary>
public sealed class SceneObject
{
    readonly List<Component> _components = [];
    readonly List<SceneObject> _children = [];
    bool _activeSelf = true;

    public SceneObject(string name = "Object")
    {
        Name = name;
        Transform = new Transform(this);
        Run = Run.Current;
    }

    public string Name { get; set; }
    public string Tag { get; set; } = "Untagged";
    public Transform Transform { get; }
    public Run Run { get; }
    public SceneObject? Parent { get; private set; }
    public Scene? Scene { get; internal set; }
    public IReadOnlyList<SceneObject> Children => _children;
    public IReadOnlyList<Component> Components => _components;
    public bool IsDestroyed { get; internal set; }

    /// <summary>Whether this object's life has begun: it sits in a loaded, activated scene.</summary>
    internal bool Lifecycle => Scene is { IsActivated: true } && !IsDestroyed;

    public bool ActiveSelf => _activeSelf;

    public bool IsActiveInHierarchy => _activeSelf && !IsDestroyed && (Parent?.IsActiveInHierarchy ?? true);

    public string Path => Parent is null ? Name : $"{Parent.Path}/{Name}";

    public void SetActive(bool active)
    {
        if (_activeSelf == active || IsDestroyed) return;
        var wasActive = IsActiveInHierarchy;
        _activeSelf = active;
        if (Lifecycle && wasActive != IsActiveInHierarchy) Run.Loop.Lifecycle.ActivationChanged(this, IsActiveInHierarchy);
    }

    public T Add<T>(T component) where T : Component
    {
        component.Attach(this);
        _components.Add(component);
        if (Lifecycle && IsActiveInHierarchy) Run.Loop.Lifecycle.ActivationChanged(this, true, only: component);
        return component;
    }

    public T Add<T>() where T : Component, new() => Add(new T());

    /// <summary>Adds children under this object; returns this object, for nesting.</summary>
    public SceneObject With(params ReadOnlySpan<SceneObject> children)
    {
        foreach (var child in children) child.SetParent(this);
        return this;
    }

    /// <summary>Adds components; returns this object, for nesting.</summary>
    public SceneObject With(params ReadOnlySpan<Component> components)
    {
        foreach (var component in components) Add(component);
        return this;
    }

    public SceneObject Configure(Action<SceneObject> configure)
    {
        configure(this);
        return this;
    }

    public SceneObject As(out SceneObject self)
    {
        self = this;
        return this;
    }

    public void SetParent(SceneObject? parent, int index = int.MaxValue)
    {
        if (parent == this) throw new InvalidOperationException($"{Path} cannot be its own parent.");
        for (var p = parent; p is not null; p = p.Parent)
            if (p == this) throw new InvalidOperationException($"{Path} cannot move under its own child {parent!.Path}.");
        var wasActive = IsActiveInHierarchy;
        var wasLive = Lifecycle;
        if (Parent is not null) Parent._children.Remove(this);
        else Scene?.RemoveRoot(this);
        Parent = parent;
        if (parent is not null)
        {
            parent._children.Insert(Math.Clamp(index, 0, parent._children.Count), this);
            SetScene(parent.Scene);
        }
        else SetScene(null);
        var isActive = IsActiveInHierarchy;
        if (wasLive && !Lifecycle && wasActive) Run.Loop.Lifecycle.ActivationChanged(this, false);
        else if (Lifecycle && (!wasLive || wasActive != isActive)) Run.Loop.Lifecycle.ActivationChanged(this, isActive);
    }

    internal void SetScene(Scene? scene)
    {
        Scene = scene;
        foreach (var child in _children) child.SetScene(scene);
    }

    internal void SetSiblingIndex(int index)
    {
        var list = Parent?._children;
        if (list is null) { Scene?.MoveRoot(this, index); return; }
        list.Remove(this);
        list.Insert(Math.Clamp(index, 0, list.Count), this);
    }

    internal void DetachChild(SceneObject child) => _children.Remove(child);

    internal void RemoveComponent(Component component) => _components.Remove(component);

    public T? GetComponent<T>() where T : class
    {
        foreach (var c in _components)
            if (c is T t && !c.IsDestroyed) return t;
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        component = GetComponent<T>()!;
        return component is not null;
    }

    public IEnumerable<T> GetComponents<T>() where T : class
    {
        foreach (var c in _components.ToArray())
            if (c is T t && !c.IsDestroyed) yield return t;
    }

    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => GetComponentsInChildren<T>(includeInactive).FirstOrDefault();

    /// <summary>This object's components and its descendants', depth first in hierarchy order.</summary>
    public IEnumerable<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !IsActiveInHierarchy) yield break;
        foreach (var c in GetComponents<T>()) yield return c;
        foreach (var child in _children.ToArray())
            foreach (var c in child.GetComponentsInChildren<T>(includeInactive))
                yield return c;
    }

    public T? GetComponentInParent<T>() where T : class
    {
        for (var o = this; o is not null; o = o.Parent)
            if (o.GetComponent<T>() is { } found) return found;
        return null;
    }

    /// <summary>This object and every descendant, depth first.</summary>
    public IEnumerable<SceneObject> SelfAndDescendants()
    {
        yield return this;
        foreach (var child in _children.ToArray())
            foreach (var o in child.SelfAndDescendants())
                yield return o;
    }

    /// <summary>Adds this object and its descendants, depth first; with <paramref name="activeOnly"/>, only those active in the hierarchy.</summary>
    /// <remarks>Called on a root, or on an object whose parents are known to be active.</remarks>
    internal void AddTree(List<SceneObject> into, bool activeOnly)
    {
        if (activeOnly && (!_activeSelf || IsDestroyed)) return;
        into.Add(this);
        foreach (var child in _children) child.AddTree(into, activeOnly);
    }

    /// <summary>Finds a descendant by a path of names, as "Panel/Title".</summary>
    public SceneObject? Find(string path)
    {
        var current = this;
        foreach (var part in path.Split('/'))
        {
            current = current._children.FirstOrDefault(c => c.Name == part && !c.IsDestroyed);
            if (current is null) return null;
        }
        return current;
    }

    public SceneObject? FindDescendant(string name) => SelfAndDescendants().Skip(1).FirstOrDefault(o => o.Name == name && !o.IsDestroyed);

    public SceneObject Child(int index) => _children[index];

    public override string ToString() => Path;

    // Only active branches are walked for active objects, in the same order as all of them.
    static IEnumerable<SceneObject> Everything(bool includeInactive) => includeInactive
        ? Run.Current.Loop.Scenes.AllObjects().Where(o => !o.IsDestroyed)
        : Run.Current.Loop.Scenes.ActiveObjects();

    /// <summary>The first live object with a name, in any loaded scene.</summary>
    public static SceneObject? FindByName(string name, bool includeInactive = false) => Everything(includeInactive).FirstOrDefault(o => o.Name == name);

    public static SceneObject? FindWithTag(string tag, bool includeInactive = false) => Everything(includeInactive).FirstOrDefault(o => o.Tag == tag);

    public static IEnumerable<SceneObject> FindAllWithTag(string tag, bool includeInactive = false) => Everything(includeInactive).Where(o => o.Tag == tag);

    /// <summary>The first component of a type in any loaded scene; inactive ones only when asked.</summary>
    public static T? FindFirst<T>(bool includeInactive = false) where T : class
    {
        foreach (var o in Everything(includeInactive))
            foreach (var c in o._components)
                if (c is T t && !c.IsDestroyed && (includeInactive || c.Enabled)) return t;
        return null;
    }

    public static IEnumerable<T> FindAll<T>(bool includeInactive = false) where T : class =>
        Everything(includeInactive).SelectMany(o => o.GetComponents<T>()).Where(c => includeInactive || c is not Component { Enabled: false });

    /// <summary>Destroys the object at the end of the frame.</summary>
    public static void Destroy(SceneObject? target)
    {
        if (target is null || target.IsDestroyed) return;
        target.Run.Loop.Lifecycle.DestroyLater(target);
    }

    public static void Destroy(Component? target)
    {
        if (target is null || target.IsDestroyed) return;
        target.Object.Run.Loop.Lifecycle.DestroyLater(target);
    }

    /// <summary>Takes an object out at once, with no callbacks: for tools that edit objects outside a running scene.</summary>
    public static void DestroyImmediate(SceneObject target)
    {
        if (target.Lifecycle) throw new InvalidOperationException($"{target.Path} is in a running scene; destroy it with Destroy.");
        target.SetParent(null);
        foreach (var o in target.SelfAndDescendants().ToList())
        {
            o.IsDestroyed = true;
            foreach (var c in o.Components) c.IsDestroyed = true;
        }
    }

    /// <summary>Takes a component off at once, with no callbacks: for tools that edit objects outside a running scene.</summary>
    public static void DestroyImmediate(Component target)
    {
        if (target.Object.Lifecycle) throw new InvalidOperationException($"{target.Object.Path} is in a running scene; destroy it with Destroy.");
        target.Object.RemoveComponent(target);
        target.IsDestroyed = true;
    }

    /// <summary>Makes the object a root that outlives scene loads.</summary>
    public static void KeepAcrossScenes(SceneObject target) => target.Run.Loop.Scenes.KeepAcrossScenes(target);
}
