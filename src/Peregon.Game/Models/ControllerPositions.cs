namespace Peregon.Game.Models;

/// <summary>The seven traction controller positions, from full brake to full traction: the cab's index 0 to 6.</summary>
public static class ControllerPositions
{
    /// <summary>The "81-707" handle's fixed angles about x and z (its yaw is the position's).</summary>
    public const float Pitch707 = -180f, Roll707 = -14.691f;

    public static readonly IReadOnlyList<ControllerPosition> All = new ControllerPosition[]
    {
        new("T3", -4f, null, -9.463f, -0.085f, 59.4f, -9.554f),
        new("T2", -2.5f, null, -9.484f, -0.079f, 49f, -9.581f),
        new("T1", -1.5f, null, -9.503f, -0.072f, 41.4f, -9.6f),
        new("N", -0.2f, 0f, -9.529257f, -0.0629f, 32.3f, -9.6273f),
        new("X1", 0.5f, 12.5f, -9.554f, -0.054f, 21.2f, -9.654f),
        new("X2", 1.5f, 22.79f, -9.581f, -0.044f, 16.6f, -9.676f),
        new("X3", 2f, 39.2f, -9.605f, -0.035f, 6.5f, -9.7f),
    };

    /// <summary>The index of "N", where a run's controller starts.</summary>
    public const int NeutralIndex = 3;

    public static ControllerPosition Neutral => All[NeutralIndex];

    /// <summary>The seven names in index order.</summary>
    public static readonly IReadOnlyList<string> Names = All.Select(p => p.Name).ToArray();

    /// <summary>The index of a position's name, or −1 for any other string.</summary>
    public static int IndexOf(string? name)
    {
        for (int i = 0; i < All.Count; i++) if (All[i].Name == name) return i;
        return -1;
    }

    /// <summary>The position with this name, or null for any other string.</summary>
    public static ControllerPosition? ByName(string? name)
    {
        int i = IndexOf(name);
        return i < 0 ? null : All[i];
    }
}
