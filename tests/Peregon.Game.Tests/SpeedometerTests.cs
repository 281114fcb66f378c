/*
 * Tests how the speedometer turns the train's internal speed into km/h for the screen label, the
 * three cab displays and the published result_w. Boot builds a small scene with the motion
 * switched off and selects the train model; a test then sets expFloat, steps a frame and reads the
 * results. Only the allocation test lets the motion run.
 */
using Peregon.Engine;
using Peregon.Game.Core;
using Peregon.Game.Depot;
using Peregon.Testing;

namespace Peregon.Game.Tests;

public class SpeedometerTests
{
    /// <summary>
    /// Boot's scene callback fills the scene parts and the harness is assigned when that boot
    /// returns, so no field is null once a test has the fixture. The test disposes H.
    /// </summary>
    private sealed class Fixture
    {
        public GameHarness H = null!;
        public spd_calculator Speedometer = null!;
        public train_controller Train = null!;
        public Label Label = null!;
        public WorldLabel[] Cab = null!;
    }

    /// <summary>The speedometer reading a train motion that is switched off, so the speed stays as the test sets it.</summary>
    private static Fixture Boot(string model)
    {
        var f = new Fixture();
        f.H = FixtureScene.Boot(scene =>
        {
            var train = scene.Create("start_position_head");
            f.Train = train.AddComponent<train_controller>();
            f.Train.Enabled = false;
            var ui = scene.Create("speed");
            f.Label = ui.AddComponent<Label>();
            f.Cab = new[] { "cab 1", "cab 2", "cab 3" }.Select(n => scene.Create(n).AddComponent<WorldLabel>()).ToArray();
            f.Speedometer = scene.Create("speedometer").AddComponent<spd_calculator>();
            f.Speedometer.spdValueText = f.Label;
            f.Speedometer.cabText = f.Cab[0];
            f.Speedometer.cabTextSecond = f.Cab[1];
            f.Speedometer.cabTextThird = f.Cab[2];
            f.Speedometer.trs_control = f.Train;
        });
        // The model is static state shared by the tests, so it is set anew for each fixture,
        // before the first step.
        Control_angar.currentTrain = model;
        return f;
    }

    /// <summary>
    /// A speed of 1.65 reads 10 km/h on the 81-717 and R143, but 1.5 is enough on the 81-720. At 15
    /// the first would reach about 90.9 and is capped at 90, the R143 at 89. Cab displays put a
    /// zero before the rounded number up to 10 km/h.
    /// </summary>
    [Theory]
    [InlineData("81-717", 0f, "0 km/h", "00", 0f)]
    [InlineData("81-720", 0f, "0 km/h", "00", 0f)]
    [InlineData("81-717", 15f, "90 km/h", "90", 90f)]
    [InlineData("81-760", 15f, "90 km/h", "90", 90f)]
    [InlineData("81-707", 15f, "90 km/h", "90", 90f)]
    [InlineData("81-717.6", 15f, "90 km/h", "90", 90f)]
    [InlineData("R143", 15f, "89 km/h", "89", 89f)]
    [InlineData("81-720", 15f, "100 km/h", "100", 100f)]
    [InlineData("81-717", 1.716f, "10 km/h", "10", 10.4f)]
    [InlineData("81-717", 1.155f, "7 km/h", "07", 7f)]
    [InlineData("81-720", 1.5f, "10 km/h", "010", 10f)]
    [InlineData("81-717", 2.0625f, "13 km/h", "13", 12.5f)]
    [InlineData("R143", 14.685f, "89 km/h", "89", 89f)]
    [InlineData("R143", 14.52f, "88 km/h", "88", 88f)]
    public void The_read_outs_show_the_speed_of_the_model_in_km_h(string model, float speed, string label, string cab, float published)
    {
        var f = Boot(model);
        using var h = f.H;
        f.Train.expFloat = speed;
        h.Step();
        Assert.Equal(label, f.Label.Text);
        foreach (var c in f.Cab) Assert.Equal(cab, c.Text);
        Approx.Equal(published, f.Speedometer.result_w, 1e-3f);
    }

    [Fact]
    public void Exactly_10_km_h_gets_the_leading_zero_and_just_above_it_does_not()
    {
        var f = Boot("81-717");
        using var h = f.H;
        f.Train.expFloat = 1.65f;
        h.Step();
        Assert.Equal(10f, f.Speedometer.result_w);
        Assert.Equal("010", f.Cab[0].Text);
        Assert.Equal("10 km/h", f.Label.Text);

        // About 10.001 km/h: it still rounds to 10, so the choice of the leading zero must rest on
        // the unrounded speed.
        f.Train.expFloat = 1.6502f;
        h.Step();
        Assert.True(f.Speedometer.result_w > 10f);
        Assert.Equal("10", f.Cab[0].Text);
    }

    [Fact]
    public void The_published_speed_follows_the_cap_and_is_not_rounded()
    {
        var f = Boot("R143");
        using var h = f.H;
        f.Train.expFloat = 15f;
        h.Step();
        Assert.Equal(89f, f.Speedometer.result_w);
        // 2.0625 / 0.165 is 12.5, which the label would show as 13.
        f.Train.expFloat = 2.0625f;
        h.Step();
        Assert.Equal(12.5f, f.Speedometer.result_w);
    }

    [Fact]
    public void A_speed_label_switched_by_another_part_is_written_from_the_next_frame()
    {
        var f = Boot("81-717");
        using var h = f.H;
        f.Train.expFloat = 8.25f;
        h.Step();
        var second = f.Label.Object.Scene!.Create("stop window speed").AddComponent<Label>();
        // The speed stays the same across the switch, so the new label must be written even though
        // the number has not changed. The old one keeps its last text.
        f.Speedometer.spdValueText = second;
        h.Step();
        Assert.Equal("50 km/h", second.Text);
        Assert.Equal("50 km/h", f.Label.Text);
    }

    [Fact]
    public void The_read_outs_allocate_nothing_per_frame()
    {
        var f = Boot("81-717");
        using var h = f.H;
        // Starts from standstill with the controller at "X3", so the texts keep changing while
        // allocations are counted; a constant speed would not exercise that.
        f.Train.Enabled = true;
        f.Train.expFloat = 0f;
        train_controller.controllerPosition = "X3";
        // The speed crosses many whole km/h values while this runs.
        Assert.Equal(0, Allocations.During(() => h.Step(300)));
        Assert.Equal(Mathf.RoundToInt(f.Speedometer.result_w) + " km/h", f.Label.Text);
    }
}
