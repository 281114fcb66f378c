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

    private static readonly Color PanelColor = new(0.06f, 0.08f, 0.1f, 0.82f);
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

        // ---- the information bar: the whole width, so a text scrolling off its left end leaves the screen
        var bar = new SceneObject("information_bar", canvas);
        var barRect = bar.AddComponent<UiRect>();
        barRect.anchorMin = new Vec2(0, 1);
        barRect.anchorMax = new Vec2(1, 1);
        barRect.pivot = new Vec2(0.5f, 1);
        barRect.anchoredPosition = Vec2.zero;
        barRect.sizeDelta = new Vec2(0, 52);
        bar.AddComponent<Image>().color = new Color(0.02f, 0.03f, 0.05f, 0.9f);
        var infoText = UiKit.Fill(bar, "information_text").AddComponent<Label>();
        infoText.fontSize = 30;
        infoText.bold = true;
        infoText.wrap = false;
        infoText.color = new Color(1f, 0.78f, 0.25f);
        // Set against the bar's right end: a text starts there, runs across and is gone from the screen
        // exactly when its label has left the bar; the time of day then shows at the right end.
        infoText.alignment = TextAnchor.MiddleRight;

        // ---- the two driver messages, under the bar in the middle; hidden and clear until asked for
        var textMessage = UiKit.Image(canvas, "message_text", TopCentre, new Vec2(0, -64), new Vec2(1000, 66), new Color(0, 0, 0, 0)).Object;
        UiKit.Label(textMessage, "symbol", Left, new Vec2(8, 0), new Vec2(70, 58), "", 40, TextAnchor.MiddleCenter, bold: true, color: new Color(1, 1, 1, 0));
        var messageText = UiKit.Label(textMessage, "text", Left, new Vec2(84, 0), new Vec2(900, 60), "", 30, TextAnchor.MiddleLeft, color: new Color(1, 1, 1, 0));
        messageText.bestFit = true;
        textMessage.SetActive(false);

        var pictureMessage = UiKit.Image(canvas, "message_picture", TopCentre, new Vec2(0, -142), new Vec2(860, 116), new Color(0, 0, 0, 0)).Object;
        var pictureText = UiKit.Label(pictureMessage, "text", Left, new Vec2(128, 0), new Vec2(716, 100), "", 32, TextAnchor.MiddleLeft, bold: true,
            color: new Color(1f, 0.86f, 0.3f, 0));
        pictureText.bestFit = true;
        var picture = UiKit.Image(pictureMessage, "picture", Left, new Vec2(14, 0), new Vec2(100, 100), new Color(1, 1, 1, 0), new Sprite("red_signal", SignalPicture()));
        picture.preserveAspect = true;
        pictureMessage.SetActive(false);

        // ---- top left: the menu and the informator
        var settingsButton = UiKit.Button(canvas, "settings_button", TopLeft, new Vec2(16, -64), new Vec2(200, 62), T("Меню", "菜单"), new[] { Key.Escape }, 28);
        var informatorButton = UiKit.Button(canvas, "informator_button", TopLeft, new Vec2(230, -64), new Vec2(216, 62), T("Информатор", "信息系统"), new[] { Key.I }, 28);

        // ---- top right: score and passengers
        var scorePanel = UiKit.Image(canvas, "score_panel", TopRight, new Vec2(-16, -64), new Vec2(400, 112), PanelColor).Object;
        UiKit.Label(scorePanel, "score_caption", TopLeft, new Vec2(18, -8), new Vec2(200, 46), T("Счёт:", "分数:"), 28, TextAnchor.MiddleLeft, color: CaptionColor);
        var scoreValue = UiKit.Label(scorePanel, "score_value", TopRight, new Vec2(-18, -8), new Vec2(180, 46), "0", 34, TextAnchor.MiddleRight, bold: true);
        UiKit.Label(scorePanel, "passengers_caption", TopLeft, new Vec2(18, -58), new Vec2(220, 46), T("Пассажиры:", "乘客:"), 28, TextAnchor.MiddleLeft, color: CaptionColor);
        var passengerValue = UiKit.Label(scorePanel, "passengers_value", TopRight, new Vec2(-18, -58), new Vec2(160, 46), "0", 34, TextAnchor.MiddleRight, bold: true);

        // ---- bottom left: the controller
        var controllerPanel = UiKit.Image(canvas, "controller_panel", BottomLeft, new Vec2(16, 16), new Vec2(300, 384), PanelColor).Object;
        var controllerHeading = UiKit.Label(controllerPanel, "controller_heading", TopCentre, new Vec2(0, -8), new Vec2(284, 46), T("Контроллер", "控制器"), 30,
            bold: true, color: Color.white);
        var controllerUp = UiKit.Button(controllerPanel, "controller_up", TopCentre, new Vec2(0, -60), new Vec2(264, 86), T("▲ Ход", "▲ 加速"),
            new[] { Key.W, Key.Up, Key.PadRightShoulder }, 30);
        SetHint(controllerUp, "W / ↑");
        var controllerValue = UiKit.Label(controllerPanel, "controller_value", Centre, new Vec2(0, -6), new Vec2(264, 100), "N", 76, bold: true, color: Orange);
        var controllerDown = UiKit.Button(controllerPanel, "controller_down", BottomCentre, new Vec2(0, 14), new Vec2(264, 86), T("▼ Тормоз", "▼ 制动"),
            new[] { Key.S, Key.Down, Key.PadLeftShoulder }, 30);
        SetHint(controllerDown, "S / ↓");
        controllerUp.interactable = false;
        controllerDown.interactable = false;
        controllerPanel.SetActive(false);

        // ---- beside it: doors and lights, each with its indicator
        var doors = IndicatorButton(canvas, "doors_button", BottomLeft, new Vec2(332, 280), T("Двери", "门"), Key.D, IndicatorRed);
        var cabLight = IndicatorButton(canvas, "cab_light_button", BottomLeft, new Vec2(332, 148), T("Свет кабины", "驾驶室灯"), Key.L, IndicatorGreen);
        var headLight = IndicatorButton(canvas, "head_light_button", BottomLeft, new Vec2(332, 16), T("Фары", "车头\n灯"), Key.H, IndicatorGreen);
        doors.interactable = false;
        cabLight.interactable = false;
        headLight.interactable = false;
        foreach (var b in new[] { doors, cabLight, headLight }) b.Object.SetActive(false);

        // ---- above them: the compressor with the pressure bar and the two status lamps
        var pressurePanel = UiKit.Image(canvas, "compressor_panel", BottomLeft, new Vec2(16, 416), new Vec2(556, 156), PanelColor).Object;
        UiKit.Label(pressurePanel, "compressor_caption", TopLeft, new Vec2(16, -8), new Vec2(260, 40), T("Компрессор", "空气压缩机"), 28, TextAnchor.MiddleLeft,
            bold: true, color: CaptionColor);
        var compressorText = UiKit.Label(pressurePanel, "compressor_state", TopRight, new Vec2(-16, -8), new Vec2(270, 40), T("Компр.: ожидание", "状态:等待"), 26,
            TextAnchor.MiddleRight);
        UiKit.Label(pressurePanel, "pressure_caption", TopLeft, new Vec2(16, -60), new Vec2(110, 44), T("Давл.:", "Prsr.:"), 28, TextAnchor.MiddleLeft, color: CaptionColor);
        var frame = UiKit.Image(pressurePanel, "pressure_frame", TopLeft, new Vec2(128, -60), new Vec2(PressureFull + 8, 44), FrameColor).Object;
        var pressureBar = UiKit.Image(frame, "pressure_bar", Left, new Vec2(4, 0), new Vec2(PressureStart, 34), new Color(0.2f, 0.62f, 1f)).Object.GetComponent<UiRect>()!;
        // The compressor refills once the pressure has fallen to this mark.
        UiKit.Image(frame, "refill_mark", Left, new Vec2(4 + 80 - 1, 0), new Vec2(2, 44), new Color(1f, 0.55f, 0.1f, 0.9f));
        var battery = Lamp(pressurePanel, "battery", new Vec2(300, -60), T("АКБ", "RBS"));
        var circuit = Lamp(pressurePanel, "circuit", new Vec2(430, -60), T("ЦУ", "SRC"));
        UiKit.Label(pressurePanel, "pressure_hint", TopLeft, new Vec2(16, -112), new Vec2(524, 36),
            T("Торможение расходует воздух; компрессор доливает с отметки", "制动消耗空气；压缩机从标记处补充"), 20, TextAnchor.MiddleLeft, color: CaptionColor);
        pressurePanel.SetActive(false);

        // ---- top right, under the score: the systems (speed supervision and the next signal)
        var systemsPanel = UiKit.Image(canvas, "systems_panel", TopRight, new Vec2(-16, -192), new Vec2(400, 196), PanelColor).Object;
        UiKit.Label(systemsPanel, "systems_caption", TopLeft, new Vec2(16, -8), new Vec2(300, 40), T("Системы", "系统"), 28, TextAnchor.MiddleLeft,
            bold: true, color: CaptionColor);
        var supervision = UiKit.Image(systemsPanel, "supervision_lamp", TopLeft, new Vec2(18, -58), new Vec2(34, 34), new Color(0, 1, 0, 1));
        UiKit.Label(systemsPanel, "supervision_caption", TopLeft, new Vec2(62, -54), new Vec2(322, 42), T("Контроль скорости", "速度监控"), 26, TextAnchor.MiddleLeft);
        var signalDisplay = UiKit.Rect(systemsPanel, "signal_state", TopLeft, new Vec2(0, -100), new Vec2(400, 92));
        UiKit.Label(signalDisplay, "signal_caption", TopLeft, new Vec2(18, -2), new Vec2(364, 36), T("Следующий сигнал:", "下一个信号状态"), 24, TextAnchor.MiddleLeft,
            color: CaptionColor);
        var signalImage = UiKit.Image(signalDisplay, "signal_colour", TopLeft, new Vec2(18, -46), new Vec2(34, 34), new Color32(0, 159, 41, 255));
        var signalText = UiKit.Label(signalDisplay, "signal_text", TopLeft, new Vec2(62, -42), new Vec2(322, 44), "", 28, TextAnchor.MiddleLeft, bold: true);
        systemsPanel.SetActive(false);

        // ---- the right edge: the three views, a little below the middle, so that on a wide window (where
        // the screen is shorter in canvas units) they stay clear of the systems panel above them
        var cabView = IndicatorButton(canvas, "cab_view_button", Right, new Vec2(-16, 28), T("Кабина", "驾驶舱"), Key.D1, ViewChosen, 240, 88);
        var saloonView = IndicatorButton(canvas, "saloon_view_button", Right, new Vec2(-16, -72), T("Салон", "车内"), Key.D2, ViewOther, 240, 88);
        var stationView = IndicatorButton(canvas, "station_view_button", Right, new Vec2(-16, -172), T("Станция", "车站"), Key.D3, ViewOther, 240, 88);
        stationView.interactable = false;

        // ---- bottom centre: the horn, and before the start the start button
        var horn = UiKit.Image(canvas, "horn_button", BottomCentre, new Vec2(0, 16), new Vec2(300, 110), new Color(0.36f, 0.27f, 0.08f, 0.95f)).Object;
        UiKit.Fill(horn, "Text").AddComponent<Label>().Let(l => { l.Text = T("Гудок", "喇叭"); l.fontSize = 34; l.bold = true; l.color = UiKit.Text; });
        UiKit.Rect(horn, "Key", TopRight, new Vec2(-6, -4), new Vec2(176, 30)).AddComponent<Label>()
            .Let(l => { l.Text = UiKit.KeyName(Key.Space); l.fontSize = 22; l.alignment = TextAnchor.UpperRight; l.color = new Color(1, 1, 1, 0.6f); });
        horn.AddComponent<PointerReceiver>();
        horn.SetActive(false);

        var start = UiKit.Button(canvas, "start_button", BottomCentre, new Vec2(0, 40), new Vec2(460, 130), T("Запуск", "启动"), new[] { Key.Enter }, 44, UiKit.Accent);
        SetHint(start, "Enter", 24);

        // ---- bottom right: speed and limit; the stop window takes their place in a station
        var speedPanel = UiKit.Image(canvas, "speed_panel", BottomRight, new Vec2(-16, 16), new Vec2(420, 120), PanelColor).Object;
        UiKit.Label(speedPanel, "speed_caption", Left, new Vec2(18, 0), new Vec2(150, 50), T("Скорость:", "速度:"), 28, TextAnchor.MiddleLeft, color: CaptionColor);
        var speedValue = UiKit.Label(speedPanel, "speed_value", Right, new Vec2(-18, 0), new Vec2(250, 100), "0 km/h", 60, TextAnchor.MiddleRight, bold: true);
        var limitPanel = UiKit.Image(canvas, "limit_panel", BottomRight, new Vec2(-16, 148), new Vec2(420, 74), PanelColor).Object;
        UiKit.Label(limitPanel, "limit_caption", Left, new Vec2(18, 0), new Vec2(190, 50), T("Ограничение:", "最高限速:"), 28, TextAnchor.MiddleLeft, color: CaptionColor);
        var limitValue = UiKit.Label(limitPanel, "limit_value", Right, new Vec2(-18, 0), new Vec2(200, 60), "90 km/h", 40, TextAnchor.MiddleRight, bold: true,
            color: new Color(1f, 0.85f, 0.3f));

        var stopWindowImage = UiKit.Image(canvas, "stop_window", BottomRight, new Vec2(-16, 16), new Vec2(740, 206), PanelColor);
        var stopWindow = stopWindowImage.Object;
        UiKit.Label(stopWindow, "stop_caption", TopLeft, new Vec2(16, -6), new Vec2(708, 64),
            T("Место остановки: встаньте в зелёной зоне, затем откройте двери для пассажиров", "列车停车位置的控制(停好后打开车门，让乘客上车)"), 24,
            TextAnchor.MiddleLeft, color: CaptionColor).bestFit = true;
        var track = UiKit.Image(stopWindow, "stop_track", TopLeft, new Vec2(16, -78), new Vec2(708, 44), FrameColor).Object;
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
        UiKit.Label(stopWindow, "stop_speed_caption", BottomLeft, new Vec2(16, 12), new Vec2(200, 56), T("Скорость:", "速度:"), 28, TextAnchor.MiddleLeft,
            color: CaptionColor);
        var stopSpeed = UiKit.Label(stopWindow, "stop_speed_value", BottomRight, new Vec2(-18, 8), new Vec2(300, 66), "0 km/h", 48, TextAnchor.MiddleRight, bold: true);
        stopWindow.SetActive(false);

        // ---- the result window, in the middle, over everything
        var resultBackground = UiKit.Image(canvas, "result_window", Centre, Vec2.zero, new Vec2(920, 700), new Color(0.04f, 0.05f, 0.07f, 0.6f));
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
        var verdict = UiKit.Label(result, "result_verdict", TopCentre, new Vec2(0, -430), new Vec2(840, 110), "", 30);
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
        };
    }

    /// <summary>
    /// A button whose child 1 is an indicator dot (the key hint follows it); the caption leaves room for the dot.
    /// The anchor is also the pivot, so positions count from that corner or edge.
    /// </summary>
    private static Button IndicatorButton(SceneObject parent, string name, Vec2 anchor, Vec2 position, string caption, Key key, Color indicator,
        float width = 240, float height = 116)
    {
        var b = UiKit.Button(parent, name, anchor, position, new Vec2(width, height), caption, new[] { key }, 28);
        var captionRect = b.Node.GetChild(0).Object.GetComponent<UiRect>()!;
        captionRect.sizeDelta = new Vec2(-52, 0);
        captionRect.anchoredPosition = new Vec2(22, 0);
        var dot = UiKit.Label(b.Object, "indicator", Left, new Vec2(10, 0), new Vec2(40, 48), "●", 34, color: indicator);
        dot.Node.SetSiblingIndex(1);
        SetHint(b, UiKit.KeyName(key));
        return b;
    }

    /// <summary>A status lamp with its caption to the right, on a row of a panel.</summary>
    private static Image Lamp(SceneObject panel, string name, Vec2 position, string caption)
    {
        var lamp = UiKit.Image(panel, name + "_lamp", TopLeft, position + new Vec2(0, -5), new Vec2(34, 34), LampOff);
        UiKit.Label(panel, name + "_caption", TopLeft, position + new Vec2(42, 0), new Vec2(80, 44), caption, 26, TextAnchor.MiddleLeft);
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
