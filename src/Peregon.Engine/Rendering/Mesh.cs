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

/// <summary>An RGBA image, made by code at scene build. Row 0 is the top of the image.</summary>
public sealed class Texture
{
    public Texture(string name, int width, int height)
    {
        Name = name;
        Width = width;
        Height = height;
        Pixels = new Color32[width * height];
    }

    public string Name { get; }
    public int Width { get; }
    public int Height { get; }
    public Color32[] Pixels { get; }
    public bool Repeat { get; set; } = true;
    public bool Smooth { get; set; } = true;
    public bool MipMaps { get; set; } = true;
    public int Version { get; private set; }

    public Color32 GetPixel(int x, int y) => Pixels[y * Width + x];
    public void SetPixel(int x, int y, Color32 c) => Pixels[y * Width + x] = c;
    public void Apply() => Version++;
}

/// <summary>A region of a texture drawn by UI images.</summary>
public sealed class Sprite
{
    public Sprite(string name, Texture texture) : this(name, texture, 0, 0, texture.Width, texture.Height) { }

    public Sprite(string name, Texture texture, int x, int y, int width, int height)
    {
        Name = name;
        Texture = texture;
        X = x; Y = y; Width = width; Height = height;
    }

    public string Name { get; }
    public Texture Texture { get; }
    public int X { get; }
    public int Y { get; }
    public int Width { get; }
    public int Height { get; }
    /// <summary>Nine-slice border in texture pixels (left, bottom, right, top); zero draws the sprite stretched.</summary>
    public (int left, int bottom, int right, int top) Border { get; init; }
}

/// <summary>How a material is drawn: its colour, main texture, named textures and a shader looked up by name.</summary>
public sealed class Material
{
    private readonly Dictionary<string, Texture?> textures = new(StringComparer.Ordinal);

    public Material(string name, string shader = Shaders.Lit)
    {
        Name = name;
        this.shader = shader;
    }

    public Material(Material source)
    {
        Name = source.Name;
        shader = source.shader;
        color = source.color;
        emission = source.emission;
        mainTexture = source.mainTexture;
        mainTextureScale = source.mainTextureScale;
        reflectivity = source.reflectivity;
        foreach (var (k, v) in source.textures) textures[k] = v;
    }

    public string Name { get; set; }
    /// <summary>Name of the shader; see <see cref="Shaders"/>.</summary>
    public string shader;
    public Color color = Color.white;
    /// <summary>Light the surface gives off itself (lamps, signs, screens).</summary>
    public Color emission = Color.black;
    public Texture? mainTexture;
    public Vec2 mainTextureScale = Vec2.one;
    /// <summary>0..1: how much of the environment map a mirror-like surface shows.</summary>
    public float reflectivity;

    public void SetTexture(string name, Texture? texture)
    {
        if (name == "_MainTex") mainTexture = texture;
        else textures[name] = texture;
    }

    public Texture? GetTexture(string name) => name == "_MainTex" ? mainTexture : textures.TryGetValue(name, out var t) ? t : null;
    public bool HasTexture(string name) => name == "_MainTex" || textures.ContainsKey(name);
}

/// <summary>The shaders the renderer knows by name.</summary>
public static class Shaders
{
    /// <summary>Lit by the ambient light and up to three lights, fogged.</summary>
    public const string Lit = "Standard";
    /// <summary>Drawn at full brightness, no lighting (lamps, signs, sky).</summary>
    public const string Unlit = "Unlit/Texture";
    /// <summary>Colour from the main texture times the "_LightMap" texture on the second coordinates; no lights.</summary>
    public const string Lightmapped = "Legacy Shaders/Lightmapped/Diffuse";
    /// <summary>Reflects the scene's cube map (the station mirror).</summary>
    public const string Mirror = "Mirror";
    /// <summary>Alpha-blended, lit.</summary>
    public const string Transparent = "Transparent";

    public static Shader Find(string name) => new(name);
}

/// <summary>A shader handle, looked up by name.</summary>
public readonly record struct Shader(string name);

/// <summary>A drawn mesh with its material slots; its world bounding box follows its node.</summary>
public sealed class MeshView : Component
{
    public Mesh? mesh;
    public Material?[] materials = Array.Empty<Material?>();
    public bool castShadows = true;
    /// <summary>Draw after opaque geometry, blended (glass).</summary>
    public bool transparent;

    public Material? material
    {
        get => materials.Length > 0 ? materials[0] : null;
        set { if (materials.Length == 0) materials = new Material?[1]; materials[0] = value; }
    }

    /// <summary>The world-space box around the mesh (of its eight transformed corners).</summary>
    public Bounds worldBounds
    {
        get
        {
            if (mesh is null) return new Bounds(Node.position, Vec3.zero);
            var b = mesh.bounds;
            Vec3 lo = new(float.MaxValue, float.MaxValue, float.MaxValue), hi = -lo;
            for (int i = 0; i < 8; i++)
            {
                Vec3 c = new(
                    (i & 1) == 0 ? b.min.x : b.max.x,
                    (i & 2) == 0 ? b.min.y : b.max.y,
                    (i & 4) == 0 ? b.min.z : b.max.z);
                Vec3 w = Node.TransformPoint(c);
                lo = Vec3.Min(lo, w);
                hi = Vec3.Max(hi, w);
            }
            return Bounds.FromMinMax(lo, hi);
        }
    }
}

public enum LightKind { Directional, Point, Spot }

/// <summary>A light; on while the component is enabled. A directional light shines along its node's +z.</summary>
public sealed class LightSource : Component
{
    public LightKind kind = LightKind.Point;
    public Color color = Color.white;
    public float intensity = 1f;
    public float range = 10f;
    public float spotAngle = 60f;
}

/// <summary>A view into the scene, looking along its node's +z. A camera with a cube target renders the six faces around it.</summary>
public sealed class Camera : Component
{
    public float fieldOfView = 60f;
    public float nearClip = 0.1f;
    public float farClip = 1000f;
    public Color clearColor = Color.black;
    /// <summary>Among enabled cameras, the highest depth is drawn last (on top).</summary>
    public float depth;
    /// <summary>When set, the camera renders into this cube map instead of the screen.</summary>
    public CubeTarget? cubeTarget;
}

/// <summary>A cube map the scene is rendered into for reflections; the quality level sets its size.</summary>
public sealed class CubeTarget
{
    public CubeTarget(string name) { Name = name; }
    public string Name { get; }
    /// <summary>Bumped each time a render into it is asked for.</summary>
    public int RenderRequests { get; private set; }
    public void RequestRender() => RenderRequests++;
}

/// <summary>The scene's ambient light and fog.</summary>
public sealed class RenderSettings
{
    public Color ambientLight = new(0.2f, 0.2f, 0.2f);
    public float ambientIntensity = 1f;
    public bool fog;
    public Color fogColor = Color.black;
    public float fogStart = 30f;
    public float fogEnd = 200f;
}

/// <summary>Graphics quality levels by index; an index out of range is clamped.</summary>
public sealed class QualitySettings
{
    public static readonly string[] Names = { "Very Low", "Low", "Medium", "High", "Very High" };
    private int level = 3;

    public int Level => level;
    public string Name => Names[level];
    public int Count => Names.Length;
    public event Action<int>? Changed;

    public void SetQualityLevel(int index)
    {
        int clamped = Math.Clamp(index, 0, Names.Length - 1);
        if (clamped == level) return;
        level = clamped;
        Changed?.Invoke(level);
    }
}
