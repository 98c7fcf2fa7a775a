using System.IO.Compression;
using Quorlin.Engine;

namespace Quorlin.Importer;

/// <summary>Writes a bundle so that the same assets always give the same bytes: sorted entries and one fixed timestamp.</summary>
public static class BundleWriter
{
    // The earliest time a zip entry can hold is 1980; any fixed time will do as long as it never changes.
    static readonly DateTimeOffset EntryTime = new(2000, 1, 1, 0, 0, 0, TimeSpan.Zero);


    /// <summary>A bundle of the assets given, each with its bytes and, for a large picture, those of its half-size copy.</summary>
    public static byte[] Write(string bundleKey, IEnumerable<(BundleAsset Asset, byte[] Bytes, byte[]? Half)> assets)
    {
        var sorted = assets.OrderBy(a => a.Asset.Entry, StringComparer.Ordinal).ToList();
        var manifest = new BundleManifest(BundleManifest.CurrentFormat, bundleKey, [.. sorted.Select(a => a.Asset).OrderBy(a => a.Key, StringComparer.Ordinal)]);
        using var memory = new MemoryStream();
        using (var zip = new ZipArchive(memory, ZipArchiveMode.Create, leaveOpen: true))
        {
            Add(zip, BundleManifest.EntryName, manifest.Write());
            foreach (var (asset, bytes, half) in sorted)
            {
                Add(zip, asset.Entry, bytes);
                if (asset.Half is not null && half is not null) Add(zip, asset.Half, half);
            }
        }
        return memory.ToArray();
    }

    static void Add(ZipArchive zip, string name, byte[] bytes)
    {
        // Pictures and music are compressed already; deflating them again costs time and saves nothing.
        var level = Path.GetExtension(name).ToLowerInvariant() is ".png" or ".ogg" ? CompressionLevel.NoCompression : CompressionLevel.SmallestSize;
        var entry = zip.CreateEntry(name, level);
        entry.LastWriteTime = EntryTime;
        using var stream = entry.Open();
        stream.Write(bytes);
    }
}
