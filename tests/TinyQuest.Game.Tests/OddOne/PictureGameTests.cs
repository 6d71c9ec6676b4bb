/*
 * Plays the 25-cell picture game through its stage: Open sets the stored level and loads it, taps
 * go to cells found by the path in their UserData, and results are read from hearts, dialogs,
 * sounds, preferences and host calls. Timing matters throughout, because each wrong tap is judged
 * about half a second later, so the waits are chosen to fall before or after that check. Once a
 * dialog is open its dim takes real taps, and tests then use PressBehindDialog to reach the grid.
 */
using TinyQuest.Platform;
using static TinyQuest.Game.Tests.OddOne.OddOneKit;

namespace TinyQuest.Game.Tests.OddOne;

public class PictureGameTests
{
    const string Stage = "PictureGame";
    /// <summary>
    /// Inside this class the name hides the platform's Key type, which is why the arrow-key test
    /// writes Platform.Key.
    /// </summary>
    const string Key = "level_picture";

    static PictureGameScript Game(GameHarness h) => Script<PictureGameScript>(h, Stage);

    /// <summary>
    /// Single also guards the board: it throws if no cell or more than one carries the target path.
    /// </summary>
    static Node Target(PictureGameScript g) => g.arr_imgs.Single(c => c.GetComponent<UserData>()!.path == g.str_target_path);
    /// <summary>
    /// Counts k over the 24 other cells in grid order, so different values of k give different
    /// cells wherever the target lies.
    /// </summary>
    static Node Wrong(PictureGameScript g, int k = 0) => g.arr_imgs.Where(c => c.GetComponent<UserData>()!.path != g.str_target_path).ElementAt(k);
    static Node Dialog(GameHarness h, string name) => h.Game.Get($"Canvas/{Stage}/dialogs/{name}");
    /// <summary>
    /// Lists the gamePause calls in order. State 6 comes with a win and 5 with a loss, and the text
    /// is the number of the level just played, counted from 1: losing at stored level 7 and winning
    /// from it both report 8.
    /// </summary>
    static List<(int State, string Level)> Events(GameHarness h) =>
        h.Host.Calls.Where(c => c.Method == "gamePause").Select(c => ((int)c.Args[0]!, (string)c.Args[1]!)).ToList();

    /// <summary>
    /// The stored level counts from 0. Pictures repeat after 200 pairs, so level 200 uses pair 1
    /// again, while the label keeps counting to 201.
    /// </summary>
    [Theory]
    [InlineData(0, 1, "第1关")]
    [InlineData(199, 200, "第200关")]
    [InlineData(200, 1, "第201关")]
    public void The_stored_level_picks_its_picture_pair_and_label(int level, int pair, string label)
    {
        using var h = new GameHarness();
        Open(h, Stage, (Key, level));
        var g = Game(h);
        Assert.Equal(label, h.Game.Text($"Canvas/{Stage}/ribbon/lab_level"));
        Assert.Equal($"Sprite/diff/diff_{pair}", g.img_taget.GetComponent<Image>()!.Sprite!.Path);
        Assert.Equal(24, g.arr_imgs.Count(c => c.GetComponent<Image>()!.Sprite!.Path == $"Sprite/diff/orgi_{pair}"
                                                && c.GetComponent<UserData>()!.path == $"diff/orgi_{pair}"));
        Assert.Equal($"Sprite/diff/diff_{pair}", Target(g).GetComponent<Image>()!.Sprite!.Path);
        Assert.Equal(2, h.Host.Count("showBanner")); // the menu's, then the game's
        Assert.Equal(0, h.Engine.ErrorCount);
    }

    [Fact]
    public void Exactly_one_cell_holds_the_target_and_every_cell_is_drawn_about_equally_often()
    {
        // Ten seeds with 50 draws each make 500 draws, so about 20 are expected for each of the 25
        // cells.
        var counts = new int[25];
        for (int seed = 1; seed <= 10; seed++)
        {
            using var h = new GameHarness(seed: seed);
            Open(h, Stage);
            for (int run = 0; run < 50; run++)
            {
                // Fetched anew in each run, because Reload loads the stage again.
                var g = Game(h);
                var hits = Enumerable.Range(0, 25).Where(i => g.arr_imgs[i].GetComponent<UserData>()!.path == g.str_target_path).ToList();
                Assert.Single(hits);
                counts[hits[0]]++;
                Reload(h);
            }
        }
        // Needed beside the chi-square: one cell that is never drawn adds only (0 − 20)² / 20 = 20
        // to the statistic, which could stay under the bound.
        Assert.All(counts, c => Assert.True(c > 0));
        // 24 degrees of freedom: 0.1 % of even draws exceed 51.2.
        Assert.True(ChiSquare(counts) < 51.2, string.Join(",", counts));
    }

    [Fact]
    public void Three_wrong_taps_cost_the_hearts_and_the_fail_dialog_follows_half_a_second_after_the_third()
    {
        using var h = new GameHarness();
        var sounds = Open(h, Stage, (Key, 7));
        var g = Game(h);
        for (int k = 0; k < 3; k++)
        {
            // Waiting past the half second lets the previous tap's check run while hearts remain,
            // so the third tap's check alone can open the dialog.
            if (k > 0) h.Game.Seconds(0.6f);
            var cell = Wrong(g, k);
            h.Game.Tap(cell);
            Assert.Equal(2 - k, ActiveCount(g.arr_heart));
            Assert.NotNull(cell.Find("mistake"));
            Assert.False(Dialog(h, "dialog_fail").ActiveSelf);
        }
        Assert.Equal(3, sounds.Count("wrong"));
        // Together with the tap's own frames this stops just short of the half second; the next
        // 0.1 s crosses it.
        h.Game.Seconds(0.45f);
        Assert.False(Dialog(h, "dialog_fail").ActiveSelf);
        h.Game.Seconds(0.1f);
        Assert.True(Dialog(h, "dialog_fail").ActiveSelf);
        Assert.Equal(new[] { (5, "8") }, Events(h));
        Assert.Equal(1, sounds.Count("fail"));
        // A loss leaves the stored level alone, so the same level can be tried again.
        Assert.Equal(7, h.Engine.Prefs.GetInt(Key));
        Assert.Null(Wrong(g, 0).Find("mistake")); // the shaking mark has gone
        Assert.True(g.isFinish);
    }

    [Fact]
    public void A_right_tap_within_the_half_second_after_the_last_heart_wins_and_no_fail_follows()
    {
        using var h = new GameHarness();
        var sounds = Open(h, Stage, (Key, 3));
        var g = Game(h);
        for (int k = 0; k < 3; k++) h.Game.Tap(Wrong(g, k));
        // Must stay short enough that even the first tap's check is still waiting when the target
        // is tapped.
        h.Game.Seconds(0.3f);
        int saves = h.Engine.Prefs.SaveCount;
        h.Game.Tap(Target(g));
        Assert.Equal(4, h.Engine.Prefs.GetInt(Key));
        Assert.True(h.Engine.Prefs.SaveCount > saves);
        // Long enough for the checks of the three wrong taps to fall due, so a late fail dialog
        // would be seen.
        h.Game.Seconds(1);
        Assert.True(Dialog(h, "dialog_success").ActiveSelf);
        Assert.False(Dialog(h, "dialog_fail").ActiveSelf);
        Assert.Equal(new[] { (6, "4") }, Events(h));
        Assert.Equal(new[] { "click", "right", "success" }, sounds.Names.TakeLast(3));
    }

    [Fact]
    public void Quick_wrong_taps_are_decided_by_the_first_check_that_finds_no_heart_left()
    {
        using var h = new GameHarness();
        Open(h, Stage);
        var g = Game(h);
        for (int k = 0; k < 3; k++) h.Game.Tap(Wrong(g, k)); // two frames each
        h.Game.Seconds(0.45f); // the first tap's check, before the third's
        Assert.True(Dialog(h, "dialog_fail").ActiveSelf);
        // The second and third checks fall due in this time, and the single event shows that they
        // do not report the loss again.
        h.Game.Seconds(0.5f);
        Assert.Equal(new[] { (5, "1") }, Events(h));
    }

    [Fact]
    public void The_open_dialog_takes_every_tap_on_the_board()
    {
        using var h = new GameHarness();
        var sounds = Open(h, Stage);
        var g = Game(h);
        h.Game.Tap(Target(g));
        // Dropping the winning sounds leaves the list to the blocked tap alone.
        sounds.Clear();
        h.Game.Tap(Wrong(g));
        Assert.Empty(sounds.Names);
        Assert.Equal(3, ActiveCount(g.arr_heart));
        Assert.Equal("dim", h.Engine.Events.LastPressTarget!.Name);
    }

    [Fact]
    public void Wrong_taps_after_a_win_still_cost_hearts_but_decide_nothing()
    {
        using var h = new GameHarness();
        var sounds = Open(h, Stage);
        var g = Game(h);
        h.Game.Tap(Target(g));
        // The success dialog covers the board, so the handlers are called directly. Hearts and
        // sounds still react, but the level is decided and the later checks must do nothing.
        for (int k = 0; k < 3; k++) PressBehindDialog(Wrong(g, k));
        Assert.Equal(3, sounds.Count("wrong"));
        Assert.Equal(0, ActiveCount(g.arr_heart));
        h.Game.Seconds(1);
        Assert.False(Dialog(h, "dialog_fail").ActiveSelf);
        Assert.Equal(1, h.Engine.Prefs.GetInt(Key));
        Assert.Equal(new[] { (6, "1") }, Events(h));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_skip_button_shows_only_when_the_host_has_ads_on(bool adOpen)
    {
        using var h = new GameHarness(host: GameHarness.DefaultHost().Answer("isAdOpen", adOpen));
        Open(h, Stage);
        Assert.Equal(adOpen, Game(h).btn_skip.ActiveSelf);
    }

    [Fact]
    public void The_skip_video_wins_and_the_grid_goes_on_judging_afterwards()
    {
        using var h = new GameHarness();
        var sounds = Open(h, Stage, (Key, 11));
        var g = Game(h);
        h.Game.Tap(g.btn_skip);
        // Asking for the video rewards nothing yet; the win comes when the host reports that it
        // has finished.
        Assert.Equal(new object?[] { "4" }, h.Host.Calls.Last(c => c.Method == "playVideo").Args);
        Assert.False(Dialog(h, "dialog_success").ActiveSelf);

        h.FinishVideo();
        Assert.True(Dialog(h, "dialog_success").ActiveSelf);
        Assert.Equal(12, h.Engine.Prefs.GetInt(Key));
        Assert.Equal(new[] { (6, "12") }, Events(h));

        sounds.Clear();
        PressBehindDialog(Target(g));
        Assert.Equal(new[] { "click", "right", "success" }, sounds.Names);
        // The target tap after the skip reports the win a second time, yet the stored level stays
        // at 12 and is not raised again.
        Assert.Equal(new[] { (6, "12"), (6, "12") }, Events(h));
        Assert.Equal(12, h.Engine.Prefs.GetInt(Key));

        for (int k = 0; k < 3; k++) PressBehindDialog(Wrong(g, k));
        h.Game.Seconds(0.6f);
        Assert.False(Dialog(h, "dialog_fail").ActiveSelf); // the target tap decided the level
    }

    [Fact]
    public void After_a_skip_win_losing_the_last_heart_still_opens_the_fail_dialog()
    {
        using var h = new GameHarness();
        Open(h, Stage);
        var g = Game(h);
        h.Game.Tap(g.btn_skip);
        h.FinishVideo();
        // Unlike the test above, no target is tapped after the skip. The skip win does not stop
        // the heart checks, so both dialogs end up active and the loss is reported after the win.
        for (int k = 0; k < 3; k++) PressBehindDialog(Wrong(g, k));
        h.Game.Seconds(0.6f);
        Assert.True(Dialog(h, "dialog_success").ActiveSelf);
        Assert.True(Dialog(h, "dialog_fail").ActiveSelf);
        Assert.Equal(new[] { (6, "1"), (5, "1") }, Events(h));
    }

    [Fact]
    public void Without_a_ready_video_the_skip_only_says_so()
    {
        using var h = new GameHarness(host: GameHarness.DefaultHost().Answer("isVideoReady", false));
        Open(h, Stage);
        h.Game.Tap(Game(h).btn_skip);
        h.Game.Seconds(0.5f);
        Assert.Equal("小视频还没准备好，等一会儿再试吧！", h.Game.Text("Canvas/toast/label"));
        Assert.Equal(0, h.Host.Count("playVideo"));
        Assert.False(Dialog(h, "dialog_success").ActiveSelf);
        // Without a video the level must not move on.
        Assert.Equal(0, h.Engine.Prefs.GetInt(Key));
    }

    /// <summary>
    /// The label is null where the button leads to the hub. After a win the stored level has gone
    /// from 0 to 1, so yes opens level 2, while after a loss it reloads level 1.
    /// </summary>
    [Theory]
    [InlineData(true, "bg/yes", "PictureGame", "第2关")]
    [InlineData(true, "bg/no", "Main", null)]
    [InlineData(false, "bg/yes", "PictureGame", "第1关")]
    [InlineData(false, "bg/no", "Main", null)]
    public void Dialog_buttons_lead_to_the_next_level_the_same_level_or_the_hub(bool win, string button, string stage, string? label)
    {
        using var h = new GameHarness();
        var sounds = Open(h, Stage);
        var g = Game(h);
        if (win) h.Game.Tap(Target(g));
        else
        {
            for (int k = 0; k < 3; k++) h.Game.Tap(Wrong(g, k));
            h.Game.Seconds(0.6f);
        }
        h.Game.Seconds(0.4f); // the pop-in
        // Cleared after the dialog has appeared, so that just the button's own click remains to be
        // compared.
        sounds.Clear();
        h.Game.Tap($"Canvas/{Stage}/dialogs/{(win ? "dialog_success" : "dialog_fail")}/{button}");
        h.Game.Frame();
        Assert.Equal(stage, h.Engine.CurrentStage);
        Assert.Equal(new[] { "click" }, sounds.Names);
        if (label != null) Assert.Equal(label, h.Game.Text($"Canvas/{Stage}/ribbon/lab_level"));
    }

    [Fact]
    public void The_back_button_returns_to_the_hub_with_the_click_sound()
    {
        using var h = new GameHarness();
        var sounds = Open(h, Stage);
        h.Game.Tap($"Canvas/{Stage}/btn_back");
        h.Game.Frame();
        Assert.Equal("Main", h.Engine.CurrentStage);
        Assert.Equal(new[] { "click" }, sounds.Names);
    }

    /// <summary>
    /// Starting from stored level 5, right gives 6 and left gives 4 when the host answers isDebug
    /// with true; otherwise it stays 5. The label shows one more than the stored value.
    /// </summary>
    [Theory]
    [InlineData(true, Platform.Key.Right, 6)]
    [InlineData(true, Platform.Key.Left, 4)]
    [InlineData(false, Platform.Key.Right, 5)]
    public void Debug_arrow_keys_step_the_stored_level_and_reload(bool debug, Platform.Key key, int expected)
    {
        using var h = new GameHarness(host: GameHarness.DefaultHost().Answer("isDebug", debug));
        Open(h, Stage, (Key, 5));
        h.Game.Press(key);
        h.Game.Frames(2);
        Assert.Equal(expected, h.Engine.Prefs.GetInt(Key));
        Assert.Equal($"第{expected + 1}关", h.Game.Text($"Canvas/{Stage}/ribbon/lab_level"));
    }
}
