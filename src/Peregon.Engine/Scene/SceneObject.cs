namespace Peregon.Engine;

/// <summary>
/// An object of a scene: a name, its own active flag, a node and components. It is active in the
/// hierarchy only when it and all its parents are active.
/// </summary>
public sealed class SceneObject
{
    private readonly List<Component> components = new();
    private bool active = true;

    /// <summary>Creates an object at the root of <paramref name="scene"/>, or under <paramref name="parent"/>.</summary>
    public SceneObject(string name, Scene scene)
    {
        Name = name;
        Node = new Node(this);
        Scene = scene;
        scene.AddRoot(this);
    }

    public SceneObject(string name, SceneObject parent) : this(name, parent.Node) { }

    public SceneObject(string name, Node parent)
    {
        Name = name;
        Node = new Node(this);
        Scene = parent.Object.Scene;
        Node.SetParent(parent, keepWorldPose: false);
    }

    public string Name { get; set; }
    public Node Node { get; }
    public Scene? Scene { get; private set; }
    public Runtime? Runtime => Scene?.Runtime;
    public bool Destroyed { get; private set; }
    public IReadOnlyList<Component> Components => components;

    /// <summary>The object's own flag.</summary>
    public bool ActiveSelf => active;

    public bool ActiveInHierarchy => !Destroyed && Scene is { IsActive: true } && ChainActive;

    // The cached answer for the chain of parents, and the runtime's hierarchy version it was worked
    // out at (see Runtime.HierarchyVersion); -1 when there is none.
    private int chainVersion = -1;
    private bool chainActive;

    /// <summary>Tells this object's runtime that an object's own flag or parent has changed.</summary>
    internal void HierarchyChanged()
    {
        if (Scene is { } scene) scene.Runtime.HierarchyVersion++;
    }

    /// <summary>This object and every parent up to the root have their own flag set (cached while its runtime's hierarchy is unchanged).</summary>
    private bool ChainActive
    {
        get
        {
            var scene = Scene;
            int version = scene is null ? -1 : scene.Runtime.HierarchyVersion;
            if (version >= 0 && chainVersion == version) return chainActive;
            var parent = Node.parent;
            bool value = active && (parent is null || parent.Object.ChainActive);
            chainActive = value;
            chainVersion = version;
            return value;
        }
    }

    /// <summary>
    /// Shows or hides the object. Components that start or stop running because of it hear about it
    /// (a hidden sound player falls silent, as it would when disabled).
    /// </summary>
    public void SetActive(bool value)
    {
        if (active == value) return;
        bool wasActive = ActiveInHierarchy;
        active = value;
        HierarchyChanged();
        bool isActive = ActiveInHierarchy;
        if (wasActive != isActive) NotifyActive(isActive);
    }

    private void NotifyActive(bool nowActive)
    {
        foreach (var c in components)
            if (c.Enabled) c.ActiveChanged(nowActive);
        foreach (var child in Node.ChildList)
            if (child.Object.active) child.Object.NotifyActive(nowActive);
    }

    public T AddComponent<T>() where T : Component, new() => AddComponent(new T());

    public T AddComponent<T>(T component) where T : Component
    {
        if (component.Object is not null) throw new InvalidOperationException("A component belongs to one object.");
        component.Attach(this);
        components.Add(component);
        Scene?.Runtime?.Register(component);
        return component;
    }

    public T? GetComponent<T>() where T : class
    {
        foreach (var c in components)
            if (c is T t) return t;
        return null;
    }

    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !active) return null;
        var own = GetComponent<T>();
        if (own is not null) return own;
        foreach (var child in Node.ChildList)
        {
            var hit = child.Object.GetComponentInChildren<T>(includeInactive);
            if (hit is not null) return hit;
        }
        return null;
    }

    public void GetComponentsInChildren<T>(List<T> into, bool includeInactive = true) where T : class
    {
        if (!includeInactive && !active) return;
        foreach (var c in components)
            if (c is T t) into.Add(t);
        foreach (var child in Node.ChildList)
            child.Object.GetComponentsInChildren(into, includeInactive);
    }

    /// <summary>Removes the object, its children and their components from the scene.</summary>
    public void Destroy()
    {
        if (Destroyed) return;
        foreach (var child in Node.ChildList.ToArray()) child.Object.Destroy();
        Destroyed = true;
        foreach (var c in components) Scene?.Runtime?.Unregister(c);
        if (Node.parent is null) Scene?.RemoveRoot(this);
        Node.DetachForDestroy();
    }

    internal void MoveToSceneRoot(Scene scene)
    {
        MoveToScene(scene);
        scene.AddRoot(this);
    }

    internal void MoveToScene(Scene? scene)
    {
        if (Scene == scene) return;
        var oldRuntime = Scene?.Runtime;
        Scene = scene;
        if (oldRuntime != scene?.Runtime)
        {
            // The cached chain answer was worked out against the other runtime's hierarchy version.
            chainVersion = -1;
            foreach (var c in components)
            {
                oldRuntime?.Unregister(c);
                scene?.Runtime?.Register(c);
            }
        }
        foreach (var child in Node.ChildList) child.Object.MoveToScene(scene);
    }

    public override string ToString() => $"SceneObject({Name})";
}
