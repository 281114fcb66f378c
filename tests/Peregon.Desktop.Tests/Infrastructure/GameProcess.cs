using System.Diagnostics;
using System.Text;

namespace Peregon.Desktop.Tests;

/// <summary>What a finished (or stopped) game process left behind.</summary>
public sealed record GameRunResult(int ExitCode, string StdOut, string StdErr, bool TimedOut, TimeSpan Elapsed)
{
    /// <summary>Both streams, for failure messages.</summary>
    public string Output => $"exit code {ExitCode}{(TimedOut ? " (timed out, killed)" : "")}\n--- stdout ---\n{StdOut}\n--- stderr ---\n{StdErr}";

    public override string ToString() => Output;
}

/// <summary>
/// Runs the built desktop game (`dotnet Peregon.Desktop.dll ...`) as a child process with a bounded
/// time-out, capturing stdout, stderr and the exit code. The child inherits this process's environment
/// except the variables that choose the display and the audio device, which a test sets explicitly
/// (a value of null removes a variable).
/// </summary>
public static class GameProcess
{
    public static readonly TimeSpan DefaultTimeout = TimeSpan.FromSeconds(60);

    /// <summary>Variables that would let the developer's own desktop leak into a test run.</summary>
    public static readonly IReadOnlyList<string> IsolatedVariables =
    [
        "DISPLAY", "WAYLAND_DISPLAY", "SDL_VIDEODRIVER", "SDL_AUDIODRIVER", "ALSOFT_CONF", "ALSOFT_DRIVERS", "XAUTHORITY",
    ];

    /// <summary>The game's entry assembly as copied next to the test assembly by the project reference.</summary>
    public static string DefaultDesktopDll => Path.Combine(AppContext.BaseDirectory, "Peregon.Desktop.dll");

    /// <summary>The dotnet host running this test process (so the child uses the same runtime), else "dotnet" on PATH.</summary>
    public static string DotnetHost
    {
        get
        {
            var self = Environment.ProcessPath;
            if (self is not null && Path.GetFileNameWithoutExtension(self) == "dotnet")
                return self;
            var fromCli = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH");
            if (!string.IsNullOrEmpty(fromCli) && File.Exists(fromCli))
                return fromCli;
            return "dotnet";
        }
    }

    /// <summary>Merges several environment sets; later ones win.</summary>
    public static IReadOnlyDictionary<string, string?> Env(params IReadOnlyDictionary<string, string?>[] sets)
    {
        var merged = new Dictionary<string, string?>();
        foreach (var set in sets)
            foreach (var (k, v) in set)
                merged[k] = v;
        return merged;
    }

    public static GameRunResult Run(
        IEnumerable<string> arguments,
        IReadOnlyDictionary<string, string?>? environment = null,
        TimeSpan? timeout = null,
        string? dllPath = null,
        string? workingDirectory = null,
        Action? whileRunning = null,
        IReadOnlyList<string>? launcher = null)
    {
        var dll = dllPath ?? DefaultDesktopDll;
        if (!File.Exists(dll))
            throw new FileNotFoundException("The desktop game is not built next to the tests.", dll);

        // A launcher (a tracer, say) runs the game as its child: its program and arguments come first.
        var psi = new ProcessStartInfo(launcher is { Count: > 0 } ? launcher[0] : DotnetHost)
        {
            UseShellExecute = false,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            RedirectStandardInput = true,
            WorkingDirectory = workingDirectory ?? Path.GetDirectoryName(Path.GetFullPath(dll))!,
            StandardOutputEncoding = Encoding.UTF8,
            StandardErrorEncoding = Encoding.UTF8,
        };
        if (launcher is { Count: > 0 })
        {
            foreach (var a in launcher.Skip(1)) psi.ArgumentList.Add(a);
            psi.ArgumentList.Add(DotnetHost);
        }
        psi.ArgumentList.Add(dll);
        foreach (var a in arguments)
            psi.ArgumentList.Add(a);

        foreach (var name in IsolatedVariables)
            psi.Environment.Remove(name);
        // Keep the child's own console output plain and its start quick.
        psi.Environment["DOTNET_NOLOGO"] = "1";
        psi.Environment["DOTNET_CLI_TELEMETRY_OPTOUT"] = "1";
        if (environment is not null)
        {
            foreach (var (k, v) in environment)
            {
                if (v is null) psi.Environment.Remove(k);
                else psi.Environment[k] = v;
            }
        }

        var stdout = new StringBuilder();
        var stderr = new StringBuilder();
        using var process = new Process { StartInfo = psi };
        process.OutputDataReceived += (_, e) => { if (e.Data is not null) lock (stdout) stdout.AppendLine(e.Data); };
        process.ErrorDataReceived += (_, e) => { if (e.Data is not null) lock (stderr) stderr.AppendLine(e.Data); };

        var clock = Stopwatch.StartNew();
        process.Start();
        process.StandardInput.Close();
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();

        var limit = timeout ?? DefaultTimeout;
        // A test's own steps while the game runs (closing its window, say); the time-out still holds.
        if (whileRunning is not null) Task.Run(whileRunning).Wait(limit);
        var timedOut = !process.WaitForExit(limit);
        if (timedOut)
        {
            try
            {
                process.Kill(entireProcessTree: true);
            }
            catch (InvalidOperationException)
            {
                // It ended just now.
            }
        }
        // The parameterless wait also drains the redirected streams.
        process.WaitForExit();
        clock.Stop();

        string Text(StringBuilder sb)
        {
            lock (sb) return sb.ToString();
        }
        return new GameRunResult(process.ExitCode, Text(stdout), Text(stderr), timedOut, clock.Elapsed);
    }
}
