using Quorlin.Engine;

/// <summary>The common part of the wheel's buttons: the wheel, the player, the button and its label.</summary>
public class BaseRouletteButton : Component
{
    public FortuneWheelManager? fwm;
    public Player? player;
    public Button? button;
    public Label? buttonText;

    protected override void OnStart()
    {
        fwm = SceneObject.FindFirst<FortuneWheelManager>();
        player = Player.Instance;
        button = GetComponent<Button>();
        buttonText = Object.Children.FirstOrDefault()?.GetComponent<Label>();
    }

    public void EnableButton()
    {
        if (button is not null) button.Interactable = true;
    }

    public void DisableButton()
    {
        if (button is not null) button.Interactable = false;
    }
}

/// <summary>The paid spin: usable while the wheel rests and the player has the crystals.</summary>
public sealed class TurnButton : BaseRouletteButton
{
    protected override void OnFrame()
    {
        if (fwm is null || player is null) return;
        if (!fwm.IsBusy && player.Coins >= fwm.TurnCost) EnableButton();
        else DisableButton();
    }
}

/// <summary>The free spin: counts down to the next one, and is usable once it is due and the wheel rests.</summary>
public sealed class FreeSpinButton : BaseRouletteButton
{
    /// <summary>The label of a due spin: a phrase key, or a text shown as it stands when no phrase has that key.</summary>
    public string freeSpinText = "КРУТИТЬ БЕСПЛАТНО";

    protected override void OnFrame()
    {
        if (fwm is null || player is null) return;
        var cooling = Clock.Now.SyncedTime() < player.NextFreeSpin;
        if (cooling || fwm.IsBusy)
        {
            DisableButton();
            if (cooling && buttonText is not null) buttonText.Text = player.GetRemainingTimeText(player.NextFreeSpin);
            return;
        }
        EnableButton();
        if (buttonText is not null) buttonText.Text = Localization.GetOrKey(freeSpinText);
    }
}

namespace WheelOfFortune
{
    /// <summary>The spin for an ad, which does nothing.</summary>
    public sealed class AdSpinButton : BaseRouletteButton;
}

/// <summary>The way out of the wheel, closed while a spin runs so that its prize is always given.</summary>
public sealed class WheelCloseButton : Component
{
    public FortuneWheelManager? wheel;
    public Button? button;

    protected override void OnFrame()
    {
        if (button is not null) button.Interactable = wheel?.IsBusy != true;
    }
}
