using Peregon.Engine;
using Peregon.Testing;

namespace Peregon.Game.Tests;

/// <summary>Boots the game with no scene of its own and loads a small scene built by the test.</summary>
internal static class FixtureScene
{
    public static GameHarness Boot(Action<Scene> build, float frameStep = 1f / 60f, DateTime? localTime = null, int seed = 1)
    {
        var h = GameHarness.Boot(new HarnessOptions { Scene = "", FrameStep = frameStep, LocalTime = localTime, Seed = seed });
        h.Runtime.Scenes.Register("fixture", 500, build);
        h.LoadScene("fixture");
        return h;
    }

    /// <summary>A box centred on its origin, <paramref name="slots"/> material slots, so its half sizes are known.</summary>
    public static Mesh Box(float sx, float sy, float sz, int slots = 1)
    {
        var mesh = new Mesh("box");
        float x = sx / 2, y = sy / 2, z = sz / 2;
        mesh.positions = new[]
        {
            new Vec3(-x, -y, -z), new Vec3(x, -y, -z), new Vec3(x, y, -z), new Vec3(-x, y, -z),
            new Vec3(-x, -y, z), new Vec3(x, -y, z), new Vec3(x, y, z), new Vec3(-x, y, z),
        };
        var subs = new int[slots][];
        subs[0] = new[] { 0, 2, 1, 0, 3, 2, 4, 5, 6, 4, 6, 7 };
        for (int i = 1; i < slots; i++) subs[i] = Array.Empty<int>();
        mesh.subMeshes = subs;
        mesh.Apply();
        return mesh;
    }

    /// <summary>A drawn box with its own material in every slot.</summary>
    public static MeshView AddBox(SceneObject o, float sx, float sy, float sz, int slots = 1)
    {
        var view = o.AddComponent<MeshView>();
        view.mesh = Box(sx, sy, sz, slots);
        view.materials = new Material?[slots];
        for (int i = 0; i < slots; i++) view.materials[i] = new Material($"{o.Name} slot {i}");
        return view;
    }

    public static SceneObject Child(SceneObject parent, string name, Vec3 local)
    {
        var o = new SceneObject(name, parent);
        o.Node.localPosition = local;
        return o;
    }
}

internal static class Approx
{
    public static void Equal(float expected, float actual, float tolerance) =>
        Assert.True(MathF.Abs(expected - actual) <= tolerance, $"expected {expected} ± {tolerance}, got {actual}");
}

internal static class Allocations
{
    /// <summary>Bytes this thread allocates while <paramref name="frames"/> run (after the same number to warm up).</summary>
    public static long During(Action frames)
    {
        frames();
        long before = GC.GetAllocatedBytesForCurrentThread();
        frames();
        return GC.GetAllocatedBytesForCurrentThread() - before;
    }
}
