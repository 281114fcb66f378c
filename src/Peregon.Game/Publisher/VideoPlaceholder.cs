using Peregon.Engine;
using Peregon.Game.Content.Textures;
using Peregon.Game.Content.Ui;
using Peregon.Game.Depot;
using Peregon.Game.Frontend;
using Peregon.Game.Models;

namespace Peregon.Game.Publisher;

/// <summary>
/// What a host without videos of its own (the desktop) shows for a rewarded video: a short tour of
/// the train being unlocked. It lives on "AndroidObj" beside the bridge; the host opens it with the
/// message <see cref="Operation"/>. In the depot the depot camera swings out around the model the
/// carousel shows, one way and the other, and comes back to where it stood, while the depot's own
/// screen makes way for two dark bands: the model's name and what is happening in the game's
/// language, a progress line, and a skip button (Esc). After <see cref="Seconds"/> of game time, or
/// at the skip, the camera is back, the depot's screen returns and the stand-in reports the video
/// finished by sending "GameVideoCallBack" to "AndroidObj", as a host does when a real video ends.
/// Away from the depot there is no model to show: the bands stand on a dark backdrop for the same
/// time. A request while it is already showing joins the one on screen: one report answers both.
/// </summary>
public sealed class VideoPlaceholder : Component
{
    /// <summary>The message that opens the stand-in.</summary>
    public const string Operation = nameof(ShowVideoPlaceholder);
    /// <summary>How long the tour lasts, in game seconds.</summary>
    public const float Seconds = 4f;
    public const string ScreenName = "video_placeholder";
    public const string SkipName = "video_skip";
    public const string CaptionName = "video_caption";
    public const string TitleName = "video_title";
    public const string BackdropName = "video_backdrop";

    /// <summary>How far ahead of the depot camera the point it swings around lies, in metres.</summary>
    public const float FocusDistance = 6.5f;
    /// <summary>The widest the camera swings out to either side of where it stood, in degrees.</summary>
    public const float SwingDegrees = 32f;
    /// <summary>The share of the distance the camera closes in on the model halfway through.</summary>
    public const float CloseIn = 0.22f;
    /// <summary>How high the camera rises halfway through, in metres.</summary>
    public const float Rise = 0.9f;

    private SceneObject? screen;
    private Image? backdrop;
    private Label? title;
    private Label? caption;
    private Label? skipText;
    private UiRect? progress;
    private float elapsed;

    private Node? camera;
    private Vec3 startPosition, focus;
    private Quat startRotation;
    private readonly List<Canvas> hidden = new();

    /// <summary>True while the stand-in is on screen.</summary>
    public bool Showing { get; private set; }

    /// <summary>How many reports the stand-in has sent.</summary>
    public int Reports { get; private set; }

    /// <summary>The model the tour shows, or null when the video was asked for away from the depot.</summary>
    public TrainModel? Touring { get; private set; }

    /// <summary>Opens the stand-in (the host's message).</summary>
    public void ShowVideoPlaceholder()
    {
        if (Showing) return;
        Build();
        var carousel = Runtime.FindComponent<trains_rotator>();
        camera = carousel?.main_camera;
        Touring = carousel is not null && camera is not null && carousel.current_index is >= 0 and < 6
            ? TrainCatalogue.Carousel[carousel.current_index] : null;
        if (Touring is null) camera = null;

        var s = Settings;
        string name = Touring?.DisplayName ?? "";
        title!.Text = Touring is null ? Lang.Pick(s, "Новый поезд", "新列车") : name;
        caption!.Text = Touring is null
            ? Lang.Pick(s, "Поезд открывается", "列车正在解锁")
            : Lang.Pick(s, $"Открываем {name}: осмотрите его в депо", $"正在解锁 {name}：在车库里看看它");
        skipText!.Text = Lang.Pick(s, "Пропустить", "跳过");
        // The model is the picture; away from the depot a dark backdrop stands in for it.
        backdrop!.color = Touring is null ? new Color(0.02f, 0.02f, 0.03f, 0.97f) : new Color(0, 0, 0, 0);

        if (camera is not null)
        {
            startPosition = camera.position;
            startRotation = camera.rotation;
            Vec3 ahead = startRotation * Vec3.forward;
            ahead = new Vec3(ahead.x, 0, ahead.z);
            ahead = ahead.sqrMagnitude > 1e-6f ? ahead.normalized : Vec3.forward;
            focus = startPosition + ahead * FocusDistance;
        }
        HideOtherScreens();
        elapsed = 0;
        Showing = true;
        screen!.SetActive(true);
        Pose();
    }

    /// <summary>The skip button: ends the stand-in at once.</summary>
    public void Skip()
    {
        if (Showing) Finish();
    }

    public override void Update()
    {
        if (!Showing) return;
        elapsed += Time.deltaTime;
        if (elapsed >= Seconds) Finish();
    }

    // After the frame's updates, so the tour's pose is the one drawn whatever the carousel did to the camera.
    public override void LateUpdate()
    {
        if (Showing) Pose();
    }

    /// <summary>
    /// The camera on its way around the model at <see cref="elapsed"/>: out to one side and to the other,
    /// closer and higher in the middle, always looking at the point it swings around, and back where it
    /// stood at the end.
    /// </summary>
    private void Pose()
    {
        float t = Math.Clamp(elapsed / Seconds, 0, 1);
        if (progress is not null) progress.anchorMax = new Vec2(t, 1);
        if (camera is null || camera.Object.Destroyed) return;
        // Eased at both ends, so the camera leaves and comes back to rest without a jolt.
        float s = t * t * (3 - 2 * t);
        float bulge = MathF.Sin(MathF.PI * s);
        var turn = Quat.Euler(0, SwingDegrees * MathF.Sin(2 * MathF.PI * s), 0);
        Vec3 from = turn * (startPosition - focus) * (1 - CloseIn * bulge);
        camera.position = focus + from + Vec3.up * (Rise * bulge);
        // Looking a little down at the model while above it; level again at the ends.
        Vec3 look = focus - Vec3.up * (0.5f * Rise * bulge) - camera.position;
        camera.rotation = bulge > 0 ? Quat.LookRotation(look, Vec3.up) : startRotation;
    }

    private void Finish()
    {
        Showing = false;
        if (camera is not null && !camera.Object.Destroyed)
        {
            camera.position = startPosition;
            camera.rotation = startRotation;
        }
        camera = null;
        screen?.SetActive(false);
        ShowOtherScreens();
        Reports++;
        Runtime.SendMessage("AndroidObj", "GameVideoCallBack");
    }

    /// <summary>The other screens make way for the tour: their canvases are switched off until it ends.</summary>
    private void HideOtherScreens()
    {
        hidden.Clear();
        var own = screen!.GetComponent<Canvas>();
        foreach (var c in Runtime.Canvases)
            if (!ReferenceEquals(c, own) && c.IsActiveAndEnabled) hidden.Add(c);
        foreach (var c in hidden) c.Enabled = false;
    }

    private void ShowOtherScreens()
    {
        foreach (var c in hidden)
            if (!c.Object.Destroyed) c.Enabled = true;
        hidden.Clear();
    }

    private const float BandHeight = 150;

    private void Build()
    {
        if (screen is not null) return;
        screen = new SceneObject(ScreenName, Object);
        var canvas = screen.AddComponent<Canvas>();
        canvas.sortOrder = 1000;
        UiKit.ScaleWithHeight(screen);
        backdrop = UiKit.Fill(screen, BackdropName).AddComponent<Image>();
        // While the tour plays, taps and the keys of the screens underneath do nothing: this cover takes them.
        var keySink = backdrop.Object.AddComponent<Button>();
        keySink.colors = keySink.colors with { highlightedColor = Color.white, pressedColor = Color.white, selectedColor = Color.white };
        keySink.shortcuts = Enum.GetValues<Key>().Where(k => k is not (Key.None or Key.Escape or Key.F11 or Key.F12)).ToArray();

        var band = new Color(0, 0, 0, 0.82f);
        var top = Band(screen, "video_band_top", new Vec2(0, 1), new Vec2(1, 1), band);
        var bottom = Band(screen, "video_band_bottom", new Vec2(0, 0), new Vec2(1, 0), band);
        title = UiKit.Label(top, TitleName, new Vec2(0, 0.5f), new Vec2(60, 0), new Vec2(1100, 90), "", 52, TextAnchor.MiddleLeft, bold: true);
        caption = UiKit.Label(bottom, CaptionName, new Vec2(0, 0.5f), new Vec2(60, 6), new Vec2(1300, 80), "", 36, TextAnchor.MiddleLeft,
            color: new Color(0.86f, 0.88f, 0.92f));

        // The time the tour has left, as a line along the top of the lower band.
        var line = UiKit.Image(bottom, "video_progress", new Vec2(0, 1), Vec2.zero, new Vec2(0, 6), UiKit.Accent);
        line.raycastTarget = false;
        progress = line.Object.GetComponent<UiRect>()!;
        // Stretched from the left edge to the share of the tour played.
        progress.anchorMin = new Vec2(0, 1);
        progress.pivot = new Vec2(0, 1);

        var skip = UiKit.Button(bottom, SkipName, new Vec2(1, 0.5f), new Vec2(-50, 0), new Vec2(300, 92), "", new[] { Key.Escape }, 34);
        var skipImage = skip.Object.GetComponent<Image>()!;
        skipImage.sprite = DepotPictures.RoundedPanel;
        skipImage.type = ImageType.Sliced;
        skipText = skip.Object.Node.GetChild(0).Object.GetComponent<Label>();
        skip.onClick.AddListener(Skip);
        screen.SetActive(false);
    }

    /// <summary>A dark band across the whole width at the top or the bottom of the screen.</summary>
    private static SceneObject Band(SceneObject parent, string name, Vec2 anchorMin, Vec2 anchorMax, Color color)
    {
        var o = new SceneObject(name, parent);
        var rect = o.AddComponent<UiRect>();
        rect.anchorMin = anchorMin;
        rect.anchorMax = anchorMax;
        rect.pivot = new Vec2(0.5f, anchorMin.y);
        rect.anchoredPosition = Vec2.zero;
        rect.sizeDelta = new Vec2(0, BandHeight);
        var img = o.AddComponent<Image>();
        img.color = color;
        img.raycastTarget = false;
        return o;
    }
}
