/*
 * Spoils the shipped level text with generated edits and holds the level checker and the running
 * game to each other. One test writes each mutant as raw bytes and checks the form and position of
 * each reported problem. The other writes it as text into a temporary content folder, opens
 * MainGame at the first changed record, and compares the engine's error count with the checker's
 * findings. Its cases run on one thread, since the engine keeps one current instance.
 */
using CsCheck;
using TinyQuest.Game;
using Xunit.Abstractions;

namespace TinyQuest.Robustness.Tests.Content;

/// <summary>
/// The wrong-character level text "level", spoiled at random: the level checker places every problem it finds, and
/// the game plays the spoiled record without an exception getting out, logging each error on one line; a record the
/// checker passes plays without any error.
/// </summary>
public sealed class LevelTextFuzzTests(ITestOutputHelper output)
{
    static readonly string Shipped = File.ReadAllText(Path.Combine(Repo.Assets, "Resources", "level.txt"));
    static readonly string[] Modes = { "article", "match", "diff", "blank", "file" };

    [Fact]
    public void The_level_checker_places_every_problem_and_never_throws()
    {
        Mutation.PlainText.Sample(m =>
        {
            using var dir = Repo.Temp("tq-level-check");
            var file = dir.File("level.txt");
            var bytes = m.ApplyBytes(Shipped);
            File.WriteAllBytes(file, bytes);
            var problems = LevelChecker.CheckFile(file);
            // A trailing line break adds an empty last line to this count: "a\nb\n" gives 3.
            int lines = System.Text.Encoding.UTF8.GetString(bytes).Split('\n').Length;
            foreach (var p in problems)
            {
                Assert.Contains(p.Mode, Modes);
                Assert.DoesNotContain('\n', p.Message);
                if (p.Record < 0)
                {
                    Assert.Equal("file", p.Mode);
                    Assert.StartsWith("file: ", p.Message);
                    Assert.InRange(p.FirstLine, 0, lines);
                }
                else
                {
                    Assert.Equal(2 * p.Record + 1, p.FirstLine);
                    Assert.InRange(p.FirstLine + 1, 2, lines);
                    // A problem of the record as a whole names both its lines; a hidden character names its own line and column.
                    Assert.Matches($@"^line ({p.FirstLine}-{p.FirstLine + 1}|({p.FirstLine}|{p.FirstLine + 1}), column [1-9][0-9]*) \({p.Mode}\): ", p.Message);
                }
            }
            if (m.BadBytes) Assert.Contains(problems, p => p.Message.Contains("not valid UTF-8", StringComparison.Ordinal));
            // Three problems must format to four pieces, so a line break inside a message would
            // break the count.
            Assert.Equal(problems.Count + 1, LevelChecker.Format(problems).Split('\n').Length);
        }, iter: ContentChecks.Iter(400));
    }

    [Fact]
    public void The_game_plays_a_spoiled_record_and_keeps_the_way_back()
    {
        var original = LevelChecker.Parse(Shipped);
        int cases = 0, flagged = 0, withErrors = 0;
        Mutation.PlainText.Sample(m =>
        {
            using var content = Repo.Temp("tq-level-game");
            // Apply leaves out the stray bytes that BadBytes asks for; only ApplyBytes adds them.
            var text = m.Apply(Shipped);
            content.Write(Path.Combine("Resources", "level.txt"), text);
            // Play the first record the edits changed.
            var records = LevelChecker.Parse(text);
            // Added records count as changed, and that test comes first to keep original[i] in
            // range. With no difference, or no records, this falls back to 0.
            int record = Enumerable.Range(0, records.Count)
                .FirstOrDefault(i => i >= original.Count || records[i].LevelLine != original[i].LevelLine || records[i].FaultLine != original[i].FaultLine);
            var problems = LevelChecker.Check(text).Where(p => p.Record == record || p.Record < 0 && p.Mode == "file" && p.Message.Contains("no level")).ToList();

            using var s = new GameSession(content.Path);
            // Stored before the stage opens, so that MainGame starts on this record.
            s.Engine.Prefs.SetInt(Settings.KEY_LEVEL, record);
            Assert.True(s.Open("MainGame"), s.Describe());
            ContentChecks.Play(s);
            ContentChecks.ErrorsAreLogLines(s);
            Interlocked.Increment(ref cases);
            if (problems.Count > 0) Interlocked.Increment(ref flagged);
            if (s.Engine.ErrorCount > 0) Interlocked.Increment(ref withErrors);
            // The check runs one way only: a flagged record may play with or without errors.
            if (problems.Count == 0)
                Assert.True(s.Engine.ErrorCount == 0, $"record {record} passes the level checker but plays with errors: {string.Join(" | ", s.ErrorLines)}");
            ContentChecks.WayBackWorks(s);
        }, iter: ContentChecks.Iter(80), threads: 1);
        output.WriteLine($"{cases} spoiled level texts played: the checker flagged the played record in {flagged}, {withErrors} played with script errors");
    }
}
