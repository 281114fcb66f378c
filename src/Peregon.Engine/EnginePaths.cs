namespace Peregon.Engine;

/// <summary>
/// Where a launch keeps its files. The cache folder holds what can be made again (generated textures);
/// when none is given it lies beside the state folder.
/// </summary>
public sealed record EnginePaths(string ConfigFolder, string DataFolder, string StateFolder, string? CacheFolder = null)
{
    /// <summary>The folder for files that can be made again; anything in it may be deleted at any time.</summary>
    public string Cache => CacheFolder ?? Path.Combine(StateFolder, "cache");

    /// <summary>The user's folders (XDG on Linux, the platform's folders elsewhere).</summary>
    public static EnginePaths ForUser(string appName = "peregon")
    {
        static string Xdg(string variable, string fallback)
        {
            var v = Environment.GetEnvironmentVariable(variable);
            return string.IsNullOrEmpty(v) || !Path.IsPathRooted(v) ? fallback : v;
        }
        string home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        if (OperatingSystem.IsLinux() || OperatingSystem.IsFreeBSD())
        {
            return new EnginePaths(
                Path.Combine(Xdg("XDG_CONFIG_HOME", Path.Combine(home, ".config")), appName),
                Path.Combine(Xdg("XDG_DATA_HOME", Path.Combine(home, ".local", "share")), appName),
                Path.Combine(Xdg("XDG_STATE_HOME", Path.Combine(home, ".local", "state")), appName),
                Path.Combine(Xdg("XDG_CACHE_HOME", Path.Combine(home, ".cache")), appName));
        }
        string app = Environment.GetFolderPath(Environment.SpecialFolder.ApplicationData);
        string local = Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData);
        return new EnginePaths(Path.Combine(app, appName), Path.Combine(local, appName, "data"), Path.Combine(local, appName, "logs"), Path.Combine(local, appName, "cache"));
    }

    /// <summary>All three folders under one root, as --data-dir and the tests use.</summary>
    public static EnginePaths Under(string root) =>
        new(Path.Combine(root, "config"), Path.Combine(root, "data"), Path.Combine(root, "state"), Path.Combine(root, "cache"));
}
