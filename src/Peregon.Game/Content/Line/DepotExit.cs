using Peregon.Engine;
using Peregon.Game.Content.Meshes;

namespace Peregon.Game.Content.Line;

/// <summary>What the depot exit builder made.</summary>
public sealed record DepotExitRefs(
    SceneObject Exit,
    MeshView Renderer,
    IReadOnlyList<Node> WayPoints,
    SceneObject AngarLightEffect,
    LightSource AngarLight,
    SceneObject Portal,
    TrackPath Track);

/// <summary>
/// The way out of the depot to the first station, fixed in the world: a tall concrete throat from
/// the depot gate, with ceiling lamps the light runner visits, then a cast-iron tube through the
/// S-curve from the depot track onto the main line. Origin at the world origin, no rotation.
/// </summary>
public static class DepotExit
{
    /// <summary>The throat's height above the rails: the light runner hangs 4.2 above them.</summary>
    public const float ThroatHeight = 5.6f, ThroatHalfWidth = 3.6f;
    /// <summary>The light runner's first stops along the throat (world x).</summary>
    public static readonly float[] RunnerStops = { 192.99f, 202.16f, 211.14f, 220.16f, 229.25f, 238.33f };

    public static Vec3[] TrackPoints()
    {
        var front = TrackGeometry.Exit.Front.Points;
        float x0 = LineLayout.DepotPortalX, x1 = LineLayout.ExitTunnelEnd;
        var pts = new List<Vec3> { new(x0, LineLayout.RailY, LineLayout.DepotTrackZ) };
        for (int i = 0; i < front.Length; i++)
        {
            var p = front[i];
            if (p.x <= x0 + 0.05f) continue;
            if (p.x >= x1)
            {
                var a = front[i - 1];
                float t = (x1 - a.x) / (p.x - a.x);
                pts.Add(new Vec3(x1, LineLayout.RailY, a.z + (p.z - a.z) * t));
                break;
            }
            pts.Add(p);
        }
        return pts.ToArray();
    }

    /// <summary>Base light along the exit, matching the ambient the run sets: lit throat, dark gap, lit stretch, dark to the station.</summary>
    public static float LitLevel(float x)
    {
        float throat = Mathf.Clamp01((215 - x) / 6f);
        float stretch = Mathf.Clamp01(MathF.Min(x - 232, 318 - x) / 6f);
        return 0.5f * MathF.Max(throat, stretch);
    }

    public static DepotExitRefs Build(Scene scene, LineAssets assets)
    {
        var exit = scene.Create("depot_exit");
        var points = TrackPoints();
        var path = PathSamples.Of(points, 1f);
        float len = path.D[^1];
        float throatEnd = path.DistanceAtX(LineLayout.ExitCurveStart);

        var lampAt = new List<float>();
        for (float d = throatEnd + 8; d < len - 4; d += 20) lampAt.Add(d);
        var baked = TunnelKit.WallLampLights(path, lampAt, 6f, 1.2f);
        foreach (float x in RunnerStops) baked.Add(new BakedLamp(new Vec3(x, LineLayout.RailY + 4.3f, LineLayout.DepotTrackZ), 8f, 0.35f));
        for (float d = 3; d < throatEnd; d += 9) baked.Add(new BakedLamp(path.At(d, ThroatHalfWidth - 0.4f, 3.4f), 5f, 0.4f));
        var light = new LightBake(baked, p => LitLevel(p.x), new Color(1f, 0.9f, 0.72f));

        var b = new MeshBuilder();
        var slots = TunnelSlots.Tunnel;
        var sections = new[]
        {
            new TunnelKit.Section(0, throatEnd, true, ThroatHalfWidth, ThroatHeight),
            new TunnelKit.Section(throatEnd, len, false),
        };
        TunnelKit.Run(b, path, sections, 0, len, slots, light);
        var rails = path.Range(0, len, 1.5f);
        TunnelKit.Track(b, rails, rails, slots, light);
        TunnelKit.WallLamps(b, path, lampAt, slots, light);
        // Throat wall lamps on the left and the runner's ceiling lamps.
        var throatLamps = new List<float>();
        for (float d = 3; d < throatEnd; d += 9) throatLamps.Add(d);
        TunnelKit.WallLamps(b, path, throatLamps, slots, light, ThroatHalfWidth);
        foreach (float x in RunnerStops)
        {
            var c = new Vec3(x, LineLayout.RailY, LineLayout.DepotTrackZ);
            b.Slot(slots.Metal);
            PieceMeshes.Cylinder(b, c + new Vec3(0, 4.55f, 0), c + new Vec3(0, ThroatHeight + 0.02f, 0), 0.02f, 4, light, caps: false);
            PieceMeshes.Cylinder(b, c + new Vec3(0, 4.5f, 0), c + new Vec3(0, 4.62f, 0), 0.28f, 12, light);
            b.Slot(slots.Lamp);
            PieceMeshes.Disc(b, c + new Vec3(0, 4.49f, 0), new Vec3(0, -1, 0), 0.2f, 12, LightBake.Flat(1));
        }
        var view = exit.AddComponent<MeshView>();
        view.mesh = b.Build("depot_exit");
        view.materials = assets.TunnelMaterials.Select(m => (Material?)m).ToArray();

        var track = exit.AddComponent<TrackPath>();
        track.line = new TrackLine(points);

        var ways = new List<Node>();
        var w = TrackGeometry.Exit.Points;
        for (int i = 0; i < w.Length; i++)
        {
            var o = new SceneObject("W" + i, exit);
            o.Node.localPosition = new Vec3(w[i].Position.x, LineLayout.RailY + 0.21f, w[i].Position.z);
            o.Node.localRotation = LineLayout.Yaw(w[i].Yaw);
            ways.Add(o.Node);
        }

        var (effect, effectLight) = LightRunner(exit, assets);
        var portal = Portal(exit, assets);
        return new DepotExitRefs(exit, view, ways, effect, effectLight, portal, track);
    }

    /// <summary>The bright light that runs ahead of the train along the throat: a point light and a flare.</summary>
    private static (SceneObject, LightSource) LightRunner(SceneObject exit, LineAssets assets)
    {
        var o = new SceneObject("angar_light_effect", exit);
        o.Node.localPosition = new Vec3(RunnerStops[0] - 10, LineLayout.RailY + 4.2f, LineLayout.DepotTrackZ);
        var l = o.AddComponent<LightSource>();
        l.kind = LightKind.Point;
        l.color = new Color(1f, 0.92f, 0.75f);
        l.intensity = 0.5f;
        l.range = 14f;
        var flare = new SceneObject("flare", o);
        var b = new MeshBuilder();
        PieceMeshes.Disc(b, new Vec3(0, 0, 0), new Vec3(-1, 0, 0), 0.14f, 16, LightBake.Flat(1));
        PieceMeshes.Disc(b, new Vec3(0, 0, 0), new Vec3(0, -1, 0), 0.14f, 16, LightBake.Flat(1));
        var fv = flare.AddComponent<MeshView>();
        fv.mesh = b.Build("runner_flare");
        fv.material = assets.WarmLamp;
        var halo = new SceneObject("halo", o);
        var hb = new MeshBuilder();
        const float r = 1.2f;
        PieceMeshes.Quad(hb, new Vec3(0, -r, r), new Vec3(0, r, r), new Vec3(0, r, -r), new Vec3(0, -r, -r), new Vec3(-1, 0, 0), LightBake.Flat(1),
            new Vec2(0, 1), new Vec2(0, 0), new Vec2(1, 0), new Vec2(1, 1));
        var hv = halo.AddComponent<MeshView>();
        hv.mesh = hb.Build("runner_halo");
        hv.material = assets.WarmHalo;
        hv.transparent = true;
        return (o, l);
    }

    /// <summary>The depot gate behind the train: a portal frame with hazard stripes, folded gate leaves and warm lamps.</summary>
    private static SceneObject Portal(SceneObject exit, LineAssets assets)
    {
        var o = new SceneObject("depot_portal", exit);
        float x = LineLayout.DepotPortalX, y = LineLayout.RailY, z = LineLayout.DepotTrackZ;
        float w = ThroatHalfWidth, h = ThroatHeight;
        var flat = LightBake.Flat(0.9f);
        var b = new MeshBuilder();
        // Frame: two jambs and a lintel standing proud of the throat's walls.
        b.Slot(0);
        foreach (float s in new[] { -1f, 1f })
            PieceMeshes.BoxMinMax(b, new Vec3(x - 0.6f, y - 0.45f, z + s * (w - 0.05f) - (s > 0 ? 0 : 0.7f)), new Vec3(x + 0.3f, y + h, z + s * (w - 0.05f) + (s > 0 ? 0.7f : 0)), flat, 1f);
        PieceMeshes.BoxMinMax(b, new Vec3(x - 0.6f, y + h - 0.7f, z - w - 0.75f), new Vec3(x + 0.3f, y + h + 0.5f, z + w + 0.75f), flat, 1f, bottom: true);
        // Gate leaves folded back against the walls.
        b.Slot(1);
        foreach (float s in new[] { -1f, 1f })
            PieceMeshes.BoxMinMax(b, new Vec3(x + 0.4f, y, z + s * (w - 0.12f) - 0.06f), new Vec3(x + 3.4f, y + 4.4f, z + s * (w - 0.12f) + 0.06f), flat, 0.5f);
        // Warm lamps over the gate, on both faces.
        b.Slot(2);
        foreach (float s in new[] { -2.2f, 0f, 2.2f })
        {
            PieceMeshes.BoxMinMax(b, new Vec3(x - 0.72f, y + h - 0.5f, z + s - 0.35f), new Vec3(x - 0.6f, y + h - 0.25f, z + s + 0.35f), LightBake.Flat(1), bottom: true);
            PieceMeshes.BoxMinMax(b, new Vec3(x + 0.3f, y + h - 0.5f, z + s - 0.35f), new Vec3(x + 0.42f, y + h - 0.25f, z + s + 0.35f), LightBake.Flat(1), bottom: true);
        }
        var v = o.AddComponent<MeshView>();
        v.mesh = b.Build("depot_portal");
        v.materials = new Material?[] { assets.HazardMaterial, assets.MetalMaterial, assets.WarmLamp };
        foreach (float dx in new[] { -3f, 2f })
        {
            var lo = new SceneObject("depot_portal_light", o);
            lo.Node.localPosition = new Vec3(x + dx, y + h - 0.8f, z);
            var l = lo.AddComponent<LightSource>();
            l.kind = LightKind.Point;
            l.color = new Color(1f, 0.78f, 0.48f);
            l.intensity = 0.4f;
            l.range = 16f;
        }
        return o;
    }
}
