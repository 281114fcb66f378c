using Peregon.Engine;
using Peregon.Game.Content.Meshes;

namespace Peregon.Game.Content.Trains;

/// <summary>Instruments, switches and controller housings for the cab desks.</summary>
public static class CabKit
{
    public enum DeskStyle { Classic, Modern }

    /// <summary>The driver's eye in the car's frame.</summary>
    public static Vec3 Eye(CarDesign d) => new(d.Nose - d.EyeBack, d.FloorY + d.EyeHeight, d.DriverZ);

    /// <summary>Dials on the hood, lamps and switches on the desk (classic), or screens and buttons (modern).</summary>
    public static void Instruments(CarAssembly a, DeskFrame desk, DeskStyle style, int seed)
    {
        var d = a.Design;
        var b = a.Cab;
        var rng = new Random(seed);
        Vec3 eye = Eye(d);
        float zd = d.DriverZ;
        if (style == DeskStyle.Classic)
        {
            // Gauges on the hood, turned to the driver: the speed on the left (+z), the brake pressure on the right.
            foreach (float dz in new[] { -0.28f, 0.28f })
            {
                Vec3 c = desk.At(0.5f, zd + dz) + desk.Normal * 0.22f;
                Vec3 facing = (eye - c).normalized;
                Dial(b, c, facing, 0.07f);
                // The dial's face frame; the needle turns in it about its z.
                var face = a.Frame.Add(dz > 0 ? SpeedGaugeName : PressureGaugeName, new Pose(c + facing * 0.006f, TrainFamily.Look(-facing)));
                var needle = new SceneObject(GaugeName, face);
                Show(needle, Needle(a.Design.Family + "_needle", 0.07f), a.Look);
                a.Gauges.Add(dz > 0 ? needle.AddComponent<SpeedGauge>() : needle.AddComponent<PressureGauge>());
            }
            // Signal lamps in a row under the read-out.
            Color[] lamps = { new(1, 1, 1), new(1, 1, 1), new(1, 1, 1) };
            int[] slots = { CabSlot.Green, CabSlot.Yellow, CabSlot.Red, CabSlot.Green, CabSlot.Yellow };
            for (int i = 0; i < slots.Length; i++)
            {
                Vec3 c = desk.At(0.5f, zd - 0.16f + i * 0.08f) + desk.Normal * 0.085f;
                b.Slot(slots[i]);
                Shapes.Disc(b, c + (eye - c).normalized * 0.01f, (eye - c).normalized, 0.015f, 10, Color.white, 0);
            }
        }
        else
        {
            // Two screens on the hood, each with a bar: the speed on the left (+z), the brake pressure on the right.
            foreach (float dz in new[] { -0.33f, 0.33f })
            {
                Vec3 c = desk.At(0.55f, zd + dz) + desk.Normal * 0.16f;
                Vec3 n = (eye - c).normalized;
                Screen(b, c, n, 0.15f, 0.1f);
                var q = TrainFamily.Look(-n);
                Vec3 start = c + n * 0.003f - q * Vec3.right * 0.12f - q * Vec3.up * 0.03f;
                var face = a.Frame.Add(dz > 0 ? SpeedGaugeName : PressureGaugeName, new Pose(start, q));
                var bar = new SceneObject(GaugeName, face);
                Show(bar, Bar(a.Design.Family + "_gauge_bar", 0.24f, 0.035f), a.Look);
                var gauge = dz > 0 ? (CabGauge)bar.AddComponent<SpeedGauge>() : bar.AddComponent<PressureGauge>();
                gauge.needle = false;
                a.Gauges.Add(gauge);
            }
        }
        // Switches and buttons on the rest of the desk.
        for (int i = 0; i < 26; i++)
        {
            float z = -desk.HalfZ + 0.12f + (float)rng.NextDouble() * (2 * desk.HalfZ - 0.24f);
            if (MathF.Abs(z - zd) < 0.5f && rng.Next(3) > 0) continue;
            float t = 0.15f + (float)rng.NextDouble() * 0.7f;
            var pose = desk.PoseAt(t, z);
            int kind = rng.Next(4);
            if (kind == 0)
            {
                b.Slot(new[] { CabSlot.Red, CabSlot.Green, CabSlot.Yellow }[rng.Next(3)]);
                Shapes.Cylinder(b, pose.Position, pose.Point(new Vec3(0, 0.015f, 0)), 0.014f, 8, Color.white, false, true, 0);
            }
            else
            {
                b.Slot(CabSlot.Button);
                Shapes.Cylinder(b, pose.Position, pose.Point(new Vec3(0, 0.022f, 0)), kind == 1 ? 0.022f : 0.016f, 8, Color.white, false, true, 0.2f);
                if (kind == 3)
                {
                    b.Slot(CabSlot.Metal);
                    Shapes.Cylinder(b, pose.Point(new Vec3(0, 0.02f, 0)), pose.Point(new Vec3(0.02f, 0.06f, 0)), 0.004f, 5, Color.white, false, true, 0);
                }
            }
        }
        // A row of labelled panels across the front of the desk.
        b.Slot(CabSlot.Panel);
        for (float z = -desk.HalfZ + 0.1f; z < desk.HalfZ - 0.2f; z += 0.36f)
        {
            var p = desk.PoseAt(0.82f, z + 0.15f, 0.003f);
            Shapes.Box(b, p.Position, p.Direction(new Vec3(0.06f, 0, 0)), p.Direction(new Vec3(0, 0.004f, 0)), p.Direction(new Vec3(0, 0, 0.15f)), new Color(0.7f, 0.7f, 0.7f), 0.1f);
        }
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
    public static void Screen(MeshBuilder b, Vec3 c, Vec3 facing, float halfW, float halfH)
    {
        var q = TrainFamily.Look(-facing);
        Vec3 r = q * Vec3.right, u = q * Vec3.up;
        b.Slot(CabSlot.Panel);
        Shapes.Box(b, c - facing * 0.02f, r * (halfW + 0.02f), u * (halfH + 0.02f), facing * 0.018f, Color.white, 0.15f);
        b.Slot(CabSlot.Screen);
        Vec3 f = c + facing * 0.001f;
        Shapes.Quad(b, f - r * halfW - u * halfH, f - r * halfW + u * halfH, f + r * halfW + u * halfH, f + r * halfW - u * halfH, facing, Color.white, 0);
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
    public static Mesh Stick(string name, Color grip, Color shaft)
    {
        var b = new MeshBuilder();
        Vec3 top = new(0.03f, 0.16f, 0);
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
