namespace Peregon.Engine;

/// <summary>Text placed in the 3D scene at its node, facing along the node's −z (readable from +z... looking along +z).</summary>
public sealed class WorldLabel : Component
{
    private string text = "";
    public string Text
    {
        get => text;
        set { value ??= ""; if (value == text) return; text = value; Version++; }
    }
    public Color color = Color.white;
    /// <summary>Height of a line of text in world units.</summary>
    public float fontSize = 0.3f;
    public bool bold;
    public TextAnchor alignment = TextAnchor.MiddleCenter;
    /// <summary>Lines wider than this (world units) wrap; 0: no wrapping.</summary>
    public float maxWidth;
    public int Version { get; private set; }
}
