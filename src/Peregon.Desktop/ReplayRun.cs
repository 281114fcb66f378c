using Peregon.Engine;
using Peregon.Game.Content.Scenes;
using Peregon.Game.Review;

namespace Peregon.Desktop;

/// <summary>The replay's side of the command line: the record read and checked, the options it rules out, and how a replay ends.</summary>
internal static class ReplayRun
{
    /// <summary>The replay went another way than its record.</summary>
    public const int ExitDiverged = 4;

    /// <summary>The options that go against a replay (the record brings its own scene, screen and seed); null when none do.</summary>
    public static string? Check(LaunchOptions o, bool sizeGiven)
    {
        if (o.ReplayPath is null) return null;
        if (o.Autopilot) return "--replay and --autopilot do not go together";
        if (o.Scene is not null && o.Scene != GeneralScene.Name) return $"--replay plays in the scene \"{GeneralScene.Name}\", not \"{o.Scene}\"";
        if (sizeGiven || o.Fullscreen) return "--replay takes its window size from the record: no --size or --fullscreen";
        if (o.Seed is not null) return "--replay takes its seed from the record: no --seed";
        return null;
    }

    /// <summary>The record in the file, or null and one plain reason.</summary>
    public static RunRecord? Read(string path, out string? error)
    {
        error = null;
        string text;
        try
        {
            var info = new FileInfo(path);
            if (!info.Exists) { error = $"cannot read the record {path}: there is no such file"; return null; }
            if (info.Length > RunRecordStore.MaxBytes) { error = $"{path} is not a run record: {info.Length} bytes is more than a record can be"; return null; }
            text = StoredFile.ReadTextBounded(path, RunRecordStore.MaxBytes);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            error = $"cannot read the record {path}: {e.Message}";
            return null;
        }
        var record = RunRecord.FromJson(text, out var why);
        if (record is null) { error = $"{path} is not a run record: {why}"; return null; }
        if (RunReplay.Check(record) is { } bad) { error = $"{path} cannot be played again: {bad}"; return null; }
        return record;
    }

    public static RunReplay Start(Runtime runtime, RunRecord record, string path) => RunReplay.Start(runtime, record, Path.GetFileName(path));

    /// <summary>The exit code of a replay that has ended; a divergence is told on the console too.</summary>
    public static int Finish(RunReplay replay)
    {
        if (replay.State == RunReplay.Phase.Diverged) return Program.Fail(ExitDiverged, replay.Message!);
        return Program.ExitOk;
    }
}
