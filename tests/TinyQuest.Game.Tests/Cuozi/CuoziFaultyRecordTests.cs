using TinyQuest.Platform;

namespace TinyQuest.Game.Tests.Cuozi;

/// <summary>Records that break their mode's rules still give a playable board: no crash, no walk past the text.</summary>
public class CuoziFaultyRecordTests
{
    static int Items(CuoziFixture f) => f.Script.mode == Settings.MATCH_MODE
        ? f.Children(CuoziFixture.Match).Count(b => b.Name.All(char.IsDigit))
        : f.Children(CuoziFixture.CellBg).Count(c => c.GetComponent<Image>()?.Sprite?.Path is "Sprite/ui/cell" or "Sprite/ui/tile");

    [Theory]
    // Empty rows (leading, doubled, trailing "n") are skipped: 2 + 5 characters, one of them wrong.
    [InlineData("n春晓nn春眠不觉晓n", "n春晓nn春眠不觉小n", "找出1个错别字，已找出0个", 7, "春晓春眠不觉小")]
    // No "n": no title row, so no board; the wrong character is still counted.
    [InlineData("春眠不觉晓", "春眠不觉小", "找出1个错别字，已找出0个", 0, "")]
    // A short fault line is compared as far as it goes; the rest shows the correct text.
    [InlineData("春晓n春眠不觉晓", "春晓n春眠布", "找出1个错别字，已找出0个", 7, "春晓春眠布觉晓")]
    // A long fault line: its extra characters are ignored.
    [InlineData("春晓n春眠不觉晓", "春晓n春眠不觉小多余的字", "找出1个错别字，已找出0个", 7, "春晓春眠不觉小")]
    // Blank mode with a short fault line: only the blanks it reaches.
    [InlineData("b春晓n春眠不觉晓", "b春晓n春□", "将正确的字拖入框内", 7, "春晓春眠不觉晓")]
    // Match mode: 12 pairs are cut to the 10 palette colours.
    [InlineData("甲甲n乙乙n丙丙n丁丁n戊戊n己己n庚庚n辛辛n一n二n三n四", "1n2n3n4n5n6n7n8n9n10n11n12", "连线配对:0/10", 20, null)]
    // Match mode: pairs only as far as the shorter side, and an empty trailing item is no pair.
    [InlineData("小狗n小猫n小鸭n小鸡n小牛n", "汪汪n喵喵n嘎嘎n", "连线配对:0/3", 6, null)]
    // "b" before one character is a blank record, not a diff one; with a single row it has no board to lay out.
    [InlineData("b大", "b太", "将正确的字拖入框内", 0, "")]
    // An article of exactly 10 characters without its markers is read as a match record.
    [InlineData("一二三四五n六七八九十", "一二三四五n六七八九十", "连线配对:0/2", 4, null)]
    public void A_faulty_record_builds_what_it_can(string levelLine, string faultLine, string target, int items, string? shown)
    {
        using var f = new CuoziFixture(new[] { levelLine, faultLine }).Boot();
        Assert.Equal(target, f.Target);
        Assert.Equal(items, Items(f));
        if (shown != null)
            Assert.Equal(shown, string.Concat(f.Children(CuoziFixture.CellBg)
                .Where(c => c.GetComponent<Image>()?.Sprite?.Path is "Sprite/ui/cell" or "Sprite/ui/tile").Select(CuoziFixture.LabelOf)));
        Assert.Equal(0, f.H.Engine.ErrorCount);
    }

    [Fact]
    public void Empty_rows_do_not_shift_the_layout_and_the_round_can_still_be_won()
    {
        using var f = new CuoziFixture(new[] { "n春晓nn春眠不觉晓n", "n春晓nn春眠不觉小n" }).Boot();
        Assert.Equal(new[] { (0, 5), (0, 6), (1, 3), (1, 4), (1, 5), (1, 6), (1, 7) }, f.Cells().Select(CuoziFixture.GridOf));
        f.Game.Tap(f.Cells().Single(c => CuoziFixture.LabelOf(c) == "小"));
        Assert.True(f.Game.Get(CuoziFixture.Stage + "/dialogs/dialog_success").ActiveInHierarchy);
    }

    [Theory]
    [InlineData("")]
    [InlineData("孤单的一行")]
    public void A_level_text_without_a_record_plays_the_built_in_example(string text)
    {
        using var f = new CuoziFixture(text).Boot();
        Assert.Equal(0, Settings.MAX_LEVEL);
        Assert.Equal("第1页", f.LevelLabel);
        Assert.Equal("找出3个错别字，已找出0个", f.Target);
        Assert.Equal(new[] { "古", "容", "古" }, f.Script.target_node.Select(CuoziFixture.LabelOf));
        Assert.Equal(0, f.H.Engine.ErrorCount);
    }
}
