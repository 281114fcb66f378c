using Peregon.Engine;

namespace Peregon.Game.Content.Line;

/// <summary>
/// The drawn centreline of the track a piece carries, in the piece's own frame. No rule reads it:
/// it is how a drive is checked against the track the player sees.
/// </summary>
public sealed class TrackPath : Component
{
    public TrackLine? line;

    /// <summary>Horizontal distance of a world point from this piece's track.</summary>
    public float DistanceXZ(Vec3 world)
    {
        if (line is null) return float.MaxValue;
        return line.DistanceXZ(Node.InverseTransformPoint(world));
    }
}
