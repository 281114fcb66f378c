namespace Peregon.Engine;

/// <summary>A drawn mesh with its material slots; its world bounding box follows its node.</summary>
public sealed class MeshView : Component
{
    public Mesh? mesh;
    public Material?[] materials = Array.Empty<Material?>();
    public bool castShadows = true;
    /// <summary>Draw after opaque geometry, blended (glass).</summary>
    public bool transparent;

    public Material? material
    {
        get => materials.Length > 0 ? materials[0] : null;
        set { if (materials.Length == 0) materials = new Material?[1]; materials[0] = value; }
    }

    /// <summary>The world-space box around the mesh (of its eight transformed corners).</summary>
    public Bounds worldBounds
    {
        get
        {
            if (mesh is null) return new Bounds(Node.position, Vec3.zero);
            var b = mesh.bounds;
            Vec3 lo = new(float.MaxValue, float.MaxValue, float.MaxValue), hi = -lo;
            for (int i = 0; i < 8; i++)
            {
                Vec3 c = new(
                    (i & 1) == 0 ? b.min.x : b.max.x,
                    (i & 2) == 0 ? b.min.y : b.max.y,
                    (i & 4) == 0 ? b.min.z : b.max.z);
                Vec3 w = Node.TransformPoint(c);
                lo = Vec3.Min(lo, w);
                hi = Vec3.Max(hi, w);
            }
            return Bounds.FromMinMax(lo, hi);
        }
    }
}
