/*
 * Drives AnimationPlayer and LookRotator through a TestRuntime and checks the pose of their nodes
 * after a number of ticks. Sixty ticks play one second, so a state of half a second ends after
 * thirty. The animation tests start from Door, which builds a car with an "open" and a "close"
 * state. The look tests start from Looker and send pointer events through Drag, which ticks after
 * each move so the component can react.
 */
namespace Peregon.Engine.Tests;

public class AnimationTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test, so runtime, scene and logged errors
    /// do not carry over. The scene is loaded in the constructor because a field initializer cannot
    /// read another instance field.
    /// </summary>
    private readonly TestRuntime t = new();
    private readonly Scene scene;

    public AnimationTests() { scene = t.Load(); }

    public void Dispose() => t.Dispose();

    private static void Near(Vec3 expected, Vec3 actual, float eps = 1e-4f) =>
        Assert.True((expected - actual).magnitude < eps, $"expected {expected}, got {actual}");

    private (AnimationPlayer player, Node door) Door()
    {
        var car = scene.Create("car");
        var door = new SceneObject("door", car).Node;
        // A place on neither track, so a door found at a key's position was put there by the
        // player.
        door.localPosition = new Vec3(9, 9, 9);
        var player = car.AddComponent<AnimationPlayer>();
        // The player sits on the car but moves its child. "open" lasts 1 second and "close" goes
        // the same way back in 0.5, which lets the tests tell the two lengths apart.
        player.AddState("open").Track(door).Position(0, new Vec3(0, 0, 0)).Position(1, new Vec3(0, 0, 0.8f));
        player.AddState("close").Track(door).Position(0, new Vec3(0, 0, 0.8f)).Position(0.5f, new Vec3(0, 0, 0));
        return (player, door);
    }

    [Fact]
    public void Play_moves_the_node_from_the_first_key_to_the_last_over_the_state_length()
    {
        var (player, door) = Door();
        player.Play("open");
        Assert.Equal("open", player.CurrentState);
        Near(Vec3.zero, door.localPosition);   // at the first key at once
        Assert.True(player.IsPlaying);

        var z = new List<float>();
        for (int i = 0; i < 60; i++)
        {
            t.Tick();
            z.Add(door.localPosition.z);
        }

        Near(new Vec3(0, 0, 0.8f), door.localPosition);
        Assert.False(player.IsPlaying);
        // Index 29 is the pose after 30 ticks, 0.5 s; the easing passes through the middle there,
        // 0.8 / 2 = 0.4.
        Assert.Equal(0.4f, z[29], 3);   // halfway at half the length
        for (int i = 1; i < z.Count; i++) Assert.True(z[i] >= z[i - 1]);
        // At constant speed the first tick would already give 0.8 / 60 = 0.013, so this limit
        // rules out linear motion.
        Assert.True(z[0] < 0.01f);      // eased in: slow at first

        // It holds the last pose.
        t.Tick(30);
        Near(new Vec3(0, 0, 0.8f), door.localPosition);
    }

    [Fact]
    public void Playing_another_state_starts_it_from_its_beginning()
    {
        var (player, door) = Door();
        player.Play("open");
        t.Tick(30);
        player.Play("close");
        // The door was halfway, at about 0.4, and jumps to the first key of "close" at once; there
        // is no blend from the old pose.
        Near(new Vec3(0, 0, 0.8f), door.localPosition);
        t.Tick(30);
        Near(Vec3.zero, door.localPosition);
        Assert.Equal("close", player.CurrentState);
    }

    [Fact]
    public void An_unknown_state_is_logged_and_ignored()
    {
        var (player, door) = Door();
        player.Play("open");
        t.Tick(30);
        var halfway = door.localPosition;

        player.Play("explode");

        Assert.Equal("open", player.CurrentState);
        Near(halfway, door.localPosition);
        Assert.Contains("explode", Assert.Single(t.Errors));
        // The 30 ticks before the failed call and these 30 make up the full second, so "open" went
        // on without restarting.
        t.Tick(30);
        Near(new Vec3(0, 0, 0.8f), door.localPosition);
    }

    [Fact]
    public void Rotation_keys_turn_the_node()
    {
        var car = scene.Create("car");
        var player = car.AddComponent<AnimationPlayer>();
        player.AddState("turn").Track(car.Node).Rotation(0, Quat.identity).Rotation(0.5f, Quat.Euler(0, 90, 0));
        player.Play("turn");
        t.Tick(30);
        Assert.True(Quat.Angle(Quat.Euler(0, 90, 0), car.Node.localRotation) < 0.01f);
    }

    // Drag to look.

    private LookRotator Looker()
    {
        // The camera starts at 30 degrees of yaw so that a turn relative to the start differs from
        // an absolute one. Without damping the angles can be compared exactly right after a drag.
        var cam = scene.Create("camera");
        cam.Node.localRotation = Quat.Euler(0, 30, 0);
        var look = cam.AddComponent<LookRotator>();
        look.dampingTime = 0;
        look.rotationSpeed = 0.25f;
        return look;
    }

    /// <summary>
    /// Moves in equal steps with a tick after each, then releases at from + by and ticks once more
    /// so the release is seen.
    /// </summary>
    private void Drag(Vec2 from, Vec2 by, int frames = 1)
    {
        t.Runtime.Ui.PointerDown(from);
        var p = from;
        for (int i = 0; i < frames; i++)
        {
            p += by / frames;
            t.Runtime.Ui.PointerMove(p);
            t.Tick();
        }
        t.Runtime.Ui.PointerUp(p);
        t.Tick();
    }

    [Fact]
    public void LookRotator_turns_its_node_while_the_pointer_is_dragged()
    {
        var look = Looker();
        var start = look.Node.localRotation;
        t.Tick();
        Assert.True(Quat.Angle(start, look.Node.localRotation) < 0.01f);

        // 40 pixels to the right at a quarter degree a pixel: 10 degrees of yaw about the start.
        Drag(new Vec2(600, 300), new Vec2(40, 0), frames: 4);
        // Angles counts from the starting rotation: it reads 10, while the node itself stands at
        // 30 + 10 = 40 degrees.
        Assert.Equal(10f, look.Angles.y, 3);
        Assert.True(Quat.Angle(start * Quat.Euler(0, 10, 0), look.Node.localRotation) < 0.01f);

        // Moving the pointer without holding it does nothing.
        t.Runtime.Ui.PointerMove(new Vec2(900, 500));
        t.Tick(3);
        Assert.Equal(10f, look.Angles.y, 3);
    }

    [Fact]
    public void LookRotator_keeps_the_pitch_within_its_range()
    {
        var look = Looker();
        look.rotationRange = new Vec2(70, 360);
        t.Tick();
        Drag(new Vec2(600, 100), new Vec2(0, 1000), frames: 5);
        // The range is the whole span, half to either side: 1000 px would be 250 degrees, but the
        // pitch stops at 70 / 2 = 35.
        Assert.Equal(35f, look.Angles.x, 3);
    }

    [Fact]
    public void A_disabled_LookRotator_does_not_turn_its_node()
    {
        var look = Looker();
        var start = look.Node.localRotation;
        look.Enabled = false;
        Drag(new Vec2(600, 300), new Vec2(200, 100), frames: 4);
        Assert.True(Quat.Angle(start, look.Node.localRotation) < 0.01f);

        // Turned, then disabled: it stays where it was left.
        look.Enabled = true;
        Drag(new Vec2(600, 300), new Vec2(40, 0));
        var turned = look.Node.localRotation;
        look.Enabled = false;
        Drag(new Vec2(600, 300), new Vec2(200, 0));
        Assert.True(Quat.Angle(turned, look.Node.localRotation) < 0.01f);
        // Proves that the enabled drag did turn the node, by about 10 degrees; otherwise the check
        // above would pass for a component that does nothing.
        Assert.True(Quat.Angle(start, turned) > 5f);
    }
}
