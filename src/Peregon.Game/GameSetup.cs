using Peregon.Engine;
using Peregon.Game.Content.Scenes;

namespace Peregon.Game;

/// <summary>Registers the game's scenes with a runtime and says where a launch begins.</summary>
public static class GameSetup
{
    /// <summary>
    /// The scene list: the intro first (a launch opens it), the unloading scene at position 1 (leaving
    /// the run loads that position), then the language and consent screens, the main menu and the run
    /// scene. The demo scene stays for the command line's --scene demo; no player's way leads to it.
    /// </summary>
    public static void Register(Runtime runtime)
    {
        GameStatics.ResetForLaunch();
        Publisher.AdManager.Bind(runtime);
        runtime.Scenes.Register(IntroScene.Name, 0, IntroScene.Build);
        runtime.Scenes.Register(Content.Scenes.OutScene.Name, 1, Content.Scenes.OutScene.Build);
        runtime.Scenes.Register(LanguageScene.Name, 2, LanguageScene.Build);
        runtime.Scenes.Register(ConsentScene.Name, 3, ConsentScene.Build);
        runtime.Scenes.Register(MenuScene.Name, 4, MenuScene.Build);
        runtime.Scenes.Register(GeneralScene.Name, 10, GeneralScene.Build);
        runtime.Scenes.Register(DemoScene.Name, 100, DemoScene.Build);
    }

    /// <summary>The unloading scene's name.</summary>
    public const string OutScene = Content.Scenes.OutScene.Name;

    /// <summary>The scene a launch opens: the first of the scene list.</summary>
    public static string StartScene(Runtime runtime) => runtime.Scenes.NameAt(0);
}
