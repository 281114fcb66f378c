using Peregon.Engine;

namespace Peregon.Game.Content.Line;

/// <summary>
/// The procedural surfaces of the line's pieces that the shared texture kits do not make: tunnel
/// lining, track, platform edge, vault, trim, posters and glows. Every texture repeats in both
/// directions and is the same for the same seed.
/// </summary>
public static class PieceTextures
{
    // ---- small helpers ------------------------------------------------------------------------

    private static uint Hash(int x, int y, int seed)
    {
        unchecked
        {
            uint h = (uint)x * 0x8DA6B343u ^ (uint)y * 0xD8163841u ^ (uint)seed * 0xCB1AB31Fu;
            h ^= h >> 13; h *= 0x5bd1e995u; h ^= h >> 15;
            return h;
        }
    }

    private static float H01(int x, int y, int seed) => (Hash(x, y, seed) >> 8) * (1f / 16777216f);

    /// <summary>Value noise that repeats every <paramref name="period"/> cells.</summary>
    private static float Noise(float x, float y, int period, int seed)
    {
        int x0 = (int)MathF.Floor(x), y0 = (int)MathF.Floor(y);
        float fx = x - x0, fy = y - y0;
        fx = fx * fx * (3 - 2 * fx); fy = fy * fy * (3 - 2 * fy);
        int Wrap(int a) { int m = a % period; return m < 0 ? m + period : m; }
        float a00 = H01(Wrap(x0), Wrap(y0), seed), a10 = H01(Wrap(x0 + 1), Wrap(y0), seed);
        float a01 = H01(Wrap(x0), Wrap(y0 + 1), seed), a11 = H01(Wrap(x0 + 1), Wrap(y0 + 1), seed);
        return (a00 + (a10 - a00) * fx) + ((a01 + (a11 - a01) * fx) - (a00 + (a10 - a00) * fx)) * fy;
    }

    /// <summary>Fractal noise over the unit square (u, v in 0..1), repeating at its edges.</summary>
    private static float Fbm(float u, float v, int cells, int seed, int octaves = 4)
    {
        float sum = 0, amp = 0.5f, norm = 0;
        for (int o = 0; o < octaves; o++)
        {
            int p = cells << o;
            sum += amp * Noise(u * p, v * p, p, seed + o * 31);
            norm += amp;
            amp *= 0.5f;
        }
        return sum / norm;
    }

    private static Color Rgb(int hex) => new(((hex >> 16) & 255) / 255f, ((hex >> 8) & 255) / 255f, (hex & 255) / 255f);
    private static Color Shade(Color c, float k) => new(c.r * k, c.g * k, c.b * k, c.a);
    private static Color Mix(Color a, Color b, float t) => Color.Lerp(a, b, Mathf.Clamp01(t));
    private static float Smooth(float e0, float e1, float x) { float t = Mathf.Clamp01((x - e0) / (e1 - e0)); return t * t * (3 - 2 * t); }
    private static float Frac(float x) => x - MathF.Floor(x);

    private static Texture Make(string name, int w, int h, Func<float, float, int, int, Color> f)
    {
        var t = new Texture(name, w, h);
        var px = t.Pixels;
        Parallel.For(0, h, y =>
        {
            for (int x = 0; x < w; x++)
            {
                var c = f((x + 0.5f) / w, (y + 0.5f) / h, x, y);
                c.r = Mathf.Clamp01(c.r); c.g = Mathf.Clamp01(c.g); c.b = Mathf.Clamp01(c.b); c.a = Mathf.Clamp01(c.a);
                px[y * w + x] = c;
            }
        });
        t.Apply();
        return t;
    }

    // ---- tunnels ---------------------------------------------------------------------------------

    /// <summary>
    /// Cast-iron tubbing: u runs along the tunnel (two one-unit rings per repeat), v around it (one
    /// repeat per segment). Each ring has a raised flange at its joints, ribs across the segment and
    /// bolts along the flanges; damp streaks and rust run down the iron.
    /// </summary>
    public static Texture Tubbing(int size = 256, int seed = 11) => Make("tunnel_tubbing", size, size, (u, v, x, y) =>
    {
        Color iron = Rgb(0x4A4641), rust = Rgb(0x6B4A32), grime = Rgb(0x2A2826);
        float ru = Frac(u * 2);               // position across a ring, 0..1
        float flange = MathF.Min(ru, 1 - ru); // distance from a ring joint
        float rv = Frac(v);                   // around the segment
        float joint = MathF.Min(rv, 1 - rv);
        float rib = MathF.Abs(Frac(v * 4) - 0.5f);
        float n = Fbm(u, v, 4, seed);
        float streak = Fbm(u * 8, v * 0.5f, 4, seed + 7, 3);
        Color c = Mix(iron, rust, Smooth(0.55f, 0.8f, n) * 0.6f);
        c = Mix(c, grime, Smooth(0.45f, 0.75f, streak) * 0.55f);
        float shade = 0.8f + 0.25f * n;
        // The flange: a lit ridge with a dark groove on either side.
        if (flange < 0.035f) shade *= 0.45f;
        else if (flange < 0.085f) shade *= 1.35f;
        else if (flange < 0.11f) shade *= 0.7f;
        // Cross ribs between the flanges.
        if (rib < 0.03f && flange > 0.1f) shade *= 1.22f;
        else if (rib < 0.05f && flange > 0.1f) shade *= 0.75f;
        // Segment joint with bolts along it and along the flanges.
        if (joint < 0.012f) shade *= 0.4f;
        float bu = Frac(u * 2) * 12, bv = Frac(v * 8);
        float bolt = MathF.Sqrt(MathF.Pow((Frac(bu) - 0.5f) / 6, 2) + MathF.Pow(flange - 0.06f, 2));
        if (bolt < 0.018f) shade *= 1.5f;
        float bolt2 = MathF.Sqrt(MathF.Pow(bv - 0.5f, 2) * 0.02f + MathF.Pow(joint - 0.03f, 2));
        if (bolt2 < 0.012f && flange > 0.1f) shade *= 1.4f;
        return Shade(c, shade);
    });

    /// <summary>Cast concrete with formwork joints every half repeat; mid grey, repeats every few units.</summary>
    public static Texture Concrete(int size = 256, int seed = 21, int hex = 0x8A8780) => Make("concrete_" + hex.ToString("x6"), size, size, (u, v, x, y) =>
    {
        Color baseC = Rgb(hex);
        float n = Fbm(u, v, 6, seed), fine = H01(x, y, seed);
        float stain = Fbm(u * 2, v * 0.5f, 3, seed + 5, 3);
        float k = 0.82f + 0.28f * n + 0.06f * (fine - 0.5f);
        k *= 1f - 0.25f * Smooth(0.55f, 0.85f, stain);
        float ju = MathF.Min(Frac(u * 2), 1 - Frac(u * 2));
        if (ju < 0.006f) k *= 0.7f;
        float jv = MathF.Min(Frac(v * 2), 1 - Frac(v * 2));
        if (jv < 0.004f) k *= 0.82f;
        // Tie holes of the formwork.
        float hu = Frac(u * 4) - 0.5f, hv = Frac(v * 4) - 0.5f;
        if (hu * hu + hv * hv < 0.0025f) k *= 0.55f;
        return Shade(baseC, k);
    });

    /// <summary>The track bed between and beside the sleepers: dark concrete with oil stains and a drain.</summary>
    public static Texture TrackBed(int size = 256, int seed = 31) => Make("track_bed", size, size, (u, v, x, y) =>
    {
        Color c = Rgb(0x55524D);
        float n = Fbm(u, v, 8, seed);
        float oil = Fbm(u * 2, v, 4, seed + 3, 3);
        float k = 0.75f + 0.35f * n + 0.1f * (H01(x, y, seed) - 0.5f);
        k *= 1f - 0.45f * Smooth(0.5f, 0.8f, oil) * Smooth(0.25f, 0.45f, 1 - MathF.Abs(v - 0.5f) * 2);
        // The drainage channel down the middle (v across the bed).
        float dv = MathF.Abs(v - 0.5f);
        if (dv < 0.035f) k *= 0.35f;
        else if (dv < 0.045f) k *= 1.2f;
        return Shade(c, k);
    });

    /// <summary>Pre-cast concrete sleepers: light grey, worn.</summary>
    public static Texture Sleeper(int size = 64, int seed = 41) => Make("sleeper", size, size, (u, v, x, y) =>
        Shade(Rgb(0x8E8A82), 0.8f + 0.3f * Fbm(u, v, 4, seed) + 0.08f * (H01(x, y, seed) - 0.5f)));

    /// <summary>Rail steel: rust brown along the sides, polished to silver at the top (v 0 is the running surface).</summary>
    public static Texture RailSteel(int size = 64, int seed = 51) => Make("rail_steel", size, size, (u, v, x, y) =>
    {
        float n = Fbm(u, v, 4, seed);
        Color rust = Shade(Rgb(0x5A4030), 0.75f + 0.4f * n), polish = Shade(Rgb(0xC9CCCF), 0.9f + 0.15f * n);
        return Mix(polish, rust, Smooth(0.1f, 0.25f, v));
    });

    /// <summary>Black cable rubber with a faint sheen line.</summary>
    public static Texture Cable(int size = 32, int seed = 61) => Make("cable", size, size, (u, v, x, y) =>
    {
        float k = 0.14f + 0.05f * Fbm(u, v, 2, seed) + 0.12f * MathF.Exp(-MathF.Pow((v - 0.3f) / 0.08f, 2));
        return new Color(k, k, k * 1.05f);
    });

    // ---- stations ---------------------------------------------------------------------------------

    /// <summary>
    /// The platform edge, v across it from the track (0) inwards: a granite nosing, the yellow safety
    /// strip with raised dots, and a white warning line. One repeat covers one unit along (u).
    /// </summary>
    public static Texture PlatformEdge(int size = 128, int seed = 71) => Make("platform_edge", size, size, (v, u, y, x) =>
    {
        float n = Fbm(u, v, 4, seed);
        Color granite = Shade(Rgb(0x6E6A66), 0.8f + 0.3f * n);
        Color yellow = Shade(Rgb(0xE8C21E), 0.92f + 0.12f * n);
        Color white = Shade(Rgb(0xEDEDE6), 0.95f + 0.08f * n);
        if (u < 0.2f) return Shade(granite, u < 0.03f ? 1.25f : 1f);
        if (u < 0.72f)
        {
            float du = Frac((u - 0.2f) / 0.52f * 5) - 0.5f, dv = Frac(v * 10) - 0.5f;
            bool dot = du * du + dv * dv < 0.09f;
            return dot ? Shade(yellow, 1.15f) : Shade(yellow, 0.88f);
        }
        if (u < 0.78f) return Shade(granite, 0.7f);
        if (u < 0.92f) return white;
        return granite;
    });

    /// <summary>Polished granite slabs, four across a repeat, in warm grey with dark flecks.</summary>
    public static Texture GraniteSlabs(int size = 256, int seed = 81, int hex = 0x9A948C, int slabs = 4) => Make("granite_" + hex.ToString("x6"), size, size, (u, v, x, y) =>
    {
        int sx = (int)(u * slabs), sy = (int)(v * slabs);
        float tone = 0.9f + 0.18f * H01(sx, sy, seed);
        float n = Fbm(u, v, 16, seed, 3), fleck = H01(x, y, seed + 1);
        Color c = Shade(Rgb(hex), tone * (0.9f + 0.2f * n));
        if (fleck > 0.93f) c = Shade(c, 0.45f);
        else if (fleck < 0.04f) c = Shade(c, 1.3f);
        float gu = MathF.Min(Frac(u * slabs), 1 - Frac(u * slabs)), gv = MathF.Min(Frac(v * slabs), 1 - Frac(v * slabs));
        if (MathF.Min(gu, gv) < 0.012f) c = Shade(c, 0.6f);
        return c;
    });

    /// <summary>Small glazed wall tiles, eight across a repeat, with light grout.</summary>
    public static Texture WallTiles(int size = 256, int seed = 91, int hex = 0xE9E6DC, int tiles = 8) => Make("wall_tiles_" + hex.ToString("x6"), size, size, (u, v, x, y) =>
    {
        int tx = (int)(u * tiles), ty = (int)(v * tiles);
        float tone = 0.94f + 0.08f * H01(tx, ty, seed);
        float fu = Frac(u * tiles), fv = Frac(v * tiles);
        float e = MathF.Min(MathF.Min(fu, 1 - fu), MathF.Min(fv, 1 - fv));
        Color c = Shade(Rgb(hex), tone * (0.97f + 0.05f * Fbm(u, v, 4, seed)));
        if (e < 0.04f) return Shade(Rgb(0xA8A59C), 0.95f + 0.1f * H01(x, y, seed));
        if (e < 0.09f) c = Shade(c, fu < 0.5f && fv < 0.5f ? 1.05f : 0.93f);
        return c;
    });

    /// <summary>The vault's plaster: white with shallow coffers, one coffer per repeat.</summary>
    public static Texture Vault(int size = 256, int seed = 101) => Make("vault_plaster", size, size, (u, v, x, y) =>
    {
        float e = MathF.Min(MathF.Min(u, 1 - u), MathF.Min(v, 1 - v));
        float k = 0.92f + 0.06f * Fbm(u, v, 4, seed);
        if (e < 0.05f) k *= 1.04f;
        else if (e < 0.08f) k *= 0.82f;
        else if (e < 0.12f) k *= 0.9f;
        return Shade(Rgb(0xF2EFE6), k);
    });

    /// <summary>Dark polished stone for plinths, skirting and the portal surrounds.</summary>
    public static Texture DarkStone(int size = 128, int seed = 111, int hex = 0x3B3433) => Make("stone_" + hex.ToString("x6"), size, size, (u, v, x, y) =>
    {
        float n = Fbm(u, v, 4, seed), f = H01(x, y, seed);
        Color c = Shade(Rgb(hex), 0.85f + 0.35f * n);
        if (f > 0.95f) c = Shade(c, 1.6f);
        return c;
    });

    /// <summary>Brushed metal, grain along u.</summary>
    public static Texture BrushedMetal(int size = 128, int seed = 121) => Make("brushed_metal", size, size, (u, v, x, y) =>
    {
        float k = 0.8f + 0.12f * Noise(u * 2, v * 64, 64, seed) + 0.05f * H01(x, y, seed);
        return Shade(Rgb(0xB4B8BC), k);
    });

    /// <summary>Wooden bench slats along u.</summary>
    public static Texture Wood(int size = 128, int seed = 131) => Make("wood", size, size, (u, v, x, y) =>
    {
        float ring = Frac(v * 6 + 0.3f * Fbm(u, v, 2, seed));
        float k = 0.8f + 0.25f * MathF.Sin(ring * MathF.PI * 2) * 0.5f + 0.1f * Fbm(u * 4, v, 4, seed + 1);
        float slat = Frac(v * 4);
        if (slat < 0.06f) k *= 0.5f;
        return Shade(Rgb(0x8A5A32), k);
    });

    /// <summary>Diagonal red and white hazard stripes.</summary>
    public static Texture Hazard(int size = 128, int hexA = 0xC8201C, int hexB = 0xF0EEE8) => Make("hazard_" + hexA.ToString("x6"), size, size, (u, v, x, y) =>
        Frac((u + v) * 4) < 0.5f ? Rgb(hexA) : Rgb(hexB));

    /// <summary>A ventilation grille: slats with dark gaps.</summary>
    public static Texture Grille(int size = 64) => Make("grille", size, size, (u, v, x, y) =>
        Frac(v * 8) < 0.35f ? Rgb(0x1A1A1A) : Shade(Rgb(0x9A9C9E), 0.8f + 0.2f * (1 - Frac(v * 8))));

    /// <summary>A soft round glow for lamp halos: white, alpha falling off from the centre.</summary>
    public static Texture Halo(int size = 64) => Make("halo", size, size, (u, v, x, y) =>
    {
        float d = MathF.Sqrt((u - 0.5f) * (u - 0.5f) + (v - 0.5f) * (v - 0.5f)) * 2;
        float a = MathF.Pow(Mathf.Clamp01(1 - d), 2.2f);
        return new Color(1, 1, 1, a);
    });

    /// <summary>
    /// An advertising poster: a warm gradient sky, a low sun, rolling hills and a tram-like stripe,
    /// with a blank band at the bottom where a label carries the slogan.
    /// </summary>
    public static Texture Poster(int w = 256, int h = 384, int seed = 141) => Make("poster", w, h, (u, v, x, y) =>
    {
        Color top = Rgb(0x1E5AA8), mid = Rgb(0xF2A03A), band = Rgb(0xF5F1E6);
        if (v > 0.8f) return Frac(u * 40) < 0.5f && v > 0.97f ? Shade(band, 0.9f) : band;
        Color c = Mix(top, mid, Smooth(0.05f, 0.62f, v));
        float sd = MathF.Sqrt((u - 0.68f) * (u - 0.68f) + (v - 0.42f) * (v - 0.42f) * 0.6f);
        c = Mix(c, Rgb(0xFFF1B0), Smooth(0.14f, 0.1f, sd));
        float hill1 = 0.58f + 0.05f * MathF.Sin(u * 7 + 1) + 0.02f * MathF.Sin(u * 19);
        float hill2 = 0.66f + 0.04f * MathF.Sin(u * 5 + 3);
        if (v > hill1) c = Mix(Rgb(0x2F7D4A), Rgb(0x1F5A35), (v - hill1) * 6);
        if (v > hill2) c = Mix(Rgb(0x3F9A52), Rgb(0x276B3A), (v - hill2) * 6);
        if (v > 0.71f && v < 0.75f) c = Frac(u * 6) < 0.85f ? Rgb(0xD8302C) : Rgb(0x3A3A3A);
        if (v > 0.75f && v < 0.76f) c = Rgb(0x2A2A2A);
        return Shade(c, 0.95f + 0.05f * Fbm(u, v, 8, seed));
    });

    /// <summary>Dark blue enamel for name boards, with a thin white border at the texture's edges.</summary>
    public static Texture Enamel(int size = 64, int hex = 0x173A78) => Make("enamel_" + hex.ToString("x6"), size, size, (u, v, x, y) =>
    {
        float e = MathF.Min(MathF.Min(u, 1 - u), MathF.Min(v, 1 - v));
        if (e < 0.04f) return Rgb(0xEDEDED);
        return Shade(Rgb(hex), 0.95f + 0.05f * (1 - v));
    });

    /// <summary>A plain colour.</summary>
    public static Texture Solid(string name, Color c)
    {
        var t = new Texture(name, 4, 4);
        Array.Fill(t.Pixels, (Color32)c);
        t.Apply();
        return t;
    }
}
