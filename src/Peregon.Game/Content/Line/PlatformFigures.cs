/*
 * Builds low-detail standing people from boxes and cylinders, coloured only by per-part tints from
 * small fixed palettes. MakeSet calls Make once per index, and Make turns that index into a seeded
 * random generator that picks the height, colours, coat length and bag. Each call has its own
 * generator and mesh builder, so the only shared state is the read-only palettes, and figures can
 * be made in any order.
 */
using Peregon.Engine;
using Peregon.Game.Content.Meshes;

namespace Peregon.Game.Content.Line;

/// <summary>
/// Standing passengers for the platform: simple figures with clothes in vertex colours, so one
/// material draws them all. Origin at the feet, facing −z (towards the track when placed unturned).
/// </summary>
public static class PlatformFigures
{
    private static readonly Color[] Coats =
    {
        new(0.18f, 0.22f, 0.35f), new(0.45f, 0.12f, 0.12f), new(0.2f, 0.2f, 0.2f), new(0.55f, 0.45f, 0.3f),
        new(0.15f, 0.35f, 0.3f), new(0.62f, 0.6f, 0.55f), new(0.35f, 0.2f, 0.4f), new(0.7f, 0.5f, 0.15f),
    };
    private static readonly Color[] Trousers = { new(0.12f, 0.13f, 0.18f), new(0.25f, 0.25f, 0.28f), new(0.3f, 0.22f, 0.15f), new(0.1f, 0.1f, 0.1f) };
    private static readonly Color[] Skins = { new(0.93f, 0.76f, 0.62f), new(0.82f, 0.62f, 0.48f), new(0.62f, 0.44f, 0.32f) };
    private static readonly Color[] Hair = { new(0.12f, 0.08f, 0.05f), new(0.35f, 0.22f, 0.1f), new(0.75f, 0.62f, 0.35f), new(0.5f, 0.5f, 0.5f) };

    /// <summary>
    /// The index is the seed, so a longer set begins with the same figures as a shorter one. Zero
    /// gives an empty array; a negative count throws.
    /// </summary>
    public static Mesh[] MakeSet(int count)
    {
        var set = new Mesh[count];
        for (int i = 0; i < count; i++) set[i] = Make(i);
        return set;
    }

    public static Mesh Make(int seed)
    {
        // The order of the draws below is part of the result: adding or moving one changes every
        // later choice for all seeds.
        var rng = new Random(seed * 7919 + 13);
        var b = new MeshBuilder();
        var flat = LightBake.Flat(1);
        float h = 1.62f + 0.22f * (float)rng.NextDouble();
        // Scale against a 1.75 reference, about 0.93 to 1.05. It stretches heights only; widths
        // and head size stay fixed.
        float k = h / 1.75f;
        Color coat = Coats[rng.Next(Coats.Length)], legs = Trousers[rng.Next(Trousers.Length)];
        Color skin = Skins[rng.Next(Skins.Length)], hair = Hair[rng.Next(Hair.Length)];
        bool longCoat = rng.Next(2) == 0;
        Vec3 up = PieceMeshes.Up, x = new(1, 0, 0), z = new(0, 0, 1);

        // Shoes and legs.
        foreach (float sx in new[] { -0.1f, 0.1f })
        {
            // Box takes a centre and half extents, so the sole sits at y = 0 and the toe reaches z
            // = -0.17.
            PieceMeshes.Box(b, new Vec3(sx, 0.04f, -0.04f), x * 0.055f, up * 0.04f, z * 0.13f, flat, tint: new Color(0.08f, 0.07f, 0.07f));
            PieceMeshes.Cylinder(b, new Vec3(sx, 0.07f, 0), new Vec3(sx, 0.86f * k, 0), 0.07f, 8, flat, caps: false, tint: legs);
        }
        // Body: a coat to the knees or a jacket to the hips.
        float coatBottom = (longCoat ? 0.5f : 0.82f) * k, shoulders = 1.42f * k;
        PieceMeshes.Box(b, new Vec3(0, (coatBottom + shoulders) / 2, 0), x * 0.21f, up * ((shoulders - coatBottom) / 2), z * 0.12f, flat, tint: coat, bottom: true);
        PieceMeshes.Box(b, new Vec3(0, shoulders + 0.03f, 0), x * 0.17f, up * 0.04f, z * 0.1f, flat, tint: coat);
        // Arms hang at the sides; some hold a bag.
        foreach (float sx in new[] { -0.26f, 0.26f })
        {
            PieceMeshes.Cylinder(b, new Vec3(sx, shoulders - 0.02f, 0), new Vec3(sx * 1.05f, 0.8f * k, 0.02f), 0.055f, 6, flat, tint: coat);
            PieceMeshes.Cylinder(b, new Vec3(sx * 1.05f, 0.8f * k, 0.02f), new Vec3(sx * 1.05f, 0.72f * k, 0.02f), 0.045f, 6, flat, tint: skin);
        }
        // At k = 1 the bag's top, 0.73, just overlaps the hand's lower end at 0.72.
        if (rng.Next(3) == 0)
            PieceMeshes.Box(b, new Vec3(0.31f, 0.6f * k, 0.02f), x * 0.05f, up * 0.13f, z * 0.16f, flat, tint: new Color(0.25f, 0.15f, 0.1f), bottom: true);
        // Neck, head and hair.
        PieceMeshes.Cylinder(b, new Vec3(0, shoulders, 0), new Vec3(0, shoulders + 0.1f, 0), 0.05f, 6, flat, caps: false, tint: skin);
        Vec3 head = new(0, shoulders + 0.21f, 0);
        PieceMeshes.Box(b, head, x * 0.095f, up * 0.12f, z * 0.11f, flat, tint: skin);
        PieceMeshes.Box(b, head + new Vec3(0, 0.08f, 0.02f), x * 0.105f, up * 0.06f, z * 0.11f, flat, tint: hair);
        // Eyes: two dark dots on the face (−z).
        foreach (float sx in new[] { -0.04f, 0.04f })
            PieceMeshes.Box(b, head + new Vec3(sx, 0.02f, -0.111f), x * 0.015f, up * 0.01f, z * 0.003f, flat, tint: new Color(0.1f, 0.08f, 0.08f));
        return b.Build("figure_" + seed);
    }
}
