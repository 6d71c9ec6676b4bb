/*
 * Checks how the wrong-character stage starts and how it is left: from the menu, on each kind of
 * record, on an index past the last record, and through the back button. Most tests boot with the
 * four records of AllModes, one per mode, and choose one through the stored level. The target
 * label, page label and cell texts then show which record was built.
 */
using TinyQuest.Platform;
using static TinyQuest.Game.Tests.Cuozi.CuoziLevels;

namespace TinyQuest.Game.Tests.Cuozi;

public class CuoziStartTests
{
    [Fact]
    public void Play_on_the_menu_opens_the_first_record_on_page_1_with_60_seconds_and_its_cells_take_taps()
    {
        using var f = new CuoziFixture(AllModes);
        f.H.BootToMenu();
        f.Game.Tap("Canvas/Menu/btn_play");
        f.Game.Frame();

        Assert.Equal("MainGame", f.H.Engine.CurrentStage);
        Assert.Equal("第1页", f.LevelLabel);
        Assert.Equal("时间:60", f.Time);
        Assert.Equal("找出2个错别字，已找出0个", f.Target);
        // Title and rows are joined without their n markers, so the board has 2 + 5 + 5 = 12
        // cells.
        Assert.Equal("春晓春眠不觉小处处闻提鸟", string.Concat(f.Cells().Select(CuoziFixture.LabelOf)));
        Assert.Null(f.Game.Find(CuoziFixture.Match));

        f.Game.Tap(f.Cells().Single(c => CuoziFixture.LabelOf(c) == "小"));
        Assert.Equal("找出2个错别字，已找出1个", f.Target);
        Assert.Single(f.Children(CuoziFixture.CellBg, "demo_right"));
        // The answer shown beside a found character comes from the correct text at the same place.
        Assert.Equal("晓", CuoziFixture.LabelOf(f.Children(CuoziFixture.CellBg, "demo_ans").Single()));
        Assert.Equal(0, f.H.Engine.ErrorCount);
    }

    [Theory]
    [InlineData(0, "找出2个错别字，已找出0个")]
    [InlineData(1, "连线配对:0/5")]
    [InlineData(2, "找出：大")]
    [InlineData(3, "将正确的字拖入框内")]
    public void Each_mode_writes_its_target_label_when_the_board_is_built(int record, string expected)
    {
        using var f = new CuoziFixture(AllModes, level: record).Boot();
        Assert.Equal(expected, f.Target);
        Assert.Equal(record, f.Script.mode);
        // Only the match record builds the pair board; the other three build the cell grid, and
        // the board that is not needed is absent.
        Assert.Equal(record == 1, f.Game.Find(CuoziFixture.Match) != null);
        Assert.Equal(record != 1, f.Game.Find(CuoziFixture.CellBg) != null);
    }

    [Fact]
    public void The_stored_index_is_taken_modulo_the_record_count_and_the_page_keeps_counting()
    {
        // Four records and a trailing line feed: the empty last line has no partner and is ignored.
        using var f = new CuoziFixture(AllModes, level: 6).Boot();
        // Eight text lines make four records, and index 6 gives 6 % 4 = 2, the third one.
        Assert.Equal(4, Settings.MAX_LEVEL);
        Assert.Equal("第7页", f.LevelLabel);
        Assert.Equal("找出：大", f.Target);
    }

    [Fact]
    public void The_level_text_is_read_once_per_run_and_reused_when_the_stage_is_entered_again()
    {
        using var f = new CuoziFixture(AllModes).Boot();
        // The file now holds a single record, so reading it again would make MAX_LEVEL 1.
        File.WriteAllText(f.LevelFile, Diff + "\n" + DiffFault + "\n");
        f.Game.Tap(CuoziFixture.Stage + "/btn_back");
        f.Game.Frame();
        Assert.Equal("Menu", f.H.Engine.CurrentStage);
        f.Game.Tap("Canvas/Menu/btn_play");
        f.Game.Frame();
        Assert.Equal(4, Settings.MAX_LEVEL);
        Assert.Equal("找出2个错别字，已找出0个", f.Target);
    }

    [Fact]
    public void Back_goes_to_the_menu_storing_nothing_and_telling_the_host_nothing()
    {
        using var f = new CuoziFixture(AllModes).Boot();
        // A mistake first, so that the player leaves a round already in progress.
        f.Game.Tap(f.Cells().First(c => CuoziFixture.LabelOf(c) == "春"));
        f.Game.Tap(CuoziFixture.Stage + "/btn_back");
        f.Game.Frame();
        Assert.Equal("Menu", f.H.Engine.CurrentStage);
        Assert.False(f.H.Engine.Prefs.HasKey("cuo_level"));
        Assert.Equal(0, f.H.Host.Count("gamePause"));
    }
}
