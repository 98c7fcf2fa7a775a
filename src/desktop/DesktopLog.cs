using Quorlin.Engine;
using Serilog;
using Serilog.Events;

namespace Quorlin.Desktop;

/// <summary>The log: a size-capped file in the data folder, and the console for errors (or everything when verbose).</summary>
public sealed class DesktopLog : ILogSink, IDisposable
{
    const long FileLimit = 4 * 1024 * 1024;

    readonly Serilog.Core.Logger _file;
    readonly bool _verbose;

    public DesktopLog(string folder, bool verbose)
    {
        _verbose = verbose;
        _file = new LoggerConfiguration()
            .MinimumLevel.Information()
            .WriteTo.File(Path.Combine(folder, "quorlin.log"), fileSizeLimitBytes: FileLimit, rollOnFileSizeLimit: true, retainedFileCountLimit: 3,
                outputTemplate: "{Timestamp:yyyy-MM-dd HH:mm:ss.fff} {Level:u3} {Message:lj}{NewLine}{Exception}", formatProvider: System.Globalization.CultureInfo.InvariantCulture)
            .CreateLogger();
    }

    public void Write(LogLevel level, string message, Exception? error = null)
    {
        var serilogLevel = level switch { LogLevel.Info => LogEventLevel.Information, LogLevel.Warning => LogEventLevel.Warning, _ => LogEventLevel.Error };
        // Messages are written as they are, never as templates: they may hold braces of their own.
        _file.Write(serilogLevel, error, "{Message:l}", message);
        if (_verbose || level == LogLevel.Error) Console.Error.WriteLine(error is null ? $"quorlin: {message}" : $"quorlin: {message}: {error.Message}");
    }

    public void Dispose() => _file.Dispose();
}
