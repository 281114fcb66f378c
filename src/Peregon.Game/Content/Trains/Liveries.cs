/*
 * Gives each train family its look. A model fills a Palette with colours and optional textures and
 * passes it to a CarLook, whose constructor turns it into arrays of materials indexed by the slot
 * constants, so a slot number picked while a car's mesh is built selects the material at that
 * index. The drawn cab finishes go through a TextureStore, and Liveries paints the simpler
 * textures pixel by pixel. Noise is computed from pixel position and seed alone, so those textures
 * come out the same on each run.
 */
using Peregon.Engine;
using Peregon.Game.Content.Textures;

namespace Peregon.Game.Content.Trains;

/// <summary>Material slots of a car's outside (body, glass and door leaves share one material list).</summary>
public static class OuterSlot
{
    /// <summary>
    /// Indexes into CarLook.Outer, which is sized by Count. A new slot needs the next free number,
    /// a higher Count and an entry in the CarLook constructor, or its place in the array stays
    /// null. The models' Livery functions return these numbers directly.
    /// </summary>
    public const int Paint = 0, Band = 1, Stripe = 2, Roof = 3, Rubber = 4, Under = 5, Metal = 6, Mask = 7,
        Lens = 8, Marker = 9, Stripe2 = 10, Steel = 11, Glass = 12, LampLit = 13, TailLit = 14, Chrome = 15, Count = 16;
}

/// <summary>Material slots of the saloon.</summary>
public static class SaloonSlot
{
    public const int Wall = 0, Ceiling = 1, Floor = 2, Seat = 3, SeatFrame = 4, Rail = 5, Light = 6, Partition = 7,
        Dark = 8, Poster = 9, Trim = 10, Count = 11;
}

/// <summary>Material slots of the cab.</summary>
public static class CabSlot
{
    /// <summary>
    /// Red, Green and Yellow double as lamp colours: a desk layout lists them in its Lamps array,
    /// so their numbers must stay valid indexes into CarLook.Cab.
    /// </summary>
    public const int Wall = 0, Ceiling = 1, Floor = 2, Desk = 3, Panel = 4, Dial = 5, Button = 6, Seat = 7, Metal = 8,
        Lamp = 9, Screen = 10, Red = 11, Green = 12, Yellow = 13, Plate = 14, Display = 15, Count = 16;
}

/// <summary>Material slots of the running gear.</summary>
public static class GearSlot
{
    public const int Frame = 0, Wheel = 1, Equipment = 2, Coupler = 3, Spring = 4, Count = 5;
}

/// <summary>The colours of one train family, outside and in.</summary>
public sealed class Palette
{
    /// <summary>
    /// These defaults stand wherever a model sets nothing; the 717, for instance, keeps the default
    /// SeatFrame. The alpha of 0.3 in Glass matters because the glass material uses the transparent
    /// shader.
    /// </summary>
    public Color Paint = new(0.3f, 0.45f, 0.7f), Band = new(0.8f, 0.8f, 0.8f), Stripe = new(0.95f, 0.95f, 0.95f),
        Stripe2 = new(0.2f, 0.2f, 0.2f), Roof = new(0.5f, 0.5f, 0.52f), Mask = new(0.06f, 0.06f, 0.07f),
        Under = new(0.14f, 0.14f, 0.15f), Metal = new(0.55f, 0.56f, 0.58f), Rubber = new(0.05f, 0.05f, 0.05f),
        Glass = new(0.32f, 0.4f, 0.42f, 0.3f);
    /// <summary>
    /// Optional: a null goes straight on to the material's mainTexture, leaving the colour alone to
    /// set the look.
    /// </summary>
    public Texture? PaintTexture, BandTexture, SteelTexture;

    /// <summary>
    /// CarLook darkens two of these before use: Ceiling by 0.88 and Rail by 0.85. A ceiling red of
    /// 0.92 therefore becomes about 0.81 in the material.
    /// </summary>
    public Color Wall = new(0.85f, 0.82f, 0.72f), Ceiling = new(0.92f, 0.91f, 0.86f), Floor = new(0.42f, 0.36f, 0.3f),
        Seat = new(0.5f, 0.25f, 0.18f), SeatFrame = new(0.45f, 0.45f, 0.47f), Rail = new(0.78f, 0.78f, 0.8f),
        Partition = new(0.75f, 0.72f, 0.62f), Trim = new(0.55f, 0.55f, 0.55f), LightColor = new(1f, 0.97f, 0.88f);
    public Texture? SeatTexture, FloorTexture, WallTexture;

    /// <summary>
    /// Panel is used twice, as the colour of the Panel slot and as an input to the drawn control
    /// plate. ScreenAccent reaches the cab only through the drawn display texture.
    /// </summary>
    public Color CabWall = new(0.55f, 0.62f, 0.6f), CabCeiling = new(0.8f, 0.8f, 0.76f), CabFloor = new(0.25f, 0.24f, 0.22f),
        Desk = new(0.3f, 0.4f, 0.45f), Panel = new(0.16f, 0.18f, 0.2f), CabSeat = new(0.2f, 0.2f, 0.22f), ButtonColor = new(0.1f, 0.1f, 0.1f),
        ScreenColor = new(0.05f, 0.12f, 0.18f), ScreenAccent = new(0.2f, 0.55f, 0.9f);
    /// <summary>
    /// Unlike the other optional textures, a null here is replaced: CarLook then draws a gauge face
    /// with Liveries.Dial.
    /// </summary>
    public Texture? DialTexture;
}

/// <summary>The materials made once from a palette; every car of the family shares them.</summary>
public sealed class CarLook
{
    /// <summary>
    /// The family's materials. Its cab finishes are kept in <paramref name="store"/> (in the process only
    /// when none is given), so a new launch reads them instead of making them again.
    /// </summary>
    public CarLook(string family, Palette p, TextureStore? store = null)
    {
        store ??= new TextureStore(null);
        Palette = p;
        // Prefixes names with the family, so "paint" becomes "717_paint" and two families'
        // materials can be told apart.
        string n(string s) => $"{family}_{s}";
        Outer = new Material?[OuterSlot.Count];
        Outer[OuterSlot.Paint] = new Material(n("paint")) { color = p.Paint, mainTexture = p.PaintTexture };
        Outer[OuterSlot.Band] = new Material(n("band")) { color = p.Band, mainTexture = p.BandTexture };
        Outer[OuterSlot.Stripe] = new Material(n("stripe")) { color = p.Stripe };
        Outer[OuterSlot.Roof] = new Material(n("roof")) { color = p.Roof };
        Outer[OuterSlot.Rubber] = new Material(n("rubber")) { color = p.Rubber };
        Outer[OuterSlot.Under] = new Material(n("under")) { color = p.Under };
        Outer[OuterSlot.Metal] = new Material(n("metal")) { color = p.Metal };
        Outer[OuterSlot.Mask] = new Material(n("mask")) { color = p.Mask };
        // The lens, marker, steel, lit lamps and chrome have fixed colours, the same for all
        // families; of these only the steel takes something from the palette, its texture.
        Outer[OuterSlot.Lens] = new Material(n("lens")) { color = new Color(0.72f, 0.72f, 0.68f), emission = new Color(0.06f, 0.06f, 0.05f) };
        Outer[OuterSlot.Marker] = new Material(n("marker")) { color = new Color(0.45f, 0.05f, 0.04f), emission = new Color(0.08f, 0f, 0f) };
        Outer[OuterSlot.Stripe2] = new Material(n("stripe2")) { color = p.Stripe2 };
        Outer[OuterSlot.Steel] = new Material(n("steel")) { color = new Color(0.8f, 0.81f, 0.82f), mainTexture = p.SteelTexture };
        Outer[OuterSlot.Glass] = new Material(n("glass"), Shaders.Transparent) { color = p.Glass, emission = new Color(0.02f, 0.025f, 0.03f) };
        Outer[OuterSlot.LampLit] = new Material(n("lamp_lit"), Shaders.Unlit) { color = new Color(1f, 0.97f, 0.9f) };
        Outer[OuterSlot.TailLit] = new Material(n("tail_lit"), Shaders.Unlit) { color = new Color(1f, 0.12f, 0.08f) };
        Outer[OuterSlot.Chrome] = new Material(n("chrome")) { color = new Color(0.85f, 0.86f, 0.88f), emission = new Color(0.05f, 0.05f, 0.05f) };

        Saloon = new Material?[SaloonSlot.Count];
        // The saloon glows a little of its own, so lit windows read in a dark tunnel.
        Material Lin(string s, Color c, Texture? t = null, float glow = 0.05f) => new(n(s)) { color = c, mainTexture = t, emission = c * glow };
        // Lin derives the emission from the colour, so the glow keeps the hue: a wall red of 0.85
        // at the default 0.05 emits 0.0425.
        Saloon[SaloonSlot.Wall] = Lin("wall", p.Wall, p.WallTexture);
        // WithAlpha(1) keeps the ceiling opaque whatever the scaling does to alpha. Lin then takes
        // its glow from the darkened colour.
        Saloon[SaloonSlot.Ceiling] = Lin("ceiling", (p.Ceiling * 0.88f).WithAlpha(1), null, 0.06f);
        Saloon[SaloonSlot.Floor] = Lin("floor", p.Floor, p.FloorTexture);
        Saloon[SaloonSlot.Seat] = Lin("seat", p.Seat, p.SeatTexture);
        Saloon[SaloonSlot.SeatFrame] = Lin("seat_frame", p.SeatFrame);
        // Built without Lin because the glow comes from the undimmed colour: with a rail red of
        // 0.78 the surface is 0.663 and the emission 0.039.
        Saloon[SaloonSlot.Rail] = new Material(n("rail")) { color = (p.Rail * 0.85f).WithAlpha(1), emission = p.Rail * 0.05f };
        Saloon[SaloonSlot.Light] = new Material(n("saloon_light"), Shaders.Unlit) { color = p.LightColor };
        Saloon[SaloonSlot.Partition] = Lin("partition", p.Partition);
        Saloon[SaloonSlot.Dark] = Lin("saloon_dark", new Color(0.16f, 0.2f, 0.24f), null, 0.05f);
        // The emission is a flat grey, not a share of the colour, so the dark and bright parts of
        // the posters are lifted equally.
        Saloon[SaloonSlot.Poster] = new Material(n("poster")) { color = Color.white, mainTexture = Liveries.Posters(n("posters")), emission = new Color(0.15f, 0.15f, 0.15f) };
        Saloon[SaloonSlot.Trim] = Lin("trim", p.Trim);

        Cab = new Material?[CabSlot.Count];
        // The cab's finishes are pale textures tinted by the family's colours; a little glow of their
        // own keeps the desk readable in a dark tunnel, as the instrument lighting would.
        int seed = TrainPassengers.Seed(family);
        Material Fin(string s, Color c, Texture? t, float glow = 0.06f) => new(n(s)) { color = c, mainTexture = t, emission = c * glow };
        // Wraps a maker so that nothing is drawn until the returned function runs and the store
        // calls for it. The key, such as "car-look/717/desk", holds neither colours nor seed, so
        // one family name must stand for one palette.
        Func<Texture> Kept(string what, Func<Texture> make) => () => store.Get(FormattableString.Invariant($"car-look/{family}/{what}"), make);
        // The results are picked up by position below, so the order here must match the finishes
        // indexes. The cab floor comes last, as index 5, and bypasses the store. Each finish has
        // its own seed offset, which keeps their grain from repeating one another.
        var finishes = Textures.TextureKit.Several(
            Kept("cab-wall", () => Textures.CabTextures.Wall(n("cab_wall"), seed)),
            Kept("cab-ceiling", () => Textures.CabTextures.Ceiling(n("cab_ceiling"), seed + 1)),
            Kept("desk", () => Textures.CabTextures.HammerPaint(n("desk"), seed + 2)),
            Kept("plate", () => Textures.CabTextures.ControlPanel(n("plate"), p.Panel, seed + 3)),
            Kept("display", () => Textures.CabTextures.Screen(n("display"), p.ScreenAccent, seed + 4)),
            () => Liveries.Floor(n("cab_floor"), seed + 5));
        Cab[CabSlot.Wall] = Fin("cab_wall", p.CabWall, finishes[0]);
        Cab[CabSlot.Ceiling] = Fin("cab_ceiling", p.CabCeiling, finishes[1]);
        Cab[CabSlot.Floor] = Fin("cab_floor", p.CabFloor, finishes[5]);
        Cab[CabSlot.Desk] = Fin("desk", p.Desk, finishes[2]);
        Cab[CabSlot.Panel] = Fin("panel", p.Panel, null);
        // Tinted white because p.Panel already went into the texture; tinting with it again would
        // darken the plate twice.
        Cab[CabSlot.Plate] = Fin("plate", Color.white, finishes[3], 0.08f);
        Cab[CabSlot.Dial] = new Material(n("dial"), Shaders.Unlit) { color = new Color(0.9f, 0.9f, 0.85f), mainTexture = p.DialTexture ?? Liveries.Dial(n("dial")) };
        Cab[CabSlot.Button] = Fin("button", p.ButtonColor, null);
        Cab[CabSlot.Seat] = Fin("cab_seat", p.CabSeat, null);
        Cab[CabSlot.Metal] = Fin("cab_metal", new Color(0.6f, 0.6f, 0.62f), null);
        Cab[CabSlot.Lamp] = new Material(n("cab_lamp"), Shaders.Unlit) { color = new Color(1f, 0.96f, 0.85f) };
        Cab[CabSlot.Screen] = new Material(n("screen"), Shaders.Unlit) { color = p.ScreenColor };
        Cab[CabSlot.Display] = new Material(n("display"), Shaders.Unlit) { color = Color.white, mainTexture = finishes[4] };
        Cab[CabSlot.Red] = new Material(n("lamp_red"), Shaders.Unlit) { color = new Color(0.95f, 0.15f, 0.1f) };
        Cab[CabSlot.Green] = new Material(n("lamp_green"), Shaders.Unlit) { color = new Color(0.2f, 0.9f, 0.3f) };
        Cab[CabSlot.Yellow] = new Material(n("lamp_yellow"), Shaders.Unlit) { color = new Color(1f, 0.8f, 0.2f) };

        Gear = new Material?[GearSlot.Count];
        // The running gear takes no colours from the palette; only the material names differ
        // between families.
        Gear[GearSlot.Frame] = new Material(n("bogie")) { color = new Color(0.13f, 0.13f, 0.13f) };
        Gear[GearSlot.Wheel] = new Material(n("wheel")) { color = new Color(0.32f, 0.3f, 0.28f) };
        Gear[GearSlot.Equipment] = new Material(n("equipment")) { color = new Color(0.2f, 0.21f, 0.22f) };
        Gear[GearSlot.Coupler] = new Material(n("coupler")) { color = new Color(0.25f, 0.24f, 0.23f) };
        Gear[GearSlot.Spring] = new Material(n("spring")) { color = new Color(0.35f, 0.3f, 0.22f) };

        // There are no slot constants for this array, so its order is the contract: 0 is the plain
        // disc, 1 the textured flare.
        Glow = new Material?[]
        {
            new Material(n("glow_disc"), Shaders.Unlit) { color = new Color(1f, 0.98f, 0.92f) },
            new Material(n("glow_flare"), Shaders.Unlit) { color = new Color(1f, 0.95f, 0.8f, 0.85f), mainTexture = Liveries.Flare(n("flare")) },
        };
        Plain = new Material?[] { new Material(n("plain")) { color = Color.white } };
        // Reuses the outer glass entry, so Outer must be filled before this line runs or the
        // leaves would get a null.
        Leaf = new Material?[] { new Material(n("leaf")) { color = Color.white }, Outer[OuterSlot.Glass] };
        LensGlow = new Material?[] { new Material(n("cab_lamp_on"), Shaders.Unlit) { color = new Color(1f, 0.97f, 0.88f) } };
    }

    /// <summary>The store a model built under <paramref name="parent"/> keeps its textures in: its runtime's, or the process's alone.</summary>
    public static TextureStore StoreOf(Node parent) => parent.Object.Runtime is { } rt ? TextureStore.For(rt) : new TextureStore(null);

    /// <summary>
    /// Kept for reference: the materials took their colours in the constructor, so assigning a new
    /// colour here later does not repaint them.
    /// </summary>
    public Palette Palette { get; }
    public Material?[] Outer { get; }
    public Material?[] Saloon { get; }
    public Material?[] Cab { get; }
    public Material?[] Gear { get; }
    public Material?[] Glow { get; }
    public Material?[] LensGlow { get; }
    /// <summary>A white lit material for parts coloured by their vertex colours (handles, figures).</summary>
    public Material?[] Plain { get; }
    /// <summary>Door leaves: vertex-coloured paint, and the glass.</summary>
    public Material?[] Leaf { get; }
}

/// <summary>Procedural textures for the trains: stainless fluting, floors, seat cloth, dials, posters and the headlight flare.</summary>
public static class Liveries
{
    /// <summary>
    /// Hashes a pixel position and a seed to a value from 0 to 1, both ends included. Equal inputs
    /// give equal results, and dividing x or y beforehand makes neighbouring pixels share a value.
    /// </summary>
    private static float Noise(int x, int y, int seed)
    {
        // The products are meant to wrap round: x * 374761393 already passes the int limit at x =
        // 6, which would throw in a checked context.
        unchecked
        {
            uint h = (uint)(x * 374761393 + y * 668265263 + seed * 1442695041);
            // The shifts fold the high bits down, since only the low 16 bits are returned.
            h = (h ^ (h >> 13)) * 1274126177u;
            h ^= h >> 16;
            return (h & 0xFFFF) / 65535f;
        }
    }

    /// <summary>Brushed stainless steel with vertical flutes, one flute every 1/<paramref name="flutesPerUnit"/> along u.</summary>
    public static Texture Flutes(string name, int flutes = 8)
    {
        var t = new Texture(name, 128, 64);
        for (int y = 0; y < t.Height; y++)
            for (int x = 0; x < t.Width; x++)
            {
                // Position within one flute, from 0 to just under 1. With 8 flutes on 128 pixels
                // each is 16 wide: x = 0 is a crest and x = 8 a groove. A whole number of flutes
                // makes the pattern meet at the texture's edges.
                float ph = (x * flutes / (float)t.Width) % 1f;
                // A rounded flute: bright crest, dark groove.
                float crest = 0.5f + 0.5f * MathF.Cos(ph * 2 * MathF.PI);
                // y / 8 is an integer division, so each column keeps one shade for 8 rows, which
                // gives upright brush streaks.
                float brush = 0.94f + 0.06f * Noise(x, y / 8, 3);
                float k = (0.78f + 0.22f * crest) * brush;
                t.SetPixel(x, y, new Color(k, k * 1.005f, k * 1.02f));
            }
        t.Apply();
        return t;
    }

    /// <summary>A ribbed rubber floor with speckles.</summary>
    public static Texture Floor(string name, int seed = 5)
    {
        var t = new Texture(name, 64, 64);
        for (int y = 0; y < 64; y++)
            for (int x = 0; x < 64; x++)
            {
                float rib = (y % 8) < 2 ? 0.88f : 1f;
                // About 7 % of pixels become specks. The rest vary between 0.95 and 1 in 4 by 4
                // patches, with another seed so that the patches do not follow the specks.
                float speck = Noise(x, y, seed) > 0.93f ? 1.15f : 0.95f + 0.05f * Noise(x / 4, y / 4, seed + 1);
                float k = rib * speck;
                // Specks exceed 1 even on a dark rib (0.88 × 1.15 = 1.012), so the cap turns them
                // white on both grounds.
                t.SetPixel(x, y, new Color(MathF.Min(1, k), MathF.Min(1, k), MathF.Min(1, k)));
            }
        t.Apply();
        return t;
    }

    /// <summary>Seat cloth: a woven ground with a small repeating figure.</summary>
    public static Texture Fabric(string name, Color figure, int seed = 9)
    {
        var t = new Texture(name, 64, 64);
        for (int y = 0; y < 64; y++)
            for (int x = 0; x < 64; x++)
            {
                float weave = ((x + y) % 4 < 2) ? 0.93f : 1f;
                // Offsets from the centre of a 16-pixel tile, each from -8 to 7; four tiles fit
                // across the 64 pixels, so the cloth repeats without a cut figure.
                int cx = x % 16 - 8, cy = y % 16 - 8;
                // The sum is a whole number, so this accepts 4 and 5: a diamond-shaped ring with
                // an open middle.
                bool motif = MathF.Abs(cx) + MathF.Abs(cy) is > 3 and < 6;
                Color c = motif ? figure : Color.white * (weave * (0.95f + 0.05f * Noise(x, y, seed)));
                c.a = 1;
                t.SetPixel(x, y, c);
            }
        t.Apply();
        return t;
    }

    /// <summary>A round gauge face: pale, with ticks round the rim; the needle turns over it.</summary>
    public static Texture Dial(string name)
    {
        const int s = 64;
        var t = new Texture(name, s, s);
        for (int y = 0; y < s; y++)
            for (int x = 0; x < s; x++)
            {
                // Maps pixel centres to the range -1 to 1, so the face is symmetrical: x = 0 gives
                // -0.984 and x = 63 gives 0.984.
                float dx = (x + 0.5f) / s * 2 - 1, dy = (y + 0.5f) / s * 2 - 1;
                float r = MathF.Sqrt(dx * dx + dy * dy);
                float a = MathF.Atan2(dy, dx);
                Color c = new(0.92f, 0.92f, 0.88f);
                if (r > 0.93f) c = new Color(0.1f, 0.1f, 0.1f);
                else if (r > 0.72f && r < 0.88f)
                {
                    // Splits the circle into 24 steps of 15 degrees, and the first 0.12 of each,
                    // 1.8 degrees, is dark. The angle term runs from -12 to 12 and % keeps the
                    // sign, so without the 48 the half with negative dy would be dark throughout.
                    float tick = (a / (2 * MathF.PI) * 24 + 48) % 1f;
                    if (tick < 0.12f) c = new Color(0.1f, 0.1f, 0.1f);
                }
                t.SetPixel(x, y, c);
            }
        t.Apply();
        return t;
    }

    /// <summary>A strip of advertising posters: coloured panels with blocks of "text".</summary>
    public static Texture Posters(string name)
    {
        var t = new Texture(name, 256, 64);
        // One ground for each 64-pixel panel: x / 64 runs from 0 to 3, so a wider texture needs
        // more entries here or the lookup goes out of range.
        Color[] grounds = { new(0.85f, 0.3f, 0.2f), new(0.2f, 0.45f, 0.75f), new(0.95f, 0.85f, 0.3f), new(0.3f, 0.65f, 0.4f) };
        for (int y = 0; y < 64; y++)
            for (int x = 0; x < 256; x++)
            {
                int panel = x / 64;
                int px = x % 64;
                Color c = grounds[panel];
                // The first match wins, so the border is tested first. In the text block, (y / 4)
                // % 2 leaves darker bars at y = 32 to 35, 40 to 43 and 48 to 51, plus a single row
                // at 27.
                if (px < 2 || px > 61 || y < 2 || y > 61) c = new Color(0.9f, 0.9f, 0.9f);
                else if (y > 10 && y < 18 && px > 8 && px < 56) c = Color.white;
                else if (y > 26 && y < 52 && px > 8 && px < 40 && (y / 4) % 2 == 0) c = c * 0.6f;
                else if (px > 44 && px < 58 && y > 28 && y < 50) c = new Color(0.95f, 0.95f, 0.95f);
                // Restores full opacity after the c * 0.6f above.
                c.a = 1;
                t.SetPixel(x, y, c);
            }
        t.Apply();
        return t;
    }

    /// <summary>A soft round glow, white in the middle fading to clear at the rim.</summary>
    public static Texture Flare(string name)
    {
        const int s = 64;
        // Without repeat, sampling at one edge does not bring in the opposite one.
        var t = new Texture(name, s, s) { Repeat = false };
        for (int y = 0; y < s; y++)
            for (int x = 0; x < s; x++)
            {
                float dx = (x + 0.5f) / s * 2 - 1, dy = (y + 0.5f) / s * 2 - 1;
                float r = MathF.Sqrt(dx * dx + dy * dy);
                // Max is needed because r exceeds 1 in the corners, and a negative base with the
                // power 1.6 gives NaN. Halfway out, alpha is about 0.33, so the glow falls off
                // faster than a straight line.
                float a = MathF.Pow(MathF.Max(0, 1 - r), 1.6f);
                // The colour stays white and only alpha varies, which leaves the tint to the
                // material.
                t.SetPixel(x, y, new Color(1, 1, 1, a));
            }
        t.Apply();
        return t;
    }
}
