/*
 * Plays the part of an ads SDK in which nothing happens until the test asks for it. The create
 * methods and the ads they return append short texts to one shared Calls list, so the order of
 * calls is kept across different ads. The test picks up a created ad from Interstitials, Rewarded
 * or Banner and calls its Raise, Finish, Fail, Earn or Close methods to fire the events the game
 * listens to.
 */
using TinyQuest.Platform;

namespace TinyQuest.Game.Tests.Ads;

/// <summary>An ads SDK driven by the test: it records every call and raises load, reward and close events on demand.</summary>
public sealed class FakeAdsSdk : IAdsSdk
{
    /// <summary>
    /// One text per call, in call order: creating and loading an interstitial "x" gives
    /// "inter.create x", then "inter.load".
    /// </summary>
    public List<string> Calls { get; } = new();
    public List<FakeInterstitial> Interstitials { get; } = new();
    public List<FakeRewarded> Rewarded { get; } = new();
    /// <summary>
    /// Holds the latest banner only, and is null until one is created; the other two kinds are kept
    /// in lists.
    /// </summary>
    public FakeBanner? Banner { get; private set; }

    /// <summary>
    /// Records the call and leaves onComplete uninvoked, so code waiting for that callback does not
    /// go on.
    /// </summary>
    public void Initialize(Action onComplete) { Calls.Add("init"); }

    public IBannerAd CreateBanner(string adUnitId, AdSize size, AdPosition position)
    {
        Calls.Add($"banner.create {adUnitId} {size} {position}");
        return Banner = new FakeBanner(this);
    }

    public IInterstitialAd CreateInterstitial(string adUnitId)
    {
        Calls.Add("inter.create " + adUnitId);
        var ad = new FakeInterstitial(this);
        Interstitials.Add(ad);
        return ad;
    }

    public IRewardedAd CreateRewarded(string adUnitId)
    {
        Calls.Add("reward.create " + adUnitId);
        var ad = new FakeRewarded(this);
        Rewarded.Add(ad);
        return ad;
    }

    public sealed class FakeBanner(FakeAdsSdk sdk) : IBannerAd
    {
        public event Action? Loaded;
        public event Action<string>? FailedToLoad;
        /// <summary>
        /// A request other than the default one gets its own text, so a test can tell which was
        /// passed.
        /// </summary>
        public void Load(AdRequest request) { sdk.Calls.Add(request == AdRequest.Default ? "banner.load" : "banner.load custom"); }
        public void Show() => sdk.Calls.Add("banner.show");
        public void Hide() => sdk.Calls.Add("banner.hide");
        public void SetPosition(AdPosition position) => sdk.Calls.Add("banner.position " + position);
        public void Destroy() => sdk.Calls.Add("banner.destroy");
        public void RaiseLoaded() => Loaded?.Invoke();
        public void RaiseFailed() => FailedToLoad?.Invoke("no fill");
    }

    public sealed class FakeInterstitial(FakeAdsSdk sdk) : IInterstitialAd
    {
        public event Action? Loaded;
        public event Action<string>? FailedToLoad;
        public event Action? Opened;
        public event Action? Closed;
        /// <summary>
        /// True from FinishLoad until Close. Load only records the call and leaves this as it is.
        /// </summary>
        public bool IsLoaded { get; private set; }
        public void Load(AdRequest request) => sdk.Calls.Add("inter.load");
        /// <summary>
        /// Opened fires inside Show, after the call is recorded and whatever IsLoaded says; Closed
        /// waits for the test to call Close.
        /// </summary>
        public void Show() { sdk.Calls.Add("inter.show"); Opened?.Invoke(); }
        public void Destroy() => sdk.Calls.Add("inter.destroy");
        /// <summary>
        /// The flag is set before the event, so a handler that checks IsLoaded sees true.
        /// </summary>
        public void FinishLoad() { IsLoaded = true; Loaded?.Invoke(); }
        public void FailLoad() => FailedToLoad?.Invoke("no fill");
        public void Close() { IsLoaded = false; Closed?.Invoke(); }
    }

    public sealed class FakeRewarded(FakeAdsSdk sdk) : IRewardedAd
    {
        public event Action? Loaded;
        public event Action<string>? FailedToLoad;
        public event Action? Opened;
        public event Action<AdReward>? EarnedReward;
        public event Action? Closed;
        public bool IsLoaded { get; private set; }
        public void Load(AdRequest request) => sdk.Calls.Add("reward.load");
        public void Show() { sdk.Calls.Add("reward.show"); Opened?.Invoke(); }
        public void FinishLoad() { IsLoaded = true; Loaded?.Invoke(); }
        public void FailLoad() => FailedToLoad?.Invoke("no fill");
        /// <summary>
        /// Separate from Close, so a test can raise the reward before the close, after it or not at
        /// all.
        /// </summary>
        public void Earn() => EarnedReward?.Invoke(new AdReward("coins", 1));
        /// <summary>
        /// The flag is cleared first, so a Closed handler that reads IsLoaded sees false and may
        /// ask for a new ad.
        /// </summary>
        public void Close() { IsLoaded = false; Closed?.Invoke(); }
    }
}
