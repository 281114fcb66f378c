namespace Peregon.Engine;

/// <summary>
/// What a tap at a screen point reaches: the front-most graphic that takes the pointer there, and the
/// nearest enabled widget and pointer receiver at or above it (each may be absent).
/// </summary>
public readonly record struct TapTarget(Graphic? Graphic, Selectable? Widget, PointerReceiver? Receiver);
