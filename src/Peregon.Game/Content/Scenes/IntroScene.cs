/*
 * Builds a canvas with the backdrop and the emblem as its two direct children, and hangs both
 * texts under the emblem so that they do not join that order. FadeWith ties the texts to the
 * emblem, and the intro component is added once everything is in place.
 */
using Peregon.Engine;
using Peregon.Game.Content.Textures;
using Peregon.Game.Content.Ui;
using Peregon.Game.Frontend;

namespace Peregon.Game.Content.Scenes;

/// <summary>The first scene of the list: the backdrop (child 0) and the emblem with the game's name (child 1) of the intro.</summary>
public static class IntroScene
{
    public const string Name = "intro";

    public static void Build(Scene scene)
    {
        var root = UiKit.Canvas(scene, "intro", 0);
        var back = FrontKit.Backdrop(root, "intro_background", FrontendPictures.Dark);
        back.color = Color.white;
        // The emblem starts at alpha 0, so it is invisible until its alpha is raised.
        var logo = UiKit.Image(root, "intro_logo", FrontKit.Centre, new Vec2(0, 90), new Vec2(420, 420), Color.white.WithAlpha(0), FrontendPictures.Logo);
        logo.preserveAspect = true;
        logo.raycastTarget = false;
        var title = UiKit.Label(logo.Object, "intro_title", FrontKit.Bottom, new Vec2(0, -150), new Vec2(900, 120), "PEREGON", 96, bold: true);
        var line = UiKit.Label(logo.Object, "intro_line", FrontKit.Bottom, new Vec2(0, -236), new Vec2(1200, 60),
            Lang.Pick(scene.Runtime.Settings, "симулятор машиниста метро", "地铁司机模拟器"), 36, color: FrontKit.Dim);
        // The emblem is the source and both labels are targets, because a child's colour is
        // separate from its parent's.
        var fade = root.AddComponent<FadeWith>();
        fade.source = logo;
        fade.targets.Add(title);
        fade.targets.Add(line);
        // No references are passed to intro, so keep the order of the canvas's children when
        // adding to this screen.
        root.AddComponent<intro>();
    }
}
