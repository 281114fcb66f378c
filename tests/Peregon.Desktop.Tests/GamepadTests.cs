using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Input;
using Peregon.Engine;
using Peregon.Game.Core;
using Peregon.Testing;
using Peregon.Testing.Monkey;

namespace Peregon.Desktop.Tests;

/// <summary>A gamepad plugged in and pulled out in the middle of a run, through the window's own input mapping.</summary>
public sealed class GamepadTests
{
    private static readonly GamePadState Unplugged = GamePadState.Default;
    private static readonly GamePadState Idle = new(Vector2.Zero, Vector2.Zero, 0, 0, Array.Empty<Buttons>());
    private static readonly GamePadState RightShoulder = new(Vector2.Zero, Vector2.Zero, 0, 0, Buttons.RightShoulder);

    /// <summary>The run scene reached as a player reaches it, by taps through the depot, with the start-up done and the controller free.</summary>
    private static GameHarness IntoTheCab()
    {
        var h = Monkey.Boot(5);
        var world = new MonkeyWorld(h);
        var ready = new MonkeyGoal("the controller ready", w => MonkeyScreens.InRun(w) && w.Usable("controller_up") && w.Usable("controller_down"));
        // The rescuer's screens without the run's last step: it stops once the controller takes taps.
        var screens = MonkeyScreens.All();
        int run = screens.FindIndex(s => s.Name == "run");
        screens[run] = new MonkeyScreen("run", MonkeyScreens.InRun, w => w.Widget<Selectable>("start_button") is { } s && w.Usable(s) ? s : null);
        new Rescuer(world, screens, [ready]).Rescue(_ => h.Step());
        return h;
    }

    [Fact]
    public void Plugging_in_and_pulling_out_a_pad_mid_run_changes_nothing_but_what_it_held()
    {
        using var h = IntoTheCab();
        var pad = Unplugged;
        var mouse = new MouseState(400, 300, 0, ButtonState.Released, ButtonState.Released, ButtonState.Released, ButtonState.Released, ButtonState.Released);
        var mapper = new InputMapper(Key.F11, Key.F12) { ReadPad = () => pad, ReadMouse = () => mouse };
        var train = h.Get<train_controller>();
        void Frames(int n)
        {
            for (int i = 0; i < n; i++)
            {
                mapper.Update(h.Runtime, windowActive: true);
                h.Step();
            }
        }

        // The driver holds W on the keyboard: a step towards traction, held the whole time.
        mapper.KeyEvent(Keys.W, down: true);
        Frames(10);
        Assert.Equal("X1", train_controller.controllerPosition);

        var table = new (string What, GamePadState State, string Position, bool PadHeld)[]
        {
            ("plugged in, nothing pressed", Idle, "X1", false),
            ("its right shoulder pressed and held: one step", RightShoulder, "X2", true),
            ("pulled out while the shoulder is held", Unplugged, "X2", false),
            ("left out", Unplugged, "X2", false),
            ("plugged in again, nothing pressed", Idle, "X2", false),
            ("pulled out again", Unplugged, "X2", false),
        };
        foreach (var (what, state, position, padHeld) in table)
        {
            pad = state;
            Frames(30);
            Assert.True(position == train_controller.controllerPosition, $"{what}: the controller stands at {train_controller.controllerPosition}, not {position}");
            Assert.True(padHeld == h.Runtime.Input.GetKey(Key.PadRightShoulder), $"{what}: the pad's shoulder held is {!padHeld}");
            Assert.True(h.Runtime.Input.GetKey(Key.W), $"{what}: the keyboard's W was let go");
            Assert.False(h.Runtime.Input.PointerHeld, what);
            Assert.True(h.Runtime.Ui.Pressed is null, what);
        }

        // The keyboard still works as before, and the train runs on under traction.
        mapper.KeyEvent(Keys.W, down: false);
        mapper.KeyEvent(Keys.S, down: true);
        mapper.KeyEvent(Keys.S, down: false);
        Frames(2);
        Assert.Equal("X1", train_controller.controllerPosition);
        Assert.True(train.expFloat > 0, "the train does not move");
        Assert.DoesNotContain(h.Log, l => l.Contains("[error]") || l.Contains("error", StringComparison.OrdinalIgnoreCase));
    }
}
