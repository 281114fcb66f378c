using Peregon.Engine;
using Peregon.Game.Ambience;
using Peregon.Game.Core;

namespace Peregon.Game.Content.Depot;

/// <summary>The run's parts the depot's hand-over switches on, given to <see cref="DepotHandOver.Wire"/> once they exist.</summary>
public sealed class DepotRunParts
{
    /// <summary>The station lights and sounds; kept disabled until the hand-over.</summary>
    public light_and_sound_station? StationLights { get; init; }
    /// <summary>The cab controls; kept disabled until the hand-over.</summary>
    public trainSystemsControl? CabControls { get; init; }
    /// <summary>Screens of the run on canvases of their own: hidden in the depot, shown with the run UI.</summary>
    public IReadOnlyList<SceneObject> RunScreens { get; init; } = Array.Empty<SceneObject>();
    /// <summary>The run's informator button; hidden until the hand-over shows it.</summary>
    public SceneObject? InformatorButton { get; init; }
    /// <summary>The run screen's button that opens the exit menu.</summary>
    public Button? ExitLine { get; init; }
    public SceneObject? ExitMenu { get; init; }
}
