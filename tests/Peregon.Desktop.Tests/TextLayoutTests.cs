/*
 * Checks TextLayout.Lay on short texts: where lines break, how text is cut, shrunk, joined or
 * anchored, and what happens when an earlier TextBlock is laid into again. FixedMeasurer derives
 * widths from the character count, so the expected numbers can be worked out by hand. Plain cases
 * go through the local Lay helper, which parses the text and asks for a new block. Cases that need
 * an ellipsis, a joined line or a block to reuse build a TextFit and call TextLayout.Lay directly.
 * Lines turns the resulting pieces back into one string a line.
 */
using Peregon.Desktop.Ui;
using Peregon.Engine;

namespace Peregon.Desktop.Tests;

/// <summary>Label layout with a font whose every character is as wide as the pixel size × its factor.</summary>
public sealed class TextLayoutTests
{
    /// <summary>Latin characters half the size wide, CJK a whole size, bold a tenth wider; lines 1.25 sizes high.</summary>
    private sealed class FixedMeasurer : ITextMeasurer
    {
        public int Calls;

        /// <summary>
        /// Both overloads must give the same width for the same characters, or an expected value
        /// would depend on which one the layout calls. At 10 px "go" is 2 × 5 = 10, and bold "now"
        /// is 3 × 5 × 1.1 = 16.5.
        /// </summary>
        public float Width(string text, bool bold, int pixelSize)
        {
            Calls++;
            float w = 0;
            foreach (char c in text) w += TextLayout.IsCjk(c) ? pixelSize : pixelSize * 0.5f;
            return bold ? w * 1.1f : w;
        }

        public float Width(ReadOnlySpan<char> text, bool bold, int pixelSize)
        {
            Calls++;
            float w = 0;
            foreach (char c in text) w += TextLayout.IsCjk(c) ? pixelSize : pixelSize * 0.5f;
            return bold ? w * 1.1f : w;
        }

        public float LineHeight(int pixelSize) => pixelSize * 1.25f;
    }

    private static TextBlock Lay(string text, float px, float w, float h, TextAnchor anchor = TextAnchor.UpperLeft, bool wrap = true, bool bestFit = false) =>
        TextLayout.Lay(RichText.Parse(text, false), px, w, h, anchor, wrap, bestFit, new FixedMeasurer());

    /// <summary>The text of each line, pieces joined in order.</summary>
    private static string[] Lines(TextBlock b) =>
        b.Pieces.GroupBy(p => p.Y).OrderBy(g => g.Key).Select(g => string.Concat(g.OrderBy(p => p.X).Select(p => p.Text))).ToArray();

    /// <summary>
    /// "one two" is 7 characters, 35 px; with " three" it would be 13 characters, 65 px, so the
    /// line breaks at 50. A word too long for a line is split by width: 25 letters give 10, 10 and
    /// 5. In the '，' case 关 would still fit as the fifth character, but it moves down so that the
    /// comma does not start a line.
    /// </summary>
    [Theory]
    // 10 px: Latin 5 px a character. A 50 px box holds ten characters.
    [InlineData("one two three", 50, new[] { "onetwo", "three" })]
    [InlineData("one two three", 1000, new[] { "onetwothree" })]
    [InlineData("first\nsecond", 1000, new[] { "first", "second" })]
    [InlineData("abcdefghijklmnopqrstuvwxy", 50, new[] { "abcdefghij", "klmnopqrst", "uvwxy" })]
    // CJK characters are 10 px: five to a line, breaking between any two, never before '，'.
    [InlineData("车门即将关闭请注意安全", 50, new[] { "车门即将关", "闭请注意安", "全" })]
    [InlineData("车门即将关，请注意安全", 50, new[] { "车门即将", "关，请注意", "安全" })]
    [InlineData("Пуск · 启动", 1000, new[] { "Пуск·启动" })]
    public void Lines_break_at_spaces_newlines_and_between_Chinese_characters(string text, float width, string[] expected)
    {
        var block = Lay(text, 10, width, 500);
        // Pieces carry no spaces, so "one two" comes back as "onetwo". Lines groups by the exact
        // Y, which means the pieces of one line must share the same value.
        Assert.Equal(expected, Lines(block));
        Assert.Equal(expected.Length, block.Lines);
        // This checks where a piece starts, not its right edge; the 0.01 allows for float rounding
        // at the left side.
        Assert.All(block.Pieces, p => Assert.True(p.X + 0.01f >= 0 && p.X < width, $"{p} starts outside the box"));
    }

    /// <summary>
    /// In the second case 25 px holds two lines of 12.5. "three four" fills the 50 px by itself, so
    /// the "r" is dropped to make room: "three fou…" is again ten characters. For Chinese, four
    /// characters and the ellipsis take 45 px, and a fifth would make 55.
    /// </summary>
    [Theory]
    // 10 px, 12.5 px lines: a 50 px wide box holds ten Latin characters; "…" is 5 px.
    [InlineData("one two three", 50, 30, true, new[] { "onetwo", "three" })]
    [InlineData("one two three four five", 50, 25, true, new[] { "onetwo", "threefou…" })]
    [InlineData("one two three four", 50, 12, true, new[] { "onetwo…" })]
    [InlineData("abcdefghijklmnop", 50, 12, false, new[] { "abcdefghi…" })]
    [InlineData("车门即将关闭请注意安全", 50, 12, true, new[] { "车门即将…" })]
    public void Text_that_does_not_fit_keeps_the_lines_that_fit_and_ends_in_an_ellipsis(string text, float width, float height, bool wrap, string[] expected)
    {
        var block = TextLayout.Lay(RichText.Parse(text, false), 10, width, height, new TextFit(TextAnchor.UpperLeft, wrap, false, true, false), new FixedMeasurer());
        Assert.Equal(expected, Lines(block));
        // A 12 px box is lower than one 12.5 px line, yet the first line is kept, so the height is
        // raised to one line before asking whether the block fits.
        Assert.True(TextLayout.Fits(block, width, Math.Max(height, 12.5f)), $"{block.Width} x {block.Height} fits {width} x {height}");
    }

    /// <summary>
    /// The last TextFit argument joins the lines. Next to a Chinese character the break vanishes,
    /// while between Latin words it leaves a space.
    /// </summary>
    [Theory]
    [InlineData("车头\n灯", new[] { "车头灯" })]
    [InlineData("Cab\nlight", new[] { "Cablight" })]
    [InlineData("消息 1 \n(5秒)", new[] { "消息1(5秒)" })]
    public void A_single_line_label_joins_the_lines_of_its_text(string text, string[] expected)
    {
        var block = TextLayout.Lay(RichText.Parse(text, false), 10, 1000, 100, new TextFit(TextAnchor.UpperLeft, true, false, false, true), new FixedMeasurer());
        Assert.Equal(expected, Lines(block));
        Assert.Equal(1, block.Lines);
        // "Cab light": the break became a space between the words.
        if (text.StartsWith("Cab", StringComparison.Ordinal)) Assert.Equal(45f, block.Width, 0.01f);
    }

    [Fact]
    public void Without_wrap_a_long_line_stays_one_line()
    {
        // The 23 characters are 115 px wide, and Width reports the text's own extent instead of
        // being cut to the 30 px box.
        var block = Lay("one two three four five", 10, 30, 100, wrap: false);
        Assert.Equal(1, block.Lines);
        Assert.True(block.Width > 30);
    }

    [Theory]
    [InlineData(TextAnchor.UpperLeft, 0, 0)]
    [InlineData(TextAnchor.MiddleCenter, 40, 37.5f)]
    [InlineData(TextAnchor.LowerRight, 80, 75)]
    [InlineData(TextAnchor.MiddleRight, 80, 37.5f)]
    [InlineData(TextAnchor.LowerCenter, 40, 75)]
    public void A_line_is_placed_in_its_box_by_the_anchor(TextAnchor anchor, float x, float y)
    {
        // "abcd" at 10 px is 20 px wide and 12.5 px high in a 100 x 87.5 box.
        var block = Lay("abcd", 10, 100, 87.5f, anchor);
        // The free space is 100 - 20 = 80 across and 87.5 - 12.5 = 75 down; the anchor puts none,
        // half or all of it before the text, so the middle is at 40 and 37.5.
        var first = block.Pieces[0];
        Assert.Equal(x, first.X, 3);
        Assert.Equal(y, first.Y, 3);
    }

    [Fact]
    public void Rich_text_keeps_each_runs_style_and_places_runs_one_after_another()
    {
        var block = Lay("go <b>now</b> <color=#ff0000>red</color>", 10, 1000, 100);
        Assert.Equal(new[] { "go", "now", "red" }, block.Pieces.Select(p => p.Text));
        Assert.Equal(new[] { false, true, false }, block.Pieces.Select(p => p.Bold));
        // Run 2 is the lone space between the two tags. It yields no piece but still counts as a
        // run and still moves "red" 5 px to the right.
        Assert.Equal(new[] { 0, 1, 3 }, block.Pieces.Select(p => p.Run));
        // "go" 10, space 5, bold "now" 16.5, space 5.
        Assert.Equal(new[] { 0f, 15f, 36.5f }, block.Pieces.Select(p => p.X));
    }

    /// <summary>
    /// The second caption has 21 characters: at 19 px it is 199.5 px wide and fits, at 20 px it
    /// would be 210. "short" keeps its 40 px, because 100 x 50 just fits the box.
    /// </summary>
    [Theory]
    [InlineData("short", 40, 40)]
    [InlineData("a rather long caption", 40, 19)]
    [InlineData("a rather long caption that cannot fit at all in this box at any size we allow", 40, TextLayout.MinBestFitPixels)]
    public void Best_fit_shrinks_to_the_largest_size_that_fits(string text, int asked, int expected)
    {
        // One line of 200 x 50 px: wrapping off, so width decides (and height: 1.25 × size ≤ 50).
        var block = Lay(text, asked, 200, 50, wrap: false, bestFit: true);
        Assert.Equal(expected, block.PixelSize);
        // At the minimum size the text may still overflow, so the fit is checked only for results
        // above it.
        if (expected > TextLayout.MinBestFitPixels) Assert.True(block.Width <= 200.5f && block.Height <= 50.5f);
    }

    [Fact]
    public void Best_fit_with_wrap_shrinks_until_the_lines_fit_the_height()
    {
        var block = Lay("one two three four five six seven eight", 40, 200, 60, bestFit: true);
        Assert.True(block.PixelSize < 40);
        Assert.True(block.Height <= 60.5f, $"{block.Lines} lines of {block.LineHeight} px");
        // Laid without best fit, so the size is taken as given. This shows that the chosen size is
        // not needlessly small, which the two checks above would let pass.
        var bigger = Lay("one two three four five six seven eight", block.PixelSize + 1, 200, 60);
        Assert.True(bigger.Height > 60.5f || bigger.Width > 200.5f, "a size one pixel larger would also have fitted");
    }

    /// <summary>
    /// In the 40 px box "Green (199" would take 50 px, so the line breaks after "Green". In the
    /// last case "Red (244" is 40 px and the ellipsis brings it to 45, standing as a piece of its
    /// own.
    /// </summary>
    [Theory]
    // A read-out's next value: the same words, other digits; in a box it fits, wrapped over two lines,
    // shrunk to fit, and cut with an ellipsis.
    [InlineData("Red (245 m)", "Red (244 m)", 200f, 20f, true, false, false, new[] { "Red", "(244", "m)" })]
    [InlineData("Green (245 m)", "Green (199 m)", 40f, 40f, true, false, false, new[] { "Green", "(199", "m)" })]
    [InlineData("Red (245 m)", "Red (244 m)", 30f, 20f, false, true, false, new[] { "Red", "(244", "m)" })]
    [InlineData("Red (245 m) ahead", "Red (244 m) ahead", 50f, 12f, true, false, true, new[] { "Red", "(244", "…" })]
    public void A_changed_text_of_the_same_shape_is_laid_into_its_last_block_without_allocating(
        string before, string after, float width, float height, bool wrap, bool bestFit, bool ellipsis, string[] pieces)
    {
        var measure = new FixedMeasurer();
        var fit = new TextFit(TextAnchor.MiddleCenter, wrap, bestFit, ellipsis, false);
        var first = RichText.Parse(before, false);
        var next = RichText.Parse(after, false);
        var block = TextLayout.Lay(first, 10, width, height, fit, measure, null);
        // This lay is not measured, so one-time costs of the first reuse fall here. The measured
        // call lays the same text into the block once more.
        TextLayout.Lay(next, 10, width, height, fit, measure, block);

        // The counter covers this thread alone. Nothing but the lay may stand between the two
        // readings, because asserts and LINQ allocate too.
        long start = GC.GetAllocatedBytesForCurrentThread();
        var again = TextLayout.Lay(next, 10, width, height, fit, measure, block);
        long bytes = GC.GetAllocatedBytesForCurrentThread() - start;

        Assert.Equal(0, bytes);
        Assert.Same(block, again);
        Assert.Equal(pieces, again.Pieces.Select(p => p.Text));
        // Laid into the old block or afresh, the layout is the same.
        var fresh = TextLayout.Lay(next, 10, width, height, fit, measure, null);
        Assert.Equal(fresh.Pieces, again.Pieces);
        Assert.Equal((fresh.PixelSize, fresh.Lines, fresh.Width, fresh.Height), (again.PixelSize, again.Lines, again.Width, again.Height));
    }

    [Fact]
    public void A_text_that_turns_to_fewer_pieces_and_back_is_laid_into_its_block_without_allocating()
    {
        // A bar that shows a sentence, then a clock, then the sentence again.
        var measure = new FixedMeasurer();
        var fit = new TextFit(TextAnchor.MiddleLeft, false, false, false, false);
        var sentence = RichText.Parse("Next station: North", false);
        var clock = RichText.Parse("12:00:01", false);
        var block = TextLayout.Lay(sentence, 10, 500, 20, fit, measure, null);
        // The block must start with more pieces than the clock needs, or the test would not
        // exercise shrinking and growing back.
        Assert.Equal(3, block.Pieces.Count);

        long start = GC.GetAllocatedBytesForCurrentThread();
        var asClock = TextLayout.Lay(clock, 10, 500, 20, fit, measure, block);
        // The clock's results are taken out before the next lay, since asClock is the same object
        // as block and will then hold the sentence again. These reads fall inside the measured
        // stretch, so they must not allocate either.
        int clockPieces = asClock.Pieces.Count;
        var clockPiece = asClock.Pieces[0];
        long clockBytes = GC.GetAllocatedBytesForCurrentThread() - start;
        Assert.Equal(1, clockPieces);
        Assert.Equal("12:00:01", clockPiece.Text);

        // Read again so that the asserts above are not counted against the second lay.
        start = GC.GetAllocatedBytesForCurrentThread();
        var again = TextLayout.Lay(sentence, 10, 500, 20, fit, measure, block);
        long sentenceBytes = GC.GetAllocatedBytesForCurrentThread() - start;

        Assert.Equal((0L, 0L), (clockBytes, sentenceBytes));
        Assert.Same(block, asClock);
        Assert.Same(block, again);
        Assert.Equal(new[] { "Next", "station:", "North" }, again.Pieces.Select(p => p.Text));
        // Laid into the old block or afresh, the layout is the same.
        Assert.Equal(TextLayout.Lay(sentence, 10, 500, 20, fit, measure, null).Pieces.ToArray(), again.Pieces.ToArray());
    }

    [Fact]
    public void A_block_laid_into_anew_is_not_shared_with_the_empty_block()
    {
        // TextBlock.Empty is a shared instance. If Lay wrote into it as it does into another old
        // block, "abc" would appear wherever the empty block is used.
        var block = TextLayout.Lay(RichText.Parse("abc", false), 10, 100, 20, new TextFit(TextAnchor.UpperLeft, true, false, false, false), new FixedMeasurer(), TextBlock.Empty);
        Assert.NotSame(TextBlock.Empty, block);
        Assert.Equal(0, TextBlock.Empty.Pieces.Count);
        Assert.Equal("abc", Assert.Single(block.Pieces).Text);
    }

    /// <summary>
    /// Spaces separate pieces but make none, so a text of spaces gives the same result as an empty
    /// one.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("   ")]
    public void Empty_text_has_no_pieces(string text)
    {
        Assert.Equal(0, Lay(text, 10, 100, 100).Pieces.Count);
    }
}
