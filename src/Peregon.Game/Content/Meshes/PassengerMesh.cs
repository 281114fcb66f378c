using Peregon.Engine;

namespace Peregon.Game.Content.Meshes;

/// <summary>
/// Simple standing passengers for platforms and cars: head, hair, neck, tapered torso, arms with
/// hands, legs (trousers or a skirt) and shoes. The origin is on the ground between the feet; a
/// figure faces +x (its nose points along +x), its left hand is on +z. Heights run 1.55 to 1.90 m.
/// </summary>
public static class PassengerMesh
{
    public const int SkinSlot = 0, TopSlot = 1, LowerSlot = 2, HairSlot = 3, ShoeSlot = 4;
    public const int SlotCount = 5;
    public const float MinHeight = 1.55f, MaxHeight = 1.9f;
    /// <summary>Distinct figures before they repeat (colours keep varying beyond).</summary>
    public const int Variants = 8;

    private enum Lower { Trousers, Skirt }
    private enum Hair { Short, Long, Cropped }

    private readonly record struct Figure(float Height, bool Broad, Lower Lower, Hair Hair, bool Coat, bool ShortSleeves);

    private static readonly Figure[] Figures =
    {
        new(1.78f, true, Lower.Trousers, Hair.Short, false, false),
        new(1.64f, false, Lower.Skirt, Hair.Long, false, false),
        new(1.86f, true, Lower.Trousers, Hair.Short, true, false),
        new(1.58f, false, Lower.Trousers, Hair.Short, false, false),
        new(1.71f, true, Lower.Trousers, Hair.Cropped, false, true),
        new(1.69f, false, Lower.Trousers, Hair.Long, true, false),
        new(1.67f, true, Lower.Trousers, Hair.Short, false, false),
        new(1.80f, false, Lower.Skirt, Hair.Long, false, true),
    };

    /// <summary>The figure's height in metres for a variant (any integer; figures repeat every <see cref="Variants"/>).</summary>
    public static float HeightOf(int variant)
    {
        var f = Figures[Mod(variant, Variants)];
        // Later rounds of the same figure are a little taller or shorter.
        float jitter = variant >= 0 && variant < Variants ? 0 : (Hash(variant, 11) - 0.5f) * 0.05f;
        return Mathf.Clamp(f.Height + jitter, MinHeight, MaxHeight);
    }

    /// <summary>Colours for the five slots: skin, top, trousers or skirt, hair, shoes.</summary>
    public static Color[] Palette(int variant)
    {
        Color[] skins = { C(0xF1C8A8), C(0xE0AC84), C(0xC68A62), C(0x9A6444), C(0xF6D6BE) };
        Color[] tops = { C(0x2E4A7A), C(0x8A2A2A), C(0x3C3C40), C(0xD8D4C8), C(0x4E6A3A), C(0x6A4A7A), C(0xC8942E), C(0x1E5A64), C(0x7A5A44) };
        Color[] lowers = { C(0x2A2E38), C(0x1E1E22), C(0x4A4E58), C(0x5A4632), C(0x2C3E5A), C(0x6A6A6A) };
        Color[] hairs = { C(0x2A1E16), C(0x4A3220), C(0x14110E), C(0x8A6A3E), C(0xB8A27A), C(0x6A6664) };
        Color[] shoes = { C(0x141414), C(0x3A2618), C(0x22242A), C(0x5A5650) };
        int v = variant;
        return new[]
        {
            Pick(skins, v, 1), Pick(tops, v, 2), Pick(lowers, v, 3), Pick(hairs, v, 4), Pick(shoes, v, 5),
        };
    }

    /// <summary>A figure as a mesh with the five slots (see the slot constants).</summary>
    public static Mesh Build(int variant) => Builder(variant).Build($"passenger_{variant}");

    /// <summary>The figure's geometry, to place into a larger mesh with <see cref="MeshBuilder.Append"/>.</summary>
    public static MeshBuilder Builder(int variant)
    {
        var f = Figures[Mod(variant, Variants)];
        float H = HeightOf(variant), k = H / 1.75f;
        float w = f.Broad ? 1f : 0.9f; // breadth of the build
        var b = new MeshBuilder();
        for (int s = 0; s < SlotCount; s++) b.Slot(s);

        // Head: an egg-shaped ellipsoid, the hair a cap over its top and back; the top of the hair is the figure's height.
        Vec3 headR = new Vec3(0.096f, 0.115f, 0.078f) * (0.96f + 0.04f * k);
        float hairScale = f.Hair == Hair.Cropped ? 1.03f : 1.08f;
        Vec3 head = new(0, H - headR.y * hairScale, 0);
        b.Slot(SkinSlot);
        Ellipsoid(b, head, headR, 14, 9);
        b.Box(head + new Vec3(headR.x - 0.004f, -0.012f, 0), new Vec3(0.03f, 0.042f, 0.022f)); // nose
        Ellipsoid(b, head + new Vec3(-0.005f, -0.005f, headR.z), new Vec3(0.022f, 0.032f, 0.012f), 6, 4); // ears
        Ellipsoid(b, head + new Vec3(-0.005f, -0.005f, -headR.z), new Vec3(0.022f, 0.032f, 0.012f), 6, 4);
        float neckTop = head.y - headR.y * 0.55f, neckBottom = 0.8f * H;
        Limb(b, new Vec3(-0.01f, neckBottom, 0), new Vec3(-0.012f, neckTop, 0), 0.052f * w, 0.048f * w, 10);

        b.Slot(HairSlot);
        HairCap(b, head, headR * hairScale, f.Hair == Hair.Cropped ? 100f : 118f);
        if (f.Hair == Hair.Long)
            Ellipsoid(b, head + new Vec3(-0.05f, -0.1f, 0), new Vec3(0.06f, 0.15f, 0.085f), 10, 7);

        // Torso: a lathe flattened front to back. Heights are fractions of the figure's height.
        float shoulder = (f.Broad ? 0.19f : 0.165f) * k;
        float chest = (f.Broad ? 0.175f : 0.16f) * k, waist = (f.Broad ? 0.15f : 0.13f) * k, hip = (f.Broad ? 0.16f : 0.175f) * k;
        float shoulderY = 0.815f * H;
        var torso = new List<Vec2>();
        float bottom = f.Coat ? 0.34f * H : 0.55f * H;
        float bottomR = f.Coat ? hip * 1.22f : hip * 1.04f;
        torso.Add(new Vec2(0, bottom));
        torso.Add(new Vec2(bottomR, bottom));
        if (f.Coat) torso.Add(new Vec2(hip * 1.12f, 0.47f * H));
        torso.Add(new Vec2(waist * 1.06f, 0.6f * H));
        torso.Add(new Vec2(chest, 0.71f * H));
        torso.Add(new Vec2(shoulder, shoulderY - 0.03f * k));
        torso.Add(new Vec2(shoulder * 0.82f, shoulderY + 0.012f * k));
        torso.Add(new Vec2(0.07f * k, shoulderY + 0.03f * k));
        torso.Add(new Vec2(0, shoulderY + 0.032f * k));
        var tb = new MeshBuilder();
        tb.Lathe(torso, 14, smoothAngle: 50f);
        b.Slot(TopSlot);
        b.Append(tb, Vec3.zero, Quat.identity, new Vec3(0.62f, 1, 1), intoCurrentSlot: true);

        // Hips and legs, or a skirt over bare legs.
        float legZ = 0.085f * k * w, ankleY = 0.055f * H, kneeY = 0.285f * H, hipY = 0.47f * H;
        b.Slot(LowerSlot);
        if (f.Lower == Lower.Trousers)
        {
            var pelvis = new MeshBuilder();
            pelvis.Lathe(new[] { new Vec2(0, 0.43f * H), new Vec2(hip * 0.95f, 0.44f * H), new Vec2(hip, 0.5f * H), new Vec2(waist * 0.95f, 0.585f * H), new Vec2(0, 0.59f * H) }, 14);
            b.Append(pelvis, Vec3.zero, Quat.identity, new Vec3(0.6f, 1, 1), intoCurrentSlot: true);
            foreach (float side in new[] { 1f, -1f })
            {
                Limb(b, new Vec3(0, ankleY, side * legZ), new Vec3(0.008f, kneeY, side * legZ), 0.05f * w, 0.06f * w, 10);
                Limb(b, new Vec3(0.008f, kneeY, side * legZ), new Vec3(0, hipY, side * legZ * 0.95f), 0.06f * w, 0.085f * w, 10);
            }
        }
        else
        {
            var skirt = new MeshBuilder();
            skirt.Lathe(new[] { new Vec2(0, 0.3f * H), new Vec2(hip * 1.3f, 0.3f * H), new Vec2(hip * 1.05f, 0.47f * H), new Vec2(waist * 0.9f, 0.6f * H), new Vec2(0, 0.6f * H) }, 16);
            b.Append(skirt, Vec3.zero, Quat.identity, new Vec3(0.6f, 1, 1), intoCurrentSlot: true);
            b.Slot(SkinSlot);
            foreach (float side in new[] { 1f, -1f })
                Limb(b, new Vec3(0, ankleY, side * legZ), new Vec3(0.005f, 0.36f * H, side * legZ), 0.042f * w, 0.056f * w, 10);
        }

        // Shoes: flattened ellipsoids resting on the ground, toes forward.
        b.Slot(ShoeSlot);
        Vec3 shoe = new Vec3(0.13f, 0.042f, 0.05f) * (0.92f + 0.08f * k);
        foreach (float side in new[] { 1f, -1f })
            Ellipsoid(b, new Vec3(0.05f * k, shoe.y, side * legZ), shoe, 10, 6);

        // Arms hang slightly out from the body, elbows a little back, hands forward.
        foreach (float side in new[] { 1f, -1f })
        {
            Vec3 sh = new(-0.01f, shoulderY - 0.045f * k, side * (shoulder + 0.015f));
            Vec3 elbow = new(-0.03f * k, 0.625f * H, side * (shoulder + 0.035f * k));
            Vec3 wrist = new(0.025f * k, 0.47f * H, side * (shoulder + 0.045f * k));
            b.Slot(TopSlot);
            Limb(b, sh, elbow, 0.052f * w, 0.044f * w, 10);
            b.Slot(f.ShortSleeves ? SkinSlot : TopSlot);
            Limb(b, elbow, wrist, f.ShortSleeves ? 0.036f * w : 0.042f * w, 0.032f * w, 10);
            b.Slot(SkinSlot);
            Ellipsoid(b, wrist + new Vec3(0.008f, -0.06f * k, 0), new Vec3(0.042f, 0.075f, 0.022f) * k, 8, 5);
        }
        return b;
    }

    /// <summary>An ellipsoid: a unit sphere scaled to the three radii.</summary>
    private static void Ellipsoid(MeshBuilder b, Vec3 centre, Vec3 radii, int sides, int rings)
    {
        var s = new MeshBuilder();
        s.Sphere(Vec3.zero, 1f, sides, rings);
        b.Append(s, centre, Quat.identity, radii, intoCurrentSlot: true);
    }

    /// <summary>A tapered capsule from <paramref name="a"/> (radius ra) to <paramref name="c"/> (radius rc).</summary>
    private static void Limb(MeshBuilder b, Vec3 a, Vec3 c, float ra, float rc, int sides)
    {
        Vec3 axis = c - a;
        float half = axis.magnitude * 0.5f;
        var profile = new[]
        {
            new Vec2(0, -half - ra * 0.7f), new Vec2(ra * 0.72f, -half - ra * 0.5f), new Vec2(ra, -half),
            new Vec2(rc, half), new Vec2(rc * 0.72f, half + rc * 0.5f), new Vec2(0, half + rc * 0.7f),
        };
        var s = new MeshBuilder();
        s.Lathe(profile, sides, Vec3.zero, MeshBuilder.AlongAxis(axis), smoothAngle: 70f);
        b.Append(s, (a + c) * 0.5f, Quat.identity, null, intoCurrentSlot: true);
    }

    /// <summary>
    /// Hair: a spherical cap about an axis leaning back, so it covers the crown and the back of the
    /// head down to <paramref name="reachDegrees"/> from that axis and leaves the face open.
    /// </summary>
    private static void HairCap(MeshBuilder b, Vec3 centre, Vec3 radii, float reachDegrees)
    {
        const int rings = 7;
        var profile = new Vec2[rings + 1];
        for (int i = 0; i <= rings; i++)
        {
            // From the rim up to the pole, so the cap faces outward.
            float a = reachDegrees * Mathf.Deg2Rad * (1f - i / (float)rings);
            profile[i] = new Vec2(i == rings ? 0 : MathF.Sin(a), MathF.Cos(a));
        }
        var s = new MeshBuilder();
        // The cap's axis: up, leaning 40° towards the back of the head (−x).
        Vec3 axis = new(-MathF.Sin(40f * Mathf.Deg2Rad), MathF.Cos(40f * Mathf.Deg2Rad), 0);
        s.Lathe(profile, 14, Vec3.zero, MeshBuilder.AlongAxis(axis), smoothAngle: 90f);
        b.Append(s, centre, Quat.identity, radii, intoCurrentSlot: true);
    }

    private static Color C(int hex) => new(((hex >> 16) & 255) / 255f, ((hex >> 8) & 255) / 255f, (hex & 255) / 255f);

    private static Color Pick(Color[] set, int variant, int salt) => set[(int)(HashU(variant, salt) % (uint)set.Length)];

    private static uint HashU(int v, int salt)
    {
        unchecked
        {
            uint h = (uint)v * 0x9E3779B1u + (uint)salt * 0x85EBCA77u;
            h ^= h >> 15; h *= 0x2C1B3C6Du; h ^= h >> 12; h *= 0x297A2D39u; h ^= h >> 15;
            return h;
        }
    }

    private static float Hash(int v, int salt) => (HashU(v, salt) >> 8) / 16777216f;

    private static int Mod(int a, int n) { int m = a % n; return m < 0 ? m + n : m; }
}
