using Peregon.Engine;
using Peregon.Game.Depot;
using Peregon.Game.Models;

namespace Peregon.Game.Review;

/// <summary>What a replay's screen shows: the run's own view as recorded, or one of the three chosen freely.</summary>
public enum ReplayView { Run, Cab, Saloon, Station }

/// <summary>
/// The cameras of the three views, found without switching to them: a replay draws from the one chosen
/// while the run's own views stay as the record left them, so watching changes nothing of the game.
/// </summary>
public static class ReplayViews
{
    public const string StationCamera = "station_camera";

    /// <summary>1, 2 and 3 as in the run (cab, saloon, station); 0 the run's own view.</summary>
    public static ReplayView? ForKey(Key key) => key switch
    {
        Key.D1 => ReplayView.Cab,
        Key.D2 => ReplayView.Saloon,
        Key.D3 => ReplayView.Station,
        Key.D0 => ReplayView.Run,
        _ => null,
    };

    /// <summary>The camera of a view for the train chosen now; null for the run's own view or when the scene has none.</summary>
    public static Camera? CameraFor(Runtime rt, ReplayView view)
    {
        if (view == ReplayView.Station) return rt.FindIncludingInactive(StationCamera)?.GetComponent<Camera>();
        if (view == ReplayView.Run || TrainCatalogue.ById(Control_angar.currentTrain) is not { } model) return null;
        var train = rt.FindIncludingInactive(model.ObjectName);
        string name = view == ReplayView.Cab ? model.CabCamera : model.SaloonCamera;
        return train?.Node.Find(name)?.Object.GetComponent<Camera>();
    }
}
