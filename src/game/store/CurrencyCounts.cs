using System.Globalization;
using Quorlin.Engine;

/// <summary>Keeps two labels showing the player's crystals and hearts as they change, and the time to the next heart while there is none, with a chime when crystals come in.</summary>
public sealed class CurrencyCounts : Component
{
    public Label? coins;
    public Label? hearts;
    public AudioClip? gained;
    public AudioSource? source;

    protected override void OnEnable()
    {
        Player.OnCoinChange += Chime;
        Player.OnCoinChange += Changed;
        Player.OnEnergyChange += Changed;
        PlayerEnergyRefill.OnRefillTextUpdate += Countdown;
        Show();
    }

    protected override void OnDisable()
    {
        Player.OnCoinChange -= Chime;
        Player.OnCoinChange -= Changed;
        Player.OnEnergyChange -= Changed;
        PlayerEnergyRefill.OnRefillTextUpdate -= Countdown;
    }

    void Changed(int change, int old) => Show();

    // With no heart left, the time to the next one stands in for the count, as in the shop.
    void Countdown(string text)
    {
        if (hearts is not null && Player.Instance.Energy <= 0) hearts.Text = text;
    }

    void Chime(int change, int old)
    {
        if (change <= 0 || gained is null || source is null || !LocalDataManager.GetSoundCondition()) return;
        source.Stop();
        source.Clip = gained;
        source.Play();
    }

    void Show()
    {
        var player = Player.Instance;
        if (coins is not null) coins.Text = player.Coins.ToString(CultureInfo.CurrentCulture);
        if (hearts is not null) hearts.Text = player.Energy.ToString(CultureInfo.CurrentCulture);
    }
}
