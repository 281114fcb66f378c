
namespace Peregon.Engine;

/// <summary>Measures text in one font at a pixel size; the window's comes from the font system, tests use fixed widths.</summary>
public interface ITextMeasurer
{
    float Width(string text, bool bold, int pixelSize);
    float LineHeight(int pixelSize);
}

/// <summary>A piece of one run placed in its box: top-left of its line, in pixels from the box's top-left corner.</summary>
public readonly record struct TextPiece(int Run, string Text, bool Bold, float X, float Y);

/// <summary>How a text is fitted into its box.</summary>
/// <param name="Ellipsis">Text that still does not fit keeps the lines that fit and ends in "…".</param>
/// <param name="SingleLine">Line breaks in the text join the lines (a space, or nothing between Chinese characters).</param>
public readonly record struct TextFit(TextAnchor Alignment, bool Wrap, bool BestFit, bool Ellipsis, bool SingleLine)
{
    public static TextFit Of(Label l) => new(l.alignment, l.wrap && !l.singleLine, l.bestFit, l.ellipsis, l.singleLine);
}

/// <summary>A label's text laid out in its box.</summary>
public sealed class TextBlock
{
    public static readonly TextBlock Empty = new(Array.Empty<TextPiece>(), 0, 0, 0, 0, 0);

    public TextBlock(TextPiece[] pieces, int pixelSize, float lineHeight, int lines, float width, float height)
    {
        Pieces = pieces;
        PixelSize = pixelSize;
        LineHeight = lineHeight;
        Lines = lines;
        Width = width;
        Height = height;
    }

    public TextPiece[] Pieces { get; }
    /// <summary>The font size used, in pixels (smaller than asked when best fit shrank it).</summary>
    public int PixelSize { get; }
    public float LineHeight { get; }
    public int Lines { get; }
    /// <summary>Width of the widest line.</summary>
    public float Width { get; }
    public float Height { get; }
}

/// <summary>
/// Lays styled runs out in a box: lines break at spaces and newlines and, for Chinese and Japanese text,
/// between any two characters (not before closing punctuation); with wrapping on, a line breaks before a
/// word that would overflow the box, and a word wider than the box alone is broken between characters.
/// Each line is aligned in the box by the label's anchor. With best fit, the size shrinks (in whole
/// pixels, down to <see cref="MinBestFitPixels"/>) until the text fits the box.
/// </summary>
public static class TextLayout
{
    public const int MinBestFitPixels = 6;

    private enum AtomKind : byte { Text, Space, Break }

    private readonly record struct Atom(int Run, int Start, int Length, AtomKind Kind, bool BreakBefore);

    private readonly record struct Placed(int Run, string Text, bool Bold, float X, int Line);

    public static TextBlock Lay(IReadOnlyList<TextRun> runs, float pixelSize, float boxWidth, float boxHeight,
        TextAnchor alignment, bool wrap, bool bestFit, ITextMeasurer measure) =>
        Lay(runs, pixelSize, boxWidth, boxHeight, new TextFit(alignment, wrap, bestFit, false, false), measure);

    /// <summary>Lays a label's text out in its box by the label's own fitting rules.</summary>
    public static TextBlock Lay(Label label, float pixelSize, float boxWidth, float boxHeight, ITextMeasurer measure) =>
        Lay(label.Runs, pixelSize, boxWidth, boxHeight, TextFit.Of(label), measure);

    public static TextBlock Lay(IReadOnlyList<TextRun> runs, float pixelSize, float boxWidth, float boxHeight, TextFit fit, ITextMeasurer measure)
    {
        int px = Math.Max(1, (int)MathF.Round(pixelSize));
        var atoms = Split(runs, fit.SingleLine);
        if (atoms.Count == 0) return TextBlock.Empty;
        var block = LayAt(runs, atoms, px, boxWidth, boxHeight, fit, measure);
        if (!fit.BestFit || Fits(block, boxWidth, boxHeight) || px <= MinBestFitPixels) return block;

        // The largest whole-pixel size that fits; the smallest allowed when none does.
        int lo = MinBestFitPixels, hi = px - 1;
        TextBlock? best = null;
        while (lo <= hi)
        {
            int mid = (lo + hi) / 2;
            var trial = LayAt(runs, atoms, mid, boxWidth, boxHeight, fit, measure);
            if (Fits(trial, boxWidth, boxHeight)) { best = trial; lo = mid + 1; }
            else hi = mid - 1;
        }
        return best ?? LayAt(runs, atoms, MinBestFitPixels, boxWidth, boxHeight, fit, measure);
    }

    /// <summary>The laid-out text stays inside a box of this size (half a pixel of rounding allowed).</summary>
    public static bool Fits(TextBlock b, float w, float h) => b.Width <= w + 0.5f && b.Height <= h + 0.5f;

    public const string Ellipsis = "…";

    /// <summary>Ideographs, kana, CJK punctuation and full-width forms: a line may break on either side of them.</summary>
    public static bool IsCjk(char c) =>
        (int)c is >= 0x2E80 and <= 0x9FFF or >= 0xF900 and <= 0xFAFF or >= 0xFF00 and <= 0xFFEF or >= 0x3000 and <= 0x303F;

    /// <summary>Punctuation that must not begin a line; it stays with the character before it.</summary>
    public static bool IsNoLineStart(char c) => "，。、！？；：）」』】》〉,.!?;:)]}…·%".IndexOf(c) >= 0;

    private static List<Atom> Split(IReadOnlyList<TextRun> runs, bool singleLine)
    {
        var atoms = new List<Atom>();
        bool afterText = false, prevCjk = false;
        for (int r = 0; r < runs.Count; r++)
        {
            string t = runs[r].Text;
            int i = 0;
            while (i < t.Length)
            {
                char c = t[i];
                if (c == '\r') { i++; continue; }
                if (c == '\n' && singleLine)
                {
                    // Joined: nothing between two Chinese characters, a space elsewhere.
                    char before = i > 0 ? t[i - 1] : ' ', after = i + 1 < t.Length ? t[i + 1] : ' ';
                    if (!(IsCjk(before) && IsCjk(after))) { atoms.Add(new Atom(r, i, 1, AtomKind.Space, true)); afterText = false; }
                    i++;
                    continue;
                }
                if (c == '\n')
                {
                    atoms.Add(new Atom(r, i, 1, AtomKind.Break, true));
                    afterText = false;
                    i++;
                    continue;
                }
                if (c is ' ' or '\t')
                {
                    int s = i;
                    while (i < t.Length && t[i] is ' ' or '\t') i++;
                    atoms.Add(new Atom(r, s, i - s, AtomKind.Space, true));
                    afterText = false;
                    continue;
                }
                int start = i;
                bool breakBefore = !afterText || ((IsCjk(c) || prevCjk) && !IsNoLineStart(c));
                prevCjk = IsCjk(c);
                i++;
                // Extend while no break is allowed before the next character.
                while (i < t.Length)
                {
                    char n = t[i];
                    if (n is ' ' or '\t' or '\n' or '\r') break;
                    bool nCjk = IsCjk(n);
                    if ((nCjk || prevCjk) && !IsNoLineStart(n)) break;
                    prevCjk = nCjk;
                    i++;
                }
                atoms.Add(new Atom(r, start, i - start, AtomKind.Text, breakBefore));
                afterText = true;
            }
        }
        return atoms;
    }

    private static TextBlock LayAt(IReadOnlyList<TextRun> runs, List<Atom> atoms, int px, float boxWidth, float boxHeight,
        TextFit fit, ITextMeasurer measure)
    {
        bool wrap = fit.Wrap;
        var alignment = fit.Alignment;
        float maxWidth = wrap ? Math.Max(1f, boxWidth) : float.PositiveInfinity;
        var placed = new List<Placed>();
        var lineWidths = new List<float>();
        float x = 0, pendingSpace = 0;
        bool lineHasText = false;

        void EndLine()
        {
            lineWidths.Add(x);
            x = 0;
            pendingSpace = 0;
            lineHasText = false;
        }

        int a = 0;
        while (a < atoms.Count)
        {
            var atom = atoms[a];
            if (atom.Kind == AtomKind.Break) { EndLine(); a++; continue; }
            if (atom.Kind == AtomKind.Space)
            {
                if (lineHasText) pendingSpace += measure.Width(runs[atom.Run].Text[atom.Start] == '\n' ? " " : Text(runs, atom), runs[atom.Run].Bold, px);
                a++;
                continue;
            }

            // A word: this atom and the following ones that cannot be broken before.
            int end = a + 1;
            while (end < atoms.Count && atoms[end].Kind == AtomKind.Text && !atoms[end].BreakBefore) end++;
            float wordWidth = 0;
            for (int k = a; k < end; k++) wordWidth += measure.Width(Text(runs, atoms[k]), runs[atoms[k].Run].Bold, px);

            if (lineHasText && x + pendingSpace + wordWidth > maxWidth) EndLine();
            else x += pendingSpace;
            pendingSpace = 0;

            for (int k = a; k < end; k++)
            {
                var piece = atoms[k];
                bool bold = runs[piece.Run].Bold;
                string text = Text(runs, piece);
                float w = measure.Width(text, bold, px);
                if (x + w <= maxWidth || !wrap)
                {
                    placed.Add(new Placed(piece.Run, text, bold, x, lineWidths.Count));
                    x += w;
                    lineHasText = true;
                    continue;
                }
                // Too wide for what is left of the line: as many characters as fit, then a new line.
                int from = 0;
                while (from < text.Length)
                {
                    int take = 1;
                    float takenWidth = measure.Width(text.Substring(from, 1), bold, px);
                    while (from + take < text.Length)
                    {
                        float next = measure.Width(text.Substring(from, take + 1), bold, px);
                        if (x + next > maxWidth) break;
                        take++;
                        takenWidth = next;
                    }
                    if (lineHasText && x + takenWidth > maxWidth) { EndLine(); continue; }
                    placed.Add(new Placed(piece.Run, text.Substring(from, take), bold, x, lineWidths.Count));
                    x += takenWidth;
                    lineHasText = true;
                    from += take;
                    if (from < text.Length) EndLine();
                }
            }
            a = end;
        }
        if (lineHasText || lineWidths.Count == 0 || atoms[^1].Kind == AtomKind.Break) EndLine();

        float lineHeight = measure.LineHeight(px);
        if (fit.Ellipsis) Shorten(placed, lineWidths, lineHeight, px, boxWidth, boxHeight, measure);
        int lines = lineWidths.Count;
        float height = lines * lineHeight;
        float width = 0;
        foreach (var w in lineWidths) width = Math.Max(width, w);

        float top = alignment switch
        {
            TextAnchor.UpperLeft or TextAnchor.UpperCenter or TextAnchor.UpperRight => 0,
            TextAnchor.LowerLeft or TextAnchor.LowerCenter or TextAnchor.LowerRight => boxHeight - height,
            _ => (boxHeight - height) * 0.5f,
        };
        var pieces = new TextPiece[placed.Count];
        for (int i = 0; i < placed.Count; i++)
        {
            var p = placed[i];
            float lw = lineWidths[p.Line];
            float left = alignment switch
            {
                TextAnchor.UpperLeft or TextAnchor.MiddleLeft or TextAnchor.LowerLeft => 0,
                TextAnchor.UpperRight or TextAnchor.MiddleRight or TextAnchor.LowerRight => boxWidth - lw,
                _ => (boxWidth - lw) * 0.5f,
            };
            pieces[i] = new TextPiece(p.Run, p.Text, p.Bold, left + p.X, top + p.Line * lineHeight);
        }
        return new TextBlock(pieces, px, lineHeight, lines, width, height);
    }

    /// <summary>
    /// Text that does not fit its box keeps the lines that fit (at least one), and the last of them ends
    /// in an ellipsis, shortened until it fits the width too.
    /// </summary>
    private static void Shorten(List<Placed> placed, List<float> lineWidths, float lineHeight, int px, float boxWidth, float boxHeight, ITextMeasurer measure)
    {
        int keep = Math.Clamp((int)MathF.Floor((boxHeight + 0.5f) / Math.Max(1, lineHeight)), 1, lineWidths.Count);
        bool cut = keep < lineWidths.Count;
        if (!cut && lineWidths[keep - 1] <= boxWidth + 0.5f) return;
        placed.RemoveAll(p => p.Line >= keep);
        lineWidths.RemoveRange(keep, lineWidths.Count - keep);
        int last = keep - 1;
        int lastRun = 0;
        bool lastBold = false;
        for (int i = placed.Count - 1; i >= 0; i--)
            if (placed[i].Line == last) { lastRun = placed[i].Run; lastBold = placed[i].Bold; break; }
        // Drop characters from the end of the line until it and the ellipsis fit.
        while (true)
        {
            int at = placed.FindLastIndex(p => p.Line == last);
            float room = boxWidth - measure.Width(Ellipsis, lastBold, px);
            if (at < 0) { lineWidths[last] = 0; break; }
            var p = placed[at];
            string text = p.Text.TrimEnd();
            float end = p.X + (text.Length == 0 ? 0 : measure.Width(text, p.Bold, px));
            if (text.Length > 0 && end <= room + 0.5f)
            {
                placed[at] = p with { Text = text };
                lineWidths[last] = end;
                lastRun = p.Run;
                lastBold = p.Bold;
                break;
            }
            if (text.Length <= 1) placed.RemoveAt(at);
            else placed[at] = p with { Text = text[..^1] };
        }
        placed.Add(new Placed(lastRun, Ellipsis, lastBold, lineWidths[last], last));
        lineWidths[last] += measure.Width(Ellipsis, lastBold, px);
    }

    private static string Text(IReadOnlyList<TextRun> runs, Atom a) => runs[a.Run].Text.Substring(a.Start, a.Length);
}
