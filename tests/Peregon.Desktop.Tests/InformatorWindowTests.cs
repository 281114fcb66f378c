using System.Buffers.Binary;
using Peregon.Engine;
using Peregon.Game.Content.Scenes;
using Peregon.Testing;
using Peregon.Testing.Drive;
using Xunit.Abstractions;

namespace Peregon.Desktop.Tests;

/// <summary>
/// Recording and playing announcement 1 as a player does it, in a real window on a private Xvfb, once
/// with the Russian texts and once with the Chinese ones (side by side): a WAV file of a known tone
/// stands in for the microphone (PEREGON_CAPTURE_WAV), everything played is recorded through the
/// desktop audio path. The script taps through the depot into the cab, opens the informator, switches
/// to settings mode, taps record 1, waits out the countdown, switches back to play mode and taps
/// announcement 1. A screenshot marks each step; its log line gives the moment.
/// </summary>
public sealed class InformatorWindowRuns : WindowRun
{
    public const int Width = 1280, Height = 720;
    public const double ToneHz = 660, ToneSeconds = 2.5, ToneLevel = 0.5;
    public static readonly string[] Languages = { "ru", "zh" };
    /// <summary>The screenshots of a launch, in the order the script takes them.</summary>
    public static readonly string[] Shots = { "play-empty", "settings", "countdown-early", "countdown-late", "saved", "play-ready", "playing" };

    public sealed record Launch(string Language, GameRunResult Result, Dictionary<string, PngImage> Images, Dictionary<string, double> Marks,
        WavFile? Output, byte[]? Announcement);

    public InformatorWindowRuns() : base("informator")
    {
        using var display = OpenDisplay(Width, Height);
        if (display is null) return;

        // The microphone hears half a second of silence, the tone, then a second of silence.
        string microphone = Path.Combine(Folder, "microphone.wav");
        int rate = ISoundCapture.Rate, lead = rate / 2, tone = (int)(ToneSeconds * rate);
        var heard = new float[lead + tone + rate];
        for (int i = 0; i < tone; i++) heard[lead + i] = (float)(ToneLevel * Math.Sin(2 * Math.PI * ToneHz * i / rate));
        File.WriteAllBytes(microphone, WavCodec.Encode16(new SoundClip("microphone", heard, 1, rate)));

        var tasks = Languages.Select(lang => Task.Run(() => Play(lang, microphone, display))).ToArray();
        Task.WaitAll(tasks);
        foreach (var t in tasks) Launches[t.Result.Language] = t.Result;

        // Where the panel's parts are at this size, from the game's own layout with the panel open.
        using var harness = DepotWalk.ToTheRun("81-717", 1, width: Width, height: Height);
        harness.Step(2);
        harness.Tap("informator_button");
        harness.Step();
        foreach (var name in new[] { "informator_button", "inf_message_1", "inf_message_2", "inf_settings", "informatorText" })
            Layout[name] = harness.Require(name).GetComponent<UiRect>()!.ScreenRect;
    }

    public Dictionary<string, Launch> Launches { get; } = new();
    public Dictionary<string, Rect> Layout { get; } = new();

    public string ShotPath(string lang, string shot) => Path.Combine(ShotFolder, $"informator-{lang}-{shot}.png");

    private Launch Play(string lang, string microphone, XvfbDisplay display)
    {
        string data = Path.Combine(Folder, "data-" + lang);
        if (lang == "zh")
            new SettingsStore(Path.Combine(EnginePaths.Under(data).ConfigFolder, "settings.json"), new Log(null, console: false)).SetString("currentLang", "eng");
        foreach (var s in Shots) File.Delete(ShotPath(lang, s));
        string Shot(string s) => "shot " + ShotPath(lang, s);
        string script = Path.Combine(Folder, $"informator-{lang}.script");
        File.WriteAllLines(script, new[]
        {
            "wait 1", "tap selector_btn", "wait 0.5", "tap line_1", "wait 0.3", "tap go_btn", "wait 5",
            "tap informator_button", "wait 0.5", Shot("play-empty"),
            "tap inf_settings", "wait 0.5", Shot("settings"),
            // Record 1 takes five seconds: a look one second in and three seconds in, then once it is saved.
            "tap inf_message_1", "wait 1", Shot("countdown-early"), "wait 2", Shot("countdown-late"), "wait 3", Shot("saved"),
            "tap inf_settings", "wait 1", Shot("play-ready"),
            "tap inf_message_1", "wait 0.5", Shot("playing"),
            "wait 4", "quit",
        });
        using var audio = AudioCapture.ToWave(48000, "mono", "float32");
        var result = GameProcess.Run(
            ["--scene", GeneralScene.Name, "--size", $"{Width}x{Height}", "--data-dir", data, "--script", script],
            GameProcess.Env(display.Environment, audio.Environment, new Dictionary<string, string?> { [WavSoundCapture.EnvironmentVariable] = microphone }),
            TimeSpan.FromSeconds(150));
        var images = new Dictionary<string, PngImage>();
        foreach (var s in Shots)
            if (File.Exists(ShotPath(lang, s))) images[s] = PngImage.Read(ShotPath(lang, s));
        var output = audio.WavPath is not null && File.Exists(audio.WavPath) ? audio.ReadWav() : null;
        var paths = EnginePaths.Under(data);
        string a1 = Path.Combine(paths.DataFolder, "a1.wav");
        string log = Path.Combine(paths.StateFolder, "peregon.log");
        return new Launch(lang, result, images, ShotMoments(log, Shots.Select(s => (s, ShotPath(lang, s)))), output,
            File.Exists(a1) ? File.ReadAllBytes(a1) : null);
    }
}

public sealed class InformatorWindowTests : IClassFixture<InformatorWindowRuns>
{
    private readonly InformatorWindowRuns runs;
    private readonly ITestOutputHelper output;

    public InformatorWindowTests(InformatorWindowRuns runs, ITestOutputHelper output)
    {
        this.runs = runs;
        this.output = output;
    }

    private InformatorWindowRuns.Launch Ran(string lang)
    {
        Skip.If(runs.SkipReason is not null, runs.SkipReason);
        var launch = runs.Launches[lang];
        Assert.True(launch.Result is { ExitCode: 0, TimedOut: false }, launch.Result.Output);
        return launch;
    }

    private PngImage Shot(InformatorWindowRuns.Launch launch, string name)
    {
        Assert.True(launch.Images.ContainsKey(name), $"no screenshot \"{name}\"\n{launch.Result}");
        output.WriteLine($"{name}: {runs.ShotPath(launch.Language, name)}");
        return launch.Images[name];
    }

    /// <summary>The middle of a widget's face, clear of its rounded corners, its caption and its key.</summary>
    private PixelRect Face(string widget)
    {
        var r = runs.Layout[widget];
        return new PixelRect((int)(r.x + r.width * 0.08f), (int)(r.y + r.height * 0.72f), (int)(r.width * 0.3f), (int)(r.height * 0.16f));
    }

    private static PixelRect Whole(Rect r) => new((int)MathF.Ceiling(r.x), (int)MathF.Ceiling(r.y), (int)(r.width - 1), (int)(r.height - 1));

    private static double Luma(MeanColour c) => 0.2126 * c.R + 0.7152 * c.G + 0.0722 * c.B;

    private static bool Red(MeanColour c) => c.R > 200 && c.G < 40 && c.B < 40;

    /// <summary>A quiet button: grey-blue, neither red nor the open informator's blue.</summary>
    private static bool Quiet(MeanColour c) => c.R < 90 && c.G < 90 && c.B < 100 && Math.Abs(c.R - c.B) < 25;

    /// <summary>Pixels of a caption's text: much brighter than the face around them.</summary>
    private static int TextPixels(PngImage image, Rect r, int over = 150)
    {
        var area = Whole(r);
        int n = 0;
        for (int y = area.Y; y < area.Bottom; y++)
            for (int x = area.X; x < area.Right; x++)
            {
                var p = image.GetPixel(x, y);
                if (p.R > over && p.G > over * 0.8 && (p.R + p.G + p.B) / 3 > over * 0.7) n++;
            }
        return n;
    }

    [SkippableTheory]
    [InlineData("ru")]
    [InlineData("zh")]
    public void The_panel_shows_quiet_buttons_in_play_mode_red_record_buttons_in_settings_mode_and_the_open_informator_in_blue(string lang)
    {
        var launch = Ran(lang);
        foreach (var name in InformatorWindowRuns.Shots)
        {
            var main = Shot(launch, name).Mean(Face("informator_button"));
            output.WriteLine($"{name}: informator button {main}");
            // Colour32 (30, 115, 255): the panel is open in every shot.
            Assert.True(main.R < 60 && main.G is > 95 and < 135 && main.B > 235, $"{name}: the open informator's button is {main}");
        }

        var empty = Shot(launch, "play-empty");
        var ready = Shot(launch, "play-ready");
        foreach (var button in new[] { "inf_message_1", "inf_message_2", "inf_settings" })
        {
            var before = empty.Mean(Face(button));
            output.WriteLine($"{button}: first launch {before}, after the recording {ready.Mean(Face(button))}");
            Assert.True(Quiet(before), $"{button} in play mode is {before}");
            Assert.True(Quiet(ready.Mean(Face(button))), $"{button} in play mode after the recording is {ready.Mean(Face(button))}");
        }
        // On a first launch there is nothing to play: both announcement buttons are drawn disabled, and
        // announcement 1 is drawn usable once recorded, while 2 still has nothing.
        Assert.True(Luma(ready.Mean(Face("inf_message_1"))) > Luma(empty.Mean(Face("inf_message_1"))) + 4, "announcement 1 does not look usable after its recording");
        Assert.True(Math.Abs(Luma(ready.Mean(Face("inf_message_2"))) - Luma(empty.Mean(Face("inf_message_2")))) < 2, "announcement 2 changed look with nothing recorded for it");
        Assert.True(Luma(empty.Mean(Face("inf_settings"))) > Luma(empty.Mean(Face("inf_message_1"))) + 4, "the settings button looks as disabled as the empty announcements");

        foreach (var name in new[] { "settings", "countdown-early", "countdown-late", "saved" })
        {
            var shot = Shot(launch, name);
            foreach (var button in new[] { "inf_message_1", "inf_message_2" })
                Assert.True(Red(shot.Mean(Face(button))), $"{name}: record button {button} is {shot.Mean(Face(button))}");
            Assert.True(Quiet(shot.Mean(Face("inf_settings"))), $"{name}: the settings button is {shot.Mean(Face("inf_settings"))}");
        }
    }

    [SkippableTheory]
    [InlineData("ru")]
    [InlineData("zh")]
    public void Every_caption_and_the_status_line_are_drawn_inside_their_places_and_the_countdown_changes_the_status_line(string lang)
    {
        var launch = Ran(lang);
        foreach (var name in InformatorWindowRuns.Shots)
        {
            var shot = Shot(launch, name);
            foreach (var widget in new[] { "inf_message_1", "inf_message_2", "inf_settings", "informatorText" })
            {
                int n = TextPixels(shot, runs.Layout[widget]);
                Assert.True(n > 40, $"{name}: {widget} shows {n} text pixels");
            }
            // The panel's parts do not run into one another: the button row and the status line are apart.
            var status = runs.Layout["informatorText"];
            var row = runs.Layout["inf_message_1"];
            Assert.True(status.yMax <= row.y, $"the status line {status} reaches into the buttons {row}");
        }

        // The status line differs between the countdown's two looks, and from what it said before and after.
        var at = Whole(runs.Layout["informatorText"]);
        int Changed(string a, string b)
        {
            var x = Shot(launch, a);
            var y = Shot(launch, b);
            int n = 0;
            for (int py = at.Y; py < at.Bottom; py++)
                for (int px = at.X; px < at.Right; px++)
                    if (x.GetPixel(px, py).DistanceTo(y.GetPixel(px, py)) > 60) n++;
            return n;
        }
        foreach (var (a, b) in new[] { ("countdown-early", "countdown-late"), ("settings", "countdown-early"), ("countdown-late", "saved"), ("play-ready", "playing") })
        {
            int n = Changed(a, b);
            output.WriteLine($"status line {a} → {b}: {n} pixels changed");
            Assert.True(n > 10, $"the status line looks the same in \"{a}\" and \"{b}\"");
        }
        // In play mode with nothing playing it reads the same before and after the recording.
        Assert.True(Changed("play-empty", "play-ready") <= 10, "the idle status line changed");
    }

    [SkippableTheory]
    [InlineData("ru")]
    [InlineData("zh")]
    public void The_recorded_announcement_is_a_16_bit_wav_of_the_trimmed_tone(string lang)
    {
        var launch = Ran(lang);
        Assert.True(launch.Announcement is not null, $"no a1.wav in the data folder\n{launch.Result}");
        var bytes = launch.Announcement!;
        var s = bytes.AsSpan();
        Assert.Equal("RIFF", System.Text.Encoding.ASCII.GetString(bytes, 0, 4));
        Assert.Equal(bytes.Length - 8, BinaryPrimitives.ReadInt32LittleEndian(s[4..]));
        Assert.Equal("WAVEfmt ", System.Text.Encoding.ASCII.GetString(bytes, 8, 8));
        Assert.Equal((16, 1, 1, ISoundCapture.Rate, ISoundCapture.Rate * 2, 2, 16),
            (BinaryPrimitives.ReadInt32LittleEndian(s[16..]), (int)BinaryPrimitives.ReadInt16LittleEndian(s[20..]), (int)BinaryPrimitives.ReadInt16LittleEndian(s[22..]),
             BinaryPrimitives.ReadInt32LittleEndian(s[24..]), BinaryPrimitives.ReadInt32LittleEndian(s[28..]), (int)BinaryPrimitives.ReadInt16LittleEndian(s[32..]),
             (int)BinaryPrimitives.ReadInt16LittleEndian(s[34..])));
        Assert.Equal("data", System.Text.Encoding.ASCII.GetString(bytes, 36, 4));
        Assert.Equal(bytes.Length - 44, BinaryPrimitives.ReadInt32LittleEndian(s[40..]));

        // The silence around the tone is cut off: what is left is the tone, at its level, and nothing else.
        var wav = WavFile.Parse(bytes);
        output.WriteLine($"a1.wav: {wav.DurationSeconds:0.000} s");
        Assert.InRange(wav.DurationSeconds, InformatorWindowRuns.ToneSeconds - 0.01, InformatorWindowRuns.ToneSeconds);
        double tone = wav.ToneAmplitude(InformatorWindowRuns.ToneHz, 0, wav.DurationSeconds);
        Assert.InRange(tone, InformatorWindowRuns.ToneLevel * 0.95, InformatorWindowRuns.ToneLevel * 1.05);
        foreach (double other in new[] { 560.0, 760.0 })
            Assert.True(wav.ToneAmplitude(other, 0, wav.DurationSeconds) < 0.02 * tone, $"{other} Hz in the recording");
        Assert.InRange(wav.Peak(0, wav.DurationSeconds), 0.45, 0.51);
    }

    [SkippableTheory]
    [InlineData("ru")]
    [InlineData("zh")]
    public void The_announcement_plays_from_the_tap_in_play_mode_and_is_not_heard_before_it(string lang)
    {
        var launch = Ran(lang);
        Assert.True(launch.Output is not null, $"no output recording\n{launch.Result}");
        foreach (var s in InformatorWindowRuns.Shots)
            Assert.True(launch.Marks.ContainsKey(s), $"the log marks no screenshot \"{s}\"\n{launch.Result}");
        var wav = launch.Output!;
        // The tap comes in the frame after the screenshot that marks it.
        double tap = launch.Marks["play-ready"];
        const double step = 0.25, hz = InformatorWindowRuns.ToneHz;
        var windows = Enumerable.Range(0, (int)(wav.DurationSeconds / step)).Select(i => i * step).ToArray();
        double Tone(double t) => wav.ToneAmplitude(hz, t, t + step);
        output.WriteLine($"recording {wav.DurationSeconds:0.00} s; record tap after {launch.Marks["settings"]:0.00} s, play tap after {tap:0.00} s");
        output.WriteLine(string.Join(" ", windows.Select(t => $"{t:0.00}:{Tone(t):0.000}")));

        // Nothing of the tone before the tap, the five seconds of recording included: the microphone is not played.
        var before = windows.Where(t => t + step <= tap).ToArray();
        Assert.True(before.Length > 20 && before.Min() <= launch.Marks["settings"], "the recording does not reach back to the record tap");
        var loudest = before.MaxBy(Tone);
        Assert.True(Tone(loudest) < 0.02, $"the tone is heard at {loudest:0.00} s, before the play tap at {tap:0.00} s");

        // After it, the tone sets in within a second and lasts as long as the announcement, at its level.
        var heard = windows.Where(t => t >= tap - step && Tone(t) > 0.5 * InformatorWindowRuns.ToneLevel * 0.8).ToArray();
        Assert.True(heard.Length > 0, "the tone is not heard after the play tap");
        Assert.InRange(heard.Min() - tap, -step, 1.0);
        Assert.InRange(heard.Length * step, InformatorWindowRuns.ToneSeconds - 0.75, InformatorWindowRuns.ToneSeconds + 0.25);
        double middle = heard.Min() + step;
        double level = Tone(middle);
        Assert.InRange(level, InformatorWindowRuns.ToneLevel * 0.8, InformatorWindowRuns.ToneLevel * 1.1);
        foreach (double other in new[] { 560.0, 760.0 })
            Assert.True(wav.ToneAmplitude(other, middle, middle + step) < 0.05 * level, $"{other} Hz beside the tone in the output");
        // And once it has played, it is gone again.
        var after = windows.Where(t => t > heard.Max() + step).ToArray();
        Assert.True(after.Length > 4 && after.All(t => Tone(t) < 0.02), "the tone goes on after the announcement");
    }
}
