using Peregon.Engine;
using Peregon.Game.Content.Scenes;
using Peregon.Testing.Drive;

namespace Peregon.Testing.Monkey;

public sealed class MonkeyOptions
{
    public int Seed { get; init; } = 1;
    /// <summary>Random actions to make.</summary>
    public int Steps { get; init; } = 2000;
    /// <summary>After this many actions the rescuer must get the player on from wherever the monkey left them.</summary>
    public int RescueEvery { get; init; } = 500;
    /// <summary>From this action on, the first time the player is in the depot, a careful tap-driver takes the line to its end, so the result screen gets its share; null: never.</summary>
    public int? RideToTheEndAt { get; init; }
    /// <summary>Every other rescue by keyboard alone.</summary>
    public bool KeyRescues { get; init; } = true;
    /// <summary>The longest random wait, in frames.</summary>
    public int MaxWaitFrames { get; init; } = 600;
}

/// <summary>What a monkey run did, for the test's own checks and its report.</summary>
public sealed class MonkeyReport
{
    public int Steps, Frames, Taps, WidgetTaps, KeyPresses, Drags, Rescues, RescueTaps;
    public Dictionary<string, int> ScreensSeen { get; } = new();
    public override string ToString() =>
        $"{Steps} steps, {Frames} frames, {WidgetTaps} widget taps, {Taps} random taps, {KeyPresses} keys, {Drags} drags, {Rescues} rescues ({RescueTaps} taps); screens: "
        + string.Join(", ", ScreensSeen.OrderBy(kv => kv.Key).Select(kv => $"{kv.Key} {kv.Value}"));
}

/// <summary>
/// Random play over the whole game from its first screen: taps on shown widgets and at random places,
/// keys, drags and holds, with random waits. After every frame the rules must hold; every so often the
/// rescuer must get the player on within its budget. Any exception, broken rule or lock-in throws a
/// <see cref="MonkeyFailure"/> naming the seed, the step and the last actions.
/// </summary>
public sealed class Monkey
{
    private readonly GameHarness harness;
    private readonly MonkeyOptions options;
    private readonly Random random;
    private readonly MonkeyWorld world;
    private readonly MonkeyRules rules;
    private readonly Queue<string> recent = new();
    private readonly List<Selectable> selectables = new();
    private readonly List<PointerReceiver> receivers = new();
    private readonly Key[] keys;
    private int step;
    private bool ridden;
    private readonly Rescuer keyRescuer;

    public Monkey(GameHarness harness, MonkeyOptions options)
    {
        this.harness = harness;
        this.options = options;
        random = new Random(options.Seed);
        world = new MonkeyWorld(harness);
        rules = new MonkeyRules(world);
        Rescuer = new Rescuer(world);
        keyRescuer = new Rescuer(world, Rescuer.Screens, Rescuer.Goals) { ByKeys = true };
        keys = Enum.GetValues<Key>().Where(k => k != Key.None).ToArray();
        if (harness.Runtime.Host is RecordingHost host) host.AnswerVideos = random.Next(2) == 0;
    }

    public Rescuer Rescuer { get; }
    public MonkeyReport Report { get; } = new();

    /// <summary>A fresh harness in the run scene's depot, where a run begins.</summary>
    public static GameHarness Boot(int seed) => GameHarness.Boot(new HarnessOptions { Scene = GeneralScene.Name, Seed = seed });

    /// <summary>A fresh harness on the game's first screen, as a launch opens it.</summary>
    public static GameHarness BootAtLaunch(int seed) => GameHarness.Boot(new HarnessOptions { Seed = seed });

    public MonkeyReport Run()
    {
        for (step = 1; step <= options.Steps; step++)
        {
            Act();
            if (step % options.RescueEvery == 0 || step == options.Steps) Rescue();
            if (!ridden && options.RideToTheEndAt is { } at && step >= at && MonkeyScreens.InDepot(world)) RideToTheEnd();
        }
        Report.Steps = options.Steps;
        return Report;
    }

    private void Note(string what)
    {
        if (what.Length == 0) return;
        recent.Enqueue($"{step}: {what}");
        while (recent.Count > 30) recent.Dequeue();
    }

    private MonkeyFailure Fail(string what, Exception? inner = null) =>
        new($"seed {options.Seed}, step {step}, frame {harness.Frames}: {what}\nscreen: {Rescuer.Showing()?.Name ?? "(unknown)"}; controller {Peregon.Game.Core.train_controller.controllerPosition}, "
            + $"speed {harness.Runtime.FindComponent<Peregon.Game.Core.train_controller>()?.expFloat ?? 0:0.###}, doors {(MonkeyScreens.DoorsOpen(world) ? "open" : "shut")}\nlast actions:\n  {string.Join("\n  ", recent)}", inner);

    /// <summary>One frame, then the rules.</summary>
    private void Frame(string what = "")
    {
        Note(what);
        try { harness.Step(); }
        catch (Exception e) { throw Fail($"the game threw {e.GetType().Name}: {e.Message}", e); }
        Report.Frames++;
        if (rules.Broken() is { } broken) throw Fail(broken);
        var screen = Rescuer.Showing();
        if (screen is not null) Report.ScreensSeen[screen.Name] = Report.ScreensSeen.GetValueOrDefault(screen.Name) + (seenLast == screen.Name ? 0 : 1);
        seenLast = screen?.Name;
    }

    private string? seenLast;

    private void Frames(int n)
    {
        for (int i = 0; i < n; i++) Frame();
    }

    private void Guard(Action a, string what)
    {
        Note(what);
        try { a(); }
        catch (Exception e) when (e is not MonkeyFailure) { throw Fail($"the game threw {e.GetType().Name} on \"{what}\": {e.Message}", e); }
    }

    private Vec2 RandomPoint() =>
        new((float)(random.NextDouble() * harness.Runtime.Screen.width), (float)(random.NextDouble() * harness.Runtime.Screen.height));

    private void Act()
    {
        var ui = harness.Runtime.Ui;
        int roll = random.Next(100);
        if (roll < 40)
        {
            // A shown widget, usable or not (a tap on a locked one must do nothing harmful either).
            selectables.Clear();
            receivers.Clear();
            harness.Runtime.FindComponents(selectables);
            harness.Runtime.FindComponents(receivers);
            var shown = selectables.Where(s => s.IsActiveAndEnabled).Cast<Component>().Concat(receivers.Where(r => r.IsActiveAndEnabled)).ToList();
            if (shown.Count > 0)
            {
                var target = shown[random.Next(shown.Count)];
                var rect = target.Object.GetComponent<UiRect>();
                if (rect is not null)
                {
                    var at = rect.ScreenRect.center;
                    Guard(() => { ui.PointerDown(at); ui.PointerUp(at); }, $"tap {target.Object.Name}");
                    Report.WidgetTaps++;
                }
            }
        }
        else if (roll < 52)
        {
            var at = RandomPoint();
            Guard(() => { ui.PointerDown(at); ui.PointerUp(at); }, $"tap at ({at.x:0}, {at.y:0})");
            Report.Taps++;
        }
        else if (roll < 72)
        {
            var key = keys[random.Next(keys.Length)];
            Guard(() => ui.KeyDown(key), $"key {key}");
            Frame();
            Guard(() => ui.KeyUp(key), "");
            Report.KeyPresses++;
        }
        else if (roll < 80)
        {
            var from = RandomPoint();
            var to = RandomPoint();
            int moves = 2 + random.Next(20);
            Guard(() => ui.PointerDown(from), $"drag from ({from.x:0}, {from.y:0}) to ({to.x:0}, {to.y:0})");
            for (int i = 1; i <= moves; i++)
            {
                var at = from + (to - from) * (i / (float)moves);
                Guard(() => ui.PointerMove(at), "");
                Frame();
            }
            Guard(() => ui.PointerUp(to), "");
            Report.Drags++;
        }
        else if (roll < 85)
        {
            var key = keys[random.Next(keys.Length)];
            int held = 1 + random.Next(120);
            Guard(() => ui.KeyDown(key), $"hold {key} for {held} frames");
            Frames(held);
            Guard(() => ui.KeyUp(key), "");
            Report.KeyPresses++;
        }
        else
        {
            // Mostly short waits, now and then a long one so timers and fades run out.
            int frames = random.Next(10) == 0 ? random.Next(options.MaxWaitFrames) : random.Next(30);
            Note($"wait {frames} frames");
            Frames(frames);
        }
        Frames(1 + random.Next(4));
    }

    /// <summary>Every other rescue plays by keyboard alone: a player without a mouse must never be locked in either.</summary>
    private void Rescue()
    {
        bool byKeys = options.KeyRescues && Report.Rescues % 2 == 1;
        Note(byKeys ? "rescue by keys" : "rescue");
        int before = world.Taps;
        try { (byKeys ? keyRescuer : Rescuer).Rescue(Frame); }
        catch (MonkeyFailure e) when (!e.Message.StartsWith("seed ", StringComparison.Ordinal)) { throw Fail(e.Message); }
        Report.Rescues++;
        Report.RescueTaps += world.Taps - before;
    }

    /// <summary>From the depot's carousel, a careful tap-driver takes the line to its end and the result window opens.</summary>
    private void RideToTheEnd()
    {
        ridden = true;
        Note("ride to the end");
        var toCarousel = new Rescuer(world, Rescuer.Screens, new List<IMonkeyGoal> { new MonkeyGoal("the carousel", w => Rescuer.Showing()?.Name == "carousel") });
        try { toCarousel.Rescue(Frame); }
        catch (MonkeyFailure e) { throw Fail(e.Message); }
        var drive = new LineDrive(harness.Runtime, "81-717", 1, LineDrive.Style.Cab);
        int limit = (int)(3600 / harness.FrameStep);
        for (int i = 0; i < limit && !drive.DoneWaiting; i++)
        {
            Guard(drive.BeforeFrame, "");
            Frame();
            drive.AfterFrame();
        }
        if (!drive.DoneWaiting) throw Fail("the careful drive did not reach the end of the line");
    }
}
