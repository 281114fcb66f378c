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
        // Leaving the run loads position 1 of the scene list. The real unloading scene, which unloads
        // the run and loads the main menu, comes with the front end; until then this one simply
        // opens the launch scene again.
        if (runtime.Scenes.TryNameAt(1) is null)
        {
            // The scene this launch opened first (a --scene choice included).
            string? first = null;
            runtime.Scenes.SceneActivated += scene => first ??= scene.Name;
            runtime.Scenes.Register(OutScene, 1, scene => scene.Create("unloading").AddComponent(new BackToStart(() => first)));
        }
    }

    /// <summary>The unloading scene's name.</summary>
    public const string OutScene = "Out";

    /// <summary>Loads the launch's first scene again after a short moment on the unloading scene.</summary>
    private sealed class BackToStart(Func<string?> launchScene) : Component
    {
        // Back to where the launch began, so a run opened directly goes on to another run.
        public override void Start() => Invoke("back", () => Scenes.Load(launchScene() ?? StartScene(Runtime)), 0.25f);
    }

    /// <summary>The scene a launch opens: the first of the scene list, or the demo while the game has none.</summary>
    public static string StartScene(Runtime runtime) =>
        runtime.Scenes.TryNameAt(0) ?? DemoScene.Name;
}
