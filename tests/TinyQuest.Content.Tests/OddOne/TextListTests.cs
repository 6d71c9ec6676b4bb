using System.Text;

namespace TinyQuest.Content.Tests.OddOne;

/// <summary>Rules for the line lists read as resources: lines split on the line feed alone and nothing trimmed.</summary>
internal static class TextListRules
{
    /// <summary>Problems of a list whose lines the games split on "\n" and use untrimmed.</summary>
    public static List<string> LineProblems(byte[] bytes, out string[] lines)
    {
        var problems = new List<string>();
        // Checked on the bytes; the decoded text loses the mark further down, so that it does not
        // also spoil the first line.
        if (bytes.Length >= 3 && bytes[0] == 0xEF && bytes[1] == 0xBB && bytes[2] == 0xBF) problems.Add("starts with a BOM");
        string text;
        // The strict decoder throws on bad bytes, where the default one would put in replacement
        // characters. Nothing can be split then, so the list comes back empty.
        try { text = new UTF8Encoding(false, true).GetString(bytes); }
        catch (DecoderFallbackException) { problems.Add("not UTF-8"); lines = []; return problems; }
        if (text.Contains('\r')) problems.Add("has a carriage return");
        lines = text.TrimStart('\uFEFF').Split('\n');
        for (int i = 0; i < lines.Length; i++)
            if (lines[i].Length == 0) problems.Add($"line {i + 1} is empty");
        // Empty lines are left out, as they have been reported by number already.
        foreach (var dup in lines.Where(l => l.Length > 0).GroupBy(l => l).Where(g => g.Count() > 1))
            problems.Add($"'{dup.Key}' occurs {dup.Count()} times");
        return problems;
    }

    /// <summary>
    /// Works on single UTF-16 units, so characters outside this block, including surrogate pairs,
    /// do not pass.
    /// </summary>
    private static bool IsHan(char c) => c >= '\u4E00' && c <= '\u9FFF';

    /// <summary>Problems of the word list: each line a target and a confusion word, both short and Chinese.</summary>
    public static List<string> WordListProblems(byte[] bytes, out int lineCount)
    {
        var problems = LineProblems(bytes, out var lines);
        // Counts broken lines too, so the count means usable pairs only once the problem list is
        // known to be empty.
        lineCount = lines.Length;
        for (int i = 0; i < lines.Length; i++)
        {
            if (lines[i].Length == 0) continue;
            var words = lines[i].Split(',');
            if (words.Length != 2) { problems.Add($"line {i + 1} has {words.Length} words"); continue; }
            if (words[0] == words[1]) problems.Add($"line {i + 1} has the same word twice");
            foreach (var w in words)
                if (w.Length is < 1 or > 4 || !w.All(IsHan)) problems.Add($"line {i + 1}: '{w}' is not a short Chinese word");
        }
        return problems;
    }
}

public class TextListTests
{
    private static byte[] Bytes(string text) => Encoding.UTF8.GetBytes(text);

    [Fact]
    public void Shipped_word_list_has_enough_clean_pairs()
    {
        var problems = TextListRules.WordListProblems(File.ReadAllBytes(OddOneContent.Text("data")), out int count);
        Assert.Empty(problems);
        Assert.True(count >= 150, $"only {count} word pairs");
    }

    [Theory]
    [InlineData("己,已\r\n未,末", "carriage return")]
    [InlineData("\uFEFF己,已\n未,末", "BOM")]
    [InlineData("己,已\n未,末\n", "line 3 is empty")]
    [InlineData("己,已\n\n未,末", "line 2 is empty")]
    [InlineData("己,已\n未", "line 2 has 1 words")]
    [InlineData("己,已,巳", "line 1 has 3 words")]
    [InlineData("己,己", "same word twice")]
    [InlineData("己,已\n己,已", "occurs 2 times")]
    [InlineData("己, 已", "' 已' is not a short Chinese word")]
    [InlineData("己,", "'' is not a short Chinese word")]
    public void Word_list_rules_catch_lines_the_games_would_misread(string text, string expected)
    {
        // Looks for one expected problem among several, because a sample can break more than one
        // rule: a carriage return also makes the last word of its line not Chinese.
        var problems = TextListRules.WordListProblems(Bytes(text), out _);
        Assert.Contains(problems, p => p.Contains(expected));
    }

    [Fact]
    public void Shipped_names_are_enough_short_unique_names()
    {
        var problems = TextListRules.LineProblems(File.ReadAllBytes(OddOneContent.Text("names")), out var names);
        // The limit counts UTF-16 units. Names need not be Chinese, unlike the words.
        foreach (var name in names.Where(n => n.Length > 6 || n.Any(char.IsWhiteSpace)))
            problems.Add($"'{name}' is too long for the name label or has spaces");
        Assert.Empty(problems);
        Assert.True(names.Length >= 50, $"only {names.Length} names");
    }

    // The lobby draws a name and a head (20 animals) each at random: a name that is an animal would meet another
    // animal's face (小河马 with a sheep's head), so no name may be one.
    const string AnimalCharacters = "猫狗犬熊猪兔鸡鸭鹅鸟雀鹰燕鸽蛙狐狸狮虎猴鼠牛羊象马驴鱼虾蟹龟蛇龙虫蜂蝶蚁蜗螺鲸豚鹿狼豹猩猬獾貂蝉蚕蝌蚪";
    static readonly string[] AnimalWords = ["考拉", "海星", "浣熊", "河马", "斑马", "袋鼠", "长颈鹿", "孔雀", "企鹅"];

    [Fact]
    public void No_name_is_an_animal_so_that_any_head_fits_it()
    {
        TextListRules.LineProblems(File.ReadAllBytes(OddOneContent.Text("names")), out var names);
        var animals = names.Where(n => n.Any(AnimalCharacters.Contains) || AnimalWords.Any(n.Contains)).ToList();
        Assert.True(animals.Count == 0, "names that are animals: " + string.Join(" ", animals));
    }
}
