using System.ComponentModel;
using System.Diagnostics;
using Peregon.Engine;

namespace Peregon.Desktop;

/// <summary>
/// The host application as the desktop provides it. Activity methods are logged; "GameVideo" (an advert
/// before a run) has no video on the desktop yet, so it answers "GameVideoCallBack" to "AndroidObj" after
/// <see cref="VideoSeconds"/> of game time, as the video's end would. Web pages open in the system browser,
/// https only.
/// </summary>
public sealed class DesktopHost : HostBridge
{
    public const string VideoMethod = "GameVideo";
    public const string VideoAnswerObject = "AndroidObj";
    public const string VideoAnswer = "GameVideoCallBack";
    /// <summary>Game seconds the stand-in video lasts.</summary>
    public const double VideoSeconds = 2.0;

    private readonly List<double> videoEnds = new();
    private readonly Func<string, Process?> startBrowser;
    private Runtime? runtime;

    public DesktopHost() : this(StartXdgOpen) { }

    /// <param name="startBrowser">Opens a checked https URL; the default runs xdg-open with the URL as its only argument.</param>
    public DesktopHost(Func<string, Process?> startBrowser) { this.startBrowser = startBrowser; }

    /// <summary>Videos started and not yet answered.</summary>
    public int PendingVideos => videoEnds.Count;

    public void Attach(Runtime runtime) => this.runtime = runtime;

    private Runtime Runtime => runtime ?? throw new InvalidOperationException("the desktop host is not attached to a runtime");

    public void CallActivity(string method)
    {
        var rt = Runtime;
        rt.Log.Info($"host method \"{method}\"");
        if (method == VideoMethod) videoEnds.Add(rt.Clock.timeAsDouble + VideoSeconds);
    }

    /// <summary>Call once a frame after the runtime's tick: sends the answers whose time has come.</summary>
    public void Tick()
    {
        if (videoEnds.Count == 0) return;
        var rt = Runtime;
        double now = rt.Clock.timeAsDouble + 1e-9;
        for (int i = videoEnds.Count - 1; i >= 0; i--)
        {
            if (videoEnds[i] > now) continue;
            videoEnds.RemoveAt(i);
            rt.Log.Info($"host: the video has ended, answering {VideoAnswer}");
            rt.SendMessage(VideoAnswerObject, VideoAnswer);
        }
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
