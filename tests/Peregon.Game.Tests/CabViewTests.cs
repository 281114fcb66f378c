using Peregon.Engine;
using Peregon.Game.Content.Scenes;
using Peregon.Game.Content.Trains;
using Peregon.Game.Models;
using Peregon.Testing;
using Peregon.Testing.Drive;
using Xunit.Abstractions;

namespace Peregon.Game.Tests;

/// <summary>
/// What the driver sees from each model's cab in the real "general" scene, reached by taps: the
/// track ahead through the windscreen in the upper two-thirds of a 16:9 picture, the desk's gauges,
/// read-outs and the controller handle below it, big enough to read and not hidden behind the cab.
/// </summary>
public class CabViewTests(ITestOutputHelper output)
{
    public static TheoryData<string> AllModels => new(TrainCatalogue.Ids);

    private const float Aspect = 16f / 9f;
    private const string Grip = "the handle's grip";

    /// <summary>Where a world point lands in a camera's picture: x from the left and y from the top, 0 to 1, and its depth.</summary>
    private static (float x, float y, float depth) Project(Node cam, Camera camera, Vec3 world, float aspect = Aspect)
    {
        Vec3 local = cam.rotation.inverse * (world - cam.position);
        float t = MathF.Tan(camera.fieldOfView / 2 * Mathf.Deg2Rad);
        float nx = local.x / (local.z * t * aspect), ny = local.y / (local.z * t);
        return ((1 + nx) / 2, (1 - ny) / 2, local.z);
    }

    /// <summary>The triangles of the head car that block the view (everything drawn opaque but the glass), in world terms.</summary>
    private static List<(Vec3 a, Vec3 b, Vec3 c, string owner)> Opaque(SceneObject car, Node? except = null)
    {
        var views = new List<MeshView>();
        car.GetComponentsInChildren(views);
        var tris = new List<(Vec3, Vec3, Vec3, string)>();
        foreach (var v in views)
        {
            if (v.mesh is null || v.transparent || !v.Object.ActiveInHierarchy || v.Object.Name == "glass") continue;
            if (except is not null && (v.Node == except || v.Node.IsChildOf(except))) continue;
            var p = v.mesh.positions.Select(v.Node.TransformPoint).ToArray();
            for (int k = 0; k < v.mesh.subMeshes.Length; k++)
            {
                var sub = v.mesh.subMeshes[k];
                string owner = $"{v.Object.Name}\" (material {v.materials.ElementAtOrDefault(k)?.Name}";
                for (int i = 0; i + 2 < sub.Length; i += 3) tris.Add((p[sub[i]], p[sub[i + 1]], p[sub[i + 2]], owner));
            }
        }
        return tris;
    }

    /// <summary>The first opaque triangle on the segment from <paramref name="from"/> to <paramref name="to"/>, if any.</summary>
    private static string? Blocker(List<(Vec3 a, Vec3 b, Vec3 c, string owner)> tris, Vec3 from, Vec3 to)
    {
        Vec3 d = to - from;
        foreach (var (a, b, c, owner) in tris)
        {
            Vec3 e1 = b - a, e2 = c - a, pv = Vec3.Cross(d, e2);
            float det = Vec3.Dot(e1, pv);
            if (MathF.Abs(det) < 1e-12f) continue;
            float inv = 1 / det;
            Vec3 tv = from - a;
            float u = Vec3.Dot(tv, pv) * inv;
            if (u < 0 || u > 1) continue;
            Vec3 qv = Vec3.Cross(tv, e1);
            float w = Vec3.Dot(d, qv) * inv;
            if (w < 0 || u + w > 1) continue;
            float t = Vec3.Dot(e2, qv) * inv;
            if (t > 1e-4f && t < 0.999f) return owner;
        }
        return null;
    }

    private static GameHarness InTheCab(string model)
    {
        var h = GameHarness.Boot(new HarnessOptions { Scene = GeneralScene.Name, ScreenWidth = 1280, ScreenHeight = 720 });
        h.Step();
        DepotWalk.ToTheLine(h, model);
        DepotWalk.StartUp(h);
        h.Step();
        return h;
    }

    [Theory]
    [MemberData(nameof(AllModels))]
    public void The_cab_camera_frames_the_track_above_the_desk(string model)
    {
        using var h = InTheCab(model);
        var m = TrainCatalogue.Require(model);
        var car = h.Require(m.ObjectName);
        var camObject = h.Require(m.CabCamera);
        var cam = camObject.Node;
        var camera = camObject.GetComponent<Camera>()!;
        Vec3 eye = cam.position;
        var front = h.Require(LineTrain.FrontMarker).Node.position;
        float railY = h.Require(LineTrain.Head).Node.position.y - 0.21f;
        var walls = Opaque(car);
        var faults = new List<string>();
        void Check(bool ok, string fault) { if (!ok) faults.Add(fault); }

        // The track ahead: in the upper two-thirds, near the middle, and seen through the glass.
        foreach (float ahead in new[] { 15f, 30f, 60f })
        {
            Vec3 rail = new(front.x + ahead, railY, front.z);
            var (x, y, depth) = Project(cam, camera, rail);
            output.WriteLine($"{model}: track {ahead} ahead at x {x:0.000} y {y:0.000}");
            Check(depth > 0, $"the track {ahead} ahead is behind the camera");
            Check(y is > 0.2f and < 2f / 3f, $"the track {ahead} ahead is at {y:0.00} of the height, not in the upper two-thirds");
            Check(x is > 0.35f and < 0.65f, $"the track {ahead} ahead is at {x:0.00} of the width, off the middle");
            var blocker = Blocker(walls, eye, rail);
            Check(blocker is null, $"the track {ahead} ahead is hidden by the car's \"{blocker})");
        }

        // The desk's instruments and the handle: in the lower part, inside the picture, in plain sight.
        var parts = new List<(string what, Vec3 at, Node own, float size)>();
        foreach (var name in new[] { CabKit.SpeedGaugeName, CabKit.PressureGaugeName })
        {
            var face = car.Node.FindDeep(name)!;
            parts.Add((name, face.position, face, 0.06f));
        }
        foreach (var name in new[] { "speed_readout", "speed_readout_second", "speed_readout_third" })
        {
            var label = car.Node.Find(name)!;
            parts.Add((name, label.position, label, label.Object.GetComponent<WorldLabel>()!.fontSize));
        }
        var handle = h.Require(m.ObjectName).Node.FindDeep("handle") ?? car.Node.FindDeep("handle" + m.Suffix);
        if (handle is not null)
        {
            var view = handle.Object.GetComponent<MeshView>()!;
            Vec3 grip = view.mesh!.positions.Select(handle.TransformPoint).OrderByDescending(p => (p - handle.position).sqrMagnitude).First();
            parts.Add((Grip, grip, handle, 0.03f));
        }
        foreach (var (what, at, own, size) in parts)
        {
            var (x, y, depth) = Project(cam, camera, at);
            // How tall a thing of this size stands in a 720-pixel-high picture.
            float pixels = size / depth / (2 * MathF.Tan(camera.fieldOfView / 2 * Mathf.Deg2Rad)) * 720;
            output.WriteLine($"{model}: {what} at x {x:0.000} y {y:0.000}, {pixels:0} px");
            Check(y is > 0.6f and < 0.97f, $"{what} is at {y:0.00} of the height, not in the lower part");
            // The run's panels stand along the sides of the lower part: the controller's to the left.
            float left = what == Grip ? 0.3f : 0.2f;
            Check(x > left && x < 0.8f, $"{what} is at {x:0.00} of the width, where the run's panels lie");
            var blocker = Blocker(Opaque(car, own), eye, at);
            Check(blocker is null, $"{what} is hidden by the car's \"{blocker})");
            if (what == "speed_readout") Check(pixels >= 16, $"the main speed read-out is {pixels:0} px high at 1280×720");
        }
        Assert.True(faults.Count == 0, $"{model}:\n" + string.Join("\n", faults));
    }
}
