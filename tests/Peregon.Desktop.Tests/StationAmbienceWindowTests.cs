using Peregon.Game.Content.Sounds;
using Xunit.Abstractions;

namespace Peregon.Desktop.Tests;

/// <summary>
/// The light and the station sound as a player meets them, in a real window on a private Xvfb with
/// everything played recorded through the desktop audio path: the careful driver takes the train from
/// the depot (its taps choose the model and the line) to the first station, stops, leaves, and runs
/// through the first lit stretch into the dark. Screenshots are taken at marked places: before the
/// first platform, on it, in the lit stretch, in the dark behind it. The game runs four times faster
/// than real time to keep the test short.
/// </summary>
public sealed class StationAmbienceWindowRun : WindowRun
{
    public const int Width = 1280, Height = 720, TimeScale = 4;
    public static readonly string[] Shots = { "approach", "platform", "lit", "dark" };

    public StationAmbienceWindowRun() : base("ambience")
    {
        using var display = OpenDisplay(Width, Height);
        if (display is null) return;
        var audio = RecordOutput("float32");
        foreach (var name in Shots) File.Delete(Shot(name));
        var script = Path.Combine(Folder, "ambience.script");
        File.WriteAllText(script, string.Join('\n',
            // 40 units before the first platform, in the dark mouth of the station; then 25 along it.
            "past inPoint -40", $"shot {Shot("approach")}",
            $"past {MarkAt("inPoint", 0)}", $"shot {Mark("inPoint", 0)}",
            "past inPoint 25", $"shot {Shot("platform")}",
            // The stop; then away from it, through the fade behind the platform and well past it, then into the next tunnel.
            $"past {MarkAt("outPoint", 0)}", $"shot {Mark("outPoint", 0)}",
            $"past {MarkAt("outPoint", 20)}", $"shot {Mark("outPoint", 20)}",
            "past outPoint 60",
            "past tunnelStrFirstLightIn 40", $"shot {Shot("lit")}",
            "past tunnelStrFirstLightOut 50", $"shot {Shot("dark")}",
            "wait 4", "quit", ""));
        var data = Path.Combine(Folder, "data");
        Result = GameProcess.Run(
            ["--autopilot", "--model", "81-717", "--line", "1", "--size", $"{Width}x{Height}", "--data-dir", data,
             "--script", script, "--time-scale", TimeScale.ToString(System.Globalization.CultureInfo.InvariantCulture)],
            GameProcess.Env(display.Environment, audio.Environment),
            TimeSpan.FromSeconds(240));
        foreach (var name in Shots)
            if (File.Exists(Shot(name))) Images[name] = PngImage.Read(Shot(name));
        ReadRecording();
        Marks = ShotMoments(LogIn(data), Marked.Select(m => (MarkAt(m.marker, m.dx), Mark(m.marker, m.dx)))
            .Append((MarkAt("inPoint", 25), Shot("platform"))));
    }

    /// <summary>The places along the first station at which the script marks the moment (a small screenshot each, whose log line carries it).</summary>
    public static readonly (string marker, int dx)[] Marked = { ("inPoint", 0), ("outPoint", 0), ("outPoint", 20) };

    private string Shot(string name) => Path.Combine(ShotFolder, $"ambience-{name}.png");
    private static string MarkAt(string marker, int dx) => $"{marker} {dx}";
    private string Mark(string marker, int dx) => Path.Combine(Folder, $"mark-{marker}-{dx}.png");

    /// <summary>Seconds into the recording at which the front passed each place of <see cref="Marked"/> ("outPoint 20") and "inPoint 25", where the platform's screenshot is taken.</summary>
    public Dictionary<string, double> Marks { get; private set; } = new();

    public Dictionary<string, PngImage> Images { get; } = new();
}

public sealed class StationAmbienceWindowTests : IClassFixture<StationAmbienceWindowRun>
{
    private readonly StationAmbienceWindowRun run;
    private readonly ITestOutputHelper output;

    public StationAmbienceWindowTests(StationAmbienceWindowRun run, ITestOutputHelper output)
    {
        this.run = run;
        this.output = output;
    }

    private PngImage Image(string name)
    {
        run.RequireRan();
        Assert.True(run.Images.ContainsKey(name), $"no screenshot \"{name}\"\n{run.Result}");
        return run.Images[name];
    }

    // Through the windscreen, above the desk and clear of the screen's panels; and the desk itself.
    private static readonly PixelRect Ahead = new(430, 100, 420, 220);
    private static readonly PixelRect Desk = new(440, 440, 420, 70);

    private static double Luma(MeanColour c) => 0.2126 * c.R + 0.7152 * c.G + 0.0722 * c.B;

    [SkippableFact]
    public void A_lit_stretch_and_the_platform_are_bright_and_the_dark_stretch_and_the_station_mouth_are_dark()
    {
        var ahead = StationAmbienceWindowRun.Shots.ToDictionary(n => n, n => Luma(Image(n).Mean(Ahead)));
        foreach (var (n, l) in ahead) output.WriteLine($"{n}: ahead {l:0.0}");
        Assert.True(ahead["lit"] > 2 * ahead["dark"], $"the lit stretch ({ahead["lit"]:0.0}) is not clearly brighter than the dark one ({ahead["dark"]:0.0})");
        Assert.True(ahead["platform"] > 2.5 * ahead["approach"], $"the platform ({ahead["platform"]:0.0}) is not clearly brighter than its dark mouth ({ahead["approach"]:0.0})");
        Assert.True(ahead["platform"] > ahead["lit"], "the platform is not the brightest place");
        Assert.True(ahead["dark"] < 40 && ahead["approach"] < 40, "the dark places are not dark");
    }

    [SkippableFact]
    public void The_cab_desk_stays_readable_in_the_dark_and_is_not_washed_out_in_white_light()
    {
        foreach (var name in StationAmbienceWindowRun.Shots)
        {
            var desk = Image(name).Mean(Desk);
            output.WriteLine($"{name}: desk {desk}");
            Assert.InRange(Luma(desk), 35, 215);
        }
    }

    [SkippableFact]
    public void The_recorded_drive_through_the_stop_never_clips_and_leaves_headroom()
    {
        run.RequireRan();
        Assert.True(run.Wav is not null, $"no recording\n{run.Result}");
        var wav = run.Wav!;
        // Second by second: the doors, the chime, the compressor and the station over the cab's sounds.
        var seconds = Enumerable.Range(0, (int)wav.DurationSeconds).Select(s => (s, peak: wav.Peak(s, s + 1), rms: wav.Rms(s, s + 1))).ToArray();
        output.WriteLine(string.Join(" ", seconds.Select(x => $"{x.s}:{x.rms:0.00}/{x.peak:0.00}")));
        var loudest = seconds.MaxBy(x => x.peak);
        // Short peaks may meet (a door's bang over the chime and the compressor), but none reaches full scale.
        Assert.True(loudest.peak < 0.98, $"the mix reaches {loudest.peak:0.000} of full scale at {loudest.s} s");
        Assert.True(seconds.Max(x => x.rms) < 0.3, "the mix is pressed against full scale");
        Assert.True(seconds.Count(x => x.rms > 0.03) > seconds.Length / 2, "the drive is mostly silent");
    }

    [SkippableFact]
    public void The_station_sound_fades_in_along_the_platform_holds_through_the_stop_and_fades_out_behind_it()
    {
        run.RequireRan();
        Assert.True(run.Wav is not null, $"no recording\n{run.Result}");
        var wav = run.Wav!;
        var clip = StationSounds.Hall;
        var tracker = new LoopTracker(wav.Mono(), wav.SampleRate, clip.Samples, clip.Frequency);
        const double window = 0.5;
        var g = tracker.Gains(window);
        output.WriteLine($"recording {wav.DurationSeconds:0.0} s; loop offset {tracker.Offset}");
        output.WriteLine(string.Join(" ", g.Select(v => v.ToString("0.00", System.Globalization.CultureInfo.InvariantCulture))));

        // The hall's level at the stop: 0.7 of the clip, give or take the mixer's mono gain (a robust top).
        var sorted = g.OrderBy(v => v).ToArray();
        double level = sorted[(int)(sorted.Length * 0.95)];
        Assert.InRange(level, 0.45, 1.0);
        // It stands at that level through the stop, with the doors and the passengers (here at 4×).
        int first = Array.FindIndex(g, v => v > 0.75 * level), last = Array.FindLastIndex(g, v => v > 0.75 * level);
        Assert.True(first >= 0 && (last - first) * window >= 3, $"the sound stood at its level for only {(last - first) * window:0.00} s");
        int steady = 0;
        for (int i = first; i <= last; i++) if (g[i] > 0.75 * level && g[i] < 1.25 * level) steady++;
        Assert.True(steady >= 0.85 * (last - first + 1), "the level wavers during the stop");

        // Before the platform the station is silent: it rises only as the train runs in, within a few seconds.
        int rise = Array.FindLastIndex(g, first, v => v < 0.1 * level);
        Assert.True(rise > 10, "the station sound is there from the start");
        Assert.InRange((first - rise) * window, 0, 2.5);
        static double MedianAbs(IEnumerable<double> v) { var a = v.Select(Math.Abs).OrderBy(x => x).ToArray(); return a[a.Length / 2]; }
        Assert.True(MedianAbs(g.Take(rise)) < 0.05 * level, $"station sound {MedianAbs(g.Take(rise)):0.000} before the platform");

        // Behind the platform it fades out within a few seconds and stays out through the tunnel.
        int gone = Array.FindIndex(g, last, v => v < 0.1 * level);
        Assert.True(gone > last, "the station sound never fades out");
        Assert.InRange((gone - last) * window, 0, 3);
        Assert.True(g.Length - gone > 8, "the recording ends too soon after the station");
        Assert.True(MedianAbs(g.Skip(gone)) < 0.05 * level, $"station sound {MedianAbs(g.Skip(gone)):0.000} behind the platform");
    }

    [SkippableFact]
    public void The_station_sound_is_silent_before_the_platform_stands_near_0_7_at_the_stop_and_is_out_from_20_units_behind_it()
    {
        run.RequireRan();
        Assert.True(run.Wav is not null, $"no recording\n{run.Result}");
        Assert.True(run.Marks.Count == StationAmbienceWindowRun.Marked.Length + 1, $"the log marks {run.Marks.Count} places\n{run.Result}");
        var wav = run.Wav!;
        var clip = StationSounds.Hall;
        var tracker = new LoopTracker(wav.Mono(), wav.SampleRate, clip.Samples, clip.Frequency);
        var m = run.Marks;
        output.WriteLine(string.Join(", ", m.Select(kv => $"{kv.Key} at {kv.Value:0.00} s")));
        // Windows of a quarter of a second; at four times real time the train covers up to eight units in one.
        // A mark is logged once its screenshot is drawn and saved, so the front passed the place up to a frame
        // and a save before it, over a second on a machine under load: a stretch that must end before a place
        // ends two seconds before its mark.
        const double window = 0.25, guard = 0.25, late = 2.0;
        (double t, double g)[] Between(double from, double to)
        {
            var w = new List<(double, double)>();
            for (double t = from; t + window <= to; t += window) w.Add((t, tracker.Gain(t, t + window)));
            return w.ToArray();
        }
        string Show((double t, double g)[] w) => string.Join(" ", w.Select(x => $"{x.t:0.00}:{x.g:0.000}"));

        // Before the front reaches the platform the station is not heard (from the hand-over on; the depot's hall is another sound).
        var before = Between(Math.Max(0, m["inPoint 0"] - 12), m["inPoint 0"] - late);
        output.WriteLine("before the platform: " + Show(before));

        // Its volume grows by 0.05 a unit along the platform up to 0.7, reached 14 units in; it stands there through the stop,
        // the doors and the passengers, on the platform in full (the hall's source is in the middle of it).
        var stop = Between(m["inPoint 25"] + guard, m["outPoint 0"] - late);
        output.WriteLine("on the platform: " + Show(stop));
        Assert.True(stop.Length * window > 3, $"the train was on the platform for only {stop.Length * window:0.00} s");
        double median = stop.Select(x => x.g).Order().ElementAt(stop.Length / 2);
        Assert.True(Math.Abs(median - 0.7) < 0.07, $"the station stands at {median:0.000} at the stop, not near 0.7");
        Assert.True(stop.All(x => Math.Abs(x.g / median - 1) < 0.2), "the station's level wavers at the stop: " + Show(stop));
        // Silence reads as a little above nothing (the tracker takes the best of a few places of the loop, and the
        // cab is loud): under a tenth of the stop's level in every window, and next to nothing as a rule.
        void Silent((double t, double g)[] w, string where)
        {
            Assert.True(w.Length > 8, $"too short a stretch {where}");
            double typical = w.Select(x => Math.Abs(x.g)).Order().ElementAt(w.Length / 2);
            Assert.True(w.All(x => Math.Abs(x.g) < 0.1 * median) && typical < 0.03, $"the station is heard {where}: " + Show(w));
        }
        Silent(before, "before the platform");

        // Behind the platform the volume falls by 0.05 a unit, to nothing 14 units behind it; from 20 units on (and so from the
        // 35 where the sound is stopped) it is silent all the way into the next tunnel.
        var leaving = Between(m["outPoint 0"] - late, m["outPoint 20"]);
        var after = Between(m["outPoint 20"] + guard, wav.DurationSeconds);
        output.WriteLine("leaving: " + Show(leaving));
        output.WriteLine("behind the platform: " + Show(after));
        Assert.True(leaving.Any(x => x.g > 0.1 * median && x.g < 0.8 * median), "the station does not fade out as the train leaves: " + Show(leaving));
        Silent(after, "behind the platform");
    }
}
