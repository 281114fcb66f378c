using System.Diagnostics;
using System.Globalization;
using BenchmarkDotNet.Running;

namespace Peregon.Bench;

/// <summary>
/// Speed and memory of the game, as one table beside the aims:
/// "dotnet run -c Release --project bench/Peregon.Bench" (add "-- --quick" for the short form,
/// "-- --bdn" for the BenchmarkDotNet suite). The window's figures come from the built game itself,
/// run under the display in DISPLAY or, on Linux without one, under an Xvfb of its own.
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
        if (args.Contains(Probes.BuildArg)) return Probes.Build();
        if (args.Contains(Probes.FramesArg)) return Probes.Frames();
        if (args.Contains(Probes.FrontEndArg)) return Probes.FrontEnd();
        var suite = new Suite(quick: args.Contains("--quick"), build: !args.Contains("--no-build"));
        return suite.Run();
    }

    internal static string Invariant(FormattableString s) => s.ToString(CultureInfo.InvariantCulture);
}

/// <summary>The order statistics the table quotes.</summary>
public static class Percentile
{
    /// <summary>The value below which a fraction <paramref name="p"/> of the sorted values lie (nearest rank).</summary>
    public static double Of(IReadOnlyList<double> sorted, double p)
    {
        if (sorted.Count == 0) return double.NaN;
        int rank = (int)Math.Ceiling(p * sorted.Count) - 1;
        return sorted[Math.Clamp(rank, 0, sorted.Count - 1)];
    }

    public static double Median(IEnumerable<double> values)
    {
        var s = values.Where(v => !double.IsNaN(v)).OrderBy(v => v).ToList();
        return Of(s, 0.5);
    }
}

/// <summary>One row of the table: what was measured, its figure, the aim and whether the figure meets it.</summary>
public sealed record Row(string Figure, string Measured, string Aim, bool? Met);
