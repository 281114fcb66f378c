using Peregon.Game.Ambience;
using Peregon.Game.Content.Sounds;
using Peregon.Game.Content.Trains;
using Peregon.Game.Core;

namespace Peregon.Game.Content.Run;

/// <summary>
/// The station lights and sounds: the train's front marker and speed, the markers of the lit
/// stretches in the two tunnels, the turnaround's three markers and the platform's ends, and the
/// station's hall sound on the station's own player. The component waits disabled until the
/// depot's hand-over.
/// </summary>
public static class StationLightsWiring
{
    public static void Build(light_and_sound_station lights, LinePieces p, LineTrainRefs train, train_controller motion)
    {
        var (station, straight, turn, turnaround) = (p.Station, p.Straight, p.Turn, p.Turnaround);
        var front = train.Front;
        lights.frontTrainRadar = front;
        lights.trCtrlScript = motion;
        lights.tunnelStrFirstLightIn = straight.FirstLightIn;
        lights.tunnelStrFirstLightOut = straight.FirstLightOut;
        lights.tunnelStrSecondLightIn = straight.SecondLightIn;
        lights.tunnelStrSecondLightOut = straight.SecondLightOut;
        lights.tunnelTurnLightIn = turn.TunnelTurnLightIn;
        lights.tunnelTurnLightOut = turn.TunnelTurnLightOut;
        lights.oborotFLightOut = turnaround.OborotFLightOut;
        lights.oborotSLightIn = turnaround.OborotSLightIn;
        lights.oborotSLightOut = turnaround.OborotSLightOut;
        lights.inPoint = station.InPoint;
        lights.outPoint = station.OutPoint;

        var audio = station.StationAudio;
        audio.clip = StationSounds.Hall;
        audio.loop = true;
        audio.Volume = 0;
        lights.generalStationAudio = audio;
    }
}
