using System.Numerics;

namespace Quorlin.Engine;

/// <summary>
/// The window's pixels and the portrait viewport inside them. Beyond phone proportions the viewport is
/// letterboxed; canvases fit the 1080×1920 reference space into it and grow along the longer side.
/// </summary>
public sealed class Display
{
    public const float ReferenceWidth = 1080, ReferenceHeight = 1920;
    // Narrowest and widest phone shapes, width over height.
    const float MinAspect = 9f / 22f, MaxAspect = 10f / 16f;

    public int PixelWidth { get; private set; } = 540;
    public int PixelHeight { get; private set; } = 960;
    /// <summary>The part of the window the game draws in, in pixels.</summary>
    public Rect Viewport { get; private set; }
    /// <summary>Pixels per reference unit.</summary>
    public float Scale { get; private set; }
    /// <summary>The canvas size in reference units: 1080 wide or 1920 high, the other side at least that.</summary>
    public Vector2 CanvasSize { get; private set; }
    public int Version { get; private set; }

    public Display() => Resize(540, 960);

    public void Resize(int width, int height)
    {
        PixelWidth = Math.Max(1, width);
        PixelHeight = Math.Max(1, height);
        var aspect = (float)PixelWidth / PixelHeight;
        float w = PixelWidth, h = PixelHeight;
        if (aspect > MaxAspect) w = h * MaxAspect;
        else if (aspect < MinAspect) h = w / MinAspect;
        w = MathF.Round(w);
        h = MathF.Round(h);
        Viewport = new Rect(MathF.Floor((PixelWidth - w) / 2), MathF.Floor((PixelHeight - h) / 2), w, h);
        Scale = Math.Min(w / ReferenceWidth, h / ReferenceHeight);
        CanvasSize = new(w / Scale, h / Scale);
        Version++;
    }

    /// <summary>From window pixels to the canvas reference space.</summary>
    public Vector2 ToCanvas(Vector2 pixel) => new((pixel.X - Viewport.X) / Scale, (pixel.Y - Viewport.Y) / Scale);

    /// <summary>From the canvas reference space to window pixels.</summary>
    public Rect ToPixels(Rect canvas) => new(Viewport.X + canvas.X * Scale, Viewport.Y + canvas.Y * Scale, canvas.Width * Scale, canvas.Height * Scale);
}

/// <summary>The display of the current run.</summary>
public static class Screen
{
    static readonly RunLocal<Display> s_display = new(() => new Display());

    public static Display Current => s_display.Value;
    public static int Width => Current.PixelWidth;
    public static int Height => Current.PixelHeight;
    public static Vector2 CanvasSize => Current.CanvasSize;
}
