using Peregon.Engine;
using Peregon.Game.Content.Ui;
using Peregon.Game.Depot;
using Peregon.Game.Models;

namespace Peregon.Testing.Drive;

/// <summary>
/// Reaches the run of the loaded "general" scene as a player does, by taps: the carousel's arrows
/// to the model (watching its rewarded video when it is locked), the route button, the line, go,
/// and the go fade until the hand-over has hidden the depot; then, if asked, the start button and
/// the start-up until the controller takes taps.
/// </summary>
public static class DepotWalk
{
    /// <summary>Taps through the depot until <paramref name="model"/> is handed over to line <paramref name="line"/>.</summary>
    public static void ToTheLine(GameHarness h, string model, int line = 1)
    {
        if (h.Host is RecordingHost host) host.AnswerVideos = true;
        h.Step();
        int want = TrainCatalogue.Require(model).CarouselPosition;
        for (int guard = 0; Control_angar.currentTrain != model; guard++)
        {
            if (guard > 12) throw new InvalidOperationException($"the carousel never showed {model}");
            h.Tap(Position(Control_angar.currentTrain) < want ? DepotScreen.NextName : DepotScreen.PrevName);
            h.Run(0.3f);
        }
        if (h.Find(DepotScreen.SelectorName) is null)
        {
            h.Tap(DepotScreen.UnlockName);
            h.RunUntil(() => h.Find(DepotScreen.SelectorName) is not null, 10, $"{model} unlocked by its video");
        }
        h.Tap(DepotScreen.SelectorName);
        h.Run(0.5f);
        h.Tap(DepotScreen.LineName(line));
        h.Run(0.3f);
        h.Tap(DepotScreen.GoName);
        h.RunUntil(() => h.Find("depo") is null, 10, "the hand-over");
        h.Run(1.6f);
    }

    /// <summary>Taps the start button and runs until the start-up has made the controller usable.</summary>
    public static void StartUp(GameHarness h)
    {
        h.Tap("start_button");
        h.RunUntil(() => h.Find("controller_up")?.GetComponent<Button>() is { } up && CabTaps.Usable(up), 60, "the controller after the start-up");
    }

    private static int Position(string id) => TrainCatalogue.ById(id)?.CarouselPosition ?? 0;
}
