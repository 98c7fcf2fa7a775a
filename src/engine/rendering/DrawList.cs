using System.Numerics;
using SkiaSharp;

namespace Quorlin.Engine;

public enum ImageType { Simple, Sliced, Filled }
public enum FillMethod { Horizontal, Vertical, Radial360 }

/// <summary>One thing to draw, in window pixels. Two equal lists draw the same picture.</summary>
public abstract record DrawOp;

public sealed record SpriteOp(Sprite Sprite, Rect Dest, Color Tint, ImageType Type, float Fill, FillMethod FillMethod, bool FillFromEnd, float BorderScale, Material? Material, float Rotation = 0) : DrawOp;

public sealed record ShapeOp(Rect Dest, Color Fill, float Radius, Color Stroke, float StrokeWidth, Color GradientEnd = default, float Rotation = 0) : DrawOp;

public sealed record TextOp(TextLayout Layout, Vector2 Origin, float Scale, Color Tint, int VisibleCharacters) : DrawOp;

public sealed record ClipOp(Rect Area, float Radius) : DrawOp;

public sealed record UnclipOp : DrawOp;

/// <summary>The ops of one frame, and what they are compared against.</summary>
public sealed class DrawList
{
    readonly List<DrawOp> _ops = [];
    // For each op, the pixels a picture was last put down from; a copy made since draws it anew.
    internal readonly List<PictureSource> Sources = [];

    public IReadOnlyList<DrawOp> Ops => _ops;
    public void Add(DrawOp op) => _ops.Add(op);
    public void Clear()
    {
        _ops.Clear();
        Sources.Clear();
    }
    public int Count => _ops.Count;

    public bool SameAs(DrawList other)
    {
        if (other._ops.Count != _ops.Count) return false;
        for (var i = 0; i < _ops.Count; i++)
            if (!_ops[i].Equals(other._ops[i])) return false;
        return true;
    }
}

/// <summary>The image a picture is drawn from and the rectangle of it; <c>Exact</c> when that has the drawn size in whole pixels.</summary>
internal readonly record struct PictureSource(SKImage? Image, SKRect Rect, bool Exact);
