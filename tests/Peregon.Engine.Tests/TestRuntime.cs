namespace Peregon.Engine.Tests;

/// <summary>
/// A runtime in a fresh temporary folder (deleted on Dispose), seeded, silent on the console, with
/// no network. Log lines are collected so tests can look for the errors they expect.
/// </summary>
public sealed class TestRuntime : IDisposable
{
    public const float Frame = 1 / 60f;

    private readonly List<(string level, string message)> lines = new();
    private int nextPosition;

    public TestRuntime(IWebTransport? web = null, int screenWidth = 1280, int screenHeight = 720, DateTime? localTime = null,
        Func<DateTime>? localClock = null)
    {
        Root = NewTempFolder();
        Runtime = new Runtime(new RuntimeOptions
        {
            Paths = EnginePaths.Under(Root),
            Seed = 1,
            LogToConsole = false,
            Web = web ?? new OfflineTransport(),
            ScreenWidth = screenWidth,
            ScreenHeight = screenHeight,
            LocalTime = localTime,
            LocalClock = localClock,
        });
        Runtime.Log.Line += (level, message) => { lock (lines) lines.Add((level, message)); };
    }

    public string Root { get; }
    public Runtime Runtime { get; }

    public IReadOnlyList<string> Errors
    {
        get { lock (lines) return lines.Where(l => l.level == "error").Select(l => l.message).ToList(); }
    }

    public static string NewTempFolder()
    {
        string dir = Path.Combine(Path.GetTempPath(), "peregon-engine-tests", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        return dir;
    }

    /// <summary>Registers (first time only) and loads a scene built by <paramref name="build"/>; returns it.</summary>
    public Scene Load(string name = "Main", Action<Scene>? build = null, bool additive = false)
    {
        if (!Runtime.Scenes.IsRegistered(name)) Runtime.Scenes.Register(name, nextPosition++, build ?? (_ => { }));
        Runtime.Scenes.Load(name, additive);
        return Runtime.Scenes.GetLoaded(name)!;
    }

    public void Tick(int frames = 1, float seconds = Frame)
    {
        for (int i = 0; i < frames; i++) Runtime.Tick(seconds);
    }

    /// <summary>Ticks, pausing a little between frames, until <paramref name="done"/> holds or the wait bound runs out.</summary>
    public bool TickUntil(Func<bool> done, int boundMilliseconds = 5000)
    {
        var until = DateTime.UtcNow.AddMilliseconds(boundMilliseconds);
        while (!done())
        {
            if (DateTime.UtcNow > until) return false;
            Thread.Sleep(5);
            Runtime.Tick(Frame);
        }
        return true;
    }

    public void Dispose()
    {
        try { Directory.Delete(Root, recursive: true); }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
    }
}

/// <summary>A transport for tests that never expect a request.</summary>
public sealed class OfflineTransport : IWebTransport
{
    public Task<WebResponse> SendAsync(WebRequestSpec request, CancellationToken cancel) =>
        Task.FromResult(new WebResponse(false, 0, "", "offline"));
}

/// <summary>A component whose hooks a test fills in; it counts its Start and Update calls.</summary>
public sealed class Probe : Component
{
    public Action<Probe>? StartHook, UpdateHook, LateUpdateHook;
    public int Starts, Updates;

    public override void Start() { Starts++; StartHook?.Invoke(this); }
    public override void Update() { Updates++; UpdateHook?.Invoke(this); }
    public override void LateUpdate() => LateUpdateHook?.Invoke(this);
}
