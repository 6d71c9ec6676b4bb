namespace TinyQuest.Platform;

// The shape of a mobile ads SDK: one banner, interstitials and rewarded videos, each loaded with a request and
// reporting back through events. Implementations raise every event on the script thread (an SDK bound to a native
// library marshals its callbacks there). A load never completes inside the Load call: its Loaded or FailedToLoad
// event comes on a later frame, so a caller may subscribe right after starting a load.

public enum AdPosition { Top, Bottom }

/// <summary>Banner sizes. A smart banner spans the screen width with a height chosen for the screen.</summary>
public enum AdSize { SmartBanner, Banner }

/// <summary>An ad request. The app only ever sends the default one: no keywords, no extras.</summary>
public sealed class AdRequest
{
    AdRequest() { }
    public static AdRequest Default { get; } = new();
}

/// <summary>What a rewarded video grants when watched.</summary>
public readonly record struct AdReward(string Type, double Amount);

public interface IAdsSdk
{
    /// <summary>Starts the SDK; <paramref name="onComplete"/> runs once it is ready.</summary>
    void Initialize(Action onComplete);
    /// <summary>A new banner, not loaded and not visible until loaded.</summary>
    IBannerAd CreateBanner(string adUnitId, AdSize size, AdPosition position);
    IInterstitialAd CreateInterstitial(string adUnitId);
    IRewardedAd CreateRewarded(string adUnitId);
}

public interface IBannerAd
{
    event Action? Loaded;
    event Action<string>? FailedToLoad;
    void Load(AdRequest request);
    void Show();
    void Hide();
    void SetPosition(AdPosition position);
    void Destroy();
}

public interface IInterstitialAd
{
    event Action? Loaded;
    event Action<string>? FailedToLoad;
    event Action? Opened;
    event Action? Closed;
    void Load(AdRequest request);
    bool IsLoaded { get; }
    /// <summary>Shows the ad full screen; does nothing unless it has loaded. An ad is shown at most once.</summary>
    void Show();
    void Destroy();
}

public interface IRewardedAd
{
    event Action? Loaded;
    event Action<string>? FailedToLoad;
    event Action? Opened;
    /// <summary>The user watched long enough for the reward; raised before <see cref="Closed"/>.</summary>
    event Action<AdReward>? EarnedReward;
    event Action? Closed;
    void Load(AdRequest request);
    bool IsLoaded { get; }
    /// <summary>Shows the video full screen; does nothing unless it has loaded. A video is shown at most once.</summary>
    void Show();
}
