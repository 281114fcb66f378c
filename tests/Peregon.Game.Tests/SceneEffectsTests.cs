/*
 * Runs five scene effects frame by frame and checks where they leave their objects:
 * camera_effects, zerkalo, rotation, rotation_point and light_effects. All but one test build a
 * tiny scene with FixtureScene.Boot, step it and compare positions, rotations or render counts;
 * the remaining mirror test walks to the real run instead. CurveFollower and LightRunner hand the
 * harness back with the nodes, and the caller has to dispose of it. Several effects keep state
 * between frames, so the order of moves and steps in a test is part of what it checks.
 */
using Peregon.Engine;
using Peregon.Game.Ambience;
using Peregon.Testing;
using Peregon.Testing.Drive;

namespace Peregon.Game.Tests;

public class SceneEffectsTests
{
    // ---- The camera bob ------------------------------------------------------------------------

    [Theory]
    [InlineData(8f)]
    [InlineData(3f)]
    public void The_bob_rises_and_sinks_within_its_range_at_its_speed_on_local_y_only(float speed)
    {
        camera_effects bob = null!;
        Node cam = null!;
        using var h = FixtureScene.Boot(scene =>
        {
            var cab = scene.Create("cab");
            // Keeps world and local coordinates apart: the camera's world y is 11 and its local y
            // 1, so an effect that mixed the two would leave the range below.
            cab.Node.position = new Vec3(50, 10, 20);
            var o = FixtureScene.Child(cab, "cab_cam_717", new Vec3(0.5f, 1f, -0.25f));
            cam = o.Node;
            bob = o.AddComponent<camera_effects>();
        });
        bob.effects_spd = speed;
        // The bob moves speed × 0.005 units a second: 0.04 at speed 8 and 0.015 at speed 3, where
        // a way of 0.035 takes about 2.3 seconds. The 1200 frames, 20 seconds at 60 a second,
        // leave time for the four turns asked for.
        float dt = h.FrameStep, step = speed * 0.005f * dt;

        float last = cam.localPosition.y, top = last, bottom = last;
        int turns = 0;
        int direction = 0;
        for (int i = 0; i < 60 * 20; i++)
        {
            h.Step();
            float y = cam.localPosition.y;
            float d = y - last;
            // A frame moves by one full step or not at all. Frames without a move are left out of
            // the direction count below, so a pause at either end is still one turn.
            Assert.True(MathF.Abs(MathF.Abs(d) - step) < 1e-6f || d == 0, $"frame {i}: moved {d}");
            int now = MathF.Sign(d);
            if (now != 0 && direction != 0 && now != direction) turns++;
            if (now != 0) direction = now;
            top = MathF.Max(top, y);
            bottom = MathF.Min(bottom, y);
            last = y;
            Assert.Equal(0.5f, cam.localPosition.x);
            Assert.Equal(-0.25f, cam.localPosition.z);
        }
        Assert.True(turns >= 4, $"only {turns} turns");
        // The bob swings upward from its start at 1: the top must lie between 1.01 and 1.035 and
        // the bottom at 1, with two steps granted for overshoot.
        Assert.InRange(top, 1f + 0.01f, 1f + 0.035f + 2 * step);
        Assert.InRange(bottom, 1f - 2 * step, 1f);
    }

    [Fact]
    public void A_bob_with_no_speed_stands_still()
    {
        camera_effects bob = null!;
        using var h = FixtureScene.Boot(scene => bob = scene.Create("cab_cam_r143").AddComponent<camera_effects>());
        bob.effects_spd = 0;
        h.Run(3f);
        Assert.Equal(Vec3.zero, bob.Node.localPosition);
    }

    // ---- The mirror -------------------------------------------------------------------------------

    [Theory]
    [InlineData(null, 0)]
    [InlineData(0, 0)]
    [InlineData(2, 0)]
    [InlineData(-1, 0)]
    [InlineData(1, 5)]
    public void The_mirror_renders_its_cube_map_every_frame_only_while_glassActive_is_1(int? glassActive, int renders)
    {
        zerkalo mirror = null!;
        using var h = FixtureScene.Boot(scene =>
        {
            var o = scene.Create("mirror");
            mirror = o.AddComponent<zerkalo>();
            mirror.main_camera = o.AddComponent<Camera>();
            mirror.c_map = new CubeTarget("station mirror");
            mirror.main_camera.cubeTarget = mirror.c_map;
        });
        // null leaves the setting unwritten, which must act like 0. Since 2 and -1 give no request
        // either, the value has to equal 1 and not merely differ from 0.
        if (glassActive is int g) h.Settings.SetInt("glassActive", g);
        h.Step(5);
        Assert.Equal(renders, mirror.c_map!.RenderRequests);
    }

    [Fact]
    public void A_change_of_glassActive_takes_effect_in_the_next_frame()
    {
        zerkalo mirror = null!;
        Camera camera = null!;
        using var h = FixtureScene.Boot(scene =>
        {
            var o = scene.Create("mirror");
            mirror = o.AddComponent<zerkalo>();
            camera = o.AddComponent<Camera>();
            mirror.main_camera = camera;
            // The camera gets no cubeTarget here; the Assert.Same further down shows that the
            // mirror sets it by itself.
            mirror.c_map = new CubeTarget("station mirror");
        });
        h.Step(3);
        Assert.Equal(0, mirror.c_map!.RenderRequests);
        h.Settings.SetInt("glassActive", 1);
        h.Step(3);
        Assert.Equal(3, mirror.c_map.RenderRequests);
        Assert.Same(mirror.c_map, camera.cubeTarget);
        h.Settings.SetInt("glassActive", 0);
        h.Step(3);
        Assert.Equal(3, mirror.c_map.RenderRequests);
    }

    [Theory]
    [InlineData(null, false)]
    [InlineData(0, false)]
    [InlineData(2, false)]
    [InlineData(1, true)]
    public void In_the_run_the_station_mirror_asks_for_its_cube_map_every_frame_only_while_glassActive_is_1(int? glassActive, bool on)
    {
        // The setting is written before the scene loads, so the mirror meets it from its first
        // frame on.
        using var h = DepotWalk.ToTheRun(beforeLoad: rt => { if (glassActive is int g) rt.Settings.SetInt("glassActive", g); });
        var mirror = h.Get<zerkalo>();
        var map = mirror.c_map!;
        // Its camera draws into the mirror's map, never onto the screen.
        Assert.Same(map, mirror.main_camera!.cubeTarget);
        if (!on) Assert.Equal(0, map.RenderRequests);      // not once since the scene was built
        // With the mirror on, the walk has already added requests, so only the difference from
        // here is compared.
        int before = map.RenderRequests;
        h.Step(30);
        Assert.Equal(on ? 30 : 0, map.RenderRequests - before);

        // Switched the other way mid-run, it follows from the next frame.
        h.Settings.SetInt("glassActive", on ? 0 : 1);
        before = map.RenderRequests;
        h.Step(10);
        Assert.Equal(on ? 0 : 10, map.RenderRequests - before);
    }

    // ---- The curve follower -----------------------------------------------------------------------

    /// <summary>A follower and a curve from (10, 0, 0) to (40, 0, −30): 60 units by |Δx| + |Δz|, 1.5° a step.</summary>
    private static (GameHarness h, Node follower) CurveFollower(Vec3 start)
    {
        Node follower = null!;
        var h = FixtureScene.Boot(scene =>
        {
            var o = scene.Create("car");
            o.Node.position = start;
            follower = o.Node;
            var c = o.AddComponent<rotation>();
            c.wayPointStart = scene.Create("curve start").Node;
            c.wayPointStart.position = new Vec3(10f, 0, 0);
            c.wayPointEnd = scene.Create("curve end").Node;
            c.wayPointEnd.position = new Vec3(40f, 0, -30f);
        });
        return (h, follower);
    }

    /// <summary>
    /// Reads the turn from where the rotated right axis points, as a positive turn about y swings
    /// it toward -z: at 90° r is (0, 0, -1) and atan2(1, 0) gives 90°.
    /// </summary>
    private static float Yaw(Quat q)
    {
        Vec3 r = q * Vec3.right;
        return MathF.Atan2(-r.z, r.x) * Mathf.Rad2Deg;
    }

    [Fact]
    public void Before_meeting_the_start_x_the_follower_steps_by_0_degrees()
    {
        var (h, car) = CurveFollower(new Vec3(1.5f, 0, 0));
        using var _ = h;
        // Steps of just over one unit: every one of them is a step, of no turn yet.
        for (float x = 1.5f; x < 9.5f; x += 1.1f)
        {
            car.position = new Vec3(x, 0, 0);
            h.Step();
            Assert.Equal(Quat.identity, car.rotation);
        }
        // Standing at the start's x arms the turning. The next move, 1.2 units, is one step and
        // turns 90° / 60 = 1.5°.
        car.position = new Vec3(10f, 0, 0);
        h.Step();
        car.position = new Vec3(11.2f, 0, 0);
        h.Step();
        Approx.Equal(1.5f, Yaw(car.rotation), 1e-3f);
    }

    [Fact]
    public void After_the_curve_the_follower_has_turned_about_90_degrees()
    {
        var (h, car) = CurveFollower(new Vec3(10f, 0, 0));
        using var _ = h;
        h.Step();
        // A quarter circle of radius 30 about (10, 0, -30), from the curve's start to its end in
        // pieces of 0.1°. A frame moves only about 0.05 units (30 × 0.1° in radians), so small
        // moves have to add up to steps.
        for (int i = 1; i <= 900; i++)
        {
            float a = i * 0.1f * Mathf.Deg2Rad;
            car.position = new Vec3(10f + 30f * MathF.Sin(a), 0, -30f + 30f * MathF.Cos(a));
            h.Step();
        }
        // 60 steps of 1.5° would make 90°. A step falls due slightly after its full unit, so fewer
        // may fit; 87° is 58 of them.
        Assert.InRange(Yaw(car.rotation), 87f, 90.01f);
        Approx.Equal(0f, (car.rotation * Vec3.up - Vec3.up).magnitude, 1e-4f);
    }

    [Fact]
    public void A_move_of_two_units_or_more_in_one_frame_is_no_step_and_the_follower_turns_no_more()
    {
        var (h, car) = CurveFollower(new Vec3(10f, 0, 0));
        using var _ = h;
        h.Step();
        // 2.5 units in one frame is too far for a step. The half-unit moves after it would
        // otherwise add up to steps, yet the car stays unturned, so one such jump ends the turning
        // for the rest of the way.
        car.position = new Vec3(12.5f, 0, 0);
        h.Step();
        Assert.Equal(Quat.identity, car.rotation);
        for (float x = 13f; x < 30f; x += 0.5f)
        {
            car.position = new Vec3(x, 0, 0);
            h.Step();
        }
        Assert.Equal(Quat.identity, car.rotation);
    }

    // ---- The rotation marker ----------------------------------------------------------------------

    [Fact]
    public void A_car_exactly_at_the_marker_x_takes_the_marker_rotation_of_the_scene_start()
    {
        Node marker = null!, first = null!, second = null!;
        using var h = FixtureScene.Boot(scene =>
        {
            var m = scene.Create("rotation marker");
            m.Node.position = new Vec3(50f, 0, 0);
            m.Node.rotation = Quat.Euler(0, 45f, 0);
            marker = m.Node;
            first = scene.Create("head car").Node;
            first.position = new Vec3(50f, 1f, 3f);
            second = scene.Create("trailing car").Node;
            // Off by 0.001, which shows that x is compared exactly; the cars' differing y and z
            // play no part.
            second.position = new Vec3(50.001f, 1f, -3f);
            var c = m.AddComponent<rotation_point>();
            c.firstCar = first;
            c.secondCar = second;
        });
        h.Step();
        Assert.True(Quat.Angle(Quat.Euler(0, 45f, 0), first.rotation) < 1e-3f);
        Assert.Equal(Quat.identity, second.rotation);

        // The marker now stands at 10°, yet both cars must get 45°, so the rotation was taken when
        // the scene started. Resetting the first car shows that it is applied again while the car
        // stands there.
        marker.rotation = Quat.Euler(0, 10f, 0);
        first.rotation = Quat.identity;
        second.position = new Vec3(50f, 1f, -3f);
        h.Step();
        Assert.True(Quat.Angle(Quat.Euler(0, 45f, 0), first.rotation) < 1e-3f);
        Assert.True(Quat.Angle(Quat.Euler(0, 45f, 0), second.rotation) < 1e-3f);
    }

    [Fact]
    public void A_car_whose_x_never_equals_the_marker_x_is_never_turned()
    {
        Node car = null!;
        using var h = FixtureScene.Boot(scene =>
        {
            var m = scene.Create("rotation marker");
            m.Node.position = new Vec3(50f, 0, 0);
            m.Node.rotation = Quat.Euler(0, 45f, 0);
            car = scene.Create("car").Node;
            var c = m.AddComponent<rotation_point>();
            c.firstCar = car;
        });
        // Passing the marker in steps that jump over its x.
        for (float x = 49.3f; x < 51f; x += 0.25f)
        {
            car.position = new Vec3(x, 0, 0);
            h.Step();
        }
        Assert.Equal(Quat.identity, car.rotation);
    }

    // ---- The light runner -------------------------------------------------------------------------

    private static readonly Vec3 LightStart = new(100f, 5f, 7f);

    /// <summary>
    /// The runner is handed the front but not the light, which it has to find in the scene itself.
    /// The light starts turned by 30° so that a reset of its rotation can be seen.
    /// </summary>
    private static (GameHarness h, Node light, Node front, light_effects runner) LightRunner(float frontX)
    {
        Node light = null!, front = null!;
        light_effects runner = null!;
        var h = FixtureScene.Boot(scene =>
        {
            var l = scene.Create("angar_light_effect");
            l.Node.position = LightStart;
            l.Node.rotation = Quat.Euler(0, 30f, 0);
            light = l.Node;
            front = scene.Create("front").Node;
            front.position = new Vec3(frontX, 0, 0);
            runner = scene.Create("light runner").AddComponent<light_effects>();
            runner.frontRadar = front;
        });
        return (h, light, front, runner);
    }

    private static readonly Vec3[] Points =
    {
        new(192.99f, 5f, 7f), new(202.16f, 5f, 7f), new(211.14f, 5f, 7f), new(220.16f, 5f, 7f), new(229.25f, 5f, 7f),
        new(238.33f, 5f, 7f), new(398.37f, 16.36f, 13.85f), new(418.53f, 16.36f, 13.85f), new(430.86f, 16.36f, 13.85f),
    };

    [Fact]
    public void The_light_stands_one_point_ahead_of_the_front_and_rests_at_point_0_after_the_last()
    {
        var (h, light, front, _) = LightRunner(0f);
        using var _h = h;
        h.Step();
        Assert.Equal(LightStart, light.position);

        // Reaching a point's x is enough: with the front at 192.99, point 0, the light goes on to
        // point 1 at 202.16.
        for (int k = 0; k < 8; k++)
        {
            front.position = new Vec3(Points[k].x, 0, 0);
            h.Step();
            Assert.Equal(Points[k + 1], light.position);
            if (k == 5)
            {
                // Standing at point 6, the light takes its rotation there.
                Assert.True(Quat.Angle(Quat.Euler(0, 30f, 0), light.rotation) < 1e-3f);
                // The front waits at 238.33, short of point 6 at 398.37, so this extra frame
                // changes the rotation and not the position.
                h.Step();
                Assert.Equal(Quat.identity, light.rotation);
            }
        }

        front.position = new Vec3(Points[8].x, 0, 0);
        h.Step();
        Assert.Equal(Points[0], light.position);
        Assert.Equal(Quat.identity, light.rotation);

        // Resting: nothing moves it any more.
        light.position = new Vec3(1, 2, 3);
        front.position = new Vec3(Points[3].x, 0, 0);
        h.Step(5);
        Assert.Equal(new Vec3(1, 2, 3), light.position);
    }

    [Fact]
    public void A_front_already_beyond_the_last_point_ends_the_first_frame_disarmed_with_the_light_at_point_1()
    {
        var (h, light, _, _) = LightRunner(500f);
        using var _h = h;
        h.Step();
        // The front at 500 is past the last point, 430.86: the runner goes back to point 0, clears
        // the rotation and disarms, and the same frame still moves the light on to point 1.
        Assert.Equal(Points[1], light.position);
        Assert.Equal(Quat.identity, light.rotation);
        h.Step(10);
        Assert.Equal(Points[1], light.position);
    }

    [Fact]
    public void The_light_jumps_at_most_one_point_a_frame_and_is_re_armed_by_repointLight()
    {
        var (h, light, front, runner) = LightRunner(300f);
        using var _h = h;
        h.Step();
        Assert.Equal(Points[1], light.position);
        // The front at 300 is past points 0 to 5 at once, but the light needs a frame for each:
        // one gave point 1, five more give point 6, whose x of 398.37 is not yet reached.
        h.Step(5);
        Assert.Equal(Points[6], light.position);
        h.Step(5);
        Assert.Equal(Points[6], light.position);

        // Past the last point: back to point 0 and disarmed, and the same frame still advances it once.
        front.position = new Vec3(431f, 0, 0);
        h.Step();
        Assert.Equal(Points[7], light.position);
        h.Step(3);
        Assert.Equal(Points[7], light.position);

        front.position = new Vec3(0f, 0, 0);
        // Arms the runner and starts the count again at point 0, but leaves the light where it is,
        // at point 7, until the front reaches 192.99.
        runner.repointLight();
        h.Step();
        Assert.Equal(Points[7], light.position);
        front.position = new Vec3(Points[0].x, 0, 0);
        h.Step();
        Assert.Equal(Points[1], light.position);
    }

    [Fact]
    public void The_effects_allocate_nothing_per_frame()
    {
        Node front = null!, car = null!;
        using var h = FixtureScene.Boot(scene =>
        {
            scene.Create("cab_cam_717").AddComponent<camera_effects>();
            var mirror = scene.Create("mirror");
            var z = mirror.AddComponent<zerkalo>();
            z.main_camera = mirror.AddComponent<Camera>();
            z.c_map = new CubeTarget("mirror");
            z.main_camera.cubeTarget = z.c_map;
            car = scene.Create("car").Node;
            var follower = car.Object.AddComponent<rotation>();
            follower.wayPointStart = scene.Create("start").Node;
            follower.wayPointEnd = scene.Create("end").Node;
            follower.wayPointEnd.position = new Vec3(30, 0, -30);
            var marker = scene.Create("marker").AddComponent<rotation_point>();
            marker.firstCar = car;
            scene.Create("angar_light_effect");
            front = scene.Create("front").Node;
            scene.Create("runner").AddComponent<light_effects>().frontRadar = front;
        });
        h.Settings.SetInt("glassActive", 1);
        h.Step();                                   // the follower meets its start at x 0
        float x = 0;
        // x lives outside Frames, so a further call would go on from where the last one ended. In
        // the first 30 frames the car covers 9 units and the front goes from 180.6 to 198, past
        // point 0 at 192.99, so a light jump falls among them.
        void Frames()
        {
            for (int i = 0; i < 30; i++)
            {
                x += 0.3f;
                car.position = new Vec3(x, 0, 0);
                front.position = new Vec3(180f + 2 * x, 0, 0);
                h.Step();
            }
        }
        Assert.Equal(0, Allocations.During(Frames));
        // Proves that the follower really turned the car and was not idle; the marker at x 0 no
        // longer matches the car and leaves that turn alone.
        Assert.True(Yaw(car.rotation) > 0);
    }
}
