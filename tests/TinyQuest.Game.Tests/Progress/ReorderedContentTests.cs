using System.Text.Json.Nodes;
using TinyQuest.Platform;
using TinyQuest.Platform.Headless;

namespace TinyQuest.Game.Tests.Progress;

/// <summary>
/// A child plays the shipped wrong-character levels and word list; a new version then ships both in another order
/// (a content folder laid over the assets, as an update would replace them). The child goes on with the same record,
/// and the records it passed are still passed.
/// </summary>
public sealed class ReorderedContentTests : IDisposable
{
    readonly string data = Path.Combine(Path.GetTempPath(), "tq-reorder-data-" + Guid.NewGuid().ToString("N"));
    readonly string content = Path.Combine(Path.GetTempPath(), "tq-reorder-content-" + Guid.NewGuid().ToString("N"));

    static HeadlessGame Start(string dataDir, string? contentDir)
    {
        GameStatics.Reset();
        var game = new HeadlessGame(new HeadlessOptions
        {
            AssetsRoot = GameHarness.Assets, ContentRoot = contentDir, DataDir = dataDir, Host = GameHarness.DefaultHost(),
            ScriptAssemblies = new[] { typeof(Settings).Assembly },
        });
        game.Boot("Loading");
        Assert.True(game.RunUntil(() => game.Engine.CurrentStage == "Menu", 5));
        return game;
    }

    static void Open(HeadlessGame game, string stage)
    {
        game.Engine.LoadStage(stage);
        game.Frames(2);
        Assert.Equal(stage, game.Engine.CurrentStage);
    }

    static CuoziScript Cuozi(HeadlessGame g) => g.Get("Canvas/MainGame").GetComponent<CuoziScript>()!;
    static WordGameScript Word(HeadlessGame g) => g.Get("Canvas/WordGame").GetComponent<WordGameScript>()!;
    // The record as the level table holds it (a round removes its markers from the script's copy).
    static string RecordOf(CuoziScript s)
    {
        int k = TinyQuest.Game.OddOne.mod(s.level_num, Settings.MAX_LEVEL);
        return Settings.arr_words[2 * k] + "|" + Settings.arr_words[2 * k + 1];
    }

    /// <summary>Plays a wrong-character round as a child: taps every wrong character of an article; skips any other mode.</summary>
    static bool PlayCuozi(HeadlessGame g)
    {
        var s = Cuozi(g);
        if (s.mode == Settings.ARTICLE_MODE)
        {
            foreach (var cell in s.target_node.ToList()) g.Tap(cell);
            Assert.True(s.isFinish, "tapping every wrong character did not win the round");
            return true;
        }
        g.Tap("Canvas/MainGame/btn_skip");
        g.Engine.SendMessage("AdManager", "OnVideoFinish", "skip");
        g.Frame();
        Assert.True(s.isFinish, "the skip did not end the round");
        return false;
    }

    static void PlayWord(HeadlessGame g)
    {
        var s = Word(g);
        var cell = s.arr_labs.First(n => n.GetComponent<Label>()?.Text == s.str_target);
        g.Tap(cell);
        Assert.True(s.isFinish, "tapping the odd word did not win the round");
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void After_the_levels_and_the_word_list_are_reordered_the_child_is_on_the_same_record_with_the_passed_ones_passed(bool storeOfAnOlderVersion)
    {
        // Today's version: eight wrong-character rounds and five word rounds on the shipped content.
        var won = new List<string>();
        var wonWords = new List<string>();
        string nextRecord, nextWord;
        // An older version's store points into the order that version shipped: play that order (the shipped records it
        // held, in its order) so that the indexes stored are the ones such a version wrote.
        string? before = null;
        if (storeOfAnOlderVersion) WriteOlderOrder(before = content + "-older");
        using (var g = Start(data, before))
        {
            for (int round = 0; round < 8; round++)
            {
                Open(g, "MainGame");
                var record = RecordOf(Cuozi(g));
                if (PlayCuozi(g)) won.Add(record);
            }
            Open(g, "MainGame");
            nextRecord = RecordOf(Cuozi(g));
            for (int round = 0; round < 5; round++)
            {
                Open(g, "WordGame");
                wonWords.Add(string.Join(',', Word(g).arr_words[Word(g).real_level]));
                PlayWord(g);
            }
            Open(g, "WordGame");
            nextWord = string.Join(',', Word(g).arr_words[Word(g).real_level]);
            Assert.Equal(0, g.Engine.ErrorCount);
        }
        Assert.NotEmpty(won);

        if (storeOfAnOlderVersion)
        {
            // The same indexes as an older version wrote them: no identities, no passed records.
            var prefsFile = Path.Combine(data, "prefs.json");
            var root = JsonNode.Parse(File.ReadAllText(prefsFile))!.AsObject();
            foreach (var k in root["strings"]!.AsObject().Select(p => p.Key).Where(k => k.EndsWith("_id") || k.EndsWith("_passed")).ToList())
                root["strings"]!.AsObject().Remove(k);
            File.WriteAllText(prefsFile, root.ToJsonString());
        }

        // The new version: the records of both files in reverse order.
        Directory.CreateDirectory(Path.Combine(content, "Resources"));
        var lines = LevelChecker.SplitLines(File.ReadAllText(Path.Combine(GameHarness.Assets, "Resources", "level.txt")));
        var records = Enumerable.Range(0, lines.Length / 2).Select(k => lines[2 * k] + "\n" + lines[2 * k + 1]).Reverse();
        File.WriteAllText(Path.Combine(content, "Resources", "level.txt"), string.Join("\n", records) + "\n");
        var words = File.ReadAllText(Path.Combine(GameHarness.Assets, "Resources", "data.txt")).Split('\n').Select(l => l.TrimEnd('\r'))
            .Where(l => l.Length > 0).Reverse();
        File.WriteAllText(Path.Combine(content, "Resources", "data.txt"), string.Join("\n", words));

        using (var g = Start(data, content))
        {
            Open(g, "MainGame");
            Assert.Equal(nextRecord, RecordOf(Cuozi(g)));
            Assert.NotEqual(8, Cuozi(g).level_num);
            Assert.Contains(g.Log.Lines, l => l.StartsWith("progress: \"cuo_level\" 8 pointed at record", StringComparison.Ordinal));
            foreach (var record in won)
            {
                int at = Enumerable.Range(0, Settings.MAX_LEVEL).First(k => Settings.arr_words[2 * k] + "|" + Settings.arr_words[2 * k + 1] == record);
                Assert.True(LevelProgress.isPassed(g.Engine.Prefs, Settings.KEY_LEVEL, at), $"record {at} was passed before the reorder");
            }

            // In the reversed order the records before this one come after it: the next round is none the child passed.
            for (int round = 0; round < 3; round++)
            {
                PlayCuozi(g);
                Open(g, "MainGame");
                Assert.DoesNotContain(RecordOf(Cuozi(g)), won);
            }

            Open(g, "WordGame");
            Assert.Equal(nextWord, string.Join(',', Word(g).arr_words[Word(g).real_level]));
            PlayWord(g);
            Open(g, "WordGame");
            Assert.DoesNotContain(string.Join(',', Word(g).arr_words[Word(g).real_level]), wonWords);
            Assert.Equal(0, g.Engine.ErrorCount);
        }
    }

    // The shipped records in the order of the versions that kept no identities; a record mended since keeps its place
    // as a stand-in diff record of its own, so that every index still points where those versions pointed.
    static void WriteOlderOrder(string dir)
    {
        var of = typeof(LevelProgress).Assembly.GetType("TinyQuest.Game.ShippedLevelOrder")!.GetMethod("of")!;
        IReadOnlyList<string> Older(string key) => (IReadOnlyList<string>)of.Invoke(null, [key])!;
        var lines = LevelChecker.SplitLines(File.ReadAllText(Path.Combine(GameHarness.Assets, "Resources", "level.txt")));
        var records = Enumerable.Range(0, lines.Length / 2).ToDictionary(k => LevelProgress.cuoziId(lines[2 * k], lines[2 * k + 1]), k => lines[2 * k] + "\n" + lines[2 * k + 1]);
        var words = File.ReadAllText(Path.Combine(GameHarness.Assets, "Resources", "data.txt")).Split('\n').Select(l => l.TrimEnd('\r'))
            .Where(l => l.Length > 0).ToDictionary(l => LevelProgress.id(l.Trim()));
        Directory.CreateDirectory(Path.Combine(dir, "Resources"));
        File.WriteAllText(Path.Combine(dir, "Resources", "level.txt"), string.Join("\n",
            Older("cuo_level").Select((id, k) => records.TryGetValue(id, out var r) ? r : $"{(char)(0x3400 + k)}\n乙")) + "\n");
        File.WriteAllText(Path.Combine(dir, "Resources", "data.txt"), string.Join("\n",
            Older("level").Select((id, k) => words.TryGetValue(id, out var w) ? w : $"{(char)(0x3400 + k)},乙")));
    }

    public void Dispose()
    {
        GameStatics.Reset();
        foreach (var d in new[] { data, content, content + "-older" })
            try { Directory.Delete(d, true); } catch (IOException) { }
    }
}
