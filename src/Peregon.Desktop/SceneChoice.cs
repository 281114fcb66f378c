/*
 * Builds the message for an unknown scene name by probing the runtime's scene indices one by one.
 */
using Peregon.Engine;

namespace Peregon.Desktop;

internal static class SceneChoice
{
    /// <summary>The error for an unregistered --scene, listing the scenes there are.</summary>
    public static string UnknownMessage(Runtime runtime, string name)
    {
        var known = new List<string>();
        // A null name doesn't end the scan, so gaps are passed over; only indices 0 to 999 are
        // tried.
        for (int i = 0; i < 1000; i++)
        {
            var n = runtime.Scenes.TryNameAt(i);
            if (n is not null) known.Add(n);
        }
        return known.Count == 0
            ? $"--scene \"{name}\": there is no such scene"
            : $"--scene \"{name}\": there is no such scene (scenes: {string.Join(", ", known)})";
    }
}
