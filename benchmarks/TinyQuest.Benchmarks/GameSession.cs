using TinyQuest.Game;
using TinyQuest.Platform;
using TinyQuest.Platform.Headless;

namespace TinyQuest.Benchmarks;

/// <summary>The repository's folders, found from the running program.</summary>
public static class Repo
{
    public static string Root { get; } = Find();
    public static string Assets => Path.Combine(Root, "assets");

    static string Find()
    {
        foreach (var start in new[] { AppContext.BaseDirectory, Directory.GetCurrentDirectory() })
            for (var d = new DirectoryInfo(start); d != null; d = d.Parent)
                if (File.Exists(Path.Combine(d.FullName, "TinyQuest.sln"))) return d.FullName;
        throw new InvalidOperationException("repository root (the folder holding TinyQuest.sln) not found");
    }
}

/// <summary>
/// The real game headless on the shipped assets with a host that answers like the desktop defaults, booted the way
/// the app boots: the loading stage first (it makes the ad facade and the audio manager), then the stage asked for.
/// </summary>
public sealed class GameSession : IDisposable
{
    /// <summary>Every stage of the game, in the order of a tour.</summary>
    public static readonly string[] Stages =
        { "Loading", "Menu", "Main", "MainGame", "FindGame", "PictureGame", "WordGame", "Sun_Main", "Sun_WordGame" };

    public const float Step = 1f / 60f;

    public GameSession(int width = 540, int height = 960)
    {
        GameStatics.Reset();
        Host = DefaultHost();
        Game = new HeadlessGame(new HeadlessOptions
        {
            AssetsRoot = Repo.Assets, Width = width, Height = height, Host = Host, Seed = 1, Step = Step,
            ScriptAssemblies = new[] { typeof(Settings).Assembly },
        });
    }

    public HeadlessGame Game { get; }
    public RecordingHost Host { get; }
    public Engine Engine => Game.Engine;

    /// <summary>A host stub with the desktop's answers: signed in, mode and ads open, videos ready.</summary>
    public static RecordingHost DefaultHost()
    {
        var h = new RecordingHost();
        foreach (var m in new[] { "initAds", "removeSplashView", "showBanner", "hideBanner", "setBannerBottom", "playVideo", "gamePause", "showPrivacy", "esc", "uEvent" })
            h.Answer(m, null);
        h.Answer("isDebug", false).Answer("isVideoReady", true).Answer("isAdOpen", true).Answer("isModeOpen", true)
         .Answer("isSignIn", true).Answer("getChannel", "desktop").Answer("isOppo", false);
        return h;
    }

    /// <summary>Boots the loading stage, waits for the menu, then opens <paramref name="stage"/> (the loading stage itself stays).</summary>
    public void BootTo(string stage)
    {
        if (!Game.Boot("Loading")) throw new InvalidOperationException("the loading stage did not load: " + Engine.LastError);
        if (stage == "Loading") return;
        if (!Game.RunUntil(() => Engine.CurrentStage == "Menu", 5)) throw new InvalidOperationException("the menu did not open");
        Game.Frames(2);
        if (stage == "Menu") return;
        Engine.LoadStage(stage);
        Game.Frames(2);
        if (Engine.CurrentStage != stage) throw new InvalidOperationException($"stage '{stage}' did not open: {Engine.LastError}");
    }

    public void Dispose()
    {
        Game.Dispose();
        GameStatics.Reset();
    }
}
