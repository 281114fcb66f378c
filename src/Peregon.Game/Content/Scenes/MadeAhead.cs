using Peregon.Game.Content.Sounds;
using Peregon.Game.Content.Textures;

namespace Peregon.Game.Content.Scenes;

/// <summary>
/// The run scene's heaviest made things that need nothing of the scene (the station hall's and the
/// depot's sound loops, the depot screen's pictures), started on other cores as the build begins.
/// Each is made once in the process; a step of the build that reaches one before it is done waits
/// for it, and one made already costs nothing to ask again.
/// </summary>
public static class MadeAhead
{
    private static int started;

    public static void Start()
    {
        if (Interlocked.Exchange(ref started, 1) == 1) return;
        Queue(() => _ = StationSounds.Hall);
        Queue(() => _ = DepotSounds.Hall);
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
