/*
 * Builds the line's pieces (station, straight tunnel, turning tunnel, turnaround and depot exit)
 * in a scene of their own and checks the built objects against LineLayout and TrackGeometry. Every
 * test starts at Boot, which registers a scene, loads it and hands back the running harness with
 * the refs the builders returned. Some tests read the pieces where they were built. Others first
 * move them as the line would and then compare world positions. RailEnd serves the joining test:
 * it turns drawn rail vertices into one world point, so that two pieces' track ends can be
 * compared. The tests dispose the harness they get from Boot.
 */
using Peregon.Engine;
using Peregon.Game.Content.Line;
using Peregon.Testing;

namespace Peregon.Game.Tests;

/// <summary>The line's pieces as built: sizes, markers, slots, signal lamps, waypoints and where their tracks meet.</summary>
public class LinePiecesTests
{
    /// <summary>
    /// Holder for what the piece builders return. The fields are null until the scene's build
    /// callback has run, so they may be read only after LoadScene in Boot has returned.
    /// </summary>
    private sealed class Built
    {
        public StationRefs Station = null!;
        public StraightTunnelRefs Straight = null!;
        public TurnTunnelRefs Turn = null!;
        public TurnaroundRefs Oborot = null!;
        public DepotExitRefs Exit = null!;
    }

    /// <summary>
    /// The order matters: Register only stores the callback, and LoadScene runs it and fills the
    /// holder that the callback captured. The harness comes back undisposed, so each caller has to
    /// take it in a using declaration.
    /// </summary>
    private static (GameHarness h, Built b) Boot()
    {
        var h = GameHarness.Boot(new HarnessOptions { Scene = "" });
        var built = new Built();
        h.Runtime.Scenes.Register("line_pieces", 900, s =>
        {
            // One set of assets is shared by the five builders.
            var assets = LineAssets.Create();
            built.Station = StationPiece.Build(s, assets);
            built.Straight = StraightTunnelPiece.Build(s, assets);
            built.Turn = TurnTunnelPiece.Build(s, assets);
            built.Oborot = TurnaroundPiece.Build(s, assets);
            built.Exit = DepotExit.Build(s, assets);
        });
        h.LoadScene("line_pieces");
        return (h, built);
    }

    /// <summary>
    /// Short name for the station's start position, from which the placed pieces' coordinates are
    /// counted.
    /// </summary>
    private static Vec3 S => LineLayout.StationStart;

    [Fact]
    public void The_tunnels_meshes_are_made_once_in_the_process_and_every_launch_shows_the_same_ones()
    {
        // Both launches stay alive until the end of the test, so the meshes are compared while two
        // runtimes exist side by side.
        var (h1, first) = Boot();
        using var _ = h1;
        var (h2, second) = Boot();
        using var __ = h2;
        // The scene objects must differ between launches; without this check the shared meshes
        // below could simply come from a shared tunnel object.
        Assert.NotSame(first.Straight.Tunnel, second.Straight.Tunnel);
        foreach (var (a, b) in new[] { (first.Straight.Renderer, second.Straight.Renderer), (first.Turn.Renderer, second.Turn.Renderer) })
        {
            // Sameness is by reference: two equal meshes built separately would fail here.
            Assert.Same(a.mesh, b.mesh);
            // Guards against both launches sharing one mesh that is empty or nearly so.
            Assert.True(a.mesh!.VertexCount > 1000, $"{a.mesh.Name}: {a.mesh.VertexCount} vertices");
        }
        // The shared mesh is the one held by the piece's static Shell, which ties the renderers to
        // the place where it is kept.
        Assert.Same(StraightTunnelPiece.Shell, first.Straight.Renderer.mesh);
        Assert.Same(TurnTunnelPiece.Shell, first.Turn.Renderer.mesh);
    }

    [Fact]
    public void Each_piece_is_as_long_as_the_layout_says_and_centred_on_its_origin()
    {
        var (h, b) = Boot();
        using var _ = h;
        foreach (var (view, length) in new[]
        {
            (b.Station.Renderer, LineLayout.StationLength),
            (b.Straight.Renderer, LineLayout.StraightLength),
            (b.Turn.Renderer, LineLayout.TurnLength),
        })
        {
            // The world box is used, so the check covers the piece as it stands in the scene. Its
            // x size must be the layout length and its middle the node's x, both to two decimals;
            // the joining test relies on this when it adds half lengths.
            var box = view.worldBounds;
            Assert.Equal(length, box.size.x, 2);
            Assert.Equal(view.Node.position.x, box.center.x, 2);
        }
        // The Renderer in the refs must be the component on the piece's own object, not one on a
        // child.
        Assert.Same(b.Station.Renderer, b.Station.Station.GetComponent<MeshView>());
        Assert.Same(b.Straight.Renderer, b.Straight.Tunnel.GetComponent<MeshView>());
        Assert.Same(b.Turn.Renderer, b.Turn.Tunnel.GetComponent<MeshView>());
        // These positions are compared as whole vectors, without a number of decimals.
        Assert.Equal(LineLayout.StationStart, b.Station.Station.Node.position);
        Assert.Equal(LineLayout.StraightParking, b.Straight.Tunnel.Node.position);
        Assert.Equal(LineLayout.TurnParking, b.Turn.Tunnel.Node.position);

        // Index counts are divided by three to give triangles, so a submesh of 300 indices adds
        // 100. Views without a mesh are skipped. The lower bound catches geometry that went
        // missing, the upper one a scene that has grown too heavy.
        long triangles = 0;
        foreach (var view in h.Runtime.MeshViews)
            if (view.mesh is not null)
                foreach (var sub in view.mesh.subMeshes) triangles += sub.Length / 3;
        Assert.InRange(triangles, 50_000, 300_000);
    }

    [Fact]
    public void Every_marker_is_a_named_child_of_its_piece_at_its_layout_place()
    {
        var (h, b) = Boot();
        using var _ = h;
        // Looks for the marker by name under the piece and compares its local x to three decimals.
        // Local x equals the distance along the line only while the piece is not turned, which is
        // why the turnaround's markers are checked in another way further down. A missing marker
        // fails with both names in the message.
        void At(SceneObject piece, string name, float x)
        {
            var n = piece.Node.Find(name);
            Assert.True(n is not null, $"{piece.Name} has no child \"{name}\"");
            Assert.Equal(x, n!.localPosition.x, 3);
        }
        var st = b.Station.Station;
        At(st, "stationStart", LineLayout.StationSpeedLimitStart);
        At(st, "stationEnd", LineLayout.StationSpeedLimitEnd);
        At(st, "inPoint", LineLayout.PlatformStart);
        At(st, "outPoint", LineLayout.PlatformEnd);
        At(st, "startStationMarker", LineLayout.StationZoneStart);
        At(st, "stopMarker", LineLayout.StopMarker);
        At(st, "startPositionStation", LineLayout.StationBuildMarker);
        foreach (var name in new[] { "colonna", "header_lite", "header_full", "wall", "ads_lite", "clock", "station_audio", "mirror" })
            Assert.NotNull(st.Node.Find(name));
        // For these nodes the name alone is not enough: each must carry the component that makes
        // it work, and the mirror's camera must also have a cube target to draw into.
        Assert.NotNull(st.Node.FindDeep("stationNameText")!.Object.GetComponent<WorldLabel>());
        Assert.NotNull(st.Node.Find("clock")!.Object.GetComponent<WorldLabel>());
        Assert.NotNull(st.Node.Find("station_audio")!.Object.GetComponent<SoundPlayer>());
        Assert.NotNull(st.Node.FindDeep("mirror_camera")!.Object.GetComponent<Camera>()!.cubeTarget);
        // Station markers sit on the track at rail height.
        var stop = st.Node.Find("stopMarker")!;
        // World coordinates are used here, so the check depends on both the station's own place
        // and the marker's offset in it.
        Assert.Equal(LineLayout.MainZ, stop.position.z, 3);
        Assert.Equal(LineLayout.RailY, stop.position.y, 3);

        var t = b.Straight.Tunnel;
        // The piece is centred on its origin, so its near end lies at minus half its length.
        At(t, "tunnelStrStart", -LineLayout.StraightLength / 2);
        At(t, "startPositionStrTunnel", LineLayout.StraightBuildMarker);
        At(t, "tunnelStrFirstLightIn", LineLayout.StraightLightIn1);
        At(t, "tunnelStrFirstLightOut", LineLayout.StraightLightOut1);
        At(t, "tunnelStrSecondLightIn", LineLayout.StraightLightIn2);
        At(t, "tunnelStrSecondLightOut", LineLayout.StraightLightOut2);
        At(t, "signal", LineLayout.SignalSecond.x);
        // The At call above covers x only; this one also fixes the signal's height and its
        // distance from the track.
        Assert.Equal(LineLayout.SignalSecond, t.Node.Find("signal")!.localPosition);

        var turn = b.Turn.Tunnel;
        var geo = TrackGeometry.Turn;
        // The marker offset counts from the tunnel's entry, so the entry's x is added to get a
        // local position.
        At(turn, "startPositionTunnelTurn", LineLayout.TurnEntryX + LineLayout.TurnBuildMarker);
        // The speed limit covers the bend with a margin of 10 units: it begins 10 before the curve
        // starts and ends 10 past the tenth left waypoint, index 9. The lights lie 30 units either
        // side of SidewaysX.
        At(turn, "tunnelTurnStartLimit", LineLayout.TurnCurveStartX - 10);
        At(turn, "tunnelTurnEndLimit", geo.Left[9].Position.x + 10);
        At(turn, "tunnelTurnLightIn", geo.SidewaysX - 30);
        At(turn, "tunnelTurnLightOut", geo.SidewaysX + 30);

        var ob = b.Oborot.Oborot;
        foreach (var (name, x) in new[]
        {
            ("oborotStart", LineLayout.TurnaroundLimitStart), ("oborotEnd", LineLayout.TurnaroundLimitEnd),
            ("oborotFLightOut", LineLayout.TurnaroundLightFirstOut), ("oborotSLightIn", LineLayout.TurnaroundLightSecondIn),
            ("oborotSLightOut", LineLayout.TurnaroundLightSecondOut), ("overPoint", LineLayout.TurnaroundEndMarker),
        })
        {
            var n = ob.Node.Find(name);
            Assert.True(n is not null, $"oborot has no child \"{name}\"");
            // World-aligned offset from the origin, whatever the piece's rotation.
            Assert.Equal(x, (n!.position - ob.Node.position).x, 3);
        }

        var exit = b.Exit.Exit;
        // The exit's waypoints W0 to W3 must follow the order of the geometry's points. They are
        // compared in world space and stand 0.21 above rail height.
        for (int i = 0; i < 4; i++)
        {
            var w = exit.Node.Find("W" + i)!;
            var p = TrackGeometry.Exit.Points[i];
            Assert.Equal(p.Position.x, w.position.x, 3);
            Assert.Equal(LineLayout.RailY + 0.21f, w.position.y, 3);
            Assert.Equal(p.Position.z, w.position.z, 3);
            // Rotations are compared by the angle between them, because a quaternion and its
            // negative describe the same turn and a comparison by components could fail on equal
            // directions.
            Assert.True(Quat.Angle(LineLayout.Yaw(p.Yaw), w.rotation) < 0.01f);
        }
        var runner = h.Require("angar_light_effect");
        // The expected x works out at 182.99, and the light stands 4.2 above the rails over the
        // depot track.
        Assert.Equal(new Vec3(192.99f - 10, LineLayout.RailY + 4.2f, LineLayout.DepotTrackZ), runner.Node.position);
        Assert.NotNull(runner.GetComponent<LightSource>());
    }

    [Fact]
    public void The_station_has_its_slots_and_its_passengers()
    {
        var (h, b) = Boot();
        using var _ = h;
        var mats = b.Station.Renderer.materials;
        // Slot 26 is the highest index read below, so at least 27 materials and 27 submeshes are
        // needed.
        Assert.True(mats.Length >= 27);
        Assert.True(b.Station.Renderer.mesh!.subMeshes.Length >= 27);
        // The three re-textured slots are separate materials and carry geometry.
        Assert.Equal(3, new[] { mats[6], mats[25], mats[26] }.Distinct().Count());
        foreach (int slot in new[] { 6, 25, 26 })
            Assert.NotEmpty(b.Station.Renderer.mesh!.subMeshes[slot]);
        // The refs hold the very material instances that the views draw with, so a change made
        // through the ref shows on the piece. Both headers share one material and change together.
        Assert.Same(b.Station.ColumnMaterial, b.Station.Colonna.GetComponent<MeshView>()!.materials[0]);
        Assert.Same(b.Station.HeaderMaterial, b.Station.HeaderLite.GetComponent<MeshView>()!.materials[0]);
        Assert.Same(b.Station.HeaderMaterial, b.Station.HeaderFull.GetComponent<MeshView>()!.materials[0]);

        Assert.Equal(5, b.Station.StandingPpl.Count);
        Assert.Equal(8, b.Station.PiplStation.Count);
        // Eight passengers are built but only the first four start active, so the order of the
        // list carries meaning.
        Assert.Equal(new[] { true, true, true, true, false, false, false, false }, b.Station.PiplStation.Select(p => p.ActiveSelf));
        // The inactive passengers are checked as well, so those who are switched on later already
        // stand in a valid place.
        foreach (var p in b.Station.StandingPpl.Concat(b.Station.PiplStation.Select(o => o.Node)))
        {
            // On the platform floor, on the platform side of the edge.
            Assert.Equal(LineLayout.RailY + LineLayout.PlatformHeight, p.position.y, 3);
            Assert.True(p.position.z > LineLayout.MainZ + LineLayout.PlatformEdge);
            Assert.InRange(p.localPosition.x, LineLayout.PlatformStart, LineLayout.PlatformEnd);
        }

        // The name repeats follow the name board.
        b.Station.StationNameText.Text = "Вишневая";
        // The repeats are read only after a frame has run; the setter of the name board is not
        // expected to update them by itself.
        h.Step();
        Assert.All(b.Station.NameRepeats, l => Assert.Equal("Вишневая", l.Text));
    }

    [Fact]
    public void The_signal_lamps_are_lights_on_children_one_and_two_and_their_glow_follows_them()
    {
        var (h, b) = Boot();
        using var _ = h;
        // The lamps are fetched by child index, so the order of the signal's children is part of
        // the contract: 0 is a mesh, 1 the green light, 2 the red one. Inserting a child before
        // them would break such lookups.
        var signal = b.Straight.Tunnel.Node.Find("signal")!;
        Assert.True(signal.childCount >= 3);
        var green = signal.GetChild(1).Object.GetComponent<LightSource>();
        var red = signal.GetChild(2).Object.GetComponent<LightSource>();
        Assert.NotNull(green);
        Assert.NotNull(red);
        Assert.Same(b.Straight.Signal.Green, green);
        Assert.Same(b.Straight.Signal.Red, red);
        Assert.NotNull(signal.GetChild(0).Object.GetComponent<MeshView>());
        h.Step();
        // As built, the signal shows green.
        Assert.True(b.Straight.Signal.GreenGlow.ActiveInHierarchy);
        Assert.False(b.Straight.Signal.RedGlow.ActiveInHierarchy);

        // Only the lights are switched. The glows are not touched here, so their change after the
        // step shows that they follow the Enabled flags.
        green!.Enabled = false;
        red!.Enabled = true;
        h.Step();
        Assert.False(b.Straight.Signal.GreenGlow.ActiveInHierarchy);
        Assert.True(b.Straight.Signal.RedGlow.ActiveInHierarchy);
    }

    [Fact]
    public void The_turning_tunnel_carries_the_waypoints_of_the_bend()
    {
        var (h, b) = Boot();
        using var _ = h;
        var geo = TrackGeometry.Turn;
        var turn = b.Turn.Tunnel.Node;
        foreach (var (group, wps) in new[] { ("R", geo.Right), ("L", geo.Left) })
        {
            var g = turn.Find(group)!;
            // An equal count rules out extra children, and the loop then checks that child i is
            // waypoint i, named R0, R1 and so on. The positions are local to the group, with y at
            // 0.21.
            Assert.Equal(wps.Length, g.childCount);
            for (int i = 0; i < wps.Length; i++)
            {
                var n = g.GetChild(i);
                Assert.Equal(group + i, n.name);
                Assert.Equal(new Vec3(wps[i].Position.x, 0.21f, wps[i].Position.z), n.localPosition);
                Assert.True(Quat.Angle(LineLayout.Yaw(wps[i].Yaw), n.localRotation) < 0.01f);
            }
        }
        // The path lookup and the array in the refs must lead to the same node, so callers may use
        // either.
        Assert.Same(turn.Find("R/R3"), b.Turn.R[3]);
        // The drawn tube stays inside the piece's length even in the curves.
        var box = b.Turn.Renderer.mesh!.bounds;
        // Mesh bounds are in the piece's own space, so they run from minus half to plus half the
        // length wherever the tunnel stands.
        Assert.Equal(-LineLayout.TurnLength / 2, box.min.x, 2);
        Assert.Equal(LineLayout.TurnLength / 2, box.max.x, 2);
    }

    [Fact]
    public void The_turnaround_placed_at_the_end_of_the_line_has_level_rails_along_the_main_line()
    {
        var (h, b) = Boot();
        using var _ = h;
        var ob = b.Oborot.Oborot.Node;
        // The turnaround is placed and turned by hand before anything is measured. The vertices
        // below go through this transform, so a change to the pose alters every number that
        // follows.
        ob.position = new Vec3(S.x + LineLayout.TurnaroundAhead, S.y - 2.08f, S.z - 0.25f);
        ob.rotation = Quat.Euler(-90, 0, 180);

        // The rails' running surfaces, in the world.
        var mesh = b.Oborot.Renderer.mesh!;
        var rail = mesh.subMeshes[TunnelSlots.Tunnel.Rail];
        // The extremes start at the opposite ends of the float range, so the first vertex replaces
        // them.
        float top = float.MinValue, minX = float.MaxValue, maxX = float.MinValue;
        var zs = new List<float>();
        foreach (int i in rail)
        {
            var w = ob.TransformPoint(mesh.positions[i]);
            top = MathF.Max(top, w.y);
            minX = MathF.Min(minX, w.x); maxX = MathF.Max(maxX, w.x);
            // Keeps only vertices at the running surface, within 0.01 of rail height, so that the
            // foot and sides of the rail do not enter the check across the track.
            if (w.y > LineLayout.RailY - 0.01f) zs.Add(w.z);
        }
        Assert.Equal(LineLayout.RailY, top, 2);
        Assert.NotEmpty(zs);
        // The inner Abs gives the distance from the track centre and the outer one its error
        // against half the gauge. With a half gauge of 0.75, for example, a vertex 0.77 from the
        // centre is off by 0.02 and passes.
        Assert.All(zs, z => Assert.InRange(MathF.Abs(MathF.Abs(z - LineLayout.MainZ) - LineLayout.Gauge / 2), 0f, 0.04f));
        // The distance check ignores the side, so one rail alone would satisfy it. These two lines
        // demand a rail on each side of the centre.
        Assert.Contains(zs, z => z > LineLayout.MainZ);
        Assert.Contains(zs, z => z < LineLayout.MainZ);
        // The siding starts where the station ends and runs on along +x.
        Assert.Equal(S.x + LineLayout.StationLength / 2, minX, 1);
        Assert.True(maxX > S.x + LineLayout.TurnaroundAhead + LineLayout.TurnaroundBuffer);

        var over = ob.Find("overPoint")!.position;
        var buffer = b.Oborot.BufferStop.Node.position;
        Assert.Equal(LineLayout.RailY, over.y, 2);
        Assert.Equal(LineLayout.MainZ, over.z, 2);
        Assert.True(over.x > S.x + LineLayout.StationLength / 2);
        Assert.True(buffer.x > over.x + 100);
        Assert.Equal(LineLayout.MainZ, buffer.z, 2);
        // The buffer stop must stand unturned in the world even though the turnaround has just
        // been rotated.
        Assert.True(Quat.Angle(Quat.identity, b.Oborot.BufferStop.Node.rotation) < 0.01f);
        // Its track path is in world-aligned offsets: the placed track is the main line.
        Assert.True(b.Oborot.Track.DistanceXZ(new Vec3(S.x + 200, LineLayout.RailY, LineLayout.MainZ)) < 0.01f);
    }

    /// <summary>World place of the end (or start) of a piece's drawn rails: the track centre between the rails' last vertices, at their top.</summary>
    private static Vec3 RailEnd(MeshView view, int railSlot, bool atEnd)
    {
        var mesh = view.mesh!;
        // The submesh lists indices, so a vertex shared by several triangles appears several
        // times. This does not affect Max or Min but does weight the average below. An empty rail
        // slot would make Max or Min throw.
        var world = mesh.subMeshes[railSlot].Select(i => view.Node.TransformPoint(mesh.positions[i])).ToList();
        float x = atEnd ? world.Max(w => w.x) : world.Min(w => w.x);
        // Takes every vertex within 0.01 of the end, which brings in the end faces of both rails;
        // the mean of their z is then the track centre.
        var last = world.Where(w => MathF.Abs(w.x - x) < 0.01f).ToList();
        return new Vec3(x, last.Max(w => w.y), last.Average(w => w.z));
    }

    [Fact]
    public void The_tracks_meet_where_the_line_builder_puts_the_pieces()
    {
        var (h, b) = Boot();
        using var _ = h;
        // Despite their names, these three hold half the length of each piece, the distance from
        // its origin to its end.
        float stationSize = b.Station.Renderer.worldBounds.size.x / 2;
        float strSize = b.Straight.Renderer.worldBounds.size.x / 2;
        float turnSize = b.Turn.Renderer.worldBounds.size.x / 2;
        int stRail = StationPiece.SlotRails, tRail = TunnelSlots.Straight.Rail, turnRail = TunnelSlots.Turn.Rail, exitRail = TunnelSlots.Tunnel.Rail;

        // A straight tunnel after the station.
        b.Straight.Tunnel.Node.position = new Vec3(S.x + stationSize + strSize - 0.77f, b.Straight.Tunnel.Node.position.y, S.z - 7.57f);
        // RailEnd reads the pieces where they stand now, so it must be called after the move. The
        // tunnel was set 0.77 closer than the two half lengths add up to, so the boxes overlap
        // while the drawn rails must still meet.
        var stEnd = RailEnd(b.Station.Renderer, stRail, true);
        var tStart = RailEnd(b.Straight.Renderer, tRail, false);
        // A float as third argument is a tolerance, here 0.05 units; the whole numbers used in
        // other tests are counts of decimals.
        Assert.Equal(stEnd.z, tStart.z, 0.05f);
        Assert.Equal(stEnd.y, tStart.y, 0.05f);
        Assert.InRange(tStart.x - stEnd.x, -0.05f, 0.05f);

        // The station after that tunnel.
        var T = b.Straight.Tunnel.Node.position;
        // The same station object is moved on to serve as the next station, so the stEnd measured
        // earlier no longer describes it.
        b.Station.Station.Node.position = new Vec3(T.x + stationSize + strSize - 0.75f, S.y, S.z);
        var tEnd = RailEnd(b.Straight.Renderer, tRail, true);
        var stStart = RailEnd(b.Station.Renderer, stRail, false);
        Assert.Equal(tEnd.z, stStart.z, 0.05f);
        Assert.Equal(tEnd.y, stStart.y, 0.05f);
        Assert.InRange(stStart.x - tEnd.x, -0.05f, 0.05f);

        // A turning tunnel after the station, and the station after it.
        var S2 = b.Station.Station.Node.position;
        b.Turn.Tunnel.Node.position = new Vec3(S2.x + stationSize + turnSize - 0.77f, b.Turn.Tunnel.Node.position.y, S2.z - 270.02f);
        // The station's far end has to be measured here, before the station is moved again to the
        // other side of the bend.
        stEnd = RailEnd(b.Station.Renderer, stRail, true);
        var turnStart = RailEnd(b.Turn.Renderer, turnRail, false);
        Assert.Equal(stEnd.z, turnStart.z, 0.05f);
        Assert.Equal(stEnd.y, turnStart.y, 0.05f);
        var TT = b.Turn.Tunnel.Node.position;
        // The offset along x is 1.54, twice the 0.77 used at the bend's entry.
        b.Station.Station.Node.position = new Vec3(TT.x + stationSize + turnSize - 1.54f, S.y, TT.z - 254.87f);
        var turnEnd = RailEnd(b.Turn.Renderer, turnRail, true);
        stStart = RailEnd(b.Station.Renderer, stRail, false);
        Assert.Equal(turnEnd.z, stStart.z, 0.05f);
        Assert.Equal(turnEnd.y, stStart.y, 0.05f);
        Assert.InRange(stStart.x - turnEnd.x, -0.1f, 0.1f);
        // The bend carries the line sideways by the sum of the two z offsets: 270.02 + 254.87 =
        // 524.89.
        Assert.Equal(LineLayout.MainZ - 524.89f, stStart.z, 0.05f);

        // The depot exit runs into the first station where the scene puts it.
        b.Station.Station.Node.position = LineLayout.StationStart;
        // The station had been left beyond the bend, so it was put back first. The depot exit is
        // not moved and is measured where its builder placed it.
        var exitEnd = RailEnd(b.Exit.Renderer, exitRail, true);
        stStart = RailEnd(b.Station.Renderer, stRail, false);
        Assert.Equal(stStart.z, exitEnd.z, 0.05f);
        Assert.Equal(stStart.y, exitEnd.y, 0.05f);
        Assert.InRange(stStart.x - exitEnd.x, -0.05f, 0.05f);
    }
}
