namespace Quorlin.Engine;

/// <summary>A download of the bundles one key needs: how far it got, and how it ended.</summary>
public sealed class ContentDownload
{
    readonly TaskCompletionSource<ContentDownload> _done = new(TaskCreationOptions.RunContinuationsAsynchronously);
    long _downloaded;
    volatile LoadStatus _status;

    internal ContentDownload(string key, long totalBytes)
    {
        Key = key;
        TotalBytes = totalBytes;
    }

    public string Key { get; }
    public long TotalBytes { get; }
    public long DownloadedBytes => Interlocked.Read(ref _downloaded);

    /// <summary>0 to 1 by bytes; 1 once it has succeeded, even when there was nothing to fetch.</summary>
    public float Progress => _status == LoadStatus.Succeeded ? 1 : TotalBytes == 0 ? 0 : Math.Min(1, (float)DownloadedBytes / TotalBytes);

    public LoadStatus Status => _status;
    public bool IsDone => _status != LoadStatus.Running;
    public Exception? Error { get; private set; }

    /// <summary>Ends when the download does; it never faults, so look at <see cref="Status"/>.</summary>
    public Task<ContentDownload> Task => _done.Task;

    internal void Add(long bytes) => Interlocked.Add(ref _downloaded, bytes);

    internal void Succeed()
    {
        _status = LoadStatus.Succeeded;
        _done.TrySetResult(this);
    }

    internal void Fail(Exception error)
    {
        Error = error;
        _status = LoadStatus.Failed;
        _done.TrySetResult(this);
    }

    /// <summary>Throws the download's error, for callers that want failure as an exception.</summary>
    public void ThrowIfFailed()
    {
        if (Error is not null) throw Error;
    }
}
