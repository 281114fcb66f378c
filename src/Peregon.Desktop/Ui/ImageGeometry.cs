using Microsoft.Xna.Framework;

namespace Peregon.Desktop.Ui;

/// <summary>One textured rectangle: where on screen (pixels) and which pixels of the texture.</summary>
public readonly record struct ImagePatch(RectangleF Dest, Rectangle Source);

/// <summary>A rectangle with float edges, in screen pixels (y down).</summary>
public readonly record struct RectangleF(float X, float Y, float Width, float Height)
{
    public float Right => X + Width;
    public float Bottom => Y + Height;
}

/// <summary>Where the parts of a UI image go: stretched, nine-sliced, filled from the left, aspect kept.</summary>
public static class ImageGeometry
{
    /// <summary>
    /// The nine patches of a sliced sprite: corners keep their size (border pixels × <paramref name="scale"/>),
    /// edges stretch along one axis, the centre along both. When the box is too small for the borders they
    /// shrink in proportion. Patches with no area are left out. <paramref name="source"/> has its y from the
    /// top of the texture; the border is (left, bottom, right, top) in texture pixels.
    /// </summary>
    public static int NineSlice(RectangleF dest, Rectangle source, (int left, int bottom, int right, int top) border, float scale, Span<ImagePatch> into)
    {
        int bl = Math.Clamp(border.left, 0, source.Width), br = Math.Clamp(border.right, 0, source.Width - bl);
        int bt = Math.Clamp(border.top, 0, source.Height), bb = Math.Clamp(border.bottom, 0, source.Height - bt);

        float dl = bl * scale, dr = br * scale, dt = bt * scale, db = bb * scale;
        if (dl + dr > dest.Width && dl + dr > 0)
        {
            float k = dest.Width / (dl + dr);
            dl *= k; dr *= k;
        }
        if (dt + db > dest.Height && dt + db > 0)
        {
            float k = dest.Height / (dt + db);
            dt *= k; db *= k;
        }

        Span<float> dx = stackalloc float[] { dest.X, dest.X + dl, dest.Right - dr, dest.Right };
        Span<float> dy = stackalloc float[] { dest.Y, dest.Y + dt, dest.Bottom - db, dest.Bottom };
        Span<int> sx = stackalloc int[] { source.X, source.X + bl, source.Right - br, source.Right };
        Span<int> sy = stackalloc int[] { source.Y, source.Y + bt, source.Bottom - bb, source.Bottom };

        int n = 0;
        for (int row = 0; row < 3; row++)
        {
            for (int col = 0; col < 3; col++)
            {
                float w = dx[col + 1] - dx[col], h = dy[row + 1] - dy[row];
                int sw = sx[col + 1] - sx[col], sh = sy[row + 1] - sy[row];
                if (w <= 0 || h <= 0 || sw <= 0 || sh <= 0) continue;
                into[n++] = new ImagePatch(new RectangleF(dx[col], dy[row], w, h), new Rectangle(sx[col], sy[row], sw, sh));
            }
        }
        return n;
    }

    /// <summary>The left <paramref name="amount"/> (0..1) of the box and of the source.</summary>
    public static ImagePatch FillHorizontal(RectangleF dest, Rectangle source, float amount)
    {
        float a = Math.Clamp(float.IsNaN(amount) ? 0 : amount, 0f, 1f);
        int sw = (int)MathF.Round(source.Width * a);
        return new ImagePatch(new RectangleF(dest.X, dest.Y, dest.Width * a, dest.Height), new Rectangle(source.X, source.Y, sw, source.Height));
    }

    /// <summary>The largest box of the source's aspect that fits in <paramref name="dest"/>, centred in it.</summary>
    public static RectangleF PreserveAspect(RectangleF dest, int sourceWidth, int sourceHeight)
    {
        if (sourceWidth <= 0 || sourceHeight <= 0 || dest.Width <= 0 || dest.Height <= 0) return dest;
        float aspect = sourceWidth / (float)sourceHeight;
        float w = dest.Width, h = w / aspect;
        if (h > dest.Height)
        {
            h = dest.Height;
            w = h * aspect;
        }
        return new RectangleF(dest.X + (dest.Width - w) * 0.5f, dest.Y + (dest.Height - h) * 0.5f, w, h);
    }
}
