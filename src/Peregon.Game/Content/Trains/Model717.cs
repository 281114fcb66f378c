using Peregon.Engine;
using Peregon.Game.Content.Meshes;
using Peregon.Game.Models;

namespace Peregon.Game.Content.Trains;

/// <summary>
/// The 81-717: the classic Soviet-era metro car. Blue body with a pale grey window band over a thin
/// white line, ribbed lower sides, a rounded cab end with two windscreens in a black surround, two
/// pairs of round headlamps low on the front with red markers outboard. Four double doors a side,
/// two big windows between them. The driver sits left of centre; the controller to his left turns
/// its handle in a flat arc.
/// </summary>
public static class Model717
{
    public static TrainModel Model => TrainCatalogue.M717;

    public static TrainModelRefs Build(Node parent)
    {
        float length = TrainFamily.CarLength(Model.Placement);
        float n = length / 2;
        var palette = new Palette
        {
            Paint = new Color(0.2f, 0.44f, 0.74f),
            Band = new Color(0.84f, 0.86f, 0.87f),
            Stripe = new Color(0.96f, 0.96f, 0.94f),
            Roof = new Color(0.5f, 0.52f, 0.54f),
            Wall = new Color(0.86f, 0.81f, 0.68f),
            Ceiling = new Color(0.93f, 0.91f, 0.84f),
            Floor = new Color(0.45f, 0.38f, 0.32f),
            Seat = new Color(0.38f, 0.18f, 0.12f),
            Partition = new Color(0.8f, 0.76f, 0.64f),
            FloorTexture = Liveries.Floor("717_floor"),
            CabWall = new Color(0.52f, 0.64f, 0.6f),
            Desk = new Color(0.4f, 0.5f, 0.52f),
            Panel = new Color(0.2f, 0.25f, 0.26f),
        };
        var look = new CarLook("717", palette, CarLook.StoreOf(parent));
        float[] doors = { -6.9f, -2.4f, 2.1f, 6.6f };
        var design = new CarDesign
        {
            Family = "717",
            Length = length,
            DoorCentres = doors,
            Windows = CarDesign.WindowsBetween(doors, 1.28f, 2, 0.2f, -n + 0.15f, 1, n - 2.3f, 0),
            CabLength = 2.1f,
            CabWindow = (n - 1.85f, n - 1.1f, 2.0f, 2.82f),
            FrontNose = new Curve(0.98f, n - 0.05f, 1.5f, n, 2.05f, n - 0.01f, 2.9f, n - 0.13f, 3.25f, n - 0.26f, 3.5f, n - 0.45f, 3.66f, n - 0.75f),
            FrontSide = new Curve(0.98f, n - 0.6f, 2.9f, n - 0.6f, 3.66f, n - 0.95f),
            FrontPlan = BodyLoft.Superellipse(3.2f),
            FrontFeatures = new[] { 0.05f, 0.82f, 0.9f },
            ExtraHeights = new[] { 1.86f, 1.98f, 2.06f, 2.86f, 2.95f, 1.2f, 1.62f, 1.78f },
            Livery = c =>
            {
                if (c.Y > 3.03f) return OuterSlot.Roof;
                if (c.Y > 1.95f) return OuterSlot.Band;
                if (c.Y > 1.86f) return OuterSlot.Stripe;
                return OuterSlot.Paint;
            },
            FrontCells = c =>
            {
                if (c.Within(-0.82f, -0.05f, 2.06f, 2.86f) || c.Within(0.05f, 0.82f, 2.06f, 2.86f))
                    return new CellLook(CellKind.Window, OuterSlot.Rubber, CabSlot.Wall);
                if (c.Within(-0.9f, 0.9f, 1.98f, 2.95f)) return new CellLook(CellKind.Solid, OuterSlot.Mask, CabSlot.Wall);
                return null;
            },
            DriverZ = 0.3f,
            WindscreenBottom = 2.06f,
        };
        var plan = new ModelPlan
        {
            Model = Model,
            Design = design,
            Look = look,
            Headlamps = new[] { new Lamp(-0.72f, 1.52f, 0.085f), new Lamp(-0.55f, 1.52f, 0.085f), new Lamp(0.55f, 1.52f, 0.085f), new Lamp(0.72f, 1.52f, 0.085f) },
            Markers = new[] { new Lamp(-0.86f, 1.7f, 0.05f), new Lamp(0.86f, 1.7f, 0.05f) },
            FrontDetails = Front,
            // Two big dials either side of the speed read-out, a row of lamps under the windscreen, toggles behind.
            Desk = new DeskLayout
            {
                Seed = 717, ConsoleHalf = 0.36f,
                Dials = new[] { (GaugeKind.Speed, 0.52f, 0.2f, 0.07f), (GaugeKind.Pressure, 0.52f, -0.2f, 0.07f) },
                LampsT = 0.88f,
                SwitchRows = new[] { (0.88f, 0.25f, 2), (0.88f, -0.25f, 2) },
                Keep = new[] { 0.5f },
            },
            ReadOuts = new[] { (0.5f, 0f, 0.04f), (0.1f, 0.12f, 0.012f), (0.1f, -0.12f, 0.012f) },
            Controller = Controller,
            ReadOutColor = new Color(1f, 0.4f, 0.2f),
        };
        return TrainFamily.Build(plan, parent);
    }

    /// <summary>The ribs along the lower sides, between the doors (the 81-717.6 keeps them under its new paint).</summary>
    internal static void RibbedSides(CarAssembly a)
    {
        var d = a.Design;
        var b = a.Body;
        b.Slot(OuterSlot.Paint);
        float n = d.Length / 2;
        var spans = new List<(float, float)>();
        float prev = -n + 0.25f;
        foreach (var x in d.DoorCentres) { spans.Add((prev, x - d.DoorWidth / 2 - 0.12f)); prev = x + d.DoorWidth / 2 + 0.12f; }
        spans.Add((prev, d.PartitionX + 0.3f));
        foreach (var (x0, x1) in spans)
            foreach (float s in new[] { -1f, 1f })
                foreach (float y in new[] { 1.25f, 1.42f, 1.59f })
                    Shapes.Box(b, new Vec3((x0 + x1) / 2, y, s * (d.HalfWidth + 0.008f)), new Vec3((x1 - x0) / 2, 0, 0), new Vec3(0, 0.022f, 0), new Vec3(0, 0, 0.012f), Color.white, 0.3f);
    }

    private static void Front(CarAssembly a, bool head)
    {
        var d = a.Design;
        var b = a.Body;
        RibbedSides(a);
        float n = d.Length / 2;
        // A chrome line under the windscreen surround, wipers, grab rails, the route plate.
        FrontKit.Panel(a, OuterSlot.Chrome, -0.9f, 0.9f, 1.9f, 1.94f, 0.008f, 10);
        FrontKit.Wiper(a, -0.3f, -0.7f, 2.1f, 2.15f);
        FrontKit.Wiper(a, 0.7f, 0.3f, 2.1f, 2.15f);
        FrontKit.Handrail(a, -0.93f, 1.25f, 1.75f);
        FrontKit.Handrail(a, 0.93f, 1.25f, 1.75f);
        FrontKit.Panel(a, OuterSlot.Band, 0.5f, 0.78f, 2.7f, 2.84f, 0.012f, 3);
        // The buffer beam and the skirt under the cab.
        var nb = a.Nose;
        nb.Slot(OuterSlot.Under);
        float nose = d.FrontNose[d.SoleY];
        Shapes.Block(nb, new Vec3(nose - 0.7f, 0.62f, -1.05f), new Vec3(nose - 0.02f, d.SoleY, 1.05f), Color.white, 0.3f);
        nb.Slot(OuterSlot.Rubber);
        Shapes.Block(nb, new Vec3(nose - 0.05f, 0.88f, -0.9f), new Vec3(nose + 0.04f, 1.02f, 0.9f), Color.white, 0.3f);
        // Roof vents along the car.
        b.Slot(OuterSlot.Metal);
        for (float x = -n + 2f; x < d.PartitionX - 0.5f; x += 3.2f)
            Shapes.Block(b, new Vec3(x, d.RoofY - 0.02f, -0.35f), new Vec3(x + 0.9f, d.RoofY + 0.06f, 0.35f), Color.white, 0.3f);
    }

    /// <summary>The controller to the driver's left: a housing with a lever that swings flat over it.</summary>
    private static Node? Controller(CarAssembly a, DeskFrame desk)
    {
        var d = a.Design;
        Vec3 top = CabKit.Housing(a, desk, 0.2f, d.DriverZ + 0.33f, new Vec3(0.12f, 0.045f, 0.1f));
        // The handle turns about the housing's upright axis: the pivot's z is up, its −y towards the windscreen.
        var pivot = a.Frame.Add("controller_717", new Pose(top, Quat.LookRotation(Vec3.up, new Vec3(-1, 0, 0))));
        var handle = new SceneObject("handle", pivot);
        handle.Node.localRotation = Quat.Euler(0, 0, 0);
        CabKit.Show(handle, CabKit.Lever("717_handle", new Vec3(0, -1, 0), new Vec3(0, 0, 1), 0.24f, new Color(0.1f, 0.1f, 0.1f), new Color(0.85f, 0.86f, 0.88f)), a.Look);
        return handle.Node;
    }
}
