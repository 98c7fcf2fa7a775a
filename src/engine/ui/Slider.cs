/*
 * Keeps a number within two ends and draws it as a fill amount and a handle position. Clicks and
 * drags become a fraction of the width, which NormalizedValue turns into a value; that and code
 * changes all pass through Set, which limits, stores, redraws and then notifies.
 */
using System.Numerics;

namespace Quorlin.Engine;

/// <summary>A value between two ends, shown as a fill and a handle, dragged or set from code.</summary>
public sealed class Slider : Selectable, IPointerClickHandler, IBeginDragHandler, IDragHandler
{
    float _value;

    public float MinValue { get; set; }
    public float MaxValue { get; set; } = 1;
    public bool WholeNumbers { get; set; }
    /// <summary>Filled from the left up to the value.</summary>
    public Image? Fill { get; set; }
    public SceneObject? Handle { get; set; }
    public UiEvent<float> ValueChanged { get; } = new();

    public float Value
    {
        get => _value;
        set => Set(value, notify: true);
    }

    public float NormalizedValue
    {
        // Equal ends would divide by zero, so they read as 0. From 10 to 20, a value of 15 gives
        // 0.5.
        get => MaxValue == MinValue ? 0 : (_value - MinValue) / (MaxValue - MinValue);
        set => Value = MinValue + (MaxValue - MinValue) * value;
    }

    public void SetValueWithoutNotify(float value) => Set(value, notify: false);

    void Set(float value, bool notify)
    {
        // Ordering the ends lets MinValue exceed MaxValue, which Math.Clamp would otherwise reject
        // by throwing.
        var v = Math.Clamp(value, Math.Min(MinValue, MaxValue), Math.Max(MinValue, MaxValue));
        if (WholeNumbers) v = MathF.Round(v);
        // Redraws even when the value is unchanged, since the ends may have moved its fraction,
        // but raises no event.
        if (v == _value) { Show(); return; }
        _value = v;
        Show();
        if (notify) ValueChanged.Invoke(v);
    }

    void Show()
    {
        if (Fill is not null)
        {
            Fill.Type = ImageType.Filled;
            Fill.FillMethod = FillMethod.Horizontal;
            Fill.FillAmount = NormalizedValue;
        }
        if (Handle is not null)
        {
            var t = Handle.Transform;
            // Anchoring at the fraction lets the handle keep its relative place when its parent is
            // resized.
            t.AnchorMin = t.AnchorMax = new Vector2(NormalizedValue, 0.5f);
            t.LocalPosition = Vector2.Zero;
        }
    }

    protected internal override void OnEnable() => Show();

    void SetFromPointer(PointerData pointer)
    {
        if (!IsInteractable) return;
        var rect = Transform.Rect;
        if (rect.Width <= 0) return;
        // With the left edge at 200 and a width of 100, a pointer at 250 gives 0.5; past either
        // end it holds that end.
        NormalizedValue = Math.Clamp((pointer.Position.X - rect.X) / rect.Width, 0, 1);
    }

    public void OnPointerClick(PointerData pointer) => SetFromPointer(pointer);
    public void OnBeginDrag(PointerData pointer) => SetFromPointer(pointer);
    public void OnDrag(PointerData pointer) => SetFromPointer(pointer);
}
