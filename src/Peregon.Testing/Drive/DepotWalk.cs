using Peregon.Engine;
using Peregon.Game.Content.Scenes;
using Peregon.Game.Content.Ui;
using Peregon.Game.Depot;
using Peregon.Game.Models;

namespace Peregon.Testing.Drive;

/// <summary>
/// The depot of the loaded "general" scene, walked as a player walks it, one frame at a time on a
/// runtime the caller steps (the headless harness, or the window), at a player's pace of a tap every
/// third of a second: the carousel's arrows to the model, its unlock button when it is locked (the
/// rewarded video answered as watched through), the route button, the line, go; done once the
/// hand-over has shown the run screen's start button.
/// </summary>
public sealed class DepotWalker
{
    private const int FramesBetweenTaps = 20;
    private readonly Runtime runtime;
    private readonly Action<Component> tap;
    private readonly int wantPosition;
    private long nextTap;
    private bool lineChosen;
    private bool wentToLine;

    /// <param name="tap">How a widget is tapped; a tap through the hit test at its middle when null.</param>
    public DepotWalker(Runtime runtime, string model, int line, Action<Component>? tap = null)
    {
        this.runtime = runtime;
        Model = model;
        Line = line;
        wantPosition = TrainCatalogue.Require(model).CarouselPosition;
        this.tap = tap ?? TapAtMiddle;
    }

    public string Model { get; }
    public int Line { get; }

    /// <summary>The run is handed over (or there was no depot to walk).</summary>
    public bool Done { get; private set; }

    /// <summary>Call before each frame: one tap when a player would tap. True once <see cref="Done"/>.</summary>
    public bool BeforeFrame()
    {
        if (Done) return true;
        var selector = Widget(DepotScreen.SelectorName);
        if (selector is null) return Done = true;
        if (wentToLine)
        {
            var start = Widget("start_button");
            return Done = start is not null && start.Object.ActiveInHierarchy;
        }
        if (runtime.Clock.frameCount < nextTap) return false;
        nextTap = runtime.Clock.frameCount + FramesBetweenTaps;
        if (runtime.Host is RecordingHost host) host.AnswerVideos = true;

        bool shown = Control_angar.currentTrain == Model;
        var go = Widget(DepotScreen.GoName);
        var line = Widget(DepotScreen.LineName(Line));
        var unlock = Widget(DepotScreen.UnlockName);
        if (shown && lineChosen && Usable(go))
        {
            tap(go!);
            wentToLine = true;
        }
        else if (Usable(line))
        {
            if (shown) { tap(line!); lineChosen = true; }
            else if (Widget(DepotScreen.RouteBackName) is { } back && Usable(back)) tap(back);
        }
        else if (!shown)
        {
            var arrow = Widget(Position(Control_angar.currentTrain) < wantPosition ? DepotScreen.NextName : DepotScreen.PrevName);
            if (Usable(arrow)) tap(arrow!);
        }
        else if (Usable(unlock)) tap(unlock!);
        else if (Usable(selector)) tap(selector);
        return false;
    }

    private static int Position(string id) => TrainCatalogue.ById(id)?.CarouselPosition ?? 0;

    private static bool Usable(Button? b) => b is not null && b.Object.ActiveInHierarchy && CabTaps.Usable(b);

    private Button? Widget(string name) => runtime.FindIncludingInactive(name)?.GetComponent<Button>();

    private void TapAtMiddle(Component widget)
    {
        var centre = widget.Object.GetComponent<UiRect>()!.ScreenRect.center;
        runtime.Ui.PointerDown(centre);
        runtime.Ui.PointerUp(centre);
    }
}

/// <summary>
/// The run of "general" reached as a player reaches it, by taps through the depot (see
/// <see cref="DepotWalker"/>), for tests and tools that start in the cab.
/// </summary>
public static class DepotWalk
{
    /// <summary>"general" booted and stepped once: the depot as the player first meets it.</summary>
    public static GameHarness Boot(Action<Runtime>? beforeLoad = null, DateTime? localTime = null, int width = 1920, int height = 1080, int seed = 1,
        IWebTransport? web = null)
    {
        var h = GameHarness.Boot(new HarnessOptions
        {
            Scene = GeneralScene.Name,
            Seed = seed,
            LocalTime = localTime,
            ScreenWidth = width,
            ScreenHeight = height,
            BeforeLoad = beforeLoad,
            Web = web,
        });
        try
        {
            h.Step();
            return h;
        }
        catch
        {
            h.Dispose();
            throw;
        }
    }

    /// <summary>
    /// "general" booted and walked to the run of <paramref name="model"/> (the carousel's first when
    /// null) on line <paramref name="line"/>; with <paramref name="start"/>, started as well.
    /// </summary>
    public static GameHarness ToTheRun(string? model = null, int line = 1, bool start = false,
        Action<Runtime>? beforeLoad = null, DateTime? localTime = null, int width = 1920, int height = 1080)
    {
        var h = Boot(beforeLoad, localTime, width, height);
        try
        {
            ToTheLine(h, model ?? TrainCatalogue.First.Id, line);
            if (start) StartUp(h);
            return h;
        }
        catch
        {
            h.Dispose();
            throw;
        }
    }

    /// <summary>Taps through the depot until <paramref name="model"/> is handed over to line <paramref name="line"/> and the start button takes taps.</summary>
    public static void ToTheLine(GameHarness h, string model, int line = 1)
    {
        var walker = new DepotWalker(h.Runtime, model, line);
        h.RunUntil(walker.BeforeFrame, 30, $"the hand-over of {model} to line {line}");
        h.RunUntil(() => h.Find("depo") is null, 10, "the depot hidden by the hand-over");
        var start = h.Require("start_button");
        h.RunUntil(() => h.Runtime.Ui.HitTest(h.CentreOf(start)) is { } hit && ReferenceEquals(hit.Object, start), 10, "the start button on top");
    }

    /// <summary>Taps the start button and runs until the start-up has made the controller usable.</summary>
    public static void StartUp(GameHarness h)
    {
        h.Tap("start_button");
        h.RunUntil(() => h.Find("controller_up")?.GetComponent<Button>() is { } up && CabTaps.Usable(up), 60, "the controller after the start-up");
    }
}
