/*
 * Replaces the scene's own captions in a single pass when the component starts. The stored
 * language is tested first, and a mismatch ends the pass before any label is touched; on a match,
 * fixed literals are written to the label fields one after another, mostly through a small
 * null-tolerant helper. Nothing here listens for a language change or writes the texts again, so a
 * language stored later does not alter these captions until a new instance starts, and text that
 * other code assigns after the pass stays.
 */
using Peregon.Engine;

namespace Peregon.Game.Frontend;

/// <summary>
/// Switches 67 captions of the run scene (depot, cab, result, informator and exit panel) to Chinese when
/// the scene starts, if the stored language selects Chinese; otherwise it leaves the scene's captions.
/// </summary>
public class general_translator : Component
{
    /// <summary>
    /// The fields pair with their literals in Start by name alone, so a new caption needs a field
    /// here, an assignment there and a higher FieldCount, which is a hand-kept literal: 57 labels
    /// here, 2 world labels and 8 more labels make 67.
    /// </summary>
    public Label? doorsText, headLightText, cabLightText, salonCamTextAngar, cabCamTextAngar, salonCamText, cabCamText, stationCamText, controllerText,
        stopPosText, carsTotal, maxSpdAngar, controllerTxtAngar, controllerPosTxt, backButtonAngarA, backButtonAngarB, backButtonAngarC, goToLineTxt,
        selectedTrainAngar, selectRouteTxt, firstLineName, secondLineName, ThirdLine, fourLine, firstLineLevel, SecondLineLever, thirdLineLevel,
        fourLineLevel, firstLineStations, secondLineStations, thirdLineStations, fourLineStations, allStartBtn, informatorText, lineMaxSpd, lineSpd,
        passengersTxt, scoreTxt, compressorText, pressureLittle, systemText, csText, batteryText, nextButtonFirst, resultPerCent, resultPoints5,
        exitFromResult, ExitTextWindow, exitFull, exitCancel, exitToMenu, stateCompressor, hornButton, cameraSetText, messageQual, checkBoxQual,
        selectorButton;
    /// <summary>
    /// Being world labels, these two are assigned directly in Start with their own null checks
    /// instead of going through Set.
    /// </summary>
    public WorldLabel? informator, s_informator;
    public Label? lock_text, allow_btn_first, allow_btn_second, informatorBtnText, firstMsgBtnText, secondMsgBtnText, settingInfBtnText, inf_signal_text;

    /// <summary>The number of caption fields this component carries.</summary>
    public const int FieldCount = 67;

    /// <summary>
    /// The assignments are independent of one another, so their order does not matter. Some values
    /// carry line breaks or rich-text tags inside the literal, which must survive an edit of the
    /// wording.
    /// </summary>
    public override void Start()
    {
        // Repeats the test of Lang.IsChinese, so a change to the language rule must be made in
        // both places. With no stored value the default differs from "eng" and the method returns;
        // the comparison is also case-sensitive, so "ENG" would leave the captions alone.
        if (Settings.GetString("currentLang", "") != "eng") return;
        Set(doorsText, "门");
        Set(headLightText, "车头\n灯");
        Set(cabLightText, "驾驶室灯");
        Set(salonCamTextAngar, "车内");
        Set(cabCamTextAngar, "驾驶舱");
        Set(salonCamText, "车内");
        Set(cabCamText, "驾驶舱");
        Set(stationCamText, "车站");
        Set(controllerText, "控制器");
        Set(stopPosText, "列车停车位置的控制(停好后打开车门，让乘客上车)");
        Set(carsTotal, "车辆 (总):");
        Set(maxSpdAngar, "最高限速:");
        Set(controllerTxtAngar, "控制器:");
        Set(controllerPosTxt, "位置");
        Set(backButtonAngarA, "返回");
        Set(backButtonAngarB, "返回");
        Set(backButtonAngarC, "返回");
        Set(goToLineTxt, "开始!");
        Set(selectedTrainAngar, "选择车辆");
        Set(selectRouteTxt, "路线选择");
        Set(firstLineName, "蓝线");
        Set(secondLineName, "橙线");
        Set(ThirdLine, "绿线");
        Set(fourLine, "中线");
        Set(firstLineLevel, "难度:简单");
        Set(SecondLineLever, "难度: 中等");
        Set(thirdLineLevel, "难度: 中等");
        Set(fourLineLevel, "难度: 困难");
        Set(firstLineStations, "车站: 10");
        Set(secondLineStations, "车站: 9");
        Set(thirdLineStations, "车站: 7");
        Set(fourLineStations, "车站: 10");
        Set(allStartBtn, "启动");
        Set(informatorText, "未运行");
        Set(lineMaxSpd, "最高限速:");
        Set(lineSpd, "速度:");
        Set(passengersTxt, "乘客:");
        Set(scoreTxt, "分数:");
        Set(compressorText, "空气压缩机");
        Set(pressureLittle, "Prsr.:");
        Set(systemText, "系统");
        Set(csText, "SRC");
        Set(batteryText, "RBS");
        Set(nextButtonFirst, "Prsr");
        Set(resultPerCent, "结果分数以百分比表示");
        Set(resultPoints5, "结果得分在5分范围内");
        Set(exitFromResult, "返回主菜单");
        Set(ExitTextWindow, "退出?");
        Set(exitFull, "退出");
        Set(exitCancel, "返回");
        Set(exitToMenu, "前往主菜单");
        Set(stateCompressor, "状态:等待");
        Set(hornButton, "喇叭");
        Set(cameraSetText, "<- 摄像机位置 ->");
        Set(messageQual, "<b><color=red>Note:</color>If your device is not supporting Dynamic Lighting System (Headlight feature is not working), you can set up \"Simple Lighting System\":  </b>");
        Set(checkBoxQual, "Activate Simple Lighting System (game restart required)");
        Set(selectorButton, "选择");
        if (informator is not null) informator.Text = "未运行";
        if (s_informator is not null) s_informator.Text = "未运行";
        Set(lock_text, "观看视频立即解锁该列车");
        Set(allow_btn_first, "<b>立即解锁</b>");
        Set(allow_btn_second, "<b>立即解锁</b>");
        Set(informatorBtnText, "信息系统");
        Set(firstMsgBtnText, "消息 1 \n(5秒)");
        Set(secondMsgBtnText, "消息 2 \n(10 秒)");
        Set(settingInfBtnText, "设置");
        Set(inf_signal_text, "下一个信号状态");
    }

    /// <summary>
    /// Skips a label that is not assigned, so one missing reference does not throw and leave the
    /// captions after it unchanged.
    /// </summary>
    private static void Set(Label? label, string text)
    {
        if (label is not null) label.Text = text;
    }
}
