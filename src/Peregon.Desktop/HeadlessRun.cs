using Peregon.Testing;

namespace Peregon.Desktop;

/// <summary>
/// The game without a window, GPU or sound card: the headless harness steps fixed frames as fast as the
/// machine allows, with the script (if any) acting through the same hit testing as the window.
/// Without --data-dir it keeps its files in a temporary folder, so it never touches the player's settings.
/// </summary>
internal static class HeadlessRun
{
    public static int Run(LaunchOptions options, ScriptRunner? script, Peregon.Game.Review.RunRecord? record = null)
    {
        using var harness = GameHarness.Boot(new HarnessOptions
        {
            DataRoot = options.DataDir,
            Seed = options.Seed ?? Environment.TickCount,
            ScreenWidth = options.Width,
            ScreenHeight = options.Height,
            Scene = "",
            LogToConsole = true,
        });
        var runtime = harness.Runtime;
        string scene = options.Scene ?? Peregon.Game.GameSetup.StartScene(runtime);
        if (!runtime.Scenes.IsRegistered(scene))
            return Program.Fail(Program.ExitBadArguments, SceneChoice.UnknownMessage(runtime, scene));
        if (record is not null)
        {
            // Frame for frame with the record's seconds, as fast as the machine allows, until it ends or goes another way.
            var replay = harness.Play(ReplayRun.Start(runtime, record, options.ReplayPath!), options.Frames ?? long.MaxValue);
            replay.Stop();
            return ReplayRun.Finish(replay);
        }
        harness.LoadScene(scene);

        if (options.Autopilot)
        {
            // As fast as the machine allows, until the train stands past the end of the line (an hour of game time at most).
            var drive = AutopilotRun.Start(runtime, options);
            long frames = options.Frames ?? (long)(3600 / harness.FrameStep);
            for (long i = 0; i < frames && !drive.DoneWaiting && !runtime.QuitRequested; i++)
            {
                drive.BeforeFrame();
                harness.Step();
                drive.AfterFrame();
            }
            return AutopilotRun.Finish(drive, options, runtime.Log);
        }

        long limit = options.Frames ?? (script is null ? LaunchOptions.DefaultHeadlessFrames : long.MaxValue);
        if (script is null)
        {
            for (long i = 0; i < limit && !runtime.QuitRequested; i++) harness.Step();
            runtime.Log.Info($"headless run ended after {harness.Frames} frames ({harness.GameSeconds:0.##} game seconds)");
            return Program.ExitOk;
        }

        var harnessTarget = new HarnessScriptTarget(harness);
        var target = new StopOnFailureTarget(harnessTarget);
        for (long i = 0; i < limit && !runtime.QuitRequested; i++)
        {
            script.Update(runtime.Clock.unscaledTime, target);
            // A failed command stops the run: what follows it would act on the wrong state.
            if (script.Errors.Count > 0 || harnessTarget.QuitAsked || script.Finished) break;
            harness.Step();
        }
        runtime.Log.Info($"headless run ended after {harness.Frames} frames ({harness.GameSeconds:0.##} game seconds)");
        return Program.ReportScriptErrors(script, options.ScriptPath) ? Program.ExitBadArguments : Program.ExitOk;
    }
}
