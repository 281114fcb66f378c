using Peregon.Engine;

namespace Peregon.Game.Content.Trains;

/// <summary>
/// An instrument of the cab desk that shows a reading of the run: a dial's needle turns over the
/// dial's 270°, from its start at the lower left to its end at the lower right; a screen's bar
/// grows along its own x from nothing to its full length.
/// </summary>
public abstract class CabGauge : Component
{
    /// <summary>The needle's sweep in degrees, from the start to the end of the scale.</summary>
    public const float Sweep = 270f;

    /// <summary>The reading at the end of the scale.</summary>
    public float fullScale = 1f;
    /// <summary>A needle that turns about its own z (else a bar that grows along its x).</summary>
    public bool needle = true;

    /// <summary>What the gauge shows now, in the units of <see cref="fullScale"/>.</summary>
    protected abstract float Reading();

    /// <summary>The share of the scale shown now, 0 to 1.</summary>
    public float Share => fullScale > 0 ? Mathf.Clamp01(Reading() / fullScale) : 0f;

    public override void LateUpdate()
    {
        float t = Share;
        if (needle) Node.localRotation = Quat.Euler(0, 0, Sweep / 2 - Sweep * t);
        else Node.localScale = new Vec3(MathF.Max(t, 0.001f), 1, 1);
    }
}
