using Peregon.Game.Models;
using Peregon.Testing.Drive;

namespace Peregon.Game.Tests;

/// <summary>
/// The careful drive of line 1 from the depot, once per model for the whole test run: its report,
/// the model the depot left chosen and the name of the car the hand-over put in the head slot, and what the light and the station sound
/// did on the way. Several test classes read the same drive, so the long drive is driven once.
/// </summary>
internal static class CarefulDrives
{
    public sealed record Drive(DriveReport Report, string CurrentTrain, string HeadCarName, AmbienceTrace Ambience);

    private static readonly Dictionary<string, Lazy<Drive>> drives = new();

    public static Drive Of(string model)
    {
        Lazy<Drive> lazy;
        lock (drives)
        {
            if (drives.Count == 0)
            {
                // The tests that read a drive read every model's: the first to ask sets them all going
                // side by side, each on a core of its own, rather than one after another on its thread.
                foreach (var id in TrainCatalogue.Ids)
                {
                    var each = new Lazy<Drive>(() => Run(id));
                    drives[id] = each;
                    // Started clean: nothing of the asking test's flow (its launch, any settings it gave) goes along.
                    if (id != model)
                        using (ExecutionContext.SuppressFlow()) _ = Task.Run(() => each.Value);
                }
            }
            if (!drives.TryGetValue(model, out lazy!)) drives[model] = lazy = new Lazy<Drive>(() => Run(model));
        }
        return lazy.Value;
    }

    private static Drive Run(string model)
    {
        AmbienceTrace? trace = null;
        void Watch(LineDrive d)
        {
            trace ??= new AmbienceTrace(d.Runtime, d.Front);
            trace.AfterFrame(d.Motion.expFloat);
        }
        var (report, h) = LineDrive.RunHeadless(model, 1, style: LineDrive.Style.Cab, afterFrame: Watch);
        using (h)
            return new Drive(report, Peregon.Game.Depot.Control_angar.currentTrain, h.Require("start_position_head_car").Node.GetChild(0).name, trace!);
    }
}
