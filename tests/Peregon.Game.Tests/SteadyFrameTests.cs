using Peregon.Engine;
using Peregon.Game.Rules;
using Peregon.Testing;
using Peregon.Testing.Drive;

namespace Peregon.Game.Tests;

/// <summary>The run's frames once under way cost no memory: nothing for the collector to gather mid-drive.</summary>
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
}
