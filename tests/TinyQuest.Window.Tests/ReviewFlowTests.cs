using System.Text.Json;
using System.Text.Json.Nodes;
using TinyQuest.Window.Tests.Support;
using static TinyQuest.Window.Tests.Support.LiveGame;

namespace TinyQuest.Window.Tests;

/// <summary>今日复习 in the real window: the hub's button with the number due, a review question answered by clicks.</summary>
[Collection("window")]
public sealed class ReviewFlowTests(WindowSession session)
{
    const string Hub = "Canvas/Main";
    const string Review = Hub + "/review/panel";

    /// <summary>The visible choice button showing <paramref name="ch"/>.</summary>
    static string ChoiceOf(JsonDocument d, string ch) =>
        Enumerable.Range(0, 3).Select(i => $"{Review}/question/choices/choice{i}")
            .Single(p => Visible(d, p) && TextOf(d, p + "/char") == ch);

    [Fact]
    public void The_hub_shows_what_is_due_and_a_review_question_is_answered_by_clicks()
    {
        // A book kept by an earlier run: 包 got wrong twice (书包), 色 once; neither has a review day yet, so both are due.
        var data = session.NewTempDir();
        File.WriteAllText(Path.Combine(data, "charbook.json"), """
            {"version":2,"rounds":2,"chars":[
             {"c":"包","n":2,"mistakes":2,"last":20000,"row":"书包","i":1,"kind":"Met","box":1,"due":""},
             {"c":"色","n":1,"mistakes":1,"last":10000,"row":"远看山有色，","i":4,"kind":"Met","box":1,"due":""}]}
            """);
        var shot = Path.Combine(session.NewTempDir(), "review-item.png");

        using (var g = new LiveGame(session, new DirectoryInfo(data), "--exit-after", "60", "--screenshot", shot))
        {
            g.WaitForEvent("showBanner");
            using (var menu = g.WaitForStage("Menu")) g.Click(menu, "Canvas/Menu/btn_more");
            using (var hub = g.WaitForStage("Main"))
            {
                Assert.True(Visible(hub, Hub + "/btn_review/badge"));
                Assert.Equal("2", TextOf(hub, Hub + "/btn_review/badge/label"));
                g.Click(hub, Hub + "/btn_review");
            }
            // The most mistaken first: 包.
            using (var first = WaitFor(g, d => Visible(d, Review + "/question"), "the first review question"))
            {
                Assert.Equal("今日复习  1/2", TextOf(first, Review + "/title"));
                g.Click(first, ChoiceOf(first, "包"));
            }
            using (var answered = WaitFor(g, d => Visible(d, Review + "/btn_next"), "the answer's 下一个"))
            {
                Assert.Equal("答对了！", TextOf(answered, Review + "/question/feedback"));
                g.Click(answered, Review + "/btn_next");
            }
            // The second question stays on screen to the end of the run: the screenshot shows a review item.
            using (var second = WaitFor(g, d => TextOf(d, Review + "/title") == "今日复习  2/2", "the second question"))
            {
                Assert.False(Visible(second, Review + "/btn_next"));
                Assert.True(Visible(second, ChoiceOf(second, "色")));
            }
            var run = g.WaitForExit(90);
            Assert.True(run.ExitCode == 0, run.ToString());
        }

        // The right answer moved 包 up one box, due in two days; 色, not answered, is still due.
        var book = JsonNode.Parse(File.ReadAllText(Path.Combine(data, "charbook.json")))!["chars"]!.AsArray();
        var bao = book.Single(n => (string?)n!["c"] == "包")!;
        Assert.Equal(2, (int)bao["box"]!);
        Assert.Equal(DateTime.Now.Date.AddDays(2).ToString("yyyy-MM-dd"), (string?)bao["due"]);
        Assert.Equal("", (string?)book.Single(n => (string?)n!["c"] == "色")!["due"]);

        var keep = Environment.GetEnvironmentVariable("TQ_KEEP_SCREENSHOTS");
        if (!string.IsNullOrEmpty(keep)) File.Copy(shot, Path.Combine(keep, "review-item.png"), overwrite: true);
        var png = Png.Read(shot);
        // The three choices are drawn large in the learning ink, in the band under the row.
        int ink = png.CountNear(0, png.Height * 41 / 100, png.Width, png.Height * 14 / 100, (0x3d, 0x2c, 0x1e), 40);
        Assert.True(ink > 1000, $"no choices in the screenshot ({ink} pixels of ink)");
    }
}
