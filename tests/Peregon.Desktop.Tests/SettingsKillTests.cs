using System.Diagnostics;
using System.Globalization;
using System.Text;
using Peregon.Engine;
using Xunit.Abstractions;

namespace Peregon.Desktop.Tests;

/// <summary>
/// The game killed outright (SIGKILL) while it stores settings, again and again: every time, the file it leaves is whole,
/// with the values from before the write or after it, and no temporary files pile up beside it.
/// </summary>
public sealed class SettingsKillTests : IDisposable
{
    private readonly TempFolder temp = new("kill");
    private string folder => temp.Path;
    private readonly ITestOutputHelper output;

    public SettingsKillTests(ITestOutputHelper output)
    {
        this.output = output;
    }

    public void Dispose() => temp.Dispose();

    /// <summary>
    /// In the main menu's quality dialog, over and over, as a player at the keyboard: one step right with simple
    /// lighting on, OK; one step left with it off, OK. Every OK stores the quality and the lighting.
    /// </summary>
    private static string Script(int cycles)
    {
        // The menu takes keys from its first frames on.
        var s = new StringBuilder("wait 0.2\n");
        foreach (var _ in Enumerable.Range(0, cycles))
            foreach (var key in new[] { "g", "right", "s", "enter", "g", "left", "s", "enter" })
                s.Append("key ").Append(key).Append("\nwait 0.04\n");
        return s.Append("quit\n").ToString();
    }

    private Process Start(string script)
    {
        var psi = new ProcessStartInfo(GameProcess.DotnetHost)
        {
            UseShellExecute = false,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            WorkingDirectory = AppContext.BaseDirectory,
        };
        foreach (var a in new[] { GameProcess.DefaultDesktopDll, "--headless", "--scene", "menu", "--script", script, "--data-dir", folder }) psi.ArgumentList.Add(a);
        foreach (var v in GameProcess.IsolatedVariables) psi.Environment.Remove(v);
        var p = Process.Start(psi)!;
        p.OutputDataReceived += (_, _) => { };
        p.ErrorDataReceived += (_, _) => { };
        p.BeginOutputReadLine();
        p.BeginErrorReadLine();
        return p;
    }

    [SkippableFact]
    public void Killed_at_random_moments_while_storing_the_settings_file_is_always_whole()
    {
        Skip.IfNot(OperatingSystem.IsLinux() || OperatingSystem.IsMacOS(), "kills with SIGKILL");
        int kills = int.TryParse(Environment.GetEnvironmentVariable("PEREGON_SETTINGS_KILLS"), out int k) && k > 0 ? k : 12;
        string script = Path.Combine(folder, "toggle.txt");
        File.WriteAllText(script, Script(3000));
        string config = Path.Combine(folder, "config");
        string settings = Path.Combine(config, "settings.json");
        var random = new Random(20261225);

        // A first launch stores the menu's values; from then on every kill must leave them all in the file.
        string[]? keys = null;
        int caughtMidWrite = 0;
        var seen = new HashSet<(int, int)>();
        for (int kill = 1; kill <= kills; kill++)
        {
            DateTime before = File.Exists(settings) ? File.GetLastWriteTimeUtc(settings) : DateTime.MinValue;
            using var game = Start(script);
            var clock = Stopwatch.StartNew();
            // Wait for the writing to begin, then let it run a random while before the kill.
            while (clock.Elapsed < TimeSpan.FromSeconds(60) && !game.HasExited
                   && (!File.Exists(settings) || File.GetLastWriteTimeUtc(settings) == before))
                Thread.Sleep(5);
            if (game.HasExited) Assert.Fail($"launch {kill}: the game ended by itself (exit code {game.ExitCode})");
            Assert.True(File.Exists(settings) && File.GetLastWriteTimeUtc(settings) != before, $"launch {kill}: no settings were stored within a minute");
            Thread.Sleep(random.Next(0, 400));
            game.Kill();
            Assert.True(game.WaitForExit(10_000), $"launch {kill}: still running after the kill");
            if (File.Exists(settings + ".tmp")) caughtMidWrite++;

            // The file reads whole, as the next launch reads it: nothing set aside, every key there, each value one the game writes.
            string text = File.ReadAllText(settings);
            var log = new Log(null, console: false);
            var lines = new List<string>();
            log.Line += (_, m) => lines.Add(m);
            var store = new SettingsStore(settings, log);
            Assert.True(lines.Count == 0, $"launch {kill}: {string.Join("; ", lines)}\n{text}");
            Assert.Empty(Directory.GetFiles(config, "*.unreadable-*"));
            keys ??= ["qual", "simpleGraphics", "glassActive", "currentLang"];
            foreach (var key in keys) Assert.True(store.HasKey(key), $"launch {kill}: \"{key}\" is gone\n{text}");
            Assert.Contains(store.GetInt("simpleGraphics"), new[] { 0, 1 });
            Assert.InRange(store.GetInt("qual"), 1, 4);
            seen.Add((store.GetInt("qual"), store.GetInt("simpleGraphics")));
            // At most the one temporary file a cut write leaves; the next write takes it over.
            var beside = Directory.GetFileSystemEntries(config).Select(Path.GetFileName).Order(StringComparer.Ordinal).ToArray();
            Assert.True(beside.SequenceEqual(["settings.json"]) || beside.SequenceEqual(["settings.json", "settings.json.tmp"]), string.Join(", ", beside));
        }
        output.WriteLine($"{kills} kills, {caughtMidWrite} of them with a write in flight (its temporary file left behind); {seen.Count} different stored states");
        // The kills came at different moments of the toggling, not always at the same state.
        Assert.True(seen.Count > 1, "every kill found the same values: the dialog never stored anything");

        // The next launch after all that starts clean and stores again.
        var r = GameProcess.Run(["--headless", "--scene", "menu", "--frames", "30", "--data-dir", folder], timeout: TimeSpan.FromSeconds(60));
        Assert.True(r.ExitCode == 0, r.Output);
        Assert.DoesNotContain("could not be read", r.StdOut + r.StdErr);
        Assert.Equal("settings.json", Path.GetFileName(Assert.Single(Directory.GetFileSystemEntries(config))));
        Assert.InRange(new SettingsStore(settings, new Log(null, console: false)).GetInt("qual"), 1, 4);
    }
}
