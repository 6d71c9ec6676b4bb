/*
 * Drives AdmobAds against a fake SDK that records calls in order and lets a test fire load, earn
 * and close events by hand. The tests follow interstitials and rewarded videos from init through
 * loading, showing and closing to the replacement that is then loaded. They also cover banner
 * settings made before the banner exists, and what release destroys. Expected call lists are
 * compared whole, so an extra or reordered SDK call fails.
 */
using TinyQuest.Platform;

namespace TinyQuest.Game.Tests.Ads;

public class AdmobAdsTests
{
    /// <summary>
    /// xUnit creates a new instance of the class for each case, so the fake, the log and the ads
    /// start fresh.
    /// </summary>
    readonly FakeAdsSdk sdk = new();
    readonly DebugLog log = new() { Console = false };
    readonly AdmobAds ads;

    public AdmobAdsTests() { ads = new AdmobAds(sdk, log); }

    [Theory]
    [InlineData("reward-1", new[] { "init", "inter.create inter-1", "inter.load", "reward.create reward-1", "reward.load" })]
    [InlineData("", new[] { "init", "inter.create inter-1", "inter.load" })]
    public void Init_loads_an_interstitial_and_a_rewarded_video_only_with_its_id(string videoId, string[] calls)
    {
        ads.init("app-1", "inter-1", videoId);
        Assert.Equal(calls, sdk.Calls);
        // Init has only asked for the load. Until the SDK reports it finished, the video is not
        // ready and showing it returns false.
        Assert.False(ads.isRewardedVideoReady());
        Assert.False(ads.showRewardedAd(() => { }));
        if (videoId != "")
        {
            // Without an id no rewarded video was created, so there would be no element to index.
            sdk.Rewarded[0].FinishLoad();
            Assert.True(ads.isRewardedVideoReady());
        }
        Assert.Equal(videoId == "" ? 0 : 1, sdk.Rewarded.Count);
    }

    [Fact]
    public void The_interstitial_shows_only_once_loaded_and_a_new_one_loads_after_close()
    {
        ads.init("app", "inter-1", "");
        Assert.False(ads.isInterAdReady());
        Assert.False(ads.showInterAd());
        Assert.DoesNotContain("inter.show", sdk.Calls);

        sdk.Interstitials[0].FinishLoad();
        Assert.True(ads.isInterAdReady());
        Assert.True(ads.showInterAd());
        // Closing is what triggers the next load; the fake adds the new interstitial to its list
        // at once.
        sdk.Interstitials[0].Close();

        Assert.Equal(2, sdk.Interstitials.Count);
        Assert.Same(sdk.Interstitials[1], ads.interstitial);
        Assert.False(ads.isInterAdReady());
        Assert.Equal(new[] { "HandleOnAdLoaded event received", "HandleAdClosed event received" }, log.Lines);
        // The second create and load come after the show, and no destroy is recorded for the
        // closed ad.
        Assert.Equal(new[] { "init", "inter.create inter-1", "inter.load", "inter.show", "inter.create inter-1", "inter.load" }, sdk.Calls);
    }

    [Fact]
    public void A_failed_load_is_not_retried()
    {
        ads.init("app", "inter-1", "reward-1");
        // A retry would add a second object to either list, which the Single checks below would
        // catch.
        sdk.Interstitials[0].FailLoad();
        sdk.Rewarded[0].FailLoad();
        Assert.False(ads.showInterAd());
        Assert.False(ads.showRewardedAd(() => { }));
        Assert.Single(sdk.Interstitials);
        Assert.Single(sdk.Rewarded);
    }

    // Events of each shown video in order: e = reward earned, c = closed; videos separated by blanks.
    [Theory]
    [InlineData("ec", 1)]
    [InlineData("c", 0)]
    [InlineData("ec c", 1)]
    [InlineData("c ec", 1)]
    [InlineData("ec ec", 2)]
    [InlineData("eec", 1)]
    public void The_reward_runs_only_when_a_video_closes_after_earning_it(string script, int runs)
    {
        ads.init("app", "inter", "reward-1");
        int ran = 0;
        var videos = script.Split(' ');
        for (int v = 0; v < videos.Length; v++)
        {
            // Each close creates the next video, so the list index follows the script.
            var video = sdk.Rewarded[v];
            video.FinishLoad();
            // The action is stored once; later videos reuse it.
            if (v == 0) Assert.True(ads.showRewardedAd(() => ran++));
            else Assert.True(ads.isRewardedVideoReady());
            // In "ec c" the first video earns and runs the action on closing; the second closes
            // without earning, and because the flag was cleared nothing runs. In "eec" the second
            // earn finds the flag already set, so the action still runs once.
            foreach (var e in videos[v])
            {
                if (e == 'e') video.Earn();
                else
                {
                    video.Close();
                    // After video v closes, the list holds videos 0 to v and the new one, which
                    // makes v + 2.
                    Assert.Equal(v + 2, sdk.Rewarded.Count);
                    Assert.Same(sdk.Rewarded[v + 1], ads.rewardVideo);
                    Assert.False(ads.videoComplete);
                }
            }
        }
        Assert.Equal(runs, ran);
        Assert.Equal(videos.Length, log.Lines.Count(l => l == "HandleRewardBasedVideoClosed event received"));
        // Each earn event is logged, even one that does not lead to a further run: "eec" logs two
        // and runs one.
        Assert.Equal(script.Count(c => c == 'e'), log.Lines.Count(l => l == "HandleRewardBasedVideoRewarded event received for "));
    }

    [Fact]
    public void Asking_for_a_video_before_it_loads_fails_but_replaces_the_stored_action()
    {
        ads.init("app", "inter", "reward-1");
        string ran = "";
        // Returns false, yet keeps the action; the next call then overwrites it.
        Assert.False(ads.showRewardedAd(() => ran += "a"));
        Assert.False(ads.showRewardedAd(() => ran += "b"));
        Assert.DoesNotContain("reward.show", sdk.Calls);
        sdk.Rewarded[0].FinishLoad();
        // Passing the stored action back in shows the video without changing what is stored, so
        // the final "b" proves that the second request replaced the first.
        Assert.True(ads.showRewardedAd(ads.videoCallBack));
        sdk.Rewarded[0].Earn();
        sdk.Rewarded[0].Close();
        Assert.Equal("b", ran);
    }

    [Theory]
    [InlineData(true, true, new[] { "banner.create b-1 SmartBanner Bottom", "banner.load", "banner.show", "banner.position Bottom" })]
    [InlineData(false, true, new[] { "banner.create b-1 SmartBanner Bottom", "banner.load", "banner.hide", "banner.position Bottom" })]
    [InlineData(true, false, new[] { "banner.create b-1 SmartBanner Bottom", "banner.load", "banner.show", "banner.position Top" })]
    [InlineData(false, false, new[] { "banner.create b-1 SmartBanner Bottom", "banner.load", "banner.hide", "banner.position Top" })]
    public void Banner_visibility_and_position_asked_for_before_creation_are_applied_at_creation(bool visible, bool bottom, string[] calls)
    {
        ads.changeBannerVisiblity(visible);
        ads.setBannerBottom(bottom);
        // With no banner yet, the wishes are only remembered and the SDK is not touched.
        Assert.Empty(sdk.Calls);
        ads.initBanner("b-1");
        // The banner is created at the bottom in each case; visibility and the wanted position
        // follow as separate calls, in that order.
        Assert.Equal(calls, sdk.Calls);

        sdk.Calls.Clear();
        ads.changeBannerVisiblity(!visible);
        ads.setBannerBottom(!bottom);
        // Once the banner exists, each change reaches the SDK at once as a single call.
        Assert.Equal(new[] { visible ? "banner.hide" : "banner.show", "banner.position " + (bottom ? "Top" : "Bottom") }, sdk.Calls);
    }

    [Fact]
    public void Release_destroys_the_banner_and_the_interstitial_but_not_the_video()
    {
        // Releasing before anything was created must be harmless and make no SDK call.
        ads.release();
        Assert.Empty(sdk.Calls);
        ads.init("app", "inter", "reward-1");
        ads.initBanner("b-1");
        sdk.Calls.Clear();
        ads.release();
        Assert.Equal(new[] { "banner.destroy", "inter.destroy" }, sdk.Calls);
        // The rewarded video outlives release: its load event is still heard and makes it ready.
        sdk.Rewarded[0].FinishLoad();
        Assert.True(ads.isRewardedVideoReady());
    }
}
