/*
 * Checks the web requests of the engine's runtime: what reaches the transport, when a result
 * becomes visible, and how failures are reported. Most tests give FakeTransport a delegate that
 * decides the answer, build a TestRuntime on it, start a request and tick until isDone. The
 * ticking matters, because a finished answer is published by a frame and not by the passing of
 * time. The sound tests write files under the runtime's root and load them by URL or path. The
 * last test leaves the runtime out and drives HttpWebTransport directly against a loopback
 * listener.
 */
using System.Collections;
using System.Net;
using System.Net.Sockets;

namespace Peregon.Engine.Tests;

/// <summary>Records each request and answers as the test tells it.</summary>
public sealed class FakeTransport : IWebTransport
{
    private readonly Func<WebRequestSpec, CancellationToken, Task<WebResponse>> answer;
    /// <summary>
    /// Guarded by locking the list itself, since a send may come from another thread while the test
    /// polls Requests.
    /// </summary>
    private readonly List<WebRequestSpec> requests = new();

    public FakeTransport(Func<WebRequestSpec, CancellationToken, Task<WebResponse>>? answer = null)
    {
        // With no delegate given, each request succeeds at once with code 200 and the text "ok",
        // which is what the first test expects to read back.
        this.answer = answer ?? ((_, _) => Task.FromResult(new WebResponse(true, 200, "ok", "")));
    }

    /// <summary>
    /// Returns a copy made under the lock, so a caller can enumerate it while further requests
    /// arrive. Two reads are two separate snapshots.
    /// </summary>
    public IReadOnlyList<WebRequestSpec> Requests { get { lock (requests) return requests.ToList(); } }

    public Task<WebResponse> SendAsync(WebRequestSpec request, CancellationToken cancel)
    {
        // Recorded before the answer is asked for, so a request whose delegate throws or never
        // completes can still be inspected. The delegate runs outside the lock and cannot block
        // readers of Requests.
        lock (requests) requests.Add(request);
        return answer(request, cancel);
    }
}

public class WebTests
{
    /// <summary>
    /// The values hold the characters a form encoder has to escape: non-ASCII letters, spaces, and
    /// the separators &amp; and =. The fake must receive them raw, while the real transport must
    /// encode them.
    /// </summary>
    private static readonly KeyValuePair<string, string>[] ScoreForm =
    {
        new("player", "Анна & Co"),
        new("score", "1200"),
        new("route", "a=b/c?d"),
    };

    [Fact]
    public void PostForm_sends_the_form_fields_as_given()
    {
        var fake = new FakeTransport();
        using var t = new TestRuntime(fake);

        var op = t.Runtime.Web.PostForm("https://example.invalid/score", ScoreForm);
        Assert.True(t.TickUntil(() => op.isDone));

        var sent = Assert.Single(fake.Requests);
        Assert.Equal(WebMethod.Post, sent.Method);
        Assert.Equal("https://example.invalid/score", sent.Url);
        // The fields are compared in order and unencoded: escaping is the transport's work, not
        // the runtime's.
        Assert.Equal(ScoreForm, sent.Form);
        Assert.Null(sent.Timeout);
        Assert.True(op.ok);
        Assert.Equal(200, op.responseCode);
        Assert.Equal("ok", op.text);
    }

    [Fact]
    public void The_completion_is_seen_on_the_main_thread_only_after_a_tick()
    {
        // With this option SetResult does not run the waiting continuations inline on the test's
        // thread. Otherwise the completion could appear to happen on the main thread without any
        // tick.
        var answer = new TaskCompletionSource<WebResponse>(TaskCreationOptions.RunContinuationsAsynchronously);
        var fake = new FakeTransport((_, _) => answer.Task);
        using var t = new TestRuntime(fake);
        // No managed thread has the id -1, so a handler that never ran fails the comparison at the
        // end.
        int completedOn = -1;

        var op = t.Runtime.Web.PostForm("https://example.invalid/score", ScoreForm);
        op.completed += _ => completedOn = Environment.CurrentManagedThreadId;
        // The request may be handed over on another thread, so the test waits up to five seconds
        // for it to arrive before answering.
        SpinWait.SpinUntil(() => fake.Requests.Count == 1, 5000);
        answer.SetResult(new WebResponse(true, 201, "stored", ""));

        // The answer is in, but nothing is seen until the game runs a frame.
        for (int i = 0; i < 20; i++)
        {
            // Twenty sleeps of 5 ms give background work about 100 ms to finish without a frame,
            // so an early publication would show up here.
            Thread.Sleep(5);
            Assert.False(op.isDone);
        }
        Assert.True(t.TickUntil(() => op.isDone));
        Assert.Equal(Environment.CurrentManagedThreadId, completedOn);
        Assert.Equal(201, op.responseCode);
        Assert.Equal("stored", op.text);
    }

    [Fact]
    public void A_routine_yielding_a_request_resumes_after_it_completes()
    {
        var answer = new TaskCompletionSource<WebResponse>(TaskCreationOptions.RunContinuationsAsynchronously);
        using var t = new TestRuntime(new FakeTransport((_, _) => answer.Task));
        var owner = t.Load().Create("owner").AddComponent<Probe>();
        string? seen = null;
        IEnumerator Body()
        {
            var op = t.Runtime.Web.PostForm("https://example.invalid/score", ScoreForm);
            yield return op;
            seen = op.text;
        }
        owner.StartRoutine(Body());
        // The answer is still pending, so ten frames must leave the routine parked at its yield.
        t.Tick(10);
        Assert.Null(seen);

        answer.SetResult(new WebResponse(true, 200, "thanks", ""));
        // seen is assigned only after the yield, so a non-null value proves that the routine was
        // resumed.
        Assert.True(t.TickUntil(() => seen is not null));
        Assert.Equal("thanks", seen);
    }

    [Fact]
    public void A_request_that_never_answers_times_out()
    {
        // Never answers and ignores the cancellation too: the time-out must not depend on the transport.
        var fake = new FakeTransport((_, _) => new TaskCompletionSource<WebResponse>().Task);
        using var t = new TestRuntime(fake);

        var op = t.Runtime.Web.Get("https://example.invalid/news", 1);
        t.Tick();
        Assert.False(op.isDone);
        Assert.True(t.TickUntil(() => op.isDone, 10_000));

        Assert.False(op.ok);
        Assert.Equal("Request timeout", op.error);
        // The limit of 1 given to Get is in seconds, and it also travels to the transport inside
        // the request.
        Assert.Equal(TimeSpan.FromSeconds(1), Assert.Single(fake.Requests).Timeout);
        Assert.Equal(WebMethod.Get, fake.Requests[0].Method);
        Assert.Null(fake.Requests[0].Form);
    }

    [Fact]
    public void A_transport_that_honours_cancellation_times_out_too()
    {
        var fake = new FakeTransport(async (_, cancel) =>
        {
            // When the token is cancelled the delay throws, so the "late" answer is never
            // returned. The caller must still read the time-out message and not the text of the
            // cancellation exception.
            await Task.Delay(Timeout.Infinite, cancel);
            return new WebResponse(true, 200, "late", "");
        });
        using var t = new TestRuntime(fake);
        var op = t.Runtime.Web.Get("https://example.invalid/news", 1);
        Assert.True(t.TickUntil(() => op.isDone, 10_000));
        Assert.Equal("Request timeout", op.error);
    }

    [Theory]
    [InlineData("http")]
    [InlineData("other")]
    public void A_failing_transport_gives_its_error(string kind)
    {
        // The lambda is not async, so the exception leaves SendAsync directly instead of arriving
        // in a faulted task. Both exception types must end as a completed request carrying the
        // message.
        var fake = new FakeTransport((_, _) => throw (kind == "http" ? new HttpRequestException("connection refused") : new Exception("connection refused")));
        using var t = new TestRuntime(fake);
        // A limit of 0 means no limit: it reaches the transport as a null Timeout, as the last
        // assertion checks.
        var op = t.Runtime.Web.Get("https://example.invalid/news", 0);
        Assert.True(t.TickUntil(() => op.isDone));
        Assert.False(op.ok);
        Assert.Equal("connection refused", op.error);
        Assert.Null(fake.Requests[0].Timeout);
    }

    private static string WavFile(string folder, string name)
    {
        // Four interleaved values in two channels make two sample frames, which is why the loaded
        // clip reports a SampleCount of 2 and not 4.
        var clip = new SoundClip(name, new float[] { 0f, 0.5f, -0.5f, 0.25f }, 2, 8000);
        string path = Path.Combine(folder, name + ".wav");
        File.WriteAllBytes(path, WavCodec.Encode16(clip));
        return path;
    }

    [Fact]
    public void LoadSound_from_a_file_url_gives_a_clip()
    {
        using var t = new TestRuntime();
        string path = WavFile(t.Root, "doors closing");

        // AbsoluteUri escapes the space in the file name as %20. The clip's name must come back
        // with the space, so the loader has to unescape the URL.
        var op = t.Runtime.Web.LoadSound(new Uri(path).AbsoluteUri);
        Assert.True(t.TickUntil(() => op.isDone));

        Assert.NotNull(op.clip);
        Assert.Equal("doors closing", op.clip!.Name);
        Assert.Equal(2, op.clip.Channels);
        Assert.Equal(8000, op.clip.Frequency);
        Assert.Equal(2, op.clip.SampleCount);
        // Sixteen-bit storage rounds 0.5 slightly, hence a comparison to three decimals.
        Assert.Equal(0.5f, op.clip.Samples[1], 3);
        Assert.Equal("", op.error);
        Assert.Empty(t.Errors);

        // A plain path works as well.
        var plain = t.Runtime.Web.LoadSound(path);
        Assert.True(t.TickUntil(() => plain.isDone));
        Assert.NotNull(plain.clip);
    }

    [Theory]
    [InlineData("missing")]
    [InlineData("not a wav")]
    [InlineData("larger than a sound file can be")]
    [InlineData("a folder")]
    public void LoadSound_of_a_missing_or_broken_file_gives_no_clip_and_logs(string what)
    {
        using var t = new TestRuntime();
        string path = Path.Combine(t.Root, "sound.wav");
        // Each case prepares the path differently; "missing" matches none of these conditions, so
        // nothing exists there.
        if (what == "not a wav") File.WriteAllText(path, "hello");
        if (what == "a folder") Directory.CreateDirectory(path);
        if (what == "larger than a sound file can be")
        {
            // A real header in front of a sparse gibibyte: read whole, it would fill the memory.
            var head = WavCodec.Encode16(new SoundClip("big", new float[16], 1, 8000));
            // Disposed at the end of this block, so the file is closed before the load opens it.
            using var fs = new FileStream(path, FileMode.Create);
            fs.Write(head);
            fs.SetLength(1L << 30);
        }

        var op = t.Runtime.Web.LoadSound(new Uri(path).AbsoluteUri);
        Assert.True(t.TickUntil(() => op.isDone));

        Assert.Null(op.clip);
        Assert.NotEqual("", op.error);
        var error = Assert.Single(t.Errors);
        Assert.Contains("sound.wav", error);
        if (what == "larger than a sound file can be") Assert.Contains("larger than 64 MiB", error);
    }

    // The real transport, against a server on this machine.

    [Fact]
    public async Task The_http_transport_posts_a_url_encoded_form_and_reports_failures()
    {
        int port;
        // Port 0 asks the system for a free port. The number is read while the probe is bound, and
        // the probe is closed before HttpListener, which needs an explicit port, takes it over.
        using (var probe = new TcpListener(IPAddress.Loopback, 0))
        {
            probe.Start();
            port = ((IPEndPoint)probe.LocalEndpoint).Port;
        }
        using var server = new HttpListener();
        server.Prefixes.Add($"http://127.0.0.1:{port}/");
        server.Start();
        string? contentType = null, body = null, method = null;
        var serve = Task.Run(async () =>
        {
            // Serves exactly the two requests sent below and then ends, so awaiting the task
            // cannot hang on a third.
            for (int i = 0; i < 2; i++)
            {
                var ctx = await server.GetContextAsync();
                if (ctx.Request.Url!.AbsolutePath == "/score")
                {
                    method = ctx.Request.HttpMethod;
                    contentType = ctx.Request.ContentType;
                    using var reader = new StreamReader(ctx.Request.InputStream);
                    body = await reader.ReadToEndAsync();
                    ctx.Response.StatusCode = 200;
                    await ctx.Response.OutputStream.WriteAsync("saved"u8.ToArray());
                }
                else ctx.Response.StatusCode = 404;
                ctx.Response.Close();
            }
        });

        var transport = new HttpWebTransport();
        using var cancel = new CancellationTokenSource(TimeSpan.FromSeconds(20));
        var ok = await transport.SendAsync(new WebRequestSpec(WebMethod.Post, $"http://127.0.0.1:{port}/score", ScoreForm, null), cancel.Token);
        var missing = await transport.SendAsync(new WebRequestSpec(WebMethod.Get, $"http://127.0.0.1:{port}/nothing", null, null), cancel.Token);
        // Waiting here brings out any exception of the server loop and ensures the captured
        // method, type and body are complete before they are checked.
        await serve.WaitAsync(cancel.Token);

        Assert.Equal("POST", method);
        Assert.StartsWith("application/x-www-form-urlencoded", contentType);
        // Splits before decoding, so it works only if separators inside values were escaped. A raw
        // "a=b/c?d" would split into three parts and yield "a" for route, failing the comparison.
        var fields = body!.Split('&').Select(p => p.Split('=')).ToDictionary(p => WebUtility.UrlDecode(p[0]), p => WebUtility.UrlDecode(p[1]));
        Assert.Equal(ScoreForm.ToDictionary(kv => kv.Key, kv => kv.Value), fields);
        Assert.True(ok.Ok);
        Assert.Equal("saved", ok.Text);

        Assert.False(missing.Ok);
        Assert.Equal(404, missing.Code);
        Assert.Contains("404", missing.Error);
    }
}
