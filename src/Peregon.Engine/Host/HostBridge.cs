namespace Peregon.Engine;

/// <summary>
/// The host application the game runs in. The game asks it to run named methods of its current
/// activity (adverts, publisher screens); the host answers by calling named operations on a scene
/// object through <see cref="Runtime.SendMessage"/>.
/// </summary>
public interface HostBridge
{
    /// <summary>Runs the named host method with no arguments; throws <see cref="HostCallException"/> when the call fails.</summary>
    void CallActivity(string method);

    /// <summary>Opens a web page in the system browser.</summary>
    void OpenUrl(string url);

    /// <summary>Called once the runtime exists, so the host can send messages back.</summary>
    void Attach(Runtime runtime);
}

public sealed class HostCallException : Exception
{
    public HostCallException(string method, string message, Exception? inner = null)
        : base($"host method \"{method}\" failed: {message}", inner) { Method = method; }
    public string Method { get; }
}

/// <summary>A host that only logs what it is asked; used where no host is configured.</summary>
public sealed class NullHostBridge : HostBridge
{
    private readonly Log log;
    public NullHostBridge(Log log) { this.log = log; }
    public void CallActivity(string method) => log.Info($"host method \"{method}\" (no host)");
    public void OpenUrl(string url) => log.Info($"open {url} (no host)");
    public void Attach(Runtime runtime) { }
}
