/*
 * Drives the train controller through a booted test harness and checks speed, handle placement,
 * sounds, camera bob and steering frame by frame. TrainFixture.Boot builds the scene and wires the
 * controller to its nodes and players; a test then sets the static controllerPosition or writes
 * expFloat, steps the harness and reads the results back from the fixture. The position and the
 * chosen model are static, so they are shared by all code in the process and outlive a scene.
 * ExitCurve and SBend wrap Boot and add the waypoints for the steering tests. Many expected
 * numbers rest on the frame step: at speed 15 and 1/60 s a frame covers 0.25 units.
 */
using Peregon.Engine;
using Peregon.Game.Ambience;
using Peregon.Game.Core;
using Peregon.Game.Depot;
using Peregon.Testing;
using Peregon.Game.Models;

namespace Peregon.Game.Tests;

/// <summary>
/// The train's head with the train motion, its four handles, its three sound players and clips, and
/// a line builder (disabled: only its last tunnel and station marker are read). Waypoints are added
/// by the tests that need them.
/// </summary>
internal sealed class TrainFixture
{
    /// <summary>
    /// The z at which the train starts by default and at which the start alignment ends exactly.
    /// The S-bend's waypoints are laid out from it too, so changing it moves those curves along.
    /// </summary>
    public const float MainZ = 15.61f;
    /// <summary>
    /// Differs on every axis from the values in the handle tables below, so a handle the controller
    /// has written to can be told from an untouched one, and so can the axes it left alone: the
    /// 81-720 handle must keep z 3, the 81-717.6 handle both y 2 and z 3.
    /// </summary>
    public static readonly Vec3 HandlePosition = new(1f, 2f, 3f);
    public static readonly Quat HandleRotation = Quat.Euler(5f, 6f, 7f);

    /// <summary>
    /// Assigned after FixtureScene.Boot has returned, so a `more` callback cannot use it yet. The
    /// fields below are filled by Build while the scene is being made and are ready when that
    /// callback runs.
    /// </summary>
    public GameHarness H = null!;
    public train_controller Train = null!;
    public way_builder Builder = null!;
    public Node Head = null!, StationMarker = null!;
    public Node Handle717 = null!, Handle720 = null!, Handle707 = null!, Handle8p6 = null!;
    public SoundPlayer Audio = null!, Engine = null!, Run = null!;
    public SoundClip StartMove = null!, Engine717 = null!, MotorStart = null!;
    public Scene Scene = null!;

    /// <summary>
    /// `more` runs after Build and within the same scene construction, which is where tests add
    /// waypoints and cameras. Without a `start` the head stands at x 0 on MainZ. The caller owns
    /// the returned H and disposes it.
    /// </summary>
    public static TrainFixture Boot(string model = "81-717", Vec3? start = null, float frameStep = 1f / 60f, Action<TrainFixture, Scene>? more = null)
    {
        var f = new TrainFixture();
        f.H = FixtureScene.Boot(scene =>
        {
            // Stored again whenever the scene is built, as are the fields Build sets. After a
            // reload the fixture therefore points at the new nodes and not at those of the
            // previous scene.
            f.Scene = scene;
            f.Build(scene, start ?? new Vec3(0, 13.21f, MainZ));
            more?.Invoke(f, scene);
        }, frameStep);
        // A static, set before the test takes its first step, because the controller chooses
        // handle, sounds and camera by it.
        Control_angar.currentTrain = model;
        return f;
    }

    /// <summary>A long clip, so that its one-shots are still sounding when they are counted.</summary>
    private static SoundClip Clip(string name) => new(name, 100 * 100, 1, 100);

    /// <summary>
    /// Creates the head first, since the controller sits on it, and then wires every reference the
    /// tests rely on. The waypoint lists are left alone, so a plain Boot gives a train that runs
    /// straight along its own x axis.
    /// </summary>
    private void Build(Scene scene, Vec3 start)
    {
        var head = scene.Create("start_position_head");
        head.Node.position = start;
        Head = head.Node;
        Train = head.AddComponent<train_controller>();

        var cab = FixtureScene.Child(head, "cab", Vec3.zero);
        Node Handle(string name)
        {
            var n = FixtureScene.Child(cab, name, HandlePosition).Node;
            n.localRotation = HandleRotation;
            return n;
        }
        Handle717 = Handle("handle 717");
        Handle720 = Handle("handle 720");
        Handle707 = Handle("handle 707");
        Handle8p6 = Handle("handle 8p6");
        Train.handle = Handle717;
        Train.handle720 = Handle720;
        Train.handle707 = Handle707;
        Train.handle8p6 = Handle8p6;

        Audio = scene.Create("audio").AddComponent<SoundPlayer>();
        Engine = scene.Create("engine").AddComponent<SoundPlayer>();
        Engine.loop = true;
        // Neither 0 nor 1, the two ends of the motor's fade, so a test can tell a volume that was
        // left alone (R143) from one that was faded, and can follow the rise from a known start.
        Engine.Volume = 0.5f;
        Run = scene.Create("run").AddComponent<SoundPlayer>();
        // A pitch of 1.25 would need a speed of 12.5. The test at speed 5 can thus see that the
        // pitch was kept and not computed.
        Run.Pitch = 1.25f;
        Run.Volume = 0.3f;
        StartMove = Clip("startMove");
        Engine717 = Clip("engine717");
        MotorStart = Clip("motorStart");
        Train.audioUnit = Audio;
        Train.engineSound = Engine;
        Train.runSound = Run;
        Train.startMove = StartMove;
        Train.engine717 = Engine717;
        Train.motorStart = MotorStart;

        var builder = scene.Create("line builder");
        Builder = builder.AddComponent<way_builder>();
        Builder.Enabled = false;
        StationMarker = scene.Create("station marker").Node;
        // Far beyond any x the train reaches in these tests, so the marker does not cut the start
        // alignment short unless a test moves it closer.
        StationMarker.position = new Vec3(100_000f, 0, 0);
        Builder.startPositionStation = StationMarker;
        Train.w_build = Builder;
    }

    /// <summary>
    /// Sets the world position and rotation after the parent is attached, so the arguments are
    /// world coordinates with or without a parent. A point with a parent still moves along when
    /// that parent is moved later.
    /// </summary>
    public static Node Point(Scene scene, string name, float x, float z, float yaw, Node? parent = null)
    {
        var o = parent is null ? scene.Create(name) : new SceneObject(name, parent);
        o.Node.position = new Vec3(x, 0, z);
        o.Node.rotation = Quat.Euler(0, yaw, 0);
        return o.Node;
    }

    public Vec3 P => Head.position;

    /// <summary>Moves the train without the motion's help (the speed stays as it is).</summary>
    public void Teleport(float x, float? z = null)
    {
        var p = Head.position;
        Head.position = new Vec3(x, p.y, z ?? p.z);
    }

    public static float Yaw(Quat q)
    {
        // The train turns about y only; the heading is +x turned by the yaw towards -z.
        Vec3 r = q * Vec3.right;
        // With a yaw of 90 the heading is (0, 0, -1), so this gives atan2(1, 0) = 90 degrees. The
        // result lies between -180 and 180.
        return MathF.Atan2(-r.z, r.x) * Mathf.Rad2Deg;
    }

    /// <summary>
    /// Looks at the Audio player alone; the looping motor and the rolling sound have players of
    /// their own and are not counted.
    /// </summary>
    public int OneShots(SoundClip clip) => Audio.OneShots.Count(s => s.clip == clip);
}

public class TrainControllerTests
{
    /// <summary>
    /// Taken from the catalogue, so a model added there joins the handle test by itself. Unless it
    /// also gets a case in that test's switch, the test expects it to move none of the four
    /// handles.
    /// </summary>
    private static readonly string[] Models = TrainCatalogue.Ids.ToArray();
    /// <summary>
    /// The order matters: a position's index here is the row in the handle tables below.
    /// </summary>
    private static readonly string[] Positions = { "X3", "X2", "X1", "N", "T1", "T2", "T3" };

    /// <summary>
    /// The times follow from constant rates: X3 gains 15 in 37.5 s (0.4 per second), T3 loses 15 in
    /// 18.75 s (0.8 per second) and N loses 15 in 375 s (0.04 per second).
    /// </summary>
    [Theory]
    [InlineData("X3", 0f, 37.5f, 15f)]
    [InlineData("T3", 15f, 18.75f, 0f)]
    [InlineData("N", 15f, 375f, 0f)]
    public void The_speed_reaches_its_bound_after_the_time_its_traction_value_gives(string position, float from, float seconds, float bound)
    {
        var f = TrainFixture.Boot(frameStep: 0.05f);
        using var h = f.H;
        f.Train.expFloat = from;
        train_controller.controllerPosition = position;

        // Stops five frames of 0.05 s early, where X3 has reached about 14.9, and then runs a
        // quarter second past the due time. A rate that is slightly too fast or too slow fails one
        // of the two checks.
        h.Run(seconds - 0.25f);
        Assert.NotEqual(bound, f.Train.expFloat);
        Assert.InRange(f.Train.expFloat, MathF.Min(from, bound), MathF.Max(from, bound));
        h.Run(0.5f);
        // Exact equality is meant: the speed must be clamped to its bound, not merely come near
        // it, and the further 5 s show that it neither overshoots nor drifts.
        Assert.Equal(bound, f.Train.expFloat);
        h.Run(5f);
        Assert.Equal(bound, f.Train.expFloat);
    }

    /// <summary>
    /// N slows a moving train, so at rest its rate must be stopped at 0; a negative speed would
    /// carry the train backwards. Both values are compared exactly.
    /// </summary>
    [Fact]
    public void In_N_from_rest_the_train_stays_where_it_is()
    {
        var f = TrainFixture.Boot();
        using var h = f.H;
        Vec3 start = f.P;
        h.Run(5f);
        Assert.Equal(0f, f.Train.expFloat);
        Assert.Equal(start, f.P);
    }

    [Fact]
    public void The_train_moves_along_its_own_x_axis_by_speed_times_frame_time()
    {
        var f = TrainFixture.Boot(frameStep: 0.25f);
        using var h = f.H;
        f.Head.rotation = Quat.Euler(0, 90f, 0);
        // 15 is the upper bound of X3, so the speed stays constant and four frames of 0.25 s cover
        // exactly 15 units.
        f.Train.expFloat = 15f;
        train_controller.controllerPosition = "X3";
        Vec3 start = f.P;
        h.Step(4);
        // Facing -z: 15 units in one second, sideways.
        Approx.Equal(start.x, f.P.x, 1e-3f);
        Approx.Equal(start.z - 15f, f.P.z, 1e-3f);
        Approx.Equal(start.y, f.P.y, 1e-5f);
    }

    /// <summary>
    /// Crosses each catalogue model with each of the seven positions, one test case per pair.
    /// </summary>
    public static IEnumerable<object[]> ModelsAndPositions() =>
        from m in Models from p in Positions select new object[] { m, p };

    /// <summary>The handle places of the controller table, by position X3 … T3.</summary>
    private static readonly float[] Angle717 = { 39.2f, 22.79f, 12.5f, 0f };
    /// <summary>
    /// The x and y of the handle in each row; z is not in the table because the controller leaves
    /// it as it was.
    /// </summary>
    private static readonly (float x, float y)[] Place720 =
        { (-9.605f, -0.035f), (-9.581f, -0.044f), (-9.554f, -0.054f), (-9.529257f, -0.0629f), (-9.503f, -0.072f), (-9.484f, -0.079f), (-9.463f, -0.085f) };
    /// <summary>
    /// The yaw alone changes from row to row; the other two angles of this handle are fixed at -180
    /// and -14.691 degrees.
    /// </summary>
    private static readonly float[] Yaw707 = { 6.5f, 16.6f, 21.2f, 32.3f, 41.4f, 49f, 59.4f };
    private static readonly float[] X8p6 = { -9.7f, -9.676f, -9.654f, -9.6273f, -9.6f, -9.581f, -9.554f };

    /// <summary>
    /// The position must match exactly, while the rotation is compared by angle because a
    /// quaternion's components may carry rounding.
    /// </summary>
    private static void AssertUntouched(Node handle)
    {
        Assert.Equal(TrainFixture.HandlePosition, handle.localPosition);
        Assert.True(Quat.Angle(TrainFixture.HandleRotation, handle.localRotation) < 1e-3f, $"{handle.name} turned");
    }

    [Theory]
    [MemberData(nameof(ModelsAndPositions))]
    public void Each_position_places_only_the_handle_of_the_chosen_model(string model, string position)
    {
        var f = TrainFixture.Boot(model);
        using var h = f.H;
        // For the row N this is the value a launch already has, yet the handle must still be
        // placed: the first frame of a new controller applies the position whatever it is.
        train_controller.controllerPosition = position;
        h.Step();
        int row = Array.IndexOf(Positions, position);

        var others = new List<Node> { f.Handle717, f.Handle720, f.Handle707, f.Handle8p6 };
        switch (model)
        {
            case "81-717":
                others.Remove(f.Handle717);
                // The table ends at N. In T1 to T3 this handle is not written, so on a fresh scene
                // it still has the fixture's rotation.
                if (row < Angle717.Length)
                    Assert.True(Quat.Angle(Quat.Euler(0, 0, Angle717[row]), f.Handle717.localRotation) < 1e-3f);
                else
                    AssertUntouched(f.Handle717);
                break;
            case "81-720":
                others.Remove(f.Handle720);
                Assert.Equal(new Vec3(Place720[row].x, Place720[row].y, TrainFixture.HandlePosition.z), f.Handle720.localPosition);
                break;
            case "81-707":
                others.Remove(f.Handle707);
                Assert.True(Quat.Angle(Quat.Euler(-180f, Yaw707[row], -14.691f), f.Handle707.localRotation) < 1e-3f);
                break;
            case "81-717.6":
                others.Remove(f.Handle8p6);
                var p = TrainFixture.HandlePosition;
                Assert.Equal(new Vec3(X8p6[row], p.y, p.z), f.Handle8p6.localPosition);
                break;
        }
        // By now the list holds the handles of the other models, or all four if the model has no
        // case above; a write to the wrong handle shows up here.
        foreach (var n in others) AssertUntouched(n);
    }

    /// <summary>
    /// Complements the test above, where the brake positions leave a fresh handle at the fixture's
    /// rotation. Here N has set it to 0 first, and since T1 to T3 write nothing, 0 is what remains.
    /// </summary>
    [Theory]
    [InlineData("T1")]
    [InlineData("T2")]
    [InlineData("T3")]
    public void The_81_717_handle_keeps_angle_0_in_the_brake_positions_after_N(string brake)
    {
        var f = TrainFixture.Boot("81-717");
        using var h = f.H;
        train_controller.controllerPosition = "X3";
        h.Step();
        train_controller.controllerPosition = "N";
        h.Step();
        train_controller.controllerPosition = brake;
        h.Step();
        Assert.True(Quat.Angle(Quat.Euler(0, 0, 0), f.Handle717.localRotation) < 1e-3f);
    }

    [Fact]
    public void The_position_it_already_has_changes_nothing_not_even_the_handle()
    {
        var f = TrainFixture.Boot("81-720");
        using var h = f.H;
        train_controller.controllerPosition = "X2";
        h.Step();
        // A place that is in no table row. If the controller wrote the handle again for the
        // unchanged X2, it would jump back to (-9.581, -0.044).
        f.Handle720.localPosition = new Vec3(4f, 5f, 6f);
        train_controller.controllerPosition = "X2";
        h.Step(3);
        Assert.Equal(new Vec3(4f, 5f, 6f), f.Handle720.localPosition);
    }

    [Fact]
    public void An_unknown_position_is_remembered_but_keeps_the_previous_rate_and_moves_no_handle()
    {
        var f = TrainFixture.Boot("81-707", frameStep: 0.25f);
        using var h = f.H;
        train_controller.controllerPosition = "X2";
        h.Step(4);
        float v = f.Train.expFloat;
        Approx.Equal(0.3f, v, 1e-4f);
        var handle = f.Handle707.localRotation;

        // X2 gains 0.3 per second, so four frames of 0.25 s gave 0.3. With the rate kept under the
        // unknown X9, the next four must bring the speed to 0.6.
        train_controller.controllerPosition = "X9";
        h.Step(4);
        Approx.Equal(v + 0.3f, f.Train.expFloat, 1e-4f);
        Assert.Equal(handle, f.Handle707.localRotation);

        // Going back to the position applied last is a change from the unknown value: it applies again.
        f.Handle707.localRotation = Quat.identity;
        train_controller.controllerPosition = "X2";
        h.Step();
        Assert.True(Quat.Angle(Quat.Euler(-180f, 16.6f, -14.691f), f.Handle707.localRotation) < 1e-3f);
    }

    /// <summary>
    /// The last two columns count startMove and motorStart one-shots. Leaving rest in X1 plays
    /// startMove for all models listed, and 81-760 and R143 add motorStart; going straight to X2 or
    /// X3 plays neither.
    /// </summary>
    [Theory]
    [InlineData("81-717", "X1", 1, 0)]
    [InlineData("81-720", "X1", 1, 0)]
    [InlineData("81-707", "X1", 1, 0)]
    [InlineData("81-717.6", "X1", 1, 0)]
    [InlineData("81-760", "X1", 1, 1)]
    [InlineData("R143", "X1", 1, 1)]
    [InlineData("81-717", "X3", 0, 0)]
    [InlineData("R143", "X2", 0, 0)]
    public void X1_from_rest_plays_the_departure_sound_once(string model, string position, int starts, int motorStarts)
    {
        var f = TrainFixture.Boot(model);
        using var h = f.H;
        h.Step();
        train_controller.controllerPosition = position;
        h.Step();
        Assert.Equal(starts, f.OneShots(f.StartMove));
        Assert.Equal(motorStarts, f.OneShots(f.MotorStart));
        // The position stays the same while the speed rises above 0, so a sound that was triggered
        // per frame and not per departure would raise the counts.
        h.Run(3f);
        Assert.True(f.Train.expFloat > 0);
        Assert.Equal(starts, f.OneShots(f.StartMove));
        Assert.Equal(motorStarts, f.OneShots(f.MotorStart));
    }

    [Fact]
    public void Every_start_from_rest_plays_the_departure_sound_again()
    {
        var f = TrainFixture.Boot();
        using var h = f.H;
        train_controller.controllerPosition = "X1";
        h.Run(2f);
        train_controller.controllerPosition = "T3";
        // Waits for a speed of exactly 0, which braking reaches because it is clamped there. The
        // departure sound depends on being at rest, so going back to X1 any earlier would not test
        // a second start.
        h.RunUntil(() => f.Train.expFloat == 0, 5f);
        train_controller.controllerPosition = "X1";
        h.Step();
        Assert.Equal(2, f.OneShots(f.StartMove));
    }

    /// <summary>
    /// The motor volume moves by 1 per second in both directions. From the fixture's 0.5 it stands
    /// near 0.77 after the first quarter second and is then capped at 1; in N it falls to about
    /// 0.48 after half a second and stops at 0, with the clip still playing silently.
    /// </summary>
    [Fact]
    public void In_N_the_motor_fades_within_a_second_and_the_rolling_sound_keeps_its_pitch_and_volume()
    {
        var f = TrainFixture.Boot("81-717");
        using var h = f.H;
        f.Train.expFloat = 8f;
        train_controller.controllerPosition = "X1";
        h.Step();
        Assert.Same(f.Engine717, f.Engine.clip);
        Assert.True(f.Engine.IsPlayingClip);
        h.Run(0.25f);
        Assert.InRange(f.Engine.Volume, 0.75f, 0.8f);
        h.Run(0.5f);
        Assert.Equal(1f, f.Engine.Volume);
        float v = f.Train.expFloat;
        Assert.Equal(v / 10f, f.Engine.Pitch);
        Assert.Equal(v / 10f, f.Run.Pitch);
        Assert.Equal(v / 10f, f.Run.Volume);

        train_controller.controllerPosition = "N";
        h.Step();
        // Read after the frame that applies N. From here on the speed goes on falling by 0.04 per
        // second, so sounds that still followed it would differ from these values a second later.
        float runPitch = f.Run.Pitch, runVolume = f.Run.Volume, enginePitch = f.Engine.Pitch;
        h.Run(0.5f);
        Assert.InRange(f.Engine.Volume, 0.45f, 0.5f);
        h.Run(0.5f);
        Assert.Equal(0f, f.Engine.Volume);
        Assert.True(f.Engine.IsPlayingClip);
        Assert.Equal(runPitch, f.Run.Pitch);
        Assert.Equal(runVolume, f.Run.Volume);
        Assert.Equal(enginePitch, f.Engine.Pitch);

        train_controller.controllerPosition = "X1";
        h.Step();
        h.Run(0.5f);
        // The volume climbs again from the 0 it had faded to: 31 frames of 1/60 s give about 0.52.
        Assert.InRange(f.Engine.Volume, 0.5f, 0.55f);
        Assert.Equal(f.Train.expFloat / 10f, f.Run.Volume);
    }

    /// <summary>
    /// The limit applies to speed / 10. At speed 5 that is about 0.5, so the pitch keeps the
    /// fixture's 1.25 while the volume follows; at speed 15 the pitch becomes 1.5 and the volume
    /// reads its ceiling of 1.
    /// </summary>
    [Fact]
    public void Below_0_7_the_rolling_sound_keeps_its_last_pitch_but_takes_the_volume()
    {
        var f = TrainFixture.Boot("81-760");
        using var h = f.H;
        f.Train.expFloat = 5f;
        train_controller.controllerPosition = "X3";
        h.Step();
        Assert.Equal(1.25f, f.Run.Pitch);
        Assert.Equal(f.Train.expFloat / 10f, f.Run.Volume);
        f.Train.expFloat = 15f;
        h.Step();
        Assert.Equal(1.5f, f.Run.Pitch);
        Assert.Equal(1f, f.Run.Volume);
    }

    [Fact]
    public void The_R143_never_starts_the_motor_but_sets_its_pitch_even_in_N()
    {
        var f = TrainFixture.Boot("R143");
        using var h = f.H;
        f.Train.expFloat = 12f;
        h.Run(1f);
        Assert.False(f.Engine.IsPlayingClip);
        Assert.Null(f.Engine.clip);
        // Still the fixture's volume and no clip: for this model the controller leaves both alone
        // even though the train is moving, and sets the pitch only.
        Assert.Equal(0.5f, f.Engine.Volume);
        Assert.Equal(f.Train.expFloat / 10f, f.Engine.Pitch);
        Assert.Equal(f.Train.expFloat / 10f, f.Run.Pitch);
    }

    /// <summary>
    /// The camera names do not follow from the model ids (81-760 uses cab_cam_762, 81-707 uses
    /// cab_cam_ez), so the pairs are spelled out here.
    /// </summary>
    [Theory]
    [InlineData("81-717", "cab_cam_717")]
    [InlineData("R143", "cab_cam_r143")]
    [InlineData("81-760", "cab_cam_762")]
    [InlineData("81-720", "cab_cam_722")]
    [InlineData("81-707", "cab_cam_ez")]
    [InlineData("81-717.6", "cab_cam_8p6")]
    public void The_cab_camera_of_the_model_gets_a_third_of_the_speed_for_its_bob(string model, string camera)
    {
        camera_effects own = null!, other = null!;
        var f = TrainFixture.Boot(model, more: (_, scene) =>
        {
            own = scene.Create(camera).AddComponent<camera_effects>();
            // A second cab camera that belongs to another model. It must keep its 8, which shows
            // that the controller picks by name and does not feed every camera_effects it finds.
            other = scene.Create(camera == "cab_cam_717" ? "cab_cam_ez" : "cab_cam_717").AddComponent<camera_effects>();
        });
        using var h = f.H;
        f.Train.expFloat = 9f;
        train_controller.controllerPosition = "X2";
        h.Step();
        // With canSearchCam off the component keeps its own 8, although the train already runs at
        // about 9, which would give 3.
        Assert.Equal(8f, own.effects_spd);

        f.Train.canSearchCam = true;
        h.Step();
        Assert.Equal(f.Train.expFloat / 3f, own.effects_spd);
        Assert.Equal(8f, other.effects_spd);

        // A hidden camera is not searched: its bob keeps the last value.
        float last = own.effects_spd;
        own.Object.SetActive(false);
        h.Step(5);
        Assert.Equal(last, own.effects_spd);
        own.Object.SetActive(true);
        h.Step();
        Assert.Equal(f.Train.expFloat / 3f, own.effects_spd);
    }

    // ---- The exit curve and the start alignment ---------------------------------------------------

    private static TrainFixture ExitCurve(float stationMarkerX, Vec3 start, float frameStep = 1f / 60f)
    {
        var f = TrainFixture.Boot(start: start, frameStep: frameStep, more: (t, scene) =>
        {
            t.Train.wayPoints = new List<Node?>
            {
                TrainFixture.Point(scene, "W0", 200f, 40f, 0f),
                TrainFixture.Point(scene, "W1", 250f, 40f, 20f),
                TrainFixture.Point(scene, "W2", 280f, 30f, 30f),
                TrainFixture.Point(scene, "W3", 300f, 20f, 0f),
            };
        });
        // Moved after Boot, because Build has put the marker far away. Its x decides whether the
        // start alignment can finish: 1000 lets it, 305 cuts it off.
        f.StationMarker.position = new Vec3(stationMarkerX, 0, 0);
        return f;
    }

    /// <summary>
    /// A leg turns the train from the yaw and x it has when the leg starts to the yaw of the next
    /// waypoint, by the share of x covered. On W0 to W1, x 225 is 25 of 50 units and gives 10
    /// degrees; x 249 gives 20 × 49/50 = 19.6.
    /// </summary>
    [Fact]
    public void The_exit_curve_turns_towards_the_next_waypoint_in_proportion_to_the_x_covered()
    {
        var f = ExitCurve(1000f, new Vec3(150f, 13.21f, 40f));
        using var h = f.H;
        // At rest, moved by hand: the rules of the legs without the motion's own travel.
        (float x, float yaw)[] steps =
        {
            (200f, 0f),      // the leg W0 → W1 starts here
            (225f, 10f),     // half of it
            (249f, 19.6f),
            (260f, 19.6f),   // past W1: the leg W1 → W2 starts from the rotation the train has
            (270f, 24.8f),   // half way from 19.6 to 30
            (300f, 0f),      // past W2 exactly on W3: a leg of no length takes W3's rotation at once
            (300f, 0f),      // on W3 no leg starts beyond it
        };
        h.Step();
        foreach (var (x, yaw) in steps)
        {
            f.Teleport(x);
            h.Step();
            Approx.Equal(yaw, TrainFixture.Yaw(f.Head.rotation), 1e-2f);
        }
        // A yaw that no waypoint has. It is still there after a frame at x 301, so beyond W3 there
        // is no leg left to turn the train.
        f.Head.rotation = Quat.Euler(0, 7f, 0);
        f.Teleport(301f);
        h.Step();
        Approx.Equal(7f, TrainFixture.Yaw(f.Head.rotation), 1e-3f);
    }

    [Fact]
    public void The_start_alignment_ends_10_units_past_W3_at_z_15_61_exactly_with_the_identity_rotation()
    {
        var f = ExitCurve(1000f, new Vec3(300.5f, 13.21f, 20f));
        using var h = f.H;
        f.Head.rotation = Quat.Euler(0, -3f, 0);
        f.Train.expFloat = 15f;
        train_controller.controllerPosition = "X3";

        // 20 frames of 0.25 units bring x from 300.5 to about 305.5, part of the way to W3's x +
        // 10 = 310. The next 21 end near 310.75, just past it, where z and rotation must have been
        // set exactly and not left at an interpolated value.
        h.Step(20);
        Assert.InRange(f.P.z, TrainFixture.MainZ + 0.01f, 20f);
        Assert.NotEqual(Quat.identity, f.Head.rotation);
        h.Step(21);
        Assert.Equal(TrainFixture.MainZ, f.P.z);
        Assert.Equal(Quat.identity, f.Head.rotation);
        Assert.InRange(f.P.x, 310.5f, 311.2f);

        // Straight on from there, and once per run only.
        f.Teleport(320f, 18f);
        // A z of 18 set by hand has to survive 30 more frames; an alignment that started again
        // would pull it back towards 15.61.
        h.Step(30);
        Assert.Equal(18f, f.P.z);
    }

    [Fact]
    public void The_start_alignment_stops_where_it_is_when_the_station_marker_comes_first()
    {
        var f = ExitCurve(305f, new Vec3(300.5f, 13.21f, 20f));
        using var h = f.H;
        f.Train.expFloat = 15f;
        train_controller.controllerPosition = "X3";
        // 19 frames cover 4.75 units, so x is about 305.25, just beyond the marker at 305 and well
        // before the end at 310. The z reached there is kept over the next 15 units of travel.
        h.Step(19);
        Assert.True(f.P.x > 305f);
        float z = f.P.z;
        Assert.InRange(z, TrainFixture.MainZ + 0.01f, 19.99f);
        h.Step(60);
        Assert.Equal(z, f.P.z);
        Assert.Equal(Quat.identity, f.Head.rotation);
    }

    // ---- The turning tunnel ---------------------------------------------------------------------

    private const float Z = TrainFixture.MainZ;

    /// <summary>
    /// An S-bend: the first curve (R0 … R8, radius 20) turns the train from +x to −z, R9 lies 20
    /// further down at R8's x, the second curve (L0 … L9) turns it back to +x 100 lower in z, and L10
    /// lies 60 further on. The waypoints are children of the tunnel, so they travel with it.
    /// </summary>
    private static TrainFixture SBend(string lastTunnel, Vec3 start, float frameStep = 1f / 60f)
    {
        Node tunnel = null!;
        var f = TrainFixture.Boot(start: start, frameStep: frameStep, more: (t, scene) =>
        {
            tunnel = scene.Create("tunnelWithTurn").Node;
            var right = new List<Node?>();
            for (int k = 0; k <= 8; k++)
            {
                // The yaw grows by 11.25 degrees per point, so R8 has 90 degrees and lies at (120,
                // Z - 20). In the second curve the yaw falls by 10 per point, from 90 at L0 (120,
                // Z - 80) to 0 at L9 (140, Z - 100).
                float a = k * 11.25f, r = a * Mathf.Deg2Rad;
                right.Add(TrainFixture.Point(scene, $"R{k}", 100f + 20f * MathF.Sin(r), Z - 20f * (1 - MathF.Cos(r)), a, tunnel));
            }
            right.Add(TrainFixture.Point(scene, "R9", 120f, Z - 40f, 90f, tunnel));
            var left = new List<Node?>();
            for (int k = 0; k <= 9; k++)
            {
                float a = k * 10f, r = a * Mathf.Deg2Rad;
                left.Add(TrainFixture.Point(scene, $"L{k}", 140f - 20f * MathF.Cos(r), Z - 80f - 20f * MathF.Sin(r), 90f - a, tunnel));
            }
            left.Add(TrainFixture.Point(scene, "L10", 200f, Z - 100f, 0f, tunnel));
            t.Train.wayPointsTurnRight = right;
            t.Train.wayPointsTurnLeft = left;
        });
        // Steering through these waypoints depends on this name, not on the tunnel node being in
        // the scene; with a value other than tunnelTurn the same bend is there and the train runs
        // straight past it.
        f.Builder.lastTunnel = lastTunnel;
        return f;
    }

    private static Node Tunnel(TrainFixture f) => f.Scene.FindAny("tunnelWithTurn")!.Node;

    /// <summary>
    /// Progress is measured from the x at which a leg starts, not from the waypoint behind. The
    /// first leg starts at 101 and R1 lies at about 103.90, so 5.625 degrees are due at about
    /// 102.45. The next starts at about 104.40, beyond R1, and reaches 16.875 half way to R2.
    /// </summary>
    [Fact]
    public void The_first_curve_runs_legs_along_x()
    {
        var f = SBend("tunnelTurn", new Vec3(90f, 13.21f, Z));
        using var h = f.H;
        float r1 = 100f + 20f * MathF.Sin(11.25f * Mathf.Deg2Rad);
        float r2 = 100f + 20f * MathF.Sin(22.5f * Mathf.Deg2Rad);
        h.Step();
        Approx.Equal(0f, TrainFixture.Yaw(f.Head.rotation), 1e-3f);

        f.Teleport(101f);
        h.Step();                                   // leg R0 → R1 from x 101
        Approx.Equal(0f, TrainFixture.Yaw(f.Head.rotation), 1e-3f);
        f.Teleport(101f + (r1 - 101f) * 0.5f);
        h.Step();
        Approx.Equal(11.25f * 0.5f, TrainFixture.Yaw(f.Head.rotation), 1e-2f);
        f.Teleport(r1);
        h.Step();                                   // on R1: its rotation, no new leg yet
        Approx.Equal(11.25f, TrainFixture.Yaw(f.Head.rotation), 1e-2f);
        f.Teleport(r1 + 0.5f);
        h.Step();                                   // leg R1 → R2 from here
        Approx.Equal(11.25f, TrainFixture.Yaw(f.Head.rotation), 1e-2f);
        f.Teleport(r1 + 0.5f + (r2 - r1 - 0.5f) * 0.5f);
        h.Step();
        Approx.Equal((11.25f + 22.5f) * 0.5f, TrainFixture.Yaw(f.Head.rotation), 1e-2f);
    }

    [Fact]
    public void The_sideways_run_centres_the_train_on_R9_after_50_units()
    {
        var f = SBend("tunnelTurn", new Vec3(118f, 13.21f, Z - 21f));
        using var h = f.H;
        f.Head.rotation = Quat.Euler(0, 80f, 0);
        f.Train.expFloat = 15f;
        train_controller.controllerPosition = "X3";

        h.Step(3);
        Assert.InRange(f.P.x, 118.01f, 119.99f);
        Assert.InRange(TrainFixture.Yaw(f.Head.rotation), 80.01f, 89.99f);
        // With the three frames before, 205 frames cover 51.25 units, a little more than the 50
        // the run needs, so x and yaw must have arrived at R9's 120 and 90 degrees.
        h.Step(202);
        Approx.Equal(120f, f.P.x, 1e-3f);
        Approx.Equal(90f, TrainFixture.Yaw(f.Head.rotation), 1e-2f);
        // Confirms that the train has not yet reached L0 at Z - 80, so the centring is the work of
        // the sideways run alone and not of the second curve.
        Assert.True(f.P.z > Z - 80f);
    }

    /// <summary>
    /// The train heads down -z here, so the share of a leg comes from z. From Z - 81 to L1 at about
    /// Z - 83.47 the yaw goes from 90 to 80 and must be 85 half way.
    /// </summary>
    [Fact]
    public void The_second_curve_runs_legs_along_z()
    {
        var f = SBend("tunnelTurn", new Vec3(120f, 13.21f, Z - 81f));
        using var h = f.H;
        f.Head.rotation = Quat.Euler(0, 90f, 0);
        float l1 = Z - 80f - 20f * MathF.Sin(10f * Mathf.Deg2Rad);
        h.Step();                                   // leg L0 → L1 from z − 81
        Approx.Equal(90f, TrainFixture.Yaw(f.Head.rotation), 1e-2f);
        f.Teleport(120f, (Z - 81f + l1) * 0.5f);
        h.Step();
        Approx.Equal(85f, TrainFixture.Yaw(f.Head.rotation), 1e-2f);
        f.Teleport(120f, l1);
        h.Step();
        Approx.Equal(80f, TrainFixture.Yaw(f.Head.rotation), 1e-2f);
    }

    /// <summary>
    /// Starts just past L9, 3 units off L10's z and 10 degrees off its yaw. After three frames both
    /// are on their way; after 205 frames, or 51.25 units, both must have arrived.
    /// </summary>
    [Fact]
    public void The_final_alignment_brings_the_train_onto_L10_after_50_units()
    {
        var f = SBend("tunnelTurn", new Vec3(141f, 13.21f, Z - 97f));
        using var h = f.H;
        f.Head.rotation = Quat.Euler(0, 10f, 0);
        f.Train.expFloat = 15f;
        train_controller.controllerPosition = "X3";
        h.Step(3);
        Assert.InRange(f.P.z, Z - 99.99f, Z - 97.01f);
        Assert.InRange(TrainFixture.Yaw(f.Head.rotation), 0.01f, 9.99f);
        h.Step(202);
        Approx.Equal(Z - 100f, f.P.z, 1e-3f);
        Approx.Equal(0f, TrainFixture.Yaw(f.Head.rotation), 1e-2f);
    }

    [Fact]
    public void A_run_through_the_S_bend_leaves_the_train_on_L10_and_the_next_turning_tunnel_works_the_same()
    {
        var f = SBend("tunnelTurn", new Vec3(60f, 13.21f, Z));
        using var h = f.H;
        f.Train.expFloat = 15f;
        train_controller.controllerPosition = "X3";

        // The x where the train leaves the sideways run: R9's x once that run has centred it.
        float minZ = float.MaxValue, xLeavingSideways = float.NaN;
        // Serves as the loop condition and as a recorder: it notes the lowest z so far and, once,
        // the x of the first frame below L0's z. NaN means not yet recorded, so xLeavingSideways
        // has to be reset before a second bend is watched.
        bool Watch(float l0z, float until)
        {
            minZ = MathF.Min(minZ, f.P.z);
            if (float.IsNaN(xLeavingSideways) && f.P.z < l0z) xLeavingSideways = f.P.x;
            return f.P.x >= until;
        }
        h.RunUntil(() => Watch(Z - 80f, 235f), 60f, "past the first bend");
        Approx.Equal(120f, xLeavingSideways, 1e-3f);
        Approx.Equal(Z - 100f, f.P.z, 1e-2f);
        Approx.Equal(0f, TrainFixture.Yaw(f.Head.rotation), 1e-1f);
        // L10 lies at Z - 100, so the train may overshoot that line by less than one unit on its
        // way.
        Assert.True(minZ > Z - 101f);

        // The line builder would move the turning tunnel ahead; its waypoints travel with it.
        Tunnel(f).position = new Vec3(300f, 0, -100f);
        xLeavingSideways = float.NaN;
        // The tunnel was moved by (300, 0, -100), which shifts each expected value: L0 to Z - 180,
        // R9's x to 420 and the final line to Z - 200. Waypoints remembered from the first pass
        // would fail here.
        h.RunUntil(() => Watch(Z - 180f, 535f), 60f, "past the second bend");
        Approx.Equal(420f, xLeavingSideways, 1e-3f);
        Approx.Equal(Z - 200f, f.P.z, 1e-2f);
        Approx.Equal(0f, TrainFixture.Yaw(f.Head.rotation), 1e-1f);
    }

    /// <summary>
    /// The S-bend's waypoints are in place in all three cases, so z and rotation stay exactly as
    /// they were only if the controller goes by the builder's lastTunnel.
    /// </summary>
    [Theory]
    [InlineData("tunnelStr")]
    [InlineData("")]
    [InlineData("oborot")]
    public void Only_a_turning_tunnel_as_the_last_tunnel_steers_the_train(string lastTunnel)
    {
        var f = SBend(lastTunnel, new Vec3(60f, 13.21f, Z));
        using var h = f.H;
        f.Train.expFloat = 15f;
        train_controller.controllerPosition = "X3";
        h.RunUntil(() => f.P.x >= 235f, 60f);
        Assert.Equal(Z, f.P.z);
        Assert.Equal(Quat.identity, f.Head.rotation);
    }

    [Fact]
    public void Driving_steering_and_the_sounds_allocate_nothing_per_frame()
    {
        var f = SBend("tunnelTurn", new Vec3(60f, 13.21f, Z));
        using var h = f.H;
        var bob = f.Scene.Create("cab_cam_717").AddComponent<camera_effects>();
        f.Train.canSearchCam = true;
        f.Train.expFloat = 15f;
        train_controller.controllerPosition = "X3";
        // Runs into the first curve before measuring. The 20 measured frames cover about 5 units
        // and pass R1 near x 103.9, so they include steering and the change to a new leg.
        h.RunUntil(() => f.P.x > 101f, 10f);
        Assert.Equal(0, Allocations.During(() => h.Step(20)));
        Assert.Equal(5f, bob.effects_spd);
        // Set outside the measured part; the frames after it include applying N, with the handle
        // and the fading motor.
        train_controller.controllerPosition = "N";
        Assert.Equal(0, Allocations.During(() => h.Step(20)));
    }

    [Fact]
    public void A_second_run_in_the_same_launch_starts_with_the_position_the_first_left()
    {
        var f = TrainFixture.Boot("81-720");
        using var h = f.H;
        h.Step();
        train_controller.controllerPosition = "T3";
        h.Step();

        h.LoadScene("fixture");
        // Checked before any step: the reloaded scene has a fresh handle at the fixture's place.
        // The T3 place below therefore comes from the new controller applying the static position
        // on its first frame.
        Assert.Equal(TrainFixture.HandlePosition, f.Handle720.localPosition);
        h.Step();
        Assert.Equal("T3", train_controller.controllerPosition);
        Assert.Equal(new Vec3(-9.463f, -0.085f, TrainFixture.HandlePosition.z), f.Handle720.localPosition);
        h.Run(2f);
        Assert.Equal(0f, f.Train.expFloat);
    }

    [Fact]
    public void Every_launch_begins_in_N_with_the_81_717()
    {
        using (var first = TrainFixture.Boot("R143").H)
        {
            // Leaves a position other than N in the static when this launch is disposed. The next
            // Boot takes no step before the check, so the return to N cannot come from a
            // controller's frame.
            train_controller.controllerPosition = "T3";
            first.Step();
        }
        var f = TrainFixture.Boot();
        using var h = f.H;
        Assert.Equal("N", train_controller.controllerPosition);
        Assert.Equal("81-717", Control_angar.currentTrain);
    }
}
