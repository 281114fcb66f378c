using Peregon.Engine;
using Peregon.Game.Core;
using Peregon.Game.Depot;

namespace Peregon.Game.Content.Trains;

/// <summary>
/// Scene glue on the run screen: when the screen comes up with the depot's hand-over, the
/// speedometer's three cab read-outs become those in the cab of the chosen model.
/// </summary>
public sealed class CabReadOuts : Component
{
    public spd_calculator? speedometer;
    public List<TrainModelRefs> models = new();

    protected override void OnEnable()
    {
        if (speedometer is null) return;
        foreach (var m in models)
        {
            if (m.ModelId != Control_angar.currentTrain) continue;
            speedometer.cabText = m.CabSpeed;
            speedometer.cabTextSecond = m.CabSpeedSecond;
            speedometer.cabTextThird = m.CabSpeedThird;
        }
    }
}
