using Peregon.Game.Content.Ui;
using Peregon.Game.Depot;

namespace Peregon.Game.Content.Depot;

/// <summary>
/// The depot controller's hand-over targets: the cab controls and the station lights wait disabled
/// and the run screens hidden until the go fade hands the train over; the run screen's menu button
/// is the controller's exit from the line.
/// </summary>
public static class DepotHandOver
{
    public static void Wire(Control_angar ctrl, DepotScreenRefs screen, DepotRunParts parts)
    {
        ctrl.lSounsScript = parts.StationLights;
        if (parts.StationLights is not null) parts.StationLights.Enabled = false;
        ctrl.trainControlScript = parts.CabControls;
        if (parts.CabControls is not null) parts.CabControls.Enabled = false;
        ctrl.informatorBtn = parts.InformatorButton;
        parts.InformatorButton?.SetActive(false);
        ctrl.exit_menu = parts.ExitMenu;
        ctrl.exitLine = parts.ExitLine;
        var link = screen.RunUi.GetComponent<ShownWith>()!;
        foreach (var run in parts.RunScreens)
        {
            if (link.targets.Contains(run)) continue;
            link.targets.Add(run);
            run.SetActive(screen.RunUi.ActiveSelf);
        }
    }
}
