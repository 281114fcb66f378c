using Peregon.Engine;
using Peregon.Game.Ambience;
using Peregon.Game.Content.Depot;
using Peregon.Game.Content.Line;
using Peregon.Game.Content.Run;
using Peregon.Game.Content.Textures;
using Peregon.Game.Content.Trains;
using Peregon.Game.Content.Ui;

namespace Peregon.Game.Content.Scenes;

/// <summary>
/// The run scene: the line's four pieces and the depot exit, the train's node with its empty car
/// slots, the depot hall with the six models, the depot's screen and controller, the run screen, and
/// the components that run the line, each wired by its own builder the way a scene file would wire
/// it. The builder yields between its heavy steps so a loading bar can move.
/// <para>
/// The player meets the depot first. The run is reached as a player reaches it: "next_btn" and
/// "prev_btn" to the model, "selector_btn", "line_1" to "line_4", "go_btn", then the hand-over in
/// the go fade (about 2.5 s), which moves the chosen model's cars into the slots and hides "depo".
/// </para>
/// </summary>
public static class GeneralScene
{
    public const string Name = "general";
    public const string TrainHead = LineTrain.Head;
    public const string HeadSlot = LineTrain.HeadSlot;
    public const string TrailSlot = LineTrain.TrailSlot;
    public const string FrontMarker = LineTrain.FrontMarker;

    public static IEnumerable<float> Build(Scene scene)
    {
        var rt = scene.Runtime;
        MadeAhead.Start();
        GameStatics.ResetForRun();
        rt.Render.ambientIntensity = 1f;
        rt.Render.fog = true;
        rt.Render.fogColor = new Color(0.01f, 0.01f, 0.012f);
        rt.Render.fogStart = 35f;
        rt.Render.fogEnd = 170f;

        var assets = LineAssets.Create(store: TextureStore.For(rt));
        yield return 0.2f;
        var station = StationPiece.Build(scene, assets);
        yield return 0.4f;
        var straight = StraightTunnelPiece.Build(scene, assets);
        var turn = TurnTunnelPiece.Build(scene, assets);
        yield return 0.6f;
        var turnaround = TurnaroundPiece.Build(scene, assets);
        var exit = DepotExit.Build(scene, assets);
        var line = new LinePieces(station, straight, turn, turnaround, exit, assets);
        yield return 0.7f;

        var train = LineTrain.Build(scene);
        var screen = RunScreen.Build(scene);

        // The depot: the hall with the six models, its screen, and the controller on the screen's root.
        var hall = DepotHall.Build(scene);
        rt.Render.ambientLight = DepotHall.AmbientLight;
        var models = hall.Trains;
        var depotScreen = DepotScreen.Build(scene);
        var depot = DepotController.Build(depotScreen, hall);
        yield return 0.8f;

        var info = MessagesWiring.InformationBar(screen);
        var lights = scene.Create("station_lights").AddComponent<light_and_sound_station>();
        var result = ResultWiring.Create(scene);
        var builder = LineBuilderWiring.Build(scene, line, train, info, depot, lights, result);
        yield return 0.9f;

        var motion = MotionWiring.Build(line, train, builder, models);
        StationLightsWiring.Build(lights, line, train, motion);
        var speedometer = SpeedometerWiring.Build(scene, screen, motion, models);
        GaugesWiring.Build(screen, models, speedometer);
        AmbienceWiring.Build(scene, line, train, info);
        var stationCamera = StationViewWiring.Build(scene, line);
        var messages = MessagesWiring.Build(scene, screen);
        var supervision = SupervisionWiring.Build(scene, screen, line, train, messages, speedometer);
        var cab = CabControlsWiring.Build(scene, screen, depotScreen, line, motion, lights, stationCamera);
        CameraControlsWiring.Build(depotScreen, models, cab);
        StartUpWiring.Build(scene, screen, messages, motion, cab, builder);
        var stop = StationStopWiring.Build(scene, screen, line, train, models, messages, supervision, motion, speedometer, builder);
        SignalWiring.Build(screen, line, train, supervision, messages);
        ResultWiring.Wire(result, screen, line, train, depot, stop, messages, supervision, speedometer);
        LineDressingWiring.Build(scene, screen, line, depot, builder, cab);
        ReviewWiring.Build(scene, screen, line, train, depot, builder, motion, speedometer, supervision, stop, result);

        // The front end's parts of the run: the exit panel, the informator panel and the translator.
        var frontEnd = RunTranslation.Build(scene, train.Head.Node, models.All);
        InformatorWiring.Build(scene, frontEnd.Informator, screen.InformatorButton, depot, models);
        AudioTestWiring.Build(scene);

        // What the hand-over switches on: the cab controls, the station lights and the run screen.
        DepotHandOver.Wire(depot, depotScreen, new DepotRunParts
        {
            StationLights = lights,
            CabControls = cab,
            RunScreens = new[] { screen.Canvas },
            InformatorButton = screen.InformatorButton.Object,
            ExitLine = screen.SettingsButton,
            ExitMenu = frontEnd.Exit.Panel,
        });
        yield return 1f;
    }
}
