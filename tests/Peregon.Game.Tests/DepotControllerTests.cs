/*
 * Follows a train from the depot to the line and checks the state at each stage. Most of the work
 * goes through DepotRig, which boots the depot with a chosen frame length and stored settings;
 * Browse picks a model, ChooseAndGo picks a line and starts the fade, and RunToHandOver waits for
 * the cars to move, in that order. Other tests boot a bare harness to check scene loading and the
 * same path in the real run scene. The chosen model and the advert manager are reached through
 * static members, so they are not owned by a single rig.
 */
using Peregon.Engine;
using Peregon.Game.Ambience;
using Peregon.Game.Content.Scenes;
using Peregon.Game.Content.Ui;
using Peregon.Game.Core;
using Peregon.Game.Depot;
using Peregon.Game.Publisher;
using Peregon.Testing;

namespace Peregon.Game.Tests;

/// <summary>The depot controller: the route panel and its fades, line choice, the go fade and the hand-over, the views, the exit.</summary>
public class DepotControllerTests
{
    /// <summary>
    /// Writes the unlock flags as stored settings, handed to the rig's boot so that the depot
    /// starts with them. The numbers are carousel positions: lock1 opens the 81-760 at position 1.
    /// Without them a locked model cannot be sent to the line.
    /// </summary>
    internal static void UnlockAll(SettingsStore s)
    {
        s.SetInt("lock1", 1);
        s.SetInt("lock3", 1);
        s.SetInt("lock5", 1);
    }

    private static DepotRig BootUnlocked(float step = 1f / 60f) => DepotRig.Boot(step, UnlockAll);

    [Theory]
    [InlineData("3 1", false, 1)]
    [InlineData("3 1", true, 0)]
    [InlineData("2 3 4", false, 0)]
    [InlineData("1 4 1", false, 2)]
    public void Choosing_lines_highlights_only_the_last_and_each_unshielded_line_1_schedules_the_native_advert(string taps, bool shielded, int schedules)
    {
        using var rig = DepotRig.Boot();
        AdManager.instance.ShieldAddress = shielded;
        // Colours are recorded before the first choice, because highlighting may change only the
        // alpha; red, green and blue are compared with these later.
        var colours = Enumerable.Range(1, 4).Select(k => rig.LineButton(k).GetComponent<Image>()!.color).ToArray();
        Assert.All(colours, c => Assert.Equal(0, c.a));
        Assert.False(rig.GoButton.interactable);
        rig.H.Tap("selector_btn");
        rig.H.Step();

        var lines = taps.Split(' ').Select(int.Parse).ToArray();
        foreach (var k in lines) rig.H.Tap($"line_{k}");

        int last = lines[^1];
        for (int k = 1; k <= 4; k++)
        {
            var c = rig.LineButton(k).GetComponent<Image>()!.color;
            Assert.Equal(k == last ? 1f : 0f, c.a);
            Assert.Equal((colours[k - 1].r, colours[k - 1].g, colours[k - 1].b), (c.r, c.g, c.b));
        }
        Assert.Equal(last, rig.Ctrl.lineIndex);
        Assert.True(rig.GoButton.interactable);
        // IsInvoking tells only whether something is pending, not how often, so the number of
        // schedules is counted from the log below.
        Assert.Equal(schedules > 0, AdManager.instance.IsInvoking("ShowYuanShengSelf"));

        // Each schedule logs after 10 s and then every 60 s.
        int Logged() => rig.H.Log.Count(l => l.Contains("原生模版调用"));
        // The three runs end at about 9.8, 10.2 and 70.2 s, just before the first log, just after
        // it and just after the second at 70 s. For "1 4 1" the counts are 0, 2 and 4.
        rig.H.Run(9.8f);
        Assert.Equal(0, Logged());
        rig.H.Run(0.4f);
        Assert.Equal(schedules, Logged());
        rig.H.Run(60f);
        Assert.Equal(2 * schedules, Logged());
    }

    [Fact]
    public void The_route_panel_fades_to_exactly_0_7_black_and_back_to_hidden_with_the_depot_sound()
    {
        using var rig = DepotRig.Boot(0.1f);
        var sound = rig.D.Root.GetComponent<SoundPlayer>()!;
        var panel = rig.Element(7);
        var backdrop = panel.GetComponent<Image>()!;
        Assert.False(panel.ActiveSelf);
        Assert.Equal(0.617f, sound.Volume);
        // Taken as a baseline, since the depot's own start has already asked for one interstitial.
        int chaPing = rig.HostCalls("ChaPing");

        rig.H.Tap("selector_btn");
        Assert.Equal(chaPing + 1, rig.HostCalls("ChaPing"));
        Assert.False(rig.Element(3).ActiveSelf);
        Assert.False(rig.Element(4).ActiveSelf);
        Assert.False(rig.Element(0).ActiveSelf);
        Assert.False(rig.D.Carousel.raiting_img!.Enabled);
        Assert.True(rig.Element(8).Node.GetChild(3).Object.ActiveSelf);
        // With frames of 0.1 s the backdrop is still short of 0.7 after seven and lands on exactly
        // 0.7 in the eighth. The five frames after that show that it stays there and does not
        // overshoot.
        rig.H.Step(7);
        Assert.True(panel.ActiveSelf);
        Assert.InRange(backdrop.color.a, 0.67f, 0.69f);
        rig.H.Step();
        Assert.Equal(new Color(0, 0, 0, 0.7f), backdrop.color);
        Assert.Equal(0.32f, sound.Volume);
        rig.H.Step(5);
        Assert.Equal(0.7f, backdrop.color.a);

        rig.H.Tap("route_back");
        Assert.True(rig.Element(3).ActiveSelf);
        Assert.True(rig.Element(0).ActiveSelf);
        Assert.False(rig.Element(8).Node.GetChild(3).Object.ActiveSelf);
        // Fading out takes seven frames. In the sixth the panel is still active but its first two
        // children are already hidden, so the buttons go before the backdrop does.
        rig.H.Step(6);
        Assert.True(panel.ActiveSelf);
        Assert.False(panel.Node.GetChild(0).Object.ActiveSelf);
        Assert.False(panel.Node.GetChild(1).Object.ActiveSelf);
        rig.H.Step();
        Assert.False(panel.ActiveSelf);
        Assert.Equal(0f, backdrop.color.a);
        Assert.Equal(0.617f, sound.Volume);
    }

    /// <summary>
    /// The frame lengths run from very coarse to very fine, because the one-second wait is counted
    /// in whole frames and must hold at any of them.
    /// </summary>
    [Theory]
    [InlineData(0.25f)]
    [InlineData(0.1f)]
    [InlineData(1f / 60f)]
    [InlineData(1f / 144f)]
    public void The_hand_over_runs_once_in_the_first_frame_after_the_cover_has_been_opaque_for_a_second(float step)
    {
        using var rig = DepotRig.Boot(step);
        rig.ChooseAndGo(1);
        var cover = rig.Cover;
        int opaqueFrame = -1, expected = -1, handOver = -1, hiddenAgain = -1;
        // Sums the frame time from the first opaque frame on, that frame included. At 0.25 s per
        // frame, a cover opaque in frame n gives 0.25, 0.5, 0.75 and 1, so the hand-over is due in
        // frame n + 3.
        float counter = 0;
        // If the cover never clears, the loop gives up after 5000 frames, about 35 s at 1/144, and
        // hiddenAgain stays at -1, which fails the check below.
        for (int frame = 0; frame < 5000 && hiddenAgain < 0; frame++)
        {
            rig.H.Step();
            if (opaqueFrame < 0 && cover.color.a >= 1) opaqueFrame = frame;
            if (opaqueFrame >= 0 && expected < 0)
            {
                counter += step;
                if (counter >= 1) expected = frame;
            }
            // The depot being switched off is taken as the sign of the hand-over, as it happens in
            // the same frame.
            if (handOver < 0 && !rig.Depo.ActiveSelf) handOver = frame;
            if (handOver >= 0 && !rig.D.Cover.ActiveSelf) hiddenAgain = frame;
        }

        Assert.True(opaqueFrame > 0);
        Assert.Equal(expected, handOver);
        Assert.True(hiddenAgain > handOver);
        Assert.Equal(0f, cover.color.a);
        Assert.Equal(0f, rig.D.Root.GetComponent<SoundPlayer>()!.Volume);
        // Once: each slot holds one car, and the depot kept the other ten and its hall.
        rig.H.Run(3);
        Assert.Equal(1, rig.Train.HeadSlot.childCount);
        Assert.Equal(1, rig.Train.TrailSlot.childCount);
        // Six models of two cars and the hall make 13 children; one pair leaves 11. A second
        // hand-over would upset this count or those of the slots.
        Assert.Equal(11, rig.Depo.Node.childCount);
        Assert.False(rig.D.Cover.ActiveSelf);
    }

    /// <summary>
    /// Columns: carousel position, model id, yaw of the head car, height of both slots, x of the
    /// trailing slot, child index of the head car in the depot, position and angles of the trailing
    /// car in its slot, x of the front marker, cab camera. The child index does not follow the
    /// carousel: position 0 uses children 2 and 3, position 2 uses 0 and 1.
    /// </summary>
    public static TheoryData<int, string, float, float, float, int, Vec3, Vec3, float, string> Models => new()
    {
        { 0, "81-717", 180, -0.21f, -19.8f, 2, new Vec3(0, 0, 0), new Vec3(180, 180, 0), 7.773f, "cab_cam_717" },
        { 1, "81-760", 0, -0.16f, -18.01f, 4, new Vec3(0.61f, 0, 0), new Vec3(0, 0, 0), 7.773f, "cab_cam_762" },
        { 2, "R143", 90, -0.16f, -18.01f, 0, new Vec3(0, 0, 0), new Vec3(0, 90, 0), 6.848f, "cab_cam_r143" },
        { 3, "81-720", 180, -0.16f, -18.01f, 6, new Vec3(0.61f, 0, 0), new Vec3(0, 0, 0), 7.773f, "cab_cam_722" },
        { 4, "81-707", 180, -0.21f, -20.39f, 8, new Vec3(0.61f, 0, 0), new Vec3(0, 0, 0), 7.773f, "cab_cam_ez" },
        { 5, "81-717.6", 180, -0.21f, -20.39f, 10, new Vec3(-0.3f, 0, 0), new Vec3(0, 180, 0), 7.773f, "cab_cam_8p6" },
    };

    [Theory]
    [MemberData(nameof(Models))]
    public void The_hand_over_puts_each_model_on_the_line_and_switches_the_run_on(int position, string id, float yaw, float h, float trailingX, int d,
        Vec3 trailingPosition, Vec3 trailingEuler, float frontX, string cabCamera)
    {
        using var rig = BootUnlocked();
        // Both cars are fetched before the hand-over, while their child indices still hold; moving
        // them out shifts the rest. Keeping the references also lets Assert.Same prove that these
        // very cars were moved and not replaced by copies.
        var headCar = rig.Depo.Node.GetChild(d).Object;
        var trailingCar = rig.Depo.Node.GetChild(d + 1).Object;
        rig.Browse(position);
        Assert.Equal(id, Control_angar.currentTrain);
        rig.ChooseAndGo(2);
        rig.RunToHandOver();

        Assert.Same(headCar, rig.Train.HeadSlot.GetChild(0).Object);
        Assert.Same(trailingCar, rig.Train.TrailSlot.GetChild(0).Object);
        Assert.Equal(new Vec3(0, h, 0), rig.Train.HeadSlot.localPosition);
        Assert.Equal(new Vec3(trailingX, h, 0), rig.Train.TrailSlot.localPosition);
        Assert.Equal(Vec3.zero, headCar.Node.localPosition);
        Assert.True(Quat.Angle(Quat.Euler(0, yaw, 0), headCar.Node.localRotation) < 0.01f, $"head car at {headCar.Node.localEulerAngles}");
        Assert.Equal(trailingPosition, trailingCar.Node.localPosition);
        // Rotations are compared by the angle between them, as one turn has several sets of Euler
        // angles: (180, 180, 0) is the same turn as (0, 0, 180).
        Assert.True(Quat.Angle(Quat.Euler(trailingEuler), trailingCar.Node.localRotation) < 0.01f, $"trailing car at {trailingCar.Node.localEulerAngles}");
        Assert.Equal(new Vec3(frontX, 0, 0), rig.Train.Head.Node.GetChild(2).localPosition);

        Assert.False(rig.Depo.ActiveSelf);
        // Elements 0 to 8 belong to the depot and must all be gone; 9, 21 and 22 belong to the run
        // and must have taken over.
        for (int i = 0; i <= 8; i++) Assert.False(rig.Element(i).ActiveSelf, $"depot element {i} still shown");
        foreach (int i in new[] { 9, 21, 22 }) Assert.True(rig.Element(i).ActiveSelf, $"run element {i} not shown");
        Assert.True(rig.RunScreen.ActiveSelf);
        Assert.True(rig.Informator.ActiveSelf);
        Assert.True(rig.D.CamSetup.ActiveSelf);
        Assert.True(rig.H.Require(cabCamera).ActiveInHierarchy);
        Assert.True(rig.Cab.Enabled);
        Assert.True(rig.Lights.Enabled);
        Assert.False(rig.Hall.Sun.Enabled);
        Assert.Equal(new Color(0.6f, 0.5f, 0.2f, 1f), rig.H.Runtime.Render.ambientLight);
        Assert.Equal(2, rig.Ctrl.lineIndex);

        // The cab controls start in the next frame, in the cab view of the handed-over model.
        rig.H.Step();
        Assert.Equal("cabCam", rig.Cab.cameraButtonClicked);
        Assert.True(rig.H.Require(cabCamera).ActiveInHierarchy);
    }

    [Fact]
    public void With_R143_both_cars_face_the_same_way_at_yaw_90_and_the_front_marker_sits_at_6_848()
    {
        // Boots without unlock flags: R143 at position 2 can go to the line from the start,
        // although browsing to it passes the locked 81-760.
        using var rig = DepotRig.Boot();
        rig.Browse(2);
        rig.ChooseAndGo(1);
        rig.RunToHandOver();
        var head = rig.Train.HeadSlot.GetChild(0);
        var trailing = rig.Train.TrailSlot.GetChild(0);
        Assert.Equal("r143", head.name);
        Assert.True(Quat.Angle(Quat.Euler(0, 90, 0), head.localRotation) < 0.01f);
        Assert.True(Quat.Angle(Quat.Euler(0, 90, 0), trailing.localRotation) < 0.01f);
        // Compares world rotations as well, which would differ if one of the slots were itself
        // turned.
        Assert.True(Quat.Angle(head.rotation, trailing.rotation) < 0.01f);
        Assert.Equal(6.848f, rig.Train.Head.Node.GetChild(2).localPosition.x);
    }

    /// <summary>
    /// The first model has no previous arrow, the last at position 5 has no next one, and position
    /// 2 has both. The ends are tried through each of the three views, since each has its own way
    /// back that must restore the arrows.
    /// </summary>
    [Theory]
    [InlineData(0, "cab", false, true)]
    [InlineData(0, "saloon", false, true)]
    [InlineData(0, "route", false, true)]
    [InlineData(5, "cab", true, false)]
    [InlineData(5, "saloon", true, false)]
    [InlineData(5, "route", true, false)]
    [InlineData(2, "cab", true, true)]
    public void Returning_to_the_depot_view_shows_the_arrows_by_the_carousel_rule(int position, string via, bool prev, bool next)
    {
        using var rig = BootUnlocked();
        rig.Browse(position);
        switch (via)
        {
            case "cab": rig.H.Tap("cab_cam"); break;
            case "saloon": rig.H.Tap("salon_cam"); break;
            default: rig.H.Tap("selector_btn"); rig.H.Step(); break;
        }
        // Both arrows must be hidden inside the view; otherwise the checks after the return could
        // pass without anything being restored.
        Assert.False(rig.Ctrl.prevBtn!.ActiveSelf);
        Assert.False(rig.Ctrl.nxtBtn!.ActiveSelf);
        rig.H.Tap(via == "cab" ? "cabToAngar" : via == "saloon" ? "salonToAngar" : "route_back");
        Assert.Equal(prev, rig.Ctrl.prevBtn.ActiveSelf);
        Assert.Equal(next, rig.Ctrl.nxtBtn.ActiveSelf);
        Assert.True(rig.H.Require("selector_btn").ActiveSelf);
    }

    [Fact]
    public void The_views_show_one_camera_of_the_current_model_with_its_rotator_and_switch_into_each_other()
    {
        using var rig = DepotRig.Boot();
        var models = rig.Hall.Trains;
        var cab = models.M717.CabCamera;
        var saloon = models.M717.SaloonCamera;
        // A view counts as shown only with its camera active and its rotator enabled; a camera
        // alone would give a picture that a drag cannot turn.
        bool Shown(SceneObject cam) => cam.ActiveSelf && cam.GetComponent<LookRotator>()!.Enabled;
        // Elements 3 to 6 are the cab entry, the saloon entry, the way back from the cab and the
        // way back from the saloon. Each view offers the entry to the other view and its own way
        // back, so the cab view reads false, true, true, false.
        bool[] Elements() => Enumerable.Range(3, 4).Select(i => rig.Element(i).ActiveSelf).ToArray();
        Assert.Equal(new[] { true, true, false, false }, Elements());

        rig.H.Tap("cab_cam");
        Assert.True(Shown(cab));
        Assert.False(saloon.ActiveSelf || saloon.GetComponent<LookRotator>()!.Enabled);
        Assert.Equal(new[] { false, true, true, false }, Elements());
        Assert.False(rig.Ctrl.selector_btn!.Object.ActiveSelf);

        rig.H.Tap("salon_cam");
        Assert.True(Shown(saloon));
        Assert.False(cab.ActiveSelf || cab.GetComponent<LookRotator>()!.Enabled);
        Assert.Equal(new[] { true, false, false, true }, Elements());

        rig.H.Tap("salonToAngar");
        Assert.False(saloon.ActiveSelf || saloon.GetComponent<LookRotator>()!.Enabled);
        Assert.False(cab.ActiveSelf);
        Assert.Equal(new[] { true, true, false, false }, Elements());
        // No other model's camera was touched.
        foreach (var m in models.All.Where(m => m.ModelId != "81-717"))
            Assert.False(m.CabCamera.ActiveSelf || m.SaloonCamera.ActiveSelf);
    }

    [Fact]
    public void A_drag_in_a_train_view_turns_the_view_and_not_the_depot()
    {
        using var rig = DepotRig.Boot();
        var depoTurn = rig.Depo.GetComponent<LookRotator>()!;
        var cab = rig.Hall.Trains.M717.CabCamera;
        rig.H.Tap("cab_cam");
        var before = cab.Node.localRotation;
        // The depot has a rotator of its own, so its rotation is recorded too: the same drag must
        // not reach both.
        var depoBefore = rig.Depo.Node.rotation;
        rig.H.Drag(rig.H.Require("depot_view"), new Vec2(-300, 0), 20);
        rig.H.Step(10);
        Assert.False(depoTurn.Enabled);
        Assert.Equal(depoBefore, rig.Depo.Node.rotation);
        // More than 10 degrees is asked for, so that a tiny drift does not pass as a turn.
        Assert.True(Quat.Angle(before, cab.Node.localRotation) > 10, "the cab view did not turn");
    }

    [Fact]
    public void The_exit_buttons_open_the_exit_menu_and_ask_for_the_panel_advert()
    {
        using var rig = DepotRig.Boot();
        rig.H.Tap("exit");
        Assert.True(rig.ExitMenu.ActiveSelf);
        Assert.Equal(1, rig.HostCalls("OnPanelCha"));
        // Closed by hand, so that the later check proves the run's menu button opened the menu
        // again.
        rig.ExitMenu.SetActive(false);

        rig.ChooseAndGo(1);
        rig.RunToHandOver();
        // Gives the cover time to fade away, because it keeps taps from whatever lies under it.
        rig.H.Run(2);
        rig.H.Tap("menu_button");
        Assert.True(rig.ExitMenu.ActiveSelf);
        Assert.Equal(2, rig.HostCalls("OnPanelCha"));
    }

    [Theory]
    [InlineData(null, 0)]
    [InlineData(0, 0)]
    [InlineData(2, 2)]
    [InlineData(4, 4)]
    // Out of range, the stored value is passed on as it is (the renderer clamps it to a profile it has).
    [InlineData(9, 9)]
    [InlineData(-3, -3)]
    public void The_depot_sets_the_quality_level_from_the_stored_qual(int? stored, int level)
    {
        // With null nothing is written, so the first row tests a missing setting and the second a
        // stored 0; both end at level 0.
        using var rig = DepotRig.Boot(stored: s => { if (stored is int q) s.SetInt("qual", q); });
        Assert.Equal(level, rig.H.Runtime.Quality.Level);
        // The depot's start asks for an interstitial once.
        Assert.Equal(1, rig.HostCalls("ChaPing"));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_run_scene_unloads_the_menu_only_while_the_menu_is_loaded(bool menuLoaded)
    {
        using var h = GameHarness.Boot(new HarnessOptions { Scene = "" });
        // A bystander scene that must survive: the run scene may unload the menu and nothing else.
        h.Runtime.Scenes.Register("other", 500, s => s.Create("other_root"));
        h.Runtime.Scenes.Load("other");
        h.Step();
        if (menuLoaded) { h.Runtime.Scenes.Load("menu", additive: true); h.Step(); }
        h.Runtime.Scenes.Load(GeneralScene.Name, additive: true);
        h.Step(2);

        Assert.True(h.Runtime.Scenes.IsLoaded(GeneralScene.Name));
        // Holds in both rows for different reasons: in one the menu was unloaded, in the other it
        // was never there and its absence must cause no failure.
        Assert.False(h.Runtime.Scenes.IsLoaded("menu"));
        Assert.True(h.Runtime.Scenes.IsLoaded("other"));
    }

    /// <summary>
    /// Counts the objects of this name in the loaded scenes by walking down from each root.
    /// Inactive objects are counted as well, since the walk does not look at their state.
    /// </summary>
    private static int Count(GameHarness h, string name)
    {
        int n = 0;
        void Walk(Node node) { if (node.name == name) n++; for (int i = 0; i < node.childCount; i++) Walk(node.GetChild(i)); }
        foreach (var scene in h.Runtime.Scenes.Loaded)
            foreach (var root in scene.Roots) Walk(root.Node);
        return n;
    }

    [Fact]
    public void The_run_scene_opens_on_the_depot_and_the_go_hands_the_chosen_train_to_the_cab()
    {
        using var h = GameHarness.Boot(new HarnessOptions { Scene = GeneralScene.Name });
        h.Step();
        // Taps find their target by name, so a second object with the same name would make it
        // unclear which one is hit. The message gives the number found, as 0 and 2 point to
        // different mistakes.
        foreach (var name in new[] { DepotScreen.NextName, DepotScreen.PrevName, DepotScreen.SelectorName, DepotScreen.UnlockName, DepotScreen.CabEntryName,
                     DepotScreen.SaloonEntryName, DepotScreen.CabBackName, DepotScreen.SaloonBackName, DepotScreen.RouteBackName, DepotScreen.GoName,
                     DepotScreen.ExitName, DepotScreen.SetUpName, DepotScreen.LineName(1), DepotScreen.LineName(4), "depo" })
            Assert.True(Count(h, name) == 1, $"\"{name}\" names {Count(h, name)} objects");

        var cab = h.Runtime.Scenes.Loaded[0].FindAny("train_systems")!.GetComponent<trainSystemsControl>()!;
        var lights = h.Runtime.Scenes.Loaded[0].FindAny("station_lights")!.GetComponent<light_and_sound_station>()!;
        // State before the go: the run's screen, cab controls and lights are off and both slots
        // are empty. The checks after the hand-over mean something only against this.
        Assert.Null(h.Find(RunScreen.CanvasName));
        Assert.False(cab.Enabled);
        Assert.False(lights.Enabled);
        Assert.True(h.Require("depot_camera").GetComponent<Camera>()!.IsActiveAndEnabled);
        Assert.Equal(0, h.Require(GeneralScene.HeadSlot).Node.childCount);
        Assert.Equal(0, h.Require(GeneralScene.TrailSlot).Node.childCount);

        // Two steps from position 0 lead past the 81-760 to R143 at position 2.
        h.Tap("next_btn");
        h.Tap("next_btn");
        h.Tap("selector_btn");
        h.Step();
        h.Tap("line_1");
        h.Tap("go_btn");
        // The hand-over switches the depot off, so the wait ends once Find no longer returns it.
        h.RunUntil(() => h.Find("depo") is null, 10, "the hand-over");

        Assert.Equal("r143", h.Require(GeneralScene.HeadSlot).Node.GetChild(0).name);
        Assert.NotNull(h.Find(RunScreen.CanvasName));
        Assert.Null(h.Find("depot_camera"));
        Assert.True(cab.Enabled);
        Assert.True(lights.Enabled);
        Assert.True(h.Require("cab_cam_r143").GetComponent<Camera>()!.IsActiveAndEnabled);
        h.Run(2);
        Assert.Equal("cabCam", cab.cameraButtonClicked);
        // The run's start button is on screen and takes the tap.
        var start = h.Require("start_button");
        // The topmost hit at the button's middle must be its own image, which shows that no
        // leftover depot layer or cover still lies over it.
        Assert.Same(start.GetComponent<Image>(), h.Runtime.Ui.HitTest(h.CentreOf(start)));
    }
}
