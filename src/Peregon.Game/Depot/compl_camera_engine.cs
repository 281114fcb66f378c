using Peregon.Engine;

namespace Peregon.Game.Depot;

/// <summary>
/// The run's look area: a finger held on it sets <see cref="compl_camera_ctrl.cmc"/>, so that
/// dragging turns the camera of the current view; lifting the finger clears it.
/// </summary>
public class compl_camera_engine : Component
{
    public override void Start()
    {
        var receiver = GetComponent<PointerReceiver>();
        if (receiver is null) return;
        receiver.onPointerDown.AddListener(OnPointerDown);
        receiver.onPointerUp.AddListener(OnPointerUp);
    }

    public void OnPointerDown() => compl_camera_ctrl.cmc = true;

    public void OnPointerUp() => compl_camera_ctrl.cmc = false;
}
