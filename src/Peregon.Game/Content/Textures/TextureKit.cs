using Peregon.Engine;

namespace Peregon.Game.Content.Textures;

/// <summary>Procedural textures, made once at scene build.</summary>
public static class TextureKit
{
    /// <summary>Square tiles with grout lines and a little per-tile variation.</summary>
    public static Texture Tiles(string name, int size, int tilesAcross, Color tile, Color grout, int seed = 1)
    {
        var t = new Texture(name, size, size);
        var rng = new Random(seed);
        int cell = size / tilesAcross;
        var shade = new float[tilesAcross * tilesAcross];
        for (int i = 0; i < shade.Length; i++) shade[i] = 0.9f + 0.2f * (float)rng.NextDouble();
        int groutWidth = Math.Max(1, cell / 16);
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                int cx = Math.Min(x / cell, tilesAcross - 1), cy = Math.Min(y / cell, tilesAcross - 1);
                bool isGrout = x % cell < groutWidth || y % cell < groutWidth;
                float noise = 0.97f + 0.06f * (float)rng.NextDouble();
                Color c = isGrout ? grout : tile * (shade[cy * tilesAcross + cx] * noise);
                c.a = 1;
                t.SetPixel(x, y, c);
            }
        t.Apply();
        return t;
    }

    /// <summary>A plain colour.</summary>
    public static Texture Solid(string name, Color c)
    {
        var t = new Texture(name, 4, 4);
        Array.Fill(t.Pixels, (Color32)c);
        t.Apply();
        return t;
    }
}
