/*
 * Turns a run's record into the words and numbers the review shows, without keeping any state.
 * Wordings take the settings on each call, so a change of language appears the next time a text is
 * written, while text already on screen stays as it was. Event builds a line from a common head of
 * time and distance and a part chosen by the event's kind, with StationName and Missed supplying
 * the details. Signed, Whole, Clock and Km format the numbers the same way wherever they appear.
 */
using System.Globalization;
using Peregon.Engine;
using Peregon.Game.Frontend;

namespace Peregon.Game.Review;

/// <summary>The review's texts, Russian and Chinese side by side, chosen by the language rule when they are written.</summary>
public static class ReviewTexts
{
    /// <summary>
    /// Keeps the decimal point a dot whatever the system's region; Signed depends on that to
    /// recognise a zero.
    /// </summary>
    private static readonly CultureInfo Inv = CultureInfo.InvariantCulture;

    public static string Title(SettingsStore s) => Lang.Pick(s, "Разбор поездки", "行程回顾");
    public static string ReviewButton(SettingsStore s) => Lang.Pick(s, "Разбор поездки", "行程回顾");
    public static string Back(SettingsStore s) => Lang.Pick(s, "Назад", "返回");
    public static string Replay(SettingsStore s) => Lang.Pick(s, "Повтор", "重播");
    public static string ReplayStopped(SettingsStore s) => Lang.Pick(s, "Повтор остановлен", "重播已停止");
    public static string ReplayWentAnotherWay(SettingsStore s, float seconds) =>
        Lang.Pick(s, "На " + Clock(seconds) + " игра пошла иначе, чем в записи.", Clock(seconds) + " 时游戏与记录不同。");
    public static string ReplayRecordHad(SettingsStore s) => Lang.Pick(s, "В записи: ", "记录: ");
    public static string ReplayGameGave(SettingsStore s) => Lang.Pick(s, "В игре: ", "游戏: ");
    public static string Stations(SettingsStore s) => Lang.Pick(s, "Станции", "车站");
    public static string Events(SettingsStore s) => Lang.Pick(s, "События", "事件");
    public static string Chart(SettingsStore s) => Lang.Pick(s, "Скорость и ограничение по пути, км/ч", "沿途速度与限速 (km/h)");
    public static string SpeedLegend(SettingsStore s) => Lang.Pick(s, "скорость", "速度");
    public static string LimitLegend(SettingsStore s) => Lang.Pick(s, "ограничение", "限速");
    public static string NoRecord(SettingsStore s) => Lang.Pick(s, "Поездка ещё не записана", "尚无行程记录");
    public static string Best(SettingsStore s) => Lang.Pick(s, "Лучший: ", "最佳: ");

    /// <summary>The table's column headings, in order.</summary>
    public static string[] Columns(SettingsStore s) => Lang.IsChinese(s)
        ? new[] { "车站", "进站 km/h", "停车误差", "停站 秒", "车门", "下/上", "得分" }
        : new[] { "Станция", "Въезд км/ч", "Ошибка остановки", "Стоянка, с", "Двери", "Выход/вход", "Очки" };

    public static string AfterStations(SettingsStore s) => Lang.Pick(s, "До конца линии", "至终点");

    /// <summary>
    /// Closing is looked at only when the doors were opened, so a record with doorsClosed alone
    /// still shows a dash.
    /// </summary>
    public static string Doors(SettingsStore s, StationRow r) =>
        r.doorsOpened ? (r.doorsClosed ? Lang.Pick(s, "откр./закр.", "开/关") : Lang.Pick(s, "открыты", "开")) : "—";

    /// <summary>The stop error in the indicator's units and in metres, or a dash where the train never stood.</summary>
    public static string StopError(StationRow r)
    {
        // Metres decide whether there is anything to show; the indicator's figure is an optional
        // prefix. An indicator of 0.12 with −0.5 metres reads "+0.12 / −0.5 m", and without the
        // indicator "−0.5 m".
        if (r.stopErrorMetres is not { } m) return "—";
        string ind = r.stopErrorIndicator is { } i ? Signed(i, "0.00") + " / " : "";
        return ind + Signed(m, "0.0") + " m";
    }

    /// <summary>
    /// Halves round away from zero, so −2.5 becomes "−3", while −0.4 rounds to nothing and is
    /// written "0" without a sign.
    /// </summary>
    public static string Points(float p) => Signed(MathF.Round(p, MidpointRounding.AwayFromZero), "0");

    /// <summary>
    /// Writes a number with an explicit plus or minus, except when it shows as zero in the given
    /// format.
    /// </summary>
    public static string Signed(float v, string format)
    {
        // The sign is left off for formatting, so that it can be decided from the digits that will
        // be seen.
        string t = Math.Abs(v).ToString(format, Inv);
        // Only zeros and the dot are stripped, so an empty remainder means the text reads as zero:
        // −0.04 in "0.0" gives "0.0", not "−0.0", whereas "10.0" leaves "1" and keeps its sign.
        if (t.Trim('0', '.').Length == 0) return t;
        // The minus is the typographic sign, not the keyboard hyphen, so code that searches or
        // parses these texts has to expect it.
        return (v < 0 ? "−" : "+") + t;
    }

    /// <summary>
    /// Rounds explicitly because the default of Math.Round takes halves to the even number: 62.5
    /// gives "63" here, not "62".
    /// </summary>
    public static string Whole(float v) => Math.Round(v, MidpointRounding.AwayFromZero).ToString("0", Inv);

    /// <summary>"m:ss" of game time.</summary>
    public static string Clock(float seconds)
    {
        // Negative time counts as 0 and fractions are dropped, so 125.9 reads "2:05". Minutes are
        // not carried into hours: 3725 seconds is "62:05".
        int t = (int)MathF.Max(0, seconds);
        return (t / 60).ToString(Inv) + ":" + (t % 60).ToString("00", Inv);
    }

    /// <summary>
    /// Takes metres; 1530 gives "1.53 km".
    /// </summary>
    public static string Km(float metres) => (metres / 1000f).ToString("0.00", Inv) + " km";

    public static string StationName(SettingsStore s, RunRecord record, int index)
    {
        // Matches the row's own index, not its place in the list, so the record may lack rows for
        // some stations.
        foreach (var r in record.stations)
            if (r.index == index) return Lang.Pick(s, r.name, r.nameZh);
        // For a station that has no row in the record, the name comes from the line's table.
        return Lang.Pick(s, Core.LineTables.Name(record.line, index, false), Core.LineTables.Name(record.line, index, true));
    }

    /// <summary>One line of the events list: time, place and what happened.</summary>
    public static string Event(SettingsStore s, RunRecord record, RunEvent e)
    {
        string head = Clock(e.time) + "  " + Km(e.distance) + "  ";
        // Built for each event whatever its kind, though only the arrival and missed-station texts
        // use it.
        string station = "«" + StationName(s, record, e.station) + "»";
        // The kind decides what a and b mean: for overspeed they are the speed and the limit, for
        // the result the percentage and the score, and for an arrival a is the stop error in
        // metres. The red-signal fine has to stand before the plain one, which would otherwise
        // match it too. An arrival's bonus is fixed text, shown when its points are above 0. An
        // unknown kind is shown by its raw name.
        string what = e.kind switch
        {
            RunEvent.Arrival => Lang.Pick(s, "Остановка, станция ", "停车，车站 ") + station + ": "
                + Signed(e.a, "0.0") + " m" + (e.points > 0 ? ", +100" : ""),
            RunEvent.Overspeed => Lang.Pick(s, "Превышение скорости: ", "超速: ") + Whole(e.a) + " km/h, "
                + Lang.Pick(s, "ограничение ", "限速 ") + Whole(e.b),
            RunEvent.Fine when e.detail == RunEvent.CauseRedSignal => Lang.Pick(s, "Штраф за проезд красного сигнала: ", "闯红灯罚分: ") + Points(e.points),
            RunEvent.Fine => Lang.Pick(s, "Штраф за превышение скорости: ", "超速罚分: ") + Points(e.points),
            RunEvent.RedSignal => Lang.Pick(s, "Проезд сигнала: красный", "通过信号: 红色"),
            RunEvent.StationMissed => Lang.Pick(s, "Без бонуса, станция ", "未获奖励，车站 ") + station + ": " + Missed(s, e),
            RunEvent.AutoBrake => Lang.Pick(s, "Автоторможение в конце линии", "线路终点自动制动"),
            RunEvent.Result => Lang.Pick(s, "Итог: ", "结果: ") + Whole(e.b) + Lang.Pick(s, " очков, ", " 分, ") + Whole(e.a) + "%"
                + (e.detail.Length > 0 ? Lang.Pick(s, ", оценка ", ", 得分 ") + e.detail : ""),
            _ => e.kind,
        };
        return head + what;
    }

    /// <summary>
    /// Only the short and past cases read e.a, as metres. Any other detail falls to the last text,
    /// so a new cause needs its own case here.
    /// </summary>
    private static string Missed(SettingsStore s, RunEvent e) => e.detail switch
    {
        RunEvent.MissedDroveThrough => Lang.Pick(s, "проехали без остановки", "未停车通过"),
        RunEvent.MissedShort => Lang.Pick(s, "остановка до зелёной зоны, ", "停在绿区之前, ") + Signed(e.a, "0.0") + " m",
        RunEvent.MissedPast => Lang.Pick(s, "остановка за зелёной зоной, ", "停在绿区之后, ") + Signed(e.a, "0.0") + " m",
        _ => Lang.Pick(s, "посадка не закончена", "乘客上下车未完成"),
    };

    /// <summary>The summary under the title: score, percentage and grade of the run.</summary>
    public static string Summary(SettingsStore s, RunRecord record)
    {
        var r = record.result;
        // A run without a result has no score yet, so the line under the title stays empty.
        if (r is null) return "";
        string text = Lang.Pick(s, "Счёт ", "得分 ") + r.score.ToString(Inv) + "   " + Whole(r.percent) + "%";
        // An empty grade drops the whole phrase, leaving no label without a value.
        if (r.grade.Length > 0) text += Lang.Pick(s, "   оценка ", "   评分 ") + r.grade;
        return text + Lang.Pick(s, "   штрафов ", "   罚分次数 ") + r.fines.ToString(Inv) + Lang.Pick(s, "   пассажиров ", "   乘客 ") + r.passengers.ToString(Inv);
    }

    /// <summary>The best result of a line, as the depot's route panel shows it.</summary>
    public static string BestLine(SettingsStore s, int grade, int percent) =>
        Best(s) + Lang.Pick(s, "оценка ", "评分 ") + grade.ToString(Inv) + ", " + percent.ToString(Inv) + "%";
}
