using Peregon.Engine;

namespace Peregon.Testing.Drive;

/// <summary>
/// A driver that keeps to the line's speed limits: full power where the line allows it, braking in
/// time for every slower stretch it sees ahead (platforms, curves, the turnaround), and to a stop
/// once the front has passed the end of the line. It reads only what a driver knows (the speed, the
/// stretches ahead) and acts only by choosing controller positions.
/// </summary>
public sealed class Autopilot
{
    /// <summary>A stretch of line with a limit, between two markers.</summary>
    public sealed record Stretch(Node Start, Node End, float LimitKmh);

    private readonly Node front;
    private readonly Func<float> speed;
    private readonly Action<string> setPosition;
    private readonly List<Stretch> stretches;
    private readonly Node? endMarker;
    private readonly float unitsPerKmh;
    private string last = "";

    /// <param name="unitsPerKmh">Scene units per second for 1 km/h as the model's speedometer shows it.</param>
    public Autopilot(Node front, Func<float> speed, Action<string> setPosition, IEnumerable<Stretch> stretches, Node? endMarker, float unitsPerKmh)
    {
        this.front = front;
        this.speed = speed;
        this.setPosition = setPosition;
        this.stretches = stretches.ToList();
        this.endMarker = endMarker;
        this.unitsPerKmh = unitsPerKmh;
    }

    /// <summary>The line's own limit between the slower stretches.</summary>
    public float OpenLineKmh { get; init; } = 90f;
    /// <summary>How far under each limit the driver keeps.</summary>
    public float MarginKmh { get; init; } = 2f;
    /// <summary>The braking the driver plans with, below the strongest brake's 0.8 units/s².</summary>
    public float PlannedBraking { get; init; } = 0.6f;
    /// <summary>Whether the end marker counts yet (it does once the turnaround is in place).</summary>
    public Func<bool>? EndArmed { get; init; }
    /// <summary>True once the front has passed the end marker.</summary>
    public bool PastEnd { get; private set; }
    public string Position => last;

    /// <summary>Chooses this frame's controller position.</summary>
    public void Update()
    {
        float x = front.position.x;
        float v = speed();
        if (endMarker is not null && x >= endMarker.position.x && (EndArmed?.Invoke() ?? true)) PastEnd = true;

        float allowed = Limit(OpenLineKmh);
        foreach (var s in stretches)
        {
            float a = s.Start.position.x, b = s.End.position.x;
            if (b < a) (a, b) = (b, a);
            float limit = Limit(s.LimitKmh);
            if (x >= a && x <= b) allowed = MathF.Min(allowed, limit);
            else if (a > x)
            {
                // Slow enough now to be at the limit where the stretch begins, braking as planned.
                float distance = MathF.Max(0, a - x - 2f);
                allowed = MathF.Min(allowed, MathF.Sqrt(limit * limit + 2 * PlannedBraking * distance));
            }
        }
        if (PastEnd) allowed = 0;

        string pos;
        if (allowed <= 0) pos = "T3";
        else if (v > allowed + 0.3f) pos = "T3";
        else if (v > allowed + 0.05f) pos = "T1";
        else if (v < allowed - 0.6f) pos = "X3";
        else if (v < allowed - 0.15f) pos = "X1";
        else pos = "N";
        if (pos != last)
        {
            last = pos;
            setPosition(pos);
        }
    }

    private float Limit(float kmh) => MathF.Max(0, kmh - MarginKmh) * unitsPerKmh;
}
