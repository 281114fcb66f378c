namespace Peregon.Engine;

/// <summary>The size of the drawing surface in pixels.</summary>
public sealed class ScreenInfo
{
    public int width;
    public int height;
}
