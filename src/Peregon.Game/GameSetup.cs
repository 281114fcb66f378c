using Peregon.Engine;
using Peregon.Game.Content.Scenes;

namespace Peregon.Game;

/// <summary>Registers the game's scenes with a runtime and says where a launch begins.</summary>
public static class GameSetup
{
    public static void Register(Runtime runtime)
    {
        GameStatics.ResetForLaunch();
        Publisher.AdManager.Bind(runtime);
        runtime.Scenes.Register(DemoScene.Name, 100, DemoScene.Build);
        runtime.Scenes.Register(GeneralScene.Name, 10, GeneralScene.Build);
    }

    /// <summary>The scene a launch opens: the first of the scene list, or the demo while the game has none.</summary>
    public static string StartScene(Runtime runtime) =>
        runtime.Scenes.TryNameAt(0) ?? DemoScene.Name;
}
