using Peregon.Engine;
using Peregon.Game.Core;
using Peregon.Game.Rules;
using Peregon.Testing.Drive;
using Peregon.Game.Models;

namespace Peregon.Game.Tests;

/// <summary>
/// Line 1 driven from the cab by taps on the run screen: a careful driver gets the full score, and a
/// driver told to misbehave loses exactly what the rules take for what it did.
/// </summary>
public class CabDriveTests
{
    [Theory]
    [InlineData("81-717")]
    [InlineData("R143")]
    [InlineData("81-760")]
    [InlineData("81-720")]
    [InlineData("81-707")]
    [InlineData("81-717.6")]
    public void A_careful_drive_of_line_1_from_the_depot_scores_everything(string model)
    {
        var drive = CarefulDrives.Of(model);
        var r = drive.Report;
        Assert.True(r.finished, "the train did not stand past the end marker");
        Assert.True(r.resultShown, "the result window did not open");
        Assert.Equal((1000.0, 100.0, 5, 0, 400, 10), (r.score, r.percent, r.grade, r.fines, r.passengers, r.stationsServed));
        Assert.Equal("Очень хорошо.", r.verdict);
        // The chosen model's own cars ran the line: the hand-over put its head car in the head slot.
        Assert.Equal(model, drive.CurrentTrain);
        Assert.Equal(TrainCatalogue.Require(model).ObjectName, drive.HeadCarName);
        Assert.Equal(10, r.stationsPassed);
        Assert.InRange(r.maxTrackDeviation, 0, 0.3);
        Assert.False(r.pieceMovedUnderTrain, string.Join("\n", r.placements));
    }

    [Fact]
    public void Driving_through_a_station_costs_its_bonus_and_its_passengers()
    {
        var (r, h) = LineDrive.RunHeadless("81-717", 1, style: LineDrive.Style.Cab, faults: CabDriver.Faults.SkipStation);
        using (h)
        {
            Assert.True(r.finished);
            Assert.Equal((900.0, 90.0, 5, 0, 360, 9), (r.score, r.percent, r.grade, r.fines, r.passengers, r.stationsServed));
        }
    }

    [Fact]
    public void Speeding_into_the_first_platform_costs_one_fine_and_a_point_a_second_over_the_limit_plus_five()
    {
        double heavySeconds = 0;
        int episodes = 0;
        bool over = false;
        void Watch(LineDrive d)
        {
            // What the driver sees: the speed read-out and the limit shown on the screen.
            var sup = d.Supervision!;
            float v = d.Runtime.FindComponent<spd_calculator>()!.result_w;
            float limit = float.Parse(sup.maxSpdText!.Text.Split(' ')[0], System.Globalization.CultureInfo.InvariantCulture);
            if (v >= limit + 5) heavySeconds += d.Runtime.Clock.deltaTime;
            if (v >= limit + 1 && !over) { over = true; episodes++; }
            if (v <= limit) over = false;
        }
        var (r, h) = LineDrive.RunHeadless("81-717", 1, style: LineDrive.Style.Cab, faults: CabDriver.Faults.SpeedOnPlatform, afterFrame: Watch);
        using (h)
        {
            Assert.True(r.finished);
            Assert.True(heavySeconds > 1, $"the fault did not happen ({heavySeconds:0.00} s over the limit + 5)");
            Assert.Equal(1, episodes);
            Assert.Equal(episodes, r.fines);
            // 100 for each station served, less a point for each second of heavy speeding (a station
            // missed because the train ran past its band earns nothing).
            Assert.Equal(100.0 * r.stationsServed - heavySeconds, r.score, 1);
            Assert.Equal(40 * r.stationsServed, r.passengers);
        }
    }

    [Fact]
    public void Running_red_signals_costs_fifty_points_and_a_fine_each()
    {
        int redPasses = 0;
        var lastHead = new Dictionary<sign_control, float>();
        void Watch(LineDrive d)
        {
            // A pass at red: the train's head goes by a signal whose red lamp is lit.
            float hx = d.Motion.Node.position.x;
            var signals = new List<sign_control>();
            d.Runtime.FindComponents(signals);
            foreach (var s in signals)
            {
                float sx = s.Node.position.x;
                if (lastHead.TryGetValue(s, out float before) && before <= sx && hx > sx && s.redLight!.Enabled) redPasses++;
                lastHead[s] = hx;
            }
        }
        var (r, h) = LineDrive.RunHeadless("81-717", 1, style: LineDrive.Style.Cab, faults: CabDriver.Faults.RunRedSignal, afterFrame: Watch);
        using (h)
        {
            Assert.True(r.finished);
            Assert.True(redPasses >= 1, "the driver never met a red signal");
            Assert.Equal(redPasses, r.fines);
            Assert.Equal(1000 - 50.0 * redPasses, r.score);
        }
    }
}
