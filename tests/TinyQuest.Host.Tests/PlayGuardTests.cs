using TinyQuest.Game;
using TinyQuest.Platform;

namespace TinyQuest.Host.Tests;

/// <summary>
/// The daily play limit and the rest reminder on the shipped game under the desktop host, with the play clock set by
/// the test: the day is fixed and minutes of play are added to it.
/// </summary>
public class PlayGuardTests
{
    const string Limit = "PlayGuard/rest_limit", Break = "PlayGuard/rest_break";
    const string Success = "Canvas/WordGame/dialogs/dialog_success";

    static (PlayClock Clock, PlayGuard Guard) Rig(HostedGame g, DateTime day)
    {
        var clock = PlayClock.Running!;
        clock.Today = () => day;
        return (clock, PlayGuard.Running!);
    }

    static Node Target(HostedGame g)
    {
        var word = g.Game.Get("Canvas/WordGame").GetComponent<WordGameScript>()!;
        return word.arr_labs.First(c => c.GetComponent<Label>()!.Text == word.str_target);
    }

    [Fact]
    public void The_limit_reached_mid_round_lets_the_round_finish_then_covers_the_game_until_a_grown_up_opens_it_for_the_day()
    {
        using var g = new HostedGame();
        var day = new DateTime(2027, 1, 4);
        var (clock, guard) = Rig(g, day);
        ParentRules.restReminder = false;
        ParentRules.dailyLimit = 15;
        g.Open("WordGame");

        clock.Add(15 * 60);
        g.Game.Seconds(3);
        Assert.False(guard.LimitShown, "the round on screen may finish");
        Assert.False(g.Engine.IsSuspended);

        g.Game.Tap(Target(g));
        Assert.True(g.Visible(Success));
        Assert.Equal(1, g.Engine.Prefs.GetInt("level"));
        Assert.False(guard.LimitShown, "the child sees the praise first");
        g.Game.Seconds(PlayGuard.AfterRoundSeconds + 0.1f);
        Assert.True(guard.LimitShown);
        Assert.True(g.Engine.IsSuspended);
        Assert.Equal(("休息一下，明天再来玩吧", "今天已经玩了 15 分钟"), (guard.LimitScreen.Title, guard.LimitScreen.Line));

        // Nothing under it answers: not the dialog's next-level button, not the back key; and the time is not play.
        double played = clock.SecondsOn(day);
        g.Game.TapAt(HostedGameCentre(g, Success + "/bg/yes"));
        g.Game.Press(Key.Escape);
        g.Game.Seconds(5);
        Assert.Equal("WordGame", g.Engine.CurrentStage);
        Assert.True(guard.LimitShown);
        Assert.Equal(played, clock.SecondsOn(day));

        // A child's wrong answer keeps it; the grown-up's opens it for today.
        g.Game.Tap(Limit + "/frame/btn_open");
        Assert.Contains("今天继续玩", g.Game.Text(GrownUp.Pad + "/purpose"));
        GrownUp.Type(g.Game, GrownUp.Sum(g.Host.GrownUpQuestion) + 1);
        Assert.True(guard.LimitShown);
        GrownUp.Answer(g.Game, g.Host);
        Assert.False(guard.LimitShown);
        Assert.False(g.Engine.IsSuspended);
        Assert.True(ParentRules.limitOpenedOn(day));

        // The rest of that day: the next round, and more play, without the screen.
        g.Game.Tap(Success + "/bg/yes");
        g.Game.Frames(3);
        clock.Add(30 * 60);
        g.Game.Seconds(2);
        Assert.Equal("WordGame", g.Engine.CurrentStage);
        Assert.False(guard.LimitShown);

        // The next day the limit holds again.
        day = day.AddDays(1);
        clock.Today = () => day;
        Assert.False(ParentRules.limitOpenedOn(day));
        clock.Add(15 * 60);
        g.Open("Main");
        Assert.True(guard.LimitShown);
    }

    static Vec2 HostedGameCentre(HostedGame g, string path) => Platform.Headless.HeadlessGame.Centre(g.Game.Get(path));

    [Fact]
    public void The_rest_screen_left_up_overnight_is_gone_the_next_day()
    {
        using var g = new HostedGame();
        var day = new DateTime(2027, 1, 4);
        var (clock, guard) = Rig(g, day);
        ParentRules.dailyLimit = 30;
        g.Open("Main");
        clock.Add(31 * 60);
        g.Game.Frame();
        Assert.True(guard.LimitShown, "on the hub nothing is left to finish");

        day = day.AddDays(1);
        clock.Today = () => day;
        g.Game.Frame();
        Assert.False(guard.LimitShown);
        Assert.False(g.Engine.IsSuspended);
        g.Game.Tap("Canvas/Main/btn_book");
        Assert.True(g.Visible("Canvas/Main/char_book"));
    }

    [Theory]
    [InlineData(null)] // as shipped: no limit
    [InlineData(0)]
    [InlineData(7)] // not one of the choices: no limit either
    public void Without_a_limit_a_long_day_of_play_shows_no_rest_screen(int? stored)
    {
        using var g = new HostedGame();
        var (clock, guard) = Rig(g, new DateTime(2027, 1, 4));
        if (stored is int m) g.Engine.Prefs.SetInt(ParentRules.KEY_DAILY_LIMIT, m);
        ParentRules.restReminder = false;
        g.Open("Main");
        clock.Add(5 * 60 * 60);
        g.Game.Frames(3);
        Assert.Equal(0, ParentRules.dailyLimit);
        Assert.False(guard.LimitShown);
        Assert.Throws<ArgumentOutOfRangeException>(() => ParentRules.dailyLimit = 20);
    }

    [Fact]
    public void Every_twenty_minutes_of_play_a_twenty_second_rest_counts_down_and_a_grown_up_can_skip_it()
    {
        using var g = new HostedGame();
        var day = new DateTime(2027, 1, 4);
        var (clock, guard) = Rig(g, day);
        Assert.True(ParentRules.restReminder, "on as shipped");
        g.Open("Main");

        clock.Add(ParentRules.REST_EVERY_MINUTES * 60 - 5);
        g.Game.Frames(2);
        Assert.False(guard.BreakShown);
        Assert.True(g.Game.RunUntil(() => guard.BreakShown, 6));
        Assert.True(g.Engine.IsSuspended);
        Assert.Equal("休息一下，看看远处吧", guard.BreakScreen.Title);
        Assert.Equal(20, guard.BreakSecondsLeft);
        Assert.Equal(20, guard.BreakScreen.DotsLit);

        double played = clock.SecondsOn(day);
        g.Game.Seconds(10.5f);
        Assert.Equal(10, guard.BreakSecondsLeft);
        Assert.Equal(10, guard.BreakScreen.DotsLit);
        Assert.Equal("10", g.Game.Text(Break + "/frame/countdown/seconds"));
        Assert.Equal(played, clock.SecondsOn(day));

        // The child waits it out.
        g.Game.Seconds(10);
        Assert.False(guard.BreakShown);
        Assert.False(g.Engine.IsSuspended);
        Assert.True(guard.PlayedSinceRest < 1);

        // Twenty minutes later a grown-up skips it: a wrong answer or 取消 leaves it running.
        clock.Add(ParentRules.REST_EVERY_MINUTES * 60);
        g.Game.Frame();
        Assert.True(guard.BreakShown);
        g.Game.Tap(Break + "/frame/btn_skip");
        Assert.Contains("跳过这次休息", g.Game.Text(GrownUp.Pad + "/purpose"));
        g.Game.Tap(GrownUp.Pad + "/btn_cancel");
        Assert.True(guard.BreakShown);
        g.Game.Tap(Break + "/frame/btn_skip");
        GrownUp.Answer(g.Game, g.Host);
        Assert.False(guard.BreakShown);
        Assert.False(g.Engine.IsSuspended);

        // Turned off, an hour of play brings none.
        ParentRules.restReminder = false;
        clock.Add(60 * 60);
        g.Game.Frames(3);
        Assert.False(guard.BreakShown);
    }

    [Fact]
    public void A_rest_due_mid_round_waits_for_the_rounds_end_or_at_most_two_more_minutes_of_play()
    {
        using var g = new HostedGame();
        var (clock, guard) = Rig(g, new DateTime(2027, 1, 4));
        g.Open("WordGame");
        clock.Add(ParentRules.REST_EVERY_MINUTES * 60);
        g.Game.Seconds(2);
        Assert.False(guard.BreakShown);
        g.Game.Tap(Target(g));
        g.Game.Seconds(PlayGuard.AfterRoundSeconds + 0.1f);
        Assert.True(guard.BreakShown);
        g.Game.Seconds(ParentRules.REST_SECONDS + 0.5f);
        Assert.False(guard.BreakShown);

        // A round left alone: the rest comes anyway once two more minutes have been played.
        g.Game.Tap(Success + "/bg/yes");
        g.Game.Frames(3);
        clock.Add(ParentRules.REST_EVERY_MINUTES * 60);
        g.Game.Frame();
        Assert.False(guard.BreakShown);
        clock.Add(PlayGuard.BreakGraceSeconds);
        g.Game.Frame();
        Assert.True(guard.BreakShown);
    }
}
