using Microsoft.Xna.Framework;
using Peregon.Desktop.Rendering;

namespace Peregon.Desktop.Tests;

/// <summary>The opaque pass's order: nearest first, and among the bounds around the eye the smaller first.</summary>
public class DrawOrderTests
{
    private static BoundingBox Box(float x0, float y0, float z0, float x1, float y1, float z1) => new(new Vector3(x0, y0, z0), new Vector3(x1, y1, z1));

    public static TheoryData<string, BoundingBox, string, BoundingBox> Pairs() => new()
    {
        // Both around the eye: the cab (a few metres) before the tunnel piece (hundreds).
        { "cab", Box(-1.5f, -1, -2, 1.5f, 1.5f, 2), "tunnel", Box(-3, -3, -200, 3, 3, 200) },
        // Around the eye before anything in front of it, however near.
        { "tunnel", Box(-3, -3, -200, 3, 3, 200), "signal a metre ahead", Box(-0.2f, -0.2f, -1.2f, 0.2f, 0.2f, -1f) },
        // Neither around the eye: the nearer first, whatever their sizes.
        { "signal", Box(-0.2f, -0.2f, -6, 0.2f, 0.2f, -5), "station", Box(-30, -5, -300, 30, 10, -20) },
        // The eye on a face counts as inside.
        { "floor under the eye", Box(-2, -1, -2, 2, 0, 2), "wall", Box(-2, -1, -10, 2, 3, -3) },
    };

    [Theory]
    [MemberData(nameof(Pairs))]
    public void The_first_is_drawn_before_the_second(string first, BoundingBox a, string second, BoundingBox b)
    {
        float ka = SceneRenderer.DrawOrderKey(a, Vector3.Zero), kb = SceneRenderer.DrawOrderKey(b, Vector3.Zero);
        Assert.True(ka < kb, $"{first} ({ka}) should come before {second} ({kb})");
    }
}
