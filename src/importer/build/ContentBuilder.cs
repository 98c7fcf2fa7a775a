/*
 * Runs one content build under a lock on the output's state folder. The story import writes its
 * generated files first; Scan then joins them with the authored ones, giving each a key, a bundle
 * and a hash. The hashes of a bundle's members make its digest, and a bundle is packed again only
 * when that digest or its file no longer agrees with the saved state. Pictures pass through a
 * cache named by source hash, which the state describes. Problems gather in one Diagnostics: an
 * error in a member holds back its bundle, and any error holds back the catalogue, while the state
 * is saved either way.
 */
using System.Collections.Concurrent;
using System.Collections.Frozen;
using System.Diagnostics;
using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using Quorlin.Engine;

namespace Quorlin.Importer;

/// <summary>How a build went: every finding, every bundle, and those that had to be written this time.</summary>
public sealed record BuildResult(IReadOnlyList<Diagnostic> Diagnostics, IReadOnlyList<string> Bundles, IReadOnlyList<string> Built)
{
    /// <summary>
    /// Warnings do not fail a build; a single error does.
    /// </summary>
    public bool Succeeded => Diagnostics.All(d => d.Severity != Severity.Error);
}

/// <summary>Turns the authored assets into bundles and a catalogue, redoing only what changed.</summary>
public sealed class ContentBuilder(string contentFolder, string outputFolder, TextWriter progress)
{
    // Raise when the same inputs should give different bundles, so that every earlier result is thrown away.
    const int Recipe = 2;
    /// <summary>
    /// Lies inside the output folder and holds the lock, the state file, the picture cache and the
    /// generated story files.
    /// </summary>
    const string StateFolder = ".state";
    /// <summary>
    /// Used both to find the fonts that count towards an SVG's hash and to load those it is drawn
    /// with. The two must stay the same folder, or a changed font would leave old pictures in the
    /// cache.
    /// </summary>
    const string FontFolder = "Fonts";

    /// <summary>
    /// Decides the treatment: pictures are imported, phrase tables checked, and JSON searched for
    /// references. Everything but a picture is packed with its bytes as they are.
    /// </summary>
    enum Kind { Picture, PhraseTable, Json, Copied }

    /// <summary>
    /// Extensions are matched without regard to case, so ".PNG" is a picture too. A file whose
    /// extension is missing here is left out with a warning.
    /// </summary>
    static readonly FrozenDictionary<string, Kind> Kinds = new Dictionary<string, Kind>
    {
        [".svg"] = Kind.Picture,
        [".png"] = Kind.Picture,
        [".csv"] = Kind.PhraseTable,
        [".json"] = Kind.Json,
        [".ttf"] = Kind.Copied,
        [".otf"] = Kind.Copied,
        [".ogg"] = Kind.Copied,
        [".wav"] = Kind.Copied,
        [".txt"] = Kind.Copied,
    }.ToFrozenDictionary(StringComparer.OrdinalIgnoreCase);

    /// <summary>
    /// Relative always uses '/', and Key is Relative without its extension. Hash covers the file's
    /// bytes and, for an SVG, the fonts as well.
    /// </summary>
    sealed record Source(string Path, string Relative, string Key, string Bundle, Kind Kind, string Hash)
    {
        // A rendered SVG is held as the PNG of the same name.
        public string Entry => Kind == Kind.Picture ? System.IO.Path.ChangeExtension(Relative, ".png") : Relative;
    }

    readonly string _assets = Path.Combine(Path.GetFullPath(contentFolder), "Assets");
    /// <summary>
    /// Made absolute because Tidy compares full paths as strings when it decides which bundle files
    /// to delete.
    /// </summary>
    readonly string _out = Path.GetFullPath(outputFolder);
    string StatePath => Path.Combine(_out, StateFolder, "state.json");
    /// <summary>
    /// Holds "&lt;hash&gt;.png" for a converted picture and "&lt;hash&gt;-half.png" for its smaller
    /// copy. Pictures used unchanged have no full-size copy here.
    /// </summary>
    string PictureCache => Path.Combine(_out, StateFolder, "pictures");

    public BuildResult Build()
    {
        var clock = Stopwatch.StartNew();
        var diagnostics = new Diagnostics();
        if (!Directory.Exists(_assets))
        {
            diagnostics.Error(_assets, 0, "QA000", "there is no assets folder here; give the content folder with --content");
            return new BuildResult(diagnostics.Sorted(), [], []);
        }
        Directory.CreateDirectory(_out);
        // Taken before the generated files, state and cache are touched, and held until the method
        // returns, so two builds cannot mix their work in them.
        using var held = BuildLock.Take(Path.Combine(_out, StateFolder), progress);

        var generated = Path.Combine(_out, StateFolder, "generated");
        // Must come before Scan, which takes the list of files written here.
        var imported = new StoryImport(_assets, generated, diagnostics, progress).Run();
        var sources = Scan(diagnostics, generated, imported);
        var state = BuildState.Load(StatePath, Recipe);
        // Reads the JSON of all bundles, not just the changed ones, because the catalogue lists
        // the needs of each bundle every time.
        var references = ReadReferences(sources, diagnostics);
        var bundles = sources.GroupBy(s => s.Bundle).OrderBy(g => g.Key, StringComparer.Ordinal)
            .ToDictionary(g => g.Key, g => g.ToList(), StringComparer.Ordinal);

        var digests = bundles.ToDictionary(b => b.Key, b => Digest(b.Value), StringComparer.Ordinal);
        // Made into a list at once: the loop below changes state.Bundles, which IsUpToDate reads.
        var dirty = bundles.Keys.Where(k => !IsUpToDate(k, digests[k], state)).ToList();
        var pictures = ImportPictures([.. dirty.SelectMany(k => bundles[k]).Where(s => s.Kind == Kind.Picture)], state, diagnostics);
        foreach (var table in dirty.SelectMany(k => bundles[k]).Where(s => s.Kind == Kind.PhraseTable))
            PhraseTable.Check(table.Path, File.ReadAllBytes(table.Path), diagnostics);

        var built = new List<string>();
        foreach (var key in dirty)
        {
            var members = bundles[key];
            // Removed before the error check, so a bundle that is skipped has no entry and counts
            // as changed in the next build, even if its inputs stay the same.
            state.Bundles.Remove(key);
            // One faulty member holds back the whole bundle. This also keeps Pack from looking for
            // a picture whose import failed.
            if (members.Any(s => diagnostics.HasErrorsIn(s.Path))) continue;
            var bytes = BundleWriter.Write(key, members.Select(s => Pack(s, pictures)));
            var file = BundleRule.FileOf(key);
            Files.Replace(Path.Combine(_out, file), bytes);
            // Recorded only after the file is in place, with the length that IsUpToDate will
            // compare.
            state.Bundles[key] = new BuiltBundle(digests[key], file, bytes.Length, Convert.ToHexStringLower(SHA256.HashData(bytes)));
            built.Add(key);
            progress.WriteLine($"  built {key} ({members.Count} assets, {bytes.Length / 1024.0:0.#} KB)");
        }

        // The names are copied to a list first, since the loop removes from the dictionary they
        // come from.
        foreach (var gone in state.Bundles.Keys.Except(bundles.Keys).ToList()) state.Bundles.Remove(gone);
        // Comes before Save because it also drops unused pictures from the state.
        Tidy(bundles.Keys, sources, state);
        // Saved even after errors, so the bundles that did succeed need not be built again.
        state.Save(StatePath);

        var result = new BuildResult(diagnostics.Sorted(), [.. bundles.Keys], built);
        // Catalog needs a state entry for each bundle, and only a build without errors is sure to
        // have them all. After an error the catalogue on disk is not touched.
        if (result.Succeeded)
            Files.ReplaceIfChanged(Path.Combine(_out, ContentCatalog.FileName), Catalog(bundles, state, references).Write());
        var errors = result.Diagnostics.Count(d => d.Severity == Severity.Error);
        progress.WriteLine($"content: {bundles.Count} bundles, {built.Count} built, {errors} errors in {clock.Elapsed.TotalSeconds:0.00} s");
        return result;
    }

    /// <summary>
    /// Turns files into sources, leaving out those that break a rule and saying why. Authored files
    /// come before generated ones, so when both give the same key the authored one stays and the
    /// generated one is reported.
    /// </summary>
    List<Source> Scan(Diagnostics diagnostics, string generated, IReadOnlyList<string> imported)
    {
        var found = new List<(string Path, string Relative, Kind Kind, string Bundle)>();
        // From key to the file that first gave it. "UI/crystal.svg" and "UI/crystal.png" both give
        // "UI/crystal", so the second one met is an error.
        var seenKeys = new Dictionary<string, string>(StringComparer.Ordinal);
        // Sorted because the file system promises no order, and the bundle digests depend on the
        // order of their members.
        var authored = Directory.EnumerateFiles(_assets, "*", SearchOption.AllDirectories).Order(StringComparer.Ordinal)
            .Select(path => (Path: path, Relative: Path.GetRelativePath(_assets, path).Replace(Path.DirectorySeparatorChar, '/')));
        // What the script import wrote is bundled as if it were authored.
        var written = imported.Order(StringComparer.Ordinal).Select(r => (Path: Path.Combine(generated, r), Relative: r));
        foreach (var (path, relative) in authored.Concat(written))
        {
            // Dot files belong to editors and version control, not to the game.
            if (relative.Split('/').Any(part => part.StartsWith('.'))) continue;
            // Inputs of the story import are not assets themselves; what it made from them arrives
            // through the generated list.
            if (StoryImport.IsAuthoringInput(relative)) continue;
            if (!Kinds.TryGetValue(Path.GetExtension(path), out var kind))
            {
                diagnostics.Warning(path, 0, "QA004", $"files of kind \"{Path.GetExtension(path)}\" are not bundled; the build takes {string.Join(", ", Kinds.Keys)}");
                continue;
            }
            if (BundleArchive.ProblemWithName(relative) is { } problem)
            {
                diagnostics.Error(path, 0, "QA007", $"the name {problem}; rename the file");
                continue;
            }
            if (BundleRule.BundleOf(relative) is not { } bundle)
            {
                diagnostics.Error(path, 0, "QA003", "the file lies outside every bundle; move it into a folder such as UI/ or Stories/<Story>/");
                continue;
            }
            var key = KeyOf(relative);
            if (!seenKeys.TryAdd(key, relative))
            {
                diagnostics.Error(path, 0, "QA002", $"\"{seenKeys[key]}\" already gives the key \"{key}\"; keep one of the two");
                continue;
            }
            found.Add((path, relative, kind, bundle));
        }
        var hashes = new string[found.Count];
        // Each pass writes its own slot of the array, so the parallel loop needs no lock and the
        // hashes keep the order of the files found.
        Parallel.For(0, found.Count, i => hashes[i] = HashFile(found[i].Path));
        // An SVG's text is drawn in the content's fonts, so a changed font renders its pictures again.
        var fonts = string.Concat(found.Select((f, i) => IsFontFile(f.Relative) ? hashes[i] : ""));
        // Mixing the font hashes into an SVG's hash changes its cache name and its bundle's digest
        // together, so a font added, changed or removed causes both a new rendering and a new
        // bundle.
        return [.. found.Select((f, i) => new Source(f.Path, f.Relative, KeyOf(f.Relative), f.Bundle, f.Kind,
            IsSvg(f.Relative) ? HashText(hashes[i] + fonts) : hashes[i]))];
    }

    static bool IsFontFile(string relative) => relative.StartsWith(FontFolder + "/", StringComparison.Ordinal) && PictureFonts.IsFont(relative);

    static bool IsSvg(string relative) => relative.EndsWith(".svg", StringComparison.OrdinalIgnoreCase);

    static string KeyOf(string relative)
    {
        // A dot counts only after the last slash: "UI/Icons/crystal.svg" gives "UI/Icons/crystal",
        // while "UI/v1.2/crystal" is kept whole because its dot belongs to a folder.
        var dot = relative.LastIndexOf('.');
        return dot > relative.LastIndexOf('/') ? relative[..dot] : relative;
    }

    /// <summary>The strings of every JSON asset that may be asset or folder keys, by bundle; a bad file is reported.</summary>
    static Dictionary<string, HashSet<string>> ReadReferences(List<Source> sources, Diagnostics diagnostics)
    {
        var references = new Dictionary<string, HashSet<string>>(StringComparer.Ordinal);
        foreach (var source in sources.Where(s => s.Kind == Kind.Json))
        {
            // All JSON files of a bundle share one set, made when the first of them is met.
            var strings = references.TryGetValue(source.Bundle, out var set) ? set : references[source.Bundle] = new(StringComparer.Ordinal);
            try
            {
                using var document = JsonDocument.Parse(File.ReadAllBytes(source.Path));
                Collect(document.RootElement, strings);
            }
            catch (JsonException e)
            {
                diagnostics.Error(source.Path, (int)(e.LineNumber ?? 0) + 1, "QA006", $"the file is not valid JSON: {e.Message}");
            }
        }
        return references;

        static void Collect(JsonElement element, HashSet<string> strings)
        {
            switch (element.ValueKind)
            {
                // Any string with a slash is taken, even one that is no key, since Catalog ignores
                // what it cannot match. Property names are not collected.
                case JsonValueKind.String when element.GetString() is { } text && text.Contains('/'):
                    strings.Add(text);
                    break;
                case JsonValueKind.Object:
                    foreach (var property in element.EnumerateObject()) Collect(property.Value, strings);
                    break;
                case JsonValueKind.Array:
                    foreach (var item in element.EnumerateArray()) Collect(item, strings);
                    break;
            }
        }
    }

    /// <summary>
    /// Covers the recipe and each member's path and hash in Scan's order, so a file added, removed,
    /// renamed or changed gives another digest.
    /// </summary>
    static string Digest(List<Source> members)
    {
        var text = new StringBuilder($"recipe {Recipe}\n");
        foreach (var source in members) text.Append(source.Relative).Append('\t').Append(source.Hash).Append('\n');
        return Convert.ToHexStringLower(SHA256.HashData(Encoding.UTF8.GetBytes(text.ToString())));
    }

    /// <summary>
    /// The digest tells whether the inputs changed; the file's presence and length tell whether the
    /// output is still there, so a deleted bundle is built again though its inputs are the same.
    /// </summary>
    bool IsUpToDate(string key, string digest, BuildState state)
    {
        if (!state.Bundles.TryGetValue(key, out var built) || built.Digest != digest) return false;
        var file = new FileInfo(Path.Combine(_out, built.File));
        return file.Exists && file.Length == built.Size;
    }

    /// <summary>Imports pictures in parallel, taking each from the picture cache when its source is unchanged.</summary>
    ConcurrentDictionary<string, (byte[] Png, PictureInfo Info, byte[]? Half)> ImportPictures(List<Source> pictures, BuildState state, Diagnostics diagnostics)
    {
        // Filled from several threads and keyed by relative path, while the import records are
        // keyed by source hash, so equal pictures can share one record.
        var result = new ConcurrentDictionary<string, (byte[], PictureInfo, byte[]?)>(StringComparer.Ordinal);
        var imported = new ConcurrentDictionary<string, ImportedPicture>(state.Pictures, StringComparer.Ordinal);
        Directory.CreateDirectory(PictureCache);
        // Loaded when the first picture misses the cache, once for all threads; a run where every
        // picture is cached never reads the fonts.
        var fonts = new Lazy<PictureFonts>(() => PictureFonts.Load(Path.Combine(_assets, FontFolder)));
        Parallel.ForEach(pictures, source =>
        {
            var cached = Path.Combine(PictureCache, source.Hash + ".png");
            // A record alone is enough for a picture used unchanged, as its bytes are read from
            // the source. A converted one also needs its cache file, and is imported again when
            // that is gone.
            if (imported.TryGetValue(source.Hash, out var known) && (known.Original || File.Exists(cached)))
            {
                var png = File.ReadAllBytes(known.Original ? source.Path : cached);
                result[source.Relative] = (png, known.Info, HalfOf(source, png, known.Info));
                return;
            }
            var bytes = File.ReadAllBytes(source.Path);
            try
            {
                var (png, info) = PictureImport.Import(source.Path, bytes, fonts.Value);
                // Getting the same array back means the source bytes go into the bundle as they
                // are, so no copy is put in the cache.
                var original = ReferenceEquals(png, bytes);
                if (!original) Files.Replace(cached, png);
                imported[source.Hash] = new ImportedPicture(info, original);
                result[source.Relative] = (png, info, HalfOf(source, png, info));
            }
            catch (PictureException e)
            {
                // Leaves the picture without a result. Build finds the error under the same path
                // and skips the bundle before Pack can ask for it.
                diagnostics.Error(source.Path, 0, "QA005", e.Message);
            }
        });
        // The state's dictionary is replaced after the loop, so the threads work on a copy that
        // allows concurrent writes.
        state.Pictures = new(imported, StringComparer.Ordinal);
        return result;
    }

    // The half-size copy of a large picture, from the picture cache when it was made before.
    byte[]? HalfOf(Source source, byte[] png, PictureInfo info)
    {
        if (!PictureImport.WantsHalf(info)) return null;
        var cached = Path.Combine(PictureCache, source.Hash + HalfSuffix + ".png");
        // The state does not record halves; the file's existence under the source's hash is all
        // that shows one was made.
        if (File.Exists(cached)) return File.ReadAllBytes(cached);
        var half = PictureImport.Half(png);
        Files.Replace(cached, half);
        return half;
    }

    /// <summary>
    /// Shared by the cache file names, the bundle entries and Tidy, which cuts it off to get the
    /// hash back. Hashes are hexadecimal and so can never contain it.
    /// </summary>
    const string HalfSuffix = "-half";

    static (BundleAsset, byte[], byte[]?) Pack(Source source, ConcurrentDictionary<string, (byte[] Png, PictureInfo Info, byte[]? Half)> pictures)
    {
        if (source.Kind != Kind.Picture) return (new BundleAsset(source.Key, source.Entry), File.ReadAllBytes(source.Path), null);
        var (png, info, half) = pictures[source.Relative];
        // "UI/crystal.png" gets "UI/crystal-half.png" for its smaller copy, or no entry name when
        // there is no such copy.
        var halfEntry = half is null ? null : Path.ChangeExtension(source.Entry, null) + HalfSuffix + ".png";
        return (new BundleAsset(source.Key, source.Entry, info, halfEntry), png, half);
    }

    ContentCatalog Catalog(Dictionary<string, List<Source>> bundles, BuildState state, Dictionary<string, HashSet<string>> references)
    {
        // Scan lets each key through once; a repeated key would make ToDictionary throw.
        var assets = bundles.Values.SelectMany(m => m).ToDictionary(s => s.Key, s => s.Bundle, StringComparer.Ordinal);
        // A folder key stands for every bundle with assets under it, as a story's scene may name a whole folder of portraits.
        var folders = new Dictionary<string, HashSet<string>>(StringComparer.Ordinal);
        // Enters the bundle under each parent folder of the key: "Stories/Harbor/Portraits/a"
        // counts for "Stories", "Stories/Harbor" and "Stories/Harbor/Portraits".
        foreach (var (key, bundle) in assets)
            for (var slash = key.IndexOf('/'); slash > 0; slash = key.IndexOf('/', slash + 1))
                (folders.TryGetValue(key[..slash], out var set) ? set : folders[key[..slash]] = new(StringComparer.Ordinal)).Add(bundle);
        var entries = bundles.Keys.Select(key =>
        {
            var built = state.Bundles[key];
            // Sorted so that the same needs are always listed in the same order and an unchanged
            // catalogue is not written again.
            var needs = new SortedSet<string>(StringComparer.Ordinal);
            foreach (var reference in references.GetValueOrDefault(key) ?? [])
            {
                // An asset's key is tried before a folder's, and a string that matches neither is
                // dropped. A closing slash is ignored for folders.
                if (assets.TryGetValue(reference, out var holder)) needs.Add(holder);
                else if (folders.TryGetValue(reference.TrimEnd('/'), out var holders)) needs.UnionWith(holders);
            }
            // References within a bundle would otherwise make it need itself.
            needs.Remove(key);
            return new CatalogBundle(key, built.File, built.Size, built.Sha256, [.. needs]);
        });
        return new ContentCatalog(entries, assets);
    }

    /// <summary>Removes bundle files and cached pictures that no current source accounts for.</summary>
    void Tidy(IEnumerable<string> bundleKeys, List<Source> sources, BuildState state)
    {
        // Made from all current bundles, including those skipped for errors, so the last file
        // written for a skipped bundle is kept.
        var files = bundleKeys.Select(k => Path.GetFullPath(Path.Combine(_out, BundleRule.FileOf(k)))).ToHashSet(StringComparer.Ordinal);
        var bundleFolder = Path.Combine(_out, "bundles");
        if (Directory.Exists(bundleFolder))
            foreach (var file in Directory.EnumerateFiles(bundleFolder, "*", SearchOption.AllDirectories))
                if (!files.Contains(file)) File.Delete(file);
        // Takes the pictures of all bundles, not only the rebuilt ones, or the cache of every
        // unchanged bundle would be emptied.
        var hashes = sources.Where(s => s.Kind == Kind.Picture).Select(s => s.Hash).ToHashSet(StringComparer.Ordinal);
        foreach (var hash in state.Pictures.Keys.Where(h => !hashes.Contains(h)).ToList()) state.Pictures.Remove(hash);
        if (Directory.Exists(PictureCache))
            foreach (var file in Directory.EnumerateFiles(PictureCache))
                if (!hashes.Contains(Path.GetFileNameWithoutExtension(file).Replace(HalfSuffix, ""))) File.Delete(file);
    }

    static string HashText(string text) => Convert.ToHexStringLower(SHA256.HashData(Encoding.UTF8.GetBytes(text)));

    static string HashFile(string path)
    {
        // Hashed from the stream, so a large file need not be held in memory whole.
        using var stream = File.OpenRead(path);
        return Convert.ToHexStringLower(SHA256.HashData(stream));
    }
}
