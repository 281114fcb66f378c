using Peregon.Engine;

namespace Peregon.Game.Content.Line;

/// <summary>A steering waypoint: a place and the yaw (degrees) the train turns towards.</summary>
public readonly record struct Waypoint(Vec3 Position, float Yaw);

/// <summary>The centreline of a track in the x/z plane, as a polyline of points at rail height.</summary>
public sealed class TrackLine
{
    public TrackLine(Vec3[] points) { Points = points; }
    public Vec3[] Points { get; }

    /// <summary>Horizontal distance from <paramref name="p"/> to the nearest point of the line, given in the same frame.</summary>
    public float DistanceXZ(Vec3 p) => DistanceXZ(p, float.MaxValue);

    private const int BlockSegments = 16;
    // Per block of segments: its x/z bounds (min x, min z, max x, max z), made on first use; the points
    // of a line do not change once it is made, and a line may be shared by runtimes on several threads.
    private float[]? blocks;

    /// <summary>
    /// As <see cref="DistanceXZ(Vec3)"/> where the distance is below <paramref name="atMost"/>; otherwise some
    /// distance at least that large. Blocks of segments whose bounds lie farther than the nearest found so
    /// far are not looked into.
    /// </summary>
    public float DistanceXZ(Vec3 p, float atMost)
    {
        int segments = Points.Length - 1;
        if (segments < 1) return float.MaxValue;
        var blocks = Volatile.Read(ref this.blocks);
        if (blocks is null)
        {
            var made = MakeBlocks();
            blocks = Interlocked.CompareExchange(ref this.blocks, made, null) ?? made;
        }
        float best = atMost < float.MaxValue ? atMost * atMost : float.MaxValue;
        bool found = false;
        for (int k = 0, first = 0; first < segments; k++, first += BlockSegments)
        {
            float dx0 = MathF.Max(MathF.Max(blocks[k * 4] - p.x, p.x - blocks[k * 4 + 2]), 0f);
            float dz0 = MathF.Max(MathF.Max(blocks[k * 4 + 1] - p.z, p.z - blocks[k * 4 + 3]), 0f);
            if (dx0 * dx0 + dz0 * dz0 >= best) continue;
            int last = Math.Min(first + BlockSegments, segments);
            for (int i = first; i < last; i++)
            {
                Vec3 a = Points[i], b = Points[i + 1];
                float abx = b.x - a.x, abz = b.z - a.z;
                float len2 = abx * abx + abz * abz;
                float t = len2 > 0 ? Math.Clamp(((p.x - a.x) * abx + (p.z - a.z) * abz) / len2, 0f, 1f) : 0f;
                float dx = p.x - (a.x + abx * t), dz = p.z - (a.z + abz * t);
                float d = dx * dx + dz * dz;
                if (d < best) { best = d; found = true; }
            }
        }
        return found ? MathF.Sqrt(best) : atMost;
    }

    private float[] MakeBlocks()
    {
        int segments = Points.Length - 1;
        int count = (segments + BlockSegments - 1) / BlockSegments;
        var b = new float[count * 4];
        for (int k = 0; k < count; k++)
        {
            float minX = float.MaxValue, minZ = float.MaxValue, maxX = float.MinValue, maxZ = float.MinValue;
            int last = Math.Min((k + 1) * BlockSegments, segments);
            for (int i = k * BlockSegments; i <= last; i++)
            {
                minX = MathF.Min(minX, Points[i].x); maxX = MathF.Max(maxX, Points[i].x);
                minZ = MathF.Min(minZ, Points[i].z); maxZ = MathF.Max(maxZ, Points[i].z);
            }
            b[k * 4] = minX; b[k * 4 + 1] = minZ; b[k * 4 + 2] = maxX; b[k * 4 + 3] = maxZ;
        }
        return b;
    }

    /// <summary>
    /// The same line resampled every <paramref name="spacing"/> units and averaged over a window of
    /// <paramref name="window"/> units, so the small corners where a rigid train's front swings into
    /// a curve become a smooth rail. The two ends stay where they are.
    /// </summary>
    public TrackLine Smoothed(float window, float spacing = 0.5f)
    {
        var even = Resample(spacing);
        int half = Math.Max(1, (int)(window / spacing / 2));
        var outPts = new Vec3[even.Length];
        for (int i = 0; i < even.Length; i++)
        {
            int k = Math.Min(half, Math.Min(i, even.Length - 1 - i));
            Vec3 sum = Vec3.zero;
            for (int j = i - k; j <= i + k; j++) sum += even[j];
            outPts[i] = sum / (2 * k + 1);
        }
        return new TrackLine(outPts);
    }

    /// <summary>Points every <paramref name="spacing"/> units of length along the line.</summary>
    public Vec3[] Resample(float spacing)
    {
        var list = new List<Vec3> { Points[0] };
        float carry = 0;
        for (int i = 0; i + 1 < Points.Length; i++)
        {
            Vec3 a = Points[i], b = Points[i + 1];
            float len = Vec3.Distance(a, b);
            float t = spacing - carry;
            while (t <= len)
            {
                list.Add(Vec3.LerpUnclamped(a, b, t / len));
                t += spacing;
            }
            carry = len - (t - spacing);
        }
        if (Vec3.Distance(list[^1], Points[^1]) > 1e-3f) list.Add(Points[^1]);
        return list.ToArray();
    }

    public float Length
    {
        get
        {
            float l = 0;
            for (int i = 0; i + 1 < Points.Length; i++) l += Vec3.Distance(Points[i], Points[i + 1]);
            return l;
        }
    }

    public static TrackLine Straight(float x0, float x1, float z, float y, float step = 10f)
    {
        int n = Math.Max(1, (int)MathF.Ceiling((x1 - x0) / step));
        var pts = new Vec3[n + 1];
        for (int i = 0; i <= n; i++) pts[i] = new Vec3(x0 + (x1 - x0) * i / n, y, z);
        return new TrackLine(pts);
    }
}

/// <summary>
/// Where the curves run. The train has no track model: it turns towards each waypoint's yaw in
/// proportion to the distance it covers, so the drawn track is made from the path its front takes
/// under those steering rules. These generators lay the waypoints out on circular arcs, follow the
/// train through them in small steps, and return the waypoints with the path of the front.
/// </summary>
public static class TrackGeometry
{
    /// <summary>Distance a step of the follower covers: a train at 35 km/h covers about this per frame.</summary>
    public const float Step = 0.1f;
    /// <summary>Length over which the front's path is averaged into the drawn rail.</summary>
    public const float SmoothingWindow = 10f;

    private static float LerpAngle(float a, float b, float t) => a + (b - a) * Mathf.Clamp01(t);

    /// <summary>Steering state of a simulated head, mirroring the train's own stages.</summary>
    private struct Head
    {
        public float x, z, yaw;
        public int point;
        public float legYaw, journey, special, specialTree;
        public bool aligned;
    }

    // ---------------------------------------------------------------------------------------
    // The S-bend of the turning tunnel, in the tunnel's own frame (rails at y 0 of the track).

    public sealed record TurnLayout(Waypoint[] Right, Waypoint[] Left, TrackLine Front, TrackLine Head, float SidewaysX);

    // Made once in the process and shared by every runtime: nothing changes a layout once it is made.
    private static readonly Lazy<TurnLayout> turn = new(() => MakeTurn(LineLayout.FrontMarkerX));

    /// <summary>The turning tunnel's waypoints and track, made once.</summary>
    public static TurnLayout Turn => turn.Value;

    public static TurnLayout MakeTurn(float frontAhead)
    {
        float r = LineLayout.TurnRadius;
        float x0 = LineLayout.TurnCurveStartX;
        float zin = LineLayout.TurnEntryZ;
        float zTarget = LineLayout.TurnExitZ;

        // First curve: heading from 0 to 90 degrees over eight legs along x, on a circle.
        var right = new Waypoint[10];
        for (int k = 0; k <= 8; k++)
        {
            float psi = 11.25f * k, rad = psi * Mathf.Deg2Rad;
            right[k] = new Waypoint(new Vec3(x0 + r * MathF.Sin(rad), 0, zin - r * (1 - MathF.Cos(rad))), psi);
        }
        // The last leg approaches 90 degrees without ever reaching its x; the curve ends where the
        // heading is within a fraction of a degree of it, and the sideways run takes the rest.
        var h = new Head { x = x0 - 20, z = zin };
        right[8] = right[8] with { Position = right[8].Position with { z = float.MinValue } };
        while (h.yaw < 89.7f) FirstCurve(ref h, right);
        float endZ = h.z;
        while (h.yaw < 89.99f) FirstCurve(ref h, right);
        float sidewaysX = h.x;
        right[8] = right[8] with { Position = right[8].Position with { z = endZ } };
        right[9] = new Waypoint(new Vec3(sidewaysX, 0, endZ - 10), 90f);

        // Second curve: heading from 90 back to 0 over nine legs along z, on a circle ending at the exit track.
        var left = new Waypoint[11];
        float zc = zTarget + r;
        for (int k = 0; k <= 9; k++)
        {
            float psi = 90f * (1 - k / 9f), rad = psi * Mathf.Deg2Rad;
            left[k] = new Waypoint(new Vec3(sidewaysX + r - r * MathF.Sin(rad), 0, zc - r * MathF.Cos(rad)), psi);
        }
        // Find where the heading has all but straightened (the curve's end in x) and where the path
        // settles in z, then shift the curve so it settles exactly on the exit track.
        for (int pass = 0; pass < 3; pass++)
        {
            left[9] = left[9] with { Position = left[9].Position with { x = float.MaxValue } };
            left[10] = new Waypoint(new Vec3(float.MaxValue, 0, zTarget), 0);
            var g = Follow(right, left, x0 - 20, zin, stopX: float.MaxValue, stopYaw: 0.3f);
            float endX = g.x;
            var settle = g;
            for (int i = 0; i < 20000 && settle.yaw > 0.001f; i++) StepTurn(ref settle, right, left);
            float dz = zTarget - settle.z;
            for (int k = 0; k <= 9; k++)
                left[k] = left[k] with { Position = left[k].Position + new Vec3(0, 0, dz) };
            left[9] = left[9] with { Position = left[9].Position with { x = endX } };
            left[10] = new Waypoint(new Vec3(endX + 10, 0, zTarget), 0);
        }

        // The path the train takes through the finished layout: head and front.
        var head = new List<Vec3>();
        var front = new List<Vec3>();
        var s = new Head { x = LineLayout.TurnEntryX - frontAhead, z = zin };
        float end = LineLayout.TurnLength / 2 + 10;
        int n = 0;
        while (s.x + frontAhead < end && n++ < 200000)
        {
            StepTurn(ref s, right, left);
            if (n % 5 == 0)
            {
                head.Add(new Vec3(s.x, 0, s.z));
                var f = LineLayout.Heading(s.yaw) * frontAhead;
                front.Add(new Vec3(s.x + f.x, 0, s.z + f.z));
            }
        }
        return new TurnLayout(right, left, new TrackLine(front.ToArray()).Smoothed(SmoothingWindow), new TrackLine(head.ToArray()), sidewaysX);
    }

    private static void FirstCurve(ref Head h, Waypoint[] right)
    {
        var d = LineLayout.Heading(h.yaw) * Step;
        h.x += d.x; h.z += d.z;
        if (h.x > right[0].Position.x && h.z > right[8].Position.z)
        {
            if (h.x > right[h.point].Position.x && h.point + 1 < right.Length)
            {
                h.legYaw = h.yaw;
                h.journey = right[h.point + 1].Position.x - h.x;
                h.point++;
            }
            float frac = h.journey - (right[h.point].Position.x - h.x);
            h.yaw = LerpAngle(h.legYaw, right[h.point].Yaw, h.journey != 0 ? frac / h.journey : 1);
        }
    }

    private static Head Follow(Waypoint[] right, Waypoint[] left, float x, float z, float stopX, float stopYaw)
    {
        var h = new Head { x = x, z = z };
        bool turned = false;
        for (int i = 0; i < 400000; i++)
        {
            StepTurn(ref h, right, left);
            if (h.yaw > 45) turned = true;
            if (turned && h.z < left[0].Position.z && h.yaw <= stopYaw) return h;
            if (h.x >= stopX) return h;
        }
        throw new InvalidOperationException("the S-bend never straightened");
    }

    /// <summary>One step of the turning-tunnel stages, as the train runs them.</summary>
    private static void StepTurn(ref Head h, Waypoint[] R, Waypoint[] L)
    {
        var d = LineLayout.Heading(h.yaw) * Step;
        h.x += d.x; h.z += d.z;
        if (h.x > R[0].Position.x && h.z > R[8].Position.z)
        {
            if (h.x > R[h.point].Position.x)
            {
                h.legYaw = h.yaw;
                h.journey = R[h.point + 1].Position.x - h.x;
                h.point++;
            }
            float frac = h.journey - (R[h.point].Position.x - h.x);
            h.yaw = LerpAngle(h.legYaw, R[h.point].Yaw, frac / h.journey);
        }
        if (R[8].Position.z >= h.z && h.z >= L[0].Position.z)
        {
            if (h.special < 1)
            {
                h.special += Step * 0.02f;
                h.x = Mathf.Lerp(h.x, R[9].Position.x, h.special);
                h.yaw = LerpAngle(h.yaw, R[9].Yaw, h.special);
            }
            if (h.special >= 1) h.point = 0;
        }
        if (h.z < L[0].Position.z && h.x < L[9].Position.x)
        {
            if (h.z < L[h.point].Position.z)
            {
                h.legYaw = h.yaw;
                h.journey = L[h.point + 1].Position.z - h.z;
                h.point++;
            }
            float frac = h.journey - (L[h.point].Position.z - h.z);
            h.yaw = LerpAngle(h.legYaw, L[h.point].Yaw, frac / h.journey);
        }
        if (L[9].Position.x <= h.x && h.x <= L[10].Position.x + 20 && h.specialTree < 1)
        {
            h.specialTree += Step * 0.02f;
            h.z = Mathf.Lerp(h.z, L[10].Position.z, h.specialTree);
            h.yaw = LerpAngle(h.yaw, L[10].Yaw, h.specialTree);
        }
        if (h.x >= L[10].Position.x + 30)
        {
            h.point = 0; h.special = 0; h.specialTree = 0;
        }
    }

    // ---------------------------------------------------------------------------------------
    // The depot exit: an S-curve from the depot track onto the main line, in world coordinates.

    public sealed record ExitLayout(Waypoint[] Points, TrackLine Front);

    private static readonly Lazy<ExitLayout> exit = new(() => MakeExit(LineLayout.FrontMarkerX));
    public static ExitLayout Exit => exit.Value;

    public static ExitLayout MakeExit(float frontAhead)
    {
        float x0 = LineLayout.ExitCurveStart, x3 = LineLayout.ExitCurveEnd;
        float a = 68f;
        float zStart = LineLayout.DepotTrackZ, zEnd = LineLayout.MainZ;
        // Find the bend angle that lands the curve on the main line.
        float lo = 1f, hi = 40f;
        Waypoint[] W = Array.Empty<Waypoint>();
        for (int it = 0; it < 40; it++)
        {
            float phi = (lo + hi) / 2;
            W = ExitPoints(x0, a, x3, zStart, phi);
            float z = FollowExit(W, zStart, frontAhead, null);
            if (z > zEnd) lo = phi; else hi = phi;
        }
        var pts = new List<Vec3>();
        FollowExit(W, zStart, frontAhead, pts);
        return new ExitLayout(W, new TrackLine(pts.ToArray()).Smoothed(SmoothingWindow));
    }

    private static Waypoint[] ExitPoints(float x0, float a, float x3, float z, float phi) => new[]
    {
        new Waypoint(new Vec3(x0, LineLayout.RailY, z), 0),
        new Waypoint(new Vec3(x0 + a, LineLayout.RailY, z), phi),
        new Waypoint(new Vec3(x0 + 2 * a, LineLayout.RailY, z), 0),
        new Waypoint(new Vec3(x3, LineLayout.RailY, LineLayout.MainZ), 0),
    };

    /// <summary>Follows the exit curve and the start alignment; returns the head's z at the end of the curve.</summary>
    private static float FollowExit(Waypoint[] W, float z0, float frontAhead, List<Vec3>? front)
    {
        var h = new Head { x = LineLayout.DepotPortalX - frontAhead, z = z0 };
        float zAtEnd = float.NaN;
        int n = 0;
        while (h.x + frontAhead < LineLayout.ExitTunnelEnd + 10)
        {
            var d = LineLayout.Heading(h.yaw) * Step;
            h.x += d.x; h.z += d.z;
            if (W[0].Position.x <= h.x && h.x <= W[3].Position.x)
            {
                if (h.x >= W[h.point].Position.x && h.point + 1 < W.Length)
                {
                    h.legYaw = h.yaw;
                    h.journey = W[h.point + 1].Position.x - h.x;
                    h.point++;
                }
                float frac = h.journey - (W[h.point].Position.x - h.x);
                h.yaw = LerpAngle(h.legYaw, W[h.point].Yaw, frac / h.journey);
            }
            else if (h.x > W[3].Position.x && float.IsNaN(zAtEnd)) zAtEnd = h.z;
            if (!h.aligned && W[3].Position.x <= h.x)
            {
                h.special += Step * 0.1f;
                h.z = Mathf.Lerp(h.z, LineLayout.MainZ, h.special);
                if (h.special >= 1) { h.yaw = 0; h.z = LineLayout.MainZ; h.aligned = true; h.special = 0; }
            }
            if (front is not null && n++ % 5 == 0)
            {
                var f = LineLayout.Heading(h.yaw) * frontAhead;
                front.Add(new Vec3(h.x + f.x, LineLayout.RailY, h.z + f.z));
            }
        }
        return zAtEnd;
    }
}
