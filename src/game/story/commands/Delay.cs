/*
 * Entering starts a routine that waits out the duration and then calls Continue; stopping cancels
 * it.
 */
using Quorlin.Engine;

namespace Tavrin;

/// <summary>Holds the story for some seconds of game time.</summary>
[CommandInfo("Flow", "Wait", "Holds the story for some seconds of game time.")]
public sealed class Delay : Command
{
    public FloatData duration = new(1);

    public override void OnEnter() => StartRoutine(Waiting());

    IEnumerator<object?> Waiting()
    {
        yield return Wait.Seconds(duration.Value);
        Continue();
    }

    /// <summary>
    /// Drops a wait still pending, so its Continue is not reached after the stop.
    /// </summary>
    public override void OnStopExecuting() => StopAllRoutines();

    public override string GetSummary() => duration.Value + " s";
}
