using System.Collections;

namespace Peregon.Engine;

/// <summary>Something a routine can wait on: it resumes once KeepWaiting turns false.</summary>
public interface IWait
{
    bool KeepWaiting(FrameClock clock);
}

/// <summary>Waits the given game seconds, counted from the frame it was yielded.</summary>
public sealed class WaitForSeconds : IWait
{
    private readonly float seconds;
    private double until = double.NaN;
    public WaitForSeconds(float seconds) { this.seconds = seconds; }
    public bool KeepWaiting(FrameClock clock)
    {
        if (double.IsNaN(until)) until = clock.timeAsDouble + seconds;
        return clock.timeAsDouble + 1e-9 < until;
    }
}

public sealed class WaitUntil : IWait
{
    private readonly Func<bool> condition;
    public WaitUntil(Func<bool> condition) { this.condition = condition; }
    public bool KeepWaiting(FrameClock clock) => !condition();
}

public sealed class WaitWhile : IWait
{
    private readonly Func<bool> condition;
    public WaitWhile(Func<bool> condition) { this.condition = condition; }
    public bool KeepWaiting(FrameClock clock) => condition();
}

/// <summary>A running routine; stopping it ends it before its next step.</summary>
public sealed class Routine
{
    internal readonly Stack<IEnumerator> stack = new();
    internal IWait? wait;
    internal long startFrame;
    internal Routine(Component owner, IEnumerator body) { Owner = owner; stack.Push(body); }
    public Component Owner { get; }
    public bool IsDone { get; internal set; }
}

/// <summary>
/// Runs routines on the main thread between frames. A routine yields null (next frame), an
/// <see cref="IWait"/>, or another IEnumerator (run to its end first). It ends when its owner's
/// object is destroyed or no longer active.
/// </summary>
public sealed class RoutineRunner
{
    private readonly List<Routine> running = new();
    private readonly FrameClock clock;

    internal RoutineRunner(FrameClock clock) { this.clock = clock; }

    public int Count => running.Count;

    internal Routine Start(Component owner, IEnumerator body)
    {
        var r = new Routine(owner, body) { startFrame = clock.frameCount };
        // The first step runs at once, as far as its first yield; the next one in a later frame.
        running.Add(r);
        Step(r);
        return r;
    }

    internal void Stop(Routine r) => r.IsDone = true;

    internal void StopAll(Component owner)
    {
        foreach (var r in running)
            if (r.Owner == owner) r.IsDone = true;
    }

    internal void Tick()
    {
        int n = running.Count;
        for (int i = 0; i < n; i++)
        {
            var r = running[i];
            if (r.IsDone) continue;
            if (!r.Owner.Object.ActiveInHierarchy) { r.IsDone = true; continue; }
            if (r.startFrame == clock.frameCount) continue;
            if (r.wait is not null)
            {
                if (r.wait.KeepWaiting(clock)) continue;
                r.wait = null;
            }
            Step(r);
        }
        running.RemoveAll(static r => r.IsDone);
    }

    private void Step(Routine r)
    {
        while (r.stack.Count > 0 && !r.IsDone)
        {
            var top = r.stack.Peek();
            if (!top.MoveNext())
            {
                r.stack.Pop();
                continue;
            }
            switch (top.Current)
            {
                case null:
                    return;
                case IEnumerator nested:
                    r.stack.Push(nested);
                    continue;
                case IWait w:
                    if (w.KeepWaiting(clock)) { r.wait = w; return; }
                    continue;
                default:
                    return;
            }
        }
        r.IsDone = true;
    }
}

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
        double now = clock.timeAsDouble + 1e-9;
        int n = entries.Count;
        for (int i = 0; i < n; i++)
        {
            var e = entries[i];
            if (e.cancelled) continue;
            if (e.owner.Object.Destroyed) { e.cancelled = true; continue; }
            if (e.due > now) continue;
            if (e.rate > 0) e.due += e.rate; else e.cancelled = true;
            e.action();
        }
        entries.RemoveAll(static e => e.cancelled);
    }
}
