namespace Peregon.Game.Core;

/// <summary>
/// The four lines: what follows each station (the build table), the stations' names in Russian and
/// Chinese (the name table; the entries past the terminus are what the next-station displays show
/// after it), the next-station prefix, the name the result window gives the line, and the terminal
/// that the 81-760's destination labels show. Line 1 has ten stations, line 2 nine, line 3 seven and
/// line 4 ten, as the depot's route cards announce.
/// <para>
/// Each line has its own shape. Line 1 runs mostly straight with a bend after stations 2 and 7.
/// Line 2 bends out of its first station and then every third tunnel, out through the works to the
/// power station. Line 3 is short, with a double bend in the middle and a long straight run to the
/// airport. Line 4 is the hard one: six bends in nine tunnels, two of them back to back twice, and
/// the terminus reached round a bend.
/// </para>
/// </summary>
public static class LineTables
{
    public const string Straight = "tunnelStr";
    public const string Turn = "tunnelTurn";
    public const string Turnaround = "oborot";

    /// <summary>Every build and name table has this many entries.</summary>
    public const int Length = 11;

    private const string S = Straight, T = Turn, O = Turnaround;

    private static readonly string[][] Builds =
    {
        new[] { S, S, T, S, S, S, S, T, S, O },
        new[] { T, S, S, T, S, S, T, S, O },
        new[] { S, S, T, T, S, S, O },
        new[] { T, T, S, T, S, T, T, S, T, O },
    };

    private const string AfterTerminusRu = "Контрольная точка", AfterTerminusZh = "控制点";

    private static readonly string[][] NamesRu =
    {
        new[] { "Северная", "Вишневая", "Музыкальная", "Лесная", "Индустриальная", "Морская", "Абрикосовая", "Солнечная", "Апельсиновая", "Западная (конечная)" },
        new[] { "Вокзальная", "Заводская", "Кирпичная", "Мостовая", "Рабочая", "Котельная", "Угольная", "Турбинная", "Электроцентраль (конечная)" },
        new[] { "Садовая", "Ботаническая", "Луговая", "Озёрная", "Сосновая", "Полевая", "Аэропорт (конечная)" },
        new[] { "Театральная", "Университетская", "Библиотечная", "Дворцовая", "Музейная", "Соборная", "Торговая", "Ратушная", "Фонтанная", "Центральный Парк (конечная)" },
    };

    private static readonly string[][] NamesZh =
    {
        new[] { "诺斯韦", "花朵街", "音乐城", "森林公园", "工业街", "莫尔斯卡亚酒店", "杏仁街", "阳光街", "橙色广场", "西街 (终点站)" },
        new[] { "火车站", "工厂街", "砖厂", "大桥街", "工人街", "锅炉房", "煤炭街", "涡轮街", "发电厂 (终点站)" },
        new[] { "花园街", "植物园", "草地街", "湖滨街", "松树街", "田野街", "机场 (终点站)" },
        new[] { "剧院广场", "大学城", "图书馆", "宫殿广场", "博物馆", "大教堂", "商业街", "市政厅", "喷泉广场", "中央公园 (终点站)" },
    };

    private static readonly string[] PrefixRu =
    {
        "Цветочная линия. Следующая станция: ",
        "Западная линия. Следующая станция: ",
        "Вишневая линия. Следующая станция: ",
        "Центральная линия. Следующая станция: ",
    };

    private static readonly string[] PrefixZh =
    {
        "蓝色1号线. 下一站: ",
        "橙色2号线. 下一站: ",
        "绿色三号线. 下一站: ",
        "中央线. 下一站: ",
    };

    private static readonly string[] ResultNameRu = { "Цветочная Линия", "Западная Линия", "Вишневая Линия", "Центральная Линия" };
    private static readonly string[] ResultNameZh = { "蓝色1号线", "橙色2号线", "绿色三号线", "中央线" };

    private static readonly string[] TerminalRu = { "Западная", "Электроцентраль", "Аэропорт", "Центральный Парк" };
    private static readonly string[] TerminalEn = { "West Street", "Power Plant", "Airport", "Central Park" };

    /// <summary>True for the lines 1 to 4 that have tables.</summary>
    public static bool Has(int line) => line >= 1 && line <= 4;

    /// <summary>The number of stations of a line (0 for a line without tables).</summary>
    public static int StationCount(int line) => Has(line) ? Builds[line - 1].Length : 0;

    /// <summary>Entry <paramref name="i"/> of the line's build table: the kind of piece that follows station i; empty past the turnaround.</summary>
    public static string Build(int line, int i) => Has(line) && i >= 0 && i < Builds[line - 1].Length ? Builds[line - 1][i] : "";

    /// <summary>
    /// Entry <paramref name="i"/> of the line's name table in the chosen language: the station's name,
    /// and for every entry past the terminus the text shown after it.
    /// </summary>
    public static string Name(int line, int i, bool chinese)
    {
        if (!Has(line) || i < 0 || i >= Length) return "";
        var names = chinese ? NamesZh[line - 1] : NamesRu[line - 1];
        return i < names.Length ? names[i] : chinese ? AfterTerminusZh : AfterTerminusRu;
    }

    /// <summary>The next-station prefix of the line; the station name follows it directly.</summary>
    public static string Prefix(int line, bool chinese) => Has(line) ? (chinese ? PrefixZh : PrefixRu)[line - 1] : "";

    /// <summary>The line's name in the result window.</summary>
    public static string ResultName(int line, bool chinese) => Has(line) ? (chinese ? ResultNameZh : ResultNameRu)[line - 1] : "";

    /// <summary>The terminal on the 81-760's destination labels: Russian, or the English name where the Chinese texts are chosen.</summary>
    public static string Terminal(int line, bool chinese) => Has(line) ? (chinese ? TerminalEn : TerminalRu)[line - 1] : "";
}
