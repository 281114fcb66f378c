/*
 * Holds plain mutable values, without range checks, in the one instance each Runtime creates as
 * Render.
 */
namespace Peregon.Engine;

/// <summary>The scene's ambient light and fog.</summary>
public sealed class RenderSettings
{
    public Color ambientLight = new(0.2f, 0.2f, 0.2f);
    public float ambientIntensity = 1f;
    /// <summary>
    /// False until set, although colour and distances already have defaults.
    /// </summary>
    public bool fog;
    public Color fogColor = Color.black;
    public float fogStart = 30f;
    public float fogEnd = 200f;
}
