/*
 * Starts the built game as a child process with different arguments and judges it by its exit
 * code, its standard output and error, and the files it leaves. xUnit builds a new instance of the
 * test class for each case, so the constructor makes a fresh temp folder, the test hands it to the
 * game as --data-dir, and Dispose removes it. In the first class, Run launches the game and Script
 * turns script text into a file to name on the command line. Refused input must end in exit code 2
 * and a completed run in 0. The full autopilot drive has its own class, folder and longer time
 * limit.
 */
namespace Peregon.Desktop.Tests;

/// <summary>The built game's command line, run as a player would run it; none of these open a window.</summary>
public sealed class CommandLineTests : IDisposable
{
    /// <summary>
    /// Ten hex digits of a fresh GUID keep parallel cases out of each other's folders. Field
    /// initialisers run before the constructor body, so the path is ready when the folder is
    /// created.
    /// </summary>
    private readonly string folder = Path.Combine(Path.GetTempPath(), "peregon-cli-" + Guid.NewGuid().ToString("N")[..10]);

    public CommandLineTests() => Directory.CreateDirectory(folder);

    /// <summary>
    /// Cleanup is best effort: a file still held open or a denied delete leaves the folder behind
    /// instead of failing a test that passed.
    /// </summary>
    public void Dispose()
    {
        try { Directory.Delete(folder, recursive: true); }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
    }

    private GameRunResult Run(params string[] args) => GameProcess.Run(args, timeout: TimeSpan.FromSeconds(60));

    /// <summary>
    /// The text is written unchanged, so the line numbers a test expects count from 1 at the top of
    /// its string. The random name lets one test write several scripts.
    /// </summary>
    private string Script(string text)
    {
        var path = Path.Combine(folder, Guid.NewGuid().ToString("N")[..8] + ".script");
        File.WriteAllText(path, text);
        return path;
    }

    [Fact]
    public void A_headless_demo_run_steps_its_frames_and_exits_0()
    {
        // No script is given, so the frame count is what ends this run.
        var r = Run("--headless", "--scene", "demo", "--frames", "120", "--data-dir", folder);
        Assert.True(r.ExitCode == 0 && !r.TimedOut, r.Output);
        Assert.Contains("scene \"demo\" loaded", r.StdOut);
        Assert.Contains("after 120 frames", r.StdOut);
        Assert.True(File.Exists(Path.Combine(folder, "state", "peregon.log")), "the log is not under --data-dir");
    }

    [Fact]
    public void A_headless_script_taps_through_the_real_hit_testing()
    {
        // The script taps only once, so the second counted click has to come from the Space key.
        var script = Script("wait 0.5\ntap Button\nkey Space\nwait 0.2\nquit\n");
        var r = Run("--headless", "--scene", "demo", "--script", script, "--data-dir", folder);
        Assert.True(r.ExitCode == 0, r.Output);
        Assert.Contains("demo button clicked (1)", r.StdOut);
        Assert.Contains("demo button clicked (2)", r.StdOut);
        Assert.Equal("", r.StdErr.Trim());
    }

    [Theory]
    [InlineData("wait 1\ntap Button\nfrobnicate\n", "line 3", "frobnicate")]
    [InlineData("wait x\n", "line 1", "seconds")]
    [InlineData("# a comment\nwait 0.1\ntap NoSuchThing\ntap Button\nquit\n", "line 3", "NoSuchThing")]
    [InlineData("key NotAKey\n", "line 1", "NotAKey")]
    public void A_bad_script_exits_2_naming_its_line(string text, string line, string detail)
    {
        var r = Run("--headless", "--scene", "demo", "--script", Script(text), "--data-dir", folder);
        Assert.True(r.ExitCode == 2 && !r.TimedOut, r.Output);
        Assert.Contains(line, r.StdErr);
        Assert.Contains(detail, r.StdErr);
        // Nothing runs after a bad line, nor at all when the script does not parse.
        Assert.DoesNotContain("demo button clicked", r.StdOut);
    }

    /// <summary>
    /// Malformed and out-of-range values need different messages: 1280x12 has the right form and
    /// must be refused for its range, while "wide" must be answered with the expected form. The
    /// unknown scene is tried with and without --headless, so a windowed launch must refuse it too.
    /// </summary>
    [Theory]
    [InlineData(new[] { "--size", "12x" }, "--size")]
    [InlineData(new[] { "--size", "1280x12" }, "between")]
    [InlineData(new[] { "--size", "wide" }, "WIDTHxHEIGHT")]
    [InlineData(new[] { "--headless", "--scene", "nowhere" }, "nowhere")]
    [InlineData(new[] { "--scene", "nowhere" }, "nowhere")]
    [InlineData(new[] { "--headless", "--frames", "many" }, "many")]
    [InlineData(new[] { "--headless", "--frames", "-3" }, "--frames")]
    [InlineData(new[] { "--no-such-option" }, "--no-such-option")]
    [InlineData(new[] { "--headless", "--script", "/nonexistent/peregon.script" }, "cannot read the script")]
    public void Bad_arguments_exit_2_with_a_plain_message(string[] args, string mention)
    {
        var r = Run([.. args, "--data-dir", folder]);
        Assert.True(r.ExitCode == 2 && !r.TimedOut, r.Output);
        Assert.Contains(mention, r.StdErr);
        // .NET starts each stack trace line with this text, so its absence shows that no trace was
        // printed.
        Assert.DoesNotContain("   at ", r.StdErr);
    }

    /// <summary>
    /// Each args string is split at its spaces into an option and its value, so a value here cannot
    /// contain a space itself.
    /// </summary>
    [Theory]
    [InlineData("--model 81-999", "not a train model")]
    [InlineData("--line 7", "lines are 1 to 4")]
    [InlineData("--scene demo", "drives in the scene \"general\"")]
    public void Bad_autopilot_choices_are_refused(string args, string message)
    {
        var r = Run(new[] { "--headless", "--autopilot", "--data-dir", folder }.Concat(args.Split(' ')).ToArray());
        Assert.True(r.ExitCode == 2, r.Output);
        Assert.Contains(message, r.StdErr);
    }

    [Fact]
    public void Autopilot_choices_without_the_autopilot_are_refused()
    {
        // The autopilot drive below accepts this same model, so the refusal here is about the
        // missing --autopilot and not about the value.
        var r = Run("--headless", "--scene", "demo", "--model", "81-717", "--data-dir", folder);
        Assert.True(r.ExitCode == 2, r.Output);
        Assert.Contains("go with --autopilot", r.StdErr);
    }

    /// <summary>
    /// A row holds the text of the record file, the arguments, and a part of the expected message.
    /// The argument FILE is a marker that the test replaces with the path of the file it wrote.
    /// </summary>
    public static TheoryData<string, string[], string> BadReplays => new()
    {
        { "", new[] { "--replay", "/nonexistent/run.json" }, "cannot read the record /nonexistent/run.json: there is no such file" },
        { "{\"version\":1,\"model\":\"81-7", new[] { "--replay", "FILE" }, "is not a run record: " },
        { "[1, 2]", new[] { "--replay", "FILE" }, "is not a run record: " },
        { "{\"version\":1,\"model\":\"81-717\",\"line\":1}", new[] { "--replay", "FILE" }, "cannot be played again: it keeps no inputs" },
        { "{\"version\":7}", new[] { "--replay", "FILE" }, "is not a run record: version 7" },
        { "", new[] { "--replay", "FILE", "--autopilot" }, "--replay and --autopilot do not go together" },
        { "", new[] { "--replay", "FILE", "--size", "800x600" }, "takes its window size from the record" },
        { "", new[] { "--replay", "FILE", "--seed", "4" }, "takes its seed from the record" },
        { "", new[] { "--replay", "FILE", "--scene", "menu" }, "plays in the scene \"general\"" },
    };

    [Theory]
    [MemberData(nameof(BadReplays))]
    public void A_replay_of_a_missing_corrupt_or_unplayable_record_exits_2_with_one_plain_message(string content, string[] args, string mention)
    {
        string file = Path.Combine(folder, Guid.NewGuid().ToString("N")[..8] + ".json");
        File.WriteAllText(file, content);
        // Only an argument that equals FILE exactly is replaced; the others pass through in their
        // order.
        var r = Run([.. args.Select(a => a == "FILE" ? file : a), "--data-dir", folder]);
        Assert.True(r.ExitCode == 2 && !r.TimedOut, r.Output);
        // Dropping empty entries removes the piece after the final line break, so a single message
        // counts as one line and a stack trace would count as several.
        var lines = r.StdErr.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.True(lines.Length == 1 && lines[0].StartsWith("peregon: ", StringComparison.Ordinal), r.Output);
        Assert.Contains(mention, lines[0]);
    }

    [Fact]
    public void Help_lists_the_options()
    {
        var r = Run("--help");
        Assert.True(r.ExitCode == 0, r.Output);
        // Only the presence of the option names is checked, so the wording and order of the help
        // text can change freely.
        foreach (var option in new[] { "--data-dir", "--size", "--fullscreen", "--headless", "--frames", "--script", "--seed", "--scene", "--autopilot", "--replay" })
            Assert.Contains(option, r.StdOut);
    }
}

/// <summary>The headless autopilot's whole drive, a class of its own so that the long drive runs beside the rest.</summary>
public sealed class AutopilotCommandLineTests : IDisposable
{
    private readonly string folder = Path.Combine(Path.GetTempPath(), "peregon-cli-" + Guid.NewGuid().ToString("N")[..10]);

    public AutopilotCommandLineTests() => Directory.CreateDirectory(folder);

    public void Dispose()
    {
        try { Directory.Delete(folder, recursive: true); }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
    }

    [Fact]
    public void A_headless_autopilot_drives_line_1_to_the_end_and_writes_its_report()
    {
        string report = Path.Combine(folder, "r.json");
        var r = GameProcess.Run(new[] { "--headless", "--autopilot", "--model", "81-717", "--line", "1", "--report", report, "--seed", "42", "--data-dir", folder },
            timeout: TimeSpan.FromSeconds(240));
        // The exit code is checked before the report is read, so a failed drive shows the game's
        // output and not a missing-file exception.
        Assert.True(r.ExitCode == 0 && !r.TimedOut, r.Output);
        using var json = System.Text.Json.JsonDocument.Parse(File.ReadAllText(report));
        var root = json.RootElement;
        Assert.Equal("81-717", root.GetProperty("model").GetString());
        Assert.Equal(1, root.GetProperty("line").GetInt32());
        Assert.True(root.GetProperty("finished").GetBoolean());
        Assert.Equal(10, root.GetProperty("stationsPassed").GetInt32());
        Assert.InRange(root.GetProperty("maxTrackDeviation").GetDouble(), 0, 0.3);
        // Driven from the cab: every station served, no fine, the full score.
        Assert.Equal(1000, root.GetProperty("score").GetDouble());
        Assert.Equal(100, root.GetProperty("percent").GetDouble());
        Assert.Equal(5, root.GetProperty("grade").GetInt32());
        Assert.Equal(0, root.GetProperty("fines").GetInt32());
        Assert.Equal(400, root.GetProperty("passengers").GetInt32());
        Assert.Equal(10, root.GetProperty("stationsServed").GetInt32());
        Assert.True(root.GetProperty("frames").GetInt64() > 0);
        foreach (var field in new[] { "gameSeconds", "wallSeconds" }) Assert.True(root.GetProperty(field).GetDouble() > 0, field);
    }
}
