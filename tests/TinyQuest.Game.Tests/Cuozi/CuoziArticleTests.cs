using TinyQuest.Platform;
using static TinyQuest.Game.Tests.Cuozi.CuoziLevels;

namespace TinyQuest.Game.Tests.Cuozi;

public class CuoziArticleTests
{
    static string Row(char c, int n) => new(c, n);

    [Fact]
    public void The_layout_centres_short_rows_indents_long_ones_by_two_and_starts_every_row_on_a_new_grid_row()
    {
        // Title of 1; a row of 13 wraps; a row of 22 wraps and ends exactly at column 11; a row of 5 is centred;
        // a row of exactly 12 fills its grid row.
        string line = "题n" + Row('甲', 13) + "n" + Row('乙', 22) + "n" + Row('丙', 5) + "n" + Row('丁', 12);
        using var f = new CuoziFixture(new[] { line, line }).Boot();

        var expected = new List<(int, int)> { (0, 5) };
        expected.AddRange(Enumerable.Range(2, 10).Select(c => (1, c)));
        expected.AddRange(Enumerable.Range(0, 3).Select(c => (2, c)));
        expected.AddRange(Enumerable.Range(2, 10).Select(c => (3, c)));
        expected.AddRange(Enumerable.Range(0, 12).Select(c => (4, c)));
        expected.AddRange(Enumerable.Range(3, 5).Select(c => (5, c)));
        expected.AddRange(Enumerable.Range(0, 12).Select(c => (6, c)));
        Assert.Equal(expected, f.Cells().Select(CuoziFixture.GridOf).ToList());
        Assert.Equal("题" + Row('甲', 13) + Row('乙', 22) + Row('丙', 5) + Row('丁', 12), string.Concat(f.Cells().Select(CuoziFixture.LabelOf)));
    }

    [Fact]
    public void Characters_past_the_tenth_grid_row_are_not_shown()
    {
        string line = "长n" + Row('字', 130);
        using var f = new CuoziFixture(new[] { line, line }).Boot();
        // Title on row 0; 10 + 8 × 12 characters on rows 1 to 9.
        Assert.Equal(1 + 10 + 8 * 12, f.Cells().Count);
        Assert.Equal((9, 11), CuoziFixture.GridOf(f.Cells()[^1]));
    }

    [Fact]
    public void Wrong_taps_cost_five_seconds_each_showing_the_exact_time_until_the_next_frame()
    {
        using var f = new CuoziFixture(new[] { Article, ArticleFault }).Boot();
        var right = f.Cells().First(c => CuoziFixture.LabelOf(c) == "眠");

        f.Game.Tap(right);
        Assert.Equal(new[] { "wrong", "click" }, f.Sounds.Names);
        float shown = CuoziFixture.Seconds(f.Time);
        Assert.Contains('.', f.Time!);
        Assert.InRange(shown, 54.9f, 55f);
        Assert.InRange(f.Script.left_time, shown - 0.02f, shown);
        f.Game.Frame();
        Assert.Equal("时间:" + (int)f.Script.left_time, f.Time);

        // Two more quick taps on other right characters: 10 seconds more, and each mistake has its own wrong mark.
        f.Game.Tap(f.Cells().First(c => CuoziFixture.LabelOf(c) == "不"));
        f.Game.Tap(f.Cells().First(c => CuoziFixture.LabelOf(c) == "觉"));
        Assert.InRange(f.Script.left_time, 44.8f, 45f);
        Assert.Equal(3, f.Children(CuoziFixture.CellBg, "demo_wrong").Count);
        Assert.Equal(3, f.Children(CuoziFixture.CellBg, "demo_minus").Count);
        Assert.Equal(0, f.Script.current_num);

        f.Game.Seconds(1.5f);
        Assert.Empty(f.Children(CuoziFixture.CellBg, "demo_wrong"));
        Assert.Empty(f.Children(CuoziFixture.CellBg, "demo_minus"));
        Assert.Equal("时间:" + (int)f.Script.left_time, f.Time);
    }

    [Fact]
    public void A_found_character_counts_once_and_a_second_tap_on_it_does_nothing()
    {
        using var f = new CuoziFixture(new[] { Article, ArticleFault }).Boot();
        var wrong = f.Cells().Single(c => CuoziFixture.LabelOf(c) == "小");
        f.Game.Tap(wrong);
        Assert.Equal(new[] { "right", "click" }, f.Sounds.Names);
        float left = f.Script.left_time;
        f.Game.Tap(wrong);
        // The found cell has no action left: not even the click sound.
        Assert.Equal(new[] { "right", "click" }, f.Sounds.Names);
        Assert.Equal("找出2个错别字，已找出1个", f.Target);
        Assert.Single(f.Children(CuoziFixture.CellBg, "demo_right"));
        Assert.True(f.Script.left_time > left - 0.1f, "a tap on a found cell must cost nothing");
        Assert.False(f.Script.isFinish);
    }

    [Fact]
    public void The_hint_marks_every_wrong_character_found_or_not_without_covering_it()
    {
        using var f = new CuoziFixture(new[] { Article, ArticleFault }).Boot();
        f.Game.Tap(f.Cells().Single(c => CuoziFixture.LabelOf(c) == "小"));
        f.Game.Tap(CuoziFixture.Stage + "/btn_hint");
        Assert.Empty(f.Children(CuoziFixture.CellBg, "demo_wrong"));
        f.H.FinishVideo();

        var marks = f.Children(CuoziFixture.CellBg, "demo_wrong").Select(m => (m.LocalPosition.X, m.LocalPosition.Y)).ToHashSet();
        var targets = f.Cells().Where(c => CuoziFixture.LabelOf(c) is "小" or "提").Select(c => (c.LocalPosition.X, c.LocalPosition.Y)).ToHashSet();
        Assert.Equal(targets, marks);
        Assert.True(f.Script.hasReward);
        // Each mark is a rim drawn behind its cell, larger than it and at least 24 px tall on a 540 × 960 screen.
        foreach (var m in f.Children(CuoziFixture.CellBg, "demo_wrong"))
        {
            var cell = f.Cells().Single(c => c.LocalPosition == m.LocalPosition);
            Assert.True(m.SiblingIndex < cell.SiblingIndex, "the hint mark is drawn over its character");
            Assert.True(m.SizeDelta.X > cell.SizeDelta.X && m.SizeDelta.Y > cell.SizeDelta.Y);
            Assert.True(m.SizeDelta.Y * m.WorldMatrix.Scale.Y >= 24);
        }

        // The answer of the find sits in the middle of the gap above its row, at least 24 px tall.
        var ans = Assert.Single(f.Children(CuoziFixture.CellBg, "demo_ans"));
        var found = f.Cells().Single(c => CuoziFixture.LabelOf(c) == "小");
        Assert.Equal(found.LocalPosition.Y + 40, ans.LocalPosition.Y);
        Assert.True(ans.GetComponent<Label>()!.FontSize * ans.WorldMatrix.Scale.Y >= 24);

        // Once granted, the hint button asks for no more videos.
        int videos = f.H.Host.Count("playVideo");
        f.Game.Tap(CuoziFixture.Stage + "/btn_hint");
        Assert.Equal(videos, f.H.Host.Count("playVideo"));
        f.Game.Seconds(2);
        Assert.Equal(2, f.Children(CuoziFixture.CellBg, "demo_wrong").Count);
    }
}
