/*
 * Exercises the scene graph: world poses derived through parents, reparenting, lookup by name, and
 * the way active state and destruction pass down a subtree. xUnit builds the test class anew for
 * each test, so every test in SceneGraphTests gets its own runtime and loaded scene, and Dispose
 * ends that runtime. Roots come from scene.Create, and children from the SceneObject constructor
 * that takes a parent. The second class makes its own runtimes, because it checks that an answer
 * worked out in one runtime is not taken for an answer in another.
 */
namespace Peregon.Engine.Tests;

public class SceneGraphTests : IDisposable
{
    /// <summary>
    /// Field initializers run before the constructor body, so the runtime exists when the
    /// constructor loads the scene from it.
    /// </summary>
    private readonly TestRuntime t = new();
    private readonly Scene scene;

    public SceneGraphTests() { scene = t.Load(); }

    public void Dispose() => t.Dispose();

    /// <summary>
    /// Compares by the length of the difference, because rotations and scales passed through
    /// several parents leave small float errors. A NaN in either vector fails the test, since a
    /// comparison with NaN is false.
    /// </summary>
    private static void Near(Vec3 expected, Vec3 actual, float eps = 1e-4f) =>
        Assert.True((expected - actual).magnitude < eps, $"expected {expected}, got {actual}");

    /// <summary>
    /// Compares the angle between the two rotations rather than their components, so rounding from
    /// Euler conversion and multiplication stays within the tolerance.
    /// </summary>
    private static void Same(Quat expected, Quat actual) =>
        Assert.True(Quat.Angle(expected, actual) < 0.01f, $"expected {expected}, got {actual}");

    [Fact]
    public void World_pose_is_derived_through_every_parent()
    {
        // Every level above the leaf has its own offset, turn and scale, so applying them in the
        // wrong order, or skipping a level, moves the expected points.
        var root = scene.Create("root");
        root.Node.localPosition = new Vec3(10, 0, 0);
        root.Node.localRotation = Quat.Euler(0, 90, 0);
        root.Node.localScale = new Vec3(2, 2, 2);
        var mid = new SceneObject("mid", root);
        mid.Node.localPosition = new Vec3(1, 0, 0);
        mid.Node.localRotation = Quat.Euler(0, 0, 90);
        mid.Node.localScale = new Vec3(3, 3, 3);
        var leaf = new SceneObject("leaf", mid);
        leaf.Node.localPosition = new Vec3(1, 0, 0);

        // mid: 10 + yaw90(2 × (1,0,0)) = (10, 0, −2)
        Near(new Vec3(10, 0, -2), mid.Node.position);
        // leaf: mid + yaw90(roll90(6 × (1,0,0))) = mid + (0, 6, 0)
        Near(new Vec3(10, 6, -2), leaf.Node.position);
        Same(Quat.Euler(0, 90, 0) * Quat.Euler(0, 0, 90), leaf.Node.rotation);
        // Scales multiply down the chain: 2 from root, 3 from mid and the leaf's untouched 1 give
        // 6.
        Near(new Vec3(6, 6, 6), leaf.Node.lossyScale);

        // Moving a parent moves its subtree.
        root.Node.position = new Vec3(0, 0, 0);
        // The root goes from x = 10 to x = 0, so the leaf goes from (10, 6, -2) to (0, 6, -2). The
        // leaf's position was already read above, so a stale stored pose would show here.
        Near(new Vec3(0, 6, -2), leaf.Node.position);
    }

    [Fact]
    public void Setting_a_world_pose_under_a_parent_reads_back()
    {
        // The parent is moved, turned and scaled, so the world setters must undo all three to find
        // the child's local values.
        var root = scene.Create("root");
        root.Node.localPosition = new Vec3(3, -1, 2);
        root.Node.localRotation = Quat.Euler(20, 30, 40);
        root.Node.localScale = new Vec3(2, 2, 2);
        var child = new SceneObject("child", root);

        child.Node.position = new Vec3(7, 8, 9);
        child.Node.rotation = Quat.Euler(5, 6, 7);

        Near(new Vec3(7, 8, 9), child.Node.position);
        Same(Quat.Euler(5, 6, 7), child.Node.rotation);
        // Ties two routes together: the local position stored by the setter must match what the
        // parent computes from the world position.
        Near(child.Node.localPosition, root.Node.InverseTransformPoint(child.Node.position));
    }

    [Fact]
    public void SetParent_keeps_the_world_pose_by_default()
    {
        var parent = scene.Create("parent");
        parent.Node.localPosition = new Vec3(5, 1, -3);
        parent.Node.localRotation = Quat.Euler(10, 70, 0);
        parent.Node.localScale = new Vec3(2, 2, 2);
        var obj = scene.Create("obj");
        obj.Node.localPosition = new Vec3(1, 2, 3);
        obj.Node.localRotation = Quat.Euler(0, 45, 0);
        obj.Node.localScale = new Vec3(3, 3, 3);

        obj.Node.SetParent(parent.Node);

        Assert.Same(parent.Node, obj.Node.parent);
        Near(new Vec3(1, 2, 3), obj.Node.position);
        Same(Quat.Euler(0, 45, 0), obj.Node.rotation);
        Near(new Vec3(3, 3, 3), obj.Node.lossyScale);
        // The world scale of 3 under a parent scaled by 2 needs a local scale of 3 / 2 = 1.5.
        Near(new Vec3(1.5f, 1.5f, 1.5f), obj.Node.localScale);

        // And back to the root, still in place.
        obj.Node.SetParent(null);
        // A null parent makes the node a root again. Its world pose is kept here too, so the local
        // scale returns from 1.5 to 3.
        Assert.Null(obj.Node.parent);
        Assert.Contains(obj, scene.Roots);
        Near(new Vec3(1, 2, 3), obj.Node.position);
        Near(new Vec3(3, 3, 3), obj.Node.localScale);
    }

    [Fact]
    public void SetParent_without_keeping_the_world_pose_keeps_the_local_values()
    {
        var parent = scene.Create("parent");
        parent.Node.localPosition = new Vec3(5, 0, 0);
        parent.Node.localRotation = Quat.Euler(0, 90, 0);
        var obj = scene.Create("obj");
        obj.Node.localPosition = new Vec3(1, 0, 0);

        // With false the local values stay and the world pose changes: the parent's yaw turns (1,
        // 0, 0) into (0, 0, -1), and its offset of 5 gives (5, 0, -1).
        obj.Node.SetParent(parent.Node, false);

        Near(new Vec3(1, 0, 0), obj.Node.localPosition);
        Near(new Vec3(5, 0, -1), obj.Node.position);
        Assert.DoesNotContain(obj, scene.Roots);
    }

    [Fact]
    public void A_cycle_is_refused_and_leaves_the_tree_as_it_was()
    {
        var a = scene.Create("a");
        var b = new SceneObject("b", a);
        var c = new SceneObject("c", b);

        // c is a grandchild of a, so the check has to climb past the direct parent. Making a node
        // its own parent is the shortest cycle and is refused in the same way.
        Assert.Throws<InvalidOperationException>(() => a.Node.SetParent(c.Node));
        Assert.Throws<InvalidOperationException>(() => a.Node.SetParent(a.Node));

        // The refusal must come before any link changes; otherwise a could have lost its root
        // place, or c its parent, when the exception is thrown.
        Assert.Null(a.Node.parent);
        Assert.Same(b.Node, c.Node.parent);
        Assert.Equal(1, a.Node.childCount);
    }

    [Fact]
    public void Children_are_found_by_index_name_and_path()
    {
        var root = scene.Create("root");
        var first = new SceneObject("first", root);
        var second = new SceneObject("second", root);
        var deep = new SceneObject("deep", second);

        Assert.Equal(2, root.Node.childCount);
        Assert.Same(first.Node, root.Node.GetChild(0));
        Assert.Same(second.Node, root.Node.GetChild(1));
        Assert.Same(second.Node, root.Node.Find("second"));
        // Each part of a path names a direct child of the node found so far, so this goes from
        // root to second to deep.
        Assert.Same(deep.Node, root.Node.Find("second/deep"));
        Assert.Null(root.Node.Find("deep"));           // not a direct child
        Assert.Null(root.Node.Find("first/deep"));
        Assert.Null(root.Node.Find("Second"));         // names are case-sensitive
        // FindDeep also looks below the direct children, where Find with the bare name gave null.
        Assert.Same(deep.Node, root.Node.FindDeep("deep"));

        // Moving second to index 0 pushes first from index 0 to 1.
        second.Node.SetSiblingIndex(0);
        Assert.Same(second.Node, root.Node.GetChild(0));
        Assert.Equal(1, first.Node.GetSiblingIndex());
    }

    [Fact]
    public void Find_returns_only_active_objects()
    {
        var parent = scene.Create("parent");
        var child = new SceneObject("child", parent);
        var other = scene.Create("other");

        Assert.Same(child, t.Runtime.Find("child"));
        Assert.Same(other, t.Runtime.Find("other"));

        // The runtime's Find passes over inactive objects, while the scene's FindAny still returns
        // them.
        other.SetActive(false);
        Assert.Null(t.Runtime.Find("other"));
        Assert.Same(other, scene.FindAny("other"));

        // Hiding a parent leaves the child's own flag set; what changes is the state derived from
        // its ancestors. That is why showing the parent again is enough to bring the child back.
        parent.SetActive(false);
        Assert.True(child.ActiveSelf);
        Assert.False(child.ActiveInHierarchy);
        Assert.Null(t.Runtime.Find("child"));

        parent.SetActive(true);
        Assert.True(child.ActiveInHierarchy);
        Assert.Same(child, t.Runtime.Find("child"));

        // Destruction shows in lookups at once: no frame runs between this call and the checks.
        child.Destroy();
        Assert.Null(t.Runtime.Find("child"));
        Assert.False(child.ActiveInHierarchy);
    }

    [Fact]
    public void Objects_of_a_scene_not_yet_activated_are_not_found()
    {
        // The object is created when the loader calls the builder, not at registration. The
        // builder then returns its steps as an enumerable.
        t.Runtime.Scenes.Register("Later", 50, s => { s.Create("late"); return Steps(); });
        var load = t.Runtime.Scenes.LoadAsync("Later", additive: true);
        // Must be set before the first tick, or the scene could be activated as soon as its
        // builder ends.
        load.allowSceneActivation = false;
        t.Tick(5);

        // The load hands out its scene before activation, so the object can be reached there while
        // the runtime's own lookup ignores it.
        var late = load.Scene.FindAny("late");
        Assert.NotNull(late);
        Assert.False(late!.ActiveInHierarchy);
        Assert.Null(t.Runtime.Find("late"));

        load.allowSceneActivation = true;
        // The builder finished during the five earlier frames, so one more frame is enough to
        // activate the scene.
        t.Tick();
        Assert.Same(late, t.Runtime.Find("late"));
        Assert.True(late.ActiveInHierarchy);

        static IEnumerable<float> Steps() { yield return 0.5f; }
    }

    [Fact]
    public void ActiveInHierarchy_follows_every_ancestor()
    {
        var a = scene.Create("a");
        var b = new SceneObject("b", a);
        var c = new SceneObject("c", b);

        b.SetActive(false);
        Assert.True(a.ActiveInHierarchy);
        Assert.False(b.ActiveInHierarchy);
        Assert.False(c.ActiveInHierarchy);

        // Moving c out from under b makes it active again.
        c.Node.SetParent(a.Node);
        Assert.True(c.ActiveInHierarchy);
        Assert.Same(c, t.Runtime.Find("c"));
    }

    [Fact]
    public void Destroy_removes_the_subtree()
    {
        var a = scene.Create("a");
        var b = new SceneObject("b", a);
        var probe = b.AddComponent<Probe>();

        a.Destroy();
        // Gives the component a frame in which it would update if destroying the root had left it
        // registered.
        t.Tick();

        Assert.True(a.Destroyed);
        Assert.True(b.Destroyed);
        Assert.DoesNotContain(a, scene.Roots);
        Assert.Null(scene.FindAny("b"));
        Assert.Equal(0, probe.Updates);
        Assert.DoesNotContain(probe, t.Runtime.AllComponents);
    }
}

/// <summary>Whether an object is active in the hierarchy, kept right per runtime when several run side by side.</summary>
public class HierarchyActivityAcrossRuntimesTests
{
    /// <summary>
    /// Each thread owns a whole runtime and changes nothing but its own objects. A wrong reading
    /// therefore means that state shared between runtimes let one thread's changes spoil the
    /// other's answer.
    /// </summary>
    [Fact]
    public void Two_runtimes_hiding_and_showing_their_own_parents_on_two_threads_always_see_their_own_childrens_state()
    {
        const int Rounds = 20000;
        // An exception that escapes a plain thread ends the process, so failures are collected
        // here and asserted on the test's own thread after both have ended.
        var failures = new System.Collections.Concurrent.ConcurrentQueue<string>();
        // Holds both threads until each has built its objects, so that their loops overlap.
        using var start = new Barrier(2);
        // ToArray is needed because the query is lazy: without it, the second loop below would
        // create new threads and try to join them unstarted.
        var threads = Enumerable.Range(0, 2).Select(i => new Thread(() =>
        {
            using var t = new TestRuntime();
            var scene = t.Load();
            var parent = scene.Create("parent");
            var middle = new SceneObject("middle", parent);
            var leaf = new SceneObject("leaf", middle);
            start.SignalAndWait();
            for (int round = 0; round < Rounds; round++)
            {
                // The pattern repeats every 15 rounds and reaches all four combinations: round 0
                // hides the parent, round 1 the middle, round 2 neither and round 6 both.
                bool parentOn = round % 3 != 0, middleOn = round % 5 != 1;
                parent.SetActive(parentOn);
                middle.SetActive(middleOn);
                if (leaf.ActiveInHierarchy != (parentOn && middleOn))
                {
                    failures.Enqueue($"runtime {i}, round {round}: the leaf read {leaf.ActiveInHierarchy}");
                    return;
                }
            }
        })).ToArray();
        // Both threads must be started before either is joined, since the first waits at the
        // barrier for the second.
        foreach (var th in threads) th.Start();
        foreach (var th in threads) th.Join();
        Assert.Empty(failures);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    public void An_object_moved_under_a_hidden_parent_of_another_runtime_is_hidden(int changesHere)
    {
        using var a = new TestRuntime();
        using var b = new TestRuntime();
        var sceneA = a.Load();
        // Changes in the first runtime before the object works out its answer: at one of these counts
        // the answer's number is the one the other runtime has reached after the move.
        for (int i = 0; i < changesHere; i++) sceneA.Create("other " + i).SetActive(false);
        var mover = sceneA.Create("mover");
        // This read matters: it makes the object work out its state in the first runtime, so that
        // there is an earlier answer which the move must invalidate.
        Assert.True(mover.ActiveInHierarchy);
        var sceneB = b.Load();
        var hidden = sceneB.Create("hidden");
        hidden.SetActive(false);
        mover.Node.SetParent(hidden.Node);
        // Reparenting across runtimes also hands the object to the new parent's scene.
        Assert.Same(sceneB, mover.Scene);
        Assert.False(mover.ActiveInHierarchy);
        // A later change in the second runtime must reach the moved object as well, so it has to
        // follow its new runtime from now on.
        hidden.SetActive(true);
        Assert.True(mover.ActiveInHierarchy);
    }
}
