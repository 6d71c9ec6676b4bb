using System.Runtime.ExceptionServices;
using TinyQuest.Desktop.Audio;
using TinyQuest.Desktop.Rendering;
using TinyQuest.Host;
using TinyQuest.Platform;

namespace TinyQuest.Desktop;

/// <summary>What the start-up worker made: the engine with its first stage loaded, the host, and the parts of the
/// renderer and the sound that need no window.</summary>
sealed record StartedParts(Engine Engine, DesktopHost Host, DeferredAudio Audio, TextRenderer Text, GpuTextures.Decodes Pictures, bool Redirected)
{
    /// <summary>The worker ran the first frame (of zero time, as the window's first update is), so the window skips its own.</summary>
    public bool FirstFrameRun { get; init; }
    /// <summary>That frame opened another stage (the window then treats it as a stage load of its own).</summary>
    public bool SwitchedInFirstFrame { get; init; }
}

/// <summary>
/// The part of start-up that needs no window, done on a worker thread while SDL and OpenGL open the window (about
/// 100 ms in which the main thread only waits for the driver): the engine (its log, resources,
/// preferences and script table), the desktop host with its layers, the sound (not yet the device), the
/// text renderer (reading the font), and the first stage: loaded, with its pictures decoding, and its first frame
/// (of zero time, which the window's first update would run) with its scripts' Start. The main thread takes
/// all of it with <see cref="Take"/>, which waits for the worker, before it touches any; nothing else sees them
/// before that. What needs the window (the GPU textures, the first frame) is left to the main thread.
/// </summary>
sealed class StartupWorker
{
    readonly Thread thread;
    readonly DesktopOptions options;
    readonly string assetsRoot;
    Engine? engine;
    DesktopHost? host;
    StartedParts? parts;
    ExceptionDispatchInfo? failure;

    StartupWorker(DesktopOptions options, string assetsRoot)
    {
        this.options = options;
        this.assetsRoot = assetsRoot;
        thread = new Thread(Run) { IsBackground = true, Name = "start-up" };
    }

    public static StartupWorker Start(DesktopOptions options, string assetsRoot)
    {
        var w = new StartupWorker(options, assetsRoot);
        w.thread.Start();
        return w;
    }

    /// <summary>Waits for the worker and hands over what it made; a fault in making it is thrown here, as if the
    /// caller had made it itself.</summary>
    public StartedParts Take()
    {
        thread.Join();
        failure?.Throw();
        return parts!;
    }

    /// <summary>
    /// When the window never opened: waits for the worker and closes the files the engine and host opened (their log
    /// and event log) without saving the preferences, which nothing has changed.
    /// </summary>
    public void Abandon()
    {
        thread.Join();
        if (engine == null) return;
        parts?.Text.Dispose();
        host?.Dispose();
        engine.Web.Dispose();
        engine.Log.Dispose();
    }

    void Run()
    {
        try
        {
            var e = new Engine(new EngineOptions
            {
                AssetsRoot = assetsRoot,
                ContentRoot = options.ContentDir,
                DataDir = options.DataDir,
                ScreenWidth = options.Width,
                ScreenHeight = options.Height,
                ScriptAssemblies = Program.ScriptAssemblies,
            });
            e.Version = AppInfo.Version;
            var h = new DesktopHost(e, options.Host);
            e.Host = h;
            (engine, host) = (e, h);
            var log = e.Log;
            // The device opens once the first frame is shown (see DesktopGame.EndDraw); sounds asked for until then wait.
            var audio = new DeferredAudio(() => MonoGameAudio.Create(log), openNow: false);
            e.Audio = audio;
            var text = new TextRenderer(e.Resources.Locate(Path.Combine("fonts", "LXGWWenKai-Subset.ttf")), log);
            bool redirected = false;
            if (!e.LoadStageNow(DesktopOptions.FirstStage))
            {
                var fallback = options.Stage ?? "Demo";
                log.Write($"boot: no stage '{DesktopOptions.FirstStage}', opening '{fallback}'");
                redirected = true;
                e.LoadStageNow(fallback);
            }
            var pictures = GpuTextures.DecodeAhead(e);
            // The window's first update has no elapsed time and comes before anything is drawn: run here, it starts the
            // stage's scripts while the window is still opening.
            var loaded = e.CurrentStage;
            if (loaded != null) e.Frame(0);
            parts = new StartedParts(e, h, audio, text, pictures, redirected) { FirstFrameRun = loaded != null, SwitchedInFirstFrame = loaded != e.CurrentStage };
        }
        catch (Exception x) { failure = ExceptionDispatchInfo.Capture(x); }
    }

    /// <summary>
    /// Once the first frame is on screen: loads and compiles, on a thread of its own, the code that saves the
    /// preferences, so that the first save (a round's progress) does not hold up its frame. Nothing is written and no
    /// data is kept. Not started while the window opens: every thread busy beside the main thread then slows the
    /// driver's start, by more than the warm-up saved the worker.
    /// </summary>
    public static void WarmUpLater() =>
        new Thread(() =>
        {
            // A fault here is left to the first real save, which reports it where it belongs; it must not end the game.
            try { Prefs.WarmUp(); }
            catch (Exception) { }
        }) { IsBackground = true, Name = "warm-up", Priority = ThreadPriority.BelowNormal }.Start();
}
