using Quorlin.Engine;
using Quorlin.Services.Ads;

/// <summary>The menu's ad button: one rewarded video per cooldown, after the server agrees the last one is long enough ago.</summary>
public sealed class WatchAdButton : Component
{
    const string CooldownNode = "nextWatchAd";
    static readonly TimeSpan ServerSpan = TimeSpan.FromMinutes(65);
    static readonly TimeSpan LocalCooldown = TimeSpan.FromHours(1.5);

    public Button? button;
    public Label? buttonText;
    public bool isAdWithCooldown = true;
    public Sprite? buttonSkinSprite;
    public LocalizedText? buttonLocalize;

    bool _checking;

    static IAdNetwork? Network => Run.Current.Host.Services.Find<IAdNetwork>();

    protected override void OnFrame()
    {
        var loaded = Network?.IsLoaded(AdType.RewardedVideo) == true;
        var next = Player.Instance.NextWatchAd;
        var now = Clock.Now.SyncedTime();
        SetText("Loading");
        if (loaded && now >= next)
        {
            SetText("Ready");
            EnableButton();
            return;
        }
        DisableButton();
        if (now <= next)
        {
            if (buttonText is not null) buttonText.Text = Player.Instance.GetRemainingTimeText(Player.Instance.NextWatchAd);
        }
        else if (!(Network?.IsLoaded(AdType.RewardedVideo) == true)) SetText("NoAds");
    }

    public void EnableButton() => SetUsable(true);

    public void DisableButton() => SetUsable(false);

    public async void WatchRewardedAd()
    {
        // One check at a time: a second tap while the server answers would show a second video.
        if (_checking) return;
        _checking = true;
        bool granted;
        try
        {
            granted = await DBProcessor.SyncDate(CooldownNode, ServerSpan);
        }
        finally
        {
            _checking = false;
        }
        if (!granted) return;
        var network = Network;
        if (network?.IsLoaded(AdType.RewardedVideo) != true)
        {
            AdFailure();
            return;
        }
        if (!network.CanShow(AdType.RewardedVideo))
        {
            AdFailure();
            return;
        }
        // Saved at once: the server's date was just stored in the same frame, and the button's own, longer one follows it.
        Player.Instance.NextWatchAd = Clock.Now.SyncedTime() + LocalCooldown;
        DBProcessor.SetPlayerData();
        network.Show(ShowStyle.RewardedVideo);
    }

    internal static void AdFailure() => Brisato.UI.Modal.ModalManager.Show("AdFailure", [new("ОК")], back: true);

    void SetText(string key)
    {
        if (buttonText is not null) buttonText.Text = Localization.GetOrKey(key);
    }

    void SetUsable(bool usable)
    {
        if (button is null) return;
        button.Interactable = usable;
    }
}
