/*
 * Checks the run's screen from outside: the names, captions, keys and placing of its controls, and
 * what key presses, taps and messages do to it. RunAtRest boots one RunRig on demand and xUnit
 * hands that instance to the class, so a test using it may only read from it. A test that presses,
 * steps or switches something on boots its own rig and disposes of it on leaving. Such tests act
 * through rig.H, let frames run, and then read the model, the labels or the loaded scenes.
 */
using Peregon.Engine;
using Peregon.Game.Content.Ui;
using Peregon.Game.Core;
using Peregon.Game.Rules;

namespace Peregon.Game.Tests;

/// <summary>The run just handed over at 1920 × 1080, booted once for the tests that only look at it.</summary>
public sealed class RunAtRest : IDisposable
{
    /// <summary>
    /// Lazy, so the boot is paid for at the first read of Rig; Dispose checks IsValueCreated
    /// because reading Value there would boot a run just to end it.
    /// </summary>
    private readonly Lazy<RunRig> rig = new(() => RunRig.Boot());
    internal RunRig Rig => rig.Value;
    public void Dispose() { if (rig.IsValueCreated) rig.Value.Dispose(); }
}

/// <summary>
/// xUnit builds a new instance of this class for each test case but passes the same RunAtRest to
/// them, so a change made to the shared rig would be seen by the tests after it.
/// </summary>
public class RunScreenTests : IClassFixture<RunAtRest>
{
    private readonly RunAtRest atRest;
    public RunScreenTests(RunAtRest atRest) { this.atRest = atRest; }

    private static List<Button> Buttons(RunRig rig)
    {
        var list = new List<Button>();
        rig.Obj(RunScreen.CanvasName).GetComponentsInChildren(list);
        return list;
    }

    /// <summary>
    /// Grants half a unit on each side for rounding in the layout: a left edge at -0.4 is still
    /// inside a screen that starts at 0, one at -0.6 is not.
    /// </summary>
    private static bool Inside(Rect inner, Rect outer) =>
        inner.x >= outer.x - 0.5f && inner.y >= outer.y - 0.5f && inner.xMax <= outer.xMax + 0.5f && inner.yMax <= outer.yMax + 0.5f;

    /// <summary>
    /// Counts only what reaches more than half a unit into the other on both axes. With a from 0 to
    /// 100 and b from 99.6 on, 99.6 &lt; 99.5 fails, so panels that merely touch pass.
    /// </summary>
    private static bool Overlap(Rect a, Rect b) => a.x < b.xMax - 0.5f && b.x < a.xMax - 0.5f && a.y < b.yMax - 0.5f && b.y < a.yMax - 0.5f;

    [Fact]
    public void Every_button_shows_its_key_and_a_visible_caption_inside_it()
    {
        var rig = atRest.Rig;
        var buttons = Buttons(rig);
        Assert.Equal(new[]
        {
            "cab_light_button", "cab_view_button", "controller_down", "controller_up", "doors_button", "head_light_button", "informator_button", "panels_button",
            "result_menu_button", "review_button", "saloon_view_button", "settings_button", "start_button", "station_view_button",
        }, buttons.Select(b => b.name).Order());
        foreach (var b in buttons)
        {
            Assert.NotEmpty(b.shortcuts);
            var caption = b.Node.GetChild(0).Object.GetComponent<Label>();
            Assert.NotNull(caption);
            Assert.False(string.IsNullOrWhiteSpace(caption!.PlainText), $"{b.name} has a caption");
            Assert.True(caption.color.a > 0.9f, $"{b.name}'s caption is opaque");
            var hint = b.Node.Find("Key")?.Object.GetComponent<Label>();
            Assert.NotNull(hint);
            Assert.False(string.IsNullOrWhiteSpace(hint!.Text), $"{b.name} shows its key");
            // Only the start is compared, because shortcuts can hold further keys and the hint may
            // go on after the first one's name.
            Assert.StartsWith(UiKit.KeyName(b.shortcuts[0]), hint.Text);
            var box = b.Object.GetComponent<UiRect>()!.ScreenRect;
            Assert.True(Inside(caption.Rect!.ScreenRect, box), $"{b.name}'s caption stays on the button");
            Assert.True(Inside(hint.Rect!.ScreenRect, box), $"{b.name}'s key stays on the button");
        }

        // The horn is pressed and released rather than tapped; it shows its key all the same.
        var horn = rig.Obj("horn_button");
        Assert.NotNull(horn.GetComponent<PointerReceiver>());
        Assert.Equal("Гудок", horn.Node.GetChild(0).Object.GetComponent<Label>()!.Text);
        Assert.Equal("Space", horn.Node.Find("Key")!.Object.GetComponent<Label>()!.Text);
    }

    [Fact]
    public void The_buttons_with_indicators_carry_them_as_child_1()
    {
        var rig = atRest.Rig;
        foreach (var name in new[] { "doors_button", "cab_light_button", "head_light_button", "cab_view_button", "saloon_view_button", "station_view_button" })
        {
            var indicator = rig.Indicator(name);
            Assert.NotNull(indicator);
            Assert.Equal("indicator", indicator.name);
        }
        // Casting to Color32 compares whole 8-bit channels, so float rounding in the colours does
        // not matter.
        Assert.Equal(new Color32(255, 0, 0, 255), (Color32)rig.Indicator("doors_button").color);
        Assert.Equal(new Color32(0, 149, 255, 255), (Color32)rig.Indicator("cab_view_button").color);
        Assert.Equal(new Color32(139, 139, 139, 255), (Color32)rig.Indicator("station_view_button").color);
    }

    public static TheoryData<Key, string> StepKeys => new()
    {
        { Key.W, "X1" }, { Key.Up, "X1" }, { Key.PadRightShoulder, "X1" },
        { Key.S, "T1" }, { Key.Down, "T1" }, { Key.PadLeftShoulder, "T1" },
    };

    [Theory]
    [MemberData(nameof(StepKeys))]
    public void A_step_key_acts_as_the_tap_and_is_ignored_while_the_controller_is_locked(Key key, string position)
    {
        using var rig = RunRig.Boot();
        rig.H.Tap("start_button");
        rig.H.Run(5f);
        // After this short run the controller is still locked, so the press must leave it at N.
        // The same press below, once Up is interactable, moves it one position, which shows that
        // the lock and not the key was the reason.
        rig.H.Key(key);
        Assert.Equal("N", rig.Position);
        rig.H.RunUntil(() => rig.Up.interactable, 40, "the ready train");
        rig.H.Key(key);
        Assert.Equal(position, rig.Position);
    }

    [Fact]
    public void Keys_act_on_the_doors_lights_views_and_start_exactly_as_taps_do()
    {
        using var rig = RunRig.Boot("81-707");
        rig.H.Key(Key.L);
        rig.H.Key(Key.H);
        Assert.True(rig.Model.CabLight.Enabled, "the light keys wait for the start-up");
        Assert.True(rig.Model.HeadLight.Enabled);
        rig.H.Key(Key.Enter);
        Assert.False(rig.Obj("start_button").ActiveSelf);
        rig.H.Key(Key.Enter);
        Assert.Equal("Блокировка вкл.", rig.Heading);
        rig.H.RunUntil(() => rig.Up.interactable, 40, "the ready train");

        // The doors are still locked, so D leaves the heading alone; after
        // UnlockDoorsAsTheStopDoes the same key changes it.
        rig.H.Key(Key.D);
        Assert.Equal("Контроллер", rig.Heading);
        rig.UnlockDoorsAsTheStopDoes();
        rig.H.Key(Key.D);
        Assert.Equal("Блокировка вкл.", rig.Heading);

        rig.H.Key(Key.L);
        Assert.False(rig.Model.CabLight.Enabled);
        rig.H.Key(Key.H);
        Assert.False(rig.Model.HeadLight.Enabled);
        rig.H.Key(Key.D2);
        Assert.Equal("salonCam", rig.Cab.cameraButtonClicked);
        // The station view does not answer here, so cameraButtonClicked keeps the salonCam of the
        // key before it.
        rig.H.Key(Key.D3);
        Assert.Equal("salonCam", rig.Cab.cameraButtonClicked);
        rig.H.Key(Key.D1);
        Assert.Equal("cabCam", rig.Cab.cameraButtonClicked);
    }

    /// <summary>
    /// The layout test also derives the station set from this list, so a panel added here is
    /// checked in both.
    /// </summary>
    private static readonly string[] DrivingPanels =
    {
        "information_bar", "message_text", "message_picture", "settings_button", "informator_button", "score_panel",
        "controller_panel", "doors_button", "cab_light_button", "head_light_button", "compressor_panel", "systems_panel",
        "cab_view_button", "saloon_view_button", "station_view_button", "horn_button", "speed_panel", "limit_panel",
    };

    [Theory]
    [InlineData(1920, 1080)]
    [InlineData(1280, 720)]
    [InlineData(1600, 900)]
    [InlineData(2560, 1080)]
    public void The_main_panels_fit_the_screen_and_do_not_overlap_while_driving_in_a_station_or_before_the_start(int width, int height)
    {
        // Stays null at the shared size; using accepts null, so the shared rig is left for its
        // fixture to dispose of.
        using var own = width == 1920 && height == 1080 ? null : RunRig.Boot(width: width, height: height);
        var rig = own ?? atRest.Rig;
        var screen = new Rect(0, 0, width, height);
        Rect R(string name) => rig.Get<UiRect>(name).ScreenRect;
        // Takes each unordered pair once by starting j at i + 1: the 18 driving panels give 18 ×
        // 17 / 2 = 153 pairs. The rectangles are read without switching panels on, so message
        // panels hidden after the boot are measured too.
        void Check(string[] together)
        {
            foreach (var name in together)
                Assert.True(Inside(R(name), screen), $"{name} {R(name)} is on the {width}x{height} screen");
            for (int i = 0; i < together.Length; i++)
                for (int j = i + 1; j < together.Length; j++)
                    Assert.False(Overlap(R(together[i]), R(together[j])), $"{together[i]} {R(together[i])} overlaps {together[j]} {R(together[j])}");
        }

        Check(DrivingPanels);
        // In a station the stop window takes the place of the speed and the limit.
        Check(DrivingPanels.Where(n => n is not ("speed_panel" or "limit_panel")).Append("stop_window").ToArray());
        // Before the start: the start button with what is already there.
        Check(new[] { "information_bar", "message_text", "message_picture", "settings_button", "informator_button", "score_panel",
            "cab_view_button", "saloon_view_button", "station_view_button", "speed_panel", "limit_panel", "start_button" });
        Assert.True(Inside(R("result_window"), screen));
        // Every read-out and caption keeps to its panel.
        foreach (var panel in DrivingPanels.Append("stop_window").Append("result_window"))
        {
            var labels = new List<Label>();
            rig.Obj(panel).GetComponentsInChildren(labels);
            // information_text is let off because it scrolls out through the left end of its bar.
            foreach (var l in labels)
                Assert.True(Inside(l.Rect!.ScreenRect, R(panel)) || l.name == "information_text", $"{l.name} stays inside {panel}");
        }
    }

    [Fact]
    public void The_message_panels_have_the_parts_the_message_creator_takes_and_a_message_shows_through_it()
    {
        using var rig = RunRig.Boot();
        // The order of the children matters: child 0 and child 1 are both labels in the text
        // panel, but a label and an image with a sprite in the picture panel.
        var text = rig.Obj("message_text");
        Assert.NotNull(text.GetComponent<Image>());
        Assert.NotNull(text.Node.GetChild(0).Object.GetComponent<Label>());
        Assert.NotNull(text.Node.GetChild(1).Object.GetComponent<Label>());
        var picture = rig.Obj("message_picture");
        Assert.NotNull(picture.GetComponent<Image>());
        Assert.NotNull(picture.Node.GetChild(0).Object.GetComponent<Label>());
        Assert.NotNull(picture.Node.GetChild(1).Object.GetComponent<Image>()?.sprite);
        Assert.False(text.ActiveSelf);
        Assert.False(picture.ActiveSelf);

        rig.Get<message_creator>("message_creator").createMessage("bonus", "Бонус", 0);
        rig.H.Run(1.5f);
        Assert.True(text.ActiveSelf);
        Assert.Equal("C+", text.Node.GetChild(0).Object.GetComponent<Label>()!.Text);
        Assert.Equal("Бонус", rig.MessageText.Text);
        Assert.Equal(1f, rig.MessageText.color.a);
    }

    [Fact]
    public void The_information_bar_spans_the_screen_and_scrolls_its_own_label_off_its_left_end_then_shows_the_time()
    {
        using var rig = RunRig.Boot();
        var label = rig.Label("information_text");
        Assert.NotNull(label.Object.GetComponent<information_bar>());
        var bar = rig.Get<UiRect>("information_bar").ScreenRect;
        Assert.Equal(0f, bar.x);
        Assert.Equal(1920f, bar.width);
        rig.H.Tap("start_button");
        rig.H.Step();
        string station = label.Text;
        Assert.StartsWith("Цветочная линия", station);
        float x0 = label.Rect!.ScreenRect.x;
        rig.H.Run(2f);
        // Run(2f) must carry the text 100 units left, 50 a second, while its y and height stay
        // those of the bar.
        Approx.Equal(x0 - 100, label.Rect.ScreenRect.x, 1f);
        Assert.Equal(bar.y, label.Rect.ScreenRect.y);
        Assert.Equal(bar.height, label.Rect.ScreenRect.height);
        rig.H.RunUntil(() => label.Text != station, 60, "the time of day");
        Assert.Matches(@"^\d\d:\d\d:\d\d$", label.Text);
        Assert.True(label.Rect.ScreenRect.xMax <= 0 || Near(label.Rect.ScreenRect.x, bar.x), "the text has left the bar or is back in place for the time");
    }

    private static bool Near(float a, float b) => MathF.Abs(a - b) < 1f;

    [Fact]
    public void The_stop_window_shows_the_indicator_value_by_its_handle_and_a_tap_on_it_does_not_move_it()
    {
        using var rig = RunRig.Boot();
        var window = rig.Obj("stop_window");
        var indicator = window.GetComponent<Scrollbar>()!;
        window.SetActive(true);
        var handle = rig.Get<UiRect>("stop_handle");
        var track = rig.Get<UiRect>("stop_track").ScreenRect;
        indicator.Value = 0.49f;
        float centre = handle.ScreenRect.center.x;
        var band = rig.Get<UiRect>("stop_band").ScreenRect;
        Assert.InRange(centre, band.x, band.xMax);
        // The tap lands 5 units from the track's left end, away from the handle, where a scrollbar
        // that takes input would change Value; here it must stay exactly 0.49.
        rig.H.TapAt(new Vec2(track.x + 5, track.center.y));
        Assert.Equal(0.49f, indicator.Value);
        // One value on either side of 0.49, so the band is bounded from both directions.
        foreach (var v in new[] { 0.41f, 0.57f })
        {
            indicator.Value = v;
            Assert.False(handle.ScreenRect.center.x >= band.x && handle.ScreenRect.center.x <= band.xMax, $"{v} is outside the band");
        }
    }

    [Fact]
    public void The_result_windows_button_leaves_through_the_unloading_scene_for_the_main_menu()
    {
        using var rig = RunRig.Boot();
        // Enter is also the start button's key, so that button is tapped away first and the later
        // Enter is left to the result window.
        rig.H.Tap("start_button");
        rig.Get<final_result>("final_result").Enabled = true;
        rig.H.Step();
        rig.Obj("result_window").SetActive(true);
        rig.H.Key(Key.Enter);
        // Out is only passed through on the way to the menu, so its loading is read from the log;
        // after the short run below it is gone again.
        Assert.Contains("[info] scene \"Out\" loaded", rig.H.Log);
        Assert.False(rig.H.Runtime.Scenes.IsLoaded("general"));
        rig.H.Run(0.5f);
        Assert.False(rig.H.Runtime.Scenes.IsLoaded("Out"));
        Assert.True(rig.H.Runtime.Scenes.IsLoaded(Content.Scenes.MenuScene.Name));
    }
}
