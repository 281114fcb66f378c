/*
 * Adds a Control_angar to the depot screen's root and fills its fields from the screen's widgets
 * and the hall's objects. Both must therefore be built first. Each call to Build adds another
 * component, so it belongs to a screen's construction and not to a refresh. Cameras supplies the
 * camera pair of each model.
 */
using Peregon.Engine;
using Peregon.Game.Content.Sounds;
using Peregon.Game.Content.Trains;
using Peregon.Game.Content.Ui;
using Peregon.Game.Depot;

namespace Peregon.Game.Content.Depot;

/// <summary>
/// The depot controller on the depot screen's root, wired to the screen's widgets and to the hall:
/// the six models' depot cameras and the hall's sun.
/// </summary>
public static class DepotController
{
    public static Control_angar Build(DepotScreenRefs screen, DepotRefs hall)
    {
        var ctrl = screen.Root.AddComponent<Control_angar>();
        ctrl.lineIndex = 1;
        ctrl.clickBtnSound = Synth.Click();
        // The link runs both ways: the scroll port gets the controller here, and the controller
        // gets the touch area and carousel below.
        screen.ScrollPort.ctrl_angar = ctrl;
        ctrl.selector_btn = screen.Selector;
        ctrl.cab_cam = screen.CabEntry;
        ctrl.salon_cam = screen.SaloonEntry;
        ctrl.cabToAngar = screen.CabBack;
        ctrl.salonToAngar = screen.SaloonBack;
        ctrl.exit = screen.Exit;
        ctrl.nxtBtn = screen.Next.Object;
        ctrl.prevBtn = screen.Prev.Object;
        var models = hall.Trains;
        (ctrl.cabCam717, ctrl.salonCam717) = Cameras(models.M717);
        (ctrl.cabCam143, ctrl.salonCam143) = Cameras(models.R143);
        (ctrl.cabCam760, ctrl.salonCam760) = Cameras(models.M760);
        (ctrl.cabCam720, ctrl.salonCam720) = Cameras(models.M720);
        (ctrl.cabCam707, ctrl.salonCam707) = Cameras(models.M707);
        (ctrl.cabCam8p6, ctrl.salonCam8p6) = Cameras(models.M7176);
        ctrl.goToLineBgObj = screen.Cover;
        ctrl.camSetup = screen.CamSetup;
        ctrl.raitingImg = screen.Rating;
        ctrl.scroll_viewPort = screen.TouchArea;
        ctrl.directLight = hall.Sun;
        ctrl.trains_select = screen.Carousel;
        return ctrl;
    }

    /// <summary>
    /// Cab first, saloon second: both are SceneObject, so a swapped pair would still compile and
    /// exchange the two views.
    /// </summary>
    private static (SceneObject, SceneObject) Cameras(TrainModelRefs m) => (m.CabCamera, m.SaloonCamera);
}
