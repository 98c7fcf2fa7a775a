using System.Globalization;
using Brisato.UI.Modal;
using Quorlin.Engine;
using Quorlin.Services.Ads;

/// <summary>The offer at the end of an episode: one video for a few crystals, with no cooldown; it hides once it has paid.</summary>
/// <remarks>A closed video pays whether or not it was watched to the end.</remarks>
public sealed class AdsStories : RewardedVideoListener
{
    public int coinAmount = 2;


    public Button? button => GetComponent<Button>();
    public CanvasGroup? canvasGroup => GetComponent<CanvasGroup>();
    public Label? addCoins => GetComponentInChildren<Label>();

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

    protected override void Closed(bool watched)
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

    protected override void ShowFailed()
    {
        MainThread.Post(WatchAdButton.AdFailure);
        Log.Info("RewardedVideo show failed");
    }
}
