namespace Peregon.Engine;

/// <summary>
/// A piece of a label's text with one style. Its characters are a string's or lie in a buffer of the
/// label's own (a read-out written in place); <see cref="Text"/> makes a string of them when asked.
/// Two runs are equal when their characters, colour and boldness are.
/// </summary>
public readonly record struct TextRun(ReadOnlyMemory<char> Chars, Color? Color, bool Bold)
{
    public TextRun(string text, Color? color, bool bold) : this((text ?? "").AsMemory(), color, bold) { }

    /// <summary>The characters as a string: the run's own string when it has one, else a new one.</summary>
    public string Text => Chars.ToString();

    public bool Equals(TextRun other) => Chars.Span.SequenceEqual(other.Chars.Span) && Nullable.Equals(Color, other.Color) && Bold == other.Bold;

    public override int GetHashCode() => HashCode.Combine(string.GetHashCode(Chars.Span), Color, Bold);
}
