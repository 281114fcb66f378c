/*
 * Drives the announcement panel through the simulated game with taps and frame steps, then checks
 * button states, colours, captions, status text and sound output. Run applies an optional setup to
 * the runtime before the scene loads; Chinese and Stored build such setups, so language, keys and
 * files are in place when the informator starts. Announcement files load on another thread, so a
 * test that needs a finished load calls Loaded before it taps. Lookups go by object name, and each
 * test owns its own harness and disposes it.
 */
using Peregon.Engine;
using Peregon.Game.Content.Ui;
using Peregon.Game.Informator;
using Peregon.Game.Models;
using Peregon.Testing;
using Peregon.Testing.Drive;

namespace Peregon.Game.Tests;

/// <summary>
/// The informator panel in the real "general" scene, reached through the depot by taps: the run
/// screen's informator button opens and closes it, its settings button switches the captions and
/// colours, the announcement buttons follow the stored keys and play the stored files.
/// </summary>
public class InformatorTests
{
    private const string Main = "informator_button", First = "inf_message_1", Second = "inf_message_2", Settings = "inf_settings";

    /// <summary>
    /// The setup runs before the load because the informator starts its file loads from the keys it
    /// finds; a key stored later would not show what a launch with that key does.
    /// </summary>
    private static GameHarness Run(Action<Runtime>? beforeLoad = null, string model = "81-717", int line = 1)
    {
        var h = DepotWalk.ToTheRun(model, line, beforeLoad: beforeLoad);
        h.Step(2);
        return h;
    }

    /// <summary>Steps frames until the file loads the informator started have ended (they read on another thread).</summary>
    private static void Loaded(GameHarness h, Func<informator_control, SoundLoadOperation?> load)
    {
        // The wait is measured on the wall clock because the reading thread doesn't follow game
        // time. A loader that is still null counts as unfinished, so calling this for an
        // announcement that never starts loading ends in the timeout after 20 seconds.
        var c = h.Get<informator_control>();
        var wall = System.Diagnostics.Stopwatch.StartNew();
        while (load(c) is not { isDone: true })
        {
            if (wall.Elapsed > TimeSpan.FromSeconds(20)) throw new TimeoutException("the announcement's load never ended");
            h.Step();
            // Gives the reading thread real time between frames; simulated frames alone could pass
            // faster than the disk answers.
            Thread.Sleep(1);
        }
    }

    /// <summary>
    /// Finds the button even while the panel is hidden, so a test can read its state without
    /// opening the panel first. A wrong name fails here with a null reference.
    /// </summary>
    private static Button Btn(GameHarness h, string name) => h.Runtime.FindIncludingInactive(name)!.GetComponent<Button>()!;
    private static string Caption(GameHarness h, string name) => FrontKit.Caption(Btn(h, name))!.Text;
    private static string Status(GameHarness h) => h.Runtime.FindIncludingInactive("informatorText")!.GetComponent<Label>()!.Text;
    private static SoundPlayer Speaker(GameHarness h) => h.Require("informator_audio").GetComponent<SoundPlayer>()!;

    /// <summary>
    /// The stored language value is "eng", yet it selects a mixed set of texts: the status line
    /// says "Ready" while the panel's button captions are Chinese. The optional second setup runs
    /// after the language is set.
    /// </summary>
    private static Action<Runtime> Chinese(Action<Runtime>? then = null) => rt => { rt.Settings.SetString("currentLang", "eng"); then?.Invoke(rt); };

    /// <summary>
    /// Raw bytes win over the clip and go to disk unchecked, which is how a broken file gets in.
    /// With neither given, only the key is written, so a key without a file is possible too.
    /// </summary>
    private static Action<Runtime> Stored(string file, SoundClip? clip, string key, int value, byte[]? raw = null) => rt =>
    {
        if (raw is not null) File.WriteAllBytes(Path.Combine(rt.DataFolder, file + ".wav"), raw);
        else if (clip is not null) SaveAudio.Save(file, clip, rt);
        rt.Settings.SetInt(key, value);
    };

    /// <summary>
    /// The sample count is seconds times rate, cut to a whole number: 0.5 s at 22050 Hz gives 11025
    /// mono samples. The peak of 0.5 stays well inside full scale.
    /// </summary>
    private static SoundClip Tone(float seconds, int hz = 22050)
    {
        var v = new float[(int)(seconds * hz)];
        for (int i = 0; i < v.Length; i++) v[i] = 0.5f * MathF.Sin(2 * MathF.PI * 440 * i / hz);
        return new SoundClip("tone", v, 1, hz);
    }

    /// <summary>
    /// No key is stored here, so both announcement buttons must be disabled while the settings
    /// button stays usable.
    /// </summary>
    [Theory]
    [InlineData(false, "Ожидание")]
    [InlineData(true, "Ready")]
    public void The_main_button_opens_and_closes_the_panel_and_a_first_launch_has_nothing_to_play(bool chinese, string idle)
    {
        using var h = Run(chinese ? Chinese() : null);
        var main = Btn(h, Main);
        // Taken before the first tap, as the reference for the colours that must stay unchanged
        // and for the one that must come back on closing.
        var closed = main.colors;
        var panel = h.Runtime.FindIncludingInactive(InformatorPanel.PanelName)!;
        Assert.False(panel.ActiveInHierarchy);

        h.Tap(Main);
        h.Step();
        Assert.True(panel.ActiveInHierarchy);
        Color blue = new Color32(30, 115, 255, 255);
        Assert.Equal((blue, blue, blue), (main.colors.normalColor, main.colors.pressedColor, main.colors.highlightedColor));
        Assert.Equal(closed.disabledColor, main.colors.disabledColor);
        Assert.Equal(idle, Status(h));
        Assert.False(Btn(h, First).interactable);
        Assert.False(Btn(h, Second).interactable);
        Assert.True(Btn(h, Settings).interactable);

        h.Tap(Main);
        h.Step();
        Assert.False(panel.ActiveInHierarchy);
        Assert.Equal(closed.normalColor, main.colors.normalColor);
    }

    /// <summary>
    /// Follows the mode through a full cycle: into record mode, hidden and shown again, then back
    /// to play mode.
    /// </summary>
    [Theory]
    [InlineData(false, "Запись 1", "Запись 2", "Готово", "Сообщ. 1 \n(5 sec)", "Сообщ. 2 \n(10 sec)", "Настройка")]
    [InlineData(true, "记录 1", "记录 2", "完成", "消息 \n(5 秒)", "消息 2 \n(10 秒)", "设置")]
    public void The_settings_button_turns_the_buttons_into_record_buttons_and_back(bool chinese, string rec1, string rec2, string done, string play1, string play2, string setup)
    {
        using var h = Run(chinese ? Chinese() : null);
        h.Tap(Main);
        h.Step();
        // Play-mode colours are kept from before the switch, to compare after the return.
        var play = Btn(h, First).colors;
        h.Tap(Settings);
        h.Step(3);
        Assert.Equal((rec1, rec2, done), (Caption(h, First), Caption(h, Second), Caption(h, Settings)));
        foreach (var b in new[] { Btn(h, First), Btn(h, Second) })
        {
            Assert.Equal(new Color(1, 0, 0, 1), b.colors.normalColor);
            Assert.Equal((Color)new Color32(231, 2, 2, 255), b.colors.pressedColor);
            Assert.Equal((Color)new Color32(255, 0, 0, 255), b.colors.highlightedColor);
            // Recording needs no stored file, so these are enabled although the same buttons are
            // disabled in play mode.
            Assert.True(b.interactable, "a record button is disabled on a first launch");
        }
        // The mode holds while the panel is hidden.
        h.Tap(Main);
        h.Step();
        h.Tap(Main);
        h.Step();
        Assert.Equal(rec1, Caption(h, First));

        h.Tap(Settings);
        h.Step();
        Assert.Equal((play1, play2, setup), (Caption(h, First), Caption(h, Second), Caption(h, Settings)));
        Assert.Equal(play.normalColor, Btn(h, First).colors.normalColor);
        Assert.Equal(play.normalColor, Btn(h, Second).colors.normalColor);
        // Nothing was recorded in between, so leaving record mode disables the button again.
        Assert.False(Btn(h, First).interactable);
    }

    /// <summary>
    /// Checks only the request that a tap makes: its length, 5 or 10 seconds, and its start time.
    /// No sound is examined.
    /// </summary>
    [Fact]
    public void A_record_tap_asks_for_its_length_and_a_second_tap_restarts_the_request()
    {
        using var h = Run();
        var c = h.Get<informator_control>();
        h.Tap(Main);
        h.Step();
        h.Tap(Settings);
        h.Step();
        Assert.False(c.CreatingClip);
        h.Tap(First);
        Assert.True(c.CreatingClip);
        Assert.Equal(5, c.WaitingTime);
        float first = c.TimeBegin;
        // The start is stamped in game time; the comparison rounds to three decimals.
        Assert.Equal(h.GameSeconds, first, 3);
        h.Run(1f);
        h.Tap(First);
        // One second of game time has passed, so a restarted request begins about 1 s later; 0.99
        // leaves room for frame and float rounding. A kept start would give a difference of 0.
        Assert.True(c.TimeBegin >= first + 0.99f, $"the second tap kept the start {first}, now {c.TimeBegin}");
        h.Tap(Second);
        Assert.Equal(10, c.WaitingTime);
    }

    [Fact]
    public void A_stored_announcement_plays_and_holds_the_panel_until_it_ends()
    {
        var clip = Tone(0.5f);
        using var h = Run(Stored("a1", clip, informator_control.FirstKey, 1));
        var c = h.Get<informator_control>();
        // Without this wait the tap could come before the clip exists, and nothing would play.
        Loaded(h, x => x.AudioLoaderFirst);
        // The second key was never stored, so no load is even started for it.
        Assert.Null(c.AudioLoaderSecond);
        h.Tap(Main);
        h.Step();
        Assert.True(Btn(h, First).interactable);
        Assert.False(Btn(h, Second).interactable);

        h.Tap(First);
        h.Step();
        var speaker = Speaker(h);
        Assert.True(speaker.IsPlaying);
        Assert.Equal(clip.SampleCount, speaker.OneShots[0].clip.SampleCount);
        Assert.Equal("Воспроизведение сообщения...", Status(h));
        // All three panel buttons lock during playback, so neither a second announcement nor a
        // mode change can cut in.
        Assert.False(Btn(h, First).interactable);
        Assert.False(Btn(h, Second).interactable);
        Assert.False(Btn(h, Settings).interactable);

        h.RunUntil(() => !speaker.IsPlaying, 3, "the end of the announcement");
        // One more frame after the speaker stops, so the panel has had an update in which to see
        // it and unlock.
        h.Step();
        Assert.Equal("Ожидание", Status(h));
        Assert.True(Btn(h, First).interactable);
        Assert.True(Btn(h, Settings).interactable);
    }

    /// <summary>
    /// Each row holds a label for failure messages, the stored key and the raw bytes. Null bytes
    /// mean a valid tone is written instead, so in that row the key alone prevents playback. The
    /// cut header is 16 bytes long and stops right after the format chunk's name.
    /// </summary>
    public static TheoryData<string, int, byte[]?> Unplayable => new()
    {
        // A key other than 1 enables the button, but the file is not loaded.
        { "a key of 2", 2, null },
        // A file that is not a WAV, and one cut inside its header.
        { "a text file", 1, "not a sound"u8.ToArray() },
        { "a cut header", 1, "RIFF\x10\0\0\0WAVEfmt "u8.ToArray() },
    };

    [Fact]
    public void A_huge_announcement_file_is_not_read_and_plays_nothing()
    {
        using var h = Run(rt =>
        {
            // SetLength gives the file its size, one byte over the limit, without building that
            // many bytes in memory. The inner using closes it before the scene loads and the
            // loader opens it.
            using (var f = new FileStream(Path.Combine(rt.DataFolder, "a1.wav"), FileMode.Create)) f.SetLength(WebRequests.MaxSoundFileBytes + 1);
            rt.Settings.SetInt(informator_control.FirstKey, 1);
        });
        var c = h.Get<informator_control>();
        Loaded(h, x => x.AudioLoaderFirst);
        // The load still finishes, with an error in place of a clip, and is logged exactly once.
        Assert.Null(c.AudioLoaderFirst!.clip);
        Assert.Contains("larger than", c.AudioLoaderFirst.error);
        Assert.Single(h.Log, l => l.Contains("a1.wav") && l.Contains("could not be loaded"));
        h.Tap(Main);
        h.Step();
        h.Tap(First);
        h.Step();
        Assert.False(Speaker(h).IsPlaying);
    }

    [Theory]
    [MemberData(nameof(Unplayable))]
    public void An_announcement_that_cannot_be_loaded_enables_its_button_and_plays_nothing(string what, int key, byte[]? raw)
    {
        using var h = Run(Stored("a2", raw is null ? Tone(0.3f) : null, informator_control.SecondKey, key, raw));
        var c = h.Get<informator_control>();
        // Only a key of 1 starts a load. For any other key Loaded would run into its timeout, so a
        // few frames are stepped and the loader is checked to be still null.
        if (key == 1) Loaded(h, x => x.AudioLoaderSecond);
        else
        {
            h.Step(5);
            Assert.Null(c.AudioLoaderSecond);
        }
        h.Tap(Main);
        h.Step();
        // The button follows the stored key and not the outcome of the load, so it can be tapped
        // here; the tap must then leave the speaker silent and the status idle.
        Assert.True(Btn(h, Second).interactable, what);
        h.Tap(Second);
        h.Step();
        Assert.False(Speaker(h).IsPlaying, what);
        Assert.Equal("Ожидание", Status(h));
    }

    [Theory]
    [InlineData(1, false, "Западная")]
    [InlineData(2, false, "Электроцентраль")]
    [InlineData(3, true, "Airport")]
    [InlineData(4, true, "Central Park")]
    public void The_81_760_shows_its_line_s_terminal(int line, bool chinese, string terminal)
    {
        using var h = Run(chinese ? Chinese() : null, "81-760", line);
        var car = h.Require(TrainCatalogue.Require("81-760").ObjectName);
        // Both the front and the side display are searched for below the car's own node, so a
        // display on another object cannot satisfy the check.
        foreach (var name in new[] { "destination_front", "destination_side" })
            Assert.Equal(terminal, car.Node.FindDeep(name)!.Object.GetComponent<WorldLabel>()!.Text);
    }
}
