/*
 * Drives the announcement test panel by key presses and taps, and checks its effects on the label,
 * the speaker and a1.wav. Run reaches the scene and Open shows the panel, which starts hidden, so
 * each test calls them in that order. Loading takes several frames, so those tests step until the
 * loader reports isDone before looking at the clip. A stored file has to be written through the
 * beforeLoad hook, ahead of the scene.
 */
using Peregon.Engine;
using Peregon.Game.Content.Run;
using Peregon.Game.Content.Ui;
using Peregon.Game.Informator;
using Peregon.Testing;
using Peregon.Testing.Drive;

namespace Peregon.Game.Tests;

/// <summary>
/// The hidden announcement test panel in the real "general" scene, reached through the depot: its key
/// shows and hides it, and its buttons locate, load, play and save "a1.wav" in the data folder.
/// </summary>
public class AudioTestPanelTests
{
    private static GameHarness Run(Action<Runtime>? beforeLoad = null)
    {
        var h = DepotWalk.ToTheRun("81-717", 1, beforeLoad: beforeLoad);
        h.Step(2);
        return h;
    }

    /// <summary>
    /// The panel starts inactive, so the lookup has to include inactive objects; the same goes for
    /// its label below.
    /// </summary>
    private static SceneObject Panel(GameHarness h) => h.Runtime.FindIncludingInactive(AudioTestWiring.PanelName)!;
    private static string Text(GameHarness h) => h.Runtime.FindIncludingInactive(AudioTestWiring.TextName)!.GetComponent<Label>()!.Text;

    /// <summary>
    /// A mono 440 Hz sine at half level. At the default rate 1.5 seconds make 33075 samples, and
    /// the tests compare that count after loading.
    /// </summary>
    private static SoundClip Tone(float seconds, int hz = 22050)
    {
        var v = new float[(int)(seconds * hz)];
        for (int i = 0; i < v.Length; i++) v[i] = 0.5f * MathF.Sin(2 * MathF.PI * 440 * i / hz);
        return new SoundClip("tone", v, 1, hz);
    }

    /// <summary>
    /// The key toggles, so this must be called while the panel is hidden; a second call would close
    /// it and fail the assertion.
    /// </summary>
    private static void Open(GameHarness h)
    {
        h.Key(AudioTestWiring.ToggleKey);
        h.Step();
        Assert.True(Panel(h).ActiveInHierarchy);
    }

    [Fact]
    public void Its_key_shows_and_hides_the_panel_whose_buttons_show_their_keys_and_the_folder_button_shows_the_path()
    {
        using var h = Run();
        Assert.False(Panel(h).ActiveInHierarchy);
        Open(h);
        foreach (var (name, key) in new[] { ("audio_start", "F1"), ("audio_save", "F2"), ("audio_play", "F3"), ("audio_load", "F4"), ("audio_folder", "F8") })
        {
            var hint = h.Runtime.FindIncludingInactive(name)!.Node.Find("Key")!.Object.GetComponent<Label>()!;
            Assert.Equal(key, hint.Text);
        }

        // The label is empty until the folder button's key is pressed, so the path below can only
        // come from that press.
        Assert.Equal("", Text(h));
        h.Key(Key.F8);
        h.Step();
        Assert.Equal(Path.Combine(h.Runtime.DataFolder, "a1.wav"), Text(h));

        h.Key(AudioTestWiring.ToggleKey);
        h.Step();
        Assert.False(Panel(h).ActiveInHierarchy);
    }

    [Fact]
    public void Save_and_play_with_no_clip_write_and_play_nothing()
    {
        using var h = Run();
        Open(h);
        string file = Path.Combine(h.Runtime.DataFolder, "a1.wav");
        // No load comes first, so there is no clip for any of the three buttons to work on, and
        // the save must not leave even an empty file.
        h.Tap("audio_start");
        h.Tap("audio_save");
        h.Tap("audio_play");
        h.Step(2);
        Assert.False(File.Exists(file));
        Assert.Null(h.Get<audio>().ClipOne);
        Assert.False(h.Require("audio_one").GetComponent<SoundPlayer>()!.IsPlaying);
    }

    [Fact]
    public void Load_brings_in_the_stored_a1_plays_it_and_save_writes_it_back()
    {
        var tone = Tone(1.5f);
        using var h = Run(rt => SaveAudio.Save("a1", tone, rt));
        string file = Path.Combine(h.Runtime.DataFolder, "a1.wav");
        var stored = File.ReadAllBytes(file);
        Open(h);
        h.Tap("audio_load");
        var c = h.Get<audio>();
        var wall = System.Diagnostics.Stopwatch.StartNew();
        // Also true while no loader exists yet, so the loop covers the frames before the tap takes
        // effect.
        while (c.AudioLoader is not { isDone: true })
        {
            if (wall.Elapsed > TimeSpan.FromSeconds(20)) throw new TimeoutException("the load never ended");
            h.Step();
            Thread.Sleep(1);
        }
        h.Step(2);
        Assert.NotNull(c.ClipOne);
        Assert.Equal(tone.Frequency, c.ClipOne!.Frequency);
        Assert.Equal(tone.SampleCount, c.ClipOne.SampleCount);
        Assert.True(h.Require("audio_one").GetComponent<SoundPlayer>()!.IsPlaying);

        // Removed so that the bytes read afterwards can only have been written by the save button.
        File.Delete(file);
        h.Tap("audio_save");
        // The load decodes 16-bit values to floats and the save encodes them again: the same file, each
        // sample within one step of what was stored.
        var saved = File.ReadAllBytes(file);
        Assert.Equal(stored.Length, saved.Length);
        Assert.Equal(stored.AsSpan(0, SaveAudio.HEADER_SIZE).ToArray(), saved.AsSpan(0, SaveAudio.HEADER_SIZE).ToArray());
        // Steps by two because each sample is 16 bits. The shorts are subtracted as ints, so the
        // difference cannot wrap around.
        for (int i = SaveAudio.HEADER_SIZE; i < stored.Length; i += 2)
            Assert.InRange(BitConverter.ToInt16(saved, i) - BitConverter.ToInt16(stored, i), -1, 1);
    }

    [Fact]
    public void Load_of_a_missing_file_leaves_nothing_to_play()
    {
        using var h = Run();
        Open(h);
        // F4 is the key shown on the load button, so this reaches the load by keyboard where the
        // test above taps.
        h.Key(Key.F4);
        var c = h.Get<audio>();
        var wall = System.Diagnostics.Stopwatch.StartNew();
        // isDone also becomes true for a load that failed, so the loop ends although there is no
        // file.
        while (c.AudioLoader is not { isDone: true })
        {
            if (wall.Elapsed > TimeSpan.FromSeconds(20)) throw new TimeoutException("the load never ended");
            h.Step();
            Thread.Sleep(1);
        }
        h.Step(2);
        Assert.Null(c.ClipOne);
        Assert.False(h.Require("audio_one").GetComponent<SoundPlayer>()!.IsPlaying);
    }
}
