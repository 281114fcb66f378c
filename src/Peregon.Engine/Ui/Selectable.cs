namespace Peregon.Engine;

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
        tint = fade <= 0 ? target : Color.Lerp(tint, target, Time.unscaledDeltaTime / fade);
        graphic.Tint = tint;
    }

    /// <summary>Sets the tint at once (no fade), as at the start of a scene.</summary>
    public void SnapTint()
    {
        tint = State switch { SelectionState.Disabled => colors.disabledColor, _ => colors.normalColor } * colors.colorMultiplier;
        var graphic = targetGraphic ?? Object.GetComponent<Graphic>();
        if (graphic is not null) graphic.Tint = tint;
    }

    public override void Start() => SnapTint();

    internal virtual void OnPress(Vec2 screen) { }
    internal virtual void OnDrag(Vec2 screen) { }
    internal virtual void OnClick() { }
    /// <summary>A shortcut key: acts like a tap.</summary>
    internal virtual void OnKey() => OnClick();
}
