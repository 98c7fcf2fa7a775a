namespace Quorlin.Engine;

/// <summary>Behaviour attached to a <see cref="SceneObject"/>, told of its life through the callbacks.</summary>
public abstract class Component
{
    SceneObject? _object;
    bool _enabled = true;

    /// <summary>Whether the component sits on an object yet; setters called while a template is built may run before.</summary>
    public bool IsAttached => _object is not null;

    public SceneObject Object => _object ?? throw new InvalidOperationException($"{GetType().Name} is not attached to an object.");
    public Transform Transform => Object.Transform;
    public string Name => Object.Name;

    internal bool Created;
    internal bool Started;
    internal bool EnabledCalled;
    internal bool InLive;
    public bool IsDestroyed { get; internal set; }

    /// <summary>True while the component exists and has not been destroyed.</summary>
    public bool IsAlive => !IsDestroyed && _object is { IsDestroyed: false };

    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            if (_object is { IsActiveInHierarchy: true, Lifecycle: true }) Object.Run.Loop.Lifecycle.UpdateEnabled(this);
        }
    }

    /// <summary>Enabled and on an object that is active in the hierarchy.</summary>
    public bool IsActiveAndEnabled => !IsDestroyed && _enabled && _object is { IsActiveInHierarchy: true };

    internal void Attach(SceneObject owner) => _object = owner;

    protected internal virtual void OnCreate() { }
    protected internal virtual void OnEnable() { }
    protected internal virtual void OnStart() { }
    protected internal virtual void OnFrame() { }
    protected internal virtual void OnPhysicsStep() { }
    protected internal virtual void OnDisable() { }
    protected internal virtual void OnDestroy() { }
    protected internal virtual void OnFocus(bool focused) { }
    protected internal virtual void OnPause(bool paused) { }
    protected internal virtual void OnQuit() { }

    internal virtual bool HasFrame => true;

    public T? GetComponent<T>() where T : class => Object.GetComponent<T>();
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => Object.GetComponentInChildren<T>(includeInactive);
    public T? GetComponentInParent<T>() where T : class => Object.GetComponentInParent<T>();

    /// <summary>Starts a routine hosted by this component; it runs to its first wait before this returns.</summary>
    public Routine StartRoutine(IEnumerator<object?> routine) => Object.Run.Loop.Routines.Start(this, routine);

    public void StopRoutine(Routine? routine) => routine?.Stop();

    public void StopAllRoutines() => Object.Run.Loop.Routines.StopAll(this);

    public override string ToString() => $"{GetType().Name} on {(_object is null ? "nothing" : _object.Path)}";
}
