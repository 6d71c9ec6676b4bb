using BenchmarkDotNet.Attributes;
using TinyQuest.Platform;

namespace TinyQuest.Benchmarks;

/// <summary>
/// The two per-frame hot paths on every game stage, headless with the real scripts and shipped assets. Every iteration
/// opens the stage afresh and lets it settle, then measures 96 frames (1.6 s of play): the same stretch of every stage
/// each time, before a countdown runs out and before the loading stage hands over to the menu (after 2 s). Since an
/// iteration is short, the set-up first runs the stage for two seconds so that the measured code is the optimised one,
/// and every job runs at least 15 iterations.
/// </summary>
[MemoryDiagnoser]
[InvocationCount(Frames, 1)]
[WarmupCount(5)]
[IterationCount(15)]
public class StageBenchmarks
{
    const int Frames = 96;
    GameSession session = null!;
    readonly DrawList list = new();

    [Params("Loading", "Menu", "Main", "MainGame", "FindGame", "PictureGame", "WordGame", "Sun_Main", "Sun_WordGame")]
    public string Stage { get; set; } = "Menu";

    [GlobalSetup]
    public void Setup()
    {
        session = new GameSession();
        session.BootTo(Stage);
        var warm = System.Diagnostics.Stopwatch.StartNew();
        while (warm.Elapsed.TotalSeconds < 2)
        {
            Open();
            for (int i = 0; i < Frames; i++) { session.Engine.Frame(GameSession.Step); SceneDrawer.Build(session.Engine, list); }
        }
    }

    [IterationSetup]
    public void Open()
    {
        var e = session.Engine;
        e.LoadStageNow(Stage);
        for (int i = 0; i < (Stage == "Loading" ? 10 : 180); i++)
        {
            e.Frame(GameSession.Step);
            SceneDrawer.Build(e, list);
        }
        // Loading a stage allocates a lot; collecting here keeps that garbage from being collected in the measured frames.
        GC.Collect();
        GC.WaitForPendingFinalizers();
    }

    [GlobalCleanup]
    public void Cleanup() => session.Dispose();

    [Benchmark(Description = "Engine.Frame")]
    public void Frame() => session.Engine.Frame(GameSession.Step);

    [Benchmark(Description = "SceneDrawer.Build")]
    public int Draw()
    {
        SceneDrawer.Build(session.Engine, list);
        return list.Count;
    }
}
