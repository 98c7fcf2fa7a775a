/*
 * Checks the events file that JsonLinesAnalytics writes: one JSON object to a line, timed by the
 * clock it is given, and replaced once it reaches its size limit. Each test logs into its own
 * temporary folder and reads the files back.
 */
using System.Text.Json;
using Quorlin.Engine;
using Quorlin.Services.Analytics;

namespace Quorlin.Services.Tests;

public sealed class AnalyticsTests
{
    [Fact]
    public void Each_event_is_one_line_of_json_stamped_by_the_host_clock()
    {
        using var folder = new TempFolder();
        var clock = new ManualClock(new DateTimeOffset(2026, 3, 1, 12, 0, 0, TimeSpan.Zero));
        var analytics = new JsonLinesAnalytics(folder.Path, clock);

        // The quotes and the line break must be escaped; a raw line break would spread the event
        // over two lines and spoil the count below.
        analytics.LogEvent("purchase", new("userID", "Ilya \"the oarsman\"\nof the harbour"), new("purchase", "coins_10"));
        clock.Advance(TimeSpan.FromMinutes(90));
        // The name "count" is given twice: the later value, 4, wins and stands in the first one's
        // place.
        analytics.LogEvent("spin", new("count", 3), new("share", 0.5), new("count", 4));

        var lines = File.ReadAllLines(folder.File(JsonLinesAnalytics.FileName)).Select(l => JsonDocument.Parse(l).RootElement).ToList();
        Assert.Equal(2, lines.Count);
        Assert.Equal(
            ["2026-03-01T12:00:00+00:00 purchase", "2026-03-01T13:30:00+00:00 spin"],
            lines.Select(l => $"{l.GetProperty("time").GetString()} {l.GetProperty("name").GetString()}"));
        Assert.Equal("Ilya \"the oarsman\"\nof the harbour", lines[0].GetProperty("parameters").GetProperty("userID").GetString());
        Assert.Equal("""{"count":4,"share":0.5}""", lines[1].GetProperty("parameters").GetRawText());
    }

    [Fact]
    public void The_events_file_is_set_aside_once_full_so_that_two_files_at_most_are_kept()
    {
        using var folder = new TempFolder();
        var analytics = new JsonLinesAnalytics(folder.Path, new ManualClock(new DateTimeOffset(2026, 3, 1, 12, 0, 0, TimeSpan.Zero))) { MaxBytes = 1000 };

        // Each line takes more than 50 bytes, so 150 events come to over 7500 and the 1000-byte
        // file must be set aside several times, each time replacing the older one.
        for (var run = 0; run < 150; run++) analytics.LogEvent("start", new AnalyticsParameter("run", (long)run));

        var files = Directory.GetFiles(folder.Path).Select(Path.GetFileName).Order().ToList();
        Assert.Equal([JsonLinesAnalytics.OlderFileName, JsonLinesAnalytics.FileName], files);
        Assert.All(Directory.GetFiles(folder.Path), f => Assert.InRange(new FileInfo(f).Length, 1L, 1000L));
        // The newest event, run 149, must be at the end of the current file and not in the one set
        // aside.
        var last = File.ReadAllLines(folder.File(JsonLinesAnalytics.FileName))[^1];
        Assert.Equal(149, JsonDocument.Parse(last).RootElement.GetProperty("parameters").GetProperty("run").GetInt32());
    }
}
