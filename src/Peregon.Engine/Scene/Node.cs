namespace Peregon.Engine;

/// <summary>
/// The transform of a scene object: local position, rotation and scale under its parent, with the
/// world values derived. Children are ordered; a child is found by index or by name.
/// </summary>
public sealed class Node
{
    private readonly List<Node> children = new();
    private Vec3 localPos;
    private Quat localRot = Quat.identity;
    private Vec3 localScl = Vec3.one;

    internal Node(SceneObject owner) { Object = owner; }

    public SceneObject Object { get; }
    public Node? parent { get; private set; }
    public int childCount => children.Count;
    public string name => Object.Name;

    public Vec3 localPosition { get => localPos; set => localPos = value; }
    public Quat localRotation { get => localRot; set => localRot = value.normalized; }
    public Vec3 localScale { get => localScl; set => localScl = value; }
    public Vec3 localEulerAngles { get => localRot.eulerAngles; set => localRot = Quat.Euler(value); }

    public Vec3 position
    {
        get => parent is null ? localPos : parent.TransformPoint(localPos);
        set => localPos = parent is null ? value : parent.InverseTransformPoint(value);
    }

    public Quat rotation
    {
        get => parent is null ? localRot : parent.rotation * localRot;
        set => localRot = (parent is null ? value : parent.rotation.inverse * value).normalized;
    }

    public Vec3 eulerAngles { get => rotation.eulerAngles; set => rotation = Quat.Euler(value); }

    public Vec3 lossyScale => parent is null ? localScl : Vec3.Scale(parent.lossyScale, localScl);

    /// <summary>The node's local +x axis in world space: the direction a train faces.</summary>
    public Vec3 right => rotation * Vec3.right;
    public Vec3 up => rotation * Vec3.up;
    /// <summary>The node's local +z axis in world space: the direction a camera looks.</summary>
    public Vec3 forward => rotation * Vec3.forward;

    public Vec3 TransformPoint(Vec3 local) => position + rotation * Vec3.Scale(lossyScale, local);
    public Vec3 TransformDirection(Vec3 local) => rotation * local;

    public Vec3 InverseTransformPoint(Vec3 world)
    {
        Vec3 s = lossyScale;
        Vec3 p = rotation.inverse * (world - position);
        return new Vec3(s.x != 0 ? p.x / s.x : 0, s.y != 0 ? p.y / s.y : 0, s.z != 0 ? p.z / s.z : 0);
    }

    public Node GetChild(int index) => children[index];

    /// <summary>A direct child by name, or a path of names separated by '/'; null when absent.</summary>
    public Node? Find(string path)
    {
        Node? current = this;
        foreach (var part in path.Split('/'))
        {
            Node? next = null;
            foreach (var c in current!.children)
                if (c.Object.Name == part) { next = c; break; }
            if (next is null) return null;
            current = next;
        }
        return current;
    }

    /// <summary>The first node of this subtree (itself included) with the name, depth first.</summary>
    public Node? FindDeep(string name)
    {
        if (Object.Name == name) return this;
        foreach (var c in children)
        {
            var hit = c.FindDeep(name);
            if (hit is not null) return hit;
        }
        return null;
    }

    public int GetSiblingIndex() => parent is null ? Object.Scene?.IndexOfRoot(Object) ?? 0 : parent.children.IndexOf(this);

    public void SetSiblingIndex(int index)
    {
        if (parent is null) return;
        parent.children.Remove(this);
        parent.children.Insert(Math.Clamp(index, 0, parent.children.Count), this);
    }

    public void SetAsLastSibling() => SetSiblingIndex(int.MaxValue);

    public bool IsChildOf(Node other)
    {
        for (var n = this; n is not null; n = n.parent)
            if (n == other) return true;
        return false;
    }

    /// <summary>Moves the node under a new parent (null: the scene root). By default the world pose is kept.</summary>
    public void SetParent(Node? newParent, bool keepWorldPose = true)
    {
        if (newParent == parent) return;
        if (newParent is not null && newParent.IsChildOf(this))
            throw new InvalidOperationException($"'{name}' cannot become a child of its own descendant '{newParent.name}'.");
        Vec3 wp = position;
        Quat wr = rotation;
        Vec3 ws = lossyScale;
        var oldScene = Object.Scene;
        if (parent is not null) parent.children.Remove(this);
        else oldScene?.RemoveRoot(Object);
        parent = newParent;
        Object.HierarchyChanged();
        if (newParent is not null)
        {
            newParent.children.Add(this);
            if (newParent.Object.Scene != oldScene)
            {
                Object.MoveToScene(newParent.Object.Scene);
                Object.HierarchyChanged();
            }
        }
        else oldScene?.AddRoot(Object);
        if (keepWorldPose)
        {
            rotation = wr;
            Vec3 ps = newParent?.lossyScale ?? Vec3.one;
            localScl = new Vec3(ps.x != 0 ? ws.x / ps.x : ws.x, ps.y != 0 ? ws.y / ps.y : ws.y, ps.z != 0 ? ws.z / ps.z : ws.z);
            position = wp;
        }
    }

    internal void DetachForDestroy()
    {
        if (parent is not null) parent.children.Remove(this);
        parent = null;
        Object.HierarchyChanged();
    }

    internal List<Node> ChildList => children;

    public override string ToString() => $"Node({name})";
}
