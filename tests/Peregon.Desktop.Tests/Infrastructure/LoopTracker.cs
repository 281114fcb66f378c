using System.Numerics;

namespace Peregon.Desktop.Tests;

/// <summary>
/// Follows one looping clip inside a recording of everything the game played: the clip is brought to
/// the recording's rate, its place in the loop is found by correlation (the recording folded over the
/// loop's length, so every pass of the loop adds up), and its gain is then measured window by window
/// as the projection of the recording on the clip. Other sounds do not correlate with it, so the gain
/// reads the clip's own volume even under the motor and the cab. Both are first differenced (a gentle
/// high-pass) before they are compared, so the low rumble that every train sound shares weighs less
/// than the broad band in which the clip is its own.
/// </summary>
public sealed class LoopTracker
{
    private readonly float[] recording;
    private readonly float[] loop;
    private readonly int rate;

    /// <param name="recording">Mono samples at <paramref name="rate"/>.</param>
    /// <param name="clip">The clip's samples at <paramref name="clipRate"/>; its length × rate / clipRate must be whole.</param>
    public LoopTracker(float[] recording, int rate, ReadOnlySpan<float> clip, int clipRate)
    {
        this.recording = Differenced(recording);
        this.rate = rate;
        int n = (int)Math.Round((double)clip.Length * rate / clipRate);
        var resampled = new float[n];
        // Linear interpolation round the loop.
        for (int i = 0; i < n; i++)
        {
            double at = (double)i * clipRate / rate;
            int a = (int)at;
            double f = at - a;
            resampled[i] = (float)(clip[a % clip.Length] * (1 - f) + clip[(a + 1) % clip.Length] * f);
        }
        // Differenced round the loop, so it stays a loop.
        var d = new float[n];
        for (int i = 0; i < n; i++) d[i] = resampled[i] - resampled[(i - 1 + n) % n];
        loop = d;
        Offset = FindOffset();
    }

    private static float[] Differenced(float[] s)
    {
        var d = new float[s.Length];
        for (int i = 1; i < s.Length; i++) d[i] = s[i] - s[i - 1];
        return d;
    }

    /// <summary>Where the loop stands at the recording's first sample, in samples.</summary>
    public int Offset { get; }

    /// <summary>
    /// How far the loop's place may have drifted, window by window, from the one found for the whole
    /// recording, in samples. The device's resampler steps in fixed-point fractions, so a clip at another
    /// rate than the output's runs a few millionths fast or slow: a few samples over a minute, which is
    /// already a quarter of a turn at the clip's highest tones.
    /// </summary>
    public const int Drift = 16;

    /// <summary>The clip's gain in the recording over [from, to) seconds (1 is the clip as made), at the place of the loop nearest the whole recording's that matches best.</summary>
    public double Gain(double from, double to)
    {
        int a = Math.Max(0, (int)(from * rate)), b = Math.Min(recording.Length, (int)(to * rate));
        double best = 0, bestDot = double.NegativeInfinity;
        for (int lag = -Drift; lag <= Drift; lag++)
        {
            double dot = 0, norm = 0;
            int at = ((a + Offset + lag) % loop.Length + loop.Length) % loop.Length;
            for (int i = a; i < b; i++)
            {
                float t = loop[at];
                if (++at == loop.Length) at = 0;
                dot += recording[i] * t;
                norm += t * t;
            }
            if (norm > 0 && dot > bestDot) (bestDot, best) = (dot, dot / norm);
        }
        return bestDot == double.NegativeInfinity ? 0 : best;
    }

    /// <summary>Gains over consecutive windows of <paramref name="seconds"/> from the start.</summary>
    public double[] Gains(double seconds)
    {
        int count = (int)(recording.Length / (seconds * rate));
        var g = new double[count];
        for (int i = 0; i < count; i++) g[i] = Gain(i * seconds, (i + 1) * seconds);
        return g;
    }

    private int FindOffset()
    {
        int n = loop.Length;
        var folded = new double[n];
        for (int i = 0; i < recording.Length; i++) folded[i % n] += recording[i];
        // Circular correlation c[k] = Σ folded[j] · loop[(j + k) mod n], through a zero-padded FFT.
        int size = 1;
        while (size < 2 * n) size <<= 1;
        var fa = new Complex[size];
        var fb = new Complex[size];
        for (int i = 0; i < n; i++)
        {
            fa[i] = folded[i];
            fb[i] = loop[i];
        }
        Fft(fa, false);
        Fft(fb, false);
        for (int i = 0; i < size; i++) fa[i] = Complex.Conjugate(fa[i]) * fb[i];
        Fft(fa, true);
        int best = 0;
        double bestValue = double.NegativeInfinity;
        for (int k = 0; k < n; k++)
        {
            // Linear correlation at lag k and at k − n make up the circular one.
            double v = fa[k].Real + fa[(k - n + size) % size].Real;
            if (v > bestValue) { bestValue = v; best = k; }
        }
        return best;
    }

    private static void Fft(Complex[] a, bool inverse)
    {
        int n = a.Length;
        for (int i = 1, j = 0; i < n; i++)
        {
            int bit = n >> 1;
            for (; (j & bit) != 0; bit >>= 1) j ^= bit;
            j ^= bit;
            if (i < j) (a[i], a[j]) = (a[j], a[i]);
        }
        for (int len = 2; len <= n; len <<= 1)
        {
            double angle = 2 * Math.PI / len * (inverse ? 1 : -1);
            var wl = new Complex(Math.Cos(angle), Math.Sin(angle));
            for (int i = 0; i < n; i += len)
            {
                var w = Complex.One;
                for (int k = 0; k < len / 2; k++)
                {
                    var u = a[i + k];
                    var v = a[i + k + len / 2] * w;
                    a[i + k] = u + v;
                    a[i + k + len / 2] = u - v;
                    w *= wl;
                }
            }
        }
        if (inverse) for (int i = 0; i < n; i++) a[i] /= n;
    }
}
