namespace Peregon.Engine;

/// <summary>
/// Lines drawn inside the object's rectangle: each series is a polyline of points in the chart's own
/// units, mapped so that <see cref="xMin"/>..<see cref="xMax"/> spans the width and
/// <see cref="yMin"/>..<see cref="yMax"/> the height (y up); marks are vertical lines across the whole
/// height at given x. The host draws them; nothing here draws.
/// </summary>
public sealed class LineChart : Graphic
{
    public sealed class Series
    {
        public Color color = Color.white;
        /// <summary>Line width in reference units.</summary>
        public float width = 3f;
        public readonly List<Vec2> points = new();
    }

    public float xMin, xMax = 1, yMin, yMax = 1;
    public readonly List<Series> series = new();
    /// <summary>Vertical marks across the chart at these x, in <see cref="markColor"/>.</summary>
    public readonly List<float> marks = new();
    public Color markColor = new(1, 1, 1, 0.35f);
    public float markWidth = 2f;

    public LineChart() { raycastTarget = false; }

    /// <summary>A point of the chart in its rectangle's fractions, 0..1 both ways (y up); outside the ranges it lies outside 0..1.</summary>
    public Vec2 Fraction(Vec2 p)
    {
        float w = xMax - xMin, h = yMax - yMin;
        return new Vec2(w == 0 ? 0 : (p.x - xMin) / w, h == 0 ? 0 : (p.y - yMin) / h);
    }
}
