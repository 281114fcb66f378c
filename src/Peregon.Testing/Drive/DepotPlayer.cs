using Peregon.Engine;
using Peregon.Game.Content.Ui;
using Peregon.Game.Depot;

namespace Peregon.Testing.Drive;

/// <summary>
/// The real run scene opened on its depot, worked as a player works it: taps at the middle of the
/// widgets through the same hit test as the mouse, and keys. It also tells what a tap at a widget
/// would reach, so the tests can say whether the player can go on. The way to the run is
/// <see cref="DepotWalk"/>'s.
/// </summary>
public sealed class DepotPlayer : IDisposable
{
    public GameHarness H { get; }

    private DepotPlayer(GameHarness h) { H = h; }

    public static DepotPlayer Open(int width = 1920, int height = 1080, Action<SettingsStore>? stored = null)
    {
        var h = DepotWalk.Boot(rt => stored?.Invoke(rt.Settings), width: width, height: height);
        return new DepotPlayer(h);
    }

    /// <summary>Any object of the loaded scenes by name, shown or hidden.</summary>
    public SceneObject Object(string name) =>
        H.Runtime.FindIncludingInactive(name) ?? throw new InvalidOperationException($"no object \"{name}\"");

    /// <summary>The route panel: the depot UI root's element 7.</summary>
    public SceneObject RoutePanel => Object(DepotScreen.RootName).Node.GetChild(7).Object;

    public float BackdropAlpha => RoutePanel.GetComponent<Image>()!.color.a;

    public SceneObject Cover => Object("goToLineBg");

    public SceneObject Depot => Object("depo");

    public bool HandedOver => !Depot.ActiveSelf;

    public trains_rotator Carousel => Object(DepotScreen.NextName).Node.parent!.Object.GetComponent<trains_rotator>()!;

    public void Tap(string name) => H.Tap(Object(name));

    public void Key(Key key) => H.Key(key);

    /// <summary>The widget a tap at the middle of <paramref name="name"/> would act on, or null.</summary>
    public Selectable? TapTarget(string name)
    {
        var o = Object(name);
        var hit = H.Runtime.Ui.HitTest(H.CentreOf(o));
        for (var n = hit?.Node; n is not null; n = n.parent)
        {
            var s = n.Object.GetComponent<Selectable>();
            if (s is not null && s.Enabled) return s;
        }
        return null;
    }

    /// <summary>A tap at the middle of the widget reaches it, and it is shown and takes taps.</summary>
    public bool Reachable(string name)
    {
        var o = Object(name);
        var s = o.GetComponent<Selectable>();
        return s is not null && o.ActiveInHierarchy && s.IsInteractable && ReferenceEquals(TapTarget(name), s);
    }

    /// <summary>The shown model is one a video has still to unlock.</summary>
    public bool ShownModelLocked
    {
        get
        {
            int p = Carousel.current_index;
            return trains_rotator.CanBeLocked(p) && H.Settings.GetInt(trains_rotator.LockKey(p), 0) != 1;
        }
    }

    /// <summary>
    /// The depot at rest, seen as the player sees it: the route panel fully open with its back
    /// reachable, the depot view with a way on (the route button, or an arrow from a locked model),
    /// or a train view with its back reachable. Null when it is one of them; otherwise what is wrong.
    /// </summary>
    public string? RestingProblem()
    {
        if (Cover.ActiveSelf) return "the go cover is still up though no go fade runs";
        var panel = RoutePanel;
        if (panel.ActiveSelf)
        {
            if (BackdropAlpha != 0.7f) return $"the route panel rests half faded at {BackdropAlpha}";
            if (!Reachable(DepotScreen.RouteBackName)) return "the open route panel's back takes no tap";
            for (int k = 1; k <= 4; k++)
                if (!Reachable(DepotScreen.LineName(k))) return $"line {k} takes no tap in the open route panel";
            return null;
        }
        if (Object(DepotScreen.CabBackName).ActiveInHierarchy)
            return Reachable(DepotScreen.CabBackName) ? null : "the cab view's back takes no tap";
        if (Object(DepotScreen.SaloonBackName).ActiveInHierarchy)
            return Reachable(DepotScreen.SaloonBackName) ? null : "the saloon view's back takes no tap";
        int p = Carousel.current_index;
        if (Reachable(DepotScreen.PrevName) != p > 0) return $"the previous arrow at position {p} is {(p > 0 ? "not " : "")}reachable";
        if (Reachable(DepotScreen.NextName) != p < 5) return $"the next arrow at position {p} is {(p < 5 ? "not " : "")}reachable";
        bool locked = ShownModelLocked;
        foreach (var entry in new[] { DepotScreen.SelectorName, DepotScreen.CabEntryName, DepotScreen.SaloonEntryName })
            if (Reachable(entry) == locked) return $"\"{entry}\" is {(locked ? "" : "not ")}reachable with the {(locked ? "locked" : "unlocked")} model {Control_angar.currentTrain}";
        return null;
    }

    /// <summary>Steps until the depot rests (see <see cref="RestingProblem"/>), at most the time of the slowest fade.</summary>
    public string? SettleProblem(float seconds = 2f)
    {
        string? problem = RestingProblem();
        for (float t = 0; t < seconds && problem is not null; t += H.FrameStep)
        {
            H.Step();
            problem = RestingProblem();
        }
        return problem;
    }

    public void Dispose() => H.Dispose();
}
