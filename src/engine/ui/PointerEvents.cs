/*
 * Turns queued input events into calls on scene components and into held, pressed and typed state
 * on the InputState. A press hit-tests the canvases, climbs from the object hit to the nearest
 * component for each kind of handler, and keeps those components until release, so drag and up
 * calls go to what was pressed, not to what lies under the pointer by then. Callbacks share one
 * PointerData, so a handler that needs a value later must copy it. Key presses and text go to the
 * focus, or to the InputState when there is none.
 */
using System.Numerics;

namespace Quorlin.Engine;

/// <summary>One pointer's state as handlers see it, in the canvas reference space.</summary>
public sealed class PointerData
{
    public Vector2 Position { get; internal set; }
    public Vector2 PressPosition { get; internal set; }
    public Vector2 Delta { get; internal set; }
    public float ScrollDelta { get; internal set; }
    public bool Dragging { get; internal set; }
    public SceneObject? PressedObject { get; internal set; }
}

public interface IPointerDownHandler { void OnPointerDown(PointerData pointer); }
public interface IPointerUpHandler { void OnPointerUp(PointerData pointer); }
public interface IPointerClickHandler { void OnPointerClick(PointerData pointer); }
public interface IPointerEnterHandler { void OnPointerEnter(PointerData pointer); }
public interface IPointerExitHandler { void OnPointerExit(PointerData pointer); }
public interface IBeginDragHandler { void OnBeginDrag(PointerData pointer); }
public interface IDragHandler { void OnDrag(PointerData pointer); }
public interface IEndDragHandler { void OnEndDrag(PointerData pointer); }
public interface IScrollHandler { void OnScroll(PointerData pointer); }

/// <summary>Takes keys and typed text while it has the focus.</summary>
public interface IKeyboardFocus
{
    void OnKey(Key key, KeyModifiers modifiers);
    void OnText(string text);
    void OnFocusLost();
}

/// <summary>Sends pointer and key events to the topmost thing under the pointer, at any time scale.</summary>
public sealed class PointerEvents(Run run)
{
    /// <summary>
    /// Measured in canvas units from the press point, and must be exceeded: from (100, 100), a move
    /// to (108, 108) is about 11.3 and still a tap, while (109, 109) is about 12.7 and starts a
    /// drag.
    /// </summary>
    const float DragThreshold = 12;

    readonly PointerData _pointer = new();
    /// <summary>
    /// Set on press and cleared on release; a drag that starts clears the click handler early.
    /// </summary>
    object? _downHandler, _clickHandler, _dragHandler;
    readonly List<SceneObject> _hovered = [];

    public IKeyboardFocus? Focus { get; private set; }

    public void SetFocus(IKeyboardFocus? focus)
    {
        if (Focus == focus) return;
        var old = Focus;
        // Stored before the old focus is told, so a handler that calls SetFocus from OnFocusLost
        // sees the new state and does not recurse on the old one.
        Focus = focus;
        old?.OnFocusLost();
    }

    internal void Process(InputState input)
    {
        while (input.TryTake(out var e))
        {
            input.LastInputTime = run.Loop.Time.UnscaledElapsed;
            switch (e)
            {
                case PointerDown d: Down(input, Canvas(d.Position)); break;
                case PointerMove m: Move(input, Canvas(m.Position)); break;
                case PointerUp u: Up(input, Canvas(u.Position)); break;
                case Wheel w: Scroll(Canvas(w.Position), w.Delta); break;
                case KeyDown k:
                    // A focus that is not a Component passes this test, since null differs from
                    // false; a disabled component does not, and the key goes to the input state.
                    if (Focus is { } f && (f as Component)?.IsActiveAndEnabled != false) Guard.Run(() => f.OnKey(k.Key, k.Modifiers), "key");
                    else input.KeyWentDown(k.Key);
                    break;
                case KeyUp k: input.KeyWentUp(k.Key); break;
                case TextTyped t:
                    if (Focus is { } focus) Guard.Run(() => focus.OnText(t.Text), "text");
                    else input.TypedText += t.Text;
                    break;
            }
        }
    }

    static Vector2 Canvas(Vector2 pixel) => Screen.Current.ToCanvas(pixel);

    void Down(InputState input, Vector2 p)
    {
        input.PointerHeld = true;
        input.PointerPressedThisFrame = true;
        input.PointerPosition = p;
        _pointer.Position = _pointer.PressPosition = p;
        _pointer.Delta = Vector2.Zero;
        _pointer.Dragging = false;
        var hit = HitTest(p);
        _pointer.PressedObject = hit;
        _downHandler = Find<IPointerDownHandler>(hit);
        _clickHandler = Find<IPointerClickHandler>(hit);
        // One component gets the whole drag: begin and end are called only if this same component
        // implements them.
        _dragHandler = Find<IDragHandler>(hit) ?? (object?)Find<IBeginDragHandler>(hit);
        // Runs before the down handler, so a press outside the focus drops it and the pressed
        // control can still take it.
        if (Focus is not null && Find<IKeyboardFocus>(hit) != Focus) SetFocus(null);
        if (_downHandler is IPointerDownHandler down) Guard.Run(() => down.OnPointerDown(_pointer), "pointer down");
        UpdateHover(hit);
    }

    void Move(InputState input, Vector2 p)
    {
        _pointer.Delta = p - _pointer.Position;
        _pointer.Position = p;
        input.PointerPosition = p;
        // While held, hover stays as the press left it; the release brings it up to date.
        if (!input.PointerHeld)
        {
            UpdateHover(HitTest(p));
            return;
        }
        // Without a drag handler no drag starts, so the click survives a long move if the release
        // is still over the same click handler.
        if (!_pointer.Dragging && Vector2.Distance(p, _pointer.PressPosition) > DragThreshold && _dragHandler is not null)
        {
            _pointer.Dragging = true;
            // A drag is not a tap: the pressed control lets go without a click.
            _clickHandler = null;
            if (_dragHandler is IBeginDragHandler begin) Guard.Run(() => begin.OnBeginDrag(_pointer), "begin drag");
        }
        // Also runs on the move that began the drag, with the delta of that move alone, not the
        // distance since the press.
        if (_pointer.Dragging && _dragHandler is IDragHandler drag) Guard.Run(() => drag.OnDrag(_pointer), "drag");
    }

    void Up(InputState input, Vector2 p)
    {
        if (!input.PointerHeld) return;
        _pointer.Delta = p - _pointer.Position;
        _pointer.Position = p;
        input.PointerPosition = p;
        input.PointerHeld = false;
        input.PointerReleasedThisFrame = true;
        // Hit-tested before the handlers run, so objects they move or hide do not change which
        // object the release landed on.
        var hit = HitTest(p);
        if (_downHandler is IPointerUpHandler up) Guard.Run(() => up.OnPointerUp(_pointer), "pointer up");
        if (_pointer.Dragging && _dragHandler is IEndDragHandler end) Guard.Run(() => end.OnEndDrag(_pointer), "end drag");
        // The lookup is repeated here, so a click handler disabled by the up handler gets no
        // click.
        if (_clickHandler is IPointerClickHandler click && Find<IPointerClickHandler>(hit) == click)
            Guard.Run(() => click.OnPointerClick(_pointer), "click");
        _downHandler = _clickHandler = _dragHandler = null;
        _pointer.Dragging = false;
        UpdateHover(hit);
    }

    void Scroll(Vector2 p, float delta)
    {
        _pointer.Position = p;
        _pointer.ScrollDelta = delta;
        if (Find<IScrollHandler>(HitTest(p)) is { } handler) Guard.Run(() => handler.OnScroll(_pointer), "scroll");
    }

    void UpdateHover(SceneObject? hit)
    {
        // The chain holds the hit object and its ancestors, so moving between two children of one
        // panel sends the panel neither exit nor enter.
        var chain = new List<SceneObject>();
        for (var o = hit; o is not null; o = o.Parent) chain.Add(o);
        foreach (var gone in _hovered.Except(chain).ToArray())
            foreach (var h in gone.GetComponents<IPointerExitHandler>()) Guard.Run(() => h.OnPointerExit(_pointer), "pointer exit");
        foreach (var added in chain.Except(_hovered).ToArray())
            foreach (var h in added.GetComponents<IPointerEnterHandler>()) Guard.Run(() => h.OnPointerEnter(_pointer), "pointer enter");
        _hovered.Clear();
        _hovered.AddRange(chain);
    }

    static T? Find<T>(SceneObject? hit) where T : class
    {
        for (var o = hit; o is not null; o = o.Parent)
            foreach (var c in o.Components)
                if (c is T t && c.IsActiveAndEnabled) return t;
        return null;
    }

    /// <summary>The topmost object under a point that takes pointer hits, or none.</summary>
    public SceneObject? HitTest(Vector2 p)
    {
        var layout = run.Loop.Layout;
        // Each rectangle is worked out once per pass. The engine is shared, so calling this inside
        // another pass would end that pass early.
        layout.BeginPass();
        try
        {
            // The list is bottom first, hence the reversal. Canvas alone would mean this class's
            // method, hence the qualified name.
            foreach (var canvas in Enumerable.Reverse(Engine.Canvas.InDrawOrder(run)))
                if (HitIn(canvas.Object, p, layout) is { } hit) return hit;
            return null;
        }
        finally
        {
            layout.EndPass();
        }
    }

    static SceneObject? HitIn(SceneObject o, Vector2 p, LayoutEngine layout)
    {
        if (!o.IsActiveInHierarchy) return null;
        // Cuts off the whole subtree, even children whose own group blocks raycasts.
        if (o.GetComponent<CanvasGroup>() is { Enabled: true, BlocksRaycasts: false }) return null;
        var rect = layout.RectOf(o);
        if (o.GetComponent<Mask>() is { Enabled: true } && !rect.Contains(p)) return null;
        // Later siblings win, and children win over their parent's own graphics. A child outside
        // its parent's rectangle can still be hit unless a mask cuts it off.
        for (var i = o.Children.Count - 1; i >= 0; i--)
            if (HitIn(o.Children[i], p, layout) is { } hit) return hit;
        foreach (var g in o.GetComponents<Graphic>())
            if (g.Enabled && g.RaycastTarget && g.Hits(rect, p)) return o;
        return null;
    }

    /// <summary>Whether an object is on top at its own centre: visible to a tap, not covered.</summary>
    public bool IsReachable(SceneObject o)
    {
        var rect = run.Loop.Layout.RectOf(o);
        var hit = HitTest(rect.Center);
        // A hit on a descendant counts, such as a label over its button's centre.
        for (var h = hit; h is not null; h = h.Parent)
            if (h == o) return true;
        return false;
    }
}
