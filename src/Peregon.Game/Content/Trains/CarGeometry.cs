using Peregon.Engine;
using Peregon.Game.Content.Meshes;

namespace Peregon.Game.Content.Trains;

/// <summary>A position and rotation in some parent frame; composes like nested nodes.</summary>
public readonly struct Pose
{
    public readonly Vec3 Position;
    public readonly Quat Rotation;

    public Pose(Vec3 position, Quat rotation) { Position = position; Rotation = rotation.normalized; }
    public Pose(Vec3 position) : this(position, Quat.identity) { }

    public static readonly Pose Identity = new(Vec3.zero, Quat.identity);

    public static Pose At(float x, float y, float z) => new(new Vec3(x, y, z));
    public static Pose Turn(Quat rotation) => new(Vec3.zero, rotation);

    /// <summary>The pose <paramref name="inner"/> given in <paramref name="outer"/>'s frame, in outer's parent frame.</summary>
    public static Pose operator *(Pose outer, Pose inner) =>
        new(outer.Position + outer.Rotation * inner.Position, outer.Rotation * inner.Rotation);

    public Vec3 Point(Vec3 p) => Position + Rotation * p;
    public Vec3 Direction(Vec3 d) => Rotation * d;
}

/// <summary>A smooth curve through (t, value) keys, flat outside them; monotone between keys, so it never overshoots.</summary>
public sealed class Curve
{
    private readonly float[] ts, vs, ms;

    public Curve(params float[] pairs)
    {
        int n = pairs.Length / 2;
        ts = new float[n];
        vs = new float[n];
        for (int i = 0; i < n; i++) { ts[i] = pairs[2 * i]; vs[i] = pairs[2 * i + 1]; }
        ms = new float[n];
        if (n < 2) return;
        var d = new float[n - 1];
        for (int i = 0; i < n - 1; i++) d[i] = (vs[i + 1] - vs[i]) / MathF.Max(ts[i + 1] - ts[i], 1e-6f);
        ms[0] = d[0];
        ms[n - 1] = d[n - 2];
        for (int i = 1; i < n - 1; i++) ms[i] = d[i - 1] * d[i] <= 0 ? 0 : (d[i - 1] + d[i]) / 2;
        // Fritsch–Carlson limits keep each piece monotone.
        for (int i = 0; i < n - 1; i++)
        {
            if (d[i] == 0) { ms[i] = ms[i + 1] = 0; continue; }
            float a = ms[i] / d[i], b = ms[i + 1] / d[i], s = a * a + b * b;
            if (s > 9)
            {
                float k = 3 / MathF.Sqrt(s);
                ms[i] = k * a * d[i];
                ms[i + 1] = k * b * d[i];
            }
        }
    }

    public static Curve Constant(float v) => new(0, v);

    public float this[float t]
    {
        get
        {
            int n = ts.Length;
            if (n == 1 || t <= ts[0]) return vs[0];
            if (t >= ts[n - 1]) return vs[n - 1];
            int i = 0;
            while (t > ts[i + 1]) i++;
            float h = ts[i + 1] - ts[i], u = (t - ts[i]) / h;
            float u2 = u * u, u3 = u2 * u;
            return (2 * u3 - 3 * u2 + 1) * vs[i] + (u3 - 2 * u2 + u) * h * ms[i] + (-2 * u3 + 3 * u2) * vs[i + 1] + (u3 - u2) * h * ms[i + 1];
        }
    }

    public IReadOnlyList<float> Keys => ts;
}

/// <summary>
/// Small mesh pieces the car builders share, written straight into a <see cref="MeshBuilder"/>: boxes
/// in any orientation, cylinders and tubes between points, discs, rings. Faces are wound clockwise
/// from the front, and each piece bakes a little top-light into its vertex colours so that shapes read
/// even under flat ambient light.
/// </summary>
public static class Shapes
{
    /// <summary>A soft light from above, baked into vertex colours: 1 on top faces, lower underneath.</summary>
    public static Color Bake(Color tint, Vec3 normal, float strength = 0.22f)
    {
        float k = 1f - strength * (0.5f - 0.5f * normal.y);
        return new Color(tint.r * k, tint.g * k, tint.b * k, tint.a);
    }

    private static int V(MeshBuilder b, Vec3 p, Vec3 n, Vec2 uv, Color tint, float bake)
    {
        b.Tint(Bake(tint, n, bake));
        return b.Vertex(p, n, uv);
    }

    /// <summary>A quad with one normal, flipped if needed so it faces along <paramref name="facing"/>.</summary>
    public static void Quad(MeshBuilder b, Vec3 p0, Vec3 p1, Vec3 p2, Vec3 p3, Vec3 facing, Color tint, float bake = 0.22f, float uvScale = 0)
    {
        Vec3 n = Vec3.Cross(p1 - p0, p2 - p0) + Vec3.Cross(p2 - p0, p3 - p0);
        if (n.sqrMagnitude < 1e-14f) return;
        if (Vec3.Dot(n, facing) < 0) { (p1, p3) = (p3, p1); n = -n; }
        n = n.normalized;
        Vec2 Uv(Vec3 p) => uvScale > 0 ? Planar(p, n) * uvScale : Vec2.zero;
        int a = V(b, p0, n, Uv(p0), tint, bake), c1 = V(b, p1, n, Uv(p1), tint, bake);
        int c2 = V(b, p2, n, Uv(p2), tint, bake), c3 = V(b, p3, n, Uv(p3), tint, bake);
        b.Triangle(a, c1, c2);
        b.Triangle(a, c2, c3);
    }

    public static void Triangle(MeshBuilder b, Vec3 p0, Vec3 p1, Vec3 p2, Vec3 facing, Color tint, float bake = 0.22f)
    {
        Vec3 n = Vec3.Cross(p1 - p0, p2 - p0);
        if (n.sqrMagnitude < 1e-14f) return;
        if (Vec3.Dot(n, facing) < 0) { (p1, p2) = (p2, p1); n = -n; }
        n = n.normalized;
        int a = V(b, p0, n, Vec2.zero, tint, bake), c1 = V(b, p1, n, Vec2.zero, tint, bake), c2 = V(b, p2, n, Vec2.zero, tint, bake);
        b.Triangle(a, c1, c2);
    }

    /// <summary>Texture coordinates projected on the face's dominant plane, in units.</summary>
    public static Vec2 Planar(Vec3 p, Vec3 n)
    {
        float ax = MathF.Abs(n.x), ay = MathF.Abs(n.y), az = MathF.Abs(n.z);
        if (ay >= ax && ay >= az) return new Vec2(p.x, p.z);
        if (ax >= az) return new Vec2(p.z, -p.y);
        return new Vec2(p.x, -p.y);
    }

    /// <summary>A box with half extents along the given axes (which need not be orthogonal, for slanted panels).</summary>
    public static void Box(MeshBuilder b, Vec3 centre, Vec3 halfX, Vec3 halfY, Vec3 halfZ, Color tint, float bake = 0.22f, bool bottom = true, float uvScale = 0)
    {
        Vec3 P(int sx, int sy, int sz) => centre + halfX * sx + halfY * sy + halfZ * sz;
        Quad(b, P(-1, -1, -1), P(-1, 1, -1), P(1, 1, -1), P(1, -1, -1), -halfZ, tint, bake, uvScale);
        Quad(b, P(1, -1, 1), P(1, 1, 1), P(-1, 1, 1), P(-1, -1, 1), halfZ, tint, bake, uvScale);
        Quad(b, P(-1, -1, 1), P(-1, 1, 1), P(-1, 1, -1), P(-1, -1, -1), -halfX, tint, bake, uvScale);
        Quad(b, P(1, -1, -1), P(1, 1, -1), P(1, 1, 1), P(1, -1, 1), halfX, tint, bake, uvScale);
        Quad(b, P(-1, 1, -1), P(-1, 1, 1), P(1, 1, 1), P(1, 1, -1), halfY, tint, bake, uvScale);
        if (bottom) Quad(b, P(-1, -1, 1), P(-1, -1, -1), P(1, -1, -1), P(1, -1, 1), -halfY, tint, bake, uvScale);
    }

    /// <summary>An axis-aligned box from <paramref name="min"/> to <paramref name="max"/>.</summary>
    public static void Block(MeshBuilder b, Vec3 min, Vec3 max, Color tint, float bake = 0.22f, bool bottom = true, float uvScale = 0)
    {
        Vec3 c = (min + max) * 0.5f, h = (max - min) * 0.5f;
        Box(b, c, new Vec3(h.x, 0, 0), new Vec3(0, h.y, 0), new Vec3(0, 0, h.z), tint, bake, bottom, uvScale);
    }

    /// <summary>Two unit vectors at right angles to <paramref name="axis"/>.</summary>
    public static (Vec3 u, Vec3 v) Basis(Vec3 axis)
    {
        Vec3 a = axis.normalized;
        Vec3 refDir = MathF.Abs(a.y) < 0.9f ? Vec3.up : Vec3.right;
        Vec3 u = Vec3.Cross(refDir, a).normalized;
        Vec3 v = Vec3.Cross(a, u).normalized;
        return (u, v);
    }

    /// <summary>A cylinder from <paramref name="a"/> to <paramref name="c"/>, optionally capped, smooth-sided.</summary>
    public static void Cylinder(MeshBuilder b, Vec3 a, Vec3 c, float radius, int sides, Color tint, bool capA = true, bool capB = true, float bake = 0.22f, float radiusB = -1)
    {
        float rB = radiusB < 0 ? radius : radiusB;
        Vec3 axis = c - a;
        if (axis.sqrMagnitude < 1e-12f) return;
        var (u, v) = Basis(axis);
        Vec3 dir = axis.normalized;
        for (int i = 0; i < sides; i++)
        {
            float t0 = 2 * MathF.PI * i / sides, t1 = 2 * MathF.PI * (i + 1) / sides;
            Vec3 n0 = u * MathF.Cos(t0) + v * MathF.Sin(t0), n1 = u * MathF.Cos(t1) + v * MathF.Sin(t1);
            Vec3 p0 = a + n0 * radius, p1 = a + n1 * radius, q0 = c + n0 * rB, q1 = c + n1 * rB;
            int i0 = V(b, p0, n0, new Vec2(i / (float)sides, 1), tint, bake);
            int i1 = V(b, q0, n0, new Vec2(i / (float)sides, 0), tint, bake);
            int i2 = V(b, q1, n1, new Vec2((i + 1) / (float)sides, 0), tint, bake);
            int i3 = V(b, p1, n1, new Vec2((i + 1) / (float)sides, 1), tint, bake);
            // Pick the winding that faces out.
            Vec3 f = Vec3.Cross(q0 - p0, q1 - p0);
            if (Vec3.Dot(f, n0 + n1) >= 0) { b.Triangle(i0, i1, i2); b.Triangle(i0, i2, i3); }
            else { b.Triangle(i0, i2, i1); b.Triangle(i0, i3, i2); }
        }
        if (capA) Disc(b, a, -dir, radius, sides, tint, bake);
        if (capB) Disc(b, c, dir, rB, sides, tint, bake);
    }

    /// <summary>A flat disc facing <paramref name="normal"/>.</summary>
    public static void Disc(MeshBuilder b, Vec3 centre, Vec3 normal, float radius, int sides, Color tint, float bake = 0.22f)
    {
        Vec3 n = normal.normalized;
        var (u, v) = Basis(n);
        int c = V(b, centre, n, new Vec2(0.5f, 0.5f), tint, bake);
        var ring = new int[sides];
        var at = new Vec3[sides];
        for (int i = 0; i < sides; i++)
        {
            float t = 2 * MathF.PI * i / sides;
            Vec3 d = u * MathF.Cos(t) + v * MathF.Sin(t);
            at[i] = centre + d * radius;
            ring[i] = V(b, at[i], n, new Vec2(0.5f + 0.5f * MathF.Cos(t), 0.5f - 0.5f * MathF.Sin(t)), tint, bake);
        }
        bool forward = Vec3.Dot(Vec3.Cross(at[0] - centre, at[1 % sides] - centre), n) >= 0;
        for (int i = 0; i < sides; i++)
        {
            int p = ring[i], q = ring[(i + 1) % sides];
            if (forward) b.Triangle(c, p, q); else b.Triangle(c, q, p);
        }
    }

    /// <summary>A flat ring between two radii, facing <paramref name="normal"/>.</summary>
    public static void Ring(MeshBuilder b, Vec3 centre, Vec3 normal, float inner, float outer, int sides, Color tint, float bake = 0.22f)
    {
        Vec3 n = normal.normalized;
        var (u, v) = Basis(n);
        for (int i = 0; i < sides; i++)
        {
            float t0 = 2 * MathF.PI * i / sides, t1 = 2 * MathF.PI * (i + 1) / sides;
            Vec3 d0 = u * MathF.Cos(t0) + v * MathF.Sin(t0), d1 = u * MathF.Cos(t1) + v * MathF.Sin(t1);
            Quad(b, centre + d0 * inner, centre + d0 * outer, centre + d1 * outer, centre + d1 * inner, n, tint, bake);
        }
    }

    /// <summary>A tube along a polyline, with each corner rounded by <paramref name="bend"/> and the ends capped.</summary>
    public static void Tube(MeshBuilder b, IReadOnlyList<Vec3> points, float radius, int sides, Color tint, float bend = 0.08f, float bake = 0.15f)
    {
        var path = RoundCorners(points, bend, 4);
        for (int i = 0; i + 1 < path.Count; i++)
            Cylinder(b, path[i], path[i + 1], radius, sides, tint, capA: i == 0, capB: i + 2 == path.Count, bake);
    }

    /// <summary>A polyline with its inner corners replaced by short arcs.</summary>
    public static List<Vec3> RoundCorners(IReadOnlyList<Vec3> pts, float radius, int steps)
    {
        var result = new List<Vec3> { pts[0] };
        for (int i = 1; i + 1 < pts.Count; i++)
        {
            Vec3 a = pts[i - 1], p = pts[i], c = pts[i + 1];
            float la = (a - p).magnitude, lc = (c - p).magnitude;
            float r = MathF.Min(radius, 0.45f * MathF.Min(la, lc));
            if (r < 1e-4f) { result.Add(p); continue; }
            Vec3 s = p + (a - p).normalized * r, e = p + (c - p).normalized * r;
            for (int k = 0; k <= steps; k++)
            {
                float t = k / (float)steps;
                // A quadratic curve through the corner, close enough to an arc for a bent rail.
                Vec3 q = s * ((1 - t) * (1 - t)) + p * (2 * t * (1 - t)) + e * (t * t);
                result.Add(q);
            }
        }
        result.Add(pts[^1]);
        return result;
    }

    /// <summary>Appends a built mesh to a builder, moved by <paramref name="pose"/>, slot for slot; leaves <paramref name="slotAfter"/> current.</summary>
    public static void Place(MeshBuilder into, Mesh part, Pose pose, int slotAfter = 0)
    {
        var idxMap = new int[part.positions.Length];
        for (int i = 0; i < part.positions.Length; i++)
        {
            into.Tint(part.colors.Length > i ? (Color)part.colors[i] : Color.white);
            idxMap[i] = into.Vertex(pose.Point(part.positions[i]), pose.Direction(part.normals[i]), part.uv.Length > i ? part.uv[i] : Vec2.zero);
        }
        for (int s = 0; s < part.subMeshes.Length; s++)
        {
            var idx = part.subMeshes[s];
            if (idx.Length == 0) continue;
            into.Slot(s);
            for (int i = 0; i + 2 < idx.Length; i += 3) into.Triangle(idxMap[idx[i]], idxMap[idx[i + 1]], idxMap[idx[i + 2]]);
        }
        into.Slot(slotAfter);
    }
}
