using Peregon.Engine;
using Peregon.Game.Review;
using Peregon.Game.Rules;
using Peregon.Testing;
using Peregon.Testing.Drive;

namespace Peregon.Game.Tests;

/// <summary>The run's frames once under way cost no memory: nothing for the collector to gather mid-drive.</summary>
[Collection(MeasuredAllocations.Name)]
public class SteadyFrameTests
{
    [Fact]
    public void The_frames_of_a_drive_through_a_tunnel_allocate_nothing()
    {
        // From the depot by the player's taps, through the start-up and the first station, into the
        // tunnel after it with the train running.
        using var h = DepotWalk.Boot();
        var drive = new LineDrive(h.Runtime, "81-717", 1, LineDrive.Style.Cab);
        void Frame() { drive.BeforeFrame(); h.Step(); drive.AfterFrame(); }
        for (int i = 0; i < 60 * 400 && drive.Monitor.StationsPassed < 1; i++) Frame();
        Assert.Equal(1, drive.Monitor.StationsPassed);
        for (int i = 0; i < 60 * 20; i++) Frame();

        var clock = h.Runtime.FindComponent<time>()!.GetComponent<WorldLabel>()!;
        var signal = h.Runtime.FindComponent<signal_state>()!.mainText!;
        int clockVersion = clock.Version, signalVersion = signal.Version;
        float x0 = drive.Front.position.x;

        // Only the game's own frames are counted, not the driver's looking and tapping between them.
        long bytes = 0;
        for (int i = 0; i < 240; i++)
        {
            drive.BeforeFrame();
            long before = GC.GetAllocatedBytesForCurrentThread();
            h.Step();
            bytes += GC.GetAllocatedBytesForCurrentThread() - before;
            drive.AfterFrame();
        }

        Assert.Equal(0, bytes);
        // The frames measured did what a drive's frames do: the train ran on, the clock ticked each
        // second and the signal's read-out followed the distance.
        Assert.Equal(1, drive.Monitor.StationsPassed);
        Assert.True(drive.Front.position.x - x0 > 20, $"the train ran {drive.Front.position.x - x0} units");
        Assert.InRange(clock.Version - clockVersion, 3, 5);
        Assert.True(signal.Version - signalVersion >= 3, $"the signal's read-out changed {signal.Version - signalVersion} times");
        Assert.Matches(@"^\d\d:\d\d:\d\d \d\d:\d\d$", clock.Text);
    }

    [Fact]
    public void Frames_of_changing_lengths_while_the_bar_turns_to_the_time_of_day_allocate_nothing()
    {
        // As in a window: every frame lasts a little longer or shorter than the one before, so the run's
        // record keeps each frame's seconds, and the information bar turns to the clock between its scrolls.
        using var h = DepotWalk.Boot();
        var drive = new LineDrive(h.Runtime, "81-717", 1, LineDrive.Style.Cab);
        float[] lengths = { 1 / 60f, 1 / 58f, 1 / 62f, 1 / 55f, 1 / 61f, 1 / 59f, 1 / 64f };
        int n = 0;
        long bytes = 0;
        bool counting = false;
        int counted = 0, left = 0;
        // A frame in which the run's record takes an entry of its own (a signal passed, a station's zone
        // entered or its stop marker passed, an event) is the record's, not a steady one: left out.
        bool entry = false;
        RunRecord? record = null;
        int room = 0;
        void Frame()
        {
            drive.BeforeFrame();
            if (record is null && h.Runtime.FindComponent<RunRecorder>()?.Record.replay is { } log) { record = h.Runtime.FindComponent<RunRecorder>()!.Record; room = log.frameSeconds.Capacity; }
            int events = record?.events.Count ?? 0;
            entry = false;
            long before = GC.GetAllocatedBytesForCurrentThread();
            h.Runtime.Tick(lengths[n++ % lengths.Length]);
            long made = GC.GetAllocatedBytesForCurrentThread() - before;
            if (counting && (entry || (record?.events.Count ?? 0) != events)) left++;
            else if (counting) { bytes += made; counted++; }
            drive.AfterFrame();
        }
        for (int i = 0; i < 60 * 400 && drive.Monitor.StationsPassed < 1; i++) Frame();
        Assert.Equal(1, drive.Monitor.StationsPassed);
        for (int i = 0; i < 60 * 20; i++) Frame();

        var signals = new List<sign_control>();
        h.Runtime.FindComponents(signals);
        Assert.NotEmpty(signals);
        foreach (var signal in signals) signal.Passed += (_, _) => entry = true;
        var stop = h.Runtime.FindComponent<stop_ctrl_and_ppl>()!;
        stop.ZoneEntered += () => entry = true;
        stop.StopMarkerPassed += _ => entry = true;
        var bar = h.Runtime.FindComponent<information_bar>()!.textForm!;
        var clock = h.Runtime.FindComponent<time>()!;
        var seconds = h.Runtime.FindComponent<RunRecorder>()!.Record.replay!.frameSeconds;
        bool ShowsClock() => bar.Chars.SequenceEqual(clock.currentTimeChars);
        // Counted from a frame in which the bar still scrolls the station's text, through its first turn
        // to the clock, and on for five seconds of the clock.
        for (int i = 0; i < 60 * 60 && ShowsClock(); i++) Frame();
        Assert.False(ShowsClock());
        counting = true;
        int recorded = seconds.Count, frames = 0;
        for (; frames < 60 * 60 && !ShowsClock(); frames++) Frame();
        Assert.True(ShowsClock(), $"the bar shows \"{bar.Text}\"");
        int barVersion = bar.Version;
        for (int i = 0; i < 300; i++, frames++) Frame();

        Assert.Equal(0, bytes);
        Assert.True(left <= 5 && counted == frames - left, $"{left} of {frames} frames took an entry in the record");
        // What the frames did: the train ran on in the tunnel, the bar's time of day followed the clock's
        // seconds, and the record kept a value and a count for every frame.
        Assert.Equal(1, drive.Monitor.StationsPassed);
        Assert.True(ShowsClock(), $"the bar shows \"{bar.Text}\"");
        Assert.InRange(bar.Version - barVersion, 4, 6);
        Assert.Matches(@"^\d\d:\d\d:\d\d$", bar.Text);
        Assert.Equal(2 * frames, seconds.Count - recorded);
        // The room for them made at the run's start has held every frame since, without growing.
        Assert.True(room > 0);
        Assert.Equal(room, seconds.Capacity);
    }
}

/// <summary>
/// The count is of the test thread's own allocations, but some of what a launch uses is shared by the whole
/// process and made by whichever launch first needs it (caches filled on first use, waits on a lock while
/// another launch fills one). With other launches running beside it, that work can land on the counted
/// thread in the middle of the counted frames; so the count is taken with no other test running.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class MeasuredAllocations
{
    public const string Name = "measured allocations";
}
