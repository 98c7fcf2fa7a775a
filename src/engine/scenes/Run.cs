namespace Quorlin.Engine;

/// <summary>What the host hands a run: its clock, its chance, its services.</summary>
public sealed class RunHost
{
    public required TimeProvider Clock { get; init; }
    public Random Random { get; init; } = new();
    public ILogSink Log { get; init; } = new NullLogSink();
    public IDevice Device { get; init; } = new HeadlessDevice();
    public Content? Content { get; init; }
    public IPreferences Preferences { get; init; } = new MemoryPreferences();
    public string DataFolder { get; init; } = "";
    public Services Services { get; init; } = new();
}

/// <summary>One run of the game: the state behind every static of the engine and the game, and the frame loop.</summary>
public sealed class Run : IDisposable
{
    static readonly AsyncLocal<Run?> s_current = new();

    public RunLocals Locals { get; } = new();
    public RunHost Host { get; }
    public MainThreadQueue MainThread { get; } = new();
    public FrameLoop Loop { get; }
    public bool QuitRequested { get; internal set; }
    public int ManagedThreadId { get; }
    readonly MainThreadContext _context;

    public Run(RunHost host)
    {
        Host = host;
        ManagedThreadId = Environment.CurrentManagedThreadId;
        _context = new MainThreadContext(this);
        Loop = new FrameLoop(this);
    }

    public static Run Current =>
        s_current.Value ?? throw new InvalidOperationException("No game run is bound to this thread; call Run.Enter first.");

    public static Run? TryCurrent => s_current.Value;

    /// <summary>Binds this run to the calling thread and its async flow, with awaits resuming on the frame loop.</summary>
    public void Enter()
    {
        s_current.Value = this;
        SynchronizationContext.SetSynchronizationContext(_context);
    }

    int _background;

    internal void Track(Task task)
    {
        Interlocked.Increment(ref _background);
        task.ContinueWith(_ => Interlocked.Decrement(ref _background), TaskScheduler.Default);
    }

    /// <summary>Background work of this run that has not finished.</summary>
    public int PendingBackgroundWork => Volatile.Read(ref _background);

    public bool IsMainThread => Environment.CurrentManagedThreadId == ManagedThreadId;

    /// <summary>Runs one frame of <paramref name="elapsed"/> real time.</summary>
    public void Frame(TimeSpan elapsed) => Loop.Step(elapsed);

    /// <summary>Leaves as a player would: quit hooks run, scenes are torn down, pending writes are flushed.</summary>
    public void Quit()
    {
        QuitRequested = true;
        Loop.Shutdown();
    }

    public void Dispose()
    {
        if (s_current.Value == this) s_current.Value = null;
    }

    sealed class MainThreadContext(Run run) : SynchronizationContext
    {
        public override void Post(SendOrPostCallback d, object? state) => run.MainThread.Post(() => d(state));

        public override void Send(SendOrPostCallback d, object? state)
        {
            if (run.IsMainThread) d(state);
            else throw new InvalidOperationException("Send to the main thread would block; post instead.");
        }

        public override SynchronizationContext CreateCopy() => this;
    }
}
