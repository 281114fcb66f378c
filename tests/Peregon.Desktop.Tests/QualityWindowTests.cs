using System.Text.RegularExpressions;
using Peregon.Engine;
using Peregon.Game.Content.Scenes;

namespace Peregon.Desktop.Tests;

/// <summary>
/// The depot in a real window on a private Xvfb, once for each stored quality ("qual" 0 to 4, as the menu's
/// quality dialog stores it): a second in the depot, a screenshot, quit. The window logs the size and the
/// multisampling of the 3D picture each time they change, and its own buffer's as it opens. The launches run
/// side by side.
/// </summary>
public sealed partial class QualityWindowRuns : IDisposable
{
    public const int Width = 1280, Height = 720;
    public static readonly int[] Levels = { 0, 1, 2, 3, 4 };

    private readonly string folder;

    public sealed record Launch(int Level, GameRunResult Result, PngImage? Shot, int WindowSamples, int PictureWidth, int PictureHeight, int PictureSamples, bool Offscreen);

    public QualityWindowRuns()
    {
        SkipReason = XvfbDisplay.NotInstalledReason;
        folder = Path.Combine(Path.GetTempPath(), "peregon-quality-window-" + Guid.NewGuid().ToString("N")[..10]);
        Directory.CreateDirectory(folder);
        if (SkipReason is not null) return;
        using var display = new XvfbDisplay(Width, Height);
        if (!display.IsAvailable)
        {
            SkipReason = display.WhyNot;
            return;
        }
        var tasks = Levels.Select(level => Task.Run(() =>
        {
            string data = Path.Combine(folder, $"data-{level}");
            new SettingsStore(Path.Combine(EnginePaths.Under(data).ConfigFolder, "settings.json"), new Log(null, console: false)).SetInt("qual", level);
            string shot = Path.Combine(folder, $"depot-{level}.png");
            string script = Path.Combine(folder, $"run-{level}.script");
            File.WriteAllText(script, $"wait 1\nshot {shot}\nquit\n");
            var result = GameProcess.Run(
                ["--scene", GeneralScene.Name, "--size", $"{Width}x{Height}", "--data-dir", data, "--script", script],
                display.Environment,
                TimeSpan.FromSeconds(150));
            var window = WindowLine().Match(result.StdOut);
            var picture = PictureLine().Matches(result.StdOut).LastOrDefault();
            return new Launch(level, result, File.Exists(shot) ? PngImage.Read(shot) : null,
                window.Success ? int.Parse(window.Groups[1].Value) : -1,
                picture is null ? -1 : int.Parse(picture.Groups[1].Value),
                picture is null ? -1 : int.Parse(picture.Groups[2].Value),
                picture is null ? -1 : int.Parse(picture.Groups[3].Value),
                picture is not null && picture.Groups[4].Success);
        })).ToArray();
        Task.WaitAll(tasks);
        foreach (var t in tasks) Launches[t.Result.Level] = t.Result;
    }

    [GeneratedRegex(@"window \d+x\d+, .*, multisampling (\d+)")]
    private static partial Regex WindowLine();

    [GeneratedRegex(@"3D picture (\d+)x(\d+), multisampling (\d+)(, offscreen)?")]
    private static partial Regex PictureLine();

    public string? SkipReason { get; }
    public Dictionary<int, Launch> Launches { get; } = new();

    public void Dispose()
    {
        try { Directory.Delete(folder, recursive: true); }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
    }
}

public sealed class QualityWindowTests : IClassFixture<QualityWindowRuns>
{
    private readonly QualityWindowRuns runs;

    public QualityWindowTests(QualityWindowRuns runs) { this.runs = runs; }

    private QualityWindowRuns.Launch Run(int level)
    {
        Skip.If(runs.SkipReason is not null, runs.SkipReason);
        var launch = runs.Launches[level];
        Assert.True(launch.Result is { ExitCode: 0, TimedOut: false }, launch.Result.Output);
        Assert.True(launch.Shot is not null, $"no screenshot\n{launch.Result}");
        Assert.True(launch.PictureWidth > 0, $"no 3D picture line in the log\n{launch.Result}");
        return launch;
    }

    [SkippableTheory]
    [InlineData(0, 640, 360, false)]
    [InlineData(1, 896, 504, false)]
    [InlineData(2, 1088, 612, true)]
    [InlineData(3, 1280, 720, true)]
    [InlineData(4, 1280, 720, true)]
    public void Each_level_draws_the_3D_picture_at_its_own_size_and_antialiasing(int level, int width, int height, bool antialiased)
    {
        var launch = Run(level);
        Assert.Equal((width, height), (launch.PictureWidth, launch.PictureHeight));
        if (antialiased) Assert.True(launch.PictureSamples >= 2, $"level {level}: {launch.PictureSamples} samples\n{launch.Result}");
        else Assert.Equal(0, launch.PictureSamples);
        // Every level here draws offscreen: a smaller picture or a multisampled one.
        Assert.True(launch.Offscreen, launch.Result.Output);
        // The window's own buffer is never multisampled: the canvases cost the same at every level.
        Assert.Equal(0, launch.WindowSamples);
    }

    [SkippableFact]
    public void The_window_shows_the_depot_at_every_level()
    {
        // The same depot at every level: the picture is neither black nor left in a corner of the window.
        foreach (int level in QualityWindowRuns.Levels)
        {
            var shot = Run(level).Shot!;
            Assert.Equal((QualityWindowRuns.Width, QualityWindowRuns.Height), (shot.Width, shot.Height));
            foreach (var (x, y) in new[] { (0.25, 0.25), (0.75, 0.25), (0.25, 0.75), (0.75, 0.75) })
            {
                var patch = new PixelRect((int)(shot.Width * x) - 40, (int)(shot.Height * y) - 40, 80, 80);
                var mean = shot.Mean(patch);
                Assert.True(mean.R + mean.G + mean.B > 30, $"level {level}: the quarter at {patch} is black ({mean})");
            }
        }
    }
}
