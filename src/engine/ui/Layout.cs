using System.Numerics;

namespace Quorlin.Engine;

public enum Align { TopLeft, Top, TopRight, Left, Center, Right, BottomLeft, Bottom, BottomRight }

/// <summary>Lifts an object so that its bottom stays above another one while that one shows, as a line's card above its choices.</summary>
public sealed class StayAbove : Component
{
    public SceneObject? Target { get; set; }
    public float Gap { get; set; } = 24;
    /// <summary>The highest its top may go; beyond it the object gives up height instead, and its text shrinks to fit.</summary>
    public float Ceiling { get; set; } = float.NegativeInfinity;
}

/// <summary>Overrides what a layout group reads of a child.</summary>
public sealed class LayoutElement : Component
{
    public float PreferredWidth { get; set; } = -1;
    public float PreferredHeight { get; set; } = -1;
    public float MinWidth { get; set; } = -1;
    public float MinHeight { get; set; } = -1;
    public float FlexibleWidth { get; set; }
    public float FlexibleHeight { get; set; }
    public bool IgnoreLayout { get; set; }
}

/// <summary>Gives up the object's place in its layout group while its canvas group is wholly transparent and cannot be used,
/// so that a row put out of sight leaves no gap.</summary>
public sealed class CollapseWhenHidden : Component
{
    protected internal override void OnFrame()
    {
        if (GetComponent<CanvasGroup>() is not { } group || GetComponent<LayoutElement>() is not { } element) return;
        element.IgnoreLayout = group.Alpha <= 0 && !group.Interactable;
    }
}

/// <summary>Sizes its own object to what its content would like, so text grows its box.</summary>
public sealed class ContentFit : Component
{
    public bool Horizontal { get; set; }
    public bool Vertical { get; set; } = true;
}

/// <summary>Places the children of its object.</summary>
public abstract class LayoutGroup : Component
{
    public float PaddingLeft { get; set; }
    public float PaddingTop { get; set; }
    public float PaddingRight { get; set; }
    public float PaddingBottom { get; set; }
    public float Spacing { get; set; }
    public Align ChildAlignment { get; set; } = Align.TopLeft;

    public LayoutGroup Padding(float all) => Padding(all, all, all, all);

    public LayoutGroup Padding(float left, float top, float right, float bottom)
    {
        PaddingLeft = left;
        PaddingTop = top;
        PaddingRight = right;
        PaddingBottom = bottom;
        return this;
    }

    internal IEnumerable<SceneObject> LaidOut() =>
        Object.Children.Where(c => c.ActiveSelf && !c.IsDestroyed && c.GetComponent<LayoutElement>() is not { IgnoreLayout: true });

    internal abstract void Arrange(Rect rect, LayoutEngine layout);

    internal abstract Vector2 Preferred(float width, LayoutEngine layout);

    protected static float AlignOffset(Align align, float free, bool horizontal)
    {
        var index = (int)align;
        var part = horizontal ? index % 3 : index / 3;
        return free * part / 2f;
    }

    protected static void Place(SceneObject child, float x, float y, float w, float h)
    {
        var t = child.Transform;
        t.AnchorMin = t.AnchorMax = Vector2.Zero;
        t.Pivot = Vector2.Zero;
        t.LocalPosition = new(x, y);
        t.SizeDelta = new(w, h);
    }
}

/// <summary>Children side by side (a row) or one under another (a column).</summary>
public class LinearLayout : LayoutGroup
{
    internal bool Horizontal;
    /// <summary>Stretch children across the group, rather than keeping their preferred cross size.</summary>
    public bool StretchCross { get; set; } = true;
    /// <summary>Share the free length, or a shortfall, among children with a flexible size.</summary>
    public bool ExpandMain { get; set; }

    internal override void Arrange(Rect rect, LayoutEngine layout)
    {
        var children = LaidOut().ToList();
        if (children.Count == 0) return;
        var inner = rect.Inset(PaddingLeft, PaddingTop, PaddingRight, PaddingBottom);
        var crossAvailable = Horizontal ? inner.Height : inner.Width;
        var sizes = children.Select(c => layout.PreferredOf(c, Horizontal ? float.PositiveInfinity : inner.Width)).ToList();
        var flex = children.Select(c => c.GetComponent<LayoutElement>() is { } e ? (Horizontal ? e.FlexibleWidth : e.FlexibleHeight) : 0).ToList();
        var mainTotal = sizes.Sum(s => Horizontal ? s.X : s.Y) + Spacing * (children.Count - 1);
        var mainAvailable = Horizontal ? inner.Width : inner.Height;
        var free = mainAvailable - mainTotal;
        var flexTotal = flex.Sum();
        if (flexTotal <= 0 && ExpandMain) { flex = children.Select(_ => 1f).ToList(); flexTotal = children.Count; }
        var pos = flexTotal > 0 && free != 0 ? 0 : AlignOffset(ChildAlignment, free, Horizontal);
        for (var i = 0; i < children.Count; i++)
        {
            // Free length goes to flexible children, and a shortfall comes out of them, so that text in them shrinks to fit.
            var main = Math.Max(0, (Horizontal ? sizes[i].X : sizes[i].Y) + (flexTotal > 0 && free != 0 ? free * flex[i] / flexTotal : 0));
            var cross = StretchCross ? crossAvailable : Math.Min(crossAvailable, Horizontal ? sizes[i].Y : sizes[i].X);
            var crossPos = StretchCross ? 0 : AlignOffset(ChildAlignment, crossAvailable - cross, !Horizontal);
            if (Horizontal) Place(children[i], inner.X - rect.X + pos + PaddingLeft * 0, inner.Y - rect.Y + crossPos, main, cross);
            else Place(children[i], inner.X - rect.X + crossPos, inner.Y - rect.Y + pos, cross, main);
            pos += main + Spacing;
        }
    }

    internal override Vector2 Preferred(float width, LayoutEngine layout)
    {
        var children = LaidOut().ToList();
        var innerWidth = width - PaddingLeft - PaddingRight;
        var sizes = children.Select(c => layout.PreferredOf(c, Horizontal ? float.PositiveInfinity : innerWidth)).ToList();
        var spacing = Spacing * Math.Max(0, children.Count - 1);
        return Horizontal
            ? new(sizes.Sum(s => s.X) + spacing + PaddingLeft + PaddingRight, (sizes.Count == 0 ? 0 : sizes.Max(s => s.Y)) + PaddingTop + PaddingBottom)
            : new((sizes.Count == 0 ? 0 : sizes.Max(s => s.X)) + PaddingLeft + PaddingRight, sizes.Sum(s => s.Y) + spacing + PaddingTop + PaddingBottom);
    }
}

public sealed class RowLayout : LinearLayout
{
    public RowLayout() => Horizontal = true;
}

public sealed class ColumnLayout : LinearLayout
{
    public ColumnLayout() => Horizontal = false;
}

/// <summary>Children in cells of one size, row by row.</summary>
public sealed class GridLayout : LayoutGroup
{
    public Vector2 CellSize { get; set; } = new(300, 300);
    public float SpacingY { get; set; } = -1;
    /// <summary>Columns; 0 fits as many as the width takes.</summary>
    public int Columns { get; set; }

    int ColumnsFor(float width) =>
        Columns > 0 ? Columns : Math.Max(1, (int)((width - PaddingLeft - PaddingRight + Spacing) / (CellSize.X + Spacing)));

    internal override void Arrange(Rect rect, LayoutEngine layout)
    {
        var children = LaidOut().ToList();
        var columns = ColumnsFor(rect.Width);
        var rowGap = SpacingY >= 0 ? SpacingY : Spacing;
        var used = columns * CellSize.X + (columns - 1) * Spacing;
        var x0 = PaddingLeft + AlignOffset(ChildAlignment, rect.Width - PaddingLeft - PaddingRight - used, true);
        for (var i = 0; i < children.Count; i++)
            Place(children[i], x0 + i % columns * (CellSize.X + Spacing), PaddingTop + i / columns * (CellSize.Y + rowGap), CellSize.X, CellSize.Y);
    }

    internal override Vector2 Preferred(float width, LayoutEngine layout)
    {
        var count = LaidOut().Count();
        var columns = ColumnsFor(float.IsFinite(width) ? width : CellSize.X * Math.Max(1, Columns));
        var rows = (count + columns - 1) / columns;
        var rowGap = SpacingY >= 0 ? SpacingY : Spacing;
        return new(PaddingLeft + PaddingRight + columns * CellSize.X + (columns - 1) * Spacing,
            PaddingTop + PaddingBottom + rows * CellSize.Y + Math.Max(0, rows - 1) * rowGap);
    }
}

/// <summary>Maps an object's space to the canvas: a scale and an offset.</summary>
public readonly record struct Affine(float ScaleX, float ScaleY, float OffsetX, float OffsetY)
{
    public static readonly Affine Identity = new(1, 1, 0, 0);

    public Vector2 Apply(Vector2 p) => new(p.X * ScaleX + OffsetX, p.Y * ScaleY + OffsetY);

    public Rect Apply(Rect r)
    {
        var a = Apply(new Vector2(r.X, r.Y));
        return new Rect(a.X, a.Y, r.Width * ScaleX, r.Height * ScaleY);
    }

    public Vector2 Inverse(Vector2 p) => new((p.X - OffsetX) / ScaleX, (p.Y - OffsetY) / ScaleY);

    /// <summary>This mapping after a scale about a point of the inner space.</summary>
    public Affine Then(Vector2 origin, Vector2 scale)
    {
        if (scale == Vector2.One) return this;
        var sx = ScaleX * scale.X;
        var sy = ScaleY * scale.Y;
        // inner p → origin + (p - origin) * scale → outer
        return new(sx, sy, OffsetX + ScaleX * origin.X * (1 - scale.X), OffsetY + ScaleY * origin.Y * (1 - scale.Y));
    }
}

/// <summary>Works out where every object under a canvas lands, groups and fitters included.</summary>
public sealed class LayoutEngine
{
    readonly Dictionary<SceneObject, (Rect Local, Affine Map)> _cache = new(ReferenceEqualityComparer.Instance);
    readonly HashSet<SceneObject> _arranged = new(ReferenceEqualityComparer.Instance);
    bool _caching;

    /// <summary>Within a pass, each object is laid out once; outside one, every question is answered afresh.</summary>
    public void BeginPass()
    {
        _cache.Clear();
        _arranged.Clear();
        _caching = true;
    }

    public void EndPass()
    {
        _caching = false;
        _cache.Clear();
        _arranged.Clear();
    }

    public Rect LocalRectOf(SceneObject o) => Compute(o).Local;

    public Rect RectOf(SceneObject o)
    {
        var (local, map) = Compute(o);
        return map.Apply(local);
    }

    /// <summary>The canvas-space mapping of an object's children.</summary>
    public Affine MapOf(SceneObject o) => Compute(o).Map;

    (Rect Local, Affine Map) Compute(SceneObject o)
    {
        if (_caching && _cache.TryGetValue(o, out var hit)) return hit;
        Rect local;
        Affine parentMap;
        var t = o.Transform;
        // A canvas under no other canvas covers the screen wherever it sits, as the stage's layers do under plain objects.
        if (o.GetComponent<Canvas>() is { } canvas && (o.Parent is null || o.Parent.GetComponentInParent<Canvas>() is null))
        {
            // An outermost canvas covers the screen wherever it sits, as the stage's layers do under plain objects,
            // in units of its own where it scales otherwise than the shared reference space.
            var k = canvas.UnitScale(Screen.Current);
            parentMap = new Affine(k, k, 0, 0);
            local = new Rect(0, 0, Screen.CanvasSize.X / k, Screen.CanvasSize.Y / k);
        }
        else if (o.Parent is null)
        {
            parentMap = Affine.Identity;
            local = new Rect(t.LocalPosition.X - t.SizeDelta.X * t.Pivot.X, t.LocalPosition.Y - t.SizeDelta.Y * t.Pivot.Y, t.SizeDelta.X, t.SizeDelta.Y);
        }
        else
        {
            var (parentLocal, map) = Compute(o.Parent);
            parentMap = map;
            if (o.Parent.GetComponent<LayoutGroup>() is { IsActiveAndEnabled: true } group && (!_caching || _arranged.Add(o.Parent)))
                group.Arrange(parentLocal, this);
            Fit(o, parentLocal);
            local = t.RectIn(parentLocal);
            // Both sit on full-screen canvases, so their rectangles share one space.
            if (o.GetComponent<StayAbove>() is { Enabled: true, Target: { IsActiveInHierarchy: true } target } above && target != o)
            {
                var limit = Compute(target).Local.Y - above.Gap;
                if (local.Bottom > limit) local = local with { Y = local.Y - (local.Bottom - limit) };
                if (local.Y < above.Ceiling) local = new Rect(local.X, above.Ceiling, local.Width, Math.Max(0, local.Bottom - above.Ceiling));
            }
        }
        var pivot = new Vector2(local.X + local.Width * t.Pivot.X, local.Y + local.Height * t.Pivot.Y);
        var result = (local, parentMap.Then(pivot, t.LocalScale));
        if (_caching) _cache[o] = result;
        return result;
    }

    void Fit(SceneObject o, Rect parent)
    {
        var t = o.Transform;
        if (o.GetComponent<ContentFit>() is { Enabled: true } fit)
        {
            var width = t.AnchorMin.X != t.AnchorMax.X ? parent.Width * (t.AnchorMax.X - t.AnchorMin.X) + t.SizeDelta.X : t.SizeDelta.X;
            var preferred = PreferredOf(o, fit.Horizontal ? float.PositiveInfinity : width, useOwnSize: false);
            var spanY = parent.Height * (t.AnchorMax.Y - t.AnchorMin.Y);
            var spanX = parent.Width * (t.AnchorMax.X - t.AnchorMin.X);
            t.SizeDelta = new(fit.Horizontal ? preferred.X - spanX : t.SizeDelta.X, fit.Vertical ? preferred.Y - spanY : t.SizeDelta.Y);
        }
        if (o.GetComponent<AspectFitter>() is { Enabled: true } aspect && aspect.AspectRatio > 0)
        {
            var ratio = aspect.AspectRatio;
            switch (aspect.Mode)
            {
                case AspectFitter.AspectMode.FitInParent or AspectFitter.AspectMode.EnvelopeParent:
                    {
                        var w = parent.Width;
                        var h = w / ratio;
                        var envelope = aspect.Mode == AspectFitter.AspectMode.EnvelopeParent;
                        if (envelope ? h < parent.Height : h > parent.Height) { h = parent.Height; w = h * ratio; }
                        t.AnchorMin = t.AnchorMax = t.Pivot = new(0.5f, 0.5f);
                        t.SizeDelta = new(w, h);
                        t.LocalPosition = Vector2.Zero;
                        break;
                    }
                case AspectFitter.AspectMode.WidthControlsHeight:
                    t.SizeDelta = t.SizeDelta with { Y = t.RectIn(parent).Width / ratio - parent.Height * (t.AnchorMax.Y - t.AnchorMin.Y) };
                    break;
                case AspectFitter.AspectMode.HeightControlsWidth:
                    t.SizeDelta = t.SizeDelta with { X = t.RectIn(parent).Height * ratio - parent.Width * (t.AnchorMax.X - t.AnchorMin.X) };
                    break;
            }
        }
    }

    /// <summary>The size a child would like at a width: its layout element, its group, its graphic, or its own size.</summary>
    internal Vector2 PreferredOf(SceneObject o, float width, bool useOwnSize = true)
    {
        var element = o.GetComponent<LayoutElement>();
        var own = o.Transform.SizeDelta;
        var fitWidth = element is { PreferredWidth: >= 0 } ? element.PreferredWidth : width;
        Vector2? content = null;
        if (o.GetComponent<LayoutGroup>() is { Enabled: true } group) content = group.Preferred(fitWidth, this);
        else
            foreach (var g in o.GetComponents<Graphic>())
                if (g.Enabled && g.PreferredSize(float.IsFinite(fitWidth) ? fitWidth : own.X > 0 ? own.X : float.PositiveInfinity) is { } p) { content = p; break; }
        var size = content ?? (useOwnSize ? own : Vector2.Zero);
        if (content is not null && o.GetComponent<ContentFit>() is null && useOwnSize)
        {
            // A child with a fixed size keeps it along the sides its content does not decide.
            if (own.X > 0 && o.GetComponent<LayoutGroup>() is null && o.GetComponent<Label>() is null) size.X = own.X;
            if (own.Y > 0 && o.GetComponent<LayoutGroup>() is null && o.GetComponent<Label>() is null) size.Y = own.Y;
        }
        if (element is not null)
        {
            if (element.PreferredWidth >= 0) size.X = element.PreferredWidth;
            if (element.PreferredHeight >= 0) size.Y = element.PreferredHeight;
            size = Vector2.Max(size, new Vector2(element.MinWidth, element.MinHeight));
        }
        if (float.IsFinite(width) && o.GetComponent<Label>() is not null) size.X = Math.Min(size.X, width);
        return size;
    }
}
