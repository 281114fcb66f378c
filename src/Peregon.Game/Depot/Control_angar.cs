using Peregon.Engine;

namespace Peregon.Game.Depot;

/// <summary>
/// The depot controller. For now it holds only the two values that carry the player's choice into
/// the run: the model id <see cref="currentTrain"/> and the chosen line <see cref="lineIndex"/>.
/// The depot screens, the line buttons and the hand-over onto the line come with the depot.
/// </summary>
public class Control_angar : Component
{
    /// <summary>Id of the chosen model; one value for the whole launch, "81-717" when it begins.</summary>
    public static string currentTrain = "81-717";

    /// <summary>The chosen line, 1 to 4.</summary>
    public int lineIndex;
}
