// The advertising bridge to the host application. Here so far: the single instance, the rewarded
// video with its completion call, the interstitial/panel request and the repeated native advert.
// Also the publisher screens (KeFu, YinSi), the quit and the empty banner calls. Still to come: the
// shield list, the unit ids, and the date rule with the switch request and the IP-location check that
// decide ShieldAddress.
using Peregon.Engine;

namespace Peregon.Game.Publisher;

/// <summary>The single bridge to the host application, living on "AndroidObj", which survives every scene load.</summary>
public class AdManager : Component
{
    /// <summary>Shielded by date, region or switch; true until an answer says otherwise.</summary>
    public bool ShieldAddress = true;

    private static Runtime? launch;
    private static AdManager? current;

    /// <summary>
    /// The bridge; its first use in a launch creates "AndroidObj", keeps it across scene loads and
    /// puts the bridge on it, with the stand-in video screen a host without videos can show.
    /// </summary>
    public static AdManager instance
    {
        get
        {
            if (current is not null && !current.Object.Destroyed && current.Object.Runtime == launch) return current;
            var runtime = launch ?? throw new InvalidOperationException("the advertising bridge has no launch; call AdManager.Bind first");
            var obj = new SceneObject("AndroidObj", runtime.Scenes.Survivors);
            current = obj.AddComponent<AdManager>();
            obj.AddComponent<VideoPlaceholder>();
            return current;
        }
    }

    /// <summary>Completion action of the last rewarded video; run when the host reports the video finished.</summary>
    public Action? actionCallBack;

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

    /// <summary>Keeps <paramref name="action"/> for the video's end and asks the host for a rewarded video ("GameVideo").</summary>
    public void ShowVideo(Action action)
    {
        actionCallBack = action;
        Runtime.Host.CallActivity("GameVideo");
    }

    /// <summary>The host's report that the rewarded video has finished: runs the kept action, which stays kept.</summary>
    public void GameVideoCallBack()
    {
        actionCallBack?.Invoke();
    }

    /// <summary>true asks the host for an interstitial ("ChaPing"), false for a panel advert ("OnPanelCha").</summary>
    public void ShowYuanSheng(bool isSheild)
    {
        Runtime.Host.CallActivity(isSheild ? "ChaPing" : "OnPanelCha");
    }

    /// <summary>Schedules the native advert: after 10 s of game time, then every 60 s, for good; each call adds a schedule.</summary>
    public void SelfShow()
    {
        InvokeRepeating(nameof(ShowYuanShengSelf), ShowYuanShengSelf, 10f, 60f);
    }

    public void ShowYuanShengSelf()
    {
        Log.Info("原生模版调用");
    }

    /// <summary>The publisher's "more games" and service screen: host method "KeFu".</summary>
    public void KeFu()
    {
        Log.Info("更多精彩");
        Runtime.Host.CallActivity("KeFu");
    }

    /// <summary>The publisher's privacy policy screen: host method "YinSi".</summary>
    public void YinSi()
    {
        Log.Info("隐私政策");
        Runtime.Host.CallActivity("YinSi");
    }

    /// <summary>
    /// Quits through the bridge. The host application on a phone does this itself; on the desktop an exit
    /// button that did nothing would be broken, so the game ends here.
    /// </summary>
    public void QuitGame()
    {
        Runtime.Quit();
    }

    /// <summary>The banner advert: the host shows none, so there is nothing to ask.</summary>
    public void ShowBanner() { }
}
