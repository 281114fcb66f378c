/*
 * Plays the demo scene once in a real window and lets several tests judge the same screenshot and
 * sound recording. DemoWindowRun does the launch in its constructor and, as an xUnit class
 * fixture, is built once and shared by the tests of DemoWindowTests. It then boots the same scene
 * in-process at the same size to learn where the labels lie. The tests reach the results through
 * Shot and Wav, which call RequireRan before they look at anything. WindowScriptTests stands
 * apart: it starts its own display and game to see how a failing script command ends a windowed
 * run.
 */
using Peregon.Engine;
using Peregon.Testing;
using Xunit.Abstractions;

namespace Peregon.Desktop.Tests;

/// <summary>
/// One run of the built game in a real window on a private Xvfb, with everything it plays recorded to a
/// WAV: the demo scene at 1280x720, a tap on its button, a screenshot, quit.
/// </summary>
public sealed class DemoWindowRun : WindowRun
{
    public const int Width = 1280, Height = 720;
    /// <summary>Game seconds before the tap.</summary>
    public const double TapAfter = 1.0;

    /// <summary>
    /// Without a display the constructor returns early, leaving Shot null and Rects empty. The
    /// tests must therefore go through Shot or Wav before they use anything else.
    /// </summary>
    public DemoWindowRun() : base("demo")
    {
        using var display = OpenDisplay(Width, Height);
        if (display is null) return;
        var audio = RecordOutput("int16");
        ShotPath = Path.Combine(ShotFolder, "demo.png");
        // A picture left by an earlier run has to go first, or the File.Exists check after the run
        // would accept it as new.
        File.Delete(ShotPath);
        var script = Path.Combine(Folder, "demo.script");
        // TapAfter of 1.0 gives "wait 1" as the first line. The half second after the tap leaves
        // room for the 0.15 s of sound that the click test reads from its onset.
        File.WriteAllText(script, $"wait {TapAfter}\ntap Button\nwait 0.5\nshot {ShotPath}\nquit\n");
        Result = GameProcess.Run(
            ["--scene", "demo", "--size", $"{Width}x{Height}", "--data-dir", Path.Combine(Folder, "data"), "--script", script],
            GameProcess.Env(display.Environment, audio.Environment),
            TimeSpan.FromSeconds(90));
        if (File.Exists(ShotPath)) Shot = PngImage.Read(ShotPath);
        ReadRecording();

        // Where the demo's labels are at this size, from its own layout.
        using var harness = GameHarness.Boot(new HarnessOptions { Scene = "demo", ScreenWidth = Width, ScreenHeight = Height });
        harness.Step();
        foreach (var name in new[] { "Russian", "Chinese", "Panel", "Button" })
            Rects[name] = harness.Require(name).GetComponent<UiRect>()!.ScreenRect;
    }

    public string? ShotPath { get; }
    public PngImage? Shot { get; }
    public Dictionary<string, Rect> Rects { get; } = new();
}

public sealed class DemoWindowTests : IClassFixture<DemoWindowRun>
{
    private readonly DemoWindowRun run;
    private readonly ITestOutputHelper output;

    public DemoWindowTests(DemoWindowRun run, ITestOutputHelper output)
    {
        this.run = run;
        this.output = output;
    }

    private PngImage Shot()
    {
        run.RequireRan();
        Assert.True(run.Shot is not null, $"no screenshot at {run.ShotPath}\n{run.Result}");
        output.WriteLine($"screenshot: {run.ShotPath}");
        return run.Shot!;
    }

    private WavFile Wav()
    {
        run.RequireRan();
        Assert.True(run.Wav is not null, $"no recording\n{run.Result}");
        return run.Wav!;
    }

    /// <summary>
    /// Rounds inwards so that no pixel outside the rectangle is counted. With x 10.3 and width 50
    /// the box starts at 11 and is 49 wide, ending at 60, inside the true edge at 60.3.
    /// </summary>
    private static PixelRect Pixels(Rect r) => new((int)MathF.Ceiling(r.x), (int)MathF.Ceiling(r.y), (int)(r.width - 1), (int)(r.height - 1));

    [SkippableFact]
    public void The_screenshot_has_the_window_size()
    {
        var shot = Shot();
        Assert.Equal((DemoWindowRun.Width, DemoWindowRun.Height), (shot.Width, shot.Height));
        Assert.Contains("demo button clicked (1)", run.Result!.StdOut);
    }

    [SkippableFact]
    public void The_cube_in_the_middle_is_lit_red_and_white_tiles()
    {
        var shot = Shot();
        // The box covers 120 x 120 = 14,400 pixels around the centre, so the checks below need
        // more than 7,200 red and more than 144 light ones.
        var box = new PixelRect(DemoWindowRun.Width / 2 - 60, DemoWindowRun.Height / 2 - 60, 120, 120);
        int red = 0, light = 0;
        for (int y = box.Y; y < box.Bottom; y++)
        {
            for (int x = box.X; x < box.Right; x++)
            {
                var p = shot.GetPixel(x, y);
                // Red must outweigh green and blue by 1.8 times: (150, 70, 60) counts as red,
                // since 1.8 x 70 is 126. A dim grey counts as neither.
                if (p.R > 120 && p.R > 1.8 * p.G && p.R > 1.8 * p.B) red++;
                else if (p.R > 150 && p.G > 150 && p.B > 150) light++;
            }
        }
        output.WriteLine($"cube box {box}: {red} red, {light} light of {box.Area}; mean {shot.Mean(box)}");
        Assert.True(red > box.Area / 2, $"only {red} of {box.Area} pixels are lit red tile");
        Assert.True(light > box.Area / 100, $"only {light} pixels are light grout");

        // The sky beyond the floor is the dark fog colour, not the cube's.
        var sky = shot.Mean(new PixelRect(DemoWindowRun.Width - 200, 20, 150, 60));
        Assert.True(sky.R < 40 && sky.G < 40 && sky.B < 50, $"sky {sky}");
    }

    [SkippableTheory]
    [InlineData("Russian")]
    [InlineData("Chinese")]
    public void The_label_shows_bright_glyphs_on_the_panel(string label)
    {
        var shot = Shot();
        var area = Pixels(run.Rects[label]);
        // The label's box is wider than its text: its right end shows the bare panel.
        var bare = new PixelRect(area.Right - 60, area.Y + 4, 50, area.Height - 8);
        var m = shot.Mean(bare);
        // The panel's colour is measured and not fixed in the test. The check that follows makes
        // sure fewer than one pixel in 50 strays from it, as otherwise the mean would be a blend
        // and a poor reference for finding glyphs.
        var panel = new Rgba((byte)m.R, (byte)m.G, (byte)m.B);
        Assert.True(shot.CountDiffering(bare, panel, 12) < bare.Area / 50, $"the panel behind {label} is not plain: {m}");

        var text = new PixelRect(area.X, area.Y, area.Width / 2, area.Height);
        // The tolerance of 40 is wider than the 12 used for the bare panel, so slight unevenness
        // in the panel is not taken for text. Dim text would pass this count but fail the bright
        // one below.
        int glyph = shot.CountDiffering(text, panel, 40);
        int bright = 0;
        for (int y = text.Y; y < text.Bottom; y++)
            for (int x = text.X; x < text.Right; x++)
                if (shot.GetPixel(x, y) is { R: > 200, G: > 200, B: > 200 }) bright++;
        output.WriteLine($"{label} at {area}: panel {m}, {glyph} glyph pixels, {bright} bright");
        Assert.True(glyph > 400, $"only {glyph} pixels of {label} differ from the panel");
        Assert.True(bright > 100, $"only {bright} pixels of {label} are bright text");
    }

    [SkippableFact]
    public void The_tap_is_heard_as_a_decaying_1200_Hz_click()
    {
        var wav = Wav();
        var onset = wav.FirstSoundAt(rmsThreshold: 0.02, windowSeconds: 0.01);
        output.WriteLine($"WAV {wav.SampleRate} Hz x{wav.ChannelCount}, {wav.DurationSeconds:0.00} s, finalized {wav.IsFinalized}, sound from {onset:0.000} s");
        Assert.True(onset is not null, "nothing was heard");
        // Sizes are written when the device closes: the game shut its audio down on quit.
        Assert.True(wav.IsFinalized, "the recording was not closed");
        double t = onset!.Value;
        // The device opens before the first frame and game time never runs ahead of real time, so the
        // click cannot come before the tap's game time.
        Assert.True(t >= DemoWindowRun.TapAfter - 0.1, $"sound at {t:0.000} s, before the tap");

        // Both ends are trimmed by 50 ms so that the start of the click does not leak into the
        // silence. For an onset at 1.2 s this measures 0.05 to 1.15 s.
        double silence = wav.Rms(0.05, t - 0.05);
        double click = wav.Rms(t, t + 0.05);
        output.WriteLine($"rms before {silence:0.00000}, click {click:0.0000}");
        Assert.True(silence < 0.002, $"not silent before the tap: rms {silence}");
        Assert.True(click > 0.05, $"the click is too quiet: rms {click}");
        // For an onset at 1.2 s, the level over 1.20 to 1.25 s must be more than four times that
        // over 1.30 to 1.35 s.
        Assert.True(click > wav.Rms(t + 0.1, t + 0.15) * 4, "the click does not decay");

        // The search range is far wider than the accepted one, so a wrong pitch is found and
        // reported. The accepted range is 1200 Hz give or take 2.5 percent.
        double hz = wav.DominantFrequency(t, t + 0.1, minHz: 300, maxHz: 5000);
        output.WriteLine($"dominant {hz:0.0} Hz");
        Assert.InRange(hz, 1170, 1230);
    }
}

public sealed class WindowScriptTests : IDisposable
{
    private readonly TempFolder temp = new("window-script");
    private string folder => temp.Path;

    public void Dispose() => temp.Dispose();

    [SkippableFact]
    public void A_failing_command_in_the_window_stops_it_with_exit_code_2_and_its_line()
    {
        Skip.If(XvfbDisplay.NotInstalledReason is not null, XvfbDisplay.NotInstalledReason);
        using var display = new XvfbDisplay(640, 360);
        // Xvfb can be installed and still fail to start, so this second skip gives its own reason.
        Skip.IfNot(display.IsAvailable, display.WhyNot);
        var script = Path.Combine(folder, "bad.script");
        File.WriteAllText(script, "wait 0.2\ntap Button\ntap Nowhere\ntap Button\nwait 30\nquit\n");

        // The null driver of OpenAL Soft discards the sound, so this run needs no audio device.
        var r = GameProcess.Run(["--scene", "demo", "--size", "640x360", "--data-dir", folder, "--script", script],
            GameProcess.Env(display.Environment, new Dictionary<string, string?> { ["ALSOFT_DRIVERS"] = "null" }), TimeSpan.FromSeconds(60));

        Assert.True(r.ExitCode == 2 && !r.TimedOut, r.Output);
        Assert.Contains("line 3", r.StdErr);
        Assert.Contains("Nowhere", r.StdErr);
        // The command before it ran; the one after it did not.
        Assert.Contains("demo button clicked (1)", r.StdOut);
        Assert.DoesNotContain("demo button clicked (2)", r.StdOut);
    }
}
