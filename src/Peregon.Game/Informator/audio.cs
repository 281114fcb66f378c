using System.Collections;
using Peregon.Engine;

namespace Peregon.Game.Informator;

/// <summary>
/// The hidden announcement test panel: five buttons that save, play, load and locate the announcement
/// file "a1.wav" in the data folder. Its start button does nothing: no recording fills the clip here,
/// so saving and playing wait for a load to bring one in.
/// </summary>
public sealed class audio : Component
{
    public Button? audioStart, audioSave, audioPlay, audioLoad, getLocal;
    public SoundPlayer? one;
    public Label? msgText;

    private SoundClip? clipOne;
    private SoundLoadOperation? audioLoader;

    /// <summary>The clip the panel holds, for the run's own checks and the tests.</summary>
    public SoundClip? ClipOne => clipOne;
    public SoundLoadOperation? AudioLoader => audioLoader;

    private string FilePath => Path.Combine(Runtime.DataFolder, "a1.wav");

    public override void Start()
    {
        audioStart?.onClick.AddListener(startMic);
        audioSave?.onClick.AddListener(saveMic);
        audioPlay?.onClick.AddListener(playAudio);
        audioLoad?.onClick.AddListener(loadAudio);
        getLocal?.onClick.AddListener(getLocalFolder);
    }

    public void startMic() { }

    public void saveMic()
    {
        if (clipOne is null) return;
        try
        {
            SaveAudio.Save("a1", clipOne, Runtime);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Runtime.Log.Error($"audio test panel: a1 could not be saved: {e.Message}");
        }
    }

    public void playAudio()
    {
        if (clipOne is not null) one?.PlayOneShot(clipOne);
    }

    public void loadAudio() => StartRoutine(loadFromFile());

    public void getLocalFolder()
    {
        if (msgText is not null) msgText.Text = FilePath;
    }

    public IEnumerator loadFromFile()
    {
        audioLoader = Runtime.Web.LoadSound("file://" + FilePath, WavForm.Pcm16);
        var loader = audioLoader;
        while (!loader.isDone) yield return null;
        if (loader.clip is not { } clip) yield break;
        clipOne = clip;
        one?.PlayOneShot(clip);
    }
}
