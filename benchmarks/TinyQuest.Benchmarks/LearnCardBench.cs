using System.Diagnostics;
using TinyQuest.Game;
using TinyQuest.Platform;

namespace TinyQuest.Benchmarks;

/// <summary>
/// The 学一学 card, headless on the hub with the shipped reading data: opening a card to its first draw list (its
/// strokes filled into the pictures in memory, its nodes laid out), the frames while its strokes are drawn along the
/// pen, a traced stroke judged, and the frames while the child writes the character (drags through the hit test).
/// </summary>
public static class LearnCardBench
{
    public sealed record Figures(double FirstOpenMs, Timing Open, int Opens, Timing Update, Timing Draw, double BytesPerFrame, int Frames, string Character, int Strokes, int Gen0,
        Timing Judge, int Judged, Timing TraceUpdate, Timing TraceUp, double TraceBytesPerFrame, int TraceFrames, int TraceGen0);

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
        var drawn = (Timing.Of(update, frames), Timing.Of(draw, frames), (double)bytes / frames, frames, GC.CollectionCount(0) - gc0);

        // The judge alone: every stroke of every character traced along its own median, then reversed.
        var judge = new TraceJudge();
        var medians = chars.SelectMany(c => data.Strokes(c)!.Strokes.Select(st => st.Median)).ToList();
        var reversed = medians.Select(m => m.Reverse().ToArray()).ToList();
        for (int i = 0; i < 200; i++) judge.Accepts(medians[i % medians.Count], medians[i % medians.Count]);
        var judged = new long[medians.Count * 2];
        for (int i = 0; i < medians.Count; i++)
        {
            long t0 = Stopwatch.GetTimestamp();
            if (!judge.Accepts(medians[i], medians[i])) throw new InvalidOperationException("a median is not accepted as itself");
            long t1 = Stopwatch.GetTimestamp();
            judge.Accepts(reversed[i], medians[i]);
            judged[2 * i] = t1 - t0; judged[2 * i + 1] = Stopwatch.GetTimestamp() - t1;
        }

        // Writing the character: each stroke dragged along its median, one pointer event a frame; the frame of the
        // pointer's release judges the stroke and fills it with ink.
        card.Replay();
        for (int i = 0; i < card.StrokeCount * 40; i++) s.Game.Frame();
        var pad = card.Pad;
        var strokes = data.Strokes(many)!.Strokes;
        Vec2 Screen(Vec2 unit)
        {
            var b = StrokeCanvas.ToBox(unit);
            return pad.BoxNode.WorldMatrix.Apply(new Vec2(b.X - StrokeCanvas.Box / 2f, StrokeCanvas.Box / 2f - b.Y));
        }
        // The pointer's path of every stroke, made before the measured frames.
        var paths = strokes.Select(st =>
        {
            var list = new List<Vec2>();
            for (int k = 1; k < st.Median.Length; k++)
                for (int q = 0; q < 6; q++) list.Add(Screen(st.Median[k - 1] + (st.Median[k] - st.Median[k - 1]) * (q / 6f)));
            list.Add(Screen(st.Median[^1]));
            return list.ToArray();
        }).ToArray();
        var traceUpdate = new List<long>(paths.Sum(p => p.Length) + 8);
        var traceUp = new List<long>(paths.Length);
        long traceBytes = 0;
        int traceFrames = 0, gc1 = 0;
        var input = s.Engine.Input;
        // Written twice: the first time warms up what the runtime loads on first use; the second is measured.
        for (int run = 0; run < 2; run++)
        {
            bool measure = run == 1;
            card.Trace();
            s.Game.Frame();
            if (measure) gc1 = GC.CollectionCount(0);
            foreach (var path in paths)
                for (int k = 0; k < path.Length; k++)
                {
                    if (k == 0) input.PointerDown(path[k]); else input.PointerMove(path[k]);
                    bool last = k == path.Length - 1;
                    if (last) input.PointerUp(path[k]);
                    long a0 = GC.GetAllocatedBytesForCurrentThread();
                    long t0 = Stopwatch.GetTimestamp();
                    s.Engine.Frame(GameSession.Step);
                    long t1 = Stopwatch.GetTimestamp();
                    SceneDrawer.Build(s.Engine, list);
                    long got = GC.GetAllocatedBytesForCurrentThread() - a0;
                    if (!measure) continue;
                    (last ? traceUp : traceUpdate).Add(t1 - t0);
                    // The very last release writes the result into the book (a save): that frame ends the writing.
                    if (last && path == paths[^1]) continue;
                    traceBytes += got;
                    traceFrames++;
                }
        }
        if (card.LastTrace is not { } result || result.RightFirstTime != result.Strokes)
            throw new InvalidOperationException($"the traced {many} was not written right: {card.LastTrace}");
        // The first drag frames of a run also count the card's lists growing; the figure is what a child's frames cost.
        return new Figures(first, Timing.Of(open, opens), opens, drawn.Item1, drawn.Item2, drawn.Item3, drawn.Item4, many, card.StrokeCount, drawn.Item5,
            Timing.Of(judged, judged.Length), judged.Length, Timing.Of(traceUpdate.ToArray(), traceUpdate.Count), Timing.Of(traceUp.ToArray(), traceUp.Count),
            (double)traceBytes / traceFrames, traceFrames, GC.CollectionCount(0) - gc1);
    }

    public static string Format(Figures f)
    {
        var t = new Table("measure", "value");
        t.Row("first card of the run, to its first draw list (reads the reading data, compiles)", Timing.F(f.FirstOpenMs) + " ms");
        t.Row($"a card to its first draw list, {f.Opens} characters (µs mean / median / p99)", f.Open.Short);
        t.Row($"frame while {f.Character}'s {f.Strokes} strokes are drawn along the pen: update (µs mean / median / p99)", f.Update.Short);
        t.Row("the same frames: draw-list build (µs mean / median / p99)", f.Draw.Short);
        t.Row($"bytes allocated per frame over {f.Frames} frames (gen-0 collections)", $"{f.BytesPerFrame:0.#} ({f.Gen0})");
        t.Row($"a traced stroke judged, {f.Judged} paths (every median and its reverse; µs mean / median / p99)", f.Judge.Short);
        t.Row($"frame while {f.Character} is written by drags: update (µs mean / median / p99)", f.TraceUpdate.Short);
        t.Row("the frame of a stroke's release: judged, inked (µs mean / median / p99)", f.TraceUp.Short);
        t.Row($"bytes allocated per frame while writing, over {f.TraceFrames} frames (gen-0 collections; the last release, which saves the book, left out)", $"{f.TraceBytesPerFrame:0.#} ({f.TraceGen0})");
        return t.ToString();
    }
}
