using System.CommandLine;
using Peregon.Testing;

namespace Peregon.Desktop;

/// <summary>The command line: a window by default, or a headless run of the same game.</summary>
public static class Program
{
    public const int ExitOk = 0;
    /// <summary>No display or OpenGL, or the font is missing.</summary>
    public const int ExitCannotStart = 1;
    /// <summary>Bad arguments or a script error.</summary>
    public const int ExitBadArguments = 2;

    public static int Main(string[] args)
    {
        var dataDir = new Option<string>("--data-dir") { Description = "Keep settings, data and logs under DIR", HelpName = "DIR" };
        var size = new Option<string>("--size") { Description = "Window size in pixels, e.g. 1600x900", HelpName = "WxH" };
        var fullscreen = new Option<bool>("--fullscreen") { Description = "Start in full screen" };
        var headless = new Option<bool>("--headless") { Description = "No window: step the game as fast as the machine allows" };
        var frames = new Option<long?>("--frames") { Description = "Stop after N frames (headless without a script: 600)", HelpName = "N" };
        var script = new Option<string>("--script") { Description = "Play a script, one command a line", HelpName = "FILE" };
        var seed = new Option<int?>("--seed") { Description = "Seed the random source", HelpName = "N" };
        var scene = new Option<string>("--scene") { Description = "Start in the scene NAME (for example demo)", HelpName = "NAME" };
        var autopilot = new Option<bool>("--autopilot") { Description = "Drive a run automatically" };
        var model = new Option<string>("--model") { Description = "Train model for the autopilot", HelpName = "ID" };
        var line = new Option<int?>("--line") { Description = "Line for the autopilot", HelpName = "N" };
        var report = new Option<string>("--report") { Description = "Write the autopilot's JSON report to FILE", HelpName = "FILE" };
        var replay = new Option<string>("--replay") { Description = "Play a run's record again, frame for frame", HelpName = "FILE" };
        var timeScale = new Option<int?>("--time-scale") { Description = "In the window, run the game N times faster than real time (1 to 100)", HelpName = "N" };

        var root = new RootCommand("Peregon: drive a metro train through the tunnels from station to station.");
        foreach (var o in new Option[] { dataDir, size, fullscreen, headless, frames, script, seed, scene, autopilot, model, line, report, replay, timeScale })
            root.Options.Add(o);

        root.SetAction(parse =>
        {
            int width = LaunchOptions.DefaultWidth, height = LaunchOptions.DefaultHeight;
            var sizeText = parse.GetValue(size);
            if (sizeText is not null)
            {
                var parsed = LaunchOptions.ParseSize(sizeText, out var why);
                if (parsed is null) return Fail(ExitBadArguments, why!);
                (width, height) = parsed.Value;
            }
            var frameLimit = parse.GetValue(frames);
            if (frameLimit is < 0) return Fail(ExitBadArguments, $"--frames {frameLimit}: must not be negative");
            var scale = parse.GetValue(timeScale);
            if (scale is < 1 or > 100) return Fail(ExitBadArguments, $"--time-scale {scale}: must be 1 to 100");
            var dir = parse.GetValue(dataDir);
            if (dir is not null && dir.Trim().Length == 0) return Fail(ExitBadArguments, "--data-dir needs a folder");

            var options = new LaunchOptions
            {
                DataDir = dir is null ? null : Path.GetFullPath(dir),
                Width = width,
                Height = height,
                Fullscreen = parse.GetValue(fullscreen),
                Headless = parse.GetValue(headless),
                Frames = frameLimit,
                ScriptPath = parse.GetValue(script),
                Seed = parse.GetValue(seed),
                Scene = parse.GetValue(scene),
                Autopilot = parse.GetValue(autopilot),
                Model = parse.GetValue(model),
                Line = parse.GetValue(line),
                ReportPath = parse.GetValue(report),
                TimeScale = scale ?? 1,
                ReplayPath = parse.GetValue(replay),
            };
            if (ReplayRun.Check(options, sizeText is not null) is { } against) return Fail(ExitBadArguments, against);
            return Launch(options);
        });

        var result = root.Parse(args);
        if (result.Errors.Count > 0)
        {
            foreach (var e in result.Errors) Console.Error.WriteLine($"peregon: {e.Message}");
            Console.Error.WriteLine("Try --help.");
            return ExitBadArguments;
        }
        return result.Invoke();
    }

    public static int Launch(LaunchOptions options)
    {
        if (AutopilotRun.Check(options) is { } bad) return Fail(ExitBadArguments, bad);
        if (options.Autopilot && options.Scene is not null && options.Scene != AutopilotRun.SceneFor(options))
            return Fail(ExitBadArguments, $"--autopilot drives in the scene \"{AutopilotRun.SceneFor(options)}\", not \"{options.Scene}\"");
        if (options.Autopilot) options = options with { Scene = AutopilotRun.SceneFor(options) };

        Peregon.Game.Review.RunRecord? record = null;
        if (options.ReplayPath is not null)
        {
            record = ReplayRun.Read(options.ReplayPath, out var unreadable);
            if (record is null) return Fail(ExitBadArguments, unreadable!);
            var log = record.replay!;
            options = options with { Scene = Peregon.Game.Content.Scenes.GeneralScene.Name, Width = log.screenWidth, Height = log.screenHeight };
        }

        ScriptRunner? script = null;
        if (options.ScriptPath is not null)
        {
            string text;
            try { text = File.ReadAllText(options.ScriptPath); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
            {
                return Fail(ExitBadArguments, $"cannot read the script {options.ScriptPath}: {e.Message}");
            }
            try { script = ScriptRunner.Parse(text); }
            catch (ScriptException e) { return Fail(ExitBadArguments, $"script {options.ScriptPath}: {e.Message}"); }
        }

        return options.Headless ? HeadlessRun.Run(options, script, record) : Window.WindowRun.Run(options, script, record);
    }

    /// <summary>The game cannot run here (no display, no font): one plain line, exit code 1.</summary>
    internal static int CannotStart(string message)
    {
        Console.Error.WriteLine(message);
        return ExitCannotStart;
    }

    internal static int Fail(int code, string message)
    {
        Console.Error.WriteLine($"peregon: {message}");
        return code;
    }

    /// <summary>Prints the script's errors (each names its line); true when there were any.</summary>
    internal static bool ReportScriptErrors(ScriptRunner? script, string? path)
    {
        if (script is null || script.Errors.Count == 0) return false;
        foreach (var e in script.Errors) Console.Error.WriteLine($"peregon: script {path}: {e}");
        return true;
    }
}
