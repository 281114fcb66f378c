
namespace Peregon.Engine;

/// <summary>Measures text in one font at a pixel size; the window's comes from the font system, tests use fixed widths.</summary>
public interface ITextMeasurer
{
    float Width(string text, bool bold, int pixelSize);
    float LineHeight(int pixelSize);

    /// <summary>The width of characters that are not a string of their own (a word of a longer text).</summary>
    float Width(ReadOnlySpan<char> text, bool bold, int pixelSize) => Width(text.ToString(), bold, pixelSize);
}

/// <summary>
/// A piece of one run placed in its box: top-left of its line, in pixels from the box's top-left corner.
/// Its characters are <paramref name="Length"/> of <paramref name="Source"/> from <paramref name="Start"/>,
/// so laying text out cuts no strings; <see cref="Text"/> makes one when asked.
/// </summary>
public readonly record struct TextPiece(int Run, ReadOnlyMemory<char> Source, int Start, int Length, bool Bold, float X, float Y)
{
    public TextPiece(int run, string text, bool bold, float x, float y) : this(run, text.AsMemory(), 0, text.Length, bold, x, y) { }

    public string Text => Source.Slice(Start, Length).ToString();

    public ReadOnlySpan<char> Chars => Source.Span.Slice(Start, Length);
}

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

    // The pieces are the first of the store's; it is kept from layout to layout and only grows, so a text
    // whose number of pieces changes (a bar that shows a clock, then a sentence) is laid out in place.
    private TextPiece[] store;
    private int count;

    public TextBlock(TextPiece[] pieces, int pixelSize, float lineHeight, int lines, float width, float height)
    {
        store = pieces;
        count = pieces.Length;
        PixelSize = pixelSize;
        LineHeight = lineHeight;
        Lines = lines;
        Width = width;
        Height = height;
    }

    /// <summary>The laid-out pieces, in the order of the text.</summary>
    public ArraySegment<TextPiece> Pieces => new(store, 0, count);
    /// <summary>The font size used, in pixels (smaller than asked when best fit shrank it).</summary>
    public int PixelSize { get; private set; }
    public float LineHeight { get; private set; }
    public int Lines { get; private set; }
    /// <summary>Width of the widest line.</summary>
    public float Width { get; private set; }
    public float Height { get; private set; }

    /// <summary>This block to lay <paramref name="pieces"/> pieces into: itself unless it is <see cref="Empty"/>, grown when it holds fewer.</summary>
    internal TextBlock Refill(int pieces, int pixelSize, float lineHeight, int lines, float width, float height)
    {
        var b = ReferenceEquals(this, Empty) ? new TextBlock(Array.Empty<TextPiece>(), 0, 0, 0, 0, 0) : this;
        if (b.store.Length < pieces) b.store = new TextPiece[pieces];
        b.count = pieces;
        b.PixelSize = pixelSize;
        b.LineHeight = lineHeight;
        b.Lines = lines;
        b.Width = width;
        b.Height = height;
        return b;
    }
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

    private readonly record struct Placed(int Run, ReadOnlyMemory<char> Source, int Start, int Length, bool Bold, float X, int Line);

    // What one layout works in, kept per thread so that laying text out again allocates nothing.
    [ThreadStatic] private static List<Atom>? atomScratch;
    [ThreadStatic] private static List<Placed>? placedScratch;
    [ThreadStatic] private static List<float>? lineScratch;

    public static TextBlock Lay(IReadOnlyList<TextRun> runs, float pixelSize, float boxWidth, float boxHeight,
        TextAnchor alignment, bool wrap, bool bestFit, ITextMeasurer measure) =>
        Lay(runs, pixelSize, boxWidth, boxHeight, new TextFit(alignment, wrap, bestFit, false, false), measure);

    /// <summary>Lays a label's text out in its box by the label's own fitting rules.</summary>
    public static TextBlock Lay(Label label, float pixelSize, float boxWidth, float boxHeight, ITextMeasurer measure) =>
        Lay(label.Runs, pixelSize, boxWidth, boxHeight, TextFit.Of(label), measure);

    public static TextBlock Lay(IReadOnlyList<TextRun> runs, float pixelSize, float boxWidth, float boxHeight, TextFit fit, ITextMeasurer measure) =>
        Lay(runs, pixelSize, boxWidth, boxHeight, fit, measure, null);

    /// <summary>
    /// As <see cref="Lay(IReadOnlyList{TextRun}, float, float, float, TextFit, ITextMeasurer)"/>, laid into
    /// <paramref name="into"/> (a block from an earlier layout of the caller's) when it holds as many pieces:
    /// a text that keeps its shape while its words change, such as a read-out, lays out without allocating.
    /// </summary>
    public static TextBlock Lay(IReadOnlyList<TextRun> runs, float pixelSize, float boxWidth, float boxHeight, TextFit fit, ITextMeasurer measure, TextBlock? into)
    {
        int px = Math.Max(1, (int)MathF.Round(pixelSize));
        var atoms = atomScratch ??= new List<Atom>();
        Split(runs, fit.SingleLine, atoms);
        if (atoms.Count == 0) return TextBlock.Empty;
        var size = Measure(runs, atoms, px, boxWidth, boxHeight, fit, measure);
        if (fit.BestFit && !Fits(size.width, size.height, boxWidth, boxHeight) && px > MinBestFitPixels)
        {
            // The largest whole-pixel size that fits; the smallest allowed when none does.
            int lo = MinBestFitPixels, hi = px - 1, best = MinBestFitPixels;
            while (lo <= hi)
            {
                int mid = (lo + hi) / 2;
                var trial = Measure(runs, atoms, mid, boxWidth, boxHeight, fit, measure);
                if (Fits(trial.width, trial.height, boxWidth, boxHeight)) { best = mid; lo = mid + 1; }
                else hi = mid - 1;
            }
            px = best;
            size = Measure(runs, atoms, px, boxWidth, boxHeight, fit, measure);
        }
        return Emit(px, size.lineHeight, boxWidth, boxHeight, fit.Alignment, into ?? TextBlock.Empty);
    }

    private static bool Fits(float width, float height, float w, float h) => width <= w + 0.5f && height <= h + 0.5f;

    /// <summary>The laid-out text stays inside a box of this size (half a pixel of rounding allowed).</summary>
    public static bool Fits(TextBlock b, float w, float h) => b.Width <= w + 0.5f && b.Height <= h + 0.5f;

    public const string Ellipsis = "…";

    /// <summary>Ideographs, kana, CJK punctuation and full-width forms: a line may break on either side of them.</summary>
    public static bool IsCjk(char c) =>
        (int)c is >= 0x2E80 and <= 0x9FFF or >= 0xF900 and <= 0xFAFF or >= 0xFF00 and <= 0xFFEF or >= 0x3000 and <= 0x303F;

    /// <summary>Punctuation that must not begin a line; it stays with the character before it.</summary>
    public static bool IsNoLineStart(char c) => "，。、！？；：）」』】》〉,.!?;:)]}…·%".IndexOf(c) >= 0;

    private static void Split(IReadOnlyList<TextRun> runs, bool singleLine, List<Atom> atoms)
    {
        atoms.Clear();
        bool afterText = false, prevCjk = false;
        for (int r = 0; r < runs.Count; r++)
        {
            var t = runs[r].Chars.Span;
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
    }

    /// <summary>
    /// Places the atoms at <paramref name="px"/> pixels into the thread's placed pieces and line widths
    /// (shortened with an ellipsis when the fit asks for it); returns the block's size.
    /// </summary>
    private static (float width, float height, float lineHeight) Measure(IReadOnlyList<TextRun> runs, List<Atom> atoms, int px, float boxWidth, float boxHeight,
        TextFit fit, ITextMeasurer measure)
    {
        bool wrap = fit.Wrap;
        float maxWidth = wrap ? Math.Max(1f, boxWidth) : float.PositiveInfinity;
        var placed = placedScratch ??= new List<Placed>();
        var lineWidths = lineScratch ??= new List<float>();
        placed.Clear();
        lineWidths.Clear();
        float x = 0, pendingSpace = 0;
        bool lineHasText = false;

        int a = 0;
        while (a < atoms.Count)
        {
            var atom = atoms[a];
            if (atom.Kind == AtomKind.Break) { EndLine(lineWidths, ref x, ref pendingSpace, ref lineHasText); a++; continue; }
            if (atom.Kind == AtomKind.Space)
            {
                if (lineHasText) pendingSpace += measure.Width(runs[atom.Run].Chars.Span[atom.Start] == '\n' ? " ".AsSpan() : Chars(runs, atom), runs[atom.Run].Bold, px);
                a++;
                continue;
            }

            // A word: this atom and the following ones that cannot be broken before.
            int end = a + 1;
            while (end < atoms.Count && atoms[end].Kind == AtomKind.Text && !atoms[end].BreakBefore) end++;
            float wordWidth = 0;
            for (int k = a; k < end; k++) wordWidth += measure.Width(Chars(runs, atoms[k]), runs[atoms[k].Run].Bold, px);

            if (lineHasText && x + pendingSpace + wordWidth > maxWidth) EndLine(lineWidths, ref x, ref pendingSpace, ref lineHasText);
            else x += pendingSpace;
            pendingSpace = 0;

            for (int k = a; k < end; k++)
            {
                var piece = atoms[k];
                bool bold = runs[piece.Run].Bold;
                var source = runs[piece.Run].Chars;
                var text = Chars(runs, piece);
                float w = measure.Width(text, bold, px);
                if (x + w <= maxWidth || !wrap)
                {
                    placed.Add(new Placed(piece.Run, source, piece.Start, piece.Length, bold, x, lineWidths.Count));
                    x += w;
                    lineHasText = true;
                    continue;
                }
                // Too wide for what is left of the line: as many characters as fit, then a new line.
                int from = 0;
                while (from < text.Length)
                {
                    int take = 1;
                    float takenWidth = measure.Width(text.Slice(from, 1), bold, px);
                    while (from + take < text.Length)
                    {
                        float next = measure.Width(text.Slice(from, take + 1), bold, px);
                        if (x + next > maxWidth) break;
                        take++;
                        takenWidth = next;
                    }
                    if (lineHasText && x + takenWidth > maxWidth) { EndLine(lineWidths, ref x, ref pendingSpace, ref lineHasText); continue; }
                    placed.Add(new Placed(piece.Run, source, piece.Start + from, take, bold, x, lineWidths.Count));
                    x += takenWidth;
                    lineHasText = true;
                    from += take;
                    if (from < text.Length) EndLine(lineWidths, ref x, ref pendingSpace, ref lineHasText);
                }
            }
            a = end;
        }
        if (lineHasText || lineWidths.Count == 0 || atoms[^1].Kind == AtomKind.Break) EndLine(lineWidths, ref x, ref pendingSpace, ref lineHasText);

        float lineHeight = measure.LineHeight(px);
        if (fit.Ellipsis) Shorten(placed, lineWidths, lineHeight, px, boxWidth, boxHeight, measure);
        float width = 0;
        foreach (var w in lineWidths) width = Math.Max(width, w);
        return (width, lineWidths.Count * lineHeight, lineHeight);
    }

    private static void EndLine(List<float> lineWidths, ref float x, ref float pendingSpace, ref bool lineHasText)
    {
        lineWidths.Add(x);
        x = 0;
        pendingSpace = 0;
        lineHasText = false;
    }

    /// <summary>The pieces measured last, aligned in the box, in <paramref name="into"/> when it can take them.</summary>
    private static TextBlock Emit(int px, float lineHeight, float boxWidth, float boxHeight, TextAnchor alignment, TextBlock into)
    {
        var placed = placedScratch!;
        var lineWidths = lineScratch!;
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
        var block = into.Refill(placed.Count, px, lineHeight, lines, width, height);
        var pieces = block.Pieces;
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
            pieces[i] = new TextPiece(p.Run, p.Source, p.Start, p.Length, p.Bold, left + p.X, top + p.Line * lineHeight);
        }
        return block;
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
        int kept = 0;
        for (int i = 0; i < placed.Count; i++)
            if (placed[i].Line < keep) placed[kept++] = placed[i];
        placed.RemoveRange(kept, placed.Count - kept);
        lineWidths.RemoveRange(keep, lineWidths.Count - keep);
        int last = keep - 1;
        int lastRun = 0;
        bool lastBold = false;
        for (int i = placed.Count - 1; i >= 0; i--)
            if (placed[i].Line == last) { lastRun = placed[i].Run; lastBold = placed[i].Bold; break; }
        // Drop characters from the end of the line until it and the ellipsis fit.
        while (true)
        {
            int at = placed.Count - 1;
            while (at >= 0 && placed[at].Line != last) at--;
            float room = boxWidth - measure.Width(Ellipsis, lastBold, px);
            if (at < 0) { lineWidths[last] = 0; break; }
            var p = placed[at];
            int length = p.Length;
            while (length > 0 && char.IsWhiteSpace(p.Source.Span[p.Start + length - 1])) length--;
            float end = p.X + (length == 0 ? 0 : measure.Width(p.Source.Span.Slice(p.Start, length), p.Bold, px));
            if (length > 0 && end <= room + 0.5f)
            {
                placed[at] = p with { Length = length };
                lineWidths[last] = end;
                lastRun = p.Run;
                lastBold = p.Bold;
                break;
            }
            if (length <= 1) placed.RemoveAt(at);
            else placed[at] = p with { Length = length - 1 };
        }
        placed.Add(new Placed(lastRun, Ellipsis.AsMemory(), 0, Ellipsis.Length, lastBold, lineWidths[last], last));
        lineWidths[last] += measure.Width(Ellipsis, lastBold, px);
    }

    private static ReadOnlySpan<char> Chars(IReadOnlyList<TextRun> runs, Atom a) => runs[a.Run].Chars.Span.Slice(a.Start, a.Length);
}
