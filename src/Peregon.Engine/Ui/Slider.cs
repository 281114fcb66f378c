/*
 * Holds a number between two ends and mirrors it in the anchors of an optional fill and handle.
 * Presses and drags go through ShareAt to NormalizedValue, which scales the share to the range;
 * sets from code, silent or not, meet them in Set. There the value is clamped, rounded if asked,
 * stored and shown before listeners hear of it.
 */
namespace Peregon.Engine;

/// <summary>A value between a minimum and a maximum, set by dragging its handle along its rectangle.</summary>
public sealed class Slider : Selectable
{
    private float minValue, maxValue = 1f, value;
    public bool wholeNumbers;
    public SliderDirection direction = SliderDirection.LeftToRight;
    /// <summary>Stretched from the start to the value.</summary>
    public UiRect? fillRect;
    /// <summary>Placed at the value.</summary>
    public UiRect? handleRect;
    public UiEvent<float> onValueChanged { get; } = new();

    /// <summary>
    /// Sets the value again so that it is clamped to the new range: at 0.8, lowering MaxValue to
    /// 0.5 gives 0.5 and raises onValueChanged.
    /// </summary>
    public float MinValue { get => minValue; set { minValue = value; Value = this.value; } }
    public float MaxValue { get => maxValue; set { maxValue = value; Value = this.value; } }

    public float Value
    {
        get => value;
        set => Set(value, true);
    }

    public void SetValueWithoutNotify(float v) => Set(v, false);

    public float NormalizedValue
    {
        // Equal ends read as 0 instead of dividing by zero.
        get => maxValue == minValue ? 0 : (value - minValue) / (maxValue - minValue);
        set => Value = minValue + (maxValue - minValue) * Mathf.Clamp01(value);
    }

    private void Set(float v, bool notify)
    {
        // The ends may be given in reverse order, but the clamp needs the lower one first.
        float lo = Math.Min(minValue, maxValue), hi = Math.Max(minValue, maxValue);
        v = Mathf.Clamp(v, lo, hi);
        if (wholeNumbers) v = MathF.Round(v, MidpointRounding.AwayFromZero);
        bool changed = v != value;
        value = v;
        // Runs even when the value is unchanged, because a moved end shifts the handle all the
        // same.
        UpdateVisuals();
        if (changed && notify) onValueChanged.Invoke(v);
    }

    public void UpdateVisuals()
    {
        float t = NormalizedValue;
        bool vertical = direction is SliderDirection.BottomToTop or SliderDirection.TopToBottom;
        bool reverse = direction is SliderDirection.RightToLeft or SliderDirection.TopToBottom;
        // Mirrored for reversed directions, as anchors count from the left or bottom: TopToBottom
        // at 0.25 puts the handle at 0.75 and the fill from there to 1.
        float a = reverse ? 1 - t : t;
        if (fillRect is not null)
        {
            if (vertical) { fillRect.anchorMin = new Vec2(0, reverse ? a : 0); fillRect.anchorMax = new Vec2(1, reverse ? 1 : a); }
            else { fillRect.anchorMin = new Vec2(reverse ? a : 0, 0); fillRect.anchorMax = new Vec2(reverse ? 1 : a, 1); }
            fillRect.sizeDelta = Vec2.zero;
            fillRect.anchoredPosition = Vec2.zero;
        }
        if (handleRect is not null)
        {
            handleRect.anchorMin = vertical ? new Vec2(0, a) : new Vec2(a, 0);
            handleRect.anchorMax = vertical ? new Vec2(1, a) : new Vec2(a, 1);
            handleRect.anchoredPosition = Vec2.zero;
        }
    }

    internal override void OnPress(Vec2 screen) => OnDrag(screen);

    internal override void OnDrag(Vec2 screen)
    {
        if (Object.GetComponent<UiRect>() is { } rect) NormalizedValue = ShareAt(direction, rect.ScreenRect, screen);
    }

    /// <summary>How far along a track in <paramref name="r"/> the point lies in the track's direction, 0 at its start to 1 at its end (not clamped).</summary>
    internal static float ShareAt(SliderDirection direction, Rect r, Vec2 screen)
    {
        bool vertical = direction is SliderDirection.BottomToTop or SliderDirection.TopToBottom;
        // Screen y grows downwards, so a vertical share is first measured up from the bottom and
        // then flipped for TopToBottom. The lower limit of 1 keeps an empty rectangle from
        // dividing by zero.
        float t = vertical ? 1 - (screen.y - r.y) / Math.Max(1, r.height) : (screen.x - r.x) / Math.Max(1, r.width);
        return direction is SliderDirection.RightToLeft or SliderDirection.TopToBottom ? 1 - t : t;
    }
}
