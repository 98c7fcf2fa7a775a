/*
 * Animates values by handing a callback an eased progress figure, which mostly runs from 0 to 1.
 * The helpers read the starting value, build the callback that blends from it to the goal, stop
 * whatever runs under the same target key and add the new tween to the current run's runner. Tick
 * then steps the tweens and drops those whose Step returns false. The setters return the tween, so
 * options are chained onto one that is already in the runner.
 */
using System.Numerics;

namespace Quorlin.Engine;

public enum Ease { Linear, InQuad, OutQuad, InOutQuad, InCubic, OutCubic, InOutCubic, InOutSine, OutBack }

public enum LoopType { Restart, Yoyo }

/// <summary>A value changing over time towards a target, with easing, loops and a completion callback.</summary>
public sealed class Tween
{
    readonly Action<float> _apply;
    readonly Func<bool> _alive;
    /// <summary>
    /// Seconds into the current pass, not in total: the delay is left out and each finished pass is
    /// taken off.
    /// </summary>
    float _elapsed;
    int _loopsDone;
    Action? _complete;

    internal Tween(object target, float duration, Action<float> apply, Func<bool> alive)
    {
        Target = target;
        Duration = Math.Max(0, duration);
        _apply = apply;
        _alive = alive;
    }

    public object Target { get; }
    public float Duration { get; }
    public float Delay { get; private set; }
    public Ease Ease { get; private set; } = Ease.OutQuad;
    /// <summary>Times to play; below 0, forever.</summary>
    public int Loops { get; private set; } = 1;
    public LoopType LoopType { get; private set; }
    /// <summary>Runs on real time, also while the game is paused.</summary>
    public bool Unscaled { get; private set; }
    public bool IsPlaying { get; private set; } = true;

    public Tween SetEase(Ease ease) { Ease = ease; return this; }
    public Tween SetDelay(float seconds) { Delay = seconds; return this; }
    public Tween SetLoops(int loops, LoopType type = LoopType.Restart) { Loops = loops; LoopType = type; return this; }
    public Tween SetUnscaled(bool unscaled = true) { Unscaled = unscaled; return this; }
    public Tween OnComplete(Action complete) { _complete += complete; return this; }

    /// <summary>Stops where it is; with <paramref name="complete"/>, jumps to the end and calls back.</summary>
    public void Kill(bool complete = false)
    {
        if (!IsPlaying) return;
        // Cleared before the callback runs, so a callback that kills this tween again returns at
        // once and completion is not repeated.
        IsPlaying = false;
        if (!complete) return;
        // A yoyo with an even number of passes ends where it began: 2 loops go 0 to 1 to 0. A dead
        // target is not written to, though completion still runs.
        if (_alive()) _apply(Evaluate(Ease, LoopType == LoopType.Yoyo && Loops > 0 && Loops % 2 == 0 ? 0 : 1));
        Guard.Run(() => _complete?.Invoke(), "tween completion");
    }

    /// <summary>
    /// Returns false once the runner should drop the tween. A target that dies ends it without the
    /// completion callback.
    /// </summary>
    internal bool Step(GameTime time)
    {
        if (!IsPlaying) return false;
        if (!_alive()) { IsPlaying = false; return false; }
        var dt = Unscaled ? time.UnscaledDelta : time.Delta;
        if (Delay > 0)
        {
            Delay -= dt;
            if (Delay > 0) return true;
            // Time left over from the delay counts towards the first pass: a delay of 0.01 with a
            // step of 0.016 starts the tween 0.006 in.
            dt = -Delay;
            Delay = 0;
        }
        _elapsed += dt;
        while (true)
        {
            var t = Duration <= 0 ? 1 : Math.Min(1, _elapsed / Duration);
            var forward = LoopType == LoopType.Restart || _loopsDone % 2 == 0;
            Guard.Run(() => _apply(Evaluate(Ease, forward ? t : 1 - t)), "tween");
            if (t < 1) return true;
            _loopsDone++;
            // Tested after a pass is played, so 0 loops still plays once, as 1 does.
            if (Loops >= 0 && _loopsDone >= Loops)
            {
                IsPlaying = false;
                Guard.Run(() => _complete?.Invoke(), "tween completion");
                return false;
            }
            // The excess carries into the next pass: 0.52 seconds into a 0.5 second pass leaves
            // 0.02. The floor makes a looping tween of zero duration use up its time, so the loop
            // ends even when it repeats forever.
            _elapsed -= Math.Max(Duration, 1e-4f);
            if (_elapsed < Duration) return true;
        }
    }

    /// <summary>
    /// OutBack overshoots before settling: at 0.5 it gives about 1.09, so callbacks must cope with
    /// progress above 1.
    /// </summary>
    public static float Evaluate(Ease ease, float t) => ease switch
    {
        Ease.Linear => t,
        Ease.InQuad => t * t,
        Ease.OutQuad => 1 - (1 - t) * (1 - t),
        Ease.InOutQuad => t < 0.5f ? 2 * t * t : 1 - MathF.Pow(-2 * t + 2, 2) / 2,
        Ease.InCubic => t * t * t,
        Ease.OutCubic => 1 - MathF.Pow(1 - t, 3),
        Ease.InOutCubic => t < 0.5f ? 4 * t * t * t : 1 - MathF.Pow(-2 * t + 2, 3) / 2,
        Ease.InOutSine => -(MathF.Cos(MathF.PI * t) - 1) / 2,
        Ease.OutBack => 1 + 2.70158f * MathF.Pow(t - 1, 3) + 1.70158f * MathF.Pow(t - 1, 2),
        _ => t,
    };
}

/// <summary>The tweens of one run, stepped once a frame after the routines.</summary>
public sealed class TweenRunner(GameTime time)
{
    readonly List<Tween> _running = [];

    internal Tween Add(Tween t)
    {
        _running.Add(t);
        return t;
    }

    internal void Tick()
    {
        // Walks a copy because callbacks may start or kill tweens. One added meanwhile first steps
        // on the next tick.
        foreach (var t in _running.ToArray())
            if (!t.Step(time)) _running.Remove(t);
    }

    public int Count => _running.Count;

    /// <summary>Stops every tween of a target, as before starting a new one on it.</summary>
    public void Kill(object target, bool complete = false)
    {
        foreach (var t in _running.ToArray())
            if (Equals(t.Target, target))
            {
                t.Kill(complete);
                _running.Remove(t);
            }
    }
}

/// <summary>Starts tweens on the current run: fades, colours, moves and scales.</summary>
public static class Tweens
{
    static TweenRunner Runner => Run.Current.Loop.Tweens;

    static Tween Start(object target, float duration, Action<float> apply, Func<bool> alive)
    {
        // The replaced tween stays where it is and its completion never runs. Alpha and Color on
        // one graphic share a key, so each replaces the other.
        Runner.Kill(target);
        return Runner.Add(new Tween(target, duration, apply, alive));
    }

    public static Tween Alpha(Graphic g, float to, float duration)
    {
        // Read at the call, not when a delay runs out, so later changes to the alpha are
        // overwritten from this value.
        var from = g.Color.A;
        return Start(g, duration, t => g.Alpha = from + (to - from) * t, () => g.IsAlive);
    }

    public static Tween Alpha(CanvasGroup g, float to, float duration)
    {
        var from = g.Alpha;
        return Start(g, duration, t => g.Alpha = from + (to - from) * t, () => g.IsAlive);
    }

    public static Tween Color(Graphic g, Color to, float duration)
    {
        var from = g.Color;
        return Start(g, duration, t => g.Color = Engine.Color.Lerp(from, to, t), () => g.IsAlive);
    }

    public static Tween Color(SpriteRenderer s, Color to, float duration)
    {
        var from = s.Color;
        return Start(s, duration, t => s.Color = Engine.Color.Lerp(from, to, t), () => s.IsAlive);
    }

    /// <summary>Moves the local position: anchored position under a canvas, world position elsewhere.</summary>
    public static Tween Move(Transform transform, Vector2 to, float duration)
    {
        var from = transform.LocalPosition;
        return Start(transform, duration, t => transform.LocalPosition = Vector2.Lerp(from, to, t), () => !transform.Object.IsDestroyed);
    }

    public static Tween Scale(Transform transform, Vector2 to, float duration)
    {
        var from = transform.LocalScale;
        return Start((transform, "scale"), duration, t => transform.LocalScale = Vector2.Lerp(from, to, t), () => !transform.Object.IsDestroyed);
    }

    public static Tween Rotate(Transform transform, float to, float duration)
    {
        var from = transform.Rotation;
        // Blends the plain numbers without seeking the shorter way round: from 350 to 10 passes
        // through 180.
        return Start((transform, "rotation"), duration, t => transform.Rotation = from + (to - from) * t, () => !transform.Object.IsDestroyed);
    }

    /// <summary>Any value, for what the others do not cover.</summary>
    public static Tween Value(object owner, float from, float to, float duration, Action<float> apply, Func<bool>? alive = null) =>
        Start(owner, duration, t => apply(from + (to - from) * t), alive ?? (() => true));

    public static void Kill(object target, bool complete = false) => Runner.Kill(target, complete);
}
