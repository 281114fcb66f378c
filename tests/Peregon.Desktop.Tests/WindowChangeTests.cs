using System.Text.Json;
using Xunit.Abstractions;

namespace Peregon.Desktop.Tests;

/// <summary>The window resized and switched to full screen and back while the depot's go fade runs.</summary>
public sealed class WindowChangeTests : IDisposable
{
    private readonly TempFolder temp = new("winchange");
    private string folder => temp.Path;
    private readonly ITestOutputHelper output;

    public WindowChangeTests(ITestOutputHelper output)
    {
        this.output = output;
    }

    public void Dispose() => temp.Dispose();

    [SkippableFact]
    public void Resizing_and_full_screen_during_the_go_fade_leave_the_run_playable_by_taps()
    {
        Skip.If(XvfbDisplay.NotInstalledReason is not null, XvfbDisplay.NotInstalledReason);
        using var display = new XvfbDisplay(1280, 720);
        Skip.IfNot(display.IsAvailable, display.WhyNot);
        using var audio = AudioCapture.WithoutDevice();

        // The autopilot taps through the depot (route button, line, go) at a player's pace of a tap every 20 frames,
        // so in game time the go fade falls between about 0.7 and 8 seconds, by how long the machine takes for a
        // frame; the script changes the window every half second over all of that, then lets the drive go on.
        var shot = Path.Combine(folder, "after.png");
        var script = Path.Combine(folder, "window.script");
        string[] cycle = ["window 800x450", "window fullscreen", "window windowed", "window 1024x576", "window fullscreen", "window 640x360"];
        var lines = new List<string> { "wait 1.0" };
        for (int i = 0; i < 15; i++) lines.AddRange([cycle[i % cycle.Length], "wait 0.5"]);
        lines.AddRange(["window 640x360", "wait 150", $"shot {shot}", "quit", ""]);
        File.WriteAllText(script, string.Join('\n', lines));
        var report = Path.Combine(folder, "r.json");

        var r = GameProcess.Run(["--autopilot", "--time-scale", "8", "--size", "640x360", "--script", script, "--report", report, "--data-dir", folder],
            GameProcess.Env(display.Environment, audio.Environment), TimeSpan.FromSeconds(180));
        output.WriteLine(r.Output);

        // The script ends the drive before the end of the line, as it asked: exit code 0, with the report of how far it got.
        Assert.True(r.ExitCode == 0 && !r.TimedOut, r.Output);
        Assert.Contains("finished False", r.StdOut);
        var changes = r.StdOut.Split('\n').Where(l => l.Contains("[info] window ") && l.Contains("at its centre")).ToList();
        Assert.True(changes.Count == 16, string.Join("\n", changes));
        var duringFade = changes.Where(l => l.EndsWith("at its centre goToLineBg", StringComparison.Ordinal)).ToList();
        Assert.True(duringFade.Count >= 3, "fewer than three changes fell in the go fade:\n" + string.Join("\n", changes));
        Assert.Contains(duringFade, l => l.Contains("window fullscreen: 1280x720"));
        Assert.Contains(duringFade, l => System.Text.RegularExpressions.Regex.IsMatch(l, @"window \d+x\d+: "));
        Assert.EndsWith("window 640x360: 640x360", changes[^1][..changes[^1].IndexOf(", at its centre", StringComparison.Ordinal)]);
        Assert.DoesNotContain("[error]", r.StdErr + r.StdOut);

        using var json = JsonDocument.Parse(File.ReadAllText(report));
        var root = json.RootElement;
        // After the changes every tap still landed: the start button, the controller, the doors at the first station.
        Assert.True(root.GetProperty("stationsServed").GetInt32() >= 1, json.RootElement.ToString());
        Assert.Equal(0, root.GetProperty("fines").GetInt32());
        var png = PngImage.Read(shot);
        Assert.Equal((640, 360), (png.Width, png.Height));
    }
}
