using Peregon.Engine;
using Peregon.Game.Models;

namespace Peregon.Game.Content.Trains;

/// <summary>
/// One built train model: its two cars and the parts that the run and the depot wire up by
/// reference. The names the run looks up live on the head car (the model object itself).
/// </summary>
public sealed record TrainModelRefs(
    TrainModel Model,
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
    IReadOnlyList<WorldLabel> DestinationLabels,
    IReadOnlyList<CabGauge> Gauges)
{
    public string ModelId => Model.Id;

    /// <summary>The hand-over's values for this model.</summary>
    public HandOver Placement => Model.Placement;

    /// <summary>Where the trailing car's origin sits relative to the head car's, along the train (negative: behind).</summary>
    public float TrailingOffset => Placement.TrailingOffset;
}
