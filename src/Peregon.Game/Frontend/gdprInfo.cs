using Peregon.Engine;
using Peregon.Game.Publisher;

namespace Peregon.Game.Frontend;

/// <summary>
/// The consent screen, scene "gdpr": OK stores the consent and opens the main menu, quit ends the game,
/// and three links open the privacy, refund and terms pages of the game's web site in the browser.
/// </summary>
public class gdprInfo : Component
{
    public Button? okButton;
    public Button? quitButton;
    public Button? privacyButton;
    public Button? refundButton;
    public Button? termsButton;

    public const string PrivacyPath = "/privacy-policy/", RefundPath = "/refund-policy/", TermsPath = "/terms-of-use/";

    public override void Start()
    {
        okButton?.onClick.AddListener(() =>
        {
            Settings.SetInt("gdprOk", 1);
            Scenes.Load("menu");
        });
        quitButton?.onClick.AddListener(() => AdManager.instance.QuitGame());
        privacyButton?.onClick.AddListener(() => OpenPage(PrivacyPath));
        refundButton?.onClick.AddListener(() => OpenPage(RefundPath));
        termsButton?.onClick.AddListener(() => OpenPage(TermsPath));
    }

    private void OpenPage(string path)
    {
        var url = BuildSettings.Current.PolicyUrl(path);
        if (url is null)
        {
            Log.Info($"policy page {path}: this build has no https policy site, nothing to open");
            return;
        }
        Runtime.Host.OpenUrl(url);
    }
}
