using FontStashSharp;

namespace Peregon.Desktop;

/// <summary>
/// The game's typeface as FontStashSharp font systems: every "*Regular*" font file of the fonts folder goes
/// into the regular system (later files fill in characters the first lacks), every "*Bold*" file into the
/// bold one. Without a bold file, bold text uses the regular system as it is (no synthetic effects).
/// </summary>
public sealed class FontSet : IDisposable
{
    /// <summary>The shipped fonts, copied beside the program.</summary>
    public static string DefaultFolder => Path.Combine(AppContext.BaseDirectory, "assets", "fonts");

    /// <summary>Glyph atlas edge: Chinese text at large sizes fills a small atlas quickly.</summary>
    private const int AtlasSize = 2048;

    private FontSet(FontSystem regular, FontSystem bold, FontFiles files)
    {
        Regular = regular;
        Bold = bold;
        Files = files;
    }

    public FontSystem Regular { get; }
    public FontSystem Bold { get; }
    public FontFiles Files { get; }
    public bool HasOwnBold => !ReferenceEquals(Regular, Bold);

    /// <summary>The font files of a folder by weight.</summary>
    public sealed record FontFiles(IReadOnlyList<string> Regular, IReadOnlyList<string> Bold);

    /// <summary>
    /// Finds the font files in <paramref name="folder"/>; null and a one-line reason when there is no regular
    /// font. A folder whose only fonts name no weight uses those as regular.
    /// </summary>
    public static FontFiles? Locate(string folder, out string? error)
    {
        error = null;
        if (!Directory.Exists(folder))
        {
            error = $"the font folder {folder} does not exist";
            return null;
        }
        var all = Directory.EnumerateFiles(folder)
            .Where(f => f.EndsWith(".otf", StringComparison.OrdinalIgnoreCase) || f.EndsWith(".ttf", StringComparison.OrdinalIgnoreCase))
            .OrderBy(f => Path.GetFileName(f), StringComparer.Ordinal)
            .ToList();
        static bool Named(string f, string weight) => Path.GetFileNameWithoutExtension(f).Contains(weight, StringComparison.OrdinalIgnoreCase);
        var bold = all.Where(f => Named(f, "Bold")).ToList();
        var regular = all.Where(f => Named(f, "Regular")).ToList();
        if (regular.Count == 0) regular = all.Where(f => !Named(f, "Bold")).ToList();
        if (regular.Count == 0)
        {
            error = all.Count == 0
                ? $"no font file (*-Regular.otf or .ttf) in {folder}"
                : $"no regular font in {folder} (found only {string.Join(", ", all.Select(Path.GetFileName))})";
            return null;
        }
        return new FontFiles(regular, bold);
    }

    public static FontSet Load(FontFiles files)
    {
        var regular = Make(files.Regular);
        var bold = files.Bold.Count > 0 ? Make(files.Bold) : regular;
        return new FontSet(regular, bold, files);
    }

    private static FontSystem Make(IReadOnlyList<string> paths)
    {
        var system = new FontSystem(new FontSystemSettings
        {
            TextureWidth = AtlasSize,
            TextureHeight = AtlasSize,
            PremultiplyAlpha = true,
        });
        foreach (var p in paths) system.AddFont(File.ReadAllBytes(p));
        return system;
    }

    public void Dispose()
    {
        Regular.Dispose();
        if (HasOwnBold) Bold.Dispose();
    }
}
