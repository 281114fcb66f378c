namespace Peregon.Engine;

/// <summary>
/// Clips what the objects under it draw, and where they take the pointer, to its object's rectangle:
/// a running line scrolls inside its bar, a list inside its window.
/// </summary>
public sealed class RectMask : Component
{
}
