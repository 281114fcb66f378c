using System.Buffers.Binary;
using System.Text;
using Peregon.Engine;

namespace Peregon.Game.Informator;

/// <summary>
/// Writes a sound clip as a 16-bit PCM WAV file with the plain 44-byte header, and trims the silence
/// from both ends of a clip. The announcements of the informator are stored this way.
/// </summary>
public static class SaveAudio
{
    public const int HEADER_SIZE = 44;

    /// <summary>
    /// Saves <paramref name="clip"/> as <paramref name="filename"/> (".wav" appended unless it already
    /// ends so, in any letter case) in the runtime's persistent data folder. The file is written beside
    /// its final place under a temporary name, flushed to the disk and then moved over the old file, so
    /// a failed or interrupted save leaves the previous recording whole. A failure of the file
    /// operations reaches the caller; true once the file is in place.
    /// </summary>
    public static bool Save(string filename, SoundClip clip, Runtime runtime) => Save(filename, clip, runtime.DataFolder, runtime.Log);

    /// <summary>As <see cref="Save(string, SoundClip, Runtime)"/>, into a given folder.</summary>
    public static bool Save(string filename, SoundClip clip, string folder, Log? log = null)
    {
        if (!filename.ToLowerInvariant().EndsWith(".wav", StringComparison.Ordinal)) filename += ".wav";
        string filepath = Path.Combine(folder, filename);
        log?.Info(filepath);
        Directory.CreateDirectory(Path.GetDirectoryName(filepath)!);
        string temporary = filepath + ".part";
        try
        {
            using (var stream = CreateEmpty(temporary))
            {
                ConvertAndWrite(stream, clip);
                WriteHeader(stream, clip);
                stream.Flush(flushToDisk: true);
            }
            File.Move(temporary, filepath, overwrite: true);
        }
        catch
        {
            try { File.Delete(temporary); } catch (IOException) { } catch (UnauthorizedAccessException) { }
            throw;
        }
        return true;
    }

    /// <summary>The clip's values with the silence at both ends trimmed; null when fewer than two values are loud.</summary>
    public static SoundClip? TrimSilence(SoundClip clip, float min) =>
        TrimSilence(clip.Samples.ToArray().ToList(), min, clip.Channels, clip.Frequency);

    public static SoundClip? TrimSilence(List<float> samples, float min, int channels, int hz) =>
        TrimSilence(samples, min, channels, hz, false, false);

    /// <summary>
    /// Trims a list of values, a value being loud when its magnitude is strictly greater than
    /// <paramref name="min"/>: everything before the first loud value goes, and so does the last loud
    /// value with everything after it. What is left becomes a clip named "TempClip" (cut to whole frames
    /// when it has several channels). Nothing left, which is the case with fewer than two loud values,
    /// gives null: there is no recording. The list is trimmed in place. The clips of this engine are
    /// all played flat and held whole in memory, so <paramref name="_3D"/> and <paramref name="stream"/>
    /// change nothing.
    /// </summary>
    public static SoundClip? TrimSilence(List<float> samples, float min, int channels, int hz, bool _3D, bool stream)
    {
        int i;
        for (i = 0; i < samples.Count; i++)
            if (MathF.Abs(samples[i]) > min) break;
        samples.RemoveRange(0, i);
        int j = 0;
        for (i = samples.Count - 1; i > 0; i--)
            if (MathF.Abs(samples[i]) > min) { j = i; break; }
        samples.RemoveRange(j, samples.Count - j);
        int count = samples.Count / channels * channels;
        if (count == 0) return null;
        return new SoundClip("TempClip", samples.GetRange(0, count).ToArray(), channels, hz);
    }

    /// <summary>Creates the file (replacing one of that name) and writes the header's 44 zero bytes.</summary>
    public static FileStream CreateEmpty(string filepath)
    {
        var fileStream = new FileStream(filepath, FileMode.Create, FileAccess.ReadWrite, FileShare.None);
        fileStream.Write(new byte[HEADER_SIZE]);
        return fileStream;
    }

    /// <summary>
    /// Appends all of the clip's values, each times 32767 and truncated toward zero to a signed 16-bit
    /// integer, in one write. A value past ±1 is held at ±32767 rather than wrapped into a click.
    /// </summary>
    public static void ConvertAndWrite(FileStream fileStream, SoundClip clip)
    {
        var samples = clip.Samples;
        var bytes = new byte[samples.Length * 2];
        for (int i = 0; i < samples.Length; i++)
        {
            float scaled = samples[i] * 32767.0f;
            short value = float.IsNaN(scaled) ? (short)0 : (short)(int)Math.Clamp(scaled, -32767f, 32767f);
            BinaryPrimitives.WriteInt16LittleEndian(bytes.AsSpan(i * 2), value);
        }
        fileStream.Write(bytes);
    }

    /// <summary>Writes the 44-byte header at offset 0; the RIFF size is the stream's length now minus 8.</summary>
    public static void WriteHeader(FileStream fileStream, SoundClip clip)
    {
        int hz = clip.Frequency, channels = clip.Channels, samples = clip.SampleCount;
        fileStream.Seek(0, SeekOrigin.Begin);
        void Bytes(string s) => fileStream.Write(Encoding.ASCII.GetBytes(s));
        void Int32(int v) { Span<byte> b = stackalloc byte[4]; BinaryPrimitives.WriteInt32LittleEndian(b, v); fileStream.Write(b); }
        void Int16(int v) { Span<byte> b = stackalloc byte[2]; BinaryPrimitives.WriteInt16LittleEndian(b, (short)v); fileStream.Write(b); }
        Bytes("RIFF");
        Int32((int)(fileStream.Length - 8));
        Bytes("WAVE");
        Bytes("fmt ");
        Int32(16);
        Int16(1);
        Int16(channels);
        Int32(hz);
        Int32(hz * channels * 2);
        Int16(channels * 2);
        Int16(16);
        Bytes("data");
        Int32(samples * channels * 2);
    }
}
