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
}
