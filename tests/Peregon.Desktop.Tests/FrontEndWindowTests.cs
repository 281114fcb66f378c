/*
 * Launches the built game in real windows, drives it by key scripts, and checks the screenshots,
 * console output and settings file that remain. FrontEndWindowRun does the launch in its
 * constructor, and ConsentWindowRun and RunWindowRun reuse it with another scene, seeded settings
 * and window size. Each run is a class fixture, so the tests of a class share one launch and only
 * read its results. The scripts contain no quit: they end with the screenshot LastShot, and a
 * callback waiting for that file then closes the window from outside. FrontEndWindowChecks gives
 * the three test classes their common close test and screenshot helper.
 */
using System.Text.Json.Nodes;
using Peregon.Engine;
using Peregon.Game.Content.Scenes;
using Peregon.Testing;
using Xunit.Abstractions;

namespace Peregon.Desktop.Tests;

/// <summary>
/// One launch of the built game in a real window from an empty data folder, by keys alone: the intro,
/// the menu by itself, new game to the depot, the exit panel; then the window's close button.
/// </summary>
public class FrontEndWindowRun : IDisposable
{
    /// <summary>
    /// The pixel regions in FirstLaunchWindowTests are written for this size, so a change here
    /// means changing them too.
    /// </summary>
    public const int Width = 1280, Height = 720;
    private readonly string folder;

    public FrontEndWindowRun() : this("first-launch", null, BuildScript) { }

    /// <summary>
    /// The script function receives the screenshot folder and returns the script's text. The seed
    /// action receives the data folder and runs before the game starts, so its settings are there
    /// at launch; without it the game starts with no data. When no display is available the
    /// constructor stops with SkipReason set, and Result and DataDir stay null.
    /// </summary>
    protected FrontEndWindowRun(string name, string[]? extra, Func<string, string> script, Action<string>? seed = null, int width = Width, int height = Height)
    {
        SkipReason = XvfbDisplay.NotInstalledReason;
        folder = Path.Combine(Path.GetTempPath(), "peregon-fe-window-" + Guid.NewGuid().ToString("N")[..10]);
        Directory.CreateDirectory(folder);
        Shots = Path.Combine(AppContext.BaseDirectory, "window-shots", name);
        Directory.CreateDirectory(Shots);
        // Old pictures must go before the launch: a leftover LastShot would make the callback
        // close the window at once, and the others could pass for new ones.
        foreach (var f in Directory.GetFiles(Shots, "*.png")) File.Delete(f);
        if (SkipReason is not null) return;
        using var display = new XvfbDisplay(width, height);
        if (!display.IsAvailable)
        {
            SkipReason = display.WhyNot;
            return;
        }
        DataDir = Path.Combine(folder, "data");
        seed?.Invoke(DataDir);
        var scriptPath = Path.Combine(folder, "run.script");
        File.WriteAllText(scriptPath, script(Shots));
        var args = new List<string> { "--size", $"{width}x{height}", "--data-dir", DataDir, "--script", scriptPath };
        if (extra is not null) args.AddRange(extra);
        string last = Path.Combine(Shots, LastShot);
        // The callback waits at most 100 s, less than the 120 s allowed to the process, so even a
        // run that never takes its last screenshot gets an attempt to close its window.
        Result = GameProcess.Run(args, GameProcess.Env(display.Environment), TimeSpan.FromSeconds(120), whileRunning: () =>
        {
            // The last screenshot taken, the player closes the window with its close button.
            var until = DateTime.UtcNow.AddSeconds(100);
            while (!File.Exists(last) && DateTime.UtcNow < until) Thread.Sleep(100);
            // The file can exist before it is fully written, so the game gets half a second to
            // finish it.
            Thread.Sleep(500);
            Closed = WindowCloser.Close(display.Display, "Peregon");
        });
    }

    /// <summary>
    /// This picture is the signal to close the window, so a script must take it last. A script that
    /// leaves it out holds the callback for its full 100 s.
    /// </summary>
    public const string LastShot = "zz-last.png";

    /// <summary>
    /// No key is sent before the menu picture, so the game has to get from the intro to the menu
    /// unaided. G then opens the quality dialog and Escape leaves it, N starts a new game, and M
    /// opens the exit panel. The empty last item ends the file with a line break.
    /// </summary>
    private static string BuildScript(string shots) => string.Join('\n',
        // The very first frame the window presents.
        $"shot {shots}/00-first-frame.png",
        "wait 1.6", $"shot {shots}/01-intro-ru.png",
        "wait 5", $"shot {shots}/02-menu-zh.png",
        "wait 0.1", "key G", "wait 1", $"shot {shots}/03-quality-zh.png",
        "wait 0.1", "key Escape", "wait 1", "key N", "wait 1.3", $"shot {shots}/04-loading-zh.png",
        "wait 8", $"shot {shots}/05-depot-zh.png",
        "wait 0.1", "key M", "wait 0.5", $"shot {shots}/{LastShot}", "");

    public string? SkipReason { get; protected set; }
    public GameRunResult? Result { get; }
    public string Shots { get; }
    public string? DataDir { get; }
    /// <summary>
    /// The callback sets this from inside a lambda, where C# does not allow assigning a get-only
    /// property, hence the private setter. Zero means that no window was closed.
    /// </summary>
    public int Closed { get; private set; }

    /// <summary>
    /// A missing picture gives null and not an exception, so the caller can fail with the game's
    /// output in its message.
    /// </summary>
    public PngImage? Shot(string name)
    {
        var p = Path.Combine(Shots, name);
        return File.Exists(p) ? PngImage.Read(p) : null;
    }

    /// <summary>
    /// Only the temp folder with the game's data is removed. The screenshots lie under the test
    /// output folder and stay there for inspection until the next run.
    /// </summary>
    public void Dispose()
    {
        GC.SuppressFinalize(this);
        try { Directory.Delete(folder, recursive: true); }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
    }
}

/// <summary>A Russian consent screen from the command line, OK to the menu, then the close button.</summary>
public sealed class ConsentWindowRun : FrontEndWindowRun
{
    /// <summary>
    /// The seed sets the language and leaves the integers empty, so a consent value found
    /// afterwards was stored by this run. At 1024 x 768 the window is 4:3, narrower in shape than
    /// the 16:9 of the other runs.
    /// </summary>
    public ConsentWindowRun() : base("consent", ["--scene", ConsentScene.Name], shots => string.Join('\n',
        "wait 1", $"shot {shots}/10-consent-ru.png", "wait 0.1", "key Enter", "wait 1.5", $"shot {shots}/{LastShot}", ""),
        seed: dir => Seed(dir, """{"ints":{},"strings":{"currentLang":"rus"}}"""), width: 1024, height: 768) { }

    /// <summary>
    /// Must run before the launch. It overwrites an existing settings file and takes the folder
    /// from EnginePaths, the same source the tests use when they read the file back.
    /// </summary>
    public static void Seed(string dataDir, string json)
    {
        var config = EnginePaths.Under(dataDir).ConfigFolder;
        Directory.CreateDirectory(config);
        File.WriteAllText(Path.Combine(config, "settings.json"), json);
    }
}

/// <summary>The run from the depot by keys, the run screen, then the close button during the run.</summary>
public sealed class RunWindowRun : FrontEndWindowRun
{
    /// <summary>
    /// The first picture is taken before any wait, to catch the loading screen. The first Escape
    /// brings up the exit panel for its picture and the second leaves it, so the window is closed
    /// during the run and not from the panel.
    /// </summary>
    public RunWindowRun() : base("run", ["--scene", GeneralScene.Name], shots => string.Join('\n',
        $"shot {shots}/{FirstFrame}", "wait 3", "key Enter", "wait 0.6", "key 1", "wait 0.3", "key Enter", "wait 4", "key Enter", "wait 1",
        "key Escape", "wait 0.5", $"shot {shots}/20-run-pause-ru.png", "wait 0.1", "key Escape", "wait 0.5", $"shot {shots}/{LastShot}", ""),
        seed: dir => ConsentWindowRun.Seed(dir, """{"ints":{"qual":3},"strings":{"currentLang":"rus"}}"""), width: 1920, height: 1080) { }

    public const string FirstFrame = "19-first-frame-loading.png";
}

/// <summary>The front end's windows run one after another: three software-GL windows at once would starve each other.</summary>
[CollectionDefinition(Name)]
public sealed class FrontEndWindows
{
    public const string Name = "front end windows";
}

/// <summary>
/// xUnit runs an inherited test in each concrete class, so the close test below is applied to all
/// three launches. TRun lets a class receive its own kind of run as the fixture.
/// </summary>
public abstract class FrontEndWindowChecks<TRun> where TRun : FrontEndWindowRun
{
    protected readonly TRun run;
    protected readonly ITestOutputHelper output;

    protected FrontEndWindowChecks(TRun run, ITestOutputHelper output)
    {
        this.run = run;
        this.output = output;
    }

    /// <summary>
    /// A missing display skips the test, but a missing picture from a run that did start is a
    /// failure.
    /// </summary>
    protected PngImage Shot(string name)
    {
        Skip.If(run.SkipReason is not null, run.SkipReason);
        var shot = run.Shot(name);
        Assert.True(shot is not null, $"no screenshot {name}\n{run.Result}");
        output.WriteLine($"screenshot: {Path.Combine(run.Shots, name)}");
        return shot!;
    }

    [SkippableFact]
    public void The_close_button_ends_the_game_with_exit_code_0_and_an_intact_settings_file()
    {
        Skip.If(run.SkipReason is not null, run.SkipReason);
        // Checked before the exit code, because a window that was never found would otherwise show
        // up only as a timeout.
        Assert.True(run.Closed > 0, $"no window to close\n{run.Result}");
        Assert.True(run.Result is { ExitCode: 0, TimedOut: false }, run.Result?.Output);
        var file = Path.Combine(EnginePaths.Under(run.DataDir!).ConfigFolder, "settings.json");
        // Parsing is itself part of the check: a file cut short by the closing window would throw
        // here and fail the test.
        var json = JsonNode.Parse(File.ReadAllText(file))!.AsObject();
        Assert.NotNull(json["ints"]);
        Assert.NotNull(json["strings"]);
        Assert.Empty(Directory.GetFiles(Path.GetDirectoryName(file)!, "*.unreadable-*"));
    }
}

[Collection(FrontEndWindows.Name)]
public sealed class FirstLaunchWindowTests : FrontEndWindowChecks<FrontEndWindowRun>, IClassFixture<FrontEndWindowRun>
{
    public FirstLaunchWindowTests(FrontEndWindowRun run, ITestOutputHelper output) : base(run, output) { }

    [SkippableFact]
    public void The_first_frame_covers_the_whole_window()
    {
        var shot = Shot("00-first-frame.png");
        Assert.Equal((FrontEndWindowRun.Width, FrontEndWindowRun.Height), (shot.Width, shot.Height));
        // The intro's dark backdrop over all of it: outside an 800 x 480 corner as inside it.
        var inside = shot.Mean(new PixelRect(300, 200, 200, 100));
        // At 1280 x 720 this box spans x 980 to 1180 and y 570 to 670, beyond 800 and 480 in both
        // directions.
        var outside = shot.Mean(new PixelRect(shot.Width - 300, shot.Height - 150, 200, 100));
        Assert.True(inside.B > 8 && outside.B > 4 && outside.R < 40 && inside.R < 40, $"inside {inside}, outside {outside}");
        Assert.True(Math.Abs(inside.B - outside.B) < 25, $"inside {inside}, outside {outside}");
    }

    [SkippableFact]
    public void The_intro_shows_the_emblem_and_the_menu_comes_by_itself_in_Chinese()
    {
        var intro = Shot("01-intro-ru.png");
        // The emblem's red ring, in the middle of the window.
        int red = 0;
        // The region is 400 x 350 pixels, centred across the window, and the 3,000 red pixels
        // asked for are about 2 percent of it.
        for (int y = 100; y < 450; y++)
            for (int x = 440; x < 840; x++)
                if (intro.GetPixel(x, y) is { R: > 180, G: < 90, B: < 90 }) red++;
        Assert.True(red > 3000, $"only {red} red pixels of the emblem");
        Assert.Contains("scene \"menu\" loaded", run.Result!.StdOut);
        var settings = JsonNode.Parse(File.ReadAllText(Path.Combine(EnginePaths.Under(run.DataDir!).ConfigFolder, "settings.json")))!;
        // The test pairs the stored code "eng" with the Chinese menu, so the code is not to be
        // read by its letters.
        Assert.Equal("eng", (string?)settings["strings"]!["currentLang"]);
        Assert.Equal(1, (int?)settings["ints"]!["openedCamp"]);
        var menu = Shot("02-menu-zh.png");
        // The blue menu buttons down the left side over the tunnel.
        var button = menu.Mean(new PixelRect(120, 200, 200, 40));
        Assert.True(button.B > 180 && button.R < 60, $"new-game button {button}");
        var quality = Shot("03-quality-zh.png");
        var dialog = quality.Mean(new PixelRect(700, 150, 300, 40));
        var before = menu.Mean(new PixelRect(700, 150, 300, 40));
        // Both means come from the same rectangle, with and without the dialog, so the check is
        // relative and does not depend on the exact colours of the menu's background.
        Assert.True(dialog.R + dialog.G + dialog.B < before.R + before.G + before.B, $"the dialog {dialog} does not darken {before}");
    }

    [SkippableFact]
    public void New_game_reaches_the_depot_and_the_exit_panel_opens_over_it()
    {
        var depot = Shot("05-depot-zh.png");
        var panel = Shot(FrontEndWindowRun.LastShot);
        Assert.Contains("scene \"general\" loaded", run.Result!.StdOut);
        // The panel darkens the depot around its window.
        var edge = new PixelRect(20, 300, 150, 100);
        // The strip lies near the left edge, away from the panel's window. If its mean red is 100
        // in the depot picture, it must be below 70 with the panel open.
        Assert.True(panel.Mean(edge).R < depot.Mean(edge).R * 0.7, $"{panel.Mean(edge)} vs {depot.Mean(edge)}");
    }
}

[Collection(FrontEndWindows.Name)]
public sealed class ConsentWindowTests : FrontEndWindowChecks<ConsentWindowRun>, IClassFixture<ConsentWindowRun>
{
    public ConsentWindowTests(ConsentWindowRun run, ITestOutputHelper output) : base(run, output) { }

    [SkippableFact]
    public void The_consent_screen_fits_a_narrow_window_and_OK_opens_the_menu()
    {
        var shot = Shot("10-consent-ru.png");
        Assert.Equal((1024, 768), (shot.Width, shot.Height));
        Assert.Contains("scene \"menu\" loaded", run.Result!.StdOut);
        var settings = JsonNode.Parse(File.ReadAllText(Path.Combine(EnginePaths.Under(run.DataDir!).ConfigFolder, "settings.json")))!;
        Assert.Equal(1, (int?)settings["ints"]!["gdprOk"]);
    }
}

[Collection(FrontEndWindows.Name)]
public sealed class RunWindowTests : FrontEndWindowChecks<RunWindowRun>, IClassFixture<RunWindowRun>
{
    public RunWindowTests(RunWindowRun run, ITestOutputHelper output) : base(run, output) { }

    [SkippableFact]
    public void The_first_frame_shows_the_loading_picture_over_the_whole_window()
    {
        var shot = Shot(RunWindowRun.FirstFrame);
        Assert.Equal((1920, 1080), (shot.Width, shot.Height));
        // The dark ground in every corner, the far ones outside the framework's default 800 x 480 as well.
        var ground = new Rgba(6, 8, 12);
        // The boxes touch the edges of the 1920 x 1080 window, as 1820 + 100 = 1920 and 980 + 100
        // = 1080, so a picture that stops short of any corner is noticed.
        foreach (var corner in new[] { new PixelRect(0, 0, 100, 100), new PixelRect(1820, 0, 100, 100), new PixelRect(0, 980, 100, 100), new PixelRect(1820, 980, 100, 100) })
        {
            var m = shot.Mean(corner);
            Assert.True(Math.Abs(m.R - ground.R) < 3 && Math.Abs(m.G - ground.G) < 3 && Math.Abs(m.B - ground.B) < 3, $"corner {corner}: {m}");
        }
        // The game's name in white across the middle, and the bar below it.
        int white = 0, bar = 0;
        for (int y = 380; y < 530; y++)
            for (int x = 600; x < 1320; x++)
                if (shot.GetPixel(x, y) is { R: > 200, G: > 200, B: > 200 }) white++;
        // The region holds 600 x 20 = 12,000 pixels. A missing bar falls below the lower limit of
        // 2,000, and one filling the whole region would exceed the upper limit of 5,000.
        for (int y = 620; y < 640; y++)
            for (int x = 660; x < 1260; x++)
                if (shot.GetPixel(x, y).DistanceTo(ground) > 30) bar++;
        Assert.True(white > 3000, $"only {white} white pixels of the name");
        Assert.InRange(bar, 2000, 5000);
    }

    [SkippableFact]
    public void Esc_in_the_run_opens_the_paused_exit_panel()
    {
        var shot = Shot("20-run-pause-ru.png");
        Assert.Equal((1920, 1080), (shot.Width, shot.Height));
        // The box spans x 760 to 1160, centred on the window's middle at 960, where the panel's
        // own dark window must cover the scene.
        var window = shot.Mean(new PixelRect(760, 260, 400, 40));
        Assert.True(window.R < 60 && window.G < 60 && window.B < 70, $"the panel's window {window}");
    }
}
