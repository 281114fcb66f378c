using Peregon.Engine;
using Peregon.Game.Depot;

namespace Peregon.Game.Tests;

/// <summary>The camera set-up slider of the run, the run's look area and the depot's touch area.</summary>
public class CameraSetupTests
{
    /// <summary>Hands the model at <paramref name="position"/> over to line 1 and lets the cab controls start.</summary>
    private static DepotRig RunWith(int position)
    {
        // Positions 1, 3 and 5 are locked on a new store and show no selector button, so the store
        // is unlocked for a run to start from any position.
        var rig = DepotRig.Boot(stored: DepotControllerTests.UnlockAll);
        rig.Browse(position);
        rig.ChooseAndGo(1);
        rig.RunToHandOver();
        rig.H.Run(2);
        return rig;
    }

    /// <summary>Taps the slider's track at a share of its width (0: left end, 1: right end).</summary>
    private static void TapSlider(DepotRig rig, float share)
    {
        // The rectangle is read afresh at each tap and gives screen coordinates; half the height
        // keeps the tap on the track whatever the share.
        var r = rig.D.CamSlider.Object.GetComponent<UiRect>()!.ScreenRect;
        rig.H.TapAt(new Vec2(r.x + r.width * share, r.y + r.height / 2));
    }

    /// <summary>
    /// The right column is the offset at slider value 0 and the left column the one at value 2. The
    /// limits need not be symmetric: position 2 runs from +0.15 to -1, along x instead of z.
    /// </summary>
    [Theory]
    [InlineData(0, "cab_cam_717", false, 0.7f, -0.7f)]
    [InlineData(1, "cab_cam_762", false, 0.4f, -0.7f)]
    [InlineData(2, "cab_cam_r143", true, 0.15f, -1f)]
    [InlineData(3, "cab_cam_722", false, 0.7f, -0.4f)]
    [InlineData(4, "cab_cam_ez", false, 0.11f, -1.4f)]
    [InlineData(5, "cab_cam_8p6", false, 0.4f, -0.7f)]
    public void The_slider_moves_the_models_cab_camera_along_its_axis_between_its_limits(int position, string camera, bool alongX, float right, float left)
    {
        using var rig = RunWith(position);
        var cam = rig.H.Require(camera).Node;
        Vec3 start = cam.localPosition;
        rig.H.Tap("setUpButton");
        Assert.True(rig.D.CamSlider.Object.ActiveSelf);
        Assert.Equal(1f, rig.D.CamSlider.Value);

        // The offsets all count from the start, not from the last place, and the middle comes last
        // to show the way back. Value 1 must give offset 0 even with uneven limits: a single
        // straight scale for position 2 would put the middle at -0.425.
        foreach (var (share, value, offset) in new[] { (0f, 0f, right), (1f, 2f, left), (0.5f, 1f, 0f) })
        {
            TapSlider(rig, share);
            rig.H.Step();
            Assert.Equal(value, rig.D.CamSlider.Value);
            Vec3 p = cam.localPosition;
            Approx.Equal(start.x + (alongX ? offset : 0), p.x, 1e-4f);
            Approx.Equal(start.z + (alongX ? 0 : offset), p.z, 1e-4f);
        }
    }

    [Fact]
    public void Opening_closing_and_opening_again_keeps_the_camera_and_the_limits_of_the_first_opening()
    {
        using var rig = RunWith(0);
        var setUp = rig.D.CameraSetup;
        var cam = rig.H.Require("cab_cam_717").Node;
        float startZ = cam.localPosition.z;

        rig.H.Tap("setUpButton");
        Assert.Equal(1, setUp.essent);
        Assert.True(rig.D.CamSlider.Object.ActiveSelf);
        Assert.False(rig.D.SetUpImage.Enabled);
        Assert.True(rig.D.SetUpText.Enabled);
        TapSlider(rig, 0);
        rig.H.Step();
        Approx.Equal(startZ + 0.7f, cam.localPosition.z, 1e-4f);

        rig.H.Tap("setUpButton");
        Assert.Equal(0, setUp.essent);
        Assert.False(rig.D.CamSlider.Object.ActiveSelf);
        Assert.True(rig.D.SetUpImage.Enabled);
        Assert.False(rig.D.SetUpText.Enabled);
        // With the slider closed, ten frames must neither move the camera on nor bring it back.
        rig.H.Step(10);
        Approx.Equal(startZ + 0.7f, cam.localPosition.z, 1e-4f);

        // The camera now rests at +0.7. If this opening took its limits from there, the middle tap
        // would give startZ + 0.7 and the right end startZ, instead of startZ and startZ - 0.7.
        rig.H.Tap("setUpButton");
        Assert.Equal(1, setUp.essent);
        Assert.True(rig.D.CamSlider.Object.ActiveSelf);
        // The middle is still the first opening's starting place, not where the camera was left.
        TapSlider(rig, 0.5f);
        rig.H.Step();
        Approx.Equal(startZ, cam.localPosition.z, 1e-4f);
        TapSlider(rig, 1);
        rig.H.Step();
        Approx.Equal(startZ - 0.7f, cam.localPosition.z, 1e-4f);
    }

    /// <summary>
    /// The station view has no camera of its own to turn, so its null stands for an empty list of
    /// enabled rotators.
    /// </summary>
    [Theory]
    [InlineData("rig_cab_view", "cab_cam_717")]
    [InlineData("rig_saloon_view", "indoor_cam_717")]
    [InlineData("rig_station_view", null)]
    public void Holding_the_look_area_turns_the_current_views_camera_and_releasing_it_stops_it_next_frame(string viewButton, string? camera)
    {
        using var rig = RunWith(0);
        rig.H.Tap(viewButton);
        rig.H.Step();
        // The cab and saloon rotators of all the trains in the hall are gathered, so a camera
        // turning on another model or in the other view fails the test too.
        var rotators = rig.Hall.Trains.All.SelectMany(m => new[] { m.CabCamera, m.SaloonCamera })
            .Select(o => o.GetComponent<LookRotator>()!).ToList();
        Assert.All(rotators, r => Assert.False(r.Enabled));

        var area = rig.H.Require("run_look_area");
        var at = rig.H.CentreOf(area);
        rig.H.Runtime.Ui.PointerDown(at);
        Assert.True(compl_camera_ctrl.cmc);
        for (int i = 1; i <= 10; i++)
        {
            rig.H.Runtime.Ui.PointerMove(at + new Vec2(-20 * i, 0));
            rig.H.Step();
        }
        var on = rotators.Where(r => r.Enabled).Select(r => r.name).ToList();
        Assert.Equal(camera is null ? Array.Empty<string>() : new[] { camera }, on);

        rig.H.Runtime.Ui.PointerUp(at + new Vec2(-200, 0));
        // The shared flag drops with the release itself, while the rotators are checked only after
        // the next frame.
        Assert.False(compl_camera_ctrl.cmc);
        rig.H.Step();
        Assert.All(rotators, r => Assert.False(r.Enabled));
        if (camera is null) return;
        var node = rig.H.Require(camera).Node;
        // The rotation is noted after the frame that switched the rotator off, so the 30 frames
        // that follow must add nothing.
        var kept = node.localRotation;
        rig.H.Step(30);
        Assert.Equal(kept, node.localRotation);
    }

    [Fact]
    public void The_depot_touch_area_turns_the_depot_only_while_held()
    {
        using var rig = DepotRig.Boot();
        var turn = rig.Depo.GetComponent<LookRotator>()!;
        var port = rig.H.Require("scroll_viewPort");
        // A point of the touch area that no other control covers.
        var at = new Vec2(rig.H.Runtime.Screen.width * 0.5f, rig.H.Runtime.Screen.height * 0.4f);
        // Guards the test's own premise: if another control lay over this point, the press would
        // go there and the rest would prove nothing.
        Assert.Same(port.GetComponent<Image>(), rig.H.Runtime.Ui.HitTest(at));
        var before = rig.Depo.Node.rotation;

        rig.H.Runtime.Ui.PointerDown(at);
        Assert.True(turn.Enabled);
        for (int i = 1; i <= 10; i++)
        {
            rig.H.Runtime.Ui.PointerMove(at + new Vec2(30 * i, 0));
            rig.H.Step();
        }
        rig.H.Runtime.Ui.PointerUp(at + new Vec2(300, 0));
        // No frame is stepped between release and check: unlike the rotators of the run, this one
        // must be off at once.
        Assert.False(turn.Enabled);
        var turned = rig.Depo.Node.rotation;
        Assert.True(Quat.Angle(before, turned) > 20, "the depot did not turn");
        rig.H.Step(30);
        Assert.Equal(turned, rig.Depo.Node.rotation);
    }
}
