namespace Peregon.Engine;

/// <summary>
/// Text on a canvas. With rich text on, "&lt;b&gt;…&lt;/b&gt;" is bold and "&lt;color=#rrggbb&gt;…&lt;/color&gt;" (or a
/// colour name) colours a span; tags that do not parse are shown as written.
/// </summary>
public sealed class Label : Graphic
{
    private string text = "";
    private TextRun[]? runs;

    public Label() { raycastTarget = false; }

    public string Text
    {
        get => text;
        set
        {
            value ??= "";
            if (ReferenceEquals(value, text) || value == text) return;
            text = value;
            runs = null;
            textChanged = true;
            Version++;
        }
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
                if (textChanged && (!richText || text.IndexOf('<') < 0))
                {
                    // Plain text after a change of text (a read-out's next value): the one run is written
                    // into the label's own array, and the version bump tells readers it is new.
                    plainRun ??= new TextRun[1];
                    plainRun[0] = new TextRun(text, null, bold);
                    runs = plainRun;
                }
                else runs = richText ? RichText.Parse(text, bold) : new[] { new TextRun(text, null, bold) };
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
