/*
 * Drives the running game through the parents' pages and the rest screens, then checks the outcome
 * in the node tree and in the saved prefs.json. Each step waits for a dump of the tree that meets
 * a condition, reads texts from it and clicks at positions taken from it, so a step must see its
 * screen before it acts. The arithmetic question that guards these pages is solved by reading its
 * Chinese numerals and clicking the number pad. Two tests also prepare or reuse a data folder or a
 * debug key to reach a rest screen without waiting for real play time.
 */
using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;
using TinyQuest.Window.Tests.Support;
using static TinyQuest.Window.Tests.Support.LiveGame;

namespace TinyQuest.Window.Tests;

/// <summary>给家长 → 设置 and the play guard's screens in the real window, driven by real clicks and keys.</summary>
[Collection("window")]
public sealed class ParentsFlowTests(WindowSession session)
{
    /// <summary>
    /// The question's panel hangs under Host and not under the hub, so one path serves wherever it
    /// is asked, over the hub's pages and over the rest screen alike.
    /// </summary>
    const string Hub = "Canvas/Main", Gate = "Host/GrownUp/Frame/panel", Settings = Hub + "/settings/panel";

    /// <summary>The sum the grown-up question asks for: "六十八加七十五等于几？" is 143.</summary>
    static int Sum(string question)
    {
        // Reads a numeral from 0 to 99; there is no case for hundreds.
        static int Read(string s)
        {
            // A digit's position in this string is its value: 零 is at 0 and 八 at 8.
            const string digits = "零一二三四五六七八九";
            int ten = s.IndexOf('十');
            // Without 十 the numeral is a single digit.
            if (ten < 0) return digits.IndexOf(s[0]);
            // A leading 十 stands for one ten and a trailing 十 has no units. 六十八 gives 6 * 10 + 8 =
            // 68, 十五 gives 1 * 10 + 5 = 15, and 七十 gives 7 * 10 + 0 = 70.
            return (ten == 0 ? 1 : digits.IndexOf(s[0])) * 10 + (ten == s.Length - 1 ? 0 : digits.IndexOf(s[ten + 1]));
        }
        // Cutting at 等于 leaves "六十八加七十五", which splits into the two terms, 68 and 75. A question
        // worded without 等于 makes the slice throw, so a changed wording fails here.
        var terms = question[..question.IndexOf("等于", StringComparison.Ordinal)].Split('加');
        return Read(terms[0]) + Read(terms[1]);
    }

    /// <summary>Answers the grown-up question on screen by clicks on its number pad.</summary>
    static void AnswerByClicks(LiveGame g)
    {
        // This one dump supplies the question and the places of the keys, so it has to be taken
        // with the pad already on screen.
        using var d = WaitFor(g, x => Visible(x, Gate + "/key_ok"), "the grown-up question");
        // A sum of 143 clicks key1, key4 and key3, in that order.
        foreach (var c in Sum(TextOf(d, Gate + "/question")!).ToString(CultureInfo.InvariantCulture)) g.Click(d, Gate + "/key" + c);
        g.Click(d, Gate + "/key_ok");
    }

    /// <summary>
    /// Copies a screenshot out for a person to look at, only when TQ_KEEP_SCREENSHOTS names a
    /// folder. That folder must exist already, and the callers wait for the game to exit first, so
    /// that the picture has been written.
    /// </summary>
    static void Keep(string shot, string name)
    {
        var keep = Environment.GetEnvironmentVariable("TQ_KEEP_SCREENSHOTS");
        if (!string.IsNullOrEmpty(keep)) File.Copy(shot, Path.Combine(keep, name), overwrite: true);
    }

    /// <summary>
    /// Walks from the menu to the settings and back, then plays one round, so the switch is tested
    /// by its effect on play and not just by its label.
    /// </summary>
    [Fact]
    public void Relaxed_mode_turned_on_behind_the_gate_by_clicks_keeps_the_clock_of_a_round_still()
    {
        var content = session.NewTempDir();
        Directory.CreateDirectory(Path.Combine(content, "Resources"));
        // The two lines differ in one character, 长 against 张. That single 张 is the cell to find,
        // which is why the lookup further down can use Single.
        File.WriteAllText(Path.Combine(content, "Resources", "level.txt"), "种小树n我希望小树快快长大。\n种小树n我希望小树快快张大。\n");
        // A Chinese desktop: the window carries the game's Chinese name.
        using var g = new LiveGame(session, dir => { var e = session.Env("null"); e["LANG"] = "zh_CN.UTF-8"; return e; },
            "--content", content, "--exit-after", "120");
        g.WaitForEvent("showBanner");
        Assert.Equal("小小识字乐园", g.Title());

        using (var menu = g.WaitForStage("Menu")) g.Click(menu, "Canvas/Menu/btn_more");
        using (var hub = g.WaitForStage("Main")) g.Click(hub, Hub + "/btn_parents");
        AnswerByClicks(g);
        using (var parents = WaitFor(g, d => Visible(d, Hub + "/parents/panel/btn_settings"), "the parents' page")) g.Click(parents, Hub + "/parents/panel/btn_settings");
        using (var page = WaitFor(g, d => Visible(d, Settings + "/relaxed_cuozi"), "the settings page"))
        {
            // The switch must start off, or the click below would turn the mode off instead of on.
            Assert.Equal("关", TextOf(page, Settings + "/relaxed_cuozi/label"));
            g.Click(page, Settings + "/relaxed_cuozi");
        }
        using (var page = WaitFor(g, d => TextOf(d, Settings + "/relaxed_cuozi/label") == "开", "relaxed mode switched on"))
        {
            // The keyboard answers the question too: digits and Backspace; Escape leaves it unanswered.
            g.Click(page, Settings + "/btn_clear");
        }
        // The dump is only waited for and then disposed; keys sent before the question is up would
        // not reach it.
        using (WaitFor(g, d => Visible(d, Gate + "/key_ok"), "the question before clearing")) { }
        // 4, 2 and 7 make 427, and Backspace leaves 42. KP_2 brings in the numeric keypad beside
        // the main digit row.
        foreach (var key in new[] { "4", "KP_2", "7", "BackSpace" }) g.Key(key);
        using (var typed = WaitFor(g, d => TextOf(d, Gate + "/answer/text") == "42", "42 typed on the keyboard")) { }
        g.Key("Escape");
        using (var page = WaitFor(g, d => !Visible(d, Gate + "/key_ok"), "the question closed"))
        {
            // Escape must close just the question and leave the settings page under it open.
            Assert.True(Visible(page, Settings + "/btn_close"));
            g.Click(page, Settings + "/btn_close");
        }
        // The pages lie on top of each other, so they are closed from the top down: settings,
        // parents' page, hub. Each click waits until the page above has gone.
        using (var parents = WaitFor(g, d => !Visible(d, Hub + "/settings/panel"), "the parents' page again")) g.Click(parents, Hub + "/parents/panel/btn_close");
        using (var hub = WaitFor(g, d => !Visible(d, Hub + "/parents/panel"), "the hub")) g.Click(hub, Hub + "/btn_back");
        using (var menu = g.WaitForStage("Menu")) g.Click(menu, "Canvas/Menu/btn_play");

        const string Game = "Canvas/MainGame";
        string? before;
        using (var board = g.WaitForStage("MainGame"))
        {
            Assert.False(Visible(board, Game + "/time"), "no clock is shown in the relaxed mode");
            // The hidden clock still has its text in the tree, so it can be compared later.
            before = TextOf(board, Game + "/time");
            // A mistake: a right character tapped as wrong.
            var right = LiveGame.Nodes(board).First(n => n.GetProperty("visible").GetBoolean() && n.GetProperty("text").GetString() == "我"
                && n.GetProperty("path").GetString()!.StartsWith(Game + "/article_mode/cell_bg/", StringComparison.Ordinal));
            g.Click(LiveGame.Centre(right));
        }
        // No event tells that a clock stood still, so the test has to let real time pass.
        Thread.Sleep(3000);
        using (var later = g.Dump())
        {
            // The first reading was taken before the mistaken tap, so equality rules out both a
            // ticking clock and time taken off for the mistake.
            Assert.Equal(before, TextOf(later, Game + "/time"));
            Assert.Equal("时间:60", before);
            var wrong = LiveGame.Nodes(later).Single(n => n.GetProperty("visible").GetBoolean() && n.GetProperty("text").GetString() == "张"
                && n.GetProperty("path").GetString()!.StartsWith(Game + "/article_mode/cell_bg/", StringComparison.Ordinal));
            g.Click(LiveGame.Centre(wrong));
        }
        using (var won = WaitFor(g, d => Visible(d, Game + "/dialogs/dialog_success"), "the win dialog"))
            Assert.Equal("时间:60", TextOf(won, Game + "/time"));
        // The game is still running at this point, so the file is read with ReadShared; the test
        // below reads it plainly after the exit.
        var prefs = JsonNode.Parse(LiveGame.ReadShared(Path.Combine(g.DataDir, "prefs.json")))!["ints"]!;
        Assert.Equal(1, prefs["relaxed_cuozi"]!.GetValue<int>());
        Assert.Equal(1, prefs["cuo_level"]!.GetValue<int>());
    }

    /// <summary>
    /// Checks that a choice of daily limit and a switch both reach prefs.json by the time the game
    /// has exited. All the clicks must fit into the 45 seconds the run lasts.
    /// </summary>
    [Fact]
    public void The_settings_page_in_the_window()
    {
        var shot = Path.Combine(session.NewTempDir(), "settings.png");
        using var g = new LiveGame(session, "--exit-after", "45", "--screenshot", shot);
        g.WaitForEvent("showBanner");
        using (var menu = g.WaitForStage("Menu")) g.Click(menu, "Canvas/Menu/btn_more");
        using (var hub = g.WaitForStage("Main")) g.Click(hub, Hub + "/btn_parents");
        AnswerByClicks(g);
        using (var parents = WaitFor(g, d => Visible(d, Hub + "/parents/panel/btn_settings"), "the parents' page")) g.Click(parents, Hub + "/parents/panel/btn_settings");
        using (var page = WaitFor(g, d => Visible(d, Settings + "/limit_30"), "the settings page")) g.Click(page, Settings + "/limit_30");
        using (var page = WaitFor(g, d => Visible(d, Settings + "/relaxed_word"), "the settings page")) g.Click(page, Settings + "/relaxed_word");
        // The limit was clicked before the switch, and the run is left to end only once the switch
        // shows 开.
        using (WaitFor(g, d => TextOf(d, Settings + "/relaxed_word/label") == "开", "the switch turned on")) { }
        var run = g.WaitForExit(90);
        Assert.True(run.ExitCode == 0, run.ToString());
        var prefs = JsonNode.Parse(File.ReadAllText(Path.Combine(g.DataDir, "prefs.json")))!["ints"]!;
        Assert.Equal(30, prefs["daily_limit_minutes"]!.GetValue<int>());
        Assert.Equal(1, prefs["relaxed_word"]!.GetValue<int>());
        Keep(shot, "settings.png");
    }

    [Fact]
    public void The_daily_limit_reached_before_the_start_covers_the_game_until_a_grown_up_opens_it_by_clicks()
    {
        var data = session.NewTempDir();
        Directory.CreateDirectory(data);
        // The limit and the time played are written before the game starts, so the rest screen is
        // due from the first moment.
        File.WriteAllText(Path.Combine(data, "prefs.json"), "{\"ints\": {\"daily_limit_minutes\": 15}, \"floats\": {}, \"strings\": {}}");
        var today = DateTime.Now.ToString("yyyy-MM-dd", CultureInfo.InvariantCulture);
        // Play time is kept in seconds under the day's date: 960 / 60 = 16 minutes, one more than
        // the limit of 15. The same 16 is expected in the rest screen's line.
        File.WriteAllText(Path.Combine(data, "playtime.json"), $"{{\"days\": {{\"{today}\": 960}}}}");
        var shot = Path.Combine(session.NewTempDir(), "rest-limit.png");

        using (var g = new LiveGame(session, new DirectoryInfo(data), "--exit-after", "14", "--screenshot", shot))
        {
            // The menu under the rest screen does not start (no banner is asked for); the loading stage's hand-over is.
            g.WaitForEvent("setBannerBottom");
            using (var rest = WaitFor(g, d => Visible(d, "PlayGuard/rest_limit"), "the rest screen"))
            {
                Assert.Equal("休息一下，明天再来玩吧", TextOf(rest, "PlayGuard/rest_limit/frame/title"));
                Assert.Equal("今天已经玩了 16 分钟", TextOf(rest, "PlayGuard/rest_limit/frame/line"));
                // A click on the menu under it reaches nothing.
                g.Click(rest, "Canvas/Menu/btn_play");
            }
            using (var still = g.Dump())
            {
                // Had the click on btn_play gone through, the stage would no longer be Menu.
                Assert.Equal("Menu", still.RootElement.GetProperty("stage").GetString());
                Assert.True(Visible(still, "PlayGuard/rest_limit"));
            }
            var run = g.WaitForExit(60);
            Assert.True(run.ExitCode == 0, run.ToString());
        }
        Keep(shot, "rest-limit.png");

        // The log of the first run already holds setBannerBottom and would end the next wait at
        // once. The play time stays in the folder, so a restart must not lift the limit.
        File.Delete(Path.Combine(data, "events.jsonl"));
        using (var g = new LiveGame(session, new DirectoryInfo(data)))
        {
            g.WaitForEvent("setBannerBottom");
            using (var rest = WaitFor(g, d => Visible(d, "PlayGuard/rest_limit/frame/btn_open"), "the rest screen after a restart"))
            {
                Assert.Equal("Menu", rest.RootElement.GetProperty("stage").GetString());
                g.Click(rest, "PlayGuard/rest_limit/frame/btn_open");
            }
            // btn_open does not open the game by itself; the grown-up question comes first.
            AnswerByClicks(g);
            // The menu that ignored a click under the rest screen must now answer one, and lead to
            // Main.
            using (var open = WaitFor(g, d => !Visible(d, "PlayGuard/rest_limit"), "the game opened for today")) g.Click(open, "Canvas/Menu/btn_more");
            using (g.WaitForStage("Main")) { }
        }
    }

    [Fact]
    public void The_rest_reminder_counts_twenty_seconds_down_in_the_window()
    {
        // The run lasts 15 seconds and the countdown 20, so the reminder is still up when the run
        // ends and the screenshot shows it.
        var shot = Path.Combine(session.NewTempDir(), "rest-break.png");
        // In debug mode the down arrow lets the twenty minutes of play pass at once.
        using var g = new LiveGame(session, "--debug", "--stage", "Main", "--exit-after", "15", "--screenshot", shot);
        g.WaitForEvent("showBanner");
        using (g.WaitForStage("Main")) { }
        g.Key("Down");
        using (var rest = WaitFor(g, d => Visible(d, "PlayGuard/rest_break"), "the rest reminder"))
        {
            Assert.Equal("休息一下，看看远处吧", TextOf(rest, "PlayGuard/rest_break/frame/title"));
            int left = int.Parse(TextOf(rest, "PlayGuard/rest_break/frame/countdown/seconds")!, CultureInfo.InvariantCulture);
            // The count starts at 20, and the first dump that shows it comes a little later. The
            // range leaves ten seconds for a slow machine and still fails on a count that starts
            // elsewhere, such as 60.
            Assert.InRange(left, 10, 20);
        }
        var run = g.WaitForExit(60);
        Assert.True(run.ExitCode == 0, run.ToString());
        Keep(shot, "rest-break.png");
    }
}
