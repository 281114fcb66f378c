using System.Reflection;
using System.Text.Json;
using Peregon.Engine;

namespace Peregon.Game;

/// <summary>
/// The values a build of the game is made with: the web site of the policy pages, the credits line of
/// the about panel, and the publisher's product id, server hosts and advertising unit ids. They live in
/// one file, build-settings.json, compiled into the game; every value is empty by default, so a build
/// nobody configured opens no page and reaches no server.
/// </summary>
public sealed record BuildSettings
{
    /// <summary>The policy pages' site, e.g. "https://example.org"; the paths are the game's own.</summary>
    public string policySite { get; init; } = "";
    /// <summary>The about panel's credits line.</summary>
    public string credits { get; init; } = "";
    /// <summary>The publisher's product id: decimal digits only.</summary>
    public string productId { get; init; } = "";
    /// <summary>The switch server's base address, e.g. "switch.example.org" (https) or "http://10.0.0.5:8080".</summary>
    public string switchHost { get; init; } = "";
    /// <summary>The IP-location service's base address, with the same rule for its scheme.</summary>
    public string ipLocationHost { get; init; } = "";
    /// <summary>The three advertising unit ids: 32 lowercase hexadecimal digits each.</summary>
    public string videoId { get; init; } = "";
    public string nativeId { get; init; } = "";
    public string bannerId { get; init; } = "";

    public const string ResourceName = "Peregon.Game.build-settings.json";

    private static readonly Lazy<BuildSettings> compiledIn = new(Read);
    // Settings given in place of the compiled-in ones on this flow of execution (tests set their own, as
    // another build would be configured), for the launches made on it from then on.
    private static readonly AsyncLocal<BuildSettings?> given = new();

    /// <summary>
    /// The settings of the running launch: those this build was made with (read once from the
    /// compiled-in file) unless others were given. Setting them gives them to the running launch and to
    /// every launch made afterwards where they were set; launches elsewhere keep their own.
    /// </summary>
    public static BuildSettings Current
    {
        get => Runtime.Current is { } runtime ? GameStatics.Of(runtime).buildSettings : ForNewLaunch;
        set
        {
            given.Value = value;
            if (Runtime.Current is { } runtime) GameStatics.Of(runtime).buildSettings = value;
        }
    }

    /// <summary>The settings a launch made here and now begins with.</summary>
    internal static BuildSettings ForNewLaunch => given.Value ?? compiledIn.Value;

    /// <summary>Reads the compiled-in file; a build without one has every value empty.</summary>
    public static BuildSettings Read()
    {
        using var stream = typeof(BuildSettings).Assembly.GetManifestResourceStream(ResourceName);
        if (stream is null) return new BuildSettings();
        return Parse(new StreamReader(stream).ReadToEnd());
    }

    public static BuildSettings Parse(string json) =>
        JsonSerializer.Deserialize<BuildSettings>(json, new JsonSerializerOptions { ReadCommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true })
        ?? new BuildSettings();

    /// <summary>
    /// These settings with every value that has the wrong form emptied, one log line for each; an
    /// emptied value is then treated as one nobody set.
    /// </summary>
    public BuildSettings Checked(Log log)
    {
        var s = this;
        if (productId.Length > 0 && !productId.All(char.IsAsciiDigit))
        {
            log.Error($"build settings: product id \"{productId}\" refused, it must be decimal digits only");
            s = s with { productId = "" };
        }
        foreach (var (name, value) in new[] { ("videoId", videoId), ("nativeId", nativeId), ("bannerId", bannerId) })
        {
            if (value.Length == 0 || IsUnitId(value)) continue;
            log.Error($"build settings: {name} \"{value}\" refused, it must be 32 lowercase hexadecimal digits");
            s = name switch
            {
                "videoId" => s with { videoId = "" },
                "nativeId" => s with { nativeId = "" },
                _ => s with { bannerId = "" },
            };
        }
        foreach (var (name, value) in new[] { ("switchHost", switchHost), ("ipLocationHost", ipLocationHost) })
        {
            if (value.Length == 0 || ServerBase(value) is not null) continue;
            log.Error($"build settings: {name} \"{value}\" refused, it must be a host or an http(s) address without path or query");
            s = name == "switchHost" ? s with { switchHost = "" } : s with { ipLocationHost = "" };
        }
        return s;
    }

    /// <summary>32 lowercase hexadecimal digits.</summary>
    public static bool IsUnitId(string value) =>
        value.Length == 32 && value.All(c => c is >= '0' and <= '9' or >= 'a' and <= 'f');

    /// <summary>
    /// The base address of a server setting, without a trailing slash: a bare host (with an optional
    /// port) is reached over https; plain http only when the setting says "http://" itself. Null for an
    /// empty setting or one that is not such an address.
    /// </summary>
    public static string? ServerBase(string setting)
    {
        var text = setting.Trim().TrimEnd('/');
        if (text.Length == 0) return null;
        if (!text.Contains("://", StringComparison.Ordinal)) text = "https://" + text;
        if (!Uri.TryCreate(text, UriKind.Absolute, out var uri)) return null;
        if (uri.Scheme != Uri.UriSchemeHttps && uri.Scheme != Uri.UriSchemeHttp) return null;
        if (uri.Host.Length == 0 || uri.AbsolutePath != "/" || uri.Query.Length > 0 || uri.Fragment.Length > 0 || uri.UserInfo.Length > 0) return null;
        return uri.GetLeftPart(UriPartial.Authority);
    }

    /// <summary>
    /// The https address of <paramref name="path"/> on the policy site, or null when no site is set or the
    /// site is not a plain https address (then nothing is opened).
    /// </summary>
    public string? PolicyUrl(string path)
    {
        var site = policySite.Trim().TrimEnd('/');
        if (site.Length == 0) return null;
        if (!Uri.TryCreate(site, UriKind.Absolute, out var uri) || uri.Scheme != Uri.UriSchemeHttps || uri.Host.Length == 0
            || uri.Query.Length > 0 || uri.Fragment.Length > 0) return null;
        return site + path;
    }
}
