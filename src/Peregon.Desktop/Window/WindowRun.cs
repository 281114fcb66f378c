using Peregon.Engine;
using Peregon.Game;
using Peregon.Testing;

namespace Peregon.Desktop.Window;

/// <summary>Starts the game in a window: font, runtime, scene, then the window itself.</summary>
internal static class WindowRun
{
    /// <summary>
    /// The window's runtime: the chosen folders and seed, and the computer's clock for the time of day
    /// (however long a frame takes or however fast the game runs, the clock in the scene shows the real time).
    /// </summary>
    public static Runtime NewRuntime(LaunchOptions options, DesktopHost host) => new(new RuntimeOptions
    {
        Paths = options.DataDir is null ? EnginePaths.ForUser() : EnginePaths.Under(options.DataDir),
        Seed = options.Seed ?? Environment.TickCount,
        Host = host,
        ScreenWidth = options.Width,
        ScreenHeight = options.Height,
        LogToConsole = true,
        LocalClock = static () => DateTime.Now,
    });

    public static int Run(LaunchOptions options, ScriptRunner? script, Peregon.Game.Review.RunRecord? record = null)
    {
        var files = FontSet.Locate(FontSet.DefaultFolder, out var fontError);
        if (files is null) return Program.CannotStart($"Peregon cannot find its font: {fontError}");
        FontSet fonts;
        try { fonts = FontSet.Load(files); }
        catch (Exception e)
        {
            // A damaged font file fails deep inside the font reader with whatever it hit.
            return Program.CannotStart($"Peregon cannot read its font {string.Join(", ", files.Regular.Select(Path.GetFileName))}: {e.Message}");
        }

        using (fonts)
        {
            var host = new DesktopHost();
            var runtime = NewRuntime(options, host);
            GameSetup.Register(runtime);
            string scene = options.Scene ?? GameSetup.StartScene(runtime);
            if (!runtime.Scenes.IsRegistered(scene))
                return Program.Fail(Program.ExitBadArguments, SceneChoice.UnknownMessage(runtime, scene));

            DisplayCheck.LimitToWindowSystems();
            PeregonWindow? window = null;
            try
            {
                window = new PeregonWindow(runtime, host, fonts, options, scene, script, record);
                window.Run();
                return window.ExitCode;
            }
            catch (Exception e) when ((window is null || window.Frames == 0) && DisplayCheck.IsNoDisplay(e))
            {
                return Program.CannotStart($"Peregon needs a display with OpenGL 3.0: {DisplayCheck.Explain(e)}");
            }
            finally
            {
                window?.Dispose();
            }
        }
    }
}
