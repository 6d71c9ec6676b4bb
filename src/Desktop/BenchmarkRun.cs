using System.Diagnostics;
using System.Globalization;
using TinyQuest.Desktop.Rendering;
using TinyQuest.Platform;

namespace TinyQuest.Desktop;

/// <summary>
/// What a measured run adds to the window's frame: the statistics line every five seconds (--stats), the tour of every
/// stage (--tour), the scripted ordinary play (--play), the first-frame line and the memory report at each turn and at
/// exit. The window calls it once a frame; nothing here draws or reads input.
/// </summary>
sealed class BenchmarkRun(DesktopOptions options, Action exit)
{
    const double StatsEvery = 5;

    /// <summary>The stages a tour opens, in this order, after the menu.</summary>
    public static readonly string[] TourStages = { "MainGame", "FindGame", "PictureGame", "WordGame", "Main", "Sun_Main", "Sun_WordGame" };

    /// <summary>
    /// Ordinary play, as a child goes from game to game: each game stage opens on its next level (its stored level one
    /// further), with the menus between; the contest round after its lobby.
    /// </summary>
    static readonly (string Stage, string? Level)[] PlayTurns =
    {
        ("MainGame", "cuo_level"), ("Menu", null), ("FindGame", "level_find"), ("Menu", null), ("Main", null),
        ("PictureGame", "level_picture"), ("Main", null), ("WordGame", "level"), ("Sun_Main", null), ("Sun_WordGame", null),
    };
    const double PlayStep = 6;

    double statsSince;
    int statsFrames, statsDrawn;
    long statsAllocated;
    bool firstFrameShown;
    int tourAt = -1;
    double tourNext;
    int playAt = -1;
    double playUntil, playNext, playReport, playPeak;

    /// <summary>After every engine frame: the statistics, and the next turn of the tour or the play when it is due.</summary>
    /// <param name="drawn">Whether the frame before was drawn.</param>
    public void FrameRan(Engine e, SceneRenderer renderer, DesktopGame window, double now, bool drawn)
    {
        if (options.Stats)
        {
            statsFrames++;
            if (drawn) statsDrawn++;
            if (now - statsSince >= StatsEvery)
            {
                long allocated = GC.GetAllocatedBytesForCurrentThread();
                e.Log.Write(string.Create(CultureInfo.InvariantCulture,
                    $"stats: {statsFrames / (now - statsSince):0.0} fps, {statsDrawn / (now - statsSince):0.0} drawn, {window.DrawCalls} draw calls, {window.Sprites} sprites, {renderer.LastItemCount} items, {renderer.Textures.Loaded} textures, {(allocated - statsAllocated) / Math.Max(1, statsFrames)} bytes allocated per frame"));
                statsFrames = statsDrawn = 0;
                statsSince = now;
                statsAllocated = allocated;
            }
        }
        if (options.Tour is double step) Tour(e, renderer, now, step);
        if (options.Play is double minutes) Play(e, renderer, now, minutes);
    }

    void Tour(Engine e, SceneRenderer renderer, double now, double step)
    {
        if (tourAt < 0)
        {
            if (e.CurrentStage != "Menu") return;
            tourAt = 0;
            tourNext = now + step;
            return;
        }
        if (now < tourNext) return;
        tourNext = now + step;
        if (options.Stats) e.Log.Write($"stats: tour {e.CurrentStage}: {MemoryReport(renderer)}");
        // Each turn opens the next stage there is; after the last one's turn the run ends.
        while (tourAt < TourStages.Length)
        {
            var name = TourStages[tourAt++];
            if (e.LoadStageNow(name)) return;
            e.Log.Write($"tour: no stage '{name}'");
        }
        exit();
    }

    void Play(Engine e, SceneRenderer renderer, double now, double minutes)
    {
        if (playAt < 0)
        {
            if (e.CurrentStage != "Menu") return;
            playAt = 0;
            playUntil = now + minutes * 60;
            playNext = now + PlayStep;
            playReport = now + 60;
            return;
        }
        if (options.Stats && now >= playReport)
        {
            playReport += 60;
            e.Log.Write($"stats: play {e.CurrentStage}: {MemoryReport(renderer)}");
        }
        if (now < playNext) return;
        // Where the peak was reached: the stage of the turn in which it rose.
        if (options.Stats && AppInfo.PeakResidentMiB() is double peak && peak > playPeak + 0.5)
        {
            playPeak = peak;
            e.Log.Write(string.Create(CultureInfo.InvariantCulture, $"stats: play: the peak rose to {peak:0.0} MiB on {e.CurrentStage}"));
        }
        if (now >= playUntil) { exit(); return; }
        playNext = now + PlayStep;
        var (stage, level) = PlayTurns[playAt++ % PlayTurns.Length];
        // The first round plays the stored levels; every later one the next.
        if (level != null && playAt > PlayTurns.Length) e.Prefs.SetInt(level, e.Prefs.GetInt(level) + 1);
        if (!e.LoadStageNow(stage)) e.Log.Write($"play: no stage '{stage}'");
    }

    /// <summary>Where the memory is: the process's, the textures', the fonts' and the managed heap's.</summary>
    public static string MemoryReport(SceneRenderer r)
    {
        var gc = GC.GetGCMemoryInfo();
        const double MiB = 1024 * 1024;
        var atlas = r.Textures.Atlas;
        return string.Create(CultureInfo.InvariantCulture,
            $"resident {AppInfo.ResidentMiB() ?? 0:0.0} MiB (peak {AppInfo.PeakResidentMiB() ?? 0:0.0}), atlas pages {atlas.PageCount} ({atlas.Bytes / MiB:0.0} MiB; started over {atlas.StartedOver}, grown {atlas.Grown}), own textures {r.Textures.Separate} ({r.Textures.SeparateBytes / MiB:0.0} MiB, {r.Textures.Released} let go), fonts {r.Text.FontBytes / MiB:0.0} MiB, managed heap {gc.HeapSizeBytes / MiB:0.0} MiB (committed {gc.TotalCommittedBytes / MiB:0.0} MiB; large objects {gc.GenerationInfo[3].SizeAfterBytes / MiB:0.0}), GC {GC.CollectionCount(0)}/{GC.CollectionCount(1)}/{GC.CollectionCount(2)}");
    }

    /// <summary>Takes the moment the first frame is on screen, before the work that waited for it.</summary>
    public DateTimeOffset FirstShownAt() => !firstFrameShown && options.Stats ? DateTimeOffset.UtcNow : default;

    /// <summary>
    /// Whole-process start-up, for tools that time it: the wall clock (Unix milliseconds) once the first frame is shown,
    /// written once.
    /// </summary>
    public void FirstFrameShown(Engine e, DateTimeOffset shownAt, long drawCalls)
    {
        if (firstFrameShown || !options.Stats) return;
        firstFrameShown = true;
        double sinceStart = (shownAt - Process.GetCurrentProcess().StartTime.ToUniversalTime()).TotalMilliseconds;
        e.Log.Write(string.Create(CultureInfo.InvariantCulture,
            $"stats: first frame shown at {shownAt.ToUnixTimeMilliseconds() + shownAt.Ticks % TimeSpan.TicksPerMillisecond / 10000.0:0.0} unix ms, {sinceStart:0} ms after the process started, stage {e.CurrentStage}, {drawCalls} draw calls"));
    }

    /// <summary>The memory at exit and the run's peak.</summary>
    public void AtExit(Engine e, SceneRenderer? renderer)
    {
        if (!options.Stats) return;
        if (renderer != null) e.Log.Write($"stats: at exit: {MemoryReport(renderer)}");
        if (AppInfo.PeakResidentMiB() is double peak)
            e.Log.Write(string.Create(CultureInfo.InvariantCulture, $"stats: peak resident memory {peak:0.0} MiB"));
    }
}
