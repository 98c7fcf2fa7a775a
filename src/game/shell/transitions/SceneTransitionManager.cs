using Quorlin.Engine;

/// <summary>Loads a scene by its build index behind a covering animation, and uncovers it once the scene is in.</summary>
public sealed class SceneTransitionManager : Component
{
    // An overlay that never reaches its covering state must not leave the player behind it for good.
    const float LateCoverSeconds = 3;
    const float ReadyProgress = 0.9f;

    static readonly RunLocal<SceneTransitionManager?> s_instance = new();

    public static SceneTransitionManager? Instance
    {
        get => s_instance.Value is { IsAlive: true } live ? live : null;
        private set => s_instance.Value = value;
    }

    public Animator? _controller;
    public string _inTrigger = "In";
    public AnimatorState? _inAnimation;
    public string _outTrigger = "Out";
    public bool TransitionAllowed;

    protected override void OnStart() => KeptSingleton.Claim(s_instance, this);

    /// <summary>Covers the screen, loads the scene with that build index, and uncovers it.</summary>
    public void LoadSceneAsync(int sceneIndex) => StartRoutine(Transition(sceneIndex));

    /// <summary>Opens the scene with that build index at once.</summary>
    public void LoadScene(int sceneIndex) => SceneManager.LoadScene(sceneIndex);

    IEnumerator<object?> Transition(int sceneIndex)
    {
        TransitionAllowed = false;
        _controller?.SetTrigger(_inTrigger);
        StartRoutine(WaitForCover());
        var load = SceneManager.LoadSceneAsync(sceneIndex, allowActivation: false);
        while (!load.IsDone)
        {
            if (load.Progress >= ReadyProgress && TransitionAllowed)
            {
                load.AllowActivation = true;
                break;
            }
            yield return null;
        }
        if (load.Status == LoadStatus.Failed) Log.Error("Scene " + sceneIndex + " could not be opened: " + load.Error?.Message);
        _controller?.SetTrigger(_outTrigger);
    }

    IEnumerator<object?> WaitForCover()
    {
        var name = _inAnimation?.Name ?? "";
        var waited = 0f;
        while (_controller is not null && _controller.CurrentStateName != name && waited < LateCoverSeconds)
        {
            waited += Time.UnscaledDeltaTime;
            yield return null;
        }
        if (_controller is null || _controller.CurrentStateName != name) Log.Warning("The transition never covered the screen; the scene opens uncovered");
        else yield return Wait.Realtime(_controller.CurrentStateLength);
        TransitionAllowed = true;
    }
}

/// <summary>A button's way to the animated scene load.</summary>
public sealed class SceneTransition : Component
{
    public void SimpleAsyncLoading(int sceneIndex) => SceneTransitionManager.Instance?.LoadSceneAsync(sceneIndex);
}

/// <summary>Sends the player to a scene through the loading scene.</summary>
public sealed class LoadScene : Component
{
    public string sceneName = "";
    public string StoryName = "";
    public Template? loadingScreenGO;

    public void Load()
    {
        Story.GetStoryData();
        var music = Tavrin.TavrinManager.Instance?.MusicManager;
        music?.StopMusic(0);
        music?.StopAmbiance(0);
        if (loadingScreenGO?.Instantiate<LoadingScene>() is not { } screen) return;
        Log.Info("screen.LoadScene(sceneName, StoryName, 0);");
        screen.LoadScene(sceneName, StoryName, 0);
    }

    public void LoadLevel(int level) => SceneManager.LoadScene(level);
}

/// <summary>Keeps the last scene the story engine's loader opened, and unloads it when a newer one arrives.</summary>
public sealed class SceneHandlerSave : Component
{
    public Scene? sceneHandler;
    public bool exist;

    protected override void OnCreate() => SceneObject.KeepAcrossScenes(Object);

    public void AddHandler(Scene obj)
    {
        if (exist && sceneHandler is not null) UnloadScene(sceneHandler);
        sceneHandler = obj;
        exist = true;
    }

    public void UnloadScene(Scene handle)
    {
        SceneManager.UnloadScene(handle);
        exist = false;
        Log.Info(handle.Name);
    }
}

/// <summary>Hides the item panel as an episode scene starts.</summary>
public sealed class GameManager : Component
{
    public static string currentResourceFolder => "History 1/";

    protected override void OnStart() => SceneObject.FindFirst<GetItemUI>()?.Object.SetActive(false);
}
