namespace Peregon.Desktop.Tests;

/// <summary>
/// Finds at what speed a known looping clip plays inside a recording of everything the game played,
/// and how loud. Playing a clip at a pitch multiplier p runs through it p times as fast, so a stretch
/// of the recording matches the clip read at p clip-seconds per second from some place of the loop.
/// Both are brought to a narrow low band (where the clip has its own body and the other sounds little)
/// at a low rate, and every pitch of a grid and every place of the loop is tried: the best normalised
/// correlation names the pitch; the projection of the recording on that reading is the clip's gain.
/// Other sounds do not correlate with the clip, so they lower the match but do not move it.
/// </summary>
public sealed class PitchTracker
{
    /// <summary>The rate both are compared at.</summary>
    private const int Low = 1000;

    private readonly float[] recording;
    private readonly float[] clip;
    private readonly double clipSeconds;
    private readonly double lowHz, highHz;

    /// <param name="recording">Mono samples at <paramref name="rate"/>.</param>
    /// <param name="clip">The looping clip's samples at <paramref name="clipRate"/>.</param>
    /// <param name="lowHz">The band's lower edge, in the recording's frequencies.</param>
    /// <param name="highHz">Its upper edge, under 300 Hz.</param>
    public PitchTracker(float[] recording, int rate, ReadOnlySpan<float> clip, int clipRate, double lowHz, double highHz)
    {
        this.lowHz = lowHz;
        this.highHz = highHz;
        // Both low-passed at 300 Hz (windowed sinc): the recording read at the low rate, the clip kept
        // at its own rate round its loop, to be read at any place.
        this.recording = LowPassed(recording, rate, circular: false, step: (double)rate / Low);
        this.clip = LowPassed(clip.ToArray(), clipRate, circular: true, step: 1);
        clipSeconds = (double)clip.Length / clipRate;
        ClipRate = clipRate;
    }

    private int ClipRate { get; }

    /// <summary>What a stretch of the recording holds of the clip.</summary>
    public readonly record struct Match(double Pitch, double Gain, double Correlation);

    /// <summary>
    /// The pitch (from <paramref name="minPitch"/> to <paramref name="maxPitch"/>) at which the clip best
    /// matches the recording over [from, to) seconds, with its gain (1 is the clip as made) and the match.
    /// </summary>
    public Match Find(double from, double to, double minPitch = 0.5, double maxPitch = 1.6)
    {
        var window = Band(recording, (int)(from * Low), (int)(to * Low));
        var best = new Match(0, 0, double.NegativeInfinity);
        // A coarse sweep, then a fine one round its best.
        for (double p = minPitch; p <= maxPitch + 1e-9; p += 0.01) best = Better(best, At(p, window));
        double centre = best.Pitch;
        for (double p = centre - 0.012; p <= centre + 0.012 + 1e-9; p += 0.001)
            if (p >= minPitch && p <= maxPitch) best = Better(best, At(p, window));
        return best;
    }

    private static Match Better(Match a, Match b) => b.Correlation > a.Correlation ? b : a;

    /// <summary>The best place of the loop for a pitch: the clip read at that pitch, brought to the band, slid along the window.</summary>
    private Match At(double pitch, float[] window)
    {
        int n = window.Length;
        int loop = (int)Math.Ceiling(clipSeconds / pitch * Low);
        int warm = Low / 4;
        var read = new float[warm + loop + n];
        for (int k = 0; k < read.Length; k++)
        {
            double at = (k * pitch / Low % clipSeconds) * ClipRate;
            int a = (int)at;
            double f = at - a;
            read[k] = (float)(clip[a % clip.Length] * (1 - f) + clip[(a + 1) % clip.Length] * f);
        }
        var banded = Band(read, 0, read.Length);
        double ww = 0;
        foreach (var v in window) ww += (double)v * v;
        var best = new Match(pitch, 0, double.NegativeInfinity);
        if (ww <= 0) return best;
        // Running energy of the slid reading.
        double rr = 0;
        for (int i = 0; i < n; i++) rr += (double)banded[warm + i] * banded[warm + i];
        for (int o = 0; o < loop; o++)
        {
            if (o > 0)
            {
                double gone = banded[warm + o - 1], come = banded[warm + o + n - 1];
                rr += come * come - gone * gone;
            }
            if (rr <= 1e-12) continue;
            double wr = 0;
            for (int i = 0; i < n; i++) wr += (double)window[i] * banded[warm + o + i];
            double c = wr / Math.Sqrt(ww * rr);
            if (c > best.Correlation) best = new Match(pitch, wr / rr, c);
        }
        return best;
    }

    /// <summary>A stretch brought to the band: a high-pass and two low-passes (two poles each) at the low rate, run from the stretch's start.</summary>
    private float[] Band(float[] s, int from, int to)
    {
        from = Math.Clamp(from, 0, s.Length);
        to = Math.Clamp(to, from, s.Length);
        var hp = Biquad.HighPass(lowHz, Low);
        var lp1 = Biquad.LowPass(highHz, Low);
        var lp2 = Biquad.LowPass(highHz, Low);
        // The filters settle over a quarter of a second before the stretch where the signal allows.
        int start = Math.Max(0, from - Low / 4);
        var o = new float[to - from];
        for (int i = start; i < to; i++)
        {
            float v = lp2.Next(lp1.Next(hp.Next(s[i])));
            if (i >= from) o[i - from] = v;
        }
        return o;
    }

    /// <summary>
    /// A windowed-sinc low-pass at 300 Hz, read every <paramref name="step"/> samples (a fractional
    /// step reads between samples at the nearest one; the band is far under the rate, so it hardly matters).
    /// </summary>
    private static float[] LowPassed(float[] s, int rate, bool circular, double step)
    {
        const double cutoff = 300;
        int half = rate / 100;
        var kernel = new double[2 * half + 1];
        double sum = 0;
        for (int k = -half; k <= half; k++)
        {
            double x = 2 * cutoff / rate * k;
            double sinc = k == 0 ? 1 : Math.Sin(Math.PI * x) / (Math.PI * x);
            double hann = 0.5 + 0.5 * Math.Cos(Math.PI * k / (half + 1));
            kernel[k + half] = sinc * hann;
            sum += sinc * hann;
        }
        for (int k = 0; k < kernel.Length; k++) kernel[k] /= sum;
        int count = (int)(s.Length / step);
        var o = new float[count];
        for (int j = 0; j < count; j++)
        {
            int c = (int)Math.Round(j * step);
            double v = 0;
            for (int k = -half; k <= half; k++)
            {
                int i = c + k;
                if (circular) i = ((i % s.Length) + s.Length) % s.Length;
                else if (i < 0 || i >= s.Length) continue;
                v += s[i] * kernel[k + half];
            }
            o[j] = (float)v;
        }
        return o;
    }

    private sealed class Biquad(double b0, double b1, double b2, double a1, double a2)
    {
        private double x1, x2, y1, y2;

        public float Next(float x)
        {
            double y = b0 * x + b1 * x1 + b2 * x2 - a1 * y1 - a2 * y2;
            x2 = x1; x1 = x; y2 = y1; y1 = y;
            return (float)y;
        }

        public static Biquad LowPass(double hz, int rate)
        {
            double w = 2 * Math.PI * hz / rate, alpha = Math.Sin(w) / (2 * 0.707), cw = Math.Cos(w), a0 = 1 + alpha;
            return new Biquad((1 - cw) / 2 / a0, (1 - cw) / a0, (1 - cw) / 2 / a0, -2 * cw / a0, (1 - alpha) / a0);
        }

        public static Biquad HighPass(double hz, int rate)
        {
            double w = 2 * Math.PI * hz / rate, alpha = Math.Sin(w) / (2 * 0.707), cw = Math.Cos(w), a0 = 1 + alpha;
            return new Biquad((1 + cw) / 2 / a0, -(1 + cw) / a0, (1 + cw) / 2 / a0, -2 * cw / a0, (1 - alpha) / a0);
        }
    }
}
