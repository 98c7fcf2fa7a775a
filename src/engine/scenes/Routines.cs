/*
 * Runs iterator methods as cooperative routines on the frame loop. A routine is stepped once on
 * starting, then by Tick, which the loop calls before the tweens and again after them. Step
 * resumes the iterator when what it last yielded is over: a Wait, another Routine or a Task; any
 * other value, null included, just waits for the next tick. Stopping only clears IsRunning, and
 * Tick later removes the routine from the list.
 */
namespace Quorlin.Engine;

/// <summary>What a routine yields to wait.</summary>
public abstract class Wait
{
    internal abstract bool Ready(GameTime time);

    /// <summary>Seconds of scaled game time.</summary>
    public static Wait Seconds(float seconds) => new Timed(seconds, scaled: true);

    /// <summary>Seconds that pass also while the game is paused.</summary>
    public static Wait Realtime(float seconds) => new Timed(seconds, scaled: false);

    public static Wait Until(Func<bool> condition) => new Condition(condition, expect: true);

    public static Wait While(Func<bool> condition) => new Condition(condition, expect: false);

    /// <summary>
    /// A failed or cancelled task also counts as completed; its exception is not rethrown into the
    /// routine.
    /// </summary>
    public static Wait For(Task task) => new Condition(() => task.IsCompleted, expect: true);

    /// <summary>Resumes after this frame's tweens, before objects are destroyed.</summary>
    public static readonly Wait EndOfFrame = new EndOfFrameMarker();

    sealed class EndOfFrameMarker : Wait
    {
        internal override bool Ready(GameTime time) => true;
    }

    /// <summary>
    /// The countdown lives in the instance, so each wait needs its own. With 0.25 s frames, a wait
    /// of 1 s resumes on the fourth tick after the yield.
    /// </summary>
    sealed class Timed(float seconds, bool scaled) : Wait
    {
        float _left = seconds;
        bool _first = true;

        internal override bool Ready(GameTime time)
        {
            // The frame that yields does not count towards the wait.
            if (_first) { _first = false; return _left <= 0; }
            _left -= scaled ? time.Delta : time.UnscaledDelta;
            return _left <= 0;
        }
    }

    sealed class Condition(Func<bool> condition, bool expect) : Wait
    {
        internal override bool Ready(GameTime time) => condition() == expect;
    }
}

/// <summary>A running routine; it ends when it finishes, is stopped, or its host goes.</summary>
public sealed class Routine
{
    /// <summary>
    /// The body lies at the bottom, with nested iterators above it; only the top one is advanced.
    /// </summary>
    readonly Stack<IEnumerator<object?>> _stack = new();
    internal readonly Component Host;
    internal object? Waiting;
    internal bool AtEndOfFrame;

    internal Routine(Component host, IEnumerator<object?> body)
    {
        Host = host;
        _stack.Push(body);
    }

    public bool IsRunning { get; private set; } = true;

    public void Stop() => IsRunning = false;

    /// <summary>Advances to the next wait; false once finished.</summary>
    internal bool Step(GameTime time)
    {
        while (IsRunning)
        {
            // Checked before each advance, so no more of the body runs once the host is destroyed.
            if (!Host.IsAlive) { IsRunning = false; break; }
            switch (Waiting)
            {
                case Wait wait when !wait.Ready(time):
                    return true;
                case Routine inner when inner.IsRunning:
                    return true;
                case Task task when !task.IsCompleted:
                    return true;
            }
            Waiting = null;
            var top = _stack.Peek();
            bool moved;
            try
            {
                moved = top.MoveNext();
            }
            catch (Exception e)
            {
                Log.Error($"Routine of {Host} failed", e);
                Host.Object.Run.Loop.ReportFault(e);
                // An exception ends the whole routine, including the iterators that were waiting
                // on a nested one.
                IsRunning = false;
                break;
            }
            if (!moved)
            {
                _stack.Pop();
                if (_stack.Count == 0) IsRunning = false;
                // The iterator beneath resumes at once, so returning from a nested one costs no
                // frame.
                continue;
            }
            var yielded = top.Current;
            if (yielded is IEnumerator<object?> nested)
            {
                _stack.Push(nested);
                continue;
            }
            if (yielded == Wait.EndOfFrame)
            {
                // Kept as a flag rather than in Waiting, so that the tick after the tweens can
                // pick out these routines.
                AtEndOfFrame = true;
                return true;
            }
            Waiting = yielded;
            // The result is ignored: this call only uses up a timed wait's first check. Even a
            // wait of zero seconds therefore lasts until the next tick.
            if (yielded is Wait w) w.Ready(time);
            return true;
        }
        return false;
    }
}

/// <summary>The routines of one run, stepped once a frame.</summary>
internal sealed class Routines(GameTime time)
{
    readonly List<Routine> _running = [];

    internal Routine Start(Component host, IEnumerator<object?> body)
    {
        var routine = new Routine(host, body);
        // Refused hosts still get a Routine, already stopped, so callers needn't handle null.
        // Objects without Lifecycle are let through.
        if (!host.IsActiveAndEnabled && host.Object.Lifecycle)
        {
            Log.Warning($"Routine not started: {host} is inactive");
            routine.Stop();
            return routine;
        }
        // It runs to its first wait inside the call, then joins the frame's list.
        if (routine.Step(time) || routine.AtEndOfFrame) _running.Add(routine);
        return routine;
    }

    internal void StopAll(Component host)
    {
        foreach (var r in _running)
            if (r.Host == host) r.Stop();
    }

    internal void Tick(bool endOfFrame)
    {
        // Routines started during the pass have already run to their first wait and are not
        // stepped again in it.
        var batch = _running.ToArray();
        foreach (var r in batch)
        {
            if (!r.IsRunning || r.AtEndOfFrame != endOfFrame) continue;
            // Cleared before stepping, as the step may set it again. A routine yielding EndOfFrame
            // in the first pass resumes in the second pass of the same frame; one yielding it in
            // the second waits for the next frame.
            r.AtEndOfFrame = false;
            r.Step(time);
        }
        _running.RemoveAll(r => !r.IsRunning);
    }

    internal int Count => _running.Count;
}
