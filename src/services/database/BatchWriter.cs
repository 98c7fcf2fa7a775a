using System.Threading.Channels;

namespace Quorlin.Services.Database;

/// <summary>The writes of one frame, with the tree as that frame left it.</summary>
internal sealed class Batch
{
    readonly TaskCompletionSource _saved = new(TaskCreationOptions.RunContinuationsAsynchronously);

    public List<string[]> Written { get; } = [];

    /// <summary>Set when the frame ends; the writer saves the written nodes as they are here.</summary>
    public TreeNode? Root { get; set; }

    public Task Saved => _saved.Task;

    public void Succeed() => _saved.TrySetResult();

    public void Fail(Exception error) => _saved.TrySetException(error);
}

/// <summary>The one thread that puts batches on disk, in the order they were handed over.</summary>
internal sealed class BatchWriter : IAsyncDisposable
{
    readonly SqliteStore _store;
    readonly Channel<Batch> _queue = Channel.CreateUnbounded<Batch>(new UnboundedChannelOptions { SingleReader = true });
    readonly Task _loop;

    // The paths of a batch that failed. They go again with the next batch, from its newer tree, so that what is on
    // disk catches up with what was read without ever showing half a frame.
    List<string[]> _unsaved = [];

    public BatchWriter(SqliteStore store)
    {
        _store = store;
        _loop = Task.Run(RunAsync);
    }

    public void Enqueue(Batch batch) => _queue.Writer.TryWrite(batch);

    /// <summary>Completes once every batch handed over so far is saved; faults when one could not be, even now.</summary>
    public Task Flush(TreeNode? root)
    {
        var marker = new Batch { Root = root };
        Enqueue(marker);
        return marker.Saved;
    }

    public async ValueTask DisposeAsync()
    {
        _queue.Writer.TryComplete();
        await _loop;
        _store.Dispose();
    }

    async Task RunAsync()
    {
        await foreach (var batch in _queue.Reader.ReadAllAsync())
            Save(batch);
    }

    // SQLite says so by its own code; the system, when the file itself cannot grow, by "no space left on device".
    static bool IsDiskFull(Exception e) =>
        e is Microsoft.Data.Sqlite.SqliteException { SqliteErrorCode: SqliteFull } || e is IOException { HResult: NoSpaceLeft or DiskFullWindows };

    const int SqliteFull = 13;
    const int NoSpaceLeft = 28;
    const int DiskFullWindows = unchecked((int)0x80070070);

    void Save(Batch batch)
    {
        var written = _unsaved.Count == 0 ? batch.Written : [.. _unsaved, .. batch.Written];
        if (written.Count == 0)
        {
            batch.Succeed();
            return;
        }
        try
        {
            _store.Commit(batch.Root, written);
            _unsaved = [];
            batch.Succeed();
        }
        catch (Exception e)
        {
            // Whatever went wrong belongs to this batch: its writers hear of it, and the writer goes on with the next.
            _unsaved = written;
            batch.Fail(new DatabaseException($"The database file {_store} could not save a frame's writes: {e.Message}", e) { DiskFull = IsDiskFull(e) });
        }
    }
}
