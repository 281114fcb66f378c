using Peregon.Engine;

namespace Peregon.Game.Content.Ui;

/// <summary>The widgets of the notice a replay shows when the game went another way than its record.</summary>
public sealed class ReplayNoticeRefs
{
    public required SceneObject Canvas { get; init; }
    public required Label Title { get; init; }
    public required Label Text { get; init; }
    public required Button Ok { get; init; }
}

/// <summary>
/// A replay's notice: over everything else, a dark panel with what went differently and an OK button
/// (Enter) back to the depot. Hidden until a replay stops.
/// </summary>
public static class ReplayNotice
{
    public const string CanvasName = "replay_notice";
    public const string OkName = "replay_notice_ok";

    public static ReplayNoticeRefs Build(Scene scene)
    {
        var canvas = UiKit.Canvas(scene, CanvasName, 6);
        UiKit.Fill(canvas, "replay_notice_cover").AddComponent<Image>().color = new Color(0, 0, 0, 0.6f);
        var panel = UiKit.Image(canvas, "replay_notice_panel", new Vec2(0.5f, 0.5f), Vec2.zero, new Vec2(1300, 520), new Color(0.07f, 0.09f, 0.12f, 0.97f)).Object;
        var title = UiKit.Label(panel, "replay_notice_title", new Vec2(0.5f, 1), new Vec2(0, -30), new Vec2(1200, 70), "", 44, bold: true,
            color: new Color(1f, 0.55f, 0.45f));
        var text = UiKit.Label(panel, "replay_notice_text", new Vec2(0.5f, 0.5f), new Vec2(0, 20), new Vec2(1200, 260), "", 30, TextAnchor.MiddleCenter);
        var ok = UiKit.Button(panel, OkName, new Vec2(0.5f, 0), new Vec2(0, 30), new Vec2(360, 90), "OK", new[] { Key.Enter }, 34, UiKit.Accent);
        canvas.SetActive(false);
        return new ReplayNoticeRefs { Canvas = canvas, Title = title, Text = text, Ok = ok };
    }
}
