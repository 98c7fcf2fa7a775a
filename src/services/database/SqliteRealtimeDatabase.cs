namespace Quorlin.Services.Database;

/// <summary>The realtime database as one SQLite file in the data folder, the game's default when no server is set.</summary>
/// <remarks>
/// The whole tree is read into memory when the file opens, and every read is served from there. Writes change the
/// tree at once and reach the file later, a frame at a time, from a thread of their own. Any thread may write; each
/// write joins the frame that is open when it is made.
/// </remarks>
public sealed class SqliteRealtimeDatabase : IRealtimeDatabase
{
    readonly Lock _gate = new();
    readonly TimeProvider _clock;
    readonly SqliteStore _store;
    readonly BatchWriter _writer;
    readonly Listeners _listeners;
    readonly Queue<Batch> _offline = new();
    TreeNode? _root;
    Batch? _frame;
    bool _online = true;
    bool _closed;

    SqliteRealtimeDatabase(SqliteStore store, TreeNode? root, TimeProvider clock, Action<Action> post)
    {
        _store = store;
        _root = root;
        _clock = clock;
        _writer = new BatchWriter(store);
        _listeners = new Listeners(post);
    }

    /// <summary>Opens the file, or creates it; throws <see cref="DatabaseException"/> naming it when it cannot be read.</summary>
    /// <param name="post">Runs work on the game's main thread; every listener is called through it.</param>
    public static SqliteRealtimeDatabase Open(string file, TimeProvider clock, Action<Action> post)
    {
        var store = SqliteStore.Open(file, out var root);
        return new SqliteRealtimeDatabase(store, root, clock, post);
    }

    /// <summary>What the writer thread has done so far: the bytes of paths and values it wrote, and the time it took.</summary>
    public (long Bytes, TimeSpan Busy) Written => (_store.BytesWritten, _writer.Busy);

    /// <summary>Runs after each statement the writer makes; tests break a save halfway with it.</summary>
    internal Action<Microsoft.Data.Sqlite.SqliteCommand>? StatementRan
    {
        get => _store.StatementRan;
        set => _store.StatementRan = value;
    }

    public Task<DataSnapshot> GetAsync(string path)
    {
        var at = DatabasePath.ForRead(path);
        lock (_gate) return Task.FromResult(new DataSnapshot(at.Text, Current(at)));
    }

    public Task SetRawJsonAsync(string path, string json)
    {
        var at = DatabasePath.ForWrite(path);
        return Write(at, Tree.Parse(json, at.Text));
    }

    public Task SetValueAsync(string path, object? value)
    {
        var at = DatabasePath.ForWrite(path);
        return Write(at, Tree.Of(value, at.Text, _clock));
    }

    /// <remarks>The file never refuses a listener, so <paramref name="failed"/> is not called.</remarks>
    public IDisposable Listen(string path, Action<DataSnapshot> changed, Action<DatabaseError>? failed = null)
    {
        ArgumentNullException.ThrowIfNull(changed);
        var at = DatabasePath.ForRead(path);
        lock (_gate) return _listeners.Add(at, Current(at), changed);
    }

    /// <summary>
    /// Whether the network the database would reach is there. A local file needs none, but a player who
    /// drops the connection sees the same as with a hosted database: going online waits for the network.
    /// </summary>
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

    bool _networkAvailable = true;

    public void GoOnline()
    {
        lock (_gate)
        {
            if (_online || !_networkAvailable) return;
            _online = true;
            while (_offline.TryDequeue(out var batch)) _writer.Enqueue(batch);
            _listeners.InfoChanged(InfoPaths.Connected, new TreeLeaf(true));
        }
    }

    public void GoOffline()
    {
        lock (_gate)
        {
            if (!_online) return;
            _online = false;
            _listeners.InfoChanged(InfoPaths.Connected, new TreeLeaf(false));
        }
    }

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

    /// <summary>
    /// Stops as a crash would: batches already handed over still land, the frame in progress and writes queued
    /// offline are lost, and the file is closed once the writer is done.
    /// </summary>
    public void Abandon()
    {
        lock (_gate)
        {
            if (_closed) return;
            _closed = true;
            _frame = null;
        }
        _ = _writer.DisposeAsync().AsTask();
    }

    /// <summary>Saves everything written, offline or not, then closes the file.</summary>
    public async ValueTask DisposeAsync()
    {
        Task flushed;
        lock (_gate)
        {
            if (_closed) return;
            flushed = FlushLocked();
            _closed = true;
        }
        try
        {
            await flushed;
        }
        finally
        {
            await _writer.DisposeAsync();
        }
    }

    Task Write(DatabasePath at, TreeNode? value)
    {
        lock (_gate)
        {
            ThrowIfClosed();
            _root = Tree.Set(_root, at.Keys, value);
            _frame ??= new Batch();
            _frame.Written.Add(at.Keys);
            _listeners.Changed(at.Keys, _root);
            return _frame.Saved;
        }
    }

    TreeNode? Current(DatabasePath at) => at.Text switch
    {
        InfoPaths.Connected => new TreeLeaf(_online),
        // The file is its own server, so the two clocks agree.
        InfoPaths.ServerTimeOffset => new TreeLeaf(0L),
        _ => Tree.Get(_root, at.Keys),
    };

    void EndFrameLocked()
    {
        if (_frame is null) return;
        _frame.Root = _root;
        if (_online) _writer.Enqueue(_frame);
        else _offline.Enqueue(_frame);
        _frame = null;
    }

    Task FlushLocked()
    {
        EndFrameLocked();
        while (_offline.TryDequeue(out var batch)) _writer.Enqueue(batch);
        return _writer.Flush(_root);
    }

    void ThrowIfClosed() => ObjectDisposedException.ThrowIf(_closed, this);
}
