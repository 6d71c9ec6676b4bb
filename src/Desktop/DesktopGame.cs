using System.Diagnostics;
using System.Globalization;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;
using Microsoft.Xna.Framework.Input;
using TinyQuest.Desktop.Audio;
using TinyQuest.Desktop.Input;
using TinyQuest.Desktop.Rendering;
using TinyQuest.Host;
using TinyQuest.Platform;
using XnaGame = Microsoft.Xna.Framework.Game;
using XnaKeys = Microsoft.Xna.Framework.Input.Keys;

namespace TinyQuest.Desktop;

/// <summary>
/// The game's window: runs one engine frame per window frame with the real elapsed time, feeds the mouse, touch and
/// keys in, draws the scene, and at exit writes the requested screenshot and tree dump and saves the preferences.
/// The stage is laid out once for the logical screen (--size) and shown uniformly scaled and centred in whatever
/// size the window has, with calm bars in the free space. A frame that would look like the last one drawn is neither
/// drawn nor presented (<see cref="RestRule"/>); what a measured run adds (--stats, --tour, --play) is <see cref="BenchmarkRun"/>'s.
/// </summary>
public sealed class DesktopGame : XnaGame
{
    const float MaxStep = 0.1f;

    readonly DesktopOptions options;
    readonly string assetsRoot;
    readonly GraphicsDeviceManager graphics;
    readonly Stopwatch clock = new();
    Engine? engine;
    DesktopHost? host;
    SceneRenderer? renderer;
    RenderTarget2D? frame;
    SpriteBatch? blit;
    /// <summary>The colour of the bars beside or above and below the logical screen.</summary>
    static readonly Microsoft.Xna.Framework.Color BarColour = new(38, 42, 54);

    DeferredAudio? audio;
    bool redirected, resizing, shutDown;
    // Window size in pixels, and how the logical screen sits in it.
    int width, height;
    ScreenView view;
    Point windowedSize;
    readonly WindowInput input;
    static readonly object MinimisedReason = "the window is minimised";
    bool minimised;
    double nextFrameAt;
    readonly BenchmarkRun measured;
    // The rest: whether the last frame was left undrawn, whether the wait before this one ended early on an event, and
    // the window events seen when the last frame was drawn.
    bool rested, wokeEarly;
    int windowEventsDrawn;

    readonly StartupWorker startup;
    bool skipFirstFrame, shownOnce;

    /// <param name="startup">The start-up worker (engine and host), when the caller started it before making the game (it
    /// then overlaps SDL's start too); otherwise the game starts it here.</param>
    internal DesktopGame(DesktopOptions options, string assetsRoot, StartupWorker? startup)
    {
        this.startup = startup ?? StartupWorker.Start(options, assetsRoot);
        this.options = options;
        this.assetsRoot = assetsRoot;
        graphics = new GraphicsDeviceManager(this)
        {
            PreferredBackBufferWidth = options.Width,
            PreferredBackBufferHeight = options.Height,
            SynchronizeWithVerticalRetrace = true,
            HardwareModeSwitch = false,
            GraphicsProfile = GraphicsProfile.Reach,
        };
        input = new WindowInput(clock);
        measured = new BenchmarkRun(options, Exit);
        IsFixedTimeStep = false;
        IsMouseVisible = true;
        Window.AllowUserResizing = true;
        Window.Title = AppInfo.WindowTitle();
    }

    public DesktopGame(DesktopOptions options, string assetsRoot) : this(options, assetsRoot, null) { }

    public Engine Engine => engine ?? throw new InvalidOperationException("the window has not started");
    /// <summary>Draw calls of the last frame, as the graphics device counted them.</summary>
    public long DrawCalls { get; private set; }
    public long Sprites { get; private set; }
    /// <summary>The window and its graphics device exist and the first stage is loaded.</summary>
    public bool Started { get; private set; }
    /// <summary>How the logical screen is shown in the window now.</summary>
    public ScreenView View => view;
    /// <summary>The process exit code the run asks for.</summary>
    public int ExitCode { get; private set; }
    /// <summary>The window and its graphics device exist: a fault from here on is not a missing display.</summary>
    public bool WindowOpened { get; private set; }

    static volatile bool exitAsked;
    /// <summary>Asks the running window (or the one about to run) to end at its next frame, as closing it would: the
    /// run's progress, play time and book are saved. Safe on any thread (a signal handler's).</summary>
    public static void AskToExit() => exitAsked = true;
    static bool ExitAsked => exitAsked;

    protected override void Initialize()
    {
        base.Initialize();
        WindowOpened = true;
        width = GraphicsDevice.PresentationParameters.BackBufferWidth;
        height = GraphicsDevice.PresentationParameters.BackBufferHeight;

        // Made on a worker while the window opened (see StartupWorker); usually ready by now.
        var made = startup.Take();
        (engine, host, audio, redirected) = (made.Engine, made.Host, made.Audio, made.Redirected);
        engine.Log.Write($"{AppInfo.Name} {AppInfo.Version}, window: {width}x{height}, assets {assetsRoot}, data {options.DataDir}");
        FitView();
        renderer = new SceneRenderer(GraphicsDevice, new GpuTextures(GraphicsDevice, engine.Log, made.Pictures), made.Text);
        MakeFrameTarget();

        Window.ClientSizeChanged += OnResize;
        Window.KeyDown += (_, e) => OnKey(e.Key, true);
        Window.KeyUp += (_, e) => OnKey(e.Key, false);
        if (!input.Start(out var why)) engine.Log.Write($"input: no window events ({why}); the mouse is read once a frame");

        // The first stage was loaded by the worker: its first frame is still to come.
        engine.StageLoaded += OnStageLoaded;
        input.StageLoaded();
        skipFirstFrame = made.FirstFrameRun;
        if (made.SwitchedInFirstFrame) OnStageLoaded(engine.CurrentStage!);
        clock.Start();
        Started = true;
    }

    /// <summary>With --stage, the first hand-over away from the loading stage goes to the asked stage instead.</summary>
    void OnStageLoaded(string name)
    {
        input.StageLoaded();
        if (redirected || options.Stage == null || name == DesktopOptions.FirstStage) return;
        redirected = true;
        if (name != options.Stage) engine!.LoadStageNow(options.Stage);
    }

    void MakeFrameTarget()
    {
        // Only a run that saves a screenshot draws into a target; the window then shows that target.
        if (options.ScreenshotPath == null) return;
        frame?.Dispose();
        frame = new RenderTarget2D(GraphicsDevice, width, height, false, SurfaceFormat.Color, DepthFormat.None, 0, RenderTargetUsage.PreserveContents);
        blit ??= new SpriteBatch(GraphicsDevice);
    }

    void OnResize(object? sender, EventArgs e)
    {
        if (resizing) return;
        var b = Window.ClientBounds;
        if (b.Width <= 0 || b.Height <= 0 || (b.Width == width && b.Height == height)) return;
        resizing = true;
        try
        {
            graphics.PreferredBackBufferWidth = b.Width;
            graphics.PreferredBackBufferHeight = b.Height;
            graphics.ApplyChanges();
        }
        finally { resizing = false; }
        SyncSize();
    }

    void SyncSize()
    {
        int w = GraphicsDevice.PresentationParameters.BackBufferWidth, h = GraphicsDevice.PresentationParameters.BackBufferHeight;
        if (w == width && h == height) return;
        width = w;
        height = h;
        FitView();
        MakeFrameTarget();
        renderer?.Rest.Forget();
    }

    /// <summary>The logical screen never changes shape: only the scale and the bars follow the window.</summary>
    void FitView()
    {
        view = ScreenView.Fit(options.Width, options.Height, width, height);
        input.WindowWidth = width;
        input.WindowHeight = height;
        if (engine != null) engine.View = view;
    }

    /// <summary>F11: full screen on the window's display, and back to the window as it was.</summary>
    void ToggleFullScreen()
    {
        if (!graphics.IsFullScreen) windowedSize = new Point(width, height);
        graphics.IsFullScreen = !graphics.IsFullScreen;
        if (!graphics.IsFullScreen && windowedSize.X > 0)
        {
            graphics.PreferredBackBufferWidth = windowedSize.X;
            graphics.PreferredBackBufferHeight = windowedSize.Y;
        }
        else if (graphics.IsFullScreen)
        {
            var mode = GraphicsAdapter.DefaultAdapter.CurrentDisplayMode;
            graphics.PreferredBackBufferWidth = mode.Width;
            graphics.PreferredBackBufferHeight = mode.Height;
        }
        resizing = true;
        try { graphics.ApplyChanges(); }
        finally { resizing = false; }
        SyncSize();
        engine?.Log.Write($"window: {(graphics.IsFullScreen ? "full screen" : "windowed")} {width}x{height}");
    }

    void OnKey(XnaKeys key, bool down)
    {
        if (engine == null) return;
        if (down && key == XnaKeys.F11) ToggleFullScreen();
        if (down && key == XnaKeys.F12) DumpToDataFolder();
        Key? k = key switch
        {
            XnaKeys.Escape => Key.Escape,
            XnaKeys.Left => Key.Left,
            XnaKeys.Right => Key.Right,
            XnaKeys.Up => Key.Up,
            XnaKeys.Down => Key.Down,
            XnaKeys.Enter => Key.Enter,
            XnaKeys.Space => Key.Space,
            XnaKeys.Y => Key.Y,
            XnaKeys.N => Key.N,
            XnaKeys.F11 => Key.F11,
            XnaKeys.F12 => Key.F12,
            XnaKeys.Back => Key.Backspace,
            // The digits of the main keys and of the number pad alike (the grown-up question takes them).
            >= XnaKeys.D0 and <= XnaKeys.D9 => Key.D0 + (key - XnaKeys.D0),
            >= XnaKeys.NumPad0 and <= XnaKeys.NumPad9 => Key.D0 + (key - XnaKeys.NumPad0),
            _ => null,
        };
        if (k is Key kk)
        {
            if (down) engine.Input.KeyDown(kk); else engine.Input.KeyUp(kk);
        }
    }

    void DumpToDataFolder()
    {
        var file = Path.Combine(engine!.DataPath, $"treedump-{DateTime.Now.ToString("yyyyMMdd-HHmmss-fff", CultureInfo.InvariantCulture)}.json");
        try
        {
            TreeDump.WriteFile(engine, file);
            engine.Log.Write($"tree dump written to {file}");
        }
        catch (IOException e) { engine.Log.Write($"tree dump '{file}' failed: {e.Message}"); }
    }

    protected override void Update(GameTime gameTime)
    {
        var e = engine!;
        // The window's first update (no time elapsed) was run by the start-up worker; it takes no frame slot either.
        bool ranAhead = skipFirstFrame && gameTime.ElapsedGameTime == TimeSpan.Zero;
        skipFirstFrame = false;
        if (!ranAhead) WaitForFrameSlot(e.TargetFrameRate, rested, input.Watching);
        if (!input.Watching)
        {
            var mouse = Mouse.GetState();
            input.Poll(mouse.X, mouse.Y, mouse.LeftButton == ButtonState.Pressed);
        }
        // A minimised window is an app sent to the background: the game waits.
        if (input.Minimised != minimised)
        {
            minimised = input.Minimised;
            if (minimised) e.Suspend(MinimisedReason); else e.Resume(MinimisedReason);
            e.Log.Write(minimised ? "window: minimised, the game waits" : "window: restored");
        }
        input.Feed(e.Input, view);
        // Sounds that waited for the device start once it is open (after the first frame, see EndDraw).
        audio?.Pump();
        float dt = Math.Clamp((float)gameTime.ElapsedGameTime.TotalSeconds, 0, MaxStep);
        if (!ranAhead) e.Frame(dt);
        double now = clock.Elapsed.TotalSeconds;
        // A turn of a tour or of the scripted play loads its stage before the frame is drawn, as a script's switch does.
        measured.FrameRan(e, renderer!, this, now, !rested);
        // At rest the window draws nothing: a frame that would look like the last one shown is not drawn or presented.
        // Without SDL's window events it cannot know when the window was uncovered, so it then draws every frame.
        bool draw = renderer!.MustDraw(e, view) || !input.Watching || input.WindowEvents != windowEventsDrawn || !shownOnce;
        if (draw) windowEventsDrawn = input.WindowEvents;
        else SuppressDraw();
        rested = !draw;
        if (e.QuitRequested || ExitAsked || (options.ExitAfter is double limit && now >= limit)) Exit();
        base.Update(gameTime);
    }

    /// <summary>
    /// Keeps to the engine's frame rate where the display does not pace the frames. At rest (nothing drawn last frame)
    /// the wait is on SDL's event queue when the window reads SDL's events, so that a press or a key ends it at once;
    /// the frame after such an early one sleeps to its slot whatever comes, so that a stream of mouse moves (or an event
    /// left in the queue) does not run frames faster than the rate.
    /// </summary>
    /// <param name="resting">The last frame was not drawn.</param>
    /// <param name="onEvents">SDL's event queue can be waited on.</param>
    void WaitForFrameSlot(int fps, bool resting, bool onEvents)
    {
        if (fps <= 0) return;
        double step = 1.0 / fps;
        double now = clock.Elapsed.TotalSeconds;
        if (nextFrameAt - now > step) nextFrameAt = now; // the clock jumped or the rate changed
        bool mayWake = resting && onEvents && !wokeEarly;
        wokeEarly = false;
        while (now < nextFrameAt)
        {
            double wait = nextFrameAt - now;
            // At rest a frame may start a millisecond late: no spinning through the last one.
            if (mayWake)
            {
                if (Native.Sdl.WaitEventTimeout(IntPtr.Zero, Math.Max(1, (int)Math.Ceiling(wait * 1000))) == 1) { wokeEarly = true; return; }
            }
            else if (resting) Thread.Sleep(TimeSpan.FromSeconds(wait));
            else if (wait > 0.002) Thread.Sleep(TimeSpan.FromSeconds(wait - 0.001));
            else Thread.Yield();
            now = clock.Elapsed.TotalSeconds;
        }
        nextFrameAt = Math.Max(nextFrameAt + step, now - step);
    }

    protected override void Draw(GameTime gameTime)
    {
        var device = GraphicsDevice;
        if (frame != null) device.SetRenderTarget(frame);
        device.Clear(BarColour);
        renderer!.Draw(engine!, view);
        var metrics = device.Metrics;
        DrawCalls = metrics.DrawCount;
        Sprites = metrics.SpriteCount;
        if (frame != null)
        {
            device.SetRenderTarget(null);
            blit!.Begin(SpriteSortMode.Deferred, BlendState.Opaque, SamplerState.PointClamp, DepthStencilState.None, RasterizerState.CullNone);
            blit.Draw(frame, Vector2.Zero, Microsoft.Xna.Framework.Color.White);
            blit.End();
        }
        base.Draw(gameTime);
    }

    protected override void EndDraw()
    {
        base.EndDraw();
        // The moment the first frame is on screen, taken before the work that waited for it (the collection after its
        // uploads, the sound device, the warm-up thread): that work delays the next frame, not this one.
        var shownAt = measured.FirstShownAt();
        renderer?.FrameShown();
        if (!shownOnce)
        {
            shownOnce = true;
            // The sound device opens once the first frame is on screen: opening it (tens of milliseconds of driver
            // probing, with the process's standard error silenced meanwhile) slowed that frame down, and no start-up
            // failure can need standard error any more. Sounds asked for until then start when it is open.
            audio?.Open();
            StartupWorker.WarmUpLater();
        }
        measured.FirstFrameShown(engine!, shownAt, DrawCalls);
    }

    protected override void OnExiting(object sender, ExitingEventArgs args)
    {
        Shutdown();
        base.OnExiting(sender, args);
    }

    /// <summary>Writes the screenshot and the tree dump that were asked for and releases the engine (which saves the preferences).</summary>
    public void Shutdown()
    {
        if (shutDown || engine == null) return;
        shutDown = true;
        if (options.ScreenshotPath is string shot && frame != null)
        {
            try
            {
                Directory.CreateDirectory(Path.GetDirectoryName(shot)!);
                using var f = File.Create(shot);
                frame.SaveAsPng(f, frame.Width, frame.Height);
                engine.Log.Write($"screenshot written to {shot}");
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidOperationException)
            {
                engine.Log.Write($"screenshot '{shot}' failed: {e.Message}");
                ExitCode = 1;
            }
        }
        if (options.DumpTreePath is string dump)
        {
            try { TreeDump.WriteFile(engine, dump); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                engine.Log.Write($"tree dump '{dump}' failed: {e.Message}");
                ExitCode = 1;
            }
        }
        engine.Log.Write($"exit after {clock.Elapsed.TotalSeconds.ToString("0.0", CultureInfo.InvariantCulture)} s, {engine.FrameCount} frames, {engine.ErrorCount} script errors");
        measured.AtExit(engine, renderer);
        input.Dispose();
        engine.Dispose();
        host?.Dispose();
    }

    protected override void Dispose(bool disposing)
    {
        if (disposing)
        {
            if (engine == null) startup.Abandon();
            Shutdown();
            renderer?.Text.Dispose();
            renderer?.Textures.Dispose();
            renderer?.Dispose();
            frame?.Dispose();
            blit?.Dispose();
        }
        base.Dispose(disposing);
    }
}
