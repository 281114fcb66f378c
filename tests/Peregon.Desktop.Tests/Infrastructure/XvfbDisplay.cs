using System.Diagnostics;
using System.Runtime.InteropServices;
using System.Text;

namespace Peregon.Desktop.Tests;

/// <summary>
/// A private virtual X display for one test class: starts its own Xvfb on a free display
/// number (":90" upwards), waits for its socket, and stops it on dispose.
/// When Xvfb is not installed, <see cref="IsAvailable"/> is false and <see cref="WhyNot"/>
/// says why, so a test can report it plainly instead of failing with a cryptic error.
/// </summary>
public sealed class XvfbDisplay : IDisposable
{
    public const int FirstDisplayNumber = 90;
    const int DisplayNumbersToTry = 60;
    static readonly TimeSpan SocketWait = TimeSpan.FromSeconds(10);
    static readonly string SocketDir = "/tmp/.X11-unix";

    readonly Process? _server;
    readonly StringBuilder _serverLog = new();

    /// <summary>Starts Xvfb with one screen of the given size, 24-bit colour (needed for exact pixels).</summary>
    public XvfbDisplay(int screenWidth = 1280, int screenHeight = 720)
    {
        ScreenWidth = screenWidth;
        ScreenHeight = screenHeight;

        var exe = FindXvfb();
        if (exe is null)
        {
            WhyNot = "Xvfb is not installed (Debian package 'xvfb'); desktop window tests need it.";
            return;
        }

        var failures = new List<string>();
        for (var n = FirstDisplayNumber; n < FirstDisplayNumber + DisplayNumbersToTry; n++)
        {
            if (File.Exists(SocketPath(n)) || File.Exists(LockPath(n)))
                continue;
            var started = TryStart(exe, n, out var why);
            if (started is not null)
            {
                _server = started;
                Number = n;
                Display = ":" + n;
                return;
            }
            failures.Add($":{n}: {why}");
            // Another process may have taken this number between our check and Xvfb's start; try the next.
            if (failures.Count >= 5)
                break;
        }

        WhyNot = failures.Count == 0
            ? $"no free X display number in :{FirstDisplayNumber}..:{FirstDisplayNumber + DisplayNumbersToTry - 1}"
            : "Xvfb did not start: " + string.Join("; ", failures);
    }

    /// <summary>The value for DISPLAY, e.g. ":90"; empty when not available.</summary>
    public string Display { get; } = "";

    public int Number { get; } = -1;

    public int ScreenWidth { get; }

    public int ScreenHeight { get; }

    public bool IsAvailable => _server is not null;

    /// <summary>Why the display could not be provided; null when it is available.</summary>
    public string? WhyNot { get; }

    /// <summary>What Xvfb printed so far (useful in a failure message).</summary>
    public string ServerLog
    {
        get { lock (_serverLog) return _serverLog.ToString(); }
    }

    /// <summary>Environment for a child process that should open its window on this display.</summary>
    public IReadOnlyDictionary<string, string?> Environment => new Dictionary<string, string?>
    {
        ["DISPLAY"] = Display,
        // Make sure SDL does not pick a Wayland compositor of the developer's desktop instead.
        ["WAYLAND_DISPLAY"] = null,
        ["SDL_VIDEODRIVER"] = "x11",
    };

    /// <summary>Null when Xvfb is on PATH (or in /usr/bin); otherwise a reason, for a skip message.</summary>
    public static string? NotInstalledReason =>
        FindXvfb() is null ? "Xvfb is not installed (Debian package 'xvfb'); desktop window tests need it." : null;

    public static string? FindXvfb()
    {
        var dirs = (System.Environment.GetEnvironmentVariable("PATH") ?? "")
            .Split(':', StringSplitOptions.RemoveEmptyEntries)
            .Append("/usr/bin");
        foreach (var dir in dirs)
        {
            var candidate = Path.Combine(dir, "Xvfb");
            if (File.Exists(candidate))
                return candidate;
        }
        return null;
    }

    static string SocketPath(int n) => Path.Combine(SocketDir, "X" + n);

    static string LockPath(int n) => $"/tmp/.X{n}-lock";

    Process? TryStart(string exe, int n, out string why)
    {
        var psi = new ProcessStartInfo(exe)
        {
            UseShellExecute = false,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            RedirectStandardInput = true,
        };
        foreach (var a in new[] { ":" + n, "-screen", "0", $"{ScreenWidth}x{ScreenHeight}x24", "-nolisten", "tcp", "-noreset" })
            psi.ArgumentList.Add(a);

        Process p;
        try
        {
            p = Process.Start(psi) ?? throw new InvalidOperationException("Process.Start returned null");
        }
        catch (Exception e)
        {
            why = $"could not run {exe}: {e.Message}";
            return null;
        }

        void Collect(object? _, DataReceivedEventArgs e)
        {
            if (e.Data is null) return;
            lock (_serverLog) _serverLog.AppendLine(e.Data);
        }
        p.OutputDataReceived += Collect;
        p.ErrorDataReceived += Collect;
        p.BeginOutputReadLine();
        p.BeginErrorReadLine();

        var deadline = Stopwatch.StartNew();
        while (deadline.Elapsed < SocketWait)
        {
            if (p.HasExited)
            {
                p.WaitForExit();
                why = $"Xvfb exited with code {p.ExitCode}: {LastLines(ServerLog)}";
                p.Dispose();
                return null;
            }
            // The socket is ours only when the lock file names our server: two fixtures starting side by
            // side can both find the number free, and the second server then sees the first's socket
            // before it gives up.
            if (File.Exists(SocketPath(n)) && LockOwner(n) is int owner)
            {
                if (owner == p.Id)
                {
                    why = "";
                    return p;
                }
                Stop(p);
                why = $"the display was taken by another server (pid {owner})";
                return null;
            }
            Thread.Sleep(20);
        }

        Stop(p);
        why = $"its socket {SocketPath(n)} did not appear within {SocketWait.TotalSeconds:0} s: {LastLines(ServerLog)}";
        return null;
    }

    /// <summary>The pid in the display's lock file, once it has been written.</summary>
    static int? LockOwner(int n)
    {
        try
        {
            return int.TryParse(File.ReadAllText(LockPath(n)).Trim(), out var pid) ? pid : null;
        }
        catch (IOException)
        {
            return null;
        }
        catch (UnauthorizedAccessException)
        {
            return null;
        }
    }

    static string LastLines(string text)
    {
        var lines = text.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        return string.Join(" | ", lines.TakeLast(3));
    }

    [DllImport("libc", SetLastError = true, EntryPoint = "kill")]
    static extern int SysKill(int pid, int signal);

    const int SigTerm = 15;

    static void Stop(Process p)
    {
        try
        {
            if (p.HasExited) return;
            // SIGTERM lets Xvfb remove its socket and lock file; SIGKILL (Process.Kill) would leave them behind.
            if (OperatingSystem.IsLinux())
                SysKill(p.Id, SigTerm);
            if (!p.WaitForExit(3000))
            {
                p.Kill();
                p.WaitForExit(3000);
            }
        }
        catch (InvalidOperationException)
        {
            // Already gone.
        }
        finally
        {
            p.Dispose();
        }
    }

    public void Dispose()
    {
        if (_server is null) return;
        var pid = _server.Id;
        Stop(_server);
        // If it had to be killed hard, clean up what it left so the number can be reused.
        TryDeleteIfOwnedBy(LockPath(Number), pid);
    }

    static void TryDeleteIfOwnedBy(string lockFile, int pid)
    {
        try
        {
            if (!File.Exists(lockFile)) return;
            if (int.TryParse(File.ReadAllText(lockFile).Trim(), out var owner) && owner == pid)
            {
                File.Delete(lockFile);
                var socket = Path.Combine(SocketDir, "X" + Path.GetFileName(lockFile)[2..^5]);
                if (File.Exists(socket)) File.Delete(socket);
            }
        }
        catch (IOException)
        {
        }
        catch (UnauthorizedAccessException)
        {
        }
    }
}
