using Peregon.Engine;
using Peregon.Game.Content.Scenes;
using Peregon.Testing.Drive;
using Peregon.Game.Models;

namespace Peregon.Desktop;

/// <summary>The autopilot's side of the command line: which model and line, and where the report goes.</summary>
internal static class AutopilotRun
{
    public const int ExitNotFinished = 3;

    /// <summary>Checks --model and --line; null when they are fine.</summary>
    public static string? Check(LaunchOptions o)
    {
        if (!o.Autopilot) return o.Model is not null || o.Line is not null || o.ReportPath is not null || o.Runs is not null ? "--model, --line, --report and --runs go with --autopilot" : null;
        if (o.Runs is not null && o.Headless) return "--runs drives in the window, not with --headless";
        if (FromLaunch(o) && o.Headless) return $"--autopilot --scene {IntroScene.Name} drives in the window, not with --headless";
        if (o.Model is not null && TrainCatalogue.ById(o.Model) is null) return $"--model {o.Model}: not a train model (one of {string.Join(", ", TrainCatalogue.Ids)})";
        if (o.Line is { } l && (l < 1 || l > 4)) return $"--line {l}: lines are 1 to 4";
        return null;
    }

    public static string SceneFor(LaunchOptions o) => FromLaunch(o) ? IntroScene.Name : GeneralScene.Name;

    /// <summary>
    /// With <c>--scene intro</c> the window's autopilot starts where a launch starts and goes on as a
    /// player does: through the intro to the menu, its new game, then the depot and the drive.
    /// </summary>
    public static bool FromLaunch(LaunchOptions o) => o.Autopilot && o.Scene == IntroScene.Name;

    /// <summary>The autopilot drives from the cab, by taps on the run screen, as a careful player would.</summary>
    public static LineDrive Start(Runtime runtime, LaunchOptions o) => new(runtime, o.Model ?? TrainCatalogue.First.Id, o.Line ?? 1, LineDrive.Style.Cab);

    /// <summary>Writes the report if one was asked for; the exit code says whether the drive finished.</summary>
    public static int Finish(LineDrive drive, LaunchOptions o, Log log)
    {
        var report = drive.Report();
        if (o.ReportPath is not null)
        {
            try
            {
                StoredFile.WriteAtomic(o.ReportPath, System.Text.Encoding.UTF8.GetBytes(report.ToJson()));
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
            {
                return Program.Fail(Program.ExitBadArguments, $"cannot write the report {o.ReportPath}: {e.Message}");
            }
        }
        log.Info($"autopilot: {report.model} line {report.line}, finished {report.finished}, {report.stationsPassed} stations, {report.gameSeconds:0} game s, max track deviation {report.maxTrackDeviation:0.###}");
        return report.finished ? Program.ExitOk : ExitNotFinished;
    }
}
