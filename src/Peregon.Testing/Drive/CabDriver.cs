using Peregon.Engine;
using Peregon.Game.Models;

namespace Peregon.Testing.Drive;

/// <summary>What a driver can do in the cab: every action is a tap on a run-screen button.</summary>
public interface ICabControls
{
    /// <summary>The controller position the cab shows now.</summary>
    string Position { get; }
    bool ControllerUsable { get; }
    void StepTowardsTraction();
    void StepTowardsBrake();
    bool DoorsButtonUsable { get; }
    bool DoorsOpen { get; }
    void TapDoors();
}

/// <summary>
/// A careful driver for the run: follows the limits with the seven controller positions, stops with
/// the front in the middle of each station's green band, works the doors through the exchange,
/// stops before a red signal and waits for green. It only reads what a driver sees (the speed, the
/// markers ahead, the signal's lamps, the buttons' states) and only acts by tapping.
/// </summary>
public sealed class CabDriver
{
    /// <summary>How the driver misbehaves on purpose, for runs that check the deductions.</summary>
    [Flags]
    public enum Faults
    {
        None = 0, SpeedOnPlatform = 1, RunRedSignal = 2, SkipStation = 4,
        /// <summary>45 km/h through the first 35 km/h curve.</summary>
        SpeedInCurve = 8,
        /// <summary>At the third station, stands well short of the green band and leaves without serving it.</summary>
        StopShort = 16,
        /// <summary>Drives through the first red signal it meets, then keeps to the signals again.</summary>
        RunOneRedSignal = 32,
    }

    /// <summary>The station (counted from 0) where <see cref="Faults.StopShort"/> stops short.</summary>
    public const int ShortStation = 2;
    /// <summary>How far before the stop marker the short stop is: 8 units short of the band.</summary>
    public const float ShortStopBefore = 22f;

    /// <summary>The signal's distance counts from the train's head, which runs this far behind the front.</summary>
    private static readonly float LineLayoutFrontLead = TrainCatalogue.First.Placement.FrontMarkerX;

    public static readonly string[] Positions = ControllerPositions.Names.ToArray();
    private static readonly float[] Accel = ControllerPositions.All.Select(p => p.Acceleration).ToArray();

    private readonly ICabControls cab;
    private readonly Node front;
    private readonly Func<float> speed;
    private readonly List<Autopilot.Stretch> stretches;
    private readonly Node stopMarker;
    private readonly Func<IEnumerable<(float x, bool red)>> signals;
    private readonly float unitsPerKmh;

    private enum StopState { Approach, Stopped, Exchange, Closing, Leaving }
    private StopState state = StopState.Approach;
    private float lastStopX = float.NegativeInfinity;
    private int faultStationsSeen;
    private int stoppedFrames;
    private float creepFrom = float.NegativeInfinity;
    private bool ranRed;
    private bool inFaultCurve;
    private int faultCurvesDone;

    public CabDriver(ICabControls cab, Node front, Func<float> speed, IEnumerable<Autopilot.Stretch> stretches, Node stopMarker,
        Func<IEnumerable<(float x, bool red)>> signals, float unitsPerKmh, Faults faults = Faults.None)
    {
        this.cab = cab;
        this.front = front;
        this.speed = speed;
        this.stretches = stretches.ToList();
        this.stopMarker = stopMarker;
        this.signals = signals;
        this.unitsPerKmh = unitsPerKmh;
        Mode = faults;
    }

    public Faults Mode { get; }
    public float MarginKmh { get; init; } = 2f;
    /// <summary>The braking the plan uses; the strongest brake gives 0.8 units/s².</summary>
    public float PlannedBraking { get; init; } = 0.45f;
    /// <summary>The front's stop point before the stop marker: the middle of the 7-to-14-unit band.</summary>
    public float StopBefore { get; init; } = 10.5f;
    public int StationsStopped { get; private set; }
    /// <summary>Stations where the doors were opened, the exchange finished and the doors closed again.</summary>
    public int StationsServed { get; private set; }
    public string Doing => state.ToString();

    public void Update()
    {
        float x = front.position.x, v = speed();
        float stopX = stopMarker.position.x;

        // A new station ahead: plan to stop at it (unless told to drive through it).
        if (stopX > lastStopX + 1 && state == StopState.Leaving && x < stopX - 40) state = StopState.Approach;
        bool skip = Mode.HasFlag(Faults.SkipStation) && faultStationsSeen == 1;
        bool stopShort = Mode.HasFlag(Faults.StopShort) && faultStationsSeen == ShortStation;

        switch (state)
        {
            case StopState.Approach:
                if (x > stopX - (stopShort ? ShortStopBefore : StopBefore) - 2.5f && v <= 0.001f && !skip && x > creepFrom + 0.5f)
                {
                    state = StopState.Stopped;
                    stoppedFrames = 0;
                    StationsStopped++;
                }
                else if (x >= stopX)
                {
                    // Passed without stopping (asked to, or overshot): carry on.
                    lastStopX = stopX;
                    faultStationsSeen++;
                    state = StopState.Leaving;
                }
                break;
            case StopState.Stopped:
                if (cab.DoorsButtonUsable && !cab.DoorsOpen) { cab.TapDoors(); state = StopState.Exchange; }
                else if (++stoppedFrames > 90)
                {
                    // The doors stay locked: short of the band, creep on; past it, the station is missed.
                    stoppedFrames = 0;
                    if (x < stopX - 7 && !stopShort) state = StopState.Approach;
                    else { state = StopState.Leaving; lastStopX = stopX; faultStationsSeen++; }
                    if (state == StopState.Approach) creepFrom = x;
                }
                break;
            case StopState.Exchange:
                if (cab.DoorsButtonUsable && cab.DoorsOpen) { cab.TapDoors(); state = StopState.Closing; }
                break;
            case StopState.Closing:
                if (!cab.DoorsOpen && cab.ControllerUsable) { state = StopState.Leaving; lastStopX = stopX; faultStationsSeen++; StationsServed++; }
                break;
            case StopState.Leaving:
                break;
        }

        if (state is StopState.Stopped or StopState.Exchange or StopState.Closing)
        {
            Drive(0, v);
            return;
        }

        bool speeding = Mode.HasFlag(Faults.SpeedOnPlatform) && faultStationsSeen == 0;
        bool speedingInCurve = Mode.HasFlag(Faults.SpeedInCurve) && faultCurvesDone == 0;
        bool inCurve = false;
        float allowed = Limit(90);
        foreach (var s in stretches)
        {
            float a = s.Start.position.x, b = s.End.position.x;
            if (b < a) (a, b) = (b, a);
            float kmh = s.LimitKmh;
            if (speeding && kmh == 50) kmh = 66;
            if (speedingInCurve && kmh == 35)
            {
                kmh = 45;
                if (x >= a && x <= b) inCurve = true;
            }
            float limit = Limit(kmh);
            if (x >= a && x <= b) allowed = MathF.Min(allowed, limit);
            else if (a > x) allowed = MathF.Min(allowed, MathF.Sqrt(limit * limit + 2 * PlannedBraking * MathF.Max(0, a - x - 2)));
        }
        if (inFaultCurve && !inCurve) faultCurvesDone++;
        inFaultCurve = inCurve;
        if (state == StopState.Approach && !skip)
        {
            // Short of the band after a stop: aim at its far half.
            float target = x > creepFrom - 0.01f && creepFrom > float.NegativeInfinity ? stopX - 8.5f : stopX - StopBefore;
            if (stopShort) target = stopX - ShortStopBefore;
            allowed = MathF.Min(allowed, StopCurve(target - x, speeding ? 0.75f : PlannedBraking));
        }
        if (Mode.HasFlag(Faults.RunOneRedSignal) && !ranRed)
            foreach (var (sx, red) in signals())
                if (red && sx < x && sx > x - 30) ranRed = true;
        if (!Mode.HasFlag(Faults.RunRedSignal) && (ranRed || !Mode.HasFlag(Faults.RunOneRedSignal)))
            foreach (var (sx, red) in signals())
            {
                if (sx <= x - 1) continue;
                if (red) allowed = MathF.Min(allowed, StopCurve(sx - 6f - x));
                // A green signal still more than 75 units off may turn red at any moment: stay able to
                // stop before it with a firm brake until it is too close to change.
                else if (sx - x > 75f - LineLayoutFrontLead) allowed = MathF.Min(allowed, MathF.Sqrt(2 * 0.7f * MathF.Max(0, sx - x - 8f)));
            }
        Drive(allowed, v);
    }

    /// <summary>The speed from which the plan stops in <paramref name="d"/> units: braking as planned, then creeping in.</summary>
    private float StopCurve(float d) => StopCurve(d, PlannedBraking);

    private static float StopCurve(float d, float braking)
    {
        if (d <= 0.05f) return 0;
        return MathF.Min(MathF.Sqrt(2 * braking * d), 0.35f + 0.5f * d);
    }

    private float Limit(float kmh) => MathF.Max(0, kmh - MarginKmh) * unitsPerKmh;

    /// <summary>Chooses the position whose rate brings the speed to the allowed one, and taps towards it.</summary>
    private void Drive(float allowed, float v)
    {
        if (!cab.ControllerUsable) return;
        int want;
        if (allowed <= 0.001f) want = v > 0.5f ? 0 : 1;
        else
        {
            float gap = allowed - v;
            float rate = gap / 1.2f;   // close the gap in about a second
            want = 3;
            float best = float.MaxValue;
            for (int i = 0; i < Accel.Length; i++)
            {
                // Never above the allowed speed next second; otherwise as close to the wanted rate as the positions allow.
                if (v + Accel[i] * 0.5f > allowed + 0.05f && i > 0 && Accel[i] > 0) continue;
                float d = MathF.Abs(Accel[i] - rate);
                if (d < best) { best = d; want = i; }
            }
        }
        int now = Array.IndexOf(Positions, cab.Position);
        if (now < 0) now = 3;
        for (int guard = 0; guard < 6 && now != want; guard++)
        {
            if (want > now) cab.StepTowardsTraction(); else cab.StepTowardsBrake();
            int next = Array.IndexOf(Positions, cab.Position);
            if (next == now) break;   // the controller did not move (locked)
            now = next;
        }
    }
}
