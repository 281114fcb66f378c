/*
 * Tests the station clock, which shows the time of day and a minutes and seconds counter that
 * starts over while the front marker is at or past the clock. Boot builds a small scene with a
 * settable local time and a fixed frame length, so a number of steps is an exact length of time.
 * At the usual 0.25 s a frame, every fourth step brings a tick. The text changes only on ticks,
 * while the counter can be cleared in any frame between them. The last test reads the same clock
 * in the real run.
 */
using Peregon.Engine;
using Peregon.Game.Rules;
using Peregon.Testing;
using Peregon.Testing.Drive;

namespace Peregon.Game.Tests;

public class ClockTests
{
    /// <summary>
    /// The scene callback fills in all but H, which is set once the boot returns; the caller
    /// disposes H.
    /// </summary>
    private sealed class Fixture
    {
        public GameHarness H = null!;
        public time Clock = null!;
        public WorldLabel Text = null!;
        public Node Front = null!;
    }

    /// <summary>
    /// The front starts at x 0, short of the clock, so the counter runs on; from x 100 onwards it
    /// is held at zero.
    /// </summary>
    private const float ClockX = 100f;

    /// <summary>A clock at x 100 on a piece of the line, and the front marker behind it.</summary>
    private static Fixture Boot(DateTime localTime, float frameStep = 0.25f)
    {
        var f = new Fixture();
        f.H = FixtureScene.Boot(scene =>
        {
            var clock = scene.Create("clock");
            clock.Node.position = new Vec3(ClockX, 5, 0);
            f.Text = clock.AddComponent<WorldLabel>();
            f.Clock = clock.AddComponent<time>();
            f.Front = scene.Create("front").Node;
            f.Front.position = new Vec3(0, 0, 0);
            f.Clock.frontRadar = f.Front;
        }, frameStep, localTime);
        return f;
    }

    private static readonly DateTime Morning = new(2026, 6, 1, 8, 5, 9, DateTimeKind.Local);

    [Fact]
    public void Each_second_shows_the_time_of_day_and_the_counter_and_publishes_the_time()
    {
        var f = Boot(Morning);
        using var h = f.H;
        // Three frames make 0.75 s, still short of the first tick, so the label is empty; the
        // fourth reaches 1 s.
        h.Step(3);
        Assert.Equal("", f.Text.Text);
        h.Step();
        Assert.Equal("08:05:10 00:01", f.Text.Text);
        Assert.Equal("08:05:10", f.Clock.currentTime);
        h.Run(2f);
        Assert.Equal("08:05:12 00:03", f.Text.Text);
    }

    [Fact]
    public void The_text_does_not_change_between_ticks_even_while_the_front_passes_the_clock()
    {
        var f = Boot(Morning);
        using var h = f.H;
        h.Run(30f);
        string shown = f.Text.Text;
        Assert.EndsWith(" 00:30", shown);
        h.Step();
        f.Front.position = new Vec3(ClockX + 1f, 0, 0);
        h.Step(2);
        Assert.Same(shown, f.Text.Text);
        // The counter was cleared in a frame without a tick, though the label still reads 00:30.
        // The next tick adds one to that zero and shows 00:01.
        Assert.Equal(0, f.Clock.seconds);
        h.Step();
        Assert.Equal("08:05:40 00:01", f.Text.Text);
    }

    /// <summary>
    /// The row with 0 puts the front exactly level with the clock: the reset starts at equality,
    /// not only beyond it.
    /// </summary>
    [Theory]
    [InlineData(0f)]
    [InlineData(25f)]
    public void At_or_past_the_clock_every_tick_starts_from_zero(float beyond)
    {
        var f = Boot(Morning);
        using var h = f.H;
        f.Front.position = new Vec3(ClockX + beyond, 0, 0);
        for (int i = 0; i < 5; i++)
        {
            h.Run(1f);
            Assert.EndsWith(" 00:01", f.Text.Text);
        }
    }

    [Fact]
    public void After_59_seconds_the_next_tick_shows_the_next_minute()
    {
        var f = Boot(Morning);
        using var h = f.H;
        h.Run(59f);
        Assert.EndsWith(" 00:59", f.Text.Text);
        // The carry belongs to the same tick, so 00:60 is never shown.
        h.Run(1f);
        Assert.EndsWith(" 01:00", f.Text.Text);
        Assert.Equal(1, f.Clock.minutes);
        Assert.Equal(0, f.Clock.seconds);
        h.Run(1f);
        Assert.EndsWith(" 01:01", f.Text.Text);
    }

    [Fact]
    public void After_59_minutes_59_seconds_the_counter_goes_round_to_00_00()
    {
        var f = Boot(Morning);
        using var h = f.H;
        h.Step();
        // Setting the counter by hand saves an hour of frames. From 0.25 s on, each run of 1 s
        // holds one tick: 58 becomes 59, then minutes and seconds both return to 0.
        f.Clock.minutes = 59;
        f.Clock.seconds = 58;
        h.Run(1f);
        Assert.EndsWith(" 59:59", f.Text.Text);
        h.Run(1f);
        Assert.EndsWith(" 00:00", f.Text.Text);
        Assert.Equal(0, f.Clock.minutes);
    }

    [Fact]
    public void The_time_of_day_goes_over_midnight_with_two_digits_each()
    {
        var f = Boot(new DateTime(2026, 6, 1, 23, 59, 58, DateTimeKind.Local));
        using var h = f.H;
        h.Run(1f);
        Assert.Equal("23:59:59", f.Clock.currentTime);
        // The counter is independent of the date: it goes on to 00:02 while the time of day starts
        // again at zero.
        h.Run(1f);
        Assert.Equal("00:00:00", f.Clock.currentTime);
        Assert.Equal("00:00:00 00:02", f.Text.Text);
    }

    [Fact]
    public void A_frame_longer_than_a_second_ticks_once()
    {
        var f = Boot(Morning, frameStep: 2.5f);
        using var h = f.H;
        // The frames end at 2.5, 5 and 7.5 s. The counter shows 2 and not 7, because skipped
        // seconds are not made up, while timeCapture holds the latest whole second, 7.
        h.Step(3);
        Assert.EndsWith(" 00:02", f.Text.Text);
        Assert.Equal(7, f.Clock.timeCapture);
    }

    [Fact]
    public void The_frames_between_ticks_allocate_nothing()
    {
        var f = Boot(Morning);
        using var h = f.H;
        h.Step(5);                                  // a tick at 1 s; now 1.25 s
        string shown = f.Text.Text;
        // The figure covers this thread only, so it holds because the steps run on the test's own
        // thread; nothing that allocates may stand between the two readings.
        long before = GC.GetAllocatedBytesForCurrentThread();
        h.Step(2);                                  // 1.5 s and 1.75 s: no tick
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Same(shown, f.Text.Text);
    }

    [Fact]
    public void The_ticks_allocate_nothing_and_the_time_is_read_as_a_string()
    {
        var f = Boot(Morning);
        using var h = f.H;
        h.Step(5);                                  // the first tick, at 1 s
        // A second of frames with its tick to warm up (at 2 s), then a second with the next (at 3 s),
        // which writes both the time of day and the counter anew.
        Assert.Equal(0, Allocations.During(() => h.Step(4)));
        Assert.Equal("08:05:12 00:03", f.Text.Text);
        Assert.Equal("08:05:12", f.Clock.currentTime);
        // Both reads must return the same object, so reading the time again within one tick makes
        // no new string.
        Assert.Same(f.Clock.currentTime, f.Clock.currentTime);
    }

    [Fact]
    public void In_the_run_the_station_clock_shows_the_set_time_of_day_and_follows_a_new_setting()
    {
        using var h = DepotWalk.ToTheRun(localTime: Morning);
        var clock = h.Get<time>();
        var text = clock.GetComponent<WorldLabel>()!;
        h.Run(1.5f);
        // The last tick came at whole second timeCapture of the launch, which began at 08:05:09.
        string shown = Morning.AddSeconds(clock.timeCapture).ToString("HH:mm:ss", System.Globalization.CultureInfo.InvariantCulture);
        Assert.StartsWith(shown + " ", text.Text);
        Assert.Equal(shown, clock.currentTime);

        // Set half a second after a tick, the new time shows from the next tick on, second by second.
        string before = text.Text;
        h.RunUntil(() => text.Text != before, 2, "a tick");
        // Half a second away from a tick, the new time is 21:30:00.5 when the next tick comes,
        // which shows as 21:30:00. Setting it close to a tick would leave the expected second in
        // doubt.
        h.Run(0.5f);
        h.Runtime.Clock.SetLocalTime(new DateTime(2026, 6, 1, 21, 30, 0, DateTimeKind.Local));
        before = text.Text;
        h.RunUntil(() => text.Text != before, 2, "a tick");
        Assert.StartsWith("21:30:00 ", text.Text);
        h.Run(60f);
        Assert.StartsWith("21:31:00 ", text.Text);
        Assert.Equal("21:31:00", clock.currentTime);
    }
}
