/*
 * Checks routines and delayed invocations, both owned by a component and advanced by the runtime's
 * ticks. A routine runs its first step inside StartRoutine and later resumes according to what it
 * yielded: null, a wait, another enumerator or a scene load. Test bodies call Mark, which logs a
 * name with the current frame, and the expected lists state exactly when steps ran. Ending the
 * owner, stopping a routine or cancelling an invocation must leave no later entries.
 */
using System.Collections;

namespace Peregon.Engine.Tests;

public class RoutineTests : IDisposable
{
    private readonly TestRuntime t = new();
    private readonly Scene scene;
    private readonly SceneObject obj;
    private readonly Probe owner;
    private readonly List<string> events = new();

    public RoutineTests()
    {
        scene = t.Load();
        obj = scene.Create("owner");
        owner = obj.AddComponent<Probe>();
    }

    public void Dispose() => t.Dispose();

    private long Frame => t.Runtime.Clock.frameCount;
    private void Mark(string what) => events.Add($"{what}@{Frame}");

    private IEnumerator Frames()
    {
        Mark("a");
        yield return null;
        Mark("b");
        yield return null;
        Mark("c");
    }

    [Fact]
    public void Yield_null_waits_one_frame()
    {
        var r = owner.StartRoutine(Frames());
        Assert.Equal(new[] { "a@0" }, events);   // the first step runs at once
        t.Tick(3);
        Assert.Equal(new[] { "a@0", "b@1", "c@2" }, events);
        Assert.True(r.IsDone);
        // A finished routine must also leave the runtime's list, or the list would grow with every
        // start.
        Assert.Equal(0, t.Runtime.Routines.Count);
    }

    [Fact]
    public void A_routine_started_during_a_frame_waits_for_the_next_frame_after_yield_null()
    {
        // The routine starts inside the update of frame 1, before that frame is over. Its first
        // yield must still last until frame 2; being advanced again in the same frame would give
        // b@1.
        owner.UpdateHook = p => { if (Frame == 1) p.StartRoutine(Frames()); };
        t.Tick(4);
        Assert.Equal(new[] { "a@1", "b@2", "c@3" }, events);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void WaitForSeconds_half_a_second_at_60_fps_resumes_after_30_frames(bool startedInsideAFrame)
    {
        IEnumerator Body()
        {
            Mark("before");
            yield return new WaitForSeconds(0.5f);
            Mark("after");
        }
        long startFrame = 0;
        if (startedInsideAFrame)
        {
            // The start hook runs in frame 1, so the wait begins in the middle of a frame. That
            // frame's own 1/60 s must not count towards it, which puts the end at frame 31 and not
            // 30.
            owner.StartHook = p => p.StartRoutine(Body());
            t.Tick();
            startFrame = 1;
        }
        else owner.StartRoutine(Body());

        // One frame short of the wait. The thirtieth must then complete it, even if thirty
        // additions of 1/60 don't sum to exactly 0.5 in floats.
        t.Tick(29);
        Assert.Equal(new[] { $"before@{startFrame}" }, events);
        t.Tick();
        Assert.Equal(new[] { $"before@{startFrame}", $"after@{startFrame + 30}" }, events);
    }

    [Fact]
    public void WaitForSeconds_of_zero_does_not_wait()
    {
        IEnumerator Body()
        {
            yield return new WaitForSeconds(0);
            Mark("after");
        }
        // No tick follows: the step after the zero wait must run within this call.
        owner.StartRoutine(Body());
        Assert.Equal(new[] { "after@0" }, events);
    }

    [Fact]
    public void WaitUntil_resumes_in_the_frame_the_condition_holds()
    {
        bool go = false;
        IEnumerator Body()
        {
            yield return new WaitUntil(() => go);
            Mark("go");
            yield return new WaitWhile(() => go);
            Mark("stopped");
        }
        owner.StartRoutine(Body());
        t.Tick(5);
        Assert.Empty(events);

        // The conditions change during the update, and the routine goes on in the same frame, so
        // waits have to be tested after updates.
        owner.UpdateHook = _ => { if (Frame == 7) go = true; if (Frame == 9) go = false; };
        t.Tick(5);
        Assert.Equal(new[] { "go@7", "stopped@9" }, events);
    }

    [Fact]
    public void A_nested_routine_runs_to_its_end_before_the_outer_one_goes_on()
    {
        IEnumerator Inner()
        {
            Mark("inner1");
            yield return null;
            Mark("inner2");
            // Slightly more than two frames, so it takes three: the wait begins in frame 1, frames
            // 2 and 3 fall just short, and frame 4 completes it.
            yield return new WaitForSeconds(2 / 60f + 0.001f);
            Mark("inner3");
        }
        IEnumerator Outer()
        {
            Mark("outer1");
            // The inner body begins at once in the same step, and when it ends the outer one goes
            // on in that same frame: both inner3 and outer2 are logged at 4.
            yield return Inner();
            Mark("outer2");
            yield return null;
            Mark("outer3");
        }
        var r = owner.StartRoutine(Outer());
        t.Tick(6);
        Assert.Equal(new[] { "outer1@0", "inner1@0", "inner2@1", "inner3@4", "outer2@4", "outer3@5" }, events);
        Assert.True(r.IsDone);
    }

    [Fact]
    public void A_routine_yielding_an_async_scene_load_resumes_once_it_is_done()
    {
        t.Runtime.Scenes.Register("Next", 10, s => { s.Create("n"); return Steps(); });
        static IEnumerable<float> Steps() { yield return 0.5f; yield return 1f; }
        IEnumerator Body()
        {
            var load = t.Runtime.Scenes.LoadAsync("Next", additive: true);
            yield return load;
            // Records whether the load was done at the moment of resuming. The frame number is
            // left open, as only the start of the entry is checked.
            Mark(load.isDone ? "loaded" : "not loaded");
        }
        owner.StartRoutine(Body());
        t.Tick(10);
        Assert.Single(events);
        Assert.StartsWith("loaded@", events[0]);
    }

    [Fact]
    public void A_routine_of_a_deactivated_object_ends_and_does_not_come_back()
    {
        IEnumerator Forever()
        {
            while (true) { Mark("tick"); yield return null; }
        }
        var r = owner.StartRoutine(Forever());
        t.Tick(2);
        obj.SetActive(false);
        t.Tick(2);
        // Switching the object on again must not revive the routine; it ended with the
        // deactivation, so no tick follows tick@2.
        obj.SetActive(true);
        t.Tick(2);
        Assert.Equal(new[] { "tick@0", "tick@1", "tick@2" }, events);
        Assert.True(r.IsDone);
    }

    [Fact]
    public void A_routine_of_a_destroyed_object_ends()
    {
        IEnumerator Forever()
        {
            while (true) { Mark("tick"); yield return null; }
        }
        var r = owner.StartRoutine(Forever());
        t.Tick();
        obj.Destroy();
        t.Tick(2);
        Assert.Equal(new[] { "tick@0", "tick@1" }, events);
        Assert.True(r.IsDone);
    }

    [Fact]
    public void StopRoutine_ends_one_routine_and_StopAllRoutines_ends_the_rest()
    {
        IEnumerator Forever(string tag)
        {
            while (true) { Mark(tag); yield return null; }
        }
        var a = owner.StartRoutine(Forever("a"));
        var b = owner.StartRoutine(Forever("b"));
        // The third routine belongs to another component, to show that StopAllRoutines reaches
        // only those of the component it is called on.
        var other = scene.Create("other").AddComponent<Probe>();
        var c = other.StartRoutine(Forever("c"));
        t.Tick();

        owner.StopRoutine(a);
        t.Tick();
        Assert.True(a.IsDone);
        Assert.DoesNotContain("a@2", events);
        Assert.Contains("b@2", events);

        owner.StopAllRoutines();
        t.Tick();
        Assert.True(b.IsDone);
        Assert.False(c.IsDone);
        Assert.DoesNotContain("b@3", events);
        Assert.Contains("c@3", events);
    }

    [Fact]
    public void A_routine_can_stop_itself_from_inside()
    {
        // Assigned only when StartRoutine returns, by which time the first step has already run.
        // The body may therefore use it only after its first yield; before that it is still null.
        Routine? self = null;
        IEnumerator Body()
        {
            Mark("one");
            yield return null;
            // Stopping doesn't cut the running step short: the body goes on to its next yield and
            // is simply not resumed, so "never" isn't reached.
            owner.StopRoutine(self!);
            yield return null;
            Mark("never");
        }
        self = owner.StartRoutine(Body());
        t.Tick(3);
        Assert.Equal(new[] { "one@0" }, events);
        Assert.True(self.IsDone);
    }

    // Invocations.

    [Fact]
    public void Invoke_runs_once_after_the_delay()
    {
        owner.Invoke("ring", () => Mark("ring"), 0.5f);
        Assert.True(owner.IsInvoking("ring"));
        t.Tick(29);
        Assert.Empty(events);
        t.Tick();
        Assert.Equal(new[] { "ring@30" }, events);
        // Once it has run, a single invocation no longer counts as pending.
        Assert.False(owner.IsInvoking("ring"));
        t.Tick(60);
        Assert.Single(events);
    }

    [Fact]
    public void InvokeRepeating_runs_after_the_delay_then_at_the_rate()
    {
        // At 1/60 s a frame the delay is 15 frames and the rate 30, giving 15, 45, 75 and 105; the
        // next would be 135, past the 120 ticks.
        owner.InvokeRepeating("beep", () => Mark("beep"), 0.25f, 0.5f);
        t.Tick(120);
        Assert.Equal(new[] { "beep@15", "beep@45", "beep@75", "beep@105" }, events);
        Assert.True(owner.IsInvoking("beep"));
    }

    [Fact]
    public void CancelInvoke_by_name_leaves_the_other_names_and_components()
    {
        var other = scene.Create("other").AddComponent<Probe>();
        // A delay of zero still waits for the next tick, unlike a zero wait in a routine: the
        // first entry is a@1, not a@0.
        owner.InvokeRepeating("a", () => Mark("a"), 0, 1 / 60f);
        owner.Invoke("b", () => Mark("b"), 0.1f);
        other.Invoke("a", () => Mark("other.a"), 0.1f);
        t.Tick();

        // The other component has an invocation of the same name, so cancelling must match both
        // name and owner. Both remaining ones fall due after 0.1 s, in frame 6.
        owner.CancelInvoke("a");
        Assert.False(owner.IsInvoking("a"));
        Assert.True(owner.IsInvoking("b"));
        Assert.True(other.IsInvoking("a"));
        t.Tick(10);
        Assert.Equal(new[] { "a@1", "b@6", "other.a@6" }, events);

        owner.InvokeRepeating("c", () => Mark("c"), 0, 1);
        // Without a name, everything this component still has pending is dropped, here before "c"
        // had a tick to run in.
        owner.CancelInvoke();
        Assert.False(owner.IsInvoking("c"));
        Assert.False(owner.IsInvoking("nothing"));
    }

    [Fact]
    public void Invocations_of_a_destroyed_object_do_not_run()
    {
        owner.Invoke("ring", () => Mark("ring"), 0.1f);
        // Destroyed while the call is pending; twenty ticks go well past its due frame, 6.
        obj.Destroy();
        t.Tick(20);
        Assert.Empty(events);
    }
}
