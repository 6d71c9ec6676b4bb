using TinyQuest.Window.Tests.Support;

namespace TinyQuest.Window.Tests;

/// <summary>At rest the window draws nothing, and still answers the first tap.</summary>
[Collection("window")]
public sealed class RestTests(WindowSession session)
{
    [Fact]
    public void The_untouched_menu_draws_no_frames_and_a_tap_still_opens_a_page()
    {
        using var g = new LiveGame(session, "--stats", "--exit-after", "40");
        g.WaitForEvent("showBanner");
        using var menu = g.WaitForStage("Menu");
        // The stats line comes every 5 s; one of the next few covers 5 s in which nothing touched the window.
        string? still = null;
        for (int i = 0; i < 100 && still == null && !g.HasExited; i++)
        {
            Thread.Sleep(200);
            still = g.Log.Split('\n').FirstOrDefault(l => l.Contains(" fps, 0.0 drawn,", StringComparison.Ordinal));
        }
        Assert.True(still != null, "the untouched menu kept drawing:\n" + g.Log);

        g.Tap(menu, "Canvas/Menu/btn_user");
        Thread.Sleep(400);
        using (var open = g.Dump())
            Assert.True(LiveGame.Node(open, "Host/Privacy").GetProperty("visible").GetBoolean(), "the tap on a resting window opened no page\n" + g.Log);
        g.Key("Escape");
    }
}
