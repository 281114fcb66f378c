using System.Diagnostics;
using System.Text.Json;
using System.Text.Json.Serialization;
using Peregon.Engine;
using Peregon.Game.Content.Scenes;
using Peregon.Game.Content.Ui;
using Peregon.Game.Core;
using Peregon.Game.Depot;
using Peregon.Game.Rules;
using Peregon.Game.Models;

namespace Peregon.Testing.Drive;

/// <summary>What a drive of a line came to; written as JSON by --report.</summary>
public sealed class DriveReport
{
    public string model { get; set; } = "";
    public int line { get; set; }
    public bool finished { get; set; }
    public int stationsPassed { get; set; }
    public double gameSeconds { get; set; }
    public long frames { get; set; }
    public double wallSeconds { get; set; }
    public double maxTrackDeviation { get; set; }
    public double[] worstPlace { get; set; } = Array.Empty<double>();
    public List<string> placements { get; set; } = new();
    /// <summary>The name board's text at each station passed.</summary>
    public List<string> stationNames { get; set; } = new();
    public bool pieceMovedUnderTrain { get; set; }
    /// <summary>How the run was driven: "cab" (taps on the run screen) or "controller" (positions written directly).</summary>
    public string driver { get; set; } = "";
    public double score { get; set; }
    public double percent { get; set; }
    public int grade { get; set; }
    public int fines { get; set; }
    public int passengers { get; set; }
    public int stationsServed { get; set; }
    public bool resultShown { get; set; }
    public string verdict { get; set; } = "";
    public int taps { get; set; }
    /// <summary>The run's record as the rules decided it: a row per station, every event, the signals passed.</summary>
    public List<Peregon.Game.Review.StationRow> stationTable { get; set; } = new();
    public float pointsAfterStations { get; set; }
    public List<Peregon.Game.Review.RunEvent> events { get; set; } = new();
    public List<Peregon.Game.Review.SignalPass> signals { get; set; } = new();

    public string ToJson() => JsonSerializer.Serialize(this, new JsonSerializerOptions { WriteIndented = true, DefaultIgnoreCondition = JsonIgnoreCondition.Never });
}

/// <summary>
/// Drives a line in the run scene with the autopilot, frame by frame, on a runtime the caller
/// steps (the headless harness, or the window). The model and line are chosen the way the depot
/// chooses them; the run starts on the line's start slots.
/// </summary>
public sealed class LineDrive
{
    private readonly Runtime runtime;
    private readonly train_controller motion;
    private readonly Node front;
    private readonly final_result? result;
    private readonly Stopwatch wall = Stopwatch.StartNew();
    private readonly long startFrame;
    private readonly double startSeconds;

    public enum Style { Controller, Cab }

    /// <summary>
    /// Where signals stand or may stand: a signal hops between two places on its tunnel as the train
    /// passes, so the place it will hop to counts as a signal that may show red.
    /// </summary>
    private static IEnumerable<(float x, bool red)> SignalPlaces(List<sign_control> lights)
    {
        foreach (var l in lights)
        {
            bool red = l.redLight is not null && l.redLight.Enabled;
            var tunnel = l.Node.parent;
            yield return (l.Node.position.x, red);
            if (tunnel is null) continue;
            foreach (var place in new[] { Peregon.Game.Content.Line.LineLayout.SignalFirst, Peregon.Game.Content.Line.LineLayout.SignalSecond })
            {
                float x = tunnel.TransformPoint(place).x;
                if (MathF.Abs(x - l.Node.position.x) > 1) yield return (x, false);
            }
        }
    }

    private readonly CabTaps? cabTaps;
    private readonly CabDriver? cabDriver;
    private readonly spd_ctrl_system? supervision;
    private readonly DepotWalker? depot;
    private bool started;
    private bool tappedStart;
    private long nextStartTap;

    public LineDrive(Runtime runtime, string model, int line, Style style = Style.Controller, CabDriver.Faults faults = CabDriver.Faults.None)
    {
        this.runtime = runtime;
        Model = model;
        Line = line;
        // Through a depot, the player's taps choose the model and the line; a scene without one is
        // set up the way the depot would leave it.
        if (FindInactive(DepotScreen.SelectorName) is not null)
            depot = new DepotWalker(runtime, model, line, style == Style.Cab ? w => cabTaps!.Tap(w) : null);
        else
        {
            Control_angar.currentTrain = model;
            var hall = runtime.FindComponent<Control_angar>();
            if (hall is not null) hall.lineIndex = line;
            EnableCabControls(runtime);
        }
        motion = runtime.FindComponent<train_controller>() ?? throw new InvalidOperationException("the run scene has no train");
        front = motion.Node.GetChild(2);
        result = Find<final_result>();
        Monitor = new DriveMonitor(runtime, front, motion.Node);

        Node Marker(string name) => (FindInactive(name)
            ?? throw new InvalidOperationException($"no marker \"{name}\"")).Node;
        var stretches = new[]
        {
            new Autopilot.Stretch(Marker("stationStart"), Marker("stationEnd"), 50),
            new Autopilot.Stretch(Marker("tunnelTurnStartLimit"), Marker("tunnelTurnEndLimit"), 35),
            new Autopilot.Stretch(Marker("oborotStart"), Marker("oborotEnd"), 35),
        };
        float unitsPerKmh = TrainCatalogue.Require(model).KmhDivisor / 100f;
        EndMarker = Marker("overPoint");
        Autopilot = new Autopilot(front, () => motion.expFloat, p => train_controller.controllerPosition = p, stretches, EndMarker, unitsPerKmh)
        {
            EndArmed = () => result is not null && result.Enabled,
        };
        DriveStyle = style;
        supervision = Find<spd_ctrl_system>();
        if (style == Style.Cab)
        {
            cabTaps = new CabTaps(runtime);
            var lights = new List<sign_control>();
            runtime.FindComponents(lights);
            cabDriver = new CabDriver(cabTaps, front, () => motion.expFloat, stretches, Marker("stopMarker"),
                () => SignalPlaces(lights), unitsPerKmh, faults);
        }
        startFrame = runtime.Clock.frameCount;
        startSeconds = runtime.Clock.timeAsDouble;
    }

    public string Model { get; }
    public int Line { get; }
    public Autopilot Autopilot { get; }
    public DriveMonitor Monitor { get; }
    public Node EndMarker { get; }
    public train_controller Motion => motion;
    public Node Front => front;

    /// <summary>The front has passed the end of the line and the train stands.</summary>
    public bool Finished => PastEnd && motion.expFloat <= 0;

    /// <summary>The front has passed the end marker of a line whose turnaround is in place.</summary>
    public bool PastEnd => result is not null && result.Enabled && front.position.x >= EndMarker.position.x;

    public Style DriveStyle { get; }

    /// <summary>Finished, and for a cab drive the result window is up: nothing more to wait for.</summary>
    public bool DoneWaiting => Finished && (cabDriver is null || result?.resultWindow is null || result.resultWindow.ActiveInHierarchy);
    public CabDriver? Cab => cabDriver;
    public spd_ctrl_system? Supervision => supervision;
    public Runtime Runtime => runtime;
    /// <summary>The run's recorder, if the scene has one.</summary>
    public Peregon.Game.Review.RunRecorder? Recorder => Find<Peregon.Game.Review.RunRecorder>();

    private T? Find<T>() where T : Component
    {
        var list = new List<T>();
        runtime.FindComponents(list);
        return list.Count > 0 ? list[0] : null;
    }

    private SceneObject? FindInactive(string name) => runtime.FindIncludingInactive(name);

    private Button? Widget(string name) => FindInactive(name)?.GetComponent<Button>();

    /// <summary>
    /// What the depot's hand-over does for the cab once the model is chosen: the cab controls, disabled
    /// in the scene, are enabled and take the model from then on. Until the depot hands over, a drive
    /// does it here.
    /// </summary>
    public static void EnableCabControls(Runtime runtime)
    {
        var cabs = new List<trainSystemsControl>();
        runtime.FindComponents(cabs);
        foreach (var cab in cabs) cab.Enabled = true;
    }

    public void BeforeFrame()
    {
        if (depot is not null && !depot.BeforeFrame()) return;
        if (cabDriver is null) { Autopilot.Update(); return; }
        if (!started)
        {
            // The run begins with the start button (tapped again while a fading cover still takes the
            // tap); the driver then waits for the start-up to finish.
            var start = Widget("start_button");
            if (start is null || !start.Object.ActiveInHierarchy || !CabTaps.Usable(start)) { started = start is not null && tappedStart; return; }
            if (runtime.Clock.timeAsDouble - startSeconds > 0.5 && runtime.Clock.frameCount >= nextStartTap)
            {
                cabTaps!.Tap(start);
                tappedStart = true;
                nextStartTap = runtime.Clock.frameCount + 30;
            }
            return;
        }
        cabDriver.Update();
    }
    public void AfterFrame() => Monitor.AfterFrame();

    public DriveReport Report()
    {
        var m = Monitor;
        var report = new DriveReport
        {
            model = Model,
            line = Line,
            finished = Finished,
            stationsPassed = m.StationsPassed,
            gameSeconds = Math.Round(runtime.Clock.timeAsDouble - startSeconds, 3),
            frames = runtime.Clock.frameCount - startFrame,
            wallSeconds = Math.Round(wall.Elapsed.TotalSeconds, 3),
            maxTrackDeviation = Math.Round(m.MaxTrackDeviation, 4),
            worstPlace = new double[] { Math.Round(m.WorstPlace.x, 2), Math.Round(m.WorstPlace.z, 2) },
            placements = m.Placements.Select(p => $"{p.Piece} x={p.X:0.##} z={p.Z:0.##} frame={p.Frame}{(p.TrainOnIt ? " UNDER TRAIN" : "")}").ToList(),
            pieceMovedUnderTrain = m.Placements.Any(p => p.TrainOnIt),
            stationNames = m.StationNames.ToList(),
            driver = DriveStyle == Style.Cab ? "cab" : "controller",
            score = supervision is null ? 0 : Math.Round(supervision.currentScore, 2),
            fines = supervision?.allFinesCounter ?? 0,
            passengers = supervision?.allPassangerCounter ?? 0,
            stationsServed = cabDriver?.StationsServed ?? 0,
            taps = cabTaps?.Taps ?? 0,
        };
        if (Recorder is { } rec)
        {
            report.stationTable = rec.Record.stations;
            report.pointsAfterStations = rec.Record.pointsAfterStations;
            report.events = rec.Record.events;
            report.signals = rec.Record.signals;
        }
        if (result is not null)
        {
            report.resultShown = result.resultWindow is not null && result.resultWindow.ActiveInHierarchy;
            if (result.perCentText is not null && double.TryParse(result.perCentText.Text.TrimEnd('%'), System.Globalization.NumberStyles.Float, System.Globalization.CultureInfo.InvariantCulture, out var pc))
                report.percent = pc;
            if (result.ballText is not null && int.TryParse(result.ballText.Text, out var g)) report.grade = g;
            report.verdict = result.message?.Text ?? "";
        }
        return report;
    }

    /// <summary>Boots the run scene headless and drives the whole line; at most <paramref name="maxGameSeconds"/>.</summary>
    public static (DriveReport report, GameHarness harness) RunHeadless(string model, int line, int seed = 1, float maxGameSeconds = 3600, string? dataRoot = null,
        Style style = Style.Controller, CabDriver.Faults faults = CabDriver.Faults.None, Action<LineDrive>? afterFrame = null)
    {
        var h = GameHarness.Boot(new HarnessOptions { Scene = GeneralScene.Name, Seed = seed, DataRoot = dataRoot });
        var drive = new LineDrive(h.Runtime, model, line, style, faults);
        int limit = (int)(maxGameSeconds / h.FrameStep);
        for (int i = 0; i < limit && !drive.DoneWaiting; i++)
        {
            drive.BeforeFrame();
            h.Step();
            drive.AfterFrame();
            afterFrame?.Invoke(drive);
        }
        return (drive.Report(), h);
    }
}
