using Peregon.Engine;

namespace Peregon.Testing;

/// <summary>A host that records every call; tests read <see cref="Calls"/> and can make a method fail.</summary>
public sealed class RecordingHost : HostBridge
{
    private Runtime? runtime;

    public List<string> Calls { get; } = new();
    public List<string> OpenedUrls { get; } = new();
    /// <summary>Methods that throw as a failing host would.</summary>
    public HashSet<string> Failing { get; } = new(StringComparer.Ordinal);

    public void Attach(Runtime runtime) => this.runtime = runtime;

    /// <summary>When set, a rewarded video ("GameVideo") is answered at once as finished, as a player watching it through would see.</summary>
    public bool AnswerVideos { get; set; }

    public void CallActivity(string method)
    {
        Calls.Add(method);
        if (Failing.Contains(method)) throw new HostCallException(method, "the test host was told to fail");
        if (AnswerVideos && method == "GameVideo") Answer("AndroidObj", "GameVideoCallBack");
    }

    public void OpenUrl(string url) => OpenedUrls.Add(url);

    /// <summary>Sends an operation back into the game, as the host application does.</summary>
    public void Answer(string objectName, string operation) =>
        (runtime ?? throw new InvalidOperationException("host not attached")).SendMessage(objectName, operation);
}

/// <summary>A network that is never there: every request fails at once.</summary>
public sealed class OfflineWebTransport : IWebTransport
{
    public List<WebRequestSpec> Sent { get; } = new();

    public Task<WebResponse> SendAsync(WebRequestSpec request, CancellationToken cancel)
    {
        lock (Sent) Sent.Add(request);
        return Task.FromResult(new WebResponse(false, 0, "", "Cannot connect to destination host"));
    }
}
