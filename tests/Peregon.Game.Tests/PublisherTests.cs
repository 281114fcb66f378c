/*
 * Drives the advertising bridge, AdManager, inside a booted game and checks which requests leave
 * it and where its ShieldAddress flag ends up. The usual path is to start a local server with a
 * prepared answer, boot with build settings that point to it, set the flag, call the bridge, step
 * frames until its routines are done, and then read the flag, the log and the server's request
 * list. Assertions have to wait for Settle, because the answers are taken in by routines that
 * advance with the frames. The build settings are a static value, so they are swapped in for the
 * boot and put back afterwards. Further tests check how ids and server addresses are validated.
 */
using System.Diagnostics;
using System.Text;
using Peregon.Engine;
using Peregon.Game.Publisher;
using Peregon.Game.Models;
using Peregon.Testing;
using Peregon.Testing.Drive;
using Peregon.Tests.Shared;

namespace Peregon.Game.Tests;

/// <summary>
/// The advertising bridge's shielding flag: the date rule, the switch request and the IP-location
/// check, against real HTTP servers on the loopback address, and the build settings that feed them.
/// </summary>
public class PublisherTests
{
    /// <summary>
    /// The form-field test repeats these digits in its expected body, so both must change together.
    /// </summary>
    private const string ProductId = "12345678";

    /// <summary>Boots the game (no scene) with these build settings and the real network transport.</summary>
    private static GameHarness Boot(BuildSettings settings, DateTime? localTime = null, IWebTransport? web = null)
    {
        // Current is static, so the finally block restores it even when the boot throws; otherwise
        // the settings would leak into later tests. Callers use the bridge only after the restore,
        // so a setting has to be taken up during the boot to have an effect. The returned harness
        // is the caller's to dispose.
        var before = BuildSettings.Current;
        BuildSettings.Current = settings;
        try
        {
            return GameHarness.Boot(new HarnessOptions { Scene = "", Web = web ?? new HttpWebTransport(), LocalTime = localTime });
        }
        finally
        {
            BuildSettings.Current = before;
        }
    }

    /// <summary>
    /// A test names only the server it uses; an omitted one becomes an empty setting, for which
    /// BuildSettings.ServerBase returns null.
    /// </summary>
    private static BuildSettings Servers(string? switchServer = null, string? location = null) => new()
    {
        productId = ProductId,
        switchHost = switchServer ?? "",
        ipLocationHost = location ?? "",
    };

    /// <summary>Runs frames until the bridge's requests have finished (bounded by the wall clock).</summary>
    private static void Settle(GameHarness h, int limitMs = 5000)
    {
        var watch = Stopwatch.StartNew();
        // Frames run far faster than a real connection, so each pass sleeps a millisecond to give
        // the network time, and the limit is in wall-clock time rather than frames. If the bridge
        // has no routine at the moment of the call, this returns at once without stepping a frame,
        // so the request must have been started before.
        while (h.Runtime.Routines.CountOf(AdManager.instance) > 0)
        {
            Assert.True(watch.ElapsedMilliseconds < limitMs, "the bridge's request did not finish");
            h.Step();
            Thread.Sleep(1);
        }
    }

    /// <summary>
    /// Two names select bodies that are awkward to write in a test row; any other text is sent as
    /// it stands. The padding alone is as long as the cap, so the whole body exceeds it while
    /// remaining valid JSON. In the other, 0xC3 announces a two-byte character and 0x28 cannot
    /// continue it. Both carry an ifopen of "1" and an unlisted city, so either request would open
    /// the flag if the answer were wrongly accepted.
    /// </summary>
    private static byte[] Body(string kind) => kind switch
    {
        "over the cap" => Encoding.UTF8.GetBytes("{\"ifopen\":\"1\",\"data\":{\"province\":\"浙江省\",\"city\":\"宁波市\"},\"pad\":\""
            + new string('x', HttpWebTransport.MaxAnswerBytes) + "\"}"),
        "invalid UTF-8" => [.. Encoding.UTF8.GetBytes("{\"ifopen\":\"1\",\"data\":{\"province\":\"浙江省\",\"city\":\""), 0xC3, 0x28, .. "\"}}"u8.ToArray()],
        _ => Encoding.UTF8.GetBytes(kind),
    };

    /// <summary>
    /// The start value is picked so that a wrongly accepted answer would show: failing rows that
    /// carry "1" start shielded, because accepting them would open the flag. The number 1 is not
    /// the string "1", so {"ifopen":1} leaves true as true.
    /// </summary>
    [Theory]
    // ifopen "1" opens, "2" shields; anything else leaves the flag as it was.
    [InlineData(true, 200, "{\"ifopen\":\"1\"}", false)]
    [InlineData(false, 200, "{\"ifopen\":\"2\",\"group\":\"a\"}", true)]
    [InlineData(true, 200, "{\"ifopen\":\"0\"}", true)]
    [InlineData(false, 200, "{\"ifopen\":\"0\"}", false)]
    [InlineData(false, 200, "{\"check_rate\":\"5\"}", false)]
    [InlineData(true, 200, "{\"ifopen\":1}", true)]
    [InlineData(false, 200, "{\"ifopen\":2}", false)]
    [InlineData(true, 200, "{\"ifopen\":null}", true)]
    // Failures change nothing: an HTTP error, a redirect, an answer that is no JSON object, over the cap, not UTF-8.
    [InlineData(true, 500, "{\"ifopen\":\"1\"}", true)]
    [InlineData(true, 302, "{\"ifopen\":\"1\"}", true)]
    [InlineData(true, 200, "[{\"ifopen\":\"1\"}]", true)]
    [InlineData(true, 200, "ifopen=1", true)]
    [InlineData(true, 200, "over the cap", true)]
    [InlineData(true, 200, "invalid UTF-8", true)]
    public void The_switch_answer_sets_the_flag_only_for_1_and_2(bool start, int status, string body, bool expected)
    {
        // Only the 302 row points to this second server. It would answer "1", so its empty request
        // list at the end shows that the redirect was not followed.
        using var elsewhere = new LocalServer(LocalServer.Answer(200, "{\"ifopen\":\"1\"}"));
        using var server = new LocalServer(LocalServer.Answer(status, Body(body), location: status == 302 ? elsewhere.BaseAddress + "/api/mf0202" : null));
        using var h = Boot(Servers(switchServer: server.BaseAddress));
        var bridge = AdManager.instance;
        bridge.ShieldAddress = start;

        bridge.GetSwitchText();
        Settle(h);

        // One request exactly: a failed answer is not asked for again.
        Assert.Single(server.Requests);
        Assert.Equal(expected, bridge.ShieldAddress);
        Assert.Empty(elsewhere.Requests);
    }

    [Fact]
    public void A_refused_connection_leaves_the_switch_flag_and_shields_on_the_location_check()
    {
        // Both hosts point to the same refusing address, so one kind of failure meets both
        // requests and shows their different outcomes: the switch leaves the flag at false, and
        // the location check then turns that same false into true.
        using var refusing = new LocalServer.RefusingPort();
        string nobody = refusing.BaseAddress;
        using var h = Boot(Servers(nobody, nobody));
        var bridge = AdManager.instance;

        bridge.ShieldAddress = false;
        bridge.GetSwitchText();
        Settle(h);
        Assert.False(bridge.ShieldAddress);

        bridge.GetUrlText();
        Settle(h);
        Assert.True(bridge.ShieldAddress);
        Assert.False(bridge.IsInvoking("ShowYuanShengSelf"));
    }

    [Fact]
    public void The_switch_request_posts_the_form_fields_in_order_to_the_switch_path()
    {
        using var server = new LocalServer(LocalServer.Answer(200, "{}"));
        // The slash at the end of the base address must not be doubled: the path asserted below is
        // /api/mf0202, with a single slash in front.
        using var h = Boot(Servers(switchServer: server.BaseAddress + "/"));

        AdManager.instance.GetSwitchText();
        Settle(h);

        var got = Assert.Single(server.Requests);
        Assert.Equal("POST", got.Method);
        Assert.Equal("/api/mf0202", got.Path);
        Assert.StartsWith("application/x-www-form-urlencoded", got.ContentType);
        // The whole body is compared as one string, so the order of the fields counts, and so does
        // the province field being sent with an empty value. The content type is matched by its
        // beginning only, which allows a charset after it.
        Assert.Equal("product_id=12345678&channel_id=2&belonging_province=", Encoding.ASCII.GetString(got.Body));
    }

    /// <summary>
    /// Columns are the flag at the start, the answer, the flag expected and the number of adverts
    /// scheduled. The province is judged before the city: the first row names a listed city in
    /// Guangdong, yet the flag stays false. An unlisted city elsewhere opens the flag and schedules
    /// one advert, while an answer that does not parse shields and schedules none.
    /// </summary>
    public static TheoryData<bool, string, bool, int> LocationAnswers => new()
    {
        // Guangdong leaves the flag as it was, whatever the city.
        { false, "{\"code\":\"200\",\"data\":{\"province\":\"广东省\",\"city\":\"北京市\"}}", false, 0 },
        { true, "{\"code\":\"200\",\"data\":{\"province\":\"广东省\",\"city\":\"宁波市\"}}", true, 0 },
        // The first entry has no suffix: the reported city with it is not listed.
        { true, "{\"code\":\"200\",\"data\":{\"province\":\"河北省\",\"city\":\"石家庄市\"}}", false, 1 },
        { true, "{\"code\":\"200\",\"data\":{\"country\":\"中国\",\"province\":\"浙江省\",\"city\":\"宁波市\",\"ip\":\"1.2.3.4\"}}", false, 1 },
        // A city of another JSON type is read as missing: an empty city, not listed.
        { true, "{\"code\":\"200\",\"data\":{\"province\":\"浙江省\",\"city\":7}}", false, 1 },
        // Without a data object the flag stays.
        { false, "{\"code\":\"200\"}", false, 0 },
        { true, "{\"code\":\"200\"}", true, 0 },
        { false, "{\"code\":\"200\",\"data\":5}", false, 0 },
        { false, "{\"code\":\"200\",\"data\":null}", false, 0 },
        // An answer that does not parse is a failed check: shielded.
        { false, "[{\"data\":{\"province\":\"浙江省\",\"city\":\"宁波市\"}}]", true, 0 },
        { false, "{\"data\":", true, 0 },
        { false, "over the cap", true, 0 },
        { false, "invalid UTF-8", true, 0 },
    };

    [Theory]
    [MemberData(nameof(LocationAnswers))]
    public void The_location_answer_decides_the_flag_and_an_unlisted_city_schedules_the_native_advert_once(bool start, string body, bool expected, int schedules)
    {
        using var server = new LocalServer(LocalServer.Answer(200, Body(body)));
        using var h = Boot(Servers(location: server.BaseAddress));
        var bridge = AdManager.instance;
        bridge.ShieldAddress = start;

        bridge.GetUrlText();
        Settle(h);

        var got = Assert.Single(server.Requests);
        Assert.Equal(("GET", "/getIp"), (got.Method, got.Path));
        Assert.Equal(expected, bridge.ShieldAddress);
        // Running 65 seconds of game time gives a second advert the chance to show up. The log
        // line must still be there only once, although the invoke remains pending.
        h.Run(65f);
        Assert.Equal(schedules, h.Log.Count(l => l.Contains("原生模版调用")));
        Assert.Equal(schedules > 0, bridge.IsInvoking("ShowYuanShengSelf"));
    }

    [Fact]
    public void Every_listed_city_shields_with_one_log_line_and_no_advert()
    {
        // The entries must match the reported city text in full, so the suffixes matter. The last
        // one ends like a province but is sent here in the city field, under another province, and
        // so does not touch the rule for Guangdong as a province.
        string[] listed =
        {
            "石家庄", "太原市", "沈阳市", "长春市", "哈尔滨市", "南京市", "杭州市", "合肥市", "福州市", "南昌市",
            "济南市", "郑州市", "长沙市", "武汉市", "海口市", "成都市", "贵阳市", "昆明市", "西安市", "兰州市",
            "西宁市", "北京市", "天津市", "上海市", "重庆市", "大连市", "青岛市", "广东省",
        };
        // The handler takes one city per request, under a lock because it may run on the server's
        // own thread. Settle ends each check before the next begins, so request i receives
        // listed[i]; an extra request would find the queue empty.
        var cities = new Queue<string>(listed);
        using var server = new LocalServer(ctx =>
        {
            string city;
            lock (cities) city = cities.Dequeue();
            return LocalServer.Answer(200, $"{{\"code\":\"200\",\"data\":{{\"province\":\"某省\",\"city\":\"{city}\"}}}}")(ctx);
        }, maxRequests: listed.Length);
        // One boot serves all the cities, so the log keeps growing and is compared with a running
        // count below.
        using var h = Boot(Servers(location: server.BaseAddress));
        var bridge = AdManager.instance;

        for (int i = 0; i < listed.Length; i++)
        {
            // Without this reset the flag would still be true from the city before, and the check
            // would pass for a city that does not shield.
            bridge.ShieldAddress = false;
            bridge.GetUrlText();
            Settle(h);
            Assert.True(bridge.ShieldAddress, $"{listed[i]} did not shield");
            // After city i the total must be i + 1, so a check that logs twice or not at all fails
            // at its own city.
            Assert.Equal(i + 1, h.Log.Count(l => l.Contains("当前处于屏蔽区域内")));
        }
        Assert.False(bridge.IsInvoking("ShowYuanShengSelf"));
    }

    [Theory]
    [InlineData(500)]
    [InlineData(404)]
    [InlineData(302)]
    public void A_location_http_error_shields(int status)
    {
        // The body names an unlisted city, which would open the flag with status 200. Only the
        // status can therefore be what shields.
        using var server = new LocalServer(LocalServer.Answer(status, "{\"code\":\"200\",\"data\":{\"province\":\"浙江省\",\"city\":\"宁波市\"}}"));
        using var h = Boot(Servers(location: server.BaseAddress));
        var bridge = AdManager.instance;
        bridge.ShieldAddress = false;

        bridge.GetUrlText();
        Settle(h);

        Assert.True(bridge.ShieldAddress);
        Assert.False(bridge.IsInvoking("ShowYuanShengSelf"));
    }

    [Fact]
    public void A_location_answer_after_the_time_out_shields_and_the_late_answer_changes_nothing()
    {
        // The server holds its answer until the test lets it go, well after the check has given up.
        var late = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        // Ningbo is not listed, so this answer would open the flag if it were taken in, and a flag
        // that stays true shows that it was ignored.
        using var server = new LocalServer(LocalServer.AnswerAfter(late.Task, "{\"code\":\"200\",\"data\":{\"province\":\"浙江省\",\"city\":\"宁波市\"}}"));
        using var h = Boot(Servers(location: server.BaseAddress));
        var bridge = AdManager.instance;
        bridge.ShieldAddress = false;

        bridge.GetUrlText();
        // The limit is raised from the usual 5 seconds because Settle has to outlast the check's
        // own time-out.
        Settle(h, limitMs: 10000);
        Assert.Single(server.Requests);
        // Nothing has been answered yet, so the flag asserted next comes from the time-out and not
        // from the body.
        Assert.Equal(0, server.Answered);
        Assert.True(bridge.ShieldAddress);

        // Releasing the gate lets the server send. The wait of up to 5 seconds sees the answer go
        // out, and the 30 frames after it give a late effect time to appear before the flag is
        // read again.
        late.SetResult();
        var watch = Stopwatch.StartNew();
        while (server.Answered == 0 && watch.ElapsedMilliseconds < 5000) Thread.Sleep(10);
        h.Step(30);
        Assert.True(bridge.ShieldAddress);
        Assert.False(bridge.IsInvoking("ShowYuanShengSelf"));
    }

    [Theory]
    [InlineData("switch first")]
    [InlineData("location first")]
    public void With_both_requests_in_flight_the_later_completion_wins(string order)
    {
        // Each gate holds back one server's answer until the test sets it. With asynchronous
        // continuations, SetResult returns without running the waiting server code on the test's
        // own thread.
        var switchGate = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        var locationGate = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        using var switchServer = new LocalServer(LocalServer.AnswerAfter(switchGate.Task, "{\"ifopen\":\"1\"}"));
        using var location = new LocalServer(LocalServer.AnswerAfter(locationGate.Task, "{\"code\":\"200\",\"data\":{\"province\":\"江苏省\",\"city\":\"南京市\"}}"));
        using var h = Boot(Servers(switchServer.BaseAddress, location.BaseAddress));
        var bridge = AdManager.instance;
        bridge.GetSwitchText();
        bridge.GetUrlText();
        // Both servers must have received their request before either gate opens; otherwise the
        // order of completion would not be under the test's control.
        var watch = Stopwatch.StartNew();
        while ((switchServer.Requests.Count == 0 || location.Requests.Count == 0) && watch.ElapsedMilliseconds < 5000) h.Step();
        Assert.Equal(2, h.Runtime.Routines.Count);

        // The switch's "1" opens, the listed city shields: whichever is seen last holds.
        var (first, second) = order == "switch first" ? (switchGate, locationGate) : (locationGate, switchGate);
        // With the switch first, its "1" gives false and the listed city then gives true. With the
        // location first it is true and then false. The final flag is thus the opposite of the one
        // after the first answer.
        bool afterFirst = order != "switch first";
        first.SetResult();
        watch.Restart();
        // Two routines are running, so the count leaving 2 means that the first answer has been
        // taken in while the other request is still held.
        while (h.Runtime.Routines.Count == 2 && watch.ElapsedMilliseconds < 5000) { h.Step(); Thread.Sleep(1); }
        Assert.Equal(afterFirst, bridge.ShieldAddress);
        second.SetResult();
        Settle(h);
        Assert.Equal(!afterFirst, bridge.ShieldAddress);
    }

    /// <summary>
    /// 9, 12 and 13 August are shielded, while 11 and 14 August mark the edges around the pair. The
    /// row for 9 December shows that the month counts as well as the day.
    /// </summary>
    [Theory]
    [InlineData(8, 9, false)]
    [InlineData(8, 12, false)]
    [InlineData(8, 13, false)]
    [InlineData(8, 11, true)]
    [InlineData(8, 14, true)]
    [InlineData(12, 9, true)]
    public void On_the_shielded_days_of_August_InitData_sends_nothing(int month, int day, bool sent)
    {
        using var server = new LocalServer(LocalServer.Answer(200, "{\"ifopen\":\"1\"}"));
        using var h = Boot(Servers(switchServer: server.BaseAddress), localTime: new DateTime(2026, month, day, 23, 59, 0, DateTimeKind.Local));

        _ = AdManager.instance;
        // The call reaches the bridge by object and method name, and the step after it lets the
        // call arrive before Settle looks for routines.
        h.Host.Answer("AndroidObj", "InitData");
        h.Step();
        Settle(h);
        // Ten more frames would bring out a request that starts late, which matters for the rows
        // that expect none.
        h.Step(10);

        // The three checks go together: a shielded day has no request, a flag of true and one log
        // line, while on other days the server's "1" opens the flag and the line is absent.
        Assert.Equal(sent ? 1 : 0, server.Requests.Count);
        Assert.Equal(!sent, AdManager.instance.ShieldAddress);
        Assert.Equal(sent ? 0 : 1, h.Log.Count(l => l.Contains("在屏蔽时间内")));
    }

    [Fact]
    public void The_date_rule_reads_the_date_when_it_is_called()
    {
        using var server = new LocalServer(LocalServer.Answer(200, "{\"ifopen\":\"1\"}"));
        // The clock starts ten seconds before midnight on 11 August, a day that sends. After 15
        // seconds it is 00:00:05 on the 12th, a shielded day, so a date remembered from the boot
        // would let the request out and fail the test.
        using var h = Boot(Servers(switchServer: server.BaseAddress), localTime: new DateTime(2026, 8, 11, 23, 59, 50, DateTimeKind.Local));
        h.Run(15f);

        AdManager.instance.InitData();
        Settle(h);

        Assert.Empty(server.Requests);
        Assert.True(AdManager.instance.ShieldAddress);
    }

    [Fact]
    public void With_the_default_build_settings_nothing_goes_over_the_network_and_each_call_logs_why()
    {
        // This transport keeps what it was asked to send, so an empty Sent list shows that the
        // bridge stopped before the network, not that a request failed on the way.
        var offline = new OfflineWebTransport();
        using var h = Boot(new BuildSettings(), web: offline);
        var bridge = AdManager.instance;

        bridge.InitData();
        bridge.GetUrlText();
        Settle(h);

        Assert.Empty(offline.Sent);
        Assert.True(bridge.ShieldAddress);
        Assert.Equal(1, h.Log.Count(l => l.Contains("switch request not sent")));
        Assert.Equal(1, h.Log.Count(l => l.Contains("IP-location check not made")));
        Assert.Equal("", AdManager.VideoId);
    }

    /// <summary>
    /// The first row has a letter among the eight characters of the product id. The unit ids are
    /// wrong by upper-case letters, by having 31 characters and by having 33; the form that passes
    /// is the native id below, 32 lower-case hex digits.
    /// </summary>
    [Theory]
    [InlineData("1234567a", "", "")]
    [InlineData("", "0123456789ABCDEF0123456789abcdef", "videoId")]
    [InlineData("", "0123456789abcdef0123456789abcde", "videoId")]
    [InlineData("", "0123456789abcdef0123456789abcdef0", "videoId")]
    public void A_badly_formed_product_or_unit_id_is_refused_at_start_with_one_line(string product, string video, string refusedUnit)
    {
        var offline = new OfflineWebTransport();
        using var h = Boot(new BuildSettings { productId = product, switchHost = "switch.example.invalid", videoId = video, nativeId = "0123456789abcdef0123456789abcdef" }, web: offline);

        Assert.Equal(1, h.Log.Count(l => l.Contains("build settings:") && l.Contains("refused")));
        // Refusing one setting must leave the others alone, so the well-formed native id survives
        // in each row.
        Assert.Equal("0123456789abcdef0123456789abcdef", AdManager.NativeId);
        // The last column only tells whether a unit id was refused; the value checked is the video
        // id in each such case.
        if (refusedUnit.Length > 0) Assert.Equal("", AdManager.VideoId);

        AdManager.instance.GetSwitchText();
        Settle(h);
        // A refused product id counts as none at all, so the switch request stops before the
        // transport even though a switch host is set. The rows with a bad unit id skip this part.
        if (product.Length > 0)
        {
            Assert.Empty(offline.Sent);
            Assert.Contains(h.Log, l => l.Contains("switch request not sent: this build has no product id"));
        }
    }

    /// <summary>
    /// A bare host gets https, a port is kept and a final slash is dropped. The result is null for
    /// an empty setting, a scheme other than http or https, a path, a query, or a user name and
    /// password.
    /// </summary>
    [Theory]
    [InlineData("switch.example.org", "https://switch.example.org")]
    [InlineData("switch.example.org:8443/", "https://switch.example.org:8443")]
    [InlineData("https://switch.example.org", "https://switch.example.org")]
    [InlineData("http://127.0.0.1:8080", "http://127.0.0.1:8080")]
    [InlineData("", null)]
    [InlineData("ftp://switch.example.org", null)]
    [InlineData("https://switch.example.org/api", null)]
    [InlineData("https://switch.example.org?x=1", null)]
    [InlineData("https://user:pw@switch.example.org", null)]
    public void A_server_setting_is_https_unless_it_says_http(string setting, string? expected)
    {
        Assert.Equal(expected, BuildSettings.ServerBase(setting));
    }

    /// <summary>
    /// "0" leaves the flag unchanged and the test still expects it to be true, so the bridge starts
    /// out shielded here; only "1" lets the advert begin.
    /// </summary>
    [Theory]
    [InlineData("1", 1)]
    [InlineData("2", 0)]
    [InlineData("0", 0)]
    public void In_the_depot_line_1_starts_the_native_advert_once_the_switch_server_has_opened_the_game(string ifopen, int schedules)
    {
        using var server = new LocalServer(LocalServer.Answer(200, $"{{\"ifopen\":\"{ifopen}\"}}"));
        // The settings are swapped by hand because this test boots through DepotWalk and not
        // through the local Boot. They are restored before the play begins, and h is declared
        // outside the try so that the using block below can dispose of it.
        var before = BuildSettings.Current;
        BuildSettings.Current = Servers(switchServer: server.BaseAddress);
        GameHarness h;
        try
        {
            h = DepotWalk.Boot(web: new HttpWebTransport());
        }
        finally
        {
            BuildSettings.Current = before;
        }
        using (h)
        {
            // The host calls the bridge's entry point by name, as it does at launch.
            h.Host.Answer("AndroidObj", "InitData");
            var watch = Stopwatch.StartNew();
            // Settle would not do here: before the host's call has arrived the bridge may have no
            // routine, and it would return at once. Waiting for the first request as well closes
            // that gap.
            while ((server.Requests.Count == 0 || h.Runtime.Routines.CountOf(AdManager.instance) > 0) && watch.ElapsedMilliseconds < 5000) { h.Step(); Thread.Sleep(1); }
            Assert.Single(server.Requests);
            Assert.Equal(ifopen != "1", AdManager.instance.ShieldAddress);

            DepotWalk.ToTheLine(h, TrainCatalogue.First.Id, 1);
            // The count is taken after the walk to the line, so the difference below covers only
            // the 60 seconds of play that follow.
            int logged = h.Log.Count(l => l.Contains("原生模版调用"));
            h.Run(60f);
            Assert.Equal(schedules, h.Log.Count(l => l.Contains("原生模版调用")) - logged);
            Assert.Equal(schedules > 0, AdManager.instance.IsInvoking("ShowYuanShengSelf"));
        }
    }
}
