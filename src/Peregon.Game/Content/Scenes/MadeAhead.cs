using Peregon.Engine;
using Peregon.Game.Content.Line;
using Peregon.Game.Content.Sounds;
using Peregon.Game.Content.Textures;

namespace Peregon.Game.Content.Scenes;

/// <summary>
/// The run scene's heaviest made things that need nothing of the scene (the station hall's and the
/// depot's sound loops, the cab's and the train's sounds, the depot screen's pictures), started on
/// other cores as the build begins.
/// Each is made once in the process; a step of the build that reaches one before it is done waits
/// for it, and one made already costs nothing to ask again.
/// </summary>
public static class MadeAhead
{
    private static int started;

    public static void Start()
    {
        if (Interlocked.Exchange(ref started, 1) == 1) return;
        // The two tunnels' meshes, which the build reaches first.
        Queue(() => _ = TurnTunnelPiece.Shell);
        Queue(() => _ = StraightTunnelPiece.Shell);
        Queue(() => _ = StationSounds.Hall);
        Queue(() => _ = DepotSounds.Hall);
        // The train's sounds, longest first: the wiring steps that take them come later in the build.
        foreach (var make in new Func<SoundClip>[]
        {
            Synth.Rolling, Synth.MotorHum, CabSounds.Horn, CabSounds.Compressor, CabSounds.ConverterHum, Synth.MotorStart,
            CabSounds.DoorOpen717, CabSounds.DoorClose717, CabSounds.DoorOpenR143, CabSounds.DoorCloseR143,
            CabSounds.Departure, CabSounds.StartUpCheck, CabSounds.ControllerDrum, Synth.StartMove,
        })
            Queue(() => make());
        Queue(() => { _ = CabSounds.ControllerDetent(); _ = CabSounds.Switch(); _ = CabSounds.ViewChange(); _ = CabSounds.Beep(); _ = CabSounds.SpeedingBeep(); _ = Synth.Click(); });
        Queue(() => { _ = DepotSounds.Arrow; _ = DepotPictures.RoundedPanel; _ = DepotPictures.Highlight; _ = DepotPictures.Lock; });
        Queue(() => _ = DepotPictures.CabButtons);
        Queue(() => _ = DepotPictures.SaloonButtons);
        Queue(() => { _ = DepotPictures.RatingStars; _ = DepotPictures.Ring; });
        Queue(() => { _ = DepotPictures.ChevronLeft; _ = DepotPictures.ChevronRight; _ = DepotPictures.CameraSetup; });
    }

    // A maker that fails here fails again, with its own error, in the step that asks for its result.
    private static void Queue(Action make) => ThreadPool.UnsafeQueueUserWorkItem(_ =>
    {
        try { make(); }
        catch (Exception) { }
    }, null);
}
