/*
 * Plays the odd-word stage through GameHarness: a test stores a level index, opens the stage, taps
 * cells and checks the label, hearts, sounds, dialogs, host calls and saved index. Open comes
 * before Game, because the script is looked up in the stage that is running. Cells are found by
 * comparing their text with str_target, so no test depends on where the word was drawn. Tests that
 * need known words pass a Fixture folder as content; it is declared before the harness, so the
 * harness is disposed first and the folder deleted after it.
 */
using TinyQuest.Platform;
using static TinyQuest.Game.Tests.OddOne.OddOneKit;

namespace TinyQuest.Game.Tests.OddOne;

public class WordGameTests
{
    const string Stage = "WordGame";
    const string Key = "level";
    static readonly Color Red = new(1, 0, 0, 1);

    static WordGameScript Game(GameHarness h) => Script<WordGameScript>(h, Stage);
    static List<Node> Targets(WordGameScript g) => g.arr_labs.Where(c => Text(c) == g.str_target).ToList();
    /// <summary>
    /// k counts the wrong cells in grid order, so 0, 1 and 2 are three different cells. A tapped
    /// cell keeps its text, so the same k finds it again afterwards. ElementAt throws when there
    /// are too few, as when both words are equal.
    /// </summary>
    static Node Wrong(WordGameScript g, int k = 0) => g.arr_labs.Where(c => Text(c) != g.str_target).ElementAt(k);
    static Node Dialog(GameHarness h, string name) => h.Game.Get($"Canvas/{Stage}/dialogs/{name}");
    static string Label(GameHarness h) => h.Game.Text($"Canvas/{Stage}/ribbon/lab_level")!;
    static string Sought(GameHarness h) => h.Game.Text($"Canvas/{Stage}/target/lab_taget")!;
    /// <summary>
    /// Each pair is the state and the level of one gamePause call, in call order. The tests expect
    /// state 8 for a win or a watched skip and 9 for a loss; the level is text and counts from 1,
    /// so stored index 9 reads "10".
    /// </summary>
    static List<(int State, string Level)> Events(GameHarness h) =>
        h.Host.Calls.Where(c => c.Method == "gamePause").Select(c => ((int)c.Args[0]!, (string)c.Args[1]!)).ToList();

    static string Lines(int n) => string.Join("\n", Enumerable.Range(0, n).Select(i => $"t{i},c{i}"));

    [Theory]
    [InlineData(305, "t5", "c5", "第306关")]
    [InlineData(0, "t0", "c0", "第1关")]
    [InlineData(299, "t299", "c299", "第300关")]
    public void The_stored_level_wraps_around_the_word_list(int level, string target, string confusion, string label)
    {
        using var data = new Fixture(("data", Lines(300)));
        using var h = new GameHarness(contentDir: data.Dir);
        Open(h, Stage, (Key, level));
        var g = Game(h);
        Assert.Equal(label, Label(h));
        Assert.Equal("找出: " + target, Sought(h));
        Assert.Single(Targets(g));
        // The grid is 11 by 11, so one target leaves 120 of the 121 cells for the other word.
        Assert.Equal(120, g.arr_labs.Count(c => Text(c) == confusion));
    }

    [Fact]
    public void A_line_of_three_words_uses_the_first_two()
    {
        using var data = new Fixture(("data", "甲,乙,丙"));
        using var h = new GameHarness(contentDir: data.Dir);
        Open(h, Stage);
        var g = Game(h);
        Assert.Equal(("甲", "乙"), (g.str_target, g.str_confusion));
        Assert.DoesNotContain(g.arr_labs, c => Text(c) == "丙");
    }

    [Fact]
    public void Exactly_one_cell_holds_the_target_and_rows_and_columns_are_drawn_about_equally_often()
    {
        var rows = new int[11];
        var cols = new int[11];
        // Six seeds of 55 draws give 330 in all, so an even spread expects 30 in each of the 11
        // rows and columns.
        for (int seed = 1; seed <= 6; seed++)
        {
            using var h = new GameHarness(seed: seed);
            Open(h, Stage);
            for (int run = 0; run < 55; run++)
            {
                var g = Game(h);
                var hits = Enumerable.Range(0, 121).Where(i => Text(g.arr_labs[i]) == g.str_target).ToList();
                Assert.Single(hits);
                // The cells run row by row: index 60 is row 60 / 11 = 5 and column 60 % 11 = 5.
                rows[hits[0] / 11]++;
                cols[hits[0] % 11]++;
                Reload(h);
            }
        }
        // 10 degrees of freedom: 0.1 % of even draws exceed 29.6.
        Assert.True(ChiSquare(rows) < 29.6, string.Join(",", rows));
        Assert.True(ChiSquare(cols) < 29.6, string.Join(",", cols));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void In_debug_mode_the_hidden_word_is_red_from_the_start(bool debug)
    {
        using var h = new GameHarness(host: GameHarness.DefaultHost().Answer("isDebug", debug));
        Open(h, Stage);
        var g = Game(h);
        var target = Targets(g).Single();
        // One comparison covers both cases: when debug is false it demands that the target is not
        // red.
        Assert.Equal(debug, target.GetComponent<Label>()!.Color == Red);
        Assert.All(g.arr_labs.Where(c => c != target), c => Assert.NotEqual(Red, c.GetComponent<Label>()!.Color));
    }

    [Fact]
    public void A_right_tap_turns_the_word_red_wins_and_stores_the_next_level()
    {
        // A list of its own: an index stored without its record's identity would otherwise follow the shipped order of older versions.
        using var data = new Fixture(("data", Lines(300)));
        using var h = new GameHarness(contentDir: data.Dir);
        var sounds = Open(h, Stage, (Key, 9));
        var g = Game(h);
        var target = Targets(g).Single();
        h.Game.Tap(target);
        Assert.Equal(Red, target.GetComponent<Label>()!.Color);
        Assert.Equal(new[] { "click", "right", "success" }, sounds.Names);
        // Stored index 9 is level 10 to the host, and the same number 10 is then stored as the
        // index of the next level.
        Assert.Equal(new[] { (8, "10") }, Events(h));
        Assert.Equal(10, h.Engine.Prefs.GetInt(Key));
        Assert.True(Dialog(h, "dialog_success").ActiveSelf);

        sounds.Clear();
        // The second press is still judged, hence "click" and "right", but the round is already
        // decided: no "success" sounds and no second event goes to the host.
        PressBehindDialog(target);
        Assert.Equal(new[] { "click", "right" }, sounds.Names);
        Assert.Single(Events(h));
    }

    [Theory]
    [InlineData("won", "dialogs/dialog_success/bg/yes", "WordGame", "第2关")]
    [InlineData("won", "dialogs/dialog_success/bg/no", "Main", null)]
    [InlineData("lost", "dialogs/dialog_fail/bg/yes", "WordGame", "第1关")]
    [InlineData("lost", "dialogs/dialog_fail/bg/no", "Main", null)]
    [InlineData("playing", "btn_back", "Main", null)]
    public void Dialog_buttons_and_back_lead_to_the_next_level_the_same_level_or_the_hub(string round, string button, string stage, string? label)
    {
        using var h = new GameHarness();
        var sounds = Open(h, Stage);
        var g = Game(h);
        if (round == "won") h.Game.Tap(Targets(g).Single());
        if (round == "lost")
        {
            for (int k = 0; k < 3; k++) h.Game.Tap(Wrong(g, k));
            // The fail dialog opens half a second after the third wrong tap, so its buttons cannot
            // be tapped before this wait.
            h.Game.Seconds(0.6f);
        }
        h.Game.Seconds(0.4f); // the pop-in
        // Drops the sounds of the round, so that the check below sees only the button's own click.
        sounds.Clear();
        h.Game.Tap($"Canvas/{Stage}/{button}");
        h.Game.Frame();
        Assert.Equal(stage, h.Engine.CurrentStage);
        Assert.Equal(new[] { "click" }, sounds.Names);
        if (label != null) Assert.Equal(label, Label(h));
    }

    [Fact]
    public void Three_wrong_taps_lose_half_a_second_after_the_third_and_keep_the_level()
    {
        // A list of its own: an index stored without its record's identity would otherwise follow the shipped order of older versions.
        using var data = new Fixture(("data", Lines(300)));
        using var h = new GameHarness(contentDir: data.Dir);
        var sounds = Open(h, Stage, (Key, 2));
        var g = Game(h);
        for (int k = 0; k < 3; k++)
        {
            // The pause comes before the second and third taps only, so the time measured below
            // starts at the third tap.
            if (k > 0) h.Game.Seconds(0.6f);
            h.Game.Tap(Wrong(g, k));
            Assert.Equal(2 - k, ActiveCount(g.arr_heart));
            Assert.NotNull(Wrong(g, k).Find("mistake"));
        }
        // 0.45 s and then 0.1 s more put the two checks at 0.45 s and 0.55 s, on either side of
        // the half second.
        h.Game.Seconds(0.45f);
        Assert.False(Dialog(h, "dialog_fail").ActiveSelf);
        h.Game.Seconds(0.1f);
        Assert.True(Dialog(h, "dialog_fail").ActiveSelf);
        Assert.Equal(new[] { (9, "3") }, Events(h));
        Assert.Equal(3, sounds.Count("wrong"));
        Assert.Equal(1, sounds.Count("fail"));
        Assert.Equal(2, h.Engine.Prefs.GetInt(Key));
    }

    [Fact]
    public void The_skip_video_asks_for_type_7_and_wins_when_watched()
    {
        using var h = new GameHarness();
        Open(h, Stage);
        h.Game.Tap(Game(h).btn_skip);
        Assert.Equal(new object?[] { "7" }, h.Host.Calls.Last(c => c.Method == "playVideo").Args);
        // A watched video ends the round like a right tap: success dialog, state 8 and the next
        // index stored. Only the dialog's wording differs, since no word was found.
        h.FinishVideo();
        Assert.True(Dialog(h, "dialog_success").ActiveSelf);
        Assert.Equal(new[] { (8, "1") }, Events(h));
        Assert.Equal(1, h.Engine.Prefs.GetInt(Key));
        Assert.Equal(("过关啦！", "这一关过关啦，下一关继续加油！"), (Text(Dialog(h, "dialog_success").Find("bg/title")!), Text(Dialog(h, "dialog_success").Find("bg/text")!)));

        // Finding the word afterwards (the grid still judges presses behind the dialog) brings the praise back.
        PressBehindDialog(Game(h).arr_labs.First(c => Text(c) == Game(h).str_target));
        Assert.Equal(("太棒了！", "你找对了，真厉害！"), (Text(Dialog(h, "dialog_success").Find("bg/title")!), Text(Dialog(h, "dialog_success").Find("bg/text")!)));
    }

    [Fact]
    public void A_target_equal_to_its_confusion_word_makes_every_cell_right()
    {
        using var data = new Fixture(("data", "同,同"));
        using var h = new GameHarness(contentDir: data.Dir);
        Open(h, Stage);
        var g = Game(h);
        // With equal words Targets would return all 121 cells and Single would throw, so the
        // middle cell is tapped by index.
        h.Game.Tap(g.arr_labs[60]);
        Assert.True(Dialog(h, "dialog_success").ActiveSelf);
    }

    // Lines without two words cannot be played: the level moves on to the next line that can (wrapping), and a list
    // without any playable line sends the player back to the hub instead of showing an empty board.
    [Theory]
    [InlineData("甲,乙\n\n丙,丁\n", 1, "第3关", "丙", 3)]  // empty line → next line
    [InlineData("甲,乙\n\n丙,丁\n", 3, "第5关", "甲", 5)]  // the empty last line after the final line feed → wraps to line 0
    [InlineData("甲,乙\n孤\n丙,丁", 1, "第3关", "丙", 3)]   // a single word
    [InlineData("甲,乙\n孤\n丙,丁", 0, "第1关", "甲", 1)]   // playable lines are untouched
    public void A_line_of_fewer_than_two_words_moves_on_to_the_next_playable_line(string list, int level, string label, string target, int stored)
    {
        using var data = new Fixture(("data", list));
        using var h = new GameHarness(contentDir: data.Dir);
        Open(h, Stage, (Key, level));
        var g = Game(h);
        Assert.Equal(label, Label(h));
        Assert.Equal(target, g.str_target);
        Assert.Single(Targets(g));
        Assert.DoesNotContain(g.arr_labs, c => Text(c).Length == 0);
        h.Game.Tap(Targets(g)[0]);
        Assert.Equal(stored, h.Engine.Prefs.GetInt(Key));
        Assert.Equal(0, h.Engine.ErrorCount);
    }

    [Theory]
    [InlineData("")]
    [InlineData("孤\n单\n")]
    public void A_list_without_any_playable_line_goes_back_to_the_hub(string list)
    {
        using var data = new Fixture(("data", list));
        using var h = new GameHarness(contentDir: data.Dir);
        // Open is not used here, because it asserts that the requested stage is still the current
        // one, and this stage leaves for the hub by itself.
        h.BootToMenu();
        h.Engine.LoadStage(Stage);
        h.Game.Frames(3);
        Assert.Equal("Main", h.Engine.CurrentStage);
        Assert.Equal(0, h.Engine.ErrorCount);
        Assert.Contains(h.Engine.Log.Lines, l => l.Contains("no line of the word list has two words"));
    }
}
