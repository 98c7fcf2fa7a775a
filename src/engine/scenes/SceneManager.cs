namespace Quorlin.Engine;

public enum LoadMode { Single, Additive }

public enum LoadStatus { Running, Succeeded, Failed }

/// <summary>One scene load in progress: its progress, whether it may activate, and how it ended.</summary>
public sealed class SceneLoad
{
    internal SceneLoad(string key, LoadMode mode)
    {
        Key = key;
        Mode = mode;
    }

    public string Key { get; }
    public LoadMode Mode { get; }
    public Scene? Scene { get; internal set; }
    /// <summary>0 to 1; held at 0.9 while activation is held back.</summary>
    public float Progress { get; internal set; }
    /// <summary>How much of what the scene needs is on the device: all of it, as a scene loads only once its bundles are here.</summary>
    public float DownloadProgress => 1;
    public bool AllowActivation { get; set; } = true;
    public int Priority { get; set; }
    public LoadStatus Status { get; internal set; }
    public bool IsDone => Status != LoadStatus.Running;
    public Exception? Error { get; internal set; }
    Action<SceneLoad> _completed = delegate { };

    /// <summary>Raised once the load has ended; a handler added after that is called at once.</summary>
    /// <remarks>A load of a key nobody knows fails inside the call that starts it, before its caller could listen.</remarks>
    public event Action<SceneLoad> Completed
    {
        add
        {
            if (IsDone) value(this);
            else _completed += value;
        }
        remove => _completed = (_completed - value)!;
    }

    internal Task? Preparing;
    internal void Complete(LoadStatus status)
    {
        Status = status;
        if (status == LoadStatus.Succeeded) Progress = 1;
        var completed = _completed;
        _completed = delegate { };
        completed(this);
    }

    /// <summary>Awaitable end of the load.</summary>
    public Task<SceneLoad> Task
    {
        get
        {
            if (IsDone) return System.Threading.Tasks.Task.FromResult(this);
            var done = new TaskCompletionSource<SceneLoad>();
            Completed += l => done.TrySetResult(l);
            return done.Task;
        }
    }
}

/// <summary>The scenes of one run: what can be loaded, what is loaded, and which is active.</summary>
public sealed class SceneSet
{
    readonly Run _run;
    readonly Dictionary<string, ISceneSource> _sources = new(StringComparer.Ordinal);
    readonly List<string> _buildOrder = [];
    readonly List<Scene> _loaded = [];
    readonly List<SceneLoad> _pending = [];
    Scene? _persistent;

    internal SceneSet(Run run) => _run = run;

    public Scene? Active { get; private set; }
    public IReadOnlyList<Scene> Loaded => _loaded;
    public IReadOnlyList<string> BuildOrder => _buildOrder;
    public event Action<Scene?, Scene> ActiveChanged = delegate { };

    /// <summary>Registers a scene under a key; scenes registered with a build index are also loadable by number.</summary>
    public void Register(string key, ISceneSource source, bool inBuild = true)
    {
        _sources[key] = source;
        if (inBuild && !_buildOrder.Contains(key)) _buildOrder.Add(key);
    }

    public bool Has(string key) => _sources.ContainsKey(key);

    /// <summary>A source of scenes that are not registered, such as episodes found in content.</summary>
    public Func<string, ISceneSource?>? Resolver { get; set; }

    ISceneSource? SourceOf(string key) => _sources.GetValueOrDefault(key) ?? Resolver?.Invoke(key);

    public string KeyOf(int buildIndex) =>
        buildIndex >= 0 && buildIndex < _buildOrder.Count ? _buildOrder[buildIndex] : throw new ArgumentOutOfRangeException(nameof(buildIndex), $"No scene has build index {buildIndex}; there are {_buildOrder.Count}.");

    /// <summary>Loads at once: the objects exist when this returns and come to life now.</summary>
    public Scene Load(string key, LoadMode mode = LoadMode.Single)
    {
        var source = SourceOf(key) ?? throw new KeyNotFoundException($"No scene \"{key}\".");
        var scene = new Scene(key, _buildOrder.IndexOf(key));
        source.Build(scene);
        Activate(scene, mode);
        return scene;
    }

    /// <summary>Starts a load that prepares in the background and activates in a later frame.</summary>
    public SceneLoad LoadAsync(string key, LoadMode mode = LoadMode.Single, bool allowActivation = true)
    {
        var load = new SceneLoad(key, mode) { AllowActivation = allowActivation };
        var source = SourceOf(key);
        if (source is null)
        {
            load.Error = new KeyNotFoundException($"No scene \"{key}\".");
            Log.Error($"Scene \"{key}\" is not known");
            load.Complete(LoadStatus.Failed);
            return load;
        }
        load.Preparing = source.PrepareAsync(CancellationToken.None);
        // Counted as the run's background work, so that a stepped clock waits for it as a real one would.
        _run.Track(load.Preparing);
        _pending.Add(load);
        return load;
    }

    internal void ProcessLoads()
    {
        foreach (var load in _pending.ToArray())
        {
            var preparing = load.Preparing!;
            if (!preparing.IsCompleted)
            {
                load.Progress = 0.45f;
                continue;
            }
            if (preparing.IsFaulted || preparing.IsCanceled)
            {
                _pending.Remove(load);
                load.Error = preparing.Exception?.GetBaseException() ?? new TaskCanceledException();
                Log.Error($"Scene \"{load.Key}\" failed to load", load.Error);
                load.Complete(LoadStatus.Failed);
                continue;
            }
            var built = false;
            if (load.Scene is null)
            {
                built = true;
                try
                {
                    var scene = new Scene(load.Key, _buildOrder.IndexOf(load.Key));
                    SourceOf(load.Key)!.Build(scene);
                    load.Scene = scene;
                }
                catch (Exception e)
                {
                    _pending.Remove(load);
                    load.Error = e;
                    Log.Error($"Scene \"{load.Key}\" failed to load", e);
                    load.Complete(LoadStatus.Failed);
                    continue;
                }
            }
            load.Progress = 0.9f;
            // A scene is built in one frame and woken in the next, so that no frame carries both.
            if (built || !load.AllowActivation) continue;
            _pending.Remove(load);
            Activate(load.Scene, load.Mode);
            load.Complete(LoadStatus.Succeeded);
        }
    }

    void Activate(Scene scene, LoadMode mode)
    {
        if (mode == LoadMode.Single)
            foreach (var old in _loaded.ToArray())
                if (old != _persistent) Unload(old);
        _loaded.Add(scene);
        scene.IsLoaded = true;
        scene.IsActivated = true;
        var previous = Active;
        if (mode == LoadMode.Single || Active is null) Active = scene;
        foreach (var root in scene.Roots.ToArray())
            if (root.IsActiveInHierarchy) _run.Loop.Lifecycle.ActivationChanged(root, true);
        if (Active != previous) ActiveChanged(previous, Active!);
    }

    public void Unload(Scene scene)
    {
        if (!scene.IsLoaded) return;
        foreach (var root in scene.Roots.ToArray()) _run.Loop.Lifecycle.DestroyNow(root);
        scene.IsLoaded = false;
        scene.IsActivated = false;
        _loaded.Remove(scene);
        _run.Host.Content?.SceneUnloaded(scene.Name);
        if (Active == scene)
        {
            var previous = Active;
            Active = _loaded.LastOrDefault(s => s != _persistent);
            if (Active is not null) ActiveChanged(previous, Active);
        }
    }

    public Task UnloadAsync(Scene scene)
    {
        Unload(scene);
        return Task.CompletedTask;
    }

    public Scene? Find(string name) => _loaded.LastOrDefault(s => s.Name == name);

    public void SetActive(Scene scene)
    {
        if (!scene.IsLoaded || scene == Active) return;
        var previous = Active;
        Active = scene;
        ActiveChanged(previous, scene);
    }

    internal void KeepAcrossScenes(SceneObject target)
    {
        var root = target;
        while (root.Parent is not null) root = root.Parent;
        if (_persistent is null)
        {
            _persistent = new Scene("KeptAcrossScenes", -1) { IsLoaded = true, IsActivated = true };
            _loaded.Insert(0, _persistent);
        }
        if (root.Scene == _persistent) return;
        // Moving between two live scenes keeps the object's life going without a second create.
        var wasLive = root.Lifecycle;
        root.Scene?.RemoveRoot(root);
        _persistent.AddKept(root);
        if (!wasLive && root.IsActiveInHierarchy) _run.Loop.Lifecycle.ActivationChanged(root, true);
    }

    internal void UnloadAll()
    {
        foreach (var scene in _loaded.ToArray()) Unload(scene);
        _persistent = null;
        _pending.Clear();
    }

    /// <summary>Every object of every loaded scene, kept ones first.</summary>
    public IEnumerable<SceneObject> AllObjects()
    {
        var all = new List<SceneObject>();
        AddObjects(all, activeOnly: false);
        return all;
    }

    /// <summary>The objects active in the hierarchy, in the order of <see cref="AllObjects"/>.</summary>
    internal List<SceneObject> ActiveObjects()
    {
        var active = new List<SceneObject>();
        AddObjects(active, activeOnly: true);
        return active;
    }

    void AddObjects(List<SceneObject> into, bool activeOnly)
    {
        foreach (var scene in _loaded) scene.AddObjects(into, activeOnly);
    }
}

/// <summary>The scenes of the current run.</summary>
public static class SceneManager
{
    static SceneSet Set => Run.Current.Loop.Scenes;

    public static Scene? ActiveScene => Set.Active;

    public static event Action<Scene?, Scene> ActiveSceneChanged
    {
        add => Set.ActiveChanged += value;
        remove => Set.ActiveChanged -= value;
    }

    public static Scene LoadScene(string key, LoadMode mode = LoadMode.Single) => Set.Load(key, mode);

    public static Scene LoadScene(int buildIndex, LoadMode mode = LoadMode.Single) => Set.Load(Set.KeyOf(buildIndex), mode);

    public static SceneLoad LoadSceneAsync(string key, LoadMode mode = LoadMode.Single, bool allowActivation = true) => Set.LoadAsync(key, mode, allowActivation);

    public static SceneLoad LoadSceneAsync(int buildIndex, LoadMode mode = LoadMode.Single, bool allowActivation = true) =>
        Set.LoadAsync(Set.KeyOf(buildIndex), mode, allowActivation);

    public static void UnloadScene(Scene scene) => Set.Unload(scene);

    /// <summary>Gives back the pictures that no loaded scene uses, as when a database of items or a scene has gone.</summary>
    public static void UnloadUnusedAssets() =>
        Run.Current.Host.Content?.UnloadUnused(Set.Loaded.Select(s => s.Name).ToHashSet(StringComparer.Ordinal));

    public static Scene? GetSceneByName(string name) => Set.Find(name);
}
