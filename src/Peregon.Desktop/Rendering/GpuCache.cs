using System.Buffers;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;
using Peregon.Engine;
using EngineTexture = Peregon.Engine.Texture;
using XnaColor = Microsoft.Xna.Framework.Color;

namespace Peregon.Desktop.Rendering;

/// <summary>The GPU copy of one <see cref="Mesh"/>: one vertex buffer, one index buffer, a range per sub-mesh.</summary>
internal sealed class GpuMesh : IDisposable
{
    public int Version;
    public int LastUsedFrame;
    public VertexBuffer Vertices = null!;
    public IndexBuffer Indices = null!;
    public int[] SubStart = Array.Empty<int>();
    public int[] SubPrimitives = Array.Empty<int>();
    /// <summary>Pieces the mesh is cut into for culling (1: not cut); each sub-mesh's triangles are grouped by piece.</summary>
    public int Chunks = 1;
    /// <summary>Per sub-mesh s and piece c, at s × <see cref="Chunks"/> + c: first index and triangle count.</summary>
    public int[] ChunkStart = Array.Empty<int>(), ChunkPrimitives = Array.Empty<int>();
    /// <summary>
    /// Per sub-mesh: lit per pixel, because some triangle's vertex normals part by more than
    /// <see cref="MeshCache.PixelLitAngle"/> degrees (a coarse curve, where light worked out at the corners
    /// and blended across would show the facets). Elsewhere lighting per vertex looks the same.
    /// </summary>
    public bool[] PixelLit = Array.Empty<bool>();
    /// <summary>Each piece's bounds in the mesh's own space.</summary>
    public BoundingBox[] ChunkBoxes = Array.Empty<BoundingBox>();
    /// <summary>Copies of the vertices with the main coordinates scaled, for materials whose texture scale is not one.</summary>
    public readonly List<(Vec2 Scale, VertexBuffer Buffer)> Scaled = new();

    public void Dispose()
    {
        Vertices?.Dispose();
        Indices?.Dispose();
        foreach (var (_, b) in Scaled) b.Dispose();
        Scaled.Clear();
    }
}

/// <summary>
/// How a large mesh is cut for culling: a grid over the two longest sides of its bounds, cells of about
/// <see cref="CellSize"/> units, a triangle going to the cell of its centre. Small meshes are one piece.
/// </summary>
internal readonly struct MeshChunks
{
    public const float CellSize = 16f;
    public const int MinTriangles = 1500;
    public const int MaxCells = 96;

    private readonly Vec3 min;
    private readonly int axisA, axisB, cellsA, cellsB;
    private readonly float sizeA, sizeB;

    private MeshChunks(Vec3 min, int axisA, int cellsA, float sizeA, int axisB, int cellsB, float sizeB)
    {
        this.min = min; this.axisA = axisA; this.cellsA = cellsA; this.sizeA = sizeA; this.axisB = axisB; this.cellsB = cellsB; this.sizeB = sizeB;
    }

    public int Count => cellsA * cellsB;

    public static MeshChunks Plan(Mesh mesh)
    {
        int tris = 0;
        foreach (var sub in mesh.subMeshes) tris += sub.Length / 3;
        var b = mesh.bounds;
        Vec3 size = b.size;
        if (tris < MinTriangles || mesh.VertexCount == 0) return new MeshChunks(b.min, 0, 1, 1f, 1, 1, 1f);
        Span<float> s = stackalloc[] { size.x, size.y, size.z };
        int a = 0;
        for (int i = 1; i < 3; i++) if (s[i] > s[a]) a = i;
        int c = -1;
        for (int i = 0; i < 3; i++) if (i != a && (c < 0 || s[i] > s[c])) c = i;
        int na = Math.Clamp((int)MathF.Ceiling(s[a] / CellSize), 1, MaxCells);
        int nb = Math.Clamp((int)MathF.Ceiling(s[c] / CellSize), 1, Math.Max(1, MaxCells / na));
        return new MeshChunks(b.min, a, na, MathF.Max(s[a] / na, 1e-6f), c, nb, MathF.Max(s[c] / nb, 1e-6f));
    }

    private static float Axis(Vec3 v, int axis) => axis == 0 ? v.x : axis == 1 ? v.y : v.z;

    /// <summary>The cell of a triangle's centre; cells run along the longest side first, so neighbours there are neighbours in order.</summary>
    public int CellOf(Vec3 p0, Vec3 p1, Vec3 p2)
    {
        float ca = (Axis(p0, axisA) + Axis(p1, axisA) + Axis(p2, axisA)) / 3f - Axis(min, axisA);
        float cb = (Axis(p0, axisB) + Axis(p1, axisB) + Axis(p2, axisB)) / 3f - Axis(min, axisB);
        int ia = Math.Clamp((int)(ca / sizeA), 0, cellsA - 1);
        int ib = Math.Clamp((int)(cb / sizeB), 0, cellsB - 1);
        return ib * cellsA + ia;
    }
}

/// <summary>
/// GPU buffers made once per mesh and kept until the mesh's version changes. Entries not drawn for a
/// while are freed, so meshes of unloaded scenes do not hold GPU memory.
/// </summary>
internal sealed class MeshCache : IDisposable
{
    private const int EvictAfterFrames = 600;
    public const float PixelLitAngle = 40f;
    private static readonly float PixelLitCos = MathF.Cos(PixelLitAngle * MathF.PI / 180f);
    private readonly GraphicsDevice device;
    private readonly Dictionary<Mesh, GpuMesh> entries = new(ReferenceEqualityComparer.Instance);
    private readonly List<Mesh> stale = new();

    public MeshCache(GraphicsDevice device) { this.device = device; }

    public int Count => entries.Count;

    /// <summary>Buffers made since the cache was made (first uploads, new versions and scaled copies).</summary>
    public int Uploads { get; private set; }

    public GpuMesh Get(Mesh mesh, int frame)
    {
        if (!entries.TryGetValue(mesh, out var gpu))
        {
            gpu = new GpuMesh { Version = int.MinValue };
            entries[mesh] = gpu;
        }
        if (gpu.Version != mesh.Version) Upload(mesh, gpu);
        gpu.LastUsedFrame = frame;
        return gpu;
    }

    /// <summary>True when the mesh has buffers of its current version.</summary>
    public bool Has(Mesh mesh) => entries.TryGetValue(mesh, out var gpu) && gpu.Version == mesh.Version;

    /// <summary>Marks a mesh's buffers, if there are any, as in use at <paramref name="frame"/>.</summary>
    public void Keep(Mesh mesh, int frame)
    {
        if (entries.TryGetValue(mesh, out var gpu)) gpu.LastUsedFrame = frame;
    }

    /// <summary>True when the vertex buffer for a material's main texture scale is made.</summary>
    public static bool HasVerticesFor(GpuMesh gpu, Vec2 scale)
    {
        if (scale.x == 1f && scale.y == 1f) return true;
        foreach (var (s, _) in gpu.Scaled)
            if (s.x == scale.x && s.y == scale.y) return true;
        return false;
    }

    /// <summary>The vertex buffer for a material's main texture scale.</summary>
    public VertexBuffer VerticesFor(Mesh mesh, GpuMesh gpu, Vec2 scale)
    {
        if (scale.x == 1f && scale.y == 1f) return gpu.Vertices;
        foreach (var (s, b) in gpu.Scaled)
            if (s.x == scale.x && s.y == scale.y) return b;
        var buffer = MakeVertices(mesh, scale);
        Uploads++;
        gpu.Scaled.Add((scale, buffer));
        return buffer;
    }

    private void Upload(Mesh mesh, GpuMesh gpu)
    {
        Uploads++;
        gpu.Dispose();
        gpu.Version = mesh.Version;
        gpu.Vertices = MakeVertices(mesh, Vec2.one);

        var grid = MeshChunks.Plan(mesh);
        int chunks = grid.Count;
        int total = 0;
        foreach (var sub in mesh.subMeshes) total += sub.Length - sub.Length % 3;
        int subCount = mesh.subMeshes.Length;
        gpu.SubStart = new int[subCount];
        gpu.SubPrimitives = new int[subCount];
        gpu.Chunks = chunks;
        gpu.PixelLit = new bool[subCount];
        bool normals = mesh.normals.Length == mesh.VertexCount && mesh.VertexCount > 0;
        gpu.ChunkStart = new int[subCount * chunks];
        gpu.ChunkPrimitives = new int[subCount * chunks];
        var lo = new Vector3[chunks];
        var hi = new Vector3[chunks];
        Array.Fill(lo, new Vector3(float.MaxValue));
        Array.Fill(hi, new Vector3(float.MinValue));
        bool wide = mesh.VertexCount > ushort.MaxValue;
        // The upload's working arrays are lent by the shared pool and given back once the GPU has the data:
        // a mesh seen for the first time mid-drive leaves nothing behind for the collector.
        int indexCount = Math.Max(total, 3);
        int[] wideIndices = wide ? ArrayPool<int>.Shared.Rent(indexCount) : Array.Empty<int>();
        ushort[] narrowIndices = wide ? Array.Empty<ushort>() : ArrayPool<ushort>.Shared.Rent(indexCount);
        // A mesh of fewer than three indices still gets a buffer of three, all naming the first vertex.
        if (wide) Array.Clear(wideIndices, 0, indexCount); else Array.Clear(narrowIndices, 0, indexCount);
        int maxVertex = Math.Max(mesh.VertexCount - 1, 0);
        var cellOf = ArrayPool<int>.Shared.Rent(Math.Max(total / 3, 1));
        var counts = new int[chunks];
        int at = 0;
        for (int s = 0; s < subCount; s++)
        {
            var sub = mesh.subMeshes[s];
            int n = sub.Length - sub.Length % 3;
            int tris = n / 3;
            gpu.SubStart[s] = at;
            gpu.SubPrimitives[s] = tris;
            // Triangles grouped by chunk, chunks in order: a run of neighbouring chunks is one range.
            Array.Clear(counts);
            for (int t = 0; t < tris; t++)
            {
                int a = Math.Clamp(sub[t * 3], 0, maxVertex), b = Math.Clamp(sub[t * 3 + 1], 0, maxVertex), c = Math.Clamp(sub[t * 3 + 2], 0, maxVertex);
                int cell = chunks == 1 || mesh.VertexCount == 0 ? 0 : grid.CellOf(mesh.positions[a], mesh.positions[b], mesh.positions[c]);
                cellOf[t] = cell;
                counts[cell]++;
                if (normals && !gpu.PixelLit[s])
                {
                    Vec3 na = mesh.normals[a], nb = mesh.normals[b], nc = mesh.normals[c];
                    gpu.PixelLit[s] = Vec3.Dot(na, nb) < PixelLitCos * na.magnitude * nb.magnitude
                        || Vec3.Dot(nb, nc) < PixelLitCos * nb.magnitude * nc.magnitude
                        || Vec3.Dot(na, nc) < PixelLitCos * na.magnitude * nc.magnitude;
                }
                if (mesh.VertexCount == 0) continue;
                foreach (int v in stackalloc[] { a, b, c })
                {
                    var p = mesh.positions[v];
                    var q = new Vector3(p.x, p.y, p.z);
                    lo[cell] = Vector3.Min(lo[cell], q);
                    hi[cell] = Vector3.Max(hi[cell], q);
                }
            }
            int run = at;
            for (int c = 0; c < chunks; c++)
            {
                gpu.ChunkStart[s * chunks + c] = run;
                gpu.ChunkPrimitives[s * chunks + c] = counts[c];
                counts[c] = run;   // from here on: where the chunk's next triangle goes
                run += gpu.ChunkPrimitives[s * chunks + c] * 3;
            }
            for (int t = 0; t < tris; t++)
            {
                int to = counts[cellOf[t]];
                counts[cellOf[t]] += 3;
                for (int k = 0; k < 3; k++)
                {
                    int v = Math.Clamp(sub[t * 3 + k], 0, maxVertex);
                    if (wide) wideIndices[to + k] = v; else narrowIndices[to + k] = (ushort)v;
                }
            }
            at += n;
        }
        gpu.ChunkBoxes = new BoundingBox[chunks];
        for (int c = 0; c < chunks; c++)
            gpu.ChunkBoxes[c] = lo[c].X <= hi[c].X ? new BoundingBox(lo[c], hi[c]) : new BoundingBox(Vector3.Zero, Vector3.Zero);
        if (wide)
        {
            gpu.Indices = new IndexBuffer(device, IndexElementSize.ThirtyTwoBits, indexCount, BufferUsage.WriteOnly);
            gpu.Indices.SetData(wideIndices, 0, indexCount);
            ArrayPool<int>.Shared.Return(wideIndices);
        }
        else
        {
            gpu.Indices = new IndexBuffer(device, IndexElementSize.SixteenBits, indexCount, BufferUsage.WriteOnly);
            gpu.Indices.SetData(narrowIndices, 0, indexCount);
            ArrayPool<ushort>.Shared.Return(narrowIndices);
        }
        ArrayPool<int>.Shared.Return(cellOf);
    }

    private VertexBuffer MakeVertices(Mesh mesh, Vec2 scale)
    {
        int n = mesh.VertexCount;
        int count = Math.Max(n, 1);
        var data = ArrayPool<SceneVertex>.Shared.Rent(count);
        data[0] = default;
        bool hasNormals = mesh.normals.Length == n, hasUv = mesh.uv.Length == n, hasUv2 = mesh.uv2.Length == n, hasColors = mesh.colors.Length == n;
        for (int i = 0; i < n; i++)
        {
            Vec3 p = mesh.positions[i];
            Vec3 nn = hasNormals ? mesh.normals[i] : Vec3.up;
            Vec2 t = hasUv ? mesh.uv[i] : Vec2.zero;
            Vec2 t2 = hasUv2 ? mesh.uv2[i] : t;
            Color32 c = hasColors ? mesh.colors[i] : new Color32(255, 255, 255, 255);
            data[i] = new SceneVertex
            {
                Position = new Vector3(p.x, p.y, p.z),
                Normal = new Vector3(nn.x, nn.y, nn.z),
                TexCoord = new Vector2(t.x * scale.x, t.y * scale.y),
                TexCoord2 = new Vector2(t2.x, t2.y),
                Color = new XnaColor(c.r, c.g, c.b, c.a),
            };
        }
        var vb = new VertexBuffer(device, SceneVertex.Declaration, count, BufferUsage.WriteOnly);
        vb.SetData(data, 0, count);
        ArrayPool<SceneVertex>.Shared.Return(data);
        return vb;
    }

    /// <summary>Frees entries that have not been drawn for a while.</summary>
    public void Sweep(int frame)
    {
        foreach (var (mesh, gpu) in entries)
            if (frame - gpu.LastUsedFrame > EvictAfterFrames) stale.Add(mesh);
        foreach (var mesh in stale)
        {
            entries[mesh].Dispose();
            entries.Remove(mesh);
        }
        stale.Clear();
    }

    public void Dispose()
    {
        foreach (var gpu in entries.Values) gpu.Dispose();
        entries.Clear();
    }
}

/// <summary>
/// GPU textures made once per engine texture, re-uploaded when its version changes. Pixels are uploaded
/// with premultiplied alpha (so blending and mip filtering are right); mip levels are made here with a
/// box filter when the texture asks for them. Row 0 of the engine image is the top row, as the GPU
/// texture expects, and texture coordinate v = 0 is that top row.
/// </summary>
internal sealed class TextureCache : IDisposable
{
    private const int EvictAfterFrames = 600;
    private readonly GraphicsDevice device;
    private readonly Dictionary<EngineTexture, Entry> entries = new(ReferenceEqualityComparer.Instance);
    private readonly List<EngineTexture> stale = new();

    private sealed class Entry
    {
        public int Version = int.MinValue;
        public int LastUsedFrame;
        public Texture2D? Gpu;
    }

    public TextureCache(GraphicsDevice device)
    {
        this.device = device;
        White = new Texture2D(device, 1, 1, false, SurfaceFormat.Color);
        White.SetData(new[] { XnaColor.White });
    }

    /// <summary>Stands in for a missing texture: a material without one draws in its plain colour.</summary>
    public Texture2D White { get; }

    public int Count => entries.Count;

    /// <summary>Textures made since the cache was made (first uploads and new versions).</summary>
    public int Uploads { get; private set; }

    public Texture2D Get(EngineTexture? texture, int frame)
    {
        if (texture is null || texture.Width <= 0 || texture.Height <= 0) return White;
        if (!entries.TryGetValue(texture, out var e))
        {
            e = new Entry();
            entries[texture] = e;
        }
        if (e.Version != texture.Version || e.Gpu is null)
        {
            e.Gpu?.Dispose();
            e.Gpu = Upload(texture);
            Uploads++;
            e.Version = texture.Version;
        }
        e.LastUsedFrame = frame;
        return e.Gpu;
    }

    /// <summary>True when there is nothing to upload for the texture: a GPU copy of its current version, or nothing to copy.</summary>
    public bool Has(EngineTexture? texture) =>
        texture is null || texture.Width <= 0 || texture.Height <= 0
        || (entries.TryGetValue(texture, out var e) && e.Gpu is not null && e.Version == texture.Version);

    /// <summary>Marks a texture's GPU copy, if there is one, as in use at <paramref name="frame"/>.</summary>
    public void Keep(EngineTexture? texture, int frame)
    {
        if (texture is not null && entries.TryGetValue(texture, out var e)) e.LastUsedFrame = frame;
    }

    /// <summary>Repeat → wrap, Smooth → linear (and across mip levels).</summary>
    public static SamplerState SamplerFor(EngineTexture? texture)
    {
        if (texture is null) return SamplerState.LinearWrap;
        return texture.Smooth
            ? texture.Repeat ? SamplerState.LinearWrap : SamplerState.LinearClamp
            : texture.Repeat ? SamplerState.PointWrap : SamplerState.PointClamp;
    }

    private Texture2D Upload(EngineTexture t)
    {
        int w = t.Width, h = t.Height;
        // Each level is made in a buffer lent by the shared pool, the next from the one before.
        var level = ArrayPool<XnaColor>.Shared.Rent(w * h);
        for (int i = 0; i < w * h; i++)
        {
            Color32 c = t.Pixels[i];
            level[i] = XnaColor.FromNonPremultiplied(c.r, c.g, c.b, c.a);
        }
        var gpu = new Texture2D(device, w, h, t.MipMaps, SurfaceFormat.Color);
        gpu.SetData(0, null, level, 0, w * h);
        var next = gpu.LevelCount > 1 ? ArrayPool<XnaColor>.Shared.Rent(Math.Max(1, w / 2) * Math.Max(1, h / 2)) : null;
        for (int l = 1; l < gpu.LevelCount; l++)
        {
            int nw = Math.Max(1, w / 2), nh = Math.Max(1, h / 2);
            Downsample(level, w, h, nw, nh, next!);
            (level, next) = (next!, level);
            w = nw; h = nh;
            gpu.SetData(l, null, level, 0, w * h);
        }
        ArrayPool<XnaColor>.Shared.Return(level);
        if (next is not null) ArrayPool<XnaColor>.Shared.Return(next);
        return gpu;
    }

    /// <summary>Averages 2×2 blocks (edges clamped for odd sizes).</summary>
    internal static XnaColor[] Downsample(XnaColor[] src, int w, int h, int nw, int nh)
    {
        var dst = new XnaColor[nw * nh];
        Downsample(src, w, h, nw, nh, dst);
        return dst;
    }

    /// <summary>Averages 2×2 blocks of <paramref name="src"/> into the first nw × nh of <paramref name="dst"/>.</summary>
    internal static void Downsample(ReadOnlySpan<XnaColor> src, int w, int h, int nw, int nh, Span<XnaColor> dst)
    {
        for (int y = 0; y < nh; y++)
        {
            int y0 = Math.Min(y * 2, h - 1), y1 = Math.Min(y * 2 + 1, h - 1);
            for (int x = 0; x < nw; x++)
            {
                int x0 = Math.Min(x * 2, w - 1), x1 = Math.Min(x * 2 + 1, w - 1);
                XnaColor a = src[y0 * w + x0], b = src[y0 * w + x1], c = src[y1 * w + x0], d = src[y1 * w + x1];
                dst[y * nw + x] = new XnaColor(
                    (byte)((a.R + b.R + c.R + d.R + 2) / 4),
                    (byte)((a.G + b.G + c.G + d.G + 2) / 4),
                    (byte)((a.B + b.B + c.B + d.B + 2) / 4),
                    (byte)((a.A + b.A + c.A + d.A + 2) / 4));
            }
        }
    }

    public void Sweep(int frame)
    {
        foreach (var (tex, e) in entries)
            if (frame - e.LastUsedFrame > EvictAfterFrames) stale.Add(tex);
        foreach (var tex in stale)
        {
            entries[tex].Gpu?.Dispose();
            entries.Remove(tex);
        }
        stale.Clear();
    }

    public void Dispose()
    {
        foreach (var e in entries.Values) e.Gpu?.Dispose();
        entries.Clear();
        White.Dispose();
    }
}
