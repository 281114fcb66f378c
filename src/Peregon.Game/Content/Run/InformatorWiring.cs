using Peregon.Engine;
using Peregon.Game.Content.Trains;
using Peregon.Game.Content.Ui;
using Peregon.Game.Depot;
using Peregon.Game.Informator;

namespace Peregon.Game.Content.Run;

/// <summary>
/// The informator: its controller on the panel the front end built, opened by the run screen's
/// informator button and playing through a sound player of its own; and the 81-760's destination
/// labels, written with the line's terminal when the hand-over brings up the informator button.
/// </summary>
public static class InformatorWiring
{
    public static informator_control Build(Scene scene, InformatorPanelRefs panel, Button informatorButton, Control_angar depot, TrainModelSet models)
    {
        var audio = scene.Create("informator_audio").AddComponent<SoundPlayer>();
        var c = scene.Create("informator").AddComponent<informator_control>();
        c.screenControl = panel.Panel;
        c.mainButton = informatorButton;
        c.msgFirstBtn = panel.FirstMessage;
        c.msgSecondBtn = panel.SecondMessage;
        c.settingsBtn = panel.Settings;
        c.mainText = panel.Status;
        c.firstBtnText = Ui.FrontKit.Caption(panel.FirstMessage);
        c.secondBtnText = Ui.FrontKit.Caption(panel.SecondMessage);
        c.settingsBtnText = Ui.FrontKit.Caption(panel.Settings);
        c.generalAudio = audio;

        foreach (var m in models.All)
        {
            if (m.DestinationLabels.Count < 2) continue;
            var i = new SceneObject("informator760", informatorButton.Object).AddComponent<informator760>();
            i.GenText = m.DestinationLabels[0];
            i.secondText = m.DestinationLabels[1];
            i.ctrl_angar = depot;
        }
        return c;
    }
}
