using Peregon.Engine;

namespace Peregon.Game.Content.Meshes;

/// <summary>
/// Collects triangles into sub-meshes (one per material slot) and makes a <see cref="Mesh"/>.
/// Faces are wound clockwise as seen from their front, so Cross(b − a, c − a) points out of the front.
/// </summary>
/// <remarks>
/// Texture coordinates: v = 0 is the top row of a texture. Swept shapes (<see cref="Extrude"/>,
/// <see cref="Tube"/>, <see cref="Lathe"/>) put u along the path and v along the profile, and their
/// second coordinates (uv2, for lightmaps) run 0..1 across the profile.
/// </remarks>
public sealed class MeshBuilder
{
    private readonly List<Vec3> positions = new();
    private readonly List<Vec3> normals = new();
    private readonly List<Vec2> uvs = new();
    private readonly List<Vec2> uv2s = new();
    private readonly List<Color32> colors = new();
    private readonly List<List<int>> subMeshes = new() { new List<int>() };
    private int slot;
    private Color32 color = new(255, 255, 255, 255);

    public int VertexCount => positions.Count;
    public IReadOnlyList<Vec3> Positions => positions;
    public IReadOnlyList<Vec3> Normals => normals;
    public int SlotCount => subMeshes.Count;
    /// <summary>Triangle indices of one slot, three per triangle.</summary>
    public IReadOnlyList<int> Indices(int slotIndex) => slotIndex < subMeshes.Count ? subMeshes[slotIndex] : Array.Empty<int>();

    /// <summary>Following faces go into material slot <paramref name="index"/>.</summary>
    public MeshBuilder Slot(int index)
    {
        while (subMeshes.Count <= index) subMeshes.Add(new List<int>());
        slot = index;
        return this;
    }

    /// <summary>Following vertices carry this colour (multiplied into the material's).</summary>
    public MeshBuilder Tint(Color c) { color = c; return this; }

    public int Vertex(Vec3 p, Vec3 n, Vec2 uv, Vec2? uv2 = null)
    {
        positions.Add(p);
        normals.Add(n);
        uvs.Add(uv);
        uv2s.Add(uv2 ?? uv);
        colors.Add(color);
        return positions.Count - 1;
    }

    public void Triangle(int a, int b, int c)
    {
        var s = subMeshes[slot];
        s.Add(a); s.Add(b); s.Add(c);
    }

    /// <summary>
    /// A quad a-b-c-d, clockwise seen from its front (a bottom left, b top left, c top right, d bottom right);
    /// uv spans (0,0) at b to (uScale, vScale) at d. <paramref name="doubleSided"/> adds the back face too.
    /// </summary>
    public void Quad(Vec3 a, Vec3 b, Vec3 c, Vec3 d, float uScale = 1, float vScale = 1, bool doubleSided = false)
    {
        Vec3 n = Vec3.Cross(b - a, c - a).normalized;
        int i0 = Vertex(a, n, new Vec2(0, vScale));
        int i1 = Vertex(b, n, new Vec2(0, 0));
        int i2 = Vertex(c, n, new Vec2(uScale, 0));
        int i3 = Vertex(d, n, new Vec2(uScale, vScale));
        Triangle(i0, i1, i2);
        Triangle(i0, i2, i3);
        if (!doubleSided) return;
        // The back shows the texture mirrored, as a thin panel seen from behind would.
        int j0 = Vertex(a, -n, new Vec2(0, vScale));
        int j1 = Vertex(b, -n, new Vec2(0, 0));
        int j2 = Vertex(c, -n, new Vec2(uScale, 0));
        int j3 = Vertex(d, -n, new Vec2(uScale, vScale));
        Triangle(j0, j2, j1);
        Triangle(j0, j3, j2);
    }

    /// <summary>An axis-aligned box around <paramref name="center"/>; <paramref name="uvPerUnit"/> &gt; 0 tiles the texture by size.</summary>
    public void Box(Vec3 center, Vec3 size, float uvPerUnit = 0)
    {
        Vec3 h = size * 0.5f;
        Vec3 p(float sx, float sy, float sz) => center + new Vec3(sx * h.x, sy * h.y, sz * h.z);
        float U(float len) => uvPerUnit > 0 ? len * uvPerUnit : 1;
        // Front (−z), back (+z), left (−x), right (+x), bottom (−y), top (+y); each clockwise from outside.
        Quad(p(-1, -1, -1), p(-1, 1, -1), p(1, 1, -1), p(1, -1, -1), U(size.x), U(size.y));
        Quad(p(1, -1, 1), p(1, 1, 1), p(-1, 1, 1), p(-1, -1, 1), U(size.x), U(size.y));
        Quad(p(-1, -1, 1), p(-1, 1, 1), p(-1, 1, -1), p(-1, -1, -1), U(size.z), U(size.y));
        Quad(p(1, -1, -1), p(1, 1, -1), p(1, 1, 1), p(1, -1, 1), U(size.z), U(size.y));
        Quad(p(-1, -1, 1), p(-1, -1, -1), p(1, -1, -1), p(1, -1, 1), U(size.x), U(size.z));
        Quad(p(-1, 1, -1), p(-1, 1, 1), p(1, 1, 1), p(1, 1, -1), U(size.x), U(size.z));
    }

    /// <summary>
    /// A flat quad split into cellsAcross × cellsDown cells (so vertex lighting and lightmaps have
    /// points to work with). It spans <paramref name="across"/> and <paramref name="down"/> from
    /// <paramref name="topLeft"/>; seen from the front, across runs to the right and down downwards,
    /// so the front normal is Cross(across, down). uv runs (0,0) at the top left to (uScale, vScale);
    /// uv2 runs 0..1 over the quad.
    /// </summary>
    /// <example>A floor seen from above, u along +x: QuadGrid(new Vec3(x0, y, z0 + width), new Vec3(length, 0, 0), new Vec3(0, 0, -width), ...).</example>
    public void QuadGrid(Vec3 topLeft, Vec3 across, Vec3 down, int cellsAcross, int cellsDown, float uScale = 1, float vScale = 1, bool doubleSided = false)
    {
        cellsAcross = Math.Max(1, cellsAcross);
        cellsDown = Math.Max(1, cellsDown);
        Vec3 n = Vec3.Cross(across, down).normalized;
        for (int side = 0; side < (doubleSided ? 2 : 1); side++)
        {
            int first = VertexCount, stride = cellsAcross + 1;
            for (int j = 0; j <= cellsDown; j++)
                for (int i = 0; i <= cellsAcross; i++)
                {
                    float fu = i / (float)cellsAcross, fv = j / (float)cellsDown;
                    Vertex(topLeft + across * fu + down * fv, side == 0 ? n : -n, new Vec2(fu * uScale, fv * vScale), new Vec2(fu, fv));
                }
            for (int j = 0; j < cellsDown; j++)
                for (int i = 0; i < cellsAcross; i++)
                {
                    int a = first + j * stride + i, b = a + 1, c = a + stride + 1, d = a + stride;
                    if (side == 0) { Triangle(a, b, c); Triangle(a, c, d); }
                    else { Triangle(a, c, b); Triangle(a, d, c); }
                }
        }
    }

    /// <summary>
    /// Sweeps a 2D <paramref name="profile"/> along <paramref name="path"/>. A profile point (x, y) lies at
    /// frame.Position + frame.Rotation × (0, y, x): x along the frame's +z (the path's left side), y along
    /// its +y (up); the frame's +x is the direction of travel. Drawn on paper with x to the right and y
    /// up, the surface's front faces the right-hand side of the profile's direction of travel: an
    /// anticlockwise loop faces outward, a clockwise loop inward; <paramref name="insideOut"/> swaps.
    /// </summary>
    /// <param name="closed">Join the last profile point back to the first.</param>
    /// <param name="uPerUnit">u = frame.Distance × this.</param>
    /// <param name="vPerUnit">v = length along the profile × this; 0 or less makes v run 0..1 over the whole profile.</param>
    /// <param name="smoothAngle">Corners of the profile sharper than this (degrees) get separate normals on each side.</param>
    /// <param name="uv2PerUnit">uv2.x = frame.Distance × this (0: same as u); uv2.y runs 0..1 over the profile.</param>
    public void Extrude(IReadOnlyList<Vec2> profile, IReadOnlyList<PathFrame> path, bool closed = false, float uPerUnit = 1, float vPerUnit = 1,
        bool insideOut = false, bool doubleSided = false, float smoothAngle = 40f, float uv2PerUnit = 0)
    {
        int n = profile.Count, m = path.Count;
        if (n < 2 || m < 2) return;
        int segs = closed ? n : n - 1;
        var segNormal = new Vec2[segs];
        var along = new float[segs + 1];
        for (int k = 0; k < segs; k++)
        {
            Vec2 d = profile[(k + 1) % n] - profile[k];
            float len = d.magnitude;
            segNormal[k] = len > 1e-9f ? new Vec2(d.y / len, -d.x / len) : Vec2.zero;
            along[k + 1] = along[k] + len;
        }
        float total = MathF.Max(along[segs], 1e-9f);
        float cosSmooth = MathF.Cos(smoothAngle * Mathf.Deg2Rad);

        // Columns of vertices along the path, one or two per profile point (two at hard corners).
        var startCol = new int[segs + 1];
        var endCol = new int[segs + 1];
        var cols = new List<(Vec2 p, Vec2 n, float v, float frac)>();
        for (int k = 0; k <= segs; k++)
        {
            Vec2 p = profile[k % n];
            int inSeg = k > 0 ? k - 1 : closed ? segs - 1 : -1;
            int outSeg = k < segs ? k : closed ? 0 : -1;
            float frac = along[k] / total, v = vPerUnit > 0 ? along[k] * vPerUnit : frac;
            if (inSeg >= 0 && outSeg >= 0)
            {
                Vec2 a = segNormal[inSeg], b = segNormal[outSeg];
                if (a.x * b.x + a.y * b.y >= cosSmooth)
                {
                    Vec2 s = a + b;
                    float l = s.magnitude;
                    cols.Add((p, l > 1e-9f ? s / l : b, v, frac));
                    startCol[k] = endCol[k] = cols.Count - 1;
                    continue;
                }
            }
            if (inSeg >= 0 && k > 0) { cols.Add((p, segNormal[inSeg], v, frac)); endCol[k] = cols.Count - 1; }
            if (outSeg >= 0 && k < segs) { cols.Add((p, segNormal[outSeg], v, frac)); startCol[k] = cols.Count - 1; }
        }

        for (int side = 0; side < (doubleSided ? 2 : 1); side++)
        {
            bool flip = insideOut ^ (side == 1);
            int first = VertexCount;
            foreach (var (p, nn, v, frac) in cols)
                for (int j = 0; j < m; j++)
                {
                    PathFrame f = path[j];
                    Vec3 pos = f.Position + f.Rotation * new Vec3(0, p.y, p.x);
                    Vec3 nrm = f.Rotation * new Vec3(0, nn.y, nn.x);
                    float u = f.Distance * uPerUnit;
                    Vertex(pos, flip ? -nrm : nrm, new Vec2(u, v), new Vec2(uv2PerUnit > 0 ? f.Distance * uv2PerUnit : u, frac));
                }
            for (int k = 0; k < segs; k++)
            {
                int ca = first + startCol[k] * m, cb = first + endCol[k + 1] * m;
                for (int j = 0; j + 1 < m; j++)
                {
                    int a = ca + j, b = ca + j + 1, c = cb + j + 1, d = cb + j;
                    if (flip) { Tri(a, c, b); Tri(a, d, c); }
                    else { Tri(a, b, c); Tri(a, c, d); }
                }
            }
        }
    }

    /// <summary>A triangle, skipped when it has no area (as at the poles of a lathe, where two corners meet).</summary>
    private void Tri(int a, int b, int c)
    {
        Vec3 e1 = positions[b] - positions[a], e2 = positions[c] - positions[a];
        // Relative to its longest edge, so rounding in the rotated pole points does not let slivers through.
        float longest = MathF.Max(MathF.Max(e1.sqrMagnitude, e2.sqrMagnitude), (e2 - e1).sqrMagnitude);
        if (Vec3.Cross(e1, e2).sqrMagnitude <= 1e-10f * longest * longest) return;
        Triangle(a, b, c);
    }

    /// <summary>
    /// A round tube of <paramref name="radius"/> along <paramref name="path"/>, facing outward (inward
    /// with <paramref name="insideOut"/>, for a bore seen from within). v runs 0..1 around it, starting
    /// at the path's left (+z) side and turning over the top.
    /// </summary>
    public void Tube(IReadOnlyList<PathFrame> path, float radius, int sides = 12, float uPerUnit = 1, bool insideOut = false)
    {
        sides = Math.Max(3, sides);
        var ring = new Vec2[sides];
        for (int i = 0; i < sides; i++)
        {
            float a = 2f * MathF.PI * i / sides;
            ring[i] = new Vec2(radius * MathF.Cos(a), radius * MathF.Sin(a));
        }
        Extrude(ring, path, closed: true, uPerUnit: uPerUnit, vPerUnit: 0, insideOut: insideOut, smoothAngle: 90f);
    }

    /// <summary>
    /// Turns a profile of (radius, height) points about the y axis (or about <paramref name="rotation"/> × y,
    /// centred on <paramref name="origin"/>). A profile running upward with radius &gt; 0 faces outward;
    /// points at radius 0 close the shape at a pole. u runs 0..<paramref name="uTiles"/> around, v along the profile.
    /// </summary>
    public void Lathe(IReadOnlyList<Vec2> profile, int sides = 16, Vec3? origin = null, Quat? rotation = null, bool insideOut = false,
        float smoothAngle = 40f, float vPerUnit = 0, float uTiles = 1)
    {
        sides = Math.Max(3, sides);
        Vec3 o = origin ?? Vec3.zero;
        Quat q = rotation ?? Quat.identity;
        var frames = new PathFrame[sides + 1];
        for (int k = 0; k <= sides; k++)
        {
            // Walking round so each frame's +x is the direction of travel, +z points out from the axis.
            float a = -2f * MathF.PI * k / sides;
            Vec3 radial = new(MathF.Cos(a), 0, MathF.Sin(a));
            Vec3 tangent = Vec3.Cross(Vec3.up, radial);
            frames[k] = new PathFrame(o, q * Quat.FromBasis(tangent, Vec3.up, radial), uTiles * k / sides);
        }
        Extrude(profile, frames, closed: false, uPerUnit: 1, vPerUnit: vPerUnit, insideOut: insideOut, smoothAngle: smoothAngle);
    }

    /// <summary>A closed cylinder around <paramref name="center"/> along <paramref name="axis"/> (default up), with end caps.</summary>
    public void Cylinder(Vec3 center, float radius, float height, int sides = 16, Vec3? axis = null, bool caps = true, bool insideOut = false)
    {
        float h = height * 0.5f;
        var profile = caps
            ? new[] { new Vec2(0, -h), new Vec2(radius, -h), new Vec2(radius, h), new Vec2(0, h) }
            : new[] { new Vec2(radius, -h), new Vec2(radius, h) };
        Lathe(profile, sides, center, AlongAxis(axis ?? Vec3.up), insideOut, smoothAngle: 40f);
    }

    /// <summary>A UV sphere (a lathe of a half circle).</summary>
    public void Sphere(Vec3 center, float radius, int sides = 16, int rings = 10)
    {
        rings = Math.Max(2, rings);
        var profile = new Vec2[rings + 1];
        for (int i = 0; i <= rings; i++)
        {
            float a = MathF.PI * i / rings - MathF.PI / 2;
            profile[i] = new Vec2(i == 0 || i == rings ? 0 : radius * MathF.Cos(a), radius * MathF.Sin(a));
        }
        Lathe(profile, sides, center, null, smoothAngle: 90f);
    }

    /// <summary>A rotation taking +y onto <paramref name="axis"/>.</summary>
    public static Quat AlongAxis(Vec3 axis)
    {
        Vec3 y = axis.normalized;
        if (y.sqrMagnitude < 1e-9f) return Quat.identity;
        Vec3 refDir = MathF.Abs(y.x) < 0.9f ? Vec3.right : Vec3.forward;
        Vec3 z = Vec3.Cross(refDir, y).normalized;
        Vec3 x = Vec3.Cross(y, z);
        return Quat.FromBasis(x, y, z);
    }

    /// <summary>
    /// Adds another builder's geometry, scaled, then rotated, then moved to <paramref name="position"/>.
    /// Its slots stay its slots, unless <paramref name="intoCurrentSlot"/> puts everything into this
    /// builder's current slot with its colours multiplied by the current tint. A mirroring scale
    /// (an odd number of negative axes) keeps faces pointing outward.
    /// </summary>
    public void Append(MeshBuilder other, Vec3 position, Quat rotation, Vec3? scale = null, bool intoCurrentSlot = false)
    {
        Vec3 s = scale ?? Vec3.one;
        bool mirror = s.x * s.y * s.z < 0;
        int first = VertexCount;
        Color tint = color;
        for (int i = 0; i < other.positions.Count; i++)
        {
            Vec3 p = position + rotation * Vec3.Scale(other.positions[i], s);
            Vec3 on = other.normals[i];
            Vec3 nn = (rotation * new Vec3(on.x / s.x, on.y / s.y, on.z / s.z)).normalized;
            positions.Add(p);
            normals.Add(nn);
            uvs.Add(other.uvs[i]);
            uv2s.Add(other.uv2s[i]);
            colors.Add(intoCurrentSlot ? (Color32)((Color)other.colors[i] * tint) : other.colors[i]);
        }
        int keep = slot;
        for (int k = 0; k < other.subMeshes.Count; k++)
        {
            var src = other.subMeshes[k];
            if (src.Count == 0) continue;
            if (!intoCurrentSlot) Slot(k);
            var dst = subMeshes[slot];
            for (int i = 0; i + 2 < src.Count; i += 3)
            {
                dst.Add(first + src[i]);
                dst.Add(first + (mirror ? src[i + 2] : src[i + 1]));
                dst.Add(first + (mirror ? src[i + 1] : src[i + 2]));
            }
        }
        Slot(keep);
    }

    public Mesh Build(string name)
    {
        var m = new Mesh(name)
        {
            positions = positions.ToArray(),
            normals = normals.ToArray(),
            uv = uvs.ToArray(),
            uv2 = uv2s.ToArray(),
            colors = colors.ToArray(),
            subMeshes = subMeshes.Select(s => s.ToArray()).ToArray(),
        };
        m.Apply();
        return m;
    }
}
