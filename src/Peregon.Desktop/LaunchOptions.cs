using System.Globalization;

namespace Peregon.Desktop;

/// <summary>What the command line asked for, after parsing and checking.</summary>
public sealed record LaunchOptions
{
    public const int DefaultWidth = 1280;
    public const int DefaultHeight = 720;
    /// <summary>Frames a headless run steps when it has no script and no --frames.</summary>
    public const long DefaultHeadlessFrames = 600;

    /// <summary>Root for the config, data and state folders; null: the user's own folders.</summary>
    public string? DataDir { get; init; }
    public int Width { get; init; } = DefaultWidth;
    public int Height { get; init; } = DefaultHeight;
    public bool Fullscreen { get; init; }
    public bool Headless { get; init; }
    /// <summary>Stop after this many frames; null: no limit (a headless run without a script uses <see cref="DefaultHeadlessFrames"/>).</summary>
    public long? Frames { get; init; }
    public string? ScriptPath { get; init; }
    public int? Seed { get; init; }
    /// <summary>Start scene; null: the game's launch scene.</summary>
    public string? Scene { get; init; }
    public bool Autopilot { get; init; }
    public string? Model { get; init; }
    public int? Line { get; init; }
    public string? ReportPath { get; init; }
    /// <summary>A run's record to play again.</summary>
    public string? ReplayPath { get; init; }
    /// <summary>Game frames per window frame: the window runs the game this many times faster than real time.</summary>
    public int TimeScale { get; init; } = 1;
    /// <summary>Runs the window's autopilot drives back to back; null: one.</summary>
    public int? Runs { get; init; }

    /// <summary>Smallest and largest window edge accepted by --size.</summary>
    public const int MinEdge = 64, MaxEdge = 16384;

    /// <summary>
    /// Reads "WIDTHxHEIGHT" (an 'x' or '×', e.g. "1600x900"). Returns null and a reason when the text is not a
    /// size the window can have.
    /// </summary>
    public static (int Width, int Height)? ParseSize(string text, out string? error)
    {
        error = null;
        var t = text.Trim();
        int sep = t.IndexOfAny(['x', 'X', '×']);
        if (sep <= 0 || sep == t.Length - 1
            || !int.TryParse(t.AsSpan(0, sep), NumberStyles.None, CultureInfo.InvariantCulture, out int w)
            || !int.TryParse(t.AsSpan(sep + 1), NumberStyles.None, CultureInfo.InvariantCulture, out int h))
        {
            error = $"--size \"{text}\" is not WIDTHxHEIGHT in pixels (for example 1280x720)";
            return null;
        }
        if (w < MinEdge || h < MinEdge || w > MaxEdge || h > MaxEdge)
        {
            error = $"--size {w}x{h}: each side must be between {MinEdge} and {MaxEdge} pixels";
            return null;
        }
        return (w, h);
    }

    /// <summary>The error for a value that is not a whole number in range, e.g. <c>--seed wants a whole number from 0 to 2147483647, got "12x"</c>.</summary>
    public static string WantsWholeNumber(string option, long min, long max, string got) =>
        $"{option} wants a whole number from {min} to {max}, got \"{got}\"";

    /// <summary>
    /// Checks that <paramref name="dir"/> (a full path) is a folder, or can be made one, in which the config, data and
    /// state folders can be made and written. Returns null when it is fine, else what is wrong, in words.
    /// </summary>
    public static string? CheckDataDir(string dir)
    {
        string Quoted(string p) => $"\"{p}\"";
        if (File.Exists(dir)) return $"--data-dir {Quoted(dir)} is a file, not a folder";
        try { Directory.CreateDirectory(dir); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            // The nearest thing that is there says more than the system's message about the whole path.
            for (var up = Path.GetDirectoryName(dir); up is not null; up = Path.GetDirectoryName(up))
            {
                if (File.Exists(up)) return $"--data-dir {Quoted(dir)} cannot be created: {Quoted(up)} is a file, not a folder";
                if (Directory.Exists(up)) break;
            }
            return $"--data-dir {Quoted(dir)} cannot be created: {Reason(e)}";
        }
        var paths = Peregon.Engine.EnginePaths.Under(dir);
        foreach (var sub in new[] { paths.ConfigFolder, paths.DataFolder, paths.StateFolder })
        {
            if (File.Exists(sub)) return $"--data-dir {Quoted(dir)} holds a file {Quoted(Path.GetFileName(sub))} where its folder goes";
            string probe = Path.Combine(sub, $".write-check-{Environment.ProcessId}-{Guid.NewGuid().ToString("N")[..8]}");
            try
            {
                Directory.CreateDirectory(sub);
                using (new FileStream(probe, FileMode.CreateNew, FileAccess.Write, FileShare.None, 1, FileOptions.DeleteOnClose)) { }
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
            {
                return $"--data-dir {Quoted(dir)} cannot be written: {Reason(e)}";
            }
        }
        return null;
    }

    /// <summary>What the system said, without the path it repeats (the message names the folder already).</summary>
    private static string Reason(Exception e) => e switch
    {
        UnauthorizedAccessException => "permission denied",
        DirectoryNotFoundException => "a folder on its way is missing",
        _ when e.HResult == 20 || e.Message.Contains("Not a directory", StringComparison.OrdinalIgnoreCase) => "a file stands on its way",
        _ when e.HResult == 30 || e.Message.Contains("Read-only file system", StringComparison.OrdinalIgnoreCase) => "the disk is read-only",
        _ when e.HResult == 28 || e.Message.Contains("No space left", StringComparison.OrdinalIgnoreCase) => "the disk is full",
        _ => e.Message.TrimEnd('.'),
    };
}
