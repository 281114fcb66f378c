/*
 * Carries the failing host method's name alongside a message built from it and the cause.
 */
namespace Peregon.Engine;

public sealed class HostCallException : Exception
{
    public HostCallException(string method, string message, Exception? inner = null)
        : base($"host method \"{method}\" failed: {message}", inner) { Method = method; }
    public string Method { get; }
}
