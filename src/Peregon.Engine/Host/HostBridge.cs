namespace Peregon.Engine;

/// <summary>
/// The host application the game runs in. The game asks it to run named methods of its current
/// activity (adverts, publisher screens); the host answers by calling named operations on a scene
/// object through <see cref="Runtime.SendMessage"/>.
/// </summary>
public interface HostBridge
{
    /// <summary>Runs the named host method with no arguments; throws <see cref="HostCallException"/> when the call fails.</summary>
    void CallActivity(string method);

    /// <summary>Opens a web page in the system browser.</summary>
    void OpenUrl(string url);

    /// <summary>Called once the runtime exists, so the host can send messages back.</summary>
    void Attach(Runtime runtime);
}
