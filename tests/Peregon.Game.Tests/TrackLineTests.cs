using Peregon.Engine;
using Peregon.Game.Content.Line;

namespace Peregon.Game.Tests;

/// <summary>The distance from a line skips the blocks of it that lie too far away, and answers as if it had looked at every segment.</summary>
public class TrackLineTests
{
    /// <summary>Every segment, one by one.</summary>
    private static float Nearest(Vec3[] pts, Vec3 p)
    {
        float best = float.MaxValue;
        for (int i = 0; i + 1 < pts.Length; i++)
        {
            Vec3 a = pts[i], b = pts[i + 1];
            float abx = b.x - a.x, abz = b.z - a.z, len2 = abx * abx + abz * abz;
            float t = len2 > 0 ? Math.Clamp(((p.x - a.x) * abx + (p.z - a.z) * abz) / len2, 0f, 1f) : 0f;
            float dx = p.x - (a.x + abx * t), dz = p.z - (a.z + abz * t);
            best = MathF.Min(best, MathF.Sqrt(dx * dx + dz * dz));
        }
        return best;
    }

    /// <summary>A turning line: a straight run into a quarter circle, then back along itself at a distance (an S of 300 points).</summary>
    private static Vec3[] Winding()
    {
        var pts = new List<Vec3>();
        for (int i = 0; i < 100; i++) pts.Add(new Vec3(i * 0.5f, 0, 0));
        for (int i = 0; i < 100; i++) { float a = i / 99f * MathF.PI / 2; pts.Add(new Vec3(50 + 30 * MathF.Sin(a), 0, 30 - 30 * MathF.Cos(a))); }
        for (int i = 0; i < 100; i++) pts.Add(new Vec3(80 - i * 0.8f, 0, 30 + i * 0.05f));
        return pts.ToArray();
    }

    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(25f, 0.3f)]
    [InlineData(70f, 12f)]
    [InlineData(40f, 20f)]     // between the first run and the way back
    [InlineData(-30f, -40f)]   // far from everything
    [InlineData(81f, 31f)]
    [InlineData(10f, 34.5f)]
    public void The_distance_is_the_nearest_over_every_segment(float x, float z)
    {
        var pts = Winding();
        var line = new TrackLine(pts);
        var p = new Vec3(x, 1.5f, z);
        float exact = Nearest(pts, p);
        Assert.Equal(exact, line.DistanceXZ(p), 3);
        // Below a bound it is the same; at or above it the answer is not below the bound.
        Assert.Equal(exact, line.DistanceXZ(p, exact + 0.01f), 3);
        Assert.True(line.DistanceXZ(p, exact * 0.5f) >= exact * 0.5f);
    }

    [Fact]
    public void Random_points_agree_with_every_segment()
    {
        var pts = Winding();
        var line = new TrackLine(pts);
        var random = new Random(7);
        for (int i = 0; i < 500; i++)
        {
            var p = new Vec3((float)random.NextDouble() * 140 - 30, 0, (float)random.NextDouble() * 90 - 30);
            Assert.Equal(Nearest(pts, p), line.DistanceXZ(p), 3);
        }
    }
}
