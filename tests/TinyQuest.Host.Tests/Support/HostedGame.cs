/*
 * Boots the shipped game under a DesktopHost and hands it over once the Menu stage is open.
 * GameStatics is reset before the boot and again on disposal, so static game state does not pass
 * from one test to the next; two instances must therefore not be alive at once.
 */
using TinyQuest.Game;
using TinyQuest.Platform;
using TinyQuest.Platform.Headless;

namespace TinyQuest.Host.Tests;

/// <summary>The shipped game, headless at 60 frames a second, under the desktop host as the window runs it.</summary>
public sealed class HostedGame : IDisposable
{
    public static string Assets { get; } = FindAssets();

    /// <summary>
    /// Climbs from the test binaries to the first folder holding TinyQuest.sln. It runs in a static
    /// initializer, so a failure surfaces as a TypeInitializationException.
    /// </summary>
    static string FindAssets()
    {
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d != null; d = d.Parent)
            if (File.Exists(Path.Combine(d.FullName, "TinyQuest.sln"))) return Path.Combine(d.FullName, "assets");
        throw new InvalidOperationException("repository root not found");
    }

    public HostedGame(float videoSeconds = 5, string channel = "desktop")
    {
        GameStatics.Reset();
        Game = new HeadlessGame(new HeadlessOptions
        {
            AssetsRoot = Assets, Step = 1f / 60, ScriptAssemblies = new[] { typeof(Settings).Assembly },
        });
        Host = new DesktopHost(Engine, new HostSettings { VideoSeconds = videoSeconds, Channel = channel });
        // Set before Boot, so that scripts of the first stage already find a host.
        Engine.Host = Host;
        Game.Boot("Loading");
        Assert.True(Game.RunUntil(() => Engine.CurrentStage == "Menu", 5), "the menu did not open");
        Game.Frames(2);
    }

    public HeadlessGame Game { get; }
    public DesktopHost Host { get; }
    public Engine Engine => Game.Engine;

    public void Open(string stage)
    {
        Engine.LoadStage(stage);
        Game.Frames(3);
        Assert.Equal(stage, Engine.CurrentStage);
    }

    public bool Visible(string path) => Game.Get(path).ActiveInHierarchy;

    /// <summary>
    /// Arguments must match in number, order and boxed type: a call made with 1 is not counted for
    /// 1f.
    /// </summary>
    public int HostCalls(string method, params object?[] args) =>
        Host.Calls.Count(c => c.Method == method && c.Args.SequenceEqual(args));

    public void Dispose()
    {
        Host.Dispose();
        Game.Dispose();
        GameStatics.Reset();
    }
}
