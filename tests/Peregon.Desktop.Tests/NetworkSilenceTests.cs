using System.Text;
using System.Text.Json;
using System.Text.RegularExpressions;
using Peregon.Tests.Shared;
using Xunit.Abstractions;

namespace Peregon.Desktop.Tests;

/// <summary>
/// The built game in a window, traced by strace for every connection it opens: with the build settings
/// it ships with, a launch from the intro through the menu's new game, the depot and a whole run of
/// line 1 to the result reaches nothing but local sockets (the X display, the sound server). The same
/// trace of a build whose switch server is a listener on the loopback address sees that connection,
/// and the listener counts it.
/// </summary>
public sealed partial class NetworkSilenceTests : IDisposable
{
    private readonly TempFolder temp = new("net");
    private string folder => temp.Path;
    private readonly ITestOutputHelper output;

    public NetworkSilenceTests(ITestOutputHelper output)
    {
        this.output = output;
    }

    public void Dispose() => temp.Dispose();

    /// <summary>strace on the PATH, or null.</summary>
    private static string? Strace =>
        (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator)
            .Select(d => Path.Combine(d, "strace")).FirstOrDefault(File.Exists);

    /// <summary>A socket call of the trace with an address: its family and the address as strace writes it.</summary>
    [GeneratedRegex(@"(connect|sendto|sendmsg)\(.*?sa_family=(AF_[A-Z0-9]+)(.*)$", RegexOptions.Multiline)]
    private static partial Regex SocketCall();

    /// <summary>The connections of a trace that leave the machine's local sockets: every IPv4 or IPv6 address.</summary>
    public static List<string> NetworkCalls(string trace, out int local)
    {
        var network = new List<string>();
        local = 0;
        foreach (Match m in SocketCall().Matches(trace))
        {
            if (m.Groups[2].Value is "AF_INET" or "AF_INET6") network.Add(m.Value.Trim());
            else if (m.Groups[2].Value == "AF_UNIX") local++;
        }
        return network;
    }

    /// <summary>The game under strace in a window: the run and the trace's text.</summary>
    private (GameRunResult run, string trace) Traced(string[] args, string? dll = null)
    {
        var strace = Strace;
        Skip.If(strace is null, "strace is not installed (apt-get install strace)");
        Skip.If(XvfbDisplay.NotInstalledReason is not null, XvfbDisplay.NotInstalledReason);
        using var display = new XvfbDisplay(640, 360);
        Skip.IfNot(display.IsAvailable, display.WhyNot);
        var tracePath = Path.Combine(folder, "trace-" + Guid.NewGuid().ToString("N")[..6] + ".txt");
        // Only the socket calls stop the game (seccomp), in every thread and child; signals are left out.
        string[] launcher = [strace!, "-f", "--seccomp-bpf", "-qq", "-e", "trace=connect,sendto,sendmsg", "-e", "signal=none", "-o", tracePath];
        var run = GameProcess.Run(args, GameProcess.Env(display.Environment), TimeSpan.FromSeconds(240), dllPath: dll, launcher: launcher);
        string trace = File.Exists(tracePath) ? File.ReadAllText(tracePath) : "";
        Skip.If(run.StdErr.Contains("PTRACE_TRACEME", StringComparison.Ordinal) || run.StdErr.Contains("ptrace(PTRACE", StringComparison.Ordinal),
            "strace cannot trace here: " + run.StdErr.Split('\n')[0]);
        return (run, trace);
    }

    [SkippableFact]
    public void With_the_shipped_build_settings_a_launch_from_the_intro_to_the_result_opens_no_network_connection()
    {
        var report = Path.Combine(folder, "report.json");
        var (run, trace) = Traced(["--autopilot", "--scene", "intro", "--time-scale", "100", "--size", "640x360", "--seed", "3",
            "--data-dir", Path.Combine(folder, "data"), "--report", report]);
        output.WriteLine(run.Output);

        Assert.True(run.ExitCode == 0 && !run.TimedOut, run.Output);
        // The way a player goes: the intro, the menu, its new game, the depot and the run to its end.
        string[] scenes = ["intro", "menu", "general"];
        var loaded = scenes.Select(s => run.StdOut.IndexOf($"scene \"{s}\" loaded", StringComparison.Ordinal)).ToArray();
        Assert.True(loaded.All(i => i >= 0) && loaded.SequenceEqual(loaded.Order()), run.Output);
        using (var json = JsonDocument.Parse(File.ReadAllText(report)))
        {
            Assert.True(json.RootElement.GetProperty("finished").GetBoolean(), run.Output);
            Assert.Equal(10, json.RootElement.GetProperty("stationsPassed").GetInt32());
        }

        var network = NetworkCalls(trace, out int local);
        // The trace saw the game's sockets: at least the window's own connection to the display.
        Assert.True(local > 0, "the trace saw no connection at all:\n" + trace);
        Assert.True(network.Count == 0, "network connections:\n" + string.Join('\n', network));
    }

    [SkippableFact]
    public void A_build_with_a_switch_server_is_seen_connecting_to_it_and_its_opening_answer_starts_the_native_advert_on_line_1()
    {
        using var server = new LocalServer(LocalServer.Answer(200, "{\"ifopen\":\"1\"}"));
        var build = BuildWith(new Dictionary<string, string> { ["productId"] = "12345678", ["switchHost"] = server.BaseAddress });
        var (run, trace) = Traced(["--autopilot", "--scene", "intro", "--time-scale", "20", "--size", "640x360", "--frames", "500",
            "--data-dir", Path.Combine(folder, "data"), "--seed", "3"], Path.Combine(build, "Peregon.Desktop.dll"));
        output.WriteLine(run.Output);

        Assert.True(run.ExitCode == 0 && !run.TimedOut, run.Output);
        var got = Assert.Single(server.Requests);
        Assert.Equal(("POST", "/api/mf0202"), (got.Method, got.Path));
        var network = NetworkCalls(trace, out _);
        int port = new Uri(server.BaseAddress).Port;
        Assert.Contains(network, c => c.StartsWith("connect(", StringComparison.Ordinal) && c.Contains($"htons({port})") && c.Contains("127.0.0.1"));
        // The switch opened the game: the depot's line 1 scheduled the native advert, which logged 10 s later.
        Assert.Contains("原生模版调用", run.StdOut);
    }

    /// <summary>
    /// A copy of the built game whose compiled-in build settings are <paramref name="values"/>: the
    /// settings file is a resource of the game's assembly, rewritten in place at the same length.
    /// </summary>
    private string BuildWith(Dictionary<string, string> values)
    {
        var from = Path.GetDirectoryName(GameProcess.DefaultDesktopDll)!;
        var to = Path.Combine(folder, "build");
        foreach (var file in Directory.EnumerateFiles(from, "*", SearchOption.AllDirectories))
        {
            var target = Path.Combine(to, Path.GetRelativePath(from, file));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target);
        }
        var dll = Path.Combine(to, "Peregon.Game.dll");
        byte[] bytes = File.ReadAllBytes(dll);
        using var stream = typeof(Peregon.Game.BuildSettings).Assembly.GetManifestResourceStream(Peregon.Game.BuildSettings.ResourceName)!;
        using var copy = new MemoryStream();
        stream.CopyTo(copy);
        byte[] shipped = copy.ToArray();
        int at = IndexOf(bytes, shipped);
        Assert.True(at >= 0 && IndexOf(bytes.AsSpan(at + 1).ToArray(), shipped) < 0, "the build settings are not in the assembly exactly once");
        byte[] replaced = Encoding.UTF8.GetBytes(JsonSerializer.Serialize(values));
        Assert.True(replaced.Length <= shipped.Length, "the settings do not fit in the shipped file's length");
        Array.Fill(bytes, (byte)' ', at, shipped.Length);
        replaced.CopyTo(bytes, at);
        File.WriteAllBytes(dll, bytes);
        return to;
    }

    private static int IndexOf(byte[] haystack, byte[] needle) => haystack.AsSpan().IndexOf(needle);
}
