using System.Collections.Concurrent;

namespace Quorlin.Engine;

/// <summary>Work posted from any thread, run on the main thread early in the next frame.</summary>
public sealed class MainThreadQueue
{
    readonly ConcurrentQueue<Action> _work = new();

    public void Post(Action work) => _work.Enqueue(work);

    public bool IsEmpty => _work.IsEmpty;

    internal void Drain()
    {
        // Work posted while draining waits for the next frame, so a loop of posts cannot starve the frame.
        var count = _work.Count;
        for (var i = 0; i < count && _work.TryDequeue(out var work); i++)
            Guard.Run(work, "main-thread work");
    }
}

/// <summary>Posts work to the main thread of the current run.</summary>
public static class MainThread
{
    public static void Post(Action work) => Run.Current.MainThread.Post(work);
}
