/*
 * Describes one car as data and has TrainFamily.Build turn it into a model under the given parent.
 * Build sets up palette, CarDesign and ModelPlan, and the plan carries Front and Controller as
 * delegates that add the geometry special to this car. Both take their positions from the design
 * in the CarAssembly, so door centres, widths and heights set in Build also steer the fluting and
 * the front fittings. Controller draws a fixed handle into the cab mesh and returns no node.
 */
using Peregon.Engine;
using Peregon.Game.Content.Meshes;
using Peregon.Game.Models;

namespace Peregon.Game.Content.Trains;

/// <summary>
/// The R143: a wide stainless-steel car with fluted sides, a black band round the windows over a
/// thin coloured stripe, and a flat front with a central storm door between two windows, the route
/// sign above it and the lamps low on the steel. The operator's cab is on the right; its master
/// controller does not move with the traction positions.
/// </summary>
public static class ModelR143
{
    public static TrainModel Model => TrainCatalogue.R143;

    public static TrainModelRefs Build(Node parent)
    {
        float length = TrainFamily.CarLength(Model.Placement);
        // Half the length: x = 0 is the middle of the car, the cab end lies at +n and the rear at
        // −n.
        float n = length / 2;
        var palette = new Palette
        {
            Paint = new Color(0.8f, 0.81f, 0.83f),
            Band = new Color(0.05f, 0.05f, 0.06f),
            Stripe = new Color(0.3f, 0.44f, 0.7f),
            Roof = new Color(0.62f, 0.63f, 0.64f),
            SteelTexture = Liveries.Flutes("r143_flutes", 10),
            Wall = new Color(0.8f, 0.81f, 0.8f),
            Ceiling = new Color(0.9f, 0.9f, 0.9f),
            Floor = new Color(0.5f, 0.49f, 0.47f),
            Seat = new Color(0.28f, 0.36f, 0.55f),
            SeatFrame = new Color(0.6f, 0.6f, 0.62f),
            Partition = new Color(0.72f, 0.74f, 0.76f),
            FloorTexture = Liveries.Floor("r143_floor", 7),
            CabWall = new Color(0.62f, 0.63f, 0.64f),
            Desk = new Color(0.3f, 0.31f, 0.33f),
            Panel = new Color(0.14f, 0.14f, 0.15f),
        };
        var look = new CarLook("r143", palette, CarLook.StoreOf(parent));
        // Keep these in ascending order: Front walks them from rear to front to lay the fluting
        // between doors. The width 1.27 appears both in DoorWidth and in the WindowsBetween call.
        float[] doors = { -6.3f, -2.1f, 2.1f, 6.2f };
        // The nose curve holds x = n up to height 3.1 and the plan is a superellipse with exponent
        // 12, close to a rectangle; together they make the flat face. A low exponent would round
        // it.
        var design = new CarDesign
        {
            Family = "r143",
            Length = length,
            Width = 3.0f,
            FloorY = 1.16f,
            CantY = 3.06f,
            RoofY = 3.62f,
            RoofFlatHalf = 1.05f,
            SoleInset = 0.0f,
            DoorCentres = doors,
            DoorWidth = 1.27f,
            DoorTop = 3.0f,
            WindowBottom = 1.98f,
            WindowTop = 2.8f,
            Windows = CarDesign.WindowsBetween(doors, 1.27f, 2, 0.22f, -n + 0.15f, 1, n - 1.7f, 0),
            CabLength = 1.7f,
            CabWindow = (n - 1.45f, n - 0.6f, 2.05f, 2.8f),
            FrontNose = new Curve(0.98f, n, 3.1f, n, 3.45f, n - 0.05f, 3.62f, n - 0.2f),
            FrontSide = new Curve(0.98f, n - 0.1f, 3.1f, n - 0.1f, 3.62f, n - 0.3f),
            FrontPlan = BodyLoft.Superellipse(12f),
            FrontSamples = 16,
            FrontFeatures = new[] { 0.14f, 0.22f, 0.32f, 0.78f, 0.86f },
            ExtraHeights = new[] { 1.78f, 1.9f, 2.05f, 2.75f, 2.92f, 3.15f, 1.2f },
            Livery = c =>
            {
                // The first match wins. Whatever lies outside roof, band and stripe is steel,
                // including the rim from 2.92 to 3.07 above the windows.
                if (c.Y > 3.07f) return OuterSlot.Roof;
                if (c.Y > 1.9f && c.Y < 2.92f) return OuterSlot.Band;
                if (c.Y > 1.78f && c.Y < 1.9f) return OuterSlot.Stripe;
                return OuterSlot.Steel;
            },
            FrontCells = c =>
            {
                // The panes come first because the door and band areas tested below contain them
                // and would otherwise cover them with solid cells.
                if (c.Within(-0.14f, 0.14f, 2.05f, 2.75f)) return new CellLook(CellKind.Window, OuterSlot.Rubber, CabSlot.Wall);
                if (c.Within(0.32f, 0.78f, 2.05f, 2.8f) || c.Within(-0.78f, -0.32f, 2.05f, 2.8f))
                    return new CellLook(CellKind.Window, OuterSlot.Rubber, CabSlot.Wall);
                // The storm door keeps the band's colour at band height and is steel above and
                // below: at U = 0.18, height 2.5 gives Band and height 3.0 gives Steel.
                if (c.Within(-0.22f, 0.22f, 1.2f, 3.15f)) return new CellLook(CellKind.Solid, c.Y > 1.9f && c.Y < 2.92f ? OuterSlot.Band : OuterSlot.Steel, CabSlot.Wall);
                // Carries the side band across the front between the panes, with the same height
                // limits as Livery, and stops at 0.86 short of the corners.
                if (c.Y > 1.9f && c.Y < 2.92f && MathF.Abs(c.U) < 0.86f) return new CellLook(CellKind.Solid, OuterSlot.Band, CabSlot.Wall);
                // No special look, as at height 1.55 beside the door, where the headlamps sit.
                return null;
            },
            DriverZ = -0.55f,
            WindscreenBottom = 2.05f,
            DeskDepth = 0.5f,
            HardSeats = true,
            ManyPoles = true,
        };
        var plan = new ModelPlan
        {
            Model = Model,
            Design = design,
            Look = look,
            Headlamps = new[] { new Lamp(-0.6f, 1.55f, 0.08f), new Lamp(0.6f, 1.55f, 0.08f) },
            Markers = new[] { new Lamp(-0.8f, 1.55f, 0.055f), new Lamp(0.8f, 1.55f, 0.055f), new Lamp(-0.8f, 3.0f, 0.045f), new Lamp(0.8f, 3.0f, 0.045f) },
            FrontDetails = Front,
            // A narrow steel desk: one speed screen, one brake dial, a block of push buttons.
            Desk = new DeskLayout
            {
                Style = CabKit.DeskStyle.Modern, Seed = 143, ConsoleHalf = 0.46f, ConsoleRise = 0.1f,
                Dials = new[] { (GaugeKind.Pressure, 0.5f, -0.23f, 0.065f) },
                Screens = new[] { (GaugeKind.Speed, 0.5f, 0.23f, 0.085f, 0.06f) },
                Lamps = new[] { CabSlot.Red, CabSlot.Yellow, CabSlot.Green },
                LampsT = 0.86f,
                Keep = new[] { 0.42f },
            },
            Controller = Controller,
            ReadOuts = new[] { (0.5f, 0f, 0.04f), (0.1f, 0.12f, 0.012f), (0.1f, -0.12f, 0.012f) },
            Informator = (0.2f, -0.39f, 0.01f),
            ReadOutColor = new Color(1f, 0.75f, 0.2f),
        };
        return TrainFamily.Build(plan, parent);
    }

    private static void Front(CarAssembly a, bool head)
    {
        var d = a.Design;
        var b = a.Body;
        // The storm door's outline and handle, the route sign above it, the anticlimber.
        foreach (float z in new[] { -0.22f, 0.22f }) FrontKit.Panel(a, OuterSlot.Rubber, z - 0.012f, z + 0.012f, 1.2f, 3.15f, 0.006f, 1);
        // Closes the door outline at the top; it overlaps the upright strips, which end at 3.15.
        FrontKit.Panel(a, OuterSlot.Rubber, -0.22f, 0.22f, 3.13f, 3.16f, 0.006f, 1);
        // The sign is built in layers by the offset from the body: outline 0.006, dark plate
        // 0.012, lit field 0.016. Keep them rising, or a layer would vanish behind the one below
        // it.
        FrontKit.Panel(a, OuterSlot.Mask, -0.19f, 0.19f, 2.93f, 3.1f, 0.012f, 2);
        FrontKit.Panel(a, OuterSlot.LampLit, -0.05f, 0.05f, 2.96f, 3.07f, 0.016f, 1);
        // The rails stand at U = ±0.3, just outside the door edges at ±0.22.
        FrontKit.Handrail(a, -0.3f, 1.4f, 1.9f);
        FrontKit.Handrail(a, 0.3f, 1.4f, 1.9f);
        FrontKit.Wiper(a, 0.35f, 0.7f, 2.1f, 2.12f);
        FrontKit.Wiper(a, -0.7f, -0.35f, 2.1f, 2.12f);
        var nb = a.Nose;
        nb.Slot(OuterSlot.Steel);
        float nose = d.FrontNose[d.SoleY];
        // Reaches 0.08 ahead of the nose; the rubber ribs below start exactly at that face, so
        // both values must change together.
        Shapes.Block(nb, new Vec3(nose - 0.5f, 0.7f, -1.2f), new Vec3(nose + 0.08f, d.SoleY + 0.02f, 1.2f), new Color(0.85f, 0.85f, 0.85f), 0.3f, uvScale: 1f);
        nb.Slot(OuterSlot.Rubber);
        // Ribs 0.02 high at a pitch of 0.06, the first from 0.74 to 0.76 and the last from 0.92 to
        // 0.94.
        for (int i = 0; i < 4; i++)
            Shapes.Block(nb, new Vec3(nose + 0.08f, 0.74f + i * 0.06f, -1.1f), new Vec3(nose + 0.1f, 0.76f + i * 0.06f, 1.1f), Color.white);
        // Roof: air-conditioning housings.
        b.Slot(OuterSlot.Roof);
        // Two housings, each 2.6 long, centred a quarter of the length from the middle, the front
        // one shifted 0.8 back from the cab. They begin 0.03 below the roof so that no slit shows.
        foreach (float x in new[] { -d.Length / 4, d.Length / 4 - 0.8f })
            Shapes.Block(b, new Vec3(x - 1.3f, d.RoofY - 0.03f, -0.8f), new Vec3(x + 1.3f, d.RoofY + 0.22f, 0.8f), new Color(0.9f, 0.9f, 0.9f), 0.3f);
        // Side fluting below the band: raised strips along the lower sides.
        b.Slot(OuterSlot.Steel);
        foreach (float s in new[] { -1f, 1f })
        {
            // Rear end of the current stretch of fluting; it is reset for each side of the car.
            float prev = -d.Length / 2 + 0.2f;
            // Each pair is a door opening widened by 0.1 at both ends: the door at −6.3 gives
            // −7.035 and −5.565. The appended pair ends the last stretch 0.4 short of the front;
            // its 0 is a filler, as no stretch follows it.
            var ends = d.DoorCentres.Select(x => (x - d.DoorWidth / 2 - 0.1f, x + d.DoorWidth / 2 + 0.1f)).Append((d.Length / 2 - 0.4f, 0f));
            foreach (var (e0, e1) in ends)
            {
                // Seven strips from 1.05 to 1.71, each 0.06 high. The top one ends at 1.74, under
                // the stripe at 1.78. Box takes a centre and half extents, so between the first
                // two doors, from −5.565 to −2.835, the centre is −4.2 and the half length 1.365.
                // In z a strip starts 0.002 inside the body side and stands out 0.014.
                for (float y = 1.05f; y < 1.75f; y += 0.11f)
                    Shapes.Box(b, new Vec3((prev + e0) / 2, y, s * (d.HalfWidth + 0.006f)), new Vec3((e0 - prev) / 2, 0, 0), new Vec3(0, 0.03f, 0), new Vec3(0, 0, 0.008f), new Color(0.92f, 0.92f, 0.92f), 0.3f, uvScale: 1f);
                // The next stretch begins behind this door, which leaves the doorway free of
                // strips.
                prev = e1;
            }
        }
    }

    /// <summary>A master controller with a T handle; on this car it does not follow the traction positions.</summary>
    private static Node? Controller(CarAssembly a, DeskFrame desk)
    {
        var d = a.Design;
        Vec3 top = CabKit.Housing(a, desk, 0.6f, d.DriverZ + 0.52f, new Vec3(0.14f, 0.08f, 0.09f));
        var b = a.Cab;
        b.Slot(CabSlot.Metal);
        // The shaft leans back, away from the front, by 0.05 over its height of 0.14.
        Shapes.Cylinder(b, top, top + new Vec3(-0.05f, 0.14f, 0), 0.014f, 8, Color.white, false, false);
        b.Slot(CabSlot.Button);
        // The crossbar of the T is centred on the upper end of the shaft, so its −0.05 and 0.14
        // must match the shaft's end point.
        Shapes.Cylinder(b, top + new Vec3(-0.05f, 0.14f, -0.07f), top + new Vec3(-0.05f, 0.14f, 0.07f), 0.02f, 10, Color.white, true, true);
        // With the handle merged into the cab mesh, there is no node for the traction positions to
        // move.
        return null;
    }
}
