// The advertising bridge to the host application. Only what the run already calls is here: the
// single instance and the interstitial/panel request. The rewarded videos, the publisher screens
// and the region/date switch of the bridge come later.
using Peregon.Engine;

namespace Peregon.Game.Publisher;

/// <summary>The single bridge to the host application, living on "AndroidObj", which survives every scene load.</summary>
public class AdManager : Component
{
    private static Runtime? launch;
    private static AdManager? current;

    /// <summary>
    /// The bridge; its first use in a launch creates "AndroidObj", keeps it across scene loads and
    /// puts the bridge on it.
    /// </summary>
    public static AdManager instance
    {
        get
        {
            if (current is not null && !current.Object.Destroyed && current.Object.Runtime == launch) return current;
            var runtime = launch ?? throw new InvalidOperationException("the advertising bridge has no launch; call AdManager.Bind first");
            var obj = new SceneObject("AndroidObj", runtime.Scenes.Survivors);
            current = obj.AddComponent<AdManager>();
            return current;
        }
    }

    /// <summary>
    /// Names the launch the bridge belongs to. Binding the same launch again changes nothing; a new
    /// launch forgets the bridge of the one before.
    /// </summary>
    public static void Bind(Runtime runtime)
    {
        if (launch == runtime) return;
        launch = runtime;
        current = null;
    }

    /// <summary>true asks the host for an interstitial ("ChaPing"), false for a panel advert ("OnPanelCha").</summary>
    public void ShowYuanSheng(bool isSheild)
    {
        Runtime.Host.CallActivity(isSheild ? "ChaPing" : "OnPanelCha");
    }
}
