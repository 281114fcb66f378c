/*
 * Drives the run scene with key presses and taps and checks how the cab controls change the
 * controller position, pressure bar, doors, lights, cameras and sounds. RunRig carries the game to
 * the run screen and looks objects up by name; the tests press keys through its harness and read
 * the results back from labels, buttons, players and cameras. Order matters: Boot, then StartUp
 * before the controller or lights are usable, then a doors unlock before the doors key, and
 * WaitForExchange before the key that closes them. The controller position is also read from a
 * static on train_controller, which belongs to no single rig.
 */
using Peregon.Game.Content.Ui;
using Peregon.Engine;
using Peregon.Game.Ambience;
using Peregon.Game.Content.Scenes;
using Peregon.Game.Content.Sounds;
using Peregon.Game.Content.Trains;
using Peregon.Game.Core;
using Peregon.Game.Depot;
using Peregon.Testing;
using Peregon.Testing.Drive;
using Peregon.Game.Models;

namespace Peregon.Game.Tests;

/// <summary>
/// The run scene reached as a player reaches it: "general" booted, the model chosen, line 1 and go
/// tapped in the depot, and stepped until the hand-over has put the model's cars in the train's slots,
/// shown the run screen and enabled the cab controls. <see cref="Model"/> is the chosen model's
/// parts, found on its head car by the names its cab gives them.
/// </summary>
internal sealed class RunRig : IDisposable
{
    /// <summary>
    /// Private, so a rig comes from Boot, after the walk to the run: ModelParts looks the parts up
    /// on the model's head car, which has to be in the scene by then.
    /// </summary>
    private RunRig(GameHarness h, TrainModel model)
    {
        H = h;
        Model = ModelParts.Of(h, model);
    }

    public GameHarness H { get; }
    public ModelParts Model { get; }

    /// <summary>
    /// Returns a rig that has not been started up; tests needing the controller or the lights call
    /// StartUp themselves. A null language leaves the stored setting untouched, while a given one
    /// is written in the beforeLoad callback.
    /// </summary>
    public static RunRig Boot(string model = "81-717", string? language = null, int width = 1920, int height = 1080)
    {
        var h = DepotWalk.ToTheRun(model, width: width, height: height,
            beforeLoad: rt => { if (language is not null) rt.Settings.SetString("currentLang", language); });
        return new RunRig(h, TrainCatalogue.Require(model));
    }

    /// <summary>
    /// Tries the harness lookup first, then searches the loaded scenes with FindAny, so that panels
    /// a view has put away can still be found and their ActiveSelf checked. If several scenes hold
    /// the name, the first in loading order wins; if none does, it throws instead of returning
    /// null.
    /// </summary>
    public SceneObject Obj(string name)
    {
        var active = H.Find(name);
        if (active is not null) return active;
        foreach (var s in H.Runtime.Scenes.Loaded)
            if (s.FindAny(name) is { } o) return o;
        throw new InvalidOperationException($"no object \"{name}\"");
    }

    /// <summary>
    /// Throws with the object and component named, so a renamed object or a missing component shows
    /// up as a clear failure and not as a null reference later in a test.
    /// </summary>
    public T Get<T>(string name) where T : class => Obj(name).GetComponent<T>() ?? throw new InvalidOperationException($"\"{name}\" has no {typeof(T).Name}");

    public Button Button(string name) => Get<Button>(name);
    public Label Label(string name) => Get<Label>(name);

    /// <summary>The caption of a button (its child 0).</summary>
    public Label Caption(string button) => Obj(button).Node.GetChild(0).Object.GetComponent<Label>()!;

    /// <summary>The indicator of a button (its child 1).</summary>
    public Label Indicator(string button) => Obj(button).Node.GetChild(1).Object.GetComponent<Label>()!;

    /// <summary>
    /// These getters search again at each read, so they follow the scene's present state but cost a
    /// lookup. One object may serve two of them: "train_systems" carries both the control and the
    /// player of the hum.
    /// </summary>
    public trainSystemsControl Cab => Get<trainSystemsControl>("train_systems");
    public train_controller Motion => Get<train_controller>(GeneralScene.TrainHead);
    public SoundPlayer CabPlayer => Get<SoundPlayer>("line_bg");
    public SoundPlayer GeneralPlayer => Get<SoundPlayer>("train_prepare");
    public SoundPlayer Hum => Get<SoundPlayer>("train_systems");
    public SoundPlayer HornPlayer => Get<SoundPlayer>("horn_button");
    public UiRect PressureBar => Get<UiRect>("pressure_bar");
    /// <summary>
    /// The pressure is read as the bar's width; its height is no part of the reading and has to
    /// stay constant.
    /// </summary>
    public float Pressure => PressureBar.Size.x;
    public string Position => Label("controller_value").Text;
    public string Heading => Label("controller_heading").Text;
    public Button Up => Button("controller_up");
    public Button Down => Button("controller_down");
    public Button Doors => Button("doors_button");
    /// <summary>The text of the driver's text message (child 1 of its panel).</summary>
    public Label MessageText => Obj("message_text").Node.GetChild(1).Object.GetComponent<Label>()!;

    /// <summary>Names of the one-shots a player is sounding now.</summary>
    public static List<string> Shots(SoundPlayer p) => p.OneShots.Select(s => s.clip.Name).ToList();

    /// <summary>Taps start and runs until the start-up has made the controller usable.</summary>
    public void StartUp() => DepotWalk.StartUp(H);

    /// <summary>Unlocks the doors button, as the station stop does when the train stands in its green band.</summary>
    public void UnlockDoorsAsTheStopDoes() => Doors.interactable = true;

    /// <summary>Runs until the passenger exchange has finished and the station stop has unlocked the doors again.</summary>
    public void WaitForExchange() => H.RunUntil(() => Doors.interactable, 20, "the end of the passenger exchange");

    /// <summary>
    /// Drives from the start into the first station with the controller keys only and stops with the
    /// front in the middle of the green band (10.5 units before the stop marker).
    /// </summary>
    public void DriveIntoFirstStation()
    {
        var front = Obj(GeneralScene.FrontMarker).Node;
        var stopMarker = Obj("stopMarker").Node;
        // Ordered from hardest braking to most power, so comparing two indexes gives the key: a
        // higher target means W, a lower one S. An unknown text in the read-out would give -1 and
        // so count as below T3.
        string[] positions = { "T3", "T2", "T1", "N", "X1", "X2", "X3" };
        // The condition is also the driver: each time RunUntil evaluates it, it reads speed and
        // distance, presses one key at most and reports whether the train has arrived.
        H.RunUntil(() =>
        {
            float v = Motion.expFloat;
            // Distance along x still to go to the point 10.5 units before the marker; it turns
            // negative once the front has passed that point.
            float remaining = stopMarker.position.x - 10.5f - front.position.x;
            // Speed alone can't mean arrival, because the train also stands still before it sets
            // off. The 30 unit limit tells the two apart.
            if (remaining < 30 && v <= 0) return true;
            // Brakes once the distance left is no more than v²/(2·0.8), the stopping distance at a
            // deceleration of 0.8, plus the way covered in a sixtieth of a second. At v = 10 that
            // is 62.5 + 0.17, so T3 is wanted from about 62.67 units on. Farther out it wants X2
            // below speed 5 and N otherwise, which lets the train coast.
            string want = remaining <= v * v / (2 * 0.8f) + v / 60f ? "T3" : v < 5f ? "X2" : "N";
            int target = Array.IndexOf(positions, want), now = Array.IndexOf(positions, Position);
            // Moves one position per evaluation, as the handle does: going from X2 (index 5) to T3
            // (index 0) takes five presses over five evaluations.
            if (target != now) { H.Key(target > now ? Key.W : Key.S); return false; }
            return false;
        }, 240, "a stop in the first station");
    }

    /// <summary>
    /// The rig owns the harness, so each test holds its rig in a using and the game ends with the
    /// test.
    /// </summary>
    public void Dispose() => H.Dispose();
}

public class CabControlsTests
{
    [Fact]
    public void The_cab_controls_wait_disabled_in_the_depot_and_the_controller_does_nothing_until_the_hand_over_enables_them()
    {
        // Boots through DepotWalk and not RunRig, because a rig is already past the hand-over and
        // the controls have to be seen while still disabled.
        using var h = DepotWalk.Boot();
        var cab = h.Runtime.FindIncludingInactive("train_systems")!.GetComponent<trainSystemsControl>()!;
        var position = cab.controllerText!;
        Assert.False(cab.Enabled);
        foreach (var key in new[] { Key.W, Key.Up, Key.PadRightShoulder })
        {
            h.Key(key);
            h.Step();
        }
        Assert.Equal("N", position.Text);
        Assert.Equal("N", train_controller.controllerPosition);

        DepotWalk.ToTheLine(h, "81-717");
        Assert.True(cab.Enabled);
        DepotWalk.StartUp(h);
        // Shows that the label watched in the depot is the one on the run screen. Otherwise the
        // "N" read there could have come from a label that no key ever changes.
        Assert.Same(position, h.Require("controller_value").GetComponent<Label>());
        h.Key(Key.W);
        Assert.Equal("X1", position.Text);
        Assert.Equal("X1", train_controller.controllerPosition);
    }

    [Fact]
    public void Only_a_step_from_N_to_T1_lowers_the_pressure_bar_and_by_4_5()
    {
        using var rig = RunRig.Boot();
        rig.StartUp();
        float expected = rig.Pressure;
        // The steps below take 4.5 three times, 13.5 in all, so a bar of at least 120 cannot reach
        // zero and hide a drop.
        Assert.True(expected >= 120, $"full after the start-up, got {expected}");
        float height = rig.PressureBar.Size.y;
        // T1 is entered both from N, which costs 4.5, and from T2, which costs nothing, so the
        // drop depends on the step taken and not on the position reached. The last row repeats the
        // costly step with the Down key.
        var steps = new (Key key, string position, float drop)[]
        {
            (Key.S, "T1", 4.5f), (Key.S, "T2", 0), (Key.S, "T3", 0), (Key.W, "T2", 0), (Key.W, "T1", 0), (Key.W, "N", 0),
            (Key.W, "X1", 0), (Key.W, "X2", 0), (Key.S, "X1", 0), (Key.S, "N", 0), (Key.S, "T1", 4.5f), (Key.W, "N", 0), (Key.Down, "T1", 4.5f),
        };
        foreach (var (key, position, drop) in steps)
        {
            // The checks follow with no extra step, so Key has to have delivered the press and its
            // effect by the time it returns. The expected width accumulates over the rows, so a
            // bar that refilled between presses would fail too.
            rig.H.Key(key);
            expected -= drop;
            Assert.Equal(position, rig.Position);
            Approx.Equal(expected, rig.Pressure, 1e-3f);
            Assert.Equal(height, rig.PressureBar.Size.y);
        }
    }

    /// <summary>
    /// The sign of steps chooses the key and its size the number of presses: -3 presses S three
    /// times and ends at T3.
    /// </summary>
    [Theory]
    [InlineData(1, "X1", 0, 255, 33)]
    [InlineData(3, "X3", 0, 255, 33)]
    [InlineData(-1, "T1", 255, 0, 0)]
    [InlineData(-3, "T3", 255, 0, 0)]
    [InlineData(0, "N", 255, 142, 21)]
    public void Each_position_shows_in_its_colour_and_is_what_the_train_motion_reads(int steps, string position, byte r, byte g, byte b)
    {
        using var rig = RunRig.Boot();
        rig.StartUp();
        // Leaves N and comes back, so that the colour checked for N is one set by a step and not
        // the label's starting colour.
        if (steps == 0) { rig.H.Key(Key.W); rig.H.Key(Key.S); }
        for (int i = 0; i < Math.Abs(steps); i++) rig.H.Key(steps > 0 ? Key.W : Key.S);
        Assert.Equal(position, rig.Position);
        Assert.Equal(position, train_controller.controllerPosition);
        // The cast compares colours in whole bytes, which avoids a mismatch from float rounding.
        Assert.Equal(new Color32(r, g, b, 255), (Color32)rig.Label("controller_value").color);
    }

    [Fact]
    public void The_controller_stops_at_X3_and_T3_and_a_locked_step_key_changes_nothing()
    {
        using var rig = RunRig.Boot();
        rig.StartUp();
        foreach (var p in new[] { "X1", "X2", "X3" })
        {
            rig.H.Key(Key.Up);
            Assert.Equal(p, rig.Position);
        }
        Assert.False(rig.Up.interactable);
        Assert.True(rig.Down.interactable);
        // Counted before the locked presses, to be compared with the count after them.
        int clicks = rig.CabPlayer.OneShots.Count;
        rig.H.Key(Key.W);
        rig.H.Key(Key.PadRightShoulder);
        Assert.Equal("X3", rig.Position);
        // Not an equality, because clicks from the earlier steps may finish meanwhile and leave
        // the list; only a rise would mean that a locked key had sounded.
        Assert.True(rig.CabPlayer.OneShots.Count <= clicks, "a locked step plays no click");

        foreach (var p in new[] { "X2", "X1", "N", "T1", "T2", "T3" })
        {
            rig.H.Key(Key.PadLeftShoulder);
            Assert.Equal(p, rig.Position);
            Assert.True(rig.Up.interactable);
        }
        Assert.False(rig.Down.interactable);
        rig.H.Key(Key.S);
        Assert.Equal("T3", rig.Position);
        rig.H.Key(Key.W);
        Assert.Equal("T2", rig.Position);
        Assert.True(rig.Down.interactable);
    }

    /// <summary>
    /// The last two columns are the buttons expected to be usable after the doors close: both at N,
    /// only up at T3, only down at X3. Closing therefore has to respect the end positions and not
    /// simply unlock both.
    /// </summary>
    [Theory]
    [InlineData(0, true, true)]
    [InlineData(-3, true, false)]
    [InlineData(3, false, true)]
    public void Open_doors_lock_the_controller_where_it_stands_and_closing_unlocks_it_within_its_bounds(int steps, bool upAfter, bool downAfter)
    {
        using var rig = RunRig.Boot();
        rig.StartUp();
        for (int i = 0; i < Math.Abs(steps); i++) rig.H.Key(steps > 0 ? Key.W : Key.S);
        string position = rig.Position;

        // Unlocks the doors by hand, so the lock can be tested at any position without driving to
        // a station; the first D then opens them.
        rig.UnlockDoorsAsTheStopDoes();
        rig.H.Key(Key.D);
        Assert.Equal("Блокировка вкл.", rig.Heading);
        Assert.Equal(new Color(1, 0, 0, 1), rig.Label("controller_heading").color);
        Assert.False(rig.Up.interactable);
        Assert.False(rig.Down.interactable);
        // The doors button locks itself while passengers change. WaitForExchange relies on this,
        // since it takes the button becoming usable again as the end of the exchange.
        Assert.False(rig.Doors.interactable);
        Assert.Equal(new Color32(0, 255, 33, 255), (Color32)rig.Indicator("doors_button").color);
        foreach (var key in new[] { Key.W, Key.S, Key.Up, Key.Down })
        {
            rig.H.Key(key);
            Assert.Equal(position, rig.Position);
            Assert.Equal(position, train_controller.controllerPosition);
        }

        rig.WaitForExchange();
        // The end of the exchange frees the doors button alone; the second D, which closes the
        // doors, is what releases the controller.
        Assert.False(rig.Up.interactable, "the controller stays locked until the doors close");
        rig.H.Key(Key.D);
        Assert.Equal("Контроллер", rig.Heading);
        Assert.Equal(new Color(1, 1, 1, 1), rig.Label("controller_heading").color);
        Assert.Equal(new Color32(255, 0, 0, 255), (Color32)rig.Indicator("doors_button").color);
        Assert.Equal(upAfter, rig.Up.interactable);
        Assert.Equal(downAfter, rig.Down.interactable);
        Assert.Equal(position, rig.Position);
    }

    /// <summary>
    /// Columns are the model, its opening clip, its closing clip and its controller click. Door
    /// clips are shared between models, and only 81-717 has the drum click.
    /// </summary>
    public static TheoryData<string, string, string, string> DoorSounds => new()
    {
        { "81-717", "doors_open_717", "doors_close_717", "controller_drum" },
        { "R143", "doors_open_r143", "doors_close_r143", "controller_detent" },
        { "81-760", "doors_open_r143", "doors_close_r143", "controller_detent" },
        { "81-720", "doors_open_717", "doors_close_717", "controller_detent" },
        { "81-707", "doors_open_717", "doors_close_717", "controller_detent" },
        { "81-717.6", "doors_open_717", "doors_close_717", "controller_detent" },
    };

    [Theory]
    [MemberData(nameof(DoorSounds))]
    public void Each_model_sounds_its_own_doors_and_controller_and_moves_its_own_doors(string model, string open, string close, string click)
    {
        using var rig = RunRig.Boot(model);
        rig.StartUp();
        rig.H.Key(Key.W);
        Assert.Contains(click, RunRig.Shots(rig.CabPlayer));

        var left = rig.Model.LeftDoors.GetComponent<AnimationPlayer>()!;
        var right = rig.Model.RightDoors.GetComponent<AnimationPlayer>()!;
        // Puts the controller back to N before the doors are opened.
        rig.H.Key(Key.S);
        rig.UnlockDoorsAsTheStopDoes();
        rig.H.Key(Key.D);
        // Shots returns a list made at the time of the call, so it has to be taken again after the
        // doors close to see the closing clip.
        var shots = RunRig.Shots(rig.CabPlayer);
        Assert.Contains(CabSounds.Switch().Name, shots);
        Assert.Contains(open, shots);
        Assert.DoesNotContain(close, shots);
        Assert.Equal("drs_opn", left.CurrentState);
        Assert.Equal("drs_opn", right.CurrentState);

        rig.WaitForExchange();
        rig.H.Key(Key.D);
        shots = RunRig.Shots(rig.CabPlayer);
        Assert.Contains(close, shots);
        Assert.Equal("drs_cls", left.CurrentState);
        Assert.Equal("drs_cls", right.CurrentState);
    }

    [Fact]
    public void The_light_buttons_switch_the_models_cab_light_headlight_and_glow_with_their_indicators()
    {
        using var rig = RunRig.Boot("R143");
        Assert.False(rig.Button("cab_light_button").interactable, "the lights wait for the start-up");
        rig.StartUp();
        var cabLight = rig.Model.CabLight;
        var headLight = rig.Model.HeadLight;
        var glow = rig.Model.HeadLightGlow;
        Assert.True(cabLight.Enabled);
        Assert.True(headLight.Enabled);

        // The cab light is switched off by key and on by tap, so both ways in are covered; the
        // headlight below is switched by key only.
        rig.H.Key(Key.L);
        Assert.False(cabLight.Enabled);
        Assert.Equal(new Color32(139, 139, 139, 255), (Color32)rig.Indicator("cab_light_button").color);
        Assert.Contains(CabSounds.Switch().Name, RunRig.Shots(rig.CabPlayer));
        rig.H.Tap("cab_light_button");
        Assert.True(cabLight.Enabled);
        Assert.Equal(new Color32(0, 255, 33, 255), (Color32)rig.Indicator("cab_light_button").color);

        rig.H.Key(Key.H);
        Assert.False(headLight.Enabled);
        // The glow is a separate object that is deactivated, whereas the lamp itself is a
        // component that is disabled, so the two are checked separately.
        Assert.False(glow.ActiveSelf);
        Assert.Equal(new Color32(139, 139, 139, 255), (Color32)rig.Indicator("head_light_button").color);
        rig.H.Key(Key.H);
        Assert.True(headLight.Enabled);
        Assert.True(glow.ActiveSelf);
        Assert.Equal(new Color32(0, 255, 33, 255), (Color32)rig.Indicator("head_light_button").color);
    }

    /// <summary>
    /// Collects the twelve tunnel materials the headlight tests watch, six from the straight piece
    /// and then six from the turn, whose slots are not consecutive. The fixed order lets two
    /// readings be compared entry by entry.
    /// </summary>
    private static Material[] TunnelSlots(RunRig rig)
    {
        var straight = rig.Get<MeshView>("tunnelStreight");
        var turn = rig.Get<MeshView>("tunnelWithTurn");
        var slots = new[] { 0, 1, 2, 3, 4, 5 }.Select(i => straight.materials[i]!).ToList();
        slots.AddRange(new[] { 0, 1, 2, 4, 8, 9 }.Select(i => turn.materials[i]!));
        return slots.ToArray();
    }

    /// <summary>
    /// Null leaves the setting unwritten. With 0 and 2 it shows that a stored value other than 1,
    /// even a non-zero one, does not turn the simple mode on.
    /// </summary>
    [Theory]
    [InlineData(null)]
    [InlineData(0)]
    [InlineData(2)]
    public void Without_the_simple_lighting_mode_the_headlight_leaves_the_tunnels_as_they_are(int? stored)
    {
        using var rig = RunRig.Boot();
        if (stored is int v) rig.H.Settings.SetInt("simpleGraphics", v);
        rig.StartUp();
        // Copies the shader, textures and colour out of each material. Keeping the materials
        // themselves would compare each object with itself and miss a change made in place.
        var before = TunnelSlots(rig).Select(m => (m.shader, m.mainTexture, m.color, lightMap: m.GetTexture("_LightMap"))).ToList();
        // Two presses switch the headlight off and on again, ending in the lit state, where the
        // simple mode would have put its lightmap on the tunnels.
        rig.H.Key(Key.H);
        rig.H.Key(Key.H);
        Assert.True(rig.Model.HeadLight.Enabled);
        var after = TunnelSlots(rig).Select(m => (m.shader, m.mainTexture, m.color, lightMap: m.GetTexture("_LightMap"))).ToList();
        Assert.Equal(before, after);
        Assert.Equal(1.8f, rig.Model.HeadLight.intensity);
    }

    [Fact]
    public void In_the_simple_lighting_mode_the_headlight_puts_the_lightmap_on_the_tunnels_and_switching_off_takes_it_away()
    {
        using var rig = RunRig.Boot();
        rig.H.Settings.SetInt("simpleGraphics", 1);
        rig.StartUp();
        var cab = rig.Cab;
        // Fetched once and read again after each press, so the checks below expect the switch to
        // change these same material objects and not to put new ones in their slots.
        var slots = TunnelSlots(rig);
        var colours = slots.Select(m => m.color).ToArray();
        var straight = rig.Get<MeshView>("tunnelStreight");
        var turn = rig.Get<MeshView>("tunnelWithTurn");

        // The model's headlight is on when the run begins: the first tap switches it off.
        rig.H.Key(Key.H);
        Assert.False(rig.Model.HeadLight.Enabled);
        Assert.All(slots, m => Assert.Null(m.GetTexture("_LightMap")));
        // Switching off before any switching on leaves the shader as it was; the change to
        // Lightmapped comes with the next press.
        Assert.All(slots, m => Assert.Equal(Shaders.Lit, m.shader));

        rig.H.Key(Key.H);
        Assert.True(rig.Model.HeadLight.Enabled);
        Assert.Equal(0.4f, rig.Model.HeadLight.intensity);
        Assert.All(slots, m => Assert.Equal(Shaders.Lightmapped, m.shader));
        Assert.All(slots, m => Assert.Same(cab.lightMap, m.GetTexture("_LightMap")));
        // Needed beside the check above, which would also pass if both the control's lightmap and
        // the materials' were null.
        Assert.NotNull(cab.lightMap);
        Assert.Same(cab.wallTexture, straight.materials[0]!.mainTexture);
        Assert.Same(cab.wallTexture, turn.materials[4]!.mainTexture);
        Assert.Equal(colours, slots.Select(m => m.color).ToArray());

        rig.H.Key(Key.H);
        Assert.All(slots, m => Assert.Null(m.GetTexture("_LightMap")));
        // Switching off removes the lightmap texture but keeps the Lightmapped shader, so the
        // tunnels do not return to the Lit state seen after the first press.
        Assert.All(slots, m => Assert.Equal(Shaders.Lightmapped, m.shader));
    }

    [Fact]
    public void The_three_views_show_their_cameras_and_the_station_view_puts_the_cab_controls_away()
    {
        using var rig = RunRig.Boot("81-720");
        var cabCam = rig.Model.CabCamera;
        var saloonCam = rig.Model.SaloonCamera;
        var stationCam = rig.Obj("station_camera");
        var lights = rig.Get<light_and_sound_station>("station_lights");
        Color32 blue = new(0, 149, 255, 255), grey = new(139, 139, 139, 255);
        // Checks all three indicators together, so a view that lights its own but leaves the
        // previous one blue fails.
        void Indicators(Color32 cab, Color32 saloon, Color32 station)
        {
            Assert.Equal(cab, (Color32)rig.Indicator("cab_view_button").color);
            Assert.Equal(saloon, (Color32)rig.Indicator("saloon_view_button").color);
            Assert.Equal(station, (Color32)rig.Indicator("station_view_button").color);
        }

        // Before the start the saloon and back show no cab controls.
        rig.H.Key(Key.D2);
        rig.H.Key(Key.D1);
        // After the start-up, a return to the cab view brings these panels back, as checked
        // further down; before it, the same return must leave them hidden.
        Assert.False(rig.Obj("controller_panel").ActiveSelf);
        Assert.False(rig.Obj("horn_button").ActiveSelf);

        rig.StartUp();
        rig.H.Key(Key.D2);
        Assert.Equal("salonCam", rig.Cab.cameraButtonClicked);
        Assert.True(saloonCam.ActiveSelf);
        Assert.False(cabCam.ActiveSelf);
        Assert.False(rig.Motion.canSearchCam);
        Assert.Equal(new Color(1, 1, 1, 1), rig.H.Runtime.Render.ambientLight);
        Assert.Equal(1f, rig.H.Runtime.Render.ambientIntensity);
        Assert.False(lights.canRendering);
        Assert.False(lights.canSetMainColor);
        Assert.True(rig.Hum.IsPlayingClip);
        Assert.Contains(CabSounds.ViewChange().Name, RunRig.Shots(rig.CabPlayer));
        Indicators(grey, blue, grey);

        // The station view is usable only as the station stop allows it.
        rig.H.Key(Key.D3);
        // The view is still the saloon, because the key does nothing while its button is locked.
        // The next line unlocks the button by hand, in place of a real station stop.
        Assert.Equal("salonCam", rig.Cab.cameraButtonClicked);
        rig.Button("station_view_button").interactable = true;
        rig.H.Key(Key.D3);
        Assert.Equal("stationCam", rig.Cab.cameraButtonClicked);
        Assert.False(saloonCam.ActiveSelf);
        Assert.False(cabCam.ActiveSelf);
        Assert.True(stationCam.ActiveSelf);
        Assert.False(rig.Hum.IsPlayingClip);
        foreach (var hidden in new[] { "controller_panel", "doors_button", "cab_light_button", "head_light_button", "compressor_panel", "systems_panel", "horn_button" })
            Assert.False(rig.Obj(hidden).ActiveSelf, hidden + " is put away");
        // The false value is carried over from the saloon view, which cleared the flag; only the
        // return to the cab sets it again.
        Assert.False(lights.canRendering, "the station view leaves the light flags alone");
        Indicators(grey, grey, blue);

        rig.H.Tap("cab_view_button");
        Assert.Equal("cabCam", rig.Cab.cameraButtonClicked);
        Assert.True(cabCam.ActiveSelf);
        Assert.False(saloonCam.ActiveSelf);
        Assert.False(stationCam.ActiveSelf);
        Assert.True(rig.Motion.canSearchCam);
        Assert.True(lights.canRendering);
        Assert.True(lights.canSetMainColor);
        Assert.True(rig.Hum.IsPlayingClip);
        foreach (var shown in new[] { "controller_panel", "doors_button", "cab_light_button", "head_light_button", "compressor_panel", "systems_panel", "horn_button" })
            Assert.True(rig.Obj(shown).ActiveSelf, shown + " is back");
        Indicators(blue, grey, grey);
    }

    [Fact]
    public void A_stop_in_the_green_band_unlocks_the_doors_and_the_station_view_and_the_doors_hold_the_train_until_closed()
    {
        using var rig = RunRig.Boot();
        rig.StartUp();
        Assert.False(rig.Doors.interactable);
        rig.DriveIntoFirstStation();
        // The drive ends as soon as the speed is seen at zero, so one more step gives the station
        // stop a frame in which to react.
        rig.H.Step();

        float gap = rig.Obj("stopMarker").Node.position.x - rig.Obj(GeneralScene.FrontMarker).Node.position.x;
        // The drive aims at 10.5, the middle of 7 to 14, which leaves 3.5 units either way for the
        // error of braking in whole steps.
        Assert.InRange(gap, 7f, 14f);
        Assert.True(rig.Obj("stop_window").ActiveSelf);
        Assert.False(rig.Obj("speed_panel").ActiveSelf);
        Assert.Equal(new Color(0, 1, 0, 1), rig.Get<Image>("stop_handle").color);
        Assert.True(rig.Doors.interactable);
        Assert.True(rig.Button("station_view_button").interactable);

        rig.H.Key(Key.D);
        Assert.False(rig.Up.interactable);
        Assert.False(rig.Doors.interactable);
        rig.WaitForExchange();
        Assert.Equal("Теперь можно отправляться до следующей станции", rig.MessageText.Text);
        rig.H.Key(Key.D);
        Assert.True(rig.Up.interactable);
        // Closing frees the controller but locks the doors and the station view again, so after
        // the exchange the doors cannot simply be reopened at the same stop.
        Assert.False(rig.Doors.interactable);
        Assert.False(rig.Button("station_view_button").interactable);
    }
}
