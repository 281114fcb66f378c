namespace Peregon.Desktop.Rendering;

/// <summary>
/// What one graphics quality level means for the desktop host. The renderer applies the fog multiplier and
/// the mirror size itself; the shell reads the resolution scale and the multisample count when it sizes
/// the frame it renders into.
/// </summary>
/// <param name="Level">The quality level, 0 (very low) to 5 (ultra).</param>
/// <param name="ResolutionScale">Fraction of the window's pixels the 3D scene is rendered at.</param>
/// <param name="MultiSampleCount">Multisample count of the scene target (0: no antialiasing).</param>
/// <param name="FogDistanceMultiplier">Scales the scene's fog end distance (the view reaches further when higher).</param>
/// <param name="MirrorCubeSize">Edge in pixels of each face of a mirror's cube map.</param>
public sealed record QualityProfile(int Level, float ResolutionScale, int MultiSampleCount, float FogDistanceMultiplier, int MirrorCubeSize)
{
    private static readonly QualityProfile[] Profiles =
    {
        new(0, 0.5f, 0, 0.5f, 64),
        new(1, 0.7f, 0, 0.7f, 128),
        new(2, 0.85f, 2, 0.85f, 256),
        new(3, 1f, 4, 1f, 256),
        new(4, 1f, 4, 1.25f, 512),
        new(5, 1f, 8, 1.25f, 512),
    };

    /// <summary>The profile of a quality level; a level out of range is clamped.</summary>
    public static QualityProfile For(int level) => Profiles[Math.Clamp(level, 0, Profiles.Length - 1)];
}
