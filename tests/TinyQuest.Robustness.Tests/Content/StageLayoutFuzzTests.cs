using CsCheck;
using TinyQuest.Platform;
using Xunit.Abstractions;

namespace TinyQuest.Robustness.Tests.Content;

/// <summary>
/// Stage layout files, spoiled at random: reading one either works or fails with a layout error that names the file and
/// the line or node; loading one never lets an exception out; a stage that fails to load leaves the current stage as it
/// was (no half-built nodes) and says why in one log line, and the back key still leads to the menu.
/// </summary>
public sealed class StageLayoutFuzzTests(ITestOutputHelper output)
{
    static readonly Gen<Mutant> AnyEdit = Gen.OneOf(Mutation.JsonText, Mutation.JsonText, Mutation.PlainText);

    public static TheoryData<string> AllStages() => new(Directory.GetFiles(Path.Combine(Repo.Assets, "stages"), "*.json").Select(Path.GetFileNameWithoutExtension).Order()!);

    static string Shipped(string stage) => File.ReadAllText(Path.Combine(Repo.Assets, "stages", stage + ".json"));

    [Theory]
    [MemberData(nameof(AllStages))]
    public void Reading_a_spoiled_layout_fails_only_with_a_placed_layout_error(string stage)
    {
        var shipped = Shipped(stage);
        var file = $"stages/{stage}.json";
        AnyEdit.Sample(m =>
        {
            try { StageLayout.Parse(m.Apply(shipped), file); }
            catch (LayoutException e)
            {
                Assert.StartsWith(file + ": ", e.Message);
                Assert.True(e.Message.Contains(": line ", StringComparison.Ordinal) || e.Message.Contains(": node '", StringComparison.Ordinal) || e.Message.Contains("\"root\"", StringComparison.Ordinal),
                    "a layout error that names neither a line nor a node: " + e.Message);
            }
        }, iter: ContentChecks.Iter(150));
    }

    [Theory]
    [InlineData("Main")]
    [InlineData("MainGame")]
    [InlineData("FindGame")]
    [InlineData("PictureGame")]
    [InlineData("WordGame")]
    [InlineData("Sun_Main")]
    [InlineData("Sun_WordGame")]
    public void Loading_a_spoiled_stage_keeps_the_game_going(string stage)
    {
        var shipped = Shipped(stage);
        int cases = 0, refused = 0, withErrors = 0;
        AnyEdit.Sample(m =>
        {
            cases++;
            using var content = Repo.Temp("tq-stage");
            content.Write(Path.Combine("stages", stage + ".json"), m.Apply(shipped));
            using var s = new GameSession(content.Path);
            // From the hub (or, for the hub itself, the menu), as a child would go there.
            var from = stage == "Main" ? "Menu" : "Main";
            Assert.True(s.Open(from), s.Describe());
            int nodes = s.Engine.Scene.CountNodes();
            int lines = s.Lines.Count;
            if (!s.Engine.LoadStageNow(stage))
            {
                Assert.Equal(from, s.Engine.CurrentStage);
                Assert.Equal(nodes, s.Engine.Scene.CountNodes());
                var said = s.Lines.Skip(lines).Where(l => l.StartsWith($"stage '{stage}': ", StringComparison.Ordinal)).ToList();
                var line = Assert.Single(said);
                Assert.Contains(Path.Combine("stages", stage + ".json"), line);
                Assert.True(line.Contains(": line ", StringComparison.Ordinal) || line.Contains(": node '", StringComparison.Ordinal) || line.Contains("\"root\"", StringComparison.Ordinal), line);
                s.Game.Frames(2);
                s.Game.Press(Key.Escape);
                s.Game.Frames(2);
                if (from == "Main") Assert.Equal("Menu", s.Engine.CurrentStage);
                refused++;
                return;
            }
            // The spoiled layout still loads: whatever its script makes of it, errors stay in the log.
            s.Game.Frames(2);
            ContentChecks.Play(s, events: 15);
            ContentChecks.ErrorsAreLogLines(s);
            if (s.Engine.ErrorCount > 0) withErrors++;
        }, iter: ContentChecks.Iter(60), threads: 1);
        output.WriteLine($"{stage}: {cases} spoiled layouts, {refused} refused with a layout error, {cases - refused - withErrors} played cleanly, {withErrors} played with script errors");
    }

    /// <summary>Wiring of the wrong JSON kind, one case each: the stage is refused with an error naming the node.</summary>
    [Theory]
    [InlineData("\"scripts\": [[]]")]
    [InlineData("\"scripts\": [{ \"type\": \"LoadScene\", \"fields\": [] }]")]
    [InlineData("\"button\": { \"onClick\": {} }")]
    [InlineData("\"button\": { \"onClick\": [3] }")]
    public void Wiring_of_the_wrong_kind_is_a_layout_error_naming_the_node(string wiring)
    {
        using var content = Repo.Temp("tq-stage-kind");
        content.Write(Path.Combine("stages", "Broken.json"),
            "{ \"root\": { \"name\": \"Canvas\", \"children\": [ { \"name\": \"btn\", \"size\": [100, 100], \"image\": {}, " + wiring + " } ] } }");
        using var s = new GameSession(content.Path);
        Assert.True(s.Open("Main"), s.Describe());
        Assert.False(s.Engine.LoadStageNow("Broken"));
        Assert.Equal("Main", s.Engine.CurrentStage);
        Assert.Contains(s.Lines, l => l.StartsWith("stage 'Broken': ", StringComparison.Ordinal) && l.Contains("Broken.json: node 'Canvas/btn': ", StringComparison.Ordinal));
    }
}
