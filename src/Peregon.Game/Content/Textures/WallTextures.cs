using Peregon.Engine;
using static Peregon.Game.Content.Textures.TextureKit;

namespace Peregon.Game.Content.Textures;

/// <summary>
/// Station wall finishes. Every texture is square, repeats in both directions (joints sit on the
/// texture's edges) and is the same for the same size and seed. v = 0 is the top of the wall.
/// </summary>
public static class WallTextures
{
    /// <summary>The wall finishes in a fixed order.</summary>
    public static IReadOnlyList<Texture> All(int size = 512, int seed = 1) => Several(
        () => WhiteCeramic(size, seed),
        () => CreamBand(size, seed),
        () => MarbleWhite(size, seed),
        () => MarbleRed(size, seed),
        () => MarbleGreen(size, seed),
        () => Mosaic(size, seed),
        () => GlazedBrick(size, seed),
        () => DarkGranite(size, seed),
        () => RibbedMetal(size, seed),
        () => Terracotta(size, seed),
        () => Frieze(size, seed),
        () => BlueWhite(size, seed));

    // ---------------------------------------------------------------- small white ceramic tiles

    /// <summary>Small square white glazed tiles, 16 to a side, with grey grout.</summary>
    public static Texture WhiteCeramic(int size = 512, int seed = 1) => WhiteCeramic(size, seed, Rgb(0xF0F0EA), "wall_white_ceramic");

    /// <summary>Small square glazed tiles of the colour <paramref name="tile"/>, 16 to a side, with grey grout.</summary>
    public static Texture WhiteCeramic(int size, int seed, Color tile, string name)
    {
        float s = size / 512f, cell = size / 16f, grout = 3 * s;
        Color joint = Rgb(0x97958C);
        return Make(name, size, size, (x, y) =>
        {
            float u = (x + 0.5f) / size, v = (y + 0.5f) / size;
            var c = Grid(x + 0.5f, y + 0.5f, cell, cell, 16, 16);
            float h = Hash01(c.Col, c.Row, seed);
            float tone = 0.955f + 0.06f * h;
            Color t = Shade(tile, tone);
            if (h > 0.93f) t = Mix(t, Rgb(0xE6EAEE), 0.7f); // an odd cooler tile from another batch
            float glaze = 0.985f + 0.03f * TileableFbm(u, v, 96, 96, seed + 3, 2);
            float dirt = 0.93f + 0.07f * TileableFbm(u, v, 3, 3, seed + 5, 3);
            // A soft reflection of the ceiling lamps across each glossy tile.
            float sheen = 0.05f * MathF.Exp(-MathF.Pow((c.X / c.W + c.Y / c.H - 0.7f) / 0.35f, 2));
            t = Shade(t, glaze * Bevel(c, grout, 4 * s, 0.22f) * dirt) + new Color(sheen, sheen, sheen, 0);
            Color g = Shade(joint, dirt * (0.92f + 0.12f * Hash01(x, y, seed + 9)));
            return Mix(t, g, GroutCover(c, grout));
        });
    }

    // ---------------------------------------------------------------- large cream tiles with a band

    /// <summary>Large cream tiles with a maroon band edged by two dark pencil strips across the middle.</summary>
    public static Texture CreamBand(int size = 512, int seed = 1) => CreamBand(size, seed, Rgb(0x7C1E26));

    /// <summary>Large cream tiles with a band of <paramref name="band"/>-coloured tiles across the middle.</summary>
    public static Texture CreamBand(int size, int seed, Color band) => CreamBand(size, seed, band, "wall_cream_band");

    /// <summary>Large cream tiles with a band of <paramref name="band"/>-coloured tiles across the middle, named <paramref name="name"/>.</summary>
    public static Texture CreamBand(int size, int seed, Color band, string name)
    {
        float s = size / 512f, grout = 3 * s;
        Color cream = Rgb(0xE6DABB), pencil = Rgb(0x23282A), joint = Rgb(0xA39C8A);
        // Rows from the top: two rows of big tiles, a pencil strip, the band, a pencil strip, two rows of big tiles.
        float r0 = 208 * s, r1 = 224 * s, r2 = 288 * s, r3 = 304 * s;
        return Make(name, size, size, (x, y) =>
        {
            float px = x + 0.5f, py = y + 0.5f, u = px / size, v = py / size;
            TileCell c;
            Color t;
            float gloss;
            if (py < r0 || py >= r3)
            {
                float oy = py < r0 ? py : py - r3;
                c = Grid(px, oy, size / 4f, r0 / 2, 4, 2);
                c = c with { Row = c.Row + (py < r0 ? 0 : 2) };
                float h = Hash01(c.Col, c.Row, seed + 1);
                t = Shade(cream, 0.95f + 0.07f * h);
                // Fine crazing in the old glaze.
                var cr = Cells(u * 40, v * 40, seed + 2, 40, 40);
                t = Shade(t, 1f - 0.06f * (1f - Smooth(0.0f, 0.05f, cr.Edge)));
                gloss = 0.22f;
            }
            else if (py < r1 || py >= r2)
            {
                c = Grid(px, py < r1 ? py - r0 : py - r2, size / 8f, r1 - r0, 8, 1, 0);
                t = Shade(pencil, 0.95f + 0.1f * Hash01(c.Col, py < r1 ? 0 : 1, seed + 3));
                gloss = 0.45f;
            }
            else
            {
                c = Grid(px, py - r1, size / 8f, r2 - r1, 8, 1);
                t = Shade(band, 0.9f + 0.16f * Hash01(c.Col, 7, seed + 4));
                t = Shade(t, 0.93f + 0.1f * TileableFbm(u, v, 48, 48, seed + 5, 3));
                gloss = 0.35f;
            }
            float dirt = 0.92f + 0.08f * TileableFbm(u, v, 3, 3, seed + 6, 3);
            float sheen = 0.045f * MathF.Exp(-MathF.Pow((c.X / c.W + c.Y / c.H - 0.8f) / 0.4f, 2));
            t = Shade(t, Bevel(c, grout, 5 * s, gloss) * dirt * (0.99f + 0.02f * TileableFbm(u, v, 128, 128, seed + 7, 1)))
                + new Color(sheen, sheen, sheen, 0);
            return Mix(t, Shade(joint, dirt), GroutCover(c, grout));
        });
    }

    // ---------------------------------------------------------------- marble

    /// <summary>How a marble looks: its ground, clouds and two sets of veins.</summary>
    internal readonly record struct MarbleLook(Color Ground, Color Cloud, Color Vein, Color FineVein, float CloudAmount, float VeinWidth, float FineAmount, float Scale);

    /// <summary>
    /// Marble at (x, y) in slab units (0..1 across a slab): warped fBm clouds with veins along the
    /// contours of a second warped fBm, thinner veins from a third.
    /// </summary>
    internal static Color Marble(float x, float y, int seed, in MarbleLook m)
    {
        float sx = x * m.Scale, sy = y * m.Scale;
        float wx = Fbm(sx * 0.6f + 11.3f, sy * 0.6f, seed + 1, 4);
        float wy = Fbm(sx * 0.6f, sy * 0.6f + 7.1f, seed + 2, 4);
        float px = sx + 1.5f * wx, py = sy + 1.5f * wy;
        float turb = Fbm(px, py, seed + 3, 6, 0, 0, 0.55f);
        // Main veins: bands along a slanting direction, bent hard by the turbulence; they come and go along their length.
        float t = sx * 0.55f + sy * 0.3f + 2.8f * turb;
        float band = MathF.Abs(MathF.Sin(MathF.PI * t));
        float vein = (1f - Smooth(0f, m.VeinWidth, band)) * Smooth(0.3f, 0.6f, Fbm(px * 1.3f + 9f, py * 1.3f, seed + 7, 3));
        // A fine network of hair veins along the contours of a second field.
        float n2 = Fbm(px * 2.2f + 5f, py * 2.2f, seed + 4, 5);
        float fine = (1f - Smooth(0f, m.VeinWidth * 0.35f, MathF.Abs(2f * n2 - 1f))) * m.FineAmount;
        float cloud = Fbm(px * 0.9f + 3f, py * 0.9f, seed + 5, 5);
        Color c = Mix(m.Ground, m.Cloud, Smooth(0.3f, 0.75f, cloud) * m.CloudAmount);
        c = Shade(c, 0.96f + 0.08f * Fbm(sx * 12, sy * 12, seed + 6, 2));
        // A soft halo where the stone around a vein is stained.
        c = Mix(c, m.FineVein, (1f - Smooth(0f, m.VeinWidth * 4f, band)) * 0.25f * m.FineAmount);
        c = Mix(c, m.FineVein, fine);
        return Mix(c, m.Vein, vein * 0.9f);
    }

    /// <summary>Marble slabs, 2 × 2 to the texture, with thin filled joints.</summary>
    internal static Texture MarbleSlabs(string name, int size, int seed, MarbleLook look, Color jointColor)
    {
        float slab = size / 2f, joint = 2f * size / 512f;
        return Make(name, size, size, (x, y) =>
        {
            var c = Grid(x + 0.5f, y + 0.5f, slab, slab, 2, 2);
            Color m = Marble(c.X / slab, c.Y / slab, seed * 97 + c.Row * 31 + c.Col * 7, look);
            m = Shade(m, 0.97f + 0.05f * Hash01(c.Col, c.Row, seed + 8));
            // Polished stone: a broad soft sheen, brightest near the top of each slab.
            float sheen = 0.035f * Smooth(1f, 0f, c.Y / c.H);
            m += new Color(sheen, sheen, sheen, 0);
            return Mix(m, jointColor, GroutCover(c, joint));
        });
    }

    /// <summary>White marble with grey clouds and dark grey veins.</summary>
    public static Texture MarbleWhite(int size = 512, int seed = 1) => MarbleSlabs("wall_marble_white", size, seed,
        new MarbleLook(Rgb(0xEDEBE6), Rgb(0xD2D1CD), Rgb(0x707378), Rgb(0xA4A6AA), 0.55f, 0.12f, 0.7f, 2.2f), Rgb(0xB8B6B0));

    /// <summary>Red-brown marble with dark clouds and cream veins.</summary>
    public static Texture MarbleRed(int size = 512, int seed = 1) => MarbleSlabs("wall_marble_red", size, seed + 10,
        new MarbleLook(Rgb(0x8A3A28), Rgb(0x4E1C14), Rgb(0xE4D2BC), Rgb(0xB8705A), 0.85f, 0.06f, 0.7f, 2.6f), Rgb(0x3A1A14));

    /// <summary>Deep green marble with dark clouds and pale veins.</summary>
    public static Texture MarbleGreen(int size = 512, int seed = 1) => MarbleSlabs("wall_marble_green", size, seed + 20,
        new MarbleLook(Rgb(0x2A5C44), Rgb(0x0E2619), Rgb(0xD4E4D6), Rgb(0x6FA88A), 0.9f, 0.05f, 0.8f, 3.2f), Rgb(0x14241C));

    // ---------------------------------------------------------------- mosaic

    /// <summary>A mosaic of small irregular tesserae laid in a repeating pattern of nested diamonds.</summary>
    public static Texture Mosaic(int size = 512, int seed = 1)
    {
        const int across = 64, period = 16;
        float cell = size / (float)across, s = size / 512f;
        Color gold = Rgb(0xD2A23A), red = Rgb(0x9A2A24), cream = Rgb(0xE8DEC6), blue = Rgb(0x1E3C8C), teal = Rgb(0x2C7A74), grout = Rgb(0x4A443C);
        return Make("wall_mosaic", size, size, (x, y) =>
        {
            var c = Grid(x + 0.5f, y + 0.5f, cell, cell, across, across);
            float dx = MathF.Abs(c.Col % period - 7.5f), dy = MathF.Abs(c.Row % period - 7.5f);
            float d = dx + dy;
            Color t = d < 1.5f ? gold : d < 3.5f ? red : d < 4.5f ? cream : d < 6.5f ? blue : d < 8.5f ? cream : d < 12.5f ? teal : gold;
            uint h = Hash(c.Col, c.Row, seed);
            float j = ((h & 255) / 255f - 0.5f) * 0.22f;
            t = Shade(t, 1f + j);
            // Each tessera sits at its own small tilt and is cut a little unevenly.
            float tx = ((h >> 8) & 255) / 255f - 0.5f, ty = ((h >> 16) & 255) / 255f - 0.5f;
            t = Shade(t, 1f + 0.16f * (tx * (c.X / c.W - 0.5f) + ty * (c.Y / c.H - 0.5f)));
            float ml = (0.8f + 0.9f * ((h >> 24) & 15) / 15f) * s, mr = (0.8f + 0.9f * ((h >> 28) & 15) / 15f) * s;
            float edge = MathF.Min(MathF.Min(c.X - ml, c.W - c.X - mr), MathF.Min(c.Y - mr, c.H - c.Y - ml));
            float cover = 1f - Smooth(-0.6f, 0.6f, edge);
            Color g = Shade(grout, 0.9f + 0.2f * Hash01(x, y, seed + 1));
            return Mix(t, g, cover);
        });
    }

    // ---------------------------------------------------------------- glazed brick tiles

    /// <summary>Brick-shaped glazed tiles in deep green, laid in running bond, with pillowed edges.</summary>
    public static Texture GlazedBrick(int size = 512, int seed = 1) =>
        GlazedBrick(size, seed, new[] { Rgb(0x1F5E4B), Rgb(0x246B55), Rgb(0x1A5142), Rgb(0x2B7560), Rgb(0x1C5846) }, "wall_glazed_brick");

    /// <summary>Brick-shaped glazed tiles in running bond, each in one of the glaze <paramref name="tones"/>.</summary>
    public static Texture GlazedBrick(int size, int seed, Color[] tones, string name)
    {
        float s = size / 512f, grout = 4 * s, bw = size / 4f, bh = size / 16f;
        Color joint = Rgb(0xB3ADA2);
        return Make(name, size, size, (x, y) =>
        {
            float u = (x + 0.5f) / size, v = (y + 0.5f) / size;
            var c = Grid(x + 0.5f, y + 0.5f, bw, bh, 4, 16, 0.5f);
            uint h = Hash(c.Col, c.Row, seed);
            Color t = Shade(tones[h % (uint)tones.Length], 0.94f + 0.12f * ((h >> 8) & 255) / 255f);
            float inner = c.Edge - grout * 0.5f;
            // Glaze pools darker into the rounded edge and thins to a lighter body over the corners.
            t = Shade(t, 0.78f + 0.22f * Smooth(0, 9 * s, inner));
            t = Shade(t, Bevel(c, grout, 8 * s, 0.45f) * (0.97f + 0.06f * TileableFbm(u, v, 32, 64, seed + 2, 3)));
            float spec = 0.18f * MathF.Exp(-MathF.Pow((c.Y / c.H - 0.28f) / 0.1f, 2)) * Smooth(0, 14 * s, inner)
                * (0.6f + 0.4f * ValueNoise(c.X / (24 * s), c.Row * 3.1f, seed + 3));
            t += new Color(spec, spec, spec, 0);
            float dirt = 0.9f + 0.1f * TileableFbm(u, v, 3, 3, seed + 4, 3);
            return Mix(Shade(t, dirt), Shade(joint, dirt * (0.9f + 0.15f * Hash01(x, y, seed + 5))), GroutCover(c, grout));
        });
    }

    // ---------------------------------------------------------------- granite

    /// <summary>A granite's minerals: colours with their share of the grains, and the grain size in pixels.</summary>
    internal readonly record struct GraniteLook(Color[] Minerals, float[] Shares, float Grain, float Crystals);

    /// <summary>
    /// Granite at pixel (x, y): a fine matrix of grains of each mineral, some larger crystals on top.
    /// <paramref name="size"/> is the texture size, which the grain size must divide, so it wraps.
    /// </summary>
    internal static Color Granite(float x, float y, int size, int seed, in GraniteLook g)
    {
        int pc = (int)MathF.Round(size / g.Grain);
        float grain = size / (float)pc;
        var fine = Cells(x / (grain * 0.5f), y / (grain * 0.5f), seed, pc * 2, pc * 2, 0.95f);
        Color c = Pick(g, Hash01(fine.CellX, fine.CellY, seed + 1));
        c = Shade(c, 0.88f + 0.12f * Smooth(0f, 0.25f, fine.Edge));
        var coarse = Cells(x / grain, y / grain, seed + 2, pc, pc, 0.95f);
        float hc = Hash01(coarse.CellX, coarse.CellY, seed + 3);
        if (hc < g.Crystals && coarse.F1 < 0.42f)
        {
            Color big = Pick(g, Hash01(coarse.CellX, coarse.CellY, seed + 4));
            c = Mix(c, Shade(big, 0.95f + 0.1f * hc / g.Crystals), 1f - Smooth(0.34f, 0.42f, coarse.F1));
        }
        return Shade(c, 0.95f + 0.1f * ValueNoise(x / grain * 3f, y / grain * 3f, seed + 5, pc * 3, pc * 3));
    }

    private static Color Pick(in GraniteLook g, float h)
    {
        float acc = 0;
        for (int i = 0; i < g.Minerals.Length; i++)
        {
            acc += g.Shares[i];
            if (h < acc) return g.Minerals[i];
        }
        return g.Minerals[^1];
    }

    /// <summary>Polished dark granite slabs: black and charcoal grains flecked with grey and white.</summary>
    public static Texture DarkGranite(int size = 512, int seed = 1)
    {
        var look = new GraniteLook(
            new[] { Rgb(0x121214), Rgb(0x26262A), Rgb(0x3C3C42), Rgb(0x6C6C72), Rgb(0xB4B4B8), Rgb(0x6E5A56) },
            new[] { 0.38f, 0.27f, 0.17f, 0.1f, 0.05f, 0.03f }, 5.3f * size / 512f, 0.22f);
        float slab = size / 2f, joint = 2f * size / 512f;
        return Make("wall_dark_granite", size, size, (x, y) =>
        {
            var c = Grid(x + 0.5f, y + 0.5f, slab, slab, 2, 2);
            Color m = Granite(x + 0.5f, y + 0.5f, size, seed + 40, look);
            float tone = 0.94f + 0.1f * Hash01(c.Col, c.Row, seed + 41);
            // Polished: a faint reflection of the hall's lamps.
            float sheen = 0.05f * MathF.Exp(-MathF.Pow((c.Y / c.H - 0.35f) / 0.25f, 2));
            m = Shade(m, tone) + new Color(sheen, sheen, sheen * 1.05f, 0);
            return Mix(m, Rgb(0x0A0A0B), GroutCover(c, joint));
        });
    }

    // ---------------------------------------------------------------- ribbed metal panels

    /// <summary>Brushed aluminium panels with raised vertical ribs, dark seams and screws at the corners.</summary>
    public static Texture RibbedMetal(int size = 512, int seed = 1)
    {
        float s = size / 512f, panel = size / 2f, rib = panel / 8f;
        Color metal = Rgb(0xA8ADB2);
        var height = Field(size, size, (x, y) =>
        {
            float lx = Mod(x + 0.5f, rib) / rib; // 0..1 across one rib
            // Trapezoid: flat valley, sloped flanks, flat crown.
            float d = MathF.Abs(lx - 0.5f) * 2f;
            return Smooth(0.75f, 0.45f, d);
        });
        var light = Relief(height, size, size, 3.5f * s);
        var pm = new Pixmap(size, size).Fill((x, y) =>
        {
            float u = (x + 0.5f) / size, v = (y + 0.5f) / size;
            var c = Grid(x + 0.5f, y + 0.5f, panel, panel, 2, 2);
            float brushed = 0.94f + 0.08f * ValueNoise(x + 0.5f, v * 6f, seed, size, 6) + 0.03f * Hash01(x, y / 3, seed + 1);
            float tone = 0.96f + 0.06f * Hash01(c.Col, c.Row, seed + 2);
            float dirt = 0.9f + 0.1f * TileableFbm(u, v, 3, 3, seed + 3, 3);
            float crown = height[y * size + x];
            Color m = Shade(metal, light[y * size + x] * brushed * tone * dirt * (0.93f + 0.07f * crown));
            float seam = GroutCover(c, 4 * s);
            return Mix(m, Rgb(0x2A2C2E), seam);
        });
        float inset = 12 * s;
        for (int py = 0; py < 2; py++)
            for (int px = 0; px < 2; px++)
                for (int k = 0; k < 3; k++)
                {
                    float cx = px * panel + inset + k * (panel - 2 * inset) / 2f;
                    pm.Rivet(cx, py * panel + inset, 4 * s, Rgb(0xB8BCC0));
                    pm.Rivet(cx, (py + 1) * panel - inset, 4 * s, Rgb(0xB8BCC0));
                }
        return pm.ToTexture("wall_ribbed_metal");
    }

    // ---------------------------------------------------------------- terracotta

    /// <summary>Handmade terracotta tiles in warm, uneven oranges and browns with cream mortar.</summary>
    public static Texture Terracotta(int size = 512, int seed = 1)
    {
        float s = size / 512f, cell = size / 4f, grout = 7 * s;
        var tones = new[] { Rgb(0xB8562F), Rgb(0xC46A3C), Rgb(0xA24A28), Rgb(0xCB7848), Rgb(0x9C4426), Rgb(0xB35E36) };
        Color mortar = Rgb(0xCBC1AE);
        return Make("wall_terracotta", size, size, (x, y) =>
        {
            float u = (x + 0.5f) / size, v = (y + 0.5f) / size;
            var c = Grid(x + 0.5f, y + 0.5f, cell, cell, 4, 4);
            uint h = Hash(c.Col, c.Row, seed);
            Color t = tones[h % (uint)tones.Length];
            float mottle = TileableFbm(u, v, 24, 24, seed + 1, 4);
            t = Shade(t, 0.82f + 0.3f * mottle);
            // Kiln flashing: one corner of some tiles fired darker.
            float fx = (h >> 8 & 1) == 0 ? c.X / c.W : 1 - c.X / c.W, fy = (h >> 9 & 1) == 0 ? c.Y / c.H : 1 - c.Y / c.H;
            float flash = ((h >> 10) & 3) == 0 ? 0.35f * Smooth(0.7f, 0f, MathF.Sqrt(fx * fx + fy * fy)) : 0f;
            t = Mix(t, Rgb(0x4A2418), flash);
            // Uneven, hand-cut edges.
            float wobble = 2.5f * s * (TileableFbm(u, v, 40, 40, seed + 2, 2) - 0.5f) * 2f;
            var ce = c with { X = c.X + wobble, Y = c.Y - wobble };
            float pit = Hash01(x, y, seed + 3) > 0.996f ? 0.6f : 1f;
            t = Shade(t, Bevel(ce, grout, 6 * s, 0.2f) * pit);
            float m = 0.9f + 0.15f * Hash01(x, y, seed + 4) * TileableFbm(u, v, 64, 64, seed + 5, 2);
            return Mix(t, Shade(mortar, m), GroutCover(ce, grout));
        });
    }

    // ---------------------------------------------------------------- tiles with a decorative frieze

    /// <summary>Ivory tiles with a frieze of rosettes on cobalt between two cobalt strips near the top.</summary>
    public static Texture Frieze(int size = 512, int seed = 1) =>
        Frieze(size, seed, Rgb(0xEEE6D2), Rgb(0x1E3A7C), Rgb(0xD09A34), Rgb(0xA5322A), "wall_frieze");

    /// <summary>Tiles of the colour <paramref name="ivory"/> with a frieze of rosettes: petals on a ground between two strips of <paramref name="cobalt"/>.</summary>
    public static Texture Frieze(int size, int seed, Color ivory, Color cobalt, Color ochre, Color red, string name)
    {
        float s = size / 512f, grout = 3 * s;
        Color joint = Rgb(0xA8A294);
        float r0 = 64 * s, r1 = 80 * s, r2 = 176 * s, r3 = 192 * s;
        return Make(name, size, size, (x, y) =>
        {
            float px = x + 0.5f, py = y + 0.5f, u = px / size, v = py / size;
            TileCell c;
            Color t;
            if (py < r0 || py >= r3)
            {
                float oy = py < r0 ? py + (size - r3) : py - r3; // the field rows continue across the wrap
                c = Grid(px, oy, size / 8f, (size - r3 + r0) / 6f, 8, 6);
                t = Shade(ivory, 0.95f + 0.07f * Hash01(c.Col, c.Row, seed));
            }
            else if (py < r1 || py >= r2)
            {
                c = Grid(px, py < r1 ? py - r0 : py - r2, size / 8f, r1 - r0, 8, 1);
                t = Shade(cobalt, 0.92f + 0.12f * Hash01(c.Col, py < r1 ? 1 : 2, seed + 1));
            }
            else
            {
                c = Grid(px, py - r1, size / 4f, r2 - r1, 4, 1);
                t = Rosette(c, cobalt, ochre, red, ivory);
                t = Shade(t, 0.95f + 0.08f * TileableFbm(u, v, 64, 64, seed + 2, 2));
            }
            float dirt = 0.92f + 0.08f * TileableFbm(u, v, 3, 3, seed + 3, 3);
            t = Shade(t, Bevel(c, grout, 4 * s, 0.25f) * dirt);
            return Mix(t, Shade(joint, dirt), GroutCover(c, grout));
        });
    }

    /// <summary>An eight-petalled rosette in a frieze tile, half diamonds at its sides.</summary>
    private static Color Rosette(in TileCell c, Color ground, Color petal, Color heart, Color line)
    {
        float scale = MathF.Min(c.W, c.H);
        float dx = (c.X - c.W * 0.5f) / scale, dy = (c.Y - c.H * 0.5f) / scale;
        float r = MathF.Sqrt(dx * dx + dy * dy), a = MathF.Atan2(dy, dx);
        float lobe = 0.26f + 0.16f * MathF.Pow(MathF.Abs(MathF.Cos(4f * a)), 0.7f);
        Color col = ground;
        // Thin ivory frame inside the tile.
        float frame = MathF.Min(MathF.Min(c.X, c.W - c.X), MathF.Min(c.Y, c.H - c.Y)) / scale;
        if (frame > 0.06f && frame < 0.085f) col = line;
        // Half diamonds where two tiles meet.
        float ex = MathF.Min(c.X, c.W - c.X) / scale, ey = MathF.Abs(dy);
        if (ex + ey < 0.24f) col = ex + ey < 0.2f ? petal : ground;
        if (ex + ey < 0.1f) col = heart;
        if (r < lobe + 0.025f) col = line;
        if (r < lobe) col = Shade(petal, 0.9f + 0.25f * (1f - r / lobe));
        if (r < 0.13f) col = line;
        if (r < 0.105f) col = heart;
        if (r < 0.04f) col = petal;
        return col;
    }

    // ---------------------------------------------------------------- blue and white

    /// <summary>White glazed tiles hand-painted in cobalt: a four-petal flower with quarter rings in the corners.</summary>
    public static Texture BlueWhite(int size = 512, int seed = 1)
    {
        float s = size / 512f, cell = size / 4f, grout = 2.5f * s;
        Color white = Rgb(0xF3F2EC), blue = Rgb(0x1D3A8E), joint = Rgb(0xB9B6AC);
        float soft = 2f / cell;
        return Make("wall_blue_white", size, size, (x, y) =>
        {
            float u = (x + 0.5f) / size, v = (y + 0.5f) / size;
            var c = Grid(x + 0.5f, y + 0.5f, cell, cell, 4, 4);
            float lx = c.X / c.W * 2f - 1f, ly = c.Y / c.H * 2f - 1f; // −1..1 across the tile
            float r = MathF.Sqrt(lx * lx + ly * ly), a = MathF.Atan2(ly, lx);
            float ink = 0;
            // Flower: four petals on the diagonals, with a white heart.
            float petal = 0.62f * MathF.Pow(MathF.Abs(MathF.Sin(2f * a)), 0.8f);
            ink = MathF.Max(ink, 1f - Smooth(petal - soft, petal + soft, r));
            ink *= Smooth(0.1f - soft, 0.1f + soft, r);
            ink = MathF.Max(ink, 1f - Smooth(0.055f - soft, 0.055f + soft, r));
            // Leaves on the axes.
            float leaf = MathF.Max(MathF.Abs(lx), MathF.Abs(ly)), thin = MathF.Min(MathF.Abs(lx), MathF.Abs(ly));
            if (leaf > 0.3f && leaf < 0.72f) ink = MathF.Max(ink, (1f - Smooth(0.04f, 0.04f + 2 * soft, thin - 0.07f * MathF.Sin((leaf - 0.3f) / 0.42f * MathF.PI))) * 0.85f);
            // Quarter rings in the corners join into full rings across four tiles.
            float cx = 1f - MathF.Abs(lx), cy = 1f - MathF.Abs(ly), cr = MathF.Sqrt(cx * cx + cy * cy);
            ink = MathF.Max(ink, Smooth(0.28f - soft, 0.28f + soft, cr) * (1f - Smooth(0.36f - soft, 0.36f + soft, cr)));
            ink = MathF.Max(ink, 1f - Smooth(0.14f - soft, 0.14f + soft, cr));
            // A fine border line.
            float border = MathF.Min(cx, cy);
            ink = MathF.Max(ink, Smooth(0.045f - soft, 0.045f, border) * (1f - Smooth(0.065f, 0.065f + soft, border)) * 0.9f);
            // Brushed cobalt: stronger where the paint pooled.
            float wash = 0.72f + 0.35f * TileableFbm(u, v, 40, 40, seed + 1, 3);
            Color t = Mix(Shade(white, 0.97f + 0.04f * Hash01(c.Col, c.Row, seed)), blue, Mathf.Clamp01(ink * wash));
            float sheen = 0.04f * MathF.Exp(-MathF.Pow((c.X / c.W + c.Y / c.H - 0.7f) / 0.35f, 2));
            t = Shade(t, Bevel(c, grout, 5 * s, 0.2f)) + new Color(sheen, sheen, sheen, 0);
            return Mix(t, joint, GroutCover(c, grout));
        });
    }
}
