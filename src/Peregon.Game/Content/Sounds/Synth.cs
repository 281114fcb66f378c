using Peregon.Engine;

namespace Peregon.Game.Content.Sounds;

/// <summary>A small synthesiser: every clip the game plays is made here once and cached.</summary>
public static class Synth
{
    public const int Rate = 44100;
    private static readonly Dictionary<string, SoundClip> cache = new();
    private static readonly object gate = new();

    private static SoundClip Cached(string name, Func<SoundClip> make)
    {
        lock (gate)
        {
            if (!cache.TryGetValue(name, out var c)) cache[name] = c = make();
            return c;
        }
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
            s[i] = (tone * env + tick * 0.5f) * 0.8f;
        }
        return new SoundClip("click", s, 1, Rate);
    });

    /// <summary>
    /// The traction motor: a looping hum of a few harmonics with a slow beat; its pitch follows
    /// the speed, so the base is low. Exactly one second, whole cycles, so it loops without a click.
    /// </summary>
    public static SoundClip MotorHum() => Cached("motor_hum", () =>
    {
        int n = Rate;
        var s = new float[n];
        for (int i = 0; i < n; i++)
        {
            float t = i / (float)Rate;
            float v = 0.45f * MathF.Sin(2 * MathF.PI * 220 * t)
                    + 0.25f * MathF.Sin(2 * MathF.PI * 440 * t + 0.3f)
                    + 0.12f * MathF.Sin(2 * MathF.PI * 660 * t + 1.1f)
                    + 0.08f * MathF.Sin(2 * MathF.PI * 1320 * t);
            float beat = 0.85f + 0.15f * MathF.Sin(2 * MathF.PI * 4 * t);
            s[i] = v * beat * 0.5f;
        }
        return new SoundClip("motor_hum", s, 1, Rate);
    });

    /// <summary>Wheels on rails: filtered rumble with the click of rail joints, looping over two seconds.</summary>
    public static SoundClip Rolling() => Cached("rolling", () =>
    {
        int n = Rate * 2;
        var s = new float[n];
        var rng = new Random(11);
        float lp = 0, lp2 = 0;
        for (int i = 0; i < n; i++)
        {
            float t = i / (float)Rate;
            float white = (float)rng.NextDouble() * 2 - 1;
            lp += (white - lp) * 0.06f;
            lp2 += (lp - lp2) * 0.08f;
            float rumble = lp2 * 3.2f + 0.15f * MathF.Sin(2 * MathF.PI * 55 * t);
            // Two pairs of joint clicks per loop (front and rear bogie).
            float click = 0;
            foreach (float at in new[] { 0.1f, 0.22f, 1.1f, 1.22f })
            {
                float d = t - at;
                if (d >= 0 && d < 0.06f) click += MathF.Exp(-d * 90) * MathF.Sin(2 * MathF.PI * 180 * d) * 0.6f;
            }
            // Fade the loop's ends into each other.
            float edge = Math.Min(1f, Math.Min(t, 2f - t) / 0.02f);
            s[i] = (rumble + click) * 0.55f * (0.6f + 0.4f * edge);
        }
        return new SoundClip("rolling", s, 1, Rate);
    });

    /// <summary>The jolt of brakes releasing as the train moves off: a hiss and a low thump.</summary>
    public static SoundClip StartMove() => Cached("start_move", () =>
    {
        int n = (int)(Rate * 0.9f);
        var s = new float[n];
        var rng = new Random(5);
        float hp = 0, prev = 0;
        for (int i = 0; i < n; i++)
        {
            float t = i / (float)Rate;
            float white = (float)rng.NextDouble() * 2 - 1;
            hp = 0.9f * (hp + white - prev);
            prev = white;
            float hiss = hp * MathF.Exp(-t * 5f) * 0.35f;
            float thump = MathF.Sin(2 * MathF.PI * 70 * t) * MathF.Exp(-t * 12f) * 0.7f;
            s[i] = hiss + thump;
        }
        return new SoundClip("start_move", s, 1, Rate);
    });

    /// <summary>The rising whine of a modern traction inverter starting up.</summary>
    public static SoundClip MotorStart() => Cached("motor_start", () =>
    {
        int n = (int)(Rate * 2.5f);
        var s = new float[n];
        double phase = 0;
        for (int i = 0; i < n; i++)
        {
            float t = i / (float)Rate;
            float f = 300 + 900 * Mathf.SmoothStep(0, 1, t / 2.5f);
            phase += 2 * Math.PI * f / Rate;
            float env = Math.Min(1f, t / 0.2f) * Math.Min(1f, (2.5f - t) / 0.5f);
            s[i] = (float)(Math.Sin(phase) * 0.3 + Math.Sin(phase * 2) * 0.1) * env;
        }
        return new SoundClip("motor_start", s, 1, Rate);
    });
}
