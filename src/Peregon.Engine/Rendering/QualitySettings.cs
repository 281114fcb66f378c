namespace Peregon.Engine;

/// <summary>
/// Graphics quality levels by index, 0 (very low) to 5 (ultra). The level asked for is kept as it was
/// asked, also outside that range; what a level means is the renderer's, which clamps it to a level it has.
/// </summary>
public sealed class QualitySettings
{
    public static readonly string[] Names = { "Very Low", "Low", "Medium", "High", "Very High", "Ultra" };
    private int level = 3;

    /// <summary>The level last asked for, unchanged (it may lie outside 0 to <see cref="Count"/> − 1).</summary>
    public int Level => level;
    /// <summary>The level clamped into the range of named levels.</summary>
    public int ClampedLevel => Math.Clamp(level, 0, Names.Length - 1);
    public string Name => Names[ClampedLevel];
    public int Count => Names.Length;
    public event Action<int>? Changed;

    public void SetQualityLevel(int index)
    {
        if (index == level) return;
        level = index;
        Changed?.Invoke(level);
    }
}
