using Peregon.Engine;
using Peregon.Game.Content.Meshes;

namespace Peregon.Game.Content.Trains;

public enum BodySide { Right, Front, Left, Rear }

public enum CellKind
{
    /// <summary>Painted skin, with lining inside when above the floor.</summary>
    Solid,
    /// <summary>An opening with glass in it and rubber round its edges.</summary>
    Window,
    /// <summary>An opening for a door leaf; its edges get reveals, no glass.</summary>
    Door,
}

/// <summary>One cell of a car's skin: which face of the body it is on and where.</summary>
public readonly record struct Cell(BodySide Side, float U0, float U1, float Y0, float Y1, float X)
{
    /// <summary>Along the sides: x; across the ends: ζ, −1 at the right side to +1 at the left.</summary>
    public float U => (U0 + U1) * 0.5f;
    public float Y => (Y0 + Y1) * 0.5f;
    public bool Within(float u0, float u1, float y0, float y1) => U > u0 && U < u1 && Y > y0 && Y < y1;
}

/// <summary>How a cell is drawn: its kind and the material slots of its outside and its lining.</summary>
public readonly record struct CellLook(CellKind Kind, int Outer, int Inner);

/// <summary>
/// A car body lofted through horizontal slices. At each height the body's plan is a long shape:
/// two straight sides at ±half width, joined at each end by a curved end face that bulges out to
/// its nose (an end plan F(ζ) from 0 at the sides to 1 on the centreline). Slices are joined cell
/// by cell, so the sides, the rounded cab, the sloping windscreen and the curved roof are one
/// closed skin; every cell is classified (paint, window, door opening) by its place, so windows
/// and doors fall exactly on the grid lines given by the side breakpoints and slice heights.
/// Above the floor the skin gets a lining inside (offset inward by the wall thickness), with
/// reveals round every opening, and glass in the windows.
/// The frame is the car's own: x along the car with the cab end at +x, y up from the rail tops, z
/// to the left.
/// </summary>
public sealed class BodyLoft
{
    public required float[] Heights;
    public required Curve HalfWidth;
    /// <summary>Where the straight sides end at the front, and the front's nose on the centreline, by height.</summary>
    public required Curve FrontSide, FrontNose;
    /// <summary>The same at the rear (smaller x).</summary>
    public required Curve RearSide, RearNose;
    public Func<float, float> FrontPlan = Superellipse(4);
    public Func<float, float> RearPlan = Superellipse(10);
    /// <summary>Samples across the ends, strictly between −1 and 1, increasing.</summary>
    public required float[] FrontZeta, RearZeta;
    /// <summary>Breakpoints along the sides, increasing, inside the straight part at every height.</summary>
    public required float[] SideX;
    public required Func<Cell, CellLook> Classify;
    public float Thickness = 0.08f;
    /// <summary>The lining starts at this height (the floor).</summary>
    public float LiningFrom = 1.1f;
    /// <summary>Lining beyond this x belongs to the cab, the rest to the saloon.</summary>
    public float PartitionX = float.MaxValue;
    /// <summary>Outside cells beyond this x go to the nose's own mesh (see <see cref="Build"/>).</summary>
    public float NoseFromX = float.MaxValue;
    public float CreaseAngle = 38f;
    public int RoofSlot, CeilingSlot, CabCeilingSlot, BottomSlot, GlassSlot, RubberSlot;
    /// <summary>Vertex colour of the outside by position and normal (default: a soft top light).</summary>
    public Func<Vec3, Vec3, Color>? OuterTint;
    public Func<Vec3, Vec3, Color>? InnerTint;
    public float UvScale = 1f;

    // Built state.
    private readonly List<(BodySide side, float u)> loop = new();
    private float[] ys = Array.Empty<float>();

    public IReadOnlyList<float> SliceHeights => ys;

    /// <summary>F(ζ) = (1 − |ζ|ⁿ)^(1/n): 2 is an ellipse, larger n a flatter face with tighter corners.</summary>
    public static Func<float, float> Superellipse(float n) => z =>
    {
        float a = MathF.Min(1f, MathF.Abs(z));
        return MathF.Pow(MathF.Max(0f, 1f - MathF.Pow(a, n)), 1f / n);
    };

    /// <summary>A flat face with straight chamfers of relative width <paramref name="c"/> at the corners.</summary>
    public static Func<float, float> Chamfered(float c, float crown = 0f) => z =>
    {
        float a = MathF.Min(1f, MathF.Abs(z));
        float f = MathF.Min(1f, (1f - a) / c);
        return f * (1f - crown * a * a);
    };

    /// <summary>ζ samples across an end: dense near the corners (even in angle) plus the given feature edges.</summary>
    public static float[] EndSamples(int count, params float[] features)
    {
        var set = new SortedSet<float>();
        for (int i = 1; i < count; i++)
        {
            float t = -MathF.PI / 2 + MathF.PI * i / count;
            set.Add(MathF.Round(MathF.Sin(t), 4));
        }
        foreach (var f in features) { set.Add(MathF.Round(f, 4)); set.Add(MathF.Round(-f, 4)); }
        return Dedupe(set, 0.012f, -0.9995f, 0.9995f);
    }

    public static float[] Dedupe(IEnumerable<float> values, float tolerance, float min = float.MinValue, float max = float.MaxValue)
    {
        var sorted = values.Where(v => v > min && v < max).OrderBy(v => v).ToList();
        var result = new List<float>();
        foreach (var v in sorted)
            if (result.Count == 0 || v - result[^1] > tolerance) result.Add(v);
        return result.ToArray();
    }

    /// <summary>The outside surface at a place (u as in <see cref="Cell.U"/>).</summary>
    public Vec3 Point(BodySide side, float u, float y)
    {
        float w = HalfWidth[y], xs = FrontSide[y], xn = FrontNose[y], xr = RearSide[y], xrn = RearNose[y];
        return side switch
        {
            BodySide.Right => new Vec3(Math.Clamp(u, xr, xs), y, -w),
            BodySide.Left => new Vec3(Math.Clamp(u, xr, xs), y, w),
            BodySide.Front => new Vec3(xs + (xn - xs) * FrontPlan(u), y, Math.Clamp(u, -1f, 1f) * w),
            _ => new Vec3(xr - (xr - xrn) * RearPlan(u), y, Math.Clamp(u, -1f, 1f) * w),
        };
    }

    /// <summary>The outward normal of the outside surface at a place, from small steps across it.</summary>
    public Vec3 Normal(BodySide side, float u, float y)
    {
        float du = side is BodySide.Front or BodySide.Rear ? 0.004f : 0.01f, dy = 0.01f;
        Vec3 a = Point(side, u - du, y), c = Point(side, u + du, y);
        Vec3 lo = Point(side, u, y - dy), hi = Point(side, u, y + dy);
        Vec3 n = Vec3.Cross(hi - lo, c - a).normalized;
        Vec3 outward = side switch
        {
            BodySide.Right => new Vec3(0, 0, -1),
            BodySide.Left => new Vec3(0, 0, 1),
            BodySide.Front => new Vec3(1, 0, 0),
            _ => new Vec3(-1, 0, 0),
        };
        if (Vec3.Dot(n, outward) < 0 && Vec3.Dot(n, new Vec3(0, 1, 0)) < 0.9f) n = -n;
        return n;
    }

    /// <summary>
    /// Writes the skin into <paramref name="body"/> (the cab end beyond <see cref="NoseFromX"/> into
    /// <paramref name="nose"/>), the lining into <paramref name="cabLining"/> or <paramref name="saloonLining"/>
    /// (by x), and the window glass into <paramref name="glass"/>. The nose is kept apart because the
    /// renderer lights each mesh from its lights as seen from the mesh's middle: the cab lamp, inside
    /// the body, must not seem to shine on the outside of the cab end.
    /// </summary>
    public void Build(MeshBuilder body, MeshBuilder nose, MeshBuilder? cabLining, MeshBuilder? saloonLining, MeshBuilder? glass)
    {
        ys = Dedupe(Heights, 0.004f);
        loop.Clear();
        loop.Add((BodySide.Right, float.NegativeInfinity));
        foreach (var x in SideX) loop.Add((BodySide.Right, x));
        loop.Add((BodySide.Right, float.PositiveInfinity));
        foreach (var z in FrontZeta) loop.Add((BodySide.Front, z));
        loop.Add((BodySide.Left, float.PositiveInfinity));
        for (int k = SideX.Length - 1; k >= 0; k--) loop.Add((BodySide.Left, SideX[k]));
        loop.Add((BodySide.Left, float.NegativeInfinity));
        for (int k = RearZeta.Length - 1; k >= 0; k--) loop.Add((BodySide.Rear, RearZeta[k]));

        int nP = loop.Count, nS = ys.Length;
        var pos = new Vec3[nP * nS];
        for (int j = 0; j < nS; j++)
            for (int i = 0; i < nP; i++)
                pos[j * nP + i] = Point(loop[i].side, loop[i].u, ys[j]);

        // Texture u: the distance round the outline at the widest slice, the same for every slice.
        var uAt = new float[nP + 1];
        {
            int jw = 0;
            for (int j = 0; j < nS; j++) if (HalfWidth[ys[j]] >= HalfWidth[ys[jw]]) jw = j;
            for (int i = 0; i < nP; i++) uAt[i + 1] = uAt[i] + (pos[jw * nP + (i + 1) % nP] - pos[jw * nP + i]).magnitude;
        }

        int nC = nP * (nS - 1);
        var faceN = new Vec3[nC];
        var looks = new CellLook[nC];
        var cells = new Cell[nC];
        for (int j = 0; j + 1 < nS; j++)
            for (int i = 0; i < nP; i++)
            {
                int c = j * nP + i;
                Vec3 a = P(i, j), b = P(i, j + 1), cc = P(i + 1, j + 1), d = P(i + 1, j);
                Vec3 n = Vec3.Cross(b - a, cc - a) + Vec3.Cross(cc - a, d - a);
                faceN[c] = n.sqrMagnitude > 1e-14f ? n.normalized : Vec3.zero;
                var (side, u0, u1) = EdgeOf(i);
                if (side is BodySide.Left or BodySide.Right) { u0 = (a.x + b.x) * 0.5f; u1 = (d.x + cc.x) * 0.5f; if (u0 > u1) (u0, u1) = (u1, u0); }
                cells[c] = new Cell(side, MathF.Min(u0, u1), MathF.Max(u0, u1), ys[j], ys[j + 1], (a.x + b.x + cc.x + d.x) * 0.25f);
                looks[c] = Classify(cells[c]);
            }

        float cosCrease = MathF.Cos(CreaseAngle * Mathf.Deg2Rad);
        // Smooth normal of a grid vertex for a given cell: the cells round it within the crease angle.
        Vec3 CornerNormal(int cell, int i, int j)
        {
            Vec3 own = faceN[cell], sum = Vec3.zero;
            for (int dj = -1; dj <= 0; dj++)
            {
                int cj = j + dj;
                if (cj < 0 || cj >= nS - 1) continue;
                for (int di = -1; di <= 0; di++)
                {
                    int ci = ((i + di) % nP + nP) % nP;
                    Vec3 f = faceN[cj * nP + ci];
                    if (f.sqrMagnitude == 0) continue;
                    if (Vec3.Dot(f, own) >= cosCrease) sum += f;
                }
            }
            return sum.sqrMagnitude > 1e-12f ? sum.normalized : own;
        }
        // Offset direction of a grid vertex for the lining: all cells round it.
        var offsetN = new Vec3[nP * nS];
        for (int j = 0; j < nS; j++)
            for (int i = 0; i < nP; i++)
            {
                Vec3 sum = Vec3.zero;
                for (int dj = -1; dj <= 0; dj++)
                {
                    int cj = j + dj;
                    if (cj < 0 || cj >= nS - 1) continue;
                    for (int di = -1; di <= 0; di++) sum += faceN[cj * nP + ((i + di) % nP + nP) % nP];
                }
                offsetN[j * nP + i] = sum.sqrMagnitude > 1e-12f ? sum.normalized : Vec3.up;
            }
        Vec3 Inner(int i, int j) => P(i, j) - offsetN[j * nP + ((i % nP) + nP) % nP] * Thickness;

        Func<Vec3, Vec3, Color> outerTint = OuterTint ?? ((p, n) => Shapes.Bake(Color.white, n, 0.25f));
        Func<Vec3, Vec3, Color> innerTint = InnerTint ?? ((p, n) => Shapes.Bake(Color.white, n, 0.2f));

        for (int j = 0; j + 1 < nS; j++)
            for (int i = 0; i < nP; i++)
            {
                int c = j * nP + i;
                if (faceN[c].sqrMagnitude == 0) continue;
                var look = looks[c];
                var cell = cells[c];
                var outer = cell.X > NoseFromX ? nose : body;
                (int gi, int gj)[] corners = { (i, j), (i, j + 1), (i + 1, j + 1), (i + 1, j) };
                if (look.Kind == CellKind.Solid)
                {
                    outer.Slot(look.Outer);
                    var idx = new int[4];
                    for (int k = 0; k < 4; k++)
                    {
                        var (gi, gj) = corners[k];
                        Vec3 p = P(gi, gj), n = CornerNormal(c, gi % nP, gj);
                        outer.Tint(outerTint(p, n));
                        idx[k] = outer.Vertex(p, n, new Vec2(uAt[gi] * UvScale, -p.y * UvScale));
                    }
                    outer.Triangle(idx[0], idx[1], idx[2]);
                    outer.Triangle(idx[0], idx[2], idx[3]);
                }
                else if (look.Kind == CellKind.Window && glass is not null)
                {
                    // Glass a little inside the skin, seen from both sides.
                    glass.Slot(GlassSlot);
                    var pts = new Vec3[4];
                    for (int k = 0; k < 4; k++)
                    {
                        var (gi, gj) = corners[k];
                        pts[k] = P(gi, gj) - offsetN[gj * nP + gi % nP] * (Thickness * 0.35f);
                    }
                    Vec3 n = faceN[c];
                    glass.Tint(Color.white);
                    int a0 = glass.Vertex(pts[0], n, Vec2.zero), a1 = glass.Vertex(pts[1], n, Vec2.zero), a2 = glass.Vertex(pts[2], n, Vec2.zero), a3 = glass.Vertex(pts[3], n, Vec2.zero);
                    glass.Triangle(a0, a1, a2); glass.Triangle(a0, a2, a3);
                    int b0 = glass.Vertex(pts[0], -n, Vec2.zero), b1 = glass.Vertex(pts[1], -n, Vec2.zero), b2 = glass.Vertex(pts[2], -n, Vec2.zero), b3 = glass.Vertex(pts[3], -n, Vec2.zero);
                    glass.Triangle(b0, b2, b1); glass.Triangle(b0, b3, b2);
                }

                // Lining.
                bool lined = cell.Y0 >= LiningFrom - 1e-4f;
                if (lined && look.Kind == CellKind.Solid && look.Inner >= 0)
                {
                    var lining = cell.X > PartitionX ? cabLining : saloonLining;
                    if (lining is not null)
                    {
                        lining.Slot(look.Inner);
                        var idx = new int[4];
                        for (int k = 0; k < 4; k++)
                        {
                            var (gi, gj) = corners[k];
                            Vec3 p = Inner(gi, gj), n = -CornerNormal(c, gi % nP, gj);
                            lining.Tint(innerTint(p, n));
                            idx[k] = lining.Vertex(p, n, new Vec2(uAt[gi] * UvScale, -p.y * UvScale));
                        }
                        lining.Triangle(idx[0], idx[2], idx[1]);
                        lining.Triangle(idx[0], idx[3], idx[2]);
                    }
                }

                // Reveals round openings: outside edge to lining edge, facing into the opening.
                if (look.Kind != CellKind.Solid)
                {
                    Vec3 centre = (P(i, j) + P(i, j + 1) + P(i + 1, j + 1) + P(i + 1, j)) * 0.25f;
                    void Edge(int i1, int j1, int i2, int j2, int ni, int nj)
                    {
                        bool open = false;
                        if (nj >= 0 && nj < nS - 1)
                        {
                            int nc = nj * nP + ((ni % nP) + nP) % nP;
                            open = looks[nc].Kind == look.Kind && faceN[nc].sqrMagnitude > 0;
                        }
                        if (open) return;
                        Vec3 p1 = P(i1, j1), p2 = P(i2, j2), q1 = Inner(i1, j1), q2 = Inner(i2, j2);
                        Vec3 mid = (p1 + p2) * 0.5f;
                        Color tint = look.Kind == CellKind.Window ? Color.white : new Color(0.85f, 0.85f, 0.85f);
                        outer.Slot(look.Kind == CellKind.Window ? RubberSlot : look.Outer);
                        Shapes.Quad(outer, p1, p2, q2, q1, centre - mid, tint, 0.1f);
                    }
                    Edge(i, j, i, j + 1, i - 1, j);
                    Edge(i + 1, j, i + 1, j + 1, i + 1, j);
                    Edge(i, j, i + 1, j, i, j - 1);
                    Edge(i, j + 1, i + 1, j + 1, i, j + 1);
                }
            }

        // Caps: the roof's flat top and the underside.
        Cap(body, nS - 1, up: true, RoofSlot, outerTint, offset: 0);
        Cap(body, 0, up: false, BottomSlot, outerTint, offset: 0);
        if (saloonLining is not null || cabLining is not null)
        {
            // The ceiling's middle, split at the partition.
            var top = new List<Vec3>();
            for (int i = 0; i < nP; i++) top.Add(Inner(i, nS - 1));
            CeilingCap(top, saloonLining, cabLining, innerTint);
        }

        Vec3 P(int i, int j) => pos[j * nP + ((i % nP) + nP) % nP];

        void Cap(MeshBuilder b, int j, bool up, int slot, Func<Vec3, Vec3, Color> tint, float offset)
        {
            Vec3 centroid = Vec3.zero;
            for (int i = 0; i < nP; i++) centroid += P(i, j);
            centroid /= nP;
            Vec3 n = up ? Vec3.up : -Vec3.up;
            b.Slot(slot);
            b.Tint(tint(centroid, n));
            int ci = b.Vertex(centroid, n, Vec2.zero);
            var ring = new int[nP];
            for (int i = 0; i < nP; i++) ring[i] = b.Vertex(P(i, j), n, new Vec2(uAt[i] * UvScale, 0));
            for (int i = 0; i < nP; i++)
            {
                Vec3 f = Vec3.Cross(P(i, j) - centroid, P(i + 1, j) - centroid);
                if (f.sqrMagnitude < 1e-12f) continue;
                if (Vec3.Dot(f, n) > 0) b.Triangle(ci, ring[i], ring[(i + 1) % nP]);
                else b.Triangle(ci, ring[(i + 1) % nP], ring[i]);
            }
        }
    }

    private void CeilingCap(List<Vec3> ring, MeshBuilder? saloon, MeshBuilder? cab, Func<Vec3, Vec3, Color> tint)
    {
        // Strips across the ceiling between matching right and left points along x.
        Vec3 n = -Vec3.up;
        var right = new List<Vec3>();
        var left = new List<Vec3>();
        foreach (var p in ring) (p.z < 0 ? right : left).Add(p);
        right.Sort((a, b) => a.x.CompareTo(b.x));
        left.Sort((a, b) => a.x.CompareTo(b.x));
        int count = Math.Min(right.Count, left.Count);
        if (count < 2) return;
        float x0 = MathF.Max(right[0].x, left[0].x), x1 = MathF.Min(right[^1].x, left[^1].x);
        var xs = Dedupe(right.Select(p => p.x).Concat(left.Select(p => p.x)).Append(PartitionX), 0.01f, x0 - 1e-3f, x1 + 1e-3f).ToList();
        if (xs.Count == 0 || xs[0] > x0 + 1e-3f) xs.Insert(0, x0);
        if (xs[^1] < x1 - 1e-3f) xs.Add(x1);
        float y = ring.Average(p => p.y);
        float ZAt(List<Vec3> side, float x)
        {
            for (int i = 0; i + 1 < side.Count; i++)
                if (x >= side[i].x - 1e-4f && x <= side[i + 1].x + 1e-4f)
                {
                    float t = side[i + 1].x - side[i].x > 1e-6f ? (x - side[i].x) / (side[i + 1].x - side[i].x) : 0;
                    return side[i].z + (side[i + 1].z - side[i].z) * t;
                }
            return side[^1].z;
        }
        for (int k = 0; k + 1 < xs.Count; k++)
        {
            float xa = xs[k], xb = xs[k + 1];
            var b = (xa + xb) * 0.5f > PartitionX ? cab : saloon;
            if (b is null) continue;
            b.Slot((xa + xb) * 0.5f > PartitionX ? CabCeilingSlot : CeilingSlot);
            Vec3 r0 = new(xa, y, ZAt(right, xa)), r1 = new(xb, y, ZAt(right, xb)), l1 = new(xb, y, ZAt(left, xb)), l0 = new(xa, y, ZAt(left, xa));
            b.Tint(tint(r0, n));
            Shapes.Quad(b, r0, r1, l1, l0, n, Color.white, 0);
        }
    }

    private (BodySide side, float u0, float u1) EdgeOf(int i)
    {
        var a = loop[i];
        var b = loop[(i + 1) % loop.Count];
        if (a.side == b.side) return (a.side, a.u, b.u);
        // A corner: the edge belongs to the end face; the side's corner point is ζ = −1 (right) or +1 (left).
        float Zeta((BodySide side, float u) p) => p.side == BodySide.Right ? -1f : p.side == BodySide.Left ? 1f : p.u;
        BodySide end = a.side is BodySide.Front or BodySide.Rear ? a.side : b.side;
        return (end, Zeta(a), Zeta(b));
    }
}
