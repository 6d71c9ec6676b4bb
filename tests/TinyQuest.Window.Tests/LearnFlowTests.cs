/*
 * Plays one round on a level made for the test, opens the learning card from the win dialog, and
 * then checks in a second run that the character is in the book. The two runs share one data
 * folder, which is what carries the character across the restart. WaitFor polls tree dumps until a
 * condition holds, because the dialog, card and book appear some time after the click that opens
 * them. The first run must reach its timed exit before the screenshot is read, and its event log
 * must be gone before the second run starts.
 */
using System.Text.Json;
using TinyQuest.Window.Tests.Support;

namespace TinyQuest.Window.Tests;

/// <summary>学一学 and 我的字本 in the real window: a round won by clicks, its card, and the character in the book after a restart.</summary>
[Collection("window")]
public sealed class LearnFlowTests(WindowSession session)
{
    /// <summary>
    /// Paths in the tree dump, built from one another so that they move together if the stage's
    /// root changes. Learn is a button inside the win dialog, while the card hangs directly under
    /// the stage.
    /// </summary>
    const string Game = "Canvas/MainGame";
    const string Card = Game + "/learn_card/panel";
    const string Learn = Game + "/dialogs/dialog_success/bg/btn_learn";

    /// <summary>
    /// A path that is missing counts as not visible instead of failing the test, so WaitFor can ask
    /// about nodes that have not been created yet.
    /// </summary>
    static bool Visible(JsonDocument d, string path) =>
        LiveGame.Nodes(d).Any(n => n.GetProperty("path").GetString() == path && n.GetProperty("visible").GetBoolean());

    static string? TextOf(JsonDocument d, string path) => LiveGame.Node(d, path).GetProperty("text").GetString();

    /// <summary>
    /// Returns the dump that met the condition, and the caller must dispose it; rejected ones are
    /// disposed here. The condition is tested before the deadline, so the last dump still gets its
    /// chance.
    /// </summary>
    static JsonDocument WaitFor(LiveGame g, Func<JsonDocument, bool> ready, string what, double seconds = 20)
    {
        var until = DateTime.UtcNow.AddSeconds(seconds);
        while (true)
        {
            var d = g.Dump();
            if (ready(d)) return d;
            d.Dispose();
            if (DateTime.UtcNow > until) throw new Xunit.Sdk.XunitException($"{what} never showed\n{g.Log}");
            Thread.Sleep(300);
        }
    }

    [Fact]
    public void A_round_won_by_clicks_opens_its_card_and_the_character_is_in_the_book_after_a_restart()
    {
        var content = session.NewTempDir();
        Directory.CreateDirectory(Path.Combine(content, "Resources"));
        // Two versions of one level that differ in a single character: 长 in the right text and 张
        // in the wrong one. That gives the test a known mistake to click and known characters to
        // expect on the card.
        File.WriteAllText(Path.Combine(content, "Resources", "level.txt"), "种小树n我希望小树快快长大。\n种小树n我希望小树快快张大。\n");
        var shot = Path.Combine(session.NewTempDir(), "learn-card.png");

        string data;
        using (var g = new LiveGame(session, "--content", content, "--exit-after", "60", "--screenshot", shot))
        {
            // Kept outside the block because the second run needs the folder after this game has
            // been disposed.
            data = g.DataDir;
            g.WaitForEvent("showBanner");
            using (var menu = g.WaitForStage("Menu")) g.Click(menu, "Canvas/Menu/btn_play");
            using (var board = g.WaitForStage("MainGame"))
            {
                // Single holds because 张 occurs once in the level's text. The path prefix limits
                // the search to the board's cells, leaving out labels elsewhere that might show
                // the same character.
                var wrong = LiveGame.Nodes(board).Single(n => n.GetProperty("visible").GetBoolean() && n.GetProperty("text").GetString() == "张"
                    && n.GetProperty("path").GetString()!.StartsWith(Game + "/article_mode/cell_bg/", StringComparison.Ordinal));
                g.Click(LiveGame.Centre(wrong));
            }
            using (var won = WaitFor(g, d => Visible(d, Learn), "the win dialog's 学一学 button")) g.Click(won, Learn);
            using (var card = WaitFor(g, d => Visible(d, Card), "the card"))
            {
                Assert.Equal("长", TextOf(card, Card + "/main/char"));
                Assert.Equal("zhǎng", TextOf(card, Card + "/main/pinyin"));
                Assert.Equal("张", TextOf(card, Card + "/other/char"));
                Assert.Equal("笔画：4", TextOf(card, Card + "/count"));
                g.Click(card, Card + "/btn_close");
            }
            // Waits for the card to go, not for the dialog to come: the dialog has to be back in
            // view, with its buttons usable, once nothing covers it.
            using (var back = WaitFor(g, d => !Visible(d, Card), "the dialog after the card"))
            {
                Assert.True(Visible(back, Game + "/dialogs/dialog_success/bg/yes"));
                g.Click(back, Learn);
            }
            // The card stays open to the end of the run: the screenshot shows it with its strokes drawn.
            using (var again = WaitFor(g, d => Visible(d, Card), "the card opened again")) { }
            // The game ends by itself after 60 seconds, so 90 leaves room for a slow start and for
            // writing the screenshot.
            var run = g.WaitForExit(90);
            Assert.True(run.ExitCode == 0, run.ToString());
        }
        var png = Png.Read(shot);
        // The strokes are drawn in red ink on the card's grid.
        Assert.True(png.CountNear(0, 0, png.Width, png.Height, (0xc9, 0x2a, 0x2a), 40) > 500, "no red strokes in the screenshot");
        // With the variable set to an existing folder, the picture is copied there for a person to
        // look at. It does not affect the result of the test.
        var keep = Environment.GetEnvironmentVariable("TQ_KEEP_SCREENSHOTS");
        if (!string.IsNullOrEmpty(keep)) File.Copy(shot, Path.Combine(keep, "learn-card.png"), overwrite: true);

        // A new run on the same data folder: the hub's 我的字本 lists the character, and a tap opens its card.
        // (The event log starts afresh, so that waiting for the banner waits for this run's.)
        File.Delete(Path.Combine(data, "events.jsonl"));
        // The DirectoryInfo argument selects the constructor that reuses a data folder; plain
        // strings are passed on as command-line arguments. The test's level folder is not given
        // again, so the character can only come from saved data.
        using (var g = new LiveGame(session, new DirectoryInfo(data)))
        {
            g.WaitForEvent("showBanner");
            using (var menu = g.WaitForStage("Menu")) g.Click(menu, "Canvas/Menu/btn_more");
            using (var hub = g.WaitForStage("Main")) g.Click(hub, "Canvas/Main/btn_book");
            using var book = WaitFor(g, d => Visible(d, "Canvas/Main/char_book/panel"), "我的字本");
            Assert.Equal("长", TextOf(book, "Canvas/Main/char_book/panel/tile0/char"));
            // One round was won but the card was opened twice, so the count of 1 also shows that
            // opening the card again adds nothing.
            Assert.Equal("1次", TextOf(book, "Canvas/Main/char_book/panel/tile0/count"));
            g.Click(book, "Canvas/Main/char_book/panel/tile0");
            using var card = WaitFor(g, d => Visible(d, "Canvas/Main/learn_card/panel"), "the card from the book");
            Assert.Equal("长", TextOf(card, "Canvas/Main/learn_card/panel/main/char"));
            Assert.Equal("zhǎng", TextOf(card, "Canvas/Main/learn_card/panel/main/pinyin"));
        }
    }
}
