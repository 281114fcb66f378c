/*
 * Adds the last front-end pieces to a run scene whose other panels already stand, then connects
 * the translator to their labels. Build makes the exit and informator panels first, because their
 * returned references supply some of the labels, then two small captions hung on existing panels,
 * and finally the translator object. The remaining labels are found by object name through two
 * local lookups, one for plain labels and one for button captions. A name that is not found leaves
 * its translator field null without an error, so renaming an object elsewhere in the scene quietly
 * disconnects its caption here.
 */
using Peregon.Engine;
using Peregon.Game.Content.Ui;
using Peregon.Game.Frontend;

namespace Peregon.Game.Content.Scenes;

/// <summary>
/// The run scene's translator and the front end's parts of the run scene: the exit panel, the informator
/// panel with its two displays, and the two small captions only the translator names (the controller's
/// position and the compressor's refill mark). The translator is wired to the captions by their names in
/// the built scene.
/// </summary>
public static class RunTranslation
{
    public sealed record Parts(general_translator Translator, ExitPanelRefs Exit, InformatorPanelRefs Informator);

    /// <summary>
    /// Call this once per scene, after the named panels and buttons exist: names are looked up only
    /// during this call, and a second call would add another translator and more captions. The
    /// train head is only passed on to the informator panel.
    /// </summary>
    public static Parts Build(Scene scene, Node trainHead)
    {
        // Picks the text from the settings as they stand during the build; the two captions made
        // below start with it.
        string T(string ru, string zh) => Lang.Pick(scene.Runtime.Settings, ru, zh);
        var exit = ExitPanel.Build(scene);
        var informator = InformatorPanel.Build(scene, trainHead);

        // Without a controller panel no caption is made, and controllerPosTxt stays null.
        var controller = scene.FindAny("controller_panel");
        Label? position = controller is null ? null
            : UiKit.Label(controller, "controllerPosTxt", new Vec2(0.5f, 0.5f), new Vec2(0, 38), new Vec2(200, 20), T("Позиция", "位置"), 18, color: FrontKit.Dim);
        // The caption becomes a sibling of the frame, so the frame's own anchored position can
        // serve as its base: a frame at (10, -40) puts it at (53, -22). It is skipped when the
        // frame is missing or has no parent, but a frame that is found must carry a UiRect.
        var frame = scene.FindAny("pressure_frame");
        // Over the refill mark, on the compressor panel just above the bar, so it stays on its panel.
        Label? refill = frame?.Node.parent is not { } compressor ? null
            : UiKit.Label(compressor.Object, "nextButtonFirst", new Vec2(0, 1), frame.GetComponent<UiRect>()!.anchoredPosition + new Vec2(43, 18), new Vec2(80, 18),
                T("Долив", "Prsr"), 16, color: new Color(1f, 0.55f, 0.1f, 0.9f));

        // Takes the label on the named object itself, not on a child.
        Label? Named(string name) => scene.FindAny(name)?.GetComponent<Label>();
        // Takes the label on the button's first child, so a child placed before the caption would
        // make this return null or the wrong label. The count check keeps a childless object from
        // being asked for child 0.
        Label? Caption(string button)
        {
            var b = scene.FindAny(button);
            return b is not null && b.Node.childCount > 0 ? b.Node.GetChild(0).Object.GetComponent<Label>() : null;
        }

        var t = scene.Create("general_translator").AddComponent<general_translator>();
        t.doorsText = Caption("doors_button");
        t.headLightText = Caption("head_light_button");
        t.cabLightText = Caption("cab_light_button");
        t.salonCamTextAngar = Named("salonCamTextAngar");
        t.cabCamTextAngar = Named("cabCamTextAngar");
        t.salonCamText = Caption("saloon_view_button");
        t.cabCamText = Caption("cab_view_button");
        t.stationCamText = Caption("station_view_button");
        t.controllerText = Named("controller_heading");
        t.stopPosText = Named("stop_caption");
        t.carsTotal = Named("carsTotal");
        t.maxSpdAngar = Named("maxSpdAngar");
        t.controllerTxtAngar = Named("controllerTxtAngar");
        t.controllerPosTxt = position;
        t.backButtonAngarA = Named("backButtonAngarA");
        t.backButtonAngarB = Named("backButtonAngarB");
        t.backButtonAngarC = Named("backButtonAngarC");
        t.goToLineTxt = Named("goToLineTxt");
        t.selectedTrainAngar = Named("selectedTrainAngar");
        t.selectRouteTxt = Named("selectRouteTxt");
        t.firstLineName = Named("firstLineName");
        t.secondLineName = Named("secondLineName");
        t.ThirdLine = Named("ThirdLine");
        t.fourLine = Named("fourLine");
        t.firstLineLevel = Named("firstLineLevel");
        t.SecondLineLever = Named("SecondLineLever");
        t.thirdLineLevel = Named("thirdLineLevel");
        t.fourLineLevel = Named("fourLineLevel");
        t.firstLineStations = Named("firstLineStations");
        t.secondLineStations = Named("secondLineStations");
        t.thirdLineStations = Named("thirdLineStations");
        t.fourLineStations = Named("fourLineStations");
        t.allStartBtn = Caption("start_button");
        t.informatorText = informator.Status;
        t.lineMaxSpd = Named("limit_caption");
        t.lineSpd = Named("speed_caption");
        t.passengersTxt = Named("passengers_caption");
        t.scoreTxt = Named("score_caption");
        t.compressorText = Named("compressor_caption");
        t.pressureLittle = Named("pressure_caption");
        t.systemText = Named("systems_caption");
        t.csText = Named("circuit_caption");
        t.batteryText = Named("battery_caption");
        t.nextButtonFirst = refill;
        t.resultPerCent = Named("result_percent_caption");
        t.resultPoints5 = Named("result_grade_caption");
        t.exitFromResult = Caption("result_menu_button");
        // These come from the exit panel's own references, so they don't depend on object names.
        t.ExitTextWindow = exit.Title;
        t.exitFull = exit.Exit;
        t.exitCancel = exit.Back;
        t.exitToMenu = exit.ToMenu;
        t.stateCompressor = Named("compressor_state");
        // Looks for the child by its name, so the caption need not be the horn button's first
        // child.
        t.hornButton = scene.FindAny("horn_button")?.Node.Find("Text")?.Object.GetComponent<Label>();
        t.cameraSetText = Named("cameraSetText");
        t.messageQual = exit.Note;
        t.checkBoxQual = exit.ToggleCaption;
        t.selectorButton = Named("selectorButton");
        t.informator = informator.CabDisplay;
        t.s_informator = informator.SaloonDisplay;
        t.lock_text = Named("lock_text");
        t.allow_btn_first = Named("allow_btn_first");
        t.allow_btn_second = Named("allow_btn_second");
        t.informatorBtnText = Caption("informator_button");
        t.firstMsgBtnText = FrontKit.Caption(informator.FirstMessage);
        t.secondMsgBtnText = FrontKit.Caption(informator.SecondMessage);
        t.settingInfBtnText = FrontKit.Caption(informator.Settings);
        t.inf_signal_text = Named("signal_caption");
        return new Parts(t, exit, informator);
    }
}
