/*
 * Runs the shared RealtimeDatabaseContract against HostedRealtimeDatabase, and adds tests for what
 * only a remote store has: tokens, redirects, retries, outages and streamed events. A
 * ScriptedDatabaseServer takes real requests on this machine and is told how to misbehave, while
 * manual clocks decide when the client's pauses end. Writes are gathered until EndFrame or
 * FlushAsync, and listeners are heard once RunMainThread runs what was posted, so a test has to do
 * both itself. Waits on the real network are bounded by Patience.
 */
using Quorlin.Engine;
using Quorlin.Services.Database;
using Xunit.Abstractions;

namespace Quorlin.Services.Tests.Database;

public sealed class HostedRealtimeDatabaseTests : RealtimeDatabaseContract, IAsyncLifetime
{
    /// <summary>
    /// Holds "/" and "+", which change when escaped for an address, so a leak check has to look for
    /// both the raw and the escaped form.
    /// </summary>
    const string Token = "s3cr3t/+token";
    /// <summary>
    /// Measured in real time, unlike the manual clocks, so that a hang ends as a timeout.
    /// </summary>
    static readonly TimeSpan Patience = TimeSpan.FromSeconds(20);

    readonly ScriptedDatabaseServer _server;
    readonly MemoryLogSink _log = new();
    readonly ITestOutputHelper _output;

    public HostedRealtimeDatabaseTests(ITestOutputHelper output)
    {
        _output = output;
        _server = new ScriptedDatabaseServer(Clock);
    }

    protected override IRealtimeDatabase OpenStore(TimeProvider clock, Action<Action> post) =>
        new HostedRealtimeDatabase(_server.Url, Token, clock, post, _log);

    /// <summary>
    /// The status has to be one the client takes as final. A 500 or 503 would be sent again, as the
    /// tests below show, and the save would then succeed.
    /// </summary>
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
            // Matters for the row whose query holds "abc": the refusal must not repeat it.
            Assert.DoesNotContain("abc", refused.Message);
            return;
        }
        await using var db = new HostedRealtimeDatabase(new Uri(url), Token, Clock, _ => { });
    }

    [Fact]
    public async Task The_token_goes_with_every_request_and_never_into_a_log_or_a_message()
    {
        await using var db = Open();
        // Makes the client open its stream twice, once to be redirected and once at the target, so
        // the token check below covers a redirected request too. This is why two GETs are expected
        // at the end.
        _server.RedirectNextStream = true;
        List<string> coins = [];
        using var listener = Listen(db, "users/u/coins", coins);
        await Heard(db);
        await Flushed(db, db.SetValueAsync("users/u/coins", 3));

        // A busy server is asked again; a refusal, which here repeats the address asked, is final.
        _server.FailWrites(503, 401);
        var refused = db.SetValueAsync("users/u/coins", 4);
        // The write is sent when the frame ends; without this the wait below would only time out.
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
        // Stored before the outage, so that the later checks can tell changed values from the
        // starting ones.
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
        // The coins and the lantern share a frame because they are one purchase: neither may land
        // without the other.
        writes.Add(db.SetValueAsync("users/u/coins", 33));
        writes.Add(db.SetValueAsync("users/u/items/lantern", 1));
        db.EndFrame();
        await connected.Until("false");
        // Reads see the client's own unsent writes, so the coins are already 33 here while the
        // server is down.
        AssertJson("""{"coins": 33, "story": {"line": 10}, "items": {"lantern": 1}}""", await Read(db, "users/u"));
        // A write's task completes on the server's answer and not on the local change, so all
        // twelve are still open.
        Assert.DoesNotContain(writes, w => w.IsCompleted);

        // Back, but busy at first.
        _server.FailWrites(500, 503);
        // Brought back only after the failures are set up, so that the first writes to get through
        // meet the 500 and the 503.
        _server.Down = false;
        await Task.WhenAll(writes).WaitAsync(Patience);

        await connected.Until("true");
        AssertJson("""{"coins": 33, "story": {"line": 10}, "items": {"lantern": 1}}""", _server.Stored("users/u"));
        // What waited went as one request, after every line and with the purchase whole, sent again after the 500 and the 503.
        var sent = _server.Requests.Where(r => !r.StartsWith("GET", StringComparison.Ordinal)).ToList();
        Assert.StartsWith("PATCH /users/u.json", sent[^1]);
        // Retries repeat the same request line, so Distinct folds them into one; a second,
        // different PATCH would mean the backlog had been split.
        Assert.Single(sent.Where(r => r.StartsWith("PATCH", StringComparison.Ordinal)).Distinct());
    }

    [Fact]
    public async Task Quitting_waits_five_seconds_for_unsent_writes_then_says_they_are_lost()
    {
        // A separate clock for the client's waiting lets the test move the five seconds without
        // touching Clock.
        var waits = new ManualClock(Clock.GetUtcNow());
        var db = new HostedRealtimeDatabase(_server.Url, Token, Clock, _ => { }, _log, waits);
        _server.Down = true;
        _ = db.SetValueAsync("users/u/coins", 7);
        db.EndFrame();

        // Started but not awaited, as closing cannot end until the test moves the clock: still
        // open at 4 s, done at 5 s.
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
        // A second path under the same user, used as a marker. Events arrive in order on one
        // stream, so once the probe is heard, the late echo told before it has been handled.
        var probe = Watch(db, "users/u/probe");
        await Heard(db);

        // From here the server applies a write but holds back its answer, which keeps the first
        // write unconfirmed.
        _server.HoldAnswers();
        var first = db.SetValueAsync("users/u/coins", 1);
        db.EndFrame();
        // The server has applied the first write and waits to answer it; what comes next waits behind it.
        await Until(() => _server.Stored("users/u/coins") == "1");
        var second = db.SetValueAsync("users/u/coins", 2);
        db.EndFrame();
        var lines = new List<Task>();
        for (var line = 0; line < 100; line++)
        {
            // A hundred frames end while that one answer is outstanding. If EndFrame waited for
            // the server, the loop would hang here.
            lines.Add(db.SetValueAsync("users/u/line", line));
            db.EndFrame();
        }
        // An echo of the first write that comes late; a mark told after it shows it is in.
        _server.Tell("put", """{"path": "/coins", "data": 1}""");
        _server.Tell("put", """{"path": "/probe", "data": 1}""");
        await probe.Until("1");

        Assert.False(first.IsCompleted);
        Assert.DoesNotContain(lines, l => l.IsCompleted);
        RunMainThread();
        // "1" and "2" come from the local writes, before any answer. Had the late echo been
        // applied, a further "1" would follow the "2".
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

        // The first frame touches both "users" and "shop", whose nearest common parent is the
        // root, hence the PATCH there. Splitting at "?" drops the token from the comparison.
        Assert.Equal(["PATCH /.json", "DELETE /shop.json"], _server.Requests.Select(r => r.Split('?')[0]));
        AssertJson("""{"coins": 4, "items": {"sword": 1, "shield": 1}, "story": {"line": 4}}""", _server.Stored("users/u"));
        Assert.Null(_server.Stored("shop"));
    }

    [Fact]
    public async Task The_server_time_is_read_back_from_the_node_it_stamped()
    {
        // Set 7 s ahead of the client, so the offset expected below is 7 × 1000 ms. It is exact
        // because neither clock moves by itself.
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

        // A keep-alive is ordinary traffic; were it reported as an error, Single below would find
        // two.
        _server.Tell("keep-alive", "null");
        _server.Tell(kind, "null");
        // Errors are posted to the main thread, so the condition has to run that queue itself or
        // it would not come true.
        await Until(() =>
        {
            RunMainThread();
            return errors.Count > 0;
        });

        Assert.Contains(said, errors.Single());
        Assert.DoesNotContain(Token, errors.Single());
    }

    [Fact]
    public async Task A_write_the_rules_refuse_never_holds_back_the_writes_after_it_and_what_is_kept_stays_bounded()
    {
        // Only paths under "users" are accepted from here on, so the purchase is refused while the
        // coins in the same frame are allowed.
        _server.Allow("users");
        await using var db = Open();
        var refused = db.SetValueAsync("purchases/u/order-1", "coins_100");
        _ = db.SetValueAsync("users/u/coins", 150);
        db.EndFrame();
        var error = await Assert.ThrowsAsync<DatabaseException>(() => refused.WaitAsync(Patience));
        Assert.True(error.Refused);

        // A server whose rules refuse one node keeps taking the others; the refused pile up only so far.
        for (var line = 1; line <= 100; line++)
        {
            _ = db.SetValueAsync($"elsewhere/{line}", line);
            db.EndFrame();
            _ = db.SetValueAsync("users/u/line", line);
            db.EndFrame();
        }
        await db.FlushAsync().WaitAsync(Patience);

        Assert.Equal("100", _server.Stored("users/u/line"));
        // A hundred refused writes follow the first, but the number kept may not pass RefusedKept;
        // beyond it the log must speak of dropping.
        Assert.InRange(((HostedRealtimeDatabase)db).Unconfirmed, 1, HostedRealtimeDatabase.RefusedKept);
        Assert.Contains(_log.Lines, l => l.Level == LogLevel.Error && l.Message.Contains("kept", StringComparison.Ordinal));
        Assert.Contains(_log.Lines, l => l.Message.Contains("dropped", StringComparison.Ordinal));
        // The loop ends 200 frames and one came before it, which gives 201. The upper bound leaves
        // room for some 19 more requests, so refused writes cannot be sent again with each frame.
        Assert.InRange(_server.Requests.Count, 201, 220);
    }

    [Fact]
    public async Task Frames_that_waited_go_as_one_request_and_land_as_they_would_have_one_by_one()
    {
        await using var db = Open();
        _server.HoldAnswers();
        _ = db.SetValueAsync("volume", "loud");
        db.EndFrame();
        await Until(() => _server.Stored("volume") == "\"loud\"");
        // One by one, the child write replaces the text "loud" with an object, and deleting the
        // child then leaves nothing. Treating the two as cancelling out would wrongly keep "loud",
        // which the null check below catches.
        _ = db.SetValueAsync("volume/music", 1);
        db.EndFrame();
        _ = db.SetValueAsync("volume/music", null);
        db.EndFrame();
        for (var line = 1; line <= 20; line++)
        {
            _ = db.SetValueAsync("users/u/line", line);
            db.EndFrame();
        }
        var before = _server.Requests.Count;
        _server.Answer();
        await db.FlushAsync().WaitAsync(Patience);

        Assert.Null(_server.Stored("volume"));
        Assert.Equal("20", _server.Stored("users/u/line"));
        // Twenty-two frames waited behind the held answer, yet three requests at most may carry
        // them.
        Assert.InRange(_server.Requests.Count - before, 1, 3);
    }

    /// <summary>
    /// The rows lack data, lack a path, have the wrong JSON type, are not JSON, or name a key with
    /// a dot in it.
    /// </summary>
    [Theory]
    [InlineData("put", """{"path": "/"}""")]
    [InlineData("put", """{"data": 4}""")]
    [InlineData("put", """[1, 2]""")]
    [InlineData("put", "\"text\"")]
    [InlineData("patch", """{"path": "/", "data": 5}""")]
    [InlineData("put", "not json at all")]
    [InlineData("put", """{"path": "/bad.key", "data": 1}""")]
    public async Task A_malformed_event_is_logged_and_skipped_and_listening_goes_on(string kind, string data)
    {
        await using var db = Open();
        var coins = Watch(db, "users/u/coins");
        await Heard(db);

        _server.Tell(kind, data);
        // A good event on the same stream right after the bad one: hearing 9 proves that the bad
        // one was passed over.
        _server.Tell("put", """{"path": "/coins", "data": 9}""");
        await coins.Until("9");

        // Still one stream, so the client did not recover by reconnecting, which would also have
        // brought the value 9.
        Assert.Equal(1, _server.StreamsOpened);
        Assert.Single(_log.Lines, l => l.Level == LogLevel.Warning && l.Message.Contains("skipped", StringComparison.Ordinal));
    }

    [Fact]
    public async Task A_redirect_elsewhere_is_not_followed_and_the_address_is_shown_without_its_credentials()
    {
        // Port 0 lets the system pick a free port. The listener must be started, as a connection
        // attempt can only then show up as pending.
        var elsewhere = new System.Net.Sockets.TcpListener(System.Net.IPAddress.Loopback, 0);
        elsewhere.Start();
        try
        {
            var port = ((System.Net.IPEndPoint)elsewhere.LocalEndpoint).Port;
            _server.RedirectNextStream = true;
            _server.RedirectTo = new Uri($"https://localhost:{port}/");
            // Credentials are put into the address itself, to check that neither the shown address
            // nor the log repeats them.
            var url = new UriBuilder(_server.Url) { UserName = "ada", Password = "hunter2" }.Uri;
            await using var db = new HostedRealtimeDatabase(url, Token, Clock, Post, _log);
            List<string> errors = [];
            using var listener = db.Listen("users/u/coins", _ => { }, e => errors.Add(e.Message));
            await Until(() =>
            {
                RunMainThread();
                return errors.Count > 0;
            });

            // The error has been heard by now, so the redirect was already decided on; no pending
            // connection means the target was not contacted.
            Assert.False(elsewhere.Pending());
            Assert.Contains("localhost", errors.Single());
            Assert.DoesNotContain("hunter2", db.ToString());
            Assert.Equal(_server.Url.GetLeftPart(UriPartial.Path).TrimEnd('/'), db.ToString());
            Assert.Equal(_server.Url.GetLeftPart(UriPartial.Path).TrimEnd('/'), HostedRealtimeDatabase.Shown(url));
            foreach (var said in _log.Lines.Select(l => l.Message).Append(errors.Single()))
            {
                Assert.DoesNotContain(Token, said);
                Assert.DoesNotContain("hunter2", said);
            }
        }
        finally
        {
            elsewhere.Stop();
        }
    }

    [Theory]
    [InlineData("https://db.example.net", "https://db.example.net/users.json", true)]
    [InlineData("https://db.example.net", "https://eu-west.example.net/users.json", true)]
    [InlineData("https://example.net", "https://db.example.net/users.json", true)]
    [InlineData("https://db.example.net", "http://eu-west.example.net/users.json", false)]
    [InlineData("https://db.example.net", "https://example.net.other.org/users.json", false)]
    [InlineData("https://db.example.net", "https://notexample.net/users.json", false)]
    [InlineData("https://example.net", "https://other.net/users.json", false)]
    [InlineData("http://127.0.0.1:9000", "http://127.0.0.1:9001/users.json", true)]
    [InlineData("http://127.0.0.1:9000", "https://localhost:9001/users.json", false)]
    public void A_redirect_is_followed_only_within_the_database_s_domain_over_https(string database, string target, bool followed) =>
        Assert.Equal(followed, HostedConnection.MayFollow(new Uri(database), new Uri(target)));

    [Fact]
    public async Task A_server_that_drops_the_stream_after_its_first_event_is_asked_again_ever_less_often()
    {
        var waits = new ManualClock(Clock.GetUtcNow());
        _server.CloseStreamsAfter = 1;
        await using var db = new HostedRealtimeDatabase(_server.Url, Token, Clock, Post, _log, waits);
        // The game's own calls to go online are added because they must not defeat the growing
        // pauses.
        GameRetries(db, waits);
        using var coins = db.Listen("users/u/coins", _ => { });

        await Step(waits, TimeSpan.FromMinutes(1));
        // With pauses of 0.25, 0.5, 1, 2, 4 and 8 s, streams open at 0, 0.25, 0.75, 1.75, 3.75,
        // 7.75 and 15.75 s, then 15 s apart at 30.75 and 45.75, which makes nine.
        var firstMinute = _server.StreamsOpened;
        await Step(waits, TimeSpan.FromMinutes(1));
        _output.WriteLine($"{firstMinute} streams opened in the first minute, {_server.StreamsOpened - firstMinute} in the second; {_log.Lines.Count} log lines");

        // Pauses of a quarter second doubling up to 15 s: nine in the first minute, four a minute after that.
        Assert.InRange(firstMinute, 5, 12);
        Assert.InRange(_server.StreamsOpened - firstMinute, 3, 5);
        Assert.InRange(_log.Lines.Count, 1, 30 * (_server.StreamsOpened + 1));
    }

    [Fact]
    public async Task A_server_failing_in_every_way_in_turn_gets_few_requests_loses_nothing_shown_and_never_sees_the_token_logged()
    {
        await using var db = new HostedRealtimeDatabase(_server.Url, Token, Clock, Post, _log, Clock);
        GameRetries(db, Clock);
        using var record = db.Listen("users/u", _ => { });
        // The test's own model of what the player was shown. Play changes it together with each
        // save, and the end of the test compares server and client against it.
        var (coins, line, steps, malformed) = (50, 0, 0, false);
        // A player who sees a line a second and gets a coin every ten, saved as the game saves them.
        void Play()
        {
            // Play is called every quarter second, so 4 steps are one second, 40 are the ten
            // seconds to a coin and 120 are half a minute between keep-alives.
            if (++steps % 4 != 0) return;
            _ = db.SetRawJsonAsync("users/u/purchasedItems/0/story", $$"""{"line": {{++line}}}""");
            db.EndFrame();
            if (steps % 40 == 0)
            {
                // Replaces the whole user node, with the purchases as an array, whereas the save
                // above reaches the same story through the child path "0". Both forms must come to
                // the same data.
                _ = db.SetRawJsonAsync("users/u", $$$"""{"coins": {{{++coins}}}, "purchasedItems": [{"story": {"line": {{{line}}}}}]}""");
                db.EndFrame();
            }
            if (steps % 120 == 0) _server.Tell("keep-alive", "null");
            // The text stops before its data, so it is not valid JSON. It is told once a second,
            // since the return above skips the other steps.
            if (malformed) _server.Tell("put", """{"path": "/", "data": """);
        }
        // Each fault is lifted after its minute, so the phases do not add up, and the last one
        // gives the client a healthy minute to catch up before the flush.
        var phases = new (string Fault, Action Begin, Action End)[]
        {
            ("none", () => { }, () => { }),
            ("500 to every request", () => _server.FailEverything = 500, () => _server.FailEverything = null),
            ("answers after 25 s", () => _server.AnswerAfter = TimeSpan.FromSeconds(25), () => _server.AnswerAfter = null),
            ("the stream dropped after its first event", () => _server.CloseStreamsAfter = 1, () => _server.CloseStreamsAfter = null),
            ("a malformed event each second", () => malformed = true, () => malformed = false),
            ("401 to every write", () => _server.FailAllWrites = 401, () => _server.FailAllWrites = null),
            ("none again", () => { }, () => { }),
        };

        foreach (var (fault, begin, end) in phases)
        {
            // Counts are taken before each phase, since the server and the log add up over the
            // whole test and the limits are per minute.
            var (requests, streams, lines) = (_server.Requests.Count, _server.StreamsOpened, _log.Lines.Count);
            begin();
            await Step(Clock, TimeSpan.FromMinutes(1), Play);
            end();
            var (sent, opened, logged) = (_server.Requests.Count - requests, _server.StreamsOpened - streams, _log.Lines.Count - lines);
            _output.WriteLine($"{fault}: {sent} requests ({opened} streams opened) and {logged} log lines in a minute");
            // A healthy minute needs about 66 writes, 60 for lines and 6 for whole records, so 150
            // leaves room for some retries but not for a flood.
            Assert.InRange(sent, 1, 150);
            Assert.InRange(opened, 0, 12);
            Assert.InRange(logged, 0, 150);
        }
        await db.FlushAsync().WaitAsync(Patience);

        var shown = $$$"""{"coins": {{{coins}}}, "purchasedItems": [{"story": {"line": {{{line}}}}}]}""";
        AssertJson(shown, _server.Stored("users/u"));
        AssertJson(shown, await Read(db, "users/u"));
        // Nothing may be left waiting, not even the writes answered with 401 in their phase.
        Assert.Equal(0, db.Unconfirmed);
        var escaped = Uri.EscapeDataString(Token);
        Assert.All(_log.Lines, l => Assert.False(l.Message.Contains(Token, StringComparison.Ordinal) || l.Message.Contains(escaped, StringComparison.Ordinal), l.Message));
    }

    /// <summary>What the game does on a lost connection: go online at once, then every 15 s while it stays lost.</summary>
    void GameRetries(IRealtimeDatabase db, ManualClock waits)
    {
        // Null while connected, otherwise the time of the last attempt to go online.
        var lostAt = (DateTimeOffset?)null;
        db.Listen(InfoPaths.Connected, s =>
        {
            if ((bool)s.Value!)
            {
                lostAt = null;
                return;
            }
            lostAt = waits.GetUtcNow();
            db.GoOnline();
        });
        // Step runs this after the main-thread queue, so it sees the latest connection state.
        // Stamping lostAt again at each try makes the 15 s count from that try and not from the
        // first loss.
        _everyStep = () =>
        {
            if (lostAt is { } lost && waits.GetUtcNow() - lost >= TimeSpan.FromSeconds(15))
            {
                lostAt = waits.GetUtcNow();
                db.GoOnline();
            }
        };
    }

    /// <summary>
    /// Does nothing until GameRetries replaces it, so Step can call it without a check.
    /// </summary>
    Action _everyStep = () => { };

    /// <summary>Moves the client's clock on a quarter second at a time, letting what it starts settle between steps.</summary>
    async Task Step(ManualClock waits, TimeSpan span, Action? each = null)
    {
        // A minute comes to 240 steps. Smaller steps than the client's shortest pause would only
        // cost time; one big jump would hide how often it tries within the span.
        for (var passed = TimeSpan.Zero; passed < span; passed += TimeSpan.FromMilliseconds(250))
        {
            waits.Advance(TimeSpan.FromMilliseconds(250));
            // Lets answers caused by the clock arrive before the main-thread queue is run. The
            // second wait, at the end of the step, does the same for what the callbacks and the
            // player started.
            await Settled();
            RunMainThread();
            _everyStep();
            each?.Invoke();
            await Settled();
        }
    }

    // The network is real: a step is over once the server has been quiet for a few polls.
    async Task Settled()
    {
        // Real time, because the manual clock stands still while this method waits.
        var limit = System.Diagnostics.Stopwatch.StartNew();
        var quiet = 0;
        while (quiet < 2)
        {
            if (limit.Elapsed > TimeSpan.FromSeconds(5))
                throw new TimeoutException($"the client kept the server busy: {_server.StreamsOpened} streams, {_server.Requests.Count} requests");
            var before = _server.Activity;
            await Task.Delay(2);
            // A poll counts as quiet if no request is active and none came during the delay, and
            // any activity starts the count again. Two in a row are needed because a client
            // between an answer and its next request looks idle for a moment.
            quiet = _server.Active == 0 && _server.Activity == before ? quiet + 1 : 0;
        }
    }

    /// <summary>
    /// The frame must end before the wait, since the write is not sent until then.
    /// </summary>
    static async Task Flushed(IRealtimeDatabase db, Task write)
    {
        db.EndFrame();
        await write.WaitAsync(Patience);
    }

    static async Task Until(Func<bool> condition)
    {
        // Serves as a deadline that is only looked at between polls; the condition itself is not
        // interrupted.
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
        // The registration is not kept, so the listener stays for as long as the database does. A
        // missing node is noted as "none", which keeps it apart from any JSON value.
        db.Listen(path, s => watched.Heard.Add(s.GetRawJsonValue() ?? "none"));
        return watched;
    }

    /// <summary>What a listener heard, and a way to wait for a value.</summary>
    sealed class Watched(HostedRealtimeDatabaseTests owner)
    {
        public List<string> Heard { get; } = [];

        /// <summary>
        /// Only the latest value is compared. If "1" and "2" both arrive within one poll, waiting
        /// for "1" times out, so wait for a value that will stay.
        /// </summary>
        public Task Until(string value) => HostedRealtimeDatabaseTests.Until(() =>
        {
            owner.RunMainThread();
            return Heard.Count > 0 && Heard[^1] == value;
        });
    }
}
