using Peregon.Game.Core;
using Peregon.Game.Depot;

namespace Peregon.Game;

/// <summary>
/// The values that live for a whole launch rather than a scene. A launch is one registration of the
/// game with a runtime, so each launch begins from the same values even when several run in one
/// process (the tests boot many).
/// </summary>
public static class GameStatics
{
    public static void ResetForLaunch()
    {
        Control_angar.currentTrain = "81-717";
        ResetForRun();
    }

    /// <summary>
    /// The run's own statics, set back each time the run scene is built, so a second run of a launch
    /// starts as the first did (the last run's end left the controller at "T3"). The chosen train
    /// stays: the depot opens again on it.
    /// </summary>
    public static void ResetForRun()
    {
        train_controller.controllerPosition = "N";
        compl_camera_ctrl.cmc = false;
        Rules.message_creator.hideMessageWithPic = false;
        Rules.message_creator.currentSecMsgState = false;
    }
}
