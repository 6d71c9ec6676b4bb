namespace TinyQuest.Robustness.Tests.Content;

/// <summary>What every spoiled-content case must show, whatever the file.</summary>
public static class ContentChecks
{
    /// <summary>Cases per property: the given number, times TQ_FUZZ_SCALE when set (for a longer hunt on demand).</summary>
    public static long Iter(int n) =>
        n * (long.TryParse(Environment.GetEnvironmentVariable("TQ_FUZZ_SCALE"), out var k) && k > 0 ? k : 1);

    /// <summary>A few random events on whatever is shown, as a child would send them.</summary>
    public static void Play(GameSession s, int events = 25, int seed = 1)
    {
        var monkey = new Monkey(new MonkeyOptions { Seed = seed });
        for (int i = 0; i < events; i++) monkey.Act(s.Game);
    }

    /// <summary>
    /// Every error the engine counted is one line of the log (missing nodes beyond the engine's per-stage cap are
    /// summed up in one closing line), and it says where it happened.
    /// </summary>
    public static void ErrorsAreLogLines(GameSession s)
    {
        bool capped = s.Lines.Any(l => l.StartsWith("ERROR content: more missing nodes", StringComparison.Ordinal));
        Assert.True(capped ? s.Engine.ErrorCount >= s.ErrorLineCount : s.Engine.ErrorCount == s.ErrorLineCount,
            $"{s.Engine.ErrorCount} errors but {s.ErrorLineCount} error lines in the log: {string.Join(" | ", s.ErrorLines)}");
        foreach (var line in s.ErrorLines)
            Assert.True(line.Contains(" on '", StringComparison.Ordinal) || line.Contains("click '", StringComparison.Ordinal)
                        || line.Contains("pointer ", StringComparison.Ordinal) || line.Contains(" has no ", StringComparison.Ordinal)
                        || line.StartsWith("ERROR content: more missing nodes", StringComparison.Ordinal),
                "an error line that names no node: " + line);
    }

    /// <summary>When something went wrong, the log names the content file that caused it.</summary>
    public static void ErrorsNameTheFile(GameSession s, string file)
    {
        if (s.Engine.ErrorCount == 0) return;
        Assert.True(s.Lines.Any(l => l.Contains(file, StringComparison.Ordinal)),
            $"{s.Engine.ErrorCount} script errors, and no log line names '{file}': {string.Join(" | ", s.ErrorLines)}");
    }

    /// <summary>The back route still leads to the menu or the games hub.</summary>
    public static void WayBackWorks(GameSession s)
    {
        var way = WayOut.Find(s.Game, s.Desktop);
        Assert.True(way.Reached, $"no way back: {way}; {s.Describe()}");
    }
}
