using System.Globalization;
using System.Text.Json;
using System.Text.RegularExpressions;
using Xunit.Abstractions;

namespace Peregon.Desktop.Tests;

/// <summary>
/// Runs back to back in the window, each left through the result's button as a player leaves it: memory,
/// threads, open files and what the audio device holds stay flat. Long, so it runs only with PEREGON_SOAK_RUNS set (the number of runs,
/// at least 3; 3 runs are about an hour of game time).
/// </summary>
public sealed partial class SoakTests : IDisposable
{
    private readonly TempFolder temp = new("soak");
    private string folder => temp.Path;
    private readonly ITestOutputHelper output;

    public SoakTests(ITestOutputHelper output)
    {
        this.output = output;
    }

    public void Dispose() => temp.Dispose();

    [GeneratedRegex(@"\[info\] run (\d+) done: working set (\d+) MiB, managed (\d+) MiB, threads (\d+), open files (\d+), voices (\d+), sounds (\d+)")]
    private static partial Regex RunLine();

    [SkippableFact]
    public void Runs_back_to_back_keep_memory_threads_and_files_flat()
    {
        Skip.IfNot(int.TryParse(Environment.GetEnvironmentVariable("PEREGON_SOAK_RUNS"), out int runs) && runs >= 3, "set PEREGON_SOAK_RUNS (3 or more) for the soak");
        Skip.If(XvfbDisplay.NotInstalledReason is not null, XvfbDisplay.NotInstalledReason);
        using var display = new XvfbDisplay(1280, 720);
        Skip.IfNot(display.IsAvailable, display.WhyNot);
        using var audio = AudioCapture.ToWave(48000, "mono", "int16");
        var report = Path.Combine(folder, "r.json");

        var r = GameProcess.Run(["--autopilot", "--runs", runs.ToString(CultureInfo.InvariantCulture), "--time-scale", "50", "--size", "640x360", "--report", report, "--data-dir", folder],
            GameProcess.Env(display.Environment, audio.Environment), TimeSpan.FromMinutes(2 + runs));
        output.WriteLine(r.Output);

        Assert.True(r.ExitCode == 0 && !r.TimedOut, r.Output);
        Assert.DoesNotContain("[error]", r.StdOut + r.StdErr);
        Assert.DoesNotContain("Exception", r.StdOut + r.StdErr);
        var lines = RunLine().Matches(r.StdOut).Select(m => m.Groups.Values.Skip(1).Select(g => long.Parse(g.Value, CultureInfo.InvariantCulture)).ToArray()).ToList();
        Assert.Equal(Enumerable.Range(1, runs).Select(i => (long)i), lines.Select(l => l[0]));
        // The first run warms every cache; from the second on nothing may grow.
        var baseline = lines[1];
        foreach (var l in lines.Skip(2))
        {
            Assert.True(l[1] <= baseline[1] * 1.10, $"run {l[0]}: working set {l[1]} MiB, run 2 had {baseline[1]} MiB");
            Assert.True(l[2] <= baseline[2] * 1.10 + 2, $"run {l[0]}: managed {l[2]} MiB, run 2 had {baseline[2]} MiB");
            Assert.True(l[3] <= baseline[3] + 2, $"run {l[0]}: {l[3]} threads, run 2 had {baseline[3]}");
            Assert.True(l[4] <= baseline[4], $"run {l[0]}: {l[4]} open files, run 2 had {baseline[4]}");
            Assert.True(l[5] <= baseline[5] + 2, $"run {l[0]}: {l[5]} voices held on the audio device, run 2 had {baseline[5]}");
            Assert.True(l[6] <= baseline[6] + 2, $"run {l[0]}: {l[6]} sounds loaded on the audio device, run 2 had {baseline[6]}");
        }
        using var json = JsonDocument.Parse(File.ReadAllText(report));
        Assert.True(json.RootElement.GetProperty("finished").GetBoolean());
        Assert.Equal(10, json.RootElement.GetProperty("stationsServed").GetInt32());
    }
}
