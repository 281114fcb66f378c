namespace Peregon.Engine;

/// <summary>
/// A UI root: its children are laid out against a reference resolution, scaled to the screen so that
/// the reference area fits (matching width and height halfway, as on a phone held sideways).
/// </summary>
public sealed class Canvas : Component
{
    public float referenceWidth = 1920;
    public float referenceHeight = 1080;
    /// <summary>0 matches the width, 1 the height, values between blend logarithmically.</summary>
    public float matchWidthOrHeight = 0.5f;
    /// <summary>
    /// With a value above 0 the canvas is never narrower than this many units: a tall, narrow window
    /// scales it down further, so that a layout made for that width still fits across.
    /// </summary>
    public float minimumWidth;
    /// <summary>Canvases with a higher order are drawn over (and hit before) lower ones.</summary>
    public int sortOrder;
    /// <summary>One canvas unit is one screen pixel, whatever the screen's size (the reference is then unused).</summary>
    public bool constantPixelSize;

    internal int ScreenWidth => Object.Runtime?.Screen.width ?? (int)referenceWidth;
    internal int ScreenHeight => Object.Runtime?.Screen.height ?? (int)referenceHeight;

    /// <summary>Screen pixels per canvas unit.</summary>
    public float ScaleFactor
    {
        get
        {
            if (constantPixelSize) return 1f;
            float lw = MathF.Log2(ScreenWidth / referenceWidth), lh = MathF.Log2(ScreenHeight / referenceHeight);
            float s = MathF.Pow(2, lw + (lh - lw) * Mathf.Clamp01(matchWidthOrHeight));
            return minimumWidth > 0 ? MathF.Min(s, ScreenWidth / minimumWidth) : s;
        }
    }

    /// <summary>The whole screen in canvas units.</summary>
    public Rect CanvasArea
    {
        get
        {
            float s = ScaleFactor;
            return new Rect(0, 0, ScreenWidth / s, ScreenHeight / s);
        }
    }
}
