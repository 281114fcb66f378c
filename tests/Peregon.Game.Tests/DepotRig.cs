using Peregon.Engine;
using Peregon.Game.Ambience;
using Peregon.Game.Content.Depot;
using Peregon.Game.Content.Run;
using Peregon.Game.Content.Trains;
using Peregon.Game.Content.Ui;
using Peregon.Game.Core;
using Peregon.Game.Depot;
using Peregon.Testing;

namespace Peregon.Game.Tests;

/// <summary>
/// The depot in a small scene: the real hall, trains, depot screen and controller, the train's head
/// with its two slots and front marker, and stand-ins for the run's parts the hand-over switches on
/// (the cab controls unwired, the station lights, a run screen on a canvas of its own with a menu
/// and an informator button, an exit menu).
/// </summary>
internal sealed class DepotRig : IDisposable
{
    public const string SceneName = "depot_fixture";

    public GameHarness H = null!;
    public DepotScreenRefs D = null!;
    public LineTrainRefs Train = null!;
    public DepotRefs Hall = null!;
    public Control_angar Ctrl = null!;
    public light_and_sound_station Lights = null!;
    public trainSystemsControl Cab = null!;
    public SceneObject RunScreen = null!;
    public SceneObject Informator = null!;
    public SceneObject ExitMenu = null!;

    public trains_rotator Carousel => D.Carousel;
    public SceneObject Depo => Hall.Depot;
    public Node Root => D.Root.Node;
    public float FrameStep => H.FrameStep;

    public static DepotRig Boot(float frameStep = 1f / 60f, Action<SettingsStore>? stored = null)
    {
        var rig = new DepotRig();
        rig.H = GameHarness.Boot(new HarnessOptions { Scene = "", FrameStep = frameStep, BeforeLoad = rt => stored?.Invoke(rt.Settings) });
        rig.H.Runtime.Scenes.Register(SceneName, 500, scene =>
        {
            rig.Train = LineTrain.Build(scene);
            rig.Hall = DepotHall.Build(scene);
            rig.D = DepotScreen.Build(scene);
            rig.Ctrl = DepotController.Build(rig.D, rig.Hall);
            rig.Lights = scene.Create("station_lights").AddComponent<light_and_sound_station>();
            rig.Cab = scene.Create("train_systems").AddComponent<trainSystemsControl>();
            var run = UiKit.Canvas(scene, "run_screen_stand_in", 1);
            UiKit.Label(run, "run_caption", new Vec2(0.5f, 0.5f), Vec2.zero, new Vec2(400, 80), "run");
            rig.RunScreen = run;
            var exitLine = UiKit.Button(run, "menu_button", new Vec2(0, 1), new Vec2(16, -64), new Vec2(200, 62), "menu");
            rig.Informator = UiKit.Button(run, "informator_button", new Vec2(0, 1), new Vec2(230, -64), new Vec2(200, 62), "info").Object;
            // The three view buttons of the cab controls, on the left edge.
            rig.Cab.trainCabCameraButton = UiKit.Button(run, "rig_cab_view", new Vec2(0, 0.5f), new Vec2(16, 120), new Vec2(200, 80), "cab").Node;
            rig.Cab.trainSalonCameraButton = UiKit.Button(run, "rig_saloon_view", new Vec2(0, 0.5f), new Vec2(16, 0), new Vec2(200, 80), "saloon").Node;
            rig.Cab.stationCameraButton = UiKit.Button(run, "rig_station_view", new Vec2(0, 0.5f), new Vec2(16, -120), new Vec2(200, 80), "station").Node;
            rig.ExitMenu = scene.Create("exit_menu_stand_in");
            rig.ExitMenu.SetActive(false);
            // The view changes close the camera set-up and let its button work only in the cab view.
            rig.Cab.camSetup = rig.D.SetUpButton;
            rig.Cab.sliderObj = rig.D.CamSlider.Object;
            rig.Cab.setupButtonText = rig.D.SetUpText;
            rig.Cab.setupButtonImage = rig.D.SetUpImage;
            rig.Cab.cam_pos_script = rig.D.CameraSetup;
            CameraControlsWiring.Build(rig.D, rig.Hall.Trains, rig.Cab);
            DepotHandOver.Wire(rig.Ctrl, rig.D, new DepotRunParts
            {
                StationLights = rig.Lights,
                CabControls = rig.Cab,
                RunScreens = new[] { run },
                InformatorButton = rig.Informator,
                ExitLine = exitLine,
                ExitMenu = rig.ExitMenu,
            });
        });
        rig.H.LoadScene(SceneName);
        rig.H.Step();
        return rig;
    }

    public SceneObject Element(int position) => Root.GetChild(position).Object;

    /// <summary>Line button k: element 7, child 0, child 0, child 0, child k.</summary>
    public SceneObject LineButton(int k) => Root.GetChild(7).GetChild(0).GetChild(0).GetChild(0).GetChild(k).Object;

    public Image Cover => D.Cover.GetComponent<Image>()!;

    /// <summary>The go button: element 7, child 1, child 1.</summary>
    public Button GoButton => Root.GetChild(7).GetChild(1).GetChild(1).Object.GetComponent<Button>()!;

    /// <summary>Taps the next arrow until the carousel shows <paramref name="position"/> (from the start position 0).</summary>
    public void Browse(int position)
    {
        while (Carousel.current_index < position) H.Tap("next_btn");
        while (Carousel.current_index > position) H.Tap("prev_btn");
    }

    /// <summary>Opens the route panel, chooses the line and taps go.</summary>
    public void ChooseAndGo(int line)
    {
        H.Tap("selector_btn");
        H.Step();
        H.Tap($"line_{line}");
        H.Tap("go_btn");
    }

    /// <summary>Steps until the depot is hidden (the hand-over); the game seconds it took.</summary>
    public float RunToHandOver() => H.RunUntil(() => !Depo.ActiveSelf, 10, "the hand-over");

    public int HostCalls(string method) => H.Host.Calls.Count(c => c == method);

    public void Dispose() => H.Dispose();
}
