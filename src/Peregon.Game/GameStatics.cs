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
        train_controller.controllerPosition = "N";
        Control_angar.currentTrain = "81-717";
        compl_camera_ctrl.cmc = false;
        Rules.message_creator.hideMessageWithPic = false;
        Rules.message_creator.currentSecMsgState = false;
    }
}
