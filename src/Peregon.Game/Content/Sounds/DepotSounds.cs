using Peregon.Engine;

namespace Peregon.Game.Content.Sounds;

/// <summary>The depot's sounds: the hall's background and the carousel's arrow sound, made once.</summary>
public static class DepotSounds
{
    private const int Rate = Synth.Rate;
    private static readonly Lazy<SoundClip> hall = new(MakeHall);
    private static readonly Lazy<SoundClip> arrow = new(MakeArrow);

    /// <summary>
    /// The hall: a low mains hum, the hiss of air in the roof and a compressor far off that breathes
    /// in and out. Eight seconds of whole cycles, so it loops without a seam.
    /// </summary>
    public static SoundClip Hall => hall.Value;

    /// <summary>A short soft sweep for the carousel's arrows.</summary>
    public static SoundClip Arrow => arrow.Value;

    private static SoundClip MakeHall()
    {
        const float seconds = 8f;
        int n = (int)(Rate * seconds);
        var s = new float[n];
        var noise = Dsp.Noise(n, new Random(17));
        float lp1 = 0, lp2 = 0, bp = 0;
        // Two passes of the same filtered noise, so the filters' state at the loop point matches its start.
        for (int pass = 0; pass < 2; pass++)
            for (int i = 0; i < n; i++)
            {
                float t = i / (float)Rate;
                lp1 += (noise[i] - lp1) * 0.02f;
                lp2 += (lp1 - lp2) * 0.02f;
                bp += (noise[i] - bp) * 0.15f;
                if (pass == 0) continue;
                float hum = 0.5f * MathF.Sin(2 * MathF.PI * 50 * t) + 0.25f * MathF.Sin(2 * MathF.PI * 100 * t) + 0.1f * MathF.Sin(2 * MathF.PI * 150 * t);
                float breath = 0.5f + 0.5f * MathF.Sin(2 * MathF.PI * t / 4f);
                float compressor = MathF.Sin(2 * MathF.PI * 25 * t) * (0.6f + 0.4f * MathF.Sin(2 * MathF.PI * 5 * t));
                s[i] = hum * 0.08f + lp2 * 2.2f * (0.6f + 0.4f * breath) + (bp - lp1) * 0.05f + compressor * 0.05f * breath;
            }
        Dsp.Finish(s, 0.35f, loop: true);
        return new SoundClip("depot_hall", s, 1, Rate);
    }

    private static SoundClip MakeArrow()
    {
        int n = (int)(Rate * 0.16f);
        var s = new float[n];
        var rng = new Random(23);
        float lp = 0, phase = 0;
        for (int i = 0; i < n; i++)
        {
            float t = i / (float)Rate;
            float env = MathF.Sin(MathF.PI * MathF.Min(1, t / 0.16f)) * MathF.Exp(-t * 10f);
            float f = 500 + 900 * (t / 0.16f);
            phase += 2 * MathF.PI * f / Rate;
            float noise = (float)rng.NextDouble() * 2 - 1;
            lp += (noise - lp) * 0.3f;
            s[i] = (MathF.Sin(phase) * 0.35f + lp * 0.5f) * env;
        }
        return new SoundClip("depot_arrow", Dsp.Finish(s, 0.2f, loop: false), 1, Rate);
    }
}
