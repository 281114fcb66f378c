using Peregon.Engine;

namespace Peregon.Game.Content.Meshes;

/// <summary>
/// Collects triangles into sub-meshes (one per material slot) and makes a <see cref="Mesh"/>.
/// Faces are wound clockwise as seen from their front.
/// </summary>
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

    /// <summary>A quad a-b-c-d, clockwise seen from its front; uv spans (0,0)..(uScale,vScale).</summary>
    public void Quad(Vec3 a, Vec3 b, Vec3 c, Vec3 d, float uScale = 1, float vScale = 1)
    {
        Vec3 n = Vec3.Cross(b - a, c - a).normalized;
        int i0 = Vertex(a, n, new Vec2(0, vScale));
        int i1 = Vertex(b, n, new Vec2(0, 0));
        int i2 = Vertex(c, n, new Vec2(uScale, 0));
        int i3 = Vertex(d, n, new Vec2(uScale, vScale));
        Triangle(i0, i1, i2);
        Triangle(i0, i2, i3);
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
