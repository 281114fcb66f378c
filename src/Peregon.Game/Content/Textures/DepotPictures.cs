using Peregon.Engine;

namespace Peregon.Game.Content.Textures;

/// <summary>
/// The depot screen's pictures, drawn once from signed distances with smooth edges: rounded panels
/// and a highlight frame for the widgets, the rating stars, a cab and a saloon picture for each
/// model's view buttons, the lock, arrows, the camera set-up icon and a countdown ring. Rows run top
/// to bottom, as the UI draws them. Pictures by carousel position follow
/// the catalogue's carousel order.
/// </summary>
public static class DepotPictures
{
    /// <summary>Stars (out of five) of each carousel position.</summary>
    public static readonly int[] Ratings = { 4, 5, 3, 5, 3, 4 };

    // ------------------------------------------------------------------ the models' looks

    private sealed record ModelLook(Color Paint, Color Band, Color Stripe, Color Mask, Color Wall, Color Seat, int Front);

    // Colours of each model's livery and saloon, by carousel position; Front picks the shape of its cab end.
    private static readonly ModelLook[] Looks =
    {
        new(new Color(0.2f, 0.44f, 0.74f), new Color(0.84f, 0.86f, 0.87f), new Color(0.96f, 0.96f, 0.94f), new Color(0.1f, 0.12f, 0.14f), new Color(0.86f, 0.81f, 0.68f), new Color(0.38f, 0.18f, 0.12f), 0),
        new(new Color(0.76f, 0.78f, 0.81f), new Color(0.1f, 0.19f, 0.46f), new Color(0.32f, 0.62f, 0.92f), new Color(0.04f, 0.04f, 0.05f), new Color(0.88f, 0.89f, 0.9f), new Color(0.14f, 0.3f, 0.62f), 1),
        new(new Color(0.8f, 0.81f, 0.83f), new Color(0.05f, 0.05f, 0.06f), new Color(0.3f, 0.44f, 0.7f), new Color(0.05f, 0.05f, 0.06f), new Color(0.8f, 0.81f, 0.8f), new Color(0.28f, 0.36f, 0.55f), 2),
        new(new Color(0.9f, 0.9f, 0.88f), new Color(0.08f, 0.08f, 0.1f), new Color(0.0f, 0.56f, 0.53f), new Color(0.06f, 0.06f, 0.07f), new Color(0.84f, 0.86f, 0.84f), new Color(0.34f, 0.46f, 0.43f), 3),
        new(new Color(0.16f, 0.44f, 0.47f), new Color(0.8f, 0.81f, 0.77f), new Color(0.12f, 0.3f, 0.33f), new Color(0.1f, 0.12f, 0.12f), new Color(0.7f, 0.79f, 0.7f), new Color(0.46f, 0.28f, 0.18f), 4),
        new(new Color(0.86f, 0.87f, 0.88f), new Color(0.2f, 0.26f, 0.36f), new Color(0.78f, 0.1f, 0.1f), new Color(0.05f, 0.05f, 0.06f), new Color(0.9f, 0.9f, 0.9f), new Color(0.3f, 0.35f, 0.46f), 5),
    };

    private static readonly Lazy<Sprite> roundedPanel = new(() =>
        new Sprite("depot_rounded", Draw("depot_rounded", 64, 64, p => p.Fill(RoundRect(32, 32, 32, 32, 18), Color.white)))
        { Border = (22, 22, 22, 22) });

    private static readonly Lazy<Sprite> highlight = new(() =>
        new Sprite("depot_highlight", Draw("depot_highlight", 96, 96, p =>
        {
            // A soft glow round a bright frame; the middle stays clear so the card shows through.
            p.Fill((x, y) => MathF.Max(RoundRect(48, 48, 46, 46, 26)(x, y), -RoundRect(48, 48, 40, 40, 20)(x, y)) - 0.5f, new Color(1, 1, 1, 0.28f), soft: 3f);
            p.Fill((x, y) => MathF.Max(RoundRect(48, 48, 42, 42, 22)(x, y), -RoundRect(48, 48, 37, 37, 17)(x, y)), Color.white);
        }))
        { Border = (34, 34, 34, 34) });

    private static readonly Lazy<Sprite[]> stars = new(() =>
    {
        var all = new Sprite[6];
        var made = new Dictionary<int, Sprite>();
        for (int i = 0; i < 6; i++)
        {
            int k = Ratings[i];
            if (!made.TryGetValue(k, out var s)) made[k] = s = new Sprite($"depot_stars_{k}", Draw($"depot_stars_{k}", 320, 64, p => Stars(p, k)));
            all[i] = s;
        }
        return all;
    });

    private static readonly Lazy<Sprite[]> cabs = new(() =>
    {
        var all = new Sprite[6];
        for (int i = 0; i < 6; i++)
        {
            int m = i;
            all[i] = new Sprite($"depot_cab_{i}", Draw($"depot_cab_{i}", 192, 128, p => CabFront(p, Looks[m])));
        }
        return all;
    });

    private static readonly Lazy<Sprite[]> saloons = new(() =>
    {
        var all = new Sprite[6];
        for (int i = 0; i < 6; i++)
        {
            int m = i;
            all[i] = new Sprite($"depot_saloon_{i}", Draw($"depot_saloon_{i}", 192, 128, p => Saloon(p, Looks[m])));
        }
        return all;
    });

    private static readonly Lazy<Sprite> padlock = new(() => new Sprite("depot_lock", Draw("depot_lock", 256, 256, Padlock)));
    private static readonly Lazy<Sprite> chevronLeft = new(() => new Sprite("depot_chevron_left", Draw("depot_chevron_left", 96, 96, p => Chevron(p, -1))));
    private static readonly Lazy<Sprite> chevronRight = new(() => new Sprite("depot_chevron_right", Draw("depot_chevron_right", 96, 96, p => Chevron(p, 1))));
    private static readonly Lazy<Sprite> cameraIcon = new(() => new Sprite("depot_camera_icon", Draw("depot_camera_icon", 128, 128, CameraArrows)));
    private static readonly Lazy<Sprite> ring = new(() => new Sprite("depot_ring", Draw("depot_ring", 256, 256, p =>
    {
        p.Fill(Circle(128, 128, 118), new Color(1, 1, 1, 0.08f));
        p.Fill((x, y) => MathF.Abs(Circle(128, 128, 112)(x, y)) - 6, Color.white);
    })));

    /// <summary>A white rounded rectangle, nine-sliced: tint it for panels and buttons.</summary>
    public static Sprite RoundedPanel => roundedPanel.Value;
    /// <summary>A white frame with a glow and a clear middle, nine-sliced: the line cards' highlight.</summary>
    public static Sprite Highlight => highlight.Value;
    /// <summary>The rating stars of each carousel position.</summary>
    public static IReadOnlyList<Sprite> RatingStars => stars.Value;
    /// <summary>The cab-view button picture of each carousel position: the model's front.</summary>
    public static IReadOnlyList<Sprite> CabButtons => cabs.Value;
    /// <summary>The saloon-view button picture of each carousel position: the model's saloon.</summary>
    public static IReadOnlyList<Sprite> SaloonButtons => saloons.Value;
    public static Sprite Lock => padlock.Value;
    public static Sprite ChevronLeft => chevronLeft.Value;
    public static Sprite ChevronRight => chevronRight.Value;
    /// <summary>The camera set-up button's picture: a camera between two arrows.</summary>
    public static Sprite CameraSetup => cameraIcon.Value;
    /// <summary>A ring for a countdown.</summary>
    public static Sprite Ring => ring.Value;

    // ------------------------------------------------------------------ pictures

    private static void Stars(Painter p, int filled)
    {
        for (int i = 0; i < 5; i++)
        {
            var star = StarPolygon(32 + i * 64, 33, 28, 12);
            if (i < filled)
            {
                p.Fill(star, new Color(1f, 0.78f, 0.22f));
                p.Fill(Offset(star, 0, 0, -10f), new Color(1f, 0.9f, 0.5f, 0.35f));
            }
            else
            {
                p.Fill(star, new Color(1, 1, 1, 0.16f));
                p.Fill((x, y) => MathF.Abs(star(x, y)) - 1.2f, new Color(1, 1, 1, 0.45f));
            }
        }
    }

    private static void CabFront(Painter p, ModelLook m)
    {
        // Backdrop: the tunnel mouth.
        p.Fill(RoundRect(96, 64, 96, 64, 16), new Color(0.08f, 0.09f, 0.11f));
        p.Fill(Circle(96, 150, 120), new Color(0.13f, 0.14f, 0.17f));
        // Rails.
        p.Fill(Segment(70, 128, 86, 100, 2.2f), new Color(0.55f, 0.55f, 0.58f));
        p.Fill(Segment(122, 128, 106, 100, 2.2f), new Color(0.55f, 0.55f, 0.58f));
        // The body's end: rounded at the top, with the roof line.
        float cx = 96, top = 14, bottom = 112, half = 52;
        var body = RoundRect(cx, (top + bottom) / 2, half, (bottom - top) / 2, 14);
        p.Fill(body, m.Paint);
        p.Fill(Intersect(body, Band(top, top + 7)), Shade(m.Paint, 0.8f));
        switch (m.Front)
        {
            case 0: // two flat windscreens over a light band, four lamps
                p.Fill(Intersect(body, Band(70, 84)), m.Band);
                p.Fill(RoundRect(74, 46, 18, 16, 3), m.Mask);
                p.Fill(RoundRect(118, 46, 18, 16, 3), m.Mask);
                Lamps(p, new[] { 56f, 66f, 126f, 136f }, 92, 4.5f);
                p.Fill(RoundRect(96, 26, 12, 6, 2), new Color(0.95f, 0.95f, 0.8f));
                break;
            case 1: // a wide wrap-round mask with the stripe under it
                p.Fill(RoundRect(96, 50, 46, 26, 10), m.Mask);
                p.Fill(RoundRect(96, 44, 38, 14, 6), new Color(0.2f, 0.26f, 0.34f));
                p.Fill(Intersect(body, Band(80, 86)), m.Stripe);
                p.Fill(Intersect(body, Band(86, 92)), m.Band);
                Lamps(p, new[] { 62f, 130f }, 98, 6f);
                break;
            case 2: // a steel end with one big dark window
                p.Fill(RoundRect(96, 52, 40, 30, 8), m.Mask);
                p.Fill(RoundRect(96, 46, 32, 16, 4), new Color(0.22f, 0.27f, 0.33f));
                p.Fill(Intersect(body, Band(88, 92)), m.Stripe);
                Lamps(p, new[] { 60f, 132f }, 100, 5f);
                p.Fill(RoundRect(96, 100, 10, 5, 2), new Color(0.3f, 0.3f, 0.32f));
                break;
            case 3: // a black mask band across the whole end, the stripe below
                p.Fill(Intersect(body, Band(28, 74)), m.Band);
                p.Fill(RoundRect(96, 48, 42, 18, 8), new Color(0.2f, 0.24f, 0.28f));
                p.Fill(Intersect(body, Band(78, 84)), m.Stripe);
                Lamps(p, new[] { 58f, 134f }, 94, 5.5f);
                break;
            case 4: // the old end: two small windows, a cream band, round lamps
                p.Fill(Intersect(body, Band(64, 74)), m.Band);
                p.Fill(RoundRect(72, 44, 15, 13, 4), m.Mask);
                p.Fill(RoundRect(120, 44, 15, 13, 4), m.Mask);
                p.Fill(RoundRect(96, 48, 7, 26, 2), Shade(m.Paint, 0.85f));
                Lamps(p, new[] { 60f, 132f }, 90, 7f);
                break;
            default: // the modernised end: a dark mask, the navy band and the red stripe
                p.Fill(RoundRect(96, 48, 44, 22, 8), m.Mask);
                p.Fill(RoundRect(96, 44, 36, 12, 5), new Color(0.22f, 0.26f, 0.32f));
                p.Fill(Intersect(body, Band(76, 84)), m.Band);
                p.Fill(Intersect(body, Band(84, 88)), m.Stripe);
                Lamps(p, new[] { 58f, 70f, 122f, 134f }, 96, 4.5f);
                break;
        }
        // A glint across the glass.
        p.Fill(Segment(60, 40, 78, 30, 1.5f), new Color(1, 1, 1, 0.25f));
        // Coupler.
        p.Fill(RoundRect(96, 116, 10, 4, 2), new Color(0.25f, 0.25f, 0.27f));
    }

    private static void Lamps(Painter p, float[] xs, float y, float r)
    {
        foreach (var x in xs)
        {
            p.Fill(Circle(x, y, r + 4), new Color(1f, 0.95f, 0.8f, 0.25f), soft: 3f);
            p.Fill(Circle(x, y, r), new Color(1f, 0.97f, 0.88f));
        }
    }

    private static void Saloon(Painter p, ModelLook m)
    {
        // One-point perspective down the car: far end at the middle.
        const float vx = 96, vy = 58;
        Color wall = m.Wall, ceiling = Shade(m.Wall, 1.08f), floor = new(0.36f, 0.32f, 0.28f);
        p.Fill(RoundRect(96, 64, 96, 64, 16), Shade(wall, 0.72f));
        p.Fill(Polygon((0, 0), (192, 0), (vx + 22, vy - 16), (vx - 22, vy - 16)), ceiling);
        p.Fill(Polygon((0, 128), (vx - 22, vy + 18), (vx + 22, vy + 18), (192, 128)), floor);
        p.Fill(Polygon((0, 0), (vx - 22, vy - 16), (vx - 22, vy + 18), (0, 128)), Shade(wall, 0.9f));
        p.Fill(Polygon((192, 0), (vx + 22, vy - 16), (vx + 22, vy + 18), (192, 128)), Shade(wall, 0.84f));
        p.Clip(RoundRect(96, 64, 96, 64, 16));
        // Ceiling light strip and the end door.
        p.Fill(Polygon((70, 0), (122, 0), (vx + 5, vy - 16), (vx - 5, vy - 16)), new Color(1f, 0.98f, 0.9f, 0.9f));
        p.Fill(RoundRect(vx, vy + 1, 12, 17, 2), Shade(wall, 0.6f));
        p.Fill(RoundRect(vx, vy - 4, 7, 7, 1), new Color(0.25f, 0.3f, 0.36f));
        // Windows along both walls.
        for (int s = -1; s <= 1; s += 2)
        {
            for (int k = 0; k < 3; k++)
            {
                float t0 = 0.12f + k * 0.27f, t1 = t0 + 0.16f;
                (float, float) At(float t, float h) => (Lerp(s < 0 ? 0 : 192, vx + s * 22, t), Lerp(h, vy + (h - 64) * 0.27f, t));
                var (ax, ay) = At(t0, 22); var (bx, by) = At(t1, 22); var (cx, cy) = At(t1, 58); var (dx, dy) = At(t0, 58);
                p.Fill(Polygon((ax, ay), (bx, by), (cx, cy), (dx, dy)), new Color(0.12f, 0.14f, 0.17f));
            }
            // The long bench under the windows.
            p.Fill(Polygon((s < 0 ? 0 : 192, 92), (vx + s * 24, vy + 10), (vx + s * 24, vy + 16), (s < 0 ? 0 : 192, 116)), m.Seat);
            p.Fill(Polygon((s < 0 ? 0 : 192, 84), (vx + s * 24, vy + 8), (vx + s * 24, vy + 10), (s < 0 ? 0 : 192, 92)), Shade(m.Seat, 1.3f));
        }
        // Poles.
        foreach (var (x, w) in new[] { (56f, 2.6f), (136f, 2.6f), (80f, 1.6f), (112f, 1.6f) })
        {
            float yTop = x < 70 || x > 122 ? 0 : 30, yBottom = x < 70 || x > 122 ? 128 : 84;
            p.Fill(Segment(x, yTop, x, yBottom, w), new Color(0.86f, 0.87f, 0.9f));
        }
        p.Unclip();
    }

    private static void Padlock(Painter p)
    {
        Color gold = new(0.98f, 0.78f, 0.26f), dark = new(0.55f, 0.38f, 0.08f);
        // Shackle: the top half of a thick ring with straight legs.
        p.Fill((x, y) =>
        {
            float d = y <= 108 ? MathF.Abs(Circle(128, 108, 56)(x, y)) - 15 : MathF.Min(MathF.Abs(x - 72), MathF.Abs(x - 184)) - 15;
            return y > 150 ? MathF.Max(d, y - 150) : d;
        }, new Color(0.82f, 0.84f, 0.88f));
        // Body.
        var body = RoundRect(128, 178, 86, 64, 18);
        p.Fill(body, gold);
        p.Fill(Intersect(body, HalfPlaneBelow(208)), Shade(gold, 0.86f));
        p.Fill(Intersect(Offset(body, 0, 0, -8), Band(120, 134)), new Color(1, 1, 1, 0.3f));
        // Keyhole.
        p.Fill(Circle(128, 168, 15), dark);
        p.Fill(Polygon((120, 172), (136, 172), (142, 206), (114, 206)), dark);
    }

    private static void Chevron(Painter p, int direction)
    {
        // The point of the chevron is on the side it points to.
        float s = direction;
        p.Fill(Segment(48 - 12 * s, 18, 48 + 16 * s, 48, 7), Color.white);
        p.Fill(Segment(48 + 16 * s, 48, 48 - 12 * s, 78, 7), Color.white);
    }

    private static void CameraArrows(Painter p)
    {
        var white = Color.white;
        p.Fill(RoundRect(64, 66, 34, 24, 6), white);
        p.Fill(RoundRect(54, 38, 12, 6, 2), white);
        p.Fill(Circle(64, 66, 15), new Color(0.1f, 0.12f, 0.15f));
        p.Fill(Circle(64, 66, 9), white);
        // Arrows either side.
        p.Fill(Polygon((6, 66), (22, 54), (22, 78)), white);
        p.Fill(Polygon((122, 66), (106, 54), (106, 78)), white);
    }

    // ------------------------------------------------------------------ the painter

    private static float Lerp(float a, float b, float t) => a + (b - a) * t;

    private static Color Shade(Color c, float k) => new(MathF.Min(1, c.r * k), MathF.Min(1, c.g * k), MathF.Min(1, c.b * k), c.a);

    private static Texture Draw(string name, int w, int h, Action<Painter> paint)
    {
        var p = new Painter(w, h);
        paint(p);
        var t = new Texture(name, w, h) { Repeat = false, MipMaps = false };
        p.CopyTo(t.Pixels);
        t.Apply();
        return t;
    }

    /// <summary>A signed distance in pixels: negative inside the shape.</summary>
    private delegate float Sdf(float x, float y);

    private static Sdf RoundRect(float cx, float cy, float hw, float hh, float r) => (x, y) =>
    {
        float qx = MathF.Abs(x - cx) - (hw - r), qy = MathF.Abs(y - cy) - (hh - r);
        float ox = MathF.Max(qx, 0), oy = MathF.Max(qy, 0);
        return MathF.Sqrt(ox * ox + oy * oy) + MathF.Min(MathF.Max(qx, qy), 0) - r;
    };

    private static Sdf Circle(float cx, float cy, float r) => (x, y) => MathF.Sqrt((x - cx) * (x - cx) + (y - cy) * (y - cy)) - r;

    private static Sdf Segment(float ax, float ay, float bx, float by, float halfWidth) => (x, y) =>
    {
        float px = x - ax, py = y - ay, dx = bx - ax, dy = by - ay;
        float t = Math.Clamp((px * dx + py * dy) / MathF.Max(1e-6f, dx * dx + dy * dy), 0, 1);
        float ex = px - dx * t, ey = py - dy * t;
        return MathF.Sqrt(ex * ex + ey * ey) - halfWidth;
    };

    private static Sdf Band(float y0, float y1) => (x, y) => MathF.Max(y0 - y, y - y1);

    private static Sdf HalfPlaneBelow(float y0) => (x, y) => y0 - y;

    private static Sdf Intersect(Sdf a, Sdf b) => (x, y) => MathF.Max(a(x, y), b(x, y));

    private static Sdf Offset(Sdf a, float dx, float dy, float grow) => (x, y) => a(x - dx, y - dy) - grow;

    private static Sdf Polygon(params (float x, float y)[] pts) => (x, y) =>
    {
        float best = float.MaxValue;
        bool inside = false;
        for (int i = 0, j = pts.Length - 1; i < pts.Length; j = i++)
        {
            var (xi, yi) = pts[i];
            var (xj, yj) = pts[j];
            if ((yi > y) != (yj > y) && x < (xj - xi) * (y - yi) / (yj - yi) + xi) inside = !inside;
            float dx = xj - xi, dy = yj - yi;
            float t = Math.Clamp(((x - xi) * dx + (y - yi) * dy) / MathF.Max(1e-6f, dx * dx + dy * dy), 0, 1);
            float ex = x - xi - dx * t, ey = y - yi - dy * t;
            best = MathF.Min(best, ex * ex + ey * ey);
        }
        float d = MathF.Sqrt(best);
        return inside ? -d : d;
    };

    private static Sdf StarPolygon(float cx, float cy, float outer, float inner)
    {
        var pts = new (float, float)[10];
        for (int i = 0; i < 10; i++)
        {
            float a = -MathF.PI / 2 + i * MathF.PI / 5;
            float r = i % 2 == 0 ? outer : inner;
            pts[i] = (cx + r * MathF.Cos(a), cy + r * MathF.Sin(a));
        }
        return Polygon(pts);
    }

    /// <summary>Straight-alpha pixels painted over one another, with an optional clip shape.</summary>
    private sealed class Painter
    {
        private readonly int w, h;
        private readonly Color[] px;
        private Sdf? clip;

        public Painter(int w, int h) { this.w = w; this.h = h; px = new Color[w * h]; }

        public void CopyTo(Color32[] into)
        {
            for (int i = 0; i < px.Length; i++) into[i] = px[i];
        }

        public void Clip(Sdf shape) => clip = shape;
        public void Unclip() => clip = null;

        /// <summary>Paints <paramref name="shape"/> in <paramref name="c"/>; <paramref name="soft"/> widens the edge (a glow).</summary>
        public void Fill(Sdf shape, Color c, float soft = 1f)
        {
            for (int y = 0; y < h; y++)
                for (int x = 0; x < w; x++)
                {
                    float fx = x + 0.5f, fy = y + 0.5f;
                    float d = shape(fx, fy);
                    float cover = Math.Clamp(0.5f - d / soft, 0, 1);
                    if (clip is not null) cover *= Math.Clamp(0.5f - clip(fx, fy), 0, 1);
                    if (cover <= 0) continue;
                    ref var dst = ref px[y * w + x];
                    float a = c.a * cover;
                    float outA = a + dst.a * (1 - a);
                    if (outA <= 0) continue;
                    dst = new Color(
                        (c.r * a + dst.r * dst.a * (1 - a)) / outA,
                        (c.g * a + dst.g * dst.a * (1 - a)) / outA,
                        (c.b * a + dst.b * dst.a * (1 - a)) / outA,
                        outA);
                }
        }
    }
}
