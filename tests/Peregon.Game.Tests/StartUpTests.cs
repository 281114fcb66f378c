/*
 * Checks the cab's start-up sequence and the compressor's later refills by driving a booted game
 * frame by frame. Each test boots a rig of its own, starts the systems by key or button, advances
 * game time, and reads the pressure bar, lamps, labels, buttons and sounding clips. The tests
 * share one timeline: the bar stays at its starting value for four seconds, then grows at 3 units
 * a second to 120, where the controls unlock. Later brakings drain the bar, and a refill begins
 * once it is down to 80.
 */
using Peregon.Engine;
using Peregon.Game.Content.Sounds;
using Peregon.Game.Content.Ui;
using Peregon.Game.Core;

namespace Peregon.Game.Tests;

public class StartUpTests
{
    private static readonly Color Green = new(0, 1, 0, 1);

    [Fact]
    public void Before_the_start_only_the_start_button_and_the_views_are_on_the_cab_screen()
    {
        using var rig = RunRig.Boot();
        Assert.True(rig.Obj("start_button").ActiveInHierarchy);
        // The same names reappear in the next test as shown, so a control added to the start tap
        // belongs in both lists.
        foreach (var hidden in new[] { "controller_panel", "doors_button", "cab_light_button", "head_light_button", "compressor_panel", "systems_panel", "horn_button" })
            Assert.False(rig.Obj(hidden).ActiveInHierarchy, hidden);
        foreach (var shown in new[] { "cab_view_button", "saloon_view_button", "station_view_button", "speed_panel", "information_bar" })
            Assert.True(rig.Obj(shown).ActiveInHierarchy, shown);
        Assert.Equal(RunScreen.PressureStart, rig.Pressure);
    }

    [Fact]
    public void The_start_tap_brings_up_the_locked_cab_the_sounds_the_desk_light_and_the_first_station()
    {
        using var rig = RunRig.Boot();
        // Enter does the work of the tap here, while the other tests press the button itself, so
        // both ways of starting are covered.
        rig.H.Key(Key.Enter);

        Assert.False(rig.Obj("start_button").ActiveSelf);
        foreach (var shown in new[] { "controller_panel", "doors_button", "cab_light_button", "head_light_button", "compressor_panel", "systems_panel", "horn_button" })
            Assert.True(rig.Obj(shown).ActiveInHierarchy, shown);
        Assert.True(rig.Cab.clearToShow);
        Assert.Equal("Блокировка вкл.", rig.Heading);
        Assert.Equal(new Color(1, 0, 0, 1), rig.Label("controller_heading").color);
        Assert.False(rig.Up.interactable);
        Assert.Equal("Подготовка к запуску систем... Подождите", rig.MessageText.Text);
        // Read in the same frame as the start, before any time runs, because both clips are gone
        // from this list a few seconds later.
        var shots = RunRig.Shots(rig.GeneralPlayer);
        Assert.Contains(CabSounds.StartUpCheck().Name, shots);
        Assert.Contains(CabSounds.Beep().Name, shots);
        Assert.True(rig.Hum.IsPlayingClip);
        Assert.True(rig.Motion.canSearchCam);
        Assert.True(rig.Get<LightSource>("Directional light_screen").Enabled);
        Assert.Equal("Цветочная линия. Следующая станция: Северная", rig.Label("information_text").Text);
    }

    [Fact]
    public void The_first_seconds_check_fall_silent_start_the_compressor_and_only_then_fill_the_bar()
    {
        using var rig = RunRig.Boot();
        rig.H.Tap("start_button");
        // The checkpoints fall at 1, 2.5, 3.5, 4.5 and 6.5 s after the tap, between the changes
        // rather than on them, so a frame of rounding can't flip a result.
        rig.H.Run(1f);
        Assert.True(rig.GeneralPlayer.IsPlaying, "the check still sounds");
        rig.H.Run(1.5f);
        Assert.False(rig.GeneralPlayer.IsPlaying, "silence from 2 s");
        rig.H.Run(1f);
        // Comparing the whole list, not just looking for the compressor, also proves that the
        // check and the beep have dropped out of it.
        Assert.Equal(new[] { CabSounds.Compressor().Name }, RunRig.Shots(rig.GeneralPlayer));
        // The compressor is already heard at 3.5 s, yet the bar and the state text wait for the
        // fourth second.
        Assert.Equal(RunScreen.PressureStart, rig.Pressure);
        Assert.Equal("Компр.: ожидание", rig.Label("compressor_state").Text);

        rig.H.Run(1f);
        // At 4.5 s the bar has grown for half a second: 0.5 × 3 = 1.5 units. Two seconds later it
        // is 2.5 × 3 = 7.5 units above the start.
        Assert.InRange(rig.Pressure, RunScreen.PressureStart + 1.4f, RunScreen.PressureStart + 1.6f);
        Assert.Equal("Компр.: работа", rig.Label("compressor_state").Text);
        Assert.Equal("Запуск систем поезда... Подождите", rig.MessageText.Text);
        rig.H.Run(2f);
        Assert.InRange(rig.Pressure, RunScreen.PressureStart + 7.4f, RunScreen.PressureStart + 7.6f);
    }

    [Fact]
    public void The_lamps_turn_green_in_the_frames_the_bar_reaches_100_and_105_and_the_train_is_ready_at_120()
    {
        using var rig = RunRig.Boot();
        var battery = rig.Get<Image>("battery_lamp");
        var circuit = rig.Get<Image>("circuit_lamp");
        // The most the bar can grow in one frame. A lamp that turns in the very frame its
        // threshold is passed leaves the pressure within this distance above it; the extra 0.001
        // absorbs float rounding.
        float step = 3f * rig.H.FrameStep;
        rig.H.Tap("start_button");

        rig.H.RunUntil(() => battery.color.Equals(Green), 40, "the battery lamp");
        Assert.InRange(rig.Pressure, 100f, 100f + step + 1e-3f);
        // The two lamps have separate thresholds, so the second must still be off when the first
        // turns.
        Assert.NotEqual(Green, circuit.color);
        rig.H.RunUntil(() => circuit.color.Equals(Green), 40, "the circuit lamp");
        Assert.InRange(rig.Pressure, 105f, 105f + step + 1e-3f);
        Assert.False(rig.Up.interactable);

        rig.H.RunUntil(() => rig.Up.interactable, 40, "the ready train");
        Assert.InRange(rig.Pressure, 120f, 120f + step + 1e-3f);
        Assert.True(rig.Down.interactable);
        Assert.True(rig.Button("cab_light_button").interactable);
        Assert.True(rig.Button("head_light_button").interactable);
        Assert.False(rig.Doors.interactable, "the doors wait for a station");
        Assert.Equal("Контроллер", rig.Heading);
        Assert.Equal(new Color(1, 1, 1, 1), rig.Label("controller_heading").color);
        Assert.Equal("Компр.: ожидание", rig.Label("compressor_state").Text);
        Assert.Equal("Состав готов к работе. Удачного пути", rig.MessageText.Text);
        Assert.Contains(CabSounds.StartUpCheck().Name, RunRig.Shots(rig.GeneralPlayer));
        Assert.Equal("N", rig.Position);
        // The position is checked twice, on the label and in the controller's static field,
        // because the two could drift apart.
        Assert.Equal("N", train_controller.controllerPosition);
    }

    [Fact]
    public void The_whole_start_up_takes_four_seconds_and_then_one_third_of_a_second_per_unit_missing()
    {
        using var rig = RunRig.Boot();
        float tappedAt = rig.H.GameSeconds;
        rig.H.Tap("start_button");
        rig.H.RunUntil(() => rig.Up.interactable, 40, "the ready train");
        // The 4 s before the bar moves, plus the missing units at 3 a second. The sum uses the
        // rule's own constants, so it follows a change of either end of the bar but not a change
        // of the rate.
        float expected = 4f + (RunScreen.PressureFull - RunScreen.PressureStart) / 3f;
        Assert.InRange(rig.H.GameSeconds - tappedAt, expected - 0.05f, expected + 0.05f);
    }

    /// <summary>
    /// A braking costs 4.5 units, so eight leave 120 - 36 = 84, above the limit, and nine leave
    /// 79.5, just below it.
    /// </summary>
    [Theory]
    [InlineData(8, false)]
    [InlineData(9, true)]
    public void Once_braking_has_lowered_the_bar_to_80_the_compressor_refills_it_to_120(int brakings, bool refills)
    {
        using var rig = RunRig.Boot();
        rig.StartUp();
        // Lets the check that sounds at the end of the start-up die away; otherwise the
        // compressor's clip would be held back, as the next test shows.
        rig.H.Run(2f);
        for (int i = 0; i < brakings; i++)
        {
            rig.H.Key(Key.S);
            rig.H.Key(Key.W);
        }
        float low = rig.Pressure;
        // The bar may have stopped up to a frame's growth above 120, hence the slack on the upper
        // side only.
        Assert.InRange(low, 120 - 4.5f * brakings, 120 - 4.5f * brakings + 0.2f);
        rig.H.Run(0.5f);
        if (!refills)
        {
            // Exact equality: above the limit the bar must not creep at all in half a second.
            Assert.Equal(low, rig.Pressure);
            Assert.Equal("Компр.: ожидание", rig.Label("compressor_state").Text);
            return;
        }
        Assert.InRange(rig.Pressure, low + 1.4f, low + 1.6f);
        Assert.Equal("Компр.: работа", rig.Label("compressor_state").Text);
        Assert.Contains(CabSounds.Compressor().Name, RunRig.Shots(rig.GeneralPlayer));

        float took = rig.H.RunUntil(() => rig.Label("compressor_state").Text == "Компр.: ожидание", 30, "the end of the refill");
        Assert.InRange(rig.Pressure, 120f, 120.06f);
        // The half second run before the wait belongs to the refill too. From 79.5 the whole takes
        // 40.5 / 3 = 13.5 s.
        Assert.InRange(took + 0.5f, (120 - low) / 3f - 0.05f, (120 - low) / 3f + 0.05f);
        Assert.Contains(CabSounds.StartUpCheck().Name, RunRig.Shots(rig.GeneralPlayer));
        // Three more seconds would add 9 units if the compressor had not stopped.
        rig.H.Run(3f);
        Assert.InRange(rig.Pressure, 120f, 120.06f);
    }

    [Fact]
    public void A_refill_that_starts_while_the_check_sounds_waits_for_silence_before_the_compressor_but_the_bar_grows()
    {
        using var rig = RunRig.Boot();
        rig.StartUp();
        // Straight after the start-up the check still sounds; nine brakings bring the bar under 80.
        for (int i = 0; i < 9; i++)
        {
            rig.H.Key(Key.S);
            rig.H.Key(Key.W);
        }
        Assert.Contains(CabSounds.StartUpCheck().Name, RunRig.Shots(rig.GeneralPlayer));
        float low = rig.Pressure;
        // One frame is enough to tell the two apart: the bar reacts at once, the sound does not.
        rig.H.Step();
        Assert.DoesNotContain(CabSounds.Compressor().Name, RunRig.Shots(rig.GeneralPlayer));
        Assert.True(rig.Pressure > low);
        rig.H.RunUntil(() => RunRig.Shots(rig.GeneralPlayer).Contains(CabSounds.Compressor().Name), 3, "the compressor");
        // The compressor must follow the check, not overlap it.
        Assert.DoesNotContain(CabSounds.StartUpCheck().Name, RunRig.Shots(rig.GeneralPlayer));
    }

    [Fact]
    public void The_start_up_speaks_chinese_when_the_language_rule_selects_it()
    {
        // The code "eng" selects the Chinese texts; the expected strings below depend on that
        // mapping.
        using var rig = RunRig.Boot(language: "eng");
        Assert.Equal("启动", rig.Caption("start_button").Text);
        rig.H.Tap("start_button");
        Assert.Equal("已锁定", rig.Heading);
        Assert.Equal("准备开始…请等待", rig.MessageText.Text);
        // Five seconds is past the four-second wait, so the compressor is already reported as
        // busy.
        rig.H.Run(5f);
        Assert.Equal("状态: 忙碌", rig.Label("compressor_state").Text);
        rig.H.RunUntil(() => rig.Up.interactable, 40, "the ready train");
        Assert.Equal("控制器", rig.Heading);
        Assert.Equal("状态: 等待", rig.Label("compressor_state").Text);
        Assert.Equal("列车已经准备出发,祝你好运！  (点击加速按钮提升列车速度)", rig.MessageText.Text);
        for (int i = 0; i < 9; i++)
        {
            rig.H.Key(Key.S);
            rig.H.Key(Key.W);
        }
        rig.H.Step();
        // The refill's busy and waiting texts each end in one character more than those of the
        // start-up, so the two sets can't share a constant.
        Assert.Equal("状态: 忙碌中", rig.Label("compressor_state").Text);
        rig.H.RunUntil(() => rig.Pressure >= 120, 30, "the refill");
        Assert.Equal("状态: 等待中", rig.Label("compressor_state").Text);
    }
}
