using Peregon.Engine;
using Peregon.Game.Content.Meshes;
using Peregon.Game.Models;

namespace Peregon.Game.Content.Trains;

/// <summary>
/// The 81-707: the older car — a rounder body with a well-curved roof, blue-green sides under a
/// pale grey window band, fewer and smaller windows, and a plain rounded cab end with two small
/// windscreens, a single lamp each side low down and one over the windscreens. The controller's
/// lever sweeps round over a drum to the driver's left.
/// </summary>
public static class Model707
{
    public static TrainModel Model => TrainCatalogue.M707;

    /// <summary>The handle's local rotation is Euler(−180, b, −14.691): b turns it, the rest tilts it.</summary>
    private static float HandleTilt => ControllerPositions.Roll707;
    private static float NeutralTurn => ControllerPositions.Neutral.Yaw707;

    public static TrainModelRefs Build(Node parent)
    {
        float length = TrainFamily.CarLength(Model.Placement);
        float n = length / 2;
        var palette = new Palette
        {
            Paint = new Color(0.16f, 0.44f, 0.47f),
            Band = new Color(0.8f, 0.81f, 0.77f),
            Stripe = new Color(0.12f, 0.3f, 0.33f),
            Roof = new Color(0.46f, 0.47f, 0.47f),
            Wall = new Color(0.7f, 0.79f, 0.7f),
            Ceiling = new Color(0.9f, 0.9f, 0.84f),
            Floor = new Color(0.5f, 0.4f, 0.3f),
            Seat = new Color(0.46f, 0.28f, 0.18f),
            SeatFrame = new Color(0.4f, 0.42f, 0.4f),
            Partition = new Color(0.68f, 0.76f, 0.68f),
            FloorTexture = Liveries.Floor("707_floor", 17),
            CabWall = new Color(0.55f, 0.66f, 0.58f),
            Desk = new Color(0.36f, 0.44f, 0.4f),
            Panel = new Color(0.2f, 0.23f, 0.22f),
        };
        var look = new CarLook("707", palette, CarLook.StoreOf(parent));
        float[] doors = { -7.2f, -2.5f, 2.2f, 6.6f };
        var design = new CarDesign
        {
            Family = "707",
            Length = length,
            Width = 2.7f,
            CantY = 2.86f,
            RoofY = 3.64f,
            RoofFlatHalf = 0.42f,
            SoleInset = 0.06f,
            DoorCentres = doors,
            DoorWidth = 1.24f,
            DoorTop = 2.92f,
            WindowBottom = 2.02f,
            WindowTop = 2.72f,
            Windows = CarDesign.WindowsBetween(doors, 1.24f, 2, 0.42f, -n + 0.1f, 0, n - 2.05f, 0),
            CabLength = 2.0f,
            CabWindow = (n - 1.75f, n - 1.15f, 2.05f, 2.7f),
            FrontNose = new Curve(0.98f, n - 0.1f, 1.45f, n, 2.0f, n - 0.02f, 2.75f, n - 0.14f, 3.15f, n - 0.34f, 3.45f, n - 0.6f, 3.64f, n - 0.95f),
            FrontSide = new Curve(0.98f, n - 0.72f, 2.75f, n - 0.72f, 3.64f, n - 1.15f),
            FrontPlan = BodyLoft.Superellipse(2.6f),
            FrontSamples = 22,
            FrontFeatures = new[] { 0.1f, 0.6f },
            ExtraHeights = new[] { 1.95f, 2.15f, 2.75f, 1.9f },
            Livery = c =>
            {
                if (c.Y > 2.87f) return OuterSlot.Roof;
                if (c.Y > 1.95f) return OuterSlot.Band;
                if (c.Y > 1.9f) return OuterSlot.Stripe;
                return OuterSlot.Paint;
            },
            FrontCells = c =>
            {
                if (c.Within(0.1f, 0.6f, 2.15f, 2.75f) || c.Within(-0.6f, -0.1f, 2.15f, 2.75f))
                    return new CellLook(CellKind.Window, OuterSlot.Rubber, CabSlot.Wall);
                return null;
            },
            DriverZ = -0.5f,
            WindscreenBottom = 2.15f,
            SillAngle = 16f,
            EyeHeight = 1.3f,
            DeskTop = 0.95f,
        };
        var plan = new ModelPlan
        {
            Model = Model,
            Design = design,
            Look = look,
            Headlamps = new[] { new Lamp(-0.64f, 1.5f, 0.09f), new Lamp(0.64f, 1.5f, 0.09f), new Lamp(0f, 3.0f, 0.1f) },
            Markers = new[] { new Lamp(-0.82f, 1.5f, 0.05f), new Lamp(0.82f, 1.5f, 0.05f) },
            FrontDetails = Front,
            // The oldest desk: a wide console of four dials, a long row of lamps, few switches.
            Desk = new DeskLayout
            {
                Seed = 707, ConsoleHalf = 0.58f, ConsoleRise = 0.1f, PlateRepeat = 1.5f,
                Dials = new[] { (GaugeKind.Speed, 0.42f, 0.23f, 0.07f), (GaugeKind.Pressure, 0.42f, -0.23f, 0.07f), (GaugeKind.None, 0.45f, 0.45f, 0.05f), (GaugeKind.None, 0.45f, -0.45f, 0.05f) },
                Lamps = new[] { CabSlot.Red, CabSlot.Green, CabSlot.Green, CabSlot.Yellow, CabSlot.Red, CabSlot.Green, CabSlot.Yellow },
                LampsT = 0.88f,
                SwitchRows = new[] { (0.16f, 0.42f, 2), (0.16f, -0.42f, 2) },
                DeskSwitches = 10,
                Keep = new[] { 0.44f },
            },
            Controller = Controller,
            ReadOuts = new[] { (0.5f, 0f, 0.04f), (0.1f, 0.12f, 0.012f), (0.1f, -0.12f, 0.012f) },
            ReadOutColor = new Color(1f, 0.85f, 0.35f),
        };
        return TrainFamily.Build(plan, parent);
    }

    private static void Front(CarAssembly a, bool head)
    {
        var d = a.Design;
        var b = a.Body;
        FrontKit.Panel(a, OuterSlot.Chrome, -0.75f, 0.75f, 1.72f, 1.75f, 0.006f, 8);
        FrontKit.Handrail(a, -0.85f, 1.25f, 1.7f);
        FrontKit.Handrail(a, 0.85f, 1.25f, 1.7f);
        FrontKit.Wiper(a, -0.15f, -0.5f, 2.2f, 2.24f);
        FrontKit.Wiper(a, 0.5f, 0.15f, 2.2f, 2.24f);
        var nb = a.Nose;
        nb.Slot(OuterSlot.Under);
        float nose = d.FrontNose[d.SoleY];
        Shapes.Block(nb, new Vec3(nose - 0.6f, 0.66f, -1.0f), new Vec3(nose - 0.02f, d.SoleY, 1.0f), Color.white, 0.3f);
        // Rain strips over the windscreens and roof vents in a row.
        FrontKit.Panel(a, OuterSlot.Metal, -0.62f, 0.62f, 2.84f, 2.87f, 0.014f, 8);
        b.Slot(OuterSlot.Roof);
        for (float x = -d.Length / 2 + 1.6f; x < d.PartitionX - 0.5f; x += 2.6f)
            Shapes.Cylinder(b, new Vec3(x, d.RoofY - 0.03f, 0), new Vec3(x, d.RoofY + 0.1f, 0), 0.16f, 10, new Color(0.85f, 0.85f, 0.85f), false, true);
    }

    /// <summary>
    /// The handle turns about the upright axis of a drum to the driver's left. Its node's local
    /// rotation is Euler(−180, b, −14.691), the form the traction positions set: the lever is made so
    /// that the fixed part of that rotation stands it upright, and the pivot is turned so that "N"
    /// points it at the driver, "X3" to his right and "T3" to his left.
    /// </summary>
    private static Node? Controller(CarAssembly a, DeskFrame desk)
    {
        var d = a.Design;
        float z = d.DriverZ + 0.2f;
        Vec3 top = CabKit.Housing(a, desk, 0.72f, z, new Vec3(0.11f, 0.03f, 0.11f));
        var b = a.Cab;
        b.Slot(CabSlot.Metal);
        Shapes.Cylinder(b, top, top + new Vec3(0, 0.025f, 0), 0.1f, 16, Color.white, false, true);
        var pivot = a.Frame.Add("controller_707", new Pose(top + new Vec3(0, 0.025f, 0), Quat.Euler(0, 180f - NeutralTurn, 0)));
        var handle = new SceneObject("handle707", pivot);
        handle.Node.localRotation = Quat.Euler(ControllerPositions.Pitch707, NeutralTurn, HandleTilt);
        var lever = CabKit.Lever("707_lever_upright", new Vec3(1, 0, 0), Vec3.up, 0.2f, new Color(0.55f, 0.08f, 0.06f), new Color(0.85f, 0.85f, 0.83f));
        var fixedPart = Quat.Euler(-180f, 0, HandleTilt);
        var m = new MeshBuilder();
        Shapes.Place(m, lever, new Pose(Vec3.zero, fixedPart.inverse));
        CabKit.Show(handle, m.Build("707_handle"), a.Look);
        return handle.Node;
    }
}
