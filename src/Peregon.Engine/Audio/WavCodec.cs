using System.Buffers.Binary;

namespace Peregon.Engine;

/// <summary>Reads RIFF WAV files (PCM 8/16/24/32-bit, IEEE float) and writes 16-bit PCM with the 44-byte header.</summary>
public static class WavCodec
{
    public static SoundClip Decode(ReadOnlySpan<byte> data, string name = "wav")
    {
        if (data.Length < 12 || !data[..4].SequenceEqual("RIFF"u8) || !data.Slice(8, 4).SequenceEqual("WAVE"u8))
            throw new InvalidDataException("not a RIFF WAVE file");
        int pos = 12;
        int format = 0, channels = 0, rate = 0, bits = 0;
        ReadOnlySpan<byte> pcm = default;
        bool haveFmt = false, haveData = false;
        while (pos + 8 <= data.Length)
        {
            var id = data.Slice(pos, 4);
            int size = (int)Math.Min(BinaryPrimitives.ReadUInt32LittleEndian(data.Slice(pos + 4, 4)), (uint)(data.Length - pos - 8));
            var body = data.Slice(pos + 8, size);
            if (id.SequenceEqual("fmt "u8))
            {
                if (size < 16) throw new InvalidDataException("fmt chunk too short");
                format = BinaryPrimitives.ReadUInt16LittleEndian(body);
                channels = BinaryPrimitives.ReadUInt16LittleEndian(body[2..]);
                rate = (int)BinaryPrimitives.ReadUInt32LittleEndian(body[4..]);
                bits = BinaryPrimitives.ReadUInt16LittleEndian(body[14..]);
                if (format == 0xFFFE && size >= 26) format = BinaryPrimitives.ReadUInt16LittleEndian(body[24..]);
                haveFmt = true;
            }
            else if (id.SequenceEqual("data"u8))
            {
                pcm = body;
                haveData = true;
            }
            pos += 8 + size + (size & 1);
        }
        if (!haveFmt || !haveData) throw new InvalidDataException("WAV file lacks a fmt or data chunk");
        if (channels < 1 || rate < 1) throw new InvalidDataException("WAV file has no channels or no sample rate");
        int bytes = bits / 8;
        if (bytes < 1 || (format == 1 && bytes > 4) || (format == 3 && bytes != 4 && bytes != 8) || (format != 1 && format != 3))
            throw new InvalidDataException($"unsupported WAV format {format} with {bits} bits");
        int frames = pcm.Length / (bytes * channels);
        var samples = new float[frames * channels];
        for (int i = 0; i < samples.Length; i++)
        {
            var s = pcm.Slice(i * bytes, bytes);
            samples[i] = (format, bytes) switch
            {
                (3, 4) => BinaryPrimitives.ReadSingleLittleEndian(s),
                (3, 8) => (float)BinaryPrimitives.ReadDoubleLittleEndian(s),
                (_, 1) => (s[0] - 128) / 128f,
                (_, 2) => BinaryPrimitives.ReadInt16LittleEndian(s) / 32768f,
                (_, 3) => ((s[0] | (s[1] << 8) | ((sbyte)s[2] << 16))) / 8388608f,
                _ => BinaryPrimitives.ReadInt32LittleEndian(s) / 2147483648f,
            };
        }
        return new SoundClip(name, samples, channels, rate);
    }

    /// <summary>The most channels and the highest rate <see cref="DecodePcm16"/> takes.</summary>
    public const int MaxPcm16Channels = 8, MaxPcm16Rate = 384000;

    /// <summary>
    /// Reads a file only in the form a 16-bit PCM recording has, and only as far as its own sizes hold: the
    /// RIFF size and every chunk's size must lie within the file, the fmt chunk must say PCM (plain, or
    /// extensible with the PCM sub-format) at 16 bits with 1 to <see cref="MaxPcm16Channels"/> channels,
    /// a rate of 1 to <see cref="MaxPcm16Rate"/> and a block of two bytes a channel, and the data chunk
    /// must hold at least one whole frame. Anything else is refused with an
    /// <see cref="InvalidDataException"/> that says what is wrong; nothing is allocated from a declared size.
    /// </summary>
    public static SoundClip DecodePcm16(ReadOnlySpan<byte> data, string name = "wav")
    {
        if (data.Length < 12 || !data[..4].SequenceEqual("RIFF"u8) || !data.Slice(8, 4).SequenceEqual("WAVE"u8))
            throw new InvalidDataException("not a RIFF WAVE file");
        uint riff = BinaryPrimitives.ReadUInt32LittleEndian(data[4..]);
        if (riff > data.Length - 8)
            throw new InvalidDataException($"its RIFF size {riff} runs past the end of the file ({data.Length} bytes)");
        int end = (int)riff + 8, pos = 12;
        int channels = 0, rate = 0;
        ReadOnlySpan<byte> pcm = default;
        bool haveFmt = false, haveData = false;
        while (pos < end)
        {
            if (end - pos < 8) throw new InvalidDataException($"the file ends inside a chunk header at byte {pos}");
            var id = data.Slice(pos, 4);
            string idText = System.Text.Encoding.ASCII.GetString(id).TrimEnd();
            uint size = BinaryPrimitives.ReadUInt32LittleEndian(data.Slice(pos + 4, 4));
            if (size > end - pos - 8)
                throw new InvalidDataException($"its {idText} chunk's size {size} runs past the end of the file ({data.Length} bytes)");
            var body = data.Slice(pos + 8, (int)size);
            if (id.SequenceEqual("fmt "u8))
            {
                if (size < 16) throw new InvalidDataException($"its fmt chunk is {size} bytes, too short");
                int format = BinaryPrimitives.ReadUInt16LittleEndian(body);
                if (format == 0xFFFE && size >= 26) format = BinaryPrimitives.ReadUInt16LittleEndian(body[24..]);
                channels = BinaryPrimitives.ReadUInt16LittleEndian(body[2..]);
                uint hz = BinaryPrimitives.ReadUInt32LittleEndian(body[4..]);
                int block = BinaryPrimitives.ReadUInt16LittleEndian(body[12..]);
                int bits = BinaryPrimitives.ReadUInt16LittleEndian(body[14..]);
                if (format != 1 || bits != 16)
                    throw new InvalidDataException($"it holds format {format} with {bits} bits, not 16-bit PCM");
                if (channels < 1 || channels > MaxPcm16Channels)
                    throw new InvalidDataException($"it has {channels} channels, not 1 to {MaxPcm16Channels}");
                if (hz < 1 || hz > MaxPcm16Rate)
                    throw new InvalidDataException($"its sample rate is {hz}, not 1 to {MaxPcm16Rate}");
                if (block != channels * 2)
                    throw new InvalidDataException($"its block size is {block}, not {channels * 2} for {channels} channels");
                rate = (int)hz;
                haveFmt = true;
            }
            else if (id.SequenceEqual("data"u8) && !haveData)
            {
                pcm = body;
                haveData = true;
            }
            // A chunk of odd size is followed by a pad byte, which a file's last chunk may lack.
            pos = (int)Math.Min(end, pos + 8L + size + (size & 1));
        }
        if (!haveFmt) throw new InvalidDataException("it has no fmt chunk");
        if (!haveData) throw new InvalidDataException("it has no data chunk");
        int frames = pcm.Length / (2 * channels);
        if (frames == 0) throw new InvalidDataException("its data chunk holds no sound");
        var samples = new float[frames * channels];
        for (int i = 0; i < samples.Length; i++) samples[i] = BinaryPrimitives.ReadInt16LittleEndian(pcm[(i * 2)..]) / 32768f;
        return new SoundClip(name, samples, channels, rate);
    }

    /// <summary>16-bit PCM with the plain 44-byte header; samples are clamped to −1..1.</summary>
    public static byte[] Encode16(SoundClip clip)
    {
        var samples = clip.Samples;
        int dataBytes = samples.Length * 2;
        var buf = new byte[44 + dataBytes];
        var s = buf.AsSpan();
        "RIFF"u8.CopyTo(s);
        BinaryPrimitives.WriteInt32LittleEndian(s[4..], 36 + dataBytes);
        "WAVE"u8.CopyTo(s[8..]);
        "fmt "u8.CopyTo(s[12..]);
        BinaryPrimitives.WriteInt32LittleEndian(s[16..], 16);
        BinaryPrimitives.WriteInt16LittleEndian(s[20..], 1);
        BinaryPrimitives.WriteInt16LittleEndian(s[22..], (short)clip.Channels);
        BinaryPrimitives.WriteInt32LittleEndian(s[24..], clip.Frequency);
        BinaryPrimitives.WriteInt32LittleEndian(s[28..], clip.Frequency * clip.Channels * 2);
        BinaryPrimitives.WriteInt16LittleEndian(s[32..], (short)(clip.Channels * 2));
        BinaryPrimitives.WriteInt16LittleEndian(s[34..], 16);
        "data"u8.CopyTo(s[36..]);
        BinaryPrimitives.WriteInt32LittleEndian(s[40..], dataBytes);
        for (int i = 0; i < samples.Length; i++)
        {
            // The same scale as Decode (1/32768 a step), so a round trip moves a sample by at most half a step.
            float v = float.IsNaN(samples[i]) ? 0 : Math.Clamp(samples[i], -1f, 1f);
            BinaryPrimitives.WriteInt16LittleEndian(s[(44 + i * 2)..], (short)Math.Clamp((int)MathF.Round(v * 32768f), short.MinValue, short.MaxValue));
        }
        return buf;
    }
}
