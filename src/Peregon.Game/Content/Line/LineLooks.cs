using Peregon.Engine;

namespace Peregon.Game.Content.Line;

/// <summary>
/// How a line looks beyond the finishes the line builder draws: its colour (the route card, the
/// information bar, the station's name boards), the light of its lamps, the tint of its vault and
/// the stone of its plinths and portals.
/// </summary>
public sealed record LineLook(
    Color Colour,
    int SignHex,
    Color Lamp,
    Color VaultTint,
    int StoneHex,
    int PortalHex,
    int EndWallHex)
{
    /// <summary>The information bar's back: the line colour deep in shadow.</summary>
    public Color BarBack => new(Colour.r * 0.16f, Colour.g * 0.16f, Colour.b * 0.16f, 0.92f);

    /// <summary>The information bar's text: the line colour lightened, to read on the bar.</summary>
    public Color BarText => Color.Lerp(Colour, Color.white, 0.35f);
}

/// <summary>The four lines' looks; the colours are the ones the route cards name.</summary>
public static class LineLooks
{
    private static readonly LineLook[] Looks =
    {
        // Blue: white and cobalt, cool daylight lamps.
        new(new Color(0.25f, 0.55f, 1f), 0x173A78, new Color(1f, 0.98f, 0.92f), new Color(1f, 1f, 1f), 0x3B3433, 0x6A3A32, 0xD8D2C4),
        // Orange: the works and the power station; sodium lamps under a dark concrete vault.
        new(new Color(1f, 0.56f, 0.12f), 0x9A4208, new Color(1f, 0.74f, 0.42f), new Color(0.62f, 0.56f, 0.5f), 0x2A2624, 0x4A3428, 0x8A7A6A),
        // Green: gardens out to the airport; bright green-white light.
        new(new Color(0.22f, 0.78f, 0.38f), 0x175E2E, new Color(0.9f, 1f, 0.94f), new Color(0.94f, 1f, 0.95f), 0x24382C, 0x3E5A44, 0xDCE6D6),
        // Central (violet): a palace of marble and gold under warm lamps.
        new(new Color(0.66f, 0.42f, 0.95f), 0x4A2680, new Color(1f, 0.88f, 0.62f), new Color(1f, 0.92f, 0.74f), 0x2E2036, 0x8A6A3A, 0xE8DCC0),
    };

    /// <summary>True for the lines 1 to 4.</summary>
    public static bool Has(int line) => line >= 1 && line <= Looks.Length;

    /// <summary>Line <paramref name="line"/>'s look (1 to 4).</summary>
    public static LineLook For(int line) => Looks[line - 1];

    /// <summary>The colour of line <paramref name="line"/> (1 to 4), as its route card shows it.</summary>
    public static Color Colour(int line) => Looks[line - 1].Colour;
}
