using CsCheck;
using TinyQuest.Game;

namespace TinyQuest.Robustness.Tests.Content;

/// <summary>
/// The word list "data" and the opponent names "names", spoiled at random: the word games, the contest lobby and its
/// round read any text without a script error, and the way back still works.
/// </summary>
public sealed class WordListFuzzTests
{
    static string Shipped(string file) => File.ReadAllText(Path.Combine(Repo.Assets, "Resources", file));

    [Theory]
    [InlineData("WordGame")]
    [InlineData("Sun_WordGame")]
    public void A_word_game_plays_any_word_list(string stage)
    {
        var shipped = Shipped("data.txt");
        Gen.Select(Mutation.PlainText, Gen.Int[-2, 300]).Sample((m, level) =>
        {
            using var content = Repo.Temp("tq-data");
            content.Write(Path.Combine("Resources", "data.txt"), m.Apply(shipped));
            using var s = new GameSession(content.Path);
            s.Engine.Prefs.SetInt(WordGameScript.KEY_LEVEL, level);
            s.Open(stage); // with no playable line the stage goes back on its own
            ContentChecks.Play(s);
            ContentChecks.ErrorsAreLogLines(s);
            Assert.True(s.Engine.ErrorCount == 0, string.Join(" | ", s.ErrorLines));
            ContentChecks.WayBackWorks(s);
        }, iter: ContentChecks.Iter(50), threads: 1);
    }

    [Fact]
    public void The_contest_matches_an_opponent_from_any_names_list()
    {
        var shipped = Shipped("names.txt");
        Mutation.PlainText.Sample(m =>
        {
            using var content = Repo.Temp("tq-names");
            var names = m.Apply(shipped);
            content.Write(Path.Combine("Resources", "names.txt"), names);
            using var s = new GameSession(content.Path);
            Assert.True(s.Open("Main"), s.Describe());
            Assert.True(Monkey.Navigate(s.Game, "Sun_WordGame"), s.Describe());
            Assert.Contains(s.Game.Text("Canvas/Sun_WordGame/Panel/playerOther/name"), names.Split('\n'));
            ContentChecks.Play(s, events: 10);
            ContentChecks.ErrorsAreLogLines(s);
            Assert.True(s.Engine.ErrorCount == 0, string.Join(" | ", s.ErrorLines));
            ContentChecks.WayBackWorks(s);
        }, iter: ContentChecks.Iter(40), threads: 1);
    }
}
