/*
 * Runs a word-finding contest between the player and a simulated opponent in the headless game,
 * and checks the task text, hearts, scores, sounds, dialogs and stored stars. Each test creates
 * its own harness, calls OpenRound, and only then takes the stage script through Round. The
 * helpers read the script's live fields, so a target found for one task has to be looked up again
 * for the next. An answer is followed by a pause of 0.5 s, which is why the tests advance the
 * clock by 0.45 s to stay inside it and by 0.55 or 0.6 s to get past it.
 */
using TinyQuest.Game.Tests.OddOne;
using TinyQuest.Platform;
using static TinyQuest.Game.Tests.OddOne.OddOneKit;

namespace TinyQuest.Game.Tests.Contest;

public class RoundTests
{
    const string Stage = "Sun_WordGame";
    const string P = "Canvas/Sun_WordGame";
    static readonly Color Red = new(1, 0, 0, 1);

    static SunWordGameScript Round(GameHarness h) => Script<SunWordGameScript>(h, Stage);
    /// <summary>
    /// Single throws unless exactly one cell shows the current target, so each call also checks
    /// that the hidden word is unique.
    /// </summary>
    static Node Target(SunWordGameScript g) => g.arr_labs.Single(c => Text(c) == g.str_target);
    /// <summary>
    /// k counts only the cells that don't show the target, in grid order. Different values of k
    /// give different cells, and the same k gives the same cell again as long as the task hasn't
    /// changed.
    /// </summary>
    static Node Wrong(SunWordGameScript g, int k = 0) => g.arr_labs.Where(c => Text(c) != g.str_target).ElementAt(k);
    static Node Win(GameHarness h) => h.Game.Get(P + "/Panel/dialogs/dialogWin");
    static Node Fail(GameHarness h) => h.Game.Get(P + "/Panel/dialogs/dialogFail");
    /// <summary>
    /// Reads each marker's own active flag, so the count doesn't depend on whether the panel around
    /// it is visible.
    /// </summary>
    static int Markers(GameHarness h, string who) => Enumerable.Range(0, 3).Count(i => h.Game.Get($"{P}/Panel/{who}/loading/rect{i}/blue").ActiveSelf);

    /// <summary>
    /// The opponent's name and head id are static, so they outlive a test. They are set before the
    /// stage opens because the round takes its opponent from them. The returned log holds the
    /// sounds the tests count.
    /// </summary>
    static SoundLog OpenRound(GameHarness h, params (string, int)[] prefs)
    {
        Config.ohterName = "小白兔";
        Config.headid = "7";
        return Open(h, Stage, prefs);
    }

    [Fact]
    public void The_round_shows_the_opponent_picked_in_the_lobby_and_a_first_task()
    {
        using var h = new GameHarness();
        OpenRound(h);
        var g = Round(h);
        Assert.Equal("小白兔", h.Game.Text(P + "/Panel/playerOther/name"));
        Assert.Equal("Sprite/sun/7", h.Game.Get(P + "/Panel/playerOther/headbox/headicon").GetComponent<Image>()!.Sprite!.Path);
        Assert.Equal("第1关", h.Game.Text(P + "/ribbon/lab_level"));
        Assert.Equal("找出: " + g.str_target, h.Game.Text(P + "/target/lab_taget"));
        // With the single target this makes 121 cells, so index 120 is the last one.
        Assert.Equal(120, g.arr_labs.Count(c => Text(c) == g.str_confusion));
        Assert.Equal(3, ActiveCount(g.arr_heart));
        // The times count from the start of the round, not from the previous point. Pairing each
        // with its predecessor, and the first with 0, gives the gaps: times of 40, 85 and 130
        // would give 40, 45 and 45.
        Assert.All(g.opponentTimes.Zip(g.opponentTimes.Prepend(0f)), p => Assert.InRange(p.First - p.Second, 30, 59));
        Assert.Equal(0, h.Engine.ErrorCount);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_hidden_word_is_red_from_the_start_only_in_debug_mode_and_every_found_word_turns_red(bool debug)
    {
        using var h = new GameHarness(host: GameHarness.DefaultHost().Answer("isDebug", debug));
        OpenRound(h);
        var g = Round(h);
        for (int task = 1; task <= 3; task++)
        {
            Assert.Equal(task, g.int_level + 1);
            var target = Target(g);
            if (debug) Assert.Single(g.arr_labs, l => l.GetComponent<Label>()!.Color == Red);
            else Assert.DoesNotContain(g.arr_labs, l => l.GetComponent<Label>()!.Color == Red);
            // Together with the count above, this shows that the one red cell in debug mode is the
            // target and not some other cell.
            Assert.Equal(debug, target.GetComponent<Label>()!.Color == Red);

            // A wrong tap colours nothing (two of them, so the hearts last); the right one turns the found word red.
            if (task < 3)
            {
                h.Game.Tap(Wrong(g));
                // Checked only outside debug mode, where the target isn't already red.
                if (!debug) Assert.DoesNotContain(g.arr_labs, l => l.GetComponent<Label>()!.Color == Red);
            }
            h.Game.Tap(target);
            Assert.Equal(Red, target.GetComponent<Label>()!.Color);
            Assert.Single(g.arr_labs, l => l.GetComponent<Label>()!.Color == Red);
            // Outlasts the pause, so the next pass of the loop reads the new task's target and not
            // the old one.
            if (task < 3) h.Game.Seconds(0.6f);
        }
        h.Game.Seconds(0.6f);
        Assert.True(Win(h).ActiveSelf);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(10)]
    [InlineData(120)]
    public void A_mistake_mark_on_an_edge_cell_stays_whole_on_the_screen_while_it_swings(int cellIndex)
    {
        using var h = new GameHarness();
        OpenRound(h);
        var g = Round(h);
        var cell = g.arr_labs[cellIndex];
        if (Text(cell) == g.str_target) cell = g.arr_labs[cellIndex == 0 ? 11 : cellIndex - 11];
        h.Game.Tap(cell);
        var mark = cell.Find("mistake")!;
        var m = mark.WorldMatrix;
        var c = m.Apply(Vec2.Zero);
        float a = 30 * MathF.PI / 180f;
        // Half the width of the box around a rectangle tilted by 30°, scaled to screen units. A
        // mark of 100 × 100 at scale 1 would give (86.6 + 50) / 2 = 68.3, which is wider than the
        // 50 it needs when upright.
        float hw = (mark.SizeDelta.X * MathF.Cos(a) + mark.SizeDelta.Y * MathF.Sin(a)) / 2 * m.Scale.X;
        // The screen is 540 wide; the 0.01 only absorbs float rounding.
        Assert.InRange(c.X - hw, -0.01f, 540);
        Assert.InRange(c.X + hw, 0, 540.01f);
        // Still on the cell it marks.
        Assert.True(MathF.Abs(c.X - TinyQuest.Platform.Headless.HeadlessGame.Centre(cell).X) < cell.SizeDelta.X * m.Scale.X, "the mark left its cell");
    }

    [Fact]
    public void Three_right_answers_win_a_star_and_the_opponent_can_no_longer_win()
    {
        using var h = new GameHarness();
        var sounds = OpenRound(h, ("starNumber", 4));
        var g = Round(h);
        for (int task = 1; task <= 3; task++)
        {
            Assert.Equal($"第{task}关", h.Game.Text(P + "/ribbon/lab_level"));
            var target = Target(g);
            h.Game.Tap(target);
            Assert.Equal(Red, target.GetComponent<Label>()!.Color);
            Assert.Equal(task, Markers(h, "player"));
            Assert.Equal(task.ToString(), h.Game.Text(P + "/Panel/player/score"));

            h.Game.Tap(target); // again during the pause: "right", no point
            Assert.Equal(task, g.intScore);
            // Still inside the pause, so even after the third answer the dialog must wait; the
            // next 0.1 s crosses the 0.5 s mark.
            h.Game.Seconds(0.45f);
            Assert.False(Win(h).ActiveSelf);
            h.Game.Seconds(0.1f);
        }
        Assert.True(Win(h).ActiveSelf);
        Assert.Equal(5, h.Engine.Prefs.GetInt("starNumber"));
        Assert.Equal(1, sounds.Count("success"));
        // Two taps on the target in each of three tasks; the repeated tap sounds "right" although
        // it scores nothing.
        Assert.Equal(6, sounds.Count("right"));

        // Runs beyond the opponent's third point and the check two seconds after it. The opponent
        // still collects its points, but a contest already won must not turn into a loss.
        h.Game.Seconds(g.opponentTimes[2] + 3);
        Assert.Equal("3", h.Game.Text(P + "/Panel/playerOther/score"));
        Assert.Equal(3, Markers(h, "playerOther"));
        Assert.False(Fail(h).ActiveSelf);
        Assert.Equal(0, sounds.Count("fail"));
    }

    [Fact]
    public void Each_new_task_repaints_the_grid_black_with_the_new_target_hidden_among_them()
    {
        using var h = new GameHarness();
        OpenRound(h);
        var g = Round(h);
        h.Game.Tap(Target(g));
        h.Game.Seconds(0.55f);
        Assert.Equal("第2关", h.Game.Text(P + "/ribbon/lab_level"));
        Assert.Single(g.arr_labs, c => Text(c) == g.str_target);
        // Covers the cell found in the previous task too, so its red must have been cleared.
        Assert.All(g.arr_labs, c => Assert.Equal(new Color(0, 0, 0, 1), c.GetComponent<Label>()!.Color));
        Assert.False(g.isFinish);
    }

    [Fact]
    public void Three_wrong_taps_lose_once_and_a_fourth_changes_nothing()
    {
        using var h = new GameHarness();
        var sounds = OpenRound(h, ("starNumber", 2));
        var g = Round(h);
        for (int k = 0; k < 3; k++)
        {
            // Waits before the second and third taps but not after the third, so the loop ends at
            // the losing tap and the 0.45 s and 0.1 s below measure its pause.
            if (k > 0) h.Game.Seconds(0.6f);
            h.Game.Tap(Wrong(g, k));
            Assert.Equal(2 - k, ActiveCount(g.arr_heart));
            // Wrong taps keep the task, so the same k finds the cell that was just tapped.
            Assert.NotNull(Wrong(g, k).Find("mistake"));
        }
        h.Game.Seconds(0.45f);
        Assert.False(Fail(h).ActiveSelf);
        h.Game.Seconds(0.1f);
        Assert.True(Fail(h).ActiveSelf);
        // The fourth wrong answer arrives with the fail dialog open. It still sounds "wrong",
        // hence four of those below, but there is no second "fail" and the hearts stay at zero.
        PressBehindDialog(Wrong(g, 3));
        h.Game.Seconds(0.6f);
        Assert.Equal(0, ActiveCount(g.arr_heart));
        Assert.Equal(1, sounds.Count("fail"));
        Assert.Equal(4, sounds.Count("wrong"));
        Assert.Equal(2, h.Engine.Prefs.GetInt("starNumber"));
        Assert.False(Win(h).ActiveSelf);
    }

    [Fact]
    public void A_wrong_tap_during_the_pause_after_a_right_one_still_costs_a_heart()
    {
        using var h = new GameHarness();
        OpenRound(h);
        var g = Round(h);
        h.Game.Tap(Target(g));
        // No time is advanced between the two taps, so this one falls within the pause of the
        // right answer.
        h.Game.Tap(Wrong(g));
        Assert.Equal(2, ActiveCount(g.arr_heart));
        Assert.Equal(1, g.intScore);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    public void The_opponent_scores_at_its_three_times_and_wins_two_seconds_after_the_third(int seed)
    {
        using var h = new GameHarness(seed: seed);
        var sounds = OpenRound(h);
        var g = Round(h);
        var score = P + "/Panel/playerOther/score";
        float start = h.Engine.Time;
        for (int k = 0; k < 3; k++)
        {
            // Subtracting the time already played stops frame rounding from adding up over the
            // three points. For a time of 40 s the clock stops at 39.9, before the point, and the
            // next 0.2 s takes it to 40.1, after it.
            h.Game.Seconds(g.opponentTimes[k] - (h.Engine.Time - start) - 0.1f);
            Assert.Equal(k.ToString(), h.Game.Text(score));
            h.Game.Seconds(0.2f);
            Assert.Equal((k + 1).ToString(), h.Game.Text(score));
            Assert.Equal(k + 1, Markers(h, "playerOther"));
        }
        // The loop ends 0.1 s after the third point, so this reaches 1.6 s, before the check at 2
        // s, and the next half second reaches 2.1 s.
        h.Game.Seconds(1.5f);
        Assert.False(Fail(h).ActiveSelf);
        h.Game.Seconds(0.5f);
        Assert.True(Fail(h).ActiveSelf);
        Assert.Equal(1, sounds.Count("fail"));
        Assert.True(g.isFinish);
    }

    [Fact]
    public void An_answer_pending_when_the_opponent_check_runs_saves_the_contest()
    {
        using var h = new GameHarness(seed: 5);
        OpenRound(h);
        var g = Round(h);
        // The gaps are at most 59 s, so the third point comes by 177 s, within the limit of 200.
        Assert.True(h.Game.RunUntil(() => g.intScoreOther == 3, 200));
        h.Game.Seconds(1.7f);
        h.Game.Tap(Target(g)); // its 0.5 s pause covers the check at 2 s
        // Moves to about 2.7 s after the third point, past both the check and the end of the
        // pause.
        h.Game.Seconds(1);
        Assert.False(Fail(h).ActiveSelf);
        Assert.Equal("第2关", h.Game.Text(P + "/ribbon/lab_level"));
        Assert.False(g.isFinish);

        // No second check comes: the player can still win the contest.
        for (int k = 0; k < 2; k++)
        {
            // The answer that saved the contest already counted, so two more make the three needed
            // to win.
            h.Game.Tap(Target(g));
            h.Game.Seconds(0.6f);
        }
        Assert.True(Win(h).ActiveSelf);
        Assert.False(Fail(h).ActiveSelf);
    }

    [Theory]
    [InlineData("dialogWin/btnClose")]
    [InlineData("dialogFail/btnClose")]
    [InlineData("dialogFail/btnOk")]
    public void Both_dialogs_lead_back_to_the_lobby(string button)
    {
        using var h = new GameHarness();
        OpenRound(h);
        // Opens the dialog directly, so its button can be tested without playing a contest to its
        // end.
        h.Game.Get(P + "/Panel/dialogs/" + button.Split('/')[0]).SetActive(true);
        h.Game.Tap(P + "/Panel/dialogs/" + button);
        h.Game.Frame();
        Assert.Equal("Sun_Main", h.Engine.CurrentStage);
    }

    [Fact]
    public void The_win_light_turns_and_the_back_button_returns_to_the_lobby()
    {
        using var h = new GameHarness();
        var sounds = OpenRound(h);
        var light = h.Game.Get(P + "/Panel/dialogs/dialogWin/imgLight");
        float before = light.LocalRotation;
        h.Game.Seconds(0.75f);
        Assert.Equal(-90, light.LocalRotation - before, 1); // 180° every 1.5 s
        // Drops the sounds of opening the stage, so the first name left belongs to the back
        // button.
        sounds.Clear();
        h.Game.Tap(P + "/btnBack");
        h.Game.Frame();
        Assert.Equal("Sun_Main", h.Engine.CurrentStage);
        Assert.Equal("click", sounds.Names[0]);
    }

    // Tasks come from every line but the last piece of the list; a drawn line without two words moves on to the next
    // drawable line that has them.
    [Theory]
    [InlineData("甲,乙\n丙,丁", "甲")]          // the last piece is never drawn
    [InlineData("孤\n甲,乙\n单\n丙,丁", "甲")]  // short lines move on, wrapping before the last piece
    [InlineData("甲,乙\n\n丙,丁\n", "甲丙")]    // the empty line moves on to the next
    public void Tasks_skip_short_lines_and_never_use_the_last_piece(string list, string targets)
    {
        using var data = new Fixture(("data", list));
        var seen = new HashSet<string>();
        // Eight seeds with three tasks each give 24 draws, enough for each permitted target to
        // turn up and for a forbidden one to show itself.
        for (int seed = 1; seed <= 8; seed++)
        {
            using var h = new GameHarness(contentDir: data.Dir, seed: seed);
            OpenRound(h);
            var g = Round(h);
            for (int task = 0; task < 3; task++)
            {
                seen.Add(g.str_target);
                // The lists have only two usable lines, so the target alone decides which word
                // must fill the rest of the grid.
                Assert.Equal(g.str_target == "甲" ? "乙" : "丁", g.str_confusion);
                Assert.Single(g.arr_labs, c => Text(c) == g.str_target);
                h.Game.Tap(Target(g));
                h.Game.Seconds(0.6f);
            }
            Assert.True(Win(h).ActiveSelf);
            Assert.Equal(0, h.Engine.ErrorCount);
        }
        // Sorting both sides ignores the order of drawing. In the third list the closing line
        // break makes an empty last piece, so 丙,丁 isn't last and can be drawn; in the first two
        // lists it is last and must never appear.
        Assert.Equal(targets.Select(c => c.ToString()).Order(), seen.Order());
    }
}
