/*
 * Runs the game as a child process on a machine lacking a display or a sound card, and judges it
 * from outside by exit code, output text and screenshot. Both tests write into one temporary
 * folder, which lives as long as the class instance that xUnit makes for each test case.
 */
using Xunit.Abstractions;

namespace Peregon.Desktop.Tests;

/// <summary>Machines without a display or without a sound card.</summary>
public sealed class NoDeviceTests : IDisposable
{
    private readonly TempFolder temp = new("nodev");
    private string folder => temp.Path;
    private readonly ITestOutputHelper output;

    public NoDeviceTests(ITestOutputHelper output)
    {
        this.output = output;
    }

    public void Dispose() => temp.Dispose();

    /// <summary>
    /// These cases need no virtual display, so they are not skippable. The last two name the same
    /// display number, 5871, in short and long form, and hold only while no X server has that
    /// number.
    /// </summary>
    [Theory]
    [InlineData(null, "DISPLAY is not set")]
    [InlineData(":5871", "no X server")]
    [InlineData("unix:5871.0", "no X server")]
    public void Without_a_display_it_says_so_in_one_line_and_exits_1(string? display, string reason)
    {
        // GameProcess already drops the inherited display variables; a value puts one back.
        var env = new Dictionary<string, string?> { ["DISPLAY"] = display };
        var r = GameProcess.Run(["--scene", "demo", "--data-dir", folder], env, TimeSpan.FromSeconds(60));
        output.WriteLine(r.Output);
        Assert.True(r.ExitCode == 1 && !r.TimedOut, r.Output);
        // Blank entries are dropped, so the newline that ends the message does not count as a
        // second line.
        var lines = r.StdErr.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        Assert.True(lines.Length == 1, $"expected one line on stderr:\n{r.StdErr}");
        Assert.Contains("needs a display", lines[0]);
        Assert.Contains(reason, lines[0]);
    }

    [SkippableFact]
    public void Without_a_sound_card_the_window_runs_silent()
    {
        Skip.If(XvfbDisplay.NotInstalledReason is not null, XvfbDisplay.NotInstalledReason);
        using var display = new XvfbDisplay(640, 360);
        Skip.IfNot(display.IsAvailable, display.WhyNot);
        using var audio = AudioCapture.WithoutDevice();
        var shot = Path.Combine(folder, "silent.png");
        var script = Path.Combine(folder, "silent.script");
        // The tap comes before the shot, and quit ends the run within the 60-second limit.
        File.WriteAllText(script, $"wait 0.3\ntap Button\nwait 0.3\nshot {shot}\nquit\n");

        var r = GameProcess.Run(["--scene", "demo", "--size", "640x360", "--data-dir", folder, "--script", script],
            GameProcess.Env(display.Environment, audio.Environment), TimeSpan.FromSeconds(60));
        output.WriteLine(r.Output);
        Assert.True(r.ExitCode == 0 && !r.TimedOut, r.Output);
        Assert.Contains("running silent", r.StdOut);
        // The click shows that input still works without sound.
        Assert.Contains("demo button clicked (1)", r.StdOut);
        var png = PngImage.Read(shot);
        Assert.Equal((640, 360), (png.Width, png.Height));
    }
}
