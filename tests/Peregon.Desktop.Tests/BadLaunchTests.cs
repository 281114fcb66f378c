/*
 * Launches the built game with bad input and checks its exit code, its error lines and what is
 * left on disk. The abstract base gives each test a temporary folder, builds the bad data folder
 * or settings file from the name of its kind, runs the game and splits its error stream; the
 * sealed classes hold the tables and the tests. Bad arguments and data folders must end in exit
 * code 2 with one line, while a bad settings file must be moved aside unchanged and the game must
 * still run. A kind named in a table needs a case of the same name in the base, since an unknown
 * one throws. Kinds that depend on the system or on the user's rights skip themselves where they
 * cannot be shown.
 */
using System.Text;

namespace Peregon.Desktop.Tests;

/// <summary>
/// Bad arguments, bad data folders and bad settings files, each given to the built game as a player would
/// give them: the exit code, the one line it prints, what happens to the file, and a clean next launch.
/// The three kinds are classes of their own, so their launches run side by side.
/// </summary>
public abstract class BadLaunchChecks : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test case, so each case has a folder of its own, and the
    /// random part keeps classes running side by side apart.
    /// </summary>
    protected readonly string folder = Path.Combine(Path.GetTempPath(), "peregon-bad-" + Guid.NewGuid().ToString("N")[..10]);

    protected BadLaunchChecks() => Directory.CreateDirectory(folder);

    public void Dispose()
    {
        // Some cases take permissions away from what they make, which could stop the delete below,
        // so the owner's rights are put back first. A refusal on one entry is swallowed and the
        // rest are still done.
        foreach (var f in Directory.EnumerateFileSystemEntries(folder, "*", SearchOption.AllDirectories))
        {
            try { if (!OperatingSystem.IsWindows()) File.SetUnixFileMode(f, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        }
        // A folder that cannot be removed is left behind, so cleaning up does not fail a test that
        // passed.
        try { Directory.Delete(folder, recursive: true); }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
    }

    /// <summary>
    /// A launch that hangs is cut off after a minute, which the tests tell from a plain wrong exit
    /// code by TimedOut.
    /// </summary>
    protected static GameRunResult Run(params string[] args) => GameProcess.Run(args, timeout: TimeSpan.FromSeconds(60));

    /// <summary>The lines the game wrote to its error stream.</summary>
    protected static string[] ErrorLines(GameRunResult r) =>
        r.StdErr.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);

    /// <summary>
    /// Looks for the marks of a raw .NET error in what the player reads: stack frames, namespaces,
    /// exception names, and the suffix generic types carry, as in List`1.
    /// </summary>
    protected static void AssertPlainWords(GameRunResult r)
    {
        Assert.DoesNotContain("   at ", r.StdErr);
        Assert.DoesNotContain("System.", r.StdErr);
        Assert.DoesNotContain("Exception", r.StdErr);
        Assert.DoesNotContain("`1", r.StdErr);
    }

    /// <summary>How a data folder can be wrong; each gives the folder to pass and the message expected.</summary>
    protected (string Dir, string Message, Action? Check) BadDataDir(string kind)
    {
        // The action returned with each case is run after the launch and asserts that what stood
        // in the way is still as it was, or that nothing was made there.
        switch (kind)
        {
            case "a file":
            {
                var file = Path.Combine(folder, "notes.txt");
                File.WriteAllText(file, "mine");
                return (file, $"--data-dir \"{file}\" is a file, not a folder", () => Assert.Equal("mine", File.ReadAllText(file)));
            }
            case "inside a file":
            {
                var file = Path.Combine(folder, "notes.txt");
                File.WriteAllText(file, "mine");
                // Two levels below the file, so the message must name both the path that was asked
                // for and the file further up that blocks it.
                var dir = Path.Combine(file, "peregon", "deeper");
                return (dir, $"--data-dir \"{dir}\" cannot be created: \"{file}\" is a file, not a folder", () => Assert.Equal("mine", File.ReadAllText(file)));
            }
            case "a file where its config folder goes":
            {
                var dir = Path.Combine(folder, "game");
                Directory.CreateDirectory(dir);
                File.WriteAllText(Path.Combine(dir, "config"), "mine");
                return (dir, $"--data-dir \"{dir}\" holds a file \"config\" where its folder goes",
                    () => Assert.Equal("mine", File.ReadAllText(Path.Combine(dir, "config"))));
            }
            case "a folder of the system that no one writes":
                Skip.IfNot(OperatingSystem.IsLinux() && Directory.Exists("/sys/kernel"), "needs Linux's /sys");
                // The folder exists but takes no new entries, so the message says "written"; the
                // next case names a folder that does not exist, and its message says "created".
                return ("/sys", "--data-dir \"/sys\" cannot be written: permission denied", () => Assert.False(Directory.Exists("/sys/config")));
            case "a new folder where no one may make one":
                Skip.IfNot(OperatingSystem.IsLinux() && Directory.Exists("/sys/kernel"), "needs Linux's /sys");
                return ("/sys/peregon", "--data-dir \"/sys/peregon\" cannot be created: permission denied", () => Assert.False(Directory.Exists("/sys/peregon")));
            case "a folder without write permission":
            {
                Skip.IfNot(OperatingSystem.IsLinux() || OperatingSystem.IsMacOS(), "Unix permissions");
                var dir = Path.Combine(folder, "locked");
                Directory.CreateDirectory(dir);
                // Without the write bit the folder can still be entered and listed, which the
                // check below relies on, but nothing can be made in it.
                if (!OperatingSystem.IsWindows()) File.SetUnixFileMode(dir, UnixFileMode.UserRead | UnixFileMode.UserExecute);
                bool refused;
                // Tries the refusal out before relying on it. If the probe can be made it is
                // removed again and the test is skipped.
                try { Directory.CreateDirectory(Path.Combine(dir, "probe")); Directory.Delete(Path.Combine(dir, "probe")); refused = false; }
                catch (UnauthorizedAccessException) { refused = true; }
                // The superuser writes anywhere, so the refusal cannot be shown as that user.
                Skip.IfNot(refused, "this user writes into folders without write permission");
                return (dir, $"--data-dir \"{dir}\" cannot be written: permission denied", () => Assert.Empty(Directory.GetFileSystemEntries(dir)));
            }
            default: throw new ArgumentException(kind);
        }
    }

    /// <summary>
    /// Puts one kind of bad settings at the path, making the parent folder first because the game
    /// has not run yet.
    /// </summary>
    protected void MakeSettings(string kind, string path)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        void Text(string s) => File.WriteAllBytes(path, Encoding.UTF8.GetBytes(s));
        switch (kind)
        {
            case "garbage": File.WriteAllBytes(path, [0x00, 0xFF, 0x13, 0x37, 0x80, (byte)'{', 0x81]); break;
            // A file of zero bytes counts as damaged: the table expects it to be refused as not
            // JSON, not taken as empty settings.
            case "empty": File.WriteAllBytes(path, []); break;
            case "huge":
                // Sets a length of 3 GiB (3221225472 bytes) without writing any content. The L
                // matters, as 3 << 30 in int arithmetic turns negative.
                using (var fs = new FileStream(path, FileMode.Create)) fs.SetLength(3L << 30);
                break;
            // Ends inside a property name, as a write that stopped halfway would leave it.
            case "cut off": Text("{\"ints\": {\"qual\": 3, \"lock1\": 1}, \"strings\": {\"currentLa"); break;
            // Valid JSON whose content would be fine by itself; only the outer list is wrong.
            case "a list": Text("[{\"ints\": {\"qual\": 3}}]"); break;
            // The "strings" section is good, yet the table expects the whole file to be refused
            // because of "ints".
            case "a section that is a list beside a good one": Text("{\"ints\": [3, 1], \"strings\": {\"currentLang\": \"eng\"}}"); break;
            case "a section the settings do not have": Text("{\"ints\": {\"qual\": 3}, \"sound\": {\"volume\": 7}}"); break;
            // The good number before the bad one does not save the file; the reason must name the
            // key and its section.
            case "a word where a number goes": Text("{\"ints\": {\"lock1\": 1, \"qual\": \"high\"}, \"strings\": {}}"); break;
            case "a number where a word goes": Text("{\"ints\": {\"qual\": 3}, \"strings\": {\"currentLang\": 7}}"); break;
            case "a folder":
                Directory.CreateDirectory(path);
                // Gives the folder an entry, so that its fingerprint has a name to compare after
                // the move.
                File.WriteAllText(Path.Combine(path, "inside.txt"), "mine");
                break;
            case "a link to an endless device":
                Skip.IfNot(OperatingSystem.IsLinux() && File.Exists("/dev/zero"), "needs /dev/zero");
                // Reading this device never reaches an end, so the expected "larger than 1 MiB"
                // can only come from a reader that stops at a limit.
                File.CreateSymbolicLink(path, "/dev/zero");
                break;
            case "unreadable":
                Skip.IfNot(OperatingSystem.IsLinux() || OperatingSystem.IsMacOS(), "Unix permissions");
                // The text has to be written before the permissions are taken away on the next
                // line.
                Text("{\"ints\": {\"qual\": 3}}");
                if (!OperatingSystem.IsWindows()) File.SetUnixFileMode(path, UnixFileMode.None);
                bool refused;
                // Tries the read as this user first; if it works, the case proves nothing and is
                // skipped.
                try { File.ReadAllBytes(path); refused = false; }
                catch (UnauthorizedAccessException) { refused = true; }
                // The superuser reads any file, so the refusal cannot be shown as that user.
                Skip.IfNot(refused, "this user reads files without read permission");
                break;
            default: throw new ArgumentException(kind);
        }
    }

    /// <summary>What stands at a path, to compare before and after it is set aside: a link's target, a folder's listing, or the bytes.</summary>
    protected static string Fingerprint(string path)
    {
        var info = new FileInfo(path);
        // Links come first because the checks below follow them, and reading the endless device
        // would never finish.
        if (info.LinkTarget is { } target) return "link to " + target;
        // Bare names in sorted order, so neither the folder's new path nor the order of listing
        // changes the result. The contents of the entries are not compared.
        if (Directory.Exists(path)) return "folder of " + string.Join(",", Directory.GetFileSystemEntries(path).Select(Path.GetFileName).Order());
        // Above 1048576 bytes only the length is compared, so the 3 GiB file is never read into
        // memory.
        if (info.Length > 1 << 20) return $"{info.Length} bytes";
        // An unreadable file falls back to its length, so a match after the move also means it is
        // still unreadable.
        try { return Convert.ToHexString(File.ReadAllBytes(path)); }
        catch (UnauthorizedAccessException) { return $"{info.Length} bytes, unreadable"; }
    }
}

/// <summary>Bad arguments: refused before anything starts, in one line.</summary>
public sealed class BadArgumentLaunchTests : BadLaunchChecks
{
    // Each row runs without --headless and without a display: a refusal that came after the window
    // tried to open would exit 1 (no display), not 2.
    public static TheoryData<string, string[], string> BadArguments => new()
    {
        { "letters in a seed", ["--seed", "12x"], "--seed wants a whole number from 0 to 2147483647, got \"12x\"" },
        { "a negative seed", ["--seed", "-1"], "--seed wants a whole number from 0 to 2147483647, got \"-1\"" },
        { "a seed too large", ["--seed", "2147483648"], "--seed wants a whole number from 0 to 2147483647, got \"2147483648\"" },
        { "a seed with no value", ["--seed"], "--seed wants a whole number from 0 to 2147483647" },
        { "a seed given twice", ["--seed", "1", "--seed", "2"], "--seed is given 2 values; it takes one" },
        { "a fraction of frames", ["--frames", "1.5"], "--frames wants a whole number from 0 to 9223372036854775807, got \"1.5\"" },
        { "negative frames", ["--frames", "-3"], "--frames wants a whole number from 0 to 9223372036854775807, got \"-3\"" },
        { "frames past any number", ["--frames", "99999999999999999999"], "--frames wants a whole number from 0 to 9223372036854775807, got \"99999999999999999999\"" },
        { "no time scale", ["--time-scale", "0"], "--time-scale wants a whole number from 1 to 100, got \"0\"" },
        { "too fast a time scale", ["--time-scale", "101"], "--time-scale wants a whole number from 1 to 100, got \"101\"" },
        { "a word for a time scale", ["--time-scale", "fast"], "--time-scale wants a whole number from 1 to 100, got \"fast\"" },
        { "a word for a line", ["--autopilot", "--line", "two"], "--line wants a whole number from 1 to 4, got \"two\"" },
        { "a line that is not there", ["--autopilot", "--line", "7"], "--line 7: lines are 1 to 4" },
        { "a value after a switch", ["--fullscreen", "maybe"], "\"maybe\" is not an option nor the value of one (--help lists them)" },
        { "an unknown option", ["--no-such-option"], "there is no option --no-such-option (--help lists them)" },
        { "a size with no height", ["--size", "12x"], "--size \"12x\" is not WIDTHxHEIGHT in pixels (for example 1280x720)" },
        { "a size with no value", ["--size"], "--size wants a size WIDTHxHEIGHT in pixels" },
        { "a model with no value", ["--autopilot", "--model"], $"--model wants a train model ({string.Join(", ", Peregon.Game.Models.TrainCatalogue.Ids)})" },
        { "an empty data folder", ["--data-dir", ""], "--data-dir wants a folder, got \"\"" },
        { "no runs", ["--autopilot", "--runs", "0"], "--runs wants a whole number from 1 to 1000, got \"0\"" },
        { "runs without a window", ["--headless", "--autopilot", "--runs", "2"], "--runs drives in the window, not with --headless" },
        { "runs without the autopilot", ["--runs", "2"], "--model, --line, --report and --runs go with --autopilot" },
    };

    /// <summary>
    /// The first value of each row only labels it in test names and failure messages.
    /// </summary>
    [Theory]
    [MemberData(nameof(BadArguments))]
    public void A_bad_argument_exits_2_with_one_line_saying_what_the_option_wants(string what, string[] args, string message)
    {
        var dataDir = Path.Combine(folder, "data");
        // The data folder goes first, so a row that names its own (or repeats an option) still gets its own error.
        var r = Run(args.Contains("--data-dir") ? args : ["--data-dir", dataDir, .. args]);

        Assert.True(r.ExitCode == 2 && !r.TimedOut, $"{what}: {r.Output}");
        // Compares the whole list, so a second line on the error stream fails the test as much as
        // a wrong message does.
        Assert.Equal(["peregon: " + message], ErrorLines(r));
        AssertPlainWords(r);
        Assert.Equal("", r.StdOut.Trim());
        // Refused before anything started: no log, no settings.
        Assert.False(Directory.Exists(Path.Combine(dataDir, "state")), what);
        Assert.False(Directory.Exists(Path.Combine(dataDir, "config")), what);

        // The next launch, with the same data folder and nothing wrong, runs clean.
        var next = Run("--headless", "--scene", "demo", "--frames", "5", "--data-dir", dataDir);
        // The test never made this folder itself, so the launch also has to cope with one that
        // does not exist yet.
        Assert.True(next.ExitCode == 0, next.Output);
        Assert.Equal("", next.StdErr.Trim());
    }

    [Fact]
    public void Every_value_taking_option_given_garbage_answers_in_words()
    {
        // The half sign is a number to Unicode but not a decimal digit, and it lies outside ASCII,
        // so it must be refused and also come back unharmed in the message. --autopilot is passed
        // because --line is refused without it.
        foreach (var option in new[] { "--frames", "--seed", "--line", "--time-scale", "--size" })
        {
            var r = Run("--data-dir", Path.Combine(folder, "data"), "--autopilot", option, "\u00bd");
            Assert.True(r.ExitCode == 2, $"{option}: {r.Output}");
            var line = Assert.Single(ErrorLines(r));
            // The space after the name makes sure the line is about this very option.
            Assert.StartsWith($"peregon: {option} ", line);
            Assert.Contains("\"\u00bd\"", line);
            AssertPlainWords(r);
        }
    }
}

/// <summary>Data folders that cannot hold the game's files: refused before the window opens.</summary>
public sealed class BadDataFolderLaunchTests : BadLaunchChecks
{
    /// <summary>
    /// Only names are listed, because the paths and messages depend on the temporary folder of each
    /// test and are built by BadDataDir.
    /// </summary>
    public static TheoryData<string> BadDataDirs => new()
    {
        "a file", "inside a file", "a file where its config folder goes",
        "a folder of the system that no one writes", "a new folder where no one may make one", "a folder without write permission",
    };

    [SkippableTheory]
    [MemberData(nameof(BadDataDirs))]
    public void A_data_folder_that_cannot_hold_the_games_files_is_refused_before_the_window_opens(string kind)
    {
        var (dir, message, check) = BadDataDir(kind);

        // Run without --headless, so a folder wrongly accepted would let the launch go on to its
        // window.
        var r = Run("--data-dir", dir);

        Assert.True(r.ExitCode == 2 && !r.TimedOut, $"{kind}: {r.Output}");
        Assert.Equal(["peregon: " + message], ErrorLines(r));
        AssertPlainWords(r);
        // Must come after the launch, as it shows that the refused run left the disk alone.
        check?.Invoke();
    }
}

/// <summary>Settings files that cannot be read: set aside, and the next launch is clean.</summary>
public sealed class BadSettingsLaunchTests : BadLaunchChecks
{
    /// <summary>Settings files as a player's disk may hold them; the reason each is refused for.</summary>
    public static TheoryData<string, string> BadSettingsFiles => new()
    {
        { "garbage", "it is not JSON" },
        { "empty", "it is not JSON" },
        { "huge", "it is larger than 1 MiB" },
        { "cut off", "it is not JSON" },
        { "a list", "it does not hold a JSON object" },
        { "a section that is a list beside a good one", "the section \"ints\" is not an object" },
        { "a section the settings do not have", "it has a section \"sound\" that settings do not have" },
        { "a word where a number goes", "\"qual\" in \"ints\" is not a whole number from -2147483648 to 2147483647" },
        { "a number where a word goes", "\"currentLang\" in \"strings\" is not a string" },
        { "a folder", "a folder stands in its place" },
        { "a link to an endless device", "it is larger than 1 MiB" },
        { "unreadable", "permission denied" },
    };

    [SkippableTheory]
    [MemberData(nameof(BadSettingsFiles))]
    public void A_bad_settings_file_is_set_aside_with_one_line_and_the_next_launch_is_clean(string kind, string reason)
    {
        var settings = Path.Combine(folder, "config", "settings.json");
        MakeSettings(kind, settings);
        // Taken before the launch, since the game moves the file away from this path.
        string before = Fingerprint(settings);

        var r = Run("--headless", "--scene", "demo", "--frames", "5", "--data-dir", folder);

        Assert.True(r.ExitCode == 0 && !r.TimedOut, $"{kind}: {r.Output}");
        var line = Assert.Single(ErrorLines(r));
        var config = Path.GetDirectoryName(settings)!;
        // A single entry means that settings.json is gone from its place and no new one was
        // written. The listing does not go into subfolders, so the folder case counts as one entry
        // too.
        var aside = Assert.Single(Directory.GetFileSystemEntries(config));
        Assert.StartsWith(settings + ".unreadable-", aside);
        // Only the end is compared, because the line has more text in front of "[error]".
        Assert.EndsWith($"[error] settings file {settings} could not be read ({reason}); kept as {aside}, starting with empty settings", line);
        AssertPlainWords(r);
        Assert.Contains("scene \"demo\" loaded", r.StdOut);
        // The move must keep what stood there: the same bytes, the same link target or the same
        // entries.
        Assert.Equal(before, Fingerprint(aside));

        var next = Run("--headless", "--scene", "demo", "--frames", "5", "--data-dir", folder);

        Assert.True(next.ExitCode == 0, next.Output);
        Assert.Equal("", next.StdErr.Trim());
        // The second launch must neither set aside anything more nor write a settings file of its
        // own.
        Assert.Equal([aside], Directory.GetFileSystemEntries(config));
        Assert.Equal(before, Fingerprint(aside));
        // Drops what precedes "[error]" and looks for the rest in the log. The log is read after
        // both launches, so the second must not have wiped the message of the first.
        Assert.Contains(line[(line.IndexOf("[error]", StringComparison.Ordinal))..], File.ReadAllText(Path.Combine(folder, "state", "peregon.log")));
    }
}
