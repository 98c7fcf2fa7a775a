using System.Text;

namespace Quorlin.Services.Database;

/// <summary>A checked path into the tree: its keys, and whether it names one of the special nodes.</summary>
internal sealed class DatabasePath
{
    const string InfoPrefix = ".info/";

    DatabasePath(string text, string[] keys, bool isInfo)
    {
        Text = text;
        Keys = keys;
        IsInfo = isInfo;
    }

    public string Text { get; }
    public string[] Keys { get; }
    public bool IsInfo { get; }

    public static DatabasePath ForRead(string path)
    {
        ArgumentNullException.ThrowIfNull(path);
        if (path is InfoPaths.Connected or InfoPaths.ServerTimeOffset) return new(path, path.Split('/'), isInfo: true);
        if (path.StartsWith(InfoPrefix, StringComparison.Ordinal))
            throw Refused(path, $"the special nodes are \"{InfoPaths.Connected}\" and \"{InfoPaths.ServerTimeOffset}\"");
        return Parse(path);
    }

    public static DatabasePath ForWrite(string path)
    {
        ArgumentNullException.ThrowIfNull(path);
        if (path.StartsWith(InfoPrefix, StringComparison.Ordinal))
            throw Refused(path, "the special nodes under \".info\" are kept by the database and cannot be written");
        return Parse(path);
    }

    static DatabasePath Parse(string path)
    {
        if (path.Length == 0) return new(path, [], isInfo: false);
        var keys = path.Split('/');
        foreach (var key in keys)
            if (Fault(key) is { } fault) throw Refused(path, fault);
        return new(path, keys, isInfo: false);
    }

    /// <summary>Refuses a key found inside a value written at <paramref name="path"/>.</summary>
    public static void CheckKey(string key, string path)
    {
        if (key.Contains('/')) throw Refused(path, $"the key \"{Printable(key)}\" in the value holds a \"/\"");
        if (Fault(key) is { } fault) throw Refused(path, $"{fault}, in a key of the value");
    }

    public static bool IsUnder(string[] keys, string[] ancestor)
    {
        if (keys.Length < ancestor.Length) return false;
        for (var i = 0; i < ancestor.Length; i++)
            if (!string.Equals(keys[i], ancestor[i], StringComparison.Ordinal)) return false;
        return true;
    }

    public static string Join(ReadOnlySpan<string> keys) => string.Join('/', keys!);

    static string? Fault(string key)
    {
        if (key.Length == 0) return "a key is empty";
        foreach (var c in key)
        {
            if (char.IsControl(c)) return $"the key \"{Printable(key)}\" holds a control character";
            if (c is '.' or '#' or '$' or '[' or ']') return $"the key \"{Printable(key)}\" holds \"{c}\", which keys may not contain";
        }
        return null;
    }

    static ArgumentException Refused(string path, string why) =>
        new($"The database path \"{Printable(path)}\" is refused: {why}.", "path");

    static string Printable(string text)
    {
        if (!text.Any(char.IsControl)) return text;
        var printable = new StringBuilder(text.Length + 8);
        foreach (var c in text)
            printable.Append(char.IsControl(c) ? $"\\u{(int)c:x4}" : c);
        return printable.ToString();
    }
}
