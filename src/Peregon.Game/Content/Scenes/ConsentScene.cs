/*
 * Lays out one centred panel with a title, the consent text, a row of three link buttons and the
 * quit and OK buttons, then hands the five buttons to a gdprInfo on the canvas. No click listener
 * is attached here. Captions are picked from the settings once, as plain strings, while the scene
 * is built.
 */
using Peregon.Engine;
using Peregon.Game.Content.Textures;
using Peregon.Game.Content.Ui;
using Peregon.Game.Frontend;

namespace Peregon.Game.Content.Scenes;

/// <summary>The consent screen "gdpr": the consent text, OK, quit and the three policy links.</summary>
public static class ConsentScene
{
    public const string Name = "gdpr";
    /// <summary>
    /// These are the object names given to the buttons below, so code that looks a button up by
    /// name should use the constants.
    /// </summary>
    public const string OkName = "gdpr_ok", QuitName = "gdpr_quit", PrivacyName = "gdpr_privacy", RefundName = "gdpr_refund", TermsName = "gdpr_terms";

    public static void Build(Scene scene)
    {
        var s = scene.Runtime.Settings;
        // The order of the arguments matters: Russian first, Chinese second.
        string T(string ru, string zh) => Lang.Pick(s, ru, zh);
        var root = UiKit.Canvas(scene, "consent_screen", 0);
        FrontKit.Backdrop(root, "gdpr_backdrop", FrontendPictures.Backdrop);
        var panel = FrontKit.Panel(root, "gdpr_panel", FrontKit.Centre, Vec2.zero, new Vec2(1240, 760)).Object;
        UiKit.Label(panel, "gdpr_title", FrontKit.Top, new Vec2(0, -36), new Vec2(1160, 80), T("Конфиденциальность", "隐私"), 50, bold: true);
        var text = UiKit.Label(panel, "gdpr_text", FrontKit.Top, new Vec2(0, -130), new Vec2(1120, 250),
            T("Игра хранит на этом компьютере только ваши настройки и записанные объявления. Прочитайте правила по ссылкам ниже и нажмите OK, если вы согласны.",
              "游戏只在这台电脑上保存您的设置和录制的广播。请阅读下面的条款，如果您同意，请按好。"), 32, TextAnchor.UpperLeft, color: FrontKit.Dim);
        // Both languages share one box of 1120 by 250 although their texts differ in length, so
        // the size is left to fit.
        text.bestFit = true;
        // Centres 390 apart and a width of 360 leave gaps of 30 in the row.
        var privacy = FrontKit.Button(panel, PrivacyName, FrontKit.Centre, new Vec2(-390, -40), new Vec2(360, 90), T("Политика конфиденциальности", "隐私政策"), Key.D1, 26, FrontKit.QuietButton);
        var refund = FrontKit.Button(panel, RefundName, FrontKit.Centre, new Vec2(0, -40), new Vec2(360, 90), T("Условия возврата", "退款政策"), Key.D2, 26, FrontKit.QuietButton);
        var terms = FrontKit.Button(panel, TermsName, FrontKit.Centre, new Vec2(390, -40), new Vec2(360, 90), T("Условия использования", "使用条款"), Key.D3, 26, FrontKit.QuietButton);
        // Quit answers to Escape and OK to Enter.
        var quit = FrontKit.Button(panel, QuitName, FrontKit.Bottom, new Vec2(-220, 44), new Vec2(380, 110), T("Выйти", "退出"), Key.Escape, 40, FrontKit.QuietButton);
        var ok = FrontKit.Button(panel, OkName, FrontKit.Bottom, new Vec2(220, 44), new Vec2(380, 110), "OK", Key.Enter, 44, UiKit.Accent);

        // The fields are filled after the component is added, so gdprInfo must not need them while
        // it is being attached.
        var g = root.AddComponent<gdprInfo>();
        g.okButton = ok;
        g.quitButton = quit;
        g.privacyButton = privacy;
        g.refundButton = refund;
        g.termsButton = terms;
    }
}
