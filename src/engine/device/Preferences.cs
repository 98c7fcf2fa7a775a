using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Quorlin.Engine;

/// <summary>Small values kept on the device between runs.</summary>
public interface IPreferences
{
    bool HasKey(string key);
    int GetInt(string key, int fallback = 0);
    float GetFloat(string key, float fallback = 0);
    string GetString(string key, string fallback = "");
    void SetInt(string key, int value);
    void SetFloat(string key, float value);
    void SetString(string key, string value);
    void DeleteKey(string key);
    void Save();
}

/// <summary>Preferences held in memory, written to a file when one is given.</summary>
public class MemoryPreferences : IPreferences
{
    protected readonly Dictionary<string, JsonNode?> Values = new(StringComparer.Ordinal);

    public bool HasKey(string key) => Values.ContainsKey(key);

    public int GetInt(string key, int fallback = 0) =>
        Values.GetValueOrDefault(key) is JsonValue v && v.TryGetValue<int>(out var i) ? i : fallback;

    public float GetFloat(string key, float fallback = 0) =>
        Values.GetValueOrDefault(key) is JsonValue v && v.TryGetValue<double>(out var d) ? (float)d : fallback;

    public string GetString(string key, string fallback = "") =>
        Values.GetValueOrDefault(key) is JsonValue v && v.TryGetValue<string>(out var s) ? s : fallback;

    public void SetInt(string key, int value) => Values[key] = JsonValue.Create(value);
    public void SetFloat(string key, float value) => Values[key] = JsonValue.Create((double)value);
    public void SetString(string key, string value) => Values[key] = JsonValue.Create(value);
    public void DeleteKey(string key) => Values.Remove(key);
    public virtual void Save() { }
}

/// <summary>Preferences in a JSON file, replaced whole on save; a damaged file is set aside and defaults are used.</summary>
public sealed class FilePreferences : MemoryPreferences
{
    readonly string _path;
    readonly ILogSink? _log;

    public FilePreferences(string path, ILogSink? log = null)
    {
        _path = path;
        _log = log;
        if (!File.Exists(path)) return;
        try
        {
            if (JsonNode.Parse(File.ReadAllText(path)) is not JsonObject stored) throw new JsonException("not an object");
            foreach (var (key, value) in stored) Values[key] = value?.DeepClone();
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException)
        {
            var aside = $"{path}.damaged-{Environment.TickCount64.ToString(CultureInfo.InvariantCulture)}";
            File.Move(path, aside, overwrite: true);
            Values.Clear();
            log?.Write(LogLevel.Warning, $"Preferences in {path} could not be read ({e.Message}); kept as {Path.GetFileName(aside)}, using defaults");
        }
    }

    public override void Save()
    {
        var json = new JsonObject();
        foreach (var (key, value) in Values.OrderBy(p => p.Key, StringComparer.Ordinal)) json[key] = value?.DeepClone();
        try
        {
            SafeFile.WriteAllText(_path, json.ToJsonString(new JsonSerializerOptions { WriteIndented = true }));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // A story command and the quit both save here: neither may stop for it. The values stay for this run and
            // go with the next save that can be made.
            _log?.Write(LogLevel.Error, $"Preferences could not be saved to {_path}: {e.Message}");
        }
    }
}

/// <summary>The preferences of the current run.</summary>
public static class Preferences
{
    static IPreferences P => Run.Current.Host.Preferences;

    public static bool HasKey(string key) => P.HasKey(key);
    public static int GetInt(string key, int fallback = 0) => P.GetInt(key, fallback);
    public static float GetFloat(string key, float fallback = 0) => P.GetFloat(key, fallback);
    public static string GetString(string key, string fallback = "") => P.GetString(key, fallback);
    public static void SetInt(string key, int value) => P.SetInt(key, value);
    public static void SetFloat(string key, float value) => P.SetFloat(key, value);
    public static void SetString(string key, string value) => P.SetString(key, value);
    public static void DeleteKey(string key) => P.DeleteKey(key);
    public static void Save() => P.Save();
}

/// <summary>Replaces files so that a crash leaves the old or the new one, never half of either.</summary>
public static class SafeFile
{
    public static void WriteAllText(string path, string text) => WriteAllBytes(path, System.Text.Encoding.UTF8.GetBytes(text));

    public static void WriteAllBytes(string path, byte[] bytes)
    {
        var folder = Path.GetDirectoryName(Path.GetFullPath(path))!;
        Directory.CreateDirectory(folder);
        var temp = Path.Combine(folder, $".{Path.GetFileName(path)}.{Guid.NewGuid():N}.tmp");
        try
        {
            using (var stream = new FileStream(temp, FileMode.CreateNew, FileAccess.Write, FileShare.None))
            {
                stream.Write(bytes);
                stream.Flush(flushToDisk: true);
            }
            File.Move(temp, path, overwrite: true);
        }
        catch
        {
            // The old file stays as it was; the half-made new one goes.
            File.Delete(temp);
            throw;
        }
    }
}
