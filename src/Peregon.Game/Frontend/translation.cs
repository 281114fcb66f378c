using System.Collections;
using Peregon.Engine;
using Peregon.Game.Publisher;

namespace Peregon.Game.Frontend;

/// <summary>
/// The language screen, scene "lic": two language buttons and OK. A tenth of a second after the scene
/// opens it stores Chinese and moves on to the main menu by itself; OK before then stores the language
/// chosen, marks the screen confirmed ("firstRun") and goes to the consent screen unless consent was given.
/// </summary>
public class translation : Component
{
    public Button? eng;
    public Button? rus;
    public Button? ok;

    private string selected = "eng";

    /// <summary>The language chosen on the screen: "eng" or "rus".</summary>
    public string Selected => selected;

    public override void Start() => StartRoutine(PassOn());

    private IEnumerator PassOn()
    {
        yield return new WaitForSeconds(0.1f);
        Scenes.Load("menu");
        Settings.SetString("currentLang", "eng");
        AdManager.instance.ShowBanner();
    }

    public void EngClick()
    {
        if (eng is not null) eng.interactable = false;
        if (rus is not null) rus.interactable = true;
        selected = "eng";
    }

    public void RusClick()
    {
        if (rus is not null) rus.interactable = false;
        if (eng is not null) eng.interactable = true;
        selected = "rus";
    }

    public void okClick()
    {
        if (selected == "eng") Settings.SetString("currentLang", "eng");
        if (selected == "rus") Settings.SetString("currentLang", "rus");
        Settings.SetInt("firstRun", 1);
        if (Settings.HasKey("gdprOk") && Settings.GetInt("gdprOk", 0) == 1) Scenes.Load("menu");
        else Scenes.Load("gdpr");
    }
}
