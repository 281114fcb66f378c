using FontStashSharp;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;
using Peregon.Engine;
using EngineColor = Peregon.Engine.Color;
using XnaColor = Microsoft.Xna.Framework.Color;

namespace Peregon.Desktop.Rendering;

/// <summary>Linear fog as the scene sets it, with the quality level's distance multiplier applied.</summary>
internal readonly struct FogSetup
{
    public readonly bool Enabled;
    public readonly Vector3 Color;
    public readonly float Start, End;

    public FogSetup(RenderSettings settings, float distanceMultiplier)
    {
        Enabled = settings.fog;
        Color = new Vector3(settings.fogColor.r, settings.fogColor.g, settings.fogColor.b);
        End = MathF.Max(settings.fogEnd * distanceMultiplier, 1e-3f);
        Start = MathF.Min(settings.fogStart, End * 0.999f);
    }

    public void Apply(IEffectFog effect)
    {
        effect.FogEnabled = Enabled;
        if (!Enabled) return;
        effect.FogColor = Color;
        effect.FogStart = Start;
        effect.FogEnd = End;
    }
}

/// <summary>Counts from the last <see cref="SceneRenderer.Draw"/>, for diagnostics and tests.</summary>
public struct SceneRenderStats
{
    /// <summary>Screen cameras drawn.</summary>
    public int Cameras;
    /// <summary>The first screen camera drawn (the one that cleared the frame), or null.</summary>
    public Camera? FirstCamera;
    /// <summary>Sub-meshes drawn, over all cameras and cube faces.</summary>
    public int SubMeshesDrawn;
    /// <summary>Triangles submitted, over all cameras and cube faces.</summary>
    public int TrianglesDrawn;
    /// <summary>Mesh views skipped because their bounds were outside the view or wholly past the fog, over all views.</summary>
    public int MeshesCulled;
    /// <summary>Pieces of cut meshes skipped the same way, over all views.</summary>
    public int ChunksCulled;
    /// <summary>Indexed draw calls made, over all views.</summary>
    public int DrawCalls;
    /// <summary>Sub-meshes drawn in the blended pass.</summary>
    public int TransparentDrawn;
    /// <summary>Cube map faces rendered for mirrors.</summary>
    public int CubeFacesRendered;
    /// <summary>Mirror sub-meshes drawn reflecting their cube map, over all views.</summary>
    public int MirrorsReflecting;
    /// <summary>World labels drawn, over all views.</summary>
    public int LabelsDrawn;
    /// <summary>Meshes and textures copied to the GPU (made or remade) during the frame.</summary>
    public int Uploads;
}

/// <summary>
/// Draws the engine's 3D scene — mesh views, lights, fog, mirrors and world labels — through the cameras of
/// a <see cref="Runtime"/>.
/// <para>
/// Frames: the engine's left-handed world is used as is; see <see cref="EngineSpace"/> for the single
/// conversion (in the view matrix) and why the default back-face culling is then right.
/// </para>
/// <para>
/// Lights: the stock lit effects only know directional lights, three at most. Each object gets all
/// enabled directional lights first, then the point and spot lights nearest to its world bounds whose
/// range reaches them. A point light becomes a directional light shining from the light towards the
/// object's centre, with intensity × (1 − d/range)², d being the distance from the light to the nearest
/// point of the object's bounds (so a long platform under a lamp is lit, and an object just out of range
/// gets nothing); the per-pixel term then still shades each face by its angle to that direction. A spot
/// light adds a cone factor taken towards the same nearest point, fading over the outer fifth of the cone.
/// </para>
/// <para>
/// Mirrors: a camera with a cube target renders into a cube map sized by the quality level, one face a
/// frame in turn (<see cref="CubeFacesPerFrame"/>), and only in a frame in which someone asked for it (its
/// target's <see cref="CubeTarget.RenderRequests"/> changed since the last face) while a mirror that
/// reflects it is in a screen camera's view, short of the fog's end: a cube camera nobody asks, or whose
/// mirror is out of sight, costs nothing. A mirror material reflects the enabled cube camera nearest to its
/// object while that camera's map is kept up to date: a face rendered this frame and all six since the run
/// of frames began. Otherwise, and while that map is being rendered, it draws as a plain lit surface, so a
/// mirror switched off, or just come into view, shows no frozen picture.
/// </para>
/// <para>
/// Materials: Lit (lighting per vertex, or per pixel where a sub-mesh's vertex normals part so far that
/// shading per vertex would show its facets; ambient, emission, fog), Unlit (texture × colour + emission),
/// Lightmapped (main texture × "_LightMap" on the second coordinates; the stock effect doubles the product,
/// so the colour is halved to cancel it), Mirror (environment map, amount = reflectivity, 1 when left at
/// 0), Transparent (lit, blended). Unknown shader names draw as Lit and are logged once. Blended draws
/// (Transparent materials and <see cref="MeshView.transparent"/> views) come after the opaque ones and
/// the world labels, sorted back to front by the distance of their bounds' centre, without depth writes.
/// </para>
/// <para>
/// World labels are drawn after the opaque geometry, depth-tested but not depth-writing. A label's text
/// lies in its node's x-y plane and faces the node's −z: a camera looking along the node's +z reads it
/// upright and unmirrored; from behind it is not drawn.
/// </para>
/// </summary>
public sealed class SceneRenderer : IDisposable
{
    private const int SweepEveryFrames = 300;
    private const int MaxLights = 3;

    private readonly GraphicsDevice device;
    private readonly Log log;
    private readonly MeshCache meshes;
    private readonly TextureCache textures;
    private readonly WorldTextRenderer text;
    private readonly BasicEffect lit, litPerPixel, unlit;
    private readonly DualTextureEffect lightmapped;
    private readonly EnvironmentMapEffect mirror;
    private readonly BoundingFrustum frustum = new(Matrix.Identity);
    private readonly HashSet<string> unknownShaders = new(StringComparer.Ordinal);
    private bool loggedMirrorWithoutCube;

    private readonly List<Camera> screenCameras = new();
    private readonly List<Camera> cubeCameras = new();
    private readonly List<WorldLabel> labels = new();
    private readonly Dictionary<CubeTarget, CubeState> cubes = new(ReferenceEqualityComparer.Instance);
    private readonly List<CubeTarget> staleCubes = new();

    private DirLight[] directional = new DirLight[8];
    private int directionalCount;
    private LocalLight[] locals = new LocalLight[32];
    private int localCount;

    private DrawItem[] items = new DrawItem[256];
    private int itemCount;
    private Vector3[] itemLightDir = new Vector3[256 * MaxLights];
    private Vector3[] itemLightColor = new Vector3[256 * MaxLights];
    private readonly List<BlendedDraw> blended = new();
    private BoundingBox[] chunkBoxes = new BoundingBox[1024];
    private int chunkBoxCount;
    private readonly bool[] chunkVisible = new bool[MeshChunks.MaxCells];
    private int[] order = new int[256];
    private float[] orderDistance = new float[256];
    private static readonly Comparison<BlendedDraw> FarthestFirst = static (a, b) => b.DistanceSq.CompareTo(a.DistanceSq);
    private readonly RenderTargetBinding[][] savedTargets = { Array.Empty<RenderTargetBinding>(), new RenderTargetBinding[1], new RenderTargetBinding[2], new RenderTargetBinding[3], new RenderTargetBinding[4] };

    private Vector3 ambient;
    private FogSetup fog;
    private QualityProfile profile = QualityProfile.For(3);
    private int frame;
    private int prewarmCursor;
    private bool disposed;

    private struct DirLight { public Vector3 Direction, Color; }
    private struct LocalLight { public Vector3 Position, Forward, Color; public float Range, CosOuter, CosInner; public bool Spot; }

    private struct DrawItem
    {
        public int Index;
        public MeshView View;
        public Mesh Mesh;
        public Matrix World;
        public BoundingBox Box;
        public Vector3 Center;
        public int LightFrame;
        public int LightCount;
        public int MirrorFrame;
        public CubeState? Mirror;
        public int ChunkFrame;
        public int ChunkOffset;
    }

    private readonly struct BlendedDraw
    {
        public BlendedDraw(int item, int subMesh, float distanceSq) { Item = item; SubMesh = subMesh; DistanceSq = distanceSq; }
        public readonly int Item, SubMesh;
        public readonly float DistanceSq;
    }

    private sealed class CubeState : IDisposable
    {
        public RenderTargetCube? Target;
        public int Size;
        public int RenderedRequests;
        /// <summary>The last frame a face was rendered in.</summary>
        public int RenderedFrame = int.MinValue / 2;
        public int SeenFrame;
        /// <summary>The last frame a mirror in view reflected this map.</summary>
        public int WantedFrame = int.MinValue / 2;
        /// <summary>The face the next frame renders, 0 to 5 in turn.</summary>
        public int NextFace;
        /// <summary>Bit f: face f rendered in the current unbroken run of frames; all six make a map to reflect.</summary>
        public int Faces;
        /// <summary>True while the map is being kept: a face rendered this frame, and every face since the run began.</summary>
        public bool Current(int frame) => Target is not null && RenderedFrame == frame && Faces == AllFaces;
        public Vector3 Position;
        public void Dispose() { Target?.Dispose(); Target = null; }
    }

    private enum Kind { Lit, Unlit, Lightmapped, Mirror, Transparent }

    public SceneRenderer(GraphicsDevice device, FontSystem regular, FontSystem bold, Log log)
    {
        this.device = device ?? throw new ArgumentNullException(nameof(device));
        this.log = log ?? throw new ArgumentNullException(nameof(log));
        ArgumentNullException.ThrowIfNull(regular);
        ArgumentNullException.ThrowIfNull(bold);
        meshes = new MeshCache(device);
        textures = new TextureCache(device);
        text = new WorldTextRenderer(device, regular, bold);
        // Vertex lighting unless a sub-mesh's shading would show its facets (see GpuMesh.PixelLit):
        // software GL spends most of a frame shading pixels.
        lit = NewLit(device, perPixel: false);
        litPerPixel = NewLit(device, perPixel: true);
        unlit = new BasicEffect(device) { LightingEnabled = false, TextureEnabled = true, VertexColorEnabled = true };
        lightmapped = new DualTextureEffect(device) { VertexColorEnabled = true };
        mirror = new EnvironmentMapEffect(device) { FresnelFactor = 0f, EnvironmentMapSpecular = Vector3.Zero };
    }

    private static BasicEffect NewLit(GraphicsDevice device, bool perPixel) =>
        new(device)
        {
            LightingEnabled = true,
            PreferPerPixelLighting = perPixel,
            TextureEnabled = true,
            VertexColorEnabled = true,
            SpecularColor = Vector3.Zero,
            SpecularPower = 16f,
        };

    /// <summary>The profile of a quality level (clamped to 0..4).</summary>
    public static QualityProfile ProfileFor(int level) => QualityProfile.For(level);

    public SceneRenderStats LastFrame { get; private set; }

    /// <summary>Frames drawn since the renderer was made.</summary>
    public long FramesDrawn => frame;
    /// <summary>Cube map faces rendered for mirrors since the renderer was made.</summary>
    public long CubeFacesRenderedTotal { get; private set; }
    /// <summary>The most cube map faces rendered in one frame since the renderer was made.</summary>
    public int MostCubeFacesInAFrame { get; private set; }
    /// <summary>Frames since the renderer was made in which a mirror was drawn reflecting its cube map.</summary>
    public long FramesReflecting { get; private set; }

    /// <summary>
    /// Draws every enabled screen camera (no cube target, on an active object) in increasing depth into the
    /// current render target, after bringing the mirrors' cube maps up to date. The target is cleared to the
    /// first camera's clear colour (black when no camera is enabled); later cameras clear depth only.
    /// </summary>
    public void Draw(Runtime runtime)
    {
        ObjectDisposedException.ThrowIf(disposed, this);
        frame++;
        var stats = new SceneRenderStats();
        int uploadsBefore = meshes.Uploads + textures.Uploads;
        profile = QualityProfile.For(runtime.Quality.Level);
        var rs = runtime.Render;
        ambient = AmbientOnScreen(rs);
        fog = new FogSetup(rs, profile.FogDistanceMultiplier);

        GatherCameras(runtime);
        GatherLights(runtime);
        GatherItems(runtime);
        GatherLabels(runtime);

        var viewport = device.Viewport;
        float aspect = viewport.Height > 0 ? viewport.Width / (float)viewport.Height : 1f;
        if (cubeCameras.Count > 0) UpdateCubes(aspect, viewport.Height, ref stats);

        if (screenCameras.Count == 0)
        {
            device.Clear(XnaColor.Black);
        }
        else
        {
            for (int i = 0; i < screenCameras.Count; i++)
            {
                var cam = screenCameras[i];
                if (i == 0) stats.FirstCamera = cam;
                if (i == 0) device.Clear(ClearOptions.Target | ClearOptions.DepthBuffer | ClearOptions.Stencil, ToXna(cam.clearColor), 1f, 0);
                else device.Clear(ClearOptions.DepthBuffer | ClearOptions.Stencil, XnaColor.Black, 1f, 0);
                Matrix view = EngineSpace.View(cam.Node);
                Matrix proj = EngineSpace.Perspective(cam.fieldOfView, aspect, cam.nearClip, cam.farClip);
                RenderView(view, proj, EngineSpace.ToXna(cam.Node.position), null, cam.clearColor, ref stats);
                stats.Cameras++;
            }
        }

        Prewarm(runtime);
        if (frame % SweepEveryFrames == 0) Sweep(runtime);
        // Leave the device in the states a 2D pass expects to start from.
        device.BlendState = BlendState.AlphaBlend;
        device.DepthStencilState = DepthStencilState.Default;
        device.RasterizerState = RasterizerState.CullCounterClockwise;
        stats.Uploads = meshes.Uploads + textures.Uploads - uploadsBefore;
        LastFrame = stats;
        CubeFacesRenderedTotal += stats.CubeFacesRendered;
        MostCubeFacesInAFrame = Math.Max(MostCubeFacesInAFrame, stats.CubeFacesRendered);
        if (stats.MirrorsReflecting > 0) FramesReflecting++;
    }

    /// <summary>A night floor under the scene's ambient light, so a black tunnel still shows its lamps faintly.</summary>
    public const float AmbientFloor = 0.04f;
    /// <summary>Above this level the ambient light is compressed, so white light does not wash out the cab.</summary>
    public const float AmbientKnee = 0.5f;
    /// <summary>How much of the ambient light above the knee reaches the picture.</summary>
    public const float AmbientAboveKnee = 0.5f;

    /// <summary>
    /// The ambient term the effects get from the scene's ambient colour and intensity, channel by
    /// channel: the game's fades move it between black and white; the picture keeps a faint floor and
    /// compresses the light above the knee (white reaches 0.75), so the cab, its lamp and the
    /// headlights stay readable at both ends. Levels between the floor and the knee pass unchanged.
    /// </summary>
    public static Vector3 AmbientOnScreen(RenderSettings rs)
    {
        float k = Math.Max(0f, rs.ambientIntensity);
        return new Vector3(Shape(rs.ambientLight.r * k), Shape(rs.ambientLight.g * k), Shape(rs.ambientLight.b * k));
    }

    private static float Shape(float level)
    {
        level = Math.Max(level, AmbientFloor);
        return level <= AmbientKnee ? level : AmbientKnee + (level - AmbientKnee) * AmbientAboveKnee;
    }

    private static XnaColor ToXna(EngineColor c) => new(Math.Clamp(c.r, 0f, 1f), Math.Clamp(c.g, 0f, 1f), Math.Clamp(c.b, 0f, 1f), Math.Clamp(c.a, 0f, 1f));
    private static Vector3 Rgb(EngineColor c) => new(c.r, c.g, c.b);

    // ---- gathering, once per frame -------------------------------------------------------------

    /// <summary>
    /// When set, the one camera the screen is drawn from, whether or not its object is active (a replay's
    /// free choice of view); the scene's own cameras keep their state.
    /// </summary>
    public Camera? ViewOverride { get; set; }

    private void GatherCameras(Runtime runtime)
    {
        screenCameras.Clear();
        cubeCameras.Clear();
        var chosen = ViewOverride is { Object.Destroyed: false } c ? c : null;
        if (chosen is not null) screenCameras.Add(chosen);
        foreach (var cam in runtime.Cameras)
        {
            if (!cam.IsActiveAndEnabled) continue;
            if (cam.cubeTarget is not null) cubeCameras.Add(cam);
            else if (chosen is null) InsertByDepth(cam);
        }
    }

    /// <summary>Stable insertion: cameras of equal depth keep their order.</summary>
    private void InsertByDepth(Camera cam)
    {
        int at = screenCameras.Count;
        while (at > 0 && screenCameras[at - 1].depth > cam.depth) at--;
        screenCameras.Insert(at, cam);
    }

    private void GatherLights(Runtime runtime)
    {
        directionalCount = 0;
        localCount = 0;
        foreach (var light in runtime.Lights)
        {
            if (!light.IsActiveAndEnabled || light.intensity <= 0f) continue;
            Vector3 color = Rgb(light.color) * light.intensity;
            Vec3 fwd = light.Node.forward;
            if (light.kind == LightKind.Directional)
            {
                if (directionalCount == directional.Length) Array.Resize(ref directional, directional.Length * 2);
                directional[directionalCount++] = new DirLight { Direction = Vector3.Normalize(EngineSpace.ToXna(fwd)), Color = color };
            }
            else
            {
                if (light.range <= 0f) continue;
                if (localCount == locals.Length) Array.Resize(ref locals, locals.Length * 2);
                float half = Math.Clamp(light.spotAngle, 1f, 179f) * 0.5f * MathF.PI / 180f;
                locals[localCount++] = new LocalLight
                {
                    Position = EngineSpace.ToXna(light.Node.position),
                    Forward = Vector3.Normalize(EngineSpace.ToXna(fwd)),
                    Color = color,
                    Range = light.range,
                    Spot = light.kind == LightKind.Spot,
                    CosOuter = MathF.Cos(half),
                    CosInner = MathF.Cos(half * 0.8f),
                };
            }
        }
    }

    private void GatherItems(Runtime runtime)
    {
        itemCount = 0;
        chunkBoxCount = 0;
        foreach (var view in runtime.MeshViews)
        {
            var mesh = view.mesh;
            if (mesh is null || mesh.VertexCount == 0 || mesh.subMeshes.Length == 0 || !view.IsActiveAndEnabled) continue;
            if (itemCount == items.Length)
            {
                Array.Resize(ref items, items.Length * 2);
                Array.Resize(ref itemLightDir, items.Length * MaxLights);
                Array.Resize(ref itemLightColor, items.Length * MaxLights);
            }
            Matrix world = EngineSpace.World(view.Node);
            var b = mesh.bounds;
            Vec3 lo = b.min, hi = b.max;
            Vector3 min = new(float.MaxValue), max = new(float.MinValue);
            for (int i = 0; i < 8; i++)
            {
                Vector3 corner = new((i & 1) == 0 ? lo.x : hi.x, (i & 2) == 0 ? lo.y : hi.y, (i & 4) == 0 ? lo.z : hi.z);
                Vector3 w = Vector3.Transform(corner, world);
                min = Vector3.Min(min, w);
                max = Vector3.Max(max, w);
            }
            items[itemCount] = new DrawItem
            {
                Index = itemCount,
                View = view,
                Mesh = mesh,
                World = world,
                Box = new BoundingBox(min, max),
                Center = (min + max) * 0.5f,
                LightFrame = 0,
                MirrorFrame = 0,
                ChunkFrame = 0,
            };
            itemCount++;
        }
    }

    private void GatherLabels(Runtime runtime)
    {
        labels.Clear();
        foreach (var label in runtime.WorldLabels)
            if (label.IsActiveAndEnabled && label.Length > 0 && label.fontSize > 0f) labels.Add(label);
    }

    // ---- mirrors ---------------------------------------------------------------------------------

    /// <summary>Cube map faces a mirror's map gets in one frame; a whole map takes six divided by this many frames.</summary>
    public const int CubeFacesPerFrame = 1;
    private const int AllFaces = (1 << 6) - 1;

    private void UpdateCubes(float aspect, int viewHeight, ref SceneRenderStats stats)
    {
        int size = profile.MirrorCubeSize;
        foreach (var cam in cubeCameras)
        {
            var target = cam.cubeTarget!;
            if (!cubes.TryGetValue(target, out var state))
            {
                state = new CubeState();
                cubes[target] = state;
            }
            state.SeenFrame = frame;
            state.Position = EngineSpace.ToXna(cam.Node.position);
        }
        MarkMirrorsInView(aspect, viewHeight);

        int saved = device.RenderTargetCount;
        var bindings = savedTargets[Math.Min(saved, savedTargets.Length - 1)];
        if (saved > 0 && saved < savedTargets.Length) device.GetRenderTargets(bindings);
        var savedViewport = device.Viewport;
        bool switched = false;

        foreach (var cam in cubeCameras)
        {
            var target = cam.cubeTarget!;
            var state = cubes[target];
            // Asked for since the last face, and reflected by a mirror in view; a new size waits for the next request too.
            // A frame without a face breaks the map's cycle: what it holds is no longer of the moment.
            if (state.RenderedRequests == target.RenderRequests || state.WantedFrame != frame)
            {
                if (state.RenderedFrame != frame) state.Faces = 0;
                continue;
            }
            if (state.Target is null || state.Size != size)
            {
                state.Dispose();
                state.Target = new RenderTargetCube(device, size, false, SurfaceFormat.Color, DepthFormat.Depth24, 0, RenderTargetUsage.PreserveContents);
                state.Size = size;
                state.Faces = 0;
            }
            state.RenderedRequests = target.RenderRequests;
            state.RenderedFrame = frame;
            Vec3 eye = cam.Node.position;
            Matrix proj = EngineSpace.Perspective(90f, 1f, cam.nearClip, cam.farClip);
            XnaColor clear = ToXna(cam.clearColor);
            for (int n = 0; n < CubeFacesPerFrame; n++)
            {
                int f = state.NextFace;
                state.NextFace = (f + 1) % 6;
                var face = (CubeMapFace)f;
                device.SetRenderTarget(state.Target, face);
                switched = true;
                device.Clear(ClearOptions.Target | ClearOptions.DepthBuffer | ClearOptions.Stencil, clear, 1f, 0);
                RenderView(EngineSpace.CubeFaceView(eye, face), proj, state.Position, state, cam.clearColor, ref stats);
                state.Faces |= 1 << f;
                stats.CubeFacesRendered++;
            }
        }

        if (!switched) return;
        if (saved == 0) device.SetRenderTarget(null);
        else if (saved < savedTargets.Length) device.SetRenderTargets(bindings);
        else device.SetRenderTarget(null);
        device.Viewport = savedViewport;
    }

    /// <summary>
    /// Below this radius on screen, in pixels, a mirror shows too little of its reflection to be worth its
    /// faces: it draws as a plain surface until it comes nearer.
    /// </summary>
    public const float MirrorMinPixels = 12f;

    /// <summary>
    /// Marks the maps that a mirror object seen by a screen camera this frame reflects: inside the view,
    /// short of the fog's end (beyond it the mirror is drawn in the fog's colour) and large enough on screen.
    /// </summary>
    private void MarkMirrorsInView(float aspect, int viewHeight)
    {
        for (int i = 0; i < itemCount; i++)
        {
            ref var item = ref items[i];
            if (!HasMirrorMaterial(item.View)) continue;
            var state = MirrorFor(ref item);
            if (state is null || state.WantedFrame == frame) continue;
            float radius = Vector3.Distance(item.Box.Min, item.Box.Max) * 0.5f;
            foreach (var cam in screenCameras)
            {
                Matrix view = EngineSpace.View(cam.Node);
                frustum.Matrix = view * EngineSpace.Perspective(cam.fieldOfView, aspect, cam.nearClip, cam.farClip);
                if (!frustum.Intersects(item.Box) || (fog.Enabled && PastFog(item.Box, new Vector3(view.M13, view.M23, view.M33), view.M43))) continue;
                float distance = Vector3.Distance(EngineSpace.ToXna(cam.Node.position), item.Center);
                float focal = viewHeight * 0.5f / MathF.Tan(Math.Clamp(cam.fieldOfView, 1f, 179f) * MathF.PI / 360f);
                if (distance > radius && radius / distance * focal < MirrorMinPixels) continue;
                state.WantedFrame = frame;
                break;
            }
        }
    }

    private static bool HasMirrorMaterial(MeshView view)
    {
        foreach (var m in view.materials)
            if (m is not null && m.shader == Shaders.Mirror) return true;
        return false;
    }

    /// <summary>The nearest enabled cube camera's map this frame, for a mirror object; null when there is none.</summary>
    private CubeState? MirrorFor(ref DrawItem item)
    {
        if (item.MirrorFrame == frame) return item.Mirror;
        item.MirrorFrame = frame;
        CubeState? best = null;
        float bestD = float.MaxValue;
        foreach (var state in cubes.Values)
        {
            if (state.SeenFrame != frame) continue;
            float d = Vector3.DistanceSquared(state.Position, item.Center);
            if (d < bestD) { bestD = d; best = state; }
        }
        item.Mirror = best;
        return best;
    }

    // ---- one view ---------------------------------------------------------------------------------

    private void RenderView(in Matrix view, in Matrix projection, Vector3 eye, CubeState? renderingInto, EngineColor clear, ref SceneRenderStats stats)
    {
        frustum.Matrix = view * projection;
        lit.View = view; lit.Projection = projection; fog.Apply(lit);
        litPerPixel.View = view; litPerPixel.Projection = projection; fog.Apply(litPerPixel);
        unlit.View = view; unlit.Projection = projection; fog.Apply(unlit);
        lightmapped.View = view; lightmapped.Projection = projection; fog.Apply(lightmapped);
        mirror.View = view; mirror.Projection = projection; fog.Apply(mirror);
        // Wholly past the fog's end a surface is drawn in the fog's colour; where the view clears to that
        // colour too, not drawing it looks the same.
        bool fogCull = fog.Enabled && Vector3.DistanceSquared(Rgb(clear), fog.Color) < 1e-6f;
        Vector3 depthRow = new(view.M13, view.M23, view.M33);

        device.BlendState = BlendState.Opaque;
        device.DepthStencilState = DepthStencilState.Default;
        device.RasterizerState = RasterizerState.CullCounterClockwise;
        blended.Clear();

        // Nearest first: what is hidden behind the cab and the train fails the depth test before it is shaded.
        // Objects whose bounds hold the eye all lie at distance 0; among them the smaller goes first.
        if (order.Length < itemCount) { order = new int[items.Length]; orderDistance = new float[items.Length]; }
        int shown = 0;
        for (int i = 0; i < itemCount; i++)
        {
            ref var item = ref items[i];
            if (!frustum.Intersects(item.Box) || (fogCull && PastFog(item.Box, depthRow, view.M43))) { stats.MeshesCulled++; continue; }
            order[shown] = i;
            orderDistance[shown] = DrawOrderKey(item.Box, eye);
            shown++;
        }
        Array.Sort(orderDistance, order, 0, shown);

        for (int k = 0; k < shown; k++)
        {
            int i = order[k];
            ref var item = ref items[i];
            var gpu = meshes.Get(item.Mesh, frame);
            int chunks = gpu.Chunks;
            var visible = chunkVisible.AsSpan(0, chunks);
            if (chunks == 1) visible[0] = true;
            else
            {
                ChunkBoxes(ref item, gpu);
                bool any = false;
                for (int c = 0; c < chunks; c++)
                {
                    ref var box = ref chunkBoxes[item.ChunkOffset + c];
                    bool seen = box.Max.X >= box.Min.X && frustum.Intersects(box) && !(fogCull && PastFog(box, depthRow, view.M43));
                    visible[c] = seen;
                    any |= seen;
                    if (!seen) stats.ChunksCulled++;
                }
                if (!any) { stats.MeshesCulled++; continue; }
            }
            int subs = Math.Min(item.Mesh.subMeshes.Length, gpu.SubPrimitives.Length);
            for (int s = 0; s < subs; s++)
            {
                if (gpu.SubPrimitives[s] == 0) continue;
                var material = MaterialFor(item.View, s);
                if (item.View.transparent || (material is not null && material.shader == Shaders.Transparent))
                {
                    blended.Add(new BlendedDraw(i, s, Vector3.DistanceSquared(eye, item.Center)));
                    continue;
                }
                int drawn = DrawSubMesh(ref item, gpu, s, material, renderingInto, visible, ref stats);
                if (drawn == 0) continue;
                stats.SubMeshesDrawn++;
                stats.TrianglesDrawn += drawn;
            }
        }

        stats.LabelsDrawn += text.Draw(labels, view, projection, frustum, fog, frame);

        if (blended.Count == 0) return;
        blended.Sort(FarthestFirst);
        device.BlendState = BlendState.AlphaBlend;
        device.DepthStencilState = DepthStencilState.DepthRead;
        device.RasterizerState = RasterizerState.CullCounterClockwise;
        foreach (var d in blended)
        {
            ref var item = ref items[d.Item];
            var gpu = meshes.Get(item.Mesh, frame);
            int drawn = DrawSubMesh(ref item, gpu, d.SubMesh, MaterialFor(item.View, d.SubMesh), renderingInto, default, ref stats);
            stats.SubMeshesDrawn++;
            stats.TrianglesDrawn += drawn;
            stats.TransparentDrawn++;
        }
        device.DepthStencilState = DepthStencilState.Default;
        device.BlendState = BlendState.Opaque;
    }

    /// <summary>
    /// The opaque pass draws in increasing key: the squared distance from the eye to the nearest point of
    /// the bounds; bounds around the eye come before all others, the smaller first (the cab before the
    /// carriage, the carriage before the tunnel it runs in).
    /// </summary>
    internal static float DrawOrderKey(in BoundingBox box, Vector3 eye)
    {
        float d = Vector3.DistanceSquared(eye, Vector3.Clamp(eye, box.Min, box.Max));
        return d > 0f ? d : -1f / (1f + Vector3.DistanceSquared(box.Min, box.Max));
    }

    /// <summary>
    /// True when every point of the box lies at least the fog's end deep in the view (the stock effects
    /// fog by depth along the view, not by distance). The row is the view matrix's third column.
    /// </summary>
    private bool PastFog(in BoundingBox box, Vector3 depthRow, float depthOffset)
    {
        Vector3 centre = (box.Min + box.Max) * 0.5f, half = (box.Max - box.Min) * 0.5f;
        // The largest view z over the box: the point nearest the eye (the view looks down -z).
        float nearestZ = Vector3.Dot(centre, depthRow) + depthOffset + MathF.Abs(depthRow.X) * half.X + MathF.Abs(depthRow.Y) * half.Y + MathF.Abs(depthRow.Z) * half.Z;
        return -nearestZ >= fog.End;
    }

    /// <summary>The world bounds of each of the item's pieces, worked out once per frame.</summary>
    private void ChunkBoxes(ref DrawItem item, GpuMesh gpu)
    {
        if (item.ChunkFrame == frame) return;
        item.ChunkFrame = frame;
        item.ChunkOffset = chunkBoxCount;
        int need = chunkBoxCount + gpu.Chunks;
        if (need > chunkBoxes.Length) Array.Resize(ref chunkBoxes, Math.Max(need, chunkBoxes.Length * 2));
        ref readonly var m = ref item.World;
        for (int c = 0; c < gpu.Chunks; c++)
        {
            var local = gpu.ChunkBoxes[c];
            if (local.Max.X < local.Min.X) { chunkBoxes[chunkBoxCount++] = local; continue; }
            Vector3 centre = Vector3.Transform((local.Min + local.Max) * 0.5f, m);
            Vector3 half = (local.Max - local.Min) * 0.5f;
            // The world box of a transformed box: each world half-extent sums the absolute matrix terms.
            Vector3 ext = new(
                MathF.Abs(m.M11) * half.X + MathF.Abs(m.M21) * half.Y + MathF.Abs(m.M31) * half.Z,
                MathF.Abs(m.M12) * half.X + MathF.Abs(m.M22) * half.Y + MathF.Abs(m.M32) * half.Z,
                MathF.Abs(m.M13) * half.X + MathF.Abs(m.M23) * half.Y + MathF.Abs(m.M33) * half.Z);
            chunkBoxes[chunkBoxCount++] = new BoundingBox(centre - ext, centre + ext);
        }
    }

    /// <summary>Sub-mesh i uses material slot i; a view with fewer slots reuses its last one.</summary>
    private static Material? MaterialFor(MeshView view, int subMesh)
    {
        var mats = view.materials;
        if (mats.Length == 0) return null;
        return mats[Math.Min(subMesh, mats.Length - 1)];
    }

    private static readonly Material DefaultMaterial = new("default");

    private Kind KindOf(Material m)
    {
        switch (m.shader)
        {
            case Shaders.Lit: return Kind.Lit;
            case Shaders.Unlit: return Kind.Unlit;
            case Shaders.Lightmapped: return Kind.Lightmapped;
            case Shaders.Mirror: return Kind.Mirror;
            case Shaders.Transparent: return Kind.Transparent;
        }
        if (unknownShaders.Add(m.shader ?? "")) log.Error($"renderer: unknown shader \"{m.shader}\" (material \"{m.Name}\"), drawn as lit");
        return Kind.Lit;
    }

    /// <summary>Draws the visible pieces of one sub-mesh (all of it when <paramref name="visible"/> has one entry or none); returns the triangles drawn.</summary>
    private int DrawSubMesh(ref DrawItem item, GpuMesh gpu, int s, Material? material, CubeState? renderingInto, ReadOnlySpan<bool> visible, ref SceneRenderStats stats)
    {
        int chunks = gpu.Chunks;
        if (visible.Length > 1)
        {
            int any = 0;
            for (int c = 0; c < chunks; c++)
                if (visible[c]) any += gpu.ChunkPrimitives[s * chunks + c];
            if (any == 0) return 0;
        }
        var m = material ?? DefaultMaterial;
        Kind kind = KindOf(m);
        var mainTex = textures.Get(m.mainTexture, frame);
        Effect effect;
        CubeState? env = null;
        if (kind == Kind.Mirror)
        {
            env = MirrorFor(ref item);
            if (env is null && !loggedMirrorWithoutCube)
            {
                loggedMirrorWithoutCube = true;
                log.Error($"renderer: mirror material \"{m.Name}\" has no enabled cube camera to reflect; drawn as lit");
            }
            // A map nobody keeps up to date, or the one being drawn into, is not reflected.
            if (env is null || !env.Current(frame) || env == renderingInto) kind = Kind.Lit;
        }

        switch (kind)
        {
            case Kind.Unlit:
                unlit.World = item.World;
                unlit.DiffuseColor = Rgb(m.color) + Rgb(m.emission);
                unlit.Alpha = m.color.a;
                unlit.Texture = mainTex;
                effect = unlit;
                break;
            case Kind.Lightmapped:
                lightmapped.World = item.World;
                // The stock effect computes main × lightmap × 2; halving the colour makes it main × lightmap.
                lightmapped.DiffuseColor = Rgb(m.color) * 0.5f;
                lightmapped.Alpha = m.color.a;
                lightmapped.Texture = mainTex;
                var lightMap = m.GetTexture("_LightMap");
                lightmapped.Texture2 = textures.Get(lightMap, frame);
                device.SamplerStates[1] = TextureCache.SamplerFor(lightMap);
                effect = lightmapped;
                break;
            case Kind.Mirror:
                ResolveLights(ref item);
                mirror.World = item.World;
                mirror.DiffuseColor = Rgb(m.color);
                mirror.Alpha = m.color.a;
                mirror.EmissiveColor = Rgb(m.emission);
                mirror.AmbientLightColor = ambient;
                mirror.Texture = mainTex;
                mirror.EnvironmentMap = env!.Target;
                mirror.EnvironmentMapAmount = m.reflectivity > 0f ? Math.Clamp(m.reflectivity, 0f, 1f) : 1f;
                SetLights(mirror, ref item);
                device.SamplerStates[1] = SamplerState.LinearClamp;
                effect = mirror;
                stats.MirrorsReflecting++;
                break;
            default:
                ResolveLights(ref item);
                var shaded = gpu.PixelLit.Length > s && gpu.PixelLit[s] ? litPerPixel : lit;
                shaded.World = item.World;
                shaded.DiffuseColor = Rgb(m.color);
                shaded.Alpha = m.color.a;
                shaded.EmissiveColor = Rgb(m.emission);
                shaded.AmbientLightColor = ambient;
                shaded.Texture = mainTex;
                SetLights(shaded, ref item);
                effect = shaded;
                break;
        }

        device.SetVertexBuffer(meshes.VerticesFor(item.Mesh, gpu, m.mainTextureScale));
        device.Indices = gpu.Indices;
        effect.CurrentTechnique.Passes[0].Apply();
        device.SamplerStates[0] = TextureCache.SamplerFor(m.mainTexture);
        if (kind == Kind.Mirror) device.SamplerStates[1] = SamplerState.LinearClamp;
        if (visible.Length <= 1)
        {
            device.DrawIndexedPrimitives(PrimitiveType.TriangleList, 0, gpu.SubStart[s], gpu.SubPrimitives[s]);
            stats.DrawCalls++;
            return gpu.SubPrimitives[s];
        }
        // Neighbouring visible pieces lie next to each other in the index buffer: one draw per run of them.
        int drawn = 0, runStart = -1, runPrims = 0;
        for (int c = 0; c <= chunks; c++)
        {
            if (c < chunks && visible[c])
            {
                int prims = gpu.ChunkPrimitives[s * chunks + c];
                if (prims == 0) continue;
                if (runStart < 0) runStart = gpu.ChunkStart[s * chunks + c];
                runPrims += prims;
                continue;
            }
            if (runPrims > 0)
            {
                device.DrawIndexedPrimitives(PrimitiveType.TriangleList, 0, runStart, runPrims);
                stats.DrawCalls++;
                drawn += runPrims;
            }
            runStart = -1;
            runPrims = 0;
        }
        return drawn;
    }

    // ---- lights -------------------------------------------------------------------------------------

    private void SetLights(IEffectLights effect, ref DrawItem item)
    {
        int baseIndex = item.Index * MaxLights;
        SetLight(effect.DirectionalLight0, 0, item.LightCount, baseIndex);
        SetLight(effect.DirectionalLight1, 1, item.LightCount, baseIndex);
        SetLight(effect.DirectionalLight2, 2, item.LightCount, baseIndex);
    }

    private void SetLight(DirectionalLight light, int slot, int count, int baseIndex)
    {
        if (slot >= count) { light.Enabled = false; return; }
        light.Enabled = true;
        light.Direction = itemLightDir[baseIndex + slot];
        light.DiffuseColor = itemLightColor[baseIndex + slot];
        light.SpecularColor = Vector3.Zero;
    }

    /// <summary>Picks and converts this object's lights (once per frame): directional first, then the nearest local lights that reach it.</summary>
    private void ResolveLights(ref DrawItem item)
    {
        if (item.LightFrame == frame) return;
        item.LightFrame = frame;
        int baseIndex = item.Index * MaxLights;
        int n = 0;
        for (int i = 0; i < directionalCount && n < MaxLights; i++, n++)
        {
            itemLightDir[baseIndex + n] = directional[i].Direction;
            itemLightColor[baseIndex + n] = directional[i].Color;
        }

        // The nearest local lights in range, kept sorted in a three-slot window.
        Span<int> pick = stackalloc int[MaxLights];
        Span<float> pickD = stackalloc float[MaxLights];
        int picked = 0, free = MaxLights - n;
        for (int i = 0; i < localCount && free > 0; i++)
        {
            ref var l = ref locals[i];
            Vector3 nearest = Vector3.Clamp(l.Position, item.Box.Min, item.Box.Max);
            float d = Vector3.Distance(l.Position, nearest);
            if (d >= l.Range) continue;
            if (picked == free && d >= pickD[picked - 1]) continue;
            int at = picked < free ? picked++ : picked - 1;
            while (at > 0 && pickD[at - 1] > d) { pick[at] = pick[at - 1]; pickD[at] = pickD[at - 1]; at--; }
            pick[at] = i;
            pickD[at] = d;
        }
        for (int k = 0; k < picked; k++)
        {
            ref var l = ref locals[pick[k]];
            float d = pickD[k];
            float falloff = 1f - d / l.Range;
            float strength = falloff * falloff;
            if (l.Spot)
            {
                Vector3 nearest = Vector3.Clamp(l.Position, item.Box.Min, item.Box.Max);
                Vector3 toNearest = nearest - l.Position;
                if (toNearest.LengthSquared() > 1e-8f)
                {
                    float cos = Vector3.Dot(Vector3.Normalize(toNearest), l.Forward);
                    strength *= MathHelper.Clamp((cos - l.CosOuter) / MathF.Max(l.CosInner - l.CosOuter, 1e-4f), 0f, 1f);
                }
            }
            Vector3 dir = item.Center - l.Position;
            dir = dir.LengthSquared() > 1e-8f ? Vector3.Normalize(dir) : (l.Spot ? l.Forward : -Vector3.UnitY);
            itemLightDir[baseIndex + n] = dir;
            itemLightColor[baseIndex + n] = l.Color * strength;
            n++;
        }
        item.LightCount = n;
    }

    // ---- housekeeping -----------------------------------------------------------------------------

    /// <summary>
    /// A few objects a frame get their buffers and textures before they are first drawn, hidden ones
    /// included, so a piece coming into view (a tunnel ahead, the next station, the passengers who appear
    /// at a platform) does not stall the frame it first shows in. The loaded scenes' views are walked a
    /// slice a frame from where the last frame stopped.
    /// </summary>
    private void Prewarm(Runtime runtime)
    {
        const int UploadsPerFrame = 2, LooksPerFrame = 128;
        var views = runtime.MeshViews;
        int n = views.Count, done = 0;
        for (int k = 0; k < Math.Min(LooksPerFrame, n) && done < UploadsPerFrame; k++)
        {
            if (prewarmCursor >= n) prewarmCursor = 0;
            var view = views[prewarmCursor++];
            var mesh = view.mesh;
            if (mesh is null || mesh.VertexCount == 0 || mesh.subMeshes.Length == 0) continue;
            bool uploaded = false;
            if (!meshes.Has(mesh)) { meshes.Get(mesh, frame); uploaded = true; }
            var gpu = meshes.Get(mesh, frame);
            foreach (var m in view.materials)
            {
                if (m is null) continue;
                if (!textures.Has(m.mainTexture)) { textures.Get(m.mainTexture, frame); uploaded = true; }
                var lightMap = m.GetTexture("_LightMap");
                if (!textures.Has(lightMap)) { textures.Get(lightMap, frame); uploaded = true; }
                if (!MeshCache.HasVerticesFor(gpu, m.mainTextureScale)) { meshes.VerticesFor(mesh, gpu, m.mainTextureScale); uploaded = true; }
            }
            if (uploaded) done++;
        }
    }

    private void Sweep(Runtime runtime)
    {
        // What the loaded scenes hold stays on the GPU, seen or not: a tunnel the line builder moves
        // back into view is not uploaded again. Only what the scenes let go of is freed.
        foreach (var view in runtime.MeshViews)
        {
            if (view.mesh is not null) meshes.Keep(view.mesh, frame);
            foreach (var m in view.materials)
            {
                if (m is null) continue;
                textures.Keep(m.mainTexture, frame);
                textures.Keep(m.GetTexture("_LightMap"), frame);
            }
        }
        meshes.Sweep(frame);
        textures.Sweep(frame);
        text.Sweep(frame);
        foreach (var (target, state) in cubes)
            if (frame - state.SeenFrame > SweepEveryFrames) staleCubes.Add(target);
        foreach (var target in staleCubes)
        {
            cubes[target].Dispose();
            cubes.Remove(target);
        }
        staleCubes.Clear();
    }

    public void Dispose()
    {
        if (disposed) return;
        disposed = true;
        meshes.Dispose();
        textures.Dispose();
        text.Dispose();
        foreach (var state in cubes.Values) state.Dispose();
        cubes.Clear();
        lit.Dispose();
        litPerPixel.Dispose();
        unlit.Dispose();
        lightmapped.Dispose();
        mirror.Dispose();
    }
}
