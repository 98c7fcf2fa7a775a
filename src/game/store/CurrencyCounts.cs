using System.Globalization;
using Quorlin.Engine;

/// <summary>Keeps two labels showing the player's crystals and hearts as they change, with a chime when crystals come in.</summary>
/// <remarks>Beside the wheel, a prize already given is counted only once the wheel stops on it.</remarks>
public sealed class CurrencyCounts : Component
{
    public Label? coins;
    public Label? hearts;
    public AudioClip? gained;
    public AudioSource? source;
    public FortuneWheelManager? wheel;
    (int Coins, int Hearts) _held;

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

    protected override void OnFrame()
    {
        if (wheel is null || wheel.Unshown == _held) return;
        var released = _held.Coins > 0;
        Show();
        if (released && _held.Coins == 0) Chime(1, 0);
    }

    void Chime(int change, int old)
    {
        if (change <= 0 || wheel?.Unshown.Coins > 0 || gained is null || source is null || !LocalDataManager.GetSoundCondition()) return;
        source.Stop();
        source.Clip = gained;
        source.Play();
    }

    void Show()
    {
        var player = Player.Instance;
        _held = wheel?.Unshown ?? (0, 0);
        if (coins is not null) coins.Text = (player.Coins - _held.Coins).ToString(CultureInfo.CurrentCulture);
        if (hearts is not null) hearts.Text = (player.Energy - _held.Hearts).ToString(CultureInfo.CurrentCulture);
    }
}
