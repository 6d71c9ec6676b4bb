using System.Text.Json;
using TinyQuest.Window.Tests.Support;
using static TinyQuest.Window.Tests.Support.LiveGame;

namespace TinyQuest.Window.Tests;

/// <summary>学一学 and 我的字本 in the real window: a round won by clicks, its card, and the character in the book after a restart.</summary>
[Collection("window")]
public sealed class LearnFlowTests(WindowSession session)
{
    const string Game = "Canvas/MainGame";
    const string Card = Game + "/learn_card/panel";
    const string Learn = Game + "/dialogs/dialog_success/bg/btn_learn";

    [Fact]
    public void A_round_won_by_clicks_opens_its_card_and_the_character_is_in_the_book_after_a_restart()
    {
        var content = session.NewTempDir();
        Directory.CreateDirectory(Path.Combine(content, "Resources"));
        File.WriteAllText(Path.Combine(content, "Resources", "level.txt"), "种小树n我希望小树快快长大。\n种小树n我希望小树快快张大。\n");
        var shot = Path.Combine(session.NewTempDir(), "learn-card.png");

        string data;
        using (var g = new LiveGame(session, "--content", content, "--exit-after", "60", "--screenshot", shot))
        {
            data = g.DataDir;
            g.WaitForEvent("showBanner");
            using (var menu = g.WaitForStage("Menu")) g.Click(menu, "Canvas/Menu/btn_play");
            using (var board = g.WaitForStage("MainGame"))
            {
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
            using (var back = WaitFor(g, d => !Visible(d, Card), "the dialog after the card"))
            {
                Assert.True(Visible(back, Game + "/dialogs/dialog_success/bg/yes"));
                g.Click(back, Learn);
            }
            // The card stays open to the end of the run: the screenshot shows it with its strokes drawn.
            using (var again = WaitFor(g, d => Visible(d, Card), "the card opened again")) { }
            var run = g.WaitForExit(90);
            Assert.True(run.ExitCode == 0, run.ToString());
        }
        var png = Png.Read(shot);
        // The strokes are drawn in red ink on the card's grid.
        Assert.True(png.CountNear(0, 0, png.Width, png.Height, (0xc9, 0x2a, 0x2a), 40) > 500, "no red strokes in the screenshot");
        var keep = Environment.GetEnvironmentVariable("TQ_KEEP_SCREENSHOTS");
        if (!string.IsNullOrEmpty(keep)) File.Copy(shot, Path.Combine(keep, "learn-card.png"), overwrite: true);

        // A new run on the same data folder: the hub's 我的字本 lists the character, and a tap opens its card.
        // (The event log starts afresh, so that waiting for the banner waits for this run's.)
        File.Delete(Path.Combine(data, "events.jsonl"));
        using (var g = new LiveGame(session, new DirectoryInfo(data)))
        {
            g.WaitForEvent("showBanner");
            using (var menu = g.WaitForStage("Menu")) g.Click(menu, "Canvas/Menu/btn_more");
            using (var hub = g.WaitForStage("Main")) g.Click(hub, "Canvas/Main/btn_book");
            using var book = WaitFor(g, d => Visible(d, "Canvas/Main/char_book/panel"), "我的字本");
            Assert.Equal("长", TextOf(book, "Canvas/Main/char_book/panel/tile0/char"));
            Assert.Equal("1次", TextOf(book, "Canvas/Main/char_book/panel/tile0/count"));
            g.Click(book, "Canvas/Main/char_book/panel/tile0");
            using var card = WaitFor(g, d => Visible(d, "Canvas/Main/learn_card/panel"), "the card from the book");
            Assert.Equal("长", TextOf(card, "Canvas/Main/learn_card/panel/main/char"));
            Assert.Equal("zhǎng", TextOf(card, "Canvas/Main/learn_card/panel/main/pinyin"));
        }
    }

    /// <summary>The medians of a character's strokes as the game ships them (Resources/reading/strokes.txt), in writing order.</summary>
    static List<(double X, double Y)[]> ShippedMedians(string ch)
    {
        var root = AppContext.BaseDirectory;
        while (!File.Exists(Path.Combine(root, "TinyQuest.sln"))) root = Path.GetDirectoryName(root)!;
        var line = File.ReadLines(Path.Combine(root, "assets", "Resources", "reading", "strokes.txt")).Single(l => l.StartsWith(ch + "\t", StringComparison.Ordinal));
        return line.Split('\t')[3].Split('|').Select(m => m.Split(' ').Select(p => p.Split(','))
            .Select(xy => (double.Parse(xy[0], System.Globalization.CultureInfo.InvariantCulture), double.Parse(xy[1], System.Globalization.CultureInfo.InvariantCulture))).ToArray()).ToList();
    }

    /// <summary>A median's points in window pixels over the card's character box, with points between them every few pixels.</summary>
    static List<(int X, int Y)> OnScreen(JsonDocument d, (double X, double Y)[] median)
    {
        var r = LiveGame.Node(d, Card + "/grid/strokes").GetProperty("screen").EnumerateArray().Select(v => v.GetDouble()).ToArray();
        // The data's box is 1024 units a side, y up from a baseline 900 below its top.
        (double X, double Y) At((double X, double Y) p) => (r[0] + p.X / 1024 * r[2], r[1] + (900 - p.Y) / 1024 * r[3]);
        var list = new List<(int X, int Y)>();
        for (int i = 0; i < median.Length; i++)
        {
            var b = At(median[i]);
            if (i > 0)
            {
                var a = At(median[i - 1]);
                int steps = Math.Max(1, (int)(Math.Sqrt((b.X - a.X) * (b.X - a.X) + (b.Y - a.Y) * (b.Y - a.Y)) / 6));
                for (int s = 1; s < steps; s++) list.Add(((int)Math.Round(a.X + (b.X - a.X) * s / steps), (int)Math.Round(a.Y + (b.Y - a.Y) * s / steps)));
            }
            list.Add(((int)Math.Round(b.X), (int)Math.Round(b.Y)));
        }
        return list;
    }

    [Fact]
    public void A_round_won_with_one_mistake_opens_its_card_and_the_character_is_written_by_drags_along_its_strokes()
    {
        var content = session.NewTempDir();
        Directory.CreateDirectory(Path.Combine(content, "Resources"));
        File.WriteAllText(Path.Combine(content, "Resources", "level.txt"), "颜色n春天的花五颜六色。\n颜色n春天的花五颜六包。\n");
        var shot = Path.Combine(session.NewTempDir(), "learn-trace.png");
        var medians = ShippedMedians("色");
        Assert.Equal(6, medians.Count);
        const string Name = Card + "/stroke_name";

        using var g = new LiveGame(session, "--content", content, "--exit-after", "75", "--screenshot", shot);
        g.WaitForEvent("showBanner");
        using (var menu = g.WaitForStage("Menu")) g.Click(menu, "Canvas/Menu/btn_play");
        using (var board = g.WaitForStage("MainGame"))
        {
            JsonElement Cell(string text) => LiveGame.Nodes(board).First(n => n.GetProperty("visible").GetBoolean() && n.GetProperty("text").GetString() == text
                && n.GetProperty("path").GetString()!.StartsWith(Game + "/article_mode/cell_bg/", StringComparison.Ordinal));
            // One mistake (a right character taken for a wrong one), then the wrong one.
            g.Click(LiveGame.Centre(Cell("春")));
            g.Click(LiveGame.Centre(Cell("包")));
        }
        using (var won = WaitFor(g, d => Visible(d, Learn), "the win dialog's 学一学 button")) g.Click(won, Learn);
        // The right character taken for wrong has its card first (你把它当成了错字); 下一个 leads to 色.
        using (var first = WaitFor(g, d => Visible(d, Card), "the card"))
        {
            Assert.Equal("春", TextOf(first, Card + "/main/char"));
            g.Click(first, Card + "/btn_next");
        }
        using (var card = WaitFor(g, d => TextOf(d, Card + "/main/char") == "色" && Visible(d, Card + "/btn_trace"), "写一写 after 色's strokes are drawn"))
        {
            Assert.Equal("部首：色", TextOf(card, Card + "/radical"));
            g.Click(card, Card + "/btn_trace");
        }
        using (var first = WaitFor(g, d => TextOf(d, Name) == "第1笔 撇", "the first stroke asked for"))
            for (int i = 0; i < medians.Count; i++)
            {
                g.Drag(OnScreen(first, medians[i]));
                if (i + 1 < medians.Count)
                    using (WaitFor(g, d => TextOf(d, Name)!.StartsWith($"第{i + 2}笔", StringComparison.Ordinal), $"stroke {i + 1} accepted", 10)) { }
            }
        using (var done = WaitFor(g, d => TextOf(d, Name) == "全写对了！", "the praise of the written character"))
        {
            Assert.Equal("一次写对：6/6", TextOf(done, Card + "/count"));
            // Written again, the first stroke backwards: turned away, the same stroke is asked again; then right.
            g.Click(done, Card + "/btn_trace");
        }
        using (var again = WaitFor(g, d => TextOf(d, Name) == "第1笔 撇", "the first stroke asked for again"))
        {
            var path = OnScreen(again, medians[0]);
            path.Reverse();
            g.Drag(path);
        }
        using (var after = WaitFor(g, d => TextOf(d, Name) == "再写一次 撇", "the reversed stroke turned away", 10))
        {
            for (int i = 0; i < 3; i++)
            {
                g.Drag(OnScreen(after, medians[i]));
                using (WaitFor(g, d => TextOf(d, Name)!.StartsWith($"第{i + 2}笔", StringComparison.Ordinal), $"stroke {i + 1} accepted after the miss", 10)) { }
            }
        }
        // The run ends mid-trace: the screenshot shows three strokes in ink and the fourth asked for.
        var run = g.WaitForExit(120);
        Assert.True(run.ExitCode == 0, run.ToString());
        var png = Png.Read(shot);
        Assert.True(png.CountNear(0, 0, png.Width, png.Height, (0xc9, 0x2a, 0x2a), 40) > 300, "no red strokes in the screenshot");
        var keep = Environment.GetEnvironmentVariable("TQ_KEEP_SCREENSHOTS");
        if (!string.IsNullOrEmpty(keep)) File.Copy(shot, Path.Combine(keep, "learn-trace.png"), overwrite: true);

        // The book holds the first, clean trace.
        var book = JsonDocument.Parse(File.ReadAllText(Path.Combine(g.DataDir, "charbook.json")));
        var entry = book.RootElement.GetProperty("chars").EnumerateArray().Single(e => e.GetProperty("c").GetString() == "色");
        Assert.Equal(1, entry.GetProperty("traces").GetProperty("clean").GetInt32());
    }
}
