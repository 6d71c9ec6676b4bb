/*
 * Follows the game from the loading stage to the menu and on to the hub, checking what the host is
 * asked for and which buttons appear. Each test prepares the host's answers before it builds the
 * harness, because the game reads them while it starts. Results are then read from the current
 * stage, the node tree and the calls recorded by the host.
 */
using TinyQuest.Platform;

namespace TinyQuest.Game.Tests;

public class StartupTests
{
    /// <summary>
    /// The two waits bracket the change: still loading at 1.9 s, in the menu at 2.1 s.
    /// </summary>
    [Fact]
    public void Loading_hands_over_to_the_menu_after_two_seconds_with_ads_initialised_once()
    {
        using var h = new GameHarness();
        h.Game.Boot("Loading");
        Assert.Equal("Loading", h.Engine.CurrentStage);
        h.Game.Seconds(1.9f);
        Assert.Equal("Loading", h.Engine.CurrentStage);
        h.Game.Seconds(0.2f);
        Assert.Equal("Menu", h.Engine.CurrentStage);
        h.Game.Frames(3);
        Assert.Equal(1, h.Host.Count("initAds"));
        Assert.Equal(1, h.Host.Count("isDebug"));
        Assert.Equal(1, h.Host.Count("removeSplashView"));
        // Both banner methods go into one list so that their order is checked as well as their
        // number: hidden first, shown afterwards.
        var banner = h.Host.Calls.Where(c => c.Method is "hideBanner" or "showBanner").Select(c => c.Method).ToList();
        Assert.Equal(new[] { "hideBanner", "showBanner" }, banner);
        // Looked up while the menu is current, so both manager nodes must have outlived the
        // loading stage.
        Assert.NotNull(h.Game.Find("AdManager"));
        Assert.NotNull(h.Game.Find("AudioManager"));
        Assert.Equal(0, h.Engine.ErrorCount);
    }

    // The sway (out-quad, 1.5 s each way) and the bob (0.75 s steps at fixed times) add up on the logo.
    [Theory]
    [InlineData(0.75f, -75f, -50f)]     // bottom of the leftward arc
    [InlineData(1.5f, -100f, 0f)]       // far left, back at its height
    [InlineData(1.8f, -64f, 39.2f)]     // on the way back, along the upper arc
    public void The_logo_sways_and_bobs_along_two_arcs(float seconds, float dx, float dy)
    {
        // At 1.8 s the sway is 0.3 / 1.5 = 0.2 into its return, so it has regained 100 × (1 −
        // 0.8²) = 36 of the 100 and stands at −64. The bob is 0.3 / 0.75 = 0.4 into its third
        // step, and 39.2 equals 50 × (1 − 0.6³).
        using var h = new GameHarness();
        h.Game.Boot("Loading");
        var logo = h.Game.Get("Canvas/Loading/logo");
        var start = logo.LocalPosition;
        h.Game.Seconds(seconds);
        Assert.Equal(start.X + dx, logo.LocalPosition.X, 0.1f);
        Assert.Equal(start.Y + dy, logo.LocalPosition.Y, 0.1f);
    }

    /// <summary>
    /// The channel is compared with its case, so the capitalised spelling leaves btn_del hidden.
    /// btn_diff follows the mode switch alone, and btn_play shows in all the rows.
    /// </summary>
    [Theory]
    [InlineData("desktop", true, false, true)]
    [InlineData("huawei", true, true, true)]
    [InlineData("Huawei", false, false, false)]
    [InlineData(null, true, false, true)] // the host's String answer may be null: no channel
    public void Menu_buttons_follow_channel_and_mode_switch(string? channel, bool modeOpen, bool delShown, bool diffShown)
    {
        var host = GameHarness.DefaultHost().Answer("getChannel", channel).Answer("isModeOpen", modeOpen);
        using var h = new GameHarness(host: host);
        h.BootToMenu();
        Assert.Equal(delShown, h.Game.Get("Canvas/Menu/btn_del").ActiveSelf);
        Assert.Equal(diffShown, h.Game.Get("Canvas/Menu/btn_diff").ActiveSelf);
        Assert.True(h.Game.Get("Canvas/Menu/btn_play").ActiveSelf);
        Assert.Equal(0, h.Engine.ErrorCount);
    }

    [Fact]
    public void Menu_buttons_send_page_codes_and_the_back_key_asks_the_host_to_exit()
    {
        // This channel is needed because btn_del is hidden on the default one and could not be
        // tapped.
        using var h = new GameHarness(host: GameHarness.DefaultHost().Answer("getChannel", "huawei"));
        h.BootToMenu();
        foreach (var b in new[] { "btn_user", "btn_private", "btn_feed", "btn_del" }) h.Game.Tap("Canvas/Menu/" + b);
        var pages = h.Host.Calls.Where(c => c.Method == "showPrivacy").Select(c => (int)c.Args[0]!).ToList();
        Assert.Equal(new[] { 0, 1, -1, 2 }, pages);
        h.Game.Press(Key.Escape);
        h.Game.Press(Key.Escape);
        Assert.Equal(2, h.Host.Count("esc"));
    }

    [Fact]
    public void A_missing_stage_is_one_log_line_and_the_menu_stays()
    {
        using var h = new GameHarness(host: GameHarness.DefaultHost());
        h.BootToMenu();
        h.Engine.LoadStage("NoSuchStage");
        h.Game.Frame();
        Assert.Equal("Menu", h.Engine.CurrentStage);
        Assert.Contains(h.Engine.Log.Lines, l => l.Contains("stage 'NoSuchStage' not found"));
    }

    /// <summary>
    /// Without sign-in both play buttons still click but must not leave the menu, whereas btn_more
    /// opens the hub without needing it.
    /// </summary>
    [Fact]
    public void Play_without_sign_in_does_nothing_and_hub_buttons_lead_to_their_stages()
    {
        using var h = new GameHarness(host: GameHarness.DefaultHost().Answer("isSignIn", false));
        h.BootToMenu();
        var fx = AudioManager.instance!.Sources[1];
        foreach (var play in new[] { "btn_play", "btn_diff" })
        {
            h.Game.Tap("Canvas/Menu/" + play);
            h.Game.Frame();
            Assert.Equal("Menu", h.Engine.CurrentStage);
        }
        Assert.Equal(2, fx.OneShotCount); // only the click sounds
        h.Game.Tap("Canvas/Menu/btn_more");
        h.Game.Frame();
        Assert.Equal("Main", h.Engine.CurrentStage);
        h.Game.Press(Key.Escape);
        Assert.Equal("Menu", h.Engine.CurrentStage);
        h.Game.Frames(2);
        // Coming back to the menu must reuse the existing audio node and must not initialise the
        // ads again.
        Assert.Single(h.Engine.Scene.Roots, r => r.Name == "AudioManager");
        Assert.Equal(1, h.Host.Count("initAds"));
    }
}
