using Peregon.Engine;
using Peregon.Game.Content.Scenes;
using Peregon.Game.Core;
using Peregon.Game.Depot;
using Peregon.Testing;
using Peregon.Testing.Drive;

namespace Peregon.Game.Tests;

/// <summary>
/// Launches of the game side by side in one process: each keeps its own chosen train, controller
/// position and build settings, whether they take turns on one thread, run on two at once, or the
/// test's code moves between threads across an await.
/// </summary>
public class SideBySideLaunchTests
{
    [Fact]
    public void Two_launches_driven_at_once_on_two_threads_each_see_only_their_own_train_and_controller()
    {
        var models = new[] { "81-717", "R143" };
        // The first steps towards traction, the second towards the brake, one key at a time and back.
        var steps = new[] { new[] { "X1", "X2", "X3" }, new[] { "T1", "T2", "T3" } };
        var keys = new[] { Key.W, Key.S };
        var back = new[] { Key.S, Key.W };
        var failures = new System.Collections.Concurrent.ConcurrentQueue<string>();
        using var together = new Barrier(2);
        var threads = Enumerable.Range(0, 2).Select(i => new Thread(() =>
        {
            bool met = false;
            try
            {
                using var h = DepotWalk.ToTheRun(models[i], start: true);
                together.SignalAndWait();
                met = true;
                for (int round = 0; round < 20; round++)
                {
                    foreach (var expected in steps[i])
                    {
                        h.Key(keys[i]);
                        Check(i, round, expected, h);
                    }
                    for (int s = steps[i].Length - 2; s >= -1; s--)
                    {
                        h.Key(back[i]);
                        Check(i, round, s >= 0 ? steps[i][s] : "N", h);
                    }
                }
            }
            catch (Exception e)
            {
                failures.Enqueue($"launch {i}: {e}");
                if (!met) together.RemoveParticipant();
            }
        })).ToArray();
        foreach (var t in threads) t.Start();
        foreach (var t in threads) t.Join();
        Assert.Empty(failures);

        void Check(int i, int round, string expected, GameHarness h)
        {
            var cab = h.Runtime.FindIncludingInactive("train_systems")!.GetComponent<trainSystemsControl>()!;
            string seen = $"{Control_angar.currentTrain} {train_controller.controllerPosition} {cab.controllerText!.Text}";
            if (seen != $"{models[i]} {expected} {expected}") failures.Enqueue($"launch {i}, round {round}: {seen}, not {models[i]} {expected}");
        }
    }

    [Fact]
    public void Two_launches_in_one_test_taking_turns_each_keep_their_chosen_train()
    {
        using var first = DepotWalk.Boot();
        using var second = DepotWalk.Boot();
        first.Key(Key.Right);
        Assert.Equal("81-760", Control_angar.currentTrain);
        second.Step();
        Assert.Equal("81-717", Control_angar.currentTrain);
        second.Key(Key.Right);
        second.Key(Key.Right);
        Assert.Equal("R143", Control_angar.currentTrain);
        // Reaching a launch through its harness is enough to read its values.
        _ = first.Runtime;
        Assert.Equal("81-760", Control_angar.currentTrain);
        Assert.Equal("R143", GameStatics.Of(second.Runtime).currentTrain);
    }

    [Fact]
    public async Task After_an_await_the_test_reads_its_own_launch_while_another_runs_meanwhile()
    {
        using var h = DepotWalk.Boot();
        h.Key(Key.Right);
        h.Key(Key.Right);
        // Meanwhile, elsewhere, another launch chooses its own train.
        string other = await Task.Run(() =>
        {
            using var elsewhere = DepotWalk.Boot();
            elsewhere.Key(Key.Right);
            return Control_angar.currentTrain;
        });
        Assert.Equal("81-760", other);
        await Task.Yield();
        Assert.Equal("R143", Control_angar.currentTrain);
        h.Step();
        Assert.Equal("R143", Control_angar.currentTrain);
    }

    [Fact]
    public void Build_settings_given_for_one_launch_are_not_seen_by_a_launch_made_meanwhile_on_another_thread()
    {
        var opened = new IReadOnlyList<string>[2];
        var logs = new IReadOnlyList<string>[2];
        using var together = new Barrier(2);
        var threads = Enumerable.Range(0, 2).Select(i => new Thread(() =>
        {
            if (i == 0) BuildSettings.Current = BuildSettings.Current with { policySite = "https://example.org/" };
            using var h = GameHarness.Boot(new HarnessOptions { Scene = ConsentScene.Name });
            together.SignalAndWait();
            h.Step();
            // The consent screen's refund page: opened only where the build names a site.
            h.Key(Key.D2);
            opened[i] = h.Host.OpenedUrls.ToList();
            logs[i] = h.Log;
        })).ToArray();
        foreach (var t in threads) t.Start();
        foreach (var t in threads) t.Join();
        Assert.Equal(new[] { "https://example.org/refund-policy/" }, opened[0]);
        Assert.Empty(opened[1]);
        Assert.Single(logs[1], l => l.Contains("/refund-policy/") && l.Contains("nothing to open"));
        // The test's own flow gave none: a launch made here has the build's own.
        using var here = GameHarness.Boot(new HarnessOptions { Scene = "" });
        Assert.Equal(BuildSettings.Read(), BuildSettings.Current);
    }
}
