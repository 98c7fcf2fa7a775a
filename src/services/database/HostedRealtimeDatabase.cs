using System.Net.ServerSentEvents;
using System.Text.Json;
using System.Text.Json.Nodes;
using System.Threading.Channels;
using Quorlin.Engine;

namespace Quorlin.Services.Database;

/// <summary>The realtime database on a hosted server, reached over its REST interface and its stream of changes.</summary>
/// <remarks>
/// The client keeps the tree as the server last told it, and on top of it every write not yet confirmed; reads and
/// listeners see that sum, so an echo of an older write never undoes a newer one still on its way. Each frame's
/// writes go as one request, one frame after another in order, from a task of their own: a frame never waits for
/// the network. Nothing is kept on the device: writes made while the server cannot be reached live only in memory.
/// </remarks>
public sealed class HostedRealtimeDatabase : IRealtimeDatabase
{
    /// <summary>How long quitting waits for writes the server has not yet confirmed.</summary>
    public static readonly TimeSpan QuitWait = TimeSpan.FromSeconds(5);

    /// <summary>How many refused writes are kept to be sent again; beyond it the oldest are dropped.</summary>
    public const int RefusedKept = 32;

    // At most this many frames that waited go together in one request.
    const int FramesTogether = 200;

    // A stream covers a user's record, the depth at which the game listens; one stream serves all its listeners.
    const int StreamDepth = 2;
    static readonly TimeSpan StreamSilence = TimeSpan.FromSeconds(90);
    static readonly TimeSpan[] Backoff = [.. new[] { 0.25, 0.5, 1, 2, 4, 8, 15 }.Select(TimeSpan.FromSeconds)];
    // Only a stream that stays open this long shows the server is well again; one that drops sooner counts as a failure.
    static readonly TimeSpan StreamSteady = TimeSpan.FromSeconds(30);
    static readonly TimeSpan RefusedRetryFirst = TimeSpan.FromSeconds(30);
    static readonly TimeSpan RefusedRetryLongest = TimeSpan.FromMinutes(10);

    readonly Lock _gate = new();
    readonly HostedConnection _connection;
    readonly TimeProvider _clock;
    readonly TimeProvider _waits;
    readonly ILogSink _log;
    readonly Listeners _listeners;
    readonly Channel<Outgoing> _outbox = Channel.CreateUnbounded<Outgoing>(new UnboundedChannelOptions { SingleReader = true });
    readonly List<HostedWrite> _unconfirmed = [];
    readonly List<StreamState> _streams = [];
    readonly CancellationTokenSource _stop = new();
    readonly Task _sender;
    TreeNode? _server;
    TreeNode? _local;
    HostedBatch? _frame;
    // Writes the server refused, oldest first and never overlapping, with what later confirmed writes changed below
    // them folded in. They stay in what reads see and go again, on their own, once later writes land, so that one
    // refused node never holds back the others.
    readonly List<HostedWrite> _refused = [];
    DateTimeOffset _refusedRetryAt;
    int _refusedInARow;
    TimeSpan _refusedRetryGap = RefusedRetryFirst;
    CancellationTokenSource _untilOffline = new();
    TaskCompletionSource _kick = new(TaskCreationOptions.RunContinuationsAsynchronously);
    long _sequence;
    long _forcedThrough;
    long _serverOffset;
    bool _online = true;
    bool _networkAvailable = true;
    bool _failing;
    bool _closed;

    /// <param name="url">The database's address; plain http only for this machine.</param>
    /// <param name="token">Sent with every request and never shown.</param>
    /// <param name="clock">The device's clock, against which the server's time is measured.</param>
    /// <param name="post">Runs work on the game's main thread; every listener is called through it.</param>
    /// <param name="waits">The clock of time-outs and back-off.</param>
    public HostedRealtimeDatabase(Uri url, string? token, TimeProvider clock, Action<Action> post, ILogSink? log = null, TimeProvider? waits = null)
    {
        _clock = clock;
        _waits = waits ?? TimeProvider.System;
        _log = log ?? new NullLogSink();
        _connection = new HostedConnection(url, token, _waits);
        _listeners = new Listeners(post);
        _sender = Task.Run(SendAllAsync);
    }

    /// <summary>How long one request may take before it is given up and tried again.</summary>
    public TimeSpan RequestTimeout
    {
        get => _connection.RequestTimeout;
        set => _connection.RequestTimeout = value;
    }

    /// <summary>Writes made and not yet confirmed by the server.</summary>
    public int Unconfirmed
    {
        get { lock (_gate) return _unconfirmed.Count; }
    }

    /// <summary>Whether frames wait to be sent or reads to be answered while the server answers at all.</summary>
    /// <remarks>A stepped clock outruns the network; a driver on one waits while this holds.</remarks>
    public bool Busy
    {
        get
        {
            lock (_gate) return !_failing && _online && (Volatile.Read(ref _waiting) > 0 || _connection.InFlight > 0);
        }
    }

    int _waiting;

    /// <summary>What the client is waiting for, for a message.</summary>
    public string Waiting => $"{Volatile.Read(ref _waiting)} frames or reads waiting and {_connection.InFlight} requests out";

    public override string ToString() => _connection.ToString();

    /// <summary>The database's address as it may be logged: no user name or password, no query.</summary>
    public static string Shown(Uri url) => HostedConnection.Shown(url);

    public Task<DataSnapshot> GetAsync(string path)
    {
        var at = DatabasePath.ForRead(path);
        lock (_gate)
        {
            ThrowIfClosed();
            if (at.IsInfo) return Task.FromResult(new DataSnapshot(at.Text, Info(at)));
            // While the server cannot be reached, what is known here answers; the rest is still asked for.
            if (!_online || (_failing && (Known(at.Keys) || Tree.Get(_local, at.Keys) is not null))) return Task.FromResult(ReadLocal(at));
            // A stamp on its way is waited for, so that what is read is the server's time and not the guess.
            var stamps = _unconfirmed.Where(w => w.Stamped && Overlap(w.Keys, at.Keys) && w.Sent is not null).Select(w => w.Sent!).ToArray();
            var untilOffline = _untilOffline.Token;
            Interlocked.Increment(ref _waiting);
            // Away from the caller's context: a main thread that waits for the answer would never run its continuations.
            return Task.Run(async () =>
            {
                try
                {
                    return await ReadAsync(at, stamps, untilOffline);
                }
                finally
                {
                    Interlocked.Decrement(ref _waiting);
                }
            });
        }
    }

    public Task SetRawJsonAsync(string path, string json)
    {
        var at = DatabasePath.ForWrite(path);
        var node = Tree.Parse(json, at.Text);
        return Write(new HostedWrite(at.Keys, node, node is null ? null : JsonNode.Parse(Tree.ToJson(node, arrays: false)), Stamped: false));
    }

    public Task SetValueAsync(string path, object? value)
    {
        var at = DatabasePath.ForWrite(path);
        if (value is ServerTimestamp)
        {
            // Until the server's own time is read back, the node holds the best guess of it.
            long guess;
            lock (_gate) guess = _clock.GetUtcNow().ToUnixTimeMilliseconds() + _serverOffset;
            return Write(new HostedWrite(at.Keys, new TreeLeaf(guess), HostedRequest.TimestampPlaceholder(), Stamped: true));
        }
        var node = Tree.Of(value, at.Text, _clock);
        return Write(new HostedWrite(at.Keys, node, node is null ? null : JsonNode.Parse(Tree.ToJson(node, arrays: false)), Stamped: false));
    }

    /// <remarks><paramref name="failed"/> hears when the server stops the stream, for a token it no longer takes or rules that refuse the node.</remarks>
    public IDisposable Listen(string path, Action<DataSnapshot> changed, Action<DatabaseError>? failed = null)
    {
        ArgumentNullException.ThrowIfNull(changed);
        var at = DatabasePath.ForRead(path);
        lock (_gate)
        {
            ThrowIfClosed();
            if (at.IsInfo) return _listeners.Add(at, Info(at), changed);
            EnsureStream(at.Keys);
            return Known(at.Keys) ? _listeners.Add(at, Tree.Get(_local, at.Keys), changed) : _listeners.AddUnheard(at, changed, failed);
        }
    }

    /// <summary>Whether the network is there; without it the client stays offline, as after <see cref="GoOffline"/>.</summary>
    public bool NetworkAvailable
    {
        get { lock (_gate) return _networkAvailable; }
        set
        {
            lock (_gate) _networkAvailable = value;
            if (value) GoOnline();
            else GoOffline();
        }
    }

    public void GoOnline()
    {
        lock (_gate)
        {
            if (!_networkAvailable || _closed) return;
            // Already online, failing or not: the client's own pauses are the one schedule of retries.
            if (_online) return;
            _online = true;
            Kick();
            _untilOffline = new CancellationTokenSource();
            ReportConnected();
        }
    }

    public void GoOffline()
    {
        lock (_gate)
        {
            if (!_online || _closed) return;
            _online = false;
            _untilOffline.Cancel();
            Kick();
            ReportConnected();
        }
    }

    /// <remarks>Always off: the device keeps nothing, and the server is the one record.</remarks>
    public void SetPersistenceEnabled(bool enabled) { }

    public void EndFrame()
    {
        lock (_gate)
        {
            ThrowIfClosed();
            EndFrameLocked();
        }
    }

    public Task FlushAsync()
    {
        lock (_gate)
        {
            ThrowIfClosed();
            return FlushLocked();
        }
    }

    /// <summary>Completes once every stream opened so far has told the value it watches; tests wait on it before they write.</summary>
    internal Task Heard()
    {
        lock (_gate) return Task.WhenAll(_streams.Select(s => s.Heard.Task));
    }

    /// <summary>Stops as a crash would: nothing more is sent, and what was not confirmed is lost.</summary>
    public void Abandon()
    {
        lock (_gate)
        {
            if (_closed) return;
            _closed = true;
            _frame = null;
        }
        _stop.Cancel();
        _outbox.Writer.TryComplete();
        _connection.Dispose();
    }

    /// <summary>Waits up to <see cref="QuitWait"/> for the writes made so far, logs an error for any left, then closes.</summary>
    public async ValueTask DisposeAsync()
    {
        Task flushed;
        lock (_gate)
        {
            if (_closed) return;
            flushed = FlushLocked();
        }
        try
        {
            await flushed.WaitAsync(QuitWait, _waits);
        }
        catch (TimeoutException)
        {
            _log.Write(LogLevel.Error, $"{Unconfirmed} writes had not reached the database at {_connection} when the game closed; they are lost.");
        }
        finally
        {
            Abandon();
        }
    }

    Task Write(HostedWrite write)
    {
        lock (_gate)
        {
            ThrowIfClosed();
            _unconfirmed.Add(write);
            _local = Tree.Set(_local, write.Keys, write.Local);
            _frame ??= new HostedBatch();
            _frame.Writes.Add(write);
            _listeners.Changed(write.Keys, _local, Known);
            return _frame.Saved;
        }
    }

    void EndFrameLocked()
    {
        if (_frame is null) return;
        foreach (var write in _frame.Writes) write.Sent = _frame.Saved;
        Interlocked.Increment(ref _waiting);
        _outbox.Writer.TryWrite(new Outgoing(++_sequence, _frame));
        _frame = null;
    }

    Task FlushLocked()
    {
        EndFrameLocked();
        var marker = new HostedBatch();
        Interlocked.Increment(ref _waiting);
        _outbox.Writer.TryWrite(new Outgoing(++_sequence, marker));
        _forcedThrough = _sequence;
        Kick();
        return marker.Saved;
    }

    async Task SendAllAsync()
    {
        try
        {
            Outgoing? next = null;
            while (next is not null || await _outbox.Reader.WaitToReadAsync(_stop.Token))
            {
                // Frames that waited behind a slow or absent server go as one request, each of them still whole.
                var group = new List<Outgoing>();
                if (next is not null) group.Add(next);
                next = null;
                while (group.Count < FramesTogether && _outbox.Reader.TryRead(out var waiting))
                {
                    if (group.Count > 0 && !Joins(group, waiting))
                    {
                        next = waiting;
                        break;
                    }
                    group.Add(waiting);
                }
                await SendAsync(group);
                Interlocked.Add(ref _waiting, -group.Count);
            }
        }
        catch (OperationCanceledException) when (_stop.IsCancellationRequested)
        {
            // Abandoned: what was not sent is lost, as in a crash.
        }
    }

    // A deletion folded over an earlier value at or below it would drop that value's own effect, which made every
    // node above it a branch; such a frame starts a request of its own.
    static bool Joins(List<Outgoing> group, Outgoing next) =>
        !next.Batch.Writes.Any(w => w.Wire is null && group.Any(o => o.Batch.Writes.Any(g => g.Wire is not null && DatabasePath.IsUnder(g.Keys, w.Keys))));

    async Task SendAsync(List<Outgoing> group)
    {
        List<HostedWrite> writes = [.. group.SelectMany(o => o.Batch.Writes)];
        if (writes.Count > 0)
        {
            var (method, at, body) = HostedRequest.Of(HostedRequest.Fold(writes));
            var sent = _clock.GetUtcNow();
            if (await SendWritesAsync(method, at, body, group[0].Sequence) is { } refused)
            {
                if (group.Count(o => o.Batch.Writes.Count > 0) > 1)
                {
                    // Frame by frame, so that the one the server refuses holds back none of the others.
                    foreach (var one in group) await SendAsync([one]);
                    return;
                }
                var kept = Refuse(writes);
                // The first refusal is told in full; those that follow it before anything lands again are counted.
                if (_refusedInARow++ == 0)
                    _log.Write(LogLevel.Error, $"The database refused a frame's writes: {refused.Message}; {kept} refused writes are kept and sent again once later ones land.");
                foreach (var one in group) one.Batch.Fail(new DatabaseException($"The database refused a frame's writes: {refused.Message}") { Refused = true });
                return;
            }
            Confirmed(writes);
            if (_refusedInARow > 1) _log.Write(LogLevel.Warning, $"The database refused {_refusedInARow} frames in a row before it took one again.");
            _refusedInARow = 0;
            foreach (var one in group.Where(o => o.Batch.Writes.Count > 0)) one.Batch.Succeed();
            if (writes.Any(w => w.Stamped)) await ReadStampsAsync(writes.Where(w => w.Stamped), sent);
        }
        await RetryRefusedAsync(group[0].Sequence);
        // A flush waits for the refused writes' next try too.
        foreach (var one in group.Where(o => o.Batch.Writes.Count == 0)) one.Batch.Succeed();
    }

    /// <summary>Sends one request until it lands or is refused; returns the refusal, or null once it landed.</summary>
    async Task<HostedFailure?> SendWritesAsync(HttpMethod method, string[] at, string? body, long sequence)
    {
        for (var attempt = 0; ; attempt++)
        {
            var untilOffline = await OnlineAsync(sequence);
            try
            {
                await _connection.SendAsync(method, at, body, untilOffline);
                return null;
            }
            catch (OperationCanceledException) when (!_stop.IsCancellationRequested)
            {
                // Gone offline halfway; the same request goes again once back.
            }
            catch (HostedFailure e) when (!e.Final)
            {
                Failing(e);
                await PauseAsync(attempt);
            }
            catch (HostedFailure e)
            {
                // A refusal is an answer: the server is there.
                Succeeding();
                return e;
            }
        }
    }

    /// <summary>Keeps a refused frame's writes, folded into those kept before; returns how many are kept.</summary>
    int Refuse(List<HostedWrite> writes)
    {
        var dropped = 0;
        lock (_gate)
        {
            foreach (var write in writes)
            {
                foreach (var older in _refused.Where(r => DatabasePath.IsUnder(r.Keys, write.Keys)).ToList()) Forget(older);
                var above = _refused.FindIndex(r => DatabasePath.IsUnder(write.Keys, r.Keys));
                if (above < 0)
                {
                    _refused.Add(write);
                    continue;
                }
                Replace(_refused[above], Folded(_refused[above], write));
                _unconfirmed.RemoveAll(w => ReferenceEquals(w, write));
            }
            while (_refused.Count > RefusedKept)
            {
                Forget(_refused[0]);
                dropped++;
            }
            if (dropped > 0) Rebuild([]);
            if (_refusedRetryAt == default) _refusedRetryAt = _waits.GetUtcNow();
        }
        if (dropped > 0) _log.Write(LogLevel.Error, $"{dropped} refused writes were dropped, the oldest, to keep no more than {RefusedKept}; what they held is lost.");
        return _refused.Count;
    }

    /// <summary>Sends the refused writes again once later ones have landed, at growing intervals while they are still refused.</summary>
    async Task RetryRefusedAsync(long sequence)
    {
        List<HostedWrite> kept;
        lock (_gate)
        {
            if (_refused.Count == 0 || _waits.GetUtcNow() < _refusedRetryAt) return;
            kept = [.. _refused];
        }
        var (method, at, body) = HostedRequest.Of(HostedRequest.Fold(kept));
        if (await SendWritesAsync(method, at, body, sequence) is { } refused)
        {
            TimeSpan gap;
            lock (_gate)
            {
                gap = _refusedRetryGap;
                _refusedRetryAt = _waits.GetUtcNow() + gap;
                _refusedRetryGap = TimeSpan.FromTicks(Math.Min(gap.Ticks * 2, RefusedRetryLongest.Ticks));
            }
            _log.Write(LogLevel.Warning, $"The database still refuses {kept.Count} kept writes: {refused.Message}; they go again in {gap.TotalSeconds:0} s at the soonest.");
            return;
        }
        lock (_gate)
        {
            _refusedRetryAt = default;
            _refusedRetryGap = RefusedRetryFirst;
        }
        Confirmed(kept);
        _log.Write(LogLevel.Info, $"{kept.Count} writes the database had refused have now landed.");
    }

    void Confirmed(List<HostedWrite> writes)
    {
        lock (_gate)
        {
            foreach (var write in writes)
            {
                _unconfirmed.RemoveAll(w => ReferenceEquals(w, write));
                _refused.RemoveAll(r => ReferenceEquals(r, write));
                _server = Tree.Set(_server, write.Keys, write.Local);
                // A kept refused write that a newer one has now replaced has nothing left to send; one above it
                // takes the newer value in, so that sending it later does not undo it.
                foreach (var older in _refused.Where(r => DatabasePath.IsUnder(r.Keys, write.Keys)).ToList()) Forget(older);
                var above = _refused.FindIndex(r => DatabasePath.IsUnder(write.Keys, r.Keys));
                if (above >= 0) Replace(_refused[above], Folded(_refused[above], write));
            }
            if (_refused.Count == 0)
            {
                _refusedRetryAt = default;
                _refusedRetryGap = RefusedRetryFirst;
            }
            Rebuild([]);
            Succeeding();
        }
    }

    void Forget(HostedWrite write)
    {
        _refused.RemoveAll(r => ReferenceEquals(r, write));
        _unconfirmed.RemoveAll(w => ReferenceEquals(w, write));
    }

    void Replace(HostedWrite old, HostedWrite folded)
    {
        _refused[_refused.FindIndex(r => ReferenceEquals(r, old))] = folded;
        var at = _unconfirmed.FindIndex(w => ReferenceEquals(w, old));
        if (at >= 0) _unconfirmed[at] = folded;
    }

    /// <summary>A write above another with the other's value set inside it.</summary>
    static HostedWrite Folded(HostedWrite above, HostedWrite below)
    {
        var inside = below.Keys.AsSpan(above.Keys.Length);
        return above with
        {
            Local = Tree.Set(above.Local, inside, below.Local),
            Wire = HostedRequest.SetInside(above.Wire?.DeepClone(), inside, below.Wire?.DeepClone()),
        };
    }

    // The server's time is what the node holds now, read back; the reply to the write is not trusted for it.
    async Task ReadStampsAsync(IEnumerable<HostedWrite> stamped, DateTimeOffset sent)
    {
        foreach (var write in stamped)
        {
            try
            {
                var text = await _connection.SendAsync(HttpMethod.Get, write.Keys, null, _stop.Token);
                var node = Tree.Parse(text, DatabasePath.Join(write.Keys));
                if (node is not TreeLeaf { Value: long stamp }) continue;
                var answered = _clock.GetUtcNow();
                var middle = sent + (answered - sent) / 2;
                lock (_gate)
                {
                    _server = Tree.Set(_server, write.Keys, node);
                    Rebuild(write.Keys);
                    _serverOffset = stamp - middle.ToUnixTimeMilliseconds();
                    _listeners.InfoChanged(InfoPaths.ServerTimeOffset, new TreeLeaf(_serverOffset));
                }
            }
            catch (Exception e) when (e is HostedFailure or ArgumentException)
            {
                _log.Write(LogLevel.Warning, $"The server's time could not be read back: {_connection.Scrub(e.Message)}");
            }
        }
    }

    async Task<DataSnapshot> ReadAsync(DatabasePath at, Task[] stamps, CancellationToken untilOffline)
    {
        if (stamps.Length > 0) await Task.WhenAll(stamps).ContinueWith(_ => { }, TaskScheduler.Default);
        // What was written before the answer, confirmed by then or not, lies over the answer: the server may have
        // answered before it applied them.
        List<HostedWrite> earlier;
        lock (_gate) earlier = [.. _unconfirmed];
        try
        {
            var text = await _connection.SendAsync(HttpMethod.Get, at.Keys, null, untilOffline);
            var node = Tree.Parse(text, at.Text);
            lock (_gate)
            {
                Succeeding();
                // A node the stream keeps is left to the stream, which knows the order of its changes.
                if (!Known(at.Keys)) _server = Tree.Set(_server, at.Keys, node);
                var tree = Tree.Set(null, at.Keys, node);
                foreach (var write in earlier) tree = Tree.Set(tree, write.Keys, write.Local);
                foreach (var write in _unconfirmed.Except(earlier)) tree = Tree.Set(tree, write.Keys, write.Local);
                return new DataSnapshot(at.Text, Tree.Get(tree, at.Keys));
            }
        }
        catch (HostedFailure e) when (!e.Final)
        {
            Failing(e);
            lock (_gate) return ReadLocal(at);
        }
        catch (HostedFailure e)
        {
            throw new DatabaseException($"The database could not be read: {e.Message}") { Refused = true };
        }
        catch (ArgumentException e)
        {
            throw new DatabaseException($"The database sent what is not a tree of values at {_connection.Describe(at.Keys)}: {e.Message}");
        }
        catch (OperationCanceledException) when (!_stop.IsCancellationRequested)
        {
            lock (_gate) return ReadLocal(at);
        }
    }

    static bool Overlap(string[] a, string[] b) => DatabasePath.IsUnder(a, b) || DatabasePath.IsUnder(b, a);

    /// <summary>What is known here of a node while the server cannot be asked.</summary>
    DataSnapshot ReadLocal(DatabasePath at)
    {
        var node = Tree.Get(_local, at.Keys);
        if (node is null && !Known(at.Keys))
            throw new DatabaseException($"The database is offline and has not seen {_connection.Describe(at.Keys)}; it can be read once back online.");
        return new DataSnapshot(at.Text, node);
    }

    void Rebuild(string[] changed)
    {
        var local = _server;
        foreach (var write in _unconfirmed) local = Tree.Set(local, write.Keys, write.Local);
        _local = local;
        _listeners.Changed(changed, _local, Known);
    }

    TreeNode Info(DatabasePath at) => at.Text == InfoPaths.Connected ? new TreeLeaf(Connected) : new TreeLeaf(_serverOffset);

    bool Connected => _online && !_failing;

    void ReportConnected() => _listeners.InfoChanged(InfoPaths.Connected, new TreeLeaf(Connected));

    void Failing(Exception e)
    {
        lock (_gate)
        {
            if (_failing) return;
            _failing = true;
            ReportConnected();
        }
        _log.Write(LogLevel.Warning, $"The database cannot be reached ({_connection.Scrub(e.Message)}); writes wait and go again.");
    }

    void Succeeding()
    {
        lock (_gate)
        {
            if (!_failing) return;
            _failing = false;
            ReportConnected();
        }
        _log.Write(LogLevel.Info, $"The database at {_connection} answers again.");
    }

    /// <summary>Waits until requests may go out, and returns the token that going offline cancels.</summary>
    async Task<CancellationToken> OnlineAsync(long sequence)
    {
        while (true)
        {
            Task kicked;
            lock (_gate)
            {
                if (_online) return _untilOffline.Token;
                // A flush before quitting sends even while offline.
                if (sequence <= _forcedThrough) return _stop.Token;
                kicked = _kick.Task;
            }
            await kicked.WaitAsync(_stop.Token);
        }
    }

    async Task PauseAsync(int attempt)
    {
        Task kicked;
        lock (_gate) kicked = _kick.Task;
        var pause = Task.Delay(Backoff[Math.Min(attempt, Backoff.Length - 1)], _waits, _stop.Token);
        await Task.WhenAny(pause, kicked);
        _stop.Token.ThrowIfCancellationRequested();
    }

    void Kick()
    {
        var kicked = _kick;
        _kick = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        kicked.TrySetResult();
    }

    bool Known(string[] keys)
    {
        foreach (var stream in _streams)
            if (stream.Known && DatabasePath.IsUnder(keys, stream.Scope)) return true;
        return false;
    }

    void EnsureStream(string[] keys)
    {
        if (_streams.Any(s => DatabasePath.IsUnder(keys, s.Scope))) return;
        var stream = new StreamState(keys[..Math.Min(StreamDepth, keys.Length)]);
        _streams.Add(stream);
        _ = Task.Run(() => WatchAsync(stream));
    }

    async Task WatchAsync(StreamState stream)
    {
        // Failures in a row: the pause before the next try grows with each, and only a stream that stayed up resets it.
        var failures = 0;
        while (true)
        {
            CancellationToken untilOffline;
            try
            {
                untilOffline = await OnlineAsync(0);
            }
            catch (OperationCanceledException)
            {
                return;
            }
            DateTimeOffset? opened = null;
            var skipped = 0;
            try
            {
                using var response = await _connection.OpenStreamAsync(stream.Scope, untilOffline);
                opened = _waits.GetUtcNow();
                using var silence = new CancellationTokenSource(StreamSilence, _waits);
                using var both = CancellationTokenSource.CreateLinkedTokenSource(untilOffline, silence.Token);
                await using var body = await response.Content.ReadAsStreamAsync(both.Token);
                await foreach (var item in SseParser.Create(body).EnumerateAsync(both.Token))
                {
                    silence.CancelAfter(StreamSilence);
                    switch (item.EventType)
                    {
                        case "put" or "patch":
                            if (Apply(stream, item.Data, patch: item.EventType == "patch")) break;
                            // One change that cannot be read is passed over; the stream and its listeners go on.
                            if (skipped++ == 0)
                                _log.Write(LogLevel.Warning, $"The database sent a change of {_connection.Describe(stream.Scope)} that cannot be read; it was skipped: {item.EventType} {Shortened(_connection.Scrub(item.Data))}");
                            break;
                        case "cancel": Stopped(stream, $"the server stopped the stream of {_connection.Describe(stream.Scope)}: {_connection.Scrub(item.Data)}"); return;
                        case "auth_revoked": Stopped(stream, $"the server no longer takes the token for {_connection.Describe(stream.Scope)}"); return;
                    }
                }
                if (!untilOffline.IsCancellationRequested)
                    Failing(new HostedFailure(silence.IsCancellationRequested ? "the stream went silent" : "the stream ended", final: false));
            }
            catch (OperationCanceledException) when (_stop.IsCancellationRequested)
            {
                return;
            }
            catch (OperationCanceledException) when (untilOffline.IsCancellationRequested)
            {
                // Offline: a new stream is opened once online, and going offline is no failure of the server.
            }
            catch (OperationCanceledException)
            {
                Failing(new HostedFailure("the stream went silent", final: false));
            }
            catch (HostedFailure e) when (e.Final)
            {
                Stopped(stream, e.Message);
                return;
            }
            catch (Exception e) when (e is HostedFailure or HttpRequestException or IOException)
            {
                Failing(e);
            }
            if (skipped > 1) _log.Write(LogLevel.Warning, $"{skipped - 1} more changes of {_connection.Describe(stream.Scope)} that cannot be read were skipped.");
            if (opened is { } since && _waits.GetUtcNow() - since >= StreamSteady) failures = 0;
            if (untilOffline.IsCancellationRequested) continue;
            try
            {
                await Task.Delay(Backoff[Math.Min(failures++, Backoff.Length - 1)], _waits, _stop.Token);
            }
            catch (OperationCanceledException)
            {
                return;
            }
        }
    }

    static string Shortened(string text) => text.Length > 120 ? text[..120] + "…" : text;

    /// <summary>Applies one change the stream told; false when it is not a change that can be read, and then nothing changes.</summary>
    bool Apply(StreamState stream, string data, bool patch)
    {
        var changes = new List<(string[] Keys, TreeNode? Node)>();
        string[] keys;
        try
        {
            using var change = JsonDocument.Parse(data);
            var root = change.RootElement;
            if (root.ValueKind != JsonValueKind.Object
                || !root.TryGetProperty("path", out var pathElement) || pathElement.ValueKind != JsonValueKind.String
                || !root.TryGetProperty("data", out var value))
                return false;
            var path = pathElement.GetString()!;
            keys = [.. stream.Scope, .. Below(path, path)];
            if (!patch) changes.Add((keys, Tree.Parse(value.GetRawText(), path)));
            else if (value.ValueKind != JsonValueKind.Object) return false;
            else
                foreach (var child in value.EnumerateObject())
                    changes.Add(([.. keys, .. Below(child.Name, path)], Tree.Parse(child.Value.GetRawText(), path)));
        }
        catch (Exception e) when (e is JsonException or ArgumentException)
        {
            return false;
        }
        lock (_gate)
        {
            foreach (var (at, node) in changes) _server = Tree.Set(_server, at, node);
            if (keys.Length == stream.Scope.Length) stream.Known = true;
            Succeeding();
            Rebuild(keys);
        }
        if (stream.Known) stream.Heard.TrySetResult();
        return true;
    }

    static string[] Below(string path, string whole)
    {
        var keys = path.Split('/', StringSplitOptions.RemoveEmptyEntries);
        foreach (var key in keys) DatabasePath.CheckKey(key, whole);
        return keys;
    }

    void Stopped(StreamState stream, string why)
    {
        _log.Write(LogLevel.Error, $"The database stopped telling changes: {why}");
        lock (_gate)
        {
            _streams.Remove(stream);
            _listeners.Refused(stream.Scope, new DatabaseError(why));
        }
        stream.Heard.TrySetResult();
    }

    void ThrowIfClosed() => ObjectDisposedException.ThrowIf(_closed, this);

    /// <summary>A frame to send, numbered in the order frames ended.</summary>
    sealed record Outgoing(long Sequence, HostedBatch Batch);

    sealed class StreamState(string[] scope)
    {
        public string[] Scope { get; } = scope;

        /// <summary>Set once the stream has told the whole value at its scope.</summary>
        public bool Known { get; set; }

        public TaskCompletionSource Heard { get; } = new(TaskCreationOptions.RunContinuationsAsynchronously);
    }
}
