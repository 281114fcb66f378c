using System.Diagnostics;
using Peregon.Engine;
using Peregon.Game.Content.Scenes;
using Peregon.Game.Content.Ui;
using Peregon.Testing;

namespace Peregon.Bench;

/// <summary>
/// Wall times of the front end, headless: from the launch to the intro's first frame, and from the
/// menu's new-game tap to the depot's first frame (the overlay's fade, the run scene's build in steps,
/// its activation and the depot's first frame).
/// </summary>
public static class FrontEndTimes
{
    public static (double launchToIntro, double newGameToDepot, double gameSeconds) Measure()
    {
        var sw = Stopwatch.StartNew();
        using var h = GameHarness.Boot(new HarnessOptions { Scene = "", BeforeLoad = rt => rt.Settings.SetInt("firstRun", 1) });
        h.LoadScene(h.Runtime.Scenes.NameAt(0));
        h.Step();
        double launch = sw.Elapsed.TotalSeconds;

        h.RunUntil(() => h.Runtime.Scenes.IsLoaded(MenuScene.Name), 30, "the menu");
        h.Step();
        sw.Restart();
        float t0 = h.GameSeconds;
        h.Tap(MenuScene.NewGameName);
        h.RunUntil(() => h.Find(DepotScreen.SelectorName) is not null, 60, "the depot");
        h.Step();
        return (launch, sw.Elapsed.TotalSeconds, h.GameSeconds - t0);
    }
}
