/*
 * Covers two ways a save can break off. In the first, the game runs with a stored a1 and a WAV
 * file standing for the microphone, the data folder is made to refuse the new file, and taps
 * record over a1; the old bytes, the settings key and playback must be unchanged. In the second, a
 * child process saves two clips over a1.wav in a loop and is killed repeatedly, after which the
 * file must equal one of the two in full. Both rely on the new recording being written under a
 * ".part" name beside the old file.
 */
using System.Diagnostics;
using Peregon.Engine;
using Peregon.Game.Informator;
using Peregon.Testing;
using Peregon.Testing.Drive;

namespace Peregon.Game.Tests;

/// <summary>
/// A save that cannot finish leaves the previous recording playable: a recording made by taps in the run
/// when the data folder refuses the new file, and a process killed at random moments while it saves.
/// </summary>
public class AnnouncementSaveFailureTests
{
    private const string Main = "informator_button", First = "inf_message_1", Settings = "inf_settings";

    /// <summary>
    /// A mono sine with lead seconds of silence in front and half a second behind. Tone(2f, 660,
    /// 0.5f, lead: 0.5f) is therefore 0.5 + 2 + 0.5 = 3 seconds long.
    /// </summary>
    private static float[] Tone(float seconds, float hz, float level, float lead = 0)
    {
        int rate = ISoundCapture.Rate, start = (int)(lead * rate);
        var v = new float[start + (int)(seconds * rate) + rate / 2];
        for (int i = 0; i < (int)(seconds * rate); i++) v[start + i] = level * MathF.Sin(2 * MathF.PI * hz * i / rate);
        return v;
    }

    /// <summary>
    /// The test chooses its branch by how this text begins, so a change to the first wording must
    /// be made in both places.
    /// </summary>
    public static TheoryData<string> Refusals => new() { "a read-only data folder", "the temporary file's name taken by a folder" };

    /// <summary>True when the folder, made read-only, still lets this user create a file in it (as for root).</summary>
    private static bool PermissionsIgnored(string folder)
    {
        // Asks by trying, since mode bits do not bind every user. The random name avoids touching
        // a file that is already there.
        string probe = Path.Combine(folder, "probe-" + Guid.NewGuid().ToString("N"));
        try
        {
            File.WriteAllBytes(probe, new byte[1]);
            File.Delete(probe);
            return true;
        }
        catch (UnauthorizedAccessException) { return false; }
        catch (IOException) { return false; }
    }

    /// <summary>
    /// Does nothing on Windows, where Unix modes cannot be set.
    /// </summary>
    private static void Mode(string folder, UnixFileMode mode)
    {
        if (!OperatingSystem.IsWindows()) File.SetUnixFileMode(folder, mode);
    }

    [SkippableTheory]
    [MemberData(nameof(Refusals))]
    public void A_recording_whose_file_cannot_be_written_says_so_and_the_old_one_stays_and_plays(string refusal)
    {
        var old = new SoundClip("old", Tone(0.8f, 300, 0.3f), 1, ISoundCapture.Rate);
        string? readOnly = null;
        using var h = DepotWalk.ToTheRun("81-717", 1, beforeLoad: rt =>
        {
            SaveAudio.Save("a1", old, rt);
            rt.Settings.SetInt(informator_control.FirstKey, 1);
            string mic = Path.Combine(rt.Paths.StateFolder, "microphone.wav");
            Directory.CreateDirectory(rt.Paths.StateFolder);
            File.WriteAllBytes(mic, WavCodec.Encode16(new SoundClip("mic", Tone(2f, 660, 0.5f, lead: 0.5f), 1, ISoundCapture.Rate)));
            // The variable lookup is replaced by a lambda, so only this runtime hears the file and
            // the environment of the whole test process stays untouched.
            rt.Capture = WavSoundCapture.FromEnvironment(() => rt.Clock.timeAsDouble, rt.Log, name => name == WavSoundCapture.EnvironmentVariable ? mic : null)!;
        });
        string folder = h.Runtime.DataFolder, a1 = Path.Combine(folder, "a1.wav");
        // Taken before the folder is changed, as the reference for both the bytes on disk and the
        // samples played later.
        var before = File.ReadAllBytes(a1);
        try
        {
            // Without the write bit no file can be created in the folder, though a1.wav stays
            // readable. In the other case a directory occupies the temporary name, so a file
            // cannot be opened there.
            if (refusal.StartsWith("a read-only", StringComparison.Ordinal))
            {
                Skip.If(OperatingSystem.IsWindows(), "folder permissions here are not Unix modes");
                Mode(folder, UnixFileMode.UserRead | UnixFileMode.UserExecute);
                // Set before the next Skip.If, which leaves by an exception; the finally block
                // needs it to restore the mode.
                readOnly = folder;
                Skip.If(PermissionsIgnored(folder), "this user writes into read-only folders (root): the temporary-name form covers the refusal");
            }
            else Directory.CreateDirectory(a1 + ".part");

            h.Step(2);
            h.Tap(Main);
            h.Step();
            h.Tap(Settings);
            h.Step();
            h.Tap(First);
            var c = h.Get<informator_control>();
            h.RunUntil(() => !c.Recording, 7, "the end of the recording");
            h.Step();

            Assert.Equal("Не удалось сохранить запись", h.Require("informatorText").GetComponent<Label>()!.Text);
            var said = Assert.Single(h.Log, l => l.Contains("could not be saved"));
            Assert.StartsWith("[error] informator: the recording a1", said);
            Assert.Equal(before, File.ReadAllBytes(a1));
            // The key must survive the failed save, or the button would no longer offer the old
            // recording.
            Assert.Equal(1, h.Runtime.Settings.GetInt(informator_control.FirstKey, 0));
            // GetFiles lists files only, so the directory planted as a1.wav.part does not count.
            Assert.Empty(Directory.GetFiles(folder, "*.part"));

            // Back in play mode the button plays the recording that was there before.
            h.Tap(Settings);
            h.Step();
            h.Tap(First);
            h.Step();
            var speaker = h.Require("informator_audio").GetComponent<SoundPlayer>()!;
            Assert.True(speaker.IsPlaying, refusal);
            // Compares the samples themselves, since a playing speaker alone would not tell the
            // old tone from the new one.
            Assert.Equal(WavCodec.DecodePcm16(before).Samples.ToArray(), speaker.OneShots[^1].clip.Samples.ToArray());
        }
        finally
        {
            // Runs before h is disposed, so the folder is writable again by the time the harness
            // closes.
            if (readOnly is not null) Mode(readOnly, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        }
    }

    /// <summary>The dotnet host running these tests, so the child runs on the same runtime.</summary>
    private static string DotnetHost =>
        Environment.ProcessPath is { } self && Path.GetFileNameWithoutExtension(self) == "dotnet" ? self
        : Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } cli && File.Exists(cli) ? cli : "dotnet";

    [Fact]
    public void A_process_killed_at_random_moments_while_it_saves_always_leaves_a_whole_recording()
    {
        string folder = Path.Combine(Path.GetTempPath(), "peregon-saveloop-" + Guid.NewGuid().ToString("N"));
        string expected = Path.Combine(folder, "expected");
        Directory.CreateDirectory(folder);
        try
        {
            // The two files the loop writes, byte for byte.
            var clips = SaveLoopClips.Both;
            // Made by the same SaveAudio code in a subfolder, away from the a1.wav that the child
            // overwrites.
            var wholeFiles = clips.Select(clip =>
            {
                SaveAudio.Save(clip.Name, clip, expected);
                return File.ReadAllBytes(Path.Combine(expected, clip.Name + ".wav"));
            }).ToArray();
            // Different lengths let the failure message and the sample count tell the two
            // recordings apart.
            Assert.NotEqual(wholeFiles[0].Length, wholeFiles[1].Length);

            var random = new Random(9);
            const int kills = 12;
            int cutMidSave = 0;
            string a1 = Path.Combine(folder, "a1.wav");
            for (int k = 0; k < kills; k++)
            {
                var psi = new ProcessStartInfo(DotnetHost)
                {
                    RedirectStandardOutput = true,
                    RedirectStandardError = true,
                    UseShellExecute = false,
                };
                psi.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "Peregon.SaveLoop.dll"));
                psi.ArgumentList.Add(folder);
                using var p = Process.Start(psi)!;
                // Let it save a few times (so each kill falls into a run of saves), then kill it without warning.
                int saves = 0;
                string? line;
                // Waits for 2, 3 or 4 reported saves, depending on the round. The count is tested
                // before reading, so no further line is awaited once it is reached, and a null
                // line means the child has exited.
                while (saves < 2 + k % 3 && (line = p.StandardOutput.ReadLine()) is not null)
                    if (line.StartsWith("saved ", StringComparison.Ordinal)) saves++;
                if (saves < 2) Assert.Fail($"the save loop stopped by itself: {p.StandardError.ReadToEnd()}");
                // A pause of 0 to 24 ms moves the kill to a different point of the save in
                // progress.
                Thread.Sleep(random.Next(0, 25));
                p.Kill();   // SIGKILL
                // Kill only requests the end; the files are read once the process is gone and can
                // write no more.
                p.WaitForExit();
                // A leftover temporary file shows that the kill fell inside a save. It is not
                // removed, so the next round's child has to save with it already there.
                if (File.Exists(a1 + ".part")) cutMidSave++;

                var now = File.ReadAllBytes(a1);
                Assert.True(now.SequenceEqual(wholeFiles[0]) || now.SequenceEqual(wholeFiles[1]),
                    $"kill {k + 1}: a1.wav is {now.Length} bytes, neither whole recording ({wholeFiles[0].Length} or {wholeFiles[1].Length})");
                var clip = WavCodec.DecodePcm16(now);
                Assert.Contains(clip.SampleCount, clips.Select(c => c.SampleCount));
            }
            // Most kills land inside a save, where its temporary file is left behind; the recording is whole all the same.
            Assert.True(cutMidSave > 0, "no kill landed inside a save");
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }
}
