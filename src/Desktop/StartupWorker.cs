using System.Reflection;
using System.Runtime.ExceptionServices;
using TinyQuest.Host;
using TinyQuest.Platform;

namespace TinyQuest.Desktop;

/// <summary>
/// The part of start-up that needs no window, done on a worker thread while SDL and OpenGL open the window (about
/// 100 ms in which the main thread only waits for the driver): the first use of System.Text.Json (the preferences'
/// reader and writer, the stage layout parser on the loading stage's file), then the engine (its log, resources,
/// preferences and script table) and the desktop host with its layers. The main thread takes them with
/// <see cref="Take"/>, which waits for the worker, before it touches either; nothing else sees them before that.
/// </summary>
sealed class StartupWorker
{
    readonly Thread thread;
    readonly DesktopOptions options;
    readonly string assetsRoot;
    Engine? engine;
    DesktopHost? host;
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

    /// <summary>Waits for the worker and hands over the engine and host; a fault in making them is thrown here, as if
    /// the caller had made them itself.</summary>
    public (Engine Engine, DesktopHost Host) Take()
    {
        thread.Join();
        failure?.Throw();
        return (engine!, host!);
    }

    /// <summary>
    /// When the window never opened: waits for the worker and closes the files the engine and host opened (their log
    /// and event log) without saving the preferences, which nothing has changed.
    /// </summary>
    public void Abandon()
    {
        thread.Join();
        if (engine == null) return;
        host?.Dispose();
        engine.Web.Dispose();
        engine.Log.Dispose();
    }

    void Run()
    {
        WarmUp(assetsRoot, Program.ScriptAssemblies);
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
        }
        catch (Exception x) { failure = ExceptionDispatchInfo.Capture(x); }
    }

    /// <summary>
    /// Loads and initialises code only: no file is written and no data is kept. A fault here is left to the real use
    /// of the same code, which reports it where it belongs (a broken loading stage, for one).
    /// </summary>
    static void WarmUp(string assetsRoot, Assembly[] scripts)
    {
        try
        {
            Prefs.WarmUp();
            var stage = Path.Combine(assetsRoot, "stages", DesktopOptions.FirstStage + ".json");
            if (File.Exists(stage)) StageLayout.Parse(File.ReadAllText(stage), stage);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or LayoutException) { }
    }
}
