using Peregon.Engine;

namespace Peregon.Game.Content.Textures;

/// <summary>
/// The front end's pictures, made once: the emblem of the intro and the menu, and the backdrop, a
/// painted view down a lit metro tunnel towards a bright platform, with the rails running into it.
/// </summary>
public static class FrontendPictures
{
    private static readonly Lazy<Sprite> logo = new(() => new Sprite("emblem", MakeLogo()));
    private static readonly Lazy<Sprite> backdrop = new(() => new Sprite("backdrop", MakeBackdrop()));
    private static readonly Lazy<Sprite> dark = new(() => new Sprite("backdrop_dark", MakeDark()));

    /// <summary>A round emblem: a red ring around a tunnel mouth with a train's face and its two headlights.</summary>
    public static Sprite Logo => logo.Value;
    /// <summary>The view down the tunnel, 1280 × 720.</summary>
    public static Sprite Backdrop => backdrop.Value;
    /// <summary>A deep blue-black gradient with a soft light in the middle, behind the intro's emblem.</summary>
    public static Sprite Dark => dark.Value;

    private static readonly Color Red = TextureKit.Rgb(0xE53A33);

    private static Texture MakeLogo() => TextureKit.Make("emblem", 512, 512, (x, y) =>
    {
        float px = x + 0.5f - 256, py = y + 0.5f - 256;
        float r = MathF.Sqrt(px * px + py * py);
        float aa(float d) => Math.Clamp(0.5f - d, 0, 1);
        // The ring.
        float ring = aa(MathF.Abs(r - 226) - 22);
        // The tunnel mouth: a round-topped arch.
        float archTop = -60, archHalf = 150, archBottom = 150;
        float dArch = py < archTop
            ? MathF.Sqrt(px * px + (py - archTop) * (py - archTop)) - archHalf
            : MathF.Max(MathF.Abs(px) - archHalf, py - archBottom);
        float arch = aa(dArch);
        // The train's face inside it: a rounded box with a windscreen and two lamps.
        float bx = MathF.Max(MathF.Abs(px) - 104, 0), by = MathF.Max(MathF.Abs(py - 40) - 100, 0);
        float face = aa(MathF.Sqrt(bx * bx + by * by) - 18);
        float wx = MathF.Max(MathF.Abs(px) - 80, 0), wy = MathF.Max(MathF.Abs(py + 8) - 36, 0);
        float screen = aa(MathF.Sqrt(wx * wx + wy * wy) - 8);
        float lampL = aa(MathF.Sqrt((px + 62) * (px + 62) + (py - 86) * (py - 86)) - 17);
        float lampR = aa(MathF.Sqrt((px - 62) * (px - 62) + (py - 86) * (py - 86)) - 17);
        float glow = MathF.Exp(-((px + 62) * (px + 62) + (py - 86) * (py - 86)) / 900f) + MathF.Exp(-((px - 62) * (px - 62) + (py - 86) * (py - 86)) / 900f);
        // Rails leaving the mouth towards the viewer.
        float rail = 0;
        if (py > archBottom - 10 && py < 200)
        {
            float spread = 60 + (py - archBottom) * 1.6f;
            rail = MathF.Max(aa(MathF.Abs(px + spread) - 5), aa(MathF.Abs(px - spread) - 5));
        }

        var c = new Color(0, 0, 0, 0);
        c = Over(c, new Color(0.07f, 0.08f, 0.11f, 1), aa(r - 248));
        c = Over(c, new Color(0.02f, 0.025f, 0.035f, 1), arch);
        c = Over(c, new Color(0.9f, 0.93f, 0.96f, 1), face);
        c = Over(c, new Color(0.16f, 0.22f, 0.32f, 1), screen);
        c = Over(c, new Color(1f, 0.92f, 0.6f, 1), MathF.Min(1, glow * 0.5f) * face);
        c = Over(c, new Color(1f, 0.97f, 0.82f, 1), MathF.Max(lampL, lampR));
        c = Over(c, new Color(0.7f, 0.72f, 0.76f, 1), rail);
        c = Over(c, Red, ring);
        return c;
    });

    private static Texture MakeDark() => TextureKit.Make("backdrop_dark", 320, 180, (x, y) =>
    {
        float u = (x + 0.5f) / 320 - 0.5f, v = (y + 0.5f) / 180 - 0.5f;
        float d = MathF.Sqrt(u * u * 1.2f + v * v * 2.2f);
        float k = MathF.Exp(-d * d * 5f);
        return new Color(0.015f + 0.07f * k, 0.02f + 0.08f * k, 0.035f + 0.12f * k, 1);
    });

    private static Texture MakeBackdrop()
    {
        const int W = 1280, H = 720;
        const float cx = W * 0.56f, cy = H * 0.47f;
        var t = TextureKit.Make("backdrop", W, H, (x, y) =>
        {
            float px = x + 0.5f - cx, py = y + 0.5f - cy;
            // The tunnel as a tube seen from inside: depth grows as the distance to the vanishing point shrinks.
            float ex = px / 1.0f, ey = py < 0 ? py / 0.92f : py / 0.62f;
            float r = MathF.Sqrt(ex * ex + ey * ey) + 1e-3f;
            float depth = 260f / r;
            float ang = MathF.Atan2(ey, ex);

            // The far end: the bright platform hall.
            float hall = TextureKit.Smooth(9f, 16f, depth);
            // Lining rings and their lamps, dimmer with depth.
            float ringPhase = TextureKit.Mod(depth * 1.4f, 1f);
            float ring = MathF.Exp(-MathF.Pow((ringPhase - 0.5f) * 9f, 2));
            float fade = MathF.Exp(-depth * 0.33f);
            float lamps = 0;
            foreach (float la in new[] { -2.45f, -0.69f })
            {
                float da = MathF.Abs(ang - la);
                lamps += MathF.Exp(-da * da * 260f) * MathF.Exp(-MathF.Pow((ringPhase - 0.5f) * 5f, 2));
            }
            float wall = 0.16f + 0.1f * ring;
            float noise = TextureKit.Fbm(ang * 9f, depth * 2.4f, 7, 3) * 0.08f;
            var c = new Color((wall + noise) * 0.75f, (wall + noise) * 0.74f, (wall + noise) * 0.8f, 1) * (0.35f + 0.65f * fade);
            c = c + new Color(1f, 0.82f, 0.5f, 0) * (lamps * (0.4f + fade * 1.6f));

            // The track bed below the middle: ballast and two rails converging on the hall.
            if (py > 0)
            {
                float z = 150f / py; // ground depth
                float lateral = px / py;
                float ballast = 0.08f + TextureKit.Fbm(lateral * 30f, z * 3f, 3, 3) * 0.06f;
                float bed = 1f - TextureKit.Smooth(1.1f, 1.35f, MathF.Abs(lateral));
                var g = new Color(ballast * 0.9f, ballast * 0.85f, ballast * 0.8f, 1) * (0.3f + 0.7f * MathF.Exp(-z * 0.25f));
                float rails = 0;
                foreach (float rl in new[] { -0.55f, 0.55f })
                {
                    float w = 0.025f + 0.4f / MathF.Max(20f, py);
                    rails += 1f - TextureKit.Smooth(w * 0.3f, w, MathF.Abs(lateral - rl));
                }
                float sleepers = (1f - TextureKit.Smooth(0.2f, 0.35f, MathF.Abs(TextureKit.Mod(z * 3f, 1f) - 0.5f))) * (1f - TextureKit.Smooth(0.7f, 0.8f, MathF.Abs(lateral)));
                g = TextureKit.Mix(g, new Color(0.2f, 0.16f, 0.12f, 1) * MathF.Exp(-z * 0.2f), sleepers * 0.7f);
                g = TextureKit.Mix(g, new Color(0.85f, 0.82f, 0.78f, 1) * (0.4f + 0.6f * MathF.Exp(-z * 0.15f)), MathF.Min(1, rails));
                c = TextureKit.Mix(c, g, bed);
            }
            // The warm light of the hall, and fog around it.
            var light = new Color(1f, 0.9f, 0.7f, 1);
            c = TextureKit.Mix(c, light, hall);
            c = c + new Color(0.35f, 0.28f, 0.18f, 0) * MathF.Exp(-r / 40f);
            // A dark edge, so captions read anywhere on it.
            float vx = (x + 0.5f) / W - 0.5f, vy = (y + 0.5f) / H - 0.5f;
            float vignette = 1 - MathF.Min(1, (vx * vx + vy * vy) * 1.6f);
            var outc = c * (0.25f + 0.75f * vignette);
            return new Color(MathF.Min(1, outc.r), MathF.Min(1, outc.g), MathF.Min(1, outc.b), 1);
        });
        return t;
    }

    private static Color Over(Color under, Color top, float cover)
    {
        float a = top.a * Math.Clamp(cover, 0, 1);
        float outA = a + under.a * (1 - a);
        if (outA <= 0) return new Color(0, 0, 0, 0);
        return new Color((top.r * a + under.r * under.a * (1 - a)) / outA, (top.g * a + under.g * under.a * (1 - a)) / outA,
            (top.b * a + under.b * under.a * (1 - a)) / outA, outA);
    }
}
