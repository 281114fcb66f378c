using Peregon.Engine;
using Peregon.Game.Content.Textures;
using Peregon.Game.Content.Ui;
using Peregon.Game.Frontend;

namespace Peregon.Game.Content.Scenes;

/// <summary>The unloading scene "Out" at position 1 of the scene list: a dark screen with its caption.</summary>
public static class OutScene
{
    public const string Name = "Out";
    public const string CaptionName = "unloading_text";

    public static void Build(Scene scene)
    {
        var root = UiKit.Canvas(scene, "unloading_screen", 0);
        FrontKit.Backdrop(root, "out_backdrop", FrontendPictures.Dark);
        var caption = UiKit.Label(root, CaptionName, FrontKit.Centre, Vec2.zero, new Vec2(1200, 100), "Выгрузка...", 48, bold: true, color: FrontKit.Dim);
        root.AddComponent<out_menu>().unloadingText = caption;
    }
}
