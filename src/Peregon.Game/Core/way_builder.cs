using Peregon.Engine;
using Peregon.Game.Ambience;
using Peregon.Game.Depot;
using Peregon.Game.Frontend;
using Peregon.Game.Rules;

namespace Peregon.Game.Core;

/// <summary>
/// Builds the line ahead of the train from one station, one straight tunnel, one turning tunnel and
/// one turnaround. The front marker passing the station marker places the next tunnel (or, after
/// the terminus, the turnaround); passing that tunnel's marker moves the station on and re-dresses
/// it. Which tunnel follows which station comes from the line's build table, the names from its
/// name table. It also writes the next-station texts of the information bar and the name board.
/// </summary>
public class way_builder : Component
{
    private const string KindStraight = LineTables.Straight;
    private const string KindTurn = LineTables.Turn;
    private const string KindTurnaround = LineTables.Turnaround;

    private const int TableLength = LineTables.Length;
    private const int PlatformSlot = 25;
    private const int WallSlot = 26;
    private const int SecondWallSlot = 6;

    /// <summary>The train's front marker; its world x drives every trigger.</summary>
    public Node? trainFrontRadar;
    public Node? oborot;
    public Node? tunnelStreight;
    public Node? tunnelWithTurn;
    public Node? station;
    /// <summary>Carried by the straight tunnel: passing it places the station.</summary>
    public Node? startPositionStrTunnel;
    /// <summary>Carried by the turning tunnel: passing it places the station.</summary>
    public Node? startPositionTunnelTurn;
    /// <summary>Carried by the station: passing it places the next tunnel or the turnaround.</summary>
    public Node? startPositionStation;
    private MeshView? tunnelStrRend;
    private MeshView? tunnelTurnRend;
    /// <summary>The station's drawn mesh; its slots 6 and 26 are walls, 25 the platform.</summary>
    public MeshView? stationRend;
    private float stationSize;
    private float tunnelStrSize;
    private float tunnelTurnSize;
    private int random_selector;
    /// <summary>The end-of-run result, disabled in the scene until the turnaround is placed.</summary>
    public final_result? final_script;
    /// <summary>The name board on the station piece.</summary>
    public WorldLabel? stationNameText;
    public information_bar? inf_text;
    public Control_angar? ctrl_angar;
    public light_and_sound_station? light_oborot;
    private bool clearToCalculate = true;
    private bool clearToCalculateStation = true;
    /// <summary>Kind of the last tunnel placed, "tunnelStr" or "tunnelTurn"; empty until the first.</summary>
    public string lastTunnel = "";
    /// <summary>Index into the build table of the piece to place next.</summary>
    public int currentStationIndex = 0;
    /// <summary>Index into the name table of the next station, 0 to 10; the station stop advances it.</summary>
    public int specialStationIndex = 0;
    /// <summary>Wall textures; the draws use entries 0 to 9.</summary>
    public List<Texture?> wallTexture = new(new Texture?[11]);
    /// <summary>Platform textures; the draws use entries 0 to 2.</summary>
    public List<Texture?> platformTexture = new(new Texture?[4]);
    /// <summary>Header-sign textures; the draws use entries 0 and 1.</summary>
    public List<Texture?> headerTexture = new(new Texture?[2]);
    /// <summary>The standing passengers on the platform; entries 0 to 3 are shuffled.</summary>
    public List<Node?> standingPpl = new(new Node?[5]);
    private int pplSelectorF;
    private int pplSelectorS;
    public SceneObject? colonna;
    public SceneObject? header_lite;
    public SceneObject? header_full;
    public SceneObject? wall;
    public SceneObject? ads_lite;
    private List<string> firstLineBuild = EmptyTable();
    private List<string> secondLineBuild = EmptyTable();
    private List<string> thirdLineBuild = EmptyTable();
    private List<string> fourLineBuild = EmptyTable();
    private List<string> firstLineNames = EmptyTable();
    private List<string> secondLineNames = EmptyTable();
    private List<string> thirdLineNames = EmptyTable();
    private List<string> fourLineNames = EmptyTable();
    /// <summary>The columns' material, textured when the scene starts.</summary>
    public Material? columnMaterial;
    /// <summary>The header signs' material, textured when the scene starts.</summary>
    public Material? headerMaterial;
    private Vec3 lastPplPosition;

    private static List<string> EmptyTable() => new(new string[TableLength] { "", "", "", "", "", "", "", "", "", "", "" });

    public override void Start()
    {
        bool chinese = Lang.IsChinese(Settings);
        for (int line = 1; line <= 4; line++)
        {
            var build = BuildTable(line)!;
            var names = NameTable(line)!;
            for (int i = 0; i < TableLength; i++)
            {
                build[i] = LineTables.Build(line, i);
                names[i] = LineTables.Name(line, i, chinese);
            }
        }

        tunnelStrRend = tunnelStreight?.Object.GetComponent<MeshView>();
        tunnelTurnRend = tunnelWithTurn?.Object.GetComponent<MeshView>();

        stationSize = HalfLength(stationRend);
        tunnelStrSize = HalfLength(tunnelStrRend);
        tunnelTurnSize = HalfLength(tunnelTurnRend);

        // Dress the station where the scene put it.
        SetSlot(stationRend, PlatformSlot, Draw(platformTexture, 3));
        SetSlot(stationRend, WallSlot, Draw(wallTexture, 10));
        SetSlot(stationRend, SecondWallSlot, Draw(wallTexture, 10));
        SetSlot(MeshOf(wall), 0, Draw(wallTexture, 10));
        var columns = Draw(wallTexture, 10);
        if (columnMaterial is not null) columnMaterial.mainTexture = columns;
        var header = Draw(headerTexture, 2);
        if (headerMaterial is not null) headerMaterial.mainTexture = header;

        if (ctrl_angar is not null && ctrl_angar.lineIndex == 1 && stationNameText is not null && InTable(specialStationIndex))
            stationNameText.Text = firstLineNames[specialStationIndex];
    }

    public override void Update()
    {
        if (trainFrontRadar is null) return;
        float x = trainFrontRadar.position.x;

        if (startPositionStation is not null && x >= startPositionStation.position.x)
        {
            var build = BuildTable(ctrl_angar?.lineIndex ?? 0);
            if (build is not null && currentStationIndex >= 0 && currentStationIndex < build.Count)
                calculateNewPositionTunnel(build[currentStationIndex]);
        }
        if (lastTunnel == KindStraight && startPositionStrTunnel is not null && x >= startPositionStrTunnel.position.x)
            calculateStationPosition(KindStraight);
        if (lastTunnel == KindTurn && startPositionTunnelTurn is not null && x >= startPositionTunnelTurn.position.x)
            calculateStationPosition(KindTurn);
    }

    /// <summary>Places the piece of kind <paramref name="obj"/> after the station.</summary>
    public void calculateNewPositionTunnel(string obj)
    {
        if (!clearToCalculate || station is null) return;
        Vec3 s = station.position;
        switch (obj)
        {
            case KindTurnaround:
                if (light_oborot is not null) light_oborot.canOborotAffect = false;
                clearToCalculate = false;
                if (oborot is not null)
                {
                    oborot.position = new Vec3(s.x + 294.88f, s.y - 2.08f, s.z - 0.25f);
                    oborot.rotation = Quat.Euler(-90f, 0f, 180f);
                }
                if (final_script is not null) final_script.Enabled = true;
                break;
            case KindStraight:
            {
                float x = MathF.Abs(s.x + stationSize + tunnelStrSize - 0.77f);
                if (tunnelStreight is not null)
                    tunnelStreight.position = new Vec3(x, tunnelStreight.position.y, s.z - 7.57f);
                TunnelPlaced(KindStraight);
                break;
            }
            case KindTurn:
            {
                float x = MathF.Abs(s.x + stationSize + tunnelTurnSize - 0.77f);
                if (tunnelWithTurn is not null)
                    tunnelWithTurn.position = new Vec3(x, tunnelWithTurn.position.y, s.z - 270.02f);
                TunnelPlaced(KindTurn);
                break;
            }
        }
    }

    private void TunnelPlaced(string kind)
    {
        clearToCalculate = false;
        currentStationIndex++;
        clearToCalculateStation = true;
        lastTunnel = kind;
    }

    /// <summary>Places the station after the tunnel of kind <paramref name="afterTunnelType"/>.</summary>
    public void calculateStationPosition(string afterTunnelType)
    {
        if (!clearToCalculateStation || station is null) return;
        Vec3 own = station.position;
        switch (afterTunnelType)
        {
            case KindStraight when tunnelStreight is not null:
            {
                Vec3 t = tunnelStreight.position;
                StationStep(new Vec3(t.x + stationSize + tunnelStrSize - 0.75f, own.y, own.z));
                Dress();
                break;
            }
            case KindTurn when tunnelWithTurn is not null:
            {
                // After a turning tunnel the props and passengers keep the previous station's state.
                Vec3 t = tunnelWithTurn.position;
                StationStep(new Vec3(t.x + stationSize + tunnelTurnSize - 1.54f, own.y, t.z - 254.87f));
                break;
            }
        }
    }

    private void StationStep(Vec3 position)
    {
        station!.position = position;
        clearToCalculate = true;
        clearToCalculateStation = false;
        SetSlot(stationRend, PlatformSlot, Draw(platformTexture, 3));
        SetSlot(stationRend, WallSlot, Draw(wallTexture, 10));
        SetSlot(stationRend, SecondWallSlot, Draw(wallTexture, 10));
    }

    /// <summary>The dressing after a straight tunnel: textures, the passenger shuffle and the optional props.</summary>
    private void Dress()
    {
        SetSlot(MeshOf(colonna), 0, Draw(wallTexture, 10));
        SetSlot(MeshOf(wall), 0, Draw(wallTexture, 10));

        var headerTex = Draw(headerTexture, 2);
        var lite = MeshOf(header_lite);
        SetSlot(lite, 0, headerTex);
        if (lite is not null && lite.materials.Length > 0 && lite.materials[0] is { } liteMaterial)
            SetSlot(MeshOf(header_full), 0, liteMaterial.mainTexture);

        random_selector = Random.Range(0, 6);

        for (int i = 0; i < 5; i++)
        {
            pplSelectorF = Random.Range(0, 4);
            pplSelectorS = Random.Range(0, 4);
            var first = standingPpl.Count > pplSelectorF ? standingPpl[pplSelectorF] : null;
            var second = standingPpl.Count > pplSelectorS ? standingPpl[pplSelectorS] : null;
            if (first is null || second is null) continue;
            lastPplPosition = first.position;
            first.position = second.position;
            second.position = lastPplPosition;
        }

        colonna?.SetActive(random_selector < 3);
        random_selector = Random.Range(0, 6);
        header_lite?.SetActive(random_selector < 3);
        random_selector = Random.Range(0, 7);
        header_full?.SetActive(random_selector < 2);
        random_selector = Random.Range(0, 7);
        wall?.SetActive(random_selector < 2);
        random_selector = Random.Range(0, 7);
        ads_lite?.SetActive(random_selector < 4);
    }

    /// <summary>Writes the next-station texts for <see cref="specialStationIndex"/> and hands the new text to the bar.</summary>
    public void changeInformator()
    {
        bool chinese = Lang.IsChinese(Settings);
        int line = ctrl_angar?.lineIndex ?? 0;
        var names = NameTable(line);
        if (names is not null && InTable(specialStationIndex))
        {
            string name = names[specialStationIndex];
            string prefix = LineTables.Prefix(line, chinese);
            if (inf_text?.textForm is not null) inf_text.textForm.Text = prefix + name;
            if (stationNameText is not null) stationNameText.Text = name;
        }
        inf_text?.updateLastText();
    }

    private List<string>? BuildTable(int line) => line switch
    {
        1 => firstLineBuild,
        2 => secondLineBuild,
        3 => thirdLineBuild,
        4 => fourLineBuild,
        _ => null,
    };

    private List<string>? NameTable(int line) => line switch
    {
        1 => firstLineNames,
        2 => secondLineNames,
        3 => thirdLineNames,
        4 => fourLineNames,
        _ => null,
    };

    private static bool InTable(int index) => index >= 0 && index < TableLength;

    /// <summary>r(n): an entry drawn uniformly from the first <paramref name="n"/> of the list.</summary>
    private Texture? Draw(List<Texture?> textures, int n)
    {
        int i = Random.Range(0, n);
        return i < textures.Count ? textures[i] : null;
    }

    private static MeshView? MeshOf(SceneObject? o) => o?.GetComponent<MeshView>();

    private static float HalfLength(MeshView? view) => view is null ? 0f : 0.5f * view.worldBounds.size.x;

    private static void SetSlot(MeshView? view, int slot, Texture? texture)
    {
        if (view is null || slot >= view.materials.Length) return;
        var material = view.materials[slot];
        if (material is not null) material.mainTexture = texture;
    }
}
