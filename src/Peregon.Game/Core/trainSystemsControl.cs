using Peregon.Engine;
using Peregon.Game.Ambience;
using Peregon.Game.Depot;
using Peregon.Game.Frontend;
using Peregon.Game.Models;

namespace Peregon.Game.Core;

/// <summary>
/// The cab controls of the run: the traction controller (one step up, one step down, the position
/// shown in its colour), the doors, the cab light and the headlights, and the three views (cab,
/// saloon, station). A controller step writes <see cref="train_controller.controllerPosition"/>;
/// open doors lock the controller; the doors, lights and cameras are those of the chosen model,
/// found by name on its object. In the simple-lighting mode the headlight also switches the
/// tunnels to a lightmapped look that fakes its light on the walls.
/// <para>
/// The component is disabled in the scene and enabled by the depot's hand-over once the model is
/// chosen, so everything it looks up belongs to that model. Whatever the scene does not carry (a
/// model object, one of its parts, a panel) is skipped.
/// </para>
/// </summary>
public class trainSystemsControl : Component
{
    private static readonly Color On = new Color32(0, 255, 33, 255);
    private static readonly Color Off = new Color32(139, 139, 139, 255);
    private static readonly Color DoorsOpen = new Color32(0, 255, 33, 255);
    private static readonly Color DoorsShut = new Color32(255, 0, 0, 255);
    private static readonly Color ViewChosen = new Color32(0, 149, 255, 255);
    private static readonly Color ViewOther = new Color32(139, 139, 139, 255);
    private static readonly Color Neutral = new Color32(255, 142, 21, 255);
    private static readonly Color Traction = new Color32(0, 255, 33, 255);
    private static readonly Color Braking = new Color32(255, 0, 0, 255);
    private static readonly Color LockRed = new(1, 0, 0, 1);
    private static readonly Color HeadingWhite = new(1, 1, 1, 1);

    private const int NeutralIndex = ControllerPositions.NeutralIndex;
    private static readonly int TopIndex = ControllerPositions.All.Count - 1;
    /// <summary>Stepping down into this index ("T1") applies the brakes' air: the pressure falls.</summary>
    private const int FirstBrakeIndex = 2;
    private const float PressurePerBrake = 4.5f;
    private const float SimpleHeadlightIntensity = 0.4f;

    /// <summary>The straight tunnel's slots that the simple-lighting mode works on.</summary>
    private static readonly int[] StraightSlots = { 0, 1, 2, 3, 4, 5 };
    /// <summary>The turning tunnel's slots that the simple-lighting mode works on.</summary>
    private static readonly int[] TurnSlots = { 0, 1, 2, 4, 8, 9 };
    /// <summary>The slot of each tunnel that takes the wall texture.</summary>
    private const int StraightWallSlot = 0, TurnWallSlot = 4;

    /// <summary>The doors button; its child 1 is the indicator label.</summary>
    public Node? doorsButton;
    private Label? doorsButtonIndicator;
    public Node? cabLightButton;
    private Label? cabLightButtonIndicator;
    public Node? headLightButton;
    private Label? headLightButtonIndicator;
    public Node? trainCabCameraButton;
    private Label? trainCabCameraButtonIndicator;
    public Node? trainSalonCameraButton;
    private Label? trainSalonCameraButtonIndicator;
    public Node? stationCameraButton;
    private Label? stationCameraButtonIndicator;
    /// <summary>One step towards "X3".</summary>
    public Button? controllerUp;
    /// <summary>One step towards "T3".</summary>
    public Button? controllerDown;
    /// <summary>Shows the controller position in its colour.</summary>
    public Label? controllerText;
    /// <summary>The controller panel's heading, or the lock text while the doors are open.</summary>
    public Label? controllerHeading;
    public Label? setupButtonText;
    /// <summary>The controller panel.</summary>
    public SceneObject? controller_bg;
    /// <summary>The current model's headlight glow, looked up at each headlight tap.</summary>
    public SceneObject? headLightTextureObj;
    public SceneObject? sliderObj;
    /// <summary>The horn button.</summary>
    public SceneObject? hornBtnObj;
    public camera_position? cam_pos_script;
    public light_and_sound_station? light_st_script;
    public SoundClip? controllerChangeAudio;
    public SoundClip? controller717Audio;
    /// <summary>The click of the doors, cab light and headlight buttons.</summary>
    public SoundClip? anyChangeAudio;
    public SoundClip? camerasChangeAudio;
    public SoundClip? r143DoorsClosed;
    public SoundClip? r143DoorsOpen;
    public SoundClip? _717dooropen;
    public SoundClip? _717doorsclose;
    /// <summary>The pressure bar: its width is the brake pressure.</summary>
    public Node? pressIndicator;
    private bool doorsClosed = true;
    /// <summary>The current view: "cabCam", "salonCam" or "stationCam".</summary>
    public string cameraButtonClicked = "";
    /// <summary>Set by the start button: the cab controls may be shown from now on.</summary>
    public bool clearToShow;
    private readonly List<string> controllerVal = new(ControllerPositions.Names);
    private int controllerValInt = NeutralIndex;
    private SoundPlayer? audioUnit;
    private SoundPlayer? bpsn_source;
    private SceneObject? trainCabCamera;
    private SceneObject? trainSalonCamera;
    public SceneObject? stationCamera;
    public SceneObject? compressorBg;
    public SceneObject? sysInformatorBg;
    private LightSource? cabLight;
    private LightSource? headLight;
    private AnimationPlayer? LeftDoorsAnimator;
    private AnimationPlayer? RightDoorsAnimator;
    private string currentTrain = "";
    public Image? setupButtonImage;
    public train_controller? tr_ctrl;
    public Button? camSetup;
    /// <summary>The wall texture of the simple-lighting mode.</summary>
    public Texture? wallTexture;
    /// <summary>The lightmap of the simple-lighting mode.</summary>
    public Texture? lightMap;
    /// <summary>The straight tunnel piece.</summary>
    public SceneObject? tunnelStr;
    /// <summary>The turning tunnel piece.</summary>
    public SceneObject? tunnelTurn;
    private readonly List<Color> firsterColors = new(new Color[6]);
    private readonly List<Color> seconderColors = new(new Color[6]);

    public override void Start()
    {
        // A. The tunnel colours, saved once in the slot order the simple-lighting mode restores them in.
        var straight = MeshOf(tunnelStr);
        var turn = MeshOf(tunnelTurn);
        for (int i = 0; i < 6; i++)
        {
            if (SlotMaterial(straight, StraightSlots[i]) is { } a) firsterColors[i] = a.color;
            if (SlotMaterial(turn, TurnSlots[i]) is { } b) seconderColors[i] = b.color;
        }

        cameraButtonClicked = "cabCam";
        currentTrain = Control_angar.currentTrain;

        doorsButtonIndicator = Indicator(doorsButton);
        cabLightButtonIndicator = Indicator(cabLightButton);
        headLightButtonIndicator = Indicator(headLightButton);
        trainCabCameraButtonIndicator = Indicator(trainCabCameraButton);
        trainSalonCameraButtonIndicator = Indicator(trainSalonCameraButton);
        stationCameraButtonIndicator = Indicator(stationCameraButton);

        ButtonOn(cabLightButton)?.onClick.AddListener(cabLightFunction);
        ButtonOn(headLightButton)?.onClick.AddListener(headLightFunction);
        ButtonOn(doorsButton)?.onClick.AddListener(doorsControlFunction);
        ButtonOn(trainCabCameraButton)?.onClick.AddListener(cabCamButtonClick);
        ButtonOn(trainSalonCameraButton)?.onClick.AddListener(salonCamButtonClick);
        ButtonOn(stationCameraButton)?.onClick.AddListener(stationCameraButtonClick);
        controllerUp?.onClick.AddListener(controllerUpClick);
        controllerDown?.onClick.AddListener(controllerDownClick);

        audioUnit = Runtime.Find("line_bg")?.GetComponent<SoundPlayer>() ?? audioUnit;
        bpsn_source = GetComponent<SoundPlayer>();
    }

    private static Label? Indicator(Node? button) =>
        button is not null && button.childCount > 1 ? button.GetChild(1).Object.GetComponent<Label>() : null;

    private static Button? ButtonOn(Node? node) => node?.Object.GetComponent<Button>();

    private static MeshView? MeshOf(SceneObject? o) => o?.GetComponent<MeshView>();

    private static Material? SlotMaterial(MeshView? view, int slot) =>
        view is not null && slot >= 0 && slot < view.materials.Length ? view.materials[slot] : null;

    /// <summary>The chosen model's train object, when it is in the scene and shown.</summary>
    private SceneObject? ModelObject(out TrainModel? parts)
    {
        parts = TrainCatalogue.ById(currentTrain);
        return parts is null ? null : Runtime.Find(parts.ObjectName);
    }

    private static SceneObject? Part(SceneObject? model, string? name) =>
        model is null || string.IsNullOrEmpty(name) ? null : model.Node.Find(name)?.Object;

    // ---- the controller ------------------------------------------------------------------------

    /// <summary>One step towards "X3".</summary>
    public void controllerUpClick()
    {
        controllerValInt++;
        if (controllerValInt == TopIndex && controllerUp is not null) controllerUp.interactable = false;
        if (controllerDown is not null) controllerDown.interactable = true;
        controllerState();
    }

    /// <summary>One step towards "T3"; the step from "N" to "T1" costs brake pressure.</summary>
    public void controllerDownClick()
    {
        controllerValInt--;
        if (controllerValInt == FirstBrakeIndex && pressIndicator?.Object.GetComponent<UiRect>() is { } bar)
            bar.sizeDelta = new Vec2(bar.sizeDelta.x - PressurePerBrake, bar.sizeDelta.y);
        if (controllerValInt == 0 && controllerDown is not null) controllerDown.interactable = false;
        if (controllerUp is not null) controllerUp.interactable = true;
        controllerState();
    }

    /// <summary>Applies the current index: the click, the text and its colour, and the position the train motion reads.</summary>
    private void controllerState()
    {
        var click = currentTrain == "81-717" ? controller717Audio : controllerChangeAudio;
        if (audioUnit is not null && click is not null) audioUnit.PlayOneShot(click);
        string position = controllerVal[controllerValInt];
        if (controllerText is not null)
        {
            controllerText.Text = position;
            controllerText.color = controllerValInt == NeutralIndex ? Neutral : controllerValInt > NeutralIndex ? Traction : Braking;
        }
        train_controller.controllerPosition = position;
    }

    // ---- doors and lights ------------------------------------------------------------------------

    /// <summary>Opens the doors (and locks the controller), or closes them (and unlocks it).</summary>
    public void doorsControlFunction()
    {
        var model = ModelObject(out var parts);
        LeftDoorsAnimator = Part(model, parts?.LeftDoors)?.GetComponent<AnimationPlayer>();
        RightDoorsAnimator = Part(model, parts?.RightDoors)?.GetComponent<AnimationPlayer>();

        if (controllerDown is not null) controllerDown.interactable = false;
        if (controllerUp is not null) controllerUp.interactable = false;
        if (controllerHeading is not null)
        {
            controllerHeading.Text = Lang.Pick(Settings, "Блокировка вкл.", "已锁定");
            controllerHeading.color = LockRed;
        }
        Play(anyChangeAudio);

        bool r143Sounds = currentTrain == "R143" || currentTrain == "81-760";
        if (doorsClosed)
        {
            Play(r143Sounds ? r143DoorsOpen : _717dooropen);
            LeftDoorsAnimator?.Play("drs_opn");
            RightDoorsAnimator?.Play("drs_opn");
            if (doorsButtonIndicator is not null) doorsButtonIndicator.color = DoorsOpen;
            if (ButtonOn(doorsButton) is { } b) b.interactable = false;
            doorsClosed = false;
        }
        else
        {
            Play(r143Sounds ? r143DoorsClosed : _717doorsclose);
            LeftDoorsAnimator?.Play("drs_cls");
            RightDoorsAnimator?.Play("drs_cls");
            if (doorsButtonIndicator is not null) doorsButtonIndicator.color = DoorsShut;
            if (controllerDown is not null) controllerDown.interactable = controllerValInt != 0;
            if (controllerUp is not null) controllerUp.interactable = controllerValInt != TopIndex;
            if (controllerHeading is not null)
            {
                controllerHeading.Text = Lang.Pick(Settings, "Контроллер", "控制器");
                controllerHeading.color = HeadingWhite;
            }
            doorsClosed = true;
        }
    }

    private void Play(SoundClip? clip)
    {
        if (audioUnit is not null && clip is not null) audioUnit.PlayOneShot(clip);
    }

    /// <summary>Switches the cab light of the current model.</summary>
    public void cabLightFunction()
    {
        var model = ModelObject(out _);
        cabLight = Part(model, "cab_light")?.GetComponent<LightSource>();
        Play(anyChangeAudio);
        if (cabLight is null) return;
        if (cabLight.Enabled)
        {
            cabLight.Enabled = false;
            if (cabLightButtonIndicator is not null) cabLightButtonIndicator.color = Off;
        }
        else
        {
            cabLight.Enabled = true;
            if (cabLightButtonIndicator is not null) cabLightButtonIndicator.color = On;
        }
    }

    /// <summary>Switches the headlight and its glow; in the simple-lighting mode also the tunnels' lightmap.</summary>
    public void headLightFunction()
    {
        var model = ModelObject(out _);
        headLight = Part(model, "head_light")?.GetComponent<LightSource>();
        headLightTextureObj = Part(model, "Plane (5)");
        Play(anyChangeAudio);
        if (headLight is null) return;

        bool simple = Settings.HasKey("simpleGraphics") && Settings.GetInt("simpleGraphics") == 1;
        if (headLight.Enabled)
        {
            headLight.Enabled = false;
            headLightTextureObj?.SetActive(false);
            if (headLightButtonIndicator is not null) headLightButtonIndicator.color = Off;
            if (simple) ForEachTunnelSlot((m, _) => m.SetTexture("_LightMap", null));
        }
        else
        {
            headLight.Enabled = true;
            headLightTextureObj?.SetActive(true);
            if (headLightButtonIndicator is not null) headLightButtonIndicator.color = On;
            if (simple)
            {
                headLight.intensity = SimpleHeadlightIntensity;
                var shader = Shaders.Find(Shaders.Lightmapped);
                ForEachTunnelSlot((m, _) => m.shader = shader.name);
                ForEachTunnelSlot((m, _) => m.SetTexture("_LightMap", lightMap));
                SlotMaterial(MeshOf(tunnelStr), StraightWallSlot)?.SetTexture("_MainTex", wallTexture);
                SlotMaterial(MeshOf(tunnelTurn), TurnWallSlot)?.SetTexture("_MainTex", wallTexture);
                ForEachTunnelSlot((m, saved) => m.color = saved);
            }
        }
    }

    /// <summary>The twelve tunnel slots in the order of the saved colours, with each slot's saved colour; missing slots are skipped.</summary>
    private void ForEachTunnelSlot(Action<Material, Color> act)
    {
        var straight = MeshOf(tunnelStr);
        var turn = MeshOf(tunnelTurn);
        for (int i = 0; i < 6; i++)
            if (SlotMaterial(straight, StraightSlots[i]) is { } m) act(m, firsterColors[i]);
        for (int i = 0; i < 6; i++)
            if (SlotMaterial(turn, TurnSlots[i]) is { } m) act(m, seconderColors[i]);
    }

    // ---- the views ---------------------------------------------------------------------------------

    /// <summary>The cab view: the station lights may write the ambient light again.</summary>
    public void cabCamButtonClick()
    {
        if (light_st_script is not null)
        {
            light_st_script.canRendering = true;
            light_st_script.canSetMainColor = true;
        }
        cameraButtonClicked = "cabCam";
        camerasControlFunction();
    }

    /// <summary>The saloon view: lit evenly white, the station lights leave the ambient light alone.</summary>
    public void salonCamButtonClick()
    {
        if (light_st_script is not null)
        {
            light_st_script.canRendering = false;
            light_st_script.canSetMainColor = false;
        }
        Runtime.Render.ambientLight = new Color(1, 1, 1, 1);
        Runtime.Render.ambientIntensity = 1;
        cameraButtonClicked = "salonCam";
        camerasControlFunction();
    }

    /// <summary>The station view.</summary>
    public void stationCameraButtonClick()
    {
        cameraButtonClicked = "stationCam";
        camerasControlFunction();
    }

    private void camerasControlFunction()
    {
        Play(camerasChangeAudio);
        var model = ModelObject(out var parts);
        trainCabCamera = Part(model, parts?.CabCamera);
        trainSalonCamera = Part(model, parts?.SaloonCamera);

        switch (cameraButtonClicked)
        {
            case "cabCam":
                if (camSetup is not null) camSetup.interactable = true;
                if (tr_ctrl is not null) tr_ctrl.canSearchCam = true;
                trainSalonCamera?.SetActive(false);
                trainCabCamera?.SetActive(true);
                // The station camera is not left on over the train's views.
                stationCamera?.SetActive(false);
                Indicate(trainCabCameraButtonIndicator);
                etc();
                break;
            case "salonCam":
                if (camSetup is not null) camSetup.interactable = false;
                if (tr_ctrl is not null) tr_ctrl.canSearchCam = false;
                trainSalonCamera?.SetActive(true);
                trainCabCamera?.SetActive(false);
                stationCamera?.SetActive(false);
                Indicate(trainSalonCameraButtonIndicator);
                CloseCameraSetup();
                etc();
                break;
            case "stationCam":
                if (camSetup is not null) camSetup.interactable = false;
                if (tr_ctrl is not null) tr_ctrl.canSearchCam = false;
                trainSalonCamera?.SetActive(false);
                trainCabCamera?.SetActive(false);
                stationCamera?.SetActive(true);
                Indicate(stationCameraButtonIndicator);
                bpsn_source?.Stop();
                ShowCabControls(false);
                CloseCameraSetup();
                hornBtnObj?.SetActive(false);
                break;
        }
    }

    /// <summary>The chosen view's indicator blue, the other two grey.</summary>
    private void Indicate(Label? chosen)
    {
        foreach (var l in new[] { trainCabCameraButtonIndicator, trainSalonCameraButtonIndicator, stationCameraButtonIndicator })
            if (l is not null) l.color = l == chosen ? ViewChosen : ViewOther;
    }

    private void CloseCameraSetup()
    {
        sliderObj?.SetActive(false);
        if (setupButtonText is not null) setupButtonText.Enabled = false;
        if (setupButtonImage is not null) setupButtonImage.Enabled = true;
        if (cam_pos_script is not null) cam_pos_script.essent = 0;
    }

    /// <summary>The controller panel, the light and doors buttons, the compressor and system panels (the horn apart).</summary>
    private void ShowCabControls(bool show)
    {
        controller_bg?.SetActive(show);
        cabLightButton?.Object.SetActive(show);
        headLightButton?.Object.SetActive(show);
        doorsButton?.Object.SetActive(show);
        compressorBg?.SetActive(show);
        sysInformatorBg?.SetActive(show);
    }

    /// <summary>Restarts the train's hum and, once the train has been started, shows the cab controls.</summary>
    private void etc()
    {
        bpsn_source?.Play();
        if (!clearToShow) return;
        ShowCabControls(true);
        hornBtnObj?.SetActive(true);
    }
}
