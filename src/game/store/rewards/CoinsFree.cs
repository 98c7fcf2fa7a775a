using Brisato.UI.Modal;
using Quorlin.Engine;

/// <summary>Offers the daily coin when the menu opens.</summary>
public sealed class CoinsFree : Component
{
    const int Gift = 1;

    protected override void OnStart()
    {
        if (Clock.Now.SyncedTime() < Player.Instance.NextFreeCoins) return;
        ModalManager.Show("Congratulations", "FreeCoins", [new("ОК", AddDays)], back: true);
    }

    public void AddDays()
    {
        // The date goes first: setting the coins saves both.
        Player.Instance.NextFreeCoins = Clock.Now.SyncedTime().AddDays(1);
        Player.Instance.Coins += Gift;
    }
}
