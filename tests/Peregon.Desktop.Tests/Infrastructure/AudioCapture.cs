using System.Globalization;
using System.Text;

namespace Peregon.Desktop.Tests;

/// <summary>
/// Audio set-up for a child game process through OpenAL Soft's configuration file.
/// <see cref="ToWave"/> makes every sound the process plays land in a WAV file (the "wave" backend
/// mixes in real time, so the file covers the wall-clock time the audio device was open);
/// <see cref="WithoutDevice"/> makes opening the audio device fail, as on a machine with no sound card.
/// Pass <see cref="Environment"/> to the child process. Dispose removes the temporary folder.
/// </summary>
public sealed class AudioCapture : IDisposable
{
    AudioCapture(string directory, string confPath, string? wavPath, bool deviceExpected)
    {
        Directory = directory;
        ConfPath = confPath;
        WavPath = wavPath;
        DeviceExpected = deviceExpected;
    }

    /// <summary>Temporary folder holding alsoft.conf (and the WAV).</summary>
    public string Directory { get; }

    public string ConfPath { get; }

    /// <summary>Where the wave backend writes; null for <see cref="WithoutDevice"/>.</summary>
    public string? WavPath { get; }

    /// <summary>Whether opening an audio device should succeed with this set-up.</summary>
    public bool DeviceExpected { get; }

    /// <summary>
    /// ALSOFT_CONF points OpenAL Soft at our file (read after the system and user files, so it wins);
    /// ALSOFT_DRIVERS is set too because, when present in the environment, it overrides any file.
    /// </summary>
    public IReadOnlyDictionary<string, string?> Environment => new Dictionary<string, string?>
    {
        ["ALSOFT_CONF"] = ConfPath,
        ["ALSOFT_DRIVERS"] = DeviceExpected ? "wave" : "none-such",
    };

    /// <summary>
    /// Records to a WAV file. Defaults match the backend's own: 48 kHz stereo 32-bit float.
    /// <paramref name="sampleType"/> may be "int16" or "float32"; <paramref name="channels"/> "mono" or "stereo".
    /// </summary>
    public static AudioCapture ToWave(int sampleRate = 48000, string channels = "stereo", string sampleType = "float32")
    {
        var dir = MakeTempDirectory();
        var wav = Path.Combine(dir, "out.wav");
        var conf = Path.Combine(dir, "alsoft.conf");
        var text = new StringBuilder()
            .Append("[general]\n")
            .Append("drivers=wave\n")
            .Append("frequency=").Append(sampleRate.ToString(CultureInfo.InvariantCulture)).Append('\n')
            .Append("channels=").Append(channels).Append('\n')
            .Append("sample-type=").Append(sampleType).Append('\n')
            .Append('\n')
            .Append("[wave]\n")
            .Append("file=").Append(wav).Append('\n')
            .ToString();
        File.WriteAllText(conf, text);
        return new AudioCapture(dir, conf, wav, deviceExpected: true);
    }

    /// <summary>An audio set-up in which no backend exists, so the device cannot be opened.</summary>
    public static AudioCapture WithoutDevice()
    {
        var dir = MakeTempDirectory();
        var conf = Path.Combine(dir, "alsoft.conf");
        File.WriteAllText(conf, "[general]\ndrivers=none-such\n");
        return new AudioCapture(dir, conf, null, deviceExpected: false);
    }

    /// <summary>Reads the recorded WAV (after the process has ended).</summary>
    public WavFile ReadWav()
    {
        if (WavPath is null)
            throw new InvalidOperationException("This audio set-up records nothing.");
        if (!File.Exists(WavPath))
            throw new FileNotFoundException("The game wrote no WAV: the audio device was never opened.", WavPath);
        return WavFile.Read(WavPath);
    }

    static string MakeTempDirectory()
    {
        var dir = Path.Combine(Path.GetTempPath(), "peregon-audio-" + Guid.NewGuid().ToString("N")[..12]);
        System.IO.Directory.CreateDirectory(dir);
        return dir;
    }

    public void Dispose()
    {
        try
        {
            System.IO.Directory.Delete(Directory, recursive: true);
        }
        catch (IOException)
        {
        }
        catch (UnauthorizedAccessException)
        {
        }
    }
}
