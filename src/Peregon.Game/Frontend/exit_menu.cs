using Peregon.Engine;
using Peregon.Game.Publisher;

namespace Peregon.Game.Frontend;

/// <summary>
/// The exit panel of the run scene, opened by the depot's exit button and, in the run, by the run
/// screen's menu button: back to the main menu (through the unloading scene), close, the simple-lighting
/// toggle (stored at once) and exit.
/// </summary>
public class exit_menu : Component
{
    public Button? exitBtn;
    public Button? backToMenuBtn;
    public Button? backBtn;
    public SoundPlayer? audioUnit;
    public SoundClip? checkSound;
    public Toggle? graphicToggle;

    public override void Start()
    {
        exitBtn?.onClick.AddListener(exitClick);
        backToMenuBtn?.onClick.AddListener(backToMenu);
        backBtn?.onClick.AddListener(backClick);
        graphicToggle?.onValueChanged.AddListener(graphicClick);
        if (Settings.HasKey("simpleGraphics") && graphicToggle is not null) graphicToggle.IsOn = Settings.GetInt("simpleGraphics") == 1;
    }

    public void graphicClick(bool chg) => Settings.SetInt("simpleGraphics", chg ? 1 : 0);

    public void backClick()
    {
        if (audioUnit is not null && checkSound is not null) audioUnit.PlayOneShot(checkSound);
        Object.SetActive(false);
    }

    public void backToMenu() => Scenes.Load(1);

    public void exitClick() => AdManager.instance.QuitGame();
}
