using Peregon.Engine;
using Peregon.Game.Content.Line;
using Peregon.Game.Ambience;
using Peregon.Game.Content.Sounds;
using Peregon.Game.Content.Textures;
using Peregon.Game.Core;
using Peregon.Game.Depot;
using Peregon.Game.Frontend;
using Peregon.Game.Publisher;

namespace Peregon.Game.Content.Ui;

/// <summary>
/// The depot's screen: the depot UI root with the depot camera, the carousel, the route panel and the
/// run's camera controls, laid out at the 1920×1080 reference resolution. The hall with the trains
/// and the depot controller on this root are built beside it. The root's children are the
/// positions the controller addresses:
/// <list type="table">
/// <item>0 — "scroll_viewPort", the touch area that turns the depot;</item>
/// <item>1 — "depot_view": the depot camera, the model card (name, rating, speed), the arrows and the route button "selector_btn";</item>
/// <item>2 — "lock_image", the lock over a locked model with its unlock button "LockGvBtn";</item>
/// <item>3, 4 — the cab and saloon entries "cab_cam", "salon_cam";</item>
/// <item>5, 6 — the views' back controls "cabToAngar", "salonToAngar", each with a cover that keeps a
/// look-around drag in a train from turning the whole depot;</item>
/// <item>7 — "route_panel": child 0 the route list (its child 0, child 0 holds the heading and the
/// line cards "line_1" to "line_4" as children 1 to 4), child 1 the button row ("route_back", "go_btn");</item>
/// <item>8 — the top bar: title, "exit", and as child 3 the route step shown while the panel is open;</item>
/// <item>9 — "run_ui", which the run screens (canvases of their own, over this one) follow;</item>
/// <item>10 to 20 — spare positions;</item>
/// <item>21 — "run_look_area", the run's look area; 22 — "camSetup", the run's camera set-up.</item>
/// </list>
/// The go-to-line cover is a canvas of its own over everything else.
/// </summary>
public static class DepotScreen
{
    public const string RootName = "depot_ui";

    // The names a player's taps (and a script's) reach the depot by.
    public const string NextName = "next_btn", PrevName = "prev_btn", SelectorName = "selector_btn", UnlockName = "LockGvBtn",
        CabEntryName = "cab_cam", SaloonEntryName = "salon_cam", CabBackName = "cabToAngar", SaloonBackName = "salonToAngar",
        RouteBackName = "route_back", GoName = "go_btn", ExitName = "exit", SetUpName = "setUpButton";

    /// <summary>The line card of line <paramref name="k"/> (1 to 4).</summary>
    public static string LineName(int k) => "line_" + k.ToString(System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>From the root at the world origin to the hall's farthest corner, and a little.</summary>
    public const float DepotHallSoundFullWithin = 70f;
    /// <summary>Past the hall's far end by its own length: the line's start lies farther still.</summary>
    public const float DepotHallSoundSilentFrom = 140f;

    private static readonly Color Card = new(0.07f, 0.08f, 0.11f, 0.84f);

    // The view entries in the bottom-right corner, clear of the route button in the middle at 4:3.
    private static readonly Vec2 EntrySize = new(224, 180);
    private static readonly Vec2 CabEntryAt = new(-24, 24), SaloonEntryAt = new(-256, 24);
    private static readonly Color Dim = new(0.72f, 0.76f, 0.82f);
    private static readonly Color ButtonBack = new(0.15f, 0.17f, 0.22f, 0.94f);

    /// <summary>Builds the depot's screen into <paramref name="scene"/>.</summary>
    public static DepotScreenRefs Build(Scene scene)
    {
        var settings = scene.Runtime.Settings;
        string T(string ru, string zh) => Lang.Pick(settings, ru, zh);

        // ---- the root and its sound
        var root = UiKit.Canvas(scene, RootName, 0);
        UiKit.ScaleWithHeight(root);
        var sound = root.AddComponent<SoundPlayer>();
        sound.clip = DepotSounds.Hall;
        sound.loop = true;
        sound.playOnAwake = true;
        sound.Volume = 0.617f;
        // The hall's sound is a sound of its place: the root stands at the world origin, inside the hall,
        // and is heard in full anywhere in it (from every viewpoint and cab of the carousel), silent long
        // before the line's start.
        sound.spatialBlend = 1;
        sound.minDistance = DepotHallSoundFullWithin;
        sound.maxDistance = DepotHallSoundSilentFrom;

        // ---- 0: the depot touch area
        var port = UiKit.Fill(root, "scroll_viewPort");
        port.AddComponent<Image>().color = Color.clear;
        port.AddComponent<PointerReceiver>();
        var scrollPort = port.AddComponent<scroll_port>();

        // ---- 1: the depot view
        var view = UiKit.Fill(root, "depot_view");
        var camObject = new SceneObject("depot_camera", view);
        var depotCamera = camObject.AddComponent<Camera>();
        depotCamera.fieldOfView = 52;
        depotCamera.nearClip = 0.1f;
        depotCamera.farClip = 260f;
        depotCamera.clearColor = new Color(0.03f, 0.035f, 0.04f);
        depotCamera.depth = 0;

        var carousel = view.AddComponent<trains_rotator>();
        int start = Math.Max(0, Array.IndexOf(carousel.names_simple, Control_angar.currentTrain));
        carousel.current_index = start;
        var (startPos, startYaw) = trains_rotator.Viewpoints[start];
        Quat startRot = Quat.Euler(0, startYaw, 0);
        // The camera glides the last few metres onto the first viewpoint as the depot opens.
        camObject.Node.position = startPos + startRot * new Vec3(0, 0.8f, -5f);
        camObject.Node.rotation = startRot;

        var card = Panel(view, "train_card", new Vec2(0, 1), new Vec2(48, -132), new Vec2(620, 306), Card);
        var name = UiKit.Label(card.Object, "name_train", new Vec2(0, 1), new Vec2(32, -18), new Vec2(570, 76), carousel.names[start], 54, TextAnchor.MiddleLeft, bold: true);
        var rating = UiKit.Image(card.Object, "raiting_img", new Vec2(0, 1), new Vec2(32, -100), new Vec2(240, 48), Color.white, DepotPictures.RatingStars[start]);
        rating.preserveAspect = true;
        rating.raycastTarget = false;
        var speed = Row(card.Object, 0, "maxSpdAngar", T("Макс. скорость:", "最高限速:"), "max_spd", carousel.spds[start]);
        Row(card.Object, 1, "carsTotal", T("Вагонов (всего):", "车辆 (总):"), "cars_value", "2");
        Row(card.Object, 2, "controllerTxtAngar", T("Контроллер:", "控制器:"), "controller_value", T("7 позиций", "7 档"));

        var (prev, prevText) = Arrow(view, PrevName, -1, Key.Left);
        var (next, nextText) = Arrow(view, NextName, 1, Key.Right);
        if (start > 0) prevText.Text = carousel.names_simple[start - 1];
        if (start < 5) nextText.Text = carousel.names_simple[start + 1];
        prev.Object.SetActive(start > 0);
        next.Object.SetActive(start < 5);

        var selector = Styled(view, SelectorName, new Vec2(0.5f, 0), new Vec2(0, 60), new Vec2(440, 116), "selectorButton",
            T("Выбрать", "选择"), new[] { Key.Enter }, 44, UiKit.Accent);

        // ---- 2: the lock
        var lockImage = Panel(root, "lock_image", new Vec2(0.5f, 0), new Vec2(0, 52), new Vec2(940, 250), new Color(0.09f, 0.08f, 0.07f, 0.92f)).Object;
        var lockPicture = UiKit.Image(lockImage, "lock_picture", new Vec2(0, 0.5f), new Vec2(40, 0), new Vec2(176, 176), Color.white, DepotPictures.Lock);
        lockPicture.preserveAspect = true;
        UiKit.Label(lockImage, "lock_text", new Vec2(0, 1), new Vec2(250, -24), new Vec2(650, 110),
            T("Посмотрите видео, чтобы сразу открыть этот поезд", "观看视频立即解锁该列车"), 34, TextAnchor.MiddleLeft);
        // The unlock-now button is the carousel's alone: one tap, one video, whose end unlocks the shown model.
        var unlock = Styled(lockImage, UnlockName, new Vec2(0, 0), new Vec2(250, 28), new Vec2(440, 92), "allow_btn_first",
            T("<b>Открыть сейчас</b>", "<b>立即解锁</b>"), new[] { Key.Enter }, 36, UiKit.Accent);

        // ---- 3, 4: the view entries
        var cabEntry = Entry(root, CabEntryName, CabEntryAt, DepotPictures.CabButtons[start], "cabCamTextAngar", T("Кабина", "驾驶舱"), Key.C);
        var salonEntry = Entry(root, SaloonEntryName, SaloonEntryAt, DepotPictures.SaloonButtons[start], "salonCamTextAngar", T("Салон", "车内"), Key.S);

        // ---- 5, 6: the views' back controls
        var cabBack = ViewControls(root, "cab_view_controls", SaloonEntryAt, CabBackName, "backButtonAngarA", T("Назад", "返回"));
        var salonBack = ViewControls(root, "salon_view_controls", CabEntryAt, SaloonBackName, "backButtonAngarC", T("Назад", "返回"));

        // ---- 7: the route panel
        var routePanel = UiKit.Fill(root, "route_panel");
        routePanel.AddComponent<Image>().color = new Color(0, 0, 0, 0);
        var routeList = Panel(routePanel, "route_list", new Vec2(0.5f, 0.5f), new Vec2(0, 40), new Vec2(1400, 660), new Color(0.06f, 0.07f, 0.09f, 0.9f)).Object;
        var viewport = UiKit.Fill(routeList, "route_viewport");
        var content = UiKit.Fill(viewport, "route_content");
        UiKit.Label(content, "selectRouteTxt", new Vec2(0.5f, 1), new Vec2(0, -22), new Vec2(1300, 76), T("Выбор маршрута", "路线选择"), 48, bold: true);
        string[][] lines =
        {
            new[] { "firstLineName", T("Цветочная линия", "蓝线"), "firstLineLevel", T("Сложность: лёгкая", "难度:简单"), "firstLineStations", T("Станций: 10", "车站: 10") },
            new[] { "secondLineName", T("Западная линия", "橙线"), "SecondLineLever", T("Сложность: средняя", "难度: 中等"), "secondLineStations", T("Станций: 9", "车站: 9") },
            new[] { "ThirdLine", T("Вишнёвая линия", "绿线"), "thirdLineLevel", T("Сложность: средняя", "难度: 中等"), "thirdLineStations", T("Станций: 7", "车站: 7") },
            new[] { "fourLine", T("Центральная линия", "中线"), "fourLineLevel", T("Сложность: высокая", "难度: 困难"), "fourLineStations", T("Станций: 10", "车站: 10") },
        };
        for (int k = 1; k <= 4; k++) LineCard(content, k, lines[k - 1]);
        // The go button takes the route button's place, so the way on stays under the same finger.
        var row = UiKit.Rect(routePanel, "route_buttons", new Vec2(0.5f, 0), new Vec2(0, 60), new Vec2(440, 116));
        Styled(row, RouteBackName, new Vec2(0, 0), new Vec2(-364, 0), new Vec2(340, 116), "backButtonAngarB", T("Назад", "返回"), new[] { Key.Escape }, 40, ButtonBack);
        var go = Styled(row, GoName, new Vec2(0, 0), Vec2.zero, new Vec2(440, 116), "goToLineTxt", T("Поехали!", "开始!"), new[] { Key.Enter }, 44, UiKit.Accent);
        go.interactable = false;
        routePanel.SetActive(false);

        // ---- 8: the top bar
        var bar = new SceneObject("depot_top_bar", root);
        var barRect = bar.AddComponent<UiRect>();
        barRect.anchorMin = new Vec2(0, 1); barRect.anchorMax = new Vec2(1, 1); barRect.pivot = new Vec2(0.5f, 1);
        barRect.sizeDelta = new Vec2(0, 104); barRect.anchoredPosition = Vec2.zero;
        UiKit.Fill(bar, "top_bar_back").AddComponent<Image>().color = new Color(0.03f, 0.035f, 0.05f, 0.72f);
        UiKit.Label(bar, "selectedTrainAngar", new Vec2(0, 0.5f), new Vec2(56, 0), new Vec2(360, 80), T("Выбор поезда", "选择车辆"), 40, TextAnchor.MiddleLeft, bold: true);
        var exit = Styled(bar, ExitName, new Vec2(1, 0.5f), new Vec2(-40, 0), new Vec2(220, 76), "exit_text", T("Выход", "退出"), new[] { Key.M }, 32, ButtonBack);
        var step = UiKit.Label(bar, "route_step", new Vec2(0, 0.5f), new Vec2(400, 0), new Vec2(520, 80), "›  " + T("Выбор маршрута", "路线选择"), 40, TextAnchor.MiddleLeft, color: Dim);
        step.Object.SetActive(false);
        UiKit.Rect(bar, "top_bar_line", new Vec2(0.5f, 0), Vec2.zero, new Vec2(4000, 3)).AddComponent<Image>().color = UiKit.Accent.WithAlpha(0.8f);

        // ---- 9: the run UI: the run screens, on canvases of their own, follow it
        var runUi = UiKit.Fill(root, "run_ui");
        runUi.AddComponent<ShownWith>();
        runUi.SetActive(false);

        // ---- 10 to 20: spare
        for (int i = 10; i <= 20; i++) UiKit.Fill(root, $"depot_ui_spare_{i}");

        // ---- 21: the run's look area, under every control of the run
        var look = UiKit.Fill(root, "run_look_area");
        look.AddComponent<Image>().color = Color.clear;
        look.AddComponent<PointerReceiver>();
        look.AddComponent<compl_camera_engine>();
        var lookCtrl = look.AddComponent<compl_camera_ctrl>();
        look.SetActive(false);

        // ---- 22: the run's camera set-up, beside the view buttons on the right, level with the saloon
        // view, its slider opening towards the middle: clear of the run screen's panels at any window shape
        var camSetup = UiKit.Rect(root, "camSetup", new Vec2(1, 0.5f), new Vec2(-16, 60), new Vec2(456, 80));
        var setUp = Styled(camSetup, SetUpName, new Vec2(1, 0.5f), Vec2.zero, new Vec2(200, 80), "cameraSetText",
            T("<- Позиция камеры ->", "<- 摄像机位置 ->"), new[] { Key.P }, 24, ButtonBack);
        var setUpText = setUp.Object.Node.GetChild(0).Object.GetComponent<Label>()!;
        setUpText.bestFit = true;
        setUpText.Enabled = false;
        var setUpImage = UiKit.Image(setUp.Object, "buttonImg", new Vec2(0.5f, 0.5f), Vec2.zero, new Vec2(64, 64), Color.white, DepotPictures.CameraSetup);
        setUpImage.preserveAspect = true;
        setUpImage.raycastTarget = false;
        var sliderObj = UiKit.Rect(camSetup, "cam_slider", new Vec2(0, 0.5f), Vec2.zero, new Vec2(240, 48));
        var track = sliderObj.AddComponent<Image>();
        track.color = new Color(0.12f, 0.14f, 0.18f, 0.9f);
        track.sprite = DepotPictures.RoundedPanel;
        track.type = ImageType.Sliced;
        UiKit.Image(sliderObj, "cam_slider_middle", new Vec2(0.5f, 0.5f), Vec2.zero, new Vec2(4, 40), new Color(1, 1, 1, 0.35f)).raycastTarget = false;
        var handle = UiKit.Rect(sliderObj, "cam_slider_handle", new Vec2(0.5f, 0.5f), Vec2.zero, new Vec2(44, 20));
        var handleImage = handle.AddComponent<Image>();
        handleImage.color = UiKit.Accent;
        handleImage.sprite = DepotPictures.RoundedPanel;
        handleImage.type = ImageType.Sliced;
        handleImage.raycastTarget = false;
        var slider = sliderObj.AddComponent<Slider>();
        slider.targetGraphic = track;
        slider.handleRect = handle.GetComponent<UiRect>();
        slider.MinValue = 0;
        slider.MaxValue = 2;
        slider.Value = 1;
        slider.shortcuts = Array.Empty<Key>();
        sliderObj.SetActive(false);
        var camPos = camSetup.AddComponent<camera_position>();
        camPos.slider = sliderObj;
        camPos.setUpButton = setUp;
        camPos.buttonImg = setUpImage;
        camPos.buttonText = setUpText;
        camSetup.SetActive(false);

        // ---- the go-to-line cover, over every screen
        var coverCanvas = UiKit.Canvas(scene, "go_to_line_cover", 900);
        var cover = UiKit.Fill(coverCanvas, "goToLineBg");
        cover.AddComponent<Image>().color = new Color(0, 0, 0, 0);
        cover.SetActive(false);

        // ---- the carousel's wiring and its start position's pictures
        carousel.next_btn = next.Object;
        carousel.prev_btn = prev.Object;
        carousel.selector_btn = selector.Object;
        carousel.lock_image = lockImage;
        carousel.salon_btn = salonEntry.button.Object;
        carousel.cab_btn = cabEntry.button.Object;
        carousel.LockGvBtn = unlock.Object;
        carousel.raiting_img = rating;
        carousel.cab_image = cabEntry.picture;
        carousel.indoor_img = salonEntry.picture;
        for (int i = 0; i < 6; i++)
        {
            carousel.raiting[i] = DepotPictures.RatingStars[i];
            carousel.cab_button_textures[i] = DepotPictures.CabButtons[i];
            carousel.indoor_button_textures[i] = DepotPictures.SaloonButtons[i];
        }
        carousel.max_spd = speed;
        carousel.name_train = name;
        carousel.next_btn_text = nextText;
        carousel.prev_btn_text = prevText;
        carousel.main_camera = camObject.Node;
        carousel.mainAudio = sound;
        carousel.checkSound = DepotSounds.Arrow;
        bool locked = trains_rotator.CanBeLocked(start) && settings.GetInt(trains_rotator.LockKey(start), 0) != 1;
        selector.Object.SetActive(!locked);
        cabEntry.button.Object.SetActive(!locked);
        salonEntry.button.Object.SetActive(!locked);
        lockImage.SetActive(locked);

        return new DepotScreenRefs
        {
            Root = root,
            Sound = sound,
            Carousel = carousel,
            CameraSetup = camPos,
            LookControl = lookCtrl,
            ScrollPort = scrollPort,
            DepotCamera = depotCamera,
            Cover = cover,
            RunUi = runUi,
            CamSetup = camSetup,
            CamSlider = slider,
            SetUpButton = setUp,
            SetUpImage = setUpImage,
            SetUpText = setUpText,
            Selector = selector,
            CabEntry = cabEntry.button,
            SaloonEntry = salonEntry.button,
            CabBack = cabBack,
            SaloonBack = salonBack,
            Exit = exit,
            Next = next,
            Prev = prev,
            Rating = rating,
            TouchArea = port,
        };
    }

    // ------------------------------------------------------------------ builders

    private static Image Panel(SceneObject parent, string name, Vec2 anchor, Vec2 position, Vec2 size, Color color)
    {
        var img = UiKit.Image(parent, name, anchor, position, size, color, DepotPictures.RoundedPanel);
        img.type = ImageType.Sliced;
        return img;
    }

    /// <summary>A rounded button whose caption label carries <paramref name="captionName"/>.</summary>
    private static Button Styled(SceneObject parent, string name, Vec2 anchor, Vec2 position, Vec2 size, string captionName, string caption,
        Key[]? keys, float fontSize, Color background)
    {
        var b = UiKit.Button(parent, name, anchor, position, size, caption, keys, fontSize, background);
        var img = b.Object.GetComponent<Image>()!;
        img.sprite = DepotPictures.RoundedPanel;
        img.type = ImageType.Sliced;
        b.Object.Node.GetChild(0).Object.Name = captionName;
        return b;
    }

    /// <summary>A caption and its value on row <paramref name="index"/> of the model card; returns the value label.</summary>
    private static Label Row(SceneObject card, int index, string captionName, string caption, string valueName, string value)
    {
        float y = -164 - index * 44;
        UiKit.Label(card, captionName, new Vec2(0, 1), new Vec2(32, y), new Vec2(330, 42), caption, 30, TextAnchor.MiddleLeft, color: Dim);
        return UiKit.Label(card, valueName, new Vec2(0, 1), new Vec2(370, y), new Vec2(230, 42), value, 32, TextAnchor.MiddleLeft, bold: true);
    }

    /// <summary>A carousel arrow at the screen's side, its neighbour's id under the chevron.</summary>
    private static (Button button, Label caption) Arrow(SceneObject parent, string name, int side, Key key)
    {
        var anchor = new Vec2(side < 0 ? 0 : 1, 0.5f);
        var b = Styled(parent, name, anchor, new Vec2(side < 0 ? 48 : -48, -110), new Vec2(160, 190), name + "_text", "", new[] { key }, 28, Card);
        var caption = b.Object.Node.GetChild(0).Object;
        var rect = caption.GetComponent<UiRect>()!;
        rect.Place(new Vec2(0.5f, 0), new Vec2(0, 14), new Vec2(160, 48));
        var icon = UiKit.Image(b.Object, name + "_icon", new Vec2(0.5f, 1), new Vec2(0, -22), new Vec2(96, 96), Color.white,
            side < 0 ? DepotPictures.ChevronLeft : DepotPictures.ChevronRight);
        icon.raycastTarget = false;
        return (b, caption.GetComponent<Label>()!);
    }

    /// <summary>A view entry in the bottom-right corner: the model's picture and a caption.</summary>
    private static (Button button, Image picture) Entry(SceneObject root, string name, Vec2 position, Sprite picture, string captionName, string caption, Key key)
    {
        var b = Styled(root, name, new Vec2(1, 0), position, EntrySize, captionName, caption, new[] { key }, 30, Card);
        var label = b.Object.Node.GetChild(0).Object.GetComponent<UiRect>()!;
        label.Place(new Vec2(0.5f, 0), new Vec2(0, 6), new Vec2(EntrySize.x - 60, 44));
        var img = UiKit.Image(b.Object, name + "_image", new Vec2(0.5f, 1), new Vec2(0, -12), new Vec2(EntrySize.x - 24, EntrySize.y - 66), Color.white, picture);
        img.preserveAspect = true;
        img.raycastTarget = false;
        return (b, img);
    }

    /// <summary>
    /// A view's controls: the back button in the bottom-left corner over an invisible cover of the
    /// depot touch area that leaves the other view's entry (bottom right, at <paramref name="hole"/>) free.
    /// </summary>
    private static Button ViewControls(SceneObject root, string name, Vec2 hole, string buttonName, string captionName, string caption)
    {
        var o = UiKit.Fill(root, name);
        float w = EntrySize.x, h = EntrySize.y;
        float right = -hole.x, bottom = hole.y;
        Cover(o, "cover_above", new Vec2(0, 0), new Vec2(1, 1), new Vec2(0.5f, 0), new Vec2(0, bottom + h), new Vec2(0, -(bottom + h)));
        Cover(o, "cover_left", new Vec2(0, 0), new Vec2(1, 0), new Vec2(0, 0), Vec2.zero, new Vec2(-(right + w), bottom + h));
        Cover(o, "cover_right", new Vec2(1, 0), new Vec2(1, 0), new Vec2(1, 0), Vec2.zero, new Vec2(right, bottom + h));
        Cover(o, "cover_below", new Vec2(1, 0), new Vec2(1, 0), new Vec2(1, 0), new Vec2(-right, 0), new Vec2(w, bottom));
        var b = Styled(o, buttonName, new Vec2(0, 0), new Vec2(56, 56), new Vec2(300, 110), captionName, caption, new[] { Key.Escape }, 40, ButtonBack);
        o.SetActive(false);
        return b;
    }

    private static void Cover(SceneObject parent, string name, Vec2 anchorMin, Vec2 anchorMax, Vec2 pivot, Vec2 position, Vec2 sizeDelta)
    {
        var o = new SceneObject(name, parent);
        var r = o.AddComponent<UiRect>();
        r.anchorMin = anchorMin; r.anchorMax = anchorMax; r.pivot = pivot;
        r.anchoredPosition = position; r.sizeDelta = sizeDelta;
        o.AddComponent<Image>().color = Color.clear;
    }

    /// <summary>Line card k (1 to 4): the button's own image is its highlight, clear until the line is chosen.</summary>
    private static void LineCard(SceneObject content, int k, string[] texts)
    {
        Color colour = LineLooks.Colour(k);
        var o = UiKit.Rect(content, LineName(k), new Vec2(0.5f, 0.5f), new Vec2(-517.5f + (k - 1) * 345, -34), new Vec2(330, 500));
        var highlight = o.AddComponent<Image>();
        highlight.sprite = DepotPictures.Highlight;
        highlight.type = ImageType.Sliced;
        highlight.color = colour.WithAlpha(0);
        var b = o.AddComponent<Button>();
        b.targetGraphic = highlight;
        b.shortcuts = new[] { Key.D0 + k };
        var cardImage = UiKit.Image(o, $"line_{k}_card", new Vec2(0.5f, 0.5f), Vec2.zero, new Vec2(300, 468), new Color(0.12f, 0.135f, 0.17f, 0.98f), DepotPictures.RoundedPanel);
        cardImage.type = ImageType.Sliced;
        var c = cardImage.Object;
        var badge = UiKit.Image(c, $"line_{k}_badge", new Vec2(0.5f, 1), new Vec2(0, -30), new Vec2(104, 104), colour, DepotPictures.RoundedPanel);
        badge.type = ImageType.Sliced;
        UiKit.Label(badge.Object, $"line_{k}_number", new Vec2(0.5f, 0.5f), Vec2.zero, new Vec2(104, 104), k.ToString(System.Globalization.CultureInfo.InvariantCulture), 60, bold: true);
        UiKit.Label(c, texts[0], new Vec2(0.5f, 1), new Vec2(0, -150), new Vec2(276, 110), texts[1], 38, bold: true);
        UiKit.Image(c, $"line_{k}_rule", new Vec2(0.5f, 0), new Vec2(0, 176), new Vec2(250, 3), colour.WithAlpha(0.8f));
        UiKit.Label(c, texts[2], new Vec2(0.5f, 0), new Vec2(0, 110), new Vec2(276, 50), texts[3], 28, color: Dim);
        UiKit.Label(c, texts[4], new Vec2(0.5f, 0), new Vec2(0, 56), new Vec2(276, 50), texts[5], 28, color: Dim);
        var hint = UiKit.Label(c, $"line_{k}_key", new Vec2(1, 1), new Vec2(-14, -10), new Vec2(40, 30), k.ToString(System.Globalization.CultureInfo.InvariantCulture), 20, TextAnchor.UpperRight);
        hint.color = new Color(1, 1, 1, 0.5f);
    }
}
