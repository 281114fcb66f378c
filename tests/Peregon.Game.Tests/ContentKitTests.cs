/*
 * Checks the code that builds the game's meshes and textures, with no scene or screen. The mesh
 * tests build a shape and pass it to AssertFacing with a function that gives the expected outward
 * direction at a point, so a wrong winding or normal fails with its place. The texture tests
 * compare pixels: Describe and Distance tell finishes apart, and AssertWraps judges the seam
 * against neighbouring and unrelated columns. Several thresholds are relative or loose on purpose,
 * and some tests also run a counterexample to show that their measure can fail.
 */
using Peregon.Engine;
using Peregon.Game.Content.Meshes;
using Peregon.Game.Content.Textures;

namespace Peregon.Game.Tests;

public class ContentKitTests
{
    // ------------------------------------------------------------------ meshes

    private static IEnumerable<(Vec3 a, Vec3 b, Vec3 c, Vec3 na, Vec3 nb, Vec3 nc)> Triangles(Mesh m)
    {
        // Three indices make a triangle, and their order is its winding, so the corners must be
        // passed on unsorted. Indices left over at the end of a submesh are skipped.
        foreach (var sub in m.subMeshes)
            for (int i = 0; i + 2 < sub.Length; i += 3)
                yield return (m.positions[sub[i]], m.positions[sub[i + 1]], m.positions[sub[i + 2]],
                    m.normals[sub[i]], m.normals[sub[i + 1]], m.normals[sub[i + 2]]);
    }

    /// <summary>
    /// Swapping two corners flips the sign, which is how an inside-out triangle shows. A triangle
    /// without area has no direction and fails the greater-than-zero test in AssertFacing.
    /// </summary>
    private static Vec3 Face(Vec3 a, Vec3 b, Vec3 c) => Vec3.Cross(b - a, c - a).normalized;

    /// <summary>Every triangle's winding normal points along <paramref name="outward"/>(centroid), and its vertex normals agree.</summary>
    private static void AssertFacing(Mesh m, Func<Vec3, Vec3> outward, int expectTriangles = -1)
    {
        int count = 0;
        foreach (var (a, b, c, na, nb, nc) in Triangles(m))
        {
            count++;
            // Only the sign of the product with the outward direction counts, so callers may pass
            // a vector of any length, such as centroid minus centre.
            Vec3 g = (a + b + c) / 3f, n = Face(a, b, c), o = outward(g);
            Assert.True(Vec3.Dot(n, o) > 0, $"triangle at {g} faces {n}, expected towards {o}");
            // Shared normals on a curved surface lean away from the flat face, so with unit
            // normals 0.3 lets them differ by up to about 72 degrees, but never point to the back.
            foreach (var vn in new[] { na, nb, nc })
                Assert.True(Vec3.Dot(vn, n) > 0.3f, $"vertex normal {vn} disagrees with face {n} at {g}");
        }
        // An empty mesh would pass the loop unchecked. The exact count is compared only when the
        // caller gives one; -1 leaves it out.
        Assert.True(count > 0);
        if (expectTriangles >= 0) Assert.Equal(expectTriangles, count);
    }

    /// <summary>
    /// Gives the offset of a point square to the path, pointing away from its axis. The path must
    /// have at least one frame. The nearest frame is picked by its position on the path, and
    /// axisHeight raises the axis only afterwards.
    /// </summary>
    private static Vec3 FromPath(IReadOnlyList<PathFrame> path, Vec3 p, float axisHeight = 0)
    {
        // Off the nearest frame's axis, with the along-path part removed.
        PathFrame best = path[0];
        foreach (var f in path)
            if (Vec3.Distance(f.Position, p) < Vec3.Distance(best.Position, p)) best = f;
        // A point halfway between frames 0.5 m apart lies 0.25 m ahead of the nearest one; taking
        // out the forward part keeps that gap from counting as radius.
        Vec3 d = p - (best.Position + best.Up * axisHeight);
        return d - best.Forward * Vec3.Dot(d, best.Forward);
    }

    /// <summary>
    /// The path turns both ways and starts off the origin at a slant, so a sign error that one bend
    /// or an axis-aligned start would hide comes to light.
    /// </summary>
    private static List<PathFrame> BentPath() =>
        new PathBuilder(new Vec3(3, 0, -2), 30).Straight(6).Arc(12, 90, Turn.Left).Arc(8, 45, Turn.Right).Straight(4).Sample(0.5f);

    [Fact]
    public void A_box_faces_away_from_its_centre()
    {
        var b = new MeshBuilder();
        Vec3 centre = new(1, 2, -3);
        b.Box(centre, new Vec3(2, 1, 4));
        AssertFacing(b.Build("box"), g => g - centre, 12);
    }

    [Fact]
    public void A_tube_faces_away_from_its_path_and_inside_out_faces_it()
    {
        var path = BentPath();
        var outer = new MeshBuilder();
        outer.Tube(path, 0.3f, 8);
        var tube = outer.Build("tube");
        AssertFacing(tube, g => FromPath(path, g));
        // One percent is allowed because the radius is measured from the nearest sampled frame,
        // while the path curves between frames.
        foreach (var p in tube.positions)
            Assert.InRange(FromPath(path, p).magnitude, 0.3f * 0.99f, 0.3f * 1.01f);

        var inner = new MeshBuilder();
        inner.Tube(path, 0.3f, 8, insideOut: true);
        AssertFacing(inner.Build("bore"), g => -FromPath(path, g));
    }

    [Fact]
    public void A_tunnel_section_swept_along_curves_faces_the_bore_and_spans_its_diameter()
    {
        var path = BentPath();
        var section = TunnelProfile.Circular(32);
        var b = new MeshBuilder();
        b.Extrude(section, path, closed: true);
        var tunnel = b.Build("tunnel");
        // The tunnel is seen from within, so the direction is negated, and its axis lies
        // CentreHeight above the path, which runs at bed level.
        AssertFacing(tunnel, g => -FromPath(path, g, TunnelProfile.CentreHeight));

        // The section is a polygon with corners on the circle, so its width may fall slightly
        // short of the diameter but not exceed it beyond rounding.
        Assert.InRange(section.Max(p => p.x) - section.Min(p => p.x), 2 * TunnelProfile.InnerRadius * 0.99f, 2 * TunnelProfile.InnerRadius + 1e-4f);
        Assert.Equal(TunnelProfile.CentreHeight + TunnelProfile.InnerRadius, section.Max(p => p.y), 3);
        Assert.Equal(0f, section.Min(p => p.y), 4);
        // The bed is flat and faces straight up.
        Assert.Contains(tunnel.normals, n => Vec3.Dot(n, Vec3.up) > 0.999f);
    }

    [Fact]
    public void Extruding_along_a_quarter_arc_keeps_the_profile_at_its_radius()
    {
        var pb = new PathBuilder(Vec3.zero).Arc(20, 90, Turn.Left);
        var path = pb.Sample(1);
        // A left turn from +x bends towards +z round a centre 20 m to the left.
        Assert.True(Vec3.Distance(new Vec3(20, 0, 20), pb.EndPosition) < 1e-3f, $"ends at {pb.EndPosition}");
        Assert.True(Vec3.Distance(Vec3.forward, path[^1].Forward) < 1e-3f);
        Assert.Equal(10 * MathF.PI, path[^1].Distance, 3);
        // The arc is 31.416 m long. At most 1 m a step makes 32 steps, and both ends count, hence
        // 33 frames.
        Assert.Equal(33, path.Count);

        // A wall 1 m to the left (inside the curve) and another 1.5 m to the right, 2 m high.
        var b = new MeshBuilder();
        // Positive x of the profile is to the left of the path, and the order of its points sets
        // the side that faces out. This wall runs from top to bottom and the other from bottom to
        // top, so that they face each other.
        b.Extrude(new[] { new Vec2(1, 2), new Vec2(1, 0) }, path, uPerUnit: 0.5f);
        b.Extrude(new[] { new Vec2(-1.5f, 0), new Vec2(-1.5f, 2) }, path);
        var m = b.Build("walls");
        Vec3 centre = new(0, 0, 20);
        foreach (var p in m.positions)
        {
            // Measured from the centre of the curve, 1 m to the left of a radius of 20 is 19 and
            // 1.5 m to the right is 21.5; a profile laid on the wrong side would give 21 and 18.5.
            float r = MathF.Sqrt((p.x - centre.x) * (p.x - centre.x) + (p.z - centre.z) * (p.z - centre.z));
            Assert.True(MathF.Abs(r - 19f) < 1e-3f || MathF.Abs(r - 21.5f) < 1e-3f, $"vertex {p} at radius {r}");
            Assert.True(MathF.Abs(p.y) < 1e-4f || MathF.Abs(p.y - 2) < 1e-4f);
        }
        // The first wall, two rows of vertices along the 33 frames, has u = distance × 0.5.
        Assert.Equal(5 * MathF.PI, m.uv.Take(2 * 33).Max(t => t.x), 3);
        // Both walls face the track between them.
        AssertFacing(m, g => new Vec3(centre.x - g.x, 0, centre.z - g.z) * (Vec3.Distance(new Vec3(g.x, 0, g.z), centre) < 20 ? -1 : 1));
    }

    [Fact]
    public void Lathes_cylinders_and_spheres_face_outward_whatever_their_axis()
    {
        var b = new MeshBuilder();
        Vec3 c = new(2, 1, 0);
        // The axis lies along no coordinate axis and is not of unit length, so a builder that
        // relied on either would fail here.
        b.Cylinder(c, 0.5f, 2f, 12, new Vec3(1, 1, 0.3f));
        // Sides two triangles a step, each cap one (its other half would have no area at the axis).
        AssertFacing(b.Build("cylinder"), g => g - c, 12 * 2 + 2 * 12);

        var s = new MeshBuilder();
        s.Sphere(c, 0.7f, 12, 8);
        AssertFacing(s.Build("sphere"), g => g - c);

        var inside = new MeshBuilder();
        inside.Cylinder(c, 0.5f, 2f, 12, Vec3.forward, insideOut: true);
        AssertFacing(inside.Build("pipe"), g => c - g);
    }

    [Fact]
    public void A_quad_grid_faces_across_cross_down_and_double_sided_panels_face_both_ways()
    {
        var b = new MeshBuilder();
        // A floor seen from above: across +x, down −z.
        b.QuadGrid(new Vec3(0, 0, 4), new Vec3(10, 0, 0), new Vec3(0, 0, -4), 5, 2, 10, 4);
        // Across times down gives the facing side: +x with -z yields +y. The 5 by 2 cells hold two
        // triangles each, 20 in all.
        var floor = b.Build("floor");
        AssertFacing(floor, _ => Vec3.up, 5 * 2 * 2);
        // The last vertex is the corner far across and far down, so it carries the full texture
        // extent.
        Assert.Equal(new Vec2(10, 4), floor.uv[^1]);

        var panel = new MeshBuilder();
        panel.QuadGrid(Vec3.zero, Vec3.forward, -Vec3.up, 1, 1, doubleSided: true);
        var faces = Triangles(panel.Build("panel")).Select(t => Face(t.a, t.b, t.c)).ToList();
        // Across +z and down -y face +x. The back needs two triangles of its own with the opposite
        // winding, not the same two counted twice.
        Assert.Equal(2, faces.Count(n => Vec3.Dot(n, Vec3.right) > 0.99f));
        Assert.Equal(2, faces.Count(n => Vec3.Dot(n, Vec3.right) < -0.99f));
    }

    [Fact]
    public void Appended_geometry_is_moved_turned_and_mirrored_without_turning_inside_out()
    {
        var part = new MeshBuilder();
        // The part is drawn into slot 2, and the append must keep it there: 12 triangles of three
        // indices are the 36 checked below.
        part.Slot(2);
        part.Box(Vec3.zero, new Vec3(1, 2, 3));
        var b = new MeshBuilder();
        Vec3 at = new(5, 0, 1);
        // The negative x scale mirrors the part, which reverses each winding, so the append has to
        // turn the corner order back or the box would face inward. Scaling comes before turning:
        // the other order would give 6 m along x and 1 m along z.
        b.Append(part, at, Quat.Euler(0, 90, 0), new Vec3(-2, 1, 1));
        var m = b.Build("mirrored");
        AssertFacing(m, g => g - at, 12);
        Assert.Equal(36, m.subMeshes[2].Length);
        // Turned 90° about y: the box's 2 m scaled x now runs along z.
        Assert.Equal(2f, m.bounds.size.z, 3);
        Assert.Equal(3f, m.bounds.size.x, 3);
    }

    [Fact]
    public void Passengers_stand_on_the_origin_face_plus_x_and_fill_all_five_slots()
    {
        // The loop goes three past the number of variants, since numbers beyond it must also give
        // a whole figure with a matching height and palette.
        for (int v = 0; v < PassengerMesh.Variants + 3; v++)
        {
            var m = PassengerMesh.Build(v);
            var bb = m.bounds;
            Assert.InRange(bb.max.y, PassengerMesh.MinHeight, PassengerMesh.MaxHeight);
            // The mesh may end up to 2 cm below its stated height but at most 1 mm above it.
            Assert.InRange(bb.max.y, PassengerMesh.HeightOf(v) - 0.02f, PassengerMesh.HeightOf(v) + 0.001f);
            Assert.InRange(bb.min.y, -0.005f, 0.005f);
            Assert.InRange(bb.size.z, 0.35f, 0.7f);
            // The nose and toes reach further forward than the heels and hair reach back.
            Assert.True(bb.max.x > -bb.min.x, $"variant {v} spans x {bb.min.x}..{bb.max.x}");
            Assert.Equal(PassengerMesh.SlotCount, m.subMeshes.Length);
            Assert.All(m.subMeshes, s => Assert.NotEmpty(s));
            Assert.Equal(PassengerMesh.SlotCount, PassengerMesh.Palette(v).Length);
            // Every part is wound to match its normals, which point out of the part.
            foreach (var (a, b, c, na, nb, nc) in Triangles(m))
                Assert.True(Vec3.Dot(Face(a, b, c), na + nb + nc) > 0, $"variant {v}: a face at {(a + b + c) / 3f} is wound inward");
        }
        var heights = Enumerable.Range(0, PassengerMesh.Variants).Select(PassengerMesh.HeightOf).ToList();
        Assert.True(heights.Max() - heights.Min() > 0.2f);
    }

    // ------------------------------------------------------------------ textures

    private static readonly Lazy<IReadOnlyList<Texture>> walls = new(() => WallTextures.All());
    /// <summary>
    /// Made on first use and then shared by the tests of this class, which only read the pixels; a
    /// test that wrote to one would alter the ground for the others.
    /// </summary>
    private static IReadOnlyList<Texture> Walls => walls.Value;

    [Fact]
    public void Every_texture_family_returns_what_it_advertises_and_is_repeatable()
    {
        Assert.True(Walls.Count >= 10);
        Assert.Equal(3, PlatformTextures.All().Count);
        Assert.Equal(2, HeaderTextures.All().Count);
        var names = Walls.Concat(PlatformTextures.All()).Concat(HeaderTextures.All()).Concat(TunnelTextures.All()).Concat(TrackTextures.All())
            .Select(t => t.Name).ToList();
        // Names must be unique across all the families together, not only within one.
        Assert.Equal(names.Count, names.Distinct().Count());
        Assert.All(Walls, t => Assert.Equal((512, 512), (t.Width, t.Height)));

        // Compares the pixels of two separate builds, so the default seed must lead to the same
        // picture each time.
        Assert.Equal(WallTextures.MarbleRed().Pixels, WallTextures.MarbleRed().Pixels);
        Assert.NotEqual(WallTextures.MarbleRed(seed: 1).Pixels, WallTextures.MarbleRed(seed: 2).Pixels);
    }

    /// <summary>Colour histogram (6 levels a channel) and edge density across and down.</summary>
    private static (float[] hist, float dx, float dy) Describe(Texture t)
    {
        const int L = 6;
        var h = new float[L * L * L];
        double sx = 0, sy = 0;
        for (int y = 0; y < t.Height; y++)
            for (int x = 0; x < t.Width; x++)
            {
                Color32 c = t.GetPixel(x, y);
                // Each channel falls into one of six levels in whole numbers, 255 * 6 / 256 being
                // 5, and the three levels form one index: pure red lands in bin 5 * 36 = 180. Each
                // pixel adds its share of the whole, so the bins sum to about 1 and textures of
                // different sizes can be compared.
                h[(c.r * L / 256 * L + c.g * L / 256) * L + c.b * L / 256] += 1f / t.Pixels.Length;
                if (x + 1 < t.Width) sx += Diff(c, t.GetPixel(x + 1, y));
                if (y + 1 < t.Height) sy += Diff(c, t.GetPixel(x, y + 1));
            }
        return (h, (float)(sx / t.Pixels.Length), (float)(sy / t.Pixels.Length));
    }

    /// <summary>
    /// The result runs from 0 for equal colours to 1 for black against white; alpha is not counted.
    /// </summary>
    private static float Diff(Color32 a, Color32 b) => (Math.Abs(a.r - b.r) + Math.Abs(a.g - b.g) + Math.Abs(a.b - b.b)) / (3 * 255f);

    /// <summary>Half the histogram L1 distance plus four times the difference in edge density.</summary>
    private static float Distance((float[] hist, float dx, float dy) a, (float[] hist, float dx, float dy) b) =>
        0.5f * a.hist.Zip(b.hist, (p, q) => Math.Abs(p - q)).Sum() + 4 * (Math.Abs(a.dx - b.dx) + Math.Abs(a.dy - b.dy));

    [Fact]
    public void Every_wall_finish_is_plainly_different_from_every_other()
    {
        // Equal descriptions score 0, and two finishes with no colour bin in common score at least
        // 1 before edges are counted. The bound has to separate all pairs and still lie above the
        // same finish with another seed.
        const float threshold = 0.25f;
        var d = Walls.Select(Describe).ToList();
        for (int i = 0; i < Walls.Count; i++)
            for (int j = i + 1; j < Walls.Count; j++)
                Assert.True(Distance(d[i], d[j]) > threshold, $"{Walls[i].Name} and {Walls[j].Name} look alike ({Distance(d[i], d[j]):0.000})");
        // The measure does call the same finish with another seed alike.
        Assert.True(Distance(Describe(WallTextures.WhiteCeramic(seed: 1)), Describe(WallTextures.WhiteCeramic(seed: 7))) < threshold);
        Assert.True(Distance(Describe(WallTextures.DarkGranite(seed: 1)), Describe(WallTextures.DarkGranite(seed: 7))) < threshold);
    }

    private static float ColumnDiff(Texture t, int x0, int x1)
    {
        float s = 0;
        for (int y = 0; y < t.Height; y++) s += Diff(t.GetPixel(x0, y), t.GetPixel(x1, y));
        return s / t.Height;
    }

    private static float RowDiff(Texture t, int y0, int y1)
    {
        float s = 0;
        for (int x = 0; x < t.Width; x++) s += Diff(t.GetPixel(x, y0), t.GetPixel(x, y1));
        return s / t.Width;
    }

    /// <summary>
    /// Across the wrap, the last column must match the first about as well as the columns beside the
    /// edges match each other: within a quarter of the way from the neighbour difference to that of unrelated columns.
    /// </summary>
    private static void AssertWraps(Texture t, bool vertically)
    {
        int w = t.Width, h = t.Height;
        // Neighbours next to the edges, so the seam is compared with the same kind of ground.
        float near = Enumerable.Range(0, 4).Average(i => (ColumnDiff(t, i, i + 1) + ColumnDiff(t, w - 2 - i, w - 1 - i)) / 2);
        // The partner column lies 293 of 512 away, column 0 against 293. A plain half width could
        // fall in step with a repeating pattern of tiles and make unrelated columns look alike.
        float far = Enumerable.Range(0, w / 16).Average(i => ColumnDiff(t, i * 16, (i * 16 + w / 2 + w * 37 / 512) % w));
        float seam = ColumnDiff(t, w - 1, 0);
        // The limit follows each texture's own roughness: with neighbours at 0.02 and unrelated
        // columns at 0.10, the seam must stay below 0.04.
        Assert.True(seam < near + 0.25f * (far - near), $"{t.Name}: seam {seam:0.000}, neighbours {near:0.000}, unrelated {far:0.000}");
        if (!vertically) return;
        near = Enumerable.Range(0, 4).Average(i => (RowDiff(t, i, i + 1) + RowDiff(t, h - 2 - i, h - 1 - i)) / 2);
        far = Enumerable.Range(0, h / 16).Average(i => RowDiff(t, i * 16, (i * 16 + h / 2 + h * 37 / 512) % h));
        seam = RowDiff(t, h - 1, 0);
        Assert.True(seam < near + 0.25f * (far - near), $"{t.Name} (rows): seam {seam:0.000}, neighbours {near:0.000}, unrelated {far:0.000}");
    }

    [Fact]
    public void Periodic_noise_repeats_exactly_across_its_period()
    {
        for (int i = 0; i < 50; i++)
        {
            float u = i * 0.0173f, v = i * 0.031f;
            // A shift of 1 in u or v is a full period whatever the numbers of cells, here 12 and
            // 5.
            Assert.Equal(TextureKit.TileableFbm(u, v, 12, 5, 3, 5), TextureKit.TileableFbm(u + 1, v, 12, 5, 3, 5), 5);
            Assert.Equal(TextureKit.TileableFbm(u, v, 12, 5, 3, 5), TextureKit.TileableFbm(u, v + 1, 12, 5, 3, 5), 5);
            var a = TextureKit.Cells(u * 7, v * 9, 4, 7, 9);
            // The period is 7 cells one way and 9 the other, shifted up in one and down in the
            // other, so wrapping below zero is covered as well.
            var b = TextureKit.Cells(u * 7 + 7, v * 9 - 9, 4, 7, 9);
            Assert.Equal(a.F1, b.F1, 4);
            // The cell numbers must match too, not just the distances, because a colour picked by
            // cell would otherwise change across the seam.
            Assert.Equal((a.CellX, a.CellY), (b.CellX, b.CellY));
        }
        // Without a period it does not repeat there.
        Assert.NotEqual(TextureKit.Fbm(0.3f, 0.4f, 3, 4), TextureKit.Fbm(12.3f, 0.4f, 3, 4));
    }

    [Fact]
    public void Walls_floors_linings_and_headers_wrap_without_a_seam()
    {
        // These textures must repeat both across and down; those in the next loop are checked
        // across only, so a seam between their top and bottom rows is not reported.
        foreach (var t in Walls.Concat(PlatformTextures.All()).Concat(TunnelTextures.All().Take(2)))
            AssertWraps(t, vertically: true);
        foreach (var t in HeaderTextures.All().Append(TunnelTextures.CableRun()).Append(TrackTextures.SleepersBallast()))
            AssertWraps(t, vertically: false);

        // The check has teeth: the same marble squeezed so its last column comes from inside a slab fails it.
        var a = Walls[2];
        // Column x is taken from x * 4 / 5, so the last column, 511, comes from 408 and no longer
        // leads on to column 0.
        var cut = new Texture("cut", a.Width, a.Height);
        for (int y = 0; y < a.Height; y++)
            for (int x = 0; x < a.Width; x++)
                cut.SetPixel(x, y, a.GetPixel(x * 4 / 5, y));
        // The exception named is the one a failed Assert.True throws, so an error of another kind
        // does not pass as a seam that was found.
        Assert.Throws<Xunit.Sdk.TrueException>(() => AssertWraps(cut, vertically: false));
    }

    [Fact]
    public void The_lamp_lightmap_peaks_at_each_lamp_and_the_signal_glow_fades_to_clear()
    {
        const int lamps = 4;
        var lm = Lightmaps.LampSpots(lamps, ambient: 0.1f, bandCentre: 0.5f);
        int y = lm.Height / 2;
        for (int i = 0; i < lamps; i++)
        {
            // With four lamps, the centres lie at 1/8, 3/8, 5/8 and 7/8 of the width and the dark
            // places at 0, 1/4, 1/2 and 3/4. The first dark place is the edge itself, so no lamp
            // may sit on the seam.
            int at = (int)((i + 0.5f) / lamps * lm.Width), between = (int)((float)i / lamps * lm.Width);
            Assert.True(lm.GetPixel(at, y).r > 230, $"lamp {i}: {lm.GetPixel(at, y)}");
            Assert.True(lm.GetPixel(between, y).r < 70, $"between lamps {i}: {lm.GetPixel(between, y)}");
            // The light also falls off away from the band, which is set at half the height, so the
            // top or bottom row is darker even straight in line with a lamp.
            Assert.True(lm.GetPixel(at, 0).r < lm.GetPixel(at, y).r);
        }

        var glow = TrackTextures.SignalGlow(64);
        Assert.Equal(255, glow.GetPixel(32, 32).a);
        Assert.Equal(0, glow.GetPixel(0, 0).a);
        // Both points lie above or below the centre, 20 and 10 pixels from it, so the alpha must
        // still be falling between them.
        Assert.True(glow.GetPixel(32, 12).a < glow.GetPixel(32, 22).a);
    }
}
