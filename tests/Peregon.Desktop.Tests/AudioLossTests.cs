/*
 * Checks that an audio device lost or failing during a drive switches sound off once, with one log
 * line, while the run carries on. One test drives the game in process through a harness and
 * mirrors its sound into a fake output that starts to fail when it is armed. The other starts the
 * game as a process under a virtual display and takes away the reader of the pipe its sound is
 * written to. In the fake, sounds and voices report back to the output that made them, so one set
 * of counters shows whether the device is still used after sound went off.
 */
using System.Runtime.InteropServices;
using System.Text.Json;
using Peregon.Engine;
using Peregon.Game.Content.Scenes;
using Peregon.Testing;
using Peregon.Testing.Drive;
using Xunit.Abstractions;

namespace Peregon.Desktop.Tests;

/// <summary>The audio device going away or failing in the middle of a run: sound goes off, the run goes on.</summary>
public sealed class AudioLossTests : IDisposable
{
    private readonly TempFolder temp = new("audioloss");
    private string folder => temp.Path;
    private readonly ITestOutputHelper output;

    public AudioLossTests(ITestOutputHelper output)
    {
        this.output = output;
    }

    public void Dispose() => temp.Dispose();

    /// <summary>
    /// DeviceLost never throws and only turns Connected false; the other three each name the kind
    /// of voice call that throws.
    /// </summary>
    public enum Fault { DeviceLost, VoiceFailsToStart, VolumeFails, StateFails }

    /// <summary>An audio output that counts what it is asked and, once armed, fails the way a device can.</summary>
    private sealed class FaultyOutput(Fault fault) : IAudioOutput
    {
        /// <summary>
        /// Stays false until the train moves, so loading and the first voices succeed and the fault
        /// lands in the middle of the run.
        /// </summary>
        public bool Armed;
        /// <summary>
        /// Calls goes up in each member except Dispose, so letting voices and sounds go after the
        /// failure does not count as using the device.
        /// </summary>
        public int Calls, Voices, Plays;

        /// <summary>
        /// Counts before it throws, so the failing call is in the total too. With VolumeFails
        /// armed, setting Volume throws while Play is only counted.
        /// </summary>
        private void Hit(Fault at)
        {
            Calls++;
            if (Armed && fault == at) throw new InvalidOperationException("OpenAL error: AL_INVALID_OPERATION");
        }

        public IAudioSound Load(byte[] pcm, int rate, int channels)
        {
            Calls++;
            Assert.True(pcm.Length > 0);
            return new Sound(this);
        }

        public bool Connected
        {
            get
            {
                Calls++;
                // The other calls keep working after this loss, so it shows only to a caller that
                // asks here.
                return !(Armed && fault == Fault.DeviceLost);
            }
        }

        private sealed class Sound(FaultyOutput o) : IAudioSound
        {
            public IAudioVoice NewVoice()
            {
                o.Calls++;
                o.Voices++;
                return new Voice(o);
            }

            public void Dispose() { }
        }

        private sealed class Voice(FaultyOutput o) : IAudioVoice
        {
            private bool playing;
            public bool IsLooped { set => o.Calls++; }
            public float Volume { set => o.Hit(Fault.VolumeFails); }
            public float Pitch { set => o.Calls++; }
            public bool IsPlaying { get { o.Hit(Fault.StateFails); return playing; } }
            public bool IsStopped { get { o.Hit(Fault.StateFails); return !playing; } }

            public void Play()
            {
                // Goes first, so a start that fails leaves both Plays and the playing state as
                // they were.
                o.Hit(Fault.VoiceFailsToStart);
                o.Plays++;
                playing = true;
            }

            public void Stop() { o.Calls++; playing = false; }
            public void Pause() => o.Calls++;
            public void Resume() => o.Calls++;
            public void Dispose() { }
        }
    }

    [Theory]
    [InlineData(Fault.DeviceLost, "the output device was lost")]
    [InlineData(Fault.VoiceFailsToStart, "the output device failed")]
    [InlineData(Fault.VolumeFails, "the output device failed")]
    [InlineData(Fault.StateFails, "the output device failed")]
    public void A_device_that_fails_mid_run_turns_sound_off_in_one_line_and_the_run_goes_on(Fault fault, string why)
    {
        using var h = GameHarness.Boot(new HarnessOptions { Scene = GeneralScene.Name, Seed = 3 });
        var sink = new FaultyOutput(fault);
        using var mirror = AudioMirror.On(sink, h.Runtime.Log);
        // Through the depot by taps, then from the cab by taps, as a player drives.
        var drive = new LineDrive(h.Runtime, "81-717", 1, LineDrive.Style.Cab);
        // The mirror updates last, so it sees the sound players as this step left them.
        void Frame()
        {
            drive.BeforeFrame();
            h.Step();
            drive.AfterFrame();
            mirror.Update(h.Runtime);
        }

        // The cap of 36000 frames makes a stuck train end in the assertion below instead of a loop
        // without end.
        for (int i = 0; i < 60 * 600 && drive.Motion.expFloat < 3; i++) Frame();
        Assert.True(drive.Motion.expFloat >= 3, "the train never got going");
        // The mirror really followed the run: the motor and the cab's sounds were playing.
        Assert.True(sink.Plays > 0 && mirror.ActiveVoices > 0, $"{sink.Plays} voices started, {mirror.ActiveVoices} sounding");

        sink.Armed = true;
        // A lost device is noticed at the next check; a failing call at the next voice that needs it.
        int waited = 0;
        // The count goes up after each frame, so a failure noticed in the first armed frame gives
        // 1.
        for (; waited < 60 * 60 && mirror.Available; waited++) Frame();
        Assert.False(mirror.Available, "the failure went unnoticed");
        if (fault == Fault.DeviceLost) Assert.True(waited <= AudioMirror.DeviceCheckFrames, $"noticed after {waited} frames");
        // Taken once sound is off and compared after the drive to the station: a single further
        // call to the device, even a check of Connected, would break the equality.
        int callsWhenOff = sink.Calls;

        for (int i = 0; i < 60 * 900 && drive.Cab!.StationsServed < 1; i++) Frame();

        Assert.True(drive.Cab!.StationsServed >= 1, "the run did not go on to serve the first station");
        Assert.Equal(callsWhenOff, sink.Calls);
        Assert.Equal(0, mirror.ActiveVoices);
        // Searches the log of the whole run, so an audio line written before the fault would fail
        // the test as well.
        var audioLines = h.Log.Where(l => l.Contains("audio:")).ToList();
        var line = Assert.Single(audioLines);
        Assert.Contains($"audio: {why}", line);
        Assert.EndsWith("sound is off for the rest of this launch", line);
    }

    [DllImport("libc", SetLastError = true, EntryPoint = "mkfifo")]
    private static extern int MakeFifo(string path, uint mode);

    [SkippableFact]
    public void Losing_the_sound_device_mid_run_in_the_window_logs_one_line_and_the_run_reaches_the_end()
    {
        Skip.IfNot(OperatingSystem.IsLinux(), "needs a named pipe");
        Skip.If(XvfbDisplay.NotInstalledReason is not null, XvfbDisplay.NotInstalledReason);
        using var display = new XvfbDisplay(640, 360);
        Skip.IfNot(display.IsAvailable, display.WhyNot);

        // OpenAL's wave writer plays into a pipe; when the pipe's reader goes, the device reports itself lost.
        var pipe = Path.Combine(folder, "device.wav");
        // Octal 600 is 384, read and write for the owner only; mkfifo returns 0 when the pipe was
        // made.
        Assert.Equal(0, MakeFifo(pipe, Convert.ToUInt32("600", 8)));
        var conf = Path.Combine(folder, "alsoft.conf");
        File.WriteAllText(conf, $"[general]\ndrivers=wave\n[wave]\nfile={pipe}\n");
        long heard = 0;
        var reader = new Thread(() =>
        {
            // Opening a pipe to read blocks until something opens it to write, so this has a
            // thread of its own, in the background so that a game that never plays cannot keep the
            // test process alive.
            using var fs = new FileStream(pipe, FileMode.Open, FileAccess.Read);
            var buffer = new byte[65536];
            // About two seconds of the backend's 48 kHz stereo float, then the device is gone.
            while (heard < 2 * 48000 * 8)
            {
                int n = fs.Read(buffer);
                if (n == 0) break;
                heard += n;
            }
        }) { IsBackground = true };
        reader.Start();

        string report = Path.Combine(folder, "r.json");
        var env = GameProcess.Env(display.Environment, new Dictionary<string, string?> { ["ALSOFT_CONF"] = conf, ["ALSOFT_DRIVERS"] = "wave" });
        var r = GameProcess.Run(["--autopilot", "--time-scale", "100", "--size", "640x360", "--report", report, "--data-dir", folder],
            env, TimeSpan.FromSeconds(240));
        output.WriteLine(r.Output);

        // If the game never opened the pipe, the thread is still blocked in its open and Join
        // returns false.
        Assert.True(reader.Join(TimeSpan.FromSeconds(5)), "the game never played into the device");
        Assert.True(r.ExitCode == 0 && !r.TimedOut, r.Output);
        var errors = r.StdErr.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries)
            .Where(l => l.Contains("[error]")).ToList();
        var line = Assert.Single(errors);
        Assert.EndsWith("[error] audio: the output device was lost; sound is off for the rest of this launch", line);
        Assert.DoesNotContain("running silent", r.StdOut);
        using var json = JsonDocument.Parse(File.ReadAllText(report));
        Assert.True(json.RootElement.GetProperty("finished").GetBoolean());
        Assert.Equal(10, json.RootElement.GetProperty("stationsServed").GetInt32());
    }
}
