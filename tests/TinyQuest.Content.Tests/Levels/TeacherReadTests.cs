using TinyQuest.Game;
using static TinyQuest.Game.LevelChecker;

namespace TinyQuest.Content.Tests.Levels;

/// <summary>
/// What a teacher checks when reading the level file and the word list through: no text twice, and no confusion
/// repeated so often that a child meets it level after level.
/// </summary>
public class TeacherReadTests
{
    static string Res(string name) => Path.Combine(ShippedLevelsTests.RepoRoot(), "assets", "Resources", name);
    static IReadOnlyList<LevelRecord> Records() => Parse(File.ReadAllText(Res("level.txt")));

    /// <summary>A confusion may come back, but not more than this often across the file.</summary>
    public const int MostRepeats = 3;

    [Fact]
    public void No_two_records_share_a_text()
    {
        // A text is the same whichever mode shows it: 春晓 as an article and as a blank level is the same poem twice.
        var texts = Records().Select(r => (r, Text: r.Mode is LevelMode.Article or LevelMode.Blank ? r.Level : r.Level + "|" + r.Fault));
        var twice = texts.GroupBy(t => t.Text).Where(g => g.Count() > 1).Select(g => string.Join(" and ", g.Select(t => $"line {t.r.FirstLine}")));
        Assert.Empty(twice);
        var bodies = Records().Where(r => r.Mode is LevelMode.Article or LevelMode.Blank)
            .GroupBy(r => string.Join("n", r.Level.Split('n').Skip(1))).Where(g => g.Count() > 1).Select(g => g.First().Level);
        Assert.Empty(bodies);
        // The match boards: no board repeats another's left items.
        var boards = Records().Where(r => r.Mode == LevelMode.Match).GroupBy(r => string.Join("n", r.Level.Split('n').Order()))
            .Where(g => g.Count() > 1).Select(g => g.First().Level);
        Assert.Empty(boards);
        var words = File.ReadAllText(Res("data.txt")).Split('\n');
        Assert.Empty(words.GroupBy(w => w).Where(g => g.Count() > 1).Select(g => g.Key));
    }

    [Fact]
    public void No_confusion_repeats_more_than_a_few_times_across_the_articles()
    {
        // 的/地/得 count as one confusion: a child who mixes them up mixes up all three.
        static string Key(char a, char b) => "的地得".Contains(a) && "的地得".Contains(b) ? "的/地/得" : string.Concat(new[] { a, b }.Order());
        var counts = new Dictionary<string, List<int>>();
        foreach (var r in Records().Where(r => r.Mode == LevelMode.Article))
        {
            string text = r.Level.Replace("n", ""), fault = r.Fault.Replace("n", "");
            for (int i = 0; i < text.Length; i++)
                if (text[i] != fault[i])
                {
                    var key = Key(text[i], fault[i]);
                    if (!counts.TryGetValue(key, out var lines)) counts[key] = lines = [];
                    lines.Add(r.FirstLine);
                }
        }
        var often = counts.Where(c => c.Value.Count > MostRepeats).Select(c => $"{c.Key} {c.Value.Count} times (lines {string.Join(", ", c.Value)})");
        Assert.Empty(often);
    }
}
