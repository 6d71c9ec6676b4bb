using TinyQuest.Platform.Headless;

namespace TinyQuest.Platform.Tests;

/// <summary>
/// A throw-away assets folder (stages/, Resources/, StreamingAssets/) and data folder in the temp directory,
/// with a headless game running on them. Stages are written as JSON strings by the tests.
/// </summary>
public sealed class TestWorld : IDisposable
{
    /// <param name="prefsFile">Written to the data folder as prefs.json before the engine starts (implies persisted preferences).</param>
    public TestWorld(float step = 0.1f, bool persistPrefs = false, IHostActivity? host = null, int width = 540, int height = 960, string? prefsFile = null)
    {
        Root = Path.Combine(Path.GetTempPath(), "tq-platform-" + Guid.NewGuid().ToString("N"));
        Assets = Path.Combine(Root, "assets");
        DataDir = Path.Combine(Root, "data");
        foreach (var d in new[] { "stages", "Resources", "StreamingAssets" }) Directory.CreateDirectory(Path.Combine(Assets, d));
        if (prefsFile != null)
        {
            Directory.CreateDirectory(DataDir);
            File.WriteAllText(Path.Combine(DataDir, "prefs.json"), prefsFile);
            persistPrefs = true;
        }
        Game = new HeadlessGame(new HeadlessOptions
        {
            AssetsRoot = Assets, DataDir = persistPrefs ? DataDir : null, Step = step, Host = host,
            Width = width, Height = height, ScriptAssemblies = new[] { typeof(TestWorld).Assembly },
        });
    }

    public string Root { get; }
    public string Assets { get; }
    public string DataDir { get; }
    public HeadlessGame Game { get; }
    public Engine Engine => Game.Engine;
    public string StreamingAssets => Path.Combine(Assets, "StreamingAssets");
    public string PrefsPath => Path.Combine(DataDir, "prefs.json");

    public string WriteStage(string name, string json)
    {
        var path = Path.Combine(Assets, "stages", name + ".json");
        File.WriteAllText(path, json);
        return path;
    }

    public string WriteStreaming(string relative, string text)
    {
        var path = Path.Combine(StreamingAssets, relative);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, text);
        return path;
    }

    /// <summary>A root rectangle stretched over the whole screen, pivot in the middle.</summary>
    public Node Canvas(string name = "Canvas")
    {
        return new Node(name, Engine) { AnchorMin = Vec2.Zero, AnchorMax = Vec2.One, SizeDelta = Vec2.Zero };
    }

    /// <summary>A child rectangle centred on (x, y) of its parent's middle, optionally with an image that receives taps.</summary>
    public static Node Box(Node parent, string name, float x, float y, float w = 100, float h = 100, bool image = true)
    {
        var n = new Node(name, parent.Engine) { AnchoredPosition = new Vec2(x, y), SizeDelta = new Vec2(w, h) };
        n.SetParent(parent, false);
        if (image) n.AddComponent<Image>();
        return n;
    }

    /// <summary>Runs frames, sleeping a little between them, until the condition holds or a generous real-time limit passes.</summary>
    public bool FramesUntil(Func<bool> condition, int maxMilliseconds = 15000)
    {
        var sw = System.Diagnostics.Stopwatch.StartNew();
        while (sw.ElapsedMilliseconds < maxMilliseconds)
        {
            if (condition()) return true;
            Game.Frame();
            Thread.Sleep(2);
        }
        return condition();
    }

    public void Dispose()
    {
        Game.Dispose();
        try { Directory.Delete(Root, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }
}
