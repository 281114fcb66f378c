/*
 * Pins down the conventions of the engine's maths types: which way rotations turn, in what order
 * Euler angles combine, and how interpolation, rounding and angle differences behave at their
 * limits. Rotated vectors are compared through Near, and rotations through Quat.Angle, because
 * float rounding and equivalent angle triples make exact comparison unsuitable. One test builds a
 * small scene to check that node axes follow the same conventions through a parent.
 */
namespace Peregon.Engine.Tests;

public class MathTests
{
    private const float Eps = 1e-4f;

    private static void Near(Vec3 expected, Vec3 actual, float eps = Eps)
    {
        // The length of the difference must be below eps, so the error is judged over the three
        // components together.
        Assert.True((expected - actual).magnitude < eps, $"expected {expected}, got {actual}");
    }

    [Fact]
    public void Identity_faces_plus_x()
    {
        Near(Vec3.right, Quat.identity * Vec3.right);
        Near(Vec3.right, Quat.Euler(0, 0, 0) * Vec3.right);
    }

    [Theory]
    // a (about x), b (about y), c (about z), the vector turned, where it ends up
    [InlineData(0, 90, 0, 1, 0, 0, 0, 0, -1)]   // a quarter turn about y takes +x to −z
    [InlineData(0, -90, 0, 1, 0, 0, 0, 0, 1)]
    [InlineData(0, 180, 0, 1, 0, 0, -1, 0, 0)]
    [InlineData(0, 0, 90, 1, 0, 0, 0, 1, 0)]    // about z: +x to +y
    [InlineData(90, 0, 0, 0, 1, 0, 0, 0, 1)]    // about x: +y to +z
    // Order: z first, then x, then y.
    [InlineData(90, 0, 90, 1, 0, 0, 0, 0, 1)]   // z: x→y, x: y→z
    [InlineData(0, 90, 90, 1, 0, 0, 0, 1, 0)]   // z: x→y, y leaves y
    [InlineData(90, 90, 0, 0, 1, 0, 1, 0, 0)]   // x: y→z, y: z→x
    [InlineData(90, 90, 90, 1, 0, 0, 1, 0, 0)]  // z: x→y, x: y→z, y: z→x
    public void Euler_turns_about_z_then_x_then_y(float a, float b, float c, float vx, float vy, float vz, float ex, float ey, float ez)
    {
        Near(new Vec3(ex, ey, ez), Quat.Euler(a, b, c) * new Vec3(vx, vy, vz));
    }

    [Theory]
    [InlineData(30, 40, 50)]
    [InlineData(-20, 170, -75)]
    [InlineData(10, 200, 300)]
    public void Euler_is_the_three_single_axis_turns_composed(float a, float b, float c)
    {
        var v = new Vec3(0.3f, -1.2f, 2.5f);
        // The innermost product acts first: c about z, then a about x, then b about y. A change of
        // order in Euler shows up here with angles that are not quarter turns.
        var stepwise = Quat.Euler(0, b, 0) * (Quat.Euler(a, 0, 0) * (Quat.Euler(0, 0, c) * v));
        Near(stepwise, Quat.Euler(a, b, c) * v);
        Near(stepwise, Quat.Euler(new Vec3(a, b, c)) * v);
    }

    [Theory]
    [InlineData(0, 0, 0)]
    [InlineData(10, 20, 30)]
    [InlineData(-10, -20, -30)]
    [InlineData(45, 0, 0)]
    [InlineData(0, 270, 0)]
    [InlineData(0, 0, 359)]
    [InlineData(89, 45, 10)]
    [InlineData(90, 30, 0)]      // straight up: yaw and roll share one axis
    [InlineData(-90, 30, 60)]
    [InlineData(90, 0, 45)]
    [InlineData(120, 10, 10)]    // past the pole
    [InlineData(400, -400, 720)] // beyond a full turn
    [InlineData(0.001f, 179.999f, 0.5f)]
    public void EulerAngles_round_trip(float a, float b, float c)
    {
        var q = Quat.Euler(a, b, c);
        var e = q.eulerAngles;
        // The angles read back may differ from those given, because many triples describe one
        // rotation: (400, -400, 720) is the same turn as (40, 320, 0). So only their range is
        // checked, and the rotation is compared as a whole below.
        foreach (float v in new[] { e.x, e.y, e.z }) Assert.InRange(v, 0f, 360f);
        Assert.True(Quat.Angle(q, Quat.Euler(e)) < 0.01f, $"Euler({a}, {b}, {c}) read back as {e}");
    }

    [Theory]
    [InlineData(0.05f)]
    [InlineData(0.5f)]
    [InlineData(10f)]
    [InlineData(90f)]
    [InlineData(180f)]
    public void Angle_measures_small_and_large_turns(float degrees)
    {
        var from = Quat.Euler(10, 20, 30);
        // The axis is about 3.74 long, so only its direction may count. At 0.05° the dot product
        // of the two quaternions is within about 1e-7 of 1, near the limit of float precision,
        // where a plain arccosine could miss the tolerance.
        var to = from * Quat.AngleAxis(degrees, new Vec3(1, 2, 3));
        Assert.Equal(degrees, Quat.Angle(from, to), 0.01f);
        Assert.Equal(degrees, Quat.Angle(to, from), 0.01f);
    }

    [Fact]
    public void Angle_ignores_the_sign_of_the_quaternion()
    {
        var q = Quat.Euler(10, 20, 30);
        // A quaternion and its negation rotate alike, so the angle between them must be 0° and not
        // 360°.
        Assert.Equal(0f, Quat.Angle(q, new Quat(-q.x, -q.y, -q.z, -q.w)), 0.01f);
    }

    [Fact]
    public void Slerp_clamps_t_and_goes_the_short_way()
    {
        var a = Quat.Euler(0, 10, 0);
        var b = Quat.Euler(0, 100, 0);
        Assert.True(Quat.Angle(a, Quat.Slerp(a, b, -1f)) < 0.01f);
        Assert.True(Quat.Angle(b, Quat.Slerp(a, b, 2f)) < 0.01f);
        // Halfway from 10° to 100° is 10 + 90 / 2 = 55°.
        Assert.True(Quat.Angle(Quat.Euler(0, 55, 0), Quat.Slerp(a, b, 0.5f)) < 0.01f);

        // 350° and 10° are 20° apart: halfway is 0°, not 180°.
        var mid = Quat.Slerp(Quat.Euler(0, 350, 0), Quat.Euler(0, 10, 0), 0.5f);
        Assert.True(Quat.Angle(Quat.identity, mid) < 0.01f);
    }

    [Fact]
    public void Lerps_clamp_t()
    {
        var a = new Vec3(1, 2, 3);
        var b = new Vec3(5, -2, 7);
        Near(a, Vec3.Lerp(a, b, -1f));
        Near(b, Vec3.Lerp(a, b, 2f));
        Near(new Vec3(3, 0, 5), Vec3.Lerp(a, b, 0.5f));
        // Without the clamp, t = 2 goes a whole distance past b: x is 1 + 2 × 4 = 9 and y is 2 - 2
        // × 4 = -6.
        Near(new Vec3(9, -6, 11), Vec3.LerpUnclamped(a, b, 2f));

        Assert.Equal(10f, Mathf.Lerp(10, 20, -1f));
        Assert.Equal(20f, Mathf.Lerp(10, 20, 2f));
        Assert.Equal(Color.red, Color.Lerp(Color.red, Color.blue, -1f));
        Assert.Equal(Color.blue, Color.Lerp(Color.red, Color.blue, 2f));
    }

    [Fact]
    public void Node_axes_are_the_local_axes_in_world_space()
    {
        using var t = new TestRuntime();
        var scene = t.Load();
        var parent = scene.Create("parent");
        parent.Node.localRotation = Quat.Euler(0, 90, 0);
        var child = new SceneObject("child", parent);
        child.Node.localRotation = Quat.Euler(0, 0, 90);

        // The quarter turn about y takes the local +x to -z and the local +z to +x; up lies on the
        // axis and stays.
        Near(new Vec3(0, 0, -1), parent.Node.right);
        Near(Vec3.up, parent.Node.up);
        Near(Vec3.right, parent.Node.forward);
        // The child's +x is first turned up by its own roll; the parent's yaw leaves +y alone.
        Near(Vec3.up, child.Node.right);
        Near(child.Node.TransformDirection(Vec3.right), child.Node.right);
    }

    [Theory]
    [InlineData(2.5f, 3)]
    [InlineData(-2.5f, -3)]
    [InlineData(2.4f, 2)]
    [InlineData(0.5f, 1)]
    public void RoundToInt_rounds_halves_away_from_zero(float v, int expected)
    {
        // The framework's default rounding takes halves to the even neighbour, which would give 2
        // for 2.5 and 0 for 0.5.
        Assert.Equal(expected, Mathf.RoundToInt(v));
    }

    [Theory]
    [InlineData(10, 350, -20)]
    [InlineData(350, 10, 20)]
    [InlineData(0, 180, 180)]
    [InlineData(0, 190, -170)]
    public void DeltaAngle_takes_the_short_way(float from, float to, float expected)
    {
        // 10 to 350 is +340, which becomes -20 after taking off a full turn. At exactly 180 both
        // ways are equally long, and the positive one is expected.
        Assert.Equal(expected, Mathf.DeltaAngle(from, to), 3);
    }
}
