using FontStashSharp;

namespace Peregon.Desktop.Ui;

/// <summary>
/// The characters the game's read-outs run through (speeds, distances, times of day, pressures). The font
/// system makes a glyph and a kerning entry the first time it meets a character or a pair at a size, and
/// its tables grow as they fill: met once, when a size is first used, every pair of them is in the tables,
/// so a read-out that shows a digit or a neighbour of digits it has not shown before costs no memory.
/// </summary>
internal static class ReadoutGlyphs
{
    public const string Characters = "0123456789 :.,-()";

    /// <summary>Every ordered pair of <see cref="Characters"/>, one after the other.</summary>
    private static readonly string Pairs = MakePairs();

    private static string MakePairs()
    {
        var chars = new char[Characters.Length * Characters.Length * 2];
        int at = 0;
        foreach (char a in Characters)
            foreach (char b in Characters)
            {
                chars[at++] = a;
                chars[at++] = b;
            }
        return new string(chars);
    }

    /// <summary>Puts the glyphs and the pairs of <see cref="Characters"/> into the font's tables at its size.</summary>
    public static void Prime(SpriteFontBase font) => font.MeasureString(Pairs);
}
