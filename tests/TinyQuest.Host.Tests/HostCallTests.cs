/*
 * Drives the desktop host's entry point, Call, and checks which method names and argument shapes
 * it takes, what it records and where the record ends up. A test builds a HostWorld, makes calls
 * by name and reads them back from Host.Calls in memory or from the JSON lines log in the data
 * folder. The log test runs game frames between some calls, so their times move forward.
 */
using System.Text.Json;
using TinyQuest.Platform;

namespace TinyQuest.Host.Tests;

public class HostCallTests
{
    [Theory]
    [InlineData("initAds")]
    [InlineData("removeSplashView")]
    [InlineData("showBanner")]
    [InlineData("hideBanner")]
    [InlineData("setBannerBottom", true)]
    [InlineData("playVideo", "hint")]
    [InlineData("gamePause", 1, "0")]
    [InlineData("showPrivacy", 0)]
    [InlineData("esc")]
    [InlineData("uEvent", "enter_menu")]
    [InlineData("uEvent", "level_pass", "3")]
    public void Commands_are_taken_and_answer_nothing(string method, params object[] args)
    {
        using var w = new HostWorld();
        Assert.Null(w.Host.Call(method, args));
        Assert.Equal(method, Assert.Single(w.Host.Calls).Method);
    }

    /// <summary>
    /// Arguments are matched by count and runtime type: gamePause takes the int 1 but not the
    /// string "1", and showPrivacy takes 0 but not true. uEvent takes one or two strings, so none
    /// and three both fail.
    /// </summary>
    [Theory]
    [InlineData("showInterstitial")]
    [InlineData("IsDebug")]
    [InlineData("setBannerBottom")]
    [InlineData("gamePause", "1", "0")]
    [InlineData("showPrivacy", true)]
    [InlineData("uEvent")]
    [InlineData("uEvent", "a", "b", "c")]
    public void Unknown_methods_and_wrong_arguments_throw(string method, params object[] args)
    {
        using var w = new HostWorld();
        var e = Assert.Throws<HostMethodException>(() => w.Host.Call(method, args));
        Assert.Contains(method, e.Message);
    }

    [Fact]
    public void Every_call_is_one_json_line_in_call_order()
    {
        using var w = new HostWorld();
        w.Call("initAds");
        w.Game.Frames(3);
        w.Call("gamePause", 1, "0");
        w.Game.Frames(7);
        w.Call("isVideoReady");
        w.Call("uEvent", "过关", "第3关");
        // A rejected call is still recorded, which is why five lines are expected from four
        // successful calls.
        Assert.Throws<HostMethodException>(() => w.Call("noSuchMethod"));

        Assert.Equal(Path.Combine(w.DataDir, "events.jsonl"), w.Host.EventLogPath);
        var lines = HostWorld.ReadLines(w.Host.EventLogPath!);
        Assert.Equal(w.Host.Calls.Count, lines.Length);
        Assert.Equal(5, lines.Length);
        Assert.Contains("过关", lines[3]);

        var expected = new[]
        {
            ("initAds", "[]"), ("gamePause", "[1,\"0\"]"), ("isVideoReady", "[]"), ("uEvent", "[\"过关\",\"第3关\"]"), ("noSuchMethod", "[]"),
        };
        // Starting at -1 lets a first time of 0 pass. The check is >= because the last three calls
        // come with no frame between them and may share one time.
        double last = -1;
        for (int i = 0; i < lines.Length; i++)
        {
            using var doc = JsonDocument.Parse(lines[i]);
            var o = doc.RootElement;
            Assert.Equal(expected[i].Item1, o.GetProperty("method").GetString());
            Assert.Equal(JsonDocument.Parse(expected[i].Item2).RootElement.ToString(), o.GetProperty("args").ToString());
            double t = o.GetProperty("t").GetDouble();
            Assert.Equal(w.Host.Calls[i].Time, t, 0.001);
            Assert.True(t >= last, $"line {i}: time {t} before {last}");
            last = t;
        }
        Assert.True(last > 0);
    }

    [Fact]
    public void A_new_run_starts_its_own_log_and_keeps_the_previous_one()
    {
        using var w = new HostWorld();
        w.Call("gamePause", 1, "3");
        // The using declarations dispose both hosts again at the end, so a second Dispose must do
        // no harm.
        w.Host.Dispose();
        using var again = new DesktopHost(w.Engine, w.Settings);
        again.Call("initAds");
        again.Dispose();
        var now = HostWorld.ReadLines(Path.Combine(w.DataDir, "events.jsonl"));
        var before = HostWorld.ReadLines(Path.Combine(w.DataDir, "events.previous.jsonl"));
        Assert.Contains("initAds", Assert.Single(now));
        Assert.Contains("gamePause", Assert.Single(before));
    }

    [Fact]
    public void Without_a_data_folder_calls_are_kept_in_memory_only()
    {
        using var w = new HostWorld(withDataDir: false);
        w.Call("gamePause", 2, "7");
        Assert.Null(w.Host.EventLogPath);
        // HostWorld works out the DataDir path even when it is not used, so this shows that
        // nothing created the folder.
        Assert.False(Directory.Exists(w.DataDir));
        var call = Assert.Single(w.Host.Calls);
        Assert.Equal(new object?[] { 2, "7" }, call.Args);
    }
}
