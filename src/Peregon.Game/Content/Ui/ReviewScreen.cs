/*
 * Lays out the run review and hands its widgets to the code that fills them. Build makes the whole
 * tree once, with a fixed number of table cells, event rows and chart ticks, leaves nearly every
 * text empty, switches the canvas off and returns the references in a ReviewScreenRefs. Filling
 * the screen therefore means writing into these labels, not adding new ones. OpenButton is
 * separate: it works on the result window of the run screen and puts the opening button beside the
 * menu button.
 */
using Peregon.Engine;
using Peregon.Game.Review;

namespace Peregon.Game.Content.Ui;

/// <summary>Every widget of the run review that its panel fills.</summary>
public sealed class ReviewScreenRefs
{
    /// <summary>
    /// The root of the screen: activating or deactivating it shows or hides everything below at
    /// once.
    /// </summary>
    public required SceneObject Canvas { get; init; }
    public required Label Title { get; init; }
    public required Label Summary { get; init; }
    public required Button Back { get; init; }
    /// <summary>
    /// Has an active state of its own, off after Build, so showing the canvas does not reveal it.
    /// </summary>
    public required Button Replay { get; init; }
    public required Label StationsHeading { get; init; }
    /// <summary>The table: the heading row first, then one row per station and the row after the last station.</summary>
    public required Label[][] Table { get; init; }
    public required Label EventsHeading { get; init; }
    /// <summary>
    /// A fixed window of EventRowCount labels; a longer list has to be scrolled by rewriting their
    /// texts.
    /// </summary>
    public required Label[] EventRows { get; init; }
    public required Scrollbar EventsScroll { get; init; }
    public required Button EventsUp { get; init; }
    public required Button EventsDown { get; init; }
    public required Label ChartHeading { get; init; }
    public required Label SpeedLegend { get; init; }
    public required Label LimitLegend { get; init; }
    public required LineChart Chart { get; init; }
    public required LineChart.Series SpeedLine { get; init; }
    public required LineChart.Series LimitLine { get; init; }
    /// <summary>
    /// Five labels that Build leaves on one spot; they need a position as well as a text.
    /// </summary>
    public required Label[] YTicks { get; init; }
    /// <summary>
    /// Six labels, also built on one spot, at the plot's left end.
    /// </summary>
    public required Label[] XTicks { get; init; }
    /// <summary>Numbers over the stations' marks, one per possible station.</summary>
    public required Label[] StationTicks { get; init; }
}

/// <summary>
/// The run review, a screen of its own over the run screen, on the 1920 × 1080 reference: the title
/// and the result at the top with the back and replay buttons, the stations' table at the top left,
/// the scrolling list of events at the top right, and across the bottom the chart of speed and
/// limit against distance with the stations marked. Hidden until the result window's review button
/// opens it.
/// </summary>
public static class ReviewScreen
{
    public const string CanvasName = "review_screen";
    public const string OpenName = "review_button";
    public const string BackName = "review_back";
    public const string ReplayName = "review_replay";
    public const string UpName = "review_events_up";
    public const string DownName = "review_events_down";
    /// <summary>
    /// Sets both the table's rows under the heading and the number of station ticks. The panel's
    /// height is fixed to suit it: the last row starts at 50 + 34 × 11 = 424 and ends at 456 of
    /// 470, so one more row would run out of the panel.
    /// </summary>
    public const int StationRows = 11;
    /// <summary>
    /// Also sets the scroll track's height. The last row starts at 58 + 34 × 11 = 432 and ends at
    /// 464 of the panel's 470, so there is no room for a thirteenth.
    /// </summary>
    public const int EventRowCount = 12;
    /// <summary>
    /// Must not exceed the number of entries in ColumnWidths, which the cell loop indexes by
    /// column.
    /// </summary>
    public const int Columns = 7;

    /// <summary>
    /// The widths add up to 1080; with the margin of 16 the table ends at 1096, inside the panel's
    /// 1110.
    /// </summary>
    private static readonly float[] ColumnWidths = { 290, 120, 230, 110, 130, 110, 90 };
    /// <summary>
    /// Used for the chart line and for its legend swatch, as LimitColor is, so the legend always
    /// matches the lines.
    /// </summary>
    public static readonly Color SpeedColor = new(0.35f, 0.75f, 1f, 1f);
    public static readonly Color LimitColor = new(1f, 0.55f, 0.15f, 1f);
    private static readonly Color PanelColor = new(0.07f, 0.09f, 0.12f, 0.95f);
    private static readonly Color Caption = new(0.72f, 0.76f, 0.8f);
    private static readonly Vec2 TopLeft = new(0, 1), TopRight = new(1, 1), BottomLeft = new(0, 0), BottomCentre = new(0.5f, 0), Left = new(0, 0.5f);

    public static ReviewScreenRefs Build(Scene scene)
    {
        // Order 3 puts it over the run screen's canvas (1) and the informator's (2), and under the
        // replay notice (6).
        var canvas = UiKit.Canvas(scene, CanvasName, 3);
        var bg = UiKit.Fill(canvas, "review_background");
        bg.AddComponent<Image>().color = new Color(0.02f, 0.025f, 0.035f, 0.97f);

        var title = UiKit.Label(canvas, "review_title", TopLeft, new Vec2(40, -20), new Vec2(1200, 60), "", 44, TextAnchor.MiddleLeft, bold: true,
            color: new Color(0.45f, 0.75f, 1f));
        // Ends at 40 + 1300 = 1340 on the reference width, just short of the replay button, whose
        // left edge is at 1920 - 310 - 260 = 1350.
        var summary = UiKit.Label(canvas, "review_summary", TopLeft, new Vec2(40, -82), new Vec2(1300, 46), "", 28, TextAnchor.MiddleLeft);
        var back = UiKit.Button(canvas, BackName, TopRight, new Vec2(-30, -24), new Vec2(260, 84), "", new[] { Key.Escape }, 30, UiKit.Accent);
        // Sits left of the back button, which takes 30 to 290 from the right edge, leaving a gap
        // of 20.
        var replay = UiKit.Button(canvas, ReplayName, TopRight, new Vec2(-310, -24), new Vec2(260, 84), "", new[] { Key.P }, 30);
        // Shown by the panel when the run's record can be played again.
        replay.Object.SetActive(false);

        // ---- the stations
        var stations = UiKit.Image(canvas, "review_stations", TopLeft, new Vec2(30, -140), new Vec2(1110, 470), PanelColor).Object;
        var stationsHeading = UiKit.Label(stations, "review_stations_heading", TopLeft, new Vec2(16, -6), new Vec2(600, 40), "", 28, TextAnchor.MiddleLeft,
            bold: true, color: Caption);
        // One row more than StationRows, because row 0 holds the headings.
        var table = new Label[StationRows + 1][];
        for (int r = 0; r <= StationRows; r++)
        {
            table[r] = new Label[Columns];
            // Each row starts again at the left margin, and x then grows by the full column width.
            // The cells are 6 narrower than their columns, which keeps neighbouring texts apart.
            float x = 16;
            for (int c = 0; c < Columns; c++)
            {
                var anchor = c == 0 ? TextAnchor.MiddleLeft : TextAnchor.MiddleCenter;
                table[r][c] = UiKit.Label(stations, $"review_cell_{r}_{c}", TopLeft, new Vec2(x, -50 - 34 * r), new Vec2(ColumnWidths[c] - 6, 32), "",
                    r == 0 ? 20 : 22, anchor, bold: r == 0, color: r == 0 ? Caption : UiKit.Text);
                // With wrapping off, a long station name stays on its one line and is shrunk to
                // fit the cell instead of spilling into the next row.
                table[r][c].bestFit = true;
                table[r][c].wrap = false;
                x += ColumnWidths[c];
            }
        }

        // ---- the events
        var events = UiKit.Image(canvas, "review_events", TopRight, new Vec2(-30, -140), new Vec2(730, 470), PanelColor).Object;
        var eventsHeading = UiKit.Label(events, "review_events_heading", TopLeft, new Vec2(16, -6), new Vec2(400, 40), "", 28, TextAnchor.MiddleLeft,
            bold: true, color: Caption);
        // Each arrow button answers to two keys, so the arrow key and the page key do the same
        // thing.
        var up = UiKit.Button(events, UpName, TopRight, new Vec2(-120, -6), new Vec2(96, 44), "▲", new[] { Key.Up, Key.PageUp }, 24);
        var down = UiKit.Button(events, DownName, TopRight, new Vec2(-14, -6), new Vec2(96, 44), "▼", new[] { Key.Down, Key.PageDown }, 24);
        var rows = new Label[EventRowCount];
        for (int i = 0; i < EventRowCount; i++)
        {
            // The rows end at 16 + 660 = 676, clear of the scroll track, which begins at 730 - 14
            // - 26 = 690.
            rows[i] = UiKit.Label(events, $"review_event_{i}", TopLeft, new Vec2(16, -58 - 34 * i), new Vec2(660, 32), "", 21, TextAnchor.MiddleLeft);
            rows[i].wrap = false;
            rows[i].bestFit = true;
        }
        // Starts level with the first row and is as tall as all the rows together, 34 × 12 = 408.
        var track = UiKit.Image(events, "review_events_track", TopRight, new Vec2(-14, -58), new Vec2(26, 34 * EventRowCount), new Color(0.02f, 0.02f, 0.03f, 0.95f)).Object;
        var handle = new SceneObject("review_events_handle", track);
        var handleRect = handle.AddComponent<UiRect>();
        var handleImage = handle.AddComponent<Image>();
        handleImage.color = new Color(0.5f, 0.55f, 0.62f, 1f);
        // The scroll bar sits on the track and moves the child handle, whose rectangle and image
        // must exist before they are assigned here.
        var scroll = track.AddComponent<Scrollbar>();
        scroll.direction = SliderDirection.TopToBottom;
        scroll.handleRect = handleRect;
        scroll.targetGraphic = handleImage;
        // A handle as long as the track means there is nothing to scroll, which holds while the
        // list is empty; value 0 is the top end in this direction.
        scroll.Size = 1f;
        scroll.Value = 0;

        // ---- the chart
        var chartPanel = UiKit.Image(canvas, "review_chart_panel", BottomCentre, new Vec2(0, 30), new Vec2(1860, 400), PanelColor).Object;
        var chartHeading = UiKit.Label(chartPanel, "review_chart_heading", TopLeft, new Vec2(16, -6), new Vec2(900, 40), "", 28, TextAnchor.MiddleLeft,
            bold: true, color: Caption);
        // Positions count from the right edge: the swatch ends at 470 and its label begins at 240
        // + 220 = 460, a gap of 10. The limit's pair below keeps the same gap, 200 against 190.
        UiKit.Image(chartPanel, "review_legend_speed_swatch", TopRight, new Vec2(-470, -20), new Vec2(40, 6), SpeedColor);
        var speedLegend = UiKit.Label(chartPanel, "review_legend_speed", TopRight, new Vec2(-240, -6), new Vec2(220, 40), "", 24, TextAnchor.MiddleLeft);
        UiKit.Image(chartPanel, "review_legend_limit_swatch", TopRight, new Vec2(-200, -20), new Vec2(40, 6), LimitColor);
        var limitLegend = UiKit.Label(chartPanel, "review_legend_limit", TopRight, new Vec2(-20, -6), new Vec2(170, 40), "", 24, TextAnchor.MiddleLeft);

        // The margins inside the panel hold the ticks: 90 at the left for the speed labels, which
        // end at 80, and 44 below for the distance labels, which reach up to 38.
        var plot = UiKit.Image(chartPanel, "review_chart_area", BottomLeft, new Vec2(90, 44), new Vec2(1740, 290), new Color(0.02f, 0.025f, 0.035f, 1f)).Object;
        var chart = UiKit.Fill(plot, "review_chart").AddComponent<LineChart>();
        var limitLine = new LineChart.Series { color = LimitColor, width = 3f };
        var speedLine = new LineChart.Series { color = SpeedColor, width = 2.5f };
        chart.series.Add(limitLine);
        chart.series.Add(speedLine);
        chart.markColor = new Color(1, 1, 1, 0.28f);

        // Subtracting half of the label's height of 28 centres it on the plot's bottom edge at 44,
        // the place of the lowest tick.
        var yTicks = new Label[5];
        for (int i = 0; i < yTicks.Length; i++)
            yTicks[i] = UiKit.Label(chartPanel, $"review_y_{i}", BottomLeft, new Vec2(10, 44 - 14), new Vec2(70, 28), "", 20, TextAnchor.MiddleRight, color: Caption);
        var xTicks = new Label[6];
        for (int i = 0; i < xTicks.Length; i++)
            xTicks[i] = UiKit.Label(chartPanel, $"review_x_{i}", BottomLeft, new Vec2(90, 8), new Vec2(120, 30), "", 20, color: Caption);
        // Children of the plot, unlike the axis ticks, so their positions count from the plot's
        // own top left corner.
        var stationTicks = new Label[StationRows];
        for (int i = 0; i < stationTicks.Length; i++)
            stationTicks[i] = UiKit.Label(plot, $"review_station_mark_{i}", TopLeft, new Vec2(0, -2), new Vec2(40, 26), "", 18, color: Caption);

        // Done after the tree is complete; the replay button keeps its separate hidden state under
        // the canvas.
        canvas.SetActive(false);
        return new ReviewScreenRefs
        {
            Canvas = canvas,
            Title = title,
            Summary = summary,
            Back = back,
            Replay = replay,
            StationsHeading = stationsHeading,
            Table = table,
            EventsHeading = eventsHeading,
            EventRows = rows,
            EventsScroll = scroll,
            EventsUp = up,
            EventsDown = down,
            ChartHeading = chartHeading,
            SpeedLegend = speedLegend,
            LimitLegend = limitLegend,
            Chart = chart,
            SpeedLine = speedLine,
            LimitLine = limitLine,
            YTicks = yTicks,
            XTicks = xTicks,
            StationTicks = stationTicks,
        };
    }

    /// <summary>The result window's button that opens the review; the menu button moves aside to make room for it.</summary>
    public static Button OpenButton(SceneObject resultWindow, Button toMenu, string caption)
    {
        // Takes the left half of the window's bottom row: centred 230 left of the middle and 420
        // wide, it runs from -440 to -20, inside the window's half width of 460.
        var open = UiKit.Button(resultWindow, OpenName, BottomCentre, new Vec2(-230, 30), new Vec2(420, 90), caption, new[] { Key.R }, 32);
        // The menu button must carry a UiRect and should belong to the same window, since both
        // positions count from the parent's bottom centre. It is narrowed from 460 to 420 and runs
        // from 20 to 440, which leaves 40 between the two.
        var menuRect = toMenu.Object.GetComponent<UiRect>()!;
        menuRect.Place(BottomCentre, new Vec2(230, 30), new Vec2(420, 90));
        return open;
    }
}
