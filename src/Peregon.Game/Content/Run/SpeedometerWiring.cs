using Peregon.Engine;
using Peregon.Game.Content.Trains;
using Peregon.Game.Content.Ui;
using Peregon.Game.Core;

namespace Peregon.Game.Content.Run;

/// <summary>
/// The speedometer: the run screen's speed label, and the three read-outs in the cab of the model
/// the depot hands over, given to it when the run screen comes up with the hand-over.
/// </summary>
public static class SpeedometerWiring
{
    public static spd_calculator Build(Scene scene, RunScreenRefs ui, train_controller motion, TrainModelSet models)
    {
        var speedometer = scene.Create("speedometer").AddComponent<spd_calculator>();
        speedometer.spdValueText = ui.SpeedValue;
        speedometer.trs_control = motion;
        var readOuts = ui.Canvas.AddComponent<CabReadOuts>();
        readOuts.speedometer = speedometer;
        readOuts.models.AddRange(models.All);
        return speedometer;
    }
}
