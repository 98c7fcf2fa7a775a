/*
 * Starts the game in the web loader scene against a small HTTP server in the same process and
 * checks what the screens say for good, broken and missing answers. Open points the game at an
 * address and stores a returning player's record before the start. LoopbackServer answers on a
 * background task with the text that the test's function gives for the path, and notes the paths
 * asked for. The tests then wait on what is shown, since the answers arrive in real time.
 */
using System.Net;
using System.Net.Sockets;
using System.Text;
using Quorlin.Engine;
using Quorlin.Playtest;

namespace Quorlin.Game.Tests.Profile;

/// <summary>The web screens against a real server on this machine's loopback, answering as a test tells it to.</summary>
public sealed class WebApiScreenTests
{
    /// <summary>
    /// An array with one record, its numbers sent as text. The last_watch value is set against the
    /// time the timer page gives.
    /// </summary>
    const string Good = "[{\"error\":null,\"message\":null,\"uid\":\"10000000001\",\"name\":\"Ada\",\"hearts\":\"7\",\"diamonds\":\"12\",\"last_watch\":\"2026-06-01 08:30:00\"}]";

    [Fact]
    public void A_good_answer_greets_the_player_and_shows_the_record()
    {
        // The timer page says 09:00 and everything else gets the record, whose last video was at
        // 08:30.
        using var server = new LoopbackServer(path => path.StartsWith("/quorlin/api/timer.php", StringComparison.Ordinal) ? "2026-06-01 09:00:00" : Good);
        using var game = Open(server);

        Assert.True(game.Until(() => game.Look().Shows("Ada!"), TimeSpan.FromSeconds(30)));
        Assert.True(game.Until(() => game.Look().Shows("Your web record"), TimeSpan.FromSeconds(30)));
        game.Frames(3);
        var look = game.Look();
        Assert.True(look.Shows("7") && look.Shows("12"));
        // Half an hour since the last video: an hour and a half to wait, counting down.
        Assert.True(game.Until(() => game.Look().Shows("01:29:"), TimeSpan.FromSeconds(5)));
        Assert.Contains(server.Requests, r => r == "/quorlin/api/user/read/one.php?uid=10000000001");
        // Only the message box outlives the loader's scene; its greeting goes with it.
        Assert.Null(SceneObject.FindByName("Web Loader", includeInactive: true));
        Assert.Single(SceneObject.FindAll<MessageListener>(includeInactive: true));
    }

    [Theory]
    [InlineData("[{\"error\":\"404\",\"message\":\"No such user\"}]", "404\nNo such user")]
    [InlineData("<html>Service unavailable</html>", "its answer could not be read")]
    [InlineData("", "its answer could not be read")]
    [InlineData("[]", "its answer could not be read")]
    public void An_answer_without_a_record_says_so_and_returns_to_the_start(string answer, string told)
    {
        // The same answer goes to each path, so the timer page is as broken as the record.
        using var server = new LoopbackServer(_ => answer);
        using var game = Open(server);

        Assert.True(game.Until(() => game.Look().Shows(told), TimeSpan.FromSeconds(30)), game.Look().ToString());
        // A failed answer must not leave a half-read user behind for the menu to find.
        Assert.Null(Radoreva.OnlineDataManager.UserInfo);
        game.TapAt(game.Look().Control("OK")!.Rect.Center);
        Assert.True(game.Until(() => SceneManager.ActiveScene?.Name == "menuNew", TimeSpan.FromSeconds(30)));
        // Start-up ran again, but one watcher of the connection is all there is.
        Assert.Single(SceneObject.FindAll<UserDisconnectUI>(includeInactive: true));
    }

    [Fact]
    public void A_server_that_cannot_be_reached_says_so()
    {
        // The port was open a moment ago and is closed again, so the connection is refused at once
        // instead of running into a long timeout.
        var port = LoopbackServer.FreePort();
        using var game = Open(new Uri($"http://127.0.0.1:{port}/"));
        Assert.True(game.Until(() => game.Look().Shows("The game server could not help: it did not answer"), TimeSpan.FromSeconds(30)), game.Look().ToString());
    }

    static GameDriver Open(LoopbackServer server) => Open(server.Address);

    static GameDriver Open(Uri address)
    {
        // The record goes in before the start, because the loader reads the profile as it comes
        // up.
        var driver = new GameDriver { FirstScene = "webLoader", GameDataServer = address };
        driver.StoreRecord(Play.Returning);
        driver.Start();
        return driver;
    }

    /// <summary>A tiny HTTP server: every GET gets the answer the test picks for its path.</summary>
    sealed class LoopbackServer : IDisposable
    {
        /// <summary>
        /// Port 0 lets the system choose a free one, so tests running side by side do not collide.
        /// The real number is known only once the listener has started.
        /// </summary>
        readonly TcpListener _listener = new(IPAddress.Loopback, 0);
        readonly Func<string, string> _answer;
        readonly CancellationTokenSource _stop = new();

        public LoopbackServer(Func<string, string> answer)
        {
            _answer = answer;
            _listener.Start();
            // Not awaited: the loop runs beside the test until Dispose ends it.
            _ = Task.Run(Serve);
        }

        public Uri Address => new($"http://127.0.0.1:{((IPEndPoint)_listener.LocalEndpoint).Port}/");
        public List<string> Requests { get; } = [];

        /// <summary>
        /// Binds to a port the system picks, notes it and lets it go, so that nothing is listening
        /// there afterwards.
        /// </summary>
        public static int FreePort()
        {
            var probe = new TcpListener(IPAddress.Loopback, 0);
            probe.Start();
            var port = ((IPEndPoint)probe.LocalEndpoint).Port;
            probe.Stop();
            return port;
        }

        /// <summary>
        /// Takes one connection at a time and closes it after a single answer. An exception from
        /// the test's answer function would end the loop, and later requests would get no reply.
        /// </summary>
        async Task Serve()
        {
            while (!_stop.IsCancellationRequested)
            {
                TcpClient client;
                try
                {
                    client = await _listener.AcceptTcpClientAsync(_stop.Token);
                }
                catch (Exception e) when (e is OperationCanceledException or ObjectDisposedException or SocketException)
                {
                    return;
                }
                using (client)
                {
                    var stream = client.GetStream();
                    var reader = new StreamReader(stream, Encoding.ASCII);
                    // The first line reads like "GET /path HTTP/1.1", so the second word is the
                    // path with its query. A client that closes without sending gives an empty
                    // path.
                    var line = await reader.ReadLineAsync() ?? "";
                    // Reads the headers up to the blank line that ends them. No body is read,
                    // which is enough for a GET.
                    while (!string.IsNullOrEmpty(await reader.ReadLineAsync())) { }
                    var path = line.Split(' ').ElementAtOrDefault(1) ?? "";
                    // Runs on the server's task while the test thread may look at the list.
                    lock (Requests) Requests.Add(path);
                    // Turned into bytes first, because Content-Length counts bytes and not
                    // characters.
                    var body = Encoding.UTF8.GetBytes(_answer(path));
                    var head = Encoding.ASCII.GetBytes($"HTTP/1.1 200 OK\r\nContent-Type: text/plain; charset=utf-8\r\nContent-Length: {body.Length}\r\nConnection: close\r\n\r\n");
                    await stream.WriteAsync(head);
                    await stream.WriteAsync(body);
                }
            }
        }

        public void Dispose()
        {
            // Cancels first, so the loop sees the stop whether it is waiting for a client or just
            // done with one.
            _stop.Cancel();
            _listener.Stop();
        }
    }
}
