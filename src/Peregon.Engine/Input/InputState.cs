namespace Peregon.Engine;

/// <summary>
/// Keys and the pointer as the current frame sees them. Hosts feed presses and releases between
/// frames; "down" and "up" edges last for the one frame that follows them.
/// </summary>
public sealed class InputState
{
    private const int KeyCount = (int)Key.PadRight + 1;
    private readonly bool[] held = new bool[KeyCount];
    private readonly bool[] down = new bool[KeyCount];
    private readonly bool[] up = new bool[KeyCount];

    public Vec2 PointerPosition { get; private set; }
    public bool PointerHeld { get; private set; }
    /// <summary>Pointer movement in screen pixels since the last frame, while held.</summary>
    public Vec2 PointerDelta { get; private set; }
    public bool PointerPressedThisFrame { get; private set; }
    public bool PointerReleasedThisFrame { get; private set; }

    public bool GetKey(Key k) => held[(int)k];
    public bool GetKeyDown(Key k) => down[(int)k];

    public void PressKey(Key k)
    {
        if (held[(int)k]) return;
        held[(int)k] = true;
        down[(int)k] = true;
    }

    public void ReleaseKey(Key k)
    {
        if (!held[(int)k]) return;
        held[(int)k] = false;
        up[(int)k] = true;
    }

    public void PointerPressed(Vec2 screen)
    {
        PointerPosition = screen;
        PointerHeld = true;
        PointerPressedThisFrame = true;
    }

    public void PointerMoved(Vec2 screen)
    {
        if (PointerHeld) PointerDelta += screen - PointerPosition;
        PointerPosition = screen;
    }

    public void PointerReleased(Vec2 screen)
    {
        PointerMoved(screen);
        PointerHeld = false;
        PointerReleasedThisFrame = true;
    }

    internal void EndFrame()
    {
        Array.Clear(down);
        Array.Clear(up);
        PointerDelta = Vec2.zero;
        PointerPressedThisFrame = false;
        PointerReleasedThisFrame = false;
    }
}
