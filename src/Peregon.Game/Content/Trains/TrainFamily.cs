using Peregon.Engine;
using Peregon.Game.Ambience;
using Peregon.Game.Content.Meshes;
using Peregon.Game.Models;

namespace Peregon.Game.Content.Trains;

/// <summary>A lamp on a cab end: across the end (ζ), height and radius.</summary>
public readonly record struct Lamp(float Zeta, float Y, float Radius);

/// <summary>What a family's builder gives the shared two-car assembly.</summary>
public sealed class ModelPlan
{
    /// <summary>The model's facts: its id, its object and part names, its placement on the line.</summary>
    public required TrainModel Model;
    public required CarDesign Design;
    public required CarLook Look;
    public required Lamp[] Headlamps;
    public Lamp[] Markers = Array.Empty<Lamp>();
    /// <summary>Front details on a cab end (the head car's front, or the trailing car's far end when the flag is false).</summary>
    public Action<CarAssembly, bool>? FrontDetails;
    /// <summary>Builds the controller on the desk; returns the moving handle's node or null.</summary>
    public Func<CarAssembly, DeskFrame, Node?>? Controller;
    /// <summary>The model's own desk: its console, gauges, lamps and switches.</summary>
    public required DeskLayout Desk;
    /// <summary>The three speed read-outs: places on the console (t from its back edge, z from the driver, height above it).</summary>
    public (float t, float z, float lift)[] ReadOuts = { (0.45f, 0f, 0.05f), (0.38f, 0.58f, 0.04f), (0.38f, -0.58f, 0.04f) };
    public Color ReadOutColor = new(0.3f, 1f, 0.4f);
    /// <summary>Text height of the main read-out and of the two others.</summary>
    public float MainReadOutSize = 0.07f, ReadOutSize = 0.028f;
    /// <summary>Where the destination labels go (the 81-760 only): a pose on the car and the text.</summary>
    public Func<CarAssembly, (Pose front, Pose side)>? Destinations;
    public string DestinationText = "";
    public bool HeadlightOn = true, CabLightOn = true;
}

/// <summary>
/// Builds a model's two cars from its <see cref="ModelPlan"/>: the head car is the model object and
/// carries the cab, cameras, lights, doors, handle and read-outs; the trailing car is the same car
/// turned, its cab at the far end showing red tail lamps. Both are laid out so that, once the
/// hand-over gives them their table poses on the line, they stand on the rails facing +x, coupled.
/// </summary>
public static class TrainFamily
{
    /// <summary>How far the nose stands ahead of the front marker.</summary>
    public const float NoseAheadOfMarker = 0.55f;
    public const float CouplerGap = 0.7f;

    /// <summary>The body length that couples two cars of this placement with the usual gap.</summary>
    public static float CarLength(HandOver p) => -(p.TrailingSlotX + p.TrailingLocalPosition.x) - CouplerGap;

    public static TrainModelRefs Build(ModelPlan plan, Node parent)
    {
        var d = plan.Design;
        var m = plan.Model;
        var p = m.Placement;
        float railY = -(0.21f + p.SlotHeight);
        float middleX = p.FrontMarkerX + NoseAheadOfMarker - d.Length / 2;

        var head = new SceneObject(m.ObjectName, parent);
        var trailer = new SceneObject(m.ObjectName + "_trailer", parent);
        var headFrame = new CarFrame(head, p.HeadRotation, railY, middleX, turned: false);
        var trailFrame = new CarFrame(trailer, p.TrailingRotation, railY, middleX, turned: true);

        // ---- the head car
        var a = new CarAssembly(d, plan.Look, headFrame);
        a.BuildShell();
        Lamps(a, plan, lit: false);
        plan.FrontDetails?.Invoke(a, true);
        a.BuildSaloon();
        var desk = a.BuildCab();
        var console = CabKit.Desk(a, desk, plan.Desk);
        var handle = plan.Controller?.Invoke(a, desk);
        a.BuildRunningGear(cabCoupler: true);
        var left = headFrame.Add(m.LeftDoors, Pose.Identity);
        var right = headFrame.Add(m.RightDoors, Pose.Identity);
        a.BuildDoors(left, right);

        // Displays behind the three speed read-outs, each turned to face the driver's eye.
        Vec3 eye = a.Eye;
        var readOutPoses = new Pose[3];
        for (int i = 0; i < 3; i++)
        {
            var (rt, rz, lift) = plan.ReadOuts[Math.Min(i, plan.ReadOuts.Length - 1)];
            Vec3 at = console.At(rt, d.DriverZ + rz) + console.Normal * lift;
            Quat face = Look(at - eye);
            a.Cab.Slot(CabSlot.Screen);
            Vec3 rgt = face * Vec3.right, up = face * Vec3.up, back = face * Vec3.forward;
            float size = i == 0 ? plan.MainReadOutSize : plan.ReadOutSize;
            float w = size * 1.5f, h = size * 0.75f;
            Vec3 c = at + back * 0.004f;
            Shapes.Quad(a.Cab, c - rgt * w - up * h, c - rgt * w + up * h, c + rgt * w + up * h, c + rgt * w - up * h, -back, Color.white, 0);
            a.Cab.Slot(CabSlot.Panel);
            Vec3 cb = at + back * 0.03f;
            Shapes.Box(a.Cab, cb, rgt * (w + 0.015f), up * (h + 0.015f), back * 0.022f, Color.white, 0.15f);
            readOutPoses[i] = new Pose(at, face);
        }
        (Pose front, Pose side)? destinationPoses = plan.Destinations?.Invoke(a);
        a.Finish(withCab: true);

        // ---- the trailing car
        var t = new CarAssembly(d, plan.Look, trailFrame);
        t.BuildShell();
        Lamps(t, plan, lit: true);
        plan.FrontDetails?.Invoke(t, false);
        t.BuildSaloon();
        var tdesk = t.BuildCab();
        CabKit.Desk(t, tdesk, plan.Desk);
        t.BuildRunningGear(cabCoupler: true);
        var tl = trailFrame.Add("doors_left", Pose.Identity);
        var tr = trailFrame.Add("doors_right", Pose.Identity);
        t.BuildDoors(tl, tr);
        t.Finish(withCab: true);

        // ---- doors: each side's player on the head car slides the leaves of both cars on that side
        DoorAnimations(left, a.Leaves.Concat(t.Leaves).Where(l => l.WorldLeft));
        DoorAnimations(right, a.Leaves.Concat(t.Leaves).Where(l => !l.WorldLeft));

        // ---- lights
        var cabLightObj = headFrame.Add("cab_light", new Pose(a.CabLampAt));
        var cabLight = cabLightObj.AddComponent<LightSource>();
        cabLight.kind = LightKind.Point;
        cabLight.color = new Color(1f, 0.93f, 0.8f);
        cabLight.intensity = 0.9f;
        // Short: the renderer gives a point light to every mesh its range reaches, lighting it as if
        // from the light towards the mesh's middle, so only the cab's own meshes should be in reach.
        cabLight.range = 0.5f;
        var lens = new SceneObject("glow", cabLightObj);
        var lb = new MeshBuilder();
        Shapes.Disc(lb, Vec3.zero, -Vec3.up, 0.13f, 14, Color.white, 0);
        var lensView = lens.AddComponent<MeshView>();
        lensView.mesh = lb.Build($"{m.ObjectName}/cab_lamp_lens");
        lensView.materials = plan.Look.LensGlow;
        cabLightObj.AddComponent<LampLens>().Bind(cabLight, lens);
        cabLight.Enabled = plan.CabLightOn;

        float lampY = plan.Headlamps.Length > 0 ? plan.Headlamps.Average(l => l.Y) : d.FloorY;
        Vec3 noseAt = a.Loft.Point(BodySide.Front, 0, lampY);
        var headLightObj = headFrame.Add("head_light", new Pose(noseAt + new Vec3(0.15f, 0, 0), Look(new Vec3(1, -0.04f, 0))));
        var headLight = headLightObj.AddComponent<LightSource>();
        headLight.kind = LightKind.Spot;
        headLight.color = new Color(1f, 0.95f, 0.84f);
        headLight.intensity = 1.8f;
        headLight.range = 60f;
        headLight.spotAngle = 48f;
        var glow = headFrame.Add("Plane (5)", Pose.Identity);
        var glowView = glow.AddComponent<MeshView>();
        glowView.mesh = GlowMesh(a, plan.Headlamps, m.ObjectName);
        glowView.materials = plan.Look.Glow;
        glowView.transparent = true;
        glowView.castShadows = false;
        AddLightPool(glow, a, plan.Headlamps, plan.Look.Glow, m.ObjectName);
        headLight.Enabled = plan.HeadlightOn;
        glow.SetActive(plan.HeadlightOn);

        // ---- cameras
        float pitch = d.CameraPitch * Mathf.Deg2Rad;
        var cabCam = Camera(headFrame, m.CabCamera, new Pose(eye, Look(new Vec3(MathF.Cos(pitch), -MathF.Sin(pitch), 0))), d.CabFieldOfView, 0.03f);
        // The train's motion feeds the bob of the cab camera it finds by name.
        cabCam.AddComponent<camera_effects>();
        Vec3 saloonEye = new(d.PartitionX - 0.5f, d.FloorY + 1.62f, 0.3f);
        var saloonCam = Camera(headFrame, m.SaloonCamera, new Pose(saloonEye, Look(new Vec3(-1, -0.09f, -0.06f))), 64f, 0.05f);

        // ---- read-outs
        var labels = new WorldLabel[3];
        for (int i = 0; i < 3; i++)
        {
            var o = headFrame.Add(i == 0 ? "speed_readout" : i == 1 ? "speed_readout_second" : "speed_readout_third", readOutPoses[i]);
            var label = o.AddComponent<WorldLabel>();
            label.Text = "00";
            label.fontSize = i == 0 ? plan.MainReadOutSize : plan.ReadOutSize;
            label.bold = true;
            label.color = plan.ReadOutColor;
            labels[i] = label;
        }

        // ---- destination labels
        var destinations = new List<WorldLabel>();
        if (destinationPoses is { } dp)
            foreach (var (name, pose) in new[] { ("destination_front", dp.front), ("destination_side", dp.side) })
            {
                var o = headFrame.Add(name, pose);
                var label = o.AddComponent<WorldLabel>();
                label.Text = plan.DestinationText;
                label.fontSize = 0.13f;
                label.bold = true;
                label.color = new Color(1f, 0.62f, 0.12f);
                destinations.Add(label);
            }

        // ---- passengers
        var people = TrainPassengers.Seat(a, headFrame, m.ObjectName);

        return new TrainModelRefs(m, head, trailer, cabCam, saloonCam, handle, left, right, cabLight, headLight, glow,
            labels[0], labels[1], labels[2], people, destinations, a.Gauges.Concat(t.Gauges).ToArray());
    }

    /// <summary>A rotation whose +z (the way a camera looks, and the back of a label) points along <paramref name="forward"/>.</summary>
    public static Quat Look(Vec3 forward) => Quat.LookRotation(forward, Vec3.up);

    private static SceneObject Camera(CarFrame frame, string name, Pose pose, float fov, float near)
    {
        var o = frame.Add(name, pose);
        var cam = o.AddComponent<Camera>();
        cam.fieldOfView = fov;
        cam.nearClip = near;
        cam.farClip = 900f;
        // Above the depot and station cameras, so a train view shows when it is on.
        cam.depth = 2;
        var look = o.AddComponent<LookRotator>();
        look.rotationRange = new Vec2(60, 150);
        look.Enabled = false;
        o.SetActive(false);
        return o;
    }

    private static void DoorAnimations(SceneObject group, IEnumerable<DoorLeaf> leaves)
    {
        var player = group.AddComponent<AnimationPlayer>();
        var open = player.AddState("drs_opn");
        var close = player.AddState("drs_cls");
        foreach (var leaf in leaves)
        {
            open.Track(leaf.Leaf).Position(0f, leaf.Closed).Position(0.3f, leaf.Closed).Position(2.1f, leaf.Open);
            close.Track(leaf.Leaf).Position(0f, leaf.Open).Position(0.2f, leaf.Open).Position(2.0f, leaf.Closed);
        }
    }

    /// <summary>Lamp housings and lenses on a cab end; the trailing car's red markers are lit.</summary>
    private static void Lamps(CarAssembly a, ModelPlan plan, bool lit)
    {
        foreach (var l in plan.Headlamps) FrontKit.Lamp(a, l, OuterSlot.Lens);
        foreach (var l in plan.Markers) FrontKit.Lamp(a, l, lit ? OuterSlot.TailLit : OuterSlot.Marker);
    }

    /// <summary>"Plane (5)": bright lenses and a soft flare round each headlamp.</summary>
    private static Mesh GlowMesh(CarAssembly a, Lamp[] lamps, string name)
    {
        var b = new MeshBuilder();
        foreach (var l in lamps)
        {
            var (c, n) = FrontKit.LampFace(a, l);
            b.Slot(0);
            Shapes.Disc(b, c + n * 0.012f, n, l.Radius * 0.8f, 16, Color.white, 0);
            b.Slot(1);
            var (u, v) = Shapes.Basis(n);
            float s = l.Radius * 5f;
            Vec3 f = c + n * 0.03f;
            b.Tint(Color.white);
            int i0 = b.Vertex(f - u * s - v * s, n, new Vec2(0, 1)), i1 = b.Vertex(f - u * s + v * s, n, new Vec2(0, 0));
            int i2 = b.Vertex(f + u * s + v * s, n, new Vec2(1, 0)), i3 = b.Vertex(f + u * s - v * s, n, new Vec2(1, 1));
            if (Vec3.Dot(Vec3.Cross(v, u), n) >= 0) { b.Triangle(i0, i1, i2); b.Triangle(i0, i2, i3); }
            else { b.Triangle(i0, i2, i1); b.Triangle(i0, i3, i2); }
        }
        return b.Build($"{name}/glow");
    }

    /// <summary>The headlights' pool on the track, a child of the glow so it shows exactly while they are on.</summary>
    private static void AddLightPool(SceneObject glow, CarAssembly a, Lamp[] lamps, Material?[] glowMaterials, string name)
    {
        if (lamps.Length == 0) return;
        var b = new MeshBuilder();
        LightPool(b, lamps.Max(l => FrontKit.LampFace(a, l).at.x));
        var pool = new SceneObject("light_pool", glow);
        var view = pool.AddComponent<MeshView>();
        view.mesh = b.Build($"{name}/light_pool");
        view.materials = glowMaterials;
        view.transparent = true;
        view.castShadows = false;
    }

    /// <summary>
    /// The pool the headlights throw on the track ahead: the renderer lights whole meshes with one
    /// light each, so the beam on the sleepers and the tunnel's lower walls is drawn as a soft, fading
    /// sheet (slot 1, the flare material) from the nose to about 30 units on.
    /// </summary>
    private static void LightPool(MeshBuilder b, float noseX)
    {
        b.Slot(1);
        const int steps = 12;
        const float from = 0.6f, to = 32f, y = 0.05f;
        int prevL = -1, prevR = -1;
        for (int i = 0; i <= steps; i++)
        {
            float t = i / (float)steps;
            float x = noseX + from + (to - from) * t;
            float half = 1.1f + 1.6f * t;
            // Brightest a few units ahead, fading out towards the far end.
            float alpha = 0.65f * MathF.Min(1f, t * 6f) * (1f - t) * (1f - t);
            // Blending is premultiplied: the colour carries its own alpha.
            b.Tint(new Color(alpha, 0.93f * alpha, 0.78f * alpha, alpha));
            int l = b.Vertex(new Vec3(x, y, half), Vec3.up, new Vec2(0.5f, 0.5f));
            int r = b.Vertex(new Vec3(x, y, -half), Vec3.up, new Vec2(0.5f, 0.5f));
            if (prevL >= 0)
            {
                // Seen from above: clockwise with x ahead and z to the left.
                b.Triangle(prevL, l, r);
                b.Triangle(prevL, r, prevR);
            }
            prevL = l;
            prevR = r;
        }
    }
}

/// <summary>Shows the cab lamp's lit lens only while its light is on.</summary>
public sealed class LampLens : Component
{
    private LightSource? lamp;
    private SceneObject? lens;

    public void Bind(LightSource light, SceneObject lensObject)
    {
        lamp = light;
        lens = lensObject;
    }

    public override void LateUpdate()
    {
        if (lamp is null || lens is null) return;
        if (lens.ActiveSelf != lamp.Enabled) lens.SetActive(lamp.Enabled);
    }
}

/// <summary>Helpers for details on a cab end, placed on the lofted surface.</summary>
public static class FrontKit
{
    /// <summary>The surface point and outward normal for a lamp.</summary>
    public static (Vec3 at, Vec3 normal) LampFace(CarAssembly a, Lamp l)
    {
        Vec3 p = a.Loft.Point(BodySide.Front, l.Zeta, l.Y);
        Vec3 n = a.Loft.Normal(BodySide.Front, l.Zeta, l.Y);
        // Lamps look straight ahead even on a curved face.
        n = (n + new Vec3(1, 0, 0) * 1.5f).normalized;
        return (p + n * 0.025f, n);
    }

    /// <summary>A round lamp: a chrome rim and a lens.</summary>
    public static void Lamp(CarAssembly a, Lamp l, int lensSlot)
    {
        var (c, n) = LampFace(a, l);
        var b = a.Nose;
        b.Slot(OuterSlot.Chrome);
        Shapes.Cylinder(b, c - n * 0.05f, c + n * 0.005f, l.Radius * 1.18f, 16, Color.white, false, false, 0.15f);
        Shapes.Ring(b, c + n * 0.005f, n, l.Radius * 0.98f, l.Radius * 1.18f, 16, Color.white, 0.1f);
        b.Slot(lensSlot);
        Shapes.Disc(b, c + n * 0.002f, n, l.Radius, 16, Color.white, 0.05f);
    }

    /// <summary>A panel lying on the cab end between ζ0..ζ1 and y0..y1, raised by <paramref name="lift"/>.</summary>
    public static void Panel(CarAssembly a, int slot, float z0, float z1, float y0, float y1, float lift = 0.01f, int steps = 6)
    {
        var b = a.Nose;
        b.Slot(slot);
        for (int i = 0; i < steps; i++)
        {
            float za = z0 + (z1 - z0) * i / steps, zb = z0 + (z1 - z0) * (i + 1) / steps;
            Vec3 P(float z, float y) => a.Loft.Point(BodySide.Front, z, y) + a.Loft.Normal(BodySide.Front, z, y) * lift;
            Shapes.Quad(b, P(za, y0), P(za, y1), P(zb, y1), P(zb, y0), a.Loft.Normal(BodySide.Front, (za + zb) / 2, (y0 + y1) / 2), Color.white, 0.15f);
        }
    }

    /// <summary>A windscreen wiper resting along the bottom of a windscreen.</summary>
    public static void Wiper(CarAssembly a, float zPivot, float zTip, float yPivot, float yTip)
    {
        var b = a.Nose;
        b.Slot(OuterSlot.Rubber);
        Vec3 p0 = a.Loft.Point(BodySide.Front, zPivot, yPivot) + a.Loft.Normal(BodySide.Front, zPivot, yPivot) * 0.03f;
        Vec3 p1 = a.Loft.Point(BodySide.Front, zTip, yTip) + a.Loft.Normal(BodySide.Front, zTip, yTip) * 0.03f;
        Shapes.Cylinder(b, p0, p1, 0.012f, 5, Color.white, true, true, 0.1f);
    }

    /// <summary>A grab rail on the cab end.</summary>
    public static void Handrail(CarAssembly a, float zeta, float y0, float y1)
    {
        var b = a.Nose;
        b.Slot(OuterSlot.Chrome);
        Vec3 n0 = a.Loft.Normal(BodySide.Front, zeta, y0), n1 = a.Loft.Normal(BodySide.Front, zeta, y1);
        Vec3 p0 = a.Loft.Point(BodySide.Front, zeta, y0), p1 = a.Loft.Point(BodySide.Front, zeta, y1);
        Shapes.Tube(b, new[] { p0, p0 + n0 * 0.07f, p1 + n1 * 0.07f, p1 }, 0.014f, 6, Color.white, 0.03f);
    }
}
