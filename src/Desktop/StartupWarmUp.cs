using System.Reflection;
using TinyQuest.Platform;

namespace TinyQuest.Desktop;

/// <summary>
/// Work that makes the first frame come sooner, done on a worker thread while SDL and OpenGL open the window (about
/// 120 ms in which the main thread only waits for the driver): the first use of System.Text.Json (the preferences'
/// reader and writer, the stage layout parser on the loading stage's file) and the type tables of the script
/// assemblies. It only loads and initialises code: it shares no data with the game and changes no file, so the game's
/// own reads still happen where they always did, on the main thread; <see cref="Join"/> before them keeps the two
/// threads from doing the same first-time work at once.
/// </summary>
sealed class StartupWarmUp
{
    readonly Thread thread;

    StartupWarmUp(string assetsRoot, string firstStage, Assembly[] scripts)
    {
        thread = new Thread(() => Run(assetsRoot, firstStage, scripts)) { IsBackground = true, Name = "start-up warm-up" };
    }

    public static StartupWarmUp Start(string assetsRoot, string firstStage, Assembly[] scripts)
    {
        var w = new StartupWarmUp(assetsRoot, firstStage, scripts);
        w.thread.Start();
        return w;
    }

    /// <summary>What went wrong in the warm-up, if anything (the game's own read of the same thing reports it properly).</summary>
    public string? Problem { get; private set; }

    /// <summary>Waits for the worker; true when it had finished or finishes within the time given.</summary>
    public bool Join(TimeSpan limit) => thread.Join(limit);

    void Run(string assetsRoot, string firstStage, Assembly[] scripts)
    {
        try
        {
            Prefs.WarmUp();
            var stage = Path.Combine(assetsRoot, "stages", firstStage + ".json");
            if (File.Exists(stage)) StageLayout.Parse(File.ReadAllText(stage), stage);
            foreach (var a in scripts)
                foreach (var t in a.GetTypes())
                    _ = typeof(Component).IsAssignableFrom(t);
        }
        catch (Exception e)
        {
            Problem = $"{e.GetType().Name}: {e.Message}";
        }
    }
}
