using System.Globalization;
using Xunit.Abstractions;

namespace Peregon.Desktop.Tests;

/// <summary>
/// The motor and the wheels as a driver hears them pulling away, in a real window on a private Xvfb
/// with everything played recorded through the desktop audio path: the careful driver takes the train
/// out of the depot, and the script marks three speeds on the way up (a screenshot each, whose log line
/// carries the moment; the log also says when the audio output opened, where the recording starts).
/// The game runs twice as fast as real time to keep the test short.
/// </summary>
public sealed class MotorSoundWindowRun : WindowRun
{
    public const int Width = 640, Height = 360, TimeScale = 2;
    /// <summary>
    /// The three speeds, in km/h: from 30, below which the motor stays an octave down, to 54, near the
    /// top of the first stretch out of the depot.
    /// </summary>
    public static readonly int[] Speeds = { 30, 42, 54 };
    /// <summary>
    /// Three speeds at which the wheels' pitch follows the speed (from about 42.4 km/h, where the speed
    /// over ten reaches 0.7; below it the rolling sound keeps the pitch it had).
    /// </summary>
    public static readonly int[] RollingSpeeds = { 45, 50, 54 };
    public static readonly int[] Marked = Speeds.Union(RollingSpeeds).Order().ToArray();

    public MotorSoundWindowRun() : base("motor")
    {
        using var display = OpenDisplay(Width, Height);
        if (display is null) return;
        var audio = RecordOutput("float32");
        var lines = new List<string>();
        foreach (int kmh in Marked) lines.AddRange(new[] { $"speed {kmh}", $"shot {Shot(kmh)}" });
        lines.AddRange(new[] { "wait 1", "quit", "" });
        var script = Path.Combine(Folder, "motor.script");
        File.WriteAllText(script, string.Join('\n', lines));
        var data = Path.Combine(Folder, "data");
        Result = GameProcess.Run(
            ["--autopilot", "--model", "81-717", "--line", "1", "--size", $"{Width}x{Height}", "--data-dir", data,
             "--script", script, "--time-scale", TimeScale.ToString(CultureInfo.InvariantCulture)],
            GameProcess.Env(display.Environment, audio.Environment),
            TimeSpan.FromSeconds(180));
        ReadRecording();
        Marks = ShotMoments(LogIn(data), Marked.Select(kmh => (kmh, Shot(kmh))));
    }

    private string Shot(int kmh) => Path.Combine(Folder, $"speed-{kmh}.png");

    /// <summary>Seconds into the recording at which each speed was reached, from the log's times.</summary>
    public Dictionary<int, double> Marks { get; private set; } = new();
}

public sealed class MotorSoundWindowTests : IClassFixture<MotorSoundWindowRun>
{
    private readonly MotorSoundWindowRun run;
    private readonly ITestOutputHelper output;

    public MotorSoundWindowTests(MotorSoundWindowRun run, ITestOutputHelper output)
    {
        this.run = run;
        this.output = output;
    }

    private WavFile Recorded()
    {
        run.RequireRan();
        Assert.True(run.Wav is not null, $"no recording\n{run.Result}");
        Assert.True(run.Marks.Count == MotorSoundWindowRun.Marked.Length, $"the log marks {run.Marks.Count} speeds\n{run.Result}");
        return run.Wav!;
    }

    /// <summary>The motor's pitch multiplier at a speed: the train's speed in its own units over ten, 1 at about 60.6 km/h for this model.</summary>
    private static double Pitch(double kmh) => kmh * 16.5 / 100 / 10;

    [SkippableFact]
    public void The_motor_rises_in_pitch_with_the_speed_at_a_steady_level()
    {
        var wav = Recorded();
        var rows = MotorSoundWindowRun.Speeds.Select(kmh =>
        {
            double t = run.Marks[kmh];
            // A quarter of a second from the mark: the train gains under a kilometre an hour meanwhile.
            double hz = wav.DominantFrequency(t, t + 0.25, 100, 400);
            return (kmh, hz, amplitude: wav.ToneAmplitude(hz, t, t + 0.25), expected: 220 * Pitch(kmh + 0.5));
        }).ToArray();
        foreach (var r in rows) output.WriteLine($"{r.kmh} km/h: motor at {r.hz:0.0} Hz (its pitch makes {r.expected:0.0}), amplitude {r.amplitude:0.000}");
        foreach (var r in rows)
            Assert.True(Math.Abs(r.hz / r.expected - 1) < 0.06, $"at {r.kmh} km/h the motor sounds at {r.hz:0.0} Hz, not about {r.expected:0.0}");
        for (int i = 1; i < rows.Length; i++) Assert.True(rows[i].hz > rows[i - 1].hz, "the motor does not rise with the speed");
        // The motor plays at full volume while the controller is in traction: its tone stays about as loud.
        double lo = rows.Min(r => r.amplitude), hi = rows.Max(r => r.amplitude);
        Assert.True(lo > 0.03, $"the motor is hardly there ({lo:0.000})");
        Assert.True(hi / lo < 1.6, $"the motor's level wavers from {lo:0.000} to {hi:0.000}");
    }

    [SkippableFact]
    public void The_wheels_rise_in_pitch_and_level_with_the_speed_and_keep_their_pitch_below_its_threshold()
    {
        var wav = Recorded();
        // The rolling clip found in the recording: its pitch and gain, matched in the low band where its
        // rumble is on its own (under the motor's lowest tone and the converter's 100 Hz).
        var clip = Peregon.Game.Content.Sounds.Synth.Rolling();
        var tracker = new PitchTracker(wav.Mono(), wav.SampleRate, clip.Samples, clip.Frequency, 20, 80);
        // A quarter of a second from each mark: the train gains about a kilometre an hour meanwhile.
        // At 30 km/h the speed over ten is under 0.7, so the wheels keep the pitch they started with, 1,
        // and only their volume follows the speed; from 45 km/h on both follow it.
        var rows = new[] { 30 }.Concat(MotorSoundWindowRun.RollingSpeeds).Select(kmh =>
        {
            double t = run.Marks[kmh];
            var m = tracker.Find(t, t + 0.25);
            double sm = Pitch(kmh + 0.5);
            return (kmh, m, pitch: sm >= 0.7 ? sm : 1.0, volume: sm);
        }).ToArray();
        foreach (var r in rows)
            output.WriteLine($"{r.kmh} km/h: wheels at pitch {r.m.Pitch:0.000} (expected {r.pitch:0.000}), gain {r.m.Gain:0.000} (volume {r.volume:0.000}), match {r.m.Correlation:0.00}");
        foreach (var r in rows)
        {
            Assert.True(r.m.Correlation > 0.5, $"at {r.kmh} km/h the wheels are not found in the recording (match {r.m.Correlation:0.00})");
            Assert.True(Math.Abs(r.m.Pitch / r.pitch - 1) < 0.04, $"at {r.kmh} km/h the wheels play at pitch {r.m.Pitch:0.000}, not {r.pitch:0.000}");
            Assert.True(Math.Abs(r.m.Gain / r.volume - 1) < 0.15, $"at {r.kmh} km/h the wheels sound at {r.m.Gain:0.000} of their clip, not {r.volume:0.000}");
        }
        var following = rows.Skip(1).ToArray();
        for (int i = 1; i < following.Length; i++)
            Assert.True(following[i].m.Pitch > following[i - 1].m.Pitch, $"the wheels do not rise in pitch from {following[i - 1].kmh} to {following[i].kmh} km/h");
        // The volume steps are small (a tenth between neighbours) and a slow frame holds one back, so the
        // rise is checked across the range.
        Assert.True(following[^1].m.Gain > following[0].m.Gain, $"the wheels do not grow louder from {following[0].kmh} to {following[^1].kmh} km/h");
    }

    [SkippableFact]
    public void The_wheels_grow_louder_with_the_speed_and_the_whole_stays_clean()
    {
        var wav = Recorded();
        // The rumble of the wheels lies under the motor's lowest tone (110 Hz at its lowest pitch) and the
        // converter's 100 Hz: its level there follows the rolling sound's volume, the speed over ten.
        // Three quarters of a second from each mark (the train gains under 4 km/h meanwhile): the rolling
        // sound's volume is then about 0.5, 0.7 and 0.9.
        var rumble = MotorSoundWindowRun.Speeds.Select(kmh => (kmh, level: wav.BandRms(run.Marks[kmh], run.Marks[kmh] + 0.75, 20, 90))).ToArray();
        foreach (var r in rumble) output.WriteLine($"{r.kmh} km/h: rumble {r.level:0.0000}, whole {wav.Rms(run.Marks[r.kmh], run.Marks[r.kmh] + 0.75):0.000}");
        // A stretch of wheels holds a joint's knock or not, and the rolling sound drops in pitch as its own
        // pitch starts to follow the speed at 42 km/h, so neighbouring speeds may read closer than their
        // volumes: both faster speeds are clearly louder than the slowest, the fastest by a third at least.
        for (int i = 1; i < rumble.Length; i++)
            Assert.True(rumble[i].level > 1.1 * rumble[0].level, $"the wheels are no louder at {rumble[i].kmh} than at {rumble[0].kmh} km/h");
        Assert.True(rumble[^1].level > 1.33 * rumble[0].level, "the wheels hardly grow louder with the speed");
        Assert.True(rumble[0].level > 0.01, "the wheels are not heard");

        // From the depot's hall through the start-up and the pull away: no clipping, and real headroom.
        double peak = wav.Peak(0, wav.DurationSeconds);
        output.WriteLine($"recording {wav.DurationSeconds:0.0} s, peak {peak:0.000}");
        Assert.True(peak < 0.98, $"the mix reaches {peak:0.000} of full scale");
    }
}
