namespace Peregon.Engine;

/// <summary>
/// A sound input: mono, signed 16-bit, <see cref="Rate"/> samples a second. <see cref="Start"/> opens
/// it (false when there is no device to open), <see cref="Read"/> hands over what has arrived since the
/// last read, <see cref="Stop"/> closes it. Everything is called on the main thread.
/// </summary>
public interface ISoundCapture
{
    public const int Rate = 44100;

    /// <summary>Opens the input and starts capturing; false when no capture device is there.</summary>
    bool Start();

    /// <summary>Copies up to <c>buffer.Length</c> of the samples captured since the last read; the number copied.</summary>
    int Read(Span<short> buffer);

    /// <summary>Stops capturing and drops whatever was not read. Safe to call when not started.</summary>
    void Stop();
}

/// <summary>The input of a machine without a capture device: it never starts.</summary>
public sealed class NoSoundCapture : ISoundCapture
{
    public static readonly NoSoundCapture Instance = new();
    public bool Start() => false;
    public int Read(Span<short> buffer) => 0;
    public void Stop() { }
}

/// <summary>
/// A capture input fed from a WAV file, as if the file were spoken into a microphone: from each
/// <see cref="Start"/> the file's sound arrives as the given clock runs, at <see cref="ISoundCapture.Rate"/>,
/// mixed to mono; after its end the input is silent. Lets a machine without a microphone record.
/// </summary>
public sealed class WavSoundCapture : ISoundCapture
{
    /// <summary>The environment variable naming the WAV file that stands in for the microphone.</summary>
    public const string EnvironmentVariable = "PEREGON_CAPTURE_WAV";

    private readonly short[] sound;
    private readonly Func<double> clock;
    private bool running;
    private double startedAt;
    private long delivered;

    public WavSoundCapture(SoundClip clip, Func<double> clock)
    {
        this.clock = clock;
        sound = ToMono16(clip);
    }

    /// <summary>The input for a WAV file; a file that cannot be read gives an error.</summary>
    public static WavSoundCapture FromFile(string path, Func<double> clock) =>
        new(WavCodec.Decode(File.ReadAllBytes(path), Path.GetFileNameWithoutExtension(path)), clock);

    /// <summary>
    /// The WAV-fed input when <see cref="EnvironmentVariable"/> names a readable file; null when it is
    /// not set. A file that cannot be read is logged and gives the input of a machine without a device.
    /// </summary>
    public static ISoundCapture? FromEnvironment(Func<double> clock, Log log, Func<string, string?>? environment = null)
    {
        string? path = (environment ?? Environment.GetEnvironmentVariable)(EnvironmentVariable);
        if (string.IsNullOrEmpty(path)) return null;
        try
        {
            var capture = FromFile(path, clock);
            log.Info($"sound capture: fed from {path}");
            return capture;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException)
        {
            log.Error($"sound capture: cannot read {path}: {e.Message}");
            return NoSoundCapture.Instance;
        }
    }

    public bool Start()
    {
        running = true;
        startedAt = clock();
        delivered = 0;
        return true;
    }

    public int Read(Span<short> buffer)
    {
        if (!running) return 0;
        long due = (long)((clock() - startedAt) * ISoundCapture.Rate);
        int n = (int)Math.Min(buffer.Length, Math.Max(0, due - delivered));
        for (int i = 0; i < n; i++)
        {
            long at = delivered + i;
            buffer[i] = at < sound.Length ? sound[at] : (short)0;
        }
        delivered += n;
        return n;
    }

    public void Stop() => running = false;

    private static short[] ToMono16(SoundClip clip)
    {
        var data = clip.Samples;
        int channels = clip.Channels, frames = clip.SampleCount;
        long outCount = (long)frames * ISoundCapture.Rate / clip.Frequency;
        var result = new short[outCount];
        for (long o = 0; o < outCount; o++)
        {
            // Linear interpolation between the source frames around this output sample.
            double pos = (double)o * clip.Frequency / ISoundCapture.Rate;
            int a = (int)pos, b = Math.Min(a + 1, frames - 1);
            float t = (float)(pos - a), va = 0, vb = 0;
            for (int c = 0; c < channels; c++) { va += data[a * channels + c]; vb += data[b * channels + c]; }
            float v = (va + (vb - va) * t) / channels;
            result[o] = (short)Math.Clamp(MathF.Round(v * 32767f), -32767f, 32767f);
        }
        return result;
    }
}
