/*
 * Describes one car as data and hands it to TrainFamily.Build, together with callbacks for the
 * parts that need their own geometry. Build fills a palette, a CarDesign and a ModelPlan; Front,
 * Destinations and Controller are passed in the plan as delegates and work on the CarAssembly they
 * are given. The design is the shared state: the callbacks read nose curve, windows, roof and
 * partition from it, so a new dimension there moves their shapes too. The controller is drawn into
 * the cab mesh and yields no node to animate.
 */
using Peregon.Engine;
using Peregon.Game.Content.Meshes;
using Peregon.Game.Models;

namespace Peregon.Game.Content.Trains;

/// <summary>
/// The 81-760: a modern car with a round, strongly raked nose and one big windscreen that wraps
/// round the corners, silver sides with a dark blue window band over a light blue line, wide doors
/// and one large window per bay, a strip of small lamps low on the nose and destination displays on
/// the front and the side. The driver sits in the middle; the controller stick does not move.
/// </summary>
public static class Model760
{
    public static TrainModel Model => TrainCatalogue.M760;

    public static TrainModelRefs Build(Node parent)
    {
        float length = TrainFamily.CarLength(Model.Placement);
        // The car is centred on x = 0 with the cab at the +x end, so n is the x of the front and
        // −n that of the rear. Cab and nose dimensions are written back from n and follow a change
        // of length.
        float n = length / 2;
        var palette = new Palette
        {
            Paint = new Color(0.76f, 0.78f, 0.81f),
            Band = new Color(0.1f, 0.19f, 0.46f),
            Stripe = new Color(0.32f, 0.62f, 0.92f),
            Stripe2 = new Color(0.1f, 0.19f, 0.46f),
            Roof = new Color(0.7f, 0.71f, 0.73f),
            Mask = new Color(0.04f, 0.04f, 0.05f),
            Wall = new Color(0.88f, 0.89f, 0.9f),
            Ceiling = new Color(0.93f, 0.94f, 0.95f),
            Floor = new Color(0.55f, 0.55f, 0.57f),
            Seat = new Color(0.14f, 0.3f, 0.62f),
            SeatFrame = new Color(0.7f, 0.7f, 0.72f),
            Partition = new Color(0.8f, 0.82f, 0.85f),
            FloorTexture = Liveries.Floor("760_floor", 11),
            SeatTexture = Liveries.Fabric("760_seat", new Color(0.55f, 0.75f, 1f)),
            CabWall = new Color(0.7f, 0.72f, 0.74f),
            Desk = new Color(0.22f, 0.24f, 0.27f),
            Panel = new Color(0.1f, 0.11f, 0.12f),
        };
        var look = new CarLook("760", palette, CarLook.StoreOf(parent));
        // Listed from rear to front and used for both the doors and the windows between them. The
        // door width 1.4 is given again in the WindowsBetween call and must change together with
        // DoorWidth.
        float[] doors = { -6.45f, -2.65f, 1.15f, 4.85f };
        // The curves take pairs of height and x: FrontNose reaches n at height 1.3 and has fallen
        // back to n − 1.3 at 3.7. The heights tested in FrontCells are repeated in ExtraHeights,
        // and WindscreenBottom repeats the 2.05 lower edge of the glass, so move these together.
        var design = new CarDesign
        {
            Family = "760",
            Length = length,
            RoofY = 3.7f,
            CantY = 2.98f,
            RoofFlatHalf = 0.55f,
            DoorCentres = doors,
            DoorWidth = 1.4f,
            DoorTop = 2.98f,
            WindowBottom = 1.95f,
            WindowTop = 2.8f,
            Windows = CarDesign.WindowsBetween(doors, 1.4f, 1, 0.18f, -n + 0.1f, 0, n - 2.55f, 0),
            CabLength = 2.5f,
            CabWindow = (n - 2.4f, n - 1.6f, 1.95f, 2.8f),
            FrontNose = new Curve(0.98f, n - 0.18f, 1.3f, n, 1.8f, n - 0.02f, 2.1f, n - 0.09f, 2.6f, n - 0.3f, 3.0f, n - 0.56f, 3.35f, n - 0.88f, 3.7f, n - 1.3f),
            FrontSide = new Curve(0.98f, n - 1.15f, 2.0f, n - 1.15f, 3.0f, n - 1.35f, 3.7f, n - 1.65f),
            FrontPlan = BodyLoft.Superellipse(2.3f),
            FrontSamples = 26,
            FrontFeatures = new[] { 0.45f, 0.8f, 0.93f },
            ExtraHeights = new[] { 1.42f, 1.45f, 1.65f, 1.8f, 1.9f, 2.05f, 3.15f, 3.3f, 2.6f },
            Livery = c =>
            {
                // The first match wins and the rest is paint. The gap between band and roof is
                // deliberate in effect: a height of 2.95 fails each test and gets Paint.
                if (c.Y > 3.0f) return OuterSlot.Roof;
                if (c.Y > 1.9f && c.Y < 2.9f) return OuterSlot.Band;
                if (c.Y > 1.8f && c.Y < 1.9f) return OuterSlot.Stripe;
                return OuterSlot.Paint;
            },
            FrontCells = c =>
            {
                // The glass must be tested before the mask, whose rectangle encloses it; the other
                // way round the whole windscreen would turn solid. At height 2.5, U = 0 gives
                // glass and U = 0.95 gives the black surround.
                if (c.Within(-0.93f, 0.93f, 2.05f, 3.15f)) return new CellLook(CellKind.Window, OuterSlot.Rubber, CabSlot.Wall);
                if (c.Within(-0.97f, 0.97f, 1.9f, 3.3f)) return new CellLook(CellKind.Solid, OuterSlot.Mask, CabSlot.Wall);
                // The backing for the lamps: the plan puts them at height 1.55, the middle of this
                // strip.
                if (c.Within(-0.8f, 0.8f, 1.45f, 1.65f)) return new CellLook(CellKind.Solid, OuterSlot.Mask, CabSlot.Wall);
                // Same limits as the stripe in Livery, so the line meets the one on the sides.
                if (c.Y > 1.8f && c.Y < 1.9f) return new CellLook(CellKind.Solid, OuterSlot.Stripe, CabSlot.Wall);
                // A dark blue chin under the lamps.
                if (c.Y < 1.42f && MathF.Abs(c.U) < 0.9f) return new CellLook(CellKind.Solid, OuterSlot.Band, CabSlot.Wall);
                // No special look for this cell. Height 1.7, between the lamp strip and the
                // stripe, ends here at any U.
                return null;
            },
            DriverZ = 0.15f,
            WindscreenBottom = 2.05f,
            DeskDepth = 0.7f,
            HardSeats = true,
            ManyPoles = true,
        };
        var plan = new ModelPlan
        {
            Model = Model,
            Design = design,
            Look = look,
            Headlamps = new[] { new Lamp(-0.68f, 1.55f, 0.06f), new Lamp(-0.54f, 1.55f, 0.06f), new Lamp(0.54f, 1.55f, 0.06f), new Lamp(0.68f, 1.55f, 0.06f) },
            Markers = new[] { new Lamp(-0.4f, 1.55f, 0.04f), new Lamp(0.4f, 1.55f, 0.04f) },
            FrontDetails = Front,
            // A wide glass console: a status screen in the middle, speed and brake screens either side.
            Desk = new DeskLayout
            {
                Style = CabKit.DeskStyle.Modern, Seed = 760, ConsoleHalf = 0.62f, ConsoleRise = 0.1f, PlateRepeat = 1.5f,
                Dials = Array.Empty<(GaugeKind, float, float, float)>(),
                Screens = new[] { (GaugeKind.Speed, 0.45f, 0.33f, 0.11f, 0.065f), (GaugeKind.Pressure, 0.45f, -0.33f, 0.11f, 0.065f), (GaugeKind.None, 0.84f, 0f, 0.14f, 0.07f) },
                Lamps = new[] { CabSlot.Green, CabSlot.Yellow, CabSlot.Red, CabSlot.Green },
                LampsT = 0.15f,
                SwitchRows = new[] { (0.15f, 0.45f, 3), (0.15f, -0.45f, 3) },
                Keep = new[] { -0.45f },
            },
            Controller = Controller,
            ReadOuts = new[] { (0.45f, 0f, 0.04f), (0.1f, 0.24f, 0.012f), (0.1f, -0.24f, 0.012f) },
            ReadOutColor = new Color(0.45f, 0.85f, 1f),
            Destinations = Destinations,
            DestinationText = "Западная",
        };
        return TrainFamily.Build(plan, parent);
    }

    private static void Front(CarAssembly a, bool head)
    {
        var d = a.Design;
        var b = a.Body;
        // Both wipers run from the larger to the smaller U, so they lie parallel instead of
        // mirroring each other.
        FrontKit.Wiper(a, -0.05f, -0.6f, 2.12f, 2.2f);
        FrontKit.Wiper(a, 0.6f, 0.05f, 2.12f, 2.2f);
        // The rounded skirt under the nose.
        var nb = a.Nose;
        // A slot stays in force for the shapes added after it, so it has to be chosen before each
        // group.
        nb.Slot(OuterSlot.Paint);
        float nose = d.FrontNose[d.SoleY];
        for (int i = 0; i < 8; i++)
        {
            // Eight strips, each 0.3 wide, cover z from −1.2 to 1.2. The float product comes
            // first; i / 8 on its own would be an integer division giving 0.
            float z0 = -1.2f + 2.4f * i / 8, z1 = -1.2f + 2.4f * (i + 1) / 8;
            // A parabola in z: the skirt stands at nose − 0.05 in the middle, nose − 0.175 at z =
            // ±0.6 and nose − 0.55 at the ends. Neighbouring strips compute their common edge
            // alike, so they join.
            float x0 = nose - 0.05f - 0.5f * (z0 / 1.2f) * (z0 / 1.2f), x1 = nose - 0.05f - 0.5f * (z1 / 1.2f) * (z1 / 1.2f);
            Shapes.Quad(nb, new Vec3(x0, 0.6f, z0), new Vec3(x0, d.SoleY, z0), new Vec3(x1, d.SoleY, z1), new Vec3(x1, 0.6f, z1), new Vec3(1, 0, 0), new Color(0.85f, 0.85f, 0.85f), 0.25f);
        }
        nb.Slot(OuterSlot.Under);
        Shapes.Block(nb, new Vec3(nose - 0.9f, 0.58f, -1.25f), new Vec3(nose - 0.3f, 0.64f, 1.25f), Color.white);
        b.Slot(OuterSlot.Roof);
        // Housings 2.2 long with gaps of 2.3. The test looks at the rear edge, so the last one may
        // reach up to 1.2 past the partition. They start 0.04 below the roof to leave no slit, and
        // their half width equals RoofFlatHalf.
        for (float x = -d.Length / 2 + 2f; x < d.PartitionX - 1f; x += 4.5f)
            Shapes.Block(b, new Vec3(x, d.RoofY - 0.04f, -0.55f), new Vec3(x + 2.2f, d.RoofY + 0.12f, 0.55f), new Color(0.92f, 0.92f, 0.92f), 0.3f);
    }

    /// <summary>
    /// Draws the dark backings and returns the poses for the text on them.
    /// </summary>
    private static (Pose front, Pose side) Destinations(CarAssembly a)
    {
        var d = a.Design;
        // The front display sits in the black band over the windscreen.
        FrontKit.Panel(a, OuterSlot.Rubber, -0.42f, 0.42f, 3.165f, 3.285f, 0.006f, 6);
        // Height 3.225 is the middle of the panel, which fits between the glass top at 3.15 and
        // the mask top at 3.3.
        Vec3 p = a.Loft.Point(BodySide.Front, 0, 3.225f), nrm = a.Loft.Normal(BodySide.Front, 0, 3.225f);
        // The text floats 0.014 off the body, 0.008 in front of the panel, so the two surfaces
        // don't coincide. Look is given the direction into the car, here and for the side display.
        var front = new Pose(p + nrm * 0.014f, TrainFamily.Look(-nrm));
        // The side display behind the glass of the window next to the cab, on the left.
        float x0 = d.Windows[^1].x0 + 0.25f, x1 = d.Windows[^1].x1 - 0.25f;
        // Just inside the body side. The 0.25 margins at both ends need a last window wider than
        // 0.5, or x0 and x1 would cross.
        float z = d.HalfWidth - 0.07f;
        a.Saloon.Slot(SaloonSlot.Dark);
        Shapes.Quad(a.Saloon, new Vec3(x0, 2.58f, z), new Vec3(x0, 2.76f, z), new Vec3(x1, 2.76f, z), new Vec3(x1, 2.58f, z), new Vec3(0, 0, 1), Color.white, 0);
        // Centred on the backing, whose heights 2.58 and 2.76 average 2.67, and 0.004 nearer the
        // glass.
        var side = new Pose(new Vec3((x0 + x1) / 2, 2.67f, z + 0.004f), TrainFamily.Look(new Vec3(0, 0, -1)));
        return (front, side);
    }

    /// <summary>The driver's stick to the right; on this car it does not follow the traction positions.</summary>
    private static Node? Controller(CarAssembly a, DeskFrame desk)
    {
        var d = a.Design;
        Vec3 top = CabKit.Housing(a, desk, 0.6f, d.DriverZ - 0.7f, new Vec3(0.13f, 0.06f, 0.08f));
        var b = a.Cab;
        b.Slot(CabSlot.Metal);
        Shapes.Cylinder(b, top, top + new Vec3(0, 0.12f, 0), 0.012f, 8, Color.white, false, false);
        b.Slot(CabSlot.Button);
        // The grip starts 0.01 below the top of the shaft, so the two overlap without a gap.
        Shapes.Cylinder(b, top + new Vec3(0, 0.11f, 0), top + new Vec3(0, 0.2f, 0), 0.022f, 10, Color.white, true, true, 0.2f, 0.028f);
        // The stick is part of the cab mesh, so there is no separate node to hand back for the
        // traction positions to move.
        return null;
    }
}
