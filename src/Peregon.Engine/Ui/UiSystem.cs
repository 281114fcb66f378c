namespace Peregon.Engine;

/// <summary>
/// Turns pointer and key input into widget events. Hit testing goes front to back over the graphics
/// of the active canvases (higher sort order first, later siblings before earlier ones); the event
/// goes to the nearest receiver at or above the hit graphic. A non-interactable or inactive widget
/// takes the event and does nothing with it.
/// </summary>
public sealed class UiSystem
{
    private readonly Runtime runtime;
    private readonly List<Graphic> drawOrder = new(256);
    private readonly List<Canvas> canvasOrder = new(16);
    private Selectable? pressedSelectable;
    private PointerReceiver? pressedReceiver;
    private Selectable? hovered;
    private readonly List<Selectable> candidates = new(8);

    internal UiSystem(Runtime runtime) { this.runtime = runtime; }

    /// <summary>Raised for every key press after widgets had their shortcut; hosts and tests may listen.</summary>
    public event Action<Key>? KeyPressed;

    /// <summary>Raised for every input before it is handled, so a run can be recorded and played again.</summary>
    public event Action<UiInput>? InputReceived;

    /// <summary>The widget currently held down by the pointer, if any.</summary>
    public Selectable? Pressed => pressedSelectable;

    /// <summary>Enabled graphics of active canvases in drawing order (back to front). The list is reused.</summary>
    public List<Graphic> BuildDrawOrder()
    {
        drawOrder.Clear();
        canvasOrder.Clear();
        foreach (var c in runtime.Canvases)
            if (c.IsActiveAndEnabled) canvasOrder.Add(c);
        // Stable insertion sort by sort order: no allocation, few canvases.
        for (int i = 1; i < canvasOrder.Count; i++)
        {
            var c = canvasOrder[i];
            int j = i - 1;
            while (j >= 0 && canvasOrder[j].sortOrder > c.sortOrder) { canvasOrder[j + 1] = canvasOrder[j]; j--; }
            canvasOrder[j + 1] = c;
        }
        foreach (var c in canvasOrder) Collect(c.Object);
        return drawOrder;
    }

    private void Collect(SceneObject o)
    {
        if (!o.ActiveSelf) return;
        var comps = o.Components;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is Graphic g && g.Enabled) drawOrder.Add(g);
        var children = o.Node.ChildList;
        for (int i = 0; i < children.Count; i++) Collect(children[i].Object);
    }

    /// <summary>The front-most graphic that takes the pointer at a screen point (pixels, y down).</summary>
    public Graphic? HitTest(Vec2 screen) => HitTest(BuildDrawOrder(), screen);

    private static Graphic? HitTest(List<Graphic> order, Vec2 screen)
    {
        for (int i = order.Count - 1; i >= 0; i--)
        {
            var g = order[i];
            if (!g.raycastTarget || !BlocksRaycasts(g)) continue;
            var rect = g.Rect;
            if (rect is null) continue;
            if (rect.ScreenRect.Contains(screen) && (g.ClipRect is not { } clip || clip.Contains(screen))) return g;
        }
        return null;
    }

    private static bool BlocksRaycasts(Graphic g)
    {
        for (var n = g.Node; n is not null; n = n.parent)
        {
            var cg = n.Object.GetComponent<CanvasGroup>();
            if (cg is not null && !cg.blocksRaycasts) return false;
        }
        return true;
    }

    private static T? FindUp<T>(SceneObject from) where T : Component
    {
        for (var n = from.Node; n is not null; n = n.parent)
        {
            var c = n.Object.GetComponent<T>();
            if (c is not null && c.Enabled) return c;
        }
        return null;
    }

    /// <summary>What a tap at a screen point (pixels, y down) goes to; the pointer's own dispatch asks this.</summary>
    public TapTarget TapAt(Vec2 screen)
    {
        var hit = HitTest(screen);
        if (hit is null) return default;
        return new TapTarget(hit, FindUp<Selectable>(hit.Object), FindUp<PointerReceiver>(hit.Object));
    }

    public void PointerDown(Vec2 screen)
    {
        runtime.MakeCurrent();
        InputReceived?.Invoke(new UiInput(UiInputKind.PointerDown, screen, Key.None));
        runtime.Input.PointerPressed(screen);
        var target = TapAt(screen);
        pressedReceiver = target.Receiver;
        pressedSelectable = target.Widget;
        pressedReceiver?.onPointerDown.Invoke();
        if (pressedSelectable is not null)
        {
            if (pressedSelectable.IsInteractable)
            {
                pressedSelectable.pressed = true;
                pressedSelectable.OnPress(screen);
            }
            else pressedSelectable = null;
        }
    }

    public void PointerMove(Vec2 screen)
    {
        runtime.MakeCurrent();
        InputReceived?.Invoke(new UiInput(UiInputKind.PointerMove, screen, Key.None));
        runtime.Input.PointerMoved(screen);
        if (pressedSelectable is not null)
        {
            if (pressedSelectable.IsActiveAndEnabled && pressedSelectable.IsInteractable) pressedSelectable.OnDrag(screen);
            return;
        }
        var hit = HitTest(screen);
        var now = hit is null ? null : FindUp<Selectable>(hit.Object);
        if (now == hovered) return;
        if (hovered is not null) hovered.hovered = false;
        hovered = now;
        if (hovered is not null) hovered.hovered = true;
    }

    public void PointerUp(Vec2 screen)
    {
        runtime.MakeCurrent();
        InputReceived?.Invoke(new UiInput(UiInputKind.PointerUp, screen, Key.None));
        runtime.Input.PointerReleased(screen);
        var receiver = pressedReceiver;
        var selectable = pressedSelectable;
        pressedReceiver = null;
        pressedSelectable = null;
        receiver?.onPointerUp.Invoke();
        if (selectable is null) return;
        selectable.pressed = false;
        if (!selectable.IsActiveAndEnabled || !selectable.IsInteractable) return;
        // A click is a release over the widget that was pressed.
        if (TapAt(screen).Widget == selectable) selectable.OnClick();
    }

    /// <summary>
    /// A key press: the front-most active widget bound to the key that a tap at its centre would
    /// reach acts as if tapped (when it is interactable). A widget under a cover, or one whose centre
    /// another widget hides, is out of the key's reach as it is out of a finger's.
    /// </summary>
    public void KeyDown(Key key)
    {
        runtime.MakeCurrent();
        InputReceived?.Invoke(new UiInput(UiInputKind.KeyDown, Vec2.zero, key));
        runtime.Input.PressKey(key);
        var order = BuildDrawOrder();
        candidates.Clear();
        for (int i = order.Count - 1; i >= 0; i--)
        {
            var s = FindUp<Selectable>(order[i].Object);
            if (s is null || !s.IsActiveAndEnabled || candidates.Contains(s)) continue;
            foreach (var k in s.shortcuts)
                if (k == key) { candidates.Add(s); break; }
        }
        Selectable? target = null;
        foreach (var s in candidates)
            if (TapReaches(order, s)) { target = s; break; }
        if (target is not null && target.IsInteractable) target.OnKey();
        KeyPressed?.Invoke(key);
    }

    /// <summary>A tap at the middle of the widget's rectangle would go to the widget itself.</summary>
    private static bool TapReaches(List<Graphic> order, Selectable s)
    {
        var rect = s.Object.GetComponent<UiRect>();
        if (rect is null) return false;
        var hit = HitTest(order, rect.ScreenRect.center);
        return hit is not null && FindUp<Selectable>(hit.Object) == s;
    }

    public void KeyUp(Key key)
    {
        runtime.MakeCurrent();
        InputReceived?.Invoke(new UiInput(UiInputKind.KeyUp, Vec2.zero, key));
        runtime.Input.ReleaseKey(key);
    }

    /// <summary>
    /// The label's text laid out in its rectangle at its canvas's scale, in screen pixels from the
    /// rectangle's top-left corner, as the window draws it; null without a text measurer.
    /// </summary>
    public TextBlock? Layout(Label label)
    {
        var measure = runtime.TextMeasurer;
        var rect = label.Rect;
        if (measure is null || rect is null) return null;
        float scale = rect.Canvas?.ScaleFactor ?? 1f;
        var box = rect.ScreenRect;
        if (label.fontSize * scale <= 0 || box.width <= 0) return TextBlock.Empty;
        return TextLayout.Lay(label, label.fontSize * scale, box.width, box.height, measure);
    }
}
