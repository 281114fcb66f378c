/*
 * Runs the real HTTP transport against local servers, driving each request by ticking the runtime
 * until it is done. One test checks which answers count as success, the other the exact bytes of a
 * posted form.
 */
using System.Text;
using Peregon.Tests.Shared;

namespace Peregon.Engine.Tests;

/// <summary>The real transport against a server on the loopback address: what it takes as an answer.</summary>
public class HttpTransportTests
{
    private static byte[] Utf8(string s) => Encoding.UTF8.GetBytes(s);

    /// <summary>
    /// The cap counts bytes, and each letter a is one byte. The byte-order mark is taken off the
    /// text. In the broken sequence, E5 8D opens a three-byte character but a quote follows, so the
    /// whole answer is refused.
    /// </summary>
    public static TheoryData<string, int, byte[], bool, string> Answers => new()
    {
        { "exactly the cap", 200, Utf8(new string('a', HttpWebTransport.MaxAnswerBytes)), true, new string('a', HttpWebTransport.MaxAnswerBytes) },
        { "one byte over", 200, Utf8(new string('a', HttpWebTransport.MaxAnswerBytes + 1)), false, "" },
        { "Chinese text", 200, Utf8("{\"city\":\"南京市\"}"), true, "{\"city\":\"南京市\"}" },
        { "a byte-order mark", 200, [0xEF, 0xBB, 0xBF, .. Utf8("{}")], true, "{}" },
        { "a broken sequence", 200, [.. Utf8("{\"city\":\""), 0xE5, 0x8D, .. Utf8("\"}")], false, "" },
        { "an HTTP error", 503, Utf8("{}"), false, "" },
        { "a redirect", 301, Utf8("{}"), false, "" },
    };

    [Theory]
    [MemberData(nameof(Answers))]
    public void The_transport_takes_only_a_successful_UTF8_answer_within_the_cap(string what, int status, byte[] body, bool ok, string text)
    {
        // The redirect points here, where a good answer waits. If the transport followed it, the
        // request would succeed and this server would have seen it.
        using var elsewhere = new LocalServer(LocalServer.Answer(200, "{}"));
        using var server = new LocalServer(LocalServer.Answer(status, body, location: status == 301 ? elsewhere.BaseAddress + "/" : null));
        using var t = new TestRuntime(new HttpWebTransport());

        var op = t.Runtime.Web.Get(server.BaseAddress + "/getIp", 2);
        Assert.True(t.TickUntil(() => op.isDone), what);

        // A refused answer still reports its status code, but its text stays empty.
        Assert.Equal((ok, status, text), (op.ok, (int)op.responseCode, op.text));
        Assert.Equal(ok, op.error.Length == 0);
        Assert.Empty(elsewhere.Requests);
    }

    [Fact]
    public void The_form_goes_out_URL_encoded_in_the_order_given()
    {
        using var server = new LocalServer(LocalServer.Answer(200, "{}"));
        using var t = new TestRuntime(new HttpWebTransport());

        var op = t.Runtime.Web.PostForm(server.BaseAddress + "/api/mf0202",
            new KeyValuePair<string, string>[] { new("z", "a b&c"), new("a", "广东省"), new("m", "") }, 10);
        Assert.True(t.TickUntil(() => op.isDone));

        var got = Assert.Single(server.Requests);
        Assert.Equal("POST", got.Method);
        // The keys are not in alphabetical order, so sorting them would show. A space becomes +,
        // other characters their UTF-8 bytes in percent form, and an empty value keeps its key.
        Assert.Equal("z=a+b%26c&a=%E5%B9%BF%E4%B8%9C%E7%9C%81&m=", Encoding.ASCII.GetString(got.Body));
    }
}
