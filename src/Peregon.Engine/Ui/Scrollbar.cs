/*
 * Keeps a scroll position in 0..1 and shows it by moving the handle's anchors along the track. A
 * press or drag becomes a share of the track through Slider.ShareAt; the Value setter then clamps
 * it, places the handle and tells the listeners if it changed.
 */
namespace Peregon.Engine;

/// <summary>A scroll bar: a value clamped to 0..1 and a handle of a relative size.</summary>
public sealed class Scrollbar : Selectable
{
    private float value;
    private float size = 0.2f;
    public SliderDirection direction = SliderDirection.LeftToRight;
    public UiRect? handleRect;
    public UiEvent<float> onValueChanged { get; } = new();

    public float Value
    {
        get => value;
        set
        {
            // NaN becomes 0, because it is unequal even to itself and would count as a change on
            // every set.
            float v = float.IsNaN(value) ? 0 : Mathf.Clamp01(value);
            bool changed = v != this.value;
            this.value = v;
            UpdateVisuals();
            if (changed) onValueChanged.Invoke(v);
        }
    }

    public float Size
    {
        get => size;
        set { size = Mathf.Clamp01(value); UpdateVisuals(); }
    }

    public void UpdateVisuals()
    {
        if (handleRect is null) return;
        bool vertical = direction is SliderDirection.BottomToTop or SliderDirection.TopToBottom;
        bool reverse = direction is SliderDirection.RightToLeft or SliderDirection.TopToBottom;
        // The handle travels over what its size leaves free: size 0.2 and value 0.5 give 0.4 to
        // 0.6, and value 1 gives 0.8 to 1.
        float start = (1 - size) * (reverse ? 1 - value : value);
        float end = start + size;
        handleRect.anchorMin = vertical ? new Vec2(0, start) : new Vec2(start, 0);
        handleRect.anchorMax = vertical ? new Vec2(1, end) : new Vec2(end, 1);
        handleRect.sizeDelta = Vec2.zero;
        handleRect.anchoredPosition = Vec2.zero;
    }

    internal override void OnPress(Vec2 screen) => OnDrag(screen);

    internal override void OnDrag(Vec2 screen)
    {
        if (Object.GetComponent<UiRect>() is { } rect) Value = Slider.ShareAt(direction, rect.ScreenRect, screen);
    }
}
