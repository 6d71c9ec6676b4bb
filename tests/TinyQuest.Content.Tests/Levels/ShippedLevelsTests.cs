/*
 * Checks level.txt as it lies in the source tree: the rules of LevelChecker, the bytes of the
 * file, the number of levels in each mode and the size of single levels. The repository root is
 * found by walking up from the test binaries, so the tests must run from inside a checkout. The
 * tests share the path alone; each one reads the file afresh, so their order does not matter.
 */
using TinyQuest.Game;
using static TinyQuest.Game.LevelChecker;

namespace TinyQuest.Content.Tests.Levels;

public class ShippedLevelsTests
{
    private static readonly string LevelPath = Path.Combine(RepoRoot(), "assets", "Resources", "level.txt");

    /// <summary>
    /// ReadingDataTests takes its root from here too. A throw here happens while LevelPath is being
    /// initialised, so it surfaces as a type initialisation error.
    /// </summary>
    internal static string RepoRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "TinyQuest.sln")))
                return dir.FullName;
        throw new DirectoryNotFoundException("no TinyQuest.sln above " + AppContext.BaseDirectory);
    }

    private static IReadOnlyList<LevelRecord> Records() => Parse(File.ReadAllText(LevelPath));

    [Fact]
    public void ShippedLevelsBreakNoRule()
    {
        // Checked against the bundled font too: not even a warning.
        var font = TinyQuest.Platform.FontCmap.ReadFile(Path.Combine(RepoRoot(), "assets", "fonts", "LXGWWenKai-Subset.ttf"));
        var problems = CheckFile(LevelPath, font);
        Assert.True(problems.Count == 0, Format(problems, Records()));
    }

    [Fact]
    public void ShippedLevelsAreUtf8WithoutBomWithLineFeeds()
    {
        // Raw bytes, because ReadAllText would silently drop a byte-order mark.
        byte[] bytes = File.ReadAllBytes(LevelPath);
        Assert.False(bytes.AsSpan().StartsWith(new byte[] { 0xEF, 0xBB, 0xBF }), "byte-order mark");
        Assert.DoesNotContain((byte)'\r', bytes);
    }

    [Fact]
    public void ShippedLevelsHaveAtLeast40OfEachModeAndStartWithAnArticle()
    {
        var records = Records();
        Assert.Equal(LevelMode.Article, records[0].Mode);
        // Going through the enum makes a newly added mode need 40 levels as well.
        foreach (var mode in Enum.GetValues<LevelMode>())
            Assert.True(records.Count(r => r.Mode == mode) >= 40, Summary(records, []));
    }

    [Fact]
    public void ShippedLevelsKeepTheirSizesForChildren()
    {
        foreach (var r in Records())
        {
            string where = $"line {r.FirstLine}: {r.LevelLine}";
            switch (r.Mode)
            {
                case LevelMode.Article:
                    // The letter n separates rows, so it is removed before the texts are compared
                    // place by place. The fault text must be at least as long as the level text,
                    // or the index throws.
                    string text = r.Level.Replace("n", ""), fault = r.Fault.Replace("n", "");
                    int wrong = Enumerable.Range(0, text.Length).Count(i => text[i] != fault[i]);
                    Assert.True(wrong is >= 2 and <= 5, $"{where}: {wrong} wrong characters");
                    break;
                case LevelMode.Match:
                    // Four separators make five pairs.
                    int pairs = r.Level.Split('n').Length;
                    Assert.True(pairs is 5 or 10, $"{where}: {pairs} pairs");
                    break;
            }
        }
    }
}
