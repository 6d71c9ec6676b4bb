using TinyQuest.Game;
using static TinyQuest.Game.LevelChecker;

namespace TinyQuest.Content.Tests.Levels;

/// <summary>
/// Easy first: the wrong-character levels and the word list come in the order of their grades, by the rule
/// written in tools/levels/README.md, and a child is never asked to find a character it cannot read.
/// </summary>
public class GradingTests
{
    private static string Root => ShippedLevelsTests.RepoRoot();
    private static HashSet<char> CharList(string name) =>
        File.ReadAllLines(Path.Combine(Root, "tools", "levels", name)).Where(l => !l.StartsWith('#')).SelectMany(l => l.Trim()).ToHashSet();

    private static readonly HashSet<char> FirstGrade = CharList("first-grade.txt");
    private static readonly HashSet<char> Rare = CharList("rare.txt");

    /// <summary>tools/levels/textbook-grades.txt: (title, first line) → 1–6, 0 for a classical text the primary
    /// textbooks do not teach (or not before the third grade), -1 for a text written for the game.</summary>
    private static readonly Dictionary<(string Title, string First), int> Textbook = File
        .ReadAllLines(Path.Combine(Root, "tools", "levels", "textbook-grades.txt"))
        .Where(l => l.Length > 0 && !l.StartsWith('#')).Select(l => l.Split('\t'))
        .ToDictionary(f => (f[0], f[1]), f => f[2] switch { "ours" => -1, "-" => 0, var g => int.Parse(g) });

    private static readonly string[] Subtle =
        ["己已巳", "未末", "人入", "土士", "日曰", "拔拨", "候侯", "辨辩", "壁璧", "幼幻", "兔免", "鸣呜", "千干于", "天夫夭", "刀力", "失矢", "冶治", "太犬", "勺匀", "又叉"];
    private static readonly string[] Grammatical = ["的地得", "在再", "象像", "做作", "他她它", "进近", "坐座", "棵颗", "快块"];

    private static bool InOneGroup(string[] groups, char a, char b) => groups.Any(g => g.Contains(a) && g.Contains(b));
    private static bool IsHan(char c) => c is >= '\u4E00' and <= '\u9FFF';

    private static (string, string) TextKey(LevelRecord r)
    {
        var rows = r.Level.Split('n');
        return (rows[0], rows.Length > 1 ? rows[1].TrimEnd('，', '。', '？', '！') : "");
    }

    /// <summary>What the textbook says of a text: 1 or 2 for the grade that teaches it, 3 for a later grade or none;
    /// a text of our own counts as 1 (its characters alone grade it). Grid levels have no text: 0.</summary>
    internal static int TextbookGrade(LevelRecord r)
    {
        if (r.Mode is not (LevelMode.Article or LevelMode.Blank)) return 0;
        Assert.True(Textbook.TryGetValue(TextKey(r), out int g),
            $"line {r.FirstLine}: '{TextKey(r)}' is not in tools/levels/textbook-grades.txt");
        return g switch { -1 => 1, 0 => 3, _ => Math.Min(g, 3) };
    }

    /// <summary>The grade of a level record: 1 (first grade, plain differences), 2 or 3; a text is never graded
    /// below the textbook grade that teaches it.</summary>
    internal static int Grade(LevelRecord r) => Math.Max(CharacterGrade(r), TextbookGrade(r));

    /// <summary>The grade a record's characters and differences alone give.</summary>
    internal static int CharacterGrade(LevelRecord r)
    {
        string text = r.Level.Replace("n", ""), shown = r.Fault.Replace("n", "");
        IEnumerable<(char Right, char Shown)> differences = r.Mode switch
        {
            LevelMode.Article or LevelMode.Blank => Enumerable.Range(0, Math.Min(text.Length, shown.Length))
                .Where(i => text[i] != shown[i]).Select(i => (text[i], shown[i])),
            LevelMode.Diff => [(r.Level[0], r.Fault[0])],
            _ => [],
        };
        var chars = (r.Mode is LevelMode.Article or LevelMode.Blank ? text : text + shown).Where(IsHan).ToList();
        int outside = chars.Count(c => !FirstGrade.Contains(c));
        bool subtle = differences.Any(d => InOneGroup(Subtle, d.Right, d.Shown));
        // Only a text asks which of two valid characters is right; the grid modes ask only to spot the other one.
        bool grammatical = r.Mode == LevelMode.Article && differences.Any(d => InOneGroup(Grammatical, d.Right, d.Shown));
        if (5 * outside <= chars.Count && !subtle && !grammatical) return 1;
        if (5 * outside <= 2 * chars.Count && !subtle) return 2;
        return 3;
    }

    /// <summary>The grade of a word-list line "target,distractor".</summary>
    internal static int Grade(string line)
    {
        var words = line.Split(',');
        string all = words[0] + words[1];
        bool subtle = words[0].Zip(words[1]).Any(p => p.First != p.Second && InOneGroup(Subtle, p.First, p.Second));
        if (subtle || all.Any(Rare.Contains)) return 3;
        return all.All(FirstGrade.Contains) ? 1 : 2;
    }

    [Fact]
    public void The_character_lists_are_sound()
    {
        Assert.True(FirstGrade.Count >= 450, $"first-grade list of {FirstGrade.Count} characters");
        Assert.All(FirstGrade.Concat(Rare), c => Assert.True(IsHan(c), $"'{c}' is not a Chinese character"));
        Assert.Empty(FirstGrade.Intersect(Rare));
    }

    [Fact]
    public void Each_kind_of_level_comes_in_grade_order_and_starts_with_grade_1()
    {
        var records = Parse(File.ReadAllText(Path.Combine(Root, "assets", "Resources", "level.txt")));
        foreach (var mode in Enum.GetValues<LevelMode>())
        {
            var ofMode = records.Where(r => r.Mode == mode).ToList();
            // Within a grade, the poems of the lower textbook grade first.
            var keys = ofMode.Select(r => (Grade: Grade(r), Textbook: TextbookGrade(r))).ToList();
            Assert.True(keys[0].Grade == 1, $"{ModeName(mode)}: the first level (line {ofMode[0].FirstLine}) is grade {keys[0].Grade}");
            for (int i = 1; i < keys.Count; i++)
                Assert.True(keys[i - 1].CompareTo(keys[i]) <= 0,
                    $"{ModeName(mode)}: line {ofMode[i - 1].FirstLine} (grade {keys[i - 1].Grade}, textbook {keys[i - 1].Textbook}) " +
                    $"comes before line {ofMode[i].FirstLine} (grade {keys[i].Grade}, textbook {keys[i].Textbook})");
        }
    }

    [Fact]
    public void The_textbook_table_is_sound_and_covers_every_text()
    {
        var records = Parse(File.ReadAllText(Path.Combine(Root, "assets", "Resources", "level.txt")));
        var texts = records.Where(r => r.Mode is LevelMode.Article or LevelMode.Blank).Select(TextKey).ToHashSet();
        Assert.All(texts, k => Assert.True(Textbook.ContainsKey(k), $"'{k}' has no textbook grade"));
        Assert.All(Textbook, e => Assert.InRange(e.Value, -1, 6));
        Assert.All(Textbook.Keys, k => Assert.Contains(k, texts)); // no stale rows
    }

    [Theory]
    [InlineData("b山行n远上寒山石径斜，n白云生处有人家。", "山行n远上□山石径斜，n□云生处有人家。", 3)] // a third-grade poem
    [InlineData("b劝学n三更灯火五更鸡，", "劝学n□更灯火□更鸡，", 3)]                       // no primary textbook teaches it
    [InlineData("b春晓n春眠不觉晓，n处处闻啼鸟。", "春晓n春眠不觉□，n处处闻啼鸟。", 1)]       // first grade, first-grade characters
    [InlineData("江雪n千山鸟飞绝，", "江雪n千山乌飞绝，", 2)]                               // second grade, plain difference
    [InlineData("我的小猫n我家有一只小猫，", "我的小猫n我家有一只小描，", 1)]                 // our own text: its characters decide
    public void Texts_are_never_graded_below_their_textbook_grade(string level, string fault, int grade) =>
        Assert.Equal(grade, Grade(Parse(level + "\n" + fault + "\n")[0]));

    [Fact]
    public void The_word_list_comes_in_grade_order_and_never_asks_for_a_rare_character()
    {
        var lines = File.ReadAllText(Path.Combine(Root, "assets", "Resources", "data.txt")).Split('\n');
        var grades = lines.Select(Grade).ToList();
        Assert.All(grades.Take(20), g => Assert.Equal(1, g));
        for (int i = 1; i < grades.Count; i++)
            Assert.True(grades[i - 1] <= grades[i], $"line {i} '{lines[i - 1]}' (grade {grades[i - 1]}) comes before line {i + 1} '{lines[i]}' (grade {grades[i]})");
        for (int i = 0; i < lines.Length; i++)
        {
            var words = lines[i].Split(',');
            Assert.False(words[0].Any(Rare.Contains), $"line {i + 1}: the word to find '{words[0]}' is rare");
            if (words[1].Any(Rare.Contains))
                Assert.True(i >= lines.Length * 3 / 5, $"line {i + 1}: the rare look-alike '{words[1]}' comes early");
        }
    }

    [Theory]
    [InlineData("大,太", 1)]      // a stroke added: plain to see
    [InlineData("己,已", 3)]      // a stroke's length only
    [InlineData("日,曰", 3)]
    [InlineData("猫,描", 3)]      // 描 is rare
    [InlineData("包,抱", 2)]      // 抱 is not on the first-grade list
    [InlineData("小鸟,小乌", 1)]
    public void Word_lines_are_graded_by_the_rule(string line, int grade) => Assert.Equal(grade, Grade(line));
}
