namespace Quorlin.Engine;

/// <summary>The frame of one run, in its fixed order.</summary>
public sealed class FrameLoop
{
    const int MaxPhysicsStepsPerFrame = 8;

    readonly Run _run;
    double _physicsDebt;

    internal FrameLoop(Run run)
    {
        _run = run;
        Time = new GameTime();
        Scenes = new SceneSet(run);
        Lifecycle = new Lifecycle();
        Routines = new Routines(Time);
        Tweens = new TweenRunner(Time);
        Input = new InputState();
        Layout = new LayoutEngine();
        Events = new PointerEvents(run);
    }

    public GameTime Time { get; }
    public SceneSet Scenes { get; }
    internal Lifecycle Lifecycle { get; }
    internal Routines Routines { get; }
    public TweenRunner Tweens { get; }
    public InputState Input { get; }
    public LayoutEngine Layout { get; }
    public PointerEvents Events { get; }

    /// <summary>Runs at the end of every frame, after destruction: where a frame's writes are handed over.</summary>
    public event Action FrameEnded = delegate { };

    /// <summary>Runs last in the frame; the host draws here.</summary>
    public event Action Draw = delegate { };

    /// <summary>Raised for every exception that a callback threw; the frame went on.</summary>
    public event Action<Exception> Fault = delegate { };

    internal void ReportFault(Exception e) => Fault(e);

    public void Step(TimeSpan elapsed)
    {
        var seconds = (float)Math.Max(0, elapsed.TotalSeconds);
        Time.UnscaledDelta = seconds;
        Time.Delta = seconds * Time.Scale;
        Time.UnscaledElapsed += seconds;
        Time.Elapsed += Time.Delta;
        Time.FrameCount++;

        Events.Process(Input);
        _run.MainThread.Drain();
        Scenes.ProcessLoads();
        Lifecycle.RunStarts();

        _physicsDebt += Time.Delta;
        var steps = 0;
        while (_physicsDebt >= GameTime.PhysicsStep && steps++ < MaxPhysicsStepsPerFrame)
        {
            _physicsDebt -= GameTime.PhysicsStep;
            Lifecycle.ForEachLive(static c => Guard.Run(c, static c => c.OnPhysicsStep(), "OnPhysicsStep"));
        }
        // A long pause must not be paid back in a burst of steps.
        if (steps > MaxPhysicsStepsPerFrame) _physicsDebt = 0;

        Lifecycle.ForEachLive(static c => Guard.Run(c, static c => c.OnFrame(), "OnFrame"));
        Routines.Tick(endOfFrame: false);
        Tweens.Tick();
        Routines.Tick(endOfFrame: true);
        Lifecycle.FlushDestroyed();
        Input.EndFrame();
        Guard.Run(FrameEnded, "frame end");
        Guard.Run(Draw, "draw");
    }

    /// <summary>Focus and pause reach every live component, as the window gains or loses them.</summary>
    public void SetFocus(bool focused)
    {
        foreach (var c in Lifecycle.Live.ToArray())
            if (c.EnabledCalled) Guard.Run(() => c.OnFocus(focused), $"{c}.OnFocus");
    }

    public void SetPaused(bool paused)
    {
        foreach (var c in Lifecycle.Live.ToArray())
            if (c.EnabledCalled) Guard.Run(() => c.OnPause(paused), $"{c}.OnPause");
    }

    internal void Shutdown()
    {
        foreach (var c in Lifecycle.Live.ToArray())
            if (c.EnabledCalled) Guard.Run(c, static c => c.OnQuit(), "OnQuit");
        Scenes.UnloadAll();
        Guard.Run(FrameEnded, "frame end");
    }
}
