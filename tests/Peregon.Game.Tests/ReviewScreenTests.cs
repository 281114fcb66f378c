/*
 * Covers the review of a finished run and the record files behind it. The screen tests share
 * completed drives supplied by the test collection: they open the review from the result window,
 * compare its table, chart and event list with the run's record, and check what was saved. Because
 * those harnesses are shared, a test that opens the review must close it again, even after a
 * failed assertion. The store tests need no drive; each boots a game without a scene and saves
 * small made-up records to check pruning, damaged files and the best result.
 */
using Peregon.Engine;
using Peregon.Game.Content.Ui;
using Peregon.Game.Review;
using Peregon.Testing;
using Peregon.Testing.Drive;

namespace Peregon.Game.Tests;

/// <summary>
/// The review after a real drive of line 1, reached from the result window by its button, and the
/// records kept in the data folder with the best result shown in the depot.
/// </summary>
[Collection(ReviewCollection.Name)]
public class ReviewScreenTests
{
    /// <summary>
    /// Supplied by xunit through the collection and shared between tests, so a changed language or
    /// an open screen would carry over into the next test.
    /// </summary>
    private readonly ReviewDrives drives;

    public ReviewScreenTests(ReviewDrives drives) { this.drives = drives; }

    /// <summary>
    /// Climbs to the topmost parent and returns its name, which identifies the screen an element
    /// belongs to as long as each canvas is a root object.
    /// </summary>
    private static string CanvasOf(SceneObject o)
    {
        var n = o.Node;
        while (n.parent is not null) n = n.parent;
        return n.Object.Name;
    }

    /// <summary>
    /// Reads labels on hidden objects too. A missing object or label ends the test with a null
    /// reference.
    /// </summary>
    private static string Text(GameHarness h, string name) => h.Runtime.FindIncludingInactive(name)!.GetComponent<Label>()!.Text;

    [Theory]
    [InlineData("", "Разбор поездки", "Северная", "Станция")]
    [InlineData("eng", "行程回顾", "诺斯韦", "车站")]
    public void The_result_windows_button_opens_the_review_of_the_run_and_back_returns(string language, string title, string firstStation, string firstColumn)
    {
        var h = drives.FaultyHarness;
        var r = drives.FaultyRecord;
        h.Settings.SetString("currentLang", language);
        try
        {
            Assert.NotNull(h.Find(ReviewScreen.OpenName));
            Assert.Null(h.Find(ReviewScreen.CanvasName));
            h.Key(Key.R);
            h.Step();
            Assert.NotNull(h.Find(ReviewScreen.CanvasName));
            // Over the result window: its menu button is out of a tap's (and its key's) reach.
            var menu = h.Require("result_menu_button");
            // A hit test at the menu button's centre has to land on something under the review's
            // canvas, which shows that the review covers the button and takes its taps.
            Assert.Equal(ReviewScreen.CanvasName, CanvasOf(h.Runtime.Ui.HitTest(h.CentreOf(menu))!.Object));
            Assert.StartsWith(title, Text(h, "review_title"));
            // The invariant culture keeps the expected digits and sign independent of the
            // machine's regional settings.
            Assert.Contains(r.result!.score.ToString(System.Globalization.CultureInfo.InvariantCulture), Text(h, "review_summary"));
            // Cells are named by row, then column. Row 0 holds the headings, so the station at
            // index i is in row i + 1, and the row after the last station holds the points gained
            // after it.
            Assert.Equal(firstColumn, Text(h, "review_cell_0_0"));
            Assert.Equal(firstStation, Text(h, "review_cell_1_0"));
            // Each station's row: its points as the record has them; the short stop's doors never opened.
            for (int i = 0; i < r.stations.Count; i++)
                Assert.Equal(ReviewTexts.Points(r.stations[i].points), Text(h, $"review_cell_{i + 1}_6"));
            Assert.Equal("—", Text(h, $"review_cell_{CabDriver.ShortStation + 1}_4"));
            Assert.Equal(ReviewTexts.Points(r.pointsAfterStations), Text(h, $"review_cell_{r.stations.Count + 1}_6"));

            // The chart: every sample of the trace, the limit as steps, a mark at each station.
            var chart = h.Runtime.FindIncludingInactive("review_chart")!.GetComponent<LineChart>()!;
            // Series 1 is the driven trace with one point per sample. Series 0 is the limit, which
            // needs additional points wherever it steps, so only a lower bound is checked.
            Assert.Equal(r.trace.Count, chart.series[1].points.Count);
            Assert.True(chart.series[0].points.Count >= r.trace.Count);
            Assert.Equal(r.stations.Select(s => s.distance), chart.marks);
            Assert.Equal(r.trace[^1].d, chart.xMax);

            h.Key(Key.Escape);
            h.Step();
            Assert.Null(h.Find(ReviewScreen.CanvasName));
            // With the review closed, the same spot must hit the menu button itself again.
            Assert.Equal(menu, h.Runtime.Ui.HitTest(h.CentreOf(menu))!.Object);
        }
        finally
        {
            // Reached with the review still open only when an assertion failed midway; closing it
            // and resetting the language keeps that failure from spreading to other tests.
            if (h.Find(ReviewScreen.CanvasName) is not null) h.Tap(ReviewScreen.BackName);
            h.Settings.SetString("currentLang", "");
        }
    }

    [Fact]
    public void The_events_list_scrolls_by_its_buttons_and_its_bar()
    {
        var h = drives.FaultyHarness;
        var r = drives.FaultyRecord;
        // With no more events than rows there would be nothing to scroll, and the position checks
        // below would prove nothing.
        Assert.True(r.events.Count > ReviewScreen.EventRowCount, "too few events to scroll");
        h.Tap(ReviewScreen.OpenName);
        try
        {
            var panel = h.Runtime.FindIncludingInactive(ReviewScreen.CanvasName)!.GetComponent<ReviewPanel>()!;
            Assert.Equal(ReviewTexts.Event(h.Settings, r, r.events[0]), Text(h, "review_event_0"));
            int last = r.events.Count - 1;
            h.Tap(ReviewScreen.DownName);
            h.Tap(ReviewScreen.DownName);
            // At the end the last row shows the last event (the result) and no further.
            Assert.Equal(r.events.Count - ReviewScreen.EventRowCount, panel.FirstEvent);
            Assert.Equal(ReviewTexts.Event(h.Settings, r, r.events[last]), Text(h, $"review_event_{ReviewScreen.EventRowCount - 1}"));
            var bar = h.Runtime.FindIncludingInactive("review_events_track")!.GetComponent<Scrollbar>()!;
            Assert.Equal(1f, bar.Value);
            h.Key(Key.Up);
            // One key press returns from the end to the top, so this drive's surplus of events
            // over rows must fit in a single scroll step. A longer drive would need more presses
            // here.
            Assert.Equal(0, panel.FirstEvent);
            Assert.Equal(ReviewTexts.Event(h.Settings, r, r.events[0]), Text(h, "review_event_0"));
            // A tap at the bar's bottom end scrolls to the end.
            var rect = bar.Object.GetComponent<UiRect>()!.ScreenRect;
            // Screen y grows downwards, so this point lies one unit inside the bar's lower edge;
            // on the edge itself the tap could miss.
            h.TapAt(new Vec2(rect.center.x, rect.y + rect.height - 1));
            Assert.Equal(r.events.Count - ReviewScreen.EventRowCount, panel.FirstEvent);
        }
        finally
        {
            h.Tap(ReviewScreen.BackName);
        }
    }

    [Fact]
    public void Each_run_is_kept_in_the_data_folder_and_its_best_shows_on_the_route_card()
    {
        var h = drives.CarefulHarness;
        var files = RunRecordStore.Files(h.Runtime);
        // The harness has made one drive, so exactly one file is expected; a second would mean the
        // run was saved twice.
        var name = Assert.Single(files);
        Assert.Matches(@"^\d{8}-\d{6}-line1-81-717\.json$", Path.GetFileName(name));
        var saved = RunRecordStore.Load(h.Runtime.Log, name)!;
        // Comparing the JSON text checks the whole serialised record at once, without needing
        // equality on the record type.
        Assert.Equal(drives.CarefulRecord.ToJson(), saved.ToJson());
        // The best is stored per line and per model: this drive gives grade 5 at 100%, while
        // another model on the same line still has none.
        Assert.Equal((5, 100), RunRecordStore.Best(h.Settings, 1, "81-717"));
        Assert.Null(RunRecordStore.Best(h.Settings, 1, "R143"));
        // The route card of line 1 carries it for the model the carousel shows.
        var board = h.Runtime.FindComponent<BestResultsBoard>()!;
        board.Refresh();
        Assert.Equal(ReviewTexts.BestLine(h.Settings, 5, 100), Text(h, "line_1_best"));
        Assert.Equal("", Text(h, "line_2_best"));
    }
}

/// <summary>The records' files on their own: the last 50 kept, a corrupt or cut file skipped with one log line, the best kept only when beaten.</summary>
public class RunRecordStoreTests
{
    /// <summary>
    /// Only the minute varies in the start time, so it serves as the record's identity and sets its
    /// order. It must stay within 0 to 59 or DateTime throws. The score is ten times the
    /// percentage, so 80 gives 800.
    /// </summary>
    private static RunRecord Record(int minute, string grade = "4", float percent = 80) => new()
    {
        started = new DateTime(2026, 6, 1, 12, minute, 0),
        model = "81-717",
        line = 1,
        result = new RunOutcome { score = (int)(percent * 10), percent = percent, grade = grade },
        events = { new RunEvent { kind = RunEvent.Arrival, points = 100 } },
    };

    [Fact]
    public void Only_the_last_fifty_records_are_kept()
    {
        using var h = GameHarness.Boot(new HarnessOptions { Scene = "" });
        // Three more than the limit are saved, with minutes 0 to 52 for a limit of 50. Minutes 0,
        // 1 and 2 must go, which leaves record 3 as the first file, since the list runs from
        // oldest to newest.
        for (int m = 0; m < RunRecordStore.Kept + 3; m++) RunRecordStore.Save(h.Runtime, Record(m));
        var files = RunRecordStore.Files(h.Runtime);
        Assert.Equal(RunRecordStore.Kept, files.Length);
        Assert.Equal(RunRecordStore.FileName(Record(3)), Path.GetFileName(files[0]));
        Assert.Empty(Directory.GetFiles(RunRecordStore.FolderIn(h.Runtime), "*.tmp"));
    }

    [Theory]
    [InlineData("cut short")]
    [InlineData("not json")]
    [InlineData("another version")]
    [InlineData("too large")]
    [InlineData("empty")]
    public void A_record_file_that_cannot_be_read_is_skipped_with_one_log_line_and_set_aside(string damage)
    {
        using var h = GameHarness.Boot(new HarnessOptions { Scene = "" });
        RunRecordStore.Save(h.Runtime, Record(1));
        // The damaged record sits between two good ones, so finding 1 and 3 afterwards shows that
        // loading carries on past it.
        string bad = RunRecordStore.Save(h.Runtime, Record(2))!;
        RunRecordStore.Save(h.Runtime, Record(3));
        string json = File.ReadAllText(bad);
        switch (damage)
        {
            case "cut short": File.WriteAllText(bad, json[..(json.Length / 2)]); break;
            case "not json": File.WriteAllText(bad, "\u0000\u0001 garbage"); break;
            // The replacement relies on the exact spelling of the version field, without spaces.
            // If the JSON layout changed, nothing would be replaced, the file would load normally
            // and the test would fail.
            case "another version": File.WriteAllText(bad, json.Replace("\"version\":1", "\"version\":99")); break;
            case "too large":
                // Stretches the file to one byte over the limit while leaving its JSON at the
                // start, so size is the reason for refusing it.
                using (var f = File.OpenWrite(bad)) f.SetLength(RunRecordStore.MaxBytes + 1);
                break;
            case "empty": File.WriteAllBytes(bad, Array.Empty<byte>()); break;
        }
        // Measured before loading, because loading renames the file; the length is later compared
        // with that of the renamed copy.
        long badLength = new FileInfo(bad).Length;
        int before = h.Log.Count;
        var all = RunRecordStore.LoadAll(h.Runtime);
        Assert.Equal(new[] { 1, 3 }, all.Select(r => r.started.Minute));
        // Skipping the lines counted beforehand leaves just those written by the load, so messages
        // from booting and saving do not interfere.
        var lines = h.Log.Skip(before).ToList();
        var line = Assert.Single(lines);
        Assert.Contains(Path.GetFileName(bad), line);
        Assert.Contains("skipped", line);

        // Kept beside the others under a new name, as it was, and no longer read or counted.
        Assert.False(File.Exists(bad));
        var aside = Assert.Single(Directory.GetFiles(RunRecordStore.FolderIn(h.Runtime), Path.GetFileName(bad) + ".unreadable-*"));
        Assert.Contains(Path.GetFileName(aside), line);
        Assert.Equal(badLength, new FileInfo(aside).Length);
        Assert.Equal(2, RunRecordStore.Files(h.Runtime).Length);
        // A second load must add no log line: the renamed file no longer counts as a record, so
        // the problem is reported once and not at each load.
        int again = h.Log.Count;
        Assert.Equal(new[] { 1, 3 }, RunRecordStore.LoadAll(h.Runtime).Select(r => r.started.Minute));
        Assert.Equal(again, h.Log.Count);
    }

    /// <summary>
    /// An equal percentage does not replace the stored best, as the 80 against 80 row shows. The
    /// first result is accepted whatever its value, even -20%, and 30% then beats it.
    /// </summary>
    [Theory]
    [InlineData(70f, "4", 80f, "4", true, 4, 80)]
    [InlineData(90f, "5", 80f, "4", false, 5, 90)]
    [InlineData(80f, "4", 80f, "4", false, 4, 80)]
    [InlineData(-20f, "1", 30f, "2", true, 2, 30)]
    public void The_best_result_is_kept_only_when_a_run_beats_it(float first, string firstGrade, float second, string secondGrade, bool replaced, int grade, int percent)
    {
        using var h = GameHarness.Boot(new HarnessOptions { Scene = "" });
        Assert.True(RunRecordStore.UpdateBest(h.Settings, Record(1, firstGrade, first)));
        Assert.Equal(replaced, RunRecordStore.UpdateBest(h.Settings, Record(2, secondGrade, second)));
        Assert.Equal((grade, percent), RunRecordStore.Best(h.Settings, 1, "81-717"));
        // A line without a grade leaves no best.
        Assert.False(RunRecordStore.UpdateBest(h.Settings, Record(3, "", 100f)));
    }
}
