using Brisato.UI.Modal;
using Quorlin.Engine;
using Quorlin.Services.Ads;

/// <summary>Pays for every rewarded video watched to the end, and makes the ad button ready again when a video fails.</summary>
public sealed class AdManager : RewardedVideoListener
{
    static readonly TimeSpan LocalCooldown = TimeSpan.FromHours(1.5);

    public int coinAmount;


    // These come on the network's thread: everything but the log line waits for the main thread.
    protected override void Finished(double reward)
    {
        MainThread.Post(() =>
        {
            Player.Instance.Coins += coinAmount;
            ModalManager.Show("Congratulations", "ADS", [new("ОК")], back: true);
        });
        Log.Info("RewardedVideo finished");
    }

    protected override void ShowFailed() => Failed("RewardedVideo show failed");

    protected override void Expired() => Failed("RewardedVideo expired");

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
