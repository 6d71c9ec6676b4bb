using System.Globalization;
using System.Text;
using TinyQuest.Platform;

namespace TinyQuest.Robustness.Tests;

/// <summary>What a monkey run saw: events, stages, errors, way-out probes, node counts and memory.</summary>
public sealed class MonkeyReport
{
    public long Frames { get; set; }
    public long Events { get; set; }
    public Dictionary<string, long> EventsByKind { get; } = new();
    public int Boots { get; set; }
    /// <summary>Times the exit question was confirmed (each followed by a fresh boot).</summary>
    public int Quits { get; set; }
    public Dictionary<string, int> Visits { get; } = new();
    /// <summary>Calls the game made to the desktop host, by method (game states by code).</summary>
    public Dictionary<string, int> HostCalls { get; } = new();
    public int ErrorCount { get; set; }
    public int ErrorLineCount { get; set; }
    /// <summary>The first script error lines of the run.</summary>
    public List<string> Errors { get; } = new();
    /// <summary>The first few script errors, each with the events that led to it.</summary>
    public List<string> ErrorContexts { get; } = new();
    /// <summary>Exceptions that came out of the engine (the app would have crashed).</summary>
    public List<string> Escaped { get; } = new();
    public int Probes { get; set; }
    public int MaxProbeMoves { get; set; }
    public List<string> FailedProbes { get; } = new();
    public List<string> Stuck { get; } = new();
    /// <summary>Nodes of the stage itself (everything but the surviving roots), per stage: lowest and highest count seen.</summary>
    public Dictionary<string, (int Min, int Max)> StageNodes { get; } = new();
    /// <summary>Nodes under the roots that survive stage switches (facade, audio manager, host layers).</summary>
    public (int Min, int Max) SurvivingNodes { get; private set; } = (int.MaxValue, 0);
    public List<(long Frame, long Bytes)> Memory { get; } = new();

    internal void Visit(string stage) => Visits[stage] = Visits.GetValueOrDefault(stage) + 1;

    internal void CountNodes(Engine engine)
    {
        int surviving = 0, stage = 0;
        foreach (var r in engine.Scene.Roots)
        {
            int c = Count(r);
            if (r.Persistent) surviving += c; else stage += c;
        }
        SurvivingNodes = (Math.Min(SurvivingNodes.Min, surviving), Math.Max(SurvivingNodes.Max, surviving));
        var name = engine.CurrentStage ?? "none";
        var (min, max) = StageNodes.GetValueOrDefault(name, (int.MaxValue, 0));
        StageNodes[name] = (Math.Min(min, stage), Math.Max(max, stage));
    }

    static int Count(Node n)
    {
        int c = 1;
        foreach (var k in n.Children) c += Count(k);
        return c;
    }

    /// <summary>How many nodes a stage may hold at most: its emptiest moment (its layout) three times over, plus room for effects.</summary>
    public static int NodeBound(int fewest) => 3 * fewest + 500;

    /// <summary>Stages whose node count went past their bound.</summary>
    public IEnumerable<string> NodeBoundBreaches() =>
        StageNodes.Where(p => p.Value.Max > NodeBound(p.Value.Min)).Select(p => $"{p.Key}: {p.Value.Min}..{p.Value.Max} nodes, bound {NodeBound(p.Value.Min)}");

    /// <summary>The highest sample of the warm-up (the first quarter of the run).</summary>
    public long WarmUpMaxBytes => Memory.Where(m => m.Frame <= Frames / 4).Select(m => m.Bytes).DefaultIfEmpty(0).Max();

    /// <summary>The samples of the last tenth of the run (at least three).</summary>
    public IReadOnlyList<(long Frame, long Bytes)> LastSamples => Memory.Skip(Math.Max(0, Memory.Count - Math.Max(3, Memory.Count / 10))).ToList();

    /// <summary>Memory may end above the warm-up's highest by a quarter plus 8 MB, not more.</summary>
    public long MemoryLimit => WarmUpMaxBytes + WarmUpMaxBytes / 4 + 8L * 1024 * 1024;

    public string Summary()
    {
        static string Mb(long b) => (b / (1024.0 * 1024)).ToString("0.0", CultureInfo.InvariantCulture) + " MB";
        var sb = new StringBuilder();
        sb.AppendLine($"frames: {Frames} ({Frames / 60.0:0} s of game time), boots: {Boots}, exit question confirmed: {Quits}");
        sb.AppendLine($"events sent: {Events} ({string.Join(", ", EventsByKind.OrderByDescending(p => p.Value).Select(p => $"{p.Key} {p.Value}"))})");
        sb.AppendLine($"stages visited: {string.Join(", ", Monkey.Stages.Select(s => $"{s} {Visits.GetValueOrDefault(s)}"))}");
        sb.AppendLine($"host calls: {string.Join(", ", HostCalls.OrderBy(p => p.Key, StringComparer.Ordinal).Select(p => $"{p.Key} {p.Value}"))}");
        sb.AppendLine($"script errors: {ErrorCount} (logged error lines {ErrorLineCount}); exceptions out of the engine: {Escaped.Count}");
        sb.AppendLine($"way-out probes: {Probes}, failed {FailedProbes.Count}, most moves {MaxProbeMoves}; stuck: {Stuck.Count}");
        sb.AppendLine($"nodes per stage (lowest..highest): {string.Join(", ", StageNodes.OrderBy(p => p.Key, StringComparer.Ordinal).Select(p => $"{p.Key} {p.Value.Min}..{p.Value.Max}"))}; surviving roots {SurvivingNodes.Min}..{SurvivingNodes.Max}");
        if (Memory.Count > 0)
            sb.AppendLine($"memory after full GC: {Mb(Memory.Min(m => m.Bytes))}..{Mb(Memory.Max(m => m.Bytes))}, warm-up highest {Mb(WarmUpMaxBytes)}, " +
                          $"last {LastSamples.Count} samples {Mb(LastSamples.Min(m => m.Bytes))}..{Mb(LastSamples.Max(m => m.Bytes))} (limit {Mb(MemoryLimit)}), {Memory.Count} samples");
        foreach (var e in Errors.Take(20)) sb.AppendLine("  error: " + e);
        foreach (var e in ErrorContexts.Take(3)) sb.AppendLine("  error in context: " + e);
        foreach (var e in Escaped.Take(5)) sb.AppendLine("  escaped: " + e);
        foreach (var p in FailedProbes.Take(10)) sb.AppendLine("  no way out: " + p);
        foreach (var s in Stuck.Take(10)) sb.AppendLine("  stuck: " + s);
        return sb.ToString();
    }
}
