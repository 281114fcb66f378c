using Peregon.Game.Core;

namespace Peregon.Game.Content.Trains;

/// <summary>The cab's speed gauge: the speedometer's displayed km/h.</summary>
public sealed class SpeedGauge : CabGauge
{
    public spd_calculator? speedometer;

    protected override float Reading() => speedometer?.result_w ?? 0f;
}
