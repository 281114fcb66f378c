using Peregon.Engine;
using Peregon.Game.Content.Meshes;

namespace Peregon.Game.Content.Line;

/// <summary>What the station builder made, for the scene builder to wire.</summary>
public sealed record StationRefs(
    SceneObject Station,
    MeshView Renderer,
    WorldLabel StationNameText,
    IReadOnlyList<WorldLabel> NameRepeats,
    SceneObject Colonna,
    SceneObject HeaderLite,
    SceneObject HeaderFull,
    SceneObject Wall,
    SceneObject AdsLite,
    Material ColumnMaterial,
    Material HeaderMaterial,
    IReadOnlyList<Node> StandingPpl,
    IReadOnlyList<SceneObject> PiplStation,
    SceneObject Clock,
    WorldLabel ClockText,
    MeshView Mirror,
    Camera MirrorCamera,
    IReadOnlyList<LightSource> Lights,
    SoundPlayer StationAudio,
    Node StationStart,
    Node StationEnd,
    Node InPoint,
    Node OutPoint,
    Node StartStationMarker,
    Node StopMarker,
    Node StartPositionStation,
    TrackPath Track);

/// <summary>
/// The station: a vaulted hall with a side platform on the train's left, a tiled wall across the
/// track, and a tunnel mouth at each end. The piece is <see cref="LineLayout.StationLength"/> long,
/// centred on its origin, rails at its y; the track runs at <see cref="LineLayout.StationTrackZ"/>.
/// <para>
/// Material slots of the main mesh (the line builder re-textures 6, 25 and 26):
/// 0 track bed, 1 rails, 2 platform edge strip, 3 platform face, 4 vault, 5 plinths,
/// 6 track wall, 7 tunnel lining, 8 portal surround, 9 lamp strips, 10 cornice, 11 service floor,
/// 12 bench wood, 13 bench and railing metal, 14 skirting, 15 cables, 16 end walls, 17 sleepers,
/// 18 contact rail, 19 lamp housings, 20 name plaques, 21 vent grilles, 22 exit signs,
/// 23 tunnel lamps, 24 stairs, 25 platform floor, 26 wall behind the platform, 27 dark recesses.
/// </para>
/// </summary>
public static class StationPiece
{
    public const int SlotTrackBed = 0, SlotRails = 1, SlotPlatformEdge = 2, SlotPlatformFace = 3, SlotVault = 4, SlotPlinth = 5,
        SlotTrackWall = 6, SlotLining = 7, SlotPortal = 8, SlotLampStrip = 9, SlotCornice = 10, SlotServiceFloor = 11,
        SlotBenchWood = 12, SlotBenchMetal = 13, SlotSkirting = 14, SlotCables = 15, SlotEndWall = 16, SlotSleepers = 17,
        SlotContactRail = 18, SlotLampHousing = 19, SlotPlaque = 20, SlotGrille = 21, SlotExitSign = 22, SlotTunnelLamp = 23,
        SlotStairs = 24, SlotPlatformFloor = 25, SlotBackWall = 26, SlotDark = 27;
    public const int SlotCount = 28;

    /// <summary>Half the length of the hall; the tunnel mouths run from here to the piece's ends.</summary>
    public const float HallHalf = 55f;
    /// <summary>Sideways places from the track centre (+ is the platform side).</summary>
    public const float TrackWall = -2.3f, BackWall = 8.65f, EdgeStripEnd = 2.35f, WallTop = 4.4f, VaultRise = 2.2f;
    public const float ColumnSide = 5.0f;

    private static readonly TunnelSlots Slots = TunnelSlots.Coarse(SlotLining, SlotServiceFloor, SlotTrackBed, SlotSleepers, SlotRails, SlotCables,
        SlotTunnelLamp, SlotLampHousing, SlotContactRail);

    private static float Z0 => LineLayout.StationTrackZ;
    private static float HalfLength => LineLayout.StationLength / 2;
    private static float PlatformUp => LineLayout.PlatformHeight;

    // The vault: a segmental arch from the top of the track wall to the top of the back wall.
    private static float VaultRadius => ((BackWall - TrackWall) * (BackWall - TrackWall) / 4 + VaultRise * VaultRise) / (2 * VaultRise);
    private static Vec2 VaultCentre => new((TrackWall + BackWall) / 2, WallTop + VaultRise - VaultRadius);
    /// <summary>Height of the vault above the rails at a sideways place.</summary>
    public static float VaultUp(float side) => VaultCentre.y + MathF.Sqrt(VaultRadius * VaultRadius - (side - VaultCentre.x) * (side - VaultCentre.x));

    private static Vec2[] VaultArc(int segments)
    {
        var c = VaultCentre;
        float a0 = MathF.Atan2(WallTop - c.y, BackWall - c.x), a1 = MathF.PI - a0;
        var pts = new Vec2[segments + 1];
        for (int i = 0; i <= segments; i++)
        {
            float a = a0 + (a1 - a0) * i / segments;
            pts[i] = new Vec2(c.x + VaultRadius * MathF.Cos(a), c.y + VaultRadius * MathF.Sin(a));
        }
        return pts;
    }

    /// <summary>Piece-frame point from a place along the track and a (side, up) offset.</summary>
    private static Vec3 P(float x, float side, float up) => new(x, up, Z0 + side);

    public static StationRefs Build(Scene scene, LineAssets assets)
    {
        var station = scene.Create("station");
        station.Node.position = LineLayout.StationStart;

        // Baked light: the hall is evenly lit with brighter bands under the lamp strips; the mouths
        // darken into the tunnel with a few wall lamps.
        var lamps = new List<BakedLamp>();
        for (float x = -HallHalf + 1; x < HallHalf; x += 3f)
        {
            lamps.Add(new BakedLamp(P(x, 0.3f, 5.7f), 6f, 0.22f));
            lamps.Add(new BakedLamp(P(x, 6.2f, 5.9f), 6.5f, 0.25f));
        }
        var full = PathSamples.Straight(-HalfLength, HalfLength, 0, Z0, 1f);
        var tubeA = PathSamples.Straight(-HalfLength, -HallHalf, 0, Z0, 1f);
        var tubeB = PathSamples.Straight(HallHalf, HalfLength, 0, Z0, 1f);
        var tubeLampsA = new[] { 8f, 20.5f, 33f };
        var tubeLampsB = new[] { 12f, 24.5f, 37f };
        lamps.AddRange(TunnelKit.WallLampLights(tubeA, tubeLampsA, 4.5f, 0.8f));
        lamps.AddRange(TunnelKit.WallLampLights(tubeB, tubeLampsB, 4.5f, 0.8f));
        var light = new LightBake(lamps, p =>
        {
            float ax = MathF.Abs(p.x);
            float level = ax <= HallHalf ? 0.62f : 0.4f * MathF.Max(0, 1 - (ax - HallHalf) / 8f);
            if (p.y < 0 && ax <= HallHalf) level *= 0.8f; // the track trench is a little darker
            return level;
        });

        var b = new MeshBuilder();
        b.Slot(SlotCount - 1);
        var hall = PathSamples.Straight(-HallHalf, HallHalf, 0, Z0, 1f);
        var platform = PathSamples.Straight(LineLayout.PlatformStart, LineLayout.PlatformEnd, 0, Z0, 1f);

        BuildHall(b, hall, light);
        BuildPlatform(b, platform, light);
        BuildServiceEnds(b, light);
        BuildFittings(b, light);
        // Track through the whole piece.
        TunnelKit.Track(b, full, PathSamples.Straight(-HalfLength, HalfLength, 0, Z0, 2f), Slots, light);
        // The two tunnel mouths.
        foreach (var (tube, lampsAt) in new[] { (tubeA, tubeLampsA), (tubeB, tubeLampsB) })
        {
            TunnelKit.Tube(b, tube, Slots, light, TunnelKit.Radius - TunnelKit.MouthInset);
            TunnelKit.Cables(b, tube, Slots, light);
            TunnelKit.WallLamps(b, tube, lampsAt, Slots, light);
        }
        BuildPortals(b, hall, light);

        var mesh = b.Build("station");
        var view = station.AddComponent<MeshView>();
        view.mesh = mesh;
        view.materials = assets.StationMaterials.Select(m => (Material?)m).ToArray();

        var track = station.AddComponent<TrackPath>();
        track.line = TrackLine.Straight(-HalfLength, HalfLength, Z0, 0);

        Node Marker(string name, float x)
        {
            var o = new SceneObject(name, station);
            o.Node.localPosition = new Vec3(x, 0, Z0);
            return o.Node;
        }
        var ss = Marker("stationStart", LineLayout.StationSpeedLimitStart);
        var se = Marker("stationEnd", LineLayout.StationSpeedLimitEnd);
        var inPoint = Marker("inPoint", LineLayout.PlatformStart);
        var outPoint = Marker("outPoint", LineLayout.PlatformEnd);
        var zoneStart = Marker("startStationMarker", LineLayout.StationZoneStart);
        var stop = Marker("stopMarker", LineLayout.StopMarker);
        var build = Marker("startPositionStation", LineLayout.StationBuildMarker);

        var colonna = Columns(station, assets);
        var (headerLite, headerFull) = Headers(station, assets);
        var wall = WallPanel(station, assets);
        var ads = Adverts(station, assets);
        var (nameText, repeats) = NameBoards(station, assets);
        var (clock, clockText) = Clock(station, assets);
        var (mirror, mirrorCamera) = Mirror(station, assets);
        var (standing, pipl) = Passengers(station, assets);
        var lights = Lights(station);
        var audio = new SceneObject("station_audio", station).AddComponent<SoundPlayer>();
        audio.Node.localPosition = P(0, 4, 3);

        return new StationRefs(station, view, nameText, repeats, colonna, headerLite, headerFull, wall, ads,
            assets.ColumnMaterial, assets.HeaderMaterial, standing, pipl, clock, clockText, mirror, mirrorCamera, lights, audio,
            ss, se, inPoint, outPoint, zoneStart, stop, build, track);
    }

    // ---- the hall ---------------------------------------------------------------------------------

    private static void BuildHall(MeshBuilder b, PathSamples hall, LightBake light)
    {
        float wu = LineAssets.WallUvPerUnit;
        // Track wall: tiles from the cornice down to the skirting (v 0 at the top).
        PieceMeshes.Sweep(b, hall, new Vec2[] { new(TrackWall, WallTop - 0.25f), new(TrackWall, 0.25f) }, SlotTrackWall, light, wu, wu);
        PieceMeshes.Sweep(b, hall, new Vec2[] { new(TrackWall, 0.25f), new(TrackWall, TunnelKit.FloorUp) }, SlotSkirting, light, 0.5f, 1f);
        // Wall behind the platform.
        PieceMeshes.Sweep(b, hall, new Vec2[] { new(BackWall, WallTop - 0.25f), new(BackWall, PlatformUp + 0.3f) }, SlotBackWall, light, wu, wu, sign: -1);
        // Cornices where the walls meet the vault.
        PieceMeshes.Sweep(b, hall, new Vec2[] { new(TrackWall, WallTop), new(TrackWall + 0.16f, WallTop), new(TrackWall + 0.16f, WallTop - 0.25f), new(TrackWall, WallTop - 0.25f) },
            SlotCornice, light, 0.5f, 1f, smooth: false);
        PieceMeshes.Sweep(b, hall, new Vec2[] { new(BackWall, WallTop), new(BackWall - 0.16f, WallTop), new(BackWall - 0.16f, WallTop - 0.25f), new(BackWall, WallTop - 0.25f) },
            SlotCornice, light, 0.5f, 1f, sign: -1, smooth: false);
        // The vault, one coffer every 2.5 units.
        PieceMeshes.Sweep(b, hall, VaultArc(28), SlotVault, light, 0.4f, 0.4f);
        // Track floor beside the bed.
        PieceMeshes.Sweep(b, hall, new Vec2[] { new(TrackWall, TunnelKit.FloorUp), new(-TunnelKit.BedHalf, TunnelKit.FloorUp) }, SlotServiceFloor, light, 0.25f, 0.25f);
        // Lamp strips under the vault: a housing with a glowing diffuser, hung on rods.
        foreach (float side in new[] { 0.3f, 6.2f })
        {
            float up = VaultUp(side) - 0.55f;
            var strip = PathSamples.Straight(-HallHalf + 1.5f, HallHalf - 1.5f, 0, Z0, 4f);
            PieceMeshes.Sweep(b, strip, new Vec2[] { new(side - 0.2f, up), new(side - 0.2f, up + 0.16f), new(side + 0.2f, up + 0.16f), new(side + 0.2f, up) },
                SlotLampHousing, light, 0.5f, 1f, sign: -1, smooth: false);
            PieceMeshes.Sweep(b, strip, new Vec2[] { new(side + 0.17f, up - 0.03f), new(side - 0.17f, up - 0.03f) }, SlotLampStrip, LightBake.Flat(1), 0.25f, 1f);
            b.Slot(SlotLampHousing);
            for (float x = -HallHalf + 3; x < HallHalf - 2; x += 6)
                PieceMeshes.Cylinder(b, P(x, side, up + 0.16f), P(x, side, VaultUp(side) + 0.05f), 0.015f, 4, light, caps: false);
        }
    }

    private static void BuildPlatform(MeshBuilder b, PathSamples platform, LightBake light)
    {
        float edge = LineLayout.PlatformEdge, up = PlatformUp;
        // Face towards the track, with a dark refuge recess under the edge.
        PieceMeshes.Sweep(b, platform, new Vec2[] { new(edge, up - 0.04f), new(edge, 0.75f) }, SlotPlatformFace, light, 0.25f, 0.5f, sign: -1);
        PieceMeshes.Sweep(b, platform, new Vec2[] { new(edge, 0.75f), new(edge + 0.3f, 0.75f), new(edge + 0.3f, TunnelKit.FloorUp) }, SlotDark, light, 0.25f, 0.5f, sign: -1, smooth: false);
        // Edge nosing and the safety strip.
        PieceMeshes.Sweep(b, platform, new Vec2[] { new(edge, up), new(edge, up - 0.04f) }, SlotPlatformEdge, light, 1f, 0.1f, sign: -1);
        PieceMeshes.Sweep(b, platform, new Vec2[] { new(edge, up), new(EdgeStripEnd, up) }, SlotPlatformEdge, light, 1f, 1f / (EdgeStripEnd - edge));
        // The floor.
        float pu = LineAssets.PlatformUvPerUnit;
        PieceMeshes.Sweep(b, platform, new Vec2[] { new(EdgeStripEnd, up), new(BackWall, up) }, SlotPlatformFloor, light, pu, pu, vOffset: EdgeStripEnd * pu);
        // Skirting of the back wall along the platform.
        PieceMeshes.Sweep(b, platform, new Vec2[] { new(BackWall, up + 0.3f), new(BackWall, up) }, SlotSkirting, light, 0.5f, 1f, sign: -1);
    }

    /// <summary>Beyond the platform's ends: a service floor at walkway height, the platform's end faces, stairs and railings.</summary>
    private static void BuildServiceEnds(MeshBuilder b, LightBake light)
    {
        float pe = LineLayout.PlatformEnd, up = PlatformUp, walk = TunnelKit.WalkwayUp;
        foreach (int dir in new[] { -1, 1 })
        {
            float x0 = dir < 0 ? -HallHalf : pe, x1 = dir < 0 ? -pe : HallHalf;
            var path = PathSamples.Straight(x0, x1, 0, Z0, 1f);
            PieceMeshes.Sweep(b, path, new Vec2[] { new(TunnelKit.WalkwayEdge, TunnelKit.FloorUp), new(TunnelKit.WalkwayEdge, walk), new(BackWall, walk) },
                SlotServiceFloor, light, 0.25f, 0.25f, smooth: false);
            PieceMeshes.Sweep(b, path, new Vec2[] { new(BackWall, up + 0.3f), new(BackWall, walk) }, SlotSkirting, light, 0.5f, 1f, sign: -1);
            // End face of the platform.
            float fx = dir * pe;
            Vec3 n = new(dir, 0, 0);
            b.Slot(SlotPlatformFace);
            PieceMeshes.Quad(b, P(fx, LineLayout.PlatformEdge, walk), P(fx, LineLayout.PlatformEdge, up), P(fx, BackWall, up), P(fx, BackWall, walk), n, light,
                new Vec2(0, 0.3f), new Vec2(0, 0), new Vec2(3.5f, 0), new Vec2(3.5f, 0.3f));
            b.Slot(SlotPlatformFace);
            PieceMeshes.Quad(b, P(fx, LineLayout.PlatformEdge, TunnelKit.FloorUp), P(fx, LineLayout.PlatformEdge, walk), P(fx, TunnelKit.WalkwayEdge, walk), P(fx, TunnelKit.WalkwayEdge, TunnelKit.FloorUp), n, light,
                new Vec2(0, 0.3f), new Vec2(0, 0), new Vec2(0.1f, 0), new Vec2(0.1f, 0.3f));
            // Three steps down to the service floor, by the back wall.
            b.Slot(SlotStairs);
            for (int k = 0; k < 3; k++)
            {
                float top = up - 0.15f * (k + 1);
                float sx0 = fx + dir * 0.4f * k, sx1 = fx + dir * 0.4f * (k + 1);
                PieceMeshes.BoxMinMax(b, new Vec3(MathF.Min(sx0, sx1), walk, Z0 + 6.9f), new Vec3(MathF.Max(sx0, sx1), top, Z0 + BackWall), light, 1f);
            }
            // Railing across the platform's end, from the edge to the stairs.
            b.Slot(SlotBenchMetal);
            for (float s = 1.9f; s <= 6.9f; s += 1.25f)
                PieceMeshes.Cylinder(b, P(fx, s, up), P(fx, s, up + 1.05f), 0.025f, 6, light, caps: false);
            PieceMeshes.Cylinder(b, P(fx, 1.9f, up + 1.05f), P(fx, 6.9f, up + 1.05f), 0.03f, 6, light);
            PieceMeshes.Cylinder(b, P(fx, 1.9f, up + 0.55f), P(fx, 6.9f, up + 0.55f), 0.02f, 6, light);
            // A lit exit sign over the stairs.
            b.Slot(SlotExitSign);
            PieceMeshes.BoxMinMax(b, P(fx - 0.6f, 6.9f, 3.2f), P(fx + 0.6f, 7.0f, 3.55f), LightBake.Flat(1), bottom: true);
        }
    }

    /// <summary>Benches, vent grilles and the plaques that carry the name repeats.</summary>
    private static void BuildFittings(MeshBuilder b, LightBake light)
    {
        float up = PlatformUp;
        foreach (float x in new[] { -31.5f, -13.5f, 13.5f, 31.5f })
        {
            b.Slot(SlotBenchWood);
            PieceMeshes.BoxMinMax(b, P(x - 1.1f, 7.65f, up + 0.42f), P(x + 1.1f, 8.15f, up + 0.48f), light, 1f, bottom: true);
            PieceMeshes.BoxMinMax(b, P(x - 1.1f, 8.3f, up + 0.6f), P(x + 1.1f, 8.36f, up + 0.95f), light, 1f, bottom: true);
            b.Slot(SlotBenchMetal);
            foreach (float lx in new[] { x - 0.9f, x + 0.9f })
            {
                PieceMeshes.BoxMinMax(b, P(lx - 0.03f, 7.75f, up), P(lx + 0.03f, 8.05f, up + 0.42f), light);
                PieceMeshes.BoxMinMax(b, P(lx - 0.03f, 8.3f, up + 0.3f), P(lx + 0.03f, 8.36f, up + 0.6f), light);
                PieceMeshes.BoxMinMax(b, P(lx - 0.03f, 8.05f, up + 0.3f), P(lx + 0.03f, 8.36f, up + 0.36f), light);
            }
        }
        // Vent grilles low on the track wall.
        b.Slot(SlotGrille);
        for (float x = -48; x <= 48; x += 12)
            PieceMeshes.Quad(b, P(x - 0.6f, TrackWall + 0.01f, -0.2f), P(x - 0.6f, TrackWall + 0.01f, 0.15f), P(x + 0.6f, TrackWall + 0.01f, 0.15f), P(x + 0.6f, TrackWall + 0.01f, -0.2f),
                new Vec3(0, 0, 1), light, new Vec2(0, 1), new Vec2(0, 0), new Vec2(1, 0), new Vec2(1, 1));
        // Name plaques: on the back wall for the train's windows, across the track for the platform.
        b.Slot(SlotPlaque);
        foreach (float x in BackPlaques)
            PieceMeshes.BoxMinMax(b, P(x - 1.9f, BackWall - 0.07f, 2.75f), P(x + 1.9f, BackWall, 3.45f), light);
        foreach (float x in TrackPlaques)
            PieceMeshes.BoxMinMax(b, P(x - 1.9f, TrackWall, 2.35f), P(x + 1.9f, TrackWall + 0.07f, 3.05f), light);
        // The car-stop sign on the track wall at the stop marker.
        PieceMeshes.BoxMinMax(b, P(LineLayout.StopMarker - 0.3f, TrackWall, 1.6f), P(LineLayout.StopMarker + 0.3f, TrackWall + 0.05f, 2.2f), light);
    }

    private static readonly float[] BackPlaques = { -40f, -22f, 0f, 22f, 40f };
    private static readonly float[] TrackPlaques = { -42f, -14f, 14f, 42f };

    /// <summary>The end walls of the hall with the tunnel mouths and their stone surrounds.</summary>
    private static void BuildPortals(MeshBuilder b, PathSamples hall, LightBake light)
    {
        var outline = new List<Vec2> { new(TrackWall, TunnelKit.FloorUp), new(TrackWall, WallTop) };
        var arc = VaultArc(28);
        for (int i = arc.Length - 1; i >= 0; i--) outline.Add(arc[i]);
        outline.Add(new Vec2(BackWall, WallTop));
        outline.Add(new Vec2(BackWall, TunnelKit.WalkwayUp));
        outline.Add(new Vec2(TunnelKit.WalkwayEdge, TunnelKit.WalkwayUp));
        outline.Add(new Vec2(TunnelKit.WalkwayEdge, TunnelKit.FloorUp));
        var poly = outline.ToArray();
        var centre = new Vec2(0, TunnelKit.CentreUp);
        float a0 = TunnelKit.ArcStart, a1 = TunnelKit.ArcEnd;
        // Stone surround: a ring 0.45 wide round the opening, standing 0.06 proud of the wall.
        const float ring = 0.45f;
        foreach (var (d, forward) in new[] { (hall.D[0], false), (hall.D[^1], true) })
        {
            // The wall faces into the hall: against the path at the far end, along it at the near end.
            b.Slot(SlotEndWall);
            var surround = new List<Vec2>();
            for (int i = 0; i <= 32; i++)
            {
                float a = (a0 + (a1 - a0) * i / 32) * Mathf.Deg2Rad;
                surround.Add(new Vec2((TunnelKit.Radius + ring) * MathF.Cos(a), TunnelKit.CentreUp + (TunnelKit.Radius + ring) * MathF.Sin(a)));
            }
            surround.Add(new Vec2(-TunnelKit.Radius - ring, TunnelKit.FloorUp));
            TunnelKit.Annulus(b, hall, d, centre, a => RingPoint(a, TunnelKit.Radius + ring), poly, a0 - 8, a1 + 8, !forward, light, 48);
            b.Slot(SlotPortal);
            float inset = forward ? -0.06f : 0.06f;
            TunnelKit.Annulus(b, hall, d + inset, centre, TunnelKit.TubePoint, surround.ToArray(), a0, a1, !forward, light, 40);
            // The surround's inner reveal, between the wall and the lining.
            var reveal = PathSamples.Straight(hall.P[0].x + (forward ? hall.Length - 0.06f : 0), hall.P[0].x + (forward ? hall.Length : 0.06f), 0, Z0, 0.06f);
            PieceMeshes.Sweep(b, reveal, TunnelKit.TubeArc(32), SlotPortal, light, 1f, 0.5f);
        }
    }

    private static Vec2 RingPoint(float degrees, float radius)
    {
        float r = degrees * Mathf.Deg2Rad;
        var p = new Vec2(radius * MathF.Cos(r), TunnelKit.CentreUp + radius * MathF.Sin(r));
        // Below the walkway on the left and the floor on the right the ring stops at the floor line.
        if (p.y < TunnelKit.FloorUp) p = new Vec2(p.x * (TunnelKit.CentreUp - TunnelKit.FloorUp) / (TunnelKit.CentreUp - p.y), TunnelKit.FloorUp);
        if (p.x > 0 && p.y < TunnelKit.WalkwayUp) p = new Vec2(p.x * (TunnelKit.CentreUp - TunnelKit.WalkwayUp) / (TunnelKit.CentreUp - p.y), TunnelKit.WalkwayUp);
        return p;
    }

    // ---- props ----------------------------------------------------------------------------------------

    private static SceneObject Child(SceneObject parent, string name, Mesh? mesh, params Material[] materials)
    {
        var o = new SceneObject(name, parent);
        if (mesh is not null)
        {
            var v = o.AddComponent<MeshView>();
            v.mesh = mesh;
            v.materials = materials.Select(m => (Material?)m).ToArray();
        }
        return o;
    }

    private static SceneObject Columns(SceneObject station, LineAssets assets)
    {
        var b = new MeshBuilder();
        var light = LightBake.Flat(0.85f);
        float up = PlatformUp, top = VaultUp(ColumnSide + 0.45f);
        float wu = LineAssets.WallUvPerUnit;
        for (float x = -36; x <= 36.1f; x += 9)
        {
            // Shaft (slot 0, the shared column material), plinth and capital (slot 1).
            b.Slot(0);
            var c = P(x, ColumnSide, 0);
            PieceMeshes.Box(b, c + new Vec3(0, (up + 0.45f + top - 0.35f) / 2, 0), new Vec3(0.35f, 0, 0), new Vec3(0, (top - 0.35f - up - 0.45f) / 2, 0), new Vec3(0, 0, 0.35f), light, wu);
            b.Slot(1);
            PieceMeshes.BoxMinMax(b, c + new Vec3(-0.45f, up, -0.45f), c + new Vec3(0.45f, up + 0.45f, 0.45f), light, 1f);
            PieceMeshes.BoxMinMax(b, c + new Vec3(-0.5f, top - 0.35f, -0.5f), c + new Vec3(0.5f, top + 0.2f, 0.5f), light, 1f);
        }
        return Child(station, "colonna", b.Build("colonna"), assets.ColumnMaterial, assets.GraniteMaterial);
    }

    private static (SceneObject lite, SceneObject full) Headers(SceneObject station, LineAssets assets)
    {
        const float side = 2.25f;
        SceneObject Band(string name, IEnumerable<(float x0, float x1)> spans, float lo, float hi)
        {
            var b = new MeshBuilder();
            var light = LightBake.Flat(0.9f);
            float hu = 1f / (LineAssets.HeaderAspect * (hi - lo));
            foreach (var (x0, x1) in spans)
            {
                b.Slot(0);
                // Front towards the track, read from the train: u along +x.
                PieceMeshes.Quad(b, P(x0, side - 0.04f, lo), P(x0, side - 0.04f, hi), P(x1, side - 0.04f, hi), P(x1, side - 0.04f, lo), new Vec3(0, 0, -1), light,
                    new Vec2(x0 * hu, 1), new Vec2(x0 * hu, 0), new Vec2(x1 * hu, 0), new Vec2(x1 * hu, 1));
                // Back towards the platform, read from it: u along −x.
                PieceMeshes.Quad(b, P(x1, side + 0.04f, lo), P(x1, side + 0.04f, hi), P(x0, side + 0.04f, hi), P(x0, side + 0.04f, lo), new Vec3(0, 0, 1), light,
                    new Vec2(-x1 * hu, 1), new Vec2(-x1 * hu, 0), new Vec2(-x0 * hu, 0), new Vec2(-x0 * hu, 1));
                b.Slot(1);
                PieceMeshes.BoxMinMax(b, P(x0, side - 0.04f, hi), P(x1, side + 0.04f, hi + 0.05f), light);
                PieceMeshes.BoxMinMax(b, P(x0, side - 0.04f, lo - 0.05f), P(x1, side + 0.04f, lo), light, bottom: true);
                for (float x = x0 + 0.5f; x < x1; x += Math.Max(2f, (x1 - x0 - 1) / 2))
                    PieceMeshes.Cylinder(b, P(x, side, hi + 0.05f), P(x, side, VaultUp(side) + 0.05f), 0.015f, 4, light, caps: false);
            }
            return Child(station, name, b.Build(name), assets.HeaderMaterial, assets.MetalMaterial);
        }
        var lite = new List<(float, float)>();
        for (float x = -40; x < 40; x += 16) lite.Add((x, x + 6));
        var headerLite = Band("header_lite", lite, 3.35f, 3.8f);
        var headerFull = Band("header_full", new[] { (LineLayout.PlatformStart, LineLayout.PlatformEnd) }, 3.95f, 4.45f);
        return (headerLite, headerFull);
    }

    private static SceneObject WallPanel(SceneObject station, LineAssets assets)
    {
        var b = new MeshBuilder();
        var light = LightBake.Flat(0.9f);
        float wu = LineAssets.WallUvPerUnit, lo = PlatformUp + 0.45f, hi = WallTop - 0.5f, s = BackWall - 0.03f;
        b.Slot(0);
        PieceMeshes.Quad(b, P(-42, s, lo), P(-42, s, hi), P(42, s, hi), P(42, s, lo), new Vec3(0, 0, -1), light,
            new Vec2(-42 * wu, (hi - lo) * wu), new Vec2(-42 * wu, 0), new Vec2(42 * wu, 0), new Vec2(42 * wu, (hi - lo) * wu));
        b.Slot(1);
        PieceMeshes.BoxMinMax(b, P(-42.1f, s - 0.06f, hi), P(42.1f, BackWall, hi + 0.1f), light, bottom: true);
        PieceMeshes.BoxMinMax(b, P(-42.1f, s - 0.06f, lo - 0.1f), P(42.1f, BackWall, lo), light);
        return Child(station, "wall", b.Build("wall"), assets.WallPanelMaterial, assets.MetalMaterial);
    }

    private static SceneObject Adverts(SceneObject station, LineAssets assets)
    {
        var b = new MeshBuilder();
        var light = LightBake.Flat(0.9f);
        float s = TrackWall + 0.12f, lo = 1.1f, hi = 3.5f;
        var ads = new SceneObject("ads_lite", station);
        foreach (float x in new[] { -28f, 0f, 28f })
        {
            b.Slot(0);
            PieceMeshes.Quad(b, P(x + 0.8f, s, lo), P(x + 0.8f, s, hi), P(x - 0.8f, s, hi), P(x - 0.8f, s, lo), new Vec3(0, 0, 1), light,
                new Vec2(0, 1), new Vec2(0, 0), new Vec2(1, 0), new Vec2(1, 1));
            b.Slot(1);
            PieceMeshes.BoxMinMax(b, P(x - 0.9f, TrackWall, lo - 0.1f), P(x + 0.9f, s - 0.01f, hi + 0.1f), light);
            // The slogan in the poster's white band, read from the platform.
            var label = new SceneObject("ad_slogan", ads);
            label.Node.localPosition = P(x, s + 0.01f, lo + 0.24f);
            label.Node.localRotation = LineLayout.Yaw(180);
            var l = label.AddComponent<WorldLabel>();
            l.Text = "Метро — быстрее всех";
            l.fontSize = 0.13f;
            l.color = new Color(0.12f, 0.2f, 0.45f);
            l.bold = true;
        }
        var v = ads.AddComponent<MeshView>();
        v.mesh = b.Build("ads_lite");
        v.materials = new Material?[] { assets.PosterMaterial, assets.DarkMetalMaterial };
        return ads;
    }

    private static (WorldLabel main, List<WorldLabel> repeats) NameBoards(SceneObject station, LineAssets assets)
    {
        // The main board hangs across the platform just past the stopping place, facing the
        // incoming train, so the driver reads it on the way in and at the stop.
        var board = new SceneObject("station_name_board", station);
        const float bx = 36f, bs = 3.9f, bu = 3.5f;
        board.Node.localPosition = P(bx, bs, bu);
        board.Node.localRotation = LineLayout.Yaw(90);
        var b = new MeshBuilder();
        var flat = LightBake.Flat(1);
        // Board local frame: x across the platform (world −z), y up, z along the track (world +x).
        b.Slot(0);
        PieceMeshes.BoxMinMax(b, new Vec3(-2.1f, -0.38f, 0.02f), new Vec3(2.1f, 0.38f, 0.1f), flat, bottom: true);
        b.Slot(1);
        foreach (float x in new[] { -1.7f, 1.7f })
            PieceMeshes.Cylinder(b, new Vec3(x, 0.38f, 0.06f), new Vec3(x, VaultUp(bs - x) - bu + 0.05f, 0.06f), 0.015f, 4, flat, caps: false);
        var bv = board.AddComponent<MeshView>();
        bv.mesh = b.Build("name_board");
        bv.materials = new Material?[] { assets.BoardMaterial, assets.MetalMaterial };
        var textObj = new SceneObject("stationNameText", board);
        var main = textObj.AddComponent<WorldLabel>();
        main.Text = "Северная";
        main.fontSize = 0.42f;
        main.bold = true;
        main.maxWidth = 4.0f;
        main.color = Color.white;

        var repeats = new List<WorldLabel>();
        void Repeat(float x, float side, float up, float yaw, float size)
        {
            var o = new SceneObject("station_name_repeat", station);
            o.Node.localPosition = P(x, side, up);
            o.Node.localRotation = LineLayout.Yaw(yaw);
            var l = o.AddComponent<WorldLabel>();
            l.Text = main.Text;
            l.fontSize = size;
            l.bold = true;
            l.maxWidth = 3.6f;
            l.color = Color.white;
            o.AddComponent<LabelEcho>().source = main;
            repeats.Add(l);
        }
        foreach (float x in BackPlaques) Repeat(x, BackWall - 0.08f, 3.1f, 0, 0.34f);
        foreach (float x in TrackPlaques) Repeat(x, TrackWall + 0.08f, 2.7f, 180, 0.34f);
        // The stop sign's letter.
        var stop = new SceneObject("stop_sign_text", station);
        stop.Node.localPosition = P(LineLayout.StopMarker, TrackWall + 0.06f, 1.9f);
        stop.Node.localRotation = LineLayout.Yaw(180);
        var sl = stop.AddComponent<WorldLabel>();
        sl.Text = "СТОП";
        sl.fontSize = 0.16f;
        sl.bold = true;
        sl.color = new Color(0.9f, 0.95f, 1f);
        return (main, repeats);
    }

    private static (SceneObject clock, WorldLabel text) Clock(SceneObject station, LineAssets assets)
    {
        // A digital clock on the end wall above the far tunnel mouth, facing the incoming train.
        var clock = new SceneObject("clock", station);
        clock.Node.localPosition = P(HallHalf - 0.2f, 0, 5.05f);
        clock.Node.localRotation = LineLayout.Yaw(90);
        var b = new MeshBuilder();
        var flat = LightBake.Flat(1);
        b.Slot(0);
        PieceMeshes.BoxMinMax(b, new Vec3(-1.95f, -0.36f, 0.02f), new Vec3(1.95f, 0.36f, 0.2f), flat, bottom: true);
        b.Slot(1);
        PieceMeshes.BoxMinMax(b, new Vec3(-2.05f, -0.44f, 0.08f), new Vec3(2.05f, 0.44f, 0.2f), flat, bottom: true);
        var v = clock.AddComponent<MeshView>();
        v.mesh = b.Build("clock");
        v.materials = new Material?[] { assets.ClockFaceMaterial, assets.DarkMetalMaterial };
        var text = clock.AddComponent<WorldLabel>();
        text.Text = "00:00:00 00:00";
        text.fontSize = 0.46f;
        text.bold = true;
        text.color = new Color(1f, 0.28f, 0.16f);
        return (clock, text);
    }

    private static (MeshView mirror, Camera camera) Mirror(SceneObject station, LineAssets assets)
    {
        // A polished steel panel on the wall behind the platform, between two benches.
        const float mx = -4.5f, w = 1.6f, lo = 1.5f, hi = 3.3f;
        var o = new SceneObject("mirror", station);
        var b = new MeshBuilder();
        var flat = LightBake.Flat(1);
        float s = BackWall - 0.09f;
        b.Slot(0);
        PieceMeshes.Quad(b, P(mx - w, s, lo), P(mx - w, s, hi), P(mx + w, s, hi), P(mx + w, s, lo), new Vec3(0, 0, -1), flat,
            new Vec2(0, 1), new Vec2(0, 0), new Vec2(1, 0), new Vec2(1, 1));
        b.Slot(1);
        PieceMeshes.BoxMinMax(b, P(mx - w - 0.1f, s - 0.02f, lo - 0.1f), P(mx + w + 0.1f, BackWall, lo), flat);
        PieceMeshes.BoxMinMax(b, P(mx - w - 0.1f, s - 0.02f, hi), P(mx + w + 0.1f, BackWall, hi + 0.1f), flat, bottom: true);
        PieceMeshes.BoxMinMax(b, P(mx - w - 0.1f, s - 0.02f, lo), P(mx - w, BackWall, hi), flat);
        PieceMeshes.BoxMinMax(b, P(mx + w, s - 0.02f, lo), P(mx + w + 0.1f, BackWall, hi), flat);
        var v = o.AddComponent<MeshView>();
        v.mesh = b.Build("mirror");
        v.materials = new Material?[] { assets.MirrorMaterial, assets.GraniteMaterial };
        var camObj = new SceneObject("mirror_camera", o);
        camObj.Node.localPosition = P(mx, BackWall - 1.2f, (lo + hi) / 2);
        var cam = camObj.AddComponent<Camera>();
        cam.cubeTarget = new CubeTarget("station_mirror");
        cam.nearClip = 0.3f;
        cam.farClip = 150f;
        cam.clearColor = new Color(0.05f, 0.05f, 0.06f);
        return (v, cam);
    }

    private static (List<Node> standing, List<SceneObject> pipl) Passengers(SceneObject station, LineAssets assets)
    {
        SceneObject Figure(string name, int variant, float x, float side, float yaw)
        {
            var o = new SceneObject(name, station);
            o.Node.localPosition = P(x, side, PlatformUp);
            // The figures face +x; a quarter turn faces them to the track.
            o.Node.localRotation = LineLayout.Yaw(90 + yaw);
            var v = o.AddComponent<MeshView>();
            int k = variant % assets.Figures.Length;
            v.mesh = assets.Figures[k];
            v.materials = assets.FigureMaterials[k].Select(m => (Material?)m).ToArray();
            return o;
        }
        // Five waiting passengers spread over the platform; the last one never moves.
        var standing = new List<Node>
        {
            Figure("standingPpl_0", 0, -33f, 6.9f, 15).Node,
            Figure("standingPpl_1", 1, -12.5f, 4.1f, -10).Node,
            Figure("standingPpl_2", 2, 7.5f, 6.6f, 30).Node,
            Figure("standingPpl_3", 3, 21f, 3.9f, -25).Node,
            Figure("standingPpl_4", 4, 40f, 7.3f, 60).Node,
        };
        // Eight passengers by the edge, at the cars' doors when the train stands at the stop.
        var pipl = new List<SceneObject>();
        float[] xs = { -38f, -29.5f, -19f, -10.5f, 0.5f, 9f, 19.5f, 28f };
        for (int i = 0; i < xs.Length; i++)
        {
            var f = Figure("pipl_station_" + i, i + 1, xs[i], 3.0f + 0.35f * (i % 3), (i % 2 == 0 ? -1 : 1) * 8f * (i % 3));
            if (i >= 4) f.SetActive(false);
            pipl.Add(f);
        }
        return (standing, pipl);
    }

    private static List<LightSource> Lights(SceneObject station)
    {
        var list = new List<LightSource>();
        foreach (float x in new[] { -30f, 0f, 30f })
        {
            var o = new SceneObject("station_light", station);
            o.Node.localPosition = P(x, 4.5f, 5.6f);
            var l = o.AddComponent<LightSource>();
            l.kind = LightKind.Point;
            l.color = new Color(1f, 0.96f, 0.88f);
            l.intensity = 0.12f;
            l.range = 16f;
            list.Add(l);
        }
        return list;
    }
}
