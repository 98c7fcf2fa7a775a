using System.Numerics;
using Quorlin.Engine;
using Quorlin.Game.Shell;

namespace Quorlin.Playtest;

/// <summary>
/// The whole game on a stepped clock with no window. It acts only as a player can, through pointer and
/// key events, and looks only at what is visible and uncovered.
/// </summary>
public sealed class GameDriver : IDisposable
{
    public const float FrameSeconds = 1 / 60f;
    static readonly DateTimeOffset Epoch = new(2026, 6, 1, 9, 0, 0, TimeSpan.Zero);

    readonly string _contentFolder;
    readonly bool _ownsDataFolder;
    Run? _run;
    Renderer _renderer = new();

    public GameDriver(string? contentFolder = null, string? dataFolder = null, (int W, int H)? size = null)
    {
        _contentFolder = contentFolder ?? ContentLocator.Find();
        _ownsDataFolder = dataFolder is null;
        DataFolder = dataFolder ?? Path.Combine(Path.GetTempPath(), "quorlin-play-" + Guid.NewGuid().ToString("N")[..12]);
        Directory.CreateDirectory(DataFolder);
        Size = size ?? (540, 960);
    }

    public string DataFolder { get; }
    public (int W, int H) Size { get; set; }
    public ManualClock Clock { get; } = new(Epoch);
    public MemoryLogSink Log { get; private set; } = new();
    public HeadlessDevice Device { get; private set; } = new();
    public List<Exception> Faults { get; } = [];
    public string FirstScene { get; set; } = "loader";

    public Run Run => _run ?? throw new InvalidOperationException("The game is not running; start it first.");
    public bool IsRunning => _run is not null;
    public Renderer Renderer => _renderer;

    /// <summary>Launches the game on this driver's data folder, in English.</summary>
    public void Start()
    {
        if (_run is not null) throw new InvalidOperationException("The game is already running.");
        Log = new MemoryLogSink();
        Device = new HeadlessDevice { UniqueIdentifier = "playtest-" + Path.GetFileName(DataFolder) };
        var host = new RunHost
        {
            Clock = Clock,
            Random = new Random(12345),
            Log = Log,
            Device = Device,
            Content = Content.FromFolder(_contentFolder),
            Preferences = new FilePreferences(Path.Combine(DataFolder, "preferences.json"), Log),
            DataFolder = DataFolder,
        };
        _run = new Run(host);
        _run.Enter();
        _run.Loop.Fault += Faults.Add;
        Screen.Current.Resize(Size.W, Size.H);
        _renderer = new Renderer { Letterbox = Quorlin.Game.Screens.Theme.Night };
        GameBoot.Start(_run, new GameOptions { FirstScene = FirstScene });
        Frames(2);
    }

    /// <summary>Leaves as a player would: quit hooks run and pending writes land.</summary>
    public void Quit()
    {
        if (_run is null) return;
        _run.Enter();
        _run.Quit();
        _run.Host.Preferences.Save();
        _run.Dispose();
        _run = null;
    }

    /// <summary>Stops dead: no callbacks, nothing flushed.</summary>
    public void Crash()
    {
        _run?.Dispose();
        _run = null;
    }

    public void Frames(int count = 1)
    {
        for (var i = 0; i < count; i++) Frame();
    }

    public void Frame()
    {
        Run.Enter();
        Clock.Advance(TimeSpan.FromSeconds(FrameSeconds));
        Run.Frame(TimeSpan.FromSeconds(FrameSeconds));
        if (Run.QuitRequested) Quit();
    }

    /// <summary>Lets game time pass; beyond a few seconds the clock jumps and only a few frames run.</summary>
    public void Wait(TimeSpan span)
    {
        if (span <= TimeSpan.FromSeconds(10))
        {
            var frames = (int)Math.Ceiling(span.TotalSeconds / FrameSeconds);
            for (var i = 0; i < frames && IsRunning; i++) Frame();
            return;
        }
        Clock.Advance(span - TimeSpan.FromSeconds(1));
        Frames(60);
    }

    /// <summary>Steps frames until a condition holds or the game time runs out.</summary>
    public bool Until(Func<bool> condition, TimeSpan timeout)
    {
        var frames = (int)(timeout.TotalSeconds / FrameSeconds);
        for (var i = 0; i <= frames; i++)
        {
            if (!IsRunning) return false;
            Run.Enter();
            if (condition()) return true;
            Frame();
        }
        return false;
    }

    public Screenshot Look() => new(Run);

    public Vector2 ToPixels(Vector2 canvas)
    {
        var display = Screen.Current;
        return new(display.Viewport.X + canvas.X * display.Scale, display.Viewport.Y + canvas.Y * display.Scale);
    }

    public void TapAt(Vector2 canvasPoint)
    {
        var p = ToPixels(canvasPoint);
        Run.Loop.Input.Post(new PointerMove(p));
        Run.Loop.Input.Post(new PointerDown(p));
        Frame();
        Run.Loop.Input.Post(new PointerUp(p));
        Frames(2);
    }

    public void Swipe(Vector2 from, Vector2 to, int steps = 8)
    {
        Run.Loop.Input.Post(new PointerDown(ToPixels(from)));
        Frame();
        for (var i = 1; i <= steps; i++)
        {
            Run.Loop.Input.Post(new PointerMove(ToPixels(Vector2.Lerp(from, to, i / (float)steps))));
            Frame();
        }
        Run.Loop.Input.Post(new PointerUp(ToPixels(to)));
        Frames(2);
    }

    public void Key(Key key, KeyModifiers modifiers = KeyModifiers.None)
    {
        Run.Loop.Input.Post(new KeyDown(key, modifiers));
        Frame();
        Run.Loop.Input.Post(new KeyUp(key));
        Frame();
    }

    public void Type(string text)
    {
        Run.Loop.Input.Post(new TextTyped(text));
        Frames(2);
    }

    public byte[] Shot()
    {
        Run.Enter();
        return _renderer.SnapshotPng(Run);
    }

    public void Dispose()
    {
        Quit();
        if (_ownsDataFolder)
        {
            try
            {
                Directory.Delete(DataFolder, recursive: true);
            }
            catch (IOException)
            {
                // A folder still held by the system is left for the next clean-up of temporary files.
            }
        }
    }
}
