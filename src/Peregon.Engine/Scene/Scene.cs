namespace Peregon.Engine;

/// <summary>A loaded (or loading) scene: its root objects. Objects of a scene that is not active are not active in the hierarchy.</summary>
public sealed class Scene
{
    private readonly List<SceneObject> roots = new();

    internal Scene(string name, int position, Runtime runtime)
    {
        Name = name;
        Position = position;
        Runtime = runtime;
    }

    public string Name { get; }
    /// <summary>The scene's position in the scene list (−1 for the survivor scene).</summary>
    public int Position { get; }
    public Runtime Runtime { get; }
    /// <summary>True once the scene has been activated and until it is unloaded.</summary>
    public bool IsActive { get; internal set; }
    public bool IsUnloaded { get; internal set; }
    public IReadOnlyList<SceneObject> Roots => roots;

    internal void AddRoot(SceneObject o) { if (!roots.Contains(o)) roots.Add(o); }
    internal void RemoveRoot(SceneObject o) => roots.Remove(o);
    internal int IndexOfRoot(SceneObject o) => roots.IndexOf(o);

    public SceneObject Create(string name) => new(name, this);

    /// <summary>An object of this scene by name, active or not, anywhere in the hierarchy.</summary>
    public SceneObject? FindAny(string name)
    {
        foreach (var r in roots)
        {
            var hit = r.Node.FindDeep(name);
            if (hit is not null) return hit.Object;
        }
        return null;
    }

    internal SceneObject? FindActive(string name)
    {
        foreach (var r in roots)
        {
            var hit = FindActive(r, name);
            if (hit is not null) return hit;
        }
        return null;
    }

    private static SceneObject? FindActive(SceneObject o, string name)
    {
        if (!o.ActiveSelf) return null;
        if (o.Name == name) return o;
        foreach (var c in o.Node.ChildList)
        {
            var hit = FindActive(c.Object, name);
            if (hit is not null) return hit;
        }
        return null;
    }

    internal void DestroyAll()
    {
        foreach (var r in roots.ToArray()) r.Destroy();
        roots.Clear();
    }

    public override string ToString() => $"Scene({Name})";
}
