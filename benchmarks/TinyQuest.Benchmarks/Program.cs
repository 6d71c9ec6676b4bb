/*
 * Turns the command line into one benchmark run and prints its figures. Main takes --bdn and
 * compare first, since their arguments do not fit the shared options; otherwise it reads options
 * into locals that start at defaults, then switches on the command word. Most commands call a
 * runner that returns figures, which a Format method turns into a table, while FrameLoop measures
 * and prints in one go. FrameLoop and FrameBenchmarks both drive GridStage through Engine.Frame
 * and then SceneDrawer.Build, the first with its own stopwatch loop, the second under
 * BenchmarkDotNet. The exit code is 0 after a run, 1 when a window tour fails and 2 for wrong
 * usage.
 */
using System.Diagnostics;
using System.Globalization;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Running;
using TinyQuest.Platform;

namespace TinyQuest.Benchmarks;

public static class Program
{
    /// <summary>
    /// Returns the process exit code. The failure check comes before any result is read, and a
    /// screenshot run ends after naming its folder, so the tables and tour.Raw are reached only by
    /// a measured tour without a failure.
    /// </summary>
    static int Window(int frames, double warm, int switches, string? shots)
    {
        // The switch count comes from --repeat, whose default of 20 suits the headless commands,
        // so it is capped here: no option gives 5 switches, --repeat 3 gives 3, --repeat 50 gives
        // 5.
        using var tour = new WindowTour(new WindowTourOptions { Frames = frames, WarmSeconds = warm, Switches = Math.Min(switches, 5), ShotDir = shots });
        tour.Run();
        if (tour.Failure != null) { Console.Error.WriteLine("window tour failed: " + tour.Failure); return 1; }
        if (shots != null)
        {
            Console.WriteLine($"Screenshots of every stage written to {shots}");
            return 0;
        }
        Console.WriteLine($"Stages in a 540x960 window (real SpriteBatch renderer, desktop host, fixed 1/60 s step, no vsync): {frames} measured frames each after {warm:0.#} s of warm-up; times in µs (mean / median / p99)");
        Console.WriteLine();
        Console.Write(tour.StageTable());
        Console.WriteLine();
        Console.WriteLine("Stage switches in the window, in ms from LoadStage: the stage built and woken / its first frame drawn / the frame drawn after its scripts start (the first switch also reads pictures, rasterises glyphs and compiles code)");
        Console.WriteLine();
        Console.Write(StageSwitch.Format(tour.Switches));
        Console.WriteLine();
        var r = tour.Raw!;
        Console.WriteLine($"Engine against a raw SpriteBatch loop on the heaviest stage, {r.Stage}: one recorded frame ({r.Quads} quads, {r.TextRuns} text runs, {r.Glyphs} characters) replayed straight into SpriteBatch and FontStashSharp; {r.DifferentPixels} pixels differ between the recorded frame and its replay");
        Console.WriteLine();
        Console.Write(tour.RawTable());
        Console.WriteLine();
        Console.WriteLine($"Peak memory over the tour (VmHWM): {tour.PeakMiB:0} MiB; script errors: {tour.ScriptErrors}");
        return 0;
    }

    /// <summary>
    /// Goes to the error stream with exit code 2. The indentation of the closing quotes is cut from
    /// every line of a raw string, so no line of text may start further left than they do.
    /// </summary>
    const string Usage = """
        TinyQuest.Benchmarks: the engine's per-frame costs, headless.

          grid [--frames N]                      the 121-cell grid stage (default command)
          stages [--frames N] [--warm S] [--stage NAME]...
                                                 every game stage in steady state: update, draw list, bytes, nodes
          switch [--repeat N]                    stage switches, from LoadStage to the first built draw list
          window [--frames N] [--warm S] [--repeat N]
                                                 in a window (needs a display, e.g. Xvfb): every stage with the real
                                                 renderer, stage switches, peak memory, the raw SpriteBatch loop
          window --shots DIR                     a screenshot of every stage at a fixed frame, for comparing runs
          startup [--repeat N] [--exe PATH]...   whole-process start-up of the executable to its first frame (needs a
                                                 display); several --exe take turns, for comparing builds
          packaged --game EXE --bare EXE [--bare-native EXE] [--repeat N] [--tour S] [--play MINUTES]
                                                 the packaged game against the packaged bare window, taking turns:
                                                 start-up and peak memory (benchmarks/packaged.sh runs it)
          rest --game EXE --bare EXE [--repeat N] [--settle S] [--measure S] [--stage NAME]...
                                                 CPU at rest: each stage left untouched against the bare window
                                                 (needs a display), taking turns
          compare DIR1 DIR2                      compares the screenshots (--shots) of two window runs
          alloc [--frames N] [--stage NAME]...   the types a stage allocates in steady state (sampled)
          learn [--repeat N]                     学一学 cards: opening one to its first draw list, frames while its strokes are drawn
          window-learn                           the same in a window: to the first frame drawn, GPU upload included
          --bdn [BenchmarkDotNet arguments]      the BenchmarkDotNet benchmarks (hot paths and the level table)
        """;

    /// <summary>
    /// Only wrong usage that the switches recognise ends with code 2. A missing value or a number
    /// that does not parse throws out of Main instead, as do the exceptions of the runners.
    /// </summary>
    public static int Main(string[] args)
    {
        // Must come before the option loop: what follows --bdn belongs to BenchmarkDotNet, and the
        // loop would answer such options with the usage text.
        if (args.Length > 0 && args[0] == "--bdn")
        {
            var rest = args.Skip(1).ToArray();
            // Without a filter BenchmarkSwitcher asks on the console which benchmarks to run; the
            // added "*" selects them all, so an unattended run does not wait for input.
            if (!rest.Contains("--filter")) rest = rest.Concat(new[] { "--filter", "*" }).ToArray();
            BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(rest);
            return 0;
        }
        // Needs exactly two folders. With any other count the command falls through to the code
        // below, where a stray folder name or the unknown command word ends in the usage text and
        // code 2.
        if (args.Length == 3 && args[0] == "compare")
        {
            Console.Write(ShotCompare.Run(args[1], args[2]));
            return 0;
        }
        // A first argument that starts with "--" is an option, not a command, so "--frames 500"
        // alone runs the grid for 500 frames.
        var command = args.Length > 0 && !args[0].StartsWith("--", StringComparison.Ordinal) ? args[0] : "grid";
        // These defaults depend on the command, so it has to be known first: 2000 frames for the
        // single grid stage, 600 for commands that may go through every stage.
        int frames = command == "grid" ? 2000 : 600, repeat = 20;
        double warm = 2;
        var only = new List<string>();
        string? shots = null;
        var exes = new List<string>();
        string? game = null, bare = null, bareNative = null;
        double tour = 1.5, settle = 5, measure = 6, play = 0;
        // Skips the command word only if one was typed. For "stages --warm 3" the loop starts at
        // 1; for "--frames 500" the command is the implied "grid", which differs from the first
        // argument, so it starts at 0.
        for (int i = command == args.FirstOrDefault() ? 1 : 0; i < args.Length; i++)
        {
            // Moves the loop's own index on, so the value is not read again as an option: at
            // "--frames" in position 1 it returns argument 2, and the loop goes on at 3. When
            // nothing follows, the index has not moved and the message names the option.
            string Next() => i + 1 < args.Length ? args[++i] : throw new ArgumentException($"{args[i]} needs a value");
            switch (args[i])
            {
                // Numbers are read with the invariant culture, so "1.5" means the same on a
                // machine whose locale writes a decimal comma.
                case "--frames": frames = int.Parse(Next(), CultureInfo.InvariantCulture); break;
                case "--warm": warm = double.Parse(Next(), CultureInfo.InvariantCulture); break;
                case "--repeat": repeat = int.Parse(Next(), CultureInfo.InvariantCulture); break;
                case "--stage": only.Add(Next()); break;
                case "--shots": shots = Next(); break;
                case "--exe": exes.Add(Path.GetFullPath(Next())); break;
                // Made absolute here, against the caller's folder, because Packaged starts each
                // program in a new temporary working directory.
                case "--game": game = Path.GetFullPath(Next()); break;
                case "--bare": bare = Path.GetFullPath(Next()); break;
                case "--bare-native": bareNative = Path.GetFullPath(Next()); break;
                case "--tour": tour = double.Parse(Next(), CultureInfo.InvariantCulture); break;
                case "--play": play = double.Parse(Next(), CultureInfo.InvariantCulture); break;
                case "--settle": settle = double.Parse(Next(), CultureInfo.InvariantCulture); break;
                case "--measure": measure = double.Parse(Next(), CultureInfo.InvariantCulture); break;
                // An unknown option stops the run before anything is measured, whichever command
                // was given.
                default: Console.Error.WriteLine(Usage); return 2;
            }
        }
        switch (command)
        {
            case "grid": FrameLoop.Run(frames); return 0;
            case "stages":
                // No --stage is passed on as null rather than as an empty list.
                var figures = StageTour.Run(frames, warm, only.Count > 0 ? only : null);
                Console.WriteLine($"Stages, headless, steady state: {frames} measured frames each at 1/60 s after a {warm:0.#} s warm-up run; times in µs (mean / median / p99)");
                Console.WriteLine();
                Console.Write(StageTour.Format(figures));
                return 0;
            case "switch":
                Console.WriteLine("Stage switches, headless, in ms from LoadStage: the stage built and woken / its first draw list (what the window draws next) / the draw list after the frame in which its scripts start");
                Console.WriteLine();
                Console.Write(StageSwitch.Format(StageSwitch.Run(repeat)));
                return 0;
            case "window": return Window(frames, warm, repeat, shots);
            case "startup":
                // The list handed over has at least one entry, which the heading below relies on
                // when it takes the draw calls from st[0].
                var st = Startup.Run(repeat, exes.Count > 0 ? exes : new List<string> { Startup.DefaultExe });
                Console.WriteLine($"Start-up of the executable in a 540x960 window: process spawn to the first frame of the loading stage on screen ({st[0].Figures.DrawCalls} draw calls), {repeat} runs{(st.Count > 1 ? " each, taking turns" : "")}");
                Console.WriteLine();
                Console.Write(Startup.Format(st));
                return 0;
            case "window-learn":
            {
                // A using declaration may not stand directly in a switch section, so this case
                // needs its braces; they also dispose the tour when the case returns.
                using var learnTour = new WindowTour(new WindowTourOptions { LearnOnly = true });
                learnTour.Run();
                if (learnTour.Failure != null || learnTour.Learn == null) { Console.Error.WriteLine("window learn failed: " + learnTour.Failure); return 1; }
                var f = learnTour.Learn;
                Console.WriteLine("学一学 cards in a 540x960 window (real renderer, desktop host), on the hub");
                Console.WriteLine();
                var t = new Table("measure", "value");
                t.Row("first card of the run, Open to its first frame drawn (reads the reading data, compiles, makes the GPU texture)", Timing.F(f.FirstOpenMs) + " ms");
                t.Row($"a card, Open to its first frame drawn (strokes filled and uploaded), {f.Opens} characters (µs mean / median / p99)", f.Open.Short);
                t.Row($"frame while {f.Character}'s {f.Strokes} strokes are drawn: update (µs mean / median / p99)", f.Update.Short);
                t.Row("the same frames: draw submission (µs mean / median / p99)", f.Draw.Short);
                t.Row($"bytes allocated per frame (update and draw) over {f.Frames} frames", $"{f.BytesPerFrame:0.#}");
                Console.Write(t.ToString());
                return 0;
            }
            case "learn":
                Console.WriteLine("学一学 cards, headless on the hub with the shipped reading data");
                Console.WriteLine();
                // One repeat stands for ten opened cards: the default 20 opens 200, --repeat 3
                // opens 30.
                Console.Write(LearnCardBench.Format(LearnCardBench.Run(repeat * 10)));
                return 0;
            case "packaged":
                // The two programs are required and have no default; --bare-native may stay null,
                // and Packaged then leaves out its runs and rows.
                if (game == null || bare == null) { Console.Error.WriteLine(Usage); return 2; }
                var pk = Packaged.Run(game, bare, bareNative, repeat, tour, play);
                Console.WriteLine($"The packaged game against a bare MonoGame window (clear and one quad) published with the same flags and runtime settings{(bareNative != null ? ", both ReadyToRun and NativeAOT" : "")}, {repeat} runs each, taking turns; memory is the peak resident set (VmHWM), the game's over a tour of every stage ({tour:0.#} s each)");
                Console.WriteLine();
                Console.Write(Packaged.Format(pk));
                return 0;
            case "rest":
                if (game == null || bare == null) { Console.Error.WriteLine(Usage); return 2; }
                // The shared default of 20 would take very long here, as each run of a stage waits
                // for the settle and measure times, 5 + 6 seconds by default. The raw arguments
                // are searched because the variable cannot tell a typed 20 from the default.
                if (!args.Contains("--repeat")) repeat = 1;
                var rest = RestCpu.Run(game, bare, repeat, settle, measure, only);
                Console.WriteLine($"CPU at rest in a 540x960 window: each stage opened with --stage and left untouched, {settle:0.#} s to settle, then the process's CPU time (user + system) over {measure:0.#} s; {repeat} run(s) a stage, the bare MonoGame window (clear and one quad every frame) taking turns");
                Console.WriteLine();
                Console.Write(RestCpu.Format(rest));
                return 0;
            case "alloc":
                // ToList gives both arms of the conditional the same type. Each stage gets a game
                // session of its own inside Report.
                foreach (var stage in only.Count > 0 ? only : GameSession.Stages.ToList()) AllocationTypes.Report(stage, frames);
                return 0;
            default: Console.Error.WriteLine(Usage); return 2;
        }
    }
}

/// <summary>Runs the grid stage frame by frame and reports the update and draw-list costs of one frame.</summary>
public static class FrameLoop
{
    /// <summary>
    /// Needs at least one frame, since the mean of an empty array throws. Each frame is timed in
    /// two parts, update then draw list, and the samples are sorted only after the loop.
    /// </summary>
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
        // Both measured calls are warmed together, as the loop below makes them. Sleep(0) offers
        // the processor to other ready threads, such as the one compiling in the background.
        while (warm.ElapsedMilliseconds < 2000) { engine.Frame(dt); SceneDrawer.Build(engine, list); warmFrames++; Thread.Sleep(0); }

        // Sized before the loop, so storing a sample allocates nothing that would show up in the
        // byte counts.
        var update = new long[frames];
        var draw = new long[frames];
        long updateBytes = 0, drawBytes = 0;
        int gcBefore = GC.CollectionCount(0);
        for (int i = 0; i < frames; i++)
        {
            // The byte counter covers the current thread only, so allocations made on other
            // threads are left out. Reading a1 after t1 keeps it out of the update time; it falls
            // within the draw time instead.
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

        // Stopwatch ticks have a machine-dependent length: at a frequency of 1,000,000,000 per
        // second, 2,500 ticks are 2.5 µs.
        static double Us(long ticks) => ticks * 1e6 / Stopwatch.Frequency;
        // Sorts a copy, which leaves the samples in frame order. For 2000 frames the median is
        // element 1000, the upper of the two middle ones, and p99 is element 1980, with 19 samples
        // after it. The mean is cut to whole ticks before conversion.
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
        // The cast avoids integer division: 1000 bytes over 2000 frames print as 0.5, not 0.
        Console.WriteLine($"| allocated per frame, update     | {(double)updateBytes / frames:0.#} B |");
        Console.WriteLine($"| allocated per frame, draw list  | {(double)drawBytes / frames:0.#} B |");
        Console.WriteLine($"| gen-0 collections during run    | {gcs} |");
        Console.WriteLine($"| live nodes                      | {engine.Scene.CountNodes()} |");
        // The count left by the last Build of the loop, not an average over the frames.
        Console.WriteLine($"| draw items per frame            | {list.Count} |");
        Console.WriteLine($"| live tweens / scripts           | {engine.LiveTweens} / {engine.LiveBehaviours} |");
    }
}

/// <summary>BenchmarkDotNet measurements of the two hot paths on the same stage.</summary>
[MemoryDiagnoser]
public class FrameBenchmarks
{
    /// <summary>
    /// Set by Setup, which BenchmarkDotNet runs before the benchmark methods; until then it is
    /// null.
    /// </summary>
    GridStage stage = null!;
    readonly DrawList list = new();

    [GlobalSetup]
    public void Setup()
    {
        stage = new GridStage();
        // Two seconds of game time, 120 steps of 1/60 s, so that scripts and tweens are running
        // and the list has been filled before measuring.
        for (int i = 0; i < 120; i++) { stage.Engine.Frame(1f / 60f); SceneDrawer.Build(stage.Engine, list); }
    }

    /// <summary>
    /// Disposing the stage also deletes the temporary asset folder that GridStage wrote.
    /// </summary>
    [GlobalCleanup]
    public void Cleanup() => stage.Dispose();

    /// <summary>
    /// Every call moves the game on by one step. The tweens loop without end, so the load does not
    /// die away; about one call in 60 also changes the countdown's text.
    /// </summary>
    [Benchmark(Description = "Engine.Frame")]
    public void Frame() => stage.Engine.Frame(1f / 60f);

    /// <summary>
    /// Runs no frame between calls, so each one builds the list for the scene as Setup left it.
    /// Returning the count gives BenchmarkDotNet a result to consume.
    /// </summary>
    [Benchmark(Description = "SceneDrawer.Build")]
    public int Draw()
    {
        SceneDrawer.Build(stage.Engine, list);
        return list.Count;
    }
}
