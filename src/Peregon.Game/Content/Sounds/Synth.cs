using Peregon.Engine;

namespace Peregon.Game.Content.Sounds;

/// <summary>A small synthesiser: every clip the game plays is made here once and cached.</summary>
public static class Synth
{
    public const int Rate = 44100;
    // Each clip is made once, by the first to ask; clips of other names are made meanwhile on other threads.
    private static readonly System.Collections.Concurrent.ConcurrentDictionary<string, Lazy<SoundClip>> cache = new(StringComparer.Ordinal);

    private static SoundClip Cached(string name, Func<SoundClip> make)
    {
        return cache.GetOrAdd(name, _ => new Lazy<SoundClip>(make, LazyThreadSafetyMode.ExecutionAndPublication)).Value;
    }

    /// <summary>A short, bright button click: a decaying 1.2 kHz tone with a noise tick.</summary>
    public static SoundClip Click() => Cached("click", () =>
    {
        int n = (int)(Rate * 0.12f);
        var s = new float[n];
        var rng = new Random(7);
        for (int i = 0; i < n; i++)
        {
            float t = i / (float)Rate;
            float env = MathF.Exp(-t * 40f);
            float tone = MathF.Sin(2 * MathF.PI * 1200f * t) * 0.6f + MathF.Sin(2 * MathF.PI * 2400f * t) * 0.15f;
            float tick = t < 0.004f ? ((float)rng.NextDouble() * 2 - 1) * (1 - t / 0.004f) : 0;
            s[i] = tone * env + tick * 0.5f;
        }
        return new SoundClip("click", Dsp.Finish(s, 0.28f, loop: false), 1, Rate);
    });

    /// <summary>
    /// The traction motor: the hum of its field at 220 Hz with the harmonics of the windings, the
    /// whine of the gears above it, and a buzz of the iron, all beating slowly. Its pitch follows the
    /// speed, so the base is low. Exactly one second, whole cycles and noise filtered round the loop,
    /// so it loops without a click.
    /// </summary>
    public static SoundClip MotorHum() => Cached("motor_hum", () =>
    {
        int n = Rate;
        var rng = new Random(3);
        // The iron's buzz: noise in narrow bands on the second and third harmonics.
        var buzz2 = Dsp.Periodic(n, Dsp.Noise(n, rng), Dsp.BandPass(440, 6f), Dsp.BandPass(440, 6f));
        var buzz3 = Dsp.Periodic(n, Dsp.Noise(n, rng), Dsp.BandPass(660, 5f));
        var air = Dsp.Periodic(n, Dsp.Noise(n, rng), Dsp.BandPass(1800, 1.2f));
        var s = new float[n];
        for (int i = 0; i < n; i++)
        {
            float t = i / (float)Rate;
            float field = 0.45f * MathF.Sin(2 * MathF.PI * 220 * t)
                        + 0.25f * MathF.Sin(2 * MathF.PI * 440 * t + 0.3f)
                        + 0.13f * MathF.Sin(2 * MathF.PI * 660 * t + 1.1f)
                        + 0.06f * MathF.Sin(2 * MathF.PI * 880 * t + 2.0f)
                        + 0.08f * MathF.Sin(2 * MathF.PI * 1320 * t)
                        + 0.035f * MathF.Sin(2 * MathF.PI * 1760 * t + 0.7f);
            // The gears: a thin whine a little off the harmonics, wavering as the teeth mesh.
            float gears = 0.035f * MathF.Sin(2 * MathF.PI * 2860 * t) * (0.7f + 0.3f * MathF.Sin(2 * MathF.PI * 11 * t));
            float beat = 0.85f + 0.15f * MathF.Sin(2 * MathF.PI * 4 * t);
            s[i] = field * beat + gears + buzz2[i] * 0.9f + buzz3[i] * 0.5f + air[i] * 0.05f;
        }
        return new SoundClip("motor_hum", Dsp.Finish(s, 0.28f, loop: true), 1, Rate);
    });

    /// <summary>
    /// Wheels on rails in a tunnel: the low rumble of the bogies, the roar of steel on steel above it,
    /// a faint hiss of the air, and the knock of the rail joints under the two bogies of a car, all
    /// ringing in the tunnel's short echo. Two seconds; every part is periodic over the loop (the
    /// noise is filtered and the echo run round it twice, the knocks wrap round), so it has no seam.
    /// </summary>
    public static SoundClip Rolling() => Cached("rolling", () =>
    {
        int n = Rate * 2;
        var rng = new Random(11);
        var rumble = Dsp.Periodic(n, Dsp.Noise(n, rng), Dsp.LowPass(110), Dsp.LowPass(160));
        var roar = Dsp.Periodic(n, Dsp.Noise(n, rng), Dsp.BandPass(420, 0.9f), Dsp.LowPass(900));
        var hiss = Dsp.Periodic(n, Dsp.Noise(n, rng), Dsp.BandPass(3200, 0.7f));
        var knocks = new float[n];
        // Two pairs of joint knocks per loop: the front and the rear wheelset of each bogie.
        foreach (float at in new[] { 0.1f, 0.22f, 1.1f, 1.22f })
            Knock(knocks, at, rng);
        var echo = Dsp.Reverb(knocks, loop: true, feedback: 0.72f, size: 0.8f, damp: 0.5f);
        var s = new float[n];
        for (int i = 0; i < n; i++)
        {
            float t = i / (float)Rate;
            // The bogies sway a little, so the roar breathes over the loop (one cycle in two seconds).
            float sway = 0.85f + 0.15f * MathF.Sin(MathF.PI * t);
            s[i] = rumble[i] * 9f + roar[i] * 0.9f * sway + hiss[i] * 0.05f
                 + 0.05f * MathF.Sin(2 * MathF.PI * 55 * t)
                 + knocks[i] + echo[i] * 1.5f;
        }
        return new SoundClip("rolling", Dsp.Finish(s, 0.34f, loop: true), 1, Rate);
    });

    /// <summary>A wheel over a rail joint: a dull thump, a ring of the rail and a little grit, wrapped round the loop.</summary>
    private static void Knock(float[] into, float at, Random rng)
    {
        int n = into.Length, start = (int)(at * Rate), len = (int)(0.08f * Rate);
        float lp = 0;
        for (int i = 0; i < len; i++)
        {
            float d = i / (float)Rate;
            float white = (float)rng.NextDouble() * 2 - 1;
            lp += (white - lp) * 0.3f;
            float attack = Math.Min(1f, d / 0.0015f);
            float v = (MathF.Sin(2 * MathF.PI * 140 * d) * MathF.Exp(-d * 70) * 0.55f
                     + MathF.Sin(2 * MathF.PI * 960 * d) * MathF.Exp(-d * 110) * 0.12f
                     + lp * MathF.Exp(-d * 150) * 0.3f) * attack;
            into[(start + i) % n] += v;
        }
    }

    /// <summary>The jolt of brakes releasing as the train moves off: a hiss of the brake cylinders and a low thump of the couplers.</summary>
    public static SoundClip StartMove() => Cached("start_move", () =>
    {
        int n = (int)(Rate * 0.9f);
        var s = new float[n];
        var rng = new Random(5);
        var hiss = Dsp.Filtered(Dsp.Noise(n, rng), Dsp.HighPass(900), Dsp.LowPass(6000));
        for (int i = 0; i < n; i++)
        {
            float t = i / (float)Rate;
            float air = hiss[i] * MathF.Exp(-t * 5f) * 0.5f;
            float thump = (MathF.Sin(2 * MathF.PI * 70 * t) + 0.35f * MathF.Sin(2 * MathF.PI * 143 * t)) * MathF.Exp(-t * 12f) * 0.7f;
            // The couplers of the cars behind take up the slack one after another.
            float clank = 0;
            foreach (float at in new[] { 0.12f, 0.27f, 0.45f })
            {
                float d = t - at;
                if (d >= 0) clank += MathF.Sin(2 * MathF.PI * 95 * d) * MathF.Exp(-d * 30) * 0.25f * (1 - at);
            }
            s[i] = air + thump + clank;
        }
        return new SoundClip("start_move", Dsp.Finish(s, 0.3f, loop: false), 1, Rate);
    });

    /// <summary>The rising whine of a modern traction inverter starting up, with the steps of its switching above it.</summary>
    public static SoundClip MotorStart() => Cached("motor_start", () =>
    {
        int n = (int)(Rate * 2.5f);
        var s = new float[n];
        double phase = 0, phase2 = 0;
        for (int i = 0; i < n; i++)
        {
            float t = i / (float)Rate;
            float f = 300 + 900 * Mathf.SmoothStep(0, 1, t / 2.5f);
            phase += 2 * Math.PI * f / Rate;
            // The switching frequency climbs in steps, as such drives change their pattern.
            float carrier = t < 0.8f ? 1100 : t < 1.6f ? 1450 : 1800;
            phase2 += 2 * Math.PI * carrier / Rate;
            float env = Math.Min(1f, t / 0.2f) * Math.Min(1f, (2.5f - t) / 0.5f);
            s[i] = (float)(Math.Sin(phase) * 0.3 + Math.Sin(phase * 2) * 0.1 + Math.Sin(phase * 3) * 0.04 + Math.Sin(phase2) * 0.05) * env;
        }
        return new SoundClip("motor_start", Dsp.Finish(s, 0.22f, loop: false), 1, Rate);
    });
}
