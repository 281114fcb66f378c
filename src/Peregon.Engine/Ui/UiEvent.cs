namespace Peregon.Engine;

/// <summary>Listeners run in the order they were added.</summary>
public sealed class UiEvent
{
    private readonly List<Action> listeners = new();
    public void AddListener(Action a) => listeners.Add(a);
    public void RemoveListener(Action a) => listeners.Remove(a);
    public void RemoveAllListeners() => listeners.Clear();
    public int ListenerCount => listeners.Count;
    public void Invoke()
    {
        // A listener may add or remove listeners; the ones present at the start all run.
        int n = listeners.Count;
        if (n == 1) { listeners[0](); return; }
        var snapshot = listeners.ToArray();
        foreach (var l in snapshot) l();
    }
}
