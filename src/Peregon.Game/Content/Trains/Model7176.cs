using Peregon.Engine;
using Peregon.Game.Content.Meshes;
using Peregon.Game.Models;

namespace Peregon.Game.Content.Trains;

/// <summary>
/// The 81-717.6: the 81-717 body modernised — the same ribbed sides and door layout, a new moulded
/// cab end with one wide windscreen in a black mask and a row of small lamps, and a new livery: pale
/// grey with a slate window band over a red line. Its controller handle slides in a slot.
/// </summary>
public static class Model7176
{
    public static TrainModel Model => TrainCatalogue.M7176;

    /// <summary>The handle's local x at "N"; the traction positions move it between −9.7 and −9.554.</summary>
    private static float NeutralX => ControllerPositions.Neutral.X8p6;

    public static TrainModelRefs Build(Node parent)
    {
        float length = TrainFamily.CarLength(Model.Placement);
        float n = length / 2;
        var palette = new Palette
        {
            Paint = new Color(0.86f, 0.87f, 0.88f),
            Band = new Color(0.2f, 0.26f, 0.36f),
            Stripe = new Color(0.78f, 0.1f, 0.1f),
            Stripe2 = new Color(0.2f, 0.26f, 0.36f),
            Roof = new Color(0.52f, 0.53f, 0.55f),
            Mask = new Color(0.05f, 0.05f, 0.06f),
            Wall = new Color(0.9f, 0.9f, 0.9f),
            Ceiling = new Color(0.94f, 0.94f, 0.94f),
            Floor = new Color(0.36f, 0.37f, 0.4f),
            Seat = new Color(0.3f, 0.35f, 0.46f),
            SeatFrame = new Color(0.6f, 0.6f, 0.62f),
            Partition = new Color(0.82f, 0.83f, 0.85f),
            FloorTexture = Liveries.Floor("7176_floor", 19),
            SeatTexture = Liveries.Fabric("7176_seat", new Color(0.75f, 0.2f, 0.2f), 6),
            CabWall = new Color(0.7f, 0.71f, 0.72f),
            Desk = new Color(0.25f, 0.27f, 0.3f),
            Panel = new Color(0.12f, 0.13f, 0.15f),
        };
        var look = new CarLook("7176", palette, CarLook.StoreOf(parent));
        float[] doors = { -7.3f, -2.55f, 2.2f, 6.95f };
        var design = new CarDesign
        {
            Family = "7176",
            Length = length,
            DoorCentres = doors,
            Windows = CarDesign.WindowsBetween(doors, 1.28f, 2, 0.2f, -n + 0.15f, 1, n - 2.15f, 0),
            CabLength = 2.1f,
            CabWindow = (n - 1.9f, n - 1.2f, 2.0f, 2.82f),
            FrontNose = new Curve(0.98f, n - 0.1f, 1.4f, n, 1.9f, n - 0.02f, 2.5f, n - 0.12f, 2.95f, n - 0.28f, 3.3f, n - 0.5f, 3.66f, n - 0.85f),
            FrontSide = new Curve(0.98f, n - 0.75f, 2.5f, n - 0.75f, 3.66f, n - 1.1f),
            FrontPlan = BodyLoft.Superellipse(3.0f),
            FrontSamples = 22,
            FrontFeatures = new[] { 0.85f, 0.95f, 0.4f, 0.72f },
            ExtraHeights = new[] { 1.3f, 1.35f, 1.55f, 1.8f, 1.9f, 2.02f, 2.95f, 3.05f, 1.2f, 1.62f },
            Livery = c =>
            {
                if (c.Y > 3.03f) return OuterSlot.Roof;
                if (c.Y > 1.9f && c.Y < 2.92f) return OuterSlot.Band;
                if (c.Y > 1.8f && c.Y < 1.9f) return OuterSlot.Stripe;
                return OuterSlot.Paint;
            },
            FrontCells = c =>
            {
                if (c.Within(-0.85f, 0.85f, 2.02f, 2.95f)) return new CellLook(CellKind.Window, OuterSlot.Rubber, CabSlot.Wall);
                if (c.Within(-0.95f, 0.95f, 1.9f, 3.05f)) return new CellLook(CellKind.Solid, OuterSlot.Mask, CabSlot.Wall);
                if (c.Within(-0.72f, 0.72f, 1.35f, 1.55f)) return new CellLook(CellKind.Solid, OuterSlot.Mask, CabSlot.Wall);
                if (c.Y > 1.8f && c.Y < 1.9f) return new CellLook(CellKind.Solid, OuterSlot.Stripe, CabSlot.Wall);
                // The moulded front is slate below the lamps.
                if (c.Y < 1.3f) return new CellLook(CellKind.Solid, OuterSlot.Band, CabSlot.Wall);
                return null;
            },
            DriverZ = -0.1f,
            WindscreenBottom = 2.02f,
            DeskTop = 0.88f,
        };
        var plan = new ModelPlan
        {
            Model = Model,
            Design = design,
            Look = look,
            Headlamps = new[] { new Lamp(-0.62f, 1.45f, 0.05f), new Lamp(-0.5f, 1.45f, 0.05f), new Lamp(0.5f, 1.45f, 0.05f), new Lamp(0.62f, 1.45f, 0.05f) },
            Markers = new[] { new Lamp(-0.38f, 1.45f, 0.04f), new Lamp(0.38f, 1.45f, 0.04f) },
            FrontDetails = Front,
            // The rebuilt desk: the old dial for the brakes beside a new speed screen and a status screen.
            Desk = new DeskLayout
            {
                Style = CabKit.DeskStyle.Modern, Seed = 7176, ConsoleHalf = 0.5f,
                Dials = new[] { (GaugeKind.Pressure, 0.5f, -0.28f, 0.07f) },
                Screens = new[] { (GaugeKind.Speed, 0.5f, 0.27f, 0.12f, 0.065f), (GaugeKind.None, 0.84f, 0f, 0.09f, 0.05f) },
                Lamps = new[] { CabSlot.Green, CabSlot.Yellow, CabSlot.Red },
                LampsT = 0.88f, LampsDz = -0.28f,
                SwitchRows = new[] { (0.88f, 0.27f, 4) },
                Keep = new[] { -0.44f },
            },
            Controller = Controller,
            ReadOuts = new[] { (0.45f, 0f, 0.04f), (0.1f, 0.12f, 0.012f), (0.1f, -0.12f, 0.012f) },
            Informator = (0.14f, 0f, 0.01f),
            ReadOutColor = new Color(1f, 0.3f, 0.25f),
        };
        return TrainFamily.Build(plan, parent);
    }

    private static void Front(CarAssembly a, bool head)
    {
        var d = a.Design;
        var b = a.Body;
        // The 81-717's ribbed sides, kept under the new paint.
        Model717.RibbedSides(a);
        float n = d.Length / 2;
        FrontKit.Panel(a, OuterSlot.Stripe, -0.95f, 0.95f, 1.8f, 1.9f, 0.004f, 10);
        FrontKit.Wiper(a, -0.05f, -0.6f, 2.08f, 2.14f);
        FrontKit.Wiper(a, 0.6f, 0.05f, 2.08f, 2.14f);
        FrontKit.Handrail(a, -0.9f, 1.2f, 1.65f);
        FrontKit.Handrail(a, 0.9f, 1.2f, 1.65f);
        var nb = a.Nose;
        nb.Slot(OuterSlot.Under);
        float nose = d.FrontNose[d.SoleY];
        Shapes.Block(nb, new Vec3(nose - 0.65f, 0.6f, -1.1f), new Vec3(nose - 0.04f, d.SoleY, 1.1f), Color.white, 0.3f);
        nb.Slot(OuterSlot.Paint);
        Shapes.Block(nb, new Vec3(nose - 0.12f, 0.62f, -1.12f), new Vec3(nose + 0.02f, 0.8f, 1.12f), Color.white, 0.3f);
        b.Slot(OuterSlot.Metal);
        for (float x = -n + 2f; x < d.PartitionX - 0.5f; x += 3.2f)
            Shapes.Block(b, new Vec3(x, d.RoofY - 0.02f, -0.35f), new Vec3(x + 0.9f, d.RoofY + 0.06f, 0.35f), Color.white, 0.3f);
    }

    /// <summary>
    /// The handle slides fore and aft in a slot to the driver's right. Its node's local x is what the
    /// traction positions set; the pivot is turned so that "X3" is forward and "T3" back towards the driver.
    /// </summary>
    private static Node? Controller(CarAssembly a, DeskFrame desk)
    {
        var d = a.Design;
        float z = d.DriverZ - 0.42f;
        Vec3 top = CabKit.Housing(a, desk, 0.5f, z, new Vec3(0.16f, 0.035f, 0.07f));
        var b = a.Cab;
        b.Slot(CabSlot.Panel);
        Shapes.Block(b, top + new Vec3(-0.11f, 0, -0.012f), top + new Vec3(0.11f, 0.004f, 0.012f), Color.white);
        var pivot = a.Frame.Add("controller_8p6", new Pose(top + new Vec3(NeutralX, 0, 0), Quat.Euler(0, 180, 0)));
        var handle = new SceneObject("handle8p6", pivot);
        handle.Node.localPosition = new Vec3(NeutralX, 0, 0);
        CabKit.Show(handle, CabKit.Stick("8p6_handle", new Color(0.75f, 0.1f, 0.08f), new Color(0.8f, 0.81f, 0.83f), 0.085f), a.Look);
        return handle.Node;
    }
}
