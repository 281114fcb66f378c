namespace Peregon.Engine;

/// <summary>Float samples (interleaved when there are several channels) at a frequency.</summary>
public sealed class SoundClip
{
    private float[] samples;

    public SoundClip(string name, int sampleCount, int channels, int frequency)
    {
        if (channels < 1) throw new ArgumentOutOfRangeException(nameof(channels));
        if (frequency < 1) throw new ArgumentOutOfRangeException(nameof(frequency));
        if (sampleCount < 0) throw new ArgumentOutOfRangeException(nameof(sampleCount));
        Name = name;
        Channels = channels;
        Frequency = frequency;
        samples = new float[sampleCount * channels];
    }

    public SoundClip(string name, float[] interleaved, int channels, int frequency)
    {
        if (channels < 1) throw new ArgumentOutOfRangeException(nameof(channels));
        if (frequency < 1) throw new ArgumentOutOfRangeException(nameof(frequency));
        Name = name;
        Channels = channels;
        Frequency = frequency;
        samples = interleaved;
    }

    public string Name { get; set; }
    public int Channels { get; }
    public int Frequency { get; }
    /// <summary>Samples per channel.</summary>
    public int SampleCount => samples.Length / Channels;
    public float Length => SampleCount / (float)Frequency;
    /// <summary>Bumped by SetData, so a host re-uploads the clip.</summary>
    public int Version { get; private set; }

    /// <summary>The interleaved samples themselves (read only by convention; use SetData to change them).</summary>
    public ReadOnlySpan<float> Samples => samples;

    public void SetData(float[] from, int offset)
    {
        int start = offset * Channels;
        int n = Math.Min(from.Length, samples.Length - start);
        if (n > 0) Array.Copy(from, 0, samples, start, n);
        Version++;
    }
}
