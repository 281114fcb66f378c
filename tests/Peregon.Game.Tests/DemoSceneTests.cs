/*
 * Drives the demo scene from outside and checks what a player would notice. The tests boot the
 * scene in a harness, send taps, keys or a script, and read the click count, the status label, the
 * sound player, the log or the script's error list. A script goes through two stages:
 * ScriptRunner.Parse refuses malformed lines with an exception, and a script target then carries
 * out the commands, where a failure is collected in Errors instead. The harness is disposed at the
 * end of each test that boots one, so no clicks carry over.
 */
using Peregon.Engine;
using Peregon.Game.Demo;
using Peregon.Testing;

namespace Peregon.Game.Tests;

public class DemoSceneTests
{
    [Fact]
    public void A_tap_on_the_button_changes_the_status_and_plays_the_click()
    {
        using var h = GameHarness.Boot(new HarnessOptions { Scene = "demo" });
        h.Step();
        var status = h.Require("Status").GetComponent<Label>()!;
        var player = h.Require("Audio").GetComponent<SoundPlayer>()!;
        string before = status.Text;

        h.Tap("Button");

        Assert.NotEqual(before, status.Text);
        Assert.Contains("1", status.Text);
        Assert.True(player.IsPlaying);
        // Half a second bounds the length of the click sound: it plays straight after the tap and
        // must have ended by itself here.
        h.Run(0.5f);
        Assert.False(player.IsPlaying);
        Assert.Contains(h.Log, l => l.Contains("demo button clicked (1)"));
    }

    /// <summary>
    /// X is the counter-example: a key without a binding leaves the count at 0, so the other rows
    /// cannot pass on just any key press.
    /// </summary>
    [Theory]
    [InlineData(Key.Space, 1)]
    [InlineData(Key.Enter, 1)]
    [InlineData(Key.X, 0)]
    public void The_button_keys_act_like_a_tap(Key key, int expectedClicks)
    {
        using var h = GameHarness.Boot(new HarnessOptions { Scene = "demo" });
        h.Step();
        h.Key(key);
        Assert.Equal(expectedClicks, h.Get<DemoController>().Clicks);
    }

    [Fact]
    public void A_tap_beside_the_button_or_on_it_while_locked_does_nothing()
    {
        using var h = GameHarness.Boot(new HarnessOptions { Scene = "demo" });
        h.Step();
        var button = h.Require("Button").GetComponent<Button>()!;
        var centre = h.CentreOf(button.Object);
        // Moves 400 units sideways at the same height, enough to miss the button.
        h.TapAt(new Vec2(centre.x + 400, centre.y));
        // Locked only after the first tap, so the one count of 0 at the end covers three inputs: a
        // miss, a tap on the locked button and its key.
        button.interactable = false;
        h.Tap(button);
        h.Key(Key.Space);
        Assert.Equal(0, h.Get<DemoController>().Clicks);
    }

    [Fact]
    public void A_script_drives_the_harness_like_a_player()
    {
        using var h = GameHarness.Boot(new HarnessOptions { Scene = "demo" });
        var script = ScriptRunner.Parse("wait 0.5\ntap Button\nkey space\nhold enter 0.2\nshot a.png\nquit\n");
        var target = new HarnessScriptTarget(h);
        target.Run(script, 10_000);
        Assert.Empty(script.Errors);
        Assert.True(target.QuitAsked);
        // The tap, the space key and the held enter give one click each; holding enter for 0.2 s
        // does not repeat it.
        Assert.Equal(3, h.Get<DemoController>().Clicks);
        Assert.Equal(new[] { "a.png" }, target.Shots);
        // The wait and the hold add up to 0.5 + 0.2 = 0.7 s of game time.
        Assert.InRange(h.GameSeconds, 0.5f, 1f);
    }

    /// <summary>Takes its shots as the window does: once the frame is over.</summary>
    private sealed class AfterFrameShots : IScriptTarget
    {
        private readonly HarnessScriptTarget inner;
        /// <summary>
        /// Shots asked for during the current script update; the test reads them after the frame
        /// and then clears the list.
        /// </summary>
        public readonly List<string> Pending = new();
        public AfterFrameShots(GameHarness h) { inner = new HarnessScriptTarget(h); }
        /// <summary>
        /// Kept here because Quit is not passed on to the inner target; the test's loop stops on
        /// it.
        /// </summary>
        public bool QuitAsked { get; private set; }
        public void Tap(string name) => inner.Tap(name);
        public void Down(string name) => inner.Down(name);
        public void Up(string name) => inner.Up(name);
        public void KeyDown(Key key) => inner.KeyDown(key);
        public void KeyUp(Key key) => inner.KeyUp(key);
        public void Shot(string file) => Pending.Add(file);
        public void Mark(string text) => inner.Mark(text);
        public void Window(string what) => inner.Window(what);
        public void Quit() => QuitAsked = true;
        public float WorldX(string name) => inner.WorldX(name);
        public float SpeedKmh() => inner.SpeedKmh();
    }

    [Fact]
    public void A_script_shot_shows_the_commands_before_it_and_none_after_it()
    {
        using var h = GameHarness.Boot(new HarnessOptions { Scene = "demo" });
        h.Step();
        var script = ScriptRunner.Parse("tap Button\nshot one.png\ntap Button\ntap Button\nshot three.png\nshot still-three.png\nquit\n");
        var target = new AfterFrameShots(h);
        var clicksSeen = new Dictionary<string, int>();
        // The limit of 20 frames ends the loop for a script that never reaches its quit, and the
        // QuitAsked check then fails.
        for (int i = 0; i < 20 && !target.QuitAsked; i++)
        {
            // The script must go first and the frame after it, so that a shot is judged on a
            // finished frame. The update has to stop at a shot: if it ran on into the next two
            // taps, one.png would see 3 clicks instead of 1.
            script.Update(h.Runtime.Clock.timeAsDouble, target);
            h.Step();
            foreach (var file in target.Pending) clicksSeen[file] = h.Get<DemoController>().Clicks;
            target.Pending.Clear();
        }
        Assert.Empty(script.Errors);
        Assert.True(target.QuitAsked);
        // No command lies between the last two shots, so both see the same 3 clicks.
        Assert.Equal(new Dictionary<string, int> { ["one.png"] = 1, ["three.png"] = 3, ["still-three.png"] = 3 }, clicksSeen);
    }

    [Theory]
    [InlineData("jump 3", "line 1: unknown command")]
    [InlineData("wait soon", "line 1: \"soon\" is not a number")]
    [InlineData("\n\nkey nokey", "line 3: unknown key")]
    [InlineData("hold w", "line 1: \"hold\" needs a key and seconds")]
    [InlineData("tap", "line 1: \"tap\" needs an argument")]
    [InlineData("mark", "line 1: \"mark\" needs an argument")]
    [InlineData("speed fast", "line 1: \"speed\" needs a speed in km/h")]
    public void Bad_script_lines_are_refused_with_their_line(string text, string message)
    {
        var e = Assert.Throws<ScriptException>(() => ScriptRunner.Parse(text));
        Assert.StartsWith(message, e.Message);
    }

    [Fact]
    public void A_mark_is_logged_in_the_frame_its_line_is_reached()
    {
        using var h = GameHarness.Boot(new HarnessOptions { Scene = "demo" });
        var marks = new List<(string line, float at)>();
        // Subscribed before the run, as the first mark comes at its very start. The game time is
        // taken inside the handler, which ties it to the frame that logged the mark.
        h.Runtime.Log.Line += (_, message) => { if (message.StartsWith("mark ")) marks.Add((message, h.GameSeconds)); };
        var script = ScriptRunner.Parse("mark start\nwait 0.5\nmark half a second in\nquit");
        new HarnessScriptTarget(h).Run(script, 100);
        Assert.Empty(script.Errors);
        Assert.Equal(new[] { "mark start", "mark half a second in" }, marks.Select(m => m.line));
        Assert.True(marks[0].at < 0.05f, $"the first mark came at {marks[0].at} s");
        // Allows 0.1 ms below the half second for float rounding, and one frame of 1/30 s above
        // it, since a wait can only end on a frame.
        Assert.InRange(marks[1].at, 0.5f - 1e-4f, 0.5f + 1 / 30f);
    }

    [Fact]
    public void A_script_tap_on_a_missing_object_is_reported_not_thrown()
    {
        using var h = GameHarness.Boot(new HarnessOptions { Scene = "demo" });
        var script = ScriptRunner.Parse("tap NoSuchThing\nquit");
        new HarnessScriptTarget(h).Run(script, 100);
        // The line parses well and fails only when it runs, because object names are looked up in
        // the live scene.
        Assert.Single(script.Errors);
        Assert.Contains("NoSuchThing", script.Errors[0]);
    }

    [Fact]
    public void A_script_speed_wait_without_a_train_is_reported_and_the_script_goes_on()
    {
        using var h = GameHarness.Boot(new HarnessOptions { Scene = "demo" });
        var script = ScriptRunner.Parse("speed 20\nquit");
        var target = new HarnessScriptTarget(h);
        target.Run(script, 100);
        // Comparing the whole list also rules out a second error, such as one repeated in each
        // frame of the wait.
        Assert.Equal(new[] { "line 1: no speedometer: the run is not loaded" }, script.Errors);
        Assert.True(target.QuitAsked);
    }
}
