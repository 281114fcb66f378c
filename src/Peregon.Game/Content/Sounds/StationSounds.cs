using Peregon.Engine;

namespace Peregon.Game.Content.Sounds;

/// <summary>
/// The station hall as a driver hears it from the cab: the murmur of a waiting crowd, footsteps on
/// the stone floor, the hum of the ventilation and the tread clack of an escalator far off, all in the
/// long reverberation of a vaulted hall. Made once.
/// </summary>
public static class StationSounds
{
    private const int Rate = Synth.Rate;
    /// <summary>Length of the loop in seconds.</summary>
    public const float LoopSeconds = 12f;
    private static readonly Lazy<SoundClip> hall = new(MakeHall);

    /// <summary>
    /// The hall's loop. Everything in it is periodic over the loop (events wrap round, and every
    /// filter and the reverberation run over the loop twice, so their state where it ends is the one
    /// it starts from): it repeats without a seam.
    /// </summary>
    public static SoundClip Hall => hall.Value;

    private static SoundClip MakeHall()
    {
        int n = (int)(Rate * LoopSeconds);
        var rng = new Random(41);
        var voices = new float[n];
        var steps = new float[n];
        var machine = new float[n];

        // The crowd: a dozen talkers, each a band of noise shaped by a formant pair and switched on and
        // off in syllables and phrases; far talkers are duller and quieter.
        for (int k = 0; k < 12; k++)
        {
            var noise = Noise(n, rng);
            float f1 = 300 + 500 * (float)rng.NextDouble();
            float f2 = 1000 + 1300 * (float)rng.NextDouble();
            var a = Periodic(n, noise, BandPass(f1, 2.5f));
            var b = Periodic(n, noise, BandPass(f2, 3.5f));
            float syllable = 3.2f + 2.5f * (float)rng.NextDouble();
            float distance = 0.35f + 0.65f * (float)rng.NextDouble();
            // Phrases: a talker speaks for a few seconds and pauses; whole cycles over the loop.
            int phrases = 2 + rng.Next(3);
            float phase = (float)rng.NextDouble() * 6.28f, phase2 = (float)rng.NextDouble() * 6.28f;
            for (int i = 0; i < n; i++)
            {
                float u = i / (float)n;
                float phrase = Math.Clamp(0.5f + 1.4f * MathF.Sin(2 * MathF.PI * phrases * u + phase), 0f, 1f);
                float t = i / (float)Rate;
                float syl = 0.5f + 0.5f * MathF.Sin(2 * MathF.PI * syllable * t + phase2 + 1.3f * MathF.Sin(2 * MathF.PI * 0.7f * t));
                syl *= syl;
                voices[i] += (a[i] * 0.8f + b[i] * 0.35f * distance) * phrase * syl * distance;
            }
        }

        // Footsteps: walkers crossing the hall, heel and toe on stone, some near and most far.
        for (int w = 0; w < 9; w++)
        {
            float pace = 0.48f + 0.14f * (float)rng.NextDouble();
            float level = 0.25f + 0.75f * (float)rng.NextDouble() * (float)rng.NextDouble();
            float start = (float)rng.NextDouble() * LoopSeconds;
            float walk = 3f + 5f * (float)rng.NextDouble();
            for (float t = start; t < start + walk; t += pace * (0.95f + 0.1f * (float)rng.NextDouble()))
            {
                Step(steps, t, level, rng);
                Step(steps, t + 0.035f, level * 0.45f, rng);
            }
        }

        // The machine room: ventilation rumble, mains hum and the tread clack of an escalator.
        var air = Periodic(n, Noise(n, rng), LowPass(160), LowPass(240));
        var hiss = Periodic(n, Noise(n, rng), BandPass(2600, 0.8f));
        for (int i = 0; i < n; i++)
        {
            float t = i / (float)Rate;
            float hum = 0.5f * MathF.Sin(2 * MathF.PI * 50 * t) + 0.3f * MathF.Sin(2 * MathF.PI * 100 * t + 0.4f) + 0.12f * MathF.Sin(2 * MathF.PI * 150 * t);
            machine[i] = air[i] * 2.4f + hiss[i] * 0.05f + hum * 0.035f;
        }
        // 1.5 clacks a second: 18 over the loop, so the pattern repeats exactly.
        for (int k = 0; k < 18; k++) Clack(machine, k * LoopSeconds / 18f, 0.12f);

        // The hall's reverberation takes the voices and the steps; the machines are heard mostly direct.
        var dry = new float[n];
        for (int i = 0; i < n; i++) dry[i] = voices[i] * 0.55f + steps[i];
        var wet = Reverb(dry);
        var mix = new float[n];
        for (int i = 0; i < n; i++) mix[i] = dry[i] * 0.35f + wet[i] * 0.9f + machine[i];

        // No offset, and a level that leaves headroom under the player's volume.
        double mean = 0;
        foreach (float v in mix) mean += v;
        float dc = (float)(mean / n);
        float peak = 0;
        for (int i = 0; i < n; i++)
        {
            mix[i] -= dc;
            peak = MathF.Max(peak, MathF.Abs(mix[i]));
        }
        float gain = peak > 0 ? 0.7f / peak : 1f;
        for (int i = 0; i < n; i++) mix[i] *= gain;
        return new SoundClip("station_hall", mix, 1, Rate);
    }

    private static float[] Noise(int n, Random rng)
    {
        var s = new float[n];
        for (int i = 0; i < n; i++) s[i] = (float)rng.NextDouble() * 2 - 1;
        return s;
    }

    /// <summary>A heel on stone: a short dull thud with a little grit, added round the loop.</summary>
    private static void Step(float[] into, float at, float level, Random rng)
    {
        int n = into.Length;
        int start = (int)(at * Rate);
        int len = (int)(0.05f * Rate);
        float lp = 0;
        for (int i = 0; i < len; i++)
        {
            float d = i / (float)Rate;
            float white = (float)rng.NextDouble() * 2 - 1;
            lp += (white - lp) * 0.25f;
            float thud = MathF.Sin(2 * MathF.PI * 180 * d) * MathF.Exp(-d * 90);
            float v = (lp * 0.7f + thud * 0.5f) * MathF.Exp(-d * 70) * level * 0.5f;
            into[((start + i) % n + n) % n] += v;
        }
    }

    /// <summary>An escalator tread passing the comb plate: a soft metallic knock.</summary>
    private static void Clack(float[] into, float at, float level)
    {
        int n = into.Length;
        int start = (int)(at * Rate);
        int len = (int)(0.12f * Rate);
        for (int i = 0; i < len; i++)
        {
            float d = i / (float)Rate;
            float v = (MathF.Sin(2 * MathF.PI * 95 * d) * MathF.Exp(-d * 40) + 0.3f * MathF.Sin(2 * MathF.PI * 730 * d) * MathF.Exp(-d * 60)) * level;
            into[(start + i) % n] += v;
        }
    }

    // ---- periodic filtering -----------------------------------------------------------------------

    /// <summary>A two-pole filter (biquad, direct form I).</summary>
    private sealed class Biquad
    {
        private readonly float b0, b1, b2, a1, a2;
        private float x1, x2, y1, y2;
        public Biquad(float b0, float b1, float b2, float a0, float a1, float a2)
        {
            this.b0 = b0 / a0; this.b1 = b1 / a0; this.b2 = b2 / a0; this.a1 = a1 / a0; this.a2 = a2 / a0;
        }
        public float Next(float x)
        {
            float y = b0 * x + b1 * x1 + b2 * x2 - a1 * y1 - a2 * y2;
            x2 = x1; x1 = x; y2 = y1; y1 = y;
            return y;
        }
    }

    private static Func<Biquad> BandPass(float hz, float q) => () =>
    {
        float w = 2 * MathF.PI * hz / Rate, alpha = MathF.Sin(w) / (2 * q);
        return new Biquad(alpha, 0, -alpha, 1 + alpha, -2 * MathF.Cos(w), 1 - alpha);
    };

    private static Func<Biquad> LowPass(float hz) => () =>
    {
        float w = 2 * MathF.PI * hz / Rate, alpha = MathF.Sin(w) / (2 * 0.707f), cw = MathF.Cos(w);
        return new Biquad((1 - cw) / 2, 1 - cw, (1 - cw) / 2, 1 + alpha, -2 * cw, 1 - alpha);
    };

    /// <summary>Runs a periodic signal through a chain of filters twice and keeps the second pass: the output is periodic too.</summary>
    private static float[] Periodic(int n, float[] input, params Func<Biquad>[] chain)
    {
        var filters = chain.Select(f => f()).ToArray();
        var output = new float[n];
        for (int pass = 0; pass < 2; pass++)
            for (int i = 0; i < n; i++)
            {
                float v = input[i];
                foreach (var f in filters) v = f.Next(v);
                output[i] = v;
            }
        return output;
    }

    /// <summary>
    /// A hall's reverberation: parallel feedback combs with damping into two all-passes, run twice
    /// round the loop so the tail of its end rings on into its start.
    /// </summary>
    private static float[] Reverb(float[] input)
    {
        int n = input.Length;
        int[] combLengths = { 1557, 1617, 1491, 1422, 1277, 1356, 1188, 1116 };
        int[] allPassLengths = { 556, 441, 341 };
        // Lengthened for a large vaulted hall (about 2.5 s to die away).
        var combs = combLengths.Select(l => new float[l * 2]).ToArray();
        var combAt = new int[combs.Length];
        var combLp = new float[combs.Length];
        var allPasses = allPassLengths.Select(l => new float[l]).ToArray();
        var apAt = new int[allPasses.Length];
        const float feedback = 0.89f, damp = 0.35f;
        var output = new float[n];
        for (int pass = 0; pass < 2; pass++)
            for (int i = 0; i < n; i++)
            {
                float x = input[i] * 0.12f;
                float sum = 0;
                for (int c = 0; c < combs.Length; c++)
                {
                    var buf = combs[c];
                    float y = buf[combAt[c]];
                    combLp[c] = y * (1 - damp) + combLp[c] * damp;
                    buf[combAt[c]] = x + combLp[c] * feedback;
                    if (++combAt[c] == buf.Length) combAt[c] = 0;
                    sum += y;
                }
                for (int a = 0; a < allPasses.Length; a++)
                {
                    var buf = allPasses[a];
                    float b = buf[apAt[a]];
                    buf[apAt[a]] = sum + b * 0.5f;
                    sum = b - sum;
                    if (++apAt[a] == buf.Length) apAt[a] = 0;
                }
                output[i] = sum;
            }
        return output;
    }
}
