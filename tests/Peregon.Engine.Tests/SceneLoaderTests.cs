/*
 * Exercises SceneLoader: registration, loads that replace or add, unloading, objects kept across
 * loads, and loads that finish at the end of a frame. The constructor registers three small scenes
 * but loads none, so each test chooses its own starting state. t.Tick runs frames, and Probe
 * components count their Starts and Updates to show which scenes really ran. A load made outside a
 * frame takes effect at once, while one made during an update or through LoadAsync is activated
 * when a frame ends.
 */
namespace Peregon.Engine.Tests;

public class SceneLoaderTests : IDisposable
{
    private readonly TestRuntime t = new();
    private SceneLoader Scenes => t.Runtime.Scenes;

    /// <summary>
    /// The builders run on loading, not here. Names and positions must both be unique, so tests
    /// that add scenes use positions other than 0, 1 and 2.
    /// </summary>
    public SceneLoaderTests()
    {
        Scenes.Register("Menu", 0, s => s.Create("MenuRoot"));
        Scenes.Register("Depot", 1, s => s.Create("DepotRoot"));
        // Signal is a child of LineRoot, which lets tests check that loading and unloading reach
        // below the roots.
        Scenes.Register("Line", 2, s => new SceneObject("Signal", s.Create("LineRoot")));
    }

    public void Dispose() => t.Dispose();

    [Fact]
    public void Scenes_are_registered_by_name_and_position()
    {
        Assert.True(Scenes.IsRegistered("Menu"));
        Assert.False(Scenes.IsRegistered("menu"));
        Assert.Equal("Depot", Scenes.NameAt(1));
        // Throws demands this exact exception type, while ThrowsAny below also accepts types
        // derived from the one named.
        Assert.Throws<ArgumentOutOfRangeException>(() => Scenes.NameAt(9));
        // The name is new, but position 1 belongs to Depot. The next line is the reverse: position
        // 5 is free, but the name is taken.
        Assert.Throws<InvalidOperationException>(() => Scenes.Register("Other", 1, _ => { }));
        Assert.ThrowsAny<ArgumentException>(() => Scenes.Register("Menu", 5, _ => { }));
        // A refused registration must not leave its name behind.
        Assert.False(Scenes.IsRegistered("Other"));
    }

    [Fact]
    public void Load_by_name_or_position_replaces_the_loaded_scene()
    {
        Scenes.Load("Menu");
        Assert.True(Scenes.IsLoaded("Menu"));
        // Keeps a reference to the object, because after the next load it can no longer be found
        // by name and its destruction could not be checked.
        var menuRoot = t.Runtime.Find("MenuRoot");
        Assert.NotNull(menuRoot);

        Scenes.Load(1);
        Assert.True(Scenes.IsLoaded("Depot"));
        Assert.False(Scenes.IsLoaded("Menu"));
        Assert.True(menuRoot!.Destroyed);
        Assert.Null(t.Runtime.Find("MenuRoot"));
        Assert.NotNull(t.Runtime.Find("DepotRoot"));
        Assert.Equal(new[] { "Depot" }, Scenes.Loaded.Select(s => s.Name));
        Assert.Equal(1, Scenes.GetLoaded("Depot")!.Position);
    }

    [Fact]
    public void An_additive_load_keeps_the_loaded_scenes()
    {
        Scenes.Load("Menu");
        Scenes.Load("Line", additive: true);
        Assert.True(Scenes.IsLoaded("Menu"));
        Assert.True(Scenes.IsLoaded("Line"));
        Assert.NotNull(t.Runtime.Find("MenuRoot"));
        // Finding the child shows that the added scene's whole tree is searchable, not just its
        // root.
        Assert.NotNull(t.Runtime.Find("Signal"));

        // A single load then replaces all of them.
        Scenes.Load("Depot");
        Assert.Equal(new[] { "Depot" }, Scenes.Loaded.Select(s => s.Name));
    }

    [Fact]
    public void Loading_a_scene_again_builds_it_afresh()
    {
        Scenes.Load("Menu");
        var first = t.Runtime.Find("MenuRoot");
        Scenes.Load("Menu");
        var second = t.Runtime.Find("MenuRoot");
        Assert.NotNull(second);
        // A second load of the same name must run the builder again rather than keep or reuse the
        // objects already there.
        Assert.NotSame(first, second);
        Assert.True(first!.Destroyed);
        Assert.Single(Scenes.Loaded);
    }

    [Fact]
    public void Unload_destroys_the_scene_objects_and_their_components()
    {
        Scenes.Load("Menu");
        Scenes.Load("Line", additive: true);
        var signal = t.Runtime.Find("Signal")!;
        var probe = signal.AddComponent<Probe>();
        // One frame before the unload proves that the probe was running, so a count still at 1
        // after three more frames means that it stopped.
        t.Tick();
        Assert.Equal(1, probe.Updates);

        Scenes.Unload("Line");
        t.Tick(3);

        Assert.False(Scenes.IsLoaded("Line"));
        Assert.True(Scenes.IsLoaded("Menu"));
        Assert.True(signal.Destroyed);
        Assert.Null(t.Runtime.Find("Signal"));
        Assert.Null(t.Runtime.Find("LineRoot"));
        Assert.Equal(1, probe.Updates);
        Assert.DoesNotContain(probe, t.Runtime.AllComponents);
    }

    [Fact]
    public void Objects_kept_across_loads_survive_and_are_still_found()
    {
        Scenes.Load("Menu");
        // Two cases are kept: Music is a root of its scene, while Nested hangs under MenuRoot,
        // which the next load destroys.
        var music = Scenes.GetLoaded("Menu")!.Create("Music");
        var probe = music.AddComponent<Probe>();
        Scenes.KeepAcrossLoads(music);
        var nested = new SceneObject("Nested", t.Runtime.Find("MenuRoot")!);
        nested.Node.localPosition = new Vec3(1, 2, 3);
        // Keeping a child detaches it from its parent, as the null parent below shows; otherwise
        // it would go down with MenuRoot. MenuRoot was never moved, so the world position equals
        // the local (1, 2, 3).
        Scenes.KeepAcrossLoads(nested);

        Scenes.Load("Depot");
        // A second replacing load shows that being kept lasts beyond the first one.
        Scenes.Load("Line");
        t.Tick(2);

        Assert.False(music.Destroyed);
        Assert.Same(music, t.Runtime.Find("Music"));
        Assert.Same(nested, t.Runtime.Find("Nested"));
        Assert.Null(nested.Node.parent);
        Assert.Equal(new Vec3(1, 2, 3), nested.Node.position);
        Assert.Null(t.Runtime.Find("MenuRoot"));
        // The kept component goes on updating, once for each of the two frames.
        Assert.Equal(2, probe.Updates);
    }

    [Fact]
    public void Loading_an_unregistered_scene_throws()
    {
        Assert.ThrowsAny<ArgumentException>(() => Scenes.Load("Nowhere"));
        Assert.ThrowsAny<ArgumentException>(() => Scenes.LoadAsync("Nowhere"));
        Assert.ThrowsAny<ArgumentException>(() => Scenes.Load(42));
        // The failed calls must leave nothing half loaded.
        Assert.Empty(Scenes.Loaded);
    }

    [Fact]
    public void A_load_asked_for_during_an_update_happens_when_the_frame_ends()
    {
        Scenes.Load("Menu");
        var menuRoot = t.Runtime.Find("MenuRoot")!;
        // Both start as true, so the False checks below also fail if the hook never runs.
        bool loadedInsideFrame = true, depotFoundInsideFrame = true;
        var laterInFrame = menuRoot.Scene!.Create("later").AddComponent<Probe>();
        menuRoot.AddComponent(new Probe
        {
            UpdateHook = p =>
            {
                // Acts in the second update alone, so one full frame passes before the load is
                // asked for, and Tick(2) ends with the frame that asked for it.
                if (p.Updates != 2) return;
                p.Scenes.Load("Depot");
                loadedInsideFrame = Scenes.IsLoaded("Depot");
                depotFoundInsideFrame = t.Runtime.Find("DepotRoot") is not null;
            },
        });

        t.Tick(2);

        Assert.False(loadedInsideFrame);
        Assert.False(depotFoundInsideFrame);
        // The rest of the frame still ran on the old scene.
        Assert.Equal(2, laterInFrame.Updates);
        Assert.True(Scenes.IsLoaded("Depot"));
        Assert.False(Scenes.IsLoaded("Menu"));
        Assert.True(menuRoot.Destroyed);
    }

    /// <summary>
    /// Shared by the test and the builder, so the test can see how far the builder has come while
    /// it is paused at a yield.
    /// </summary>
    private sealed class StepLog
    {
        public readonly List<int> Built = new();
    }

    /// <summary>
    /// Registers a builder of four steps. Its body is an iterator, so nothing runs until the loader
    /// asks for a step; each step then creates one part and reports 0.25, 0.5, 0.75 or 1. The
    /// division is by 4f because whole-number division would report 0 for the first three.
    /// </summary>
    private void RegisterStepped(StepLog log)
    {
        Scenes.Register("Big", 10, s => Build(s, log));
        static IEnumerable<float> Build(Scene s, StepLog log)
        {
            for (int i = 1; i <= 4; i++)
            {
                s.Create($"Part{i}");
                log.Built.Add(i);
                yield return i / 4f;
            }
        }
    }

    [Fact]
    public void LoadAsync_builds_in_steps_and_waits_for_activation()
    {
        var log = new StepLog();
        RegisterStepped(log);
        Scenes.Load("Menu");
        var load = Scenes.LoadAsync("Big");
        load.allowSceneActivation = false;
        Assert.False(load.isDone);
        Assert.Empty(log.Built);   // nothing is built before the first frame

        var progress = new List<float>();
        // Four frames cover the builder's steps; the others show that progress holds and that
        // nothing is activated while that is not allowed.
        for (int i = 0; i < 10; i++)
        {
            t.Tick();
            progress.Add(load.progress);
        }

        // It rises while the builder runs, one step a frame, and holds at 0.9.
        Assert.Equal(new[] { 1, 2, 3, 4 }, log.Built);
        for (int i = 1; i < progress.Count; i++) Assert.True(progress[i] >= progress[i - 1]);
        // The loop above would also accept a value that never changes, so this asks for a real
        // rise.
        Assert.True(progress[0] < progress[2]);
        Assert.All(progress, p => Assert.InRange(p, 0f, 0.9f));
        Assert.Equal(0.9f, progress[^1]);

        Assert.False(load.isDone);
        // Although the builder has finished, the scene does not count as loaded, and the scene it
        // will replace stays in place.
        Assert.False(Scenes.IsLoaded("Big"));
        Assert.Null(t.Runtime.Find("Part1"));
        Assert.True(Scenes.IsLoaded("Menu"));

        load.allowSceneActivation = true;
        t.Tick();
        Assert.True(load.isDone);
        Assert.Equal(1f, load.progress);
        Assert.True(Scenes.IsLoaded("Big"));
        Assert.False(Scenes.IsLoaded("Menu"));
        Assert.NotNull(t.Runtime.Find("Part4"));
        // Activation happens at the end of the frame and resets the level clock, so no time has
        // been added yet.
        Assert.Equal(0f, t.Runtime.Clock.timeSinceLevelLoad, 5);
    }

    [Fact]
    public void Components_of_a_scene_being_built_do_not_run_until_it_is_active()
    {
        Probe? probe = null;
        Scenes.Register("Slow", 11, s => Build(s));
        // Not static, unlike the other stepped builder, because it hands its component to the test
        // through the captured variable. The component is made before the first yield, so it
        // exists during all the frames in which the scene is held back.
        IEnumerable<float> Build(Scene s)
        {
            probe = s.Create("p").AddComponent<Probe>();
            yield return 0.5f;
        }
        var load = Scenes.LoadAsync("Slow", additive: true);
        load.allowSceneActivation = false;
        t.Tick(5);
        // Neither count can be negative, so a sum of zero means that the component was neither
        // started nor updated.
        Assert.Equal(0, probe!.Starts + probe.Updates);

        load.allowSceneActivation = true;
        t.Tick(2);
        Assert.Equal(1, probe.Starts);
        Assert.Equal(1, probe.Updates);   // activated at the end of a frame, first updated in the next
    }

    [Fact]
    public void LoadAsync_of_a_plain_builder_completes_at_the_end_of_the_next_frame()
    {
        Scenes.Load("Menu");
        // A plain builder has no steps to spread over frames, so building and activation both fit
        // into one tick.
        var load = Scenes.LoadAsync(1, additive: true);
        t.Tick();
        Assert.True(load.isDone);
        Assert.True(Scenes.IsLoaded("Depot"));
        Assert.True(Scenes.IsLoaded("Menu"));
    }

    [Fact]
    public void SceneActivated_is_raised_for_each_activation()
    {
        // The handler is added before any load. Menu is activated at once and Line when the frame
        // ends, which gives the expected order.
        var seen = new List<string>();
        Scenes.SceneActivated += s => seen.Add(s.Name);
        Scenes.Load("Menu");
        Scenes.LoadAsync("Line", additive: true);
        t.Tick();
        Assert.Equal(new[] { "Menu", "Line" }, seen);
    }
    /// <summary>
    /// The routes by which a load reaches activation: at once, or at the end of a frame for the
    /// other two. It is public because a public test method takes it as a parameter.
    /// </summary>
    public enum LoadWay { OutsideAFrame, FromAnUpdate, Asynchronously }

    [Theory]
    [InlineData(LoadWay.OutsideAFrame)]
    [InlineData(LoadWay.FromAnUpdate)]
    [InlineData(LoadWay.Asynchronously)]
    public void A_scene_awaits_its_Starts_from_its_activation_until_the_next_frame_has_run_them(LoadWay way)
    {
        Probe? probe = null;
        Scenes.Register("Lit", 12, s => { probe = s.Create("lamp").AddComponent<Probe>(); });
        Scenes.Load("Menu");
        var menuProbe = t.Runtime.Find("MenuRoot")!.AddComponent<Probe>();
        // Lets Menu's own components start first, so that AwaitingStart is false before the load
        // under test.
        t.Tick();
        Assert.False(Scenes.AwaitingStart);

        switch (way)
        {
            case LoadWay.OutsideAFrame: Scenes.Load("Lit"); break;
            case LoadWay.FromAnUpdate:
                // The hook clears itself, so the load is asked for once.
                menuProbe.UpdateHook = _ => { Scenes.Load("Lit"); menuProbe.UpdateHook = null; };
                t.Tick();
                break;
            case LoadWay.Asynchronously:
                Scenes.LoadAsync("Lit");
                t.Tick();
                break;
        }
        Assert.True(Scenes.IsLoaded("Lit"));
        // Whichever way was taken, the scene is now active but no frame has run its Starts.
        Assert.True(Scenes.AwaitingStart);
        Assert.Equal(0, probe!.Starts);

        // The next frame starts the scene's components; from then on it may be drawn.
        t.Tick();
        Assert.Equal(1, probe.Starts);
        Assert.False(Scenes.AwaitingStart);
        t.Tick();
        Assert.False(Scenes.AwaitingStart);
    }
}
