/*
 * Starts the game in a real window and follows the player's way from the menu into the games,
 * clicking nodes at the places the tree dump reports. The start-up test lets the game run to a
 * timed exit and then reads its event log and final tree; the others drive a running game through
 * LiveGame. Their path is the same: wait for the showBanner event, wait for the Menu stage, click,
 * wait for the next stage, then dump again to see the outcome. A dump is a snapshot, so a new one
 * is needed after each change on screen. TargetCells and TargetCell find the right answer in the
 * two games that ask for a word.
 */
using System.Text.Json;
using TinyQuest.Window.Tests.Support;

namespace TinyQuest.Window.Tests;

/// <summary>The real app in a real window: start-up as the host sees it, then each game reached and played by real clicks.</summary>
[Collection("window")]
public sealed class GameFlowTests(WindowSession session)
{
    /// <summary>
    /// The two booleans say whether btn_del and btn_diff must be visible. With no arguments btn_del
    /// is hidden and btn_diff shown; the huawei channel adds btn_del, and "--mode-open false" takes
    /// btn_diff away.
    /// </summary>
    [Theory]
    [InlineData(new string[0], false, true)]
    [InlineData(new[] { "--channel", "huawei" }, true, true)]
    [InlineData(new[] { "--mode-open", "false" }, false, false)]
    public void Start_up_tells_the_host_in_order_and_the_menu_shows_its_buttons(string[] args, bool delShown, bool diffShown)
    {
        var dir = session.NewTempDir();
        var data = Path.Combine(dir, "data");
        var tree = Path.Combine(dir, "tree.json");
        // The tree is written when the game ends, so 4.5 seconds must be enough to get through the
        // boot and reach the menu. The case's own arguments are appended after these.
        var all = new List<string> { "--data-dir", data, "--exit-after", "4.5", "--dump-tree", tree };
        all.AddRange(args);
        var result = GameProcess.Run(all, session.Env("null"), 90);
        Assert.True(result.ExitCode == 0, result.ToString());

        // The event log holds one JSON object per line, in the order in which the host was called,
        // so a method's position in the list is its place in time.
        var methods = File.ReadAllLines(Path.Combine(data, "events.jsonl"))
            .Select(l => JsonDocument.Parse(l).RootElement.GetProperty("method").GetString()!).ToList();
        Assert.Equal(1, methods.Count(m => m == "initAds"));
        Assert.Equal(1, methods.Count(m => m == "isDebug"));
        Assert.Equal(1, methods.Count(m => m == "removeSplashView"));
        // IndexOf gives -1 for a missing name, which would count as earlier than anything. The
        // counts checked above rule that out.
        Assert.True(methods.IndexOf("initAds") < methods.IndexOf("isDebug"));
        // Comparing the filtered list as a whole checks order and number together: a second
        // showBanner or a swapped pair would fail.
        var banner = methods.Where(m => m is "hideBanner" or "showBanner").ToList();
        Assert.Equal(new[] { "hideBanner", "showBanner" }, banner);

        using var d = JsonDocument.Parse(File.ReadAllText(tree));
        Assert.Equal("Menu", d.RootElement.GetProperty("stage").GetString());
        foreach (var b in new[] { "btn_user", "btn_private", "btn_feed", "btn_play" })
            Assert.True(LiveGame.Node(d, "Canvas/Menu/" + b).GetProperty("visible").GetBoolean(), b);
        Assert.Equal(delShown, LiveGame.Node(d, "Canvas/Menu/btn_del").GetProperty("visible").GetBoolean());
        Assert.Equal(diffShown, LiveGame.Node(d, "Canvas/Menu/btn_diff").GetProperty("visible").GetBoolean());
    }

    [Fact]
    public void A_click_on_play_opens_the_first_page_of_the_wrong_character_game()
    {
        using var g = new LiveGame(session);
        g.WaitForEvent("showBanner");
        using (var menu = g.WaitForStage("Menu")) g.Click(menu, "Canvas/Menu/btn_play");
        using var d = g.WaitForStage("MainGame");
        Assert.Equal("第1页", LiveGame.Node(d, "Canvas/MainGame/level_label").GetProperty("text").GetString());
        // Finds the clock by its prefix instead of its path. Nodes without text carry a JSON null
        // there, so the kind is checked before the string is read.
        var time = LiveGame.Nodes(d).Select(n => n.GetProperty("text")).Where(t => t.ValueKind == JsonValueKind.String)
            .Select(t => t.GetString()!).First(t => t.StartsWith("时间:", StringComparison.Ordinal));
        // Accepts a clock that has lost up to ten seconds from 60 while the stage was loading and
        // being dumped.
        Assert.InRange(int.Parse(time["时间:".Length..]), 50, 60);
        // The first level's text is on the board: its first line after the title ("画n远看山有色，…" shows 远).
        var firstLine = File.ReadLines(Path.Combine(GameProcess.RepoRoot, "assets", "Resources", "level.txt")).First().Split('n')[1];
        // The file separates a level's lines with the letter n, not with a line break. "画n远看山有色，…"
        // splits into "画" and "远看山有色，…", so entry 1 is the first line of text and its first
        // character is 远.
        var shown = firstLine[0].ToString();
        Assert.Contains(LiveGame.Nodes(d), n => n.GetProperty("visible").GetBoolean() && n.GetProperty("text").GetString() == shown);
    }

    [Fact]
    public void A_click_on_a_difference_frames_it_in_both_pictures()
    {
        using var g = new LiveGame(session);
        g.WaitForEvent("showBanner");
        using (var menu = g.WaitForStage("Menu")) g.Click(menu, "Canvas/Menu/btn_diff");
        // Not a using declaration, because the loop below replaces the dump up to 20 times and
        // disposes the old one itself. The loop raises no error when it runs out after about six
        // seconds; a missing picture is left to the assertions and clicks that follow.
        JsonDocument d = g.WaitForStage("FindGame");
        const string top = "Canvas/Game/Panel/center/img_top";
        // The pictures arrive through a web request: wait until the top one shows its picture.
        for (int i = 0; i < 20 && LiveGame.Node(d, top).GetProperty("sprite").ValueKind != JsonValueKind.String; i++) { d.Dispose(); Thread.Sleep(300); d = g.Dump(); }
        Assert.Equal(JsonValueKind.String, LiveGame.Node(d, "Canvas/Game/Panel/center/img_bottom").GetProperty("sprite").ValueKind);
        // The rect nodes under the top picture mark its differences; whichever comes first in the
        // dump will do.
        var hit = LiveGame.Nodes(d).First(n => n.GetProperty("path").GetString()!.StartsWith(top + "/rect", StringComparison.Ordinal));
        g.Click(LiveGame.Centre(hit));
        Thread.Sleep(500);
        // Disposed only after Centre has read the node: a JsonElement belongs to its document and
        // cannot be read once that is gone.
        d.Dispose();
        using var after = g.Dump();
        int frames = LiveGame.Nodes(after).Count(n => n.GetProperty("visible").GetBoolean()
            && n.GetProperty("path").GetString()!.EndsWith("/img_rect", StringComparison.Ordinal));
        // One click must give two visible frames, one in the top picture and one in the bottom
        // picture.
        Assert.Equal(2, frames);
        Assert.Contains(LiveGame.Nodes(after), n => n.GetProperty("visible").GetBoolean() && n.GetProperty("path").GetString()!.EndsWith("/img_star", StringComparison.Ordinal));
    }

    [Fact]
    public void The_hub_leads_to_the_picture_game_and_a_click_on_the_odd_picture_wins()
    {
        using var g = new LiveGame(session);
        g.WaitForEvent("showBanner");
        using (var menu = g.WaitForStage("Menu")) g.Click(menu, "Canvas/Menu/btn_more");
        using (var hub = g.WaitForStage("Main")) g.Click(hub, "Canvas/Main/btn_picture");
        using var d = g.WaitForStage("PictureGame");
        // Single fails the test if no cell or more than one carries a "diff_" sprite. The type
        // pattern skips cells whose sprite is null, for which GetString returns null.
        var odd = LiveGame.Nodes(d).Single(n => n.GetProperty("path").GetString()!.Contains("/rect_bg/line", StringComparison.Ordinal)
            && n.GetProperty("sprite").GetString() is string s && s.Contains("diff_", StringComparison.Ordinal));
        g.Click(LiveGame.Centre(odd));
        Thread.Sleep(800);
        using var after = g.Dump();
        Assert.True(LiveGame.Node(after, "Canvas/PictureGame/dialogs/dialog_success").GetProperty("visible").GetBoolean(), g.Log);
        // The match runs up to the comma after the 6, so a first argument such as 60 would not
        // pass. The arguments after it are left open.
        Assert.Contains("\"method\":\"gamePause\",\"args\":[6,", LiveGame.ReadShared(g.EventsPath));
    }

    /// <summary>
    /// Nodes without text hold a JSON null; turning it into an empty string lets callers split and
    /// compare without a null check.
    /// </summary>
    static string Text(JsonElement n) => n.GetProperty("text").GetString() ?? "";

    /// <summary>The visible grid cells showing the word the target label asks for.</summary>
    static JsonElement[] TargetCells(JsonDocument d, string stageRoot)
    {
        var wanted = Text(LiveGame.Node(d, stageRoot + "/target/lab_taget"));
        // Keeps what follows the first ASCII colon. Without a colon IndexOf gives -1, the slice
        // starts at 0 and the whole text is used.
        wanted = wanted[(wanted.IndexOf(':') + 1)..].Trim();
        return LiveGame.Nodes(d).Where(n => n.GetProperty("path").GetString()!.StartsWith(stageRoot + "/center/rect_bg/line", StringComparison.Ordinal)
            && n.GetProperty("visible").GetBoolean() && Text(n) == wanted).ToArray();
    }

    /// <summary>The one target cell, once the board has settled (a new task's board is built over a few frames).</summary>
    static JsonElement TargetCell(LiveGame g, string stageRoot)
    {
        // The loop has no condition of its own: it ends by returning the cell or by throwing after
        // 10 seconds. Zero cells and several cells are both treated as a board still being built
        // and looked at again after 200 ms.
        for (var until = DateTime.UtcNow.AddSeconds(10); ; Thread.Sleep(200))
        {
            using var d = g.Dump();
            var cells = TargetCells(d, stageRoot);
            // The clone is needed because the using declaration disposes the dump on return, and
            // an element of a disposed document cannot be read.
            if (cells.Length == 1) return cells[0].Clone();
            if (DateTime.UtcNow > until) throw new Xunit.Sdk.XunitException($"{cells.Length} cells show the target word; log: {g.Log}");
        }
    }

    [Fact]
    public void The_hub_leads_to_the_word_game_and_a_click_on_the_odd_word_wins()
    {
        using var g = new LiveGame(session);
        g.WaitForEvent("showBanner");
        using (var menu = g.WaitForStage("Menu")) g.Click(menu, "Canvas/Menu/btn_more");
        using (var hub = g.WaitForStage("Main")) g.Click(hub, "Canvas/Main/btn_word");
        // Only the arrival on the stage matters here. The dump is dropped because its board may be
        // unfinished; TargetCell takes its own.
        g.WaitForStage("WordGame").Dispose();
        g.Click(LiveGame.Centre(TargetCell(g, "Canvas/WordGame")));
        Thread.Sleep(800);
        using var after = g.Dump();
        Assert.True(LiveGame.Node(after, "Canvas/WordGame/dialogs/dialog_success").GetProperty("visible").GetBoolean(), g.Log);
        Assert.Contains("\"method\":\"gamePause\",\"args\":[8,", LiveGame.ReadShared(g.EventsPath));
    }

    [Fact]
    public void The_contest_matches_an_opponent_and_three_right_clicks_win_a_star()
    {
        using var g = new LiveGame(session);
        g.WaitForEvent("showBanner");
        using (var menu = g.WaitForStage("Menu")) g.Click(menu, "Canvas/Menu/btn_more");
        using (var hub = g.WaitForStage("Main")) g.Click(hub, "Canvas/Main/btn_contest");
        using (var lobby = g.WaitForStage("Sun_Main"))
        {
            // The label is cut at a slash, so "0/5" and a plain "0" both give "0". Checking that
            // no star is there yet gives the later win its meaning.
            Assert.Equal("0", Text(LiveGame.Node(lobby, "Canvas/Sun_Main/Panel/rect/imgRectbox/labNumber")).Split('/')[0].Trim());
            g.Click(lobby, "Canvas/Sun_Main/Panel/btnStart");
        }
        // The lobby dump was taken before btnStart was clicked, so a new one is taken to find the
        // room list where it now stands.
        using (var rooms = g.Dump()) g.Click(rooms, "Canvas/Sun_Main/objSelect/scrollpane/Viewport/Content/item0");
        // Allows 30 seconds, since an opponent has to be matched before the stage opens.
        g.WaitForStage("Sun_WordGame", 30).Dispose();
        for (int task = 1; task <= 3; task++)
        {
            g.Click(LiveGame.Centre(TargetCell(g, "Canvas/Sun_WordGame")));
            // The pause lets the next task replace the board. Without it TargetCell could still
            // find the cell of the task just solved and click on it again.
            Thread.Sleep(900);
        }
        using var after = g.Dump();
        Assert.True(LiveGame.Node(after, "Canvas/Sun_WordGame/Panel/dialogs/dialogWin").GetProperty("visible").GetBoolean(), g.Log);
    }
}
