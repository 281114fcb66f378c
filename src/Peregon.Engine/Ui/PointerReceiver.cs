namespace Peregon.Engine;

/// <summary>Receives pointer-down and pointer-up on its object (hit through a graphic on it or below it).</summary>
public sealed class PointerReceiver : Component
{
    public UiEvent onPointerDown { get; } = new();
    public UiEvent onPointerUp { get; } = new();
}
