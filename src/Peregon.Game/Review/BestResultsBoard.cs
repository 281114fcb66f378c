using Peregon.Engine;
using Peregon.Game.Depot;

namespace Peregon.Game.Review;

/// <summary>
/// The best results on the depot's route cards: for the model the carousel shows, each line's card
/// carries the player's best grade and percentage on it (nothing where it has not been driven).
/// Written again whenever the shown model changes.
/// </summary>
public sealed class BestResultsBoard : Component
{
    /// <summary>One label per line, 1 to 4.</summary>
    public Label?[] lines = new Label?[4];
    private string shownFor = "";

    public override void Update()
    {
        if (shownFor == Control_angar.currentTrain) return;
        Refresh();
    }

    public void Refresh()
    {
        shownFor = Control_angar.currentTrain;
        for (int k = 1; k <= lines.Length; k++)
        {
            var label = lines[k - 1];
            if (label is null) continue;
            label.Text = RunRecordStore.Best(Settings, k, shownFor) is { } best ? ReviewTexts.BestLine(Settings, best.grade, best.percent) : "";
        }
    }
}
