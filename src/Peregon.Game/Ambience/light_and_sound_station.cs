using Peregon.Engine;

namespace Peregon.Game.Ambience;

/// <summary>
/// The station lights and sounds. For now only the flags other components set are here; the light
/// fades along the tunnels, the platform brightening and the station sound come with the ambience.
/// </summary>
public class light_and_sound_station : Component
{
    /// <summary>When false the fades write nothing to the ambient light; the cab view sets it, the saloon view clears it.</summary>
    public bool canRendering = true;
    /// <summary>When set, outside the station the last tunnel colour is applied every frame; set and cleared with <see cref="canRendering"/>.</summary>
    public bool canSetMainColor;
    /// <summary>Enables the turnaround fades; cleared when the turnaround is placed at the end of the line.</summary>
    public bool canOborotAffect = true;
}
