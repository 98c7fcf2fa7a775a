namespace Quorlin.Engine;

/// <summary>A control with hover, press and disabled looks that the pointer can use.</summary>
public abstract class Selectable : Component, IPointerDownHandler, IPointerUpHandler, IPointerEnterHandler, IPointerExitHandler
{
    static readonly RunLocal<Selectable?> s_selected = new();

    bool _hovered, _pressed;

    /// <summary>The control the keyboard acts on: it looks hovered, and Enter presses a selected button. None at first.</summary>
    public static Selectable? Selected => s_selected.Value is { IsAlive: true } s && s.Object.IsActiveInHierarchy ? s : null;

    public bool IsSelected => ReferenceEquals(Selected, this);

    public void Select() => s_selected.Value = this;

    public bool Interactable { get; set; } = true;
    /// <summary>The graphic that shows the state; the first graphic on the object when unset.</summary>
    public Graphic? TargetGraphic { get; set; }
    public Color NormalTint { get; set; } = Color.White;
    public Color HoverTint { get; set; } = new(1.08f, 1.08f, 1.08f);
    public Color PressedTint { get; set; } = new(0.82f, 0.82f, 0.82f);
    public Color DisabledTint { get; set; } = new(1, 1, 1, 0.5f);

    Color? _baseColor;

    /// <summary>Usable: interactable itself and within groups that allow it.</summary>
    public bool IsInteractable
    {
        get
        {
            if (!Interactable) return false;
            for (var o = Object; o is not null; o = o.Parent)
            {
                if (o.GetComponent<CanvasGroup>() is { Enabled: true } g)
                {
                    if (!g.Interactable) return false;
                    if (g.IgnoreParentGroups) break;
                }
            }
            return true;
        }
    }

    public bool IsHovered => _hovered;
    public bool IsPressed => _pressed;

    protected internal override void OnCreate() => TargetGraphic ??= GetComponent<Graphic>();

    protected internal override void OnFrame() => ApplyTint();

    protected internal override void OnDisable()
    {
        _hovered = _pressed = false;
        ApplyTint();
    }

    void ApplyTint()
    {
        if (TargetGraphic is not { } g) return;
        _baseColor ??= g.Color;
        var tint = !IsInteractable ? DisabledTint : _pressed ? PressedTint : _hovered || IsSelected ? HoverTint : NormalTint;
        var b = _baseColor.Value;
        g.Color = new Color(Math.Min(1, b.R * tint.R), Math.Min(1, b.G * tint.G), Math.Min(1, b.B * tint.B), b.A * tint.A);
    }

    /// <summary>Takes a new resting colour for the target graphic, as when a button's skin changes.</summary>
    public void SetBaseColor(Color color)
    {
        _baseColor = color;
        ApplyTint();
    }

    public virtual void OnPointerDown(PointerData pointer) => _pressed = IsInteractable;
    public virtual void OnPointerUp(PointerData pointer) => _pressed = false;
    public virtual void OnPointerEnter(PointerData pointer) => _hovered = true;
    public virtual void OnPointerExit(PointerData pointer) => _hovered = false;
}

/// <summary>Calls its listeners when tapped.</summary>
public sealed class Button : Selectable, IPointerClickHandler
{
    public UiEvent OnClick { get; } = new();

    public void OnPointerClick(PointerData pointer)
    {
        if (!IsInteractable) return;
        OnClick.Invoke();
    }

    protected internal override void OnFrame()
    {
        base.OnFrame();
        if (IsSelected && IsInteractable && Input.GetKeyDown(Key.Enter)) OnClick.Invoke();
    }
}

/// <summary>An on-off switch, alone or one of a group.</summary>
public sealed class Toggle : Selectable, IPointerClickHandler
{
    bool _isOn;

    /// <summary>Shown while on.</summary>
    public Graphic? Checkmark { get; set; }
    /// <summary>Slides to the right end while on and to the left while off, as the knob of a switch.</summary>
    public SceneObject? Knob { get; set; }
    public ToggleGroup? Group { get; set; }
    public UiEvent<bool> ValueChanged { get; } = new();

    public bool IsOn
    {
        get => _isOn;
        set => Set(value, notify: true);
    }

    public void SetIsOnWithoutNotify(bool value) => Set(value, notify: false);

    void Set(bool value, bool notify, bool tapped = false)
    {
        if (_isOn == value) return;
        if (!value && Group is { AllowSwitchOff: false } g && g.ActiveToggles().All(t => t == this)) return;
        _isOn = value;
        if (value) Group?.TurnOffOthers(this);
        if (Checkmark is not null) Checkmark.Enabled = value;
        PlaceKnob(animate: tapped);
        if (notify) ValueChanged.Invoke(value);
    }

    void PlaceKnob(bool animate)
    {
        if (Knob is null) return;
        var t = Knob.Transform;
        var x = _isOn ? 1f : 0f;
        t.AnchorMin = t.AnchorMax = t.Pivot = new System.Numerics.Vector2(x, 0.5f);
        var rest = new System.Numerics.Vector2(_isOn ? -8 : 8, 0);
        if (!animate || !IsAttached || !Object.Lifecycle) t.LocalPosition = rest;
        else
        {
            // The knob starts from where it was on the other side, so it slides rather than jumps.
            t.LocalPosition = rest + new System.Numerics.Vector2(_isOn ? -Transform.Size.X + Knob.Transform.SizeDelta.X + 16 : Transform.Size.X - Knob.Transform.SizeDelta.X - 16, 0);
            Tweens.Move(t, rest, 0.18f).SetUnscaled().SetEase(Ease.OutCubic);
        }
    }

    protected internal override void OnCreate()
    {
        base.OnCreate();
        Group?.Register(this);
        if (Checkmark is not null) Checkmark.Enabled = _isOn;
        PlaceKnob(animate: false);
    }

    protected internal override void OnDestroy() => Group?.Unregister(this);

    public void OnPointerClick(PointerData pointer)
    {
        if (IsInteractable) Set(!IsOn, notify: true, tapped: true);
    }
}

/// <summary>Keeps at most one of its toggles on.</summary>
public sealed class ToggleGroup : Component
{
    readonly List<Toggle> _toggles = [];

    public bool AllowSwitchOff { get; set; }

    internal void Register(Toggle t)
    {
        if (!_toggles.Contains(t)) _toggles.Add(t);
    }

    internal void Unregister(Toggle t) => _toggles.Remove(t);

    internal void TurnOffOthers(Toggle on)
    {
        foreach (var t in _toggles)
            if (t != on && t.IsOn) t.SetIsOnWithoutNotifyForced();
    }

    public IEnumerable<Toggle> ActiveToggles() => _toggles.Where(t => t.IsOn);
}

static class ToggleExtensions
{
    // A group turns its other members off without their own switch-off guard.
    internal static void SetIsOnWithoutNotifyForced(this Toggle t)
    {
        var group = t.Group;
        t.Group = null;
        t.IsOn = false;
        t.Group = group;
    }
}
