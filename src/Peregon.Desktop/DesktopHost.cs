using System.ComponentModel;
using System.Diagnostics;
using Peregon.Engine;

namespace Peregon.Desktop;

/// <summary>
/// The host application as the desktop provides it. Activity methods are logged. The desktop has no
/// rewarded videos, so "GameVideo" opens the game's own stand-in instead: in the frame after the call
/// the host sends "ShowVideoPlaceholder" to "AndroidObj", whose stand-in tours the train being
/// unlocked in the depot for a few seconds, can be skipped, and then reports the video finished
/// ("GameVideoCallBack") as a real host would.
/// Web pages open in the system browser, https only.
/// </summary>
public sealed class DesktopHost : HostBridge
{
    public const string VideoMethod = "GameVideo";
    public const string VideoAnswerObject = "AndroidObj";
    /// <summary>The operation of "AndroidObj" that opens the in-game stand-in for a video.</summary>
    public const string VideoPlaceholder = "ShowVideoPlaceholder";

    private int videosAsked;
    private bool launched;
    private readonly Func<string, Process?> startBrowser;
    private Runtime? runtime;

    public DesktopHost() : this(StartXdgOpen) { }

    /// <param name="startBrowser">Opens a checked https URL; the default runs xdg-open with the URL as its only argument.</param>
    public DesktopHost(Func<string, Process?> startBrowser) { this.startBrowser = startBrowser; }

    /// <summary>Videos asked for whose stand-in has not been opened yet.</summary>
    public int PendingVideos => videosAsked;

    /// <summary>Every activity method called, in order.</summary>
    public List<string> Calls { get; } = new();

    public void Attach(Runtime runtime) => this.runtime = runtime;

    private Runtime Runtime => runtime ?? throw new InvalidOperationException("the desktop host is not attached to a runtime");

    public void CallActivity(string method)
    {
        var rt = Runtime;
        rt.Log.Info($"host method \"{method}\"");
        Calls.Add(method);
        if (method == VideoMethod) videosAsked++;
        // The publisher's two screens are pages of the game's site on the desktop.
        if (method is "YinSi" or "KeFu")
        {
            var url = Peregon.Game.BuildSettings.Current.PolicyUrl(method == "YinSi" ? "/privacy-policy/" : "/");
            if (url is null) rt.Log.Info($"host: \"{method}\" has no page, this build has no https policy site");
            else OpenUrl(url);
        }
    }

    /// <summary>
    /// Call once a frame after the runtime's tick: opens the stand-in for the videos asked for. Videos
    /// asked for together share one stand-in, which answers once.
    /// </summary>
    public void Tick()
    {
        if (!launched)
        {
            launched = true;
            CallEntryPoints();
        }
        if (videosAsked == 0) return;
        videosAsked = 0;
        var rt = Runtime;
        rt.Log.Info($"host: no videos on the desktop, opening the stand-in ({VideoPlaceholder})");
        rt.SendMessage(VideoAnswerObject, VideoPlaceholder);
    }

    /// <summary>
    /// At launch, as the phone's host does: the bridge's "InitData" (date rule and switch request) when
    /// this build names a switch server, and "GetUrlText" (IP-location check) when it names an
    /// IP-location service. With neither, the bridge is not asked and nothing goes over the network.
    /// </summary>
    private void CallEntryPoints()
    {
        var settings = Peregon.Game.BuildSettings.Current;
        if (settings.switchHost.Length == 0 && settings.ipLocationHost.Length == 0) return;
        var rt = Runtime;
        try
        {
            // The bridge makes its object on first use; the host's messages need it there.
            _ = Peregon.Game.Publisher.AdManager.instance;
        }
        catch (InvalidOperationException e)
        {
            rt.Log.Error($"host: the bridge is not there for its launch calls: {e.Message}");
            return;
        }
        if (settings.switchHost.Length > 0) rt.SendMessage(VideoAnswerObject, "InitData");
        if (settings.ipLocationHost.Length > 0) rt.SendMessage(VideoAnswerObject, "GetUrlText");
    }

    public void OpenUrl(string url)
    {
        var rt = Runtime;
        if (!IsOpenable(url))
        {
            rt.Log.Error($"host: refused to open \"{url}\": only https:// addresses are opened");
            return;
        }
        rt.Log.Info($"host: opening {url}");
        try
        {
            using var p = startBrowser(url);
        }
        catch (Exception e) when (e is Win32Exception or InvalidOperationException or FileNotFoundException)
        {
            rt.Log.Error($"host: could not open {url}: {e.Message}");
        }
    }

    /// <summary>An absolute https URL with a host, and nothing a browser launcher could read as an option.</summary>
    public static bool IsOpenable(string? url) =>
        url is not null
        && !url.StartsWith('-')
        && !url.Any(char.IsControl)
        && Uri.TryCreate(url, UriKind.Absolute, out var uri)
        && uri.Scheme == Uri.UriSchemeHttps
        && uri.Host.Length > 0;

    private static Process? StartXdgOpen(string url)
    {
        var psi = new ProcessStartInfo("xdg-open") { UseShellExecute = false };
        psi.ArgumentList.Add(url);
        return Process.Start(psi);
    }
}
