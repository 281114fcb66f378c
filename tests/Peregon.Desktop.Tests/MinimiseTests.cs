using Xunit.Abstractions;

namespace Peregon.Desktop.Tests;

/// <summary>The window minimised and restored again and again through the depot, the go fade, the way back to the menu and the next run's loading.</summary>
public sealed class MinimiseTests : IDisposable
{
    private readonly TempFolder temp = new("minimise");
    private string folder => temp.Path;
    private readonly ITestOutputHelper output;

    public MinimiseTests(ITestOutputHelper output)
    {
        this.output = output;
    }

    public void Dispose() => temp.Dispose();

    /// <summary>
    /// Minimises the game's window for a second and restores it as long, over and over until stopped. Held that long
    /// because the platform waits a fifth of a second before it believes a loss of focus, and a loaded machine may
    /// draw only a few frames a second: a shorter minimisation may be over before the game looks.
    /// </summary>
    private sealed class Toggler : IDisposable
    {
        private const int HoldMilliseconds = 1000;
        private readonly Thread thread;
        private volatile bool stop;
        public int Cycles;

        public Toggler(XWindows x)
        {
            thread = new Thread(() =>
            {
                IntPtr window = IntPtr.Zero;
                while (!stop)
                {
                    // The game's window once it is shown (a launch may show others on its way); found again if it went.
                    if (!x.IsShown(window))
                    {
                        window = x.FindShown("Peregon");
                        if (window == IntPtr.Zero)
                        {
                            Thread.Sleep(50);
                            continue;
                        }
                        x.Focus(window);
                        Thread.Sleep(HoldMilliseconds);
                        continue;
                    }
                    x.Minimise(window);
                    Thread.Sleep(HoldMilliseconds);
                    x.Restore(window);
                    Thread.Sleep(HoldMilliseconds);
                    Cycles++;
                }
            }) { IsBackground = true };
            thread.Start();
        }

        public void Dispose()
        {
            stop = true;
            thread.Join(TimeSpan.FromSeconds(5));
        }
    }

    private static List<string> FocusLines(GameRunResult r) =>
        r.StdOut.Split('\n').Where(l => l.Contains("[info] focus back") || l.Contains("[info] focus lost")).ToList();

    /// <summary>Every minimisation took the focus away and every restore gave it back, at the window's size.</summary>
    private static void FocusFollowed(List<string> changes, int cycles)
    {
        int lost = changes.Count(l => l.Contains("focus lost"));
        int back = changes.Count(l => l.Contains("focus back: 640x360"));
        Assert.True(lost >= Math.Max(3, cycles / 2), $"the game lost its focus {lost} times in {cycles} minimisations:\n" + string.Join("\n", changes));
        // The game may have ended while minimised.
        Assert.True(back >= lost - 1 && changes.All(l => l.Contains(": 640x360,")), string.Join("\n", changes));
    }

    [SkippableFact]
    public void Minimising_through_the_menus_new_game_fade_and_the_loading_leaves_the_depot_usable()
    {
        Skip.If(XvfbDisplay.NotInstalledReason is not null, XvfbDisplay.NotInstalledReason);
        using var display = new XvfbDisplay(1280, 720);
        Skip.IfNot(display.IsAvailable, display.WhyNot);
        using var x = XWindows.Open(display.Display);
        Skip.If(x is null, "no libX11 to minimise the window with");
        using var audio = AudioCapture.WithoutDevice();

        // At the game's own pace: the menu, its new game (and its question, if asked), the fade to black and the loading
        // behind the progress bar, then the depot, where the carousel is turned there and back by taps and the route panel opened.
        var shot = Path.Combine(folder, "depot.png");
        var script = Path.Combine(folder, "menu.script");
        File.WriteAllText(script, string.Join('\n', "wait 2", "tap new_game_button", "wait 9", "tap next_btn", "wait 1.5", "tap prev_btn", "wait 1.5", "tap selector_btn", "wait 1.5", "window 640x360", $"shot {shot}", "quit", ""));
        GameRunResult r;
        int cycles;
        using (var toggler = new Toggler(x!))
        {
            r = GameProcess.Run(["--scene", "menu", "--size", "640x360", "--script", script, "--data-dir", folder],
                GameProcess.Env(display.Environment, audio.Environment), TimeSpan.FromSeconds(120));
            cycles = toggler.Cycles;
        }
        output.WriteLine($"{cycles} times minimised and restored");
        output.WriteLine(r.Output);

        Assert.True(r.ExitCode == 0 && !r.TimedOut, r.Output);
        Assert.DoesNotContain("[error]", r.StdErr + r.StdOut);
        var changes = FocusLines(r);
        FocusFollowed(changes, cycles);
        Assert.Contains(changes, l => l.Contains("a scene loading"));
        Assert.Contains("scene \"general\" loaded", r.StdOut);
        // The taps after it all reached the depot: the route panel is open over the first train.
        Assert.Contains("[info] window 640x360: 640x360, at its centre route_list", r.StdOut);
        var png = PngImage.Read(shot);
        Assert.Equal((640, 360), (png.Width, png.Height));
        // Drawn, not left black: the depot and its panel.
        var mean = png.Mean(png.Bounds);
        Assert.True(mean.R + mean.G + mean.B > 60, $"the window shows {mean}");
    }

    [SkippableFact]
    public void Minimising_through_the_depots_go_fade_leaves_the_run_drivable_by_taps()
    {
        Skip.If(XvfbDisplay.NotInstalledReason is not null, XvfbDisplay.NotInstalledReason);
        using var display = new XvfbDisplay(1280, 720);
        Skip.IfNot(display.IsAvailable, display.WhyNot);
        using var x = XWindows.Open(display.Display);
        Skip.If(x is null, "no libX11 to minimise the window with");
        using var audio = AudioCapture.WithoutDevice();
        var report = Path.Combine(folder, "r.json");
        var script = Path.Combine(folder, "drive.script");
        // Ends once the train is under way at 20 km/h: the start button, the controller and the doors answered the drive's taps.
        File.WriteAllText(script, "speed 20\nquit\n");

        GameRunResult r;
        int cycles;
        using (var toggler = new Toggler(x!))
        {
            r = GameProcess.Run(["--autopilot", "--time-scale", "2", "--size", "640x360", "--script", script, "--report", report, "--data-dir", folder],
                GameProcess.Env(display.Environment, audio.Environment), TimeSpan.FromSeconds(120));
            cycles = toggler.Cycles;
        }
        output.WriteLine($"{cycles} times minimised and restored");
        output.WriteLine(r.Output);

        Assert.True(r.ExitCode == 0 && !r.TimedOut, r.Output);
        Assert.DoesNotContain("[error]", r.StdErr + r.StdOut);
        var changes = FocusLines(r);
        FocusFollowed(changes, cycles);
        Assert.Contains(changes, l => l.Contains("at its centre goToLineBg"));
        Assert.Contains("finished False", r.StdOut);
        Assert.DoesNotContain("script", r.StdErr);
    }
}
