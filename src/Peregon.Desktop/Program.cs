using System.CommandLine;
using System.CommandLine.Parsing;
using System.Globalization;
using System.Text;
using Peregon.Engine;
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

    /// <summary>The longest script read; a script is a few lines a player or a test writes.</summary>
    public const int MaxScriptBytes = 1 << 20;

    public static int Main(string[] args)
    {
        var dataDir = Text("--data-dir", "a folder", "Keep settings, data and logs under DIR", "DIR");
        var size = Text("--size", "a size WIDTHxHEIGHT in pixels", "Window size in pixels, e.g. 1600x900", "WxH");
        var fullscreen = Flag("--fullscreen", "Start in full screen");
        var headless = Flag("--headless", "No window: step the game as fast as the machine allows");
        var frames = WholeNumber("--frames", 0, long.MaxValue, "Stop after N frames (headless without a script: 600)");
        var script = Text("--script", "a script file", "Play a script, one command a line", "FILE");
        var seed = WholeNumber("--seed", 0, int.MaxValue, "Seed the random source");
        var scene = Text("--scene", "a scene name", "Start in the scene NAME (for example demo)", "NAME");
        var autopilot = Flag("--autopilot", "Drive a run automatically");
        var model = Text("--model", $"a train model ({string.Join(", ", Peregon.Game.Models.TrainCatalogue.Ids)})", "Train model for the autopilot", "ID");
        // Any whole number gets through: the range of lines is the autopilot's to check, in its own words.
        var line = WholeNumber("--line", int.MinValue, int.MaxValue, "Line for the autopilot (1 to 4)", shownMin: 1, shownMax: 4);
        var report = Text("--report", "a file for the report", "Write the autopilot's JSON report to FILE", "FILE");
        var timeScale = WholeNumber("--time-scale", 1, 100, "In the window, run the game N times faster than real time (1 to 100)");
        var replay = Text("--replay", "a run's record file", "Play a run's record again, frame for frame", "FILE");
        var runs = WholeNumber("--runs", 1, 1000, "With --autopilot in the window: drive N runs back to back, each left through the result's button");

        var root = new RootCommand("Peregon: drive a metro train through the tunnels from station to station.");
        foreach (var o in new Option[] { dataDir, size, fullscreen, headless, frames, script, seed, scene, autopilot, model, line, report, replay, timeScale, runs })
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
            var scale = parse.GetValue(timeScale);
            var dir = parse.GetValue(dataDir);
            if (dir is not null && dir.Trim().Length == 0) return Fail(ExitBadArguments, $"--data-dir wants {Wants["--data-dir"]}, got \"{dir}\"");
            if (dir is not null) dir = Path.GetFullPath(dir);

            var options = new LaunchOptions
            {
                DataDir = dir,
                Width = width,
                Height = height,
                Fullscreen = parse.GetValue(fullscreen),
                Headless = parse.GetValue(headless),
                Frames = frameLimit,
                ScriptPath = parse.GetValue(script),
                Seed = (int?)parse.GetValue(seed),
                Scene = parse.GetValue(scene),
                Autopilot = parse.GetValue(autopilot),
                Model = parse.GetValue(model),
                Line = (int?)parse.GetValue(line),
                ReportPath = parse.GetValue(report),
                TimeScale = (int)(scale ?? 1),
                Runs = (int?)parse.GetValue(runs),
                ReplayPath = parse.GetValue(replay),
            };
            if (ReplayRun.Check(options, sizeText is not null) is { } against) return Fail(ExitBadArguments, against);
            return Launch(options);
        });

        var result = root.Parse(args);
        if (result.Errors.Count > 0)
        {
            // One line for the first thing that is wrong: fixing it may well change what comes after.
            return Fail(ExitBadArguments, Describe(result, result.Errors[0]));
        }
        return result.Invoke();
    }

    /// <summary>What each option wants, for the error when it is given without a value.</summary>
    private static readonly Dictionary<string, string> Wants = new(StringComparer.Ordinal);

    private static Option<string> Text(string name, string wants, string description, string helpName)
    {
        Wants[name] = wants;
        return new Option<string>(name) { Description = description, HelpName = helpName };
    }

    /// <summary>An option that is on when given: "--name", or "--name true" / "--name false".</summary>
    private static Option<bool> Flag(string name, string description)
    {
        var o = new Option<bool>(name) { Description = description, Arity = ArgumentArity.ZeroOrOne };
        o.CustomParser = r =>
        {
            if (r.Tokens.Count == 0) return true;
            var text = r.Tokens[0].Value;
            if (bool.TryParse(text.Trim(), out bool v)) return v;
            r.AddError($"{name} takes no value (or true or false), got \"{text}\"");
            return false;
        };
        return o;
    }

    /// <summary>A whole-number option whose errors say what it wants, e.g. <c>--seed wants a whole number from 0 to 2147483647, got "12x"</c>.</summary>
    private static Option<long?> WholeNumber(string name, long min, long max, string description, long? shownMin = null, long? shownMax = null)
    {
        Wants[name] = $"a whole number from {shownMin ?? min} to {shownMax ?? max}";
        var o = new Option<long?>(name) { Description = description, HelpName = "N" };
        o.CustomParser = r =>
        {
            // More than one value is the parser's own error; only one value is read here.
            if (r.Tokens.Count != 1) return null;
            var text = r.Tokens[0].Value;
            if (long.TryParse(text, NumberStyles.AllowLeadingWhite | NumberStyles.AllowTrailingWhite | NumberStyles.AllowLeadingSign,
                    CultureInfo.InvariantCulture, out long v) && v >= min && v <= max)
                return v;
            r.AddError(LaunchOptions.WantsWholeNumber(name, shownMin ?? min, shownMax ?? max, text));
            return null;
        };
        return o;
    }

    /// <summary>The parser's error in the game's words; a word it does not know names what it is.</summary>
    private static string Describe(ParseResult result, ParseError error)
    {
        var unmatched = result.UnmatchedTokens;
        if (unmatched.Count > 0 && error.Message.Contains(unmatched[0], StringComparison.Ordinal))
        {
            var token = unmatched[0];
            return token.StartsWith('-')
                ? $"there is no option {token} (--help lists them)"
                : $"\"{token}\" is not an option nor the value of one (--help lists them)";
        }
        if (error.SymbolResult is OptionResult { Option: var option } && option.Name is { } optionName)
        {
            var tokens = error.SymbolResult.Tokens;
            if (tokens.Count > 1) return $"{optionName} is given {tokens.Count} values; it takes one";
            if (tokens.Count == 0 && Wants.TryGetValue(optionName, out var wants)) return $"{optionName} wants {wants}";
        }
        return error.Message.TrimEnd('.');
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
            try
            {
                if (Directory.Exists(options.ScriptPath)) return Fail(ExitBadArguments, $"cannot read the script {options.ScriptPath}: it is a folder");
                text = new UTF8Encoding(false).GetString(StoredFile.ReadBounded(options.ScriptPath, MaxScriptBytes));
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
            {
                string why = e switch
                {
                    FileNotFoundException or DirectoryNotFoundException => "there is no such file",
                    UnauthorizedAccessException => "permission denied",
                    _ => e.Message.TrimEnd('.'),
                };
                return Fail(ExitBadArguments, $"cannot read the script {options.ScriptPath}: {why}");
            }
            try { script = ScriptRunner.Parse(text); }
            catch (ScriptException e) { return Fail(ExitBadArguments, $"script {options.ScriptPath}: {e.Message}"); }
        }

        // Last of the checks, as it is the one that makes folders; and before anything opens: a game that
        // cannot keep its settings must not pretend to.
        if (options.DataDir is not null && LaunchOptions.CheckDataDir(options.DataDir) is { } wrong) return Fail(ExitBadArguments, wrong);

        JitProfile.Start(options);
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
