using System.Globalization;
using Brisato.UI.Modal;
using Quorlin.Engine;
using Quorlin.Services.Ads;

/// <summary>The offer at the end of an episode: one video for a few crystals, with no cooldown; it hides once it has paid.</summary>
/// <remarks>A closed video pays whether or not it was watched to the end.</remarks>
public sealed class AdsStories : Component
{
    public int coinAmount = 2;

    IAdNetwork? _network;

    public Button? button => GetComponent<Button>();
    public CanvasGroup? canvasGroup => GetComponent<CanvasGroup>();
    public Label? addCoins => GetComponentInChildren<Label>();

    protected override void OnEnable()
    {
        _network = Run.Current.Host.Services.Find<IAdNetwork>();
        if (_network is null) return;
        _network.RewardedVideoClosed += Closed;
        _network.RewardedVideoFinished += Finished;
        _network.RewardedVideoClicked += Clicked;
        _network.RewardedVideoShowFailed += ShowFailed;
    }

    protected override void OnDisable()
    {
        if (_network is null) return;
        _network.RewardedVideoClosed -= Closed;
        _network.RewardedVideoFinished -= Finished;
        _network.RewardedVideoClicked -= Clicked;
        _network.RewardedVideoShowFailed -= ShowFailed;
        _network = null;
    }

    protected override void OnStart()
    {
        button?.OnClick.AddListener(ButtonOnClick);
        if (addCoins is { } label) label.Text = string.Format(CultureInfo.InvariantCulture, "+ {0}", coinAmount);
    }

    public void ButtonOnClick()
    {
        var network = Run.Current.Host.Services.Find<IAdNetwork>();
        if (network?.IsLoaded(AdType.RewardedVideo) == true) network.Show(ShowStyle.RewardedVideo);
        else WatchAdButton.AdFailure();
    }

    void Closed(bool _)
    {
        MainThread.Post(() =>
        {
            Player.Instance.Coins += coinAmount;
            if (canvasGroup is { } group)
            {
                group.Alpha = 0;
                group.Interactable = false;
            }
            ModalManager.Show("Congratulations", "ADS", [new("ОК")], back: true);
        });
        Log.Info("RewardedVideo closed");
    }

    void Finished(double _) => Log.Info("RewardedVideo finished");

    void Clicked() => Log.Info("RewardedVideo clicked");

    void ShowFailed()
    {
        MainThread.Post(WatchAdButton.AdFailure);
        Log.Info("RewardedVideo show failed");
    }
}
