using System.Net;
using System.Net.Sockets;

namespace Peregon.Tests.Shared;

/// <summary>
/// A real HTTP server on the loopback address for the tests' network calls. Each request is recorded
/// as it arrived (method, path, content type, body bytes) and answered by the test's handler; the
/// server takes at most <c>maxRequests</c> requests and stops when disposed.
/// </summary>
public sealed class LocalServer : IDisposable
{
    public sealed record Received(string Method, string Path, string? ContentType, byte[] Body);

    private readonly HttpListener listener;
    private readonly List<Received> received = new();
    private readonly Task loop;
    private int answered;

    public LocalServer(Func<HttpListenerContext, Task> handle, int maxRequests = 4)
    {
        HttpListener? started = null;
        for (int attempt = 0; started is null; attempt++)
        {
            int port = FreePort();
            var l = new HttpListener();
            l.Prefixes.Add($"http://127.0.0.1:{port}/");
            try
            {
                l.Start();
                started = l;
                BaseAddress = $"http://127.0.0.1:{port}";
            }
            catch (HttpListenerException) when (attempt < 5)
            {
                l.Close();
            }
        }
        listener = started;
        loop = Task.Run(async () =>
        {
            for (int i = 0; i < maxRequests; i++)
            {
                HttpListenerContext ctx;
                try { ctx = await listener.GetContextAsync(); }
                catch (Exception e) when (e is HttpListenerException or ObjectDisposedException or InvalidOperationException) { return; }
                using var body = new MemoryStream();
                await ctx.Request.InputStream.CopyToAsync(body);
                lock (received) received.Add(new Received(ctx.Request.HttpMethod, ctx.Request.RawUrl ?? "", ctx.Request.ContentType, body.ToArray()));
                _ = Task.Run(async () =>
                {
                    try { await handle(ctx); }
                    catch (Exception e) when (e is HttpListenerException or ObjectDisposedException or IOException) { }
                    finally { Interlocked.Increment(ref answered); }
                });
            }
        });
    }

    public string BaseAddress { get; } = "";

    public IReadOnlyList<Received> Requests { get { lock (received) return received.ToList(); } }

    /// <summary>Requests whose handler has finished.</summary>
    public int Answered => Volatile.Read(ref answered);

    /// <summary>
    /// A loopback port held bound but never listening, so a connection to it is refused for as long as
    /// this lives: a port that was only free a moment ago may be taken meanwhile by a server of another
    /// test, which would then answer a request meant to be refused.
    /// </summary>
    public sealed class RefusingPort : IDisposable
    {
        private readonly Socket socket = new(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp);

        public RefusingPort()
        {
            socket.Bind(new IPEndPoint(IPAddress.Loopback, 0));
            Port = ((IPEndPoint)socket.LocalEndPoint!).Port;
        }

        public int Port { get; }

        public string BaseAddress => $"http://127.0.0.1:{Port}";

        public void Dispose() => socket.Dispose();
    }

    /// <summary>A loopback port that nothing listened on when asked (a server binds it straight after).</summary>
    private static int FreePort()
    {
        var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        int port = ((IPEndPoint)probe.LocalEndpoint).Port;
        probe.Stop();
        return port;
    }

    /// <summary>Answers with <paramref name="status"/> and <paramref name="body"/>, after <paramref name="delayMs"/>.</summary>
    public static Func<HttpListenerContext, Task> Answer(int status, byte[] body, int delayMs = 0, string? location = null) => async ctx =>
    {
        if (delayMs > 0) await Task.Delay(delayMs);
        ctx.Response.StatusCode = status;
        if (location is not null) ctx.Response.RedirectLocation = location;
        ctx.Response.ContentType = "application/json; charset=utf-8";
        ctx.Response.ContentLength64 = body.Length;
        await ctx.Response.OutputStream.WriteAsync(body);
        ctx.Response.Close();
    };

    public static Func<HttpListenerContext, Task> Answer(int status, string body, int delayMs = 0) =>
        Answer(status, System.Text.Encoding.UTF8.GetBytes(body), delayMs);

    /// <summary>Answers once <paramref name="gate"/> is released.</summary>
    public static Func<HttpListenerContext, Task> AnswerAfter(Task gate, string body) => async ctx =>
    {
        await gate;
        await Answer(200, body)(ctx);
    };

    public void Dispose()
    {
        listener.Stop();
        listener.Close();
        loop.Wait(2000);
    }
}
