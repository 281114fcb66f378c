using Peregon.Engine;

namespace Peregon.Game.Depot;

/// <summary>
/// The depot's touch area: while a finger is held on it the depot's drag-to-look rotator is on, so
/// that dragging turns the depot; lifting the finger turns it off again.
/// </summary>
public class scroll_port : Component
{
    /// <summary>The depot controller whose <see cref="Control_angar.cmeraActive"/> switches the rotator.</summary>
    public Control_angar? ctrl_angar;

    public override void Start()
    {
        var receiver = GetComponent<PointerReceiver>();
        if (receiver is null) return;
        receiver.onPointerDown.AddListener(OnPointerDown);
        receiver.onPointerUp.AddListener(OnPointerUp);
    }

    public void OnPointerDown() => ctrl_angar?.cmeraActive(true);

    public void OnPointerUp() => ctrl_angar?.cmeraActive(false);
}
