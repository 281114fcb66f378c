using System.Collections;

namespace Peregon.Engine;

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

    /// <summary>Routines of <paramref name="owner"/> still running.</summary>
    public int CountOf(Component owner) => running.Count(r => r.Owner == owner && !r.IsDone);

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
