using Quorlin.Engine;
using SkiaSharp;
using Svg.Skia.TypefaceProviders;

namespace Quorlin.Importer;

/// <summary>The content's own fonts for the text of SVG pictures, so that a picture renders the same on every machine and never in a system font.</summary>
public sealed class PictureFonts : ITypefaceProvider
{
    // What a family the content lacks is drawn in, as in the game.
    const string Fallback = "DejaVu Sans";

    readonly FontLibrary _library = new();

    /// <summary>Every font file in a folder, by the family, weight and slant it names itself; a missing folder gives no fonts.</summary>
    public static PictureFonts Load(string folder)
    {
        var fonts = new PictureFonts();
        if (!Directory.Exists(folder)) return fonts;
        foreach (var path in Directory.EnumerateFiles(folder).Where(IsFont).Order(StringComparer.Ordinal))
            if (SKTypeface.FromFile(path) is { } face) fonts._library.Add(face.FamilyName, face.FontWeight, face.IsItalic, face);
        return fonts;
    }

    public static bool IsFont(string path) =>
        path.EndsWith(".ttf", StringComparison.OrdinalIgnoreCase) || path.EndsWith(".otf", StringComparison.OrdinalIgnoreCase);

    public SKTypeface FromFamilyName(string fontFamily, SKFontStyleWeight fontWeight, SKFontStyleWidth fontWidth, SKFontStyleSlant fontStyle)
    {
        // An SVG names a list of families, some quoted, such as "'Playfair Display', serif".
        var family = fontFamily.Split(',').Select(f => f.Trim().Trim('\'', '"')).FirstOrDefault(_library.Has) ?? Fallback;
        // With no fonts at all the text is left out rather than drawn in whatever the machine has.
        return _library.Has(family) ? _library.Resolve(family, (int)fontWeight, fontStyle != SKFontStyleSlant.Upright).Face : SKTypeface.Empty;
    }
}
