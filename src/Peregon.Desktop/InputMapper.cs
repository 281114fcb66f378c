using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Input;
using Peregon.Engine;
using Keys = Microsoft.Xna.Framework.Input.Keys;

namespace Peregon.Desktop;

/// <summary>
/// Turns the window's mouse, keyboard and first gamepad into engine input: the left button is the finger
/// (down, moves and up at the mouse position in back-buffer pixels), keys and pad buttons become engine keys
/// with a press and a release on each edge. Keys the window keeps for itself (full screen, screenshot) are
/// reported through <see cref="HostKeyPressed"/> instead. When the window loses focus everything held is
/// released once, so nothing stays pressed while the player is elsewhere.
/// </summary>
public sealed class InputMapper
{
    /// <summary>Keyboard keys and the engine keys they stand for (several may share one, like both 0 keys).</summary>
    public static IReadOnlyList<(Keys Xna, Key Engine)> KeyboardMap => KeyboardTable;

    private static readonly (Keys Xna, Key Engine)[] KeyboardTable = BuildKeyboardMap();

    /// <summary>Gamepad buttons and their engine keys.</summary>
    public static IReadOnlyList<(Buttons Pad, Key Engine)> GamepadMap => GamepadTable;

    private static readonly (Buttons Pad, Key Engine)[] GamepadTable =
    {
        (Buttons.A, Key.PadA), (Buttons.B, Key.PadB), (Buttons.X, Key.PadX), (Buttons.Y, Key.PadY),
        (Buttons.LeftShoulder, Key.PadLeftShoulder), (Buttons.RightShoulder, Key.PadRightShoulder),
        (Buttons.Start, Key.PadStart), (Buttons.Back, Key.PadBack),
        (Buttons.DPadUp, Key.PadUp), (Buttons.DPadDown, Key.PadDown), (Buttons.DPadLeft, Key.PadLeft), (Buttons.DPadRight, Key.PadRight),
    };

    private static readonly int KeyCount = Enum.GetValues<Key>().Max(k => (int)k) + 1;

    private readonly bool[] held = new bool[KeyCount];
    private readonly bool[] now = new bool[KeyCount];
    private readonly Key[] hostKeys;
    private bool pointerHeld;
    private Point lastMouse = new(int.MinValue, int.MinValue);

    public InputMapper(params Key[] hostKeys) { this.hostKeys = hostKeys; }

    /// <summary>A key the window handles itself was pressed.</summary>
    public event Action<Key>? HostKeyPressed;

    private static (Keys, Key)[] BuildKeyboardMap()
    {
        var map = new List<(Keys, Key)>();
        for (int i = 0; i < 26; i++) map.Add((Keys.A + i, Key.A + i));
        for (int i = 0; i < 10; i++)
        {
            map.Add((Keys.D0 + i, Key.D0 + i));
            map.Add((Keys.NumPad0 + i, Key.D0 + i));
        }
        for (int i = 0; i < 12; i++) map.Add((Keys.F1 + i, Key.F1 + i));
        map.AddRange(new (Keys, Key)[]
        {
            (Keys.Up, Key.Up), (Keys.Down, Key.Down), (Keys.Left, Key.Left), (Keys.Right, Key.Right),
            (Keys.Enter, Key.Enter), (Keys.Escape, Key.Escape), (Keys.Space, Key.Space), (Keys.Tab, Key.Tab),
            (Keys.Back, Key.Backspace), (Keys.Delete, Key.Delete), (Keys.Home, Key.Home), (Keys.End, Key.End),
            (Keys.PageUp, Key.PageUp), (Keys.PageDown, Key.PageDown),
            (Keys.LeftShift, Key.LeftShift), (Keys.RightShift, Key.RightShift),
            (Keys.LeftControl, Key.LeftControl), (Keys.RightControl, Key.RightControl),
            (Keys.LeftAlt, Key.LeftAlt), (Keys.RightAlt, Key.RightAlt),
            (Keys.OemPlus, Key.Plus), (Keys.Add, Key.Plus), (Keys.OemMinus, Key.Minus), (Keys.Subtract, Key.Minus),
        });
        return map.ToArray();
    }

    /// <summary>Reads the devices and feeds the edges to the runtime's UI. Call once a frame before the tick.</summary>
    public void Update(Runtime runtime, bool windowActive)
    {
        Array.Clear(now);
        MouseState mouse = default;
        if (windowActive)
        {
            var keyboard = Keyboard.GetState();
            foreach (var (xna, key) in KeyboardTable)
                if (keyboard.IsKeyDown(xna)) now[(int)key] = true;
            var pad = GamePad.GetState(PlayerIndex.One);
            if (pad.IsConnected)
                foreach (var (button, key) in GamepadTable)
                    if (pad.IsButtonDown(button)) now[(int)key] = true;
            mouse = Mouse.GetState();
        }

        for (int k = 1; k < KeyCount; k++)
        {
            if (now[k] == held[k]) continue;
            held[k] = now[k];
            var key = (Key)k;
            bool isHostKey = Array.IndexOf(hostKeys, key) >= 0;
            if (now[k])
            {
                if (isHostKey) HostKeyPressed?.Invoke(key);
                else runtime.Ui.KeyDown(key);
            }
            else if (!isHostKey) runtime.Ui.KeyUp(key);
        }

        if (!windowActive)
        {
            if (pointerHeld) runtime.Ui.PointerUp(ToVec(lastMouse));
            pointerHeld = false;
            return;
        }

        var at = mouse.Position;
        var bounds = new Rectangle(0, 0, runtime.Screen.width, runtime.Screen.height);
        bool down = mouse.LeftButton == ButtonState.Pressed;
        if (at != lastMouse && (pointerHeld || bounds.Contains(at)))
        {
            lastMouse = at;
            runtime.Ui.PointerMove(ToVec(at));
        }
        if (down && !pointerHeld && bounds.Contains(at))
        {
            lastMouse = at;
            pointerHeld = true;
            runtime.Ui.PointerDown(ToVec(at));
        }
        else if (!down && pointerHeld)
        {
            lastMouse = at;
            pointerHeld = false;
            runtime.Ui.PointerUp(ToVec(at));
        }
    }

    private static Vec2 ToVec(Point p) => new(p.X, p.Y);
}
