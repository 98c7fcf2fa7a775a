/*
 * Holds the plain values that layout and drawing pass around: a rectangle and a colour. Both are
 * immutable, so operations return new values. Colours go to and from text and packed integers,
 * where alpha comes last in hex text but first in the packed form.
 */
using System.Globalization;
using System.Numerics;

namespace Quorlin.Engine;

/// <summary>An axis-aligned rectangle, y growing downwards.</summary>
public readonly record struct Rect(float X, float Y, float Width, float Height)
{
    public float Right => X + Width;
    public float Bottom => Y + Height;
    public Vector2 Size => new(Width, Height);
    public Vector2 Center => new(X + Width / 2, Y + Height / 2);

    /// <summary>
    /// Left and top edges are inside, right and bottom are not, so of two rectangles sharing an
    /// edge only one claims a point there.
    /// </summary>
    public bool Contains(Vector2 p) => p.X >= X && p.X < Right && p.Y >= Y && p.Y < Bottom;

    public Rect Inset(float left, float top, float right, float bottom) => new(X + left, Y + top, Width - left - right, Height - top - bottom);

    public Rect Intersect(Rect other)
    {
        var x = Math.Max(X, other.X);
        var y = Math.Max(Y, other.Y);
        var r = Math.Min(Right, other.Right);
        var b = Math.Min(Bottom, other.Bottom);
        // Rectangles that don't meet give a zero size instead of a negative one: spans 0 to 10 and
        // 20 to 30 give x 20, width 0.
        return new Rect(x, y, Math.Max(0, r - x), Math.Max(0, b - y));
    }

    /// <summary>Scales about a point, as a transform's scale does about its pivot.</summary>
    public Rect ScaleAbout(Vector2 origin, Vector2 scale) =>
        new(origin.X + (X - origin.X) * scale.X, origin.Y + (Y - origin.Y) * scale.Y, Width * scale.X, Height * scale.Y);
}

/// <summary>A colour with straight alpha, each channel 0 to 1.</summary>
public readonly record struct Color(float R, float G, float B, float A = 1)
{
    public static readonly Color White = new(1, 1, 1);
    public static readonly Color Black = new(0, 0, 0);
    public static readonly Color Clear = new(0, 0, 0, 0);

    public Color WithAlpha(float a) => this with { A = a };

    public static Color operator *(Color a, Color b) => new(a.R * b.R, a.G * b.G, a.B * b.B, a.A * b.A);

    /// <summary>
    /// The factor is not clamped, so values outside 0 to 1 extrapolate beyond the two colours.
    /// </summary>
    public static Color Lerp(Color a, Color b, float t) =>
        new(a.R + (b.R - a.R) * t, a.G + (b.G - a.G) * t, a.B + (b.B - a.B) * t, a.A + (b.A - a.A) * t);

    /// <summary>Reads "#rrggbb" or "#rrggbbaa".</summary>
    public static Color Hex(string hex)
    {
        if (!TryHex(hex, out var color)) throw new FormatException($"\"{hex}\" is not a colour; write #rrggbb or #rrggbbaa.");
        return color;
    }

    public static bool TryHex(string text, out Color color)
    {
        color = default;
        var hex = text.TrimStart('#');
        if (hex.Length is not (6 or 8) || !uint.TryParse(hex, NumberStyles.HexNumber, CultureInfo.InvariantCulture, out var v)) return false;
        // Six digits gain an opaque alpha byte, so both forms unpack alike: ff8000 becomes
        // ff8000ff, read as 1, 0.502, 0 and 1.
        if (hex.Length == 6) v = (v << 8) | 0xff;
        color = new(((v >> 24) & 0xff) / 255f, ((v >> 16) & 0xff) / 255f, ((v >> 8) & 0xff) / 255f, (v & 0xff) / 255f);
        return true;
    }

    public uint ToArgb()
    {
        // Clamping keeps an out-of-range channel from spilling into its neighbour's bits.
        static uint C(float f) => (uint)Math.Clamp(MathF.Round(f * 255), 0, 255);
        return (C(A) << 24) | (C(R) << 16) | (C(G) << 8) | C(B);
    }

    /// <summary>
    /// The mask drops the leading alpha, which is then appended last, where TryHex reads it.
    /// </summary>
    public string ToHex() => $"#{ToArgb() & 0xffffff:x6}{(uint)Math.Round(A * 255):x2}";
}
