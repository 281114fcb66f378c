using Peregon.Engine;

namespace Peregon.Game.Content.Sounds;

/// <summary>
/// The cab's sounds: doors of the two door families, the controller's detents, the switches, the
/// start-up check and beep, the compressor, the horn, the hum of the train's converter, the
/// station's departure chime and the speeding beep. Each clip is made once per process and shared.
/// </summary>
public static class CabSounds
{
    private const int Rate = Synth.Rate;
    // Each clip is made once, by the first to ask; clips of other names are made meanwhile on other threads.
    private static readonly System.Collections.Concurrent.ConcurrentDictionary<string, Lazy<SoundClip>> cache = new(StringComparer.Ordinal);

    /// <summary>
    /// Makes a clip once: <paramref name="fill"/> writes its samples, which are then finished to the
    /// clip's <paramref name="peak"/>. The peaks set the balance between the sounds of the cab.
    /// </summary>
    private static SoundClip Cached(string name, float seconds, float peak, bool loop, Func<int, float[], float[]> fill)
    {
        return cache.GetOrAdd(name, _ => new Lazy<SoundClip>(() =>
        {
            int n = (int)(Rate * seconds);
            return new SoundClip(name, Dsp.Finish(fill(n, new float[n]), peak, loop), 1, Rate);
        }, LazyThreadSafetyMode.ExecutionAndPublication)).Value;
    }

    private static float Tau(float f, float t) => 2 * MathF.PI * f * t;

    /// <summary>Noise through a one-pole band: <paramref name="low"/> and <paramref name="high"/> are the filter coefficients (0..1).</summary>
    private sealed class Hiss
    {
        private readonly Random rng;
        private float lp, lp2, prev;
        private readonly float low, high;
        public Hiss(int seed, float low, float high) { rng = new Random(seed); this.low = low; this.high = high; }
        public float Next()
        {
            float white = (float)rng.NextDouble() * 2 - 1;
            lp += (white - lp) * high;
            lp2 += (lp - lp2) * low;
            float band = lp - lp2;
            prev = band;
            return prev;
        }
    }

    /// <summary>A low knock with a short metallic ring, as a door leaf hits its stop.</summary>
    private static float Thump(float t, float at, float weight, float ring)
    {
        float d = t - at;
        if (d < 0 || d > 0.5f) return 0;
        float body = MathF.Sin(Tau(58, d)) * MathF.Exp(-d * 18) * weight;
        float knock = MathF.Sin(Tau(140, d) + 0.4f) * MathF.Exp(-d * 35) * weight * 0.6f;
        float metal = (MathF.Sin(Tau(1870, d)) + 0.6f * MathF.Sin(Tau(2630, d))) * MathF.Exp(-d * 28) * ring;
        return body + knock + metal;
    }

    private static float Edge(float t, float length, float fadeIn, float fadeOut) =>
        Math.Min(1f, Math.Min(t / fadeIn, (length - t) / fadeOut));

    /// <summary>Pneumatic doors opening: a burst of air that eases off as the leaves slide, and the thump at the end stop.</summary>
    public static SoundClip DoorOpen717() => Cached("doors_open_717", 2.6f, 0.36f, loop: false, (n, s) =>
    {
        var hiss = new Hiss(101, 0.02f, 0.55f);
        for (int i = 0; i < n; i++)
        {
            float t = i / (float)Rate;
            float air = hiss.Next() * 1.6f * (t < 0.05f ? t / 0.05f : MathF.Exp(-(t - 0.05f) * 1.6f)) * (t < 2.0f ? 1 : MathF.Max(0, 1 - (t - 2.0f) / 0.3f));
            s[i] = (air * 0.55f + Thump(t, 2.05f, 0.8f, 0.12f)) * 0.9f;
        }
        return s;
    });

    /// <summary>Pneumatic doors closing: a sharp exhaust, the leaves running together and a hard bang as they meet.</summary>
    public static SoundClip DoorClose717() => Cached("doors_close_717", 2.5f, 0.36f, loop: false, (n, s) =>
    {
        var hiss = new Hiss(103, 0.03f, 0.6f);
        for (int i = 0; i < n; i++)
        {
            float t = i / (float)Rate;
            float air = hiss.Next() * 1.7f * (t < 0.03f ? t / 0.03f : MathF.Exp(-(t - 0.03f) * 2.2f));
            float rumble = MathF.Sin(Tau(36, t)) * 0.12f * (t > 0.2f && t < 1.9f ? 1 : 0);
            s[i] = (air * 0.5f + rumble + Thump(t, 1.95f, 1.1f, 0.22f)) * 0.85f;
        }
        return s;
    });

    /// <summary>Electric doors opening: a soft release of air, the whine of the door drives and a damped stop.</summary>
    public static SoundClip DoorOpenR143() => Cached("doors_open_r143", 2.4f, 0.34f, loop: false, (n, s) =>
    {
        var hiss = new Hiss(107, 0.04f, 0.4f);
        double phase = 0;
        for (int i = 0; i < n; i++)
        {
            float t = i / (float)Rate;
            float run = t > 0.15f && t < 1.95f ? Edge(t - 0.15f, 1.8f, 0.15f, 0.25f) : 0;
            float f = 420 + 260 * Mathf.SmoothStep(0, 1, (t - 0.15f) / 0.6f);
            phase += 2 * Math.PI * f / Rate;
            float whine = (float)(Math.Sin(phase) * 0.22 + Math.Sin(phase * 2.02) * 0.08) * run;
            float air = hiss.Next() * 0.9f * MathF.Exp(-t * 3.5f);
            s[i] = (whine + air * 0.45f + Thump(t, 1.98f, 0.45f, 0.05f)) * 0.9f;
        }
        return s;
    });

    /// <summary>Electric doors closing: the two-tone warning, the door drives and the leaves meeting.</summary>
    public static SoundClip DoorCloseR143() => Cached("doors_close_r143", 2.9f, 0.34f, loop: false, (n, s) =>
    {
        double phase = 0;
        for (int i = 0; i < n; i++)
        {
            float t = i / (float)Rate;
            float chime = 0;
            if (t < 0.7f)
            {
                float f = t < 0.35f ? 880f : 698.5f;
                float d = t < 0.35f ? t : t - 0.35f;
                chime = (MathF.Sin(Tau(f, d)) + 0.3f * MathF.Sin(Tau(f * 2, d))) * MathF.Exp(-d * 5) * 0.35f;
            }
            float run = t > 0.8f && t < 2.5f ? Edge(t - 0.8f, 1.7f, 0.12f, 0.2f) : 0;
            float f2 = 680 - 220 * Mathf.SmoothStep(0, 1, (t - 0.8f) / 1.6f);
            phase += 2 * Math.PI * f2 / Rate;
            float whine = (float)(Math.Sin(phase) * 0.2 + Math.Sin(phase * 2.02) * 0.07) * run;
            s[i] = (chime + whine + Thump(t, 2.52f, 0.7f, 0.08f)) * 0.9f;
        }
        return s;
    });

    /// <summary>The heavy controller drum stepping into its next notch: a clack and a low clunk.</summary>
    public static SoundClip ControllerDrum() => Cached("controller_drum", 0.35f, 0.28f, loop: false, (n, s) =>
    {
        var hiss = new Hiss(109, 0.1f, 0.8f);
        for (int i = 0; i < n; i++)
        {
            float t = i / (float)Rate;
            float clack = hiss.Next() * MathF.Exp(-t * 90) * 1.4f;
            float clunk = MathF.Sin(Tau(95, t)) * MathF.Exp(-t * 22) * 0.7f + MathF.Sin(Tau(310, t)) * MathF.Exp(-t * 40) * 0.3f;
            float second = t > 0.045f ? hiss.Next() * MathF.Exp(-(t - 0.045f) * 120) * 0.6f : 0;
            s[i] = (clack + clunk + second) * 0.8f;
        }
        return s;
    });

    /// <summary>A controller handle dropping into a detent: a short, lighter click.</summary>
    public static SoundClip ControllerDetent() => Cached("controller_detent", 0.18f, 0.25f, loop: false, (n, s) =>
    {
        var hiss = new Hiss(113, 0.15f, 0.9f);
        for (int i = 0; i < n; i++)
        {
            float t = i / (float)Rate;
            float tick = hiss.Next() * MathF.Exp(-t * 140) * 1.2f;
            float body = MathF.Sin(Tau(620, t)) * MathF.Exp(-t * 60) * 0.35f + MathF.Sin(Tau(180, t)) * MathF.Exp(-t * 45) * 0.3f;
            s[i] = (tick + body) * 0.8f;
        }
        return s;
    });

    /// <summary>A toggle switch on the desk: a snap and its small spring.</summary>
    public static SoundClip Switch() => Cached("switch", 0.12f, 0.22f, loop: false, (n, s) =>
    {
        var hiss = new Hiss(127, 0.2f, 0.95f);
        for (int i = 0; i < n; i++)
        {
            float t = i / (float)Rate;
            float snap = hiss.Next() * MathF.Exp(-t * 220) * 1.3f;
            float spring = MathF.Sin(Tau(2300, t)) * MathF.Exp(-t * 70) * 0.15f;
            float rebound = t > 0.018f ? MathF.Sin(Tau(900, t - 0.018f)) * MathF.Exp(-(t - 0.018f) * 160) * 0.3f : 0;
            s[i] = (snap + spring + rebound) * 0.75f;
        }
        return s;
    });

    /// <summary>A soft tick when the view changes.</summary>
    public static SoundClip ViewChange() => Cached("view_change", 0.09f, 0.18f, loop: false, (n, s) =>
    {
        for (int i = 0; i < n; i++)
        {
            float t = i / (float)Rate;
            s[i] = (MathF.Sin(Tau(1400, t)) * 0.35f + MathF.Sin(Tau(700, t)) * 0.2f) * MathF.Exp(-t * 55);
        }
        return s;
    });

    /// <summary>The start-up check: relays dropping in one after another and a short confirming tone.</summary>
    public static SoundClip StartUpCheck() => Cached("startup_check", 1.4f, 0.3f, loop: false, (n, s) =>
    {
        var hiss = new Hiss(131, 0.12f, 0.9f);
        float[] relays = { 0.02f, 0.14f, 0.21f, 0.36f, 0.44f };
        for (int i = 0; i < n; i++)
        {
            float t = i / (float)Rate;
            float noise = hiss.Next();
            float v = 0;
            foreach (float at in relays)
            {
                float d = t - at;
                if (d >= 0 && d < 0.06f) v += noise * MathF.Exp(-d * 160) + MathF.Sin(Tau(240, d)) * MathF.Exp(-d * 60) * 0.4f;
            }
            if (t > 0.62f)
            {
                float d = t - 0.62f;
                float env = Math.Min(1f, d / 0.02f) * MathF.Exp(-d * 3.2f);
                v += (MathF.Sin(Tau(660, d)) * 0.3f + MathF.Sin(Tau(990, d)) * 0.18f) * env;
            }
            s[i] = v * 0.75f;
        }
        return s;
    });

    /// <summary>The cab's warning beeper: two short beeps.</summary>
    public static SoundClip Beep() => Cached("beep", 0.62f, 0.2f, loop: false, (n, s) =>
    {
        for (int i = 0; i < n; i++)
        {
            float t = i / (float)Rate;
            float d = t < 0.3f ? t : t - 0.34f;
            bool on = (t < 0.26f) || (t >= 0.34f && t < 0.6f);
            float env = on ? Math.Min(1f, Math.Min(d / 0.008f, (0.26f - d) / 0.02f)) : 0;
            s[i] = (MathF.Sin(Tau(1046, t)) * 0.4f + MathF.Sin(Tau(2092, t)) * 0.1f) * Math.Max(0, env);
        }
        return s;
    });

    /// <summary>
    /// The air compressor: a motor that runs up, chugs at about eight strokes a second with the air
    /// rushing through it, and runs down at the end.
    /// </summary>
    public static SoundClip Compressor() => Cached("compressor", 6f, 0.25f, loop: false, (n, s) =>
    {
        var hiss = new Hiss(137, 0.03f, 0.5f);
        const float length = 6f;
        double phase = 0;
        for (int i = 0; i < n; i++)
        {
            float t = i / (float)Rate;
            float speed = Mathf.SmoothStep(0, 1, t / 0.8f) * (t > length - 0.7f ? MathF.Max(0, (length - t) / 0.7f) : 1);
            float strokes = 8f * (0.4f + 0.6f * speed);
            phase += 2 * Math.PI * strokes / Rate;
            float stroke = (float)(0.5 + 0.5 * Math.Sin(phase));
            stroke *= stroke * stroke;
            float motor = MathF.Sin(Tau(50, t)) * 0.18f + MathF.Sin(Tau(100, t)) * 0.12f;
            float air = hiss.Next() * (0.3f + 1.1f * stroke);
            float knock = (float)Math.Sin(phase * 6) * stroke * 0.12f;
            s[i] = (motor * speed + air * 0.45f * speed + knock * speed) * 0.8f;
        }
        return s;
    });

    /// <summary>
    /// The horn: a two-tone chord with a reedy edge. Exactly one second of whole cycles, so it loops
    /// without a click for as long as the button is held.
    /// </summary>
    public static SoundClip Horn() => Cached("horn", 1f, 0.34f, loop: true, (n, s) =>
    {
        // Two reed horns a minor third apart. A reed closes the air each cycle, so its tone is rich in
        // harmonics far up; the blast of air through it hisses under the tones; and the tunnel gives back
        // a short echo. Whole cycles of both notes and of the wobble, noise and echo run round the loop.
        var rng = new Random(29);
        var breath = Dsp.Periodic(n, Dsp.Noise(n, rng), Dsp.BandPass(1400, 0.8f), Dsp.BandPass(1400, 0.8f));
        var tone = new float[n];
        for (int i = 0; i < n; i++)
        {
            float t = i / (float)Rate;
            float v = 0;
            foreach (var (f, turn) in new[] { (311f, 0f), (370f, 1.9f) })
                for (int k = 1; k <= 14 && f * k < 9000; k++)
                    // The partials' phases spread so they do not all peak together (a square's crest in them).
                    v += MathF.Sin(Tau(f * k, t) + MathF.PI * k * k / 14 + turn) / MathF.Pow(k, 1.1f);
            float wobble = 0.92f + 0.08f * MathF.Sin(Tau(6, t));
            tone[i] = v * wobble * 0.2f + breath[i] * 0.35f * wobble;
        }
        var echo = Dsp.Reverb(tone, loop: true, feedback: 0.6f, size: 0.7f, damp: 0.45f);
        for (int i = 0; i < n; i++) s[i] = tone[i] + echo[i] * 0.6f;
        return s;
    });

    /// <summary>
    /// The hum of the train's converter and fans while it is switched on: the mains-like hum of its
    /// transformer with the buzz of its iron, the whine of its switching above, and the rush of air
    /// through its fans. One second of whole cycles, the air filtered round the loop.
    /// </summary>
    public static SoundClip ConverterHum() => Cached("converter_hum", 1f, 0.2f, loop: true, (n, s) =>
    {
        var rng = new Random(41);
        var air = Dsp.Periodic(n, Dsp.Noise(n, rng), Dsp.BandPass(600, 0.6f), Dsp.LowPass(2500));
        for (int i = 0; i < n; i++)
        {
            float t = i / (float)Rate;
            float v = 0.3f * MathF.Sin(Tau(100, t)) + 0.18f * MathF.Sin(Tau(200, t) + 0.5f) + 0.12f * MathF.Sin(Tau(300, t) + 1.3f)
                    + 0.05f * MathF.Sin(Tau(1200, t)) + 0.03f * MathF.Sin(Tau(2400, t) + 0.2f);
            // The iron's buzz: the hum's odd harmonics, wavering with the load.
            float buzz = (0.05f * MathF.Sin(Tau(500, t) + 0.9f) + 0.035f * MathF.Sin(Tau(700, t) + 2.1f) + 0.02f * MathF.Sin(Tau(900, t)))
                       * (0.7f + 0.3f * MathF.Sin(Tau(7, t)));
            float fan = 0.85f + 0.15f * MathF.Sin(Tau(3, t));
            s[i] = (v + buzz) * fan * 0.35f + air[i] * 0.5f * fan;
        }
        return s;
    });

    /// <summary>The station's chime that the train may leave: a falling pair of bell tones.</summary>
    public static SoundClip Departure() => Cached("departure_chime", 1.8f, 0.28f, loop: false, (n, s) =>
    {
        for (int i = 0; i < n; i++)
        {
            float t = i / (float)Rate;
            float v = 0;
            foreach (var (at, f) in new[] { (0f, 784f), (0.45f, 622.3f) })
            {
                float d = t - at;
                if (d < 0) continue;
                float env = Math.Min(1f, d / 0.01f) * MathF.Exp(-d * 2.8f);
                v += (MathF.Sin(Tau(f, d)) + 0.4f * MathF.Sin(Tau(f * 2.01f, d)) + 0.15f * MathF.Sin(Tau(f * 3.02f, d))) * env;
            }
            s[i] = v * 0.3f;
        }
        return s;
    });

    /// <summary>The speed supervision's beep: one sharp, high tone, repeated back to back while the train is far too fast.</summary>
    public static SoundClip SpeedingBeep() => Cached("speeding_beep", 0.4f, 0.22f, loop: false, (n, s) =>
    {
        for (int i = 0; i < n; i++)
        {
            float t = i / (float)Rate;
            float env = t < 0.25f ? Math.Min(1f, Math.Min(t / 0.005f, (0.25f - t) / 0.01f)) : 0;
            s[i] = (MathF.Sin(Tau(1975, t)) * 0.35f + MathF.Sin(Tau(3950, t)) * 0.08f) * env;
        }
        return s;
    });
}
