using Peregon.Testing;
using Peregon.Testing.Drive;

namespace Peregon.Game.Tests;

/// <summary>Line 1 driven end to end in the run scene, headless, by the limit-keeping driver.</summary>
public class WholeLineTests
{
    private static readonly Lazy<DriveReport> Drive717 = new(() =>
    {
        var (report, h) = LineDrive.RunHeadless("81-717", 1);
        // The requests are copied to strings before h is disposed, as a side effect of building
        // the report.
        requestsOfTheDrive = ((OfflineWebTransport)h.Web).Sent.Select(r => $"{r.Method} {r.Url}").ToList();
        h.Dispose();
        return report;
    });

    /// <summary>
    /// Null until Drive717.Value has been read, so a test must touch the drive before this list.
    /// </summary>
    private static List<string>? requestsOfTheDrive;

    [Fact]
    public void With_the_default_build_settings_the_whole_drive_sends_no_request()
    {
        Assert.True(Drive717.Value.finished);
        Assert.NotNull(requestsOfTheDrive);
        Assert.Empty(requestsOfTheDrive);
    }

    [Fact]
    public void The_drive_of_line_1_reaches_the_end_through_every_station()
    {
        var r = Drive717.Value;
        Assert.True(r.finished, "the train did not stop past the end marker");
        Assert.Equal(10, r.stationsPassed);
        Assert.InRange(r.maxTrackDeviation, 0, 0.3);
        Assert.False(r.pieceMovedUnderTrain, string.Join("\n", r.placements));
    }

    [Fact]
    public void The_line_is_laid_out_station_tunnel_station_with_turns_after_stations_2_and_7()
    {
        var kinds = Drive717.Value.placements.Select(p => p.Split(' ')[0]).ToList();
        var expected = new List<string>();
        // The turns sit at indexes 2 and 7. Nine tunnel and station pairs plus the closing oborot
        // give 19 expected placements.
        string[] afterStation = { "tunnelStreight", "tunnelStreight", "tunnelWithTurn", "tunnelStreight", "tunnelStreight", "tunnelStreight", "tunnelStreight", "tunnelWithTurn", "tunnelStreight" };
        foreach (var tunnel in afterStation)
        {
            expected.Add(tunnel);
            expected.Add("station");
        }
        expected.Add("oborot");
        Assert.Equal(expected, kinds);
    }
}
