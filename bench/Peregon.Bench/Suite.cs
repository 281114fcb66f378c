/*
 * Launches the built game, and this bench's own assembly with probe arguments, as child processes,
 * turns what they write into rows of figure, measurement, aim and verdict, and prints them as one
 * table. Run fixes the order: optional build, display, window runs, headless drives, probes,
 * table. Window runs hand back a JSON file of per-frame arrays, headless drives a JSON report, and
 * probes the last line of their output. The stages share the row list and a scratch folder made in
 * the constructor and deleted when Run ends, so one instance serves one Run.
 */
using System.Diagnostics;
using System.Text.Json;

namespace Peregon.Bench;

/// <summary>
/// Runs every measurement and prints the table. Each figure comes from whole processes of the built game
/// (Release): the window under a display at 1280×720, the headless drive, and fresh probe processes of
/// this bench for the build times and the game's own per-frame cost.
/// </summary>
public sealed class Suite
{
    /// <summary>
    /// Goes to the game as --model in window and headless drives. Probes.Frames names the same
    /// model in a literal of its own, so a change here must be made there too or the figures
    /// describe different trains.
    /// </summary>
    private const string Model = "81-717";
    /// <summary>
    /// 1000 / 60 is 16.67 ms. The table's aim text says 16.7 in literals of its own, so a p99 of
    /// 16.69 prints as 16.7 and still counts as not met.
    /// </summary>
    private const double FrameBudgetMs = 1000.0 / 60.0;
    private readonly bool quick, build;
    private readonly string repo, work;
    /// <summary>
    /// Filled by the stages as they run and printed in that order. A row whose verdict is null has
    /// no aim to meet, and its last column stays blank.
    /// </summary>
    private readonly List<Row> rows = new();
    /// <summary>
    /// The value of DISPLAY for window runs. RunWindow relies on it being non-null, so Window may
    /// run only after StartDisplay has returned a name.
    /// </summary>
    private string? display;
    /// <summary>
    /// Set only when this bench starts an X server itself. It stays null when the caller's display
    /// is used, which keeps Run from killing a server it does not own.
    /// </summary>
    private Process? xvfb;

    public Suite(bool quick, bool build)
    {
        this.quick = quick;
        this.build = build;
        repo = FindRepo();
        // The random suffix keeps two benches on one machine from sharing, and at the end
        // deleting, each other's folder.
        work = Path.Combine(Path.GetTempPath(), "peregon-bench-" + Guid.NewGuid().ToString("N")[..8]);
        Directory.CreateDirectory(work);
    }

    /// <summary>
    /// Climbs from the bench's binaries to the first folder holding Peregon.slnx, and tries the
    /// current directory the same way only if that fails, so the bench may be started from
    /// elsewhere as long as its binaries lie inside the repository.
    /// </summary>
    private static string FindRepo()
    {
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d is not null; d = d.Parent)
            if (File.Exists(Path.Combine(d.FullName, "Peregon.slnx"))) return d.FullName;
        for (var d = new DirectoryInfo(Environment.CurrentDirectory); d is not null; d = d.Parent)
            if (File.Exists(Path.Combine(d.FullName, "Peregon.slnx"))) return d.FullName;
        throw new InvalidOperationException("run the bench from inside the repository");
    }

    /// <summary>
    /// Spells out the configuration and target framework, so it must follow the desktop project if
    /// its output folder moves, and must agree with the -c Release of BuildGame.
    /// </summary>
    private string GameDll => Path.Combine(repo, "src", "Peregon.Desktop", "bin", "Release", "net10.0", "Peregon.Desktop.dll");

    /// <summary>
    /// Returns 1 only when the requested build fails. Missed aims and failed child runs show up in
    /// the output but leave the result at 0.
    /// </summary>
    public int Run()
    {
        var total = Stopwatch.StartNew();
        try
        {
            if (build && !BuildGame()) return 1;
            Console.WriteLine($"Peregon bench{(quick ? " (quick)" : "")}: {Environment.ProcessorCount} logical processors");
            display = StartDisplay();
            if (display is null) Console.WriteLine("no display and no Xvfb: the window's figures are left out");
            else Window();
            Headless();
            Build();
            FrontEnd();
            Print();
            Console.WriteLine(Program.Invariant($"bench took {total.Elapsed.TotalSeconds:0} s"));
            return 0;
        }
        finally
        {
            // The pattern is false both for null and for a server that has already exited, so Kill
            // reaches only a live process that was started here.
            if (xvfb is { HasExited: false }) { xvfb.Kill(); xvfb.WaitForExit(); }
            // A file that is still held open leaves the scratch folder behind instead of replacing
            // the bench's result with an exception.
            try { Directory.Delete(work, recursive: true); } catch (IOException) { }
        }
    }

    /// <summary>
    /// Stays silent on success and prints the compiler's output on failure. A build that runs past
    /// 600 s comes back from Exec as -1 and so counts as failed.
    /// </summary>
    private bool BuildGame()
    {
        var (code, output, _) = Exec("dotnet", new[] { "build", "-c", "Release", "-v", "q", "-nologo", Path.Combine(repo, "src", "Peregon.Desktop") }, null, 600);
        if (code != 0) Console.Error.WriteLine(output);
        return code == 0;
    }

    // ---- the window --------------------------------------------------------------------------------

    private sealed record WindowRun(List<double> Intervals, List<double> TickMs, List<double> TickBytes, List<double> DrawBytes,
        List<double> Draws, List<double> Triangles, int CubeFrames, double LaunchSeconds, double[] WorkingSet, int Frames, List<FrameLine> Lines);

    /// <summary>One counted frame's figures, for the timeline of the slowest frames.</summary>
    private sealed record FrameLine(int Index, double IntervalMs, double DrawMs, double TickMs, double Draws, double Triangles, double CubeFaces,
        double Uploads, double Collections, double DrawBytes);

    /// <summary>
    /// The cab run at quality 4 is the reference for most of the rows, and the empty scene is the
    /// floor it is divided by. The station, saloon and lower-quality runs are extras that a quick
    /// bench leaves out.
    /// </summary>
    private void Window()
    {
        // Empty scene: the floor of clearing and presenting the window.
        var empty = RunWindow("empty", 4, quick ? 240 : 600, 1, null, scene: "empty");
        int runFrames = quick ? 300 : 1800;
        var cab = RunWindow("cab", 4, runFrames, quick ? 6 : 8, null);
        WindowRun? station = null, saloon = null;
        var levels = new List<(int level, WindowRun run)>();
        if (!quick)
        {
            // The station view: its button answers only while the train stands at a platform, so the script
            // asks for it every few seconds; the autopilot drives on from the cab's controls.
            station = RunWindow("station", 4, 900, 4, string.Concat(Enumerable.Repeat("wait 3\nkey D3\n", 200)), view: "station");
            // The saloon view answers at any time: asked for once the run is under way, it stays.
            saloon = RunWindow("saloon", 4, 900, 4, "wait 3\nkey D2\n", view: "indoor_cam");
            // Quality 4 is not repeated, as the cab run above already covers it. A level that
            // yields no figures is dropped, and its row is simply absent.
            for (int q = 0; q <= 3; q++) if (RunWindow("cab", q, 600, 8, null) is { } level) levels.Add((q, level));
        }

        // Without both reference runs there is nothing to compare with, so a single failed row
        // stands for the whole stage and the extra runs' figures are not reported.
        if (cab is null || empty is null) { rows.Add(new Row("window", "did not run", "", false)); return; }
        PrintSlowest(cab);
        // Percentile.Of is handed lists sorted beforehand, here and below, while Percentile.Median
        // gets them in frame order. Sorting in place loses the pairing with the frames, which only
        // Lines keeps.
        cab.Intervals.Sort();
        empty.Intervals.Sort();
        double p50 = Percentile.Of(cab.Intervals, 0.5), p95 = Percentile.Of(cab.Intervals, 0.95), p99 = Percentile.Of(cab.Intervals, 0.99);
        double e50 = Percentile.Of(empty.Intervals, 0.5), e99 = Percentile.Of(empty.Intervals, 0.99);
        rows.Add(new Row("frame, run, cab view, q4 (ms p50/p95/p99)", Program.Invariant($"{p50:0.0} / {p95:0.0} / {p99:0.0}"), "p99 ≤ 16.7", p99 <= FrameBudgetMs));
        rows.Add(new Row("frame, empty scene, q4 (ms p50/p99)", Program.Invariant($"{e50:0.0} / {e99:0.0}"), "(floor)", null));
        rows.Add(new Row("run frame / empty frame (p50)", Program.Invariant($"{p50 / e50:0.0}×"), "", null));
        if (station is not null && station.Intervals.Count > 0)
        {
            station.Intervals.Sort();
            double s99 = Percentile.Of(station.Intervals, 0.99);
            rows.Add(new Row("frame, run, station view, q4 (ms p50/p99)", Program.Invariant($"{Percentile.Of(station.Intervals, 0.5):0.0} / {s99:0.0}"), "p99 ≤ 16.7", s99 <= FrameBudgetMs));
        }
        if (saloon is not null && saloon.Intervals.Count > 0)
        {
            saloon.Intervals.Sort();
            double s99 = Percentile.Of(saloon.Intervals, 0.99);
            rows.Add(new Row("frame, run, saloon view, q4 (ms p50/p99)", Program.Invariant($"{Percentile.Of(saloon.Intervals, 0.5):0.0} / {s99:0.0}"), "p99 ≤ 16.7", s99 <= FrameBudgetMs));
        }
        foreach (var (level, run) in levels)
        {
            run.Intervals.Sort();
            double l99 = Percentile.Of(run.Intervals, 0.99);
            // Compares with the p99 of quality 4 from this same bench, not with the frame budget.
            // An equal figure counts as met.
            rows.Add(new Row($"frame, run, cab view, q{level} (ms p50/p99)", Program.Invariant($"{Percentile.Of(run.Intervals, 0.5):0.0} / {l99:0.0}"), "below q4", l99 <= p99));
        }
        rows.Add(new Row("draw calls per frame (median / max)", Program.Invariant($"{Percentile.Median(cab.Draws):0} / {cab.Draws.Max():0}"), "", null));
        rows.Add(new Row("triangles per frame (median / max)", Program.Invariant($"{Percentile.Median(cab.Triangles):0} / {cab.Triangles.Max():0}"), "", null));
        rows.Add(new Row("frames with mirror faces rendered", Program.Invariant($"{cab.CubeFrames} of {cab.Frames}"), "", null));
        cab.TickMs.Sort();
        double t99 = Percentile.Of(cab.TickMs, 0.99);
        rows.Add(new Row("logic per tick, window (ms p50/p99)", Program.Invariant($"{Percentile.Of(cab.TickMs, 0.5):0.000} / {t99:0.000}"), "p99 ≤ 0.17", t99 <= 0.17));
        double tickBytes = cab.TickBytes.Average(), drawBytes = cab.DrawBytes.Average();
        // The aim is exactly zero over all counted frames, while the text is rounded: a single
        // allocation of 48 bytes in 1800 frames averages 0.027, prints as 0.0 and still fails the
        // row.
        rows.Add(new Row("bytes per frame, window: logic / draw", Program.Invariant($"{tickBytes:0.0} / {drawBytes:0.0}"), "0 / 0", tickBytes == 0 && drawBytes == 0));
        // This is the first run in the shared data folder to load the run scene, since only the
        // empty scene came before it. The launches below find what it left on disk.
        rows.Add(new Row("launch to the run scene's first frame, first launch (s)", Program.Invariant($"{cab.LaunchSeconds:0.00}"), "", null));
        var launches = new List<double>();
        for (int i = 0; i < (quick ? 2 : 5); i++)
            if (RunWindow("launch", 4, 1, 1, null) is { } again) launches.Add(again.LaunchSeconds);
        double launch = Percentile.Median(launches);
        rows.Add(new Row("launch to the run scene's first frame, again (s)", Program.Invariant($"{launch:0.00}"), "≤ 1", launch <= 1));
        double peak = cab.WorkingSet.Max();
        // Drift is measured from the sample a quarter of the way in, so that the growth of loading
        // is left out. With 40 samples the baseline is sample 10: 250 MB there and 256 MB at the
        // end give +6, within the 10 MB allowed. Four samples or fewer use the first one.
        double settled = cab.WorkingSet.Length > 4 ? cab.WorkingSet[cab.WorkingSet.Length / 4] : cab.WorkingSet.FirstOrDefault();
        double last = cab.WorkingSet.LastOrDefault();
        rows.Add(new Row(Program.Invariant($"working set, {cab.WorkingSet.Length} s of run (MB peak / drift)"), Program.Invariant($"{peak:0} / {last - settled:+0;-0;0}"), "≤ 300, flat", peak <= 300 && Math.Abs(last - settled) <= 10));
    }

    /// <summary>One window run of the autopilot's drive of line 1 (or of a scene), its figures for the frames of <paramref name="view"/>.</summary>
    private WindowRun? RunWindow(string label, int quality, int frames, int timeScale, string? script, string? scene = null, string view = "cab")
    {
        // One data folder for every window run, as one player's install: the texture cache the first
        // build fills is there for the launches after it. The stored quality is set for each run.
        string root = Path.Combine(work, "window");
        Directory.CreateDirectory(Path.Combine(root, "config"));
        // Doubled braces are literal ones in an interpolated string, so quality 4 writes
        // {"ints":{"qual":4},"strings":{}}. The file is overwritten for each run, which is why
        // window runs sharing this folder must follow one another.
        File.WriteAllText(Path.Combine(root, "config", "settings.json"), $"{{\"ints\":{{\"qual\":{quality}}},\"strings\":{{}}}}");
        // The name is unique to each run, so finding the file afterwards proves that this run
        // wrote it and not an earlier one with the same label.
        string statsFile = Path.Combine(root, $"frames-{label}-{quality}-{Guid.NewGuid():N}.json");
        var args = new List<string> { GameDll, "--data-dir", root, "--size", "1280x720", "--seed", "1" };
        // The depot's hand-over takes a few dozen frames before the run's frames are counted.
        const int warmup = 30;
        // A named scene replaces the autopilot's drive, and timeScale is then unused. The view
        // filter below is switched off for it as well.
        if (scene is null) args.AddRange(new[] { "--autopilot", "--model", Model, "--line", "1", "--time-scale", timeScale.ToString(System.Globalization.CultureInfo.InvariantCulture) });
        else args.AddRange(new[] { "--scene", scene });
        // A launch alone needs only its first frames.
        int total = label == "launch" ? 5 : frames + warmup + 200;
        args.AddRange(new[] { "--frames", total.ToString(System.Globalization.CultureInfo.InvariantCulture) });
        if (script is not null)
        {
            string scriptFile = Path.Combine(root, $"script-{Guid.NewGuid():N}.txt");
            File.WriteAllText(scriptFile, script);
            args.AddRange(new[] { "--script", scriptFile });
        }
        Console.Write($"  window: {label} q{quality}, {frames} frames … ");
        var sw = Stopwatch.StartNew();
        var env = new Dictionary<string, string> { ["PEREGON_FRAME_STATS"] = statsFile, ["DISPLAY"] = display! };
        var (code, output, _) = Exec("dotnet", args, env, 900);
        Console.WriteLine(Program.Invariant($"{sw.Elapsed.TotalSeconds:0} s"));
        // The file decides, not the exit code: a run that wrote its figures and then exited with
        // an error is still counted. Callers must expect null.
        if (!File.Exists(statsFile)) { Console.WriteLine($"    no figures (exit {code}): {Tail(output)}"); return null; }

        using var doc = JsonDocument.Parse(File.ReadAllText(statsFile));
        var r = doc.RootElement;
        // A string in place of a number becomes NaN rather than being skipped, because the arrays
        // are parallel and dropping an element would shift every later frame.
        double[] D(string name) => r.GetProperty(name).EnumerateArray().Select(e => e.ValueKind == JsonValueKind.String ? double.NaN : e.GetDouble()).ToArray();
        var run = r.GetProperty("run").EnumerateArray().Select(e => e.GetBoolean()).ToArray();
        var views = r.GetProperty("view").EnumerateArray().Select(e => e.GetString() ?? "").ToArray();
        double[] interval = D("intervalMs"), tick = D("tickMs"), ticks = D("ticks"), tickBytes = D("tickBytes"), drawBytes = D("drawBytes"), draws = D("draws"), tris = D("triangles"), cubes = D("cubeFaces");
        double[] drawMs = D("drawMs"), uploads = D("uploads"), collections = D("collections");
        var counted = new List<int>();
        int seen = 0;
        for (int i = 1; i < run.Length; i++)
        {
            // A frame's interval is recorded at the start of the next: frame i's own figures pair with interval i + 1.
            if (!run[i] || (scene is null && !views[i].Contains(view, StringComparison.OrdinalIgnoreCase))) continue;
            // Counts matching frames only, so the warm-up is the first 30 frames of the wanted
            // view, however late in the run they come.
            if (++seen <= warmup) continue;
            // The last recorded frame is left out, since no later entry holds its interval.
            if (i + 1 < run.Length && counted.Count < frames) counted.Add(i);
        }
        // A frame may hold several ticks or none. Four ticks taking 0.4 ms together give 0.1 ms
        // each, and frames without a tick are skipped to avoid dividing by zero, so this list can
        // be shorter than the others.
        var perTick = new List<double>();
        foreach (int i in counted)
            if (ticks[i] > 0) perTick.Add(tick[i] / ticks[i]);
        // The arguments are positional and many share the type List<double>, so the compiler will
        // not notice two of them swapped. Keep them in the order of the record's declaration.
        return new WindowRun(
            counted.Select(i => interval[i + 1]).ToList(),
            perTick,
            counted.Select(i => tickBytes[i]).ToList(),
            counted.Select(i => drawBytes[i]).ToList(),
            counted.Select(i => draws[i]).ToList(),
            counted.Select(i => tris[i]).ToList(),
            counted.Count(i => cubes[i] > 0),
            r.GetProperty("launchToFirstFrameSeconds").GetDouble(),
            D("workingSetMb"),
            counted.Count,
            counted.Select(i => new FrameLine(i, interval[i + 1], drawMs[i], tick[i], draws[i], tris[i], cubes[i], uploads[i], collections[i], drawBytes[i])).ToList());
    }

    /// <summary>
    /// The slowest counted frames of a run with what happened in them, and their neighbours' median, so a
    /// spike can be told from a slow stretch: the draw's own time (the scene and the canvases handed to GL),
    /// the game's ticks, and the frame's draws, triangles, mirror faces, GPU uploads, collections and bytes.
    /// </summary>
    private static void PrintSlowest(WindowRun run, int count = 8)
    {
        if (run.Lines.Count == 0) return;
        // The median is taken over all counted frames of the run, not just those next to a slow
        // one.
        double median = Percentile.Median(run.Lines.Select(l => l.IntervalMs));
        Console.WriteLine(Program.Invariant($"  slowest frames of the cab run (median frame {median:0.0} ms):"));
        Console.WriteLine("    frame  interval  draw ms  tick ms  draws  triangles  faces  uploads  GCs  draw bytes");
        // Picks the longest intervals first and then returns them to frame order, so that a slow
        // stretch shows as consecutive frame numbers and a lone spike stands apart.
        foreach (var l in run.Lines.OrderByDescending(l => l.IntervalMs).Take(count).OrderBy(l => l.Index))
            Console.WriteLine(Program.Invariant(
                $"    {l.Index,5}  {l.IntervalMs,8:0.0}  {l.DrawMs,7:0.0}  {l.TickMs,7:0.00}  {l.Draws,5:0}  {l.Triangles,9:0}  {l.CubeFaces,5:0}  {l.Uploads,7:0}  {l.Collections,3:0}  {l.DrawBytes,10:0}"));
    }

    // ---- headless ----------------------------------------------------------------------------------

    private void Headless()
    {
        // The first run fills the cache and gets a row of its own, which leaves one run for the
        // median in a quick bench and three in a full one.
        int runs = quick ? 2 : 4;
        var multiples = new List<double>();
        for (int i = 0; i < runs; i++)
        {
            // One data folder for all the runs: the first fills the texture cache the others read.
            string root = Path.Combine(work, "headless");
            string report = Path.Combine(root, $"report-{i}.json");
            Console.Write($"  headless drive of line 1, run {i + 1} … ");
            var sw = Stopwatch.StartNew();
            var (code, output, _) = Exec("dotnet", new[] { GameDll, "--headless", "--autopilot", "--model", Model, "--line", "1", "--seed", "1", "--data-dir", root, "--report", report }, null, 600);
            double wall = sw.Elapsed.TotalSeconds;
            Console.WriteLine(Program.Invariant($"{wall:0.0} s"));
            if (code != 0 || !File.Exists(report)) { Console.WriteLine($"    failed (exit {code}): {Tail(output)}"); continue; }
            using var doc = JsonDocument.Parse(File.ReadAllText(report));
            // Game time over the wall time of the whole process, its start-up included: 1500 game
            // seconds in 1.2 s of wall time is 1250×.
            double game = doc.RootElement.GetProperty("gameSeconds").GetDouble();
            if (i == 0) rows.Add(new Row("headless drive of line 1, first run, empty cache (× real time)", Program.Invariant($"{game / wall:0}×"), "", null));
            else multiples.Add(game / wall);
        }
        double m = Percentile.Median(multiples);
        rows.Add(new Row("headless drive of line 1, whole process (× real time)", Program.Invariant($"{m:0}×"), "≥ 1000×", m >= 1000));

        Console.Write("  headless frames of the game … ");
        var (fc, fo, _) = Exec("dotnet", new[] { typeof(Program).Assembly.Location, Probes.FramesArg }, null, 600);
        // The positions follow the line printed by Probes.Frames: bytes per frame, p50, p99,
        // frames, frames that allocated, bytes of the run's end. Changing either side means
        // changing the other.
        var f = LastNumbers(fo);
        Console.WriteLine(fc == 0 ? "done" : $"failed: {Tail(fo)}");
        if (f.Length >= 6)
        {
            rows.Add(new Row("bytes per frame, headless drive to the end of the line", Program.Invariant($"{f[0]:0.00}"), "0", f[0] == 0));
            rows.Add(new Row("frames that allocated, of the drive's; the run's end (KB, once)", Program.Invariant($"{f[4]:0} of {f[3]:0}; {f[5] / 1024:0}"), "", null));
            rows.Add(new Row("logic per frame, headless (ms p50/p99)", Program.Invariant($"{f[1]:0.000} / {f[2]:0.000}"), "p99 ≤ 0.17", f[2] <= 0.17));
        }
        else Console.WriteLine($"    no figures: {Tail(fo)}");
    }

    private void FrontEnd()
    {
        Console.Write("  front end, headless … ");
        var (code, output, _) = Exec("dotnet", new[] { typeof(Program).Assembly.Location, Probes.FrontEndArg }, null, 300);
        // Holds, in the order Probes.FrontEnd prints them, the launch in wall seconds, then the
        // way to the depot in wall seconds and in game seconds.
        var n = LastNumbers(output);
        Console.WriteLine(code == 0 && n.Length >= 3 ? "done" : $"failed: {Tail(output)}");
        if (n.Length < 3) return;
        rows.Add(new Row("launch to the intro's first frame, headless (s)", Program.Invariant($"{n[0]:0.00}"), "", null));
        rows.Add(new Row("menu's new game to the depot's first frame (s wall / game)", Program.Invariant($"{n[1]:0.00} / {n[2]:0.00}"), "", null));
    }

    private void Build()
    {
        int runs = quick ? 2 : 5;
        var cold = new List<double>();
        var warm = new List<double>();
        for (int i = 0; i < runs; i++)
        {
            // The first process may find no texture cache on disk; the rest find the one it left.
            Console.Write($"  build of the run scene, process {i + 1} … ");
            // Probes.Build keeps both its data folder and its JIT profile under this root. Later
            // processes therefore start with a filled disk, and their "cold" build means only that
            // the process itself is new.
            var env = new Dictionary<string, string> { ["PEREGON_BENCH_ROOT"] = Path.Combine(work, "build") };
            var (code, output, _) = Exec("dotnet", new[] { typeof(Program).Assembly.Location, Probes.BuildArg }, env, 300);
            var n = LastNumbers(output);
            Console.WriteLine(code == 0 && n.Length >= 2 ? Program.Invariant($"{n[0]:0.00} s cold, {n[1]:0.00} s warm") : $"failed: {Tail(output)}");
            if (n.Length < 2) continue;
            // The first process would skew the cold median, so it is reported apart. Its second
            // build is warm like any other and joins that list: two processes give one cold figure
            // and two warm ones.
            if (i == 0) rows.Add(new Row("scene built, first process ever (s)", Program.Invariant($"{n[0]:0.00}"), "", null));
            else cold.Add(n[0]);
            warm.Add(n[1]);
        }
        double c = Percentile.Median(cold), w = Percentile.Median(warm);
        rows.Add(new Row("scene built cold, new process (s)", Program.Invariant($"{c:0.00}"), "≤ 0.5", c <= 0.5));
        rows.Add(new Row("scene built again, same process (s)", Program.Invariant($"{w:0.00}"), "", null));
    }

    // ---- output ------------------------------------------------------------------------------------

    private void Print()
    {
        // The minimums 6, 8 and 3 are the lengths of the headings. Max needs at least one row,
        // which Headless provides with its whole-process row even when its drives fail.
        int a = Math.Max(6, rows.Max(r => r.Figure.Length)), b = Math.Max(8, rows.Max(r => r.Measured.Length)), c = Math.Max(3, rows.Max(r => r.Aim.Length));
        Console.WriteLine();
        Console.WriteLine($"{"figure".PadRight(a)}  {"measured".PadRight(b)}  {"aim".PadRight(c)}  met");
        // The 9 is three gaps of two spaces plus the three letters of "met".
        Console.WriteLine(new string('-', a + b + c + 9));
        foreach (var r in rows)
            Console.WriteLine($"{r.Figure.PadRight(a)}  {r.Measured.PadRight(b)}  {r.Aim.PadRight(c)}  {(r.Met is null ? "" : r.Met.Value ? "yes" : "no")}");
    }

    /// <summary>
    /// Reads the last non-blank line as invariant numbers and returns an empty array if any word on
    /// it is not one: "0.42 0.11" gives two values, "took 3" gives none. Exec merges both output
    /// streams, so a probe must print its figures after everything else.
    /// </summary>
    private static double[] LastNumbers(string output)
    {
        var line = output.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries).LastOrDefault() ?? "";
        var parts = line.Split(' ', StringSplitOptions.RemoveEmptyEntries);
        var values = new List<double>();
        foreach (var p in parts)
        {
            if (!double.TryParse(p, System.Globalization.NumberStyles.Float, System.Globalization.CultureInfo.InvariantCulture, out double v)) return Array.Empty<double>();
            values.Add(v);
        }
        return values.ToArray();
    }

    /// <summary>
    /// Joins the last three lines, or all of them if there are fewer, to keep a failure message on
    /// one line.
    /// </summary>
    private static string Tail(string output)
    {
        var lines = output.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        return string.Join(" | ", lines.Skip(Math.Max(0, lines.Length - 3)));
    }

    // ---- processes ---------------------------------------------------------------------------------

    private string? StartDisplay()
    {
        var own = Environment.GetEnvironmentVariable("DISPLAY");
        if (!string.IsNullOrEmpty(own)) return own;
        if (!OperatingSystem.IsLinux()) return null;
        // Tries display numbers 90 to 159, passing over those whose lock file or socket shows them
        // in use.
        for (int n = 90; n < 160; n++)
        {
            if (File.Exists($"/tmp/.X{n}-lock") || File.Exists($"/tmp/.X11-unix/X{n}")) continue;
            try
            {
                xvfb = Process.Start(new ProcessStartInfo("Xvfb", new[] { $":{n}", "-screen", "0", "1920x1080x24", "-nolisten", "tcp" })
                {
                    RedirectStandardError = true,
                    RedirectStandardOutput = true,
                    UseShellExecute = false,
                });
            }
            catch (System.ComponentModel.Win32Exception) { return null; }
            // Like an Xvfb that cannot be started, this ends the search, because another number
            // would not help.
            if (xvfb is null) return null;
            // Both redirected streams are read and thrown away; left unread, a full pipe would
            // block the server in the middle of a run.
            xvfb.ErrorDataReceived += (_, _) => { };
            xvfb.BeginErrorReadLine();
            xvfb.BeginOutputReadLine();
            // Waits up to 50 × 100 ms, or 5 s, for the server's socket, so that the first window
            // does not try to connect too early.
            for (int i = 0; i < 50 && !File.Exists($"/tmp/.X11-unix/X{n}"); i++)
            {
                if (xvfb.HasExited) break;
                Thread.Sleep(100);
            }
            // A server that has exited, for instance because another process took the number
            // first, sends the loop on to the next one.
            if (!xvfb.HasExited) return $":{n}";
        }
        return null;
    }

    /// <summary>
    /// Runs a process to its end and returns both output streams merged in order of arrival. A
    /// timeout gives code -1 with what was printed so far, so callers that test for 0 treat it as a
    /// failure.
    /// </summary>
    private static (int code, string output, double seconds) Exec(string file, IEnumerable<string> args, Dictionary<string, string>? env, int timeoutSeconds)
    {
        var psi = new ProcessStartInfo(file, args)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        // These values are added to the inherited environment and replace variables of the same
        // name.
        if (env is not null) foreach (var (k, v) in env) psi.Environment[k] = v;
        var sw = Stopwatch.StartNew();
        using var p = Process.Start(psi)!;
        var output = new System.Text.StringBuilder();
        // Null data marks the end of a stream. The lock is needed because the handlers of the two
        // streams can run at once on different threads, and StringBuilder does not allow that.
        p.OutputDataReceived += (_, e) => { if (e.Data is not null) lock (output) output.AppendLine(e.Data); };
        p.ErrorDataReceived += (_, e) => { if (e.Data is not null) lock (output) output.AppendLine(e.Data); };
        p.BeginOutputReadLine();
        p.BeginErrorReadLine();
        if (!p.WaitForExit(timeoutSeconds * 1000))
        {
            // Takes the children too, so that a game or build worker started by dotnet does not
            // outlive the timeout and disturb later measurements.
            p.Kill(entireProcessTree: true);
            p.WaitForExit();
            return (-1, output + "(timed out)", sw.Elapsed.TotalSeconds);
        }
        // The overload with a timeout can return before the last output has been handled. This one
        // waits for the streams to end, without which LastNumbers could miss the final line.
        p.WaitForExit();
        lock (output) return (p.ExitCode, output.ToString(), sw.Elapsed.TotalSeconds);
    }
}
