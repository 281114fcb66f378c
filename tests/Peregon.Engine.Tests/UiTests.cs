/*
 * Exercises the engine's UI end to end: canvas scaling and rect layout, which widget a tap or
 * shortcut key reaches, widget values and tints, and rich text in labels. xUnit builds a new
 * instance for each test case, so the runtime, the scene and the click list start fresh, and
 * Dispose removes the runtime's temporary folder afterwards. Tests build a small tree of canvases,
 * panels and buttons, feed pointer and key events straight into the UI system, and then compare
 * the recorded clicks or widget state. Events act at once, without a frame; only what is worked
 * out per frame, such as button tint, needs a Tick first.
 */
namespace Peregon.Engine.Tests;

public class UiTests : IDisposable
{
    /// <summary>
    /// Used as the anchor for centred items, so the positions passed with it are offsets from the
    /// middle of the parent, with y pointing up.
    /// </summary>
    private static readonly Vec2 Middle = new(0.5f, 0.5f);

    /// <summary>
    /// With the 1920×1080 reference set in NewCanvas, this screen gives a scale of 2/3 on both
    /// axes. The hand-worked screen numbers in the layout tests depend on that.
    /// </summary>
    private readonly TestRuntime t = new(screenWidth: 1280, screenHeight: 720);
    private readonly Scene scene;
    /// <summary>
    /// Each button from NewButton adds its own name here when clicked, so the list shows both who
    /// was clicked and in what order. Tests with several stages clear it between them.
    /// </summary>
    private readonly List<string> clicks = new();

    /// <summary>
    /// Field initialisers run before the constructor body, so the runtime exists by the time the
    /// scene is loaded from it.
    /// </summary>
    public UiTests() { scene = t.Load(); }

    public void Dispose() => t.Dispose();

    private UiSystem Ui => t.Runtime.Ui;

    /// <summary>
    /// Canvases made with the same sort order stack by creation, the later one in front, so the
    /// order of calls to this helper matters in tests with several canvases.
    /// </summary>
    private Canvas NewCanvas(string name = "Canvas", int sortOrder = 0)
    {
        var c = scene.Create(name).AddComponent<Canvas>();
        c.referenceWidth = 1920;
        c.referenceHeight = 1080;
        c.sortOrder = sortOrder;
        return c;
    }

    /// <summary>
    /// Place uses its first argument as both anchor and pivot, so the panel's centre sits at the
    /// given offset from the parent's centre. The Image is what makes the panel something the
    /// pointer can hit: with it disabled, even a button on the same object takes no tap.
    /// </summary>
    private static SceneObject Panel(Component parent, string name, Vec2 position, Vec2 size)
    {
        var o = new SceneObject(name, parent.Object);
        o.AddComponent<UiRect>().Place(Middle, position, size);
        o.AddComponent<Image>();
        return o;
    }

    /// <summary>A 200×100 button centred on the canvas (or offset), with an image and a listener noting its name.</summary>
    private Button NewButton(Component parent, string name, Vec2? position = null, Vec2? size = null)
    {
        var b = Panel(parent, name, position ?? Vec2.zero, size ?? new Vec2(200, 100)).AddComponent<Button>();
        // Added before the button is returned, so the name is noted ahead of whatever listeners a
        // test adds later.
        b.onClick.AddListener(() => clicks.Add(name));
        return b;
    }

    /// <summary>
    /// Gives a point in screen pixels with y down, the space the pointer methods take, not canvas
    /// units. The component's object must have a UiRect. It works on hidden objects too, which lets
    /// tests tap where a hidden button would be.
    /// </summary>
    private static Vec2 CentreOf(Component c) => c.Object.GetComponent<UiRect>()!.ScreenRect.center;

    /// <summary>
    /// Press and release at one point with no frame between them, so a click has to come from the
    /// release itself and not from a later Tick.
    /// </summary>
    private void Tap(Vec2 p)
    {
        Ui.PointerDown(p);
        Ui.PointerUp(p);
    }

    /// <summary>
    /// Aims at the centre of the component but does not force the tap onto it: whatever lies in
    /// front at that point takes it.
    /// </summary>
    private void Tap(Component c) => Tap(CentreOf(c));

    private static void Near(Rect expected, Rect actual)
    {
        // The 2/3 scale has no exact float form, so edges are compared within a hundredth of a
        // unit instead of for equality.
        const float eps = 0.01f;
        Assert.True(MathF.Abs(expected.x - actual.x) < eps && MathF.Abs(expected.y - actual.y) < eps
            && MathF.Abs(expected.width - actual.width) < eps && MathF.Abs(expected.height - actual.height) < eps,
            $"expected {expected}, got {actual}");
    }

    // Layout.

    [Theory]
    // Scaled with the height, never narrower than 1440 units.
    [InlineData(1280, 720, 720 / 1080f)]
    [InlineData(2560, 1080, 1f)]
    [InlineData(1024, 768, 1024 / 1440f)]
    [InlineData(540, 960, 540 / 1440f)]
    public void A_canvas_with_a_minimum_width_scales_with_the_height_until_a_narrow_window_would_squeeze_it(int w, int h, float scale)
    {
        (t.Runtime.Screen.width, t.Runtime.Screen.height) = (w, h);
        // Height sets the scale until the canvas would fall below 1440 units wide. At 540×960 the
        // height alone gives 960/1080 = 0.89, leaving only 607 units of width, so the scale drops
        // to 540/1440 = 0.375 and the canvas grows to 2560 units high. At 1024×768 both rules give
        // the same 0.711.
        var c = NewCanvas();
        c.matchWidthOrHeight = 1;
        c.minimumWidth = 1440;
        Assert.Equal(scale, c.ScaleFactor, 4);
        // The lower scale may only add room: neither side of the canvas may end up smaller than
        // the layout was made for, apart from a little float error.
        Assert.True(c.CanvasArea.width >= 1440 - 0.01f && c.CanvasArea.height >= 1080 - 0.01f, $"{c.CanvasArea}");
    }

    [Fact]
    public void A_mask_clips_where_what_is_under_it_takes_the_pointer()
    {
        var c = NewCanvas();
        var bar = Panel(c, "bar", Vec2.zero, new Vec2(400, 100));
        bar.AddComponent<RectMask>();
        // A button half out of the bar, to the right: only its part inside takes a tap.
        var b = NewButton(bar.GetComponent<UiRect>()!, "half_out", new Vec2(200, 0), new Vec2(200, 100));
        // In screen pixels the bar ends at 640 + 200 × 2/3 = 773.3, while the button runs from
        // 706.7 to 840. Points 10 pixels either side of the bar's edge are therefore both on the
        // button, and only the mask can tell them apart.
        var barRect = bar.GetComponent<UiRect>()!.ScreenRect;
        var inside = new Vec2(barRect.xMax - 10, barRect.center.y);
        var outside = new Vec2(barRect.xMax + 10, barRect.center.y);
        Assert.Equal(barRect, b.GetComponent<Image>()!.ClipRect);
        Tap(outside);
        Assert.Empty(clicks);
        Tap(inside);
        Assert.Equal(new[] { "half_out" }, clicks);
        // Proves that the mask alone blocked the outer point: once it is disabled, the same tap
        // gets through.
        bar.GetComponent<RectMask>()!.Enabled = false;
        Tap(outside);
        Assert.Equal(new[] { "half_out", "half_out" }, clicks);
    }

    [Fact]
    public void ScreenRect_of_anchored_rects_is_scaled_with_y_down()
    {
        var canvas = NewCanvas();
        Assert.Equal(2f / 3f, canvas.ScaleFactor, 4);

        // 100 in from the left, 50 down from the top, 200×100 canvas units.
        var topLeft = new SceneObject("topLeft", canvas.Object).AddComponent<UiRect>()
            .Place(new Vec2(0, 1), new Vec2(100, -50), new Vec2(200, 100));
        // Canvas rects count y up from the bottom, so the lower edge is 1080 − 50 − 100 = 930. The
        // screen rect below counts y down from the top, which leaves just the 50-unit gap times
        // 2/3.
        Near(new Rect(100, 930, 200, 100), topLeft.CanvasRect);
        Near(new Rect(100 * 2 / 3f, 50 * 2 / 3f, 200 * 2 / 3f, 100 * 2 / 3f), topLeft.ScreenRect);

        // A child pinned to its parent's lower-right corner, 10 units in from each side.
        var corner = new SceneObject("corner", topLeft.Object).AddComponent<UiRect>();
        // With anchors and pivot all at the lower-right corner, the offset moves the child's own
        // corner. The parent's corner is at (300, 930), so the child's lands on (290, 940) and its
        // left edge on 290 − 50 = 240. On screen its top is (1080 − 960) × 2/3 = 80.
        corner.anchorMin = corner.anchorMax = new Vec2(1, 0);
        corner.pivot = new Vec2(1, 0);
        corner.anchoredPosition = new Vec2(-10, 10);
        corner.sizeDelta = new Vec2(50, 20);
        Near(new Rect(240, 940, 50, 20), corner.CanvasRect);
        Near(new Rect(160, 80, 50 * 2 / 3f, 20 * 2 / 3f), corner.ScreenRect);

        // Stretched over its parent with a 10-unit margin.
        var inset = new SceneObject("inset", topLeft.Object).AddComponent<UiRect>().Fill();
        // On a stretched rect, sizeDelta is added to the parent's size, so −20 takes 10 units off
        // each side: 200×100 becomes 180×80.
        inset.sizeDelta = new Vec2(-20, -20);
        Near(new Rect(110, 940, 180, 80), inset.CanvasRect);
    }

    [Theory]
    [InlineData(1280, 720)]
    [InlineData(1920, 1080)]
    [InlineData(800, 600)]
    [InlineData(2560, 1080)]
    [InlineData(720, 1280)]
    public void The_canvas_covers_the_screen_at_any_size(int width, int height)
    {
        // Each case needs its own screen size, so it makes its own runtime beside the shared one;
        // the using declaration deletes its folder even when an assertion fails.
        using var rt = new TestRuntime(screenWidth: width, screenHeight: height);
        var s = rt.Load();
        var canvas = s.Create("Canvas").AddComponent<Canvas>();
        var full = new SceneObject("full", canvas.Object).AddComponent<UiRect>().Fill();
        var centred = new SceneObject("centred", canvas.Object).AddComponent<UiRect>().Place(Middle, Vec2.zero, new Vec2(300, 300));

        Near(new Rect(0, 0, width, height), full.ScreenRect);
        var c = centred.ScreenRect;
        Assert.Equal(width / 2f, c.center.x, 2);
        Assert.Equal(height / 2f, c.center.y, 2);
        // A square must stay square, which shows that one scale serves both axes even where the
        // screen's shape differs from the 16:9 reference.
        Assert.Equal(c.width, c.height, 2);
    }

    // Taps.

    [Fact]
    public void A_tap_clicks_the_button_and_listeners_run_in_the_order_added()
    {
        var canvas = NewCanvas();
        var b = NewButton(canvas, "go");
        b.onClick.AddListener(() => clicks.Add("second"));
        b.onClick.AddListener(() => clicks.Add("third"));

        Tap(b);
        Assert.Equal(new[] { "go", "second", "third" }, clicks);

        // A tap on an image inside the button is a tap on the button.
        var icon = Panel(b, "icon", Vec2.zero, new Vec2(20, 20));
        clicks.Clear();
        Tap(CentreOf(icon.GetComponent<UiRect>()!));
        Assert.Equal(new[] { "go", "second", "third" }, clicks);
    }

    [Fact]
    public void A_tap_beside_the_button_does_nothing()
    {
        var b = NewButton(NewCanvas(), "go");
        // Screen y points down, so yMax is the bottom edge and the second tap falls just below the
        // button.
        var r = b.GetComponent<UiRect>()!.ScreenRect;
        Tap(new Vec2(r.x - 2, r.center.y));
        Tap(new Vec2(r.center.x, r.yMax + 2));
        Assert.Empty(clicks);
        Tap(new Vec2(r.x + 1, r.y + 1));   // just inside the corner
        Assert.Equal(new[] { "go" }, clicks);
    }

    [Theory]
    [InlineData("object")]
    [InlineData("parent")]
    [InlineData("image")]
    public void A_hidden_button_takes_no_tap_nor_key(string hide)
    {
        var canvas = NewCanvas();
        var holder = new SceneObject("holder", canvas.Object);
        // The holder fills the canvas, so the button keeps its usual place at the centre and all
        // three cases tap the same spot.
        var b = NewButton(holder.AddComponent<UiRect>().Fill(), "hidden");
        b.shortcuts = new[] { Key.Enter };
        switch (hide)
        {
            case "object": b.Object.SetActive(false); break;
            case "parent": holder.SetActive(false); break;
            case "image": b.GetComponent<Image>()!.Enabled = false; break;
        }

        Tap(b);
        Ui.KeyDown(Key.Enter);
        // Runs a frame before checking, so that a click put off until the next update would be
        // caught as well.
        t.Tick();
        Assert.Empty(clicks);
        Assert.Null(Ui.Pressed);
    }

    [Fact]
    public void A_hidden_dialog_does_not_cover_the_button_behind_it()
    {
        var canvas = NewCanvas();
        var behind = NewButton(canvas, "behind");
        // Lies exactly over the first button and comes later among the siblings, so it would win
        // the tap if hidden objects were still tested.
        var dialog = NewButton(canvas, "dialog");
        dialog.Object.SetActive(false);

        Tap(behind);
        Assert.Equal(new[] { "behind" }, clicks);
    }

    [Fact]
    public void A_non_interactable_button_does_nothing_and_does_not_let_the_tap_through()
    {
        var canvas = NewCanvas();
        NewButton(canvas, "behind");
        var front = NewButton(canvas, "front");
        front.interactable = false;
        front.shortcuts = new[] { Key.Enter };

        // The front button takes the hit even while disabled and then ignores it. An empty list
        // therefore proves two things: it did not click, and the tap did not fall through to the
        // one behind.
        Tap(front);
        Ui.KeyDown(Key.Enter);
        Assert.Empty(clicks);
        Assert.Equal(SelectionState.Disabled, front.State);

        front.interactable = true;
        Tap(front);
        Assert.Equal(new[] { "front" }, clicks);
    }

    [Fact]
    public void A_button_hidden_while_held_is_not_clicked_on_release()
    {
        var b = NewButton(NewCanvas(), "go");
        var p = CentreOf(b);
        Ui.PointerDown(p);
        Assert.Same(b, Ui.Pressed);
        Assert.Equal(SelectionState.Pressed, b.State);
        // The press has already been accepted, so the release has to check again that the button
        // can be clicked, and must clear Pressed even though no click follows.
        b.Object.SetActive(false);
        Ui.PointerUp(p);
        Assert.Empty(clicks);
        Assert.Null(Ui.Pressed);
    }

    [Fact]
    public void The_later_sibling_is_in_front()
    {
        var canvas = NewCanvas();
        NewButton(canvas, "first");
        var second = NewButton(canvas, "second");
        // Both buttons sit at the canvas centre, so this point belongs to both, and the name
        // recorded shows which one is in front.
        Tap(second);
        Assert.Equal(new[] { "second" }, clicks);

        // Moving the first to the end brings it to the front.
        canvas.Object.Node.Find("first")!.SetAsLastSibling();
        clicks.Clear();
        Tap(second);
        Assert.Equal(new[] { "first" }, clicks);
    }

    [Theory]
    [InlineData(0, 0, "b")]    // same order: the canvas made later is in front
    [InlineData(1, 0, "a")]
    [InlineData(0, 1, "b")]
    [InlineData(-1, -5, "a")]
    public void The_canvas_with_the_higher_sort_order_takes_the_tap(int sortA, int sortB, string expected)
    {
        // Each canvas centres its button on the same pixel, so tapping a also hits b, and only the
        // canvas order decides. Only the comparison counts, not the sign: −1 beats −5.
        var a = NewButton(NewCanvas("A", sortA), "a");
        NewButton(NewCanvas("B", sortB), "b");
        Tap(a);
        Assert.Equal(new[] { expected }, clicks);
    }

    [Fact]
    public void A_click_needs_press_and_release_over_the_same_button()
    {
        var canvas = NewCanvas();
        var left = NewButton(canvas, "left", new Vec2(-300, 0));
        var right = NewButton(canvas, "right", new Vec2(300, 0));
        // Near the screen's top-left corner, clear of both buttons.
        var outside = new Vec2(5, 5);

        // Three failed pairs in turn: pressed on the button and released off it, pressed off and
        // released on, and pressed on one button but released on another.
        Ui.PointerDown(CentreOf(left));
        Ui.PointerUp(outside);
        Ui.PointerDown(outside);
        Ui.PointerUp(CentreOf(left));
        Ui.PointerDown(CentreOf(left));
        Ui.PointerUp(CentreOf(right));
        Assert.Empty(clicks);

        // Dragging off and back on before releasing still clicks.
        Ui.PointerDown(CentreOf(left));
        Ui.PointerMove(outside);
        Ui.PointerMove(CentreOf(left));
        Ui.PointerUp(CentreOf(left));
        Assert.Equal(new[] { "left" }, clicks);
    }

    [Fact]
    public void A_canvas_group_can_let_taps_through_or_forbid_clicking()
    {
        var canvas = NewCanvas();
        NewButton(canvas, "behind");
        var overlay = new SceneObject("overlay", canvas.Object);
        overlay.AddComponent<UiRect>().Fill();
        var group = overlay.AddComponent<CanvasGroup>();
        var front = NewButton(overlay.GetComponent<UiRect>()!, "front");
        front.shortcuts = new[] { Key.Space };

        // With raycasts off, everything under the group is skipped in the hit test, so the tap
        // goes on to the button behind.
        group.blocksRaycasts = false;
        Tap(front);
        Assert.Equal(new[] { "behind" }, clicks);

        clicks.Clear();
        group.blocksRaycasts = true;
        // Unlike blocksRaycasts, this leaves the group solid: the front button still takes the tap
        // but does nothing with it, so the one behind stays unclicked too.
        group.interactable = false;
        Tap(front);
        Ui.KeyDown(Key.Space);
        Assert.Empty(clicks);
        Assert.False(front.IsInteractable);

        group.interactable = true;
        Tap(front);
        Assert.Equal(new[] { "front" }, clicks);
    }

    [Fact]
    public void TapAt_names_what_a_tap_there_reaches_and_the_tap_goes_exactly_there()
    {
        var canvas = NewCanvas();
        var pad = Panel(canvas, "pad", Vec2.zero, new Vec2(900, 500));
        var receiver = pad.AddComponent<PointerReceiver>();
        var button = NewButton(pad.GetComponent<UiRect>()!, "button", new Vec2(-200, 0));
        var caption = Panel(button, "caption", Vec2.zero, new Vec2(100, 40)).GetComponent<Image>()!;
        var see = Panel(canvas, "see_through", new Vec2(200, 0), new Vec2(200, 200)).GetComponent<Image>()!;
        see.raycastTarget = false;
        // Spans y 25 to 55 above the centre line, while the button spans −50 to 50 and the caption
        // −20 to 20. Its centre thus lies over the button, yet it leaves the caption's centre free
        // for the first case.
        var over = NewButton(canvas, "over", new Vec2(-200, 40), new Vec2(60, 30));
        var pressed = new List<string>();
        receiver.onPointerDown.AddListener(() => pressed.Add("pad"));

        var padImage = pad.GetComponent<Image>()!;
        // Each row gives a point, the three targets TapAt should name there, and the clicks and
        // presses a real tap should then cause. Widget and receiver are looked up separately from
        // the graphic that was hit, so one tap can serve both. The over button is a sibling of the
        // pad, not its child, so its row has no receiver.
        var cases = new (Vec2 at, Graphic? graphic, Selectable? widget, PointerReceiver? receiver, string[] clicks, string[] downs)[]
        {
            // The caption is the button's own child: the button takes the tap, the pad behind it the press.
            (CentreOf(caption), caption, button, receiver, new[] { "button" }, new[] { "pad" }),
            // A later sibling on top of the button takes it from the button.
            (CentreOf(over), over.GetComponent<Image>(), over, null, new[] { "over" }, Array.Empty<string>()),
            // A graphic that lets the pointer through: the pad under it.
            (CentreOf(see), padImage, null, receiver, Array.Empty<string>(), new[] { "pad" }),
            // Nothing there at all.
            (new Vec2(2, 2), null, null, null, Array.Empty<string>(), Array.Empty<string>()),
        };
        foreach (var c in cases)
        {
            var target = Ui.TapAt(c.at);
            Assert.Same(c.graphic, target.Graphic);
            Assert.Same(c.widget, target.Widget);
            Assert.Same(c.receiver, target.Receiver);
            clicks.Clear();
            pressed.Clear();
            Tap(c.at);
            Assert.Equal(c.clicks, clicks);
            Assert.Equal(c.downs, pressed);
        }
    }

    [Fact]
    public void A_shortcut_key_acts_like_a_tap()
    {
        var canvas = NewCanvas();
        var go = NewButton(canvas, "go", new Vec2(-300, 0));
        go.shortcuts = new[] { Key.Enter, Key.PadA };
        var toggle = Panel(canvas, "toggle", new Vec2(300, 0), new Vec2(50, 50)).AddComponent<Toggle>();
        toggle.shortcuts = new[] { Key.T };
        var keys = new List<Key>();
        // KeyPressed reports keys whether or not a widget is bound to them, so Space appears in
        // the list although nothing reacts to it.
        Ui.KeyPressed += keys.Add;

        Ui.KeyDown(Key.Enter);
        Ui.KeyUp(Key.Enter);
        Ui.KeyDown(Key.PadA);
        Ui.KeyDown(Key.Space);
        Ui.KeyDown(Key.T);
        Assert.Equal(new[] { "go", "go" }, clicks);
        Assert.True(toggle.IsOn);
        Assert.Equal(new[] { Key.Enter, Key.PadA, Key.Space, Key.T }, keys);
        // No frame has run since the press, so Space still counts as having gone down in this one.
        Assert.True(t.Runtime.Input.GetKeyDown(Key.Space));
    }

    [Theory]
    // What lies over the bound button, and whether the key (and a tap) still reaches it.
    [InlineData("nothing", true)]
    [InlineData("a full cover on a higher canvas", false)]
    [InlineData("a full cover later on the same canvas", false)]
    [InlineData("a clear cover that takes no pointer", true)]
    [InlineData("a cover whose canvas group lets the pointer through", true)]
    [InlineData("a small picture off its centre", true)]
    [InlineData("another button over its centre", false)]
    public void A_key_acts_only_on_a_button_a_tap_at_its_centre_would_reach(string over, bool reached)
    {
        var canvas = NewCanvas();
        var go = NewButton(canvas, "go");
        go.shortcuts = new[] { Key.Enter };
        switch (over)
        {
            case "a full cover on a higher canvas":
                // The image is fully transparent and still blocks: colour plays no part in the hit
                // test, only raycastTarget and the canvas group do.
                new SceneObject("cover", NewCanvas("Cover", 10).Object).AddComponent<UiRect>().Fill().Object.AddComponent<Image>().color = Color.clear;
                break;
            case "a full cover later on the same canvas":
                new SceneObject("cover", canvas.Object).AddComponent<UiRect>().Fill().Object.AddComponent<Image>();
                break;
            case "a clear cover that takes no pointer":
                var clear = new SceneObject("cover", canvas.Object).AddComponent<UiRect>().Fill().Object.AddComponent<Image>();
                clear.raycastTarget = false;
                break;
            case "a cover whose canvas group lets the pointer through":
                var group = new SceneObject("cover", NewCanvas("Cover", 10).Object);
                group.AddComponent<UiRect>().Fill();
                group.AddComponent<Image>();
                group.AddComponent<CanvasGroup>().blocksRaycasts = false;
                break;
            case "a small picture off its centre":
                // Covers x 65 to 95 and y 15 to 45 from the centre. It overlaps the button but
                // misses the centre, which is the only point a shortcut checks.
                Panel(canvas, "corner", new Vec2(80, 30), new Vec2(30, 30));
                break;
            case "another button over its centre":
                // Spans x −20 to 100, so it hides the centre while the left part of the button
                // stays visible. That is still enough to block the key.
                NewButton(canvas, "other", new Vec2(40, 0), new Vec2(120, 120));
                break;
        }

        Ui.KeyDown(Key.Enter);
        Assert.Equal(reached ? new[] { "go" } : Array.Empty<string>(), clicks);
        clicks.Clear();
        Tap(go);
        // Looks for the name instead of comparing the whole list, because a covering button
        // records a click of its own.
        Assert.Equal(reached, clicks.Contains("go"));
    }

    [Fact]
    public void A_key_passes_over_a_covered_bound_button_to_one_within_reach_behind_it()
    {
        // Stands at x −500, outside the panel, which spans 0 to 960 to the right of the centre.
        // The covered button at x 500 is inside it.
        var free = NewButton(NewCanvas("Back"), "free", new Vec2(-500, 0));
        free.shortcuts = new[] { Key.Escape };
        var covered = NewButton(NewCanvas("Middle", 5), "covered", new Vec2(500, 0));
        covered.shortcuts = new[] { Key.Escape };
        // A panel over the right half only.
        var panel = Panel(NewCanvas("Front", 10), "panel", new Vec2(480, 0), new Vec2(960, 1080));

        Ui.KeyDown(Key.Escape);
        Assert.Equal(new[] { "free" }, clicks);
        // With the panel gone, the front-most bound button takes the key again.
        panel.SetActive(false);
        Ui.KeyDown(Key.Escape);
        // One press serves one button: only the covered one is added, though the free one is bound
        // to the same key and within reach.
        Assert.Equal(new[] { "free", "covered" }, clicks);
    }

    [Fact]
    public void Toggle_flips_on_each_tap_and_tells_its_listeners()
    {
        var canvas = NewCanvas();
        var o = Panel(canvas, "toggle", Vec2.zero, new Vec2(60, 60));
        var check = Panel(o.GetComponent<UiRect>()!, "check", Vec2.zero, new Vec2(40, 40)).GetComponent<Image>()!;
        var toggle = o.AddComponent<Toggle>();
        toggle.graphic = check;
        var values = new List<bool>();
        toggle.onValueChanged.AddListener(values.Add);
        // Gives the toggle a known start and brings the check image into line with it, without
        // adding a call to the recorded values.
        toggle.SetIsOnWithoutNotify(false);
        Assert.False(check.Enabled);

        // The check image lies over the centre only while it is enabled, so the first tap hits the
        // toggle's own image and the second the check inside it. Both have to reach the toggle.
        Tap(toggle);
        Assert.True(toggle.IsOn);
        Assert.True(check.Enabled);
        Tap(toggle);
        Assert.False(toggle.IsOn);
        Assert.False(check.Enabled);
        Assert.Equal(new[] { true, false }, values);

        toggle.SetIsOnWithoutNotify(true);
        toggle.IsOn = true;   // no change, no call
        Assert.Equal(new[] { true, false }, values);
    }

    [Fact]
    public void Slider_clamps_and_rounds_its_value()
    {
        var slider = Panel(NewCanvas(), "slider", Vec2.zero, new Vec2(1000, 50)).AddComponent<Slider>();
        slider.MaxValue = 10;
        var values = new List<float>();
        slider.onValueChanged.AddListener(values.Add);

        slider.Value = 15;
        Assert.Equal(10f, slider.Value);
        slider.Value = -3;
        Assert.Equal(0f, slider.Value);
        slider.Value = 3.3f;
        Assert.Equal(3.3f, slider.Value);
        Assert.Equal(0.33f, slider.NormalizedValue, 4);

        slider.wholeNumbers = true;
        slider.Value = 3.3f;
        Assert.Equal(3f, slider.Value);
        slider.Value = 6.7f;
        Assert.Equal(7f, slider.Value);
        // The default .NET rounding goes to the even neighbour and would give 2 here.
        slider.Value = 2.5f;   // halves away from zero, like every number shown
        Assert.Equal(3f, slider.Value);
        slider.Value = 7f;

        // Narrowing the range pulls the value in.
        slider.MaxValue = 5;
        Assert.Equal(5f, slider.Value);
        // The value is 5 at this point and already inside 2 to 5, so raising the minimum makes no
        // call.
        slider.MinValue = 2;
        slider.Value = 0;
        Assert.Equal(2f, slider.Value);

        // One entry per actual change, holding the value after clamping and rounding, not the one
        // assigned. The 5 comes from narrowing the range alone.
        Assert.Equal(new[] { 10f, 0f, 3.3f, 3f, 7f, 3f, 7f, 5f, 2f }, values);
        slider.SetValueWithoutNotify(4);
        Assert.Equal(4f, slider.Value);
        Assert.Equal(9, values.Count);
    }

    [Fact]
    public void Dragging_a_slider_sets_its_value()
    {
        var slider = Panel(NewCanvas(), "slider", Vec2.zero, new Vec2(1000, 50)).AddComponent<Slider>();
        slider.MaxValue = 10;
        var r = slider.GetComponent<UiRect>()!.ScreenRect;
        float y = r.center.y;

        // The value follows the pointer's share of the slider's width: a quarter of the way along
        // a range of 0 to 10 is 2.5. The press sets it at once, before any move.
        Ui.PointerDown(new Vec2(r.x + r.width * 0.25f, y));
        Assert.Equal(2.5f, slider.Value, 3);
        Ui.PointerMove(new Vec2(r.x + r.width * 0.75f, y + 200));   // off the bar vertically: still dragging
        Assert.Equal(7.5f, slider.Value, 3);
        Ui.PointerMove(new Vec2(r.xMax + 300, y));
        Assert.Equal(10f, slider.Value);
        Ui.PointerMove(new Vec2(r.x - 300, y));
        Assert.Equal(0f, slider.Value);
        Ui.PointerUp(new Vec2(r.x - 300, y));

        // After release, moving the pointer leaves it alone.
        Ui.PointerMove(new Vec2(r.center.x, y));
        Assert.Equal(0f, slider.Value);
    }

    [Theory]
    [InlineData(SliderDirection.LeftToRight, 0.25f)]
    [InlineData(SliderDirection.RightToLeft, 0.75f)]
    [InlineData(SliderDirection.BottomToTop, 0.75f)]
    [InlineData(SliderDirection.TopToBottom, 0.25f)]
    public void A_slider_reads_the_press_along_its_direction(SliderDirection direction, float expected)
    {
        var slider = Panel(NewCanvas(), "slider", Vec2.zero, new Vec2(600, 600)).AddComponent<Slider>();
        slider.direction = direction;
        var r = slider.GetComponent<UiRect>()!.ScreenRect;
        // A quarter in from the left and a quarter down from the top.
        Ui.PointerDown(new Vec2(r.x + r.width * 0.25f, r.y + r.height * 0.25f));
        Assert.Equal(expected, slider.Value, 3);
    }

    [Theory]
    [InlineData(-0.5f, 0f)]
    [InlineData(1.7f, 1f)]
    [InlineData(float.NaN, 0f)]
    [InlineData(float.PositiveInfinity, 1f)]
    [InlineData(0.4f, 0.4f)]
    public void Scrollbar_value_stays_in_0_to_1(float set, float expected)
    {
        var bar = Panel(NewCanvas(), "bar", Vec2.zero, new Vec2(20, 400)).AddComponent<Scrollbar>();
        // Starts from a value that no case expects, so a setter that merely ignored bad input
        // would fail. NaN needs handling of its own, since an ordinary clamp passes it through.
        bar.Value = 0.5f;
        bar.Value = set;
        Assert.Equal(expected, bar.Value);
    }

    [Fact]
    public void PointerReceiver_gets_down_and_up()
    {
        var canvas = NewCanvas();
        var pad = Panel(canvas, "pad", Vec2.zero, new Vec2(300, 300));
        var receiver = pad.AddComponent<PointerReceiver>();
        var seen = new List<string>();
        receiver.onPointerDown.AddListener(() => seen.Add("down"));
        receiver.onPointerUp.AddListener(() => seen.Add("up"));

        Ui.PointerDown(CentreOf(receiver));
        Assert.Equal(new[] { "down" }, seen);
        Assert.True(t.Runtime.Input.PointerHeld);
        // The receiver that took the press keeps it until the release, so it hears about an up far
        // outside its rect.
        Ui.PointerUp(new Vec2(1, 1));   // the release counts wherever it happens
        Assert.Equal(new[] { "down", "up" }, seen);
        Assert.False(t.Runtime.Input.PointerHeld);

        // This press starts outside the pad, so neither its down nor its up is reported.
        Tap(new Vec2(1, 1));
        Assert.Equal(2, seen.Count);
    }

    [Fact]
    public void The_button_tint_follows_its_state()
    {
        var b = NewButton(NewCanvas(), "go");
        // Without a fade the tint reaches the state's colour in a single frame, so one Tick before
        // each check is enough. The with expression makes a changed copy and leaves the shared
        // default alone.
        b.colors = ColorBlock.Default with { fadeDuration = 0 };
        var image = b.GetComponent<Image>()!;
        t.Tick();
        Assert.Equal(b.colors.normalColor, image.Tint);

        Ui.PointerDown(CentreOf(b));
        t.Tick();
        Assert.Equal(b.colors.pressedColor, image.Tint);
        Ui.PointerUp(CentreOf(b));

        b.interactable = false;
        t.Tick();
        Assert.Equal(b.colors.disabledColor, image.Tint);
    }

    // Rich text.

    [Theory]
    [InlineData("plain", "plain")]
    [InlineData("a <b>bold</b> word", "a bold word")]
    [InlineData("<color=#ff0000>red</color> rest", "red rest")]
    [InlineData("<b><color=red>both</color></b>", "both")]
    [InlineData("x < y > z", "x < y > z")]
    [InlineData("</b>closed first", "</b>closed first")]
    [InlineData("<i>unknown</i>", "<i>unknown</i>")]
    [InlineData("<color=#zzzzzz>bad colour</color>", "<color=#zzzzzz>bad colour</color>")]
    [InlineData("<color=#ff00>short</color>", "<color=#ff00>short</color>")]
    [InlineData("<b unclosed", "<b unclosed")]
    [InlineData("tail <", "tail <")]
    [InlineData("", "")]
    public void Label_shows_text_without_the_tags_it_understands(string text, string plain)
    {
        // Only well-formed tags the label knows are removed; the rest stays as typed. A rejected
        // opening tag also keeps its closing tag visible, as with #zzzzzz or the four-digit #ff00,
        // and so does a closing tag with nothing open.
        var label = scene.Create("label").AddComponent<Label>();
        label.Text = text;
        Assert.Equal(plain, label.PlainText);

        label.richText = false;
        // The added mark makes this a different text from the one just read, so the check covers a
        // fresh reading with tags turned off.
        label.Text = text + "!";
        Assert.Equal(text + "!", label.PlainText);
    }

    [Fact]
    public void Label_rich_text_runs_carry_bold_and_colour()
    {
        var label = scene.Create("label").AddComponent<Label>();
        label.Text = "a <b>x</b> <color=#ff0000>r</color><b><color=#00ff0080>g</color></b>";

        // A run ends wherever the style changes, and empty ones are left out: the color and b tags
        // that meet between r and g produce no run of their own. The last two hex digits of a
        // colour are its alpha, so 80 gives 128/255, about 0.5.
        var runs = label.Runs;
        Assert.Equal(new TextRun("a ", null, false), runs[0]);
        Assert.Equal(new TextRun("x", null, true), runs[1]);
        Assert.Equal(new TextRun(" ", null, false), runs[2]);
        Assert.Equal(new TextRun("r", new Color(1, 0, 0, 1), false), runs[3]);
        Assert.Equal("g", runs[4].Text);
        Assert.True(runs[4].Bold);
        Assert.Equal(0f, runs[4].Color!.Value.r);
        Assert.Equal(1f, runs[4].Color!.Value.g);
        Assert.Equal(128 / 255f, runs[4].Color!.Value.a, 4);
        Assert.Equal(5, runs.Length);

        // A bold label makes every run bold; changing the text bumps the version.
        int version = label.Version;
        label.bold = true;
        label.Text = "p<color=blue>q</color>";
        Assert.All(label.Runs, r => Assert.True(r.Bold));
        Assert.True(label.Version > version);

        // Styling changed after the text was read is seen too.
        label.bold = false;
        // Text is not assigned again here, so the runs must be worked out anew after a style
        // change instead of being served from the earlier reading.
        Assert.All(label.Runs, r => Assert.False(r.Bold));
        label.richText = false;
        Assert.Equal("p<color=blue>q</color>", Assert.Single(label.Runs).Text);
    }
}
