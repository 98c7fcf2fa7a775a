using System.Diagnostics;
using System.Text;
using Quorlin.Services.Database;

namespace Quorlin.Playtest;

public static partial class Bench
{
    // Records from a few stories to twenty stories of twenty thousand forks, the size a long-lived player could reach.
    static readonly (string Name, string Key, int Stories, int Forks)[] s_records =
    [
        ("10 KB", "10kb", 4, 120),
        ("100 KB", "100kb", 4, 1_250),
        ("1 MB", "1mb", 20, 2_500),
        ("8 MB", "8mb", 20, 20_000),
    ];

    /// <summary>The saves of a line and of a whole record, on the main thread and until they are on disk, for records of growing size.</summary>
    static void MeasureSaves(string? content, List<Row> rows)
    {
        foreach (var (name, key, stories, forks) in s_records)
        {
            using var game = new GameDriver(content, size: (Width, Height));
            var record = GrownRecord(stories, forks);
            game.StoreRecord(record);
            game.Start();
            if (!game.Until(() => Player.Existing is { HasProfile: true } && game.Look().Control("Play") is not null, TimeSpan.FromSeconds(120)))
                throw new InvalidOperationException($"The menu did not open with a record of {name}: " + game.Look());
            game.Frames(30);
            var database = (SqliteRealtimeDatabase)game.Services.Database;
            var story = Player.PlayerData.purchasedItems[1].story;
            var rounds = key == "8mb" ? 8 : 40;

            var line = Saves(database, rounds, () =>
            {
                story.savedCommand++;
                DBProcessor.SetPlayerData(story);
            });
            var whole = Saves(database, rounds, () =>
            {
                Player.Instance.SetCoinsSilent(Player.Instance.Coins + 1);
                DBProcessor.SetPlayerData();
            });
            var size = $"{Encoding.UTF8.GetByteCount(record) / 1024.0:0} KB";
            rows.Add(new($"Line's save, record of {size}: main thread", $"line_save_{key}_ms", line.Main, "ms", "0.3"));
            rows.Add(new($"Line's save, record of {size}: then on disk", $"line_save_{key}_disk_ms", line.Writer, "ms", ""));
            rows.Add(new($"Line's save, record of {size}: bytes written", $"line_save_{key}_bytes", line.Bytes, "B", ""));
            rows.Add(new($"Whole-record save, {size}: main thread", $"whole_save_{key}_ms", whole.Main, "ms", key == "100kb" ? "1" : ""));
            rows.Add(new($"Whole-record save, {size}: then on disk", $"whole_save_{key}_disk_ms", whole.Writer, "ms", ""));
            rows.Add(new($"Whole-record save, {size}: bytes written", $"whole_save_{key}_bytes", whole.Bytes, "B", ""));
            game.Quit();
        }
    }

    // The median over rounds after a few to warm up: the main thread's time to save and hand the frame over; the time
    // from then until the frame is on disk, read into the tree on a worker and written by the writer thread, with the
    // file synced; and the bytes of paths and values the writer put in the file.
    static (double Main, double Writer, double Bytes) Saves(SqliteRealtimeDatabase database, int rounds, Action save)
    {
        var main = new List<double>();
        var writer = new List<double>();
        var bytes = new List<double>();
        for (var i = 0; i < rounds + 3; i++)
        {
            var before = database.BytesWritten;
            var started = Stopwatch.GetTimestamp();
            save();
            database.EndFrame();
            var handed = Stopwatch.GetTimestamp();
            Task.Run(database.FlushAsync).GetAwaiter().GetResult();
            var saved = Stopwatch.GetTimestamp();
            if (i < 3) continue;
            main.Add(Stopwatch.GetElapsedTime(started, handed).TotalMilliseconds);
            writer.Add(Stopwatch.GetElapsedTime(handed, saved).TotalMilliseconds);
            bytes.Add(database.BytesWritten - before);
        }
        return (Median(main), Median(writer), Median(bytes));
    }

    static double Median(List<double> values)
    {
        values.Sort();
        return values[values.Count / 2];
    }

    // A returning player's record with its stories' forks and bought options grown to the given counts.
    static string GrownRecord(int stories, int forks)
    {
        var json = new StringBuilder("""{"coins":500,"energy":5,"nextFreeCoins":"2099-01-01T00:00:00","notifications":[{"name":"SingInNotif","value":true}],"lastPatchCheck":"1.0.0","purchasedItems":[""");
        for (var s = 0; s < stories; s++)
        {
            if (s > 0) json.Append(',');
            json.Append("""{"characterName":"Wren","storyProgress":2,"purchasedCommands":[""");
            json.AppendJoin(',', Enumerable.Range(1_000_000, forks));
            json.Append("""],"Forks":[{"forks":[""");
            json.AppendJoin(',', Enumerable.Range(0, forks).Select(f => $"\"Fork{f}\""));
            json.Append($$$"""]}],"story":{"storyID":{{{s}}},"savedBlock":"Morning","savedCommand":12,"viewID":"NPC","BackgroundID":"Harbour","musicID":"Harbour"}}""");
        }
        return json.Append("]}").ToString();
    }
}
