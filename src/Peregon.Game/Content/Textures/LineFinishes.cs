/*
 * Chooses wall, floor and header textures for one metro line and hands them back as a single set.
 * For only builds lists of delegates, so selecting a line paints nothing for the other lines; 2, 3
 * and 4 have their own arms, and 1 shares the default arm with any other number. The chosen arm
 * passes its lists to the private Make, which runs them through Several and cuts the flat result
 * back into three groups by position. Nothing is cached, so a caller that needs the same textures
 * again should keep the returned set. Offsets added to the seed vary the pattern between finishes
 * that share a painter.
 */
using Peregon.Engine;
using static Peregon.Game.Content.Textures.TextureKit;

namespace Peregon.Game.Content.Textures;

/// <summary>The finishes one line's stations are dressed from: ten walls, three floors, two header bands.</summary>
public sealed record LineFinishSet(IReadOnlyList<Texture> Walls, IReadOnlyList<Texture> Floors, IReadOnlyList<Texture> Headers);

/// <summary>
/// Each line's own station finishes, so that a station shows which line it is on: line 1 in white
/// and cobalt tiles with flowers, line 2 in brick, rusted metal and dark stone, line 3 in greens and
/// white, line 4 in marbles, gold and violet. The line builder draws walls from the first ten
/// entries, floors from the first three and headers from both; a set repeats a finish to weight it.
/// </summary>
public static class LineFinishes
{
    /// <summary>Makes line <paramref name="line"/>'s finishes (1 to 4); each call makes them anew.</summary>
    public static LineFinishSet For(int line, int size = 512, int seed = 1) => line switch
    {
        2 => Make(
            new Func<Texture>[]
            {
                () => WallTextures.Terracotta(size, seed),
                () => WallTextures.RibbedMetal(size, seed),
                () => WallTextures.GlazedBrick(size, seed + 2, new[] { Rgb(0xA8521C), Rgb(0xB65E22), Rgb(0x96481A), Rgb(0xC46A28), Rgb(0x8A4016) }, "wall_glazed_brick_amber"),
                () => WallTextures.CreamBand(size, seed + 3, Rgb(0xC8641A), "wall_cream_band_orange"),
                () => WallTextures.DarkGranite(size, seed),
                () => WallTextures.MarbleRed(size, seed),
            },
            new[] { 0, 1, 2, 3, 4, 5, 0, 2, 1, 3 },
            new Func<Texture>[]
            {
                () => PlatformTextures.GraniteSlabs(size, seed + 5, new[] { Rgb(0x4A4744), Rgb(0x5A5652), Rgb(0x38363A), Rgb(0x6E6A64), Rgb(0x1E1D1E), Rgb(0x8A6A52) }, "floor_granite_charcoal"),
                () => PlatformTextures.GraniteSlabs(size, seed + 6, new[] { Rgb(0x8A6E5C), Rgb(0x9A7C66), Rgb(0x6E5446), Rgb(0xB0927A), Rgb(0x2E2420), Rgb(0xC09A70) }, "floor_granite_rust"),
                () => PlatformTextures.GraniteSlabs(size, seed + 7, new[] { Rgb(0x5E5A56), Rgb(0x6E6A64), Rgb(0x46423F), Rgb(0x827C74), Rgb(0x262422), Rgb(0x9A7452) }, "floor_granite_smoke"),
            },
            new Func<Texture>[]
            {
                () => HeaderTextures.LampBand(size, seed, Rgb(0x3A2A1C), Rgb(0xFFD9A0), Rgb(0xE89A48), "header_lamp_band_sodium"),
                () => HeaderTextures.BacklitPanel(size, seed, Rgb(0xE8741A), "header_backlit_panel_orange"),
            }),
        3 => Make(
            new Func<Texture>[]
            {
                () => WallTextures.MarbleGreen(size, seed),
                () => WallTextures.GlazedBrick(size, seed),
                () => WallTextures.WhiteCeramic(size, seed + 4, Rgb(0xDCEEDC), "wall_ceramic_mint"),
                () => WallTextures.CreamBand(size, seed + 5, Rgb(0x2E8A48), "wall_cream_band_green"),
                () => WallTextures.Frieze(size, seed + 6, Rgb(0xEEF0E2), Rgb(0x1F6A3A), Rgb(0xE8D26A), Rgb(0xE07A8A), "wall_frieze_garden"),
                () => WallTextures.WhiteCeramic(size, seed),
            },
            new[] { 0, 1, 2, 3, 4, 5, 0, 1, 2, 4 },
            new Func<Texture>[]
            {
                () => PlatformTextures.Terrazzo(size, seed),
                () => PlatformTextures.GraniteSlabs(size, seed + 8, new[] { Rgb(0xB8C0B2), Rgb(0xC8CEC0), Rgb(0x9CA696), Rgb(0xDADFD2), Rgb(0x3A463C), Rgb(0x7E9A78) }, "floor_granite_sage"),
                () => PlatformTextures.GraniteSlabs(size, seed),
            },
            new Func<Texture>[]
            {
                () => HeaderTextures.BacklitPanel(size, seed, Rgb(0x1E9A44), "header_backlit_panel_green"),
                () => HeaderTextures.BacklitPanel(size, seed + 1, Rgb(0x7AC43A), "header_backlit_panel_lime"),
            }),
        4 => Make(
            new Func<Texture>[]
            {
                () => WallTextures.MarbleWhite(size, seed),
                () => WallTextures.MarbleSlabs("wall_marble_violet", size, seed + 30,
                    new WallTextures.MarbleLook(Rgb(0x5A3A78), Rgb(0x2C1A40), Rgb(0xE2D4EE), Rgb(0x9A78B8), 0.85f, 0.07f, 0.7f, 2.6f), Rgb(0x24142E)),
                () => WallTextures.Mosaic(size, seed),
                () => WallTextures.Frieze(size, seed + 7, Rgb(0xF0E8D6), Rgb(0x4A2A7A), Rgb(0xD8AE3C), Rgb(0xB03A3A), "wall_frieze_violet"),
                () => WallTextures.CreamBand(size, seed + 8, Rgb(0x6A3A9A), "wall_cream_band_violet"),
                () => WallTextures.DarkGranite(size, seed),
            },
            new[] { 0, 1, 2, 3, 4, 5, 0, 1, 3, 2 },
            new Func<Texture>[]
            {
                () => PlatformTextures.CheckeredStone(size, seed),
                () => PlatformTextures.GraniteSlabs(size, seed + 9, new[] { Rgb(0x9A5A52), Rgb(0xAA6A5E), Rgb(0x7A423C), Rgb(0xC08A7A), Rgb(0x2A1A18), Rgb(0xD8B8A0) }, "floor_granite_red"),
                () => PlatformTextures.CheckeredStone(size, seed + 1),
            },
            new Func<Texture>[]
            {
                () => HeaderTextures.LampBand(size, seed, Rgb(0x2A2036), Rgb(0xFFF2CC), Rgb(0xE8C060), "header_lamp_band_gold"),
                () => HeaderTextures.BacklitPanel(size, seed, Rgb(0x7A42C8), "header_backlit_panel_violet"),
            }),
        _ => Make(
            new Func<Texture>[]
            {
                () => WallTextures.BlueWhite(size, seed),
                () => WallTextures.WhiteCeramic(size, seed),
                () => WallTextures.Frieze(size, seed),
                () => WallTextures.CreamBand(size, seed + 1, Rgb(0x1E4A9A), "wall_cream_band_blue"),
                () => WallTextures.MarbleWhite(size, seed),
                () => WallTextures.WhiteCeramic(size, seed + 2, Rgb(0xD6E4F2), "wall_ceramic_sky"),
            },
            new[] { 0, 1, 2, 3, 4, 5, 0, 2, 3, 1 },
            new Func<Texture>[]
            {
                () => PlatformTextures.GraniteSlabs(size, seed),
                () => PlatformTextures.Terrazzo(size, seed),
                () => PlatformTextures.GraniteSlabs(size, seed + 10, new[] { Rgb(0x98A0AC), Rgb(0xA8B0BC), Rgb(0x808894), Rgb(0xC0C6D0), Rgb(0x2E3440), Rgb(0x7A8AA8) }, "floor_granite_blue_grey"),
            },
            new Func<Texture>[]
            {
                () => HeaderTextures.BacklitPanel(size, seed, Rgb(0x2A62D8), "header_backlit_panel_blue"),
                () => HeaderTextures.LampBand(size, seed),
            }),
    };

    /// <summary>The distinct finishes made once (in parallel), then laid out in the order of <paramref name="wallOrder"/>.</summary>
    private static LineFinishSet Make(Func<Texture>[] walls, int[] wallOrder, Func<Texture>[] floors, Func<Texture>[] headers)
    {
        // Joining the three lists into one array lets a single Several call paint walls, floors
        // and headers side by side, and it returns only when the last one is done. Results are
        // stored by maker index, not by finishing time, so the order walls, floors, headers
        // survives and the slices below depend on it. With 6 walls, 3 floors and 2 headers, the
        // walls land at 0 to 5, the floors at 6 to 8 and the headers at 9 and 10. Makers run
        // concurrently, so one must not rely on another having run.
        var all = Several(walls.Concat(floors).Concat(headers).ToArray());
        // Copied to an array because wallOrder looks walls up by index. Each number in wallOrder
        // must lie between 0 and walls.Length - 1; a larger or negative one throws here, but only
        // after all the textures have been painted. A wall whose index is left out of wallOrder is
        // still painted, yet never reaches the set.
        var distinctWalls = all.Take(walls.Length).ToArray();
        return new LineFinishSet(
            wallOrder.Select(i => distinctWalls[i]).ToArray(),
            all.Skip(walls.Length).Take(floors.Length).ToArray(),
            all.Skip(walls.Length + floors.Length).ToArray());
    }
}
