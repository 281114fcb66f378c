/*
 * Passes a value to its listeners in the order they were added.
 */
namespace Peregon.Engine;

public sealed class UiEvent<T>
{
    private readonly List<Action<T>> listeners = new();
    public void AddListener(Action<T> a) => listeners.Add(a);
    public void RemoveListener(Action<T> a) => listeners.Remove(a);
    public void RemoveAllListeners() => listeners.Clear();
    public int ListenerCount => listeners.Count;
    public void Invoke(T value)
    {
        int n = listeners.Count;
        if (n == 1) { listeners[0](value); return; }
        // Iterating a copy lets a listener add or remove listeners; changing the list itself
        // inside the foreach would throw.
        var snapshot = listeners.ToArray();
        foreach (var l in snapshot) l(value);
    }
}
