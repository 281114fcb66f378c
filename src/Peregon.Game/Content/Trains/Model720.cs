using Peregon.Engine;
using Peregon.Game.Content.Meshes;
using Peregon.Game.Models;

namespace Peregon.Game.Content.Trains;

/// <summary>
/// The 81-720: a modern car with an angular nose — a flat raked face with straight chamfers at the
/// corners — white sides with a black window band and a turquoise line under it, two windows per
/// bay, rows of small lamps low on the face. The controller handle slides fore and aft in its slot.
/// </summary>
public static class Model720
{
    public static TrainModel Model => TrainCatalogue.M720;

    /// <summary>The handle's rest place: the local x and y of "N".</summary>
    private static float NeutralX => ControllerPositions.Neutral.X720;
    private static float NeutralY => ControllerPositions.Neutral.Y720;

    public static TrainModelRefs Build(Node parent)
    {
        float length = TrainFamily.CarLength(Model.Placement);
        float n = length / 2;
        var palette = new Palette
        {
            Paint = new Color(0.9f, 0.9f, 0.88f),
            Band = new Color(0.08f, 0.08f, 0.1f),
            Stripe = new Color(0.0f, 0.56f, 0.53f),
            Stripe2 = new Color(0.28f, 0.3f, 0.32f),
            Roof = new Color(0.58f, 0.6f, 0.6f),
            Mask = new Color(0.06f, 0.06f, 0.07f),
            Wall = new Color(0.84f, 0.86f, 0.84f),
            Ceiling = new Color(0.92f, 0.93f, 0.92f),
            Floor = new Color(0.42f, 0.44f, 0.45f),
            Seat = new Color(0.34f, 0.46f, 0.43f),
            SeatFrame = new Color(0.55f, 0.56f, 0.58f),
            Partition = new Color(0.76f, 0.78f, 0.76f),
            FloorTexture = Liveries.Floor("720_floor", 13),
            SeatTexture = Liveries.Fabric("720_seat", new Color(0.2f, 0.25f, 0.3f), 4),
            CabWall = new Color(0.55f, 0.58f, 0.6f),
            Desk = new Color(0.28f, 0.3f, 0.32f),
            Panel = new Color(0.12f, 0.13f, 0.14f),
        };
        var look = new CarLook("720", palette, CarLook.StoreOf(parent));
        float[] doors = { -6.45f, -2.65f, 1.15f, 4.85f };
        var design = new CarDesign
        {
            Family = "720",
            Length = length,
            CantY = 3.02f,
            RoofY = 3.66f,
            RoofFlatHalf = 0.78f,
            DoorCentres = doors,
            DoorWidth = 1.3f,
            DoorTop = 2.98f,
            WindowBottom = 1.93f,
            WindowTop = 2.82f,
            Windows = CarDesign.WindowsBetween(doors, 1.3f, 2, 0.15f, -n + 0.1f, 1, n - 2.55f, 0),
            CabLength = 2.5f,
            CabWindow = (n - 2.35f, n - 1.5f, 1.95f, 2.82f),
            FrontNose = new Curve(0.98f, n - 0.04f, 1.95f, n, 2.05f, n - 0.03f, 2.55f, n - 0.23f, 3.05f, n - 0.44f, 3.3f, n - 0.62f, 3.66f, n - 0.95f),
            FrontSide = new Curve(0.98f, n - 0.9f, 2.05f, n - 0.9f, 3.05f, n - 1.15f, 3.66f, n - 1.45f),
            FrontPlan = BodyLoft.Chamfered(0.3f, 0.04f),
            FrontSamples = 12,
            FrontFeatures = new[] { 0.7f, 0.86f, 0.3f, 0.5f },
            ExtraHeights = new[] { 1.62f, 1.68f, 1.75f, 1.88f, 2.1f, 3.05f, 3.18f, 1.42f, 1.6f },
            CreaseAngle = 20f,
            Livery = c =>
            {
                if (c.Y > 3.03f) return OuterSlot.Roof;
                if (c.Y > 1.88f && c.Y < 2.95f) return OuterSlot.Band;
                if (c.Y > 1.75f && c.Y < 1.88f) return OuterSlot.Stripe;
                if (c.Y > 1.62f && c.Y < 1.68f) return OuterSlot.Stripe2;
                return OuterSlot.Paint;
            },
            FrontCells = c =>
            {
                if (c.Within(-0.86f, 0.86f, 2.1f, 3.05f)) return new CellLook(CellKind.Window, OuterSlot.Rubber, CabSlot.Wall);
                if (c.Within(-0.99f, 0.99f, 1.88f, 3.18f)) return new CellLook(CellKind.Solid, OuterSlot.Mask, CabSlot.Wall);
                if (c.Within(-0.86f, 0.86f, 1.42f, 1.62f)) return new CellLook(CellKind.Solid, OuterSlot.Mask, CabSlot.Wall);
                if (c.Y > 1.75f && c.Y < 1.88f) return new CellLook(CellKind.Solid, OuterSlot.Stripe, CabSlot.Wall);
                return null;
            },
            DriverZ = 0.2f,
            WindscreenBottom = 2.1f,
            DeskDepth = 0.66f,
        };
        var plan = new ModelPlan
        {
            Model = Model,
            Design = design,
            Look = look,
            Headlamps = new[] { new Lamp(-0.74f, 1.52f, 0.05f), new Lamp(-0.62f, 1.52f, 0.05f), new Lamp(-0.5f, 1.52f, 0.05f), new Lamp(0.5f, 1.52f, 0.05f), new Lamp(0.62f, 1.52f, 0.05f), new Lamp(0.74f, 1.52f, 0.05f) },
            Markers = new[] { new Lamp(-0.36f, 1.52f, 0.04f), new Lamp(0.36f, 1.52f, 0.04f) },
            FrontDetails = Front,
            // Two wide screens for the speed and the brakes either side of a big read-out, push buttons behind.
            Desk = new DeskLayout
            {
                Style = CabKit.DeskStyle.Modern, Seed = 720, ConsoleHalf = 0.55f, ConsoleRise = 0.14f,
                Dials = Array.Empty<(GaugeKind, float, float, float)>(),
                Screens = new[] { (GaugeKind.Speed, 0.5f, 0.26f, 0.1f, 0.065f), (GaugeKind.Pressure, 0.5f, -0.26f, 0.1f, 0.065f) },
                Lamps = new[] { CabSlot.Green, CabSlot.Green, CabSlot.Yellow, CabSlot.Red },
                LampsT = 0.88f,
                SwitchRows = new[] { (0.88f, 0.3f, 4), (0.88f, -0.3f, 4) },
                Keep = new[] { 0.44f },
            },
            Controller = Controller,
            ReadOuts = new[] { (0.5f, 0f, 0.05f), (0.2f, 0.12f, 0.012f), (0.2f, -0.12f, 0.012f) },
            MainReadOutSize = 0.08f,
            ReadOutColor = new Color(0.35f, 1f, 0.75f),
        };
        return TrainFamily.Build(plan, parent);
    }

    private static void Front(CarAssembly a, bool head)
    {
        var d = a.Design;
        var b = a.Body;
        FrontKit.Wiper(a, -0.1f, -0.62f, 2.16f, 2.2f);
        FrontKit.Wiper(a, 0.62f, 0.1f, 2.16f, 2.2f);
        FrontKit.Panel(a, OuterSlot.Stripe, -0.99f, 0.99f, 1.75f, 1.88f, 0.004f, 8);
        // A turquoise chevron below the lamps, and an angular skirt.
        FrontKit.Panel(a, OuterSlot.Stripe, -0.3f, 0.3f, 1.2f, 1.3f, 0.006f, 4);
        var nb = a.Nose;
        nb.Slot(OuterSlot.Under);
        float nose = d.FrontNose[d.SoleY];
        var pts = new[] { new Vec3(nose - 0.7f, 0.58f, -1.25f), new Vec3(nose - 0.25f, 0.58f, -0.9f), new Vec3(nose - 0.02f, 0.58f, -0.5f), new Vec3(nose - 0.02f, 0.58f, 0.5f), new Vec3(nose - 0.25f, 0.58f, 0.9f), new Vec3(nose - 0.7f, 0.58f, 1.25f) };
        for (int i = 0; i + 1 < pts.Length; i++)
        {
            Vec3 p0 = pts[i], p1 = pts[i + 1];
            Vec3 out0 = Vec3.Cross(Vec3.up, p1 - p0);
            Shapes.Quad(nb, p0, p0 with { y = d.SoleY + 0.02f }, p1 with { y = d.SoleY + 0.02f }, p1, -out0, new Color(0.9f, 0.9f, 0.9f), 0.2f);
        }
        b.Slot(OuterSlot.Roof);
        for (float x = -d.Length / 2 + 2.5f; x < d.PartitionX - 1f; x += 5f)
            Shapes.Block(b, new Vec3(x, d.RoofY - 0.04f, -0.7f), new Vec3(x + 2.6f, d.RoofY + 0.18f, 0.7f), new Color(0.92f, 0.92f, 0.92f), 0.3f);
    }

    /// <summary>
    /// The handle slides in a slot on the desk to the driver's left. Its node's local x and y are the
    /// ones the traction positions set; the pivot sits so that "N" puts the grip over the middle of the
    /// slot, "X3" forward and up, "T3" back and down.
    /// </summary>
    private static Node? Controller(CarAssembly a, DeskFrame desk)
    {
        var d = a.Design;
        float z = d.DriverZ + 0.38f;
        Vec3 top = CabKit.Housing(a, desk, 0.75f, z, new Vec3(0.16f, 0.03f, 0.07f));
        var b = a.Cab;
        b.Slot(CabSlot.Panel);
        Shapes.Block(b, top + new Vec3(-0.11f, 0, -0.012f), top + new Vec3(0.11f, 0.004f, 0.012f), Color.white);
        // Turned end for end, the pivot's +x points back towards the driver.
        Vec3 pivotAt = top + new Vec3(NeutralX, -NeutralY, 0);
        var pivot = a.Frame.Add("controller_720", new Pose(pivotAt, Quat.Euler(0, 180, 0)));
        var handle = new SceneObject("handle720", pivot);
        handle.Node.localPosition = new Vec3(NeutralX, NeutralY, 0);
        CabKit.Show(handle, CabKit.Stick("720_handle", new Color(0.95f, 0.62f, 0.1f), new Color(0.8f, 0.81f, 0.83f), 0.08f), a.Look);
        return handle.Node;
    }
}
