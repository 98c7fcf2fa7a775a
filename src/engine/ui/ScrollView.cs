/*
 * Slides Content between 0 and minus its overflow on each enabled axis. The drag handlers move it
 * directly and build up _velocity, while OnFrame stands aside until the drag ends. After that
 * OnFrame eases towards _snapTarget if one is set, or else coasts on the velocity. SnapTo chooses
 * that target for a drag release, the wheel and callers alike, and a new drag cancels it.
 */
using System.Numerics;

namespace Quorlin.Engine;

/// <summary>Moves a content object within a masked viewport by drag and wheel, optionally snapping to a child.</summary>
public sealed class ScrollView : Component, IBeginDragHandler, IDragHandler, IEndDragHandler, IScrollHandler
{
    const float WheelStep = 120;
    /// <summary>
    /// Share of the velocity left after one second of coasting: 1000 units a second falls to 135.
    /// </summary>
    const float Deceleration = 0.135f;

    Vector2 _velocity;
    bool _dragging;
    Vector2? _snapTarget;

    public SceneObject? Content { get; set; }
    public bool Horizontal { get; set; }
    public bool Vertical { get; set; } = true;
    /// <summary>After a drag, come to rest with the nearest child centred.</summary>
    public bool Snap { get; set; }
    public int SnappedIndex { get; private set; }
    public UiEvent<int> Snapped { get; } = new();

    /// <summary>How far the content can move, from 0 to the overflow, per axis.</summary>
    Vector2 Overflow()
    {
        if (Content is null) return Vector2.Zero;
        var view = Transform.Size;
        var content = Content.Transform.Size;
        return Vector2.Max(Vector2.Zero, content - view);
    }

    /// <summary>
    /// A view 300 wide over content 1000 wide allows X from -700 to 0; content that fits is held at
    /// 0. A disabled axis passes through unchanged.
    /// </summary>
    Vector2 Clamp(Vector2 p)
    {
        var o = Overflow();
        return new(Horizontal ? Math.Clamp(p.X, -o.X, 0) : p.X, Vertical ? Math.Clamp(p.Y, -o.Y, 0) : p.Y);
    }

    Vector2 Axis(Vector2 v) => new(Horizontal ? v.X : 0, Vertical ? v.Y : 0);

    public void OnBeginDrag(PointerData pointer)
    {
        _dragging = true;
        _snapTarget = null;
        _velocity = Vector2.Zero;
    }

    public void OnDrag(PointerData pointer)
    {
        if (Content is null) return;
        var scale = Object.Run.Loop.Layout.MapOf(Object).ScaleX;
        // Dividing by the layout scale keeps the content under the pointer: at scale 2, a movement
        // of 20 becomes 10 units.
        var delta = Axis(pointer.Delta) / (scale == 0 ? 1 : scale);
        Content.Transform.LocalPosition = Clamp(Content.Transform.LocalPosition + delta);
        // The floor keeps a zero or tiny frame time from blowing up the velocity. Averaging
        // smooths it: a steady 500 units a second reads 250, then 375.
        var dt = Math.Max(Time.UnscaledDeltaTime, 1 / 120f);
        _velocity = Vector2.Lerp(_velocity, delta / dt, 0.5f);
    }

    public void OnEndDrag(PointerData pointer)
    {
        _dragging = false;
        // Aims 0.15 seconds ahead at the release velocity, so a flick at 1000 units a second looks
        // 150 units further on.
        if (Snap) SnapTo(NearestIndex(Content!.Transform.LocalPosition + _velocity * 0.15f));
    }

    public void OnScroll(PointerData pointer)
    {
        if (Content is null) return;
        var step = new Vector2(Horizontal && !Vertical ? pointer.ScrollDelta * WheelStep : 0, Vertical ? pointer.ScrollDelta * WheelStep : 0);
        if (Snap)
        {
            // One child per event whatever the size of the delta; a positive one goes to the lower
            // index.
            SnapTo(SnappedIndex - Math.Sign(pointer.ScrollDelta));
            return;
        }
        Content.Transform.LocalPosition = Clamp(Content.Transform.LocalPosition + step);
        _velocity = Vector2.Zero;
    }

    /// <summary>Back to the top (or the left end) at once, with nothing left moving.</summary>
    public void ScrollToStart()
    {
        _velocity = Vector2.Zero;
        _snapTarget = null;
        _dragging = false;
        if (Content is null) return;
        var p = Content.Transform.LocalPosition;
        Content.Transform.LocalPosition = new(Horizontal ? 0 : p.X, Vertical ? 0 : p.Y);
    }

    /// <summary>Scrolls so that a child of the content is centred.</summary>
    public void SnapTo(int index, bool instant = false)
    {
        if (Content is null || Content.Children.Count == 0) return;
        index = Math.Clamp(index, 0, Content.Children.Count - 1);
        var target = Clamp(OffsetFor(index));
        SnappedIndex = index;
        _velocity = Vector2.Zero;
        if (instant)
        {
            Content.Transform.LocalPosition = target;
            _snapTarget = null;
        }
        else _snapTarget = target;
        // Raised once the target is chosen, before an eased move arrives, and also when the index
        // is unchanged.
        Snapped.Invoke(index);
    }

    Vector2 OffsetFor(int index)
    {
        var layout = Object.Run.Loop.Layout;
        var child = layout.LocalRectOf(Content!.Children[index]);
        var content = layout.LocalRectOf(Content);
        var view = Transform.Size;
        // Measured from the content's corner. A child centred at 450 in a view 300 wide needs 150
        // - 450 = -300.
        var center = child.Center - new Vector2(content.X, content.Y);
        return Axis(view / 2 - center);
    }

    int NearestIndex(Vector2 position)
    {
        var best = 0;
        var bestDistance = float.MaxValue;
        for (var i = 0; i < Content!.Children.Count; i++)
        {
            var d = Vector2.Distance(Clamp(OffsetFor(i)), position);
            // Children near an end can clamp to the same offset; the strict comparison then keeps
            // the lowest index.
            if (d < bestDistance) { bestDistance = d; best = i; }
        }
        return best;
    }

    protected internal override void OnFrame()
    {
        if (Content is null || _dragging) return;
        var dt = Time.UnscaledDeltaTime;
        var t = Content.Transform;
        if (_snapTarget is { } target)
        {
            // The power of dt makes the easing independent of frame rate; a frame of 1/60 second
            // covers about 29% of what remains.
            var next = Vector2.Lerp(t.LocalPosition, target, 1 - MathF.Pow(0.001f, dt * 3));
            // Easing alone only approaches the target, so the last half unit is jumped and the
            // target cleared.
            if (Vector2.Distance(next, target) < 0.5f) { next = target; _snapTarget = null; }
            t.LocalPosition = next;
            return;
        }
        if (_velocity.LengthSquared() < 1) return;
        t.LocalPosition = Clamp(t.LocalPosition + _velocity * dt);
        _velocity *= MathF.Pow(Deceleration, dt);
    }
}
