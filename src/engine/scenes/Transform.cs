using System.Numerics;

namespace Quorlin.Engine;

/// <summary>
/// Where an object sits. In the world it is a position in world units; under a canvas it is an anchored
/// rectangle in the 1080×1920 reference space, with y growing downwards.
/// </summary>
public sealed class Transform
{
    internal Transform(SceneObject owner) => Object = owner;

    public SceneObject Object { get; }

    /// <summary>World position relative to the parent, or, under a canvas, the pivot's offset from the anchors.</summary>
    public Vector2 LocalPosition { get; set; }
    public Vector2 LocalScale { get; set; } = Vector2.One;
    /// <summary>Degrees, clockwise.</summary>
    public float Rotation { get; set; }

    public Vector2 AnchorMin { get; set; } = new(0.5f, 0.5f);
    public Vector2 AnchorMax { get; set; } = new(0.5f, 0.5f);
    public Vector2 Pivot { get; set; } = new(0.5f, 0.5f);
    /// <summary>Size beyond the anchors' span.</summary>
    public Vector2 SizeDelta { get; set; }

    public Vector2 AnchoredPosition { get => LocalPosition; set => LocalPosition = value; }

    public Transform? Parent => Object.Parent?.Transform;

    /// <summary>Stretches to fill the parent, inset by the given margins.</summary>
    public Transform Fill(float left = 0, float top = 0, float right = 0, float bottom = 0)
    {
        AnchorMin = Vector2.Zero;
        AnchorMax = Vector2.One;
        Pivot = new(0.5f, 0.5f);
        SizeDelta = new(-(left + right), -(top + bottom));
        LocalPosition = new((left - right) / 2, (top - bottom) / 2);
        return this;
    }

    /// <summary>Fixed size at an anchor point of the parent, with the pivot on that point.</summary>
    public Transform At(Vector2 anchor, Vector2 size, Vector2 offset = default)
    {
        AnchorMin = AnchorMax = Pivot = anchor;
        SizeDelta = size;
        LocalPosition = offset;
        return this;
    }

    /// <summary>The rectangle in the parent's space, before this object's own scale.</summary>
    public Rect RectIn(Rect parent)
    {
        var min = new Vector2(parent.X + parent.Width * AnchorMin.X, parent.Y + parent.Height * AnchorMin.Y);
        var max = new Vector2(parent.X + parent.Width * AnchorMax.X, parent.Y + parent.Height * AnchorMax.Y);
        var size = max - min + SizeDelta;
        var anchorPivot = min + (max - min) * Pivot;
        var pivotPoint = anchorPivot + LocalPosition;
        return new Rect(pivotPoint.X - size.X * Pivot.X, pivotPoint.Y - size.Y * Pivot.Y, size.X, size.Y);
    }

    /// <summary>The laid-out rectangle in its canvas's reference space, after the scales of its ancestors.</summary>
    public Rect Rect => Object.Run.Loop.Layout.RectOf(Object);

    /// <summary>Size of the laid-out rectangle in its own units.</summary>
    public Vector2 Size => Object.Run.Loop.Layout.LocalRectOf(Object).Size;

    /// <summary>Position in the world: the sum of the chain of local positions and scales.</summary>
    public Vector2 WorldPosition
    {
        get
        {
            var position = LocalPosition;
            for (var p = Parent; p is not null; p = p.Parent) position = p.LocalPosition + position * p.LocalScale;
            return position;
        }
        set
        {
            var parent = Parent;
            if (parent is null) { LocalPosition = value; return; }
            var parentPosition = parent.WorldPosition;
            var scale = parent.WorldScale;
            LocalPosition = new((value.X - parentPosition.X) / (scale.X == 0 ? 1 : scale.X), (value.Y - parentPosition.Y) / (scale.Y == 0 ? 1 : scale.Y));
        }
    }

    public Vector2 WorldScale
    {
        get
        {
            var scale = LocalScale;
            for (var p = Parent; p is not null; p = p.Parent) scale *= p.LocalScale;
            return scale;
        }
    }

    public int SiblingIndex
    {
        get => Object.Parent is { } p ? IndexIn(p.Children) : Object.Scene is { } s ? IndexIn(s.Roots) : 0;
        set => Object.SetSiblingIndex(value);
    }

    int IndexIn(IReadOnlyList<SceneObject> list)
    {
        for (var i = 0; i < list.Count; i++)
            if (list[i] == Object) return i;
        return -1;
    }

    public void SetAsFirstSibling() => Object.SetSiblingIndex(0);
    public void SetAsLastSibling() => Object.SetSiblingIndex(int.MaxValue);
}
