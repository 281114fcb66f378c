/*
 * Lets a seeded random player loose in a freshly booted game and asserts on the report it brings
 * back: enough rescues where they are counted, and each named screen seen at least once. The step
 * count comes from the environment through MonkeyTests.Steps, which the full-game class shares.
 * The rules class works the other way round: it damages the game state one value at a time,
 * expects the rule checker to name the damage, and expects silence again after the undo. Each test
 * boots its own harness and disposes of it at the end.
 */
using Peregon.Engine;
using Peregon.Testing.Monkey;
using Xunit.Abstractions;

namespace Peregon.Game.Tests;

/// <summary>
/// Random play over the game from its first screen, with a tap-only rescuer that must always find the way on.
/// A few seeds here; PEREGON_MONKEY_STEPS (and PEREGON_MONKEY_SEEDS, a comma list) run it long.
/// </summary>
public class MonkeyTests(ITestOutputHelper output)
{
    /// <summary>
    /// The variable replaces the caller's count only when it parses as a positive integer; unset,
    /// "abc", "0" and "-5" all give the normal value. When set, it replaces every normal count
    /// alike, so 5000 turns both a 600-step and a 300-step play into 5000 steps.
    /// </summary>
    internal static int Steps(int normal) =>
        int.TryParse(Environment.GetEnvironmentVariable("PEREGON_MONKEY_STEPS"), out int n) && n > 0 ? n : normal;

    public static TheoryData<int> Seeds()
    {
        var data = new TheoryData<int>();
        var text = Environment.GetEnvironmentVariable("PEREGON_MONKEY_SEEDS");
        // Parts are trimmed, and those that are no integer are dropped without a word: "11, x,13"
        // gives the two seeds 11 and 13.
        foreach (var part in (string.IsNullOrWhiteSpace(text) ? "11,12,13" : text).Split(','))
            if (int.TryParse(part.Trim(), out int seed)) data.Add(seed);
        return data;
    }

    [Theory]
    [MemberData(nameof(Seeds))]
    public void Random_play_breaks_no_rule_and_never_locks_the_player_in(int seed)
    {
        using var h = Monkey.Boot(seed);
        // 600 steps with a rescue interval of 120 leave room for the 5 rescues that the assertion
        // below demands. Change the three numbers together; a step override under 600 leaves less
        // room than that.
        var monkey = new Monkey(h, new MonkeyOptions { Seed = seed, Steps = Steps(600), RescueEvery = 120 });
        var report = monkey.Run();
        output.WriteLine(report.ToString());
        Assert.True(report.Rescues >= 5, report.ToString());
        // The names must match the keys of ScreensSeen exactly. They guard against a play that
        // breaks no rule only because it never got past the first screens.
        foreach (var screen in new[] { "carousel", "route panel", "go fade", "run" })
            Assert.True(report.ScreensSeen.ContainsKey(screen), $"never saw the {screen}: {report}");
    }

}

/// <summary>
/// Random play from the first screen and around a whole run, beside the seeds above (a class of their
/// own, so the long plays run side by side).
/// </summary>
public class MonkeyFullGameTests(ITestOutputHelper output)
{
    private static int Steps(int normal) => MonkeyTests.Steps(normal);

    [Fact]
    public void Random_play_from_the_first_screen_through_the_front_end_never_locks_the_player_in()
    {
        using var h = Monkey.BootAtLaunch(31);
        // Launch starts before the menu, so this play has to pass the intro and the menu, which
        // the seeded theory does not ask for.
        var monkey = new Monkey(h, new MonkeyOptions { Seed = 31, Steps = Steps(600), RescueEvery = 120 });
        var report = monkey.Run();
        output.WriteLine(report.ToString());
        Assert.True(report.Rescues >= 5, report.ToString());
        foreach (var screen in new[] { "intro", "menu" })
            Assert.True(report.ScreensSeen.ContainsKey(screen), $"never saw the {screen}: {report}");
    }

    [Fact]
    public void Random_play_around_a_whole_run_to_its_result_breaks_no_rule()
    {
        using var h = Monkey.Boot(21);
        // No rescue count is asserted here; what counts is that the play also reached the result
        // and the menu.
        var monkey = new Monkey(h, new MonkeyOptions { Seed = 21, Steps = Steps(300), RescueEvery = 100, RideToTheEndAt = 1 });
        var report = monkey.Run();
        output.WriteLine(report.ToString());
        foreach (var screen in new[] { "carousel", "route panel", "go fade", "run", "result", "menu" })
            Assert.True(report.ScreensSeen.ContainsKey(screen), $"never saw the {screen}: {report}");
    }
}

/// <summary>The monkey's rules catch each fault they are there for, in the run reached by taps.</summary>
public class MonkeyRulesTests
{
    [Fact]
    public void Each_rule_reports_its_fault_and_holds_again_once_it_is_undone()
    {
        using var h = Monkey.Boot(7);
        var world = new MonkeyWorld(h);
        // The rescuer calls back for each step and the callback advances the game, its argument
        // unused. It has to get into the run first, because the objects looked up below belong to
        // that screen.
        new Rescuer(world).Rescue(_ => h.Step());
        var rules = new MonkeyRules(world);
        // A clean start is needed, or a fault that was there already would be taken for the first
        // one planted.
        Assert.Null(rules.Broken());

        var train = h.Get<Peregon.Game.Core.train_controller>();
        var builder = h.Get<Peregon.Game.Core.way_builder>();
        var score = h.Get<Peregon.Game.Rules.spd_ctrl_system>();
        var stop = h.Get<Peregon.Game.Rules.stop_ctrl_and_ppl>();
        // The counter is private, so it is reached by its name as a string. Renaming the field
        // compiles, but GetField then returns null and the test fails when the row uses it.
        var exchange = typeof(Peregon.Game.Rules.stop_ctrl_and_ppl).GetField("passangersCountOp", System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Instance)!;
        var lamp = h.Runtime.FindIncludingInactive("doors_button")!.Node.GetChild(1).Object.GetComponent<Graphic>()!;
        var up = h.Runtime.FindIncludingInactive("controller_up")!.GetComponent<Button>()!;

        // Each row holds a name for messages, the damage, its undo and a fragment of the expected
        // report. The undo sets a legal value, not necessarily the earlier one. Numbers sit near
        // their limit, as 15.5 against 15 or 11 against 10. The last row's undo changes only the
        // lamp's colour and leaves the button free, so the rule must look at both together.
        var faults = new (string Fault, Action Break, Action Undo, string Reported)[]
        {
            ("a controller position that is not one", () => Peregon.Game.Core.train_controller.controllerPosition = "X4", () => Peregon.Game.Core.train_controller.controllerPosition = "X1", "not one of its seven positions"),
            ("a speed past the top", () => train.expFloat = 15.5f, () => train.expFloat = 1, "outside 0 to 15"),
            ("a speed below standing", () => train.expFloat = -0.1f, () => train.expFloat = 1, "outside 0 to 15"),
            ("a station past the line", () => builder.specialStationIndex = 11, () => builder.specialStationIndex = 1, "outside the line's 0 to 10"),
            ("passengers below none", () => score.allPassangerCounter = -5, () => score.allPassangerCounter = 0, "passengers"),
            ("an exchange below none", () => exchange.SetValue(stop, -5), () => exchange.SetValue(stop, 0), "exchange counts -5"),
            ("a locked model on the line", () => Peregon.Game.Depot.Control_angar.currentTrain = "81-760", () => Peregon.Game.Depot.Control_angar.currentTrain = "81-717", "locked model 81-760"),
            ("the controller free with the doors open", () => { lamp.color = new Color32(0, 255, 33, 255); up.interactable = true; }, () => lamp.color = new Color32(255, 0, 0, 255), "takes taps while the doors are open"),
        };
        // No frame is stepped inside the loop, so the game cannot overwrite a planted value before
        // the rules read it. All rows share one game, hence the check after each undo.
        foreach (var (fault, breakIt, undo, reported) in faults)
        {
            breakIt();
            var broken = rules.Broken();
            Assert.True(broken is not null && broken.Contains(reported), $"{fault}: reported \"{broken}\"");
            undo();
            Assert.True(rules.Broken() is null, $"{fault} undone: still \"{rules.Broken()}\"");
        }
    }
}
