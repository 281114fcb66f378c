using Peregon.Engine;
using Peregon.Game.Content.Trains;
using Peregon.Game.Content.Ui;
using Peregon.Game.Core;
using Peregon.Game.Depot;
using Peregon.Game.Rules;

namespace Peregon.Game.Content.Run;

/// <summary>The end of the run: disabled until the line builder places the turnaround, then the result window on the run screen.</summary>
public static class ResultWiring
{
    /// <summary>The component alone, for the line builder to enable; <see cref="Wire"/> gives it the rest once that exists.</summary>
    public static final_result Create(Scene scene)
    {
        var result = scene.Create("final_result").AddComponent<final_result>();
        result.Enabled = false;
        return result;
    }

    public static void Wire(final_result result, RunScreenRefs ui, LinePieces p, LineTrainRefs train, Control_angar depot, stop_ctrl_and_ppl stop,
        message_creator messages, spd_ctrl_system supervision, spd_calculator speedometer)
    {
        result.overPoint = p.Turnaround.OverPoint;
        result.oborot = p.Turnaround.Oborot.Node;
        result.trainFrontRadar = train.Front;
        result.allFines = ui.ResultFines;
        result.allPassanger = ui.ResultPassengers;
        result.perCentText = ui.ResultPercent;
        result.ballText = ui.ResultGrade;
        result.lineName = ui.ResultLineName;
        result.message = ui.ResultVerdict;
        result.controllerVal = ui.ControllerValue;
        result.controllerUpText = ui.ControllerHeading;
        result.resultScore = ui.ResultScore;
        result.resultScoreMain = ui.ScoreValue;
        result.toMenu = ui.ResultToMenu;
        result.controlleX = ui.ControllerUp;
        result.controllerT = ui.ControllerDown;
        result.resultWindow = ui.ResultWindow;
        result.settingsButton = ui.SettingsButton.Object;
        result.ctrl_angar = depot;
        result.stopCtrl = stop;
        result.msg_create = messages;
        result.fines_control = supervision;
        result.sp_calc = speedometer;
        result.compressor = ui.PressurePanel;
        result.system = ui.SystemsPanel;
        result.background = ui.ResultBackground;
    }
}
