namespace Peregon.Engine;

/// <summary>A request in flight; a routine can yield it and resumes once it has completed on the main thread.</summary>
public sealed class WebOperation : IWait
{
    public bool isDone { get; internal set; }
    public bool ok { get; internal set; }
    public long responseCode { get; internal set; }
    public string text { get; internal set; } = "";
    public string error { get; internal set; } = "";
    public event Action<WebOperation>? completed;
    internal void Complete(WebResponse r)
    {
        ok = r.Ok; responseCode = r.Code; text = r.Text; error = r.Error;
        isDone = true;
        completed?.Invoke(this);
    }
    public bool KeepWaiting(FrameClock clock) => !isDone;
}
