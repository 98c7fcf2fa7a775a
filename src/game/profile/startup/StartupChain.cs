using Brisato.UI.Modal;
using Harnwick.Utilities;
using Quorlin.Engine;
using Quorlin.Services.Ads;
using Quorlin.Services.Auth;
using Quorlin.Services.Games;
using Quorlin.Services.Push;
using Quorlin.Services.StoreUpdate;

/// <summary>Drives start-up: the connectivity test, the store update check, then consent, ads and sign-in side by side.</summary>
public sealed class ConnectedCoroutine : Component
{
    /// <summary>The content whose version the version gate compares; start-up does not use it.</summary>
    public string VersionChecker = "VersionChecker";
    bool _initialized;

    public GDPRConsent? GDPRConsent => GetComponent<GDPRConsent>();
    public FirebaseAuth? FirebaseAuth => GetComponent<FirebaseAuth>();
    public AppUpdate? AppUpdate => GetComponent<AppUpdate>();
    public MyOneSignal? MyOneSignal => GetComponent<MyOneSignal>();

    protected override void OnCreate() => Time.TargetFrameRate = 60;

    protected override void OnStart() => Connected();

    void Connected() => StartRoutine(ConnectivityManager.Ensure().TestConnection(OnConnection));

    void OnConnection(bool online)
    {
        Time.TimeScale = online ? 1 : 0;
        if (!online)
        {
            ModalManager.Show("Internet", [new("Retry", Connected)], back: true);
            return;
        }
        if (AppUpdate is { } update) StartRoutine(update.CheckAppUpdate(offered => { if (!offered) Initialize(); }));
        else Initialize();
    }

    /// <summary>Starts consent and the ad network, and at once, without waiting for them, the sign-in.</summary>
    public void Initialize()
    {
        // A retried connectivity test must not start everything twice.
        if (_initialized) return;
        _initialized = true;
        GDPRConsent?.Initialize();
        FirebaseAuth?.StartAuth();
    }

    /// <summary>Lets a build of the given version in, and turns others away; nothing at start-up calls it.</summary>
    public void CheckVersion(bool loaded, VersionChecker? checker)
    {
        if (!loaded || checker is null)
            ModalManager.Show("PreventiveWork", [new("OK", Exit)], back: true);
        else if (checker.Check) Initialize();
        else ModalManager.Show("Update", [new("Exit", Exit)], back: true);
        Run.Current.Host.Content?.ClearCache(VersionChecker);
    }

    public void Exit() => Device.Quit();
}

/// <summary>Asks the store whether the game should update before it starts.</summary>
public sealed class AppUpdate : Component
{
    IStoreUpdates? appUpdateManager;

    public ConnectedCoroutine? ConnectedCoroutine => GetComponent<ConnectedCoroutine>();

    protected override void OnStart() => appUpdateManager = Run.Current.Host.Services.Find<IStoreUpdates>();

    /// <summary>Calls back with false when no update flow starts; after an update flow, start-up goes on from it.</summary>
    public IEnumerator<object?> CheckAppUpdate(Action<bool> appUpdate)
    {
        appUpdateManager ??= Run.Current.Host.Services.Find<IStoreUpdates>();
        if (appUpdateManager is null || Device.Platform != "Android")
        {
            appUpdate(false);
            yield break;
        }
        var request = appUpdateManager.RequestUpdateInfoAsync();
        yield return Wait.For(request);
        if (!request.IsCompletedSuccessfully)
        {
            appUpdate(false);
            yield break;
        }
        appUpdate(true);
        StartRoutine(RunUpdate(request.GetAwaiter().GetResult()));
    }

    IEnumerator<object?> RunUpdate(AppUpdateInfo info)
    {
        var flow = appUpdateManager!.StartImmediateUpdateAsync(info, allowAssetPackDeletion: false);
        yield return Wait.For(flow);
        ConnectedCoroutine?.Initialize();
    }
}

/// <summary>Requests consent information and starts the ad network; start-up never waits for either.</summary>
public sealed class GDPRConsent : Component, IConsentFormListener
{
    const AdType RewardedMask = (AdType)4;
    static readonly RunLocal<string> s_appKey = new(() => "");

    /// <summary>The ad network's application key: a setting, never written in code or logged.</summary>
    public static string appKey
    {
        get => s_appKey.Value;
        set => s_appKey.Value = value;
    }

    public IConsentManager? consentManager;
    public IConsentForm? consentForm;

    public MyOneSignal? MyOneSignal => GetComponent<MyOneSignal>();

    public void Initialize()
    {
        var services = Run.Current.Host.Services;
        consentManager = services.Find<IConsentManager>();
        if (consentManager is { } consent) _ = RequestConsent(consent);
        if (services.Find<IAdNetwork>() is not { } ads) return;
        ads.Initialized += () => MainThread.Post(OnInitializationFinished);
        ads.Start(appKey, RewardedMask);
    }

    async Task RequestConsent(IConsentManager consent)
    {
        var answer = await consent.RequestConsentInfoUpdateAsync(appKey);
        if (!answer.Updated) Log.Info("onFailedToUpdateConsentInfo Reason: " + answer.FailureReason);
    }

    void OnInitializationFinished()
    {
        MyOneSignal?.Initialize();
        Log.Info("Initialization Appodeal Finished");
    }

    /// <summary>Loads the consent form, where the network has one, and shows it once it is loaded; start-up does not ask.</summary>
    public void LoadConsentForm()
    {
        consentForm = (consentManager ?? Run.Current.Host.Services.Find<IConsentManager>())?.ConsentForm(this);
        if (consentForm is null)
        {
            ShowForm();
            return;
        }
        consentForm.Load();
        StartRoutine(ShowWhenLoaded());
    }

    IEnumerator<object?> ShowWhenLoaded()
    {
        while (consentForm is { IsLoaded: false }) yield return null;
        ShowForm();
    }

    void ShowForm()
    {
        if (consentForm is null)
        {
            Log.Info("showForm - false");
            return;
        }
        consentForm.Show();
    }

    public void OnConsentFormLoaded() => Log.Info("ConsentFormListener - onConsentFormLoaded");

    public void OnConsentFormOpened() => Log.Info("ConsentFormListener - onConsentFormOpened");

    public void OnConsentFormError(string reason) => Log.Info("ConsentFormListener - onConsentFormError, reason - " + reason);

    public void OnConsentFormClosed() => Run.Current.Host.Services.Find<IAdNetwork>()?.Start(appKey, RewardedMask);
}

/// <summary>Registers for push notifications once the ad network has started.</summary>
public sealed class MyOneSignal : Component
{
    // The id the push service knows the game by.
    const string AppId = "5b96cfc5-978f-4cc8-9ebc-89688e48aa3b";

    public void Initialize()
    {
        if (Run.Current.Host.Services.Find<IPushNotifications>() is not { } push) return;
        push.Start(AppId);
        _ = push.RequestPermissionAsync(fallbackToSettings: true);
    }
}

/// <summary>Chooses the user id, loads the profile and hands over to the loading screen.</summary>
public sealed class FirebaseAuth : Component
{
    static readonly RunLocal<bool> s_isAnonymous = new();

    public Player? player;
    public string? versionObj;
    public string sceneToLoad = "menuNew";
    public LoadingScreen? loader;
    public Label? text;

    public static bool isAnonymous
    {
        get => s_isAnonymous.Value;
        set => s_isAnonymous.Value = value;
    }

    protected override void OnStart() => Status("Сonnection");

    void Status(string key)
    {
        if (text is not null) text.Text = Localization.GetOrKey(key);
    }

    public void StartAuth()
    {
        DBProcessor.OnUserDataLoaded += LoadGame;
        OnCheckSucceded();
    }

    void OnCheckSucceded()
    {
        try
        {
            var auth = Run.Current.Host.Services.Find<IAuthentication>();
            var user = auth?.CurrentUser;
            string id;
            if (user is not null)
            {
                isAnonymous = user.IsAnonymous;
                Log.Info("USER AUTH CURRENT USER NOT NULL");
                Status("Successful");
                id = user.IsAnonymous ? Device.UniqueIdentifier : user.UserId;
                if (!user.IsAnonymous && DBProcessor.UserIdProblem(id) is { } problem)
                {
                    // No record can be kept under such an id, so none is left behind: the device's own record is played.
                    Log.Error($"The account id \"{id}\" {problem}; signed out, playing on this device's record");
                    Run.Current.Host.Services.Find<IGamesSignIn>()?.SignOut();
                    auth!.SignOut();
                    ModalManager.Show("AccountIdInvalid", [new("OK")], back: true, error: $"\"{id}\" {problem}.");
                    id = Device.UniqueIdentifier;
                }
            }
            else
            {
                Log.Info("USER AUTH CURRENT USER NULL");
                id = Device.UniqueIdentifier;
            }
            DBProcessor.SetUserID(id);
            DBProcessor.GetPlayer();
        }
        catch (Exception e)
        {
            Log.Error(e.Message);
            ModalManager.Show("UserLoginFailed", [new("OK")], back: true, error: e.Message);
        }
    }

    /// <summary>Hands the loaded record to the player; at start-up, opens the first scene; later, rebinds the story and reopens the menu.</summary>
    void LoadGame()
    {
        Log.Info("OnUserDataLoaded");
        player = Player.Instance;
        player.SetPlayerData();
        ApplyLanguage();
        if (IsAlive && Object.Scene?.Name == "loader" && loader is not null)
        {
            Status("Loading");
            loader.Loader(sceneToLoad, null, null, null, null);
            return;
        }
        StartupHandOver.Reopen();
    }

    /// <summary>The profile remembers the language the player chose; a new profile keeps the one shown.</summary>
    public static void ApplyLanguage()
    {
        if (Player.Instance.CurrentLanguage is { Length: > 0 } language) Localization.CurrentLanguage = language;
    }

    protected override void OnDestroy()
    {
        // The hand-over outlives the loader scene: a later load after a change of account still reaches the player.
        if (!StartupHandOver.Attached) StartupHandOver.Attach();
        DBProcessor.OnUserDataLoaded -= LoadGame;
    }
}
