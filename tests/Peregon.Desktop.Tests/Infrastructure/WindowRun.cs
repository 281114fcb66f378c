using System.Globalization;

namespace Peregon.Desktop.Tests;

/// <summary>
/// What the window tests' launches have in common: a temporary folder of their own, the reason the
/// window cannot be had on this machine, a private Xvfb, the recording of everything the desktop audio
/// output plays, and the moments the game's log gives for its script's marks.
/// </summary>
public abstract class WindowRun : IDisposable
{
    protected WindowRun(string name)
    {
        SkipReason = XvfbDisplay.NotInstalledReason;
        temp = new TempFolder(name + "-window");
        // Screenshots a person may want to look at are kept beside the tests (the last run's).
        ShotFolder = Path.Combine(AppContext.BaseDirectory, "window-shots");
        Directory.CreateDirectory(ShotFolder);
    }

    private readonly TempFolder temp;

    /// <summary>The launch's own temporary folder, deleted with it.</summary>
    protected string Folder => temp.Path;

    public string ShotFolder { get; }

    /// <summary>Why the window tests cannot run here; null when they can.</summary>
    public string? SkipReason { get; private set; }

    public GameRunResult? Result { get; protected set; }

    public AudioCapture? Audio { get; private set; }

    /// <summary>The recording of the output, once the launch has ended.</summary>
    public WavFile? Wav { get; private set; }

    /// <summary>A private display; null, with <see cref="SkipReason"/> saying why, when there is none to be had.</summary>
    protected XvfbDisplay? OpenDisplay(int width, int height)
    {
        if (SkipReason is not null) return null;
        var display = new XvfbDisplay(width, height);
        if (display.IsAvailable) return display;
        SkipReason = display.WhyNot;
        display.Dispose();
        return null;
    }

    /// <summary>Records the desktop audio output from here on (mono, 48 kHz, in <paramref name="sampleType"/>).</summary>
    protected AudioCapture RecordOutput(string sampleType) => Audio = AudioCapture.ToWave(48000, "mono", sampleType);

    /// <summary>Reads the recording, if the launch left one.</summary>
    protected void ReadRecording()
    {
        if (Audio is { WavPath: { } path } && File.Exists(path)) Wav = Audio.ReadWav();
    }

    /// <summary>The game's log in a data folder, or null when the launch wrote none.</summary>
    protected static string? LogIn(string dataFolder) =>
        Directory.Exists(dataFolder) ? Directory.GetFiles(dataFolder, "peregon.log", SearchOption.AllDirectories).FirstOrDefault() : null;

    /// <summary>
    /// Seconds into the output recording at which the script reached each of its marks ("mark TEXT"), from
    /// the times of the log's lines, counted from the line that opened the audio output (where the recording
    /// starts). A mark is logged in the frame it is reached, unlike a screenshot, whose line comes once the
    /// picture is drawn and saved: on a loaded machine that is seconds later. A mark the log does not hold is
    /// left out, and so is everything when there is no log or no such line.
    /// </summary>
    public static Dictionary<TKey, double> MarkMoments<TKey>(string? logPath, IEnumerable<(TKey Key, string Mark)> marks) where TKey : notnull =>
        Moments(logPath, marks, (line, mark) => line.EndsWith("] mark " + mark, StringComparison.Ordinal));

    /// <summary>
    /// As <see cref="MarkMoments"/>, from the lines that report each screenshot saved (a file's full path): a
    /// moment later than the frame the screenshot shows by the time it took to draw and save it.
    /// </summary>
    public static Dictionary<TKey, double> ShotMoments<TKey>(string? logPath, IEnumerable<(TKey Key, string Shot)> shots) where TKey : notnull =>
        Moments(logPath, shots, (line, shot) => line.Contains("screenshot " + shot, StringComparison.Ordinal));

    private static Dictionary<TKey, double> Moments<TKey>(string? logPath, IEnumerable<(TKey Key, string What)> items, Func<string, string, bool> names) where TKey : notnull
    {
        var moments = new Dictionary<TKey, double>();
        if (logPath is null || !File.Exists(logPath)) return moments;
        var log = File.ReadAllLines(logPath);
        static DateTime? At(string line) =>
            line.Length > 23 && DateTime.TryParseExact(line[..23], "yyyy-MM-dd HH:mm:ss.fff", CultureInfo.InvariantCulture, DateTimeStyles.None, out var t) ? t : null;
        var open = log.Where(l => l.Contains("audio: output open")).Select(At).FirstOrDefault();
        if (open is null) return moments;
        foreach (var (key, what) in items)
            if (log.FirstOrDefault(l => names(l, what)) is { } line && At(line) is { } t)
                moments[key] = (t - open.Value).TotalSeconds;
        return moments;
    }

    /// <summary>Skips the test when the window cannot run here; fails it when the launch did not end well.</summary>
    public void RequireRan()
    {
        Skip.If(SkipReason is not null, SkipReason);
        Assert.True(Result is { ExitCode: 0, TimedOut: false }, Result?.Output);
    }

    public void Dispose()
    {
        GC.SuppressFinalize(this);
        Audio?.Dispose();
        temp.Dispose();
    }
}
