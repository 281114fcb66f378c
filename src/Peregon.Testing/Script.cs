using System.Globalization;
using Peregon.Engine;

namespace Peregon.Testing;

/// <summary>What a script acts on: the window or the headless harness.</summary>
public interface IScriptTarget
{
    void Tap(string name);
    void Down(string name);
    void Up(string name);
    void KeyDown(Key key);
    void KeyUp(Key key);
    /// <summary>Saves what the player sees to a PNG file (a headless target has nothing to show and says so).</summary>
    void Shot(string file);
    /// <summary>Notes in the game's log that the script reached this point, at the moment it is reached (for a recording's timing).</summary>
    void Mark(string text);
    /// <summary>"WxH" resizes the window, "fullscreen" and "windowed" switch it (a headless target resizes its screen, or says it has no window).</summary>
    void Window(string what);
    void Quit();
    /// <summary>World x of the named scene object (active or not); throws <see cref="InvalidOperationException"/> when there is none.</summary>
    float WorldX(string name);
    /// <summary>The speed the train's speedometer reads, in km/h; throws <see cref="InvalidOperationException"/> when there is no train.</summary>
    float SpeedKmh();
}

/// <summary>The speedometer of the loaded run, for the targets' <see cref="IScriptTarget.SpeedKmh"/>.</summary>
public static class ScriptSpeed
{
    public static float Of(Runtime runtime) =>
        (runtime.FindComponent<Peregon.Game.Core.spd_calculator>() ?? throw new InvalidOperationException("no speedometer: the run is not loaded")).result_w;
}

public sealed class ScriptException : Exception
{
    public ScriptException(string message) : base(message) { }
}

/// <summary>
/// A play script, one command a line: "wait S", "tap NAME", "down NAME", "up NAME", "key KEY",
/// "hold KEY S", "shot FILE", "mark TEXT", "window WxH|fullscreen|windowed", "past NAME DX", "speed KMH", "quit". Blank lines
/// and lines starting with '#' are skipped. Waits count game seconds; "past" waits until the train's front marker is
/// <c>DX</c> units or more beyond the world x of the object NAME (checked each frame, so the pieces
/// may move meanwhile); "speed" waits until the speedometer reads KMH or more. The runner is
/// advanced once per frame; a shot is the last command of its frame.
/// </summary>
public sealed class ScriptRunner
{
    private readonly record struct Command(int Line, string Verb, string Arg, float Seconds, Key Key);

    private readonly List<Command> commands;
    private readonly List<(Key key, double until)> holds = new();
    private int next;
    private double waitUntil = double.NegativeInfinity;
    private Command? pastWait;
    private Command? speedWait;

    /// <summary>The object whose x a "past" command follows: the train's front marker.</summary>
    public const string FrontMarker = "train_front_radar";

    private ScriptRunner(List<Command> commands) { this.commands = commands; }

    public bool Finished => next >= commands.Count && holds.Count == 0 && pastWait is null && speedWait is null;
    public List<string> Errors { get; } = new();

    public static ScriptRunner Parse(string text)
    {
        var list = new List<Command>();
        var lines = text.Replace("\r", "").Split('\n');
        for (int i = 0; i < lines.Length; i++)
        {
            string line = lines[i].Trim();
            if (line.Length == 0 || line.StartsWith('#')) continue;
            int sp = line.IndexOf(' ');
            string verb = (sp < 0 ? line : line[..sp]).ToLowerInvariant();
            string rest = sp < 0 ? "" : line[(sp + 1)..].Trim();
            int n = i + 1;
            switch (verb)
            {
                case "wait":
                    list.Add(new Command(n, verb, "", ParseSeconds(rest, n), Engine.Key.None));
                    break;
                case "tap" or "down" or "up" or "shot" or "mark":
                    if (rest.Length == 0) throw new ScriptException($"line {n}: \"{verb}\" needs an argument");
                    list.Add(new Command(n, verb, rest, 0, Engine.Key.None));
                    break;
                case "key":
                    list.Add(new Command(n, verb, rest, 0, ParseKey(rest, n)));
                    break;
                case "hold":
                {
                    var parts = rest.Split(' ', StringSplitOptions.RemoveEmptyEntries);
                    if (parts.Length != 2) throw new ScriptException($"line {n}: \"hold\" needs a key and seconds");
                    list.Add(new Command(n, verb, parts[0], ParseSeconds(parts[1], n), ParseKey(parts[0], n)));
                    break;
                }
                case "window":
                    if (!IsWindowChange(rest)) throw new ScriptException($"line {n}: \"window\" wants WIDTHxHEIGHT, fullscreen or windowed, got \"{rest}\"");
                    list.Add(new Command(n, verb, rest.ToLowerInvariant(), 0, Engine.Key.None));
                    break;
                case "past":
                {
                    var parts = rest.Split(' ', StringSplitOptions.RemoveEmptyEntries);
                    if (parts.Length != 2 || !float.TryParse(parts[1], NumberStyles.Float, CultureInfo.InvariantCulture, out float dx) || !float.IsFinite(dx))
                        throw new ScriptException($"line {n}: \"past\" needs an object name and a distance");
                    list.Add(new Command(n, verb, parts[0], dx, Engine.Key.None));
                    break;
                }
                case "speed":
                    if (!float.TryParse(rest, NumberStyles.Float, CultureInfo.InvariantCulture, out float kmh) || !float.IsFinite(kmh))
                        throw new ScriptException($"line {n}: \"speed\" needs a speed in km/h");
                    list.Add(new Command(n, verb, "", kmh, Engine.Key.None));
                    break;
                case "quit":
                    list.Add(new Command(n, verb, "", 0, Engine.Key.None));
                    break;
                default:
                    throw new ScriptException($"line {n}: unknown command \"{verb}\"");
            }
        }
        return new ScriptRunner(list);
    }

    private static bool IsWindowChange(string s) => s.ToLowerInvariant() is "fullscreen" or "windowed" || WindowSize(s) is not null;

    /// <summary>"WIDTHxHEIGHT" in pixels, each side 64 to 16384; null when it is not one.</summary>
    public static (int Width, int Height)? WindowSize(string s)
    {
        var parts = s.ToLowerInvariant().Split('x');
        return parts.Length == 2
            && int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out int w) && w is >= 64 and <= 16384
            && int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out int h) && h is >= 64 and <= 16384
            ? (w, h) : null;
    }

    private static float ParseSeconds(string s, int line) =>
        float.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out float v) && v >= 0 && float.IsFinite(v)
            ? v
            : throw new ScriptException($"line {line}: \"{s}\" is not a number of seconds");

    /// <summary>Key names as the enum spells them (case-insensitive), digits, and a few common aliases.</summary>
    public static Key ParseKey(string s, int line = 0)
    {
        string k = s.Trim();
        if (k.Length == 1 && char.IsDigit(k[0])) return Engine.Key.D0 + (k[0] - '0');
        switch (k.ToLowerInvariant())
        {
            case "esc": return Engine.Key.Escape;
            case "return": return Engine.Key.Enter;
            case "pageup": return Engine.Key.PageUp;
            case "pagedown": return Engine.Key.PageDown;
        }
        if (Enum.TryParse<Key>(k, ignoreCase: true, out var key) && key != Engine.Key.None) return key;
        throw new ScriptException($"line {line}: unknown key \"{s}\"");
    }

    /// <summary>Runs every command that is due at game time <paramref name="now"/>.</summary>
    public void Update(double now, IScriptTarget target)
    {
        for (int i = holds.Count - 1; i >= 0; i--)
        {
            if (now + 1e-9 < holds[i].until) continue;
            target.KeyUp(holds[i].key);
            holds.RemoveAt(i);
        }
        if (pastWait is { } p)
        {
            try
            {
                if (target.WorldX(FrontMarker) < target.WorldX(p.Arg) + p.Seconds) return;
            }
            catch (InvalidOperationException e)
            {
                Errors.Add($"line {p.Line}: {e.Message}");
            }
            pastWait = null;
        }
        if (speedWait is { } sw)
        {
            try
            {
                if (target.SpeedKmh() < sw.Seconds) return;
            }
            catch (InvalidOperationException e)
            {
                Errors.Add($"line {sw.Line}: {e.Message}");
            }
            speedWait = null;
        }
        // A shot ends the frame's commands: it shows the frame as the commands before it left it, and the
        // commands after it act from the next frame on.
        bool shot = false;
        while (!shot && next < commands.Count && now + 1e-9 >= waitUntil)
        {
            var c = commands[next++];
            try
            {
                switch (c.Verb)
                {
                    case "wait": waitUntil = now + c.Seconds; break;
                    case "tap": target.Tap(c.Arg); break;
                    case "down": target.Down(c.Arg); break;
                    case "up": target.Up(c.Arg); break;
                    case "key":
                        target.KeyDown(c.Key);
                        holds.Add((c.Key, now + 1e-6));
                        break;
                    case "hold":
                        target.KeyDown(c.Key);
                        holds.Add((c.Key, now + c.Seconds));
                        break;
                    case "shot":
                        shot = true;
                        target.Shot(c.Arg);
                        break;
                    case "mark": target.Mark(c.Arg); break;
                    case "window": target.Window(c.Arg); break;
                    case "past":
                        pastWait = c;
                        // Checked from the next frame on, before anything after it runs.
                        return;
                    case "speed":
                        speedWait = c;
                        return;
                    case "quit": target.Quit(); next = commands.Count; break;
                }
            }
            catch (InvalidOperationException e)
            {
                Errors.Add($"line {c.Line}: {e.Message}");
            }
        }
    }
}

/// <summary>Runs a script against the harness, stepping frames until it quits or ends.</summary>
public sealed class HarnessScriptTarget : IScriptTarget
{
    private readonly GameHarness harness;
    public HarnessScriptTarget(GameHarness harness) { this.harness = harness; }
    public bool QuitAsked { get; private set; }
    public List<string> Shots { get; } = new();
    public void Tap(string name) => harness.Tap(name);
    public void Down(string name) => harness.PointerDown(name);
    public void Up(string name) => harness.PointerUp(name);
    public void KeyDown(Key key) => harness.KeyDown(key);
    public void KeyUp(Key key) => harness.KeyUp(key);
    public void Shot(string file)
    {
        Shots.Add(file);
        harness.Runtime.Log.Info($"shot {file} skipped: there is no window in headless mode");
    }
    public void Mark(string text) => harness.Runtime.Log.Info($"mark {text}");
    public void Window(string what)
    {
        if (ScriptRunner.WindowSize(what) is { } size)
        {
            harness.Runtime.Screen.width = size.Width;
            harness.Runtime.Screen.height = size.Height;
        }
        else harness.Runtime.Log.Info($"window {what} skipped: there is no window in headless mode");
    }

    public void Quit() => QuitAsked = true;
    public float WorldX(string name) => (harness.Runtime.FindIncludingInactive(name) ?? throw new InvalidOperationException($"no object \"{name}\"")).Node.position.x;
    public float SpeedKmh() => ScriptSpeed.Of(harness.Runtime);

    /// <summary>Steps the harness with the script until it quits, ends, or <paramref name="maxFrames"/> pass.</summary>
    public void Run(ScriptRunner script, long maxFrames)
    {
        for (long i = 0; i < maxFrames && !QuitAsked && !harness.Runtime.QuitRequested; i++)
        {
            script.Update(harness.Runtime.Clock.timeAsDouble, this);
            if (QuitAsked || script.Finished) break;
            harness.Step();
        }
    }
}
