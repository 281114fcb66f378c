using Peregon.Engine;
using Peregon.Game.Content.Meshes;

namespace Peregon.Game.Content.Line;

/// <summary>What the turning tunnel builder made.</summary>
public sealed record TurnTunnelRefs(
    SceneObject Tunnel,
    MeshView Renderer,
    Node StartPositionTunnelTurn,
    Node TunnelTurnStartLimit,
    Node TunnelTurnEndLimit,
    Node TunnelTurnLightIn,
    Node TunnelTurnLightOut,
    IReadOnlyList<Node> R,
    IReadOnlyList<Node> L,
    TrackPath Track);

/// <summary>
/// The turning tunnel: an S-bend that carries the line 524.89 units towards −z. Its tube follows the
/// drawn track of the bend; the long sideways run between the curves is a lit concrete box section
/// with strip lights, and the rest is dark cast-iron tube. The origin is at rail level; the piece is
/// exactly <see cref="LineLayout.TurnLength"/> long in x.
/// </summary>
public static class TurnTunnelPiece
{
    private static float Half => LineLayout.TurnLength / 2;

    /// <summary>How much of the ends the neighbouring stations overlap (entry, exit).</summary>
    public const float EntryOverlap = 0.77f, ExitOverlap = 1.54f;

    /// <summary>The drawn track inside the piece: the bend's front path, from the entry to the exit end.</summary>
    public static Vec3[] TrackPoints()
    {
        var front = TrackGeometry.Turn.Front.Points;
        var pts = new List<Vec3> { new(-Half, 0, LineLayout.TurnEntryZ) };
        for (int i = 0; i < front.Length; i++)
        {
            var p = front[i];
            if (p.x <= -Half + 0.05f) continue;
            if (p.x >= Half)
            {
                var a = front[i - 1];
                float t = (Half - a.x) / (p.x - a.x);
                pts.Add(new Vec3(Half, 0, a.z + (p.z - a.z) * t));
                break;
            }
            pts.Add(new Vec3(p.x, 0, p.z));
        }
        return pts.ToArray();
    }

    /// <summary>
    /// The piece's mesh: the same for every build, so it is made once in the process (ahead, on another
    /// core, as the run scene's build begins) and shared; nothing changes it once made.
    /// </summary>
    public static Mesh Shell => shell.Value;
    private static readonly Lazy<Mesh> shell = new(MakeShell, LazyThreadSafetyMode.ExecutionAndPublication);

    /// <summary>The bend's samples and where its lit sideways run begins and ends along them.</summary>
    private static (Vec3[] points, PathSamples path, float hall0, float hall1) Layout()
    {
        var points = TrackPoints();
        var path = PathSamples.Of(points, 1f);
        float sx = TrackGeometry.Turn.SidewaysX;
        float hall0 = path.DistanceAtX(sx - 30);
        // The track only reaches SidewaysX + 30 again on the second curve, past the sideways run.
        float hall1 = path.DistanceAtX(sx + 30, hall0 + 1);
        return (points, path, hall0, hall1);
    }

    private static Mesh MakeShell()
    {
        var (_, path, hall0, hall1) = Layout();
        float sx = TrackGeometry.Turn.SidewaysX;
        float len = path.D[^1];
        const float boxW = 3.4f, boxH = 5f;

        var lampAt = new List<float>();
        for (float d = TunnelKit.FirstLamp; d < len - 5; d += TunnelKit.LampSpacing) if (d < hall0 - 3 || d > hall1 + 3) lampAt.Add(d);
        var baked = TunnelKit.WallLampLights(path, lampAt, 6f, 1.2f);
        var hall = path.Range(hall0 + 0.5f, hall1 - 0.5f, 4f);
        for (float d = hall0 + 3; d < hall1 - 2; d += 5)
            baked.Add(new BakedLamp(path.At(d, 0, boxH - 0.4f), 6.5f, 0.3f));
        var light = new LightBake(baked, p =>
        {
            float ax = MathF.Abs(p.x - sx);
            return 0.5f * Mathf.Clamp01((30 + 4 - ax) / 6f);
        }, new Color(1f, 0.97f, 0.85f));

        var b = new MeshBuilder();
        var slots = TunnelSlots.Turn;
        var sections = new[]
        {
            new TunnelKit.Section(0, hall0, false),
            new TunnelKit.Section(hall0, hall1, true, boxW, boxH),
            new TunnelKit.Section(hall1, len, false),
        };
        TunnelKit.Run(b, path, sections, EntryOverlap, len - ExitOverlap, slots, light, 1.25f);
        var inner = path.Range(EntryOverlap, len - ExitOverlap, 1.5f);
        TunnelKit.Track(b, inner, inner, slots, light);
        TunnelKit.WallLamps(b, path, lampAt, slots, light);
        TunnelKit.CeilingStrip(b, hall, boxH, 0, slots, light);
        return b.Build("tunnelWithTurn");
    }

    public static TurnTunnelRefs Build(Scene scene, LineAssets assets)
    {
        var tunnel = scene.Create("tunnelWithTurn");
        tunnel.Node.position = LineLayout.TurnParking;
        var turn = TrackGeometry.Turn;
        var (points, path, hall0, hall1) = Layout();

        var view = tunnel.AddComponent<MeshView>();
        view.mesh = Shell;
        view.materials = assets.TurnTunnelMaterials.Select(m => (Material?)m).ToArray();

        var track = tunnel.AddComponent<TrackPath>();
        track.line = new TrackLine(points);

        Node Marker(string name, Vec3 at)
        {
            var o = new SceneObject(name, tunnel);
            o.Node.localPosition = at;
            return o.Node;
        }
        float zin = LineLayout.TurnEntryZ;
        var build = Marker("startPositionTunnelTurn", new Vec3(LineLayout.TurnEntryX + LineLayout.TurnBuildMarker, 0, zin));
        var startLimit = Marker("tunnelTurnStartLimit", new Vec3(LineLayout.TurnCurveStartX - 10, 0, zin));
        float endX = turn.Left[9].Position.x + 10;
        var endLimit = Marker("tunnelTurnEndLimit", path.PointAt(path.DistanceAtX(endX, hall1)));
        var lightIn = Marker("tunnelTurnLightIn", path.PointAt(hall0));
        var lightOut = Marker("tunnelTurnLightOut", path.PointAt(hall1));

        List<Node> Points(string group, Waypoint[] wps, string prefix)
        {
            var g = new SceneObject(group, tunnel);
            var list = new List<Node>();
            for (int i = 0; i < wps.Length; i++)
            {
                var o = new SceneObject(prefix + i, g);
                o.Node.localPosition = new Vec3(wps[i].Position.x, 0.21f, wps[i].Position.z);
                o.Node.localRotation = LineLayout.Yaw(wps[i].Yaw);
                list.Add(o.Node);
            }
            return list;
        }
        var r = Points("R", turn.Right, "R");
        var l = Points("L", turn.Left, "L");
        return new TurnTunnelRefs(tunnel, view, build, startLimit, endLimit, lightIn, lightOut, r, l, track);
    }
}
