/*
 * Saves clips with SaveAudio.Save and checks the files byte by byte and through WavCodec.Decode,
 * then checks what SaveAudio.TrimSilence keeps of a recording. Each test case has its own
 * temporary folder, made by Save and deleted by Dispose, so cases cannot see one another's files.
 * Tone supplies clips of a known length, while the conversion and trimming tests use short
 * hand-written values whose result can be worked out. In the replacement and failure tests a first
 * recording must be in place before the second save.
 */
using System.Buffers.Binary;
using Peregon.Engine;
using Peregon.Game.Informator;

namespace Peregon.Game.Tests;

/// <summary>The WAV writer and the silence trimmer: files written, read back through the engine's decoder.</summary>
public sealed class SaveAudioTests : IDisposable
{
    private readonly string folder = Path.Combine(Path.GetTempPath(), "peregon-saveaudio-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // The trimming tests write no file, so the folder may not exist, and Directory.Delete
        // would then throw.
        if (Directory.Exists(folder)) Directory.Delete(folder, recursive: true);
    }

    private static SoundClip Tone(int seconds, int channels, int hz, float amplitude = 0.5f)
    {
        var values = new float[seconds * hz * channels];
        // i / channels is the frame number, so the channels run through the same wave, and those
        // after channel 0 are negated: swapped channels would show up as a wrong sign.
        for (int i = 0; i < values.Length; i++) values[i] = amplitude * MathF.Sin(2 * MathF.PI * 440 * (i / channels) / hz) * (i % channels == 0 ? 1 : -1);
        return new SoundClip("tone", values, channels, hz);
    }

    /// <summary>
    /// An ending of .wav in whatever case is kept as typed; otherwise .wav is added. Only the end
    /// of the name counts, so a1.wav.bak still gets one.
    /// </summary>
    [Theory]
    [InlineData("a1", "a1.wav")]
    [InlineData("A1.WAV", "A1.WAV")]
    [InlineData("a2.Wav", "a2.Wav")]
    [InlineData("a1.wav.bak", "a1.wav.bak.wav")]
    [InlineData("deep/er/a2", "deep/er/a2.wav")]
    public void The_file_is_named_with_one_wav_ending_and_its_folders_are_made(string name, string expected)
    {
        Assert.True(SaveAudio.Save(name, Tone(1, 1, 8000), folder));
        Assert.True(File.Exists(Path.Combine(folder, expected)), $"no {expected}");
        Assert.Single(Directory.GetFiles(folder, "*", SearchOption.AllDirectories));
    }

    /// <summary>
    /// A block is channels × 2 bytes and the byte rate is hz × block; a clip of one second makes
    /// the data size equal to that rate. Stereo at 44100: block 4, data 176400, RIFF size data + 36
    /// = 176436, file data + 44 = 176444.
    /// </summary>
    [Theory]
    [InlineData(1, 44100, 88244, 88236, 88200, 88200, 2)]
    [InlineData(2, 44100, 176444, 176436, 176400, 176400, 4)]
    [InlineData(1, 8000, 16044, 16036, 16000, 16000, 2)]
    public void The_header_gives_the_sizes_and_format(int channels, int hz, int fileSize, int riffSize, int dataSize, int byteRate, int block)
    {
        var clip = Tone(1, channels, hz);
        SaveAudio.Save("a1", clip, folder);
        var bytes = File.ReadAllBytes(Path.Combine(folder, "a1.wav"));
        var s = bytes.AsSpan();
        Assert.Equal(fileSize, bytes.Length);
        Assert.Equal("RIFF", System.Text.Encoding.ASCII.GetString(bytes, 0, 4));
        Assert.Equal(riffSize, BinaryPrimitives.ReadInt32LittleEndian(s[4..]));
        Assert.Equal("WAVEfmt ", System.Text.Encoding.ASCII.GetString(bytes, 8, 8));
        Assert.Equal(16, BinaryPrimitives.ReadInt32LittleEndian(s[16..]));
        Assert.Equal(1, BinaryPrimitives.ReadInt16LittleEndian(s[20..]));
        Assert.Equal(channels, BinaryPrimitives.ReadInt16LittleEndian(s[22..]));
        Assert.Equal(hz, BinaryPrimitives.ReadInt32LittleEndian(s[24..]));
        Assert.Equal(byteRate, BinaryPrimitives.ReadInt32LittleEndian(s[28..]));
        Assert.Equal(block, BinaryPrimitives.ReadInt16LittleEndian(s[32..]));
        Assert.Equal(16, BinaryPrimitives.ReadInt16LittleEndian(s[34..]));
        Assert.Equal("data", System.Text.Encoding.ASCII.GetString(bytes, 36, 4));
        Assert.Equal(dataSize, BinaryPrimitives.ReadInt32LittleEndian(s[40..]));

        // Read back, the channels interleaved as they were, each value within one step of 16 bits.
        var back = WavCodec.Decode(bytes);
        Assert.Equal((channels, hz, clip.SampleCount), (back.Channels, back.Frequency, back.SampleCount));
        for (int i = 0; i < clip.Samples.Length; i++)
            Assert.True(MathF.Abs(clip.Samples[i] - back.Samples[i]) < 2f / 32768, $"value {i}: {clip.Samples[i]} came back as {back.Samples[i]}");
    }

    /// <summary>
    /// Values are held to -1..1, multiplied by 32767 and cut toward zero: 0.5 gives 16383.5 and so
    /// 16383, -0.99999 gives -32766.67 and so -32766. 2.5 is held to 1 first, and NaN is stored as
    /// 0.
    /// </summary>
    [Theory]
    [InlineData(1.0f, 32767)]
    [InlineData(-1.0f, -32767)]
    [InlineData(0f, 0)]
    [InlineData(0.5f, 16383)]
    [InlineData(-0.5f, -16383)]
    [InlineData(0.00002f, 0)]
    [InlineData(-0.99999f, -32766)]
    [InlineData(2.5f, 32767)]
    [InlineData(-7f, -32767)]
    [InlineData(float.NaN, 0)]
    public void A_value_becomes_a_16_bit_integer_truncated_toward_zero(float value, int stored)
    {
        // The leading 0.25 (8191.75, stored as 8191) shows that an extreme value leaves its
        // neighbour alone. The file is 44 bytes of header and two values of 2 bytes, 48 in all.
        SaveAudio.Save("a1", new SoundClip("one", new[] { 0.25f, value }, 1, 8000), folder);
        var bytes = File.ReadAllBytes(Path.Combine(folder, "a1.wav"));
        Assert.Equal(48, bytes.Length);
        Assert.Equal(8191, BinaryPrimitives.ReadInt16LittleEndian(bytes.AsSpan(44)));
        Assert.Equal(stored, BinaryPrimitives.ReadInt16LittleEndian(bytes.AsSpan(46)));
    }

    [Fact]
    public void Full_scale_values_are_stored_as_the_bytes_FF_7F_and_01_80()
    {
        SaveAudio.Save("a1", new SoundClip("ends", new[] { 1.0f, -1.0f }, 1, 44100), folder);
        var bytes = File.ReadAllBytes(Path.Combine(folder, "a1.wav"));
        // The low byte comes first: 32767 is 0x7FFF and -32767 is 0x8001.
        Assert.Equal(new byte[] { 0xFF, 0x7F, 0x01, 0x80 }, bytes[44..]);
    }

    [Fact]
    public void A_save_replaces_the_old_recording_and_leaves_no_temporary_file()
    {
        SaveAudio.Save("a1", Tone(1, 1, 8000), folder);
        // Three values replace 8000, so an old file written over but not shortened would show its
        // tail here.
        SaveAudio.Save("a1", new SoundClip("short", new[] { 0.1f, 0.2f, 0.3f }, 1, 22050), folder);
        var back = WavCodec.Decode(File.ReadAllBytes(Path.Combine(folder, "a1.wav")));
        Assert.Equal((3, 22050), (back.SampleCount, back.Frequency));
        Assert.Equal(new[] { "a1.wav" }, Directory.GetFiles(folder).Select(Path.GetFileName));
    }

    [Fact]
    public void A_failed_save_reaches_the_caller_and_leaves_the_previous_recording_whole()
    {
        SaveAudio.Save("a1", Tone(1, 1, 8000), folder);
        var before = File.ReadAllBytes(Path.Combine(folder, "a1.wav"));
        // The place the new file would be written first is taken by a folder: the file cannot be made.
        Directory.CreateDirectory(Path.Combine(folder, "a1.wav.part"));
        // The new clip is longer and louder than the old one, so even a partly written replacement
        // would differ from before.
        var failure = Assert.ThrowsAny<Exception>(() => SaveAudio.Save("a1", Tone(2, 1, 8000, 0.9f), folder));
        Assert.True(failure is IOException or UnauthorizedAccessException, failure.ToString());
        Assert.Equal(before, File.ReadAllBytes(Path.Combine(folder, "a1.wav")));
        Assert.Equal(8000, WavCodec.Decode(before).SampleCount);
    }

    /// <summary>
    /// Loud means a magnitude above the threshold. What is kept runs from the first loud value up
    /// to, but not including, the last: in the first row those are at index 2 and 4, so 0.5 and 0.2
    /// stay. With a single loud value both ends fall together and the result is null.
    /// </summary>
    public static TheoryData<float[], float, float[]?> Trims => new()
    {
        { new[] { 0f, 0f, 0.5f, 0.2f, 0.6f, 0f }, 0.1f, new[] { 0.5f, 0.2f } },
        { new[] { 0.5f, 0.6f, 0.7f }, 0.1f, new[] { 0.5f, 0.6f } },
        { new[] { -0.5f, 0f, 0f, -0.3f, 0f }, 0.1f, new[] { -0.5f, 0f, 0f } },
        // A value equal to the threshold is not loud.
        { new[] { 0.1f, 0.3f, 0.1f, 0.4f, 0.1f }, 0.1f, new[] { 0.3f, 0.1f } },
        // Fewer than two loud values: nothing is left, so there is no recording.
        { new[] { 0f, 0.5f, 0f }, 0.1f, null },
        { new[] { 0f, 0.05f, -0.05f }, 0.1f, null },
        { Array.Empty<float>(), 0.1f, null },
    };

    [Theory]
    [MemberData(nameof(Trims))]
    public void Trimming_drops_the_lead_in_and_the_last_loud_value_with_the_tail(float[] values, float min, float[]? kept)
    {
        var clip = SaveAudio.TrimSilence(values.ToList(), min, 1, 44100);
        if (kept is null) { Assert.Null(clip); return; }
        Assert.NotNull(clip);
        Assert.Equal(("TempClip", 1, 44100), (clip.Name, clip.Channels, clip.Frequency));
        Assert.Equal(kept, clip.Samples.ToArray());

        // The clip form trims the same values with the clip's channels and rate.
        var again = SaveAudio.TrimSilence(new SoundClip("in", values, 1, 16000), min)!;
        Assert.Equal(kept, again.Samples.ToArray());
        Assert.Equal(16000, again.Frequency);
    }

    [Fact]
    public void Trimming_a_two_channel_clip_keeps_whole_frames()
    {
        // As frames this is (0, 0), (0.5, 0.4), (0.3, 0.6), (0, 0). Dropping just the last loud
        // value, 0.6, would leave three values, a frame and a half; what remains must be one whole
        // frame.
        var clip = SaveAudio.TrimSilence(new SoundClip("in", new[] { 0f, 0f, 0.5f, 0.4f, 0.3f, 0.6f, 0f, 0f }, 2, 44100), 0.1f)!;
        Assert.Equal(2, clip.Channels);
        Assert.Equal(new[] { 0.5f, 0.4f }, clip.Samples.ToArray());
    }
}
