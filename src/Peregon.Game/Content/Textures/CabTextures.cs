using Peregon.Engine;
using static Peregon.Game.Content.Textures.TextureKit;

namespace Peregon.Game.Content.Textures;

/// <summary>
/// The finishes inside a driver's cab: painted sheet-metal walls with seams and rivets, a perforated
/// ceiling, hammer-paint on the desk, the engraved control panel with its label plates, and the
/// pictures on a modern desk's screens. The wall, ceiling and desk textures are pale greys that the
/// material's colour tints; the panel and screen textures carry their own colours. All repeat.
/// </summary>
public static class CabTextures
{
    /// <summary>Painted sheets one unit square: a seam down the middle and round the edge, rivets along the seams, orange-peel paint.</summary>
    public static Texture Wall(string name, int seed, int size = 256) => Make(name, size, size, (x, y) =>
    {
        float u = (x + 0.5f) / size, v = (y + 0.5f) / size;
        float k = 0.93f + 0.06f * TileableFbm(u, v, 24, 24, seed, 2);
        // Seams at the edges and across the middle: a dark groove with a lit lip below it.
        float su = MathF.Min(Mod(u, 0.5f), 0.5f - Mod(u, 0.5f)) * size;
        float sv = MathF.Min(v, 1 - v) * size;
        if (su < 1.2f || sv < 1.2f) k *= 0.62f;
        else if (su < 2.6f || sv < 2.6f) k *= 1.05f;
        // Rivets every eighth of a unit, a few pixels in from the seams.
        float ru = Mod(u * 16, 1f) - 0.5f, rv = Mod(v * 16, 1f) - 0.5f;
        bool byVertical = su > 3 && su < 9, byHorizontal = sv > 3 && sv < 9;
        float rc = byVertical ? MathF.Sqrt(rv * rv + MathF.Pow((su - 6) / size * 16, 2)) : byHorizontal ? MathF.Sqrt(ru * ru + MathF.Pow((sv - 6) / size * 16, 2)) : 1;
        if (rc < 0.16f) k *= rc < 0.1f ? 1.12f : 0.78f;
        // Scuffs towards the bottom of each sheet.
        k *= 0.96f + 0.04f * Smooth(0.6f, 0.2f, v) * TileableFbm(u, v, 6, 6, seed + 7, 3);
        return new Color(k, k, k);
    });

    /// <summary>A perforated ceiling lining: panels of small holes between plain borders.</summary>
    public static Texture Ceiling(string name, int seed, int size = 256) => Make(name, size, size, (x, y) =>
    {
        float u = (x + 0.5f) / size, v = (y + 0.5f) / size;
        float k = 0.95f + 0.04f * TileableFbm(u, v, 8, 8, seed, 2);
        float eu = MathF.Min(u, 1 - u) * size, ev = MathF.Min(Mod(v, 0.5f), 0.5f - Mod(v, 0.5f)) * size;
        if (eu < 1.5f || ev < 1.5f) return new Color(k * 0.6f, k * 0.6f, k * 0.6f);
        if (eu > 10 && ev > 10)
        {
            float hu = Mod(x, 8) - 3.5f, hv = Mod(y, 8) - 3.5f;
            if (hu * hu + hv * hv < 3.2f) k *= 0.55f;
        }
        return new Color(k, k, k);
    });

    /// <summary>Hammer-finish paint: fine dimples with soft highlights.</summary>
    public static Texture HammerPaint(string name, int seed, int size = 128) => Make(name, size, size, (x, y) =>
    {
        float u = (x + 0.5f) / size, v = (y + 0.5f) / size;
        var c = Cells(u * 20, v * 20, seed, 20, 20, 0.9f);
        float dimple = Smooth(0f, 0.5f, c.F1);
        float k = 0.86f + 0.1f * dimple + 0.04f * TileableFbm(u, v, 10, 10, seed + 1, 2);
        return new Color(k, k, k);
    });

    /// <summary>
    /// The face of a control panel in <paramref name="ground"/>: engraved frames round groups of
    /// switches, white label plates under them, screw heads in the corners. Four groups across,
    /// two down, different for each seed.
    /// </summary>
    public static Texture ControlPanel(string name, Color ground, int seed, int size = 256)
    {
        var rng = new TexRandom(seed);
        var groups = new (float u0, float v0, float u1, float v1, int labels)[8];
        for (int i = 0; i < 8; i++)
        {
            int col = i % 4, row = i / 4;
            float u0 = col * 0.25f + 0.02f + rng.Range(0, 0.03f), u1 = (col + 1) * 0.25f - 0.02f - rng.Range(0, 0.03f);
            float v0 = row * 0.5f + 0.04f + rng.Range(0, 0.04f), v1 = (row + 1) * 0.5f - 0.04f - rng.Range(0, 0.06f);
            groups[i] = (u0, v0, u1, v1, 1 + rng.Int(3));
        }
        return Make(name, size, size, (x, y) =>
        {
            float u = (x + 0.5f) / size, v = (y + 0.5f) / size;
            float k = 0.94f + 0.06f * TileableFbm(u, v, 16, 16, seed, 2);
            Color c = Shade(ground, k);
            float px = 1f / size;
            foreach (var g in groups)
            {
                bool inside = u > g.u0 && u < g.u1 && v > g.v0 && v < g.v1;
                if (!inside) continue;
                float edge = MathF.Min(MathF.Min(u - g.u0, g.u1 - u), MathF.Min(v - g.v0, g.v1 - v));
                // The engraved frame: a light line with a dark shadow inside it.
                if (edge < 1.5f * px) return Mix(c, new Color(0.85f, 0.86f, 0.84f), 0.75f);
                if (edge < 2.5f * px) return Shade(c, 0.7f);
                // Label plates along the bottom of the group, with dark "lettering".
                float h = g.v1 - g.v0, w = g.u1 - g.u0;
                float lv = (v - g.v0) / h, lu = (u - g.u0) / w;
                if (lv > 0.74f && lv < 0.9f)
                {
                    int slot = (int)(lu * g.labels);
                    float inSlot = lu * g.labels - slot;
                    if (inSlot > 0.12f && inSlot < 0.88f)
                    {
                        bool letter = lv > 0.79f && lv < 0.85f && inSlot > 0.2f && inSlot < 0.8f && Hash01((int)(u * size / 2.5f), slot, seed) > 0.35f;
                        return letter ? new Color(0.2f, 0.2f, 0.2f) : new Color(0.9f, 0.9f, 0.86f);
                    }
                }
            }
            // Screw heads near the panel's corners.
            float cu = MathF.Min(u, 1 - u) * size, cv = MathF.Min(v, 1 - v) * size;
            if (MathF.Abs(cu - 6) < 3 && MathF.Abs(cv - 6) < 3) return (cu - 6) * (cu - 6) + (cv - 6) * (cv - 6) < 5 ? Shade(new Color(0.7f, 0.7f, 0.68f), 1f) : c;
            return c;
        });
    }

    /// <summary>
    /// What a modern desk's screen shows: a dark ground, a header bar in <paramref name="accent"/>, a
    /// grid of status tiles and a row of bar graphs. The train's real read-outs are drawn over it.
    /// </summary>
    public static Texture Screen(string name, Color accent, int seed, int width = 256, int height = 128)
    {
        var rng = new TexRandom(seed);
        var tiles = new bool[12];
        for (int i = 0; i < tiles.Length; i++) tiles[i] = rng.Next() > 0.3f;
        var bars = new float[10];
        for (int i = 0; i < bars.Length; i++) bars[i] = 0.2f + 0.75f * rng.Next();
        Color ground = new(0.03f, 0.05f, 0.08f), line = new(0.25f, 0.3f, 0.36f);
        var t = Make(name, width, height, (x, y) =>
        {
            float u = (x + 0.5f) / width, v = (y + 0.5f) / height;
            if (u < 0.015f || u > 0.985f || v < 0.03f || v > 0.97f) return new Color(0.1f, 0.11f, 0.12f);
            if (v < 0.16f) return u > 0.04f && u < 0.3f && v > 0.06f && v < 0.12f ? Color.white : Shade(accent, 0.7f);
            // Status tiles: the left half, in four columns and three rows.
            if (u < 0.5f && v > 0.22f)
            {
                float cu = (u - 0.03f) / 0.46f * 4, cv = (v - 0.22f) / 0.74f * 3;
                int col = (int)cu, row = (int)cv;
                if (col is >= 0 and < 4 && row is >= 0 and < 3 && Mod(cu, 1f) > 0.1f && Mod(cu, 1f) < 0.92f && Mod(cv, 1f) > 0.12f && Mod(cv, 1f) < 0.88f)
                    return tiles[row * 4 + col] ? Shade(new Color(0.15f, 0.7f, 0.3f), 0.9f) : new Color(0.5f, 0.5f, 0.52f);
                return ground;
            }
            // Bar graphs on the right half, over a scale of lines.
            if (u > 0.55f && v > 0.22f && v < 0.92f)
            {
                float bu = (u - 0.55f) / 0.42f * bars.Length;
                int i = Math.Clamp((int)bu, 0, bars.Length - 1);
                float fill = 1 - (v - 0.22f) / 0.7f;
                if (Mod(bu, 1f) > 0.2f && Mod(bu, 1f) < 0.8f && fill < bars[i]) return fill > 0.8f ? new Color(1f, 0.75f, 0.2f) : accent;
                if (Mod((v - 0.22f) / 0.7f * 5, 1f) < 0.04f) return line;
            }
            return ground;
        });
        t.Repeat = false;
        return t;
    }
}
