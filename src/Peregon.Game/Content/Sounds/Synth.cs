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
}
