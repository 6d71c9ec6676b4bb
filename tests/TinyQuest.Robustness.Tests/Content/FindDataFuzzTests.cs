using CsCheck;
using TinyQuest.Game;
using Xunit.Abstractions;

namespace TinyQuest.Robustness.Tests.Content;

/// <summary>
/// The spot-the-difference level file "data2", spoiled at random (as JSON trees and as text): the stage opens at any
/// stored level, takes taps and hints, logs each error on one line naming the file, and the way back still works.
/// </summary>
public sealed class FindDataFuzzTests(ITestOutputHelper output)
{
    static readonly string Shipped = File.ReadAllText(Path.Combine(Repo.Assets, "Resources", "data2.json"));

    [Fact]
    public void The_spot_the_difference_game_survives_a_spoiled_level_file()
    {
        int cases = 0, withErrors = 0, won = 0;
        Gen.Select(Mutation.JsonText, Gen.Int[-3, 230]).Sample((m, level) =>
        {
            using var content = Repo.Temp("tq-data2");
            content.Write(Path.Combine("Resources", "data2.json"), m.Apply(Shipped));
            using var s = new GameSession(content.Path);
            s.Engine.Prefs.SetInt(FindGameScript.KEY_LEVEL_FIND, level);
            Assert.True(s.Open("FindGame"), s.Describe());
            ContentChecks.Play(s, events: 15);
            // Hints, each paid by a "watched" video, find every difference there is.
            for (int i = 0; i < 12 && s.Engine.CurrentStage == "FindGame"; i++)
            {
                var hint = s.Game.Find("Canvas/Game/Panel/btn_hint");
                if (hint == null || !WayOut.Receives(s.Engine, hint)) break;
                s.Game.Tap(hint);
                s.Engine.SendMessage("AdManager", "OnVideoFinish", "");
                s.Game.Frames(3);
            }
            ContentChecks.ErrorsAreLogLines(s);
            ContentChecks.ErrorsNameTheFile(s, "data2");
            cases++;
            if (s.Engine.ErrorCount > 0) withErrors++;
            if (s.Game.Find("Canvas/Game/dialogs/dialog_success") is { ActiveSelf: true }) won++;
            ContentChecks.WayBackWorks(s);
        }, iter: ContentChecks.Iter(80), threads: 1);
        output.WriteLine($"{cases} spoiled level files: {withErrors} logged a content error, {won} levels found to the end by hints");
    }
}
