using Peregon.Engine;
using Peregon.Game.Content.Meshes;

namespace Peregon.Game.Content.Line;

/// <summary>
/// A track centreline sampled at even steps, with a horizontal frame at every sample: forward along
/// the track, side to the train's left (+z when running along +x), up. Cross-sections are given in
/// (side, up) coordinates from the rail tops at the track centre.
/// </summary>
public sealed class PathSamples
{
    public readonly Vec3[] P, F, S;
    public readonly float[] D;

    private PathSamples(Vec3[] p, float startDistance)
    {
        P = p;
        int n = p.Length;
        F = new Vec3[n]; S = new Vec3[n]; D = new float[n];
        D[0] = startDistance;
        for (int i = 1; i < n; i++) D[i] = D[i - 1] + Vec3.Distance(p[i - 1], p[i]);
        for (int i = 0; i < n; i++)
        {
            Vec3 d = p[Math.Min(i + 1, n - 1)] - p[Math.Max(i - 1, 0)];
            d.y = 0;
            var f = d.normalized;
            F[i] = f;
            S[i] = new Vec3(-f.z, 0, f.x);
        }
    }

    public int Count => P.Length;
    public float Length => D[^1] - D[0];

    /// <summary>The line resampled every <paramref name="spacing"/> units (the ends kept).</summary>
    public static PathSamples Of(IReadOnlyList<Vec3> points, float spacing)
    {
        var line = new TrackLine(points.ToArray());
        return new PathSamples(line.Resample(spacing), 0);
    }

    /// <summary>A straight stretch along +x at rail height <paramref name="y"/>.</summary>
    public static PathSamples Straight(float x0, float x1, float y, float z, float spacing)
    {
        int n = Math.Max(1, (int)MathF.Ceiling((x1 - x0) / spacing));
        var pts = new Vec3[n + 1];
        for (int i = 0; i <= n; i++) pts[i] = new Vec3(x0 + (x1 - x0) * i / n, y, z);
        return new PathSamples(pts, 0);
    }

    /// <summary>The part between distances <paramref name="d0"/> and <paramref name="d1"/>, resampled every <paramref name="spacing"/>.</summary>
    public PathSamples Range(float d0, float d1, float spacing)
    {
        d0 = Math.Max(d0, D[0]); d1 = Math.Min(d1, D[^1]);
        int n = Math.Max(1, (int)MathF.Ceiling((d1 - d0) / spacing));
        var pts = new Vec3[n + 1];
        for (int i = 0; i <= n; i++) pts[i] = PointAt(d0 + (d1 - d0) * i / n);
        return new PathSamples(pts, d0);
    }

    public Vec3 PointAt(float d)
    {
        int i = Index(d);
        float t = D[i + 1] > D[i] ? (d - D[i]) / (D[i + 1] - D[i]) : 0;
        return Vec3.LerpUnclamped(P[i], P[i + 1], t);
    }

    public Vec3 ForwardAt(float d)
    {
        int i = Index(d);
        float t = D[i + 1] > D[i] ? Mathf.Clamp01((d - D[i]) / (D[i + 1] - D[i])) : 0;
        return Vec3.LerpUnclamped(F[i], F[i + 1], t).normalized;
    }

    /// <summary>The point at distance <paramref name="d"/> offset by (side, up).</summary>
    public Vec3 At(float d, float side, float up)
    {
        var f = ForwardAt(d);
        return PointAt(d) + new Vec3(-f.z, 0, f.x) * side + new Vec3(0, up, 0);
    }

    private int Index(float d)
    {
        int lo = 0, hi = D.Length - 2;
        if (hi < 0) return 0;
        while (lo < hi)
        {
            int mid = (lo + hi + 1) / 2;
            if (D[mid] <= d) lo = mid; else hi = mid - 1;
        }
        return lo;
    }

    /// <summary>Distance along the line of the first sample whose x reaches <paramref name="x"/> (searching from <paramref name="fromDistance"/>).</summary>
    public float DistanceAtX(float x, float fromDistance = float.MinValue)
    {
        for (int i = 0; i + 1 < P.Length; i++)
        {
            if (D[i + 1] < fromDistance) continue;
            float a = P[i].x, b = P[i + 1].x;
            if ((a <= x && x <= b) || (b <= x && x <= a))
                return Math.Abs(b - a) > 1e-6f ? D[i] + (D[i + 1] - D[i]) * (x - a) / (b - a) : D[i];
        }
        return x < P[0].x ? D[0] : D[^1];
    }
}

/// <summary>
/// Where a swept surface lies on a lightmap: along the path u2 = distance × <paramref name="PerUnit"/> +
/// <paramref name="Offset"/>; across, v2 runs from <paramref name="From"/> to <paramref name="To"/> over the section.
/// </summary>
public readonly record struct LightmapUv(float PerUnit, float Offset, float From = 0, float To = 1)
{
    /// <summary>Part <paramref name="k"/> of <paramref name="parts"/> equal shares of the span across.</summary>
    public LightmapUv Part(int k, int parts) => this with { From = From + (To - From) * k / parts, To = From + (To - From) * (k + 1) / parts };
}

/// <summary>A lamp whose light is baked into the vertex colours of the surfaces around it.</summary>
public readonly record struct BakedLamp(Vec3 Position, float Radius, float Strength);

/// <summary>
/// Baked light: a vertex colour from the lamps near a point (falling off with distance and facing)
/// plus a base level, so long surfaces carry pools of light the renderer's per-object lights cannot
/// draw. The colour multiplies the material's ambient response and its emission alike.
/// </summary>
public sealed class LightBake
{
    private readonly Dictionary<(int, int), List<BakedLamp>> grid = new();
    private readonly float cell;
    private readonly Func<Vec3, float> baseLevel;
    private readonly Color lampTint;

    public LightBake(IEnumerable<BakedLamp> lamps, Func<Vec3, float> baseLevel, Color? lampTint = null, float cell = 16f)
    {
        this.cell = cell;
        this.baseLevel = baseLevel;
        this.lampTint = lampTint ?? new Color(1f, 0.94f, 0.82f);
        foreach (var l in lamps)
        {
            var key = ((int)MathF.Floor(l.Position.x / cell), (int)MathF.Floor(l.Position.z / cell));
            if (!grid.TryGetValue(key, out var list)) grid[key] = list = new List<BakedLamp>();
            list.Add(l);
        }
    }

    public Color At(Vec3 p, Vec3 n)
    {
        float b = baseLevel(p);
        float lr = 0;
        int cx = (int)MathF.Floor(p.x / cell), cz = (int)MathF.Floor(p.z / cell);
        for (int gx = cx - 1; gx <= cx + 1; gx++)
            for (int gz = cz - 1; gz <= cz + 1; gz++)
            {
                if (!grid.TryGetValue((gx, gz), out var list)) continue;
                foreach (var l in list)
                {
                    Vec3 d = l.Position - p;
                    float d2 = d.sqrMagnitude, r2 = l.Radius * l.Radius;
                    if (d2 >= r2) continue;
                    float fall = 1 - d2 / r2;
                    fall *= fall;
                    float dist = MathF.Sqrt(d2);
                    float facing = dist > 1e-4f ? Vec3.Dot(n, d / dist) : 1;
                    lr += l.Strength * fall * (0.3f + 0.7f * Mathf.Clamp01(facing));
                }
            }
        return new Color(
            Mathf.Clamp01(b + lr * lampTint.r),
            Mathf.Clamp01(b + lr * lampTint.g),
            Mathf.Clamp01(b + lr * lampTint.b));
    }

    /// <summary>No lamps: everything at one level.</summary>
    public static LightBake Flat(float level) => new(Array.Empty<BakedLamp>(), _ => level);
}

/// <summary>Geometry helpers on top of <see cref="MeshBuilder"/>: swept cross-sections, oriented boxes, cylinders and discs, with baked light.</summary>
public static class PieceMeshes
{
    public static readonly Vec3 Up = new(0, 1, 0);

    /// <summary>A triangle facing the side of <paramref name="want"/>.</summary>
    public static void Tri(MeshBuilder b, int i0, int i1, int i2, Vec3 p0, Vec3 p1, Vec3 p2, Vec3 want)
    {
        var f = Vec3.Cross(p1 - p0, p2 - p0);
        if (f.sqrMagnitude < 1e-14f) return;
        if (Vec3.Dot(f, want) >= 0) b.Triangle(i0, i1, i2); else b.Triangle(i0, i2, i1);
    }

    /// <summary>
    /// Sweeps a polyline cross-section along <paramref name="path"/>. Points are (side, up);
    /// <paramref name="sign"/> +1 puts the normals on the left of the polyline's direction in the
    /// (side, up) plane (inside a section drawn anticlockwise), −1 on the right. u runs along the track,
    /// v along the cross-section, both in units times the given scales. A smooth section that continues
    /// another one can name the points <paramref name="before"/> its first and <paramref name="after"/>
    /// its last point, so its end normals match the neighbour's. The second coordinates are the first
    /// ones unless <paramref name="lightmap"/> lays them out.
    /// </summary>
    public static void Sweep(MeshBuilder b, PathSamples path, ReadOnlySpan<Vec2> section, int slot, LightBake light,
        float uPerUnit = 1, float vPerUnit = 1, float sign = 1, bool smooth = true, float vOffset = 0, Color? tint = null,
        Vec2? before = null, Vec2? after = null, LightmapUv? lightmap = null)
    {
        if (!smooth)
        {
            float acc = vOffset;
            for (int j = 0; j + 1 < section.Length; j++)
            {
                var seg = new[] { section[j], section[j + 1] };
                Sweep(b, path, seg, slot, light, uPerUnit, vPerUnit, sign, true, acc, tint, lightmap: lightmap?.Part(j, section.Length - 1));
                acc += (section[j + 1] - section[j]).magnitude * vPerUnit;
            }
            return;
        }
        int m = section.Length;
        if (m < 2 || path.Count < 2) return;
        b.Slot(slot);
        Color t = tint ?? Color.white;
        // Normals and running length of the section.
        var n2 = new Vec2[m];
        var v = new float[m];
        for (int j = 0; j < m; j++)
        {
            Vec2 acc = Vec2.zero;
            if (j > 0) acc += Perp(section[j] - section[j - 1]);
            else if (before is Vec2 p0) acc += Perp(section[0] - p0);
            if (j + 1 < m) acc += Perp(section[j + 1] - section[j]);
            else if (after is Vec2 p1) acc += Perp(p1 - section[m - 1]);
            float len = acc.magnitude;
            n2[j] = len > 1e-8f ? acc / len * sign : new Vec2(0, 1);
            v[j] = j == 0 ? vOffset : v[j - 1] + (section[j] - section[j - 1]).magnitude * vPerUnit;
        }
        int first = b.VertexCount;
        var pos = new Vec3[path.Count * m];
        for (int i = 0; i < path.Count; i++)
        {
            Vec3 s = path.S[i];
            for (int j = 0; j < m; j++)
            {
                Vec3 p = path.P[i] + s * section[j].x + Up * section[j].y;
                Vec3 n = (s * n2[j].x + Up * n2[j].y).normalized;
                b.Tint(light.At(p, n) * t);
                var uv = new Vec2(path.D[i] * uPerUnit, v[j]);
                if (lightmap is LightmapUv lm)
                    b.Vertex(p, n, uv, new Vec2(path.D[i] * lm.PerUnit + lm.Offset, lm.From + (lm.To - lm.From) * (v[j] - vOffset) / MathF.Max(1e-6f, v[m - 1] - vOffset)));
                else b.Vertex(p, n, uv);
                pos[i * m + j] = p;
            }
        }
        for (int i = 0; i + 1 < path.Count; i++)
            for (int j = 0; j + 1 < m; j++)
            {
                int k = i * m + j;
                int a = first + k, c = a + 1, d = a + m, e = d + 1;
                Vec3 pa = pos[k], pc = pos[k + 1], pd = pos[k + m], pe = pos[k + m + 1];
                Vec3 want = (path.S[i] * (n2[j].x + n2[j + 1].x) + Up * (n2[j].y + n2[j + 1].y));
                Tri(b, a, c, e, pa, pc, pe, want);
                Tri(b, a, e, d, pa, pe, pd, want);
            }
        b.Tint(Color.white);
    }

    private static Vec2 Perp(Vec2 d) { float l = d.magnitude; return l > 1e-8f ? new Vec2(-d.y, d.x) / l : Vec2.zero; }

    /// <summary>A flat quad p0-p1-p2-p3 (in order round its edge) facing <paramref name="normal"/>, lit by the bake.</summary>
    public static void Quad(MeshBuilder b, Vec3 p0, Vec3 p1, Vec3 p2, Vec3 p3, Vec3 normal, LightBake light,
        Vec2 uv0, Vec2 uv1, Vec2 uv2, Vec2 uv3, Color? tint = null)
    {
        Color t = tint ?? Color.white;
        b.Tint(light.At((p0 + p2) * 0.5f, normal) * t);
        int a = b.Vertex(p0, normal, uv0), c = b.Vertex(p1, normal, uv1), d = b.Vertex(p2, normal, uv2), e = b.Vertex(p3, normal, uv3);
        Tri(b, a, c, d, p0, p1, p2, normal);
        Tri(b, a, d, e, p0, p2, p3, normal);
        b.Tint(Color.white);
    }

    /// <summary>
    /// A box around <paramref name="c"/> with half-extent vectors <paramref name="ax"/>, <paramref name="ay"/>, <paramref name="az"/>
    /// (any orientation). UVs tile by size when <paramref name="uvPerUnit"/> &gt; 0, else span each face once.
    /// </summary>
    public static void Box(MeshBuilder b, Vec3 c, Vec3 ax, Vec3 ay, Vec3 az, LightBake light, float uvPerUnit = 0, Color? tint = null, bool bottom = false, bool ends = true)
    {
        void Face(Vec3 n, Vec3 u, Vec3 w)
        {
            Vec3 o = c + n;
            float su = uvPerUnit > 0 ? u.magnitude * 2 * uvPerUnit : 1, sw = uvPerUnit > 0 ? w.magnitude * 2 * uvPerUnit : 1;
            Quad(b, o - u - w, o - u + w, o + u + w, o + u - w, n.normalized, light,
                new Vec2(0, sw), new Vec2(0, 0), new Vec2(su, 0), new Vec2(su, sw), tint);
        }
        Face(ay, ax, az);
        if (bottom) Face(-ay, ax, az);
        Face(ax, az, ay); Face(-ax, az, ay);
        if (ends) { Face(az, ax, ay); Face(-az, ax, ay); }
    }

    /// <summary>An axis-aligned box from <paramref name="min"/> to <paramref name="max"/>.</summary>
    public static void BoxMinMax(MeshBuilder b, Vec3 min, Vec3 max, LightBake light, float uvPerUnit = 0, Color? tint = null, bool bottom = false)
    {
        Vec3 h = (max - min) * 0.5f;
        Box(b, (min + max) * 0.5f, new Vec3(h.x, 0, 0), new Vec3(0, h.y, 0), new Vec3(0, 0, h.z), light, uvPerUnit, tint, bottom);
    }

    /// <summary>A cylinder from <paramref name="a"/> to <paramref name="c"/>, optionally capped.</summary>
    public static void Cylinder(MeshBuilder b, Vec3 a, Vec3 c, float r, int sides, LightBake light, bool caps = true, Color? tint = null, float uvPerUnit = 1)
    {
        Vec3 axis = (c - a).normalized;
        Vec3 ref0 = MathF.Abs(axis.y) < 0.9f ? Up : new Vec3(1, 0, 0);
        Vec3 e1 = Vec3.Cross(axis, ref0).normalized, e2 = Vec3.Cross(e1, axis).normalized;
        Color t = tint ?? Color.white;
        float len = Vec3.Distance(a, c);
        int first = b.VertexCount;
        var pos = new Vec3[2 * (sides + 1)];
        for (int k = 0; k <= sides; k++)
        {
            float ang = MathF.PI * 2 * k / sides;
            Vec3 n = e1 * MathF.Cos(ang) + e2 * MathF.Sin(ang);
            pos[2 * k] = a + n * r; pos[2 * k + 1] = c + n * r;
            b.Tint(light.At(pos[2 * k], n) * t);
            b.Vertex(pos[2 * k], n, new Vec2(k / (float)sides * 2 * MathF.PI * r * uvPerUnit, 0));
            b.Tint(light.At(pos[2 * k + 1], n) * t);
            b.Vertex(pos[2 * k + 1], n, new Vec2(k / (float)sides * 2 * MathF.PI * r * uvPerUnit, len * uvPerUnit));
        }
        for (int k = 0; k < sides; k++)
        {
            int i0 = first + 2 * k, i1 = i0 + 1, i2 = i0 + 2, i3 = i0 + 3;
            Vec3 want = pos[2 * k] + pos[2 * k + 2] - a - a;
            Tri(b, i0, i1, i3, pos[2 * k], pos[2 * k + 1], pos[2 * k + 3], want);
            Tri(b, i0, i3, i2, pos[2 * k], pos[2 * k + 3], pos[2 * k + 2], want);
        }
        if (caps)
        {
            Disc(b, a, -axis, r, sides, light, tint);
            Disc(b, c, axis, r, sides, light, tint);
        }
        b.Tint(Color.white);
    }

    /// <summary>A flat disc facing <paramref name="normal"/>.</summary>
    public static void Disc(MeshBuilder b, Vec3 centre, Vec3 normal, float r, int sides, LightBake light, Color? tint = null)
    {
        Vec3 ref0 = MathF.Abs(normal.y) < 0.9f ? Up : new Vec3(1, 0, 0);
        Vec3 e1 = Vec3.Cross(normal, ref0).normalized, e2 = Vec3.Cross(e1, normal).normalized;
        Color t = tint ?? Color.white;
        b.Tint(light.At(centre, normal) * t);
        int c0 = b.Vertex(centre, normal, new Vec2(0.5f, 0.5f));
        int first = b.VertexCount;
        var pos = new Vec3[sides + 1];
        for (int k = 0; k <= sides; k++)
        {
            float ang = MathF.PI * 2 * k / sides;
            pos[k] = centre + (e1 * MathF.Cos(ang) + e2 * MathF.Sin(ang)) * r;
            b.Vertex(pos[k], normal, new Vec2(0.5f + 0.5f * MathF.Cos(ang), 0.5f - 0.5f * MathF.Sin(ang)));
        }
        for (int k = 0; k < sides; k++)
            Tri(b, c0, first + k, first + k + 1, centre, pos[k], pos[k + 1], normal);
        b.Tint(Color.white);
    }

    /// <summary>A flat ring between two outlines sampled at matching points, facing <paramref name="normal"/>.</summary>
    public static void Band(MeshBuilder b, ReadOnlySpan<Vec3> inner, ReadOnlySpan<Vec3> outer, Vec3 normal, LightBake light, float uvPerUnit = 0.5f, Color? tint = null)
    {
        Color t = tint ?? Color.white;
        Vec3 ref0 = MathF.Abs(normal.y) < 0.9f ? Up : new Vec3(1, 0, 0);
        Vec3 e1 = Vec3.Cross(normal, ref0).normalized, e2 = Vec3.Cross(e1, normal).normalized;
        Vec2 Uv(Vec3 p) => new(Vec3.Dot(p, e1) * uvPerUnit, Vec3.Dot(p, e2) * uvPerUnit);
        int first = b.VertexCount;
        for (int k = 0; k < inner.Length; k++)
        {
            b.Tint(light.At(inner[k], normal) * t); b.Vertex(inner[k], normal, Uv(inner[k]));
            b.Tint(light.At(outer[k], normal) * t); b.Vertex(outer[k], normal, Uv(outer[k]));
        }
        for (int k = 0; k + 1 < inner.Length; k++)
        {
            int i0 = first + 2 * k, o0 = i0 + 1, i1 = i0 + 2, o1 = i0 + 3;
            Tri(b, i0, o0, o1, inner[k], outer[k], outer[k + 1], normal);
            Tri(b, i0, o1, i1, inner[k], outer[k + 1], inner[k + 1], normal);
        }
        b.Tint(Color.white);
    }

    /// <summary>Builds and moves every vertex of a mesh by <paramref name="rotation"/> (and its normals), keeping the winding.</summary>
    public static Mesh Rotated(Mesh m, Quat rotation)
    {
        for (int i = 0; i < m.positions.Length; i++)
        {
            m.positions[i] = rotation * m.positions[i];
            m.normals[i] = (rotation * m.normals[i]).normalized;
        }
        m.Apply();
        return m;
    }

}
