using Peregon.Engine;

namespace Peregon.Game.Content.Trains;

/// <summary>
/// One built train model: its two cars and the parts that the run and the depot wire up by
/// reference. The names the run looks up live on the head car (the model object itself).
/// </summary>
public sealed record TrainModelRefs(
    string ModelId,
    SceneObject HeadCar,
    SceneObject TrailingCar,
    SceneObject CabCamera,
    SceneObject SaloonCamera,
    Node? Handle,
    SceneObject LeftDoors,
    SceneObject RightDoors,
    LightSource CabLight,
    LightSource HeadLight,
    SceneObject HeadLightGlow,
    WorldLabel CabSpeed,
    WorldLabel CabSpeedSecond,
    WorldLabel CabSpeedThird,
    IReadOnlyList<SceneObject> Passengers,
    IReadOnlyList<WorldLabel> DestinationLabels)
{
    /// <summary>The hand-over's values for this model: car yaw, slot height, trailing slot x, the trailing car's local pose, the front marker x.</summary>
    public required HandOver Placement { get; init; }

    /// <summary>Where the trailing car's origin sits relative to the head car's, along the train (negative: behind).</summary>
    public float TrailingOffset => Placement.TrailingSlotX + Placement.TrailingLocalPosition.x;
}

/// <summary>The hand-over table's row for a model.</summary>
public sealed record HandOver(float CarYaw, float SlotHeight, float TrailingSlotX, Vec3 TrailingLocalPosition, Vec3 TrailingLocalEuler, float FrontMarkerX)
{
    public Quat HeadRotation => Quat.Euler(0, CarYaw, 0);
    public Quat TrailingRotation => Quat.Euler(TrailingLocalEuler);
}
