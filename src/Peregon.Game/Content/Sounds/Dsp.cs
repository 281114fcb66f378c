namespace Peregon.Game.Content.Sounds;

/// <summary>
/// The signal processing the synthesised sounds share: two-pole filters, filtering round a loop so
/// that the result loops too, a room's reverberation, and the finishing touch every clip gets (no
/// offset, soft ends for one-shots, a set peak level).
/// </summary>
internal static class Dsp
{
    public const int Rate = Synth.Rate;

    /// <summary>A two-pole filter (biquad, direct form I).</summary>
    public sealed class Biquad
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

    public static Func<Biquad> BandPass(float hz, float q) => () =>
    {
        float w = 2 * MathF.PI * hz / Rate, alpha = MathF.Sin(w) / (2 * q);
        return new Biquad(alpha, 0, -alpha, 1 + alpha, -2 * MathF.Cos(w), 1 - alpha);
    };

    public static Func<Biquad> LowPass(float hz) => () =>
    {
        float w = 2 * MathF.PI * hz / Rate, alpha = MathF.Sin(w) / (2 * 0.707f), cw = MathF.Cos(w);
        return new Biquad((1 - cw) / 2, 1 - cw, (1 - cw) / 2, 1 + alpha, -2 * cw, 1 - alpha);
    };

    public static Func<Biquad> HighPass(float hz) => () =>
    {
        float w = 2 * MathF.PI * hz / Rate, alpha = MathF.Sin(w) / (2 * 0.707f), cw = MathF.Cos(w);
        return new Biquad((1 + cw) / 2, -(1 + cw), (1 + cw) / 2, 1 + alpha, -2 * cw, 1 - alpha);
    };

    /// <summary>White noise in −1..1.</summary>
    public static float[] Noise(int n, Random rng)
    {
        var s = new float[n];
        for (int i = 0; i < n; i++) s[i] = (float)rng.NextDouble() * 2 - 1;
        return s;
    }

    /// <summary>Runs a periodic signal through a chain of filters twice and keeps the second pass: the output is periodic too.</summary>
    public static float[] Periodic(int n, float[] input, params Func<Biquad>[] chain)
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

    /// <summary>Filters a one-shot once, from silence.</summary>
    public static float[] Filtered(float[] input, params Func<Biquad>[] chain)
    {
        var filters = chain.Select(f => f()).ToArray();
        var output = new float[input.Length];
        for (int i = 0; i < input.Length; i++)
        {
            float v = input[i];
            foreach (var f in filters) v = f.Next(v);
            output[i] = v;
        }
        return output;
    }

    /// <summary>
    /// A room's reverberation: parallel feedback combs with damping into three all-passes. For a loop
    /// it runs twice round it, so the tail of its end rings on into its start; for a one-shot it runs
    /// once from silence. <paramref name="feedback"/> sets how long the room rings (0.89 is a large
    /// vaulted hall, about 2.5 s), <paramref name="size"/> scales the combs (2 for a hall).
    /// </summary>
    public static float[] Reverb(float[] input, bool loop, float feedback = 0.89f, float size = 2f, float damp = 0.35f)
    {
        int n = input.Length;
        int[] combLengths = { 1557, 1617, 1491, 1422, 1277, 1356, 1188, 1116 };
        int[] allPassLengths = { 556, 441, 341 };
        var combs = combLengths.Select(l => new float[Math.Max(1, (int)(l * size))]).ToArray();
        var combAt = new int[combs.Length];
        var combLp = new float[combs.Length];
        var allPasses = allPassLengths.Select(l => new float[l]).ToArray();
        var apAt = new int[allPasses.Length];
        var output = new float[n];
        for (int pass = 0; pass < (loop ? 2 : 1); pass++)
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

    /// <summary>
    /// Makes a clip ready to play: takes out any offset, gives a one-shot a soft start (1.5 ms) and
    /// end (10 ms) so it neither clicks on nor off, and scales it so its largest sample is
    /// <paramref name="peak"/>. A loop keeps its ends as they are, which already meet.
    /// </summary>
    public static float[] Finish(float[] s, float peak, bool loop)
    {
        int n = s.Length;
        if (n == 0) return s;
        double mean = 0;
        foreach (float v in s) mean += v;
        float dc = (float)(mean / n);
        for (int i = 0; i < n; i++) s[i] -= dc;
        if (!loop)
        {
            int fadeIn = Math.Min(n / 4, (int)(0.0015f * Rate)), fadeOut = Math.Min(n / 4, (int)(0.010f * Rate));
            for (int i = 0; i < fadeIn; i++) s[i] *= 0.5f - 0.5f * MathF.Cos(MathF.PI * i / fadeIn);
            for (int i = 0; i < fadeOut; i++) s[n - 1 - i] *= 0.5f - 0.5f * MathF.Cos(MathF.PI * i / fadeOut);
        }
        float max = 0;
        foreach (float v in s) max = MathF.Max(max, MathF.Abs(v));
        if (max > 0)
        {
            float gain = peak / max;
            for (int i = 0; i < n; i++) s[i] *= gain;
        }
        return s;
    }
}
