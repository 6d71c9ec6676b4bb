using TinyQuest.Platform;

namespace TinyQuest.Game;

/// <summary>
/// Shows ads from inside the app over a mobile ads SDK: one banner, one interstitial and one rewarded video, each
/// reloaded after it has been closed. The facade sends every ad request to the host instead; this is the in-app path
/// beside it, and nothing in the app creates one.
/// An ad that fails to load is never retried: only a close requests a new one.
/// </summary>
public sealed class AdmobAds
{
    readonly IAdsSdk sdk;
    readonly DebugLog? log;

    public IBannerAd? bannerView;
    public IInterstitialAd? interstitial;
    public string? interstitialId;
    public string? rewardId;
    public IRewardedAd? rewardVideo;
    public Action? videoCallBack;
    public bool bannerVisible = true;
    public bool videoComplete;
    public AdPosition bannerPosition = AdPosition.Bottom;

    /// <param name="log">Where the event trace goes; by default the running engine's debug log.</param>
    public AdmobAds(IAdsSdk sdk, DebugLog? log = null)
    {
        this.sdk = sdk;
        this.log = log;
    }

    void Log(string line) => (log ?? Engine.CurrentOrNull?.Log)?.Write(line);

    /// <summary>Starts the SDK and loads an interstitial and, when <paramref name="videoId"/> is not empty, a rewarded video. The app id is the SDK's business.</summary>
    public void init(string appId, string interId, string videoId)
    {
        sdk.Initialize(() => { });
        interstitialId = interId;
        rewardId = videoId;
        initInterstitialAd();
        if (!string.IsNullOrEmpty(videoId)) requestRewardVideo();
    }

    /// <summary>Creates the banner at the bottom, loads it, then applies the visibility and position asked for so far.</summary>
    public void initBanner(string bannerId)
    {
        bannerView?.Destroy();
        bannerView = sdk.CreateBanner(bannerId, AdSize.SmartBanner, AdPosition.Bottom);
        bannerView.Load(AdRequest.Default);
        if (bannerVisible) bannerView.Show(); else bannerView.Hide();
        bannerView.SetPosition(bannerPosition);
    }

    public void changeBannerVisiblity(bool value)
    {
        bannerVisible = value;
        if (bannerView == null) return;
        if (value) bannerView.Show(); else bannerView.Hide();
    }

    public void setBannerBottom(bool value)
    {
        bannerPosition = value ? AdPosition.Bottom : AdPosition.Top;
        bannerView?.SetPosition(bannerPosition);
    }

    public bool isInterAdReady() => interstitial?.IsLoaded == true;

    public bool showInterAd()
    {
        if (interstitial == null || !interstitial.IsLoaded) return false;
        interstitial.Show();
        return true;
    }

    public bool isRewardedVideoReady() => rewardVideo != null && rewardVideo.IsLoaded;

    /// <summary>Stores the reward action (always) and shows the video when one has loaded. The action runs when the video closes after earning its reward.</summary>
    public bool showRewardedAd(Action? call)
    {
        videoCallBack = call;
        if (rewardVideo == null || !rewardVideo.IsLoaded) return false;
        rewardVideo.Show();
        return true;
    }

    /// <summary>Destroys the banner and the interstitial; the rewarded video is left as it is.</summary>
    public void release()
    {
        bannerView?.Destroy();
        bannerView = null;
        interstitial?.Destroy();
        interstitial = null;
    }

    void initInterstitialAd()
    {
        var ad = sdk.CreateInterstitial(interstitialId ?? "");
        interstitial = ad;
        ad.Load(AdRequest.Default);
        ad.Loaded += () => Log("HandleOnAdLoaded event received");
        ad.Closed += () =>
        {
            Log("HandleAdClosed event received");
            initInterstitialAd();
        };
    }

    void requestRewardVideo()
    {
        var ad = sdk.CreateRewarded(rewardId ?? "");
        rewardVideo = ad;
        ad.Load(AdRequest.Default);
        ad.EarnedReward += _ =>
        {
            videoComplete = true;
            Log("HandleRewardBasedVideoRewarded event received for ");
        };
        ad.Closed += HandleRewardBasedVideoClosed;
    }

    void HandleRewardBasedVideoClosed()
    {
        Log("HandleRewardBasedVideoClosed event received");
        if (videoCallBack != null && videoComplete)
        {
            videoCallBack();
            videoComplete = false;
        }
        requestRewardVideo();
    }
}
