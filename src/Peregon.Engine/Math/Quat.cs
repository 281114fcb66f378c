namespace Peregon.Engine;

/// <summary>
/// A rotation. Euler(a, b, c) turns c degrees about z, then a about x, then b about y, in the
/// engine's left-handed frame: the identity faces +x and Euler(0, 90, 0) turns +x to −z.
/// </summary>
public struct Quat : IEquatable<Quat>
{
    public float x, y, z, w;

    public Quat(float x, float y, float z, float w) { this.x = x; this.y = y; this.z = z; this.w = w; }

    public static readonly Quat identity = new(0, 0, 0, 1);

    /// <summary>Rotation of <paramref name="degrees"/> about <paramref name="axis"/>, clockwise when looking along the axis (left-handed).</summary>
    public static Quat AngleAxis(float degrees, Vec3 axis)
    {
        Vec3 n = axis.normalized;
        float h = degrees * Mathf.Deg2Rad * 0.5f;
        float s = MathF.Sin(h);
        return new Quat(n.x * s, n.y * s, n.z * s, MathF.Cos(h));
    }

    public static Quat Euler(float a, float b, float c) =>
        AngleAxis(b, Vec3.up) * AngleAxis(a, Vec3.right) * AngleAxis(c, Vec3.forward);

    public static Quat Euler(Vec3 e) => Euler(e.x, e.y, e.z);

    public static Quat operator *(Quat l, Quat r) => new(
        l.w * r.x + l.x * r.w + l.y * r.z - l.z * r.y,
        l.w * r.y + l.y * r.w + l.z * r.x - l.x * r.z,
        l.w * r.z + l.z * r.w + l.x * r.y - l.y * r.x,
        l.w * r.w - l.x * r.x - l.y * r.y - l.z * r.z);

    public static Vec3 operator *(Quat q, Vec3 v)
    {
        // v' = v + 2w(u × v) + 2u × (u × v)
        Vec3 u = new(q.x, q.y, q.z);
        Vec3 t = Vec3.Cross(u, v) * 2f;
        return v + t * q.w + Vec3.Cross(u, t);
    }

    public readonly Quat inverse
    {
        get
        {
            float n = x * x + y * y + z * z + w * w;
            return n > 0 ? new Quat(-x / n, -y / n, -z / n, w / n) : identity;
        }
    }

    public readonly Quat normalized
    {
        get
        {
            float n = MathF.Sqrt(x * x + y * y + z * z + w * w);
            return n > 1e-9f ? new Quat(x / n, y / n, z / n, w / n) : identity;
        }
    }

    public static float Dot(Quat a, Quat b) => a.x * b.x + a.y * b.y + a.z * b.z + a.w * b.w;

    /// <summary>Angle in degrees between two rotations.</summary>
    public static float Angle(Quat a, Quat b)
    {
        // From the turn between them rather than acos of their dot product, which cannot tell
        // apart rotations less than about a tenth of a degree apart in single precision.
        Quat d = a.normalized.inverse * b.normalized;
        float s = MathF.Sqrt(d.x * d.x + d.y * d.y + d.z * d.z);
        return 2f * MathF.Atan2(s, MathF.Abs(d.w)) * Mathf.Rad2Deg;
    }

    /// <summary>Spherical interpolation, t clamped to 0..1, along the shorter arc.</summary>
    public static Quat Slerp(Quat a, Quat b, float t)
    {
        t = Mathf.Clamp01(t);
        float cos = Dot(a, b);
        if (cos < 0) { b = new Quat(-b.x, -b.y, -b.z, -b.w); cos = -cos; }
        float k0, k1;
        if (cos > 0.9995f)
        {
            k0 = 1 - t; k1 = t;
        }
        else
        {
            float theta = MathF.Acos(cos);
            float sin = MathF.Sin(theta);
            k0 = MathF.Sin((1 - t) * theta) / sin;
            k1 = MathF.Sin(t * theta) / sin;
        }
        return new Quat(a.x * k0 + b.x * k1, a.y * k0 + b.y * k1, a.z * k0 + b.z * k1, a.w * k0 + b.w * k1).normalized;
    }

    /// <summary>Euler angles (a, b, c) in degrees, each in 0..360, such that Euler(a, b, c) gives this rotation.</summary>
    public readonly Vec3 eulerAngles
    {
        get
        {
            Quat q = normalized;
            // Rotation matrix entries for R = Ry(b) Rx(a) Rz(c).
            float m12 = 2f * (q.y * q.z - q.w * q.x);
            float sx = Mathf.Clamp(-m12, -1f, 1f);
            float a = MathF.Asin(sx);
            float b, c;
            if (MathF.Abs(sx) < 0.99999f)
            {
                float m02 = 2f * (q.x * q.z + q.w * q.y);
                float m22 = 1f - 2f * (q.x * q.x + q.y * q.y);
                float m10 = 2f * (q.x * q.y + q.w * q.z);
                float m11 = 1f - 2f * (q.x * q.x + q.z * q.z);
                b = MathF.Atan2(m02, m22);
                c = MathF.Atan2(m10, m11);
            }
            else
            {
                float m20 = 2f * (q.x * q.z - q.w * q.y);
                float m00 = 1f - 2f * (q.y * q.y + q.z * q.z);
                b = MathF.Atan2(-m20, m00);
                c = 0;
            }
            return new Vec3(Wrap(a * Mathf.Rad2Deg), Wrap(b * Mathf.Rad2Deg), Wrap(c * Mathf.Rad2Deg));
        }
    }

    private static float Wrap(float deg)
    {
        deg %= 360f;
        if (deg < 0) deg += 360f;
        return deg >= 359.9999f ? 0 : deg;
    }

    /// <summary>A rotation whose +z axis points along <paramref name="forward"/> with +y as close to <paramref name="upward"/> as possible.</summary>
    public static Quat LookRotation(Vec3 forward, Vec3 upward)
    {
        Vec3 f = forward.normalized;
        if (f.sqrMagnitude < 1e-9f) return identity;
        Vec3 r = Vec3.Cross(upward, f).normalized;
        if (r.sqrMagnitude < 1e-9f) r = Vec3.Cross(Vec3.right, f).normalized;
        Vec3 u = Vec3.Cross(f, r);
        return FromBasis(r, u, f);
    }

    /// <summary>The rotation taking the axes x, y, z onto the given orthonormal columns.</summary>
    public static Quat FromBasis(Vec3 r, Vec3 u, Vec3 f)
    {
        float m00 = r.x, m01 = u.x, m02 = f.x;
        float m10 = r.y, m11 = u.y, m12 = f.y;
        float m20 = r.z, m21 = u.z, m22 = f.z;
        float trace = m00 + m11 + m22;
        Quat q;
        if (trace > 0)
        {
            float s = MathF.Sqrt(trace + 1f) * 2f;
            q = new Quat((m21 - m12) / s, (m02 - m20) / s, (m10 - m01) / s, 0.25f * s);
        }
        else if (m00 > m11 && m00 > m22)
        {
            float s = MathF.Sqrt(1f + m00 - m11 - m22) * 2f;
            q = new Quat(0.25f * s, (m01 + m10) / s, (m02 + m20) / s, (m21 - m12) / s);
        }
        else if (m11 > m22)
        {
            float s = MathF.Sqrt(1f + m11 - m00 - m22) * 2f;
            q = new Quat((m01 + m10) / s, 0.25f * s, (m12 + m21) / s, (m02 - m20) / s);
        }
        else
        {
            float s = MathF.Sqrt(1f + m22 - m00 - m11) * 2f;
            q = new Quat((m02 + m20) / s, (m12 + m21) / s, 0.25f * s, (m10 - m01) / s);
        }
        return q.normalized;
    }

    public readonly bool Equals(Quat o) => x == o.x && y == o.y && z == o.z && w == o.w;
    public override readonly bool Equals(object? obj) => obj is Quat q && Equals(q);
    public override readonly int GetHashCode() => HashCode.Combine(x, y, z, w);
    public override readonly string ToString() => FormattableString.Invariant($"({x:0.####}, {y:0.####}, {z:0.####}, {w:0.####})");
}
