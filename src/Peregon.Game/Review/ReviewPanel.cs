/*
 * Shows one recorded run over the result window, and lets the player scroll its events or replay
 * it. Bind wires the buttons and the scroll bar, so it has to run before they do anything. Open
 * passes the recorder's current record to Fill, which rewrites the texts, the table, the event
 * list and the chart, and only then makes the canvas visible. The buttons and the bar both move
 * firstEvent and then call ShowEvents, which redraws the rows and puts the bar back in step. The
 * record kept in shown supplies the colours of the event rows and the run that Replay starts.
 */
using System.Globalization;
using Peregon.Engine;
using Peregon.Game.Content.Ui;
using Peregon.Game.Frontend;

namespace Peregon.Game.Review;

/// <summary>
/// The run review: opened from the result window, it fills the stations' table, the events list and
/// the chart from the run's record, in the language the settings choose at that moment; the list
/// scrolls by its buttons (and their keys) or by its bar; back closes it over the result window.
/// </summary>
public sealed class ReviewPanel : Component
{
    /// <summary>
    /// Without a recorder or without the widgets, Open does nothing, so both have to be set
    /// beforehand.
    /// </summary>
    public RunRecorder? recorder;
    public ReviewScreenRefs? ui;

    /// <summary>
    /// Null until the first Open, and kept after Close; the next Open replaces it.
    /// </summary>
    private RunRecord? shown;
    /// <summary>
    /// Line k describes shown.events[k], which ShowEvents relies on for its colours. An empty
    /// record is the exception: it has a single line with no event behind it.
    /// </summary>
    private readonly List<string> eventLines = new();
    /// <summary>
    /// Index in eventLines of the line in the top row, from 0 to MaxFirst.
    /// </summary>
    private int firstEvent;
    /// <summary>
    /// True while ShowEvents itself moves the bar, so that the bar's handler does not take that for
    /// the player's drag and call ShowEvents again.
    /// </summary>
    private bool settingScroll;

    public bool IsOpen => ui is not null && ui.Canvas.ActiveSelf;
    public int FirstEvent => firstEvent;
    public IReadOnlyList<string> EventLines => eventLines;

    /// <summary>Called once the widgets are set: the buttons and the bar get their handlers.</summary>
    public void Bind()
    {
        if (ui is null) return;
        ui.Back.onClick.AddListener(Close);
        ui.Replay.onClick.AddListener(Replay);
        // A step is one row less than a page, so away from the ends of the list one line stays in
        // sight from page to page.
        ui.EventsUp.onClick.AddListener(() => Scroll(-(ReviewScreen.EventRowCount - 1)));
        ui.EventsDown.onClick.AddListener(() => Scroll(ReviewScreen.EventRowCount - 1));
        ui.EventsScroll.onValueChanged.AddListener(v =>
        {
            if (settingScroll) return;
            firstEvent = (int)MathF.Round(v * MaxFirst);
            ShowEvents();
        });
    }

    public void Open()
    {
        if (ui is null || recorder is null) return;
        Fill(recorder.Record);
        // Over the result window, which stays as it is: the review's background takes every tap and key meant for it.
        ui.Canvas.SetActive(true);
    }

    /// <summary>Plays the run shown again, from the depot on, in a run scene built afresh.</summary>
    public void Replay()
    {
        // Checked here as well as in Fill, which only hides the button: this method is public and
        // can be called before a record has been shown.
        if (shown is null || !Replayable(shown)) return;
        RunReplay.Start(Runtime, shown, "the run of " + shown.started.ToString("yyyy-MM-dd HH:mm:ss", CultureInfo.InvariantCulture));
    }

    /// <summary>A finished run whose record keeps all a replay needs.</summary>
    public static bool Replayable(RunRecord r) => r.result is not null && RunReplay.Check(r) is null;

    public void Close()
    {
        if (ui is null) return;
        ui.Canvas.SetActive(false);
    }

    /// <summary>
    /// The last top line that still fills the page; 0 when all lines fit, which also means there is
    /// nothing to scroll.
    /// </summary>
    private int MaxFirst => Math.Max(0, eventLines.Count - ReviewScreen.EventRowCount);

    public void Scroll(int rows)
    {
        // Clamping lets a full page step near either end stop at the end instead of leaving rows
        // blank.
        firstEvent = Math.Clamp(firstEvent + rows, 0, MaxFirst);
        ShowEvents();
    }

    private void Fill(RunRecord record)
    {
        var s = Settings;
        var u = ui!;
        // Set before ShowEvents runs below, since that reads the events' kinds from shown and not
        // from the parameter.
        shown = record;
        u.Title.Text = ReviewTexts.Title(s) + " — " + LineName(record) + " · " + record.model;
        u.Summary.Text = ReviewTexts.Summary(s, record);
        SetCaption(u.Back, ReviewTexts.Back(s));
        SetCaption(u.Replay, ReviewTexts.Replay(s));
        // Set on each fill, because one panel serves both replayable and unreplayable records.
        u.Replay.Object.SetActive(Replayable(record));
        u.StationsHeading.Text = ReviewTexts.Stations(s);
        u.EventsHeading.Text = ReviewTexts.Events(s);
        u.ChartHeading.Text = ReviewTexts.Chart(s);
        u.SpeedLegend.Text = ReviewTexts.SpeedLegend(s);
        u.LimitLegend.Text = ReviewTexts.LimitLegend(s);

        var heads = ReviewTexts.Columns(s);
        for (int c = 0; c < ReviewScreen.Columns; c++) u.Table[0][c].Text = heads[c];
        // One row below the stations is held back for the points gained after the last of them, so
        // at most StationRows - 1 stations are listed.
        int rows = Math.Min(record.stations.Count, ReviewScreen.StationRows - 1);
        for (int r = 0; r < ReviewScreen.StationRows; r++)
        {
            // Row 0 holds the headings, so record row r goes into table row r + 1.
            var cells = u.Table[r + 1];
            string[] texts;
            if (r < rows)
            {
                var row = record.stations[r];
                texts = new[]
                {
                    Lang.Pick(s, row.name, row.nameZh),
                    ReviewTexts.Whole(row.arrivalKmh),
                    ReviewTexts.StopError(row),
                    row.stopped ? ReviewTexts.Whole(row.standingSeconds) : "—",
                    ReviewTexts.Doors(s, row),
                    row.passengersOut.ToString(CultureInfo.InvariantCulture) + " / " + row.passengersIn.ToString(CultureInfo.InvariantCulture),
                    ReviewTexts.Points(row.points),
                };
                // The cells are reused from one record to the next, so the colour is written for
                // served stations too; otherwise an earlier red would remain.
                var colour = row.served ? UiKit.Text : new Color(1f, 0.45f, 0.4f);
                foreach (var cell in cells) cell.color = colour;
            }
            else if (r == rows && record.result is not null)
            {
                // This closing row appears only once the run has a result; before that the row
                // stays blank like those below it.
                texts = new[] { ReviewTexts.AfterStations(s), "", "", "", "", "", ReviewTexts.Points(record.pointsAfterStations) };
                foreach (var cell in cells) cell.color = UiKit.Text;
            }
            else texts = new string[ReviewScreen.Columns];
            // Unused rows get an array of nulls, which become empty strings here and wipe what an
            // earlier record left.
            for (int c = 0; c < ReviewScreen.Columns; c++) cells[c].Text = texts[c] ?? "";
        }

        eventLines.Clear();
        foreach (var e in record.events) eventLines.Add(ReviewTexts.Event(s, record, e));
        // Added after the loop so that it never shifts the match between lines and events.
        if (eventLines.Count == 0) eventLines.Add(ReviewTexts.NoRecord(s));
        firstEvent = 0;
        // The handle's share of the bar: twice as many lines as rows gives 0.5. The cast matters,
        // as whole-number division would give 0.
        u.EventsScroll.Size = eventLines.Count <= ReviewScreen.EventRowCount ? 1f : ReviewScreen.EventRowCount / (float)eventLines.Count;
        ShowEvents();
        FillChart(record);
    }

    private string LineName(RunRecord record) =>
        Lang.Pick(Settings, Core.LineTables.ResultName(record.line, false), Core.LineTables.ResultName(record.line, true));

    /// <summary>
    /// Relies on the button having a child named "Text" with a label; without one the caption is
    /// left unchanged.
    /// </summary>
    private static void SetCaption(Button b, string text)
    {
        var label = b.Node.Find("Text")?.Object.GetComponent<Label>();
        if (label is not null) label.Text = text;
    }

    private void ShowEvents()
    {
        if (ui is null) return;
        for (int i = 0; i < ui.EventRows.Length; i++)
        {
            int k = firstEvent + i;
            ui.EventRows[i].Text = k < eventLines.Count ? eventLines[k] : "";
            // The second bound keeps the line written for an empty record from being looked up
            // among the events.
            if (k < eventLines.Count && shown is not null && k < shown.events.Count)
                ui.EventRows[i].color = RunEvent.IsFault(shown.events[k].kind) ? new Color(1f, 0.55f, 0.45f) : UiKit.Text;
        }
        settingScroll = true;
        // The inverse of the bar handler's rounding. The zero case avoids dividing 0 by 0 when the
        // whole list fits.
        ui.EventsScroll.Value = MaxFirst == 0 ? 0 : firstEvent / (float)MaxFirst;
        settingScroll = false;
    }

    private void FillChart(RunRecord record)
    {
        var u = ui!;
        var chart = u.Chart;
        u.SpeedLine.points.Clear();
        u.LimitLine.points.Clear();
        chart.marks.Clear();
        // Starting values that keep the axes usable for an empty or slow run: distance spans at
        // least 1 metre, and 90 km/h leads to a top of 120, since 91 / 30 rounds up to 4.
        float maxD = 1, maxV = 90;
        foreach (var t in record.trace)
        {
            u.SpeedLine.points.Add(new Vec2(t.d, t.v));
            // The limit as a step: level until the sample where it changes.
            if (u.LimitLine.points.Count > 0 && u.LimitLine.points[^1].y != t.limit)
                u.LimitLine.points.Add(new Vec2(t.d, u.LimitLine.points[^1].y));
            // After a change this point completes the step: a limit of 60 at 100 m and 40 at 150 m
            // gives (100, 60), (150, 60), (150, 40).
            u.LimitLine.points.Add(new Vec2(t.d, t.limit));
            maxD = MathF.Max(maxD, t.d);
            maxV = MathF.Max(maxV, MathF.Max(t.v, t.limit));
        }
        chart.xMin = 0;
        chart.xMax = maxD;
        chart.yMin = 0;
        // Whole tens of km/h between the ticks: the top is the next multiple of 30 above the fastest value.
        chart.yMax = MathF.Ceiling((maxV + 1) / 30f) * 30f;

        // Runs over the tick labels, not the stations: spare labels are blanked, and a station
        // without a label gets no mark either.
        for (int i = 0; i < u.StationTicks.Length; i++)
        {
            var tick = u.StationTicks[i];
            if (i < record.stations.Count)
            {
                float d = record.stations[i].distance;
                chart.marks.Add(d);
                // The index counts from 0 and the label from 1.
                tick.Text = (record.stations[i].index + 1).ToString(CultureInfo.InvariantCulture);
                var rect = tick.Object.GetComponent<UiRect>()!;
                rect.anchoredPosition = new Vec2(chart.Fraction(new Vec2(d, 0)).x * 1740f - 20f, -2);
            }
            else tick.Text = "";
        }

        for (int i = 0; i < u.YTicks.Length; i++)
        {
            // Dividing by one less than the count puts the first tick at 0 and the last at the
            // top, so at least two ticks are needed; five over 120 read 0, 30, 60, 90, 120.
            float v = chart.yMax * i / (u.YTicks.Length - 1);
            u.YTicks[i].Text = ReviewTexts.Whole(v);
            u.YTicks[i].Object.GetComponent<UiRect>()!.anchoredPosition = new Vec2(10, 44 - 14 + 290f * i / (u.YTicks.Length - 1));
        }
        for (int i = 0; i < u.XTicks.Length; i++)
        {
            // Same spacing as the speed ticks, in metres; the label turns them into kilometres.
            // The 1740 below is also the width used for the station labels, so a change must reach
            // both.
            float d = maxD * i / (u.XTicks.Length - 1);
            u.XTicks[i].Text = ReviewTexts.Km(d);
            u.XTicks[i].Object.GetComponent<UiRect>()!.anchoredPosition = new Vec2(90 - 60 + 1740f * i / (u.XTicks.Length - 1), 8);
        }
    }
}
