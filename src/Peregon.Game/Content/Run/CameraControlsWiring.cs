/*
 * Points the depot screen's camera set-up and look control at the cameras of each train model. The
 * models, the depot screen and the cab controls must exist before Build runs, as it creates
 * nothing and only fills in references.
 */
using Peregon.Engine;
using Peregon.Game.Content.Trains;
using Peregon.Game.Content.Ui;
using Peregon.Game.Core;

namespace Peregon.Game.Content.Run;

/// <summary>The run's camera controls on the depot screen: the set-up slides each model's cab camera, the look area turns each model's views.</summary>
public static class CameraControlsWiring
{
    public static void Build(DepotScreenRefs depot, TrainModelSet models, trainSystemsControl cab)
    {
        var camPos = depot.CameraSetup;
        camPos.camera717 = models.M717.CabCamera.Node;
        camPos.camera_r143 = models.R143.CabCamera.Node;
        camPos.camera_760 = models.M760.CabCamera.Node;
        camPos.camera_720 = models.M720.CabCamera.Node;
        camPos.camera_707 = models.M707.CabCamera.Node;
        // A model's cab camera is wired twice, as a node here and as a rotator below, so a change
        // of model has to touch both lists.
        camPos.camera_8p6 = models.M7176.CabCamera.Node;
        var look = depot.LookControl;
        (look.cabCam717, look.salonCam717) = Rotators(models.M717);
        (look.cabCam143, look.salonCam143) = Rotators(models.R143);
        (look.cabCam760, look.salonCam760) = Rotators(models.M760);
        (look.cabCam720, look.salonCam720) = Rotators(models.M720);
        (look.cabCam707, look.salonCam707) = Rotators(models.M707);
        (look.cabCam8p6, look.salonCam8p6) = Rotators(models.M7176);
        look.trs_script = cab;
    }

    /// <summary>
    /// Cab first, saloon second: both halves have the same type, so swapping them would still
    /// compile but cross the two views.
    /// </summary>
    private static (LookRotator?, LookRotator?) Rotators(TrainModelRefs m) =>
        (m.CabCamera.GetComponent<LookRotator>(), m.SaloonCamera.GetComponent<LookRotator>());
}
