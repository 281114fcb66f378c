using Peregon.Engine;

namespace Peregon.Testing.Drive;

/// <summary>
/// What the light and the station sound did along a drive, frame by frame: the ambient colour and
/// intensity, the station player's volume and whether it plays, the speed, and the front's place
/// measured from the markers of the pieces it is passing (the pieces move, so the places are taken
/// in the frame itself).
/// </summary>
public sealed class AmbienceTrace
{
    public readonly record struct Sample(
        long Frame, float X, float Speed, Color Ambient, float Intensity, float Volume, bool Playing,
        // The front's x less the x of: the platform's start and end, the straight tunnel's origin,
        // the turning tunnel's lit stretch's start and end.
        float FromInPoint, float FromOutPoint, float FromStraight, float FromTurnIn, float FromTurnOut);

    private readonly Runtime runtime;
    private readonly Node front;
    private readonly Node? inPoint, outPoint, straight, turnIn, turnOut;
    private readonly SoundPlayer? audio;

    public AmbienceTrace(Runtime runtime, Node front)
    {
        this.runtime = runtime;
        this.front = front;
        Node? N(string name) => runtime.FindIncludingInactive(name)?.Node;
        inPoint = N("inPoint");
        outPoint = N("outPoint");
        straight = N("tunnelStreight");
        turnIn = N("tunnelTurnLightIn");
        turnOut = N("tunnelTurnLightOut");
        audio = runtime.FindIncludingInactive("station_audio")?.GetComponent<SoundPlayer>();
    }

    public List<Sample> Samples { get; } = new();

    /// <summary>Call after every frame of the drive.</summary>
    public void AfterFrame(float speed)
    {
        float x = front.position.x;
        static float From(float x, Node? n) => n is null ? float.NaN : x - n.position.x;
        var rs = runtime.Render;
        Samples.Add(new Sample(runtime.Clock.frameCount, x, speed, rs.ambientLight, rs.ambientIntensity,
            audio?.Volume ?? float.NaN, audio?.IsPlaying ?? false,
            From(x, inPoint), From(x, outPoint), From(x, straight), From(x, turnIn), From(x, turnOut)));
    }
}
