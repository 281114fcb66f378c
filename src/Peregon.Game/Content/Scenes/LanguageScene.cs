/*
 * Builds a panel with two language buttons and OK, gives all three to a translation component on
 * the canvas, and attaches that component's methods as their click listeners. The title and
 * captions are fixed strings, not picked from the settings.
 */
using Peregon.Engine;
using Peregon.Game.Content.Textures;
using Peregon.Game.Content.Ui;
using Peregon.Game.Frontend;

namespace Peregon.Game.Content.Scenes;

/// <summary>The language screen "lic": the two language buttons and OK over the backdrop.</summary>
public static class LanguageScene
{
    public const string Name = "lic";
    /// <summary>
    /// The eng name belongs to the button captioned in Chinese, as does the eng field of the
    /// translation component below.
    /// </summary>
    public const string RusName = "rus_button", EngName = "eng_button", OkName = "lang_ok";

    public static void Build(Scene scene)
    {
        var root = UiKit.Canvas(scene, "language_screen", 0);
        FrontKit.Backdrop(root, "lic_backdrop", FrontendPictures.Backdrop);
        var panel = FrontKit.Panel(root, "lic_panel", FrontKit.Centre, Vec2.zero, new Vec2(900, 520)).Object;
        UiKit.Label(panel, "lic_title", FrontKit.Top, new Vec2(0, -40), new Vec2(820, 80), "Язык  ·  语言  ·  Language", 48, bold: true);
        // The Left and Right keys match the sides on which the two buttons stand.
        var rus = FrontKit.Button(panel, RusName, FrontKit.Centre, new Vec2(-200, 20), new Vec2(340, 130), "Русский", Key.Left, 44, FrontKit.QuietButton);
        var eng = FrontKit.Button(panel, EngName, FrontKit.Centre, new Vec2(200, 20), new Vec2(340, 130), "中文", Key.Right, 44, FrontKit.QuietButton);
        // The chosen language shows as the button that cannot be pressed again.
        foreach (var b in new[] { rus, eng }) b.colors = b.colors with { disabledColor = FrontKit.ButtonColour };
        var ok = FrontKit.Button(panel, OkName, FrontKit.Bottom, new Vec2(0, 40), new Vec2(360, 110), "OK", Key.Enter, 44, UiKit.Accent);

        var t = root.AddComponent<translation>();
        t.eng = eng;
        t.rus = rus;
        t.ok = ok;
        // The screen opens with Chinese shown as the chosen language, leaving the Russian button
        // as the one to press for a change.
        eng.interactable = false;
        eng.onClick.AddListener(t.EngClick);
        rus.onClick.AddListener(t.RusClick);
        ok.onClick.AddListener(t.okClick);
    }
}
