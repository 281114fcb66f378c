using FontStashSharp;
using FontStashSharp.Interfaces;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;
using Peregon.Engine;

namespace Peregon.Desktop.Rendering;

/// <summary>
/// Draws <see cref="WorldLabel"/>s as textured quads in the 3D pass, depth-tested against the scene.
/// <para>
/// Facing: the text lies in the label node's local x-y plane with its face towards the node's −z, so a
/// camera looking along the node's +z reads it upright and unmirrored (text runs along the node's +x,
/// lines stack down its −y). The quads are one-sided: from behind, a label is not drawn rather than
/// shown mirrored. A label with an identity rotation is read by a camera looking along world +z.
/// </para>
/// <para>
/// Size: <c>fontSize</c> is the line height in world units. Glyphs are rasterised at
/// <see cref="RasterSize"/> pixels and the quads scaled down to the world size. Alignment places the
/// text block relative to the node's origin (upper: the block hangs below it; lower: sits above it; left:
/// starts at it). <c>maxWidth</c> wraps at spaces, and inside a word that alone is too wide (text without
/// spaces, such as Chinese).
/// </para>
/// The glyph quads of a label are laid out once and kept until its text, font size, boldness, alignment
/// or wrap width change; its colour and pose are applied at draw time.
/// </summary>
internal sealed class WorldTextRenderer : IDisposable
{
    /// <summary>Glyph raster size in pixels; large enough to stay sharp when a sign fills much of the screen.</summary>
    public const int RasterSize = 64;
    private const int QuadsPerDraw = 4096;
    private const int EvictAfterFrames = 600;
    /// <summary>Characters a label has room for from its first layout.</summary>
    private const int ShortText = 32;

    private readonly GraphicsDevice device;
    private readonly FontSystem regular, bold;
    private readonly BasicEffect effect;
    private readonly Dictionary<WorldLabel, Layout> layouts = new(ReferenceEqualityComparer.Instance);
    private readonly List<WorldLabel> stale = new();
    private readonly QuadCapture capture;
    private readonly short[] quadIndices = new short[QuadsPerDraw * 6];
    private readonly List<string> lineScratch = new();
    private readonly System.Text.StringBuilder oneLine = new();

    private sealed class Layout
    {
        public int Version = int.MinValue;
        public float FontSize, MaxWidth;
        public bool Bold;
        public TextAnchor Alignment;
        public int LastUsedFrame;
        public float Scale;
        // Kept from layout to layout and grown when a text needs more: a clock's new second costs no memory,
        // nor a read-out that gains a digit (room for a few dozen characters from the first layout on).
        public VertexPositionColorTexture[] Vertices = new VertexPositionColorTexture[4 * ShortText];
        public (Texture2D Texture, int FirstQuad, int QuadCount)[] Runs = new (Texture2D, int, int)[4];
        public int RunCount;
        /// <summary>Radius around the node origin, in world units, that holds the whole text.</summary>
        public float Radius;
    }

    /// <summary>Collects the quads the font would draw instead of drawing them.</summary>
    private sealed class QuadCapture : IFontStashRenderer2
    {
        public QuadCapture(GraphicsDevice device) { GraphicsDevice = device; }
        public GraphicsDevice GraphicsDevice { get; }
        public readonly List<VertexPositionColorTexture> Vertices = new(4 * 4 * ShortText);
        public readonly List<Texture2D> Textures = new(4 * ShortText);

        public void DrawQuad(Texture2D texture, ref VertexPositionColorTexture topLeft, ref VertexPositionColorTexture topRight,
            ref VertexPositionColorTexture bottomLeft, ref VertexPositionColorTexture bottomRight)
        {
            Vertices.Add(topLeft);
            Vertices.Add(topRight);
            Vertices.Add(bottomLeft);
            Vertices.Add(bottomRight);
            Textures.Add(texture);
        }
    }

    public WorldTextRenderer(GraphicsDevice device, FontSystem regular, FontSystem bold)
    {
        this.device = device;
        this.regular = regular;
        this.bold = bold;
        capture = new QuadCapture(device);
        // Every label is rasterised at one size: a clock's digits are met here, not at its first seconds.
        Peregon.Desktop.Ui.ReadoutGlyphs.Prime(regular.GetFont(RasterSize));
        Peregon.Desktop.Ui.ReadoutGlyphs.Prime(bold.GetFont(RasterSize));
        effect = new BasicEffect(device) { TextureEnabled = true, VertexColorEnabled = true, LightingEnabled = false };
        for (int q = 0; q < QuadsPerDraw; q++)
        {
            // Top-left, top-right, bottom-left, bottom-right: clockwise once the text is turned to face −z.
            int v = q * 4, i = q * 6;
            quadIndices[i] = (short)v;
            quadIndices[i + 1] = (short)(v + 1);
            quadIndices[i + 2] = (short)(v + 2);
            quadIndices[i + 3] = (short)(v + 1);
            quadIndices[i + 4] = (short)(v + 3);
            quadIndices[i + 5] = (short)(v + 2);
        }
    }

    /// <summary>Draws the labels; returns how many were drawn (not culled, not empty).</summary>
    public int Draw(List<WorldLabel> labels, in Matrix view, in Matrix projection, BoundingFrustum frustum, in FogSetup fog, int frame)
    {
        if (labels.Count == 0) return 0;
        effect.View = view;
        effect.Projection = projection;
        fog.Apply(effect);
        device.DepthStencilState = DepthStencilState.DepthRead;
        device.RasterizerState = RasterizerState.CullCounterClockwise;
        device.SamplerStates[0] = SamplerState.LinearClamp;
        int drawn = 0;
        foreach (var label in labels)
        {
            var layout = LayoutFor(label, frame);
            if (layout.RunCount == 0) continue;
            Vector3 origin = EngineSpace.ToXna(label.Node.position);
            Vec3 ls = label.Node.lossyScale;
            float scaleMax = MathF.Max(MathF.Abs(ls.x), MathF.Max(MathF.Abs(ls.y), MathF.Abs(ls.z)));
            if (frustum.Contains(new BoundingSphere(origin, layout.Radius * scaleMax)) == ContainmentType.Disjoint) continue;

            FontSystem fonts = label.bold ? bold : regular;
            device.BlendState = fonts.PremultiplyAlpha ? BlendState.AlphaBlend : BlendState.NonPremultiplied;
            var c = label.color;
            float a = Math.Clamp(c.a, 0f, 1f);
            if (a <= 0f) continue;
            // The effect multiplies the colour by alpha itself: right for premultiplied glyphs; for straight
            // ones undo it so the blend state's own multiply is the only one.
            float k = fonts.PremultiplyAlpha ? 1f : 1f / a;
            effect.DiffuseColor = new Vector3(c.r * k, c.g * k, c.b * k);
            effect.Alpha = a;
            effect.World = Matrix.CreateScale(layout.Scale, -layout.Scale, layout.Scale) * EngineSpace.World(label.Node);
            for (int r = 0; r < layout.RunCount; r++)
            {
                var run = layout.Runs[r];
                effect.Texture = run.Texture;
                effect.CurrentTechnique.Passes[0].Apply();
                device.SamplerStates[0] = SamplerState.LinearClamp;
                for (int q = 0; q < run.QuadCount; q += QuadsPerDraw)
                {
                    int n = Math.Min(QuadsPerDraw, run.QuadCount - q);
                    device.DrawUserIndexedPrimitives(PrimitiveType.TriangleList, layout.Vertices, (run.FirstQuad + q) * 4, n * 4, quadIndices, 0, n * 2);
                }
            }
            drawn++;
        }
        return drawn;
    }

    private Layout LayoutFor(WorldLabel label, int frame)
    {
        if (!layouts.TryGetValue(label, out var layout))
        {
            layout = new Layout();
            layouts[label] = layout;
        }
        layout.LastUsedFrame = frame;
        if (layout.Version == label.Version && layout.FontSize == label.fontSize && layout.Bold == label.bold
            && layout.Alignment == label.alignment && layout.MaxWidth == label.maxWidth)
            return layout;

        layout.Version = label.Version;
        layout.FontSize = label.fontSize;
        layout.Bold = label.bold;
        layout.Alignment = label.alignment;
        layout.MaxWidth = label.maxWidth;

        var font = (label.bold ? bold : regular).GetFont(RasterSize);
        float lineHeight = MathF.Max(1, font.LineHeight);
        layout.Scale = label.fontSize / lineHeight;
        float maxWidthPx = label.maxWidth > 0 && layout.Scale > 0 ? label.maxWidth / layout.Scale : 0;

        (float h, float v) = Anchor(label.alignment);
        capture.Vertices.Clear();
        capture.Textures.Clear();
        float radiusSq = 0;
        // One line that needs no wrapping (a clock, a number board) is measured and drawn from its
        // characters as they are; only text with line breaks or too wide for its sign is cut into strings.
        var chars = label.Chars;
        bool oneLineFits = false;
        if (chars.IndexOfAny('\r', '\n') < 0)
        {
            oneLine.Clear().Append(chars);
            oneLineFits = maxWidthPx <= 0 || font.MeasureString(oneLine).X <= maxWidthPx;
        }
        if (oneLineFits)
        {
            if (oneLine.Length > 0) radiusSq = LayLine(font, oneLine, h, -lineHeight * v, lineHeight);
        }
        else
        {
            lineScratch.Clear();
            Wrap(font, label.Text, maxWidthPx, lineScratch);
            float top = -lineScratch.Count * lineHeight * v;
            for (int i = 0; i < lineScratch.Count; i++)
            {
                string line = lineScratch[i];
                if (line.Length == 0) continue;
                oneLine.Clear().Append(line);
                radiusSq = MathF.Max(radiusSq, LayLine(font, oneLine, h, top + i * lineHeight, lineHeight));
            }
        }
        layout.Radius = MathF.Sqrt(radiusSq) * layout.Scale + 1e-3f;
        int vertices = capture.Vertices.Count;
        if (layout.Vertices.Length < vertices) layout.Vertices = new VertexPositionColorTexture[Math.Max(vertices, layout.Vertices.Length * 2)];
        capture.Vertices.CopyTo(layout.Vertices);

        int runs = 0;
        for (int q = 0; q < capture.Textures.Count; q++)
        {
            if (runs > 0 && ReferenceEquals(layout.Runs[runs - 1].Texture, capture.Textures[q]))
            {
                layout.Runs[runs - 1].QuadCount++;
                continue;
            }
            if (layout.Runs.Length == runs) Array.Resize(ref layout.Runs, Math.Max(4, runs * 2));
            layout.Runs[runs++] = (capture.Textures[q], q, 1);
        }
        layout.RunCount = runs;
        capture.Vertices.Clear();
        capture.Textures.Clear();
        return layout;
    }

    /// <summary>Captures one line's glyph quads at height <paramref name="y"/>; returns the squared radius that holds it.</summary>
    private float LayLine(SpriteFontBase font, System.Text.StringBuilder line, float h, float y, float lineHeight)
    {
        float width = font.MeasureString(line).X;
        float x = -width * h;
        font.DrawText(capture, line, new Vector2(x, y), Microsoft.Xna.Framework.Color.White);
        float fx = MathF.Max(MathF.Abs(x), MathF.Abs(x + width)), fy = MathF.Max(MathF.Abs(y), MathF.Abs(y + lineHeight));
        return fx * fx + fy * fy;
    }

    /// <summary>Horizontal and vertical fraction of the block that lies left of / above the origin.</summary>
    private static (float h, float v) Anchor(TextAnchor a) => a switch
    {
        TextAnchor.UpperLeft => (0f, 0f),
        TextAnchor.UpperCenter => (0.5f, 0f),
        TextAnchor.UpperRight => (1f, 0f),
        TextAnchor.MiddleLeft => (0f, 0.5f),
        TextAnchor.MiddleCenter => (0.5f, 0.5f),
        TextAnchor.MiddleRight => (1f, 0.5f),
        TextAnchor.LowerLeft => (0f, 1f),
        TextAnchor.LowerCenter => (0.5f, 1f),
        _ => (1f, 1f),
    };

    /// <summary>Splits text into lines at line breaks, then wraps each to <paramref name="maxWidth"/> pixels (0: no wrapping).</summary>
    internal static void Wrap(SpriteFontBase font, string text, float maxWidth, List<string> into)
    {
        foreach (var raw in text.Replace("\r\n", "\n").Split('\n'))
        {
            if (maxWidth <= 0 || font.MeasureString(raw).X <= maxWidth) { into.Add(raw); continue; }
            string current = "";
            foreach (var word in raw.Split(' '))
            {
                string candidate = current.Length == 0 ? word : current + " " + word;
                if (font.MeasureString(candidate).X <= maxWidth) { current = candidate; continue; }
                if (current.Length > 0) into.Add(current);
                current = word;
                while (current.Length > 1 && font.MeasureString(current).X > maxWidth)
                {
                    int cut = FittingPrefix(font, current, maxWidth);
                    into.Add(current[..cut]);
                    current = current[cut..];
                }
            }
            into.Add(current);
        }
    }

    /// <summary>The longest prefix (at least one character, never splitting a surrogate pair) that fits.</summary>
    private static int FittingPrefix(SpriteFontBase font, string s, float maxWidth)
    {
        int best = char.IsHighSurrogate(s[0]) && s.Length > 1 ? 2 : 1;
        for (int n = best + 1; n < s.Length; n++)
        {
            if (char.IsLowSurrogate(s[n])) continue;
            if (font.MeasureString(s[..n]).X > maxWidth) break;
            best = n;
        }
        return best;
    }

    public void Sweep(int frame)
    {
        foreach (var (label, layout) in layouts)
            if (frame - layout.LastUsedFrame > EvictAfterFrames) stale.Add(label);
        foreach (var label in stale) layouts.Remove(label);
        stale.Clear();
    }

    public void Dispose()
    {
        layouts.Clear();
        effect.Dispose();
    }
}
