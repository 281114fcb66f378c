using StbImageSharp;

namespace Peregon.Desktop.Tests;

/// <summary>An RGBA colour of a decoded image.</summary>
public readonly record struct Rgba(byte R, byte G, byte B, byte A = 255)
{
    /// <summary>Largest difference of the R, G and B channels (alpha is ignored).</summary>
    public int DistanceTo(Rgba other) =>
        Math.Max(Math.Abs(R - other.R), Math.Max(Math.Abs(G - other.G), Math.Abs(B - other.B)));

    public override string ToString() => $"#{R:X2}{G:X2}{B:X2}{A:X2}";
}

/// <summary>A rectangle of pixels, X and Y from the top-left corner.</summary>
public readonly record struct PixelRect(int X, int Y, int Width, int Height)
{
    public int Right => X + Width;

    public int Bottom => Y + Height;

    public int Area => Width * Height;
}

/// <summary>Mean colour of a region, per channel in 0..255.</summary>
public readonly record struct MeanColour(double R, double G, double B, double A)
{
    public override string ToString() => $"({R:0.0}, {G:0.0}, {B:0.0}, {A:0.0})";
}

/// <summary>A PNG (or any image StbImageSharp reads) decoded to 8-bit RGBA, rows top to bottom.</summary>
public sealed class PngImage
{
    readonly byte[] _rgba;

    PngImage(int width, int height, byte[] rgba)
    {
        Width = width;
        Height = height;
        _rgba = rgba;
    }

    public int Width { get; }

    public int Height { get; }

    public PixelRect Bounds => new(0, 0, Width, Height);

    /// <summary>The raw pixels, 4 bytes (R, G, B, A) each, row by row.</summary>
    public ReadOnlySpan<byte> Pixels => _rgba;

    public static PngImage Read(string path) => Decode(File.ReadAllBytes(path));

    public static PngImage Decode(byte[] bytes)
    {
        var image = ImageResult.FromMemory(bytes, ColorComponents.RedGreenBlueAlpha);
        return new PngImage(image.Width, image.Height, image.Data);
    }

    public Rgba GetPixel(int x, int y)
    {
        if ((uint)x >= (uint)Width || (uint)y >= (uint)Height)
            throw new ArgumentOutOfRangeException(nameof(x), $"({x}, {y}) is outside the {Width}x{Height} image.");
        var i = (y * Width + x) * 4;
        return new Rgba(_rgba[i], _rgba[i + 1], _rgba[i + 2], _rgba[i + 3]);
    }

    public MeanColour Mean(PixelRect area)
    {
        var r = Clip(area);
        if (r.Area == 0) throw new ArgumentException($"{area} has no pixels inside the {Width}x{Height} image.", nameof(area));
        double sr = 0, sg = 0, sb = 0, sa = 0;
        for (var y = r.Y; y < r.Bottom; y++)
        {
            for (var x = r.X; x < r.Right; x++)
            {
                var i = (y * Width + x) * 4;
                sr += _rgba[i];
                sg += _rgba[i + 1];
                sb += _rgba[i + 2];
                sa += _rgba[i + 3];
            }
        }
        double n = r.Area;
        return new MeanColour(sr / n, sg / n, sb / n, sa / n);
    }

    public MeanColour Mean() => Mean(Bounds);

    /// <summary>How many pixels of the region differ from <paramref name="background"/> by more than <paramref name="tolerance"/> in some colour channel.</summary>
    public int CountDiffering(PixelRect area, Rgba background, int tolerance = 8)
    {
        var r = Clip(area);
        var count = 0;
        for (var y = r.Y; y < r.Bottom; y++)
            for (var x = r.X; x < r.Right; x++)
                if (GetPixel(x, y).DistanceTo(background) > tolerance)
                    count++;
        return count;
    }

    public int CountDiffering(Rgba background, int tolerance = 8) => CountDiffering(Bounds, background, tolerance);

    /// <summary>How many pixels of the region are within <paramref name="tolerance"/> of <paramref name="colour"/>.</summary>
    public int CountMatching(PixelRect area, Rgba colour, int tolerance = 8) =>
        Clip(area).Area - CountDiffering(area, colour, tolerance);

    /// <summary>The smallest rectangle holding every pixel that differs from the background, or null if none does.</summary>
    public PixelRect? BoundsOfDiffering(Rgba background, int tolerance = 8)
    {
        int minX = int.MaxValue, minY = int.MaxValue, maxX = -1, maxY = -1;
        for (var y = 0; y < Height; y++)
        {
            for (var x = 0; x < Width; x++)
            {
                if (GetPixel(x, y).DistanceTo(background) <= tolerance) continue;
                minX = Math.Min(minX, x);
                maxX = Math.Max(maxX, x);
                minY = Math.Min(minY, y);
                maxY = Math.Max(maxY, y);
            }
        }
        return maxX < 0 ? null : new PixelRect(minX, minY, maxX - minX + 1, maxY - minY + 1);
    }

    PixelRect Clip(PixelRect r)
    {
        var x0 = Math.Clamp(r.X, 0, Width);
        var y0 = Math.Clamp(r.Y, 0, Height);
        var x1 = Math.Clamp(r.Right, x0, Width);
        var y1 = Math.Clamp(r.Bottom, y0, Height);
        return new PixelRect(x0, y0, x1 - x0, y1 - y0);
    }
}
