using Peregon.Engine;
using Peregon.Game.Content.Line;
using Peregon.Game.Content.Scenes;
using Peregon.Game.Core;
using Peregon.Testing;
using Peregon.Testing.Drive;

namespace Peregon.Game.Tests;

/// <summary>
/// The simple-lighting mode's headlight in the run scene as a player gets it: the stored setting,
/// the depot's taps to the line, the start button, then the headlight button. The mode relights
/// slots 0 to 5 of the straight tunnel and 0, 1, 2, 4, 8 and 9 of the turning tunnel; those must be
/// the tunnels' walls, and nothing else in the scene may change with them.
/// </summary>
public class SimpleLightingTests : IClassFixture<SimpleLightingTests.SimpleCab>
{
    /// <summary>The cab in the simple-lighting mode, booted once for the tests that only look at it.</summary>
    public sealed class SimpleCab : IDisposable
    {
        private readonly Lazy<GameHarness> h = new(() => IntoTheCab(1));
        internal GameHarness H => h.Value;
        public void Dispose() { if (h.IsValueCreated) h.Value.Dispose(); }
    }

    private readonly SimpleCab simpleCab;
    public SimpleLightingTests(SimpleCab simpleCab) { this.simpleCab = simpleCab; }

    private static readonly int[] StraightSlots = { 0, 1, 2, 3, 4, 5 };
    private static readonly int[] TurnSlots = { 0, 1, 2, 4, 8, 9 };

    /// <summary>Boots the run scene with "simpleGraphics" stored (or not), goes through the depot to line 1 and starts the train.</summary>
    private static GameHarness IntoTheCab(int? simpleGraphics)
    {
        var h = DepotWalk.ToTheRun(start: true, beforeLoad: rt => { if (simpleGraphics is int v) rt.Settings.SetInt("simpleGraphics", v); });
        h.RunUntil(() => h.Find("head_light_button")?.GetComponent<Button>() is { } b && CabTaps.Usable(b), 60, "the headlight button after the start-up");
        return h;
    }

    private static Button HeadlightButton(GameHarness h) => h.Require("head_light_button").GetComponent<Button>()!;

    /// <summary>The chosen model's headlight (the depot shows the 81-717 first).</summary>
    private static LightSource Headlight(GameHarness h) => h.Require("81-717").Node.FindDeep("head_light")!.Object.GetComponent<LightSource>()!;

    private static MeshView View(GameHarness h, string piece) => h.Require(piece).GetComponent<MeshView>()!;

    /// <summary>Every drawn mesh of the loaded scenes, shown or hidden.</summary>
    private static List<MeshView> AllViews(GameHarness h)
    {
        var views = new List<MeshView>();
        foreach (var s in h.Runtime.Scenes.Loaded)
            foreach (var r in s.Roots) r.GetComponentsInChildren(views, includeInactive: true);
        return views;
    }

    private static (string shader, Texture? main, Color colour, Texture? lightMap) Look(Material m) => (m.shader, m.mainTexture, m.color, m.GetTexture("_LightMap"));

    /// <summary>Every material in the scene apart from <paramref name="except"/>, with its look.</summary>
    private static Dictionary<Material, (string, Texture?, Color, Texture?)> Others(GameHarness h, HashSet<Material> except)
    {
        var looks = new Dictionary<Material, (string, Texture?, Color, Texture?)>(ReferenceEqualityComparer.Instance);
        foreach (var v in AllViews(h))
        {
            foreach (var m in v.materials)
                if (m is not null && !except.Contains(m)) looks[m] = Look(m);
        }
        return looks;
    }

    private static List<Material> Relit(GameHarness h)
    {
        var straight = View(h, "tunnelStreight").materials;
        var turn = View(h, "tunnelWithTurn").materials;
        var list = new List<Material>();
        foreach (var (materials, slots, piece) in new[] { (straight, StraightSlots, "straight"), (turn, TurnSlots, "turning") })
            foreach (int i in slots)
            {
                Assert.True(i < materials.Length && materials[i] is not null, $"the {piece} tunnel has no material in slot {i}");
                list.Add(materials[i]!);
            }
        return list;
    }

    [Theory]
    [InlineData("tunnelStreight", new[] { 0, 1, 2, 3, 4, 5 })]
    [InlineData("tunnelWithTurn", new[] { 0, 1, 2, 4, 8, 9 })]
    public void Every_slot_the_simple_lighting_mode_relights_is_a_wall_of_the_tunnel_clear_of_the_track(string piece, int[] slots)
    {
        var h = simpleCab.H;
        var view = View(h, piece);
        var mesh = view.mesh!;
        var track = h.Require(piece).GetComponent<TrackPath>()!;
        float railY = view.Node.position.y + track.line!.Points[0].y;
        foreach (int slot in slots)
        {
            Assert.True(slot < view.materials.Length && view.materials[slot] is not null, $"{piece} has no material in slot {slot}");
            Assert.True(slot < mesh.subMeshes.Length && mesh.subMeshes[slot].Length > 0, $"{piece} draws nothing in slot {slot}");
            // A wall is the iron lining or concrete...
            var texture = view.materials[slot]!.mainTexture?.Name ?? "";
            Assert.True(texture == "tunnel_tubbing" || texture.StartsWith("concrete_", StringComparison.Ordinal),
                $"{piece} slot {slot} is \"{view.materials[slot]!.Name}\" with the texture \"{texture}\", not a wall");
            // ...and none of it lies in the trench where the rails, sleepers and track bed run.
            var idx = mesh.subMeshes[slot];
            for (int t = 0; t < idx.Length; t += 3)
            {
                var c = view.Node.TransformPoint((mesh.positions[idx[t]] + mesh.positions[idx[t + 1]] + mesh.positions[idx[t + 2]]) / 3f);
                bool inTrench = track.DistanceXZ(c) < 1.7f && c.y - railY < 0.3f;
                Assert.False(inTrench, $"{piece} slot {slot} has a face in the track's trench at {c}");
            }
        }
    }

    [Fact]
    public void The_headlight_relights_only_the_tunnel_walls_and_switching_back_restores_their_colours()
    {
        using var h = IntoTheCab(1);
        var cab = h.Require("train_systems").GetComponent<trainSystemsControl>()!;
        var relit = Relit(h);
        Assert.Equal(12, relit.Count);
        var relitSet = new HashSet<Material>(relit, ReferenceEqualityComparer.Instance);
        Assert.Equal(12, relitSet.Count);
        var colours = relit.Select(m => m.color).ToArray();
        var others = Others(h, relitSet);
        // The relit materials belong to their slot alone: no other slot of any mesh draws with them.
        int uses = AllViews(h).Sum(v => v.materials.Count(m => m is not null && relitSet.Contains(m)));
        Assert.Equal(12, uses);
        var straight = View(h, "tunnelStreight").materials;
        var turn = View(h, "tunnelWithTurn").materials;
        var straightWall = straight[0]!.mainTexture;

        // The headlight is on when the run begins: the first tap switches it off and changes nothing.
        var head = HeadlightButton(h);
        h.Tap(head);
        Assert.False(Headlight(h).Enabled);
        Assert.All(relit, m => Assert.Equal(Shaders.Lit, m.shader));
        Assert.All(relit, m => Assert.Null(m.GetTexture("_LightMap")));

        for (int round = 0; round < 2; round++)
        {
            h.Tap(head);
            Assert.True(Headlight(h).Enabled);
            Assert.All(relit, m => Assert.Equal(Shaders.Lightmapped, m.shader));
            Assert.All(relit, m => Assert.Same(cab.lightMap, m.GetTexture("_LightMap")));
            Assert.Same(cab.wallTexture, straight[0]!.mainTexture);
            Assert.Same(cab.wallTexture, turn[4]!.mainTexture);
            Assert.Equal(colours, relit.Select(m => m.color).ToArray());
            Assert.Equal(others, Others(h, relitSet));

            h.Tap(head);
            Assert.All(relit, m => Assert.Null(m.GetTexture("_LightMap")));
            Assert.All(relit, m => Assert.Equal(Shaders.Lightmapped, m.shader));
            Assert.Equal(colours, relit.Select(m => m.color).ToArray());
            Assert.Equal(others, Others(h, relitSet));
        }
        Assert.NotNull(cab.lightMap);
        Assert.NotNull(straightWall);
    }

    [Theory]
    [InlineData(null)]
    [InlineData(0)]
    [InlineData(2)]
    public void Without_the_mode_the_headlight_changes_no_material_in_the_scene(int? stored)
    {
        using var h = IntoTheCab(stored);
        var looks = Others(h, new HashSet<Material>(ReferenceEqualityComparer.Instance));
        var head = HeadlightButton(h);
        h.Tap(head);
        h.Tap(head);
        Assert.True(Headlight(h).Enabled);
        Assert.Equal(looks, Others(h, new HashSet<Material>(ReferenceEqualityComparer.Instance)));
    }
}
