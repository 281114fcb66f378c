/*
 * Builds the depot scene in code: Build creates the depot object, has the trains made under it,
 * stands them with Place, then adds the hall and the sun and returns them as DepotRefs. The hall's
 * geometry methods write world coordinates into shared mesh builders and pick materials by slot
 * number; Add turns a builder into a mesh only after they have all run. DepotLooks supplies the
 * material arrays those slot numbers index and paints their textures from hashed noise. RailY and
 * Origin tie cars and hall together, and the track positions in Stands have to agree with TrackZ.
 */
using Peregon.Engine;
using Peregon.Game.Content.Meshes;
using Peregon.Game.Content.Trains;
using Peregon.Game.Models;

namespace Peregon.Game.Content.Depot;

/// <summary>The depot as built: "depo" with the twelve cars, its drag-to-look rotator, its lights and the trains.</summary>
public sealed record DepotRefs(SceneObject Depot, LookRotator Rotator, LightSource Sun, IReadOnlyList<LightSource> Lamps, TrainModelSet Trains);

/// <summary>
/// The depot hall where the six trains stand for the carousel. It lies by itself near the world
/// origin, below and well behind the line, lit by its own lamps, its skylights and a sun through
/// them. "depo" holds the twelve cars as its first twelve children, head car first in the order
/// the depot controller counts them, then the hall itself; a disabled <see cref="LookRotator"/>
/// on it lets a drag turn the whole depot about its middle.
/// <para>
/// The cars stand on six tracks arranged round the carousel's viewpoints: each viewpoint looks at
/// its model's cab from a little ahead and to one side, so the nose, the front and the first car's
/// side fill the view. Tracks run along x at z −13.5, −7, 7 and 13.5; on the two inner tracks two
/// trains stand nose to nose across the aisle where the viewpoints are.
/// </para>
/// </summary>
public static class DepotHall
{
    /// <summary>World height of the depot's rail tops; the carousel's viewpoints are 2.2 above them.</summary>
    public const float RailY = -3.4f;
    /// <summary>"depo"'s place: the middle of the viewpoints, at rail height.</summary>
    public static readonly Vec3 Origin = new(6.5f, RailY, 0f);
    /// <summary>The ambient light the depot is meant to be seen in.</summary>
    public static readonly Color AmbientLight = new(0.42f, 0.43f, 0.46f);

    /// <summary>
    /// HallX0, HallX1 and HallZ are world coordinates, the walls standing at z −19 and 19. EavesY
    /// and RidgeY are heights above RailY, so the eaves lie at world y −3.4 + 8.5 = 5.1 and the
    /// ridge at 7.6.
    /// </summary>
    public const float HallX0 = -47f, HallX1 = 60f, HallZ = 19f, EavesY = 8.5f, RidgeY = 11f;

    /// <summary>Where each model stands: its track's z, the world x of its nose, and which way it faces.</summary>
    public static readonly IReadOnlyDictionary<string, (float z, float noseX, int facing)> Stands = new Dictionary<string, (float, float, int)>
    {
        // Facing 1 points the nose towards +x, −1 towards −x. On the track at z 7 one nose stops
        // at −2.6 and the other at 12, which leaves 14.6 units of aisle between them. The z has to
        // be one of TrackZ, or the train stands where there is no pit, rail or gate.
        [TrainCatalogue.M717.Id] = (13.5f, 3.0f, 1),
        [TrainCatalogue.M760.Id] = (7f, -2.6f, 1),
        [TrainCatalogue.M7176.Id] = (7f, 12.0f, -1),
        [TrainCatalogue.R143.Id] = (-7f, -0.6f, 1),
        [TrainCatalogue.M707.Id] = (-7f, 13.2f, -1),
        [TrainCatalogue.M720.Id] = (-13.5f, 6.2f, 1),
    };

    /// <summary>
    /// Keep these ascending: Floor pairs neighbouring pit edges and Walls fills the brick between
    /// neighbouring gates in this order. Tracks also need more than 4.4 between them, the width of
    /// a gate.
    /// </summary>
    public static readonly float[] TrackZ = { -13.5f, -7f, 7f, 13.5f };

    /// <summary>
    /// The order of steps fixes the child order of "depo", which the depot controller's counting of
    /// cars relies on.
    /// </summary>
    public static DepotRefs Build(Scene scene)
    {
        var depo = scene.Create("depo");
        depo.Node.position = Origin;
        var trains = TrainModels.BuildAll(depo.Node);
        foreach (var m in trains.All) Place(m);

        // Created only after the trains, because a hall added earlier would push the cars out of
        // the first twelve child places.
        var hall = new SceneObject("depot_hall", depo);
        var lamps = BuildHall(hall);

        var rotator = depo.AddComponent<LookRotator>();
        rotator.rotationRange = new Vec2(20, 360);
        rotator.Enabled = false;

        // The sun is made in the scene and not under "depo", so turning the depot by a drag leaves
        // the direction of the sunlight as it is.
        var sunObj = scene.Create("depot_sun");
        sunObj.Node.rotation = Quat.Euler(58, -35, 0);
        var sun = sunObj.AddComponent<LightSource>();
        sun.kind = LightKind.Directional;
        sun.color = new Color(1f, 0.96f, 0.88f);
        sun.intensity = 0.55f;
        return new DepotRefs(depo, rotator, sun, lamps, trains);
    }

    /// <summary>Puts a model's two cars on its track, coupled as they will be on the line.</summary>
    public static void Place(TrainModelRefs m)
    {
        // A model without an entry in Stands throws KeyNotFoundException here, so a new model
        // needs its stand before the depot can be built.
        var (z, noseX, facing) = Stands[m.ModelId];
        var p = m.Placement;
        Quat turn = facing > 0 ? Quat.identity : Quat.Euler(0, 180, 0);
        // The distance from the head car's own origin to the tip of its nose; Stands gives the
        // nose, while the node is placed by its origin.
        float ahead = p.FrontMarkerX + TrainFamily.NoseAheadOfMarker;
        // Steps back from the nose against the facing, then subtracts Origin because the cars are
        // positioned in the frame of "depo". With facing 1 and nose x 3 the local x is 3 − ahead −
        // 6.5; with facing −1 and nose x 12 it is 12 + ahead − 6.5. RailY cancels out, leaving a
        // local height of 0.21 + SlotHeight.
        Vec3 head = new Vec3(noseX - facing * ahead, RailY + 0.21f + p.SlotHeight, z) - Origin;
        m.HeadCar.Node.localPosition = head;
        // The model's own rotation applies first and the half turn second, so a car's built-in
        // orientation survives on either facing.
        m.HeadCar.Node.localRotation = turn * p.HeadRotation;
        // The offset is turned with the train: a half turn changes an x offset of −20 into +20,
        // which keeps the trailing car behind the head car instead of running it through the nose.
        m.TrailingCar.Node.localPosition = head + turn * new Vec3(m.TrailingOffset, 0, 0);
        m.TrailingCar.Node.localRotation = turn * p.TrailingRotation;
    }

    // ------------------------------------------------------------------------------ the hall

    private static List<LightSource> BuildHall(SceneObject hall)
    {
        // Used below to bring the lamp positions from world coordinates into the hall's frame.
        var o = Origin;
        var floor = new MeshBuilder();
        var walls = new MeshBuilder();
        var steel = new MeshBuilder();
        var glow = new MeshBuilder();
        var rails = new MeshBuilder();
        var props = new MeshBuilder();
        // All geometry in world terms, moved to the hall's frame at the end.
        Floor(floor, rails, glow);
        Walls(walls, glow);
        Roof(steel, walls, glow);
        var lamps = new List<LightSource>();
        // Draws the lamp fittings now but returns only positions; the light sources are made
        // further down from that list.
        var lampAt = Lamps(steel, glow);
        Props(props, steel);

        // Meshes are built from here on. Geometry written to a builder after its Add call would be
        // missing, and glow alone is filled by Floor, Walls, Roof and Lamps.
        var mats = DepotLooks.Make();
        Add(hall, "depot_floor", floor, mats.Floor);
        Add(hall, "depot_walls", walls, mats.Walls);
        Add(hall, "depot_steel", steel, mats.Steel);
        Add(hall, "depot_glow", glow, mats.Glow);
        Add(hall, "depot_rails", rails, mats.Rails);
        Add(hall, "depot_props", props, mats.Props);
        int i = 0;
        foreach (var p in lampAt)
        {
            var l = new SceneObject($"depot_lamp_{i++}", hall);
            // The hall sits at the origin of "depo", so subtracting Origin puts the light back at
            // its world position.
            l.Node.localPosition = p - o;
            var light = l.AddComponent<LightSource>();
            light.kind = LightKind.Point;
            light.color = new Color(1f, 0.9f, 0.75f);
            light.intensity = 0.75f;
            light.range = 20f;
            lamps.Add(light);
        }
        return lamps;
    }

    private static void Add(SceneObject hall, string name, MeshBuilder b, Material?[] mats)
    {
        var o = new SceneObject(name, hall);
        // Cancels the position of "depo" for vertices written in world terms: a rail top at y −3.4
        // becomes 0 in the hall's frame and returns to −3.4 in the world. The pivot stays at
        // Origin, so the hall turns together with the cars.
        o.Node.localPosition = -Origin;
        var view = o.AddComponent<MeshView>();
        view.mesh = b.Build(name);
        view.materials = mats;
    }

    /// <summary>Concrete floor with an inspection pit under every track, the rails, sleepers and the safety lines.</summary>
    private static void Floor(MeshBuilder f, MeshBuilder r, MeshBuilder glow)
    {
        // The floor lies 0.16 below the rail tops, at world y −3.56, and the pit bottoms at −5.01.
        float y = RailY - 0.16f, pitHalf = 0.62f, pitDepth = 1.45f;
        float x0 = HallX0, x1 = HallX1;
        // Strips of floor between the pits.
        var edges = new List<float> { -HallZ };
        // Two entries per track, so the list alternates between the start and the end of a floor
        // strip: −19, −14.12, −12.88, −7.62, −6.38, 6.38 and so on to 19.
        foreach (var z in TrackZ) { edges.Add(z - pitHalf); edges.Add(z + pitHalf); }
        edges.Add(HallZ);
        f.Slot(0);
        // Stepping by two takes the strips and skips the pits: four tracks give ten edges and five
        // strips.
        for (int k = 0; k + 1 < edges.Count; k += 2)
            Shapes.Quad(f, new Vec3(x0, y, edges[k]), new Vec3(x0, y, edges[k + 1]), new Vec3(x1, y, edges[k + 1]), new Vec3(x1, y, edges[k]), Vec3.up, Color.white, 0, uvScale: 0.25f);
        foreach (var z in TrackZ)
        {
            // The pit: walls, floor and a row of small lamps in its sides.
            f.Slot(1);
            float yb = y - pitDepth;
            // Both side walls face the middle of their pit, hence the normal −s.
            foreach (float s in new[] { -1f, 1f })
                Shapes.Quad(f, new Vec3(x0 + 4, yb, z + s * pitHalf), new Vec3(x0 + 4, y, z + s * pitHalf), new Vec3(x1 - 4, y, z + s * pitHalf), new Vec3(x1 - 4, yb, z + s * pitHalf), new Vec3(0, 0, -s), new Color(0.8f, 0.8f, 0.8f), 0, uvScale: 0.5f);
            Shapes.Quad(f, new Vec3(x0 + 4, yb, z - pitHalf), new Vec3(x0 + 4, yb, z + pitHalf), new Vec3(x1 - 4, yb, z + pitHalf), new Vec3(x1 - 4, yb, z - pitHalf), Vec3.up, new Color(0.55f, 0.55f, 0.55f), 0, uvScale: 0.5f);
            // The end walls stop 4 units short of the hall's ends, at x −43 and 56. The sign of x
            // chooses the normal that looks into the pit, which works only while the hall spans x
            // = 0.
            foreach (float xe in new[] { x0 + 4, x1 - 4 })
                Shapes.Quad(f, new Vec3(xe, yb, z - pitHalf), new Vec3(xe, y, z - pitHalf), new Vec3(xe, y, z + pitHalf), new Vec3(xe, yb, z + pitHalf), new Vec3(xe < 0 ? 1 : -1, 0, 0), new Color(0.8f, 0.8f, 0.8f), 0);
            // Beyond the pit the track runs on sleepers to the gates.
            foreach (var (a, b) in new[] { (x0, x0 + 4), (x1 - 4, x1) })
                Shapes.Quad(f, new Vec3(a, y, z - pitHalf), new Vec3(a, y, z + pitHalf), new Vec3(b, y, z + pitHalf), new Vec3(b, y, z - pitHalf), Vec3.up, Color.white, 0, uvScale: 0.25f);
            glow.Slot(0);
            // Sixteen lamps a side, from x −40 to 50. They stand 0.005 in front of the pit wall,
            // since panes in the same plane as the wall would flicker against it.
            for (float x = x0 + 7; x < x1 - 6; x += 6)
                foreach (float s in new[] { -1f, 1f })
                    Shapes.Quad(glow, new Vec3(x, yb + 0.55f, z + s * (pitHalf - 0.005f)), new Vec3(x, yb + 0.8f, z + s * (pitHalf - 0.005f)), new Vec3(x + 0.8f, yb + 0.8f, z + s * (pitHalf - 0.005f)), new Vec3(x + 0.8f, yb + 0.55f, z + s * (pitHalf - 0.005f)), new Vec3(0, 0, -s), Color.white, 0);
            // Yellow safety lines along the pit.
            f.Slot(2);
            foreach (float s in new[] { -1f, 1f })
            {
                // On the side s = −1 zb is the smaller value; Min and Max below keep the corners
                // in the same order on both sides. The strip is 0.1 wide and is lifted 0.003 to
                // stay clear of the floor's plane.
                float za = z + s * (pitHalf + 0.9f), zb = za + s * 0.1f;
                Shapes.Quad(f, new Vec3(x0 + 4, y + 0.003f, MathF.Min(za, zb)), new Vec3(x0 + 4, y + 0.003f, MathF.Max(za, zb)), new Vec3(x1 - 4, y + 0.003f, MathF.Max(za, zb)), new Vec3(x1 - 4, y + 0.003f, MathF.Min(za, zb)), Vec3.up, Color.white, 0);
            }
            // Rails on steel posts over the pit.
            r.Slot(0);
            foreach (float s in new[] { -1f, 1f })
            {
                // Rail centres lie 0.76 either side of the track's middle, just outside the pit's
                // half width of 0.62. The rail fills the 0.16 between the floor and RailY, so its
                // top is the height the cars are placed from.
                float zr = z + s * 0.76f;
                Shapes.Block(r, new Vec3(x0, RailY - 0.16f, zr - 0.036f), new Vec3(x1, RailY, zr + 0.036f), Color.white, 0.3f);
                r.Slot(1);
                for (float x = x0 + 5; x < x1 - 4; x += 1.5f)
                    Shapes.Block(r, new Vec3(x - 0.08f, y - 0.5f, zr - 0.08f), new Vec3(x + 0.08f, RailY - 0.16f, zr + 0.08f), Color.white, 0.3f);
                // Back to the rail material before the second rail; without this it would be drawn
                // as posts.
                r.Slot(0);
            }
            r.Slot(2);
            // Sleepers appear only on the 4-unit stretches beyond the pit: offsets 0.3 to 3.55 in
            // steps of 0.65 give six at each end.
            foreach (var (a, b) in new[] { (x0, x0 + 4), (x1 - 4, x1) })
                for (float x = a + 0.3f; x < b; x += 0.65f)
                    Shapes.Block(r, new Vec3(x - 0.13f, y - 0.02f, z - 1.25f), new Vec3(x + 0.13f, y + 0.04f, z + 1.25f), Color.white, 0.3f);
        }
    }

    /// <summary>Side walls with a band of tall windows, end walls with gates over the tracks.</summary>
    private static void Walls(MeshBuilder w, MeshBuilder glow)
    {
        // Heights of the wall's bands in world terms: brick from −3.56 to 0, windows from 0 to
        // 3.9, plaster from 3.9 to the eaves at 5.1.
        float y0 = RailY - 0.16f, yw0 = RailY + 3.4f, yw1 = RailY + EavesY - 1.2f, ye = RailY + EavesY;
        foreach (float s in new[] { -1f, 1f })
        {
            float z = s * HallZ;
            var inward = new Vec3(0, 0, -s);
            w.Slot(0);
            Shapes.Quad(w, new Vec3(HallX0, y0, z), new Vec3(HallX0, yw0, z), new Vec3(HallX1, yw0, z), new Vec3(HallX1, y0, z), inward, Color.white, 0.1f, uvScale: 0.5f);
            w.Slot(1);
            Shapes.Quad(w, new Vec3(HallX0, yw1, z), new Vec3(HallX0, ye, z), new Vec3(HallX1, ye, z), new Vec3(HallX1, yw1, z), inward, Color.white, 0.1f, uvScale: 0.5f);
            // Windows between the columns: glazing bars over a bright pane.
            for (float x = HallX0; x < HallX1 - 0.1f; x += 6f)
            {
                // A pier of 0.35 at each side of the 6-unit bay leaves a window 5.3 wide. The bays
                // start at HallX0 with the same step as the trusses in Roof, so the columns stand
                // over the piers; change both steps together.
                float xa = x + 0.35f, xb = x + 5.65f;
                w.Slot(1);
                Shapes.Quad(w, new Vec3(x, yw0, z), new Vec3(x, yw1, z), new Vec3(xa, yw1, z), new Vec3(xa, yw0, z), inward, Color.white, 0.1f);
                Shapes.Quad(w, new Vec3(xb, yw0, z), new Vec3(xb, yw1, z), new Vec3(x + 6, yw1, z), new Vec3(x + 6, yw0, z), inward, Color.white, 0.1f);
                glow.Slot(1);
                // The bright pane lies 0.05 outside the wall's plane, so the glazing bars stand in
                // front of it when seen from the hall.
                Shapes.Quad(glow, new Vec3(xa, yw0, z + s * 0.05f), new Vec3(xa, yw1, z + s * 0.05f), new Vec3(xb, yw1, z + s * 0.05f), new Vec3(xb, yw0, z + s * 0.05f), inward, Color.white, 0);
                w.Slot(3);
                // Bars at 1.06, 2.12, 3.18 and 4.24 cut the 5.3 into five panes; the 0.2 margin
                // stops a fifth bar from landing on the pier.
                for (float gx = xa + 1.06f; gx < xb - 0.2f; gx += 1.06f)
                    Shapes.Block(w, new Vec3(gx - 0.03f, yw0, z - s * 0.02f - 0.02f), new Vec3(gx + 0.03f, yw1, z - s * 0.02f + 0.02f), Color.white, 0.2f);
                for (float gy = yw0 + 1.0f; gy < yw1 - 0.2f; gy += 1.0f)
                    Shapes.Block(w, new Vec3(xa, gy - 0.03f, z - s * 0.02f - 0.02f), new Vec3(xb, gy + 0.03f, z - s * 0.02f + 0.02f), Color.white, 0.2f);
            }
            // A dado line.
            w.Slot(3);
            Shapes.Block(w, new Vec3(HallX0, RailY + 1.2f, z - s * 0.04f - 0.03f), new Vec3(HallX1, RailY + 1.3f, z - s * 0.04f + 0.03f), Color.white, 0.2f);
        }
        // End walls: brick up to the gable, a gate over every track.
        foreach (float xe in new[] { HallX0, HallX1 })
        {
            // Points into the hall from either end. It is used for the normals and also to set the
            // gates and their panes inside the wall.
            float sx = xe < 0 ? 1 : -1;
            var inward = new Vec3(sx, 0, 0);
            var cuts = new List<(float a, float b)>();
            // Each gate is 4.4 wide and centred on its track, for example from 4.8 to 9.2 for the
            // track at z 7.
            foreach (var z in TrackZ) cuts.Add((z - 2.2f, z + 2.2f));
            // Carries the end of the last gate along, so the loop fills brick from −19 to −15.7,
            // −11.3 to −9.2, −4.8 to 4.8 and 9.2 to 11.3.
            float prev = -HallZ;
            float gateTop = RailY + 5.2f;
            w.Slot(0);
            foreach (var (a, b) in cuts)
            {
                Shapes.Quad(w, new Vec3(xe, y0, prev), new Vec3(xe, gateTop, prev), new Vec3(xe, gateTop, a), new Vec3(xe, y0, a), inward, Color.white, 0.1f, uvScale: 0.5f);
                prev = b;
            }
            // The loop ends at the last gate; this closes the remaining 15.7 to 19.
            Shapes.Quad(w, new Vec3(xe, y0, prev), new Vec3(xe, gateTop, prev), new Vec3(xe, gateTop, HallZ), new Vec3(xe, y0, HallZ), inward, Color.white, 0.1f, uvScale: 0.5f);
            // One piece across the whole width above the gates, from y 1.8 to the eaves, with the
            // gable triangle on top of it.
            Shapes.Quad(w, new Vec3(xe, gateTop, -HallZ), new Vec3(xe, ye, -HallZ), new Vec3(xe, ye, HallZ), new Vec3(xe, gateTop, HallZ), inward, Color.white, 0.1f, uvScale: 0.5f);
            Shapes.Triangle(w, new Vec3(xe, ye, -HallZ), new Vec3(xe, RailY + RidgeY, 0), new Vec3(xe, ye, HallZ), inward, Color.white, 0.1f);
            // The gates: closed steel leaves with a small door and a row of panes.
            foreach (var (a, b) in cuts)
            {
                w.Slot(2);
                Shapes.Quad(w, new Vec3(xe + sx * 0.1f, y0, a), new Vec3(xe + sx * 0.1f, gateTop, a), new Vec3(xe + sx * 0.1f, gateTop, b), new Vec3(xe + sx * 0.1f, y0, b), inward, Color.white, 0.15f, uvScale: 0.5f);
                w.Slot(3);
                Shapes.Block(w, new Vec3(xe + sx * 0.1f - 0.06f, y0, (a + b) / 2 - 0.05f), new Vec3(xe + sx * 0.1f + 0.06f, gateTop, (a + b) / 2 + 0.05f), Color.white, 0.2f);
                // Four cross bars, at 1.2, 2.5, 3.8 and 5.1 above the floor.
                for (float gy = y0 + 1.2f; gy < gateTop; gy += 1.3f)
                    Shapes.Block(w, new Vec3(xe + sx * 0.1f - 0.05f, gy, a), new Vec3(xe + sx * 0.1f + 0.05f, gy + 0.08f, b), Color.white, 0.2f);
                glow.Slot(1);
                // Four panes 0.7 wide per gate. At 0.16 from the end wall they stand in front of
                // the gate leaf, which is at 0.1.
                for (float gz = a + 0.4f; gz < b - 0.6f; gz += 0.9f)
                    Shapes.Quad(glow, new Vec3(xe + sx * 0.16f, gateTop - 1.0f, gz), new Vec3(xe + sx * 0.16f, gateTop - 0.4f, gz), new Vec3(xe + sx * 0.16f, gateTop - 0.4f, gz + 0.7f), new Vec3(xe + sx * 0.16f, gateTop - 1.0f, gz + 0.7f), inward, Color.white, 0);
            }
        }
    }

    /// <summary>A pitched roof on steel trusses, with skylights along both slopes.</summary>
    private static void Roof(MeshBuilder steel, MeshBuilder walls, MeshBuilder glow)
    {
        float ye = RailY + EavesY, yr = RailY + RidgeY;
        foreach (float s in new[] { -1f, 1f })
        {
            // Roof slope seen from inside, with skylights set into it between the trusses.
            Vec3 eave = new(0, ye, s * HallZ), ridge = new(0, yr, 0);
            // The slopes are seen only from below, so their normals point down.
            Vec3 down = new(0, -1, 0);
            for (float x = HallX0; x < HallX1 - 0.1f; x += 6f)
            {
                float xb = x + 6;
                Vec3 E(float xx) => new(xx, ye, s * HallZ);
                Vec3 R(float xx) => new(xx, yr, 0);
                // Walks up the slope at a given x: t 0 is the eave and t 1 the ridge. At 0.35 the
                // point is at y 5.975 and z 12.35 from the middle, at 0.62 at y 6.65 and z 7.22.
                Vec3 M(float xx, float t) => Vec3.Lerp(E(xx), R(xx), t);
                walls.Slot(4);
                // The roof is left open between 0.35 and 0.62 of the slope. The two strips of 0.8
                // at the bay's ends narrow that opening to 4.4 along x, and the skylight fills it.
                Shapes.Quad(walls, E(x), M(x, 0.35f), M(xb, 0.35f), E(xb), down, Color.white, 0.1f, uvScale: 0.5f);
                Shapes.Quad(walls, M(x, 0.62f), R(x), R(xb), M(xb, 0.62f), down, Color.white, 0.1f, uvScale: 0.5f);
                Shapes.Quad(walls, M(x, 0.35f), M(x, 0.62f), M(x + 0.8f, 0.62f), M(x + 0.8f, 0.35f), down, Color.white, 0.1f);
                Shapes.Quad(walls, M(xb - 0.8f, 0.35f), M(xb - 0.8f, 0.62f), M(xb, 0.62f), M(xb, 0.35f), down, Color.white, 0.1f);
                glow.Slot(2);
                // Raised 0.05 above the slope, so the skylight sits behind its opening when seen
                // from the hall.
                Shapes.Quad(glow, M(x + 0.8f, 0.35f) + new Vec3(0, 0.05f, 0), M(x + 0.8f, 0.62f) + new Vec3(0, 0.05f, 0), M(xb - 0.8f, 0.62f) + new Vec3(0, 0.05f, 0), M(xb - 0.8f, 0.35f) + new Vec3(0, 0.05f, 0), down, Color.white, 0);
            }
        }
        // Trusses: a bottom chord across the hall, rafters, and diagonal bracing; columns under them.
        steel.Slot(0);
        // Eighteen trusses, from x −47 to 55. The 0.1 in the limit allows for rounding that builds
        // up in the repeated float addition.
        for (float x = HallX0; x <= HallX1 + 0.1f; x += 6f)
        {
            float yc = ye - 0.2f;
            Shapes.Block(steel, new Vec3(x - 0.1f, yc - 0.15f, -HallZ), new Vec3(x + 0.1f, yc, HallZ), Color.white, 0.3f);
            foreach (float s in new[] { -1f, 1f })
            {
                Beam(steel, new Vec3(x, ye, s * HallZ), new Vec3(x, yr - 0.1f, 0), 0.1f);
                for (int k = 0; k < 6; k++)
                {
                    // Each half of the truss is divided into six panels, counted from the wall (t
                    // 0) to the middle (t 1).
                    float t0 = k / 6f, t1 = (k + 1) / 6f;
                    Vec3 low0 = new(x, yc, s * HallZ * (1 - t0)), low1 = new(x, yc, s * HallZ * (1 - t1));
                    Vec3 up1 = Vec3.Lerp(new Vec3(x, ye, s * HallZ), new Vec3(x, yr - 0.1f, 0), t1);
                    // Leans from the panel's outer foot on the chord up to the rafter. The next
                    // beam is upright, because low1 and up1 share the same z; for the last panel
                    // that upright stands under the ridge.
                    Beam(steel, low0, up1, 0.05f);
                    Beam(steel, low1, up1, 0.05f);
                }
                // Columns along the side walls.
                Shapes.Block(steel, new Vec3(x - 0.2f, RailY - 0.16f, s * HallZ - 0.25f), new Vec3(x + 0.2f, ye, s * HallZ + 0.25f), Color.white, 0.3f);
            }
        }
        // Purlins along the hall.
        for (int k = 0; k <= 4; k++)
            foreach (float s in new[] { -1f, 1f })
            {
                // Hung 0.18 below the slope: with a half height of 0.08 the purlin's top stays 0.1
                // under the roof surface.
                Vec3 p = Vec3.Lerp(new Vec3(0, ye, s * HallZ), new Vec3(0, yr, 0), k / 4f) - new Vec3(0, 0.18f, 0);
                Shapes.Block(steel, new Vec3(HallX0, p.y - 0.08f, p.z - 0.06f), new Vec3(HallX1, p.y + 0.08f, p.z + 0.06f), Color.white, 0.3f);
            }
        // A gantry crane over the aisle.
        steel.Slot(1);
        // The girder's top is at y 4, below the truss chords, whose undersides are at 4.75. The
        // trolley, cable and hook hang at z 2.8, between the inner tracks, and the hook block
        // reaches down to y −0.5, 2.9 above the rails.
        float xg = 6f, yg = ye - 1.1f;
        Shapes.Block(steel, new Vec3(xg - 0.35f, yg - 0.5f, -HallZ + 0.4f), new Vec3(xg + 0.35f, yg, HallZ - 0.4f), Color.white, 0.3f);
        Shapes.Block(steel, new Vec3(xg - 0.6f, yg - 0.9f, 2.2f), new Vec3(xg + 0.6f, yg - 0.5f, 3.4f), Color.white, 0.3f);
        steel.Slot(0);
        Shapes.Cylinder(steel, new Vec3(xg, yg - 0.9f, 2.8f), new Vec3(xg, yg - 4.2f, 2.8f), 0.02f, 5, Color.white, false, false);
        Shapes.Block(steel, new Vec3(xg - 0.15f, yg - 4.5f, 2.65f), new Vec3(xg + 0.15f, yg - 4.2f, 2.95f), Color.white, 0.3f);
    }

    /// <summary>
    /// Draws a square bar between two points as a box round their midpoint, with d * 0.5 as its
    /// half length and half as half its thickness: 0.1 gives a bar 0.2 thick. The ends must differ,
    /// since a zero vector gives Basis no direction.
    /// </summary>
    private static void Beam(MeshBuilder b, Vec3 a, Vec3 c, float half)
    {
        Vec3 d = c - a;
        var (u, v) = Shapes.Basis(d);
        Shapes.Box(b, (a + c) * 0.5f, d * 0.5f, u * half, v * half, Color.white, 0.3f, bottom: true);
    }

    /// <summary>Pendant lamps under the trusses over each pair of tracks; returns where their lights hang.</summary>
    private static List<Vec3> Lamps(MeshBuilder steel, MeshBuilder glow)
    {
        var at = new List<Vec3>();
        float yl = RailY + 6.4f;
        // Nine rows from x −41 to 55, three lamps in each. The start and the step of 12 are
        // multiples of the truss spacing from HallX0, so a lamp always has a truss above it.
        for (float x = HallX0 + 6f; x < HallX1 - 3f; x += 12f)
            foreach (float z in new[] { -10.2f, 0f, 10.2f })
            {
                Vec3 p = new(x, yl, z);
                steel.Slot(0);
                // The y of the upper end works out to RailY + EavesY − 0.2, the top of the truss
                // chord, whatever yl is. Change it together with yc in Roof.
                Shapes.Cylinder(steel, p + new Vec3(0, 0.3f, 0), p + new Vec3(0, RailY + EavesY - 0.2f - yl, 0), 0.015f, 5, Color.white, false, false);
                steel.Slot(2);
                Shapes.Cylinder(steel, p + new Vec3(0, 0.3f, 0), p, 0.08f, 12, Color.white, true, false, 0.2f, 0.42f);
                glow.Slot(3);
                // Just below the shade's rim, so the disc is not in one plane with it.
                Shapes.Disc(glow, p - new Vec3(0, 0.005f, 0), -Vec3.up, 0.36f, 14, Color.white, 0);
                // All 27 lamps glow but only 19 cast light: the middle one of each row, and the
                // outer two where x / 12, cut towards zero, is even. For x −41 that is −3 and they
                // stay unlit; for −29 it is −2 and they are lit; −5 and 7 both give 0. The light
                // hangs 0.4 below the fitting.
                if (z == 0f || ((int)(x / 12f)) % 2 == 0) at.Add(p - new Vec3(0, 0.4f, 0));
            }
        return at;
    }

    /// <summary>Benches, cabinets, a shop office, crates, bogies waiting for repair.</summary>
    private static void Props(MeshBuilder p, MeshBuilder steel)
    {
        // A fixed seed gives the same arrangement at each build. The draws form one sequence, so
        // an added or removed draw changes everything placed after it.
        var rng = new Random(41);
        float y = RailY - 0.16f;
        // Along the side walls: workbenches and cabinets.
        foreach (float s in new[] { -1f, 1f })
        {
            float z = s * (HallZ - 0.6f);
            // Seventeen places along each wall, from x −44 to 52, each filled by one draw: bench,
            // cabinets or crates.
            for (float x = HallX0 + 3f; x < HallX1 - 3f; x += 6f)
            {
                int kind = rng.Next(3);
                if (kind == 0)
                {
                    p.Slot(0);
                    Shapes.Block(p, new Vec3(x, y + 0.85f, z - 0.4f), new Vec3(x + 2.4f, y + 0.92f, z + 0.4f), Color.white, 0.3f);
                    p.Slot(1);
                    foreach (float lx in new[] { x + 0.1f, x + 2.25f })
                        Shapes.Block(p, new Vec3(lx, y, z - 0.35f), new Vec3(lx + 0.05f, y + 0.85f, z + 0.35f), Color.white, 0.3f);
                    p.Slot(3);
                    Shapes.Block(p, new Vec3(x + 0.4f, y + 0.92f, z - 0.2f), new Vec3(x + 0.8f, y + 1.12f, z + 0.1f), Color.white, 0.3f);
                }
                else if (kind == 1)
                {
                    p.Slot(2);
                    // Three cabinets 0.6 wide at a spacing of 0.62, which leaves a visible gap
                    // between them.
                    for (int c = 0; c < 3; c++)
                        Shapes.Block(p, new Vec3(x + c * 0.62f, y, z - 0.25f), new Vec3(x + c * 0.62f + 0.6f, y + 1.9f, z + 0.25f), Color.white, 0.3f);
                }
                else
                {
                    p.Slot(3);
                    for (int c = 0; c < 4; c++)
                    {
                        // Three draws per crate, in the order x, depth, size. Sizes run from 0.4
                        // to 0.8 and the depth shifts only towards the aisle, so the back stays
                        // within 18.4 + 0.4 = 18.8, inside the wall at 19. Along x a crate ends at
                        // most 2.8 from its place, short of the next one at 6.
                        float cx = x + (float)rng.NextDouble() * 2f, cz = z - s * (float)rng.NextDouble() * 0.5f, cs = 0.4f + (float)rng.NextDouble() * 0.4f;
                        Shapes.Block(p, new Vec3(cx, y, cz - cs / 2), new Vec3(cx + cs, y + cs, cz + cs / 2), Color.white, 0.3f);
                    }
                }
            }
        }
        // A small shop office at the end of the aisle: walls with a window band and a door, a flat roof.
        float ox0 = HallX1 - 9f, ox1 = HallX1 - 4.5f, oz = 3.2f, oh = 3f;
        p.Slot(4);
        Shapes.Block(p, new Vec3(ox0, y, -oz), new Vec3(ox1, y + 1.1f, oz), Color.white, 0.3f);
        Shapes.Block(p, new Vec3(ox0, y + 2.2f, -oz), new Vec3(ox1, y + oh, oz), Color.white, 0.3f);
        // Posts at −3.2, −1.6, 0 and 1.6; the 0.01 keeps rounding from adding one at the far edge,
        // outside the office.
        for (float zc = -oz; zc < oz - 0.01f; zc += 1.6f)
            Shapes.Block(p, new Vec3(ox0, y + 1.1f, zc), new Vec3(ox0 + 0.12f, y + 2.2f, zc + 0.15f), Color.white, 0.3f);
        // Fills the window band from 0.12 behind the front, so the posts stand out before it.
        Shapes.Block(p, new Vec3(ox0 + 0.12f, y + 1.1f, -oz), new Vec3(ox1, y + 2.2f, oz), new Color(0.9f, 0.9f, 0.9f), 0.3f);
        steel.Slot(1);
        Shapes.Block(steel, new Vec3(ox0 - 0.1f, y + oh, -oz - 0.1f), new Vec3(ox1 + 0.1f, y + oh + 0.12f, oz + 0.1f), new Color(0.6f, 0.6f, 0.6f), 0.3f);
        p.Slot(2);
        // The door stands 0.03 proud of the front wall and ends at z −1.7, before the window pane
        // that starts at −1.5.
        Shapes.Block(p, new Vec3(ox0 - 0.03f, y, -2.6f), new Vec3(ox0 + 0.02f, y + 2.1f, -1.7f), Color.white, 0.3f);
        p.Slot(5);
        Shapes.Quad(p, new Vec3(ox0 - 0.01f, y + 1.2f, -1.5f), new Vec3(ox0 - 0.01f, y + 2.1f, -1.5f), new Vec3(ox0 - 0.01f, y + 2.1f, oz - 0.2f), new Vec3(ox0 - 0.01f, y + 1.2f, oz - 0.2f), new Vec3(-1, 0, 0), Color.white, 0);
        // The bogies use the iron slot. They stand on the floor in the aisle: the wheel radius
        // equals the axle height of 0.39, and the wheels are 0.76 from the middle like the rails.
        p.Slot(1);
        foreach (float x in new[] { -30f, -20f })
        {
            Shapes.Block(p, new Vec3(x - 1.4f, y + 0.3f, -1.1f), new Vec3(x + 1.4f, y + 0.55f, 1.1f), Color.white, 0.3f);
            foreach (float ax in new[] { x - 1f, x + 1f })
                foreach (float sz in new[] { -0.76f, 0.76f })
                    Shapes.Cylinder(p, new Vec3(ax, y + 0.39f, sz - 0.07f), new Vec3(ax, y + 0.39f, sz + 0.07f), 0.39f, 14, Color.white, true, true, 0.2f);
        }
    }
}

/// <summary>The depot's materials and textures, made once.</summary>
internal sealed class DepotLooks
{
    /// <summary>
    /// The position in each array is the slot number used by the hall's drawing methods, so
    /// Walls[2] is the gate that Slot(2) selects. Insert new materials at the end, or renumber the
    /// Slot calls. The fields are null until Make fills them.
    /// </summary>
    public Material?[] Floor = null!, Walls = null!, Steel = null!, Glow = null!, Rails = null!, Props = null!;

    /// <summary>
    /// Makes fresh textures and materials at each call, so one result should serve the whole hall.
    /// The plaster texture is shared by pit, upper wall and roof, which differ by their colours.
    /// </summary>
    public static DepotLooks Make()
    {
        var concrete = Concrete("depot_concrete", new Color(0.6f, 0.59f, 0.56f), 3);
        var plaster = Concrete("depot_plaster", new Color(0.74f, 0.75f, 0.7f), 5);
        var brick = Bricks("depot_brick");
        return new DepotLooks
        {
            Floor = new Material?[]
            {
                new Material("depot_floor") { color = Color.white, mainTexture = concrete },
                new Material("depot_pit") { color = new Color(0.55f, 0.56f, 0.58f), mainTexture = plaster, emission = new Color(0.1f, 0.1f, 0.09f) },
                new Material("depot_safety") { color = new Color(0.95f, 0.8f, 0.15f) },
            },
            Walls = new Material?[]
            {
                new Material("depot_wall_low") { color = new Color(0.85f, 0.85f, 0.85f), mainTexture = brick },
                new Material("depot_wall_high") { color = new Color(0.82f, 0.84f, 0.8f), mainTexture = plaster },
                new Material("depot_gate") { color = new Color(0.3f, 0.42f, 0.38f) },
                new Material("depot_trim") { color = new Color(0.32f, 0.36f, 0.36f) },
                new Material("depot_roof") { color = new Color(0.5f, 0.5f, 0.5f), mainTexture = plaster },
            },
            Steel = new Material?[]
            {
                new Material("depot_truss") { color = new Color(0.36f, 0.4f, 0.42f) },
                new Material("depot_crane") { color = new Color(0.9f, 0.7f, 0.1f) },
                new Material("depot_shade") { color = new Color(0.3f, 0.42f, 0.36f) },
            },
            Glow = new Material?[]
            {
                new Material("depot_pit_lamp", Shaders.Unlit) { color = new Color(1f, 0.92f, 0.7f) },
                new Material("depot_window", Shaders.Unlit) { color = new Color(0.72f, 0.8f, 0.88f) },
                new Material("depot_skylight", Shaders.Unlit) { color = new Color(0.85f, 0.9f, 0.95f) },
                new Material("depot_lamp", Shaders.Unlit) { color = new Color(1f, 0.95f, 0.82f) },
            },
            Rails = new Material?[]
            {
                new Material("depot_rail") { color = new Color(0.55f, 0.53f, 0.5f), emission = new Color(0.04f, 0.04f, 0.04f) },
                new Material("depot_post") { color = new Color(0.3f, 0.3f, 0.3f) },
                new Material("depot_sleeper") { color = new Color(0.35f, 0.28f, 0.22f) },
            },
            Props = new Material?[]
            {
                new Material("depot_bench_top") { color = new Color(0.45f, 0.34f, 0.24f) },
                new Material("depot_iron") { color = new Color(0.22f, 0.23f, 0.24f) },
                new Material("depot_cabinet") { color = new Color(0.35f, 0.45f, 0.55f) },
                new Material("depot_crate") { color = new Color(0.6f, 0.48f, 0.3f) },
                new Material("depot_office") { color = new Color(0.55f, 0.62f, 0.56f) },
                new Material("depot_office_window", Shaders.Unlit) { color = new Color(0.85f, 0.82f, 0.62f) },
            },
        };
    }

    /// <summary>
    /// Turns a pixel or cell position and a seed into a repeatable number from 0 to 1, both
    /// included, so the textures come out the same at each run. The low 16 bits are kept and
    /// divided by 65535.
    /// </summary>
    private static float Hash(int x, int y, int seed)
    {
        // The products overflow int on purpose; in a checked build they would throw without this.
        unchecked
        {
            uint h = (uint)(x * 73856093 ^ y * 19349663 ^ seed * 83492791);
            h = (h ^ (h >> 13)) * 1274126177u;
            return ((h ^ (h >> 16)) & 0xFFFF) / 65535f;
        }
    }

    /// <summary>
    /// Smooth noise from 0 to 1: hashes the four corners of the cell round the point and blends
    /// them. The cell size has to divide 128 and the coordinates must not be negative, or the
    /// wrapping fails.
    /// </summary>
    private static float Smooth(float x, float y, int cell, int seed)
    {
        int x0 = (int)MathF.Floor(x / cell), y0 = (int)MathF.Floor(y / cell);
        float fx = x / cell - x0, fy = y / cell - y0;
        // Eases the blend so that its slope is zero at the cell borders and no grid shows: 0.25
        // becomes 0.15625, while 0 and 1 stay.
        fx = fx * fx * (3 - 2 * fx); fy = fy * fy * (3 - 2 * fy);
        // Cells across the texture. With cell 32 there are 4, so at x 127 the right neighbour of
        // cell 3 is 4 % 4 = 0, and the pattern joins up at the edge.
        int n = 128 / cell;
        float a = Hash(x0 % n, y0 % n, seed), b = Hash((x0 + 1) % n, y0 % n, seed);
        float c = Hash(x0 % n, (y0 + 1) % n, seed), d = Hash((x0 + 1) % n, (y0 + 1) % n, seed);
        // Bilinear blend written out: with fx and fy both 0 it gives a, with both 1 everything but
        // d cancels.
        return a + (b - a) * fx + (c - a) * fy + (a - b - c + d) * fx * fy;
    }

    /// <summary>Mottled concrete that tiles.</summary>
    public static Texture Concrete(string name, Color tint, int seed)
    {
        var t = new Texture(name, 128, 128);
        for (int y = 0; y < 128; y++)
            for (int x = 0; x < 128; x++)
            {
                // Broad patches, smaller patches and single-pixel grain add up to a brightness
                // from 0.775 to 1.025. The three seeds differ so that the layers do not repeat
                // each other.
                float k = 0.8f + 0.12f * Smooth(x, y, 32, seed) + 0.08f * Smooth(x, y, 8, seed + 1) + 0.05f * (Hash(x, y, seed + 2) - 0.5f);
                t.SetPixel(x, y, new Color(tint.r * k, tint.g * k, tint.b * k));
            }
        t.Apply();
        return t;
    }

    /// <summary>Red brick in running bond.</summary>
    public static Texture Bricks(string name)
    {
        var t = new Texture(name, 128, 128);
        for (int y = 0; y < 128; y++)
            for (int x = 0; x < 128; x++)
            {
                int row = y / 16;
                // Bricks are 32 by 16 pixels, and odd rows shift by half a brick. Pixel (120, 20)
                // is in row 1: 120 + 16 = 136, so bx is 4.
                int bx = (x + (row % 2) * 16) / 32;
                // The first two pixels of each brick in both directions are mortar. For (120, 20)
                // the remainders are 4 and 8, so it is brick.
                bool mortar = y % 16 < 2 || (x + (row % 2) * 16) % 32 < 2;
                // The hash of bx and row gives one shade to a whole brick; the second adds grain
                // per pixel. Together they range from 0.825 to 1.025.
                float k = 0.85f + 0.15f * Hash(bx, row, 7) + 0.05f * (Hash(x, y, 8) - 0.5f);
                Color c = mortar ? new Color(0.66f, 0.64f, 0.6f) : new Color(0.5f * k, 0.3f * k, 0.25f * k);
                t.SetPixel(x, y, c);
            }
        t.Apply();
        return t;
    }
}
