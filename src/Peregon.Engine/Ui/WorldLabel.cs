namespace Peregon.Engine;

/// <summary>Text placed in the 3D scene at its node, facing along the node's −z (readable from +z... looking along +z).</summary>
public sealed class WorldLabel : Component
{
    // The text is a string, or (after SetText) characters in a buffer of the label's own that become a
    // string only when asked for: a text changed every second, such as a clock's, then costs no memory.
    private string? text = "";
    private char[] buffer = Array.Empty<char>();
    private int length;

    public string Text
    {
        get => text ??= new string(buffer, 0, length);
        set { value ??= ""; if (Chars.SequenceEqual(value)) return; text = value; Version++; }
    }

    /// <summary>The text's characters, without making a string of them.</summary>
    public ReadOnlySpan<char> Chars => text is not null ? text.AsSpan() : buffer.AsSpan(0, length);

    public int Length => text?.Length ?? length;

    /// <summary>Sets the text to a copy of <paramref name="value"/>; nothing is allocated once the buffer is long enough.</summary>
    public void SetText(ReadOnlySpan<char> value)
    {
        if (value.SequenceEqual(Chars)) return;
        if (buffer.Length < value.Length) buffer = new char[Math.Max(value.Length, buffer.Length * 2)];
        value.CopyTo(buffer);
        length = value.Length;
        text = null;
        Version++;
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
