using System.Globalization;
using Brisato.UI.Modal;
using Harnwick.Utilities;
using Quorlin.Engine;

/// <summary>Takes the player to a scene: shows the story's cover and tips, downloads what the scene needs with a bar, then opens it.</summary>
public class LoadingScreen : Component
{
    const string Menu = "menuNew";
    const int ScenePriority = 100;

    /// <summary>Every scene load on the way between scenes replaces the open ones and runs at the same priority.</summary>
    internal static SceneLoad LoadScene(string key, LoadMode mode = LoadMode.Single)
    {
        var load = SceneManager.LoadSceneAsync(key, mode);
        load.Priority = ScenePriority;
        return load;
    }

    public SceneObject? loadingGO;
    public Image? loadingImage;
    public Image? sceneName;
    public Image? loadingBarFull;
    public Image? loadingBarEmpty;
    public Label? loadingText;
    public Label? loadingTips;
    public float loadingTipDuration = 5;
    public LocalizedImage? sceneNameLoc;
    public LoadingTip? loadingTipCounter;
    public string _scene = "";
    public ESceneState eSceneState = ESceneState.NONE;
    object? async;
    string? _contentKey;

    /// <summary>Starts a load with a story's loading cover, after a connectivity test.</summary>
    public void Loader(string scene, LoadCover cover)
    {
        loadingGO?.SetActive(true);
        Log.Info("Scene Loader Init");
        loadingImage?.Object.SetActive(true);
        Title(cover.scenePrefix);
        if (cover.loadingTips.Count > 0)
        {
            Log.Warning("Tip: NotNull");
            loadingTips?.Object.SetActive(true);
            loadingTipCounter = new LoadingTip(loadingTips, cover.loadingTips, loadingTipDuration);
        }
        else loadingTips?.Object.SetActive(false);
        Picture(cover.loadingScreenCover);
        Bars(cover.loadingBarEmpty, cover.loadingBarFull);
        _scene = scene;
        loadingGO?.SetActive(true);
        Connect();
    }

    /// <summary>Starts a load with the given pictures at once, without a connectivity test.</summary>
    public void Loader(string scene, string? ScenePrefix, Sprite? loadingScreen, Sprite? loadingBarEmpty, Sprite? loadingBarFull, int scaleType = 2, float offsetX = 0)
    {
        loadingTips?.Object.SetActive(false);
        loadingGO?.SetActive(true);
        Log.Info("Scene Loader Init");
        StoryMusic.StopAll();
        Title(ScenePrefix);
        loadingImage?.Object.SetActive(true);
        Picture(loadingScreen);
        Bars(loadingBarEmpty, loadingBarFull);
        loadingText?.Object.SetActive(true);
        _scene = scene;
        loadingGO?.SetActive(true);
        StartSizeQuery();
    }

    void Title(string? prefix)
    {
        if (sceneName is null) return;
        sceneNameLoc = sceneName.GetComponent<LocalizedImage>();
        if (sceneNameLoc is not null && prefix is not null) sceneNameLoc.Term = prefix;
        sceneName.SetNativeSize();
        sceneName.PreserveAspect = true;
    }

    void Picture(Sprite? picture)
    {
        if (loadingImage is null || picture is null) return;
        if (loadingImage.GetComponent<AspectFitter>() is { } fitter) fitter.AspectRatio = picture.Aspect;
        loadingImage.Sprite = picture;
    }

    void Bars(Sprite? empty, Sprite? full)
    {
        if (loadingBarFull is not null)
        {
            loadingBarFull.Object.SetActive(true);
            if (full is not null) loadingBarFull.Sprite = full;
        }
        if (loadingBarEmpty is not null)
        {
            loadingBarEmpty.Object.SetActive(true);
            if (empty is not null) loadingBarEmpty.Sprite = empty;
        }
    }

    void Connect() => StartRoutine(ConnectivityManager.Ensure().TestConnection(online =>
    {
        Time.TimeScale = online ? 1 : 0;
        if (online) StartSizeQuery();
        else ModalManager.Show("Internet", [new("Retry", Connect)], back: true);
    }));

    void StartSizeQuery()
    {
        var content = Run.Current.Host.Content;
        // Scenes made in code need nothing downloaded; scenes that are files need their bundles.
        var key = content is null ? null : Quorlin.Game.Shell.SceneContent.KeyOf(content, _scene);
        var query = key is not null ? content!.GetDownloadSizeAsync(key) : Task.FromResult(0L);
        _contentKey = key;
        async = query;
        Show(0);
        Log.Info("Scene Loader End");
        StartRoutine(SizeStep(query));
    }

    IEnumerator<object?> SizeStep(Task<long> query)
    {
        yield return Wait.For(query);
        if (!query.IsCompletedSuccessfully)
        {
            Log.Error($"Download size of {_scene} failed", query.Exception?.GetBaseException());
            loadingGO?.SetActive(false);
            Failed();
            yield break;
        }
        var size = query.GetAwaiter().GetResult();
        if (size <= 0)
        {
            StartSceneLoad(NothingToDownloadMode(_scene));
            eSceneState = ESceneState.LOADING;
            yield break;
        }
        Log.Info(string.Format(CultureInfo.CurrentCulture, "Need to download {0} MB", size / 1_000_000.0));
        var download = Run.Current.Host.Content!.DownloadDependenciesAsync(_contentKey!);
        async = download;
        eSceneState = ESceneState.DOWNLOADING;
        yield return Wait.For(download.Task);
        if (download.Status != LoadStatus.Succeeded)
        {
            Log.Error($"Download of {_scene} failed: {download.Error?.Message}");
            loadingGO?.SetActive(false);
            Failed();
            yield break;
        }
        StartSceneLoad();
    }

    /// <summary>How a scene that needed no download opens: replacing the open scenes.</summary>
    protected virtual LoadMode NothingToDownloadMode(string scene) => LoadMode.Single;

    void StartSceneLoad(LoadMode mode = LoadMode.Single)
    {
        var load = LoadScene(_scene, mode);
        async = load;
        load.Completed += l =>
        {
            if (l.Status == LoadStatus.Succeeded) return;
            Log.Info("SCENE LOAD FAILED");
            Failed();
        };
    }

    void Failed() => ModalManager.Show("PreventiveWork", [new("OK", LoadMenuScene)], back: true);

    /// <summary>Back to the menu; when the menu itself failed, its "OK" tries the menu again.</summary>
    public void LoadMenuScene()
    {
        var target = Menu;
        _scene = target;
        var load = LoadScene(target);
        async = load;
        load.Completed += l =>
        {
            if (l.Status != LoadStatus.Succeeded) Failed();
        };
        eSceneState = ESceneState.LOADING;
    }

    protected override void OnFrame()
    {
        if (eSceneState == ESceneState.NONE) return;
        // Once a download is done, the bar follows the scene load's download status, which keeps the download's figure.
        Show(async switch
        {
            SceneLoad load when eSceneState == ESceneState.DOWNLOADING => load.DownloadProgress,
            SceneLoad load => load.Progress,
            ContentDownload download => download.Progress,
            _ => 0,
        });
        loadingTipCounter?.SubstractTime(Time.DeltaTime);
    }

    void Show(float fraction)
    {
        if (loadingBarFull is not null)
        {
            loadingBarFull.Type = ImageType.Filled;
            loadingBarFull.FillAmount = fraction;
        }
        if (loadingText is not null) loadingText.Text = fraction.ToString("P1", CultureInfo.CurrentCulture);
    }
}

/// <summary>A loading screen that opens a scene with nothing to download beside the open ones; the menu still replaces them.</summary>
public sealed class LoadingScreenNew : LoadingScreen
{
    protected override LoadMode NothingToDownloadMode(string scene) => scene == "menuNew" ? LoadMode.Single : LoadMode.Additive;
}

/// <summary>Opens the loading scene for a request, after a connectivity test, with an overlay while it runs.</summary>
public sealed class LoadingScene : Component
{
    SceneObject? loader => Object.Children.Count > 0 ? Object.Children[0] : null;

    public void LoadScene(string newscene, string newcover, int coint)
    {
        CoverSave.Scene = newscene;
        CoverSave.Cover = newcover;
        CoverSave.Coint = coint;
        Log.Info("newcover = " + newcover);
        loader?.SetActive(true);
        Test();
    }

    void Test() => StartRoutine(ConnectivityManager.Ensure().TestConnection(online =>
    {
        Time.TimeScale = online ? 1 : 0;
        if (online) LoadingScreen.LoadScene("LoaingScreen");
        else ModalManager.Show("Internet", [new("Retry", Test)], back: true);
    }));

    /// <summary>Opens a scene without the loading scene: under the overlay, its bundles are downloaded first.</summary>
    public void LoadScene(string newscene)
    {
        loader?.SetActive(true);
        StartRoutine(Open(newscene));
    }

    static IEnumerator<object?> Open(string scene)
    {
        var content = Run.Current.Host.Content;
        if (content is not null && Quorlin.Game.Shell.SceneContent.KeyOf(content, scene) is { } key)
        {
            var size = content.GetDownloadSizeAsync(key);
            yield return Wait.For(size);
            if (!size.IsCompletedSuccessfully)
            {
                Log.Error($"Download size of {scene} failed", size.Exception?.GetBaseException());
                Failed();
                yield break;
            }
            if (size.GetAwaiter().GetResult() > 0)
            {
                var download = content.DownloadDependenciesAsync(key);
                yield return Wait.For(download.Task);
                if (download.Status != LoadStatus.Succeeded)
                {
                    Log.Error($"Download of {scene} failed: {download.Error?.Message}");
                    Failed();
                    yield break;
                }
            }
        }
        LoadingScreen.LoadScene(scene).Completed += load =>
        {
            if (load.Status != LoadStatus.Succeeded) Failed();
        };
    }

    // The scene asked for is lost; the menu is the one place every player can go on from.
    static void Failed() => ModalManager.Show("PreventiveWork", [new("OK", () => LoadingScreen.LoadScene("menuNew"))], back: true);

    protected override void OnDisable() => loader?.SetActive(false);
}

/// <summary>In the loading scene, starts the load that the request names, with its story's cover.</summary>
public sealed class Load : Component
{
    public LoadingScreen? LoadingScreen;

    LoadCovers? cover => GetComponent<LoadCovers>();

    protected override void OnCreate()
    {
        if (LoadingScreen is null || cover is not { } covers) return;
        var started = false;
        foreach (var c in covers.covers.Where(c => c.scenePrefix == CoverSave.Cover))
        {
            started = true;
            if (CoverSave.Scene != "menuNew") LoadingScreen.Loader(CoverSave.Scene, c);
            else LoadingScreen.Loader("menuNew", c.scenePrefix, c.loadingScreenCover, c.loadingBarEmpty, c.loadingBarFull);
        }
        // A story without a loading cover still loads, only without its pictures.
        if (!started)
        {
            if (CoverSave.Scene != "menuNew") LoadingScreen.Loader(CoverSave.Scene, new LoadCover { scenePrefix = CoverSave.Cover });
            else LoadingScreen.Loader("menuNew", CoverSave.Cover, null, null, null);
        }
    }
}
