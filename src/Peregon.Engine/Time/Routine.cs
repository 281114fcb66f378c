using System.Collections;

namespace Peregon.Engine;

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
