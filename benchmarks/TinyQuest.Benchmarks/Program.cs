using System.Diagnostics;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Running;
using TinyQuest.Platform;

namespace TinyQuest.Benchmarks;

public static class Program
{
    public static int Main(string[] args)
    {
        if (args.Length > 0 && args[0] == "--bdn")
        {
            var rest = args.Skip(1).ToArray();
            if (!rest.Contains("--filter")) rest = rest.Concat(new[] { "--filter", "*" }).ToArray();
            BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(rest);
            return 0;
        }
        int frames = 2000;
        for (int i = 0; i < args.Length; i++)
            if (args[i] == "--frames" && i + 1 < args.Length) frames = int.Parse(args[++i]);
        FrameLoop.Run(frames);
        return 0;
    }
}

/// <summary>Runs the grid stage frame by frame and reports the update and draw-list costs of one frame.</summary>
public static class FrameLoop
{
    public static void Run(int frames)
    {
        using var stage = new GridStage();
        var engine = stage.Engine;
        var list = new DrawList();
        const float dt = 1f / 60f;
        // Warm up for two seconds: the JIT compiles the optimised code on a background thread some time after the
        // first calls, and a few hundred frames take only milliseconds.
        var warm = Stopwatch.StartNew();
        int warmFrames = 0;
        while (warm.ElapsedMilliseconds < 2000) { engine.Frame(dt); SceneDrawer.Build(engine, list); warmFrames++; Thread.Sleep(0); }

        var update = new long[frames];
        var draw = new long[frames];
        long updateBytes = 0, drawBytes = 0;
        int gcBefore = GC.CollectionCount(0);
        for (int i = 0; i < frames; i++)
        {
            long a0 = GC.GetAllocatedBytesForCurrentThread();
            long t0 = Stopwatch.GetTimestamp();
            engine.Frame(dt);
            long t1 = Stopwatch.GetTimestamp();
            long a1 = GC.GetAllocatedBytesForCurrentThread();
            SceneDrawer.Build(engine, list);
            long t2 = Stopwatch.GetTimestamp();
            long a2 = GC.GetAllocatedBytesForCurrentThread();
            update[i] = t1 - t0; draw[i] = t2 - t1;
            updateBytes += a1 - a0; drawBytes += a2 - a1;
        }
        int gcs = GC.CollectionCount(0) - gcBefore;

        static double Us(long ticks) => ticks * 1e6 / Stopwatch.Frequency;
        static (double Mean, double P50, double P99) Stats(long[] v)
        {
            var s = (long[])v.Clone();
            Array.Sort(s);
            return (Us((long)s.Average()), Us(s[s.Length / 2]), Us(s[(int)(s.Length * 0.99)]));
        }
        var u = Stats(update); var d = Stats(draw);
        Console.WriteLine($"Frame loop: {frames} frames of the {GridStage.Side}x{GridStage.Side} text-cell stage after {warmFrames} warm-up frames (2 s)");
        Console.WriteLine();
        Console.WriteLine("| measure                         | value |");
        Console.WriteLine("|---------------------------------|------:|");
        Console.WriteLine($"| update (Engine.Frame), mean     | {u.Mean:0.0} µs |");
        Console.WriteLine($"| update, median / p99            | {u.P50:0.0} / {u.P99:0.0} µs |");
        Console.WriteLine($"| draw list (SceneDrawer.Build), mean | {d.Mean:0.0} µs |");
        Console.WriteLine($"| draw list, median / p99         | {d.P50:0.0} / {d.P99:0.0} µs |");
        Console.WriteLine($"| allocated per frame, update     | {(double)updateBytes / frames:0.#} B |");
        Console.WriteLine($"| allocated per frame, draw list  | {(double)drawBytes / frames:0.#} B |");
        Console.WriteLine($"| gen-0 collections during run    | {gcs} |");
        Console.WriteLine($"| live nodes                      | {engine.Scene.CountNodes()} |");
        Console.WriteLine($"| draw items per frame            | {list.Count} |");
        Console.WriteLine($"| live tweens / scripts           | {engine.LiveTweens} / {engine.LiveBehaviours} |");
    }
}

/// <summary>BenchmarkDotNet measurements of the two hot paths on the same stage.</summary>
[MemoryDiagnoser]
public class FrameBenchmarks
{
    GridStage stage = null!;
    readonly DrawList list = new();

    [GlobalSetup]
    public void Setup()
    {
        stage = new GridStage();
        for (int i = 0; i < 120; i++) { stage.Engine.Frame(1f / 60f); SceneDrawer.Build(stage.Engine, list); }
    }

    [GlobalCleanup]
    public void Cleanup() => stage.Dispose();

    [Benchmark(Description = "Engine.Frame")]
    public void Frame() => stage.Engine.Frame(1f / 60f);

    [Benchmark(Description = "SceneDrawer.Build")]
    public int Draw()
    {
        SceneDrawer.Build(stage.Engine, list);
        return list.Count;
    }
}
