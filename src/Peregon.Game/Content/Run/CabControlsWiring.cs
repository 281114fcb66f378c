using Peregon.Engine;
using Peregon.Game.Ambience;
using Peregon.Game.Content.Sounds;
using Peregon.Game.Content.Textures;
using Peregon.Game.Content.Ui;
using Peregon.Game.Core;

namespace Peregon.Game.Content.Run;

/// <summary>
/// The cab controls on the run screen's buttons, disabled until the depot's hand-over enables them
/// for the chosen model: the controller, the doors, the lights, the three views with the camera
/// set-up they close, and the tunnels that the simple-lighting mode re-textures.
/// </summary>
public static class CabControlsWiring
{
    public static trainSystemsControl Build(Scene scene, RunScreenRefs ui, DepotScreenRefs depot, LinePieces p, train_controller motion,
        light_and_sound_station lights, SceneObject stationCamera)
    {
        var o = scene.Create("train_systems");
        var hum = o.AddComponent<SoundPlayer>();
        hum.clip = CabSounds.ConverterHum();
        hum.loop = true;
        hum.Volume = 0.55f;
        var cab = o.AddComponent<trainSystemsControl>();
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
        cab.stationCamera = stationCamera;
        cab.compressorBg = ui.PressurePanel;
        cab.sysInformatorBg = ui.SystemsPanel;
        cab.tr_ctrl = motion;
        // The view changes close the camera set-up and let its button work only in the cab view.
        cab.camSetup = depot.SetUpButton;
        cab.sliderObj = depot.CamSlider.Object;
        cab.setupButtonText = depot.SetUpText;
        cab.setupButtonImage = depot.SetUpImage;
        cab.cam_pos_script = depot.CameraSetup;
        // Simple lighting: the tunnels' own lining as the wall, lit by the lamps' lightmap.
        cab.wallTexture = p.Assets.Tubbing;
        cab.lightMap = Lightmaps.LampSpots();
        cab.tunnelStr = p.Straight.Tunnel;
        cab.tunnelTurn = p.Turn.Tunnel;
        cab.Enabled = false;
        return cab;
    }
}
