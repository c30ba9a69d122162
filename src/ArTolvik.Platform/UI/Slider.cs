/*
 * Turns a press or drag into a fraction of the track's width, then into a value that is clamped,
 * optionally rounded, stored and drawn. Every route to the value ends in Set, which moves the fill
 * and handle anchors before raising OnValueChanged. Visuals are refreshed there and in OnEnable,
 * so a new range or rectangle shows only after one of these runs.
 */
using System.Numerics;

namespace ArTolvik.Platform.UI;

/// <summary>A value between a minimum and a maximum, set by pressing or dragging along the rectangle.</summary>
public class Slider : Selectable, IDragHandler, IInitializePotentialDragHandler
{
    private float value;

    public float MinValue { get; set; }
    public float MaxValue { get; set; } = 1f;
    public bool WholeNumbers { get; set; }

    /// <summary>Stretched from the left edge to the value.</summary>
    public RectTransform? FillRect { get; set; }

    /// <summary>Placed at the value.</summary>
    public RectTransform? HandleRect { get; set; }

    public UiEvent<float> OnValueChanged { get; } = new();

    public float Value
    {
        get => value;
        set => Set(value, true);
    }

    public float NormalizedValue
    {
        // An empty range reads as 0 instead of dividing by zero.
        get => MaxValue == MinValue ? 0 : (value - MinValue) / (MaxValue - MinValue);
        // Here value is the setter's argument, not the field: 0.25 in a range of 10 to 20 gives
        // 12.5, or 12 with WholeNumbers, since halves round to even.
        set => Value = MinValue + (MaxValue - MinValue) * Math.Clamp(value, 0f, 1f);
    }

    public void SetValueWithoutNotify(float v) => Set(v, false);

    private void Set(float v, bool notify)
    {
        // Ordering the bounds allows MinValue above MaxValue, for which Math.Clamp would throw.
        v = Math.Clamp(v, Math.Min(MinValue, MaxValue), Math.Max(MinValue, MaxValue));
        if (WholeNumbers) v = MathF.Round(v);
        var changed = v != value;
        value = v;
        UpdateVisuals();
        // Raised last, so handlers read the new value and visuals.
        if (changed && notify) OnValueChanged.Invoke(v);
    }

    protected internal override void OnEnable() => UpdateVisuals();

    private void UpdateVisuals()
    {
        var t = NormalizedValue;
        if (FillRect is not null)
        {
            FillRect.AnchorMin = new Vector2(0, FillRect.AnchorMin.Y);
            FillRect.AnchorMax = new Vector2(t, FillRect.AnchorMax.Y);
        }
        if (HandleRect is not null)
        {
            HandleRect.AnchorMin = new Vector2(t, HandleRect.AnchorMin.Y);
            HandleRect.AnchorMax = new Vector2(t, HandleRect.AnchorMax.Y);
        }
    }

    private void SetFromPointer(PointerEventData e)
    {
        var canvas = GetComponentInParent<Canvas>();
        if (canvas is null) return;
        // The fill's anchors are fractions of its parent, so measuring there lines the fill's edge
        // up with the pointer.
        var area = (FillRect?.ParentRect ?? (RectTransform)Transform).WorldRect;
        var p = canvas.ScreenToCanvas(e.Position);
        if (area.Width <= 0) return;
        NormalizedValue = (p.X - area.X) / area.Width;
    }

    public override void OnPointerDown(PointerEventData e)
    {
        base.OnPointerDown(e);
        // The base call comes first to record the press and select the slider.
        if (IsInteractable()) SetFromPointer(e);
    }

    public void OnInitializePotentialDrag(PointerEventData e) { }

    public void OnDrag(PointerEventData e)
    {
        if (IsInteractable()) SetFromPointer(e);
    }
}
