using Peregon.Engine;
using Peregon.Testing;

namespace Peregon.Desktop.Window;

/// <summary>
/// A play script acting on the live window: taps press and release at the centre of the named object's
/// rectangle on screen, through the same hit testing as the mouse, so a tap on something covered or
/// hidden lands on whatever is really there. Shots are taken after the frame is drawn.
/// </summary>
public sealed class WindowScriptTarget : IScriptTarget
{
    private readonly Runtime runtime;
    private readonly Action<string> requestShot;
    private readonly Action<string> changeWindow;

    public WindowScriptTarget(Runtime runtime, Action<string> requestShot, Action<string>? changeWindow = null)
    {
        this.runtime = runtime;
        this.requestShot = requestShot;
        this.changeWindow = changeWindow ?? (_ => { });
    }

    public bool QuitAsked { get; private set; }

    /// <summary>An active object by name, else any object of that name in the loaded scenes.</summary>
    public SceneObject Resolve(string name)
    {
        return runtime.FindIncludingInactive(name) ?? throw new InvalidOperationException($"no object \"{name}\" in the loaded scenes");
    }

    public Vec2 CentreOf(string name)
    {
        var o = Resolve(name);
        var rect = o.GetComponent<UiRect>() ?? throw new InvalidOperationException($"\"{name}\" has no rectangle on screen");
        return rect.ScreenRect.center;
    }

    /// <summary>While set (a replay plays), the script's keys go here and its taps nowhere: nothing of it reaches the game.</summary>
    public Action<Key>? Captured { get; set; }

    public void Tap(string name)
    {
        var at = CentreOf(name);
        if (Captured is not null) return;
        runtime.Ui.PointerDown(at);
        runtime.Ui.PointerUp(at);
    }

    public void Down(string name) { var at = CentreOf(name); if (Captured is null) runtime.Ui.PointerDown(at); }
    public void Up(string name) { var at = CentreOf(name); if (Captured is null) runtime.Ui.PointerUp(at); }

    public void KeyDown(Key key)
    {
        if (Captured is { } elsewhere) elsewhere(key);
        else runtime.Ui.KeyDown(key);
    }

    public void KeyUp(Key key) { if (Captured is null) runtime.Ui.KeyUp(key); }
    public void Shot(string file) => requestShot(file);
    public void Mark(string text) => runtime.Log.Info($"mark {text}");

    /// <summary>Resizes or switches the window at once, between frames, as a player's window manager would.</summary>
    public void Window(string what) => changeWindow(what);
    public void Quit() => QuitAsked = true;
    public float WorldX(string name) => Resolve(name).Node.position.x;
    public float SpeedKmh() => ScriptSpeed.Of(runtime);
}
