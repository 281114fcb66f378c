using Peregon.Game.Content.Line;

namespace Peregon.Game.Content.Run;

/// <summary>The line's pieces as built: the station, the two tunnels, the turnaround and the depot exit, with their shared assets.</summary>
public sealed record LinePieces(StationRefs Station, StraightTunnelRefs Straight, TurnTunnelRefs Turn, TurnaroundRefs Turnaround,
    DepotExitRefs Exit, LineAssets Assets);
