using System.Globalization;
using System.Runtime.CompilerServices;
using Peregon.Engine;
using Peregon.Game.Content.Scenes;
using Peregon.Game.Depot;
using Peregon.Game.Models;

namespace Peregon.Game.Review;

/// <summary>
/// Plays a recorded run again, frame for frame. It puts back the launch-wide state the run started
/// from (the chosen train, the controller's position, the trains' unlock states, the language and the
/// other stored choices the run reads, the screen size and the seed), builds the run scene afresh, and
/// then, before each frame, hands the UI the inputs recorded before that frame and tells the host the
/// frame's seconds. The run's own recorder keeps a record of the replay as it goes; each event and each
/// station it notes is compared with the record's at once, so a game that goes another way stops at
/// the first difference instead of showing a different run. The stored settings are held while it
/// plays (nothing it changes reaches the settings file) and put back when it ends.
/// <para>The host drives it: <see cref="BeforeFrame"/>, one tick of the seconds it returns, <see cref="AfterFrame"/>.</para>
/// </summary>
public sealed class RunReplay
{
    public enum Phase { Playing, Finished, Diverged, Stopped }

    /// <summary>Game seconds an event of the record may be late before the replay counts it as missing.</summary>
    public const float LateSeconds = 0.5f;

    private static readonly ConditionalWeakTable<Runtime, RunReplay> Current = new();

    private readonly Runtime rt;
    private readonly ReplayLog log;
    private readonly string savedTrain;
    private RunRecorder? live;
    private int nextInput;
    private int secondsPair;
    private long secondsPairStart;
    private int eventsChecked;
    private int stationsChecked;

    private RunReplay(Runtime rt, RunRecord expected, string source)
    {
        this.rt = rt;
        Expected = expected;
        log = expected.replay!;
        Source = source;
        savedTrain = Control_angar.currentTrain;
    }

    /// <summary>Where the record came from, for messages: a file's name, or the run just driven.</summary>
    public string Source { get; }
    public RunRecord Expected { get; }
    public Phase State { get; private set; } = Phase.Playing;
    public bool Playing => State == Phase.Playing;
    /// <summary>Once it has ended: what came of it, in one line.</summary>
    public string? Message { get; private set; }
    /// <summary>The run scene's recorder, noting the replay as it runs (null before its scene is built).</summary>
    public RunRecorder? Live => live;
    /// <summary>Frames played so far.</summary>
    public long Frame => live?.Frames ?? 0;
    public long Frames => log.frames;
    public int Seed => log.seed;
    public string StartPosition => log.startPosition;
    /// <summary>Raised once when it finishes, diverges or is stopped.</summary>
    public event Action<RunReplay>? Ended;

    /// <summary>The launch's latest replay, playing or ended; null when none was started.</summary>
    public static RunReplay? Latest(Runtime rt) => Current.TryGetValue(rt, out var r) ? r : null;

    /// <summary>The replay playing now, if any.</summary>
    public static RunReplay? PlayingIn(Runtime rt) => Latest(rt) is { Playing: true } r ? r : null;

    /// <summary>Why the record cannot be played again, or null when it can.</summary>
    public static string? Check(RunRecord record)
    {
        if (record.replay is not { } log) return "it keeps no inputs";
        if (log.settings is null) return "it does not keep the stored settings the run started from";
        if (log.inputsLost) return $"it lost inputs (a record keeps {RunRecorder.MaxInputs})";
        if (log.frames <= 0) return "it has no frames";
        if (TrainCatalogue.ById(log.startTrain) is null) return $"its train \"{log.startTrain}\" is not a train model";
        if (ControllerPositions.ByName(log.startPosition) is null) return $"its controller position \"{log.startPosition}\" is not one";
        if (log.screenWidth <= 0 || log.screenHeight <= 0) return $"its screen {log.screenWidth}x{log.screenHeight} has no size";
        if (log.frameSeconds.Count % 2 != 0) return "its frame seconds are not in pairs";
        long counted = 0;
        for (int i = 0; i < log.frameSeconds.Count; i += 2)
        {
            float seconds = log.frameSeconds[i], count = log.frameSeconds[i + 1];
            if (!float.IsFinite(seconds) || seconds < 0) return $"a frame of {seconds} seconds";
            if (!float.IsFinite(count) || count < 1 || count != MathF.Floor(count)) return $"a run of {count} frames";
            counted += (long)count;
        }
        if (counted != log.frames) return $"its frame seconds cover {counted} frames, not its {log.frames}";
        long last = 0;
        for (int i = 0; i < log.inputs.Count; i++)
        {
            var input = log.inputs[i];
            if (input.frame < last || input.frame > log.frames) return $"input {i + 1} is at frame {input.frame}, out of order";
            last = input.frame;
            bool keyed = input.kind is RecordedInput.KeyDown or RecordedInput.KeyUp;
            if (!keyed && input.kind is not (RecordedInput.Down or RecordedInput.Up or RecordedInput.Move)) return $"input {i + 1} is a \"{input.kind}\"";
            if (keyed && !Enum.TryParse<Key>(input.key, out _)) return $"input {i + 1} is the key \"{input.key}\", which the game does not know";
            if (!keyed && (!float.IsFinite(input.x) || !float.IsFinite(input.y))) return $"input {i + 1} is at no point";
        }
        return null;
    }

    /// <summary>
    /// Starts playing the record: the starting state put back, the settings held, and the run scene built
    /// afresh (at once between frames; at the end of the frame when called inside one). A replay already
    /// playing is stopped first. Throws <see cref="ArgumentException"/> when the record cannot be played.
    /// </summary>
    public static RunReplay Start(Runtime rt, RunRecord record, string source)
    {
        if (Check(record) is { } why) throw new ArgumentException($"{source} cannot be played again: {why}", nameof(record));
        PlayingIn(rt)?.Stop();
        var replay = new RunReplay(rt, record, source);
        var log = replay.log;
        var s = rt.Settings;
        s.Hold();
        Control_angar.currentTrain = log.startTrain;
        if (log.language.Length > 0) s.SetString("currentLang", log.language);
        else s.DeleteKey("currentLang");
        foreach (var key in RunRecorder.SettingKeys())
        {
            if (log.settings!.TryGetValue(key, out int v)) s.SetInt(key, v);
            else s.DeleteKey(key);
        }
        rt.Screen.width = log.screenWidth;
        rt.Screen.height = log.screenHeight;
        Current.AddOrUpdate(rt, replay);
        rt.Log.Info($"replay of {source}: {record.model} on line {record.line}, {log.frames} frames, {log.inputs.Count} inputs, seed {log.seed}");
        rt.Scenes.Load(GeneralScene.Name);
        return replay;
    }

    /// <summary>Before a frame: hands the UI the inputs recorded before it; returns the seconds the frame is to run.</summary>
    public float BeforeFrame()
    {
        if (!Playing) return 0;
        if (live is null || live.Object.Destroyed)
        {
            live = null;
            foreach (var c in rt.AllComponents)
                if (c is RunRecorder r && !r.Object.Destroyed && r.Object.Scene is { IsActive: true }) live = r;
        }
        long f = Frame;
        while (nextInput < log.inputs.Count && log.inputs[nextInput].frame <= f && Playing)
            Feed(log.inputs[nextInput++]);
        return SecondsOf(f);
    }

    /// <summary>The seconds the next frame is to run.</summary>
    public float NextFrameSeconds => Playing ? SecondsOf(Frame) : 0;

    /// <summary>After a frame: compares what the run noted in it with the record; ends the replay at the record's last frame.</summary>
    public void AfterFrame()
    {
        if (!Playing) return;
        if (live is null || live.Object.Destroyed)
        {
            Diverge("the run scene is gone", null, null);
            return;
        }
        var got = live.Record;
        var want = Expected;
        for (; eventsChecked < got.events.Count; eventsChecked++)
        {
            var g = got.events[eventsChecked];
            if (eventsChecked >= want.events.Count) { Diverge($"an event the record does not have: {Describe(g)}", null, g); return; }
            var w = want.events[eventsChecked];
            // An arrival's bonus is written when the train leaves the station; it is compared then, with the station.
            if (!SameEvent(w, g, points: g.kind != RunEvent.Arrival)) { Diverge($"the record has {Describe(w)}; the game gave {Describe(g)}", w, g); return; }
        }
        for (; stationsChecked < got.stations.Count; stationsChecked++)
        {
            var g = got.stations[stationsChecked];
            if (stationsChecked >= want.stations.Count) { Diverge($"a station the record does not have: {Describe(g)}", null, null); return; }
            var w = want.stations[stationsChecked];
            if (!SameStation(w, g)) { Diverge($"the record has {Describe(w)}; the game gave {Describe(g)}", null, null); return; }
        }
        if (eventsChecked < want.events.Count && want.events[eventsChecked] is var next
            && rt.Clock.timeSinceLevelLoad > next.time + LateSeconds)
        {
            Diverge($"the record has {Describe(next)}, which had not come by {Clock(rt.Clock.timeSinceLevelLoad)}", next, null);
            return;
        }
        if (Frame >= log.frames) Finish(got);
    }

    /// <summary>Ends the replay where it is, at the player's wish; the game runs on from there as the player's own.</summary>
    public void Stop()
    {
        if (!Playing) return;
        End(Phase.Stopped, $"replay of {Source} stopped at frame {Frame} of {log.frames}");
    }

    private void Finish(RunRecord got)
    {
        var want = Expected;
        if (want.result is not null && !live!.Complete)
        {
            Diverge($"the record's run ended at frame {log.frames}; the game's had not", null, null);
            return;
        }
        if (got.events.Count != want.events.Count)
        {
            Diverge($"the record has {want.events.Count} events; the game gave {got.events.Count}", null, null);
            return;
        }
        for (int i = 0; i < want.events.Count; i++)
            if (!SameEvent(want.events[i], got.events[i], points: true))
            {
                Diverge($"the record has {Describe(want.events[i])}; the game gave {Describe(got.events[i])}", want.events[i], got.events[i]);
                return;
            }
        if (got.stations.Count != want.stations.Count)
        {
            Diverge($"the record has {want.stations.Count} stations; the game gave {got.stations.Count}", null, null);
            return;
        }
        if (want.result is { } r)
        {
            if (got.result is not { } g || !SameOutcome(r, g))
            {
                Diverge($"the record's result is {Describe(r)}; the game's is {(got.result is { } gr ? Describe(gr) : "none")}", null, null);
                return;
            }
            if (!SameTrace(want.trace, got.trace))
            {
                Diverge("the trace of speed and limit differs from the record's", null, null);
                return;
            }
        }
        string result = want.result is { } res ? Describe(res) : "no result (the record ends before the run did)";
        End(Phase.Finished, $"replay of {Source}: the same run as its record to its last frame ({log.frames}): {result}, {want.stations.Count} stations, {want.events.Count} events");
    }

    /// <summary>The record's event at the difference and the game's own, when the difference is an event (either may be missing).</summary>
    public (RunEvent? expected, RunEvent? got) Difference { get; private set; }

    private void Diverge(string what, RunEvent? expected, RunEvent? got)
    {
        Difference = (expected, got);
        rt.Clock.timeScale = 0;
        End(Phase.Diverged, $"replay of {Source} went another way than its record at frame {Frame} ({Clock(rt.Clock.timeSinceLevelLoad)} into the run): {what}");
    }

    private void End(Phase phase, string message)
    {
        State = phase;
        Message = message;
        rt.Settings.Release();
        Control_angar.currentTrain = savedTrain;
        if (phase == Phase.Diverged) rt.Log.Error(message);
        else rt.Log.Info(message);
        Ended?.Invoke(this);
    }

    private void Feed(RecordedInput input)
    {
        var at = new Vec2(input.x, input.y);
        switch (input.kind)
        {
            case RecordedInput.Down: rt.Ui.PointerDown(at); break;
            case RecordedInput.Up: rt.Ui.PointerUp(at); break;
            case RecordedInput.Move: rt.Ui.PointerMove(at); break;
            case RecordedInput.KeyDown: rt.Ui.KeyDown(Enum.Parse<Key>(input.key)); break;
            case RecordedInput.KeyUp: rt.Ui.KeyUp(Enum.Parse<Key>(input.key)); break;
        }
    }

    private float SecondsOf(long frame)
    {
        var runs = log.frameSeconds;
        while (secondsPair + 2 < runs.Count && frame >= secondsPairStart + (long)runs[secondsPair + 1])
        {
            secondsPairStart += (long)runs[secondsPair + 1];
            secondsPair += 2;
        }
        return runs[secondsPair];
    }

    private static bool SameEvent(RunEvent a, RunEvent b, bool points) =>
        a.kind == b.kind && a.station == b.station && a.detail == b.detail && a.time == b.time && a.distance == b.distance
        && a.a == b.a && a.b == b.b && (!points || a.points == b.points);

    private static bool SameStation(StationRow a, StationRow b) =>
        a.index == b.index && a.time == b.time && a.distance == b.distance && a.arrivalKmh == b.arrivalKmh && a.stopped == b.stopped
        && a.indicator == b.indicator && a.stopErrorIndicator == b.stopErrorIndicator && a.stopErrorMetres == b.stopErrorMetres
        && a.standingSeconds == b.standingSeconds && a.doorsOpened == b.doorsOpened && a.doorsClosed == b.doorsClosed
        && a.passengersOut == b.passengersOut && a.passengersIn == b.passengersIn && a.points == b.points && a.served == b.served;

    private static bool SameOutcome(RunOutcome a, RunOutcome b) =>
        a.score == b.score && a.points == b.points && a.percent == b.percent && a.grade == b.grade && a.fines == b.fines
        && a.passengers == b.passengers && a.time == b.time && a.distance == b.distance;

    private static bool SameTrace(List<TraceSample> a, List<TraceSample> b)
    {
        if (a.Count != b.Count) return false;
        for (int i = 0; i < a.Count; i++)
            if (a[i].d != b[i].d || a[i].v != b[i].v || a[i].limit != b[i].limit) return false;
        return true;
    }

    private static readonly CultureInfo Inv = CultureInfo.InvariantCulture;

    private static string Clock(float seconds) => ReviewTexts.Clock(seconds);

    public static string Describe(RunEvent e) =>
        string.Create(Inv, $"{e.kind}{(e.detail.Length > 0 ? " (" + e.detail + ")" : "")} at {Clock(e.time)}, {e.distance:0.##} m, station {e.station + 1}, {e.points:0.##} points");

    private static string Describe(StationRow r) =>
        string.Create(Inv, $"station {r.index + 1} {r.name}: arrived at {r.arrivalKmh:0.##} km/h, stood {r.standingSeconds:0.##} s, out {r.passengersOut} in {r.passengersIn}, {r.points:0.##} points{(r.served ? "" : ", not served")}");

    private static string Describe(RunOutcome r) =>
        string.Create(Inv, $"grade {(r.grade.Length > 0 ? r.grade : "none")}, {r.percent:0.##} %, score {r.score}, {r.fines} fines");
}
