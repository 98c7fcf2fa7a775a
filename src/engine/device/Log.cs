namespace Quorlin.Engine;

public enum LogLevel { Info, Warning, Error }

/// <summary>Where log lines go; the host decides (a file, the console, a test's list).</summary>
public interface ILogSink
{
    void Write(LogLevel level, string message, Exception? error = null);
}

public sealed class NullLogSink : ILogSink
{
    public void Write(LogLevel level, string message, Exception? error = null) { }
}

/// <summary>Keeps the lines in memory, for tests and for the debug panel.</summary>
public sealed class MemoryLogSink : ILogSink
{
    readonly System.Collections.Concurrent.ConcurrentQueue<(LogLevel Level, string Message)> _lines = new();

    public IReadOnlyList<(LogLevel Level, string Message)> Lines => [.. _lines];

    public void Write(LogLevel level, string message, Exception? error = null) =>
        _lines.Enqueue((level, error is null ? message : $"{message}: {error.Message}"));

    public bool Contains(LogLevel level, string text) => _lines.Any(l => l.Level == level && l.Message.Contains(text, StringComparison.Ordinal));
}

/// <summary>The three-level log of the current run.</summary>
public static class Log
{
    public static void Info(string message) => Sink?.Write(LogLevel.Info, message);

    public static void Warning(string message) => Sink?.Write(LogLevel.Warning, message);

    public static void Error(string message, Exception? error = null) => Sink?.Write(LogLevel.Error, message, error);

    static ILogSink? Sink => Run.TryCurrent?.Host.Log;
}

/// <summary>Runs a callback so that its exception is logged and the frame goes on.</summary>
public static class Guard
{
    /// <summary>Calls <paramref name="action"/> on <paramref name="target"/>; a failure is logged as "target.what".</summary>
    /// <remarks>Takes a static lambda, so the calls made on every component every frame allocate nothing.</remarks>
    public static void Run<T>(T target, Action<T> action, string what)
    {
        try
        {
            action(target);
        }
        catch (Exception e)
        {
            Log.Error($"{target}.{what} failed", e);
            Engine.Run.TryCurrent?.Loop.ReportFault(e);
        }
    }

    public static void Run(Action action, string where)
    {
        try
        {
            action();
        }
        catch (Exception e)
        {
            // A fault in one component must not stop the frame for every other one.
            Log.Error($"{where} failed", e);
            Engine.Run.TryCurrent?.Loop.ReportFault(e);
        }
    }
}
