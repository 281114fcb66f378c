using Peregon.Engine;
using Peregon.Game.Content.Ui;
using Peregon.Game.Rules;

namespace Peregon.Game.Content.Run;

/// <summary>The driver messages on the run screen's two message panels, and the information bar on its own label.</summary>
public static class MessagesWiring
{
    public static message_creator Build(Scene scene, RunScreenRefs ui)
    {
        var messages = scene.Create("message_creator").AddComponent<message_creator>();
        messages.messageWithInfoObject = ui.TextMessage;
        messages.messageWithPictureObject = ui.PictureMessage;
        return messages;
    }

    public static information_bar InformationBar(RunScreenRefs ui)
    {
        var info = ui.InformationText.Object.AddComponent<information_bar>();
        info.textForm = ui.InformationText;
        info.canva = ui.Canvas.GetComponent<Canvas>();
        return info;
    }
}
