using Peregon.Engine;
using Peregon.Game.Content.Sounds;
using Peregon.Game.Content.Textures;
using Peregon.Game.Content.Ui;
using Peregon.Game.Frontend;

namespace Peregon.Game.Content.Scenes;

/// <summary>
/// The main menu "menu". Its root carries the menu component and the click sound; the children are the
/// positions the menu addresses, each on a canvas of its own so they stack in this order:
/// <list type="table">
/// <item>0 — the backdrop;</item>
/// <item>1 — the emblem and the game's name;</item>
/// <item>2 — the dim background, with the quality dialog (0: the slider, its children 3 to 6 the four
/// quality captions), the OK / cancel pair (1) and the new-game confirmation (2);</item>
/// <item>3 — the menu buttons: 0 new game, 1 continue, 2 quality, 3 change language, 4 about, 5 exit,
/// then the privacy panel's button and the publisher's two screens;</item>
/// <item>4 — the about and privacy panels;</item>
/// <item>5 — the overlay with the progress bar (0) and the loading caption (1), laid out in screen pixels.</item>
/// </list>
/// The menu buttons stand on the left and the dialogs to their right, so a menu button stays in reach
/// while a dialog is open, as the menu's handlers expect.
/// </summary>
public static class MenuScene
{
    public const string Name = "menu";
    public const string NewGameName = "new_game_button", ContinueName = "continue_button", QualityName = "quality_button", LanguageName = "language_button",
        AboutName = "about_button", ExitName = "exit_button", PrivacyName = "privacy_button", PolicyName = "policy_button", ServiceName = "service_button",
        SliderName = "quality_slider", OkName = "dialog_ok", CancelName = "dialog_cancel", ConfirmName = "new_game_confirmation", LowerName = "quality_lower",
        HigherName = "quality_higher", SimpleName = "simple_lighting_toggle", MirrorName = "mirror_toggle", AboutPanelName = "about_panel",
        AboutCloseName = "about_close", PrivacyPanelName = "privacy_panel", AgreeName = "privacy_agree", RefuseName = "privacy_refuse",
        PrivacyCloseName = "privacy_close", OverlayName = "loading_overlay", BarName = "loading_bar";

    /// <summary>
    /// Where the quality slider stands before any "qual" is stored: the first position, quality level 1
    /// in the run (see the README for what each level changes and how fast it ran).
    /// </summary>
    public const int DefaultSliderPosition = 0;

    /// <summary>The progress bar's size in the scene, used as it is on screens narrower than 800 pixels.</summary>
    public static readonly Vec2 BarSize = new(600, 12);

    public static void Build(Scene scene)
    {
        // The scene's own captions are the Russian ones; the menu switches them to Chinese when it opens.
        var root = scene.Create("menu");
        var click = root.AddComponent<SoundPlayer>();
        click.clip = Synth.Click();
        var m = root.AddComponent<menu>();

        // ---- 0: the backdrop
        var backdrop = Layer(root, "menu_backdrop", 0);
        FrontKit.Backdrop(backdrop, "menu_backdrop_picture", FrontendPictures.Backdrop);
        var shade = UiKit.Rect(backdrop, "menu_backdrop_shade", FrontKit.Left, Vec2.zero, new Vec2(900, 1080)).AddComponent<Image>();
        shade.color = new Color(0, 0, 0, 0.45f);
        shade.raycastTarget = false;
        shade.Rect!.anchorMin = new Vec2(0, 0);
        shade.Rect.anchorMax = new Vec2(0, 1);
        shade.Rect.pivot = new Vec2(0, 0.5f);
        shade.Rect.sizeDelta = new Vec2(760, 0);

        // ---- 1: the emblem and the name
        var title = Layer(root, "menu_title", 1);
        var emblem = UiKit.Image(title, "menu_emblem", FrontKit.TopLeft, new Vec2(90, -60), new Vec2(150, 150), Color.white, FrontendPictures.Logo);
        emblem.preserveAspect = true;
        emblem.raycastTarget = false;
        UiKit.Label(title, "menu_name", FrontKit.TopLeft, new Vec2(260, -70), new Vec2(520, 90), "PEREGON", 72, TextAnchor.MiddleLeft, bold: true);
        UiKit.Label(title, "menu_line", FrontKit.TopLeft, new Vec2(262, -152), new Vec2(520, 50), "симулятор машиниста метро", 28, TextAnchor.MiddleLeft, color: FrontKit.Dim)
            .Object.AddComponent<CaptionByLanguage>().Set("симулятор машиниста метро", "地铁司机模拟器");

        // ---- 2: the dim background and its dialogs
        var dim = Layer(root, "menu_dim", 2);
        dim.AddComponent<UiRect>().Fill();
        var dimImage = dim.AddComponent<Image>();
        dimImage.color = new Color(0, 0, 0, 0);
        // The dim takes no taps of its own: the menu buttons stay in reach over it, and a tap on the dim does nothing.
        dimImage.raycastTarget = false;

        var sliderObj = UiKit.Rect(dim, SliderName, FrontKit.Centre, new Vec2(330, 120), new Vec2(640, 60));
        var window = FrontKit.Panel(sliderObj, "quality_window", FrontKit.Centre, new Vec2(0, -60), new Vec2(900, 620));
        window.raycastTarget = false;
        var track = FrontKit.Panel(sliderObj, "quality_track", FrontKit.Centre, Vec2.zero, new Vec2(640, 20), new Color(0.25f, 0.28f, 0.34f, 1));
        var handle = FrontKit.Panel(sliderObj, "quality_handle", FrontKit.Centre, Vec2.zero, new Vec2(36, 44), FrontKit.ButtonColour);
        handle.raycastTarget = false;
        string[] qualityNames = { "Плавно", "Средне", "Хорошо", "Отлично" };
        var qualLabels = new Label[4];
        for (int i = 0; i < 4; i++)
        {
            var q = UiKit.Label(sliderObj, $"quality_caption_{i + 1}", new Vec2(i / 3f, 0), new Vec2(0, -52), new Vec2(200, 50), qualityNames[i], 30);
            qualLabels[i] = q;
        }
        var slider = sliderObj.AddComponent<Slider>();
        slider.targetGraphic = track;
        slider.handleRect = handle.Rect;
        slider.wholeNumbers = true;
        slider.MinValue = 0;
        slider.MaxValue = 3;
        slider.SetValueWithoutNotify(DefaultSliderPosition);
        qualLabels[DefaultSliderPosition].bold = true;
        var qualText = UiKit.Label(sliderObj, "qualText", FrontKit.Top, new Vec2(0, 170), new Vec2(800, 70), "Качество графики", 44, bold: true);
        var lower = FrontKit.Button(sliderObj, LowerName, FrontKit.Left, new Vec2(-110, 0), new Vec2(90, 80), "◀", Key.Left, 30, FrontKit.QuietButton);
        var higher = FrontKit.Button(sliderObj, HigherName, FrontKit.Right, new Vec2(110, 0), new Vec2(90, 80), "▶", Key.Right, 30, FrontKit.QuietButton);
        lower.onClick.AddListener(() => slider.Value -= 1);
        higher.onClick.AddListener(() => slider.Value += 1);
        var (simple, simpleText) = FrontKit.Toggle(sliderObj, SimpleName, FrontKit.Centre, new Vec2(0, -130), new Vec2(820, 70),
            "Простая система освещения (нужен перезапуск игры)", Key.S, "checkboxText");
        var (mirror, mirrorText) = FrontKit.Toggle(sliderObj, MirrorName, FrontKit.Centre, new Vec2(0, -210), new Vec2(820, 70),
            "Зеркало (только на станциях)", Key.M, "reflCheckText");
        sliderObj.SetActive(false);

        var pair = UiKit.Rect(dim, "dialog_buttons", FrontKit.Centre, new Vec2(330, -300), new Vec2(840, 110));
        var ok = FrontKit.Button(pair, OkName, FrontKit.Right, new Vec2(-10, 0), new Vec2(400, 100), "OK", Key.Enter, 40, UiKit.Accent);
        var cancel = FrontKit.Button(pair, CancelName, FrontKit.Left, new Vec2(10, 0), new Vec2(400, 100), "Отмена", Key.Escape, 40, FrontKit.QuietButton);
        pair.SetActive(false);

        var confirm = FrontKit.Panel(dim, ConfirmName, FrontKit.Centre, new Vec2(330, 40), new Vec2(900, 300)).Object;
        var wantToStart = UiKit.Label(confirm, "wantToStartTxt", FrontKit.Centre, Vec2.zero, new Vec2(820, 240),
            "Начать новую игру? Открытые поезда останутся открытыми.", 40, bold: true);
        confirm.SetActive(false);

        // ---- 3: the menu buttons
        var buttons = Layer(root, "menu_buttons", 3);
        Vec2 size = new(560, 96);
        float x = 110, y0 = -290, step = 112;
        Button MenuButton(string name, int row, string caption, Key key, Color? colour = null) =>
            FrontKit.Button(buttons, name, FrontKit.TopLeft, new Vec2(x, y0 - row * step), size, caption, key, 38, colour ?? FrontKit.ButtonColour);
        var newGame = MenuButton(NewGameName, 0, "Новая игра", Key.N);
        var cont = MenuButton(ContinueName, 1, "Продолжить", Key.C);
        var quality = MenuButton(QualityName, 2, "Настройки", Key.G);
        var language = FrontKit.Button(buttons, LanguageName, FrontKit.BottomLeft, new Vec2(x, 40), new Vec2(270, 72), "Сменить язык", Key.L, 24, FrontKit.QuietButton);
        var about = MenuButton(AboutName, 3, "Об игре", Key.A);
        var exit = MenuButton(ExitName, 4, "Выход", Key.Q, FrontKit.QuietButton);
        var privacy = FrontKit.Button(buttons, PrivacyName, FrontKit.BottomLeft, new Vec2(x + 290, 40), new Vec2(270, 72), "Конфиденциальность", Key.P, 24, FrontKit.QuietButton);
        var policy = FrontKit.Button(buttons, PolicyName, FrontKit.BottomRight, new Vec2(-330, 40), new Vec2(270, 72), "Политика", Key.Y, 24, FrontKit.QuietButton);
        var service = FrontKit.Button(buttons, ServiceName, FrontKit.BottomRight, new Vec2(-40, 40), new Vec2(270, 72), "Ещё игры", Key.K, 24, FrontKit.QuietButton);
        foreach (var b in new[] { newGame, cont, quality, about }) b.colors = b.colors with { normalColor = menu.ClosedColour };
        cont.interactable = false;

        // ---- 4: the about and privacy panels
        var panels = Layer(root, "menu_panels", 4);
        var aboutPanel = FrontKit.Panel(panels, AboutPanelName, FrontKit.Centre, new Vec2(330, 0), new Vec2(900, 560)).Object;
        UiKit.Label(aboutPanel, "about_title", FrontKit.Top, new Vec2(0, -30), new Vec2(820, 70), "PEREGON", 52, bold: true);
        var aboutTxt = UiKit.Label(aboutPanel, "aboutTxt", FrontKit.Top, new Vec2(0, -120), new Vec2(820, 280), AboutText(), 30, TextAnchor.UpperCenter, color: FrontKit.Dim);
        aboutTxt.bestFit = true;
        var aboutClose = FrontKit.Button(aboutPanel, AboutCloseName, FrontKit.Bottom, new Vec2(0, 36), new Vec2(360, 96), "Закрыть", Key.Escape, 38, FrontKit.QuietButton);
        aboutPanel.SetActive(false);

        var privacyPanel = FrontKit.Panel(panels, PrivacyPanelName, FrontKit.Centre, new Vec2(330, 0), new Vec2(1000, 620)).Object;
        UiKit.Label(privacyPanel, "privacy_title", FrontKit.Top, new Vec2(0, -30), new Vec2(900, 70), "Конфиденциальность", 46, bold: true)
            .Object.AddComponent<CaptionByLanguage>().Set("Конфиденциальность", "隐私");
        UiKit.Label(privacyPanel, "privacy_text", FrontKit.Top, new Vec2(0, -120), new Vec2(900, 260),
            "Игра хранит на этом компьютере только ваши настройки и записанные объявления.", 32, TextAnchor.UpperCenter, color: FrontKit.Dim)
            .Object.AddComponent<CaptionByLanguage>().Set("Игра хранит на этом компьютере только ваши настройки и записанные объявления.", "游戏只在这台电脑上保存您的设置和录制的广播。");
        var btns = UiKit.Rect(privacyPanel, "privacy_buttons", FrontKit.Bottom, new Vec2(0, 36), new Vec2(900, 100));
        var agree = FrontKit.Button(btns, AgreeName, FrontKit.Right, Vec2.zero, new Vec2(420, 96), "Согласен", Key.Enter, 36, UiKit.Accent);
        var refuse = FrontKit.Button(btns, RefuseName, FrontKit.Left, Vec2.zero, new Vec2(420, 96), "Не согласен (выход)", Key.Q, 30, FrontKit.QuietButton);
        CaptionByLanguage.On(FrontKit.Caption(agree), "Согласен", "同意");
        CaptionByLanguage.On(FrontKit.Caption(refuse), "Не согласен (выход)", "不同意 (退出)");
        var privacyClose = FrontKit.Button(privacyPanel, PrivacyCloseName, FrontKit.TopRight, new Vec2(-20, -20), new Vec2(200, 72), "Закрыть", Key.Escape, 28, FrontKit.QuietButton);
        CaptionByLanguage.On(FrontKit.Caption(privacyClose), "Закрыть", "关闭");
        privacyClose.Object.SetActive(false);
        privacyPanel.SetActive(false);

        // ---- 5: the overlay and its progress bar, in screen pixels
        var overlay = Layer(root, OverlayName, 10);
        overlay.GetComponent<Canvas>()!.constantPixelSize = true;
        overlay.AddComponent<UiRect>().Fill();
        overlay.AddComponent<Image>().color = new Color(0, 0, 0, 0);
        var bar = UiKit.Image(overlay, BarName, new Vec2(0, 0.16f), new Vec2(-BarSize.x, 0), BarSize, new Color(0, 0, 1, 1));
        bar.Rect!.pivot = new Vec2(0.5f, 0.5f);
        bar.raycastTarget = false;
        var loadCaption = UiKit.Label(overlay, "progressTextTranslate", new Vec2(0.5f, 0.16f), new Vec2(0, 44), new Vec2(1000, 50), "Подготовка...", 28, color: FrontKit.Dim);
        var loading = UiKit.Label(overlay, "loadingText", FrontKit.Centre, Vec2.zero, new Vec2(1000, 80), "Загрузка-", 44, bold: true);
        var overlayFade = overlay.AddComponent<FadeWith>();
        overlayFade.source = overlay.GetComponent<Image>();
        overlayFade.targets.Add(loadCaption);
        overlayFade.targets.Add(loading);
        overlay.SetActive(false);

        // ---- the menu's wiring
        m.aboutBg = aboutPanel;
        m.exitFromAbout = aboutClose;
        m.checkbox = simple;
        m.glassCheck = mirror;
        m.chgLang = language;
        m.newGameButtonTxt = FrontKit.Caption(newGame);
        m.contButtonTxt = FrontKit.Caption(cont);
        m.settingsButtonTxt = FrontKit.Caption(quality);
        m.aboutButtonTxt = FrontKit.Caption(about);
        m.exitButtonTxt = FrontKit.Caption(exit);
        m.closeAboutButtonTxt = FrontKit.Caption(aboutClose);
        m.cancelBtnText = FrontKit.Caption(cancel);
        m.okButtonText = FrontKit.Caption(ok);
        (m.qual1, m.qual2, m.qual3, m.qual4) = (qualLabels[0], qualLabels[1], qualLabels[2], qualLabels[3]);
        m.wantToStartTxt = wantToStart;
        m.aboutTxt = aboutTxt;
        m.changeLangBtn = FrontKit.Caption(language);
        m.progressTextTranslate = loadCaption;
        m.checkboxText = simpleText;
        m.reflCheckText = mirrorText;
        m.qualText = qualText;
        m.loadingText = loading;
        m.YinSiPanel = privacyPanel;
        m.Btns = btns;
        m.CloseBtn = privacyClose.Object;

        // The scene's own bindings.
        about.onClick.AddListener(m.aboutButtonClick);
        exit.onClick.AddListener(m.exitButtonClick);
        agree.onClick.AddListener(m.AgreeYinSi);
        refuse.onClick.AddListener(m.UnAgreeYinSi);
        policy.onClick.AddListener(m.YinSi);
        service.onClick.AddListener(m.KeFu);
        privacy.onClick.AddListener(() =>
        {
            privacyPanel.SetActive(true);
            m.RefreshYinSi();
        });
        privacyClose.onClick.AddListener(() => privacyPanel.SetActive(false));
        CaptionByLanguage.On(FrontKit.Caption(privacy), "Конфиденциальность", "隐私");
        CaptionByLanguage.On(FrontKit.Caption(policy), "Политика", "隐私政策");
        CaptionByLanguage.On(FrontKit.Caption(service), "Ещё игры", "更多精彩");
    }

    /// <summary>The about panel's text: the build's credits line, or the game's own line when the build has none.</summary>
    private static string AboutText()
    {
        var credits = BuildSettings.Current.credits;
        return credits.Length > 0 ? credits : "Симулятор машиниста метро: шесть поездов, четыре линии.";
    }

    /// <summary>A child of the root on a canvas of its own, drawn at <paramref name="order"/>.</summary>
    private static SceneObject Layer(SceneObject root, string name, int order)
    {
        var o = new SceneObject(name, root);
        o.AddComponent<Canvas>().sortOrder = order;
        // Always at least 1080 units high, so the column of buttons never reaches the bottom row, and
        // 1920 wide, the width the dialogs beside the column are laid out for.
        UiKit.ScaleWithHeight(o, 1920);
        return o;
    }
}
