namespace Tavrin;

/// <summary>Takes the episode start's hearts when a scene carries it; the cost is cleared once taken, so it is never paid twice.</summary>
public sealed class Energy : Quorlin.Engine.Component
{
    protected override void OnStart() => StartOrLoad.TakeHearts();
}

/// <summary>Takes one heart, never going below none.</summary>
public sealed class DiscardEnergyCommand : Command
{
    public override void OnEnter()
    {
        var player = Player.Instance;
        player.Energy = player.Energy <= 0 ? 0 : player.Energy - 1;
        Continue();
    }
}
