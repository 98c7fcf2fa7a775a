using Quorlin.Engine;

namespace Quorlin.Services;

/// <summary>Writes to the log of the run bound to the calling flow, for services the host gave no log of their own.</summary>
internal sealed class RunLogSink : ILogSink
{
    public void Write(LogLevel level, string message, Exception? error = null)
    {
        switch (level)
        {
            case LogLevel.Error: Log.Error(message, error); break;
            case LogLevel.Warning: Log.Warning(error is null ? message : $"{message}: {error.Message}"); break;
            default: Log.Info(error is null ? message : $"{message}: {error.Message}"); break;
        }
    }
}
