namespace Peregon.Engine;

/// <summary>
/// Text on a canvas. With rich text on, "&lt;b&gt;…&lt;/b&gt;" is bold and "&lt;color=#rrggbb&gt;…&lt;/color&gt;" (or a
/// colour name) colours a span; tags that do not parse are shown as written.
/// </summary>
public sealed class Label : Graphic
{
    // The text is a string, or (after SetText) characters in a buffer of the label's own that become a
    // string only when asked for: a read-out written in place, such as a clock's, then costs no memory.
    private string? text = "";
    private char[] buffer = Array.Empty<char>();
    private int length;
    private TextRun[]? runs;

    public Label() { raycastTarget = false; }

    public string Text
    {
        get => text ??= new string(buffer, 0, length);
        set
        {
            value ??= "";
            if (text is not null ? ReferenceEquals(value, text) || value == text : Chars.SequenceEqual(value)) return;
            text = value;
            Changed();
        }
    }

    /// <summary>The text's characters, without making a string of them.</summary>
    public ReadOnlySpan<char> Chars => text is not null ? text.AsSpan() : buffer.AsSpan(0, length);

    private ReadOnlyMemory<char> CharsMemory => text is not null ? text.AsMemory() : buffer.AsMemory(0, length);

    /// <summary>
    /// Sets the text to a copy of <paramref name="value"/>; nothing is allocated once the label's buffer is
    /// long enough. The runs read before it may then show the new characters: their readers lay the text
    /// out again on the version's bump.
    /// </summary>
    public void SetText(ReadOnlySpan<char> value)
    {
        if (value.SequenceEqual(Chars)) return;
        if (buffer.Length < value.Length) buffer = new char[Math.Max(value.Length, buffer.Length * 2)];
        value.CopyTo(buffer);
        length = value.Length;
        text = null;
        Changed();
    }

    /// <summary>Makes room for a text of <paramref name="count"/> characters set by <see cref="SetText"/>, so that the first one costs no memory either.</summary>
    public void ReserveChars(int count)
    {
        plainRun ??= new TextRun[1];
        if (buffer.Length >= count) return;
        var grown = new char[count];
        buffer.AsSpan(0, length).CopyTo(grown);
        buffer = grown;
    }

    private void Changed()
    {
        runs = null;
        textChanged = true;
        Version++;
    }

    public float fontSize = 32;
    public bool bold;
    public TextAnchor alignment = TextAnchor.MiddleCenter;
    public bool richText = true;
    public bool wrap = true;
    /// <summary>Shrinks the text to fit its rectangle instead of overflowing.</summary>
    public bool bestFit;
    /// <summary>Text that still does not fit keeps the lines that fit, the last ending in "…".</summary>
    public bool ellipsis;
    /// <summary>One line: no wrapping, and a line break in the text joins its lines (a space, or nothing between Chinese characters).</summary>
    public bool singleLine;
    /// <summary>Bumped when the text changes, so the host re-lays it out only then.</summary>
    public int Version { get; private set; }

    /// <summary>The text split into styled runs (cached until the text changes).</summary>
    public TextRun[] Runs
    {
        get
        {
            if (runs is null || runsBold != bold || runsRich != richText)
            {
                bool plain = !richText || Chars.IndexOf('<') < 0;
                if (textChanged && plain)
                {
                    // Plain text after a change of text (a read-out's next value): the one run is written
                    // into the label's own array, and the version bump tells readers it is new.
                    plainRun ??= new TextRun[1];
                    plainRun[0] = new TextRun(CharsMemory, null, bold);
                    runs = plainRun;
                }
                else runs = plain ? new[] { new TextRun(CharsMemory, null, bold) } : RichText.Parse(Text, bold);
                runsBold = bold;
                runsRich = richText;
                textChanged = false;
            }
            return runs;
        }
    }

    private bool runsBold, runsRich, textChanged;
    private TextRun[]? plainRun;

    /// <summary>The text without its tags.</summary>
    public string PlainText
    {
        get
        {
            var r = Runs;
            return r.Length == 1 ? r[0].Text : string.Concat(r.Select(x => x.Text));
        }
    }
}
