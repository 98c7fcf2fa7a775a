/*
 * Tests the connectivity check and the game data API without a network: requests go from
 * HttpClient through Recorder to LocalWebHandler, which answers in process and can be switched
 * offline. The limit on a silent page is measured on the manual clock, using a separate client
 * whose handler does not answer.
 */
using System.Text.Json;
using Quorlin.Engine;
using Quorlin.Services.Web;

namespace Quorlin.Services.Tests;

public sealed class WebTests : IDisposable
{
    readonly ManualClock _clock = new(new DateTimeOffset(2026, 3, 1, 12, 0, 0, TimeSpan.Zero));
    readonly LocalWebHandler _local;
    readonly Recorder _recorder;
    readonly HttpClient _http;

    public WebTests()
    {
        _local = new LocalWebHandler(_clock);
        _recorder = new Recorder(_local);
        // HttpClient's own timeout runs on real time, so it is turned off and only the limit under
        // test, driven by _clock, can end a request.
        _http = new HttpClient(_recorder) { Timeout = Timeout.InfiniteTimeSpan };
    }

    /// <summary>
    /// Disposing the client also disposes the handler chain beneath it.
    /// </summary>
    public void Dispose() => _http.Dispose();

    [Fact]
    public async Task Connectivity_is_answered_in_process_until_switched_offline()
    {
        var check = new ConnectivityCheck(_http, _clock);
        Assert.True((await check.FetchAsync(ConnectivityCheck.PingAddress)).Succeeded);

        _local.Online = false;
        var offline = await check.FetchAsync(ConnectivityCheck.FallbackAddress);
        // Being offline comes back as a result with status 0, not as an exception.
        Assert.Equal((false, 0), (offline.Succeeded, offline.Status));
        Assert.Contains("unreachable", offline.Error);

        _local.Online = true;
        Assert.True((await check.FetchAsync(ConnectivityCheck.FallbackAddress)).Succeeded);
    }

    [Fact(Timeout = 10_000)]
    public async Task A_page_that_never_answers_is_given_up_after_five_seconds()
    {
        using var silent = new HttpClient(new Silent()) { Timeout = Timeout.InfiniteTimeSpan };
        var fetch = new ConnectivityCheck(silent, _clock).FetchAsync(ConnectivityCheck.PingAddress);

        // The fetch is left pending while the clock moves: 4.9 s must not end it, and the last 0.1
        // s brings it to exactly five.
        _clock.Advance(TimeSpan.FromSeconds(4.9));
        Assert.False(fetch.IsCompleted);
        _clock.Advance(TimeSpan.FromSeconds(0.1));

        var answer = await fetch;
        Assert.False(answer.Succeeded);
        Assert.Contains("within 5 s", answer.Error);
    }

    [Fact]
    public async Task The_api_answers_the_time_and_a_record_for_an_escaped_uid()
    {
        var api = new GameDataApi(_http, new Uri(LocalWebHandler.Address), _clock);

        Assert.Equal("2026-03-01 12:00:00", (await api.ReadTimeAsync()).Body);

        // Each special character would alter the query if left as it is; unescaped, the "&" alone
        // would cut the uid down to "a".
        const string uid = "a&b c+d=e";
        var answer = await api.ReadUserAsync(uid);
        Assert.Equal("http://game-data.invalid/quorlin/api/user/read/one.php?uid=a%26b%20c%2Bd%3De", _recorder.Last);
        var record = JsonDocument.Parse(answer.Body).RootElement.EnumerateArray().Single();
        Assert.Equal(uid, record.GetProperty("uid").GetString());
        Assert.Equal(JsonValueKind.Null, record.GetProperty("error").ValueKind);

        Assert.Equal(404, (await api.GetAsync("/user/write/one.php")).Status);
        _local.Online = false;
        Assert.Equal("", (await api.ReadTimeAsync()).Body);
    }

    /// <summary>Passes requests on and remembers the address of the last one.</summary>
    sealed class Recorder(HttpMessageHandler inner) : DelegatingHandler(inner)
    {
        public string Last { get; private set; } = "";

        protected override Task<HttpResponseMessage> SendAsync(HttpRequestMessage request, CancellationToken cancellationToken)
        {
            // Noted before the request is passed on, so the address is known even if the inner
            // handler fails. AbsoluteUri keeps the percent escapes that the test compares.
            Last = request.RequestUri!.AbsoluteUri;
            return base.SendAsync(request, cancellationToken);
        }
    }

    /// <summary>A network that takes requests and never answers them.</summary>
    sealed class Silent : HttpMessageHandler
    {
        protected override async Task<HttpResponseMessage> SendAsync(HttpRequestMessage request, CancellationToken cancellationToken)
        {
            // Only cancellation ends this delay, and it does so by throwing; the line after it is
            // there because the method must return or throw.
            await Task.Delay(Timeout.Infinite, cancellationToken);
            throw new InvalidOperationException("unreachable");
        }
    }
}
