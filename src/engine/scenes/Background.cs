namespace Quorlin.Engine;

/// <summary>Work of the current run off the main thread, counted so that a stepped host can wait for it.</summary>
public static class Background
{
    /// <summary>Runs work on the thread pool; it must not wait for the main thread.</summary>
    public static Task<T> Run<T>(Func<Task<T>> work)
    {
        var run = Engine.Run.Current;
        var task = Task.Run(work);
        run.Track(task);
        return task;
    }

    public static Task Run(Func<Task> work)
    {
        var run = Engine.Run.Current;
        var task = Task.Run(work);
        run.Track(task);
        return task;
    }
}
