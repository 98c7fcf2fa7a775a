using System.Text.Json;
using Quorlin.Engine;

namespace Quorlin.Importer;

/// <summary>What the last build made from which inputs, kept in the output folder so that unchanged work is skipped.</summary>
sealed class BuildState
{
    public int Recipe { get; set; }
    public Dictionary<string, BuiltBundle> Bundles { get; set; } = new(StringComparer.Ordinal);
    /// <summary>Imported pictures by the hash of their source.</summary>
    public Dictionary<string, ImportedPicture> Pictures { get; set; } = new(StringComparer.Ordinal);

    static JsonSerializerOptions Options => new(JsonSerializerDefaults.Web) { WriteIndented = true };

    /// <summary>The state of the last build, or an empty one when there is none or it was made by another recipe.</summary>
    public static BuildState Load(string path, int recipe)
    {
        if (!File.Exists(path)) return new BuildState { Recipe = recipe };
        try
        {
            var state = JsonSerializer.Deserialize<BuildState>(File.ReadAllBytes(path), Options);
            if (state is not null && state.Recipe == recipe)
                return new BuildState
                {
                    Recipe = recipe,
                    Bundles = new(state.Bundles, StringComparer.Ordinal),
                    Pictures = new(state.Pictures, StringComparer.Ordinal),
                };
        }
        catch (JsonException)
        {
            // A damaged state only costs a full build; it must never stop one.
        }
        return new BuildState { Recipe = recipe };
    }

    public void Save(string path)
    {
        var sorted = new BuildState
        {
            Recipe = Recipe,
            Bundles = Bundles.OrderBy(p => p.Key, StringComparer.Ordinal).ToDictionary(StringComparer.Ordinal),
            Pictures = Pictures.OrderBy(p => p.Key, StringComparer.Ordinal).ToDictionary(StringComparer.Ordinal),
        };
        Files.Replace(path, JsonSerializer.SerializeToUtf8Bytes(sorted, Options));
    }
}

/// <summary>A bundle as last written, and the digest of the inputs it was made from.</summary>
sealed record BuiltBundle(string Digest, string File, long Size, string Sha256);

/// <summary>A picture as last imported; <paramref name="Original"/> when the bundle holds the source bytes unchanged.</summary>
sealed record ImportedPicture(PictureInfo Info, bool Original);

static class Files
{
    /// <summary>Writes beside the target and renames over it, so a reader sees the old file or the new one, never half of one.</summary>
    public static void Replace(string path, byte[] bytes)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        var temp = $"{path}.{Path.GetRandomFileName()}.tmp";
        using (var file = new FileStream(temp, FileMode.CreateNew, FileAccess.Write))
        {
            file.Write(bytes);
            file.Flush(flushToDisk: true);
        }
        File.Move(temp, path, overwrite: true);
    }

    /// <summary>Replaces the file only when its bytes would change, so its timestamp tells of real change.</summary>
    public static bool ReplaceIfChanged(string path, byte[] bytes)
    {
        if (File.Exists(path) && File.ReadAllBytes(path).AsSpan().SequenceEqual(bytes)) return false;
        Replace(path, bytes);
        return true;
    }
}
