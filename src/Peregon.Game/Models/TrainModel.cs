using Peregon.Engine;

namespace Peregon.Game.Models;

/// <summary>
/// One train model's facts, as every part of the game reads them: its id, the suffix of its
/// per-model fields, the names of its scene object and of the parts looked up on it, where its cars
/// stand among the depot's children and where the hand-over puts them, how its speedometer counts,
/// its place in the carousel and how the run's camera set-up slides its cab camera.
/// </summary>
public sealed record TrainModel
{
    /// <summary>The model id, the value of the chosen model ("81-717", "R143", …).</summary>
    public required string Id { get; init; }
    /// <summary>The suffix of the model's per-model fields ("717", "143", "760", "720", "707", "8p6").</summary>
    public required string Suffix { get; init; }
    /// <summary>The model's scene object, its head car ("81-717", "r143", "762", "722", "710", "718").</summary>
    public required string ObjectName { get; init; }
    public required string LeftDoors { get; init; }
    public required string RightDoors { get; init; }
    public required string CabCamera { get; init; }
    public required string SaloonCamera { get; init; }
    /// <summary>The head car's position among the depot's children; the trailing car follows it.</summary>
    public required int DepotChild { get; init; }
    public required HandOver Placement { get; init; }
    /// <summary>The speedometer shows speed ÷ this × 100 km/h.</summary>
    public required float KmhDivisor { get; init; }
    /// <summary>The highest speed the speedometer shows, km/h.</summary>
    public required float TopKmh { get; init; }
    /// <summary>The model's position in the carousel, 0 to 5.</summary>
    public required int CarouselPosition { get; init; }
    public required string DisplayName { get; init; }
    public required string SpeedCaption { get; init; }
    /// <summary>Locked until a rewarded video unlocks it.</summary>
    public required bool Lockable { get; init; }
    /// <summary>The depot camera's world position and yaw when the carousel shows this model.</summary>
    public required Vec3 DepotViewPosition { get; init; }
    public required float DepotViewYaw { get; init; }
    public required CameraSetUpRange CameraSetUp { get; init; }

    public override string ToString() => Id;
}
