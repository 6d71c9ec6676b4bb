using System.Diagnostics;
using TinyQuest.Game;
using TinyQuest.Platform;

namespace TinyQuest.Benchmarks;

/// <summary>
/// The 学一学 card, headless on the hub with the shipped reading data: opening a card to its first draw list (its
/// strokes filled into the picture in memory, its nodes laid out), and the frames while its strokes are drawn.
/// </summary>
public static class LearnCardBench
{
    public sealed record Figures(double FirstOpenMs, Timing Open, int Opens, Timing Update, Timing Draw, double BytesPerFrame, int Frames, string Character, int Strokes, int Gen0);

    public static Figures Run(int opens)
    {
        using var s = new GameSession();
        s.Game.Boot("Loading");
        s.Game.RunUntil(() => s.Engine.CurrentStage == "Menu", 10);
        s.Engine.LoadStage("Main");
        s.Game.Frames(3);
        var hub = s.Game.Get("Canvas/Main");
        var list = new DrawList();
        var data = ReadingData.Shared;
        var chars = data.StrokeCharacters.ToList();

        // The first card of a run also reads the reading data and compiles the card's code.
        var sw = Stopwatch.StartNew();
        var card = LearnCard.Open(hub, new[] { new LearnItem(chars[0], chars[0], 0) })!;
        s.Game.Frame();
        SceneDrawer.Build(s.Engine, list);
        double first = sw.Elapsed.TotalMilliseconds;
        card.CloseAll();

        // Later cards: a different character each time, spread over the whole set.
        var open = new long[opens];
        for (int i = 0; i < opens; i++)
        {
            var ch = chars[(i * 37 + 1) % chars.Count];
            long t0 = Stopwatch.GetTimestamp();
            card = LearnCard.Open(hub, new[] { new LearnItem(ch, ch, 0) })!;
            s.Game.Frame();
            SceneDrawer.Build(s.Engine, list);
            open[i] = Stopwatch.GetTimestamp() - t0;
            card.CloseAll();
        }

        // The frames of a card whose strokes are being drawn: the character with the most strokes of the content.
        var many = chars.OrderByDescending(c => data.Strokes(c)!.Count).First();
        card = LearnCard.Open(hub, new[] { new LearnItem(many, many, 0) })!;
        for (int i = 0; i < 30; i++) { s.Game.Frame(); SceneDrawer.Build(s.Engine, list); }
        card.Replay();
        int frames = (int)(card.StrokeCount * LearnCard.StrokeSeconds * 60) - 2;
        var update = new long[frames];
        var draw = new long[frames];
        long bytes = 0;
        int gc0 = GC.CollectionCount(0);
        for (int i = 0; i < frames; i++)
        {
            long a0 = GC.GetAllocatedBytesForCurrentThread();
            long t0 = Stopwatch.GetTimestamp();
            s.Engine.Frame(GameSession.Step);
            long t1 = Stopwatch.GetTimestamp();
            SceneDrawer.Build(s.Engine, list);
            long t2 = Stopwatch.GetTimestamp();
            bytes += GC.GetAllocatedBytesForCurrentThread() - a0;
            update[i] = t1 - t0; draw[i] = t2 - t1;
        }
        if (card.StrokesDone >= card.StrokeCount) throw new InvalidOperationException("the strokes finished before the measured frames ended");
        return new Figures(first, Timing.Of(open, opens), opens, Timing.Of(update, frames), Timing.Of(draw, frames),
            (double)bytes / frames, frames, many, card.StrokeCount, GC.CollectionCount(0) - gc0);
    }

    public static string Format(Figures f)
    {
        var t = new Table("measure", "value");
        t.Row("first card of the run, to its first draw list (reads the reading data, compiles)", Timing.F(f.FirstOpenMs) + " ms");
        t.Row($"a card to its first draw list, {f.Opens} characters (µs mean / median / p99)", f.Open.Short);
        t.Row($"frame while {f.Character}'s {f.Strokes} strokes are drawn: update (µs mean / median / p99)", f.Update.Short);
        t.Row("the same frames: draw-list build (µs mean / median / p99)", f.Draw.Short);
        t.Row($"bytes allocated per frame over {f.Frames} frames (gen-0 collections)", $"{f.BytesPerFrame:0.#} ({f.Gen0})");
        return t.ToString();
    }
}
