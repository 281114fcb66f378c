/*
 * Checks which components a frame calls, in what order, and whether an object's activity stays
 * right while it and its parents change. Small private components record their calls, either in a
 * counter or in a list shared between them, and the tests compare that record after a number of
 * ticks. Each test case has its own runtime and scene, made in the constructor and ended by
 * Dispose.
 */
namespace Peregon.Engine.Tests;

/// <summary>
/// The frame runs only the components with per-frame work, in the order they were added, and an
/// object's activity follows every change of its own flag and of its parents, however often it was read before.
/// </summary>
public class FrameWorkTests : IDisposable
{
    private readonly TestRuntime t = new();
    private readonly Scene scene;

    public FrameWorkTests() { scene = t.Load(); }

    public void Dispose() => t.Dispose();

    private sealed class StartOnly : Component
    {
        public int Starts;
        public override void Start() => Starts++;
    }

    /// <summary>
    /// Writes to a list given by the test, so that several instances leave one common order of
    /// calls. Into must be set before the first tick.
    /// </summary>
    private sealed class Ordered : Component
    {
        public List<string> Into = null!;
        public string Tag = "";
        public override void Update() => Into.Add(Tag + ".U");
        public override void LateUpdate() => Into.Add(Tag + ".L");
    }

    private sealed class LateOnly : Component
    {
        public List<string> Into = null!;
        public override void LateUpdate() => Into.Add("late");
    }

    [Fact]
    public void Components_without_an_update_still_start_once_and_those_with_one_keep_their_order()
    {
        var events = new List<string>();
        var start = scene.Create("s").AddComponent<StartOnly>();
        scene.Create("a").AddComponent(new Ordered { Into = events, Tag = "a" });
        scene.Create("l").AddComponent(new LateOnly { Into = events });
        scene.Create("b").AddComponent(new Ordered { Into = events, Tag = "b" });
        t.Tick(2);

        Assert.Equal(1, start.Starts);
        // In each frame all updates come before all late updates. The late-only component was
        // added between a and b, so it falls between their late calls and leaves no gap among the
        // updates.
        Assert.Equal(new[] { "a.U", "b.U", "a.L", "late", "b.L", "a.U", "b.U", "a.L", "late", "b.L" }, events);
    }

    [Fact]
    public void A_component_on_an_object_shown_later_starts_when_it_is_shown()
    {
        var o = scene.Create("o");
        o.SetActive(false);
        var start = o.AddComponent<StartOnly>();
        // Start must not be used up while the object is hidden, or it would be missing when the
        // object is shown.
        t.Tick(3);
        Assert.Equal(0, start.Starts);
        o.SetActive(true);
        t.Tick(2);
        Assert.Equal(1, start.Starts);
    }

    [Fact]
    public void Activity_read_many_times_follows_each_change_of_an_ancestor_and_of_the_parent()
    {
        var top = scene.Create("top");
        var mid = new SceneObject("mid", top);
        var leaf = new SceneObject("leaf", mid);
        var other = scene.Create("other");
        var events = new List<string>();
        leaf.AddComponent(new Ordered { Into = events, Tag = "leaf" });

        // The steps build on each other, so their order matters. Moving mid under the hidden other
        // turns leaf off, and showing other turns it on again.
        var steps = new (Action change, bool active)[]
        {
            (() => { }, true),
            (() => top.SetActive(false), false),
            (() => top.SetActive(true), true),
            (() => other.SetActive(false), true),
            (() => mid.Node.SetParent(other.Node), false),
            (() => other.SetActive(true), true),
            (() => mid.Node.SetParent(top.Node), true),
            (() => mid.SetActive(false), false),
            (() => leaf.Node.SetParent(null), true),
            (() => leaf.SetActive(false), false),
        };
        foreach (var (change, active) in steps)
        {
            // Reading before the change gives a remembered answer the chance to go stale; the read
            // after it must then show the new state.
            for (int i = 0; i < 3; i++) _ = leaf.ActiveInHierarchy;
            change();
            Assert.Equal(active, leaf.ActiveInHierarchy);
            // Drops what earlier steps recorded, so the check below sees only this step's frame.
            events.Clear();
            t.Tick(1);
            Assert.Equal(active, events.Contains("leaf.U"));
        }
    }
}
