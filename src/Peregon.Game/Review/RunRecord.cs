using System.Text.Json;
using System.Text.Json.Serialization;

namespace Peregon.Game.Review;

/// <summary>
/// What happened in one run, as the rules decided it: a row per station, every event with its time and
/// place, a trace of speed and limit against distance, the signals passed, the result, and what a
/// replay needs (the seed and every input with its frame). Kept as JSON in the data folder.
/// </summary>
public sealed class RunRecord
{
    public const int CurrentVersion = 1;

    public int version { get; set; } = CurrentVersion;
    /// <summary>Local date and time the run's scene started.</summary>
    public DateTime started { get; set; }
    public string model { get; set; } = "";
    public int line { get; set; }
    public List<StationRow> stations { get; set; } = new();
    public List<RunEvent> events { get; set; } = new();
    public List<TraceSample> trace { get; set; } = new();
    /// <summary>Every signal the head went by, with its aspect.</summary>
    public List<SignalPass> signals { get; set; } = new();
    /// <summary>Points taken after the last station, on the way to the end of the line.</summary>
    public float pointsAfterStations { get; set; }
    public RunOutcome? result { get; set; }
    public ReplayLog? replay { get; set; }

    /// <summary>The events that cost points or a station's bonus.</summary>
    [JsonIgnore]
    public IEnumerable<RunEvent> Faults => events.Where(e => RunEvent.IsFault(e.kind));

    private static readonly JsonSerializerOptions Options = new()
    {
        WriteIndented = false,
        DefaultIgnoreCondition = JsonIgnoreCondition.WhenWritingNull,
        NumberHandling = JsonNumberHandling.AllowNamedFloatingPointLiterals,
    };

    public string ToJson() => JsonSerializer.Serialize(this, Options);

    /// <summary>The record in a text, or null when the text is not one (the reason in <paramref name="why"/>).</summary>
    public static RunRecord? FromJson(string json, out string? why)
    {
        why = null;
        try
        {
            var r = JsonSerializer.Deserialize<RunRecord>(json, Options);
            if (r is null) why = "empty";
            else if (r.version != CurrentVersion) { why = $"version {r.version}"; r = null; }
            return r;
        }
        catch (JsonException e)
        {
            why = e.Message;
            return null;
        }
    }
}

/// <summary>One station of the run, from the front's entry into its zone to its passing the stop marker.</summary>
public sealed class StationRow
{
    /// <summary>Position in the line's name table.</summary>
    public int index { get; set; }
    public string name { get; set; } = "";
    public string nameZh { get; set; } = "";
    /// <summary>Game seconds and distance (metres) when the front entered the station's zone.</summary>
    public float time { get; set; }
    public float distance { get; set; }
    /// <summary>The displayed speed as the front entered the zone, km/h.</summary>
    public float arrivalKmh { get; set; }
    /// <summary>Whether the train stood in the zone at all.</summary>
    public bool stopped { get; set; }
    /// <summary>The stop indicator's value where the train last stood (the doors' stop if they opened), 0 to 1.</summary>
    public float? indicator { get; set; }
    /// <summary>The indicator's distance from the band's middle (0.49), in the indicator's own units; + is past the middle.</summary>
    public float? stopErrorIndicator { get; set; }
    /// <summary>The front's distance from the band's middle, metres; + is past the middle.</summary>
    public float? stopErrorMetres { get; set; }
    public float standingSeconds { get; set; }
    public bool doorsOpened { get; set; }
    public bool doorsClosed { get; set; }
    public int passengersOut { get; set; }
    public int passengersIn { get; set; }
    /// <summary>Points won and lost from the previous station's stop marker to this one's, the bonus included.</summary>
    public float points { get; set; }
    /// <summary>The bonus was paid: doors opened in the band, exchange finished, doors closed.</summary>
    public bool served { get; set; }
}

/// <summary>Something the rules decided during the run.</summary>
public sealed class RunEvent
{
    public const string Arrival = "arrival";
    public const string Overspeed = "overspeed";
    public const string Fine = "fine";
    public const string RedSignal = "red-signal";
    public const string StationMissed = "station-missed";
    public const string AutoBrake = "auto-brake";
    public const string Result = "result";

    public const string CauseOverspeed = "overspeed";
    public const string CauseRedSignal = "red-signal";

    public const string MissedDroveThrough = "drove-through";
    public const string MissedShort = "short";
    public const string MissedPast = "past";
    public const string MissedNoExchange = "no-exchange";

    public string kind { get; set; } = "";
    public float time { get; set; }
    public float distance { get; set; }
    /// <summary>The station the train was at or running to (index in the name table).</summary>
    public int station { get; set; }
    /// <summary>Points this event gave or took.</summary>
    public float points { get; set; }
    /// <summary>For a fine its cause; for a missed station why; for an overspeed nothing.</summary>
    public string detail { get; set; } = "";
    /// <summary>Speed and limit (overspeed), or the result's percentage and grade.</summary>
    public float a { get; set; }
    public float b { get; set; }

    public static bool IsFault(string kind) => kind is Overspeed or Fine or RedSignal or StationMissed;
}

/// <summary>One point of the trace; a value, so that sampling as the train runs costs no memory.</summary>
public struct TraceSample
{
    public float d { get; set; }
    public float v { get; set; }
    public float limit { get; set; }
}

public sealed class SignalPass
{
    public float distance { get; set; }
    public float time { get; set; }
    public bool red { get; set; }
}

public sealed class RunOutcome
{
    /// <summary>The score as the result took it (whole points), and the exact points behind it.</summary>
    public int score { get; set; }
    public float points { get; set; }
    public float percent { get; set; }
    /// <summary>"1" to "5", or "" on a line without a station count.</summary>
    public string grade { get; set; } = "";
    public int fines { get; set; }
    public int passengers { get; set; }
    public float time { get; set; }
    public float distance { get; set; }
}

/// <summary>One input as the UI got it, with the run's frame it came before.</summary>
public sealed class RecordedInput
{
    public const string Down = "down", Up = "up", Move = "move", KeyDown = "key-down", KeyUp = "key-up";

    public long frame { get; set; }
    public string kind { get; set; } = "";
    public float x { get; set; }
    public float y { get; set; }
    public string key { get; set; } = "";
}

/// <summary>What a replay needs: the seed, the screen, the starting state and every input and frame time.</summary>
public sealed class ReplayLog
{
    public int seed { get; set; }
    public int screenWidth { get; set; }
    public int screenHeight { get; set; }
    /// <summary>The chosen train and controller position when the scene started (they live for the whole launch).</summary>
    public string startTrain { get; set; } = "";
    public string startPosition { get; set; } = "";
    public string language { get; set; } = "";
    /// <summary>The stored whole-number settings the run reads (the trains' unlock states, the lighting and mirror choices, the quality), as they were when it started; a key not there was not stored.</summary>
    public Dictionary<string, int>? settings { get; set; }
    public List<RecordedInput> inputs { get; set; } = new();
    /// <summary>More inputs came than a record keeps: the run cannot be played again.</summary>
    public bool inputsLost { get; set; }
    /// <summary>Each frame's real seconds (the game's own pause included) as runs of equal values: value, count, value, count…</summary>
    public List<float> frameSeconds { get; set; } = new();
    public long frames { get; set; }
}
