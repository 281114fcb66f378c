using Peregon.Engine;
using Peregon.Game.Content.Sounds;
using Peregon.Game.Content.Trains;
using Peregon.Game.Content.Ui;
using Peregon.Game.Core;
using Peregon.Game.Depot;
using Peregon.Game.Rules;

namespace Peregon.Game.Content.Run;

/// <summary>
/// The station stop: the same doors button as the cab's and the station view with it, the station's
/// markers, the stop window, the platform's passengers and those in the cars of every model, so
/// that the chosen model's own passengers board and alight.
/// </summary>
public static class StationStopWiring
{
    public static stop_ctrl_and_ppl Build(Scene scene, RunScreenRefs ui, LinePieces p, LineTrainRefs train, TrainModelSet models, message_creator messages,
        spd_ctrl_system supervision, train_controller motion, spd_calculator speedometer, way_builder builder)
    {
        var o = scene.Create("station_stop");
        var player = o.AddComponent<SoundPlayer>();
        var stop = o.AddComponent<stop_ctrl_and_ppl>();
        stop.doorsClsButton = ui.DoorsButton;
        stop.st_cameraBtn = ui.StationViewButton;
        stop.msg_create = messages;
        stop.stopMarker = p.Station.StopMarker.Object;
        stop.trainFrontRadar = train.Front.Object;
        stop.startStationMarker = p.Station.StartStationMarker.Object;
        stop.stopProgressWindow = ui.StopWindow;
        Fill(stop.pipl_station, p.Station.PiplStation);
        Fill(stop.pipl_trin_717, models.M717.Passengers);
        Fill(stop.pipl_train_r143, models.R143.Passengers);
        Fill(stop.pipl_train_760, models.M760.Passengers);
        Fill(stop.pipl_train_720, models.M720.Passengers);
        Fill(stop.pipl_train_707, models.M707.Passengers);
        Fill(stop.pipl_train_8p6, models.M7176.Passengers);
        stop.toHide1 = ui.SpeedPanel;
        stop.toHide2 = ui.LimitPanel;
        stop.ctrl_spd_fines = supervision;
        stop.tr_ctrl_script = motion;
        stop.sp_calc = speedometer;
        stop.way_build = builder;
        stop.handle = ui.StopHandle;
        stop.audioUnit = player;
        stop.canMoveFromStation = CabSounds.Departure();
        stop.passangerCountText = ui.PassengerValue;
        stop.sp_text_on_control = ui.StopSpeedValue;
        stop.sp_text_main = ui.SpeedValue;
        return stop;
    }

    /// <summary>The figures by slot; slots beyond the figures stay empty.</summary>
    private static void Fill(SceneObject?[] slots, IReadOnlyList<SceneObject> figures)
    {
        for (int i = 0; i < slots.Length && i < figures.Count; i++) slots[i] = figures[i];
    }
}
