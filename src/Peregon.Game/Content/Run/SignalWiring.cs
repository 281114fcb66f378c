/*
 * Puts sign_control on the straight tunnel's signal and signal_state on the run screen's display,
 * and gives the display a reference to that same sign_control.
 */
using Peregon.Game.Content.Trains;
using Peregon.Game.Content.Ui;
using Peregon.Game.Rules;

namespace Peregon.Game.Content.Run;

/// <summary>The straight tunnel's signal and its display on the run screen.</summary>
public static class SignalWiring
{
    public static sign_control Build(RunScreenRefs ui, LinePieces p, LineTrainRefs train, spd_ctrl_system supervision, message_creator messages)
    {
        var signal = p.Straight.Signal.Signal.AddComponent<sign_control>();
        signal.forFines = supervision;
        signal.messageCreatorScript = messages;
        var display = ui.SignalDisplay.AddComponent<signal_state>();
        display.mainText = ui.SignalText;
        display.mainImage = ui.SignalImage;
        display.ControlScript = signal;
        // The display gets the node of the very object that carries the sign_control, so its
        // component reference and its position cannot belong to different signals.
        display.signal_ = p.Straight.Signal.Signal.Node;
        display.frontRadar = train.Front;
        return signal;
    }
}
