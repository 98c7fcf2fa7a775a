using System.Globalization;

namespace Quorlin.Engine;

/// <summary>The identifier of this device, made once and kept in a small file of the data folder.</summary>
/// <remarks>It keys the player's record, so only a plain key of letters, digits, "-" and "_" is taken from the file.</remarks>
public static class DeviceIdFile
{
    public const string FileName = "device-id";

    /// <summary>The identifier the folder holds, or a new one; a file that holds something else is kept beside it.</summary>
    /// <exception cref="IOException">The folder cannot hold the identifier; the message says where and why.</exception>
    public static string Read(string folder, ILogSink? log = null)
    {
        var file = Path.Combine(folder, FileName);
        try
        {
            if (File.Exists(file))
            {
                var known = File.ReadAllText(file).Trim();
                if (IsUsable(known)) return known;
                var aside = file + ".damaged";
                File.Move(file, aside, overwrite: true);
                log?.Write(LogLevel.Warning, $"{file} does not hold a device identifier; kept as {Path.GetFileName(aside)}, and a new one is made");
            }
            var id = Guid.NewGuid().ToString("N");
            SafeFile.WriteAllText(file, id);
            return id;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new IOException(string.Create(CultureInfo.InvariantCulture, $"the device identifier in {file} cannot be read or made ({e.Message}); remove it, or choose another folder with --data"), e);
        }
    }

    static bool IsUsable(string id) =>
        id.Length is >= 16 and <= 128 && id.All(c => char.IsAsciiLetterOrDigit(c) || c is '-' or '_');
}
