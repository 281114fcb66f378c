/*
 * Gives the same strings to two text measurers that read one font folder: the renderer's, backed
 * by the loaded fonts, and FontFileMeasurer. Each row of Texts holds a string, a bold flag and a
 * pixel size, and the theory compares the widths and the line heights. It starts no game process.
 */
using Peregon.Desktop.Ui;
using Peregon.Engine;
using Xunit.Abstractions;

namespace Peregon.Desktop.Tests;

/// <summary>
/// The headless measurer, which reads the shipped font's metrics from its files, measures text as the
/// window's font system does, so that a layout checked without a window holds in it.
/// </summary>
public sealed class FontMeasureTests
{
    private readonly ITestOutputHelper output;
    public FontMeasureTests(ITestOutputHelper output) { this.output = output; }

    public static TheoryData<string, bool, int> Texts => new()
    {
        { "Контроллер", true, 30 },
        { "Компр.: ожидание", false, 26 },
        { "Внимание! Впереди красный сигнал светофора", true, 32 },
        { "Цветочная линия. Следующая станция: Западная (конечная)", true, 30 },
        { "列车停车位置的控制(停好后打开车门，让乘客上车)", false, 24 },
        { "88 km/h", true, 60 },
        { "W / ↑", false, 22 },
        { "Очень плохо. Маршрут нужно пройти на оценку 4 или 5.", false, 17 },
        { "现在你可以去下一站了(注意把车门关上)", false, 40 },
    };

    [Theory]
    [MemberData(nameof(Texts))]
    public void The_headless_measurer_agrees_with_the_windows_font_system(string text, bool bold, int px)
    {
        // Missing fonts fail the test with the locator's own error as the message; they do not
        // skip it.
        var files = FontSet.Locate(FontSet.DefaultFolder, out var error) ?? throw new InvalidOperationException(error);
        using var fonts = FontSet.Load(files);
        ITextMeasurer window = new UiRenderer.Measurer(fonts);
        var headless = FontFileMeasurer.FromFolder(FontSet.DefaultFolder)!;
        float w = window.Width(text, bold, px), h = headless.Width(text, bold, px);
        output.WriteLine($"{text} ({px}px{(bold ? ", bold" : "")}): window {w}, headless {h}; line {window.LineHeight(px)} / {headless.LineHeight(px)}");
        // Widths may differ by half a pixel, so 100 accepts 99.5 to 100.5, but line heights must
        // match exactly.
        Assert.InRange(h, w - 0.5f, w + 0.5f);
        Assert.Equal(window.LineHeight(px), headless.LineHeight(px));
    }
}
