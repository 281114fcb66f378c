using Peregon.Engine;
using Peregon.Game.Content.Meshes;

namespace Peregon.Game.Content.Trains;

/// <summary>
/// Everything that tells one car family from another: its size, its doors and windows, the shape of
/// its cab end, its livery bands and its cab layout. All in the car's own frame: x along the car with
/// the cab end at +x and the middle of the body at 0, y up from the rail tops, z to the left.
/// </summary>
public sealed class CarDesign
{
    public required string Family;
    public required float Length;
    public float Width = 2.7f;
    public float SoleY = 0.98f, FloorY = 1.13f, CantY = 3.02f, RoofY = 3.66f, RoofFlatHalf = 0.72f;
    /// <summary>How far the side wall leans in at the sole bar (a slight tumblehome).</summary>
    public float SoleInset = 0.02f;
    public required float[] DoorCentres;
    public float DoorWidth = 1.28f, DoorTop = 3.0f;
    public float WindowBottom = 1.95f, WindowTop = 2.82f;
    /// <summary>Saloon windows along the sides.</summary>
    public required (float x0, float x1)[] Windows;
    public float CabLength = 2.25f;
    public float PartitionX => Length / 2 - CabLength;
    /// <summary>The cab's side window.</summary>
    public (float x0, float x1, float y0, float y1)? CabWindow;

    public required Curve FrontSide, FrontNose;
    public Func<float, float> FrontPlan = BodyLoft.Superellipse(4);
    public float[] FrontFeatures = Array.Empty<float>();
    public int FrontSamples = 20;
    public float[] ExtraHeights = Array.Empty<float>();
    /// <summary>Corners of the skin sharper than this (degrees) are shaded as edges.</summary>
    public float CreaseAngle = 38f;
    /// <summary>Cells of the cab end (windscreen, mask); null leaves the cell to the livery bands.</summary>
    public Func<Cell, CellLook?>? FrontCells;
    /// <summary>Outer slot of a painted cell by its place: the livery.</summary>
    public required Func<Cell, int> Livery;
    /// <summary>Inner end: half width and height range of the end door's window.</summary>
    public float EndWindowHalf = 0.22f, EndWindowBottom = 2.0f, EndWindowTop = 2.72f;

    // Cab.
    public float DriverZ;
    /// <summary>The driver's eye height above the floor.</summary>
    public float EyeHeight = 1.26f;
    /// <summary>
    /// The lower edge of the windscreen's glass in front of the driver, and how far below the level
    /// the driver looks to see it: together they set how far back from the glass the eye sits, so
    /// that every cab shows the track over the desk in the same part of the picture.
    /// </summary>
    public float WindscreenBottom = 2.06f, SillAngle = 17f;
    public float DeskTop = 0.92f, DeskDepth = 0.62f;
    /// <summary>How far the cab camera looks down, and its vertical field of view (degrees).</summary>
    public float CameraPitch = 10f, CabFieldOfView = 62f;

    // Saloon.
    public bool HardSeats;
    public bool ManyPoles;

    public float HalfWidth => Width / 2;
    public float Nose => Length / 2;

    /// <summary>Windows evenly between each pair of doors, plus at the ends.</summary>
    public static (float x0, float x1)[] WindowsBetween(float[] doors, float doorWidth, int perBay, float pillar,
        float rearEnd, int rearCount, float cabEnd, int cabCount)
    {
        var list = new List<(float, float)>();
        void Bay(float a, float b, int n)
        {
            if (n <= 0) return;
            float w = (b - a - pillar * (n + 1)) / n;
            for (int i = 0; i < n; i++)
            {
                float x0 = a + pillar + i * (w + pillar);
                list.Add((x0, x0 + w));
            }
        }
        float h = doorWidth / 2;
        Bay(rearEnd, doors[0] - h, rearCount);
        for (int i = 0; i + 1 < doors.Length; i++) Bay(doors[i] + h, doors[i + 1] - h, perBay);
        Bay(doors[^1] + h, cabEnd, cabCount);
        return list.ToArray();
    }
}

/// <summary>
/// Where a car's parts go: they are laid out in the car's own frame (see <see cref="CarDesign"/>)
/// and stored under the car object so that, once the car object takes the local rotation the run
/// gives it, the car stands upright on the rails facing the way it should. A trailing car is the
/// same car turned end for end, its cab at the far end.
/// </summary>
public sealed class CarFrame
{
    public CarFrame(SceneObject car, Quat placeRotation, float railY, float middleX, bool turned)
    {
        Car = car;
        Turned = turned;
        var natural = new Pose(new Vec3(middleX, railY, 0), turned ? Quat.Euler(0, 180, 0) : Quat.identity);
        OwnToLocal = Pose.Turn(placeRotation.inverse) * natural;
        OwnToNatural = natural;
    }

    public SceneObject Car { get; }
    public bool Turned { get; }
    /// <summary>From the car's own frame to the car object's local frame.</summary>
    public Pose OwnToLocal { get; }
    /// <summary>From the car's own frame to the frame of a car object that stands unturned, facing +x.</summary>
    public Pose OwnToNatural { get; }

    public SceneObject Add(string name, Pose own)
    {
        var o = new SceneObject(name, Car);
        var p = OwnToLocal * own;
        o.Node.localPosition = p.Position;
        o.Node.localRotation = p.Rotation;
        return o;
    }

    public SceneObject AddMesh(string name, MeshBuilder b, Material?[] materials, bool transparent = false)
    {
        var o = Add(name, Pose.Identity);
        var view = o.AddComponent<MeshView>();
        view.mesh = b.Build($"{Car.Name}/{name}");
        view.materials = materials;
        view.transparent = transparent;
        return o;
    }
}

/// <summary>A door leaf of a built car, with its two places in its door group's frame.</summary>
public sealed record DoorLeaf(Node Leaf, Vec3 Closed, Vec3 Open, bool WorldLeft);

/// <summary>
/// Builds one car of a family: body, glass, lining, floors, saloon fittings, cab fittings, running
/// gear and door leaves. Front details, the controller and the handle come from the family's
/// builder through the hooks, using the car's loft to find the surface.
/// </summary>
public sealed class CarAssembly
{
    public CarAssembly(CarDesign design, CarLook look, CarFrame frame)
    {
        Design = design;
        Look = look;
        Frame = frame;
        Loft = MakeLoft(design);
        float eyeY = design.FloorY + design.EyeHeight;
        float zeta = Math.Clamp(design.DriverZ / Loft.HalfWidth[design.WindscreenBottom], -0.95f, 0.95f);
        float glassX = InnerFront(zeta, design.WindscreenBottom).x;
        float back = (eyeY - design.WindscreenBottom) / MathF.Tan(design.SillAngle * Mathf.Deg2Rad);
        Eye = new Vec3(glassX - back, eyeY, design.DriverZ);
    }

    /// <summary>The driver's eye in the car's frame: where the cab camera stands.</summary>
    public Vec3 Eye { get; }

    public CarDesign Design { get; }
    public CarLook Look { get; }
    public CarFrame Frame { get; }
    public BodyLoft Loft { get; }
    public MeshBuilder Body { get; } = new();
    /// <summary>The outside of the cab end, drawn as its own mesh (see <see cref="BodyLoft.Build"/>); front details go here.</summary>
    public MeshBuilder Nose { get; } = new();
    public MeshBuilder Glass { get; } = new();
    public MeshBuilder Saloon { get; } = new();
    public MeshBuilder Cab { get; } = new();
    public MeshBuilder Gear { get; } = new();
    public MeshBuilder Wheels { get; } = new();
    public List<DoorLeaf> Leaves { get; } = new();
    /// <summary>The desk's gauges, which the scene gives what they show.</summary>
    public List<CabGauge> Gauges { get; } = new();
    public Vec3 CabLampAt { get; private set; }

    private const float Wall = 0.08f;

    public float InnerHalf => Design.HalfWidth - Wall;

    /// <summary>Where the cab lamp hangs along the car: over the space behind the driver's seat.</summary>
    public float LampX => (Design.PartitionX + Eye.x) / 2 + 0.2f;

    public static BodyLoft MakeLoft(CarDesign d)
    {
        float w = d.HalfWidth;
        // The roof: a flattened arc from the cant rail to the flat top.
        var widthKeys = new List<float> { d.SoleY - 0.001f, w - d.SoleInset, d.SoleY + 0.25f, w, d.CantY, w };
        var heights = new List<float> { d.SoleY, d.SoleY + 0.25f, d.FloorY, d.WindowBottom, d.WindowTop, d.DoorTop, d.CantY, d.EndWindowBottom, d.EndWindowTop };
        const int arc = 7;
        for (int i = 1; i <= arc; i++)
        {
            float t = i / (float)arc * MathF.PI / 2;
            float y = d.CantY + (d.RoofY - d.CantY) * MathF.Sin(t);
            float hw = w - (w - d.RoofFlatHalf) * (1 - MathF.Cos(t));
            widthKeys.Add(y); widthKeys.Add(hw);
            heights.Add(y);
        }
        if (d.CabWindow is { } cw) { heights.Add(cw.y0); heights.Add(cw.y1); }
        heights.AddRange(d.ExtraHeights);
        heights.AddRange(d.FrontNose.Keys);
        heights.AddRange(d.FrontSide.Keys);

        var sideX = new List<float>();
        foreach (var c in d.DoorCentres) { sideX.Add(c - d.DoorWidth / 2); sideX.Add(c + d.DoorWidth / 2); }
        foreach (var (x0, x1) in d.Windows) { sideX.Add(x0); sideX.Add(x1); }
        sideX.Add(d.PartitionX);
        if (d.CabWindow is { } cw2) { sideX.Add(cw2.x0); sideX.Add(cw2.x1); }
        // Enough points along the roof line for the vertex shading to have something to work with.
        for (float x = -d.Length / 2 + 1f; x < d.Length / 2 - 1f; x += 2.5f) sideX.Add(x);
        float minFrontSide = float.MaxValue;
        foreach (var y in heights) minFrontSide = MathF.Min(minFrontSide, d.FrontSide[y]);
        float rearSide = -d.Length / 2 + 0.06f;

        var loft = new BodyLoft
        {
            Heights = heights.Where(y => y >= d.SoleY - 1e-4f && y <= d.RoofY + 1e-4f).ToArray(),
            HalfWidth = new Curve(widthKeys.ToArray()),
            FrontSide = d.FrontSide,
            FrontNose = d.FrontNose,
            RearSide = Curve.Constant(rearSide),
            RearNose = Curve.Constant(-d.Length / 2),
            FrontPlan = d.FrontPlan,
            RearPlan = BodyLoft.Superellipse(10),
            FrontZeta = BodyLoft.EndSamples(d.FrontSamples, d.FrontFeatures),
            RearZeta = BodyLoft.EndSamples(10, d.EndWindowHalf, 0.5f),
            SideX = BodyLoft.Dedupe(sideX, 0.01f, rearSide + 0.02f, minFrontSide - 0.02f),
            Classify = c => ClassifyCell(d, c),
            Thickness = Wall,
            CreaseAngle = d.CreaseAngle,
            LiningFrom = d.FloorY,
            PartitionX = d.PartitionX,
            RoofSlot = OuterSlot.Roof,
            BottomSlot = OuterSlot.Under,
            CeilingSlot = SaloonSlot.Ceiling,
            CabCeilingSlot = CabSlot.Ceiling,
            GlassSlot = OuterSlot.Glass,
            RubberSlot = OuterSlot.Rubber,
            OuterTint = (p, n) =>
            {
                // A little darker low down, and the top light.
                float low = Mathf.SmoothStep(0.82f, 1f, (p.y - d.SoleY) / (d.CantY - d.SoleY));
                return Shapes.Bake(new Color(low, low, low), n, 0.25f);
            },
            InnerTint = (p, n) =>
            {
                float low = Mathf.SmoothStep(0.78f, 1f, (p.y - d.FloorY) / 1.2f);
                return Shapes.Bake(new Color(low, low, low), n, 0.15f);
            },
        };
        return loft;
    }

    private static CellLook ClassifyCell(CarDesign d, Cell c)
    {
        bool cab = c.X > d.PartitionX;
        int inner = c.Y > d.CantY + 0.01f ? (cab ? CabSlot.Ceiling : SaloonSlot.Ceiling) : (cab ? CabSlot.Wall : SaloonSlot.Wall);
        if (c.Side == BodySide.Front)
        {
            var look = d.FrontCells?.Invoke(c);
            if (look is { } l) return l;
            return new CellLook(CellKind.Solid, d.Livery(c), inner);
        }
        if (c.Side == BodySide.Rear)
        {
            if (c.Within(-d.EndWindowHalf, d.EndWindowHalf, d.EndWindowBottom, d.EndWindowTop)) return new CellLook(CellKind.Window, OuterSlot.Rubber, inner);
            return new CellLook(CellKind.Solid, d.Livery(c), inner);
        }
        foreach (var x in d.DoorCentres)
            if (c.U > x - d.DoorWidth / 2 && c.U < x + d.DoorWidth / 2 && c.Y > d.FloorY && c.Y < d.DoorTop)
                return new CellLook(CellKind.Door, OuterSlot.Metal, inner);
        foreach (var (x0, x1) in d.Windows)
            if (c.Within(x0, x1, d.WindowBottom, d.WindowTop)) return new CellLook(CellKind.Window, OuterSlot.Rubber, inner);
        if (d.CabWindow is { } cw && c.Within(cw.x0, cw.x1, cw.y0, cw.y1)) return new CellLook(CellKind.Window, OuterSlot.Rubber, inner);
        return new CellLook(CellKind.Solid, d.Livery(c), inner);
    }

    // ---------------------------------------------------------------------------------- body

    /// <summary>The skin, lining and glass, the floors and the cab partition.</summary>
    public void BuildShell()
    {
        var d = Design;
        // The cab lamp lights only meshes whose bounds hold it (its range is short): the cab, and the
        // body, which it can only light from behind. The nose starts clear ahead of it.
        float frontStart = float.MaxValue;
        foreach (var y in Loft.Heights) frontStart = MathF.Min(frontStart, d.FrontSide[y]);
        Loft.NoseFromX = MathF.Min(LampX + 0.6f, frontStart - 0.05f);
        Loft.Build(Body, Nose, Cab, Saloon, Glass);
        float xp = d.PartitionX;
        float zin = InnerHalf;
        // Saloon floor and the cab floor (following the nose).
        float rearIn = -d.Length / 2 + 0.06f + Wall;
        Saloon.Slot(SaloonSlot.Floor);
        Shapes.Quad(Saloon, new Vec3(rearIn, d.FloorY, -zin), new Vec3(rearIn, d.FloorY, zin), new Vec3(xp, d.FloorY, zin), new Vec3(xp, d.FloorY, -zin), Vec3.up, Color.white, 0, uvScale: 0.5f);
        Cab.Slot(CabSlot.Floor);
        var rim = new List<Vec3> { new(xp, d.FloorY, -zin) };
        foreach (var z in Loft.FrontZeta) rim.Add(InnerFront(z, d.FloorY + 0.01f) with { y = d.FloorY });
        rim.Add(new Vec3(xp, d.FloorY, zin));
        Vec3 hub = new(xp + 0.5f * (d.Nose - xp), d.FloorY, 0);
        for (int i = 0; i + 1 < rim.Count; i++) Shapes.Triangle(Cab, hub, rim[i], rim[i + 1], Vec3.up, Color.white, 0);
        Shapes.Triangle(Cab, hub, rim[^1], rim[0], Vec3.up, Color.white, 0);
        Partition(xp);
        // Gutters over the doors and along the cant rail.
        Body.Slot(OuterSlot.Metal);
        foreach (float s in new[] { -1f, 1f })
        {
            float z = s * (d.HalfWidth + 0.012f);
            float g0 = -d.Length / 2 + 0.3f, g1 = d.FrontSide[d.CantY] - 0.1f;
            Shapes.Box(Body, new Vec3((g0 + g1) / 2, d.CantY + 0.02f, z), new Vec3((g1 - g0) / 2, 0, 0), new Vec3(0, 0.018f, 0), new Vec3(0, 0, 0.014f), Color.white, 0.2f);
            foreach (var x in d.DoorCentres)
                Shapes.Box(Body, new Vec3(x, d.DoorTop + 0.05f, z), new Vec3(d.DoorWidth / 2 + 0.08f, 0, 0), new Vec3(0, 0.012f, 0), new Vec3(0, 0, 0.02f), Color.white, 0.2f);
        }
    }

    /// <summary>A point on the inside of the cab end, ζ across and at height y.</summary>
    public Vec3 InnerFront(float zeta, float y) => Loft.Point(BodySide.Front, zeta, y) - Loft.Normal(BodySide.Front, zeta, y) * Wall;

    /// <summary>The partition between the saloon and the cab, with its door.</summary>
    private void Partition(float xp)
    {
        var d = Design;
        float doorHalf = 0.34f, doorTop = d.DoorTop - 0.05f;
        var ys = Loft.SliceHeights.Where(y => y >= d.FloorY - 1e-4f).ToList();
        if (!ys.Contains(doorTop)) { ys.Add(doorTop); ys.Sort(); }
        Vec3 InnerSide(float y, float s)
        {
            var side = s < 0 ? BodySide.Right : BodySide.Left;
            var p = Loft.Point(side, xp, y);
            return p - Loft.Normal(side, xp, y) * Wall;
        }
        for (int j = 0; j + 1 < ys.Count; j++)
        {
            float y0 = ys[j], y1 = ys[j + 1];
            Vec3 r0 = InnerSide(y0, -1), r1 = InnerSide(y1, -1), l0 = InnerSide(y0, 1), l1 = InnerSide(y1, 1);
            r0.x = r1.x = l0.x = l1.x = xp;
            bool door = y1 <= doorTop + 1e-4f;
            void Strip(Vec3 a0, Vec3 a1, Vec3 b1, Vec3 b0)
            {
                Saloon.Slot(SaloonSlot.Partition);
                Shapes.Quad(Saloon, a0, a1, b1, b0, new Vec3(-1, 0, 0), Color.white, 0.1f);
                Cab.Slot(CabSlot.Wall);
                Shapes.Quad(Cab, a0, a1, b1, b0, new Vec3(1, 0, 0), Color.white, 0.1f);
            }
            if (!door) Strip(r0, r1, l1, l0);
            else
            {
                Strip(r0, r1, new Vec3(xp, y1, -doorHalf), new Vec3(xp, y0, -doorHalf));
                Strip(new Vec3(xp, y0, doorHalf), new Vec3(xp, y1, doorHalf), l1, l0);
            }
        }
        // The cab door itself: a panel with a small window, both faces.
        float y0d = d.FloorY, y1d = doorTop;
        foreach (float s in new[] { -1f, 1f })
        {
            float x = xp + s * 0.015f;
            var face = new Vec3(s, 0, 0);
            var into = s < 0 ? Saloon : Cab;
            into.Slot(s < 0 ? SaloonSlot.Partition : CabSlot.Wall);
            float wy0 = d.FloorY + 1.1f, wy1 = d.FloorY + 1.6f;
            Shapes.Quad(into, new Vec3(x, y0d, -doorHalf), new Vec3(x, wy0, -doorHalf), new Vec3(x, wy0, doorHalf), new Vec3(x, y0d, doorHalf), face, new Color(0.88f, 0.88f, 0.88f), 0.1f);
            Shapes.Quad(into, new Vec3(x, wy1, -doorHalf), new Vec3(x, y1d, -doorHalf), new Vec3(x, y1d, doorHalf), new Vec3(x, wy1, doorHalf), face, new Color(0.88f, 0.88f, 0.88f), 0.1f);
            Shapes.Quad(into, new Vec3(x, wy0, -doorHalf), new Vec3(x, wy1, -doorHalf), new Vec3(x, wy1, -0.16f), new Vec3(x, wy0, -0.16f), face, new Color(0.88f, 0.88f, 0.88f), 0.1f);
            Shapes.Quad(into, new Vec3(x, wy0, 0.16f), new Vec3(x, wy1, 0.16f), new Vec3(x, wy1, doorHalf), new Vec3(x, wy0, doorHalf), face, new Color(0.88f, 0.88f, 0.88f), 0.1f);
            into.Slot(s < 0 ? SaloonSlot.Dark : CabSlot.Panel);
            Shapes.Quad(into, new Vec3(x + s * 0.002f, wy0, -0.16f), new Vec3(x + s * 0.002f, wy1, -0.16f), new Vec3(x + s * 0.002f, wy1, 0.16f), new Vec3(x + s * 0.002f, wy0, 0.16f), face, new Color(1f, 1f, 1f), 0);
            into.Slot(s < 0 ? SaloonSlot.Rail : CabSlot.Metal);
            Shapes.Block(into, new Vec3(x - 0.02f, d.FloorY + 1.0f, doorHalf - 0.12f), new Vec3(x + 0.02f, d.FloorY + 1.04f, doorHalf - 0.03f), Color.white);
        }
    }

    // ---------------------------------------------------------------------------------- saloon

    /// <summary>The height of the lining's ceiling above a point z across the car.</summary>
    public float CeilingAt(float z)
    {
        var d = Design;
        float best = d.CantY;
        for (float y = d.CantY; y <= d.RoofY; y += 0.01f)
            if (Loft.HalfWidth[y] - Wall >= MathF.Abs(z) + 0.01f) best = y;
        return best - Wall;
    }

    /// <summary>Benches between the doors, poles and overhead rails, ceiling lights, posters.</summary>
    public void BuildSaloon()
    {
        var d = Design;
        float zin = InnerHalf, f = d.FloorY;
        float start = -d.Length / 2 + 0.15f, end = d.PartitionX - 0.05f;
        var bays = new List<(float a, float b)>();
        float prev = start;
        foreach (var x in d.DoorCentres)
        {
            bays.Add((prev, x - d.DoorWidth / 2 - 0.12f));
            prev = x + d.DoorWidth / 2 + 0.12f;
        }
        bays.Add((prev, end));
        foreach (var (a, b) in bays)
        {
            if (b - a < 0.7f) continue;
            foreach (float s in new[] { -1f, 1f }) Bench(a + 0.05f, b - 0.05f, s, zin);
        }
        // Poles at the doors and rails overhead.
        Saloon.Slot(SaloonSlot.Rail);
        float railY = f + 1.88f, railZ = zin - 0.42f;
        foreach (float s in new[] { -1f, 1f })
        {
            Shapes.Tube(Saloon, new[] { new Vec3(start + 0.3f, railY, s * railZ), new Vec3(end - 0.3f, railY, s * railZ) }, 0.017f, 8, Color.white);
            for (float x = start + 0.6f; x < end - 0.5f; x += 2.2f)
            {
                float cy = CeilingAt(s * railZ);
                Shapes.Cylinder(Saloon, new Vec3(x, railY, s * railZ), new Vec3(x, cy, s * railZ), 0.012f, 6, Color.white, false, false);
            }
        }
        foreach (var x in d.DoorCentres)
            foreach (float s in new[] { -1f, 1f })
            {
                float zp = s * (zin - 0.38f);
                float top = CeilingAt(zp);
                // Poles by the doors, bent into the bench end.
                Shapes.Tube(Saloon, new[] { new Vec3(x - d.DoorWidth / 2 - 0.12f, f + 0.48f, s * (zin - 0.02f)), new Vec3(x - d.DoorWidth / 2 - 0.12f, f + 0.48f, zp), new Vec3(x - d.DoorWidth / 2 - 0.12f, top, zp) }, 0.019f, 8, Color.white, 0.12f);
                Shapes.Tube(Saloon, new[] { new Vec3(x + d.DoorWidth / 2 + 0.12f, f + 0.48f, s * (zin - 0.02f)), new Vec3(x + d.DoorWidth / 2 + 0.12f, f + 0.48f, zp), new Vec3(x + d.DoorWidth / 2 + 0.12f, top, zp) }, 0.019f, 8, Color.white, 0.12f);
                if (d.ManyPoles) Shapes.Cylinder(Saloon, new Vec3(x, f, s * 0.35f), new Vec3(x, CeilingAt(0.35f), s * 0.35f), 0.019f, 8, Color.white, false, false);
            }
        if (!d.ManyPoles)
            for (int i = 0; i + 1 < d.DoorCentres.Length; i++)
            {
                float x = (d.DoorCentres[i] + d.DoorCentres[i + 1]) / 2;
                Shapes.Cylinder(Saloon, new Vec3(x, f, 0), new Vec3(x, CeilingAt(0), 0), 0.019f, 8, Color.white, false, false);
            }

        // Ceiling lights: two rows of strips.
        Saloon.Slot(SaloonSlot.Light);
        foreach (float s in new[] { -1f, 1f })
        {
            float z0 = s * 0.42f, z1 = s * 0.62f;
            float y0 = CeilingAt(z0) - 0.012f, y1 = CeilingAt(z1) - 0.012f;
            for (float x = start + 0.5f; x + 1.3f < end; x += 1.55f)
                Shapes.Quad(Saloon, new Vec3(x, y0, z0), new Vec3(x, y1, z1), new Vec3(x + 1.3f, y1, z1), new Vec3(x + 1.3f, y0, z0), -Vec3.up, Color.white, 0);
        }
        // Posters above the windows between the doors, each one panel of the poster strip.
        Saloon.Slot(SaloonSlot.Poster);
        int k = 0;
        foreach (var (a, b) in bays)
        {
            if (b - a < 1.4f) continue;
            foreach (float s in new[] { -1f, 1f })
            {
                float z = s * (CeilingZ(d.WindowTop + 0.12f) - 0.005f);
                float y0 = d.WindowTop + 0.04f, y1 = MathF.Min(d.CantY + 0.05f, d.WindowTop + 0.28f);
                float xm = (a + b) / 2, u0 = (k % 4) * 0.25f, u1 = u0 + 0.25f;
                k++;
                Vec3 n = new(0, 0, -s);
                Saloon.Tint(Color.white);
                // Seen from the aisle, the poster's left is towards +x on the right wall and −x on the left.
                float xl = s < 0 ? xm - 0.5f : xm + 0.5f, xr = s < 0 ? xm + 0.5f : xm - 0.5f;
                int i0 = Saloon.Vertex(new Vec3(xl, y0, z), n, new Vec2(u0, 1)), i1 = Saloon.Vertex(new Vec3(xl, y1, z), n, new Vec2(u0, 0));
                int i2 = Saloon.Vertex(new Vec3(xr, y1, z), n, new Vec2(u1, 0)), i3 = Saloon.Vertex(new Vec3(xr, y0, z), n, new Vec2(u1, 1));
                Saloon.Triangle(i0, i1, i2);
                Saloon.Triangle(i0, i2, i3);
            }
        }
    }

    private float CeilingZ(float y) => Loft.HalfWidth[y] - Wall;

    private void Bench(float x0, float x1, float s, float zin)
    {
        var d = Design;
        float f = d.FloorY;
        float seatY = f + 0.46f, depth = 0.48f;
        float zw = s * zin, zf = s * (zin - depth);
        Saloon.Slot(SaloonSlot.Seat);
        Color c = Color.white;
        if (d.HardSeats)
        {
            // Moulded seats: one shell per place.
            int places = Math.Max(1, (int)((x1 - x0) / 0.47f));
            float pw = (x1 - x0) / places;
            for (int i = 0; i < places; i++)
            {
                float a = x0 + i * pw + 0.02f, b = a + pw - 0.04f;
                Shapes.Box(Saloon, new Vec3((a + b) / 2, seatY, (zw + zf) / 2), new Vec3((b - a) / 2, 0, 0), new Vec3(0, 0.03f, 0), new Vec3(0, 0, (zf - zw) / 2 * 0.95f), c, 0.25f);
                Shapes.Box(Saloon, new Vec3((a + b) / 2, seatY + 0.3f, zw - s * 0.06f), new Vec3((b - a) / 2, 0, 0), new Vec3(0, 0.3f, s * 0.04f), new Vec3(0, 0, s * 0.025f), c, 0.25f);
            }
        }
        else
        {
            // A soft bench: cushion and a back leaning against the wall.
            Shapes.Box(Saloon, new Vec3((x0 + x1) / 2, seatY - 0.04f, (zw + zf) / 2), new Vec3((x1 - x0) / 2, 0, 0), new Vec3(0, 0.07f, 0), new Vec3(0, 0, (zf - zw) / 2), c, 0.3f, uvScale: 2f);
            Vec3 backLow = new((x0 + x1) / 2, seatY + 0.06f, zw - s * 0.1f), backHigh = new((x0 + x1) / 2, seatY + 0.52f, zw - s * 0.04f);
            Vec3 up = (backHigh - backLow) * 0.5f;
            Vec3 thick = Vec3.Cross(up, new Vec3(1, 0, 0)).normalized * 0.05f;
            Shapes.Box(Saloon, (backLow + backHigh) * 0.5f, new Vec3((x1 - x0) / 2, 0, 0), up, thick, c, 0.3f, uvScale: 2f);
        }
        // The base under the seat.
        Saloon.Slot(SaloonSlot.SeatFrame);
        Shapes.Box(Saloon, new Vec3((x0 + x1) / 2, f + 0.2f, zw - s * 0.2f), new Vec3((x1 - x0) / 2 - 0.03f, 0, 0), new Vec3(0, 0.2f, 0), new Vec3(0, 0, s * 0.2f), new Color(0.8f, 0.8f, 0.8f), 0.2f, bottom: false);
    }

    // ---------------------------------------------------------------------------------- cab

    /// <summary>
    /// The desk across the cab under the windscreen, its knee panel and trim, the driver's seat and
    /// the cab lamp. Returns the desk's top frame; the model's instruments and console go on it.
    /// </summary>
    public DeskFrame BuildCab()
    {
        var d = Design;
        float f = d.FloorY;
        float topFront = f + d.DeskTop, topBack = f + d.DeskTop - 0.12f;
        // The desk follows the inside of the cab end.
        var zs = new List<float>();
        float zMax = InnerHalf - 0.04f;
        for (int i = 0; i <= 16; i++) zs.Add(-zMax + 2 * zMax * i / 16f);
        float FrontX(float z)
        {
            float zeta = Math.Clamp(z / Loft.HalfWidth[topFront], -0.995f, 0.995f);
            return InnerFront(zeta, topFront).x - 0.03f;
        }
        float back = FrontX(0) - d.DeskDepth;
        for (int i = 0; i + 1 < zs.Count; i++)
        {
            float za = zs[i], zb = zs[i + 1];
            float xa = MathF.Min(FrontX(za), FrontX(0)), xb = MathF.Min(FrontX(zb), FrontX(0));
            float backA = MathF.Min(back, xa - 0.2f), backB = MathF.Min(back, xb - 0.2f);
            // Top (sloping towards the driver) in hammer paint, a rounded steel edge, then the knee panel.
            Cab.Slot(CabSlot.Desk);
            Shapes.Quad(Cab, new Vec3(backA + 0.03f, topBack + 0.005f, za), new Vec3(xa, topFront, za), new Vec3(xb, topFront, zb), new Vec3(backB + 0.03f, topBack + 0.005f, zb), Vec3.up, Color.white, 0.1f, uvScale: 2f);
            Cab.Slot(CabSlot.Metal);
            Shapes.Quad(Cab, new Vec3(backA, topBack - 0.02f, za), new Vec3(backA + 0.03f, topBack + 0.005f, za), new Vec3(backB + 0.03f, topBack + 0.005f, zb), new Vec3(backB, topBack - 0.02f, zb), new Vec3(-1, 1, 0), Color.white, 0.1f);
            Cab.Slot(CabSlot.Desk);
            Shapes.Quad(Cab, new Vec3(backA + 0.05f, f + 0.35f, za), new Vec3(backA, topBack - 0.02f, za), new Vec3(backB, topBack - 0.02f, zb), new Vec3(backB + 0.05f, f + 0.35f, zb), new Vec3(-1, 0, 0), new Color(0.85f, 0.85f, 0.85f), 0.15f, uvScale: 2f);
            Shapes.Quad(Cab, new Vec3(backA + 0.25f, f, za), new Vec3(backA + 0.05f, f + 0.35f, za), new Vec3(backB + 0.05f, f + 0.35f, zb), new Vec3(backB + 0.25f, f, zb), new Vec3(-1, 0, 0), new Color(0.6f, 0.6f, 0.6f), 0.15f, uvScale: 2f);
        }
        // Desk ends.
        Cab.Slot(CabSlot.Desk);
        foreach (float s in new[] { -1f, 1f })
        {
            float z = s * zMax, x = MathF.Min(FrontX(z), FrontX(0)), bx = MathF.Min(back, x - 0.2f);
            Shapes.Quad(Cab, new Vec3(bx + 0.25f, f, z), new Vec3(bx, topBack, z), new Vec3(x, topFront, z), new Vec3(x, f, z), new Vec3(0, 0, s), Color.white, 0.15f, uvScale: 2f);
        }
        // A kick plate along the foot of the knee panel.
        Cab.Slot(CabSlot.Metal);
        Shapes.Block(Cab, new Vec3(back + 0.2f, f, -zMax + 0.05f), new Vec3(back + 0.27f, f + 0.08f, zMax - 0.05f), new Color(0.7f, 0.7f, 0.7f), 0.2f);

        // The driver's seat.
        float eyeX = Eye.x, zd = d.DriverZ;
        Cab.Slot(CabSlot.Seat);
        Shapes.Block(Cab, new Vec3(eyeX - 0.3f, f + 0.46f, zd - 0.24f), new Vec3(eyeX + 0.18f, f + 0.56f, zd + 0.24f), Color.white, 0.3f);
        Shapes.Box(Cab, new Vec3(eyeX - 0.32f, f + 0.9f, zd), new Vec3(0.04f, 0.02f, 0), new Vec3(-0.04f, 0.36f, 0), new Vec3(0, 0, 0.23f), Color.white, 0.3f);
        Cab.Slot(CabSlot.Metal);
        Shapes.Cylinder(Cab, new Vec3(eyeX - 0.08f, f, zd), new Vec3(eyeX - 0.08f, f + 0.46f, zd), 0.04f, 8, Color.white, false, false);
        Shapes.Cylinder(Cab, new Vec3(eyeX - 0.08f, f, zd), new Vec3(eyeX - 0.08f, f + 0.02f, zd), 0.22f, 10, Color.white, false, true);

        // The cab lamp on the ceiling.
        float lampX = LampX;
        float cy = CeilingAt(0);
        Cab.Slot(CabSlot.Metal);
        Shapes.Cylinder(Cab, new Vec3(lampX, cy + 0.005f, 0), new Vec3(lampX, cy - 0.04f, 0), 0.16f, 14, Color.white, false, true);
        CabLampAt = new Vec3(lampX, cy - 0.045f, 0);

        return new DeskFrame(back, topBack, FrontX(0), topFront, zMax);
    }

    // ---------------------------------------------------------------------------------- running gear

    /// <summary>Two bogies with wheels, the underframe equipment and the couplers.</summary>
    public void BuildRunningGear(bool cabCoupler)
    {
        var d = Design;
        float bogieX = d.Length / 2 - 3.05f;
        foreach (float s in new[] { -1f, 1f }) Bogie(s * bogieX);
        // Equipment boxes under the floor between the bogies.
        Gear.Slot(GearSlot.Equipment);
        float span = bogieX - 1.9f;
        var rng = new Random(TrainPassengers.Seed(d.Family));
        for (float x = -span; x < span - 0.6f;)
        {
            float len = 0.8f + (float)rng.NextDouble() * 1.6f;
            len = MathF.Min(len, span - x);
            float depth = 0.35f + (float)rng.NextDouble() * 0.25f;
            foreach (float s in new[] { -1f, 1f })
            {
                float zo = s * (d.HalfWidth - 0.25f - (float)rng.NextDouble() * 0.2f);
                Shapes.Block(Gear, new Vec3(x + 0.05f, d.SoleY - depth, zo - 0.3f), new Vec3(x + len - 0.05f, d.SoleY - 0.02f, zo + 0.3f), new Color(0.9f, 0.9f, 0.9f), 0.35f);
            }
            x += len + 0.25f;
        }
        Shapes.Block(Gear, new Vec3(-span, d.SoleY - 0.28f, -0.45f), new Vec3(span, d.SoleY - 0.02f, 0.45f), new Color(0.7f, 0.7f, 0.7f), 0.3f);
        // Couplers: a bar at the inner end, an automatic head at the cab end.
        Gear.Slot(GearSlot.Coupler);
        float cy = 0.78f;
        Shapes.Block(Gear, new Vec3(-d.Length / 2 - 0.34f, cy - 0.09f, -0.1f), new Vec3(-d.Length / 2 + 0.4f, cy + 0.09f, 0.1f), Color.white, 0.3f);
        Shapes.Block(Gear, new Vec3(-d.Length / 2 - 0.38f, cy - 0.16f, -0.16f), new Vec3(-d.Length / 2 - 0.3f, cy + 0.16f, 0.16f), Color.white, 0.3f);
        float noseLow = d.FrontNose[d.SoleY];
        Shapes.Block(Gear, new Vec3(noseLow - 0.6f, cy - 0.09f, -0.1f), new Vec3(noseLow + 0.18f, cy + 0.09f, 0.1f), Color.white, 0.3f);
        if (cabCoupler)
            Shapes.Block(Gear, new Vec3(noseLow + 0.12f, cy - 0.17f, -0.18f), new Vec3(noseLow + 0.3f, cy + 0.17f, 0.18f), Color.white, 0.3f);
    }

    private void Bogie(float xc)
    {
        const float r = 0.39f, half = 1.05f, gauge = 0.76f;
        // Wheels: tread, flange inside, and the axle.
        Wheels.Slot(0);
        foreach (float ax in new[] { xc - half, xc + half })
        {
            foreach (float s in new[] { -1f, 1f })
            {
                float zo = s * (gauge + 0.065f), zi = s * (gauge - 0.065f);
                Shapes.Cylinder(Wheels, new Vec3(ax, r, zi), new Vec3(ax, r, zo), r, 16, new Color(0.9f, 0.9f, 0.9f), true, true, 0.2f);
                Shapes.Cylinder(Wheels, new Vec3(ax, r, s * (gauge - 0.095f)), new Vec3(ax, r, zi), r + 0.022f, 16, new Color(0.8f, 0.8f, 0.8f), true, false, 0.2f);
            }
            Shapes.Cylinder(Wheels, new Vec3(ax, r, -gauge + 0.07f), new Vec3(ax, r, gauge - 0.07f), 0.08f, 8, new Color(0.6f, 0.6f, 0.6f), false, false, 0.2f);
        }
        // Side frames outside the wheels, axle boxes, springs, the bolster and the motors.
        Gear.Slot(GearSlot.Frame);
        Color c = Color.white;
        foreach (float s in new[] { -1f, 1f })
        {
            float z = s * 1.0f;
            Shapes.Block(Gear, new Vec3(xc - 1.45f, 0.42f, z - 0.08f), new Vec3(xc + 1.45f, 0.62f, z + 0.08f), c, 0.35f);
            Shapes.Block(Gear, new Vec3(xc - 0.55f, 0.28f, z - 0.09f), new Vec3(xc + 0.55f, 0.45f, z + 0.09f), c, 0.35f);
            foreach (float ax in new[] { xc - half, xc + half })
            {
                Shapes.Block(Gear, new Vec3(ax - 0.17f, 0.24f, z - 0.12f), new Vec3(ax + 0.17f, 0.52f, z + 0.12f), c, 0.35f);
                Gear.Slot(GearSlot.Spring);
                Shapes.Cylinder(Gear, new Vec3(ax + s * 0f, 0.62f, z), new Vec3(ax, 0.8f, z), 0.09f, 8, c, false, true);
                Gear.Slot(GearSlot.Frame);
            }
        }
        Shapes.Block(Gear, new Vec3(xc - 0.2f, 0.5f, -1.0f), new Vec3(xc + 0.2f, 0.72f, 1.0f), c, 0.35f);
        Gear.Slot(GearSlot.Equipment);
        foreach (float ax in new[] { xc - half, xc + half })
            Shapes.Cylinder(Gear, new Vec3(ax + (ax < xc ? 0.45f : -0.45f), 0.42f, -0.5f), new Vec3(ax + (ax < xc ? 0.45f : -0.45f), 0.42f, 0.5f), 0.22f, 10, c, true, true, 0.3f);
    }

    // ---------------------------------------------------------------------------------- doors

    /// <summary>
    /// The door leaves of both sides, two per opening, as children of the two door groups (the train's
    /// left side and its right). Each leaf slides away from the middle of its opening into the wall.
    /// </summary>
    public void BuildDoors(SceneObject leftGroup, SceneObject rightGroup)
    {
        var d = Design;
        float leafW = d.DoorWidth / 2 + 0.015f, leafH = d.DoorTop - d.FloorY - 0.01f;
        var leftMesh = LeafMesh(leafW, leafH, 1f);
        var rightMesh = LeafMesh(leafW, leafH, -1f);
        float yMid = d.FloorY + 0.005f + leafH / 2;
        int n = 0;
        foreach (float side in new[] { 1f, -1f })
        {
            // The trailing car is turned, so its own left side is the train's right.
            bool worldLeft = (side > 0) != Frame.Turned;
            var group = worldLeft ? leftGroup : rightGroup;
            float z = side * (d.HalfWidth - 0.042f);
            foreach (var xc in d.DoorCentres)
                foreach (float dir in new[] { -1f, 1f })
                {
                    var leaf = new SceneObject($"leaf{n++}", group);
                    var view = leaf.AddComponent<MeshView>();
                    view.mesh = side > 0 ? leftMesh : rightMesh;
                    view.materials = Look.Leaf;
                    Vec3 closed = new(xc + dir * leafW / 2, yMid, z);
                    Vec3 open = new(xc + dir * (leafW / 2 + leafW - 0.06f), yMid, z);
                    leaf.Node.localPosition = closed;
                    Leaves.Add(new DoorLeaf(leaf.Node, closed, open, worldLeft));
                }
        }
    }

    /// <summary>
    /// One door leaf: painted outside in the body's livery bands, plain inside, a window with rubber
    /// round it. The paint is in vertex colours so a leaf draws with two materials (paint and glass).
    /// </summary>
    private Mesh LeafMesh(float w, float h, float side)
    {
        var d = Design;
        var b = new MeshBuilder();
        float t = 0.015f, hw = w / 2, hh = h / 2;
        float y0 = d.FloorY + 0.005f;
        Color Paint(int slot) => (Look.Outer[slot]?.color ?? Color.white).WithAlpha(1);
        Color metal = Paint(OuterSlot.Metal), rubber = Paint(OuterSlot.Rubber);
        // Heights in the leaf's frame.
        float winLo = MathF.Max(d.WindowBottom, d.FloorY + 0.9f) - y0 - hh, winHi = MathF.Min(d.WindowTop, d.DoorTop - 0.15f) - y0 - hh;
        float wx0 = -hw + 0.1f, wx1 = hw - 0.1f;
        var cuts = new SortedSet<float> { -hh, winLo, winHi, hh };
        // Livery bands across the leaf, as on the body.
        for (float y = -hh; y < hh; y += 0.05f)
        {
            var c0 = new Cell(BodySide.Left, 0, 0.01f, y + y0 + hh, y + y0 + hh + 0.01f, 0);
            var c1 = new Cell(BodySide.Left, 0, 0.01f, y + 0.05f + y0 + hh, y + 0.05f + y0 + hh + 0.01f, 0);
            if (d.Livery(c0) != d.Livery(c1)) cuts.Add(y + 0.05f);
        }
        var ys = cuts.ToList();
        float zo = side * t, zi = -side * t;
        Vec3 outN = new(0, 0, side);
        for (int j = 0; j + 1 < ys.Count; j++)
        {
            float a = ys[j], c = ys[j + 1];
            float ym = (a + c) / 2 + y0 + hh;
            Color paint = Paint(d.Livery(new Cell(BodySide.Left, 0, 0.01f, ym - 0.005f, ym + 0.005f, 0)));
            // As on the body, a little darker low down.
            float low = Mathf.SmoothStep(0.82f, 1f, (ym - d.SoleY) / (d.CantY - d.SoleY));
            bool window = a >= winLo - 1e-4f && c <= winHi + 1e-4f;
            var xs = window ? new[] { (-hw, wx0), (wx1, hw) } : new[] { (-hw, hw) };
            b.Slot(0);
            foreach (var (xa, xb) in xs)
            {
                Shapes.Quad(b, new Vec3(xa, a, zo), new Vec3(xa, c, zo), new Vec3(xb, c, zo), new Vec3(xb, a, zo), outN, (paint * low).WithAlpha(1), 0.2f);
                Shapes.Quad(b, new Vec3(xa, a, zi), new Vec3(xa, c, zi), new Vec3(xb, c, zi), new Vec3(xb, a, zi), -outN, (metal * 0.95f).WithAlpha(1), 0.2f);
            }
            if (window)
            {
                b.Slot(1);
                Shapes.Quad(b, new Vec3(wx0, a, 0), new Vec3(wx0, c, 0), new Vec3(wx1, c, 0), new Vec3(wx1, a, 0), outN, Color.white, 0);
                Shapes.Quad(b, new Vec3(wx0, a, 0), new Vec3(wx0, c, 0), new Vec3(wx1, c, 0), new Vec3(wx1, a, 0), -outN, Color.white, 0);
                b.Slot(0);
                foreach (float x in new[] { wx0, wx1 })
                    Shapes.Quad(b, new Vec3(x, a, zo), new Vec3(x, c, zo), new Vec3(x, c, zi), new Vec3(x, a, zi), new Vec3(x < 0 ? 1 : -1, 0, 0), rubber, 0);
            }
        }
        b.Slot(0);
        Shapes.Quad(b, new Vec3(wx0, winLo, zo), new Vec3(wx0, winLo, zi), new Vec3(wx1, winLo, zi), new Vec3(wx1, winLo, zo), Vec3.up, rubber, 0);
        Shapes.Quad(b, new Vec3(wx0, winHi, zo), new Vec3(wx0, winHi, zi), new Vec3(wx1, winHi, zi), new Vec3(wx1, winHi, zo), -Vec3.up, rubber, 0);
        // Edges: rubber where the leaves meet and at the far ends, metal top and bottom.
        foreach (float sx in new[] { -1f, 1f })
            Shapes.Quad(b, new Vec3(sx * hw, -hh, zo), new Vec3(sx * hw, hh, zo), new Vec3(sx * hw, hh, zi), new Vec3(sx * hw, -hh, zi), new Vec3(sx, 0, 0), rubber, 0);
        Shapes.Quad(b, new Vec3(-hw, hh, zo), new Vec3(-hw, hh, zi), new Vec3(hw, hh, zi), new Vec3(hw, hh, zo), Vec3.up, metal, 0);
        Shapes.Quad(b, new Vec3(-hw, -hh, zo), new Vec3(-hw, -hh, zi), new Vec3(hw, -hh, zi), new Vec3(hw, -hh, zo), -Vec3.up, metal, 0);
        return b.Build($"{d.Family}_leaf_{(side > 0 ? "l" : "r")}");
    }

    /// <summary>Makes the car's mesh children from the builders.</summary>
    public void Finish(bool withCab)
    {
        Frame.AddMesh("body", Body, Look.Outer);
        Frame.AddMesh("nose", Nose, Look.Outer);
        Frame.AddMesh("glass", Glass, Look.Outer);
        Frame.AddMesh("saloon", Saloon, Look.Saloon);
        if (withCab) Frame.AddMesh("cab", Cab, Look.Cab);
        Frame.AddMesh("bogies", Gear, Look.Gear);
        Frame.AddMesh("wheels", Wheels, new Material?[] { Look.Gear[GearSlot.Wheel] });
    }
}

/// <summary>The desk's top: from (BackX, BackY) at the driver's side to (FrontX, FrontY) under the windscreen, ±HalfZ across.</summary>
public readonly record struct DeskFrame(float BackX, float BackY, float FrontX, float FrontY, float HalfZ)
{
    /// <summary>A point on the desk top, t from the back edge (0) to the front (1).</summary>
    public Vec3 At(float t, float z) => new(BackX + (FrontX - BackX) * t, BackY + (FrontY - BackY) * t, z);

    /// <summary>The desk top's upward normal (tilted towards the driver).</summary>
    public Vec3 Normal => Vec3.Cross(new Vec3(0, 0, 1), new Vec3(FrontX - BackX, FrontY - BackY, 0)).normalized is var n && n.y < 0 ? -n : Vec3.Cross(new Vec3(0, 0, 1), new Vec3(FrontX - BackX, FrontY - BackY, 0)).normalized;

    /// <summary>Along the desk top towards the windscreen.</summary>
    public Vec3 Forward => new Vec3(FrontX - BackX, FrontY - BackY, 0).normalized;

    /// <summary>A pose lying on the desk top at (t, z), +y out of the desk, +x towards the windscreen.</summary>
    public Pose PoseAt(float t, float z, float lift = 0)
    {
        Vec3 n = Normal;
        return new Pose(At(t, z) + n * lift, Quat.FromBasis(Forward, n, Vec3.Cross(Forward, n)));
    }
}
