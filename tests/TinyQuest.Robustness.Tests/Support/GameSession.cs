using TinyQuest.Game;
using TinyQuest.Host;
using TinyQuest.Platform;
using TinyQuest.Platform.Headless;

namespace TinyQuest.Robustness.Tests;

/// <summary>
/// One run of the real game, headless, on the shipped assets (or a content folder laid over them): either with a
/// recording host that answers like the desktop defaults, or with the real desktop host and its layers.
/// Every line the engine logs is kept, and script errors are counted from the log as well as by the engine.
/// </summary>
public sealed class GameSession : IDisposable
{
    const int KeptLines = 4000, KeptErrors = 1000;
    readonly Queue<string> recent = new();
    readonly List<string> errors = new();

    public GameSession(string? contentDir = null, HostSettings? desktopHost = null, string? dataDir = null, int seed = 1, int width = 540, int height = 960)
    {
        GameStatics.Reset();
        Recording = desktopHost == null ? DefaultHost() : null;
        Game = new HeadlessGame(new HeadlessOptions
        {
            AssetsRoot = Repo.Assets, ContentRoot = contentDir, DataDir = dataDir, Host = Recording, Seed = seed, Width = width, Height = height,
            ScriptAssemblies = new[] { typeof(Settings).Assembly },
        });
        Game.Log.Written += Keep;
        if (desktopHost != null)
        {
            // As in the window: the host and its root exist before the first stage, and survive every stage.
            Desktop = new DesktopHost(Engine, desktopHost);
            Engine.Host = Desktop;
        }
    }

    /// <summary>Answers like the desktop defaults: signed in, mode open, ads on, channel "desktop", videos ready.</summary>
    public static RecordingHost DefaultHost()
    {
        var h = new RecordingHost();
        foreach (var m in new[] { "initAds", "removeSplashView", "showBanner", "hideBanner", "setBannerBottom", "playVideo", "gamePause", "showPrivacy", "esc", "uEvent" })
            h.Answer(m, null);
        h.Answer("isDebug", false).Answer("isVideoReady", true).Answer("isAdOpen", true).Answer("isModeOpen", true)
         .Answer("isSignIn", true).Answer("getChannel", "desktop").Answer("isOppo", false);
        return h;
    }

    public HeadlessGame Game { get; }
    public Engine Engine => Game.Engine;
    public RecordingHost? Recording { get; }
    public DesktopHost? Desktop { get; }

    /// <summary>The lines logged so far, in order (the last few thousand of a long run).</summary>
    public IReadOnlyList<string> Lines { get { lock (recent) return recent.ToArray(); } }
    /// <summary>The script errors logged so far (the first thousand).</summary>
    public IReadOnlyList<string> ErrorLines { get { lock (recent) return errors.ToArray(); } }
    public int ErrorLineCount { get; private set; }
    /// <summary>A script's exception ("ERROR in …") or a lookup of a node the layout lacks ("ERROR content: …").</summary>
    public static bool IsError(string line) =>
        line.StartsWith("ERROR in ", StringComparison.Ordinal) || line.StartsWith("ERROR content: ", StringComparison.Ordinal);

    void Keep(string line)
    {
        lock (recent)
        {
            recent.Enqueue(line);
            if (recent.Count > KeptLines) recent.Dequeue();
            if (!IsError(line)) return;
            ErrorLineCount++;
            if (errors.Count < KeptErrors) errors.Add(line);
        }
    }

    /// <summary>Boots from the loading stage and runs until the menu is shown.</summary>
    public void BootToMenu()
    {
        Game.Boot("Loading");
        if (!Game.RunUntil(() => Engine.CurrentStage == "Menu", 10))
            throw new InvalidOperationException($"the menu did not open (stage {Engine.CurrentStage}); log: {string.Join(" | ", Lines.TakeLast(10))}");
        Game.Frames(2);
    }

    /// <summary>Boots to the menu, then opens a stage directly; false when the stage did not open.</summary>
    public bool Open(string stage)
    {
        BootToMenu();
        Engine.LoadStage(stage);
        Game.Frames(2);
        return Engine.CurrentStage == stage;
    }

    public string Describe() =>
        $"stage {Engine.CurrentStage}, {Engine.ErrorCount} script errors; last log lines: {string.Join(" | ", Lines.TakeLast(8))}";

    public void Dispose()
    {
        Game.Dispose();
        Desktop?.Dispose();
        GameStatics.Reset();
    }
}
