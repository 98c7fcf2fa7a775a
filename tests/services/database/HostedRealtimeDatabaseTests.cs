using Quorlin.Engine;
using Quorlin.Services.Database;

namespace Quorlin.Services.Tests.Database;

public sealed class HostedRealtimeDatabaseTests : RealtimeDatabaseContract, IAsyncLifetime
{
    const string Token = "s3cr3t/+token";
    static readonly TimeSpan Patience = TimeSpan.FromSeconds(20);

    readonly ScriptedDatabaseServer _server;
    readonly MemoryLogSink _log = new();

    public HostedRealtimeDatabaseTests() => _server = new ScriptedDatabaseServer(Clock);

    protected override IRealtimeDatabase OpenStore(TimeProvider clock, Action<Action> post) =>
        new HostedRealtimeDatabase(_server.Url, Token, clock, post, _log);

    protected override void BreakNextSave(IRealtimeDatabase db) => _server.FailWrites(400);

    protected override Task Heard(IRealtimeDatabase db) => ((HostedRealtimeDatabase)db).Heard().WaitAsync(Patience);

    public Task InitializeAsync() => Task.CompletedTask;

    public async Task DisposeAsync() => await _server.DisposeAsync();

    [Theory]
    [InlineData("https://quorlin-records.example.org", true)]
    [InlineData("http://127.0.0.1:9000", true)]
    [InlineData("http://localhost:9000/", true)]
    [InlineData("http://[::1]:9000", true)]
    [InlineData("http://quorlin-records.example.org", false)]
    [InlineData("http://192.168.1.20:9000", false)]
    [InlineData("ftp://127.0.0.1", false)]
    [InlineData("https://quorlin-records.example.org/?auth=abc", false)]
    public async Task Only_this_machine_may_be_reached_over_plain_http(string url, bool taken)
    {
        if (!taken)
        {
            var refused = Assert.Throws<ArgumentException>(() => new HostedRealtimeDatabase(new Uri(url), Token, Clock, _ => { }));
            Assert.DoesNotContain("abc", refused.Message);
            return;
        }
        await using var db = new HostedRealtimeDatabase(new Uri(url), Token, Clock, _ => { });
    }

    [Fact]
    public async Task The_token_goes_with_every_request_and_never_into_a_log_or_a_message()
    {
        await using var db = Open();
        _server.RedirectNextStream = true;
        List<string> coins = [];
        using var listener = Listen(db, "users/u/coins", coins);
        await Heard(db);
        await Flushed(db, db.SetValueAsync("users/u/coins", 3));

        // A busy server is asked again; a refusal, which here repeats the address asked, is final.
        _server.FailWrites(503, 401);
        var refused = db.SetValueAsync("users/u/coins", 4);
        db.EndFrame();
        var error = await Assert.ThrowsAsync<DatabaseException>(() => refused.WaitAsync(Patience));

        Assert.Contains("users/u/coins.json", error.Message);
        Assert.Contains("401", error.Message);
        var escaped = Uri.EscapeDataString(Token);
        foreach (var said in _log.Lines.Select(l => l.Message).Append(error.Message))
        {
            Assert.DoesNotContain(Token, said);
            Assert.DoesNotContain(escaped, said);
        }
        Assert.Contains(_log.Lines, l => l.Level == LogLevel.Error);
        Assert.All(_server.Requests, r => Assert.EndsWith("?auth=" + escaped, r));
        Assert.Equal(2, _server.Requests.Count(r => r.StartsWith("GET /users/u.json", StringComparison.Ordinal)));
    }

    [Fact]
    public async Task Ten_lines_and_a_purchase_made_while_the_server_is_down_all_land_once_it_is_back()
    {
        await using var db = Open();
        _ = db.SetRawJsonAsync("users/u", """{"coins": 38, "story": {"line": 0}}""");
        await db.FlushAsync();
        var connected = Watch(db, InfoPaths.Connected);

        _server.Down = true;
        var writes = new List<Task>();
        for (var line = 1; line <= 10; line++)
        {
            writes.Add(db.SetValueAsync("users/u/story/line", line));
            db.EndFrame();
        }
        writes.Add(db.SetValueAsync("users/u/coins", 33));
        writes.Add(db.SetValueAsync("users/u/items/lantern", 1));
        db.EndFrame();
        await connected.Until("false");
        AssertJson("""{"coins": 33, "story": {"line": 10}, "items": {"lantern": 1}}""", await Read(db, "users/u"));
        Assert.DoesNotContain(writes, w => w.IsCompleted);

        // Back, but busy at first.
        _server.FailWrites(500, 503);
        _server.Down = false;
        await Task.WhenAll(writes).WaitAsync(Patience);

        await connected.Until("true");
        AssertJson("""{"coins": 33, "story": {"line": 10}, "items": {"lantern": 1}}""", _server.Stored("users/u"));
        // The purchase went once, as one request, after every line.
        var sent = _server.Requests.Where(r => !r.StartsWith("GET", StringComparison.Ordinal)).ToList();
        Assert.StartsWith("PATCH /users/u.json", sent[^1]);
        Assert.Single(sent, r => r.StartsWith("PATCH", StringComparison.Ordinal));
    }

    [Fact]
    public async Task Quitting_waits_five_seconds_for_unsent_writes_then_says_they_are_lost()
    {
        var waits = new ManualClock(Clock.GetUtcNow());
        var db = new HostedRealtimeDatabase(_server.Url, Token, Clock, _ => { }, _log, waits);
        _server.Down = true;
        _ = db.SetValueAsync("users/u/coins", 7);
        db.EndFrame();

        var closing = db.DisposeAsync().AsTask();
        waits.Advance(TimeSpan.FromSeconds(4));
        Assert.False(closing.IsCompleted);
        waits.Advance(TimeSpan.FromSeconds(1));
        await closing.WaitAsync(Patience);

        Assert.Contains(_log.Lines, l => l.Level == LogLevel.Error && l.Message.Contains("1 writes had not reached", StringComparison.Ordinal));
        Assert.Null(_server.Stored("users/u"));
    }

    [Fact]
    public async Task A_slow_server_never_stalls_a_frame_and_an_old_echo_never_undoes_a_newer_write()
    {
        await using var db = Open();
        List<string> coins = [];
        using var listener = Listen(db, "users/u/coins", coins);
        var probe = Watch(db, "users/u/probe");
        await Heard(db);

        _server.HoldAnswers();
        var first = db.SetValueAsync("users/u/coins", 1);
        db.EndFrame();
        var second = db.SetValueAsync("users/u/coins", 2);
        db.EndFrame();
        var lines = new List<Task>();
        for (var line = 0; line < 100; line++)
        {
            lines.Add(db.SetValueAsync("users/u/line", line));
            db.EndFrame();
        }
        // The server has applied the first write and told the stream; a mark told after it shows the echo is in.
        await Until(() => _server.Stored("users/u/coins") == "1");
        _server.Tell("put", """{"path": "/probe", "data": 1}""");
        await probe.Until("1");

        Assert.False(first.IsCompleted);
        Assert.DoesNotContain(lines, l => l.IsCompleted);
        RunMainThread();
        Assert.Equal(["none", "1", "2"], coins);

        _server.Answer();
        await Task.WhenAll([first, second, .. lines]).WaitAsync(Patience);
        await db.FlushAsync().WaitAsync(Patience);
        RunMainThread();
        Assert.Equal("2", coins[^1]);
        Assert.Equal("2", _server.Stored("users/u/coins"));
        Assert.Equal("99", _server.Stored("users/u/line"));
    }

    [Fact]
    public async Task A_frame_is_one_request_whose_paths_never_overlap()
    {
        await using var db = Open();
        _ = db.SetRawJsonAsync("users/u", """{"coins": 10, "items": {"sword": 1}}""");
        _ = db.SetValueAsync("users/u/coins", 4);
        _ = db.SetValueAsync("users/u/items/shield", 1);
        _ = db.SetValueAsync("shop/last", "shield");
        _ = db.SetValueAsync("shop/last", null);
        _ = db.SetValueAsync("shop/count", 1);
        _ = db.SetRawJsonAsync("users/u/story", """{"line": 3}""");
        _ = db.SetValueAsync("users/u/story/line", 4);
        await db.FlushAsync().WaitAsync(Patience);
        _ = db.SetValueAsync("shop", null);
        await db.FlushAsync().WaitAsync(Patience);

        Assert.Equal(["PATCH /.json", "DELETE /shop.json"], _server.Requests.Select(r => r.Split('?')[0]));
        AssertJson("""{"coins": 4, "items": {"sword": 1, "shield": 1}, "story": {"line": 4}}""", _server.Stored("users/u"));
        Assert.Null(_server.Stored("shop"));
    }

    [Fact]
    public async Task The_server_time_is_read_back_from_the_node_it_stamped()
    {
        var serverClock = new ManualClock(Clock.GetUtcNow().AddSeconds(7));
        await using var server = new ScriptedDatabaseServer(serverClock);
        await using var db = new HostedRealtimeDatabase(server.Url, null, Clock, _ => { });

        _ = db.SetValueAsync("users/u/timeStamp", ServerValue.Timestamp);
        await db.FlushAsync().WaitAsync(Patience);

        Assert.Equal(serverClock.GetUtcNow().ToUnixTimeMilliseconds(), (long)(await db.GetAsync("users/u/timeStamp")).Value!);
        Assert.Equal(7000, (long)(await db.GetAsync(InfoPaths.ServerTimeOffset)).Value!);
    }

    [Theory]
    [InlineData("cancel", "stopped the stream")]
    [InlineData("auth_revoked", "no longer takes the token")]
    public async Task A_stream_the_server_stops_tells_its_listeners_why(string kind, string said)
    {
        await using var db = Open();
        List<string> errors = [];
        using var listener = db.Listen("users/u/coins", _ => { }, e => errors.Add(e.Message));
        await Heard(db);

        _server.Tell("keep-alive", "null");
        _server.Tell(kind, "null");
        await Until(() =>
        {
            RunMainThread();
            return errors.Count > 0;
        });

        Assert.Contains(said, errors.Single());
        Assert.DoesNotContain(Token, errors.Single());
    }

    static async Task Flushed(IRealtimeDatabase db, Task write)
    {
        db.EndFrame();
        await write.WaitAsync(Patience);
    }

    static async Task Until(Func<bool> condition)
    {
        var limit = Task.Delay(Patience);
        while (!condition())
        {
            if (limit.IsCompleted) throw new TimeoutException("the condition did not come true");
            await Task.Yield();
            await Task.Delay(5);
        }
    }

    Watched Watch(IRealtimeDatabase db, string path)
    {
        var watched = new Watched(this);
        db.Listen(path, s => watched.Heard.Add(s.GetRawJsonValue() ?? "none"));
        return watched;
    }

    /// <summary>What a listener heard, and a way to wait for a value.</summary>
    sealed class Watched(HostedRealtimeDatabaseTests owner)
    {
        public List<string> Heard { get; } = [];

        public Task Until(string value) => HostedRealtimeDatabaseTests.Until(() =>
        {
            owner.RunMainThread();
            return Heard.Count > 0 && Heard[^1] == value;
        });
    }
}
