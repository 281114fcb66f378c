/*
 * Checks how sounds fade, play and stop, and how WAV bytes become clips and back. xUnit makes a
 * new instance for each test case, so the runtime and scene from the constructor serve one case
 * and Dispose ends them. The player tests put a SoundPlayer in that scene and move its clock only
 * through t.Tick, 60 ticks to a second, so lengths are checked as frame counts. The WAV tests
 * leave the scene alone: they build bytes with Wav and Fmt, or with Encode16, decode them and
 * compare samples. The NotWav table is run through both Decode and DecodePcm16.
 */
using System.Buffers.Binary;
using System.Text;

namespace Peregon.Engine.Tests;

public class AudioTests : IDisposable
{
    /// <summary>
    /// Sample rate of the clips made by Clip, which turns seconds into a sample count with it: 0.5
    /// s becomes 4000 samples.
    /// </summary>
    private const int Rate = 8000;
    private readonly TestRuntime t = new();
    private readonly Scene scene;

    public AudioTests() { scene = t.Load(); }

    public void Dispose() => t.Dispose();

    private static SoundClip Clip(float seconds, string name = "clip") => new(name, (int)(seconds * Rate), 1, Rate);

    /// <summary>
    /// Sets the clip but doesn't start it, so a test can still change pitch, loop or volume before
    /// Play.
    /// </summary>
    private SoundPlayer NewPlayer(float clipSeconds = 1f)
    {
        var p = scene.Create("speaker").AddComponent<SoundPlayer>();
        p.clip = Clip(clipSeconds);
        return p;
    }

    // A placed sound's fade with distance: the player at x = 100, heard in full within 10, silent from 50.

    [Theory]
    [InlineData(0f, 1000f, 1f)]      // not placed: heard the same everywhere
    [InlineData(1f, 0f, 1f)]         // at the source
    [InlineData(1f, 10f, 1f)]        // at the edge of the full-volume distance
    [InlineData(1f, 30f, 0.5f)]      // half-way from there to the silent distance
    [InlineData(1f, 50f, 0f)]
    [InlineData(1f, 400f, 0f)]
    [InlineData(0.5f, 400f, 0.5f)]   // half placed: half of it carries anywhere
    [InlineData(0.5f, 30f, 0.75f)]
    [InlineData(float.NaN, 400f, 1f)]
    [InlineData(3f, 30f, 0.5f)]      // a blend above 1 counts as 1
    public void A_placed_sound_fades_linearly_from_its_full_distance_to_its_silent_one(float blend, float distance, float gain)
    {
        // The rows follow 1 − blend × faded, where faded runs from 0 at distance 10 to 1 at 50. At
        // 30 it is (30 − 10) / 40 = 0.5, so a blend of 0.5 gives 0.75. A NaN blend must count as
        // 0, hence full gain at 400.
        var p = NewPlayer();
        p.Node.position = new Vec3(100, 0, 0);
        p.spatialBlend = blend;
        p.minDistance = 10;
        p.maxDistance = 50;
        // The same along any direction.
        Assert.Equal(gain, p.DistanceGain(new Vec3(100 + distance, 0, 0)), 4);
        // The offset (0, 0.6d, −0.8d) has length d, because 0.36 + 0.64 = 1, so it must give the
        // same gain as the offset along x.
        Assert.Equal(gain, p.DistanceGain(new Vec3(100, distance * 0.6f, -distance * 0.8f)), 4);
    }

    // Where a placed sound is heard from: the camera on top.

    private Camera NewCamera(string name, float x, float depth)
    {
        // Each camera gets its own x, which lets a test tell from the returned position alone
        // which camera was picked.
        var c = scene.Create(name).AddComponent<Camera>();
        c.Node.position = new Vec3(x, 0, 0);
        c.depth = depth;
        return c;
    }

    [Fact]
    public void The_listener_is_the_camera_drawn_last_on_the_screen_and_none_without_a_camera()
    {
        // With no camera the answer is null, not the origin, so the two cases can be told apart.
        Assert.Null(SoundPlayer.Listener(t.Runtime));
        var world = NewCamera("world", 1, 0);
        Assert.Equal(new Vec3(1, 0, 0), SoundPlayer.Listener(t.Runtime));
        var cab = NewCamera("cab", 2, 1);
        Assert.Equal(new Vec3(2, 0, 0), SoundPlayer.Listener(t.Runtime));
        // A camera that draws into a cube map (a mirror) is no ear, however high its depth.
        NewCamera("mirror", 3, 5).cubeTarget = new CubeTarget("mirror");
        // The mirror stays in the scene from here on with the highest depth, 5, so each later
        // check also proves that it is still passed over.
        Assert.Equal(new Vec3(2, 0, 0), SoundPlayer.Listener(t.Runtime));
        // A disabled camera, or one on a hidden object, draws nothing and hears nothing.
        cab.Enabled = false;
        Assert.Equal(new Vec3(1, 0, 0), SoundPlayer.Listener(t.Runtime));
        cab.Enabled = true;
        // The component is enabled again first, so this step tests the hidden object alone.
        cab.Object.SetActive(false);
        Assert.Equal(new Vec3(1, 0, 0), SoundPlayer.Listener(t.Runtime));
        // Of two at the same depth, the later one is drawn over the other.
        NewCamera("station", 4, 0);
        Assert.Equal(new Vec3(4, 0, 0), SoundPlayer.Listener(t.Runtime));
        // With the earlier camera of the tied pair hidden, the answer must stay with the later
        // one.
        world.Object.SetActive(false);
        Assert.Equal(new Vec3(4, 0, 0), SoundPlayer.Listener(t.Runtime));
    }

    // The player's clock.

    [Fact]
    public void Hiding_the_object_of_a_playing_player_silences_it()
    {
        var holder = scene.Create("holder");
        // The player sits on a child of the object that gets hidden, so the silence has to reach
        // it through its parent.
        var p = new SceneObject("speaker", holder).AddComponent<SoundPlayer>();
        p.clip = Clip(5);
        p.loop = true;
        p.Play();
        p.PlayOneShot(Clip(5));
        t.Tick();
        holder.SetActive(false);
        // Checked without a tick in between: the player must count as silent as soon as the object
        // is hidden.
        Assert.False(p.IsPlaying);
        holder.SetActive(true);
        // The looping clip and the 5 s one-shot would both still be sounding after these few
        // frames if hiding had only paused them. Showing the object again must not resume either.
        t.Tick(10);
        Assert.False(p.IsPlaying);
    }

    [Theory]
    [InlineData(1f, 60)]
    [InlineData(2f, 30)]
    [InlineData(0.5f, 120)]
    [InlineData(-1f, 60)]   // backwards plays as long
    public void A_clip_plays_for_its_length_divided_by_the_pitch(float pitch, int frames)
    {
        var p = NewPlayer();
        // Expected frames are 60 × 1 s / |pitch|: a pitch of 2 gives 30 and 0.5 gives 120. The
        // sign doesn't count, so −1 gives 60.
        p.Pitch = pitch;
        p.Play();
        Assert.True(p.IsPlaying);

        // Stopping one frame short and then taking the last one pins the end to an exact frame, so
        // ending early or late both fail.
        t.Tick(frames - 1);
        Assert.True(p.IsPlaying);
        Assert.True(p.IsPlayingClip);
        t.Tick();
        Assert.False(p.IsPlaying);
        Assert.False(p.IsPlayingClip);
    }

    [Fact]
    public void A_looping_clip_keeps_playing()
    {
        var p = NewPlayer();
        p.loop = true;
        p.Play();
        t.Tick(200);
        Assert.True(p.IsPlaying);
        Assert.InRange(p.PlaybackTime, 0f, 1f);
        // 200 frames are 3.33 s, so after three full rounds of the 1 s clip the position is 0.33.
        // A clock that went back to zero without keeping the remainder would drift from this.
        Assert.Equal(200 / 60f % 1f, p.PlaybackTime, 2);
    }

    [Fact]
    public void PlayOnAwake_starts_with_the_scene()
    {
        var p = scene.Create("speaker").AddComponent<SoundPlayer>();
        p.clip = Clip(1);
        // The flag is set after the component was added, so the start has to wait for the first
        // tick. Adding the component alone must not play anything.
        p.playOnAwake = true;
        Assert.False(p.IsPlaying);
        t.Tick();
        Assert.True(p.IsPlaying);
    }

    [Fact]
    public void A_one_shot_keeps_the_player_playing_after_the_clip_ends()
    {
        var p = NewPlayer();
        p.Play();
        p.PlayOneShot(Clip(2f, "horn"), 0.5f);
        Assert.Single(p.OneShots);

        // 90 frames are 1.5 s: the 1 s clip is over while the 2 s horn has 30 frames left.
        // IsPlaying covers both, IsPlayingClip only the main clip.
        t.Tick(90);
        Assert.False(p.IsPlayingClip);
        Assert.True(p.IsPlaying);
        Assert.Equal("horn", p.OneShots[0].clip.Name);

        t.Tick(30);
        Assert.False(p.IsPlaying);
        Assert.Empty(p.OneShots);
    }

    [Fact]
    public void A_one_shot_alone_plays_without_a_main_clip()
    {
        var p = scene.Create("speaker").AddComponent<SoundPlayer>();
        p.PlayOneShot(Clip(0.5f));
        p.PlayOneShot(Clip(0));   // an empty clip is not played at all
        Assert.Single(p.OneShots);
        // Half a second is 30 frames, so the one-shot still sounds after 29 and is gone after the
        // next.
        t.Tick(29);
        Assert.True(p.IsPlaying);
        t.Tick();
        Assert.False(p.IsPlaying);
    }

    [Fact]
    public void Stop_ends_the_clip_and_every_one_shot()
    {
        var p = NewPlayer();
        p.loop = true;
        p.Play();
        p.PlayOneShot(Clip(5));
        p.PlayOneShot(Clip(3));
        t.Tick(10);
        // PlayId is read before Stop because stopping must change it too, not only a new Play.
        long id = p.PlayId;

        p.Stop();
        Assert.False(p.IsPlaying);
        Assert.Empty(p.OneShots);
        Assert.NotEqual(id, p.PlayId);
        // Both one-shots and the loop had time left, so anything that was merely muted would show
        // up again in these frames.
        t.Tick(10);
        Assert.False(p.IsPlaying);
    }

    [Fact]
    public void Play_restarts_the_clip_from_the_start()
    {
        var p = NewPlayer();
        p.Play();
        t.Tick(45);
        long id = p.PlayId;
        p.Play();
        Assert.Equal(0f, p.PlaybackTime);
        Assert.NotEqual(id, p.PlayId);
        // 45 + 45 frames are more than the clip's 60, so the player can still be playing only if
        // the second Play set the clock back to zero.
        t.Tick(45);
        Assert.True(p.IsPlaying);
    }

    [Fact]
    public void Play_without_a_clip_does_nothing()
    {
        var p = scene.Create("speaker").AddComponent<SoundPlayer>();
        p.Play();
        Assert.False(p.IsPlaying);
    }

    [Theory]
    [InlineData(-1f, 0f)]
    [InlineData(2f, 1f)]
    [InlineData(float.NaN, 0f)]
    [InlineData(0.3f, 0.3f)]
    public void Volume_stays_in_0_to_1(float set, float expected)
    {
        var p = NewPlayer();
        // NaN needs its own handling to end up as 0, since Math.Clamp passes NaN through.
        p.Volume = set;
        Assert.Equal(expected, p.Volume);
    }

    [Fact]
    public void A_disabled_player_stops_and_stays_stopped()
    {
        var p = NewPlayer();
        p.loop = true;
        p.Play();
        p.PlayOneShot(Clip(3));
        t.Tick(5);

        p.Enabled = false;
        Assert.False(p.IsPlaying);
        // Enabling again must not bring back the loop or the one-shot, which at 3 s would have had
        // time left.
        p.Enabled = true;
        t.Tick(5);
        Assert.False(p.IsPlaying);
    }

    // WAV files.

    private static SoundClip Sweep(int channels, int frames)
    {
        var samples = new float[frames * channels];
        for (int i = 0; i < samples.Length; i++) samples[i] = -1f + 2f * i / (samples.Length - 1);
        return new SoundClip("sweep", samples, channels, 22050);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    public void A_clip_encoded_to_16_bits_decodes_back_within_one_step(int channels)
    {
        // A dense sweep over the whole range, the ends included.
        var clip = Sweep(channels, 40000);
        var back = WavCodec.Decode(WavCodec.Encode16(clip), "back");

        Assert.Equal(channels, back.Channels);
        Assert.Equal(22050, back.Frequency);
        // SampleCount counts frames, not single values. With the channel check above, it makes the
        // two sample arrays equally long before the loop indexes both.
        Assert.Equal(clip.SampleCount, back.SampleCount);
        float worst = 0;
        for (int i = 0; i < clip.Samples.Length; i++)
            worst = MathF.Max(worst, MathF.Abs(clip.Samples[i] - back.Samples[i]));
        // Signed 16 bits reach −32768 but only 32767, so the top of the sweep may come back one
        // step low. The bottom has an exact value and is checked for equality below.
        Assert.True(worst <= 1f / 32767f, $"worst difference {worst * 32767f} steps");
        Assert.Equal(-1f, back.Samples[0]);
    }

    [Fact]
    public void Encoding_clamps_samples_beyond_full_scale()
    {
        var clip = new SoundClip("loud", new[] { 2f, -2f, 0f }, 1, 8000);
        var back = WavCodec.Decode(WavCodec.Encode16(clip));
        // Without the clamp, 2 would overflow 16 bits and could wrap to another value, even a
        // negative one. It must land at the top of the range.
        Assert.True(back.Samples[0] > 0.999f && back.Samples[0] <= 1f);
        Assert.Equal(-1f, back.Samples[1]);
        Assert.Equal(0f, back.Samples[2]);
    }

    [Fact]
    public void The_16_bit_header_is_44_bytes_with_the_right_fields()
    {
        var clip = new SoundClip("stereo", 100, 2, 22050);
        var b = WavCodec.Encode16(clip);

        // 100 frames of 2 channels at 2 bytes make 400 bytes of data, 444 in all.
        Assert.Equal(44 + 100 * 2 * 2, b.Length);
        Assert.Equal("RIFF", Encoding.ASCII.GetString(b, 0, 4));
        // The RIFF size leaves out its own 4 bytes and the 4 of the id before it, so it is 436
        // here.
        Assert.Equal(b.Length - 8, BinaryPrimitives.ReadInt32LittleEndian(b.AsSpan(4)));
        Assert.Equal("WAVE", Encoding.ASCII.GetString(b, 8, 4));
        Assert.Equal("fmt ", Encoding.ASCII.GetString(b, 12, 4));
        Assert.Equal(16, BinaryPrimitives.ReadInt32LittleEndian(b.AsSpan(16)));
        Assert.Equal(1, BinaryPrimitives.ReadInt16LittleEndian(b.AsSpan(20)));         // PCM
        Assert.Equal(2, BinaryPrimitives.ReadInt16LittleEndian(b.AsSpan(22)));         // channels
        Assert.Equal(22050, BinaryPrimitives.ReadInt32LittleEndian(b.AsSpan(24)));     // sample rate
        Assert.Equal(22050 * 4, BinaryPrimitives.ReadInt32LittleEndian(b.AsSpan(28))); // bytes a second
        Assert.Equal(4, BinaryPrimitives.ReadInt16LittleEndian(b.AsSpan(32)));         // bytes a frame
        Assert.Equal(16, BinaryPrimitives.ReadInt16LittleEndian(b.AsSpan(34)));        // bits
        Assert.Equal("data", Encoding.ASCII.GetString(b, 36, 4));
        Assert.Equal(400, BinaryPrimitives.ReadInt32LittleEndian(b.AsSpan(40)));
    }

    /// <summary>A RIFF WAVE file from a fmt body, the sample bytes, and chunks to put before the data.</summary>
    private static byte[] Wav(byte[] fmt, byte[] data, params (string id, byte[] body)[] extra)
    {
        var ms = new MemoryStream();
        var w = new BinaryWriter(ms);
        w.Write("RIFF"u8);
        // Holds the place of the RIFF size, which is known only when all the chunks are written
        // and is filled in at the end.
        w.Write(0);
        w.Write("WAVE"u8);
        void Chunk(string id, byte[] body)
        {
            w.Write(Encoding.ASCII.GetBytes(id));
            w.Write(body.Length);
            w.Write(body);
            // RIFF chunks start at even offsets. The pad byte is not counted in the size written
            // above, so a reader has to skip it by itself.
            if (body.Length % 2 == 1) w.Write((byte)0);
        }
        Chunk("fmt ", fmt);
        foreach (var (id, body) in extra) Chunk(id, body);
        Chunk("data", data);
        var bytes = ms.ToArray();
        BinaryPrimitives.WriteInt32LittleEndian(bytes.AsSpan(4), bytes.Length - 8);
        return bytes;
    }

    /// <summary>
    /// Builds the fmt body: 16 bytes, or 40 with a sub-format. Values aren't checked, so tests can
    /// ask for impossible formats such as no channels or zero bits.
    /// </summary>
    private static byte[] Fmt(int format, int channels, int rate, int bits, int? subFormat = null)
    {
        var ms = new MemoryStream();
        var w = new BinaryWriter(ms);
        // The cast keeps the low 16 bits, so 0xFFFE is written as the bytes FE FF although it
        // doesn't fit a signed short.
        w.Write((short)format);
        w.Write((short)channels);
        w.Write(rate);
        w.Write(rate * channels * bits / 8);
        w.Write((short)(channels * bits / 8));
        w.Write((short)bits);
        if (subFormat is { } sub)
        {
            w.Write((short)22);        // extension size
            w.Write((short)bits);      // valid bits
            w.Write(channels == 2 ? 3 : 4);   // speaker mask
            w.Write((short)sub);       // the sub-format GUID begins with the format code
            w.Write(new byte[] { 0x00, 0x00, 0x00, 0x00, 0x10, 0x00, 0x80, 0x00, 0x00, 0xAA, 0x00, 0x38, 0x9B, 0x71 });
        }
        return ms.ToArray();
    }

    /// <summary>
    /// Compares to 4 decimals, after the lengths, so a missing or extra sample fails as well.
    /// Differences as small as one 24-bit step pass unseen here.
    /// </summary>
    private static void Samples(SoundClip clip, params float[] expected)
    {
        Assert.Equal(expected.Length, clip.Samples.Length);
        for (int i = 0; i < expected.Length; i++) Assert.Equal(expected[i], clip.Samples[i], 4);
    }

    [Fact]
    public void Decodes_8_bit_unsigned_samples()
    {
        // Unsigned bytes are centred on 128: (64 − 128) / 128 = −0.5, and 255 gives 127 / 128.
        // Five bytes also bring a pad byte, which must not turn into a sixth sample.
        var clip = WavCodec.Decode(Wav(Fmt(1, 1, 11025, 8), new byte[] { 0, 64, 128, 192, 255 }));
        Assert.Equal(11025, clip.Frequency);
        Samples(clip, -1f, -0.5f, 0f, 0.5f, 127 / 128f);
    }

    [Fact]
    public void Decodes_24_bit_samples()
    {
        var data = new byte[]
        {
            0x00, 0x00, 0x80,   // −1
            0x00, 0x00, 0xC0,   // −0.5
            0x00, 0x00, 0x00,
            0x00, 0x00, 0x40,   // 0.5
            0xFF, 0xFF, 0x7F,   // just under 1
            0x01, 0x00, 0x00,   // one step above zero
        };
        // Each sample is three bytes, lowest first, and needs its sign extended: 0xC00000 is
        // −4194304, and over 8388608 that is −0.5. Six samples on two channels make three frames.
        var clip = WavCodec.Decode(Wav(Fmt(1, 2, 48000, 24), data));
        Assert.Equal(2, clip.Channels);
        Assert.Equal(3, clip.SampleCount);
        Samples(clip, -1f, -0.5f, 0f, 0.5f, 8388607 / 8388608f, 1 / 8388608f);
        // One step above zero rounds to 0 at 4 decimals, so only this check shows that the lowest
        // byte is read.
        Assert.True(clip.Samples[5] > 0);
    }

    private static byte[] Floats(params float[] v)
    {
        var b = new byte[v.Length * 4];
        for (int i = 0; i < v.Length; i++) BinaryPrimitives.WriteSingleLittleEndian(b.AsSpan(i * 4), v[i]);
        return b;
    }

    [Fact]
    public void Decodes_32_bit_float_samples()
    {
        var clip = WavCodec.Decode(Wav(Fmt(3, 1, 44100, 32), Floats(0.25f, -0.75f, 1f)));
        Samples(clip, 0.25f, -0.75f, 1f);
    }

    [Theory]
    [InlineData(1, 16)]
    [InlineData(3, 32)]
    public void Decodes_extensible_files_by_their_sub_format(int subFormat, int bits)
    {
        byte[] data = subFormat == 3
            ? Floats(0.5f, -0.5f)
            : new byte[] { 0x00, 0x40, 0x00, 0xC0 };   // 16-bit 0.5 and −0.5
        // The main format code is the same in both rows, so the decoder can tell integers from
        // floats only by the sub-format.
        var fmt = Fmt(0xFFFE, 1, 16000, bits, subFormat);
        Assert.Equal(40, fmt.Length);
        var clip = WavCodec.Decode(Wav(fmt, data));
        Assert.Equal(16000, clip.Frequency);
        Samples(clip, 0.5f, -0.5f);
    }

    [Fact]
    public void Skips_unknown_chunks_including_odd_sized_ones()
    {
        var data = new byte[] { 0x00, 0x40, 0x00, 0xC0 };
        // LIST has 3 bytes and a pad. A reader that missed the pad would look for the next chunk
        // one byte early and never find the data.
        var clip = WavCodec.Decode(Wav(Fmt(1, 1, 8000, 16), data, ("LIST", new byte[] { 1, 2, 3 }), ("fact", new byte[] { 4, 0, 0, 0 })));
        Samples(clip, 0.5f, -0.5f);
    }

    [Fact]
    public void A_data_chunk_longer_than_the_file_is_read_as_far_as_it_goes()
    {
        var bytes = Wav(Fmt(1, 1, 8000, 16), new byte[] { 0x00, 0x40, 0x00, 0xC0, 0x00 });
        // Claim far more data than there is, as a recorder cut off mid-write leaves it.
        int dataAt = bytes.Length - 5 - 1 - 4;
        BinaryPrimitives.WriteInt32LittleEndian(bytes.AsSpan(dataAt), 1_000_000);
        // Cutting the pad byte leaves 5 real data bytes: two whole samples and half of a third,
        // which must be dropped.
        var clip = WavCodec.Decode(bytes.AsSpan(0, bytes.Length - 1));
        Samples(clip, 0.5f, -0.5f);
    }

    /// <summary>
    /// Each entry is meant to break one thing. The slice to 36 keeps the 12-byte RIFF header and
    /// the 24-byte fmt chunk, so the data chunk is cut off whole.
    /// </summary>
    public static TheoryData<string, byte[]> NotWav => new()
    {
        { "nothing", Array.Empty<byte>() },
        { "garbage", new byte[] { 1, 2, 3, 4, 5, 6, 7, 8, 9, 10, 11, 12, 13, 14, 15, 16 } },
        { "text", Encoding.ASCII.GetBytes("RIFF but then not a wave at all") },
        { "no data chunk", Wav(Fmt(1, 1, 8000, 16), Array.Empty<byte>())[..36] },
        { "no fmt chunk", Encoding.ASCII.GetBytes("RIFF\x0c\0\0\0WAVEdata\0\0\0\0") },
        { "short fmt", Wav(new byte[] { 1, 0, 1, 0 }, new byte[] { 0, 0 }) },
        { "compressed", Wav(Fmt(2, 1, 8000, 4), new byte[] { 0, 0 }) },
        { "no channels", Wav(Fmt(1, 0, 8000, 16), new byte[] { 0, 0 }) },
        { "no rate", Wav(Fmt(1, 1, 0, 16), new byte[] { 0, 0 }) },
        { "zero bits", Wav(Fmt(1, 1, 8000, 0), new byte[] { 0, 0 }) },
        { "16-bit float", Wav(Fmt(3, 1, 8000, 16), new byte[] { 0, 0 }) },
    };

    [Theory]
    [MemberData(nameof(NotWav))]
    public void What_is_not_a_readable_wav_file_is_refused(string what, byte[] bytes)
    {
        // Recording the exception lets the message name the failing entry. Another exception type,
        // such as an index out of range from a short file, fails as much as none at all.
        var e = Record.Exception(() => WavCodec.Decode(bytes));
        Assert.True(e is InvalidDataException, $"{what}: {e?.GetType().Name ?? "no exception"}");
    }

    /// <summary>
    /// Files the strict reader must accept. The three bytes after the RIFF chunk lie outside its
    /// declared size and are ignored. In the last entry 6 bytes hold one 4-byte frame and a half,
    /// and only the whole frame counts.
    /// </summary>
    public static TheoryData<string, byte[], float[], int> TruthfulPcm16 => new()
    {
        { "the plain header", WavCodec.Encode16(new SoundClip("x", new[] { 0.5f, -0.5f }, 1, 8000)), new[] { 0.5f, -0.5f }, 1 },
        { "two channels", Wav(Fmt(1, 2, 8000, 16), new byte[] { 0x00, 0x40, 0x00, 0xC0 }), new[] { 0.5f, -0.5f }, 2 },
        { "chunks before the data, one of odd size", Wav(Fmt(1, 1, 8000, 16), new byte[] { 0x00, 0x40 }, ("LIST", new byte[] { 1, 2, 3 }), ("fact", new byte[] { 4, 0, 0, 0 })), new[] { 0.5f }, 1 },
        { "the extensible header", Wav(Fmt(0xFFFE, 1, 8000, 16, 1), new byte[] { 0x00, 0x40, 0x00, 0xC0 }), new[] { 0.5f, -0.5f }, 1 },
        { "bytes after the RIFF chunk", [.. WavCodec.Encode16(new SoundClip("x", new[] { 0.25f }, 1, 8000)), 9, 9, 9], new[] { 0.25f }, 1 },
        { "half a frame at the end of the data", Wav(Fmt(1, 2, 8000, 16), new byte[] { 0x00, 0x40, 0x00, 0xC0, 0x00, 0x40 }), new[] { 0.5f, -0.5f }, 2 },
    };

    [Theory]
    [MemberData(nameof(TruthfulPcm16))]
    public void The_strict_reader_takes_16_bit_pcm_whose_sizes_hold(string what, byte[] bytes, float[] expected, int channels)
    {
        var clip = WavCodec.DecodePcm16(bytes, what);
        Assert.Equal(channels, clip.Channels);
        Samples(clip, expected);
    }

    [Theory]
    [InlineData("data", 0x7FFF_FFF0u)]
    [InlineData("riff", 0xFFFF_FFFFu)]
    public void The_strict_reader_allocates_nothing_from_a_declared_size(string field, uint size)
    {
        var bytes = WavCodec.Encode16(new SoundClip("x", new float[1000], 1, 8000));
        // Offset 40 holds the data size and offset 4 the RIFF size. Only the one field is
        // falsified; the file itself stays 2044 bytes long.
        BinaryPrimitives.WriteUInt32LittleEndian(bytes.AsSpan(field == "data" ? 40 : 4), size);
        // The counter covers this thread only, so work on other threads doesn't disturb it. The
        // file is built before the first reading to keep it out of the sum.
        long before = GC.GetAllocatedBytesForCurrentThread();
        var e = Assert.Throws<InvalidDataException>(() => WavCodec.DecodePcm16(bytes));
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        // The message must give the size as declared. 0xFFFFFFFF has to appear as 4294967295, so
        // reading the field as a signed number would fail here.
        Assert.Contains(size.ToString(System.Globalization.CultureInfo.InvariantCulture), e.Message);
        // The refusal and its message, nothing the size of the file, let alone of what it claims.
        Assert.True(allocated < bytes.Length, $"{allocated} bytes allocated refusing a {bytes.Length}-byte file");
    }

    [Theory]
    [MemberData(nameof(NotWav))]
    public void What_the_lenient_reader_refuses_the_strict_one_refuses_too(string what, byte[] bytes)
    {
        // The reverse doesn't hold: a data size past the end of the file is read short by Decode
        // but refused by DecodePcm16.
        var e = Record.Exception(() => WavCodec.DecodePcm16(bytes));
        Assert.True(e is InvalidDataException, $"{what}: {e?.GetType().Name ?? "no exception"}");
    }
}
