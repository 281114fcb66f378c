namespace Peregon.Engine;

/// <summary>A region of a texture drawn by UI images.</summary>
public sealed class Sprite
{
    public Sprite(string name, Texture texture) : this(name, texture, 0, 0, texture.Width, texture.Height) { }

    public Sprite(string name, Texture texture, int x, int y, int width, int height)
    {
        Name = name;
        Texture = texture;
        X = x; Y = y; Width = width; Height = height;
    }

    public string Name { get; }
    public Texture Texture { get; }
    public int X { get; }
    public int Y { get; }
    public int Width { get; }
    public int Height { get; }
    /// <summary>Nine-slice border in texture pixels (left, bottom, right, top); zero draws the sprite stretched.</summary>
    public (int left, int bottom, int right, int top) Border { get; init; }
}
