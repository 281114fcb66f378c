namespace Peregon.Engine;

/// <summary>Graphics quality levels by index; an index out of range is clamped.</summary>
public sealed class QualitySettings
{
    public static readonly string[] Names = { "Very Low", "Low", "Medium", "High", "Very High" };
    private int level = 3;

    public int Level => level;
    public string Name => Names[level];
    public int Count => Names.Length;
    public event Action<int>? Changed;

    public void SetQualityLevel(int index)
    {
        int clamped = Math.Clamp(index, 0, Names.Length - 1);
        if (clamped == level) return;
        level = clamped;
        Changed?.Invoke(level);
    }
}
