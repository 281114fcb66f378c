using Peregon.Engine;

namespace Peregon.Desktop.Tests;

/// <summary>
/// The run review in a real window on a private Xvfb, after a real drive of line 1 by the careful
/// driver from the depot (the game running 100 times faster than real time), once in each language:
/// the result window's review button, a screenshot of the review, back, a screenshot of the result.
/// </summary>
public sealed class ReviewWindowRuns : IDisposable
{
    public const int Width = 1600, Height = 900;
    public static readonly string[] Languages = { "", "eng" };

    private readonly TempFolder temp = new("review-window");
    private string folder => temp.Path;

    public sealed record Launch(GameRunResult Result, PngImage? Review, PngImage? Result_, string ReviewPath);

    public ReviewWindowRuns()
    {
        SkipReason = XvfbDisplay.NotInstalledReason;
        var shots = Path.Combine(AppContext.BaseDirectory, "window-shots");
        Directory.CreateDirectory(shots);
        if (SkipReason is not null) return;
        using var display = new XvfbDisplay(Width, Height);
        if (!display.IsAvailable)
        {
            SkipReason = display.WhyNot;
            return;
        }
        var tasks = Languages.Select(lang => Task.Run(() =>
        {
            string name = lang.Length == 0 ? "ru" : "zh";
            string data = Path.Combine(folder, "data-" + name);
            new SettingsStore(Path.Combine(EnginePaths.Under(data).ConfigFolder, "settings.json"), new Log(null, console: false)).SetString("currentLang", lang);
            string review = Path.Combine(shots, $"review-{name}.png"), result = Path.Combine(shots, $"review-result-{name}.png");
            File.Delete(review);
            File.Delete(result);
            string script = Path.Combine(folder, $"review-{name}.script");
            File.WriteAllText(script, $"wait 1500\ntap review_button\nwait 0.5\nshot {review}\nwait 0.5\ntap review_back\nwait 0.5\nshot {result}\nwait 0.5\nquit\n");
            var run = GameProcess.Run(
                ["--autopilot", "--time-scale", "100", "--seed", "3", "--size", $"{Width}x{Height}", "--data-dir", data, "--script", script],
                display.Environment, TimeSpan.FromSeconds(240));
            return (name, new Launch(run, File.Exists(review) ? PngImage.Read(review) : null, File.Exists(result) ? PngImage.Read(result) : null, review));
        })).ToArray();
        Task.WaitAll(tasks);
        foreach (var t in tasks) Launches[t.Result.name] = t.Result.Item2;
    }

    public string? SkipReason { get; }
    public Dictionary<string, Launch> Launches { get; } = new();

    public void Dispose() => temp.Dispose();
}

public sealed class ReviewWindowTests : IClassFixture<ReviewWindowRuns>
{
    private readonly ReviewWindowRuns runs;

    public ReviewWindowTests(ReviewWindowRuns runs) => this.runs = runs;

    [SkippableTheory]
    [InlineData("ru")]
    [InlineData("zh")]
    public void The_review_shows_over_the_result_with_its_chart_and_back_returns(string language)
    {
        Skip.If(runs.SkipReason is not null, runs.SkipReason);
        var launch = runs.Launches[language];
        Assert.True(launch.Result.ExitCode == 0 && !launch.Result.TimedOut, launch.Result.Output);
        var review = launch.Review ?? throw new Xunit.Sdk.XunitException("no screenshot of the review\n" + launch.Result.Output);
        var result = launch.Result_ ?? throw new Xunit.Sdk.XunitException("no screenshot of the result\n" + launch.Result.Output);
        Assert.Contains("run record", launch.Result.StdOut);

        // The chart's plot, bottom of the screen (1920 × 1080 reference scaled to the window): dark, with the
        // speed's blue and the limit's orange drawn as lines across it.
        float s = ReviewWindowRuns.Width / 1920f;
        var plot = new PixelRect((int)(120 * s), (int)((1080 - 30 - 44 - 290) * s), (int)(1700 * s), (int)(280 * s));
        int blue = 0, orange = 0;
        for (int y = plot.Y; y < plot.Bottom; y++)
            for (int x = plot.X; x < plot.Right; x++)
            {
                var p = review.GetPixel(x, y);
                if (p.B > 200 && p.R < 140 && p.G > 140) blue++;
                if (p.R > 200 && p.G is > 100 and < 180 && p.B < 90) orange++;
            }
        Assert.True(blue > plot.Width, $"{blue} speed-line pixels in the plot");
        Assert.True(orange > plot.Width, $"{orange} limit-line pixels in the plot");
        // The review covers the 3D scene: its background is nearly black where the result window's panel was not.
        var corner = review.Mean(new PixelRect(0, (int)(640 * s), (int)(20 * s), (int)(20 * s)));
        Assert.True(corner.R < 30 && corner.G < 30 && corner.B < 30, $"the review's background reads {corner}");
        // Back on the result: the scene shows again around the window, brighter than the review's background.
        Assert.True(result.Mean().R + result.Mean().G > review.Mean().R + review.Mean().G, "the result screen did not come back");
    }
}
