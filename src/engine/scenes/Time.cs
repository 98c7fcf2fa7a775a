namespace Quorlin.Engine;

/// <summary>Game time of one run: scaled by <see cref="Scale"/>, stepped by the frame loop.</summary>
public sealed class GameTime
{
    public const float PhysicsStep = 0.02f;

    public float Scale { get; set; } = 1;
    public float Delta { get; internal set; }
    public float UnscaledDelta { get; internal set; }
    public double Elapsed { get; internal set; }
    public double UnscaledElapsed { get; internal set; }
    public long FrameCount { get; internal set; }
    public int TargetFrameRate { get; set; } = 60;
}

/// <summary>Time of the current run.</summary>
public static class Time
{
    static GameTime T => Run.Current.Loop.Time;

    public static float DeltaTime => T.Delta;
    public static float UnscaledDeltaTime => T.UnscaledDelta;
    public static float FixedDeltaTime => GameTime.PhysicsStep;
    /// <summary>Seconds of scaled time since the run began.</summary>
    public static float Elapsed => (float)T.Elapsed;
    public static float UnscaledElapsed => (float)T.UnscaledElapsed;
    public static long FrameCount => T.FrameCount;

    public static float TimeScale
    {
        get => T.Scale;
        set => T.Scale = Math.Max(0, value);
    }

    public static int TargetFrameRate
    {
        get => T.TargetFrameRate;
        set => T.TargetFrameRate = value;
    }
}

/// <summary>The wall clock of the current run, as the host provides it.</summary>
public static class Clock
{
    public static DateTime Now => Provider.GetLocalNow().DateTime;
    public static DateTime UtcNow => Provider.GetUtcNow().UtcDateTime;
    public static TimeProvider Provider => Run.Current.Host.Clock;
    public static Random Random => Run.Current.Host.Random;
}
