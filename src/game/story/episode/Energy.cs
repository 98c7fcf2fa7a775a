namespace Tavrin;

/// <summary>Takes the episode start's hearts when a scene carries it; the cost is cleared once taken, so it is never paid twice.</summary>
public sealed class Energy : Quorlin.Engine.Component
{
    protected override void OnStart() => StartOrLoad.TakeHearts();
}

/// <summary>Takes one heart, never going below none.</summary>
[CommandInfo("Story", "Take A Heart", "Takes one heart, never below none.")]
public sealed class DiscardEnergyCommand : Command
{
    public override Quorlin.Engine.Color GetButtonColor() => new(0.48235294f, 0.8352941f, 0.52156866f, 1);

    public override void OnEnter()
    {
        var player = Player.Instance;
        player.Energy = player.Energy <= 0 ? 0 : player.Energy - 1;
        Continue();
    }
}
