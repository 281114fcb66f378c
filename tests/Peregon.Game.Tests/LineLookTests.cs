using Peregon.Engine;
using Peregon.Game.Content.Scenes;
using Peregon.Game.Core;
using Peregon.Testing;
using Peregon.Testing.Drive;

namespace Peregon.Game.Tests;

/// <summary>
/// Each line looks like itself in the run scene, reached through the depot's taps: its route card's
/// colour on the information bar and the name boards, its own finishes on the station, and its
/// first station on the bar and the board once the start button is tapped.
/// </summary>
public class LineLookTests
{
    /// <summary>Each line's wall finishes, its first station, and its bar prefix.</summary>
    public static IEnumerable<object[]> Lines() => new[]
    {
        new object[] { 1, "wall_blue_white wall_white_ceramic wall_frieze wall_cream_band_blue wall_marble_white wall_ceramic_sky", "Северная", "Цветочная линия. Следующая станция: " },
        new object[] { 2, "wall_terracotta wall_ribbed_metal wall_glazed_brick_amber wall_cream_band_orange wall_dark_granite wall_marble_red", "Вокзальная", "Западная линия. Следующая станция: " },
        new object[] { 3, "wall_marble_green wall_glazed_brick wall_ceramic_mint wall_cream_band_green wall_frieze_garden wall_white_ceramic", "Садовая", "Вишневая линия. Следующая станция: " },
        new object[] { 4, "wall_marble_white wall_marble_violet wall_mosaic wall_frieze_violet wall_cream_band_violet wall_dark_granite", "Театральная", "Центральная линия. Следующая станция: " },
    };

    /// <summary>Hue in degrees, 0 to 360.</summary>
    private static float Hue(Color c)
    {
        float max = MathF.Max(c.r, MathF.Max(c.g, c.b)), min = MathF.Min(c.r, MathF.Min(c.g, c.b)), d = max - min;
        Assert.True(d > 0.05f, $"{c} has no colour to speak of");
        float h = max == c.r ? (c.g - c.b) / d % 6 : max == c.g ? (c.b - c.r) / d + 2 : (c.r - c.g) / d + 4;
        return (h * 60 + 360) % 360;
    }

    private static void SameHue(Color expected, Color actual, string what)
    {
        float a = Hue(expected), b = Hue(actual), diff = MathF.Min(MathF.Abs(a - b), 360 - MathF.Abs(a - b));
        Assert.True(diff < 20, $"{what}: hue {b:0} is not the line's {a:0}");
    }

    /// <summary>The colour in the middle of a texture.</summary>
    private static Color Middle(Texture t) => t.Pixels[t.Height / 2 * t.Width + t.Width / 2];

    [Theory]
    [MemberData(nameof(Lines))]
    public void The_chosen_line_dresses_the_station_and_the_bar_in_its_own_look(int line, string walls, string first, string prefix)
    {
        using var h = GameHarness.Boot(new HarnessOptions { Scene = GeneralScene.Name, Seed = 3 });
        var drive = new LineDrive(h.Runtime, "81-717", line, LineDrive.Style.Cab);
        var bar = h.Runtime.FindIncludingInactive("information_text")!.GetComponent<Label>()!;
        var badge = h.Runtime.FindIncludingInactive($"line_{line}_badge")!.GetComponent<Image>()!.color;
        for (int i = 0; i < 60 * 60 && bar.Text != prefix + first; i++)
        {
            drive.BeforeFrame();
            h.Step();
            drive.AfterFrame();
        }
        Assert.Equal(prefix + first, bar.Text);
        var board = h.Runtime.FindIncludingInactive("stationNameText")!.GetComponent<WorldLabel>()!;
        Assert.Equal(first, board.Text);

        // The card's colour on the bar (its text and its back) and on the name boards' enamel.
        SameHue(badge, bar.color, "the bar's text");
        SameHue(badge, bar.Object.Node.parent!.Object.GetComponent<Image>()!.color, "the bar's back");
        var boardFace = h.Runtime.FindIncludingInactive("station_name_board")!.GetComponent<MeshView>()!.materials[0]!.mainTexture!;
        SameHue(badge, Middle(boardFace), "the name board");

        // The builder draws from the line's own finishes, and what the station wears now is among them.
        var builder = h.Get<way_builder>();
        Assert.Equal(walls.Split(' ').OrderBy(n => n), builder.wallTexture.Take(10).Select(t => t!.Name).Distinct().OrderBy(n => n));
        var station = h.Runtime.FindIncludingInactive("station")!.GetComponent<MeshView>()!;
        foreach (int slot in new[] { 6, 26 }) Assert.Contains(station.materials[slot]!.mainTexture, builder.wallTexture);
        Assert.Contains(station.materials[25]!.mainTexture, builder.platformTexture.Take(3));
        var header = h.Runtime.FindIncludingInactive("header_lite")!.GetComponent<MeshView>()!.materials[0]!.mainTexture;
        Assert.Contains(header, builder.headerTexture);
    }
}
