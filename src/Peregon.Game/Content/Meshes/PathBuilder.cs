using Peregon.Engine;

namespace Peregon.Game.Content.Meshes;

/// <summary>
/// A point on a path and how the path is turned there: the rotation's +x is the direction of travel,
/// +y is up and +z the path's left side. <see cref="Distance"/> is how far along the path it is.
/// </summary>
public readonly record struct PathFrame(Vec3 Position, Quat Rotation, float Distance)
{
    public Vec3 Forward => Rotation * Vec3.right;
    public Vec3 Up => Rotation * Vec3.up;
    /// <summary>The path's left, its local +z.</summary>
    public Vec3 Left => Rotation * Vec3.forward;

    /// <summary>Where profile point (x, y) lies: x to the left (+z), y up, as <see cref="MeshBuilder.Extrude"/> places it.</summary>
    public Vec3 Place(Vec2 profilePoint) => Position + Rotation * new Vec3(0, profilePoint.y, profilePoint.x);

    /// <summary>Frames through the given poses, their distances summed from the straight steps between them.</summary>
    public static List<PathFrame> Through(IEnumerable<(Vec3 position, Quat rotation)> poses)
    {
        var list = new List<PathFrame>();
        float d = 0;
        foreach (var (p, q) in poses)
        {
            if (list.Count > 0) d += Vec3.Distance(list[^1].Position, p);
            list.Add(new PathFrame(p, q, d));
        }
        return list;
    }
}

public enum Turn { Left, Right }

/// <summary>
/// Lays out a level path in the x/z plane from straights and circular arcs, then samples it as
/// <see cref="PathFrame"/>s. The heading is the yaw in degrees as <see cref="Quat.Euler(float, float, float)"/>
/// takes it: 0 runs along +x, 90 along −z (a right turn from +x); left turns bend towards +z.
/// </summary>
public sealed class PathBuilder
{
    private readonly record struct Piece(Vec3 Start, float Heading, float Length, float Radius, int Sign, float StartDistance);

    private readonly List<Piece> pieces = new();
    private Vec3 end;
    private float heading;

    public PathBuilder(Vec3 start, float headingDegrees = 0)
    {
        end = start;
        heading = headingDegrees;
    }

    public float Length { get; private set; }
    public Vec3 EndPosition => end;

    public PathBuilder Straight(float length)
    {
        if (length <= 0) return this;
        pieces.Add(new Piece(end, heading, length, 0, 0, Length));
        end += ForwardOf(heading) * length;
        Length += length;
        return this;
    }

    /// <summary>A circular arc of <paramref name="radius"/> turning <paramref name="degrees"/> to the given side.</summary>
    public PathBuilder Arc(float radius, float degrees, Turn turn)
    {
        if (radius <= 0 || degrees <= 0) return this;
        int sign = turn == Turn.Right ? 1 : -1;
        float length = radius * degrees * Mathf.Deg2Rad;
        var piece = new Piece(end, heading, length, radius, sign, Length);
        pieces.Add(piece);
        end = PointOn(piece, length);
        heading += sign * degrees;
        Length += length;
        return this;
    }

    /// <summary>The frame <paramref name="distance"/> along the path (clamped to its ends).</summary>
    public PathFrame Evaluate(float distance)
    {
        if (pieces.Count == 0) return new PathFrame(end, Quat.Euler(0, heading, 0), 0);
        distance = Mathf.Clamp(distance, 0, Length);
        Piece p = pieces[^1];
        foreach (var piece in pieces)
            if (distance <= piece.StartDistance + piece.Length) { p = piece; break; }
        float s = distance - p.StartDistance;
        return new PathFrame(PointOn(p, s), Quat.Euler(0, HeadingOn(p, s), 0), distance);
    }

    /// <summary>
    /// Frames along the whole path, no further apart than <paramref name="step"/>: each piece is cut into
    /// equal steps, and every piece's ends are included (a straight needs only its ends, so pass a step
    /// to split it too).
    /// </summary>
    public List<PathFrame> Sample(float step)
    {
        var frames = new List<PathFrame>();
        if (pieces.Count == 0) { frames.Add(Evaluate(0)); return frames; }
        step = MathF.Max(step, 1e-3f);
        for (int k = 0; k < pieces.Count; k++)
        {
            Piece p = pieces[k];
            int n = Math.Max(1, (int)MathF.Ceiling(p.Length / step - 1e-4f));
            for (int i = k == 0 ? 0 : 1; i <= n; i++)
            {
                float s = p.Length * i / n;
                frames.Add(new PathFrame(PointOn(p, s), Quat.Euler(0, HeadingOn(p, s), 0), p.StartDistance + s));
            }
        }
        return frames;
    }

    private static Vec3 ForwardOf(float headingDeg)
    {
        float a = headingDeg * Mathf.Deg2Rad;
        return new Vec3(MathF.Cos(a), 0, -MathF.Sin(a));
    }

    private static Vec3 LeftOf(float headingDeg)
    {
        float a = headingDeg * Mathf.Deg2Rad;
        return new Vec3(MathF.Sin(a), 0, MathF.Cos(a));
    }

    private static float HeadingOn(Piece p, float s) => p.Sign == 0 ? p.Heading : p.Heading + p.Sign * s / p.Radius * Mathf.Rad2Deg;

    private static Vec3 PointOn(Piece p, float s)
    {
        if (p.Sign == 0) return p.Start + ForwardOf(p.Heading) * s;
        // The centre lies to the side the path turns to; the point swings round it.
        Vec3 centre = p.Start - LeftOf(p.Heading) * (p.Sign * p.Radius);
        return centre + LeftOf(HeadingOn(p, s)) * (p.Sign * p.Radius);
    }
}
