using System.IO.Compression;
using System.Text.Json;

namespace Quorlin.Engine;

/// <summary>How a picture was trimmed at build time: its original size, and where the kept pixels sit within it.</summary>
public sealed record PictureInfo(int Width, int Height, int TrimX, int TrimY, int TrimmedWidth, int TrimmedHeight);

/// <summary>One asset of a bundle: its key, the zip entry holding it and, for a picture, how it was trimmed.</summary>
/// <remarks><paramref name="Half"/> names the entry of a large picture at half its size, decoded in its place where that is enough.</remarks>
public sealed record BundleAsset(string Key, string Entry, PictureInfo? Picture = null, string? Half = null);

/// <summary>The list a bundle carries of what it holds.</summary>
public sealed record BundleManifest(int Format, string Bundle, IReadOnlyList<BundleAsset> Assets)
{
    public const int CurrentFormat = 1;
    public const string EntryName = "manifest.json";

    public byte[] Write() => ContentJson.Write(this);
}

/// <summary>An opened bundle: one zip file of assets with its manifest, safe to read from any thread.</summary>
public sealed class BundleArchive : IDisposable
{
    readonly ZipArchive _zip;
    readonly Dictionary<string, BundleAsset> _assets;

    BundleArchive(string key, ZipArchive zip, BundleManifest manifest)
    {
        Key = key;
        _zip = zip;
        Manifest = manifest;
        _assets = manifest.Assets.ToDictionary(a => a.Key, StringComparer.Ordinal);
    }

    public string Key { get; }
    public BundleManifest Manifest { get; }

    public BundleAsset? Asset(string key) => _assets.GetValueOrDefault(key);

    /// <summary>Opens a bundle file, refusing it whole if any entry would land outside it or its manifest does not match.</summary>
    public static BundleArchive Open(string path, string key)
    {
        var stream = File.OpenRead(path);
        try
        {
            var zip = new ZipArchive(stream, ZipArchiveMode.Read, leaveOpen: false);
            try
            {
                return new BundleArchive(key, zip, ReadManifest(zip, key));
            }
            catch
            {
                zip.Dispose();
                throw;
            }
        }
        catch (InvalidDataException e)
        {
            stream.Dispose();
            throw new ContentException($"Bundle \"{key}\" is not a readable zip file: {e.Message}", e);
        }
        catch
        {
            stream.Dispose();
            throw;
        }
    }

    static BundleManifest ReadManifest(ZipArchive zip, string key)
    {
        foreach (var entry in zip.Entries)
            if (ProblemWithName(entry.FullName) is { } problem)
                throw new ContentException($"Bundle \"{key}\" is refused: its entry \"{entry.FullName}\" {problem}.");
        var manifestEntry = zip.GetEntry(BundleManifest.EntryName)
            ?? throw new ContentException($"Bundle \"{key}\" is refused: it has no {BundleManifest.EntryName}.");
        BundleManifest? manifest;
        try
        {
            using var stream = manifestEntry.Open();
            manifest = JsonSerializer.Deserialize<BundleManifest>(stream, ContentJson.StrictOptions());
        }
        catch (JsonException e)
        {
            throw new ContentException($"Bundle \"{key}\" is refused: its manifest cannot be read: {e.Message}", e);
        }
        if (manifest is null || manifest.Format != BundleManifest.CurrentFormat)
            throw new ContentException($"Bundle \"{key}\" is refused: its manifest has format {manifest?.Format}; this game reads format {BundleManifest.CurrentFormat}.");
        if (manifest.Assets.Contains(null!))
            throw new ContentException($"Bundle \"{key}\" is refused: its manifest lists an asset as null.");
        foreach (var asset in manifest.Assets)
            foreach (var entry in asset.Half is null ? [asset.Entry] : new[] { asset.Entry, asset.Half })
                if (zip.GetEntry(entry) is null)
                    throw new ContentException($"Bundle \"{key}\" is refused: its manifest names \"{entry}\" for \"{asset.Key}\", which it does not hold.");
        return manifest;
    }

    /// <summary>Why a name of a file within a bundle or the content folder is not allowed, or null when it is.</summary>
    /// <remarks>
    /// Names are plain relative paths with forward slashes. Backslashes, drive letters and dot segments are all refused,
    /// not only those that happen to escape on this system: a bundle must mean the same on every one.
    /// </remarks>
    public static string? ProblemWithName(string name)
    {
        if (name.Length == 0) return "is empty";
        if (name.StartsWith('/')) return "is an absolute path";
        if (name.Contains('\\')) return "contains a backslash";
        if (name.Contains(':')) return "contains a colon";
        if (name.Any(char.IsControl)) return "contains a control character";
        foreach (var segment in name.Split('/'))
        {
            if (segment is "..") return "leads outside the bundle with \"..\"";
            if (segment is "." or "") return "has an empty or \".\" path segment";
        }
        return null;
    }

    public byte[] Read(string entryName)
    {
        // ZipArchive is not safe for concurrent readers, and pictures are decoded on worker threads.
        lock (_zip)
        {
            var entry = _zip.GetEntry(entryName) ?? throw new ContentException($"Bundle \"{Key}\" has no entry \"{entryName}\".");
            using var stream = entry.Open();
            var bytes = new byte[entry.Length];
            stream.ReadExactly(bytes);
            return bytes;
        }
    }

    public void Dispose()
    {
        lock (_zip) _zip.Dispose();
    }
}
