namespace Quorlin.Desktop;

/// <summary>The player's folder: profile, preferences, cache and log, held by one game at a time.</summary>
public sealed class DataFolder : IDisposable
{
    readonly FileStream _lock;

    DataFolder(string path, FileStream lockFile)
    {
        Path = path;
        _lock = lockFile;
    }

    public string Path { get; }
    public string Cache => System.IO.Path.Combine(Path, "cache");
    public string Logs => System.IO.Path.Combine(Path, "logs");
    public string Preferences => System.IO.Path.Combine(Path, "preferences.json");

    public static string DefaultPath()
    {
        var xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        var root = !string.IsNullOrEmpty(xdg) ? xdg : Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.Create);
        if (string.IsNullOrEmpty(root)) root = System.IO.Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local", "share");
        return System.IO.Path.Combine(root, "Quorlin");
    }

    /// <summary>Takes the folder, or explains in one line why it cannot be used.</summary>
    public static DataFolder Open(string? requested)
    {
        var path = System.IO.Path.GetFullPath(requested ?? DefaultPath());
        try
        {
            Directory.CreateDirectory(path);
            var probe = System.IO.Path.Combine(path, $".write-test-{Environment.ProcessId}");
            File.WriteAllText(probe, "");
            File.Delete(probe);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new LaunchException($"the data folder {path} cannot be written ({e.Message}); choose another with --data", 3);
        }
        FileStream lockFile;
        try
        {
            lockFile = new FileStream(System.IO.Path.Combine(path, "quorlin.lock"), FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);
        }
        catch (IOException)
        {
            throw new LaunchException($"another Quorlin is already using {path}; close it first, or start with another --data folder", 4);
        }
        // Only this game uses the folder now, so a replacement left half-written by one that died is nobody's.
        Quorlin.Engine.SafeFile.RemoveLeftovers(path);
        return new DataFolder(path, lockFile);
    }

    /// <summary>The identifier of this device, made once and kept in the folder.</summary>
    /// <remarks>
    /// The id keys the device's record, so one that is there is kept whatever its length: another id would start a
    /// new profile and leave the old one behind. One that cannot name a record is told, and left for the player.
    /// </remarks>
    public string DeviceId()
    {
        var file = System.IO.Path.Combine(Path, "device-id");
        try
        {
            var known = File.Exists(file) ? File.ReadAllText(file).Trim() : "";
            if (known.Length > 0)
            {
                if (DBProcessor.UserIdProblem(known) is { } problem)
                    throw new LaunchException($"{file} holds the device id \"{known}\", which {problem}; put back the id it held, or remove the file to start a new profile", DesktopApp.ProfileUnreadable);
                return known;
            }
            var id = Guid.NewGuid().ToString("N");
            Quorlin.Engine.SafeFile.WriteAllText(file, id);
            return id;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new LaunchException($"the device id in {file} cannot be read or made ({e.Message}); remove whatever is there, or choose another folder with --data", 3);
        }
    }

    public void Dispose() => _lock.Dispose();
}
