using Peregon.Engine;
using static Peregon.Game.Content.Textures.TextureKit;

namespace Peregon.Game.Content.Textures;

/// <summary>
/// The long band above the platform edge. Four times wider than high, repeating along u; v = 0 is
/// the band's top. Both read well with some emission on the material (they are lit panels).
/// </summary>
public static class HeaderTextures
{
    /// <summary>The header bands in a fixed order.</summary>
    public static IReadOnlyList<Texture> All(int width = 512, int seed = 1) => Several(
        () => BacklitPanel(width, seed),
        () => LampBand(width, seed));

    /// <summary>A backlit white diffuser panel in an aluminium frame with a red stripe along its lower part.</summary>
    public static Texture BacklitPanel(int width = 512, int seed = 1) => BacklitPanel(width, seed, Rgb(0xC8202E));

    /// <summary>A backlit white diffuser panel in an aluminium frame with a <paramref name="stripe"/> stripe.</summary>
    public static Texture BacklitPanel(int width, int seed, Color stripe) => BacklitPanel(width, seed, stripe, "header_backlit_panel");

    /// <summary>A backlit white diffuser panel with a <paramref name="stripe"/> stripe, named <paramref name="name"/>.</summary>
    public static Texture BacklitPanel(int width, int seed, Color stripe, string name)
    {
        int h = width / 4;
        float s = h / 128f, frame = 9 * s, panel = width / 2f;
        Color diffuser = Rgb(0xF8F6EF), alu = Rgb(0xB4B8BC);
        return Make(name, width, h, (x, y) =>
        {
            float px = x + 0.5f, py = y + 0.5f;
            if (py < frame || py > h - frame)
            {
                // Extruded frame: a rounded lip that catches the light on its upper half.
                float t = py < frame ? py / frame : (h - py) / frame;
                float lip = 0.75f + 0.35f * MathF.Sin(t * MathF.PI) - (py > h - frame ? 0.12f : 0);
                float brushed = 0.95f + 0.06f * ValueNoise(px / width * 26, py * 2f, seed, 26, 0);
                return Shade(alu, lip * brushed);
            }
            float inner = (py - frame) / (h - 2 * frame); // 0..1 down the diffuser
            // The tubes behind glow brightest along the middle; the panel dims towards the frame.
            float glow = 0.84f + 0.16f * MathF.Sin(inner * MathF.PI);
            float along = 0.985f + 0.015f * MathF.Cos(2 * MathF.PI * px / (panel / 2));
            float grain = 0.99f + 0.015f * TileableFbm(px / width, inner, 64, 16, seed + 1, 2);
            Color c = Shade(diffuser, glow * along * grain);
            float sTop = 0.62f, sBot = 0.76f;
            if (inner > sTop && inner < sBot)
            {
                float e = MathF.Min(inner - sTop, sBot - inner) * (h - 2 * frame);
                c = Mix(c, Shade(stripe, 0.85f + 0.2f * glow), Smooth(0f, 1.2f * s, e));
            }
            // Joints between panels: a thin dark line with a shadow on one side.
            float j = MathF.Abs(Mod(px + panel / 2, panel) - panel / 2);
            c = Shade(c, 1f - 0.55f * (1f - Smooth(1f * s, 2f * s, j)) - 0.1f * (1f - Smooth(2f * s, 6f * s, j)));
            // The frame's shadow falls on the panel just under the top lip.
            c = Shade(c, 1f - 0.25f * (1f - Smooth(0f, 5f * s, py - frame)));
            return c;
        });
    }

    /// <summary>A dark painted steel band with a row of lamp windows behind frosted glass, rivets along its edges.</summary>
    public static Texture LampBand(int width = 512, int seed = 1) => LampBand(width, seed, Rgb(0x2E2C29), Rgb(0xFFF0CC), Rgb(0xE8BE78), "header_lamp_band");

    /// <summary>A painted band of the colour <paramref name="steel"/> with lamp windows glowing <paramref name="warm"/> in the middle and <paramref name="edge"/> at their rims.</summary>
    public static Texture LampBand(int width, int seed, Color steel, Color warm, Color edge, string name)
    {
        int h = width / 4;
        float s = h / 128f, pitch = width / 4f;
        Color chrome = Rgb(0xB6B8BA);
        float ww = 84 * s, wh = 60 * s, radius = 14 * s, bezel = 5 * s;
        var pm = new Pixmap(width, h).Fill((x, y) =>
        {
            float px = x + 0.5f, py = y + 0.5f;
            float brushed = 0.92f + 0.1f * ValueNoise(px / width * 20, py * 1.5f, seed, 20, 0) + 0.04f * Hash01(x / 4, y, seed + 1);
            Color c = Shade(steel, brushed);
            // Two pressed grooves along the band.
            foreach (float g in new[] { 16 * s, h - 16 * s })
            {
                float d = py - g;
                if (MathF.Abs(d) < 2.5f * s) c = Shade(c, d < 0 ? 0.55f : 1.5f);
            }
            // The lamp window: a rounded rectangle, chrome bezel, frosted glass lit from behind.
            float lx = Mod(px, pitch) - pitch / 2, ly = py - h / 2f;
            float qx = MathF.Abs(lx) - (ww / 2 - radius), qy = MathF.Abs(ly) - (wh / 2 - radius);
            float outside = MathF.Sqrt(MathF.Max(qx, 0) * MathF.Max(qx, 0) + MathF.Max(qy, 0) * MathF.Max(qy, 0)) + MathF.Min(MathF.Max(qx, qy), 0) - radius;
            if (outside < 2 * s)
            {
                // Soft shadow of the window's housing on the band.
                c = Shade(c, 0.6f + 0.4f * Smooth(-bezel, 2 * s, outside));
            }
            if (outside < 0)
            {
                float depth = -outside;
                if (depth < bezel)
                {
                    float t = depth / bezel;
                    float shine = 0.55f + 0.6f * MathF.Sin(t * MathF.PI) * (ly < 0 ? 1.1f : 0.8f);
                    c = Shade(chrome, shine);
                }
                else
                {
                    float g = (depth - bezel) / (wh / 2 - bezel);
                    float core = MathF.Exp(-MathF.Pow(ly / (wh * 0.22f), 2)) * MathF.Exp(-MathF.Pow(lx / (ww * 0.6f), 2));
                    Color glass = Mix(edge, warm, Smooth(0f, 0.6f, g) * 0.7f + 0.3f * core);
                    float frost = 0.97f + 0.04f * Hash01(x, y, seed + 2);
                    c = Shade(glass, frost * (0.92f + 0.1f * core));
                    c = Mix(c, Color.white, 0.5f * core);
                }
            }
            return c;
        });
        for (float rx = 8 * s; rx < width; rx += pitch / 4)
        {
            pm.Rivet(rx, 7 * s, 2.6f * s, Rgb(0x5A5652));
            pm.Rivet(rx, h - 7 * s, 2.6f * s, Rgb(0x5A5652));
        }
        return pm.ToTexture(name);
    }
}
