using System.Text.Json;
using TinyQuest.Window.Tests.Support;

namespace TinyQuest.Window.Tests;

/// <summary>Any window size shows the same game: the logical screen scaled uniformly and centred, clicks mapped back into it.</summary>
[Collection("window")]
public sealed class ResizeTests(WindowSession session)
{
    static readonly string[] MenuButtons = { "btn_user", "btn_private", "btn_feed", "btn_play", "btn_diff", "btn_more" };

    static double[] Screen(JsonDocument d, string path) =>
        LiveGame.Node(d, path).GetProperty("screen").EnumerateArray().Select(v => v.GetDouble()).ToArray();

    static bool Visible(JsonDocument d, string path) => LiveGame.Node(d, path).GetProperty("visible").GetBoolean();

    static int Count(string text, string what)
    {
        int n = 0;
        for (int i = text.IndexOf(what, StringComparison.Ordinal); i >= 0; i = text.IndexOf(what, i + 1, StringComparison.Ordinal)) n++;
        return n;
    }

    [Fact]
    public void In_a_landscape_window_the_menu_buttons_lie_inside_and_work_and_resizing_back_restores_the_menu()
    {
        using var g = new LiveGame(session);
        g.WaitForEvent("showBanner");
        using var before = g.WaitForStage("Menu");

        using (var land = g.Resize(900, 600))
        {
            var (scale, ox, oy) = LiveGame.View(land);
            Assert.Equal(0.625, scale, 2);
            Assert.InRange(ox, 280, 282);
            Assert.Equal(0, oy);
            double bannerTop = Screen(land, "Host/Banner")[1];
            foreach (var b in MenuButtons)
            {
                var r = Screen(land, "Canvas/Menu/" + b);
                Assert.True(r[0] >= 0 && r[1] >= 0 && r[0] + r[2] <= 900 && r[1] + r[3] <= bannerTop, $"{b} at [{string.Join(", ", r)}] is not inside the window above the banner");
            }
            // The legal buttons open their pages, as at 540 x 960; Escape closes each again.
            var pages = new[] { ("btn_user", "[0]"), ("btn_private", "[1]"), ("btn_feed", "[-1]") };
            foreach (var (button, args) in pages)
            {
                g.Tap(land, "Canvas/Menu/" + button);
                Thread.Sleep(400);
                using (var open = g.Dump()) Assert.True(Visible(open, "Host/Privacy"), $"{button} opened no page\n{g.Log}");
                Assert.Contains($"\"method\":\"showPrivacy\",\"args\":{args}", LiveGame.ReadShared(g.EventsPath));
                g.Key("Escape");
                Thread.Sleep(400);
                using (var closed = g.Dump()) Assert.False(Visible(closed, "Host/Privacy"), $"Escape left the page of {button} open");
            }
        }

        using (var back = g.Resize(540, 960))
        {
            Assert.Equal((1.0, 0.0, 0.0), LiveGame.View(back));
            foreach (var node in LiveGame.Nodes(before).Where(n => n.GetProperty("path").GetString()!.StartsWith("Canvas/", StringComparison.Ordinal)))
            {
                var path = node.GetProperty("path").GetString()!;
                var was = node.GetProperty("screen").EnumerateArray().Select(v => v.GetDouble()).ToArray();
                var now = Screen(back, path);
                for (int i = 0; i < 4; i++) Assert.True(Math.Abs(was[i] - now[i]) < 0.6, $"{path} moved: [{string.Join(", ", was)}] became [{string.Join(", ", now)}]");
            }
        }
    }

    [Theory]
    [InlineData("btn_play", "MainGame")]
    [InlineData("btn_more", "Main")]
    public void In_a_landscape_window_a_play_button_opens_its_stage(string button, string stage)
    {
        using var g = new LiveGame(session);
        g.WaitForEvent("showBanner");
        g.WaitForStage("Menu").Dispose();
        using (var land = g.Resize(900, 600)) g.Tap(land, "Canvas/Menu/" + button);
        g.WaitForStage(stage, 15).Dispose();
    }

    [Fact]
    public void In_a_landscape_window_spot_the_difference_keeps_its_pictures_in_shape_and_its_differences_where_they_are_drawn()
    {
        using var g = new LiveGame(session);
        g.WaitForEvent("showBanner");
        using (var menu = g.WaitForStage("Menu")) g.Tap(menu, "Canvas/Menu/btn_diff");
        const string top = "Canvas/Game/Panel/center/img_top";
        double portrait;
        using (var d = g.WaitForStage("FindGame", 15))
        {
            var r = Screen(d, top);
            portrait = r[2] / r[3];
        }
        var land = g.Resize(900, 600);
        for (int i = 0; i < 20 && LiveGame.Node(land, top).GetProperty("sprite").ValueKind != JsonValueKind.String; i++) { land.Dispose(); Thread.Sleep(300); land = g.Dump(); }
        using (land)
        {
            var shown = Screen(land, top);
            // The picture node is laid out for 560 x 565: that shape, scaled uniformly, whatever the window.
            Assert.InRange(shown[2] / shown[3], portrait * 0.98, portrait * 1.02);
            Assert.InRange(shown[2] / shown[3], 560.0 / 565 * 0.98, 560.0 / 565 * 1.02);

            // A click on a difference in the small picture still finds it.
            var hit = LiveGame.Nodes(land).First(n => n.GetProperty("path").GetString()!.StartsWith(top + "/rect", StringComparison.Ordinal));
            g.Tap(LiveGame.Centre(hit));
        }
        Thread.Sleep(500);
        using var after = g.Dump();
        Assert.Equal(2, LiveGame.Nodes(after).Count(n => n.GetProperty("visible").GetBoolean()
            && n.GetProperty("path").GetString()!.EndsWith("/img_rect", StringComparison.Ordinal)));
        Assert.Equal(0, Count(LiveGame.ReadShared(g.EventsPath), "\"gamePause\""));
    }
    /// <summary>The share of a node's rectangle in a screenshot that is near a colour.</summary>
    static double Share(Picture png, JsonDocument d, string path, (int R, int G, int B) colour)
    {
        var r = Screen(d, path).Select(v => (int)Math.Round(v)).ToArray();
        return (double)png.CountNear(r[0], r[1], r[2], r[3], colour, 40) / (r[2] * r[3]);
    }

    [Fact]
    public void A_window_three_times_as_large_fills_the_first_atlas_page_and_everything_is_packed_again_and_drawn()
    {
        var shot = Path.Combine(session.NewTempDir(), "packed-again.png");
        using var g = new LiveGame(session, "--exit-after", "30", "--screenshot", shot);
        g.WaitForEvent("showBanner");
        g.WaitForStage("Menu").Dispose();
        // At three times the size every glyph is rasterised three times as large: the menu and the first page of the
        // wrong-character game do not fit into the first page together. (The large window reaches beyond the X
        // screen, so the button is clicked at the first size.)
        g.Resize(1620, 2880).Dispose();
        using (var menu = g.Resize(540, 960)) g.Tap(menu, "Canvas/Menu/btn_play");
        g.WaitForStage("MainGame", 20).Dispose();
        g.Resize(1620, 2880).Dispose();
        var until = DateTime.UtcNow.AddSeconds(15);
        while (!g.Log.Contains("packed again", StringComparison.Ordinal))
        {
            Assert.True(DateTime.UtcNow < until, $"the first atlas page never filled\n{g.Log}");
            Thread.Sleep(300);
        }
        using var back = g.Resize(540, 960);
        var run = g.WaitForExit(60);
        Assert.True(run.ExitCode == 0, run.ToString());
        Assert.DoesNotContain("cannot be decoded", g.Log);

        // Pictures and glyphs come from the new page: the blue back button, the pink ribbon, the labels' ink.
        var png = Png.Read(shot);
        Assert.True(Share(png, back, "Canvas/MainGame/btn_back", (0x50, 0xb0, 0xf0)) > 0.15, "the back button is not drawn");
        Assert.True(Share(png, back, "Canvas/MainGame/level_ribbon", (0xf0, 0x78, 0x98)) > 0.15, "the ribbon is not drawn");
        foreach (var (label, ink) in new[] { ("Canvas/MainGame/target", (0x5b, 0x3a, 0x1e)), ("Canvas/MainGame/time", (0xd9, 0x48, 0x0f)) })
            Assert.InRange(Share(png, back, label, ink), 0.004, 0.6); // about 0.8 % at this size, 0 without glyphs
    }
    [Theory]
    [InlineData(540, 960, 0.0, 4.5)]   // two 475 x 500 copies of the 950 x 1000 photographs and the 2 MiB background
    [InlineData(1080, 1920, 7.0, 9.3)] // shown twice as large: sharper copies (831 x 875), still below the files' 3.6 MiB each
    public void The_spot_the_difference_photographs_are_kept_at_the_size_they_are_shown_at(int width, int height, double minMiB, double maxMiB)
    {
        var shot = Path.Combine(session.NewTempDir(), "find.png");
        using var g = new LiveGame(session, "--stage", "FindGame", "--stats", "--exit-after", "10", "--screenshot", shot);
        g.WaitForEvent("hideBanner"); // the loading stage has handed over: the window is up
        g.WaitForStage("FindGame", 20).Dispose();
        using var shown = width == 540 ? g.Dump() : g.Resize(width, height);
        var run = g.WaitForExit(60);
        Assert.True(run.ExitCode == 0, run.ToString());
        var stats = g.Log.Split('\n').Last(l => l.Contains("stats: at exit", StringComparison.Ordinal));
        var m = System.Text.RegularExpressions.Regex.Match(stats, @"own textures 3 \(([0-9.]+) MiB");
        Assert.True(m.Success, stats);
        Assert.InRange(double.Parse(m.Groups[1].Value, System.Globalization.CultureInfo.InvariantCulture), minMiB, maxMiB);
        // Both photographs are drawn: the sky of the picture fills the top of each box.
        var png = Png.Read(shot);
        foreach (var box in new[] { "Canvas/Game/Panel/center/img_top", "Canvas/Game/Panel/center/img_bottom" })
        {
            var r = Screen(shown, box).Select(v => (int)Math.Round(v)).ToArray();
            int sky = png.CountNear(r[0] + r[2] / 4, r[1] + 4, r[2] / 2, r[3] / 20, (0x78, 0xc8, 0xf8), 40);
            Assert.True(sky > r[2] / 2 * (r[3] / 20) / 2, $"{box}: {sky} sky pixels");
        }
    }
}
