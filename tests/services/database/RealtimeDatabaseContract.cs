/*
 * Holds xUnit tests written against IRealtimeDatabase, so each derived class runs them on its own
 * store. The derived class supplies OpenStore and BreakNextSave, and overrides Heard if its
 * listeners need time to learn their first value. Writes go through a client from Open, and reads
 * of that client show them at once; a second Open on the same store shows what was really saved.
 * Listener reports travel through a queue that stands in for the game's main thread and run when a
 * test calls RunMainThread, so a test decides when they are heard. EndFrame closes a group of
 * writes, and FlushAsync is awaited where the test needs them saved.
 */
using System.Collections.Concurrent;
using System.Text.Json.Nodes;
using Quorlin.Engine;
using Quorlin.Services.Database;

namespace Quorlin.Services.Tests.Database;

/// <summary>The rules every realtime database keeps; a database proves itself by deriving from this.</summary>
public abstract class RealtimeDatabaseContract
{
    /// <summary>
    /// Concurrent because work may be posted from other threads, as when a test writes from
    /// Task.Run.
    /// </summary>
    readonly ConcurrentQueue<Action> _mainThread = new();
    /// <summary>
    /// True while RunMainThread drains the queue, which is how Listen tells a posted report from
    /// one made directly by the database.
    /// </summary>
    bool _onMainThread;

    /// <summary>
    /// Time moves when a test advances it, so timestamps can be compared exactly.
    /// </summary>
    protected ManualClock Clock { get; } = new(new DateTimeOffset(2026, 3, 1, 12, 0, 0, TimeSpan.Zero));

    /// <summary>Opens this test's own store; a second call while the first is open is another client of the same store.</summary>
    protected abstract IRealtimeDatabase OpenStore(TimeProvider clock, Action<Action> post);

    /// <summary>Makes the database's next save fail after part of it is written.</summary>
    protected abstract void BreakNextSave(IRealtimeDatabase db);

    /// <summary>
    /// Clients opened by one test share its clock and its queue, so a single RunMainThread delivers
    /// the reports of them all.
    /// </summary>
    protected IRealtimeDatabase Open() => OpenStore(Clock, Post);

    /// <summary>Queues work for the main thread, as the game's post does.</summary>
    protected void Post(Action work) => _mainThread.Enqueue(work);

    /// <summary>Runs what was posted, as the game's frame does.</summary>
    protected void RunMainThread()
    {
        // Work that posts more work is drained in the same call, because the loop goes on until
        // the queue is empty.
        _onMainThread = true;
        try
        {
            while (_mainThread.TryDequeue(out var work)) work();
        }
        finally
        {
            // Reset even when a report's assertion throws, or later reports made off the queue
            // would pass the check in Listen.
            _onMainThread = false;
        }
    }

    /// <summary>Waits until the listeners attached so far know their node, for a database that has to ask a server first.</summary>
    protected virtual Task Heard(IRealtimeDatabase db) => Task.CompletedTask;

    /// <summary>
    /// Records each report as raw JSON in the caller's list. A missing node becomes the bare word
    /// none, which can't be mistaken for a stored string, since that would carry JSON quotes.
    /// </summary>
    protected IDisposable Listen(IRealtimeDatabase db, string path, List<string> heard) =>
        db.Listen(path, snapshot =>
        {
            Assert.True(_onMainThread, $"{path} was reported outside the main thread");
            heard.Add(snapshot.GetRawJsonValue() ?? "none");
        });

    protected static async Task<string?> Read(IRealtimeDatabase db, string path) => (await db.GetAsync(path)).GetRawJsonValue();

    /// <summary>
    /// Compares structure, not text: spacing and property order don't matter, array order does. A
    /// null expectation is met by a missing node alone.
    /// </summary>
    protected static void AssertJson(string? expected, string? actual)
    {
        var same = expected is null ? actual is null : actual is not null && JsonNode.DeepEquals(JsonNode.Parse(expected), JsonNode.Parse(actual));
        Assert.True(same, $"expected {expected ?? "nothing"}\n  actual {actual ?? "nothing"}");
    }

    [Fact]
    public async Task Nulls_and_empty_containers_are_not_stored()
    {
        await using var db = Open();
        // Emptiness works upwards: in "off" both elements vanish, leaving an array with no
        // children, so "off" goes too. "deep" goes the same way through "a".
        _ = db.SetRawJsonAsync("users/u", """
            {"coins": 5, "name": "Аня", "gone": null, "box": {}, "list": [], "deep": {"a": {"b": null}},
             "flags": {"on": true, "ratio": 0.5, "off": [null, {}]}}
            """);

        AssertJson("""{"coins": 5, "name": "Аня", "flags": {"on": true, "ratio": 0.5}}""", await Read(db, "users/u"));
        Assert.False((await db.GetAsync("users/u/deep")).Exists);
        Assert.Equal(5, (long)(await db.GetAsync("users/u/coins")).Value!);

        // Two ways to delete are covered: a null value, and raw JSON that holds nothing.
        _ = db.SetValueAsync("users/u/name", null);
        _ = db.SetRawJsonAsync("users/u/flags", "{}");
        AssertJson("""{"coins": 5}""", await Read(db, "users/u"));

        // Deleting the last child takes its parents with it.
        _ = db.SetValueAsync("users/u/coins", null);
        Assert.False((await db.GetAsync("users")).Exists);
    }

    /// <summary>
    /// Each row is what is written, then how it reads back. Keys 0 and 2 fill two of three
    /// positions, so they read as an array with a null in the gap; keys 1 and 4 fill two of five,
    /// so they stay an object.
    /// </summary>
    [Theory]
    [InlineData("""[1, 2, 3]""", """[1, 2, 3]""")]
    [InlineData("""{"0": "a", "1": "b"}""", """["a", "b"]""")]
    [InlineData("""{"0": "a", "2": "c"}""", """["a", null, "c"]""")]
    [InlineData("""[[1, 2], [{"x": 3}]]""", """[[1, 2], [{"x": 3}]]""")]
    [InlineData("""[null, "b", null, null, "e"]""", """{"1": "b", "4": "e"}""")]   // too few positions filled
    [InlineData("""{"5": "x"}""", """{"5": "x"}""")]
    [InlineData("""{"0": 1, "name": 2}""", """{"0": 1, "name": 2}""")]
    [InlineData("""{"00": 1, "1": 2}""", """{"00": 1, "1": 2}""")]                  // "00" is a name, not a position
    public async Task Integer_keys_read_back_as_an_array_when_most_positions_are_filled(string written, string read)
    {
        await using var db = Open();
        _ = db.SetRawJsonAsync("users/u/list", written);

        AssertJson(read, await Read(db, "users/u/list"));
        // The raw JSON and the parsed Value must agree on the shape.
        AssertJson(read, (await db.GetAsync("users/u/list")).Value!.ToJsonString());
    }

    [Fact]
    public async Task Keys_that_differ_only_in_case_are_different_nodes()
    {
        await using var db = Open();
        _ = db.SetRawJsonAsync("users/u", """{"forks": 1, "Forks": 2}""");
        _ = db.SetValueAsync("users/u/FORKS", 3);
        // Deleting one spelling must leave the other two alone.
        _ = db.SetValueAsync("users/u/Forks", null);

        AssertJson("""{"forks": 1, "FORKS": 3}""", await Read(db, "users/u"));
    }

    [Fact]
    public async Task A_listener_hears_the_current_value_once_then_each_change_and_only_on_the_main_thread()
    {
        await using var db = Open();
        _ = db.SetValueAsync("users/u/coins", 3);
        List<string> coins = [], gems = [], dropped = [];
        using var coinsListener = Listen(db, "users/u/coins", coins);
        using var gemsListener = Listen(db, "users/u/gems", gems);
        // Disposed before the queue runs, so even a first report already posted must not reach the
        // list.
        Listen(db, "users/u/coins", dropped).Dispose();
        await Heard(db);
        Assert.Empty(coins);

        RunMainThread();
        Assert.Equal(["3"], coins);
        Assert.Equal(["none"], gems);

        _ = db.SetValueAsync("users/u/coins", 4);
        // Writing the same value again is no change, so 4 is heard once.
        _ = db.SetValueAsync("users/u/coins", 4);
        _ = db.SetValueAsync("users/u/energy", 1);
        // A write from a pool thread must still be reported through the queue, or the check in
        // Listen fails.
        await Task.Run(() => { _ = db.SetValueAsync("users/u/coins", 5); });
        _ = db.SetValueAsync("users/u/gems", 2);
        // The reports are not merged: gems goes to 2 and back to nothing before the queue runs,
        // and both steps are heard.
        _ = db.SetValueAsync("users/u/gems", null);
        Assert.Equal(["3"], coins);

        RunMainThread();
        Assert.Equal(["3", "4", "5"], coins);
        Assert.Equal(["none", "2", "none"], gems);

        coinsListener.Dispose();
        _ = db.SetValueAsync("users/u/coins", 6);
        RunMainThread();
        Assert.Equal(["3", "4", "5"], coins);
        Assert.Empty(dropped);
    }

    [Fact]
    public async Task A_write_above_or_below_a_listened_node_is_heard_there()
    {
        await using var db = Open();
        List<string> record = [], coins = [], other = [];
        using var a = Listen(db, "users/u", record);
        using var b = Listen(db, "users/u/coins", coins);
        using var c = Listen(db, "users/v", other);
        await Heard(db);

        _ = db.SetRawJsonAsync("users/u", """{"coins": 1, "energy": 2}""");
        // The listener on the record hears its whole new value, not just the child that changed.
        _ = db.SetValueAsync("users/u/coins", 2);
        // A whole-record save that leaves the coins as they were says nothing to the coins.
        _ = db.SetRawJsonAsync("users/u", """{"coins": 2, "energy": 3}""");
        RunMainThread();

        // Parsing and printing again evens out spacing but keeps property order, so coins must
        // come before energy here. The word none is not JSON and skips the parse.
        Assert.Equal(["none", """{"coins":1,"energy":2}""", """{"coins":2,"energy":2}""", """{"coins":2,"energy":3}"""],
            record.Select(r => r == "none" ? r : JsonNode.Parse(r)!.ToJsonString()).ToList());
        Assert.Equal(["none", "1", "2"], coins);
        Assert.Equal(["none"], other);
    }

    [Fact]
    public async Task The_server_timestamp_becomes_the_database_time_in_milliseconds()
    {
        await using var db = Open();
        _ = db.SetValueAsync("users/u/timeStamp", ServerValue.Timestamp);
        var first = (long)(await db.GetAsync("users/u/timeStamp")).Value!;
        Clock.Advance(TimeSpan.FromSeconds(90));
        _ = db.SetValueAsync("users/u/timeStamp", ServerValue.Timestamp);

        // The first stamp must keep the time of its write: the clock is now 90 seconds on, so
        // taking those off gives it back.
        Assert.Equal(Clock.GetUtcNow().AddSeconds(-90).ToUnixTimeMilliseconds(), first);
        Assert.Equal(first + 90_000, (long)(await db.GetAsync("users/u/timeStamp")).Value!);
        Assert.Equal(0, (long)(await db.GetAsync(InfoPaths.ServerTimeOffset)).Value!);
    }

    [Fact]
    public async Task A_frame_that_fails_halfway_leaves_nothing_of_itself_saved()
    {
        await using var db = Open();
        _ = db.SetRawJsonAsync("users/u", """{"coins": 10, "items": {"sword": 1}}""");
        // Saves the starting record first, so that the broken save is the one for the next frame.
        await db.FlushAsync();

        BreakNextSave(db);
        var pay = db.SetValueAsync("users/u/coins", 4);
        var receive = db.SetValueAsync("users/u/items/shield", 1);
        // A write outside the user's record shows whether a half-done save leaks into another part
        // of the tree.
        var note = db.SetValueAsync("shop/last", "shield");
        db.EndFrame();

        foreach (var write in new[] { pay, receive, note }) await Assert.ThrowsAsync<DatabaseException>(() => write);
        // The failed writes stay visible to the client that made them, though another client sees
        // the old record.
        AssertJson("""{"coins": 4, "items": {"sword": 1, "shield": 1}}""", await Read(db, "users/u"));
        await using (var other = Open())
        {
            AssertJson("""{"coins": 10, "items": {"sword": 1}}""", await Read(other, "users/u"));
            Assert.False((await other.GetAsync("shop")).Exists);
        }

        // The next frame that saves brings the failed one with it.
        _ = db.SetValueAsync("users/u/energy", 5);
        await db.FlushAsync();
        await using (var other = Open())
        {
            AssertJson("""{"coins": 4, "energy": 5, "items": {"sword": 1, "shield": 1}}""", await Read(other, "users/u"));
            AssertJson("\"shield\"", await Read(other, "shop/last"));
        }
    }

    [Fact]
    public async Task Offline_writes_wait_in_order_and_are_saved_once_online_or_flushed()
    {
        await using var db = Open();
        List<string> connected = [];
        using var listener = Listen(db, InfoPaths.Connected, connected);
        RunMainThread();

        db.GoOffline();
        var first = db.SetValueAsync("users/u/coins", 1);
        db.EndFrame();
        var second = db.SetRawJsonAsync("users/u", """{"coins": 2, "gems": 7}""");
        db.EndFrame();
        // Order decides the result: the second write adds gems and this one removes it. Swapped,
        // gems would come back as 7.
        var third = db.SetValueAsync("users/u/gems", null);
        db.EndFrame();
        RunMainThread();

        Assert.Equal(["true", "false"], connected);
        Assert.False((bool)(await db.GetAsync(InfoPaths.Connected)).Value!);
        AssertJson("""{"coins": 2}""", await Read(db, "users/u"));
        // The write is visible locally, but its task stays open until it is saved.
        Assert.False(first.IsCompleted);
        await using (var other = Open()) Assert.False((await other.GetAsync("users")).Exists);

        db.GoOnline();
        await Task.WhenAll(first, second, third);
        RunMainThread();
        Assert.Equal(["true", "false", "true"], connected);
        await using (var other = Open()) AssertJson("""{"coins": 2}""", await Read(other, "users/u"));

        // Quitting while offline still saves.
        db.GoOffline();
        _ = db.SetValueAsync("users/u/coins", 3);
        await db.FlushAsync();
        await using (var other = Open()) AssertJson("3", await Read(other, "users/u/coins"));
    }

    [Fact]
    public async Task A_reopened_database_finds_everything_saved()
    {
        const string Expected = """
            {
              "users": {"u": {"coins": 38, "name": "Илья", "ratio": 0.25, "nextFreeSpin": "03/01/2026 12:00:00",
                              "purchasedItems": [{"story": {"storyID": "a"}}, {"story": {"storyID": "b"}}, {"story": {"storyID": "c", "line": 7}}]}},
              "settings": {"music": 0.5},
              "a": 5
            }
            """;
        await using (var db = Open())
        {
            _ = db.SetValueAsync("users/u/timeStamp", ServerValue.Timestamp);
            // Later frames change the kind of node: this string gives way to an object when
            // settings/music is written, and the deep branch under "a" gives way to a number.
            _ = db.SetValueAsync("settings", "plain");
            _ = db.SetValueAsync("volume", "loud");
            _ = db.SetValueAsync("a/b/c/d/e", true);
            db.EndFrame();
            _ = db.SetValueAsync("volume/music", 1);
            db.EndFrame();
            // Removing the only child empties volume, so it must be missing after reopening,
            // without the earlier "loud" returning.
            _ = db.SetValueAsync("volume/music", null);
            // A whole-record save drops what the record does not hold, such as the timestamp.
            _ = db.SetRawJsonAsync("users/u", """
                {"coins": 38, "name": "Илья", "ratio": 0.25, "nextFreeSpin": "03/01/2026 12:00:00",
                 "purchasedItems": [{"story": {"storyID": "a"}}, {"story": {"storyID": "b"}}, {"story": {"storyID": "x"}}]}
                """);
            db.EndFrame();
            // The 2 addresses the third array element, replacing its story and leaving its
            // neighbours as they were.
            _ = db.SetRawJsonAsync("users/u/purchasedItems/2/story", """{"storyID": "c", "line": 7}""");
            _ = db.SetValueAsync("settings/music", 0.5);
            _ = db.SetValueAsync("a", 5);
            await db.FlushAsync();
            // Checked before closing as well, so a wrong merge in memory can be told from a loss
            // in saving.
            AssertJson(Expected, await Read(db, ""));
        }

        await using var reopened = Open();
        AssertJson(Expected, await Read(reopened, ""));
    }

    /// <summary>
    /// A null json means the path itself is at fault and a plain value is written; otherwise the
    /// path is good and the JSON has a bad key or is cut short.
    /// </summary>
    [Theory]
    [InlineData("users//coins", null)]
    [InlineData("users/", null)]
    [InlineData("/users", null)]
    [InlineData("users/a.b", null)]
    [InlineData("users/a#b", null)]
    [InlineData("users/$id", null)]
    [InlineData("users/a[0]", null)]
    [InlineData("users/a]", null)]
    [InlineData("users/a\u0007b", null)]
    [InlineData(".info/connected", null)]
    [InlineData("users/u", """{"fine": {"a.b": 1}}""")]
    [InlineData("users/u", """{"a/b": 1}""")]
    [InlineData("users/u", """{"coins": 1""")]
    public async Task A_bad_write_is_refused_naming_its_path(string path, string? json)
    {
        await using var db = Open();

        // The refusal must be thrown by the call itself, not through the returned task, since
        // callers often discard that task.
        var refused = Assert.Throws<ArgumentException>(() => { _ = json is null ? db.SetValueAsync(path, 1) : db.SetRawJsonAsync(path, json); });

        // The message quotes the path that was written, even when the bad key lies deeper in the
        // JSON, and shows a control character escaped.
        Assert.Contains($"\"{path.Replace("\u0007", "\\u0007")}\"", refused.Message);
        Assert.False((await db.GetAsync("users")).Exists);
    }
}
