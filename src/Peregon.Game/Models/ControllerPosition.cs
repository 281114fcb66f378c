namespace Peregon.Game.Models;

/// <summary>
/// One traction controller position: its name, its traction value and where it puts each moving
/// handle — the "81-717" handle's turn about z (none for the brake positions, where it keeps its
/// angle), the "81-720" handle's local x and y, the "81-707" handle's yaw and the "81-717.6"
/// handle's local x.
/// </summary>
public sealed record ControllerPosition(string Name, float StarterValue, float? Angle717, float X720, float Y720, float Yaw707, float X8p6)
{
    /// <summary>The speed change this position gives, units/s².</summary>
    public float Acceleration => StarterValue * 0.2f;
}
