using System.Buffers.Binary;

namespace Peregon.Engine;

/// <summary>
/// The horizontal metrics of an OpenType or TrueType font file, read from its tables (cmap, hhea, hmtx),
/// so that text can be measured without a window: each character's advance, scaled as the window's font
/// system scales it (the pixel size is the distance from the highest ascender to the lowest descender).
/// </summary>
public sealed class FontMetrics
{
    private readonly Dictionary<int, ushort> glyphs = new();
    private readonly ushort[] advances;
    private readonly int ascent, descent, lineGap;

    private FontMetrics(byte[] data)
    {
        int start = Tag(data, 0) == "ttcf" ? (int)U32(data, 12) : 0;
        int tables = U16(data, start + 4);
        int cmap = -1, hhea = -1, hmtx = -1;
        for (int i = 0; i < tables; i++)
        {
            int record = start + 12 + 16 * i;
            int offset = (int)U32(data, record + 8);
            switch (Tag(data, record))
            {
                case "cmap": cmap = offset; break;
                case "hhea": hhea = offset; break;
                case "hmtx": hmtx = offset; break;
            }
        }
        if (cmap < 0 || hhea < 0 || hmtx < 0) throw new InvalidDataException("the font lacks a cmap, hhea or hmtx table");
        ascent = (short)U16(data, hhea + 4);
        descent = (short)U16(data, hhea + 6);
        lineGap = (short)U16(data, hhea + 8);
        int metrics = U16(data, hhea + 34);
        advances = new ushort[metrics];
        for (int i = 0; i < metrics; i++) advances[i] = U16(data, hmtx + 4 * i);
        ReadCmap(data, cmap);
    }

    /// <summary>Reads a font file.</summary>
    public static FontMetrics Load(string path) => new(File.ReadAllBytes(path));

    /// <summary>Font units per pixel of size, as the window's font system scales.</summary>
    public float Scale(float pixelSize) => pixelSize / Math.Max(1, ascent - descent);

    /// <summary>The advance of a character in font units (that of the missing glyph when the font lacks it).</summary>
    public int Advance(int codePoint)
    {
        int g = glyphs.TryGetValue(codePoint, out var id) ? id : 0;
        return advances.Length == 0 ? 0 : advances[Math.Min(g, advances.Length - 1)];
    }

    /// <summary>The distance from one line's top to the next in pixels.</summary>
    public float LineHeight(float pixelSize) => (ascent - descent + lineGap) * Scale(pixelSize);

    private void ReadCmap(byte[] data, int cmap)
    {
        int count = U16(data, cmap + 2);
        for (int i = 0; i < count; i++)
        {
            int record = cmap + 4 + 8 * i;
            int platform = U16(data, record), encoding = U16(data, record + 2);
            if (!(platform == 0 || (platform == 3 && (encoding == 1 || encoding == 10)))) continue;
            int sub = cmap + (int)U32(data, record + 4);
            switch (U16(data, sub))
            {
                case 4: Format4(data, sub); break;
                case 12: Format12(data, sub); break;
            }
        }
    }

    private void Format4(byte[] data, int sub)
    {
        int segments = U16(data, sub + 6) / 2;
        int ends = sub + 14, starts = ends + 2 * segments + 2, deltas = starts + 2 * segments, ranges = deltas + 2 * segments;
        for (int s = 0; s < segments; s++)
        {
            int end = U16(data, ends + 2 * s), first = U16(data, starts + 2 * s), delta = U16(data, deltas + 2 * s);
            int rangeAt = ranges + 2 * s, range = U16(data, rangeAt);
            for (int c = first; c <= end && c != 0xFFFF; c++)
            {
                int g = range == 0 ? (c + delta) & 0xFFFF : U16(data, rangeAt + range + 2 * (c - first));
                if (range != 0 && g != 0) g = (g + delta) & 0xFFFF;
                if (g != 0) glyphs.TryAdd(c, (ushort)g);
            }
        }
    }

    private void Format12(byte[] data, int sub)
    {
        uint groups = U32(data, sub + 12);
        for (uint i = 0; i < groups; i++)
        {
            int at = sub + 16 + (int)(12 * i);
            uint first = U32(data, at), last = U32(data, at + 4), glyph = U32(data, at + 8);
            for (uint c = first; c <= last; c++) glyphs[(int)c] = (ushort)(glyph + c - first);
        }
    }

    private static string Tag(byte[] d, int at) => System.Text.Encoding.ASCII.GetString(d, at, 4);
    private static ushort U16(byte[] d, int at) => BinaryPrimitives.ReadUInt16BigEndian(d.AsSpan(at));
    private static uint U32(byte[] d, int at) => BinaryPrimitives.ReadUInt32BigEndian(d.AsSpan(at));
}

/// <summary>Measures text by the metrics of the game's font files, without drawing: the headless stand-in for the window's font.</summary>
public sealed class FontFileMeasurer : ITextMeasurer
{
    private readonly FontMetrics regular, bold;

    public FontFileMeasurer(FontMetrics regular, FontMetrics? bold = null)
    {
        this.regular = regular;
        this.bold = bold ?? regular;
    }

    /// <summary>The regular and bold fonts of a folder (files named "*Regular*" and "*Bold*"); null when it has no regular font.</summary>
    public static FontFileMeasurer? FromFolder(string folder)
    {
        if (!Directory.Exists(folder)) return null;
        var files = Directory.GetFiles(folder).Where(f => f.EndsWith(".otf", StringComparison.OrdinalIgnoreCase) || f.EndsWith(".ttf", StringComparison.OrdinalIgnoreCase))
            .OrderBy(f => f, StringComparer.Ordinal).ToList();
        string? r = files.FirstOrDefault(f => Path.GetFileName(f).Contains("Regular", StringComparison.OrdinalIgnoreCase));
        string? b = files.FirstOrDefault(f => Path.GetFileName(f).Contains("Bold", StringComparison.OrdinalIgnoreCase));
        if (r is null) return null;
        var regular = FontMetrics.Load(r);
        return new FontFileMeasurer(regular, b is null ? regular : FontMetrics.Load(b));
    }

    public float Width(string text, bool isBold, int pixelSize) => Width(text.AsSpan(), isBold, pixelSize);

    public float Width(ReadOnlySpan<char> text, bool isBold, int pixelSize)
    {
        var font = isBold ? bold : regular;
        float scale = font.Scale(pixelSize);
        float w = 0;
        for (int i = 0; i < text.Length; i++)
        {
            int c = text[i];
            if (char.IsHighSurrogate(text[i]) && i + 1 < text.Length) c = char.ConvertToUtf32(text[i], text[++i]);
            if (c is '\n' or '\r') continue;
            w += MathF.Round(font.Advance(c) * scale);
        }
        return w;
    }

    public float LineHeight(int pixelSize) => MathF.Round(regular.LineHeight(pixelSize));
}
