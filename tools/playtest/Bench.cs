using System.Diagnostics;
using System.Globalization;
using System.Reflection.PortableExecutable;
using System.Runtime.InteropServices;
using System.Text.Json;
using Quorlin.Engine;
using Quorlin.Services.Database;

namespace Quorlin.Playtest;

/// <summary>Measures what a player would feel: start-up, memory, frame time, the save after each line, and the script import.</summary>
/// <remarks>
/// Everything runs in this process on the stepped clock, drawing in software at 540×960, so a figure is the work the game
/// does rather than the time a fade or a typed line takes to show. Memory is this process's, which holds the driver too.
/// </remarks>
public static partial class Bench
{
    const int Width = 540, Height = 960;

    sealed record Row(string What, string Key, double Value, string Unit, string Reach);

    public static int Run(string? content, bool json, bool savesOnly = false)
    {
        var rows = new List<Row>();
        if (savesOnly)
        {
            MeasureSaves(content, rows);
            Report(rows, json);
            return 0;
        }
        var pixels = new byte[Width * Height * 4];
        var pin = GCHandle.Alloc(pixels, GCHandleType.Pinned);
        try
        {
            using var surface = new SoftwareTarget(pin.AddrOfPinnedObject(), Width, Height, Width * 4);
            Measure(content, surface, pixels, rows);
        }
        finally
        {
            pin.Free();
        }

        // The script import, warmed once, then a long script and one ten times as long.
        Quorlin.Importer.ImportBench.Time(500, 10);
        var import = Quorlin.Importer.ImportBench.Time(10_000, 200);
        var tenfold = Quorlin.Importer.ImportBench.Time(100_000, 2_000);
        rows.Add(new("Import of 10,000 lines and 200 menus", "import_ms", import.TotalMilliseconds, "ms", ""));
        rows.Add(new("Import of ten times as much", "import_tenfold_ms", tenfold.TotalMilliseconds, "ms", "10×"));
        var aliases = Quorlin.Importer.ImportBench.TimeWithAliases(10_000, 1_000_000);
        rows.Add(new("Import of 10,000 lines with a million speakers in the alias list", "import_aliases_ms", aliases.TotalMilliseconds, "ms", ""));
        var nested = Quorlin.Importer.ImportBench.OutlineNested(20_000);
        rows.Add(new("Outline of 20,000 conditions, each inside the last", "outline_nested_ms", nested.TotalMilliseconds, "ms", ""));
        MeasureSaves(content, rows);
        Report(rows, json);
        return 0;
    }

    static void Report(List<Row> rows, bool json)
    {
        var ahead = CompiledAhead();
        if (json)
        {
            var figures = rows.ToDictionary(r => r.Key, r => (object)Math.Round(r.Value, 2));
            figures["compiled_ahead"] = ahead;
            Console.WriteLine(JsonSerializer.Serialize(figures));
        }
        else
        {
            Print(rows);
            Console.WriteLine(ahead
                ? "The game's code was compiled ahead, as in the published game."
                : "The game's code was compiled as it first ran, so start-up and first frames are slower than in the published game; publish the tool (dotnet publish tools/playtest -c Release) to measure what a player runs.");
        }
    }

    // Whether the game's assembly carries code compiled ahead of time beside its intermediate language.
    static bool CompiledAhead()
    {
        using var file = File.OpenRead(typeof(Story).Assembly.Location);
        using var reader = new PEReader(file);
        return reader.PEHeaders.CorHeader?.ManagedNativeHeaderDirectory.Size > 0;
    }

    static void Measure(string? content, SoftwareTarget surface, byte[] pixels, List<Row> rows)
    {
        var launch = Stopwatch.StartNew();
        using var game = new GameDriver(content, size: (Width, Height));
        game.StoreRecord(FourStories());
        var costs = new List<double>();
        game.Timing = (surface, costs.Add);
        game.Start();
        while (!Drawn(pixels) && launch.Elapsed < TimeSpan.FromSeconds(30)) game.Frame();
        rows.Add(new("Launch to first picture", "first_picture_s", launch.Elapsed.TotalSeconds, "s", "0.4"));
        game.Until(() => game.Look().Control("Play") is not null, TimeSpan.FromSeconds(60));
        game.Frames(60);
        rows.Add(new("Launch to the settled menu", "settled_menu_s", launch.Elapsed.TotalSeconds, "s", "1.3"));
        rows.Add(new("Peak memory on the menu", "menu_peak_mb", PeakMegabytes(), "MB", "125"));

        // A still menu: the frame's update and drawing, were it run sixty times a second.
        costs.Clear();
        game.Frames(300);
        rows.Add(new("CPU while the screen is still", "still_cpu_pct", costs.Average() * 60 / 1000 * 100, "% of a core", "2"));

        costs.Clear();
        double firstLine;
        var perLine = new List<double>();
        var loading = new List<bool>();
        game.Timing = (surface, ms =>
        {
            costs.Add(ms);
            loading.Add(Loading());
        }
        );
        game.TapAt(game.Look().Control("Play")!.Rect.Center);
        // The first thing the story shows is its first line, here the card that asks the hero's name, once it is drawn.
        // Frames run back to back on the stepped clock, so a fade takes only the work of its frames; the time counted is
        // the wall clock's, with whatever the frames wait for, such as pictures still decoding on other threads.
        var tapped = Stopwatch.StartNew();
        while (costs.Count < 3600)
        {
            game.Frame();
            if (EpisodeReader.Answerable() is not null && game.Drew) break;
        }
        firstLine = tapped.Elapsed.TotalMilliseconds;
        var read = EpisodeReader.ReadToEnd(game, () =>
        {
            if (perLine.Count == 0) perLine.AddRange(SaveCost(game));
        });
        if (!read) throw new InvalidOperationException("The bench could not read the first episode to its end: " + game.Look());
        rows.Add(new("\"Play\" to the first line, fades aside", "play_to_line_s", firstLine / 1000, "s", "0.4"));
        var story = costs.Where((_, i) => !loading[i]).Order().ToList();
        rows.Add(new("Frame time through an episode, 99th percentile", "episode_frame_p99_ms", story[(int)(story.Count * 0.99)], "ms", "8"));
        rows.Add(new("Worst frame outside a loading screen", "episode_frame_worst_ms", story[^1], "ms", "33"));
        rows.Add(new("Main-thread cost of the per-line save, four stories", "line_save_ms", perLine.Average(), "ms", "0.3"));
        rows.Add(new("Peak memory through a whole episode", "episode_peak_mb", PeakMegabytes(), "MB", "190"));
        game.Timing = null;

        // Trips between the menu, an episode and the wardrobe: what is left after 30 against after 3.
        Tap(game, "To the menu");
        double after3 = 0;
        for (var trip = 1; trip <= 30; trip++)
        {
            Trip(game);
            if (trip == 3) after3 = Settled();
        }
        var after30 = Settled();
        rows.Add(new("Memory after 30 trips against after 3", "trips_growth_pct", (after30 / after3 - 1) * 100, "%", "10"));
    }

    // Menu, into the episode for a few lines, back to the menu, the wardrobe and back.
    static void Trip(GameDriver game)
    {
        Tap(game, "Play");
        if (!game.Until(() => EpisodeReader.Answerable() is not null, TimeSpan.FromSeconds(60)))
            throw new InvalidOperationException("The episode did not open: " + game.Look());
        game.Frames(30);
        Tap(game, "Home Button");
        Tap(game, "To the menu");
        Tap(game, "Wardrobe Button");
        Tap(game, "Done");
        game.Frames(60);
    }

    static void Tap(GameDriver game, string control)
    {
        Screenshot.Item? found = null;
        if (!game.Until(() => (found = game.Look().Control(control)) is not null, TimeSpan.FromSeconds(60)))
            throw new InvalidOperationException($"No \"{control}\" to tap: " + game.Look());
        game.Frames(30);
        game.TapAt(game.Look().Control(control)?.Rect.Center ?? found!.Rect.Center);
    }

    // The save each shown line makes, timed on the main thread: the story's record written, and the frame handed over.
    static IEnumerable<double> SaveCost(GameDriver game)
    {
        var database = game.Run.Host.Services.Get<IRealtimeDatabase>();
        var story = Story.GetStoryData();
        var times = new List<double>();
        for (var i = 0; i < 200; i++)
        {
            var started = Stopwatch.GetTimestamp();
            DBProcessor.SetPlayerData(story);
            database.EndFrame();
            times.Add(Stopwatch.GetElapsedTime(started).TotalMilliseconds);
        }
        // The first calls warm the code up, which a game does once in its life.
        return times.Skip(20);
    }

    static bool Loading() => SceneManager.ActiveScene?.Name is "loader" or "LoaingScreen";

    // More than two colours in the drawing: something more than a blank window.
    static bool Drawn(byte[] pixels)
    {
        var seen = new HashSet<int>();
        for (var i = 0; i < pixels.Length; i += 4 * 61)
        {
            seen.Add(BitConverter.ToInt32(pixels, i));
            if (seen.Count > 2) return true;
        }
        return false;
    }

    static double PeakMegabytes()
    {
        using var process = Process.GetCurrentProcess();
        return process.PeakWorkingSet64 / (1024.0 * 1024);
    }

    // What the process holds once the collector has let go of all it can: its free memory, kept for the next allocations,
    // would otherwise come and go with the timing of collections and hide what is really kept.
    static double Settled()
    {
        // Work the game left to worker threads, such as pictures being let go, finishes first.
        var waited = Stopwatch.StartNew();
        while (ThreadPool.PendingWorkItemCount > 0 && waited.Elapsed < TimeSpan.FromSeconds(10)) Thread.Sleep(10);
        Thread.Sleep(200);
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect(2, GCCollectionMode.Aggressive, blocking: true, compacting: true);
        using var process = Process.GetCurrentProcess();
        return process.WorkingSet64 / (1024.0 * 1024);
    }

    // A returning player with records in four stories: the first one not yet begun, so that its first episode is read.
    static string FourStories()
    {
        var stories = Enumerable.Range(0, 4).Select(id => id == 0
            ? """{"story":{"storyID":0}}"""
            : $$$"""{"characterName":"Wren","storyProgress":2,"purchasedCommands":[{{{string.Join(',', Enumerable.Range(1, 20))}}}],"purchasedCloth":[0,1,2],"Forks":[{"forks":["Gift","Kite","Lamp","Race"]},{"forks":["Shield","Ask"]}],"story":{"storyID":{{{id}}},"savedBlock":"Morning","savedCommand":12,"viewID":"NPC","BackgroundID":"Harbour","musicID":"Harbour"}}""");
        return $$"""{"coins":500,"energy":5,"nextFreeCoins":"2099-01-01T00:00:00","notifications":[{"name":"SingInNotif","value":true}],"lastPatchCheck":"1.0.0","purchasedItems":[{{string.Join(',', stories)}}]}""";
    }

    static void Print(List<Row> rows)
    {
        var width = rows.Max(r => r.What.Length);
        Console.WriteLine($"{"What".PadRight(width)}  {"Measured",-18}  Reach");
        Console.WriteLine($"{new string('-', width)}  {new string('-', 18)}  -----");
        foreach (var row in rows)
        {
            var value = row.Value.ToString(row.Value >= 100 ? "0" : row.Value >= 10 ? "0.0" : "0.00", CultureInfo.InvariantCulture);
            Console.WriteLine($"{row.What.PadRight(width)}  {value,6} {row.Unit,-11}  {row.Reach}");
        }
    }
}
