/*
 * Gives pointer-driven widgets a common base and builds a button, a toggle, a slider and a scroll
 * bar on it. The base works out a state from its flags and the canvas groups above, and Update
 * fades a graphic's tint towards that state's colour. Input arrives through the internal hooks:
 * clicks and shortcut keys end in OnClick, while presses and drags carry a screen point that the
 * slider and scroll bar turn into a share of their track. Value setters store the new value and
 * refresh the visuals before they tell listeners, so a listener sees the widget already up to
 * date.
 */
namespace Peregon.Engine;

/// <summary>Tints of a selectable in its states, times a multiplier, faded over a duration.</summary>
public struct ColorBlock
{
    public Color normalColor, highlightedColor, pressedColor, selectedColor, disabledColor;
    public float colorMultiplier;
    public float fadeDuration;

    public static ColorBlock Default => new()
    {
        normalColor = Color.white,
        highlightedColor = new Color(0.96f, 0.96f, 0.96f),
        pressedColor = new Color(0.78f, 0.78f, 0.78f),
        selectedColor = new Color(0.96f, 0.96f, 0.96f),
        disabledColor = new Color(0.78f, 0.78f, 0.78f, 0.5f),
        colorMultiplier = 1f,
        fadeDuration = 0.1f,
    };
}

public enum SelectionState { Normal, Highlighted, Pressed, Selected, Disabled }

/// <summary>A widget the player works: interactable or not, tinted by its state, with optional keys.</summary>
public abstract class Selectable : Component
{
    public bool interactable = true;
    public ColorBlock colors = ColorBlock.Default;
    /// <summary>The graphic tinted by the state (the object's own image when not set).</summary>
    public Graphic? targetGraphic;
    /// <summary>Keys that act on this widget exactly as a tap would.</summary>
    public Key[] shortcuts = Array.Empty<Key>();

    internal bool pressed;
    internal bool hovered;
    private Color tint = Color.white;

    protected override void Awake() { }

    /// <summary>
    /// The order of the tests is the priority: disabled hides pressed, and pressed hides hovered.
    /// It is worked out on each read, so a change to a flag or to a group above shows at the next
    /// Update.
    /// </summary>
    public SelectionState State
    {
        get
        {
            if (!IsInteractable) return SelectionState.Disabled;
            if (pressed) return SelectionState.Pressed;
            if (hovered) return SelectionState.Highlighted;
            return SelectionState.Normal;
        }
    }

    /// <summary>Interactable, and no canvas group above forbids it.</summary>
    public bool IsInteractable
    {
        get
        {
            if (!interactable) return false;
            // The walk starts at the widget's own node, so a group on the same object counts too.
            // One group that forbids interaction is enough, whatever the groups above it say.
            for (var n = Node; n is not null; n = n.parent)
            {
                var g = n.Object.GetComponent<CanvasGroup>();
                if (g is not null && !g.interactable) return false;
            }
            return true;
        }
    }

    public override void Update()
    {
        var graphic = targetGraphic ?? Object.GetComponent<Graphic>();
        if (graphic is null) return;
        Color target = State switch
        {
            SelectionState.Disabled => colors.disabledColor,
            SelectionState.Pressed => colors.pressedColor,
            SelectionState.Highlighted => colors.highlightedColor,
            SelectionState.Selected => colors.selectedColor,
            _ => colors.normalColor,
        } * colors.colorMultiplier;
        float fade = colors.fadeDuration;
        // Each update covers a share of the distance still left, so the fade slows as it nears the
        // target: with a duration of 0.1 and a frame of 0.02 it moves a fifth of the way. A
        // duration of 0 or less jumps straight there and avoids the division.
        tint = fade <= 0 ? target : Color.Lerp(tint, target, Time.deltaTime / fade);
        graphic.Tint = tint;
    }

    /// <summary>Sets the tint at once (no fade), as at the start of a scene.</summary>
    public void SnapTint()
    {
        // Pressed and hovered are passed over here, so such a widget snaps to its normal colour
        // and the next Update starts the fade from there.
        tint = State switch { SelectionState.Disabled => colors.disabledColor, _ => colors.normalColor } * colors.colorMultiplier;
        var graphic = targetGraphic ?? Object.GetComponent<Graphic>();
        if (graphic is not null) graphic.Tint = tint;
    }

    public override void Start() => SnapTint();

    /// <summary>
    /// Empty by default, so a widget overrides just the hooks it answers to.
    /// </summary>
    internal virtual void OnPress(Vec2 screen) { }
    internal virtual void OnDrag(Vec2 screen) { }
    internal virtual void OnClick() { }
    /// <summary>A shortcut key: acts like a tap.</summary>
    internal virtual void OnKey() => OnClick();
}

public sealed class Button : Selectable
{
    public UiEvent onClick { get; } = new();

    internal override void OnClick() => onClick.Invoke();
}

public sealed class Toggle : Selectable
{
    private bool isOn;
    /// <summary>Shown while the toggle is on.</summary>
    public Graphic? graphic;
    public UiEvent<bool> onValueChanged { get; } = new();

    public bool IsOn
    {
        get => isOn;
        set
        {
            // Setting the same state raises no event but still refreshes, which brings a graphic
            // assigned after the last change into line.
            if (isOn == value) { Refresh(); return; }
            isOn = value;
            Refresh();
            onValueChanged.Invoke(value);
        }
    }

    /// <summary>Sets the state without telling the listeners.</summary>
    public void SetIsOnWithoutNotify(bool value) { isOn = value; Refresh(); }

    private void Refresh()
    {
        if (graphic is not null) graphic.Enabled = isOn;
    }

    /// <summary>
    /// Goes through the property, so a tap or shortcut key tells the listeners just as a set from
    /// code does.
    /// </summary>
    internal override void OnClick() => IsOn = !IsOn;
}

public enum SliderDirection { LeftToRight, RightToLeft, BottomToTop, TopToBottom }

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
    /// Moving an end sets the value again to clamp it into the new range, which can raise
    /// onValueChanged. Going from 0..1 to 5..10 with the value at 0, MinValue = 5 first gives 1
    /// (the range is then 1..5), and MaxValue = 10 then gives 5: two events.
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
        // Equal ends would divide by zero, so they read as 0. Ends in reverse order work: from 10
        // down to 0, a value of 10 reads as 0 and 0 reads as 1.
        get => maxValue == minValue ? 0 : (value - minValue) / (maxValue - minValue);
        set => Value = minValue + (maxValue - minValue) * Mathf.Clamp01(value);
    }

    private void Set(float v, bool notify)
    {
        // Sorted because the clamp needs its lower bound first, while minValue may be the larger
        // of the two.
        float lo = Math.Min(minValue, maxValue), hi = Math.Max(minValue, maxValue);
        v = Mathf.Clamp(v, lo, hi);
        // Halves round away from zero, so 2.5 becomes 3 where the default rounding would give 2.
        if (wholeNumbers) v = MathF.Round(v, MidpointRounding.AwayFromZero);
        bool changed = v != value;
        value = v;
        UpdateVisuals();
        if (changed && notify) onValueChanged.Invoke(v);
    }

    public void UpdateVisuals()
    {
        float t = NormalizedValue;
        bool vertical = direction is SliderDirection.BottomToTop or SliderDirection.TopToBottom;
        bool reverse = direction is SliderDirection.RightToLeft or SliderDirection.TopToBottom;
        // Anchors count from the left or bottom, so reversed directions mirror the share.
        // RightToLeft at 0.25 gives 0.75: the fill spans 0.75 to 1 and the handle sits at 0.75.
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
            // Both anchors meet at one point along the track, so sizeDelta is left as set, unlike
            // the fill's.
            handleRect.anchorMin = vertical ? new Vec2(0, a) : new Vec2(a, 0);
            handleRect.anchorMax = vertical ? new Vec2(1, a) : new Vec2(a, 1);
            handleRect.anchoredPosition = Vec2.zero;
        }
    }

    /// <summary>
    /// A press counts as a drag to that point, so the value jumps there without waiting for
    /// movement.
    /// </summary>
    internal override void OnPress(Vec2 screen) => OnDrag(screen);

    internal override void OnDrag(Vec2 screen)
    {
        var rect = Object.GetComponent<UiRect>();
        if (rect is null) return;
        var r = rect.ScreenRect;
        bool vertical = direction is SliderDirection.BottomToTop or SliderDirection.TopToBottom;
        // Screen y grows downwards, hence the 1 minus for vertical tracks: with a top of 100 and a
        // height of 200, y = 150 gives 0.75, which TopToBottom flips to 0.25. The lower limit of 1
        // avoids dividing by a zero size.
        float t = vertical ? 1 - (screen.y - r.y) / Math.Max(1, r.height) : (screen.x - r.x) / Math.Max(1, r.width);
        if (direction is SliderDirection.RightToLeft or SliderDirection.TopToBottom) t = 1 - t;
        // A point beyond the track gives a share outside 0..1, which this setter clamps.
        NormalizedValue = t;
    }
}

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
            // NaN becomes 0; kept as it is, it would differ from itself and raise the event on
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
        // Resizing moves the handle but leaves the value alone, so no event is raised.
        set { size = Mathf.Clamp01(value); UpdateVisuals(); }
    }

    public void UpdateVisuals()
    {
        if (handleRect is null) return;
        bool vertical = direction is SliderDirection.BottomToTop or SliderDirection.TopToBottom;
        bool reverse = direction is SliderDirection.RightToLeft or SliderDirection.TopToBottom;
        // The handle's start moves over the part its size leaves free, which keeps it inside the
        // track: size 0.2 and value 0.5 give 0.4 to 0.6. Reversed, value 0 gives 0.8 to 1.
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
        var rect = Object.GetComponent<UiRect>();
        if (rect is null) return;
        var r = rect.ScreenRect;
        bool vertical = direction is SliderDirection.BottomToTop or SliderDirection.TopToBottom;
        float t = vertical ? 1 - (screen.y - r.y) / Math.Max(1, r.height) : (screen.x - r.x) / Math.Max(1, r.width);
        if (direction is SliderDirection.RightToLeft or SliderDirection.TopToBottom) t = 1 - t;
        // The pointer's share of the whole track becomes the value, whatever the handle's size;
        // the setter clamps it.
        Value = t;
    }
}

/// <summary>Receives pointer-down and pointer-up on its object (hit through a graphic on it or below it).</summary>
public sealed class PointerReceiver : Component
{
    public UiEvent onPointerDown { get; } = new();
    public UiEvent onPointerUp { get; } = new();
}
