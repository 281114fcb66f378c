namespace Peregon.Engine.Tests;

/// <summary>
/// Which runtime the running code belongs to, and the values each launch keeps for itself: two
/// runtimes driven side by side, on one flow or on two threads, never see each other's.
/// </summary>
public class CurrentRuntimeTests
{
    private sealed class Counter
    {
        public int value;
    }

    /// <summary>Counts, on its runtime's launch-wide counter, every frame it runs, and which runtime was current there.</summary>
    private sealed class FrameCounter : Component
    {
        public readonly List<Runtime?> seenIn = new();

        public override void Update()
        {
            seenIn.Add(Runtime.Current);
            Runtime.Current!.Launch<Counter>().value++;
        }
    }

    [Fact]
    public void The_runtime_last_made_ticked_loaded_or_given_input_on_a_flow_is_its_current_one()
    {
        using var a = new TestRuntime();
        Assert.Same(a.Runtime, Runtime.Current);
        using var b = new TestRuntime();
        Assert.Same(b.Runtime, Runtime.Current);

        var entries = new (string what, Runtime runtime, Action enter)[]
        {
            ("a tick of a", a.Runtime, () => a.Runtime.Tick(TestRuntime.Frame)),
            ("a key to b", b.Runtime, () => b.Runtime.Ui.KeyDown(Key.Space)),
            ("a tap on a", a.Runtime, () => a.Runtime.Ui.PointerDown(new Vec2(10, 10))),
            ("a release on b", b.Runtime, () => b.Runtime.Ui.PointerUp(new Vec2(10, 10))),
            ("a scene load of a", a.Runtime, () => a.Load("scene of a")),
            ("a move on b", b.Runtime, () => b.Runtime.Ui.PointerMove(new Vec2(20, 20))),
            ("a key released on a", a.Runtime, () => a.Runtime.Ui.KeyUp(Key.Space)),
            ("an asynchronous load of b", b.Runtime, () =>
            {
                b.Runtime.Scenes.Register("scene of b", 50, _ => { });
                b.Runtime.Scenes.LoadAsync("scene of b");
            }),
            ("a host's own call into a", a.Runtime, () => a.Runtime.MakeCurrent()),
        };
        foreach (var (what, runtime, enter) in entries)
        {
            enter();
            Assert.True(ReferenceEquals(runtime, Runtime.Current), $"after {what}");
        }
    }

    [Fact]
    public void Each_runtime_has_its_own_launch_values_made_once()
    {
        using var a = new TestRuntime();
        using var b = new TestRuntime();
        var ca = a.Runtime.Launch<Counter>();
        Assert.Same(ca, a.Runtime.Launch<Counter>());
        Assert.NotSame(ca, b.Runtime.Launch<Counter>());
        ca.value = 5;
        Assert.Equal(0, b.Runtime.Launch<Counter>().value);
        // Another type is another value of the same launch.
        Assert.Empty(a.Runtime.Launch<List<string>>());
        Assert.Same(ca, a.Runtime.Launch<Counter>());
    }

    [Fact]
    public async Task The_current_runtime_follows_the_code_across_awaits_and_into_the_tasks_it_starts()
    {
        using var a = new TestRuntime();
        await Task.Run(() => Thread.Sleep(20));
        Assert.Same(a.Runtime, Runtime.Current);
        Assert.Same(a.Runtime, await Task.Run(() => Runtime.Current));

        // A runtime made inside a task is that task's; the flow that awaited it keeps its own.
        Runtime? inside = await Task.Run(() => new TestRuntime().Runtime);
        Assert.NotSame(a.Runtime, inside);
        Assert.Same(a.Runtime, Runtime.Current);
    }

    [Fact]
    public void A_flow_where_no_runtime_was_made_has_none()
    {
        using var a = new TestRuntime();
        Runtime? seen = a.Runtime;
        var t = new Thread(() => seen = Runtime.Current);
        using (ExecutionContext.SuppressFlow()) t.Start();
        t.Join();
        Assert.Null(seen);
    }

    [Fact]
    public void Two_runtimes_ticked_side_by_side_on_two_threads_each_count_only_their_own_frames()
    {
        const int Frames = 3000;
        var runtimes = new TestRuntime[2];
        var counters = new FrameCounter[2];
        using var start = new Barrier(2);
        var threads = Enumerable.Range(0, 2).Select(i => new Thread(() =>
        {
            runtimes[i] = new TestRuntime();
            runtimes[i].Load("counting", s => counters[i] = s.Create("counter").AddComponent<FrameCounter>());
            start.SignalAndWait();
            // The two threads tick in turn as the scheduler has it; a thread's frames of the other's
            // runtime would show in the counts.
            for (int f = 0; f < Frames * (i + 1); f++) runtimes[i].Runtime.Tick(TestRuntime.Frame);
        })).ToArray();
        foreach (var t in threads) t.Start();
        foreach (var t in threads) t.Join();
        try
        {
            for (int i = 0; i < 2; i++)
            {
                Assert.Equal(Frames * (i + 1), runtimes[i].Runtime.Launch<Counter>().value);
                Assert.All(counters[i].seenIn, r => Assert.Same(runtimes[i].Runtime, r));
            }
        }
        finally
        {
            foreach (var r in runtimes) r.Dispose();
        }
    }
}
