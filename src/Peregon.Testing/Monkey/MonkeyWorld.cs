using Peregon.Engine;

namespace Peregon.Testing.Monkey;

/// <summary>
/// What the monkey and its rescuer see of the game: widgets by name, whether a tap at a widget's centre
/// really reaches it, and taps through the same hit testing as the mouse.
/// </summary>
public sealed class MonkeyWorld
{
    public MonkeyWorld(GameHarness harness) => Harness = harness;

    public GameHarness Harness { get; }
    public Runtime Runtime => Harness.Runtime;

    /// <summary>Taps made through <see cref="Tap"/> (the rescuer counts its own).</summary>
    public int Taps { get; private set; }

    /// <summary>An object by name in the loaded scenes, shown or not.</summary>
    public SceneObject? Object(string name) => Runtime.FindIncludingInactive(name);

    public T? Widget<T>(string name) where T : Component => Object(name)?.GetComponent<T>();

    /// <summary>Shown (the object and all its parents active).</summary>
    public bool Showing(string name) => Object(name) is { ActiveInHierarchy: true };

    /// <summary>
    /// A widget a player can use: shown, enabled, interactable, and the front-most thing at its centre
    /// belongs to it, so a tap there reaches it.
    /// </summary>
    public bool Usable(Selectable? s)
    {
        if (s is null || !s.IsActiveAndEnabled || !s.IsInteractable) return false;
        var rect = s.Object.GetComponent<UiRect>();
        if (rect is null) return false;
        var hit = Runtime.Ui.HitTest(rect.ScreenRect.center);
        for (var n = hit?.Node; n is not null; n = n.parent)
            if (n.Object == s.Object) return true;
        return false;
    }

    public bool Usable(string name) => Usable(Widget<Selectable>(name));

    /// <summary>A press and a release at the widget's centre.</summary>
    public void Tap(Component widget)
    {
        var rect = widget.Object.GetComponent<UiRect>() ?? throw new InvalidOperationException($"\"{widget.Object.Name}\" has no rectangle");
        var at = rect.ScreenRect.center;
        Runtime.Ui.PointerDown(at);
        Runtime.Ui.PointerUp(at);
        Taps++;
    }

    /// <summary>The names of the widgets a player could use now, for a report.</summary>
    public string DescribeUsable()
    {
        var all = new List<Selectable>();
        Runtime.FindComponents(all);
        var names = all.Where(Usable).Select(s => s.Object.Name).Distinct().Order().ToList();
        // Widgets that would take a tap but something lies over them: what covers them is what locks the player out.
        var covered = all.Where(s => s.IsActiveAndEnabled && s.IsInteractable && !Usable(s) && s.Object.GetComponent<UiRect>() is not null)
            .Select(s => $"{s.Object.Name} (under {Runtime.Ui.HitTest(s.Object.GetComponent<UiRect>()!.ScreenRect.center)?.Object.Name ?? "nothing"})")
            .Distinct().Order().ToList();
        return (names.Count == 0 ? "(none)" : string.Join(", ", names)) + (covered.Count == 0 ? "" : "; covered: " + string.Join(", ", covered));
    }

    public string DescribeScenes() => string.Join(", ", Runtime.Scenes.Loaded.Select(s => s.Name));
}
