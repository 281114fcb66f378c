namespace Peregon.Engine;

/// <summary>
/// The layout of a UI object inside its parent's rectangle, as anchors (fractions of the parent),
/// a pivot, a position of the pivot from the anchors and a size added to the anchors' span, all in
/// the canvas's reference units (y up).
/// </summary>
public sealed class UiRect : Component
{
    public Vec2 anchorMin = new(0.5f, 0.5f);
    public Vec2 anchorMax = new(0.5f, 0.5f);
    public Vec2 pivot = new(0.5f, 0.5f);
    public Vec2 anchoredPosition;
    public Vec2 sizeDelta = new(100, 100);

    /// <summary>Stretches over the whole parent.</summary>
    public UiRect Fill()
    {
        anchorMin = Vec2.zero; anchorMax = Vec2.one; pivot = new Vec2(0.5f, 0.5f);
        anchoredPosition = Vec2.zero; sizeDelta = Vec2.zero;
        return this;
    }

    /// <summary>Places a fixed-size box: anchor and pivot at the same fraction of the parent, offset from there.</summary>
    public UiRect Place(Vec2 anchor, Vec2 position, Vec2 size)
    {
        anchorMin = anchor; anchorMax = anchor; pivot = anchor;
        anchoredPosition = position; sizeDelta = size;
        return this;
    }

    /// <summary>The rectangle in canvas units relative to the canvas's lower-left corner.</summary>
    public Rect CanvasRect
    {
        get
        {
            Rect parent = ParentCanvasRect();
            float ax0 = parent.x + parent.width * anchorMin.x, ax1 = parent.x + parent.width * anchorMax.x;
            float ay0 = parent.y + parent.height * anchorMin.y, ay1 = parent.y + parent.height * anchorMax.y;
            float w = ax1 - ax0 + sizeDelta.x, h = ay1 - ay0 + sizeDelta.y;
            float px = ax0 + (ax1 - ax0) * pivot.x + anchoredPosition.x;
            float py = ay0 + (ay1 - ay0) * pivot.y + anchoredPosition.y;
            return new Rect(px - w * pivot.x, py - h * pivot.y, w, h);
        }
    }

    /// <summary>The size in canvas units.</summary>
    public Vec2 Size { get { var r = CanvasRect; return new Vec2(r.width, r.height); } }

    private Rect ParentCanvasRect()
    {
        for (var n = Node.parent; n is not null; n = n.parent)
        {
            var pr = n.Object.GetComponent<UiRect>();
            if (pr is not null) return pr.CanvasRect;
            var c = n.Object.GetComponent<Canvas>();
            if (c is not null) return c.CanvasArea;
        }
        var own = Object.GetComponent<Canvas>();
        return own?.CanvasArea ?? new Rect(0, 0, 1920, 1080);
    }

    /// <summary>The canvas this rectangle is drawn on.</summary>
    public Canvas? Canvas
    {
        get
        {
            for (var n = Node; n is not null; n = n.parent)
            {
                var c = n.Object.GetComponent<Canvas>();
                if (c is not null) return c;
            }
            return null;
        }
    }

    /// <summary>The rectangle in screen pixels, origin at the top-left corner, y down.</summary>
    public Rect ScreenRect
    {
        get
        {
            var canvas = Canvas;
            var r = CanvasRect;
            if (canvas is null) return r;
            float s = canvas.ScaleFactor;
            float screenH = canvas.ScreenHeight;
            return new Rect(r.x * s, screenH - (r.y + r.height) * s, r.width * s, r.height * s);
        }
    }
}
