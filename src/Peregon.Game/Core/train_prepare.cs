using Peregon.Engine;
using Peregon.Game.Frontend;
using Peregon.Game.Rules;

namespace Peregon.Game.Core;

/// <summary>
/// The train's start-up. The start button brings up the cab controls with the controller locked,
/// plays the check and the beep, starts the compressor at 3 s and from 4 s fills the pressure bar
/// at 3 units a second; the two status lamps turn green at 100 and 105, and at 120 the controller
/// and the light buttons become usable and the train is ready. From then on the compressor keeps
/// the pressure: once braking has lowered the bar to 80 it runs and refills it to 120.
/// </summary>
public class train_prepare : Component
{
    private const float FillRate = 3f;
    private const float Full = 120f;
    private const float RefillBelow = 80f;
    private const float BatteryAt = 100f, CircuitAt = 105f;
    private static readonly Color LockRed = new(1, 0, 0, 1);
    private static readonly Color LampGreen = new(0, 1, 0, 1);
    private static readonly Color White = new(1, 1, 1, 1);

    /// <summary>The start button's object, hidden by the tap.</summary>
    public SceneObject? start_buttonObj;
    public SceneObject? doorsBtn, LightBtn, HeadLbtn;
    public SceneObject? controllerBg, controlPress, controlSys, hornBtnObj;
    public Button? start_button;
    /// <summary>The controller's down and up buttons.</summary>
    public Button? controller_t, controller_x;
    public Button? doors_button;
    public Button? head_light_button, cab_light_button;
    /// <summary>The controller panel's heading.</summary>
    public Label? controllerText;
    public Label? compressorText;
    /// <summary>Plays the check, the beep and the compressor.</summary>
    public SoundPlayer? generalAudio;
    /// <summary>The train's own sound, started by the tap.</summary>
    public SoundPlayer? trainAudio;
    public SoundClip? compressor_au, bpsn_au, check_au, beep_au;
    /// <summary>The two status lamps.</summary>
    public Image? akb_img, cs_image;
    /// <summary>The pressure bar: its width is the pressure.</summary>
    public Node? progressBar;
    public message_creator? msg_sender;
    public train_controller? tr_ctrl;
    public trainSystemsControl? trs_control;
    private float counter;
    public way_builder? w_build;
    private bool canStartCounter;
    private bool canPlayCompressor;
    private bool canManageCompressor;
    private bool startPress;

    public override void Start()
    {
        start_button?.onClick.AddListener(startButtonClick);
    }

    /// <summary>The start tap: the cab controls come up locked and the start-up begins.</summary>
    public void startButtonClick()
    {
        if (trs_control is not null) trs_control.clearToShow = true;
        PlayOnce(check_au);
        canStartCounter = true;

        start_buttonObj?.SetActive(false);
        foreach (var o in new[] { doorsBtn, LightBtn, HeadLbtn, controllerBg, controlPress, controlSys, hornBtnObj })
            o?.SetActive(true);

        Message("Подготовка к запуску систем... Подождите", "准备开始…请等待");
        if (controllerText is not null)
        {
            controllerText.Text = Lang.Pick(Settings, "Блокировка вкл.", "已锁定");
            controllerText.color = LockRed;
        }
        PlayOnce(beep_au);
        trainAudio?.Play();
        if (tr_ctrl is not null) tr_ctrl.canSearchCam = true;
        var screenLight = Runtime.Find("Directional light_screen")?.GetComponent<LightSource>();
        if (screenLight is not null) screenLight.Enabled = true;
        w_build?.changeInformator();
    }

    /// <summary>The compressor's first start: plays once, the first time only.</summary>
    public void playCompressor()
    {
        if (canPlayCompressor) return;
        canPlayCompressor = true;
        PlayOnce(compressor_au);
    }

    public override void Update()
    {
        float dt = Time.deltaTime;
        var bar = progressBar?.Object.GetComponent<UiRect>();

        // B. The start-up.
        if (canStartCounter) counter += dt;
        if (counter >= 2 && counter <= 3) generalAudio?.Stop();
        if (counter >= 3 && counter < 4) playCompressor();
        if (counter > 4)
        {
            float width = Grow(bar, dt);
            Message("Запуск систем поезда... Подождите", "正在启动引擎和压缩机，请等待...");
            if (compressorText is not null) compressorText.Text = Lang.Pick(Settings, "Компр.: работа", "状态: 忙碌");
            if (width >= BatteryAt && akb_img is not null) akb_img.color = LampGreen;
            if (width >= CircuitAt && cs_image is not null) cs_image.color = LampGreen;
            if (width >= Full)
            {
                generalAudio?.Stop();
                PlayOnce(check_au);
                if (compressorText is not null) compressorText.Text = Lang.Pick(Settings, "Компр.: ожидание", "状态: 等待");
                if (controllerText is not null) controllerText.Text = Lang.Pick(Settings, "Контроллер", "控制器");
                Message("Состав готов к работе. Удачного пути", "列车已经准备出发,祝你好运！  (点击加速按钮提升列车速度)");
                if (controllerText is not null) controllerText.color = White;
                canManageCompressor = true;
                foreach (var b in new[] { controller_t, controller_x, head_light_button, cab_light_button })
                    if (b is not null) b.interactable = true;
                canStartCounter = false;
                counter = 0;
            }
        }

        // C. The compressor keeps the pressure from now on.
        if (!canManageCompressor) return;
        float now = Width(bar);
        if (now <= RefillBelow) startPress = true;
        else if (!startPress) return;
        if (generalAudio is not null && !generalAudio.IsPlaying) PlayOnce(compressor_au);
        if (compressorText is not null) compressorText.Text = Lang.Pick(Settings, "Компр.: работа", "状态: 忙碌中");
        if (Grow(bar, dt) >= Full)
        {
            generalAudio?.Stop();
            PlayOnce(check_au);
            if (compressorText is not null) compressorText.Text = Lang.Pick(Settings, "Компр.: ожидание", "状态: 等待中");
            startPress = false;
        }
    }

    /// <summary>The bar's width in canvas units (whatever its anchors).</summary>
    private static float Width(UiRect? bar) => bar?.Size.x ?? 0f;

    /// <summary>Widens the bar by the fill rate for this frame (the height stays) and returns the new width.</summary>
    private static float Grow(UiRect? bar, float dt)
    {
        if (bar is null) return 0f;
        bar.sizeDelta = new Vec2(bar.sizeDelta.x + FillRate * dt, bar.sizeDelta.y);
        return bar.Size.x;
    }

    private void PlayOnce(SoundClip? clip)
    {
        if (generalAudio is not null && clip is not null) generalAudio.PlayOneShot(clip);
    }

    private void Message(string ru, string zh) => msg_sender?.createMessage("info", Lang.Pick(Settings, ru, zh), 0);
}
