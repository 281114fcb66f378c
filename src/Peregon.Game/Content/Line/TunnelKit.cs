using Peregon.Engine;
using Peregon.Game.Content.Meshes;

namespace Peregon.Game.Content.Line;

/// <summary>
/// Which material slot each part of a tunnel goes into, per piece. The shell (the iron lining in
/// three parts round the ring, the walkway's top and kerb, the floor beside the track bed, a box
/// section's walls and ceiling) may spread over slots of its own; parts may share a slot.
/// </summary>
public readonly record struct TunnelSlots
{
    /// <summary>The lining on the walkway side, from the walkway up to the springing; the wall lamps sit on it.</summary>
    public int LeftWall { get; init; }
    /// <summary>The lining's crown.</summary>
    public int Vault { get; init; }
    /// <summary>The lining on the cable side, from the springing down to the floor.</summary>
    public int RightWall { get; init; }
    public int Walkway { get; init; }
    /// <summary>The walkway's face towards the track.</summary>
    public int Kerb { get; init; }
    /// <summary>The floor between the track bed and the wall on the cable side.</summary>
    public int Floor { get; init; }
    /// <summary>A box section's side walls and the steps that close it off from the tube.</summary>
    public int BoxWalls { get; init; }
    /// <summary>A box section's ceiling and its chamfers.</summary>
    public int BoxCeiling { get; init; }
    public int Bed { get; init; }
    public int Sleeper { get; init; }
    public int Rail { get; init; }
    public int Cable { get; init; }
    public int Lamp { get; init; }
    public int Metal { get; init; }
    public int Dark { get; init; }

    /// <summary>One slot for the whole lining and one for every concrete surface.</summary>
    public static TunnelSlots Coarse(int lining, int concrete, int bed, int sleeper, int rail, int cable, int lamp, int metal, int dark) => new()
    {
        LeftWall = lining, Vault = lining, RightWall = lining,
        Walkway = concrete, Kerb = concrete, Floor = concrete, BoxWalls = concrete, BoxCeiling = concrete,
        Bed = bed, Sleeper = sleeper, Rail = rail, Cable = cable, Lamp = lamp, Metal = metal, Dark = dark,
    };

    /// <summary>The turnaround's and the depot exit's layout (see <see cref="LineAssets.TunnelMaterials"/>).</summary>
    public static readonly TunnelSlots Tunnel = Coarse(0, 1, 2, 3, 4, 5, 6, 7, 8);

    /// <summary>
    /// The straight tunnel's layout: its shell takes slots 0 to 5, which the cab's simple-lighting
    /// mode relights (slot 0, the lamp-side wall, also takes the mode's wall texture); the track and
    /// the fittings come after.
    /// </summary>
    public static readonly TunnelSlots Straight = new()
    {
        LeftWall = 0, Vault = 1, RightWall = 2, Walkway = 3, Kerb = 4, Floor = 5, BoxWalls = 5, BoxCeiling = 5,
        Bed = 6, Sleeper = 7, Rail = 8, Cable = 9, Lamp = 10, Metal = 11, Dark = 12,
    };

    /// <summary>
    /// The turning tunnel's layout: its shell takes slots 0, 1, 2, 4, 8 and 9, which the cab's
    /// simple-lighting mode relights (slot 4, the lining, also takes the mode's wall texture); the
    /// track and the fittings fill the slots between and after.
    /// </summary>
    public static readonly TunnelSlots Turn = new()
    {
        Walkway = 0, Kerb = 1, Floor = 2, LeftWall = 4, Vault = 4, RightWall = 4, BoxWalls = 8, BoxCeiling = 9,
        Bed = 3, Sleeper = 5, Rail = 6, Cable = 7, Lamp = 10, Metal = 11, Dark = 12,
    };

    /// <summary>How many slots the layout uses.</summary>
    public int Count => new[] { LeftWall, Vault, RightWall, Walkway, Kerb, Floor, BoxWalls, BoxCeiling, Bed, Sleeper, Rail, Cable, Lamp, Metal, Dark }.Max() + 1;
}

/// <summary>
/// The running tunnel: a round cast-iron tube with a walkway on the train's left, cable runs on its
/// right, a concrete track bed with sleepers, two rails and a covered contact rail, and wall lamps.
/// Cross-sections are in (side, up) from the rail tops at the track centre; side is the train's left.
/// </summary>
public static class TunnelKit
{
    public const float Radius = 2.9f;
    /// <summary>Height of the tube's centre above the rails.</summary>
    public const float CentreUp = 1.45f;
    public const float FloorUp = -0.45f;
    public const float WalkwayUp = 0.5f;
    public const float WalkwayEdge = 1.75f;
    public const float BedHalf = 1.75f;
    public const float LampUp = 2.45f;
    /// <summary>Half the distance between the rail centres.</summary>
    public const float RailHalf = LineLayout.Gauge / 2;

    public static float WallSide(float up) => MathF.Sqrt(MathF.Max(0, Radius * Radius - (up - CentreUp) * (up - CentreUp)));

    /// <summary>Angles (degrees, anticlockwise from the train's left) where the lining meets the walkway and the floor.</summary>
    public static float ArcStart => ArcStartFor(Radius);
    public static float ArcEnd => ArcEndFor(Radius);
    public static float ArcStartFor(float radius) => MathF.Asin((WalkwayUp - CentreUp) / radius) * Mathf.Rad2Deg;
    public static float ArcEndFor(float radius) => 180f - MathF.Asin((FloorUp - CentreUp) / radius) * Mathf.Rad2Deg;

    public static Vec2 TubePoint(float degrees) => TubePoint(degrees, Radius);

    public static Vec2 TubePoint(float degrees, float radius)
    {
        float r = degrees * Mathf.Deg2Rad;
        return new Vec2(radius * MathF.Cos(r), CentreUp + radius * MathF.Sin(r));
    }

    public static Vec2[] TubeArc(int segments = 22, float radius = Radius)
    {
        float a0 = ArcStartFor(radius), a1 = ArcEndFor(radius);
        var pts = new Vec2[segments + 1];
        for (int i = 0; i <= segments; i++) pts[i] = TubePoint(a0 + (a1 - a0) * i / segments, radius);
        return pts;
    }

    /// <summary>
    /// Pieces overlap by a little where they meet. The tunnel pieces' lining is full size and runs to
    /// their ends; the station's mouths use a lining this much smaller, so the two never fight over
    /// the same surface, and the tunnels keep their track and walkway this far from their ends.
    /// </summary>
    public const float MouthInset = 0.02f, EndClearance = 1.6f;

    /// <summary>The spacing of the wall lamps in the dark stretches, and the distance of the first from a piece's start.</summary>
    public const float LampSpacing = 25f, FirstLamp = 12f;

    /// <summary>
    /// The shell's place on a lightmap of four lamps in a row (<see cref="Textures.Lightmaps.LampSpots"/>):
    /// one repeat spans four lamp spacings, with a lamp's spot at each wall lamp; across, the lining
    /// runs from 0 at the walkway to 1 at the floor, other surfaces over the given span.
    /// </summary>
    public static LightmapUv ShellLightmap(float from = 0, float to = 1) =>
        new(1f / (4 * LampSpacing), (LampSpacing / 2 - FirstLamp) / (4 * LampSpacing), from, to);

    /// <summary>Where the lining's walls meet its crown, in degrees anticlockwise from the train's left.</summary>
    public const float SpringingLeft = 35f, SpringingRight = 145f;

    /// <summary>The lining, the walkway and the floor beside the track bed.</summary>
    public static void Tube(MeshBuilder b, PathSamples ring, TunnelSlots s, LightBake light, float radius = Radius, PathSamples? walkway = null)
    {
        // The iron texture holds two rings along and one segment around: eight segments to the ring.
        float around = 2 * MathF.PI * Radius / 8;
        float a0 = ArcStartFor(radius), a1 = ArcEndFor(radius);
        // About 22 segments over the whole arc, split where the walls meet the crown; each part's end
        // normals look past its ends so the lining shades smoothly across the joins.
        float step = (a1 - a0) / 22;
        float v = 0;
        foreach (var (from, to, slot) in new[] { (a0, SpringingLeft, s.LeftWall), (SpringingLeft, SpringingRight, s.Vault), (SpringingRight, a1, s.RightWall) })
        {
            int n = Math.Max(1, (int)MathF.Round((to - from) / step));
            var arc = new Vec2[n + 1];
            for (int i = 0; i <= n; i++) arc[i] = TubePoint(from + (to - from) * i / n, radius);
            float d = (to - from) / n;
            PieceMeshes.Sweep(b, ring, arc, slot, light, 0.5f, 1f / around, vOffset: v,
                before: TubePoint(from - d, radius), after: TubePoint(to + d, radius),
                lightmap: ShellLightmap((from - a0) / (a1 - a0), (to - a0) / (a1 - a0)));
            v += radius * (to - from) * Mathf.Deg2Rad / around;
        }
        Walkway(b, walkway ?? ring, s, light, Radius);
    }

    private static void Walkway(MeshBuilder b, PathSamples ring, TunnelSlots s, LightBake light, float wallSide)
    {
        float top = WallSide(WalkwayUp);
        if (wallSide > Radius) top = wallSide;
        PieceMeshes.Sweep(b, ring, new Vec2[] { new(WalkwayEdge, FloorUp), new(WalkwayEdge, WalkwayUp) }, s.Kerb, light, 0.25f, 0.25f,
            lightmap: ShellLightmap());
        PieceMeshes.Sweep(b, ring, new Vec2[] { new(WalkwayEdge, WalkwayUp), new(top, WalkwayUp) }, s.Walkway, light, 0.25f, 0.25f,
            vOffset: (WalkwayUp - FloorUp) * 0.25f, lightmap: ShellLightmap());
        float right = wallSide > Radius ? -wallSide : -WallSide(FloorUp);
        PieceMeshes.Sweep(b, ring, new Vec2[] { new(right, FloorUp), new(-BedHalf, FloorUp) }, s.Floor, light, 0.25f, 0.25f,
            lightmap: ShellLightmap());
    }

    /// <summary>The box section's walls and ceiling from the walkway on the left to the floor on the right.</summary>
    public static Vec2[] BoxOutline(float w, float h) => new Vec2[]
    {
        new(w, WalkwayUp), new(w, h - 0.5f), new(w - 0.5f, h), new(-w + 0.5f, h), new(-w, h - 0.5f), new(-w, FloorUp),
    };

    /// <summary>The box section's outline swept flat-faced: its first and last edges are the walls, the rest the ceiling.</summary>
    private static void BoxShell(MeshBuilder b, PathSamples ring, TunnelSlots s, LightBake light, float w, float h)
    {
        var outline = BoxOutline(w, h);
        float v = 0;
        for (int j = 0; j + 1 < outline.Length; j++)
        {
            int slot = j == 0 || j == outline.Length - 2 ? s.BoxWalls : s.BoxCeiling;
            PieceMeshes.Sweep(b, ring, new[] { outline[j], outline[j + 1] }, slot, light, 0.25f, 0.25f, vOffset: v,
                lightmap: ShellLightmap().Part(j, outline.Length - 1));
            v += (outline[j + 1] - outline[j]).magnitude * 0.25f;
        }
    }

    /// <summary>Track bed, sleepers every 0.75 units, two rails and a covered contact rail on the right.</summary>
    public static void Track(MeshBuilder b, PathSamples path, PathSamples fine, TunnelSlots s, LightBake light, bool contactRail = true)
    {
        PieceMeshes.Sweep(b, path, new Vec2[] { new(-BedHalf, FloorUp), new(BedHalf, FloorUp) }, s.Bed, light, 0.25f, 1f / (2 * BedHalf));
        // Sleepers.
        b.Slot(s.Sleeper);
        float first = path.D[0] + 0.4f;
        for (float d = first; d < path.D[^1] - 0.2f; d += 0.75f)
        {
            Vec3 f = path.ForwardAt(d), side = new(-f.z, 0, f.x);
            Vec3 c = path.PointAt(d) + PieceMeshes.Up * -0.31f;
            PieceMeshes.Box(b, c, f * 0.13f, PieceMeshes.Up * 0.14f, side * 1.22f, light, ends: false);
        }
        // Rails: polished running surface, rusty sides.
        foreach (float r in new[] { -RailHalf, RailHalf })
        {
            PieceMeshes.Sweep(b, fine, new Vec2[] { new(r - 0.036f, 0), new(r + 0.036f, 0) }, s.Rail, light, 0.5f, 0.05f);
            PieceMeshes.Sweep(b, fine, new Vec2[] { new(r + 0.036f, 0), new(r + 0.036f, -0.05f), new(r + 0.01f, -0.065f), new(r + 0.075f, -0.17f) },
                s.Rail, light, 0.5f, 2f, sign: 1, vOffset: 0.2f);
            PieceMeshes.Sweep(b, fine, new Vec2[] { new(r - 0.036f, 0), new(r - 0.036f, -0.05f), new(r - 0.01f, -0.065f), new(r - 0.075f, -0.17f) },
                s.Rail, light, 0.5f, 2f, sign: -1, vOffset: 0.2f);
        }
        if (!contactRail) return;
        const float cr = -1.5f;
        PieceMeshes.Sweep(b, fine, new Vec2[] { new(cr - 0.04f, -0.2f), new(cr - 0.04f, -0.06f), new(cr + 0.04f, -0.06f), new(cr + 0.04f, -0.2f) }, s.Metal, light, 0.5f, 1f, smooth: false);
        PieceMeshes.Sweep(b, fine, new Vec2[] { new(cr - 0.16f, -0.02f), new(cr - 0.16f, 0.02f), new(cr + 0.13f, 0.02f), new(cr + 0.13f, -0.02f) }, s.Dark, light, 0.5f, 1f, smooth: false);
    }

    /// <summary>Five cables on brackets along the right wall and a water main above the walkway.</summary>
    public static void Cables(MeshBuilder b, PathSamples inner, TunnelSlots s, LightBake light, float wallSide = 0)
    {
        // Cables hang straight between brackets: a coarser path does for them.
        var path = inner.Range(inner.D[0], inner.D[^1], 2.5f);
        var circle = new Vec2[5];
        float[] ups = { 0.85f, 1.05f, 1.25f, 1.45f, 1.65f };
        foreach (float up in ups)
        {
            float side = -(wallSide > 0 ? wallSide : WallSide(up)) + 0.1f;
            float rr = up > 1.4f ? 0.028f : 0.04f;
            for (int k = 0; k < 5; k++)
            {
                float a = MathF.PI * 2 * k / 4 + MathF.PI / 4;
                circle[k] = new Vec2(side + rr * MathF.Cos(a), up + rr * MathF.Sin(a));
            }
            PieceMeshes.Sweep(b, path, circle, s.Cable, light, 0.5f, 4f, sign: -1);
        }
        float pipeUp = 1.15f, pipeSide = (wallSide > 0 ? wallSide : WallSide(pipeUp)) - 0.14f;
        var pipe = new Vec2[7];
        for (int k = 0; k < 7; k++)
        {
            float a = MathF.PI * 2 * k / 6;
            pipe[k] = new Vec2(pipeSide + 0.08f * MathF.Cos(a), pipeUp + 0.08f * MathF.Sin(a));
        }
        PieceMeshes.Sweep(b, path, pipe, s.Metal, light, 0.5f, 2f, sign: -1);
        // Brackets.
        b.Slot(s.Metal);
        for (float d = path.D[0] + 0.7f; d < path.D[^1] - 0.3f; d += 2.5f)
        {
            Vec3 f = path.ForwardAt(d), sd = new(-f.z, 0, f.x);
            float side = -(wallSide > 0 ? wallSide : WallSide(1.25f)) + 0.04f;
            Vec3 c = path.PointAt(d) + sd * side + PieceMeshes.Up * 1.25f;
            PieceMeshes.Box(b, c, f * 0.02f, PieceMeshes.Up * 0.5f, sd * 0.07f, light);
        }
    }

    /// <summary>Lamp places on the left wall at the given distances along the path, for the bake.</summary>
    public static List<BakedLamp> WallLampLights(PathSamples path, IEnumerable<float> distances, float radius, float strength, float wallSide = 0)
    {
        var list = new List<BakedLamp>();
        foreach (float d in distances)
            list.Add(new BakedLamp(path.At(d, (wallSide > 0 ? wallSide : WallSide(LampUp)) - 0.45f, LampUp - 0.1f), radius, strength));
        return list;
    }

    /// <summary>The wall lamps themselves: a dark housing with a glowing lens facing the track.</summary>
    public static void WallLamps(MeshBuilder b, PathSamples path, IEnumerable<float> distances, TunnelSlots s, LightBake light, float wallSide = 0)
    {
        var flat = LightBake.Flat(1);
        foreach (float d in distances)
        {
            Vec3 f = path.ForwardAt(d), sd = new(-f.z, 0, f.x);
            float wall = (wallSide > 0 ? wallSide : WallSide(LampUp));
            Vec3 c = path.PointAt(d) + sd * (wall - 0.1f) + PieceMeshes.Up * LampUp;
            b.Slot(s.Metal);
            PieceMeshes.Box(b, c, f * 0.24f, PieceMeshes.Up * 0.11f, sd * 0.1f, light, bottom: true);
            b.Slot(s.Lamp);
            PieceMeshes.Box(b, c - sd * 0.1f, f * 0.19f, PieceMeshes.Up * 0.075f, sd * 0.025f, flat, bottom: true);
        }
    }

    /// <summary>
    /// A flat wall across the path at distance <paramref name="d"/> between an inner outline (an
    /// opening) and an outer outline, both in (side, up); rays from <paramref name="centre"/> pair
    /// their points. It faces along the path (<paramref name="facingForward"/>) or against it.
    /// </summary>
    public static void Annulus(MeshBuilder b, PathSamples path, float d, Vec2 centre, Func<float, Vec2> inner, Vec2[] outerPolygon,
        float fromDeg, float toDeg, bool facingForward, LightBake light, int steps = 40)
    {
        Vec3 f = path.ForwardAt(d), sd = new(-f.z, 0, f.x), o = path.PointAt(d);
        var angles = new List<float>();
        for (int i = 0; i <= steps; i++) angles.Add(fromDeg + (toDeg - fromDeg) * i / steps);
        foreach (var p in outerPolygon)
        {
            float a = MathF.Atan2(p.y - centre.y, p.x - centre.x) * Mathf.Rad2Deg;
            while (a < fromDeg) a += 360;
            while (a > fromDeg + 360) a -= 360;
            if (a > fromDeg && a < toDeg) angles.Add(a);
        }
        angles.Sort();
        var ins = new Vec3[angles.Count];
        var outs = new Vec3[angles.Count];
        for (int i = 0; i < angles.Count; i++)
        {
            float r = angles[i] * Mathf.Deg2Rad;
            var dir = new Vec2(MathF.Cos(r), MathF.Sin(r));
            Vec2 pin = inner(angles[i]);
            Vec2 pout = RayHit(centre, dir, outerPolygon) ?? pin;
            if ((pout - centre).magnitude < (pin - centre).magnitude) pout = pin;
            ins[i] = o + sd * pin.x + PieceMeshes.Up * pin.y;
            outs[i] = o + sd * pout.x + PieceMeshes.Up * pout.y;
        }
        PieceMeshes.Band(b, ins, outs, facingForward ? f : -f, light, 0.5f);
    }

    /// <summary>The nearest crossing of a ray with a closed polygon's edges.</summary>
    public static Vec2? RayHit(Vec2 o, Vec2 dir, Vec2[] poly)
    {
        float best = float.MaxValue;
        for (int i = 0; i < poly.Length; i++)
        {
            Vec2 a = poly[i], c = poly[(i + 1) % poly.Length];
            Vec2 e = c - a;
            float den = dir.x * e.y - dir.y * e.x;
            if (MathF.Abs(den) < 1e-9f) continue;
            Vec2 w = a - o;
            float t = (w.x * e.y - w.y * e.x) / den;
            float u = (w.x * dir.y - w.y * dir.x) / den;
            if (t > 1e-5f && u >= -1e-4f && u <= 1 + 1e-4f && t < best) best = t;
        }
        return best < float.MaxValue ? o + dir * best : null;
    }

    /// <summary>A closing wall across the tube at distance <paramref name="d"/> (a dead end).</summary>
    public static void EndWall(MeshBuilder b, PathSamples path, float d, bool facingForward, LightBake light, int slot)
    {
        b.Slot(slot);
        var poly = new List<Vec2>(TubeArc(32)) { new(-WallSide(FloorUp), FloorUp), new(WalkwayEdge, FloorUp), new(WalkwayEdge, WalkwayUp) };
        Annulus(b, path, d, new Vec2(0, CentreUp), _ => new Vec2(0, CentreUp), poly.ToArray(), -180, 180, facingForward, light, 48);
    }

    /// <summary>A stretch of a tunnel run: round tube, or a box section of the given size.</summary>
    public readonly record struct Section(float From, float To, bool Box, float HalfWidth = 3.4f, float Height = 5f);

    /// <summary>
    /// Lining or box walls, walkway and cables along consecutive sections of a path, with the walls
    /// that close the gaps where a tube opens into a box section. <paramref name="inner"/> bounds
    /// the walkway and cables (the lining runs the whole path).
    /// </summary>
    public static void Run(MeshBuilder b, PathSamples path, IReadOnlyList<Section> sections, float innerFrom, float innerTo, TunnelSlots s, LightBake light, float spacing = 1f)
    {
        for (int k = 0; k < sections.Count; k++)
        {
            var sec = sections[k];
            var ring = path.Range(sec.From, sec.To, spacing);
            var inner = path.Range(MathF.Max(sec.From, innerFrom), MathF.Min(sec.To, innerTo), spacing);
            if (sec.Box)
            {
                BoxShell(b, ring, s, light, sec.HalfWidth, sec.Height);
                Walkway(b, inner, s, light, sec.HalfWidth);
                Cables(b, inner, s, light, sec.HalfWidth);
                // Close the step from a neighbouring tube, facing into the box.
                var outline = BoxClosed(sec.HalfWidth, sec.Height);
                var centre = new Vec2(0, CentreUp);
                b.Slot(s.BoxWalls);
                if (k > 0 && !sections[k - 1].Box) Annulus(b, path, sec.From, centre, a => TubePoint(a), outline, ArcStart, ArcEnd, true, light);
                if (k + 1 < sections.Count && !sections[k + 1].Box) Annulus(b, path, sec.To, centre, a => TubePoint(a), outline, ArcStart, ArcEnd, false, light);
            }
            else
            {
                Tube(b, ring, s, light, Radius, inner);
                Cables(b, inner, s, light);
            }
        }
    }

    /// <summary>The box section's whole outline, walkway and floor included, as a closed polygon.</summary>
    public static Vec2[] BoxClosed(float w, float h) => new Vec2[]
    {
        new(WalkwayEdge, FloorUp), new(WalkwayEdge, WalkwayUp), new(w, WalkwayUp), new(w, h - 0.5f), new(w - 0.5f, h),
        new(-w + 0.5f, h), new(-w, h - 0.5f), new(-w, FloorUp),
    };

    /// <summary>Ceiling strip lights along a box section: a housing and a glowing diffuser.</summary>
    public static void CeilingStrip(MeshBuilder b, PathSamples path, float height, float side, TunnelSlots s, LightBake light)
    {
        float up = height - 0.12f;
        PieceMeshes.Sweep(b, path, new Vec2[] { new(side - 0.2f, up), new(side - 0.2f, height), new(side + 0.2f, height), new(side + 0.2f, up) }, s.Metal, light, 0.5f, 1f, sign: -1, smooth: false);
        PieceMeshes.Sweep(b, path, new Vec2[] { new(side + 0.16f, up - 0.01f), new(side - 0.16f, up - 0.01f) }, s.Lamp, LightBake.Flat(1), 0.25f, 1f);
    }
}
