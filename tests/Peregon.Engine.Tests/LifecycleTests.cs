/*
 * Checks when component hooks run, how the game clock counts, and how host messages reach
 * components. Probe hooks write tagged entries with their frame number into a shared list, and the
 * tests compare that list with the expected order after ticking the runtime. The clock tests use
 * either game seconds or a hand-moved wall clock as the source of local time. Messages are queued
 * by SendMessage and delivered by the next tick, with failures collected in the runtime's error
 * list. xUnit builds a new instance for each test case, so the runtime and the event list start
 * fresh.
 */
namespace Peregon.Engine.Tests;

public class LifecycleTests : IDisposable
{
    private readonly TestRuntime t = new();
    private readonly Scene scene;
    private readonly List<string> events = new();

    public LifecycleTests() { scene = t.Load(); }

    public void Dispose() => t.Dispose();

    /// <summary>
    /// The frame number is read when the hook runs, not when the probe is made, so an entry such as
    /// "a.Start@1" tells in which tick the call happened. The first tick already counts as frame 1.
    /// </summary>
    private Probe Recorder(SceneObject on, string tag) => on.AddComponent(new Probe
    {
        StartHook = _ => events.Add($"{tag}.Start@{t.Runtime.Clock.frameCount}"),
        UpdateHook = _ => events.Add($"{tag}.Update@{t.Runtime.Clock.frameCount}"),
    });

    [Fact]
    public void Start_runs_once_before_the_first_update()
    {
        var p = Recorder(scene.Create("a"), "a");
        t.Tick(3);

        Assert.Equal(new[] { "a.Start@1", "a.Update@1", "a.Update@2", "a.Update@3" }, events);
        Assert.Equal(1, p.Starts);
    }

    [Fact]
    public void A_disabled_component_or_one_on_an_inactive_object_neither_starts_nor_updates()
    {
        var disabled = Recorder(scene.Create("d"), "d");
        disabled.Enabled = false;
        var hiddenObject = scene.Create("h");
        Recorder(hiddenObject, "h");
        hiddenObject.SetActive(false);
        var parent = scene.Create("p");
        // The child's own active flag is never touched; only its parent is switched off, and that
        // alone must keep the probe silent.
        Recorder(new SceneObject("under", parent), "u");
        parent.SetActive(false);

        t.Tick(3);
        Assert.Empty(events);
    }

    [Fact]
    public void A_component_enabled_later_starts_before_its_first_update_in_that_frame()
    {
        var p = Recorder(scene.Create("a"), "a");
        // Disabled before any tick, so the start is still owed when frames 1 and 2 have passed,
        // and it falls in frame 3.
        p.Enabled = false;
        t.Tick(2);

        p.Enabled = true;
        t.Tick(2);
        Assert.Equal(new[] { "a.Start@3", "a.Update@3", "a.Update@4" }, events);

        // Disabling and enabling again does not start it a second time.
        p.Enabled = false;
        // Frame 5 passes while disabled, which leaves the gap between Update@4 and Update@6.
        t.Tick();
        p.Enabled = true;
        t.Tick();
        Assert.Equal(new[] { "a.Start@3", "a.Update@3", "a.Update@4", "a.Update@6" }, events);
    }

    [Fact]
    public void A_component_enabled_by_another_during_the_frame_still_starts_before_it_updates()
    {
        var late = Recorder(scene.Create("late"), "late");
        late.Enabled = false;
        // This probe is added after "late", so the enabling happens once late's place in the
        // update order of frame 2 has gone by. The object "obj" below is switched on in the same
        // way.
        scene.Create("switch").AddComponent(new Probe
        {
            UpdateHook = self => { if (t.Runtime.Clock.frameCount == 2) late.Enabled = true; },
        });
        var obj = scene.Create("activated");
        Recorder(obj, "obj");
        obj.SetActive(false);
        scene.Create("activator").AddComponent(new Probe
        {
            UpdateHook = self => { if (t.Runtime.Clock.frameCount == 2) obj.SetActive(true); },
        });

        t.Tick(4);

        foreach (var tag in new[] { "late", "obj" })
        {
            var mine = events.Where(e => e.StartsWith(tag + ".")).ToList();
            Assert.Equal($"{tag}.Start", mine[0].Split('@')[0]);
            Assert.Single(mine, e => e.StartsWith(tag + ".Start"));
            // An update in the last frame shows that the component kept running after its late
            // start.
            Assert.Contains($"{tag}.Update@4", mine);
            // The start frame is taken from the log because the test doesn't fix whether it is the
            // frame of enabling or the next. It only demands that the first update carries the
            // same number as the start.
            int startFrame = int.Parse(mine[0].Split('@')[1]);
            Assert.Equal($"{tag}.Update@{startFrame}", mine[1]);
        }
    }

    [Fact]
    public void A_component_added_while_running_starts_and_updates()
    {
        var obj = scene.Create("a");
        t.Tick();
        // Frame 1 is over when the probe is added, so its start and first update belong to frame
        // 2.
        Recorder(obj, "a");
        t.Tick(2);
        Assert.Equal(new[] { "a.Start@2", "a.Update@2", "a.Update@3" }, events);
    }

    [Fact]
    public void Disabling_deactivating_or_destroying_stops_updates()
    {
        var disabled = Recorder(scene.Create("d"), "d");
        var hidden = scene.Create("h");
        var hiddenProbe = Recorder(hidden, "h");
        var destroyed = scene.Create("x");
        var destroyedProbe = Recorder(destroyed, "x");
        t.Tick();

        // By now each probe has updated once, in frame 1; a count still at 1 after three more
        // ticks shows that updates stopped.
        disabled.Enabled = false;
        hidden.SetActive(false);
        destroyed.Destroy();
        t.Tick(3);

        Assert.Equal(1, disabled.Updates);
        Assert.Equal(1, hiddenProbe.Updates);
        Assert.Equal(1, destroyedProbe.Updates);
        Assert.False(destroyedProbe.IsActiveAndEnabled);
    }

    [Fact]
    public void Destroying_another_object_during_update_stops_it_in_the_same_frame()
    {
        var victim = scene.Create("victim");
        // The killer is created first, so it updates first.
        scene.Create("killer").AddComponent(new Probe { UpdateHook = _ => { if (t.Runtime.Clock.frameCount == 2) victim.Destroy(); } });
        // The victim object exists before the killer, but its probe is added after the killer's.
        // In frame 2 the killer therefore runs first, and the victim's count stays at the 1 from
        // frame 1; the other order would give 2.
        var victimProbe = Recorder(victim, "v");
        t.Tick(3);
        Assert.Equal(1, victimProbe.Updates);
    }

    [Fact]
    public void LateUpdate_follows_every_update_of_the_frame()
    {
        scene.Create("a").AddComponent(new Probe
        {
            UpdateHook = _ => events.Add("a.Update"),
            LateUpdateHook = _ => events.Add("a.LateUpdate"),
        });
        // The second probe makes the order visible: if late updates ran component by component,
        // a.LateUpdate would come before b.Update.
        scene.Create("b").AddComponent(new Probe { UpdateHook = _ => events.Add("b.Update") });
        t.Tick();
        Assert.Equal(new[] { "a.Update", "b.Update", "a.LateUpdate" }, events);
    }

    // The clock.

    [Fact]
    public void Clock_counts_frame_seconds_and_time_since_launch()
    {
        var clock = t.Runtime.Clock;
        // Ten frames of 0.02 s make 0.2 s. The last argument of the time checks is the number of
        // decimal places compared, which absorbs float rounding in the sum.
        t.Tick(10, 0.02f);
        Assert.Equal(0.02f, clock.deltaTime);
        Assert.Equal(0.2f, clock.time, 4);
        Assert.Equal(10, clock.frameCount);

        t.Tick(1, 0.5f);
        Assert.Equal(0.5f, clock.deltaTime);
        Assert.Equal(0.7f, clock.time, 4);

        // A negative or NaN frame counts as zero.
        t.Runtime.Tick(-1f);
        Assert.Equal(0f, clock.deltaTime);
        t.Runtime.Tick(float.NaN);
        // Still 0.7 after both bad frames: neither went backwards, and the NaN did not spread into
        // the running total, where it would have stayed for good.
        Assert.Equal(0.7f, clock.time, 4);
    }

    [Fact]
    public void Components_see_the_frame_seconds_of_their_frame()
    {
        var seen = new List<float>();
        scene.Create("a").AddComponent(new Probe { UpdateHook = p => seen.Add(p.Time.deltaTime) });
        t.Runtime.Tick(0.1f);
        t.Runtime.Tick(0.25f);
        Assert.Equal(new[] { 0.1f, 0.25f }, seen);
    }

    [Fact]
    public void TimeSinceLevelLoad_restarts_at_each_scene_load()
    {
        var clock = t.Runtime.Clock;
        // Thirty ticks of the default length come to 0.5 s, so one is 1/60 s.
        t.Tick(30);
        Assert.Equal(0.5f, clock.timeSinceLevelLoad, 3);

        t.Load("Second");
        Assert.Equal(0f, clock.timeSinceLevelLoad, 5);
        t.Tick(6);
        Assert.Equal(0.1f, clock.timeSinceLevelLoad, 3);
        // The load resets only the level's time: the total goes on as 36 frames of 1/60 s, while
        // the new level has seen 6 of them.
        Assert.Equal(0.6f, clock.time, 3);
    }

    [Fact]
    public void Now_follows_the_set_local_time_plus_game_seconds()
    {
        var start = new DateTime(2024, 3, 1, 23, 59, 30);
        using var rt = new TestRuntime(localTime: start);
        var clock = rt.Runtime.Clock;
        Assert.Equal(start, clock.Now);

        // 23:59:30 plus 45 s crosses midnight, so the date must move on with the time.
        rt.Tick(1, 45f);
        Assert.Equal(new DateTime(2024, 3, 2, 0, 0, 15), clock.Now);

        var set = new DateTime(2030, 1, 1, 8, 0, 0);
        clock.SetLocalTime(set);
        Assert.Equal(set, clock.Now);
        // 120 frames of 0.5 s are 60 s, counted from the time just set and not from the start
        // time.
        rt.Tick(120, 0.5f);
        Assert.Equal(set.AddMinutes(1), clock.Now);
    }

    /// <summary>A clock on the wall that a test moves by hand.</summary>
    private sealed class WallClock
    {
        /// <summary>
        /// Changed directly by the tests; it moves only when they assign to it.
        /// </summary>
        public DateTime Reading = new(2024, 3, 1, 8, 5, 9);
        public DateTime Read() => Reading;
    }

    [Theory]
    // game seconds per frame, frames, wall seconds that pass over them
    [InlineData(0.1f, 1, 4.0)]        // a load or a window drag: one long frame, capped by the host
    [InlineData(1 / 60f, 600, 2.5)]   // a game clock run ten times faster than the wall (ten ticks a frame)
    [InlineData(1 / 60f, 60, 0.0)]    // the wall clock stands still: so does the time of day
    [InlineData(0f, 3, 90.0)]         // paused game, the wall clock runs on
    public void A_clock_read_from_outside_shows_the_outside_time_whatever_the_frames_add_up_to(float frameSeconds, int frames, double wallSeconds)
    {
        var wall = new WallClock();
        // The method itself is handed over, not a reading, so the clock can ask again after the
        // test has moved the wall time.
        using var rt = new TestRuntime(localClock: wall.Read);
        var clock = rt.Runtime.Clock;
        var start = wall.Reading;
        Assert.Equal(start, clock.Now);

        for (int i = 0; i < frames; i++)
        {
            // Spreads the wall seconds evenly over the frames. In the last pass (i + 1) / frames
            // is 1, so the reading ends exactly at start plus wallSeconds, whatever the frame
            // count.
            wall.Reading = start.AddSeconds(wallSeconds * (i + 1) / frames);
            rt.Tick(1, frameSeconds);
        }
        Assert.Equal(start.AddSeconds(wallSeconds), clock.Now);
        // Game time still adds up from the frames alone: 600 frames of 1/60 s give 10 s although
        // the wall moved only 2.5 s.
        Assert.Equal(frameSeconds * frames, clock.time, 3);
    }

    [Fact]
    public void A_clock_read_from_outside_can_be_set_and_then_runs_with_the_outside_clock()
    {
        var wall = new WallClock();
        using var rt = new TestRuntime(localClock: wall.Read);
        var clock = rt.Runtime.Clock;
        var set = new DateTime(2030, 1, 1, 23, 59, 58);
        // Setting the time must not cut the link to the outside clock: Now stays put through ten
        // game seconds, then three wall seconds take 23:59:58 to 00:00:01 of the next day.
        clock.SetLocalTime(set);
        Assert.Equal(set, clock.Now);

        rt.Tick(600, 1 / 60f);                       // ten game seconds, no wall time
        Assert.Equal(set, clock.Now);
        wall.Reading = wall.Reading.AddSeconds(3);
        Assert.Equal(new DateTime(2030, 1, 2, 0, 0, 1), clock.Now);
    }

    [Fact]
    public void Without_a_set_time_the_clock_is_the_computers_clock()
    {
        using var rt = new TestRuntime();
        var clock = rt.Runtime.Clock;
        // If game time were added to the computer's time, Now would be an hour ahead and fall
        // outside the readings taken just before and after it.
        rt.Tick(1, 3600f);                           // an hour of game time in one frame
        var before = DateTime.Now;
        var now = clock.Now;
        var after = DateTime.Now;
        Assert.InRange(now, before, after);
    }

    // Messages from the host.

    public sealed class Receiver : Component
    {
        public int Opened;
        public string Shown = "";
        public void OpenDoors() => Opened++;
        public void Show(string what) => Shown += what;
    }

    public sealed class SecondReceiver : Component
    {
        /// <summary>
        /// The operation has the same name as in Receiver but sits on an unrelated type, so one
        /// message has to find both components by name.
        /// </summary>
        public int Opened;
        public void OpenDoors() => Opened++;
    }

    [Fact]
    public void SendMessage_calls_the_operation_on_every_component_at_the_next_tick()
    {
        var obj = scene.Create("Train");
        var a = obj.AddComponent<Receiver>();
        var b = obj.AddComponent<SecondReceiver>();

        t.Runtime.SendMessage("Train", "OpenDoors");
        // Sending only queues the message; nothing runs until the next tick.
        Assert.Equal(0, a.Opened);

        t.Tick();
        Assert.Equal(1, a.Opened);
        Assert.Equal(1, b.Opened);
        // A second tick without a new message shows that a delivered one is not repeated.
        t.Tick();
        Assert.Equal(1, a.Opened);
        Assert.Empty(t.Errors);
    }

    [Fact]
    public void SendMessage_can_come_from_another_thread()
    {
        var a = scene.Create("Train").AddComponent<Receiver>();
        var thread = new Thread(() => t.Runtime.SendMessage("Train", "OpenDoors"));
        thread.Start();
        // Join makes sure that the message has been sent before the tick; without it the tick
        // could come first and the test would fail at random.
        thread.Join();
        t.Tick();
        Assert.Equal(1, a.Opened);
    }

    [Theory]
    [InlineData("Nobody", "OpenDoors", "Nobody")]
    [InlineData("Train", "CloseDoors", "CloseDoors")]
    [InlineData("Train", "Show", "Show")]            // takes an argument: not an operation the host can call
    [InlineData("Hidden", "OpenDoors", "Hidden")]    // inactive objects are not reachable
    public void SendMessage_to_an_unknown_object_or_operation_logs_an_error(string objectName, string operation, string mentioned)
    {
        var a = scene.Create("Train").AddComponent<Receiver>();
        var hidden = scene.Create("Hidden");
        var h = hidden.AddComponent<Receiver>();
        hidden.SetActive(false);

        t.Runtime.SendMessage(objectName, operation);
        t.Tick();

        // The error is logged during the tick, exactly one per message, and it has to name the
        // part that could not be matched.
        var error = Assert.Single(t.Errors);
        Assert.Contains(mentioned, error);
        // The sum covers both receivers, so neither the visible nor the hidden one may have been
        // called, not even when the other object was meant.
        Assert.Equal(0, a.Opened + h.Opened);
        Assert.Equal("", a.Shown);
    }
}
