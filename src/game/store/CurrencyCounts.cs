using System.Globalization;
using Quorlin.Engine;

/// <summary>Keeps two labels showing the player's crystals and hearts as they change.</summary>
public sealed class CurrencyCounts : Component
{
    public Label? coins;
    public Label? hearts;

    protected override void OnEnable()
    {
        Player.OnCoinChange += Changed;
        Player.OnEnergyChange += Changed;
        Show();
    }

    protected override void OnDisable()
    {
        Player.OnCoinChange -= Changed;
        Player.OnEnergyChange -= Changed;
    }

    void Changed(int change, int old) => Show();

    void Show()
    {
        var player = Player.Instance;
        if (coins is not null) coins.Text = player.Coins.ToString(CultureInfo.CurrentCulture);
        if (hearts is not null) hearts.Text = player.Energy.ToString(CultureInfo.CurrentCulture);
    }
}
