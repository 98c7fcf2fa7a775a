/*
 * Turns label text into glyph runs and sprite boxes placed in a box, without drawing anything.
 * Create chooses the font size and calls Build once per size it tries. Build parses the markup,
 * cuts the runs into atoms, shapes words through ShapeWord, FaceFor and Shape, breaks the pieces
 * into lines, and only then aligns them, because alignment needs the finished line widths.
 * Character indexes travel through all these steps and count positions in the text without markup.
 * Typefaces come from the current run's font library, so they must be added before text is set.
 */
using HarfBuzzSharp;
using SkiaSharp;
using SkiaSharp.HarfBuzz;

namespace Quorlin.Engine;

/// <summary>How a label sets its text.</summary>
public readonly record struct TextStyle(
    string Family,
    float Size,
    int Weight = 400,
    bool Italic = false,
    Align Alignment = Align.TopLeft,
    bool Wrap = true,
    float LineSpacing = 1.2f,
    bool Literal = false);

/// <summary>Glyphs of one font and colour, placed relative to the layout's top left.</summary>
public sealed class GlyphRun
{
    public required SKFont Font { get; init; }
    public required ushort[] Glyphs { get; init; }
    /// <summary>
    /// Runs parallel to Glyphs and Characters: entry g of each describes the same glyph. Y is the
    /// baseline of the line, not the top of the glyph.
    /// </summary>
    public required SKPoint[] Positions { get; init; }
    /// <summary>For each glyph, the index of the character it shows, for letter-by-letter reveal.</summary>
    public required int[] Characters { get; init; }
    public Color? Color { get; init; }
}

/// <summary>An inline picture within text.</summary>
public readonly record struct InlineSprite(int Index, Rect Area, int Character);

/// <summary>Text shaped, wrapped and placed in a box; measured without any window.</summary>
public sealed class TextLayout
{
    public required IReadOnlyList<GlyphRun> Runs { get; init; }
    public required IReadOnlyList<InlineSprite> Sprites { get; init; }
    public IReadOnlyList<Sprite>? SpriteSet { get; init; }
    /// <summary>Size of the set text.</summary>
    public float Width { get; init; }
    public float Height { get; init; }
    /// <summary>
    /// The size really used, which is below the style's size when Create had to shrink the text.
    /// </summary>
    public float FontSize { get; init; }
    public int LineCount { get; init; }
    /// <summary>
    /// Counted in UTF-16 units, as the glyph indexes are: an inline sprite counts 1, a character
    /// outside the basic plane 2.
    /// </summary>
    public int CharacterCount { get; init; }
    /// <summary>A character that no font of the run can show.</summary>
    public bool MissingGlyph { get; init; }
    /// <summary>The text does not fit its box.</summary>
    public bool Overflows { get; init; }
    public string PlainText { get; init; } = "";

    /// <summary>
    /// Filled on the first read of Ink and kept, so Runs and Sprites must not change after that.
    /// </summary>
    SKRect? _ink;

    /// <summary>Where the glyphs and inline pictures may put ink, relative to the layout's top left, with room for overhangs.</summary>
    internal SKRect Ink => _ink ??= MeasureInk();

    SKRect MeasureInk()
    {
        var ink = SKRect.Empty;
        foreach (var run in Runs)
        {
            // Read per run, since a fallback face can reach higher or lower than the main one. Y
            // grows downwards, so Top and Ascent are negative and the smaller is the higher. At
            // size 40 a glyph at x 100 claims 60 to 180.
            var metrics = run.Font.Metrics;
            // An em either side covers the last glyph's advance and any slant or swash beyond it.
            var em = run.Font.Size;
            foreach (var p in run.Positions)
                Grow(ref ink, new SKRect(p.X - em, p.Y + Math.Min(metrics.Top, metrics.Ascent) - em / 4, p.X + 2 * em, p.Y + Math.Max(metrics.Bottom, metrics.Descent) + em / 4));
        }
        foreach (var sprite in Sprites) Grow(ref ink, new SKRect(sprite.Area.X, sprite.Area.Y, sprite.Area.Right, sprite.Area.Bottom));
        return ink;
    }

    static void Grow(ref SKRect into, SKRect r)
    {
        // An empty rectangle is replaced, not joined: a union with it would stretch the ink to the
        // layout's origin even when all glyphs lie far from there.
        if (into.IsEmpty) into = r;
        else into.Union(r);
    }

    /// <summary>
    /// Start is the atom's first character in the whole text without markup, not in its own run.
    /// </summary>
    sealed record Atom(string Text, TextRun Style, int Start, AtomKind Kind);

    enum AtomKind { Word, Space, Break, Sprite }

    /// <summary>
    /// The unit of line breaking. A piece with no segments and a negative Sprite is a space or a
    /// break; HasWords and TrimTrailingSpaces tell blanks from visible content by that alone.
    /// </summary>
    sealed class Piece
    {
        public float Width;
        /// <summary>
        /// X is measured from the piece's left edge, while Chars already index the whole text.
        /// </summary>
        public required List<(SKFont Font, ushort[] Glyphs, float[] X, int[] Chars, Color? Color)> Segments;
        public int Sprite = -1;
        public int Start;
        public Color? Color;
        /// <summary>
        /// Set when a word or sprite directly follows another with no blank between, so no line may
        /// break there.
        /// </summary>
        public bool Glued;
    }

    /// <summary>
    /// Sets text in a box. With <paramref name="minSize"/> below the style's size, the largest size
    /// between the two that fits is taken, so the text is never cut off.
    /// </summary>
    public static TextLayout Create(string text, TextStyle style, float boxWidth, float boxHeight, float minSize = 0, IReadOnlyList<Sprite>? sprites = null)
    {
        var library = Fonts.Library;
        if (minSize <= 0 || minSize >= style.Size) return Build(text, style, boxWidth, boxHeight, library, sprites);
        // Built first so there is always a result: if even the smallest size overflows, this
        // layout is returned with Overflows set.
        var best = Build(text, style with { Size = minSize }, boxWidth, boxHeight, library, sprites);
        float lo = minSize, hi = style.Size;
        var full = Build(text, style, boxWidth, boxHeight, library, sprites);
        if (!full.Overflows) return full;
        // Bisects on the assumption that a smaller size fits whenever a larger one does. With 20
        // and 40 and text that fits up to 33, it tries 30, 35, 32, 33 and 34, and returns the
        // layout at 33.
        while (hi - lo > 1)
        {
            var mid = MathF.Floor((lo + hi) / 2);
            var trial = Build(text, style with { Size = mid }, boxWidth, boxHeight, library, sprites);
            if (trial.Overflows) hi = mid;
            else { lo = mid; best = trial; }
        }
        return best;
    }

    static TextLayout Build(string text, TextStyle style, float boxWidth, float boxHeight, FontLibrary library, IReadOnlyList<Sprite>? sprites)
    {
        var runs = RichText.Parse(text, style.Literal);
        var atoms = Atoms(runs);
        var missing = false;
        var pieces = new List<(Piece Piece, AtomKind Kind)>();
        // The label's base face alone sets line height and space width, so bold words or fallback
        // glyphs do not make lines uneven.
        var (primary, _, _) = library.Resolve(style.Family, style.Weight, style.Italic);
        using var metricsFont = new SKFont(primary, style.Size);
        var metrics = metricsFont.Metrics;
        var spaceWidth = metricsFont.MeasureText(" ");
        var previousWasWord = false;
        foreach (var atom in atoms)
        {
            switch (atom.Kind)
            {
                case AtomKind.Word:
                    {
                        var piece = ShapeWord(atom, style, library, ref missing);
                        // In "ab<b>cd</b>" the style change makes two word atoms, and the second
                        // is glued to the first.
                        piece.Glued = previousWasWord;
                        pieces.Add((piece, AtomKind.Word));
                        previousWasWord = true;
                        continue;
                    }
                case AtomKind.Sprite:
                    {
                        var piece = new Piece { Segments = [], Width = style.Size * 1.1f, Sprite = atom.Style.Sprite, Start = atom.Start, Glued = previousWasWord };
                        // Stored as a word, so that line breaking treats a picture like any other
                        // unbreakable piece.
                        pieces.Add((piece, AtomKind.Word));
                        previousWasWord = true;
                        continue;
                    }
                case AtomKind.Space:
                    pieces.Add((new Piece { Segments = [], Width = spaceWidth * atom.Text.Length, Start = atom.Start }, AtomKind.Space));
                    break;
                case AtomKind.Break:
                    pieces.Add((new Piece { Segments = [], Start = atom.Start }, AtomKind.Break));
                    break;
            }
            // Only spaces and breaks get here, because words and sprites continue the loop above.
            previousWasWord = false;
        }

        // Without wrapping or without a box width the limit is infinite, and only line breaks in
        // the text start new lines.
        var maxWidth = style.Wrap && boxWidth > 0 ? boxWidth : float.PositiveInfinity;
        var lines = new List<List<(Piece Piece, float X)>> { new() };
        var x = 0f;
        var i = 0;
        while (i < pieces.Count)
        {
            var (piece, kind) = pieces[i];
            if (kind == AtomKind.Break)
            {
                lines.Add([]);
                x = 0;
                i++;
                continue;
            }
            if (kind == AtomKind.Space)
            {
                // Spaces at the start of a line are dropped, so a wrapped line does not begin with
                // the gap that preceded its first word.
                if (lines[^1].Count > 0) { lines[^1].Add((piece, x)); x += piece.Width; }
                i++;
                continue;
            }
            // A word and the fragments glued to it (a style change mid-word) move as one.
            var j = i + 1;
            var unitWidth = piece.Width;
            while (j < pieces.Count && pieces[j].Kind == AtomKind.Word && pieces[j].Piece.Glued) unitWidth += pieces[j++].Piece.Width;
            // A unit wider than the box stays whole on its own line and makes the layout overflow.
            // Without the HasWords test it would also leave an empty line above it.
            if (x + unitWidth > maxWidth && HasWords(lines[^1]))
            {
                // Trailing spaces would count in the line's width and push centred or
                // right-aligned text to the left.
                TrimTrailingSpaces(lines[^1]);
                lines.Add([]);
                x = 0;
            }
            for (var k = i; k < j; k++)
            {
                lines[^1].Add((pieces[k].Piece, x));
                x += pieces[k].Piece.Width;
            }
            i = j;
        }
        TrimTrailingSpaces(lines[^1]);

        var lineHeight = (metrics.Descent - metrics.Ascent + metrics.Leading) * style.LineSpacing;
        // Splits the extra line height evenly above and below the glyphs. With ascent -30, descent
        // 10, no leading and spacing 1.25, a line is 50 high and its baseline lies 35 below its
        // top.
        var ascent = -metrics.Ascent + (lineHeight - (metrics.Descent - metrics.Ascent)) / 2;
        var widths = lines.Select(l => l.Count == 0 ? 0 : l.Max(p => p.X + p.Piece.Width)).ToList();
        var contentWidth = widths.Count == 0 ? 0 : widths.Max();
        var contentHeight = lines.Count * lineHeight;
        // Relies on the enum's values running row by row, three to a row. Value 5 gives 5 % 3 / 2
        // = 1, the right edge, and 5 / 3 / 2 = 0.5, the vertical middle.
        var alignIndex = (int)style.Alignment;
        var hFraction = alignIndex % 3 / 2f;
        var vFraction = alignIndex / 3 / 2f;
        // With no box width, lines align against the widest one.
        var frameWidth = boxWidth > 0 ? boxWidth : contentWidth;
        var top = boxHeight > 0 ? (boxHeight - contentHeight) * vFraction : 0;
        // Text taller than its box starts at the top edge instead of rising above it.
        if (top < 0) top = 0;

        var glyphRuns = new List<GlyphRun>();
        var inline = new List<InlineSprite>();
        for (var li = 0; li < lines.Count; li++)
        {
            var left = (frameWidth - widths[li]) * hFraction;
            var baseline = top + li * lineHeight + ascent;
            foreach (var (piece, px) in lines[li])
            {
                if (piece.Sprite >= 0)
                {
                    // The picture and its left gap fill the piece's width exactly: at size 40, a
                    // gap of 2 and a square of 42 make 44. About 18 % of the square hangs below
                    // the baseline.
                    var h = style.Size * 1.05f;
                    inline.Add(new InlineSprite(piece.Sprite, new Rect(left + px + style.Size * 0.05f, baseline - h * 0.82f, h, h), piece.Start));
                    continue;
                }
                foreach (var seg in piece.Segments)
                {
                    var positions = new SKPoint[seg.Glyphs.Length];
                    for (var g = 0; g < positions.Length; g++) positions[g] = new SKPoint(left + px + seg.X[g], baseline);
                    glyphRuns.Add(new GlyphRun { Font = seg.Font, Glyphs = seg.Glyphs, Positions = positions, Characters = seg.Chars, Color = seg.Color });
                }
            }
        }

        var plain = string.Concat(runs.Select(r => r.Text));
        // Slack for rounding in the summed widths and heights: in a box 100 wide, 100.4 still fits
        // and 100.6 overflows.
        const float Tolerance = 0.5f;
        return new TextLayout
        {
            Runs = glyphRuns,
            Sprites = inline,
            SpriteSet = sprites,
            Width = contentWidth,
            Height = contentHeight,
            FontSize = style.Size,
            LineCount = lines.Count,
            CharacterCount = plain.Length,
            MissingGlyph = missing,
            Overflows = (boxHeight > 0 && contentHeight > boxHeight + Tolerance) || (boxWidth > 0 && contentWidth > boxWidth + Tolerance),
            PlainText = plain,
        };
    }

    static bool HasWords(List<(Piece Piece, float X)> line) => line.Any(p => p.Piece.Segments.Count > 0 || p.Piece.Sprite >= 0);

    static void TrimTrailingSpaces(List<(Piece Piece, float X)> line)
    {
        while (line.Count > 0 && line[^1].Piece.Segments.Count == 0 && line[^1].Piece.Sprite < 0) line.RemoveAt(line.Count - 1);
    }

    static List<Atom> Atoms(List<TextRun> runs)
    {
        var atoms = new List<Atom>();
        var index = 0;
        foreach (var run in runs)
        {
            if (run.Sprite >= 0)
            {
                atoms.Add(new Atom(run.Text, run, index, AtomKind.Sprite));
                index += run.Text.Length;
                continue;
            }
            var text = run.Text;
            var start = 0;
            while (start < text.Length)
            {
                var c = text[start];
                // Each newline is an atom of its own, so two in a row leave an empty line between
                // them.
                var kind = c == '\n' ? AtomKind.Break : c is ' ' or '\t' ? AtomKind.Space : AtomKind.Word;
                var end = start + 1;
                if (kind != AtomKind.Break)
                    while (end < text.Length && text[end] != '\n' && (text[end] is ' ' or '\t') == (kind == AtomKind.Space)) end++;
                if (c == '\r') { start = end; continue; }
                // For "a <b>bc</b>" the first run yields "a" at 0 and the space at 1, and "bc"
                // starts at 2.
                atoms.Add(new Atom(text[start..end], run, index + start, kind));
                start = end;
            }
            index += text.Length;
        }
        return atoms;
    }

    static Piece ShapeWord(Atom atom, TextStyle style, FontLibrary library, ref bool missing)
    {
        // Bold raises the weight to at least 700 but never lowers it: a label of weight 800 stays
        // at 800.
        var weight = atom.Style.Bold ? Math.Max(700, style.Weight) : style.Weight;
        var italic = style.Italic || atom.Style.Italic;
        var (face, fakeItalic, fakeBold) = library.Resolve(style.Family, weight, italic);
        var piece = new Piece { Segments = [], Start = atom.Start, Color = atom.Style.Color };
        var text = atom.Text;
        var segStart = 0;
        SKTypeface? segFace = null;
        var x = 0f;
        // Runs one turn past the last character, so that the final segment is shaped by the same
        // code as those ended by a change of face.
        for (var i = 0; i <= text.Length;)
        {
            SKTypeface? charFace = null;
            var step = 1;
            if (i < text.Length)
            {
                var cp = CharExtensions.ConvertToUtf32OrSelf(text, i, out step);
                charFace = FaceFor(cp, face, library, ref missing);
            }
            if (i == text.Length || (segFace is not null && charFace != segFace))
            {
                if (segFace is not null && i > segStart)
                {
                    var seg = Shape(text[segStart..i], segFace, segFace == face, style.Size, fakeItalic, fakeBold, library);
                    var xs = seg.X.Select(v => v + x).ToArray();
                    // ToArray evaluates at once, before segStart moves on. With the atom at 10,
                    // the segment at 2 and cluster 1, the glyph shows character 13.
                    var chars = seg.Clusters.Select(c => atom.Start + segStart + c).ToArray();
                    piece.Segments.Add((seg.Font, seg.Glyphs, xs, chars, atom.Style.Color));
                    x += seg.Width;
                }
                segStart = i;
            }
            segFace = charFace;
            if (i == text.Length) break;
            i += step;
        }
        piece.Width = x;
        return piece;
    }

    /// <summary>
    /// Prefers the family's face, then the fallbacks in order. It only ever sets missing to true,
    /// so one flag gathers the result for the whole text.
    /// </summary>
    static SKTypeface FaceFor(int codepoint, SKTypeface primary, FontLibrary library, ref bool missing)
    {
        if (codepoint == RichText.LiteralLessThan) codepoint = '<';
        if (primary.GlyphCount == 0) { missing = true; return primary; }
        // Control characters need no glyph. The clamp stops a large code point from being cut down
        // to one: 0x1000A would otherwise become a newline.
        if (library.Covers(primary, codepoint) || char.IsControl((char)Math.Min(codepoint, 0xffff))) return primary;
        foreach (var fallback in library.Fallbacks)
            if (library.Covers(fallback, codepoint)) return fallback;
        // U+FEFF and friends have no glyph anywhere and show nothing; everything else would be a box.
        if (!(codepoint is 0xFEFF or 0x200B or 0x200C or 0x200D)) missing = true;
        return primary;
    }

    /// <summary>
    /// Positions and clusters are relative to the segment. The font is not disposed here, because
    /// the glyph run keeps it for drawing.
    /// </summary>
    static (SKFont Font, ushort[] Glyphs, float[] X, int[] Clusters, float Width) Shape(string text, SKTypeface face, bool isPrimary, float size, bool fakeItalic, bool fakeBold, FontLibrary library)
    {
        text = text.Replace(RichText.LiteralLessThan, '<');
        if (face.GlyphCount == 0)
        {
            // With no font at all the text still takes room, so layout and tests go on; nothing is drawn.
            return (new SKFont(face, size), [], [], [], size * 0.5f * text.Length);
        }
        var font = new SKFont(face, size) { Subpixel = true, Edging = SKFontEdging.SubpixelAntialias, Hinting = SKFontHinting.Slight };
        // The slant and boldness were worked out for the family's face, so fallback faces are left
        // as they are.
        if (isPrimary && fakeItalic) font.SkewX = -0.2f;
        if (isPrimary && fakeBold) font.Embolden = true;
        using var buffer = new HarfBuzzSharp.Buffer();
        buffer.AddUtf16(text);
        buffer.GuessSegmentProperties();
        var result = library.ShaperFor(face).Shape(buffer, font);
        // After shaping, Codepoints holds glyph numbers, not characters. Their count can differ
        // from the text's length, as with ligatures, which is why clusters are needed.
        var glyphs = result.Codepoints.Select(c => (ushort)c).ToArray();
        var xs = result.Points.Select(p => p.X).ToArray();
        var clusters = result.Clusters.Select(c => (int)c).ToArray();
        return (font, glyphs, xs, clusters, result.Width);
    }
}

static class CharExtensions
{
    /// <summary>
    /// A lone surrogate is returned as it is with length 1, where char.ConvertToUtf32 would throw.
    /// A pair gives length 2, so ShapeWord never splits it between faces.
    /// </summary>
    public static int ConvertToUtf32OrSelf(string s, int index, out int length)
    {
        if (char.IsHighSurrogate(s[index]) && index + 1 < s.Length && char.IsLowSurrogate(s[index + 1]))
        {
            length = 2;
            return char.ConvertToUtf32(s[index], s[index + 1]);
        }
        length = 1;
        return s[index];
    }
}
