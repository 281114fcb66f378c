using System.Globalization;
using System.Text.Json;
using Peregon.Engine;

namespace Peregon.Desktop.Tests;

/// <summary>
/// A careful drive of line 3 recorded by the headless autopilot (in a small screen, so the window that
/// plays it again is small too), then `--replay` of its record in a real window on a private Xvfb, 100
/// times faster than real time, with the station, saloon and the run's own view chosen on the way; and the
/// headless `--replay` of the same record with one input taken out.
/// </summary>
public sealed class ReplayWindowRuns : IDisposable
{
    public const int Width = 640, Height = 360;

    private readonly TempFolder temp = new("replay-window");
    private string folder => temp.Path;

    public ReplayWindowRuns()
    {
        string recorded = Path.Combine(folder, "recorded");
        Drive = GameProcess.Run(
            ["--headless", "--autopilot", "--line", "3", "--seed", "5", "--size", $"{Width}x{Height}", "--data-dir", recorded],
            timeout: TimeSpan.FromSeconds(240));
        string runs = Path.Combine(EnginePaths.Under(recorded).DataFolder, "runs");
        RecordPath = Directory.Exists(runs) ? Directory.GetFiles(runs, "*.json").SingleOrDefault() : null;
        if (RecordPath is null) return;
        Record = JsonDocument.Parse(File.ReadAllText(RecordPath)).RootElement.Clone();

        // The first tap taken out: the route panel never opens, the train never leaves the depot.
        var tampered = System.Text.Json.Nodes.JsonNode.Parse(File.ReadAllText(RecordPath))!;
        var inputs = tampered["replay"]!["inputs"]!.AsArray();
        inputs.RemoveAt(inputs.Select((n, i) => (n, i)).First(p => (string?)p.n!["kind"] == "down").i);
        string tamperedPath = Path.Combine(folder, "tampered.json");
        File.WriteAllText(tamperedPath, tampered.ToJsonString());
        Tampered = GameProcess.Run(["--headless", "--replay", tamperedPath, "--data-dir", Path.Combine(folder, "tampered")], timeout: TimeSpan.FromSeconds(120));

        SkipReason = XvfbDisplay.NotInstalledReason;
        if (SkipReason is not null) return;
        using var display = new XvfbDisplay(Width, Height);
        if (!display.IsAvailable)
        {
            SkipReason = display.WhyNot;
            return;
        }
        var shots = Path.Combine(AppContext.BaseDirectory, "window-shots");
        Directory.CreateDirectory(shots);
        foreach (var view in Views)
        {
            Shots[view] = Path.Combine(shots, $"replay-{view}.png");
            File.Delete(Shots[view]);
        }
        // Waits count the replay's own seconds: the views are chosen at two and a half minutes into the run,
        // and the window closes well after its end (about 16 minutes).
        string script = Path.Combine(folder, "replay.script");
        File.WriteAllText(script,
            $"wait 150\nkey 3\nwait 0.5\nshot {Shots["station"]}\nwait 0.5\nkey 2\nwait 0.5\nshot {Shots["saloon"]}\nwait 0.5\n" +
            $"key 0\nwait 0.5\nshot {Shots["own"]}\nwait 1000\nquit\n");
        WatchData = Path.Combine(folder, "watched");
        Window = GameProcess.Run(["--replay", RecordPath, "--time-scale", "100", "--data-dir", WatchData, "--script", script],
            display.Environment, TimeSpan.FromSeconds(240));
    }

    public static readonly string[] Views = { "station", "saloon", "own" };

    public GameRunResult Drive { get; }
    public string? RecordPath { get; }
    public JsonElement Record { get; }
    public GameRunResult? Tampered { get; }
    public string? SkipReason { get; }
    public GameRunResult? Window { get; }
    public string? WatchData { get; }
    public Dictionary<string, string> Shots { get; } = new();

    public void Dispose() => temp.Dispose();
}

public sealed class ReplayWindowTests : IClassFixture<ReplayWindowRuns>
{
    private readonly ReplayWindowRuns runs;

    public ReplayWindowTests(ReplayWindowRuns runs) => this.runs = runs;

    private JsonElement RecordOrFail()
    {
        Assert.True(runs.Drive.ExitCode == 0 && runs.RecordPath is not null, runs.Drive.Output);
        return runs.Record;
    }

    [SkippableFact]
    public void The_window_plays_a_headless_drives_record_to_the_same_result_with_the_views_chosen_on_the_way()
    {
        var record = RecordOrFail();
        Skip.If(runs.SkipReason is not null, runs.SkipReason);
        var run = runs.Window!;
        Assert.True(run.ExitCode == 0 && !run.TimedOut, run.Output);

        var result = record.GetProperty("result");
        string same = string.Create(CultureInfo.InvariantCulture,
            $"the same run as its record to its last frame ({record.GetProperty("replay").GetProperty("frames").GetInt64()}): " +
            $"grade {result.GetProperty("grade").GetString()}, {result.GetProperty("percent").GetSingle():0.##} %, score {result.GetProperty("score").GetInt32()}, " +
            $"{result.GetProperty("fines").GetInt32()} fines, {record.GetProperty("stations").GetArrayLength()} stations, {record.GetProperty("events").GetArrayLength()} events");
        Assert.Contains(same, run.StdOut);
        Assert.Equal(7, record.GetProperty("stations").GetArrayLength());
        Assert.DoesNotContain("went another way", run.Output);
        Assert.Contains("replay view: Station", run.StdOut);
        Assert.Contains("replay view: Saloon", run.StdOut);
        // A replay is not a run of its own: the watching launch keeps no record.
        string runsFolder = Path.Combine(EnginePaths.Under(runs.WatchData!).DataFolder, "runs");
        Assert.False(Directory.Exists(runsFolder) && Directory.GetFiles(runsFolder).Length > 0, "the replay was saved as a run");

        // Each chosen view draws the 3D scene from another place: the middle of the screen, clear of the
        // run screen's panels, differs between any two of them (taken a window frame or two apart).
        var images = ReplayWindowRuns.Views.ToDictionary(v => v, v => File.Exists(runs.Shots[v]) ? PngImage.Read(runs.Shots[v]) : null);
        foreach (var (view, image) in images) Assert.True(image is not null, $"no screenshot of the {view} view\n{run.Output}");
        var middle = new PixelRect(ReplayWindowRuns.Width / 4, ReplayWindowRuns.Height / 6, ReplayWindowRuns.Width / 2, ReplayWindowRuns.Height / 3);
        for (int i = 0; i < ReplayWindowRuns.Views.Length; i++)
            for (int j = i + 1; j < ReplayWindowRuns.Views.Length; j++)
            {
                var a = images[ReplayWindowRuns.Views[i]]!;
                var b = images[ReplayWindowRuns.Views[j]]!;
                int differing = Differing(a, b, middle);
                Assert.True(differing > middle.Area / 8, $"the {ReplayWindowRuns.Views[i]} and {ReplayWindowRuns.Views[j]} views differ in {differing} of {middle.Area} pixels");
            }
    }

    private static int Differing(PngImage a, PngImage b, PixelRect area)
    {
        int n = 0;
        for (int y = area.Y; y < area.Bottom; y++)
            for (int x = area.X; x < area.Right; x++)
                if (a.GetPixel(x, y).DistanceTo(b.GetPixel(x, y)) > 60) n++;
        return n;
    }

    [Fact]
    public void A_record_with_a_tap_taken_out_stops_with_one_plain_message_and_exit_code_4()
    {
        RecordOrFail();
        var run = runs.Tampered!;
        Assert.True(run.ExitCode == 4 && !run.TimedOut, run.Output);
        var lines = run.StdErr.Split('\n', StringSplitOptions.RemoveEmptyEntries).Where(l => l.StartsWith("peregon: ", StringComparison.Ordinal)).ToArray();
        Assert.True(lines.Length == 1, run.Output);
        Assert.DoesNotContain("   at ", run.StdErr);
        Assert.StartsWith("peregon: replay of tampered.json went another way than its record at frame ", lines[0]);
        Assert.Contains("which had not come by", lines[0]);
    }
}
