using Peregon.Engine;
using Peregon.Game.Core;
using Peregon.Game.Depot;
using Peregon.Game.Models;
using Peregon.Game.Rules;

namespace Peregon.Game.Review;

/// <summary>
/// Keeps the run's record as the run goes, by listening to what the rules decide: the station stop's
/// zone, exchange and departure, the speed supervision's episodes and deductions, the signals' passes
/// and fines, and the end of the run. It judges nothing itself; it only notes when and where each
/// decision fell, what the indicator read and how fast the train went, and samples speed and limit
/// every few metres. Inputs and frame times are kept too, so the run can be played again.
/// </summary>
public sealed class RunRecorder : Component
{
    /// <summary>Metres between two samples of the trace at first; doubled whenever the trace is full.</summary>
    public const float SampleSpacing = 5f;
    public const int MaxSamples = 4000;
    public const int MaxInputs = 200_000;
    /// <summary>
    /// Room kept for the frame seconds from the start: half an hour at 60 frames a second with every frame
    /// of a length of its own (as a window's are), so the list does not grow mid-run; the room left over is
    /// given back when the record is complete.
    /// </summary>
    public const int FrameSecondsReserve = 2 * 60 * 60 * 30;
    /// <summary>Scene units are metres: a car is about 19 units, and the signal display counts units as metres.</summary>
    public const float MetresPerUnit = 1f;
    /// <summary>The middle of the indicator's green band (0.42 to 0.56), and its distance before the stop marker.</summary>
    public const float BandMiddle = 0.49f;
    public const float BandMiddleBeforeStop = 10.5f;

    public spd_ctrl_system? supervision;
    public stop_ctrl_and_ppl? stop;
    public final_result? result;
    public spd_calculator? speedometer;
    public train_controller? motion;
    public way_builder? builder;
    public Control_angar? depot;
    public Node? front;
    public Node? stopMarker;

    private readonly List<sign_control> signals = new();
    private RunRecord record = new();
    private StationRow? current;
    private RunEvent? openOverspeed;
    private float episodePoints;
    private float segmentPoints;
    private float distance;
    private float nextSample;
    private float spacing = SampleSpacing;
    private long frame;
    private long countedTick = -1;
    private float lastFrameSeconds = float.NaN;
    private int lastFrameRun;
    private bool ended;
    private UiSystem? ui;

    /// <summary>The record so far (and, once the run is over, the whole run).</summary>
    public RunRecord Record => record;
    /// <summary>Frames this scene has run.</summary>
    public long Frames => frame;
    /// <summary>The result window opened and the record is complete.</summary>
    public bool Complete { get; private set; }
    /// <summary>Raised once the record is complete, as the result window opens.</summary>
    public event Action<RunRecord>? Completed;

    /// <summary>Set before the scene starts: the seed the run's random source was given.</summary>
    public int Seed { get; set; }

    public override void Start()
    {
        record = new RunRecord
        {
            started = Time.Now,
            // Room for the whole trace from the start: it never grows past it (see Sample).
            trace = new List<TraceSample>(MaxSamples),
            replay = new ReplayLog
            {
                seed = Seed,
                screenWidth = Runtime.Screen.width,
                screenHeight = Runtime.Screen.height,
                startTrain = Control_angar.currentTrain,
                startPosition = train_controller.controllerPosition,
                language = Settings.GetString("currentLang", ""),
                settings = StartSettings(Settings),
                frameSeconds = new List<float>(FrameSecondsReserve),
            },
        };
        ui = Runtime.Ui;
        ui.InputReceived += OnInput;
        if (supervision is not null)
        {
            supervision.SpeedingOpened += OnSpeedingOpened;
            supervision.SpeedingFined += OnSpeedingFined;
            supervision.SpeedingDeducted += OnDeducted;
        }
        if (stop is not null)
        {
            stop.ZoneEntered += OnZoneEntered;
            stop.ExchangeStarted += OnExchangeStarted;
            stop.ExchangeStepped += OnExchangeStep;
            stop.DoorsClosedAfterExchange += () => { if (current is not null) current.doorsClosed = true; };
            stop.StopMarkerPassed += OnStopMarkerPassed;
        }
        Runtime.FindComponents(signals);
        foreach (var s in signals)
        {
            s.Passed += OnSignalPassed;
            s.Fined += _ => Add(RunEvent.Fine, -50f, RunEvent.CauseRedSignal);
        }
        if (result is not null)
        {
            result.RunEnded += OnRunEnded;
            result.WindowShown += OnWindowShown;
        }
        Sample();
    }

    /// <summary>The stored whole-number settings a run reads; <see cref="ReplayLog.settings"/> keeps them for a replay.</summary>
    public static IEnumerable<string> SettingKeys()
    {
        for (int p = 0; p < TrainCatalogue.Carousel.Count; p++)
            if (trains_rotator.CanBeLocked(p)) yield return trains_rotator.LockKey(p);
        yield return "simpleGraphics";
        yield return "glassActive";
        yield return "qual";
    }

    private static Dictionary<string, int> StartSettings(SettingsStore s)
    {
        var d = new Dictionary<string, int>();
        foreach (var k in SettingKeys())
            if (s.HasKey(k)) d[k] = s.GetInt(k);
        return d;
    }

    public override void Update()
    {
        CountFrame();
        if (Complete) return;
        float dt = Time.deltaTime;

        float v = motion?.expFloat ?? 0f;
        distance += v * dt * MetresPerUnit;
        if (distance >= nextSample) Sample();

        if (current is not null && v <= 0 && !ended)
        {
            current.standingSeconds += dt;
            if (!current.doorsOpened) NoteStop();
        }
    }

    private float Kmh => speedometer?.result_w ?? 0f;
    private int StationIndex => builder?.specialStationIndex ?? 0;
    private int Line => depot?.lineIndex ?? 0;

    private void Sample()
    {
        if (record.trace.Count >= MaxSamples)
        {
            // Full: keep every other sample and sample half as often from now on.
            var trace = record.trace;
            int kept = 0;
            for (int i = 0; i < trace.Count; i += 2) trace[kept++] = trace[i];
            trace.RemoveRange(kept, trace.Count - kept);
            spacing *= 2;
        }
        record.trace.Add(new TraceSample { d = Round(distance), v = Round(Kmh), limit = supervision?.LimitKmh ?? 0 });
        nextSample = distance + spacing;
    }

    private static float Round(float v) => MathF.Round(v * 100f) / 100f;

    private RunEvent Add(string kind, float points, string detail = "", float a = 0, float b = 0)
    {
        var e = new RunEvent
        {
            kind = kind,
            time = Round(Time.timeSinceLevelLoad),
            distance = Round(distance),
            station = StationIndex,
            points = points,
            detail = detail,
            a = Round(a),
            b = Round(b),
        };
        record.events.Add(e);
        if (!ended) segmentPoints += points;
        return e;
    }

    private void OnSpeedingOpened(float kmh, float limit)
    {
        if (ended) return;
        openOverspeed = Add(RunEvent.Overspeed, 0, "", kmh, limit);
        episodePoints = 0;
    }

    private void OnDeducted(float points)
    {
        if (ended) return;
        episodePoints -= points;
        segmentPoints -= points;
    }

    private void OnSpeedingFined()
    {
        if (ended) return;
        // The deductions were counted as they fell; the fine event carries their sum.
        var e = Add(RunEvent.Fine, 0, RunEvent.CauseOverspeed, openOverspeed?.a ?? 0, openOverspeed?.b ?? 0);
        e.points = episodePoints;
        episodePoints = 0;
        openOverspeed = null;
    }

    private void OnSignalPassed(sign_control signal, bool red)
    {
        if (ended) return;
        record.signals.Add(new SignalPass { distance = Round(distance), time = Round(Time.timeSinceLevelLoad), red = red });
        if (red) Add(RunEvent.RedSignal, 0, "", signal.Node.position.x);
    }

    private void OnZoneEntered()
    {
        if (ended) return;
        int i = StationIndex;
        current = new StationRow
        {
            index = i,
            name = LineTables.Name(Line, i, false),
            nameZh = LineTables.Name(Line, i, true),
            time = Round(Time.timeSinceLevelLoad),
            distance = Round(distance),
            arrivalKmh = Round(Kmh),
        };
    }

    /// <summary>Where the train stands now: the indicator's reading and the front's place against the band's middle.</summary>
    private void NoteStop()
    {
        if (current is null || stop is null) return;
        current.stopped = true;
        float value = stop.IndicatorValue;
        current.indicator = Round(value);
        current.stopErrorIndicator = MathF.Round((value - BandMiddle) * 1000f) / 1000f;
        if (front is not null && stopMarker is not null)
            current.stopErrorMetres = Round((front.position.x - (stopMarker.position.x - BandMiddleBeforeStop)) * MetresPerUnit);
    }

    private void OnExchangeStarted()
    {
        if (current is null || ended) return;
        NoteStop();
        current.doorsOpened = true;
        Add(RunEvent.Arrival, 0, "", current.stopErrorMetres ?? 0, current.indicator ?? 0);
    }

    private void OnExchangeStep(int change)
    {
        if (current is null) return;
        if (change > 0) current.passengersIn += change;
        else if (change < 0) current.passengersOut -= change;
    }

    private void OnStopMarkerPassed(bool bonus)
    {
        if (current is null || ended) return;
        var row = current;
        current = null;
        row.served = bonus;
        if (bonus)
        {
            segmentPoints += 100f;
            // The bonus belongs to the arrival whose exchange earned it.
            for (int i = record.events.Count - 1; i >= 0; i--)
                if (record.events[i].kind == RunEvent.Arrival) { record.events[i].points = 100f; break; }
        }
        else
        {
            string why = !row.stopped ? RunEvent.MissedDroveThrough
                : row.doorsOpened ? RunEvent.MissedNoExchange
                : row.stopErrorMetres < 0 ? RunEvent.MissedShort : RunEvent.MissedPast;
            var e = Add(RunEvent.StationMissed, 0, why, row.stopErrorMetres ?? 0, row.indicator ?? 0);
            e.station = row.index;
        }
        row.points = segmentPoints;
        segmentPoints = 0;
        row.standingSeconds = Round(row.standingSeconds);
        record.stations.Add(row);
    }

    private void OnRunEnded(int score, float percent, string grade)
    {
        if (ended) return;
        Add(RunEvent.AutoBrake, 0);
        ended = true;
        record.pointsAfterStations = segmentPoints;
        record.result = new RunOutcome
        {
            score = score,
            points = supervision?.currentScore ?? score,
            percent = percent,
            grade = grade,
            fines = supervision?.allFinesCounter ?? 0,
            passengers = supervision?.allPassangerCounter ?? 0,
            time = Round(Time.timeSinceLevelLoad),
            distance = Round(distance),
        };
        Add(RunEvent.Result, 0, grade, percent, score);
    }

    /// <summary>
    /// Counts this tick as one of the run's frames, once, with its real seconds: from the recorder's own
    /// update or, when the result window opens before it in the same tick, from there.
    /// </summary>
    private void CountFrame()
    {
        long tick = Time.frameCount;
        if (tick == countedTick) return;
        countedTick = tick;
        NoteFrameSeconds(Time.unscaledDeltaTime);
        frame++;
    }

    private void OnWindowShown()
    {
        if (Complete) return;
        CountFrame();
        Sample();
        FlushFrameSeconds();
        record.replay?.frameSeconds.TrimExcess();
        if (record.replay is not null) record.replay.frames = frame;
        record.model = Control_angar.currentTrain;
        record.line = Line;
        Complete = true;
        Completed?.Invoke(record);
    }

    private void OnInput(UiInput input)
    {
        var log = record.replay;
        if (Object.Destroyed || Complete)
        {
            // The run is over (or its scene gone): nothing more to keep.
            if (ui is not null) ui.InputReceived -= OnInput;
            ui = null;
            return;
        }
        if (log is null) return;
        if (log.inputs.Count >= MaxInputs) { log.inputsLost = true; return; }
        log.inputs.Add(new RecordedInput
        {
            frame = frame,
            kind = input.Kind switch
            {
                UiInputKind.PointerDown => RecordedInput.Down,
                UiInputKind.PointerUp => RecordedInput.Up,
                UiInputKind.PointerMove => RecordedInput.Move,
                UiInputKind.KeyDown => RecordedInput.KeyDown,
                _ => RecordedInput.KeyUp,
            },
            x = input.At.x,
            y = input.At.y,
            key = input.Kind is UiInputKind.KeyDown or UiInputKind.KeyUp ? input.Key.ToString() : "",
        });
    }

    private void NoteFrameSeconds(float dt)
    {
        if (Complete) return;
        if (dt == lastFrameSeconds) { lastFrameRun++; return; }
        FlushFrameSeconds();
        lastFrameSeconds = dt;
        lastFrameRun = 1;
    }

    private void FlushFrameSeconds()
    {
        if (lastFrameRun == 0 || record.replay is null) return;
        record.replay.frameSeconds.Add(lastFrameSeconds);
        record.replay.frameSeconds.Add(lastFrameRun);
        lastFrameRun = 0;
        lastFrameSeconds = float.NaN;
    }
}
