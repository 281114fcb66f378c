using Peregon.Engine;
using Peregon.Game.Content.Meshes;

namespace Peregon.Game.Content.Trains;

/// <summary>Instruments, switches and controller housings for the cab desks.</summary>
public static class CabKit
{
    public enum DeskStyle { Classic, Modern }

    /// <summary>
    /// Lays out the model's desk: the instrument console in front of the driver (its top kept under
    /// the driver's line of sight to the bottom of the windscreen), the two gauges on it, the lamps,
    /// switches and label plates, and the panels at the desk's ends. Returns the console's top, on
    /// which the speed read-outs stand.
    /// </summary>
    public static DeskFrame Desk(CarAssembly a, DeskFrame desk, DeskLayout layout)
    {
        var d = a.Design;
        var b = a.Cab;
        var rng = new Random(layout.Seed);
        Vec3 eye = a.Eye;
        float zd = d.DriverZ, half = layout.ConsoleHalf;
        float z0 = MathF.Max(zd - half, -desk.HalfZ + 0.05f), z1 = MathF.Min(zd + half, desk.HalfZ - 0.05f);

        // The line from the eye to the glass's lower edge: nothing on the desk may rise above it.
        float sillX = desk.FrontX;
        float Sight(float x) => eye.y + (d.WindscreenBottom - eye.y) * (x - eye.x) / (sillX - eye.x);
        float DeskY(float x) => desk.BackY + (desk.FrontY - desk.BackY) * (x - desk.BackX) / (desk.FrontX - desk.BackX);
        float xb = desk.BackX + 0.06f, xf = desk.FrontX - layout.ConsoleFront;
        float yb = MathF.Min(DeskY(xb) + layout.ConsoleRise, Sight(xb) - 0.1f);
        float yf = MathF.Min(DeskY(xf) + layout.ConsoleRise * 0.35f, Sight(xf) - 0.06f);
        var console = new DeskFrame(xb, yb, xf, yf, half);

        // The console: its top a control plate, its face towards the driver and its two ends in the desk's paint.
        b.Slot(CabSlot.Plate);
        Vec3 p00 = new(xb, yb, z0), p01 = new(xb, yb, z1), p10 = new(xf, yf, z0), p11 = new(xf, yf, z1);
        TexQuad(b, p00, p10, p11, p01, console.Normal, new Vec2(layout.PlateRepeat, 1), new Vec2(layout.PlateRepeat, 0), new Vec2(0, 0), new Vec2(0, 1));
        b.Slot(CabSlot.Desk);
        float yDesk = DeskY(xb) - 0.02f;
        Shapes.Quad(b, new Vec3(xb, yDesk, z0), new Vec3(xb, yb, z0), new Vec3(xb, yb, z1), new Vec3(xb, yDesk, z1), new Vec3(-1, 0, 0), Color.white, 0.15f, uvScale: 2f);
        foreach (var (z, s) in new[] { (z0, -1f), (z1, 1f) })
            Shapes.Quad(b, new Vec3(xb, yDesk, z), new Vec3(xb, yb, z), new Vec3(xf, yf, z), new Vec3(xf, DeskY(xf) - 0.02f, z), new Vec3(0, 0, s), Color.white, 0.15f, uvScale: 2f);
        // A steel edge round the console's top.
        b.Slot(CabSlot.Metal);
        Shapes.Cylinder(b, new Vec3(xb, yb, z0), new Vec3(xb, yb, z1), 0.012f, 6, Color.white, true, true, 0.1f);

        {
            // Round gauges lying on the console, turned to the driver.
            foreach (var (kind, t, dz, r) in layout.Dials)
            {
                Vec3 c = console.At(t, zd + dz) + console.Normal * 0.03f;
                Vec3 facing = (eye - c).normalized;
                Dial(b, c, facing, r);
                if (kind == GaugeKind.None) continue;
                var face = a.Frame.Add(kind == GaugeKind.Speed ? SpeedGaugeName : PressureGaugeName, new Pose(c + facing * 0.006f, TrainFamily.Look(-facing)));
                var needle = new SceneObject(GaugeName, face);
                Show(needle, Needle(d.Family + "_needle_" + (int)(r * 1000), r), a.Look);
                a.Gauges.Add(kind == GaugeKind.Speed ? needle.AddComponent<SpeedGauge>() : needle.AddComponent<PressureGauge>());
            }
        }
        {
            // Screens standing on the console, turned to the driver; the speed and pressure ones carry a bar.
            foreach (var (kind, t, dz, hw, hh) in layout.Screens)
            {
                Vec3 c = console.At(t, zd + dz) + console.Normal * (hh * 0.6f);
                Vec3 n = (eye - c).normalized;
                Screen(b, c, n, hw, hh, kind == GaugeKind.None ? CabSlot.Display : CabSlot.Screen);
                if (kind == GaugeKind.None) continue;
                var q = TrainFamily.Look(-n);
                float barLength = hw * 1.6f;
                Vec3 start = c + n * 0.003f - q * Vec3.right * (barLength / 2) - q * Vec3.up * (hh * 0.3f);
                var face = a.Frame.Add(kind == GaugeKind.Speed ? SpeedGaugeName : PressureGaugeName, new Pose(start, q));
                var bar = new SceneObject(GaugeName, face);
                Show(bar, Bar(d.Family + "_gauge_bar_" + (int)(hw * 1000), barLength, hh * 0.35f), a.Look);
                var gauge = kind == GaugeKind.Speed ? (CabGauge)bar.AddComponent<SpeedGauge>() : bar.AddComponent<PressureGauge>();
                gauge.needle = false;
                a.Gauges.Add(gauge);
                // A scale under the bar: ten ticks.
                b.Slot(CabSlot.Panel);
                for (int i = 0; i <= 10; i++)
                {
                    Vec3 tick = start + q * Vec3.right * (barLength * i / 10f) - q * Vec3.up * 0.006f;
                    Shapes.Quad(b, tick - q * Vec3.right * 0.002f, tick - q * Vec3.right * 0.002f - q * Vec3.up * 0.012f, tick + q * Vec3.right * 0.002f - q * Vec3.up * 0.012f, tick + q * Vec3.right * 0.002f, n, new Color(0.8f, 0.85f, 0.9f), 0);
                }
            }
        }

        // Signal lamps in a row along the front of the console, lit.
        for (int i = 0; i < layout.Lamps.Length; i++)
        {
            float z = zd + layout.LampsDz + (i - (layout.Lamps.Length - 1) / 2f) * 0.055f;
            Vec3 c = console.At(layout.LampsT, z) + console.Normal * 0.004f;
            Vec3 n = (eye - c).normalized;
            b.Slot(CabSlot.Metal);
            Shapes.Cylinder(b, c - n * 0.004f, c + n * 0.008f, 0.019f, 10, Color.white, false, false, 0.1f);
            b.Slot(layout.Lamps[i]);
            Shapes.Disc(b, c + n * 0.009f, n, 0.015f, 10, Color.white, 0);
        }

        // Switches and buttons: rows on the console's plate and clusters on the desk beside it.
        void Switch(Pose pose, int kind)
        {
            if (kind == 0)
            {
                b.Slot(new[] { CabSlot.Red, CabSlot.Green, CabSlot.Yellow }[rng.Next(3)]);
                Shapes.Cylinder(b, pose.Position, pose.Point(new Vec3(0, 0.012f, 0)), 0.012f, 8, Color.white, false, true, 0);
            }
            else if (kind == 1)
            {
                b.Slot(CabSlot.Button);
                Shapes.Cylinder(b, pose.Position, pose.Point(new Vec3(0, 0.02f, 0)), 0.02f, 8, Color.white, false, true, 0.2f);
            }
            else
            {
                // A toggle: a round boss and a bright lever thrown forward or back.
                b.Slot(CabSlot.Metal);
                Shapes.Cylinder(b, pose.Position, pose.Point(new Vec3(0, 0.01f, 0)), 0.013f, 8, Color.white, false, true, 0.2f);
                Shapes.Cylinder(b, pose.Point(new Vec3(0, 0.008f, 0)), pose.Point(new Vec3(rng.Next(2) == 0 ? 0.018f : -0.018f, 0.045f, 0)), 0.004f, 5, Color.white, false, true, 0);
            }
        }
        foreach (var (t, dz, count) in layout.SwitchRows)
            for (int i = 0; i < count; i++)
                Switch(console.PoseAt(t, zd + dz + (i - (count - 1) / 2f) * 0.05f), layout.Style == DeskStyle.Modern ? 1 - (i % 2) : 2 - (i % 3) % 2);
        int placed = 0;
        for (int guard = 0; placed < layout.DeskSwitches && guard < 400; guard++)
        {
            float z = -desk.HalfZ + 0.1f + (float)rng.NextDouble() * (2 * desk.HalfZ - 0.2f);
            if (z > z0 - 0.06f && z < z1 + 0.06f) continue;
            if (layout.Keep.Any(k => MathF.Abs(z - (zd + k)) < 0.17f)) continue;
            float t = 0.3f + (float)rng.NextDouble() * 0.6f;
            Switch(desk.PoseAt(t, z), rng.Next(3));
            placed++;
        }
        // Label plates beside the switches on the desk.
        b.Slot(CabSlot.Plate);
        foreach (float s in new[] { -1f, 1f })
        {
            float za = s < 0 ? -desk.HalfZ + 0.06f : z1 + 0.08f, zb = s < 0 ? z0 - 0.08f : desk.HalfZ - 0.06f;
            if (zb - za < 0.15f) continue;
            var pa = desk.PoseAt(0.2f, za, 0.002f);
            Vec3 q0 = pa.Position, q1 = desk.PoseAt(0.92f, za, 0.002f).Position, q2 = desk.PoseAt(0.92f, zb, 0.002f).Position, q3 = desk.PoseAt(0.2f, zb, 0.002f).Position;
            TexQuad(b, q0, q1, q2, q3, desk.Normal, new Vec2(0.5f + (zb - za), 1), new Vec2(0.5f + (zb - za), 0.5f), new Vec2(0.5f, 0.5f), new Vec2(0.5f, 1));
        }
        return console;
    }

    /// <summary>A quad with given texture coordinates, its face towards <paramref name="facing"/>.</summary>
    public static void TexQuad(MeshBuilder b, Vec3 p0, Vec3 p1, Vec3 p2, Vec3 p3, Vec3 facing, Vec2 t0, Vec2 t1, Vec2 t2, Vec2 t3)
    {
        Vec3 n = (Vec3.Cross(p1 - p0, p2 - p0) + Vec3.Cross(p2 - p0, p3 - p0)).normalized;
        if (Vec3.Dot(n, facing) < 0) { (p1, p3) = (p3, p1); (t1, t3) = (t3, t1); n = -n; }
        b.Tint(Shapes.Bake(Color.white, n, 0.1f));
        int i0 = b.Vertex(p0, n, t0), i1 = b.Vertex(p1, n, t1), i2 = b.Vertex(p2, n, t2), i3 = b.Vertex(p3, n, t3);
        b.Triangle(i0, i1, i2);
        b.Triangle(i0, i2, i3);
    }

    /// <summary>A round gauge with a dark rim, its face towards <paramref name="facing"/>.</summary>
    public static void Dial(MeshBuilder b, Vec3 c, Vec3 facing, float r)
    {
        b.Slot(CabSlot.Panel);
        Shapes.Cylinder(b, c - facing * 0.04f, c, r * 1.15f, 14, Color.white, true, false, 0.15f);
        Shapes.Ring(b, c, facing, r, r * 1.15f, 14, new Color(0.6f, 0.6f, 0.6f), 0);
        b.Slot(CabSlot.Dial);
        Shapes.Disc(b, c - facing * 0.003f, facing, r, 14, Color.white, 0);
    }

    /// <summary>The names of a desk's two gauges' faces (a dial or a screen).</summary>
    public const string SpeedGaugeName = "speed_gauge", PressureGaugeName = "pressure_gauge";
    /// <summary>The moving part under a gauge's face: the needle or the bar.</summary>
    public const string GaugeName = "gauge";

    /// <summary>A dial's needle in its own frame: from a little behind the hub to near the rim along +y, its face towards −z.</summary>
    public static Mesh Needle(string name, float radius)
    {
        var b = new MeshBuilder();
        var red = new Color(0.9f, 0.08f, 0.04f);
        float w = radius * 0.11f;
        Shapes.Quad(b, new Vec3(-w, -radius * 0.2f, 0), new Vec3(-w * 0.35f, radius * 0.86f, 0), new Vec3(w * 0.35f, radius * 0.86f, 0), new Vec3(w, -radius * 0.2f, 0),
            new Vec3(0, 0, -1), red, 0);
        Shapes.Disc(b, new Vec3(0, 0, -0.002f), new Vec3(0, 0, -1), radius * 0.16f, 12, new Color(0.1f, 0.1f, 0.1f), 0);
        return b.Build(name);
    }

    /// <summary>A screen's bar in its own frame: from the origin along +x, its face towards −z.</summary>
    public static Mesh Bar(string name, float length, float height)
    {
        var b = new MeshBuilder();
        Shapes.Quad(b, new Vec3(0, 0, 0), new Vec3(0, height, 0), new Vec3(length, height, 0), new Vec3(length, 0, 0), new Vec3(0, 0, -1), new Color(0.3f, 1f, 0.45f), 0);
        return b.Build(name);
    }

    /// <summary>A flat screen with a bezel.</summary>
    public static void Screen(MeshBuilder b, Vec3 c, Vec3 facing, float halfW, float halfH, int slot = CabSlot.Screen)
    {
        var q = TrainFamily.Look(-facing);
        Vec3 r = q * Vec3.right, u = q * Vec3.up;
        b.Slot(CabSlot.Panel);
        Shapes.Box(b, c - facing * 0.02f, r * (halfW + 0.02f), u * (halfH + 0.02f), facing * 0.018f, Color.white, 0.15f);
        b.Slot(slot);
        Vec3 f = c + facing * 0.001f;
        TexQuad(b, f - r * halfW - u * halfH, f - r * halfW + u * halfH, f + r * halfW + u * halfH, f + r * halfW - u * halfH, facing,
            new Vec2(0, 1), new Vec2(0, 0), new Vec2(1, 0), new Vec2(1, 1));
    }

    /// <summary>The controller's housing on the desk: a box at a pose on the desk top.</summary>
    public static Vec3 Housing(CarAssembly a, DeskFrame desk, float t, float z, Vec3 half, int slot = CabSlot.Desk)
    {
        var b = a.Cab;
        b.Slot(slot);
        Vec3 top = desk.At(t, z);
        Vec3 c = new(top.x, top.y + half.y - 0.02f, z);
        Shapes.Box(b, c, new Vec3(half.x, 0, 0), new Vec3(0, half.y, 0), new Vec3(0, 0, half.z), new Color(0.95f, 0.95f, 0.95f), 0.25f);
        return c + new Vec3(0, half.y, 0);
    }

    /// <summary>A lever: a shaft from the pivot along <paramref name="along"/> with a ball grip, in the handle's own frame.</summary>
    public static Mesh Lever(string name, Vec3 along, Vec3 up, float length, Color grip, Color shaft)
    {
        var b = new MeshBuilder();
        Vec3 a = along.normalized, u = up.normalized;
        Shapes.Cylinder(b, Vec3.zero - u * 0.02f, u * 0.04f, 0.03f, 10, shaft, true, true, 0.2f);
        Vec3 tip = a * length + u * 0.05f;
        Shapes.Cylinder(b, u * 0.03f, tip, 0.011f, 8, shaft, false, false, 0.2f);
        Shapes.Cylinder(b, tip - u * 0.005f, tip + u * 0.045f, 0.017f, 10, grip, true, false, 0.25f, 0.021f);
        Shapes.Cylinder(b, tip + u * 0.045f, tip + u * 0.06f, 0.021f, 10, grip, false, true, 0.25f, 0.012f);
        return b.Build(name);
    }

    /// <summary>An upright stick with a cross grip and a boot at its foot, leaning a little towards +x.</summary>
    public static Mesh Stick(string name, Color grip, Color shaft, float height = 0.16f)
    {
        var b = new MeshBuilder();
        Vec3 top = new(0.03f * height / 0.16f, height, 0);
        Shapes.Cylinder(b, new Vec3(0, -0.005f, 0), new Vec3(0, 0.03f, 0), 0.03f, 10, grip, false, true, 0.2f, 0.018f);
        Shapes.Cylinder(b, new Vec3(0, 0.02f, 0), top, 0.01f, 8, shaft, false, false, 0.2f);
        Shapes.Cylinder(b, top + new Vec3(0, 0, -0.06f), top + new Vec3(0, 0, 0.06f), 0.021f, 10, grip, true, true, 0.25f);
        return b.Build(name);
    }

    /// <summary>A mesh view on a node, with the cab's materials.</summary>
    public static void Show(SceneObject o, Mesh mesh, CarLook look)
    {
        var view = o.AddComponent<MeshView>();
        view.mesh = mesh;
        view.materials = look.Plain;
    }
}

/// <summary>What a gauge on the desk shows: the speed, the brake pressure, or nothing the scene drives.</summary>
public enum GaugeKind { None, Speed, Pressure }

/// <summary>One model's desk: the console in front of the driver and what stands on it.</summary>
public sealed class DeskLayout
{
    public CabKit.DeskStyle Style = CabKit.DeskStyle.Classic;
    public int Seed;
    /// <summary>The console's half width round the driver, how far its back edge rises over the desk, and how far it stops short of the windscreen.</summary>
    public float ConsoleHalf = 0.5f, ConsoleRise = 0.12f, ConsoleFront = 0.1f;
    /// <summary>How many times the control plate's picture repeats across the console.</summary>
    public float PlateRepeat = 1f;
    /// <summary>Round gauges: what each shows, t along the console from its back edge, z from the driver, radius.</summary>
    public (GaugeKind kind, float t, float dz, float radius)[] Dials = { (GaugeKind.Speed, 0.45f, 0.2f, 0.07f), (GaugeKind.Pressure, 0.45f, -0.2f, 0.07f) };
    /// <summary>Screens: what each shows, t, z from the driver, half width and half height.</summary>
    public (GaugeKind kind, float t, float dz, float halfW, float halfH)[] Screens = Array.Empty<(GaugeKind, float, float, float, float)>();
    /// <summary>Signal lamps across the console: their colours (cab slots), t and the middle's z from the driver.</summary>
    public int[] Lamps = { CabSlot.Green, CabSlot.Yellow, CabSlot.Red, CabSlot.Green, CabSlot.Yellow };
    public float LampsT = 0.85f, LampsDz;
    /// <summary>Rows of switches on the console: t, the middle's z from the driver, how many.</summary>
    public (float t, float dz, int count)[] SwitchRows = Array.Empty<(float, float, int)>();
    /// <summary>Switches scattered on the desk beside the console, and places (z from the driver) they keep clear of.</summary>
    public int DeskSwitches = 18;
    public float[] Keep = Array.Empty<float>();
}
