namespace Peregon.Engine;

/// <summary>Where a launch keeps its files.</summary>
public sealed record EnginePaths(string ConfigFolder, string DataFolder, string StateFolder)
{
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
                Path.Combine(Xdg("XDG_STATE_HOME", Path.Combine(home, ".local", "state")), appName));
        }
        string app = Environment.GetFolderPath(Environment.SpecialFolder.ApplicationData);
        string local = Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData);
        return new EnginePaths(Path.Combine(app, appName), Path.Combine(local, appName, "data"), Path.Combine(local, appName, "logs"));
    }

    /// <summary>All three folders under one root, as --data-dir and the tests use.</summary>
    public static EnginePaths Under(string root) =>
        new(Path.Combine(root, "config"), Path.Combine(root, "data"), Path.Combine(root, "state"));
}
