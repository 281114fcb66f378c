// The advertising bridge to the host application: the single instance, the rewarded video with its
// completion call, the interstitial/panel request, the repeated native advert, the publisher screens,
// and the shielding flag decided by the date, the switch server and the IP-location service.
using System.Collections;
using Peregon.Engine;

namespace Peregon.Game.Publisher;

/// <summary>The single bridge to the host application, living on "AndroidObj", which survives every scene load.</summary>
public class AdManager : Component
{
    /// <summary>Shielded by date, region or switch; true until an answer says otherwise.</summary>
    public bool ShieldAddress = true;

    /// <summary>Cities (and one province) in which the game counts as shielded, compared exactly, in order.</summary>
    private readonly string[] PinBiAddress =
    {
        "石家庄", "太原市", "沈阳市", "长春市", "哈尔滨市", "南京市", "杭州市", "合肥市", "福州市", "南昌市",
        "济南市", "郑州市", "长沙市", "武汉市", "海口市", "成都市", "贵阳市", "昆明市", "西安市", "兰州市",
        "西宁市", "北京市", "天津市", "上海市", "重庆市", "大连市", "青岛市", "广东省",
    };

    /// <summary>Advertising unit ids of the rewarded video, native and banner units (empty when this build has none or a refused one).</summary>
    public static string VideoId => Launch.bridgeSettings.videoId;
    public static string NativeId => Launch.bridgeSettings.nativeId;
    public static string BannerId => Launch.bridgeSettings.bannerId;

    /// <summary>The running launch's values, which hold its bridge (one bridge per launch).</summary>
    private static GameLaunch Launch => GameStatics.Current;

    /// <summary>
    /// The bridge; its first use in a launch creates "AndroidObj", keeps it across scene loads and
    /// puts the bridge on it, with the stand-in video screen a host without videos can show.
    /// </summary>
    public static AdManager instance
    {
        get
        {
            var runtime = Runtime.Current;
            var launch = runtime is null ? null : GameStatics.Of(runtime);
            if (runtime is null || launch is null || !launch.bridgeBound)
                throw new InvalidOperationException("the advertising bridge has no launch; call AdManager.Bind first");
            if (launch.bridge is { } made && !made.Object.Destroyed) return made;
            var obj = new SceneObject("AndroidObj", runtime.Scenes.Survivors);
            var bridge = obj.AddComponent<AdManager>();
            obj.AddComponent<VideoPlaceholder>();
            launch.bridge = bridge;
            return bridge;
        }
    }

    /// <summary>Completion action of the last rewarded video; run when the host reports the video finished.</summary>
    public Action? actionCallBack;

    /// <summary>The switch request's target; empty when this build names no switch server.</summary>
    private string postUrl => BuildSettings.ServerBase(settings.switchHost) is { } b ? b + "/api/mf0202" : "";

    /// <summary>The checked build settings of the launch this bridge belongs to.</summary>
    private BuildSettings settings => GameStatics.Of(Runtime).bridgeSettings;

    private const string productId = "product_id";
    private const string channelId = "channel_id";
    private const string belonging_province = "belonging_province";

    /// <summary>
    /// How long the switch request may take. The server is asked once per launch; a request without a
    /// limit could hang for the whole launch on a server that never answers, so it gets one.
    /// </summary>
    public const int SwitchTimeoutSeconds = 10;
    /// <summary>How long the IP-location check may take.</summary>
    public const int LocationTimeoutSeconds = 2;

    /// <summary>
    /// Names a launch as one with a bridge, made with its build settings (checked). Binding the same
    /// launch again changes nothing; every launch has a bridge of its own.
    /// </summary>
    public static void Bind(Runtime runtime)
    {
        var launch = GameStatics.Of(runtime);
        if (launch.bridgeBound) return;
        launch.bridgeBound = true;
        launch.bridge = null;
        launch.bridgeSettings = launch.buildSettings.Checked(runtime.Log);
    }

    /// <summary>
    /// Asks the host to run <paramref name="method"/>. A host call that fails is logged in one line and
    /// the caller goes on: an advert or a publisher screen that cannot be shown must not stop the depot,
    /// the menu or the end of a run half-way through its own work.
    /// </summary>
    private void CallHost(string method)
    {
        try
        {
            Runtime.Host.CallActivity(method);
        }
        catch (HostCallException e)
        {
            Log.Error(e.Message);
        }
    }

    /// <summary>Keeps <paramref name="action"/> for the video's end and asks the host for a rewarded video ("GameVideo").</summary>
    public void ShowVideo(Action action)
    {
        actionCallBack = action;
        CallHost("GameVideo");
    }

    /// <summary>The host's report that the rewarded video has finished: runs the kept action, which stays kept.</summary>
    public void GameVideoCallBack()
    {
        actionCallBack?.Invoke();
    }

    /// <summary>true asks the host for an interstitial ("ChaPing"), false for a panel advert ("OnPanelCha").</summary>
    public void ShowYuanSheng(bool isSheild)
    {
        CallHost(isSheild ? "ChaPing" : "OnPanelCha");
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
        CallHost("KeFu");
    }

    /// <summary>The publisher's privacy policy screen: host method "YinSi".</summary>
    public void YinSi()
    {
        Log.Info("隐私政策");
        CallHost("YinSi");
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

    /// <summary>The host's entry point at launch: the date rule, then the switch request.</summary>
    public void InitData()
    {
        var today = Time.Now;
        if (today.Month == 8 && today.Day is 9 or 12 or 13)
        {
            Log.Info("在屏蔽时间内");
            return;
        }
        GetSwitchText();
    }

    /// <summary>Asks the switch server whether the game is shielded; "1" opens it, "2" shields it.</summary>
    public void GetSwitchText() => StartRoutine(SwitchRequest());

    /// <summary>Asks the IP-location service where the player is, and shields the listed cities.</summary>
    public void GetUrlText() => StartRoutine(LocationCheck());

    private IEnumerator SwitchRequest()
    {
        if (postUrl.Length == 0)
        {
            Log.Info("switch request not sent: this build names no switch server");
            yield break;
        }
        if (settings.productId.Length == 0)
        {
            Log.Info("switch request not sent: this build has no product id");
            yield break;
        }
        var form = new List<KeyValuePair<string, string>>
        {
            new(productId, settings.productId),
            new(channelId, "2"),
            new(belonging_province, ""),
        };
        var request = Runtime.Web.PostForm(postUrl, form, SwitchTimeoutSeconds);
        yield return request;
        if (!request.ok) yield break;
        var answer = JsonRecords.Parse<SwitchJsonData>(request.text);
        if (answer is null) yield break;
        if (answer.ifopen == "1") ShieldAddress = false;
        else if (answer.ifopen == "2") ShieldAddress = true;
    }

    private IEnumerator LocationCheck()
    {
        var server = BuildSettings.ServerBase(settings.ipLocationHost);
        if (server is null)
        {
            Log.Info("IP-location check not made: this build names no IP-location service");
            yield break;
        }
        var request = Runtime.Web.Get(server + "/getIp", LocationTimeoutSeconds);
        yield return request;
        if (!request.isDone) yield break;
        var answer = request.ok ? JsonRecords.Parse<JsonData>(request.text) : null;
        if (answer is null)
        {
            // An error, a time-out or an answer that is no JSON object: shielded.
            ShieldAddress = true;
            yield break;
        }
        if (answer.data is not { } where) yield break;
        if (where.province == "广东省") yield break;
        if (Array.IndexOf(PinBiAddress, where.city) >= 0)
        {
            Log.Info("当前处于屏蔽区域内");
            ShieldAddress = true;
            yield break;
        }
        ShieldAddress = false;
        SelfShow();
    }

    public void HideYuanSheng() { }

    public void AddTable() { }
}
