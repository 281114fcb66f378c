using Peregon.Engine;
using Peregon.Game.Frontend;

namespace Peregon.Game.Content.Ui;

/// <summary>What the informator panel built.</summary>
public sealed record InformatorPanelRefs(SceneObject Panel, Label Status, Button FirstMessage, Button SecondMessage, Button Settings,
    WorldLabel CabDisplay, WorldLabel SaloonDisplay);

/// <summary>
/// The cab's passenger-information panel: its status line, the two message buttons and the settings
/// button, on a canvas of its own over the run screen; and its two displays in the train, one on the cab
/// desk and one in the saloon, riding with the train head. The panel starts hidden.
/// </summary>
public static class InformatorPanel
{
    public const string CanvasName = "informator_canvas", PanelName = "informator_panel";

    public static InformatorPanelRefs Build(Scene scene, Node trainHead)
    {
        string T(string ru, string zh) => Lang.Pick(scene.Runtime.Settings, ru, zh);
        var canvas = UiKit.Canvas(scene, CanvasName, 2);
        var panel = FrontKit.Panel(canvas, PanelName, FrontKit.TopLeft, new Vec2(16, -140), new Vec2(560, 420)).Object;
        UiKit.Label(panel, "informator_title", FrontKit.Top, new Vec2(0, -12), new Vec2(520, 50), T("Информатор", "信息系统"), 32, bold: true);
        var status = UiKit.Label(panel, "informatorText", FrontKit.Top, new Vec2(0, -66), new Vec2(520, 50), T("Не работает", "未运行"), 28,
            color: new Color(1f, 0.78f, 0.25f));
        var first = FrontKit.Button(panel, "inf_message_1", FrontKit.TopLeft, new Vec2(20, -130), new Vec2(250, 120), T("Сообщение 1 \n(5 с)", "消息 1 \n(5秒)"),
            Key.F5, 28, FrontKit.QuietButton, "firstMsgBtnText");
        var second = FrontKit.Button(panel, "inf_message_2", FrontKit.TopLeft, new Vec2(290, -130), new Vec2(250, 120), T("Сообщение 2 \n(10 с)", "消息 2 \n(10 秒)"),
            Key.F6, 28, FrontKit.QuietButton, "secondMsgBtnText");
        var settings = FrontKit.Button(panel, "inf_settings", FrontKit.Bottom, new Vec2(0, 24), new Vec2(520, 90), T("Настройки", "设置"), Key.F7, 30,
            FrontKit.QuietButton, "settingInfBtnText");
        panel.SetActive(false);

        WorldLabel Display(string name, Vec3 at)
        {
            var o = new SceneObject(name, trainHead);
            o.Node.localPosition = at;
            o.Node.localRotation = Quat.Euler(0, 90, 0);
            var l = o.AddComponent<WorldLabel>();
            l.Text = T("Не работает", "未运行");
            l.fontSize = 0.12f;
            l.color = new Color(1f, 0.55f, 0.1f);
            l.maxWidth = 1.2f;
            return l;
        }
        var cab = Display("informator_display", new Vec3(8.2f, 2.05f, 0.6f));
        var saloon = Display("s_informator_display", new Vec3(-1.5f, 2.75f, 0f));
        return new InformatorPanelRefs(panel, status, first, second, settings, cab, saloon);
    }
}
