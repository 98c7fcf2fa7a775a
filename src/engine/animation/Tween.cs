namespace Quorlin.Engine;

/// <summary>Placeholder type name kept for the frame loop; filled in below.</summary>
public sealed class TweenRunner(GameTime time)
{
    readonly List<Tween> _running = [];
    internal GameTime Time { get; } = time;

    internal void Add(Tween t) => _running.Add(t);

    internal void Tick()
    {
        foreach (var t in _running.ToArray())
            if (!t.Step()) _running.Remove(t);
    }

    public int Count => _running.Count;

    public void KillAll(object target)
    {
        foreach (var t in _running.ToArray())
            if (t.Target == target) t.Kill();
    }
}
