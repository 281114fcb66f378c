using BenchmarkDotNet.Attributes;
using Peregon.Testing;

namespace Peregon.Bench;

/// <summary>BenchmarkDotNet's view of one frame of the demo scene ("-- --bdn").</summary>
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
