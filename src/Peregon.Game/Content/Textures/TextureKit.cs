using Peregon.Engine;

namespace Peregon.Game.Content.Textures;

/// <summary>
/// Procedural textures, made once at scene build, and the helpers the texture families share:
/// hashing, value noise and fBm (periodic when asked, so textures wrap), cellular noise, blurs,
/// relief shading, tile grids and a drawing surface (<see cref="Pixmap"/>).
/// Everything here is a pure function of its arguments and seed, so per-pixel work runs on
/// several threads and still gives the same image every time.
/// </summary>
public static class TextureKit
{
    /// <summary>Square tiles with grout lines and a little per-tile variation.</summary>
    public static Texture Tiles(string name, int size, int tilesAcross, Color tile, Color grout, int seed = 1)
    {
        var t = new Texture(name, size, size);
        var rng = new Random(seed);
        int cell = size / tilesAcross;
        var shade = new float[tilesAcross * tilesAcross];
        for (int i = 0; i < shade.Length; i++) shade[i] = 0.9f + 0.2f * (float)rng.NextDouble();
        int groutWidth = Math.Max(1, cell / 16);
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                int cx = Math.Min(x / cell, tilesAcross - 1), cy = Math.Min(y / cell, tilesAcross - 1);
                bool isGrout = x % cell < groutWidth || y % cell < groutWidth;
                float noise = 0.97f + 0.06f * (float)rng.NextDouble();
                Color c = isGrout ? grout : tile * (shade[cy * tilesAcross + cx] * noise);
                c.a = 1;
                t.SetPixel(x, y, c);
            }
        t.Apply();
        return t;
    }

    /// <summary>A plain colour.</summary>
    public static Texture Solid(string name, Color c)
    {
        var t = new Texture(name, 4, 4);
        Array.Fill(t.Pixels, (Color32)c);
        t.Apply();
        return t;
    }

    // ---------------------------------------------------------------- colour helpers

    /// <summary>A colour from 0xRRGGBB.</summary>
    public static Color Rgb(int hex) => new(((hex >> 16) & 255) / 255f, ((hex >> 8) & 255) / 255f, (hex & 255) / 255f);

    /// <summary>The colour scaled by <paramref name="k"/>, alpha kept.</summary>
    public static Color Shade(Color c, float k) => new(c.r * k, c.g * k, c.b * k, c.a);

    /// <summary>Linear mix without clamping t's effect on alpha.</summary>
    public static Color Mix(Color a, Color b, float t) => Color.Lerp(a, b, t);

    public static float Smooth(float e0, float e1, float x)
    {
        float t = Mathf.Clamp01((x - e0) / (e1 - e0));
        return t * t * (3f - 2f * t);
    }

    public static int Mod(int a, int n) { int m = a % n; return m < 0 ? m + n : m; }

    public static float Mod(float a, float n) { float m = a % n; return m < 0 ? m + n : m; }

    // ---------------------------------------------------------------- hashing and noise

    /// <summary>A well-mixed 32-bit hash of a lattice point and a seed.</summary>
    public static uint Hash(int x, int y, int seed)
    {
        unchecked
        {
            uint h = (uint)seed * 0x27D4EB2Du + 0x165667B1u;
            h = Mix32(h ^ ((uint)x * 0x85EBCA6Bu));
            h = Mix32(h ^ ((uint)y * 0xC2B2AE35u));
            return h;
        }
    }

    private static uint Mix32(uint h)
    {
        unchecked
        {
            h ^= h >> 16; h *= 0x7FEB352Du;
            h ^= h >> 15; h *= 0x846CA68Bu;
            h ^= h >> 16;
            return h;
        }
    }

    /// <summary>A hash in 0..1.</summary>
    public static float Hash01(int x, int y, int seed) => (Hash(x, y, seed) >> 8) * (1f / 16777216f);

    /// <summary>
    /// Smooth lattice (value) noise in 0..1; one lattice cell per unit. With a period &gt; 0 the lattice
    /// wraps after that many cells on that axis, so the noise repeats exactly.
    /// </summary>
    public static float ValueNoise(float x, float y, int seed, int periodX = 0, int periodY = 0)
    {
        int ix = (int)MathF.Floor(x), iy = (int)MathF.Floor(y);
        float fx = x - ix, fy = y - iy;
        int x0 = ix, x1 = ix + 1, y0 = iy, y1 = iy + 1;
        if (periodX > 0) { x0 = Mod(x0, periodX); x1 = Mod(x1, periodX); }
        if (periodY > 0) { y0 = Mod(y0, periodY); y1 = Mod(y1, periodY); }
        float a = Hash01(x0, y0, seed), b = Hash01(x1, y0, seed), c = Hash01(x0, y1, seed), d = Hash01(x1, y1, seed);
        float ux = fx * fx * fx * (fx * (fx * 6 - 15) + 10), uy = fy * fy * fy * (fy * (fy * 6 - 15) + 10);
        float top = a + (b - a) * ux, bottom = c + (d - c) * ux;
        return top + (bottom - top) * uy;
    }

    /// <summary>
    /// Fractal sum of value noise in about 0..1. Each octave doubles the frequency (and the period, so
    /// periodic noise stays periodic) and scales the amplitude by <paramref name="gain"/>.
    /// </summary>
    public static float Fbm(float x, float y, int seed, int octaves = 4, int periodX = 0, int periodY = 0, float gain = 0.5f)
    {
        float sum = 0, amp = 1, norm = 0;
        for (int o = 0; o < octaves; o++)
        {
            sum += amp * ValueNoise(x, y, seed + o * 1013, periodX, periodY);
            norm += amp;
            amp *= gain;
            x *= 2; y *= 2;
            periodX *= 2; periodY *= 2;
        }
        return sum / norm;
    }

    /// <summary>
    /// fBm that repeats across a texture: <paramref name="u"/>, <paramref name="v"/> in 0..1 span the
    /// texture, which holds <paramref name="cellsX"/> × <paramref name="cellsY"/> cells of the first octave.
    /// </summary>
    public static float TileableFbm(float u, float v, int cellsX, int cellsY, int seed, int octaves = 4, float gain = 0.5f) =>
        Fbm(u * cellsX, v * cellsY, seed, octaves, cellsX, cellsY, gain);

    /// <summary>Distances to the nearest and second nearest feature point and the nearest one's cell.</summary>
    public readonly record struct CellSample(float F1, float F2, int CellX, int CellY, float Dx, float Dy)
    {
        /// <summary>About half the distance to the border between this cell and its neighbour.</summary>
        public float Edge => F2 - F1;
    }

    /// <summary>
    /// Cellular (Worley) noise: one jittered feature point per unit cell, the lattice wrapping after the
    /// given periods. <paramref name="jitter"/> 0 gives a regular grid, 1 fully random points.
    /// </summary>
    public static CellSample Cells(float x, float y, int seed, int periodX = 0, int periodY = 0, float jitter = 1f)
    {
        int ix = (int)MathF.Floor(x), iy = (int)MathF.Floor(y);
        float f1 = float.MaxValue, f2 = float.MaxValue, bdx = 0, bdy = 0;
        int bx = 0, by = 0;
        for (int oy = -1; oy <= 1; oy++)
            for (int ox = -1; ox <= 1; ox++)
            {
                int cx = ix + ox, cy = iy + oy;
                int hx = periodX > 0 ? Mod(cx, periodX) : cx, hy = periodY > 0 ? Mod(cy, periodY) : cy;
                uint h = Hash(hx, hy, seed);
                float px = cx + 0.5f + jitter * (((h & 0xFFFF) / 65535f) - 0.5f);
                float py = cy + 0.5f + jitter * (((h >> 16) / 65535f) - 0.5f);
                float dx = px - x, dy = py - y;
                float d = MathF.Sqrt(dx * dx + dy * dy);
                if (d < f1) { f2 = f1; f1 = d; bx = hx; by = hy; bdx = dx; bdy = dy; }
                else if (d < f2) f2 = d;
            }
        return new CellSample(f1, f2, bx, by, bdx, bdy);
    }

    // ---------------------------------------------------------------- fields

    /// <summary>Runs <paramref name="row"/> for every row, spread over the machine's cores.</summary>
    public static void Rows(int height, Action<int> row) => Parallel.For(0, height, row);

    /// <summary>A width × height field of f(x, y), computed in parallel.</summary>
    public static float[] Field(int width, int height, Func<int, int, float> f)
    {
        var a = new float[width * height];
        Rows(height, y =>
        {
            int o = y * width;
            for (int x = 0; x < width; x++) a[o + x] = f(x, y);
        });
        return a;
    }

    /// <summary>Box blur of a wrapping field, <paramref name="passes"/> times (three passes look Gaussian).</summary>
    public static float[] Blur(float[] src, int width, int height, int radius, int passes = 2)
    {
        if (radius <= 0) return (float[])src.Clone();
        var a = (float[])src.Clone();
        var b = new float[a.Length];
        float inv = 1f / (2 * radius + 1);
        for (int p = 0; p < passes; p++)
        {
            Rows(height, y =>
            {
                int o = y * width;
                float s = 0;
                for (int k = -radius; k <= radius; k++) s += a[o + Mod(k, width)];
                for (int x = 0; x < width; x++)
                {
                    b[o + x] = s * inv;
                    s += a[o + Mod(x + radius + 1, width)] - a[o + Mod(x - radius, width)];
                }
            });
            Parallel.For(0, width, x =>
            {
                float s = 0;
                for (int k = -radius; k <= radius; k++) s += b[Mod(k, height) * width + x];
                for (int y = 0; y < height; y++)
                {
                    a[y * width + x] = s * inv;
                    s += b[Mod(y + radius + 1, height) * width + x] - b[Mod(y - radius, height) * width + x];
                }
            });
        }
        return a;
    }

    /// <summary>
    /// Light factors for a height field (wrapping) lit from the top left: about 1 on flat ground,
    /// brighter on slopes facing the light, darker on the others. <paramref name="strength"/> scales the slopes.
    /// </summary>
    public static float[] Relief(float[] height, int width, int h, float strength)
    {
        // Light from the upper left and in front; image y runs down.
        const float lx = -0.45f, ly = -0.6f, lz = 0.66f;
        return Field(width, h, (x, y) =>
        {
            float dx = height[y * width + Mod(x + 1, width)] - height[y * width + Mod(x - 1, width)];
            float dy = height[Mod(y + 1, h) * width + x] - height[Mod(y - 1, h) * width + x];
            float nx = -dx * strength, ny = -dy * strength, nz = 1f;
            float inv = 1f / MathF.Sqrt(nx * nx + ny * ny + nz * nz);
            return (nx * lx + ny * ly + nz * lz) * inv / lz;
        });
    }

    // ---------------------------------------------------------------- tile grids

    /// <summary>Where a pixel falls in a grid of tiles: the tile and the position inside it, in pixels.</summary>
    public readonly record struct TileCell(int Col, int Row, float X, float Y, float W, float H)
    {
        /// <summary>Distance to the nearest tile border.</summary>
        public float Edge => MathF.Min(MathF.Min(X, W - X), MathF.Min(Y, H - Y));
        /// <summary>A stable per-tile number.</summary>
        public int Id => Row * 7919 + Col;
    }

    /// <summary>
    /// Locates pixel centre (x, y) in a grid of <paramref name="cols"/> × <paramref name="rows"/> tiles of
    /// cellW × cellH pixels, odd rows shifted right by <paramref name="rowOffset"/> of a tile (running bond).
    /// Tile borders fall on the texture edges, so grout drawn centred on the borders wraps cleanly.
    /// </summary>
    public static TileCell Grid(float x, float y, float cellW, float cellH, int cols, int rows, float rowOffset = 0)
    {
        int row = (int)MathF.Floor(y / cellH);
        float shifted = x - ((row & 1) == 1 ? rowOffset * cellW : 0);
        int col = (int)MathF.Floor(shifted / cellW);
        return new TileCell(Mod(col, cols), Mod(row, rows), shifted - col * cellW, y - row * cellH, cellW, cellH);
    }

    /// <summary>How much of a pixel is grout (0..1, anti-aliased) for joints <paramref name="grout"/> pixels wide.</summary>
    public static float GroutCover(TileCell c, float grout) => 1f - Smooth(grout * 0.5f - 0.6f, grout * 0.5f + 0.6f, c.Edge);

    /// <summary>
    /// Light factor of a tile's rounded edge <paramref name="bevel"/> pixels wide inside the grout:
    /// top and left edges catch the light, bottom and right edges fall in shade.
    /// </summary>
    public static float Bevel(TileCell c, float grout, float bevel, float strength = 0.3f)
    {
        float g = grout * 0.5f;
        float T(float d) { float t = 1f - Mathf.Clamp01((d - g) / bevel); return t * t; }
        return 1f + strength * (T(c.Y) + 0.6f * T(c.X) - T(c.H - c.Y) - 0.6f * T(c.W - c.X));
    }

    /// <summary>Runs the makers side by side and returns their textures in the makers' order.</summary>
    public static IReadOnlyList<Texture> Several(params Func<Texture>[] makers)
    {
        var result = new Texture[makers.Length];
        Parallel.For(0, makers.Length, i => result[i] = makers[i]());
        return result;
    }

    /// <summary>Makes a texture from a width × height function of colour, in parallel.</summary>
    public static Texture Make(string name, int width, int height, Func<int, int, Color> f)
    {
        var t = new Texture(name, width, height);
        var px = t.Pixels;
        Rows(height, y =>
        {
            int o = y * width;
            for (int x = 0; x < width; x++) px[o + x] = f(x, y);
        });
        t.Apply();
        return t;
    }
}

/// <summary>A small deterministic random source (SplitMix64) for placing things on textures.</summary>
public sealed class TexRandom
{
    private ulong state;

    public TexRandom(int seed) { state = (ulong)(uint)seed * 0x9E3779B97F4A7C15UL + 0x1234567UL; }

    public ulong NextULong()
    {
        unchecked
        {
            ulong z = state += 0x9E3779B97F4A7C15UL;
            z = (z ^ (z >> 30)) * 0xBF58476D1CE4E5B9UL;
            z = (z ^ (z >> 27)) * 0x94D049BB133111EBUL;
            return z ^ (z >> 31);
        }
    }

    /// <summary>0 ≤ value &lt; 1.</summary>
    public float Next() => (NextULong() >> 40) * (1f / 16777216f);

    public float Range(float lo, float hi) => lo + (hi - lo) * Next();

    public int Int(int n) => (int)(NextULong() % (ulong)n);
}

/// <summary>
/// A float-colour drawing surface that wraps at its edges (what is drawn off one side comes in on the
/// other), so shapes can cross the borders of tileable textures. Turned into a <see cref="Texture"/> at the end.
/// </summary>
public sealed class Pixmap
{
    public Pixmap(int width, int height)
    {
        Width = width;
        Height = height;
        Pixels = new Color[width * height];
    }

    public int Width { get; }
    public int Height { get; }
    public Color[] Pixels { get; }

    public Color this[int x, int y]
    {
        get => Pixels[TextureKit.Mod(y, Height) * Width + TextureKit.Mod(x, Width)];
        set => Pixels[TextureKit.Mod(y, Height) * Width + TextureKit.Mod(x, Width)] = value;
    }

    /// <summary>Sets every pixel to f(x, y), in parallel.</summary>
    public Pixmap Fill(Func<int, int, Color> f)
    {
        TextureKit.Rows(Height, y =>
        {
            int o = y * Width;
            for (int x = 0; x < Width; x++) Pixels[o + x] = f(x, y);
        });
        return this;
    }

    /// <summary>Replaces every pixel p by f(x, y, p), in parallel.</summary>
    public Pixmap Map(Func<int, int, Color, Color> f)
    {
        TextureKit.Rows(Height, y =>
        {
            int o = y * Width;
            for (int x = 0; x < Width; x++) Pixels[o + x] = f(x, y, Pixels[o + x]);
        });
        return this;
    }

    /// <summary>Mixes <paramref name="c"/> over the pixel by <paramref name="alpha"/> (0..1); the pixel's alpha gains coverage.</summary>
    public void Blend(int x, int y, Color c, float alpha)
    {
        if (alpha <= 0) return;
        int i = TextureKit.Mod(y, Height) * Width + TextureKit.Mod(x, Width);
        Color p = Pixels[i];
        float a = MathF.Min(alpha, 1f);
        Pixels[i] = new Color(p.r + (c.r - p.r) * a, p.g + (c.g - p.g) * a, p.b + (c.b - p.b) * a, p.a + (1 - p.a) * a * c.a);
    }

    /// <summary>A rectangle from (x0, y0) to (x1, y1) in pixels, edges anti-aliased.</summary>
    public void FillRect(float x0, float y0, float x1, float y1, Color c, float alpha = 1f)
    {
        for (int y = (int)MathF.Floor(y0); y < (int)MathF.Ceiling(y1); y++)
        {
            float cy = MathF.Min(y + 1, y1) - MathF.Max(y, y0);
            for (int x = (int)MathF.Floor(x0); x < (int)MathF.Ceiling(x1); x++)
            {
                float cx = MathF.Min(x + 1, x1) - MathF.Max(x, x0);
                Blend(x, y, c, alpha * cx * cy);
            }
        }
    }

    /// <summary>A disc, its rim softened over <paramref name="feather"/> pixels.</summary>
    public void FillCircle(float cx, float cy, float r, Color c, float alpha = 1f, float feather = 1f)
    {
        float reach = r + feather;
        for (int y = (int)MathF.Floor(cy - reach); y <= (int)MathF.Ceiling(cy + reach); y++)
            for (int x = (int)MathF.Floor(cx - reach); x <= (int)MathF.Ceiling(cx + reach); x++)
            {
                float d = MathF.Sqrt((x + 0.5f - cx) * (x + 0.5f - cx) + (y + 0.5f - cy) * (y + 0.5f - cy));
                Blend(x, y, c, alpha * (1f - TextureKit.Smooth(r - feather * 0.5f, r + feather * 0.5f, d)));
            }
    }

    /// <summary>A line of the given width with round ends, anti-aliased.</summary>
    public void Line(float x0, float y0, float x1, float y1, float width, Color c, float alpha = 1f)
    {
        float hw = width * 0.5f;
        float minX = MathF.Min(x0, x1) - hw - 1, maxX = MathF.Max(x0, x1) + hw + 1;
        float minY = MathF.Min(y0, y1) - hw - 1, maxY = MathF.Max(y0, y1) + hw + 1;
        float dx = x1 - x0, dy = y1 - y0, len2 = MathF.Max(dx * dx + dy * dy, 1e-6f);
        for (int y = (int)MathF.Floor(minY); y <= (int)MathF.Ceiling(maxY); y++)
            for (int x = (int)MathF.Floor(minX); x <= (int)MathF.Ceiling(maxX); x++)
            {
                float px = x + 0.5f - x0, py = y + 0.5f - y0;
                float t = Mathf.Clamp01((px * dx + py * dy) / len2);
                float ex = px - dx * t, ey = py - dy * t;
                float d = MathF.Sqrt(ex * ex + ey * ey);
                Blend(x, y, c, alpha * (1f - TextureKit.Smooth(hw - 0.5f, hw + 0.5f, d)));
            }
    }

    /// <summary>A bolt or rivet head: a shaded dome with a dark rim, lit from the top left.</summary>
    public void Rivet(float cx, float cy, float r, Color metal)
    {
        FillCircle(cx + r * 0.25f, cy + r * 0.3f, r * 1.1f, TextureKit.Shade(metal, 0.3f), 0.6f, 2f);
        for (int y = (int)MathF.Floor(cy - r - 1); y <= (int)MathF.Ceiling(cy + r + 1); y++)
            for (int x = (int)MathF.Floor(cx - r - 1); x <= (int)MathF.Ceiling(cx + r + 1); x++)
            {
                float dx = (x + 0.5f - cx) / r, dy = (y + 0.5f - cy) / r;
                float d2 = dx * dx + dy * dy;
                float cover = 1f - TextureKit.Smooth(1f - 1f / r, 1f + 1f / r, MathF.Sqrt(d2));
                if (cover <= 0) continue;
                float nz = MathF.Sqrt(MathF.Max(0, 1 - d2));
                float light = MathF.Max(0, -0.45f * dx - 0.6f * dy + 0.66f * nz);
                float spec = MathF.Pow(light, 12f);
                Color c = TextureKit.Shade(metal, 0.45f + 0.8f * light) + new Color(spec, spec, spec, 0) * 0.5f;
                Blend(x, y, c, cover);
            }
    }

    /// <summary>Moves the whole image by (dx, dy) pixels, what leaves one edge coming in at the other.</summary>
    public Pixmap Scroll(int dx, int dy)
    {
        var copy = (Color[])Pixels.Clone();
        TextureKit.Rows(Height, y =>
        {
            int src = TextureKit.Mod(y - dy, Height) * Width;
            for (int x = 0; x < Width; x++) Pixels[y * Width + x] = copy[src + TextureKit.Mod(x - dx, Width)];
        });
        return this;
    }

    /// <summary>The finished texture; alpha is forced to 1 unless <paramref name="keepAlpha"/>.</summary>
    public Texture ToTexture(string name, bool keepAlpha = false, bool mipMaps = true)
    {
        var t = new Texture(name, Width, Height) { MipMaps = mipMaps };
        var px = t.Pixels;
        TextureKit.Rows(Height, y =>
        {
            int o = y * Width;
            for (int x = 0; x < Width; x++)
            {
                Color c = Pixels[o + x];
                if (!keepAlpha) c.a = 1;
                px[o + x] = c;
            }
        });
        t.Apply();
        return t;
    }
}
