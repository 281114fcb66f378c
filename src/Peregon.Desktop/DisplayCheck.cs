using System.Runtime.InteropServices;
using Microsoft.Xna.Framework.Graphics;

namespace Peregon.Desktop;

/// <summary>
/// Makes a missing display fail plainly. Left alone, SDL falls back to its off-screen video driver when
/// no window system answers, and the game then "runs" with a buffer of the wrong size that nobody sees.
/// </summary>
internal static partial class DisplayCheck
{
    // The SDL that MonoGame ships beside the program; the hint has to reach SDL itself, since .NET keeps
    // its own copy of the environment and SDL's getenv never sees a change made from here.
    [LibraryImport("libSDL2-2.0.so.0", EntryPoint = "SDL_SetHint", StringMarshalling = StringMarshalling.Utf8)]
    [return: MarshalAs(UnmanagedType.I4)]
    private static partial int SetHint(string name, string value);

    /// <summary>Limits SDL to real window systems, unless the user chose a video driver. Call before the game is made.</summary>
    public static void LimitToWindowSystems()
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()) return;
        if (!string.IsNullOrEmpty(Environment.GetEnvironmentVariable("SDL_VIDEODRIVER"))) return;
        // Only try Wayland where there is a compositor, so a plain X session prints nothing about it.
        string drivers = string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY")) ? "x11" : "wayland,x11";
        try { SetHint("SDL_VIDEODRIVER", drivers); }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            // Without the library MonoGame cannot start either, and says so itself.
        }
    }

    /// <summary>Whether an exception from starting the game means there is no usable display or OpenGL.</summary>
    public static bool IsNoDisplay(Exception e) => e is NoSuitableGraphicsDeviceException
        || (e.Message.Contains("SDL", StringComparison.OrdinalIgnoreCase) && e.Message.Contains("video", StringComparison.OrdinalIgnoreCase));

    /// <summary>One line saying why the window could not be opened.</summary>
    public static string Explain(Exception e)
    {
        string? display = Environment.GetEnvironmentVariable("DISPLAY");
        string? wayland = Environment.GetEnvironmentVariable("WAYLAND_DISPLAY");
        bool unix = OperatingSystem.IsLinux() || OperatingSystem.IsFreeBSD();
        if (unix && string.IsNullOrEmpty(display) && string.IsNullOrEmpty(wayland))
            return "no X11 or Wayland display (DISPLAY is not set)";
        if (unix && !string.IsNullOrEmpty(display) && LocalDisplayNumber(display) is { } n && !File.Exists($"/tmp/.X11-unix/X{n}"))
            return $"no X server is running on display \"{display}\"";
        string where = !string.IsNullOrEmpty(display) ? $"display \"{display}\"" : $"Wayland display \"{wayland}\"";
        string inner = e.InnerException is null ? "" : $"; {e.InnerException.GetType().Name}";
        return $"could not make an OpenGL 3.0 context on {where} ({OneLine(e.Message)}{inner})";
    }

    /// <summary>N of a local display ":N", ":N.S" or "unix:N"; null for a remote one.</summary>
    internal static int? LocalDisplayNumber(string display)
    {
        string d = display.StartsWith("unix:", StringComparison.Ordinal) ? display[4..] : display;
        if (!d.StartsWith(':')) return null;
        var digits = d.AsSpan(1);
        int dot = digits.IndexOf('.');
        if (dot >= 0) digits = digits[..dot];
        return int.TryParse(digits, System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out int n) ? n : null;
    }

    private static string OneLine(string s) => s.ReplaceLineEndings(" ").Trim();
}
