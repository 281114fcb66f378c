using Peregon.Engine;
using static Peregon.Game.Content.Textures.TextureKit;

namespace Peregon.Game.Content.Textures;

/// <summary>
/// Lightmaps for the simple-lighting mode, multiplied over a surface's colour on its second
/// texture coordinates. Grey, 1 = fully lit.
/// </summary>
public static class Lightmaps
{
    /// <summary>
    /// A wall lit by a row of lamps: <paramref name="lamps"/> bright spots evenly along u (the first at
    /// u = 0.5 / lamps), fading to <paramref name="ambient"/> between them; across v the light is a
    /// band, strongest at <paramref name="bandCentre"/> and dimming towards both edges. Map u2 so one
    /// texture spans <paramref name="lamps"/> lamp spacings.
    /// </summary>
    public static Texture LampSpots(int lamps = 4, float ambient = 0.12f, float bandCentre = 0.4f, int width = 256, int height = 64)
    {
        var t = Make($"lightmap_lamps_{lamps}", width, height, (x, y) =>
        {
            float u = (x + 0.5f) / width, v = (y + 0.5f) / height;
            // Distance to the nearest lamp, in lamp spacings (−0.5..0.5).
            float d = Mod(u * lamps, 1f) - 0.5f;
            float along = MathF.Exp(-d * d / (2 * 0.16f * 0.16f));
            float dv = v - bandCentre;
            float across = MathF.Exp(-dv * dv / (2 * 0.28f * 0.28f));
            float l = ambient + (1f - ambient) * along * (0.35f + 0.65f * across) * (0.55f + 0.45f * across);
            return new Color(l, l, l);
        });
        t.MipMaps = false;
        return t;
    }
}
