using TinyQuest.Platform;

namespace TinyQuest.Game;

/// <summary>
/// Keeps the parents' rules on play time, from the play clock: the daily limit (when it is reached the round on screen
/// may finish, then the rest screen covers the game until a grown-up opens it for the day) and the rest reminder (a
/// pause of 20 seconds after every 20 minutes of play). Lives through every stage, above the stages and under the
/// host, whose grown-up question opens the screens.
/// </summary>
public sealed class PlayGuard : Behaviour
{
    public const string NodeName = "PlayGuard";
    /// <summary>Above every stage, under the host's layers (the grown-up question must come on top).</summary>
    public const int SortOrder = 900;
    /// <summary>The stages a child can leave at any moment without losing a round.</summary>
    static readonly string[] QuietStages = { "Menu", "Main", "Sun_Main" };
    /// <summary>The stages that play rounds: loading one while a rest is due covers it before its round starts.</summary>
    static readonly string[] RoundStages = { "MainGame", "FindGame", "PictureGame", "WordGame", "Sun_WordGame" };
    /// <summary>After a round's outcome the child sees the praise (or the fail) for this long before the rest.</summary>
    public const float AfterRoundSeconds = 1.5f;
    /// <summary>A round that never ends (a relaxed one left alone) does not keep a due rest away longer than this.</summary>
    public const double LimitGraceSeconds = 5 * 60, BreakGraceSeconds = 2 * 60;

    RestScreen limitScreen = null!, breakScreen = null!;
    double lastSeen;
    double playedSinceRest, playedWhileDue;
    bool wasDue;
    float roundEndedAt = -1;
    float breakLeft;

    public static PlayGuard? Running => Engine.CurrentOrNull?.Scene.FindPath(NodeName)?.GetComponent<PlayGuard>();

    /// <summary>Starts the run's guard once (from the first stage, after the play clock); later calls find it.</summary>
    public static PlayGuard Ensure(Engine engine)
    {
        if (engine.Scene.FindPath(NodeName)?.GetComponent<PlayGuard>() is { } running) return running;
        var n = new Node(NodeName, engine) { AnchorMin = Vec2.Zero, AnchorMax = Vec2.One, SizeDelta = Vec2.Zero, SortOrder = SortOrder };
        engine.DontDestroyOnLoad(n);
        var guard = n.AddComponent<PlayGuard>();
        guard.limitScreen = RestScreen.DailyLimit(n, guard.OpenLimit);
        guard.breakScreen = RestScreen.Break(n, guard.SkipBreak);
        // What was played today before this run counts for the limit, not for the next rest.
        if (PlayClock.Running is { } clock) guard.lastSeen = clock.SecondsToday;
        engine.StageLoaded += guard.OnStageLoaded;
        return guard;
    }

    protected override void OnDestroy() => Engine.StageLoaded -= OnStageLoaded;

    /// <summary>The countdown of a rest runs while the game it covers stands still.</summary>
    protected override bool RunsWhileSuspended => true;

    public bool LimitShown => limitScreen.Shown;
    public bool BreakShown => breakScreen.Shown;
    /// <summary>Whole seconds left of the rest on screen.</summary>
    public int BreakSecondsLeft => (int)MathF.Ceiling(breakLeft);
    /// <summary>Seconds of play since the last rest (or the start of the run).</summary>
    public double PlayedSinceRest => playedSinceRest;
    public RestScreen LimitScreen => limitScreen;
    public RestScreen BreakScreen => breakScreen;

    /// <summary>A round's outcome was told (won or lost): a due rest may come once the child has seen it.</summary>
    public void roundEnded() => roundEndedAt = Engine.RealTime;

    static bool limitReached(PlayClock clock, DateTime today)
    {
        int limit = ParentRules.dailyLimit;
        return limit > 0 && clock.SecondsToday >= limit * 60.0 && !ParentRules.limitOpenedOn(today);
    }

    /// <summary>给家长 or its 设置 is open over the hub: the grown-up who opened it is still there.</summary>
    bool grownUpPageOpen => Engine.CurrentStage == "Main"
        && (Engine.Scene.FindPath(HubPath + "/parents") is { ActiveInHierarchy: true } || Engine.Scene.FindPath(HubPath + "/settings") is { ActiveInHierarchy: true });
    const string HubPath = "Canvas/Main";

    bool breakDue => ParentRules.restReminder && playedSinceRest >= ParentRules.REST_EVERY_MINUTES * 60.0;

    protected override void Update()
    {
        if (PlayClock.Running is not { } clock) return;
        var today = clock.Today();
        double seen = clock.SecondsToday;
        // A new day (or cleared progress) starts the clock's count again from zero.
        double played = seen >= lastSeen ? seen - lastSeen : seen;
        lastSeen = seen;
        playedSinceRest += played;

        // Debug mode only: the down arrow lets the twenty minutes to the next rest pass at once.
        if (Settings.DEBUG && Engine.Input.GetKeyDown(Key.Down) && !breakScreen.Shown)
            playedSinceRest = Math.Max(playedSinceRest, ParentRules.REST_EVERY_MINUTES * 60.0);

        limitScreen.Fit();
        breakScreen.Fit();
        if (limitScreen.Shown)
        {
            // The next day (or a rule changed by a parent) the limit no longer holds: the screen goes by itself.
            if (!limitReached(clock, today)) Close(limitScreen);
            return;
        }
        if (breakScreen.Shown)
        {
            breakLeft -= MathF.Min(Engine.DeltaTime, 1f);
            if (breakLeft <= 0) Close(breakScreen);
            else breakScreen.ShowSeconds(BreakSecondsLeft);
            return;
        }

        bool limit = limitReached(clock, today), rest = !limit && breakDue;
        if (!limit && !rest)
        {
            wasDue = false;
            return;
        }
        // The grace counts the play after the rest fell due, not the minutes that made it due.
        if (wasDue) playedWhileDue += played;
        else { wasDue = true; playedWhileDue = 0; }
        // Another layer (a video, a service page, the minimised window) is over the game: wait until it goes. A
        // grown-up on the parents' pages (setting the very limit, say) is not interrupted either.
        if (Engine.IsSuspended || grownUpPageOpen) return;
        bool quiet = Array.IndexOf(QuietStages, Engine.CurrentStage) >= 0
                     || (roundEndedAt >= 0 && Engine.RealTime - roundEndedAt >= AfterRoundSeconds)
                     || playedWhileDue >= (limit ? LimitGraceSeconds : BreakGraceSeconds);
        if (quiet) ShowDue(clock, today);
    }

    void OnStageLoaded(string stage)
    {
        roundEndedAt = -1;
        if (limitScreen.Shown || breakScreen.Shown || PlayClock.Running is not { } clock) return;
        if (Array.IndexOf(QuietStages, stage) < 0 && Array.IndexOf(RoundStages, stage) < 0) return;
        var today = clock.Today();
        if (limitReached(clock, today) || breakDue) ShowDue(clock, today);
    }

    void ShowDue(PlayClock clock, DateTime today)
    {
        wasDue = false;
        roundEndedAt = -1;
        if (limitReached(clock, today))
        {
            limitScreen.ShowLimit(clock.MinutesToday);
            Engine.Suspend(limitScreen);
            Engine.Log.Write($"play guard: the daily limit of {ParentRules.dailyLimit} minutes is reached");
        }
        else
        {
            breakLeft = ParentRules.REST_SECONDS;
            breakScreen.ShowSeconds(BreakSecondsLeft);
            breakScreen.Show();
            Engine.Suspend(breakScreen);
        }
    }

    void Close(RestScreen screen)
    {
        screen.Hide();
        Engine.Resume(screen);
        // A rest is a rest, whichever screen gave it.
        playedSinceRest = 0;
        wasDue = false;
    }

    /// <summary>The grown-up opened the rest screen: the child plays on today.</summary>
    void OpenLimit()
    {
        if (PlayClock.Running is { } clock) ParentRules.openLimitFor(clock.Today());
        Close(limitScreen);
    }

    void SkipBreak() => Close(breakScreen);
}
