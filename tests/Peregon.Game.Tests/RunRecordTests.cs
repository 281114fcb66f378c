using Peregon.Game.Review;
using Peregon.Testing;
using Peregon.Testing.Drive;

namespace Peregon.Game.Tests;

/// <summary>Two drives of line 1 from the depot, by taps, shared by the tests that only read them: a careful one and one with three faults.</summary>
public sealed class ReviewDrives : IDisposable
{
    public const CabDriver.Faults ThreeFaults = CabDriver.Faults.SpeedInCurve | CabDriver.Faults.RunOneRedSignal | CabDriver.Faults.StopShort;

    /// <summary>
    /// Both drives run here, before the first test of the collection. An exception in either one,
    /// such as a missing RunRecorder, fails the tests of the whole collection and not just one.
    /// </summary>
    public ReviewDrives()
    {
        (Careful, CarefulHarness) = LineDrive.RunHeadless("81-717", 1, style: LineDrive.Style.Cab);
        CarefulRecord = CarefulHarness.Runtime.FindComponent<RunRecorder>()!.Record;
        (Faulty, FaultyHarness) = LineDrive.RunHeadless("81-717", 1, style: LineDrive.Style.Cab, faults: ThreeFaults);
        FaultyRecord = FaultyHarness.Runtime.FindComponent<RunRecorder>()!.Record;
    }

    public DriveReport Careful { get; }
    public GameHarness CarefulHarness { get; }
    public RunRecord CarefulRecord { get; }
    public DriveReport Faulty { get; }
    public GameHarness FaultyHarness { get; }
    public RunRecord FaultyRecord { get; }

    /// <summary>
    /// The harnesses live until the last test is done because a test still looks up a label in the
    /// careful drive's scene.
    /// </summary>
    public void Dispose()
    {
        CarefulHarness.Dispose();
        FaultyHarness.Dispose();
    }
}

/// <summary>
/// The run's record in the real run scene, reached through the depot's taps: what the rules decided
/// at each station and on the way, and the trace of speed and limit.
/// </summary>
[Collection(ReviewCollection.Name)]
public class RunRecordTests
{
    private readonly ReviewDrives drives;

    public RunRecordTests(ReviewDrives drives) { this.drives = drives; }

    /// <summary>
    /// Lists the events one to a line as the failure message, since a bare failed comparison would
    /// not show which event was extra, missing or out of order.
    /// </summary>
    private static string Dump(RunRecord r) => string.Join("\n", r.events.Select(e => $"{e.kind} {e.detail} station {e.station} at {e.time} s, {e.distance} m, {e.points} points"));

    [Fact]
    public void A_drive_with_one_overspeed_one_red_signal_and_one_short_stop_shows_exactly_those_three()
    {
        var r = drives.FaultyRecord;
        var faults = r.Faults.Select(e => (e.kind, e.detail)).ToArray();
        // The order counts as well as the content: each offence comes directly before its fine,
        // while the missed station brings no fine.
        Assert.True(faults.SequenceEqual(new[]
        {
            (RunEvent.Overspeed, ""), (RunEvent.Fine, RunEvent.CauseOverspeed),
            (RunEvent.StationMissed, RunEvent.MissedShort),
            (RunEvent.RedSignal, ""), (RunEvent.Fine, RunEvent.CauseRedSignal),
        }), Dump(r));

        var overspeed = r.events.Single(e => e.kind == RunEvent.Overspeed);
        // In an overspeed event, a holds the speed and b the limit, and the event opens only from
        // 1 km/h over: under a limit of 35 the speed must be at least 36.
        Assert.True(overspeed.a >= overspeed.b + 1, $"opened at {overspeed.a} km/h under a {overspeed.b} km/h limit");
        var speedingFine = r.events.Single(e => e.detail == RunEvent.CauseOverspeed);
        // The speeding fine is bounded and not fixed, unlike the flat 50 points for the signal; it
        // must also come strictly later than the opening of the overspeed.
        Assert.True(speedingFine.points < -1 && speedingFine.time > overspeed.time, Dump(r));
        Assert.Equal(-50f, r.events.Single(e => e.detail == RunEvent.CauseRedSignal).points);
        Assert.Equal(drives.Faulty.fines, r.events.Count(e => e.kind == RunEvent.Fine));
        Assert.Single(r.signals, p => p.red);

        // The short stop: the station's row shows the train stood 8 units before the band, doors shut, no one moved, no points.
        var missed = r.events.Single(e => e.kind == RunEvent.StationMissed);
        var row = r.stations.Single(s => !s.served);
        Assert.Equal(CabDriver.ShortStation, row.index);
        Assert.Equal(row.index, missed.station);
        Assert.True(row.stopped);
        Assert.False(row.doorsOpened);
        Assert.Equal((0, 0), (row.passengersOut, row.passengersIn));
        // The error is measured from the middle of the stopping band and is negative when the
        // train stands short. The band reaches 3.5 m either side, so -7 means at least 3.5 m short
        // of its near edge; the lower bound is the driver's planned stopping place with 1.5 m to
        // spare.
        Assert.InRange(row.stopErrorMetres!.Value, -(CabDriver.ShortStopBefore - RunRecorder.BandMiddleBeforeStop) - 1.5f, -7f);
        // Stays just under 0.42, the lowest indicator value that the perfect drive's stops may
        // have.
        Assert.InRange(row.indicator!.Value, 0, 0.419f);
        Assert.Equal(0f, row.points);
        Assert.Equal(9, r.stations.Count(s => s.served));
    }

    [Fact]
    public void The_stations_points_add_up_to_the_results_total()
    {
        foreach (var (report, record) in new[] { (drives.Careful, drives.CarefulRecord), (drives.Faulty, drives.FaultyRecord) })
        {
            var result = record.result!;
            // A total needs the points booked after the last station too; the rows alone need not
            // reach it.
            float sum = record.stations.Sum(s => s.points) + record.pointsAfterStations;
            Assert.Equal(result.points, sum, 2);
            // Rounds halves away from zero, as the score does: 812.5 gives 813, where the default
            // of Math.Round would give 812.
            Assert.Equal(result.score, (int)Math.Round(sum, MidpointRounding.AwayFromZero));
            Assert.Equal(Math.Round(report.score, MidpointRounding.AwayFromZero), result.score);
            Assert.Equal(report.grade.ToString(System.Globalization.CultureInfo.InvariantCulture), result.grade);
            Assert.Equal((report.fines, report.passengers), (result.fines, result.passengers));
            var last = record.events[^1];
            // The result closes the list of events, with the grade as its detail and the
            // whole-number score in b, cast to float to match that field.
            Assert.Equal((RunEvent.Result, result.grade, (float)result.score), (last.kind, last.detail, last.b));
        }
        // Ten arrivals at 100 points each make the 1000.
        Assert.Equal((1000, "5"), (drives.CarefulRecord.result!.score, drives.CarefulRecord.result.grade));
        // Nine full arrivals would make 900, so the drive with a missed station and two fines has
        // to end below that.
        Assert.True(drives.FaultyRecord.result!.score < 900);
    }

    [Fact]
    public void A_perfect_drive_shows_no_event_but_the_arrivals_and_the_end()
    {
        var r = drives.CarefulRecord;
        Assert.Empty(r.Faults);
        Assert.Equal(Enumerable.Repeat(RunEvent.Arrival, 10).Append(RunEvent.AutoBrake).Append(RunEvent.Result), r.events.Select(e => e.kind));
        Assert.Equal(Enumerable.Range(0, 10), r.stations.Select(s => s.index));
        // The first ten events are known to be the arrivals from the sequence checked above.
        Assert.All(r.events.Take(10), e => Assert.Equal(100f, e.points));
        Assert.All(r.signals, p => Assert.False(p.red));
        // Assert.All passes on an empty list, so this makes sure that signals were recorded at
        // all.
        Assert.NotEmpty(r.signals);
        foreach (var s in r.stations)
        {
            Assert.True(s.served && s.doorsOpened && s.doorsClosed, s.name);
            Assert.Equal(100f, s.points);
            // Stopped in the band, 7 to 14 units before the stop marker: within 3.5 m of its middle.
            Assert.InRange(s.indicator!.Value, 0.42f, 0.56f);
            Assert.InRange(s.stopErrorMetres!.Value, -3.5f, 3.5f);
            // The indicator's error is signed: the reading less the band's middle, positive when
            // the reading is above it.
            Assert.Equal(s.indicator.Value - RunRecorder.BandMiddle, s.stopErrorIndicator!.Value, 2);
            Assert.InRange(s.arrivalKmh, 1, 50);
            // The exchange: eight steps of 1.5 s while standing.
            Assert.InRange(s.standingSeconds, 12, 20);
            Assert.InRange(s.passengersIn + s.passengersOut, 5, 40);
        }
        Assert.Equal(LineNames(), r.stations.Select(s => s.name));
        // Who boarded less who alighted is the count on board that the run screen shows.
        int onBoard = r.stations.Sum(s => s.passengersIn - s.passengersOut);
        Assert.Equal(onBoard.ToString(System.Globalization.CultureInfo.InvariantCulture), drives.CarefulHarness.Require("passengers_value").GetComponent<Peregon.Engine.Label>()!.Text);
    }

    private static IEnumerable<string> LineNames() => Enumerable.Range(0, 10).Select(i => Peregon.Game.Core.LineTables.Name(1, i, false));

    [Fact]
    public void The_trace_keeps_under_its_limit_on_the_perfect_drive_and_goes_over_it_on_the_overspeed()
    {
        var careful = drives.CarefulRecord.trace;
        var faulty = drives.FaultyRecord.trace;
        foreach (var trace in new[] { careful, faulty })
        {
            // The lower bound keeps the checks on the samples from passing on a nearly empty
            // trace; the upper one is the recorder's own cap.
            Assert.InRange(trace.Count, 1000, RunRecorder.MaxSamples);
            for (int i = 1; i < trace.Count; i++)
            {
                Assert.True(trace[i].d > trace[i - 1].d, $"sample {i} does not lie further on");
                // Samples one spacing apart pass, but a single one left out would open a gap of
                // two spacings and fail.
                Assert.True(trace[i].d - trace[i - 1].d < 2 * RunRecorder.SampleSpacing, $"a gap of {trace[i].d - trace[i - 1].d} m before sample {i}");
            }
        }
        // Over the limit means what the supervision takes as speeding: 1 km/h or more above it (the careful
        // driver may run into a platform a few tenths over its 50, which the rules let pass).
        Assert.All(careful, t => Assert.True(t.v < t.limit + 1, $"{t.v} km/h under a {t.limit} km/h limit at {t.d} m"));
        // The limits of 50 and 35 and a speed over 80 must all occur, or the check above could
        // pass on a drive that never met a low limit or ran fast.
        Assert.Contains(careful, t => t.limit == 50);
        Assert.Contains(careful, t => t.limit == 35);
        Assert.Contains(careful, t => t.v > 80);
        var over = faulty.Where(t => t.v >= t.limit + 1).ToList();
        Assert.NotEmpty(over);
        // Speeding may show only under the limit of 35, so the fault did not spill over into other
        // stretches.
        Assert.All(over, t => Assert.Equal(35f, t.limit));
        // The trace runs on past the end marker while the train brakes to a stand.
        Assert.InRange(careful[^1].d - drives.CarefulRecord.result!.distance, 0, 60);
    }

    [Fact]
    public void The_report_carries_the_station_table_and_the_events()
    {
        var json = System.Text.Json.JsonDocument.Parse(drives.Faulty.ToJson()).RootElement;
        var table = json.GetProperty("stationTable");
        Assert.Equal(10, table.GetArrayLength());
        Assert.Equal(LineNames(), table.EnumerateArray().Select(s => s.GetProperty("name").GetString()));
        Assert.False(table[CabDriver.ShortStation].GetProperty("served").GetBoolean());
        var kinds = json.GetProperty("events").EnumerateArray().Select(e => e.GetProperty("kind").GetString()).ToList();
        // The report must keep the events in the record's order, since the sequences are compared
        // item by item.
        Assert.Equal(drives.FaultyRecord.events.Select(e => e.kind), kinds);
        float points = table.EnumerateArray().Sum(s => s.GetProperty("points").GetSingle()) + json.GetProperty("pointsAfterStations").GetSingle();
        // Compared to one decimal because the report's score is not yet rounded to a whole number,
        // unlike the score in the record's result.
        Assert.Equal(json.GetProperty("score").GetDouble(), points, 1);
    }
}

/// <summary>
/// Without this definition xUnit could not supply the ReviewDrives that the test class asks for in
/// its constructor.
/// </summary>
[CollectionDefinition(Name)]
public sealed class ReviewCollection : ICollectionFixture<ReviewDrives>
{
    public const string Name = "review drives";
}
