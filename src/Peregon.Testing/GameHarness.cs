using Peregon.Engine;
using Peregon.Game;

namespace Peregon.Testing;

public sealed class HarnessOptions
{
    public int Seed { get; init; } = 1;
    /// <summary>Seconds per frame.</summary>
    public float FrameStep { get; init; } = 1f / 60f;
    public DateTime? LocalTime { get; init; }
    /// <summary>Folder for settings, data and logs; a fresh temporary folder when null (deleted on Dispose).</summary>
    public string? DataRoot { get; init; }
    /// <summary>Where generated textures are kept between launches; null: a folder under the data root.</summary>
    public string? CacheFolder { get; init; }
    public int ScreenWidth { get; init; } = 1920;
    public int ScreenHeight { get; init; } = 1080;
    /// <summary>Scene to load at boot; null loads the launch scene, "" loads none.</summary>
    public string? Scene { get; init; }
    public IWebTransport? Web { get; init; }
    public bool LogToConsole { get; init; }
    /// <summary>Runs before the first scene loads, e.g. to prepare stored settings.</summary>
    public Action<Runtime>? BeforeLoad { get; init; }
}

/// <summary>
/// Boots the real game without a window, GPU or sound card, and drives it the way a player would:
/// taps and keys go through the same hit testing and event dispatch as the window.
/// </summary>
public sealed class GameHarness : IDisposable
{
    private readonly string? ownedRoot;
    private readonly List<string> logLines = new();

    private GameHarness(HarnessOptions o)
    {
        string root = o.DataRoot ?? (ownedRoot = Path.Combine(Path.GetTempPath(), "peregon-test-" + Guid.NewGuid().ToString("N")));
        Host = new RecordingHost();
        Web = o.Web ?? new OfflineWebTransport();
        FrameStep = o.FrameStep;
        runtime = new Runtime(new RuntimeOptions
        {
            Paths = o.CacheFolder is null ? EnginePaths.Under(root) : EnginePaths.Under(root) with { CacheFolder = o.CacheFolder },
            Seed = o.Seed,
            LocalTime = o.LocalTime ?? new DateTime(2026, 6, 1, 12, 0, 0, DateTimeKind.Local),
            Host = Host,
            Web = Web,
            LogToConsole = o.LogToConsole,
            ScreenWidth = o.ScreenWidth,
            ScreenHeight = o.ScreenHeight,
        });
        Runtime.Log.Line += (level, message) => { lock (logLines) logLines.Add($"[{level}] {message}"); };
        Runtime.TextMeasurer = ShippedFont.Value;
        GameSetup.Register(Runtime);
    }

    /// <summary>The shipped font's metrics (copied beside the binaries), read once: text is measured as the window measures it.</summary>
    private static readonly Lazy<ITextMeasurer?> ShippedFont = new(() => FontFileMeasurer.FromFolder(Path.Combine(AppContext.BaseDirectory, "assets", "fonts")));

    public static GameHarness Boot(HarnessOptions? options = null)
    {
        options ??= new HarnessOptions();
        var h = new GameHarness(options);
        options.BeforeLoad?.Invoke(h.Runtime);
        string? scene = options.Scene ?? GameSetup.StartScene(h.Runtime);
        if (scene.Length > 0) h.LoadScene(scene);
        return h;
    }

    /// <summary>
    /// The game's runtime. Reaching it through the harness makes it the current one on the test's flow
    /// (<see cref="Runtime.Current"/>), so what the test then does with it (call a component, read a
    /// launch-wide value) is done for this harness's launch, even where several harnesses are alive.
    /// </summary>
    public Runtime Runtime
    {
        get
        {
            runtime.MakeCurrent();
            return runtime;
        }
    }

    private readonly Runtime runtime;
    public RecordingHost Host { get; }
    public IWebTransport Web { get; }
    public float FrameStep { get; set; }
    public SettingsStore Settings => Runtime.Settings;
    public string DataFolder => Runtime.DataFolder;
    public long Frames => Runtime.Clock.frameCount;
    public float GameSeconds => Runtime.Clock.time;

    public IReadOnlyList<string> Log
    {
        get { lock (logLines) return logLines.ToArray(); }
    }

    public void LoadScene(string name) => Runtime.Scenes.Load(name);

    public void Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++) Runtime.Tick(FrameStep);
    }

    /// <summary>Plays a replay until it ends (or for at most <paramref name="maxFrames"/> frames): each frame with the record's inputs and seconds.</summary>
    public Peregon.Game.Review.RunReplay Play(Peregon.Game.Review.RunReplay replay, long maxFrames = long.MaxValue)
    {
        for (long i = 0; i < maxFrames && replay.Playing && !Runtime.QuitRequested; i++)
        {
            Runtime.Tick(replay.BeforeFrame());
            replay.AfterFrame();
        }
        return replay;
    }

    public void Run(float seconds) => Step(Math.Max(0, (int)MathF.Round(seconds / FrameStep)));

    /// <summary>Steps until the condition holds; returns the game seconds it took, or throws after the time-out.</summary>
    public float RunUntil(Func<bool> condition, float timeoutSeconds, string? what = null)
    {
        float start = GameSeconds;
        int limit = (int)MathF.Ceiling(timeoutSeconds / FrameStep);
        for (int i = 0; i <= limit; i++)
        {
            if (condition()) return GameSeconds - start;
            Runtime.Tick(FrameStep);
        }
        throw new TimeoutException($"{what ?? "condition"} not reached within {timeoutSeconds} game seconds");
    }

    /// <summary>An active object by name, or null.</summary>
    public SceneObject? Find(string name) => Runtime.Find(name);

    /// <summary>An active object by name; throws when there is none.</summary>
    public SceneObject Require(string name) => Find(name) ?? throw new InvalidOperationException($"no active object \"{name}\"");

    /// <summary>The one active, enabled component of a type; throws when there is none.</summary>
    public T Get<T>() where T : class => Runtime.FindComponent<T>() ?? throw new InvalidOperationException($"no active {typeof(T).Name}");

    /// <summary>The screen point at the centre of an object's rectangle (hidden objects too: the tap then hits what is really there).</summary>
    public Vec2 CentreOf(SceneObject o)
    {
        var rect = o.GetComponent<UiRect>() ?? throw new InvalidOperationException($"\"{o.Name}\" has no rectangle");
        return rect.ScreenRect.center;
    }

    private SceneObject Resolve(string name) =>
        Runtime.FindIncludingInactive(name) ?? throw new InvalidOperationException($"no object \"{name}\" in the loaded scenes");

    public void Tap(string name) => Tap(Resolve(name));
    public void Tap(Component widget) => Tap(widget.Object);
    public void Tap(SceneObject o) => TapAt(CentreOf(o));

    public void TapAt(Vec2 screen)
    {
        Runtime.Ui.PointerDown(screen);
        Runtime.Ui.PointerUp(screen);
    }

    public void PointerDown(string name) => Runtime.Ui.PointerDown(CentreOf(Resolve(name)));
    public void PointerUp(string name) => Runtime.Ui.PointerUp(CentreOf(Resolve(name)));
    public void PointerDown(SceneObject o) => Runtime.Ui.PointerDown(CentreOf(o));
    public void PointerUp(SceneObject o) => Runtime.Ui.PointerUp(CentreOf(o));

    /// <summary>Presses on an object, moves by <paramref name="delta"/> pixels over <paramref name="frames"/> frames, and releases.</summary>
    public void Drag(SceneObject o, Vec2 delta, int frames = 10)
    {
        Vec2 start = CentreOf(o);
        Runtime.Ui.PointerDown(start);
        for (int i = 1; i <= frames; i++)
        {
            Runtime.Ui.PointerMove(start + delta * (i / (float)frames));
            Step();
        }
        Runtime.Ui.PointerUp(start + delta);
    }

    /// <summary>Presses and releases a key between frames, with one frame held.</summary>
    public void Key(Key key)
    {
        Runtime.Ui.KeyDown(key);
        Step();
        Runtime.Ui.KeyUp(key);
    }

    public void KeyDown(Key key) => Runtime.Ui.KeyDown(key);
    public void KeyUp(Key key) => Runtime.Ui.KeyUp(key);

    /// <summary>Holds a key for the given game seconds.</summary>
    public void Hold(Key key, float seconds)
    {
        Runtime.Ui.KeyDown(key);
        Run(seconds);
        Runtime.Ui.KeyUp(key);
    }

    public void Dispose()
    {
        if (ownedRoot is null) return;
        try { Directory.Delete(ownedRoot, recursive: true); }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
    }
}
