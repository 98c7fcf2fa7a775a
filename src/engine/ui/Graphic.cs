using System.Numerics;

namespace Quorlin.Engine;

/// <summary>Something a canvas draws in its object's rectangle, and that a pointer can hit.</summary>
public abstract class Graphic : Component
{
    public Color Color { get; set; } = Color.White;
    public bool RaycastTarget { get; set; } = true;
    public Material? Material { get; set; }

    /// <summary>Emits the draw ops for a rectangle in window pixels.</summary>
    internal abstract void Emit(DrawList list, Rect pixels, float scale, float alpha);

    public float Alpha
    {
        get => Color.A;
        set => Color = Color.WithAlpha(value);
    }

    /// <summary>The size this graphic would like, for layout.</summary>
    public virtual Vector2? PreferredSize(float width) => null;

    /// <summary>Whether a point of the graphic's rectangle (in canvas units) is one a pointer can hit.</summary>
    internal virtual bool Hits(Rect rect, Vector2 point) => rect.Contains(point);
}

/// <summary>A picture: simple, nine-sliced or partly filled, optionally keeping its aspect.</summary>
public sealed class Image : Graphic
{
    public Sprite? Sprite { get; set; }
    public ImageType Type { get; set; }
    public float FillAmount { get; set; } = 1;
    public FillMethod FillMethod { get; set; }
    public bool FillFromEnd { get; set; }
    public bool PreserveAspect { get; set; }
    /// <summary>Multiplies the nine-slice borders, as for a small button made from a large frame.</summary>
    public float BorderScale { get; set; } = 1;
    /// <summary>Takes the sprite's own outline, the pixels its picture kept, rather than the whole rectangle.</summary>
    public bool UseSpriteMesh { get; set; }

    internal override bool Hits(Rect rect, Vector2 point)
    {
        if (!UseSpriteMesh || Sprite is not { Width: > 0, Height: > 0 } sprite || Type != ImageType.Simple) return rect.Contains(point);
        var shown = PreserveAspect ? Fit(rect, sprite.Aspect) : rect;
        var (sx, sy) = (shown.Width / sprite.Width, shown.Height / sprite.Height);
        return new Rect(shown.X + sprite.TrimX * sx, shown.Y + sprite.TrimY * sy, sprite.Source.Width * sx, sprite.Source.Height * sy).Contains(point);
    }

    internal override void Emit(DrawList list, Rect pixels, float scale, float alpha)
    {
        if (Sprite is null) return;
        var tint = Color.WithAlpha(Color.A * alpha);
        if (tint.A <= 0) return;
        var dest = PreserveAspect ? Fit(pixels, Sprite.Aspect) : pixels;
        list.Add(new SpriteOp(Sprite, dest, tint, Type, Math.Clamp(FillAmount, 0, 1), FillMethod, FillFromEnd, BorderScale * scale, Material, Transform.Rotation));
    }

    static Rect Fit(Rect r, float aspect)
    {
        if (r.Width / r.Height > aspect)
        {
            var w = r.Height * aspect;
            return new Rect(r.X + (r.Width - w) / 2, r.Y, w, r.Height);
        }
        var h = r.Width / aspect;
        return new Rect(r.X, r.Y + (r.Height - h) / 2, r.Width, h);
    }

    public override Vector2? PreferredSize(float width) => Sprite is null ? null : new Vector2(Sprite.Width, Sprite.Height);

    /// <summary>Sizes the image to its picture's own size, in canvas units.</summary>
    public void SetNativeSize()
    {
        if (Sprite is null) return;
        var t = Transform;
        var span = t.AnchorMax - t.AnchorMin;
        // A stretched edge keeps its stretch; only the picture's own size is added to what the anchors give.
        t.SizeDelta = new Vector2(span.X == 0 ? Sprite.Width : t.SizeDelta.X, span.Y == 0 ? Sprite.Height : t.SizeDelta.Y);
    }
}

/// <summary>A drawn rectangle with round corners, a fill or a vertical gradient, and an outline.</summary>
public sealed class Shape : Graphic
{
    public float CornerRadius { get; set; }
    public Color Stroke { get; set; } = Color.Clear;
    public float StrokeWidth { get; set; }
    /// <summary>When set, the fill runs from <see cref="Graphic.Color"/> at the top to this at the bottom.</summary>
    public Color GradientEnd { get; set; } = Color.Clear;

    internal override void Emit(DrawList list, Rect pixels, float scale, float alpha)
    {
        var fill = Color.WithAlpha(Color.A * alpha);
        var stroke = Stroke.WithAlpha(Stroke.A * alpha);
        var end = GradientEnd.A > 0 ? GradientEnd.WithAlpha(GradientEnd.A * alpha) : default;
        if (fill.A <= 0 && stroke.A <= 0 && end.A <= 0) return;
        var radius = Math.Min(CornerRadius * scale, Math.Min(pixels.Width, pixels.Height) / 2);
        list.Add(new ShapeOp(pixels, fill, radius, stroke, StrokeWidth * scale, end, Transform.Rotation));
    }
}

/// <summary>Takes pointer hits without drawing anything, as a backdrop that swallows taps.</summary>
public sealed class HitArea : Graphic
{
    internal override void Emit(DrawList list, Rect pixels, float scale, float alpha) { }
}

/// <summary>Keeps its object's rectangle at an aspect ratio inside its parent, as a picture frame does.</summary>
public sealed class AspectFitter : Component
{
    public float AspectRatio { get; set; } = 1;
    public AspectMode Mode { get; set; } = AspectMode.FitInParent;

    public enum AspectMode { FitInParent, EnvelopeParent, WidthControlsHeight, HeightControlsWidth }
}
