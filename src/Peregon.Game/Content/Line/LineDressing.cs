using Peregon.Engine;
using Peregon.Game.Content.Textures;
using Peregon.Game.Core;
using Peregon.Game.Depot;

namespace Peregon.Game.Content.Line;

/// <summary>
/// Dresses the line's station as the chosen line: the line builder's wall, floor and header lists
/// get that line's finishes, the surfaces it dressed from them swap to the same entry of the new
/// lists (so no draw is repeated), and the vault, lamps, stone, name boards and the information bar
/// take the line's look. The scene is built dressed as line 1; once the depot's hand-over has enabled
/// the cab controls the line is fixed, and a different line is dressed then, behind the go fade's
/// black cover, which hides the moment it takes to make its finishes.
/// </summary>
public sealed class LineDressing : Component
{
    public Control_angar? ctrl_angar;
    /// <summary>The cab controls: enabled by the hand-over, when the line is chosen for good.</summary>
    public trainSystemsControl? cab;
    public way_builder? builder;
    /// <summary>The station's mesh: its slots 6, 25 and 26 are dressed by the builder, the others by the line's look.</summary>
    public MeshView? stationRend;
    /// <summary>Dressed by the builder from its wall list: the wall panel and the columns.</summary>
    public Material? wallPanelMaterial, columnMaterial;
    /// <summary>Dressed by the builder from its header list.</summary>
    public Material? headerMaterial;
    /// <summary>The main name board's face and the stone of the column capitals and the mirror frame.</summary>
    public Material? boardMaterial, graniteMaterial;
    public List<LightSource?> stationLights = new();
    public Image? barBackground;
    public Label? barText;
    /// <summary>The line whose finishes the builder's lists hold.</summary>
    public int dressedAs = 1;

    private const int PlatformSlot = 25, WallSlot = 26, SecondWallSlot = 6;

    public override void Start()
    {
        if (LineLooks.Has(dressedAs)) Look(LineLooks.For(dressedAs));
    }

    public override void Update()
    {
        if (cab is null || !cab.Enabled || ctrl_angar is null || builder is null) return;
        int line = ctrl_angar.lineIndex;
        if (line == dressedAs || !LineLooks.Has(line)) return;
        Finish(LineFinishes.For(line, store: TextureStore.For(Runtime)));
        Look(LineLooks.For(line));
        dressedAs = line;
    }

    /// <summary>The builder's lists take the line's finishes; whatever it dressed from them takes the same entry of the new lists.</summary>
    private void Finish(LineFinishSet set)
    {
        var b = builder!;
        var walls = b.wallTexture;
        var floors = b.platformTexture;
        var headers = b.headerTexture;
        Swap(Slot(SecondWallSlot), walls, set.Walls);
        Swap(Slot(WallSlot), walls, set.Walls);
        Swap(wallPanelMaterial, walls, set.Walls);
        Swap(columnMaterial, walls, set.Walls);
        Swap(Slot(PlatformSlot), floors, set.Floors);
        Swap(headerMaterial, headers, set.Headers);
        Fill(walls, set.Walls);
        Fill(floors, set.Floors);
        Fill(headers, set.Headers);
    }

    private static void Swap(Material? m, List<Texture?> old, IReadOnlyList<Texture> now)
    {
        if (m is null || m.mainTexture is null) return;
        int i = old.IndexOf(m.mainTexture);
        if (i >= 0) m.mainTexture = now[i % now.Count];
    }

    private static void Fill(List<Texture?> list, IReadOnlyList<Texture> now)
    {
        for (int i = 0; i < list.Count; i++) list[i] = now[i % now.Count];
    }

    /// <summary>The parts of the look the builder never touches.</summary>
    private void Look(LineLook look)
    {
        Color stationBase = new(0.6f, 0.6f, 0.6f);
        var vault = Slot(StationPiece.SlotVault);
        if (vault is not null)
        {
            vault.color = Tint(stationBase, look.VaultTint);
            vault.emission = Tint(new Color(0.4f, 0.4f, 0.4f), look.VaultTint);
        }
        var strip = Slot(StationPiece.SlotLampStrip);
        if (strip is not null) strip.color = look.Lamp;
        foreach (var l in stationLights)
            if (l is not null) l.color = look.Lamp;

        // The line's own surfaces, kept in the store as the finishes are, so a change of line makes each once.
        var store = TextureStore.For(Runtime);
        Texture Kept(string what, int hex, Func<Texture> make) => store.Get(FormattableString.Invariant($"line-look/{what}/{hex:x6}"), make);
        var stone = Kept("stone", look.StoneHex, () => PieceTextures.DarkStone(128, 111, look.StoneHex));
        foreach (int slot in new[] { StationPiece.SlotPlinth, StationPiece.SlotSkirting })
            if (Slot(slot) is { } m) m.mainTexture = stone;
        if (graniteMaterial is not null) graniteMaterial.mainTexture = stone;
        if (Slot(StationPiece.SlotPortal) is { } portal) portal.mainTexture = Kept("portal", look.PortalHex, () => PieceTextures.DarkStone(128, 113, look.PortalHex));
        if (Slot(StationPiece.SlotEndWall) is { } end) end.mainTexture = Kept("end-wall", look.EndWallHex, () => PieceTextures.WallTiles(256, 93, look.EndWallHex));

        var enamel = Kept("enamel", look.SignHex, () => PieceTextures.Enamel(64, look.SignHex));
        if (boardMaterial is not null) boardMaterial.mainTexture = enamel;
        if (Slot(StationPiece.SlotPlaque) is { } plaque) plaque.mainTexture = enamel;

        if (barBackground is not null) barBackground.color = look.BarBack;
        if (barText is not null) barText.color = look.BarText;
    }

    private static Color Tint(Color c, Color by) => new(c.r * by.r, c.g * by.g, c.b * by.b, c.a);

    private Material? Slot(int slot) => stationRend is not null && slot < stationRend.materials.Length ? stationRend.materials[slot] : null;
}
