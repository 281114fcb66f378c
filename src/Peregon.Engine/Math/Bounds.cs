/*
 * Stores a box as centre and full size, deriving half-size and corners on each read, so changing
 * either field moves the corners at once.
 */
namespace Peregon.Engine;

/// <summary>An axis-aligned box.</summary>
public struct Bounds
{
    public Vec3 center, size;
    public Bounds(Vec3 center, Vec3 size) { this.center = center; this.size = size; }
    public readonly Vec3 extents => size * 0.5f;
    public readonly Vec3 min => center - extents;
    public readonly Vec3 max => center + extents;
    public static Bounds FromMinMax(Vec3 min, Vec3 max) => new((min + max) * 0.5f, max - min);
    public readonly bool Contains(Vec3 p)
    {
        Vec3 lo = min, hi = max;
        // Faces count as inside; a negative size on any axis contains nothing.
        return p.x >= lo.x && p.x <= hi.x && p.y >= lo.y && p.y <= hi.y && p.z >= lo.z && p.z <= hi.z;
    }
}
