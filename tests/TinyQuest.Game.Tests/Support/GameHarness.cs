using TinyQuest.Game;
using TinyQuest.Platform;
using TinyQuest.Platform.Headless;

namespace TinyQuest.Game.Tests;

/// <summary>Boots the real game headless on the shipped assets (or a fixture content folder) with a recording host.</summary>
public sealed class GameHarness : IDisposable
{
    public static string RepoRoot { get; } = FindRoot();

    static string FindRoot()
    {
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d != null; d = d.Parent)
            if (File.Exists(Path.Combine(d.FullName, "TinyQuest.sln"))) return d.FullName;
        throw new InvalidOperationException("repository root not found");
    }

    public static string Assets => Path.Combine(RepoRoot, "assets");

    readonly string dataDir;

    /// <param name="activity">The host the game talks to, when it is more than the recording host (which then answers behind it).</param>
    public GameHarness(string? contentDir = null, RecordingHost? host = null, int width = 540, int height = 960, bool persistPrefs = false, int seed = 1,
        Func<RecordingHost, IHostActivity>? activity = null)
    {
        GameStatics.Reset();
        Host = host ?? DefaultHost();
        dataDir = Path.Combine(Path.GetTempPath(), "tq-test-" + Guid.NewGuid().ToString("N"));
        Game = new HeadlessGame(new HeadlessOptions
        {
            AssetsRoot = Assets, ContentRoot = contentDir, DataDir = persistPrefs ? dataDir : null,
            Width = width, Height = height, Host = activity?.Invoke(Host) ?? Host, Seed = seed,
            ScriptAssemblies = new[] { typeof(Settings).Assembly },
        });
    }

    /// <summary>A host that answers like the desktop defaults: signed in, mode open, ad open, channel "desktop", videos ready.</summary>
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
    public RecordingHost Host { get; }
    public Engine Engine => Game.Engine;
    public string DataDir => dataDir;

    /// <summary>Boots from the loading stage and runs until the menu is shown.</summary>
    public void BootToMenu()
    {
        Game.Boot("Loading");
        Assert.True(Game.RunUntil(() => Engine.CurrentStage == "Menu", 5), "menu did not open");
        Game.Frames(2);
    }

    /// <summary>Boots the loading stage (facade and audio manager), then opens a stage directly.</summary>
    public void BootTo(string stage)
    {
        BootToMenu();
        Engine.LoadStage(stage);
        Game.Frames(2);
        Assert.Equal(stage, Engine.CurrentStage);
    }

    /// <summary>Delivers the host's rewarded-video result, as the desktop host does when a video is watched to the end.</summary>
    public void FinishVideo(string type = "")
    {
        Engine.SendMessage("AdManager", "OnVideoFinish", type);
        Game.Frame();
    }

    public void Dispose()
    {
        Game.Dispose();
        GameStatics.Reset();
        try { Directory.Delete(dataDir, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }
}
