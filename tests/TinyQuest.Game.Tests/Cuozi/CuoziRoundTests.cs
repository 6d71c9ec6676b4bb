/*
 * Follows rounds of the wrong-character game to their end by finding everything, skipping, running
 * out of time or making a late mistake. The tests then check the dialog, the stored level index,
 * the calls to the host and the order of sounds. Videos are left pending until FinishVideo is
 * called, which lets a test look at the state before and after the reward. SavedLevel reads the
 * index from disk, while Events lists what the host was told about the result.
 */
using TinyQuest.Platform;
using System.Text.Json;
using static TinyQuest.Game.Tests.Cuozi.CuoziLevels;

namespace TinyQuest.Game.Tests.Cuozi;

public class CuoziRoundTests
{
    /// <summary>
    /// Reads the preferences file itself, so it shows that the index was really written and not
    /// just held in memory. The test that uses it starts its fixture with persistPrefs on.
    /// </summary>
    static int SavedLevel(CuoziFixture f)
    {
        using var doc = JsonDocument.Parse(File.ReadAllText(Path.Combine(f.H.DataDir, "prefs.json")));
        return doc.RootElement.GetProperty("ints").GetProperty("cuo_level").GetInt32();
    }

    /// <summary>
    /// The arguments of each gamePause call are a state, 1 for a win and 2 for a failure, and the
    /// level index as text.
    /// </summary>
    static List<object?[]> Events(CuoziFixture f) =>
        f.H.Host.Calls.Where(c => c.Method == "gamePause").Select(c => c.Args).ToList();

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_win_stores_the_next_index_at_once_and_only_a_found_win_tells_the_host(bool bySkip)
    {
        // Index 4 with two records gives 4 % 2 = 0, the article, while the page label shows index
        // + 1.
        using var f = new CuoziFixture(new[] { Article, ArticleFault, Diff, DiffFault }, level: 4, persistPrefs: true).Boot();
        Assert.Equal("第5页", f.LevelLabel);
        var dialog = f.Game.Get(CuoziFixture.Stage + "/dialogs/dialog_success");
        Assert.False(dialog.ActiveSelf);

        if (bySkip)
        {
            f.Game.Tap(CuoziFixture.Stage + "/btn_skip");
            Assert.Equal("skip", f.H.Host.Calls.Last(c => c.Method == "playVideo").Args[0]);
            // Asking for the skip is not enough: the level is passed when the video has finished.
            Assert.False(dialog.ActiveSelf);
            f.H.FinishVideo();
        }
        else
        {
            foreach (var ch in new[] { "小", "提" })
                f.Game.Tap(f.Cells().Single(c => CuoziFixture.LabelOf(c) == ch));
        }

        Assert.True(dialog.ActiveInHierarchy);
        // The praise tells the truth: a skip passes the level, it does not find everything.
        Assert.Equal(bySkip ? "过关啦！" : "太棒了！", f.Game.Text(CuoziFixture.Stage + "/dialogs/dialog_success/bg/ribbon/label"));
        Assert.Equal(bySkip ? "这一关过关啦，下一关继续加油！" : "全部找对啦，真厉害！", f.Game.Text(CuoziFixture.Stage + "/dialogs/dialog_success/bg/text"));
        Assert.True(f.Script.isFinish);
        // The next index, 4 + 1, is stored in memory and on disk before any dialog button is
        // pressed.
        Assert.Equal(5, f.H.Engine.Prefs.GetInt("cuo_level"));
        Assert.Equal(5, SavedLevel(f));
        if (bySkip) Assert.Empty(Events(f));
        else Assert.Equal(new object?[] { 1, "4" }, Assert.Single(Events(f)));
        // A find plays its sounds before the tap's own click, so the last tap gives right,
        // success, click. With a skip the click comes first, because success waits for the video.
        Assert.Equal(bySkip ? new[] { "click", "success" } : new[] { "right", "click", "right", "success", "click" }, f.Sounds.Names);

        // The clock has stopped, and the dialog takes taps meant for the board.
        string time = f.Time!;
        f.Game.Seconds(2);
        Assert.Equal(time, f.Time);
        // The ray at the first cell must hit the dialog's dim layer, otherwise the board could
        // still be played behind the dialog.
        Assert.Same(dialog.Find("dim"), f.Game.Engine.Events.Raycast(Platform.Headless.HeadlessGame.Centre(f.Cells()[0])));

        f.Game.Tap(dialog.Find("bg/yes")!);
        f.Game.Frame();
        // Index 5 gives 5 % 2 = 1, so page 6 shows the second record.
        Assert.Equal("第6页", f.LevelLabel);
        Assert.Equal("找出：大", f.Target);
    }

    [Fact]
    public void A_skip_reward_arriving_after_the_last_find_stores_the_same_next_index()
    {
        using var f = new CuoziFixture(new[] { Diff, DiffFault }, level: 2).Boot();
        // The video is still pending while the next tap finds the odd character, so the level is
        // won before the reward arrives.
        f.Game.Tap(CuoziFixture.Stage + "/btn_skip");
        f.Game.Tap(f.Game.Get(CuoziFixture.CellBg + "/isMe"));
        Assert.Equal(3, f.H.Engine.Prefs.GetInt("cuo_level"));
        f.H.FinishVideo();
        // The late reward must not advance again: the index stays at 2 + 1 = 3, and the host hears
        // of one win.
        Assert.Equal(3, f.H.Engine.Prefs.GetInt("cuo_level"));
        Assert.Equal(new object?[] { 1, "2" }, Assert.Single(Events(f)));
        Assert.Equal("全部找对啦，真厉害！", f.Game.Text(CuoziFixture.Stage + "/dialogs/dialog_success/bg/text"));
    }

    [Theory]
    [InlineData("btn_hint")]
    [InlineData("btn_skip")]
    public void Without_a_ready_video_a_hint_or_skip_press_says_so_and_changes_nothing(string button)
    {
        using var f = new CuoziFixture(new[] { Diff, DiffFault }, host: GameHarness.DefaultHost().Answer("isVideoReady", false)).Boot();
        f.Game.Tap(CuoziFixture.Stage + "/" + button);
        var toast = f.Game.Get("Canvas/toast");
        Assert.Equal("小视频还没准备好，等一会儿再试吧！", toast.Find("label")!.GetComponent<Label>()!.Text);
        Assert.Equal(0, f.H.Host.Count("playVideo"));
        Assert.False(f.Game.Get(CuoziFixture.Stage + "/dialogs/dialog_success").ActiveSelf);
        Assert.Empty(f.Children(CuoziFixture.CellBg, "demo_right"));
        // The line lets taps through to the board, and goes away by itself.
        var hit = f.Game.Engine.Events.Raycast(Platform.Headless.HeadlessGame.Centre(toast));
        // Hitting nothing or something on the board is fine; only a hit inside the toast would
        // mean that it blocks taps.
        Assert.False(hit != null && hit.Path.StartsWith("Canvas/toast"), hit?.Path);
        f.Game.Seconds(3.5f);
        Assert.Null(f.Game.Find("Canvas/toast"));
    }

    [Fact]
    public void Time_out_fails_and_the_rescue_video_gives_a_fresh_minute_on_the_same_board()
    {
        using var f = new CuoziFixture(new[] { Article, ArticleFault }).Boot();
        // One character is found before the time runs out, so that the rescue can be shown to keep
        // progress.
        f.Game.Tap(f.Cells().Single(c => CuoziFixture.LabelOf(c) == "小"));
        var dialog = f.Game.Get(CuoziFixture.Stage + "/dialogs/dialog_fail");

        // The two frames of the tap plus 59.5 seconds stay below 60; the next 0.6 seconds pass it.
        f.Game.Seconds(59.5f);
        Assert.False(dialog.ActiveSelf);
        f.Game.Seconds(0.6f);
        Assert.True(dialog.ActiveInHierarchy);
        Assert.Equal("时间:0", f.Time);
        Assert.Equal(new object?[] { 2, "0" }, Assert.Single(Events(f)));

        // On this dialog "no" is the button that asks for the rescue video, and the dialog stays
        // open until the video has finished.
        f.Game.Tap(dialog.Find("bg/no")!);
        Assert.Equal("time", f.H.Host.Calls.Last(c => c.Method == "playVideo").Args[0]);
        Assert.True(dialog.ActiveSelf);
        f.H.FinishVideo();
        Assert.False(dialog.ActiveSelf);
        Assert.False(f.Script.isFinish);
        f.Game.Frame();
        // One frame takes a full minute to just under 60, and the label drops the fraction.
        Assert.Equal("时间:59", f.Time);
        Assert.Equal("找出2个错别字，已找出1个", f.Target);
        Assert.Single(f.Children(CuoziFixture.CellBg, "demo_right"));
        Assert.False(f.H.Engine.Prefs.HasKey("cuo_level"));
    }

    [Theory]
    // The penalty itself empties the clock: "fail" comes straight after "wrong", before the tap's click.
    [InlineData(3f, "wrong fail click")]
    // A tap takes two frames (press, release); the penalty then leaves less than a frame, and the tick of the same
    // frame runs the clock out.
    [InlineData(5f + 1.5f / 60f, "wrong click fail")]
    public void A_mistake_near_the_end_fails_showing_zero_and_retry_replays_the_level(float secondsLeft, string sounds)
    {
        using var f = new CuoziFixture(new[] { Article, ArticleFault, Diff, DiffFault }).Boot();
        f.Game.Seconds(1f);
        // Setting the clock directly picks the order of events. With 5.025 seconds the first frame
        // leaves 5.008, the penalty 0.008, and the next tick of 0.017 ends the round.
        f.Script.left_time = secondsLeft;
        // 春 is correct in both places where it stands, so tapping the first one is a mistake.
        f.Game.Tap(f.Cells().First(c => CuoziFixture.LabelOf(c) == "春"));
        // The clock itself may drop below zero, but the label must still show 0.
        Assert.True(f.Script.left_time <= 0);
        Assert.True(f.Script.isFinish);
        Assert.Equal("时间:0", f.Time);
        Assert.True(f.Game.Get(CuoziFixture.Stage + "/dialogs/dialog_fail").ActiveInHierarchy);
        Assert.Equal(new object?[] { 2, "0" }, Assert.Single(Events(f)));
        Assert.Equal(sounds.Split(' '), f.Sounds.Names);
        f.Game.Seconds(1f);
        Assert.Equal("时间:0", f.Time);

        f.Game.Tap(CuoziFixture.Stage + "/dialogs/dialog_fail/bg/yes");
        f.Game.Frame();
        Assert.Equal("第1页", f.LevelLabel);
        Assert.Equal("时间:60", f.Time);
        Assert.Equal("找出2个错别字，已找出0个", f.Target);
    }
}
