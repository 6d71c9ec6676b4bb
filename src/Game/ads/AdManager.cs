using System.Collections;
using TinyQuest.Platform;

namespace TinyQuest.Game;

/// <summary>
/// The single ad and host facade: initialises the host's ads once, removes the launch splash on the third frame tick,
/// keeps the pending rewarded-video reward and receives the host's result as the message OnVideoFinish.
/// </summary>
public sealed class AdManager : Behaviour
{
    public static AdManager? instance;

    bool hasInited;
    bool isLoading = true;
    public bool startGame;
    bool hasRemoveSplash;
    int a;
    Action? videoCallback;
    // The stage whose script asked for the reward: its action belongs to that stage's nodes.
    Node? videoStage;
    public AndroidSDK androidSDK = null!;

    /// <summary>Called right after the facade registers itself, before the frame rate is set (the remote configuration hooks in here).</summary>
    public static event Action<AdManager>? Registered;

    protected override void Awake()
    {
        if (instance != null && !instance.Node.IsDestroyed)
        {
            Engine.Destroy(Node);
            return;
        }
        instance = this;
        Node.AddComponent<AdControler>();
        Registered?.Invoke(this);
        Engine.TargetFrameRate = 60;
        androidSDK = new AndroidSDK();
        isLoading = false;
        Engine.DontDestroyOnLoad(Node);
    }

    protected override void Update()
    {
        if (!hasRemoveSplash)
        {
            a++;
            if (a == 3)
            {
                hasRemoveSplash = true;
                removeSplash();
            }
        }
        if (!startGame && !isLoading) startGame = true;
    }

    public bool HasPendingVideo => videoCallback != null;

    public void init()
    {
        if (hasInited) return;
        hasInited = true;
        androidSDK.initAdsAndroid();
        Settings.DEBUG = Settings.DEBUG | androidSDK.isDebugAndroid();
    }

    public bool isDebug() => androidSDK.isDebugAndroid();
    public void removeSplash() => androidSDK.removeSplashAndroid();
    public void setBannerVisibility(bool value) => androidSDK.setBannerVisibility(value);
    public void setBannerBottom(bool value) => androidSDK.setBannerBottomAndroid(value);
    public bool isVideoReady() => androidSDK.isVideoReadyAndroid();
    public bool isAdOpen() => androidSDK.isAdOpenAndroid();
    public bool isModeOpen() => androidSDK.isModeOpen();
    public bool isSignIn() => androidSDK.isSignInAndroid();
    public string? getChannel() => androidSDK.getChannelAndroid();
    public bool isOppo() => androidSDK.isOppoAndroid();
    public bool isCommentOpen() => false;
    public void gamePause(int state, string level)
    {
        androidSDK.gamePauseAndroid(state, level);
        // Every round's outcome passes here: a rest that is due may come once the child has seen it.
        PlayGuard.Running?.roundEnded();
    }
    public void showPrivacy(int value) => androidSDK.showPrivacyAndroid(value);
    public void exit() => androidSDK.escAndroid();
    public void UEvent(string name) => androidSDK.uEvent(name);
    public void UEvent(string name, string param) => androidSDK.uEvent(name, param);
    public void setLoadFinished() => isLoading = false;

    public IEnumerator DelayStart()
    {
        yield return new WaitSeconds(2);
        isLoading = false;
    }

    /// <summary>Shown when a button asks for a video and none is ready, so that the press is not met with silence.</summary>
    public const string NO_VIDEO_TEXT = "小视频还没准备好，等一会儿再试吧！";

    public bool showRewardedAd(string type, Action? call)
    {
        videoCallback = call;
        videoStage = Engine.StageRoot;
        if (!androidSDK.isVideoReadyAndroid())
        {
            MyUtils.showToast(NO_VIDEO_TEXT);
            return false;
        }
        androidSDK.playVideoAndroid(type);
        return true;
    }

    /// <summary>The host's callback: any call counts as an earned reward.</summary>
    public void OnVideoFinish(string msg)
    {
        if (videoCallback == null) return;
        if (videoStage != null && videoStage.IsDestroyed)
        {
            // The stage was left (or reloaded) while the video played: its reward has nothing left to act on.
            Engine.Log.Write("AdManager: video reward for a stage that was left; nothing to do");
            videoCallback = null;
            videoStage = null;
            return;
        }
        videoCallback();
        videoCallback = null;
    }
}
