using Peregon.Engine;
using Peregon.Game.Content.Meshes;

namespace Peregon.Game.Content.Line;

/// <summary>What the turnaround builder made.</summary>
public sealed record TurnaroundRefs(
    SceneObject Oborot,
    MeshView Renderer,
    Node OborotStart,
    Node OborotEnd,
    Node OborotFLightOut,
    Node OborotSLightIn,
    Node OborotSLightOut,
    Node OverPoint,
    SceneObject BufferStop,
    IReadOnlyList<LightSource> BufferLights,
    TrackPath Track);

/// <summary>
/// The turnaround siding past the terminus: a dead-end tube with a lit end bay and a buffer stop.
/// The piece is placed turned by <see cref="LineLayout.TurnaroundRotationEuler"/>, so its geometry
/// and markers are laid out in world-aligned offsets from its origin and turned back into its own
/// frame: once placed, the siding runs along +x at <see cref="LineLayout.TurnaroundTrackOffset"/>.
/// </summary>
public static class TurnaroundPiece
{
    /// <summary>Where the tube's dead end stands, past the buffer stop.</summary>
    public const float TunnelEnd = LineLayout.TurnaroundBuffer + 14f;
    /// <summary>The lit bay before the buffer stop starts here.</summary>
    public const float BayStart = LineLayout.TurnaroundBuffer - 45f;

    public static Quat Placed => Quat.Euler(LineLayout.TurnaroundRotationEuler);

    public static TurnaroundRefs Build(Scene scene, LineAssets assets)
    {
        var oborot = scene.Create("oborot");
        oborot.Node.position = LineLayout.TurnaroundStart;
        oborot.Node.rotation = Placed;
        Quat back = Placed.inverse;
        Vec3 off = LineLayout.TurnaroundTrackOffset;
        float x0 = LineLayout.TurnaroundSidingStart;

        var path = PathSamples.Straight(x0, TunnelEnd, off.y, off.z, 1f);
        float Dist(float x) => x - x0;
        var lampAt = new List<float>();
        for (float x = x0 + 10; x < BayStart; x += 20) lampAt.Add(Dist(x));
        var bayAt = new List<float>();
        for (float x = BayStart + 3; x < TunnelEnd - 2; x += 6) bayAt.Add(Dist(x));
        var baked = TunnelKit.WallLampLights(path, lampAt, 6f, 1.2f);
        baked.AddRange(TunnelKit.WallLampLights(path, bayAt, 7f, 0.5f));
        var light = new LightBake(baked, p => 0.45f * Mathf.Clamp01((p.x - BayStart + 4) / 8f));

        var b = new MeshBuilder();
        var slots = TunnelSlots.Tunnel;
        TunnelKit.Tube(b, path, slots, light);
        TunnelKit.Track(b, path, PathSamples.Straight(x0, LineLayout.TurnaroundBuffer + 1.5f, off.y, off.z, 2f), slots, light);
        TunnelKit.Cables(b, path, slots, light);
        TunnelKit.WallLamps(b, path, lampAt.Concat(bayAt), slots, light);
        TunnelKit.EndWall(b, path, path.D[^1], false, light, slots.BoxWalls);
        var mesh = PieceMeshes.Rotated(b.Build("oborot"), back);
        var view = oborot.AddComponent<MeshView>();
        view.mesh = mesh;
        view.materials = assets.TunnelMaterials.Select(m => (Material?)m).ToArray();

        var track = oborot.AddComponent<TrackPath>();
        track.line = TrackLine.Straight(x0, LineLayout.TurnaroundBuffer, off.z, off.y);

        Node Marker(string name, float x)
        {
            var o = new SceneObject(name, oborot);
            o.Node.localPosition = back * new Vec3(x, off.y, off.z);
            o.Node.localRotation = back;
            return o.Node;
        }
        var os = Marker("oborotStart", LineLayout.TurnaroundLimitStart);
        var oe = Marker("oborotEnd", LineLayout.TurnaroundLimitEnd);
        var f1 = Marker("oborotFLightOut", LineLayout.TurnaroundLightFirstOut);
        var s1 = Marker("oborotSLightIn", LineLayout.TurnaroundLightSecondIn);
        var s2 = Marker("oborotSLightOut", LineLayout.TurnaroundLightSecondOut);
        var over = Marker("overPoint", LineLayout.TurnaroundEndMarker);

        var (buffer, lights) = BufferStop(oborot, assets, back, new Vec3(LineLayout.TurnaroundBuffer, off.y, off.z));
        return new TurnaroundRefs(oborot, view, os, oe, f1, s1, s2, over, buffer, lights, track);
    }

    /// <summary>
    /// A steel buffer stop: two raked legs each side, a heavy beam with hazard stripes and two
    /// spring buffers facing the train, and two red lamps on top. Built upright in its own
    /// world-aligned frame (the object's world rotation is the identity).
    /// </summary>
    private static (SceneObject, List<LightSource>) BufferStop(SceneObject parent, LineAssets assets, Quat back, Vec3 at)
    {
        var o = new SceneObject("buffer_stop", parent);
        o.Node.localPosition = back * at;
        o.Node.localRotation = back;
        var flat = LightBake.Flat(0.9f);
        var b = new MeshBuilder();
        float rh = TunnelKit.RailHalf;
        b.Slot(0);
        foreach (float s in new[] { -rh, rh })
        {
            // Raked leg from the rail to the beam and the strut behind it.
            PieceMeshes.Cylinder(b, new Vec3(1.5f, -0.1f, s), new Vec3(0.08f, 1.05f, s), 0.07f, 8, flat);
            PieceMeshes.BoxMinMax(b, new Vec3(-0.1f, -0.17f, s - 0.07f), new Vec3(1.6f, 0.02f, s + 0.07f), flat);
            PieceMeshes.BoxMinMax(b, new Vec3(-0.12f, 0.1f, s - 0.08f), new Vec3(0.12f, 1.15f, s + 0.08f), flat);
        }
        // The buffers.
        foreach (float s in new[] { -0.85f, 0.85f })
        {
            PieceMeshes.Cylinder(b, new Vec3(-0.12f, 0.95f, s), new Vec3(-0.45f, 0.95f, s), 0.1f, 10, flat);
            PieceMeshes.Cylinder(b, new Vec3(-0.45f, 0.95f, s), new Vec3(-0.52f, 0.95f, s), 0.2f, 14, flat);
        }
        // Lamp posts.
        foreach (float s in new[] { -1.0f, 1.0f })
            PieceMeshes.Cylinder(b, new Vec3(0, 1.25f, s), new Vec3(0, 1.75f, s), 0.03f, 6, flat);
        b.Slot(1);
        PieceMeshes.BoxMinMax(b, new Vec3(-0.13f, 0.75f, -1.25f), new Vec3(0.13f, 1.25f, 1.25f), LightBake.Flat(1), 1.5f, bottom: true);
        b.Slot(2);
        foreach (float s in new[] { -1.0f, 1.0f })
            PieceMeshes.Cylinder(b, new Vec3(0.05f, 1.85f, s), new Vec3(-0.1f, 1.85f, s), 0.09f, 12, LightBake.Flat(1));
        var v = o.AddComponent<MeshView>();
        v.mesh = b.Build("buffer_stop");
        v.materials = new Material?[] { assets.DarkMetalMaterial, assets.HazardMaterial, assets.RedLamp };

        var lights = new List<LightSource>();
        foreach (float s in new[] { -1.0f, 1.0f })
        {
            var lo = new SceneObject("buffer_lamp", o);
            lo.Node.localPosition = new Vec3(-0.2f, 1.85f, s);
            var l = lo.AddComponent<LightSource>();
            l.kind = LightKind.Point;
            l.color = new Color(1f, 0.15f, 0.1f);
            l.intensity = 0.3f;
            l.range = 12f;
            lights.Add(l);
            var halo = new SceneObject("glow", lo);
            var hb = new MeshBuilder();
            const float r = 0.5f;
            PieceMeshes.Quad(hb, new Vec3(0, -r, r), new Vec3(0, r, r), new Vec3(0, r, -r), new Vec3(0, -r, -r), new Vec3(-1, 0, 0), LightBake.Flat(1),
                new Vec2(0, 1), new Vec2(0, 0), new Vec2(1, 0), new Vec2(1, 1));
            var hv = halo.AddComponent<MeshView>();
            hv.mesh = hb.Build("buffer_halo");
            hv.material = assets.RedHalo;
            hv.transparent = true;
        }
        return (o, lights);
    }
}
