using System.Buffers.Binary;

namespace Peregon.Desktop.Tests;

/// <summary>
/// A decoded RIFF/WAVE file: 8/16/24/32-bit integer PCM or 32/64-bit float, plain or
/// WAVE_FORMAT_EXTENSIBLE, as float samples in [-1, 1] per channel.
/// OpenAL Soft's wave backend writes WAVE_FORMAT_EXTENSIBLE (48 kHz stereo float by default) and
/// fills in the RIFF and data sizes only when the device is closed; until then both read 0xFFFFFFFF,
/// so an unfinished file is read up to its end (<see cref="IsFinalized"/> tells which it was).
/// </summary>
public sealed class WavFile
{
    const ushort FormatPcm = 1;
    const ushort FormatFloat = 3;
    const ushort FormatExtensible = 0xFFFE;

    WavFile(int sampleRate, float[][] channels, int bitsPerSample, bool isFloat, bool isExtensible, bool isFinalized)
    {
        SampleRate = sampleRate;
        Channels = channels;
        BitsPerSample = bitsPerSample;
        IsFloat = isFloat;
        IsExtensible = isExtensible;
        IsFinalized = isFinalized;
    }

    public int SampleRate { get; }

    /// <summary>Samples per channel: Channels[c][frame].</summary>
    public float[][] Channels { get; }

    public int ChannelCount => Channels.Length;

    public int FrameCount => Channels.Length == 0 ? 0 : Channels[0].Length;

    public double DurationSeconds => SampleRate == 0 ? 0 : (double)FrameCount / SampleRate;

    public int BitsPerSample { get; }

    public bool IsFloat { get; }

    public bool IsExtensible { get; }

    /// <summary>False when the header still had the placeholder sizes of a writer that was not closed.</summary>
    public bool IsFinalized { get; }

    public static WavFile Read(string path) => Parse(File.ReadAllBytes(path));

    public static WavFile Parse(ReadOnlySpan<byte> bytes)
    {
        if (bytes.Length < 12 || !bytes[..4].SequenceEqual("RIFF"u8) || !bytes.Slice(8, 4).SequenceEqual("WAVE"u8))
            throw new InvalidDataException("Not a RIFF/WAVE file.");
        var riffSize = BinaryPrimitives.ReadUInt32LittleEndian(bytes[4..]);
        var finalized = riffSize != uint.MaxValue;

        ushort format = 0, channels = 0, bits = 0, blockAlign = 0;
        var rate = 0;
        var haveFormat = false;
        var isExtensible = false;
        var pos = 12;
        while (pos + 8 <= bytes.Length)
        {
            var id = bytes.Slice(pos, 4);
            var size = BinaryPrimitives.ReadUInt32LittleEndian(bytes[(pos + 4)..]);
            var body = pos + 8;
            if (id.SequenceEqual("fmt "u8))
            {
                if (size < 16 || body + 16 > bytes.Length)
                    throw new InvalidDataException("Truncated fmt chunk.");
                var fmt = bytes.Slice(body, (int)Math.Min(size, (uint)(bytes.Length - body)));
                format = BinaryPrimitives.ReadUInt16LittleEndian(fmt);
                channels = BinaryPrimitives.ReadUInt16LittleEndian(fmt[2..]);
                rate = (int)BinaryPrimitives.ReadUInt32LittleEndian(fmt[4..]);
                blockAlign = BinaryPrimitives.ReadUInt16LittleEndian(fmt[12..]);
                bits = BinaryPrimitives.ReadUInt16LittleEndian(fmt[14..]);
                isExtensible = format == FormatExtensible;
                if (isExtensible)
                {
                    // cbSize(2) validBits(2) channelMask(4) then the sub-format GUID, whose first two bytes are the format tag.
                    if (fmt.Length < 40)
                        throw new InvalidDataException("WAVE_FORMAT_EXTENSIBLE without its extension.");
                    format = BinaryPrimitives.ReadUInt16LittleEndian(fmt[24..]);
                }
                haveFormat = true;
                ValidateFormat(format, channels, bits, blockAlign, rate);
            }
            else if (id.SequenceEqual("data"u8))
            {
                if (!haveFormat)
                    throw new InvalidDataException("data chunk before fmt chunk.");
                var available = bytes.Length - body;
                var length = size == uint.MaxValue || size > available ? available : (int)size;
                length -= length % blockAlign;
                var decoded = Decode(bytes.Slice(body, length), format, channels, bits, blockAlign);
                return new WavFile(rate, decoded, bits, format == FormatFloat, isExtensible, finalized && size != uint.MaxValue);
            }
            if (size == uint.MaxValue)
                break;
            pos = body + (int)size + (int)(size & 1);
        }
        throw new InvalidDataException(haveFormat ? "No data chunk." : "No fmt chunk.");
    }

    static void ValidateFormat(ushort format, ushort channels, ushort bits, ushort blockAlign, int rate)
    {
        if (format != FormatPcm && format != FormatFloat)
            throw new NotSupportedException($"WAV sample format {format} is not PCM or IEEE float.");
        if (channels == 0 || rate <= 0)
            throw new InvalidDataException("WAV with no channels or no sample rate.");
        var ok = format == FormatPcm ? bits is 8 or 16 or 24 or 32 : bits is 32 or 64;
        if (!ok)
            throw new NotSupportedException($"{bits}-bit {(format == FormatPcm ? "integer" : "float")} WAV samples are not supported.");
        if (blockAlign != channels * (bits / 8))
            throw new InvalidDataException($"Block align {blockAlign} does not match {channels} x {bits} bits.");
    }

    static float[][] Decode(ReadOnlySpan<byte> data, ushort format, int channels, int bits, int blockAlign)
    {
        var frames = data.Length / blockAlign;
        var result = new float[channels][];
        for (var c = 0; c < channels; c++)
            result[c] = new float[frames];
        var bytesPer = bits / 8;
        for (var f = 0; f < frames; f++)
        {
            for (var c = 0; c < channels; c++)
            {
                var s = data.Slice(f * blockAlign + c * bytesPer, bytesPer);
                result[c][f] = (format, bits) switch
                {
                    (FormatFloat, 32) => BinaryPrimitives.ReadSingleLittleEndian(s),
                    (FormatFloat, _) => (float)BinaryPrimitives.ReadDoubleLittleEndian(s),
                    (_, 8) => (s[0] - 128) / 128f,
                    (_, 16) => BinaryPrimitives.ReadInt16LittleEndian(s) / 32768f,
                    (_, 24) => ((s[0] | (s[1] << 8) | ((sbyte)s[2] << 16))) / 8388608f,
                    _ => BinaryPrimitives.ReadInt32LittleEndian(s) / 2147483648f,
                };
            }
        }
        return result;
    }

    /// <summary>The average of all channels, frame by frame.</summary>
    public float[] Mono()
    {
        var mono = new float[FrameCount];
        foreach (var ch in Channels)
            for (var i = 0; i < mono.Length; i++)
                mono[i] += ch[i];
        if (ChannelCount > 1)
            for (var i = 0; i < mono.Length; i++)
                mono[i] /= ChannelCount;
        return mono;
    }

    (int From, int To) Range(double fromSeconds, double toSeconds)
    {
        var from = Math.Clamp((int)Math.Round(fromSeconds * SampleRate), 0, FrameCount);
        var to = Math.Clamp((int)Math.Round(toSeconds * SampleRate), from, FrameCount);
        return (from, to);
    }

    ReadOnlySpan<float> Samples(int? channel) => channel is { } c ? Channels[c] : Mono();

    /// <summary>Root mean square between two times (seconds) of one channel, or of the mono mix when channel is null. 0 for an empty range.</summary>
    public double Rms(double fromSeconds, double toSeconds, int? channel = null)
    {
        var (from, to) = Range(fromSeconds, toSeconds);
        if (to <= from) return 0;
        var s = Samples(channel)[from..to];
        double sum = 0;
        foreach (var v in s) sum += (double)v * v;
        return Math.Sqrt(sum / s.Length);
    }

    /// <summary>Largest absolute sample between two times.</summary>
    public double Peak(double fromSeconds, double toSeconds, int? channel = null)
    {
        var (from, to) = Range(fromSeconds, toSeconds);
        double peak = 0;
        foreach (var v in Samples(channel)[from..to]) peak = Math.Max(peak, Math.Abs(v));
        return peak;
    }

    /// <summary>The first time (seconds) at which a short window's RMS reaches the threshold, or null if it never does.</summary>
    public double? FirstSoundAt(double rmsThreshold = 0.01, double windowSeconds = 0.01, int? channel = null)
    {
        var window = Math.Max(1, (int)(windowSeconds * SampleRate));
        var s = Samples(channel);
        for (var start = 0; start + window <= s.Length; start += window)
        {
            double sum = 0;
            foreach (var v in s.Slice(start, window)) sum += (double)v * v;
            if (Math.Sqrt(sum / window) >= rmsThreshold)
                return (double)start / SampleRate;
        }
        return null;
    }

    /// <summary>
    /// Amplitude of one frequency between two times (Goertzel on a Hann window), scaled so that a
    /// full-length sine of amplitude A reads about A.
    /// </summary>
    public double ToneAmplitude(double hz, double fromSeconds, double toSeconds, int? channel = null)
    {
        var (from, to) = Range(fromSeconds, toSeconds);
        var (windowed, gain) = HannWindowed(Samples(channel)[from..to]);
        return Goertzel(windowed, hz, SampleRate, gain);
    }

    /// <summary>
    /// The strongest frequency between two times, searched in [minHz, maxHz]: an FFT finds the best bin,
    /// then Goertzel steps of a twentieth of a bin around it refine it, to well under 1 Hz for a pure tone
    /// over a few tenths of a second. Returns 0 for silence or a range of fewer than 16 samples.
    /// </summary>
    public double DominantFrequency(double fromSeconds, double toSeconds, double minHz = 40, double maxHz = 5000, int? channel = null)
    {
        var (from, to) = Range(fromSeconds, toSeconds);
        if (to - from < 16) return 0;
        var (windowed, gain) = HannWindowed(Samples(channel)[from..to]);

        var size = 1;
        while (size < windowed.Length) size <<= 1;
        var re = new double[size];
        var im = new double[size];
        windowed.CopyTo(re, 0);
        Fft(re, im);
        var bin = (double)SampleRate / size;
        var first = Math.Max(1, (int)Math.Ceiling(minHz / bin));
        var last = Math.Min(size / 2 - 1, (int)Math.Floor(maxHz / bin));
        var bestBin = -1;
        double bestPower = 0;
        for (var k = first; k <= last; k++)
        {
            var p = re[k] * re[k] + im[k] * im[k];
            if (p > bestPower) (bestPower, bestBin) = (p, k);
        }
        if (bestBin < 0 || 2 * Math.Sqrt(bestPower) / gain <= 1e-6) return 0;

        var centre = bestBin * bin;
        var (hz, _) = Scan(windowed, gain, Math.Max(minHz, centre - 2 * bin), Math.Min(maxHz, centre + 2 * bin), bin / 20);
        return hz;
    }

    /// <summary>
    /// Root mean square of the part of the signal between two frequencies, between two times: the power
    /// of the FFT bins in [lowHz, highHz) of a Hann-windowed stretch, scaled so that a sine of amplitude A
    /// inside the band reads about A/√2, as <see cref="Rms"/> would read it alone.
    /// </summary>
    public double BandRms(double fromSeconds, double toSeconds, double lowHz, double highHz, int? channel = null)
    {
        var (from, to) = Range(fromSeconds, toSeconds);
        if (to - from < 16) return 0;
        var s = Samples(channel)[from..to];
        var n = s.Length;
        var size = 1;
        while (size < n) size <<= 1;
        var re = new double[size];
        var im = new double[size];
        double windowPower = 0;
        for (var i = 0; i < n; i++)
        {
            var hann = 0.5 - 0.5 * Math.Cos(2 * Math.PI * i / (n - 1));
            re[i] = s[i] * hann;
            windowPower += hann * hann;
        }
        Fft(re, im);
        var bin = (double)SampleRate / size;
        double power = 0;
        for (var k = Math.Max(1, (int)Math.Ceiling(lowHz / bin)); k < size / 2 && k * bin < highHz; k++)
            power += re[k] * re[k] + im[k] * im[k];
        // Parseval over the one-sided spectrum: twice the bins' power over the window's energy.
        return Math.Sqrt(2 * power / (size * windowPower));
    }

    (double Hz, double Amplitude) Scan(double[] windowed, double gain, double minHz, double maxHz, double step)
    {
        (double Hz, double Amplitude) best = (0, 0);
        var steps = (int)Math.Floor((maxHz - minHz) / step);
        for (var k = 0; k <= steps; k++)
        {
            var hz = minHz + k * step;
            var a = Goertzel(windowed, hz, SampleRate, gain);
            if (a > best.Amplitude) best = (hz, a);
        }
        return best;
    }

    /// <summary>In-place iterative radix-2 FFT; the length must be a power of two.</summary>
    static void Fft(double[] re, double[] im)
    {
        var n = re.Length;
        for (int i = 1, j = 0; i < n; i++)
        {
            var bit = n >> 1;
            for (; (j & bit) != 0; bit >>= 1) j ^= bit;
            j ^= bit;
            if (i < j)
            {
                (re[i], re[j]) = (re[j], re[i]);
                (im[i], im[j]) = (im[j], im[i]);
            }
        }
        for (var len = 2; len <= n; len <<= 1)
        {
            var angle = -2 * Math.PI / len;
            var wr = Math.Cos(angle);
            var wi = Math.Sin(angle);
            for (var i = 0; i < n; i += len)
            {
                double cr = 1, ci = 0;
                for (var k = 0; k < len / 2; k++)
                {
                    var a = i + k;
                    var b = a + len / 2;
                    var tr = re[b] * cr - im[b] * ci;
                    var ti = re[b] * ci + im[b] * cr;
                    re[b] = re[a] - tr;
                    im[b] = im[a] - ti;
                    re[a] += tr;
                    im[a] += ti;
                    (cr, ci) = (cr * wr - ci * wi, cr * wi + ci * wr);
                }
            }
        }
    }

    static (double[] Samples, double Gain) HannWindowed(ReadOnlySpan<float> s)
    {
        var n = s.Length;
        var result = new double[n];
        double sum = 0;
        for (var i = 0; i < n; i++)
        {
            var hann = n == 1 ? 1 : 0.5 - 0.5 * Math.Cos(2 * Math.PI * i / (n - 1));
            sum += hann;
            result[i] = s[i] * hann;
        }
        return (result, sum);
    }

    static double Goertzel(double[] windowed, double hz, int rate, double windowSum)
    {
        if (windowed.Length == 0 || windowSum <= 0) return 0;
        var coeff = 2 * Math.Cos(2 * Math.PI * hz / rate);
        double q1 = 0, q2 = 0;
        foreach (var x in windowed)
        {
            var q0 = coeff * q1 - q2 + x;
            q2 = q1;
            q1 = q0;
        }
        var power = q1 * q1 + q2 * q2 - coeff * q1 * q2;
        return 2 * Math.Sqrt(Math.Max(0, power)) / windowSum;
    }
}
