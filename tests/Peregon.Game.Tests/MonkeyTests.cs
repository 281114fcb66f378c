using Peregon.Testing.Monkey;
using Xunit.Abstractions;

namespace Peregon.Game.Tests;

/// <summary>
/// Random play over the game from its first screen, with a tap-only rescuer that must always find the way on.
/// A few seeds here; PEREGON_MONKEY_STEPS (and PEREGON_MONKEY_SEEDS, a comma list) run it long.
/// </summary>
public class MonkeyTests(ITestOutputHelper output)
{
    private static int Steps(int normal) =>
        int.TryParse(Environment.GetEnvironmentVariable("PEREGON_MONKEY_STEPS"), out int n) && n > 0 ? n : normal;

    public static TheoryData<int> Seeds()
    {
        var data = new TheoryData<int>();
        var text = Environment.GetEnvironmentVariable("PEREGON_MONKEY_SEEDS");
        foreach (var part in (string.IsNullOrWhiteSpace(text) ? "11,12,13" : text).Split(','))
            if (int.TryParse(part.Trim(), out int seed)) data.Add(seed);
        return data;
    }

    [Theory]
    [MemberData(nameof(Seeds))]
    public void Random_play_breaks_no_rule_and_never_locks_the_player_in(int seed)
    {
        using var h = Monkey.Boot(seed);
        var monkey = new Monkey(h, new MonkeyOptions { Seed = seed, Steps = Steps(1500), RescueEvery = 300 });
        var report = monkey.Run();
        output.WriteLine(report.ToString());
        Assert.True(report.Rescues >= 5, report.ToString());
        foreach (var screen in new[] { "carousel", "route panel", "go fade", "run" })
            Assert.True(report.ScreensSeen.ContainsKey(screen), $"never saw the {screen}: {report}");
    }

    [Fact]
    public void Random_play_around_a_whole_run_to_its_result_breaks_no_rule()
    {
        using var h = Monkey.Boot(21);
        var monkey = new Monkey(h, new MonkeyOptions { Seed = 21, Steps = Steps(1200), RescueEvery = 400, RideToTheEndAt = 1 });
        var report = monkey.Run();
        output.WriteLine(report.ToString());
        foreach (var screen in new[] { "carousel", "route panel", "go fade", "run", "result", "unloading" })
            Assert.True(report.ScreensSeen.ContainsKey(screen), $"never saw the {screen}: {report}");
    }
}
