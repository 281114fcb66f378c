using Peregon.Engine;
using Peregon.Game.Content.Textures;
using Peregon.Game.Frontend;

namespace Peregon.Game.Content.Ui;

/// <summary>Every widget of the run screen that a run component is wired to.</summary>
public sealed class RunScreenRefs
{
    public required SceneObject Canvas { get; init; }

    // The start and the controller.
    public required Button StartButton { get; init; }
    public required SceneObject ControllerPanel { get; init; }
    public required Label ControllerHeading { get; init; }
    public required Label ControllerValue { get; init; }
    public required Button ControllerUp { get; init; }
    public required Button ControllerDown { get; init; }

    // Doors, lights and views: each button's child 1 is its indicator label.
    public required Button DoorsButton { get; init; }
    public required Button CabLightButton { get; init; }
    public required Button HeadLightButton { get; init; }
    public required Button CabViewButton { get; init; }
    public required Button SaloonViewButton { get; init; }
    public required Button StationViewButton { get; init; }

    // The horn: an area pressed and released, not a button.
    public required SceneObject HornButton { get; init; }

    // Pressure and systems.
    public required SceneObject PressurePanel { get; init; }
    /// <summary>The pressure bar: its width is the pressure, full at 120.</summary>
    public required UiRect PressureBar { get; init; }
    public required Label CompressorText { get; init; }
    public required Image BatteryLamp { get; init; }
    public required Image CircuitLamp { get; init; }
    public required SceneObject SystemsPanel { get; init; }
    public required Image SupervisionLamp { get; init; }
    public required SceneObject SignalDisplay { get; init; }
    public required Label SignalText { get; init; }
    public required Image SignalImage { get; init; }

    // Read-outs.
    public required SceneObject SpeedPanel { get; init; }
    public required Label SpeedValue { get; init; }
    public required SceneObject LimitPanel { get; init; }
    public required Label LimitValue { get; init; }
    public required SceneObject ScorePanel { get; init; }
    public required Label ScoreValue { get; init; }
    public required Label PassengerValue { get; init; }

    // The stop window: its own node carries the scroll bar that shows the stop position.
    public required SceneObject StopWindow { get; init; }
    public required Scrollbar StopIndicator { get; init; }
    public required Image StopHandle { get; init; }
    public required Label StopSpeedValue { get; init; }

    // Messages and the information bar.
    public required SceneObject TextMessage { get; init; }
    public required SceneObject PictureMessage { get; init; }
    public required SceneObject InformationBar { get; init; }
    public required Label InformationText { get; init; }

    // The result window.
    public required SceneObject ResultWindow { get; init; }
    public required Image ResultBackground { get; init; }
    public required Label ResultLineName { get; init; }
    public required Label ResultFines { get; init; }
    public required Label ResultPassengers { get; init; }
    public required Label ResultScore { get; init; }
    public required Label ResultPercent { get; init; }
    public required Label ResultGrade { get; init; }
    public required Label ResultVerdict { get; init; }
    public required Button ResultToMenu { get; init; }

    // Top-left buttons.
    public required Button SettingsButton { get; init; }
    public required Button InformatorButton { get; init; }
    public required InfoPanels InfoPanels { get; init; }
}

/// <summary>
/// The driver's screen during the run, laid out on the 1920 × 1080 reference for a desktop player:
/// the information bar across the top with the two driver messages under it, the menu and
/// informator buttons at the top left, the score and the systems at the top right; the controller,
/// doors and lights at the bottom left with the compressor above them; the views on the right,
/// speed and limit at the bottom right (the stop window takes their place in a station), the horn
/// and, before the start, the start button at the bottom centre; the result window in the middle.
/// Every button carries its key. Captions are chosen by the language rule when the screen is built.
/// </summary>
public static class RunScreen
{
    public const string CanvasName = "run_screen";
    /// <summary>The pressure bar's width when the run begins; the start-up fills it to 120.</summary>
    public const float PressureStart = 60f;
    public const float PressureFull = 120f;
    /// <summary>The stop indicator's handle, as a share of its track.</summary>
    public const float StopHandleSize = 0.06f;

    /// <summary>The informing panels' switch and its key.</summary>
    public const string PanelsButtonName = "panels_button";
    public const Key PanelsKey = Key.Tab;
    /// <summary>Height of the information bar along the bottom edge; the lower panels stand on it.</summary>
    public const float BarHeight = 44f;
    private const float BandBottom = BarHeight + 12f;

    // Translucent: the panels lie over the scene.
    private static readonly Color PanelColor = new(0.05f, 0.07f, 0.09f, 0.62f);
    private static readonly Color FrameColor = new(0.02f, 0.02f, 0.03f, 0.95f);
    private static readonly Color CaptionColor = new(0.72f, 0.76f, 0.8f);
    private static readonly Color LampOff = new(0.32f, 0.33f, 0.35f, 1f);
    private static readonly Color IndicatorGreen = new Color32(0, 255, 33, 255);
    private static readonly Color IndicatorRed = new Color32(255, 0, 0, 255);
    private static readonly Color ViewChosen = new Color32(0, 149, 255, 255);
    private static readonly Color ViewOther = new Color32(139, 139, 139, 255);
    private static readonly Color Orange = new Color32(255, 142, 21, 255);

    private static readonly Vec2 TopLeft = new(0, 1), TopRight = new(1, 1), TopCentre = new(0.5f, 1);
    private static readonly Vec2 BottomLeft = new(0, 0), BottomRight = new(1, 0), BottomCentre = new(0.5f, 0);
    private static readonly Vec2 Centre = new(0.5f, 0.5f), Left = new(0, 0.5f), Right = new(1, 0.5f);

    public static RunScreenRefs Build(Scene scene)
    {
        var settings = scene.Runtime.Settings;
        string T(string ru, string zh) => Lang.Pick(settings, ru, zh);

        var canvas = UiKit.Canvas(scene, CanvasName, 1);
        UiKit.ScaleWithHeight(canvas);

        // ---- the information bar along the bottom edge, the whole width, so a text scrolling off its
        // left end leaves the screen; the bar clips it
        var bar = new SceneObject("information_bar", canvas);
        var barRect = bar.AddComponent<UiRect>();
        barRect.anchorMin = new Vec2(0, 0);
        barRect.anchorMax = new Vec2(1, 0);
        barRect.pivot = new Vec2(0.5f, 0);
        barRect.anchoredPosition = Vec2.zero;
        barRect.sizeDelta = new Vec2(0, BarHeight);
        bar.AddComponent<Image>().color = new Color(0.02f, 0.03f, 0.05f, 0.7f);
        bar.AddComponent<RectMask>();
        var infoText = UiKit.Fill(bar, "information_text").AddComponent<Label>();
        infoText.fontSize = 26;
        infoText.bold = true;
        infoText.wrap = false;
        infoText.color = new Color(1f, 0.78f, 0.25f);
        // Set against the bar's right end: a text starts there, runs across and is gone from the screen
        // exactly when its label has left the bar; the time of day then shows at the right end.
        infoText.alignment = TextAnchor.MiddleRight;

        // ---- top left: the menu, the informator and the panels' switch; the driver messages under them,
        // over the cab's side, hidden and clear until asked for
        var settingsButton = UiKit.Button(canvas, "settings_button", TopLeft, new Vec2(16, -16), new Vec2(150, 60), T("Меню", "菜单"), new[] { Key.Escape }, 26);
        // Its colours are tints of a white picture: the informator shows its open state in a clear blue.
        var informatorButton = UiKit.ColourInTints(UiKit.Button(canvas, "informator_button", TopLeft, new Vec2(174, -16), new Vec2(174, 60), T("Информатор", "信息系统"), new[] { Key.I }, 24));
        var panelsButton = UiKit.Button(canvas, PanelsButtonName, TopLeft, new Vec2(356, -16), new Vec2(120, 60), T("Панели", "面板"), new[] { PanelsKey }, 24);

        var textMessage = UiKit.Image(canvas, "message_text", TopLeft, new Vec2(16, -88), new Vec2(460, 112), new Color(0, 0, 0, 0)).Object;
        UiKit.Label(textMessage, "symbol", Left, new Vec2(6, 0), new Vec2(64, 64), "", 40, TextAnchor.MiddleCenter, bold: true, color: new Color(1, 1, 1, 0));
        var messageText = UiKit.Label(textMessage, "text", Left, new Vec2(74, 0), new Vec2(374, 104), "", 24, TextAnchor.MiddleLeft, color: new Color(1, 1, 1, 0));
        messageText.bestFit = true;
        textMessage.SetActive(false);

        var pictureMessage = UiKit.Image(canvas, "message_picture", TopLeft, new Vec2(16, -210), new Vec2(460, 130), new Color(0, 0, 0, 0)).Object;
        var pictureText = UiKit.Label(pictureMessage, "text", Left, new Vec2(112, 0), new Vec2(336, 118), "", 26, TextAnchor.MiddleLeft, bold: true,
            color: new Color(1f, 0.86f, 0.3f, 0));
        pictureText.bestFit = true;
        var picture = UiKit.Image(pictureMessage, "picture", Left, new Vec2(10, 0), new Vec2(92, 92), new Color(1, 1, 1, 0), new Sprite("red_signal", SignalPicture()));
        picture.preserveAspect = true;
        pictureMessage.SetActive(false);

        // ---- top right: score and passengers
        var scorePanel = UiKit.Image(canvas, "score_panel", TopRight, new Vec2(-16, -16), new Vec2(360, 100), PanelColor).Object;
        UiKit.Label(scorePanel, "score_caption", TopLeft, new Vec2(16, -6), new Vec2(180, 42), T("Счёт:", "分数:"), 26, TextAnchor.MiddleLeft, color: CaptionColor);
        var scoreValue = UiKit.Label(scorePanel, "score_value", TopRight, new Vec2(-16, -6), new Vec2(150, 42), "0", 32, TextAnchor.MiddleRight, bold: true);
        UiKit.Label(scorePanel, "passengers_caption", TopLeft, new Vec2(16, -52), new Vec2(190, 42), T("Пассажиры:", "乘客:"), 26, TextAnchor.MiddleLeft, color: CaptionColor);
        var passengerValue = UiKit.Label(scorePanel, "passengers_value", TopRight, new Vec2(-16, -52), new Vec2(130, 42), "0", 32, TextAnchor.MiddleRight, bold: true);

        // ---- bottom left, over the bar: the controller
        var controllerPanel = UiKit.Image(canvas, "controller_panel", BottomLeft, new Vec2(16, BandBottom), new Vec2(290, 380), PanelColor).Object;
        var controllerHeading = UiKit.Label(controllerPanel, "controller_heading", TopCentre, new Vec2(0, -6), new Vec2(274, 44), T("Контроллер", "控制器"), 28,
            bold: true, color: Color.white);
        var controllerUp = UiKit.Button(controllerPanel, "controller_up", TopCentre, new Vec2(0, -56), new Vec2(254, 84), T("▲ Ход", "▲ 加速"),
            new[] { Key.W, Key.Up, Key.PadRightShoulder }, 28);
        SetHint(controllerUp, "W / ↑");
        var controllerValue = UiKit.Label(controllerPanel, "controller_value", Centre, new Vec2(0, -6), new Vec2(254, 96), "N", 72, bold: true, color: Orange);
        var controllerDown = UiKit.Button(controllerPanel, "controller_down", BottomCentre, new Vec2(0, 12), new Vec2(254, 84), T("▼ Тормоз", "▼ 制动"),
            new[] { Key.S, Key.Down, Key.PadLeftShoulder }, 28);
        SetHint(controllerDown, "S / ↓");
        controllerUp.interactable = false;
        controllerDown.interactable = false;
        controllerPanel.SetActive(false);

        // ---- beside it, low enough to stay under the windscreen: doors and lights, each with its indicator
        var doors = IndicatorButton(canvas, "doors_button", BottomLeft, new Vec2(318, BandBottom + 200), T("Двери", "门"), Key.D, IndicatorRed, 200, 90);
        var cabLight = IndicatorButton(canvas, "cab_light_button", BottomLeft, new Vec2(318, BandBottom + 100), T("Свет кабины", "驾驶室灯"), Key.L, IndicatorGreen, 200, 90);
        var headLight = IndicatorButton(canvas, "head_light_button", BottomLeft, new Vec2(318, BandBottom), T("Фары", "车头\n灯"), Key.H, IndicatorGreen, 200, 90);
        doors.interactable = false;
        cabLight.interactable = false;
        headLight.interactable = false;
        foreach (var b in new[] { doors, cabLight, headLight }) b.Object.SetActive(false);

        // ---- above the controller: the compressor with the pressure bar and the two status lamps
        var pressurePanel = UiKit.Image(canvas, "compressor_panel", BottomLeft, new Vec2(16, BandBottom + 392), new Vec2(460, 176), PanelColor).Object;
        UiKit.Label(pressurePanel, "compressor_caption", TopLeft, new Vec2(14, -4), new Vec2(200, 30), T("Компрессор", "空气压缩机"), 24, TextAnchor.MiddleLeft,
            bold: true, color: CaptionColor);
        var compressorText = UiKit.Label(pressurePanel, "compressor_state", TopRight, new Vec2(-14, -4), new Vec2(218, 30), T("Компр.: ожидание", "状态:等待"), 22,
            TextAnchor.MiddleRight);
        UiKit.Label(pressurePanel, "pressure_caption", TopLeft, new Vec2(14, -52), new Vec2(84, 44), T("Давл.:", "Prsr.:"), 24, TextAnchor.MiddleLeft, color: CaptionColor);
        var frame = UiKit.Image(pressurePanel, "pressure_frame", TopLeft, new Vec2(100, -52), new Vec2(PressureFull + 8, 44), FrameColor).Object;
        var pressureBar = UiKit.Image(frame, "pressure_bar", Left, new Vec2(4, 0), new Vec2(PressureStart, 34), new Color(0.2f, 0.62f, 1f)).Object.GetComponent<UiRect>()!;
        // The compressor refills once the pressure has fallen to this mark.
        UiKit.Image(frame, "refill_mark", Left, new Vec2(4 + 80 - 1, 0), new Vec2(2, 44), new Color(1f, 0.55f, 0.1f, 0.9f));
        var battery = Lamp(pressurePanel, "battery", new Vec2(246, -52), T("АКБ", "RBS"));
        var circuit = Lamp(pressurePanel, "circuit", new Vec2(352, -52), T("ЦУ", "SRC"));
        UiKit.Label(pressurePanel, "pressure_hint", TopLeft, new Vec2(14, -102), new Vec2(432, 66),
            T("Торможение расходует воздух; компрессор доливает с отметки", "制动消耗空气；压缩机从标记处补充"), 20, TextAnchor.MiddleLeft, color: CaptionColor);
        pressurePanel.SetActive(false);

        // ---- top right, under the score: the systems (speed supervision and the next signal)
        var systemsPanel = UiKit.Image(canvas, "systems_panel", TopRight, new Vec2(-16, -124), new Vec2(360, 186), PanelColor).Object;
        UiKit.Label(systemsPanel, "systems_caption", TopLeft, new Vec2(14, -6), new Vec2(330, 38), T("Системы", "系统"), 24, TextAnchor.MiddleLeft,
            bold: true, color: CaptionColor);
        var supervision = UiKit.Image(systemsPanel, "supervision_lamp", TopLeft, new Vec2(16, -54), new Vec2(30, 30), new Color(0, 1, 0, 1));
        UiKit.Label(systemsPanel, "supervision_caption", TopLeft, new Vec2(56, -48), new Vec2(290, 42), T("Контроль скорости", "速度监控"), 24, TextAnchor.MiddleLeft);
        var signalDisplay = UiKit.Rect(systemsPanel, "signal_state", TopLeft, new Vec2(0, -94), new Vec2(360, 88));
        UiKit.Label(signalDisplay, "signal_caption", TopLeft, new Vec2(16, -2), new Vec2(330, 36), T("Следующий сигнал:", "下一个信号状态"), 22, TextAnchor.MiddleLeft,
            color: CaptionColor);
        var signalImage = UiKit.Image(signalDisplay, "signal_colour", TopLeft, new Vec2(16, -46), new Vec2(30, 30), new Color32(0, 159, 41, 255));
        var signalText = UiKit.Label(signalDisplay, "signal_text", TopLeft, new Vec2(56, -40), new Vec2(290, 42), "", 26, TextAnchor.MiddleLeft, bold: true);
        systemsPanel.SetActive(false);

        // ---- the right edge, between the systems and the speed: the three views (the camera set-up,
        // on the depot's canvas, sits above them)
        var cabView = IndicatorButton(canvas, "cab_view_button", Right, new Vec2(-16, -40), T("Кабина", "驾驶舱"), Key.D1, ViewChosen, 200, 80);
        var saloonView = IndicatorButton(canvas, "saloon_view_button", Right, new Vec2(-16, -130), T("Салон", "车内"), Key.D2, ViewOther, 200, 80);
        var stationView = IndicatorButton(canvas, "station_view_button", Right, new Vec2(-16, -220), T("Станция", "车站"), Key.D3, ViewOther, 200, 80);
        stationView.interactable = false;

        // ---- bottom centre, over the bar: the horn, and before the start the start button
        var horn = UiKit.Image(canvas, "horn_button", BottomCentre, new Vec2(0, BandBottom), new Vec2(280, 96), new Color(0.36f, 0.27f, 0.08f, 0.85f)).Object;
        UiKit.Fill(horn, "Text").AddComponent<Label>().Let(l => { l.Text = T("Гудок", "喇叭"); l.fontSize = 32; l.bold = true; l.color = UiKit.Text; l.ellipsis = true; });
        UiKit.Rect(horn, "Key", TopRight, new Vec2(-6, -4), new Vec2(120, 28)).AddComponent<Label>()
            .Let(l => { l.Text = UiKit.KeyName(Key.Space); l.fontSize = 20; l.alignment = TextAnchor.UpperRight; l.color = new Color(1, 1, 1, 0.6f); });
        horn.AddComponent<PointerReceiver>();
        horn.SetActive(false);

        var start = UiKit.Button(canvas, "start_button", BottomCentre, new Vec2(0, BandBottom + 14), new Vec2(440, 120), T("Запуск", "启动"), new[] { Key.Enter }, 42, UiKit.Accent);
        SetHint(start, "Enter", 22);

        // ---- bottom right, over the bar: speed and limit; the stop window takes their place in a station
        var speedPanel = UiKit.Image(canvas, "speed_panel", BottomRight, new Vec2(-16, BandBottom), new Vec2(400, 110), PanelColor).Object;
        UiKit.Label(speedPanel, "speed_caption", Left, new Vec2(16, 0), new Vec2(140, 50), T("Скорость:", "速度:"), 26, TextAnchor.MiddleLeft, color: CaptionColor);
        var speedValue = UiKit.Label(speedPanel, "speed_value", Right, new Vec2(-16, 0), new Vec2(230, 96), "0 km/h", 56, TextAnchor.MiddleRight, bold: true);
        var limitPanel = UiKit.Image(canvas, "limit_panel", BottomRight, new Vec2(-16, BandBottom + 120), new Vec2(400, 70), PanelColor).Object;
        UiKit.Label(limitPanel, "limit_caption", Left, new Vec2(16, 0), new Vec2(190, 50), T("Ограничение:", "最高限速:"), 26, TextAnchor.MiddleLeft, color: CaptionColor);
        var limitValue = UiKit.Label(limitPanel, "limit_value", Right, new Vec2(-16, 0), new Vec2(170, 60), "90 km/h", 36, TextAnchor.MiddleRight, bold: true,
            color: new Color(1f, 0.85f, 0.3f));

        var stopWindowImage = UiKit.Image(canvas, "stop_window", BottomRight, new Vec2(-16, BandBottom), new Vec2(500, 200), PanelColor);
        var stopWindow = stopWindowImage.Object;
        UiKit.Label(stopWindow, "stop_caption", TopLeft, new Vec2(14, -6), new Vec2(472, 62),
            T("Место остановки: встаньте в зелёной зоне, затем откройте двери для пассажиров", "列车停车位置的控制(停好后打开车门，让乘客上车)"), 20,
            TextAnchor.MiddleLeft, color: CaptionColor).bestFit = true;
        var track = UiKit.Image(stopWindow, "stop_track", TopLeft, new Vec2(14, -74), new Vec2(472, 40), FrameColor).Object;
        float bandFrom = (1 - StopHandleSize) * 0.42f + StopHandleSize / 2, bandTo = (1 - StopHandleSize) * 0.56f + StopHandleSize / 2;
        var band = new SceneObject("stop_band", track);
        var bandRect = band.AddComponent<UiRect>();
        bandRect.anchorMin = new Vec2(bandFrom, 0);
        bandRect.anchorMax = new Vec2(bandTo, 1);
        bandRect.sizeDelta = Vec2.zero;
        band.AddComponent<Image>().color = new Color(0.1f, 0.6f, 0.2f, 0.85f);
        var handleObject = new SceneObject("stop_handle", track);
        var handleRect = handleObject.AddComponent<UiRect>();
        var handle = handleObject.AddComponent<Image>();
        handle.color = new Color(1, 0, 0, 1);
        handle.raycastTarget = false;
        var indicator = stopWindow.AddComponent<Scrollbar>();
        indicator.handleRect = handleRect;
        indicator.Size = StopHandleSize;
        indicator.Value = 0;
        // The window only shows the stop; a tap on it must not move the indicator.
        indicator.interactable = false;
        indicator.colors = indicator.colors with { disabledColor = Color.white };
        UiKit.Label(stopWindow, "stop_speed_caption", BottomLeft, new Vec2(14, 10), new Vec2(170, 56), T("Скорость:", "速度:"), 26, TextAnchor.MiddleLeft,
            color: CaptionColor);
        var stopSpeed = UiKit.Label(stopWindow, "stop_speed_value", BottomRight, new Vec2(-16, 6), new Vec2(280, 66), "0 km/h", 46, TextAnchor.MiddleRight, bold: true);
        stopWindow.SetActive(false);

        // ---- the informing panels' switch: hides and shows the score, the systems and the compressor
        var panels = panelsButton.Object.AddComponent<InfoPanels>();
        panels.panels.AddRange(new[] { scorePanel, systemsPanel, pressurePanel });

        // ---- the result window, in the middle, over everything
        // Above the lower band, so the doors and lights beside it stay clear of its buttons.
        var resultBackground = UiKit.Image(canvas, "result_window", Centre, new Vec2(0, 140), new Vec2(920, 640), new Color(0.04f, 0.05f, 0.07f, 0.6f));
        var result = resultBackground.Object;
        var lineName = UiKit.Label(result, "result_line", TopCentre, new Vec2(0, -20), new Vec2(860, 64), "", 44, bold: true, color: new Color(0.45f, 0.75f, 1f));
        var fines = UiKit.Label(result, "result_fines", TopLeft, new Vec2(40, -100), new Vec2(840, 48), "", 32, TextAnchor.MiddleLeft);
        var passengers = UiKit.Label(result, "result_passengers", TopLeft, new Vec2(40, -150), new Vec2(840, 48), "", 32, TextAnchor.MiddleLeft);
        var score = UiKit.Label(result, "result_score", TopLeft, new Vec2(40, -200), new Vec2(840, 48), "", 32, TextAnchor.MiddleLeft, bold: true);
        UiKit.Label(result, "result_percent_caption", TopLeft, new Vec2(40, -262), new Vec2(410, 56), T("Результат в процентах", "结果分数以百分比表示"), 24,
            color: CaptionColor);
        var percent = UiKit.Label(result, "result_percent", TopLeft, new Vec2(40, -318), new Vec2(410, 96), "", 72, bold: true);
        UiKit.Label(result, "result_grade_caption", TopRight, new Vec2(-40, -262), new Vec2(410, 56), T("Оценка (от 1 до 5)", "结果得分在5分范围内"), 24,
            color: CaptionColor);
        var grade = UiKit.Label(result, "result_grade", TopRight, new Vec2(-40, -318), new Vec2(410, 96), "", 72, bold: true);
        var verdict = UiKit.Label(result, "result_verdict", TopCentre, new Vec2(0, -420), new Vec2(840, 90), "", 28);
        var toMenu = UiKit.Button(result, "result_menu_button", BottomCentre, new Vec2(0, 30), new Vec2(460, 90), T("В главное меню", "返回主菜单"),
            new[] { Key.Enter }, 32, UiKit.Accent);
        result.SetActive(false);

        return new RunScreenRefs
        {
            Canvas = canvas,
            StartButton = start,
            ControllerPanel = controllerPanel,
            ControllerHeading = controllerHeading,
            ControllerValue = controllerValue,
            ControllerUp = controllerUp,
            ControllerDown = controllerDown,
            DoorsButton = doors,
            CabLightButton = cabLight,
            HeadLightButton = headLight,
            CabViewButton = cabView,
            SaloonViewButton = saloonView,
            StationViewButton = stationView,
            HornButton = horn,
            PressurePanel = pressurePanel,
            PressureBar = pressureBar,
            CompressorText = compressorText,
            BatteryLamp = battery,
            CircuitLamp = circuit,
            SystemsPanel = systemsPanel,
            SupervisionLamp = supervision,
            SignalDisplay = signalDisplay,
            SignalText = signalText,
            SignalImage = signalImage,
            SpeedPanel = speedPanel,
            SpeedValue = speedValue,
            LimitPanel = limitPanel,
            LimitValue = limitValue,
            ScorePanel = scorePanel,
            ScoreValue = scoreValue,
            PassengerValue = passengerValue,
            StopWindow = stopWindow,
            StopIndicator = indicator,
            StopHandle = handle,
            StopSpeedValue = stopSpeed,
            TextMessage = textMessage,
            PictureMessage = pictureMessage,
            InformationBar = bar,
            InformationText = infoText,
            ResultWindow = result,
            ResultBackground = resultBackground,
            ResultLineName = lineName,
            ResultFines = fines,
            ResultPassengers = passengers,
            ResultScore = score,
            ResultPercent = percent,
            ResultGrade = grade,
            ResultVerdict = verdict,
            ResultToMenu = toMenu,
            SettingsButton = settingsButton,
            InformatorButton = informatorButton,
            InfoPanels = panels,
        };
    }

    /// <summary>
    /// A button whose child 1 is an indicator dot (the key hint follows it); the caption leaves room for the dot.
    /// The anchor is also the pivot, so positions count from that corner or edge.
    /// </summary>
    private static Button IndicatorButton(SceneObject parent, string name, Vec2 anchor, Vec2 position, string caption, Key key, Color indicator,
        float width = 240, float height = 116)
    {
        var b = UiKit.Button(parent, name, anchor, position, new Vec2(width, height), caption, new[] { key }, 26);
        var captionRect = b.Node.GetChild(0).Object.GetComponent<UiRect>()!;
        captionRect.sizeDelta = new Vec2(-52, 0);
        captionRect.anchoredPosition = new Vec2(22, 0);
        // One line: a caption written in two ("车头\n灯") reads as one word on a wide button.
        captionRect.Object.GetComponent<Label>()!.singleLine = true;
        var dot = UiKit.Label(b.Object, "indicator", Left, new Vec2(8, 0), new Vec2(36, 44), "●", 30, color: indicator);
        dot.Node.SetSiblingIndex(1);
        SetHint(b, UiKit.KeyName(key));
        return b;
    }

    /// <summary>A status lamp with its caption to the right, on a row of a panel.</summary>
    private static Image Lamp(SceneObject panel, string name, Vec2 position, string caption)
    {
        var lamp = UiKit.Image(panel, name + "_lamp", TopLeft, position + new Vec2(0, -8), new Vec2(28, 28), LampOff);
        UiKit.Label(panel, name + "_caption", TopLeft, position + new Vec2(34, 0), new Vec2(58, 44), caption, 24, TextAnchor.MiddleLeft);
        return lamp;
    }

    /// <summary>Writes a button's key hint, a little larger than the builder's, so it reads at a glance.</summary>
    private static void SetHint(Button b, string text, float fontSize = 22)
    {
        var hint = b.Node.Find("Key")?.Object.GetComponent<Label>();
        if (hint is null) return;
        hint.Text = text;
        hint.fontSize = fontSize;
        hint.color = new Color(1, 1, 1, 0.7f);
        var rect = hint.Object.GetComponent<UiRect>()!;
        rect.sizeDelta = new Vec2(Math.Max(rect.sizeDelta.x, 120), Math.Max(rect.sizeDelta.y, fontSize * 1.4f));
    }

    private static T Let<T>(this T value, Action<T> act)
    {
        act(value);
        return value;
    }

    /// <summary>The picture of the red-signal warning: a signal head with its upper lamp lit red.</summary>
    private static Texture SignalPicture() => TextureKit.Make("message_red_signal", 64, 64, (x, y) =>
    {
        float px = x + 0.5f, py = y + 0.5f;
        // The head: a dark rounded box 32 wide, 56 high.
        float dx = MathF.Max(MathF.Abs(px - 32) - 12, 0), dy = MathF.Max(MathF.Abs(py - 32) - 24, 0);
        bool head = dx * dx + dy * dy <= 16;
        float red = Dist(px, py, 32, 19), dark = Dist(px, py, 32, 45);
        var c = new Color(0, 0, 0, 0);
        if (red < 20 && !head) c = new Color(1f, 0.2f, 0.1f, MathF.Max(0, 1 - red / 20) * 0.6f);
        if (head) c = new Color(0.13f, 0.14f, 0.16f, 1);
        if (red <= 9) c = new Color(1f, 0.25f + 0.5f * MathF.Max(0, 1 - red / 5), 0.15f, 1);
        if (dark <= 9) c = new Color(0.05f, 0.18f, 0.1f, 1);
        return c;
    });

    private static float Dist(float x, float y, float cx, float cy) => MathF.Sqrt((x - cx) * (x - cx) + (y - cy) * (y - cy));
}
