using TinyQuest.Platform;

namespace TinyQuest.Game.Tests;

public class StartupTests
{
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
        var banner = h.Host.Calls.Where(c => c.Method is "hideBanner" or "showBanner").Select(c => c.Method).ToList();
        Assert.Equal(new[] { "hideBanner", "showBanner" }, banner);
        Assert.NotNull(h.Game.Find("AdManager"));
        Assert.NotNull(h.Game.Find("AudioManager"));
        Assert.Equal(0, h.Engine.ErrorCount);
    }

    [Theory]
    [InlineData("desktop", true, false, true)]
    [InlineData("huawei", true, true, true)]
    [InlineData("Huawei", false, false, false)]
    public void Menu_buttons_follow_channel_and_mode_switch(string channel, bool modeOpen, bool delShown, bool diffShown)
    {
        var host = GameHarness.DefaultHost().Answer("getChannel", channel).Answer("isModeOpen", modeOpen);
        using var h = new GameHarness(host: host);
        h.BootToMenu();
        Assert.Equal(delShown, h.Game.Get("Canvas/Menu/btn_del").ActiveSelf);
        Assert.Equal(diffShown, h.Game.Get("Canvas/Menu/btn_diff").ActiveSelf);
        Assert.True(h.Game.Get("Canvas/Menu/btn_play").ActiveSelf);
    }

    [Fact]
    public void Menu_buttons_send_page_codes_and_the_back_key_asks_the_host_to_exit()
    {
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

    [Fact]
    public void Play_without_sign_in_does_nothing_and_hub_buttons_lead_to_their_stages()
    {
        using var h = new GameHarness(host: GameHarness.DefaultHost().Answer("isSignIn", false));
        h.BootToMenu();
        h.Game.Tap("Canvas/Menu/btn_play");
        h.Game.Frame();
        Assert.Equal("Menu", h.Engine.CurrentStage);
        h.Game.Tap("Canvas/Menu/btn_more");
        h.Game.Frame();
        Assert.Equal("Main", h.Engine.CurrentStage);
        h.Game.Press(Key.Escape);
        Assert.Equal("Menu", h.Engine.CurrentStage);
        Assert.Single(h.Engine.Scene.Roots, r => r.Name == "AudioManager");
    }
}
