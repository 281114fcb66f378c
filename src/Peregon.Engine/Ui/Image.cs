namespace Peregon.Engine;

/// <summary>A sprite (or a plain colour when there is none).</summary>
public sealed class Image : Graphic
{
    public Sprite? sprite;
    public ImageType type = ImageType.Simple;
    /// <summary>For filled images: 0..1 of the width shown, from the left.</summary>
    public float fillAmount = 1f;
    public bool preserveAspect;
}
