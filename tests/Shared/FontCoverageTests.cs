/*
 * Checks the shipped fonts and the helpers that judge them. The font tests compare what ReadCmap
 * finds in the two weights with the source literals, with charset.txt and with each other. The
 * scanner tests feed LiteralCharacters short snippets, and the last test runs MissingCharacters on
 * a small source tree of its own.
 */
using System.Text;
using Xunit;

namespace Peregon.Tests.Shared;

public class FontCoverageTests
{
    private static readonly string[] Weights = ["PeregonSans-Regular.otf", "PeregonSans-Bold.otf"];

    private static string FontPath(string file) => Path.Combine(FontCoverage.RepoRoot(), "assets", "fonts", file);

    /// <summary>
    /// X4 pads to four digits but does not cut longer values: U+0416, U+1F600.
    /// </summary>
    private static string Describe(int codePoint) => $"U+{codePoint:X4} '{char.ConvertFromUtf32(codePoint)}'";

    [Theory]
    [InlineData("PeregonSans-Regular.otf")]
    [InlineData("PeregonSans-Bold.otf")]
    public void EveryCharacterOfTheSourceTextsIsInTheFont(string font)
    {
        var cmap = FontCoverage.ReadCmap(FontPath(font));
        var missing = FontCoverage.MissingCharacters(FontCoverage.RepoRoot(), cmap)
            .Select(m => $"{m.file}:{m.line} {Describe(m.codePoint)}")
            .ToList();
        Assert.True(missing.Count == 0,
            $"{font} lacks characters used in src/ (rerun tools/make-font.sh):\n" + string.Join("\n", missing));
    }

    [Theory]
    [InlineData("PeregonSans-Regular.otf")]
    [InlineData("PeregonSans-Bold.otf")]
    public void TheFontCoversTheCharset(string font)
    {
        // Lines that start with # are left out. The rest is read as runes, so a character outside
        // the Basic Multilingual Plane counts once and not as two surrogates.
        var charset = File.ReadLines(Path.Combine(FontCoverage.RepoRoot(), "assets", "fonts", "charset.txt"))
            .Where(line => !line.StartsWith('#'))
            .SelectMany(line => line.EnumerateRunes())
            .Where(r => !Rune.IsWhiteSpace(r))
            .Select(r => r.Value)
            .ToHashSet();
        // With an empty charset nothing could be missing and the check below would pass without
        // testing anything.
        Assert.NotEmpty(charset);

        var cmap = FontCoverage.ReadCmap(FontPath(font));
        var missing = charset.Where(cp => !cmap.Contains(cp)).Order().Select(Describe).ToList();
        Assert.True(missing.Count == 0, $"{font} lacks charset.txt characters: " + string.Join(" ", missing));
    }

    [Theory]
    [InlineData((int)'A', true)]
    [InlineData((int)'Ж', true)]
    [InlineData((int)'中', true)]
    [InlineData((int)'№', true)]
    [InlineData((int)'龘', false)] // a rare hanzi: in the source font, left out of the subset
    [InlineData(0x1F600, false)] // no emoji
    public void TheCmapReaderSeesWhatTheSubsetHolds(int codePoint, bool expected)
    {
        // The rows that expect false catch a reader that reports too much, which the coverage
        // tests would not notice.
        foreach (var font in Weights)
            Assert.Equal(expected, FontCoverage.ReadCmap(FontPath(font)).Contains(codePoint));
    }

    [Fact]
    public void BothWeightsCoverTheSameCharacters()
    {
        var regular = FontCoverage.ReadCmap(FontPath(Weights[0]));
        var bold = FontCoverage.ReadCmap(FontPath(Weights[1]));
        // The two Except calls together list the characters that just one weight has.
        Assert.True(regular.SetEquals(bold),
            "only in one weight: " + string.Join(" ", regular.Except(bold).Concat(bold.Except(regular)).Select(Describe)));
    }

    /// <summary>
    /// Each row pairs a snippet with its non-ASCII literal characters. In @"a""б\" the doubled
    /// quote stays inside the string and the backslash is text, so the last quote closes it. In the
    /// emoji row one face comes from the \U escape and the other from a surrogate pair.
    /// </summary>
    [Theory]
    [InlineData("""var s = "Пуск";""", "Пуск")]
    [InlineData("""// Пуск "в" кавычках""", "")]
    [InlineData("""/* 中 "文" */ var x = 1;""", "")]
    [InlineData("""var s = "a // б";""", "б")]
    [InlineData("""var s = "\u00B0C\x2116";""", "°№")]
    [InlineData("""var s = @"a""б\";""", "б")]
    [InlineData("""var s = $"{n} км";""", "км")]
    [InlineData("""var s = $"{(ok ? "да" : "нет")}ы";""", "данеты")]
    [InlineData("""var s = $@"{x}ж{{";""", "ж")]
    [InlineData("""char c = '№'; char q = '\''; // ё""", "№")]
    [InlineData("var s = \"\"\"сырой \"x\" текст\"\"\";", "сыройтекст")]
    [InlineData("""var s = "\U0001F600😀";""", "😀😀")]
    [InlineData("#region it's mine\nvar s = \"я\";", "я")]
    [InlineData("""var мир = 1;""", "")]
    public void TheScannerReadsOnlyLiterals(string source, string expected)
    {
        var found = FontCoverage.LiteralCharacters(source).Select(c => c.codePoint).ToList();
        var wanted = expected.EnumerateRunes().Select(r => r.Value).ToList();
        // Compares lists, so order and repeats count as well.
        Assert.Equal(wanted, found);
    }

    [Fact]
    public void MissingCharactersReportsFileAndLineAndSkipsBuildOutput()
    {
        var root = Directory.CreateTempSubdirectory("peregon-font-").FullName;
        try
        {
            Directory.CreateDirectory(Path.Combine(root, "src", "Game", "obj"));
            File.WriteAllText(Path.Combine(root, "src", "Game", "Menu.cs"),
                "class Menu {\n  // меню\n  string a = \"бж\";\n  string b = \"б\";\n}\n");
            File.WriteAllText(Path.Combine(root, "src", "Game", "obj", "Generated.cs"), "string g = \"ж\";");

            var missing = FontCoverage.MissingCharacters(root, ['б']).ToList();

            Assert.Equal(new[] { ("src/Game/Menu.cs", 3, (int)'ж') }, missing);
        }
        finally
        {
            Directory.Delete(root, recursive: true);
        }
    }
}
