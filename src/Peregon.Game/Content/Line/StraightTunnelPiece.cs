using Peregon.Engine;
using Peregon.Game.Content.Meshes;

namespace Peregon.Game.Content.Line;

/// <summary>What the straight tunnel builder made.</summary>
public sealed record StraightTunnelRefs(
    SceneObject Tunnel,
    MeshView Renderer,
    SignalRefs Signal,
    Node TunnelStrStart,
    Node StartPositionStrTunnel,
    Node FirstLightIn,
    Node FirstLightOut,
    Node SecondLightIn,
    Node SecondLightOut,
    TrackPath Track);

/// <summary>
/// A signal: child 0 the post and head, child 1 "green" and child 2 "red", each with a point
/// <see cref="LightSource"/>, a <see cref="LampGlow"/> and a child "glow" (the lit lens and its
/// halo) that shows only while that light is enabled. Switch a lamp by enabling its LightSource.
/// </summary>
public sealed record SignalRefs(SceneObject Signal, LightSource Green, LightSource Red, SceneObject GreenGlow, SceneObject RedGlow);

/// <summary>
/// The straight tunnel: 440 units of cast-iron tube between two stations, with two lit stretches
/// and dark running between them. Its origin is 2.83 above the rails, so the signal's hop places
/// stand at rail height beside the track.
/// </summary>
public static class StraightTunnelPiece
{
    private static float Half => LineLayout.StraightLength / 2;
    private static float RailUp => -LineLayout.StraightOriginAboveRail;
    private static float TrackZ => LineLayout.StraightTrackZ;

    /// <summary>How much of the tunnel's ends the neighbouring stations overlap (entry, exit).</summary>
    public const float EntryOverlap = 0.77f, ExitOverlap = 0.75f;

    public static bool InLitStretch(float x) =>
        (x >= LineLayout.StraightLightIn1 && x <= LineLayout.StraightLightOut1) || (x >= LineLayout.StraightLightIn2 && x <= LineLayout.StraightLightOut2);

    /// <summary>
    /// The piece's mesh: the same for every build, so it is made once in the process (ahead, on another
    /// core, as the run scene's build begins) and shared; nothing changes it once made.
    /// </summary>
    public static Mesh Shell => shell.Value;
    private static readonly Lazy<Mesh> shell = new(MakeShell, LazyThreadSafetyMode.ExecutionAndPublication);

    private static Mesh MakeShell()
    {
        var ring = PathSamples.Straight(-Half, Half, RailUp, TrackZ, 1f);
        var inner = PathSamples.Straight(-Half + EntryOverlap, Half - ExitOverlap, RailUp, TrackZ, 1f);
        var rails = PathSamples.Straight(-Half + EntryOverlap, Half - ExitOverlap, RailUp, TrackZ, 2f);

        // Lamps every 25 units in the dark, every 8 in the lit stretches.
        var lampAt = new List<float>();
        var litAt = new List<float>();
        for (float x = -Half + TunnelKit.FirstLamp; x < Half - 5; x += TunnelKit.LampSpacing) if (!InLitStretch(x)) lampAt.Add(x + Half);
        foreach (var (a, c) in new[] { (LineLayout.StraightLightIn1, LineLayout.StraightLightOut1), (LineLayout.StraightLightIn2, LineLayout.StraightLightOut2) })
            for (float x = a + 2; x <= c - 2; x += 8) litAt.Add(x + Half);
        var baked = TunnelKit.WallLampLights(ring, lampAt, 6f, 1.2f);
        baked.AddRange(TunnelKit.WallLampLights(ring, litAt, 7.5f, 0.45f));
        var light = new LightBake(baked, p => LitLevel(p.x));

        var b = new MeshBuilder();
        var slots = TunnelSlots.Straight;
        TunnelKit.Tube(b, ring, slots, light, walkway: inner);
        TunnelKit.Track(b, inner, rails, slots, light);
        TunnelKit.Cables(b, inner, slots, light);
        TunnelKit.WallLamps(b, ring, lampAt.Concat(litAt), slots, light);
        return b.Build("tunnelStreight");
    }

    public static StraightTunnelRefs Build(Scene scene, LineAssets assets)
    {
        var tunnel = scene.Create("tunnelStreight");
        tunnel.Node.position = LineLayout.StraightParking;

        var view = tunnel.AddComponent<MeshView>();
        view.mesh = Shell;
        view.materials = assets.StraightTunnelMaterials.Select(m => (Material?)m).ToArray();

        var track = tunnel.AddComponent<TrackPath>();
        track.line = TrackLine.Straight(-Half, Half, TrackZ, RailUp);

        Node Marker(string name, float x)
        {
            var o = new SceneObject(name, tunnel);
            o.Node.localPosition = new Vec3(x, RailUp, TrackZ);
            return o.Node;
        }
        var start = Marker("tunnelStrStart", -Half);
        var build = Marker("startPositionStrTunnel", LineLayout.StraightBuildMarker);
        var in1 = Marker("tunnelStrFirstLightIn", LineLayout.StraightLightIn1);
        var out1 = Marker("tunnelStrFirstLightOut", LineLayout.StraightLightOut1);
        var in2 = Marker("tunnelStrSecondLightIn", LineLayout.StraightLightIn2);
        var out2 = Marker("tunnelStrSecondLightOut", LineLayout.StraightLightOut2);

        var signal = Signal(tunnel, assets, LineLayout.SignalSecond);
        return new StraightTunnelRefs(tunnel, view, signal, start, build, in1, out1, in2, out2, track);
    }

    /// <summary>Base light level along the tunnel: even light in the lit stretches, eased over 6 units at their ends.</summary>
    public static float LitLevel(float x)
    {
        float l1 = Ease(x, LineLayout.StraightLightIn1, LineLayout.StraightLightOut1);
        float l2 = Ease(x, LineLayout.StraightLightIn2, LineLayout.StraightLightOut2);
        return 0.5f * MathF.Max(l1, l2);
    }

    private static float Ease(float x, float a, float c)
    {
        const float w = 6f;
        return Mathf.Clamp01(MathF.Min(x - a + w, c + w - x) / w);
    }

    /// <summary>A two-lamp signal standing at <paramref name="place"/> (rail height, beside the track), facing the oncoming train.</summary>
    public static SignalRefs Signal(SceneObject parent, LineAssets assets, Vec3 place)
    {
        var signal = new SceneObject("signal", parent);
        signal.Node.localPosition = place;
        var flat = LightBake.Flat(0.8f);

        // Child 0: post, head, lenses and hoods. The head faces −x.
        var head = new SceneObject("signal_head", signal);
        var b = new MeshBuilder();
        b.Slot(0);
        PieceMeshes.Cylinder(b, new Vec3(0, 0, 0), new Vec3(0, 2.1f, 0), 0.06f, 8, flat);
        PieceMeshes.BoxMinMax(b, new Vec3(-0.18f, -0.02f, -0.18f), new Vec3(0.18f, 0.08f, 0.18f), flat);
        PieceMeshes.BoxMinMax(b, new Vec3(-0.1f, 2.05f, -0.19f), new Vec3(0.12f, 2.98f, 0.19f), flat, bottom: true);
        foreach (float y in new[] { GreenUp, RedUp })
        {
            PieceMeshes.BoxMinMax(b, new Vec3(-0.3f, y + 0.13f, -0.15f), new Vec3(-0.1f, y + 0.16f, 0.15f), flat, bottom: true);
            PieceMeshes.BoxMinMax(b, new Vec3(-0.26f, y - 0.1f, -0.15f), new Vec3(-0.1f, y + 0.13f, -0.13f), flat);
            PieceMeshes.BoxMinMax(b, new Vec3(-0.26f, y - 0.1f, 0.13f), new Vec3(-0.1f, y + 0.13f, 0.15f), flat);
        }
        // A white number plate under the head.
        b.Slot(2);
        PieceMeshes.BoxMinMax(b, new Vec3(-0.12f, 1.72f, -0.14f), new Vec3(-0.1f, 1.98f, 0.14f), LightBake.Flat(1));
        b.Slot(1);
        foreach (float y in new[] { GreenUp, RedUp })
            PieceMeshes.Disc(b, new Vec3(-0.105f, y, 0), new Vec3(-1, 0, 0), 0.085f, 16, flat);
        var hv = head.AddComponent<MeshView>();
        hv.mesh = b.Build("signal_head");
        hv.materials = new Material?[] { assets.DarkMetalMaterial, assets.DarkLens, assets.PlateMaterial };
        var plate = new SceneObject("signal_number", head);
        plate.Node.localPosition = new Vec3(-0.125f, 1.85f, 0);
        plate.Node.localRotation = LineLayout.Yaw(90);
        var pl = plate.AddComponent<WorldLabel>();
        pl.Text = "12";
        pl.fontSize = 0.16f;
        pl.bold = true;
        pl.color = new Color(0.05f, 0.05f, 0.05f);

        var (green, greenGlow) = Lamp(signal, "green", GreenUp, new Color(0.3f, 1f, 0.45f), assets.GreenLamp, assets.GreenHalo);
        var (red, redGlow) = Lamp(signal, "red", RedUp, new Color(1f, 0.15f, 0.1f), assets.RedLamp, assets.RedHalo);
        red.Enabled = false;
        redGlow.SetActive(false);
        return new SignalRefs(signal, green, red, greenGlow, redGlow);
    }

    public const float GreenUp = 2.78f, RedUp = 2.32f;

    private static (LightSource light, SceneObject glow) Lamp(SceneObject signal, string name, float up, Color color, Material lens, Material halo)
    {
        var o = new SceneObject(name, signal);
        o.Node.localPosition = new Vec3(-0.2f, up, 0);
        // The renderer lights a whole mesh from each point light near it, so a strong signal light
        // would tint the entire tunnel; the light stays faint and the glow carries the lamp's look.
        var l = o.AddComponent<LightSource>();
        l.kind = LightKind.Point;
        l.color = color;
        l.intensity = 0.1f;
        l.range = 8f;
        var glow = new SceneObject("glow", o);
        var lensObj = new SceneObject("lens", glow);
        var lv = lensObj.AddComponent<MeshView>();
        lv.mesh = LensMesh();
        lv.material = lens;
        var haloObj = new SceneObject("halo", glow);
        var hv = haloObj.AddComponent<MeshView>();
        hv.mesh = HaloMesh();
        hv.material = halo;
        hv.transparent = true;
        hv.castShadows = false;
        o.AddComponent<LampGlow>();
        return (l, glow);
    }

    private static Mesh LensMesh()
    {
        var b = new MeshBuilder();
        PieceMeshes.Disc(b, new Vec3(0.09f, 0, 0), new Vec3(-1, 0, 0), 0.088f, 16, LightBake.Flat(1));
        return b.Build("signal_lens");
    }

    private static Mesh HaloMesh()
    {
        var b = new MeshBuilder();
        const float r = 0.75f;
        PieceMeshes.Quad(b, new Vec3(0.05f, -r, r), new Vec3(0.05f, r, r), new Vec3(0.05f, r, -r), new Vec3(0.05f, -r, -r), new Vec3(-1, 0, 0), LightBake.Flat(1),
            new Vec2(0, 1), new Vec2(0, 0), new Vec2(1, 0), new Vec2(1, 1));
        return b.Build("signal_halo");
    }
}
