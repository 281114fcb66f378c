using Peregon.Engine;
using Peregon.Game.Content.Meshes;

namespace Peregon.Game.Content.Trains;

/// <summary>
/// The eight passenger figures in a model's head car, the slots the station stop shows and hides:
/// some sit on the benches, some stand in the aisle.
/// </summary>
public static class TrainPassengers
{
    public static SceneObject[] Seat(CarAssembly a, CarFrame frame, string family)
    {
        var d = a.Design;
        var group = frame.Add("passengers", Pose.Identity);
        float zin = a.InnerHalf;
        var doors = d.DoorCentres;
        int n = doors.Length;
        float BayMid(int i) => i <= 0 ? (-d.Length / 2 + doors[0] - d.DoorWidth / 2) / 2
            : i >= n ? (doors[n - 1] + d.DoorWidth / 2 + d.PartitionX) / 2
            : (doors[i - 1] + doors[i]) / 2;
        // (x, z, seated, yaw): the figures face +x unturned; seated ones face the aisle from a bench.
        var places = new (float x, float z, bool seated, float yaw)[]
        {
            (BayMid(n - 1) + 0.5f, -(zin - 0.34f), true, -90),
            (doors[n - 2] + 1.1f, 0.45f, false, 110),
            (BayMid(n - 1) - 0.4f, zin - 0.34f, true, 90),
            (BayMid(n - 1) - 0.9f, -0.15f, false, -10),
            (BayMid(n - 2) + 0.3f, -(zin - 0.34f), true, -90),
            (doors[n - 2] + 0.15f, -0.4f, false, 70),
            (BayMid(n - 2) - 0.5f, zin - 0.34f, true, 90),
            (BayMid(n - 2) - 0.2f, 0.25f, false, 190),
        };
        // A different set of faces and clothes for each family, the same on every launch.
        int first = (Seed(family) % 6 + 1) * PassengerMesh.Variants;
        var people = new SceneObject[8];
        for (int i = 0; i < 8; i++)
        {
            var (x, z, seated, yaw) = places[i];
            int variant = first + i;
            var o = new SceneObject($"passenger_{i}", group);
            o.Node.localPosition = new Vec3(x, d.FloorY, z);
            o.Node.localRotation = Quat.Euler(0, yaw, 0);
            var view = o.AddComponent<MeshView>();
            var mesh = PassengerMesh.Build(variant);
            view.mesh = seated ? Seated(mesh, PassengerMesh.HeightOf(variant)) : mesh;
            var colours = PassengerMesh.Palette(variant);
            view.materials = colours.Select((c, k) => (Material?)new Material($"{family}_passenger_{i}_{k}") { color = c, emission = c * 0.08f }).ToArray();
            // Half of them ride from the start; the station stop shows and hides the rest.
            o.SetActive(i % 4 < 2);
            people[i] = o;
        }
        return people;
    }

    /// <summary>A number from a name that stays the same from launch to launch.</summary>
    public static int Seed(string name)
    {
        int h = 17;
        foreach (char c in name) h = unchecked(h * 31 + c);
        return h & 0x7FFFFFFF;
    }

    /// <summary>
    /// A standing figure (facing +x, feet at the origin) folded to sit: the thighs turn forward at the
    /// hips, the shins hang from the knees, and the whole figure drops until the feet are on the floor
    /// again, which leaves its seat at knee height.
    /// </summary>
    public static Mesh Seated(Mesh standing, float height)
    {
        float hip = 0.5f * height, knee = 0.3f * height, drop = hip - knee;
        var pos = new Vec3[standing.positions.Length];
        var nrm = new Vec3[pos.Length];
        for (int i = 0; i < pos.Length; i++)
        {
            Vec3 p = standing.positions[i], nn = i < standing.normals.Length ? standing.normals[i] : Vec3.up;
            if (p.y >= hip) { pos[i] = p; nrm[i] = nn; }
            else if (p.y >= knee)
            {
                // A quarter turn about the hip's sideways axis: down becomes forward.
                float dy = p.y - hip;
                pos[i] = new Vec3(-dy, hip + p.x, p.z);
                nrm[i] = new Vec3(-nn.y, nn.x, nn.z);
            }
            else
            {
                pos[i] = new Vec3(hip - knee + p.x, hip + (p.y - knee), p.z);
                nrm[i] = nn;
            }
            pos[i].y -= drop;
        }
        var m = new Mesh(standing.Name + "_seated")
        {
            positions = pos,
            normals = nrm,
            uv = standing.uv,
            uv2 = standing.uv2,
            colors = standing.colors,
            subMeshes = standing.subMeshes,
        };
        m.Apply();
        return m;
    }
}
