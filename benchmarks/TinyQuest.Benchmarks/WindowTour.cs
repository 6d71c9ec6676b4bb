using System.Diagnostics;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;
using TinyQuest.Desktop.Audio;
using TinyQuest.Desktop.Rendering;
using TinyQuest.Game;
using TinyQuest.Host;
using TinyQuest.Platform;
using XnaGame = Microsoft.Xna.Framework.Game;

namespace TinyQuest.Benchmarks;

public sealed class WindowTourOptions
{
    public int Frames { get; init; } = 300;
    public double WarmSeconds { get; init; } = 1;
    public int Switches { get; init; } = 5;
    public int Width { get; init; } = 540;
    public int Height { get; init; } = 960;
    /// <summary>Folder for a screenshot of every stage in steady state, or null.</summary>
    public string? ShotDir { get; init; }
    /// <summary>Only the 学一学 cards on the hub, not the tour.</summary>
    public bool LearnOnly { get; init; }
}

public sealed record WindowStageFigures(string Stage, Timing Update, Timing Draw, double UpdateBytes, double DrawBytes,
    double DrawCalls, long MaxDrawCalls, double Sprites, double TextureBinds, Timing Tick, int Items, double RssMiB,
    int AllocatingUpdates, int AllocatingDraws, int Frames);

public sealed record LearnWindowFigures(double FirstOpenMs, Timing Open, int Opens, Timing Update, Timing Draw, double BytesPerFrame, int Frames, string Character, int Strokes);

public sealed record RawFigures(string Stage, Timing EngineUpdate, Timing EngineDraw, Timing Raw, long EngineCalls, long RawCalls,
    int Quads, int TextRuns, int Glyphs, long DifferentPixels);

/// <summary>
/// The game in a real window with the desktop renderer, host and audio, as the app runs it but at a fixed 1/60 s step
/// and without waiting for the display: a tour of every stage measuring each in steady state, stage switches, peak
/// memory, and the heaviest stage's frame replayed by a raw SpriteBatch loop.
/// </summary>
public sealed class WindowTour : XnaGame
{
    const float Step = GameSession.Step;
    const float LoadingSpan = 1.8f;

    readonly WindowTourOptions o;
    readonly GraphicsDeviceManager graphics;
    readonly string dataDir = Path.Combine(Path.GetTempPath(), "tq-bench-window-" + Guid.NewGuid().ToString("N")[..12]);
    Engine engine = null!;
    DesktopHost host = null!;
    SceneRenderer renderer = null!;
    SpriteBatch rawBatch = null!;
    IEnumerator<bool> script = null!;
    int width, height;

    // What the current tick does and what the last tick cost.
    bool runEngine = true;
    RawReplay? replay;
    RenderTarget2D? target;
    long updateTicks, drawTicks, updateBytes, drawBytes, tickStart, lastTick, drawEnd;
    GraphicsMetrics drawMetrics;
    bool drew;

    public WindowTour(WindowTourOptions options)
    {
        o = options;
        graphics = new GraphicsDeviceManager(this)
        {
            PreferredBackBufferWidth = o.Width, PreferredBackBufferHeight = o.Height,
            SynchronizeWithVerticalRetrace = false, GraphicsProfile = GraphicsProfile.Reach,
        };
        IsFixedTimeStep = false;
    }

    public List<WindowStageFigures> Stages { get; } = new();
    public List<SwitchFigures> Switches { get; } = new();
    public RawFigures? Raw { get; private set; }
    public double PeakMiB { get; private set; }
    public int ScriptErrors { get; private set; }
    public string? Failure { get; private set; }

    protected override void Initialize()
    {
        base.Initialize();
        width = GraphicsDevice.PresentationParameters.BackBufferWidth;
        height = GraphicsDevice.PresentationParameters.BackBufferHeight;
        GameStatics.Reset();
        engine = new Engine(new EngineOptions
        {
            AssetsRoot = Repo.Assets, DataDir = dataDir, ScreenWidth = width, ScreenHeight = height, Seed = 1,
            LogToConsole = false, ScriptAssemblies = TinyQuest.Desktop.Program.ScriptAssemblies,
        });
        host = new DesktopHost(engine, new HostSettings { DataDir = dataDir });
        engine.Host = host;
        engine.Audio = MonoGameAudio.Create(engine.Log);
        var text = new TextRenderer(engine.Resources.Locate(Path.Combine("fonts", "LXGWWenKai-Subset.ttf")), engine.Log);
        renderer = new SceneRenderer(GraphicsDevice, new GpuTextures(GraphicsDevice, engine.Log), text);
        rawBatch = new SpriteBatch(GraphicsDevice);
        if (!engine.LoadStageNow("Loading")) throw new InvalidOperationException("the loading stage did not load: " + engine.LastError);
        script = Script().GetEnumerator();
    }

    protected override void Update(GameTime gameTime)
    {
        long now = Stopwatch.GetTimestamp();
        lastTick = tickStart == 0 ? 0 : now - tickStart;
        tickStart = now;
        bool more;
        try { more = script.MoveNext(); }
        catch (Exception e) { Failure = e.ToString(); more = false; }
        if (!more) { Exit(); return; }
        drew = false;
        if (runEngine)
        {
            long a0 = GC.GetAllocatedBytesForCurrentThread();
            long t0 = Stopwatch.GetTimestamp();
            engine.Frame(Step);
            updateTicks = Stopwatch.GetTimestamp() - t0;
            updateBytes = GC.GetAllocatedBytesForCurrentThread() - a0;
        }
        else { updateTicks = 0; updateBytes = 0; }
        base.Update(gameTime);
    }

    protected override void Draw(GameTime gameTime)
    {
        var device = GraphicsDevice;
        if (target != null) device.SetRenderTarget(target);
        device.Clear(Microsoft.Xna.Framework.Color.Black);
        var m0 = device.Metrics;
        long a0 = GC.GetAllocatedBytesForCurrentThread();
        long t0 = Stopwatch.GetTimestamp();
        if (replay != null) replay.Draw(device, rawBatch);
        else renderer.Draw(engine, width, height);
        drawEnd = Stopwatch.GetTimestamp();
        if (replay == null) renderer.FrameShown();
        drawTicks = drawEnd - t0;
        drawBytes = GC.GetAllocatedBytesForCurrentThread() - a0;
        drawMetrics = device.Metrics - m0;
        if (target != null) device.SetRenderTarget(null);
        drew = true;
        base.Draw(gameTime);
    }

    // ---- the tour, one step per frame: a step runs before the frame's update and sees the last frame's costs ----

    IEnumerable<bool> Script()
    {
        yield return true;
        if (o.ShotDir != null)
        {
            foreach (var s in Shots(o.ShotDir)) yield return s;
            yield break;
        }
        if (o.LearnOnly)
        {
            while (engine.CurrentStage == "Loading") yield return true;
            foreach (var s in SwitchTo("Main", first: true)) yield return s;
            // A minute on the hub, as the whole tour spends on the menu: the banner has shown each of its lines (whose
            // glyphs are rasterised the first time) before the card's frames are measured.
            for (int i = 0; i < 3700; i++) yield return true;
            foreach (var s in LearnCards()) yield return s;
            yield break;
        }
        foreach (var stage in GameSession.Stages)
        {
            if (stage != "Loading")
            {
                if (engine.CurrentStage == "Loading")
                {
                    // The loading stage hands over to the menu by itself; the ad facade it makes is needed from then on.
                    engine.LoadStageNow("Loading");
                    while (engine.CurrentStage == "Loading") yield return true;
                    yield return true;
                }
                foreach (var s in SwitchTo(stage, first: true)) yield return s;
            }
            foreach (var s in Steady(stage)) yield return s;
        }
        for (int round = 0; round < o.Switches; round++)
            foreach (var stage in GameSession.Stages)
            {
                if (stage == "Loading") continue;
                foreach (var s in SwitchTo(stage, first: false)) yield return s;
                for (int i = 0; i < 3; i++) yield return true;
            }
        Switches.AddRange(GameSession.Stages.Where(s => s != "Loading").Select(s => new SwitchFigures(s, firstSwitch[s], laterSwitch[s])));
        foreach (var s in RawLoop(Stages.MaxBy(f => f.Items)!.Stage)) yield return s;
        PeakMiB = ProcStatus.PeakMiB;
        ScriptErrors = engine.ErrorCount;
    }

    /// <summary>
    /// A screenshot of every stage after a fixed number of frames from its start, the same in every run, so that two
    /// runs (before and after a change to the renderer) can be compared picture by picture.
    /// </summary>
    IEnumerable<bool> Shots(string dir)
    {
        Directory.CreateDirectory(dir);
        foreach (var stage in GameSession.Stages)
        {
            if (stage == "Loading") for (int i = 0; i < 30; i++) yield return true;
            else
            {
                if (engine.CurrentStage == "Loading") while (engine.CurrentStage == "Loading") yield return true;
                foreach (var s in SwitchTo(stage, first: true)) yield return s;
                for (int i = 0; i < 180; i++) yield return true;
            }
            target = new RenderTarget2D(GraphicsDevice, width, height, false, SurfaceFormat.Color, DepthFormat.None);
            yield return true;
            using (var f = File.Create(Path.Combine(dir, stage + ".png"))) target.SaveAsPng(f, width, height);
            target.Dispose();
            target = null;
        }
    }

    /// <summary>学一学 in the window: a card opened to its first frame on screen, then the frames while its strokes are drawn.</summary>
    public LearnWindowFigures? Learn { get; private set; }

    IEnumerable<bool> LearnCards()
    {
        var hub = engine.Scene.FindPath("Canvas/Main") ?? throw new InvalidOperationException("the hub has no Canvas/Main");
        var data = ReadingData.Shared;
        var chars = data.StrokeCharacters.ToList();
        const int Opens = 60;
        var open = new long[Opens];
        double first = 0;
        for (int i = 0; i <= Opens; i++)
        {
            var ch = chars[(i * 37 + 1) % chars.Count];
            long t0 = Stopwatch.GetTimestamp();
            var card = LearnCard.Open(hub, new[] { new LearnItem(ch, ch, 0) })!;
            yield return true; // the frame that updates and draws the card, its strokes uploaded
            long ticks = drawEnd - t0;
            if (i == 0) first = Timing.Ms(ticks); else open[i - 1] = ticks;
            card.CloseAll();
            yield return true;
        }
        var many = chars.OrderByDescending(c => data.Strokes(c)!.Count).First();
        var animating = LearnCard.Open(hub, new[] { new LearnItem(many, many, 0) })!;
        // One whole pass first, so that every stroke's name has been laid out once, as on a card watched again.
        while (animating.StrokesDone < animating.StrokeCount) yield return true;
        animating.Replay();
        yield return true;
        int frames = (int)(animating.StrokeCount * LearnCard.StrokeSeconds * 60) - 4;
        var update = new long[frames];
        var draw = new long[frames];
        long bytes = 0;
        for (int i = 0; i < frames; i++)
        {
            yield return true;
            update[i] = updateTicks; draw[i] = drawTicks; bytes += updateBytes + drawBytes;
        }
        Learn = new LearnWindowFigures(first, Timing.Of(open, Opens), Opens, Timing.Of(update, frames), Timing.Of(draw, frames), (double)bytes / frames, frames, many, animating.StrokeCount);
    }

    readonly Dictionary<string, SwitchTime> firstSwitch = new();
    readonly Dictionary<string, List<SwitchTime>> laterSwitch = GameSession.Stages.ToDictionary(s => s, _ => new List<SwitchTime>());

    /// <summary>LoadStage as a script calls it, then the frame that builds and draws the new stage, and one more, in which its scripts start.</summary>
    IEnumerable<bool> SwitchTo(string stage, bool first)
    {
        long loaded = 0;
        void OnLoaded(string _) => loaded = Stopwatch.GetTimestamp();
        engine.StageLoaded += OnLoaded;
        long t0 = Stopwatch.GetTimestamp();
        engine.LoadStage(stage);
        yield return true; // this frame loads the stage at its end and draws it
        long drawn = drawEnd;
        yield return true;
        engine.StageLoaded -= OnLoaded;
        if (engine.CurrentStage != stage) throw new InvalidOperationException($"stage '{stage}' did not open: {engine.LastError}");
        var t = new SwitchTime(Timing.Ms(loaded - t0), Timing.Ms(drawn - t0), Timing.Ms(drawEnd - t0));
        if (first) firstSwitch[stage] = t; else laterSwitch[stage].Add(t);
    }

    /// <summary>Settles the stage, warms it up, then measures its frames; the loading stage is entered again before it hands over.</summary>
    IEnumerable<bool> Steady(string stage)
    {
        float since = 0;
        bool Keep()
        {
            if (engine.CurrentStage == stage && !(stage == "Loading" && since >= LoadingSpan)) return false;
            engine.LoadStageNow(stage);
            since = 0;
            return true;
        }
        // On the menu, the first stage with the host's banner, a whole minute: the banner changes its line every 20 s,
        // and each line's glyphs are rasterised (and allocated) the first time it shows.
        int settle = stage switch { "Loading" => 30, "Menu" => 3700, _ => 180 };
        for (int i = 0; i < settle; i++) { Keep(); since += Step; yield return true; }

        // Warm up for a while (the JIT compiles optimised code some time after the first calls) and for at least 12 s of
        // play, so that a countdown has shown every digit and the glyphs of the stage are in the atlas.
        var warm = Stopwatch.StartNew();
        for (int f = 0; warm.Elapsed.TotalSeconds < o.WarmSeconds || f < 720; f++)
        {
            if (Keep()) for (int i = 0; i < 30; i++) { since += Step; yield return true; }
            since += Step;
            yield return true;
        }

        int n = o.Frames;
        long[] update = new long[n], draw = new long[n], tick = new long[n];
        long ub = 0, db = 0, calls = 0, maxCalls = 0, sprites = 0, binds = 0;
        int k = 0, allocUpdate = 0, allocDraw = 0;
        bool skip = true; // the first step has no measured frame before it
        while (k < n)
        {
            if (Keep()) { for (int i = 0; i < 30; i++) { since += Step; yield return true; } skip = true; }
            since += Step;
            yield return true;
            if (skip) { skip = false; continue; }
            // The frame just before this step.
            if (!drew || engine.CurrentStage != stage) { skip = true; continue; }
            update[k] = updateTicks; draw[k] = drawTicks; tick[k] = lastTick;
            ub += updateBytes; db += drawBytes;
            if (updateBytes > 0) allocUpdate++;
            if (drawBytes > 0) allocDraw++;
            calls += drawMetrics.DrawCount; maxCalls = Math.Max(maxCalls, drawMetrics.DrawCount);
            sprites += drawMetrics.SpriteCount; binds += drawMetrics.TextureCount;
            k++;
            skip = false;
        }
        Stages.Add(new WindowStageFigures(stage, Timing.Of(update, n), Timing.Of(draw, n), (double)ub / n, (double)db / n,
            (double)calls / n, maxCalls, (double)sprites / n, (double)binds / n, Timing.Of(tick, n), renderer.LastItemCount, ProcStatus.RssMiB,
            allocUpdate, allocDraw, n));
    }

    /// <summary>
    /// Records one frame of the stage from the renderer, checks that replaying it gives the same pixels, then alternates
    /// blocks of engine frames (update and draw) and raw replays of the recorded frame.
    /// </summary>
    IEnumerable<bool> RawLoop(string stage)
    {
        foreach (var s in SwitchTo(stage, first: false)) yield return s;
        for (int i = 0; i < 180; i++) yield return true;
        var rec = new RawReplay();
        // The recorded frame, drawn into a target; then its replay into another, to compare.
        target = new RenderTarget2D(GraphicsDevice, width, height, false, SurfaceFormat.Color, DepthFormat.None);
        renderer.Recorder = rec;
        yield return true;
        renderer.Recorder = null;
        var enginePixels = new Microsoft.Xna.Framework.Color[width * height];
        target.GetData(enginePixels);
        runEngine = false;
        replay = rec;
        yield return true;
        var rawPixels = new Microsoft.Xna.Framework.Color[width * height];
        target.GetData(rawPixels);
        target.Dispose();
        target = null;
        long different = 0;
        for (int i = 0; i < enginePixels.Length; i++) if (enginePixels[i] != rawPixels[i]) different++;

        const int Block = 100, Rounds = 10;
        var eu = new List<long>(); var ed = new List<long>(); var rd = new List<long>();
        long engineCalls = 0, rawCalls = 0;
        for (int round = 0; round < Rounds + 1; round++)
        {
            for (int pass = 0; pass < 2; pass++)
            {
                bool raw = pass == 1;
                runEngine = !raw;
                replay = raw ? rec : null;
                yield return true; // the mode takes effect with this frame
                for (int i = 0; i < Block; i++)
                {
                    yield return true;
                    if (round == 0) continue; // the first round warms both loops
                    if (raw) { rd.Add(drawTicks); rawCalls = drawMetrics.DrawCount; }
                    else { eu.Add(updateTicks); ed.Add(drawTicks); engineCalls = drawMetrics.DrawCount; }
                }
            }
        }
        runEngine = true;
        replay = null;
        Raw = new RawFigures(stage, Timing.Of(eu.ToArray(), eu.Count), Timing.Of(ed.ToArray(), ed.Count), Timing.Of(rd.ToArray(), rd.Count),
            engineCalls, rawCalls, rec.Quads, rec.TextRuns, rec.Glyphs, different);
        yield return true;
    }

    protected override void Dispose(bool disposing)
    {
        if (disposing)
        {
            engine?.Dispose();
            host?.Dispose();
            renderer?.Text.Dispose();
            renderer?.Textures.Dispose();
            renderer?.Dispose();
            rawBatch?.Dispose();
            try { Directory.Delete(dataDir, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        }
        base.Dispose(disposing);
    }

    // ---- tables ----

    public Table StageTable()
    {
        var t = Table.Numbers("stage", "update µs mean / p50 / p99", "draw submission µs mean / p50 / p99", "B/frame update / draw",
            "allocating frames update / draw", "draw calls (max)", "sprites", "texture binds", "whole frame µs mean / p50 / p99", "draw items", "RSS MiB");
        foreach (var f in Stages)
            t.Row(f.Stage, f.Update.Short, f.Draw.Short, $"{Fmt.B(f.UpdateBytes)} / {Fmt.B(f.DrawBytes)}", $"{f.AllocatingUpdates} / {f.AllocatingDraws} of {f.Frames}",
                $"{f.DrawCalls:0.#} ({f.MaxDrawCalls})", $"{f.Sprites:0}", $"{f.TextureBinds:0.#}", f.Tick.Short, f.Items, $"{f.RssMiB:0}");
        return t;
    }

    public Table RawTable()
    {
        var r = Raw!;
        var t = Table.Numbers("loop", "µs per frame mean / p50 / p99", "draw calls", "vs raw (mean)");
        double raw = r.Raw.Mean;
        t.Row("raw SpriteBatch + FontStashSharp replay", r.Raw.Short, r.RawCalls, "1.00x");
        t.Row("engine draw submission (SceneRenderer.Draw)", r.EngineDraw.Short, r.EngineCalls, $"{r.EngineDraw.Mean / raw:0.00}x");
        t.Row("engine update + draw submission", $"{Timing.F(r.EngineUpdate.Mean + r.EngineDraw.Mean)} (update {r.EngineUpdate.Short})", r.EngineCalls,
            $"{(r.EngineUpdate.Mean + r.EngineDraw.Mean) / raw:0.00}x");
        return t;
    }
}
