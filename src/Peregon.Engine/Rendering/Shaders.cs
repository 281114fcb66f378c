namespace Peregon.Engine;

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
