using System.Diagnostics;
using System.Globalization;
using Microsoft.Extensions.Configuration;
using Quorlin.Engine;
using Quorlin.Game.Shell;

namespace Quorlin.Desktop;

/// <summary>Opens the window, starts a run of the game in it and drives its frames until the player leaves.</summary>
public static class DesktopApp
{
    const string Title = "Quorlin";
    const double FrameSeconds = 1.0 / 60, StillFrameSeconds = 1.0 / 20;
    internal const int ProfileUnreadable = 8;

    public static int Run(LaunchOptions options)
    {
        try
        {
            return RunGame(options);
        }
        catch (LaunchException e)
        {
            Console.Error.WriteLine($"quorlin: {e.Message}");
            // A player who started the game from a desktop sees no console: the profile's problems are also told in a window.
            if (e.ExitCode == ProfileUnreadable) TellInWindow(e.Message);
            return e.ExitCode;
        }
    }

    static int RunGame(LaunchOptions options)
    {
        var settings = LoadSettings();
        var size = ParseSize(options.Size);
        using var folder = DataFolder.Open(options.DataFolder ?? settings["data"]);
        var deviceId = folder.DeviceId();
        Directory.CreateDirectory(folder.Logs);
        using var log = new DesktopLog(folder.Logs, options.Verbose);
        log.Write(LogLevel.Info, $"Quorlin {typeof(DesktopApp).Assembly.GetName().Version} on {folder.Path}");

        // The content, the profile's database and the window each take tens of milliseconds to open: the first two
        // open on workers while the window opens here.
        MainThreadQueue? queue = null;
        var opening = Task.Run(() => OpenContent(settings["content:url"], folder.Cache));
        var starting = Task.Run(() => StartServices(settings, folder.Path, log, work => queue!.Post(work)));
        // A scene asked for by name that nothing holds would leave the game waiting for it: that is a bad flag, told
        // before any window opens. Only a name that is not one of the game's own waits for the content to tell.
        if (options.FirstScene is { } first && !GameBoot.HasScene(null, first)) RequireScene(first, opening, starting);
        var icon = opening.ContinueWith(t => t.IsCompletedSuccessfully ? DecodeIcon(t.GetAwaiter().GetResult(), log) : null, TaskScheduler.Default);
        SdlWindow window;
        try
        {
            window = SdlWindow.Open(Title, size, options.Graphics, log);
        }
        catch
        {
            // What could not be opened before the window is told first, as it would have been had it been opened first.
            Opened(opening, starting).Services.Dispose();
            throw;
        }
        using var windowOwner = window;
        var (content, services) = Opened(opening, starting);
        var device = new DesktopDevice(deviceId, log);
        using var servicesOwner = services;
        var host = new RunHost
        {
            Clock = TimeProvider.System,
            Log = log,
            Device = device,
            Content = content,
            Preferences = new FilePreferences(folder.Preferences, log),
            DataFolder = folder.Path,
            Services = services.Services,
        };
        using var run = new Quorlin.Engine.Run(host);
        queue = run.MainThread;
        run.Enter();

        using var audio = SdlAudioOutput.TryOpen(AudioMixer.Current);
        device.Window = window;
        if (icon.GetAwaiter().GetResult() is var (pixels, w, h)) window.SetIcon(pixels, w, h);
        var (pw, ph) = window.PixelSize;
        Screen.Current.Resize(pw, ph);
        TextInput.TextEntryRequested += window.SetTextEntry;
        var renderer = new Renderer { Letterbox = Quorlin.Game.Screens.Theme.Night };

        GameBoot.Start(run, new GameOptions { FirstScene = options.FirstScene ?? "loader", Debug = options.Debug, AdKey = settings["ads:appKey"] ?? "" });

        // A signal to stop is a player leaving: the same quit as closing the window.
        var stop = false;
        using var term = System.Runtime.InteropServices.PosixSignalRegistration.Create(System.Runtime.InteropServices.PosixSignal.SIGTERM, c => { c.Cancel = true; stop = true; });
        using var interrupt = System.Runtime.InteropServices.PosixSignalRegistration.Create(System.Runtime.InteropServices.PosixSignal.SIGINT, c => { c.Cancel = true; stop = true; });

        var clock = Stopwatch.StartNew();
        var last = clock.Elapsed;
        var unchanged = 0;
        while (!run.QuitRequested && !device.QuitRequested && !Volatile.Read(ref stop))
        {
            var now = clock.Elapsed;
            var elapsed = now - last;
            last = now;
            run.Frame(TimeSpan.FromSeconds(Math.Min(elapsed.TotalSeconds, 0.25)));
            unchanged = window.Present(renderer, run) ? 0 : unchanged + 1;
            var spent = (clock.Elapsed - now).TotalSeconds;
            // A screen that has not changed for a second runs fewer frames; any input wakes the loop at once.
            var frame = unchanged > 60 ? StillFrameSeconds : FrameSeconds;
            var wait = (int)Math.Max(0, (frame - spent) * 1000);
            if (!window.Pump(run, wait)) break;
        }
        run.Quit();
        host.Preferences.Save();
        // Every write the game handed over lands before the program ends.
        services.Flush();
        log.Write(LogLevel.Info, "Quorlin closed");
        return 0;
    }

    static void RequireScene(string scene, Task<Content> opening, Task<GameServices> starting)
    {
        var (content, services) = Opened(opening, starting);
        if (GameBoot.HasScene(content, scene)) return;
        services.Dispose();
        var own = string.Join(", ", Quorlin.Game.Screens.Scenes.CodeKeys);
        throw new LaunchException($"--scene {scene} names no scene; the game's own are {own}, and an episode goes by its key, as Zeph1", 2);
    }

    static unsafe void TellInWindow(string message)
    {
        // Without a display the box cannot be shown, and the console line is all there is.
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"))) return;
        var text = char.ToUpperInvariant(message[0]) + message[1..];
        SDL.SDL3.SDL_ShowSimpleMessageBox(SDL.SDL_MessageBoxFlags.SDL_MESSAGEBOX_ERROR, Title, text, null);
    }

    static IConfiguration LoadSettings()
    {
        try
        {
            return new ConfigurationBuilder()
                .SetBasePath(AppContext.BaseDirectory)
                .AddJsonFile("appsettings.json", optional: true)
                .AddEnvironmentVariables("QUORLIN_")
                .Build();
        }
        catch (Exception e) when (e is InvalidDataException or FormatException or System.Text.Json.JsonException)
        {
            throw new LaunchException($"appsettings.json cannot be read: {e.GetBaseException().Message}", 6);
        }
    }

    static (int, int)? ParseSize(string? text)
    {
        if (text is null) return null;
        var parts = text.ToLowerInvariant().Split('x');
        if (parts.Length == 2
            && int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out var w)
            && int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out var h)
            && w is >= 160 and <= 8192 && h is >= 160 and <= 8192)
            return (w, h);
        throw new LaunchException($"--size {text} is not a window size; write it as 540x960", 2);
    }

    /// <summary>An http address from the settings, or none when the setting is empty.</summary>
    static Uri? HttpAddress(string? address, string setting)
    {
        if (string.IsNullOrWhiteSpace(address)) return null;
        if (!Uri.TryCreate(address, UriKind.Absolute, out var uri) || uri.Scheme is not ("http" or "https"))
            throw new LaunchException($"{setting} \"{address}\" is not an http address", 6);
        return uri;
    }

    /// <summary>The content beside the program, or from the address the settings give, kept in the cache.</summary>
    static Content OpenContent(string? address, string cache)
    {
        try
        {
            if (!string.IsNullOrWhiteSpace(address))
            {
                if (!Uri.TryCreate(address, UriKind.Absolute, out var uri) || uri.Scheme is not ("http" or "https"))
                    throw new LaunchException($"content:url \"{address}\" is not an http address", 6);
                return Task.Run(async () =>
                {
                    var remote = await Content.FromAddressAsync(uri, new HttpClient { Timeout = TimeSpan.FromSeconds(30) }, cache);
                    await GameBoot.PrepareContentAsync(remote);
                    return remote;
                }).GetAwaiter().GetResult();
            }
            var beside = Path.Combine(AppContext.BaseDirectory, "content");
            if (!File.Exists(Path.Combine(beside, "catalog.json")))
                throw new LaunchException($"the game's content is missing from {beside}; build the game again", 7);
            return Content.FromFolder(beside);
        }
        catch (ContentException e)
        {
            throw new LaunchException($"the game's content cannot be opened: {e.Message}", 7);
        }
    }

    static (byte[] Pixels, int Width, int Height)? DecodeIcon(Content content, ILogSink log)
    {
        if (!content.Exists("UI/AppIcon")) return null;
        try
        {
            return Pictures.DecodeRgba(content.ReadBytes("UI/AppIcon"));
        }
        catch (InvalidDataException e)
        {
            log.Write(LogLevel.Warning, $"Window icon: {e.Message}");
            return null;
        }
    }

    static GameServices StartServices(IConfiguration settings, string folder, ILogSink log, Action<Action> post)
    {
        try
        {
            var databaseServer = HttpAddress(settings["database:url"], "database:url") is { } url ? new DatabaseServer(url, settings["database:token"]) : null;
            if (databaseServer is not null) log.Write(LogLevel.Info, $"The profile is kept in the database at {Quorlin.Services.Database.HostedRealtimeDatabase.Shown(databaseServer.Url)}");
            return GameServices.CreateDefaults(folder, TimeProvider.System, log, post,
                gameDataServer: HttpAddress(settings["webapi:url"], "webapi:url"), databaseServer: databaseServer);
        }
        catch (Quorlin.Services.Database.DatabaseException e)
        {
            throw new LaunchException($"the profile database cannot be opened: {e.Message}", ProfileUnreadable);
        }
        catch (ArgumentException e) when (e.ParamName == "url")
        {
            throw new LaunchException($"database:url cannot be used: {e.Message}", 6);
        }
    }

    // Both, or the first failure in the order they would have been opened one after the other; services opened
    // beside content that failed are closed again.
    static (Content Content, GameServices Services) Opened(Task<Content> content, Task<GameServices> services)
    {
        try
        {
            content.Wait();
        }
        catch (AggregateException)
        {
            try
            {
                services.GetAwaiter().GetResult().Dispose();
            }
            catch (LaunchException)
            {
                // The content's failure is the one told.
            }
        }
        return (content.GetAwaiter().GetResult(), services.GetAwaiter().GetResult());
    }
}
