/*
 * Checks the desktop host in three test classes. The pure helpers are called directly with table
 * rows, while the host bridge is driven inside a real runtime. The bridge tests build a
 * DesktopHost around a fake opener, hand it to a Runtime, then step runtime.Tick and host.Tick by
 * hand, because a call made in one frame is answered in a later one. The last two classes also
 * replace the static BuildSettings.Current, which must be set before GameSetup.Register and
 * restored in a finally block, since other tests read the same field.
 */
using System.Diagnostics;
using Microsoft.Xna.Framework.Input;
using Peregon.Engine;

namespace Peregon.Desktop.Tests;

/// <summary>The host's own pieces that need no window: command-line sizes, sound conversion, fonts, keys, the host bridge.</summary>
public sealed class HostPiecesTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test row, so each row gets its own folder
    /// and a font file written by one row can't turn up in another.
    /// </summary>
    private readonly TempFolder temp = new("host");
    private string folder => temp.Path;

    public void Dispose() => temp.Dispose();

    [Theory]
    [InlineData("1280x720", 1280, 720)]
    [InlineData(" 1600X900 ", 1600, 900)]
    [InlineData("800×600", 800, 600)]
    [InlineData("64x64", 64, 64)]
    public void Sizes_parse(string text, int w, int h)
    {
        // The rows show what is tolerated: spaces around the text, an upper-case X and the
        // multiplication sign. 64x64 must pass while 1280x63 below must fail, so 64 is the
        // smallest height taken.
        Assert.Equal((w, h), LaunchOptions.ParseSize(text, out var error));
        Assert.Null(error);
    }

    [Theory]
    [InlineData("12x")]
    [InlineData("x720")]
    [InlineData("1280")]
    [InlineData("1280x720x3")]
    [InlineData("-1280x720")]
    [InlineData("1280x63")]
    [InlineData("20000x720")]
    [InlineData("")]
    public void Bad_sizes_are_refused_with_a_reason(string text)
    {
        // A refusal is a null size together with a filled error, never an exception. Both halves
        // are checked because a caller has only the error text to show.
        Assert.Null(LaunchOptions.ParseSize(text, out var error));
        Assert.False(string.IsNullOrWhiteSpace(error));
    }

    [Fact]
    public void The_windows_time_of_day_is_the_computers_clock_after_long_frames_at_the_fastest_time_scale()
    {
        // The time scale of 100 is matched by the inner loop, which ticks a hundred times per
        // window frame, so the clock sees 1000 ticks at the longest step allowed.
        var runtime = Peregon.Desktop.Window.WindowRun.NewRuntime(new LaunchOptions { DataDir = folder, TimeScale = 100 }, new DesktopHost());
        // Frames as long as the window lets them be, a hundred game frames each: far more game time than real time.
        for (int frame = 0; frame < 10; frame++)
            for (int i = 0; i < 100; i++) runtime.Tick(Peregon.Desktop.Window.PeregonWindow.MaxFrameSeconds);
        Assert.True(runtime.Clock.time > 99, $"{runtime.Clock.time} game seconds");
        // The clock is read between two readings of the computer's time and must fall between
        // them. If Now advanced with game time it would be well over a minute ahead and land
        // outside the range.
        var before = DateTime.Now;
        var now = runtime.Clock.Now;
        var after = DateTime.Now;
        Assert.InRange(now, before, after);
    }

    [Theory]
    [InlineData(1f, 0f)]
    [InlineData(2f, 1f)]
    [InlineData(0.5f, -1f)]
    [InlineData(1.5f, 0.5849625f)]
    [InlineData(3f, 1f)]
    [InlineData(0.25f, -1f)]
    [InlineData(-2f, 1f)]
    [InlineData(0f, -1f)]
    [InlineData(float.NaN, -1f)]
    public void Pitch_multipliers_become_octaves_within_one_up_or_down(float multiplier, float octaves)
    {
        // The result is the base-2 logarithm held within -1 and 1: 1.5 gives about 0.585, while 3
        // would give 1.585 and is cut to 1. A negative multiplier counts by its size, so -2 gives
        // 1; zero and NaN end at the lower limit.
        Assert.Equal(octaves, AudioMirror.ToOctaves(multiplier), 5);
    }

    [Fact]
    public void Clips_become_16_bit_pcm_clamped_little_endian()
    {
        // The samples cover the edges: 2 and -3 lie outside the range and are clamped, NaN becomes
        // silence, and 0.5 × 32767 = 16383.5 rounds to 16384. Full negative is -32767, not -32768,
        // so the scale is the same on both sides of zero.
        var clip = new SoundClip("t", new[] { 0f, 1f, -1f, 0.5f, 2f, -3f, float.NaN }, 1, 22050);
        var (pcm, rate, channels) = AudioMirror.ToPcm16(clip);
        Assert.Equal((22050, 1), (rate, channels));
        // The low byte comes first, and the cast to short brings the sign back: bytes 01 80 join
        // to 32769, which reads as -32767.
        var values = Enumerable.Range(0, pcm.Length / 2).Select(i => (short)(pcm[2 * i] | (pcm[2 * i + 1] << 8))).ToArray();
        Assert.Equal(new short[] { 0, 32767, -32767, 16384, 32767, -32767, 0 }, values);
    }

    [Fact]
    public void Stereo_stays_stereo_and_more_channels_mix_down_to_mono()
    {
        var stereo = AudioMirror.ToPcm16(new SoundClip("s", new[] { 0.5f, -0.5f, 0.25f, -0.25f }, 2, 44100));
        Assert.Equal(2, stereo.Channels);
        // Two frames of two channels at two bytes a sample make 8 bytes.
        Assert.Equal(8, stereo.Pcm.Length);

        // Each frame of four samples is averaged, not summed: 1, 0, 0, 0 gives 0.25, or 8192 after
        // rounding, and four times 0.5 stays 0.5, or 16384. A sum would clip the second frame.
        var quad = AudioMirror.ToPcm16(new SoundClip("q", new[] { 1f, 0f, 0f, 0f, 0.5f, 0.5f, 0.5f, 0.5f }, 4, 44100));
        Assert.Equal(1, quad.Channels);
        var values = Enumerable.Range(0, quad.Pcm.Length / 2).Select(i => (short)(quad.Pcm[2 * i] | (quad.Pcm[2 * i + 1] << 8))).ToArray();
        Assert.Equal(new short[] { 8192, 16384 }, values);
    }

    [Theory]
    [InlineData(96000, 48000, 500)]
    [InlineData(4000, 8000, 2000)]
    public void Rates_outside_the_device_range_are_resampled_keeping_the_length(int rate, int expectedRate, int expectedFrames)
    {
        // One second... of 1000 frames at the clip's rate becomes the same duration at the accepted rate.
        var samples = Enumerable.Range(0, 1000).Select(i => MathF.Sin(i * 0.01f)).ToArray();
        // The frame count scales with the rate: 1000 × 48000 / 96000 = 500, and 1000 × 8000 / 4000
        // = 2000. If the count stayed at 1000, the clip would play at the wrong speed and pitch.
        var (pcm, outRate, channels) = AudioMirror.ToPcm16(new SoundClip("r", samples, 1, rate));
        Assert.Equal(expectedRate, outRate);
        Assert.Equal(expectedFrames, pcm.Length / 2 / channels);
    }

    [Fact]
    public void The_shipped_font_folder_has_a_regular_and_a_bold_face()
    {
        var files = FontSet.Locate(FontSet.DefaultFolder, out var error);
        // Passing the error as the message makes a failure say why no font was found.
        Assert.True(files is not null, error);
        Assert.Single(files!.Regular);
        Assert.Single(files.Bold);
        Assert.Contains("Regular", Path.GetFileName(files.Regular[0]));
        Assert.Contains("Bold", Path.GetFileName(files.Bold[0]));
    }

    [Theory]
    [InlineData(new[] { "Sans-Regular.otf", "Sans-Bold.otf", "notes.txt" }, new[] { "Sans-Regular.otf" }, new[] { "Sans-Bold.otf" })]
    [InlineData(new[] { "Sans-Regular.ttf" }, new[] { "Sans-Regular.ttf" }, new string[0])]
    [InlineData(new[] { "Latin-Regular.otf", "Cjk-Regular.otf" }, new[] { "Cjk-Regular.otf", "Latin-Regular.otf" }, new string[0])]
    [InlineData(new[] { "Plain.ttf", "Plain-Bold.ttf" }, new[] { "Plain.ttf" }, new[] { "Plain-Bold.ttf" })]
    public void Fonts_are_found_by_weight_in_their_names(string[] present, string[] regular, string[] bold)
    {
        // Empty files are enough because Locate judges by file name and doesn't open the fonts.
        foreach (var f in present) File.WriteAllText(Path.Combine(folder, f), "");
        var files = FontSet.Locate(folder, out var error);
        Assert.True(files is not null, error);
        // The order counts too: Latin is written before Cjk but must come back after it, so the
        // result is sorted by name. A name without a weight, such as Plain.ttf, counts as regular.
        Assert.Equal(regular, files!.Regular.Select(Path.GetFileName));
        Assert.Equal(bold, files.Bold.Select(Path.GetFileName));
    }

    [Theory]
    [InlineData(new string[0], "no font file")]
    [InlineData(new[] { "Only-Bold.otf", "readme.md" }, "no regular font")]
    public void Without_a_regular_font_the_reason_is_given(string[] present, string reason)
    {
        foreach (var f in present) File.WriteAllText(Path.Combine(folder, f), "");
        Assert.Null(FontSet.Locate(folder, out var error));
        Assert.Contains(reason, error);
        // A folder that isn't there gets its own reason through the same null result, so the
        // caller needs no exception handling for it.
        Assert.Null(FontSet.Locate(Path.Combine(folder, "missing"), out var missing));
        Assert.Contains("does not exist", missing);
    }

    [Fact]
    public void Every_engine_key_has_a_keyboard_key_or_a_gamepad_button()
    {
        var mapped = InputMapper.KeyboardMap.Select(m => m.Engine).Concat(InputMapper.GamepadMap.Select(m => m.Engine)).ToHashSet();
        // Walking the enum makes this fail as soon as a Key is added without an entry in either
        // map. None is left out because it stands for no key.
        var missing = Enum.GetValues<Key>().Where(k => k != Key.None && !mapped.Contains(k)).ToList();
        Assert.Empty(missing);
        Assert.Contains((Keys.NumPad7, Key.D7), InputMapper.KeyboardMap);
        Assert.Contains((Buttons.LeftShoulder, Key.PadLeftShoulder), InputMapper.GamepadMap);
        Assert.All(InputMapper.GamepadMap, m => Assert.StartsWith("Pad", m.Engine.ToString()));
    }

    [Theory]
    [InlineData(":0", 0)]
    [InlineData(":91.0", 91)]
    [InlineData("unix:7", 7)]
    [InlineData("remote.example:0", null)]
    [InlineData("localhost:10.0", null)]
    [InlineData(":x", null)]
    public void Local_display_numbers_are_read_from_DISPLAY(string display, int? number)
    {
        // Only an empty host part or "unix" counts as local, and the screen after the dot is
        // dropped, so ":91.0" gives 91. A named host gives null, even localhost.
        Assert.Equal(number, DisplayCheck.LocalDisplayNumber(display));
    }

    [Theory]
    [InlineData("https://example.org/page?a=1", true)]
    [InlineData("HTTPS://example.org/", true)]
    [InlineData("http://example.org/", false)]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("javascript:alert(1)", false)]
    [InlineData("--help", false)]
    [InlineData("https://", false)]
    [InlineData("https://example.org/\nrm", false)]
    [InlineData("example.org", false)]
    public void Only_https_addresses_are_opened(string url, bool opened)
    {
        var asked = new List<string>();
        // The fake opener records the address instead of starting a browser, so the list shows
        // exactly what would have been opened.
        var host = new DesktopHost(u => { asked.Add(u); return null; });
        var runtime = new Runtime(new RuntimeOptions { Paths = EnginePaths.Under(folder), Host = host, LogToConsole = false });
        var log = new List<string>();
        // The listener has to be attached before OpenUrl, or the refusal line would be missed.
        runtime.Log.Line += (level, message) => log.Add($"[{level}] {message}");

        host.OpenUrl(url);

        Assert.Equal(opened ? new[] { url } : Array.Empty<string>(), asked);
        if (!opened) Assert.Contains(log, l => l.StartsWith("[error]") && l.Contains("refused"));
    }

    public sealed class VideoListener : Component
    {
        public int Opened;
        /// <summary>
        /// Nothing in the test calls this method; the host reaches it by its name on the object
        /// called VideoAnswerObject, so a rename would leave the count at zero.
        /// </summary>
        public void ShowVideoPlaceholder() => Opened++;
    }

    [Fact]
    public void A_video_opens_the_stand_in_in_the_next_frame_and_videos_asked_together_share_it()
    {
        var host = new DesktopHost(_ => throw new InvalidOperationException("no browser in this test"));
        var runtime = new Runtime(new RuntimeOptions { Paths = EnginePaths.Under(folder), Host = host, LogToConsole = false });
        runtime.Scenes.Register("video", 0, scene => scene.Create(DesktopHost.VideoAnswerObject).AddComponent<VideoListener>());
        runtime.Scenes.Load("video");
        // The scene asked for by Load is built during a tick, so the listener can't be found
        // before this one.
        runtime.Tick(0.1f);
        var listener = runtime.Find(DesktopHost.VideoAnswerObject)!.GetComponent<VideoListener>()!;

        host.CallActivity(DesktopHost.VideoMethod);
        host.CallActivity(DesktopHost.VideoMethod);
        host.CallActivity("ShowBanner");
        Assert.Equal(2, host.PendingVideos);
        // The host's tick only hands the request over. The listener still reads zero here and is
        // called in the runtime's next tick, so the order of the two ticks matters.
        host.Tick();
        Assert.Equal(0, listener.Opened);
        runtime.Tick(0.1f);

        Assert.Equal(1, listener.Opened);
        Assert.Equal(0, host.PendingVideos);
        Assert.Equal(new[] { "GameVideo", "GameVideo", "ShowBanner" }, host.Calls);
        // Other methods are only logged: nothing more arrives.
        for (int i = 0; i < 30; i++) { runtime.Tick(0.1f); host.Tick(); }
        Assert.Equal(1, listener.Opened);
    }

    [Theory]
    [InlineData(false, Peregon.Game.Publisher.VideoPlaceholder.Seconds)]
    [InlineData(true, 0.5f)]
    public void The_game_stand_in_reports_the_video_finished_once_after_its_tour_or_a_skip(bool skip, float expectedSeconds)
    {
        const float step = 0.05f, step0 = 0.05f;
        var host = new DesktopHost(_ => throw new InvalidOperationException("no browser in this test"));
        var runtime = new Runtime(new RuntimeOptions { Paths = EnginePaths.Under(folder), Host = host, LogToConsole = false });
        // The bridge's object as the game makes it, built here so no other test's launch can claim it.
        Peregon.Game.Publisher.AdManager? bridge = null;
        runtime.Scenes.Register("bridge", 0, scene =>
        {
            // The object must carry the name the host sends its answers to, and both components
            // must sit on it.
            var obj = scene.Create(DesktopHost.VideoAnswerObject);
            bridge = obj.AddComponent<Peregon.Game.Publisher.AdManager>();
            obj.AddComponent<Peregon.Game.Publisher.VideoPlaceholder>();
        });
        runtime.Scenes.Load("bridge");
        runtime.Tick(step0);
        int finished = 0;
        bridge!.ShowVideo(() => finished++);
        float waited = 0;
        // The six-second limit ends the loop if the callback never comes, so the test fails on the
        // count below instead of hanging.
        while (finished == 0 && waited < 6)
        {
            runtime.Tick(step);
            host.Tick();
            waited += step;
            // Repeated adding of 0.05 doesn't land exactly on 0.5, so the test is for being within
            // half a step, which is true in just one frame.
            if (skip && MathF.Abs(waited - 0.5f) < step / 2)
                runtime.Ui.KeyDown(Key.Escape);
        }

        Assert.Equal(1, finished);
        // The stand-in opens in the frame after the call and reports in the frame after it ends.
        Assert.InRange(waited, expectedSeconds, expectedSeconds + 3 * step);
        // Five more game seconds would expose a second report.
        for (int i = 0; i < 100; i++) { runtime.Tick(step); host.Tick(); }
        Assert.Equal(1, finished);
        Assert.Null(runtime.Find(Peregon.Game.Publisher.VideoPlaceholder.ScreenName));
    }

    [Fact]
    public void A_browser_that_cannot_start_is_logged_not_thrown()
    {
        // This is the exception Process.Start throws when the program isn't found.
        var host = new DesktopHost(_ => throw new System.ComponentModel.Win32Exception(2, "No such file or directory"));
        var runtime = new Runtime(new RuntimeOptions { Paths = EnginePaths.Under(folder), Host = host, LogToConsole = false });
        var log = new List<string>();
        runtime.Log.Line += (level, message) => log.Add($"[{level}] {message}");
        host.OpenUrl("https://example.org/");
        Assert.Contains(log, l => l.StartsWith("[error]") && l.Contains("could not open"));
    }
}

/// <summary>The desktop host's calls into the bridge at launch, against servers on the loopback address.</summary>
public sealed class HostLaunchCallsTests
{
    [Theory]
    [InlineData(true, true)]
    [InlineData(false, true)]
    [InlineData(true, false)]
    [InlineData(false, false)]
    public void At_launch_the_host_calls_the_bridge_entry_points_whose_servers_are_configured(bool switchServer, bool location)
    {
        // Both servers run in every row, so one that isn't configured can prove it got no request.
        using var switchAnswers = new Peregon.Tests.Shared.LocalServer(Peregon.Tests.Shared.LocalServer.Answer(200, "{\"ifopen\":\"1\"}"));
        using var locationAnswers = new Peregon.Tests.Shared.LocalServer(Peregon.Tests.Shared.LocalServer.Answer(200, "{\"code\":\"200\",\"data\":{\"province\":\"江苏省\",\"city\":\"南京市\"}}"));
        string folder = Path.Combine(Path.GetTempPath(), "peregon-host-" + Guid.NewGuid().ToString("N")[..10]);
        var before = Peregon.Game.BuildSettings.Current;
        Peregon.Game.BuildSettings.Current = new Peregon.Game.BuildSettings
        {
            productId = "12345678",
            switchHost = switchServer ? switchAnswers.BaseAddress : "",
            ipLocationHost = location ? locationAnswers.BaseAddress : "",
        };
        try
        {
            var host = new DesktopHost(_ => null);
            var runtime = new Runtime(new RuntimeOptions
            {
                Paths = EnginePaths.Under(folder), Host = host, LogToConsole = false,
                LocalTime = new DateTime(2026, 6, 1, 12, 0, 0, DateTimeKind.Local),
            });
            Peregon.Game.GameSetup.Register(runtime);
            var watch = Stopwatch.StartNew();
            // At least three frames run, then the loop waits up to ten real seconds for the
            // expected requests, which arrive on other threads. With neither server configured
            // both minimums are 0 and it stops after three frames.
            for (int frame = 0; frame < 3 || (watch.ElapsedMilliseconds < 10000
                && (switchAnswers.Requests.Count < (switchServer ? 1 : 0) || locationAnswers.Requests.Count < (location ? 1 : 0))); frame++)
            {
                runtime.Tick(1 / 60f);
                host.Tick();
                Thread.Sleep(1);
            }
            // Extra frames give a repeated or unwanted request the chance to show up before the
            // lists are compared.
            for (int frame = 0; frame < 30; frame++) { runtime.Tick(1 / 60f); host.Tick(); }

            Assert.Equal(switchServer ? new[] { "POST /api/mf0202" } : [], switchAnswers.Requests.Select(r => $"{r.Method} {r.Path}"));
            Assert.Equal(location ? new[] { "GET /getIp" } : [], locationAnswers.Requests.Select(r => $"{r.Method} {r.Path}"));
            // Without either server the bridge is not even made.
            Assert.Equal(switchServer || location, runtime.Find("AndroidObj") is not null);
        }
        finally
        {
            Peregon.Game.BuildSettings.Current = before;
            // A failed clean-up must not fail the test. A folder that was never created is covered
            // too, as DirectoryNotFoundException is an IOException.
            try { Directory.Delete(folder, recursive: true); } catch (IOException) { }
        }
    }
}

/// <summary>The publisher's two screens through the desktop host when the system opener is missing.</summary>
public sealed class HostOpenerMissingTests
{
    [Theory]
    [InlineData("KeFu", "https://site.example.org/")]
    [InlineData("YinSi", "https://site.example.org/privacy-policy/")]
    public void A_missing_opener_is_one_line_and_the_menu_goes_on(string method, string url)
    {
        string folder = Path.Combine(Path.GetTempPath(), "peregon-opener-" + Guid.NewGuid().ToString("N")[..10]);
        var before = Peregon.Game.BuildSettings.Current;
        Peregon.Game.BuildSettings.Current = new Peregon.Game.BuildSettings { policySite = "https://site.example.org" };
        try
        {
            var asked = new List<string>();
            // The address is noted before the throw, so the test can tell a failed attempt from no
            // attempt.
            var host = new DesktopHost(u => { asked.Add(u); throw new System.ComponentModel.Win32Exception(2, "No such file or directory"); });
            var runtime = new Runtime(new RuntimeOptions { Paths = EnginePaths.Under(folder), Host = host, LogToConsole = false });
            var log = new List<string>();
            runtime.Log.Line += (level, message) => log.Add($"[{level}] {message}");
            Peregon.Game.GameSetup.Register(runtime);
            runtime.Scenes.Load(Peregon.Game.Content.Scenes.MenuScene.Name);
            for (int i = 0; i < 3; i++) { runtime.Tick(1 / 60f); host.Tick(); }

            var key = method == "KeFu" ? Key.K : Key.Y;
            // The key is held across one tick and released before the next, so the menu sees a
            // whole press.
            runtime.Ui.KeyDown(key);
            runtime.Tick(1 / 60f);
            runtime.Ui.KeyUp(key);
            runtime.Tick(1 / 60f);

            Assert.Equal(new[] { url }, asked);
            // Exactly one line is required, so a failed opening may be neither silent nor retried
            // with a second error.
            Assert.Single(log, l => l.StartsWith("[error]") && l.Contains("could not open"));
            // The menu goes on: new game starts loading the depot.
            runtime.Ui.KeyDown(Key.N);
            runtime.Tick(1 / 60f);
            runtime.Ui.KeyUp(Key.N);
            // Loading takes several frames, so up to 600 are allowed, ten game seconds, and the
            // loop stops once the depot is in.
            for (int i = 0; i < 600 && !runtime.Scenes.IsLoaded(Peregon.Game.Content.Scenes.GeneralScene.Name); i++) { runtime.Tick(1 / 60f); host.Tick(); }
            Assert.True(runtime.Scenes.IsLoaded(Peregon.Game.Content.Scenes.GeneralScene.Name));
        }
        finally
        {
            Peregon.Game.BuildSettings.Current = before;
            try { Directory.Delete(folder, recursive: true); } catch (IOException) { }
        }
    }
}
