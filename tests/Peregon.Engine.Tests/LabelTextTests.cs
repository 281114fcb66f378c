/*
 * Checks that a Label's characters can be replaced through SetText without allocating, and that
 * Chars, Text, PlainText and Runs then agree. Writes go through the Text setter, which turns bold
 * markup into runs, or through SetText, and Version shows whether a write counted as a change. The
 * last test builds TextRun values directly and compares them by content.
 */
namespace Peregon.Engine.Tests;

/// <summary>A label's text written in place: a read-out's next value costs no memory and reads as a string would.</summary>
public sealed class LabelTextTests : IDisposable
{
    private readonly TestRuntime t = new(screenWidth: 1280, screenHeight: 720);
    private readonly Scene scene;

    public LabelTextTests() { scene = t.Load(); }

    public void Dispose() => t.Dispose();

    [Theory]
    // Start, values written after it in place; in every row the later values fit the room first made.
    [InlineData("", new[] { "12:00:01", "12:00:02", "12:00:02", "9:59" })]
    [InlineData("Станция", new[] { "12:00:01", "", "12:00:03" })]
    [InlineData("a <b>bold</b> word", new[] { "88 km/h", "7 km/h" })]
    public void Text_written_in_place_reads_back_bumps_the_version_once_per_change_and_allocates_nothing(string start, string[] values)
    {
        var label = scene.Create("readout").AddComponent<Label>();
        label.Text = start;
        label.ReserveChars(16);
        // Runs is read once here so that work done on a first read stays out of the measured
        // bytes.
        _ = label.Runs;
        foreach (var value in values)
        {
            int version = label.Version;
            // Compared before the write: the second "12:00:02" in a row must leave Version alone.
            bool changes = !label.Chars.SequenceEqual(value);
            // ToCharArray allocates, so it has to come before the counter is read.
            var chars = value.ToCharArray();
            long before = GC.GetAllocatedBytesForCurrentThread();
            label.SetText(chars);
            var runs = label.Runs;
            long bytes = GC.GetAllocatedBytesForCurrentThread() - before;

            Assert.Equal(0, bytes);
            Assert.Equal(changes ? version + 1 : version, label.Version);
            Assert.True(label.Chars.SequenceEqual(value));
            Assert.Equal(value, Assert.Single(runs).Text);
            Assert.Equal(value, label.Text);
            // The characters are the label's own copy: the caller's buffer may change afterwards.
            Array.Fill(chars, 'x');
            Assert.Equal(value, label.PlainText);
        }
    }

    [Fact]
    public void A_string_set_after_text_written_in_place_takes_over_and_the_same_characters_change_nothing()
    {
        var label = scene.Create("bar").AddComponent<Label>();
        label.SetText("12:00:01");
        int version = label.Version;
        label.Text = "12:00:01";
        Assert.Equal(version, label.Version);

        label.Text = "Следующая станция: <b>Северная</b>";
        Assert.Equal(version + 1, label.Version);
        Assert.Equal(new[] { "Следующая станция: ", "Северная" }, label.Runs.Select(r => r.Text));
        Assert.True(label.Runs[1].Bold);

        // Plain characters replace both marked-up runs with one, and bold must not linger from the
        // run before.
        label.SetText("12:00:02");
        Assert.Equal(version + 2, label.Version);
        Assert.Equal("12:00:02", Assert.Single(label.Runs).Text);
        Assert.False(label.Runs[0].Bold);
    }

    [Fact]
    public void Runs_are_equal_by_their_characters_whatever_holds_them()
    {
        // The slice skips the "x" and takes five characters, so equality must look at the slice
        // and not the whole array.
        var inBuffer = new TextRun("x12:00".ToCharArray().AsMemory(1, 5), null, true);
        Assert.Equal(new TextRun("12:00", null, true), inBuffer);
        Assert.Equal(new TextRun("12:00", null, true).GetHashCode(), inBuffer.GetHashCode());
        Assert.NotEqual(new TextRun("12:00", null, false), inBuffer);
        Assert.NotEqual(new TextRun("12:01", null, true), inBuffer);
        Assert.NotEqual(new TextRun("12:00", Color.white, true), inBuffer);
    }
}
