using Peregon.Engine;
using Peregon.Game.Content.Scenes;
using Peregon.Testing;

namespace Peregon.Game.Tests;

/// <summary>
/// The run scene as a player meets it: "general" booted, then the route panel, line 1 and go tapped in
/// the depot (with the model it opens on), stepped until the hand-over has hidden the depot.
/// </summary>
internal static class DepotToRun
{
    public static GameHarness Boot(DateTime? localTime = null, Action<Runtime>? beforeLoad = null)
    {
        var h = GameHarness.Boot(new HarnessOptions { Scene = GeneralScene.Name, LocalTime = localTime, BeforeLoad = beforeLoad });
        try
        {
            h.Step();
            h.Tap("selector_btn");
            h.Step();
            h.Tap("line_1");
            h.Tap("go_btn");
            h.RunUntil(() => h.Find("depo") is null, 10, "the hand-over");
            return h;
        }
        catch
        {
            h.Dispose();
            throw;
        }
    }
}
