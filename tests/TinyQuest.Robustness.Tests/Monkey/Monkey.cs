using TinyQuest.Host;
using TinyQuest.Platform;
using TinyQuest.Platform.Headless;

namespace TinyQuest.Robustness.Tests;

public sealed class MonkeyOptions
{
    public int Seed { get; init; } = 1;
    /// <summary>Frames to play in all (over every boot).</summary>
    public long Frames { get; init; } = 20_000;
    /// <summary>When set, the run also ends once this many events (pauses not counted) have been sent.</summary>
    public long? Events { get; init; }
    /// <summary>Frames between two way-out probes.</summary>
    public int ProbeEvery { get; init; } = 1_500;
    /// <summary>Frames between two memory samples.</summary>
    public int SampleEvery { get; init; } = 500;
    /// <summary>Frames between two node counts.</summary>
    public int CountEvery { get; init; } = 10;
    /// <summary>Game seconds without a stage change or a tap that reached a control before the stage counts as stuck.</summary>
    public float StuckSeconds { get; init; } = 120;
    /// <summary>How long the host's rewarded video plays, and how long until the next one is ready.</summary>
    public float VideoSeconds { get; init; } = 0.5f;
    /// <summary>Where preferences and the log go; null keeps preferences in memory.</summary>
    public string? DataDir { get; init; }
}

/// <summary>
/// A UI monkey: with a fixed seed it sends random taps (half of them on controls picked from the node tree, half on
/// random screen points), drags and keys (Escape, arrows, Enter) to whatever is shown, the desktop host's layers
/// included, between random pauses. <see cref="Act"/> sends one event; <see cref="Run"/> plays a long session over the
/// real desktop host, boots again whenever the exit question is confirmed, probes the way back to the menu every so
/// often, and measures errors, node counts and memory.
/// </summary>
public sealed class Monkey
{
    /// <summary>Window sizes the boots take in turn: a phone, a 4:3 tablet, a tall phone.</summary>
    public static readonly (int W, int H)[] Screens = { (540, 960), (768, 1024), (540, 1170) };

    public static readonly string[] Stages = { "Loading", "Menu", "Main", "MainGame", "FindGame", "PictureGame", "WordGame", "Sun_Main", "Sun_WordGame" };

    // How to walk from one stage to another with real taps: the controls to press, in order.
    static readonly (string From, string To, string[] Taps)[] Routes =
    {
        ("Menu", "MainGame", new[] { "Canvas/Menu/btn_play" }),
        ("Menu", "FindGame", new[] { "Canvas/Menu/btn_diff" }),
        ("Menu", "Main", new[] { "Canvas/Menu/btn_more" }),
        ("Main", "Menu", new[] { "Canvas/Main/btn_back" }),
        ("Main", "PictureGame", new[] { "Canvas/Main/btn_picture" }),
        ("Main", "WordGame", new[] { "Canvas/Main/btn_word" }),
        ("Main", "Sun_Main", new[] { "Canvas/Main/btn_contest" }),
        ("Sun_Main", "Sun_WordGame", new[] { "Canvas/Sun_Main/Panel/btnStart", "Canvas/Sun_Main/objSelect/scrollpane/Viewport/Content/item0" }),
    };

    static readonly Key[] Arrows = { Key.Left, Key.Right, Key.Up, Key.Down };

    readonly Random rnd;
    readonly MonkeyOptions options;
    readonly List<Node> targets = new(), handlers = new(), draggables = new();
    readonly Queue<string> recent = new();

    public Monkey(MonkeyOptions? options = null)
    {
        this.options = options ?? new MonkeyOptions();
        rnd = new Random(this.options.Seed);
    }

    public Dictionary<string, long> EventsByKind { get; } = new();
    public long Events { get; private set; }
    /// <summary>Whether the last tap or drag was pressed on a control (a node with a button or pointer events).</summary>
    public bool LastPressReachedControl { get; private set; }

    // ---- single events ----

    /// <summary>Sends one random event (a tap, a drag, a key or a pause), then lets a few frames pass.</summary>
    public void Act(HeadlessGame game)
    {
        double r = rnd.NextDouble();
        LastPressReachedControl = false;
        if (r < 0.55) Tap(game);
        else if (r < 0.70) Drag(game);
        else if (r < 0.85) Press(game);
        else { int n = rnd.Next(1, 90); Count("pause", game, $" {n} frames"); game.Frames(n); }
        game.Frames(rnd.Next(0, 8));
    }

    void Count(string kind, HeadlessGame game, string detail = "")
    {
        EventsByKind[kind] = EventsByKind.GetValueOrDefault(kind) + 1;
        if (kind != "pause") Events++;
        Note($"{game.Engine.CurrentStage}@{game.Engine.Time:0.00}: {kind}{detail}");
    }

    void Note(string what)
    {
        recent.Enqueue(what);
        if (recent.Count > 24) recent.Dequeue();
    }

    /// <summary>Passes every call on to the real host, telling an observer first.</summary>
    sealed class TracingHost(IHostActivity inner, Action<string, object?[]> seen) : IHostActivity
    {
        public object? Call(string method, object?[] args)
        {
            seen(method, args);
            return inner.Call(method, args);
        }
    }

    /// <summary>The last events sent, oldest first, with the stage and game time they were sent at.</summary>
    public IReadOnlyCollection<string> RecentEvents => recent.ToArray();

    void Tap(HeadlessGame game)
    {
        Vec2 p;
        if (rnd.Next(2) == 0 && PickTarget(game) is { } n) { p = PointIn(game, n); Count("tap on a node", game, " " + n.Path); }
        else { p = RandomPoint(game); Count("tap on a point", game, $" ({p.X:0},{p.Y:0})"); }
        game.TapAt(p);
        LastPressReachedControl = WayOut.Handler(game.Engine.Events.LastPressTarget) != null;
    }

    void Drag(HeadlessGame game)
    {
        Scan(game);
        var from = draggables.Count > 0 && rnd.Next(2) == 0 ? PointIn(game, draggables[rnd.Next(draggables.Count)]) : RandomPoint(game);
        var to = RandomPoint(game);
        Count("drag", game, $" ({from.X:0},{from.Y:0})→({to.X:0},{to.Y:0})");
        game.Drag(from, to, rnd.Next(2, 15));
        LastPressReachedControl = WayOut.Handler(game.Engine.Events.LastPressTarget) != null;
    }

    void Press(HeadlessGame game)
    {
        double r = rnd.NextDouble();
        var k = r < 0.45 ? Key.Escape : r < 0.8 ? Arrows[rnd.Next(Arrows.Length)] : Key.Enter;
        Count("key " + k, game);
        game.Press(k);
    }

    /// <summary>A graphic that catches taps, four times in five one that a control handles.</summary>
    Node? PickTarget(HeadlessGame game)
    {
        Scan(game);
        if (handlers.Count > 0 && rnd.Next(5) != 0) return handlers[rnd.Next(handlers.Count)];
        return targets.Count > 0 ? targets[rnd.Next(targets.Count)] : null;
    }

    void Scan(HeadlessGame game)
    {
        targets.Clear(); handlers.Clear(); draggables.Clear();
        var screen = new Rect(0, 0, game.Engine.ScreenWidth, game.Engine.ScreenHeight);
        foreach (var r in game.Engine.Scene.SortedRoots()) Scan(r, screen);
    }

    void Scan(Node n, Rect screen)
    {
        if (!n.ActiveSelf || n.IsDestroyed) return;
        if (n.GetComponent<GroupAlpha>() is { BlocksRaycasts: false }) return;
        bool catches = false;
        foreach (var c in n.Components) if (c is Graphic { RaycastTarget: true }) { catches = true; break; }
        if (catches && Overlaps(n.ScreenRect, screen))
        {
            targets.Add(n);
            if (WayOut.Handler(n) is { } h)
            {
                handlers.Add(n);
                if (h.GetComponent<PointerEvents>() is { } pe && pe.Handles(PointerEventType.Drag)) draggables.Add(n);
            }
        }
        foreach (var c in n.Children) Scan(c, screen);
    }

    static bool Overlaps(Rect a, Rect b) => a.Width > 0 && a.Height > 0 && a.X < b.XMax && b.X < a.XMax && a.Y < b.YMax && b.Y < a.YMax;

    Vec2 PointIn(HeadlessGame game, Node n)
    {
        var r = n.LocalRect;
        var p = n.WorldMatrix.Apply(new Vec2(r.X + r.Width * (float)(0.1 + 0.8 * rnd.NextDouble()), r.Y + r.Height * (float)(0.1 + 0.8 * rnd.NextDouble())));
        return new Vec2(Math.Clamp(p.X, 0, game.Engine.ScreenWidth - 1), Math.Clamp(p.Y, 0, game.Engine.ScreenHeight - 1));
    }

    Vec2 RandomPoint(HeadlessGame game) =>
        new((float)(rnd.NextDouble() * game.Engine.ScreenWidth), (float)(rnd.NextDouble() * game.Engine.ScreenHeight));

    // ---- walking to a stage ----

    /// <summary>Walks to a stage along the known routes with real taps; false when a control was missing or covered.</summary>
    public static bool Navigate(HeadlessGame game, string target)
    {
        var path = RouteTo(game.Engine.CurrentStage, target);
        if (path == null) return false;
        foreach (var (_, to, taps) in path)
        {
            foreach (var t in taps)
            {
                var n = game.Find(t);
                if (n == null || !n.ActiveInHierarchy || WayOut.PointReaching(game.Engine, n) is not { } p) return false;
                game.TapAt(p);
                game.Seconds(0.5f);
            }
            // The contest lobby matches an opponent for five seconds before the round opens.
            if (!game.RunUntil(() => game.Engine.CurrentStage == to, 7)) return false;
            game.Frames(2);
        }
        return true;
    }

    static List<(string, string, string[])>? RouteTo(string? from, string to)
    {
        if (from == null) return null;
        var prev = new Dictionary<string, (string, string, string[])>();
        var queue = new Queue<string>();
        queue.Enqueue(from);
        var seen = new HashSet<string> { from };
        while (queue.Count > 0)
        {
            var s = queue.Dequeue();
            if (s == to)
            {
                var path = new List<(string, string, string[])>();
                for (var at = to; at != from; at = prev[at].Item1) path.Insert(0, prev[at]);
                return path;
            }
            foreach (var e in Routes)
                if (e.From == s && seen.Add(e.To)) { prev[e.To] = e; queue.Enqueue(e.To); }
        }
        return null;
    }

    // ---- the long run ----

    /// <summary>Plays the whole game for <see cref="MonkeyOptions.Frames"/> frames over the real desktop host.</summary>
    public MonkeyReport Run()
    {
        var report = new MonkeyReport();
        long frames = 0, nextProbe = options.ProbeEvery, nextSample = 0, lastProgress = 0;
        GameSession? session = null;

        void Boot()
        {
            // Every second boot the host reports debug mode (the arrow keys then jump levels, below zero too); every
            // third one it is the channel that offers clearing the progress; the window size changes from boot to boot.
            var hostSettings = new HostSettings
            {
                VideoSeconds = options.VideoSeconds, VideoReloadSeconds = options.VideoSeconds,
                Debug = report.Boots % 2 == 1, Channel = report.Boots % 3 == 2 ? "huawei" : "desktop",
            };
            var (w, h) = Screens[report.Boots % Screens.Length];
            session = new GameSession(desktopHost: hostSettings, dataDir: options.DataDir, seed: options.Seed + report.Boots, width: w, height: h);
            report.Boots++;
            var s = session;
            s.Engine.StageLoaded += name => { report.Visit(name); lastProgress = frames; Note($"→ stage {name}"); };
            // The game's calls to the host go into the trail of recent events too (the host answers as before).
            s.Engine.Host = new TracingHost(s.Desktop!, (method, args) =>
            {
                if (method is "playVideo" or "isVideoReady" or "showPrivacy" or "esc" or "gamePause") Note($"host {method}({string.Join(", ", args)})");
            });
            s.Game.Log.Written += line =>
            {
                if (GameSession.IsError(line) && report.ErrorContexts.Count < 10)
                    report.ErrorContexts.Add($"{line}\n    after: {string.Join("\n           ", recent)}");
            };
            s.Engine.FrameEnded += () =>
            {
                frames++;
                if (frames % options.CountEvery == 0) report.CountNodes(s.Engine);
            };
            s.Game.Boot("Loading");
        }

        void EndSession()
        {
            var s = session!;
            report.ErrorCount += s.Engine.ErrorCount;
            report.ErrorLineCount += s.ErrorLineCount;
            foreach (var l in s.ErrorLines) if (report.Errors.Count < 200) report.Errors.Add(l);
            foreach (var c in s.Desktop!.Calls)
            {
                // Game states are told apart (pass, fail ...), since they show which outcomes were reached.
                var key = c.Method == "gamePause" && c.Args.Count > 0 ? $"gamePause({c.Args[0]})" : c.Method;
                report.HostCalls[key] = report.HostCalls.GetValueOrDefault(key) + 1;
            }
            s.Dispose();
            session = null;
        }

        Boot();
        while (frames < options.Frames && !(options.Events is long most && Events >= most))
        {
            var s = session!;
            if (s.Engine.QuitRequested)
            {
                // The exit question was confirmed: the window would close. Start the app again.
                report.Quits++;
                EndSession();
                Boot();
                continue;
            }
            if (frames >= nextSample)
            {
                report.Memory.Add((frames, GC.GetTotalMemory(true)));
                nextSample += options.SampleEvery;
            }
            try
            {
                if (frames >= nextProbe)
                {
                    nextProbe = frames + options.ProbeEvery;
                    Probe(s, report);
                    lastProgress = frames;
                    // Now and then walk on to the stage seen least, so that a long run covers every stage.
                    if (s.Engine.CurrentStage is "Menu" or "Main" && rnd.Next(3) != 0)
                    {
                        var least = Stages.Skip(1).OrderBy(st => report.Visits.GetValueOrDefault(st)).First();
                        Navigate(s.Game, least);
                    }
                    continue;
                }
                Act(s.Game);
                if (LastPressReachedControl) lastProgress = frames;
                if (frames - lastProgress > options.StuckSeconds / s.Game.StepSeconds)
                {
                    report.Stuck.Add($"frame {frames}: {options.StuckSeconds} s on {s.Engine.CurrentStage} without a stage change or a tap on a control");
                    Probe(s, report);
                    lastProgress = frames;
                }
            }
            catch (Exception e)
            {
                // An exception out of the engine's frame: the app would have crashed. Note it and start again.
                report.Escaped.Add($"frame {frames} on {s.Engine.CurrentStage}: {e}");
                EndSession();
                Boot();
            }
        }
        EndSession();
        report.Frames = frames;
        report.Events = Events;
        foreach (var (k, v) in EventsByKind) report.EventsByKind[k] = v;
        report.Memory.Add((frames, GC.GetTotalMemory(true)));
        return report;
    }

    static void Probe(GameSession s, MonkeyReport report)
    {
        var before = $"{s.Engine.CurrentStage} with {s.Engine.Scene.CountNodes()} nodes" +
                     (s.Desktop != null && WayOut.HostLayerShown(s.Desktop) ? " and a host layer shown" : "");
        var result = WayOut.Find(s.Game, s.Desktop);
        report.Probes++;
        report.MaxProbeMoves = Math.Max(report.MaxProbeMoves, result.Moves);
        if (!result.Reached) report.FailedProbes.Add($"from {before}: {result}");
    }
}
