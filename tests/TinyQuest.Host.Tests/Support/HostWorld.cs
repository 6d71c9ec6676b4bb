using TinyQuest.Platform;
using TinyQuest.Platform.Headless;

namespace TinyQuest.Host.Tests;

/// <summary>
/// A desktop host over a tiny headless game: a temp assets folder with one stage holding the facade node (a script
/// that records OnVideoFinish) and a full-screen game button that counts its taps.
/// </summary>
public sealed class HostWorld : IDisposable
{
    public HostWorld(Action<HostSettings>? configure = null, string facade = "AdManager", int width = 540, int height = 960,
        bool withDataDir = true, bool backKey = false)
    {
        Dir = Path.Combine(Path.GetTempPath(), "tq-host-" + Guid.NewGuid().ToString("N"));
        var assets = Path.Combine(Dir, "assets");
        DataDir = Path.Combine(Dir, "data");
        Directory.CreateDirectory(Path.Combine(assets, "stages"));
        Directory.CreateDirectory(Path.Combine(assets, "Resources"));
        File.WriteAllText(Path.Combine(assets, "stages", "Test.json"), $$"""
            { "root": { "name": "Canvas", "children": [
                { "name": "btn_game", "anchorMin": [0, 0], "anchorMax": [1, 1], "size": [0, 0],
                  "image": { "color": "#ffffff" }, "button": {} },
                { "name": "{{facade}}", "size": [10, 10], "scripts": [{ "type": "VideoReceiver" }] }
            ] } }
            """);
        Game = new HeadlessGame(new HeadlessOptions
        {
            AssetsRoot = assets, DataDir = withDataDir ? DataDir : null, Width = width, Height = height, Step = 0.05f,
            ScriptAssemblies = new[] { typeof(HostWorld).Assembly },
        });
        Settings = new HostSettings { DataDir = withDataDir ? DataDir : null };
        configure?.Invoke(Settings);
        // As in the window: the host exists before the first stage, and survives it.
        Host = new DesktopHost(Engine, Settings);
        Engine.Host = Host;
        Assert.True(Game.Boot("Test"), Engine.LastError);
        Game.Get("Canvas/btn_game").GetComponent<Button>()!.AddListener(() => GameTaps++);
        Receiver = Game.Get("Canvas/" + facade).GetComponent<VideoReceiver>()!;
        if (backKey) Game.Get("Canvas").AddComponent<BackKeyForwarder>();
    }

    public string Dir { get; }
    public string DataDir { get; }
    public HeadlessGame Game { get; }
    public Engine Engine => Game.Engine;
    public HostSettings Settings { get; }
    public DesktopHost Host { get; }
    public VideoReceiver Receiver { get; }
    public int GameTaps { get; private set; }

    public object? Call(string method, params object?[] args) => Host.Call(method, args);

    /// <summary>Takes the splash away, as the facade does on its third frame.</summary>
    public HostWorld Ready()
    {
        Call("removeSplashView");
        Game.Frame();
        return this;
    }

    public Node Node(string path) => Game.Get(path);

    public void Tap(string path) => Game.Tap(path);

    public static Vec2 Centre(Node n) => HeadlessGame.Centre(n);

    /// <summary>Reads a file that the host may still hold open for writing.</summary>
    public static string[] ReadLines(string path)
    {
        using var fs = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
        using var r = new StreamReader(fs);
        return r.ReadToEnd().Split('\n', StringSplitOptions.RemoveEmptyEntries);
    }

    public void Dispose()
    {
        Host.Dispose();
        Game.Dispose();
        try { Directory.Delete(Dir, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }
}

/// <summary>The facade's side of the video callback: records every OnVideoFinish it is sent.</summary>
public sealed class VideoReceiver : Behaviour
{
    public List<string> Received { get; } = new();

    public void OnVideoFinish(string msg) => Received.Add(msg);
}

/// <summary>Hands the back key to the host on every frame tick, as the menu does.</summary>
public sealed class BackKeyForwarder : Behaviour
{
    protected override void Update()
    {
        if (Engine.Input.GetKeyDown(Key.Escape)) PlayerClass.CurrentActivity.Call("esc");
    }
}
