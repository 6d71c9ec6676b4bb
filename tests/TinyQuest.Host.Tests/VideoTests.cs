/*
 * Plays rewarded videos in a simulated game and checks when the panel shows, when the reward
 * arrives and when the next video is ready. Each test builds a HostWorld with its own video
 * lengths, calls Ready, starts a video with playVideo and then moves game time forward by hand.
 * The outcome is read in three places: Host.VideoShowing for the panel, isVideoReady for the
 * reload, and Receiver.Received for the rewards in order of arrival.
 */
using TinyQuest.Platform;

namespace TinyQuest.Host.Tests;

public class VideoTests
{
    /// <summary>
    /// The cast unboxes the reply, so a null or a reply of another type throws and fails the test
    /// instead of passing for "not ready".
    /// </summary>
    static bool Ready(HostWorld w) => (bool)w.Call("isVideoReady")!;

    [Theory]
    [InlineData("AdManager", "hint")]
    [InlineData("AdsFacade", "9")]
    public void A_video_watched_to_the_end_rewards_the_facade_once_then_reloads(string facade, string type)
    {
        using var w = new HostWorld(s => { s.FacadeNodeName = facade; s.VideoSeconds = 5; s.VideoReloadSeconds = 3; }, facade);
        w.Ready();
        Assert.True(Ready(w));

        w.Call("playVideo", type);
        w.Game.Frame();
        Assert.True(w.Host.VideoShowing);
        Assert.False(Ready(w));
        Assert.Equal("广告 5 秒", w.Game.Text("Host/Video/Frame/countdown/label"));
        // Roughly 2.5 of the 5 seconds are left after this, and the label is expected to say 3:
        // the countdown rounds up.
        w.Game.Seconds(2.5f);
        Assert.Equal("广告 3 秒", w.Game.Text("Host/Video/Frame/countdown/label"));
        Assert.Empty(w.Receiver.Received);

        // Watched to the end: the "well done" moment shows, and the reward waits until the panel is gone.
        w.Game.Seconds(2.6f);
        Assert.True(w.Host.VideoShowing);
        Assert.Empty(w.Receiver.Received);
        Assert.True(w.Game.RunUntil(() => !w.Host.VideoShowing, 2));
        w.Game.Frame();
        Assert.Equal(new[] { type }, w.Receiver.Received);
        // Five more seconds outlast the 3 second reload, so a reward paid again on reload would be
        // caught.
        w.Game.Seconds(5);
        Assert.Single(w.Receiver.Received);

        // The next video "loads" for the reload time after the last one closed.
        using var again = new HostWorld(s => { s.FacadeNodeName = facade; s.VideoSeconds = 1; s.VideoReloadSeconds = 3; }, facade);
        again.Ready();
        again.Call("playVideo", type);
        Assert.True(again.Game.RunUntil(() => !again.Host.VideoShowing, 3));
        Assert.False(Ready(again));
        // 2.5 seconds is short of the 3 second reload; the next 0.6 brings it to 3.1.
        again.Game.Seconds(2.5f);
        Assert.False(Ready(again));
        again.Game.Seconds(0.6f);
        Assert.True(Ready(again));
        Assert.Single(again.Receiver.Received);
    }

    [Theory]
    [InlineData("close button")]
    [InlineData("escape")]
    public void A_video_closed_early_rewards_nothing(string how)
    {
        using var w = new HostWorld(s => { s.VideoSeconds = 5; s.VideoReloadSeconds = 3; });
        w.Ready();
        w.Call("playVideo", "skip");
        w.Game.Seconds(1);
        if (how == "escape") w.Game.Press(Key.Escape);
        else w.Tap("Host/Video/Frame/btn_close");
        Assert.False(w.Host.VideoShowing);
        Assert.False(Ready(w));

        // Six seconds cover both the 4 that were left of the video and the 3 of the reload, so a
        // late reward would show up here.
        w.Game.Seconds(6);
        Assert.Empty(w.Receiver.Received);
        Assert.True(Ready(w));
    }

    [Fact]
    public void With_videos_switched_off_none_is_ever_ready_or_shown()
    {
        using var w = new HostWorld(s => s.VideoReady = false);
        w.Ready();
        Assert.False(Ready(w));
        w.Call("playVideo", "hint");
        w.Game.Frame();
        Assert.False(w.Host.VideoShowing);
        w.Game.Seconds(10);
        Assert.False(Ready(w));
        Assert.Empty(w.Receiver.Received);
    }

    [Fact]
    public void A_second_play_while_one_is_showing_changes_nothing()
    {
        using var w = new HostWorld(s => s.VideoSeconds = 2);
        w.Ready();
        w.Call("playVideo", "hint");
        w.Game.Seconds(1);
        // The type differs from the first call, so the list of rewards tells which of the two
        // requests was honoured.
        w.Call("playVideo", "time");
        Assert.True(w.Game.RunUntil(() => !w.Host.VideoShowing, 3));
        w.Game.Frame();
        Assert.Equal(new[] { "hint" }, w.Receiver.Received);
    }
}
