using System.Diagnostics;
using System.Text.Json.Nodes;
using Quorlin.Game.Shell;
using Quorlin.Services.Database;

namespace Quorlin.Playtest;

/// <summary>
/// Plays the game in a child process at random and kills it dead at a random moment, round after round on one data
/// folder; after each kill the record must open and be what the game had saved at the end of one of its last two
/// frames: never coins without what they bought, and the story at the line last shown or the one before.
/// </summary>
public static class Kills
{
    public const string ChildCommand = "play-until-killed";

    public static int Run(int rounds, int seed, string? content)
    {
        var random = new Random(seed);
        var folder = Path.Combine(Path.GetTempPath(), "quorlin-kills-" + Guid.NewGuid().ToString("N")[..12]);
        Directory.CreateDirectory(folder);
        var failures = new List<string>();
        int lines = 0, purchases = 0;
        for (var round = 1; round <= rounds; round++)
        {
            JsonNode? before;
            try
            {
                before = Stored(folder);
            }
            catch (DatabaseException e)
            {
                failures.Add($"round {round}: the record does not open: {e.Message}");
                break;
            }
            var output = PlayAndKill(folder, random.Next(), TimeSpan.FromMilliseconds(random.Next(300, 5000)), content);
            var states = States(before, output);
            lines += output.Count(l => l.StartsWith("write ", StringComparison.Ordinal) && l.Contains("/story\t", StringComparison.Ordinal));
            purchases += Purchases(states);
            JsonNode? after;
            try
            {
                after = Stored(folder);
            }
            catch (DatabaseException e)
            {
                failures.Add($"round {round}: the record does not open after the kill: {e.Message}");
                break;
            }
            var stored = Projection(after);
            var allowed = states.TakeLast(2).Select(Projection).ToList();
            if (!allowed.Contains(stored))
                failures.Add($"round {round}: the record holds {stored}\n  but the last frames saved {string.Join("\n  or ", allowed)}");
        }
        Console.WriteLine($"kills: {rounds - failures.Count} of {rounds} rounds kept the record whole ({lines} lines saved, {purchases} purchases)");
        foreach (var failure in failures) Console.WriteLine("FAIL " + failure);
        if (failures.Count == 0) Directory.Delete(folder, recursive: true);
        else Console.WriteLine($"the data folder is kept at {folder}");
        return failures.Count == 0 ? 0 : 1;
    }

    /// <summary>The child: plays at random on the folder, telling every write and every frame's end, until it is killed.</summary>
    public static int PlayUntilKilled(string folder, int seed, string? content)
    {
        var random = new Random(seed);
        var output = Console.Out;
        using var driver = new GameDriver(content, folder) { WrapDatabase = db => new WriteWitness(db, output) };
        var tapped = new Dictionary<string, int>(StringComparer.Ordinal);
        while (true)
        {
            // A quit button ends the run as a player would; the player comes back.
            if (!driver.IsRunning) driver.Start();
            var controls = driver.Look().Items.Where(x => x.Reachable).ToList();
            Explorer.Act(driver, controls, tapped, random, mayLeave: false);
        }
    }

    static List<string> PlayAndKill(string folder, int seed, TimeSpan life, string? content)
    {
        var host = Environment.ProcessPath!;
        var start = new ProcessStartInfo(host) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        if (Path.GetFileNameWithoutExtension(host) == "dotnet") start.ArgumentList.Add(typeof(Kills).Assembly.Location);
        foreach (var argument in (string[])[ChildCommand, "--data", folder, "--seed", seed.ToString(System.Globalization.CultureInfo.InvariantCulture)])
            start.ArgumentList.Add(argument);
        if (content is not null)
        {
            start.ArgumentList.Add("--content");
            start.ArgumentList.Add(content);
        }
        var output = new List<string>();
        using var child = Process.Start(start)!;
        child.OutputDataReceived += (_, e) =>
        {
            if (e.Data is not null) lock (output) output.Add(e.Data);
        };
        child.ErrorDataReceived += (_, e) => { };
        child.BeginOutputReadLine();
        child.BeginErrorReadLine();
        if (!child.WaitForExit(life)) child.Kill();
        child.WaitForExit();
        lock (output) return [.. output];
    }

    static JsonNode? Stored(string folder)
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

    /// <summary>The tree as it stood before the round and after each frame the child ended with writes in it.</summary>
    static List<JsonNode?> States(JsonNode? before, List<string> output)
    {
        var states = new List<JsonNode?> { before };
        var tree = before?.DeepClone();
        var written = false;
        foreach (var line in output)
        {
            if (line == "end")
            {
                if (written) states.Add(tree?.DeepClone());
                written = false;
            }
            else if (line.StartsWith("write ", StringComparison.Ordinal) && line.Split('\t', 2) is [var at, var json])
            {
                tree = Set(tree, at["write ".Length..].Split('/', StringSplitOptions.RemoveEmptyEntries), JsonNode.Parse(json));
                written = true;
            }
        }
        return states;
    }

    // Mirrors the database's own rule: a write replaces the node, makes the branches above it, and null deletes.
    static JsonNode? Set(JsonNode? node, ReadOnlySpan<string> keys, JsonNode? value)
    {
        if (keys.IsEmpty) return value?.DeepClone();
        if (node is JsonArray array && int.TryParse(keys[0], out var index))
        {
            while (array.Count <= index) array.Add(null);
            var child = array[index];
            array[index] = null;
            array[index] = Set(child, keys[1..], value);
            return array;
        }
        var branch = node as JsonObject ?? new JsonObject();
        branch.Remove(keys[0], out var old);
        if (Set(old, keys[1..], value) is { } changed) branch[keys[0]] = changed;
        return branch;
    }

    /// <summary>What a kill must never tear apart: the coins, what they bought, and where each story stands.</summary>
    static string Projection(JsonNode? root)
    {
        var users = new JsonObject();
        // Ordered by id, as the database orders them, whatever order they were written in.
        foreach (var (id, record) in Children(root?["users"]).OrderBy(u => u.Key, StringComparer.Ordinal))
        {
            var stories = new JsonArray();
            foreach (var (_, story) in Children(record?["purchasedItems"]))
            {
                var kept = new JsonObject();
                foreach (var list in (string[])["purchasedCloth", "purchasedHair", "purchasedJewelry", "purchasedType", "purchasedCommands", "purchasedItems", "purchasedRooms"])
                    // An empty list is not stored, so it reads back as none.
                    kept[list] = story?[list] is JsonArray { Count: > 0 } items ? items.DeepClone() : null;
                kept["at"] = $"{story?["story"]?["storyID"]} {story?["story"]?["savedBlock"]} {story?["story"]?["savedCommand"]}";
                stories.Add(kept);
            }
            users[id] = new JsonObject { ["coins"] = record?["coins"]?.DeepClone(), ["stories"] = stories };
        }
        return users.ToJsonString();
    }

    static IEnumerable<(string Key, JsonNode? Value)> Children(JsonNode? node) => node switch
    {
        JsonObject branch => branch.Select(c => (c.Key, c.Value)),
        JsonArray array => array.Select((v, i) => (i.ToString(System.Globalization.CultureInfo.InvariantCulture), v)),
        _ => [],
    };

    static int Purchases(List<JsonNode?> states)
    {
        var count = 0;
        for (var i = 1; i < states.Count; i++)
        {
            var (was, now) = (Coins(states[i - 1]), Coins(states[i]));
            if (now < was) count++;
        }
        return count;
    }

    static long Coins(JsonNode? root) => Children(root?["users"]).Sum(u => u.Value?["coins"]?.GetValue<long>() ?? 0);

    /// <summary>Tells every write under the users' records, and the end of each frame that had one, before passing them on.</summary>
    sealed class WriteWitness(IRealtimeDatabase inner, TextWriter output) : IRealtimeDatabase
    {
        bool _wrote;

        public Task<DataSnapshot> GetAsync(string path) => inner.GetAsync(path);

        public Task SetRawJsonAsync(string path, string json)
        {
            Tell(path, JsonNode.Parse(json)?.ToJsonString() ?? "null");
            return inner.SetRawJsonAsync(path, json);
        }

        public Task SetValueAsync(string path, object? value)
        {
            Tell(path, value switch
            {
                null => "null",
                string text => JsonValue.Create(text).ToJsonString(),
                bool flag => flag ? "true" : "false",
                ServerTimestamp => "0",
                _ => Convert.ToString(value, System.Globalization.CultureInfo.InvariantCulture)!,
            });
            return inner.SetValueAsync(path, value);
        }

        public IDisposable Listen(string path, Action<DataSnapshot> changed, Action<DatabaseError>? failed = null) => inner.Listen(path, changed, failed);

        public void GoOnline() => inner.GoOnline();

        public void GoOffline() => inner.GoOffline();

        public void SetPersistenceEnabled(bool enabled) => inner.SetPersistenceEnabled(enabled);

        public void EndFrame()
        {
            if (_wrote)
            {
                output.WriteLine("end");
                output.Flush();
            }
            _wrote = false;
            inner.EndFrame();
        }

        public Task FlushAsync()
        {
            EndFrame();
            return inner.FlushAsync();
        }

        public ValueTask DisposeAsync() => inner.DisposeAsync();

        // Told before the write is made, so that whatever a kill leaves on disk was told first.
        void Tell(string path, string json)
        {
            if (!path.StartsWith("users/", StringComparison.Ordinal)) return;
            lock (output)
            {
                output.WriteLine($"write {path}\t{json}");
                output.Flush();
                _wrote = true;
            }
        }
    }
}
