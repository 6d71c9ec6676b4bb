/*
 * Simulates an ads SDK inside the process: the ad objects hold their own load and show state,
 * while one DesktopAdsSdk owns the layers, the timers and the slots naming the ad on screen. A
 * Load queues an entry in due; InAppAdsDriver calls Tick on each update, which advances the layers
 * and then runs the entries whose time has come, raising Loaded or FailedToLoad. Showing an
 * interstitial or rewarded ad fills its slot and opens the shared layer, whose callbacks go back
 * through that slot to raise EarnedReward or Closed. Load results therefore arrive from a later
 * Tick, not inside the Load call.
 */
using TinyQuest.Host.Overlays;
using TinyQuest.Host.Ui;
using TinyQuest.Platform;

namespace TinyQuest.Host.Ads;

/// <summary>How the desktop ads SDK behaves: how long a load takes, whether loads fail, how long a rewarded video plays.</summary>
public sealed class DesktopAdsSettings
{
    /// <summary>
    /// Read when a load is requested, so a change affects later loads only; zero or less still
    /// waits for a Tick.
    /// </summary>
    public float LoadSeconds { get; set; } = 1f;
    /// <summary>Every load ends with "no fill", as with no network.</summary>
    public bool FailLoads { get; set; }
    public float VideoSeconds { get; set; } = 5f;
}

/// <summary>
/// An ads SDK for the desktop window: house adverts drawn as layers over the game, on a persistent root node of their
/// own above the host's layers. Loads finish after a short wait of game time; the interstitial stays until closed;
/// the rewarded video earns its reward when its countdown ends and closes itself shortly after, or closes early with
/// nothing earned. Nothing leaves the machine.
/// </summary>
public sealed class DesktopAdsSdk : IAdsSdk
{
    public const string RootName = "InAppAds";

    readonly Engine engine;
    readonly UiKit ui;
    /// <summary>
    /// At is an absolute engine.Time, not a remaining wait. Entries stay in the order they were
    /// requested, unsorted.
    /// </summary>
    readonly List<(float At, Action Run)> due = new();
    readonly List<DesktopBanner> banners = new();
    readonly InterstitialOverlay interstitialLayer;
    readonly VideoOverlay videoLayer;
    /// <summary>
    /// The ad that receives the layer's close callback; null once that callback has run or the ad
    /// was destroyed while showing.
    /// </summary>
    DesktopInterstitial? showingInterstitial;
    DesktopRewarded? showingVideo;

    public DesktopAdsSdk(Engine engine, DesktopAdsSettings? settings = null)
    {
        this.engine = engine;
        Settings = settings ?? new DesktopAdsSettings();
        ui = new UiKit(engine);
        Root = new Node(RootName, engine) { AnchorMin = Vec2.Zero, AnchorMax = Vec2.One, SizeDelta = Vec2.Zero, SortOrder = DesktopHost.RootSortOrder + 1 };
        engine.DontDestroyOnLoad(Root);
        interstitialLayer = new InterstitialOverlay(ui, Root, () => Take(ref showingInterstitial)?.RaiseClosed());
        // Earning only reads the slot, because the close that follows must still find the same ad;
        // closing empties it.
        videoLayer = new VideoOverlay(ui, Root, _ => showingVideo?.RaiseEarned(), () => Take(ref showingVideo)?.RaiseClosed());
        Root.AddComponent<InAppAdsDriver>().Sdk = this;
    }

    public DesktopAdsSettings Settings { get; }
    public Node Root { get; }
    public bool InterstitialShowing => interstitialLayer.Shown;
    public bool VideoShowing => videoLayer.Shown;
    public Button InterstitialCloseButton => interstitialLayer.CloseButton;
    public Button VideoCloseButton => videoLayer.CloseButton;
    public IReadOnlyList<DesktopBanner> Banners => banners;

    /// <summary>
    /// Even with no wait, onComplete runs from a Tick, so the caller can finish its own setup
    /// first.
    /// </summary>
    public void Initialize(Action onComplete) => After(0, onComplete);

    public IBannerAd CreateBanner(string adUnitId, AdSize size, AdPosition position)
    {
        var b = new DesktopBanner(this, new Banner(ui, Root), adUnitId, position);
        banners.Add(b);
        return b;
    }

    public IInterstitialAd CreateInterstitial(string adUnitId) => new DesktopInterstitial(this, adUnitId);
    public IRewardedAd CreateRewarded(string adUnitId) => new DesktopRewarded(this, adUnitId);

    /// <summary>
    /// Empties the slot before the caller raises Closed, so a Closed handler that shows another ad
    /// fills a free slot and its entry is not wiped afterwards.
    /// </summary>
    static T? Take<T>(ref T? field) where T : class { var v = field; field = null; return v; }

    internal void After(float seconds, Action run) => due.Add((engine.Time + MathF.Max(0, seconds), run));

    /// <summary>Finishes a load after the configured wait: success, or "no fill" when loads are set to fail.</summary>
    internal void FinishLoadLater(Func<bool> stillWanted, Action loaded, Action<string> failed) =>
        After(Settings.LoadSeconds, () =>
        {
            // Asked when the wait ends, not when the load starts, so an ad destroyed in between
            // gets neither callback. FailLoads is also read at this point.
            if (!stillWanted()) return;
            if (Settings.FailLoads) failed("no fill");
            else loaded();
        });

    internal void ShowInterstitial(DesktopInterstitial ad)
    {
        showingInterstitial = ad;
        interstitialLayer.Show();
    }

    internal void HideInterstitial(DesktopInterstitial ad)
    {
        // Destroying an ad that is not on screen must not close the layer another ad is using.
        if (showingInterstitial != ad) return;
        showingInterstitial = null;
        interstitialLayer.Hide();
    }

    internal void PlayVideo(DesktopRewarded ad)
    {
        showingVideo = ad;
        videoLayer.Play("reward", Settings.VideoSeconds);
    }

    internal void Forget(DesktopBanner b)
    {
        // Leaves the list before its node is destroyed, so Tick does not touch a dead view.
        banners.Remove(b);
        engine.Destroy(b.View.Node);
    }

    internal void Tick(float dt)
    {
        foreach (var b in banners) b.View.Tick(dt);
        interstitialLayer.Tick(dt);
        videoLayer.Tick(dt);
        if (due.Count == 0) return;
        var now = engine.Time;
        // Due entries are copied and removed before any runs, since a callback may call After and
        // change the list; what it adds waits for the next Tick. With a wait of 1, a load
        // requested at time 10 is due at 11: a frame at 10.98 leaves it, one at 11.01 runs it.
        var ready = due.Where(d => d.At <= now).ToList();
        due.RemoveAll(d => d.At <= now);
        foreach (var d in ready) d.Run();
    }
}

/// <summary>Drives the in-app ad layers once per frame.</summary>
internal sealed class InAppAdsDriver : Behaviour
{
    internal DesktopAdsSdk? Sdk { get; set; }

    protected override void Update() => Sdk?.Tick(Engine.DeltaTime);
}

/// <summary>A banner strip of the desktop SDK: visible once loaded unless hidden.</summary>
public sealed class DesktopBanner : IBannerAd
{
    readonly DesktopAdsSdk sdk;
    /// <summary>
    /// Starts true, so a banner appears when loaded without a call to Show; a Hide before then
    /// keeps it hidden, though Loaded is still raised.
    /// </summary>
    bool wantVisible = true, destroyed;

    internal DesktopBanner(DesktopAdsSdk sdk, Banner view, string adUnitId, AdPosition position)
    {
        this.sdk = sdk;
        View = view;
        AdUnitId = adUnitId;
        view.SetBottom(position == AdPosition.Bottom);
    }

    internal Banner View { get; }
    public string AdUnitId { get; }
    public bool IsLoaded { get; private set; }
    public bool Shown => View.Shown;
    public bool AtBottom => View.AtBottom;
    public Node Node => View.Node;

    public event Action? Loaded;
    public event Action<string>? FailedToLoad;

    public void Load(AdRequest request)
    {
        if (destroyed) return;
        // Repeated loads are not blocked here, unlike the other ad kinds: each one queues its own
        // result.
        sdk.FinishLoadLater(() => !destroyed, () =>
        {
            IsLoaded = true;
            if (wantVisible) View.Show();
            Loaded?.Invoke();
        }, e => FailedToLoad?.Invoke(e));
    }

    public void Show()
    {
        wantVisible = true;
        if (IsLoaded && !destroyed) View.Show();
    }

    public void Hide()
    {
        wantVisible = false;
        if (!destroyed) View.Hide();
    }

    public void SetPosition(AdPosition position)
    {
        if (!destroyed) View.SetBottom(position == AdPosition.Bottom);
    }

    public void Destroy()
    {
        if (destroyed) return;
        // Set before the view's node goes, because this flag keeps pending loads and later Show,
        // Hide and SetPosition calls away from it.
        destroyed = true;
        sdk.Forget(this);
    }
}

/// <summary>An interstitial of the desktop SDK: loads once, shows once.</summary>
public sealed class DesktopInterstitial : IInterstitialAd
{
    readonly DesktopAdsSdk sdk;
    bool loading, used, destroyed;

    internal DesktopInterstitial(DesktopAdsSdk sdk, string adUnitId) { this.sdk = sdk; AdUnitId = adUnitId; }

    public string AdUnitId { get; }
    public bool IsLoaded { get; private set; }

    public event Action? Loaded;
    public event Action<string>? FailedToLoad;
    public event Action? Opened;
    public event Action? Closed;

    public void Load(AdRequest request)
    {
        // A failed load resets only loading, so it can be tried again; once shown, used stays set
        // and a new object is needed.
        if (destroyed || loading || IsLoaded || used) return;
        loading = true;
        sdk.FinishLoadLater(() => !destroyed, () => { loading = false; IsLoaded = true; Loaded?.Invoke(); },
            e => { loading = false; FailedToLoad?.Invoke(e); });
    }

    public void Show()
    {
        // If another interstitial is on screen the call does nothing and this ad stays loaded, so
        // it can be shown later.
        if (!IsLoaded || used || destroyed || sdk.InterstitialShowing) return;
        IsLoaded = false;
        used = true;
        sdk.ShowInterstitial(this);
        Opened?.Invoke();
    }

    internal void RaiseClosed() { if (!destroyed) Closed?.Invoke(); }

    public void Destroy()
    {
        destroyed = true;
        IsLoaded = false;
        // Empties the slot if this ad is showing, so destroying it takes it off the screen without
        // raising Closed.
        sdk.HideInterstitial(this);
    }
}

/// <summary>A rewarded video of the desktop SDK: loads once, plays once.</summary>
public sealed class DesktopRewarded : IRewardedAd
{
    readonly DesktopAdsSdk sdk;
    bool loading, used;

    internal DesktopRewarded(DesktopAdsSdk sdk, string adUnitId) { this.sdk = sdk; AdUnitId = adUnitId; }

    public string AdUnitId { get; }
    public bool IsLoaded { get; private set; }

    public event Action? Loaded;
    public event Action<string>? FailedToLoad;
    public event Action? Opened;
    public event Action<AdReward>? EarnedReward;
    public event Action? Closed;

    public void Load(AdRequest request)
    {
        if (loading || IsLoaded || used) return;
        loading = true;
        // Rewarded ads have no Destroy, so a started load is always still wanted.
        sdk.FinishLoadLater(() => true, () => { loading = false; IsLoaded = true; Loaded?.Invoke(); },
            e => { loading = false; FailedToLoad?.Invoke(e); });
    }

    public void Show()
    {
        // Refused while another video plays, with no event raised; the ad keeps its loaded state
        // for a later try.
        if (!IsLoaded || used || sdk.VideoShowing) return;
        IsLoaded = false;
        used = true;
        sdk.PlayVideo(this);
        Opened?.Invoke();
    }

    /// <summary>
    /// Raised while the video is still open, so it comes before Closed; a video closed early raises
    /// Closed alone.
    /// </summary>
    internal void RaiseEarned() => EarnedReward?.Invoke(new AdReward("reward", 1));
    internal void RaiseClosed() => Closed?.Invoke();
}
