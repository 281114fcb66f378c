/*
 * Checks the run scene in a fresh harness for each test, which is disposed when the test ends.
 * DepotWalk takes the harness through the depot into the run and, where asked, through the
 * start-up; only the passenger test boots plainly and lets a LineDrive do the walk. The tests then
 * tap the controller, step the scene so that components can react, and compare the nodes, labels
 * and gauges of the chosen model with spd_calculator, the pressure bar or the static controller
 * position. Models come from TrainCatalogue, whose entries name the cab object and its camera.
 */
using Peregon.Engine;
using Peregon.Game.Content.Scenes;
using Peregon.Game.Content.Trains;
using Peregon.Game.Core;
using Peregon.Game.Models;
using Peregon.Testing;
using Peregon.Testing.Drive;

namespace Peregon.Game.Tests;

/// <summary>
/// The real "general" scene after the depot's hand-over, reached by taps: every scene reference a
/// component reads is set, and what the player sees in the cab of each model follows the run.
/// </summary>
public class RunSceneWiringTests
{
    /// <summary>
    /// One theory row for each catalogue id, so a model added to the catalogue is picked up by the
    /// theories that use this data.
    /// </summary>
    public static TheoryData<string> AllModels => new(TrainCatalogue.Ids);

    /// <summary>The references the built scene may leave empty, each with its reason.</summary>
    public static readonly AllowedEmpty[] Allowed =
    {
        new("trainSystemsControl", "headLightTextureObj", "looked up on the chosen model at each headlight tap"),
        new("general_translator", "allow_btn_second", "the depot has one unlock-now button; the second caption has no button to sit on"),
    };

    [Theory]
    [MemberData(nameof(AllModels))]
    public void After_the_hand_over_every_scene_reference_is_set(string model)
    {
        using var h = DepotWalk.ToTheRun(model);
        // Confirms that the depot really handed over the model under test; otherwise the audit
        // could pass on another train.
        Assert.Equal(model, Peregon.Game.Depot.Control_angar.currentTrain);
        var scene = h.Runtime.Scenes.GetLoaded(GeneralScene.Name)!;
        var unset = SceneAudit.Unset(scene, typeof(train_controller).Assembly, Allowed);
        Assert.True(unset.Count == 0, $"{model}: {unset.Count} empty references:\n" + string.Join("\n", unset));
    }

    /// <summary>
    /// Tests the audit itself, so that an empty result in the theory above means something. One
    /// reference is cleared and one allowance names a field that does not exist; exactly these two
    /// must be reported, which also shows that the regular allowances hold for this model.
    /// </summary>
    [Fact]
    public void The_audit_finds_an_empty_reference_and_a_stale_allowance()
    {
        using var h = DepotWalk.ToTheRun("81-717");
        var scene = h.Runtime.Scenes.GetLoaded(GeneralScene.Name)!;
        h.Get<spd_calculator>().cabTextSecond = null;
        var unset = SceneAudit.Unset(scene, typeof(train_controller).Assembly,
            Allowed.Append(new AllowedEmpty("spd_calculator", "noSuchField", "a typo")).ToArray());
        Assert.Contains(unset, l => l.StartsWith("spd_calculator.cabTextSecond on 'speedometer'"));
        Assert.Contains(unset, l => l.Contains("spd_calculator.noSuchField"));
        Assert.Equal(2, unset.Count);
    }

    /// <summary>The chosen model's handle node, by the name its cab gives it.</summary>
    private static Node HandleOf(GameHarness h, TrainModel m, string name) =>
        h.Require(m.ObjectName).Node.FindDeep(name) ?? throw new InvalidOperationException($"{m.Id} has no \"{name}\"");

    // Model, handle, and the handle's set values at "X3" and at "T3": the 81-717's turn about z, the
    // 81-720's local x and y, the 81-707's yaw, the 81-717.6's local x.
    public static TheoryData<string, string> Handles => new()
    {
        { "81-717", "handle" }, { "81-720", "handle720" }, { "81-707", "handle707" }, { "81-717.6", "handle8p6" },
    };

    /// <summary>
    /// Taps from N up to X3 and down to T3, noting the pose at each step, then compares the two end
    /// poses with the model's set values.
    /// </summary>
    [Theory]
    [MemberData(nameof(Handles))]
    public void The_handle_moves_with_each_controller_step(string model, string handleName)
    {
        using var h = DepotWalk.ToTheRun(model, start: true);
        var m = TrainCatalogue.Require(model);
        var handle = HandleOf(h, m, handleName);
        (Vec3 p, Quat r) Pose() => (handle.localPosition, handle.localRotation);
        // Allows for float error only: a tenth of a millimetre-sized unit step, 0.0001, in
        // position and 0.01° in turn.
        bool Same((Vec3 p, Quat r) a, (Vec3 p, Quat r) b) => (a.p - b.p).magnitude < 1e-4f && Quat.Angle(a.r, b.r) < 0.01f;

        // Starts with the pose before any tap, so after 3 taps up and 6 down the list holds ten
        // entries: index 0 is N, 3 is X3, 6 is N again and 9 is T3.
        var seen = new List<(string position, (Vec3 p, Quat r) pose)> { (train_controller.controllerPosition, Pose()) };
        foreach (var (button, steps) in new[] { ("controller_up", 3), ("controller_down", 6) })
            for (int i = 0; i < steps; i++)
            {
                var before = Pose();
                h.Tap(button);
                // The tap alone is not enough: the frame that follows lets the scene act on it
                // before the pose is read.
                h.Step();
                string now = train_controller.controllerPosition;
                // The or belongs to the pattern after is, so this reads as the 81-717 and any of
                // the three T positions; other models must move their handle there too.
                bool brake717 = model == "81-717" && now is "T1" or "T2" or "T3";
                if (brake717) Assert.True(Same(before, Pose()), $"the 81-717 handle moved in {now}");
                else Assert.False(Same(before, Pose()), $"{model}: the handle stayed put on the step to {now}");
                seen.Add((now, Pose()));
            }
        Assert.Equal(new[] { "N", "X1", "X2", "X3", "X2", "X1", "N", "T1", "T2", "T3" }, seen.Select(s => s.position));

        var x3 = seen[3].pose;
        var t3 = seen[9].pose;
        // A model added to Handles without a case here would get only the step checks above.
        switch (model)
        {
            case "81-717":
                Assert.True(Quat.Angle(Quat.Euler(0, 0, 39.2f), x3.r) < 0.01f);
                Assert.True(Quat.Angle(Quat.Euler(0, 0, 0), t3.r) < 0.01f, "in T3 the 81-717 handle keeps the angle of N");
                break;
            // This handle slides instead of turning: from X3 to T3 it travels 0.142 in x and -0.05
            // in y.
            case "81-720":
                Approx.Equal(-9.605f, x3.p.x, 1e-4f); Approx.Equal(-0.035f, x3.p.y, 1e-4f);
                Approx.Equal(-9.463f, t3.p.x, 1e-4f); Approx.Equal(-0.085f, t3.p.y, 1e-4f);
                break;
            // Only the yaw differs between the two ends, by 52.9°; the other two angles stay
            // fixed.
            case "81-707":
                Assert.True(Quat.Angle(Quat.Euler(-180, 6.5f, -14.691f), x3.r) < 0.01f);
                Assert.True(Quat.Angle(Quat.Euler(-180, 59.4f, -14.691f), t3.r) < 0.01f);
                break;
            case "81-717.6":
                Approx.Equal(-9.7f, x3.p.x, 1e-4f);
                Approx.Equal(-9.554f, t3.p.x, 1e-4f);
                break;
        }
    }

    [Theory]
    [MemberData(nameof(AllModels))]
    public void The_cab_read_outs_follow_the_speed(string model)
    {
        using var h = DepotWalk.ToTheRun(model, start: true);
        var cab = h.Require(TrainCatalogue.Require(model).ObjectName).Node;
        var readOuts = new[] { "speed_readout", "speed_readout_second", "speed_readout_third" }
            .Select(n => cab.Find(n)!.Object.GetComponent<WorldLabel>()!).ToArray();
        var label = h.Require("speed_value").GetComponent<Label>()!;
        Assert.All(readOuts, r => Assert.Equal("00", r.Text));

        for (int i = 0; i < 3; i++) h.Tap("controller_up");
        var shown = new HashSet<string>();
        // The assertions sit inside the condition so that the read-outs are compared each time it
        // is evaluated on the way up, not just at the end.
        h.RunUntil(() =>
        {
            string kmh = label.Text.Split(' ')[0];
            int n = int.Parse(kmh, System.Globalization.CultureInfo.InvariantCulture);
            // The leading zero depends on result_w and not on the length of the text: a 7 is
            // expected as "07", a 40 as it stands.
            string expected = h.Get<spd_calculator>().result_w <= 10 ? "0" + kmh : kmh;
            Assert.All(readOuts, r => Assert.Equal(expected, r.Text));
            shown.Add(readOuts[0].Text);
            return n >= 40;
        }, 60, "40 km/h");
        // Seeing both texts proves that the padded and the plain form were each met during the
        // run.
        Assert.Contains("07", shown);
        Assert.Contains("40", shown);
    }

    /// <summary>
    /// Steps the drive by hand, because the toggles can only be counted by looking at the figures
    /// between frames.
    /// </summary>
    [Theory]
    [MemberData(nameof(AllModels))]
    public void The_passengers_in_the_cars_toggle_in_the_exchange(string model)
    {
        using var h = DepotWalk.Boot();
        var drive = new LineDrive(h.Runtime, model, 1, LineDrive.Style.Cab);
        SceneObject[]? figures = null;
        bool[]? last = null;
        int carToggles = 0;
        // Ends at the first station served or after 36,000 frames, so a drive that gets stuck
        // fails below instead of hanging. Until the driver has its Cab, the count is taken as 0.
        for (int i = 0; i < 60 * 600 && (drive.Cab?.StationsServed ?? 0) < 1; i++)
        {
            drive.BeforeFrame();
            h.Step();
            drive.AfterFrame();
            // Looked up anew until the model has its passengers group and the depot object is
            // gone, then kept, so nothing that happens in the depot is counted.
            figures ??= h.Find(TrainCatalogue.Require(model).ObjectName)?.Node.Find("passengers") is { } group && h.Find("depo") is null
                ? Enumerable.Range(0, group.childCount).Select(k => group.GetChild(k).Object).ToArray() : null;
            if (figures is null) continue;
            var now = figures.Select(f => f.ActiveSelf).ToArray();
            // Compares each figure with its state one frame earlier: from on, off to off, off adds
            // 1. The first snapshot has nothing before it and only sets the baseline.
            if (last is not null) carToggles += now.Zip(last).Count(p => p.First != p.Second);
            last = now;
        }
        Assert.Equal(1, drive.Cab!.StationsServed);
        Assert.NotNull(figures);
        Assert.Equal(8, figures!.Length);
        // Eight steps, each toggling one of slots 0 to 6 of the chosen model's cars.
        Assert.Equal(8, carToggles);
    }

    /// <summary>
    /// Arrives without the start-up, so that the pressure gauge can be checked before the brakes
    /// are charged as well as after.
    /// </summary>
    [Theory]
    [MemberData(nameof(AllModels))]
    public void The_desk_gauges_follow_the_speed_and_the_brake_pressure(string model)
    {
        using var h = DepotWalk.ToTheRun(model);
        var m = TrainCatalogue.Require(model);
        var cab = h.Require(m.ObjectName).Node;
        var speed = cab.FindDeep("speed_gauge")!.Find("gauge")!;
        var pressure = cab.FindDeep("pressure_gauge")!.Find("gauge")!;
        var bar = h.Runtime.FindIncludingInactive("pressure_bar")!.GetComponent<UiRect>()!;
        // Each gauge is a dial's needle or a screen's bar (a desk may have one of each).
        bool dial = speed.Object.GetComponent<SpeedGauge>()!.needle;
        // Needles turn from +135° (start of the scale) to −135° (its end); bars grow along x.
        void Shows(Node gauge, float share, string what)
        {
            // A needle at share 0 stands at 135°, at 0.5 at 0° and at 1 at -135°. A bar is never
            // scaled below 0.001, so at rest that is the value to expect, not 0.
            if (gauge.Object.GetComponent<CabGauge>()!.needle) Assert.True(Quat.Angle(Quat.Euler(0, 0, 135 - 270 * share), gauge.localRotation) < 0.05f, $"{model}: {what} needle at {gauge.localRotation.eulerAngles}, share {share}");
            else Approx.Equal(MathF.Max(share, 0.001f), gauge.localScale.x, 1e-3f);
        }

        h.Step();
        // Both lie on their faces, turned to the driver's eye: their own z points away from the cab camera.
        var eye = h.Require(m.CabCamera).Node.position;
        // A dot product over 0.9 allows about 26° between the gauge's forward axis and the line of
        // sight.
        foreach (var g in new[] { speed, pressure })
            Assert.True(Vec3.Dot(g.rotation * Vec3.forward, (g.position - eye).normalized) > 0.9f, $"{model}: {g.parent!.Object.Name} does not face the driver");
        Shows(speed, 0, "the speed at rest");
        // The bar is 120 wide at full pressure, so its width over 120 is the share that the gauge
        // should show.
        Shows(pressure, bar.Size.x / 120f, "the pressure before the start");
        DepotWalk.StartUp(h);
        h.Step();
        Assert.Equal(120f, bar.Size.x, 1);
        Shows(pressure, 1, "the full pressure");

        for (int i = 0; i < 3; i++) h.Tap("controller_up");
        var speedometer = h.Get<spd_calculator>();
        h.RunUntil(() => speedometer.result_w >= 40, 60, "40 km/h");
        h.Step();
        // The scales differ: a dial ends at 120 km/h, a screen's bar at the model's own top speed.
        // On a dial, 40 km/h is a third of the scale, which puts the needle at 45°.
        float top = dial ? 120f : m.TopKmh;
        Shows(speed, speedometer.result_w / top, "the speed at 40 km/h");

        // Braking from "N" into "T1" lets air out of the brakes: the pressure gauge falls with the bar.
        for (int i = 0; i < 4; i++) h.Tap("controller_down");
        h.Step();
        Assert.Equal("T1", train_controller.controllerPosition);
        // Makes sure the pressure has really dropped; a gauge stuck at full would otherwise agree
        // with a bar stuck at full.
        Assert.True(bar.Size.x < 120f);
        Shows(pressure, bar.Size.x / 120f, "the pressure after a brake step");
    }
}
