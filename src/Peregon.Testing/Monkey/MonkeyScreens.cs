using Peregon.Engine;
using Peregon.Game;
using Peregon.Game.Content.Scenes;
using Peregon.Game.Content.Ui;
using Menu = Peregon.Game.Content.Scenes.MenuScene;
using Peregon.Game.Core;

namespace Peregon.Testing.Monkey;

/// <summary>
/// One screen of the game as the rescuer knows it: how to tell it is showing, and what a player taps
/// on it to get on (towards a run, or back to the menu). Screens of new parts of the game are added to
/// <see cref="MonkeyScreens.All"/> as they come.
/// </summary>
public interface IMonkeyScreen
{
    string Name { get; }
    bool IsShowing(MonkeyWorld w);
    /// <summary>The widget to tap next; null to wait (a fade, a timer, a loading scene).</summary>
    Selectable? NextTap(MonkeyWorld w);
}

/// <summary>Where the rescuer is headed: a state from which the player is plainly on their way.</summary>
public interface IMonkeyGoal
{
    string Name { get; }
    bool Reached(MonkeyWorld w);
}

/// <summary>A screen from a name and two functions.</summary>
public sealed record MonkeyScreen(string Name, Func<MonkeyWorld, bool> Showing, Func<MonkeyWorld, Selectable?> Next) : IMonkeyScreen
{
    public bool IsShowing(MonkeyWorld w) => Showing(w);
    public Selectable? NextTap(MonkeyWorld w) => Next(w);
}

public sealed record MonkeyGoal(string Name, Func<MonkeyWorld, bool> Test) : IMonkeyGoal
{
    public bool Reached(MonkeyWorld w) => Test(w);
}

/// <summary>The screens and goals the rescuer knows, first match first.</summary>
public static class MonkeyScreens
{
    public static readonly string[] TractionPositions = { "X1", "X2", "X3" };
    private static readonly Color DoorsOpenColour = new Color32(0, 255, 33, 255);

    /// <summary>The run scene is loaded and its depot handed over to the line.</summary>
    public static bool InRun(MonkeyWorld w) =>
        w.Runtime.Scenes.IsLoaded(GeneralScene.Name) && w.Object("depo") is { } depo && !depo.ActiveInHierarchy;

    public static bool InDepot(MonkeyWorld w) =>
        w.Runtime.Scenes.IsLoaded(GeneralScene.Name) && w.Object("depo") is { ActiveInHierarchy: true };

    /// <summary>The doors lamp of the run screen shows the doors open.</summary>
    public static bool DoorsOpen(MonkeyWorld w)
    {
        var doors = w.Object("doors_button");
        if (doors is null || doors.Node.childCount < 2) return false;
        var lamp = doors.Node.GetChild(1).Object.GetComponent<Graphic>();
        return lamp is not null && lamp.color.r == DoorsOpenColour.r && lamp.color.g == DoorsOpenColour.g;
    }

    private static Selectable? IfUsable(MonkeyWorld w, string name) => w.Widget<Selectable>(name) is { } s && w.Usable(s) ? s : null;

    private static Selectable? RunNext(MonkeyWorld w)
    {
        if (IfUsable(w, "start_button") is { } start) return start;
        // The station and saloon views hide the cab's controls: back to the cab.
        if (!w.Showing("start_button") && !w.Showing("controller_up")) return IfUsable(w, "cab_view_button");
        // Standing at a platform the controller waits for the doors: open them, and once the exchange is done, close them.
        var doors = IfUsable(w, "doors_button");
        if (doors is not null && (DoorsOpen(w) || !w.Usable("controller_up"))) return doors;
        if (Array.IndexOf(TractionPositions, train_controller.controllerPosition) < 0) return IfUsable(w, "controller_up");
        return null;
    }

    private static Selectable? CarouselNext(MonkeyWorld w)
    {
        if (IfUsable(w, DepotScreen.SelectorName) is { } selector) return selector;
        // A locked model: the arrow towards the neighbour, which never is.
        return IfUsable(w, DepotScreen.PrevName) ?? IfUsable(w, DepotScreen.NextName);
    }

    private static Selectable? RouteNext(MonkeyWorld w) =>
        IfUsable(w, DepotScreen.GoName) ?? IfUsable(w, DepotScreen.LineName(1)) ?? IfUsable(w, DepotScreen.RouteBackName);

    private static bool Loaded(MonkeyWorld w, string scene) => w.Runtime.Scenes.IsLoaded(scene);

    /// <summary>The main menu with nothing open over it.</summary>
    public static bool AtMenu(MonkeyWorld w) => Loaded(w, Menu.Name) && !Loaded(w, GeneralScene.Name) && w.Usable(Menu.NewGameName);

    /// <summary>Each screen of the game so far, in the order they are tried.</summary>
    public static List<IMonkeyScreen> All() => new()
    {
        new MonkeyScreen("intro", w => Loaded(w, IntroScene.Name), _ => null),
        new MonkeyScreen("language", w => Loaded(w, LanguageScene.Name), w => IfUsable(w, LanguageScene.OkName)),
        new MonkeyScreen("consent", w => Loaded(w, ConsentScene.Name), w => IfUsable(w, ConsentScene.OkName)),
        new MonkeyScreen("menu loading", w => Loaded(w, Menu.Name) && w.Showing(Menu.OverlayName), _ => null),
        new MonkeyScreen("menu: new game?", w => Loaded(w, Menu.Name) && w.Showing(Menu.ConfirmName), w => IfUsable(w, Menu.OkName)),
        new MonkeyScreen("menu: a dialog", w => Loaded(w, Menu.Name) && w.Showing(Menu.CancelName), w => IfUsable(w, Menu.CancelName)),
        new MonkeyScreen("menu: about", w => Loaded(w, Menu.Name) && w.Showing(Menu.AboutPanelName), w => IfUsable(w, Menu.AboutCloseName)),
        new MonkeyScreen("menu: privacy", w => Loaded(w, Menu.Name) && w.Showing(Menu.PrivacyPanelName), w => IfUsable(w, Menu.PrivacyCloseName) ?? IfUsable(w, Menu.AgreeName)),
        new MonkeyScreen("menu", w => Loaded(w, Menu.Name) && !Loaded(w, GeneralScene.Name), w => IfUsable(w, Menu.NewGameName)),
        new MonkeyScreen("unloading", w => w.Runtime.Scenes.IsLoaded(GameSetup.OutScene), _ => null),
        // The exit panel over the run or the depot pauses the game: back to where it was.
        new MonkeyScreen("exit panel", w => Loaded(w, GeneralScene.Name) && w.Showing(ExitPanel.PanelName), w => IfUsable(w, ExitPanel.BackName)),
        new MonkeyScreen("result", w => InRun(w) && w.Showing("result_window"), w => IfUsable(w, "result_menu_button")),
        new MonkeyScreen("run", InRun, RunNext),
        new MonkeyScreen("go fade", w => InDepot(w) && w.Showing("goToLineBg"), _ => null),
        new MonkeyScreen("cab view", w => InDepot(w) && w.Showing(DepotScreen.CabBackName), w => IfUsable(w, DepotScreen.CabBackName)),
        new MonkeyScreen("saloon view", w => InDepot(w) && w.Showing(DepotScreen.SaloonBackName), w => IfUsable(w, DepotScreen.SaloonBackName)),
        new MonkeyScreen("route panel", w => InDepot(w) && w.Showing("route_panel"), RouteNext),
        new MonkeyScreen("carousel", InDepot, CarouselNext),
    };

    /// <summary>The states the rescuer may stop in: the player is on a run (or, as the menu comes, back at it).</summary>
    public static List<IMonkeyGoal> Goals() => new()
    {
        new MonkeyGoal("the menu", AtMenu),
        new MonkeyGoal("a run under way", w => InRun(w) && !w.Showing("result_window")
            && Array.IndexOf(TractionPositions, train_controller.controllerPosition) >= 0
            && w.Runtime.FindComponent<train_controller>() is { expFloat: > 0.2f }),
    };
}
