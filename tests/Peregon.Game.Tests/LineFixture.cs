/*
 * Builds a small artificial line in which the line builder can be tested without the full game
 * scene. Boot is the way in: it passes Build to the fixture scene, and Build creates the pieces,
 * props and helper components first and the builder last, wired to them by hand. The fields are
 * null until then and afterwards point at the same objects the builder holds. Tests move the
 * train's front marker with FrontAt or Pass, then read the textures and texts that result. The
 * harness in H is disposable but the fixture is not, so releasing it is left to the test.
 */
using Peregon.Engine;
using Peregon.Game.Ambience;
using Peregon.Game.Core;
using Peregon.Game.Depot;
using Peregon.Game.Rules;
using Peregon.Testing;

namespace Peregon.Game.Tests;

/// <summary>
/// The four line pieces with their markers as children, the station's props, passengers and
/// textures, the train's head with its front marker as child 2, and the components the line builder
/// talks to. The pieces are boxes of known lengths: station 200, straight tunnel 440, turning tunnel 520.
/// </summary>
internal sealed class LineFixture
{
    /// <summary>
    /// Half lengths along x; Build doubles them for the boxes, so a piece's ends lie at its
    /// position plus and minus this value.
    /// </summary>
    public const float StationHalf = 100f, StraightHalf = 220f, TurnHalf = 260f;
    /// <summary>
    /// Local x of each marker inside its piece. With the station at its default x of 540, its
    /// marker stands at world x 540 - 30 = 510.
    /// </summary>
    public const float StationMarkerX = -30f, StraightMarkerX = -160f, TurnMarkerX = -210f;
    /// <summary>
    /// The two starting texts differ from each other, so a test can tell an untouched board or bar
    /// from one that was written to.
    /// </summary>
    public const string SceneBoardText = "scene board";
    public const string SceneBarText = "scene bar";

    /// <summary>
    /// The starts keep the pieces apart along x: the station covers 440 to 640, the straight tunnel
    /// -3220 to -2780 and the turning tunnel -6260 to -5740.
    /// </summary>
    public static readonly Vec3 StationStart = new(540f, 13f, 29.05f);
    public static readonly Vec3 StraightStart = new(-3000f, 15.83f, 21.48f);
    public static readonly Vec3 TurnStart = new(-6000f, 13f, -240.97f);
    public static readonly Vec3 OborotStart = new(375f, 10.92f, 95f);

    public GameHarness H = null!;
    public way_builder Builder = null!;
    public Node Head = null!, Front = null!;
    public Node Station = null!, Straight = null!, Turn = null!, Oborot = null!;
    public Node StationMarker = null!, StraightMarker = null!, TurnMarker = null!;
    public MeshView StationView = null!;
    public SceneObject Colonna = null!, HeaderLite = null!, HeaderFull = null!, Wall = null!, Ads = null!;
    public Node[] People = null!;
    public Texture[] Walls = null!, Platforms = null!, Headers = null!;
    public Material ColumnMaterial = null!, HeaderMaterial = null!;
    public final_result Result = null!;
    public light_and_sound_station Lights = null!;
    public Control_angar Depot = null!;
    public information_bar Bar = null!;
    public Label BarLabel = null!;
    public WorldLabel Board = null!;

    /// <summary>
    /// A null stationAt means StationStart, since a Vec3 field cannot be a default argument. The
    /// language is stored only once the scene has booted, so it affects just what reads the setting
    /// from then on.
    /// </summary>
    public static LineFixture Boot(int lineIndex = 1, Vec3? stationAt = null, string? language = null, int seed = 1)
    {
        var f = new LineFixture();
        f.H = FixtureScene.Boot(scene => f.Build(scene, lineIndex, stationAt ?? StationStart), seed: seed);
        if (language is not null) f.H.Settings.SetString("currentLang", language);
        return f;
    }

    /// <summary>
    /// Each texture is a separate object with a numbered name, such as "wall 0" to "wall 10", so a
    /// test can tell exactly which one was chosen.
    /// </summary>
    private static Texture[] Textures(string name, int n)
    {
        var t = new Texture[n];
        for (int i = 0; i < n; i++) t[i] = new Texture($"{name} {i}", 2, 2);
        return t;
    }

    private void Build(Scene scene, int lineIndex, Vec3 stationAt)
    {
        var head = scene.Create("start_position_head");
        head.Node.position = new Vec3(0, 13.21f, 15.61f);
        // These two children exist to take indexes 0 and 1, which makes the front marker child 2.
        // Adding or reordering children here would shift it.
        FixtureScene.Child(head, "head car", Vec3.zero);
        FixtureScene.Child(head, "cab", Vec3.zero);
        Head = head.Node;
        Front = FixtureScene.Child(head, "front", new Vec3(7.773f, 0, 0)).Node;

        var station = scene.Create("station");
        station.Node.position = stationAt;
        // 27 material slots give indexes 0 to 26. The real station carries line finishes in slots
        // as high as 26, so a box with fewer slots would not do.
        StationView = FixtureScene.AddBox(station, 2 * StationHalf, 8, 30, slots: 27);
        Station = station.Node;
        StationMarker = FixtureScene.Child(station, "station marker", new Vec3(StationMarkerX, 0, 0)).Node;
        Board = FixtureScene.Child(station, "name board", new Vec3(0, 3, 0)).AddComponent<WorldLabel>();
        Board.Text = SceneBoardText;

        // Each prop gets a box because SlotOf needs a mesh view with a material on it; the
        // passengers below are bare nodes.
        Colonna = FixtureScene.Child(station, "colonna", Vec3.zero);
        FixtureScene.AddBox(Colonna, 1, 4, 1);
        HeaderLite = FixtureScene.Child(station, "header_lite", Vec3.zero);
        FixtureScene.AddBox(HeaderLite, 2, 1, 0.1f);
        HeaderFull = FixtureScene.Child(station, "header_full", Vec3.zero);
        FixtureScene.AddBox(HeaderFull, 4, 1, 0.1f);
        Wall = FixtureScene.Child(station, "wall", Vec3.zero);
        FixtureScene.AddBox(Wall, 100, 4, 0.2f);
        Ads = FixtureScene.Child(station, "ads_lite", Vec3.zero);
        FixtureScene.AddBox(Ads, 3, 2, 0.1f);
        People = new Node[5];
        // Passengers stand 10 apart in x and 1 apart in z, so no two share a place: passenger 2 is
        // at local (-20, 1.1, 5).
        for (int i = 0; i < 5; i++)
            People[i] = FixtureScene.Child(station, $"passenger {i}", new Vec3(-40 + 10 * i, 1.1f, 3 + i)).Node;

        var straight = scene.Create("tunnelStreight");
        straight.Node.position = StraightStart;
        FixtureScene.AddBox(straight, 2 * StraightHalf, 6, 6);
        Straight = straight.Node;
        StraightMarker = FixtureScene.Child(straight, "straight marker", new Vec3(StraightMarkerX, 0, 0)).Node;

        var turn = scene.Create("tunnelWithTurn");
        turn.Node.position = TurnStart;
        FixtureScene.AddBox(turn, 2 * TurnHalf, 6, 600);
        Turn = turn.Node;
        TurnMarker = FixtureScene.Child(turn, "turn marker", new Vec3(TurnMarkerX, 0, 0)).Node;

        // Unlike the other three pieces, this one has no marker child; the builder receives only
        // its node.
        var oborot = scene.Create("oborot");
        oborot.Node.position = OborotStart;
        FixtureScene.AddBox(oborot, 200, 6, 6);
        Oborot = oborot.Node;

        var resultObject = scene.Create("result");
        Result = resultObject.AddComponent<final_result>();
        // Switched off, but still handed to the builder as its final_script.
        Result.Enabled = false;
        Lights = scene.Create("lights").AddComponent<light_and_sound_station>();
        Depot = scene.Create("depot ui").AddComponent<Control_angar>();
        // Only its line is read here; its own start (the depot's adverts) stays out of these rules.
        Depot.Enabled = false;
        // Set before the builder is created, so the chosen line is there whenever the builder
        // first reads it.
        Depot.lineIndex = lineIndex;
        var bar = scene.Create("information bar");
        BarLabel = bar.AddComponent<Label>();
        BarLabel.Text = SceneBarText;
        Bar = bar.AddComponent<information_bar>();
        // The bar writes to this label, so tests read its text through BarLabel.
        Bar.textForm = BarLabel;

        // The sizes set the valid indexes: 0 to 10 for walls, 0 to 3 for platforms, 0 to 1 for
        // headers.
        Walls = Textures("wall", 11);
        Platforms = Textures("platform", 4);
        Headers = Textures("header", 2);
        ColumnMaterial = new Material("columns");
        HeaderMaterial = new Material("headers");

        var b = scene.Create("line builder").AddComponent<way_builder>();
        b.trainFrontRadar = Front;
        b.oborot = Oborot;
        b.tunnelStreight = Straight;
        b.tunnelWithTurn = Turn;
        b.station = Station;
        b.startPositionStrTunnel = StraightMarker;
        b.startPositionTunnelTurn = TurnMarker;
        b.startPositionStation = StationMarker;
        b.stationRend = StationView;
        b.final_script = Result;
        b.stationNameText = Board;
        b.inf_text = Bar;
        b.ctrl_angar = Depot;
        b.light_oborot = Lights;
        // The lists are new but hold the same objects: a change the builder makes to a list leaves
        // the fixture's arrays intact, and textures can still be compared by reference.
        b.wallTexture = new List<Texture?>(Walls);
        b.platformTexture = new List<Texture?>(Platforms);
        b.headerTexture = new List<Texture?>(Headers);
        b.standingPpl = new List<Node?>(People);
        b.colonna = Colonna;
        b.header_lite = HeaderLite;
        b.header_full = HeaderFull;
        b.wall = Wall;
        b.ads_lite = Ads;
        b.columnMaterial = ColumnMaterial;
        b.headerMaterial = HeaderMaterial;
        Builder = b;
    }

    /// <summary>Puts the front marker at world x exactly (the head at x 0, the marker's local x the target).</summary>
    public void FrontAt(float x)
    {
        // With the head at x 0, the marker's local x is also its world x, so no addition can round
        // it. Any earlier x of the head is dropped, while its height and z are kept.
        var p = Head.position;
        Head.position = new Vec3(0, p.y, p.z);
        Front.localPosition = new Vec3(x, 0, 0);
    }

    /// <summary>Moves the front marker onto <paramref name="marker"/> and runs one frame.</summary>
    public void Pass(Node marker)
    {
        // Only x is matched; the front keeps the train's own height and z. The marker's position
        // is read at the call, so this also works after its piece has moved. The frame that
        // follows lets the builder react.
        FrontAt(marker.position.x);
        H.Step();
    }

    /// <summary>
    /// Reads the station's materials at the moment of the call, so it shows what the builder has
    /// applied so far; a slot without a texture gives null.
    /// </summary>
    public Texture? Slot(int slot) => StationView.materials[slot]!.mainTexture;

    public static Texture? SlotOf(SceneObject o) => o.GetComponent<MeshView>()!.materials[0]!.mainTexture;
}
