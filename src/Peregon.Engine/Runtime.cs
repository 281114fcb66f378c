namespace Peregon.Engine;

/// <summary>
/// One launch of the engine: scenes, components, the clock and every service a component reaches.
/// Everything runs on the thread that calls <see cref="Tick"/>.
/// </summary>
public sealed class Runtime
{
    // The runtime the running code belongs to, carried by the execution context: it follows the code
    // across awaits and into the tasks it starts, and two runtimes driven side by side (on two threads,
    // or two flows of one thread pool) never see each other's.
    private static readonly AsyncLocal<Runtime?> current = new();

    private readonly List<Component> components = new();
    // The per-frame work: components waiting for their Start, and those whose type has an Update or a
    // LateUpdate of its own, each in the order they were added. A component with none of these costs a
    // frame nothing.
    private readonly List<Component> unstarted = new();
    private readonly List<Component> updating = new();
    private readonly List<Component> lateUpdating = new();
    private Component[] frameBuffer = new Component[256];
    private bool componentsRemoved;
    private readonly Queue<Action> mainThread = new();
    private readonly object mainThreadLock = new();
    internal bool InTick;

    public Runtime(RuntimeOptions? options = null)
    {
        options ??= new RuntimeOptions();
        Paths = options.Paths ?? EnginePaths.ForUser();
        Log = new Log(Path.Combine(Paths.StateFolder, "peregon.log"), options.LogToConsole);
        Clock = options.LocalTime is { } start ? new FrameClock(start)
            : options.LocalClock is { } outside ? new FrameClock(outside)
            : new FrameClock();
        Random = new EngineRandom(options.Seed);
        Routines = new RoutineRunner(Clock);
        Invocations = new InvocationQueue(Clock);
        Settings = new SettingsStore(Path.Combine(Paths.ConfigFolder, "settings.json"), Log);
        Scenes = new SceneLoader(this);
        Input = new InputState();
        Ui = new UiSystem(this);
        Render = new RenderSettings();
        Quality = new QualitySettings();
        Host = options.Host ?? new NullHostBridge(Log);
        Web = new WebRequests(this, options.Web ?? new HttpWebTransport());
        Capture = options.Capture ?? WavSoundCapture.FromEnvironment(() => Clock.timeAsDouble, Log) ?? NoSoundCapture.Instance;
        Screen = new ScreenInfo { width = options.ScreenWidth, height = options.ScreenHeight };
        MakeCurrent();
        Host.Attach(this);
    }

    /// <summary>
    /// The runtime whose code is running: the one last made, ticked, loaded into or given input on this
    /// flow of execution (a thread, and the awaits and tasks that carry on from it). Null where none has
    /// been. The game's launch-wide values (<see cref="Launch{T}"/>) are reached through it.
    /// </summary>
    public static Runtime? Current => current.Value;

    /// <summary>
    /// Makes this runtime the <see cref="Current"/> one for the calling flow from here on. Its own entry
    /// points (construction, <see cref="Tick"/>, scene loads, input) do it; a host that calls into the game
    /// in some other way does it first. Costs nothing, and allocates nothing, when it already is.
    /// </summary>
    public void MakeCurrent()
    {
        if (!ReferenceEquals(current.Value, this)) current.Value = this;
    }

    private object[] launchValues = Array.Empty<object>();
    private readonly object launchLock = new();

    /// <summary>
    /// The launch-wide value of type <typeparamref name="T"/>: one per runtime, made on first use, and
    /// living as long as the runtime. This is where state that a game keeps "for the whole launch" lives,
    /// so that two launches in one process (the tests run many at once) never share it.
    /// </summary>
    public T Launch<T>() where T : class, new()
    {
        var values = Volatile.Read(ref launchValues);
        for (int i = 0; i < values.Length; i++)
            if (values[i] is T found) return found;
        lock (launchLock)
        {
            foreach (var v in launchValues)
                if (v is T found) return found;
            var made = new T();
            var grown = new object[launchValues.Length + 1];
            launchValues.CopyTo(grown, 0);
            grown[^1] = made;
            Volatile.Write(ref launchValues, grown);
            return made;
        }
    }

    /// <summary>
    /// Bumped whenever an object of this runtime changes its own flag or its parent: an object's cached
    /// answer for its chain of parents is good while the number it was worked out at is still this one.
    /// Every object of a runtime lives on that runtime's thread, so no other thread touches it.
    /// </summary>
    internal int HierarchyVersion;

    public EnginePaths Paths { get; }
    public Log Log { get; }
    public FrameClock Clock { get; }
    public EngineRandom Random { get; }
    public RoutineRunner Routines { get; }
    public InvocationQueue Invocations { get; }
    public SettingsStore Settings { get; }
    public SceneLoader Scenes { get; }
    public InputState Input { get; }
    public UiSystem Ui { get; }
    public RenderSettings Render { get; }
    public QualitySettings Quality { get; }
    public HostBridge Host { get; }
    public WebRequests Web { get; }
    public ScreenInfo Screen { get; }
    /// <summary>The sound input (microphone); the host may replace it before the first scene starts.</summary>
    public ISoundCapture Capture { get; set; }
    /// <summary>Measures text in the game's font: the window's font system, or the font files' metrics without a window.</summary>
    public ITextMeasurer? TextMeasurer { get; set; }

    /// <summary>The persistent data folder (announcement files and the like); created on first use.</summary>
    public string DataFolder
    {
        get
        {
            Directory.CreateDirectory(Paths.DataFolder);
            return Paths.DataFolder;
        }
    }

    /// <summary>Set by the host when the player asks to quit.</summary>
    public bool QuitRequested { get; private set; }
    public void Quit() { QuitRequested = true; Log.Info("quit requested"); }

    // Components the host reads each frame to draw and play the model.
    public List<MeshView> MeshViews { get; } = new();
    public List<LightSource> Lights { get; } = new();
    public List<Camera> Cameras { get; } = new();
    public List<SoundPlayer> SoundPlayers { get; } = new();
    public List<Canvas> Canvases { get; } = new();
    public List<WorldLabel> WorldLabels { get; } = new();
    public IReadOnlyList<Component> AllComponents => components;

    internal void Register(Component c)
    {
        components.Add(c);
        var work = FrameWork.Of(c.GetType());
        if (!c.started) unstarted.Add(c);
        if (work.Update) updating.Add(c);
        if (work.LateUpdate) lateUpdating.Add(c);
        switch (c)
        {
            case MeshView m: MeshViews.Add(m); break;
            case LightSource l: Lights.Add(l); break;
            case Camera cam: Cameras.Add(cam); break;
            case SoundPlayer s: SoundPlayers.Add(s); break;
            case Canvas cv: Canvases.Add(cv); break;
            case WorldLabel w: WorldLabels.Add(w); break;
        }
    }

    internal void Unregister(Component c)
    {
        componentsRemoved = true;
        switch (c)
        {
            case MeshView m: MeshViews.Remove(m); break;
            case LightSource l: Lights.Remove(l); break;
            case Camera cam: Cameras.Remove(cam); break;
            case SoundPlayer s: SoundPlayers.Remove(s); break;
            case Canvas cv: Canvases.Remove(cv); break;
            case WorldLabel w: WorldLabels.Remove(w); break;
        }
    }

    /// <summary>Finds an active object by name in the loaded scenes (the survivor scene included).</summary>
    public SceneObject? Find(string name) => Scenes.FindActive(name);

    /// <summary>An active object by name, else any object of that name in the loaded scenes (hidden ones too).</summary>
    public SceneObject? FindIncludingInactive(string name)
    {
        var hit = Find(name);
        if (hit is not null) return hit;
        foreach (var s in Scenes.Loaded)
        {
            hit = s.FindAny(name);
            if (hit is not null) return hit;
        }
        return null;
    }

    /// <summary>The first enabled component of a type on an active object.</summary>
    public T? FindComponent<T>() where T : class
    {
        foreach (var c in components)
            if (c is T t && c.IsActiveAndEnabled) return t;
        return null;
    }

    /// <summary>Every component of a type in the loaded scenes, active or not.</summary>
    public void FindComponents<T>(List<T> into) where T : class
    {
        foreach (var c in components)
            if (c is T t && !c.Object.Destroyed) into.Add(t);
    }

    /// <summary>Queues work onto the main thread; it runs at the start of the next frame. Safe from any thread.</summary>
    public void Post(Action action)
    {
        lock (mainThreadLock) mainThread.Enqueue(action);
    }

    /// <summary>
    /// Calls the public parameterless method <paramref name="operation"/> on every component of the
    /// active object <paramref name="objectName"/>, on the main thread at the start of the next frame.
    /// This is how a host reaches the game. Unknown objects or operations are logged and skipped, and so
    /// is an operation that throws: one line, and the frame goes on.
    /// </summary>
    public void SendMessage(string objectName, string operation) => Post(() =>
    {
        var target = Find(objectName);
        if (target is null) { Log.Error($"host message {operation}: no object \"{objectName}\""); return; }
        bool any = false;
        foreach (var c in target.Components)
        {
            var m = c.GetType().GetMethod(operation, System.Reflection.BindingFlags.Public | System.Reflection.BindingFlags.Instance, Type.EmptyTypes);
            if (m is null) continue;
            any = true;
            try
            {
                m.Invoke(c, null);
            }
            catch (System.Reflection.TargetInvocationException e) when (e.InnerException is { } failure)
            {
                // The host's call into the game failed: said once, and the frame goes on.
                Log.Error($"host message {operation} on \"{objectName}\" failed: {failure.GetType().Name}: {failure.Message}");
            }
        }
        if (!any) Log.Error($"host message {operation}: \"{objectName}\" has no such operation");
    });

    /// <summary>Runs one frame of <paramref name="seconds"/>.</summary>
    public void Tick(float seconds)
    {
        MakeCurrent();
        InTick = true;
        try
        {
            Clock.Advance(seconds);
            DrainMainThread();
            Scenes.Tick();

            // Each phase runs the components that were there when the frame began (copied, since a
            // component may add or remove others); one added during the frame starts in the next.
            if (unstarted.Count > 0)
            {
                int n = Snapshot(unstarted);
                bool anyStarted = false;
                for (int i = 0; i < n; i++)
                {
                    var c = frameBuffer[i];
                    if (!c.started && c.IsActiveAndEnabled)
                    {
                        c.started = true;
                        anyStarted = true;
                        c.Start();
                    }
                }
                Array.Clear(frameBuffer, 0, n);
                if (anyStarted) unstarted.RemoveAll(static c => c.started);
            }
            int u = Snapshot(updating);
            for (int i = 0; i < u; i++)
            {
                var c = frameBuffer[i];
                if (c.started && c.IsActiveAndEnabled) c.Update();
            }
            Array.Clear(frameBuffer, 0, u);
            Routines.Tick();
            Invocations.Tick();
            int l = Snapshot(lateUpdating);
            for (int i = 0; i < l; i++)
            {
                var c = frameBuffer[i];
                if (c.started && c.IsActiveAndEnabled) c.LateUpdate();
            }
            Array.Clear(frameBuffer, 0, l);
            Input.EndFrame();
        }
        finally
        {
            InTick = false;
        }
        Scenes.ApplyPending();
        if (componentsRemoved)
        {
            components.RemoveAll(static c => c.Object.Destroyed);
            unstarted.RemoveAll(static c => c.Object.Destroyed);
            updating.RemoveAll(static c => c.Object.Destroyed);
            lateUpdating.RemoveAll(static c => c.Object.Destroyed);
            componentsRemoved = false;
        }
    }

    private int Snapshot(List<Component> list)
    {
        int n = list.Count;
        if (frameBuffer.Length < n) frameBuffer = new Component[Math.Max(n, frameBuffer.Length * 2)];
        list.CopyTo(frameBuffer);
        return n;
    }

    /// <summary>Which per-frame calls a component type makes: the ones it overrides (worked out once per type).</summary>
    private readonly record struct FrameWork(bool Update, bool LateUpdate)
    {
        private static readonly System.Collections.Concurrent.ConcurrentDictionary<Type, FrameWork> ByType = new();

        public static FrameWork Of(Type type) => ByType.GetOrAdd(type, static t => new FrameWork(Overrides(t, nameof(Component.Update)), Overrides(t, nameof(Component.LateUpdate))));

        private static bool Overrides(Type type, string name)
        {
            var m = type.GetMethod(name, System.Reflection.BindingFlags.Public | System.Reflection.BindingFlags.Instance, Type.EmptyTypes);
            return m is null || m.DeclaringType != typeof(Component);
        }
    }

    private void DrainMainThread()
    {
        while (true)
        {
            Action? a;
            lock (mainThreadLock)
            {
                if (mainThread.Count == 0) return;
                a = mainThread.Dequeue();
            }
            a();
        }
    }
}
