/*
 * Builds the six model records once, when the type is initialised, and derives the ordered lists
 * and the lookups from them. Static fields initialise in textual order, so the records must stay
 * above All, and All above Carousel and Ids; moved higher, All would capture nulls. Carousel sorts
 * by CarouselPosition, so its indexes match those positions only while the values run 0 to 5
 * without a gap or repeat. Require goes through ById, which scans All and compares ids exactly.
 */
using Peregon.Engine;

namespace Peregon.Game.Models;

/// <summary>
/// The six train models: every fact about a model is written here once, and the components, the
/// scene builders, the drive tools and the tests read it from here.
/// </summary>
public static class TrainCatalogue
{
    /// <summary>
    /// DepotChild is 0 and the trailing car follows at 1, so the models' values step by two. With
    /// no trailing Euler given, TrailingRotation falls back to the cars' yaw of 90. This is the one
    /// model whose cab camera slides along x.
    /// </summary>
    public static readonly TrainModel R143 = new()
    {
        Id = "R143", Suffix = "143", ObjectName = "r143",
        LeftDoors = "left_doors", RightDoors = "right_doors", CabCamera = "cab_cam_r143", SaloonCamera = "indoor_cam_r143",
        DepotChild = 0,
        Placement = new HandOver(90, -0.16f, -18.01f, new Vec3(0, 0, 0), null, 6.848f),
        KmhDivisor = 16.5f, TopKmh = 89,
        CarouselPosition = 2, DisplayName = "R143(M)", SpeedCaption = "89 km/h", Lockable = false,
        DepotViewPosition = new Vec3(3.68f, -1.18f, -3.49f), DepotViewYaw = -121.34f,
        CameraSetUp = new CameraSetUpRange(true, 0.15f, -1f),
    };

    /// <summary>
    /// Carousel position 0 puts this model first in Carousel though it is second in All, so an
    /// index into one list must not be used on the other. Its trailing car takes its own Euler
    /// angles instead of the yaw of 180.
    /// </summary>
    public static readonly TrainModel M717 = new()
    {
        Id = "81-717", Suffix = "717", ObjectName = "81-717",
        LeftDoors = "door03", RightDoors = "door08", CabCamera = "cab_cam_717", SaloonCamera = "indoor_cam_717",
        DepotChild = 2,
        Placement = new HandOver(180, -0.21f, -19.8f, new Vec3(0, 0, 0), new Vec3(180, 180, 0), 7.773f),
        KmhDivisor = 16.5f, TopKmh = 90,
        CarouselPosition = 0, DisplayName = "81-717(M)/L20", SpeedCaption = "90 km/h", Lockable = false,
        DepotViewPosition = new Vec3(6.69f, -1.18f, 9.18f), DepotViewYaw = -53.014f,
        CameraSetUp = new CameraSetUpRange(false, 0.7f, -0.7f),
    };

    /// <summary>
    /// The scene object is "762" while the id is "81-760", so ById("762") finds nothing.
    /// TrailingOffset comes to -18.01 + 0.61 = -17.4.
    /// </summary>
    public static readonly TrainModel M760 = new()
    {
        Id = "81-760", Suffix = "760", ObjectName = "762",
        LeftDoors = "Box01", RightDoors = "Box02", CabCamera = "cab_cam_762", SaloonCamera = "salon_cam_762",
        DepotChild = 4,
        Placement = new HandOver(0, -0.16f, -18.01f, new Vec3(0.61f, 0, 0), new Vec3(0, 0, 0), 7.773f),
        KmhDivisor = 16.5f, TopKmh = 90,
        CarouselPosition = 1, DisplayName = "81-760(M)/S95", SpeedCaption = "90 km/h", Lockable = true,
        DepotViewPosition = new Vec3(1.79f, -1.18f, 2.68f), DepotViewYaw = -53.014f,
        CameraSetUp = new CameraSetUpRange(false, 0.4f, -0.7f),
    };

    /// <summary>
    /// The divisor of 15 makes a speed of 15 read 15 ÷ 15 × 100 = 100 km/h, the top value; 16.5
    /// would give about 90.9. The zero trailing Euler is not the same as null, which would turn
    /// that car by the yaw of 180.
    /// </summary>
    public static readonly TrainModel M720 = new()
    {
        Id = "81-720", Suffix = "720", ObjectName = "722",
        LeftDoors = "Plane05", RightDoors = "Plane11", CabCamera = "cab_cam_722", SaloonCamera = "salon_cam_722",
        DepotChild = 6,
        Placement = new HandOver(180, -0.16f, -18.01f, new Vec3(0.61f, 0, 0), new Vec3(0, 0, 0), 7.773f),
        KmhDivisor = 15f, TopKmh = 100,
        CarouselPosition = 3, DisplayName = "81-720(M)/S80", SpeedCaption = "100 km/h", Lockable = true,
        DepotViewPosition = new Vec3(10.68f, -1.18f, -10.03f), DepotViewYaw = -121.34f,
        CameraSetUp = new CameraSetUpRange(false, 0.7f, -0.4f),
    };

    /// <summary>
    /// TrailingOffset is -20.39 + 0.61 = -19.78.
    /// </summary>
    public static readonly TrainModel M707 = new()
    {
        Id = "81-707", Suffix = "707", ObjectName = "710",
        LeftDoors = "doors1", RightDoors = "doors2", CabCamera = "cab_cam_ez", SaloonCamera = "indoor_cam_ez",
        DepotChild = 8,
        Placement = new HandOver(180, -0.21f, -20.39f, new Vec3(0.61f, 0, 0), new Vec3(0, 0, 0), 7.773f),
        KmhDivisor = 16.5f, TopKmh = 90,
        CarouselPosition = 4, DisplayName = "81-707(M)/L1", SpeedCaption = "90 km/h", Lockable = false,
        DepotViewPosition = new Vec3(9.22f, -1.18f, -4.08f), DepotViewYaw = 118.79f,
        CameraSetUp = new CameraSetUpRange(false, 0.11f, -1.4f),
    };

    /// <summary>
    /// The negative local x lengthens the gap: -20.39 - 0.3 = -20.69. Here the left doors are
    /// "door2" and the right "door1"; putting the numbers in order would swap the sides.
    /// </summary>
    public static readonly TrainModel M7176 = new()
    {
        Id = "81-717.6", Suffix = "8p6", ObjectName = "718",
        LeftDoors = "door2", RightDoors = "door1", CabCamera = "cab_cam_8p6", SaloonCamera = "indoor_cam_8p6",
        DepotChild = 10,
        Placement = new HandOver(180, -0.21f, -20.39f, new Vec3(-0.3f, 0, 0), null, 7.773f),
        KmhDivisor = 16.5f, TopKmh = 90,
        CarouselPosition = 5, DisplayName = "81-717.6(M)/S5", SpeedCaption = "90 km/h", Lockable = true,
        DepotViewPosition = new Vec3(8.5f, -1.18f, 4.3f), DepotViewYaw = 61.33f,
        CameraSetUp = new CameraSetUpRange(false, 0.4f, -0.7f),
    };

    /// <summary>The six models in the order their cars stand among the depot's children.</summary>
    public static readonly IReadOnlyList<TrainModel> All = new[] { R143, M717, M760, M720, M707, M7176 };

    /// <summary>The six models by carousel position.</summary>
    public static readonly IReadOnlyList<TrainModel> Carousel = All.OrderBy(m => m.CarouselPosition).ToArray();

    /// <summary>The six ids, in the depot's order.</summary>
    public static readonly IReadOnlyList<string> Ids = All.Select(m => m.Id).ToArray();

    /// <summary>The model the launch starts with.</summary>
    public static TrainModel First => M717;

    /// <summary>The model with this id, or null for any other string.</summary>
    public static TrainModel? ById(string? id)
    {
        // By index: this runs every frame, and an interface's enumerator would allocate.
        for (int i = 0; i < All.Count; i++) if (All[i].Id == id) return All[i];
        // Reached for null and for a different case too: "r143" is an object name, not the id
        // "R143". Require turns this null into an exception.
        return null;
    }

    /// <summary>The model with this id; throws for any other string.</summary>
    public static TrainModel Require(string id) => ById(id) ?? throw new ArgumentException($"not a train model: \"{id}\" (one of {string.Join(", ", Ids)})", nameof(id));
}
