using System.Globalization;
using Quorlin.Engine;

/// <summary>Keeps two labels showing the player's crystals and hearts as they change, and the time to the next heart while there is none, with a chime when crystals come in.</summary>
/// <remarks>Beside the wheel, a prize already given is counted only once the wheel stops on it.</remarks>
public sealed class CurrencyCounts : Component
{
    const float CountdownRoom = 60;

    float? _countWidth;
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

    protected override void OnFrame()
    {
        if (wheel is null || wheel.Unshown == _held) return;
        var released = _held.Coins > 0;
        Show();
        if (released && _held.Coins == 0) Chime(1, 0);
    }

    // With no heart left, the time to the next one stands in for the count, as in the shop, on a chip widened for it.
    void Countdown(string text)
    {
        if (hearts is null || Player.Instance.Energy > 0) return;
        hearts.Text = text;
        Widen(true);
    }

    void Widen(bool counting)
    {
        if (hearts?.Object.Parent?.GetComponent<LayoutElement>() is not { } chip) return;
        _countWidth ??= chip.PreferredWidth;
        chip.PreferredWidth = counting ? _countWidth.Value + CountdownRoom : _countWidth.Value;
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
        if (hearts is null || player.Energy - _held.Hearts <= 0) return;
        hearts.Text = (player.Energy - _held.Hearts).ToString(CultureInfo.CurrentCulture);
        Widen(false);
    }
}
