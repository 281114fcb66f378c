using Peregon.Engine;
using Peregon.Game.Content.Depot;
using Peregon.Game.Content.Sounds;
using Peregon.Game.Content.Ui;
using Peregon.Game.Depot;
using Peregon.Testing.Drive;
using Xunit.Abstractions;

namespace Peregon.Game.Tests;

/// <summary>
/// Every clip the game makes, checked for what a listener would notice: no clipping and room to mix,
/// no offset, no click where a loop wraps or where a one-shot starts and stops, and levels that sit
/// together (a click is not louder than the motor, the horn does not drown the cab). Each clip is
/// weighed at the volume its player gives it at most: the rules' ceilings (motor, rolling and horn 1,
/// the station 0.7, the depot hall 0.617), the cab hum at the volume the run scene sets, one-shots at 1.
/// </summary>
public class SoundscapeTests
{
    private readonly ITestOutputHelper output;
    public SoundscapeTests(ITestOutputHelper output) { this.output = output; }

    public enum Kind { Bed, Machine, Doors, Click, Signal, Horn }

    public sealed record Clip(string Name, Func<SoundClip> Make, Kind Kind, bool Loop, float Volume);

    /// <summary>The volume the run scene gives the converter's hum.</summary>
    private static readonly Lazy<float> humVolume = new(() =>
    {
        using var rig = RunRig.Boot();
        var hum = rig.Get<SoundPlayer>("train_systems");
        Assert.Same(CabSounds.ConverterHum(), hum.clip);
        return hum.Volume;
    });

    public static readonly Clip[] All =
    {
        new("motor", Synth.MotorHum, Kind.Bed, true, 1f),
        new("rolling", Synth.Rolling, Kind.Bed, true, 1f),
        new("converter hum", CabSounds.ConverterHum, Kind.Bed, true, -1f),
        new("station hall", () => StationSounds.Hall, Kind.Bed, true, 0.7f),
        new("depot hall", () => DepotSounds.Hall, Kind.Bed, true, 0.617f),
        new("start", Synth.StartMove, Kind.Machine, false, 1f),
        new("inverter", Synth.MotorStart, Kind.Machine, false, 1f),
        new("compressor", CabSounds.Compressor, Kind.Machine, false, 1f),
        new("doors open 717", CabSounds.DoorOpen717, Kind.Doors, false, 1f),
        new("doors close 717", CabSounds.DoorClose717, Kind.Doors, false, 1f),
        new("doors open R143", CabSounds.DoorOpenR143, Kind.Doors, false, 1f),
        new("doors close R143", CabSounds.DoorCloseR143, Kind.Doors, false, 1f),
        new("controller drum", CabSounds.ControllerDrum, Kind.Click, false, 1f),
        new("controller detent", CabSounds.ControllerDetent, Kind.Click, false, 1f),
        new("switch", CabSounds.Switch, Kind.Click, false, 1f),
        new("view change", CabSounds.ViewChange, Kind.Click, false, 1f),
        new("start-up check", CabSounds.StartUpCheck, Kind.Click, false, 1f),
        new("menu click", Synth.Click, Kind.Click, false, 1f),
        new("depot arrow", () => DepotSounds.Arrow, Kind.Click, false, 1f),
        new("beep", CabSounds.Beep, Kind.Signal, false, 1f),
        new("speeding beep", CabSounds.SpeedingBeep, Kind.Signal, false, 1f),
        new("departure chime", CabSounds.Departure, Kind.Signal, false, 1f),
        new("horn", CabSounds.Horn, Kind.Horn, true, 1f),
    };

    public static IEnumerable<object[]> Names => All.Select(c => new object[] { c.Name });

    private static Clip Case(string name) => All.Single(c => c.Name == name);
    private static float VolumeOf(Clip c) => c.Volume < 0 ? humVolume.Value : c.Volume;
    private static float[] Samples(Clip c) => c.Make().Samples.ToArray();

    /// <summary>The RMS of the loudest 50 ms of the clip at its player's volume: how loud it comes across at its strongest.</summary>
    private static double Level(Clip c)
    {
        var s = Samples(c);
        int w = Synth.Rate / 20;
        double best = 0;
        for (int i = 0; i + w <= s.Length; i += w / 4)
        {
            double sum = 0;
            for (int k = i; k < i + w; k++) sum += (double)s[k] * s[k];
            best = Math.Max(best, Math.Sqrt(sum / w));
        }
        return best * VolumeOf(c);
    }

    private static float Percentile(IEnumerable<float> values, double p)
    {
        var a = values.ToArray();
        Array.Sort(a);
        return a[Math.Min(a.Length - 1, (int)(a.Length * p))];
    }

    [Theory]
    [MemberData(nameof(Names))]
    public void A_clip_has_headroom_no_offset_and_no_click_at_its_ends(string name)
    {
        var c = Case(name);
        var clip = c.Make();
        var s = Samples(c);
        Assert.Equal((1, Synth.Rate), (clip.Channels, clip.Frequency));
        Assert.True(s.Length > Synth.Rate / 20, "shorter than 50 ms");
        float peak = s.Max(MathF.Abs) * VolumeOf(c);
        double mean = s.Average(v => (double)v);
        output.WriteLine($"{name}: peak {peak:0.000} at volume {VolumeOf(c):0.###}, mean {mean:0.00000}, level {Level(c):0.000}");
        // Under half of full scale at its player's volume, so a few sounds at once still fit; and audible.
        Assert.InRange(peak, 0.1f, 0.5f);
        Assert.InRange(mean, -0.001, 0.001);

        if (c.Loop)
        {
            // Where the loop wraps, the wave carries on as it moves everywhere else: the last two samples
            // predict the first as well as any two samples predict the next (the 99.9th percentile).
            var errors = new float[s.Length - 2];
            for (int i = 2; i < s.Length; i++) errors[i - 2] = MathF.Abs(s[i] - (2 * s[i - 1] - s[i - 2]));
            float typical = Percentile(errors, 0.999);
            float seam = MathF.Max(MathF.Abs(s[0] - (2 * s[^1] - s[^2])), MathF.Abs(s[1] - (2 * s[0] - s[^1])));
            output.WriteLine($"  seam {seam:0.0000}, 99.9% of the wave within {typical:0.0000}");
            Assert.True(seam <= typical, $"the loop jumps by {seam:0.0000} where it wraps; the wave moves by at most {typical:0.0000} elsewhere");
        }
        else
        {
            // A one-shot starts and ends in silence, and eases in: its first quarter of a millisecond moves
            // far less than the sound does at its sharpest, however sharp its attack.
            Assert.InRange(s[0], -0.002f, 0.002f);
            Assert.InRange(s[^1], -0.002f, 0.002f);
            int quarterMs = Synth.Rate / 4000;
            float steepest = Enumerable.Range(1, s.Length - 1).Select(i => MathF.Abs(s[i] - s[i - 1])).Max();
            float onset = Enumerable.Range(1, quarterMs).Select(i => MathF.Abs(s[i] - s[i - 1])).Max();
            Assert.True(onset < 0.25f * steepest, $"the clip starts with a step of {onset:0.000} (its sharpest is {steepest:0.000})");
        }
    }

    [Fact]
    public void The_levels_sit_together_clicks_under_the_motor_the_horn_over_it_but_not_drowning_the_cab()
    {
        var level = All.ToDictionary(c => c.Name, Level);
        foreach (var c in All) output.WriteLine($"{c.Name,-18} {c.Kind,-8} level {level[c.Name]:0.000}");
        double motor = level["motor"];
        double cab = Math.Sqrt(motor * motor + level["rolling"] * level["rolling"] + level["converter hum"] * level["converter hum"]);

        var rules = new List<(string what, bool ok)>();
        foreach (var c in All.Where(c => c.Kind == Kind.Click))
            rules.Add(($"the {c.Name} ({level[c.Name]:0.000}) is no louder than the motor ({motor:0.000})", level[c.Name] <= motor));
        foreach (var c in All.Where(c => c.Kind == Kind.Signal))
            rules.Add(($"the {c.Name} ({level[c.Name]:0.000}) is heard over the motor but does not shout ({motor:0.000})",
                level[c.Name] >= 0.6 * motor && level[c.Name] <= 1.5 * motor));
        foreach (var c in All.Where(c => c.Kind is Kind.Doors or Kind.Machine))
            rules.Add(($"the {c.Name} ({level[c.Name]:0.000}) sits within the cab's sound ({cab:0.000})", level[c.Name] <= cab && level[c.Name] >= 0.25 * motor));
        rules.Add(($"the horn ({level["horn"]:0.000}) is heard over the motor ({motor:0.000})", level["horn"] >= 0.8 * motor));
        rules.Add(($"the horn ({level["horn"]:0.000}) does not drown the cab at speed ({cab:0.000})", level["horn"] <= 1.2 * cab));
        rules.Add(($"the station hall ({level["station hall"]:0.000}) is a background under the cab at speed ({cab:0.000})", level["station hall"] <= cab));
        rules.Add(($"the converter's hum ({level["converter hum"]:0.000}) lies under the motor ({motor:0.000})", level["converter hum"] < 0.6 * motor));
        rules.Add(($"the menu click ({level["menu click"]:0.000}) is heard over the depot hall ({level["depot hall"]:0.000})", level["menu click"] >= 0.5 * level["depot hall"]));
        var broken = rules.Where(r => !r.ok).Select(r => r.what).ToList();
        Assert.True(broken.Count == 0, string.Join("\n", broken));
    }

    /// <summary>The octave bands a listener weighs a sound's colour by, 31.5 Hz to 8 kHz.</summary>
    private static readonly double[] Octaves = { 31.5, 63, 125, 250, 500, 1000, 2000, 4000, 8000 };

    /// <summary>The power of a clip in each octave band, in dB, from the FFT of its first second (or all of it).</summary>
    private static double[] OctaveLevels(float[] s)
    {
        int n = Math.Min(s.Length, Synth.Rate);
        int size = 1;
        while (size < n) size <<= 1;
        var re = new double[size];
        var im = new double[size];
        for (int i = 0; i < n; i++) re[i] = s[i] * (0.5 - 0.5 * Math.Cos(2 * Math.PI * i / n));
        Fft(re, im);
        var power = new double[Octaves.Length];
        double bin = (double)Synth.Rate / size;
        for (int k = 1; k < size / 2; k++)
        {
            double f = k * bin;
            for (int b = 0; b < Octaves.Length; b++)
                if (f >= Octaves[b] / Math.Sqrt(2) && f < Octaves[b] * Math.Sqrt(2)) power[b] += re[k] * re[k] + im[k] * im[k];
        }
        return power.Select(p => 10 * Math.Log10(p + 1e-12)).ToArray();
    }

    private static void Fft(double[] re, double[] im)
    {
        int n = re.Length;
        for (int i = 1, j = 0; i < n; i++)
        {
            int bit = n >> 1;
            for (; (j & bit) != 0; bit >>= 1) j ^= bit;
            j ^= bit;
            if (i < j) { (re[i], re[j]) = (re[j], re[i]); (im[i], im[j]) = (im[j], im[i]); }
        }
        for (int len = 2; len <= n; len <<= 1)
        {
            double a = -2 * Math.PI / len;
            for (int i = 0; i < n; i += len)
                for (int k = 0; k < len / 2; k++)
                {
                    double c = Math.Cos(a * k), sn = Math.Sin(a * k);
                    int u = i + k, v = i + k + len / 2;
                    double tr = re[v] * c - im[v] * sn, ti = re[v] * sn + im[v] * c;
                    re[v] = re[u] - tr; im[v] = im[u] - ti;
                    re[u] += tr; im[u] += ti;
                }
        }
    }

    public static IEnumerable<object[]> LastingNames => All.Where(c => c.Kind is Kind.Bed or Kind.Horn).Select(c => new object[] { c.Name });

    /// <summary>
    /// A sound that fills the cab or the hall for long is not a few bare tones: a handful of sines sounds
    /// like a test signal. Its power spreads over at least six of the nine octaves from 31.5 Hz to 8 kHz
    /// (within 40 dB of its loudest octave), and no single octave holds nearly all of it.
    /// </summary>
    [Theory]
    [MemberData(nameof(LastingNames))]
    public void A_lasting_sound_spreads_over_the_octaves_and_is_not_a_few_bare_tones(string name)
    {
        var levels = OctaveLevels(Samples(Case(name)));
        double top = levels.Max();
        output.WriteLine($"{name}: " + string.Join(" ", Octaves.Zip(levels, (f, l) => $"{f}:{l - top:0}")));
        int wide = levels.Count(l => l >= top - 40);
        Assert.True(wide >= 6, $"the {name} spreads over only {wide} octaves");
        double total = levels.Sum(l => Math.Pow(10, l / 10));
        Assert.True(Math.Pow(10, top / 10) / total < 0.9, $"the {name} lies almost all in one octave");
    }

    /// <summary>
    /// Sounds that meet at one moment of a run: the beds (looping, or long like the compressor) under
    /// the one-shots that the same tap or the same step starts together.
    /// </summary>
    public static readonly (string moment, string[] beds, string[] together)[] Moments =
    {
        ("doors open, 717", new[] { "motor", "converter hum", "station hall", "compressor" }, new[] { "switch", "doors open 717" }),
        ("doors close, 717", new[] { "motor", "converter hum", "station hall", "compressor" }, new[] { "switch", "doors close 717" }),
        ("doors open, R143", new[] { "converter hum", "station hall", "compressor" }, new[] { "switch", "doors open R143" }),
        ("doors close, R143", new[] { "converter hum", "station hall", "compressor" }, new[] { "switch", "doors close R143" }),
        ("leave the station", new[] { "motor", "converter hum", "station hall", "compressor" }, new[] { "departure chime" }),
        ("move off", new[] { "motor", "converter hum", "station hall" }, new[] { "controller drum", "start", "inverter" }),
        ("horn at speed, too fast", new[] { "motor", "rolling", "converter hum", "horn" }, new[] { "speeding beep", "controller detent" }),
        ("start-up", new[] { "converter hum" }, new[] { "start-up check", "beep" }),
        ("depot", new[] { "depot hall" }, new[] { "menu click", "depot arrow" }),
    };

    public static IEnumerable<object[]> MomentNames => Moments.Select(m => new object[] { m.moment });

    [Theory]
    [MemberData(nameof(MomentNames))]
    public void The_sounds_that_meet_at_one_moment_still_fit_under_full_scale(string moment)
    {
        var (_, beds, together) = Moments.Single(m => m.moment == moment);
        int n = (int)(Synth.Rate * 3f);
        double worst = 0;
        // The one-shots start at once; the beds run at eight different places under them.
        for (int k = 0; k < 8; k++)
        {
            var mix = new double[n];
            foreach (var name in beds)
            {
                var c = Case(name);
                var s = Samples(c);
                int offset = (int)(k * 0.37 * Synth.Rate) % s.Length;
                float v = VolumeOf(c);
                for (int i = 0; i < n; i++)
                {
                    int at = offset + i;
                    if (c.Loop) at %= s.Length;
                    if (at < s.Length) mix[i] += s[at] * v;
                }
            }
            foreach (var name in together)
            {
                var c = Case(name);
                var s = Samples(c);
                float v = VolumeOf(c);
                for (int i = 0; i < Math.Min(n, s.Length); i++) mix[i] += s[i] * v;
            }
            worst = Math.Max(worst, mix.Max(Math.Abs));
        }
        output.WriteLine($"{moment}: peak {worst:0.000}");
        Assert.True(worst < 0.9, $"{moment}: the sounds together reach {worst:0.000} of full scale");
    }
}

/// <summary>The station's hall as a sound of its place, in the real run scene: full along the platform, gone far behind it.</summary>
public class StationHallPlacementTests
{
    [Fact]
    public void The_hall_is_heard_in_full_all_along_the_platform_and_fades_out_behind_it()
    {
        using var rig = RunRig.Boot();
        var hall = rig.Get<SoundPlayer>("station_audio");
        Assert.Same(StationSounds.Hall, hall.clip);
        Assert.Equal(1f, hall.spatialBlend);
        var inPoint = rig.Obj("inPoint").Node.position;
        var outPoint = rig.Obj("outPoint").Node.position;
        // The cab's ear rides a little above the track, at the height of the source.
        Vec3 Ear(float x) => new(x, hall.Node.position.y, inPoint.z);
        for (float x = inPoint.x; x <= outPoint.x; x += 5)
            Assert.Equal(1f, hall.DistanceGain(Ear(x)));
        // Behind the platform, where the station's own fade takes it down over 35 units, it fades
        // with the distance too; and a tunnel's length away it is not heard at all.
        float behind = hall.DistanceGain(Ear(outPoint.x + 35));
        Assert.InRange(behind, 0.3f, 0.99f);
        Assert.Equal(0f, hall.DistanceGain(Ear(outPoint.x + 200)));
        Assert.Equal(0f, hall.DistanceGain(Ear(inPoint.x - 200)));
    }
}

/// <summary>The depot's hall as a sound of its place, in the real scene: full from every view of the depot, gone on the line.</summary>
public class DepotHallPlacementTests
{
    [Fact]
    public void The_depot_hall_is_heard_in_full_from_every_view_of_the_depot_and_not_at_all_from_the_line()
    {
        using var h = DepotWalk.Boot();
        var hall = h.Require(DepotScreen.RootName).GetComponent<SoundPlayer>()!;
        Assert.Same(DepotSounds.Hall, hall.clip);
        Assert.Equal(1f, hall.spatialBlend);
        // The source stands inside the hall.
        var at = hall.Node.position;
        var o = DepotHall.Origin;
        Assert.InRange(at.x, o.x + DepotHall.HallX0, o.x + DepotHall.HallX1);
        Assert.InRange(at.z, o.z - DepotHall.HallZ, o.z + DepotHall.HallZ);
        Assert.InRange(at.y, o.y, o.y + DepotHall.RidgeY);

        var heard = new List<string>();
        void Hear(string where)
        {
            // The camera glides onto a new viewpoint over a second or so.
            h.Step(120);
            var ear = SoundPlayer.Listener(h.Runtime);
            Assert.True(ear is not null, $"no camera hears the depot at {where}");
            float gain = hall.DistanceGain(ear!.Value);
            heard.Add($"{where}: ear {ear}, gain {gain:0.000}");
            Assert.True(gain == 1f, string.Join("\n", heard));
        }
        for (int i = 0; i < 6; i++)
        {
            Hear($"viewpoint {i}");
            h.Tap(DepotScreen.CabEntryName);
            Hear($"the cab of {Control_angar.currentTrain}");
            h.Tap(DepotScreen.SaloonEntryName);
            Hear($"the saloon of {Control_angar.currentTrain}");
            h.Tap(DepotScreen.SaloonBackName);
            h.Step(5);
            if (i < 5) h.Tap(DepotScreen.NextName);
        }

        // On the line, from the cab at its start, the hall is out of hearing whatever its volume.
        DepotWalk.ToTheLine(h, "81-717");
        var cab = SoundPlayer.Listener(h.Runtime);
        Assert.True(cab is not null, "no camera on the line");
        Assert.Equal(0f, hall.DistanceGain(cab!.Value));
    }
}
