/*
 * Drives the line builder through a booted scene and checks where tunnels, station and turnaround
 * end up, which textures and props are drawn, and what the name board and information bar say. A
 * building round has two halves that must come in order: passing the station marker places a
 * tunnel and raises currentStationIndex, then passing that tunnel's marker moves the station ahead
 * of it. The placement tests repeat this round and compute each expected position from the one
 * before. Tests of random dressing reseed the runtime's generator and replay the same draws on a
 * second one. Text tests set specialStationIndex by hand and call changeInformator, so they need
 * no driving.
 */
using System.Reflection;
using Peregon.Engine;
using Peregon.Game.Rules;

namespace Peregon.Game.Tests;

public class WayBuilderTests
{
    /// <summary>
    /// Entry i is the tunnel expected when the station marker is passed with currentStationIndex at
    /// i, so the turns come at indexes 2 and 7. Tests loop over the length, and the tenth pass of
    /// the station marker is then the terminus.
    /// </summary>
    private static readonly string[] LineOneKinds =
        { "tunnelStr", "tunnelStr", "tunnelTurn", "tunnelStr", "tunnelStr", "tunnelStr", "tunnelStr", "tunnelTurn", "tunnelStr" };

    /// <summary>
    /// Reads a private field by its name as a string, so renaming prevText in information_bar still
    /// compiles and fails only when a test runs.
    /// </summary>
    private static string BarLastText(information_bar bar) =>
        (string)typeof(information_bar).GetField("prevText", BindingFlags.NonPublic | BindingFlags.Instance)!.GetValue(bar)!;

    /// <summary>
    /// Compares axis by axis, not by distance, so a point may be off by the tolerance on x, y and z
    /// at once. Passenger positions need it because they are carried along by the moving station
    /// and pick up float rounding.
    /// </summary>
    private static bool Near(Vec3 a, Vec3 b, float tolerance = 1e-3f) =>
        MathF.Abs(a.x - b.x) <= tolerance && MathF.Abs(a.y - b.y) <= tolerance && MathF.Abs(a.z - b.z) <= tolerance;

    /// <summary>Passes the marker of the tunnel the builder placed last.</summary>
    private static void PassLastTunnel(LineFixture f) =>
        f.Pass(f.Builder.lastTunnel == "tunnelTurn" ? f.TurnMarker : f.StraightMarker);

    /// <summary>
    /// Walks the whole of line one and recomputes each position from the station or tunnel that
    /// precedes it, so a wrong offset is reported in the round where it first occurs.
    /// </summary>
    [Fact]
    public void Line_one_places_its_nine_tunnels_by_the_build_table_and_moves_the_station_after_each()
    {
        var f = LineFixture.Boot();
        using var h = f.H;
        h.Step();

        for (int i = 0; i < LineOneKinds.Length; i++)
        {
            // Both the tunnel's place and, for a straight one, the next station's y and z derive
            // from this value, so it has to be read before the marker is passed.
            Vec3 s = f.Station.position;
            // The tunnels are reused objects: the one placed keeps its own y, and the other must
            // not move at all, which needs both positions from before the pass.
            Vec3 straightBefore = f.Straight.position, turnBefore = f.Turn.position;
            f.Pass(f.StationMarker);

            Assert.Equal(LineOneKinds[i], f.Builder.lastTunnel);
            Assert.Equal(i + 1, f.Builder.currentStationIndex);
            Assert.Equal(s, f.Station.position);
            if (LineOneKinds[i] == "tunnelStr")
            {
                // The straight tunnel lands 319.23 further along x and 7.57 lower in z than the
                // station. The absolute value matters only when the sum is negative.
                Assert.Equal(new Vec3(MathF.Abs(s.x + 100f + 220f - 0.77f), straightBefore.y, s.z - 7.57f), f.Straight.position);
                Assert.Equal(turnBefore, f.Turn.position);
            }
            else
            {
                Assert.Equal(new Vec3(MathF.Abs(s.x + 100f + 260f - 0.77f), turnBefore.y, s.z - 270.02f), f.Turn.position);
                Assert.Equal(straightBefore, f.Straight.position);
            }

            // Staying on the station marker places nothing more.
            Vec3 placed = LineOneKinds[i] == "tunnelStr" ? f.Straight.position : f.Turn.position;
            h.Step(3);
            Assert.Equal(placed, LineOneKinds[i] == "tunnelStr" ? f.Straight.position : f.Turn.position);
            Assert.Equal(i + 1, f.Builder.currentStationIndex);

            PassLastTunnel(f);
            Vec3 t = LineOneKinds[i] == "tunnelStr" ? f.Straight.position : f.Turn.position;
            // After a straight tunnel the station takes its old z again, so the tunnel's 7.57
            // offset does not add up from round to round. After a turn it is measured from the
            // tunnel's z, so the shift stays.
            Vec3 expected = LineOneKinds[i] == "tunnelStr"
                ? new Vec3(t.x + 100f + 220f - 0.75f, s.y, s.z)
                : new Vec3(t.x + 100f + 260f - 1.54f, s.y, t.z - 254.87f);
            Assert.Equal(expected, f.Station.position);

            // Staying on the tunnel marker moves the station no further.
            h.Step(3);
            Assert.Equal(expected, f.Station.position);
        }
        // Nine tunnels are down and the station stands at the terminus, yet the result stays off:
        // the ending is triggered by the next pass of the station marker, not by arriving here.
        Assert.False(f.Result.Enabled);
        Assert.True(f.Lights.canOborotAffect);
    }

    [Fact]
    public void The_terminus_places_the_turnaround_switches_on_the_result_and_ends_the_building()
    {
        var f = LineFixture.Boot();
        using var h = f.H;
        h.Step();
        for (int i = 0; i < LineOneKinds.Length; i++)
        {
            f.Pass(f.StationMarker);
            PassLastTunnel(f);
        }
        // Read after the ninth round, when the station already stands at the terminus. The
        // turnaround is measured from here, and the later checks show that nothing has moved
        // since.
        Vec3 s = f.Station.position;
        Vec3 straight = f.Straight.position, turn = f.Turn.position;

        f.Pass(f.StationMarker);

        Assert.Equal(new Vec3(s.x + 294.88f, s.y - 2.08f, s.z - 0.25f), f.Oborot.position);
        // Compared as an angle between rotations, so small rounding from the Euler conversion does
        // not fail the test.
        Assert.True(Quat.Angle(Quat.Euler(-90f, 0f, 180f), f.Oborot.rotation) < 1e-3f);
        Assert.True(f.Result.Enabled);
        Assert.False(f.Lights.canOborotAffect);
        // The terminus places no tunnel, so the index stays at nine and lastTunnel still names the
        // ninth one.
        Assert.Equal(9, f.Builder.currentStationIndex);
        Assert.Equal("tunnelStr", f.Builder.lastTunnel);

        // Nothing is placed again: neither on the station marker nor on the straight tunnel's marker.
        Vec3 oborot = f.Oborot.position;
        // lastTunnel still reads as a straight tunnel here, so this marker is the one that would
        // move the station on if building had not ended.
        f.Pass(f.StraightMarker);
        h.Step(3);
        f.Pass(f.StationMarker);
        h.Step(3);
        Assert.Equal(s, f.Station.position);
        Assert.Equal(straight, f.Straight.position);
        Assert.Equal(turn, f.Turn.position);
        Assert.Equal(oborot, f.Oborot.position);
        Assert.Equal(9, f.Builder.currentStationIndex);
    }

    /// <summary>
    /// With the station at x -1000 the sum is -1000 + 100 + 220 - 0.77 = -680.77, and the tunnel is
    /// expected at +680.77. Only x is mirrored; y and z follow the usual rule.
    /// </summary>
    [Fact]
    public void A_sum_below_zero_places_the_tunnel_at_the_mirrored_positive_x()
    {
        var f = LineFixture.Boot(stationAt: new Vec3(-1000f, 13f, 29.05f));
        using var h = f.H;
        f.FrontAt(-2000f);
        h.Step();
        f.Pass(f.StationMarker);

        float sum = -1000f + 100f + 220f - 0.77f;
        Assert.True(sum < 0);
        Assert.Equal(-sum, f.Straight.position.x);
        Assert.Equal(LineFixture.StraightStart.y, f.Straight.position.y);
        Assert.Equal(29.05f - 7.57f, f.Straight.position.z);
    }

    /// <summary>
    /// The first turn on line one is the third tunnel, so two straight rounds come first. The total
    /// is made of two steps: 270.02 from station to tunnel and 254.87 from tunnel to next station.
    /// </summary>
    [Fact]
    public void Each_turning_tunnel_shifts_the_line_towards_lower_z_by_524_89()
    {
        var f = LineFixture.Boot();
        using var h = f.H;
        h.Step();
        f.Pass(f.StationMarker);
        PassLastTunnel(f);
        f.Pass(f.StationMarker);
        PassLastTunnel(f);
        float zBefore = f.Station.position.z;

        f.Pass(f.StationMarker);
        Assert.Equal("tunnelTurn", f.Builder.lastTunnel);
        Assert.Equal(zBefore - 270.02f, f.Turn.position.z);
        PassLastTunnel(f);

        // Exact equality holds only when the two offsets are subtracted one after the other, as
        // here. The single figure 524.89 can round differently, so the next check allows a
        // tolerance.
        Assert.Equal(zBefore - 270.02f - 254.87f, f.Station.position.z);
        Approx.Equal(zBefore - 524.89f, f.Station.position.z, 1e-3f);
        Assert.Equal(LineFixture.StationStart.y, f.Station.position.y);
    }

    /// <summary>
    /// Replays the builder's draws on a second generator with the same seed. Each Range call below
    /// must match the builder's in order and bounds; one draw added, dropped or moved shifts the
    /// results after it.
    /// </summary>
    [Fact]
    public void The_dressing_after_a_straight_tunnel_draws_in_its_order()
    {
        var f = LineFixture.Boot();
        using var h = f.H;
        h.Step();
        f.Pass(f.StationMarker);
        Assert.Equal("tunnelStr", f.Builder.lastTunnel);
        // World positions from before the station moves; the shift is added further down, once the
        // new station position is known.
        var people = f.People.Select(p => p.position).ToArray();

        // Reseeded after the tunnel is placed and right before its marker is passed, so the first
        // draw of the new sequence belongs to the station step.
        h.Runtime.Random.Reseed(4242);
        var r = new EngineRandom(4242);
        PassLastTunnel(f);

        // The station step: platform, wall, second wall.
        Assert.Same(f.Platforms[r.Range(0, 3)], f.Slot(25));
        Assert.Same(f.Walls[r.Range(0, 10)], f.Slot(26));
        Assert.Same(f.Walls[r.Range(0, 10)], f.Slot(6));
        // The dressing: columns, wall, the two header signs showing the same texture.
        Assert.Same(f.Walls[r.Range(0, 10)], LineFixture.SlotOf(f.Colonna));
        Assert.Same(f.Walls[r.Range(0, 10)], LineFixture.SlotOf(f.Wall));
        // One draw serves both signs. A second draw for the other sign would let them differ and
        // would put the rest of the sequence out of step.
        var header = f.Headers[r.Range(0, 2)];
        Assert.Same(header, LineFixture.SlotOf(f.HeaderLite));
        Assert.Same(header, LineFixture.SlotOf(f.HeaderFull));
        // Drawn before the passenger swaps but checked only after them, against the columns.
        // Moving this call down to its check would hand the swaps the wrong numbers.
        int selector = r.Range(0, 6);
        // Five swaps of world positions among the first four passengers (positions taken after the station moved).
        Vec3 moved = f.Station.position - LineFixture.StationStart;
        var expected = people.Select(p => p + moved).ToArray();
        for (int i = 0; i < 5; i++)
        {
            // Indexes run from 0 to 3, so the fifth passenger is left out. When a equals b the
            // swap changes nothing but still uses up two draws.
            int a = r.Range(0, 4), b = r.Range(0, 4);
            (expected[a], expected[b]) = (expected[b], expected[a]);
        }
        for (int i = 0; i < 5; i++) Assert.True(Near(expected[i], f.People[i].position), $"passenger {i}");
        Assert.Equal(selector < 3, f.Colonna.ActiveSelf);
        // Each of these checks makes its own draw, so their order counts too. The header signs
        // show for 3 of 6 and 2 of 7 values, the wall for 2 of 7 and the ads for 4 of 7.
        Assert.Equal(r.Range(0, 6) < 3, f.HeaderLite.ActiveSelf);
        Assert.Equal(r.Range(0, 7) < 2, f.HeaderFull.ActiveSelf);
        Assert.Equal(r.Range(0, 7) < 2, f.Wall.ActiveSelf);
        Assert.Equal(r.Range(0, 7) < 4, f.Ads.ActiveSelf);
    }

    [Fact]
    public void After_a_turning_tunnel_only_the_platform_and_walls_of_the_station_change()
    {
        var f = LineFixture.Boot();
        using var h = f.H;
        h.Step();
        f.Pass(f.StationMarker);
        PassLastTunnel(f);
        f.Pass(f.StationMarker);
        PassLastTunnel(f);
        f.Pass(f.StationMarker);
        Assert.Equal("tunnelTurn", f.Builder.lastTunnel);

        // Give the props a state the dressing would be very unlikely to leave as it is.
        SceneObject[] props = { f.Colonna, f.HeaderLite, f.HeaderFull, f.Wall, f.Ads };
        // A texture outside the fixture's arrays, so any redraw of a prop replaces it visibly.
        var marker = new Texture("marker", 1, 1);
        foreach (var p in props) p.GetComponent<MeshView>()!.materials[0]!.mainTexture = marker;
        f.Colonna.SetActive(false);
        f.HeaderFull.SetActive(false);
        var active = props.Select(p => p.ActiveSelf).ToArray();
        // Local positions, because the passengers travel with the station and their world
        // positions change even when nobody is swapped.
        var localPeople = f.People.Select(p => p.localPosition).ToArray();

        h.Runtime.Random.Reseed(99);
        var r = new EngineRandom(99);
        PassLastTunnel(f);

        Assert.Same(f.Platforms[r.Range(0, 3)], f.Slot(25));
        Assert.Same(f.Walls[r.Range(0, 10)], f.Slot(26));
        Assert.Same(f.Walls[r.Range(0, 10)], f.Slot(6));
        foreach (var p in props) Assert.Same(marker, LineFixture.SlotOf(p));
        Assert.Equal(active, props.Select(p => p.ActiveSelf).ToArray());
        for (int i = 0; i < 5; i++) Assert.True(Near(localPeople[i], f.People[i].localPosition), $"passenger {i}");
    }

    /// <summary>
    /// Gathers the indexes seen over eight seeds and compares the sets exactly. That proves two
    /// things: each allowed index does turn up, and no other does, including the -1 that IndexOf
    /// returns for a texture not in the array.
    /// </summary>
    [Fact]
    public void The_last_wall_and_platform_textures_are_never_drawn_and_the_fifth_passenger_never_moves()
    {
        var walls = new HashSet<int>();
        var platforms = new HashSet<int>();
        var headers = new HashSet<int>();
        for (int seed = 1; seed <= 8; seed++)
        {
            var f = LineFixture.Boot(seed: seed);
            using var h = f.H;
            var original = f.People.Select(p => p.localPosition).ToArray();
            void Note()
            {
                walls.Add(Array.IndexOf(f.Walls, f.Slot(26)));
                walls.Add(Array.IndexOf(f.Walls, f.Slot(6)));
                walls.Add(Array.IndexOf(f.Walls, LineFixture.SlotOf(f.Wall)));
                platforms.Add(Array.IndexOf(f.Platforms, f.Slot(25)));
            }
            h.Step();
            // The column and header materials are sampled once per scene, after the first step and
            // before any tunnel, to cover the textures chosen at the start.
            walls.Add(Array.IndexOf(f.Walls, f.ColumnMaterial.mainTexture));
            headers.Add(Array.IndexOf(f.Headers, f.HeaderMaterial.mainTexture));
            Note();
            for (int i = 0; i < LineOneKinds.Length; i++)
            {
                f.Pass(f.StationMarker);
                PassLastTunnel(f);
                // Columns and header signs are redrawn only after a straight tunnel, so after a
                // turn there is no new value to collect.
                if (f.Builder.lastTunnel == "tunnelStr")
                {
                    walls.Add(Array.IndexOf(f.Walls, LineFixture.SlotOf(f.Colonna)));
                    headers.Add(Array.IndexOf(f.Headers, LineFixture.SlotOf(f.HeaderFull)));
                }
                Note();
                Assert.True(Near(original[4], f.People[4].localPosition));
                // The first four stand where the four stood, in some order.
                for (int k = 0; k < 4; k++)
                    Assert.Contains(original.Take(4), o => Near(o, f.People[k].localPosition));
            }
        }
        // A HashSet promises no order, so the indexes are sorted before they are compared.
        Assert.Equal(Enumerable.Range(0, 10), walls.Order());
        Assert.Equal(new[] { 0, 1, 2 }, platforms.Order());
        Assert.Equal(new[] { 0, 1 }, headers.Order());
    }

    /// <summary>
    /// Only the exact lower-case "eng" selects the Chinese names; "ENG", "rus" and no stored
    /// language give the Russian ones. The bar keeps its scene text, since starting the scene
    /// writes the board alone.
    /// </summary>
    [Theory]
    [InlineData(null, "Северная")]
    [InlineData("rus", "Северная")]
    [InlineData("ENG", "Северная")]
    [InlineData("eng", "诺斯韦")]
    public void On_line_one_the_name_board_starts_with_the_first_station_in_the_stored_language(string? language, string name)
    {
        var f = LineFixture.Boot(language: language);
        using var h = f.H;
        h.Step();
        Assert.Equal(name, f.Board.Text);
        Assert.Equal(LineFixture.SceneBarText, f.BarLabel.Text);
    }

    [Theory]
    [InlineData(2)]
    [InlineData(0)]
    public void On_other_lines_the_name_board_keeps_its_scene_text_when_the_scene_starts(int line)
    {
        var f = LineFixture.Boot(lineIndex: line);
        using var h = f.H;
        h.Step();
        Assert.Equal(LineFixture.SceneBoardText, f.Board.Text);
    }

    /// <summary>
    /// Index 9 is the terminus and 10 lies just past it, where the control point replaces a station
    /// name.
    /// </summary>
    [Theory]
    [InlineData(null, 0, "Цветочная линия. Следующая станция: ", "Северная")]
    [InlineData(null, 3, "Цветочная линия. Следующая станция: ", "Лесная")]
    [InlineData(null, 9, "Цветочная линия. Следующая станция: ", "Западная (конечная)")]
    [InlineData(null, 10, "Цветочная линия. Следующая станция: ", "Контрольная точка")]
    [InlineData("eng", 0, "蓝色1号线. 下一站: ", "诺斯韦")]
    [InlineData("eng", 5, "蓝色1号线. 下一站: ", "莫尔斯卡亚酒店")]
    [InlineData("eng", 10, "蓝色1号线. 下一站: ", "控制点")]
    public void The_next_station_texts_are_the_line_prefix_and_the_station_name(string? language, int index, string prefix, string name)
    {
        var f = LineFixture.Boot(language: language);
        using var h = f.H;
        h.Step();
        f.Builder.specialStationIndex = index;
        f.Builder.changeInformator();

        Assert.Equal(prefix + name, f.BarLabel.Text);
        Assert.Equal(name, f.Board.Text);
        Assert.Equal(prefix + name, BarLastText(f.Bar));
    }

    [Fact]
    public void The_prefix_follows_the_language_at_the_moment_while_the_names_keep_the_language_of_the_scene_start()
    {
        var f = LineFixture.Boot();
        using var h = f.H;
        h.Step();
        // Changed after the first step, when the names have already been picked. The expected text
        // is therefore mixed: a Chinese prefix, read at the call, before a Russian station name.
        h.Settings.SetString("currentLang", "eng");
        f.Builder.specialStationIndex = 1;
        f.Builder.changeInformator();
        Assert.Equal("蓝色1号线. 下一站: Вишневая", f.BarLabel.Text);
    }

    /// <summary>Lines 2 to 4: the tunnel after each station up to the terminus, and the names in Russian and in Chinese.</summary>
    private static readonly object[][] OtherLines =
    {
        new object[] { 2, "tunnelTurn tunnelStr tunnelStr tunnelTurn tunnelStr tunnelStr tunnelTurn tunnelStr",
            "Вокзальная|Заводская|Кирпичная|Мостовая|Рабочая|Котельная|Угольная|Турбинная|Электроцентраль (конечная)",
            "火车站|工厂街|砖厂|大桥街|工人街|锅炉房|煤炭街|涡轮街|发电厂 (终点站)",
            "Западная линия. Следующая станция: ", "橙色2号线. 下一站: " },
        new object[] { 3, "tunnelStr tunnelStr tunnelTurn tunnelTurn tunnelStr tunnelStr",
            "Садовая|Ботаническая|Луговая|Озёрная|Сосновая|Полевая|Аэропорт (конечная)",
            "花园街|植物园|草地街|湖滨街|松树街|田野街|机场 (终点站)",
            "Вишневая линия. Следующая станция: ", "绿色三号线. 下一站: " },
        new object[] { 4, "tunnelTurn tunnelTurn tunnelStr tunnelTurn tunnelStr tunnelTurn tunnelTurn tunnelStr tunnelTurn",
            "Театральная|Университетская|Библиотечная|Дворцовая|Музейная|Соборная|Торговая|Ратушная|Фонтанная|Центральный Парк (конечная)",
            "剧院广场|大学城|图书馆|宫殿广场|博物馆|大教堂|商业街|市政厅|喷泉广场|中央公园 (终点站)",
            "Центральная линия. Следующая станция: ", "中央线. 下一站: " },
    };

    /// <summary>
    /// These two pick columns of OtherLines by position: the line number with the tunnels, or with
    /// the names and prefixes. Reordering a row means changing both.
    /// </summary>
    public static IEnumerable<object[]> OtherLineBuilds() => OtherLines.Select(l => new[] { l[0], l[1] });
    public static IEnumerable<object[]> OtherLineNames() => OtherLines.Select(l => new[] { l[0], l[2], l[3], l[4], l[5] });

    [Theory]
    [MemberData(nameof(OtherLineBuilds))]
    public void Lines_two_to_four_are_built_by_their_own_tables_up_to_the_turnaround_after_their_terminus(int line, string kinds)
    {
        var tunnels = kinds.Split(' ');
        var f = LineFixture.Boot(lineIndex: line);
        using var h = f.H;
        h.Step();
        for (int i = 0; i < tunnels.Length; i++)
        {
            float zBefore = f.Station.position.z;
            f.Pass(f.StationMarker);
            Assert.Equal(tunnels[i], f.Builder.lastTunnel);
            Assert.Equal(i + 1, f.Builder.currentStationIndex);
            Assert.False(f.Result.Enabled);
            PassLastTunnel(f);
            // A turning tunnel takes the next station 524.89 towards lower z, a straight one keeps its z.
            Approx.Equal(tunnels[i] == "tunnelTurn" ? zBefore - 524.89f : zBefore, f.Station.position.z, 1e-2f);
        }
        Vec3 s = f.Station.position;
        f.Pass(f.StationMarker);
        Assert.Equal(new Vec3(s.x + 294.88f, s.y - 2.08f, s.z - 0.25f), f.Oborot.position);
        Assert.True(f.Result.Enabled);
        Assert.False(f.Lights.canOborotAffect);
        Assert.Equal(tunnels.Length, f.Builder.currentStationIndex);
    }

    [Theory]
    [MemberData(nameof(OtherLineNames))]
    public void Lines_two_to_four_show_their_prefix_and_each_station_name_then_the_control_point_after_the_terminus(
        int line, string ru, string zh, string prefixRu, string prefixZh)
    {
        foreach (var (language, names, prefix, after) in new[] { ((string?)null, ru, prefixRu, "Контрольная точка"), ("eng", zh, prefixZh, "控制点") })
        {
            var stations = names.Split('|');
            var f = LineFixture.Boot(lineIndex: line, language: language);
            using var h = f.H;
            h.Step();
            // Every entry from the terminus on to the end of the table reads the same after-terminus text.
            for (int i = 0; i < 11; i++)
            {
                f.Builder.specialStationIndex = i;
                f.Builder.changeInformator();
                string name = i < stations.Length ? stations[i] : after;
                Assert.Equal(prefix + name, f.BarLabel.Text);
                Assert.Equal(name, f.Board.Text);
                Assert.Equal(prefix + name, BarLastText(f.Bar));
            }
        }
        // The terminus is the one the 81-760's destination labels show.
        Assert.Equal(Peregon.Game.Core.LineTables.Terminal(line, false) + " (конечная)", ru.Split('|')[^1]);
    }

    /// <summary>
    /// 0 and 5 sit right beside the valid range of 1 to 4, and -1 covers negative values.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(5)]
    [InlineData(-1)]
    public void A_line_index_outside_one_to_four_places_nothing_and_changes_no_text(int line)
    {
        var f = LineFixture.Boot(lineIndex: line);
        using var h = f.H;
        h.Step();
        Vec3 straight = f.Straight.position, turn = f.Turn.position, oborot = f.Oborot.position;
        f.Pass(f.StationMarker);
        h.Step(3);
        Assert.Equal(straight, f.Straight.position);
        Assert.Equal(turn, f.Turn.position);
        Assert.Equal(oborot, f.Oborot.position);
        Assert.Equal(0, f.Builder.currentStationIndex);
        Assert.False(f.Result.Enabled);

        // A text found in no table, so that any write by changeInformator would show, and so that
        // the bar's stored copy can be traced to this label.
        f.BarLabel.Text = "written by the bar";
        f.Builder.changeInformator();
        Assert.Equal("written by the bar", f.BarLabel.Text);
        Assert.Equal(LineFixture.SceneBoardText, f.Board.Text);
        // The bar is still handed its current text.
        Assert.Equal("written by the bar", BarLastText(f.Bar));
    }

    /// <summary>
    /// The one placement happens before measuring, so its own allocations do not count. The index
    /// still being 1 afterwards confirms that the ten measured frames placed nothing.
    /// </summary>
    [Fact]
    public void Frames_without_a_placement_allocate_nothing()
    {
        var f = LineFixture.Boot();
        using var h = f.H;
        h.Step();
        f.Pass(f.StationMarker);
        Assert.Equal(0, Allocations.During(() => h.Step(10)));
        Assert.Equal(1, f.Builder.currentStationIndex);
    }
}
