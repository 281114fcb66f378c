using System.Text.RegularExpressions;
using Peregon.Engine;
using Peregon.Game.Content.Scenes;
using Peregon.Testing;
using Xunit.Abstractions;

namespace Peregon.Desktop.Tests;

/// <summary>
/// The run scene in a real window on a private Xvfb, once for each stored "glassActive" (absent, 0, 1, 2):
/// the depot's route panel, line 1 and go tapped as a player taps them, a few seconds in the cab, a
/// screenshot, quit. The window logs its renderer's totals as it closes; the launches run side by side.
/// </summary>
public sealed partial class MirrorWindowRuns : IDisposable
{
    public const int Width = 1280, Height = 720;
    /// <summary>The stored values tried; null leaves the key out.</summary>
    public static readonly int?[] GlassValues = { null, 0, 1, 2 };

    private readonly string folder;

    public sealed record Launch(int? Glass, GameRunResult Result, string ShotPath, PngImage? Shot, long Frames, long CubeFaces);

    public MirrorWindowRuns()
    {
        SkipReason = XvfbDisplay.NotInstalledReason;
        folder = Path.Combine(Path.GetTempPath(), "peregon-mirror-window-" + Guid.NewGuid().ToString("N")[..10]);
        Directory.CreateDirectory(folder);
        var shots = Path.Combine(AppContext.BaseDirectory, "window-shots");
        Directory.CreateDirectory(shots);
        if (SkipReason is not null) return;

        using var display = new XvfbDisplay(Width, Height);
        if (!display.IsAvailable)
        {
            SkipReason = display.WhyNot;
            return;
        }

        var tasks = GlassValues.Select(glass => Task.Run(() =>
        {
            string name = Name(glass);
            string data = Path.Combine(folder, "data-" + name);
            if (glass is int value)
                new SettingsStore(Path.Combine(EnginePaths.Under(data).ConfigFolder, "settings.json"), new Log(null, console: false)).SetInt("glassActive", value);
            string shot = Path.Combine(shots, $"mirror-glass-{name}.png");
            File.Delete(shot);
            string script = Path.Combine(folder, $"run-{name}.script");
            File.WriteAllText(script, $"wait 1\ntap selector_btn\nwait 0.5\ntap line_1\nwait 0.3\ntap go_btn\nwait 5\nshot {shot}\nquit\n");
            var result = GameProcess.Run(
                ["--scene", GeneralScene.Name, "--size", $"{Width}x{Height}", "--data-dir", data, "--script", script],
                display.Environment,
                TimeSpan.FromSeconds(150));
            var totals = Totals().Match(result.StdOut);
            return new Launch(glass, result, shot, File.Exists(shot) ? PngImage.Read(shot) : null,
                totals.Success ? long.Parse(totals.Groups[1].Value) : -1, totals.Success ? long.Parse(totals.Groups[2].Value) : -1);
        })).ToArray();
        Task.WaitAll(tasks);
        foreach (var t in tasks) Launches[Name(t.Result.Glass)] = t.Result;

        // Where the run's start button is at this size, and its colour, from the game's own layout after the hand-over.
        using var harness = GameHarness.Boot(new HarnessOptions { Scene = GeneralScene.Name, ScreenWidth = Width, ScreenHeight = Height });
        harness.Step();
        harness.Tap("selector_btn");
        harness.Step();
        harness.Tap("line_1");
        harness.Tap("go_btn");
        harness.RunUntil(() => harness.Find("depo") is null, 10, "the hand-over");
        harness.Run(1);
        var start = harness.Require("start_button");
        StartButton = start.GetComponent<UiRect>()!.ScreenRect;
        StartColour = start.GetComponent<Image>()!.DrawColor;
    }

    [GeneratedRegex(@"renderer: (\d+) frames drawn, (\d+) cube map faces rendered")]
    private static partial Regex Totals();

    /// <summary>Why the window tests cannot run here; null when they can.</summary>
    public string? SkipReason { get; }
    /// <summary>By <see cref="Name"/> of the stored value.</summary>
    public Dictionary<string, Launch> Launches { get; } = new();

    public static string Name(int? glass) => glass is int g ? g.ToString(System.Globalization.CultureInfo.InvariantCulture) : "absent";
    public Rect StartButton { get; }
    public Color StartColour { get; }

    public void Dispose()
    {
        try { Directory.Delete(folder, recursive: true); }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
    }
}

public sealed class MirrorWindowTests : IClassFixture<MirrorWindowRuns>
{
    private readonly MirrorWindowRuns runs;
    private readonly ITestOutputHelper output;

    public MirrorWindowTests(MirrorWindowRuns runs, ITestOutputHelper output)
    {
        this.runs = runs;
        this.output = output;
    }

    /// <summary>The launch, checked to have reached the cab: the run's start button is drawn where the layout puts it.</summary>
    private MirrorWindowRuns.Launch InTheCab(int? glass)
    {
        Skip.If(runs.SkipReason is not null, runs.SkipReason);
        var launch = runs.Launches[MirrorWindowRuns.Name(glass)];
        Assert.True(launch.Result is { ExitCode: 0, TimedOut: false }, launch.Result.Output);
        Assert.True(launch.Shot is not null, $"no screenshot at {launch.ShotPath}\n{launch.Result}");
        Assert.True(launch.Frames > 0, $"no renderer totals in the log\n{launch.Result}");
        output.WriteLine($"glassActive {MirrorWindowRuns.Name(glass)}: {launch.Frames} frames, {launch.CubeFaces} cube faces; screenshot {launch.ShotPath}");

        // A patch of the button's face left of its caption.
        var r = runs.StartButton;
        var patch = new PixelRect((int)(r.x + r.width * 0.06f), (int)(r.y + r.height * 0.35f), (int)(r.width * 0.12f), (int)(r.height * 0.3f));
        var mean = launch.Shot!.Mean(patch);
        var want = runs.StartColour;
        Assert.True(Math.Abs(mean.R - want.r * 255) < 12 && Math.Abs(mean.G - want.g * 255) < 12 && Math.Abs(mean.B - want.b * 255) < 12,
            $"the start button's face at {patch} is {mean}, not {want}: the taps did not reach the cab");
        return launch;
    }

    [SkippableTheory]
    [InlineData(null)]
    [InlineData(0)]
    [InlineData(2)]
    public void Without_glassActive_1_the_renderer_draws_no_cube_face_at_all(int? glass)
    {
        var launch = InTheCab(glass);
        Assert.Equal(0, launch.CubeFaces);
    }

    [SkippableFact]
    public void With_glassActive_1_the_mirror_renders_all_six_faces_every_frame()
    {
        var launch = InTheCab(1);
        Assert.True(launch.CubeFaces % 6 == 0, $"{launch.CubeFaces} faces is not whole cube maps");
        Assert.InRange(launch.CubeFaces, 6 * (launch.Frames - 2), 6 * launch.Frames);
    }
}
