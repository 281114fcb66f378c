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
