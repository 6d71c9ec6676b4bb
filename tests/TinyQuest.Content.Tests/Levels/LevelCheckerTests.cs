/*
 * Tests the level-file checker at each of its stages, from raw bytes to the cells of the grid.
 * Text cases go through Check and file cases through CheckFile; both return a list of problems
 * that Format turns into a report. Further tests call Parse, SelectMode, LayoutArticle and
 * Utf16WithoutMark directly. In the level text a letter n separates rows or items inside a line, a
 * line feed ends the line, and two lines, level then fault, make one record. Many expectations
 * quote pieces of the checker's messages, so rewording a message there means changing the matching
 * rows here.
 */
using System.Text;
using TinyQuest.Game;
using static TinyQuest.Game.LevelChecker;

namespace TinyQuest.Content.Tests.Levels;

public class LevelCheckerTests
{
    // A correct article record; the broken record of each fixture follows it on lines 3-4.
    private const string Good = "春晓n春眠不觉晓，\n春晓n春眠不觉晚，\n";

    /// <summary>
    /// The columns are rule name, text, first line, mode and a fragment of the message. The
    /// separator n is not counted as a character: in the first row 4 + 8 gives 12 against 4 + 7,
    /// which is 11. In "too many rows" the title and ten one-character rows need 11 grid rows, so
    /// the last character falls off the grid, and it is also the one that differs.
    /// </summary>
    public static TheoryData<string, string, int, string, string> BrokenFixtures => new()
    {
        { "unequal lengths", Good + "我的小猫n我家有一只小猫。\n我的小猫n我家有只小猫。\n", 3, "article", "has 12 characters and the fault line 11" },
        { "empty row", Good + "画nn远看山有色，\n画nn远看山有包，\n", 3, "article", "row 2 is empty" },
        { "row at the end empty", Good + "b画n远看山有色，n\n画n远看山有□，n\n", 3, "blank", "row 3 is empty (the line ends with 'n')" },
        { "no row marker", Good + "春眠不觉晓处处闻啼鸟。\n春眠不觉晓处处闻啼乌。\n", 3, "article", "has no 'n'" },
        { "too many rows", Good + "数n一n二n三n四n五n六n七n八n九n十\n数n一n二n三n四n五n六n七n八n九n干\n", 3, "article",
            "needs 11 grid rows but the grid has 10 rows of 12 cells; 1 characters are not shown, among them 1 wrong character(s)" },
        { "11 match pairs", Good + "大小n多少n上下n左右n前后n高矮n长短n黑白n冷热n快n慢\n1n2n3n4n5n6n7n8n9n10n11\n", 3, "match", "11 pairs, but at most 10" },
        { "unequal item counts", Good + "大n多n上n左n前n高n长n黑n冷n快\n小n少n下n右n后n矮n短n白n热\n", 3, "match", "has 10 items and the fault line 9" },
        { "duplicate partner", Good + "白天n开心n干净n热闹n勇敢\n黑夜n难过n肮脏n安静n黑夜\n", 3, "match", "right item '黑夜' appears 2 times" },
        { "diff fault line of two characters", Good + "己\n已已\n", 3, "diff", "fault line has 2 characters" },
        { "diff without difference", Good + "己\n己\n", 3, "diff", "no difference" },
        { "article without difference", Good + "静夜思n床前明月光，\n静夜思n床前明月光，\n", 3, "article", "no wrong character" },
        { "more blanks than the tray holds", Good + "b数数n一二三四五六七八九十百千\n数数n□□□□□□□□□□□千\n", 3, "blank", "11 blanks, but the tray under the board holds 10 tiles" },
        { "blank without blank", Good + "b静夜思n床前明月光，\n静夜思n床前明月光，\n", 3, "blank", "no blank" },
        { "fault rows moved", Good + "静夜思n床前明月光，\n静夜n思床前明月先，\n", 3, "article", "row 1 has 3 characters in the level line and 2 in the fault line" },
        { "odd line count", Good + "多余的一行", 3, "file", "odd number of lines (3)" },
        { "empty file", "", 0, "file", "holds no level" },
    };

    /// <summary>
    /// The rule name serves as a label for the failure message; the other columns are what gets
    /// compared.
    /// </summary>
    [Theory]
    [MemberData(nameof(BrokenFixtures))]
    public void EachBrokenRuleIsReportedOnceWithItsLines(string rule, string text, int line, string mode, string fragment)
    {
        // Exactly one problem is allowed, so a broken rule must not set off follow-up messages
        // from other rules, and the correct record in front must stay silent. Assert.True is used
        // with the formatted list so that a failure shows what was reported.
        var problems = Check(text);
        Assert.True(problems.Count == 1, rule + ":\n" + Format(problems));
        var problem = problems[0];
        Assert.Equal(line, problem.FirstLine);
        Assert.Equal(mode, problem.Mode);
        Assert.Contains(fragment, problem.Message);
        if (mode == "file")
            Assert.Equal(-1, problem.Record);
        else
        {
            Assert.Equal(1, problem.Record);
            Assert.StartsWith($"line 3-4 ({mode}): ", problem.Message);
        }
    }

    private static readonly string FixtureDir = Path.Combine(ShippedLevelsTests.RepoRoot(), "tests", "TinyQuest.Content.Tests", "Levels", "Fixtures");
    /// <summary>
    /// Static and lazy, because xUnit makes a new instance of the class for each test case: the
    /// font is read once, at first use, and the set of its code points is then shared.
    /// </summary>
    private static readonly Lazy<HashSet<int>> BundledFont = new(() =>
        TinyQuest.Platform.FontCmap.ReadFile(Path.Combine(ShippedLevelsTests.RepoRoot(), "assets", "fonts", "LXGWWenKai-Subset.ttf")));

    // Fixture file, errors, warnings, a fragment of the first message ("" when there is none).
    public static TheoryData<string, int, int, string> FixtureFiles => new()
    {
        { "good.txt", 0, 0, "" },
        { "bom.txt", 0, 0, "" },
        { "unequal-lengths.txt", 1, 0, "line 1-2 (article): the level line has 12 characters and the fault line 11" },
        { "font-missing.txt", 0, 1, "line 1-2 (article): warning: the bundled font lacks '曈' (U+66C8)" },
        { "article-read-as-match.txt", 0, 1, "line 1-2 (match): warning: this looks like a text with wrong characters, but its level line holds exactly 10 characters" },
        { "pairs-read-as-article.txt", 0, 1, "line 1-2 (article): warning: this looks like 4 word pairs to join, but the left words total 8 characters" },
        { "twin-tiles.txt", 0, 1, "line 1-2 (blank): warning: more than one blank needs '莲': the tiles look the same" },
        { "match-word-too-long.txt", 0, 1, "line 1-2 (match): warning: right word '叽叽喳喳叽叽喳喳' has 8 characters; a match button shows 5" },
        { "utf16.txt", 1, 0, "file: saved as UTF-16; save it as UTF-8" },
        { "gbk.txt", 1, 0, "file: not valid UTF-8 (first bad byte at offset 0, line 1); save it as UTF-8" },
        { "utf16le-no-mark.txt", 1, 0, "file: saved as UTF-16 (little-endian) without a byte-order mark; save it as UTF-8" },
        { "utf16be-no-mark.txt", 1, 0, "file: saved as UTF-16 (big-endian) without a byte-order mark; save it as UTF-8" },
        { "nul.txt", 2, 0, "line 3, column 8 (article): a control character U+0000 (NUL) that no cell can show" },
        { "escape.txt", 1, 0, "line 4, column 7 (article): a control character U+001B (ESC)" },
        { "cr-only.txt", 1, 0, "file: its lines end with a carriage return (CR) alone (2 of them)" },
        { "cr-inside.txt", 3, 0, "file: line 1 holds a carriage return (CR) alone as a line end" },
        { "zero-width-diff.txt", 1, 0, "line 3, column 1 (diff): an invisible character U+200B (zero-width space): the grid cell would look empty" },
        { "zero-width-article.txt", 0, 2, "line 3, column 7 (article): warning: an invisible character U+200B (zero-width space)" },
    };

    [Theory]
    [MemberData(nameof(FixtureFiles))]
    public void FixtureFilesGiveTheirErrorsAndWarnings(string file, int errors, int warnings, string first)
    {
        // The font set is passed for all fixtures, so a new fixture with a character outside the
        // bundled font gains a warning that its row must count.
        var problems = CheckFile(Path.Combine(FixtureDir, file), BundledFont.Value);
        string report = file + ":\n" + Format(problems);
        Assert.True(errors == ErrorCount(problems), report);
        Assert.True(warnings == problems.Count(p => p.IsWarning), report);
        // An empty fragment stands for a clean file, where problems[0] would throw because the
        // list is empty.
        if (first.Length > 0)
            Assert.StartsWith(first, problems[0].Message);
        // The summary closes the report and its noun follows the count: "1 problem", "3 problems".
        // With warnings present the ending compared is the part from the comma on, such as ", 2
        // warnings"; the error count was already checked above.
        Assert.EndsWith(warnings == 0 ? $"{errors} problem{(errors == 1 ? "" : "s")}" : $", {warnings} warning{(warnings == 1 ? "" : "s")}", report);
    }

    [Fact]
    public void NoReportPrintsAControlOrInvisibleCharacterRaw()
    {
        foreach (var file in FixtureFiles.Select(row => (string)row[0]))
        {
            string report = Format(CheckFile(Path.Combine(FixtureDir, file), BundledFont.Value));
            // The line feed is left out of the forbidden set because Format separates the problems
            // with it. The delete character, the zero-width space and the byte-order mark lie
            // outside the range below 0x20 and are added by hand.
            int raw = report.IndexOfAny([.. Enumerable.Range(0, 0x20).Where(c => c != '\n').Select(c => (char)c), '\u007F', '\u200B', '\uFEFF']);
            // The message is built even when the assertion holds, so the inner test on raw keeps
            // report[-1] from throwing.
            Assert.True(raw < 0, $"{file}: raw U+{(raw < 0 ? 0 : report[raw]):X4} in the report");
        }
        // A message quoting a line's words writes what it cannot show as a code point.
        var problem = Assert.Single(Check("白天n开心n干净n热闹n勇敢\n黑夜\u0007n难过n肮脏n安静n黑夜\u0007\n"), p => p.Message.Contains("appears"));
        // The control character counts as part of the word when partners are compared. The filter
        // on "appears" picks out the duplicate message, whatever else the control characters lead
        // to.
        Assert.Contains("right item '黑夜<U+0007>' appears 2 times", problem.Message);
    }

    /// <summary>
    /// Null means the bytes do not look like UTF-16. A single zero byte must not tip that decision,
    /// or the author of the file would be told about the wrong encoding instead of the stray NUL.
    /// </summary>
    [Fact]
    public void A_stray_NUL_in_UTF8_text_is_not_taken_for_UTF16() =>
        Assert.Null(Utf16WithoutMark(Encoding.UTF8.GetBytes("春晓n春眠不觉晓，\0\n春晓n春眠不觉晚，\n")));

    [Fact]
    public void AFolderIsRefusedWithAMessageThatSaysSo()
    {
        // Assert.Throws wants the exact type, so a FileNotFoundException or
        // DirectoryNotFoundException, both derived from IOException, would fail here.
        var e = Assert.Throws<IOException>(() => CheckFile(Path.Combine(FixtureDir, "a-folder")));
        Assert.Contains("is a folder, not a level file", e.Message);
    }

    /// <summary>
    /// The same fixture gives one warning when the font set is passed; leaving that argument out
    /// turns the glyph check off.
    /// </summary>
    [Fact]
    public void WithoutTheFontNoCharacterIsWarnedAbout() =>
        Assert.Empty(CheckFile(Path.Combine(FixtureDir, "font-missing.txt")));

    [Fact]
    public void OneRecordOfEveryModePasses_WithCarriageReturnsAndAFinalLineFeed()
    {
        // The lines are joined with CR LF but the text ends in a bare line feed, so both endings
        // must be accepted together and the last one must not count as an extra, ninth line.
        string text = string.Join("\r\n",
            "静夜思n床前明月光，n疑是地上霜。", "静夜思n床前明月光，n疑是地上箱。",
            "大n多n上n左n前n高n长n黑n冷n快", "小n少n下n右n后n矮n短n白n热n慢",
            "己", "已",
            "b春晓n春眠不觉晓，", "春晓n春眠不觉□，") + "\n";
        var problems = Check(text);
        var records = Parse(text);
        Assert.Empty(problems);
        Assert.Equal([LevelMode.Article, LevelMode.Match, LevelMode.Diff, LevelMode.Blank], records.Select(r => r.Mode));
        // The leading b marks a blank level and is not part of the text, so Parse takes it off
        // Level.
        Assert.Equal("春晓n春眠不觉晓，", records[3].Level);
        Assert.Equal("4 records, 0 problems (article 1, match 1, diff 1, blank 1)", Format(problems, records));
    }

    /// <summary>
    /// The order of the tests matters: b decides before any length is looked at. Without the
    /// separators, ten characters give a match in one item or in ten, and so do the 5 x 4 = 20
    /// characters of the five-item line. Article is what remains, even for an empty line.
    /// </summary>
    [Theory]
    [InlineData("b大", LevelMode.Blank)]
    [InlineData("b春晓n春眠不觉晓", LevelMode.Blank)]
    [InlineData("大", LevelMode.Diff)]
    [InlineData("大n多n上n左n前n高n长n黑n冷n快", LevelMode.Match)]
    [InlineData("千里之行n一寸光阴n一年之计n百闻不如n知识就是", LevelMode.Match)]
    [InlineData("一二三四五六七八九十", LevelMode.Match)]
    [InlineData("春晓n春眠不觉晓，", LevelMode.Article)]
    [InlineData("", LevelMode.Article)]
    public void ModeIsChosenByTheFirstTestThatHolds(string levelLine, LevelMode mode) =>
        Assert.Equal(mode, SelectMode(levelLine));

    [Theory]
    [InlineData(1, 0, 5)]    // a one-character title sits in column 5
    [InlineData(5, 0, 3)]    // five characters fill columns 3 to 7
    [InlineData(12, 0, 0)]   // twelve characters fill a whole row
    public void TitleIsCentred(int length, int row, int firstColumn)
    {
        // The argument lists the row lengths, title first. The expected columns agree with (12 -
        // length) / 2 rounded down: 11 / 2 gives 5 and 7 / 2 gives 3.
        var cells = LayoutArticle([length]);
        Assert.Equal(length, cells.Count);
        Assert.All(cells, c => Assert.Equal(row, c.Row));
        Assert.Equal(Enumerable.Range(firstColumn, length), cells.Select(c => c.Column));
    }

    [Fact]
    public void LongRowIsIndentedAndWraps_AndEachRowStartsOnANewGridRow()
    {
        // The 13 characters exceed a row of 12, so they start at column 2, fill ten cells and wrap
        // three to column 0 of the next row. The 5 are centred from column 3 and the 12 fill their
        // row without an indent. The skips below are running totals: 1, 1 + 13 = 14, 14 + 5 = 19.
        var cells = LayoutArticle([1, 13, 5, 12]);
        Assert.Equal((0, 5), (cells[0].Row, cells[0].Column));
        Assert.Equal(Enumerable.Range(2, 10).Select(c => (1, c)).Concat(Enumerable.Range(0, 3).Select(c => (2, c))),
            cells.Skip(1).Take(13).Select(c => (c.Row, c.Column)));
        Assert.Equal(Enumerable.Range(3, 5).Select(c => (3, c)), cells.Skip(14).Take(5).Select(c => (c.Row, c.Column)));
        Assert.Equal(Enumerable.Range(0, 12).Select(c => (4, c)), cells.Skip(19).Select(c => (c.Row, c.Column)));
        // Index runs on across rows and wraps, from 0 to 30 for the 31 characters, so a cell can
        // be matched to its place in the text.
        Assert.Equal(Enumerable.Range(0, 31), cells.Select(c => c.Index));
    }

    [Fact]
    public void ExampleArticleLaysOutOverSevenRowsAtTheGridPositions()
    {
        // Sixty characters take 10 cells on the indented row 1, then 48 on rows 2 to 5, which
        // leaves 2 for row 6. With the title that makes 61 cells. The positions checked below
        // imply a step of 53 per column (from -186 to -27 over three columns) and 80 downwards per
        // row.
        string body = string.Concat(Enumerable.Repeat("离离原上草一岁一枯荣", 6));
        var cells = LayoutArticle("草n" + body);
        Assert.Equal(61, cells.Count);
        Assert.Equal((-27, 360), (cells[0].X, cells[0].Y));
        Assert.Equal((1, 2), (cells[1].Row, cells[1].Column));
        Assert.Equal((-186, 280), (cells[1].X, cells[1].Y));
        Assert.Equal([(6, 0), (6, 1)], cells.TakeLast(2).Select(c => (c.Row, c.Column)));
    }

    [Fact]
    public void TextBeyondTheTenthGridRowGetsNoCell()
    {
        // Eleven full rows hold 132 characters, of which the last 12 are dropped without an
        // exception. Reporting the overflow is left to Check, as the "too many rows" case shows.
        var cells = LayoutArticle([12, 12, 12, 12, 12, 12, 12, 12, 12, 12, 12]);
        Assert.Equal(120, cells.Count);
        Assert.Equal(9, cells[^1].Row);
    }

    [Fact]
    public void CheckFileReportsInvalidUtf8WithItsLine()
    {
        string path = Path.GetTempFileName();
        try
        {
            var bytes = Encoding.UTF8.GetBytes(Good).ToList();
            bytes.AddRange([0xE5, 0x28, (byte)'\n', (byte)'x', (byte)'\n']);
            File.WriteAllBytes(path, bytes.ToArray());
            var problem = Assert.Single(CheckFile(path), p => p.Message.Contains("UTF-8"));
            Assert.Equal(("file", 3), (problem.Mode, problem.FirstLine));
        }
        finally
        {
            File.Delete(path);
        }
    }

    [Fact]
    public void FormatListsEveryProblemThenTheCount()
    {
        // Two broken records follow the good one: a fault line of two characters, then a pair
        // without a difference. The report keeps file order, and its three pieces after the split
        // show that no line feed follows the count.
        var problems = Check(Good + "己\n已已\n大\n大\n");
        string[] lines = Format(problems).Split('\n');
        Assert.Equal(3, lines.Length);
        Assert.StartsWith("line 3-4 (diff): ", lines[0]);
        Assert.StartsWith("line 5-6 (diff): ", lines[1]);
        Assert.Equal("2 problems", lines[2]);
    }
}
