/*
 * Plays recorded runs again and checks that they come out the same, or that the replay refuses or
 * stops with a reason. RunReplay.Start takes a RunRecord, h.Play steps the game to a frame limit,
 * and AssertSameRun compares the run that came out with the record. Records come from a drive made
 * in the test or from the shared ReviewDrives, which tests copy before they change anything. A
 * replay also borrows the settings and the chosen train, so the tests look at these again once it
 * has ended.
 */
using System.Text.Json;
using Peregon.Game.Content.Ui;
using Peregon.Game.Depot;
using Peregon.Game.Review;
using Peregon.Testing;
using Peregon.Testing.Drive;

namespace Peregon.Game.Tests;

/// <summary>
/// Replays of real drives in the real run scene: the record's inputs and frame seconds fed back through
/// the UI from the record's starting state give the same run, event for event; a record with an input
/// taken out goes another way and stops with a notice.
/// </summary>
[Collection(ReviewCollection.Name)]
public class ReplayTests
{
    /// <summary>
    /// The tests of the collection share these drives, so their records must not be changed in
    /// place; a test that damages one works on a Copy.
    /// </summary>
    private readonly ReviewDrives drives;

    public ReplayTests(ReviewDrives drives) { this.drives = drives; }

    /// <summary>
    /// Comparing the serialized text checks nested lists, their order and every digit in one go,
    /// and a failure shows where the two texts part.
    /// </summary>
    private static string Json<T>(T value) => JsonSerializer.Serialize(value);

    /// <summary>
    /// The round trip through the record's own JSON gives an independent deep copy. The reason for
    /// a failed read is discarded, and the result would then be null.
    /// </summary>
    private static RunRecord Copy(RunRecord r) => RunRecord.FromJson(r.ToJson(), out _)!;

    /// <summary>The stations, events and result of the replay are those of the record, to the last digit.</summary>
    private static void AssertSameRun(RunRecord expected, RunReplay replay)
    {
        // The state comes first because a replay that stopped early explains itself in Message,
        // which says more than a difference in the JSON further down.
        Assert.True(replay.State == RunReplay.Phase.Finished, replay.Message);
        var got = replay.Live!.Record;
        Assert.True(replay.Live.Complete, "the replay's run did not reach its result");
        Assert.Equal(Json(expected.result), Json(got.result));
        Assert.Equal(Json(expected.stations), Json(got.stations));
        Assert.Equal(Json(expected.events), Json(got.events));
        Assert.Equal(Json(expected.trace), Json(got.trace));
        // Equal events are not enough: the replayed run must also have taken the same number of
        // frames.
        Assert.Equal(expected.replay!.frames, got.replay!.frames);
    }

    [Fact]
    public void The_reviews_replay_button_plays_a_careful_drive_again_from_its_own_starting_state()
    {
        var (report, h) = LineDrive.RunHeadless("81-717", 3, style: LineDrive.Style.Cab);
        using (h)
        {
            Assert.True(report.finished);
            var record = h.Runtime.FindComponent<RunRecorder>()!.Record;
            Assert.Equal(7, record.stations.Count);
            Assert.All(record.stations, s => Assert.True(s.served));
            Assert.Equal("", record.replay!.language);

            // Since the run the language changed; the replay plays in the run's own, and touches no file.
            h.Settings.SetString("currentLang", "eng");
            // Both are noted after the language change and before the replay, so the comparisons
            // at the end show that it neither wrote the settings file nor stored a further record.
            string settingsFile = File.ReadAllText(h.Settings.FilePath);
            int kept = RunRecordStore.Files(h.Runtime).Length;

            // The review has to be open for a frame before its replay button is looked for.
            h.Tap(ReviewScreen.OpenName);
            h.Step();
            Assert.NotNull(h.Find(ReviewScreen.ReplayName));
            h.Tap(ReviewScreen.ReplayName);
            var replay = RunReplay.PlayingIn(h.Runtime) ?? throw new Xunit.Sdk.XunitException("the button started no replay");
            // The record's run had no language stored.
            Assert.False(h.Settings.HasKey("currentLang"));
            Assert.Null(h.Find(ReviewScreen.CanvasName));

            // The ten frames beyond the recorded count leave room for the replay to close, and
            // they bound the wait if it does not.
            h.Play(replay, record.replay.frames + 10);
            AssertSameRun(record, replay);
            // During the replay the key was absent; now the player's own choice is back, while the
            // file on disk stayed the same throughout.
            Assert.Equal("eng", h.Settings.GetString("currentLang", "?"));
            Assert.Equal(settingsFile, File.ReadAllText(h.Settings.FilePath));
            Assert.Equal(kept, RunRecordStore.Files(h.Runtime).Length);
            Assert.Contains(h.Log, l => l.Contains("the same run as its record"));
        }
    }

    [Fact]
    public void A_replay_of_the_drive_with_three_faults_ends_with_the_same_faults_table_and_result()
    {
        var record = drives.FaultyRecord;
        // Fixing the count ensures that the later comparison of the faults is not one of two empty
        // lists.
        Assert.Equal(5, record.Faults.Count());
        using var h = GameHarness.Boot(new HarnessOptions { Scene = "" });
        // Another train chosen in this launch: the replay starts from the record's, and gives the choice back at its end.
        Control_angar.currentTrain = "R143";
        var replay = RunReplay.Start(h.Runtime, Copy(record), "the faulty drive");
        // The record's train is in place as soon as Start returns, before any frame is played.
        Assert.Equal("81-717", Control_angar.currentTrain);
        h.Play(replay, record.replay!.frames + 10);
        AssertSameRun(record, replay);
        Assert.Equal(Json(record.Faults), Json(replay.Live!.Record.Faults));
        Assert.Equal("R143", Control_angar.currentTrain);
        Assert.Empty(RunRecordStore.Files(h.Runtime));
        Assert.False(h.Settings.IsHeld);
    }

    [Fact]
    public void A_record_with_one_input_taken_out_goes_another_way_and_stops_with_a_notice()
    {
        var tampered = Copy(drives.CarefulRecord);
        var inputs = tampered.replay!.inputs;
        // Only the first press is removed and the frame count stays, so Start still accepts the
        // record and the difference shows up in play. If there were no press, FindIndex would give
        // -1 and RemoveAt would throw.
        inputs.RemoveAt(inputs.FindIndex(i => i.kind == RecordedInput.Down));
        using var h = GameHarness.Boot(new HarnessOptions { Scene = "" });
        var replay = h.Play(RunReplay.Start(h.Runtime, tampered, "the tampered record"), tampered.replay.frames + 10);

        Assert.True(replay.State == RunReplay.Phase.Diverged, replay.Message);
        // Stopping before the last recorded frame shows that the difference was noticed on the way
        // and not in a comparison at the end.
        Assert.True(replay.Frame < tampered.replay.frames, $"stopped at frame {replay.Frame} of {tampered.replay.frames}");
        Assert.Contains("went another way than its record", replay.Message);
        // The pattern also requires that a live run exists; its missing result means that it was
        // halted before the end.
        Assert.True(replay.Live is { Record.result: null }, replay.Message);
        Assert.Contains(h.Log, l => l.StartsWith("[Error]", StringComparison.OrdinalIgnoreCase) && l.Contains("the tampered record"));

        // The game stands still under the notice; its OK leads back to the depot, no replay playing.
        Assert.Equal(0f, h.Runtime.Clock.timeScale);
        h.Require(ReplayNotice.CanvasName);
        Assert.Equal("Повтор остановлен", h.Require("replay_notice_title").GetComponent<Engine.Label>()!.Text);
        Assert.Contains("В записи: ", h.Require("replay_notice_text").GetComponent<Engine.Label>()!.Text);
        // The tap closes the notice, and the two frames let the depot appear before it is looked
        // for.
        h.Tap(ReplayNotice.OkName);
        h.Step(2);
        Assert.Null(h.Find(ReplayNotice.CanvasName));
        Assert.NotNull(h.Find(DepotScreen.SelectorName));
        Assert.Null(RunReplay.PlayingIn(h.Runtime));
        Assert.False(h.Settings.IsHeld);
    }

    /// <summary>
    /// Each pair names a kind of damage, applied by the switch in the test below, and a fragment of
    /// the reason expected for it. A new name needs a case there, or the record stays intact and
    /// the test fails.
    /// </summary>
    public static TheoryData<string, string> Unplayable => new()
    {
        { "frames", "cover" },
        { "key", "does not know" },
        { "order", "out of order" },
        { "settings", "stored settings" },
        { "lost", "lost inputs" },
        { "train", "not a train model" },
    };

    [Theory]
    [MemberData(nameof(Unplayable))]
    public void A_record_that_cannot_be_played_again_says_why(string fault, string reason)
    {
        // The untouched record passes the check, so the reason found later comes from the damage
        // alone.
        Assert.Null(RunReplay.Check(drives.CarefulRecord));
        var r = Copy(drives.CarefulRecord);
        var log = r.replay!;
        switch (fault)
        {
            case "frames": log.frames += 1; break;
            // The unknown key goes to the front at frame 1, so the reason given is the key and not
            // the order of the inputs.
            case "key": log.inputs.Insert(0, new RecordedInput { frame = 1, kind = RecordedInput.KeyDown, key = "Hyperspace" }); break;
            // Frame 0 on the last input puts it before those ahead of it in the list.
            case "order": log.inputs[^1].frame = 0; break;
            case "settings": log.settings = null; break;
            case "lost": log.inputsLost = true; break;
            case "train": log.startTrain = "81-999"; break;
        }
        Assert.Contains(reason, RunReplay.Check(r));
        using var h = GameHarness.Boot(new HarnessOptions { Scene = "" });
        // Check returns the reason as text, while Start throws for the same record. The throw must
        // come before anything is taken over: no replay is left playing and the settings are not
        // held.
        Assert.Throws<ArgumentException>(() => RunReplay.Start(h.Runtime, r, "a broken record"));
        Assert.Null(RunReplay.PlayingIn(h.Runtime));
        Assert.False(h.Settings.IsHeld);
    }
}
