using Peregon.Engine;
using Peregon.Game.Content.Sounds;
using Peregon.Game.Frontend;

namespace Peregon.Game.Content.Ui;

/// <summary>What the exit panel built.</summary>
public sealed record ExitPanelRefs(SceneObject Panel, exit_menu Menu, Label Title, Label ToMenu, Label Back, Label Exit, Label ToggleCaption, Label Note);

/// <summary>
/// The run scene's exit panel, on a canvas of its own over the depot and the run screens: a dim cover
/// that keeps taps off the screens under it, and a window with "to the main menu", "back", "exit" and
/// the simple-lighting toggle with its note. The game is paused while it is shown.
/// </summary>
public static class ExitPanel
{
    public const string CanvasName = "exit_menu_canvas", PanelName = "exit_menu", ToMenuName = "exit_to_menu", BackName = "exit_back",
        ExitName = "exit_full", ToggleName = "exit_simple_lighting";

    public static ExitPanelRefs Build(Scene scene)
    {
        string T(string ru, string zh) => Lang.Pick(scene.Runtime.Settings, ru, zh);
        var canvas = UiKit.Canvas(scene, CanvasName, 800);
        var panel = UiKit.Fill(canvas, PanelName);
        var cover = panel.AddComponent<Image>();
        cover.color = new Color(0, 0, 0, 0.62f);
        var window = FrontKit.Panel(panel, "exit_window", FrontKit.Centre, Vec2.zero, new Vec2(1000, 640)).Object;
        var title = UiKit.Label(window, "ExitTextWindow", FrontKit.Top, new Vec2(0, -34), new Vec2(900, 80), T("Выйти?", "退出?"), 54, bold: true);
        var toMenu = FrontKit.Button(window, ToMenuName, FrontKit.Top, new Vec2(0, -140), new Vec2(620, 100), T("В главное меню", "前往主菜单"), Key.Enter, 38,
            captionName: "exitToMenu");
        var back = FrontKit.Button(window, BackName, FrontKit.Top, new Vec2(-160, -256), new Vec2(300, 96), T("Назад", "返回"), Key.Escape, 36, FrontKit.QuietButton,
            captionName: "exitCancel");
        var exit = FrontKit.Button(window, ExitName, FrontKit.Top, new Vec2(160, -256), new Vec2(300, 96), T("Выход", "退出"), Key.Q, 36, FrontKit.QuietButton,
            captionName: "exitFull");
        var note = UiKit.Label(window, "messageQual", FrontKit.Bottom, new Vec2(0, 130), new Vec2(900, 110),
            "<b><color=red>Note:</color>If your device is not supporting Dynamic Lighting System (Headlight feature is not working), you can set up \"Simple Lighting System\":  </b>",
            24, TextAnchor.MiddleLeft, color: FrontKit.Dim);
        note.bestFit = true;
        var (toggle, toggleCaption) = FrontKit.Toggle(window, ToggleName, FrontKit.Bottom, new Vec2(0, 36), new Vec2(900, 76),
            "Activate Simple Lighting System (game restart required)", Key.G, "checkBoxQual");

        // The click sounds from the canvas, which stays shown when the panel hides itself.
        var player = canvas.AddComponent<SoundPlayer>();
        var menu = panel.AddComponent<exit_menu>();
        menu.exitBtn = exit;
        menu.backToMenuBtn = toMenu;
        menu.backBtn = back;
        menu.audioUnit = player;
        menu.checkSound = Synth.Click();
        menu.graphicToggle = toggle;
        panel.AddComponent<RunPause>();
        panel.SetActive(false);
        return new ExitPanelRefs(panel, menu, title, FrontKit.Caption(toMenu), FrontKit.Caption(back), FrontKit.Caption(exit), toggleCaption, note);
    }
}
