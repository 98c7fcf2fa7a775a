/*
 * Stands in for the system clock where time must be stepped by hand. Timers sit in a list shared
 * with the clock, and Advance fires those that are due on the calling thread. Between calls to
 * Advance, time stands still and no timer fires.
 */
namespace Quorlin.Engine;

/// <summary>A clock that moves only when told, for stepped runs and tests.</summary>
public sealed class ManualClock(DateTimeOffset start) : TimeProvider
{
    DateTimeOffset _now = start;
    readonly List<(DateTimeOffset Due, TimeSpan Period, Action Fire, ManualTimer Timer)> _timers = [];

    public override DateTimeOffset GetUtcNow() => _now;

    public override TimeZoneInfo LocalTimeZone => TimeZoneInfo.Utc;

    public void Advance(TimeSpan by)
    {
        _now += by;
        lock (_timers)
        {
            // The copy lets callbacks create or change timers; the lock is re-entrant on the same
            // thread.
            foreach (var t in _timers.ToArray())
            {
                if (t.Due > _now) continue;
                _timers.Remove(t);
                t.Fire();
                // The next due time counts from the new now, so a long step fires once: with a 10
                // s period, advancing 35 s fires once and is next due at 45 s.
                if (t.Period > TimeSpan.Zero && t.Period != Timeout.InfiniteTimeSpan) _timers.Add((_now + t.Period, t.Period, t.Fire, t.Timer));
            }
        }
    }

    public override ITimer CreateTimer(TimerCallback callback, object? state, TimeSpan dueTime, TimeSpan period)
    {
        var timer = new ManualTimer(this, callback, state);
        timer.Change(dueTime, period);
        return timer;
    }

    sealed class ManualTimer(ManualClock clock, TimerCallback callback, object? state) : ITimer
    {
        public bool Change(TimeSpan dueTime, TimeSpan period)
        {
            lock (clock._timers)
            {
                clock._timers.RemoveAll(t => t.Timer == this);
                // An infinite due time leaves the timer unlisted, which is how Dispose stops it.
                // Zero fires at the next Advance, not here.
                if (dueTime != Timeout.InfiniteTimeSpan) clock._timers.Add((clock._now + dueTime, period, () => callback(state), this));
            }
            return true;
        }

        public void Dispose() => Change(Timeout.InfiniteTimeSpan, Timeout.InfiniteTimeSpan);
        public ValueTask DisposeAsync() { Dispose(); return ValueTask.CompletedTask; }
    }
}
