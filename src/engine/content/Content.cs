using System.Text;
using System.Text.Json;
using SkiaSharp;

namespace Quorlin.Engine;

/// <summary>The game's assets by key, from the content folder beside the program or from a content address and its cache.</summary>
/// <remarks>
/// Keys are paths under the authored assets folder without extension, such as "UI/Icons/crystal". Pictures are decoded
/// lazily or by <see cref="PreloadAsync"/>, and dropped when the last scene that loaded them unloads.
/// </remarks>
public sealed class Content : IDisposable
{
    readonly string? _folder;
    readonly BundleCache? _cache;
    readonly Dictionary<string, BundleArchive> _open = new(StringComparer.Ordinal);
    readonly PictureSet _pictures = new();

    Content(ContentCatalog catalog, string? folder, BundleCache? cache)
    {
        Catalog = catalog;
        _folder = folder;
        _cache = cache;
        // One set of options for the run: each new one would work out the shape of every type again.
        var options = ContentJson.NewOptions();
        Deserializer = (bytes, type) => JsonSerializer.Deserialize(bytes.Span, type, options);
    }

    /// <summary>Content built into a folder, as the content build leaves it beside the program.</summary>
    public static Content FromFolder(string folder)
    {
        var path = Path.Combine(folder, ContentCatalog.FileName);
        if (!File.Exists(path))
            throw new ContentException($"No content catalogue at {path}. Build the content (quorlin-author build) or point the game at another content folder.");
        return new Content(ContentCatalog.Read(File.ReadAllBytes(path), path), folder, null);
    }

    /// <summary>Content served from an address, with bundles downloaded into <paramref name="cacheFolder"/> on demand.</summary>
    public static async Task<Content> FromAddressAsync(Uri address, HttpClient http, string cacheFolder)
    {
        var cache = new BundleCache(cacheFolder, address, http);
        var catalog = await cache.FetchCatalogAsync().ConfigureAwait(false);
        return new Content(catalog, null, cache);
    }

    public ContentCatalog Catalog { get; }

    /// <summary>Turns the bytes of a JSON asset into the type asked for; by default camel-case System.Text.Json.</summary>
    public Func<ReadOnlyMemory<byte>, Type, object?> Deserializer { get; set; }

    /// <summary>True for an asset key, or a folder key with assets under it.</summary>
    public bool Exists(string key) => Catalog.BundleOf(key) is not null || Catalog.KeysUnder(key).Any();

    /// <summary>Bytes still to download before the key can be loaded: 0 when the bundles are in the cache or the source is a folder.</summary>
    public Task<long> GetDownloadSizeAsync(string key)
    {
        try
        {
            return Task.FromResult(Missing(key).Sum(b => b.Size));
        }
        catch (ContentException e)
        {
            return Task.FromException<long>(e);
        }
    }

    /// <summary>Starts fetching every bundle the key needs that is not in the cache yet.</summary>
    public ContentDownload DownloadDependenciesAsync(string key)
    {
        List<CatalogBundle> missing;
        try
        {
            missing = Missing(key);
        }
        catch (ContentException e)
        {
            var failed = new ContentDownload(key, 0);
            failed.Fail(e);
            return failed;
        }
        var download = new ContentDownload(key, missing.Sum(b => b.Size));
        if (missing.Count == 0) download.Succeed();
        else _ = RunDownloadAsync(download, missing);
        return download;
    }

    async Task RunDownloadAsync(ContentDownload download, List<CatalogBundle> bundles)
    {
        try
        {
            foreach (var bundle in bundles)
                await _cache!.FetchAsync(bundle, download.Key, download.Add).ConfigureAwait(false);
            download.Succeed();
        }
        catch (Exception e)
        {
            Log.Error($"Content download of \"{download.Key}\" failed", e);
            download.Fail(e);
        }
    }

    List<CatalogBundle> Missing(string key)
    {
        var needed = Catalog.Closure(key);
        if (needed.Count == 0) throw new ContentException($"No asset, folder or bundle \"{key}\" in the content catalogue.");
        return _cache is null ? [] : [.. needed.Where(b => !_cache.Has(b))];
    }

    /// <summary>Empties the download cache; false when a download is under way or a file would not go.</summary>
    public bool ClearCache()
    {
        if (_cache is null) return true;
        if (_cache.IsBusy) return false;
        lock (_open)
        {
            foreach (var archive in _open.Values) archive.Dispose();
            _open.Clear();
        }
        return _cache.Clear();
    }

    /// <summary>Drops from the download cache the bundle that holds one key, so that its next load fetches it again.</summary>
    public bool ClearCache(string key)
    {
        if (_cache is null) return true;
        if (_cache.IsBusy) return false;
        var bundle = Catalog.BundleOf(key) ?? Catalog.Bundle(key);
        if (bundle is null) return true;
        lock (_open)
        {
            if (_open.Remove(bundle.Key, out var archive)) archive.Dispose();
        }
        return _cache.Remove(bundle);
    }

    public byte[] ReadBytes(string key)
    {
        var (archive, asset) = Find(key);
        return archive.Read(asset.Entry);
    }

    public Stream Open(string key) => new MemoryStream(ReadBytes(key), writable: false);

    /// <summary>A text asset, without the byte order mark some editors put in front.</summary>
    public string ReadText(string key)
    {
        using var reader = new StreamReader(Open(key), Encoding.UTF8, detectEncodingFromByteOrderMarks: true);
        return reader.ReadToEnd();
    }

    /// <summary>A JSON asset read with <see cref="Deserializer"/>.</summary>
    public T Load<T>(string key) => Load(key, bytes => (T?)Deserializer(bytes, typeof(T)));

    /// <summary>A JSON asset read with the deserializer given.</summary>
    public T Load<T>(string key, Func<ReadOnlyMemory<byte>, T?> deserialize)
    {
        var bytes = ReadBytes(key);
        try
        {
            return deserialize(bytes) ?? throw new ContentException($"\"{key}\" holds null where a {typeof(T).Name} was expected.");
        }
        catch (JsonException e)
        {
            throw new ContentException($"\"{key}\" cannot be read as {typeof(T).Name}: {e.Message}", e);
        }
    }

    /// <summary>A picture, its decoding started at once on a worker thread so the frame that draws it need not wait.</summary>
    public Sprite LoadSprite(string key) => LoadSprite(key, ActiveSceneName(), preload: true);

    Sprite LoadSprite(string key, string? scene, bool preload = false)
    {
        var picture = Find(key).Asset.Picture ?? throw new ContentException($"\"{key}\" is not a picture.");
        var sprite = _pictures.Get(key, scene, () =>
        {
            // The bundle is looked up again at decode time: after the cache is cleared and refilled it is another file.
            var texture = new Texture(key, picture.TrimmedWidth, picture.TrimmedHeight, scale => Decode(key, scale), scalable: true);
            return new Sprite(NameOf(key), texture, null, picture.Width, picture.Height, picture.TrimX, picture.TrimY) { Key = key };
        });
        // Atlas pictures, such as portrait layers, stay encoded until drawn: decoding all of them would cost far more memory.
        if (preload) _ = sprite.Texture.PreloadAsync(Detail());
        return sprite;
    }

    /// <summary>Every picture at any depth under a folder, looked up by file name without extension.</summary>
    public SpriteAtlas LoadAtlas(string folderKey) => LoadAtlas(folderKey, ActiveSceneName());

    SpriteAtlas LoadAtlas(string folderKey, string? scene)
    {
        var sprites = PictureKeysUnder(folderKey).Select(k => LoadSprite(k, scene)).ToList();
        if (sprites.Count == 0) throw new ContentException($"No pictures under \"{folderKey}\" in the content.");
        return new SpriteAtlas(folderKey, sprites);
    }

    /// <summary>Downloads what the key needs, then loads it as a sprite, an atlas, bytes, text or JSON.</summary>
    public async Task<T> LoadAsync<T>(string key)
    {
        var scene = ActiveSceneName();
        var detail = Detail();
        var download = DownloadDependenciesAsync(key);
        await download.Task.ConfigureAwait(false);
        download.ThrowIfFailed();
        object result;
        if (typeof(T) == typeof(Sprite))
        {
            var sprite = LoadSprite(key, scene);
            await sprite.Texture.PreloadAsync(detail).ConfigureAwait(false);
            result = sprite;
        }
        else if (typeof(T) == typeof(SpriteAtlas))
        {
            var atlas = LoadAtlas(key, scene);
            await Task.WhenAll(atlas.Sprites.Select(s => s.Texture.PreloadAsync(detail))).ConfigureAwait(false);
            result = atlas;
        }
        else if (typeof(T) == typeof(byte[])) result = ReadBytes(key);
        else if (typeof(T) == typeof(string)) result = ReadText(key);
        else result = Load<T>(key)!;
        return (T)result;
    }

    /// <summary>Downloads what the keys need and decodes their pictures on worker threads, ahead of the frame that draws them.</summary>
    /// <remarks>A folder key preloads every picture under it; keys that are not pictures are only downloaded.</remarks>
    public async Task PreloadAsync(IEnumerable<string> keys)
    {
        var scene = ActiveSceneName();
        var detail = Detail();
        var all = keys.Distinct(StringComparer.Ordinal).ToList();
        foreach (var key in all)
        {
            var download = DownloadDependenciesAsync(key);
            await download.Task.ConfigureAwait(false);
            download.ThrowIfFailed();
        }
        var sprites = new List<Sprite>();
        foreach (var key in all)
        {
            if (Catalog.BundleOf(key) is not null)
            {
                if (Find(key).Asset.Picture is not null) sprites.Add(LoadSprite(key, scene));
            }
            else sprites.AddRange(PictureKeysUnder(key).Select(k => LoadSprite(k, scene)));
        }
        await Task.WhenAll(sprites.Select(s => s.Texture.PreloadAsync(detail))).ConfigureAwait(false);
    }

    /// <summary>How many pictures are held, decoded or not; for tests and the debug panel.</summary>
    public int PictureCount => _pictures.Count;

    public bool HoldsPicture(string key) => _pictures.Holds(key);

    internal void SceneUnloaded(string sceneName)
    {
        foreach (var texture in _pictures.SceneUnloaded(sceneName)) texture.Dispose();
    }

    internal void UnloadUnused(IReadOnlySet<string> loadedScenes)
    {
        foreach (var texture in _pictures.Unused(loadedScenes)) texture.Dispose();
    }

    public void Dispose()
    {
        foreach (var texture in _pictures.Clear()) texture.Dispose();
        lock (_open)
        {
            foreach (var archive in _open.Values) archive.Dispose();
            _open.Clear();
        }
    }

    (BundleArchive Archive, BundleAsset Asset) Find(string key)
    {
        var bundle = Catalog.BundleOf(key) ?? throw new ContentException($"No asset \"{key}\" in the content catalogue.");
        var archive = Archive(bundle, key);
        var asset = archive.Asset(key) ?? throw new ContentException($"Bundle \"{bundle.Key}\" does not hold \"{key}\", though the catalogue says it does; rebuild the content.");
        return (archive, asset);
    }

    BundleArchive Archive(CatalogBundle bundle, string forKey)
    {
        lock (_open)
        {
            if (_open.TryGetValue(bundle.Key, out var open)) return open;
            string path;
            if (_cache is null) path = Path.Combine(_folder!, bundle.File);
            else if (_cache.Has(bundle)) path = _cache.PathOf(bundle);
            else throw new ContentException($"\"{forKey}\" is in bundle \"{bundle.Key}\", which is not downloaded yet; download it first with DownloadDependenciesAsync.");
            if (!File.Exists(path)) throw new ContentException($"\"{forKey}\" is in bundle \"{bundle.Key}\", but {path} is missing; rebuild the content.");
            return _open[bundle.Key] = BundleArchive.Open(path, bundle.Key);
        }
    }

    IEnumerable<string> PictureKeysUnder(string folderKey) =>
        Catalog.KeysUnder(folderKey).Where(k => Find(k).Asset.Picture is not null).ToList();

    // A few decodes at a time: each holds a whole picture's pixels for a moment, and many at once would hold them all.
    readonly SemaphoreSlim _decoding = new(2);

    SKImage Decode(string key, float scale)
    {
        var (archive, asset) = Find(key);
        // At half size or less, the half-size copy holds all the detail shown, in a quarter of the pixels to decode.
        var half = asset.Half is not null && scale <= 0.5f;
        var bytes = archive.Read(half ? asset.Half! : asset.Entry);
        _decoding.Wait();
        try
        {
            var whole = SKBitmap.Decode(bytes) ?? throw new ContentException($"\"{asset.Key}\" in bundle \"{archive.Key}\" is not a picture Skia can decode.");
            var picture = asset.Picture;
            var w = Math.Max(1, (int)MathF.Round((picture?.TrimmedWidth ?? whole.Width) * scale));
            var h = Math.Max(1, (int)MathF.Round((picture?.TrimmedHeight ?? whole.Height) * scale));
            var kept = whole;
            if (w < whole.Width || h < whole.Height)
            {
                kept = whole.Resize(new SKImageInfo(w, h, whole.ColorType, whole.AlphaType), new SKSamplingOptions(SKCubicResampler.Mitchell)) ?? whole;
                if (!ReferenceEquals(kept, whole)) whole.Dispose();
            }
            // Immutable pixels become the image's own, with no copy.
            kept.SetImmutable();
            var image = SKImage.FromBitmap(kept);
            kept.Dispose();
            return image;
        }
        finally
        {
            _decoding.Release();
        }
    }

    // Window pixels per pixel of the reference canvas, which pictures are drawn against.
    static float Detail() => Run.TryCurrent is null ? 1 : Math.Min(1, Screen.Current.Scale);

    static string NameOf(string key) => key[(key.LastIndexOf('/') + 1)..];

    static string? ActiveSceneName() => Run.TryCurrent?.Loop.Scenes.Active?.Name;
}
