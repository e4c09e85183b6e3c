/*
 * Turns a touch position or an assigned number into a value within a range, and moves the fill and
 * handle to match. Presses and drags become a 0 to 1 fraction of the slider's screen rectangle,
 * which normalizedValue maps onto the range. Touches and assignments alike end in Set, which
 * clamps, stores, redraws and then notifies. Range and direction are plain fields, so changing one
 * redraws nothing by itself.
 */
using System.Numerics;

namespace Inkbrawl.Platform;

public enum SliderDirection
{
    LeftToRight,
    RightToLeft,
    BottomToTop,
    TopToBottom,
}

/// <summary>
/// A value between <see cref="minValue"/> and <see cref="maxValue"/>, set by pressing or dragging along the
/// slider. Its fill and handle rectangles (children) follow the value. Setting the value it already has
/// notifies nobody.
/// </summary>
public sealed class Slider : Selectable
{
    /// <summary>
    /// Can fall outside the range when the bounds change later, so the value getter clamps it again
    /// on each read.
    /// </summary>
    float valueStore;

    public float minValue;

    public float maxValue = 1f;

    public bool wholeNumbers;

    public SliderDirection direction = SliderDirection.LeftToRight;

    /// <summary>Stretched from the start to the value.</summary>
    public RectTransform? fillRect;

    /// <summary>Placed at the value.</summary>
    public RectTransform? handleRect;

    public UiEvent<float> onValueChanged { get; } = new();

    public float value
    {
        get => Clamp(valueStore);
        set => Set(value, notify: true);
    }

    public float normalizedValue
    {
        // Equal bounds would divide by zero, so they read as 0.
        get => maxValue == minValue ? 0 : (value - minValue) / (maxValue - minValue);
        set => this.value = minValue + (maxValue - minValue) * Math.Clamp(value, 0, 1);
    }

    public void SetValueWithoutNotify(float v) => Set(v, notify: false);

    float Clamp(float v)
    {
        // Math.Clamp throws when its lower bound is above the upper one, so the bounds are sorted
        // first; NaN becomes the lower one.
        float lo = MathF.Min(minValue, maxValue), hi = MathF.Max(minValue, maxValue);
        v = Math.Clamp(float.IsNaN(v) ? lo : v, lo, hi);
        return wholeNumbers ? MathF.Round(v) : v;
    }

    void Set(float v, bool notify)
    {
        v = Clamp(v);
        // An unchanged value still redraws, since the range or direction may have changed since
        // the last call.
        if (v == valueStore) { UpdateVisuals(); return; }
        valueStore = v;
        UpdateVisuals();
        if (notify) onValueChanged.Invoke(v);
    }

    void UpdateVisuals()
    {
        float t = normalizedValue;
        bool vertical = direction is SliderDirection.BottomToTop or SliderDirection.TopToBottom;
        bool reverse = direction is SliderDirection.RightToLeft or SliderDirection.TopToBottom;
        int axis = vertical ? 1 : 0;
        if (fillRect is not null)
        {
            var min = Vector2.Zero;
            var max = Vector2.One;
            // At t = 0.25 a reversed fill spans 0.75 to 1 and the handle sits at 0.75.
            if (reverse) SetAxis(ref min, axis, 1 - t);
            else SetAxis(ref max, axis, t);
            fillRect.anchorMin = min;
            fillRect.anchorMax = max;
            fillRect.anchoredPosition = Vector2.Zero;
            fillRect.sizeDelta = Vector2.Zero;
        }
        if (handleRect is not null)
        {
            var a = new Vector2(0.5f, 0.5f);
            SetAxis(ref a, axis, reverse ? 1 - t : t);
            var keep = handleRect.sizeDelta;
            handleRect.anchorMin = a;
            handleRect.anchorMax = a;
            handleRect.anchoredPosition = Vector2.Zero;
            handleRect.sizeDelta = keep;
        }
    }

    static void SetAxis(ref Vector2 v, int axis, float x)
    {
        if (axis == 0) v.X = x;
        else v.Y = x;
    }

    protected override void Awake()
    {
        base.Awake();
        // Stored directly rather than through Set, so start-up notifies no listener.
        valueStore = Clamp(valueStore);
        UpdateVisuals();
    }

    protected internal override bool CapturesDrag => true;

    protected internal override void OnPointerDown(PointerEvent e) => SetFromPointer(e.position);

    protected internal override void OnDrag(PointerEvent e) => SetFromPointer(e.position);

    void SetFromPointer(Vector2 screen)
    {
        var r = rectTransform.GetScreenRect();
        bool vertical = direction is SliderDirection.BottomToTop or SliderDirection.TopToBottom;
        float t = vertical
            ? (r.height <= 0 ? 0 : (screen.Y - r.y) / r.height)
            : (r.width <= 0 ? 0 : (screen.X - r.x) / r.width);
        // A press 50 units into a 200 wide slider gives 0.25, or 0.75 from right to left.
        if (direction is SliderDirection.RightToLeft or SliderDirection.TopToBottom) t = 1 - t;
        normalizedValue = Math.Clamp(t, 0, 1);
    }
}
