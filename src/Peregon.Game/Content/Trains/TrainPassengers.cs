using Peregon.Engine;
using Peregon.Game.Content.Meshes;

namespace Peregon.Game.Content.Trains;

/// <summary>
/// The eight passenger figures in a model's head car, the slots the station stop shows and hides:
/// some sit on the benches, some stand holding the rails. Half of them ride from the start.
/// </summary>
public static class TrainPassengers
{
    private static readonly Color[] Coats =
    {
        new(0.2f, 0.24f, 0.38f), new(0.5f, 0.14f, 0.14f), new(0.22f, 0.22f, 0.22f), new(0.58f, 0.47f, 0.32f),
        new(0.16f, 0.38f, 0.33f), new(0.66f, 0.64f, 0.6f), new(0.38f, 0.22f, 0.44f), new(0.74f, 0.52f, 0.16f),
    };
    private static readonly Color[] Legs = { new(0.12f, 0.13f, 0.2f), new(0.26f, 0.26f, 0.3f), new(0.32f, 0.24f, 0.16f), new(0.1f, 0.1f, 0.1f) };
    private static readonly Color[] Skins = { new(0.93f, 0.76f, 0.62f), new(0.84f, 0.64f, 0.5f), new(0.64f, 0.46f, 0.34f) };
    private static readonly Color[] Hair = { new(0.12f, 0.08f, 0.05f), new(0.36f, 0.22f, 0.1f), new(0.76f, 0.62f, 0.36f), new(0.52f, 0.52f, 0.52f) };

    public static SceneObject[] Seat(CarAssembly a, CarFrame frame, string family)
    {
        var d = a.Design;
        var group = frame.Add("passengers", Pose.Identity);
        var material = new Material?[] { new Material($"{family}_passenger") { color = Color.white, emission = new Color(0.08f, 0.08f, 0.08f) } };
        float zin = a.InnerHalf;
        var doors = d.DoorCentres;
        int n = doors.Length;
        float BayMid(int i) => i <= 0 ? (-d.Length / 2 + doors[0] - d.DoorWidth / 2) / 2
            : i >= n ? (doors[n - 1] + d.DoorWidth / 2 + d.PartitionX) / 2
            : (doors[i - 1] + doors[i]) / 2;
        // (x, z, seated, facing +z)
        var places = new (float x, float z, bool seated, float yaw)[]
        {
            (BayMid(n - 1) + 0.5f, -(zin - 0.32f), true, 0),
            (doors[n - 1] - 0.2f, 0.35f, false, 200),
            (BayMid(n - 1) - 0.4f, zin - 0.32f, true, 180),
            (BayMid(n - 1) - 0.9f, -0.15f, false, 80),
            (BayMid(n - 2) + 0.3f, -(zin - 0.32f), true, 0),
            (doors[n - 2] + 0.15f, -0.4f, false, 160),
            (BayMid(n - 2) - 0.5f, zin - 0.32f, true, 180),
            (BayMid(n - 2) - 0.2f, 0.25f, false, 280),
        };
        var people = new SceneObject[8];
        for (int i = 0; i < 8; i++)
        {
            var (x, z, seated, yaw) = places[i];
            var o = new SceneObject($"passenger_{i}", group);
            o.Node.localPosition = new Vec3(x, d.FloorY, z);
            o.Node.localRotation = Quat.Euler(0, yaw, 0);
            var view = o.AddComponent<MeshView>();
            view.mesh = Figure(family.GetHashCode() * 31 + i, seated);
            view.materials = material;
            o.SetActive(i % 2 == 0);
            people[i] = o;
        }
        return people;
    }

    /// <summary>A passenger, feet on the floor at the origin, facing +z; a seated one sits on a bench 0.46 high behind it.</summary>
    public static Mesh Figure(int seed, bool seated)
    {
        var rng = new Random(seed);
        var b = new MeshBuilder();
        float h = 1.6f + 0.25f * (float)rng.NextDouble(), k = h / 1.75f;
        Color coat = Coats[rng.Next(Coats.Length)], legs = Legs[rng.Next(Legs.Length)];
        Color skin = Skins[rng.Next(Skins.Length)], hair = Hair[rng.Next(Hair.Length)];
        float hip = seated ? 0.5f : 0.9f * k;
        float zBody = seated ? -0.12f : 0f;
        Vec3 X = new(1, 0, 0), Y = Vec3.up, Z = new(0, 0, 1);
        foreach (float sx in new[] { -0.1f, 0.1f })
        {
            if (seated)
            {
                // Thigh forward on the seat, shin down to the floor.
                Shapes.Cylinder(b, new Vec3(sx, hip, zBody), new Vec3(sx, hip, 0.3f), 0.075f, 8, legs, true, true);
                Shapes.Cylinder(b, new Vec3(sx, hip, 0.3f), new Vec3(sx, 0.08f, 0.32f), 0.065f, 8, legs, true, true);
                Shapes.Box(b, new Vec3(sx, 0.04f, 0.36f), X * 0.055f, Y * 0.04f, Z * 0.12f, new Color(0.08f, 0.07f, 0.07f));
            }
            else
            {
                Shapes.Cylinder(b, new Vec3(sx, 0.08f, 0), new Vec3(sx, hip, 0), 0.072f, 8, legs, true, true);
                Shapes.Box(b, new Vec3(sx, 0.04f, 0.04f), X * 0.055f, Y * 0.04f, Z * 0.13f, new Color(0.08f, 0.07f, 0.07f));
            }
        }
        float shoulders = hip + 0.55f * k;
        Shapes.Box(b, new Vec3(0, (hip + shoulders) / 2, zBody), X * 0.2f, Y * ((shoulders - hip) / 2 + 0.04f), Z * 0.12f, coat, 0.3f);
        Shapes.Box(b, new Vec3(0, shoulders + 0.03f, zBody), X * 0.16f, Y * 0.04f, Z * 0.1f, coat, 0.3f);
        bool holding = !seated && rng.Next(2) == 0;
        foreach (float sx in new[] { -0.25f, 0.25f })
        {
            Vec3 s = new(sx, shoulders - 0.03f, zBody);
            if (holding && sx > 0)
            {
                // One arm up to the overhead rail.
                Vec3 hand = new(sx * 0.8f, shoulders + 0.5f, zBody + 0.05f);
                Shapes.Cylinder(b, s, hand, 0.05f, 6, coat, true, false);
                Shapes.Cylinder(b, hand, hand + new Vec3(0, 0.08f, 0), 0.04f, 6, skin, false, true);
            }
            else
            {
                Vec3 elbow = s + new Vec3(sx * 0.1f, -0.3f * k, seated ? 0.12f : 0.02f);
                Vec3 hand = seated ? elbow + new Vec3(-sx * 0.2f, -0.05f, 0.18f) : elbow + new Vec3(0, -0.25f * k, 0.04f);
                Shapes.Cylinder(b, s, elbow, 0.05f, 6, coat, true, false);
                Shapes.Cylinder(b, elbow, hand, 0.045f, 6, coat, false, false);
                Shapes.Cylinder(b, hand, hand + (hand - elbow).normalized * 0.08f, 0.04f, 6, skin, false, true);
            }
        }
        Shapes.Cylinder(b, new Vec3(0, shoulders + 0.04f, zBody), new Vec3(0, shoulders + 0.12f, zBody), 0.05f, 6, skin, false, false);
        Vec3 head = new(0, shoulders + 0.23f, zBody);
        Shapes.Box(b, head, X * 0.095f, Y * 0.12f, Z * 0.11f, skin, 0.2f);
        Shapes.Box(b, head + new Vec3(0, 0.08f, -0.015f), X * 0.105f, Y * 0.06f, Z * 0.115f, hair, 0.2f);
        if (rng.Next(3) == 0)
            Shapes.Box(b, head + new Vec3(0, 0.145f, 0), X * 0.12f, Y * 0.025f, Z * 0.13f, coat * 0.6f, 0.2f);
        return b.Build($"passenger_{seed}_{(seated ? "s" : "t")}");
    }
}
