using System.Diagnostics;
using System.Text.Json;
using Peregon.Desktop.Rendering;

namespace Peregon.Desktop.Window;

/// <summary>
/// Per-frame figures of the window, for the benchmarks: switched on by the environment variable
/// <see cref="Variable"/> naming a file, written there as JSON when the window closes. Each frame
/// records the time since the previous frame began (game, draw and present together), the time and
/// bytes of the game's ticks, the time and bytes of the draw, the scene renderer's draws and triangles,
/// and whether the run was under way (the autopilot had started the train). The working set is sampled
/// every second; the launch is timed from the process's start to the first frame drawn with the start scene loaded.
/// </summary>
internal sealed class FrameStats
{
    public const string Variable = "PEREGON_FRAME_STATS";

    private readonly string path;
    private readonly Stopwatch clock = Stopwatch.StartNew();
    private readonly List<Frame> frames = new(8192);
    private readonly List<double> workingSetMb = new();
    private double lastFrameStart = double.NaN;
    private double lastSample = double.NegativeInfinity;
    private double launchToFirstFrame = double.NaN;
    private Frame current;

    private struct Frame
    {
        public double IntervalMs, TickMs, TickMaxMs, DrawMs;
        public long TickBytes, DrawBytes;
        public int Ticks, Draws, Triangles, CubeFaces;
        public bool Run;
        public int View;
    }

    private readonly List<string> views = new();

    private FrameStats(string path) { this.path = path; }

    /// <summary>The recorder the environment asks for, or null.</summary>
    public static FrameStats? FromEnvironment()
    {
        var file = Environment.GetEnvironmentVariable(Variable);
        return string.IsNullOrWhiteSpace(file) ? null : new FrameStats(file);
    }

    private double Now => clock.Elapsed.TotalMilliseconds;

    private long markBytes;
    private double markStart;

    /// <summary>A tick of the game begins.</summary>
    public void BeginTick()
    {
        markBytes = GC.GetAllocatedBytesForCurrentThread();
        markStart = Now;
    }

    /// <summary>The tick begun last has ended.</summary>
    public void EndTick()
    {
        double ms = Now - markStart;
        current.TickBytes += GC.GetAllocatedBytesForCurrentThread() - markBytes;
        current.TickMs += ms;
        current.TickMaxMs = Math.Max(current.TickMaxMs, ms);
        current.Ticks++;
    }

    /// <summary>The frame's draw begins.</summary>
    public void BeginDraw(bool sceneReady)
    {
        double start = Now;
        if (double.IsNaN(launchToFirstFrame) && sceneReady)
            launchToFirstFrame = (DateTime.Now - Process.GetCurrentProcess().StartTime).TotalSeconds;
        current.IntervalMs = double.IsNaN(lastFrameStart) ? double.NaN : start - lastFrameStart;
        lastFrameStart = start;
        markStart = start;
        markBytes = GC.GetAllocatedBytesForCurrentThread();
    }

    /// <summary>The frame's draw has ended; <paramref name="run"/> says whether the run was under way.</summary>
    public void EndDraw(SceneRenderer? scene, bool run)
    {
        current.DrawBytes = GC.GetAllocatedBytesForCurrentThread() - markBytes;
        double start = markStart;
        current.DrawMs = Now - start;
        if (scene is not null)
        {
            var last = scene.LastFrame;
            current.Draws = last.DrawCalls;
            current.Triangles = last.TrianglesDrawn;
            current.CubeFaces = last.CubeFacesRendered;
            string view = last.FirstCamera?.name ?? "";
            int at = views.IndexOf(view);
            if (at < 0) { at = views.Count; views.Add(view); }
            current.View = at;
        }
        current.Run = run;
        // The previous frame's interval ends where this one starts: record the frame before.
        frames.Add(current);
        current = default;
        if (start - lastSample >= 1000)
        {
            lastSample = start;
            workingSetMb.Add(Environment.WorkingSet / (1024.0 * 1024.0));
        }
    }

    /// <summary>Writes the figures; failures are reported, not thrown (the window is closing).</summary>
    public void Write(Peregon.Engine.Log log)
    {
        try
        {
            var o = new Dictionary<string, object>
            {
                ["launchToFirstFrameSeconds"] = launchToFirstFrame,
                ["intervalMs"] = frames.Select(f => f.IntervalMs).ToArray(),
                ["tickMs"] = frames.Select(f => f.TickMs).ToArray(),
                ["tickMaxMs"] = frames.Select(f => f.TickMaxMs).ToArray(),
                ["ticks"] = frames.Select(f => f.Ticks).ToArray(),
                ["drawMs"] = frames.Select(f => f.DrawMs).ToArray(),
                ["tickBytes"] = frames.Select(f => f.TickBytes).ToArray(),
                ["drawBytes"] = frames.Select(f => f.DrawBytes).ToArray(),
                ["draws"] = frames.Select(f => f.Draws).ToArray(),
                ["triangles"] = frames.Select(f => f.Triangles).ToArray(),
                ["cubeFaces"] = frames.Select(f => f.CubeFaces).ToArray(),
                ["run"] = frames.Select(f => f.Run).ToArray(),
                ["view"] = frames.Select(f => views[f.View]).ToArray(),
                ["workingSetMb"] = workingSetMb.ToArray(),
            };
            // NaN is not JSON: the first frame has no interval.
            var text = JsonSerializer.Serialize(o, new JsonSerializerOptions { NumberHandling = System.Text.Json.Serialization.JsonNumberHandling.AllowNamedFloatingPointLiterals });
            Peregon.Engine.StoredFile.WriteAtomic(path, System.Text.Encoding.UTF8.GetBytes(text));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            log.Error($"frame statistics {path} could not be written: {e.Message}");
        }
    }
}
