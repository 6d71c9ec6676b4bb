/*
 * Starts a fresh game for each case and checks how it copes with quick taps, a pause for a video,
 * a missing sound card and a missing display. The tap tests wait for the showBanner event and then
 * for the Menu stage before they touch a button, and judge the result from tree dumps and the
 * event log. The sound card test runs the game to its timed exit and compares standard error with
 * the log. NoDisplayTests stands outside the "window" collection because it needs no
 * WindowSession: it builds its own environment and its own temporary folder.
 */
using System.Text.Json;
using TinyQuest.Window.Tests.Support;

namespace TinyQuest.Window.Tests;

/// <summary>The window behaves like the phone the games were made for: every tap counts, and a tap never falls through to the next screen.</summary>
[Collection("window")]
public sealed class DeviceTests(WindowSession session)
{
    static bool Visible(JsonDocument d, string path) => LiveGame.Node(d, path).GetProperty("visible").GetBoolean();

    [Theory]
    [InlineData("btn_play", "MainGame")]
    [InlineData("btn_diff", "FindGame")]
    [InlineData("btn_more", "Main")]
    public void A_click_with_no_hold_on_a_menu_button_opens_its_stage(string button, string stage)
    {
        // Order matters: the banner event says the menu has started, WaitForStage then supplies
        // the dump that gives the button's place, and Tap presses without holding. The menu dump
        // is released before the next stage is awaited.
        using var g = new LiveGame(session);
        g.WaitForEvent("showBanner");
        using (var menu = g.WaitForStage("Menu")) g.Tap(menu, "Canvas/Menu/" + button);
        using var d = g.WaitForStage(stage, 15);
    }

    [Fact]
    public void A_double_click_on_spot_the_difference_opens_it_with_three_hearts()
    {
        using var g = new LiveGame(session);
        g.WaitForEvent("showBanner");
        using (var menu = g.WaitForStage("Menu")) g.DoubleTap(LiveGame.Centre(LiveGame.Node(menu, "Canvas/Menu/btn_diff")));
        using var d = g.WaitForStage("FindGame", 15);
        // Leaves time for a stray second click to take effect on the new stage. A dump taken at
        // once could still show three hearts although one was about to go.
        Thread.Sleep(600);
        using var after = g.Dump();
        for (int i = 0; i < 3; i++) Assert.True(Visible(after, "Canvas/Game/Panel/heart/heart" + i), $"heart {i} is gone\n{g.Log}");
        // A second click that fell through could also have paused the game without costing a
        // heart, so the event log is checked as well.
        Assert.DoesNotContain("\"method\":\"gamePause\"", LiveGame.ReadShared(g.EventsPath));
    }

    /// <summary>
    /// Cuts off the label's three-character prefix, so "时间:57" gives 57. Text in another form makes
    /// the parse throw and the test fail.
    /// </summary>
    static int Seconds(JsonDocument d) =>
        int.Parse(LiveGame.Node(d, "Canvas/MainGame/time").GetProperty("text").GetString()!["时间:".Length..]);

    [Fact]
    public void The_round_clock_waits_while_the_hint_video_plays()
    {
        using var g = new LiveGame(session);
        g.WaitForEvent("showBanner");
        using (var menu = g.WaitForStage("Menu")) g.Tap(menu, "Canvas/Menu/btn_play");
        int before;
        using (var d = g.WaitForStage("MainGame", 15))
        {
            // Read before the hint is tapped, so the difference taken later covers the whole time
            // the video was on screen.
            before = Seconds(d);
            g.Tap(d, "Canvas/MainGame/btn_hint");
        }
        g.WaitForEvent("playVideo");
        // The house video lasts 5 s and closes itself 0.8 s after its reward.
        var until = DateTime.UtcNow.AddSeconds(20);
        // Declared outside the loop because the last dump must outlive it: rejected dumps are
        // disposed inside, the final one by the using block below.
        JsonDocument after;
        while (true)
        {
            after = g.Dump();
            // The deadline leaves the loop the same way as success does; the assertion after it
            // tells the two apart and reports a video that stayed open.
            if (!Visible(after, "Host/Video") || DateTime.UtcNow > until) break;
            after.Dispose();
            Thread.Sleep(300);
        }
        // Example: 57 before and 55 after gives 2 and passes. A clock that ran through the video
        // would lose about six seconds, and one that was wound up again would give a negative
        // number; both fail.
        using (after)
        {
            Assert.False(Visible(after, "Host/Video"), "the video never closed");
            // Only the moments around the clicks and the dumps went by, not the video's six seconds.
            Assert.InRange(before - Seconds(after), 0, 2);
        }
    }

    [Fact]
    public void A_normal_start_writes_only_the_log_on_standard_error_even_without_a_sound_card()
    {
        var dir = session.NewTempDir();
        // No audio driver named: OpenAL looks for a real device (ALSA), which this machine may not have.
        var env = new Dictionary<string, string> { ["DISPLAY"] = session.Display, ["ALSOFT_DRIVERS"] = "" };
        var r = GameProcess.Run(new[] { "--data-dir", Path.Combine(dir, "data"), "--exit-after", "3" }, env, 60);
        Assert.True(r.ExitCode == 0, r.ToString());
        var log = File.ReadAllText(Path.Combine(dir, "data", "log.txt"));
        // The check goes one way: a line on standard error must also be in the log, while the log
        // may hold more. Text printed straight to the stream by a native library is what it
        // catches.
        foreach (var line in r.Stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries))
            Assert.True(log.Contains(line.Trim(), StringComparison.Ordinal), $"standard error has a line the log does not: {line}\n{r}");
        Assert.DoesNotContain("ALSA", r.Stderr);
        Assert.DoesNotContain("Exception", log);
        Assert.DoesNotContain("failed", log);
    }
}

/// <summary>Starting where no window can be opened: a clear line and exit status 1, quickly.</summary>
public sealed class NoDisplayTests
{
    /// <summary>
    /// An empty DISPLAY stands for no display named; ":93" names one that is expected to have no
    /// server. The message must tell these cases apart.
    /// </summary>
    [Theory]
    [InlineData("", "neither DISPLAY nor WAYLAND_DISPLAY is set")]
    [InlineData(":93", "DISPLAY=:93")]
    public void Without_a_display_the_game_says_so_in_one_line_and_exits_1(string display, string named)
    {
        // WAYLAND_DISPLAY and SDL_VIDEODRIVER are blanked as well, since values inherited from the
        // developer's desktop could let a window open after all.
        var env = new Dictionary<string, string> { ["DISPLAY"] = display, ["WAYLAND_DISPLAY"] = "", ["SDL_VIDEODRIVER"] = "" };
        var dir = Path.Combine(Path.GetTempPath(), "tq-nodisplay-" + Guid.NewGuid().ToString("N")[..12]);
        try
        {
            var started = DateTime.UtcNow;
            var r = GameProcess.Run(new[] { "--data-dir", dir }, env, seconds: 20);
            var took = DateTime.UtcNow - started;
            Assert.True(r.ExitCode == 1, r.ToString());
            // Empty entries are dropped, so the line break at the end does not count as a second
            // line. A stack trace would make the count larger than one.
            var lines = r.Stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries);
            Assert.True(lines.Length == 1, r.ToString());
            Assert.Contains("no display could be opened", lines[0]);
            Assert.Contains(named, lines[0]);
            // The limit is well under the 20 seconds given to Run, so a start that hangs or keeps
            // retrying fails here even if it ends with the right message.
            Assert.True(took < TimeSpan.FromSeconds(5), $"took {took.TotalSeconds:0.0} s");
        }
        finally { if (Directory.Exists(dir)) Directory.Delete(dir, true); }
    }
}
