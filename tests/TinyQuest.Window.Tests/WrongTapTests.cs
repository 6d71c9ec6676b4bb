using System.Text.Json;
using TinyQuest.Window.Tests.Support;

namespace TinyQuest.Window.Tests;

/// <summary>A small child's one press that the window reads as three clicks costs one heart, not three.</summary>
[Collection("window")]
public sealed class WrongTapTests(WindowSession session)
{
    const string Root = "Canvas/WordGame";

    static int Hearts(JsonDocument d) =>
        Enumerable.Range(0, 3).Count(i => LiveGame.Node(d, $"{Root}/heart/heart{i}").GetProperty("visible").GetBoolean());

    static string Text(JsonElement n) => n.GetProperty("text").GetString() ?? "";

    /// <summary>Visible grid cells that do not show the word the target label asks for.</summary>
    static JsonElement[] WrongCells(JsonDocument d)
    {
        var wanted = Text(LiveGame.Node(d, Root + "/target/lab_taget"));
        wanted = wanted[(wanted.IndexOf(':') + 1)..].Trim();
        return LiveGame.Nodes(d).Where(n => n.GetProperty("path").GetString()!.StartsWith(Root + "/center/rect_bg/line", StringComparison.Ordinal)
            && n.GetProperty("visible").GetBoolean() && Text(n).Length > 0 && Text(n) != wanted).ToArray();
    }

    [Fact]
    public void A_triple_click_on_one_wrong_word_costs_one_heart_and_another_word_costs_the_next()
    {
        using var g = new LiveGame(session);
        g.WaitForEvent("showBanner");
        using (var menu = g.WaitForStage("Menu")) g.Click(menu, "Canvas/Menu/btn_more");
        using (var hub = g.WaitForStage("Main")) g.Click(hub, "Canvas/Main/btn_word");
        JsonElement first, second;
        using (var d = g.WaitForStage("WordGame"))
        {
            Assert.Equal(3, Hearts(d));
            var wrong = WrongCells(d);
            first = wrong[0].Clone();
            second = wrong[^1].Clone();
        }

        g.TripleTap(LiveGame.Centre(first));
        Thread.Sleep(900); // past the half-second check that would end the round
        using (var after = g.Dump())
        {
            Assert.Equal(2, Hearts(after));
            Assert.False(LiveGame.Node(after, Root + "/dialogs/dialog_fail").GetProperty("visible").GetBoolean(), g.Log);
        }

        // The clicks do reach the grid: another wrong word is another mistake.
        g.Tap(LiveGame.Centre(second));
        Thread.Sleep(400);
        using var last = g.Dump();
        Assert.Equal(1, Hearts(last));
    }
}
