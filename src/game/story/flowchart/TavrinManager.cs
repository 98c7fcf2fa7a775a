using Quorlin.Engine;

namespace Tavrin;

/// <summary>The story services that outlive scenes: camera, music and the variables shared by every flowchart.</summary>
public sealed class TavrinManager : Component
{
    const string ObjectName = "TavrinManager";

    static readonly RunLocal<TavrinManager?> s_instance = new();
    // Guards creation only; the instance itself lives in the run.
    static readonly object s_lock = new();

    public CameraManager CameraManager { get; private set; } = null!;
    public MusicManager MusicManager { get; private set; } = null!;
    public GlobalVariables GlobalVariables { get; private set; } = null!;
    public EventDispatcher EventDispatcher { get; private set; } = null!;
    public SaveManager SaveManager { get; private set; } = null!;

    /// <summary>The one manager, made on first use; none while the game is quitting, so that nothing is rebuilt on the way out.</summary>
    public static TavrinManager? Instance
    {
        get
        {
            if (Run.Current.QuitRequested)
            {
                Log.Warning("TavrinManager.Instance() was called while application is quitting. Returning null instead.");
                return null;
            }
            lock (s_lock) return KeptSingleton.Get(s_instance, ObjectName);
        }
    }

    protected override void OnCreate()
    {
        if (!KeptSingleton.Claim(s_instance, this)) return;
        CameraManager = GetComponent<CameraManager>() ?? Object.Add(new CameraManager());
        MusicManager = GetComponent<MusicManager>() ?? Object.Add(new MusicManager());
        GlobalVariables = GetComponent<GlobalVariables>() ?? Object.Add(new GlobalVariables());
        EventDispatcher = GetComponent<EventDispatcher>() ?? Object.Add(new EventDispatcher());
        SaveManager = GetComponent<SaveManager>() ?? Object.Add(new SaveManager());
    }
}

/// <summary>Fades and camera moves between views; the view commands drive it through <see cref="Views"/>.</summary>
public sealed partial class CameraManager : Component
{
    /// <summary>Whatever moves the story camera; none until the stage registers one.</summary>
    public ICameraViews? Views { get; set; }
}

/// <summary>What the story camera can do for the view commands.</summary>
public interface ICameraViews
{
    void FadeToView(string view, float fadeSeconds, Action? onComplete);
    void PanToView(string view, float seconds, Action? onComplete);
}

/// <summary>The story's music, ambience and sound-effect sources; the story audio plugs in through <see cref="Audio"/>.</summary>
public sealed partial class MusicManager : Component
{
    public IStoryAudio? Audio { get; set; }
    /// <summary>The source the story's music plays from.</summary>
    public AudioSource? musicSource;
}

/// <summary>What the music commands ask of the story audio.</summary>
public interface IStoryAudio
{
    void PlayMusic(string clip, bool loop, float fadeSeconds);
    void StopMusic(float fadeSeconds);
    void PlayAmbience(string clip, bool loop);
    void StopAmbience();
    void PlaySound(string clip);
}

/// <summary>Variables shared by every flowchart of the run.</summary>
public sealed class GlobalVariables : Component
{
    public List<Variable> variables = [];

    public Variable? GetVariable(string key) => variables.FirstOrDefault(v => v.Key == key);
}

/// <summary>Story events by type: listeners of a type hear each one raised, in the order they were added.</summary>
public sealed class EventDispatcher : Component
{
    readonly Dictionary<Type, List<Delegate>> _listeners = [];

    public void AddListener<T>(Action<T> listener)
    {
        if (!_listeners.TryGetValue(typeof(T), out var list)) _listeners[typeof(T)] = list = [];
        list.Add(listener);
    }

    public void RemoveListener<T>(Action<T> listener)
    {
        if (_listeners.TryGetValue(typeof(T), out var list)) list.Remove(listener);
    }

    public void Raise<T>(T story)
    {
        if (!_listeners.TryGetValue(typeof(T), out var list)) return;
        // A listener may add or remove others while it hears the event; those take effect from the next one.
        foreach (var listener in list.ToArray()) ((Action<T>)listener)(story);
    }
}

/// <summary>Saves where the current story stands, at once, as a shown line does.</summary>
public sealed class SaveManager : Component
{
    public void Save() => DBProcessor.SetPlayerData(global::Story.GetStoryData());
}
