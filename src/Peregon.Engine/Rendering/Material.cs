namespace Peregon.Engine;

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
}
