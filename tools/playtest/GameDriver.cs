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
    readonly Uri? _contentAddress;
    readonly HttpClient _contentHttp = new() { Timeout = TimeSpan.FromSeconds(30) };
    readonly bool _ownsDataFolder;
    Run? _run;
    GameServices? _services;
    Renderer _renderer = new();
    bool _offline;

    public GameDriver(string? contentFolder = null, string? dataFolder = null, (int W, int H)? size = null, Uri? contentAddress = null)
    {
        _contentAddress = contentAddress;
        _contentFolder = contentFolder ?? (contentAddress is null ? ContentLocator.Find() : "");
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
    /// <summary>A game-data server to make real requests to; without one the API is answered in-process.</summary>
    public Uri? GameDataServer { get; set; }
    /// <summary>A hosted database to keep the profile in; without one it is the file in the data folder.</summary>
    public DatabaseServer? DatabaseServer { get; set; }
    /// <summary>Puts something between the game and its database, such as a witness of every write.</summary>
    public Func<Quorlin.Services.Database.IRealtimeDatabase, Quorlin.Services.Database.IRealtimeDatabase>? WrapDatabase { get; set; }
    /// <summary>Leaves the database's writer behind the frames, as in the game, rather than letting each frame's writes land before the next.</summary>
    public bool WriterBehind { get; set; }
    /// <summary>Starts the game with its debug panels.</summary>
    public bool Debug { get; set; }
    /// <summary>Answers the games sign-in's account window; without one, every sign-in is cancelled.</summary>
    public Func<IReadOnlyList<Quorlin.Services.Auth.LocalAccount>, CancellationToken, Task<Quorlin.Services.Games.AccountChoice>>? AccountPicker { get; set; }

    public Run Run => _run ?? throw new InvalidOperationException("The game is not running; start it first.");
    public bool IsRunning => _run is not null;
    public Renderer Renderer => _renderer;

    /// <summary>Launches the game on this driver's data folder, in English.</summary>
    public void Start()
    {
        if (_run is not null) throw new InvalidOperationException("The game is already running.");
        Log = new MemoryLogSink();
        Device = new HeadlessDevice { UniqueIdentifier = DeviceId, Region = Device.Region };
        MainThreadQueue? queue = null;
        _services = GameServices.CreateDefaults(DataFolder, Clock, Log, work => queue!.Post(work), AccountPicker, gameDataServer: GameDataServer, databaseServer: DatabaseServer);
        if (WrapDatabase is { } wrap) _services.Services.Add(wrap(_services.Database));
        var host = new RunHost
        {
            Clock = Clock,
            Random = new Random(12345),
            Log = Log,
            Device = Device,
            Content = _contentAddress is null
                ? Content.FromFolder(_contentFolder)
                : Task.Run(async () =>
                {
                    var remote = await Content.FromAddressAsync(_contentAddress, _contentHttp, Path.Combine(DataFolder, "cache"));
                    await GameBoot.PrepareContentAsync(remote);
                    return remote;
                }).GetAwaiter().GetResult(),
            Preferences = new FilePreferences(Path.Combine(DataFolder, "preferences.json"), Log),
            DataFolder = DataFolder,
            Services = _services.Services,
        };
        _run = new Run(host);
        queue = _run.MainThread;
        _run.Enter();
        SetOffline(_offline);
        _run.Loop.Fault += Faults.Add;
        Screen.Current.Resize(Size.W, Size.H);
        _renderer = new Renderer { Letterbox = Quorlin.Game.Screens.Theme.Night };
        GameBoot.Start(_run, new GameOptions { FirstScene = FirstScene, Debug = Debug });
        Frames(2);
    }

    /// <summary>Leaves as a player would: quit hooks run and pending writes land.</summary>
    public void Quit()
    {
        if (_run is null) return;
        _run.Enter();
        _run.Quit();
        _run.Host.Preferences.Save();
        _services?.Flush();
        _services?.Dispose();
        _services = null;
        _run.Dispose();
        _run = null;
    }

    /// <summary>Stops dead: no callbacks, nothing flushed.</summary>
    public void Crash()
    {
        // What the frame had handed over may still land; nothing else is flushed, and no callback runs.
        _services?.AbandonDatabase();
        _services = null;
        _run?.Dispose();
        _run = null;
    }

    public string DeviceId => "playtest-" + Path.GetFileName(DataFolder);

    public GameServices Services => _services ?? throw new InvalidOperationException("The game is not running; start it first.");

    /// <summary>Drops or restores the network: web requests fail and the database goes offline.</summary>
    public void SetOffline(bool offline)
    {
        _offline = offline;
        if (_services is null) return;
        _services.Web.Online = !offline;
        _services.DatabaseNetwork = !offline;
    }

    /// <summary>Makes a JSON text the device's stored record, or another user's, before the game starts.</summary>
    public void StoreRecord(string json, string? user = null)
    {
        if (IsRunning) throw new InvalidOperationException("A record can only be stored before the game starts.");
        var db = OpenDatabase();
        var write = db.SetRawJsonAsync("users/" + (user ?? DeviceId), json);
        db.EndFrame();
        Task.Run(() => db.DisposeAsync().AsTask()).GetAwaiter().GetResult();
        write.GetAwaiter().GetResult();
    }

    /// <summary>Writes a node of the running game's database, as another device would.</summary>
    public void StoreRecordWhileRunning(string path, string json)
    {
        Services.Database.SetRawJsonAsync(path, json);
        Services.Database.EndFrame();
    }

    /// <summary>The stored value under the player's record, as JSON, or null when there is none.</summary>
    public string? Stored(string path)
    {
        var user = IsRunning ? DBProcessor.userID : DeviceId;
        if (_services is { } live)
        {
            live.Database.EndFrame();
            return Task.Run(() => live.Database.GetAsync(("users/" + user + "/" + path).TrimEnd('/'))).GetAwaiter().GetResult().GetRawJsonValue();
        }
        var db = OpenDatabase();
        try
        {
            return Task.Run(() => db.GetAsync(("users/" + user + "/" + path).TrimEnd('/'))).GetAwaiter().GetResult().GetRawJsonValue();
        }
        finally
        {
            Task.Run(() => db.DisposeAsync().AsTask()).GetAwaiter().GetResult();
        }
    }

    /// <summary>The database the game keeps its profile in, opened apart from the game while it is not running.</summary>
    Quorlin.Services.Database.IRealtimeDatabase OpenDatabase() => DatabaseServer is { } server
        ? new Quorlin.Services.Database.HostedRealtimeDatabase(server.Url, server.Token, Clock, work => work())
        : Quorlin.Services.Database.SqliteRealtimeDatabase.Open(Path.Combine(DataFolder, GameServices.DatabaseFile), Clock, work => work());

    public void Frames(int count = 1)
    {
        // A frame may end the game, as a quit button does; the frames after it have nothing to run.
        for (var i = 0; i < count && IsRunning; i++) Frame();
    }

    /// <summary>When set, every frame is also drawn into this surface, and the cost of the frame and its drawing reported.</summary>
    public (SoftwareTarget Surface, Action<double> Cost)? Timing { get; set; }

    /// <summary>With <see cref="Timing"/> set, whether the last frame drew a new picture rather than keeping the one before.</summary>
    public bool Drew { get; private set; }

    public void Frame()
    {
        Run.Enter();
        Clock.Advance(TimeSpan.FromSeconds(FrameSeconds));
        if (Timing is { } timing)
        {
            var started = System.Diagnostics.Stopwatch.GetTimestamp();
            Run.Frame(TimeSpan.FromSeconds(FrameSeconds));
            Drew = _renderer.Render(Run, timing.Surface);
            timing.Cost(System.Diagnostics.Stopwatch.GetElapsedTime(started).TotalMilliseconds);
        }
        else Run.Frame(TimeSpan.FromSeconds(FrameSeconds));
        Settle();
        if (Run.QuitRequested) Quit();
    }

    /// <summary>
    /// Lets the frame's writes land and its background work finish, so that a stepped clock never outruns
    /// them: on a real device they take a moment of a frame, here they would otherwise race it.
    /// </summary>
    void Settle()
    {
        // Long enough for a machine busy with other work; only work that hangs takes longer.
        var limit = TimeSpan.FromSeconds(20);
        var started = System.Diagnostics.Stopwatch.StartNew();
        do
        {
            // Background work may write, and its next step waits for that write to land. A hosted database gets the
            // time its requests take while its server answers; while it cannot be reached, the frames go on.
            if (_services?.Database is Quorlin.Services.Database.HostedRealtimeDatabase hosted)
            {
                hosted.EndFrame();
                if (!hosted.Busy) return;
                Thread.Yield();
                continue;
            }
            // Behind the frames, a write made by background work joins the frame still open, which the game's next
            // frame would hand over; here it is handed over at once, without waiting for it to land.
            if (WriterBehind) _services?.Database.EndFrame();
            else _services?.Flush();
            if (Run.PendingBackgroundWork == 0) return;
            Thread.Yield();
        }
        while (started.Elapsed < limit);
        var database = _services?.Database is Quorlin.Services.Database.HostedRealtimeDatabase waiting ? $"; the database has {waiting.Waiting}" : "";
        throw new TimeoutException($"Background work of the game did not finish within {limit.TotalSeconds:0} s{database}.");
    }

    /// <summary>Lets game time pass; beyond a few seconds the clock jumps and only a few frames run.</summary>
    public void Wait(TimeSpan span)
    {
        if (!IsRunning)
        {
            // Time passes while the game is closed, too.
            Clock.Advance(span);
            return;
        }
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
        // Looking at the screen costs more than a frame, so it is done six times a second of game time.
        const int FramesPerLook = 10;
        var looks = (int)(timeout.TotalSeconds / FrameSeconds / FramesPerLook);
        for (var i = 0; i <= looks; i++)
        {
            if (!IsRunning) return false;
            Run.Enter();
            if (condition()) return true;
            Frames(FramesPerLook);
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

    /// <summary>How loud the loudest sound playing now is heard; 0 is silence.</summary>
    public float Loudness() => AudioMixer.Current.Loudest;

    public byte[] Shot()
    {
        Run.Enter();
        return _renderer.SnapshotPng(Run);
    }

    public void Dispose()
    {
        Quit();
        _contentHttp.Dispose();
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
