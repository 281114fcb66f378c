using System.Collections;
using Peregon.Engine;
using Peregon.Game.Frontend;

namespace Peregon.Game.Informator;

/// <summary>
/// The cab's passenger-information panel: opened and closed by the run screen's informator button, it
/// plays the two stored announcements to the passengers, and in its settings mode turns the two
/// buttons into record buttons (5 and 10 seconds). Each announcement button is usable only once a
/// recording is stored for it ("haveFirstMsg", "haveSecondMsg"); the status line follows the player.
/// </summary>
public sealed class informator_control : Component
{
    public SceneObject? screenControl;
    public Button? mainButton;
    public Button? msgFirstBtn, msgSecondBtn;
    public Button? settingsBtn;
    public Label? mainText;
    public Label? firstBtnText, secondBtnText, settingsBtnText;
    public SoundPlayer? generalAudio;

    private bool settingsIsOpen;
    private bool creatingClip;
    private SoundLoadOperation? audioLoaderFirst, audioLoaderSecond;
    private ColorBlock activeColors, normalColors, normalBtnColors, changeColors;
    private float timeBegin;
    private int waitingTime;

    // The recording in progress: the input it reads, the samples so far and the announcement it is for.
    private ISoundCapture? capture;
    private List<float>? recorded;
    private int recordingNumber;
    private readonly short[] readBuffer = new short[ISoundCapture.Rate];

    /// <summary>A value is sound, not silence, when its magnitude is above this.</summary>
    public const float SilenceLevel = 0.02f;

    public const string FirstKey = "haveFirstMsg", SecondKey = "haveSecondMsg";

    // What the panel holds, for the run's own wiring and the tests.
    public bool SettingsIsOpen => settingsIsOpen;
    public bool CreatingClip => creatingClip;
    public bool Recording => capture is not null;
    public float TimeBegin => timeBegin;
    public int WaitingTime => waitingTime;
    public SoundLoadOperation? AudioLoaderFirst => audioLoaderFirst;
    public SoundLoadOperation? AudioLoaderSecond => audioLoaderSecond;

    private string T(string ru, string zh) => Lang.Pick(Runtime.Settings, ru, zh);

    public override void Start()
    {
        mainButton?.onClick.AddListener(mainBtnClick);
        settingsBtn?.onClick.AddListener(settingsClick);
        msgFirstBtn?.onClick.AddListener(firstBtnClick);
        msgSecondBtn?.onClick.AddListener(secondBtnClick);
        if (mainButton is not null)
        {
            normalColors = mainButton.colors;
            activeColors = mainButton.colors;
            Color blue = new Color32(30, 115, 255, 255);
            activeColors.normalColor = blue;
            activeColors.pressedColor = blue;
            activeColors.highlightedColor = blue;
        }
        if (msgFirstBtn is not null)
        {
            normalBtnColors = msgFirstBtn.colors;
            changeColors = msgFirstBtn.colors;
        }
        StartRoutine(loadFromFile());
    }

    public void mainBtnClick()
    {
        if (screenControl is null || mainButton is null) return;
        if (screenControl.ActiveSelf)
        {
            screenControl.SetActive(false);
            mainButton.colors = normalColors;
        }
        else
        {
            screenControl.SetActive(true);
            mainButton.colors = activeColors;
        }
    }

    public void settingsClick()
    {
        if (!settingsIsOpen)
        {
            changeColors.normalColor = new Color(1, 0, 0, 1);
            changeColors.pressedColor = new Color32(231, 2, 2, 255);
            changeColors.highlightedColor = new Color32(255, 0, 0, 255);
            // Recording needs no stored announcement: the record buttons are usable even on a first
            // launch, when play mode had left them disabled for want of a recording.
            if (msgFirstBtn is not null) { msgFirstBtn.colors = changeColors; msgFirstBtn.interactable = true; }
            if (msgSecondBtn is not null) { msgSecondBtn.colors = changeColors; msgSecondBtn.interactable = true; }
            if (firstBtnText is not null) firstBtnText.Text = T("Запись 1", "记录 1");
            if (secondBtnText is not null) secondBtnText.Text = T("Запись 2", "记录 2");
            if (settingsBtnText is not null) settingsBtnText.Text = T("Готово", "完成");
            settingsIsOpen = true;
        }
        else
        {
            if (msgFirstBtn is not null) msgFirstBtn.colors = normalBtnColors;
            if (msgSecondBtn is not null) msgSecondBtn.colors = normalBtnColors;
            if (firstBtnText is not null) firstBtnText.Text = T("Сообщ. 1 \n(5 sec)", "消息 \n(5 秒)");
            if (secondBtnText is not null) secondBtnText.Text = T("Сообщ. 2 \n(10 sec)", "消息 2 \n(10 秒)");
            if (settingsBtnText is not null) settingsBtnText.Text = T("Настройка", "设置");
            settingsIsOpen = false;
        }
    }

    public void firstBtnClick()
    {
        if (settingsIsOpen) { recordingNumber = 1; audioWrite(5); }
        else Play(audioLoaderFirst);
    }

    public void secondBtnClick()
    {
        if (settingsIsOpen) { recordingNumber = 2; audioWrite(10); }
        else Play(audioLoaderSecond);
    }

    private void Play(SoundLoadOperation? loader)
    {
        if (loader?.clip is { } clip) generalAudio?.PlayOneShot(clip);
    }

    public void audioWrite(int writeTime)
    {
        timeBegin = Time.time;
        waitingTime = writeTime;
        creatingClip = true;
        BeginRecording();
    }

    /// <summary>
    /// Starts capturing for the request just stored; a second request while one runs starts over.
    /// Without a capture device nothing is recorded and the status line says so.
    /// </summary>
    private void BeginRecording()
    {
        capture?.Stop();
        capture = null;
        recorded = null;
        if (recordingNumber == 0) return;
        var input = Runtime.Capture;
        if (!input.Start())
        {
            Runtime.Log.Info("informator: no capture device, nothing recorded");
            Say(T("Микрофон не найден", "No microphone found"));
            return;
        }
        capture = input;
        recorded = new List<float>(waitingTime * ISoundCapture.Rate);
        Say(Countdown());
    }

    private void Say(string text) { if (mainText is not null) mainText.Text = text; }

    private string Countdown()
    {
        int left = Math.Max(1, (int)MathF.Ceiling(waitingTime - (Time.time - timeBegin)));
        return T($"Запись... {left}", $"Recording... {left}");
    }

    /// <summary>Takes in what the input captured; once the requested length is in, trims, saves and loads it.</summary>
    private void Record()
    {
        if (capture is null || recorded is null) { creatingClip = false; return; }
        int wanted = waitingTime * ISoundCapture.Rate, n;
        while (recorded.Count < wanted && (n = capture.Read(readBuffer.AsSpan(0, Math.Min(readBuffer.Length, wanted - recorded.Count)))) > 0)
            for (int i = 0; i < n; i++) recorded.Add(readBuffer[i] / 32767f);
        if (recorded.Count < wanted && Time.time - timeBegin < waitingTime) { Say(Countdown()); return; }

        capture.Stop();
        capture = null;
        creatingClip = false;
        var samples = recorded;
        recorded = null;
        var clip = SaveAudio.TrimSilence(samples, SilenceLevel, 1, ISoundCapture.Rate);
        if (clip is null)
        {
            Say(T("Запись пуста", "Nothing was recorded"));
            return;
        }
        string name = recordingNumber == 1 ? "a1" : "a2";
        try
        {
            SaveAudio.Save(name, clip, Runtime);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Runtime.Log.Error($"informator: the recording {name} could not be saved: {e.Message}");
            Say(T("Не удалось сохранить запись", "The recording could not be saved"));
            return;
        }
        Runtime.Settings.SetInt(recordingNumber == 1 ? FirstKey : SecondKey, 1);
        Say(T("Запись сохранена", "Recording saved"));
        StartRoutine(loadFromFile());
    }

    protected override void OnDisable()
    {
        // A recording cut short by the panel going away keeps nothing.
        capture?.Stop();
        capture = null;
        recorded = null;
        creatingClip = false;
    }

    public override void Update()
    {
        if (creatingClip) Record();
        if (capture is not null) return;
        if (settingsIsOpen) return;
        if (generalAudio is not null && generalAudio.IsPlaying)
        {
            if (mainText is not null) mainText.Text = T("Воспроизведение сообщения...", "Message is playing back...");
            if (msgFirstBtn is not null) msgFirstBtn.interactable = false;
            if (msgSecondBtn is not null) msgSecondBtn.interactable = false;
            if (settingsBtn is not null) settingsBtn.interactable = false;
        }
        else
        {
            if (mainText is not null) mainText.Text = T("Ожидание", "Ready");
            if (msgFirstBtn is not null) msgFirstBtn.interactable = Runtime.Settings.HasKey(FirstKey);
            if (msgSecondBtn is not null) msgSecondBtn.interactable = Runtime.Settings.HasKey(SecondKey);
            if (settingsBtn is not null) settingsBtn.interactable = true;
        }
    }

    /// <summary>Loads the stored announcements, each whose key is 1, and waits until every load has ended.</summary>
    public IEnumerator loadFromFile()
    {
        var settings = Runtime.Settings;
        bool first = settings.GetInt(FirstKey, 0) == 1, second = settings.GetInt(SecondKey, 0) == 1;
        if (first) audioLoaderFirst = Runtime.Web.LoadSound("file://" + Path.Combine(Runtime.DataFolder, "a1.wav"), WavForm.Pcm16);
        if (second) audioLoaderSecond = Runtime.Web.LoadSound("file://" + Path.Combine(Runtime.DataFolder, "a2.wav"), WavForm.Pcm16);
        if (!first && !second) yield break;
        while ((first && !audioLoaderFirst!.isDone) || (second && !audioLoaderSecond!.isDone)) yield return null;
    }
}
