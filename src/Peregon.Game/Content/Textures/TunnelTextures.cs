using Peregon.Engine;
using static Peregon.Game.Content.Textures.TextureKit;

namespace Peregon.Game.Content.Textures;

/// <summary>
/// Running-tunnel linings and the cable run on their walls. u runs along the tunnel, v around it;
/// the linings repeat both ways, the cable strip along u.
/// </summary>
public static class TunnelTextures
{
    /// <summary>The tunnel textures in a fixed order.</summary>
    public static IReadOnlyList<Texture> All(int size = 512, int seed = 1) => Several(
        () => Tubbing(size, seed),
        () => Concrete(size, seed),
        () => CableRun(size, seed));

    /// <summary>
    /// Cast-iron tubbing seen from inside: two rings along u and two segments around v per texture,
    /// each segment a waffle of raised flanges and ribs around sunken pockets, bolted at the joints.
    /// </summary>
    public static Texture Tubbing(int size = 512, int seed = 1)
    {
        float s = size / 512f, ring = size / 2f, seg = size / 2f;
        float flange = 11 * s, rib = 4 * s;
        var height = Field(size, size, (x, y) =>
        {
            float px = x + 0.5f, py = y + 0.5f;
            float ax = MathF.Abs(Mod(px + ring / 2, ring) - ring / 2); // distance to a ring joint
            float ay = MathF.Abs(Mod(py + seg / 2, seg) - seg / 2);   // distance to a segment joint
            float h = MathF.Max(Smooth(flange + 2.5f * s, flange - 0.5f * s, ax), Smooth(flange + 2.5f * s, flange - 0.5f * s, ay));
            // Intermediate ribs: one around the ring, two along it.
            float mx = MathF.Abs(Mod(px, ring) - ring / 2);
            float my = MathF.Min(MathF.Abs(Mod(py, seg) - seg / 3), MathF.Abs(Mod(py, seg) - 2 * seg / 3));
            h = MathF.Max(h, 0.8f * MathF.Max(Smooth(rib + 2f * s, rib - 0.5f * s, mx), Smooth(rib + 2f * s, rib - 0.5f * s, my)));
            // The caulked groove where two flanges meet.
            float groove = MathF.Min(ax, ay);
            h -= 0.5f * (1f - Smooth(0.8f * s, 2.2f * s, groove));
            return h;
        });
        var light = Relief(height, size, size, 6f * s);
        // Pockets darken towards the flanges around them.
        var near = Blur(height, size, size, (int)MathF.Max(2, 7 * s), 2);
        Color iron = Rgb(0x4A4640), pocket = Rgb(0x3A3733), worn = Rgb(0x6E675E), rust = Rgb(0x6A4128);
        var pm = new Pixmap(size, size).Fill((x, y) =>
        {
            float u = (x + 0.5f) / size, v = (y + 0.5f) / size;
            int i = y * size + x;
            float hgt = height[i];
            Color c = Mix(pocket, iron, Smooth(0f, 0.6f, hgt));
            c = Shade(c, 1f - 0.45f * Mathf.Clamp01(near[i] - hgt));
            c = Mix(c, worn, Smooth(0.85f, 1f, hgt) * 0.6f * TileableFbm(u, v, 16, 16, seed + 1, 3));
            // Rust bleeds from the joints and blooms in small patches elsewhere.
            float px = x + 0.5f, py = y + 0.5f;
            float joint = MathF.Min(MathF.Abs(Mod(px + ring / 2, ring) - ring / 2), MathF.Abs(Mod(py + seg / 2, seg) - seg / 2));
            float r = TileableFbm(u, v, 20, 20, seed + 2, 4);
            float rusty = Smooth(0.58f, 0.75f, r) * 0.6f + Smooth(flange * 2.2f, flange * 0.8f, joint) * Smooth(0.4f, 0.6f, r) * 0.6f;
            c = Mix(c, Shade(rust, 0.8f + 0.4f * Hash01(x, y, seed + 5)), Mathf.Clamp01(rusty));
            // Damp runs down from the joints.
            float wet = Smooth(0.6f, 0.85f, ValueNoise(u * 48, v * 4, seed + 3, 48, 4));
            c = Shade(c, 1f - 0.2f * wet);
            c = Shade(c, (0.92f + 0.12f * Hash01(x, y, seed + 4)) * light[i]);
            return c;
        });
        // Bolts along both sides of every joint, and a grout plug in the middle of each pocket.
        Color bolt = Rgb(0x66615A);
        float pitch = seg / 8f, off = flange * 0.55f;
        for (int k = 0; k < 2; k++)
        {
            float jx = k * ring, jy = k * seg;
            for (float t = pitch / 2; t < size; t += pitch)
            {
                pm.Rivet(jx - off, t, 3.4f * s, bolt);
                pm.Rivet(jx + off, t, 3.4f * s, bolt);
                pm.Rivet(t, jy - off, 3.4f * s, bolt);
                pm.Rivet(t, jy + off, 3.4f * s, bolt);
            }
        }
        for (int i = 0; i < 4; i++)
            for (int j = 0; j < 6; j++)
            {
                float cx = (i + 0.5f) * ring / 2, cy = (j + 0.5f) * seg / 3;
                pm.FillCircle(cx, cy, 6 * s, Rgb(0x2A2724), 0.9f, 1.5f);
                pm.Rivet(cx, cy, 4 * s, Rgb(0x5A554E));
            }
        // Put the texture's edges in the middle of a pocket rather than on a joint.
        return pm.Scroll((int)(ring / 4), (int)(seg / 6)).ToTexture("tunnel_tubbing");
    }

    /// <summary>Poured concrete lining: mottled grey, small pores, ring joints, water stains and lime bloom.</summary>
    public static Texture Concrete(int size = 512, int seed = 1)
    {
        float s = size / 512f, ring = size / 2f;
        Color grey = Rgb(0x8C8981), stain = Rgb(0x4A4236), limeColour = Rgb(0xDAD8CE);
        return Make("tunnel_concrete", size, size, (x, y) =>
        {
            float px = x + 0.5f, py = y + 0.5f, u = px / size, v = py / size;
            float mottle = TileableFbm(u, v, 8, 8, seed, 5);
            Color c = Shade(grey, 0.84f + 0.3f * mottle);
            c = Shade(c, 0.96f + 0.06f * TileableFbm(u, v, 96, 96, seed + 1, 2));
            // Air pores from the pour.
            var pore = Cells(u * 90, v * 90, seed + 2, 90, 90);
            if (Hash01(pore.CellX, pore.CellY, seed + 3) > 0.82f) c = Shade(c, 0.55f + 0.45f * Smooth(0.08f, 0.16f, pore.F1));
            // Water seeps out of the segment joints and runs down the lining, leaving dark streaks
            // with a crust of lime just under the joint.
            float below = Mod(py, ring) / ring; // 0 at a joint, growing downwards
            int segment = (int)MathF.Floor(py / ring);
            float wander = 0.006f * (ValueNoise(u * 8, v * 12, seed + 11, 8, 12) - 0.5f);
            float col = Fbm((u + wander) * 36, segment * 5.3f, seed + 4, 3, 36, 0);
            float reach = 0.2f + 0.8f * Fbm(u * 14, segment * 3.1f + 0.5f, seed + 5, 2, 14, 0);
            float run = Smooth(0.52f, 0.66f, col) * Smooth(reach, 0f, below) * Smooth(0f, 0.02f, below);
            run *= 0.6f + 0.4f * ValueNoise(u * 96, v * 6, seed + 6, 96, 6);
            c = Mix(c, stain, run * 0.6f);
            float lime = Smooth(0.52f, 0.6f, col) * Smooth(0.08f, 0.01f, below) * Smooth(0.4f, 0.6f, ValueNoise(u * 128, v * 40, seed + 8, 128, 40));
            c = Mix(c, limeColour, lime * 0.7f);
            float bloom = Smooth(0.7f, 0.85f, TileableFbm(u, v, 10, 10, seed + 9, 4));
            c = Mix(c, limeColour, bloom * 0.25f);
            // Ring joints across the texture (u) and segment joints along it (v), with chipped edges.
            float ax = MathF.Abs(Mod(px + ring / 2, ring) - ring / 2), ay = MathF.Abs(Mod(py + ring / 2, ring) - ring / 2);
            float chip = 1.5f * s * TileableFbm(u, v, 40, 40, seed + 7, 2);
            float joint = MathF.Min(ax, ay) - chip;
            c = Shade(c, 0.45f + 0.55f * Smooth(0.3f * s, 2f * s, joint));
            c = Shade(c, 1f - 0.1f * (1f - Smooth(2.5f * s, 6f * s, joint)));
            return c;
        });
    }

    /// <summary>
    /// A strip of five dark cables along u on steel brackets every half texture, with clamps over
    /// them. Transparent between the cables: draw it as a cut-out or blended strip on the wall.
    /// </summary>
    public static Texture CableRun(int width = 512, int seed = 1)
    {
        int h = width / 8;
        float s = h / 64f, bracketPitch = width / 2f;
        var cables = new (float y, float r, Color c)[]
        {
            (8 * s, 5 * s, Rgb(0x161616)), (20.5f * s, 6 * s, Rgb(0x1C1C1E)), (33 * s, 5 * s, Rgb(0x3A1A14)),
            (45 * s, 6 * s, Rgb(0x141A16)), (56.5f * s, 4.5f * s, Rgb(0x222222)),
        };
        Color steel = Rgb(0x6E6C66);
        float bracketHalf = 6 * s, clampHalf = 3 * s;
        return Make("tunnel_cable_run", width, h, (x, y) =>
        {
            float px = x + 0.5f, py = y + 0.5f;
            float bx = MathF.Abs(Mod(px + bracketPitch / 2, bracketPitch) - bracketPitch / 2); // distance to a bracket
            Color c = Color.clear;
            if (bx < bracketHalf)
            {
                float t = bx / bracketHalf;
                c = Shade(steel, 0.7f + 0.4f * (1f - t * t) * (Mod(px, bracketPitch) < bracketPitch / 2 ? 1f : 0.8f));
            }
            foreach (var (cy, r, col) in cables)
            {
                float d = (py - cy) / r;
                if (MathF.Abs(d) >= 1f) continue;
                float nz = MathF.Sqrt(1f - d * d);
                float lit = 0.35f + 0.65f * MathF.Max(0, 0.3f * -d + 0.95f * nz);
                float spec = 0.25f * MathF.Pow(MathF.Max(0, 1f - MathF.Abs(d + 0.45f) * 3f), 2);
                float sheath = 0.94f + 0.08f * ValueNoise(px / width * 128, cy, seed, 128, 0);
                Color cc = Shade(col, lit * sheath) + new Color(spec, spec, spec, 0);
                cc.a = Smooth(1f, 0.85f, MathF.Abs(d));
                c = cc.a >= 1f || c.a <= 0 ? cc : Mix(c, cc.WithAlpha(1), cc.a).WithAlpha(MathF.Max(c.a, cc.a));
                // A clamp strap over the cables at each bracket.
                if (bx < clampHalf) c = Shade(steel, 0.75f + 0.45f * nz).WithAlpha(MathF.Max(cc.a, 0.99f));
            }
            return c;
        });
    }
}
