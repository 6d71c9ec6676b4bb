using TinyQuest.Host.Overlays;
using TinyQuest.Host.Ui;
using TinyQuest.Platform;

namespace TinyQuest.Host;

/// <summary>
/// The host activity played inside the desktop window. It answers the game's questions from <see cref="HostSettings"/>,
/// shows its splash, banner, rewarded video, service pages and exit question as layers over the game, sends
/// OnVideoFinish to the facade node when a video has been watched, and writes every call to events.jsonl.
/// Nothing leaves the machine.
/// </summary>
public sealed class DesktopHost : IHostActivity, IGrownUpGate, IProgressClearing, IDisposable
{
    public const string RootName = "Host";
    /// <summary>Above every stage root, so the host draws on top and gets taps first.</summary>
    public const int RootSortOrder = 1000;

    readonly Engine engine;
    readonly HostSettings settings;
    readonly EventLog events;
    readonly List<HostCall> calls = new();
    readonly Banner banner;
    readonly VideoOverlay video;
    readonly PrivacyOverlay privacy;
    /// <summary>The channel on which the menu shows its account-deletion button (and so has that page).</summary>
    const string DeletePageChannel = "huawei";
    readonly ConfirmDialog confirmDelete, exitDialog;
    readonly GrownUpGate grownUp;
    readonly NoticeDialog cleared;
    readonly SplashOverlay splash;
    readonly Overlay[] modals;
    float videoReadyAt;
    int escapeHandledFrame = -1;

    public DesktopHost(Engine engine, HostSettings settings)
    {
        this.engine = engine;
        this.settings = settings;
        events = new EventLog(settings.DataDir, engine.Log);

        Root = new Node(RootName, engine) { AnchorMin = Vec2.Zero, AnchorMax = Vec2.One, SizeDelta = Vec2.Zero, SortOrder = RootSortOrder };
        engine.DontDestroyOnLoad(Root);
        var ui = new UiKit(engine);
        // Sibling order is drawing order: the banner lies under every other layer; a layer being shown moves to the top.
        banner = new Banner(ui, Root);
        video = new VideoOverlay(ui, Root, OnVideoWatched, OnVideoClosed);
        // Clearing the progress is behind a grown-up's answer, then the usual confirmation.
        privacy = new PrivacyOverlay(ui, Root, () => AskGrownUp("清除本机进度", () => confirmDelete!.Show()));
        confirmDelete = new ConfirmDialog(ui, Root, "ConfirmDelete", "真的要清除这台电脑上的全部游戏进度吗？清除后不能恢复。", 400, "清除", "不清除", ClearProgress);
        exitDialog = new ConfirmDialog(ui, Root, "Exit", "确定要退出游戏吗？", 340, "退出", "继续玩", QuitGame);
        grownUp = new GrownUpGate(ui, Root);
        cleared = new NoticeDialog(ui, Root, "Cleared");
        splash = new SplashOverlay(ui, Root);
        splash.Show(fade: false);
        modals = new Overlay[] { video, privacy, grownUp, confirmDelete, exitDialog, cleared };
        Root.AddComponent<HostOverlay>().Host = this;
    }

    /// <summary>The persistent root node "Host" that carries every layer.</summary>
    public Node Root { get; }
    public HostSettings Settings => settings;
    /// <summary>Every call so far, in order, answered or not.</summary>
    public IReadOnlyList<HostCall> Calls => calls;
    /// <summary>The events.jsonl file, or null when the settings name no data folder.</summary>
    public string? EventLogPath => events.Path;

    public bool SplashShown => splash.Shown;
    public bool BannerShown => banner.Shown;
    public bool BannerAtBottom => banner.AtBottom;
    public bool VideoShowing => video.Shown;
    /// <summary>The service page on screen (0, 1, -1, 2), or null.</summary>
    public int? PrivacyPage => privacy.Shown ? privacy.Page : null;
    public bool DeleteConfirmShown => confirmDelete.Shown;
    public bool GrownUpGateShown => grownUp.Shown;
    /// <summary>The grown-up question on screen (a sum in Chinese characters), empty while none is asked.</summary>
    public string GrownUpQuestion => grownUp.Shown ? grownUp.Question : "";

    /// <summary>Reusable gate for anything a child must not reach by chance: runs <paramref name="onPassed"/> once a grown-up has answered; <paramref name="what"/> names it ("清除本机进度").</summary>
    public void AskGrownUp(string what, Action onPassed) => grownUp.Ask(what, onPassed);

    /// <summary>The game's own way to the clearing (its parents' settings): the same question and confirmation as the deletion page's button.</summary>
    public void AskToClearProgress() => AskGrownUp("清除本机进度", () => confirmDelete.Show());
    /// <summary>The note that the progress was cleared, when it was asked for from the game rather than from the deletion page.</summary>
    public string ClearedNotice => cleared.Shown ? cleared.Message : "";
    public bool ExitDialogShown => exitDialog.Shown;

    /// <summary>A video can be shown now: videos are switched on, none is showing and the last one has "reloaded".</summary>
    public bool IsVideoReady => settings.VideoReady && !video.Shown && engine.RealTime >= videoReadyAt;

    public object? Call(string method, params object?[] args)
    {
        args ??= Array.Empty<object?>();
        var call = new HostCall(engine.RealTime, method, args.ToArray());
        calls.Add(call);
        events.Append(call);
        switch (method)
        {
            case "initAds": Expect(method, args); return null;
            case "isDebug": Expect(method, args); return settings.Debug;
            case "removeSplashView": Expect(method, args); splash.Hide(); return null;
            case "showBanner": Expect(method, args); banner.Show(); return null;
            case "hideBanner": Expect(method, args); banner.Hide(); return null;
            case "setBannerBottom": Expect(method, args, typeof(bool)); banner.SetBottom((bool)args[0]!); return null;
            case "isVideoReady": Expect(method, args); return IsVideoReady;
            case "playVideo": Expect(method, args, typeof(string)); PlayVideo((string?)args[0] ?? ""); return null;
            case "isAdOpen": Expect(method, args); return settings.AdOpen;
            case "isModeOpen": Expect(method, args); return settings.ModeOpen;
            case "isSignIn": Expect(method, args); return settings.SignedIn;
            case "getChannel": Expect(method, args); return settings.Channel;
            case "isOppo": Expect(method, args); return settings.IsOppo;
            case "gamePause": Expect(method, args, typeof(int), typeof(string)); return null;
            case "showPrivacy": Expect(method, args, typeof(int)); ShowPage((int)args[0]!); return null;
            case "esc": Expect(method, args); AskToQuit(); return null;
            case "uEvent":
                if (args.Length == 2) Expect(method, args, typeof(string), typeof(string));
                else Expect(method, args, typeof(string));
                return null;
            default: throw new HostMethodException($"host has no method '{method}'");
        }
    }

    /// <summary>Argument count and types must match the method, as across the Java bridge; a string may be null.</summary>
    static void Expect(string method, object?[] args, params Type[] types)
    {
        bool ok = args.Length == types.Length;
        for (int i = 0; ok && i < types.Length; i++)
            ok = args[i] == null ? types[i] == typeof(string) : types[i].IsInstanceOfType(args[i]);
        if (ok) return;
        static string Name(Type? t) => t == null ? "null" : t == typeof(int) ? "int" : t == typeof(bool) ? "boolean" : t == typeof(string) ? "String" : t.Name;
        throw new HostMethodException(
            $"host has no method '{method}({string.Join(", ", types.Select(Name))})' for arguments ({string.Join(", ", args.Select(a => Name(a?.GetType())))})");
    }

    void PlayVideo(string type)
    {
        if (!IsVideoReady)
        {
            engine.Log.Write($"host: playVideo(\"{type}\") but no video is ready");
            return;
        }
        video.Play(type, settings.VideoSeconds);
    }

    void OnVideoWatched(string type) => engine.SendMessage(settings.FacadeNodeName, "OnVideoFinish", type);

    void OnVideoClosed() => videoReadyAt = engine.RealTime + MathF.Max(0, settings.VideoReloadSeconds);

    void ShowPage(int value)
    {
        if (!PageTexts.IsPage(value))
        {
            engine.Log.Write($"host: showPrivacy({value}) names no page");
            return;
        }
        confirmDelete.Hide();
        grownUp.Hide();
        privacy.Open(value, settings.Channel == DeletePageChannel);
    }

    void ClearProgress()
    {
        engine.Prefs.DeleteAll();
        engine.Prefs.Save();
        // The deletion page says so on itself; asked from the game, a note says it over the stage built again.
        if (privacy.Shown) privacy.ShowCleared();
        else cleared.Tell("本机进度已清除！");
        engine.Log.Write("host: local progress cleared");
        // The stage on screen was built from the old progress: build it again from the empty one.
        if (engine.CurrentStage != null) engine.LoadStage(engine.CurrentStage);
    }

    void AskToQuit()
    {
        // The back key that just closed a layer is the same press the game forwards here: it must not open the question too.
        if (exitDialog.Shown || engine.FrameCount == escapeHandledFrame) return;
        exitDialog.Show();
    }

    void QuitGame()
    {
        engine.Prefs.Save();
        engine.Quit();
    }

    internal void Tick(float dt)
    {
        banner.Tick(dt);
        splash.Tick(dt);
        foreach (var m in modals) m.Tick(dt);
        HandleKeys();
    }

    void HandleKeys()
    {
        var input = engine.Input;
        int frame = engine.FrameCount;
        if (input.GetKeyDown(Key.Escape))
        {
            // Escape closes the top layer, as the back key would; a layer opened by this very press stays.
            Overlay? top = null;
            foreach (var m in modals)
                if (m.Shown && (top == null || m.Node.SiblingIndex > top.Node.SiblingIndex)) top = m;
            if (top != null && top.ShownFrame != frame)
            {
                top.Cancel();
                escapeHandledFrame = frame;
                input.Consume(Key.Escape); // one press, one thing: the game under the layer does not see it
            }
        }
        // Y quits; Enter takes the inviting button, as a click on the green one would: keep playing.
        if (exitDialog.Shown && exitDialog.ShownFrame != frame)
        {
            if (input.GetKeyDown(Key.Y)) exitDialog.Confirm();
            else if (input.GetKeyDown(Key.Enter)) exitDialog.Cancel();
        }
    }

    public void Dispose() => events.Dispose();
}
