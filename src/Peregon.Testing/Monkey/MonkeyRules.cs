/*
 * Checks the live game state against a fixed set of rules and describes the first one broken, so a
 * later breach stays unreported while an earlier one holds. Broken reads the controller position,
 * then the numbers held by trains, line builders, scores and stops, and then the rules that apply
 * only in a run. Almost all of this is judged afresh on each call. The exception is the controller
 * position remembered while doors are open, so one instance must serve one world and be called
 * after every frame.
 */
using System.Reflection;
using Peregon.Engine;
using Peregon.Game.Core;
using Peregon.Game.Depot;
using Peregon.Game.Rules;

namespace Peregon.Testing.Monkey;

/// <summary>What must hold in every frame, whatever the player does.</summary>
public sealed class MonkeyRules
{
    private static readonly string[] Positions = { "T3", "T2", "T1", "N", "X1", "X2", "X3" };
    /// <summary>
    /// Reflection reads this private field by name, so renaming it in the game leaves null here and
    /// the constructor throws instead of the check quietly passing.
    /// </summary>
    private static readonly FieldInfo? ExchangeCount = typeof(stop_ctrl_and_ppl).GetField("passangersCountOp", BindingFlags.NonPublic | BindingFlags.Instance);

    private readonly MonkeyWorld world;
    private readonly List<train_controller> trains = new();
    private readonly List<way_builder> builders = new();
    private readonly List<spd_ctrl_system> scores = new();
    private readonly List<stop_ctrl_and_ppl> stops = new();
    /// <summary>
    /// Null means no door opening is being followed.
    /// </summary>
    private string? positionWhenDoorsOpened;

    public MonkeyRules(MonkeyWorld world)
    {
        this.world = world;
        if (ExchangeCount is null) throw new InvalidOperationException("the station stop has no passenger count to check");
    }

    /// <summary>The first rule broken now, in words; null when all hold.</summary>
    public string? Broken()
    {
        string position = train_controller.controllerPosition;
        if (Array.IndexOf(Positions, position) < 0) return $"the controller stands at \"{position}\", not one of its seven positions";

        trains.Clear();
        world.Runtime.FindComponents(trains);
        // The range test is negated so that a NaN speed, which fails both comparisons, is reported
        // too.
        foreach (var t in trains)
            if (!(t.expFloat >= 0 && t.expFloat <= 15)) return $"the train's speed is {t.expFloat}, outside 0 to 15";

        builders.Clear();
        world.Runtime.FindComponents(builders);
        foreach (var b in builders)
            if (b.specialStationIndex < 0 || b.specialStationIndex > 10) return $"the next station's index is {b.specialStationIndex}, outside the line's 0 to 10";

        scores.Clear();
        world.Runtime.FindComponents(scores);
        foreach (var s in scores)
        {
            if (s.allPassangerCounter < 0) return $"the run has carried {s.allPassangerCounter} passengers";
            if (s.allFinesCounter < 0) return $"the run has {s.allFinesCounter} fines";
        }
        stops.Clear();
        world.Runtime.FindComponents(stops);
        foreach (var s in stops)
            if (ExchangeCount!.GetValue(s) is int n && n < 0) return $"the station's exchange counts {n} passengers";

        if (MonkeyScreens.InRun(world))
        {
            var carousel = FindAll<trains_rotator>().FirstOrDefault();
            if (carousel is not null)
            {
                // A current train missing from the names gives -1 and skips the rule. A lockable
                // model needs a stored 1; an absent setting reads as 0 and counts as locked.
                int p = Array.IndexOf(carousel.names_simple, Control_angar.currentTrain);
                if (p >= 0 && trains_rotator.CanBeLocked(p) && world.Runtime.Settings.GetInt(trains_rotator.LockKey(p), 0) != 1)
                    return $"the locked model {Control_angar.currentTrain} is on the line";
            }

            if (MonkeyScreens.DoorsOpen(world))
            {
                // Only the first open frame stores the position: doors opening at "N" followed by
                // "X1" next frame breaks the rule. Shutting the doors or leaving the run clears
                // it.
                positionWhenDoorsOpened ??= position;
                foreach (var name in new[] { "controller_up", "controller_down" })
                    if (world.Widget<Button>(name) is { IsInteractable: true, IsActiveAndEnabled: true })
                        return $"\"{name}\" takes taps while the doors are open";
                if (position != positionWhenDoorsOpened)
                    return $"the controller moved from {positionWhenDoorsOpened} to {position} while the doors were open";
            }
            else positionWhenDoorsOpened = null;
        }
        else positionWhenDoorsOpened = null;
        return null;
    }

    private IEnumerable<T> FindAll<T>() where T : class
    {
        var list = new List<T>();
        world.Runtime.FindComponents(list);
        return list;
    }
}
