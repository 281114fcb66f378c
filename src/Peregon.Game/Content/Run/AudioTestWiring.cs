using Peregon.Engine;
using Peregon.Game.Content.Ui;
using Peregon.Game.Informator;

namespace Peregon.Game.Content.Run;

/// <summary>
/// The hidden announcement test panel on a canvas of its own over the run screen: five buttons and the
/// line that shows the file's path, opened and closed by <see cref="ToggleKey"/>. It starts hidden.
/// </summary>
public static class AudioTestWiring
{
    public const string PanelName = "audio_test_panel", TextName = "audio_test_text";
    public const Key ToggleKey = Key.F9;

    public static audio Build(Scene scene)
    {
        var canvas = UiKit.Canvas(scene, "audio_test_canvas", 3);
        var panel = FrontKit.Panel(canvas, PanelName, FrontKit.Top, new Vec2(0, -120), new Vec2(1000, 240)).Object;
        Button B(string name, int i, string caption, Key key) =>
            FrontKit.Button(panel, name, FrontKit.TopLeft, new Vec2(16 + i * 196, -16), new Vec2(184, 120), caption, key, 24, FrontKit.QuietButton);

        var a = scene.Create("audio").AddComponent<audio>();
        a.audioStart = B("audio_start", 0, "Start", Key.F1);
        a.audioSave = B("audio_save", 1, "Save", Key.F2);
        a.audioPlay = B("audio_play", 2, "Play", Key.F3);
        a.audioLoad = B("audio_load", 3, "Load", Key.F4);
        a.getLocal = B("audio_folder", 4, "Folder", Key.F8);
        a.msgText = UiKit.Label(panel, TextName, FrontKit.Top, new Vec2(0, -150), new Vec2(960, 72), "", 22);
        a.one = scene.Create("audio_one").AddComponent<SoundPlayer>();
        panel.SetActive(false);

        var key = a.Object.AddComponent<AudioTestPanelKey>();
        key.panel = panel;
        return a;
    }
}

/// <summary>Shows and hides the announcement test panel with its key.</summary>
public sealed class AudioTestPanelKey : Component
{
    public SceneObject? panel;

    public override void Update()
    {
        if (panel is not null && Runtime.Input.GetKeyDown(AudioTestWiring.ToggleKey)) panel.SetActive(!panel.ActiveSelf);
    }
}
