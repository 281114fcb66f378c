using Peregon.Engine;

namespace Peregon.Testing.Monkey;

/// <summary>
/// A player who only taps (or, with <see cref="ByKeys"/>, only presses keys): from whatever state the game
/// is in, takes the way on, screen by screen, at a player's pace, until one of the goals is reached. A state it cannot leave within its tap and time
/// budget is a state a player would be locked in.
/// </summary>
public sealed class Rescuer
{
    private readonly MonkeyWorld world;

    public Rescuer(MonkeyWorld world, List<IMonkeyScreen>? screens = null, List<IMonkeyGoal>? goals = null)
    {
        this.world = world;
        Screens = screens ?? MonkeyScreens.All();
        Goals = goals ?? MonkeyScreens.Goals();
    }

    public List<IMonkeyScreen> Screens { get; }
    public List<IMonkeyGoal> Goals { get; }
    public int MaxTaps { get; init; } = 40;
    /// <summary>Plays by keyboard alone: each move is the first key the widget answers to, instead of a tap.</summary>
    public bool ByKeys { get; init; }
    /// <summary>Game seconds the rescue may take: fades, start-up, the doors' exchange and a scene load fit easily.</summary>
    public float MaxSeconds { get; init; } = 240;
    /// <summary>Frames between two taps: a third of a second, a player's pace.</summary>
    public int FramesBetweenTaps { get; init; } = 20;

    /// <summary>The screens seen during rescues, by name, with how often.</summary>
    public Dictionary<string, int> ScreensSeen { get; } = new();

    public IMonkeyScreen? Showing() => Screens.FirstOrDefault(s => s.IsShowing(world));

    /// <summary>Taps on until a goal is reached; returns it, or throws <see cref="MonkeyFailure"/> describing where it got stuck.</summary>
    public IMonkeyGoal Rescue(Action<string> step)
    {
        var h = world.Harness;
        // Counted in frames, not game seconds: a paused game's clock stands still, and the budget must not.
        long start = h.Frames;
        long maxFrames = (long)(MaxSeconds / h.FrameStep);
        int taps = 0;
        string? lastScreen = null;
        while (true)
        {
            var goal = Goals.FirstOrDefault(g => g.Reached(world));
            if (goal is not null) return goal;
            var screen = Showing();
            if (screen is null) throw new MonkeyFailure($"the rescuer does not know this screen; scenes: {world.DescribeScenes()}; usable: {world.DescribeUsable()}");
            if (screen.Name != lastScreen) ScreensSeen[screen.Name] = ScreensSeen.GetValueOrDefault(screen.Name) + 1;
            lastScreen = screen.Name;
            if (h.Frames - start > maxFrames)
                throw new MonkeyFailure($"stuck on \"{screen.Name}\": no goal within {MaxSeconds} game seconds and {taps} taps; usable: {world.DescribeUsable()}");
            var next = screen.NextTap(world);
            if (next is not null)
            {
                if (++taps > MaxTaps)
                    throw new MonkeyFailure($"stuck on \"{screen.Name}\": {MaxTaps} taps and no goal; usable: {world.DescribeUsable()}");
                if (ByKeys)
                {
                    if (next.shortcuts.Length == 0)
                        throw new MonkeyFailure($"stuck on \"{screen.Name}\" by keyboard alone: no key reaches \"{next.Object.Name}\"; usable: {world.DescribeUsable()}");
                    var key = next.shortcuts[0];
                    world.Runtime.Ui.KeyDown(key);
                    step($"rescue: key {key} for {next.Object.Name} on \"{screen.Name}\"");
                    world.Runtime.Ui.KeyUp(key);
                }
                else
                {
                    world.Tap(next);
                    step($"rescue: tap {next.Object.Name} on \"{screen.Name}\"");
                }
            }
            for (int i = 0; i < FramesBetweenTaps; i++) step("");
        }
    }
}
