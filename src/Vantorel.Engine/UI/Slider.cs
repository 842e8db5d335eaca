/*
 * Turns left-button presses and drags into a bounded number and shows it by moving anchors.
 * UISystem finds the slider as a handler and calls its pointer methods, which pass through
 * UpdateDrag to normalizedValue and then to Set, where value assignments also end up. Set clamps,
 * stores, refreshes the anchors and only then tells listeners. The bounds, direction and
 * rectangles are plain fields, so changing one shows only at the next Set or OnEnable.
 */
using System.Numerics;

namespace Vantorel.Engine.UI;

public enum SliderDirection
{
    LeftToRight,
    RightToLeft,
    BottomToTop,
    TopToBottom,
}

/// <summary>
/// A value between <see cref="minValue"/> and <see cref="maxValue"/> (0 and 1 by default), set by
/// pressing or dragging with the left button along the slider (no drag threshold). The fill
/// rectangle's anchors and the handle's anchors follow the value.
/// </summary>
public class Slider : Selectable, IInitializePotentialDragHandler, IDragHandler
{
    private float valueField;

    public RectTransform? fillRect;
    public RectTransform? handleRect;
    public SliderDirection direction = SliderDirection.LeftToRight;
    public float minValue;
    public float maxValue = 1f;
    public bool wholeNumbers;
    public UIEvent<float> onValueChanged = new();

    public float value
    {
        get => valueField;
        set => Set(value, notify: true);
    }

    public float normalizedValue
    {
        // Equal bounds would divide by zero, so they give 0.
        get => maxValue == minValue ? 0f : (valueField - minValue) / (maxValue - minValue);
        // Not clamped here, as Set does it: with bounds 10 and 20, 0.25 gives 12.5 and 1.5 ends at
        // 20.
        set => this.value = minValue + (maxValue - minValue) * value;
    }

    public void SetValueWithoutNotify(float input) => Set(input, notify: false);

    private float Clamp(float input)
    {
        // Math.Clamp throws when its lower bound exceeds the upper, so bounds given in descending
        // order are sorted first.
        float lo = MathF.Min(minValue, maxValue), hi = MathF.Max(minValue, maxValue);
        float v = float.IsNaN(input) ? lo : Math.Clamp(input, lo, hi);
        // MathF.Round takes midpoints to the even number: 2.5 becomes 2, 3.5 becomes 4.
        return wholeNumbers ? MathF.Round(v) : v;
    }

    private void Set(float input, bool notify)
    {
        float v = Clamp(input);
        bool changed = v != valueField;
        valueField = v;
        // Runs even for an unchanged value, to pick up edited bounds or direction, and before the
        // listeners, so they see matching anchors.
        UpdateVisuals();
        if (changed && notify) onValueChanged.Invoke(v);
    }

    private bool isVerticalAxis => direction is SliderDirection.BottomToTop or SliderDirection.TopToBottom;
    private bool isReversed => direction is SliderDirection.RightToLeft or SliderDirection.TopToBottom;

    private void UpdateVisuals()
    {
        float n = normalizedValue;
        int axis = isVerticalAxis ? 1 : 0;
        if (fillRect != null && !fillRect.IsDestroyed)
        {
            var aMin = fillRect.anchorMin;
            var aMax = fillRect.anchorMax;
            // At n = 0.3 a reversed fill spans 0.7 to 1, a normal one 0 to 0.3; the other axis
            // keeps its anchors.
            if (isReversed) { Set(ref aMin, axis, 1f - n); Set(ref aMax, axis, 1f); }
            else { Set(ref aMin, axis, 0f); Set(ref aMax, axis, n); }
            fillRect.anchorMin = aMin;
            fillRect.anchorMax = aMax;
        }
        if (handleRect != null && !handleRect.IsDestroyed)
        {
            float at = isReversed ? 1f - n : n;
            var aMin = handleRect.anchorMin;
            var aMax = handleRect.anchorMax;
            Set(ref aMin, axis, at);
            Set(ref aMax, axis, at);
            handleRect.anchorMin = aMin;
            handleRect.anchorMax = aMax;
        }
    }

    private static void Set(ref Vector2 v, int axis, float value)
    {
        if (axis == 0) v.X = value; else v.Y = value;
    }

    protected internal override void OnEnable()
    {
        base.OnEnable();
        UpdateVisuals();
    }

    public override void OnPointerDown(PointerEventData eventData)
    {
        base.OnPointerDown(eventData);
        if (eventData != null && eventData.button == MouseButton.Left && IsInteractable()) UpdateDrag(eventData);
    }

    /// <summary>
    /// UISystem sets this flag back to true on every press before calling here, so it must be
    /// cleared each time.
    /// </summary>
    public void OnInitializePotentialDrag(PointerEventData eventData) => eventData.useDragThreshold = false;

    public void OnDrag(PointerEventData eventData)
    {
        if (eventData.button == MouseButton.Left && IsInteractable()) UpdateDrag(eventData);
    }

    /// <summary>Sets the value from the pointer's place along the area the handle (or fill) moves in.</summary>
    private void UpdateDrag(PointerEventData eventData)
    {
        // Anchors are fractions of the parent's rectangle, so the pointer is measured in that same
        // space.
        var area = handleRect?.parent ?? fillRect?.parent ?? rectTransform;
        if (!RectTransformUtility.ScreenPointToLocalPointInRectangle(area, eventData.position, eventData.pressEventCamera, out var local)) return;
        var r = area.rect;
        // With xMin -100 and width 200, a local X of 50 gives 0.75, or 0.25 once reversed.
        float t = isVerticalAxis
            ? (r.height > 0f ? (local.Y - r.yMin) / r.height : 0f)
            : (r.width > 0f ? (local.X - r.xMin) / r.width : 0f);
        t = Math.Clamp(t, 0f, 1f);
        normalizedValue = isReversed ? 1f - t : t;
    }
}
