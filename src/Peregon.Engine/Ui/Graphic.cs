namespace Peregon.Engine;

/// <summary>Something drawn on a canvas inside its object's <see cref="UiRect"/>.</summary>
public abstract class Graphic : Component
{
    public Color color = Color.white;
    /// <summary>Whether the pointer can hit this graphic.</summary>
    public bool raycastTarget = true;

    /// <summary>Tint set by a selectable that uses this graphic as its target.</summary>
    public Color Tint { get; internal set; } = Color.white;

    public UiRect? Rect => Object.GetComponent<UiRect>();

    /// <summary>
    /// Where this graphic may draw and take the pointer: the overlap of the rectangles of every enabled
    /// <see cref="RectMask"/> above it, in screen pixels; null when none clips it. A label also keeps
    /// to its own rectangle (see <see cref="TextClip"/>).
    /// </summary>
    public Rect? ClipRect
    {
        get
        {
            Rect? clip = null;
            for (var n = Node.parent; n is not null; n = n.parent)
            {
                var mask = n.Object.GetComponent<RectMask>();
                if (mask is null || !mask.Enabled) continue;
                var r = n.Object.GetComponent<UiRect>();
                if (r is null) continue;
                clip = clip is { } c ? Intersect(c, r.ScreenRect) : r.ScreenRect;
            }
            return clip;
        }
    }

    /// <summary>Where a label's text may show: its own rectangle within the masks above it.</summary>
    public Rect? TextClip
    {
        get
        {
            var own = Rect?.ScreenRect;
            if (own is null) return ClipRect;
            return ClipRect is { } c ? Intersect(c, own.Value) : own;
        }
    }

    public static Rect Intersect(Rect a, Rect b)
    {
        float x0 = MathF.Max(a.x, b.x), y0 = MathF.Max(a.y, b.y);
        float x1 = MathF.Min(a.xMax, b.xMax), y1 = MathF.Min(a.yMax, b.yMax);
        return new Rect(x0, y0, MathF.Max(0, x1 - x0), MathF.Max(0, y1 - y0));
    }

    /// <summary>Colour × tint × the alpha of every canvas group above.</summary>
    public Color DrawColor
    {
        get
        {
            var c = color * Tint;
            for (var n = Node; n is not null; n = n.parent)
            {
                var g = n.Object.GetComponent<CanvasGroup>();
                if (g is not null) c.a *= Mathf.Clamp01(g.alpha);
            }
            return c;
        }
    }
}
