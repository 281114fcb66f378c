using System.Runtime.InteropServices;
using Peregon.Engine;
using Peregon.Game.Content.Scenes;
using Peregon.Game.Content.Ui;
using Peregon.Testing;
using Peregon.Testing.Drive;
using Xunit.Abstractions;

namespace Peregon.Desktop.Tests;

/// <summary>
/// The sound mirror over a device with a fixed pool of voices, as OpenAL has: runs left and started again
/// give back what they took, and a full pool makes room instead of stopping the sound.
/// </summary>
public sealed class AudioPoolTests(ITestOutputHelper output)
{
    /// <summary>
    /// An output with <c>sources</c> voices to give. As with OpenAL through MonoGame, a voice takes one when it starts and
    /// keeps it, even after its sound has ended, until it is stopped or let go; a start with none free fails the way
    /// the device failed in long sessions. Sounds end by a clock the test moves.
    /// </summary>
    private sealed class PooledOutput(int sources) : IAudioOutput
    {
        public readonly int Sources = sources;
        public double Now;
        public int Held, MaxHeld, Refusals, Plays, PlaysAfterRefusal, LiveSounds;

        public IAudioSound Load(byte[] pcm, int rate, int channels)
        {
            LiveSounds++;
            return new Sound(this, pcm.Length / 2.0 / channels / rate);
        }

        public bool Connected => true;

        private sealed class Sound(PooledOutput o, double seconds) : IAudioSound
        {
            private bool disposed;
            public IAudioVoice NewVoice() => new Voice(o, seconds);

            public void Dispose()
            {
                if (disposed) return;
                disposed = true;
                o.LiveSounds--;
            }
        }

        private sealed class Voice(PooledOutput o, double seconds) : IAudioVoice
        {
            private bool holding, looped;
            private double startedAt;
            public bool IsLooped { set => looped = value; }
            public float Volume { set { } }
            public float Pitch { set { } }
            private bool Ended => !looped && o.Now - startedAt >= seconds;
            public bool IsPlaying => holding && !Ended;
            public bool IsStopped => !holding || Ended;

            public void Play()
            {
                if (holding) return;
                if (o.Held >= o.Sources)
                {
                    o.Refusals++;
                    throw new ExternalException("External component has thrown an exception.");
                }
                holding = true;
                startedAt = o.Now;
                o.Held++;
                o.MaxHeld = Math.Max(o.MaxHeld, o.Held);
                o.Plays++;
                if (o.Refusals > 0) o.PlaysAfterRefusal++;
            }

            public void Stop() => Release();
            public void Pause() { }
            public void Resume() { }
            public void Dispose() => Release();

            private void Release()
            {
                if (!holding) return;
                holding = false;
                o.Held--;
            }
        }
    }

    /// <summary>Clips the scene's players sound now: what the device needs loaded at this moment.</summary>
    private static int ClipsInUse(Runtime rt)
    {
        var used = new HashSet<SoundClip>(ReferenceEqualityComparer.Instance);
        foreach (var p in rt.SoundPlayers)
        {
            if (!p.IsActiveAndEnabled) continue;
            if (p.IsPlayingClip && p.clip is { } c) used.Add(c);
            foreach (var s in p.OneShots) used.Add(s.clip);
        }
        return used.Count;
    }

    [Fact]
    public void Runs_left_for_the_menu_and_started_again_give_back_their_voices_and_sounds()
    {
        using var h = GameHarness.Boot(new HarnessOptions { Scene = MenuScene.Name, Seed = 5 });
        var device = new PooledOutput(256);
        using var mirror = AudioMirror.On(device, h.Runtime.Log);
        void Frame(LineDrive? drive = null)
        {
            drive?.BeforeFrame();
            h.Step();
            drive?.AfterFrame();
            device.Now += h.FrameStep;
            mirror.Update(h.Runtime);
        }

        var onMenu = new List<(int Sources, int Sounds)>();
        for (int cycle = 1; cycle <= 3; cycle++)
        {
            Frame();
            h.Tap(MenuScene.NewGameName);
            for (int i = 0; i < 600 && h.Find(DepotScreen.SelectorName) is null; i++)
            {
                if (h.Find(MenuScene.OkName) is { } ok && i % 10 == 0) h.Tap(ok);
                Frame();
            }
            Assert.NotNull(h.Find(DepotScreen.SelectorName));
            var drive = new LineDrive(h.Runtime, "81-717", 1, LineDrive.Style.Cab);
            for (int i = 0; i < 60 * 600 && drive.Motion.expFloat < 3; i++) Frame(drive);
            Assert.True(drive.Motion.expFloat >= 3, $"run {cycle}: the train never got going");
            int inRun = device.Held;
            Assert.True(inRun > 0 && device.LiveSounds > 0, $"run {cycle}: {inRun} voices and {device.LiveSounds} sounds while driving");

            // Out of the run as a player leaves it: the menu button, then the exit panel's way to the main menu.
            h.Tap(h.Require("settings_button"));
            Frame();
            h.Tap(h.Require(ExitPanel.ToMenuName));
            for (int i = 0; i < 600 && !h.Runtime.Scenes.IsLoaded(MenuScene.Name); i++) Frame();
            Assert.True(h.Runtime.Scenes.IsLoaded(MenuScene.Name), $"run {cycle}: the menu never came");
            for (int i = 0; i < AudioMirror.ClipKeepFrames + 2 * AudioMirror.DeviceCheckFrames; i++) Frame();

            output.WriteLine($"run {cycle}: {inRun} voices while driving; on the menu {device.Held} voices, {device.LiveSounds} sounds, {ClipsInUse(h.Runtime)} clips in use");
            // What the run took is given back: the voices its players held and the sounds only its clips needed.
            Assert.Equal(mirror.HeldVoices, device.Held);
            Assert.True(device.Held <= ClipsInUse(h.Runtime), $"run {cycle}: {device.Held} voices held on the menu");
            Assert.True(device.LiveSounds <= ClipsInUse(h.Runtime), $"run {cycle}: {device.LiveSounds} sounds loaded on the menu, {ClipsInUse(h.Runtime)} clips in use");
            onMenu.Add((device.Held, device.LiveSounds));
        }
        Assert.All(onMenu, m => Assert.Equal(onMenu[0], m));
        Assert.True(mirror.Available);
        Assert.DoesNotContain(h.Log, l => l.Contains("audio:"));
    }

    [Fact]
    public void A_device_out_of_voices_lets_older_ones_go_logs_once_and_sound_goes_on()
    {
        using var h = GameHarness.Boot(new HarnessOptions { Scene = GeneralScene.Name, Seed = 3 });
        // Fewer voices than the cab wants at once while starting off and stopping at the first station.
        var device = new PooledOutput(3);
        using var mirror = AudioMirror.On(device, h.Runtime.Log);
        var drive = new LineDrive(h.Runtime, "81-717", 1, LineDrive.Style.Cab);
        for (int i = 0; i < 60 * 900 && drive.Cab!.StationsServed < 1; i++)
        {
            drive.BeforeFrame();
            h.Step();
            drive.AfterFrame();
            device.Now += h.FrameStep;
            mirror.Update(h.Runtime);
            Assert.Equal(mirror.HeldVoices, device.Held);
        }
        output.WriteLine($"{device.Plays} voices started, {device.Refusals} refused, {device.PlaysAfterRefusal} started after the first refusal");

        Assert.True(drive.Cab!.StationsServed >= 1, "the run did not serve the first station");
        Assert.True(device.Refusals > 0, "the pool never ran out: the case was not tried");
        Assert.True(mirror.Available, "sound was turned off");
        Assert.True(device.PlaysAfterRefusal > 10, $"only {device.PlaysAfterRefusal} voices started after the pool first ran out");
        var line = Assert.Single(h.Log, l => l.Contains("audio:"));
        Assert.StartsWith("[info]", line);
        Assert.Contains("no free voice", line);
        Assert.DoesNotContain("Exception", line);
    }
}
