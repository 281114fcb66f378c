namespace Peregon.Engine;

/// <summary>
/// Triangle geometry: vertex arrays and one index list per material slot (sub-mesh). Made once by
/// the content builders; the desktop host uploads it to the GPU once and reuses the buffers.
/// </summary>
public sealed class Mesh
{
    public Mesh(string name) { Name = name; }

    public string Name { get; }
    public Vec3[] positions = Array.Empty<Vec3>();
    public Vec3[] normals = Array.Empty<Vec3>();
    /// <summary>Main texture coordinates.</summary>
    public Vec2[] uv = Array.Empty<Vec2>();
    /// <summary>Second coordinates, for the lightmap of the simple-lighting mode; may be empty.</summary>
    public Vec2[] uv2 = Array.Empty<Vec2>();
    /// <summary>Vertex colours multiplied into the material colour; may be empty.</summary>
    public Color32[] colors = Array.Empty<Color32>();
    /// <summary>Triangle indices per sub-mesh; sub-mesh i is drawn with material slot i.</summary>
    public int[][] subMeshes = Array.Empty<int[]>();

    /// <summary>Bumped when the arrays change, so the host re-uploads.</summary>
    public int Version { get; private set; }
    public Bounds bounds { get; private set; }

    public int VertexCount => positions.Length;

    /// <summary>Call after filling or changing the arrays.</summary>
    public void Apply()
    {
        if (positions.Length == 0) { bounds = default; Version++; return; }
        Vec3 lo = positions[0], hi = positions[0];
        foreach (var p in positions) { lo = Vec3.Min(lo, p); hi = Vec3.Max(hi, p); }
        bounds = Bounds.FromMinMax(lo, hi);
        if (normals.Length != positions.Length) RecalculateNormals();
        Version++;
    }

    public void RecalculateNormals()
    {
        var n = new Vec3[positions.Length];
        foreach (var sub in subMeshes)
            for (int i = 0; i + 2 < sub.Length; i += 3)
            {
                Vec3 a = positions[sub[i]], b = positions[sub[i + 1]], c = positions[sub[i + 2]];
                // Clockwise winding faces the viewer in the left-handed frame.
                Vec3 f = Vec3.Cross(b - a, c - a);
                n[sub[i]] += f; n[sub[i + 1]] += f; n[sub[i + 2]] += f;
            }
        for (int i = 0; i < n.Length; i++) n[i] = n[i].normalized;
        normals = n;
    }
}
