namespace Quorlin.Services.Database;

/// <summary>The realtime database as one SQLite file in the data folder, the game's default when no server is set.</summary>
/// <remarks>
/// The whole tree is read into memory when the file opens, and every read is served from there. Writes change the
/// tree at once and reach the file later, a frame at a time, from a thread of their own. Any thread may write; each
/// write joins the frame that is open when it is made. A long JSON text, such as a whole record, is read into the tree
/// on a worker thread rather than the caller's; until it is in, every read, listener and frame that comes after it
/// waits for it, so all of them still see the writes in the order they were made.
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
    // Completes once every write made so far is in the tree; done while no long text is being read.
    Task _applied = Task.CompletedTask;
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

    /// <summary>The bytes of paths and values written to the file since it opened.</summary>
    public long BytesWritten => _store.BytesWritten;

    /// <summary>Runs after each statement the writer makes; tests break a save halfway with it.</summary>
    internal Action<Microsoft.Data.Sqlite.SqliteCommand>? StatementRan
    {
        get => _store.StatementRan;
        set => _store.StatementRan = value;
    }

    /// <summary>Texts longer than this are read into the tree on a worker thread.</summary>
    internal const int ReadAsideFrom = 8 * 1024;

    public Task<DataSnapshot> GetAsync(string path)
    {
        var at = DatabasePath.ForRead(path);
        lock (_gate)
        {
            if (_applied.IsCompleted) return Task.FromResult(new DataSnapshot(at.Text, Current(at)));
            return _applied.ContinueWith(_ =>
            {
                lock (_gate) return new DataSnapshot(at.Text, Current(at));
            }, CancellationToken.None, TaskContinuationOptions.None, TaskScheduler.Default);
        }
    }

    public Task SetRawJsonAsync(string path, string json)
    {
        var at = DatabasePath.ForWrite(path);
        ArgumentNullException.ThrowIfNull(json);
        if (json.Length < ReadAsideFrom) return Write(at, Tree.Parse(json, at.Text));
        lock (_gate)
        {
            ThrowIfClosed();
            var frame = JoinFrame(at);
            var reading = Task.Run(() => Tree.Parse(json, at.Text));
            InOrder(reading, () => Apply(at, reading.GetAwaiter().GetResult()));
            // A text that turns out not to be JSON is refused on its own; the rest of its frame is saved as it would have been.
            return reading.ContinueWith(r => r.IsFaulted ? r : frame.Saved, CancellationToken.None, TaskContinuationOptions.None, TaskScheduler.Default).Unwrap();
        }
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
        lock (_gate)
        {
            if (_applied.IsCompleted) return _listeners.Add(at, Current(at), changed);
            var listener = _listeners.AddUnheard(at, changed, null);
            InOrder(() => _listeners.Offer(listener, Current(at)));
            return listener;
        }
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
            InOrder(() =>
            {
                while (_offline.TryDequeue(out var batch)) _writer.Enqueue(batch);
            });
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
            var frame = JoinFrame(at);
            InOrder(() => Apply(at, value));
            return frame.Saved;
        }
    }

    Batch JoinFrame(DatabasePath at)
    {
        _frame ??= new Batch();
        _frame.Written.Add(at.Keys);
        return _frame;
    }

    void Apply(DatabasePath at, TreeNode? value)
    {
        _root = Tree.Set(_root, at.Keys, value);
        _listeners.Changed(at.Keys, _root);
    }

    // Runs the step under the lock once every write made before it is in the tree: at once while none is being read.
    // The caller holds the lock.
    void InOrder(Action step) => InOrder(Task.CompletedTask, step);

    void InOrder(Task ready, Action step)
    {
        if (_applied.IsCompleted && ready.IsCompleted)
        {
            if (!ready.IsFaulted) step();
            return;
        }
        _applied = Task.WhenAll(_applied, ready).ContinueWith(r =>
        {
            if (!ready.IsFaulted) lock (_gate) step();
        }, CancellationToken.None, TaskContinuationOptions.None, TaskScheduler.Default);
    }

    TreeNode? Current(DatabasePath at) => at.Text switch
    {
        InfoPaths.Connected => new TreeLeaf(_online),
        // The file is its own server, so the two clocks agree.
        InfoPaths.ServerTimeOffset => new TreeLeaf(0L),
        _ => Tree.Get(_root, at.Keys),
    };

    // The frame is closed at once, so the writes after it join the next; it is handed over once its writes are in.
    void EndFrameLocked()
    {
        if (_frame is not { } frame) return;
        _frame = null;
        InOrder(() =>
        {
            frame.Root = _root;
            // Frames held back offline go first, even when going online has not handed them over yet.
            if (_online && _offline.Count == 0) _writer.Enqueue(frame);
            else _offline.Enqueue(frame);
        });
    }

    Task FlushLocked()
    {
        EndFrameLocked();
        var flushed = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        InOrder(() =>
        {
            while (_offline.TryDequeue(out var batch)) _writer.Enqueue(batch);
            _writer.Flush(_root).ContinueWith(t =>
            {
                if (t.IsFaulted) flushed.TrySetException(t.Exception!.InnerExceptions);
                else flushed.TrySetResult();
            }, TaskScheduler.Default);
        });
        return flushed.Task;
    }

    void ThrowIfClosed() => ObjectDisposedException.ThrowIf(_closed, this);
}
