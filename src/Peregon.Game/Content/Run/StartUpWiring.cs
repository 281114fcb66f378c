/*
 * Sets up two separate things: a train_prepare that receives the run screen's controls, lamps and
 * texts, the cab sounds and the scripts around it, and a horn that lives on its own button. Only
 * references and starting values are set here, so the screen, the messages, the motion, the cab
 * controls and the line builder must exist before Build is called. The caller gets the
 * train_prepare back.
 */
using Peregon.Engine;
using Peregon.Game.Content.Sounds;
using Peregon.Game.Content.Ui;
using Peregon.Game.Core;
using Peregon.Game.Rules;

namespace Peregon.Game.Content.Run;

/// <summary>
/// The start-up on the run screen's start button, with the light over the desk it switches on; the
/// compressor shares the pressure bar with the brakes. Then the horn on its own button, so a hidden
/// button is silent.
/// </summary>
public static class StartUpWiring
{
    public static train_prepare Build(Scene scene, RunScreenRefs ui, message_creator messages, train_controller motion, trainSystemsControl cab,
        way_builder builder)
    {
        var screenLight = scene.Create("Directional light_screen");
        screenLight.Node.rotation = Quat.Euler(35, 90, 0);
        var desk = screenLight.AddComponent<LightSource>();
        desk.kind = LightKind.Directional;
        desk.color = new Color(1f, 0.95f, 0.85f);
        desk.intensity = 0.18f;
        // The light starts off. It is neither handed to prepare nor returned, so the object's name
        // in the scene is what other code has to go by.
        desk.Enabled = false;

        var o = scene.Create("train_prepare");
        var general = o.AddComponent<SoundPlayer>();
        var prepare = o.AddComponent<train_prepare>();
        prepare.start_buttonObj = ui.StartButton.Object;
        prepare.doorsBtn = ui.DoorsButton.Object;
        prepare.LightBtn = ui.CabLightButton.Object;
        prepare.HeadLbtn = ui.HeadLightButton.Object;
        prepare.controllerBg = ui.ControllerPanel;
        prepare.controlPress = ui.PressurePanel;
        prepare.controlSys = ui.SystemsPanel;
        prepare.hornBtnObj = ui.HornButton;
        prepare.start_button = ui.StartButton;
        // The down button goes to controller_t and the up button to controller_x, the same pairing
        // that ResultWiring uses for its two controller fields; keep both in step.
        prepare.controller_t = ui.ControllerDown;
        prepare.controller_x = ui.ControllerUp;
        prepare.doors_button = ui.DoorsButton;
        prepare.head_light_button = ui.HeadLightButton;
        prepare.cab_light_button = ui.CabLightButton;
        prepare.controllerText = ui.ControllerHeading;
        prepare.compressorText = ui.CompressorText;
        prepare.generalAudio = general;
        // This player is looked up on the cab controls' object, not created, so it must already be
        // there. The general player above sits on the new object, and a clip set on one does not
        // replace the clip of the other.
        prepare.trainAudio = cab.GetComponent<SoundPlayer>();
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

        var hornPlayer = ui.HornButton.AddComponent<SoundPlayer>();
        hornPlayer.clip = CabSounds.Horn();
        hornPlayer.loop = true;
        // At volume 0 the looping clip is unheard even while it plays; horn_control is given the
        // player just below.
        hornPlayer.Volume = 0;
        ui.HornButton.AddComponent<horn_control>().audioSrs = hornPlayer;
        return prepare;
    }
}
