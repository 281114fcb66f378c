using Peregon.Engine;
using Peregon.Game.Core;
using Peregon.Game.Depot;
using Peregon.Game.Rules;
using Peregon.Testing;
using Peregon.Game.Models;

namespace Peregon.Game.Tests;

/// <summary>
/// A small run screen for the rules: the parts a test asks for (message panels, the train with its
/// speedometer, speed supervision, a station stop, a signal, the end of the run) on one canvas, built
/// into a fixture scene. The train's head is "start_position_head" with its front marker as a child
/// 5 units ahead; it faces +x, so the real train motion drives it along the line.
/// </summary>
internal sealed class RulesRig
{
    public const float FrontOffset = 5f;
    public const string SceneSpeedText = "scene speed";
    public const string SceneLimitText = "scene limit";
    public const string SceneBarText = "scene bar";

    public GameHarness H = null!;
    public SceneObject Canvas = null!;

    // Messages.
    public message_creator Messages = null!;
    public SceneObject TextPanel = null!, PicturePanel = null!;
    public Image TextBack = null!, PictureBack = null!, Picture = null!;
    public Label Symbol = null!, MessageText = null!, PictureText = null!;

    // The train.
    public SceneObject Head = null!;
    public Node Front = null!;
    public train_controller Train = null!;
    public CruiseControl Cruise = null!;
    public spd_calculator Speedo = null!;
    public Label SpeedLabel = null!;

    // Speed supervision and the score record.
    public spd_ctrl_system Supervision = null!;
    public Node OborotStart = null!, OborotEnd = null!, StationStart = null!, StationEnd = null!;
    public Node TurnStart = null!, TurnEnd = null!, StraightStart = null!;
    public Label LimitLabel = null!, ScoreLabel = null!;
    public Image SupervisionLamp = null!;
    public SoundPlayer BeepPlayer = null!;
    public SoundClip Beep = null!;

    // The station stop.
    public stop_ctrl_and_ppl Stop = null!;
    public Button Doors = null!, StationCamera = null!;
    public SceneObject StartMarker = null!, StopMarker = null!, StopWindow = null!;
    public Scrollbar Indicator = null!;
    public Image Handle = null!;
    public Label WindowSpeed = null!, PassengerCount = null!;
    public SceneObject Hide1 = null!, Hide2 = null!, Hide3 = null!;
    public SceneObject[] PlatformFigures = null!;
    public SceneObject[][] CarFigures = null!;
    public SoundPlayer StationPlayer = null!;
    public SoundClip Departure = null!;
    public way_builder Builder = null!;
    public information_bar Bar = null!;
    public Label BarLabel = null!;
    public time Clock = null!;
    public Control_angar Depot = null!;

    // A signal and its display.
    public SceneObject Piece = null!;
    public sign_control Signal = null!;
    public LightSource Green = null!, Red = null!;
    public signal_state Display = null!;
    public Label DisplayText = null!;
    public Image DisplayImage = null!;

    // The end of the run.
    public final_result Result = null!;
    public Node EndMarker = null!;
    public Label AllFines = null!, AllPassengers = null!, Percent = null!, Grade = null!, LineName = null!, Verdict = null!;
    public Label ControllerValue = null!, ControllerHeading = null!, ResultScore = null!;
    public Button ToMenu = null!, StepUp = null!, StepDown = null!;
    public SceneObject ResultWindow = null!, SettingsButton = null!, Compressor = null!, Systems = null!;
    public Image ResultBackground = null!;

    public static readonly string[] Models = TrainCatalogue.Ids.ToArray();

    /// <summary>Boots the game with no scene, builds the fixture scene with <paramref name="build"/> and loads it.</summary>
    public static RulesRig Boot(Action<RulesRig, Scene> build, string? language = null, int seed = 1)
    {
        var rig = new RulesRig();
        rig.H = GameHarness.Boot(new HarnessOptions { Scene = "", Seed = seed });
        // The two picture-message flags live for the whole program; every test starts from their start values.
        message_creator.hideMessageWithPic = false;
        message_creator.currentSecMsgState = false;
        if (language is not null) rig.H.Settings.SetString("currentLang", language);
        if (rig.H.Runtime.Scenes.TryNameAt(1) is null)
            rig.H.Runtime.Scenes.Register("Out", 1, s => s.Create("unloading"));
        rig.H.Runtime.Scenes.Register("rules", 600, scene =>
        {
            var canvas = scene.Create("canvas");
            canvas.AddComponent<Canvas>();
            rig.Canvas = canvas;
            build(rig, scene);
        });
        rig.H.LoadScene("rules");
        return rig;
    }

    public static SceneObject Marker(Scene scene, string name, float x)
    {
        var o = scene.Create(name);
        o.Node.position = new Vec3(x, 0, 0);
        return o;
    }

    private Image Img(SceneObject parent, string name, float x, float y, Color color, float w = 100, float hgt = 40)
    {
        var o = new SceneObject(name, parent);
        o.AddComponent<UiRect>().Place(new Vec2(0, 0), new Vec2(x, y), new Vec2(w, hgt));
        var img = o.AddComponent<Image>();
        img.color = color;
        return img;
    }

    private Label Text(SceneObject parent, string name, float x, float y, string text, Color? color = null)
    {
        var o = new SceneObject(name, parent);
        o.AddComponent<UiRect>().Place(new Vec2(0, 0), new Vec2(x, y), new Vec2(200, 40));
        var l = o.AddComponent<Label>();
        l.Text = text;
        l.color = color ?? Color.white;
        return l;
    }

    public Button MakeButton(string name, float x, float y, bool interactable)
    {
        var img = Img(Canvas, name, x, y, Color.gray, 120, 80);
        var b = img.Object.AddComponent<Button>();
        b.targetGraphic = img;
        b.interactable = interactable;
        return b;
    }

    /// <summary>The two message panels, hidden, with transparent backgrounds, as the run screen starts them.</summary>
    public void AddMessages(Scene scene, float startAlpha = 0f)
    {
        TextBack = Img(Canvas, "text message", 20, 900, new Color(0, 0, 0, startAlpha), 600, 60);
        TextPanel = TextBack.Object;
        Symbol = Text(TextPanel, "symbol", 0, 0, "", new Color(1, 1, 1, startAlpha));
        MessageText = Text(TextPanel, "text", 60, 0, "", new Color(0.9f, 0.9f, 0.2f, startAlpha));
        TextPanel.SetActive(false);

        PictureBack = Img(Canvas, "picture message", 20, 700, new Color(0, 0, 0, startAlpha), 600, 160);
        PicturePanel = PictureBack.Object;
        PictureText = Text(PicturePanel, "text", 0, 0, "", new Color(1, 1, 1, startAlpha));
        Picture = Img(PicturePanel, "picture", 300, 0, new Color(1, 0.5f, 0.5f, startAlpha));
        PicturePanel.SetActive(false);

        Messages = scene.Create("messages").AddComponent<message_creator>();
        Messages.messageWithInfoObject = TextPanel;
        Messages.messageWithPictureObject = PicturePanel;
    }

    /// <summary>
    /// The train's head at <paramref name="frontX"/> − 5 with its front marker, the train motion and
    /// the speedometer. With <paramref name="motion"/> false the motion stays disabled: the test then
    /// sets the speed and places the head itself.
    /// </summary>
    public void AddTrain(Scene scene, float frontX, bool motion = true)
    {
        Head = scene.Create("start_position_head");
        Head.Node.position = new Vec3(frontX - FrontOffset, 0, 0);
        Front = new SceneObject("front", Head).Node;
        Front.localPosition = new Vec3(FrontOffset, 0, 0);
        Cruise = Head.AddComponent<CruiseControl>();
        Train = Head.AddComponent<train_controller>();
        Cruise.train = Train;
        Train.Enabled = motion;
        SpeedLabel = Text(Canvas, "speed", 1500, 1000, SceneSpeedText);
        var speedo = scene.Create("speedometer");
        Speedo = speedo.AddComponent<spd_calculator>();
        Speedo.trs_control = Train;
        Speedo.spdValueText = SpeedLabel;
    }

    /// <summary>Speed supervision with its markers at the given world x (defaults: turnaround behind, curve, platform, straight tunnel ahead).</summary>
    public void AddSupervision(Scene scene, float os = -1000, float oe = -900, float ts = 100, float te = 300,
        float ss = 400, float se = 600, float str = 800)
    {
        OborotStart = Marker(scene, "oborot start", os).Node;
        OborotEnd = Marker(scene, "oborot end", oe).Node;
        TurnStart = Marker(scene, "curve start", ts).Node;
        TurnEnd = Marker(scene, "curve end", te).Node;
        StationStart = Marker(scene, "platform start", ss).Node;
        StationEnd = Marker(scene, "platform end", se).Node;
        StraightStart = Marker(scene, "straight start", str).Node;
        LimitLabel = Text(Canvas, "limit", 1500, 950, SceneLimitText);
        ScoreLabel = Text(Canvas, "score", 1500, 900, "0");
        SupervisionLamp = Img(Canvas, "lamp", 1700, 900, Color.gray, 40, 40);
        var audio = scene.Create("supervision sound");
        BeepPlayer = audio.AddComponent<SoundPlayer>();
        Beep = new SoundClip("beep", 11025, 1, 44100);

        var s = scene.Create("supervision").AddComponent<spd_ctrl_system>();
        s.oborotStart = OborotStart;
        s.oborotEnd = OborotEnd;
        s.stationStart = StationStart;
        s.stationEnd = StationEnd;
        s.frontRadar = Front;
        s.tunnelTurnStartLimit = TurnStart;
        s.tunnelTurnEndLimit = TurnEnd;
        s.tunnelStrStart = StraightStart;
        s.audioUnit = BeepPlayer;
        s.msg_create = Messages;
        s.maxSpdText = LimitLabel;
        s.spd_text = SpeedLabel;
        s.scoreText = ScoreLabel;
        s.spd_script = Speedo;
        s.beep = Beep;
        s.cs_img = SupervisionLamp;
        Supervision = s;
    }

    /// <summary>
    /// A station stop with its zone from <paramref name="startX"/> to <paramref name="stopX"/>, the doors and
    /// station-camera buttons locked and a red handle, eight figures on the platform and in each model's
    /// cars (all shown), and the line builder with its information bar for the next-station text.
    /// </summary>
    public void AddStation(Scene scene, float startX, float stopX)
    {
        StartMarker = Marker(scene, "station start", startX);
        StopMarker = Marker(scene, "stop marker", stopX);
        Doors = MakeButton("doors", 100, 100, interactable: false);
        StationCamera = MakeButton("station camera", 300, 100, interactable: false);

        var window = Img(Canvas, "stop window", 800, 500, new Color(0.1f, 0.1f, 0.1f, 0.8f), 400, 60);
        StopWindow = window.Object;
        Indicator = StopWindow.AddComponent<Scrollbar>();
        Handle = Img(StopWindow, "handle", 0, 0, new Color(1, 0, 0, 1), 40, 60);
        WindowSpeed = Text(StopWindow, "window speed", 200, 0, "");
        StopWindow.SetActive(false);
        Hide1 = Img(Canvas, "hide 1", 800, 600, Color.white).Object;
        Hide2 = Img(Canvas, "hide 2", 1000, 600, Color.white).Object;
        // A run-screen element the stop has no hold on: it stays shown.
        Hide3 = Img(Canvas, "hide 3", 1200, 600, Color.white).Object;
        PassengerCount = Text(Canvas, "on board", 1500, 800, "0");

        PlatformFigures = Figures(scene, "platform");
        CarFigures = new SceneObject[Models.Length][];
        for (int m = 0; m < Models.Length; m++) CarFigures[m] = Figures(scene, Models[m]);

        StationPlayer = scene.Create("station sound").AddComponent<SoundPlayer>();
        Departure = new SoundClip("departure", 22050, 1, 44100);

        if (Bar is null) AddBar(scene, withClock: false);

        var s = scene.Create("station stop").AddComponent<stop_ctrl_and_ppl>();
        s.doorsClsButton = Doors;
        s.st_cameraBtn = StationCamera;
        s.msg_create = Messages;
        s.stopMarker = StopMarker;
        s.trainFrontRadar = Front.Object;
        s.startStationMarker = StartMarker;
        s.stopProgressWindow = StopWindow;
        s.pipl_station = PlatformFigures;
        s.pipl_trin_717 = CarFigures[0];
        s.pipl_train_r143 = CarFigures[1];
        s.pipl_train_760 = CarFigures[2];
        s.pipl_train_720 = CarFigures[3];
        s.pipl_train_707 = CarFigures[4];
        s.pipl_train_8p6 = CarFigures[5];
        s.toHide1 = Hide1;
        s.toHide2 = Hide2;
        s.ctrl_spd_fines = Supervision;
        s.tr_ctrl_script = Train;
        s.sp_calc = Speedo;
        s.way_build = Builder;
        s.handle = Handle;
        s.audioUnit = StationPlayer;
        s.canMoveFromStation = Departure;
        s.passangerCountText = PassengerCount;
        s.sp_text_on_control = WindowSpeed;
        s.sp_text_main = SpeedLabel;
        Stop = s;
    }

    /// <summary>
    /// A signal on a piece at <paramref name="pieceX"/>, at local x <paramref name="localX"/> (y and z of its
    /// two places), green at the start, with its display on the run screen.
    /// </summary>
    public void AddSignal(Scene scene, float pieceX, float localX = 94f)
    {
        Piece = scene.Create("tunnel piece");
        Piece.Node.position = new Vec3(pieceX, 0, 0);
        var signal = new SceneObject("signal", Piece);
        signal.Node.localPosition = new Vec3(localX, -2.83f, -8.07f);
        new SceneObject("mast", signal);
        Green = new SceneObject("green lamp", signal).AddComponent<LightSource>();
        Red = new SceneObject("red lamp", signal).AddComponent<LightSource>();
        Red.Enabled = false;
        Signal = signal.AddComponent<sign_control>();
        Signal.forFines = Supervision;
        Signal.messageCreatorScript = Messages;

        DisplayText = Text(Canvas, "signal text", 1500, 700, "");
        DisplayImage = Img(Canvas, "signal colour", 1700, 700, Color.gray, 40, 40);
        Display = scene.Create("signal display").AddComponent<signal_state>();
        Display.mainText = DisplayText;
        Display.mainImage = DisplayImage;
        Display.ControlScript = Signal;
        Display.signal_ = signal.Node;
        Display.frontRadar = Front;
    }

    /// <summary>The end of the run, disabled as the scene keeps it until the turnaround is placed, with its end marker at <paramref name="endX"/>.</summary>
    public void AddResult(Scene scene, float endX, int lineIndex = 1)
    {
        EndMarker = Marker(scene, "end marker", endX).Node;
        Depot ??= scene.Create("depot").AddComponent<Control_angar>();
        // Only its line is read here; its own start (the depot's adverts) stays out of these rules.
        Depot.Enabled = false;
        Depot.lineIndex = lineIndex;
        StepUp = MakeButton("controller up", 1500, 100, interactable: true);
        StepDown = MakeButton("controller down", 1700, 100, interactable: true);
        ControllerValue = Text(Canvas, "controller value", 1500, 200, "N");
        ControllerHeading = Text(Canvas, "controller heading", 1500, 250, "scene heading");
        SettingsButton = Img(Canvas, "settings", 1800, 1000, Color.gray).Object;
        Compressor = Img(Canvas, "compressor", 1800, 800, Color.gray).Object;
        Systems = Img(Canvas, "systems", 1800, 600, Color.gray).Object;

        ResultBackground = Img(Canvas, "result window", 400, 100, new Color(0.2f, 0.3f, 0.4f, 0f), 1000, 800);
        ResultWindow = ResultBackground.Object;
        AllFines = Text(ResultWindow, "fines", 20, 700, "");
        AllPassengers = Text(ResultWindow, "passengers", 20, 640, "");
        ResultScore = Text(ResultWindow, "final score", 20, 580, "");
        Percent = Text(ResultWindow, "percent", 20, 520, "scene percent");
        Grade = Text(ResultWindow, "grade", 20, 460, "scene grade");
        LineName = Text(ResultWindow, "line name", 20, 400, "scene line");
        Verdict = Text(ResultWindow, "verdict", 20, 340, "scene verdict");
        var menuImage = Img(ResultWindow, "to menu", 400, 50, Color.gray, 200, 80);
        ToMenu = menuImage.Object.AddComponent<Button>();
        ToMenu.targetGraphic = menuImage;
        ResultWindow.SetActive(false);

        Stop ??= scene.Create("station stop").AddComponent<stop_ctrl_and_ppl>();
        var r = scene.Create("result").AddComponent<final_result>();
        r.Enabled = false;
        r.overPoint = EndMarker;
        r.trainFrontRadar = Front;
        r.allFines = AllFines;
        r.allPassanger = AllPassengers;
        r.perCentText = Percent;
        r.ballText = Grade;
        r.lineName = LineName;
        r.message = Verdict;
        r.controllerVal = ControllerValue;
        r.controllerUpText = ControllerHeading;
        r.resultScore = ResultScore;
        r.resultScoreMain = ScoreLabel;
        r.toMenu = ToMenu;
        r.controlleX = StepUp;
        r.controllerT = StepDown;
        r.resultWindow = ResultWindow;
        r.settingsButton = SettingsButton;
        r.ctrl_angar = Depot;
        r.stopCtrl = Stop;
        r.msg_create = Messages;
        r.fines_control = Supervision;
        r.sp_calc = Speedo;
        r.compressor = Compressor;
        r.system = Systems;
        r.background = ResultBackground;
        Result = r;
    }

    /// <summary>
    /// The information bar: a 400-unit mask at the screen's left edge (its centre at canvas x 200) and the
    /// bar's 400-unit text inside it, pivot centred, starting 100 units right of the mask's centre; the
    /// clock beside it, and the line builder (line 1) that writes the next-station text into the bar.
    /// </summary>
    public void AddBar(Scene scene, bool withClock = true)
    {
        var mask = new SceneObject("bar mask", Canvas);
        mask.AddComponent<UiRect>().Place(new Vec2(0, 0.5f), Vec2.zero, new Vec2(400, 40));
        var bar = new SceneObject("information bar", mask);
        bar.AddComponent<UiRect>().Place(new Vec2(0.5f, 0.5f), new Vec2(100, 0), new Vec2(400, 40));
        BarLabel = bar.AddComponent<Label>();
        BarLabel.Text = SceneBarText;
        Bar = bar.AddComponent<information_bar>();
        if (withClock)
        {
            var clock = scene.Create("clock");
            clock.AddComponent<WorldLabel>();
            Clock = clock.AddComponent<time>();
            Bar.timeScript = Clock;
        }

        Depot ??= scene.Create("depot").AddComponent<Control_angar>();
        // Only its line is read here; its own start (the depot's adverts) stays out of these rules.
        Depot.Enabled = false;
        Depot.lineIndex = 1;
        Builder = scene.Create("line builder").AddComponent<way_builder>();
        Builder.inf_text = Bar;
        Builder.ctrl_angar = Depot;
    }

    /// <summary>The bar's place on the canvas: the x of its rectangle's pivot.</summary>
    public float BarX
    {
        get
        {
            var rect = Bar.Object.GetComponent<UiRect>()!;
            var r = rect.CanvasRect;
            return r.x + r.width * rect.pivot.x;
        }
    }

    private static SceneObject[] Figures(Scene scene, string owner)
    {
        var group = scene.Create(owner + " figures");
        var figures = new SceneObject[8];
        for (int i = 0; i < 8; i++) figures[i] = new SceneObject($"{owner} figure {i}", group);
        return figures;
    }

    /// <summary>Holds the train at a steady <paramref name="speed"/> (units per second) under "N"; 0 stops it.</summary>
    public void Roll(float speed)
    {
        train_controller.controllerPosition = "N";
        Cruise.speed = speed;
        Train.expFloat = speed;
    }

    /// <summary>Lets go of the speed: from now on only the controller position drives the train.</summary>
    public void ReleaseCruise() => Cruise.speed = null;

    /// <summary>Steps until <paramref name="condition"/> holds (at most <paramref name="seconds"/>).</summary>
    public void RunUntil(Func<bool> condition, float seconds = 120, string? what = null) => H.RunUntil(condition, seconds, what);

    public float FrontX => Front.position.x;

    /// <summary>Places the train so that its front marker stands at <paramref name="x"/>.</summary>
    public void PlaceFront(float x) => Head.Node.position = new Vec3(x - FrontOffset, 0, 0);

    /// <summary>
    /// The speed in units per second at which the speedometer of the current model shows <paramref name="kmh"/>:
    /// exactly when a float gives it, otherwise the nearest reading at or above it (or at or below it
    /// with <paramref name="atMost"/>), so that threshold tests land on the intended side.
    /// </summary>
    public static float UnitsFor(float kmh, bool atMost = false)
    {
        bool fast = Control_angar.currentTrain == "81-720";
        float Shown(float v) => fast ? v / 15f * 100f : v / 16.5f * 100f;
        float u = fast ? kmh * 15f / 100f : kmh * 16.5f / 100f;
        while (Shown(u) > kmh) u = MathF.BitDecrement(u);
        while (Shown(u) < kmh && Shown(MathF.BitIncrement(u)) <= kmh) u = MathF.BitIncrement(u);
        // u is now the fastest speed shown at or below kmh.
        if (Shown(u) != kmh && !atMost) u = MathF.BitIncrement(u);
        Assert.InRange(Shown(u), kmh - 1e-4f, kmh + 1e-4f);
        return u;
    }
}

/// <summary>
/// The test's foot on the pedal: before the train motion's own update it puts the speed back to the
/// one asked for, so the train rolls at that speed (less the frame's coasting under "N").
/// </summary>
internal sealed class CruiseControl : Component
{
    public train_controller? train;
    public float? speed;

    public override void Update()
    {
        if (train is not null && speed is float v) train.expFloat = v;
    }
}
