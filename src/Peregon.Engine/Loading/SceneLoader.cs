namespace Peregon.Engine;

/// <summary>
/// The scene registry and loader: scenes are registered by name with a builder and a list position,
/// loaded by name or position (replacing the loaded scenes, or added beside them), built in steps
/// when asynchronous, unloaded, and asked whether they are loaded. Objects kept across loads live in
/// a survivor scene that is never unloaded.
/// </summary>
public sealed class SceneLoader
{
    private sealed record Entry(string Name, int Position, Func<Scene, IEnumerable<float>?> Builder);

    private readonly Runtime runtime;
    private readonly Dictionary<string, Entry> byName = new(StringComparer.Ordinal);
    private readonly SortedDictionary<int, Entry> byPosition = new();
    private readonly List<Scene> loaded = new();
    private readonly List<SceneLoad> pendingAsync = new();
    private readonly List<(string name, bool additive)> pendingSync = new();
    private readonly Scene survivors;

    internal SceneLoader(Runtime runtime)
    {
        this.runtime = runtime;
        survivors = new Scene("(kept across loads)", -1, runtime) { IsActive = true };
    }

    public IReadOnlyList<Scene> Loaded => loaded;

    /// <summary>True while a scene is being built in steps between frames (behind a loading screen).</summary>
    public bool Building => pendingAsync.Count > 0;

    /// <summary>
    /// True from a scene's activation until the next frame has begun and run the Start steps of its components.
    /// Scenes become active when a frame ends, after that frame's Starts, so a scene drawn at once would show
    /// what its builder left (its captions before their language is chosen, say); the window skips drawing
    /// while this holds, and every scene is first seen after its Starts.
    /// </summary>
    public bool AwaitingStart { get; private set; }
    public Scene Survivors => survivors;
    public event Action<Scene>? SceneActivated;

    public void Register(string name, int position, Action<Scene> builder) =>
        Register(name, position, s => { builder(s); return null; });

    /// <summary>Registers a builder that may yield progress values (0..1) between its steps.</summary>
    public void Register(string name, int position, Func<Scene, IEnumerable<float>?> builder)
    {
        if (byPosition.ContainsKey(position)) throw new InvalidOperationException($"scene position {position} is taken");
        var e = new Entry(name, position, builder);
        byName.Add(name, e);
        byPosition.Add(position, e);
    }

    public bool IsRegistered(string name) => byName.ContainsKey(name);
    public string NameAt(int position) => byPosition.TryGetValue(position, out var e) ? e.Name : throw new ArgumentOutOfRangeException(nameof(position), $"no scene at list position {position}");

    public string? TryNameAt(int position) => byPosition.TryGetValue(position, out var e) ? e.Name : null;

    public bool IsLoaded(string name)
    {
        foreach (var s in loaded)
            if (s.Name == name && s.IsActive) return true;
        return false;
    }

    public Scene? GetLoaded(string name)
    {
        foreach (var s in loaded)
            if (s.Name == name) return s;
        return null;
    }

    /// <summary>Loads a scene; inside a frame the load happens when the frame ends.</summary>
    public void Load(string name, bool additive = false)
    {
        runtime.MakeCurrent();
        Lookup(name);
        if (runtime.InTick) pendingSync.Add((name, additive));
        else LoadNow(name, additive);
    }

    public void Load(int position, bool additive = false) => Load(NameAt(position), additive);

    public SceneLoad LoadAsync(string name, bool additive = false)
    {
        runtime.MakeCurrent();
        var e = Lookup(name);
        var scene = new Scene(e.Name, e.Position, runtime);
        var op = new SceneLoad(scene) { steps = Steps(e, scene).GetEnumerator() };
        op.Additive = additive;
        pendingAsync.Add(op);
        return op;
    }

    public SceneLoad LoadAsync(int position, bool additive = false) => LoadAsync(NameAt(position), additive);

    public void Unload(string name)
    {
        for (int i = loaded.Count - 1; i >= 0; i--)
        {
            if (loaded[i].Name != name) continue;
            var s = loaded[i];
            loaded.RemoveAt(i);
            s.IsActive = false;
            s.IsUnloaded = true;
            s.DestroyAll();
            runtime.Log.Info($"scene \"{name}\" unloaded");
        }
    }

    /// <summary>Moves an object (a root) into the survivor scene, so no load removes it.</summary>
    public void KeepAcrossLoads(SceneObject obj)
    {
        if (obj.Node.parent is not null) obj.Node.SetParent(null);
        obj.Scene?.RemoveRoot(obj);
        obj.MoveToSceneRoot(survivors);
    }

    internal SceneObject? FindActive(string name)
    {
        foreach (var s in loaded)
        {
            if (!s.IsActive) continue;
            var hit = s.FindActive(name);
            if (hit is not null) return hit;
        }
        return survivors.FindActive(name);
    }

    private Entry Lookup(string name) =>
        byName.TryGetValue(name, out var e) ? e : throw new ArgumentException($"no scene is registered as \"{name}\"", nameof(name));

    private static IEnumerable<float> Steps(Entry e, Scene scene)
    {
        var steps = e.Builder(scene);
        if (steps is null) yield break;
        foreach (var p in steps) yield return p;
    }

    private void LoadNow(string name, bool additive)
    {
        var e = Lookup(name);
        var scene = new Scene(e.Name, e.Position, runtime);
        using (var steps = Steps(e, scene).GetEnumerator())
            while (steps.MoveNext()) { }
        Activate(scene, additive);
    }

    private void Activate(Scene scene, bool additive)
    {
        if (!additive)
            foreach (var s in loaded.ToArray()) Unload(s.Name);
        loaded.Add(scene);
        scene.IsActive = true;
        runtime.Clock.timeScale = 1f;
        runtime.Clock.MarkLevelLoaded();
        AwaitingStart = true;
        runtime.Log.Info($"scene \"{scene.Name}\" loaded");
        SceneActivated?.Invoke(scene);
    }

    /// <summary>Advances asynchronous loads by one builder step per frame.</summary>
    internal void Tick()
    {
        // The frame's Starts follow at once (see Runtime.Tick).
        AwaitingStart = false;
        for (int i = 0; i < pendingAsync.Count; i++)
        {
            var op = pendingAsync[i];
            if (!op.built)
            {
                if (op.steps!.MoveNext()) op.progress = Math.Min(0.9f, Math.Max(op.progress, op.steps.Current * 0.9f));
                else
                {
                    op.steps.Dispose();
                    op.built = true;
                    op.progress = 0.9f;
                }
            }
        }
    }

    /// <summary>Activates what is ready and performs loads asked for during the frame.</summary>
    internal void ApplyPending()
    {
        for (int i = 0; i < pendingAsync.Count; i++)
        {
            var op = pendingAsync[i];
            if (op.built && op.allowSceneActivation)
            {
                pendingAsync.RemoveAt(i--);
                Activate(op.Scene, op.Additive);
                op.progress = 1f;
                op.isDone = true;
            }
        }
        if (pendingSync.Count == 0) return;
        var todo = pendingSync.ToArray();
        pendingSync.Clear();
        foreach (var (name, additive) in todo) LoadNow(name, additive);
    }
}
