using Peregon.Game.Content.Trains;
using Peregon.Game.Content.Ui;
using Peregon.Game.Core;

namespace Peregon.Game.Content.Run;

/// <summary>
/// The gauges on every model's desks: the speed gauges read the speedometer, the pressure gauges the
/// compressor panel's pressure bar. A dial's needle reaches the end of its scale at 120 km/h, a
/// screen's bar at the model's top speed; both pressure gauges are full with the bar.
/// </summary>
public static class GaugesWiring
{
    public const float DialTopKmh = 120f;
    /// <summary>The pressure bar's width when the compressor has filled it.</summary>
    public const float FullPressure = 120f;

    public static void Build(RunScreenRefs ui, TrainModelSet models, spd_calculator speedometer)
    {
        foreach (var m in models.All)
            foreach (var gauge in m.Gauges)
                switch (gauge)
                {
                    case SpeedGauge speed:
                        speed.speedometer = speedometer;
                        speed.fullScale = speed.needle ? DialTopKmh : m.Model.TopKmh;
                        break;
                    case PressureGauge pressure:
                        pressure.pressureBar = ui.PressureBar;
                        pressure.fullScale = FullPressure;
                        break;
                }
    }
}
