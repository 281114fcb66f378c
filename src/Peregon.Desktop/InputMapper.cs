using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Input;
using Peregon.Engine;
using Keys = Microsoft.Xna.Framework.Input.Keys;

namespace Peregon.Desktop;

/// <summary>
/// Turns the window's mouse, keyboard and first gamepad into engine input: the left button is the finger
/// (down, moves and up at the mouse position in back-buffer pixels), keys and pad buttons become engine keys
/// with a press and a release on each edge. Keys come from the window's key events rather than a per-frame
/// poll, so a tap shorter than a frame still counts (it arrives as a press and a release in the same
/// frame). Keys the window keeps for itself (full screen, screenshot) are reported through
/// <see cref="HostKeyPressed"/> instead. When the window loses focus everything held is released once, so
/// nothing stays pressed while the player is elsewhere.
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

    private const int XnaKeyCount = 256;
    private static readonly int KeyCount = Enum.GetValues<Key>().Max(k => (int)k) + 1;
    private static readonly Key[] ByXna = BuildLookup();

    private readonly bool[] held = new bool[KeyCount];
    private readonly bool[] xnaHeld = new bool[XnaKeyCount];
    private readonly List<(Keys Key, bool Down)> keyEvents = new(32);
    private readonly Key[] hostKeys;
    private bool pointerHeld;
    private Point lastMouse = new(int.MinValue, int.MinValue);

    public InputMapper(params Key[] hostKeys) { this.hostKeys = hostKeys; }

    /// <summary>Where the first gamepad's state comes from (a test gives its own pad, plugged in and pulled out at will).</summary>
    public Func<GamePadState> ReadPad { get; init; } = () => GamePad.GetState(PlayerIndex.One);

    /// <summary>Where the mouse's state comes from.</summary>
    public Func<MouseState> ReadMouse { get; init; } = Mouse.GetState;

    /// <summary>A key the window handles itself was pressed.</summary>
    public event Action<Key>? HostKeyPressed;

    /// <summary>While set, nothing reaches the game: key presses go here instead, releases and the pointer nowhere (a replay plays).</summary>
    public Action<Key>? Captured { get; set; }

    /// <summary>The engine key a keyboard key stands for, or <see cref="Key.None"/>.</summary>
    public static Key Map(Keys key) => (uint)key < XnaKeyCount ? ByXna[(int)key] : Key.None;

    /// <summary>A key went down or up in the window; applied, in order, at the next <see cref="Update"/>.</summary>
    public void KeyEvent(Keys key, bool down) => keyEvents.Add((key, down));

    private static Key[] BuildLookup()
    {
        var lookup = new Key[XnaKeyCount];
        foreach (var (xna, key) in KeyboardTable) lookup[(int)xna] = key;
        return lookup;
    }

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

    /// <summary>Feeds the key events and the devices' state to the runtime's UI. Call once a frame before the tick.</summary>
    public void Update(Runtime runtime, bool windowActive)
    {
        if (!windowActive)
        {
            keyEvents.Clear();
            Array.Clear(xnaHeld);
            for (int k = 1; k < KeyCount; k++) Release(runtime, (Key)k);
            if (pointerHeld) if (Captured is null) runtime.Ui.PointerUp(ToVec(lastMouse));
            pointerHeld = false;
            return;
        }

        // By index: a host key may resize the window, and nothing must change the list under a foreach.
        for (int i = 0; i < keyEvents.Count; i++)
        {
            var (xna, down) = keyEvents[i];
            var key = Map(xna);
            if (key == Key.None) continue;
            int x = (int)xna;
            if (down)
            {
                // Auto-repeat sends more downs while held; only the first is a press.
                if (xnaHeld[x]) continue;
                xnaHeld[x] = true;
                Press(runtime, key);
            }
            else
            {
                if (!xnaHeld[x]) continue;
                xnaHeld[x] = false;
                if (!HeldByAnotherKey(key)) Release(runtime, key);
            }
        }
        keyEvents.Clear();

        // A pad pulled out reads as not connected: what it held is let go, and nothing else changes.
        var pad = ReadPad();
        foreach (var (button, key) in GamepadTable)
        {
            if (pad.IsConnected && pad.IsButtonDown(button)) Press(runtime, key);
            else Release(runtime, key);
        }

        var mouse = ReadMouse();
        var at = mouse.Position;
        var bounds = new Rectangle(0, 0, runtime.Screen.width, runtime.Screen.height);
        bool buttonDown = mouse.LeftButton == ButtonState.Pressed;
        if (at != lastMouse && (pointerHeld || bounds.Contains(at)))
        {
            lastMouse = at;
            if (Captured is null) runtime.Ui.PointerMove(ToVec(at));
        }
        if (buttonDown && !pointerHeld && bounds.Contains(at))
        {
            lastMouse = at;
            pointerHeld = true;
            if (Captured is null) runtime.Ui.PointerDown(ToVec(at));
        }
        else if (!buttonDown && pointerHeld)
        {
            lastMouse = at;
            pointerHeld = false;
            if (Captured is null) runtime.Ui.PointerUp(ToVec(at));
        }
    }

    private bool HeldByAnotherKey(Key key)
    {
        foreach (var (xna, k) in KeyboardTable)
            if (k == key && xnaHeld[(int)xna]) return true;
        return false;
    }

    private void Press(Runtime runtime, Key key)
    {
        if (held[(int)key]) return;
        held[(int)key] = true;
        if (Array.IndexOf(hostKeys, key) >= 0) HostKeyPressed?.Invoke(key);
        else if (Captured is { } elsewhere) elsewhere(key);
        else runtime.Ui.KeyDown(key);
    }

    private void Release(Runtime runtime, Key key)
    {
        if (!held[(int)key]) return;
        held[(int)key] = false;
        if (Array.IndexOf(hostKeys, key) < 0 && Captured is null) runtime.Ui.KeyUp(key);
    }

    private static Vec2 ToVec(Point p) => new(p.X, p.Y);
}
