using System.Runtime;
using Peregon.Engine;

namespace Peregon.Desktop;

/// <summary>
/// The methods a launch compiles, recorded in the cache folder so that the next launch of the same
/// kind compiles them ahead, on other cores, while its main thread starts up and builds the scene.
/// A missing, stale or damaged profile only costs the head start; the runtime checks it itself.
/// </summary>
internal static class JitProfile
{
    public static void Start(LaunchOptions options)
    {
        var paths = options.DataDir is null ? EnginePaths.ForUser() : EnginePaths.Under(options.DataDir);
        string kind = options.Headless ? "headless" : "window";
        try
        {
            Directory.CreateDirectory(paths.Cache);
            ProfileOptimization.SetProfileRoot(paths.Cache);
            ProfileOptimization.StartProfile($"{kind}.jitprofile");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Without a writable cache folder the launch compiles as it goes, as it would anyway.
        }
    }
}
