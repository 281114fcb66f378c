using Peregon.Engine;
using Peregon.Game.Ambience;
using Peregon.Game.Content.Line;
using Peregon.Game.Content.Sounds;
using Peregon.Game.Content.Textures;
using Peregon.Game.Content.Trains;
using Peregon.Game.Content.Ui;
using Peregon.Game.Core;
using Peregon.Game.Depot;
using Peregon.Game.Rules;

namespace Peregon.Game.Content.Scenes;

/// <summary>
/// The run scene: the line's four pieces and the depot exit, the train on its start slots, and the
/// components that run the line, wired the way the scene file would wire them. The builder yields
/// between its heavy steps so a loading bar can move.
/// </summary>
public static class GeneralScene
{
    public const string Name = "general";
    public const string TrainHead = "start_position_head";
    public const string HeadSlot = "start_position_head_car";
    public const string TrailSlot = "start_position_car";
    public const string FrontMarker = "train_front_radar";

    public static IEnumerable<float> Build(Scene scene)
    {
        var rt = scene.Runtime;
        rt.Render.ambientLight = new Color(0.6f, 0.5f, 0.2f, 1f);
        rt.Render.ambientIntensity = 1f;
        rt.Render.fog = true;
        rt.Render.fogColor = new Color(0.01f, 0.01f, 0.012f);
        rt.Render.fogStart = 35f;
        rt.Render.fogEnd = 170f;

        var assets = LineAssets.Create();
        yield return 0.2f;
        var station = StationPiece.Build(scene, assets);
        yield return 0.4f;
        var straight = StraightTunnelPiece.Build(scene, assets);
        var turn = TurnTunnelPiece.Build(scene, assets);
        yield return 0.6f;
        var turnaround = TurnaroundPiece.Build(scene, assets);
        var exit = DepotExit.Build(scene, assets);
        yield return 0.7f;

        var train = BuildTrain(scene);
        yield return 0.8f;

        // The cab's sound players: the start one-shots, the motor and the rolling sound.
        var sounds = new SceneObject("line_bg", train.Head);
        var audioUnit = sounds.AddComponent<SoundPlayer>();
        var engine = new SceneObject("engine_sound", train.Head).AddComponent<SoundPlayer>();
        engine.loop = true;
        engine.Volume = 0;
        var rolling = new SceneObject("run_sound", train.Head).AddComponent<SoundPlayer>();
        rolling.clip = Synth.Rolling();
        rolling.loop = true;
        rolling.Volume = 0;
        rolling.playOnAwake = true;

        // The driver's screen; the information bar scrolls its own label.
        var screen = RunScreen.Build(scene);
        var speedLabel = screen.SpeedValue;

        // ---- The depot (DepotScreen): the first thing the player sees in "general". The hall with the
        // six trains, the depot camera, the carousel and route panel, and the depot controller on the
        // depot UI root; it clears the start slots for the hand-over. The run is reached as a player
        // reaches it: "next_btn"/"prev_btn" to the model, "selector_btn", "line_1".."line_4", "go_btn",
        // then the hand-over in the go fade (about 2.5 s), when "depo" is hidden.
        var depotScreen = DepotScreen.Build(scene, train);
        var depot = depotScreen.Controller;
        var info = screen.InformationText.Object.AddComponent<information_bar>();
        info.textForm = screen.InformationText;
        var lights = scene.Create("station_lights").AddComponent<light_and_sound_station>();
        var result = scene.Create("final_result").AddComponent<final_result>();
        result.Enabled = false;

        var builder = scene.Create("line_builder").AddComponent<way_builder>();
        builder.trainFrontRadar = train.Front;
        builder.oborot = turnaround.Oborot.Node;
        builder.tunnelStreight = straight.Tunnel.Node;
        builder.tunnelWithTurn = turn.Tunnel.Node;
        builder.station = station.Station.Node;
        builder.startPositionStrTunnel = straight.StartPositionStrTunnel;
        builder.startPositionTunnelTurn = turn.StartPositionTunnelTurn;
        builder.startPositionStation = station.StartPositionStation;
        builder.stationRend = station.Renderer;
        builder.final_script = result;
        builder.stationNameText = station.StationNameText;
        builder.inf_text = info;
        builder.ctrl_angar = depot;
        builder.light_oborot = lights;
        // The station is built dressed as line 1; the line dressing swaps in another line's finishes at the hand-over.
        var finishes = LineFinishes.For(1);
        for (int i = 0; i < builder.wallTexture.Count; i++) builder.wallTexture[i] = finishes.Walls[i % finishes.Walls.Count];
        for (int i = 0; i < builder.platformTexture.Count; i++) builder.platformTexture[i] = finishes.Floors[i % finishes.Floors.Count];
        for (int i = 0; i < builder.headerTexture.Count; i++) builder.headerTexture[i] = finishes.Headers[i % finishes.Headers.Count];
        for (int i = 0; i < builder.standingPpl.Count && i < station.StandingPpl.Count; i++) builder.standingPpl[i] = station.StandingPpl[i];
        builder.colonna = station.Colonna;
        builder.header_lite = station.HeaderLite;
        builder.header_full = station.HeaderFull;
        builder.wall = station.Wall;
        builder.ads_lite = station.AdsLite;
        builder.columnMaterial = station.ColumnMaterial;
        builder.headerMaterial = station.HeaderMaterial;
        yield return 0.9f;

        var motion = train.Head.AddComponent<train_controller>();
        for (int i = 0; i < 4; i++) motion.wayPoints[i] = exit.WayPoints[i];
        motion.wayPointsTurnRight = new List<Node?>(turn.R);
        motion.wayPointsTurnLeft = new List<Node?>(turn.L);
        motion.audioUnit = audioUnit;
        motion.engineSound = engine;
        motion.runSound = rolling;
        motion.startMove = Synth.StartMove();
        motion.engine717 = Synth.MotorHum();
        motion.motorStart = Synth.MotorStart();
        motion.w_build = builder;

        var speedometer = scene.Create("speedometer").AddComponent<spd_calculator>();
        speedometer.spdValueText = speedLabel;
        speedometer.trainBody = train.Head.Node;
        speedometer.trs_control = motion;

        var clock = station.Clock.AddComponent<time>();
        clock.frontRadar = train.Front;
        info.timeScript = clock;
        var mirror = station.MirrorCamera.Object.AddComponent<zerkalo>();
        mirror.main_camera = station.MirrorCamera;
        mirror.c_map = station.MirrorCamera.cubeTarget;
        scene.Create("light_runner").AddComponent<light_effects>().frontRadar = train.Front;

        // A rotation marker where the exit curve has straightened, and a curve follower on the
        // runner's flare through the exit curve: small touches the line carries.
        var marker = scene.Create("rotation_marker");
        marker.Node.position = new Vec3(LineLayout.ExitCurveEnd + 30, LineLayout.RailY, LineLayout.MainZ);
        var rp = marker.AddComponent<rotation_point>();
        rp.firstCar = train.HeadSlot;
        rp.secondCar = train.TrailSlot;
        var follower = exit.AngarLightEffect.AddComponent<rotation>();
        follower.wayPointStart = exit.WayPoints[0];
        follower.wayPointEnd = exit.WayPoints[3];

        var dressing = scene.Create("line_dressing").AddComponent<LineDressing>();
        dressing.ctrl_angar = depot;
        dressing.builder = builder;
        dressing.stationRend = station.Renderer;
        dressing.wallPanelMaterial = assets.WallPanelMaterial;
        dressing.columnMaterial = station.ColumnMaterial;
        dressing.headerMaterial = station.HeaderMaterial;
        dressing.boardMaterial = assets.BoardMaterial;
        dressing.graniteMaterial = assets.GraniteMaterial;
        dressing.stationLights = new List<LightSource?>(station.Lights);
        dressing.barBackground = screen.InformationBar.GetComponent<Image>();
        dressing.barText = screen.InformationText;

        // The run's parts, for the depot's hand-over to reach: it enables run.Cab and shows run.Screen.
        var run = WireRun(scene, screen, new RunPieces(station, straight, turn, turnaround, assets, train), motion, builder, speedometer, depot, lights, result);
        dressing.cab = run.Cab;

        // ---- The depot's hand-over targets (DepotScreen.WireRun): the cab controls and the station
        // lights wait disabled and the run screen hidden until the go fade hands the train over; the
        // run screen's menu button is the controller's exit from the line.
        DepotScreen.WireRun(depotScreen, new DepotRunParts
        {
            StationLights = lights,
            CabControls = run.Cab,
            RunScreens = new[] { run.Screen.Canvas },
            InformatorButton = run.Screen.InformatorButton.Object,
            ExitLine = run.Screen.SettingsButton,
        });
        yield return 1f;
    }

    /// <summary>The run's own components and its screen, as wired into the scene.</summary>
    public sealed record RunWiring(RunScreenRefs Screen, trainSystemsControl Cab, train_prepare StartUp, stop_ctrl_and_ppl Stop,
        spd_ctrl_system Supervision, message_creator Messages, SceneObject StationCamera);

    /// <summary>The line's pieces and the train, as the run's wiring needs them.</summary>
    private sealed record RunPieces(StationRefs Station, StraightTunnelRefs Straight, TurnTunnelRefs Turn, TurnaroundRefs Turnaround,
        LineAssets Assets, TrainRefs Train);

    /// <summary>
    /// The run's own components on the run screen: the cab controls (disabled until the depot hands
    /// the chosen train over), the start-up, the horn, the driver messages, the station stop, speed
    /// supervision, the signal of the straight tunnel with its display, and the end of the run.
    /// </summary>
    private static RunWiring WireRun(Scene scene, RunScreenRefs ui, RunPieces p, train_controller motion, way_builder builder, spd_calculator speedometer,
        Control_angar depot, light_and_sound_station lights, final_result result)
    {
        var front = p.Train.Front;

        // The station's fixed camera: at the far end of the platform, looking back at the arriving train.
        var stationCamObject = new SceneObject("station_camera", p.Station.Station);
        stationCamObject.Node.localPosition = new Vec3(LineLayout.PlatformEnd + 4f, LineLayout.PlatformHeight + 2.6f, LineLayout.StationTrackZ + 4.2f);
        stationCamObject.Node.localRotation = Quat.Euler(9, -101, 0);
        var stationCam = stationCamObject.AddComponent<Camera>();
        stationCam.fieldOfView = 58;
        stationCam.nearClip = 0.1f;
        stationCam.farClip = 400f;
        stationCam.clearColor = scene.Runtime.Render.fogColor;
        // Over the train's own cameras while it is on.
        stationCam.depth = 3;
        stationCamObject.SetActive(false);

        // The light the start-up switches on over the desk.
        var screenLight = scene.Create("Directional light_screen");
        screenLight.Node.rotation = Quat.Euler(35, 90, 0);
        var desk = screenLight.AddComponent<LightSource>();
        desk.kind = LightKind.Directional;
        desk.color = new Color(1f, 0.95f, 0.85f);
        desk.intensity = 0.18f;
        desk.Enabled = false;

        var messages = scene.Create("message_creator").AddComponent<message_creator>();
        messages.messageWithInfoObject = ui.TextMessage;
        messages.messageWithPictureObject = ui.PictureMessage;

        // Speed supervision, holder of the run's score.
        var supervisionObject = scene.Create("speed_supervision");
        var beepPlayer = supervisionObject.AddComponent<SoundPlayer>();
        var supervision = supervisionObject.AddComponent<spd_ctrl_system>();
        supervision.oborotStart = p.Turnaround.OborotStart;
        supervision.oborotEnd = p.Turnaround.OborotEnd;
        supervision.stationStart = p.Station.StationStart;
        supervision.stationEnd = p.Station.StationEnd;
        supervision.frontRadar = front;
        supervision.tunnelTurnStartLimit = p.Turn.TunnelTurnStartLimit;
        supervision.tunnelTurnEndLimit = p.Turn.TunnelTurnEndLimit;
        supervision.tunnelStrStart = p.Straight.TunnelStrStart;
        supervision.audioUnit = beepPlayer;
        supervision.msg_create = messages;
        supervision.maxSpdText = ui.LimitValue;
        supervision.spd_text = ui.SpeedValue;
        supervision.scoreText = ui.ScoreValue;
        supervision.spd_script = speedometer;
        supervision.beep = CabSounds.SpeedingBeep();
        supervision.cs_img = ui.SupervisionLamp;

        // The cab controls: disabled until the hand-over, which enables them for the chosen model.
        var systemsObject = scene.Create("train_systems");
        var hum = systemsObject.AddComponent<SoundPlayer>();
        hum.clip = CabSounds.ConverterHum();
        hum.loop = true;
        hum.Volume = 0.55f;
        var cab = systemsObject.AddComponent<trainSystemsControl>();
        cab.doorsButton = ui.DoorsButton.Node;
        cab.cabLightButton = ui.CabLightButton.Node;
        cab.headLightButton = ui.HeadLightButton.Node;
        cab.trainCabCameraButton = ui.CabViewButton.Node;
        cab.trainSalonCameraButton = ui.SaloonViewButton.Node;
        cab.stationCameraButton = ui.StationViewButton.Node;
        cab.controllerUp = ui.ControllerUp;
        cab.controllerDown = ui.ControllerDown;
        cab.controllerText = ui.ControllerValue;
        cab.controllerHeading = ui.ControllerHeading;
        cab.controller_bg = ui.ControllerPanel;
        cab.hornBtnObj = ui.HornButton;
        cab.light_st_script = lights;
        cab.controllerChangeAudio = CabSounds.ControllerDetent();
        cab.controller717Audio = CabSounds.ControllerDrum();
        cab.anyChangeAudio = CabSounds.Switch();
        cab.camerasChangeAudio = CabSounds.ViewChange();
        cab.r143DoorsClosed = CabSounds.DoorCloseR143();
        cab.r143DoorsOpen = CabSounds.DoorOpenR143();
        cab._717dooropen = CabSounds.DoorOpen717();
        cab._717doorsclose = CabSounds.DoorClose717();
        cab.pressIndicator = ui.PressureBar.Node;
        cab.stationCamera = stationCamObject;
        cab.compressorBg = ui.PressurePanel;
        cab.sysInformatorBg = ui.SystemsPanel;
        cab.tr_ctrl = motion;
        // Simple lighting: the tunnels' own lining as the wall, lit by the lamps' lightmap.
        cab.wallTexture = p.Assets.Tubbing;
        cab.lightMap = Lightmaps.LampSpots();
        cab.tunnelStr = p.Straight.Tunnel;
        cab.tunnelTurn = p.Turn.Tunnel;
        cab.Enabled = false;

        // The start-up; the compressor shares the pressure bar with the brakes.
        var prepareObject = scene.Create("train_prepare");
        var general = prepareObject.AddComponent<SoundPlayer>();
        var prepare = prepareObject.AddComponent<train_prepare>();
        prepare.start_buttonObj = ui.StartButton.Object;
        prepare.doorsBtn = ui.DoorsButton.Object;
        prepare.LightBtn = ui.CabLightButton.Object;
        prepare.HeadLbtn = ui.HeadLightButton.Object;
        prepare.controllerBg = ui.ControllerPanel;
        prepare.controlPress = ui.PressurePanel;
        prepare.controlSys = ui.SystemsPanel;
        prepare.hornBtnObj = ui.HornButton;
        prepare.start_button = ui.StartButton;
        prepare.controller_t = ui.ControllerDown;
        prepare.controller_x = ui.ControllerUp;
        prepare.doors_button = ui.DoorsButton;
        prepare.head_light_button = ui.HeadLightButton;
        prepare.cab_light_button = ui.CabLightButton;
        prepare.controllerText = ui.ControllerHeading;
        prepare.compressorText = ui.CompressorText;
        prepare.generalAudio = general;
        prepare.trainAudio = hum;
        prepare.compressor_au = CabSounds.Compressor();
        prepare.bpsn_au = CabSounds.ConverterHum();
        prepare.check_au = CabSounds.StartUpCheck();
        prepare.beep_au = CabSounds.Beep();
        prepare.akb_img = ui.BatteryLamp;
        prepare.cs_image = ui.CircuitLamp;
        prepare.progressBar = ui.PressureBar.Node;
        prepare.msg_sender = messages;
        prepare.tr_ctrl = motion;
        prepare.trs_control = cab;
        prepare.w_build = builder;

        // The horn sounds from its own button, so a hidden button is silent.
        var hornPlayer = ui.HornButton.AddComponent<SoundPlayer>();
        hornPlayer.clip = CabSounds.Horn();
        hornPlayer.loop = true;
        hornPlayer.Volume = 0;
        ui.HornButton.AddComponent<horn_control>().audioSrs = hornPlayer;

        // The station stop: the same doors button as the cab's, and the station view with it.
        var stopObject = scene.Create("station_stop");
        var stopPlayer = stopObject.AddComponent<SoundPlayer>();
        var stop = stopObject.AddComponent<stop_ctrl_and_ppl>();
        stop.doorsClsButton = ui.DoorsButton;
        stop.st_cameraBtn = ui.StationViewButton;
        stop.msg_create = messages;
        stop.stopMarker = p.Station.StopMarker.Object;
        stop.trainFrontRadar = front.Object;
        stop.startStationMarker = p.Station.StartStationMarker.Object;
        stop.stopProgressWindow = ui.StopWindow;
        for (int i = 0; i < stop.pipl_station.Length && i < p.Station.PiplStation.Count; i++) stop.pipl_station[i] = p.Station.PiplStation[i];
        stop.toHide1 = ui.SpeedPanel;
        stop.toHide2 = ui.LimitPanel;
        stop.ctrl_angarScript = depot;
        stop.ctrl_spd_fines = supervision;
        stop.tr_ctrl_script = motion;
        stop.sp_calc = speedometer;
        stop.way_build = builder;
        stop.handle = ui.StopHandle;
        stop.audioUnit = stopPlayer;
        stop.canMoveFromStation = CabSounds.Departure();
        stop.passangerCountText = ui.PassengerValue;
        stop.sp_text_on_control = ui.StopSpeedValue;
        stop.sp_text_main = ui.SpeedValue;

        // The straight tunnel's signal and its display.
        var signal = p.Straight.Signal.Signal.AddComponent<sign_control>();
        signal.forFines = supervision;
        signal.messageCreatorScript = messages;
        var display = ui.SignalDisplay.AddComponent<signal_state>();
        display.mainText = ui.SignalText;
        display.mainImage = ui.SignalImage;
        display.ControlScript = signal;
        display.signal_ = p.Straight.Signal.Signal.Node;
        display.frontRadar = front;

        // The end of the run (enabled by the line builder when it places the turnaround).
        result.overPoint = p.Turnaround.OverPoint;
        result.oborot = p.Turnaround.Oborot.Node;
        result.trainFrontRadar = front;
        result.allFines = ui.ResultFines;
        result.allPassanger = ui.ResultPassengers;
        result.perCentText = ui.ResultPercent;
        result.ballText = ui.ResultGrade;
        result.lineName = ui.ResultLineName;
        result.message = ui.ResultVerdict;
        result.controllerVal = ui.ControllerValue;
        result.controllerUpText = ui.ControllerHeading;
        result.resultScore = ui.ResultScore;
        result.resultScoreMain = ui.ScoreValue;
        result.toMenu = ui.ResultToMenu;
        result.controlleX = ui.ControllerUp;
        result.controllerT = ui.ControllerDown;
        result.resultWindow = ui.ResultWindow;
        result.settingsButton = ui.SettingsButton.Object;
        result.ctrl_angar = depot;
        result.stopCtrl = stop;
        result.msg_create = messages;
        result.fines_control = supervision;
        result.sp_calc = speedometer;
        result.compressor = ui.PressurePanel;
        result.system = ui.SystemsPanel;
        result.background = ui.ResultBackground;
        return new RunWiring(ui, cab, prepare, stop, supervision, messages, stationCamObject);
    }

    public sealed record TrainRefs(SceneObject Head, Node HeadSlot, Node TrailSlot, Node Front, Camera CabCamera);

    /// <summary>
    /// The train node on its start place: two car slots and, as child 2, the front marker. The
    /// placeholder cars stand in the slots until the chosen model's cars are handed over.
    /// </summary>
    public static TrainRefs BuildTrain(Scene scene)
    {
        var head = scene.Create(TrainHead);
        head.Node.position = LineLayout.TrainStart;
        var headSlot = new SceneObject(HeadSlot, head);
        headSlot.Node.localPosition = new Vec3(0, -0.21f, 0);
        var trailSlot = new SceneObject(TrailSlot, head);
        trailSlot.Node.localPosition = new Vec3(-19.8f, -0.21f, 0);
        var front = new SceneObject(FrontMarker, head);
        front.Node.localPosition = new Vec3(LineLayout.FrontMarkerX, 0, 0);
        trailSlot.AddComponent<TrailingCarFollower>().head = head.Node;

        var headCar = PlaceholderTrain.Car(headSlot.Node, "placeholder_head", cab: true);
        PlaceholderTrain.Car(trailSlot.Node, "placeholder_trailer", cab: false);

        var camObject = new SceneObject("placeholder_cab_cam", headCar);
        // Just ahead of the plain car's nose, at the driver's eye height.
        camObject.Node.localPosition = new Vec3(PlaceholderTrain.CarLength / 2 + 0.4f, 2.6f, 0.35f);
        camObject.Node.localRotation = Quat.Euler(4, 90, 0);
        var cam = camObject.AddComponent<Camera>();
        cam.fieldOfView = 62;
        cam.nearClip = 0.05f;
        cam.farClip = 400f;
        cam.clearColor = scene.Runtime.Render.fogColor;
        camObject.AddComponent<camera_effects>();

        var lamp = new SceneObject("placeholder_head_light", headCar);
        lamp.Node.localPosition = new Vec3(PlaceholderTrain.CarLength / 2 + 0.3f, 1.2f, 0);
        lamp.Node.localRotation = Quat.Euler(6, 90, 0);
        var spot = lamp.AddComponent<LightSource>();
        spot.kind = LightKind.Spot;
        spot.range = 70;
        spot.spotAngle = 50;
        spot.intensity = 1.3f;
        spot.color = new Color(1f, 0.96f, 0.88f);
        return new TrainRefs(head, headSlot.Node, trailSlot.Node, front.Node, cam);
    }
}
