using System.Diagnostics;
using TinyQuest.Platform;

namespace TinyQuest.Benchmarks;

/// <summary>Milliseconds of one switch: LoadStage to the stage built and woken, to its first drawn frame, and to the drawn frame after its scripts' Start.</summary>
public readonly record struct SwitchTime(double Loaded, double Drawn, double Started);

public sealed record SwitchFigures(string Stage, SwitchTime First, List<SwitchTime> Later)
{
    public double LaterDrawnMean => Later.Count > 0 ? Later.Average(t => t.Drawn) : double.NaN;
    public double LaterDrawnMax => Later.Count > 0 ? Later.Max(t => t.Drawn) : double.NaN;
    public double LaterStartedMean => Later.Count > 0 ? Later.Average(t => t.Started) : double.NaN;
}

/// <summary>
/// A stage switch as a script makes it: <c>LoadStage</c> (what <c>setStage</c> calls), the frame at whose end the new
/// stage is built and woken, and its first draw list, which is what the window draws next; then one more frame, in
/// which the new scripts' Start runs. The first switch to a stage in the process is reported apart: it includes the
/// compilation of the stage's scripts and the first reading of its files.
/// </summary>
public static class StageSwitch
{
    public static List<SwitchFigures> Run(int repeat)
    {
        using var s = new GameSession();
        s.BootTo("Menu");
        var first = new Dictionary<string, SwitchTime>();
        var later = GameSession.Stages.ToDictionary(x => x, _ => new List<SwitchTime>());
        for (int round = 0; round <= repeat; round++)
            foreach (var stage in GameSession.Stages)
            {
                if (stage == "Loading") continue;
                var t = Switch(s, stage);
                if (round == 0) first[stage] = t; else later[stage].Add(t);
                s.Game.Frames(3);
            }
        return GameSession.Stages.Where(x => x != "Loading").Select(x => new SwitchFigures(x, first[x], later[x])).ToList();
    }

    public static SwitchTime Switch(GameSession s, string stage)
    {
        long loaded = 0;
        void OnLoaded(string _) => loaded = Stopwatch.GetTimestamp();
        s.Engine.StageLoaded += OnLoaded;
        long t0 = Stopwatch.GetTimestamp();
        s.Engine.LoadStage(stage);
        s.Engine.Frame(GameSession.Step);
        s.Game.Draw();
        long t1 = Stopwatch.GetTimestamp();
        s.Engine.Frame(GameSession.Step);
        s.Game.Draw();
        long t2 = Stopwatch.GetTimestamp();
        s.Engine.StageLoaded -= OnLoaded;
        if (s.Engine.CurrentStage != stage) throw new InvalidOperationException($"stage '{stage}' did not open: {s.Engine.LastError}");
        return new SwitchTime(Timing.Ms(loaded - t0), Timing.Ms(t1 - t0), Timing.Ms(t2 - t0));
    }

    public static Table Format(IEnumerable<SwitchFigures> figures)
    {
        var t = Table.Numbers("stage", "first: built / first frame / after Start", "later: first frame, mean", "max", "later: after Start, mean", "later switches");
        foreach (var f in figures)
            t.Row(f.Stage, $"{Fmt.Ms(f.First.Loaded)} / {Fmt.Ms(f.First.Drawn)} / {Fmt.Ms(f.First.Started)}", Fmt.Ms(f.LaterDrawnMean),
                Fmt.Ms(f.LaterDrawnMax), Fmt.Ms(f.LaterStartedMean), f.Later.Count);
        return t;
    }
}
