using Peregon.Engine;
using static Peregon.Game.Content.Textures.TextureKit;

namespace Peregon.Game.Content.Textures;

/// <summary>The track: the bed seen from above, rail steel, and the glow of a signal lamp.</summary>
public static class TrackTextures
{
    /// <summary>
    /// Fraction of the bed texture's v (across the track) at which the two rails sit, as used for
    /// the tie plates: 0.5 ∓ this value.
    /// </summary>
    public const float RailOffsetV = 0.25f;

    /// <summary>Sleepers painted on one bed texture (along u).</summary>
    public const int SleepersPerTexture = 4;

    /// <summary>The track textures in a fixed order.</summary>
    public static IReadOnlyList<Texture> All(int size = 512, int seed = 1) => Several(
        () => SleepersBallast(size, seed),
        () => RailSteel(size / 2, seed),
        () => SignalGlow(size / 4));

    /// <summary>
    /// Top view of the bed: u along the line (four creosoted timber sleepers), v across it (the
    /// sleepers reach from 0.08 to 0.92), grey ballast around them, steel tie plates under the rails.
    /// </summary>
    public static Texture SleepersBallast(int size = 512, int seed = 1)
    {
        float s = size / 512f, pitch = size / (float)SleepersPerTexture, halfW = 28 * s;
        float end0 = 0.08f * size, end1 = 0.92f * size;
        const int stones = 44;
        Color wood = Rgb(0x3C2C20), gap = Rgb(0x171513);
        var pm = new Pixmap(size, size).Fill((x, y) =>
        {
            float px = x + 0.5f, py = y + 0.5f, u = px / size, v = py / size;
            float sx = Mod(px, pitch) - pitch / 2; // across a sleeper
            bool onSleeper = MathF.Abs(sx) < halfW && py > end0 && py < end1;
            if (onSleeper)
            {
                int which = (int)MathF.Floor(px / pitch);
                float grain = ValueNoise(px / size * 160, v * 5 + which * 17, seed, 160, 0);
                float fine = ValueNoise(px / size * 420, v * 40, seed + 1, 420, 0);
                Color c = Shade(wood, 0.78f + 0.28f * grain + 0.12f * fine);
                // Checks (cracks) along the grain, and worn rounded edges.
                float crack = MathF.Abs(ValueNoise(px / size * 60, v * 2 + which * 5, seed + 2, 60, 0) - 0.5f);
                c = Shade(c, 1f - 0.5f * (1f - Smooth(0.006f, 0.02f, crack)));
                float edge = MathF.Min(halfW - MathF.Abs(sx), MathF.Min(py - end0, end1 - py));
                c = Shade(c, 0.6f + 0.4f * Smooth(0, 4 * s, edge));
                c = Shade(c, 0.9f + 0.12f * Hash01(which, 3, seed + 3));
                return c;
            }
            var cell = Cells(u * stones, v * stones, seed + 4, stones, stones, 1f);
            uint hs = Hash((int)cell.CellX, (int)cell.CellY, seed + 5);
            Color stone = Mix(Rgb(0x5E5A54), Rgb(0xA09A90), (hs & 255) / 255f);
            if (((hs >> 8) & 7) == 0) stone = Mix(stone, Rgb(0x8A6C52), 0.5f);
            // Crushed stone: each piece a few flat facets, so light it by a tilt of its own and by
            // which side of its centre the pixel is on.
            float ox = -cell.Dx, oy = -cell.Dy;
            float tx = ((hs >> 12) & 255) / 255f - 0.5f, ty = ((hs >> 20) & 255) / 255f - 0.5f;
            float facet = MathF.Sign(ox * tx + oy * ty) * 0.12f;
            float lit = 0.85f + 1.0f * (-0.45f * ox - 0.6f * oy) + facet;
            Color sc = Shade(stone, lit * (0.88f + 0.18f * ValueNoise(u * stones * 5, v * stones * 5, seed + 7, stones * 5, stones * 5)));
            float rough = 0.06f * (ValueNoise(u * stones * 3, v * stones * 3, seed + 9, stones * 3, stones * 3) - 0.5f);
            sc = Mix(Shade(gap, 0.7f + 0.6f * Hash01(x, y, seed + 10)), sc, Smooth(0.03f, 0.22f, cell.Edge + rough));
            // Dust and the shadow the sleepers cast on the stones beside them.
            float shadow = MathF.Abs(sx) - halfW;
            if (py > end0 && py < end1) sc = Shade(sc, 0.55f + 0.45f * Smooth(0, 10 * s, shadow));
            sc = Mix(sc, Rgb(0x4A4238), 0.35f * TileableFbm(u, v, 6, 6, seed + 8, 3));
            return sc;
        });
        // Tie plates and their spikes under each rail.
        Color plate = Rgb(0x3A3734);
        for (int i = 0; i < SleepersPerTexture; i++)
        {
            float cx = (i + 0.5f) * pitch;
            foreach (float rv in new[] { 0.5f - RailOffsetV, 0.5f + RailOffsetV })
            {
                float cy = rv * size;
                pm.FillRect(cx - 20 * s + 1.5f * s, cy - 44 * s + 2 * s, cx + 20 * s + 1.5f * s, cy + 44 * s + 2 * s, Rgb(0x120F0C), 0.5f);
                pm.FillRect(cx - 20 * s, cy - 44 * s, cx + 20 * s, cy + 44 * s, plate);
                pm.FillRect(cx - 20 * s, cy - 44 * s, cx + 20 * s, cy - 41 * s, Rgb(0x5A5650));
                pm.FillRect(cx - 8 * s, cy - 14 * s, cx + 8 * s, cy + 14 * s, Rgb(0x2A2826));
                foreach (float dy in new[] { -32 * s, -22 * s, 22 * s, 32 * s })
                    pm.Rivet(cx + (dy < 0 ? -10 : 10) * s, cy + dy, 4 * s, Rgb(0x56524C));
            }
        }
        return pm.ToTexture("track_sleepers_ballast");
    }

    /// <summary>
    /// Rail steel, u along the rail: the top quarter (v 0..0.25) is the polished running band, the
    /// rest the rusted web and foot.
    /// </summary>
    public static Texture RailSteel(int width = 256, int seed = 1)
    {
        int h = width / 4;
        Color bright = Rgb(0xC4C8CC), dark = Rgb(0x3C3834), rust = Rgb(0x6A4630);
        return Make("track_rail_steel", width, h, (x, y) =>
        {
            float u = (x + 0.5f) / width, v = (y + 0.5f) / h;
            float scratch = ValueNoise(u * 6, y * 1.7f, seed, 6, 0);
            Color band = Shade(bright, 0.85f + 0.2f * scratch + 0.05f * Hash01(x, y, seed + 1));
            float rusty = TileableFbm(u, v, 48, 12, seed + 2, 3);
            Color side = Mix(Mix(dark, rust, 0.55f), rust, Smooth(0.3f, 0.7f, rusty));
            side = Shade(side, 0.9f + 0.15f * Hash01(x / 2, y, seed + 3));
            // The band wears into the darker gauge corner.
            Color c = Mix(band, side, Smooth(0.2f, 0.32f, v));
            return c;
        });
    }

    /// <summary>
    /// The glow around a lit signal lens: a solid core fading out through a halo to nothing at the
    /// edge (alpha carries the falloff). White by default, so the material's colour tints it.
    /// </summary>
    public static Texture SignalGlow(int size = 128, Color? tint = null)
    {
        Color halo = tint ?? Color.white;
        var t = Make("track_signal_glow", size, size, (x, y) =>
        {
            float dx = (x + 0.5f) / size * 2f - 1f, dy = (y + 0.5f) / size * 2f - 1f;
            float r = MathF.Sqrt(dx * dx + dy * dy);
            float core = 1f - Smooth(0.14f, 0.2f, r);
            float glow = MathF.Exp(-r * r / (2 * 0.22f * 0.22f)) * 0.85f + MathF.Exp(-r * 3.2f) * 0.25f;
            float a = Mathf.Clamp01(MathF.Max(core, glow)) * Smooth(1f, 0.8f, r);
            Color c = Mix(halo, Color.white, core);
            return c.WithAlpha(a);
        });
        t.Repeat = false;
        return t;
    }
}
