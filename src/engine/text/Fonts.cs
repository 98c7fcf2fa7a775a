using SkiaSharp;

namespace Quorlin.Engine;

/// <summary>The typefaces of one run, by family and weight, with a fallback for what a family lacks.</summary>
public sealed class FontLibrary
{
    readonly Dictionary<string, List<(int Weight, bool Italic, SKTypeface Face)>> _families = new(StringComparer.OrdinalIgnoreCase);
    readonly List<SKTypeface> _fallbacks = [];

    public void Add(string family, int weight, bool italic, SKTypeface face)
    {
        if (!_families.TryGetValue(family, out var list)) _families[family] = list = [];
        list.Add((weight, italic, face));
    }

    public void Add(string family, int weight, bool italic, byte[] data)
    {
        var face = SKTypeface.FromData(SKData.CreateCopy(data)) ?? throw new InvalidDataException($"Font {family} {weight}: not a font file.");
        Add(family, weight, italic, face);
    }

    /// <summary>Used, in order, for characters the chosen family has no glyph for.</summary>
    public void AddFallback(SKTypeface face) => _fallbacks.Add(face);

    public void AddFallback(byte[] data) =>
        _fallbacks.Add(SKTypeface.FromData(SKData.CreateCopy(data)) ?? throw new InvalidDataException("Fallback font: not a font file."));

    public IReadOnlyList<SKTypeface> Fallbacks => _fallbacks;

    /// <summary>Gets every face ready to shape text on a worker thread, so that the first line set in each does not wait for it.</summary>
    public Task PrepareAsync()
    {
        var faces = _families.Values.SelectMany(list => list.Select(f => f.Face)).Concat(_fallbacks).ToList();
        return Task.Run(() =>
        {
            foreach (var face in faces)
            {
                ShaperFor(face);
                Covers(face, 'a');
            }
        });
    }

    readonly Dictionary<SKTypeface, SkiaSharp.HarfBuzz.SKShaper> _shapers = new(ReferenceEqualityComparer.Instance);

    readonly Dictionary<SKTypeface, SKFont> _probes = new(ReferenceEqualityComparer.Instance);

    /// <summary>Whether a face has a glyph for a character.</summary>
    public bool Covers(SKTypeface face, int codepoint)
    {
        lock (_probes)
        {
            if (!_probes.TryGetValue(face, out var probe)) _probes[face] = probe = new SKFont(face);
            return probe.ContainsGlyph(codepoint);
        }
    }

    internal SkiaSharp.HarfBuzz.SKShaper ShaperFor(SKTypeface face)
    {
        lock (_shapers)
        {
            if (!_shapers.TryGetValue(face, out var shaper)) _shapers[face] = shaper = new SkiaSharp.HarfBuzz.SKShaper(face);
            return shaper;
        }
    }

    public bool Has(string family) => _families.ContainsKey(family);

    /// <summary>The closest face of a family; whether it lacks the asked-for slant, so it must be slanted.</summary>
    public (SKTypeface Face, bool FakeItalic, bool FakeBold) Resolve(string family, int weight, bool italic)
    {
        if (!_families.TryGetValue(family, out var list) || list.Count == 0)
        {
            var fallback = _fallbacks.FirstOrDefault() ?? SKTypeface.Empty;
            return (fallback, italic, weight >= 600);
        }
        var best = list.OrderBy(f => f.Italic == italic ? 0 : 1).ThenBy(f => Math.Abs(f.Weight - weight)).First();
        return (best.Face, italic && !best.Italic, weight >= 600 && best.Weight < 600);
    }
}

/// <summary>The fonts of the current run.</summary>
public static class Fonts
{
    static readonly RunLocal<FontLibrary> s_library = new(() => new FontLibrary());

    public static FontLibrary Library => s_library.Value;
}
