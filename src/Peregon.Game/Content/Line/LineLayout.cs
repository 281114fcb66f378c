using Peregon.Engine;
using Peregon.Game.Models;

namespace Peregon.Game.Content.Line;

/// <summary>
/// The world the line is laid out in. The line runs along +x; the main line's track is at z 15.61
/// with its rail tops at y 13. Each piece is centred on its origin in x; its markers are children
/// placed in the piece's own frame, so they travel with it. Offsets are chosen so that the pieces
/// meet the way the line builder places them.
/// </summary>
public static class LineLayout
{
    /// <summary>Height of the rail tops on every piece.</summary>
    public const float RailY = 13f;
    /// <summary>Sideways position of the main line's track.</summary>
    public const float MainZ = 15.61f;
    /// <summary>Distance between the rail centres.</summary>
    public const float Gauge = 1.52f;

    // ---- The station piece ------------------------------------------------------------------
    public const float StationLength = 200f;
    /// <summary>The station piece's origin: rails at its own y, the track 13.44 towards −z of it.</summary>
    public static readonly Vec3 StationStart = new(540f, RailY, 29.05f);
    public static float StationTrackZ => MainZ - StationStart.z;
    public const float PlatformStart = -45f, PlatformEnd = 45f;
    /// <summary>Height of the platform floor above the rail tops.</summary>
    public const float PlatformHeight = 1.1f;
    /// <summary>Platform edge distance from the track centre (the platform is on the train's left, +z).</summary>
    public const float PlatformEdge = 1.65f;
    public const float StationSpeedLimitStart = -55f;   // 50 km/h from here
    public const float StationSpeedLimitEnd = PlatformEnd;
    public const float StationZoneStart = -42f;         // the stop window appears
    public const float StopMarker = 40f;                // the green band is 7 to 14 units before it
    public const float StationBuildMarker = -30f;       // places the next tunnel; the whole train is in the station by then

    // ---- The straight tunnel ------------------------------------------------------------------
    public const float StraightLength = 440f;
    /// <summary>The tunnel's origin sits 2.83 above the rails, so that its signal stands at rail height.</summary>
    public const float StraightOriginAboveRail = 2.83f;
    /// <summary>Track position in the tunnel's frame: the tunnel is placed at the station's z − 7.57.</summary>
    public static float StraightTrackZ => MainZ - (StationStart.z - 7.57f);
    public const float StraightBuildMarker = -160f;     // places the next station
    public const float StraightLightIn1 = -150f, StraightLightOut1 = -60f, StraightLightIn2 = 60f, StraightLightOut2 = 150f;
    /// <summary>The two places a signal hops between, in the tunnel's frame.</summary>
    public static readonly Vec3 SignalFirst = new(94f, -2.83f, -8.07f), SignalSecond = new(-61.7f, -2.83f, -8.07f);

    // ---- The turning tunnel ------------------------------------------------------------------
    public const float TurnEntryStraight = 150f;
    public const float TurnRadius = 100f;
    public const float TurnExitStraight = 120f;
    public const float TurnLength = TurnEntryStraight + 2 * TurnRadius + TurnExitStraight;
    /// <summary>How far the S-bend moves the track towards −z.</summary>
    public const float TurnShift = 270.02f + 254.87f;
    /// <summary>Entry track in the tunnel's frame: the tunnel is placed at the station's z − 270.02.</summary>
    public static float TurnEntryZ => MainZ - (StationStart.z - 270.02f);
    public static float TurnExitZ => TurnEntryZ - TurnShift;
    public static float TurnEntryX => -TurnLength / 2;
    public static float TurnCurveStartX => TurnEntryX + TurnEntryStraight;
    public const float TurnBuildMarker = 50f;           // from the entry; places the next station

    // ---- The turnaround ------------------------------------------------------------------------
    /// <summary>Where the turnaround is put past the terminus, and its rotation there.</summary>
    public const float TurnaroundAhead = 294.88f;
    public static readonly Vec3 TurnaroundRotationEuler = new(-90f, 0f, 180f);
    /// <summary>Its siding, in world-aligned offsets from its origin once placed: it starts where the station ends.</summary>
    public static float TurnaroundSidingStart => StationLength / 2 - TurnaroundAhead;
    public const float TurnaroundEndMarker = 0f;
    public const float TurnaroundBuffer = 175f;
    public const float TurnaroundLimitStart = -190f, TurnaroundLimitEnd = 10f;
    public const float TurnaroundLightFirstOut = -170f, TurnaroundLightSecondIn = -140f, TurnaroundLightSecondOut = -60f;
    /// <summary>Offset of its rails from its origin, world-aligned, once placed 2.08 below and 0.25 beside the station.</summary>
    public static Vec3 TurnaroundTrackOffset => new(0, 2.08f, MainZ - (StationStart.z - 0.25f));
    /// <summary>Its place before the end of the line: a siding beside the depot exit, its limit and light markers on the exit.</summary>
    public static readonly Vec3 TurnaroundStart = new(375f, RailY - 2.08f, 95f);

    // ---- The depot exit and the train's start -------------------------------------------------------
    public const float DepotTrackZ = 40f;
    /// <summary>The train head's start; its front marker stands ahead of it where most models' hand-over puts it.</summary>
    public static readonly Vec3 TrainStart = new(178f, RailY + 0.21f, DepotTrackZ);
    public static readonly float FrontMarkerX = TrainCatalogue.M717.Placement.FrontMarkerX;
    public const float ExitCurveStart = 245f, ExitCurveEnd = 390f;
    /// <summary>The depot exit's own tunnel runs from the depot portal to the first station.</summary>
    public const float DepotPortalX = 150f;
    public static float ExitTunnelEnd => StationStart.x - StationLength / 2;

    /// <summary>Where the pieces wait before the line builder first moves them: far behind, out of sight.</summary>
    public static readonly Vec3 StraightParking = new(-3000f, RailY + StraightOriginAboveRail, StationStart.z - 7.57f);
    public static readonly Vec3 TurnParking = new(-6000f, RailY, StationStart.z - 270.02f);

    public static Quat Yaw(float degrees) => Quat.Euler(0, degrees, 0);
    /// <summary>The direction a train with yaw <paramref name="degrees"/> runs: +x at 0, −z at 90.</summary>
    public static Vec3 Heading(float degrees)
    {
        float r = degrees * Mathf.Deg2Rad;
        return new Vec3(MathF.Cos(r), 0, -MathF.Sin(r));
    }
}
