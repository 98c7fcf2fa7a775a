using Quorlin.Engine;

namespace Tavrin;

/// <summary>Marks a scene of an older series, whose portraits slide on a still camera for the rest of the run.</summary>
public sealed class OldSeries : Component
{
    protected override void OnCreate() => Pelk.PelkAnimator.animation = false;
}
