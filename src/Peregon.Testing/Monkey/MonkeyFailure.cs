namespace Peregon.Testing.Monkey;

/// <summary>What the monkey found: an exception, a broken rule, or a state the rescuer could not leave.</summary>
public sealed class MonkeyFailure : Exception
{
    public MonkeyFailure(string message, Exception? inner = null) : base(message, inner) { }
}
