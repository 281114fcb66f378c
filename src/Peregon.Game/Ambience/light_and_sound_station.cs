using Peregon.Engine;

namespace Peregon.Game.Ambience;

/// <summary>
/// The station lights and sounds. For now only the flag the line builder clears is here; the light
/// fades along the tunnels, the platform brightening and the station sound come with the ambience.
/// </summary>
public class light_and_sound_station : Component
{
    /// <summary>Enables the turnaround fades; cleared when the turnaround is placed at the end of the line.</summary>
    public bool canOborotAffect = true;
}
