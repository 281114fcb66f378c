using Peregon.Engine;
using Peregon.Game.Content.Scenes;
using Peregon.Testing;
using Peregon.Game.Content.Ui;
using Peregon.Game.Rules;
using Peregon.Testing.Drive;
using Xunit.Abstractions;

namespace Peregon.Game.Tests;

/// <summary>
/// Every control a player sees takes a tap at its middle, in every screen of the real run scene
/// reached as a player reaches it, at window sizes of several shapes and in both languages (the
/// canvases scale to fit, so a layout that works at one shape can bury a button at another): no two
/// controls in sight overlap, every text keeps inside its label and its panel, and in the cab view no
/// panel lies over the middle of the windscreen.
/// </summary>
public class TapReachTests
{
    private readonly ITestOutputHelper output;

    public TapReachTests(ITestOutputHelper output) { this.output = output; }

    /// <summary>16:9 from small to large, 16:10, 4:3, 21:9, a phone held upright and a very wide strip.</summary>
    private static readonly (int w, int h)[] AllSizes =
    {
        (1024, 600), (1280, 720), (1920, 1080), (3840, 2160), (1680, 1050), (1024, 768), (2560, 1080), (540, 960), (1900, 400),
    };

    private static readonly string[] Languages = { "rus", "eng" };

    /// <summary>A dialog's own dimming, whatever it is called: only what is in front of it is checked.</summary>
    private const string AnyBackdrop = "*";

    public static TheoryData<int, int, string> Sizes
    {
        get
        {
            var data = new TheoryData<int, int, string>();
            foreach (var lang in Languages)
                foreach (var (w, h) in AllSizes) data.Add(w, h, lang);
            return data;
        }
    }

    public static TheoryData<string> Langs => new(Languages);

    private static void Store(SettingsStore s, string lang)
    {
        if (lang != "rus") s.SetString("currentLang", lang);
    }

    /// <summary>
    /// Checks the screen as it is now: the backdrop in front (none, or the named one), the controls that
    /// must be in sight among those seen, and a tap at each seen control's middle reaching it.
    /// </summary>
    private void Check(List<string> problems, Runtime rt, string state, string? backdrop, params string[] mustSee) =>
        Check(problems, rt, state, backdrop, null, mustSee);

    private void Check(List<string> problems, Runtime rt, string state, string? backdrop, SceneObject? window, params string[] mustSee)
    {
        var seen = TapAudit.InSight(rt, window);
        string where = $"{state} at {rt.Screen.width}x{rt.Screen.height}";
        output.WriteLine($"{where}: backdrop {seen.Backdrop ?? "none"}; in sight: {string.Join(", ", seen.Names)}"
            + (seen.UnderWindow.Count > 0 ? $"; under {window!.Name}: {string.Join(", ", seen.UnderWindow.Select(c => c.Object.Name))}" : ""));
        if (backdrop != AnyBackdrop && seen.Backdrop != backdrop) problems.Add($"{where}: the backdrop in front is {seen.Backdrop ?? "none"}, not {backdrop ?? "none"}");
        foreach (var name in mustSee)
            if (!seen.Names.Contains(name)) problems.Add($"{where}: \"{name}\" is not in sight");
        foreach (var p in TapAudit.Problems(rt, seen)) problems.Add($"{where}: {p}");
        foreach (var p in TapAudit.Overlaps(seen)) problems.Add($"{where}: {p}");
        foreach (var p in TapAudit.TextProblems(rt)) problems.Add($"{where}: {p}");
    }

    /// <summary>The cab view as it is now keeps the middle of the windscreen clear.</summary>
    private static void Windscreen(List<string> problems, Runtime rt, string state)
    {
        foreach (var p in TapAudit.OverTheWindscreen(rt)) problems.Add($"{state} at {rt.Screen.width}x{rt.Screen.height}: {p}");
    }

    [Theory]
    [MemberData(nameof(Sizes))]
    public void Every_control_in_sight_takes_its_tap_in_the_depot_the_route_panel_the_train_views_and_the_run_until_ready(int width, int height, string lang)
    {
        using var p = DepotPlayer.Open(width, height, s => Store(s, lang));
        var rt = p.H.Runtime;
        var problems = new List<string>();
        void At(string state, string? backdrop, params string[] mustSee) => Check(problems, rt, state + " in " + lang, backdrop, mustSee);

        p.H.Run(1f);
        At("the depot", null, DepotScreen.SelectorName, DepotScreen.NextName, DepotScreen.CabEntryName, DepotScreen.SaloonEntryName, DepotScreen.ExitName);
        // A locked model: the lock with its unlock button, and both arrows.
        p.Tap(DepotScreen.NextName);
        p.H.Run(1f);
        At("a locked model", null, DepotScreen.UnlockName, DepotScreen.NextName, DepotScreen.PrevName, DepotScreen.ExitName);
        p.Tap(DepotScreen.PrevName);
        p.H.Run(1f);
        p.Tap(DepotScreen.CabEntryName);
        p.H.Run(0.5f);
        At("the depot's cab view", null, DepotScreen.CabBackName, DepotScreen.SaloonEntryName, DepotScreen.ExitName);
        p.Tap(DepotScreen.SaloonEntryName);
        p.H.Run(0.5f);
        At("the depot's saloon view", null, DepotScreen.SaloonBackName, DepotScreen.CabEntryName, DepotScreen.ExitName);
        p.Tap(DepotScreen.SaloonBackName);
        p.H.Run(0.5f);
        At("the depot again", null, DepotScreen.SelectorName, DepotScreen.NextName, DepotScreen.CabEntryName, DepotScreen.SaloonEntryName);

        p.Tap(DepotScreen.SelectorName);
        p.H.Run(1f);
        string panel = $"{DepotScreen.RootName}/route_panel";
        At("the open route panel", panel, DepotScreen.RouteBackName, DepotScreen.LineName(1), DepotScreen.LineName(2), DepotScreen.LineName(3), DepotScreen.LineName(4));
        p.Tap(DepotScreen.LineName(1));
        At("the route panel with line 1 chosen", panel, DepotScreen.RouteBackName, DepotScreen.GoName, DepotScreen.LineName(1), DepotScreen.LineName(4));

        p.Tap(DepotScreen.GoName);
        p.H.RunUntil(() => p.HandedOver, 5, "the hand-over");
        p.H.RunUntil(() => !p.Cover.ActiveSelf, 3, "the cover's fade-out");
        At("the run before the start", null, "start_button", "settings_button", "informator_button", "cab_view_button", "saloon_view_button",
            DepotScreen.SetUpName);

        p.Tap("start_button");
        p.H.Run(2f);
        At("the start-up", null, "settings_button", "cab_view_button", "saloon_view_button", "horn_button", DepotScreen.SetUpName);
        var up = p.Object("controller_up").GetComponent<Button>()!;
        p.H.RunUntil(() => up.IsInteractable, 60, "the end of the start-up");
        p.H.Step();
        string[] cab = { "controller_up", "controller_down", "cab_light_button", "head_light_button", "horn_button", "cab_view_button", "saloon_view_button",
            "settings_button", "informator_button", DepotScreen.SetUpName };
        At("the ready train", null, cab);
        Windscreen(problems, rt, "the ready train");
        // Every cab caption reads on one line, the headlights' "车头\n灯" too.
        foreach (var button in new[] { "doors_button", "cab_light_button", "head_light_button", "cab_view_button", "saloon_view_button", "station_view_button" })
        {
            var caption = p.Object(button).Node.GetChild(0).Object.GetComponent<Label>()!;
            if (rt.Ui.Layout(caption) is not { Lines: 1 }) problems.Add($"{button}'s caption \"{caption.Text}\" breaks over lines at {width}x{height}");
        }

        // The informing panels' switch hides the score, the systems and the compressor, and nothing else.
        p.Tap(RunScreen.PanelsButtonName);
        p.H.Step();
        At("the informing panels hidden", null, cab);
        foreach (var informing in new[] { "score_panel", "systems_panel", "compressor_panel" })
            if (p.Object(informing).GetComponent<CanvasGroup>() is not { alpha: 0 }) problems.Add($"{informing} is still in sight with the panels switched off");
        p.Key(RunScreen.PanelsKey);
        p.H.Step();

        p.Tap(DepotScreen.SetUpName);
        p.H.Step();
        At("the camera set-up open", null, cab.Append("cam_slider").ToArray());
        Windscreen(problems, rt, "the camera set-up open");
        p.Tap(DepotScreen.SetUpName);
        p.H.Step();
        At("the camera set-up closed again", null, cab);

        p.Tap("saloon_view_button");
        p.H.Step();
        At("the saloon view", null, cab.Where(n => n != DepotScreen.SetUpName).ToArray());
        p.Tap("cab_view_button");
        p.H.Step();
        At("the cab view", null, cab);
        Windscreen(problems, rt, "the cab view");

        Assert.True(problems.Count == 0, string.Join("\n", problems));
    }

    [Theory]
    [MemberData(nameof(Sizes))]
    public void Every_control_in_sight_takes_its_tap_in_the_main_menu_its_dialogs_the_exit_panel_and_the_informator(int width, int height, string lang)
    {
        var problems = new List<string>();
        using (var h = GameHarness.Boot(new HarnessOptions { Scene = MenuScene.Name, ScreenWidth = width, ScreenHeight = height, BeforeLoad = rt => Store(rt.Settings, lang) }))
        {
            var rt = h.Runtime;
            h.Run(1f);
            Check(problems, rt, "the main menu", AnyBackdrop, MenuScene.NewGameName, MenuScene.QualityName, MenuScene.AboutName, MenuScene.ExitName);
            foreach (var (open, close, state) in new[]
            {
                (MenuScene.QualityName, MenuScene.CancelName, "the quality dialog"),
                (MenuScene.AboutName, MenuScene.AboutCloseName, "the about panel"),
                (MenuScene.PrivacyName, MenuScene.RefuseName, "the privacy panel"),
            })
            {
                if (rt.Find(open) is null) continue;
                h.Tap(open);
                h.Run(1f);
                Check(problems, rt, state, AnyBackdrop, close);
                if (rt.Find(close) is not null) h.Tap(close);
                h.Run(1f);
            }
        }
        using (var p = DepotPlayer.Open(width, height, s => Store(s, lang)))
        {
            var rt = p.H.Runtime;
            p.H.Run(1f);
            p.Key(Key.M);
            p.H.Run(1f);
            Check(problems, rt, "the depot's exit panel in " + lang, AnyBackdrop, ExitPanel.BackName);
            p.Tap(ExitPanel.BackName);
            p.H.Run(1f);
            DepotWalk.ToTheLine(p.H, "81-760");
            DepotWalk.StartUp(p.H);
            p.Tap("informator_button");
            p.H.Run(1f);
            Check(problems, rt, "the informator panel in " + lang, AnyBackdrop);
        }
        Assert.True(problems.Count == 0, string.Join("\n", problems));
    }

    /// <summary>The same screen checked at every window shape, as a player resizing the window sees it; back to the first size after.</summary>
    /// <summary>The cab view's windscreen check at every window shape.</summary>
    private static void WindscreenAtEverySize(List<string> problems, Runtime rt, string state)
    {
        var (w0, h0) = (rt.Screen.width, rt.Screen.height);
        foreach (var (w, h) in AllSizes)
        {
            (rt.Screen.width, rt.Screen.height) = (w, h);
            Windscreen(problems, rt, state);
        }
        (rt.Screen.width, rt.Screen.height) = (w0, h0);
    }

    private void AtEverySize(List<string> problems, Runtime rt, string state, SceneObject? window, params string[] mustSee) =>
        AtEvery(problems, rt, state, window, null, mustSee);

    /// <summary>As above, for a screen in front of its own backdrop.</summary>
    private void AtEverySizeBehind(List<string> problems, Runtime rt, string state, string backdrop, params string[] mustSee) =>
        AtEvery(problems, rt, state, null, backdrop, mustSee);

    private void AtEvery(List<string> problems, Runtime rt, string state, SceneObject? window, string? backdrop, string[] mustSee)
    {
        var (w0, h0) = (rt.Screen.width, rt.Screen.height);
        foreach (var (w, h) in AllSizes)
        {
            (rt.Screen.width, rt.Screen.height) = (w, h);
            Check(problems, rt, state, backdrop, window, mustSee);
        }
        (rt.Screen.width, rt.Screen.height) = (w0, h0);
    }

    [Theory]
    [MemberData(nameof(Langs))]
    public void Every_control_in_sight_takes_its_tap_at_a_platform_in_the_three_views_and_on_the_result_window(string lang)
    {
        var (report, h) = (default(DriveReport), GameHarness.Boot(new HarnessOptions { Scene = GeneralScene.Name, BeforeLoad = rt => Store(rt.Settings, lang) }));
        using (h)
        {
            var rt = h.Runtime;
            var drive = new LineDrive(rt, "81-717", 1, LineDrive.Style.Cab);
            var problems = new List<string>();
            var stopWindow = rt.FindIncludingInactive("stop_window")!;
            var stationView = rt.FindIncludingInactive("station_view_button")!.GetComponent<Button>()!;
            var result = rt.FindIncludingInactive("result_window")!;
            string[] driving = { "controller_up", "controller_down", "cab_light_button", "head_light_button", "horn_button", "cab_view_button",
                "saloon_view_button", "settings_button", "informator_button", DepotScreen.SetUpName };
            bool sawWindow = false, sawViews = false;
            for (int i = 0; i < 3600 * 60 && !drive.DoneWaiting; i++)
            {
                drive.BeforeFrame();
                h.Step();
                drive.AfterFrame();
                if (!sawWindow && stopWindow.ActiveInHierarchy)
                {
                    sawWindow = true;
                    AtEverySize(problems, rt, "the stop window shown on the way into a platform", null, driving);
                    WindscreenAtEverySize(problems, rt, "the cab view with the stop window");
                }
                if (!sawViews && stationView.IsActiveAndEnabled && stationView.IsInteractable && drive.Cab!.Doing == "Exchange")
                {
                    // Doors open at the platform: the station view may be chosen; look from each place and come back to the cab.
                    sawViews = true;
                    // The controller is locked while the doors are open.
                    string[] standing = driving.Where(n => !n.StartsWith("controller_", StringComparison.Ordinal)).Append("station_view_button").ToArray();
                    AtEverySize(problems, rt, "the doors open at a platform", null, standing);
                    h.Tap(stationView);
                    h.Step();
                    AtEverySize(problems, rt, "the station view", null, "station_view_button", "cab_view_button", "saloon_view_button", "settings_button");
                    h.Tap("saloon_view_button");
                    h.Step();
                    AtEverySize(problems, rt, "the saloon view at a platform", null, standing.Where(n => n != DepotScreen.SetUpName).ToArray());
                    h.Tap("cab_view_button");
                    h.Step();
                    AtEverySize(problems, rt, "the cab view at a platform", null, standing);
                    WindscreenAtEverySize(problems, rt, "the cab view at a platform");
                }
            }
            report = drive.Report();
            Assert.True(sawWindow && sawViews, $"the drive showed the stop window: {sawWindow}; opened the doors with the station view free: {sawViews}");
            Assert.True(report.resultShown, "the drive did not reach the result window");
            h.Run(2f);
            AtEverySize(problems, rt, "the result window", result, "result_menu_button");
            h.Tap(ReviewScreen.OpenName);
            h.Run(1f);
            AtEverySizeBehind(problems, rt, "the review of the run", "review_screen/review_background", ReviewScreen.BackName);
            Assert.True(problems.Count == 0, string.Join("\n", problems));
            // The drive was not spoilt by the looks from the other views.
            Assert.Equal(10, report.stationsServed);
        }
    }
}
