using System.Globalization;
using Quorlin.Engine;

/// <summary>Keeps two labels showing the player's crystals and hearts as they change, with a chime when crystals come in.</summary>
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
        Show();
    }

    protected override void OnDisable()
    {
        Player.OnCoinChange -= Chime;
        Player.OnCoinChange -= Changed;
        Player.OnEnergyChange -= Changed;
    }

    void Changed(int change, int old) => Show();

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
