/*
 * Plays one seeded Monkey session on a temporary data folder and judges it only by the
 * MonkeyReport that Run returns. Environment variables choose length and seed, with Positive
 * filtering the two lengths. The report's summary is printed before the first assertion, so a
 * failing run still shows its seed and figures.
 */
using System.Globalization;
using Xunit.Abstractions;

namespace TinyQuest.Robustness.Tests.RandomPlay;

/// <summary>
/// Random play over every stage and the desktop host's layers (videos, service pages, the exit question). A short run
/// by default; TQ_MONKEY_FRAMES or TQ_MONKEY_EVENTS sets a long one and TQ_MONKEY_SEED another seed (see the README beside this project).
/// </summary>
public sealed class MonkeyTests(ITestOutputHelper output)
{
    const long DefaultFrames = 30_000;
    const int DefaultSeed = 7;

    [Fact]
    public void Random_play_leaves_no_error_no_dead_end_and_no_growth()
    {
        long? events = Positive("TQ_MONKEY_EVENTS");
        // With only an event count set, frames are unbounded and the events end the run; with both
        // set, whichever is reached first does.
        long frames = Positive("TQ_MONKEY_FRAMES") ?? (events != null ? long.MaxValue : DefaultFrames);
        int seed = int.TryParse(Environment.GetEnvironmentVariable("TQ_MONKEY_SEED"), NumberStyles.Integer, CultureInfo.InvariantCulture, out var s) ? s : DefaultSeed;
        using var data = Repo.Temp("tq-monkey");

        var report = new Monkey(new MonkeyOptions { Seed = seed, Frames = frames, Events = events, DataDir = data.Path }).Run();

        output.WriteLine($"seed {seed}");
        output.WriteLine(report.Summary());
        var why = report.Summary();
        Assert.True(report.Escaped.Count == 0, "exceptions came out of the engine:\n" + why);
        Assert.True(report.ErrorCount == 0, "scripts failed:\n" + why);
        // The count is already zero here, so this also demands that no error line was logged.
        Assert.Equal(report.ErrorCount, report.ErrorLineCount);
        // A run ending before the first probe, due at frame 1,500, fails too.
        Assert.True(report.Probes > 0 && report.FailedProbes.Count == 0, "a stage without a way back:\n" + why);
        Assert.True(report.Stuck.Count == 0, "stuck:\n" + why);
        Assert.True(Monkey.Stages.All(st => report.Visits.GetValueOrDefault(st) > 0), "stages never visited:\n" + why);
        // A stage seen with 100 nodes at its lowest may reach 3 × 100 + 500 = 800.
        Assert.True(!report.NodeBoundBreaches().Any(), "nodes pile up: " + string.Join("; ", report.NodeBoundBreaches()));
        Assert.True(report.SurvivingNodes.Max - report.SurvivingNodes.Min <= 20, "the surviving roots grow:\n" + why);
        Assert.True(report.LastSamples.All(m => m.Bytes <= report.MemoryLimit), "memory keeps growing:\n" + why);
        if (events != null) Assert.True(report.Events >= events, $"the run ended after {report.Events} of {events} events:\n" + why);
    }

    /// <summary>
    /// Only plain digits above zero count; unset, "0", "-5" and "1e3" all give null.
    /// </summary>
    static long? Positive(string variable) =>
        long.TryParse(Environment.GetEnvironmentVariable(variable), NumberStyles.None, CultureInfo.InvariantCulture, out var n) && n > 0 ? n : null;
}
