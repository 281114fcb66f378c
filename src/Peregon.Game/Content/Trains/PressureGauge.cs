using Peregon.Engine;

namespace Peregon.Game.Content.Trains;

/// <summary>The cab's brake pressure gauge: the width of the compressor panel's pressure bar.</summary>
public sealed class PressureGauge : CabGauge
{
    public UiRect? pressureBar;

    protected override float Reading() => pressureBar?.Size.x ?? 0f;
}
