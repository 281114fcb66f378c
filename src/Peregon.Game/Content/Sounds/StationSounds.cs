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
            var noise = Dsp.Noise(n, rng);
            float f1 = 300 + 500 * (float)rng.NextDouble();
            float f2 = 1000 + 1300 * (float)rng.NextDouble();
            var a = Dsp.Periodic(n, noise, Dsp.BandPass(f1, 2.5f));
            var b = Dsp.Periodic(n, noise, Dsp.BandPass(f2, 3.5f));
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
        var air = Dsp.Periodic(n, Dsp.Noise(n, rng), Dsp.LowPass(160), Dsp.LowPass(240));
        var hiss = Dsp.Periodic(n, Dsp.Noise(n, rng), Dsp.BandPass(2600, 0.8f));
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
        var wet = Dsp.Reverb(dry, loop: true);
        var mix = new float[n];
        for (int i = 0; i < n; i++) mix[i] = dry[i] * 0.35f + wet[i] * 0.9f + machine[i];

        // No offset, and a level that leaves headroom under the player's volume.
        Dsp.Finish(mix, 0.7f, loop: true);
        return new SoundClip("station_hall", mix, 1, Rate);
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
}
