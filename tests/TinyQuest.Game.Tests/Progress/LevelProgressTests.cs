using TinyQuest.Platform;
using TinyQuest.Platform.Headless;

namespace TinyQuest.Game.Tests.Progress;

public class LevelProgressTests
{
    static readonly string[] Abcde = { "A", "B", "C", "D", "E" };
    static string[] Ids(params string[] texts) => texts.Select(LevelProgress.id).ToArray();

    static Prefs Store(params (string Key, object Value)[] values)
    {
        var p = new Prefs(null, new DebugLog { Console = false });
        foreach (var (k, v) in values)
            if (v is int i) p.SetInt(k, i); else p.SetString(k, (string)v);
        return p;
    }

    static string Passed(params string[] texts) => string.Join(' ', texts.Select(LevelProgress.id).Order(StringComparer.Ordinal));

    [Theory]
    // Same order: the index stays.
    [InlineData("ABCDE", 2, "AB", "ABCDE", 2)]
    // The record moved: the index follows it.
    [InlineData("ABCDE", 2, "AB", "CABDE", 0)]
    [InlineData("ABCDE", 2, "AB", "EDBAC", 4)]
    // In the second time round the index keeps its round.
    [InlineData("ABCDE", 7, "ABCDE", "EDCBA", 7)]
    [InlineData("ABCDE", 8, "ABCDE", "EDCBA", 6)]
    // The record is gone: the first record not passed, in the new order.
    [InlineData("ABCDE", 2, "AB", "BADE", 2)]
    [InlineData("ABCDE", 2, "AB", "DBAE", 0)]
    // Gone, and every record passed: the index stays.
    [InlineData("ABCDE", 7, "ABCDE", "ABDE", 7)]
    public void A_stored_index_follows_its_record_into_a_new_order(string before, int index, string passed, string after, int expected)
    {
        var old = before.Select(c => c.ToString()).ToArray();
        var prefs = Store(("cuo_level", index), ("cuo_level_id", LevelProgress.id(old[index % old.Length])),
            ("cuo_level_passed", Passed(passed.Select(c => c.ToString()).ToArray())));
        var now = after.Select(c => c.ToString()).ToArray();

        int at = LevelProgress.follow(prefs, "cuo_level", Ids(now));

        Assert.Equal(expected, at);
        Assert.Equal(expected, prefs.GetInt("cuo_level"));
        Assert.Equal(LevelProgress.id(now[at % now.Length]), prefs.GetString("cuo_level_id"));
    }

    [Fact]
    public void A_win_passes_its_record_and_steps_over_the_records_already_passed()
    {
        // Passed A and B, on C; the new order puts A and B after C and brings D first.
        var prefs = Store(("level", 2), ("level_id", LevelProgress.id("C")), ("level_passed", Passed("A", "B")));
        var now = Ids("D", "C", "A", "B", "E");
        Assert.Equal(1, LevelProgress.follow(prefs, "level", now));

        // C won: A and B are passed, E is next (index 4); E won: D, the only one left, comes round.
        Assert.Equal(4, LevelProgress.won(prefs, "level", 1));
        Assert.Equal(LevelProgress.id("E"), prefs.GetString("level_id"));
        Assert.Equal(5, LevelProgress.won(prefs, "level", 4));
        Assert.Equal(LevelProgress.id("D"), prefs.GetString("level_id"));
        // D won: every record is passed, and the levels simply repeat.
        Assert.Equal(6, LevelProgress.won(prefs, "level", 5));
        Assert.Equal(Passed("A", "B", "C", "D", "E"), prefs.GetString("level_passed"));
        Assert.Equal(7, LevelProgress.won(prefs, "level", 6));
    }

    [Fact]
    public void A_skip_moves_on_without_passing_and_a_replay_keeps_the_index()
    {
        var prefs = Store();
        LevelProgress.follow(prefs, "level", Ids(Abcde));
        Assert.Equal(1, LevelProgress.won(prefs, "level", 0, passed: false));
        Assert.Equal("", prefs.GetString("level_passed"));
        LevelProgress.store(prefs, "level", 1);
        Assert.Equal(LevelProgress.id("B"), prefs.GetString("level_id"));
        Assert.False(LevelProgress.isPassed(prefs, "level", 0));
    }

    [Fact]
    public void A_store_without_identities_points_at_the_order_shipped_before_them()
    {
        // The shipped wrong-character text as it stood when identities came: a store holding only "cuo_level" = 40.
        var shipped = LevelChecker.SplitLines(File.ReadAllText(Path.Combine(GameHarness.Assets, "Resources", "level.txt")));
        var ids = LevelProgress.cuoziIds(shipped);
        var first = ShippedOrder("cuo_level");
        // Records the content still holds (a mended record has a new text, so a new identity).
        int index = Enumerable.Range(0, first.Count).First(k => k >= 40 && ids.Contains(first[k]));
        var prefs = Store(("cuo_level", index));

        int at = LevelProgress.follow(prefs, "cuo_level", ids);

        Assert.Equal(first[index], ids[at % ids.Length]);
        Assert.Equal(first[index], prefs.GetString("cuo_level_id"));
        // Everything before it in that order was passed.
        var passed = prefs.GetString("cuo_level_passed").Split(' ');
        Assert.Equal(first.Take(index).Order(StringComparer.Ordinal), passed.Order(StringComparer.Ordinal));
    }

    [Theory]
    [InlineData("cuo_level")]
    [InlineData("level")]
    [InlineData("level_find")]
    public void A_store_without_identities_at_its_first_level_begins_at_the_first_record_of_the_new_order(string key)
    {
        // The old first record now stands elsewhere; a child who passed nothing still starts at the start.
        var prefs = Store((key, 0));
        var ids = ShippedOrder(key).Reverse().ToArray();
        Assert.Equal(0, LevelProgress.follow(prefs, key, ids));
        Assert.Equal(ids[0], prefs.GetString(key + "_id"));
        Assert.Equal("", prefs.GetString(key + "_passed"));
    }

    [Fact]
    public void Own_content_that_shares_no_record_with_the_shipped_order_counts_an_old_index_in_its_own_order()
    {
        var prefs = Store(("cuo_level", 3));
        Assert.Equal(3, LevelProgress.follow(prefs, "cuo_level", Ids(Abcde)));
        Assert.Equal(LevelProgress.id("D"), prefs.GetString("cuo_level_id"));
    }

    [Fact]
    public void The_identities_of_the_first_shipped_order_are_those_the_game_makes()
    {
        // The word list and the spot-the-difference levels of that order: the first lines still stand where they were.
        var words = TinyQuest.Game.OddOne.splitWords(File.ReadAllText(Path.Combine(GameHarness.Assets, "Resources", "data.txt")));
        var first = ShippedOrder("level");
        Assert.Contains(LevelProgress.wordIds(words)[0], first);
        var find = LevelProgress.findIds(File.ReadAllText(Path.Combine(GameHarness.Assets, "Resources", "data2.json")));
        Assert.Contains(find[0], ShippedOrder("level_find"));
        Assert.Equal(LevelProgress.cuoziId(" a\r", "b "), LevelProgress.id("a\nb"));
        Assert.Matches("^[0-9a-f]{8}$", LevelProgress.id("草"));
    }

    static IReadOnlyList<string> ShippedOrder(string key) =>
        (IReadOnlyList<string>)typeof(LevelProgress).Assembly.GetType("TinyQuest.Game.ShippedLevelOrder")!
            .GetMethod("of")!.Invoke(null, new object[] { key })!;
}
