using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;
using Peregon.Desktop.Rendering;
using Peregon.Desktop.Ui;
using Peregon.Engine;
using Peregon.Game.Review;
using Peregon.Testing;
using XnaColor = Microsoft.Xna.Framework.Color;

namespace Peregon.Desktop.Window;

/// <summary>
/// The game's window. Each update feeds the input, advances the script, ticks the runtime by the real time
/// since the last frame (at most <see cref="MaxFrameSeconds"/>, so a stall does not leap the game ahead),
/// answers host calls and follows the sound players; each draw renders the 3D scene, then the canvases over
/// it, then takes any screenshots asked for. The runtime's screen size follows the back buffer, which follows
/// the window. F11 switches borderless full screen, F12 saves a screenshot in the state folder.
/// </summary>
public sealed class PeregonWindow : Microsoft.Xna.Framework.Game
{
    public const float MaxFrameSeconds = 0.1f;
    public const string Title = "Peregon";

    private readonly GraphicsDeviceManager graphics;
    private readonly Runtime runtime;
    private int framesToTrim;
    private readonly DesktopHost host;
    private readonly FontSet fonts;
    private readonly string startScene;
    private readonly ScriptRunner? script;
    private readonly string? scriptPath;
    private readonly long? frameLimit;
    private readonly bool startFullscreen;
    private readonly List<string> pendingShots = new();
    private readonly InputMapper input = new(Key.F11, Key.F12);

    private WindowScriptTarget? scriptTarget;
    private IScriptTarget? scriptActions;
    private SceneRenderer? scene;
    private UiRenderer? ui;
    private AudioMirror? audio;
    private SpriteBatch? blit;
    private SceneFrame? sceneFrame;
    private Texture2D? loadingPixel;
    private int windowedWidth, windowedHeight;
    private bool resizing;
    private bool quitAfterDraw;
    private long frames;
    private readonly LaunchOptions options;
    private Peregon.Testing.Drive.LineDrive? drive;
    private double finishedAt = double.NaN;
    private readonly FrameStats? stats = FrameStats.FromEnvironment();
    private int runsDone;
    private bool leavingRun, runSceneBack;
    private readonly RunRecord? replayRecord;
    /// <summary>The replay the window is playing (from --replay or the review's button), until it ends.</summary>
    private RunReplay? replay;
    private ReplayView replayView;
    /// <summary>Game seconds of real time not yet played by the replay's frames.</summary>
    private double replayBudget;
    /// <summary>Most of a replay's frames one window frame plays, so a slow machine still draws now and then.</summary>
    public const int MaxReplayFramesPerWindowFrame = 2000;

    public PeregonWindow(Runtime runtime, DesktopHost host, FontSet fonts, LaunchOptions options, string startScene, ScriptRunner? script,
        RunRecord? replayRecord = null)
    {
        this.replayRecord = replayRecord;
        this.runtime = runtime;
        this.host = host;
        this.fonts = fonts;
        this.startScene = startScene;
        this.script = script;
        this.options = options;
        scriptPath = options.ScriptPath;
        frameLimit = options.Frames;
        startFullscreen = options.Fullscreen;
        windowedWidth = options.Width;
        windowedHeight = options.Height;

        graphics = new GraphicsDeviceManager(this)
        {
            PreferredBackBufferWidth = options.Width,
            PreferredBackBufferHeight = options.Height,
            GraphicsProfile = GraphicsProfile.HiDef,
            HardwareModeSwitch = false,
            SynchronizeWithVerticalRetrace = true,
            // The 3D scene is antialiased in a picture of its own (see SceneFrame); the window's buffer is not.
            PreferMultiSampling = false,
        };
        graphics.PreparingDeviceSettings += (_, e) =>
            e.GraphicsDeviceInformation.PresentationParameters.MultiSampleCount = 0;
        IsFixedTimeStep = false;
        IsMouseVisible = true;
        Window.Title = Title;
        Window.AllowUserResizing = true;
        Window.ClientSizeChanged += OnClientSizeChanged;
        Window.KeyDown += (_, e) => input.KeyEvent(e.Key, true);
        Window.KeyUp += (_, e) => input.KeyEvent(e.Key, false);
        input.HostKeyPressed += OnHostKey;
        // Minimised, or another window took the keyboard: the platform says so as a loss of focus.
        Activated += (_, _) => LogFocus("back");
        Deactivated += (_, _) => LogFocus("lost");
    }

    /// <summary>0 after a normal end, 2 when the script failed.</summary>
    public int ExitCode { get; private set; } = Program.ExitOk;

    public long Frames => frames;

    /// <summary>Silent when no audio device could be opened.</summary>
    public AudioMirror? Audio => audio;

    protected override void Initialize()
    {
        base.Initialize();
        if (startFullscreen) SetFullscreen(true);
        SettleBackBuffer();
    }

    /// <summary>
    /// The desktop window opens at the framework's default 800x480 and its GL context is made on it; the size
    /// asked for is applied afterwards, in <see cref="Initialize"/>, by resizing the window. The GL driver takes
    /// the window's new size only at the next buffer swap, so the first frame would be drawn into an 800x480
    /// buffer: a corner of the window, the rest black. One swap while the window is still hidden (it is shown
    /// when the frames begin) brings the buffer to the window's size before anything is seen.
    /// </summary>
    private void SettleBackBuffer()
    {
        GraphicsDevice.SetRenderTarget(null);
        GraphicsDevice.Clear(LoadingGround);
        GraphicsDevice.Present();
    }

    protected override void LoadContent()
    {
        scene = new SceneRenderer(GraphicsDevice, fonts.Regular, fonts.Bold, runtime.Log);
        ui = new UiRenderer(GraphicsDevice, fonts);
        runtime.TextMeasurer = ui.TextMeasurer;
        blit = new SpriteBatch(GraphicsDevice);
        sceneFrame = new SceneFrame(GraphicsDevice);
        sceneFrame.Changed += f => runtime.Log.Info(
            $"quality {runtime.Quality.Name}: 3D picture {f.Width}x{f.Height}, multisampling {f.Samples}{(f.Offscreen ? ", offscreen" : "")}");
        audio = AudioMirror.Start(runtime.Log);
        // The microphone records the announcements unless a WAV file stands in for it.
        if (runtime.Capture is NoSoundCapture && string.IsNullOrEmpty(Environment.GetEnvironmentVariable(WavSoundCapture.EnvironmentVariable)))
            runtime.Capture = new MicrophoneCapture(runtime.Log);
        if (script is not null)
        {
            scriptTarget = new WindowScriptTarget(runtime, file => pendingShots.Add(file), ScriptWindow);
            scriptActions = new StopOnFailureTarget(scriptTarget);
        }
        SyncScreen();
        var pp = GraphicsDevice.PresentationParameters;
        runtime.Log.Info($"window {pp.BackBufferWidth}x{pp.BackBufferHeight}, {GraphicsDevice.Adapter.Description}, multisampling {pp.MultiSampleCount}");
        runtime.Scenes.SceneActivated += _ => framesToTrim = MemoryTrim.FramesAfterActivation;
        // The first scene builds in steps between frames, so the window shows its loading picture from the
        // first frame on; the autopilot needs its scene at once.
        if (AutopilotRun.FromLaunch(options))
        {
            // The front end first, as a player meets it; the drive starts once the depot is there.
            runtime.Scenes.LoadAsync(startScene);
            leavingRun = true;
        }
        else if (options.Autopilot)
        {
            runtime.Scenes.Load(startScene);
            drive = AutopilotRun.Start(runtime, options);
        }
        else if (replayRecord is not null) ReplayRun.Start(runtime, replayRecord, options.ReplayPath!);
        else runtime.Scenes.LoadAsync(startScene);
        loadingPixel = new Texture2D(GraphicsDevice, 1, 1);
        loadingPixel.SetData(new[] { XnaColor.White });
        runtime.Scenes.SceneActivated += s => { if (leavingRun && s.Name == Peregon.Game.Content.Scenes.GeneralScene.Name) runSceneBack = true; };
    }

    protected override void UnloadContent()
    {
        loadingPixel?.Dispose();
        // The renderer's totals for the whole launch, for diagnostics (the window tests read this line).
        if (scene is not null)
            runtime.Log.Info($"renderer: {scene.FramesDrawn} frames drawn, {scene.CubeFacesRenderedTotal} cube map faces rendered, "
                + $"at most {scene.MostCubeFacesInAFrame} in a frame, {scene.FramesReflecting} frames with a mirror reflecting");
        stats?.Write(runtime.Log);
        sceneFrame?.Dispose();
        blit?.Dispose();
        ui?.Dispose();
        scene?.Dispose();
        audio?.Dispose();
        base.UnloadContent();
    }

    private void SyncScreen()
    {
        var pp = GraphicsDevice.PresentationParameters;
        runtime.Screen.width = pp.BackBufferWidth;
        runtime.Screen.height = pp.BackBufferHeight;
    }

    protected override void Update(GameTime gameTime)
    {
        SyncScreen();
        WatchReplay();
        input.Update(runtime, IsActive);

        if (script is not null && scriptTarget is not null && scriptActions is not null && !scriptTarget.QuitAsked)
        {
            script.Update(runtime.Clock.unscaledTime, scriptActions);
            if (script.Errors.Count > 0)
            {
                Program.ReportScriptErrors(script, scriptPath);
                ExitCode = Program.ExitBadArguments;
                quitAfterDraw = true;
            }
            if (scriptTarget.QuitAsked) quitAfterDraw = true;
        }

        float dt = (float)Math.Min(gameTime.ElapsedGameTime.TotalSeconds, MaxFrameSeconds);
        // A tap or a key just now may have started a replay: its first frame must already be its own.
        WatchReplay();
        if (replay is not null) PlayReplay(dt);
        else
            for (int i = 0; i < options.TimeScale; i++)
            {
                drive?.BeforeFrame();
                stats?.BeginTick();
                runtime.Tick(dt);
                stats?.EndTick();
                drive?.AfterFrame();
            }
        WatchReplay();
        if (drive is not null && drive.DoneWaiting && double.IsNaN(finishedAt))
        {
            runsDone++;
            if (options.Runs is not null) LogResources();
            if (runsDone < (options.Runs ?? 1))
            {
                // On to the next run as a player goes: the result's button, the unloading scene, the depot again.
                if (!drive.Finished) ExitCode = AutopilotRun.ExitNotFinished;
                drive = null;
                leavingRun = true;
            }
            else
            {
                finishedAt = runtime.Clock.timeAsDouble;
                int code = AutopilotRun.Finish(drive, options, runtime.Log);
                if (code != Program.ExitOk) ExitCode = code;
            }
        }
        if (leavingRun) LeaveRun();
        // With a report asked for, the window closes a few seconds after the train has stopped.
        if (options.ReportPath is not null && runtime.Clock.timeAsDouble - finishedAt > 3) quitAfterDraw = true;
        host.Tick();
        audio?.Update(runtime);
        // A scene that became active as this frame ended is drawn after the next frame has run its Starts.
        if (runtime.Scenes.AwaitingStart) SuppressDraw();

        frames++;
        if (runtime.QuitRequested || (frameLimit is { } limit && frames >= limit)) quitAfterDraw = true;
        base.Update(gameTime);
    }

    protected override void Draw(GameTime gameTime)
    {
        stats?.BeginDraw(runtime.Scenes.IsLoaded(startScene));
        DrawFrame();
        stats?.EndDraw(scene, drive is null || drive.Started);
        // A scene just built: once its first frames are drawn, what the build left behind is given back.
        if (framesToTrim > 0 && !runtime.Scenes.AwaitingStart && --framesToTrim == 0) MemoryTrim.Now();
        if (quitAfterDraw)
        {
            // Asked to stop (by the script, the frame limit or the player) before the drive was done: the
            // report still says how far it got; the exit code stays that of the stop that was asked for.
            if (drive is not null && double.IsNaN(finishedAt))
            {
                finishedAt = runtime.Clock.timeAsDouble;
                AutopilotRun.Finish(drive, options, runtime.Log);
            }
            Exit();
        }
        base.Draw(gameTime);
    }

    private void DrawFrame()
    {
        var device = GraphicsDevice;
        var pp = device.PresentationParameters;
        int width = pp.BackBufferWidth, height = pp.BackBufferHeight;
        var profile = SceneRenderer.ProfileFor(runtime.Quality.Level);
        scene!.ViewOverride = replay is not null ? ReplayViews.CameraFor(runtime, replayView) : null;

        // The 3D scene at the level's resolution and antialiasing; the canvases over it stay sharp.
        if (runtime.Scenes.Loaded.Count == 0) DrawLoading(width, height);
        else sceneFrame!.Draw(scene!, runtime, profile, width, height);
        if (runtime.Scenes.Loaded.Count > 0) ui!.Draw(runtime);

        foreach (var file in pendingShots)
        {
            try
            {
                runtime.Log.Info($"screenshot {Screenshot.Save(device, file)} ({width}x{height})");
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
            {
                runtime.Log.Error($"screenshot {file} failed: {e.Message}");
            }
        }
        pendingShots.Clear();
    }

    /// <summary>Taps the result's button until the run scene unloads, then starts the next drive once the depot is back.</summary>
    private void LeaveRun()
    {
        if (runSceneBack)
        {
            runSceneBack = false;
            leavingRun = false;
            drive = AutopilotRun.Start(runtime, options);
            return;
        }
        if (runtime.Scenes.IsLoaded(Peregon.Game.GameSetup.OutScene)) return;
        // The result's button leads to the main menu; its new game (confirmed when it asks) to the depot again.
        string target = runtime.Scenes.IsLoaded(Peregon.Game.Content.Scenes.MenuScene.Name)
            ? runtime.Find(Peregon.Game.Content.Scenes.MenuScene.ConfirmName) is not null ? Peregon.Game.Content.Scenes.MenuScene.OkName : Peregon.Game.Content.Scenes.MenuScene.NewGameName
            : "result_menu_button";
        if (runtime.Find(target)?.GetComponent<UiRect>() is { } button && frames % 20 == 0)
        {
            var at = button.ScreenRect.center;
            runtime.Ui.PointerDown(at);
            runtime.Ui.PointerUp(at);
        }
    }

    /// <summary>One line a run for long sessions: memory, threads, open files and the voices and sounds held on the audio device, after a full collection.</summary>
    private void LogResources()
    {
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        using var self = System.Diagnostics.Process.GetCurrentProcess();
        int files = OperatingSystem.IsLinux() && Directory.Exists("/proc/self/fd") ? Directory.GetFiles("/proc/self/fd").Length : self.HandleCount;
        runtime.Log.Info($"run {runsDone} done: working set {self.WorkingSet64 / (1024 * 1024)} MiB, managed {GC.GetTotalMemory(false) / (1024 * 1024)} MiB, "
            + $"threads {self.Threads.Count}, open files {files}, voices {audio?.HeldVoices ?? 0}, sounds {audio?.LoadedClips ?? 0}");
    }

    private static readonly XnaColor LoadingGround = new(6, 8, 12);

    /// <summary>The picture while the first scene builds: the game's name and a pulsing bar on a dark ground.</summary>
    private void DrawLoading(int width, int height)
    {
        var device = GraphicsDevice;
        device.SetRenderTarget(null);
        device.Viewport = new Viewport(0, 0, width, height);
        device.Clear(LoadingGround);
        float scale = Math.Min(width / 1920f, height / 1080f);
        var title = fonts.Bold.GetFont(Math.Max(12, (int)(110 * scale)));
        const string name = "PEREGON";
        var size = title.MeasureString(name);
        blit!.Begin(SpriteSortMode.Deferred, BlendState.NonPremultiplied, SamplerState.LinearClamp, DepthStencilState.None, RasterizerState.CullNone);
        title.DrawText(blit, name, new Microsoft.Xna.Framework.Vector2((width - size.X) / 2, height * 0.42f - size.Y / 2), XnaColor.White);
        int barW = (int)(width * 0.3f), barH = Math.Max(3, (int)(6 * scale));
        var bar = new Rectangle((width - barW) / 2, (int)(height * 0.58f), barW, barH);
        blit.Draw(loadingPixel, bar, new XnaColor(40, 46, 58));
        float t = (float)(runtime.Clock.timeAsDouble % 1.2 / 1.2);
        int run = barW / 4;
        int x = bar.X + (int)((barW + run) * t) - run;
        var lit = Rectangle.Intersect(bar, new Rectangle(x, bar.Y, run, barH));
        blit.Draw(loadingPixel, lit, new XnaColor(229, 58, 51));
        blit.End();
    }

    /// <summary>
    /// Notices a replay starting (the review's button starts one inside the game) and ending. While one
    /// plays nothing of the player's reaches the game: the window takes the record's size, and the keys
    /// choose the view (1 cab, 2 saloon, 3 station, 0 the run's own) or stop the replay (Esc).
    /// </summary>
    private void WatchReplay()
    {
        var now = RunReplay.PlayingIn(runtime);
        if (now == replay) return;
        if (replay is not null)
        {
            int code = ReplayRun.Finish(replay);
            // A replay from the command line tells how it went in the exit code too.
            if (replayRecord is not null && replay.Expected == replayRecord && code != Program.ExitOk) ExitCode = code;
        }
        replay = now;
        replayView = ReplayView.Run;
        replayBudget = 0;
        input.Captured = replay is null ? null : OnReplayKey;
        if (scriptTarget is not null) scriptTarget.Captured = input.Captured;
        Window.AllowUserResizing = replay is null;
        if (replay is not null) MatchReplayScreen(replay.Expected.replay!);
    }

    private void OnReplayKey(Key key)
    {
        if (replay is null) return;
        if (key == Key.Escape) replay.Stop();
        else if (ReplayViews.ForKey(key) is { } view)
        {
            replayView = view;
            runtime.Log.Info($"replay view: {view}");
        }
    }

    /// <summary>The recorded taps are points on the recorded screen: the window takes that size for the replay.</summary>
    private void MatchReplayScreen(ReplayLog log)
    {
        if (graphics.IsFullScreen) SetFullscreen(false);
        var pp = GraphicsDevice.PresentationParameters;
        if (pp.BackBufferWidth == log.screenWidth && pp.BackBufferHeight == log.screenHeight) return;
        ResizeBackBuffer(log.screenWidth, log.screenHeight);
        runtime.Log.Info($"replay: window {log.screenWidth}x{log.screenHeight}, the record's size");
    }

    /// <summary>As many of the replay's frames as the real time since the last window frame holds (times --time-scale).</summary>
    private void PlayReplay(float dt)
    {
        var r = replay!;
        replayBudget += (double)dt * options.TimeScale;
        for (int n = 0; n < MaxReplayFramesPerWindowFrame && r.Playing; n++)
        {
            float next = r.NextFrameSeconds;
            if (next > replayBudget) break;
            replayBudget -= next;
            runtime.Tick(r.BeforeFrame());
            r.AfterFrame();
        }
        if (replayBudget > MaxFrameSeconds * options.TimeScale) replayBudget = MaxFrameSeconds * options.TimeScale;
    }

    private void OnHostKey(Key key)
    {
        if (key == Key.F11 && replay is not null) runtime.Log.Info("full screen stays as it is while a replay plays: its taps belong to the record's screen");
        else if (key == Key.F11) SetFullscreen(!graphics.IsFullScreen);
        else if (key == Key.F12) pendingShots.Add(Screenshot.NameIn(runtime.Paths.StateFolder, DateTime.Now));
    }

    private void SetFullscreen(bool on)
    {
        if (on == graphics.IsFullScreen) return;
        resizing = true;
        try
        {
            if (on)
            {
                var pp = GraphicsDevice.PresentationParameters;
                if (!graphics.IsFullScreen)
                {
                    windowedWidth = pp.BackBufferWidth;
                    windowedHeight = pp.BackBufferHeight;
                }
                var mode = GraphicsAdapter.DefaultAdapter.CurrentDisplayMode;
                graphics.PreferredBackBufferWidth = mode.Width;
                graphics.PreferredBackBufferHeight = mode.Height;
            }
            else
            {
                graphics.PreferredBackBufferWidth = windowedWidth;
                graphics.PreferredBackBufferHeight = windowedHeight;
            }
            graphics.HardwareModeSwitch = false;
            graphics.IsFullScreen = on;
            graphics.ApplyChanges();
        }
        finally
        {
            resizing = false;
        }
        SyncScreen();
        var now = GraphicsDevice.PresentationParameters;
        runtime.Log.Info($"{(on ? "full screen" : "windowed")} {now.BackBufferWidth}x{now.BackBufferHeight}");
    }

    /// <summary>A script's window change: a new size (leaving full screen first), full screen or windowed. Logs what then shows at the centre.</summary>
    private void ScriptWindow(string what)
    {
        if (what == "fullscreen") SetFullscreen(true);
        else if (what == "windowed") SetFullscreen(false);
        else if (ScriptRunner.WindowSize(what) is { } size)
        {
            SetFullscreen(false);
            ResizeBackBuffer(size.Width, size.Height);
        }
        runtime.Log.Info($"window {what}: {WindowState()}");
    }

    /// <summary>The window's focus lost (minimised, or another window took the keyboard) or back: one line with what it then shows.</summary>
    private void LogFocus(string what) => runtime.Log.Info($"focus {what}{(GraphicsDevice is null ? "" : ": " + WindowState())}");

    /// <summary>The back buffer's size, what shows at the window's centre, and whether a scene is being built.</summary>
    private string WindowState()
    {
        var pp = GraphicsDevice.PresentationParameters;
        var centre = runtime.Ui.HitTest(new Vec2(pp.BackBufferWidth / 2f, pp.BackBufferHeight / 2f));
        return $"{pp.BackBufferWidth}x{pp.BackBufferHeight}, at its centre {centre?.Object.Name ?? "nothing"}{(runtime.Scenes.Building ? ", a scene loading" : "")}";
    }

    private void OnClientSizeChanged(object? sender, EventArgs e)
    {
        if (resizing || graphics.IsFullScreen) return;
        var bounds = Window.ClientBounds;
        if (bounds.Width <= 0 || bounds.Height <= 0) return;
        var pp = GraphicsDevice.PresentationParameters;
        if (pp.BackBufferWidth == bounds.Width && pp.BackBufferHeight == bounds.Height
            && graphics.PreferredBackBufferWidth == bounds.Width && graphics.PreferredBackBufferHeight == bounds.Height) return;
        ResizeBackBuffer(bounds.Width, bounds.Height);
    }

    /// <summary>The back buffer (and the window) at a new size, without the size-change handler answering it, then the runtime told.</summary>
    private void ResizeBackBuffer(int width, int height)
    {
        resizing = true;
        try
        {
            graphics.PreferredBackBufferWidth = width;
            graphics.PreferredBackBufferHeight = height;
            graphics.ApplyChanges();
        }
        finally
        {
            resizing = false;
        }
        SyncScreen();
    }
}
