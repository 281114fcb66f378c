namespace Peregon.Engine;

/// <summary>Waits the given game seconds, counted from the frame it was yielded.</summary>
public sealed class WaitForSeconds : IWait
{
    private readonly float seconds;
    private double until = double.NaN;
    public WaitForSeconds(float seconds) { this.seconds = seconds; }
    public bool KeepWaiting(FrameClock clock)
    {
        if (double.IsNaN(until)) until = clock.timeAsDouble + seconds;
        return clock.timeAsDouble + 1e-9 < until;
    }
}
