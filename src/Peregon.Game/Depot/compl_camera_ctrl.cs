using Peregon.Engine;
using Peregon.Game.Core;

namespace Peregon.Game.Depot;

/// <summary>
/// Applies the run's look area to the camera of the current view: every frame the drag-to-look
/// rotator of the current model's cab camera (view "cabCam") or saloon camera (view "salonCam") is
/// on while a finger is held on the look area and off otherwise. In the station view, or any other,
/// nothing changes.
/// </summary>
public class compl_camera_ctrl : Component
{
    /// <summary>A finger is held on the look area; one value for the whole launch.</summary>
    public static bool cmc { get => GameStatics.Current.cmc; set => GameStatics.Current.cmc = value; }

    /// <summary>The cab controls, whose public string <c>cameraButtonClicked</c> names the current view.</summary>
    public trainSystemsControl? trs_script;
    public LookRotator? cabCam717;
    public LookRotator? salonCam717;
    public LookRotator? cabCam143;
    public LookRotator? salonCam143;
    public LookRotator? cabCam760;
    public LookRotator? salonCam760;
    public LookRotator? cabCam720;
    public LookRotator? salonCam720;
    public LookRotator? cabCam707;
    public LookRotator? salonCam707;
    public LookRotator? cabCam8p6;
    public LookRotator? salonCam8p6;

    public override void Update()
    {
        string? view = trs_script?.cameraButtonClicked;
        if (view == "cabCam")
        {
            var r = CabOf(Control_angar.currentTrain);
            if (r is not null) r.Enabled = cmc;
        }
        else if (view == "salonCam")
        {
            var r = SalonOf(Control_angar.currentTrain);
            if (r is not null) r.Enabled = cmc;
        }
    }

    private LookRotator? CabOf(string model)
    {
        if (model == "81-717") return cabCam717;
        if (model == "R143") return cabCam143;
        if (model == "81-760") return cabCam760;
        if (model == "81-720") return cabCam720;
        if (model == "81-707") return cabCam707;
        if (model == "81-717.6") return cabCam8p6;
        return null;
    }

    private LookRotator? SalonOf(string model)
    {
        if (model == "81-717") return salonCam717;
        if (model == "R143") return salonCam143;
        if (model == "81-760") return salonCam760;
        if (model == "81-720") return salonCam720;
        if (model == "81-707") return salonCam707;
        if (model == "81-717.6") return salonCam8p6;
        return null;
    }
}
