/*
 * Runs delayed calls on the clock's scaled game time, so delays do not run down while timeScale is
 * 0. Cancel only marks entries; Tick runs those due, then drops the marked ones.
 */
namespace Peregon.Engine;

/// <summary>Delayed and repeating invocations, by name per component.</summary>
public sealed class InvocationQueue
{
    private sealed class Entry
    {
        public Component owner = null!;
        public string name = "";
        public Action action = null!;
        public double due;
        public float rate;
        public bool cancelled;
    }

    private readonly List<Entry> entries = new();
    private readonly FrameClock clock;

    internal InvocationQueue(FrameClock clock) { this.clock = clock; }

    internal void Add(Component owner, string name, Action action, float delay, float rate) =>
        entries.Add(new Entry { owner = owner, name = name, action = action, due = clock.timeAsDouble + Math.Max(0, delay), rate = rate });

    internal void Cancel(Component owner, string? name)
    {
        foreach (var e in entries)
            if (e.owner == owner && (name is null || e.name == name)) e.cancelled = true;
    }

    internal bool IsInvoking(Component owner, string name)
    {
        foreach (var e in entries)
            if (!e.cancelled && e.owner == owner && e.name == name) return true;
        return false;
    }

    internal void Tick()
    {
        // The margin keeps rounding in the summed frame times from delaying a call by a frame.
        double now = clock.timeAsDouble + 1e-9;
        // Entries an action adds wait for the next Tick, even with zero delay.
        int n = entries.Count;
        for (int i = 0; i < n; i++)
        {
            var e = entries[i];
            if (e.cancelled) continue;
            if (e.owner.Object.Destroyed) { e.cancelled = true; continue; }
            if (e.due > now) continue;
            // Done before the action, so it can cancel its own repeat. Due 1.0 with rate 0.5, run
            // at 1.2, is next due at 1.5.
            if (e.rate > 0) e.due += e.rate; else e.cancelled = true;
            e.action();
        }
        entries.RemoveAll(static e => e.cancelled);
    }
}
