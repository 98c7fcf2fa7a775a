using Brisato.UI.Modal;
using Quorlin.Engine;
using Quorlin.Services.Ads;

/// <summary>Pays for every rewarded video watched to the end, and makes the ad button ready again when a video fails.</summary>
public sealed class AdManager : Component
{
    static readonly TimeSpan LocalCooldown = TimeSpan.FromHours(1.5);

    public int coinAmount;

    IAdNetwork? _network;

    protected override void OnEnable()
    {
        _network = Run.Current.Host.Services.Find<IAdNetwork>();
        if (_network is null) return;
        _network.RewardedVideoClosed += Closed;
        _network.RewardedVideoFinished += Finished;
        _network.RewardedVideoClicked += Clicked;
        _network.RewardedVideoShowFailed += ShowFailed;
        _network.RewardedVideoExpired += Expired;
    }

    protected override void OnDisable()
    {
        if (_network is null) return;
        _network.RewardedVideoClosed -= Closed;
        _network.RewardedVideoFinished -= Finished;
        _network.RewardedVideoClicked -= Clicked;
        _network.RewardedVideoShowFailed -= ShowFailed;
        _network.RewardedVideoExpired -= Expired;
        _network = null;
    }

    // These come on the network's thread: everything but the log line waits for the main thread.
    void Finished(double _)
    {
        MainThread.Post(() =>
        {
            Player.Instance.Coins += coinAmount;
            ModalManager.Show("Congratulations", "ADS", [new("ОК")], back: true);
        });
        Log.Info("RewardedVideo finished");
    }

    void Closed(bool _) { }

    void Clicked() => Log.Info("RewardedVideo clicked");

    void ShowFailed() => Failed("RewardedVideo show failed");

    void Expired() => Failed("RewardedVideo expired");

    static void Failed(string what)
    {
        MainThread.Post(() =>
        {
            Player.Instance.NextWatchAd = Clock.Now.SyncedTime() - LocalCooldown;
            WatchAdButton.AdFailure();
        });
        Log.Info(what);
    }
}

/// <summary>Where the ad network is started, which the start-up chain does; nothing is left for it.</summary>
public sealed class AdInitialize : Component
{
    protected override void OnCreate() { }
}
