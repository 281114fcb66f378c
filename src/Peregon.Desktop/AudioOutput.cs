namespace Peregon.Desktop;

/// <summary>
/// What the sound mirror plays through: the audio device (<see cref="OpenAlOutput"/>), or in a test an
/// output that records what it is asked and fails where the test says.
/// </summary>
public interface IAudioOutput
{
    /// <summary>A sound made from little-endian 16-bit PCM, one or two channels.</summary>
    IAudioSound Load(byte[] pcm, int rate, int channels);

    /// <summary>False once the device is known to be gone (unplugged, or its driver failed).</summary>
    bool Connected { get; }
}

public interface IAudioSound : IDisposable
{
    IAudioVoice NewVoice();
}

/// <summary>One playing copy of a sound.</summary>
public interface IAudioVoice : IDisposable
{
    bool IsLooped { set; }
    float Volume { set; }
    /// <summary>In octaves, −1 to 1.</summary>
    float Pitch { set; }
    bool IsPlaying { get; }
    bool IsStopped { get; }
    void Play();
    void Stop();
    void Pause();
    void Resume();
}
