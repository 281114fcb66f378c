using FontStashSharp;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;
using Peregon.Desktop.Rendering;
using Peregon.Engine;
using EngineColor = Peregon.Engine.Color;
using XnaColor = Microsoft.Xna.Framework.Color;

namespace Peregon.Desktop.Ui;

/// <summary>
/// Draws the canvases over the 3D scene with one sprite batch, in the engine's drawing order (back to
/// front): images as their sprite's region (or a plain colour), nine-sliced, filled from the left or with
/// their aspect kept; labels as styled runs in the game's font at fontSize × the canvas scale, laid out
/// once and kept until the text, its style, the scale or the box change. Colours are premultiplied, as
/// the textures and glyphs are.
/// </summary>
public sealed class UiRenderer : IDisposable
{
    private const int EvictAfterFrames = 600;
    private const int SweepEveryFrames = 300;

    private readonly GraphicsDevice device;
    private readonly FontSet fonts;
    private readonly SpriteBatch batch;
    private readonly TextureCache textures;
    private readonly Measurer measurer;
    private readonly RasterizerState clipped = new() { CullMode = CullMode.None, ScissorTestEnable = true };
    /// <summary>The scissor the batch now draws with; null while it draws unclipped.</summary>
    private Rectangle? scissor;
    private readonly Dictionary<Label, LabelCache> labels = new(ReferenceEqualityComparer.Instance);
    private readonly List<Label> stale = new();
    private readonly ImagePatch[] patches = new ImagePatch[9];
    private readonly System.Text.StringBuilder pieceChars = new();
    private int frame;
    private bool disposed;

    private sealed class LabelCache
    {
        public int Version = int.MinValue;
        public TextRun[]? Runs;
        public float FontSize, Scale, BoxWidth, BoxHeight;
        public TextFit Fit;
        public TextBlock Block = TextBlock.Empty;
        public DynamicSpriteFont? Regular, Bold;
        public XnaColor[] RunColors = Array.Empty<XnaColor>();
        public int LastUsedFrame;
    }

    /// <summary>Text measured in the window's font system: what the engine's layout uses in the window.</summary>
    public sealed class Measurer : ITextMeasurer
    {
        private readonly FontSet fonts;
        private readonly System.Text.StringBuilder chars = new();
        /// <summary>Sizes (× 2, + 1 for bold) whose read-out characters are in the font's tables.</summary>
        private readonly HashSet<int> primed = new();
        public Measurer(FontSet fonts) { this.fonts = fonts; }
        public float Width(string text, bool bold, int pixelSize) => Font(bold, pixelSize).MeasureString(text).X;
        public float Width(ReadOnlySpan<char> text, bool bold, int pixelSize) => Font(bold, pixelSize).MeasureString(chars.Clear().Append(text)).X;
        public float LineHeight(int pixelSize) => fonts.Regular.GetFont(pixelSize).LineHeight;

        /// <summary>The font at a size, its read-out characters met when the size is first measured in.</summary>
        private DynamicSpriteFont Font(bool bold, int pixelSize)
        {
            var font = (bold ? fonts.Bold : fonts.Regular).GetFont(pixelSize);
            if (primed.Add(pixelSize * 2 + (bold ? 1 : 0))) ReadoutGlyphs.Prime(font);
            return font;
        }
    }

    public UiRenderer(GraphicsDevice device, FontSet fonts)
    {
        this.device = device ?? throw new ArgumentNullException(nameof(device));
        this.fonts = fonts ?? throw new ArgumentNullException(nameof(fonts));
        batch = new SpriteBatch(device);
        textures = new TextureCache(device);
        measurer = new Measurer(fonts);
    }

    /// <summary>The measurer of the window's font, which the runtime lays text out with.</summary>
    public ITextMeasurer TextMeasurer => measurer;


    /// <summary>Layouts made since start; stays put while no label changes.</summary>
    public long LayoutsMade { get; private set; }

    /// <summary>Graphics drawn by the last <see cref="Draw"/>.</summary>
    public int LastDrawn { get; private set; }

    /// <summary>Draws every enabled graphic of the active canvases into the current render target.</summary>
    public void Draw(Runtime runtime)
    {
        ObjectDisposedException.ThrowIf(disposed, this);
        frame++;
        var order = runtime.Ui.BuildDrawOrder();
        int drawn = 0;
        if (order.Count > 0)
        {
            scissor = null;
            Begin();
            for (int i = 0; i < order.Count; i++)
            {
                switch (order[i])
                {
                    case Image image: if (DrawImage(image)) drawn++; break;
                    case Label label: if (DrawLabel(label)) drawn++; break;
                    case LineChart chart: if (DrawChart(chart)) drawn++; break;
                }
            }
            batch.End();
        }
        LastDrawn = drawn;
        if (frame % SweepEveryFrames == 0) Sweep();
    }

    private void Begin() => batch.Begin(SpriteSortMode.Deferred, BlendState.AlphaBlend, SamplerState.LinearClamp, DepthStencilState.None,
        scissor is null ? RasterizerState.CullNone : clipped);

    /// <summary>
    /// Draws what follows clipped to <paramref name="clip"/> when the drawing (<paramref name="extent"/>)
    /// reaches past it, unclipped otherwise: the batch is only broken for the rare graphic that spills.
    /// </summary>
    private void ClipTo(Rect? clip, RectangleF extent)
    {
        Rectangle? want = null;
        if (clip is { } c && (extent.X < c.x - 0.5f || extent.Y < c.y - 0.5f || extent.Right > c.xMax + 0.5f || extent.Bottom > c.yMax + 0.5f))
        {
            var vp = device.Viewport;
            int x0 = Math.Clamp((int)MathF.Round(c.x), 0, vp.Width), y0 = Math.Clamp((int)MathF.Round(c.y), 0, vp.Height);
            int x1 = Math.Clamp((int)MathF.Round(c.xMax), 0, vp.Width), y1 = Math.Clamp((int)MathF.Round(c.yMax), 0, vp.Height);
            want = new Rectangle(x0, y0, x1 - x0, y1 - y0);
        }
        if (want == scissor) return;
        batch.End();
        scissor = want;
        if (want is { } w) device.ScissorRectangle = w;
        Begin();
    }

    private static float GroupAlpha(Graphic g)
    {
        float a = 1f;
        for (var n = g.Node; n is not null; n = n.parent)
        {
            var group = n.Object.GetComponent<CanvasGroup>();
            if (group is not null) a *= Mathf.Clamp01(group.alpha);
        }
        return a;
    }

    private static XnaColor Premultiplied(EngineColor c)
    {
        float a = Math.Clamp(c.a, 0f, 1f);
        return new XnaColor(Math.Clamp(c.r, 0f, 1f) * a, Math.Clamp(c.g, 0f, 1f) * a, Math.Clamp(c.b, 0f, 1f) * a, a);
    }

    private static RectangleF Snapped(Rect r)
    {
        // Whole-pixel edges keep panel borders crisp.
        float x0 = MathF.Round(r.x), y0 = MathF.Round(r.y), x1 = MathF.Round(r.x + r.width), y1 = MathF.Round(r.y + r.height);
        return new RectangleF(x0, y0, x1 - x0, y1 - y0);
    }

    private bool DrawImage(Image image)
    {
        var rect = image.Rect;
        if (rect is null) return false;
        var color = Premultiplied(image.DrawColor);
        if (color.A == 0) return false;
        var dest = Snapped(rect.ScreenRect);
        if (dest.Width <= 0 || dest.Height <= 0) return false;
        var clip = image.ClipRect;
        if (clip is { } cr && (cr.width <= 0 || cr.height <= 0)) return false;
        ClipTo(clip, dest);

        var sprite = image.sprite;
        Texture2D texture;
        Rectangle source;
        if (sprite is null || sprite.Width <= 0 || sprite.Height <= 0)
        {
            texture = textures.White;
            source = new Rectangle(0, 0, 1, 1);
        }
        else
        {
            texture = textures.Get(sprite.Texture, frame);
            source = new Rectangle(sprite.X, sprite.Y, sprite.Width, sprite.Height);
        }

        switch (image.type)
        {
            case ImageType.Sliced when sprite is not null && sprite.Border != (0, 0, 0, 0):
            {
                float scale = rect.Canvas?.ScaleFactor ?? 1f;
                int n = ImageGeometry.NineSlice(dest, source, sprite.Border, scale, patches);
                for (int i = 0; i < n; i++) Blit(texture, patches[i], color);
                return n > 0;
            }
            case ImageType.Filled:
            {
                if (sprite is not null && image.preserveAspect) dest = ImageGeometry.PreserveAspect(dest, source.Width, source.Height);
                var patch = ImageGeometry.FillHorizontal(dest, source, image.fillAmount);
                if (patch.Dest.Width <= 0 || patch.Source.Width <= 0) return false;
                Blit(texture, patch, color);
                return true;
            }
            default:
                if (sprite is not null && image.preserveAspect) dest = ImageGeometry.PreserveAspect(dest, source.Width, source.Height);
                Blit(texture, new ImagePatch(dest, source), color);
                return true;
        }
    }

    /// <summary>A chart's marks and polylines, each segment a thin quad of the white texture turned along it, clipped to the chart's box.</summary>
    private bool DrawChart(LineChart chart)
    {
        var rect = chart.Rect;
        if (rect is null) return false;
        var box = rect.ScreenRect;
        if (box.width <= 0 || box.height <= 0) return false;
        float scale = rect.Canvas?.ScaleFactor ?? 1f;
        float alpha = GroupAlpha(chart) * chart.color.a;
        bool any = false;
        var markColor = chart.markColor;
        markColor.a *= alpha;
        var mark = Premultiplied(markColor);
        foreach (float x in chart.marks)
        {
            float fx = chart.Fraction(new Vec2(x, 0)).x;
            if (fx < 0 || fx > 1) continue;
            float px = box.x + fx * box.width;
            Segment(new Vector2(px, box.y), new Vector2(px, box.y + box.height), chart.markWidth * scale, mark);
            any = true;
        }
        foreach (var series in chart.series)
        {
            var c = series.color;
            c.a *= alpha;
            var color = Premultiplied(c);
            if (color.A == 0) continue;
            float width = MathF.Max(1f, series.width * scale);
            var pts = series.points;
            for (int i = 1; i < pts.Count; i++)
            {
                if (!ChartGeometry.Clip(chart.Fraction(pts[i - 1]), chart.Fraction(pts[i]), out var a, out var b)) continue;
                Segment(ChartGeometry.ToScreen(box, a), ChartGeometry.ToScreen(box, b), width, color);
                any = true;
            }
        }
        return any;
    }

    private void Segment(Vector2 from, Vector2 to, float width, XnaColor color)
    {
        var d = to - from;
        float length = d.Length();
        if (length < 0.01f) return;
        float angle = MathF.Atan2(d.Y, d.X);
        // The white texel stretched to the segment's length and the line's width, centred on the line.
        batch.Draw(textures.White, from, new Rectangle(0, 0, 1, 1), color, angle, new Vector2(0, 0.5f), new Vector2(length, width), SpriteEffects.None, 0f);
    }

    private void Blit(Texture2D texture, in ImagePatch patch, XnaColor color)
    {
        var d = patch.Dest;
        var s = patch.Source;
        batch.Draw(texture, new Vector2(d.X, d.Y), s, color, 0f, Vector2.Zero,
            new Vector2(d.Width / s.Width, d.Height / s.Height), SpriteEffects.None, 0f);
    }

    private bool DrawLabel(Label label)
    {
        var rect = label.Rect;
        if (rect is null) return false;
        var canvas = rect.Canvas;
        float scale = canvas?.ScaleFactor ?? 1f;
        var box = rect.ScreenRect;
        var cache = LayoutFor(label, scale, box.width, box.height);
        if (cache.Block.Pieces.Count == 0) return false;

        // Colours each frame (tint and group fade change without the text changing): a run's own colour
        // stands in for the label's.
        var runs = cache.Runs!;
        float groupAlpha = GroupAlpha(label);
        bool any = false;
        for (int i = 0; i < runs.Length; i++)
        {
            var c = (runs[i].Color ?? label.color) * label.Tint;
            c.a *= groupAlpha;
            cache.RunColors[i] = Premultiplied(c);
            any |= cache.RunColors[i].A > 0;
        }
        if (!any) return false;

        float left = MathF.Round(box.x), top = MathF.Round(box.y);
        var clip = label.TextClip;
        if (clip is { } cr && (cr.width <= 0 || cr.height <= 0)) return false;
        ClipTo(clip, Extent(cache.Block, label.alignment, left, top, box.width, box.height));
        foreach (var piece in cache.Block.Pieces)
        {
            var color = cache.RunColors[piece.Run];
            if (color.A == 0) continue;
            var font = piece.Bold ? cache.Bold! : cache.Regular!;
            // A piece is drawn from its characters where they lie in the run's text: no string is cut for it.
            font.DrawText(batch, pieceChars.Clear().Append(piece.Chars), new Vector2(MathF.Round(left + piece.X), MathF.Round(top + piece.Y)), color);
        }
        return true;
    }

    /// <summary>Where a laid-out text is drawn, in screen pixels (each line is aligned in the box the same way).</summary>
    private static RectangleF Extent(TextBlock block, TextAnchor alignment, float left, float top, float boxWidth, float boxHeight)
    {
        float x = alignment switch
        {
            TextAnchor.UpperLeft or TextAnchor.MiddleLeft or TextAnchor.LowerLeft => 0,
            TextAnchor.UpperRight or TextAnchor.MiddleRight or TextAnchor.LowerRight => boxWidth - block.Width,
            _ => (boxWidth - block.Width) * 0.5f,
        };
        float y = alignment switch
        {
            TextAnchor.UpperLeft or TextAnchor.UpperCenter or TextAnchor.UpperRight => 0,
            TextAnchor.LowerLeft or TextAnchor.LowerCenter or TextAnchor.LowerRight => boxHeight - block.Height,
            _ => (boxHeight - block.Height) * 0.5f,
        };
        return new RectangleF(left + x, top + y, block.Width, block.Height);
    }

    private LabelCache LayoutFor(Label label, float scale, float width, float height)
    {
        if (!labels.TryGetValue(label, out var cache))
        {
            cache = new LabelCache();
            labels[label] = cache;
        }
        cache.LastUsedFrame = frame;
        var runs = label.Runs;
        if (cache.Version == label.Version && ReferenceEquals(cache.Runs, runs) && cache.FontSize == label.fontSize && cache.Scale == scale
            && cache.BoxWidth == width && cache.BoxHeight == height && cache.Fit == TextFit.Of(label))
            return cache;

        cache.Version = label.Version;
        cache.Runs = runs;
        cache.FontSize = label.fontSize;
        cache.Scale = scale;
        cache.BoxWidth = width;
        cache.BoxHeight = height;
        cache.Fit = TextFit.Of(label);
        cache.Block = label.fontSize * scale <= 0 || width <= 0
            ? TextBlock.Empty
            : TextLayout.Lay(runs, label.fontSize * scale, width, height, cache.Fit, measurer, cache.Block);
        if (cache.Block.PixelSize > 0)
        {
            cache.Regular = fonts.Regular.GetFont(cache.Block.PixelSize);
            cache.Bold = fonts.Bold.GetFont(cache.Block.PixelSize);
        }
        if (cache.RunColors.Length != runs.Length) cache.RunColors = new XnaColor[runs.Length];
        LayoutsMade++;
        return cache;
    }

    private void Sweep()
    {
        foreach (var (label, cache) in labels)
            if (frame - cache.LastUsedFrame > EvictAfterFrames || label.Object.Destroyed) stale.Add(label);
        foreach (var label in stale) labels.Remove(label);
        stale.Clear();
        textures.Sweep(frame);
    }

    public void Dispose()
    {
        if (disposed) return;
        disposed = true;
        batch.Dispose();
        clipped.Dispose();
        textures.Dispose();
        labels.Clear();
    }
}
