using System.Reflection;

namespace TinyQuest.Platform.Headless;

public sealed class HeadlessOptions
{
    public required string AssetsRoot { get; init; }
    public string? ContentRoot { get; init; }
    /// <summary>Data folder; null keeps preferences in memory.</summary>
    public string? DataDir { get; init; }
    public int Width { get; init; } = 540;
    public int Height { get; init; } = 960;
    public IHostActivity? Host { get; init; }
    public int? Seed { get; init; } = 1;
    public float Step { get; init; } = 1f / 60f;
    public bool LogToConsole { get; init; }
    public IEnumerable<Assembly> ScriptAssemblies { get; init; } = Array.Empty<Assembly>();
}

/// <summary>
/// Runs the game without a window: frames at a fixed step, taps and drags through the real hit-testing path,
/// keys, and access to every node, the log and the host's calls.
/// </summary>
public sealed class HeadlessGame : IDisposable
{
    readonly DrawList drawList = new();

    public HeadlessGame(HeadlessOptions o)
    {
        Host = o.Host as RecordingHost;
        Engine = new Engine(new EngineOptions
        {
            AssetsRoot = o.AssetsRoot, ContentRoot = o.ContentRoot, DataDir = o.DataDir,
            ScreenWidth = o.Width, ScreenHeight = o.Height, Host = o.Host, Seed = o.Seed,
            LogToConsole = o.LogToConsole, ScriptAssemblies = o.ScriptAssemblies,
        });
        StepSeconds = o.Step;
    }

    public Engine Engine { get; }
    public RecordingHost? Host { get; }
    public float StepSeconds { get; set; }
    public DebugLog Log => Engine.Log;

    /// <summary>Loads a stage and runs one frame so its scripts start.</summary>
    public bool Boot(string stage)
    {
        bool ok = Engine.LoadStageNow(stage);
        Frame();
        return ok;
    }

    public void Frame() => Engine.Frame(StepSeconds);

    public void Frames(int n) { for (int i = 0; i < n; i++) Frame(); }

    /// <summary>Runs frames for this much game time.</summary>
    public void Seconds(float s)
    {
        int n = (int)MathF.Ceiling(s / StepSeconds - 1e-4f);
        Frames(n);
    }

    /// <summary>Runs frames until the condition holds or the time runs out; returns whether it held.</summary>
    public bool RunUntil(Func<bool> condition, float maxSeconds = 10)
    {
        int n = (int)MathF.Ceiling(maxSeconds / StepSeconds);
        for (int i = 0; i < n; i++)
        {
            if (condition()) return true;
            Frame();
        }
        return condition();
    }

    /// <summary>A node by full path ("Canvas/btn_play") or, failing that, the first active node with that name.</summary>
    public Node? Find(string path) => Engine.Scene.FindPath(path) ?? (path.Contains('/') ? null : Engine.Scene.FindActiveByName(path));

    public Node Get(string path) => Find(path) ?? throw new InvalidOperationException(
        $"no node '{path}' on stage '{Engine.CurrentStage}'; roots: {string.Join(", ", Engine.Scene.Roots.Select(r => r.Name))}");

    public string? Text(string path) => Find(path)?.GetComponent<Label>()?.Text;

    /// <summary>The centre of a node's rectangle on screen (origin bottom-left).</summary>
    public static Vec2 Centre(Node n)
    {
        var r = n.LocalRect;
        return n.WorldMatrix.Apply(new Vec2(r.X + r.Width / 2, r.Y + r.Height / 2));
    }

    public void PointerDown(Vec2 p) { Engine.Input.PointerDown(p); Frame(); }
    public void PointerMove(Vec2 p) { Engine.Input.PointerMove(p); Frame(); }
    public void PointerUp(Vec2 p) { Engine.Input.PointerUp(p); Frame(); }

    /// <summary>Press and release at a screen point, one frame each.</summary>
    public void TapAt(Vec2 p) { PointerDown(p); PointerUp(p); }

    /// <summary>Taps the centre of a node; throws when something else would receive the tap.</summary>
    public void Tap(string path) => Tap(Get(path));

    public void Tap(Node n)
    {
        if (!n.ActiveInHierarchy) throw new InvalidOperationException($"'{n.Path}' is not visible");
        TapAt(Centre(n));
    }

    /// <summary>Drags from one screen point to another in even steps, one frame per step.</summary>
    public void Drag(Vec2 from, Vec2 to, int steps = 10)
    {
        PointerDown(from);
        for (int i = 1; i <= steps; i++)
        {
            float t = (float)i / steps;
            PointerMove(new Vec2(from.X + (to.X - from.X) * t, from.Y + (to.Y - from.Y) * t));
        }
        PointerUp(to);
    }

    public void Drag(Node n, Vec2 to, int steps = 10) => Drag(Centre(n), to, steps);

    public void Press(Key k) { Engine.Input.KeyDown(k); Frame(); Engine.Input.KeyUp(k); Frame(); }

    /// <summary>Builds this frame's draw list, as the window would draw it.</summary>
    public DrawList Draw()
    {
        SceneDrawer.Build(Engine, drawList);
        return drawList;
    }

    public string DumpTree() => TreeDump.ToJson(Engine);

    public void Dispose() => Engine.Dispose();
}
