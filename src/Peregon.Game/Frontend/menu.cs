/*
 * Runs the main menu by splitting work between click handlers and the frame loop. Start looks its
 * controls up by child position, restores the stored settings and attaches most of the handlers.
 * The handlers do not animate: they show or hide nodes and set flags, and Update reads those flags
 * each frame to move the dim and the black overlay. The dialogs share one OK / cancel pair, so
 * whoever opens a dialog stores in the two target strings what the pair acts on. Both ways into
 * the run end in AproveGoToAngar, after which Update darkens the overlay and then calls
 * LoadingStep every frame.
 */
using Peregon.Engine;
using Peregon.Game.Publisher;

namespace Peregon.Game.Frontend;

/// <summary>
/// The main menu, scene "menu": new game (with a confirmation once a game has been started), continue,
/// the quality dialog (quality slider, simple lighting and mirror), about, exit, change language, the
/// privacy panel and the publisher's two screens. Starting fades a black overlay in and loads the run
/// scene "general" behind a progress bar with four loading captions.
/// <para>
/// Its controls are found by position under its own node: 2 the dim background (its child 0 the
/// quality slider, whose children 3 to 6 are the four quality captions; 1 the OK / cancel pair; 2 the
/// new-game confirmation), 3 the menu buttons (0 new game, 1 continue, 2 quality, 4 about), 5 the
/// overlay (0 the progress bar, 1 the loading caption).
/// </para>
/// </summary>
public class menu : Component
{
    private Slider? qualitySelector;
    private readonly Label?[] qualityTextsBold = new Label?[4];
    private Image? background;
    private Image? goAngarImage;
    private SceneObject? qualButton, cancelButton, newGameButton, goAngarBg, okButton, aboutButton;
    /// <summary>
    /// Index of the quality caption that is bold now, so the next slider change knows which one to
    /// set back; readers check it against 0 to 3 before using it.
    /// </summary>
    private int previousPos;
    /// <summary>
    /// The first three are requests from handlers to Update: fade the dim in, fade it out, fade the
    /// overlay in. canActive is set by LoadingStep once the scene load has been started.
    /// </summary>
    private bool canShowBg, canHideBg, canGoToAngar, canActive;
    /// <summary>
    /// Which dialog the shared OK and cancel buttons serve: "quality", "gameStart", or empty until
    /// one is opened.
    /// </summary>
    private string okButtonTarget = "", cancelButtonTarget = "";
    /// <summary>
    /// "lima" while one dialog is being opened over whatever was there, "foxtrot" after a cancel;
    /// cancelButtonClick reads it to decide whether the dim should fade out.
    /// </summary>
    private string state = "";
    /// <summary>
    /// Progress in screen widths times pixels, whereas tempLoadProgress holds the loader's own
    /// fraction: 0.5 on a 1000 wide screen gives 500 here.
    /// </summary>
    private float loadProgress;
    private float tempLoadProgress;
    private SoundPlayer? mainAudio;
    private UiRect? progressBar;
    private Label? loadText;
    private SceneLoad? loadGenLevel;
    public SceneObject? aboutBg;
    public Button? exitFromAbout;
    public Toggle? checkbox, glassCheck;
    public Button? chgLang;
    public Label? newGameButtonTxt, contButtonTxt, settingsButtonTxt, aboutButtonTxt, exitButtonTxt, closeAboutButtonTxt, cancelBtnText, okButtonText,
        qual1, qual2, qual3, qual4, wantToStartTxt, aboutTxt, changeLangBtn, progressTextTranslate, checkboxText, reflCheckText, qualText, loadingText;
    private bool loadOnce;
    public SceneObject? YinSiPanel, Btns, CloseBtn;

    /// <summary>The colour of the menu button whose dialog or panel is open, and the one it gets back.</summary>
    public static readonly Color32 OpenColour = new(0, 86, 255, 255), ClosedColour = new(3, 161, 255, 255);

    // What the tests and the loading bar's readers look at.
    public string State => state;
    public string OkButtonTarget => okButtonTarget;
    public string CancelButtonTarget => cancelButtonTarget;
    public int PreviousPos => previousPos;
    public bool CanGoToAngar => canGoToAngar;
    public bool CanActive => canActive;
    public float LoadProgress => loadProgress;
    public float TempLoadProgress => tempLoadProgress;
    public bool LoadOnce => loadOnce;
    public SceneLoad? LoadGenLevel => loadGenLevel;

    public override void Start()
    {
        if (Scenes.IsLoaded("Out")) Scenes.Unload("Out");
        if (Settings.HasKey("simpleGraphics") && checkbox is not null) checkbox.IsOn = Settings.GetInt("simpleGraphics") == 1;

        Settings.SetString("currentLang", "eng");
        // In the stored setting "eng" is the value that selects the Chinese captions.
        if (Settings.GetString("currentLang", "eng") == "eng") ChineseCaptions();

        chgLang?.onClick.AddListener(changeLang);
        Runtime.Quality.SetQualityLevel(4);

        var slider = Path(2, 0);
        for (int i = 0; i < 4; i++) qualityTextsBold[i] = slider is not null && slider.childCount > 3 + i ? slider.GetChild(3 + i).Object.GetComponent<Label>() : null;
        qualitySelector = slider?.Object.GetComponent<Slider>();
        // Taken before the stored quality is applied, so that OnSliderChange below clears the bold
        // of the slider's initial caption and not of another one.
        previousPos = (int)(qualitySelector?.Value ?? 0);

        var cont = Path(3, 1)?.Object.GetComponent<Button>();
        if (cont is not null) cont.interactable = true;

        if (Settings.HasKey("qual"))
        {
            // The setting counts from 1 and the slider from 0: a stored 3 puts the slider at 2 and
            // makes the third caption bold.
            int q = Settings.GetInt("qual") - 1;
            if (qualitySelector is not null) qualitySelector.Value = q;
            // Called by hand because the slider's listener is attached only further down.
            OnSliderChange(q);
        }
        if (Settings.HasKey("glassActive") && Settings.GetInt("glassActive") == 1 && glassCheck is not null) glassCheck.IsOn = true;
        // Stores the position back counted from 1, so the key exists from the first opening of the
        // menu even if the quality dialog is never used.
        Settings.SetInt("qual", (int)(qualitySelector?.Value ?? 0) + 1);

        background = Path(2)?.Object.GetComponent<Image>();
        qualitySelector?.onValueChanged.AddListener(OnSliderChange);
        qualButton = Path(3, 2)?.Object;
        cancelButton = Path(2, 1, 1)?.Object;
        newGameButton = Path(3, 0)?.Object;
        okButton = Path(2, 1, 0)?.Object;
        aboutButton = Path(3, 4)?.Object;
        goAngarBg = Path(5)?.Object;
        qualButton?.GetComponent<Button>()?.onClick.AddListener(QualBtnClick);
        cancelButton?.GetComponent<Button>()?.onClick.AddListener(cancelButtonClick);
        newGameButton?.GetComponent<Button>()?.onClick.AddListener(newGameButtonClick);
        okButton?.GetComponent<Button>()?.onClick.AddListener(okButtonClick);
        cont?.onClick.AddListener(AproveGoToAngar);
        exitFromAbout?.onClick.AddListener(exitFromAboutClick);
        mainAudio = GetComponent<SoundPlayer>();
    }

    private void ChineseCaptions()
    {
        Set(newGameButtonTxt, "新游戏");
        Set(contButtonTxt, "开始游戏");
        Set(settingsButtonTxt, "设置");
        Set(aboutButtonTxt, "关于");
        Set(exitButtonTxt, "退出");
        Set(closeAboutButtonTxt, "关闭");
        Set(cancelBtnText, "取消");
        Set(okButtonText, "好");
        Set(qual1, "流畅");
        Set(qual2, "中等");
        Set(qual3, "良好");
        Set(qual4, "最佳");
        Set(wantToStartTxt, "你确定要开始一个新游戏吗?");
        // A build without a credits line keeps a line of the game's own rather than an empty panel.
        var credits = BuildSettings.Current.credits;
        Set(aboutTxt, credits.Length > 0 ? credits : "地铁司机模拟器：六种列车，四条线路。");
        Set(changeLangBtn, "Change language");
        Set(progressTextTranslate, "准备中...");
        Set(checkboxText, "激活简单照明系统(需要重新启动游戏)");
        Set(reflCheckText, "激活镜子 (仅在车站)");
        Set(qualText, "画面质量");
        Set(loadingText, "加载中-");
    }

    private static void Set(Label? label, string text)
    {
        if (label is not null) label.Text = text;
    }

    /// <summary>
    /// Moves the bold from the old caption to the new one. The value is cut to a whole number, so
    /// 2.7 selects index 2; an index outside 0 to 3 is remembered but touches no caption.
    /// </summary>
    public void OnSliderChange(float a)
    {
        if (previousPos >= 0 && previousPos < 4 && qualityTextsBold[previousPos] is { } before) before.bold = false;
        previousPos = (int)a;
        if (previousPos >= 0 && previousPos < 4 && qualityTextsBold[previousPos] is { } now) now.bold = true;
    }

    /// <summary>
    /// Closes whatever is open. It serves as the cancel button's handler and also as the clean-up
    /// step the other handlers run before opening a dialog or after OK, so it must cope with
    /// nothing being open.
    /// </summary>
    public void cancelButtonClick()
    {
        if (aboutBg is not null && aboutBg.ActiveSelf)
        {
            Log.Error("clear");
            aboutBg.SetActive(false);
            Recolour(aboutButton, ClosedColour);
        }
        if (mainAudio?.clip is { } click) mainAudio.PlayOneShot(click);
        // The new game button is the one recoloured when no dialog has been opened yet.
        var target = newGameButton;
        if (cancelButtonTarget == "quality")
        {
            Path(2, 0)?.Object.SetActive(false);
            target = qualButton;
        }
        if (cancelButtonTarget == "gameStart")
        {
            Path(2, 2)?.Object.SetActive(false);
            target = newGameButton;
        }
        Recolour(target, ClosedColour);
        Path(2, 1)?.Object.SetActive(false);
        // A handler that opens a dialog sets "lima" first, which keeps the dim from being told to
        // fade out just as the new dialog needs it. The state is reset below, so the next real
        // cancel does fade it.
        if (state != "lima")
        {
            canHideBg = true;
            // A dialog closed while its dim was still fading in must not go on fading in behind no dialog.
            canShowBg = false;
        }
        state = "foxtrot";
    }

    public void QualBtnClick()
    {
        state = "lima";
        // Must run before the targets are changed, since it uses the old cancelButtonTarget to
        // hide the previous dialog, and before the nodes are shown, since it hides the button
        // pair.
        cancelButtonClick();
        Recolour(qualButton, OpenColour);
        canShowBg = true;
        Path(2, 0)?.Object.SetActive(true);
        Path(2, 1)?.Object.SetActive(true);
        okButtonTarget = "quality";
        cancelButtonTarget = "quality";
    }

    public void newGameButtonClick()
    {
        state = "lima";
        cancelButtonClick();
        okButtonTarget = "gameStart";
        cancelButtonTarget = "gameStart";
        // The confirmation appears only once "openedCamp" is 1, which AproveGoToAngar stores. On
        // the first start there is nothing to confirm, so OK is carried out directly with the
        // target set above.
        if (Settings.HasKey("openedCamp") && Settings.GetInt("openedCamp") == 1)
        {
            Recolour(newGameButton, OpenColour);
            canShowBg = true;
            Path(2, 1)?.Object.SetActive(true);
            Path(2, 2)?.Object.SetActive(true);
        }
        else okButtonClick();
    }

    public void okButtonClick()
    {
        if (okButtonTarget == "quality")
        {
            // Settings of the quality dialog are written only on OK; a missing toggle is stored as
            // 0.
            Settings.SetInt("qual", (int)(qualitySelector?.Value ?? 0) + 1);
            Settings.SetInt("simpleGraphics", checkbox is { IsOn: true } ? 1 : 0);
            Settings.SetInt("glassActive", glassCheck is { IsOn: true } ? 1 : 0);
        }
        if (okButtonTarget == "gameStart")
        {
            // A new game takes back the level approvals; keys that were never stored stay absent.
            foreach (var key in new[] { "secondLevelAprove", "thirdLevelAprove", "fourLevelAprove" })
                if (Settings.HasKey(key)) Settings.SetInt(key, 0);
            cancelButtonClick();
            AproveGoToAngar();
        }
        cancelButtonClick();
    }

    /// <summary>
    /// Shared by continue and a confirmed new game. It only prepares the overlay and raises the
    /// flag; the load itself begins in LoadingStep once the overlay is opaque.
    /// </summary>
    public void AproveGoToAngar()
    {
        goAngarBg?.SetActive(true);
        goAngarImage = goAngarBg?.GetComponent<Image>();
        canGoToAngar = true;
        progressBar = Path(5, 0)?.Object.GetComponent<UiRect>();
        Settings.SetInt("openedCamp", 1);
        loadText = Path(5, 1)?.Object.GetComponent<Label>();
    }

    public override void Update()
    {
        float dt = Time.deltaTime;
        if (canShowBg && background is not null)
        {
            if (background.color.a <= 1) background.color = new Color(0, 0, 0, background.color.a + dt * 0.97f);
            // Snaps to exactly 0.6 and ends the fade; from clear, at 0.97 a second, that takes
            // about 0.62 seconds.
            if (background.color.a >= 0.6f)
            {
                background.color = new Color(0, 0, 0, 0.6f);
                canShowBg = false;
            }
        }
        if (canHideBg && background is not null)
        {
            background.color = new Color(0, 0, 0, background.color.a - dt * 0.97f);
            if (background.color.a <= 0.1f)
            {
                background.color = new Color(0, 0, 0, 0);
                canHideBg = false;
            }
        }
        // Needs the overlay's Image: without it the alpha is not advanced and the load does not
        // start.
        if (canGoToAngar && goAngarImage is not null)
        {
            if (goAngarImage.color.a <= 0.95f) goAngarImage.color = new Color(0, 0, 0, goAngarImage.color.a + dt * 0.97f);
            // The snap to 1 makes the next test true in the same frame, and it stays true, so
            // LoadingStep then runs every frame.
            if (goAngarImage.color.a >= 0.95f) goAngarImage.color = new Color(0, 0, 0, 1);
            if (goAngarImage.color.a >= 1) LoadingStep();
        }
    }

    private void LoadingStep()
    {
        float width = Runtime.Screen.width;
        // This method repeats every frame, so the flag keeps the scene from being requested more
        // than once.
        if (!canActive)
        {
            canActive = true;
            loadGenLevel = Scenes.LoadAsync("general");
        }
        if (!loadOnce && progressBar is not null)
        {
            if (width >= 800) progressBar.sizeDelta = new Vec2(width, 11.85f);
            progressBar.anchoredPosition = new Vec2(-width, progressBar.anchoredPosition.y);
            loadOnce = true;
        }
        tempLoadProgress = loadGenLevel?.progress ?? 0;
        loadProgress = tempLoadProgress * width;
        if (progressBar is not null)
        {
            var bar = progressBar.Object.GetComponent<Graphic>();
            if (bar is not null) bar.color = Color.Lerp(new Color(0, 0, 1, 1), new Color(0, 1, 0, 1), tempLoadProgress);
            // Slides the bar from left to right: with a width of 1000, progress 0 puts it at -500,
            // 0.5 at 0 and 1 at 500.
            progressBar.anchoredPosition = new Vec2(loadProgress - width * 0.5f, progressBar.anchoredPosition.y);
        }
        if (loadText is not null && LoadingCaption(tempLoadProgress, Lang.IsChinese(Settings)) is { } caption) loadText.Text = caption;
    }

    /// <summary>The loading caption for a load progress, or null below 0.2 (the caption is then left as it is).</summary>
    public static string? LoadingCaption(float progress, bool chinese)
    {
        // Upper bounds are exclusive, so exactly 0.4 already gives the second caption.
        if (progress < 0.2f) return null;
        if (progress < 0.4f) return chinese ? "检查系统..." : "Проверка оборудования...";
        if (progress < 0.6f) return chinese ? "检查压缩机..." : "Проверка пневмосистемы...";
        if (progress < 0.8f) return chinese ? "检查引擎和信号…" : "Проверка сигналов и систем опопвещения...";
        return chinese ? "完成..." : "Почти готово...";
    }

    public void aboutButtonClick()
    {
        if (mainAudio?.clip is { } click) mainAudio.PlayOneShot(click);
        Recolour(aboutButton, OpenColour);
        // Runs before the panel is shown because it closes the about panel when that is active.
        cancelButtonClick();
        aboutBg?.SetActive(true);
    }

    public void exitFromAboutClick()
    {
        if (mainAudio?.clip is { } click) mainAudio.PlayOneShot(click);
        aboutBg?.SetActive(false);
        Recolour(aboutButton, ClosedColour);
    }

    public void exitButtonClick() => Runtime.Quit();

    public void changeLang()
    {
        // Without this key the next launch's intro opens the language screen again.
        Settings.DeleteKey("firstRun");
        Scenes.Load("lic");
    }

    /// <summary>
    /// Shows the agree / refuse buttons with the panel until "YinSi" is 1, afterwards the close
    /// button. AgreeYinSi calls it again so the close button appears at once.
    /// </summary>
    public void RefreshYinSi()
    {
        if (Settings.GetInt("YinSi", 0) != 1)
        {
            YinSiPanel?.SetActive(true);
            Btns?.SetActive(true);
        }
        else CloseBtn?.SetActive(true);
    }

    public void AgreeYinSi()
    {
        Settings.SetInt("YinSi", 1);
        RefreshYinSi();
    }

    public void UnAgreeYinSi() => AdManager.instance.QuitGame();
    public void YinSi() => AdManager.instance.YinSi();
    public void KeFu() => AdManager.instance.KeFu();

    /// <summary>
    /// Changes the normal colour alone and keeps the button's other state colours; a missing node
    /// or button is skipped.
    /// </summary>
    private static void Recolour(SceneObject? button, Color colour)
    {
        var b = button?.GetComponent<Button>();
        if (b is not null) b.colors = b.colors with { normalColor = colour };
    }

    /// <summary>
    /// Follows child positions down from this component's own node: Path(2, 1, 0) is child 0 of
    /// child 1 of child 2. A position past the last child gives null, which is why callers use "?."
    /// throughout.
    /// </summary>
    private Node? Path(params int[] path)
    {
        Node? n = Node;
        foreach (int i in path)
        {
            if (n is null || i >= n.childCount) return null;
            n = n.GetChild(i);
        }
        return n;
    }
}
