using System.Diagnostics;
using Peregon.Game.Content.Scenes;
using Peregon.Testing;
using Peregon.Testing.Drive;

namespace Peregon.Bench;

/// <summary>
/// Measurements taken inside a fresh process of their own (the bench starts itself with one of the
/// arguments below), so that "cold" means a process that has built nothing yet. Each prints one line of
/// space-separated figures.
/// </summary>
public static class Probes
{
    public const string BuildArg = "--probe-build";
    public const string FramesArg = "--probe-frames";
    public const string FrontEndArg = "--probe-frontend";

    /// <summary>The front end's wall times (see <see cref="FrontEndTimes"/>): launch to the intro, new game to the depot, and the game seconds of the latter.</summary>
    public static int FrontEnd()
    {
        var (launch, depot, game) = FrontEndTimes.Measure();
        Console.WriteLine(Program.Invariant($"{launch:R} {depot:R} {game:R}"));
        return 0;
    }

    /// <summary>The run scene built cold (first build in the process) and warm (built again): seconds.</summary>
    public static int Build()
    {
        string? root = Environment.GetEnvironmentVariable("PEREGON_BENCH_ROOT");
        if (root is not null)
        {
            // As the game's own launch does: the methods the last process compiled are compiled ahead.
            var cache = Peregon.Engine.EnginePaths.Under(root).Cache;
            Directory.CreateDirectory(cache);
            System.Runtime.ProfileOptimization.SetProfileRoot(cache);
            System.Runtime.ProfileOptimization.StartProfile("build.jitprofile");
        }
        using var h = GameHarness.Boot(new HarnessOptions { Scene = "", DataRoot = root });
        var sw = Stopwatch.StartNew();
        h.LoadScene(GeneralScene.Name);
        double cold = sw.Elapsed.TotalSeconds;
        h.Step();
        sw.Restart();
        h.LoadScene(GeneralScene.Name);
        double warm = sw.Elapsed.TotalSeconds;
        Console.WriteLine(Program.Invariant($"{cold:R} {warm:R}"));
        return 0;
    }

    /// <summary>
    /// The drive of line 1 from the cab, headless: bytes the game allocates per frame once steady (the
    /// driver's own work outside the game's frames is not counted, nor the run's end, reported apart) and
    /// the game's time per frame as the median and 99th percentile, in milliseconds; then the frames
    /// counted, how many of them allocated anything, and the bytes of the run's end.
    /// </summary>
    public static int Frames()
    {
        using var h = GameHarness.Boot(new HarnessOptions { Scene = GeneralScene.Name });
        var drive = new LineDrive(h.Runtime, "81-717", 1, LineDrive.Style.Cab);
        // Through the depot and the first seconds of the run: scene changes, first use of everything.
        while (!drive.Started && h.Frames < 20_000) { drive.BeforeFrame(); h.Step(); drive.AfterFrame(); }
        for (int i = 0; i < 600; i++) { drive.BeforeFrame(); h.Step(); drive.AfterFrame(); }
        GC.Collect();
        var times = new List<double>(100_000);
        long bytes = 0, frames = 0, endBytes = 0, eventFrames = 0;
        var sw = new Stopwatch();
        while (!drive.DoneWaiting && frames < 400_000)
        {
            drive.BeforeFrame();
            long before = GC.GetAllocatedBytesForCurrentThread();
            sw.Restart();
            h.Step();
            sw.Stop();
            long made = GC.GetAllocatedBytesForCurrentThread() - before;
            // The run's end (the result, the record written out) happens once; the frames before it are
            // the drive's, stations and signals included.
            if (drive.PastEnd) endBytes += made;
            else
            {
                bytes += made;
                frames++;
                if (made > 0) eventFrames++;
            }
            times.Add(sw.Elapsed.TotalMilliseconds);
            drive.AfterFrame();
        }
        times.Sort();
        Console.WriteLine(Program.Invariant($"{bytes / (double)Math.Max(frames, 1):R} {Percentile.Of(times, 0.5):R} {Percentile.Of(times, 0.99):R} {frames} {eventFrames} {endBytes}"));
        return 0;
    }
}
