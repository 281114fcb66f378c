using Peregon.Engine;
using Peregon.Game.Frontend;
using Peregon.Game.Informator;
using Peregon.Testing;
using Peregon.Testing.Drive;

namespace Peregon.Game.Tests;

/// <summary>
/// Recording the announcements in the real "general" scene, by taps on the informator panel: a WAV file
/// stands in for the microphone (as PEREGON_CAPTURE_WAV makes it on the desktop), the record tap counts
/// down on the status line, and the trimmed sound lands in the announcement's file and plays from the
/// next tap. A machine without a microphone, or a recording of silence, changes nothing stored.
/// </summary>
public class InformatorRecordingTests
{
    private const string Main = "informator_button", First = "inf_message_1", Second = "inf_message_2", Settings = "inf_settings";

    private static Button Btn(GameHarness h, string name) => h.Runtime.FindIncludingInactive(name)!.GetComponent<Button>()!;
    private static string Status(GameHarness h) => h.Runtime.FindIncludingInactive("informatorText")!.GetComponent<Label>()!.Text;
    private static SoundPlayer Speaker(GameHarness h) => h.Require("informator_audio").GetComponent<SoundPlayer>()!;

    /// <summary>Half a second of silence, a 440 Hz tone at half scale for <paramref name="seconds"/>, then a second of silence.</summary>
    private static float[] SpokenTone(float seconds)
    {
        int rate = ISoundCapture.Rate, lead = rate / 2, tone = (int)(seconds * rate);
        var v = new float[lead + tone + rate];
        for (int i = 0; i < tone; i++) v[lead + i] = 0.5f * MathF.Sin(2 * MathF.PI * 440 * i / rate);
        return v;
    }

    /// <summary>Writes the sound as a WAV file and makes it the run's microphone through the environment variable.</summary>
    private static Action<Runtime> Microphone(float[] sound, Action<Runtime>? then = null) => rt =>
    {
        string path = Path.Combine(rt.Paths.StateFolder, "microphone.wav");
        Directory.CreateDirectory(rt.Paths.StateFolder);
        File.WriteAllBytes(path, WavCodec.Encode16(new SoundClip("mic", sound, 1, ISoundCapture.Rate)));
        rt.Capture = WavSoundCapture.FromEnvironment(() => rt.Clock.timeAsDouble, rt.Log,
            name => name == WavSoundCapture.EnvironmentVariable ? path : null)!;
        then?.Invoke(rt);
    };

    private static GameHarness Panel(Action<Runtime> beforeLoad)
    {
        var h = DepotWalk.ToTheRun("81-717", 1, beforeLoad: beforeLoad);
        h.Step(2);
        h.Tap(Main);
        h.Step();
        h.Tap(Settings);
        h.Step();
        return h;
    }

    [Theory]
    [InlineData(First, "a1", informator_control.FirstKey, 5, 2.0f)]
    [InlineData(Second, "a2", informator_control.SecondKey, 10, 7.5f)]
    public void A_record_tap_counts_down_saves_the_trimmed_sound_and_the_next_tap_plays_it(string button, string file, string key, int seconds, float toneSeconds)
    {
        var sound = SpokenTone(toneSeconds);
        using var h = Panel(Microphone(sound));
        var c = h.Get<informator_control>();
        string path = Path.Combine(h.Runtime.DataFolder, file + ".wav");
        Assert.False(File.Exists(path));

        h.Tap(button);
        h.Step();
        Assert.True(c.Recording);
        Assert.Equal($"Запись... {seconds}", Status(h));
        Assert.True(Btn(h, button).interactable);
        h.Run(seconds - 0.5f);
        Assert.Equal("Запись... 1", Status(h));
        Assert.False(File.Exists(path), "the file was written before the recording ended");
        Assert.False(h.Runtime.Settings.HasKey(key));
        float took = h.RunUntil(() => !c.Recording, 2, "the end of the recording");

        // The file holds the tone, from its first loud value on, sample for sample; the silence around it is gone.
        var saved = WavCodec.Decode(File.ReadAllBytes(path));
        Assert.Equal((1, ISoundCapture.Rate), (saved.Channels, saved.Frequency));
        int from = Array.FindIndex(sound, v => MathF.Abs(v) > informator_control.SilenceLevel);
        Assert.InRange(saved.SampleCount, (int)(toneSeconds * ISoundCapture.Rate) - 120, (int)(toneSeconds * ISoundCapture.Rate));
        var got = saved.Samples;
        for (int i = 0; i < got.Length; i++)
            Assert.True(MathF.Abs(got[i] - sound[from + i]) < 3f / 32767, $"sample {i}: {got[i]} where the microphone gave {sound[from + i]}");
        Assert.Equal(1, h.Runtime.Settings.GetInt(key, 0));
        Assert.Equal("Запись сохранена", Status(h));

        // Back in play mode the button plays the new recording.
        var loader = (Func<informator_control, SoundLoadOperation?>)(x => button == First ? x.AudioLoaderFirst : x.AudioLoaderSecond);
        var wall = System.Diagnostics.Stopwatch.StartNew();
        while (loader(c) is not { isDone: true } && wall.Elapsed < TimeSpan.FromSeconds(20)) { h.Step(); Thread.Sleep(1); }
        h.Tap(Settings);
        h.Step();
        Assert.True(Btn(h, button).interactable);
        h.Tap(button);
        h.Step();
        var speaker = Speaker(h);
        Assert.True(speaker.IsPlaying);
        Assert.Equal(saved.SampleCount, speaker.OneShots[^1].clip.SampleCount);
        Assert.Equal(saved.Samples.ToArray(), speaker.OneShots[^1].clip.Samples.ToArray());
        Assert.Equal("Воспроизведение сообщения...", Status(h));
    }

    public static TheoryData<string, bool, bool, string> NothingRecorded => new()
    {
        { "no capture device", false, false, "Микрофон не найден" },
        { "no capture device, Chinese selected", false, true, "No microphone found" },
        { "a microphone that hears only silence", true, false, "Запись пуста" },
    };

    [Theory]
    [MemberData(nameof(NothingRecorded))]
    public void A_record_tap_that_gets_no_sound_keeps_what_was_stored(string what, bool silentMicrophone, bool chinese, string said)
    {
        var old = new float[ISoundCapture.Rate / 2];
        for (int i = 0; i < old.Length; i++) old[i] = 0.25f * MathF.Sin(2 * MathF.PI * 300 * i / ISoundCapture.Rate);
        Action<Runtime> stored = rt =>
        {
            if (chinese) rt.Settings.SetString("currentLang", "eng");
            SaveAudio.Save("a1", new SoundClip("old", old, 1, ISoundCapture.Rate), rt);
            rt.Settings.SetInt(informator_control.FirstKey, 1);
            if (!silentMicrophone) rt.Capture = NoSoundCapture.Instance;
        };
        using var h = Panel(silentMicrophone ? Microphone(new float[ISoundCapture.Rate * 12], stored) : stored);
        var c = h.Get<informator_control>();
        string a1 = Path.Combine(h.Runtime.DataFolder, "a1.wav"), a2 = Path.Combine(h.Runtime.DataFolder, "a2.wav");
        var before = File.ReadAllBytes(a1);

        foreach (var button in new[] { First, Second, First })
        {
            Assert.True(Btn(h, button).interactable, what);
            h.Tap(button);
            h.RunUntil(() => !c.Recording, 11, "the end of the recording");
            h.Step();
            Assert.Equal(said, Status(h));
        }
        Assert.Equal(before, File.ReadAllBytes(a1));
        Assert.False(File.Exists(a2), what);
        Assert.Equal(1, h.Runtime.Settings.GetInt(informator_control.FirstKey, 0));
        Assert.False(h.Runtime.Settings.HasKey(informator_control.SecondKey), what);
        Assert.Empty(Directory.GetFiles(h.Runtime.DataFolder, "*.part"));
    }
}
