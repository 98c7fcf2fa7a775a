namespace Quorlin.Services.Ads;

/// <summary>The ad network: started once, then rewarded videos, whose events arrive on the network's own thread.</summary>
/// <remarks>Handlers must not touch the game directly; they post their work to the main thread.</remarks>
public interface IAdNetwork
{
    event Action Initialized;
    event Action RewardedVideoLoaded;
    event Action RewardedVideoShowFailed;
    /// <summary>The video was watched to the end; the argument is the reward the network grants.</summary>
    event Action<double> RewardedVideoFinished;
    /// <summary>The video went away; the argument tells whether it was watched to the end.</summary>
    event Action<bool> RewardedVideoClosed;
    event Action RewardedVideoExpired;
    event Action RewardedVideoClicked;

    /// <summary>Starts the network under the game's application key for these kinds of ad; <see cref="Initialized"/> follows.</summary>
    void Start(string appKey, AdType types);

    bool IsLoaded(AdType type);

    bool CanShow(AdType type);

    /// <summary>Shows an ad; false when none could be shown, which also raises <see cref="RewardedVideoShowFailed"/>.</summary>
    bool Show(ShowStyle style);
}

/// <summary>Kinds of ad, combined as a mask when the network starts.</summary>
[Flags]
public enum AdType
{
    None = 0,
    RewardedVideo = 4,
}

/// <summary>How an ad is shown.</summary>
public enum ShowStyle
{
    RewardedVideo = 32,
}
