using System.Buffers;
using System.Collections.Concurrent;
using System.Reflection;
using TinyQuest.Platform.Tweens;

namespace TinyQuest.Platform;

public sealed class EngineOptions
{
    /// <summary>The assets folder: stages/, Resources/, StreamingAssets/, fonts/.</summary>
    public required string AssetsRoot { get; init; }
    /// <summary>A folder laid out like the assets folder whose files take precedence.</summary>
    public string? ContentRoot { get; init; }
    /// <summary>Writable data folder: prefs.json, the log, the event log. Null keeps preferences in memory only.</summary>
    public string? DataDir { get; init; }
    public int ScreenWidth { get; init; } = 540;
    public int ScreenHeight { get; init; } = 960;
    public IHostActivity? Host { get; init; }
    public IAudioOutput? Audio { get; init; }
    public int? Seed { get; init; }
    public bool LogToConsole { get; init; } = true;
    public IEnumerable<Assembly> ScriptAssemblies { get; init; } = Array.Empty<Assembly>();
}

/// <summary>
/// The engine: one scene, one script thread. A frame runs: host messages and finished web requests, pointer input,
/// the back key, Start of new scripts, Update of every active script, tweens, delayed tasks, audio and particles, then
/// the destruction of nodes marked during the frame and, last, a stage switch if one was asked for.
/// While the game is suspended (the host covers it, or the window is minimised) game time stands still: only
/// scripts that run while suspended tick, and host messages wait; game sounds pause and resume where they were.
/// </summary>
public sealed class Engine : IDisposable
{
    static Engine? current;
    public static Engine Current => current ?? throw new InvalidOperationException("no engine is running");
    public static Engine? CurrentOrNull => current;

    readonly List<Behaviour> behaviours = new();
    readonly List<Behaviour> pendingStart = new();
    readonly List<Node> destroyQueue = new();
    readonly List<AudioSource> playing = new();
    readonly List<ParticleEffect> bursts = new();
    readonly ConcurrentQueue<(string Node, string Method, string? Arg)> messages = new();
    readonly Dictionary<string, ScriptTable> scriptTypes = new(StringComparer.Ordinal);
    internal readonly List<TaskRoutine> Tasks = new();
    string? pendingStage;
    bool loadingStage, walkingTasks;

    public Engine(EngineOptions o)
    {
        current = this;
        Log = new DebugLog { Console = o.LogToConsole };
        if (o.DataDir != null)
        {
            // A data folder that cannot be made (a file of that name, a read-only parent) costs only its files: each
            // store then says for itself what it cannot read or write.
            try { Directory.CreateDirectory(o.DataDir); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
            {
                Log.Write($"data folder '{o.DataDir}' cannot be made ({DataFile.Cause(e)}); progress is kept in memory");
            }
            Log.OpenFile(System.IO.Path.Combine(o.DataDir, "log.txt"));
        }
        DataPath = o.DataDir ?? System.IO.Path.Combine(System.IO.Path.GetTempPath(), "tinyquest-memory");
        Resources = new ResourceStore(o.AssetsRoot, o.ContentRoot, Log);
        Prefs = new Prefs(o.DataDir == null ? null : System.IO.Path.Combine(o.DataDir, "prefs.json"), Log, Storage);
        Web = new WebClient(Resources);
        Random = new RandomSource(o.Seed);
        Host = o.Host ?? new NoHost();
        Audio = o.Audio ?? new SilentAudioOutput();
        ScreenWidth = o.ScreenWidth; ScreenHeight = o.ScreenHeight;
        Scene = new Scene();
        Input = new InputState();
        Events = new EventSystem(this);
        Tweens = new TweenManager(this);
        foreach (var a in o.ScriptAssemblies) RegisterScripts(a);
        RegisterScripts(typeof(Engine).Assembly);
    }

    public Scene Scene { get; }
    public InputState Input { get; }
    public EventSystem Events { get; }
    public TweenManager Tweens { get; }
    public Prefs Prefs { get; }
    public ResourceStore Resources { get; }
    public WebClient Web { get; }
    public DebugLog Log { get; }
    /// <summary>The faults of the data folder met in this run (the menu tells the child once).</summary>
    public StorageFaults Storage { get; } = new();
    public RandomSource Random { get; }
    public IHostActivity Host { get; set; }
    public IAudioOutput Audio { get; set; }

    /// <summary>Game time: seconds of the frames run while the game was not suspended.</summary>
    public float Time { get; private set; }
    public float DeltaTime { get; private set; }
    /// <summary>Seconds of all frames, suspended or not: the clock of the host's own layers.</summary>
    public float RealTime { get; private set; }
    public int FrameCount { get; private set; }
    public int TargetFrameRate { get; set; } = 60;
    public int ScreenWidth { get; set; }
    public int ScreenHeight { get; set; }
    /// <summary>How the logical screen is shown in the window; a window of the screen's own size when no one says otherwise.</summary>
    public ScreenView View
    {
        get => view ?? ScreenView.Identity(ScreenWidth, ScreenHeight);
        set => view = value;
    }
    ScreenView? view;
    public string DataPath { get; }
    public string StreamingAssetsPath => Resources.StreamingAssetsPath;
    public string Version { get; set; } = "1.0.0";
    public string SystemLanguage { get; set; } = "ChineseSimplified";
    public string? CurrentStage { get; private set; }
    public Node? StageRoot { get; private set; }
    /// <summary>Errors raised by scripts and caught by the engine.</summary>
    public int ErrorCount { get; private set; }
    public string? LastError { get; private set; }
    public bool QuitRequested { get; private set; }
    /// <summary>
    /// Whether something in the last frame asks for it to be drawn whatever its draw list holds: particles running,
    /// input, a sound ending, a delayed task coming due, a host message, a stage loaded (see <see cref="RestRule"/>).
    /// A running tween does not by itself: what it moves shows in the draw list, and the depth-scale tweens that serve
    /// as timers move nothing drawn.
    /// </summary>
    public bool Stirred { get; private set; }

    public event Action<string>? StageLoaded;
    public event Action<string, string>? StageFailed;
    public event Action? FrameEnded;
    /// <summary>Raised once at the end of the run, after the nodes are destroyed and before the preferences are saved:
    /// the stores kept apart save what they could not save before.</summary>
    public event Action? Ending;

    // ---- scripts ----
    /// <summary>Lets stage layouts name the scripts of an assembly (by class name), from the tables generated for it.</summary>
    public void RegisterScripts(Assembly a)
    {
        foreach (var t in ScriptTables.Of(a))
            if (!t.Type.IsAbstract) scriptTypes[t.Type.Name] = t;
    }

    public Type? ResolveScript(string name) => ResolveScriptTable(name)?.Type;

    public ScriptTable? ResolveScriptTable(string name) => scriptTypes.GetValueOrDefault(name);

    internal void OnBehaviourAdded(Behaviour b)
    {
        behaviours.Add(b);
        if (!loadingStage && b.Node.ActiveInHierarchy) Awaken(b);
    }

    void Awaken(Behaviour b)
    {
        if (b.Awoken || b.Node.IsDestroyed) return;
        b.Awoken = true;
        try { b.Awake(); } catch (Exception e) { ReportScriptError(b, "Awake", e); }
        if (b.Node.IsDestroyed) return;
        pendingStart.Add(b);
        Notify(b);
    }

    /// <summary>Tells a woken script where its node stands now, once per change: OnEnable or OnDisable, never twice in a row.</summary>
    void Notify(Behaviour b)
    {
        bool on = !b.Removed && b.Node.ActiveInHierarchy;
        if (on == b.EnableNotified) return;
        b.EnableNotified = on;
        try { if (on) b.OnEnable(); else b.OnDisable(); }
        catch (Exception e) { ReportScriptError(b, on ? "OnEnable" : "OnDisable", e); }
    }

    internal void OnActiveChanged(Node n, bool active)
    {
        if (loadingStage) return;
        WalkActive(n);
    }

    // Enable/disable walk over copies of each node's lists, so OnEnable and OnDisable may change the tree. Every script
    // it reaches is brought in line with where its node stands at that moment (at most one call per change), so a node
    // that a script adds, moves, destroys or switches during the walk ends up told once, by whichever walk gets there:
    // one added under an active node wakes as it is added and is not visited; one moved away is still visited.
    void WalkActive(Node n)
    {
        if (n.IsDestroyed) return;
        // Components are only ever appended, so the count at the start bounds this walk's copy of them.
        var comps = n.Components;
        for (int i = 0, count = comps.Count; i < count; i++)
        {
            if (comps[i] is not Behaviour b || b.Removed || n.IsDestroyed) continue;
            if (!b.Awoken) { if (n.ActiveInHierarchy) Awaken(b); }
            else Notify(b);
        }
        int kids = n.ChildCount;
        if (kids == 0) return;
        var copy = ArrayPool<Node>.Shared.Rent(kids);
        try
        {
            for (int i = 0; i < kids; i++) copy[i] = n.Children[i];
            // A child switched off by itself kept its scripts off whatever its parents do.
            for (int i = 0; i < kids; i++)
                if (copy[i].ActiveSelf) WalkActive(copy[i]);
        }
        finally { Array.Clear(copy, 0, kids); ArrayPool<Node>.Shared.Return(copy); }
    }

    // ---- errors ----
    public void ReportError(string where, Exception e)
    {
        ErrorCount++;
        var at = "";
        foreach (var f in new System.Diagnostics.StackTrace(e, false).GetFrames())
            if (System.Diagnostics.DiagnosticMethodInfo.Create(f) is { DeclaringTypeName: { Length: > 0 } type } m)
            {
                at = $" at {ShortName(type)}.{m.Name}";
                break;
            }
        LastError = $"{where}: {e.GetType().Name}: {e.Message}";
        Log.Write($"ERROR in {LastError}{at}");
    }

    // "TinyQuest.Game.Outer+Inner" → "Inner", as the log has always named a type.
    static string ShortName(string type)
    {
        int generic = type.IndexOf('[');
        if (generic >= 0) type = type[..generic];
        return type[(Math.Max(type.LastIndexOf('.'), type.LastIndexOf('+')) + 1)..];
    }

    int missingNodeLines;
    const int MaxMissingNodeLines = 20;

    /// <summary>One line per lookup of a node the stage's layout lacks, at most twenty per stage load.</summary>
    internal void ReportMissingNode(Node from, string path, object? by, string? component = null)
    {
        ErrorCount++;
        var full = from.IsDestroyed ? path : from.Path + "/" + path;
        var what = component == null ? $"has no node \"{full}\"" : $"has no {component} on \"{full}\"";
        LastError = $"stages/{CurrentStage ?? "?"}.json {what} (looked up by {by switch { null => "a script", string s => s, _ => by.GetType().Name }})";
        if (++missingNodeLines <= MaxMissingNodeLines) Log.Write("ERROR content: " + LastError);
        else if (missingNodeLines == MaxMissingNodeLines + 1) Log.Write($"ERROR content: more missing nodes on stage '{CurrentStage}' are not logged");
    }

    internal void ReportScriptError(Behaviour b, string step, Exception e) =>
        ReportError($"{b.GetType().Name}.{step} on '{(b.Node.IsDestroyed ? b.Node.Name : b.Node.Path)}'", e);

    // ---- nodes ----
    /// <summary>Destroys a node and everything under it at the end of the frame.</summary>
    public void Destroy(Node? n)
    {
        if (n == null || n.IsDestroyed || n.DestroyQueued) return;
        n.DestroyQueued = true;
        destroyQueue.Add(n);
    }

    /// <summary>Keeps a node (moved to the top level if needed) across stage switches.</summary>
    public void DontDestroyOnLoad(Node n)
    {
        if (n.Parent != null) n.SetParent(null, worldPositionStays: true);
        n.MarkPersistent();
    }

    void DestroyNow(Node n)
    {
        if (n.IsDestroyed) return;
        CallOnDestroy(n);
        n.DetachForDestroy();
        MarkDestroyed(n);
    }

    // Destroy walk: children copied first, components up to the count at the start (they are only appended), so an
    // OnDestroy that adds, moves or destroys nodes does not upset it; a node it destroys goes in this frame's pass.
    void CallOnDestroy(Node n)
    {
        foreach (var k in n.Children.ToArray()) CallOnDestroy(k);
        var comps = n.Components;
        for (int i = 0, count = comps.Count; i < count; i++)
            if (comps[i] is Behaviour { Awoken: true } b)
            {
                try { b.OnDestroy(); } catch (Exception e) { ReportScriptError(b, "OnDestroy", e); }
            }
    }

    /// <summary>Drops a tree that never went live (a stage whose layout failed): no OnDestroy, since nothing woke.</summary>
    internal void Discard(Node n)
    {
        n.DetachForDestroy();
        MarkDestroyed(n);
    }

    static void MarkDestroyed(Node n)
    {
        n.IsDestroyed = true;
        foreach (var c in n.Components) c.Removed = true;
        foreach (var k in n.Children) MarkDestroyed(k);
    }

    // ---- messages from the host ----
    /// <summary>Delivers a call to a method by name on the scripts of the first active node with that name (thread-safe; runs next frame).</summary>
    public void SendMessage(string nodeName, string method, string? arg) => messages.Enqueue((nodeName, method, arg));

    void DeliverMessages()
    {
        while (messages.TryDequeue(out var m))
        {
            var node = Scene.FindActiveByName(m.Node);
            if (node == null) { Log.Write($"message {m.Method}: no active node named '{m.Node}'"); continue; }
            bool delivered = false;
            foreach (var c in node.Components.ToArray())
            {
                if (c is not Behaviour b || c.Removed) continue;
                var mi = ScriptTables.FindMessageMethod(b.GetType(), m.Method);
                if (mi == null) continue;
                delivered = true;
                try { mi.Invoke!(b, mi.Parameter == null ? null : m.Arg); }
                catch (Exception e) { ReportScriptError(b, m.Method, e); }
            }
            if (!delivered) Log.Write($"message {m.Method}: node '{m.Node}' has no script with that method");
        }
    }

    // ---- stages ----
    /// <summary>Switches to a stage at the end of this frame.</summary>
    public void LoadStage(string name) => pendingStage = name;

    /// <summary>Loads a stage at once; on error the current stage stays and the error is logged.</summary>
    public bool LoadStageNow(string name)
    {
        pendingStage = null;
        var path = Resources.StagePath(name);
        if (path == null)
        {
            var msg = $"stage '{name}' not found (stages/{name}.json); staying on '{CurrentStage ?? "none"}'";
            Log.Write(msg);
            StageFailed?.Invoke(name, msg);
            return false;
        }
        StageLayout layout;
        try { layout = StageLayout.Parse(File.ReadAllText(path), path); }
        catch (LayoutException e)
        {
            Log.Write($"stage '{name}': {e.Message}");
            StageFailed?.Invoke(name, e.Message);
            return false;
        }
        // The new stage is built first and the old one destroyed only once that has worked, so a layout error keeps it.
        var previous = Scene.Roots.ToArray();
        loadingStage = true;
        Node root;
        List<Behaviour> made;
        try
        {
            (root, made) = layout.Instantiate(this);
        }
        catch (LayoutException e)
        {
            Log.Write($"stage '{name}': {e.Message}");
            StageFailed?.Invoke(name, e.Message);
            return false;
        }
        finally { loadingStage = false; }
        foreach (var r in previous)
            if (!r.Persistent) DestroyNow(r);
        destroyQueue.Clear();
        // From a task the task walk is still running over the list; it drops the dead ones itself.
        if (!walkingTasks) Tasks.RemoveAll(t => t.Owner.Node.IsDestroyed);
        StageRoot = root;
        CurrentStage = name;
        missingNodeLines = 0;
        foreach (var b in made)
            if (b.Node.ActiveInHierarchy) Awaken(b);
        StageLoaded?.Invoke(name);
        return true;
    }

    // ---- frame ----
    public void Frame(float dt)
    {
        current = this;
        FrameCount++;
        DeltaTime = dt;
        RealTime += dt;
        bool gameTime = !IsSuspended;
        if (gameTime) Time += dt;
        Web.Poll();
        bool stirred = pendingStage != null;
        // A host message (a reward) reaches the game once the host no longer covers it.
        if (gameTime && !messages.IsEmpty) { stirred = true; DeliverMessages(); }
        var pointer = Input.BeginFrame(out int pointerEvents);
        stirred |= pointerEvents > 0 || Input.KeysChangedThisFrame;
        Events.Process(pointer, pointerEvents);
        if (!IsSuspended && Input.GetKeyDown(Key.Escape)) PressBack();

        // Start walk: a script added during it (by a Start) is started in this same walk.
        for (int i = 0; i < pendingStart.Count && !IsSuspended; i++)
        {
            var b = pendingStart[i];
            if (b.Node.IsDestroyed) { pendingStart.RemoveAt(i--); continue; }
            if (!b.IsActiveAndEnabled) continue;
            pendingStart.RemoveAt(i--);
            if (b.Started) continue;
            b.Started = true;
            try { b.Start(); } catch (Exception e) { ReportScriptError(b, "Start", e); }
        }

        // Update walk: scripts added during it are kept after the first n and start next frame; destroyed or
        // deactivated ones are skipped as the walk reaches them.
        int n = behaviours.Count, w = 0;
        for (int i = 0; i < n; i++)
        {
            var b = behaviours[i];
            if (b.Node.IsDestroyed || b.Removed) continue;
            behaviours[w++] = b;
            if (!b.Started || !b.IsActiveAndEnabled) continue;
            if (IsSuspended && !b.RunsWhileSuspended) continue;
            try { b.Update(); } catch (Exception e) { ReportScriptError(b, "Update", e); }
        }
        for (int i = n; i < behaviours.Count; i++) behaviours[w++] = behaviours[i];
        behaviours.RemoveRange(w, behaviours.Count - w);

        // Everything below runs on game time, which stands still while the game is suspended.
        gameTime = !IsSuspended;
        // Tween walk: a tween made by a callback plays from next frame.
        if (gameTime) Tweens.Update(dt);

        // Task walk: a task started during it takes its first step next frame; one whose script dies ends unrun.
        walkingTasks = true;
        int tn = gameTime ? Tasks.Count : 0, tw = 0;
        try
        {
            for (int i = 0; i < tn; i++)
            {
                var t = Tasks[i];
                if (t.StartFrame < 0) t.StartFrame = FrameCount;
                stirred |= t.DueNow(this);
                if (t.Step(this)) Tasks[tw++] = t;
                else t.Owner.Tasks?.Remove(t);
            }
        }
        finally { walkingTasks = false; }
        for (int i = tn; i < Tasks.Count; i++) Tasks[tw++] = Tasks[i];
        Tasks.RemoveRange(tw, Tasks.Count - tw);

        for (int i = 0; gameTime && i < playing.Count; i++)
            if (!playing[i].Advance(dt)) { playing.RemoveAt(i--); stirred = true; }
        stirred |= bursts.Count > 0;
        for (int i = 0; gameTime && i < bursts.Count; i++)
            if (!bursts[i].Advance(dt)) bursts.RemoveAt(i--);
        if (gameTime) TickScrollViews();

        // Destroy pass: nodes destroyed by OnDestroy join this same pass.
        for (int i = 0; i < destroyQueue.Count; i++) DestroyNow(destroyQueue[i]);
        destroyQueue.Clear();

        if (pendingStage != null) { stirred = true; LoadStageNow(pendingStage); }
        Stirred = stirred;
        Prefs.Tick(Time);
        FrameEnded?.Invoke();
    }

    // Scroll views register themselves when attached, so the frame loop never walks the tree to find them.
    readonly List<ScrollView> scrollViews = new();

    internal void RegisterScroll(ScrollView s) { if (!scrollViews.Contains(s)) scrollViews.Add(s); }

    void TickScrollViews()
    {
        for (int i = 0; i < scrollViews.Count; i++)
        {
            var s = scrollViews[i];
            if (s.Removed || s.Node.IsDestroyed) { scrollViews.RemoveAt(i--); continue; }
            if (s.Node.ActiveInHierarchy) s.Tick(DeltaTime);
        }
    }

    internal void RegisterPlaying(AudioSource s) { if (!playing.Contains(s)) playing.Add(s); }
    internal void RegisterParticles(ParticleEffect p) { if (!bursts.Contains(p)) bursts.Add(p); }
    public int LiveTweens => Tweens.Count;
    public int LiveTasks => Tasks.Count;
    public int LiveBehaviours => behaviours.Count;

    public void Quit() => QuitRequested = true;

    // ---- suspension ----
    readonly HashSet<object> suspenders = new();

    /// <summary>Whether the game is suspended: someone asked for it and has not yet let go.</summary>
    public bool IsSuspended => suspenders.Count > 0;

    /// <summary>Suspends the game for <paramref name="reason"/> (a layer, the minimised window) until <see cref="Resume"/> with the same reason.</summary>
    public void Suspend(object reason)
    {
        if (suspenders.Add(reason) && suspenders.Count == 1)
            for (int i = 0; i < playing.Count; i++) playing[i].SuspendVoice();
    }

    public void Resume(object reason)
    {
        if (suspenders.Remove(reason) && suspenders.Count == 0)
            for (int i = 0; i < playing.Count; i++) playing[i].ResumeVoice();
    }

    // ---- back key ----
    /// <summary>Escape, the back key: the top-most visible <see cref="BackKey"/> of the scene, in drawing order, acts.</summary>
    void PressBack()
    {
        BackKey? top = null;
        var roots = Scene.SortedRoots();
        for (int i = 0; i < roots.Count; i++) FindBackKey(roots[i], ref top);
        if (top == null) return;
        // One press, one thing: a script that reads Escape itself does not act on the press a back key took.
        Input.Consume(Key.Escape);
        top.Press();
    }

    static void FindBackKey(Node n, ref BackKey? top)
    {
        if (!n.ActiveSelf || n.IsDestroyed) return;
        var comps = n.Components;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is BackKey { Enabled: true, Removed: false } b) top = b;
        var kids = n.Children;
        for (int i = 0; i < kids.Count; i++) FindBackKey(kids[i], ref top);
    }

    bool disposed;

    /// <summary>
    /// The end of the run: the stage's nodes go as at a stage switch, then the nodes that survived the stages, in the
    /// order they were made, so that their end-of-life code runs (a clock's last save); then the preferences are saved
    /// and the engine released. Never throws: a fault here is one log line and the rest still runs.
    /// </summary>
    public void Dispose()
    {
        if (disposed) return;
        disposed = true;
        try
        {
            var roots = Scene.Roots.ToArray();
            foreach (var r in roots) if (!r.Persistent) DestroyNow(r);
            foreach (var r in roots) if (r.Persistent) DestroyNow(r);
            for (int i = 0; i < destroyQueue.Count; i++) DestroyNow(destroyQueue[i]);
            destroyQueue.Clear();
        }
        catch (Exception e) { Log.Write($"exit: destroying the nodes failed: {e.GetType().Name}: {e.Message}"); }
        try { Ending?.Invoke(); }
        catch (Exception e) { Log.Write($"exit: {e.GetType().Name}: {e.Message}"); }
        try { if (Prefs.Dirty || Prefs.Path != null) Prefs.Save(); }
        catch (Exception e) { Log.Write($"exit: prefs: {e.GetType().Name}: {e.Message}"); }
        try { Web.Dispose(); }
        catch (Exception e) { Log.Write($"exit: web: {e.GetType().Name}: {e.Message}"); }
        Log.Dispose();
        if (current == this) current = null;
    }
}
