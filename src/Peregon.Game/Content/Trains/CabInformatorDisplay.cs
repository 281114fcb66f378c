using Peregon.Engine;
using Peregon.Game.Depot;

namespace Peregon.Game.Content.Trains;

/// <summary>
/// Scene glue on the run screen: when the informator button comes up with the depot's hand-over,
/// the informator's cab display moves onto the desk of the chosen model, into the place its cab keeps
/// for it, so that it rides low on the console under the windscreen.
/// </summary>
public sealed class CabInformatorDisplay : Component
{
    public WorldLabel? display;
    public List<TrainModelRefs> models = new();

    protected override void OnEnable() => Place();

    public void Place()
    {
        if (display is null) return;
        foreach (var m in models)
        {
            if (m.ModelId != Control_angar.currentTrain) continue;
            display.Node.SetParent(m.InformatorSpot.Node, keepWorldPose: false);
            display.Node.localPosition = Vec3.zero;
            display.Node.localRotation = Quat.identity;
        }
    }
}
