using System.Text.Json;

namespace Peregon.Desktop.Tests;

/// <summary>
/// All four lines with each of the six models, each driven by the careful driver from the depot
/// through the built game's command line (`--headless --autopilot --model M --line N --report`).
/// The game keeps launch-wide values as statics, so every drive is a process of its own; the
/// fixture starts them side by side, a few more than the machine has spare cores at a time, and
/// each case reads its own report.
/// </summary>
public sealed class EveryLineDrives : IDisposable
{
    public static readonly string[] Models = { "81-717", "R143", "81-760", "81-720", "81-707", "81-717.6" };
    public static readonly int[] Lines = { 1, 2, 3, 4 };

    private readonly TempFolder temp = new("lines");
    private string folder => temp.Path;
    private readonly Dictionary<(string, int), (GameRunResult run, string report)> drives = new();

    public EveryLineDrives()
    {
        var pairs = Models.SelectMany(m => Lines.Select(l => (m, l))).ToList();
        var results = new (GameRunResult run, string report)[pairs.Count];
        // Each drive keeps about one and a half cores busy.
        int parallel = Math.Max(2, Environment.ProcessorCount * 2 / 3);
        Parallel.For(0, pairs.Count, new ParallelOptions { MaxDegreeOfParallelism = parallel }, i =>
        {
            var (model, line) = pairs[i];
            string name = $"{model}_{line}";
            string report = Path.Combine(folder, name + ".json");
            var run = GameProcess.Run(new[]
            {
                "--headless", "--autopilot", "--model", model, "--line", line.ToString(System.Globalization.CultureInfo.InvariantCulture),
                "--report", report, "--seed", "7", "--data-dir", Path.Combine(folder, name),
            }, timeout: TimeSpan.FromSeconds(300));
            results[i] = (run, report);
        });
        for (int i = 0; i < pairs.Count; i++) drives[pairs[i]] = results[i];
    }

    /// <summary>The process of a drive and its report, parsed.</summary>
    public (GameRunResult run, JsonElement report) Drive(string model, int line)
    {
        var (run, path) = drives[(model, line)];
        Assert.True(run.ExitCode == 0 && !run.TimedOut && File.Exists(path), run.Output);
        using var json = JsonDocument.Parse(File.ReadAllText(path));
        return (run, json.RootElement.Clone());
    }

    public void Dispose() => temp.Dispose();
}

public sealed class EveryLineDriveTests : IClassFixture<EveryLineDrives>
{
    private readonly EveryLineDrives drives;

    public EveryLineDriveTests(EveryLineDrives drives) => this.drives = drives;

    private const string S = "tunnelStreight", T = "tunnelWithTurn";

    /// <summary>Each line: the tunnel after each station but the terminus, the names the boards show, and the verdict of a perfect run.</summary>
    private static readonly Dictionary<int, (string[] tunnels, string[] names, string verdict)> Line = new()
    {
        [1] = (new[] { S, S, T, S, S, S, S, T, S },
            new[] { "Северная", "Вишневая", "Музыкальная", "Лесная", "Индустриальная", "Морская", "Абрикосовая", "Солнечная", "Апельсиновая", "Западная (конечная)" },
            "Очень хорошо."),
        [2] = (new[] { T, S, S, T, S, S, T, S },
            new[] { "Вокзальная", "Заводская", "Кирпичная", "Мостовая", "Рабочая", "Котельная", "Угольная", "Турбинная", "Электроцентраль (конечная)" },
            "Очень хорошо."),
        [3] = (new[] { S, S, T, T, S, S },
            new[] { "Садовая", "Ботаническая", "Луговая", "Озёрная", "Сосновая", "Полевая", "Аэропорт (конечная)" },
            "Очень хорошо."),
        // On line 4 the top grade's verdict is the plain "good".
        [4] = (new[] { T, T, S, T, S, T, T, S, T },
            new[] { "Театральная", "Университетская", "Библиотечная", "Дворцовая", "Музейная", "Соборная", "Торговая", "Ратушная", "Фонтанная", "Центральный Парк (конечная)" },
            "Хорошо."),
    };

    public static IEnumerable<object[]> Pairs() =>
        EveryLineDrives.Models.SelectMany(m => EveryLineDrives.Lines.Select(l => new object[] { m, l }));

    [Theory]
    [MemberData(nameof(Pairs))]
    public void A_careful_drive_serves_every_station_of_the_line_for_the_full_grade(string model, int line)
    {
        var (run, r) = drives.Drive(model, line);
        var (tunnels, names, verdict) = Line[line];
        int stations = names.Length;
        string context = run.Output;

        Assert.Equal(model, r.GetProperty("model").GetString());
        Assert.Equal(line, r.GetProperty("line").GetInt32());
        Assert.True(r.GetProperty("finished").GetBoolean(), context);
        Assert.True(r.GetProperty("resultShown").GetBoolean(), context);
        Assert.Equal(
            (stations, stations, 100.0 * stations, 100.0, 5, 0, 40 * stations, verdict),
            (r.GetProperty("stationsPassed").GetInt32(), r.GetProperty("stationsServed").GetInt32(), r.GetProperty("score").GetDouble(),
             r.GetProperty("percent").GetDouble(), r.GetProperty("grade").GetInt32(), r.GetProperty("fines").GetInt32(),
             r.GetProperty("passengers").GetInt32(), r.GetProperty("verdict").GetString()));
        Assert.InRange(r.GetProperty("maxTrackDeviation").GetDouble(), 0, 0.3);
        var placements = r.GetProperty("placements").EnumerateArray().Select(p => p.GetString()!).ToList();
        Assert.False(r.GetProperty("pieceMovedUnderTrain").GetBoolean(), string.Join("\n", placements));

        // Station, tunnel, station, … in the line's own order, and the turnaround after the terminus.
        var expected = tunnels.SelectMany(t => new[] { t, "station" }).Append("oborot").ToList();
        Assert.Equal(expected, placements.Select(p => p.Split(' ')[0]).ToList());
        Assert.Equal(names, r.GetProperty("stationNames").EnumerateArray().Select(n => n.GetString()).ToArray());
    }
}
