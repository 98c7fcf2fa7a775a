using System.Diagnostics;
using System.Globalization;
using System.Text.Json.Nodes;
using Quorlin.Game.Shell;
using Quorlin.Services.Database;

namespace Quorlin.Playtest;

/// <summary>
/// Plays the game in a child process and kills it dead, round after round: at random on one data folder, and now and
/// then on a folder of its own in the middle of something that pays in one frame and shows in later ones (a spin of
/// the wheel, a web-shop order, a change of account, an open carousel). The database writer runs behind the frames, as
/// in the game. After each kill every record must open and hold what the player was shown at the end of one of the
/// frames the writer had not yet confirmed (or the last one it had), and each record must come back as it was left.
/// </summary>
public static class Kills
{
    public const string ChildCommand = "play-until-killed";

    /// <summary>The moments a kill is aimed at, one round in three, in turn.</summary>
    public static readonly string[] Moments = ["wheel", "web-order", "account", "carousel"];

    /// <param name="only">Aims every round at this moment, rather than one round in three at each in turn.</param>
    public static int Run(int rounds, int seed, string? content, string? only = null)
    {
        var random = new Random(seed);
        var folder = NewFolder();
        var failures = new List<string>();
        int lines = 0, purchases = 0, aimed = 0;
        for (var round = 1; round <= rounds; round++)
        {
            var moment = only ?? (round % 3 == 0 ? Moments[(round / 3 - 1) % Moments.Length] : null);
            var at = moment is null ? folder : NewFolder();
            JsonNode? before;
            try
            {
                before = Stored(at);
            }
            catch (DatabaseException e)
            {
                failures.Add($"round {round}: the record does not open: {e.Message}");
                break;
            }
            var output = PlayAndKill(at, random.Next(), TimeSpan.FromMilliseconds(random.Next(300, 5000)), content, moment);
            var told = Told.Read(output, before);
            lines += told.Lines;
            purchases += told.Purchases;
            JsonNode? after;
            try
            {
                after = Stored(at);
            }
            catch (DatabaseException e)
            {
                failures.Add($"round {round}: the record does not open after the kill: {e.Message}");
                break;
            }
            failures.AddRange(told.Check(after).Select(f => $"round {round}: {f}"));
            if (moment is not null)
            {
                if (told.Aimed is not { } data) failures.Add($"round {round}: the game never reached the moment \"{moment}\": {told.LastScreen}");
                else
                {
                    aimed++;
                    failures.AddRange(Aimed.Check(moment, data, after, at, content).Select(f => $"round {round}, killed at \"{moment}\": {f}"));
                }
                if (failures.Count == 0) Delete(at);
            }
        }
        Console.WriteLine($"kills: {rounds - failures.Count} of {rounds} rounds kept every record whole ({lines} lines saved, {purchases} purchases, {aimed} kills at a chosen moment)");
        foreach (var failure in failures) Console.WriteLine("FAIL " + failure);
        if (failures.Count == 0) Delete(folder);
        else Console.WriteLine($"the data folders are kept under {Path.GetTempPath()}, named quorlin-kills-*");
        return failures.Count == 0 ? 0 : 1;
    }

    static string NewFolder()
    {
        var folder = Path.Combine(Path.GetTempPath(), "quorlin-kills-" + Guid.NewGuid().ToString("N")[..12]);
        Directory.CreateDirectory(folder);
        return folder;
    }

    static void Delete(string folder)
    {
        try
        {
            Directory.Delete(folder, recursive: true);
        }
        catch (IOException)
        {
            // A folder still held by the system is left for the next clean-up of temporary files.
        }
    }

    /// <summary>
    /// The child: plays on the folder, telling what the player is shown at the end of every frame and which frames the
    /// writer has saved, until it is killed. With a moment, it first plays its way there, says so, and stops.
    /// </summary>
    public static int PlayUntilKilled(string folder, int seed, string? content, string? moment)
    {
        var random = new Random(seed);
        var output = Console.Out;
        var frames = new FrameCount();
        using var driver = new GameDriver(content, folder) { WrapDatabase = db => new WriteWitness(db, output, frames), WriterBehind = true };
        if (moment is not null)
        {
            Aimed.Reach(driver, moment, random, output);
            output.Flush();
            Thread.Sleep(Timeout.Infinite);
        }
        var tapped = new Dictionary<string, int>(StringComparer.Ordinal);
        while (true)
        {
            // A quit button ends the run as a player would; the player comes back.
            if (!driver.IsRunning) driver.Start();
            var controls = driver.Look().Items.Where(x => x.Reachable).ToList();
            Explorer.Act(driver, controls, tapped, random, mayLeave: false);
        }
    }

    static List<string> PlayAndKill(string folder, int seed, TimeSpan life, string? content, string? moment)
    {
        var host = Environment.ProcessPath!;
        var start = new ProcessStartInfo(host) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        if (Path.GetFileNameWithoutExtension(host) == "dotnet") start.ArgumentList.Add(typeof(Kills).Assembly.Location);
        foreach (var argument in (string[])[ChildCommand, "--data", folder, "--seed", seed.ToString(CultureInfo.InvariantCulture)])
            start.ArgumentList.Add(argument);
        if (content is not null)
        {
            start.ArgumentList.Add("--content");
            start.ArgumentList.Add(content);
        }
        if (moment is not null)
        {
            start.ArgumentList.Add("--moment");
            start.ArgumentList.Add(moment);
        }
        var output = new List<string>();
        using var reached = new ManualResetEventSlim();
        using var child = Process.Start(start)!;
        child.OutputDataReceived += (_, e) =>
        {
            if (e.Data is null) return;
            lock (output) output.Add(e.Data);
            if (e.Data.StartsWith("aimed\t", StringComparison.Ordinal) || e.Data.StartsWith("missed\t", StringComparison.Ordinal)) reached.Set();
        };
        child.ErrorDataReceived += (_, e) => { };
        child.BeginOutputReadLine();
        child.BeginErrorReadLine();
        if (moment is null)
        {
            if (!child.WaitForExit(life)) child.Kill();
        }
        else
        {
            // The game stands still at the moment while its writer may still be saving the frames before it.
            reached.Wait(TimeSpan.FromSeconds(120));
            Thread.Sleep(seed % 40);
            if (!child.HasExited) child.Kill();
        }
        child.WaitForExit();
        lock (output) return [.. output];
    }

    /// <summary>The whole stored tree of a data folder, or null when there is none yet.</summary>
    public static JsonNode? Stored(string folder)
    {
        var file = Path.Combine(folder, GameServices.DatabaseFile);
        if (!File.Exists(file)) return null;
        var db = SqliteRealtimeDatabase.Open(file, TimeProvider.System, work => work());
        try
        {
            return Task.Run(() => db.GetAsync("")).GetAwaiter().GetResult().Value;
        }
        finally
        {
            Task.Run(() => db.DisposeAsync().AsTask()).GetAwaiter().GetResult();
        }
    }

    /// <summary>What a kill must never tear apart in one record: crystals, hearts, and per story what was bought, the forks, the progress and the line.</summary>
    /// <remarks>The database drops empty lists and may turn a list back into an object, so both are read alike; a story with nothing in it counts as none.</remarks>
    public static string Projection(JsonNode? record)
    {
        if (record is null) return "none";
        var stories = new JsonArray();
        foreach (var (_, story) in Children(record["purchasedItems"]))
        {
            var kept = new JsonObject();
            var empty = true;
            foreach (var list in (string[])["purchasedCloth", "purchasedHair", "purchasedJewelry", "purchasedType", "purchasedCommands", "purchasedItems", "purchasedRooms"])
            {
                var items = Children(story?[list]).Select(c => c.Value?.ToJsonString()).ToArray();
                if (items.Length == 0) continue;
                kept[list] = string.Join(",", items);
                empty = false;
            }
            var forks = new JsonObject();
            foreach (var (episode, entry) in Children(story?["Forks"]))
            {
                var names = Children(entry?["forks"]).Select(c => c.Value?.ToJsonString()).ToArray();
                if (names.Length > 0) forks[episode] = string.Join(",", names);
            }
            if (forks.Count > 0) (kept["Forks"], empty) = (forks, false);
            var progress = Number(story?["storyProgress"]);
            var block = story?["story"]?["savedBlock"]?.ToString() ?? "";
            var command = Number(story?["story"]?["savedCommand"]);
            if (progress != 0 || block.Length > 0 || command != 0) empty = false;
            if (empty) continue;
            kept["at"] = $"{Number(story?["story"]?["storyID"])} {progress} {block} {command}";
            stories.Add(kept);
        }
        return new JsonObject { ["coins"] = Number(record["coins"]), ["hearts"] = Number(record["energy"]), ["stories"] = stories }.ToJsonString();
    }

    static long Number(JsonNode? node) => node is JsonValue v && v.TryGetValue<long>(out var n) ? n : node is JsonValue d && d.TryGetValue<double>(out var x) ? (long)x : 0;

    static IEnumerable<(string Key, JsonNode? Value)> Children(JsonNode? node) => node switch
    {
        JsonObject branch => branch.Select(c => (c.Key, c.Value)),
        JsonArray array => array.Select((v, i) => (i.ToString(CultureInfo.InvariantCulture), v)).Where(c => c.v is not null).Select(c => (c.Item1, (JsonNode?)c.v)),
        _ => [],
    };

    public static IEnumerable<(string Id, JsonNode? Record)> Users(JsonNode? root) => Children(root?["users"]);

    /// <summary>What a round's child told: the records it stored, what each frame showed, what the writer saved, where it was aimed.</summary>
    sealed class Told
    {
        readonly Dictionary<string, string> _start = new(StringComparer.Ordinal);
        readonly List<(long Frame, string User, string Shown)> _shown = [];
        long _landed;

        public int Lines { get; private set; }
        public int Purchases { get; private set; }
        public JsonObject? Aimed { get; private set; }
        public string LastScreen { get; private set; } = "";

        public static Told Read(List<string> output, JsonNode? before)
        {
            var told = new Told();
            foreach (var (id, record) in Users(before)) told._start[id] = Projection(record);
            long lastCoins = -1;
            // The kill may cut the last line short; a line that does not read is that one.
            foreach (var line in output.Where(Whole))
            {
                var parts = line.Split('\t');
                switch (parts[0])
                {
                    case "stored" when parts.Length == 3:
                        told._start[parts[1]] = Projection(JsonNode.Parse(parts[2]));
                        break;
                    case "shown" when parts.Length == 4:
                        told._shown.Add((long.Parse(parts[1], CultureInfo.InvariantCulture), parts[2], parts[3]));
                        var coins = Number(JsonNode.Parse(parts[3])?["coins"]);
                        if (lastCoins >= 0 && coins < lastCoins) told.Purchases++;
                        lastCoins = coins;
                        break;
                    case "landed" when parts.Length == 2:
                        told._landed = Math.Max(told._landed, long.Parse(parts[1], CultureInfo.InvariantCulture));
                        break;
                    case "line":
                        told.Lines++;
                        break;
                    case "aimed" when parts.Length == 2:
                        told.Aimed = JsonNode.Parse(parts[1])?.AsObject();
                        break;
                    case "missed" when parts.Length == 2:
                        told.LastScreen = parts[1];
                        break;
                }
            }
            return told;
        }

        static bool Whole(string line)
        {
            var json = line.Split('\t')[^1];
            if (!json.StartsWith('{')) return true;
            try
            {
                JsonNode.Parse(json);
                return true;
            }
            catch (System.Text.Json.JsonException)
            {
                return false;
            }
        }

        public IEnumerable<string> Check(JsonNode? after)
        {
            var stored = Users(after).ToDictionary(u => u.Id, u => Projection(u.Record), StringComparer.Ordinal);
            // A record shown again after another was shown must be as it was left: never the other's, never older.
            var known = new Dictionary<string, string>(_start, StringComparer.Ordinal);
            string? current = null;
            foreach (var (frame, user, shown) in _shown)
            {
                if (user != current && known.TryGetValue(user, out var left) && left != "none" && WithoutHearts(left) != WithoutHearts(shown))
                    yield return $"frame {frame}: the record of {user} came back as {shown}\n  but was left as {left}";
                known[user] = shown;
                current = user;
            }
            foreach (var user in stored.Keys.Union(known.Keys).Order(StringComparer.Ordinal))
            {
                // What the writer confirmed is on disk; after it, any frame the player saw may be.
                var states = _shown.Where(s => s.User == user).Select(s => (Frame: s.Frame, Shown: s.Shown)).Prepend((Frame: 0L, Shown: _start.GetValueOrDefault(user) ?? "none")).ToList();
                var allowed = states.Where(s => s.Frame > _landed).Select(s => s.Shown).Prepend(states.Last(s => s.Frame <= _landed).Shown).Distinct().ToList();
                var actual = stored.GetValueOrDefault(user) ?? "none";
                if (!allowed.Contains(actual))
                    yield return $"the record of {user} holds {actual}\n  but the player was shown {string.Join("\n  or ", allowed)}";
            }
        }

    }

    /// <summary>A projection without the hearts, which may come back refilled as time has passed.</summary>
    public static string WithoutHearts(string shown) => JsonNode.Parse(shown) is JsonObject o ? new JsonObject { ["coins"] = o["coins"]?.DeepClone(), ["stories"] = o["stories"]?.DeepClone() }.ToJsonString() : shown;

    sealed class FrameCount
    {
        public long Value;
    }

    /// <summary>Tells what the player is shown at the end of every frame that changed it, and each frame once the writer has saved it.</summary>
    sealed class WriteWitness(IRealtimeDatabase inner, TextWriter output, FrameCount frames) : PassThroughDatabase(inner)
    {
        Task? _frameSaved;
        string? _lastShown;

        public override Task SetRawJsonAsync(string path, string json) => Witness(path, Inner.SetRawJsonAsync(path, json));

        public override Task SetValueAsync(string path, object? value) => Witness(path, Inner.SetValueAsync(path, value));

        Task Witness(string path, Task saved)
        {
            if (!path.StartsWith("users/", StringComparison.Ordinal)) return saved;
            lock (output)
            {
                _frameSaved = saved;
                if (path.EndsWith("/story", StringComparison.Ordinal)) Tell("line");
            }
            return saved;
        }

        public override void EndFrame()
        {
            long frame;
            Task? saved;
            lock (output)
            {
                frame = ++frames.Value;
                (saved, _frameSaved) = (_frameSaved, null);
                var shown = Shown();
                if (shown is not null && shown != _lastShown)
                {
                    _lastShown = shown;
                    Tell($"shown\t{frame}\t{shown}");
                }
            }
            Inner.EndFrame();
            saved?.ContinueWith(t =>
            {
                if (t.IsCompletedSuccessfully) lock (output) Tell($"landed\t{frame}");
            }, CancellationToken.None, TaskContinuationOptions.None, TaskScheduler.Default);
        }

        public override Task FlushAsync()
        {
            EndFrame();
            return Inner.FlushAsync();
        }

        public override ValueTask DisposeAsync() => Inner.DisposeAsync();

        // The record the player is on, unless a newly chosen account's record is still being read.
        static string? Shown()
        {
            if (Player.Existing is not { HasProfile: true } || DBProcessor.Switching) return null;
            return DBProcessor.userID + "\t" + Projection(JsonNode.Parse(Player.PlayerData.Serialize()));
        }

        void Tell(string line)
        {
            output.WriteLine(line);
            output.Flush();
        }
    }
}
