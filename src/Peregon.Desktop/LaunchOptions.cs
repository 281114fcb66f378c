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
}
