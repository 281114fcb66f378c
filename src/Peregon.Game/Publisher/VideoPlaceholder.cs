using Peregon.Engine;
using Peregon.Game.Content.Textures;
using Peregon.Game.Content.Ui;
using Peregon.Game.Frontend;

namespace Peregon.Game.Publisher;

/// <summary>
/// The stand-in for a rewarded video, for a host that has no videos of its own (the desktop). It
/// lives on "AndroidObj" beside the bridge; the host opens it with the message
/// <see cref="Operation"/>. It covers the screen for <see cref="Seconds"/> of game time with a
/// countdown and a skip button (Esc), then reports the video finished by sending
/// "GameVideoCallBack" to "AndroidObj", as a host does when a real video ends. A request while it
/// is already showing joins the one on screen: one report answers both.
/// </summary>
public sealed class VideoPlaceholder : Component
{
    /// <summary>The message that opens the stand-in.</summary>
    public const string Operation = nameof(ShowVideoPlaceholder);
    public const float Seconds = 3f;
    public const string ScreenName = "video_placeholder";
    public const string SkipName = "video_skip";

    private SceneObject? screen;
    private Label? countdown;
    private Label? caption;
    private Label? title;
    private Label? skipText;
    private readonly string[] counts = { "0", "1", "2", "3" };
    private string[] captions = Array.Empty<string>();
    private float left;
    private int shown = -1;

    /// <summary>True while the stand-in is on screen.</summary>
    public bool Showing { get; private set; }

    /// <summary>How many reports the stand-in has sent.</summary>
    public int Reports { get; private set; }

    /// <summary>Opens the stand-in (the host's message).</summary>
    public void ShowVideoPlaceholder()
    {
        if (Showing) return;
        Build();
        var s = Settings;
        title!.Text = Lang.Pick(s, "Рекламное видео", "广告视频");
        skipText!.Text = Lang.Pick(s, "Пропустить", "跳过");
        captions = new string[counts.Length];
        for (int i = 0; i < counts.Length; i++)
            captions[i] = Lang.Pick(s, $"Награда через {i} с", $"{i} 秒后获得奖励");
        left = Seconds;
        shown = -1;
        Showing = true;
        screen!.SetActive(true);
        Refresh();
    }

    /// <summary>The skip button: ends the stand-in at once.</summary>
    public void Skip()
    {
        if (Showing) Finish();
    }

    public override void Update()
    {
        if (!Showing) return;
        left -= Time.deltaTime;
        if (left <= 0) Finish();
        else Refresh();
    }

    private void Refresh()
    {
        int n = Math.Clamp((int)MathF.Ceiling(left), 0, counts.Length - 1);
        if (n == shown) return;
        shown = n;
        countdown!.Text = counts[n];
        caption!.Text = captions[n];
    }

    private void Finish()
    {
        Showing = false;
        screen?.SetActive(false);
        Reports++;
        Runtime.SendMessage("AndroidObj", "GameVideoCallBack");
    }

    private void Build()
    {
        if (screen is not null) return;
        screen = new SceneObject(ScreenName, Object);
        var canvas = screen.AddComponent<Canvas>();
        canvas.sortOrder = 1000;
        var back = UiKit.Fill(screen, "video_backdrop").AddComponent<Image>();
        back.color = new Color(0.02f, 0.02f, 0.03f, 0.97f);
        // While the video plays, the keys of the screens underneath do nothing: this cover takes them.
        var keySink = back.Object.AddComponent<Button>();
        keySink.colors = keySink.colors with { highlightedColor = Color.white, pressedColor = Color.white, selectedColor = Color.white };
        keySink.shortcuts = Enum.GetValues<Key>().Where(k => k is not (Key.None or Key.Escape or Key.F11 or Key.F12)).ToArray();

        var frame = UiKit.Image(screen, "video_frame", new Vec2(0.5f, 0.5f), new Vec2(0, 40), new Vec2(960, 540), new Color(0.09f, 0.1f, 0.13f), DepotPictures.RoundedPanel);
        frame.type = ImageType.Sliced;
        var ring = UiKit.Image(frame.Object, "video_ring", new Vec2(0.5f, 0.5f), new Vec2(0, 20), new Vec2(240, 240), new Color(1, 1, 1, 0.9f), DepotPictures.Ring);
        ring.raycastTarget = false;
        countdown = UiKit.Label(ring.Object, "video_count", new Vec2(0.5f, 0.5f), new Vec2(0, 0), new Vec2(200, 200), "3", 110, bold: true);
        title = UiKit.Label(frame.Object, "video_title", new Vec2(0.5f, 1f), new Vec2(0, -40), new Vec2(900, 60), "", 40, bold: true);
        caption = UiKit.Label(frame.Object, "video_caption", new Vec2(0.5f, 0f), new Vec2(0, 50), new Vec2(900, 60), "", 34, color: new Color(0.8f, 0.83f, 0.88f));

        var skip = UiKit.Button(screen, SkipName, new Vec2(1, 0), new Vec2(-60, 60), new Vec2(340, 100), "", new[] { Key.Escape }, 34);
        var skipImage = skip.Object.GetComponent<Image>()!;
        skipImage.sprite = DepotPictures.RoundedPanel;
        skipImage.type = ImageType.Sliced;
        skipText = skip.Object.Node.GetChild(0).Object.GetComponent<Label>();
        skip.onClick.AddListener(Skip);
        screen.SetActive(false);
    }
}
