/*
 * Connects the ad network's rewarded-video events to methods that a subclass overrides as it
 * needs. The base versions only log or do nothing. Overrides run on the network's thread, so they
 * must hand changes to the player or the screen to MainThread.Post.
 */
using Quorlin.Engine;
using Quorlin.Services.Ads;

/// <summary>Hears the ad network's rewarded-video events while enabled; the events come on the network's own thread.</summary>
public abstract class RewardedVideoListener : Component
{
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
        // The field keeps the object subscribed to in OnEnable, so the handlers are removed from
        // that same one; null means none was found.
        if (_network is null) return;
        _network.RewardedVideoClosed -= Closed;
        _network.RewardedVideoFinished -= Finished;
        _network.RewardedVideoClicked -= Clicked;
        _network.RewardedVideoShowFailed -= ShowFailed;
        _network.RewardedVideoExpired -= Expired;
        _network = null;
    }

    protected virtual void Closed(bool watched) { }

    protected virtual void Finished(double reward) => Log.Info("RewardedVideo finished");

    protected virtual void Clicked() => Log.Info("RewardedVideo clicked");

    protected virtual void ShowFailed() { }

    protected virtual void Expired() { }
}
