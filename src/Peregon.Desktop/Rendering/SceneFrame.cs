using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;
using Peregon.Engine;
using XnaColor = Microsoft.Xna.Framework.Color;

namespace Peregon.Desktop.Rendering;

/// <summary>
/// Where the 3D scene is drawn before the canvases go over it. The window's own buffer is never
/// multisampled (a GL window keeps the sample count it was opened with, so it could not follow the
/// quality level); a level that asks for fewer pixels or for antialiasing gets an offscreen picture of
/// its own size and sample count, resolved and copied onto the window's buffer. A level at the window's
/// size without antialiasing draws straight into the window's buffer. The canvases are always drawn
/// single-sampled at the window's size, so they cost the same at every level.
/// </summary>
public sealed class SceneFrame : IDisposable
{
    private readonly GraphicsDevice device;
    private readonly SpriteBatch blit;
    private RenderTarget2D? target;
    private int askedSamples;
    private bool disposed;

    public SceneFrame(GraphicsDevice device)
    {
        this.device = device ?? throw new ArgumentNullException(nameof(device));
        blit = new SpriteBatch(device);
    }

    /// <summary>The pixel size of the 3D picture at a quality level, for a window of <paramref name="width"/> × <paramref name="height"/>.</summary>
    public static (int Width, int Height) SizeFor(QualityProfile profile, int width, int height) =>
        profile.ResolutionScale >= 1f
            ? (Math.Max(1, width), Math.Max(1, height))
            : (Math.Max(1, (int)MathF.Round(width * profile.ResolutionScale)), Math.Max(1, (int)MathF.Round(height * profile.ResolutionScale)));

    /// <summary>Width of the last 3D picture drawn, in pixels.</summary>
    public int Width { get; private set; }
    /// <summary>Height of the last 3D picture drawn, in pixels.</summary>
    public int Height { get; private set; }
    /// <summary>Samples per pixel of the last 3D picture as the device made it (0: not multisampled).</summary>
    public int Samples { get; private set; }
    /// <summary>True when the last 3D picture was drawn offscreen and copied onto the window's buffer.</summary>
    public bool Offscreen { get; private set; }

    /// <summary>Raised when the picture's size or sample count changes: width, height, samples, offscreen.</summary>
    public event Action<SceneFrame>? Changed;

    /// <summary>Draws the scene through <paramref name="scene"/> for a window buffer of the given size, leaving the window's buffer bound.</summary>
    public void Draw(SceneRenderer scene, Runtime runtime, QualityProfile profile, int width, int height)
    {
        ObjectDisposedException.ThrowIf(disposed, this);
        var (w, h) = SizeFor(profile, width, height);
        int samples = Math.Max(0, profile.MultiSampleCount);
        bool offscreen = samples > 0 || w != width || h != height;
        if (!offscreen)
        {
            DropTarget();
            device.SetRenderTarget(null);
            scene.Draw(runtime);
            Note(w, h, 0, false);
            return;
        }

        if (target is null || target.Width != w || target.Height != h || askedSamples != samples)
        {
            DropTarget();
            target = new RenderTarget2D(device, w, h, false, SurfaceFormat.Color, DepthFormat.Depth24Stencil8, samples, RenderTargetUsage.DiscardContents);
            askedSamples = samples;
        }
        device.SetRenderTarget(target);
        scene.Draw(runtime);
        // Unbinding resolves a multisampled picture into its texture.
        device.SetRenderTarget(null);
        bool stretched = w != width || h != height;
        blit.Begin(SpriteSortMode.Immediate, BlendState.Opaque, stretched ? SamplerState.LinearClamp : SamplerState.PointClamp, DepthStencilState.None, RasterizerState.CullNone);
        blit.Draw(target, new Rectangle(0, 0, width, height), XnaColor.White);
        blit.End();
        Note(w, h, target.MultiSampleCount, true);
    }

    private void Note(int w, int h, int samples, bool offscreen)
    {
        if (w == Width && h == Height && samples == Samples && offscreen == Offscreen) return;
        Width = w;
        Height = h;
        Samples = samples;
        Offscreen = offscreen;
        Changed?.Invoke(this);
    }

    private void DropTarget()
    {
        target?.Dispose();
        target = null;
        askedSamples = 0;
    }

    public void Dispose()
    {
        if (disposed) return;
        disposed = true;
        DropTarget();
        blit.Dispose();
    }
}
