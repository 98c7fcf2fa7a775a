using System.Text.Json;
using Quorlin.Engine;

namespace Quorlin.Services.Analytics;

/// <summary>Appends each event as one line of JSON to a file in the data folder.</summary>
/// <remarks>
/// A line reads <c>{"time":"…","name":"purchase","parameters":{"userID":"…","purchase":"…"}}</c>. Once the file
/// reaches <see cref="MaxBytes"/> it becomes <see cref="OlderFileName"/>, replacing the one before, and a new file is
/// begun: the two together never hold much more than twice the limit.
/// </remarks>
public sealed class JsonLinesAnalytics(string dataFolder, TimeProvider clock, ILogSink? log = null) : IAnalytics
{
    public const string FileName = "analytics.jsonl";
    public const string OlderFileName = "analytics.1.jsonl";

    readonly string _path = Path.Combine(dataFolder, FileName);
    readonly ILogSink _log = log ?? new RunLogSink();
    readonly Lock _gate = new();

    /// <summary>The size at which the file is set aside for a new one.</summary>
    public long MaxBytes { get; init; } = 256 * 1024;

    public void LogEvent(string name, params ReadOnlySpan<AnalyticsParameter> parameters)
    {
        var line = Line(clock.GetUtcNow(), name, parameters);
        try
        {
            lock (_gate)
            {
                Directory.CreateDirectory(Path.GetDirectoryName(_path)!);
                if (new FileInfo(_path) is { Exists: true } current && current.Length + line.Length > MaxBytes)
                    File.Move(_path, Path.Combine(Path.GetDirectoryName(_path)!, OlderFileName), overwrite: true);
                using var file = new FileStream(_path, FileMode.Append, FileAccess.Write, FileShare.Read);
                file.Write(line);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Counting players must never stop one from playing.
            _log.Write(LogLevel.Warning, $"{_path}: the event {name} could not be recorded", e);
        }
    }

    static byte[] Line(DateTimeOffset time, string name, ReadOnlySpan<AnalyticsParameter> parameters)
    {
        // A name given twice keeps its last value, so that every line is an object a reader takes whole.
        var values = new Dictionary<string, object>(StringComparer.Ordinal);
        foreach (var p in parameters) values[p.Name] = p.Value;

        using var buffer = new MemoryStream();
        using (var json = new Utf8JsonWriter(buffer))
        {
            json.WriteStartObject();
            json.WriteString("time", time);
            json.WriteString("name", name);
            json.WriteStartObject("parameters");
            foreach (var (key, value) in values)
            {
                switch (value)
                {
                    case long whole: json.WriteNumber(key, whole); break;
                    case double number when double.IsFinite(number): json.WriteNumber(key, number); break;
                    case double number: json.WriteString(key, number.ToString(System.Globalization.CultureInfo.InvariantCulture)); break;
                    default: json.WriteString(key, value.ToString()); break;
                }
            }
            json.WriteEndObject();
            json.WriteEndObject();
        }
        buffer.WriteByte((byte)'\n');
        return buffer.ToArray();
    }
}
