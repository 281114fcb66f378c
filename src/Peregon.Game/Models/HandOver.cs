using Peregon.Engine;

namespace Peregon.Game.Models;

/// <summary>
/// Where the depot's hand-over puts a model's two cars on the line: the cars' yaw, the slots' height,
/// the trailing slot's x, the trailing car's local pose in its slot (no rotation: the cars' own yaw),
/// and the x of the train's front marker.
/// </summary>
public sealed record HandOver(float CarYaw, float SlotHeight, float TrailingSlotX, Vec3 TrailingLocalPosition, Vec3? TrailingLocalEuler, float FrontMarkerX)
{
    public Quat HeadRotation => Quat.Euler(0, CarYaw, 0);

    /// <summary>The trailing car's local rotation: its own Euler angles, or the cars' yaw.</summary>
    public Quat TrailingRotation => TrailingLocalEuler is { } e ? Quat.Euler(e) : HeadRotation;

    /// <summary>Where the trailing car's origin sits relative to the head car's, along the train (negative: behind).</summary>
    public float TrailingOffset => TrailingSlotX + TrailingLocalPosition.x;
}
