using Peregon.Engine;
using Peregon.Testing;

namespace Peregon.Desktop;

/// <summary>
/// Passes script commands on until one fails, and ignores every command after it: the runner carries on
/// through the commands due in the same frame, but what follows a failed command would act on the wrong
/// state. The failure itself still reaches the runner, which records it with its line.
/// </summary>
public sealed class StopOnFailureTarget : IScriptTarget
{
    private readonly IScriptTarget inner;

    public StopOnFailureTarget(IScriptTarget inner) { this.inner = inner; }

    public bool Failed { get; private set; }

    private void Do(Action action)
    {
        if (Failed) return;
        try { action(); }
        catch (InvalidOperationException)
        {
            Failed = true;
            throw;
        }
    }

    public void Tap(string name) => Do(() => inner.Tap(name));
    public void Down(string name) => Do(() => inner.Down(name));
    public void Up(string name) => Do(() => inner.Up(name));
    public void KeyDown(Key key) => Do(() => inner.KeyDown(key));
    public void KeyUp(Key key) => Do(() => inner.KeyUp(key));
    public void Shot(string file) => Do(() => inner.Shot(file));
    public void Mark(string text) => Do(() => inner.Mark(text));
    public void Window(string what) => Do(() => inner.Window(what));
    public void Quit() => Do(inner.Quit);
    public float WorldX(string name) => Failed ? float.PositiveInfinity : inner.WorldX(name);
    public float SpeedKmh() => Failed ? float.PositiveInfinity : inner.SpeedKmh();
}
