namespace Peregon.Engine;

/// <summary>A host that only logs what it is asked; used where no host is configured.</summary>
public sealed class NullHostBridge : HostBridge
{
    private readonly Log log;
    public NullHostBridge(Log log) { this.log = log; }
    public void CallActivity(string method) => log.Info($"host method \"{method}\" (no host)");
    public void OpenUrl(string url) => log.Info($"open {url} (no host)");
    public void Attach(Runtime runtime) { }
}
