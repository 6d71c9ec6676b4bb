/*
 * Plays the spot-the-difference stage from the outside: most tests build a FindFixture folder with
 * known points, start a GameHarness on it and open the stage at a stored level. Taps then go to
 * hit rectangles, which exist in linked pairs, one in the top and one in the bottom picture, or to
 * spots known to be wrong. Results are read from the script, the stored "level_find", the dialogs
 * and the calls made to the host. Reloading the stage creates a new script object, so tests
 * compare the old reference with h.Script() to see whether a reload took place.
 */
using TinyQuest.Platform;
using TinyQuest.Platform.Headless;

namespace TinyQuest.Game.Tests.Find;

public class FindGameTests
{
    /// <summary>
    /// The record is (stored + 5) modulo 200, so 195 wraps to 0. Records 0 to 99 use lev and later
    /// ones lev2, with picture number record modulo 100 plus 1: stored 100 gives record 105 and
    /// lev2/lev_6. The label shows stored + 1.
    /// </summary>
    [Theory]
    [InlineData(0, 5, "lev/lev_6", "第1关", "int_imgLevel=5")]
    [InlineData(94, 99, "lev/lev_100", "第95关", "int_imgLevel=99")]
    [InlineData(95, 100, "lev2/lev_1", "第96关", "int_imgLevel=0")]
    [InlineData(100, 105, "lev2/lev_6", "第101关", "int_imgLevel=5")]
    [InlineData(195, 0, "lev/lev_1", "第196关", "int_imgLevel=0")]
    public void Stored_level_picks_the_record_and_its_picture_pair(int stored, int record, string picture, string label, string logLine)
    {
        // The folder is declared before the harness so that it is disposed after it; using
        // declarations are undone in reverse order.
        using var fx = new FindFixture();
        using var h = new GameHarness(contentDir: fx.Dir);
        var s = h.Open(stored);

        Assert.Equal(record, s.real_level);
        Assert.Equal(h.Engine.StreamingAssetsPath + "/" + picture + ".jpg", s.str_top_path);
        Assert.Equal(h.Engine.StreamingAssetsPath + "/" + picture + "_d.jpg", s.str_bottom_path);
        Assert.Equal(label, h.Game.Text(FindStage.Root + "/Panel/lab_level"));
        Assert.Contains(logLine, h.Game.Log.Lines);
        // Pictures load off the script thread, so their paths are checked through Settle, which
        // waits for open requests before each frame.
        Assert.True(h.Settle(() => s.img_top.GetComponent<Image>()!.Sprite?.Path == s.str_top_path
                                 && s.img_bottom.GetComponent<Image>()!.Sprite?.Path == s.str_bottom_path),
            "the picture pair did not load");
        Assert.Equal(0, h.Engine.ErrorCount);
    }

    /// <summary>
    /// Set 1: x scales by 560/950, so 100 becomes 58.947; y is flipped, (1000 - 200) * 0.565 = 452.
    /// Set 2: x scales by 560/665, putting the right edge 130 at 109.474, and half of the width 40
    /// less is 89.474. The top edge 220 lands at 177.54, and 20 less is 157.54.
    /// </summary>
    [Theory]
    // Set 1, point (100, 200, 100, 100): centre from the top-left corner.
    [InlineData(0, 58.947f, 452f, 58.947f, 56.5f)]
    // Set 2, point (100, 200, 30, 20): left and bottom edges; grown to 40 x 40 keeping the right and top edges.
    [InlineData(100, 89.474f, 157.54f, 40f, 40f)]
    public void Hit_rectangles_follow_their_picture_sets_rule_in_both_pictures(int stored, float cx, float cy, float w, float h)
    {
        using var fx = new FindFixture();
        // Named g because h is the expected height in this test.
        using var g = new GameHarness(contentDir: fx.Dir);
        var s = g.Open(stored);

        Assert.Equal(10, s.all_rects.Length);
        Assert.Equal(10, s.img_top.ChildCount);
        Assert.Equal(10, s.img_bottom.ChildCount);
        var top = s.all_rects[0];
        var bottom = top.Twin();
        // The link runs both ways, so a tap can start from either rectangle and reach the other.
        Assert.Same(top, bottom.Twin());
        Assert.Same(s.img_top, top.Parent);
        Assert.Same(s.img_bottom, bottom.Parent);
        foreach (var r in new[] { top, bottom })
        {
            // With both anchors at zero, the anchored position is measured from the picture's
            // bottom left corner.
            Assert.Equal(Vec2.Zero, r.AnchorMin);
            Assert.Equal(Vec2.Zero, r.AnchorMax);
            Assert.Equal(cx, r.AnchoredPosition.X, 0.01f);
            Assert.Equal(cy, r.AnchoredPosition.Y, 0.01f);
            Assert.Equal(w, r.SizeDelta.X, 0.01f);
            Assert.Equal(h, r.SizeDelta.Y, 0.01f);
            // The rectangles are fully transparent, so they do not give the differences away.
            Assert.Equal(0f, r.GetComponent<Image>()!.Color.A);
        }
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_tap_in_either_picture_finds_the_difference_in_both_and_a_second_tap_there_does_nothing(bool inBottom)
    {
        using var fx = new FindFixture();
        using var h = new GameHarness(contentDir: fx.Dir);
        var s = h.Open(0);
        // all_rects holds the top picture's rectangles; their partners in the bottom picture are
        // reached through Twin.
        var top = s.all_rects[3];

        h.TapNode(inBottom ? top.Twin() : top);

        Assert.Equal(1, s.int_progress);
        Assert.Equal(1, s.SlotsFilled());
        Assert.Equal(3, s.HeartsShown());
        foreach (var r in new[] { top, top.Twin() })
        {
            // The node's name is its found state: "rect" while open, "clicked" once found.
            Assert.Equal("clicked", r.Name);
            var frame = Assert.Single(r.Children);
            Assert.Equal(r.SizeDelta, frame.SizeDelta);
            Assert.Equal(Vec2.Zero, frame.AnchoredPosition);
            Assert.Equal(13, frame.ChildCount); // one shine star and the burst of twelve
        }
        Assert.All(s.all_rects.Where(r => r != top), r => Assert.Equal("rect", r.Name));

        // The burst leaves no stars behind; one shine star keeps twinkling in each frame.
        h.Game.Seconds(1.1f);
        foreach (var r in new[] { top, top.Twin() })
            Assert.Equal(1, r.Children[0].ChildCount);

        // Tapping a found place again is neither progress nor a mistake: the count stays 1, no
        // life is lost, no second frame appears and no mistake mark is drawn.
        h.TapNode(top);
        h.TapNode(top.Twin());
        Assert.Equal(1, s.int_progress);
        Assert.Equal(3, s.int_life);
        Assert.Single(top.Children);
        Assert.Null(s.pane.Find("mistake"));
        Assert.Equal(0, h.Engine.ErrorCount);
    }

    [Fact]
    public void Three_wrong_taps_cost_the_hearts_and_open_the_fail_dialog_half_a_second_later()
    {
        using var fx = new FindFixture();
        using var h = new GameHarness(contentDir: fx.Dir);
        var s = h.Open(0);
        var fail = h.Game.Get(FindStage.Dialogs + "/dialog_fail");

        // The expected mark position is the tap point measured from the screen centre, divided by
        // the root's scale and cut to whole units towards zero. TapWrong's default spot is this
        // same picture centre.
        var at = HeadlessGame.Centre(s.img_top);
        int x = (int)((at.X - h.Engine.ScreenWidth / 2) / s.Node.LocalScale.X);
        int y = (int)((at.Y - h.Engine.ScreenHeight / 2) / s.Node.LocalScale.Y);
        h.TapWrong();
        var mark = s.pane.Find("mistake")!;
        Assert.Equal(new Vec3(x, y, 0), mark.LocalPosition);
        Assert.Contains($"x={x}y={y}", h.Game.Log.Lines);
        Assert.Equal(2, s.HeartsShown());
        // Hearts go out from the end of the array, so after one mistake the first two are still
        // lit.
        Assert.True(s.arr_heart[0].ActiveSelf && s.arr_heart[1].ActiveSelf);
        // Long enough for the mistake mark to remove itself.
        h.Game.Seconds(0.7f);
        Assert.True(mark.IsDestroyed);

        h.TapWrong(1);
        Assert.Equal(1, s.HeartsShown());
        h.TapWrong(2);
        Assert.Equal(0, s.HeartsShown());
        // The round is decided at the third mistake, well before the dialog appears, which is why
        // the taps that follow must have no effect.
        Assert.True(s.isFinish);

        // Decided: further taps, right or wrong, change nothing.
        h.TapWrong();
        h.TapNode(s.all_rects[0]);
        Assert.Equal(0, s.int_life);
        Assert.Equal(0, s.int_progress);
        Assert.False(fail.ActiveSelf);
        // Checked on both sides of the half second: still closed after 0.25, open after 0.5.
        h.Game.Seconds(0.25f);
        Assert.False(fail.ActiveSelf);
        h.Game.Seconds(0.25f);
        Assert.True(fail.ActiveSelf);
        // The host gets the level counted from 1, so stored level 0 is reported as "1". Code 11
        // goes with a lost round, 10 with a won one.
        Assert.Equal(new[] { (11, "1") }, h.GameEvents());

        h.TapDialogButton("dialog_fail", "no");
        // "no" reloads the stage: a new script with full hearts, on the same stored level.
        Assert.NotSame(s, h.Script());
        Assert.Equal(0, h.Engine.Prefs.GetInt("level_find"));
        Assert.Equal(3, h.Script().HeartsShown());
        Assert.Equal(0, h.Engine.ErrorCount);
    }

    [Fact]
    public void A_hint_finds_the_first_unfound_difference_in_file_order_and_needs_a_video_each_time()
    {
        bool ready = true;
        var host = GameHarness.DefaultHost();
        // The lambda reads the variable at each call, so the test can switch video availability
        // off while the stage is running.
        host.Methods["isVideoReady"] = _ => ready;
        using var fx = new FindFixture();
        using var h = new GameHarness(contentDir: fx.Dir, host: host);
        var s = h.Open(0);
        // Finds numbers 1 to 4 and leaves 0 open, so the hint has to go back to the start of the
        // list instead of following the last find.
        for (int i = 1; i <= 4; i++) h.TapNode(s.all_rects[i]);

        h.Game.Tap(FindStage.Root + "/Panel/btn_hint");
        Assert.Equal(new[] { "9" }, h.Videos());
        // Nothing is revealed when the video starts; the difference opens when it has finished.
        Assert.Equal("rect", s.all_rects[0].Name);
        h.FinishVideo();
        Assert.Equal("clicked", s.all_rects[0].Name);
        Assert.Equal("clicked", s.all_rects[0].Twin().Name);
        Assert.Equal(5, s.int_progress);
        Assert.Equal(5, s.SlotsFilled());

        ready = false;
        h.Game.Tap(FindStage.Root + "/Panel/btn_hint");
        // Still the one video from before: without a ready video the second hint neither plays nor
        // reveals anything.
        Assert.Single(h.Videos());
        Assert.Equal(5, s.int_progress);
        Assert.Equal(0, h.Engine.ErrorCount);
    }

    /// <summary>
    /// The win already stores 5, so "yes" just reloads, while "no" has to put the stored level back
    /// to 4 to replay the same one.
    /// </summary>
    [Theory]
    [InlineData("yes", 5, "第6关")]
    [InlineData("no", 4, "第5关")]
    public void A_win_saves_the_next_level_at_once_and_the_dialog_opens_the_next_or_the_same_level(string button, int storedAfter, string label)
    {
        using var fx = new FindFixture();
        using var h = new GameHarness(contentDir: fx.Dir);
        var s = h.Open(4);
        for (int i = 0; i < 9; i++) h.TapNode(s.all_rects[i]);
        Assert.False(s.isFinish);
        // Noted before the winning hint so that a save made by the win itself can be told from
        // earlier ones.
        int saves = h.Engine.Prefs.SaveCount;

        // The tenth difference comes from a hint.
        h.Game.Tap(FindStage.Root + "/Panel/btn_hint");
        h.FinishVideo();

        Assert.True(s.isFinish);
        Assert.Equal(10, s.SlotsFilled());
        // The event names the level just won, stored 4 counted from 1, and not the next stored
        // level, which happens to be 5 as well.
        Assert.Equal(new[] { (10, "5") }, h.GameEvents());
        Assert.Equal(5, h.Engine.Prefs.GetInt("level_find"));
        Assert.True(h.Engine.Prefs.SaveCount > saves && !h.Engine.Prefs.Dirty, "the advance was not saved at once");
        Assert.True(h.Game.Get(FindStage.Dialogs + "/dialog_success").ActiveSelf);
        Assert.Equal("十处不同全找到啦！", h.Game.Text(FindStage.Dialogs + "/dialog_success/bg/text"));

        h.TapDialogButton("dialog_success", button);
        Assert.NotSame(s, h.Script());
        Assert.Equal(storedAfter, h.Engine.Prefs.GetInt("level_find"));
        Assert.Equal(label, h.Game.Text(FindStage.Root + "/Panel/lab_level"));
        Assert.Equal(0, h.Engine.ErrorCount);
    }

    [Fact]
    public void The_fail_dialogs_rescue_video_wins_the_level_and_without_a_video_the_dialog_stays()
    {
        bool ready = false;
        var host = GameHarness.DefaultHost();
        host.Methods["isVideoReady"] = _ => ready;
        using var fx = new FindFixture();
        using var h = new GameHarness(contentDir: fx.Dir, host: host);
        var s = h.Open(0);
        // One find before losing, so that the success text further down has a count of 1 to show.
        h.TapNode(s.all_rects[0]);
        for (int i = 0; i < 3; i++) h.TapWrong(i);
        // Runs past the half second delay before the fail dialog opens.
        h.Game.Seconds(0.6f);
        var fail = h.Game.Get(FindStage.Dialogs + "/dialog_fail");
        // Trying again is offered first, as the inviting button; the video second, as the plain one.
        var retry = h.Game.Get(FindStage.Dialogs + "/dialog_fail/bg/no");
        var video = h.Game.Get(FindStage.Dialogs + "/dialog_fail/bg/yes");
        Assert.Equal("重新开始", h.Game.Text(FindStage.Dialogs + "/dialog_fail/bg/no/label"));
        // y grows upwards, so the larger value is the button placed higher.
        Assert.True(retry.AnchoredPosition.Y > video.AnchoredPosition.Y);
        Assert.Equal("Sprite/ui/btn_green", retry.GetComponent<Image>()!.Sprite!.Path);
        Assert.DoesNotContain("就能过关", h.Game.Text(FindStage.Dialogs + "/dialog_fail/bg/text"));
        var success = h.Game.Get(FindStage.Dialogs + "/dialog_success");

        h.TapDialogButton("dialog_fail", "yes");
        Assert.Empty(h.Videos());
        Assert.True(fail.ActiveSelf);

        ready = true;
        // A plain tap is enough here, because the dialog stayed open and has finished popping in.
        h.Game.Tap(FindStage.Dialogs + "/dialog_fail/bg/yes");
        Assert.Equal(new[] { "9" }, h.Videos());
        Assert.True(fail.ActiveSelf);
        h.FinishVideo();

        Assert.False(fail.ActiveSelf);
        Assert.True(success.ActiveSelf);
        // One difference was found: the dialog says the level is passed, not that all ten were found.
        Assert.Equal("过关啦！", h.Game.Text(FindStage.Dialogs + "/dialog_success/bg/ribbon/title"));
        Assert.Equal("找到了1处不同，这一关过关啦！", h.Game.Text(FindStage.Dialogs + "/dialog_success/bg/text"));
        // The loss was already reported when the hearts ran out; the rescue adds a win for the
        // same level and does not replace it.
        Assert.Equal(new[] { (11, "1"), (10, "1") }, h.GameEvents());
        Assert.Equal(1, h.Engine.Prefs.GetInt("level_find"));
        // The rescue switches dialogs within the running stage, without a reload.
        Assert.Same(s, h.Script());
        Assert.Equal(0, h.Engine.ErrorCount);
    }

    /// <summary>
    /// Stepping left from 0 stores -1, which still gives a valid record: -1 + 5 = 4. With debug off
    /// the key changes nothing.
    /// </summary>
    [Theory]
    [InlineData(true, Key.Right, 1, 6)]
    [InlineData(true, Key.Left, -1, 4)]
    [InlineData(false, Key.Right, 0, 5)]
    public void Debug_arrow_keys_step_the_stored_level_and_reload(bool debug, Key key, int storedAfter, int record)
    {
        using var fx = new FindFixture();
        using var h = new GameHarness(contentDir: fx.Dir, host: GameHarness.DefaultHost().Answer("isDebug", debug));
        var s = h.Open(0);

        h.Game.Press(key);
        // The reload takes effect in a later frame than the key press.
        h.Game.Frame();

        Assert.Equal(storedAfter, h.Engine.Prefs.GetInt("level_find"));
        // A different script object is expected exactly when debug is on.
        Assert.Equal(debug, !ReferenceEquals(s, h.Script()));
        Assert.Equal(record, h.Script().real_level);
    }

    /// <summary>
    /// A win takes ten finds, so a record with three points stays open even when its points are all
    /// found.
    /// </summary>
    [Fact]
    public void A_level_with_fewer_points_builds_one_rectangle_per_point_and_cannot_be_won()
    {
        using var fx = new FindFixture(pointsPerLevel: 3);
        using var h = new GameHarness(contentDir: fx.Dir);
        var s = h.Open(0);

        Assert.Equal(3, s.all_rects.Length);
        Assert.Equal(3, s.img_top.ChildCount);
        Assert.Equal(3, s.img_bottom.ChildCount);
        foreach (var r in s.all_rects) h.TapNode(r);
        // With nothing left to find, the hint's video ends without adding progress or finishing
        // the round.
        h.Game.Tap(FindStage.Root + "/Panel/btn_hint");
        h.FinishVideo();

        Assert.Equal(3, s.int_progress);
        Assert.False(s.isFinish);
        Assert.Empty(h.GameEvents());
    }

    [Fact]
    public void A_picture_from_the_content_folder_is_shown_and_an_unreadable_one_leaves_a_placeholder()
    {
        using var fx = new FindFixture();
        // Record 5's top picture replaced by a picture of the other set's size; its twin is not a picture at all.
        fx.Picture("lev/lev_6.jpg", File.ReadAllBytes(Path.Combine(GameHarness.Assets, "StreamingAssets", "lev2", "lev_1.jpg")));
        fx.Picture("lev/lev_6_d.jpg", "not a picture"u8.ToArray());
        using var h = new GameHarness(contentDir: fx.Dir);
        var s = h.Open(0);

        Assert.True(h.Settle(() => s.img_bottom.Find("placeholder") != null
                                 && s.img_top.GetComponent<Image>()!.Sprite?.Path == s.str_top_path), "pictures not settled");
        var texture = s.img_top.GetComponent<Image>()!.Sprite!.Texture;
        // 665 x 700 is the other set's size, which proves that the file placed in the fixture's
        // folder was the one shown.
        Assert.Equal((665, 700), (texture.Width, texture.Height));
        Assert.Null(s.img_top.Find("placeholder"));
        Assert.Equal("图片加载失败", s.img_bottom.Find("placeholder")!.GetComponent<Label>()!.Text);
        // The failed load is logged once and, as the last check shows, does not count as an engine
        // error.
        Assert.Single(h.Game.Log.Lines, l => l.Contains("lev_6_d.jpg"));

        // The board works without the picture.
        h.TapNode(s.all_rects[0].Twin());
        Assert.Equal(1, s.int_progress);
        h.TapWrong();
        Assert.Equal(2, s.int_life);
        Assert.Equal(0, h.Engine.ErrorCount);
    }

    /// <summary>
    /// These names hold characters that mean something in a URL: "#" starts a fragment, "?" a
    /// query, and "%20" would turn into a space if decoded once too often.
    /// </summary>
    [Theory]
    [InlineData("my games")]
    [InlineData("C#")]
    [InlineData("100%20")]
    [InlineData("找不同?")]
    public void A_picture_in_a_folder_with_spaces_or_url_characters_still_loads(string folder)
    {
        using var fx = new FindFixture();
        fx.Picture(folder + "/lev_6.jpg", File.ReadAllBytes(Path.Combine(GameHarness.Assets, "StreamingAssets", "lev", "lev_6.jpg")));
        using var h = new GameHarness(contentDir: fx.Dir);
        var s = h.Open(0);
        var path = Path.Combine(fx.Dir, "StreamingAssets", folder, "lev_6.jpg");

        // Starts the loader directly on the top picture, with the path turned into a URL by
        // fileUrl.
        s.StartTask(s.LoadByUrlWeb(s.img_top, FindGameScript.fileUrl(path)));

        // The sprite must carry the plain file path, so the escaping has to be undone exactly.
        Assert.True(h.Settle(() => s.img_top.GetComponent<Image>()!.Sprite?.Path == path), "the picture did not load");
        Assert.Null(s.img_top.Find("placeholder"));
        Assert.Equal(0, h.Engine.ErrorCount);
    }

    [Fact]
    public void The_menus_spot_the_difference_button_opens_the_game_and_back_returns_to_the_menu()
    {
        // Runs without a fixture folder, on the harness's default content.
        using var h = new GameHarness();
        h.BootToMenu();
        // Counted after the menu is up, so that the difference below is the one banner request
        // made by opening the game.
        int banners = h.Host.Count("showBanner");

        h.Game.Tap("Canvas/Menu/btn_diff");
        h.Game.Frames(2);
        Assert.Equal("FindGame", h.Engine.CurrentStage);
        Assert.Equal(banners + 1, h.Host.Count("showBanner"));
        Assert.Equal(10, h.Script().all_rects.Length);

        h.Game.Tap(FindStage.Root + "/Panel/btn_back");
        h.Game.Frames(2);
        Assert.Equal("Menu", h.Engine.CurrentStage);
        Assert.Equal(0, h.Engine.ErrorCount);
    }
}
