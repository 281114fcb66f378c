using Microsoft.Xna.Framework;
using Peregon.Engine;

namespace Peregon.Desktop.Ui;

/// <summary>The arithmetic of drawing a chart: segments clipped to the unit square, and the square mapped onto a screen box.</summary>
public static class ChartGeometry
{
    /// <summary>Clips the segment a–b (fractions of the chart, y up) to 0..1 both ways; false when nothing of it is inside.</summary>
    public static bool Clip(Vec2 a, Vec2 b, out Vec2 from, out Vec2 to)
    {
        // Liang–Barsky against the unit square.
        float t0 = 0, t1 = 1, dx = b.x - a.x, dy = b.y - a.y;
        from = a;
        to = b;
        if (!Edge(-dx, a.x, ref t0, ref t1) || !Edge(dx, 1 - a.x, ref t0, ref t1)
            || !Edge(-dy, a.y, ref t0, ref t1) || !Edge(dy, 1 - a.y, ref t0, ref t1)) return false;
        from = new Vec2(a.x + t0 * dx, a.y + t0 * dy);
        to = new Vec2(a.x + t1 * dx, a.y + t1 * dy);
        return true;
    }

    private static bool Edge(float p, float q, ref float t0, ref float t1)
    {
        if (p == 0) return q >= 0;
        float r = q / p;
        if (p < 0) { if (r > t1) return false; if (r > t0) t0 = r; }
        else { if (r < t0) return false; if (r < t1) t1 = r; }
        return true;
    }

    /// <summary>A fraction of the chart (y up) as a point of its screen box (pixels, y down).</summary>
    public static Vector2 ToScreen(Rect box, Vec2 f) => new(box.x + f.x * box.width, box.y + (1 - f.y) * box.height);
}
