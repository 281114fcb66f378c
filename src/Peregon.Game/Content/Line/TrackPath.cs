using Peregon.Engine;

namespace Peregon.Game.Content.Line;

/// <summary>
/// The drawn centreline of the track a piece carries, as world-aligned offsets from the piece's
/// origin (the line builder moves pieces but never turns them). No rule reads it:
/// it is how a drive is checked against the track the player sees.
/// </summary>
public sealed class TrackPath : Component
{
    public TrackLine? line;

    /// <summary>Horizontal distance of a world point from this piece's track.</summary>
    public float DistanceXZ(Vec3 world) => DistanceXZ(world, float.MaxValue);

    /// <summary>As <see cref="DistanceXZ(Vec3)"/> where it is below <paramref name="atMost"/>; otherwise some distance at least that large.</summary>
    public float DistanceXZ(Vec3 world, float atMost)
    {
        if (line is null) return float.MaxValue;
        return line.DistanceXZ(world - Node.position, atMost);
    }
}
