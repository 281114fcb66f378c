/*
 * A pair of floats with component-wise arithmetic, used by InputState for pointer positions in
 * screen pixels and the movement summed over a frame. Operators return new values and leave their
 * operands unchanged.
 */
namespace Peregon.Engine;

public struct Vec2 : IEquatable<Vec2>
{
    public float x, y;
    public Vec2(float x, float y) { this.x = x; this.y = y; }
    public static readonly Vec2 zero = new(0, 0);
    public static readonly Vec2 one = new(1, 1);
    public static Vec2 operator +(Vec2 a, Vec2 b) => new(a.x + b.x, a.y + b.y);
    public static Vec2 operator -(Vec2 a, Vec2 b) => new(a.x - b.x, a.y - b.y);
    public static Vec2 operator *(Vec2 a, float s) => new(a.x * s, a.y * s);
    /// <summary>
    /// Float division does not throw: a zero divisor yields infinities or NaN.
    /// </summary>
    public static Vec2 operator /(Vec2 a, float s) => new(a.x / s, a.y / s);
    public readonly float magnitude => MathF.Sqrt(x * x + y * y);
    /// <summary>
    /// Compares exactly, so values that differ only by rounding are unequal.
    /// </summary>
    public readonly bool Equals(Vec2 other) => x == other.x && y == other.y;
    public override readonly bool Equals(object? obj) => obj is Vec2 v && Equals(v);
    public override readonly int GetHashCode() => HashCode.Combine(x, y);
    public override readonly string ToString() => FormattableString.Invariant($"({x:0.###}, {y:0.###})");
}
