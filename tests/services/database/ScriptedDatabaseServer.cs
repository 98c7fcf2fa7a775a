using System.Net;
using System.Net.Sockets;
using System.Text;
using System.Text.Json.Nodes;
using Quorlin.Services.Database;

namespace Quorlin.Services.Tests.Database;

/// <summary>
/// A hosted database in miniature on this machine: the REST calls, server timestamps, streams of changes, and
/// the faults a test scripts, such as a server that is down, slow, or refuses.
/// </summary>
public sealed class ScriptedDatabaseServer : IAsyncDisposable
{
    readonly TcpListener _listener = new(IPAddress.Loopback, 0);
    readonly CancellationTokenSource _stop = new();
    readonly Lock _gate = new();
    readonly List<Watcher> _watchers = [];
    readonly List<string> _requests = [];
    readonly Queue<int> _failures = new();
    readonly TimeProvider _clock;
    TreeNode? _root;
    TaskCompletionSource? _held;
    string[][]? _allowed;
    int? _failEverything;
    bool _down;
    int _active;
    int _activity;

    public ScriptedDatabaseServer(TimeProvider clock)
    {
        _clock = clock;
        _listener.Start();
        _ = AcceptAsync();
    }

    public Uri Url => new($"http://127.0.0.1:{((IPEndPoint)_listener.LocalEndpoint).Port}");

    /// <summary>Every request as "METHOD /path.json?query", in the order they came.</summary>
    public List<string> Requests
    {
        get { lock (_gate) return [.. _requests]; }
    }

    /// <summary>The next opening of a stream is sent on elsewhere first.</summary>
    public bool RedirectNextStream { get; set; }

    /// <summary>Where a redirected stream is sent; by default this server again.</summary>
    public Uri? RedirectTo { get; set; }

    /// <summary>Streams opened so far.</summary>
    public int StreamsOpened { get; private set; }

    /// <summary>When set, a stream is closed once it has sent that many events.</summary>
    public int? CloseStreamsAfter { get; set; }

    /// <summary>When set, writes are applied on arrival and answered only once this much of the server's time has passed.</summary>
    public TimeSpan? AnswerAfter { get; set; }

    /// <summary>Requests being answered now, those waiting for the server's clock and the open streams left out.</summary>
    public int Active => Volatile.Read(ref _active);

    /// <summary>Goes up with every request begun or ended, to tell a quiet server from one that is busy.</summary>
    public int Activity => Volatile.Read(ref _activity);

    /// <summary>While set, every request, a stream's opening included, is answered with this code, and the open streams are cut.</summary>
    public int? FailEverything
    {
        get { lock (_gate) return _failEverything; }
        set
        {
            lock (_gate)
            {
                _failEverything = value;
                if (value is null) return;
                foreach (var watcher in _watchers) watcher.Connection.Dispose();
                _watchers.Clear();
            }
        }
    }

    /// <summary>While set, every write is answered with this code and not applied; reads and streams go on.</summary>
    public int? FailAllWrites { get; set; }

    /// <summary>Access rules that allow only the nodes under these paths: anything else is refused with 401, as a hosted server's rules refuse it.</summary>
    public void Allow(params string[] paths)
    {
        lock (_gate) _allowed = paths.Length == 0 ? null : [.. paths.Select(Keys)];
    }

    /// <summary>The body of a refusal; by default it says which address was asked, as some servers do.</summary>
    public Func<string, string> RefusalBody { get; set; } = target => $"{{\"error\": \"refused {target}\"}}";

    /// <summary>The next writes are answered with these codes, one each, and not applied.</summary>
    public void FailWrites(params int[] statuses)
    {
        lock (_gate)
            foreach (var status in statuses) _failures.Enqueue(status);
    }

    /// <summary>While down, every connection is closed unanswered and the streams are cut.</summary>
    public bool Down
    {
        get { lock (_gate) return _down; }
        set
        {
            lock (_gate)
            {
                _down = value;
                if (!value) return;
                foreach (var watcher in _watchers) watcher.Connection.Dispose();
                _watchers.Clear();
            }
        }
    }

    /// <summary>Writes are applied and told to the streams at once, but their answers wait for <see cref="Answer"/>.</summary>
    public void HoldAnswers()
    {
        lock (_gate) _held = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
    }

    public void Answer()
    {
        lock (_gate)
        {
            _held?.TrySetResult();
            _held = null;
        }
    }

    /// <summary>The stored value at the path, as JSON, or null.</summary>
    public string? Stored(string path)
    {
        lock (_gate) return Tree.Get(_root, Keys(path)) is { } node ? Tree.ToJson(node, arrays: true) : null;
    }

    /// <summary>Sends an event to every open stream.</summary>
    public void Tell(string kind, string data)
    {
        lock (_gate)
            foreach (var watcher in _watchers.ToArray()) Send(watcher, kind, data);
    }

    public async ValueTask DisposeAsync()
    {
        await _stop.CancelAsync();
        _listener.Stop();
        lock (_gate)
            foreach (var watcher in _watchers) watcher.Connection.Dispose();
    }

    async Task AcceptAsync()
    {
        while (!_stop.IsCancellationRequested)
        {
            TcpClient client;
            try
            {
                client = await _listener.AcceptTcpClientAsync(_stop.Token);
            }
            catch (Exception e) when (e is OperationCanceledException or SocketException or ObjectDisposedException)
            {
                return;
            }
            _ = ServeAsync(client);
        }
    }

    async Task ServeAsync(TcpClient client)
    {
        var stream = client.GetStream();
        var keep = false;
        var counted = false;
        try
        {
            var (method, target, headers, body) = await ReadRequestAsync(stream);
            Interlocked.Increment(ref _active);
            Interlocked.Increment(ref _activity);
            counted = true;
            lock (_gate)
            {
                _requests.Add($"{method} {target}");
                if (_down) return;
            }
            var question = target.IndexOf('?');
            var path = Uri.UnescapeDataString(target[1..(question < 0 ? target.Length : question)]);
            if (!path.EndsWith(".json", StringComparison.Ordinal))
            {
                await ReplyAsync(stream, 404, "{\"error\": \"not found\"}");
                return;
            }
            var keys = Keys(path[..^".json".Length]);
            if (FailEverything is { } broken)
            {
                await ReplyAsync(stream, broken, "{\"error\": \"the server is failing\"}");
                return;
            }
            if (!Allowed(method, keys, body))
            {
                await ReplyAsync(stream, 401, "{\"error\": \"Permission denied\"}");
                return;
            }
            if (method == "GET" && headers.GetValueOrDefault("accept", "").Contains("text/event-stream"))
            {
                keep = await WatchAsync(client, stream, target, keys);
                return;
            }
            if (method == "GET")
            {
                string json;
                lock (_gate) json = Tree.Get(_root, keys) is { } node ? Tree.ToJson(node, arrays: false) : "null";
                counted = await LateAsync(counted);
                await ReplyAsync(stream, 200, json);
                return;
            }
            int? failure;
            Task? held;
            lock (_gate)
            {
                failure = _failures.Count > 0 ? _failures.Dequeue() : FailAllWrites;
                held = failure is null ? _held?.Task : null;
            }
            if (failure is { } status)
            {
                await ReplyAsync(stream, status, RefusalBody(target));
                return;
            }
            var (code, reply) = Write(method, keys, body);
            if (held is not null) await held.WaitAsync(_stop.Token);
            counted = await LateAsync(counted);
            await ReplyAsync(stream, code, reply);
        }
        catch (Exception e) when (e is IOException or SocketException or OperationCanceledException or ObjectDisposedException)
        {
            // The client went away; so does this connection.
        }
        catch (Exception e)
        {
            lock (_gate) _requests.Add($"FAULT {e.GetType().Name}: {e.Message}");
            throw;
        }
        finally
        {
            if (!keep) client.Dispose();
            if (counted) Interlocked.Decrement(ref _active);
            Interlocked.Increment(ref _activity);
        }
    }

    // A slow server's answer waits on the server's clock; the request no longer counts as one being answered.
    async Task<bool> LateAsync(bool counted)
    {
        if (AnswerAfter is not { } late) return counted;
        if (counted) Interlocked.Decrement(ref _active);
        await Task.Delay(late, _clock, _stop.Token);
        return false;
    }

    bool Allowed(string method, string[] keys, string body)
    {
        lock (_gate)
        {
            if (_allowed is null) return true;
            IEnumerable<string[]> touched = method == "PATCH" && JsonNode.Parse(body) is JsonObject children
                ? [.. children.Select(c => (string[])[.. keys, .. Keys(c.Key)])]
                : [keys];
            return touched.All(t => _allowed.Any(a => DatabasePath.IsUnder(t, a)));
        }
    }

    (int, string) Write(string method, string[] keys, string body)
    {
        lock (_gate)
        {
            switch (method)
            {
                case "PUT":
                    var value = Stamped(JsonNode.Parse(body));
                    Set(keys, value);
                    return (200, value?.ToJsonString() ?? "null");
                case "DELETE":
                    Set(keys, null);
                    return (200, "null");
                case "PATCH":
                    var children = (JsonObject)JsonNode.Parse(body)!;
                    var paths = children.Select(c => Keys(c.Key)).ToList();
                    // A patch whose paths overlap is refused whole, as a hosted server refuses it.
                    foreach (var a in paths)
                        foreach (var b in paths)
                            if (!ReferenceEquals(a, b) && DatabasePath.IsUnder(a, b)) return (400, "{\"error\": \"overlapping paths\"}");
                    var before = _root;
                    foreach (var (key, child) in children) _root = Tree.Set(_root, [.. keys, .. Keys(key)], Parse(Stamped(child?.DeepClone())));
                    foreach (var watcher in _watchers.ToArray()) TellPatch(watcher, keys, children, before);
                    return (200, children.ToJsonString());
                default:
                    return (405, "{\"error\": \"method\"}");
            }
        }
    }

    void Set(string[] keys, JsonNode? value)
    {
        var before = _root;
        _root = Tree.Set(_root, keys, Parse(value));
        foreach (var watcher in _watchers.ToArray()) TellPut(watcher, keys, before);
    }

    void TellPut(Watcher watcher, string[] keys, TreeNode? before)
    {
        if (DatabasePath.IsUnder(keys, watcher.Keys))
            Send(watcher, "put", Change(keys[watcher.Keys.Length..], Tree.Get(_root, keys)));
        else if (DatabasePath.IsUnder(watcher.Keys, keys) && !Tree.Same(Tree.Get(before, watcher.Keys), Tree.Get(_root, watcher.Keys)))
            Send(watcher, "put", Change([], Tree.Get(_root, watcher.Keys)));
    }

    void TellPatch(Watcher watcher, string[] keys, JsonObject children, TreeNode? before)
    {
        if (!DatabasePath.IsUnder(keys, watcher.Keys))
        {
            TellPut(watcher, keys, before);
            return;
        }
        var data = new JsonObject();
        foreach (var (key, _) in children)
            data[key] = Tree.Get(_root, [.. keys, .. Keys(key)]) is { } node ? JsonNode.Parse(Tree.ToJson(node, arrays: false)) : null;
        Send(watcher, "patch", new JsonObject { ["path"] = "/" + DatabasePath.Join(keys.AsSpan(watcher.Keys.Length)), ["data"] = data }.ToJsonString());
    }

    async Task<bool> WatchAsync(TcpClient client, NetworkStream stream, string target, string[] keys)
    {
        bool redirect;
        lock (_gate)
        {
            redirect = RedirectNextStream;
            RedirectNextStream = false;
        }
        if (redirect)
        {
            // Sent on without the query, so the client has to bring its token along itself.
            var moved = target.Split('?')[0];
            var head = $"HTTP/1.1 307 Temporary Redirect\r\nLocation: {RedirectTo ?? Url}{moved.TrimStart('/')}\r\nContent-Length: 0\r\nConnection: close\r\n\r\n";
            await stream.WriteAsync(Encoding.ASCII.GetBytes(head));
            return false;
        }
        await stream.WriteAsync(Encoding.ASCII.GetBytes("HTTP/1.1 200 OK\r\nContent-Type: text/event-stream\r\nCache-Control: no-cache\r\nConnection: close\r\n\r\n"));
        lock (_gate)
        {
            StreamsOpened++;
            var watcher = new Watcher(client, stream, keys);
            _watchers.Add(watcher);
            Send(watcher, "put", Change([], Tree.Get(_root, keys)));
        }
        return true;
    }

    void Send(Watcher watcher, string kind, string data)
    {
        try
        {
            watcher.Stream.Write(Encoding.UTF8.GetBytes($"event: {kind}\ndata: {data}\n\n"));
            watcher.Stream.Flush();
            if (++watcher.Sent >= CloseStreamsAfter)
            {
                _watchers.Remove(watcher);
                watcher.Connection.Dispose();
            }
        }
        catch (Exception e) when (e is IOException or ObjectDisposedException)
        {
            // A stream the client closed is dropped with the next change.
        }
    }

    static string Change(string[] below, TreeNode? value) =>
        new JsonObject { ["path"] = "/" + DatabasePath.Join(below), ["data"] = value is null ? null : JsonNode.Parse(Tree.ToJson(value, arrays: false)) }.ToJsonString();

    JsonNode? Stamped(JsonNode? value)
    {
        if (value is JsonObject { Count: 1 } only && only[".sv"]?.GetValue<string>() == "timestamp")
            return JsonValue.Create(_clock.GetUtcNow().ToUnixTimeMilliseconds());
        if (value is JsonObject branch)
            foreach (var key in branch.Select(c => c.Key).ToList())
            {
                branch.Remove(key, out var child);
                branch[key] = Stamped(child);
            }
        return value;
    }

    static TreeNode? Parse(JsonNode? value) => value is null ? null : Tree.Parse(value.ToJsonString(), "");

    static string[] Keys(string path) => path.Split('/', StringSplitOptions.RemoveEmptyEntries);

    static async Task ReplyAsync(NetworkStream stream, int status, string body)
    {
        var bytes = Encoding.UTF8.GetBytes(body);
        var head = $"HTTP/1.1 {status} {(status < 300 ? "OK" : "Refused")}\r\nContent-Type: application/json\r\nContent-Length: {bytes.Length}\r\nConnection: close\r\n\r\n";
        await stream.WriteAsync(Encoding.ASCII.GetBytes(head));
        await stream.WriteAsync(bytes);
    }

    static async Task<(string Method, string Target, Dictionary<string, string> Headers, string Body)> ReadRequestAsync(NetworkStream stream)
    {
        var buffer = new List<byte>();
        var one = new byte[1];
        while (buffer.Count < 4 || buffer[^1] != '\n' || buffer[^2] != '\r' || buffer[^3] != '\n' || buffer[^4] != '\r')
        {
            if (await stream.ReadAsync(one) == 0) throw new IOException("closed before the request ended");
            buffer.Add(one[0]);
        }
        var lines = Encoding.ASCII.GetString([.. buffer]).Split("\r\n", StringSplitOptions.RemoveEmptyEntries);
        var start = lines[0].Split(' ');
        var headers = lines.Skip(1).Select(l => l.Split(':', 2)).ToDictionary(p => p[0].Trim().ToLowerInvariant(), p => p[1].Trim());
        var length = int.Parse(headers.GetValueOrDefault("content-length", "0"), System.Globalization.CultureInfo.InvariantCulture);
        var body = new byte[length];
        await stream.ReadExactlyAsync(body);
        return (start[0], start[1], headers, Encoding.UTF8.GetString(body));
    }

    sealed record Watcher(TcpClient Connection, NetworkStream Stream, string[] Keys)
    {
        public int Sent { get; set; }
    }
}
