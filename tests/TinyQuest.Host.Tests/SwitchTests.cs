/*
 * Starts the real game with chosen host settings and checks their effect on its screens, buttons
 * and static values. Each test passes a callback to Run, which applies it to the settings before
 * it creates the host and boots, so the game loads with the switches already in place. The test
 * then taps through the menu or a stage and reads the stage, the nodes, the saved values or the
 * host's recorded calls.
 */
using TinyQuest.Game;
using TinyQuest.Platform;
using TinyQuest.Platform.Headless;

namespace TinyQuest.Host.Tests;

/// <summary>The host's switches (the window's --debug, --channel, --mode-open, --signed-in, --ad-open, --video-ready) as the real game feels them.</summary>
public class SwitchTests
{
    static readonly string Assets = FindAssets();

    static string FindAssets()
    {
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d != null; d = d.Parent)
            if (File.Exists(Path.Combine(d.FullName, "TinyQuest.sln"))) return Path.Combine(d.FullName, "assets");
        throw new InvalidOperationException("repository root not found");
    }

    /// <summary>The real game, headless on the shipped assets, over the desktop host with these settings, booted to the menu.</summary>
    sealed class Run : IDisposable
    {
        public Run(Action<HostSettings> configure)
        {
            GameStatics.Reset();
            Game = new HeadlessGame(new HeadlessOptions { AssetsRoot = Assets, ScriptAssemblies = new[] { typeof(Settings).Assembly } });
            // A half-second video keeps the tests short. The callback runs after these values are
            // set, so a test can still replace them.
            var settings = new HostSettings { VideoSeconds = 0.5f, VideoReloadSeconds = 0.5f };
            configure(settings);
            Host = new DesktopHost(Game.Engine, settings);
            Game.Engine.Host = Host;
            Game.Boot("Loading");
            Assert.True(Game.RunUntil(() => Game.Engine.CurrentStage == "Menu", 10), "the menu did not open");
            // Taps do not reach the game under the splash, so these frames leave time for it to be
            // removed.
            Game.Frames(30);
        }

        public HeadlessGame Game { get; }
        public DesktopHost Host { get; }
        public string? Stage => Game.Engine.CurrentStage;

        public void Open(string stage)
        {
            Game.Engine.LoadStage(stage);
            Assert.True(Game.RunUntil(() => Stage == stage, 5), $"{stage} did not open");
            Game.Frames(5);
        }

        public void Dispose()
        {
            Host.Dispose();
            Game.Dispose();
            GameStatics.Reset();
        }
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Signed_in_decides_whether_play_opens_the_wrong_character_game(bool on)
    {
        using var r = new Run(s => s.SignedIn = on);
        r.Game.Tap("Canvas/Menu/btn_play");
        r.Game.Frames(30);
        Assert.Equal(on ? "MainGame" : "Menu", r.Stage);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_mode_switch_shows_the_spot_the_difference_button_that_opens_its_game(bool on)
    {
        using var r = new Run(s => s.ModeOpen = on);
        var diff = r.Game.Get("Canvas/Menu/btn_diff");
        Assert.Equal(on, diff.ActiveInHierarchy);
        // With the mode closed the button is hidden, so there is nothing to tap.
        if (!on) return;
        r.Game.Tap(diff);
        r.Game.Frames(30);
        Assert.Equal("FindGame", r.Stage);
    }

    /// <summary>
    /// The host's privacy page names the deletion page for this same channel, so the button and
    /// that text must change together.
    /// </summary>
    [Theory]
    [InlineData("huawei", true)]
    [InlineData("desktop", false)]
    public void Only_the_huawei_channel_offers_clearing_progress(string channel, bool offered)
    {
        using var r = new Run(s => s.Channel = channel);
        Assert.Equal(offered, r.Game.Get("Canvas/Menu/btn_del").ActiveInHierarchy);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Debug_mode_turns_the_games_debug_switch_on(bool on)
    {
        using var r = new Run(s => s.Debug = on);
        // This is the game's own Settings, not HostSettings. DEBUG is static and outlives a run,
        // so the false case also shows that a value left by the true case does not stick.
        Assert.Equal(on, Settings.DEBUG);
    }

    // Ads off hides the skip button; with ads on, a press plays a video only when one is ready, and the round is won after it.
    [Theory]
    [InlineData(false, true)]
    [InlineData(true, false)]
    [InlineData(true, true)]
    public void Ads_and_video_readiness_decide_what_the_skip_button_does(bool adOpen, bool videoReady)
    {
        using var r = new Run(s => { s.AdOpen = adOpen; s.VideoReady = videoReady; });
        r.Open("PictureGame");
        var skip = r.Game.Get("Canvas/PictureGame/btn_skip");
        Assert.Equal(adOpen, skip.ActiveInHierarchy);
        // Ends the first row, where the button is hidden and a video being ready makes no
        // difference.
        if (!adOpen) return;

        r.Game.Tap(skip);
        r.Game.Frames(3);
        // Checked after only three frames, while the half-second video is still on screen.
        Assert.Equal(videoReady, r.Host.VideoShowing);
        Assert.Equal(videoReady ? 1 : 0, r.Host.Calls.Count(c => c.Method == "playVideo"));
        // Long enough for the video to end and the win to follow. With no video ready, the same
        // wait shows that the press alone neither opens the success dialog nor raises the saved
        // level from 0.
        r.Game.Frames(120);
        Assert.Equal(videoReady, r.Game.Get("Canvas/PictureGame/dialogs/dialog_success").ActiveSelf);
        Assert.Equal(videoReady ? 1 : 0, r.Game.Engine.Prefs.GetInt("level_picture"));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void IsOppo_is_answered_from_its_setting_for_callers_no_screen_asks_it(bool on)
    {
        using var r = new Run(s => s.IsOppo = on);
        // The helper is static and is handed no host, so it has to find the answer through the
        // running game; that is why a Run is booted although its screens are not used.
        Assert.Equal(on, MyUtils.isOppo());
    }
}
