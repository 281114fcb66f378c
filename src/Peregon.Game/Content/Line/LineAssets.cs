using Peregon.Engine;
using Peregon.Game.Content.Meshes;
using Peregon.Game.Content.Textures;

namespace Peregon.Game.Content.Line;

/// <summary>
/// Every texture, material and shared mesh of the line's pieces, made once and shared by them.
/// <para>
/// Light: the run lights the scene with the ambient colour alone (black in dark tunnel stretches,
/// white at platforms), and the renderer shades a point light per object, so the pieces carry their
/// lighting baked into vertex colours. A baked surface's colour is texture × vertex light ×
/// (ambient × colour + emission): the emission keeps lamp pools and the station visible in the dark,
/// the ambient brightens them in lit stretches. Lamps, signs and screens are emissive or unlit.
/// </para>
/// </summary>
public sealed class LineAssets
{
    /// <summary>Texture repeats per unit on the re-textured station walls: one repeat covers three units.</summary>
    public const float WallUvPerUnit = 1f / 3f;
    /// <summary>Texture repeats per unit on the platform floor: one repeat covers 1.5 units.</summary>
    public const float PlatformUvPerUnit = 1f / 1.5f;
    /// <summary>Header sign textures are four times wider than high: a band repeats every four band heights.</summary>
    public const float HeaderAspect = 4f;

    private LineAssets() { }

    /// <summary>The materials of the turnaround and the depot exit, in <see cref="TunnelSlots.Tunnel"/> order.</summary>
    public Material[] TunnelMaterials { get; private set; } = Array.Empty<Material>();
    /// <summary>
    /// The straight tunnel's materials, in <see cref="TunnelSlots.Straight"/> order. Its shell is its
    /// own (the cab's simple-lighting mode relights it); the track and the fittings are shared.
    /// </summary>
    public Material[] StraightTunnelMaterials { get; private set; } = Array.Empty<Material>();
    /// <summary>The turning tunnel's materials, in <see cref="TunnelSlots.Turn"/> order; its shell is its own as well.</summary>
    public Material[] TurnTunnelMaterials { get; private set; } = Array.Empty<Material>();
    /// <summary>The station's own slots (see <see cref="StationPiece"/> for the layout).</summary>
    public Material[] StationMaterials { get; private set; } = Array.Empty<Material>();

    /// <summary>Shared by every column of the station; re-textured from the wall textures.</summary>
    public Material ColumnMaterial { get; private set; } = null!;
    /// <summary>Shared by the two header sign bands; re-textured from the header textures.</summary>
    public Material HeaderMaterial { get; private set; } = null!;
    public Material WallPanelMaterial { get; private set; } = null!;
    public Material PosterMaterial { get; private set; } = null!;
    public Material MirrorMaterial { get; private set; } = null!;
    public Material GraniteMaterial { get; private set; } = null!;
    public Material MetalMaterial { get; private set; } = null!;
    public Material DarkMetalMaterial { get; private set; } = null!;
    public Material BoardMaterial { get; private set; } = null!;
    public Material ClockFaceMaterial { get; private set; } = null!;
    public Material GreenLamp { get; private set; } = null!;
    public Material RedLamp { get; private set; } = null!;
    public Material DarkLens { get; private set; } = null!;
    public Material GreenHalo { get; private set; } = null!;
    public Material RedHalo { get; private set; } = null!;
    public Material WarmHalo { get; private set; } = null!;
    public Material WarmLamp { get; private set; } = null!;
    public Material HazardMaterial { get; private set; } = null!;
    public Material PlateMaterial { get; private set; } = null!;

    public Texture Tubbing { get; private set; } = null!;
    public Texture Concrete { get; private set; } = null!;
    public Texture WallTiles { get; private set; } = null!;
    public Texture PlatformSlabs { get; private set; } = null!;
    public Texture Poster { get; private set; } = null!;
    public Texture Halo { get; private set; } = null!;

    /// <summary>Standing passengers (<see cref="PassengerMesh"/> variants), facing +x, with their five materials each.</summary>
    public Mesh[] Figures { get; private set; } = Array.Empty<Mesh>();
    public Material[][] FigureMaterials { get; private set; } = Array.Empty<Material[]>();

    /// <summary>
    /// Makes everything once. The station's re-textured surfaces start with the given textures
    /// (pass entries of the dressing lists so nothing is made twice) or with plain ones of their own.
    /// The generated textures are kept in <paramref name="store"/> (in the process only when none is given).
    /// </summary>
    public static LineAssets Create(Texture? wall = null, Texture? platform = null, Texture? header = null, Texture? column = null, TextureStore? store = null)
    {
        var a = new LineAssets();
        a.Make(wall, platform, header, column, store ?? new TextureStore(null));
        return a;
    }

    /// <summary>A surface lit by baked light: colour answers the ambient light, emission the dark.</summary>
    public static Material Baked(string name, Texture? tex, Color color, float emission)
        => new(name) { mainTexture = tex, color = color, emission = new Color(emission, emission, emission) };

    /// <summary>A maker that asks <paramref name="store"/> first: the key names the piece surface, the code's identity does the rest.</summary>
    private static Func<Texture> Kept(TextureStore store, string what, Func<Texture> make) => () => store.Get("line-assets/" + what, make);

    public static Material Glow(string name, Color c, Texture? tex = null) => new(name, Shaders.Unlit) { color = c, mainTexture = tex };

    /// <summary>
    /// A piece's materials by its layout: new lining and concrete materials for its shell, one per
    /// slot (looking like the shared ones), and the shared track and fitting materials.
    /// </summary>
    private Material[] TunnelPieceMaterials(string piece, TunnelSlots layout)
    {
        var shared = TunnelSlots.Tunnel;
        var m = new Material?[layout.Count];
        void Own(int slot, string part, int like)
        {
            if (m[slot] is not null) return;
            m[slot] = new Material(TunnelMaterials[like]) { Name = $"{piece}_{part}" };
        }
        Own(layout.LeftWall, "left_wall", shared.LeftWall);
        Own(layout.Vault, "vault", shared.Vault);
        Own(layout.RightWall, "right_wall", shared.RightWall);
        Own(layout.Walkway, "walkway", shared.Walkway);
        Own(layout.Kerb, "kerb", shared.Kerb);
        Own(layout.Floor, "floor", shared.Floor);
        Own(layout.BoxWalls, "box_walls", shared.BoxWalls);
        Own(layout.BoxCeiling, "box_ceiling", shared.BoxCeiling);
        m[layout.Bed] = TunnelMaterials[shared.Bed];
        m[layout.Sleeper] = TunnelMaterials[shared.Sleeper];
        m[layout.Rail] = TunnelMaterials[shared.Rail];
        m[layout.Cable] = TunnelMaterials[shared.Cable];
        m[layout.Lamp] = TunnelMaterials[shared.Lamp];
        m[layout.Metal] = TunnelMaterials[shared.Metal];
        m[layout.Dark] = TunnelMaterials[shared.Dark];
        return m.Select((x, i) => x ?? throw new InvalidOperationException($"{piece}: slot {i} has no part")).ToArray();
    }

    private void Make(Texture? wall, Texture? platform, Texture? header, Texture? column, TextureStore store)
    {
        // The standing figures are made on other cores while the surfaces are made or read.
        var figures = Task.Run(() =>
        {
            var m = new Mesh[PassengerMesh.Variants];
            Parallel.For(0, m.Length, v => m[v] = PassengerMesh.Build(v));
            return m;
        });
        // Every generated surface, made side by side (or read from the store) before anything is laid out.
        var made = TextureKit.Several(
            Kept(store, "tubbing", () => PieceTextures.Tubbing()),
            Kept(store, "concrete", () => PieceTextures.Concrete()),
            Kept(store, "track-bed", () => PieceTextures.TrackBed()),
            Kept(store, "sleeper", () => PieceTextures.Sleeper()),
            Kept(store, "rail", () => PieceTextures.RailSteel()),
            Kept(store, "cable", () => PieceTextures.Cable()),
            Kept(store, "brushed-metal", () => PieceTextures.BrushedMetal()),
            Kept(store, "halo", () => PieceTextures.Halo()),
            wall is null ? Kept(store, "wall-tiles", () => PieceTextures.WallTiles()) : () => wall,
            platform is null ? Kept(store, "granite-slabs", () => PieceTextures.GraniteSlabs()) : () => platform,
            Kept(store, "poster", () => PieceTextures.Poster()),
            Kept(store, "dark-stone", () => PieceTextures.DarkStone()),
            Kept(store, "vault", () => PieceTextures.Vault()),
            Kept(store, "platform-edge", () => PieceTextures.PlatformEdge()),
            Kept(store, "wood", () => PieceTextures.Wood()),
            Kept(store, "grille", () => PieceTextures.Grille()),
            Kept(store, "enamel", () => PieceTextures.Enamel()),
            Kept(store, "hazard", () => PieceTextures.Hazard()),
            Kept(store, "stairs", () => PieceTextures.GraniteSlabs(128, 83, 0x7C766E, 2)),
            Kept(store, "red-stone", () => PieceTextures.DarkStone(128, 113, 0x6A3A32)),
            Kept(store, "end-wall", () => PieceTextures.WallTiles(256, 93, 0xD8D2C4)),
            column is null ? Kept(store, "column", () => PieceTextures.WallTiles(256, 95, 0xE4DDCF)) : () => column,
            Kept(store, "wall-panel", () => PieceTextures.WallTiles(256, 97, 0xC9D6DE)));
        int next = 0;
        Texture Next() => made[next++];
        Tubbing = Next();
        Concrete = Next();
        var bed = Next();
        var sleeper = Next();
        var rail = Next();
        var cable = Next();
        var metal = Next();
        Halo = Next();
        WallTiles = Next();
        PlatformSlabs = Next();
        Poster = Next();
        var darkStone = Next();
        var vault = Next();
        var edge = Next();
        var wood = Next();
        var grille = Next();
        var enamel = Next();
        var hazard = Next();
        var stairs = Next();
        var redStone = Next();
        var endWall = Next();
        var columnTexture = Next();
        var wallPanel = Next();

        const float te = 0.55f; // tunnel emission: how bright a lamp pool reads in a dark stretch
        TunnelMaterials = new[]
        {
            Baked("tunnel_lining", Tubbing, new Color(0.95f, 0.95f, 0.95f), te),
            Baked("tunnel_concrete", Concrete, new Color(0.8f, 0.8f, 0.8f), te),
            Baked("tunnel_bed", bed, Color.white, te),
            Baked("tunnel_sleeper", sleeper, new Color(0.85f, 0.85f, 0.85f), te),
            Baked("tunnel_rail", rail, Color.white, te * 1.2f),
            Baked("tunnel_cable", cable, Color.white, te),
            Glow("tunnel_lamp", new Color(1f, 0.93f, 0.78f)),
            Baked("tunnel_metal", metal, new Color(0.45f, 0.47f, 0.5f), te),
            Baked("tunnel_dark", null, new Color(0.32f, 0.27f, 0.18f), te),
        };

        StraightTunnelMaterials = TunnelPieceMaterials("tunnel_str", TunnelSlots.Straight);
        TurnTunnelMaterials = TunnelPieceMaterials("tunnel_turn", TunnelSlots.Turn);

        // The station glows a little of its own, so it is seen lit from the dark tunnel before the
        // platform light comes up; at the platform ambient white adds the rest.
        const float se = 0.4f;
        Color sc = new(0.6f, 0.6f, 0.6f);
        Material S(string name, Texture? tex, float tint = 1f) => Baked("station_" + name, tex, sc * tint, se * tint);
        StationMaterials = new Material[StationPiece.SlotCount];
        var m = StationMaterials;
        m[StationPiece.SlotTrackBed] = Baked("station_track_bed", bed, Color.white, te);
        m[StationPiece.SlotRails] = Baked("station_rails", rail, Color.white, te * 1.2f);
        m[StationPiece.SlotPlatformEdge] = S("platform_edge", edge);
        m[StationPiece.SlotPlatformFace] = S("platform_face", Concrete, 0.7f);
        m[StationPiece.SlotVault] = S("vault", vault);
        m[StationPiece.SlotPlinth] = S("plinth", darkStone);
        m[StationPiece.SlotTrackWall] = S("track_wall", WallTiles);
        m[StationPiece.SlotLining] = Baked("station_lining", Tubbing, new Color(0.95f, 0.95f, 0.95f), te);
        m[StationPiece.SlotPortal] = S("portal", redStone);
        m[StationPiece.SlotLampStrip] = Glow("station_lamp_strip", new Color(1f, 0.98f, 0.92f));
        m[StationPiece.SlotCornice] = S("cornice", metal, 0.9f);
        m[StationPiece.SlotServiceFloor] = S("service_floor", Concrete, 0.85f);
        m[StationPiece.SlotBenchWood] = S("bench_wood", wood);
        m[StationPiece.SlotBenchMetal] = S("bench_metal", metal, 0.8f);
        m[StationPiece.SlotSkirting] = S("skirting", darkStone, 0.8f);
        m[StationPiece.SlotCables] = Baked("station_cables", cable, Color.white, te);
        m[StationPiece.SlotEndWall] = S("end_wall", endWall);
        m[StationPiece.SlotSleepers] = Baked("station_sleepers", sleeper, new Color(0.85f, 0.85f, 0.85f), te);
        m[StationPiece.SlotContactRail] = Baked("station_contact_rail", null, new Color(0.32f, 0.27f, 0.18f), te);
        m[StationPiece.SlotLampHousing] = S("lamp_housing", metal, 0.6f);
        m[StationPiece.SlotPlaque] = new Material("station_plaque") { mainTexture = enamel, color = new Color(0.7f, 0.7f, 0.7f), emission = new Color(0.55f, 0.55f, 0.6f) };
        m[StationPiece.SlotGrille] = S("grille", grille);
        m[StationPiece.SlotExitSign] = Glow("station_exit_sign", new Color(0.2f, 0.85f, 0.4f));
        m[StationPiece.SlotTunnelLamp] = Glow("station_tunnel_lamp", new Color(1f, 0.93f, 0.78f));
        m[StationPiece.SlotStairs] = S("stairs", stairs);
        m[StationPiece.SlotPlatformFloor] = S("platform_floor", PlatformSlabs);
        m[StationPiece.SlotBackWall] = S("back_wall", WallTiles);
        m[StationPiece.SlotDark] = new Material("station_dark") { color = new Color(0.05f, 0.05f, 0.05f) };

        ColumnMaterial = Baked("columnMaterial", columnTexture, sc, se);
        HeaderMaterial = new Material("headerMaterial") { mainTexture = header ?? enamel, color = new Color(0.45f, 0.45f, 0.45f), emission = new Color(0.5f, 0.5f, 0.5f) };
        WallPanelMaterial = Baked("wall_panel", wallPanel, sc, se);
        PosterMaterial = new Material("poster") { mainTexture = Poster, color = new Color(0.4f, 0.4f, 0.4f), emission = new Color(0.85f, 0.85f, 0.85f) };
        MirrorMaterial = new Material("mirror", Shaders.Mirror) { color = new Color(0.85f, 0.88f, 0.9f), reflectivity = 0.85f, emission = new Color(0.1f, 0.1f, 0.1f) };
        GraniteMaterial = Baked("granite", darkStone, sc, se);
        MetalMaterial = Baked("metal", metal, sc, se);
        DarkMetalMaterial = Baked("dark_metal", metal, new Color(0.25f, 0.26f, 0.28f), 0.3f);
        BoardMaterial = new Material("name_board") { mainTexture = enamel, color = new Color(0.4f, 0.4f, 0.4f), emission = new Color(0.55f, 0.55f, 0.6f) };
        ClockFaceMaterial = new Material("clock_face") { color = new Color(0.03f, 0.03f, 0.03f), emission = new Color(0.02f, 0.02f, 0.02f) };
        GreenLamp = Glow("signal_green", new Color(0.35f, 1f, 0.55f));
        RedLamp = Glow("signal_red", new Color(1f, 0.18f, 0.12f));
        DarkLens = new Material("signal_dark_lens") { color = new Color(0.08f, 0.09f, 0.1f), emission = new Color(0.04f, 0.04f, 0.05f) };
        GreenHalo = new Material("halo_green", Shaders.Transparent) { mainTexture = Halo, color = new Color(0, 0, 0, 1f), emission = new Color(0.3f, 1f, 0.5f) };
        RedHalo = new Material("halo_red", Shaders.Transparent) { mainTexture = Halo, color = new Color(0, 0, 0, 1f), emission = new Color(1f, 0.2f, 0.12f) };
        WarmHalo = new Material("halo_warm", Shaders.Transparent) { mainTexture = Halo, color = new Color(0, 0, 0, 0.9f), emission = new Color(1f, 0.85f, 0.6f) };
        WarmLamp = Glow("lamp_warm", new Color(1f, 0.9f, 0.7f));
        HazardMaterial = Baked("hazard", hazard, new Color(0.7f, 0.7f, 0.7f), 0.45f);
        PlateMaterial = new Material("plate") { color = new Color(0.5f, 0.5f, 0.5f), emission = new Color(0.45f, 0.45f, 0.45f) };

        Figures = figures.GetAwaiter().GetResult();
        FigureMaterials = new Material[PassengerMesh.Variants][];
        for (int v = 0; v < PassengerMesh.Variants; v++)
        {
            var pal = PassengerMesh.Palette(v);
            FigureMaterials[v] = pal.Select((c, i) => new Material($"passenger_{v}_{i}") { color = c * 0.7f, emission = c * 0.4f }).ToArray();
        }
    }
}
