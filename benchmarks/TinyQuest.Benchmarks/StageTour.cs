using System.Diagnostics;
using TinyQuest.Platform;

namespace TinyQuest.Benchmarks;

/// <summary>What one stage costs per frame in steady state, headless.</summary>
public sealed record StageFigures(string Stage, Timing Update, Timing DrawList, double UpdateBytes, double DrawBytes,
    int AllocatingFrames, int Frames, int Gen0, int Nodes, int Items, int Batches, int Textures);

/// <summary>
/// Runs every stage of the game headless with the real scripts and shipped assets: a throw-away run of the stage
/// first (so the measured frames run optimised code), then a fresh boot, a few seconds of settling, and the
/// measured frames, each timed and its allocations counted.
/// </summary>
public static class StageTour
{
    /// <summary>The loading stage hands over to the menu after two seconds; its frames are measured before that.</summary>
    const float LoadingSpan = 1.8f;

    public static List<StageFigures> Run(int frames, double warmSeconds, IEnumerable<string>? only = null)
    {
        var result = new List<StageFigures>();
        foreach (var stage in only ?? GameSession.Stages)
        {
            Warm(stage, warmSeconds);
            result.Add(Measure(stage, frames));
        }
        return result;
    }

    static void Warm(string stage, double seconds)
    {
        using var s = new GameSession();
        s.BootTo(stage);
        var sw = Stopwatch.StartNew();
        float since = 0;
        while (sw.Elapsed.TotalSeconds < seconds)
        {
            Keep(s, stage, ref since);
            s.Game.Frame();
            since += GameSession.Step;
            s.Game.Draw();
        }
    }

    /// <summary>Puts the session back on the stage when it has left it (or, on the loading stage, before it hands over).</summary>
    static bool Keep(GameSession s, string stage, ref float since)
    {
        bool leaving = s.Engine.CurrentStage != stage || (stage == "Loading" && since >= LoadingSpan);
        if (!leaving) return false;
        s.Engine.LoadStageNow(stage);
        s.Game.Frames(30);
        since = 30 * GameSession.Step;
        return true;
    }

    static StageFigures Measure(string stage, int frames)
    {
        using var s = new GameSession();
        s.BootTo(stage);
        float since = 0;
        // Settle: entry animations end and the board is built.
        for (int i = 0; i < (stage == "Loading" ? 30 : 180); i++) { s.Game.Frame(); s.Game.Draw(); since += GameSession.Step; }

        var engine = s.Engine;
        var list = new DrawList();
        SceneDrawer.Build(engine, list); // the list grows to the stage's size once, before the measured frames
        var update = new long[frames];
        var draw = new long[frames];
        long updateBytes = 0, drawBytes = 0;
        int allocating = 0, n = 0;
        int gc0 = GC.CollectionCount(0);
        while (n < frames)
        {
            if (Keep(s, stage, ref since)) continue;
            long a0 = GC.GetAllocatedBytesForCurrentThread();
            long t0 = Stopwatch.GetTimestamp();
            engine.Frame(GameSession.Step);
            long t1 = Stopwatch.GetTimestamp();
            long a1 = GC.GetAllocatedBytesForCurrentThread();
            SceneDrawer.Build(engine, list);
            long t2 = Stopwatch.GetTimestamp();
            long a2 = GC.GetAllocatedBytesForCurrentThread();
            since += GameSession.Step;
            // A frame that switched stage is not a steady one.
            if (engine.CurrentStage != stage) continue;
            update[n] = t1 - t0; draw[n] = t2 - t1;
            updateBytes += a1 - a0; drawBytes += a2 - a1;
            if (a2 != a0) allocating++;
            n++;
        }
        int gcs = GC.CollectionCount(0) - gc0;
        var (batches, textures) = Batches(list);
        return new StageFigures(stage, Timing.Of(update, n), Timing.Of(draw, n), (double)updateBytes / n, (double)drawBytes / n,
            allocating, n, gcs, engine.Scene.CountNodes(), list.Count, batches, textures);
    }

    /// <summary>
    /// The sprite batches a renderer that binds one texture per batch needs for this list: a new batch at every change
    /// of texture (text counts as the glyph atlas) and around every clip. Textures: distinct textures in the list.
    /// </summary>
    public static (int Batches, int Textures) Batches(DrawList list)
    {
        int batches = 0;
        object? current = null;
        bool open = false;
        var seen = new HashSet<object>();
        var glyphs = new object();
        var white = new object();
        for (int i = 0; i < list.Count; i++)
        {
            ref var it = ref list[i];
            object key;
            switch (it.Kind)
            {
                case DrawKind.Quad: key = it.Texture == null || it.Texture.IsWhite ? white : it.Texture.FilePath ?? (object)it.Texture; break;
                case DrawKind.Text: key = glyphs; break;
                default: open = false; current = null; continue;
            }
            seen.Add(key);
            if (!open || !Equals(key, current)) { batches++; open = true; current = key; }
        }
        return (batches, seen.Count);
    }

    public static Table Format(IEnumerable<StageFigures> figures)
    {
        var t = Table.Numbers("stage", "update µs mean / p50 / p99", "draw list µs mean / p50 / p99", "B/frame update", "B/frame draw list",
            "allocating frames", "gen-0 GCs", "live nodes", "draw items", "batches (predicted)", "textures");
        foreach (var f in figures)
            t.Row(f.Stage, f.Update.Short, f.DrawList.Short, Fmt.B(f.UpdateBytes), Fmt.B(f.DrawBytes), $"{f.AllocatingFrames}/{f.Frames}", f.Gen0,
                f.Nodes, f.Items, f.Batches, f.Textures);
        return t;
    }
}
