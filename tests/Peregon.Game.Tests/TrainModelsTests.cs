/*
 * Checks the geometry and wiring of the six depot trains against what the run and the depot views
 * expect of them. One fixture builds the depot scene once, and most tests read that shared scene
 * by model id; those that move a handle or doors put them back before they finish. The hand-over
 * test instead drives a run of its own per model. Measurements rest on a few helpers at the end,
 * which turn mesh vertices into world points and world points into bounds, so the assertions speak
 * of what stands in the scene and not of nominal sizes.
 */
using Peregon.Engine;
using Peregon.Game.Ambience;
using Peregon.Game.Content.Depot;
using Peregon.Game.Content.Line;
using Peregon.Game.Content.Scenes;
using Peregon.Game.Content.Trains;
using Peregon.Game.Models;
using Peregon.Testing.Drive;

namespace Peregon.Game.Tests;

/// <summary>The depot with its six trains, built once for the tests that only look.</summary>
public sealed class DepotFixture : IDisposable
{
    private readonly string root;

    public DepotFixture()
    {
        // A fresh GUID folder per fixture keeps two test runs on one machine from sharing engine
        // files.
        root = Path.Combine(Path.GetTempPath(), "peregon-train-tests", Guid.NewGuid().ToString("N"));
        Runtime = new Runtime(new RuntimeOptions { Paths = EnginePaths.Under(root), Seed = 1, LogToConsole = false });
        // Registration has to come before the load below, since the callback is what builds the
        // hall and fills Depot.
        Runtime.Scenes.Register("general", 0, s => Depot = DepotHall.Build(s));
        Runtime.Scenes.Load("general");
    }

    public Runtime Runtime { get; }
    /// <summary>
    /// Null only until the scene callback assigns it; the null-forgiving initialiser lets the tests
    /// use it without checks.
    /// </summary>
    public DepotRefs Depot { get; private set; } = null!;

    public void Dispose()
    {
        // Cleanup is best effort: a file still held open or a denied delete must not turn passing
        // tests into failures.
        try { Directory.Delete(root, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }
}

/// <summary>
/// xUnit makes a new instance of this class for each test case but hands them all the same fixture,
/// and runs the cases of one class one after another. A change made to the depot by one case is
/// therefore visible to the next.
/// </summary>
public class TrainModelsTests : IClassFixture<DepotFixture>
{
    private readonly DepotFixture f;
    public TrainModelsTests(DepotFixture fixture) { f = fixture; }

    // The run's lookups by model: model object, left doors, right doors, cab camera, saloon camera, handle.
    public static TheoryData<string, string, string, string, string, string, string?> Lookups => new()
    {
        { "81-717", "81-717", "door03", "door08", "cab_cam_717", "indoor_cam_717", "handle" },
        { "R143", "r143", "left_doors", "right_doors", "cab_cam_r143", "indoor_cam_r143", null },
        { "81-760", "762", "Box01", "Box02", "cab_cam_762", "salon_cam_762", null },
        { "81-720", "722", "Plane05", "Plane11", "cab_cam_722", "salon_cam_722", "handle720" },
        { "81-707", "710", "doors1", "doors2", "cab_cam_ez", "indoor_cam_ez", "handle707" },
        { "81-717.6", "718", "door2", "door1", "cab_cam_8p6", "indoor_cam_8p6", "handle8p6" },
    };

    /// <summary>
    /// Ties two routes to the same parts together: lookup by object name, as in the table above,
    /// and the references held in the depot's train list. Id and object name can differ, as with
    /// 81-760, whose object is called 762, so both are passed in.
    /// </summary>
    [Theory]
    [MemberData(nameof(Lookups))]
    public void Every_name_the_run_looks_up_is_on_the_model_object(string id, string objectName, string left, string right, string cabCam, string saloonCam, string? handle)
    {
        var model = f.Runtime.Find(objectName);
        Assert.NotNull(model);
        var refs = f.Depot.Trains.ById(id)!;
        Assert.Same(model, refs.HeadCar);
        var n = model!.Node;

        var cabLight = n.Find("cab_light")?.Object.GetComponent<LightSource>();
        Assert.NotNull(cabLight);
        Assert.Equal(LightKind.Point, cabLight!.kind);
        var headLight = n.Find("head_light")?.Object.GetComponent<LightSource>();
        Assert.NotNull(headLight);
        Assert.Equal(LightKind.Spot, headLight!.kind);
        Assert.True(headLight.range >= 50, "the headlight reaches down the tunnel");
        Assert.NotNull(n.Find("Plane (5)")?.Object.GetComponent<MeshView>());
        // Demands agreement, not a fixed state: the lamp glow must be shown exactly when the
        // headlight is on.
        Assert.Equal(headLight.Enabled, n.Find("Plane (5)")!.Object.ActiveSelf);

        foreach (var door in new[] { left, right })
        {
            var player = n.Find(door)?.Object.GetComponent<AnimationPlayer>();
            Assert.NotNull(player);
            Assert.True(player!.HasState("drs_opn"), $"{door} has drs_opn");
            Assert.True(player.HasState("drs_cls"), $"{door} has drs_cls");
        }

        foreach (var name in new[] { cabCam, saloonCam })
        {
            var cam = n.Find(name);
            Assert.NotNull(cam);
            Assert.NotNull(cam!.Object.GetComponent<Camera>());
            Assert.NotNull(cam.Object.GetComponent<LookRotator>());
            Assert.False(cam.Object.ActiveSelf, "train cameras wait hidden until a view shows them");
        }
        Assert.Same(n.Find(cabCam)!.Object, refs.CabCamera);
        Assert.NotNull(refs.CabCamera.GetComponent<camera_effects>());
        Assert.Same(n.Find(saloonCam)!.Object, refs.SaloonCamera);

        if (handle is null) Assert.Null(refs.Handle);
        else
        {
            Assert.NotNull(refs.Handle);
            Assert.Equal(handle, refs.Handle!.name);
            Assert.True(refs.Handle.IsChildOf(n));
        }

        // The three read-outs must be separate labels, so that one label wired up twice is caught.
        var readOuts = new[] { refs.CabSpeed, refs.CabSpeedSecond, refs.CabSpeedThird };
        Assert.Equal(3, readOuts.Distinct().Count());
        foreach (var label in readOuts)
        {
            Assert.Equal("00", label.Text);
            Assert.True(label.Node.IsChildOf(n));
        }

        Assert.Equal(8, refs.Passengers.Count);
        Assert.Equal(8, refs.Passengers.Distinct().Count());
        // Bounds gives a box along the world axes, so for a car standing at an angle it is wider
        // than the car itself. Only x and z are compared; the passengers' height is not checked.
        var body = Bounds(n.Find("body")!.Object.GetComponent<MeshView>()!);
        foreach (var p in refs.Passengers)
        {
            Assert.NotNull(p.GetComponent<MeshView>());
            Assert.True(p.Node.IsChildOf(n), "passengers ride in the head car");
            var at = p.Node.position;
            Assert.InRange(at.x, body.min.x, body.max.x);
            Assert.InRange(at.z, body.min.z, body.max.z);
        }

        // 81-760 is the one model with destination labels, two of them and both with text; the
        // others must give an empty list, not null.
        if (id == "81-760")
        {
            Assert.Equal(2, refs.DestinationLabels.Count);
            Assert.All(refs.DestinationLabels, l => Assert.False(string.IsNullOrEmpty(l.Text)));
        }
        else Assert.Empty(refs.DestinationLabels);
    }

    [Fact]
    public void The_depot_holds_the_twelve_cars_in_the_depot_controllers_order()
    {
        var depo = f.Runtime.Find("depo");
        Assert.NotNull(depo);
        Assert.Same(depo, f.Depot.Depot);
        string[] heads = { "r143", "81-717", "762", "722", "710", "718" };
        // Children come in pairs, head car then trailing car: i = 2 expects 762 at child 4 and
        // 762_trailer at child 5.
        for (int i = 0; i < 6; i++)
        {
            Assert.Equal(heads[i], depo!.Node.GetChild(2 * i).name);
            Assert.Equal(heads[i] + "_trailer", depo.Node.GetChild(2 * i + 1).name);
        }
        Assert.NotNull(depo!.GetComponent<LookRotator>());
        Assert.False(depo.GetComponent<LookRotator>()!.Enabled);
    }

    [Fact]
    public void Doors_slide_open_and_shut_on_both_cars()
    {
        // Only the head car's left-door player is started, yet leaves of both cars are measured,
        // so the test also proves that the trailing car's doors follow it.
        var m = f.Depot.Trains.M717;
        var player = m.LeftDoors.GetComponent<AnimationPlayer>()!;
        var leaves = AllLeaves(m.HeadCar, "door03").Concat(AllLeaves(m.TrailingCar, "doors_left")).ToList();
        Assert.Equal(16, leaves.Count);
        // Positions are copied out before anything moves. The leaves list keeps its order, so
        // index i means the same leaf in the closed and open lists.
        var closed = leaves.Select(l => l.position).ToList();

        player.Play("drs_opn");
        // 75 ticks of 1/30 s make 2.5 s, which has to be long enough for the door clip to finish
        // before positions are read.
        for (int i = 0; i < 75; i++) f.Runtime.Tick(1 / 30f);
        var open = leaves.Select(l => l.position).ToList();
        for (int i = 0; i < leaves.Count; i++)
        {
            float moved = (open[i] - closed[i]).magnitude;
            Assert.InRange(moved, 0.5f, 0.75f);
            Assert.True(MathF.Abs(open[i].y - closed[i].y) < 1e-3f, "a leaf slides, it does not rise");
        }

        // Closing must bring each leaf back to its starting point, which also leaves the shared
        // depot as the other tests expect it.
        player.Play("drs_cls");
        for (int i = 0; i < 75; i++) f.Runtime.Tick(1 / 30f);
        for (int i = 0; i < leaves.Count; i++) Assert.True((leaves[i].position - closed[i]).magnitude < 1e-3f);
    }

    /// <summary>
    /// Taken from the catalogue, so a model added there is put through the hand-over test without
    /// an edit here.
    /// </summary>
    public static TheoryData<string> Models => new(TrainCatalogue.Ids);

    [Theory]
    [MemberData(nameof(Models))]
    public void After_the_hand_over_both_cars_stand_on_the_rails_facing_forward_and_coupled(string id)
    {
        using var run = DepotWalk.ToTheRun(id);
        var m = ModelParts.Of(run, TrainCatalogue.Require(id));
        Assert.NotNull(m.TrailingCar);
        var trailing = m.TrailingCar!;
        const float railY = LineLayout.RailY, trackZ = LineLayout.DepotTrackZ;
        var marker = run.Require(GeneralScene.FrontMarker);

        foreach (var car in new[] { m.HeadCar, trailing })
        {
            // The lowest wheel vertex stands for the contact with the rail, and may be 0.05 above
            // or below it.
            float lowest = WorldVertices(car.Node.Find("wheels")!.Object.GetComponent<MeshView>()!).Min(p => p.y);
            Assert.True(MathF.Abs(lowest - railY) <= 0.05f, $"{car.Name}: wheels at {lowest}, rails at {railY}");
            var body = Shell(car);
            Assert.InRange(body.min.y, railY + 0.4f, railY + 1.2f);
            Assert.InRange(body.max.y, railY + 3.4f, railY + 4.1f);
            Assert.InRange(body.Center.z, trackZ - 0.05f, trackZ + 0.05f);
        }

        var headBody = Shell(m.HeadCar);
        var trailBody = Shell(trailing);
        // The head car's cab end is ahead: its lamps' glow and its headlight point along +x, its cab camera looks ahead and upright.
        var glow = Bounds(m.HeadCar.Node.Find("Plane (5)")!.Object.GetComponent<MeshView>()!);
        // The train faces +x, so the largest x of the shell is its front end; the glow's centre
        // may lie at most 0.8 behind it.
        Assert.True(glow.Center.x > headBody.max.x - 0.8f, "the headlamps are on the nose");
        // For unit vectors the dot product is the cosine of the angle between them: 0.98 allows
        // about 11 degrees off, and the 0.95 used for the camera about 18.
        Assert.True(Vec3.Dot(m.HeadLight.Node.forward, Vec3.right) > 0.98f);
        Assert.True(Vec3.Dot(m.CabCamera.Node.forward, Vec3.right) > 0.95f);
        Assert.True(Vec3.Dot(m.CabCamera.Node.up, Vec3.up) > 0.95f);
        // The trailing car runs cab last: its cab is at the far end.
        var trailCab = Bounds(trailing.Node.Find("cab")!.Object.GetComponent<MeshView>()!);
        Assert.True(trailCab.Center.x < trailBody.min.x + 2.5f, "the trailing car's cab is at the back of the train");
        // Left is +z on both cars.
        Assert.All(AllLeaves(m.HeadCar, m.LeftDoors.Name), l => Assert.True(l.position.z > trackZ + 1f));
        Assert.All(AllLeaves(trailing, "doors_left"), l => Assert.True(l.position.z > trackZ + 1f));
        Assert.All(AllLeaves(trailing, "doors_right"), l => Assert.True(l.position.z < trackZ - 1f));
        // Coupled, with the trailing car behind.
        float gap = headBody.min.x - trailBody.max.x;
        // Measured from the head car's rear end to the trailing car's front end. With ends at x =
        // 10 and x = 9.4 the gap is 0.6; a negative value would mean the cars overlap.
        Assert.InRange(gap, 0.3f, 1.2f);
        // The front marker sits just behind the nose.
        float nose = headBody.max.x;
        Assert.InRange(marker.Node.position.x, nose - 1f, nose);
    }

    // Handle values at "X3" and "T3": 81-717 rotation Euler(0, 0, c); 81-720 position x, y; 81-707 rotation Euler(−180, b, −14.691); 81-717.6 position x.
    [Theory]
    [InlineData("81-717")]
    [InlineData("81-720")]
    [InlineData("81-707")]
    [InlineData("81-717.6")]
    public void The_handle_moves_visibly_between_its_end_positions_in_the_cab_view(string id)
    {
        var m = f.Depot.Trains.ById(id)!;
        var handle = m.Handle!;
        var view = handle.Object.GetComponent<MeshView>()!;
        // The handle belongs to the shared depot, so its pose is saved here and restored in the
        // finally block even when an assertion fails.
        var keepPos = handle.localPosition;
        var keepRot = handle.localRotation;
        try
        {
            // Takes the mesh vertex farthest from the handle's pivot as the grip. Sliding or
            // turning the handle keeps those distances, so the same vertex is picked in both
            // positions and the two results can be compared.
            Vec3 Grip() => WorldVertices(view).OrderByDescending(p => (p - handle.position).sqrMagnitude).First();
            void Apply(string position)
            {
                bool x3 = position == "X3";
                switch (id)
                {
                    case "81-717": handle.localRotation = Quat.Euler(0, 0, x3 ? 39.2f : 0f); break; // "T3" keeps "N"'s angle
                    case "81-720": handle.localPosition = new Vec3(x3 ? -9.605f : -9.463f, x3 ? -0.035f : -0.085f, handle.localPosition.z); break;
                    case "81-707": handle.localRotation = Quat.Euler(-180, x3 ? 6.5f : 59.4f, -14.691f); break;
                    // Serves 81-717.6. An id added to the test data without a case of its own
                    // would also land here and be moved along x.
                    default: handle.localPosition = new Vec3(x3 ? -9.7f : -9.554f, handle.localPosition.y, handle.localPosition.z); break;
                }
            }
            Apply("X3");
            Vec3 a = Grip();
            Apply("T3");
            Vec3 b = Grip();
            // For 81-720 the slide is 0.142 in x and 0.05 in y, about 0.15 in all if the car is
            // unscaled. A turning handle depends on its length: 39.2 degrees on 81-717 moves a
            // point by 0.67 times its distance from the axis, so the grip must be at least 0.15
            // out.
            Assert.True((a - b).magnitude > 0.1f, $"the grip moves {(a - b).magnitude:0.000}");

            var cam = m.CabCamera.Node;
            var camera = m.CabCamera.GetComponent<Camera>()!;
            // The field of view is taken as vertical and in degrees, and the half width follows
            // from a 16:9 picture. A field of 60 gives 30 degrees up and down and about 45.7
            // sideways.
            float halfV = camera.fieldOfView / 2 * Mathf.Deg2Rad, halfH = MathF.Atan(MathF.Tan(halfV) * 16f / 9f);
            foreach (var p in new[] { a, b })
            {
                // Undoing the camera's rotation puts the point in camera terms: x sideways, y up,
                // z ahead. The angles below are then measured from the middle of the view, with 5%
                // kept free at each edge.
                Vec3 local = cam.rotation.inverse * (p - cam.position);
                Assert.True(local.z > 0.3f, "ahead of the driver");
                Assert.True(MathF.Abs(MathF.Atan2(local.x, local.z)) < halfH * 0.95f, "inside the view sideways");
                Assert.True(MathF.Abs(MathF.Atan2(local.y, local.z)) < halfV * 0.95f, "inside the view up and down");
            }
        }
        finally
        {
            handle.localPosition = keepPos;
            handle.localRotation = keepRot;
        }
    }

    // The camera set-up slider: axis of the cab camera's local position and its two limits.
    [Theory]
    [InlineData("81-717", 'z', 0.7f, -0.7f)]
    [InlineData("R143", 'x', 0.15f, -1f)]
    [InlineData("81-760", 'z', 0.4f, -0.7f)]
    [InlineData("81-720", 'z', 0.7f, -0.4f)]
    [InlineData("81-707", 'z', 0.11f, -1.4f)]
    [InlineData("81-717.6", 'z', 0.4f, -0.7f)]
    public void The_cab_camera_stays_in_the_cab_over_its_set_up_range(string id, char axis, float toRight, float toLeft)
    {
        var m = f.Depot.Trains.ById(id)!;
        var cam = m.CabCamera.Node;
        var cab = Bounds(m.HeadCar.Node.Find("cab")!.Object.GetComponent<MeshView>()!);
        var car = m.HeadCar.Node;
        foreach (float offset in new[] { toRight, toLeft })
        {
            // The offset is added to a copy, so the shared camera stays put. The car's own
            // transform then takes the result to world space, which relies on the camera being a
            // direct child of the head car.
            Vec3 local = cam.localPosition + (axis == 'x' ? new Vec3(offset, 0, 0) : new Vec3(0, 0, offset));
            Vec3 world = car.TransformPoint(local);
            // In the car's own terms: along it and across it, wherever the depot has it standing.
            Vec3 along = car.TransformDirection(Quat.Euler(0, -m.Placement.CarYaw, 0) * Vec3.right);
            // Perpendicular to the car's length and level. Its sign does not matter, because only
            // absolute distances across the cab are compared.
            Vec3 across = Vec3.Cross(along, Vec3.up).normalized;
            Vec3 centre = cab.Center;
            float a = Vec3.Dot(world - centre, along), c = Vec3.Dot(world - centre, across);
            // Projects the cab box's diagonal on each direction and halves it. With along = (1, 0,
            // 0) and a diagonal of (2, 2.5, 2.6), the halves are 1 along and 1.3 across.
            float halfAlong = MathF.Abs(Vec3.Dot(cab.max - cab.min, along)) / 2, halfAcross = MathF.Abs(Vec3.Dot(cab.max - cab.min, across)) / 2;
            Assert.True(MathF.Abs(c) < halfAcross - 0.15f, $"{id}: {offset:+0.00;-0.00} puts the eye {MathF.Abs(c):0.00} from the middle of a cab {halfAcross:0.00} wide each way");
            Assert.True(MathF.Abs(a) < halfAlong - 0.2f, $"{id}: {offset:+0.00;-0.00} puts the eye outside the cab along the car");
            // Eye height is counted from the lowest point of the cab mesh, not from the rails.
            Assert.InRange(world.y - cab.min.y, 1.1f, 1.5f);
        }
        // Slid across, not along: the axis is the car's sideways one.
        Vec3 step = car.TransformDirection(axis == 'x' ? Vec3.right : Vec3.forward);
        Assert.True(MathF.Abs(Vec3.Dot(step, Vec3.up)) < 1e-3f);
        // Below 0.2 the slide direction is at least about 78 degrees away from the line of sight.
        Assert.True(MathF.Abs(Vec3.Dot(step, cam.forward)) < 0.2f, "the slider moves the driver sideways");
    }

    [Fact]
    public void Every_carousel_viewpoint_frames_its_own_model()
    {
        var views = new (string id, Vec3 at, float yaw)[]
        {
            ("81-717", new(6.69f, -1.18f, 9.18f), -53.014f), ("81-760", new(1.79f, -1.18f, 2.68f), -53.014f),
            ("R143", new(3.68f, -1.18f, -3.49f), -121.34f), ("81-720", new(10.68f, -1.18f, -10.03f), -121.34f),
            ("81-707", new(9.22f, -1.18f, -4.08f), 118.79f), ("81-717.6", new(8.5f, -1.18f, 4.3f), 61.33f),
        };
        foreach (var (id, at, yaw) in views)
        {
            // Only yaw is applied, so each view is level and a nose above or below eye height adds
            // to the angle.
            var look = Quat.Euler(0, yaw, 0);
            // Angle of each model's nose from the middle of this view; its own must be the closest and in view.
            float AngleTo(TrainModelRefs m)
            {
                var nose = Bounds(m.HeadCar.Node.Find("Plane (5)")!.Object.GetComponent<MeshView>()!).Center;
                Vec3 local = look.inverse * (nose - at);
                // A nose behind the viewpoint counts as 180 degrees, so it can never win as the
                // closest. Otherwise this is the angle off the axis: a local point (1, 0, 5) gives
                // about 11 degrees.
                return local.z <= 0 ? 180f : MathF.Atan2(MathF.Sqrt(local.x * local.x + local.y * local.y), local.z) * Mathf.Rad2Deg;
            }
            var own = f.Depot.Trains.ById(id)!;
            float ownAngle = AngleTo(own);
            Assert.True(ownAngle < 30f, $"{id}: its nose is {ownAngle:0}° off the middle of its view");
            foreach (var other in f.Depot.Trains.All.Where(o => o != own))
                Assert.True(AngleTo(other) > ownAngle, $"{id}'s view centres on {other.ModelId} instead");
            var nose = Bounds(own.HeadCar.Node.Find("Plane (5)")!.Object.GetComponent<MeshView>()!).Center;
            Assert.InRange((nose - at).magnitude, 3f, 15f);
        }
    }

    [Fact]
    public void Each_model_stays_within_its_triangle_budget()
    {
        foreach (var m in f.Depot.Trains.All)
        {
            var views = new List<MeshView>();
            m.HeadCar.GetComponentsInChildren(views);
            m.TrailingCar.GetComponentsInChildren(views);
            // Three indices make a triangle, so submeshes of 300 and 150 indices count as 150. A
            // mesh shown by several views counts once for each, and views without a mesh are
            // skipped.
            long triangles = views.Where(v => v.mesh is not null).Sum(v => (long)v.mesh!.subMeshes.Sum(s => s.Length) / 3);
            Assert.InRange(triangles, 5_000, 60_000);
        }
    }

    /// <summary>The bounds of a car's outside: its body and its cab end.</summary>
    private static (Vec3 min, Vec3 max, Vec3 Center) Shell(SceneObject car)
    {
        // Both children must exist and carry a mesh; the result is the smallest world-axis box
        // that holds the two.
        var a = Bounds(car.Node.Find("body")!.Object.GetComponent<MeshView>()!);
        var b = Bounds(car.Node.Find("nose")!.Object.GetComponent<MeshView>()!);
        Vec3 lo = Vec3.Min(a.min, b.min), hi = Vec3.Max(a.max, b.max);
        return (lo, hi, (lo + hi) * 0.5f);
    }

    /// <summary>
    /// Yields the group's direct children only. It runs lazily, so a missing group fails when the
    /// result is enumerated, not at the call.
    /// </summary>
    private static IEnumerable<Node> AllLeaves(SceneObject car, string group)
    {
        var g = car.Node.Find(group)!;
        for (int i = 0; i < g.childCount; i++) yield return g.GetChild(i);
    }

    /// <summary>
    /// Reads the node's transform while enumerating, so each new pass sees the pose of that moment;
    /// callers that compare poses must keep the values they got.
    /// </summary>
    private static IEnumerable<Vec3> WorldVertices(MeshView view)
    {
        foreach (var p in view.mesh!.positions) yield return view.Node.TransformPoint(p);
    }

    private static (Vec3 min, Vec3 max, Vec3 Center) Bounds(MeshView view)
    {
        // Starts inside out, so the first vertex replaces both corners. Points (1, 0, 2) and (3,
        // -1, 2) give min (1, -1, 2), max (3, 0, 2) and centre (2, -0.5, 2). A mesh with no
        // vertices would leave min above max.
        Vec3 lo = new(float.MaxValue, float.MaxValue, float.MaxValue), hi = -lo;
        foreach (var p in WorldVertices(view)) { lo = Vec3.Min(lo, p); hi = Vec3.Max(hi, p); }
        return (lo, hi, (lo + hi) * 0.5f);
    }
}
