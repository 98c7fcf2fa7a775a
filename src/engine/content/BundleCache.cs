using System.Security.Cryptography;

namespace Quorlin.Engine;

/// <summary>Bundles downloaded from a content address, each checked against the catalogue and kept whole or not at all.</summary>
sealed class BundleCache
{
    const string PartSuffix = ".part";
    const string BundleSuffix = ".bundle";
    const int BufferSize = 81920;

    readonly string _folder;
    readonly Uri _address;
    readonly HttpClient _http;
    readonly Dictionary<string, Task> _inFlight = new(StringComparer.Ordinal);
    // Bundles whose file has been hashed in this run. A file of the right size can still hold damaged bytes, and
    // trusting it would fail every load of what it holds, for good; hashing it once a run finds that.
    readonly HashSet<string> _checked = new(StringComparer.OrdinalIgnoreCase);

    public BundleCache(string folder, Uri address, HttpClient http)
    {
        _folder = folder;
        // Without the closing slash a relative bundle file would replace the address's last segment.
        _address = address.AbsoluteUri.EndsWith('/') ? address : new Uri(address.AbsoluteUri + "/");
        _http = http;
    }

    public Uri Address => _address;

    // Named by hash, so a bundle that changes on the server is never mistaken for the copy already here.
    public string PathOf(CatalogBundle bundle) => Path.Combine(_folder, bundle.Sha256 + BundleSuffix);

    /// <summary>Whether the bundle is in the cache whole; a copy whose bytes do not match the catalogue's hash is removed.</summary>
    public bool Has(CatalogBundle bundle)
    {
        var path = PathOf(bundle);
        var file = new FileInfo(path);
        if (!file.Exists || file.Length != bundle.Size) return false;
        lock (_checked)
            if (_checked.Contains(bundle.Sha256)) return true;
        string sha;
        try
        {
            using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete, BufferSize);
            sha = Convert.ToHexStringLower(SHA256.HashData(stream));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"Cached bundle \"{bundle.Key}\" at {path} cannot be read ({e.Message}); it is downloaded again");
            return false;
        }
        if (sha.Equals(bundle.Sha256, StringComparison.OrdinalIgnoreCase))
        {
            lock (_checked) _checked.Add(bundle.Sha256);
            return true;
        }
        Log.Warning($"Cached bundle \"{bundle.Key}\" at {path} is damaged (its SHA-256 is {sha}); it is removed and downloaded again");
        try
        {
            File.Delete(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // The download that follows replaces it anyway.
            Log.Warning($"Could not remove the damaged bundle {path}: {e.Message}");
        }
        return false;
    }

    public bool IsBusy
    {
        get
        {
            lock (_inFlight) return _inFlight.Count > 0;
        }
    }

    /// <summary>Fetches the catalogue, keeping a copy so that the game starts offline with what it has.</summary>
    public async Task<ContentCatalog> FetchCatalogAsync()
    {
        var uri = new Uri(_address, ContentCatalog.FileName);
        var copy = Path.Combine(_folder, ContentCatalog.FileName);
        byte[] bytes;
        try
        {
            bytes = await _http.GetByteArrayAsync(uri).ConfigureAwait(false);
        }
        catch (HttpRequestException e)
        {
            if (!File.Exists(copy))
                throw new ContentException($"Could not fetch the content catalogue from {uri}: {e.Message}. No earlier copy is cached; connect and start again.", e);
            Log.Warning($"Content catalogue from {uri} is out of reach ({e.Message}); using the cached copy");
            return ContentCatalog.Read(await File.ReadAllBytesAsync(copy).ConfigureAwait(false), copy);
        }
        ContentCatalog catalog;
        try
        {
            catalog = ContentCatalog.Read(bytes, uri.ToString());
        }
        catch (ContentException e) when (File.Exists(copy))
        {
            // The copy kept from the last good answer still describes bundles the server can send; it is not replaced.
            Log.Warning($"{e.Message}; using the cached copy");
            return ContentCatalog.Read(await File.ReadAllBytesAsync(copy).ConfigureAwait(false), copy);
        }
        Directory.CreateDirectory(_folder);
        await ReplaceAsync(copy, bytes).ConfigureAwait(false);
        Tidy(catalog);
        return catalog;
    }

    /// <summary>Downloads a bundle into the cache, sharing the work with any download of it already under way.</summary>
    public Task FetchAsync(CatalogBundle bundle, string forKey, Action<long> onBytes)
    {
        lock (_inFlight)
        {
            if (_inFlight.TryGetValue(bundle.Sha256, out var running))
                return running.ContinueWith(t =>
                {
                    if (t.IsCompletedSuccessfully) onBytes(bundle.Size);
                    return t;
                }, TaskScheduler.Default).Unwrap();
            var task = Task.Run(() => DownloadAsync(bundle, forKey, onBytes));
            _inFlight[bundle.Sha256] = task;
            _ = task.ContinueWith(_ =>
            {
                lock (_inFlight) _inFlight.Remove(bundle.Sha256);
            }, TaskScheduler.Default);
            return task;
        }
    }

    async Task DownloadAsync(CatalogBundle bundle, string forKey, Action<long> onBytes)
    {
        Directory.CreateDirectory(_folder);
        var uri = new Uri(_address, bundle.File);
        var part = Path.Combine(_folder, $"{bundle.Sha256}.{Path.GetRandomFileName()}{PartSuffix}");
        ContentException Fail(string what, Exception? inner = null)
        {
            var message = $"Could not download \"{forKey}\": bundle \"{bundle.Key}\" {what}.";
            return inner is null ? new ContentException(message) : new ContentException(message, inner);
        }
        try
        {
            using var response = await _http.GetAsync(uri, HttpCompletionOption.ResponseHeadersRead).ConfigureAwait(false);
            if (!response.IsSuccessStatusCode)
                throw Fail($"was refused by {uri}: {(int)response.StatusCode} {response.ReasonPhrase}");
            await using (var body = await response.Content.ReadAsStreamAsync().ConfigureAwait(false))
            await using (var file = new FileStream(part, FileMode.CreateNew, FileAccess.Write, FileShare.None, BufferSize, useAsync: true))
            {
                using var hash = IncrementalHash.CreateHash(HashAlgorithmName.SHA256);
                var buffer = new byte[BufferSize];
                long total = 0;
                int read;
                while ((read = await body.ReadAsync(buffer).ConfigureAwait(false)) > 0)
                {
                    total += read;
                    if (total > bundle.Size) throw Fail($"is longer than the {bundle.Size} bytes the catalogue gives");
                    hash.AppendData(buffer, 0, read);
                    await file.WriteAsync(buffer.AsMemory(0, read)).ConfigureAwait(false);
                    onBytes(read);
                }
                if (total < bundle.Size) throw Fail($"was cut short: {total} of {bundle.Size} bytes arrived");
                var sha = Convert.ToHexStringLower(hash.GetHashAndReset());
                if (!sha.Equals(bundle.Sha256, StringComparison.OrdinalIgnoreCase))
                    throw Fail($"has the wrong SHA-256: {sha} arrived where the catalogue gives {bundle.Sha256}");
                file.Flush(flushToDisk: true);
            }
            // The hash only says the file is the one the catalogue names; its entries must still be safe to read.
            try
            {
                BundleArchive.Open(part, bundle.Key).Dispose();
            }
            catch (ContentException e)
            {
                throw new ContentException($"Could not download \"{forKey}\": {e.Message}", e);
            }
            File.Move(part, PathOf(bundle), overwrite: true);
            lock (_checked) _checked.Add(bundle.Sha256);
        }
        catch (HttpRequestException e)
        {
            throw Fail($"could not be fetched from {uri}: {e.Message}", e);
        }
        catch (IOException e)
        {
            throw Fail($"could not be received from {uri}: {e.Message}", e);
        }
        finally
        {
            if (File.Exists(part)) File.Delete(part);
        }
    }

    /// <summary>Empties the cache; false when a download is under way or a file could not be removed.</summary>
    public bool Clear()
    {
        if (IsBusy) return false;
        lock (_checked) _checked.Clear();
        if (!Directory.Exists(_folder)) return true;
        var cleared = true;
        foreach (var entry in new DirectoryInfo(_folder).EnumerateFileSystemInfos())
        {
            try
            {
                if (entry is DirectoryInfo folder) folder.Delete(recursive: true);
                else entry.Delete();
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                // Whatever could not go stays; the caller learns that the cache is not empty.
                Log.Warning($"Could not remove {entry.FullName} from the content cache: {e.Message}");
                cleared = false;
            }
        }
        return cleared;
    }

    /// <summary>Removes one bundle's file; false when it could not be removed.</summary>
    public bool Remove(CatalogBundle bundle)
    {
        var path = PathOf(bundle);
        try
        {
            File.Delete(path);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"Could not remove {path} from the content cache: {e.Message}");
            return false;
        }
    }

    // Leftover parts of an interrupted download, and bundles the catalogue no longer names, only take up room.
    void Tidy(ContentCatalog catalog)
    {
        var wanted = catalog.Bundles.Select(b => b.Sha256 + BundleSuffix).ToHashSet(StringComparer.OrdinalIgnoreCase);
        foreach (var file in Directory.EnumerateFiles(_folder))
        {
            var name = Path.GetFileName(file);
            var stale = name.EndsWith(PartSuffix, StringComparison.Ordinal) || (name.EndsWith(BundleSuffix, StringComparison.Ordinal) && !wanted.Contains(name));
            if (stale) File.Delete(file);
        }
    }

    static async Task ReplaceAsync(string path, byte[] bytes)
    {
        var temp = path + "." + Path.GetRandomFileName() + PartSuffix;
        await using (var file = new FileStream(temp, FileMode.CreateNew, FileAccess.Write, FileShare.None, BufferSize, useAsync: true))
        {
            await file.WriteAsync(bytes).ConfigureAwait(false);
            file.Flush(flushToDisk: true);
        }
        File.Move(temp, path, overwrite: true);
    }
}
