using Peregon.Engine;
using Peregon.Game.Content.Trains;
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

    public static InformatorPanelRefs Build(Scene scene, Node trainHead, IEnumerable<TrainModelRefs> models)
    {
        string T(string ru, string zh) => Lang.Pick(scene.Runtime.Settings, ru, zh);
        var canvas = UiKit.Canvas(scene, CanvasName, 2);
        // Low enough to leave the compressor and controller panels under it clear, even in a short window:
        // the title and status line over one row of the two message buttons and the settings button.
        var panel = FrontKit.Panel(canvas, PanelName, FrontKit.TopLeft, new Vec2(16, -200), new Vec2(560, 228)).Object;
        UiKit.Label(panel, "informator_title", FrontKit.Top, new Vec2(0, -8), new Vec2(520, 40), T("Информатор", "信息系统"), 28, bold: true);
        var status = UiKit.Label(panel, "informatorText", FrontKit.Top, new Vec2(0, -48), new Vec2(520, 36), T("Ожидание", "未运行"), 24,
            color: new Color(1f, 0.78f, 0.25f));
        var first = FrontKit.Button(panel, "inf_message_1", FrontKit.TopLeft, new Vec2(16, -92), new Vec2(168, 120), T("Сообщ. 1 \n(5 sec)", "消息 1 \n(5秒)"),
            Key.F5, 24, FrontKit.QuietButton, "firstMsgBtnText");
        var second = FrontKit.Button(panel, "inf_message_2", FrontKit.TopLeft, new Vec2(196, -92), new Vec2(168, 120), T("Сообщ. 2 \n(10 sec)", "消息 2 \n(10 秒)"),
            Key.F6, 24, FrontKit.QuietButton, "secondMsgBtnText");
        var settings = FrontKit.Button(panel, "inf_settings", FrontKit.TopLeft, new Vec2(376, -92), new Vec2(168, 120), T("Настройка", "设置"), Key.F7, 24,
            FrontKit.QuietButton, "settingInfBtnText");
        // The informator colours its buttons (red record buttons in its settings mode): their pictures are
        // white and their colours are tints.
        foreach (var b in new[] { first, second, settings }) UiKit.ColourInTints(b);
        panel.SetActive(false);

        WorldLabel Display(string name, Vec3 at, float size, float width)
        {
            var o = new SceneObject(name, trainHead);
            o.Node.localPosition = at;
            o.Node.localRotation = Quat.Euler(0, 90, 0);
            var l = o.AddComponent<WorldLabel>();
            l.Text = T("Не работает", "未运行");
            l.fontSize = size;
            l.color = new Color(1f, 0.55f, 0.1f);
            l.maxWidth = width;
            return l;
        }
        // The cab's display lies on the chosen model's desk: it moves there with the hand-over.
        var cab = Display("informator_display", Vec3.zero, TrainFamily.InformatorTextSize, 2 * TrainFamily.InformatorDisplayHalfWidth);
        var mount = (scene.FindAny("informator_button") ?? panel).AddComponent<CabInformatorDisplay>();
        mount.display = cab;
        mount.models.AddRange(models);
        mount.Place();
        var saloon = Display("s_informator_display", new Vec3(-1.5f, 2.75f, 0f), 0.12f, 1.2f);
        return new InformatorPanelRefs(panel, status, first, second, settings, cab, saloon);
    }
}
