using System.Diagnostics;
using TinyQuest.Platform;

namespace TinyQuest.Benchmarks;

public sealed record SwitchFigures(string Stage, double FirstMs, double MeanMs, double MaxMs, int Repeats);

/// <summary>
/// A stage switch as a script makes it: <c>LoadStage</c> (what <c>setStage</c> calls), the frame at whose end the new
/// stage is built and woken, and the first draw list of the new stage. The first switch to a stage in the process is
/// reported apart: it includes the compilation of the stage's scripts.
/// </summary>
public static class StageSwitch
{
    public static List<SwitchFigures> Run(int repeat)
    {
        var result = new List<SwitchFigures>();
        using var s = new GameSession();
        s.BootTo("Menu");
        var first = new Dictionary<string, double>();
        var times = GameSession.Stages.ToDictionary(x => x, _ => new List<double>());
        for (int round = 0; round <= repeat; round++)
            foreach (var stage in GameSession.Stages)
            {
                if (stage == "Loading") continue;
                double ms = Switch(s, stage);
                if (round == 0) first[stage] = ms; else times[stage].Add(ms);
                s.Game.Frames(3);
            }
        foreach (var stage in GameSession.Stages)
        {
            if (stage == "Loading") continue;
            var t = times[stage];
            result.Add(new SwitchFigures(stage, first[stage], t.Count > 0 ? t.Average() : double.NaN, t.Count > 0 ? t.Max() : double.NaN, t.Count));
        }
        return result;
    }

    /// <summary>One switch; milliseconds from LoadStage to the end of the new stage's first draw-list build.</summary>
    public static double Switch(GameSession s, string stage)
    {
        long t0 = Stopwatch.GetTimestamp();
        s.Engine.LoadStage(stage);
        s.Engine.Frame(GameSession.Step);
        s.Game.Draw();
        long t1 = Stopwatch.GetTimestamp();
        if (s.Engine.CurrentStage != stage) throw new InvalidOperationException($"stage '{stage}' did not open: {s.Engine.LastError}");
        return Timing.Ms(t1 - t0);
    }

    public static Table Format(IEnumerable<SwitchFigures> figures)
    {
        var t = Table.Numbers("stage", "first switch ms", "later switches ms, mean", "max", "switches");
        foreach (var f in figures) t.Row(f.Stage, Fmt.Ms(f.FirstMs), Fmt.Ms(f.MeanMs), Fmt.Ms(f.MaxMs), f.Repeats);
        return t;
    }
}
