using System.Reflection;
using System.Text.Json;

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
    public string productId { get; init; } = "";
    public string switchHost { get; init; } = "";
    public string ipLocationHost { get; init; } = "";
    public string videoId { get; init; } = "";
    public string nativeId { get; init; } = "";
    public string bannerId { get; init; } = "";

    public const string ResourceName = "Peregon.Game.build-settings.json";

    private static BuildSettings? current;

    /// <summary>The settings this build was made with (read once from the compiled-in file).</summary>
    public static BuildSettings Current
    {
        get => current ??= Read();
        // Tests set their own, as another build would be configured.
        set => current = value;
    }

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
