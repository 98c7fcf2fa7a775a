/*
 * Builds a content folder in a temporary directory and serves it to an HttpClient in-process, so
 * loading and downloading can be tested against real bytes. A test calls Bundle for each zip it
 * wants; the call also rewrites the catalogue, so the folder can be opened once it returns.
 * FolderHandler reads that folder at request time, unless a test has overridden a path, gone
 * offline or asked for a body to stop at half. Disposing the fixture deletes the folder and the
 * cache under the same root.
 */
using System.IO.Compression;
using System.Security.Cryptography;
using Quorlin.Engine;
using SkiaSharp;

namespace Quorlin.Engine.Tests;

/// <summary>A built content folder made by hand: bundles of named entries and the catalogue that lists them.</summary>
public sealed class ContentFixture : IDisposable
{
    /// <summary>
    /// Both collections grow with each Bundle call, and the catalogue is written anew from them, so
    /// earlier bundles stay listed.
    /// </summary>
    readonly List<CatalogBundle> _bundles = [];
    readonly Dictionary<string, string> _assets = [];

    public ContentFixture()
    {
        Root = Directory.CreateTempSubdirectory("quorlin-content-").FullName;
        Folder = Directory.CreateDirectory(Path.Combine(Root, "content")).FullName;
        // The cache is a path and no more at this point; no directory is made for it here.
        Cache = Path.Combine(Root, "cache");
    }

    public string Root { get; }
    public string Folder { get; }
    public string Cache { get; }

    /// <summary>Adds a bundle; extra entries go into the zip without a place in the manifest.</summary>
    public byte[] Bundle(string key, IEnumerable<(BundleAsset Asset, byte[] Bytes)> assets, IEnumerable<(string Name, byte[] Bytes)>? extra = null, string[]? dependencies = null)
    {
        var list = assets.ToList();
        var manifest = new BundleManifest(BundleManifest.CurrentFormat, key, [.. list.Select(a => a.Asset)]);
        using var memory = new MemoryStream();
        // The zip must be disposed before the bytes are taken, since its central directory is
        // written on disposal; leaveOpen keeps the memory stream readable after that.
        using (var zip = new ZipArchive(memory, ZipArchiveMode.Create, leaveOpen: true))
        {
            Put(zip, BundleManifest.EntryName, manifest.Write());
            foreach (var (asset, bytes) in list) Put(zip, asset.Entry, bytes);
            foreach (var (name, bytes) in extra ?? []) Put(zip, name, bytes);
        }
        var data = memory.ToArray();
        var file = $"bundles/{key}.zip";
        Directory.CreateDirectory(Path.GetDirectoryName(Path.Combine(Folder, file))!);
        File.WriteAllBytes(Path.Combine(Folder, file), data);
        // Size and hash are taken from the very bytes written, so a download can be checked
        // against them.
        _bundles.Add(new CatalogBundle(key, file, data.Length, Convert.ToHexStringLower(SHA256.HashData(data)), dependencies ?? []));
        // The indexer lets a later bundle take over an asset key already listed. Extra entries are
        // not recorded.
        foreach (var (asset, _) in list) _assets[asset.Key] = key;
        File.WriteAllBytes(Path.Combine(Folder, ContentCatalog.FileName), new ContentCatalog(_bundles, _assets).Write());
        return data;
    }

    static void Put(ZipArchive zip, string name, byte[] bytes)
    {
        using var stream = zip.CreateEntry(name).Open();
        stream.Write(bytes);
    }

    /// <summary>A trimmed picture: a solid block of the kept size, placed within a larger original.</summary>
    public static (BundleAsset, byte[]) Picture(string key, int width, int height, int trimX, int trimY, int keptWidth, int keptHeight)
    {
        // The bitmap has the kept size alone; the full size and the offset travel in PictureInfo.
        // For the 64 by 48 crystal the PNG is 40 by 30.
        using var bitmap = new SKBitmap(keptWidth, keptHeight);
        bitmap.Erase(SKColors.OrangeRed);
        using var data = bitmap.Encode(SKEncodedImageFormat.Png, 100);
        return (new BundleAsset(key, key + ".png", new PictureInfo(width, height, trimX, trimY, keptWidth, keptHeight)), data.ToArray());
    }

    public static (BundleAsset, byte[]) Text(string key, string extension, string text) =>
        (new BundleAsset(key, key + extension), System.Text.Encoding.UTF8.GetBytes(text));

    public void Dispose() => Directory.Delete(Root, recursive: true);
}

/// <summary>Serves the fixture's folder over HTTP in-process, with ways to spoil a response.</summary>
public sealed class FolderHandler(string folder) : HttpMessageHandler
{
    /// <summary>Replaces the bytes served for a path under the content address.</summary>
    public Dictionary<string, byte[]> Override { get; } = [];
    public bool Offline { get; set; }
    /// <summary>When set, a body pauses once half of it has gone out, until this task ends.</summary>
    public Task? HoldAtHalf { get; set; }
    public TaskCompletionSource ReachedHalf { get; } = new(TaskCreationOptions.RunContinuationsAsynchronously);

    protected override Task<HttpResponseMessage> SendAsync(HttpRequestMessage request, CancellationToken cancel)
    {
        if (Offline) throw new HttpRequestException("No route to host");
        // A request for /content/bundles/UI.zip becomes bundles/UI.zip, which serves as both the
        // Override key and the path below the folder.
        var path = request.RequestUri!.AbsolutePath["/content/".Length..];
        var file = Path.Combine(folder, path);
        if (!Override.TryGetValue(path, out var bytes))
        {
            if (!File.Exists(file)) return Task.FromResult(new HttpResponseMessage(System.Net.HttpStatusCode.NotFound));
            bytes = File.ReadAllBytes(file);
        }
        Stream body = HoldAtHalf is null ? new MemoryStream(bytes) : new HalfwayStream(bytes, HoldAtHalf, ReachedHalf);
        return Task.FromResult(new HttpResponseMessage { Content = new StreamContent(body) });
    }

    sealed class HalfwayStream(byte[] bytes, Task hold, TaskCompletionSource reached) : MemoryStream(bytes)
    {
        /// <summary>
        /// Array reads are passed on to the Memory overload, so they meet the same pause.
        /// </summary>
        public override Task<int> ReadAsync(byte[] buffer, int offset, int count, CancellationToken cancel) =>
            ReadAsync(buffer.AsMemory(offset, count), cancel).AsTask();

        public override async ValueTask<int> ReadAsync(Memory<byte> buffer, CancellationToken cancel = default)
        {
            var half = Length / 2;
            // The cap below makes a read end exactly at half, so this equality is met. With 101
            // bytes and a large buffer, the first read gives 50, the second signals and waits,
            // then gives 51.
            if (Position == half)
            {
                reached.TrySetResult();
                await hold;
            }
            var limit = Position < half ? (int)Math.Min(buffer.Length, half - Position) : buffer.Length;
            return await base.ReadAsync(buffer[..limit], cancel);
        }
    }
}
