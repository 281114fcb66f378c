using Peregon.Engine;
using Peregon.Game.Ambience;
using Peregon.Game.Core;
using Peregon.Game.Models;
using Peregon.Game.Publisher;

namespace Peregon.Game.Depot;

/// <summary>
/// The depot controller, on the depot UI root. It runs the depot's screens (the carousel view, the
/// route panel with its fades, the depot cab and saloon views), holds the two values that carry the
/// player's choice into the run (<see cref="currentTrain"/> and <see cref="lineIndex"/>), and turns
/// the depot into the run with the hand-over <see cref="goToLine"/> in the middle of the go fade.
/// <para>
/// It addresses its widgets by their position among the depot UI root's children: 0 to 8 are the
/// depot's (3 and 4 the view entries, 5 and 6 their back controls, 7 the route panel), 9, 21 and 22
/// the run's.
/// </para>
/// </summary>
public class Control_angar : Component
{
    /// <summary>Id of the chosen model; one value for the whole launch, "81-717" when it begins. Only the carousel writes it.</summary>
    public static string currentTrain { get => GameStatics.Current.currentTrain; set => GameStatics.Current.currentTrain = value; }

    /// <summary>The chosen line, 1 to 4; written only by the four line handlers.</summary>
    public int lineIndex;

    public Button? selector_btn;
    public Button? cab_cam;
    public Button? salon_cam;
    public Button? cabToAngar;
    public Button? salonToAngar;
    public Button? exit;
    public Button? exitLine;
    public SceneObject? nxtBtn;
    public SceneObject? prevBtn;
    public SceneObject? cabCam717;
    public SceneObject? salonCam717;
    public SceneObject? cabCam143;
    public SceneObject? salonCam143;
    public SceneObject? cabCam760;
    public SceneObject? salonCam760;
    public SceneObject? cabCam720;
    public SceneObject? salonCam720;
    public SceneObject? cabCam707;
    public SceneObject? salonCam707;
    public SceneObject? cabCam8p6;
    public SceneObject? salonCam8p6;
    public SceneObject? goToLineBgObj;
    public SceneObject? camSetup;
    public SceneObject? informatorBtn;
    public Image? raitingImg;
    public SoundClip? clickBtnSound;
    /// <summary>The cab controls; disabled in the scene until the hand-over enables it.</summary>
    public trainSystemsControl? trainControlScript;
    public SceneObject? scroll_viewPort;
    public SceneObject? exit_menu;
    /// <summary>The station lights and sounds; disabled in the scene until the hand-over enables it.</summary>
    public light_and_sound_station? lSounsScript;
    public LightSource? directLight;
    public trains_rotator? trains_select;

    private SoundPlayer? clickSoundSource;
    private Image? panel;
    private Image? goToLineBg;
    private Button? goRoadButton;
    private bool canChangePanelColor;
    private bool canHidePanelRoute;
    private bool canStartShowLineBg;
    private float counter_lineBg = 0;
    private Quat rotation;

    /// <summary>The ambient light of the run, set by the hand-over.</summary>
    private static readonly Color runAmbient = new(0.6f, 0.5f, 0.2f, 1f);

    public override void Start()
    {
        if (Scenes.IsLoaded("general") && Scenes.IsLoaded("menu")) Scenes.Unload("menu");
        clickSoundSource = GetComponent<SoundPlayer>();

        selector_btn?.onClick.AddListener(selectorClick);
        var routePanel = Element(7);
        if (routePanel is not null && routePanel.childCount > 1)
        {
            var row = routePanel.GetChild(1);
            if (row.childCount > 0) row.GetChild(0).Object.GetComponent<Button>()?.onClick.AddListener(backToTrainSelect);
            if (row.childCount > 1) row.GetChild(1).Object.GetComponent<Button>()?.onClick.AddListener(showLineBgInit);
        }
        Action[] lineHandlers = { firstLevelClick, secondLevelClick, thirdLevelClick, fourLevelClick };
        for (int k = 1; k <= 4; k++) LineButton(k)?.GetComponent<Button>()?.onClick.AddListener(lineHandlers[k - 1]);
        cab_cam?.onClick.AddListener(cabCam);
        salon_cam?.onClick.AddListener(indoorCam);
        cabToAngar?.onClick.AddListener(cabCamToAngar);
        salonToAngar?.onClick.AddListener(indoorCamToAngar);
        exit?.onClick.AddListener(exitClick);
        exitLine?.onClick.AddListener(exitClick);

        Runtime.Quality.SetQualityLevel(Settings.GetInt("qual", 0));

        if (routePanel is not null && routePanel.childCount > 1 && routePanel.GetChild(1).childCount > 1)
            goRoadButton = routePanel.GetChild(1).GetChild(1).Object.GetComponent<Button>();
        goToLineBg = goToLineBgObj?.GetComponent<Image>();

        AdManager.instance.ShowYuanSheng(true);
    }

    public override void Update()
    {
        // Route panel fade-in.
        if (canChangePanelColor)
        {
            var element = Element(7);
            if (element is not null)
            {
                element.Object.SetActive(true);
                panel = element.Object.GetComponent<Image>();
            }
            if (panel is not null)
            {
                if (panel.color.a <= 1)
                {
                    panel.color = new Color(0, 0, 0, panel.color.a + 0.97f * Time.deltaTime);
                    if (clickSoundSource is not null && clickSoundSource.Volume > 0.32f)
                        clickSoundSource.Volume = MathF.Max(0.32f, clickSoundSource.Volume - 0.4f * Time.deltaTime);
                }
                if (panel.color.a >= 0.7f)
                {
                    panel.color = new Color(0, 0, 0, 0.7f);
                    canChangePanelColor = false;
                }
            }
        }

        // Route panel fade-out.
        if (canHidePanelRoute)
        {
            var element = Element(7);
            // Closed before its fade-in had a frame: the backdrop is still the panel's own.
            panel ??= element?.Object.GetComponent<Image>();
            SetActive(element, 0, false);
            SetActive(element, 1, false);
            if (clickSoundSource is not null && clickSoundSource.Volume < 0.617f)
                clickSoundSource.Volume = MathF.Min(0.617f, clickSoundSource.Volume + 0.5f * Time.deltaTime);
            if (panel is not null)
            {
                panel.color = new Color(0, 0, 0, panel.color.a - 0.97f * Time.deltaTime);
                if (panel.color.a <= 0.1f)
                {
                    panel.color = new Color(0, 0, 0, 0);
                    canHidePanelRoute = false;
                    element?.Object.SetActive(false);
                }
            }
        }

        // The go-to-line cover: black in, one second of black with the hand-over at its end, back out.
        if (canStartShowLineBg && goToLineBg is not null)
        {
            goToLineBgObj!.SetActive(true);
            goToLineBg.color = new Color(0, 0, 0, goToLineBg.color.a + 0.7f * Time.deltaTime);
            if (clickSoundSource is not null)
                clickSoundSource.Volume = MathF.Max(0, clickSoundSource.Volume - 0.7f * Time.deltaTime);
            if (goToLineBg.color.a >= 1)
            {
                goToLineBg.color = new Color(0, 0, 0, 1);
                counter_lineBg += Time.deltaTime;
            }
        }
        if (counter_lineBg >= 1 && goToLineBg is not null)
        {
            if (goToLineBg.color.a >= 1) goToLine();
            canStartShowLineBg = false;
            goToLineBg.color = new Color(0, 0, 0, goToLineBg.color.a - 0.7f * Time.deltaTime);
            if (goToLineBg.color.a <= 0)
            {
                goToLineBg.color = new Color(0, 0, 0, 0);
                goToLineBgObj!.SetActive(false);
                counter_lineBg = 0;
            }
        }
    }

    // ------------------------------------------------------------------ route panel

    public void selectorClick()
    {
        Click();
        // The panel's two fades never run together: opening takes over from a fade-out where it is.
        canHidePanelRoute = false;
        canChangePanelColor = true;
        if (raitingImg is not null) raitingImg.Enabled = false;
        nxtBtn?.SetActive(false);
        prevBtn?.SetActive(false);
        SetElement(3, false);
        SetElement(4, false);
        scroll_viewPort?.SetActive(false);
        var element = Element(7);
        SetActive(element, 0, true);
        SetActive(element, 1, true);
        SetActive(Element(8), 3, true);
        AdManager.instance.ShowYuanSheng(true);
    }

    public void backToTrainSelect()
    {
        Click();
        // Closing takes over from a fade-in where it is.
        canChangePanelColor = false;
        canHidePanelRoute = true;
        if (raitingImg is not null) raitingImg.Enabled = true;
        ShowArrows();
        SetElement(3, true);
        SetElement(4, true);
        scroll_viewPort?.SetActive(true);
        SetActive(Element(8), 3, false);
    }

    public void firstLevelClick() => ChooseLine(1);
    public void secondLevelClick() => ChooseLine(2);
    public void thirdLevelClick() => ChooseLine(3);
    public void fourLevelClick() => ChooseLine(4);

    private void ChooseLine(int k)
    {
        lineIndex = k;
        deselectAllLines();
        Click();
        var img = LineButton(k)?.GetComponent<Image>();
        if (img is not null) img.color = img.color.WithAlpha(1);
        if (goRoadButton is not null) goRoadButton.interactable = true;
        if (k == 1 && !AdManager.instance.ShieldAddress) AdManager.instance.SelfShow();
    }

    private void deselectAllLines()
    {
        for (int k = 1; k <= 4; k++)
        {
            var img = LineButton(k)?.GetComponent<Image>();
            if (img is not null) img.color = img.color.WithAlpha(0);
        }
    }

    /// <summary>
    /// The go button: starts the fade to black that ends in the hand-over. The cover is up from this
    /// tap on, so nothing of the depot under it takes a tap or a key any more.
    /// </summary>
    public void showLineBgInit()
    {
        canStartShowLineBg = true;
        goToLineBgObj?.SetActive(true);
    }

    // ------------------------------------------------------------------ hand-over

    private void goToLine()
    {
        var depo = Runtime.Find("depo")?.Node;
        var headSlot = Runtime.Find("start_position_head_car")?.Node;
        var trailSlot = Runtime.Find("start_position_car")?.Node;
        var head = Runtime.Find("start_position_head")?.Node;

        string model = currentTrain;
        if (model == "81-720") PlaceTrain(depo, headSlot, trailSlot, head, TrainCatalogue.M720, cabCam720);
        else if (model == "81-760") PlaceTrain(depo, headSlot, trailSlot, head, TrainCatalogue.M760, cabCam760);
        else if (model == "R143") PlaceTrain(depo, headSlot, trailSlot, head, TrainCatalogue.R143, cabCam143);
        else if (model == "81-717") PlaceTrain(depo, headSlot, trailSlot, head, TrainCatalogue.M717, cabCam717);
        else if (model == "81-717.6") PlaceTrain(depo, headSlot, trailSlot, head, TrainCatalogue.M7176, cabCam8p6);
        else if (model == "81-707") PlaceTrain(depo, headSlot, trailSlot, head, TrainCatalogue.M707, cabCam707);

        // The route panel is gone with the depot: no fade of it shows it again.
        canChangePanelColor = false;
        canHidePanelRoute = false;
        informatorBtn?.SetActive(true);
        if (trainControlScript is not null) trainControlScript.Enabled = true;
        if (directLight is not null) directLight.Enabled = false;
        Runtime.Render.ambientLight = runAmbient;
        SetElement(21, true);
        SetElement(22, true);
        if (lSounsScript is not null) lSounsScript.Enabled = true;
        camSetup?.SetActive(true);
    }

    /// <summary>
    /// One model's branch of the hand-over: the slots' heights, the two cars moved from the depot onto
    /// them with their local poses, the depot and its UI hidden, the front marker placed and the cab
    /// camera shown.
    /// </summary>
    private void PlaceTrain(Node? depo, Node? headSlot, Node? trailSlot, Node? head, TrainModel m, SceneObject? cabCamera)
    {
        var p = m.Placement;
        int d = m.DepotChild;
        rotation = p.HeadRotation;
        if (headSlot is not null) headSlot.localPosition = new Vec3(0, p.SlotHeight, 0);
        if (trailSlot is not null) trailSlot.localPosition = new Vec3(p.TrailingSlotX, p.SlotHeight, 0);
        if (depo is not null && headSlot is not null && d < depo.childCount)
        {
            depo.GetChild(d).SetParent(headSlot);
            var car = headSlot.GetChild(0);
            car.localPosition = Vec3.zero;
            car.localRotation = rotation;
        }
        if (depo is not null && trailSlot is not null && d < depo.childCount)
        {
            depo.GetChild(d).SetParent(trailSlot);
            var car = trailSlot.GetChild(0);
            car.localPosition = p.TrailingLocalPosition;
            car.localRotation = p.TrailingLocalEuler is { } e ? Quat.Euler(e) : rotation;
        }
        depo?.Object.SetActive(false);
        hideAllUI();
        SetElement(9, true);
        if (head is not null && head.childCount > 2) head.GetChild(2).localPosition = new Vec3(p.FrontMarkerX, 0, 0);
        cabCamera?.SetActive(true);
    }

    private void hideAllUI()
    {
        for (int i = 0; i <= 8; i++) SetElement(i, false);
    }

    // ------------------------------------------------------------------ depot views

    public void cabCam()
    {
        Click();
        HideSelectorAndArrows();
        SetElement(4, true);
        SetElement(5, true);
        SetElement(3, false);
        SetElement(6, false);
        var (cab, salon) = CamerasOf(currentTrain);
        View(cab, true);
        View(salon, false);
    }

    public void indoorCam()
    {
        Click();
        HideSelectorAndArrows();
        SetElement(3, true);
        SetElement(6, true);
        SetElement(4, false);
        SetElement(5, false);
        var (cab, salon) = CamerasOf(currentTrain);
        View(salon, true);
        View(cab, false);
    }

    public void cabCamToAngar()
    {
        Click();
        selector_btn?.Object.SetActive(true);
        ShowArrows();
        SetElement(3, true);
        SetElement(5, false);
        View(CamerasOf(currentTrain).cab, false);
    }

    public void indoorCamToAngar()
    {
        Click();
        selector_btn?.Object.SetActive(true);
        ShowArrows();
        SetElement(4, true);
        SetElement(6, false);
        View(CamerasOf(currentTrain).salon, false);
    }

    public void exitClick()
    {
        Click();
        exit_menu?.SetActive(true);
        AdManager.instance.ShowYuanSheng(false);
    }

    /// <summary>Lets a drag turn the depot (true) or stops it (false): the depot touch area calls it.</summary>
    public void cmeraActive(bool toActivate)
    {
        var rotator = Runtime.Find("depo")?.GetComponent<LookRotator>();
        if (rotator is not null) rotator.Enabled = toActivate;
    }

    private void HideSelectorAndArrows()
    {
        selector_btn?.Object.SetActive(false);
        nxtBtn?.SetActive(false);
        prevBtn?.SetActive(false);
    }

    /// <summary>The carousel's own rule: no previous arrow at the first position, no next arrow at the last.</summary>
    private void ShowArrows()
    {
        int p = trains_select?.current_index ?? 0;
        if (p > 0) prevBtn?.SetActive(true);
        if (p < 5) nxtBtn?.SetActive(true);
    }

    private (SceneObject? cab, SceneObject? salon) CamerasOf(string model)
    {
        if (model == "81-717") return (cabCam717, salonCam717);
        if (model == "R143") return (cabCam143, salonCam143);
        if (model == "81-760") return (cabCam760, salonCam760);
        if (model == "81-720") return (cabCam720, salonCam720);
        if (model == "81-707") return (cabCam707, salonCam707);
        if (model == "81-717.6") return (cabCam8p6, salonCam8p6);
        return (null, null);
    }

    private static void View(SceneObject? camera, bool on)
    {
        if (camera is null) return;
        camera.SetActive(on);
        var rotator = camera.GetComponent<LookRotator>();
        if (rotator is not null) rotator.Enabled = on;
    }

    // ------------------------------------------------------------------ helpers

    private void Click()
    {
        if (clickSoundSource is not null && clickBtnSound is not null) clickSoundSource.PlayOneShot(clickBtnSound);
    }

    private Node? Element(int position) => position < Node.childCount ? Node.GetChild(position) : null;

    private void SetElement(int position, bool on) => Element(position)?.Object.SetActive(on);

    private static void SetActive(Node? parent, int child, bool on)
    {
        if (parent is not null && child < parent.childCount) parent.GetChild(child).Object.SetActive(on);
    }

    /// <summary>Line button k (1 to 4): element 7, child 0, child 0, child 0, child k.</summary>
    private SceneObject? LineButton(int k)
    {
        var n = Element(7);
        for (int i = 0; i < 3 && n is not null; i++) n = n.childCount > 0 ? n.GetChild(0) : null;
        return n is not null && k < n.childCount ? n.GetChild(k).Object : null;
    }
}
