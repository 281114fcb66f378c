using System.Text.RegularExpressions;
using Peregon.Engine;
using Peregon.Game.Content.Scenes;
using Peregon.Testing;
using Xunit.Abstractions;

namespace Peregon.Desktop.Tests;

/// <summary>
/// The run scene in a real window on a private Xvfb, once for each stored "glassActive" (absent, 0, 1, 2):
/// the depot's route panel, line 1 and go tapped as a player taps them, a few seconds in the cab, a
/// screenshot, quit. Once more with "glassActive" 1, the autopilot drives to the first platform, whose back
/// wall holds the mirror, and stays there a few seconds. The window logs its renderer's totals as it closes;
/// the launches run side by side.
/// </summary>
public sealed partial class MirrorWindowRuns : WindowRun
{
    public const int Width = 1280, Height = 720;
    /// <summary>The stored values tried; null leaves the key out.</summary>
    public static readonly int?[] GlassValues = { null, 0, 1, 2 };

    public sealed record Launch(int? Glass, GameRunResult Result, string ShotPath, PngImage? Shot, long Frames, long CubeFaces, int MostFacesInAFrame, long FramesReflecting);

    /// <summary>The key of the launch that drives to the first platform with "glassActive" 1.</summary>
    public const string AtThePlatform = "1-platform";

    public MirrorWindowRuns() : base("mirror")
    {
        using var display = OpenDisplay(Width, Height);
        if (display is null) return;

        var tasks = GlassValues.Select(glass => (glass, platform: false)).Append((glass: (int?)1, platform: true)).Select(launch => Task.Run(() =>
        {
            var (glass, platform) = launch;
            string name = platform ? AtThePlatform : Name(glass);
            string data = Path.Combine(Folder, "data-" + name);
            var store = new SettingsStore(Path.Combine(EnginePaths.Under(data).ConfigFolder, "settings.json"), new Log(null, console: false));
            if (glass is int value) store.SetInt("glassActive", value);
            // The platform's drive at the quality the main menu opens with, full resolution and the largest cube faces.
            if (platform) store.SetInt("qual", 4);
            string shot = Path.Combine(ShotFolder, $"mirror-glass-{name}.png");
            File.Delete(shot);
            string script = Path.Combine(Folder, $"run-{name}.script");
            string[] args;
            if (platform)
            {
                // Along the first platform, in sight of the mirror on its back wall, then standing at it.
                File.WriteAllText(script, $"past inPoint 25\nwait 14\nshot {shot}\nquit\n");
                args = ["--autopilot", "--model", "81-717", "--line", "1", "--time-scale", "4", "--size", $"{Width}x{Height}", "--data-dir", data, "--script", script];
            }
            else
            {
                File.WriteAllText(script, $"wait 1\ntap selector_btn\nwait 0.5\ntap line_1\nwait 0.3\ntap go_btn\nwait 5\nshot {shot}\nquit\n");
                args = ["--scene", GeneralScene.Name, "--size", $"{Width}x{Height}", "--data-dir", data, "--script", script];
            }
            var result = GameProcess.Run(args, display.Environment, TimeSpan.FromSeconds(200));
            var totals = Totals().Match(result.StdOut);
            long Number(int group) => totals.Success ? long.Parse(totals.Groups[group].Value) : -1;
            return (name, new Launch(glass, result, shot, File.Exists(shot) ? PngImage.Read(shot) : null,
                Number(1), Number(2), (int)Number(3), Number(4)));
        })).ToArray();
        Task.WaitAll(tasks);
        foreach (var t in tasks) Launches[t.Result.name] = t.Result.Item2;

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

    [GeneratedRegex(@"renderer: (\d+) frames drawn, (\d+) cube map faces rendered, at most (\d+) in a frame, (\d+) frames with a mirror reflecting")]
    private static partial Regex Totals();

    /// <summary>By <see cref="Name"/> of the stored value.</summary>
    public Dictionary<string, Launch> Launches { get; } = new();

    public static string Name(int? glass) => glass is int g ? g.ToString(System.Globalization.CultureInfo.InvariantCulture) : "absent";
    public Rect StartButton { get; }
    public Color StartColour { get; }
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

    /// <summary>The launch by its key, checked to have run to its end and logged the renderer's totals.</summary>
    private MirrorWindowRuns.Launch Finished(string name)
    {
        Skip.If(runs.SkipReason is not null, runs.SkipReason);
        var launch = runs.Launches[name];
        Assert.True(launch.Result is { ExitCode: 0, TimedOut: false }, launch.Result.Output);
        Assert.True(launch.Shot is not null, $"no screenshot at {launch.ShotPath}\n{launch.Result}");
        Assert.True(launch.Frames > 0, $"no renderer totals in the log\n{launch.Result}");
        output.WriteLine($"glassActive {name}: {launch.Frames} frames, {launch.CubeFaces} cube faces (at most {launch.MostFacesInAFrame} a frame), "
            + $"{launch.FramesReflecting} frames reflecting; screenshot {launch.ShotPath}");
        return launch;
    }

    /// <summary>The launch, checked to have reached the cab: the run's start button is drawn where the layout puts it.</summary>
    private MirrorWindowRuns.Launch InTheCab(int? glass)
    {
        var launch = Finished(MirrorWindowRuns.Name(glass));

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
        Assert.Equal(0, launch.FramesReflecting);
    }

    [SkippableFact]
    public void With_glassActive_1_a_mirror_far_down_the_tunnel_costs_no_face()
    {
        // At the start the mirror of the first station is a speck at the far end of the tunnel: nothing renders for it.
        var launch = InTheCab(1);
        Assert.Equal(0, launch.CubeFaces);
        Assert.Equal(0, launch.FramesReflecting);
    }

    [SkippableFact]
    public void With_glassActive_1_the_mirror_in_sight_is_kept_a_face_a_frame_and_reflects()
    {
        var launch = Finished(MirrorWindowRuns.AtThePlatform);
        // Whole maps: the mirror is in sight along the platform.
        Assert.True(launch.CubeFaces >= 2 * 6, $"{launch.CubeFaces} faces in {launch.Frames} frames\n{launch.Result}");
        // Spread over the frames: never more than one face in a frame, so a frame in sight of it costs one view more.
        Assert.Equal(1, launch.MostFacesInAFrame);
        // Once its six faces are there it is drawn reflecting them; it never reflects in a frame that kept
        // no face (a frozen picture), so there are fewer such frames than faces.
        Assert.InRange(launch.FramesReflecting, 1, launch.CubeFaces);
    }
}
