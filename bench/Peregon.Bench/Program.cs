using System.Diagnostics;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Running;
using Peregon.Testing;

namespace Peregon.Bench;

/// <summary>
/// Speed and memory of the headless game. "dotnet run -c Release --project bench/Peregon.Bench" prints
/// whole-run figures for every scenario; "-- --bdn" runs the BenchmarkDotNet suite instead.
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        if (args.Contains("--bdn"))
        {
            BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args.Where(a => a != "--bdn").ToArray());
            return 0;
        }
        int frames = 20_000;
        for (int i = 0; i < args.Length - 1; i++)
            if (args[i] == "--frames") frames = int.Parse(args[i + 1], System.Globalization.CultureInfo.InvariantCulture);

        var (launch, depot, depotGame) = FrontEndTimes.Measure();
        Console.WriteLine($"launch to the intro's first frame: {launch * 1000:0} ms wall");
        Console.WriteLine($"menu's new-game tap to the depot's first frame: {depot * 1000:0} ms wall, {depotGame:0.00} game s (the overlay's fade included)");
        Console.WriteLine("scenario          frames   wall s   frames/s   game s/wall s   bytes/frame");
        foreach (var (name, scene) in Scenarios.All)
            Print(name, WholeRun.Measure(scene, frames));
        foreach (var model in new[] { "81-717" })
        {
            Print($"line1 {model}", WholeRun.Drive(model, 1));
            Print($"line1 cab {model}", WholeRun.Drive(model, 1, Peregon.Testing.Drive.LineDrive.Style.Cab));
        }
        return 0;
    }

    private static void Print(string name, RunFigures r) =>
        Console.WriteLine($"{name,-16} {r.Frames,7} {r.WallSeconds,8:0.000} {r.FramesPerSecond,10:0} {r.GameSecondsPerWallSecond,15:0.0} {r.BytesPerFrame,13:0.0}");
}

public static class Scenarios
{
    public static readonly (string name, string scene)[] All = { ("demo", "demo") };
}

public readonly record struct RunFigures(long Frames, double WallSeconds, double GameSeconds, long Bytes)
{
    public double FramesPerSecond => Frames / WallSeconds;
    public double GameSecondsPerWallSecond => GameSeconds / WallSeconds;
    public double BytesPerFrame => Bytes / (double)Frames;
}

public static class WholeRun
{
    /// <summary>
    /// A drive of a whole line, headless: with the controller written directly, or from the cab by
    /// taps through the depot. The first ten seconds are left out; the figures cover the rest of the
    /// drive to the stop past the end.
    /// </summary>
    public static RunFigures Drive(string model, int line, Peregon.Testing.Drive.LineDrive.Style style = Peregon.Testing.Drive.LineDrive.Style.Controller)
    {
        using var h = GameHarness.Boot(new HarnessOptions { Scene = Peregon.Game.Content.Scenes.GeneralScene.Name });
        var drive = new Peregon.Testing.Drive.LineDrive(h.Runtime, model, line, style);
        void Frame() { drive.BeforeFrame(); h.Step(); drive.AfterFrame(); }
        for (int i = 0; i < 600; i++) Frame();
        GC.Collect();
        long before = GC.GetAllocatedBytesForCurrentThread();
        double gameBefore = h.GameSeconds;
        long frames = 0;
        var sw = Stopwatch.StartNew();
        while (!drive.DoneWaiting && frames < 400_000) { Frame(); frames++; }
        sw.Stop();
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        return new RunFigures(frames, sw.Elapsed.TotalSeconds, h.GameSeconds - gameBefore, bytes);
    }

    /// <summary>Boots a scene, lets it settle, then steps it and counts wall time and bytes allocated on this thread.</summary>
    public static RunFigures Measure(string scene, int frames)
    {
        using var h = GameHarness.Boot(new HarnessOptions { Scene = scene });
        h.Step(120);
        GC.Collect();
        long before = GC.GetAllocatedBytesForCurrentThread();
        double gameBefore = h.GameSeconds;
        var sw = Stopwatch.StartNew();
        h.Step(frames);
        sw.Stop();
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        return new RunFigures(frames, sw.Elapsed.TotalSeconds, h.GameSeconds - gameBefore, bytes);
    }
}

[MemoryDiagnoser]
public class DemoSceneBenchmark
{
    private GameHarness harness = null!;

    [GlobalSetup]
    public void Setup()
    {
        harness = GameHarness.Boot(new HarnessOptions { Scene = "demo" });
        harness.Step(120);
    }

    [GlobalCleanup]
    public void Cleanup() => harness.Dispose();

    /// <summary>One hundred frames of the demo scene.</summary>
    [Benchmark(OperationsPerInvoke = 100)]
    public void Frame() => harness.Step(100);
}
