using System.Text.Json;
using System.Text.Json.Serialization;
using System.Text.Json.Serialization.Metadata;

namespace Quorlin.Engine;

/// <summary>One bundle as the catalogue lists it: where it lies, how big it is, its hash and the bundles it needs.</summary>
public sealed record CatalogBundle(string Key, string File, long Size, string Sha256, IReadOnlyList<string> Dependencies);

/// <summary>Every bundle of the content, and which bundle holds each asset key.</summary>
public sealed class ContentCatalog
{
    public const int CurrentFormat = 1;
    public const string FileName = "catalog.json";

    readonly Dictionary<string, CatalogBundle> _bundles;
    readonly SortedDictionary<string, string> _assets;

    public ContentCatalog(IEnumerable<CatalogBundle> bundles, IEnumerable<KeyValuePair<string, string>> assets)
    {
        _bundles = new(StringComparer.Ordinal);
        foreach (var bundle in bundles) _bundles[bundle.Key] = bundle;
        _assets = new(StringComparer.Ordinal);
        foreach (var (key, bundle) in assets) _assets[key] = bundle;
    }

    public IEnumerable<CatalogBundle> Bundles => _bundles.Values.OrderBy(b => b.Key, StringComparer.Ordinal);

    /// <summary>Asset key to the key of the bundle that holds it, in key order.</summary>
    public IReadOnlyDictionary<string, string> Assets => _assets;

    public CatalogBundle? Bundle(string bundleKey) => _bundles.GetValueOrDefault(bundleKey);

    public CatalogBundle? BundleOf(string assetKey) => _assets.TryGetValue(assetKey, out var bundle) ? _bundles[bundle] : null;

    /// <summary>The asset keys at any depth under a folder key, such as "UI/Icons".</summary>
    public IEnumerable<string> KeysUnder(string folderKey)
    {
        var prefix = folderKey.TrimEnd('/') + "/";
        return _assets.Keys.Where(k => k.StartsWith(prefix, StringComparison.Ordinal));
    }

    /// <summary>The bundles a key needs: the bundle or bundles holding it, then everything they depend on.</summary>
    public IReadOnlyList<CatalogBundle> Closure(string key)
    {
        IEnumerable<string> roots = _assets.TryGetValue(key, out var own) ? [own]
            : _bundles.ContainsKey(key) ? [key]
            : KeysUnder(key).Select(k => _assets[k]).Distinct();
        var result = new List<CatalogBundle>();
        var seen = new HashSet<string>(StringComparer.Ordinal);
        var queue = new Queue<string>(roots);
        while (queue.TryDequeue(out var next))
        {
            if (!seen.Add(next)) continue;
            var bundle = _bundles[next];
            result.Add(bundle);
            foreach (var dependency in bundle.Dependencies) queue.Enqueue(dependency);
        }
        return result;
    }

    public byte[] Write()
    {
        var file = new CatalogFile
        {
            Format = CurrentFormat,
            Bundles = [.. Bundles],
            Assets = _assets,
        };
        return ContentJson.Write(file);
    }

    /// <summary>Reads a catalogue and checks that it holds together; <paramref name="where"/> names it in errors.</summary>
    public static ContentCatalog Read(ReadOnlySpan<byte> json, string where)
    {
        CatalogFile file;
        try
        {
            file = JsonSerializer.Deserialize<CatalogFile>(json, ContentJson.StrictOptions()) ?? throw new JsonException("the file is empty");
        }
        catch (JsonException e)
        {
            throw new ContentException($"The content catalogue {where} cannot be read: {e.Message}", e);
        }
        if (file.Bundles?.Contains(null!) == true)
            throw new ContentException($"The content catalogue {where} cannot be read: it lists a bundle as null.");
        if (file.Format != CurrentFormat)
            throw new ContentException($"The content catalogue {where} has format {file.Format}; this game reads format {CurrentFormat}. Rebuild the content with the matching tool.");
        var catalog = new ContentCatalog(file.Bundles ?? [], file.Assets ?? new SortedDictionary<string, string>());
        catalog.Check(where);
        return catalog;
    }

    void Check(string where)
    {
        foreach (var bundle in _bundles.Values)
        {
            // A catalogue from an address is outside input: a file name must not reach outside the content folder or cache.
            if (BundleArchive.ProblemWithName(bundle.File) is { } problem)
                throw new ContentException($"The content catalogue {where} gives bundle \"{bundle.Key}\" the file \"{bundle.File}\", which {problem}.");
            if (bundle.Sha256.Length != 64 || !bundle.Sha256.All(Uri.IsHexDigit))
                throw new ContentException($"The content catalogue {where} gives bundle \"{bundle.Key}\" a SHA-256 that is not 64 hex digits.");
            foreach (var dependency in bundle.Dependencies)
                if (!_bundles.ContainsKey(dependency))
                    throw new ContentException($"The content catalogue {where} has bundle \"{bundle.Key}\" depend on \"{dependency}\", which it does not list.");
        }
        foreach (var (key, bundle) in _assets)
            if (!_bundles.ContainsKey(bundle))
                throw new ContentException($"The content catalogue {where} puts \"{key}\" in bundle \"{bundle}\", which it does not list.");
    }

    internal sealed class CatalogFile
    {
        public int Format { get; set; }
        public List<CatalogBundle>? Bundles { get; set; }
        public SortedDictionary<string, string>? Assets { get; set; }
    }
}

/// <summary>How content files are written and read: camel-case, indented, and the same bytes for the same data.</summary>
static class ContentJson
{
    // The catalogue and the manifests are read at every start; their shapes are worked out at compile time, not then.
    internal static JsonSerializerOptions NewOptions() => new(JsonSerializerDefaults.Web)
    {
        WriteIndented = true,
        DefaultIgnoreCondition = JsonIgnoreCondition.WhenWritingNull,
        IndentSize = 2,
        TypeInfoResolver = JsonTypeInfoResolver.Combine(ContentJsonContext.Default, new DefaultJsonTypeInfoResolver()),
    };

    // The catalogue and the manifests may come from an address, or from a cached copy of it: a member that is missing
    // or null where the type has no room for it is refused as the file's fault, not met later as a crash.
    internal static JsonSerializerOptions StrictOptions() => new(NewOptions())
    {
        RespectNullableAnnotations = true,
        RespectRequiredConstructorParameters = true,
    };

    internal static byte[] Write<T>(T value)
    {
        var json = JsonSerializer.SerializeToUtf8Bytes(value, NewOptions());
        return [.. json, (byte)'\n'];
    }
}

[JsonSourceGenerationOptions(JsonSerializerDefaults.Web, WriteIndented = true, DefaultIgnoreCondition = JsonIgnoreCondition.WhenWritingNull, IndentSize = 2)]
[JsonSerializable(typeof(ContentCatalog.CatalogFile))]
[JsonSerializable(typeof(BundleManifest))]
sealed partial class ContentJsonContext : JsonSerializerContext;
