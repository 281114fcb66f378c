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

        // Screen read-outs the line writes (the full run screen is laid over these).
        var hud = UiKit.Canvas(scene, "run_hud", 1);
        var speedLabel = UiKit.Label(hud, "speed_value", new Vec2(1, 0), new Vec2(-40, 40), new Vec2(360, 90), "0 km/h", 64, TextAnchor.LowerRight, bold: true);
        var infoBar = UiKit.Image(hud, "information_bar", new Vec2(0.5f, 1), new Vec2(0, -20), new Vec2(1500, 64), UiKit.Panel);
        var infoText = UiKit.Label(infoBar.Object, "textForm", new Vec2(0, 0.5f), new Vec2(20, 0), new Vec2(1460, 60), "", 36, TextAnchor.MiddleLeft);

        var depot = scene.Create("depot_controller").AddComponent<Control_angar>();
        depot.lineIndex = 1;
        var info = infoText.Object.AddComponent<information_bar>();
        info.textForm = infoText;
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
        var walls = WallTextures.All();
        for (int i = 0; i < builder.wallTexture.Count; i++) builder.wallTexture[i] = walls[i % walls.Count];
        var floors = PlatformTextures.All();
        for (int i = 0; i < builder.platformTexture.Count; i++) builder.platformTexture[i] = floors[i % floors.Count];
        var headers = HeaderTextures.All();
        for (int i = 0; i < builder.headerTexture.Count; i++) builder.headerTexture[i] = headers[i % headers.Count];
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

        station.Clock.AddComponent<time>().frontRadar = train.Front;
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
        yield return 1f;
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
