namespace Peregon.Engine;

/// <summary>One input as the UI system receives it: a pointer going down, moving or up at a screen point, or a key going down or up.</summary>
public readonly record struct UiInput(UiInputKind Kind, Vec2 At, Key Key);

public enum UiInputKind { PointerDown, PointerMove, PointerUp, KeyDown, KeyUp }
