namespace Peregon.Engine;

/// <summary>Something drawn on a canvas inside its object's <see cref="UiRect"/>.</summary>
public abstract class Graphic : Component
{
    public Color color = Color.white;
    /// <summary>Whether the pointer can hit this graphic.</summary>
    public bool raycastTarget = true;

    /// <summary>Tint set by a selectable that uses this graphic as its target.</summary>
    public Color Tint { get; internal set; } = Color.white;

    public UiRect? Rect => Object.GetComponent<UiRect>();

    /// <summary>Colour × tint × the alpha of every canvas group above.</summary>
    public Color DrawColor
    {
        get
        {
            var c = color * Tint;
            for (var n = Node; n is not null; n = n.parent)
            {
                var g = n.Object.GetComponent<CanvasGroup>();
                if (g is not null) c.a *= Mathf.Clamp01(g.alpha);
            }
            return c;
        }
    }
}

public enum ImageType { Simple, Sliced, Filled }

/// <summary>A sprite (or a plain colour when there is none).</summary>
public sealed class Image : Graphic
{
    public Sprite? sprite;
    public ImageType type = ImageType.Simple;
    /// <summary>For filled images: 0..1 of the width shown, from the left.</summary>
    public float fillAmount = 1f;
    public bool preserveAspect;
}

public enum TextAnchor { UpperLeft, UpperCenter, UpperRight, MiddleLeft, MiddleCenter, MiddleRight, LowerLeft, LowerCenter, LowerRight }

/// <summary>A piece of a label's text with one style.</summary>
public readonly record struct TextRun(string Text, Color? Color, bool Bold);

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
    /// <summary>Bumped when the text changes, so the host re-lays it out only then.</summary>
    public int Version { get; private set; }

    /// <summary>The text split into styled runs (cached until the text changes).</summary>
    public TextRun[] Runs
    {
        get
        {
            if (runs is null || runsBold != bold || runsRich != richText)
            {
                runs = richText ? RichText.Parse(text, bold) : new[] { new TextRun(text, null, bold) };
                runsBold = bold;
                runsRich = richText;
            }
            return runs;
        }
    }

    private bool runsBold, runsRich;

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

public static class RichText
{
    public static TextRun[] Parse(string text, bool baseBold)
    {
        if (text.IndexOf('<') < 0) return new[] { new TextRun(text, null, baseBold) };
        var result = new List<TextRun>();
        var colors = new Stack<Color>();
        int boldDepth = 0;
        var sb = new System.Text.StringBuilder();
        void Flush()
        {
            if (sb.Length == 0) return;
            result.Add(new TextRun(sb.ToString(), colors.Count > 0 ? colors.Peek() : null, baseBold || boldDepth > 0));
            sb.Clear();
        }
        int i = 0;
        while (i < text.Length)
        {
            if (text[i] == '<')
            {
                int close = text.IndexOf('>', i + 1);
                if (close > i)
                {
                    var tag = text.AsSpan(i + 1, close - i - 1);
                    if (tag.SequenceEqual("b")) { Flush(); boldDepth++; i = close + 1; continue; }
                    if (tag.SequenceEqual("/b") && boldDepth > 0) { Flush(); boldDepth--; i = close + 1; continue; }
                    if (tag.StartsWith("color=") && Color.TryParse(tag[6..].Trim('"'), out var c)) { Flush(); colors.Push(c); i = close + 1; continue; }
                    if (tag.SequenceEqual("/color") && colors.Count > 0) { Flush(); colors.Pop(); i = close + 1; continue; }
                }
            }
            sb.Append(text[i]);
            i++;
        }
        Flush();
        if (result.Count == 0) result.Add(new TextRun("", null, baseBold));
        return result.ToArray();
    }
}
