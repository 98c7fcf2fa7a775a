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
    // Damaged copies kept for a look later; older ones go, so a file that breaks at every start cannot fill the disk.
    const int DamagedKept = 3;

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
            Values.Clear();
            SetAside(e.Message);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // A file that cannot even be opened is left where it is; the defaults hold for this run.
            Values.Clear();
            log?.Write(LogLevel.Warning, $"Preferences in {path} could not be read ({e.Message}); using defaults");
        }
    }

    /// <summary>Writes the file; a failure, such as a full disk, is logged and the values stay as they are in memory.</summary>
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

    // Set-aside copies are numbered in the order they were made: a file that breaks at every start keeps the newest few.
    void SetAside(string why)
    {
        var folder = Path.GetDirectoryName(Path.GetFullPath(_path))!;
        var prefix = Path.GetFileName(_path) + ".damaged-";
        var earlier = Damaged(folder, prefix);
        var number = earlier.Count == 0 ? 1 : earlier[0].Number + 1;
        var aside = Path.Combine(folder, prefix + number.ToString(CultureInfo.InvariantCulture));
        try
        {
            File.Move(_path, aside, overwrite: true);
            _log?.Write(LogLevel.Warning, $"Preferences in {_path} could not be read ({why}); kept as {Path.GetFileName(aside)}, using defaults");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _log?.Write(LogLevel.Warning, $"Preferences in {_path} could not be read ({why}) nor set aside ({e.Message}); using defaults");
            return;
        }
        foreach (var (old, _) in earlier.Skip(DamagedKept - 1)) SafeFile.TryDelete(old);
    }

    static List<(string File, long Number)> Damaged(string folder, string prefix)
    {
        try
        {
            return [.. Directory.EnumerateFiles(folder, prefix + "*")
                .Select(f => (File: f, Text: Path.GetFileName(f)[prefix.Length..]))
                .Where(f => long.TryParse(f.Text, NumberStyles.None, CultureInfo.InvariantCulture, out _))
                .Select(f => (f.File, Number: long.Parse(f.Text, NumberStyles.None, CultureInfo.InvariantCulture)))
                .OrderByDescending(f => f.Number)];
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return [];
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

    /// <summary>Writes the bytes beside the file, then renames them over it; when that fails, nothing of the try is left.</summary>
    public static void WriteAllBytes(string path, byte[] bytes)
    {
        var folder = Path.GetDirectoryName(Path.GetFullPath(path))!;
        Directory.CreateDirectory(folder);
        var temp = Path.Combine(folder, $".{Path.GetFileName(path)}.{Guid.NewGuid():N}{TempSuffix}");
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
            TryDelete(temp);
            throw;
        }
    }

    /// <summary>
    /// Moves a file that cannot be read to the same name with ".unreadable", so that the next write cannot lose what it
    /// held, and says so; <paramref name="then"/> tells what the game does without it.
    /// </summary>
    public static void SetAside(string path, string what, Exception why, ILogSink log, LogLevel level, string then = "")
    {
        var aside = path + ".unreadable";
        try
        {
            File.Move(path, aside, overwrite: true);
            log.Write(level, $"{path}: {what} cannot be read ({why.Message}); kept as {Path.GetFileName(aside)}{then}");
        }
        catch (Exception moving) when (moving is IOException or UnauthorizedAccessException)
        {
            log.Write(LogLevel.Error, $"{path}: {what} cannot be read ({why.Message}) nor set aside ({moving.Message})");
        }
    }

    /// <summary>The ending of the file a replacement is written to before it is renamed into place.</summary>
    public const string TempSuffix = ".tmp";

    /// <summary>Removes the replacements that a game which died left half-written in the folder; call it only while no other writes there.</summary>
    public static void RemoveLeftovers(string folder)
    {
        try
        {
            foreach (var file in Directory.EnumerateFiles(folder, "." + "*" + TempSuffix)) TryDelete(file);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // A folder that cannot be listed is told about by whatever next writes to it.
        }
    }

    /// <summary>Deletes the file if it can; what cannot go is left for a later tidy.</summary>
    public static void TryDelete(string file)
    {
        try
        {
            File.Delete(file);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Left as it is: a file that would not go is no reason to fail what removing it tidied after.
        }
    }
}
