using Microsoft.Xna.Framework.Graphics;
using Peregon.Engine;
using StbImageWriteSharp;
using XnaColor = Microsoft.Xna.Framework.Color;

namespace Peregon.Desktop.Window;

/// <summary>Saves what the window shows as a PNG at the back buffer's real size.</summary>
public static class Screenshot
{
    /// <summary>
    /// Reads the back buffer (call after the frame is drawn and before it is presented) and writes it as an
    /// opaque RGB PNG, making the folder if needed. Returns the full path written.
    /// </summary>
    public static string Save(GraphicsDevice device, string path)
    {
        var pp = device.PresentationParameters;
        int w = pp.BackBufferWidth, h = pp.BackBufferHeight;
        var pixels = new XnaColor[w * h];
        device.GetBackBufferData(pixels);
        var rgb = new byte[w * h * 3];
        for (int i = 0, o = 0; i < pixels.Length; i++)
        {
            var c = pixels[i];
            rgb[o++] = c.R;
            rgb[o++] = c.G;
            rgb[o++] = c.B;
        }
        string full = Path.GetFullPath(path);
        var dir = Path.GetDirectoryName(full);
        if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        StoredFile.WriteAtomic(full, stream => new ImageWriter().WritePng(rgb, w, h, ColorComponents.RedGreenBlue, stream), ".part");
        return full;
    }

    /// <summary>A fresh file name for a player's screenshot in <paramref name="folder"/>.</summary>
    public static string NameIn(string folder, DateTime now)
    {
        string stem = $"peregon-{now:yyyyMMdd-HHmmss}";
        string path = Path.Combine(folder, stem + ".png");
        for (int i = 2; File.Exists(path); i++) path = Path.Combine(folder, $"{stem}-{i}.png");
        return path;
    }
}
