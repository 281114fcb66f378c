/*
 * Builds WAV files byte by byte, plants one as the stored announcement a1.wav and drives the game
 * until its loader has finished. Wav writes a consistent file by default, and its parameters, Cut
 * and Patch each break something in it. Lies pairs each broken file with the reason expected both
 * in the loader's error and in the log. The file and its settings key have to be in place before
 * the scene loads, so both tests write them in beforeLoad. The second test sends an unaltered file
 * down the same path as a control.
 */
using System.Buffers.Binary;
using System.Text;
using Peregon.Engine;
using Peregon.Game.Informator;
using Peregon.Testing;
using Peregon.Testing.Drive;

namespace Peregon.Game.Tests;

/// <summary>
/// An announcement file that lies about itself, met as the run scene starts and loads the stored
/// announcements: a file cut short, sizes past its end, a format other than 16-bit PCM, no channels or
/// no rate, a chunk missing, garbage. Each is refused with one log line that says why, its button plays
/// nothing, and the frames go on.
/// </summary>
public class AnnouncementFileTests
{
    private const string Main = "informator_button", First = "inf_message_1";

    /// <summary>A WAV file: the header fields given, then the data chunk; sizes as they should be unless given.</summary>
    private static byte[] Wav(int format = 1, int channels = 1, int rate = 22050, int bits = 16, int? block = null, int frames = 2205,
        uint? riffSize = null, uint? dataSize = null, bool fmt = true, bool dataChunk = true, int fmtSize = 16)
    {
        var ms = new MemoryStream();
        var w = new BinaryWriter(ms);
        w.Write("RIFF"u8);
        // Holds the place of the RIFF size, which is filled in once the whole length is known.
        w.Write(0u);
        w.Write("WAVE"u8);
        if (fmt)
        {
            w.Write("fmt "u8);
            w.Write(fmtSize);
            // At least 16 bytes, so that the fixed fields below fit even when a shorter chunk is
            // asked for. Only fmtSize bytes are written out: with 8 the chunk ends after the
            // sample rate.
            var body = new byte[Math.Max(fmtSize, 16)];
            var b = body.AsSpan();
            BinaryPrimitives.WriteUInt16LittleEndian(b, (ushort)format);
            BinaryPrimitives.WriteUInt16LittleEndian(b[2..], (ushort)channels);
            BinaryPrimitives.WriteInt32LittleEndian(b[4..], rate);
            BinaryPrimitives.WriteInt32LittleEndian(b[8..], rate * channels * bits / 8);
            // The block size is the bytes of one frame over all channels, for example 2 * 16 / 8 =
            // 4 for 16-bit stereo. Passing 2 there gives the mismatch that one case expects to be
            // named.
            BinaryPrimitives.WriteUInt16LittleEndian(b[12..], (ushort)(block ?? channels * bits / 8));
            BinaryPrimitives.WriteUInt16LittleEndian(b[14..], (ushort)bits);
            w.Write(body, 0, fmtSize);
        }
        if (dataChunk)
        {
            // The defaults give 2205 * 1 * 2 = 4410 bytes, so with 44 bytes of headers the file is
            // 4454 long. The lower bounds of 1 keep sound in the file when zero channels are
            // declared, so that case is not refused for empty data instead.
            int bytes = frames * Math.Max(1, channels) * Math.Max(1, bits / 8);
            w.Write("data"u8);
            w.Write(dataSize ?? (uint)bytes);
            // A loud tone, so that a file let through would be heard.
            for (int i = 0; i < bytes / 2; i++) w.Write((short)(16000 * Math.Sin(2 * Math.PI * 440 * i / 22050.0)));
            // Whole shorts cover only an even count. At 8 bits 2205 bytes are 1102 shorts and one
            // byte over, and without that byte the declared data size would run past the end.
            if (bytes % 2 == 1) w.Write((byte)0);
        }
        var file = ms.ToArray();
        // The RIFF size leaves out the 8 bytes of its own tag and size field: 4454 - 8 = 4446, the
        // number quoted by the two cut cases.
        BinaryPrimitives.WriteUInt32LittleEndian(file.AsSpan(4), riffSize ?? (uint)(file.Length - 8));
        return file;
    }

    /// <summary>
    /// Shortens the file without touching its header, so the sizes inside still describe the full
    /// length.
    /// </summary>
    private static byte[] Cut(byte[] file, int length) => file[..length];

    /// <summary>
    /// The fixed seed makes the same bytes on every run on the same runtime, so a failure can be
    /// repeated.
    /// </summary>
    private static byte[] Garbage(int length)
    {
        var r = new Random(16);
        var b = new byte[length];
        r.NextBytes(b);
        return b;
    }

    /// <summary>
    /// The name, the file and a fragment of the expected reason. Each file departs from the valid
    /// form so that the named check is the one to refuse it. The huge sizes exceed the signed
    /// 32-bit range: 4294967280 read as an int would be -16 and could slip past a plain upper
    /// bound.
    /// </summary>
    public static TheoryData<string, byte[], string> Lies => new()
    {
        { "garbage", Garbage(5000), "not a RIFF WAVE file" },
        { "an empty file", Array.Empty<byte>(), "not a RIFF WAVE file" },
        { "a text file", Encoding.ASCII.GetBytes("RIFF, they said, but it is only text"), "not a RIFF WAVE file" },
        { "cut inside its header", Cut(Wav(), 30), "RIFF size 4446 runs past the end of the file (30 bytes)" },
        { "cut inside its sound", Cut(Wav(), 3000), "RIFF size 4446 runs past the end of the file (3000 bytes)" },
        { "a RIFF size past the end", Wav(riffSize: 100_000), "RIFF size 100000 runs past the end" },
        { "a data size past the end", Wav(dataSize: 100_000), "data chunk's size 100000 runs past the end of the file (4454 bytes)" },
        { "a huge data size", Wav(dataSize: 0xFFFF_FFF0), "data chunk's size 4294967280 runs past the end" },
        { "a huge RIFF size", Wav(riffSize: 0xFFFF_FFFF), "RIFF size 4294967295 runs past the end" },
        { "a fmt size past the end", Patch(Wav(dataChunk: false), 16, 0x7FFF_FFFF), "fmt chunk's size 2147483647 runs past the end" },
        { "8-bit samples", Wav(bits: 8), "format 1 with 8 bits, not 16-bit PCM" },
        { "24-bit samples", Wav(bits: 24), "format 1 with 24 bits, not 16-bit PCM" },
        { "32-bit float samples", Wav(format: 3, bits: 32), "format 3 with 32 bits, not 16-bit PCM" },
        { "a compressed format", Wav(format: 2, bits: 16), "format 2 with 16 bits, not 16-bit PCM" },
        { "zero channels", Wav(channels: 0, block: 2), "0 channels" },
        { "65535 channels", Wav(channels: 65535, frames: 1, block: 2), "65535 channels" },
        { "a zero sample rate", Wav(rate: 0), "sample rate is 0" },
        { "a sample rate past 384 kHz", Wav(rate: 2_000_000_000), "sample rate is 2000000000" },
        { "a block size that does not fit its channels", Wav(channels: 2, block: 2), "block size is 2, not 4" },
        { "a short fmt chunk", Wav(fmtSize: 8), "fmt chunk is 8 bytes, too short" },
        { "no fmt chunk", Wav(fmt: false), "no fmt chunk" },
        { "no data chunk", Wav(dataChunk: false), "no data chunk" },
        { "an empty data chunk", Wav(frames: 0), "data chunk holds no sound" },
    };

    /// <summary>
    /// Overwrites four bytes in place and returns the same array. The offset 16 used above is the
    /// fmt chunk's size field, after 12 bytes of RIFF header and the 4-byte chunk tag.
    /// </summary>
    private static byte[] Patch(byte[] file, int at, int value)
    {
        BinaryPrimitives.WriteInt32LittleEndian(file.AsSpan(at), value);
        return file;
    }

    /// <summary>
    /// Steps frames until the first announcement's load has ended, whether it succeeded or not. The
    /// pattern also keeps waiting while the loader is still null.
    /// </summary>
    private static void Loaded(GameHarness h)
    {
        var c = h.Get<informator_control>();
        var wall = System.Diagnostics.Stopwatch.StartNew();
        while (c.AudioLoaderFirst is not { isDone: true })
        {
            // Measured in real time, since the number of frames a load takes is not fixed; a stuck
            // load fails the test instead of hanging it.
            if (wall.Elapsed > TimeSpan.FromSeconds(20)) throw new TimeoutException("the announcement's load never ended");
            h.Step();
            Thread.Sleep(1);
        }
    }

    [Theory]
    [MemberData(nameof(Lies))]
    public void A_lying_announcement_file_is_refused_with_one_log_line_and_its_button_plays_nothing(string what, byte[] file, string why)
    {
        using var h = DepotWalk.ToTheRun("81-717", 1, beforeLoad: rt =>
        {
            File.WriteAllBytes(Path.Combine(rt.DataFolder, "a1.wav"), file);
            // The stored key marks a1 as recorded, so the button becomes usable although the file
            // behind it is broken.
            rt.Settings.SetInt(informator_control.FirstKey, 1);
        });
        Loaded(h);
        var c = h.Get<informator_control>();
        Assert.Null(c.AudioLoaderFirst!.clip);
        Assert.Contains(why, c.AudioLoaderFirst.error);
        // Single fails on a second mention too, so a refusal repeated on every frame would be
        // caught.
        var line = Assert.Single(h.Log, l => l.Contains("a1.wav"));
        Assert.StartsWith("[error]", line);
        Assert.Contains(why, line);

        // The key is there, so the button is usable; it plays nothing, and the frames run on.
        h.Tap(Main);
        h.Step();
        var button = h.Require(First).GetComponent<Button>()!;
        Assert.True(button.interactable, what);
        h.Tap(First);
        h.Step(10);
        var speaker = h.Require("informator_audio").GetComponent<SoundPlayer>()!;
        Assert.False(speaker.IsPlaying, what);
        Assert.Empty(speaker.OneShots);
        Assert.Equal("Ожидание", h.Require("informatorText").GetComponent<Label>()!.Text);
        // Checked again after the tap: pressing the button must not log the refusal a second time.
        Assert.Single(h.Log, l => l.Contains("a1.wav"));
    }

    [Fact]
    public void A_truthful_file_of_the_same_build_loads_and_plays()
    {
        // The builder's own file, with nothing changed, is taken: the refusals above are the lies, not the builder.
        using var h = DepotWalk.ToTheRun("81-717", 1, beforeLoad: rt =>
        {
            File.WriteAllBytes(Path.Combine(rt.DataFolder, "a1.wav"), Wav());
            rt.Settings.SetInt(informator_control.FirstKey, 1);
        });
        Loaded(h);
        var clip = h.Get<informator_control>().AudioLoaderFirst!.clip;
        Assert.NotNull(clip);
        Assert.Equal((1, 22050, 2205), (clip.Channels, clip.Frequency, clip.SampleCount));
        h.Tap(Main);
        h.Step();
        h.Tap(First);
        // The clip lasts 2205 / 22050 = 0.1 s, so playing is checked after a single frame.
        h.Step();
        Assert.True(h.Require("informator_audio").GetComponent<SoundPlayer>()!.IsPlaying);
        Assert.DoesNotContain(h.Log, l => l.StartsWith("[error]"));
    }
}
