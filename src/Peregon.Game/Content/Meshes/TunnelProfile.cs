using Peregon.Engine;

namespace Peregon.Game.Content.Meshes;

/// <summary>
/// The cross-section of a round running tunnel: 5.5 m inside diameter, cut off at the bottom by a flat
/// concrete track bed. y = 0 is the bed's surface, the circle's centre is <see cref="CentreHeight"/>
/// above it and x = 0 is the track's centre line (x to the left of travel, as profiles take it).
/// </summary>
public static class TunnelProfile
{
    public const float InnerRadius = 2.75f;
    /// <summary>Half the width of the flat bed where it meets the lining.</summary>
    public const float BedHalfWidth = 1.9f;
    /// <summary>Height of the bore's centre above the bed, for the default radius and bed.</summary>
    public static readonly float CentreHeight = CentreFor(InnerRadius, BedHalfWidth);

    public static float CentreFor(float radius, float bedHalfWidth) =>
        MathF.Sqrt(MathF.Max(radius * radius - bedHalfWidth * bedHalfWidth, 0));

    /// <summary>
    /// The closed section, wound clockwise (on paper, x right, y up) so that an <see cref="MeshBuilder.Extrude"/>
    /// with closed: true faces inward, seen from the train. It starts with the bed, from its left end (+x)
    /// across to its right end, then climbs the lining over the crown and back down; bed corners are sharp.
    /// </summary>
    public static List<Vec2> Circular(int segments = 48, float radius = InnerRadius, float bedHalfWidth = BedHalfWidth)
    {
        segments = Math.Max(8, segments);
        float c = CentreFor(radius, bedHalfWidth);
        var pts = new List<Vec2> { new(bedHalfWidth, 0), new(-bedHalfWidth, 0) };
        float start = MathF.Atan2(-c, -bedHalfWidth) + 2f * MathF.PI; // the bed's −x corner, seen from the centre
        float stop = MathF.Atan2(-c, bedHalfWidth);                   // its +x corner
        float span = start - stop;
        for (int i = 1; i < segments; i++)
        {
            float a = start - span * i / segments; // decreasing angle: clockwise on paper
            pts.Add(new Vec2(radius * MathF.Cos(a), c + radius * MathF.Sin(a)));
        }
        return pts;
    }
}
