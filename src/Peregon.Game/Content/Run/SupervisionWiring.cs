/*
 * Creates one object that carries both the speed supervision and the player for its beep, and
 * hands the supervision the line's markers, the train's front, the screen's texts and the
 * speedometer. GeneralScene passes the result on to the station stop, the signal, the result
 * window and the review, so it has to be built before them.
 */
using Peregon.Engine;
using Peregon.Game.Content.Sounds;
using Peregon.Game.Content.Trains;
using Peregon.Game.Content.Ui;
using Peregon.Game.Core;
using Peregon.Game.Rules;

namespace Peregon.Game.Content.Run;

/// <summary>The speed supervision, holder of the run's score: the limits' markers on the pieces, the screen's limit and score, its warning beep.</summary>
public static class SupervisionWiring
{
    public static spd_ctrl_system Build(Scene scene, RunScreenRefs ui, LinePieces p, LineTrainRefs train, message_creator messages, spd_calculator speedometer)
    {
        var o = scene.Create("speed_supervision");
        var beepPlayer = o.AddComponent<SoundPlayer>();
        var supervision = o.AddComponent<spd_ctrl_system>();
        supervision.oborotStart = p.Turnaround.OborotStart;
        supervision.oborotEnd = p.Turnaround.OborotEnd;
        supervision.stationStart = p.Station.StationStart;
        supervision.stationEnd = p.Station.StationEnd;
        supervision.frontRadar = train.Front;
        supervision.tunnelTurnStartLimit = p.Turn.TunnelTurnStartLimit;
        supervision.tunnelTurnEndLimit = p.Turn.TunnelTurnEndLimit;
        // The straight tunnel gives a start marker only, while the turnaround, the station and the
        // turn each give a start and an end.
        supervision.tunnelStrStart = p.Straight.TunnelStrStart;
        supervision.audioUnit = beepPlayer;
        supervision.msg_create = messages;
        supervision.maxSpdText = ui.LimitValue;
        // The speedometer and the station stop hold this same label, and the result holds the
        // score label below, so a write through one holder replaces what another wrote.
        supervision.spd_text = ui.SpeedValue;
        supervision.scoreText = ui.ScoreValue;
        supervision.spd_script = speedometer;
        supervision.beep = CabSounds.SpeedingBeep();
        supervision.cs_img = ui.SupervisionLamp;
        return supervision;
    }
}
