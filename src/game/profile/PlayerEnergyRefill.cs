using Quorlin.Engine;

/// <summary>Refills one heart every two hours up to the cap, on the server-synchronised clock, also across closed games.</summary>
public sealed class PlayerEnergyRefill : Component
{
    public const long refillTime = 72_000_000_000;
    static readonly TimeSpan Period = TimeSpan.FromTicks(refillTime);
    static readonly RunLocal<Action<string>> s_refillText = new(() => delegate { });

    public static event Action<string> OnRefillTextUpdate { add => s_refillText.Value += value; remove => s_refillText.Value = (s_refillText.Value - value)!; }

    static DateTime SyncedNow => Clock.Now.SyncedTime();

    protected override void OnStart()
    {
        Log.Info("Energy Refill System 0.3a");
        Refill();
    }

    protected override void OnPhysicsStep()
    {
        var player = Player.Instance;
        if (!player.HasProfile) return;
        if (player.Energy >= PlayerData.energyMax)
        {
            // While hearts are full the clock is held at the present, so the next heart counts from the drop.
            player.LastEnergyRefill = SyncedNow;
            return;
        }
        if ((SyncedNow - player.LastEnergyRefill).Ticks > refillTime) Refill();
        s_refillText.Value(Player.SpanText(player.LastEnergyRefill + Period - SyncedNow));
    }

    /// <summary>Adds a heart for each full period waited, carrying the part of a period already waited.</summary>
    public void Refill()
    {
        var player = Player.Instance;
        if (!player.HasProfile) return;
        Log.Info("Update energy:" + player.Energy);
        if (player.Energy >= PlayerData.energyMax) return;
        var elapsed = SyncedNow - player.LastEnergyRefill;
        var overshoot = (SyncedNow - player.LastEnergyRefill - Period).TotalMinutes;
        if (elapsed.Ticks < refillTime) return;
        var due = elapsed.Ticks / refillTime;
        for (var i = 0; i < due; i++)
        {
            player.Energy += 1;
            if (player.Energy == PlayerData.energyMax)
            {
                Log.Info("Last energy refill" + DateText.Write(player.LastEnergyRefill));
                player.LastEnergyRefill = SyncedNow;
                return;
            }
            player.LastEnergyRefill = SyncedNow.AddMinutes(-overshoot);
            Log.Info("Last energy refill" + DateText.Write(player.LastEnergyRefill));
        }
    }
}
