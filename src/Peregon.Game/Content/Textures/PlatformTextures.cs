using Peregon.Engine;
using static Peregon.Game.Content.Textures.TextureKit;

namespace Peregon.Game.Content.Textures;

/// <summary>
/// Platform floors seen from above. Square, repeating both ways, slab joints on the texture's edges.
/// The safety edge along the platform is separate geometry and is not painted here.
/// </summary>
public static class PlatformTextures
{
    /// <summary>The floors in a fixed order.</summary>
    public static IReadOnlyList<Texture> All(int size = 512, int seed = 1) => Several(
        () => GraniteSlabs(size, seed),
        () => CheckeredStone(size, seed),
        () => Terrazzo(size, seed));

    /// <summary>Polished light grey granite slabs, 2 × 2 to the texture, salt-and-pepper grains.</summary>
    public static Texture GraniteSlabs(int size = 512, int seed = 1) => GraniteSlabs(size, seed,
        new[] { Rgb(0xA3A29E), Rgb(0xB3B2AD), Rgb(0x8E8D8A), Rgb(0xC8C6C0), Rgb(0x3A3A3C), Rgb(0xA8968E) }, "floor_granite_slabs");

    /// <summary>Polished granite slabs, 2 × 2 to the texture, of six minerals in falling shares (the first is the commonest).</summary>
    public static Texture GraniteSlabs(int size, int seed, Color[] minerals, string name)
    {
        var look = new WallTextures.GraniteLook(minerals, new[] { 0.34f, 0.24f, 0.18f, 0.1f, 0.08f, 0.06f }, 5.3f * size / 512f, 0.25f);
        float slab = size / 2f, joint = 2.5f * size / 512f;
        return Make(name, size, size, (x, y) =>
        {
            var c = Grid(x + 0.5f, y + 0.5f, slab, slab, 2, 2);
            Color m = WallTextures.Granite(x + 0.5f, y + 0.5f, size, seed + 60, look);
            float u = (x + 0.5f) / size, v = (y + 0.5f) / size;
            // Worn paths and dust: a broad, gentle darkening.
            float wear = 0.93f + 0.09f * TileableFbm(u, v, 4, 4, seed + 61, 3);
            float tone = 0.95f + 0.08f * Hash01(c.Col, c.Row, seed + 62);
            m = Shade(m, wear * tone * Bevel(c, joint, 2f * size / 512f, 0.15f));
            return Mix(m, Rgb(0x3A3936), GroutCover(c, joint));
        });
    }

    /// <summary>A checkerboard of dark grey granite and pale beige marble squares, 4 × 4.</summary>
    public static Texture CheckeredStone(int size = 512, int seed = 1)
    {
        var dark = new WallTextures.GraniteLook(
            new[] { Rgb(0x2C2E2E), Rgb(0x3E4140), Rgb(0x1C1D1E), Rgb(0x5A5E5C), Rgb(0x8A8C88) },
            new[] { 0.34f, 0.26f, 0.22f, 0.12f, 0.06f }, 5.3f * size / 512f, 0.25f);
        var light = new WallTextures.MarbleLook(Rgb(0xDCD2BE), Rgb(0xC4B8A0), Rgb(0xA09078), Rgb(0xB8AA92), 0.6f, 0.08f, 0.5f, 1.4f);
        float cell = size / 4f, joint = 2f * size / 512f;
        return Make("floor_checkered_stone", size, size, (x, y) =>
        {
            var c = Grid(x + 0.5f, y + 0.5f, cell, cell, 4, 4);
            bool isDark = ((c.Col + c.Row) & 1) == 0;
            Color m = isDark
                ? WallTextures.Granite(x + 0.5f, y + 0.5f, size, seed + 70, dark)
                : WallTextures.Marble(c.X / cell, c.Y / cell, seed * 53 + c.Id, light);
            float u = (x + 0.5f) / size, v = (y + 0.5f) / size;
            float wear = 0.94f + 0.08f * TileableFbm(u, v, 4, 4, seed + 71, 3);
            m = Shade(m, wear * (0.96f + 0.06f * Hash01(c.Col, c.Row, seed + 72)) * Bevel(c, joint, 2f * size / 512f, 0.12f));
            return Mix(m, Rgb(0x58544C), GroutCover(c, joint));
        });
    }

    /// <summary>Terrazzo: marble chips of several colours in a warm grey cement, squares divided by brass strips.</summary>
    public static Texture Terrazzo(int size = 512, int seed = 1)
    {
        float s = size / 512f;
        var pm = new Pixmap(size, size).Fill((x, y) =>
        {
            float u = (x + 0.5f) / size, v = (y + 0.5f) / size;
            float speck = Hash01(x, y, seed + 80);
            Color m = Shade(Rgb(0xBDB6A9), 0.95f + 0.07f * TileableFbm(u, v, 32, 32, seed + 81, 3));
            if (speck > 0.9f) m = Shade(m, 0.85f);
            else if (speck < 0.08f) m = Shade(m, 1.08f);
            return m;
        });
        var chips = new[] { Rgb(0xEAE7E0), Rgb(0xF2F0EA), Rgb(0x2A2A2C), Rgb(0x9C4A3A), Rgb(0x5C7A5E), Rgb(0xC8A262), Rgb(0x8C8A86), Rgb(0xD8C8B0) };
        var shares = new[] { 0.22f, 0.12f, 0.16f, 0.12f, 0.1f, 0.08f, 0.12f, 0.08f };
        var rng = new TexRandom(seed + 82);
        int count = (int)(4200 * s * s);
        for (int i = 0; i < count; i++)
        {
            float cx = rng.Range(0, size), cy = rng.Range(0, size);
            // Mostly small chips, a few big ones.
            float r = (1.4f + 6.5f * MathF.Pow(rng.Next(), 2.5f)) * s;
            float h = rng.Next(), acc = 0;
            Color col = chips[^1];
            for (int k = 0; k < chips.Length; k++) { acc += shares[k]; if (h < acc) { col = chips[k]; break; } }
            col = Shade(col, rng.Range(0.9f, 1.08f));
            Chip(pm, cx, cy, r, col, rng);
        }
        // Brass dividing strips on the square borders, 2 × 2 squares.
        Color brass = Rgb(0xB8964A);
        float half = 1.6f * s;
        for (int k = 0; k < 2; k++)
        {
            float p = k * size / 2f;
            pm.FillRect(p - half, 0, p + half, size, brass);
            pm.FillRect(0, p - half, size, p + half, brass);
            pm.FillRect(p - half, 0, p - half + 0.8f * s, size, Rgb(0xE2C47A));
            pm.FillRect(0, p - half, size, p - half + 0.8f * s, Rgb(0xE2C47A));
        }
        return pm.ToTexture("floor_terrazzo");
    }

    /// <summary>One angular chip: a random convex polygon of five to seven corners, slightly stretched.</summary>
    private static void Chip(Pixmap pm, float cx, float cy, float r, Color col, TexRandom rng)
    {
        int n = 5 + rng.Int(3);
        Span<float> px = stackalloc float[n], py = stackalloc float[n];
        float stretch = rng.Range(0.55f, 1f), turn = rng.Range(0, 6.283f);
        float cs = MathF.Cos(turn), sn = MathF.Sin(turn);
        for (int k = 0; k < n; k++)
        {
            float a = (k + rng.Range(-0.3f, 0.3f)) / n * 6.283f;
            float rr = r * rng.Range(0.75f, 1.15f);
            float lx = MathF.Cos(a) * rr, ly = MathF.Sin(a) * rr * stretch;
            px[k] = cx + lx * cs - ly * sn;
            py[k] = cy + lx * sn + ly * cs;
        }
        float shade = rng.Range(-0.08f, 0.08f);
        float reach = r * 1.2f + 1;
        for (int y = (int)MathF.Floor(cy - reach); y <= (int)MathF.Ceiling(cy + reach); y++)
            for (int x = (int)MathF.Floor(cx - reach); x <= (int)MathF.Ceiling(cx + reach); x++)
            {
                float qx = x + 0.5f, qy = y + 0.5f, inside = float.MaxValue;
                for (int k = 0; k < n; k++)
                {
                    int j = (k + 1) % n;
                    float ex = px[j] - px[k], ey = py[j] - py[k];
                    float len = MathF.Sqrt(ex * ex + ey * ey) + 1e-6f;
                    // Corners run counter-clockwise in image space, so inside is to the right of each edge.
                    float d = ((qx - px[k]) * ey - (qy - py[k]) * ex) / len;
                    inside = MathF.Min(inside, -d);
                }
                float cover = Smooth(-0.6f, 0.6f, inside);
                if (cover > 0) pm.Blend(x, y, Shade(col, 1f + shade * (qx - cx) / r), cover);
            }
    }
}
